using System.Numerics;
using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>
/// A far switch: once <see cref="obj"/> is more than <see cref="distance"/> from the player's camera, it
/// is switched on and the switch's own object off, so that it acts once (something appears behind the
/// player's back).
/// </summary>
public class activateFar : Behaviour
{
    /// <summary>The object switched on.</summary>
    public SceneObject obj = null!;

    /// <summary>How far the player's camera must be from it.</summary>
    public float distance = 20f;

    protected override void Update()
    {
        var player = gameManager.instance.playerScript;
        if (player == null)
        {
            return;
        }

        if (Vector3.Distance(obj.Position, player.cam.Node.Position) > distance)
        {
            obj.SetActive(true);
            Node.SetActive(false);
        }
    }
}
