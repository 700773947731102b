/*
 * Runs the hunt director against three real stalkers in a room booted with two enemy phases, one
 * for each of the first two stalkers. The tests steer it through what it reacts to: where the
 * player stands and looks, the area numbers on the game manager, and the shatterings reported to
 * it. They then run frames and read the director's fields and the stalkers' nodes and states.
 * Stalkers count from 0, so stalker 1 is the one that does the stalking. Position and gaze are set
 * before the area numbers, because a look can hold back the move those numbers cause.
 */
using System.Numerics;
using Xunit;

namespace Tunnelgeist.Tests.Game.Enemies;

/// <summary>
/// The hunt director with the three real stalkers: their set-up by the enemy phases, the stalking of
/// the player by stalker 1 out of sight, the goal, the hunt that starts once, the shatterings and the
/// respawns of the ghost phase, and the way back that switches every stalker off.
/// </summary>
public sealed class HuntDirectorTests
{
    /// <summary>
    /// The digit is an index into that stalker's own spawn points. "2hg 3hgx 3hgx" thus puts
    /// stalker 0 at point 2 as a living hostile ghost, while the other two wait at point 3, not
    /// alive yet. The row with phases 2 and 3 shows that the first two stalkers each follow their
    /// own phase.
    /// </summary>
    public static TheoryData<int, int, string> Setups => new()
    {
        // enemy phases; for each stalker: "-" off, else point, "h" hostile, "g" ghost, "x" not alive
        { 0, 0, "1 - -" },
        { 1, 1, "0 - -" },
        { 2, 2, "0h 0h -" },
        { 3, 3, "- - -" },
        { 2, 3, "0h - -" },
        { 4, 4, "2hg 3hgx 3hgx" },
        { 5, 5, "- - -" },
    };

    [Theory]
    [MemberData(nameof(Setups))]
    public void The_stalkers_are_set_up_by_their_enemy_phases(int first, int second, string expected)
    {
        using var room = StalkerRoom.Boot(first, second);
        var want = expected.Split(' ');
        for (int n = 0; n < 3; n++)
        {
            var stalker = room.Hobo(n);
            bool on = want[n] != "-";
            Assert.Equal(on, stalker.Node.ActiveSelf);
            // The navigation agent sits on a node of its own, so it has to be switched on and off
            // together with the stalker.
            Assert.Equal(on, stalker.nav.Node.ActiveSelf);
            if (!on)
            {
                continue;
            }

            // A ghost on its feet sets out wandering at once.
            int point = want[n][0] - '0';
            // For example "2hg" is allowed 4 units from its point, but "3hgx" and "0h" only 0.5.
            float near = want[n].Contains('g') && !want[n].Contains('x') ? 4f : 0.5f;
            Assert.True(Vector3.Distance(stalker.Node.Position, stalker.spawnPoints[point].Position) < near, $"stalker {n} at {stalker.Node.Position}");
            Assert.Equal(want[n].Contains('h'), stalker.aggressionN >= 1);
            Assert.Equal(want[n].Contains('g'), stalker.isGhost);
            Assert.Equal(!want[n].Contains('x'), stalker.alive);
        }

        // Only a second phase of 1 starts the stalking and shows its goal, which is the row with
        // phases 1 and 1.
        Assert.Equal(second == 1, room.Director.hobo2stalking);
        Assert.Equal(second == 1, room.Director.hoboStalkGoal!.ActiveSelf);
    }

    [Fact]
    public void Alerting_the_stalkers_sends_out_those_that_are_about_closing_in_on_the_player()
    {
        // A second phase of 0 leaves stalker 1 switched off, so the test also shows that the alert
        // passes over a stalker that is not about.
        using var room = StalkerRoom.Boot(first: 1, second: 0);
        room.Director.alertHobos();

        var first = room.Hobo(0);
        Assert.Equal(1, first.aggressionN);
        Assert.NotEqual(hobo.idleState, first.state);
        Assert.True(first.highAlert || first.alertness > hobo.highAlertness);
        Assert.Equal(hobo.idleState, room.Hobo(1).state);
        Assert.Equal(0, room.Hobo(1).aggressionN);
    }

    /// <summary>
    /// Away is the case in which the move happens; each of the other values sets up one thing that
    /// holds it back.
    /// </summary>
    public enum Look
    {
        Away,
        AtStalker,
        AtPlace,
        Near,
        StillThere,
    }

