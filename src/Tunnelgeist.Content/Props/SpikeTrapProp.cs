using System.Numerics;
using Tunnelgeist.Content.Audio;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Audio;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Physics;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Engine.Rendering.Particles;

namespace Tunnelgeist.Content.Props;

/// <summary>
/// The spike trap: an iron grate in the floor, 2 by 2, with a bed of spikes hidden below it, the trap's
/// volume over it, and on a post beside it the lever that fires it. The builder's origin is the middle
/// of the grate, level with the floor. The lever object "lever" is on the prop layer, tagged
/// "clickable", with the <see cref="lever"/>; the trap object carries the animator that plays
/// <see cref="Activate"/> (the lever is thrown, the spikes shoot up through the grate, hold, and sink
/// back) and the <see cref="boobyTrap"/> volume "trapVolume", a trigger box over the grate that the
/// stalkers' bodies walk into, with the spikes' hit on a sound source of its own and the dark spray
/// ("hitSpray") the grate throws up when a stalker is struck.
/// </summary>
public sealed class SpikeTrapProp
{
    public const string LeverName = lever.objectName;

    public const string Idle = "spikeAnim_idle";
    public const string Activate = "spikeAnim_activate";

    /// <summary>The side of the square grate.</summary>
    public const float Size = 2f;

    /// <summary>How high the spikes stand when they are up.</summary>
    public const float SpikeHeight = 0.95f;

    private const string Spikes = "spikes";
    private const string Arm = LeverName + "/arm";
    private const float Hidden = -SpikeHeight - 0.04f;
    private const float ArmUp = -38f;
    private const float ArmDown = 42f;

    private SpikeTrapProp(SceneObject root, SceneObject lever, lever behaviour, boobyTrap trap)
    {
        Root = root;
        Lever = lever;
        LeverScript = behaviour;
        Trap = trap;
    }

    public SceneObject Root { get; }

    /// <summary>The object "lever".</summary>
    public SceneObject Lever { get; }

    public lever LeverScript { get; }

    public boobyTrap Trap { get; }

    /// <summary>The lever is thrown, the spikes shoot up, hold a second, and sink back; the lever returns.</summary>
    public static AnimationClip ActivateClip { get; } = new ClipBuilder(Activate, 2.2f)
        .Euler(Arm, Interpolation.Smooth, (0f, new(ArmUp, 0f, 0f)), (0.1f, new(ArmDown, 0f, 0f)), (1.6f, new(ArmDown, 0f, 0f)), (2.2f, new(ArmUp, 0f, 0f)))
        .Position(Spikes, (0f, new(0f, Hidden, 0f)), (0.05f, new(0f, Hidden, 0f)), (0.12f, new(0f, 0.04f, 0f)), (0.16f, Vector3.Zero), (1.3f, Vector3.Zero), (1.9f, new(0f, Hidden, 0f)), (2.2f, new(0f, Hidden, 0f)))
        .Build();

    public static AnimationClip IdleClip { get; } = new ClipBuilder(Idle, 1f)
        .Loop()
        .Euler(Arm, (0f, new(ArmUp, 0f, 0f)))
        .Position(Spikes, (0f, new(0f, Hidden, 0f)))
        .Build();

    public static AnimatorController Controller { get; } = new ControllerBuilder("spike trap")
        .Layer("base", l => l
            .State(IdleClip)
            .State(ActivateClip)
            .Transition(Activate, Idle, t => t.ExitTime(1f)))
        .Build();

