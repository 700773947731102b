using System.Numerics;
using Tunnelgeist.Engine.Animation;

namespace Tunnelgeist.Content.Companions;

/// <summary>
/// Viz's animations over the parts of <see cref="VizFigure"/>: she breathes and sways standing, walks
/// and runs with her arms and legs swinging and a bob, crouches trembling with her arms over her head
/// when she cowers, and waves once with her right hand before she stands again. Her gaits follow the
/// bools of their names, only one of which is set at a time; the wave follows its trigger from
/// whatever she does. Her spirit floats and breathes; her mother and father sway slowly as they stand.
/// </summary>
public static class VizAnimations
{
    /// <summary>The states, named as the parameters that lead to them.</summary>
    public const string Idle = "idle";
    public const string Walk = "walk";
    public const string Run = "run";
    public const string Cower = "cower";
    public const string Wave = "wave";

    /// <summary>Seconds of one walking and one running stride (two steps), and of the whole wave.</summary>
    public const float WalkStride = 0.56f;

    public const float RunStride = 0.38f;

    public const float WaveSeconds = 2.6f;

    /// <summary>How far down the cower takes her.</summary>
    public const float CrouchDrop = 0.25f;

    /// <summary>
    /// Her spirit hovers this high over the floor, so that her face is where a grown spirit's would be: the
    /// EMF reading is strongest looking at the point two units above a spirit, and a player looking at her
    /// face looks near it.
    /// </summary>
    public const float SpiritHover = 0.9f;

    private static readonly Vector3 SpiritRest = new(0f, SpiritHover, 0f);

    /// <summary>The spirit's float, on its "figure".</summary>
    public const string SpiritFigure = "figure";

    public const string Float = "float";

    public const string Sway = "sway";

    private static readonly string[] Gaits = [Idle, Walk, Run, Cower];

    /// <summary>How long each gait takes to fade in.</summary>
    private static float FadeInto(string gait) => gait switch
    {
        Walk => 0.25f,
        Run => 0.2f,
        Cower => 0.35f,
        _ => 0.3f,
    };

    public static AnimatorController Girl { get; } = BuildGirl();

    public static AnimatorController Spirit { get; } = new ControllerBuilder("maySpirit")
        .Layer("base", l => l.State(new ClipBuilder(Float, 4f).Loop()
            .Position(SpiritFigure, Interpolation.Smooth, (0f, SpiritRest), (2f, SpiritRest + new Vector3(0f, 0.06f, 0f)), (4f, SpiritRest))
            .Scale(SpiritFigure, Interpolation.Smooth, (0f, new Vector3(1.06f)), (1.5f, new Vector3(1.1f, 1.07f, 1.1f)), (4f, new Vector3(1.06f)))
            .Build()))
        .Build();

    /// <summary>The parents sway out of step with each other.</summary>
    public static AnimatorController Mother { get; } = Swaying("vizMother", 4.4f, 2f);

    public static AnimatorController Father { get; } = Swaying("vizFather", 5.3f, 1.5f);

    private static AnimatorController BuildGirl()
    {
        var builder = new ControllerBuilder("may");
        foreach (var gait in Gaits)
        {
            builder.Bool(gait, gait == Idle);
        }

        return builder.Trigger(Wave)
            .Layer("base", l =>
            {
                l.State(Breathing()).State(Walking()).State(Running()).State(Cowering()).State(Waving());
                l.FromAnyState(Wave, t => t.When(Wave).Fade(0.25f));
                foreach (var from in Gaits)
                {
                    foreach (var to in Gaits)
                    {
                        if (from != to)
                        {
                            l.Transition(from, to, t => t.When(to).Fade(FadeInto(to)));
                        }
                    }
                }

                l.Transition(Wave, Idle, t => t.ExitTime(1f).Fade(0.4f));
                l.Default(Idle);
            })
            .Build();
    }