    [Theory]
    [InlineData(Look.Away, true)]
    [InlineData(Look.AtStalker, false)]
    [InlineData(Look.AtPlace, false)]
    [InlineData(Look.Near, false)]
    [InlineData(Look.StillThere, false)]
    public void Stalker_one_moves_to_the_area_the_player_left_only_while_the_player_does_not_look(Look look, bool moves)
    {
        using var room = StalkerRoom.Boot(first: 1, second: 1);
        var gm = room.Gm;
        var director = room.Director;
        var stalker = room.Hobo(1);
        // Ten units to the side keeps the stalker clear of the Near case, which places it again
        // 1.5 units from the player.
        room.Place(stalker, room.PlayerAt + new Vector3(-10f, 0f, 0f));
        // The stalking places are indexed by area number, so 3 is the place for the area the
        // player leaves below.
        var place = director.hoboStalkPos[3].Position;
        room.MovePlayer(room.PlayerAt);
        switch (look)
        {
            case Look.AtStalker:
                room.Face(stalker.Node.Position);
                break;
            case Look.AtPlace:
                room.Face(place);
                break;
            case Look.Near:
                room.Place(stalker, room.PlayerAt + new Vector3(0f, 0f, 1.5f));
                break;
            case Look.StillThere:
                // The director already has the stalker down for area 3, so leaving that area calls
                // for no move.
                director.hobo2LocationN = 3;
                break;
        }

        // The player has gone from area 3 to area 1. The previous area, not the present one, is
        // where the stalker should turn up.
        gm.prevLocationN = 3;
        gm.recentLocationN = 1;
        room.Game.Seconds(0.5);

        // With phases 1 and 1 stalker 1 starts switched off and the move switches it on, so being
        // active shows that it moved.
        Assert.Equal(moves, stalker.Node.ActiveSelf);
        // An unmoved stalker stays at location 0, except in the StillThere case, where 3 was set
        // by hand.
        Assert.Equal(moves || look == Look.StillThere ? 3 : 0, director.hobo2LocationN);
        if (moves)
        {
            Assert.True(Vector3.Distance(stalker.nav.Node.Position, place) < 0.3f);
            var toPlayer = room.Player.Node.Position - place;
            // The height is dropped before comparing, so only the turn about the vertical counts.
            // A dot product above 0.99 allows about 8 degrees.
            Assert.True(Vector3.Dot(Vector3.Normalize(toPlayer with { Y = 0f }), stalker.Node.Forward) > 0.99f);
            Assert.True(director.laughed);
        }
    }

    [Fact]
    public void The_first_move_into_area_four_hides_stalker_one_and_the_growl_waits_for_the_next()
    {
        using var room = StalkerRoom.Boot(first: 1, second: 1);
        var gm = room.Gm;
        var director = room.Director;
        var stalker = room.Hobo(1);
        room.Face(room.PlayerAt + new Vector3(0f, 0f, -5f));
        gm.prevLocationN = 4;
        gm.recentLocationN = 1;
        room.Game.Seconds(0.2);

        // The move is recorded as made although the stalker stays hidden, and the laugh is not
        // used up by it.
        Assert.Equal(4, director.hobo2LocationN);
        Assert.False(stalker.Node.ActiveSelf);
        Assert.False(director.laughed);

        // One frame in between lets the director see the step from area 1 to 3 before the player
        // leaves 3 for 5. The stalker then comes to 3, this time in the open.
        gm.prevLocationN = 1;
        gm.recentLocationN = 3;
        room.Game.Frame();
        gm.prevLocationN = 3;
        gm.recentLocationN = 5;
        room.Game.Seconds(0.2);
        Assert.Equal(3, director.hobo2LocationN);
        Assert.True(stalker.Node.ActiveSelf);
        Assert.True(director.laughed);
        Assert.True(stalker.growl!.IsPlaying);
    }

