/*
 * Runs the game over, completion and credits screens in a booted game and checks which scene
 * follows, what the game manager holds and what plays. The game over tests first spoil the
 * manager's state, then load the scene directly or let the player die, and look at the fields
 * before and after its load delay. They share a save folder on disk, which decides whether game
 * over has a file to go back to. Times are game seconds counted against the screens' own delays,
 * so a changed delay moves most checks with it.
 */
using Tunnelgeist.Content.Hud;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine.UI;
using Tunnelgeist.Tests.Game.Core;
using Xunit;

namespace Tunnelgeist.Tests.Game.Flow;

/// <summary>
/// The screens between stretches of play: game over throws away what was not saved and returns to the
/// save's level (or to the title without a save), the completion screen takes one tap back to the title,
/// and the credits run without end.
/// </summary>
public sealed class EndScreenTests : IDisposable
{
    /// <summary>
    /// A moment after game over has loaded the next scene; the extra 0.3 seconds lets that load
    /// happen before the scene's name is checked.
    /// </summary>
    private const double PastTheGameOver = gameoverCanvas.loadDelay + 0.3;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// folder and starts without a save.
    /// </summary>
    private readonly string _folder = SaveFixtures.TempFolder();

    /// <summary>
    /// Runs after the test method has ended, and so after its game has been disposed of.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>Everything that game over may set back: the vitals, the tools, the gates and the spawn and area numbers.</summary>
    private static void MessUp(gameManager gm)
    {
        gm.hp = 0f;
        gm.hpEventN = 3;
        gm.flBattery = 7f;
        gm.ghostCamOn = gm.spiritBoxOn = gm.flashlightOn = gm.inGhostDimension = true;
        gm.pressAllowed = gm.buttonAllowed = gm.canHurt = false;
        gm.spawnPointN = 2;
        gm.prevLocationN = 1;
        gm.recentLocationN = 6;
    }

    /// <summary>
    /// The gun shop is chosen only in the row where it has been reached and levelN is 0; with
    /// levelN 3 the same flag still leads to the sewer.
    /// </summary>
    [Theory]
    [InlineData(false, 0, "01_sewer")]
    [InlineData(true, 0, "06_gunshop")]
    [InlineData(true, 3, "01_sewer")]
    public void With_a_save_file_game_over_reads_it_again_resets_the_unsaved_state_and_returns_to_the_save_s_level(bool gunshopReached, int levelN, string scene)
    {
        using var game = SaveFixtures.Boot(_folder);
        var gm = gameManager.instance;
        gm.orbsN = 12;
        gm.gunshopEvents[0] = gunshopReached;
        gm.levelN = levelN;
        gm.savePlayerData();
        game.Seconds(0.6);

        // Caught after the save: gone after the game over.
        gm.orbsN = 40;
        gm.sewerOrbsFound[3] = true;
        MessUp(gm);
        game.Runtime.Scenes.Load(GameoverScene.SceneName);
        // One second in, the game over scene must still be showing while the manager is already
        // restored, so the reset belongs to this scene and not to the level that follows. This
        // needs a load delay of more than a second.
        game.Seconds(1);

        Assert.Equal(GameoverScene.SceneName, game.Scene.Name);
        Assert.Equal(12, gm.orbsN);
        Assert.False(gm.sewerOrbsFound[3]);
        // Compares the whole described record in memory with the one in the file, which also
        // catches fields not checked by name here.
        Assert.Equal(SaveFixtures.Describe(SaveFixtures.ReadFile(_folder)), SaveFixtures.Describe(gm));
        Assert.Equal((gm.maxHp, 0, gm.maxFlBattery), (gm.hp, gm.hpEventN, gm.flBattery));
        Assert.Equal((false, false, false, false), (gm.ghostCamOn, gm.spiritBoxOn, gm.flashlightOn, gm.inGhostDimension));
        Assert.Equal((true, true, true), (gm.pressAllowed, gm.buttonAllowed, gm.canHurt));
        Assert.Equal((0, 0, 0), (gm.spawnPointN, gm.prevLocationN, gm.recentLocationN));

        // The second already spent is taken off, so the total since the load is the delay plus
        // 0.3.
        game.Seconds(PastTheGameOver - 1);
        Assert.Equal(scene, game.Scene.Name);
    }

