/*
 * Tests how an animator's playback position follows time, speeds, enabling and controller changes.
 * Each test boots a rig through Rigs, changes one or more settings, steps the game by frames or
 * seconds, then reads the arm's position, the state's normalized time or the events the Listener
 * heard. The Slide clip moves the arm one unit per second, so at normal speed the X position
 * equals the seconds played.
 */
using System.Numerics;
using Tunnelgeist.Engine.Animation;
using Xunit;

namespace Tunnelgeist.Tests.Engine.Animation;

/// <summary>Playback follows game time × the animator's speed × the state's speed, and only while the animator is on.</summary>
public sealed class PlaybackTimeTests
{
    /// <summary>A 2 s looping slide of the arm from 0 to 2 along X, with an event each second.</summary>
    private static AnimatorController Slide() => new ControllerBuilder()
        .Float("pace", 1f)
        .Layer("base", l => l.State(
            new ClipBuilder("slide", 2f).Loop().Position("arm", (0f, Vector3.Zero), (2f, new Vector3(2f, 0f, 0f))).Event(1f, "step").Build(),
            s => s.SpeedFrom("pace")))
        .Build();

    /// <summary>
    /// Expected X is 0.5 s × timeScale × speed × pace × 1 unit per second. In the last row 0.5 × 2
    /// × 0.5 × 0.5 gives 0.25. Every result stays below 2, so the loop never wraps.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0.5f)]
    [InlineData(2f, 1f, 1f, 1f)]
    [InlineData(1f, 0.5f, 1f, 0.25f)]
    [InlineData(1f, 1f, 3f, 1.5f)]
    [InlineData(0.5f, 2f, 0.5f, 0.25f)]
    public void PlaybackRunsOnGameTimeTimesTheAnimatorsAndTheStatesSpeed(float speed, float timeScale, float pace, float x)
    {
        using var game = Rigs.Boot(Slide());
        game.Runtime.Time.TimeScale = timeScale;
        game.Animator().Speed = speed;
        game.Animator().SetFloat("pace", pace);
        game.Seconds(0.5);

        Assert.Equal(x, game.Arm().LocalPosition.X, 4);
    }

    [Theory]
    [InlineData("speed")]
    [InlineData("timeScale")]
    [InlineData("pace")]
    public void ZeroFreezesTimeEventsAndFades(string what)
    {
        var controller = new ControllerBuilder()
            .Float("pace", 1f)
            .Trigger("go")
            .Layer("base", l => l
                .State(new ClipBuilder("slide", 2f).Loop().Position("arm", (0f, Vector3.Zero), (2f, new Vector3(2f, 0f, 0f))).Event(1f, "step").Build(), s => s.SpeedFrom("pace"))
                .State(Rigs.Hold("still", 5f))
                .Transition("slide", "still", t => t.When("go").Fade(1f)))
            .Build();
        using var game = Rigs.Boot(controller);
        var animator = game.Animator();
        game.Seconds(0.5);
        // The fade is started only for speed and timeScale. Pace feeds just the slide state, so
        // that case checks a lone state with no transition running.
        if (what != "pace")
        {
            animator.SetTrigger("go");
            game.Frame();
        }

        var before = game.Arm().LocalPosition;
        var state = animator.GetCurrentState();
        switch (what)
        {
            case "speed": animator.Speed = 0f; break;
            case "timeScale": game.Runtime.Time.TimeScale = 0f; break;
            default: animator.SetFloat("pace", 0f); break;
        }

        // Three seconds would carry the slide past its event at 1 s and finish the 1 s fade, so
        // anything not frozen shows up below.
        game.Seconds(3);
        Assert.Equal(before, game.Arm().LocalPosition);
        Assert.Equal(state.NormalizedTime, animator.GetCurrentState().NormalizedTime);
        Assert.Equal(state.Name, animator.GetCurrentState().Name);
        Assert.Equal(what != "pace", animator.IsInTransition());
        Assert.Empty(game.Listener().heard);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnAnimatorSwitchedOffOrOnAnInactiveObjectHoldsAndGoesOnFromThereWhenBack(bool switchObject)
    {
        using var game = Rigs.Boot(Slide());
        var animator = game.Animator();
        game.Seconds(0.5);
        Assert.Equal(1, game.Runtime.Animation.Count);

        if (switchObject)
        {
            game.Object("rig").SetActive(false);
        }
        else
        {
            animator.Enabled = false;
        }

        game.Seconds(2);
        Assert.Equal(0, game.Runtime.Animation.Count);
        Assert.Equal(0.25f, animator.GetCurrentState().NormalizedTime, 4);

        // Both switches are put back whichever one was used; the other is already on.
        game.Object("rig").SetActive(true);
        animator.Enabled = true;
        game.Seconds(0.5);
        Assert.Equal(1, game.Runtime.Animation.Count);
        Assert.Equal(0.5f, animator.GetCurrentState().NormalizedTime, 4);
        Assert.Equal(1f, game.Arm().LocalPosition.X, 4);
        // The event at 1 s of clip time falls on frame 180: 30 frames played, 120 held, 30 played.
        // The held frames count in FrameCount but not in the clip.
        Assert.Equal(["step@180"], game.Listener().heard);
    }

    [Fact]
    public void ADestroyedAnimatorLeavesTheSystem()
    {
        using var game = Rigs.Boot(Slide());
        game.Frame();
        game.Object("rig").Destroy();
        game.Frame();
        Assert.Equal(0, game.Runtime.Animation.Count);
        game.Frames(5);
    }

    [Fact]
    public void ANewControllerStartsAfresh()
    {
        using var game = Rigs.Boot(Slide());
        var animator = game.Animator();
        animator.SetFloat("pace", 3f);
        game.Seconds(0.5);

        // The new controller brings its own default pace of 1 and starts at time zero before any
        // frame runs. Had the pace of 3 carried over, the arm would end at 1.5 instead of 0.5.
        animator.Controller = Slide();
        Assert.Equal(1f, animator.GetFloat("pace"));
        Assert.Equal(0f, animator.GetCurrentState().NormalizedTime);
        game.Seconds(0.5);
        Assert.Equal(0.5f, game.Arm().LocalPosition.X, 4);
    }

    /// <summary>
    /// NaN has a row of its own because it compares false with everything, so a plain "less than
    /// zero" test would let it in.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void AnAnimatorsSpeedIsZeroOrMore(float speed)
    {
        using var game = Rigs.Boot(Slide());
        Assert.Throws<ArgumentOutOfRangeException>(() => game.Animator().Speed = speed);
    }
}
