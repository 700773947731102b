/*
 * Checks the player's settings from the JSON text up to the screen, the mixer and the panel. Tests
 * of persistence boot a game on a temporary folder, change gameManager.instance.settings, call
 * changeSettings to apply and store them, then dispose that game and boot another on the same
 * folder. Tests of the format call gameSettings.decode and encode without a game. The instance is
 * static, so it refers to the game booted last, and each run has to end before the next begins.
 */
using System.Text;
using Tunnelgeist.Content.Hud;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine.Audio;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.UI;
using Xunit;
using static Tunnelgeist.Tests.Game.Core.SaveFixtures;

namespace Tunnelgeist.Tests.Game.Core;

/// <summary>The settings file: kept across runs, damaged ones set aside, values held to their ranges, and applied where they act.</summary>
public sealed class SettingsTests
{
    private static string SettingsPath(string folder) => Path.Combine(folder, gameSettings.fileName);

    [Fact]
    public void The_window_s_own_key_switching_to_full_screen_is_kept_for_the_next_start()
    {
        var folder = TempFolder();
        // The braces end the first run before the next boot, so the second game can know the
        // screen mode only from the folder.
        using (var game = Boot(folder))
        {
            game.Frame();
            game.Runtime.Screen.FullScreen = true;   // what F11 does in the window
            // The switch was made on the screen and not in the settings; the frame lets the game
            // notice it and copy it over.
            game.Frame();
            Assert.True(gameManager.instance.settings.fullScreen);
            gameManager.instance.settings.musicVolume = 0.5f;
            // Applying an unrelated change must not push the window back to the mode it started
            // in.
            gameManager.instance.changeSettings();
            Assert.True(game.Runtime.Screen.FullScreen);
        }

        using var next = Boot(folder);
        Assert.True(gameManager.instance.settings.fullScreen);
        Assert.True(next.Runtime.Screen.FullScreen);
    }

    [Fact]
    public void Settings_changed_in_one_run_are_there_in_the_next()
    {
        var folder = TempFolder();
        using (var game = Boot(folder))
        {
            // Each value differs from its default, so a setting that was not stored shows up as
            // its default in the second run.
            var s = gameManager.instance.settings;
            s.musicVolume = 0.3f;
            s.subtitles = false;
            s.subtitleSize = 2;
            s.brightness = 1.3f;
            s.lookSpeed = 2.5f;
            s.invertLook = true;
            s.capturePointer = true;
            s.fullScreen = true;
            s.vsync = false;
            gameManager.instance.changeSettings();
        }

        // No temporary file may be left beside the settings after the run.
        Assert.False(File.Exists(SettingsPath(folder) + ".tmp"));
        using var next = Boot(folder);
        var read = gameManager.instance.settings;
        Assert.Equal(
            (0.3f, false, 2, 1.3f, 2.5f, true, true, true, false),
            (read.musicVolume, read.subtitles, read.subtitleSize, read.brightness, read.lookSpeed, read.invertLook, read.capturePointer, read.fullScreen, read.vsync));
        Assert.True(next.Runtime.Screen.FullScreen);
        Assert.False(next.Runtime.Screen.VSync);
        Assert.Equal(1.3f, next.Runtime.Rendering.Brightness, 4);
    }

    /// <summary>
    /// The first string only names the case in failure messages; the second is written to disk as
    /// the whole settings file.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "not JSON", "{\"musicVolume\": 0.2," },
        { "a JSON array", "[0.2, 0.3]" },
        { "binary rubbish", "\u0001\u0002\u00ff" },
        { "empty", string.Empty },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_settings_file_gives_the_defaults_and_is_kept_aside(string what, string content)
    {
        var folder = TempFolder();
        File.WriteAllText(SettingsPath(folder), content);
        // With the name ".bad" already taken, the new copy has to go to ".bad.2", and the older
        // one must keep its text.
        File.WriteAllText(SettingsPath(folder) + ".bad", "an older damaged copy");
        using var game = Boot(folder);

        var s = gameManager.instance.settings;
        Assert.True(s.musicVolume == 1f && s.subtitles && s.vsync && !s.fullScreen, what);
        Assert.False(File.Exists(SettingsPath(folder)), what);
        Assert.Equal("an older damaged copy", File.ReadAllText(SettingsPath(folder) + ".bad"));
        Assert.Equal(content, File.ReadAllText(SettingsPath(folder) + ".bad.2"));
        Assert.Contains(game.LogLines, l => l.Contains("settings.json", StringComparison.Ordinal) && l.Contains("kept as settings.json.bad.2", StringComparison.Ordinal));
    }

