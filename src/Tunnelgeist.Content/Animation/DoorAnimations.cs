using Tunnelgeist.Engine.Animation;

namespace Tunnelgeist.Content.Animation;

/// <summary>
/// The door's animator controller. The animated object is the door leaf itself, with its origin on the
/// hinge line: it turns about the vertical, so its collider swings with it. Below it,
/// <see cref="Handle"/> is the lever on the leaf, turning about the leaf's normal. Place the door under
/// a parent that gives the doorway its direction; the animation writes the leaf's own rotation.
/// <para>
/// The door's behaviour plays the states itself: <see cref="Closed"/> (at rest), <see cref="Open"/>
/// (swings to 95° and stays), <see cref="Close"/> (swings back, then rests closed), <see cref="Locked"/>
/// (the handle and leaf rattle against the lock, then rest closed) and <see cref="Loose"/> (the leaf
/// drifts slowly on its hinge). The bool <see cref="SlamParameter"/> takes a loose door into
/// <see cref="Slam"/> (the leaf bangs shut and bounces in its frame, then rests closed); clear it
/// before playing <see cref="Loose"/> again, or the door slams at once.
/// </para>
/// <para>
/// Events, called on the behaviours of the door: <c>closeSound</c> when the leaf meets the frame after
/// closing, <c>slamSound</c> on the frame the slam strikes.
/// </para>
/// </summary>
public static class DoorAnimations
{
    public const string Handle = "handle";

    // The leaf's own rotation.
    private const string Leaf = "";

    public const string Closed = "doorAnim_closed";
    public const string Open = "doorAnim_open";
    public const string Close = "doorAnim_close";
    public const string Locked = "doorAnim_locked";
    public const string Loose = "doorAnim_loose";
    public const string Slam = "doorAnim_slam";

    public const string SlamParameter = "slam";

    /// <summary>The event of the close animation as the leaf meets the frame.</summary>
    public const string CloseEvent = "closeSound";

    /// <summary>The event of the slam animation as the leaf strikes the frame.</summary>
    public const string SlamEvent = "slamSound";

    /// <summary>How far the door opens, in degrees of yaw.</summary>
    public const float OpenAngle = 95f;

    public static AnimationClip ClosedClip { get; } = new ClipBuilder(Closed, 1f)
        .Loop()
        .Yaw(Leaf, (0f, 0f))
        .Euler(Handle, (0f, default))
        .Build();

    /// <summary>The lever dips, the latch lets go, and the leaf swings wide, overshooting a little before it settles.</summary>
    public static AnimationClip OpenClip { get; } = new ClipBuilder(Open, 1f)
        .Euler(Handle, Interpolation.Smooth, (0f, new(0f, 0f, 0f)), (0.12f, new(0f, 0f, -40f)), (0.3f, new(0f, 0f, -40f)), (0.45f, new(0f, 0f, 0f)))
        .Yaw(Leaf, Interpolation.Smooth, (0f, 0f), (0.15f, 0f), (0.22f, 4f), (0.88f, OpenAngle + 2.5f), (1f, OpenAngle))
        .Build();

    /// <summary>The leaf swings back and meets the frame with a small knock.</summary>
    public static AnimationClip CloseClip { get; } = new ClipBuilder(Close, 0.9f)
        .Yaw(Leaf, Interpolation.Smooth, (0f, OpenAngle), (0.78f, 0f), (0.84f, 1.2f), (0.9f, 0f))
        .Euler(Handle, (0f, default))
        .Event(0.78f, CloseEvent)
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
        .Yaw(Leaf, (0f, 0f), (0.07f, 1.4f), (0.14f, 0f), (0.21f, 1.4f), (0.28f, 0f), (0.35f, 1f), (0.45f, 0f), (0.6f, 0f))
        .Build();

    /// <summary>The unlatched leaf drifts between a hand's width and a gap you could slip through, and back.</summary>
    public static AnimationClip LooseClip { get; } = new ClipBuilder(Loose, 5f)
        .Loop()
        .Yaw(Leaf, Interpolation.Smooth, (0f, 10f), (2.2f, 31f), (2.8f, 31f), (5f, 10f))
        .Euler(Handle, (0f, default))
        .Build();

    /// <summary>The leaf is flung shut, strikes the frame, bounces twice and settles.</summary>
    public static AnimationClip SlamClip { get; } = new ClipBuilder(Slam, 0.6f)
        .Yaw(Leaf, (0f, 30f), (0.07f, 21f), (0.14f, 0f), (0.21f, 5f), (0.28f, 0f), (0.34f, 1.5f), (0.4f, 0f), (0.6f, 0f))
        .Euler(Handle, (0f, new(0f, 0f, 0f)), (0.14f, new(0f, 0f, 0f)), (0.18f, new(0f, 0f, -12f)), (0.26f, new(0f, 0f, 0f)))
        .Event(0.14f, SlamEvent)
        .Build();

    public static AnimatorController Controller { get; } = new ControllerBuilder("door")
        .Bool(SlamParameter)
        .Layer("base", l => l
            .State(ClosedClip)
            .State(OpenClip)
            .State(CloseClip)
            .State(LockedClip)
            .State(LooseClip)
            .State(SlamClip)
            .Transition(Close, Closed, t => t.ExitTime(1f))
            .Transition(Locked, Closed, t => t.ExitTime(1f))
            .Transition(Loose, Slam, t => t.When(SlamParameter).Fade(0.05f))
            .Transition(Slam, Closed, t => t.ExitTime(1f)))
        .Build();
}
