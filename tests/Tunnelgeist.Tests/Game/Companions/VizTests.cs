/*
 * Tests how Viz's figure reacts to the player, by placing the player at measured distances,
 * holding frames and reading her fear, state, place and counters. Her reactions run only as frames
 * pass: a hold of two frames judges a distance before she has moved much, while longer holds let
 * her flee, travel or wave. Scripted behaviour overrides fear, so several tests check `avoidState`
 * together with `scriptedPos` or `state`. `CornerHer` does the repeated work of trapping her in
 * the floor's corner.
 */
using System.Numerics;
using Tunnelgeist.Engine;
using Xunit;

namespace Tunnelgeist.Tests.Game.Companions;

/// <summary>
/// Viz's figure: her fear by the player's distance, fleeing and being cornered, the scripted waiting
/// and talking places, and the farewell seen through the ghost camera.
/// </summary>
public sealed class VizTests
{
    /// <summary>Where the player stands to leave her calm.</summary>
    private static readonly Vector3 Far = new(-25f, 0f, -25f);

    /// <summary>
    /// The limits differ by direction, so she doesn't flicker between two moods. She turns wary
    /// somewhere between 7.5 and 6.5 but calms only between 13.5 and 14.5; at 4.5 she stays wary if
    /// she was wary and panicking if she was panicking.
    /// </summary>
    [Theory]
    [InlineData(may.calm, 7.5f, may.calm, false)]
    [InlineData(may.calm, 6.5f, may.wary, false)]
    [InlineData(may.wary, 4.5f, may.wary, false)]
    [InlineData(may.wary, 3.5f, may.panicking, true)]
    [InlineData(may.panicking, 4.5f, may.panicking, true)]
    [InlineData(may.panicking, 5.5f, may.wary, false)]
    [InlineData(may.wary, 13.5f, may.wary, false)]
    [InlineData(may.wary, 14.5f, may.calm, false)]
    [InlineData(may.scripted, 1f, may.scripted, false)]
    public void Her_fear_rises_and_falls_with_the_players_distance(int from, float distance, int to, bool running)
    {
        using var room = VizRoom.Boot();
        var viz = room.Viz;
        // The three fields describe one mood and are set together, so that she starts as if she
        // had come to it by herself.
        viz.avoidState = from;
        viz.running = from == may.panicking;
        viz.avoidPlayer = from > may.calm;
        room.PlacePlayer(viz.Node.Position + new Vector3(0f, 0f, distance), viz.Node.Position);
        room.Hold(2 * GameTime.FixedStep);
        Assert.Equal(to, viz.avoidState);
        Assert.Equal(running, viz.running);
        Assert.Equal(to > may.calm, viz.avoidPlayer);
    }

    [Theory]
    [InlineData(6f, "walk")]
    [InlineData(3f, "run")]
    public void Approached_she_gets_away_walking_when_wary_and_running_when_panicking(float distance, string gait)
    {
        using var room = VizRoom.Boot();
        room.PlacePlayer(VizRoom.Start + new Vector3(0f, 0f, distance), VizRoom.Start);
        room.Hold(0.5);
        Assert.Equal(gait, room.Viz.state);
        room.Hold(2);
        // She must have gained more than 2 on the player, who stands still: beyond 8 when
        // approached to 6, beyond 5 when approached to 3.
        Assert.True(room.Distance() > distance + 2f, $"she is {room.Distance()} from the player");
    }

