using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;

namespace Tunnelgeist;

/// <summary>The spike trap's lever: a pull fires the spikes, and the lever is busy for 1.5 s after.</summary>
public class lever : Behaviour
{
    /// <summary>The trap's animator, which plays the spikes.</summary>
    public Animator anim = null!;

    /// <summary>The spike trap the lever springs.</summary>
    public boobyTrap trap = null!;

    /// <summary>The lever is busy.</summary>
    public bool active;

    /// <summary>The player's tap.</summary>
    public void clicked()
    {
        // the pull comes next
    }
}
