/*
 * Checks Viz's figure in two ways: what her animator is playing in a given situation, and where
 * her limbs then are. `Reach` gets her into a situation through the game's own rules, for the
 * animator test, while `Posed` keeps the player away and sets a gait directly, so the limb tests
 * depend on the animation alone. Both return a booted `VizRoom` that the test must dispose. Poses
 * advance only as frames run, so every change is followed by a `Hold` before anything is measured.
 * The helpers at the end turn node positions and rotations into points and distances relative to
 * her figure.
 */
using System.Numerics;
using Tunnelgeist.Content.Companions;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;
using Xunit;

namespace Tunnelgeist.Tests.Game.Companions;

/// <summary>
/// Viz's figure as it moves: her animator plays what she does (walking off when wary, running when
/// panicking or going to her waiting place, standing there, cowering at the release, waving at the
/// farewell and standing again), and each animation puts her limbs where it should.
/// </summary>
public sealed class VizAnimationTests
{
    /// <summary>
    /// The situations `Reach` can produce. The last two share its `default` branch, so a member
    /// added without its own case would silently be treated as a farewell.
    /// </summary>
    public enum Doing
    {
        Wary,
        Panicking,
        RunningToWait,
        Waiting,
        Released,
        Waving,
        AfterTheWave,
    }

    /// <summary>Enough for a fade into a gait to be over.</summary>
    private const double Settle = 0.6;

    /// <summary>
    /// State and animation are checked separately because they can part: in the last two rows the
    /// state stays "goodbye" while the animation goes from the wave back to idle.
    /// </summary>
    [Theory]
    [InlineData(Doing.Wary, "walk", VizAnimations.Walk)]
    [InlineData(Doing.Panicking, "run", VizAnimations.Run)]
    [InlineData(Doing.RunningToWait, "run", VizAnimations.Run)]
    [InlineData(Doing.Waiting, "idle", VizAnimations.Idle)]
    [InlineData(Doing.Released, "cower", VizAnimations.Cower)]
    [InlineData(Doing.Waving, "goodbye", VizAnimations.Wave)]
    [InlineData(Doing.AfterTheWave, "goodbye", VizAnimations.Idle)]
    public void Her_animator_plays_what_she_does(Doing doing, string state, string playing)
    {
        using var room = Reach(doing);
        var viz = room.Viz;
        Assert.Equal(state, viz.state);
        Assert.True(viz.Node.ActiveSelf, "she is gone");
        var anim = Assert.IsType<Animator>(viz.anim);
        // During a fade the animator has a current and a next state, so the name compared below is
        // conclusive only once no transition is running.
        Assert.False(anim.IsInTransition(), $"still fading into {anim.GetNextState().Name}");
        Assert.Equal(playing, anim.GetCurrentState().Name);
    }

    [Fact]
    public void Cowering_she_crouches_with_her_feet_on_the_ground_and_her_hands_over_her_head()
    {
        using var room = Posed(VizAnimations.Idle, 1);
        var viz = room.Viz;
        // Her own standing height is the baseline for the crouch; checking it against the figure's
        // constant first keeps a wrong starting pose from making the drop look right.
        float standing = Height(viz, HeadCentre(viz));
        Assert.InRange(standing, VizFigure.HeadCentreY - 0.05f, VizFigure.HeadCentreY + 0.05f);

        viz.setAnim(VizAnimations.Cower);
        room.Hold(1);
        var head = HeadCentre(viz);
        Assert.True(Height(viz, head) < standing - VizAnimations.CrouchDrop, $"her head is {Height(viz, head)} high");
        foreach (var side in (string[])["L", "R"])
        {
            var hand = Hand(viz, side);
            Assert.True(hand.Y > head.Y, $"hand {side} is at {Height(viz, hand)}, below her head at {Height(viz, head)}");
            Assert.True(Horizontal(hand - head) < 0.2f, $"hand {side} is {Horizontal(hand - head)} beside her head");
            Assert.InRange(Height(viz, Foot(viz, side)), -0.04f, 0.06f);
        }
    }

