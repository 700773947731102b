/*
 * Pins down the numbers that come out when two states fade into each other and when one layer lies
 * over another. Each test boots a rig with a small controller, drives its Animator by trigger,
 * bool or direct call, steps whole frames and reads the pose of the arm. Clips mostly hold a
 * single key, so a value read in mid-blend depends on the weights alone. Frames last 1/60 s, which
 * turns the frame counts into fade progress.
 */
using System.Numerics;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Mathematics;
using Xunit;

namespace Tunnelgeist.Tests.Engine.Animation;

/// <summary>Cross-fades between states and layers over one another.</summary>
public sealed class BlendTests
{
    /// <summary>"rest" lifts the arm and leaves it unturned; "turned" turns it 90° and leaves its height alone.</summary>
    private static AnimatorController Turner(float fade) => new ControllerBuilder()
        .Trigger("turn")
        .Layer("base", l => l
            .State(new ClipBuilder("rest", 1f).Loop().Yaw("arm", (0f, 0f)).Position("arm", (0f, new Vector3(0f, 1f, 0f))).Build())
            .State(new ClipBuilder("turned", 1f).Loop().Rotation("arm", (0f, Rotation.FromYaw(90f))).Build())
            .Transition("rest", "turned", t => t.When("turn").Fade(fade)))
        .Build();

    /// <summary>
    /// The fade lasts 1 s, or 60 frames, so 15 frames give a progress of 0.25: yaw is 90 * 0.25 =
    /// 22.5, and height goes from 1 toward its rest of 0, giving 0.75. Cases must stay below 60
    /// frames, as the test also asserts that the fade is still running.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 1f)]
    [InlineData(15, 22.5f, 0.75f)]
    [InlineData(30, 45f, 0.5f)]
    [InlineData(45, 67.5f, 0.25f)]
    public void ACrossFadeTurnsAChildSphericallyAndBlendsWhatOnlyTheSourceAnimatesTowardItsRest(int framesIntoFade, float yaw, float height)
    {
        using var game = Rigs.Boot(Turner(1f));
        game.Animator().SetTrigger("turn");
        // This frame takes the trigger and starts the fade at zero progress, which is why the case
        // of 0 further frames still shows the source pose.
        game.Frame();
        game.Frames(framesIntoFade);

        Assert.True(game.Animator().IsInTransition());
        Assert.Equal(yaw, game.ArmYaw(), 2);
        Assert.Equal(height, game.Arm().LocalPosition.Y, 4);
    }

    [Fact]
    public void ACrossFadeEndsInTheTargetWithWhatItDoesNotAnimateBackAtRest()
    {
        using var game = Rigs.Boot(Turner(0.5f));
        game.Animator().SetTrigger("turn");
        game.Frame();
        game.Frames(30);

        Assert.False(game.Animator().IsInTransition());
        Assert.Equal("turned", game.State());
        Assert.Equal(90f, game.ArmYaw(), 3);
        Assert.Equal(0f, game.Arm().LocalPosition.Y);
    }

    [Fact]
    public void BothStatesAdvanceDuringAFade()
    {
        var slide = new ControllerBuilder()
            .Trigger("go")
            .Layer("base", l => l
                .State(new ClipBuilder("a", 1f).Position("arm", (0f, Vector3.Zero), (1f, new Vector3(1f, 0f, 0f))).Build())
                .State(new ClipBuilder("b", 1f).Position("arm", (0f, Vector3.Zero), (1f, new Vector3(0f, 0f, 1f))).Build())
                .Transition("a", "b", t => t.When("go").Fade(0.5f)))
            .Build();
        using var game = Rigs.Boot(slide);
        game.Frames(29);
        // State a has run 29 frames and reaches 0.5 in the next one, where b starts at 0. Fifteen
        // frames later the fade is half done, so each axis shows half of its clip's position: 0.75
        // * 0.5 on X and 0.25 * 0.5 on Z.
        game.Animator().SetTrigger("go");
        game.Frame();
        game.Frames(15);

        // a is at 0.75 of its clip, b at 0.25, a quarter of a second into a half-second fade.
        var p = game.Arm().LocalPosition;
        Assert.Equal(0.375f, p.X, 3);
        Assert.Equal(0.125f, p.Z, 3);
        Assert.Equal(0.75f, game.Animator().GetCurrentState().NormalizedTime, 3);
        Assert.Equal(0.25f, game.Animator().GetNextState().NormalizedTime, 3);
    }

