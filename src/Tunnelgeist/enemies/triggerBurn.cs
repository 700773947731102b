using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Physics;

namespace Tunnelgeist;

/// <summary>
/// The furnace's mouth: a volume that burns the player who walks into it, a blow of 1000 with the red
/// flash and the collapse, which empties the health bar whenever hurting is allowed.
/// </summary>
public class triggerBurn : Behaviour
{
    /// <summary>The name of the player's body, the only body the fire takes.</summary>
    public const string playerName = "Player";

    /// <summary>The fire's damage: more than any health.</summary>
    public const float burnDamage = 1000f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Node.Name == playerName)
        {
            gameManager.instance.canvasScript.hurt(burnDamage, true, true);
        }
    }
}