    [Fact]
    public void Waving_her_right_hand_goes_up_above_her_head_while_the_left_hangs()
    {
        using var room = Posed(VizAnimations.Idle, 1);
        var viz = room.Viz;
        // The wave is fired as a trigger, not set as a gait like the others, so the 1.2 seconds
        // held must end while the arm is still up.
        viz.anim!.SetTrigger(VizAnimations.Wave);
        room.Hold(1.2);
        float top = VizFigure.HeadCentreY + VizFigure.HeadRadius;
        Assert.True(Height(viz, Hand(viz, "R")) > top, $"the waving hand is {Height(viz, Hand(viz, "R"))} high");
        Assert.True(Height(viz, Hand(viz, "L")) < VizFigure.WaistY, $"the other hand is {Height(viz, Hand(viz, "L"))} high");
    }

    [Theory]
    [InlineData(VizAnimations.Walk, VizAnimations.WalkStride, 0.12f)]
    [InlineData(VizAnimations.Run, VizAnimations.RunStride, 0.2f)]
    public void In_her_gaits_each_foot_swings_ahead_of_her_and_behind_against_the_other(string gait, float stride, float reach)
    {
        // The feet are sampled after every frame for `stride` seconds, so the extremes don't
        // depend on where in the gait the sampling began.
        using var room = Posed(gait, 1);
        var viz = room.Viz;
        float leftMost = float.MinValue, leftLeast = float.MaxValue, apartMost = 0f;
        for (double t = 0; t < stride; t += GameTime.FixedStep)
        {
            room.Hold(GameTime.FixedStep);
            float left = Ahead(viz, Foot(viz, "L")), right = Ahead(viz, Foot(viz, "R"));
            leftMost = Math.Max(leftMost, left);
            leftLeast = Math.Min(leftLeast, left);
            apartMost = Math.Max(apartMost, Math.Abs(left - right));
        }

        Assert.True(leftMost > reach && leftLeast < -reach, $"the left foot swings only from {leftLeast} to {leftMost}");
        // Rules out feet that swing together: the left could pass the check above with the right
        // beside it, but the gap would then stay near 0. Walking needs a gap over 0.24, running
        // over 0.4.
        Assert.True(apartMost > 2f * reach, $"the feet are at most {apartMost} apart");
    }

    [Theory]
    [InlineData(VizFamily.MotherName)]
    [InlineData(VizFamily.FatherName)]
    public void At_the_farewell_her_mother_and_father_sway_as_they_stand(string who)
    {
        using var room = VizRoom.Boot(may.farewellDue, gm => gm.sewerPhaseN = 7);
        var head = room.Viz.familyGoodbye.Find(who + "/pose/head")!;
        room.Hold(0.2);
        var before = head.Position;
        // Keeps the largest of ten distances, taken over 2 seconds, because a swaying head may be
        // back near its starting point at any single sample.
        float most = 0f;
        for (int i = 0; i < 10; i++)
        {
            room.Hold(0.2);
            most = Math.Max(most, Vector3.Distance(before, head.Position));
        }

        Assert.True(most > 0.02f, $"{who}'s head moves only {most}");
    }

    /// <summary>A room where she stands still far from the player, her gait set to <paramref name="gait"/>, held for <paramref name="seconds"/>.</summary>
    private static VizRoom Posed(string gait, double seconds)
    {
        var room = VizRoom.Boot();
        var viz = room.Viz;
        // She starts at (0, 0, -20), so the player is about 51 away, far outside the range in
        // which she reacts, and her fear can't replace the gait set below.
        room.PlacePlayer(new Vector3(-25f, 0f, 25f), viz.Node.Position);
        viz.wait = float.MaxValue;
        room.Hold(0.2);
        viz.setAnim(gait);
        room.Hold(seconds);
        return room;
    }

