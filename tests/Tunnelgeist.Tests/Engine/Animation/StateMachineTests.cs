/*
 * Tests how an animator's state machine chooses, delays and cancels transitions between states.
 * Each test builds a small controller, boots it on the rig, sets parameters, then steps frames and
 * reads the current state's name. Parameters take effect when a frame runs, so the order is set,
 * step, assert; Play is the exception and shows at once. Jumper and Walker supply controllers,
 * while other tests build theirs in place.
 */
using Tunnelgeist.Engine.Animation;
using Xunit;

namespace Tunnelgeist.Tests.Engine.Animation;

/// <summary>
/// States made by Rigs.Machine last one second, loop, and hold the arm at a height equal to their
/// index: idle 0, walk 1, run 2. At 60 frames a second, a normalized time of 0.25 is therefore 15
/// frames.
/// </summary>
public sealed class StateMachineTests
{
    /// <summary>idle --jump--> jump (0.5 s), which returns to idle at its end.</summary>
    private static AnimatorController Jumper() => new ControllerBuilder("jumper")
        .Trigger("jump")
        .Layer("base", l => l
            .State(Rigs.Hold("idle", 0f))
            .State(Rigs.Hold("jump", 1f, length: 0.5f, loop: false))
            .Transition("idle", "jump", t => t.When("jump"))
            .Transition("jump", "idle", t => t.ExitTime(1f)))
        .Build();

    [Fact]
    public void ATriggerSetTwiceMakesOneTransitionAndIsConsumed()
    {
        using var game = Rigs.Boot(Jumper());
        var animator = game.Animator();
        animator.SetTrigger("jump");
        animator.SetTrigger("jump");
        game.Frame();

        Assert.Equal("jump", game.State());
        Assert.False(animator.GetBool("jump"));
        // The jump lasts 30 frames and 0.55 s is 33, enough to be back in idle. The further second
        // shows that the second SetTrigger was not queued as another jump.
        game.Seconds(0.55);
        Assert.Equal("idle", game.State());
        game.Seconds(1);
        Assert.Equal("idle", game.State());
    }

    [Fact]
    public void ATriggerStaysSetUntilATransitionItAllowsIsTaken()
    {
        using var game = Rigs.Boot(Jumper());
        var animator = game.Animator();
        animator.SetTrigger("jump");
        game.Frame();

        // Mid-jump nothing waits for the trigger; it is kept for the next time the machine is idle.
        animator.SetTrigger("jump");
        game.Frames(10);
        Assert.Equal("jump", game.State());
        Assert.True(animator.GetBool("jump"));
        // The return to idle and the next jump fall on separate frames: the kept trigger is still
        // unspent when idle appears, and the following frame spends it.
        game.Until(() => game.State() == "idle", 1);
        game.Frame();
        Assert.Equal("jump", game.State());
        Assert.False(animator.GetBool("jump"));
    }

    [Fact]
    public void AResetTriggerIsNotTaken()
    {
        using var game = Rigs.Boot(Jumper());
        game.Animator().SetTrigger("jump");
        game.Animator().ResetTrigger("jump");
        game.Frames(5);
        Assert.Equal("idle", game.State());
    }

    /// <summary>
    /// Conditions within one transition must all hold, while separate transitions between the same
    /// states act as alternatives. So either crouch or pose 2 leads to run, but leaving run needs
    /// both to be gone.
    /// </summary>
    private static AnimatorController Walker() => Rigs.Machine(
        p => p.Float("speed").Bool("crouch").Int("pose"),
        l => l
            .Transition("idle", "walk", t => t.WhenGreater("speed", 0.1f))
            .Transition("idle", "run", t => t.When("crouch"))
            .Transition("idle", "run", t => t.WhenEquals("pose", 2))
            .Transition("walk", "idle", t => t.WhenLess("speed", 0.1f))
            .Transition("run", "idle", t => t.WhenNot("crouch").WhenNotEqual("pose", 2)));

