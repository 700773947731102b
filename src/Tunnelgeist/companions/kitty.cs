using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Navigation;

namespace Tunnelgeist;

/// <summary>
/// A companion cat that follows the player and gives hints. Only what the level controller and the
/// tap dispatch touch is here; the cat's behaviour comes with the companions.
/// </summary>
[TapReceiver(objectName)]
public class kitty : Behaviour, ITapReceiver
{
    /// <summary>The name of the objects a kitty sits on: a tap on such an object is handed to it.</summary>
    public const string objectName = "kitty";

    /// <summary>The cat's navigation agent.</summary>
    public NavMeshAgent nav = null!;

    /// <summary>The player tapped the cat.</summary>
    public virtual void clicked()
    {
        // the cat's purr and hint come with the companions.
    }
}
