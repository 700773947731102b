using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Rendering;
using Xunit;

namespace Tunnelgeist.Tests.Game.Core;

/// <summary>The game manager: one across loads, the tool switches, the ghost dimension, orbs, travel and the render interval.</summary>
public sealed class GameManagerTests
{
    [Fact]
    public void The_first_game_manager_outlives_loads_and_a_later_scenes_own_removes_itself()
    {
        using var game = SaveFixtures.Boot(null);
        var first = gameManager.instance;
        first.orbsN = 7;
        first.hasEMF = true;
        first.setMusic = false;
        Assert.Same(game.Runtime.Scenes.Lasting, first.Node.Scene);

        foreach (var scene in new[] { "01_sewer", "title", "01_sewer" })
        {
            game.Runtime.Scenes.Load(scene);
            game.Frames(2);
            Assert.Equal(scene, game.Scene.Name);
            Assert.Same(first, gameManager.instance);
            var managers = new List<gameManager>();
            game.Scene.FindComponents(managers);
            game.Runtime.Scenes.Lasting.FindComponents(managers);
            Assert.Equal([first], managers.Where(m => !m.IsDestroyed));
        }

        Assert.Equal(7, first.orbsN);
        Assert.True(first.hasEMF);
        Assert.False(first.setMusic);
        Assert.Single(game.LogLines, l => l == "failed to load save file");
    }

    [Fact]
    public void When_the_game_ends_the_instance_goes_with_it_and_the_next_game_has_its_own()
    {
        gameManager first;
        using (var game = SaveFixtures.Boot(null))
        {
            first = gameManager.instance;
            Assert.NotNull(first);
        }

        Assert.Null(gameManager.instance);
        using var next = SaveFixtures.Boot(null);
        var second = gameManager.instance;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.False(second.IsDestroyed);
    }

    [Fact]
    public void At_creation_it_asks_for_60_frames_a_second_and_a_screen_that_never_sleeps()
    {
        var scenes = new SceneRegistry().Add("slow", scene =>
        {
            scene.Runtime.Time.TargetFrameRate = 24;
            CoreObjects.AddGameManager(scene);
        });
        using var game = TestDriver.Boot(scenes, "slow", seed: 1);
        Assert.Equal(60, game.Runtime.Time.TargetFrameRate);
        Assert.Equal(ScreenSleep.NeverSleep, game.Runtime.Screen.Sleep);
    }

    public static TheoryData<bool, bool, string, bool, bool, string[]> Switches => new()
    {
        // box on, flashlight on, switch pressed → box on, flashlight on, what the hands were told in order
        { false, true, "spiritBox", true, false, ["flashlight False", "spiritBox True"] },
        { true, false, "flashlight", false, true, ["spiritBox False", "flashlight True"] },
        { false, false, "spiritBox", true, false, ["spiritBox True"] },
        { true, false, "spiritBox", false, false, ["spiritBox False"] },
        { false, false, "flashlight", false, true, ["flashlight True"] },
        { false, true, "flashlight", false, false, ["flashlight False"] },
    };

    private static bool SpiritHeard() => soundManager.sound.spiritTrack.IsPlaying;

    [Theory]
    [MemberData(nameof(Switches))]
    public void The_spirit_box_and_flashlight_exclude_each_other_and_the_tool_going_off_moves_first(
        bool boxOn, bool lightOn, string pressed, bool boxAfter, bool lightAfter, string[] told)
    {
        using var game = SaveFixtures.Boot(null);
        var m = gameManager.instance;
        var hands = game.Scene.Create("Player").Add(new handsRecorder());
        m.playerScript = hands;
        m.spiritBoxOn = boxOn;
        m.flashlightOn = lightOn;
        if (boxOn)
        {
            soundManager.sound.playSpirit(0f, 1f, 0); // the box's static is on while the box is
        }

        if (pressed == "spiritBox")
        {
            m.spiritBoxToggle();
        }
        else
        {
            m.flashlightToggle();
        }

        Assert.Equal((boxAfter, lightAfter), (m.spiritBoxOn, m.flashlightOn));
        Assert.Equal(told, hands.calls.list);
        Assert.Equal(boxAfter, SpiritHeard()); // a burst of static when the box goes on; silence once it is off
    }

