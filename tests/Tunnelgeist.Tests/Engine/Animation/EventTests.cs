/*
 * Fixes the exact frame on which clip events are heard, through loops, clip ends, starts part way,
 * fades and state changes made by an event itself. The rig's Listener writes each one down as name
 * and frame number, and the tests compare the whole list, so a missing, doubled or misordered
 * event fails. At 60 frames a second, an event at 0.5 s of a state entered at the start is heard
 * on frame 30.
 */
using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Hosting;
using Xunit;

namespace Tunnelgeist.Tests.Engine.Animation;

public sealed class EventTests
{
    /// <summary>One state of a 1 s clip sliding the arm from 0 to 1 along X, with events at its start, middle and end.</summary>
    private static AnimatorController Slide(bool loop) => new ControllerBuilder()
        .Layer("base", l => l.State(new ClipBuilder("slide", 1f)
            .Loop(loop)
            .Position("arm", (0f, Vector3.Zero), (1f, Vector3.UnitX))
            .Event(0f, "start")
            .Event(0.5f, "step")
            .Event(1f, "end")
            .Build()))
        .Build();

    /// <summary>
    /// An event at 0 is heard on the first frame, as there is no earlier one to carry it. At frame
    /// 60 one loop ends and the next begins, and the end event has to come before the start event.
    /// </summary>
    [Fact]
    public void ALoopingStateFiresEachEventOncePerLoop()
    {
        using var game = Rigs.Boot(Slide(loop: true));
        game.Frames(130);

        Assert.Equal(["start@1", "step@30", "end@60", "start@60", "step@90", "end@120", "start@120"], game.Listener().heard);
    }

    [Fact]
    public void ANonLoopingStateFiresItsEventsOnceIncludingTheOneAtItsEndAndHoldsItsLastPose()
    {
        using var game = Rigs.Boot(Slide(loop: false));
        game.Frames(200);

        Assert.Equal(["start@1", "step@30", "end@60"], game.Listener().heard);
        Assert.Equal(1f, game.Arm().LocalPosition.X);
        // Normalized time keeps counting after the clip has ended and its pose is held: 200 frames
        // of a 1 s clip give about 3.33.
        Assert.True(game.Animator().GetCurrentState().NormalizedTime > 3f);
    }

    /// <summary>
    /// From 0.5, the event at 0.75 is 15 frames away and is heard on frame 16, since frame 1 stands
    /// still. Looping adds the start at frame 31, and frame 40 stops at 1.15, short of the next
    /// step at 1.25. Starting exactly on an event, at 0.75, fires it at once.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, "hit@16")]
    [InlineData(true, 0.5f, "hit@16 start@31")]
    [InlineData(false, 0.75f, "hit@1")]
    public void AStatePlayedPartWayShowsThatPoseAtOnceAndSkipsTheEventsBefore(bool loop, float playAt, string heard)
    {
        var controller = new ControllerBuilder()
            .Layer("base", l => l.State(new ClipBuilder("slide", 1f)
                .Loop(loop)
                .Position("arm", (0f, Vector3.Zero), (1f, Vector3.UnitX))
                .Event(0f, "start")
                .Event(0.25f, "step")
                .Event(0.75f, "hit")
                .Build()))
            .Build();
        using var game = Rigs.Boot(controller);
        var animator = game.Animator();
        // Speed zero holds time still for one frame, so the pose can be compared exactly with the
        // point asked for.
        animator.Speed = 0f;
        animator.Play("slide", 0, playAt);
        game.Frame();
        Assert.Equal(playAt, game.Arm().LocalPosition.X);

        animator.Speed = 1f;
        game.Frames(39);
        Assert.Equal(heard.Split(' '), game.Listener().heard);
    }

    [Fact]
    public void EventsOfTheStateBeingFadedOutKeepFiringDuringTheFade()
    {
        var controller = new ControllerBuilder()
            .Trigger("go")
            .Layer("base", l => l
                .State(new ClipBuilder("walk", 1f).Loop().Event(0.5f, "step").Build())
                .State(new ClipBuilder("stop", 1f).Loop().Event(0.1f, "hit").Build())
                .Transition("walk", "stop", t => t.When("go").Fade(1f)))
            .Build();
        using var game = Rigs.Boot(controller);
        game.Frames(60);
        // The trigger is taken on frame 61, where stop begins at 0. Its event at 0.1 s is 6 frames
        // on, at 67, and comes round again at 127.
        game.Animator().SetTrigger("go");
        game.Frames(120);

        // walk steps at 30 and 90 (inside the fade, which ends at 121) but not at 150; stop hits from 61 on.
        Assert.Equal(["step@30", "hit@67", "step@90", "hit@127"], game.Listener().heard);
    }

    [Fact]
    public void AnEventMayPlayAnotherState()
    {
        var controller = new ControllerBuilder()
            .Layer("base", l => l
                .State(new ClipBuilder("wind", 0.5f).Event(0.25f, "switchState").Build())
                .State(Rigs.Hold("after", 4f)))
            .Build();
        using var game = Rigs.Boot(controller);
        // Tells the listener which state to play when "switchState" reaches it. Play is then
        // called while the animator is still handing out events, which must neither repeat the
        // event nor lose the change.
        game.Listener().next = "after";
        game.Frames(20);

        Assert.Equal(["switch@15"], game.Listener().heard);
        Assert.Equal("after", game.State());
        Assert.Equal(4f, game.Arm().LocalPosition.Y);
    }

    [Fact]
    public void EveryBehaviourOnTheObjectWithTheOperationHearsTheEvent()
    {
        var controller = new ControllerBuilder()
            .Layer("base", l => l.State(new ClipBuilder("ping", 1f).Event(0.5f, "step").Build()))
            .Build();
        // The rig already carries one Listener, so the one added here makes two, and each must
        // hear the step once.
        using var game = Rigs.Boot(controller, dress: (_, rig) => rig.Add(new Listener()));
        game.Frames(40);

        var listeners = new List<Listener>();
        game.Object("rig").GetAll(listeners);
        Assert.Equal(2, listeners.Count);
        Assert.All(listeners, l => Assert.Equal(["step@30"], l.heard));
    }

    private static TestDriver BootWithUnheardEvent(bool strict) => Rigs.Boot(
        new ControllerBuilder()
            .Layer("base", l => l.State(new ClipBuilder("hum", 0.5f).Loop().Event(0.25f, "ghostly").Build()))
            .Build(),
        strict);

    [Fact]
    public void AnEventNoBehaviourHasIsAContentErrorInTests()
    {
        using var game = BootWithUnheardEvent(strict: true);
        // Fourteen frames must pass quietly; the event at 0.25 s falls on the fifteenth, which is
        // the one that throws.
        game.Frames(14);
        var e = Assert.Throws<ContentException>(game.Frame);
        Assert.Contains("'ghostly'", e.Message);
        Assert.Contains("rig", e.Message);
    }

    [Fact]
    public void AnEventNoBehaviourHasIsLoggedOnceInPlayAndPlaybackGoesOn()
    {
        using var game = BootWithUnheardEvent(strict: false);
        game.Frames(120);

        Assert.Single(game.LogLines, l => l.Contains("'ghostly'", StringComparison.Ordinal));
        // Two seconds of a 0.5 s loop make 4 rounds, so the event was passed four times for a
        // single log line, and no time was lost over it.
        Assert.Equal(4f, game.Animator().GetCurrentState().NormalizedTime, 3);
    }
}
