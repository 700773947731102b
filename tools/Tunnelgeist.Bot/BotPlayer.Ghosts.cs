using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Physics;

namespace Tunnelgeist.Bot;

public sealed partial class BotPlayer
{
    /// <summary>The flashlight's blast as the player holds it, or null outside a level.</summary>
    private shootThings? Blaster => Live is { } g && g.playerScript is { IsDestroyed: false } p ? p.flashlight.Get<shootThings>() : null;

    /// <summary>What the flashlight's beam comes from: its spot light, turned a little from the look.</summary>
    private SceneObject? BeamNode => Blaster is { } s ? s.beam ?? s.Node : null;

    /// <summary>Where the beam starts and which way it points.</summary>
    public Vector3 BeamOrigin => BeamNode?.Position ?? EyePosition;

    public Vector3 BeamDirection => BeamNode?.Forward ?? Vector3.UnitZ;

    /// <summary>The flashlight is out and its light shines (the light comes a moment after the flashlight is raised).</summary>
    public bool LightShining => Live is { } g && g.flashlightOn && g.playerScript.lightBulbON;

    /// <summary>
    /// Plans this frame's mouse movement so that the flashlight's beam swings onto <paramref name="point"/>:
    /// the beam keeps its turn from the look, so the look is turned by how far the beam is off.
    /// </summary>
    public void AimBeam(Vector3 point)
    {
        var want = point - BeamOrigin;
        var have = BeamDirection;
        float yaw = Yaw + AngleBetween(YawOf(have), YawOf(want));
        float pitch = Pitch + (PitchOf(want) - PitchOf(have));
        SteerLook(yaw, pitch);
    }

    /// <summary>How many degrees the beam points away from <paramref name="point"/>.</summary>
    public float BeamOffBy(Vector3 point)
    {
        var want = point - BeamOrigin;
        float length = want.Length();
        if (length < 1e-4f)
        {
            return 0f;
        }

        float cos = Math.Clamp(Vector3.Dot(want / length, Vector3.Normalize(BeamDirection)), -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }

    /// <summary>What the beam meets within its reach, as the flashlight itself sees it (a look, nothing more), or null.</summary>
    public SceneObject? BeamMeets()
    {
        if (Live is not { } g)
        {
            return null;
        }

        return Runtime.Physics.Raycast(BeamOrigin, BeamDirection, shootThings.beamReach, out RaycastHit hit, shootThings.castMask, g.playerScript.Node) ? hit.Node : null;
    }

    /// <summary>The name of what a look from <paramref name="eye"/> toward <paramref name="point"/> meets first, as the game's own sight would (a look, nothing more), or null.</summary>
    public string? SightFrom(Vector3 eye, Vector3 point)
    {
        var along = point - eye;
        float length = along.Length();
        if (Live is not { } g || length > seeThings.sightRange || length < 1e-4f)
        {
            return null;
        }

        return Runtime.Physics.Raycast(eye, along / length, seeThings.sightRange, out RaycastHit hit, seeThings.sightMask, g.playerScript.Node) ? hit.Node.Name : null;
    }

    /// <summary>The height of the eyes above the player's feet.</summary>
    public float EyeHeight => EyePosition.Y - Position.Y;

    /// <summary>The nearest point of the walkable floor within <paramref name="reach"/> of <paramref name="point"/>, or null.</summary>
    public Vector3? OnFloor(Vector3 point, float reach = 0.6f) => Runtime.Navigation.SamplePosition(point, reach, out var hit) ? hit.Position : null;
}