    private static VizRoom Reach(Doing doing)
    {
        switch (doing)
        {
            // At 6 she turns wary and at 3 she panics; `VizTests` brackets these limits between
            // 6.5 and 7.5, and between 3.5 and 4.5.
            case Doing.Wary or Doing.Panicking:
                {
                    var room = VizRoom.Boot();
                    room.PlacePlayer(VizRoom.Start + new Vector3(0f, 0f, doing == Doing.Wary ? 6f : 3f), VizRoom.Start);
                    room.Hold(Settle);
                    return room;
                }

            case Doing.RunningToWait or Doing.Waiting:
                {
                    // Booting in the middle of her talk sends her straight to the waiting place,
                    // 20 from her start, so after the short settling time she is still running.
                    var room = VizRoom.Boot(maySpirit.giftPhase);
                    room.Hold(Settle);
                    if (doing == Doing.Waiting)
                    {
                        var viz = room.Viz;
                        Assert.True(room.HoldUntil(() => viz.state == "idle", 30), "she never reached her waiting place");
                        // Her state turns "idle" before the run has faded out of the animator,
                        // hence the second settling time.
                        room.Hold(Settle);
                    }

                    return room;
                }

            case Doing.Released:
                {
                    var room = VizRoom.Boot(maySpirit.releasePhase, gm => gm.sewerPhaseN = 3);
                    var viz = room.Viz;
                    Assert.True(room.HoldUntil(() => viz.state == "idle", 30), "she never reached her waiting place");
                    // Watched from beyond her approach distance, so that she neither goes on to talk nor vanishes.
                    room.PlacePlayer(viz.Node.Position + new Vector3(0f, 0f, 6f), viz.Node.Position);
                    // Her spirit form is switched on by hand, since from here she never walks to
                    // her talking place. Question 0 is the one that releases her.
                    room.ShowSpirit();
                    room.AskAndListen(0);
                    room.Hold(Settle);
                    return room;
                }

            default:
                {
                    var room = VizRoom.Boot(may.farewellDue, gm => gm.sewerPhaseN = 7);
                    room.PlacePlayer(VizRoom.Farewell + new Vector3(0f, 0f, 5f), VizRoom.Farewell);
                    room.Gm.ghostCamOn = true;
                    // `hide` turning true marks the start of the wave, so both farewell cases are
                    // timed from it: `Settle` later she is waving, and `WaveSeconds` after that
                    // she stands again. The ghost camera must stay on, as switching it off makes
                    // her vanish.
                    Assert.True(room.HoldUntil(() => room.Viz.hide, 2), "she never waved");
                    room.Hold(doing == Doing.Waving ? Settle : VizAnimations.WaveSeconds + Settle);
                    return room;
                }
        }
    }

    /// <summary>
    /// A path that isn't found gives null, which surfaces as an exception where the caller first
    /// uses the part.
    /// </summary>
    private static SceneObject Part(may viz, string path) => viz.Node.Find(path)!;

    /// <summary>
    /// The centre lies `HeadRadius` up the head's own axis from its node, so the offset is rotated
    /// with it: a bowed head moves its centre forward as well as down.
    /// </summary>
    private static Vector3 HeadCentre(may viz)
    {
        var head = Part(viz, VizFigure.Head);
        return head.Position + Vector3.Transform(new Vector3(0f, VizFigure.HeadRadius, 0f), head.Rotation);
    }

    /// <summary>
    /// The hand is taken as the point `HandReach` down the forearm's own axis. Unrotated, that is
    /// straight below the node; with the forearm turned upside down, it is the same distance above.
    /// </summary>
    private static Vector3 Hand(may viz, string side)
    {
        var forearm = Part(viz, side == "L" ? VizFigure.ForearmL : VizFigure.ForearmR);
        return forearm.Position + Vector3.Transform(new Vector3(0f, -VizFigure.HandReach, 0f), forearm.Rotation);
    }

    /// <summary>
    /// Found like the hand, `ShinLength` down the shin's own axis, so a bent knee carries the foot
    /// with it.
    /// </summary>
    private static Vector3 Foot(may viz, string side)
    {
        var shin = Part(viz, side == "L" ? VizFigure.ShinL : VizFigure.ShinR);
        return shin.Position + Vector3.Transform(new Vector3(0f, -VizFigure.ShinLength, 0f), shin.Rotation);
    }

    /// <summary>Height above her feet' ground (her figure's origin).</summary>
    private static float Height(may viz, Vector3 point) => point.Y - viz.Node.Position.Y;

    /// <summary>How far ahead of her middle a point lies, along where she faces.</summary>
    private static float Ahead(may viz, Vector3 point) => Vector3.Dot(point - viz.Node.Position, viz.Node.Forward);

    /// <summary>
    /// Ignores height, so a hand at (0.1, 0.9, 0) from the head counts as 0.1 beside it.
    /// </summary>
    private static float Horizontal(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
