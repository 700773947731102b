using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>The Titan, the boss that waits in the ghost dimension.</summary>
public class titanCutscene : Behaviour
{
    /// <summary>The sight test met the Titan.</summary>
    public virtual void seen()
    {
        // the Titan's waking comes with the boss encounter.
    }

    /// <summary>The cutscene moves on to its next numbered state (Voraz's animation events).</summary>
    public virtual void nextState()
    {
        // the Titan's states come with the boss encounter.
    }
}
