using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Navigation;

namespace Tunnelgeist;

/// <summary>
/// The navigation agent that the player drives. The body never walks by itself: it eases every frame
/// toward where this agent has got to. Other parts move or stop the player only through it: a
/// placement warps the agent, sets its next position and walks it to that point; a stop in place
/// sets its next position to the body's and walks it there. It registers into the game manager as
/// <c>playerNav</c>.
/// </summary>
public class playerNavmeshAgent : Behaviour
{
    /// <summary>The last destination given.</summary>
    public Vector3 goalPos;

    /// <summary>The navigation agent on this object.</summary>
    public NavMeshAgent agent = null!;

    /// <summary>Sends the agent to <paramref name="goal"/>.</summary>
    public void walkTo(Vector3 goal)
    {
        goalPos = goal;
        agent.SetDestination(goal);
    }

    protected override void Start()
    {
        gameManager.instance.playerNav = this;
        agent = Node.Require<NavMeshAgent>();
        goalPos = Node.Position;
        agent.SetDestination(goalPos);
    }
}