    // A slow breath, the head looking a little about, the figure swaying as if it floated.
    private static AnimationClip Breathing()
    {
        const float s = 3.2f;
        return new ClipBuilder(Idle, s).Loop()
            .Position(VizFigure.Pose, Interpolation.Smooth, (0f, Vector3.Zero), (s / 2f, new Vector3(0f, 0.012f, 0f)), (s, Vector3.Zero))
            .Euler(VizFigure.Pose, Interpolation.Smooth, (0f, new Vector3(0f, 0f, 1.5f)), (s / 2f, new Vector3(0f, 0f, -1.5f)), (s, new Vector3(0f, 0f, 1.5f)))
            .Scale(VizFigure.Torso, Interpolation.Smooth, (0f, Vector3.One), (s / 2f, new Vector3(1.02f, 1.015f, 1.03f)), (s, Vector3.One))
            .Euler(VizFigure.Head, Interpolation.Smooth, (0f, new Vector3(4f, -8f, 0f)), (s / 2f, new Vector3(6f, 10f, 3f)), (s, new Vector3(4f, -8f, 0f)))
            .Euler(VizFigure.ArmL, Interpolation.Smooth, (0f, new Vector3(2f, 0f, 5f)), (s / 2f, new Vector3(-3f, 0f, 7f)), (s, new Vector3(2f, 0f, 5f)))
            .Euler(VizFigure.ArmR, Interpolation.Smooth, (0f, new Vector3(-3f, 0f, -7f)), (s / 2f, new Vector3(2f, 0f, -5f)), (s, new Vector3(-3f, 0f, -7f)))
            .Euler(VizFigure.ForearmL, (0f, new Vector3(-12f, 0f, 0f)))
            .Euler(VizFigure.ForearmR, (0f, new Vector3(-12f, 0f, 0f)))
            .Build();
    }

    private static AnimationClip Walking() => Stride(Walk, WalkStride, leg: 26f, knee: 38f, arm: 20f, elbow: 14f, bob: 0.02f, lean: 3f);

    private static AnimationClip Running() => Stride(Run, RunStride, leg: 42f, knee: 75f, arm: 42f, elbow: 70f, bob: 0.045f, lean: 12f);

    /// <summary>
    /// One stride: each leg swings from <paramref name="leg"/> degrees forward to as far back and the
    /// knee bends as it comes through; the arms swing against the legs; the figure bobs up twice and
    /// leans into the gait, the torso twisting and the skirt swaying with the steps.
    /// </summary>
    private static AnimationClip Stride(string name, float t, float leg, float knee, float arm, float elbow, float bob, float lean)
    {
        float q = t / 4f;
        var forward = new Vector3(-leg, 0f, 0f);
        var backward = new Vector3(leg, 0f, 0f);
        var straight = new Vector3(4f, 0f, 0f);
        var bent = new Vector3(knee, 0f, 0f);
        var up = new Vector3(0f, bob, 0f);
        return new ClipBuilder(name, t).Loop()
            .Euler(VizFigure.LegL, Interpolation.Smooth, (0f, forward), (2f * q, backward), (t, forward))
            .Euler(VizFigure.LegR, Interpolation.Smooth, (0f, backward), (2f * q, forward), (t, backward))
            .Euler(VizFigure.ShinL, Interpolation.Smooth, (0f, straight), (2f * q, straight), (3f * q, bent), (t, straight))
            .Euler(VizFigure.ShinR, Interpolation.Smooth, (0f, straight), (q, bent), (2f * q, straight), (t, straight))
            .Euler(VizFigure.ArmL, Interpolation.Smooth, (0f, new Vector3(arm, 0f, 4f)), (2f * q, new Vector3(-arm, 0f, 4f)), (t, new Vector3(arm, 0f, 4f)))
            .Euler(VizFigure.ArmR, Interpolation.Smooth, (0f, new Vector3(-arm, 0f, -4f)), (2f * q, new Vector3(arm, 0f, -4f)), (t, new Vector3(-arm, 0f, -4f)))
            .Euler(VizFigure.ForearmL, (0f, new Vector3(-elbow, 0f, 0f)))
            .Euler(VizFigure.ForearmR, (0f, new Vector3(-elbow, 0f, 0f)))
            .Position(VizFigure.Pose, Interpolation.Smooth, (0f, Vector3.Zero), (q, up), (2f * q, Vector3.Zero), (3f * q, up), (t, Vector3.Zero))
            .Euler(VizFigure.Torso, Interpolation.Smooth, (0f, new Vector3(lean, -5f, 0f)), (2f * q, new Vector3(lean, 5f, 0f)), (t, new Vector3(lean, -5f, 0f)))
            .Euler(VizFigure.Head, (0f, new Vector3(-lean / 2f, 0f, 0f)))
            .Euler(VizFigure.Skirt, Interpolation.Smooth, (0f, new Vector3(-3f, 0f, 3f)), (2f * q, new Vector3(-3f, 0f, -3f)), (t, new Vector3(-3f, 0f, 3f)))
            .Build();
    }

