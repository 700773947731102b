/*
 * Each test boots the sewer scene through Boot, takes the stalkers from canvasScript.hobosScript
 * of the gameManager singleton and checks them. Some tests only read what the scene set up; others
 * put a ghost where they want it and run frames until its state changes. The last three measure
 * allocations: they preload the sounds and let the scene run first, so that one-time work falls
 * outside the measured window. Nothing of the game can be read before Boot has returned, because
 * gameManager.instance belongs to the running game.
 */
using System.Numerics;
using Tunnelgeist.Content.Audio;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Mathematics;
using Xunit;

namespace Tunnelgeist.Tests.Content;

/// <summary>
/// The stalkers of the real sewer: their figures as the player controller, the sight test and the
/// flashlight expect them, their places, the set-up of a new game, and the hunt and the ghost phase
/// allocating nothing on the game's thread.
/// </summary>
[Collection(QuietCollection.Name)]
public sealed class SewerStalkerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case has its own data
    /// folder and no saved state passes from one to the next.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("tunnelgeist-sewer-hobo-").FullName;

    /// <summary>
    /// Runs after the test method has returned, when its `using` has already disposed the driver,
    /// so the folder goes last.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The two numbers become the enemy phases of the first two stalkers. Left at 0 they give a new
    /// game; the tests below use 2 for flesh stalkers and 4 for ghosts. The fixed seed starts each
    /// run from the same random state.
    /// </summary>
    private TestDriver Boot(int first = 0, int second = 0, bool strict = true)
    {
        var game = TestDriver.Boot(GameScenes.Create(), SewerScene.SceneName, seed: 5, strict: strict, dataFolder: _folder);
        gameManager.instance.sewerEnemyPhase[0] = first;
        gameManager.instance.sewerEnemyPhase[1] = second;
        // The phases are written after the scene has booted, so the level needs these frames to
        // run with them before a test looks.
        game.Seconds(0.5);
        return game;
    }

    [Fact]
    public void Three_stalkers_stand_beside_their_own_agents_with_eyes_two_levels_below_them()
    {
        using var game = Boot();
        var hunt = gameManager.instance.canvasScript.hobosScript;

        Assert.Equal(SewerScene.HoboNames, hunt.hobos.Select(h => h.Node.Name));
        Assert.DoesNotContain(hunt.hobos[2].Node.Name, new[] { "hobo", "hobo2" });
        Assert.Equal([0, 1, 2], hunt.hobos.Select(h => h.hoboN));
        foreach (var stalker in hunt.hobos)
        {
            Assert.Same(hunt, stalker.composer);
            // Figure and agent are two nodes under one parent. A test that moves a stalker
            // therefore has to move both, as the ghost tests below do.
            Assert.NotSame(stalker.Node, stalker.nav.Node);
            Assert.Same(stalker.Node.Parent, stalker.nav.Node.Parent);
            Assert.Equal(hobo.eyesName, stalker.eyes.Name);
            Assert.Same(stalker, stalker.eyes.Parent!.Parent!.Get<hobo>());
            Assert.Equal(Layers.Unseen, stalker.eyes.Layer);
            Assert.Equal(2, stalker.punchPos.Length);
            Assert.Equal(2, stalker.friends.Length);
            Assert.DoesNotContain(gameManager.instance.canvasScript.doors[3], stalker.doors);
            Assert.NotEmpty(stalker.footsounds);
            Assert.NotNull(stalker.growl?.Clip);
        }
    }

    [Fact]
    public void A_ghost_is_put_together_from_seven_weak_point_groups_of_debris_with_a_strong_and_a_weak_look()
    {
        using var game = Boot();
        foreach (var stalker in gameManager.instance.canvasScript.hobosScript.hobos)
        {
            var groups = Enumerable.Range(0, hobo.weakPointGroups).Select(stalker.weakGroup).ToArray();
            Assert.All(groups, g => Assert.NotEmpty(g));
            // Ordering both sides by hash code only lines them up for comparison. Equality then
            // means that each piece belongs to exactly one group: a piece in two groups would make
            // the right side longer, a piece in none would make it shorter.
            Assert.Equal(stalker.ghostDebris.OrderBy(d => d.GetHashCode()), groups.SelectMany(g => g).OrderBy(d => d.GetHashCode()));
            Assert.All(stalker.ghostDebris, d =>
            {
                Assert.Equal(shatterDebri.objectName, d.Node.Name);
                Assert.Equal(Layers.Props, d.Node.Layer);
                Assert.Same(stalker, d.hoboScript);
                // One material for the strong look and one for the weak; the same material in both
                // places would leave a weak point impossible to tell apart.
                Assert.Equal(2, d.mats.Distinct().Count());
            });
            Assert.All(stalker.artGhost, a => Assert.Equal(Layers.GhostOnly, a.Layer));
            Assert.All(stalker.artNormal, a => Assert.Equal(Layers.Props, a.Layer));
        }
    }

    [Fact]
    public void Every_stalker_point_lies_on_the_walkable_mesh_and_the_respawn_points_are_the_ghost_dimension_s()
    {
        using var game = Boot();
        var hunt = gameManager.instance.canvasScript.hobosScript;
        foreach (var stalker in hunt.hobos)
        {
            Assert.Equal(8, stalker.spawnPoints.Length);
            // The 0.6 is the search radius, so a point may lie slightly off the mesh but not out
            // of an agent's reach.
            Assert.All(stalker.spawnPoints, p => Assert.True(game.Runtime.Navigation.SamplePosition(p.Position, 0.6f, out _), $"{p.Path} is off the mesh"));
            Assert.Equal(["ghostSpawn4", "ghostSpawn5", "ghostSpawn6", "ghostSpawn7"], stalker.spawnPoints.Skip(4).Select(p => p.Name));
        }

        // The cooldowns are kept per spawn point, so both arrays must have the same length to
        // share an index.
        Assert.Equal(hunt.hobos[0].spawnPoints.Length, hunt.spawnPointCooldown.Length);
        Assert.All(hunt.hoboStalkPos, p => Assert.True(game.Runtime.Navigation.SamplePosition(p.Position, 0.6f, out _), $"{p.Path} is off the mesh"));
    }

    [Fact]
    public void A_new_game_has_only_the_first_stalker_asleep_at_its_sleeping_place()
    {
        using var game = Boot();
        var hunt = gameManager.instance.canvasScript.hobosScript;
        var first = hunt.hobos[0];

        Assert.True(first.Node.ActiveInHierarchy);
        Assert.Equal(hobo.idleState, first.state);
        Assert.Equal(0, first.aggressionN);
        Assert.True(Vector3.Distance(first.Node.Position, first.spawnPoints[hobo.sleepPoint].Position) < 0.5f);
        Assert.False(hunt.hobos[1].Node.ActiveInHierarchy);
        Assert.False(hunt.hobos[2].Node.ActiveInHierarchy);
        Assert.False(hunt.hoboStalkGoal!.ActiveSelf);
    }

    [Fact]
    public void A_ghost_s_catch_in_the_real_sewer_wakes_the_player_in_its_ghost_version_and_the_ghost_comes_back()
    {
        using var game = Boot(4, 4);
        var gm = gameManager.instance;
        var level = gm.canvasScript;
        var ghost = level.hobosScript.hobos[0];
        var player = gm.playerScript;
        gm.ghostCamToggle();
        var ahead = player.Node.Position + (player.Node.Forward * 1.5f);
        // The agent is warped first and the figure then takes the agent's position, not `ahead`,
        // so that both stand on the spot the navigation really gave.
        ghost.nav.Warp(ahead);
        ghost.Node.Position = ghost.nav.Node.Position;
        ghost.setState(hobo.chaseState);
        game.Until(() => ghost.state == hobo.killState, 1);
        game.Until(() => gm.inGhostDimension, 2.5);

        Assert.True(player.alive);
        Assert.True(level.ghostEnv.ActiveSelf);
        Assert.False(level.normalEnv.ActiveSelf);
        // The count starts at 0 in this fresh game, so 1 shows that the catch itself shatters the
        // ghost that made it.
        Assert.Equal(1, level.hobosScript.hoboShatteredCount);
        // Back at a respawn point, chasing, or hunting where the player is farther than the chase reaches.
        game.Until(() => ghost.alive, 6);
        Assert.Contains(ghost.state, new[] { hobo.chaseState, hobo.huntState });
        Assert.Contains(ghost.ghostDebris, d => d.isWeak);
    }

    /// <summary>The weak-point groups, chest to right leg.</summary>
    public static TheoryData<int> WeakPointGroups() => [.. Enumerable.Range(0, hobo.weakPointGroups)];

    [Theory]
    [MemberData(nameof(WeakPointGroups))]
    public void The_flashlight_s_beam_shatters_a_ghost_of_the_real_sewer_through_its_weak_point(int group)
    {
        using var game = Boot(4, 4);
        var gm = gameManager.instance;
        var hunt = gm.canvasScript.hobosScript;
        var player = gm.playerScript;
        player.gotoGhostDimension();
        game.Seconds(0.5);
        var ghost = hunt.hobos[0];
        // Shattering the ghost and building it anew gives a whole figure, which is then put three
        // units before the player and stopped so that it doesn't walk out of the beam.
        ghost.explode(ghost.Node.Position);
        ghost.newEnemy();
        ghost.nav.Warp(player.Node.Position + (player.Node.Forward * 3f));
        ghost.Node.Position = ghost.nav.Node.Position;
        ghost.nav.Stop();
        // A rebuilt ghost comes with weak pieces of its own choosing. With all of them made
        // strong, the single piece weakened next is the only one that can let the beam through.
        foreach (var piece in ghost.ghostDebris)
        {
            piece.becomeStrong();
        }

        var weak = ghost.weakGroup(group)[0];
        weak.becomeWeak();
        game.Frame();
        // Read only now, because the explode above may already have raised the count.
        int before = hunt.hoboShatteredCount;

        // The beam comes at the weak piece level from in front of the ghost, 1.5 units away.
        var front = ghost.Node.Forward with { Y = 0f };
        var from = weak.Node.Position + (Vector3.Normalize(front) * 1.5f);
        var aim = game.Runtime.Scenes.Active.Create("testAim", from, Rotation.LookRotation(weak.Node.Position - from));
        var shooter = player.flashlight.Require<shootThings>();
        // The beam follows this fixed node in place of its usual one, so the hit doesn't depend on
        // where the player looks.
        shooter.beam = aim;
        gm.flashlightToggle();
        game.Until(() => !ghost.alive, 2);

        Assert.Equal(before + 1, hunt.hoboShatteredCount);
        Assert.True(weak.shattered);
    }

    [Fact]
    public void Both_flesh_stalkers_hunting_with_the_director_at_work_allocate_nothing()
    {
        SoundLibrary.Game.PreloadAll();
        using var game = Boot(2, 2, strict: false);
        var hunt = gameManager.instance.canvasScript.hobosScript;
        game.Seconds(2);
        hunt.alertHobos();
        game.Seconds(40);
        // The second alert comes just before the measured window, so that the stalkers are hunting
        // during it and have not fallen back to idling.
        hunt.alertHobos();
        game.Seconds(2);

        Assert.Equal(0L, game.AllocatedOver(20));
        // Guards the zero above: idle stalkers would allocate nothing either and prove nothing.
        // The third is left out, as only the first two were given a phase.
        Assert.All(hunt.hobos.Take(2), h => Assert.NotEqual(hobo.idleState, h.state));
    }

    [Fact]
    public void A_ghost_put_together_again_and_chasing_in_the_ghost_dimension_allocates_nothing()
    {
        SoundLibrary.Game.PreloadAll();
        using var game = Boot(4, 4, strict: false);
        var gm = gameManager.instance;
        var hunt = gm.canvasScript.hobosScript;
        gm.inGhostDimension = true;
        game.Seconds(1);
        var ghost = hunt.hobos[0];
        ghost.explode(ghost.Node.Position);
        // Long enough for the shattered ghost to come back, which the next line confirms before
        // anything is measured.
        game.Seconds(60);
        Assert.True(ghost.alive);

        Assert.Equal(0L, game.AllocatedOver(10));
        Assert.True(ghost.alive);
        Assert.NotEqual(hobo.idleState, ghost.state);
    }

    /// <summary>
    /// Three ghosts punching the player in the ghost dimension, over a window longer than the ten seconds
    /// after which a stalker's vision volume is switched off and on with the player still in it.
    /// </summary>
    [Fact]
    public void Three_ghosts_punching_in_the_ghost_dimension_allocate_nothing()
    {
        SoundLibrary.Game.PreloadAll();
        using var game = Boot(4, 4, strict: false);
        var gm = gameManager.instance;
        var hunt = gm.canvasScript.hobosScript;
        // Switched off so that the player outlasts some 45 seconds of punches, 20 to settle in and
        // 25 measured.
        gm.canHurt = false;
        gm.inGhostDimension = true;
        foreach (var ghost in hunt.hobos)
        {
            // The second and third stalkers may still be inactive, and an inactive one would never
            // reach the punch. Each is then marked dead and rebuilt in place, without an
            // explosion.
            ghost.Node.SetActive(true);
            ghost.alive = false;
            ghost.newEnemy();
        }

        game.Seconds(20);
        // Checked before measuring, so that the window covers punching and not the walk up to the
        // player.
        Assert.All(hunt.hobos, h => Assert.Equal(hobo.punchState, h.state));

        Assert.Equal(0L, game.AllocatedOver(25));
        Assert.All(hunt.hobos, h => Assert.True(h.alive));
    }
}