    [Theory]
    [InlineData(1.0, true)]
    [InlineData(6.0, false)]
    public void Cornered_once_she_escapes_and_cornered_again_before_it_wears_off_she_runs_to_her_waiting_place(double gap, bool gives)
    {
        using var room = VizRoom.Boot();
        var viz = room.Viz;
        CornerHer(room);
        Assert.Equal(1, viz.corneredN);
        Assert.False(viz.scriptedPos);
        Assert.Equal("run", viz.state);

        room.PlacePlayer(Far, VizRoom.Corner);
        room.Hold(gap);
        // The count wears off after `cornerDecay` seconds, which lies between the two gaps. After
        // 1 second it is still 1, so the next cornering makes her give up; after 6 it is back to
        // 0, so the next is a first one again and she merely panics.
        Assert.Equal(gap > may.cornerDecay ? 0 : 1, viz.corneredN);
        CornerHer(room);
        Assert.Equal(gives, viz.scriptedPos);
        Assert.Equal(gives ? may.scripted : may.panicking, viz.avoidState);
        if (gives)
        {
            Assert.Equal(VizRoom.Waiting, viz.nav.Destination);
        }
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void A_talk_under_way_starts_at_her_waiting_place_where_she_waits_until_the_player_comes_near_then_talks_at_her_talking_place(int phase)
    {
        using var room = VizRoom.Boot(phase);
        var viz = room.Viz;
        // Both conditions are needed, as "idle" alone would also be true of her standing anywhere
        // else.
        Assert.True(room.HoldUntil(() => viz.state == "idle" && Vector3.Distance(viz.Node.Position, VizRoom.Waiting) < 0.5f, 30), "she never reached her waiting place");
        // Nothing but the player's approach may end the wait, so five seconds with the player away
        // must change nothing.
        room.Hold(5);
        Assert.Equal("idle", viz.state);
        Assert.Equal(may.waitingPlace, viz.scriptedPosN);
        Assert.False(viz.maySpirit.ActiveSelf);

        room.PlacePlayer(VizRoom.Waiting + new Vector3(-3f, 0f, 0f), VizRoom.Waiting);
        Assert.True(room.HoldUntil(() => viz.state == "talk", 30), "she never went to talk");
        // Measured at her navigation agent, since that is where her spirit form has to appear, as
        // the check two lines on confirms.
        Assert.True(Vector3.Distance(viz.nav.Node.Position, VizRoom.Talking) < 0.5f);
        Assert.True(viz.maySpirit.ActiveSelf);
        Assert.True(Vector3.Distance(viz.nav.Node.Position, viz.maySpirit.Position) < 0.1f);

        // Scripted, she no longer shies away however near the player comes.
        room.PlacePlayer(viz.Node.Position + new Vector3(1f, 0f, 0f), viz.Node.Position);
        room.Hold(2);
        Assert.Equal("talk", viz.state);
    }

    [Theory]
    [InlineData(0, "idle", may.calm)]
    [InlineData(1, "idle", may.calm)]
    [InlineData(4, "idle", may.calm)]
    [InlineData(5, "goodbye", may.scripted)]
    public void The_sewer_loads_her_by_her_phase(int phase, string state, int fear)
    {
        // No frames are held after the boot, so this sees how loading left her, before she can
        // move; that is why her position can be compared exactly. Phases 2 and 3, which send her
        // to the waiting place, have their own test.
        using var room = VizRoom.Boot(phase);
        var viz = room.Viz;
        Assert.Equal(state, viz.state);
        Assert.Equal(fear, viz.avoidState);
        Assert.Equal(phase == may.farewellDue, viz.familyGoodbye.ActiveSelf);
        Assert.Equal(phase == may.farewellDue ? VizRoom.Farewell : VizRoom.Start, viz.Node.Position);
    }

    [Theory]
    [InlineData(12f, false)]
    [InlineData(9f, true)]
    public void At_the_farewell_she_waves_once_when_seen_near_enough_through_the_ghost_camera_and_her_orb_is_saved(float distance, bool waves)
    {
        using var room = VizRoom.Boot(may.farewellDue, gm => gm.sewerPhaseN = 7, withSaves: true);
        var viz = room.Viz;
        int orbs = room.Gm.orbsN;
        room.PlacePlayer(VizRoom.Farewell + new Vector3(0f, 0f, distance), VizRoom.Farewell);
        room.Gm.ghostCamOn = true;
        room.Hold(3);
        if (waves)
        {
            // The orb counts only once it has flown to the player, so the test waits for the
            // number to change instead of reading it after a fixed time.
            Assert.True(room.HoldUntil(() => room.Gm.orbsN != orbs, 10), "her orb never reached the player");
        }

        Assert.Equal(waves, viz.hide);
        Assert.Equal(waves ? may.farewellDone : may.farewellDue, room.Gm.sewerSpiritPhase[maySpirit.spiritN]);
        Assert.Equal(waves ? may.farewellPhase : 7, room.Gm.sewerPhaseN);
        Assert.Equal(waves ? orbs + may.farewellValue : orbs, room.Gm.orbsN);
        // She stays in both cases: the wave alone doesn't remove her while the ghost camera is on.
        Assert.True(viz.Node.ActiveSelf);
        if (waves)
        {
            var saved = room.Room.Saved();
            Assert.Equal(orbs + may.farewellValue, saved.orbsN);
            Assert.Equal(may.farewellDone, saved.sewerSpiritPhase![maySpirit.spiritN]);

            // Once: the next sight gives nothing more.
            room.Hold(3);
            Assert.Equal(orbs + may.farewellValue, room.Gm.orbsN);
        }
    }

    [Fact]
    public void After_the_wave_the_ghost_camera_off_makes_her_and_her_family_vanish_at_once()
    {
        using var room = VizRoom.Boot(may.farewellDue, gm => gm.sewerPhaseN = 7);
        var viz = room.Viz;
        room.PlacePlayer(VizRoom.Farewell + new Vector3(0f, 0f, 5f), VizRoom.Farewell);
        room.Gm.ghostCamOn = true;
        room.Hold(0.5);
        Assert.True(viz.hide);
        Assert.True(viz.familyGoodbye.ActiveSelf);
        // `hide` is already set, so switching off the camera is the only thing left to wait for;
        // two frames leave no room for a delayed exit.
        room.Gm.ghostCamOn = false;
        room.Hold(2 * GameTime.FixedStep);
        Assert.False(viz.Node.ActiveSelf);
        Assert.False(viz.familyGoodbye.ActiveSelf);
    }

    /// <summary>Calms her with the player far away, puts her in the floor's corner and the player next to her, and holds until she is cornered.</summary>
    private static void CornerHer(VizRoom room)
    {
        // The count is remembered because she may have been cornered before.
        var viz = room.Viz;
        int before = viz.corneredN;
        room.PlacePlayer(Far, VizRoom.Corner);
        room.Hold(3 * GameTime.FixedStep);
        // Each cornering must start from calm, or fear left over from the last one could decide
        // the outcome.
        Assert.Equal(may.calm, viz.avoidState);
        room.PlaceViz(VizRoom.Corner);
        // The player stands about 2.1 away on the diagonal, within panic range and between her and
        // the open floor.
        room.PlacePlayer(viz.Node.Position - new Vector3(1.5f, 0f, 1.5f), viz.Node.Position);
        // Either sign will do: a first cornering raises the count, while one that makes her give
        // up shows in `scriptedPos`.
        Assert.True(room.HoldUntil(() => viz.corneredN > before || viz.scriptedPos, 5), "she was never cornered");
    }
}