    /// <summary>
    /// Three treatments meet in one text. Numbers out of range are held to the nearest limit, so
    /// 3.5 becomes 1 and -1 becomes 0. Values of the wrong type and unknown keys fall back or are
    /// skipped, and are reported in the list. Keys that are missing take their defaults silently.
    /// </summary>
    [Fact]
    public void Unknown_missing_and_wrong_keys_take_defaults_and_values_out_of_range_are_held()
    {
        var json = """
            {
              "format": 7,
              "masterVolume": 3.5,
              "musicVolume": -1,
              "effectsVolume": "loud",
              "subtitleSize": "huge",
              "brightness": 0.1,
              "lookSpeed": 99,
              "invertLook": 1,
              "someFutureSetting": true
            }
            """;
        var ignored = new List<string>();
        var s = gameSettings.decode(Encoding.UTF8.GetBytes(json), out var problem, ignored)!;

        // A format of 7 and the bad values are no reason to refuse the text: problem stays empty
        // and a settings object comes back.
        Assert.Equal(string.Empty, problem);
        // The effects volume was the word "loud" and the voice volume was absent; both end at the
        // default of 1.
        Assert.Equal((1f, 0f, 1f, 1f), (s.masterVolume, s.musicVolume, s.effectsVolume, s.voiceVolume));
        Assert.Equal(1, s.subtitleSize);
        Assert.Equal(gameSettings.minBrightness, s.brightness);
        Assert.Equal(gameSettings.maxLookSpeed, s.lookSpeed);
        Assert.False(s.invertLook);
        Assert.True(s.vsync);
        // Names come in the order of the text. Clamped keys such as musicVolume are not among
        // them, since their values were used.
        Assert.Equal(["effectsVolume", "subtitleSize", "invertLook", "someFutureSetting"], ignored);
    }

    [Fact]
    public void The_file_is_readable_json_that_reads_back_the_same()
    {
        var s = new gameSettings { masterVolume = 0.7f, subtitleSize = 0, invertLook = true };
        var text = Encoding.UTF8.GetString(s.encode());

        // Line ends are evened out first, so the check holds whichever kind the encoder writes.
        Assert.StartsWith("{\n  \"format\": 1,", text.Replace("\r\n", "\n", StringComparison.Ordinal), StringComparison.Ordinal);
        // The size is a number in memory but a word in the file: 0 is written as "small".
        Assert.Contains("\"subtitleSize\": \"small\"", text, StringComparison.Ordinal);
        var back = gameSettings.decode(s.encode(), out _)!;
        // Comparing the encoded texts covers every stored setting, including those left at their
        // defaults.
        Assert.Equal(Encoding.UTF8.GetString(s.encode()), Encoding.UTF8.GetString(back.encode()));
    }

    [Fact]
    public void Changing_settings_leaves_the_save_file_and_its_backup_byte_for_byte_as_they_were()
    {
        var folder = TempFolder();
        var record = Filled(3);
        SaveAndBackUp(folder, record);
        // Both files are read before the game boots, so anything that run writes to them shows in
        // the comparison at the end.
        var save = File.ReadAllBytes(SavePath(folder));
        var backup = File.ReadAllBytes(BackupPath(folder));

        using (var game = Boot(folder))
        {
            // Steps each setting down once and stores after each step, so every key gets its own
            // write.
            for (int n = 0; n < gameSettings.keys.Length; n++)
            {
                gameManager.instance.settings.step(n, -1);
                gameManager.instance.changeSettings();
            }

            game.Seconds(1);
        }

        using (Boot(folder))
        {
            // One step down from 1 gives 0.9. Finding it in a new run proves that the settings
            // were written, so the unchanged save files are not merely the result of nothing being
            // stored.
            Assert.Equal(0.9f, gameManager.instance.settings.masterVolume, 4);
        }

        Assert.Equal(save, File.ReadAllBytes(SavePath(folder)));
        Assert.Equal(backup, File.ReadAllBytes(BackupPath(folder)));
    }

