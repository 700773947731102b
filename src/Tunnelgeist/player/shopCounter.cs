using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>The gun shop's counter: a tap opens the shop.</summary>
[TapReceiver(objectName)]
public class shopCounter : Behaviour, ITapReceiver
{
    /// <summary>The name of the objects a shopCounter sits on: a tap on such an object is handed to it.</summary>
    public const string objectName = "shopCounter";

    /// <summary>The player's tap: opens the shop without an item page.</summary>
    public void clicked() => gameManager.instance.canvasScript.showPopup("shop", "shop1");
}
