/*
 * Plays the title screen through a driver that presses buttons, types and steps game time, then
 * checks the canvas, the static gameManager.instance and soundManager.sound, and the files in a
 * save folder. A test that needs an earlier save, or an expected record, makes it first with
 * SaveRecord, Expected or a core game of its own, since those boot and end a separate game; only
 * then does it boot the title. Most tests let 1.2 seconds pass before the first press. BeginStory
 * and ToTheQuestion carry a game on from the menu into the intro story and to its final question.
 */
using Tunnelgeist.Content.Hud;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Input;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Engine.UI;
using Tunnelgeist.Tests.Game.Core;
using Xunit;

namespace Tunnelgeist.Tests.Content;

/// <summary>The title screen, played as a player plays it: its buttons, panels, passwords, continue and the intro story.</summary>
public sealed class TitleScreenTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every row of a theory has a
    /// save folder to itself and no save leaks from one case to the next.
    /// </summary>
    private readonly string _folder = SaveFixtures.TempFolder();

    /// <summary>
    /// One case for each row of the password table, so a password added there is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string> Passwords => new(checkpointPasswords.rows.Select(r => r.password));

    /// <summary>
    /// Runs after the test method has returned, when its using declarations have already ended the
    /// games that had the folder open.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Escape_while_typing_a_password_ends_the_typing_and_a_second_escape_closes_the_panel()
    {
        using var game = Title();
        game.Seconds(1.2);
        game.Press(TitleScene.CreditsButton);
        game.Press(TitleScene.SecretButton);
        var box = game.Find<TextBox>(TitleScene.PasswordBox);
        game.Frame();   // the panel that has just opened is laid out
        TapOn(game, box);
        Assert.True(box.IsFocused);

        // The first Escape may take only the focus from the box; the panel around it has to stay.
        game.PressKey(Key.Escape);
        Assert.False(box.IsFocused);
        Assert.True(game.Object("secretGroup").ActiveSelf);

        // A frame runs between the two presses, so that they are not taken as one.
        game.Frame();
        game.PressKey(Key.Escape);
        Assert.False(game.Object("secretGroup").ActiveSelf);
    }

    [Fact]
    public void The_settings_opened_from_the_title_change_the_mix_and_the_settings_file_and_back_returns_to_the_menu()
    {
        using var game = Title();
        game.Seconds(1.2);
        game.Press(TitleScene.SettingsButton);
        // Both presses go to the music row's own btnLower, reached by its full path through the
        // row.
        const string panel = "titleCanvas/titleUI/settingsGroup/settingsPanel/body/";
        game.Press(panel + "row_musicVolume/btnLower");
        game.Press(panel + "row_musicVolume/btnLower");

        // The two presses must show in three places: the setting in memory, the mixer group that
        // is heard, and the file. The floats are compared to three decimals because repeated steps
        // need not land exactly on 0.8. The file check matches text, so it also depends on the
        // space after the colon in the written JSON.
        Assert.Equal(0.8f, gameManager.instance.settings.musicVolume, 3);
        Assert.Equal(0.8f, game.Runtime.Audio.Mixer.Groups[MixerGroup.Music].Volume, 3);
        Assert.Contains("\"musicVolume\": 0.8", File.ReadAllText(Path.Combine(_folder, gameSettings.fileName)), StringComparison.Ordinal);

        game.Press(panel + "btnSettingsBack");
        Assert.False(game.Object("settingsGroup").ActiveSelf);
        Assert.False(game.Object(TitleScene.CloseButton).ActiveSelf);
        // ActiveInHierarchy is true only if the parents are active as well, so this second opening
        // also shows that the menu was usable again.
        game.Press(TitleScene.SettingsButton);
        Assert.True(game.Object(Tunnelgeist.Content.Hud.SettingsPanel.GroupName).ActiveInHierarchy);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_title_starts_slow_and_awake_fades_in_plays_its_music_and_offers_continue_only_with_a_save(bool saved)
    {
        // The save has to exist before the title boots, because the continue button is checked
        // after the very first frame.
        if (saved)
        {
            SaveRecord("zyq");
        }

        using var game = Title();
        var title = Screen(game);
        Assert.Equal(saved, title.btnContinue.ActiveSelf);
        // The slow rendering and the system's own sleep setting are checked before any waiting;
        // the music and the fade are given 1.2 seconds.
        Assert.Equal(titleCanvas.menuRenderInterval, game.Runtime.Time.RenderInterval);
        Assert.Equal(ScreenSleep.SystemSetting, game.Runtime.Screen.Sleep);

        game.Seconds(1.2);
        var sound = soundManager.sound;
        Assert.Same(sound.musicTracks[MusicTrack.Title], sound.currentTrack.Clip);
        Assert.True(sound.currentTrack.IsPlaying);
        Assert.Equal(titleCanvas.musicVolume, sound.musicFullVol);
        Assert.Equal(titleCanvas.fadeInState, title.fadeAnim.GetCurrentState(0).Name);
        Assert.False(title.creditsGroup.ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(Passwords))]
    public void A_checkpoint_password_gives_exactly_its_row_keeps_the_extras_and_resumes_in_the_gun_shop(string password)
    {
        // The title is given extras 0 and 2 by hand below, so the expected record has the same two
        // switched on.
        var expected = Expected(password, extras: [0, 2]);
        // An earlier record lies in the folder, so the test shows the password's row replacing a
        // save and not just filling an empty one.
        SaveRecord("pimm");
        using var game = Title();
        game.Seconds(1.2);
        PressExtras(game, TitleScene.ExtrasButton, 0, 2);
        game.Press(TitleScene.CloseButton);

        TypePassword(game, password);
        game.Press(TitleScene.ConfirmPasswordButton);
        // Read straight after the press and before the wait, so the record must have been written
        // by the confirmation itself and not by the gun shop scene later.
        var saved = SaveFixtures.Describe(SaveFixtures.ReadFile(_folder));

        game.Until(() => game.Scene.Name == titleCanvas.gunshopScene, 3);
        Assert.Equal(expected, saved);
    }

    [Fact]
    public void A_password_with_a_trailing_space_does_nothing_and_the_player_may_type_it_again()
    {
        using var game = Title();
        game.Seconds(1.2);
        // The space makes the entry differ from the valid password by one character; it must not
        // be trimmed into a match.
        TypePassword(game, "holmfarn ");
        game.Press(TitleScene.ConfirmPasswordButton);
        // Accepting the password would change the scene within this time, so the checks that
        // follow cannot pass merely by coming too early.
        game.Seconds(1.5);
        Assert.Equal(TitleScene.SceneName, game.Scene.Name);
        Assert.False(File.Exists(SaveFixtures.SavePath(_folder)));
        Assert.Equal(0, gameManager.instance.orbsN);
        Assert.True(Screen(game).secretGroup.ActiveSelf);

        // The player taps the box again, takes the space back and confirms.
        TapOn(game, game.Find<Tunnelgeist.Engine.UI.TextBox>(TitleScene.PasswordBox));
        Assert.True(game.Find<Tunnelgeist.Engine.UI.TextBox>(TitleScene.PasswordBox).IsFocused);
        // Backspace turns "holmfarn " into "holmfarn" and Enter ends the entry, after which
        // secretPassword must hold the corrected text.
        game.PressKey(Key.Backspace);
        game.PressKey(Key.Enter);
        Assert.Equal("holmfarn", Screen(game).secretPassword);
        game.Press(TitleScene.ConfirmPasswordButton);
        game.Until(() => game.Scene.Name == titleCanvas.gunshopScene, 3);
        Assert.Equal(21, gameManager.instance.orbsN);
    }

    /// <summary>
    /// The third row shows that the gun shop flag alone does not decide: with levelN at 3 the sewer
    /// is loaded although the shop was reached.
    /// </summary>
    [Theory]
    [InlineData(false, 0, titleCanvas.sewerScene)]
    [InlineData(true, 0, titleCanvas.gunshopScene)]
    [InlineData(true, 3, titleCanvas.sewerScene)]
    public void Continue_resumes_in_the_gun_shop_once_it_was_reached_and_in_the_sewer_otherwise(bool gunshopReached, int levelN, string scene)
    {
        // The block ends this game before the title boots on the same folder. The 7 orbs mark the
        // record, so the last assertion can tell that this very save was loaded.
        using (var core = SaveFixtures.Boot(_folder))
        {
            var gm = gameManager.instance;
            gm.gunshopEvents[0] = gunshopReached;
            gm.levelN = levelN;
            gm.orbsN = 7;
            gm.savePlayerData();
            core.Seconds(0.6);
        }

        using var game = Title();
        game.Seconds(1.2);
        // Both fields are set away from the values expected after Continue; without that, the
        // check for (0, false) would pass even if Continue reset nothing.
        gameManager.instance.spawnPointN = 2;
        gameManager.instance.ghostCamOn = true;
        game.Press(TitleScene.ContinueButton);
        Assert.Equal(ScreenSleep.NeverSleep, game.Runtime.Screen.Sleep);
        Assert.Equal((0, false), (gameManager.instance.spawnPointN, gameManager.instance.ghostCamOn));

        game.Until(() => game.Scene.Name != TitleScene.SceneName, 3);
        Assert.Equal(scene, game.Scene.Name);
        Assert.Equal(7, gameManager.instance.orbsN);
    }

    /// <summary>
    /// State 1 is on, 2 is off after having been on, and 0 was never touched; row 3 is the group
    /// switch. In { 0, 2, 3, 3 } the second press of 3 turns rows 0, 2 and 3 to 2 and leaves row 1
    /// at 0. In { 1, 3, 3, 3 } the group goes on, off and on again: row 1 falls to 2 with it and
    /// does not come back, while row 3 ends at 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 }, new[] { 1, 0, 0, 0 })]
    [InlineData(new[] { 0, 0 }, new[] { 2, 0, 0, 0 })]
    [InlineData(new[] { 0, 2, 3 }, new[] { 1, 0, 1, 1 })]
    [InlineData(new[] { 0, 2, 3, 3 }, new[] { 2, 0, 2, 2 })]
    [InlineData(new[] { 1, 3, 3, 3 }, new[] { 0, 2, 0, 1 })]
    public void The_extras_switch_on_and_off_and_the_group_switch_going_off_takes_every_extra_with_it(int[] rows, int[] states)
    {
        using var game = Title();
        game.Seconds(1.2);
        PressExtras(game, TitleScene.ExtrasButton, rows);

        var title = Screen(game);
        Assert.Equal(states, gameManager.instance.extrasState.Take(states.Length));
        for (int i = 0; i < states.Length; i++)
        {
            // Exactly one of the two pictures shows for each row, and states 0 and 2 both count as
            // off.
            Assert.Equal((states[i] == 1, states[i] != 1), (title.extraOn[i].ActiveSelf, title.extraOff[i].ActiveSelf));
        }
    }

    [Theory]
    [InlineData(TitleScene.NewGameButton, "levelsGroup", false)]
    [InlineData(TitleScene.TutorialButton, "tutorialGroup", false)]
    [InlineData(TitleScene.ExtrasButton, "storeGroup", true)]
    [InlineData(TitleScene.CreditsButton, "creditsGroup", true)]
    [InlineData(TitleScene.SettingsButton, "settingsGroup", false)]
    public void A_panel_opens_from_its_button_and_closes_by_the_close_button_or_by_escape(string button, string group, bool byEscape)
    {
        using var game = Title();
        game.Seconds(1.2);
        game.Press(button);
        Assert.True(game.Object(group).ActiveSelf);
        Assert.True(game.Object(TitleScene.CloseButton).ActiveSelf);

        if (byEscape)
        {
            game.PressKey(Key.Escape);
        }
        else
        {
            game.Press(TitleScene.CloseButton);
        }

        Assert.False(game.Object(group).ActiveSelf);
        Assert.False(game.Object(TitleScene.CloseButton).ActiveSelf);
        // Opening another panel afterwards shows that closing gave the menu back and did not just
        // hide the group.
        game.Press(TitleScene.NewGameButton);
        Assert.True(game.Object("levelsGroup").ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_level_list_warns_of_the_save_only_when_there_is_one_and_a_locked_level_starts_nothing(bool saved)
    {
        if (saved)
        {
            SaveRecord("lanternox");
        }

        using var game = Title();
        game.Seconds(1.2);
        game.Press(TitleScene.NewGameButton);
        var title = Screen(game);
        Assert.Equal(saved, title.tmpSaveWarning.ActiveSelf);

        // The locked church level is found as a Panel and tapped at its place on the screen. A
        // level that starts would leave beginSewerStory waiting to be invoked, which is what the
        // next assertion looks for.
        TapOn(game, game.Find<Tunnelgeist.Engine.UI.Panel>(TitleScene.LevelPrefix + titleCanvas.churchScene));
        Assert.False(title.IsInvoking(nameof(titleCanvas.beginSewerStory)));

        // The warning must go away together with the panel it belongs to.
        game.Press(TitleScene.CloseButton);
        Assert.False(title.tmpSaveWarning.ActiveSelf);
    }

    [Fact]
    public void A_second_tap_on_the_level_button_while_the_story_is_on_its_way_does_nothing()
    {
        using var game = Title();
        game.Seconds(1.2);
        var title = Screen(game);
        game.Press(TitleScene.NewGameButton);
        game.Press(TitleScene.LevelPrefix + titleCanvas.sewerScene);
        Assert.True(title.IsInvoking(nameof(titleCanvas.beginSewerStory)));
        Assert.Equal(ScreenSleep.NeverSleep, game.Runtime.Screen.Sleep);
        // Counted after the first press, when the story is already scheduled. A second press that
        // scheduled it again would raise the count by one, which IsInvoking alone would not
        // reveal.
        int pending = game.Runtime.Scheduler.PendingCount;

        game.Press(TitleScene.LevelPrefix + titleCanvas.sewerScene);
        Assert.Equal(pending, game.Runtime.Scheduler.PendingCount);

        // The one pending call must still go through: the menu disappears and the first line of
        // the story is shown.
        game.Until(() => !title.titleUI.ActiveSelf, 2);
        Assert.Same(title, soundManager.sound.canvasTitle);
        Assert.Equal("There are many stories here in the moonlight tunnel...", title.tmpStory.Text);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(2)]
    public void Skipping_fires_the_events_up_to_30_silently_and_the_story_goes_on_from_31(int slidesInList)
    {
        using var game = Title();
        var title = Screen(game);
        // Shortened before the story starts, so that the skip is tried with two lengths of slide
        // list and must end in the same state for both.
        title.sewerSlides = title.sewerSlides.Take(slidesInList).ToList();
        var sound = soundManager.sound;
        BeginStory(game);
        // The skip starts from a known point in the story. The impatient button has to be pressed
        // first, as that is what brings up the skip button.
        game.Until(() => sound.timedEventsN == 5, 30);
        Assert.True(title.btnImpatient.ActiveSelf);

        game.Press("btnImpatient");
        Assert.True(title.btnSkip.ActiveSelf);
        game.Press("btnSkip");

        // Events 22 and 23 lie within the skipped stretch and would normally sound the car;
        // finding neither clip on an effect source shows that they were passed silently.
        Assert.DoesNotContain(sound.sfx[Sfx.CarSwerve], EffectClips(sound));
        Assert.DoesNotContain(sound.sfx[Sfx.CarCrash], EffectClips(sound));
        // The counter stands one past the last event fired: events up to 30 were skipped through
        // and 31 has played normally, putting its words into tmpStory.
        Assert.Equal(32, sound.timedEventsN);
        Assert.Equal(" ", title.tmpStoryHigh.Text);
        Assert.Equal("our goal on this exploration", title.tmpStory.Text);
        Assert.False(title.btnImpatient.ActiveSelf || title.btnSkip.ActiveSelf);
        Assert.All(title.sewerSlides, s => Assert.False(s.ActiveSelf));
        Assert.Equal(titleCanvas.storyRenderInterval, game.Runtime.Time.RenderInterval);

        // The story must go on at its own pace after the skip, with the skipping flag down again;
        // if the flag stayed up, later effects would be in doubt.
        game.Until(() => sound.timedEventsN == 34, 10);
        Assert.Equal("is to find all 5 spirits", title.tmpStory.Text);
        Assert.False(sound.skipping);
    }

    [Fact]
    public void Without_a_skip_the_car_swerves_and_crashes_quietly_under_the_narration()
    {
        using var game = Title();
        var sound = soundManager.sound;
        BeginStory(game);
        // The check is made as soon as the counter reaches 22, because sfxTrack holds the latest
        // effect and the crash replaces the swerve one event later.
        game.Until(() => sound.timedEventsN == 22, 80);
        Assert.Same(sound.sfx[Sfx.CarSwerve], sound.sfxTrack!.Clip);
        Assert.Equal(titleCanvas.carVolume, sound.sfxTrack.Volume);
        game.Until(() => sound.timedEventsN == 23, 10);
        Assert.Same(sound.sfx[Sfx.CarCrash], sound.sfxTrack.Clip);
    }

    [Fact]
    public void No_at_the_question_starts_the_title_again_and_leaves_the_save_file_as_it_was()
    {
        SaveRecord("lanternox");
        // Raw bytes are kept, so even a rewrite with the same values in another layout would be
        // noticed.
        byte[] before = File.ReadAllBytes(SaveFixtures.SavePath(_folder));
        using var game = Title();
        var title = Screen(game);
        ToTheQuestion(game);
        Assert.True(title.btnNo.ActiveSelf);
        // The title loads itself again, so the scene's name is the same before and after; only the
        // load count proves the restart. The title variable belongs to the old scene from then on
        // and is not used after the press.
        int loads = game.Runtime.Scenes.LoadCount;

        game.Press("btnNo");
        game.Seconds(0.1);
        Assert.Equal((TitleScene.SceneName, loads + 1), (game.Scene.Name, game.Runtime.Scenes.LoadCount));
        Assert.False(soundManager.sound.timedEvents);
        Assert.Equal(0, soundManager.sound.timedEventsN);
        Assert.Equal(1f, soundManager.sound.timedEventsTrack.Pitch);
        Assert.Equal(1, gameManager.instance.orbsN);
        // Two more seconds give a delayed save time to reach the file before the bytes are
        // compared.
        game.Seconds(2);
        Assert.Equal(before, File.ReadAllBytes(SaveFixtures.SavePath(_folder)));
    }

    [Fact]
    public void Yes_at_the_question_saves_a_fresh_record_that_keeps_the_extras_and_goes_down_into_the_sewer()
    {
        // No password means the record of a new game, so nothing of the "lanternox" save may
        // survive; extra 1 alone is carried over from the title.
        var expected = Expected(null, extras: [1]);
        SaveRecord("lanternox");
        using var game = Title();
        game.Seconds(1.2);
        PressExtras(game, TitleScene.ExtrasButton, 1);
        game.Press(TitleScene.CloseButton);
        ToTheQuestion(game);

        game.Press("btnYes");
        // Read before the sewer loads, so the fresh record must come from the Yes button.
        Assert.Equal(expected, SaveFixtures.Describe(SaveFixtures.ReadFile(_folder)));
        Assert.Equal(1f, soundManager.sound.timedEventsTrack.Pitch);

        game.Until(() => game.Scene.Name == titleCanvas.sewerScene, 10);
    }

    [Fact]
    public void The_title_that_the_completion_screen_returns_to_opens_its_credits()
    {
        using var game = SaveFixtures.Boot(_folder, CompleteScene.SceneName);
        game.Seconds(0.5);
        game.Tap(0.5f, 0.5f);
        game.Until(() => game.Scene.Name == TitleScene.SceneName, 3);
        // The new title gets its first frame, as in Title, before its panels are looked at.
        game.Frame();

        var title = Screen(game);
        Assert.True(title.creditsGroup.ActiveSelf);
        Assert.True(title.btnCloseGroups.ActiveSelf);
        // The flag that opened the credits must be down again, or the credits would be forced on a
        // later title too.
        Assert.False(gameManager.instance.forceCredits);

        // The secret panel takes the place of the credits, so the two are never seen together
        // here.
        game.Press(TitleScene.SecretButton);
        Assert.Equal((false, true), (title.creditsGroup.ActiveSelf, title.secretGroup.ActiveSelf));
    }

    /// <summary>
    /// With three sewer slides, number 4 lies past the end whether counting starts at 0 or 1, and
    /// -1 lies before the start. The church has its own list, and "10_city" has none here, so
    /// nothing may show and nothing may throw.
    /// </summary>
    [Theory]
    [InlineData(titleCanvas.sewerScene, 1, true)]
    [InlineData(titleCanvas.sewerScene, 4, false)]
    [InlineData(titleCanvas.sewerScene, -1, false)]
    [InlineData(titleCanvas.churchScene, 1, true)]
    [InlineData("10_city", 1, false)]
    public void A_slide_is_shown_from_the_list_of_the_level_and_one_the_list_lacks_is_skipped(string level, int num, bool shown)
    {
        using var game = Title();
        var title = Screen(game);
        title.sewerSlides = title.sewerSlides.Take(3).ToList();
        title.sceneName = level;

        title.setSlide(num, true);

        // Counting over both lists catches a slide shown from the wrong level's list as well as a
        // second one left on.
        var all = title.sewerSlides.Concat(title.churchSlides);
        Assert.Equal(shown ? 1 : 0, all.Count(s => s.ActiveSelf));
    }

    /// <summary>Each panel at 800×600: every line of text that shows is at least 12 pixels high and inside the window.</summary>
    [Theory]
    [InlineData(null)]
    [InlineData(TitleScene.NewGameButton)]
    [InlineData(TitleScene.TutorialButton)]
    [InlineData(TitleScene.ExtrasButton)]
    [InlineData(TitleScene.CreditsButton)]
    public void In_a_small_window_every_line_that_shows_is_readable_and_inside_it(string? panelButton)
    {
        const float smallestPixels = 12f;
        // With a save, Continue and the save warning can show too, so their lines are measured
        // along with the rest.
        SaveRecord("holmfarn");
        using var game = TestDriver.Boot(SaveFixtures.Scenes(), TitleScene.SceneName, seed: 1, width: 800, height: 600, dataFolder: _folder);
        game.Seconds(1.2);
        if (panelButton != null)
        {
            game.Press(panelButton);
        }

        // Laid out again at the start of the next frame.
        game.Frame();
        var root = game.Object(TitleScene.CanvasName);
        var labels = new List<Tunnelgeist.Engine.UI.Label>();
        root.GetAllInChildren(labels);
        // Hidden, blank and fully transparent labels are left out, since nobody has to read them.
        // The NotEmpty check below keeps the test from passing because nothing was left to judge.
        var shown = labels.Where(l => l.IsActiveAndEnabled && !string.IsNullOrWhiteSpace(l.Text) && l.EffectiveAlpha > 0f).ToList();
        Assert.NotEmpty(shown);
        Assert.All(shown, l =>
        {
            // LayoutScale turns the font size into window pixels: size 24 at scale 0.5 gives 12
            // and just passes.
            Assert.True(l.FontSize * l.LayoutScale >= smallestPixels, $"'{l.Text}' is {l.FontSize * l.LayoutScale:0.0} px high");
            var r = l.ScreenRect;
            Assert.True(InScrollView(l) || (r.X >= 0f && r.Y >= 0f && r.X + r.Width <= 800f && r.Y + r.Height <= 600f), $"'{l.Text}' lies at {r}, outside the window");
        });

        // The credits rise through their window from below it, so their lines are judged by size alone.
        static bool InScrollView(Tunnelgeist.Engine.UI.Label label)
        {
            // Climbs from the label's parent to the root, whose parent is null, so a label at any
            // depth inside the scroll is recognised.
            for (var node = label.Node.Parent; node != null; node = node.Parent)
            {
                if (node.Name == CreditsPanel.ScrollName)
                {
                    return true;
                }
            }

            return false;
        }
    }

    [Fact]
    public void Quit_asks_the_host_to_end_the_game()
    {
        using var game = Title();
        game.Seconds(1.2);
        // Checked before the press as well, so the later true can only come from the button.
        Assert.False(game.Runtime.QuitRequested);
        game.Press(TitleScene.QuitButton);
        Assert.True(game.Runtime.QuitRequested);
    }

    /// <summary>The game started on the title screen, its first frame run.</summary>
    private TestDriver Title()
    {
        var game = SaveFixtures.Boot(_folder, TitleScene.SceneName);
        game.Frame();
        return game;
    }

    /// <summary>
    /// Looks the canvas up afresh on each call. After a scene load a canvas kept from before
    /// belongs to the old scene, so call this again.
    /// </summary>
    private static titleCanvas Screen(TestDriver game) => game.Find<titleCanvas>(TitleScene.CanvasName);

    /// <summary>Saves the record of the checkpoint <paramref name="password"/> in the test's folder, as an earlier game would have.</summary>
    private void SaveRecord(string password)
    {
        // The game ends when the method returns, so the caller can then boot the title on the same
        // folder. An unknown password makes find return null and the test fail here.
        using var core = SaveFixtures.Boot(_folder);
        checkpointPasswords.find(password)!.apply(gameManager.instance);
        gameManager.instance.savePlayerData();
        core.Seconds(0.6);
    }

    /// <summary>The record a fresh game (booted and ended here, so before the test's own) would hold after the checkpoint <paramref name="password"/> (none: a new game), with the extras <paramref name="extras"/> on.</summary>
    private static List<string> Expected(string? password, int[] extras)
    {
        // A separate folder keeps this trial game from leaving a save in the test's own folder.
        var folder = SaveFixtures.TempFolder();
        try
        {
            // Declared inside the try, so the game is ended before the finally block deletes its
            // folder. The returned list is complete by then as well.
            using var core = SaveFixtures.Boot(folder);
            var gm = gameManager.instance;
            foreach (int i in extras)
            {
                gm.extrasState[i] = 1;
            }

            if (password != null)
            {
                checkpointPasswords.find(password)!.apply(gm);
            }

            gm.savePlayerData();
            return SaveFixtures.Describe(SaveFixtures.ReadFile(folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Taps the middle of <paramref name="element"/> (the window is the reference frame's size, so its pixels are reference points).</summary>
    private static void TapOn(TestDriver game, Tunnelgeist.Engine.UI.UIElement element) =>
        game.Tap(element.ScreenRect.Center.X, element.ScreenRect.Center.Y);

    /// <summary>
    /// Rows are pressed in the order given, and a repeated row is pressed again, which switches it
    /// back. The panel stays open, so a caller that needs the menu must press the close button.
    /// </summary>
    private static void PressExtras(TestDriver game, string openWith, params int[] rows)
    {
        game.Press(openWith);
        foreach (int row in rows)
        {
            game.Press(TitleScene.ExtraRowPrefix + row);
        }
    }

    /// <summary>
    /// The password box is reached through the credits. The text is only typed; confirming is left
    /// to the caller.
    /// </summary>
    private static void TypePassword(TestDriver game, string password)
    {
        game.Press(TitleScene.CreditsButton);
        game.Press(TitleScene.SecretButton);
        game.Type(TitleScene.PasswordBox, password);
    }

    /// <summary>
    /// Returns once the timed events are running, not when the level button is pressed, because the
    /// story starts a moment after the press.
    /// </summary>
    private static void BeginStory(TestDriver game)
    {
        game.Seconds(1.2);
        game.Press(TitleScene.NewGameButton);
        game.Press(TitleScene.LevelPrefix + titleCanvas.sewerScene);
        game.Until(() => soundManager.sound.timedEvents, 3);
    }

    /// <summary>
    /// Waits for the first event before skipping, since the buttons belong to a running story, then
    /// lets the rest play until Yes is offered.
    /// </summary>
    private static void ToTheQuestion(TestDriver game)
    {
        BeginStory(game);
        game.Until(() => soundManager.sound.timedEventsN == 1, 5);
        game.Press("btnImpatient");
        game.Press("btnSkip");
        game.Until(() => Screen(game).btnYes.ActiveSelf, 30);
    }

    /// <summary>
    /// The clips on the three effect sources; an effect played on a source not listed here would
    /// escape the silence check.
    /// </summary>
    private static IEnumerable<Tunnelgeist.Engine.Audio.AudioClip?> EffectClips(soundManager sound) =>
        [sound.audioSFX1.Clip, sound.audioSFX2.Clip, sound.audioSFX3.Clip];
}
