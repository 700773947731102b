using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Navigation;

namespace Tunnelgeist;

/// <summary>
/// The navigation agent that the player's body eases toward every frame; other parts move or stop the
/// player only through it. It registers into the game manager as <c>playerNav</c>.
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
        // the walking comes next
    }
}