    /// <summary>
    /// Builds the trap named <paramref name="name"/> at <paramref name="position"/>, with its lever at
    /// <paramref name="leverAt"/> (in the trap's own space, on the floor) facing along the trap's front
    /// turned by <paramref name="leverYaw"/> degrees. <paramref name="hit"/> is the spikes' hit on a
    /// body; the game's own when none is given.
    /// </summary>
    public static SpikeTrapProp Build(Scene scene, string name, Vector3 position, Quaternion rotation, Vector3 leverAt, float leverYaw = 0f, SceneObject? parent = null, AudioClip? hit = null)
    {
        var look = PropLook.For(scene);
        var root = scene.Create(name, position, rotation, parent);

        var grate = scene.Create("grate", new Vector3(0f, 0.01f, 0f), parent: root);
        grate.Layer = Layers.Walls;
        grate.Add(new MeshRenderer(GrateMesh(), look.Painted));

        var spikes = scene.Create(Spikes, new Vector3(0f, Hidden, 0f), parent: root);
        spikes.Layer = Layers.Walls;
        spikes.Add(new MeshRenderer(SpikesMesh(), look.Painted));

        var volume = scene.Create("trapVolume", new Vector3(0f, 1f, 0f), parent: root);
        volume.Add(new BoxCollider { Size = new Vector3(Size, 2f, Size), IsTrigger = true });
        // The stalkers' capsules have no rigid bodies: a trigger feels them only on a body of its own.
        volume.Add(new Rigidbody { IsKinematic = true, UseGravity = false });
        var hitSound = volume.Add(new AudioSource
        {
            Clip = hit ?? SoundLibrary.Game.Effects[Sfx.SpikesHit],
            OutputGroup = GameMixer.Ensure(scene.Runtime.Audio.Mixer)[MixerGroup.Effects],
        });
        var trap = volume.Add(new boobyTrap { hitSound = hitSound, hitBurst = HitSpray(scene, root) });

        var post = scene.Create("leverPost", leverAt + new Vector3(0f, 0.55f, 0f), Rotation.FromYaw(leverYaw), root);
        post.Layer = Layers.Walls;
        post.Add(new MeshRenderer(Primitives.Box(new Vector3(0.16f, 1.1f, 0.16f)), look.Rust));
        post.Add(new BoxCollider { Size = new Vector3(0.16f, 1.1f, 0.16f) });

        var lever = scene.Create(LeverName, leverAt + new Vector3(0f, 1.18f, 0f), Rotation.FromYaw(leverYaw), root);
        PropLook.MakeClickable(lever);
        lever.Add(new MeshRenderer(LeverBoxMesh(), look.Painted));
        lever.Add(new BoxCollider { Size = new Vector3(0.34f, 0.7f, 0.34f), Center = new Vector3(0f, 0.12f, 0f) });
        var arm = scene.Create("arm", new Vector3(0f, 0f, -0.1f), Rotation.FromEuler(ArmUp, 0f), lever);
        arm.Layer = Layers.Props;
        arm.Add(new MeshRenderer(ArmMesh(), look.Painted));

        var animator = root.Add(new Animator(Controller));
        var behaviour = lever.Add(new lever { anim = animator, trap = trap });
        return new SpikeTrapProp(root, lever, behaviour, trap);
    }

    // A dark spray thrown up through the grate, falling back: what the spikes leave of a body they strike.
    private static ParticleEmitter HitSpray(Scene scene, SceneObject root)
    {
        var spray = scene.Create("hitSpray", new Vector3(0f, 0.1f, 0f), Rotation.FromEuler(-90f, 0f), root);
        spray.Layer = Layers.Unseen;
        return spray.Add(new ParticleEmitter
        {
            Emitting = false,
            Rate = 0f,
            Shape = EmitterShape.Cone,
            Radius = Size * 0.35f,
            ConeAngle = 25f,
            StartLifetime = new FloatRange(0.5f, 1.1f),
            StartSpeed = new FloatRange(1.5f, 3.5f),
            StartSize = new FloatRange(0.04f, 0.11f),
            SizeOverLife = 0.6f,
            StartColor = new Color(0.32f, 0.03f, 0.02f, 1f),
            EndColor = new Color(0.12f, 0.01f, 0.01f, 0f),
            Gravity = 1f,
            Drag = 0.6f,
            Space = ParticleSpace.World,
            Blend = ParticleBlend.Alpha,
            MaxParticles = 2 * boobyTrap.hitParticles,
        });
    }

    // A heavy frame round a lattice of bars, the gaps dark where the spikes come through. The bars
    // running one way are whole; those across them are cut into lengths that end at their sides, and
    // the frame's front and back run between its sides, so that no two bars lie in one another's faces.
    private static Mesh GrateMesh()
    {
        var mesh = new MeshBuilder();
        float half = Size / 2f;
        const int Gaps = 10;
        const float Bar = 0.035f, BarDepth = 0.02f;
        const float Rim = 0.08f, RimDepth = 0.03f;
        float pitch = Size / Gaps;
        mesh.VertexColor = new Color(0.05f, 0.045f, 0.04f);
        mesh.AddBox(new Vector3(0f, -0.012f, 0f), new Vector3(Size, 0.004f, Size));
        mesh.VertexColor = new Color(0.26f, 0.2f, 0.15f);
        for (int i = 0; i <= Gaps; i++)
        {
            float at = -half + (i * pitch);
            mesh.AddBox(new Vector3(at, 0f, 0f), new Vector3(Bar, BarDepth, Size));
            for (int j = 0; j < Gaps; j++)
            {
                float x = -half + ((j + 0.5f) * pitch);
                mesh.AddBox(new Vector3(x, 0f, at), new Vector3(pitch - Bar, BarDepth, Bar));
            }
        }

        mesh.VertexColor = new Color(0.2f, 0.17f, 0.14f);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            mesh.AddBox(new Vector3(side * (half + (Rim / 2f)), 0f, 0f), new Vector3(Rim, RimDepth, Size + (2f * Rim)));
            mesh.AddBox(new Vector3(0f, 0f, side * (half + (Rim / 2f))), new Vector3(Size, RimDepth, Rim));
        }

