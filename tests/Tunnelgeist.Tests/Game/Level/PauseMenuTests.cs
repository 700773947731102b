/*
 * Drives the pause menu as a player would, with the Escape key and presses on HUD buttons, and
 * checks what it does to the running game. Each test boots a room, opens the menu through the
 * Escape helper, and reads the menu's state, the engine's time, audio, input and screen, or the
 * game state. Pausing is expected to stop the time scale, sound and taps on the world together,
 * and leaving the menu to give them back. The last test needs no menu: it checks that look
 * settings reach the camera script at the start and after changeSettings.
 */
using Tunnelgeist.Engine.Input;
using Tunnelgeist.Engine.UI;
using Xunit;
using HudBuilder = Tunnelgeist.Content.Hud.Hud;

namespace Tunnelgeist.Tests.Game.Level;

/// <summary>The level's pause menu: Escape, the still world behind it, its buttons and the settings panel in it.</summary>
public sealed class PauseMenuTests
{
    private const string Panel = "pauseMenu/pausePanel";
    private const string Settings = Panel + "/settingsPanel";

    /// <summary>
    /// Game.Press is given the path from the canvas down here, while room.Ui and room.Shows take
    /// the same path without the canvas name. Inside this class the name hides System.IO.Path.
    /// </summary>
    private static string Path(string below) => HudBuilder.CanvasName + "/" + below;

    private static pauseMenu Menu(LevelRoom room) => room.Ui("pauseMenu").Require<pauseMenu>();

    /// <summary>Escape for one frame, and one frame with it up, so that the next press is a press of its own.</summary>
    private static void Escape(LevelRoom room)
    {
        room.Game.PressKey(Key.Escape);
        room.Game.Frame();
    }

    [Fact]
    public void Escape_opens_the_menu_goes_back_from_the_settings_and_closes_it()
    {
        using var room = LevelRoom.Boot();
        Escape(room);
        Assert.True(Menu(room).isPaused);
        Assert.True(room.Shows(Panel + "/pauseWindow"));

        room.Game.Press(Path(Panel + "/pauseWindow/body/btnSettings"));
        Assert.True(room.Shows(Settings));
        Assert.False(room.Shows(Panel + "/pauseWindow"));

        // Escape goes back one step at a time: from the settings to the pause window with the game
        // still paused, and from the window to play.
        Escape(room);
        Assert.True(Menu(room).isPaused);
        Assert.False(room.Shows(Settings));
        Assert.True(room.Shows(Panel + "/pauseWindow"));

        Escape(room);
        Assert.False(Menu(room).isPaused);
        Assert.False(room.Shows(Panel));
        Assert.Equal(1f, room.Game.Runtime.Time.TimeScale);
    }

    [Fact]
    public void While_paused_game_time_delayed_calls_walking_and_sound_stand_still_and_resume_goes_on()
    {
        using var room = LevelRoom.Boot(settle: 2);
        var runtime = room.Game.Runtime;
        // Either of the two tracks may be the one playing, so the test follows whichever is.
        var music = room.Sound.audioTrack1.IsPlaying ? room.Sound.audioTrack1 : room.Sound.audioTrack2;
        Assert.True(music.IsPlaying);
        // The delayed call is the probe: two frames use up about 0.03 of its 0.5 seconds before
        // the pause, so it is still due when the menu opens. Two paused seconds must not fire it,
        // and 0.6 seconds after resuming must.
        room.Level.Invoke(nameof(gameplayCanvas.saveNotification), 0.5f);
        var agent = room.Gm.playerNav.Node;
        // Gives the player a walk of six units, so that there is movement for the pause to
        // interrupt and for resuming to carry on.
        room.Gm.playerNav.agent.SetDestination(agent.Position + new System.Numerics.Vector3(6f, 0f, 0f));
        room.Game.Frames(2);

        Escape(room);
        // Read after Escape has run its two frames, so the pause is already in force and any later
        // difference comes from paused time.
        float time = runtime.Time.Elapsed;
        int position = music.TimeSamples;
        var place = agent.Position;
        room.Game.Seconds(2);

        Assert.Equal(time, runtime.Time.Elapsed);
        Assert.Equal(position, music.TimeSamples);
        Assert.Equal(place, agent.Position);
        Assert.False(room.Shows("imgSaving"));
        // A stopped play position alone would not prove silence; the last mixed block must be zero
        // in each sample as well.
        Assert.All(runtime.Audio.LastBlock.ToArray(), s => Assert.Equal(0f, s));

        room.Game.Press(Path(Panel + "/pauseWindow/body/btnResume"));
        room.Game.Seconds(0.6);
        Assert.True(runtime.Time.Elapsed > time + 0.5f);
        Assert.True(music.TimeSamples > position);
        Assert.NotEqual(place, agent.Position);
        Assert.True(room.Shows("imgSaving"));
    }

