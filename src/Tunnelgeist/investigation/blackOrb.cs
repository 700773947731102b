using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>The black orb, behind which the demon's face waits.</summary>
public class blackOrb : Behaviour
{
    /// <summary>The sight test met the black orb through the ghost camera.</summary>
    public virtual void seen()
    {
        // the black orb's count of sight comes with the orbs.
    }
}
