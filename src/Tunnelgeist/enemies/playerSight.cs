using System.Numerics;
using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>
/// What the poltergeist objects and the ghosts' debris ask about the player: whether a point lies in the
/// player's view cone and whether a wall stands between a point and the player.
/// </summary>
public static class playerSight
{
    /// <summary>The half-angle of the view cone, in degrees, within which a thing counts as seen.</summary>
    public const float viewCone = 60f;

    /// <summary>
    /// True when the angle between the player body's forward direction and the direction from the body
    /// to <paramref name="target"/> is below <paramref name="fov"/> degrees.
    /// </summary>
    public static bool checkAngleOfSight(Vector3 target, float fov)
    {
        var body = gameManager.instance.playerScript.Node;
        var toTarget = target - body.Position;
        float length = toTarget.Length();
        if (length < 1e-6f)
        {
            return true;
        }

        float cos = Vector3.Dot(toTarget / length, body.Forward);
        float angle = MathF.Acos(Math.Clamp(cos, -1f, 1f)) * (180f / MathF.PI);
        return angle < fov;
    }

    /// <summary>
    /// True when a line from <paramref name="from"/> to the player meets a wall. The line ends at the
    /// player's eyes: the body stands on the floor, and a line to its feet would graze the floor.
    /// </summary>
    public static bool wallBetween(Vector3 from) =>
        Runtime.Physics.Linecast(from, gameManager.instance.playerScript.cam.Node.Position, out _, Layers.Mask(Layers.Walls));

    private static Runtime Runtime => gameManager.instance.Runtime;
}
