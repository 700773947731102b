using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Engine.Rendering.Particles;

namespace Tunnelgeist.Content.Player;

/// <summary>
/// What the flashlight fights with in the ghost dimension, put on the flashlight's mount:
/// <code>
/// flashlight            shootThings (the beam is the spot light "beam")
///  ├ blastFlash         a white-hot burst at the lens and a flash of light over the walls (off)
///  └ shieldFlash        a pale ring of light held an arm's length ahead (off)
/// aimPos                the marker at the beam's end (nothing to see)
/// FXshoot               the sparks of a blast or a block, in the world
/// </code>
/// The lens's burst is a hand part (its layer follows the hands into the ghost dimension); the ring
/// and the sparks are on the layer no ray meets, drawn by the world's cameras.
/// </summary>
public static class FlashlightBlast
{
    public const string BlastName = "blastFlash";
    public const string ShieldName = "shieldFlash";
    public const string AimName = "aimPos";
    public const string SparksName = "FXshoot";

    /// <summary>How far ahead of the lens the shield's ring is held.</summary>
    public const float ShieldDistance = 0.8f;

    /// <summary>Room for two bursts of sparks on top of one another.</summary>
    private const int SparkRoom = 2 * shootThings.sparks;

    private static readonly Quaternion AlongZ = Rotation.FromEuler(90f, 0f);

    /// <summary>Arms <paramref name="flashlight"/> (the mount) whose spot light is <paramref name="beam"/>; hand parts go to <paramref name="handParts"/>.</summary>
    public static shootThings Build(Scene scene, SceneObject flashlight, SceneObject beam, List<SceneObject> handParts)
    {
        var blast = scene.Create(BlastName, new Vector3(0f, 0f, -0.16f), parent: flashlight);
        var hot = new Material(Shader.Unlit, "blast flash") { Color = Color.Black, Emission = new Color(1f, 0.98f, 0.9f) };
        var burst = scene.Create("blastGlow", parent: blast);
        burst.Add(new MeshRenderer(Primitives.Sphere(0.05f, 12, 8), hot));
        handParts.Add(burst);
        scene.Create("blastLight", new Vector3(0f, 0f, -0.3f), parent: blast)
            .Add(new Light { Color = new Color(0.85f, 0.92f, 1f), Intensity = 6f, Range = 9f });
        blast.SetActive(false);

        var shield = scene.Create(ShieldName, new Vector3(0f, 0f, -ShieldDistance), parent: flashlight);
        shield.Layer = Layers.Unseen;
        var ring = new Material(Shader.Unlit, "shield ring")
        {
            Color = new Color(0.55f, 0.75f, 1f, 0.35f),
            Emission = new Color(0.35f, 0.55f, 0.9f),
            Blend = BlendMode.Additive,
        };
        var disc = scene.Create("shieldRing", Vector3.Zero, AlongZ, shield);
        disc.Layer = Layers.Unseen;
        disc.Add(new MeshRenderer(Primitives.Cylinder(0.35f, 0.01f, 32), ring));
        scene.Create("shieldLight", parent: shield).Add(new Light { Color = new Color(0.6f, 0.75f, 1f), Intensity = 2.5f, Range = 4f });
        shield.SetActive(false);

        var aim = scene.Create(AimName);
        aim.Layer = Layers.Unseen;

        var sparks = scene.Create(SparksName);
        sparks.Layer = Layers.Unseen;
        var emitter = sparks.Add(new ParticleEmitter
        {
            Emitting = false,
            Rate = 0f,
            Shape = EmitterShape.Sphere,
            Radius = 0.08f,
            StartLifetime = new FloatRange(0.25f, 0.6f),
            StartSpeed = new FloatRange(2f, 6f),
            StartSize = new FloatRange(0.03f, 0.08f),
            SizeOverLife = 0.2f,
            StartColor = new Color(0.9f, 0.95f, 1f, 1f),
            EndColor = new Color(0.4f, 0.6f, 1f, 0f),
            Drag = 2.5f,
            Space = ParticleSpace.World,
            Blend = ParticleBlend.Additive,
            MaxParticles = SparkRoom,
        });

        return flashlight.Add(new shootThings
        {
            FXshoot = emitter,
            blast = blast,
            shield = shield,
            aimPos = aim,
            beam = beam,
        });
    }
}