    [Fact]
    public void The_hud_and_the_world_take_no_taps_behind_the_menu_and_the_gates_come_back_as_they_were()
    {
        using var room = LevelRoom.Boot();
        Escape(room);
        // False only when both gates are shut, since either one being open makes the condition
        // true.
        Assert.False(room.Gm.pressAllowed || room.Gm.buttonAllowed);

        // Both buttons work during play, so the unchanged camera and the absent popup show that
        // the menu holds the taps back.
        room.Game.Press(Path("btnGhostCam"));
        room.Game.Press(Path("btnExit"));
        Assert.False(room.Gm.ghostCamOn);
        Assert.False(room.Shows("popups"));
        // Something in the UI must take a tap at this point, or the tap would fall through to the
        // world behind the menu.
        Assert.True(room.Game.Runtime.UI.HitTest(new System.Numerics.Vector2(640f, 360f)) is not null);

        Escape(room);
        Assert.True(room.Gm.pressAllowed && room.Gm.buttonAllowed);
        // The same press that did nothing during the pause now turns the camera on, so the gates
        // are open in effect and not just in their flags.
        room.Game.Press(Path("btnGhostCam"));
        Assert.True(room.Gm.ghostCamOn);
    }

    [Fact]
    public void Pausing_lets_the_captured_pointer_go()
    {
        using var room = LevelRoom.Boot();
        room.Game.Runtime.Input.PointerCaptured = true;
        Escape(room);
        Assert.False(room.Game.Runtime.Input.PointerCaptured);
    }

    [Fact]
    public void Leave_goes_through_the_exit_question_and_yes_loads_the_title()
    {
        using var room = LevelRoom.Boot();
        Escape(room);
        room.Game.Press(Path(Panel + "/pauseWindow/body/btnLeave"));

        // The menu closes before the question is answered, and time runs again, which the fade to
        // the title needs.
        Assert.False(Menu(room).isPaused);
        Assert.True(room.Shows("popups/popExit"));
        Assert.Equal(1f, room.Game.Runtime.Time.TimeScale);

        room.Game.Press("btnExitYes");
        room.Game.Seconds(0.7);
        Assert.Equal("title", room.Game.Runtime.Scenes.Active.Name);
    }

    [Fact]
    public void Quit_asks_the_host_to_end_the_run()
    {
        using var room = LevelRoom.Boot();
        Escape(room);
        // Looked at before the press too, so that the request can only have come from the button.
        Assert.False(room.Game.Runtime.QuitRequested);
        room.Game.Press(Path(Panel + "/pauseWindow/body/btnQuit"));
        Assert.True(room.Game.Runtime.QuitRequested);
    }

    /// <summary>
    /// Each row is one press away from the default: the volume goes one step down to 90 %, the
    /// brightness one step up to 110 %, and the switches flip.
    /// </summary>
    [Theory]
    [InlineData("musicVolume", "btnLower", "90 %")]
    [InlineData("brightness", "btnRaise", "110 %")]
    [InlineData("subtitleSize", "btnRaise", "Large")]
    [InlineData("subtitles", "btnSwitch", "Off")]
    [InlineData("fullScreen", "btnSwitch", "Full screen")]
    public void The_settings_panel_steps_a_setting_shows_it_and_applies_it(string key, string button, string shown)
    {
        using var room = LevelRoom.Boot();
        Escape(room);
        room.Game.Press(Path(Panel + "/pauseWindow/body/btnSettings"));
        room.Game.Press(Path($"{Settings}/body/row_{key}/{button}"));

        // describe takes the position of the key in gameSettings.keys, so the lookup ties the
        // row's name to the text it should show.
        int n = Array.IndexOf(gameSettings.keys, key);
        var settings = room.Gm.settings;
        Assert.Equal(shown, settings.describe(n));
        var row = room.Ui($"{Settings}/body/row_{key}");
        // A row can hold several labels, so it is enough that one of them has the expected text.
        var texts = new List<Label>();
        row.GetAllInChildren(texts);
        Assert.Contains(texts, l => l.Text == shown);
        // These three comparisons run for each row, whichever setting was pressed, so a step that
        // put another setting out of line with the engine would fail too.
        Assert.Equal(settings.musicVolume, room.Game.Runtime.Audio.Mixer.Group(MixerGroup.Music).Volume);
        Assert.Equal(settings.brightness, room.Game.Runtime.Rendering.Brightness);
        Assert.Equal(settings.fullScreen, room.Game.Runtime.Screen.FullScreen);
    }

    [Fact]
    public void Look_settings_reach_the_look_of_a_level_as_it_starts_and_at_once_when_changed()
    {
        using var room = LevelRoom.Boot(record: gm =>
        {
            gm.settings.lookSpeed = 2f;
            gm.settings.invertLook = true;
        });
        var look = room.Gm.firstPersonScript;
        // The speed is a factor on the base sensitivity: 2 doubles it, and 0.5 further down halves
        // it. Both axes must get the same value.
        Assert.Equal(2f * gameSettings.baseLookSensitivity, look.sensitivityX, 5);
        Assert.Equal(look.sensitivityX, look.sensitivityY);
        Assert.True(look.invertY);

        room.Gm.settings.capturePointer = true;
        room.Gm.settings.lookSpeed = 0.5f;
        // The level is already running, so this call is what must carry the changed fields to the
        // camera script.
        room.Gm.changeSettings();
        Assert.True(look.capturePointer);
        Assert.Equal(0.5f * gameSettings.baseLookSensitivity, look.sensitivityY, 5);
    }
}