    [Fact]
    public void Death_after_saving_in_the_gun_shop_resumes_there_with_full_health_and_battery_and_every_tool_off()
    {
        using var game = SaveFixtures.Boot(_folder, "06_gunshop");
        var gm = gameManager.instance;
        game.Seconds(3);
        gm.hasSpiritBox = gm.hasFlashlight = true;
        gm.savePlayerData();
        game.Seconds(0.6);
        // The test never sets this flag itself; being in the gun shop has raised it, and game over
        // needs it to come back here.
        Assert.True(gm.gunshopEvents[0]);

        // The tools were granted directly on the manager, so the canvas has to be brought up to
        // date before their buttons are pressed.
        gm.canvasScript.updateItems();
        // The flashlight and the spirit box share the hand: the light is the last one raised.
        game.Press("btnGhostCam");
        game.Press("btnSpiritBox");
        game.Press("btnFlashlight");
        game.Seconds(1);
        Assert.Equal((true, false, true), (gm.ghostCamOn, gm.spiritBoxOn, gm.flashlightOn));
        // The battery is lowered first, so that finding it full afterwards proves a refill.
        gm.canvasScript.setFlBattery(30f);
        gm.canvasScript.hurt(1000f, true, true);

        // Both waits are needed. The scene is still the gun shop at this point, so waiting only
        // for a scene other than game over would end at once, before the death had played out.
        game.Until(() => game.Scene.Name == GameoverScene.SceneName);
        game.Until(() => game.Scene.Name != GameoverScene.SceneName);
        game.Seconds(2);

        Assert.Equal("06_gunshop", game.Scene.Name);
        Assert.Equal((gm.maxHp, gm.maxFlBattery), (gm.hp, gm.flBattery));
        Assert.Equal((false, false, false), (gm.ghostCamOn, gm.spiritBoxOn, gm.flashlightOn));
        Assert.True(gm.playerScript.alive);
    }

    [Fact]
    public void Without_a_save_file_game_over_returns_to_the_title_and_leaves_the_progress_in_memory_as_it_was()
    {
        using var game = SaveFixtures.Boot(_folder);
        var gm = gameManager.instance;
        gm.orbsN = 40;
        gm.gunshopEvents[0] = true;
        MessUp(gm);

        game.Runtime.Scenes.Load(GameoverScene.SceneName);
        // Stops 0.2 seconds short of the load, to see what game over alone has done before the
        // title adds its own reset.
        game.Seconds(gameoverCanvas.loadDelay - 0.2);

        Assert.Equal(GameoverScene.SceneName, game.Scene.Name);
        // Without a file, game over restores only part of the spoiled state: health, its event
        // number, the battery and pressAllowed. The next two checks find the other values just as
        // MessUp left them.
        Assert.Equal((gm.maxHp, 0, gm.maxFlBattery, true), (gm.hp, gm.hpEventN, gm.flBattery, gm.pressAllowed));
        Assert.Equal((true, false, false), (gm.ghostCamOn, gm.buttonAllowed, gm.canHurt));
        Assert.Equal((2, 1, 6), (gm.spawnPointN, gm.prevLocationN, gm.recentLocationN));

        // The title screen then sets the unsaved state back to a level's start; the progress stays.
        game.Seconds(PastTheGameOver - gameoverCanvas.loadDelay + 0.2);
        Assert.Equal("title", game.Scene.Name);
        Assert.Equal((40, true), (gm.orbsN, gm.gunshopEvents[0]));
        Assert.Equal((false, true, true), (gm.ghostCamOn, gm.buttonAllowed, gm.canHurt));
        Assert.Equal((0, 0, 0), (gm.spawnPointN, gm.prevLocationN, gm.recentLocationN));
        // Neither game over nor the title may write a save by itself.
        Assert.False(File.Exists(SaveFixtures.SavePath(_folder)));
    }

