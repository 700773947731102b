/*
 * Checks how the stored story phase shapes a level, mostly by comparing one text that describes
 * the whole state. State writes that text from the level and the game state, and the tables give
 * the expected text for the sewer and the gun shop. A typical test sets the phase before Boot,
 * compares after the start, calls updatePhase and compares again, so anything that adds up on a
 * second application shows as a difference. The other tests cover what the text leaves out:
 * possessions, an advanced gas trap, jump scares, the ghost dimension and the timed hints.
 */
using System.Globalization;
using System.Numerics;
using Tunnelgeist.Engine;
using Xunit;

namespace Tunnelgeist.Tests.Game.Level;

/// <summary>
/// The story phases: a level start applies the stored phase, and every raise applies it again at once,
/// so each phase applied a second time must leave the level as the first time did.
/// </summary>
public sealed class PhaseTests
{
    /// <summary>
    /// One digit for each object in array order, so 110111 means that the object at index 2 is
    /// inactive.
    /// </summary>
    private static string Flags(SceneObject[] objects) => string.Concat(objects.Select(o => o.ActiveSelf ? '1' : '0'));

    /// <summary>Everything a phase touches, written out so that two states can be compared.</summary>
    private static string State(LevelRoom room)
    {
        var l = room.Level;
        var gm = room.Gm;
        // The gun shop has four shelf items and the sewer five. This return must come before the
        // sewer text, which reads item 4 and door 3.
        if (l.itemObj.Length < 5)
        {
            return $"shelf {Flags(l.itemObj)}";
        }

        // The order and spelling here must match the expected texts in the table exactly. The
        // height is rounded to two decimals in the invariant culture, so the machine's locale
        // cannot change it. The door counts as loose whether it is about to become so or already
        // is.
        return string.Join(
            " | ",
            $"phase {gm.sewerPhaseN}",
            $"orbs {Flags(l.orbObj)}",
            $"items {Flags(l.itemObj)}",
            $"zira {l.itemObj[4].Position.Y.ToString("0.##", CultureInfo.InvariantCulture)}",
            $"spirits {Flags(l.spirit)} {string.Join(",", gm.sewerSpiritPhase)}",
            $"scares {Flags(l.jumpScares)}",
            $"lights {Flags(l.allLights)}",
            $"director {(l.soundComposerObj.ActiveSelf ? 1 : 0)}",
            $"enemies {string.Join(",", gm.sewerEnemyPhase)}",
            $"gas {l.pollutionScript.trapState}",
            $"loose {l.doors[0].becomeLoose || l.doors[0].loose} locked3 {l.doors[3].locked}");
    }

    /// <summary>
    /// The spirit phases in the second column are what the test stores; those in the text are what
    /// the start makes of them. Stored phase 2 with 4,5,4,6,0 comes out as phase 3 with the last
    /// spirit at 1, because the first four spirits have all reached 4. Stored phase 7 turns the
    /// last spirit from 4 to 5. Orb 2 and item 1 are off in each row, matching the two the test
    /// marks as found.
    /// </summary>
    public static TheoryData<int, string, string> SewerRows => new()
    {
        // phase, spirit phases 0..4 at start, what the phase shows
        { 0, "0,0,0,0,0", "phase 0 | orbs 110111 | items 10111 | zira 0 | spirits 00000 0,0,0,0,0 | scares 000 | lights 11 | director 0 | enemies 0,0 | gas 0 | loose True locked3 True" },
        { 1, "0,0,0,0,0", "phase 1 | orbs 110111 | items 10111 | zira 0 | spirits 00000 0,0,0,0,0 | scares 000 | lights 11 | director 1 | enemies 0,0 | gas 0 | loose False locked3 True" },
        { 2, "0,0,0,0,0", "phase 2 | orbs 110111 | items 10111 | zira 0 | spirits 10000 1,0,0,0,0 | scares 000 | lights 00 | director 0 | enemies 0,0 | gas 0 | loose False locked3 True" },
        { 2, "4,5,4,6,0", "phase 3 | orbs 110111 | items 10111 | zira 0 | spirits 00001 4,5,4,6,1 | scares 000 | lights 00 | director 0 | enemies 0,0 | gas 0 | loose False locked3 True" },
        { 3, "4,4,4,4,0", "phase 3 | orbs 110111 | items 10111 | zira 0 | spirits 00001 4,4,4,4,1 | scares 000 | lights 00 | director 0 | enemies 0,0 | gas 0 | loose False locked3 True" },
        { 4, "4,4,4,4,4", "phase 4 | orbs 110111 | items 10111 | zira 0 | spirits 00000 4,4,4,4,4 | scares 000 | lights 00 | director 0 | enemies 0,0 | gas 0 | loose False locked3 True" },
        { 5, "4,4,4,4,4", "phase 5 | orbs 110111 | items 10111 | zira 0 | spirits 00000 4,4,4,4,4 | scares 000 | lights 00 | director 0 | enemies 0,0 | gas 1 | loose False locked3 True" },
        { 6, "4,4,4,4,4", "phase 6 | orbs 110111 | items 10111 | zira 0 | spirits 00000 4,4,4,4,4 | scares 000 | lights 00 | director 0 | enemies 4,4 | gas 0 | loose False locked3 True" },
        { 7, "4,4,4,4,4", "phase 7 | orbs 110111 | items 10111 | zira 0 | spirits 00001 4,4,4,4,5 | scares 000 | lights 11 | director 0 | enemies 5,5 | gas 0 | loose False locked3 True" },
        { 8, "4,4,4,4,5", "phase 8 | orbs 110111 | items 10111 | zira 5 | spirits 00001 4,4,4,4,5 | scares 000 | lights 11 | director 0 | enemies 0,0 | gas 0 | loose False locked3 True" },
        { 9, "4,4,4,4,5", "phase 9 | orbs 110111 | items 10111 | zira 0 | spirits 00001 4,4,4,4,5 | scares 000 | lights 11 | director 0 | enemies 0,0 | gas 0 | loose False locked3 False" },
    };

