using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>
/// The pump room's gas trap. Only what the level controller touches is here; the trap comes with the
/// hazards.
/// </summary>
public class pollution : Behaviour
{
    /// <summary>0 not armed, 1 armed; higher values come with the trap.</summary>
    public int trapState;

    /// <summary>The trap's valves, in order.</summary>
    public valve[] valves = [];
}
