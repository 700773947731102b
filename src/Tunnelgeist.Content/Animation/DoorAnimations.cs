using Tunnelgeist.Engine.Animation;

namespace Tunnelgeist.Content.Animation;

/// <summary>
/// The door's animator controller. The animated object is the door itself; below it a child
/// <see cref="Hinge"/> turns about the vertical (the leaf hangs from it) and <see cref="Handle"/> is the
/// lever on the leaf, turning about the leaf's normal.
/// <para>
/// States: <see cref="Closed"/> (at rest), <see cref="Open"/> (swings to 95° and stays),
/// <see cref="Close"/> (swings back, then rests closed), <see cref="Locked"/> (the handle and leaf rattle
/// against the lock, then rest closed), <see cref="Loose"/> (the leaf drifts slowly on its hinge) and
/// <see cref="Slam"/> (the leaf bangs shut and bounces in its frame, then rests closed).
/// </para>
/// <para>
/// Parameters: the bool <see cref="OpenParameter"/> opens and closes the door; the trigger
/// <see cref="RattleTrigger"/> rattles a closed door; the bool <see cref="LooseParameter"/> lets a
/// closed door hang loose; the trigger <see cref="SlamTrigger"/> slams a loose door. Clear "loose" when
/// slamming, or the door drifts open again once it has come to rest. A door asked to open while it is
/// still closing finishes closing first.
/// </para>
/// <para>
/// Events, called on the behaviours of the door: <c>doorOpened</c> when the leaf has swung far enough
/// to walk through, <c>doorClosed</c> when it meets the frame after closing, <c>doorSlammed</c> on the
/// frame the slam strikes.
/// </para>
/// </summary>
public static class DoorAnimations
{
    public const string Hinge = "hinge";
    public const string Handle = "hinge/handle";

    public const string Closed = "doorAnim_closed";
    public const string Open = "doorAnim_open";
    public const string Close = "doorAnim_close";
    public const string Locked = "doorAnim_locked";
    public const string Loose = "doorAnim_loose";
    public const string Slam = "doorAnim_slam";

    public const string OpenParameter = "open";
    public const string LooseParameter = "loose";
    public const string RattleTrigger = "rattle";
    public const string SlamTrigger = "slam";

    /// <summary>How far the door opens, in degrees of yaw.</summary>
    public const float OpenAngle = 95f;

    public static AnimationClip ClosedClip { get; } = new ClipBuilder(Closed, 1f)
        .Loop()
        .Yaw(Hinge, (0f, 0f))
        .Euler(Handle, (0f, default))
        .Build();

    /// <summary>The lever dips, the latch lets go, and the leaf swings wide, overshooting a little before it settles.</summary>
    public static AnimationClip OpenClip { get; } = new ClipBuilder(Open, 1f)
        .Euler(Handle, Interpolation.Smooth, (0f, new(0f, 0f, 0f)), (0.12f, new(0f, 0f, -40f)), (0.3f, new(0f, 0f, -40f)), (0.45f, new(0f, 0f, 0f)))
        .Yaw(Hinge, Interpolation.Smooth, (0f, 0f), (0.15f, 0f), (0.22f, 4f), (0.88f, OpenAngle + 2.5f), (1f, OpenAngle))
        .Event(0.84f, "doorOpened")
        .Build();

    /// <summary>The leaf swings back and meets the frame with a small knock.</summary>
    public static AnimationClip CloseClip { get; } = new ClipBuilder(Close, 0.9f)
        .Yaw(Hinge, Interpolation.Smooth, (0f, OpenAngle), (0.78f, 0f), (0.84f, 1.2f), (0.9f, 0f))
        .Euler(Handle, (0f, default))
        .Event(0.78f, "doorClosed")
        .Build();

    /// <summary>The lever is jerked three times and the leaf knocks against the lock each time.</summary>
    public static AnimationClip LockedClip { get; } = new ClipBuilder(Locked, 0.6f)
        .Euler(
            Handle,
            (0f, new(0f, 0f, 0f)),
            (0.06f, new(0f, 0f, -30f)),
            (0.14f, new(0f, 0f, -6f)),
            (0.2f, new(0f, 0f, -30f)),
            (0.28f, new(0f, 0f, -6f)),
            (0.34f, new(0f, 0f, -26f)),
            (0.48f, new(0f, 0f, 0f)),
            (0.6f, new(0f, 0f, 0f)))
        .Yaw(Hinge, (0f, 0f), (0.07f, 1.4f), (0.14f, 0f), (0.21f, 1.4f), (0.28f, 0f), (0.35f, 1f), (0.45f, 0f), (0.6f, 0f))
        .Build();

    /// <summary>The unlatched leaf drifts between a hand's width and a gap you could slip through, and back.</summary>
    public static AnimationClip LooseClip { get; } = new ClipBuilder(Loose, 5f)
        .Loop()
        .Yaw(Hinge, Interpolation.Smooth, (0f, 10f), (2.2f, 31f), (2.8f, 31f), (5f, 10f))
        .Euler(Handle, (0f, default))
        .Build();

    /// <summary>The leaf is flung shut, strikes the frame, bounces twice and settles.</summary>
    public static AnimationClip SlamClip { get; } = new ClipBuilder(Slam, 0.6f)
        .Yaw(Hinge, (0f, 30f), (0.07f, 21f), (0.14f, 0f), (0.21f, 5f), (0.28f, 0f), (0.34f, 1.5f), (0.4f, 0f), (0.6f, 0f))
        .Euler(Handle, (0f, new(0f, 0f, 0f)), (0.14f, new(0f, 0f, 0f)), (0.18f, new(0f, 0f, -12f)), (0.26f, new(0f, 0f, 0f)))
        .Event(0.14f, "doorSlammed")
        .Build();

    public static AnimatorController Controller { get; } = new ControllerBuilder("door")
        .Bool(OpenParameter)
        .Bool(LooseParameter)
        .Trigger(RattleTrigger)
        .Trigger(SlamTrigger)
        .Layer("base", l => l
            .State(ClosedClip)
            .State(OpenClip)
            .State(CloseClip)
            .State(LockedClip)
            .State(LooseClip)
            .State(SlamClip)
            .Transition(Closed, Open, t => t.When(OpenParameter).Fade(0.05f))
            .Transition(Closed, Locked, t => t.When(RattleTrigger))
            .Transition(Closed, Loose, t => t.When(LooseParameter).Fade(0.6f))
            .Transition(Open, Close, t => t.WhenNot(OpenParameter).Fade(0.15f))
            .Transition(Close, Closed, t => t.ExitTime(1f))
            .Transition(Locked, Closed, t => t.ExitTime(1f))
            .Transition(Loose, Slam, t => t.When(SlamTrigger).Fade(0.05f))
            .Transition(Loose, Open, t => t.When(OpenParameter).Offset(0.25f).Fade(0.3f))
            .Transition(Loose, Closed, t => t.WhenNot(LooseParameter).Fade(0.8f))
            .Transition(Slam, Closed, t => t.ExitTime(1f)))
        .Build();
}