    [Theory]
    [MemberData(nameof(SewerRows))]
    public void Each_sewer_phase_applied_at_the_level_start_and_once_more_leaves_the_same_level(int phase, string spiritPhases, string expected)
    {
        using var room = LevelRoom.Boot("01_sewer", gm =>
        {
            gm.sewerPhaseN = phase;
            gm.sewerSpiritPhase = [.. spiritPhases.Split(',').Select(int.Parse)];

            // Orb 2 and item 1 were found before; they stay as the scene has them.
            gm.sewerOrbsFound[2] = true;
            gm.sewerItemsFound[1] = true;
        });
        // The first application has already happened during Boot, so this compares the level as
        // its start left it.
        Assert.Equal(expected, State(room));

        // The second application. The frame after it lets changes that take effect on the next
        // frame show before the comparison.
        room.Level.updatePhase();
        room.Game.Frame();
        Assert.Equal(expected, State(room));
    }

    [Fact]
    public void Phase_four_possesses_the_objects_at_every_application()
    {
        using var room = LevelRoom.Boot("01_sewer", gm => gm.sewerPhaseN = 4);
        // The room's script has to be a possessionCounter, or the cast throws. It counts calls,
        // which the state text does not show.
        var objects = (possessionCounter)room.Level.rbodyObjScript;
        Assert.Equal(1, objects.possessions);
        room.Level.updatePhase();
        // Unlike the rest of a phase, possession is meant to happen again, so the count goes from
        // 1 to 2.
        Assert.Equal(2, objects.possessions);
    }

    [Fact]
    public void An_armed_or_solved_gas_trap_is_not_reset_by_phase_five()
    {
        using var room = LevelRoom.Boot("01_sewer", gm => gm.sewerPhaseN = 5);
        // Phase 5 starts the trap at 1, as its table row shows. A trap that has moved on to 3 must
        // not be put back to 1 when the phase is applied again.
        room.Level.pollutionScript.trapState = 3;
        room.Level.updatePhase();
        Assert.Equal(3, room.Level.pollutionScript.trapState);
    }

    /// <summary>
    /// Each digit of the shelf is the opposite of the flag in the same place: owning the EMF and
    /// the spirit box gives 1001, with the racket and the flashlight still on display.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, string> ShopRows => new()
    {
        // racket found, EMF, spirit box, flashlight owned → the shelf (racket, EMF, box, flashlight)
        { false, false, false, false, "shelf 1111" },
        { true, false, false, false, "shelf 0111" },
        { false, true, true, false, "shelf 1001" },
        { true, true, true, true, "shelf 0000" },
    };

    [Theory]
    [MemberData(nameof(ShopRows))]
    public void The_gun_shop_shelf_shows_what_is_not_owned_however_often_it_is_applied(bool racket, bool emf, bool spiritBox, bool flashlight, string expected)
    {
        using var room = LevelRoom.Boot("06_gunshop", gm =>
        {
            gm.sewerItemsFound[1] = racket;
            gm.hasEMF = emf;
            gm.hasSpiritBox = spiritBox;
            gm.hasFlashlight = flashlight;
        });
        Assert.Equal(expected, State(room));
        room.Level.updatePhase();
        Assert.Equal(expected, State(room));
    }

