using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>The gun shop's counter: a tap opens the shop.</summary>
public class shopCounter : Behaviour
{
    /// <summary>The player's tap: opens the shop without an item page.</summary>
    public void clicked() => gameManager.instance.canvasScript.showPopup("shop", "shop1");
}