    [Fact]
    public void The_ghost_camera_hides_the_ghost_walls_and_does_nothing_in_the_ghost_dimension()
    {
        using var game = SaveFixtures.Boot(null);
        var m = gameManager.instance;
        var hands = game.Scene.Create("Player").Add(new handsRecorder());
        m.playerScript = hands;
        var walls = new[] { game.Scene.Create("ghostWall1"), game.Scene.Create("ghostWall2") };
        m.ghostWalls.AddRange(walls);

        m.ghostCamToggle();
        Assert.True(m.ghostCamOn);
        Assert.All(walls, w => Assert.False(w.ActiveSelf));
        m.ghostCamToggle();
        Assert.False(m.ghostCamOn);
        Assert.All(walls, w => Assert.True(w.ActiveSelf));
        Assert.Equal(["ghostCam True", "ghostCam False"], hands.calls.list);

        m.enterGhostDimension();
        Assert.True(m.inGhostDimension);
        Assert.All(walls, w => Assert.False(w.ActiveSelf));
        m.ghostCamToggle();
        Assert.False(m.ghostCamOn);
        Assert.All(walls, w => Assert.False(w.ActiveSelf));
        Assert.Equal(2, hands.calls.list.Count);
        m.exitGhostDimension();
        Assert.All(walls, w => Assert.True(w.ActiveSelf));

        // With the camera up, leaving the dimension shows the walls although the camera stays up.
        m.ghostCamToggle();
        m.enterGhostDimension();
        m.exitGhostDimension();
        Assert.True(m.ghostCamOn);
        Assert.False(m.inGhostDimension);
        Assert.All(walls, w => Assert.True(w.ActiveSelf));
    }

    [Theory]
    [InlineData(0, 1, new[] { "updateItems orbs=4 found0=False", "updatePhase 1" })]
    [InlineData(1, 1, new[] { "updateItems orbs=4 found0=False" })]
    [InlineData(6, 6, new[] { "updateItems orbs=4 found0=False" })]
    public void A_placed_sewer_orb_counts_marks_itself_and_only_the_first_moves_the_phase(int phase, int phaseAfter, string[] asked)
    {
        using var game = SaveFixtures.Boot(null);
        var m = gameManager.instance;
        var level = game.Scene.Create("canvas").Add(new levelRecorder());
        m.canvasScript = level;
        m.orbsN = 3;
        m.sewerPhaseN = phase;

        m.findSewerOrb(0);

        Assert.Equal(4, m.orbsN);
        Assert.True(m.sewerOrbsFound[0]);
        Assert.Equal(phaseAfter, m.sewerPhaseN);
        Assert.Equal(asked, level.calls.list);
        Assert.False(game.LogLines.Any(l => l.StartsWith("saving", StringComparison.Ordinal)), "nothing is saved");
    }

    [Fact]
    public void Travel_prepares_the_reload_before_handing_over_and_new_walls_register_into_a_fresh_list()
    {
        using var game = SaveFixtures.Boot(null);
        var m = gameManager.instance;
        var trigger = game.Scene.Create("door").Add(new travelRecorder());
        m.travelScript = trigger;
        m.prevLocationN = 3;
        m.recentLocationN = 4;
        m.spawnPointN = 2;
        var oldWalls = m.ghostWalls;
        oldWalls.Add(game.Scene.Create("ghostWall"));

        m.travel();

        Assert.Equal(["travel prev=0 recent=0 walls=0"], trigger.calls.list);
        Assert.NotSame(oldWalls, m.ghostWalls);
        Assert.Single(oldWalls);
        Assert.Equal(2, m.spawnPointN);
    }

    [Fact]
    public void Resetting_the_unsaved_state_opens_the_gates_and_puts_the_tools_down()
    {
        using var game = SaveFixtures.Boot(null);
        var m = gameManager.instance;
        (m.spawnPointN, m.prevLocationN, m.recentLocationN) = (3, 2, 1);
        (m.ghostCamOn, m.spiritBoxOn, m.flashlightOn, m.inGhostDimension) = (true, true, true, true);
        (m.pressAllowed, m.buttonAllowed, m.canHurt) = (false, false, false);
        m.hp = 40;
        m.orbsN = 9;

        m.resetUnsavedVars();

        Assert.Equal((0, 0, 0), (m.spawnPointN, m.prevLocationN, m.recentLocationN));
        Assert.Equal((false, false, false, false), (m.ghostCamOn, m.spiritBoxOn, m.flashlightOn, m.inGhostDimension));
        Assert.Equal((true, true, true), (m.pressAllowed, m.buttonAllowed, m.canHurt));
        Assert.Equal(40, m.hp);
        Assert.Equal(9, m.orbsN);
    }

    [Fact]
    public void The_render_interval_drops_to_every_frame_once_the_player_acts_with_no_popup_open_and_stays_there()
    {
        using var game = SaveFixtures.Boot(null);
        var m = gameManager.instance;
        var time = game.Runtime.Time;
        time.RenderInterval = 3; // as the title screen leaves it

        game.Frames(5);
        Assert.Equal(3, time.RenderInterval);

        m.playerIsMenu = true;
        m.playerIsLooking = true;
        game.Frames(5);
        Assert.Equal(3, time.RenderInterval);

        m.playerIsMenu = false;
        game.Frame();
        Assert.Equal(1, time.RenderInterval);

        m.playerIsLooking = false;
        m.playerIsMenu = true;
        game.Frames(5);
        Assert.Equal(1, time.RenderInterval);

        time.RenderInterval = 2;
        m.playerIsMenu = false;
        m.playerIsMoving = true;
        game.Frame();
        Assert.Equal(1, time.RenderInterval);
    }
}
