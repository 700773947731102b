/*
 * Puts a stalker at a chosen distance from the player, sets its state and runs the game for a
 * frame or some seconds to see which state follows. StalkerRoom supplies the level, the director
 * and the enemy phases, which are fixed at boot and decide how a stalker starts out. Tests on
 * timing check just before and just after the expected moment. Calls such as checkSight, punch,
 * death and newEnemy are made directly where a test wants one step without the hunt that leads to
 * it.
 */
using System.Numerics;
using Tunnelgeist.Engine;
using Xunit;

namespace Tunnelgeist.Tests.Game.Enemies;

/// <summary>
/// One stalker in the level room: sight and the scream, the chase and where it gives up, walking home,
/// the catch of a flesh stalker and of a ghost, punches in the ghost dimension, the knock-out, the
/// respawn of a ghost and the footsteps of its walk.
/// </summary>
public sealed class StalkerTests
{
    [Theory]
    [InlineData(1.5f, true)]
    [InlineData(5f, false)]
    public void A_passive_stalker_never_reacts_to_sight_but_still_catches_a_player_within_reach(float distance, bool caught)
    {
        // Enemy phase 1 gives stalker 0 an aggression of 0. It ignores the player at 5 units,
        // while at 1.5 the catch works without any chase before it.
        using var room = StalkerRoom.Boot(first: 1, second: 0);
        var stalker = room.Hobo(0);
        Assert.Equal(0, stalker.aggressionN);
        room.PlaceAhead(stalker, distance);
        room.Game.Seconds(3);

        Assert.Equal(caught ? hobo.killState : hobo.idleState, stalker.state);
        Assert.Equal(!caught, room.Player.alive);
    }

    [Theory]
    [InlineData(hobo.idleState, true)]
    [InlineData(hobo.walkState, true)]
    [InlineData(hobo.wanderState, true)]
    [InlineData(hobo.searchState, false)]
    [InlineData(hobo.huntState, false)]
    public void A_sighting_while_idle_or_walking_cries_out_and_screams_for_two_and_a_half_seconds_before_the_chase_else_growls(string from, bool screams)
    {
        using var room = StalkerRoom.Boot();
        var stalker = room.Hobo(0);
        room.PlaceAhead(stalker, 5f);
        room.Game.Frame();
        // The state is written directly instead of through setState, so checkSight meets the bare
        // starting state.
        stalker.state = from;
        stalker.checkSight();

        Assert.Equal(screams ? hobo.screamState : hobo.chaseState, stalker.state);
        Assert.Equal(screams, stalker.cry!.IsPlaying);
        Assert.Equal(!screams, stalker.growl!.IsPlaying);
        if (screams)
        {
            Assert.Contains(stalker.cry.Clip, stalker.screamSounds);
            Assert.Equal(0f, stalker.nav.Speed);
            // 2.4 seconds still find the scream and 2.6 the chase, which places the change at two
            // and a half.
            room.Game.Seconds(2.4);
            Assert.Equal(hobo.screamState, stalker.state);
            room.Game.Seconds(0.2);
            Assert.Equal(hobo.chaseState, stalker.state);
        }

        // This holds on both paths: at once after a growl, and after the scream has run out,
        // during which the speed was zero.
        Assert.Equal(hobo.chaseSpeed, stalker.nav.Speed);
    }

    [Fact]
    public void A_wall_between_the_eyes_and_the_player_hides_the_player()
    {
        using var room = StalkerRoom.Boot();
        var stalker = room.Hobo(0);
        room.PlaceAhead(stalker, 5f);
        // The wall stands halfway to the stalker at 5 units and is tall and wide enough to cover
        // the line between them.
        var wall = room.Game.Scene.Create("wall", room.PlayerAt + new Vector3(0f, 1.5f, -2.5f));
        wall.Layer = Layers.Walls;
        wall.Add(new Tunnelgeist.Engine.Physics.BoxCollider { Size = new Vector3(6f, 3f, 0.2f) });
        // The new collider needs a physics step before a sight test can meet it.
        room.Game.Frame();
        stalker.checkSight();

        Assert.Equal(hobo.idleState, stalker.state);
    }

