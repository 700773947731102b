using System.Numerics;
using Tunnelgeist.Engine.Animation;

namespace Tunnelgeist.Content.Player;

/// <summary>
/// The player body's animator controller. The animated object is the body "Player"; the clips move its
/// child <see cref="Head"/>, which carries the camera's shaker and the camera.
/// <para>
/// States: <see cref="Walk"/> (the head bob, looping, a footstep at the bottom of each step; the
/// player controller runs the animator at the body's speed, so it stands still with the body),
/// <see cref="Crouch"/> (the head ducks low for nearly three seconds and comes back up, then the walk
/// again), <see cref="Collapse"/> (the knees give, the head falls sideways and comes to rest on the
/// floor, and stays there) and <see cref="BreakNeck"/> (the head is wrenched round, the neck snaps
/// with the <c>breakNeck</c> event, and the body slumps to the floor).
/// </para>
/// <para>
/// Parameters, all triggers: <see cref="CrouchTrigger"/> from the walk, <see cref="CollapseTrigger"/>
/// and <see cref="BreakNeckTrigger"/> from any state.
/// </para>
/// </summary>
public static class PlayerAnimations
{
    public const string Head = "head";

    public const string Walk = "playerAnim_walk";
    public const string Crouch = "crouch";
    public const string Collapse = "collapse";
    public const string BreakNeck = "breakNeck";

    public const string CrouchTrigger = "crouch";
    public const string CollapseTrigger = "collapse";
    public const string BreakNeckTrigger = "breakNeck";

    /// <summary>Where the eyes rest above the body's origin (its feet).</summary>
    public static readonly Vector3 EyeHeight = new(0f, 1.6f, 0f);

    /// <summary>How long one pass of the walk (two steps) takes at speed 1: at the walking speed of 2 units a second, a step every 0.6 s.</summary>
    public const float WalkCycle = 2.4f;

    /// <summary>Two steps: the head dips and sways toward the foot that lands, and a footstep sounds at the bottom of each dip.</summary>
    public static AnimationClip WalkClip { get; } = new ClipBuilder(Walk, WalkCycle)
        .Loop()
        .Position(
            Head,
            Interpolation.Smooth,
            (0f, EyeHeight),
            (0.6f, EyeHeight + new Vector3(0.018f, -0.045f, 0f)),
            (1.2f, EyeHeight),
            (1.8f, EyeHeight + new Vector3(-0.018f, -0.045f, 0f)),
            (2.4f, EyeHeight))
        .Euler(
            Head,
            Interpolation.Smooth,
            (0f, Vector3.Zero),
            (0.6f, new Vector3(0f, 0f, 0.7f)),
            (1.2f, Vector3.Zero),
            (1.8f, new Vector3(0f, 0f, -0.7f)),
            (2.4f, Vector3.Zero))
        .Event(0.6f, "footstep")
        .Event(1.8f, "footstep")
        .Build();

    /// <summary>
    /// The head ducks to crouching height, waits there, and is back up and walking again just before the
    /// player controller's three seconds of crouching are over (after that the animator follows the
    /// body's speed, and would hold a crouch that had not finished where it was).
    /// </summary>
    public static AnimationClip CrouchClip { get; } = new ClipBuilder(Crouch, 2.75f)
        .Position(
            Head,
            Interpolation.Smooth,
            (0f, EyeHeight),
            (0.45f, new Vector3(0f, 0.92f, 0.06f)),
            (2.1f, new Vector3(0f, 0.9f, 0.06f)),
            (2.75f, EyeHeight))
        .Euler(Head, Interpolation.Smooth, (0f, Vector3.Zero), (0.45f, new Vector3(4f, 0f, 0f)), (2.1f, new Vector3(4f, 0f, 0f)), (2.75f, Vector3.Zero))
        .Build();

    /// <summary>The knees give, the head falls sideways, bumps on the floor and rests there.</summary>
    public static AnimationClip CollapseClip { get; } = new ClipBuilder(Collapse, 1.6f)
        .Position(
            Head,
            Interpolation.Smooth,
            (0f, EyeHeight),
            (0.35f, new Vector3(0.04f, 1.22f, 0.02f)),
            (1.15f, new Vector3(0.34f, 0.2f, 0.1f)),
            (1.3f, new Vector3(0.35f, 0.27f, 0.1f)),
            (1.6f, new Vector3(0.36f, 0.22f, 0.1f)))
        .Euler(
            Head,
            Interpolation.Smooth,
            (0f, Vector3.Zero),
            (0.35f, new Vector3(6f, 0f, 8f)),
            (1.15f, new Vector3(-6f, 4f, 80f)),
            (1.3f, new Vector3(-4f, 4f, 74f)),
            (1.6f, new Vector3(-5f, 4f, 78f)))
        .Build();

    /// <summary>
    /// The head is wrenched round to one side, the neck snaps, and the body drops to the floor. Like every
    /// state of the body it plays only while the animator runs: the player controller runs it at the
    /// body's speed unless <c>crouching</c> is set, so a kill that holds the player still sets it.
    /// </summary>
    public static AnimationClip BreakNeckClip { get; } = new ClipBuilder(BreakNeck, 1.4f)
        .Position(
            Head,
            Interpolation.Smooth,
            (0f, EyeHeight),
            (0.2f, EyeHeight + new Vector3(0f, 0.03f, 0f)),
            (0.5f, EyeHeight + new Vector3(0.02f, -0.05f, 0f)),
            (1.2f, new Vector3(-0.3f, 0.22f, 0.05f)),
            (1.4f, new Vector3(-0.3f, 0.2f, 0.05f)))
        .Euler(
            Head,
            Interpolation.Smooth,
            (0f, Vector3.Zero),
            (0.16f, new Vector3(-10f, 70f, 24f)),
            (0.2f, new Vector3(-12f, 96f, 34f)),
            (1.2f, new Vector3(-8f, 100f, -70f)),
            (1.4f, new Vector3(-8f, 100f, -74f)))
        .Event(0.2f, "breakNeck")
        .Build();

    public static AnimatorController Controller { get; } = new ControllerBuilder("player")
        .Trigger(CrouchTrigger)
        .Trigger(CollapseTrigger)
        .Trigger(BreakNeckTrigger)
        .Layer("base", l => l
            .State(WalkClip)
            .State(CrouchClip)
            .State(CollapseClip)
            .State(BreakNeckClip)
            .Default(Walk)
            .Transition(Walk, Crouch, t => t.When(CrouchTrigger).Fade(0.1f))
            .Transition(Crouch, Walk, t => t.ExitTime(1f).Fade(0.15f))
            .FromAnyState(Collapse, t => t.When(CollapseTrigger).Fade(0.1f))
            .FromAnyState(BreakNeck, t => t.When(BreakNeckTrigger)))
        .Build();
}
