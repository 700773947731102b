using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>The gun shop's counter: a tap opens the shop.</summary>
public class shopCounter : Behaviour
{
    /// <summary>The player's tap.</summary>
    public void clicked()
    {
        // the shop popup comes next
    }
}