    /// <summary>
    /// A single float column serves all three parameter types: crouch is true for anything but 0
    /// and pose is cast to int. The row at exactly 0.1 shows that WhenGreater is strict.
    /// </summary>
    [Theory]
    [InlineData("speed", 0.5f, "walk")]
    [InlineData("speed", 0.1f, "idle")]
    [InlineData("speed", -3f, "idle")]
    [InlineData("crouch", 1f, "run")]
    [InlineData("crouch", 0f, "idle")]
    [InlineData("pose", 2f, "run")]
    [InlineData("pose", 3f, "idle")]
    public void ConditionsOnBoolsFloatsAndIntsPickTheState(string parameter, float value, string expected)
    {
        using var game = Rigs.Boot(Walker());
        var animator = game.Animator();
        switch (parameter)
        {
            case "speed": animator.SetFloat(parameter, value); break;
            case "crouch": animator.SetBool(parameter, value != 0f); break;
            default: animator.SetInteger(parameter, (int)value); break;
        }

        // The second frame gives a wrong return transition the chance to show, for instance run
        // falling back to idle while pose is still 2.
        game.Frames(2);
        Assert.Equal(expected, game.State());
        Assert.Equal(expected == "idle" ? 0f : expected == "walk" ? 1f : 2f, game.Arm().LocalPosition.Y);
    }

    [Fact]
    public void AllConditionsOfATransitionMustHoldAndItIsTakenBackWhenTheyStop()
    {
        using var game = Rigs.Boot(Walker());
        var animator = game.Animator();
        animator.SetBool("crouch", true);
        animator.SetInteger("pose", 2);
        game.Frame();
        Assert.Equal("run", game.State());

        // With crouch off but pose still 2, only half of the way back to idle is met, so run must
        // hold until pose changes too.
        animator.SetBool("crouch", false);
        game.Frames(3);
        Assert.Equal("run", game.State());
        animator.SetInteger("pose", 0);
        game.Frame();
        Assert.Equal("idle", game.State());

        animator.SetFloat("speed", 1f);
        game.Frame();
        Assert.Equal("walk", game.State());
        animator.SetFloat("speed", 0f);
        game.Frame();
        Assert.Equal("idle", game.State());
    }

    /// <summary>
    /// The frame is exitTime × 60 for the one-second idle state. At 1.5 the switch comes on frame
    /// 90, halfway through the second loop, so exit time counts whole loops and is not wrapped to
    /// 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 15)]
    [InlineData(0.5f, 30)]
    [InlineData(0.9f, 54)]
    [InlineData(1.5f, 90)]
    public void AnExitTimeHoldsATransitionBackUntilTheSourceHasReachedIt(float exitTime, int frame)
    {
        var controller = Rigs.Machine(p => p.Bool("go"), l => l.Transition("idle", "walk", t => t.When("go").ExitTime(exitTime)));
        using var game = Rigs.Boot(controller);
        game.Animator().SetBool("go", true);

        game.Frames(frame - 1);
        Assert.Equal("idle", game.State());
        game.Frame();
        Assert.Equal("walk", game.State());
    }

    [Fact]
    public void APassedExitTimeStaysOpenForConditionsThatComeTrueLater()
    {
        var controller = Rigs.Machine(p => p.Bool("go"), l => l.Transition("idle", "walk", t => t.When("go").ExitTime(0.5f)));
        using var game = Rigs.Boot(controller);
        // Exit time 0.5 is reached on frame 30, so by frame 45 only the condition is missing. The
        // switch on frame 46 shows it does not wait for the next loop to reach 0.5 again, on frame
        // 90.
        game.Frames(45);
        Assert.Equal("idle", game.State());

        game.Animator().SetBool("go", true);
        game.Frame();
        Assert.Equal("walk", game.State());
    }

    [Fact]
    public void WithoutConditionsATransitionStartsAtItsExitTime()
    {
        var controller = Rigs.Machine(_ => { }, l => l.Transition("idle", "walk", t => t.ExitTime(0.75f)).Transition("walk", "run", t => t.ExitTime(2f)));
        using var game = Rigs.Boot(controller);
        game.Frames(44);
        Assert.Equal("idle", game.State());
        game.Frame();
        Assert.Equal("walk", game.State());
        // Walk's exit time is measured from its own entry, not from boot: two one-second loops are
        // 120 frames, so run starts on the 120th frame after the switch to walk.
        game.Frames(119);
        Assert.Equal("walk", game.State());
        game.Frame();
        Assert.Equal("run", game.State());
    }