    [Fact]
    public void From_the_entrance_a_stalker_left_in_area_seven_comes_round_even_while_looked_at()
    {
        using var room = StalkerRoom.Boot(first: 1, second: 1);
        var gm = room.Gm;
        var director = room.Director;
        var stalker = room.Hobo(1);
        director.hobo2LocationN = 7;
        room.Place(stalker, director.hoboStalkPos[7].Position);
        // This look would hold back an ordinary move, as the AtStalker case above shows.
        room.Face(stalker.Node.Position);
        gm.prevLocationN = 3;
        gm.recentLocationN = 0;
        room.Game.Seconds(0.2);

        // The previous area was set to 3 and now reads 6: it is rewritten for this case, and the
        // stalker goes to the place of the new number.
        Assert.Equal(6, gm.prevLocationN);
        Assert.Equal(6, director.hobo2LocationN);
        Assert.True(Vector3.Distance(stalker.nav.Node.Position, director.hoboStalkPos[6].Position) < 0.3f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_hunt_starts_fifteen_seconds_after_the_last_move_or_at_a_look_at_stalker_one_and_only_once(bool look)
    {
        using var room = StalkerRoom.Boot(first: 1, second: 1);
        var gm = room.Gm;
        var director = room.Director;
        var first = room.Hobo(0);
        var second = room.Hobo(1);
        room.Face(room.PlayerAt + new Vector3(0f, 0f, -5f));
        gm.recentLocationN = 5;
        // Stepping onto the goal marks the final stalking position and makes the goal inactive.
        // The player then goes back, after which the stalker is down for area 5 and the wait for
        // the hunt is running.
        room.MovePlayer(director.hoboStalkGoal!.Position - new Vector3(0f, 1f, 0f));
        room.Game.Seconds(0.2);
        Assert.True(director.finalStalkPos);
        Assert.False(director.hoboStalkGoal.Require<hoboStalkGoal>().active);
        room.MovePlayer(room.PlayerAt);
        room.Game.Seconds(0.2);

        Assert.Equal(5, director.hobo2LocationN);
        Assert.True(director.huntStarting);
        // Both enemy phases are already hostile during the wait, before any stalker is sent out.
        Assert.Equal([hobo.hostilePhase, hobo.hostilePhase], gm.sewerEnemyPhase);
        if (look)
        {
            // Five seconds is far short of the fifteen, so a start in the frame after the look can
            // only come from the look.
            room.Game.Seconds(5);
            Assert.False(director.huntStarted);
            room.Face(second.Node.Position);
            room.Game.Frame();
            Assert.True(director.huntStarted);
        }
        else
        {
            // The wait began somewhere within the last 0.2 s, so this point lies 14.5 to 14.7 s
            // into it, and the next half second ends at 15 to 15.2 s.
            room.Game.Seconds(14.5);
            Assert.False(director.huntStarted);
            room.Game.Seconds(0.5);
            Assert.True(director.huntStarted);
        }

        Assert.False(director.huntStarting);
        Assert.All([first, second], s => Assert.Equal(1, s.aggressionN));
        Assert.All([first, second], s => Assert.NotEqual(hobo.idleState, s.state));

        // A second start would make them hostile and send them out again.
        foreach (var s in (hobo[])[first, second])
        {
            s.aggressionN = 0;
            s.setState(hobo.idleState);
        }

        room.Face(room.PlayerAt + new Vector3(0f, 0f, -5f));
        // Longer than a full wait of fifteen seconds, so a timer that had been set going again
        // would have run out by now.
        room.Game.Seconds(16);
        Assert.All([first, second], s => Assert.Equal(0, s.aggressionN));
        Assert.Equal(hobo.idleState, first.state);
    }

    /// <summary>
    /// In the second row, stalker 0 returns after 3 to 5 s and stalker 1 joins after 1 s; the
    /// fourth brings in stalker 2 in the same way. Keep the rows in order of count, starting at 1,
    /// because the test replays the earlier rows to reach a later count.
    /// </summary>
    public static TheoryData<int, int, string> Shatterings => new()
    {
        // count, the stalker shattered, then what is scheduled: stalker:wait ("r" 3 to 5 s)
        { 1, 0, "0:r" },
        { 2, 0, "0:r 1:1" },
        { 3, 1, "1:r" },
        { 4, 0, "0:r 2:1" },
        { 5, 2, "2:r" },
        { 6, 1, "1:r" },
        { 7, 0, "0:r" },
        { 8, 2, "2:r" },
        { 9, 1, "1:r" },
        { 10, 0, "" },
        { 11, 2, "" },
        { 12, 1, "" },
    };

    [Theory]
    [MemberData(nameof(Shatterings))]
    public void Each_shattering_is_counted_and_brings_in_or_back_the_ghosts_until_the_ninth(int count, int shattered, string scheduled)
    {
        using var room = StalkerRoom.Boot(first: 4, second: 4);
        var director = room.Director;
        var rows = Shatterings.ToArray();
        // For a count of 4 this shatters stalkers 0, 0 and 1 from the first three rows and then
        // the one given.
        for (int k = 0; k < count; k++)
        {
            // Cleared before each shattering, so that only what the last one schedules is left to
            // check.
            Array.Clear(director.respawn);
            director.hoboShattered(k + 1 == count ? shattered : (int)rows[k][1]);
        }

        Assert.Equal(count, director.hoboShatteredCount);
        // "0:r 1:1" becomes 0 with "r" and 1 with "1". An empty string gives no entries, so the
        // loop then expects no respawn for any stalker.
        var want = scheduled.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToDictionary(w => w[0] - '0', w => w[2..]);
        for (int n = 0; n < 3; n++)
        {
            Assert.Equal(want.ContainsKey(n), director.respawn[n]);
            if (want.TryGetValue(n, out var wait))
            {
                if (wait == "r")
                {
                    Assert.InRange(director.respawnWait[n], hoboComposer.returnWaitMin, hoboComposer.returnWaitMax);
                }
                else
                {
                    // Anything but "r" is held against the constant, so the digit in the table
                    // only informs the reader.
                    Assert.Equal(hoboComposer.joinWait, director.respawnWait[n]);
                }
            }
        }
    }

    [Fact]
    public void A_shattered_ghost_bursts_with_its_sound_and_comes_back_chasing_at_a_respawn_point_a_few_seconds_later()
    {
        using var room = StalkerRoom.Boot(first: 4, second: 4);
        room.Gm.inGhostDimension = true;
        var ghost = room.Hobo(0);
        room.Game.Frame();
        ghost.explode(ghost.Node.Position);
        Assert.False(ghost.alive);
        Assert.Equal("sfx" + Sfx.GhostShatter, soundManager.sound.sfxTrack!.Clip!.Name);
        Assert.True(Vector3.Distance(ghost.Node.Position, ghost.spawnPoints[hobo.parkPoint].Position) < 0.01f);

        // The return takes 3 to 5 s, so the ghost cannot be back at 2.9 s and must be by 5.1 s.
        room.Game.Seconds(2.9);
        Assert.False(ghost.alive);
        room.Game.Until(() => ghost.alive, 2.2);
        Assert.Equal(hobo.chaseState, ghost.state);
        // No match gives -1, which falls outside the range and fails the next check.
        int at = Array.FindIndex(ghost.spawnPoints, p => Vector3.Distance(ghost.nav.Node.Position, p.Position) < 0.3f);
        Assert.InRange(at, hobo.firstRespawnPoint, hobo.lastRespawnPoint);
        // The point just used is left on cooldown, read here in the frame of the return, before
        // much of it can run off.
        Assert.True(room.Director.spawnPointCooldown[at] > 4f);
    }

    [Fact]
    public void The_way_back_switches_every_stalker_off_and_no_ghost_returns()
    {
        using var room = StalkerRoom.Boot(first: 4, second: 4);
        var director = room.Director;
        room.Gm.inGhostDimension = true;
        room.Game.Frame();
        room.Hobo(0).explode(room.Hobo(0).Node.Position);
        // The explosion has already counted as the first shattering, so this call is the second,
        // the one that also schedules stalker 1. A return is therefore pending when the stalkers
        // are switched off.
        director.hoboShattered(0);
        Assert.True(director.respawn[1]);

        director.switchOffHobos();
        // A shattering reported after the switch-off must schedule nothing either.
        director.hoboShattered(0);
        // Six seconds outlast the longest return wait of five, so a respawn that was still pending
        // would have shown itself.
        room.Game.Seconds(6);

        for (int n = 0; n < 3; n++)
        {
            Assert.False(room.Hobo(n).Node.ActiveSelf);
            Assert.False(room.Hobo(n).nav.Node.ActiveSelf);
            Assert.False(director.respawn[n]);
        }
    }
}
