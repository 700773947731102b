using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Physics;

namespace Tunnelgeist;

/// <summary>
/// The volume at the end of the stalking: the first time the player's body steps into it, the hunt
/// director makes its next move of stalker 1 the last.
/// </summary>
public class hoboStalkGoal : Behaviour
{
    /// <summary>The hunt director.</summary>
    public hoboComposer hoboComScript = null!;

    /// <summary>The goal has not been reached yet.</summary>
    public bool active = true;

    protected override void OnTriggerEnter(Collider other)
    {
        if (active && other.Node.Name == hobo.playerName)
        {
            active = false;
            hoboComScript.stalkGoalReached();
        }
    }
}
