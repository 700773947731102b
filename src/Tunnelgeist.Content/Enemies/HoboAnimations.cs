using System.Numerics;
using Tunnelgeist.Engine.Animation;

namespace Tunnelgeist.Content.Enemies;

/// <summary>
/// The stalker's animations: breathing while idle; a shuffling walk and a lurching run, whose steps call
/// <c>footstep0</c> and <c>footstep1</c>; the scream with the arms flung wide; two punches, each
/// calling <c>punch</c> as the fist arrives; the catch, both hands reaching; and the knock-out, which
/// falls and stays down. The walk and the run follow the bools "idle" and "roam" and the agent's speed
/// ("velocity"); the rest follow their triggers.
/// </summary>
public static class HoboAnimations
{
    public const string Idle = hobo.idleStateAnim;
    public const string Walk = "Walk";
    public const string Run = "Run";
    public const string Scream = "Scream";
    public const string Punch = "Punch";
    public const string Punch2 = "Punch2";
    public const string Kill = "Kill";
    public const string KnockedOut = hobo.knockedOutAnim;

    /// <summary>Above this speed the walk turns into the run, below <see cref="WalkBelow"/> back.</summary>
    public const float RunAbove = 2.2f;

    public const float WalkBelow = 1.8f;

    /// <summary>When in the punch the fist arrives.</summary>
    public const float PunchLands = 0.4f;

    private const string Pose = HoboProp.PoseName;
    private const string ArmL = HoboProp.PoseName + "/" + HoboProp.ArmL;
    private const string ArmR = HoboProp.PoseName + "/" + HoboProp.ArmR;

    public static AnimatorController Controller { get; } = new ControllerBuilder("hobo")
        .Bool(hobo.idleAnim, true).Bool(hobo.roamAnim).Float(hobo.velocityAnim)
        .Trigger(hobo.screamAnim).Trigger(hobo.killAnim).Trigger(hobo.punchAnim).Trigger(hobo.punch2Anim).Trigger(hobo.deadAnim)
        .Layer("base", l => l
            .State(Breathing())
            .State(Gait(Walk, 1.2f, 0.03f, 6f, 22f))
            .State(Gait(Run, 0.7f, 0.06f, 16f, 45f))
            .State(Screaming())
            .State(Punching(Punch, ArmR))
            .State(Punching(Punch2, ArmL))
            .State(Reaching())
            .State(Falling())
            .FromAnyState(KnockedOut, t => t.When(hobo.deadAnim).Fade(0.1f))
            .FromAnyState(Kill, t => t.When(hobo.killAnim).Fade(0.2f))
            .FromAnyState(Punch, t => t.When(hobo.punchAnim).Fade(0.1f))
            .FromAnyState(Punch2, t => t.When(hobo.punch2Anim).Fade(0.1f))
            .FromAnyState(Scream, t => t.When(hobo.screamAnim).Fade(0.15f))
            .Transition(Idle, Walk, t => t.When(hobo.roamAnim).Fade(0.3f))
            .Transition(Walk, Idle, t => t.When(hobo.idleAnim).Fade(0.3f))
            .Transition(Walk, Run, t => t.WhenGreater(hobo.velocityAnim, RunAbove).Fade(0.2f))
            .Transition(Run, Walk, t => t.WhenLess(hobo.velocityAnim, WalkBelow).Fade(0.3f))
            .Transition(Run, Idle, t => t.When(hobo.idleAnim).Fade(0.3f))
            .Transition(Scream, Run, t => t.ExitTime(1f).Fade(0.2f))
            .Transition(Punch, Run, t => t.ExitTime(1f).Fade(0.15f))
            .Transition(Punch2, Run, t => t.ExitTime(1f).Fade(0.15f))
            .Default(Idle))
        .Build();

    // A slow, rasping breath, the arms hanging.
    private static AnimationClip Breathing() => new ClipBuilder(Idle, 3f)
        .Loop()
        .Scale(Pose, Interpolation.Smooth, (0f, Vector3.One), (1.5f, new Vector3(1.02f, 1.015f, 1.03f)), (3f, Vector3.One))
        .Euler(Pose, Interpolation.Smooth, (0f, new Vector3(8f, 0f, 0f)), (1.5f, new Vector3(10f, 0f, 1f)), (3f, new Vector3(8f, 0f, 0f)))
        .Euler(ArmL, Interpolation.Smooth, (0f, new Vector3(-4f, 0f, -3f)), (1.5f, new Vector3(-2f, 0f, -5f)), (3f, new Vector3(-4f, 0f, -3f)))
        .Euler(ArmR, Interpolation.Smooth, (0f, new Vector3(-4f, 0f, 3f)), (1.5f, new Vector3(-2f, 0f, 5f)), (3f, new Vector3(-4f, 0f, 3f)))
        .Build();

