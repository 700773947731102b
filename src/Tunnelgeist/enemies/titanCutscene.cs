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
}