    [Fact]
    public void CrossFadeByNameBlendsLikeATransition()
    {
        using var game = Rigs.Boot(Turner(1f));
        // The 0.5 s passed here counts, not the 1 s of the controller's own transition. The fade
        // starts with the call, so the first frame already advances it and 15 of 30 frames give
        // 45°; a trigger needs one frame more to be taken.
        game.Animator().CrossFade("turned", 0.5f);
        game.Frames(15);
        Assert.Equal(45f, game.ArmYaw(), 2);
        game.Frames(15);
        Assert.False(game.Animator().IsInTransition());
        Assert.Equal(90f, game.ArmYaw(), 3);
    }

    /// <summary>
    /// The upper layer animates only the arm's position, while the hand's yaw belongs to the base
    /// layer alone. "wave" names both a bool parameter and a state; the bool moves the upper layer
    /// into that state and back to the empty "none".
    /// </summary>
    private static AnimatorController Layered(float upperWeight) => new ControllerBuilder()
        .Bool("wave")
        .Layer("base", l => l
            .State(new ClipBuilder("stand", 1f).Loop()
                .Position("arm", (0f, new Vector3(0f, 1f, 0f)))
                .Yaw("arm/hand", (0f, 10f))
                .Build()))
        .Layer("gesture", l => l
            .Weight(upperWeight)
            .State("none")
            .State(new ClipBuilder("wave", 1f).Loop().Position("arm", (0f, new Vector3(0f, 3f, 0f))).Build())
            .Transition("none", "wave", t => t.When("wave"))
            .Transition("wave", "none", t => t.WhenNot("wave")))
        .Build();

    /// <summary>
    /// Height runs from the base layer's 1 to the upper layer's 3 by weight: 0.5 gives 1 + 0.5 * (3
    /// - 1) = 2.
    /// </summary>
    [Theory]
    [InlineData(1f, 3f)]
    [InlineData(0.5f, 2f)]
    [InlineData(0f, 1f)]
    public void ALaterLayerOverridesWhatItAnimatesByItsWeight(float weight, float height)
    {
        using var game = Rigs.Boot(Layered(weight));
        game.Animator().SetBool("wave", true);
        game.Frames(2);

        Assert.Equal(height, game.Arm().LocalPosition.Y, 4);
        Assert.Equal(10f, Rotation.YawOf(game.Object("rig/arm/hand").LocalRotation), 3);
    }

    [Fact]
    public void ALayerWaitingInAnEmptyStateLeavesTheLayersBelowAlone()
    {
        using var game = Rigs.Boot(Layered(1f));
        game.Frames(2);
        Assert.Equal(1f, game.Arm().LocalPosition.Y);

        game.Animator().SetBool("wave", true);
        game.Frames(2);
        Assert.Equal(3f, game.Arm().LocalPosition.Y);
        game.Animator().SetBool("wave", false);
        game.Frames(2);
        Assert.Equal(1f, game.Arm().LocalPosition.Y);
    }

    [Fact]
    public void ALayerWeightSetInPlayBlendsAndAWeightOfZeroGivesThePropertyBack()
    {
        using var game = Rigs.Boot(Layered(1f));
        var animator = game.Animator();
        animator.SetBool("wave", true);
        game.Frames(2);
        // At a weight of 0.25 the height is 1 + 0.25 * (3 - 1) = 1.5. Layers are numbered in the
        // order they are declared, so "gesture" is the 1 used further down.
        animator.SetLayerWeight(animator.GetLayerIndex("gesture"), 0.25f);
        game.Frame();
        Assert.Equal(1.5f, game.Arm().LocalPosition.Y, 4);

        animator.SetLayerWeight(1, 0f);
        game.Frame();
        Assert.Equal(1f, game.Arm().LocalPosition.Y);
        Assert.Equal(0f, animator.GetLayerWeight(1));
    }

    [Fact]
    public void APropertyNoStateAnimatesAnyMoreReturnsToItsRestValueOnceAndIsThenLeftToTheGame()
    {
        var controller = new ControllerBuilder()
            .Layer("base", l => l
                .State(Rigs.Hold("lifted", 2f))
                .State("empty"))
            .Build();
        // The arm is raised to 0.5 before the first frame, so that height, and not zero, is the
        // rest value the animator has to give back.
        using var game = Rigs.Boot(controller, dress: (_, rig) => rig.Find("arm")!.LocalPosition = new Vector3(0f, 0.5f, 0f));
        game.Frame();
        Assert.Equal(2f, game.Arm().LocalPosition.Y);

        game.Animator().Play("empty");
        game.Frame();
        Assert.Equal(0.5f, game.Arm().LocalPosition.Y);
        // Written after the rest value has come back. If the animator kept restoring it each
        // frame, the 7 would be lost within the next three.
        game.Arm().LocalPosition = new Vector3(0f, 7f, 0f);
        game.Frames(3);
        Assert.Equal(7f, game.Arm().LocalPosition.Y);
    }
}