    // A stride: the body bobs twice and leans forward, the arms swing against the legs, and each foot
    // sets down with its step.
    private static AnimationClip Gait(string name, float stride, float bob, float lean, float swing)
    {
        float half = stride / 2f;
        return new ClipBuilder(name, stride)
            .Loop()
            .Position(Pose, Interpolation.Smooth, (0f, Vector3.Zero), (stride / 4f, new Vector3(0f, bob, 0f)), (half, Vector3.Zero), (stride * 3f / 4f, new Vector3(0f, bob, 0f)), (stride, Vector3.Zero))
            .Euler(Pose, Interpolation.Smooth, (0f, new Vector3(lean, 0f, 2f)), (half, new Vector3(lean, 0f, -2f)), (stride, new Vector3(lean, 0f, 2f)))
            .Euler(ArmL, Interpolation.Smooth, (0f, new Vector3(-swing, 0f, -4f)), (half, new Vector3(swing * 0.6f, 0f, -4f)), (stride, new Vector3(-swing, 0f, -4f)))
            .Euler(ArmR, Interpolation.Smooth, (0f, new Vector3(swing * 0.6f, 0f, 4f)), (half, new Vector3(-swing, 0f, 4f)), (stride, new Vector3(swing * 0.6f, 0f, 4f)))
            .Event(stride * 0.25f, "footstep0")
            .Event(stride * 0.75f, "footstep1")
            .Build();
    }

    // Head thrown back, arms flung wide and shaking.
    private static AnimationClip Screaming() => new ClipBuilder(Scream, hobo.screamTime)
        .Euler(Pose, Interpolation.Smooth, (0f, new Vector3(8f, 0f, 0f)), (0.4f, new Vector3(-14f, 0f, 0f)), (2.1f, new Vector3(-16f, 0f, 0f)), (2.5f, new Vector3(10f, 0f, 0f)))
        .Euler(ArmL, Interpolation.Smooth, (0f, Vector3.Zero), (0.4f, new Vector3(-30f, 0f, -70f)), (1.2f, new Vector3(-25f, 0f, -64f)), (2f, new Vector3(-32f, 0f, -72f)), (2.5f, new Vector3(-20f, 0f, -10f)))
        .Euler(ArmR, Interpolation.Smooth, (0f, Vector3.Zero), (0.4f, new Vector3(-30f, 0f, 70f)), (1.2f, new Vector3(-25f, 0f, 64f)), (2f, new Vector3(-32f, 0f, 72f)), (2.5f, new Vector3(-20f, 0f, 10f)))
        .Build();

    // The arm draws back, drives forward at head height as the fist arrives, and falls back.
    private static AnimationClip Punching(string name, string arm) => new ClipBuilder(name, 0.8f)
        .Euler(arm, Interpolation.Smooth, (0f, Vector3.Zero), (0.2f, new Vector3(30f, 0f, 0f)), (PunchLands, new Vector3(-95f, 0f, 0f)), (0.55f, new Vector3(-90f, 0f, 0f)), (0.8f, Vector3.Zero))
        .Euler(Pose, Interpolation.Smooth, (0f, new Vector3(10f, 0f, 0f)), (PunchLands, new Vector3(18f, arm == ArmR ? -12f : 12f, 0f)), (0.8f, new Vector3(10f, 0f, 0f)))
        .Event(PunchLands, "punch")
        .Build();

    // Both hands reach for the player's throat and hold on.
    private static AnimationClip Reaching() => new ClipBuilder(Kill, 2f)
        .Euler(Pose, Interpolation.Smooth, (0f, new Vector3(8f, 0f, 0f)), (0.5f, new Vector3(20f, 0f, 0f)), (2f, new Vector3(16f, 0f, 0f)))
        .Euler(ArmL, Interpolation.Smooth, (0f, Vector3.Zero), (0.5f, new Vector3(-85f, 0f, 8f)), (2f, new Vector3(-80f, 0f, 12f)))
        .Euler(ArmR, Interpolation.Smooth, (0f, Vector3.Zero), (0.5f, new Vector3(-85f, 0f, -8f)), (2f, new Vector3(-80f, 0f, -12f)))
        .Build();

    // He crumples sideways and lies still.
    private static AnimationClip Falling() => new ClipBuilder(KnockedOut, 1.2f)
        .Euler(Pose, Interpolation.Smooth, (0f, new Vector3(8f, 0f, 0f)), (0.5f, new Vector3(25f, 0f, 30f)), (1.2f, new Vector3(0f, 0f, 86f)))
        .Position(Pose, Interpolation.Smooth, (0f, Vector3.Zero), (1.2f, new Vector3(0f, 0.12f, 0f)))
        .Euler(ArmL, Interpolation.Smooth, (0f, Vector3.Zero), (1.2f, new Vector3(-40f, 0f, -20f)))
        .Euler(ArmR, Interpolation.Smooth, (0f, Vector3.Zero), (1.2f, new Vector3(20f, 0f, 35f)))
        .Build();
}