    [Fact]
    public void Game_over_plays_the_sting_and_stops_the_music_and_the_heartbeat()
    {
        using var game = SaveFixtures.Boot(_folder);
        var sound = soundManager.sound;
        sound.playMusic(MusicTrack.Sewer, MixerGroup.Music, 0.6f);
        sound.playHeartbeat(Heartbeat.Slow, MixerGroup.Music);

        game.Runtime.Scenes.Load(GameoverScene.SceneName);
        // The two halves bracket the stop: at 0.4 seconds the sting plays over the music, and by
        // 0.8 both the music and the heartbeat must be silent.
        game.Seconds(0.4);
        Assert.True(sound.sfxTrack!.IsPlaying);
        Assert.Same(sound.sfx[Sfx.GameOver], sound.sfxTrack.Clip);
        Assert.True(sound.currentTrack.IsPlaying);

        game.Seconds(0.4);
        Assert.False(sound.currentTrack.IsPlaying);
        Assert.False(sound.currentHeartTrack.IsPlaying);
    }

    /// <summary>
    /// The second tap comes at once in the first row and during the wait for the load in the other,
    /// so 0.6 has to stay below the screen's load delay.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(0.6)]
    public void Two_taps_on_the_completion_screen_load_the_title_once_and_ask_it_for_the_credits(double secondTapAfter)
    {
        using var game = SaveFixtures.Boot(_folder, CompleteScene.SceneName);
        var gm = gameManager.instance;
        var screen = game.Find<completeCanvas>("completeCanvas");
        game.Seconds(0.5);
        Assert.True(gm.forceCredits);
        // Counted after the completion screen is up, so that only the load of the title can add to
        // it.
        int loads = game.Runtime.Scenes.LoadCount;

        game.Tap(0.5f, 0.5f);
        Assert.True(screen.IsInvoking(nameof(completeCanvas.loadScene)));
        // The count is taken with the first tap's load already waiting. If it is unchanged after
        // the second tap, that tap has scheduled nothing more.
        int pending = game.Runtime.Scheduler.PendingCount;
        game.Seconds(secondTapAfter);
        game.Tap(0.3f, 0.8f);
        Assert.Equal((CompleteScene.SceneName, false), (game.Scene.Name, screen.canPress));
        Assert.Equal(pending, game.Runtime.Scheduler.PendingCount);

        game.Seconds(completeCanvas.loadDelay + 1);
        Assert.Equal("title", game.Scene.Name);
        Assert.Equal(loads + 1, game.Runtime.Scenes.LoadCount);

        // The title took the request and opened its credits.
        Assert.False(gm.forceCredits);
        Assert.True(game.Find<titleCanvas>("titleCanvas").creditsGroup.ActiveSelf);
    }

    [Fact]
    public void The_credits_rise_and_start_again_from_the_top_once_their_end_has_passed()
    {
        using var game = SaveFixtures.Boot(_folder, CompleteScene.SceneName);
        var view = game.Find<ScrollView>(CreditsPanel.ScrollName);
        var credits = game.Find<panningCredits>(CreditsPanel.ScrollName);
        var content = view.Content!;
        game.Frame();

        float before = content.Position.Y;
        game.Seconds(1);
        // A rising page has a falling Y here: one second lowers it by scrollSpeed, give or take
        // half a unit.
        Assert.Equal(before - credits.scrollSpeed, content.Position.Y, 0.5f);
        Assert.InRange(view.VerticalNormalizedPosition, 0.5f, 1f);

        // Jumps almost to the end, since 1 is the top and 0 the bottom, to avoid sitting through
        // the whole roll.
        view.VerticalNormalizedPosition = 0.01f;
        bool wrapped = false;
        // The loop stops on the frame of the wrap, so the position checked below is that of a
        // fresh start: at the top, or at most one second's scroll past it.
        for (int frame = 0; frame < 120 && !wrapped; frame++)
        {
            game.Frame();
            wrapped = view.VerticalNormalizedPosition > 0.99f;
        }

        Assert.True(wrapped);
        Assert.InRange(content.Position.Y, -credits.scrollSpeed, 0f);
    }
}
