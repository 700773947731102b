using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>A big orb that the scare director lights at a sound box.</summary>
public class bigOrb : Behaviour
{
    /// <summary>The sight test met the big orb through the ghost camera.</summary>
    public virtual void seen()
    {
        // the big orb's count of sight comes with the orbs.
    }
}