        return mesh.Build("spike grate");
    }

    // A spike in every gap of the grate, steel going dark toward the points.
    private static Mesh SpikesMesh()
    {
        var mesh = new MeshBuilder();
        var steel = new Color(0.55f, 0.55f, 0.56f);
        float half = Size / 2f;
        for (int ix = 0; ix < 10; ix++)
        {
            for (int iz = 0; iz < 10; iz++)
            {
                float x = -half + ((ix + 0.5f) * Size / 10f);
                float z = -half + ((iz + 0.5f) * Size / 10f);
                float tall = SpikeHeight * (0.86f + (0.14f * (((ix * 7) + (iz * 3)) % 5) / 4f));
                mesh.VertexColor = steel * (0.8f + (0.05f * ((ix + iz) % 4)));
                AddSpike(mesh, new Vector3(x, 0f, z), 0.045f, tall);
            }
        }

        mesh.VertexColor = new Color(0.15f, 0.14f, 0.13f);
        mesh.AddBox(new Vector3(0f, 0.02f, 0f), new Vector3(Size - 0.05f, 0.04f, Size - 0.05f));
        return mesh.Build("spikes");
    }

    private static void AddSpike(MeshBuilder mesh, Vector3 foot, float half, float tall)
    {
        var tip = foot + new Vector3(0f, tall, 0f);
        Span<Vector3> corners =
        [
            foot + new Vector3(-half, 0f, -half),
            foot + new Vector3(half, 0f, -half),
            foot + new Vector3(half, 0f, half),
            foot + new Vector3(-half, 0f, half),
        ];
        for (int i = 0; i < 4; i++)
        {
            mesh.AddTriangle(corners[i], tip, corners[(i + 1) % 4]);
        }
    }

    // The lever's iron housing on top of the post, with a red warning band across its front and the
    // dark slot the arm stands in: the band in two lengths either side of the slot, both standing
    // out of the housing.
    private static Mesh LeverBoxMesh()
    {
        var mesh = new MeshBuilder();
        var housing = new Vector3(0.3f, 0.3f, 0.2f);
        const float SlotWidth = 0.05f, BandHeight = 0.05f, BandAt = 0.1f;
        float standing = (-housing.Z / 2f) - (PropLook.Proud / 2f);
        mesh.VertexColor = new Color(0.2f, 0.19f, 0.18f);
        mesh.AddBox(Vector3.Zero, housing);
        mesh.VertexColor = new Color(0.55f, 0.08f, 0.05f);
        float bandLength = (housing.X - SlotWidth) / 2f;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            mesh.AddBox(new Vector3(side * ((SlotWidth + bandLength) / 2f), BandAt, standing), new Vector3(bandLength, BandHeight, PropLook.Proud));
        }

        mesh.VertexColor = new Color(0.1f, 0.1f, 0.1f);
        mesh.AddBox(new Vector3(0f, 0f, standing), new Vector3(SlotWidth, 0.26f, PropLook.Proud));
        return mesh.Build("lever housing");
    }

    // The arm turns about its pivot's right axis; it stands up from the pivot with a knob at the top.
    private static Mesh ArmMesh()
    {
        var mesh = new MeshBuilder();
        mesh.VertexColor = new Color(0.3f, 0.29f, 0.28f);
        mesh.AddBox(new Vector3(0f, 0.25f, 0f), new Vector3(0.035f, 0.5f, 0.035f));
        mesh.AddBox(Vector3.Zero, new Vector3(0.1f, 0.06f, 0.06f));
        mesh.VertexColor = new Color(0.7f, 0.1f, 0.06f);
        mesh.AddMesh(Primitives.Sphere(0.045f, 12, 8), Matrix4x4.CreateTranslation(0f, 0.52f, 0f));
        return mesh.Build("lever arm");
    }
}
