using System.Numerics;
using Tunnelgeist.Content.Audio;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Audio;
using Tunnelgeist.Engine.Physics;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Apparitions;

/// <summary>
/// The sewer's jump scares: a walk-in volume with a gaunt, grey figure hidden inside it. When the
/// player walks in (<see cref="triggerPlayAnim"/>) the figure is there for a moment, with a scream of
/// its own, and is gone. Each of the three does something else:
/// <code>
/// 0 Drop    it falls head first from the vault of the tunnel, hangs before the face and is snatched back up
/// 1 Lunge   it bursts out of the dark at one side and throws itself across the walkway into the other
/// 2 Rise    it rears up out of the floor, arms raised, leans in and sinks back
/// </code>
/// <code>
/// jumpScareN          triggerPlayAnim, a trigger box on the unseen layer (off until the level arms it)
///  └ figure           Animator, the scream's audio source
///     └ body          what the animation moves: head (eyes, mouth), torso, arms
/// </code>
/// </summary>
public static class JumpScareProp
{
    public const string Figure = "figure";

    public const string Body = "body";

    public const string Still = "jumpScareAnim_still";

    public static readonly string[] Clips = ["jumpScareAnim_drop", "jumpScareAnim_lunge", "jumpScareAnim_rise"];

    /// <summary>How long each scare lasts, and the moment in it when the figure is nearest and largest.</summary>
    public const float Seconds = 1.3f;

    public const float PeakAt = 0.35f;

    /// <summary>The volume's size.</summary>
    public static readonly Vector3 Size = new(3f, 2f, 3f);

    private static readonly Lazy<Mesh> FigureMesh = new(BuildFigure);

    private static readonly Lazy<AnimatorController> Controller = new(BuildController);

    /// <summary>Jump scare <paramref name="n"/> at <paramref name="at"/> (the middle of its floor), turned by <paramref name="turn"/>, firing <paramref name="eventName"/>.</summary>
    public static triggerPlayAnim Build(Scene scene, int n, Vector3 at, Quaternion turn, string eventName, SceneObject parent, IReadOnlyList<AudioClip?>? screams = null)
    {
        var o = scene.Create("jumpScare" + n.ToString(System.Globalization.CultureInfo.InvariantCulture), at + new Vector3(0f, Size.Y / 2f, 0f), turn, parent);
        o.Layer = Layers.Unseen;
        o.Add(new BoxCollider { Size = Size, IsTrigger = true });

        var figure = scene.Create(Figure, new Vector3(0f, -Size.Y / 2f, 0f), parent: o);
        var clips = screams ?? SoundLibrary.Game.DemonScreams;
        var sound = figure.Add(new AudioSource { Clip = clips.Count > 0 ? clips[n % clips.Count] : null, OutputGroup = GameMixer.Ensure(scene.Runtime.Audio.Mixer)[MixerGroup.Effects] });
        var anim = figure.Add(new Animator(Controller.Value));
        var body = scene.Create(Body, figure);
        // Drawn by the eye and the ghost camera alike; no ray stops at it.
        body.Layer = Layers.Unseen;
        body.Add(new MeshRenderer(FigureMesh.Value, new Material(Shader.Lit, "jump scare") { Emission = new Color(0.12f, 0.12f, 0.13f) }));
        body.SetActive(false);

        var scare = o.Add(new triggerPlayAnim { anim = anim, clipName = Clips[n], playSound = true, sndSrc = sound, specialEvent = true, eventName = eventName });
        o.SetActive(false);
        return scare;
    }

    private static AnimatorController BuildController() => new ControllerBuilder("jumpScare")
        .Layer("base", l => l
            .State(new ClipBuilder(Still, 1f).Loop().Active(Body, (0f, false)).Build())
            .State(Drop())
            .State(Lunge())
            .State(Rise()))
        .Build();

    /// <summary>Head first out of the vault: down fast, a twitching hang at face height, then yanked up and gone.</summary>
    private static AnimationClip Drop() => new ClipBuilder(Clips[0], Seconds)
        .Active(Body, (0f, true), (Seconds, false))
        .Position(Body, Interpolation.Smooth, (0f, new Vector3(0f, 5.2f, 0f)), (0.22f, new Vector3(0f, 3.1f, 0f)), (PeakAt, new Vector3(0f, 3.3f, 0f)), (0.8f, new Vector3(0f, 3.2f, 0f)), (1.05f, new Vector3(0f, 6f, 0f)))
        .Euler(Body, (0f, new Vector3(180f, 0f, 0f)), (0.5f, new Vector3(180f, 0f, 8f)), (0.6f, new Vector3(180f, 0f, -8f)), (0.7f, new Vector3(180f, 0f, 6f)), (Seconds, new Vector3(180f, 0f, 0f)))
        .Build();

