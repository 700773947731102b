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
/// A gas valve of the gas trap: a rusty pipe along the wall at knee height, a valve body in its middle
/// and a red handwheel on its stem, a cracked vent at the pipe's end, and the gas cloud the vent fills.
/// The builder's origin is on the floor below the wheel; the pipe runs along the builder's right (X),
/// the vent at its +X end. The wheel's object "valve" is on the prop layer, tagged "clickable", with its
/// collider, the <see cref="valve"/>, its animator (the wheel turns two turns open in
/// <see cref="Open"/>, two turns back in <see cref="Close"/>) and its sound; the wheel's renderer carries
/// the <see cref="checkVisible"/>. Both gas emitters start off.
/// </summary>
public sealed class GasValveProp
{
    public const string ValveName = valve.objectName;

    public const string Shut = "valveAnim_closed";
    public const string Open = "valveAnim_open";
    public const string Close = "valveAnim_close";

    private const string Wheel = "wheel";
    private const float PipeHeight = 0.45f;
    private const float PipeLength = 1.8f;
    private const float WheelHeight = 0.86f;
    private const float WheelRadius = 0.21f;

    private GasValveProp(SceneObject root, SceneObject valve, valve behaviour, ParticleEmitter vent, ParticleEmitter cloud)
    {
        Root = root;
        Valve = valve;
        Script = behaviour;
        Vent = vent;
        Cloud = cloud;
    }

    public SceneObject Root { get; }

    /// <summary>The object "valve".</summary>
    public SceneObject Valve { get; }

    public valve Script { get; }

    /// <summary>The jet of gas at the vent.</summary>
    public ParticleEmitter Vent { get; }

    /// <summary>The gas cloud.</summary>
    public ParticleEmitter Cloud { get; }

    public static AnimationClip ShutClip { get; } = new ClipBuilder(Shut, 1f)
        .Loop()
        .Yaw(Wheel, (0f, 0f))
        .Build();

    /// <summary>Two hard turns to the left, the wheel catching a little at first.</summary>
    public static AnimationClip OpenClip { get; } = new ClipBuilder(Open, 1f)
        .Yaw(Wheel, Interpolation.Smooth, (0f, 0f), (0.15f, -20f), (0.25f, -25f), (1f, -720f))
        .Build();

    /// <summary>Two turns back to the right, tightened at the end.</summary>
    public static AnimationClip CloseClip { get; } = new ClipBuilder(Close, 1f)
        .Yaw(Wheel, Interpolation.Smooth, (0f, -720f), (0.85f, -5f), (1f, 0f))
        .Build();

    public static AnimatorController Controller { get; } = new ControllerBuilder("valve")
        .Layer("base", l => l
            .State(ShutClip)
            .State(OpenClip)
            .State(CloseClip))
        .Build();

    /// <summary>
    /// Builds the valve named <paramref name="name"/> at <paramref name="position"/>. The gas cloud fills
    /// a box of <paramref name="cloudSize"/> centred at <paramref name="cloudCenter"/> in the valve's own
    /// space (by default 6 by 2.5 by 6 around the vent). <paramref name="squeal"/> is the wheel's sound;
    /// the game's door creak, pitched up, when none is given.
    /// </summary>
    public static GasValveProp Build(Scene scene, string name, Vector3 position, Quaternion rotation, SceneObject? parent = null, Vector3? cloudCenter = null, Vector3? cloudSize = null, AudioClip? squeal = null)
    {
        var look = PropLook.For(scene);
        var root = scene.Create(name, position, rotation, parent);

        var pipe = scene.Create("pipe", new Vector3(0f, PipeHeight, 0f), parent: root);
        pipe.Layer = Layers.Walls;
        pipe.Add(new MeshRenderer(PipeMesh(), look.Rust));
        pipe.Add(new BoxCollider { Size = new Vector3(PipeLength, 0.2f, 0.2f) });

        var valve = scene.Create(ValveName, new Vector3(0f, WheelHeight, 0f), parent: root);
        PropLook.MakeClickable(valve);
        valve.Add(new BoxCollider { Size = new Vector3(0.5f, 0.16f, 0.5f) });
        var wheel = scene.Create(Wheel, parent: valve);
        wheel.Layer = Layers.Props;
        wheel.Add(new MeshRenderer(WheelMesh(), look.Painted));
        var seen = wheel.Add(new checkVisible());

        var vent = AddVent(scene, root);
        var cloud = AddCloud(scene, root, cloudCenter ?? new Vector3(PipeLength / 2f, 1.25f, 0f), cloudSize ?? new Vector3(6f, 2.5f, 6f));

        valve.Add(new Animator(Controller));
        valve.Add(new AudioSource
        {
            Clip = squeal ?? SoundLibrary.Game.Effects[10],
            Pitch = squeal == null ? 1.35f : 1f,
            OutputGroup = GameMixer.Ensure(scene.Runtime.Audio.Mixer)[MixerGroup.Effects],
        });
        var behaviour = valve.Add(new valve { ventGas = [vent], cloudGas = [cloud], checkVis = seen });
        return new GasValveProp(root, valve, behaviour, vent, cloud);
    }