    [Fact]
    public void TransitionsAreCheckedInOrderAndFromAnyStateFirst()
    {
        var controller = Rigs.Machine(
            p => p.Bool("go").Trigger("hurt"),
            l => l
                .Transition("idle", "walk", t => t.When("go"))
                .Transition("idle", "run", t => t.When("go"))
                .FromAnyState("run", t => t.When("hurt")));
        using var game = Rigs.Boot(controller);
        var animator = game.Animator();
        // Both transitions out of idle and the any-state one are open at once. The any-state one
        // wins although it was added last.
        animator.SetBool("go", true);
        animator.SetTrigger("hurt");
        game.Frame();
        Assert.Equal("run", game.State());

        // The first frame spent the hurt trigger, so back in idle only go is open. Both idle
        // transitions match it, and the one added first leads to walk.
        animator.Play("idle");
        game.Frame();
        Assert.Equal("walk", game.State());
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 3)]
    public void AnAnyStateTransitionRestartsItsOwnTargetOnlyWhenAllowed(bool toSelf, int starts)
    {
        var controller = new ControllerBuilder()
            .Trigger("hit")
            .Layer("base", l => l
                .State(new ClipBuilder("idle", 1f).Loop().Event(0f, "start").Build())
                .FromAnyState("idle", t =>
                {
                    t.When("hit");
                    if (toSelf)
                    {
                        t.ToSelf();
                    }
                }))
            .Build();
        using var game = Rigs.Boot(controller);
        // The 30 frames in total are half of the one-second clip, so looping adds no start events.
        // The count is one for the first entry plus one for each restart: 1 without ToSelf, 1 + 2
        // = 3 with it.
        game.Frames(10);
        game.Animator().SetTrigger("hit");
        game.Frames(10);
        game.Animator().SetTrigger("hit");
        game.Frames(10);

        Assert.Equal(starts, game.Listener().Names().Count(n => n == "start"));
    }

    [Fact]
    public void PlayStartsAStateAtOnceAndCancelsATransition()
    {
        var controller = Rigs.Machine(p => p.Bool("go"), l => l.Transition("idle", "walk", t => t.When("go").Fade(1f)));
        using var game = Rigs.Boot(controller);
        var animator = game.Animator();
        animator.SetBool("go", true);
        game.Frames(10);
        Assert.True(animator.IsInTransition());
        // During a fade the source stays the current state and the target is the next one.
        Assert.Equal("idle", animator.GetCurrentState().Name);
        Assert.Equal("walk", animator.GetNextState().Name);

        animator.SetBool("go", false);
        // The third argument is the normalized time to start from. State and time are checked
        // before any frame runs, so Play must act immediately.
        animator.Play("run", 0, 0.25f);
        Assert.False(animator.IsInTransition());
        Assert.Equal("run", game.State());
        Assert.Equal(0.25f, animator.GetCurrentState().NormalizedTime);
        game.Frame();
        // A height of exactly 2 is run's alone; a remnant of the cancelled blend would pull it
        // below.
        Assert.Equal(2f, game.Arm().LocalPosition.Y);
    }

    [Fact]
    public void StateInfoReportsLengthSpeedAndNormalizedTimePastOne()
    {
        var controller = new ControllerBuilder()
            .Float("pace", 2f)
            .Layer("base", l => l.State(Rigs.Hold("walk", 1f, length: 2f), s => s.Speed(0.5f).SpeedFrom("pace")))
            .Build();
        using var game = Rigs.Boot(controller);
        // The fixed speed 0.5 and the pace of 2 multiply to 1, so 150 frames play 2.5 s of a 2 s
        // clip, a normalized time of 1.25.
        game.Frames(150);

        var info = game.Animator().GetCurrentState();
        Assert.True(info.IsName("walk"));
        Assert.Equal(2f, info.Length);
        Assert.Equal(1f, info.Speed);
        Assert.True(info.Loop);
        Assert.Equal(1.25f, info.NormalizedTime, 4);
        Assert.True(game.Animator().HasState(0, "walk"));
        Assert.False(game.Animator().HasState(0, "run"));
        // A layer index past the last one gives false rather than an exception.
        Assert.False(game.Animator().HasState(1, "walk"));
    }
}