    /// <summary>Crouched low, bent over her knees, her head down and her arms folded over it, trembling.</summary>
    private static AnimationClip Cowering()
    {
        const float t = 0.36f;
        var low = new Vector3(0f, -CrouchDrop, 0f);
        var shake = new Vector3(0.006f, 0f, 0f);
        return new ClipBuilder(Cower, t).Loop()
            .Position(VizFigure.Pose, (0f, low - shake), (t / 4f, low + shake), (t / 2f, low - (0.6f * shake)), (3f * t / 4f, low + (0.8f * shake)), (t, low - shake))
            .Euler(VizFigure.Torso, (0f, new Vector3(32f, 0f, -1f)), (t / 2f, new Vector3(33f, 0f, 1f)), (t, new Vector3(32f, 0f, -1f)))
            .Euler(VizFigure.Head, (0f, new Vector3(28f, -2f, 0f)), (t / 2f, new Vector3(29f, 2f, 0f)), (t, new Vector3(28f, -2f, 0f)))
            .Euler(VizFigure.ArmL, (0f, new Vector3(-150f, 0f, -18f)))
            .Euler(VizFigure.ArmR, (0f, new Vector3(-150f, 0f, 18f)))
            .Euler(VizFigure.ForearmL, (0f, new Vector3(-60f, 0f, -40f)))
            .Euler(VizFigure.ForearmR, (0f, new Vector3(-60f, 0f, 40f)))
            .Euler(VizFigure.LegL, (0f, new Vector3(-95f, 0f, 8f)))
            .Euler(VizFigure.LegR, (0f, new Vector3(-95f, 0f, -8f)))
            .Euler(VizFigure.ShinL, (0f, new Vector3(100f, 0f, 0f)))
            .Euler(VizFigure.ShinR, (0f, new Vector3(100f, 0f, 0f)))
            .Euler(VizFigure.Skirt, (0f, new Vector3(-35f, 0f, 0f)))
            .Build();
    }

    /// <summary>The right arm goes up beside her head, the hand waves three times from the elbow, and comes down; her head tilts.</summary>
    private static AnimationClip Waving()
    {
        const float t = WaveSeconds;
        var down = Vector3.Zero;
        var raised = new Vector3(-15f, 0f, -160f);
        var clip = new ClipBuilder(Wave, t)
            .Euler(VizFigure.ArmR, Interpolation.Smooth, (0f, down), (0.45f, raised), (2.05f, raised), (t, down))
            .Euler(VizFigure.Head, Interpolation.Smooth, (0f, Vector3.Zero), (0.5f, new Vector3(4f, 6f, -9f)), (2.05f, new Vector3(4f, 6f, -9f)), (t, Vector3.Zero))
            .Euler(VizFigure.ArmL, (0f, new Vector3(0f, 0f, 5f)))
            .Euler(VizFigure.ForearmL, (0f, new Vector3(-12f, 0f, 0f)));
        var side = new Vector3(0f, 0f, 22f);
        return clip.Euler(
                VizFigure.ForearmR,
                Interpolation.Smooth,
                (0f, Vector3.Zero),
                (0.45f, Vector3.Zero),
                (0.7f, side),
                (0.95f, -side),
                (1.2f, side),
                (1.45f, -side),
                (1.7f, side),
                (1.95f, Vector3.Zero),
                (t, Vector3.Zero))
            .Build();
    }

    /// <summary>A slow weight shift from foot to foot and a bowed head that lifts, once every <paramref name="seconds"/>.</summary>
    private static AnimatorController Swaying(string name, float seconds, float degrees)
    {
        float h = seconds / 2f;
        return new ControllerBuilder(name)
            .Layer("base", l => l.State(new ClipBuilder(Sway, seconds).Loop()
                .Euler("pose", Interpolation.Smooth, (0f, new Vector3(0f, 0f, degrees)), (h, new Vector3(0f, 0f, -degrees)), (seconds, new Vector3(0f, 0f, degrees)))
                .Euler("pose/head", Interpolation.Smooth, (0f, new Vector3(8f, 0f, -2f)), (h, new Vector3(3f, 4f, 2f)), (seconds, new Vector3(8f, 0f, -2f)))
                .Build()))
            .Build();
    }
}
