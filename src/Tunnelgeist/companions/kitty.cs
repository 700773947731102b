using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Navigation;

namespace Tunnelgeist;

/// <summary>
/// A companion cat that follows the player and gives hints. Only what the level controller and the
/// tap dispatch touch is here; the cat's behaviour comes with the companions.
/// </summary>
public class kitty : Behaviour
{
    /// <summary>The cat's navigation agent.</summary>
    public NavMeshAgent nav = null!;

    /// <summary>The player tapped the cat.</summary>
    public virtual void clicked()
    {
        // the cat's purr and hint come with the companions.
    }
}
