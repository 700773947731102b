using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Physics;

namespace Tunnelgeist;

/// <summary>An area's volume: when the player walks into another area, the game remembers where they came from and where they are.</summary>
public class locationTrigger : Behaviour
{
    /// <summary>The area number of the volume.</summary>
    public int locationN;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Node.Name != "Player")
        {
            return;
        }

        var game = gameManager.instance;
        if (locationN != game.recentLocationN)
        {
            game.prevLocationN = game.recentLocationN;
            game.recentLocationN = locationN;
        }
    }
}