    /// <summary>Out of the dark at one side, across the walkway at a run and into the other side.</summary>
    private static AnimationClip Lunge() => new ClipBuilder(Clips[1], Seconds)
        .Active(Body, (0f, true), (1.0f, false))
        .Position(Body, Interpolation.Smooth, (0f, new Vector3(-3.5f, 0f, 0f)), (PeakAt, new Vector3(0f, 0.1f, 0f)), (0.45f, new Vector3(0.6f, 0.1f, 0f)), (1.0f, new Vector3(4f, 0f, 0f)))
        .Euler(Body, (0f, new Vector3(0f, 0f, -25f)), (PeakAt, new Vector3(10f, 0f, -15f)), (1.0f, new Vector3(0f, 0f, -30f)))
        .Scale(Body, (0f, new Vector3(0.9f)), (PeakAt, new Vector3(1.15f)), (1.0f, new Vector3(0.9f)))
        .Build();

    /// <summary>Up out of the floor with its arms raised, leaning in, and down again.</summary>
    private static AnimationClip Rise() => new ClipBuilder(Clips[2], Seconds)
        .Active(Body, (0f, true), (Seconds, false))
        .Position(Body, Interpolation.Smooth, (0f, new Vector3(0f, -1.9f, 0f)), (0.25f, new Vector3(0f, 0.1f, 0f)), (PeakAt, new Vector3(0f, 0.2f, 0.3f)), (0.8f, new Vector3(0f, 0f, 0.2f)), (Seconds, new Vector3(0f, -2f, 0f)))
        .Euler(Body, (0f, new Vector3(-20f, 0f, 0f)), (PeakAt, new Vector3(25f, 0f, 0f)), (0.8f, new Vector3(20f, 0f, 4f)), (Seconds, new Vector3(0f, 0f, 0f)))
        .Scale(Body, (0f, new Vector3(1f)), (PeakAt, new Vector3(1.2f)), (Seconds, new Vector3(1f)))
        .Build();

    /// <summary>A tall, starved figure standing on its own origin: a long skull with black sockets and a gaping mouth, a narrow torso, arms reaching forward (−Z) with long fingers.</summary>
    private static Mesh BuildFigure()
    {
        var ball = Primitives.Sphere(1f, 14, 10);
        var b = new MeshBuilder { VertexColor = new Color(0.62f, 0.6f, 0.58f) };
        b.AddMesh(Primitives.Capsule(0.16f, 1.05f, 10, 4), Matrix4x4.CreateTranslation(0f, 1.05f, 0f));
        b.AddMesh(ball, Matrix4x4.CreateScale(0.13f, 0.17f, 0.14f) * Matrix4x4.CreateTranslation(0f, 1.75f, -0.04f));
        foreach (float side in new[] { -1f, 1f })
        {
            // Arms out in front, reaching; the legs thin and long.
            b.AddBox(new Vector3(side * 0.2f, 1.42f, -0.32f), new Vector3(0.06f, 0.06f, 0.7f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.15f));
            for (int f = 0; f < 3; f++)
            {
                b.AddBox(new Vector3((side * 0.2f) + ((f - 1) * 0.03f), 1.48f, -0.74f), new Vector3(0.015f, 0.015f, 0.16f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, (f - 1) * 0.25f));
            }

            b.AddBox(new Vector3(side * 0.08f, 0.3f, 0f), new Vector3(0.07f, 0.62f, 0.07f));
        }

        b.VertexColor = new Color(0.02f, 0.02f, 0.02f);
        b.AddMesh(ball, Matrix4x4.CreateScale(0.035f, 0.045f, 0.02f) * Matrix4x4.CreateTranslation(-0.05f, 1.79f, -0.17f));
        b.AddMesh(ball, Matrix4x4.CreateScale(0.035f, 0.045f, 0.02f) * Matrix4x4.CreateTranslation(0.05f, 1.79f, -0.17f));
        b.AddMesh(ball, Matrix4x4.CreateScale(0.045f, 0.07f, 0.02f) * Matrix4x4.CreateTranslation(0f, 1.64f, -0.16f));
        return b.Build("jump scare figure");
    }
}