    [Fact]
    public void Volumes_reach_the_mixer_groups_at_once()
    {
        using var game = Boot(null);
        var gm = gameManager.instance;
        gm.settings.masterVolume = 0.5f;
        gm.settings.musicVolume = 0.2f;
        gm.settings.effectsVolume = 0.4f;
        gm.settings.voiceVolume = 0.6f;
        gm.changeSettings();

        var mixer = game.Runtime.Audio.Mixer;
        Assert.Equal(0.5f, mixer.MasterVolume);
        // The two spirit groups have no setting of their own: static follows the effects at 0.4
        // and the voice follows the voices at 0.6. The master volume is kept apart, so music reads
        // 0.2 and not 0.1.
        Assert.Equal(
            new[] { 0.2f, 0.4f, 0.6f, 0.4f, 0.6f },
            new[] { MixerGroup.Music, MixerGroup.Effects, MixerGroup.Voice, MixerGroup.SpiritStatic, MixerGroup.SpiritVoice }.Select(g => mixer.Group(g).Volume));
    }

    [Fact]
    public void A_quieter_music_setting_makes_the_music_quieter_in_the_mix()
    {
        using var game = Boot(null);
        // A sine of amplitude 0.5 that repeats about every 126 samples. Looping keeps it sounding
        // through both measurements.
        var source = soundManager.sound.Node.Add(new AudioSource
        {
            Clip = AudioClip.FromSamples("tone", 44_100, 1, Enumerable.Range(0, 44_100).Select(i => MathF.Sin(i * 0.05f) * 0.5f).ToArray()),
            OutputGroup = game.Runtime.Audio.Mixer.Group(MixerGroup.Music),
            Loop = true,
        });
        source.Play();
        game.Frames(3);
        float loud = Peak(game.Runtime.Audio.LastBlock);

        gameManager.instance.settings.musicVolume = 0.25f;
        gameManager.instance.changeSettings();
        // The peak is read from the last mixed block, so frames must pass before it reflects the
        // new volume.
        game.Frames(3);

        // The volume acts as a plain factor: a first peak of 0.4 would have to become 0.1, to two
        // decimals.
        Assert.Equal(loud * 0.25f, Peak(game.Runtime.Audio.LastBlock), 2);
    }

    [Fact]
    public void The_settings_panel_works_on_any_canvas_and_its_back_button_hides_it()
    {
        // The panel gets a bare canvas and just the two managers, which shows that it does not
        // depend on the game's own menu scene.
        var scenes = SaveFixtures.Scenes().Add("panelroom", scene =>
        {
            CoreObjects.AddGameManager(scene);
            CoreObjects.AddSoundManager(scene);
            var canvas = scene.Create("menu");
            canvas.Add(new Canvas());
            SettingsPanel.Build(canvas);
        });
        using var game = TestDriver.Boot(scenes, "panelroom", width: 800, height: 600);
        var panel = game.Object("menu/" + SettingsPanel.GroupName);
        Assert.False(panel.ActiveInHierarchy);

        panel.Require<settingsMenu>().openSettings();
        // Two presses lower the volume from 1 to 0.8, which must show in the setting, the mixer
        // and the label alike.
        game.Press("menu/settingsPanel/body/row_masterVolume/btnLower");
        game.Press("menu/settingsPanel/body/row_masterVolume/btnLower");
        Assert.Equal(0.8f, gameManager.instance.settings.masterVolume, 4);
        Assert.Equal(0.8f, game.Runtime.Audio.Mixer.MasterVolume, 4);
        Assert.Equal("80 %", game.Find<Label>("menu/settingsPanel/body/row_masterVolume/value").Text);

        game.Press("menu/settingsPanel/body/btnSettingsBack");
        Assert.False(panel.ActiveInHierarchy);
    }

    [Fact]
    public void Only_a_change_of_the_screen_setting_itself_changes_the_window_mode()
    {
        using var game = Boot(null);
        var gm = gameManager.instance;
        // No frame runs after this, so the setting itself is still false while the window is
        // already full screen.
        game.Runtime.Screen.FullScreen = true; // the window's own key
        gm.settings.musicVolume = 0.5f;
        gm.changeSettings();
        Assert.True(game.Runtime.Screen.FullScreen);

        // The first step turns the setting true, which the window already matches; the second
        // turns it false, and only then does the window leave full screen.
        gm.settings.step(gameSettings.fullScreenN, 1);
        gm.changeSettings();
        Assert.True(game.Runtime.Screen.FullScreen);
        gm.settings.step(gameSettings.fullScreenN, 1);
        gm.changeSettings();
        Assert.False(game.Runtime.Screen.FullScreen);
    }

    /// <summary>
    /// Gives the largest absolute sample, so negative swings count as much as positive ones; an
    /// empty block gives 0.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> block)
    {
        float peak = 0f;
        foreach (float s in block)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        return peak;
    }
}
