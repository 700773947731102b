using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>A spirit orb, the currency, that only the ghost camera shows.</summary>
public class orb : Behaviour
{
    /// <summary>The sight test met the orb through the ghost camera.</summary>
    public virtual void seen()
    {
        // the orb's wandering, homing and catching come with the orbs.
    }
}