    [Fact]
    public void A_player_stepping_into_the_vision_volume_is_seen_and_screamed_at()
    {
        using var room = StalkerRoom.Boot();
        var stalker = room.Hobo(0);
        room.PlaceAhead(stalker, 5f);
        // The stalker was turned toward the player's old place before this move, so the player is
        // still in front of it but 35 units away, beyond its vision volume.
        room.MovePlayer(room.PlayerAt + new Vector3(0f, 0f, 30f));
        room.Game.Seconds(0.5);
        Assert.Equal(hobo.idleState, stalker.state);

        room.MovePlayer(room.PlayerAt);
        room.Game.Until(() => stalker.state == hobo.screamState, 1);
        Assert.Equal(hobo.hostilePhase, room.Gm.sewerEnemyPhase[0]);
        // The sighting also reaches the second stalker; it may show this by its alert, by having
        // left idle already, or be exempt because it is switched off.
        Assert.True(room.Hobo(1).highAlert || room.Hobo(1).state != hobo.idleState || !room.Hobo(1).Node.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(false, 6.5f, hobo.chaseState)]
    [InlineData(false, 7.5f, hobo.huntState)]
    [InlineData(true, 6.5f, hobo.chaseState)]
    [InlineData(true, 19f, hobo.chaseState)]
    [InlineData(true, 21f, hobo.huntState)]
    public void The_chase_gives_up_beyond_7_units_and_beyond_20_in_the_ghost_dimension(bool ghostDimension, float distance, string after)
    {
        using var room = StalkerRoom.Boot();
        var stalker = room.Hobo(0);
        if (ghostDimension)
        {
            stalker.becomeGhost();
            room.Gm.inGhostDimension = true;
        }

        // The stalker stands where the player is looking, which matters for the ghost rows: a
        // ghost out of the player's sight drops the chase whatever the distance.
        room.PlaceAhead(stalker, distance);
        stalker.setState(hobo.chaseState);
        room.Game.Frame();

        Assert.Equal(after, stalker.state);
    }

    [Fact]
    public void A_ghost_that_the_player_does_not_see_gives_up_the_chase_and_does_not_catch()
    {
        using var room = StalkerRoom.Boot();
        var stalker = room.Hobo(0);
        stalker.becomeGhost();
        // At 1.5 units a flesh stalker would catch the player. The ghost camera is not switched on
        // here, as it is in the test of a ghost's catch, so this ghost counts as unseen even
        // though it stands straight ahead.
        room.PlaceAhead(stalker, 1.5f);
        stalker.setState(hobo.chaseState);
        room.Game.Frame();

        Assert.Equal(hobo.huntState, stalker.state);
        room.Game.Seconds(1);
        Assert.True(room.Player.alive);
    }

    [Fact]
    public void A_hunt_ends_at_the_last_known_place_in_a_search_that_closes_in_on_the_player()
    {
        using var room = StalkerRoom.Boot();
        var stalker = room.Hobo(0);
        var wall = room.Game.Scene.Create("wall", room.PlayerAt + new Vector3(0f, 1.5f, 4f));
        wall.Layer = Layers.Walls;
        wall.Add(new Tunnelgeist.Engine.Physics.BoxCollider { Size = new Vector3(12f, 3f, 0.2f) });
        room.PlaceAhead(stalker, 6f);
        stalker.setState(hobo.chaseState);
        room.Game.Frame();

        // Behind the wall and out of reach (off the line through the body's last place, which the physics
        // only learns of in the next step): the chase turns into a hunt for that place; then the player
        // slips back round, still out of sight.
        var lastSeen = room.PlayerAt + new Vector3(3f, 0f, 8f);
        room.MovePlayer(lastSeen);
        room.Game.Frame();
        Assert.Equal(hobo.huntState, stalker.state);
        // The stalker set out from 6 units ahead toward the last seen place, so 10 ahead is behind
        // its back, and it walks on without a new sighting.
        room.MovePlayer(room.PlayerAt + new Vector3(0f, 0f, -10f));
        room.Game.Until(() => stalker.state == hobo.searchState, 20);

        // The search starts where the body is, which eases after the agent and trails it at a chase by
        // about the chase's speed in units.
        Assert.True(Vector3.Distance(stalker.Node.Position, lastSeen) < hobo.chaseSpeed + 0.5f, $"{stalker.Node.Position}");
        // The search begins on high alert with the narrowest radius, so the wandering that follows
        // starts close to the player.
        Assert.True(stalker.highAlert);
        Assert.Equal(hobo.highAlertness, stalker.alertness);
    }

    [Fact]
    public void Wander_goals_close_in_on_the_player_after_an_alert_widening_by_five_until_the_alert_ends()
    {
        using var room = StalkerRoom.Boot();
        var stalker = room.Hobo(0);
        stalker.alert(true);
        var radii = new List<float>();
        for (int pick = 0; pick < 5; pick++)
        {
            // The radius is read before each pick and grows by 5 after it: four picks use 5, 10,
            // 15 and 20, and the fifth finds 25 with the alert over.
            radii.Add(stalker.alertness);
            Assert.Equal(pick < 4, stalker.highAlert);
            // Wander lasts one frame: the stalker picks a goal, goes over to walking and widens
            // its radius.
            stalker.state = hobo.wanderState;
            room.Game.Frame();
            Assert.Equal(hobo.walkState, stalker.state);
        }

        Assert.Equal([5f, 10f, 15f, 20f, 25f], radii);
        Assert.Equal(hobo.wanderSpeed, stalker.nav.Speed);
    }

    [Fact]
    public void A_wander_goal_with_no_mesh_near_keeps_the_destination_it_had()
    {
        using var room = StalkerRoom.Boot();
        var stalker = room.Hobo(0);
        var before = room.PlayerAt + new Vector3(4f, 0f, 4f);
        stalker.nav.SetDestination(before);
        room.Game.Frame();
        // Alertness is the radius in which a goal is picked, so 5000 puts the goal far outside the
        // floor, where no mesh is near enough to stand on.
        stalker.alertness = 5000f;
        stalker.state = hobo.wanderState;
        room.Game.Frame();

        Assert.Equal(hobo.walkState, stalker.state);
        Assert.True(Vector3.Distance(before, stalker.nav.Destination) < 0.01f);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Sixty_seconds_of_walking_send_a_flesh_stalker_home_but_never_a_ghost(bool ghost, bool goesHome)
    {
        using var room = StalkerRoom.Boot(first: 1, second: 0);
        var stalker = room.Hobo(0);
        // The player is sent far off so that no sighting or catch interrupts the walk.
        room.MovePlayer(room.PlayerAt + new Vector3(-25f, 0f, -25f));
        if (ghost)
        {
            stalker.becomeGhost();
        }

        stalker.aggressionN = 0;
        stalker.setState(hobo.wanderState);
        // Full energy is set after the state change, so the sixty seconds count from here.
        stalker.energy = hobo.fullEnergy;
        double walked = 0;
        // The limit of 300 seconds ends the loop for the ghost, which never goes home, and leaves
        // the flesh stalker room for pauses between walks.
        for (int frame = 0; frame < 60 * 300 && stalker.state != hobo.goHomeState; frame++)
        {
            // Only frames spent walking are added up, since the limit is on walking time and not
            // on time passed.
            if (stalker.state == hobo.walkState)
            {
                walked += 1.0 / 60;
            }

            room.Game.Frame();
        }

        Assert.Equal(goesHome, stalker.state == hobo.goHomeState);
        if (goesHome)
        {
            Assert.InRange(walked, 60.0, 60.5);
            Assert.Equal(hobo.wanderSpeed, stalker.nav.Speed);
            room.Game.Until(() => stalker.state == hobo.idleState, 60);
            // The agent's node is compared, not the body's, because the body eases after the agent
            // and may still be a little way off.
            Assert.True(Vector3.Distance(stalker.nav.Node.Position, stalker.spawnPoints[hobo.homePoint].Position) < 0.01f);
            Assert.Equal(hobo.fullEnergy, stalker.energy);
        }
    }

    [Fact]
    public void A_flesh_stalker_s_catch_fades_to_black_at_two_seconds_and_ends_the_game_at_four()
    {
        using var room = StalkerRoom.Boot();
        var stalker = room.Hobo(0);
        room.PlaceAhead(stalker, 1.5f);
        stalker.setState(hobo.chaseState);
        // One frame is enough: at 1.5 units the chase turns into a catch on its first update, and
        // the view passes from the player's camera to the stalker's death camera.
        room.Game.Frame();

        Assert.Equal(hobo.killState, stalker.state);
        Assert.False(room.Player.alive);
        Assert.True(stalker.deathCam.ActiveSelf);
        Assert.False(room.Player.cam.Node.ActiveSelf);
        // The checks fall at 1.9, 2.1 and 4.1 seconds after the catch, on either side of the fade
        // at two and just past the scene change at four.
        room.Game.Seconds(1.9);
        Assert.NotEqual("fadeAnim_out", room.Room.Level.fadeAnim.GetCurrentState().Name);
        room.Game.Seconds(0.2);
        Assert.Equal("fadeAnim_out", room.Room.Level.fadeAnim.GetCurrentState().Name);
        Assert.Equal("room", room.Game.Scene.Name);
        room.Game.Seconds(2);
        Assert.Equal("gameover", room.Game.Scene.Name);
    }

    [Fact]
    public void A_second_catch_while_the_first_runs_is_ignored()
    {
        using var room = StalkerRoom.Boot();
        var first = room.Hobo(0);
        var second = room.Hobo(1);
        room.PlaceAhead(first, 1.5f);
        // The second stalker stands 1.5 units to the player's right, so both are within reach in
        // the same frame.
        room.Place(second, room.PlayerAt + new Vector3(1.5f, 0f, 0f));
        first.setState(hobo.chaseState);
        second.setState(hobo.chaseState);
        room.Game.Frame();

        // Exactly one may hold the kill state; which of the two gets there first is left open.
        Assert.Single(new[] { first, second }, s => s.state == hobo.killState);
    }

    [Fact]
    public void A_ghost_s_catch_lights_the_flashlight_at_one_second_and_wakes_the_player_in_the_ghost_dimension_at_two()
    {
        using var room = StalkerRoom.Boot();
        var gm = room.Gm;
        var ghost = room.Hobo(0);
        ghost.becomeGhost();
        // With the ghost camera on and the ghost straight ahead, the player sees it; otherwise it
        // would give up the chase instead of catching.
        gm.ghostCamOn = true;
        // A partly drained battery makes the refill on waking visible.
        gm.flBattery = 30f;
        room.PlaceAhead(ghost, 1.5f);
        ghost.setState(hobo.chaseState);
        room.Game.Frame();
        var caughtAt = room.Player.Node.Position;

        Assert.Equal(hobo.killState, ghost.state);
        Assert.True(ghost.deathCamGhost.ActiveSelf);
        // The flashlight is checked at 0.9 and 1.1 seconds, and the wait for the ghost dimension
        // then ends at 2.2 at the latest.
        room.Game.Seconds(0.9);
        Assert.False(gm.flashlightOn);
        room.Game.Seconds(0.2);
        Assert.True(gm.flashlightOn);
        Assert.False(gm.inGhostDimension);
        room.Game.Until(() => gm.inGhostDimension, 1.1);

        Assert.True(room.Player.alive);
        Assert.True(room.Player.cam.Node.ActiveSelf);
        Assert.False(ghost.deathCamGhost.ActiveSelf);
        Assert.Equal(gm.maxFlBattery, gm.flBattery);
        Assert.True(room.Player.lightBulbON);
        Assert.True(Vector3.Distance(caughtAt, room.Player.Node.Position) < 0.1f);
        // The ghost stood 1.5 units along −Z, so this checks that the player wakes still facing
        // that spot.
        Assert.True(playerSight.checkAngleOfSight(caughtAt + new Vector3(0f, 0f, -1.5f), 5f));
        // The catch uses the ghost up: it is no longer alive, the director counts it as shattered
        // and its body is moved to the parking point.
        Assert.False(ghost.alive);
        Assert.Equal(1, room.Director.hoboShatteredCount);
        Assert.True(Vector3.Distance(ghost.Node.Position, ghost.spawnPoints[hobo.parkPoint].Position) < 0.01f);
    }

    [Fact]
    public void In_the_ghost_dimension_a_ghost_within_reach_punches_once_a_second_for_ten()
    {
        using var room = StalkerRoom.Boot();
        var gm = room.Gm;
        var ghost = room.Hobo(0);
        ghost.becomeGhost();
        gm.inGhostDimension = true;
        room.PlaceAhead(ghost, 1.2f);
        ghost.nav.Stop();
        ghost.setState(hobo.chaseState);
        var hits = new List<double>();
        float hp = gm.hp;
        for (int frame = 0; frame < 60 * 6; frame++)
        {
            room.Game.Frame();
            // A drop of more than 5 in one frame counts as a punch, so smaller changes in health
            // are not taken for hits.
            if (gm.hp < hp - 5f)
            {
                hits.Add(frame / 60.0);
                Assert.Equal(hp - hobo.punchDamage, gm.hp, 3);
            }

            // The comparison moves along every frame, so each punch is measured against the health
            // just before it.
            hp = gm.hp;
        }

        // The punches come a second apart; where in its swing the fist lands varies a little with the
        // animation's speed.
        Assert.True(room.Player.alive);
        // Six seconds hold five or six punches, depending on when the first one lands; even six
        // take only 60 of the player's health.
        Assert.True(hits.Count is 5 or 6, string.Join(" ", hits));
        for (int i = 1; i < hits.Count; i++)
        {
            Assert.InRange(hits[i] - hits[i - 1], 0.8, 1.2);
        }

        // The average gap is held to a tighter range than single gaps, because early and late
        // landings cancel out: six hits give five gaps between the first and the last.
        Assert.InRange((hits[^1] - hits[0]) / (hits.Count - 1), 0.98, 1.1);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(3f, false)]
    public void A_punch_lands_only_with_the_fist_within_two_units_of_the_player_s_eyes(float ahead, bool lands)
    {
        using var room = StalkerRoom.Boot();
        var gm = room.Gm;
        var ghost = room.Hobo(0);
        ghost.becomeGhost();
        gm.inGhostDimension = true;
        room.Game.Frame();
        var eye = room.Player.cam.Node.Position;
        // The fist is placed by hand and punch is called with no frame in between, so the
        // animation cannot move it away. The zero in punchN selects this fist.
        ghost.punchPos[0].Position = eye + new Vector3(0f, 0f, -ahead);
        ghost.punchN = 0;
        float before = gm.hp;
        ghost.punch();

        Assert.Equal(lands ? before - hobo.punchDamage : before, gm.hp);
        Assert.Equal(lands, room.Player.shakeCamScript.shaking);
    }

    /// <summary>
    /// The orb belongs to the step up to phase 3. In the last row the first knock-out goes from 2
    /// to 3 and leaves an orb, and the second adds none; a stalker already at 3 leaves none at all.
    /// A ghost changes neither phase nor orbs.
    /// </summary>
    public static TheoryData<int, bool, bool, int, int> KnockOuts => new()
    {
        // enemy phase before, ghost, knocked out already, phase after, orbs left
        { 0, false, false, 3, 1 },
        { 2, false, false, 3, 1 },
        { 3, false, false, 3, 0 },
        { 2, true, false, 2, 0 },
        { 2, false, true, 3, 1 },
    };

    [Theory]
    [MemberData(nameof(KnockOuts))]
    public void A_knock_out_raises_the_enemy_phase_to_three_and_leaves_one_orb_the_first_time_only(int phase, bool ghost, bool twice, int phaseAfter, int orbs)
    {
        using var room = StalkerRoom.Boot(first: 2, second: 2);
        var stalker = room.Hobo(0);
        // The phase is changed after booting, so each row starts from a stalker set up for phase 2
        // and only the knock-out sees the new value.
        room.Gm.sewerEnemyPhase[0] = phase;
        if (ghost)
        {
            stalker.becomeGhost();
        }

        stalker.death();
        if (twice)
        {
            stalker.death();
        }

        room.Game.Frame();
        // A ghost survives the call, while a flesh stalker does not.
        Assert.Equal(ghost, stalker.alive);
        Assert.Equal(phaseAfter, room.Gm.sewerEnemyPhase[0]);
        Assert.Equal(orbs, CountOrbs(room));
        if (!ghost)
        {
            Assert.Equal(hobo.knockedOutAnim, stalker.anim!.GetCurrentState().Name);
            // One unit is well within catching reach, so the player living through the next second
            // shows that a knocked-out stalker no longer catches.
            room.PlaceAhead(stalker, 1f);
            room.Game.Seconds(1);
            Assert.True(room.Player.alive);
        }
    }

    [Fact]
    public void A_knocked_out_stalker_stands_up_as_a_ghost_when_the_ghost_phase_begins()
    {
        using var room = StalkerRoom.Boot(first: 2, second: 2);
        var stalker = room.Hobo(0);
        stalker.death();
        room.Gm.sewerEnemyPhase[0] = 4;
        room.Gm.sewerEnemyPhase[1] = 4;
        // The phases have to be written first, since this call sets up the stalkers according to
        // them.
        room.Director.setupHobos();
        room.Game.Seconds(0.5);

        Assert.True(stalker.alive);
        Assert.True(stalker.isGhost);
        Assert.NotEqual(hobo.idleState, stalker.state);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_respawn_never_takes_the_weak_point_of_the_one_before_and_only_that_group_is_weak(int seed)
    {
        using var room = StalkerRoom.Boot(first: 4, second: 4, seed: seed);
        var ghost = room.Hobo(1);
        ghost.Node.SetActive(true);
        var seen = new HashSet<int>();
        for (int i = 0; i < 60; i++)
        {
            int before = ghost.weakPointN;
            // The ghost is marked dead before each respawn, as it would be after shattering.
            ghost.alive = false;
            ghost.newEnemy();
            seen.Add(ghost.weakPointN);

            Assert.NotEqual(before, ghost.weakPointN);
            for (int g = 0; g < hobo.weakPointGroups; g++)
            {
                // Every piece of every group is checked, so a group that stayed weak from an
                // earlier respawn fails as surely as a new one that was not marked.
                Assert.All(ghost.weakGroup(g), piece => Assert.Equal(g == ghost.weakPointN, piece.isWeak));
            }
        }

        // Sixty respawns give the random choice enough turns to reach each group at least once.
        Assert.Equal(hobo.weakPointGroups, seen.Count);
        Assert.True(ghost.alive);
        Assert.Equal(hobo.chaseState, ghost.state);
        // After a respawn the hidden art is on and the ghost art off, although the stalker is a
        // ghost and already chasing.
        Assert.All(ghost.artHidden, o => Assert.True(o.ActiveSelf));
        Assert.All(ghost.artGhost, o => Assert.False(o.ActiveSelf));
    }

    [Fact]
    public void A_respawn_avoids_two_points_that_are_cooling_down()
    {
        using var room = StalkerRoom.Boot(first: 4, second: 4);
        var ghost = room.Hobo(1);
        var cooldown = room.Director.spawnPointCooldown;
        for (int i = 0; i < 40; i++)
        {
            // Each respawn starts a cooldown on the point it takes, so without clearing the array
            // the points used in earlier rounds would be ruled out too.
            Array.Clear(cooldown);
            cooldown[5] = cooldown[6] = 3f;
            ghost.alive = false;
            ghost.newEnemy();

            // The index is -1 if the ghost stands on none of its points, which the next check
            // rejects. Of the respawn points 4 to 7, only 4 and 7 are free here.
            int at = Array.FindIndex(ghost.spawnPoints, p => Vector3.Distance(ghost.Node.Position, p.Position) < 0.01f);
            Assert.True(at is 4 or 7, $"respawned at point {at}");
            Assert.Equal(hobo.spawnCooldown, cooldown[at]);
        }
    }

    [Fact]
    public void The_walk_s_steps_play_the_footstep_clips()
    {
        using var room = StalkerRoom.Boot();
        var stalker = room.Hobo(0);
        // With the player far away and the aggression at 0, the stalker keeps walking and no other
        // behaviour cuts into its steps.
        room.MovePlayer(room.PlayerAt + new Vector3(-25f, 0f, -25f));
        stalker.aggressionN = 0;
        stalker.setState(hobo.wanderState);
        var played = new HashSet<string>();
        for (int frame = 0; frame < 60 * 4; frame++)
        {
            room.Game.Frame();
            if (stalker.sound!.IsPlaying && stalker.sound.Clip is { } clip)
            {
                played.Add(clip.Name);
            }
        }

        // The sets must match both ways: each footstep clip is heard within the four seconds, and
        // this source plays no other clip.
        Assert.Equal(stalker.footsounds.Select(c => c.Name).ToHashSet(), played);
    }

    /// <summary>Names the bodies that entered its volume.</summary>
    private sealed class entryLog : Behaviour
    {
        public readonly List<string> entered = [];

        /// <summary>
        /// Only entries are logged, and by the name of the node that holds the collider, so a body
        /// already inside is not added again while it stays.
        /// </summary>
        protected override void OnTriggerEnter(Tunnelgeist.Engine.Physics.Collider other) => entered.Add(other.Node.Name);
    }

    [Fact]
    public void A_volume_riding_a_kinematic_body_feels_a_stalker_walk_in_by_its_name()
    {
        using var room = StalkerRoom.Boot(first: 1, second: 0);
        var stalker = room.Hobo(0);
        var volume = room.Game.Scene.Create("trapVolume", room.PlayerAt + new Vector3(6f, 1f, 0f));
        volume.Add(new Tunnelgeist.Engine.Physics.BoxCollider { Size = new Vector3(2f, 2f, 2f), IsTrigger = true });
        // The kinematic body lets the volume take part in the physics and report entries without
        // falling or being pushed.
        volume.Add(new Tunnelgeist.Engine.Physics.Rigidbody { IsKinematic = true, UseGravity = false });
        var log = volume.Add(new entryLog());
        room.Place(stalker, room.PlayerAt + new Vector3(6f, 0f, 8f));
        // The straight path from z +8 to −4 at x 6 crosses the volume, which reaches one unit to
        // each side of its centre. The state is set to walk afterwards, so the stalker does not
        // pick a goal of its own.
        stalker.nav.SetDestination(room.PlayerAt + new Vector3(6f, 0f, -4f));
        stalker.state = hobo.walkState;
        room.Game.Until(() => log.entered.Contains("hobo"), 15);

        Assert.DoesNotContain("hobo2", log.entered);
    }

    private static int CountOrbs(StalkerRoom room)
    {
        var orbs = new List<orb>();
        room.Game.Scene.FindComponents(orbs);
        // Only orbs that are spawned, marked to be saved and worth a stalker's value count, so
        // others in the scene do not distort the number.
        return orbs.Count(o => o.spawned && o.save && o.value == hobo.orbValue);
    }
}