    private static ParticleEmitter AddVent(Scene scene, SceneObject root)
    {
        // The jet leaves the vent sideways and a little up, and rises as it thins.
        var vent = scene.Create("ventGas", new Vector3((PipeLength / 2f) + 0.06f, PipeHeight + 0.02f, 0f), Rotation.FromEuler(-20f, 90f), root);
        return vent.Add(new ParticleEmitter
        {
            Emitting = false,
            Shape = EmitterShape.Cone,
            Radius = 0.05f,
            ConeAngle = 18f,
            Rate = 40f,
            StartLifetime = new FloatRange(1.2f, 2f),
            StartSpeed = new FloatRange(1.2f, 1.8f),
            StartSize = new FloatRange(0.08f, 0.16f),
            SizeOverLife = 6f,
            StartColor = new Color(0.72f, 0.8f, 0.35f, 0.45f),
            EndColor = new Color(0.55f, 0.62f, 0.3f, 0f),
            Gravity = -0.15f,
            Drag = 1.2f,
            Space = ParticleSpace.World,
            MaxParticles = 120,
        });
    }

    private static ParticleEmitter AddCloud(Scene scene, SceneObject root, Vector3 center, Vector3 size)
    {
        var cloud = scene.Create("cloudGas", center, Rotation.FromEuler(-90f, 0f), root);
        return cloud.Add(new ParticleEmitter
        {
            Emitting = false,
            Shape = EmitterShape.Box,
            BoxSize = new Vector3(size.X, size.Z, size.Y),
            Rate = 14f,
            StartLifetime = new FloatRange(6f, 9f),
            StartSpeed = new FloatRange(0.02f, 0.08f),
            StartSize = new FloatRange(0.9f, 1.6f),
            SizeOverLife = 1.6f,
            StartColor = new Color(0.6f, 0.68f, 0.3f, 0.22f),
            EndColor = new Color(0.5f, 0.56f, 0.28f, 0f),
            Drag = 0.5f,
            Space = ParticleSpace.World,
            MaxParticles = 160,
        });
    }

    // The pipe with flanged joints either side of the valve body, the stem up to the wheel, and the vent
    // at the +X end: a short cracked spout.
    private static Mesh PipeMesh()
    {
        var mesh = new MeshBuilder();
        var along = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        mesh.AddMesh(Primitives.Cylinder(0.075f, PipeLength, 16), along);
        foreach (float x in (ReadOnlySpan<float>)[-0.22f, 0.22f, -0.8f])
        {
            mesh.AddMesh(Primitives.Cylinder(0.11f, 0.05f, 16), along * Matrix4x4.CreateTranslation(x, 0f, 0f));
        }

        mesh.AddMesh(Primitives.Sphere(0.15f, 16, 10), Matrix4x4.Identity);
        mesh.AddMesh(Primitives.Cylinder(0.03f, WheelHeight - PipeHeight, 10), Matrix4x4.CreateTranslation(0f, (WheelHeight - PipeHeight) / 2f, 0f));
        mesh.AddMesh(Primitives.Cylinder(0.06f, 0.1f, 12), Matrix4x4.CreateTranslation(0f, 0.17f, 0f));
        mesh.AddMesh(Primitives.Cylinder(0.095f, 0.12f, 16), along * Matrix4x4.CreateTranslation((PipeLength / 2f) + 0.02f, 0f, 0f));
        return mesh.Build("gas pipe");
    }

    // A handwheel lying flat: a round rim, five spokes and a hub, in chipped red paint.
    private static Mesh WheelMesh()
    {
        var mesh = new MeshBuilder();
        var red = new Color(0.62f, 0.1f, 0.07f);
        mesh.VertexColor = red;
        const int Segments = 28;
        var path = new List<Vector3>(Segments + 1);
        for (int i = 0; i <= Segments; i++)
        {
            float a = i * MathF.Tau / Segments;
            path.Add(new Vector3(MathF.Cos(a) * WheelRadius, 0f, MathF.Sin(a) * WheelRadius));
        }

        var profile = new List<Vector2>(9);
        for (int i = 0; i < 8; i++)
        {
            float a = -i * MathF.Tau / 8f;
            profile.Add(new Vector2(MathF.Cos(a) * 0.018f, MathF.Sin(a) * 0.018f));
        }

        mesh.AddExtrusion(profile, path, closed: true);

        // The spokes start inside the hub, where they are still apart, rather than all at its middle,
        // where they would lie in one another's faces.
        const float HubRadius = 0.04f, SpokeStart = 0.03f;
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5f;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            mesh.VertexColor = red * (0.9f + (0.05f * i));
            mesh.AddBox(dir * ((SpokeStart + WheelRadius) / 2f), new Vector3(WheelRadius - SpokeStart, 0.018f, 0.022f), Rotation.LookRotation(Vector3.Cross(dir, Vector3.UnitY)));
        }

        mesh.VertexColor = new Color(0.25f, 0.2f, 0.17f);
        mesh.AddMesh(Primitives.Cylinder(HubRadius, 0.05f, 12), Matrix4x4.Identity);
        return mesh.Build("handwheel");
    }
}