    /// <summary>
    /// The flashlight lifts phases 2 and 4 to 5 but must not pull 6 back down, and without it phase
    /// 2 stays as it is.
    /// </summary>
    [Theory]
    [InlineData(2, true, 5)]
    [InlineData(4, true, 5)]
    [InlineData(6, true, 6)]
    [InlineData(2, false, 2)]
    public void Entering_the_gun_shop_with_the_flashlight_moves_an_early_sewer_on_to_five_and_always_saves(int phase, bool flashlight, int expected)
    {
        using var room = LevelRoom.Boot("06_gunshop", gm =>
        {
            gm.sewerPhaseN = phase;
            gm.hasFlashlight = flashlight;
        }, withSaves: true);
        // The phase is raised by the time Boot returns; the save is read a second later, so it
        // must hold the raised number.
        Assert.Equal(expected, room.Gm.sewerPhaseN);
        room.Game.Seconds(1);
        Assert.Equal(expected, room.Saved().sewerPhaseN);
    }

    [Fact]
    public void The_jump_scares_the_talk_has_reached_are_enabled_unless_they_have_run()
    {
        using var room = LevelRoom.Boot("01_sewer", gm =>
        {
            gm.sewerPhaseN = 2;
            gm.sewerOtherPhase[0] = 2;
        });
        // A talk phase of 2 enables the first two scares.
        Assert.Equal("110", Flags(room.Level.jumpScares));

        using var later = LevelRoom.Boot("01_sewer", gm =>
        {
            gm.sewerPhaseN = 2;
            gm.sewerOtherPhase[0] = 3;
            gm.sewerEvents[6] = true;
        });
        // A talk phase of 3 would enable all three scares, but event 6 marks the second one as
        // already run, which leaves 101.
        Assert.Equal("101", Flags(later.Level.jumpScares));
    }

    [Fact]
    public void The_way_back_from_the_ghost_dimension_wakes_the_player_at_spawn_five_sets_phase_seven_and_saves()
    {
        using var room = LevelRoom.Boot("01_sewer", gm => gm.sewerPhaseN = 6, withSaves: true);
        room.Level.gotoGhostDimension();
        Assert.False(room.Level.normalEnv.ActiveSelf);
        Assert.True(room.Level.ghostEnv.ActiveSelf);
        // The doors and their obstacles belong to the normal world, so they must go with it and
        // come back with it.
        Assert.All(room.Level.doors, d => Assert.False(d.Node.ActiveSelf));
        Assert.False(room.Level.doorObstacles.ActiveSelf);

        room.Level.gotoNormalDimension();
        // Read before any frame runs, so the player must be moved within the call itself and not
        // by walking there.
        var at = room.Player.Node.Position;
        var spawn = room.Level.spawnPoints[5].Position;
        Assert.True(Vector3.Distance(spawn, at) < 0.01f, $"The player is at {at}, not at {spawn}.");
        room.Game.Frames(3);
        Assert.True(room.Level.normalEnv.ActiveSelf);
        Assert.False(room.Level.ghostEnv.ActiveSelf);
        Assert.All(room.Level.doors, d => Assert.True(d.Node.ActiveSelf));
        Assert.Equal(7, room.Saved().sewerPhaseN);
        Assert.Equal("11", Flags(room.Level.allLights));
        // Checked again after three frames, since movement code that still held the old place
        // could have pulled the player back.
        Assert.True(Vector3.Distance(spawn, room.Player.Node.Position) < 0.05f, "The player did not stay at the way back.");
    }

    [Theory]
    [InlineData(false, "11 27 29")]
    [InlineData(true, "11")]
    public void A_new_game_speaks_its_hints_at_five_fifteen_and_twenty_five_seconds_unless_the_ghost_camera_was_tried(bool ghostCamera, string expected)
    {
        using var room = LevelRoom.Boot("01_sewer");
        if (ghostCamera)
        {
            room.Game.Press("btnGhostCam");
        }

        var lines = new List<int>();
        // Starts from the line set at boot, so just the changes after it are recorded. The same
        // line spoken twice in a row would be recorded once.
        int last = room.Sound.speechLineN;
        // 60 frames a second for 26 seconds, one second past the last hint.
        for (int frame = 0; frame < 60 * 26; frame++)
        {
            room.Game.Frame();
            if (room.Sound.speechLineN != last)
            {
                last = room.Sound.speechLineN;
                lines.Add(last);
            }
        }

        Assert.Equal(expected, string.Join(" ", lines));
        // The three events are marked in both rows, so a hint that is held back still counts as
        // done.
        Assert.True(room.Gm.sewerEvents[0] && room.Gm.sewerEvents[1] && room.Gm.sewerEvents[2]);
    }
}
