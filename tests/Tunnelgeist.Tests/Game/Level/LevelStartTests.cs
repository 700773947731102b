/*
 * Boots a level through LevelRoom and checks what the player meets in its first seconds. The
 * record callback changes the game state before the level starts, so placement, tools and story
 * phase come from values the test has chosen. After that a test moves time on with Game.Frame or
 * Game.Seconds, or calls a level method directly, and reads the outcome from the level, the game
 * state, the sound or the HUD. Tests about saving boot with saves on and look at the save file
 * itself. The settle time is game time already spent when Boot returns, which matters wherever a
 * delay is measured.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Tunnelgeist.Content.Audio;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Audio;
using Tunnelgeist.Engine.UI;
using Tunnelgeist.Tests.App;
using Xunit;

namespace Tunnelgeist.Tests.Game.Level;

/// <summary>The level's start: placement, the cats, the fade, the tools in hand again, and the one-shot events.</summary>
public sealed class LevelStartTests
{
    /// <summary>
    /// Leaves out the height, so a player or cat whose node stands higher or lower than its spawn
    /// point still counts as being on it.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void The_player_and_the_chosen_cat_start_at_the_spawn_point_travel_chose_behind_a_black_screen_that_clears_at_one_second()
    {
        using var room = LevelRoom.Boot(record: gm =>
        {
            // Point 3 rather than 0, so a level that ignored the stored number and used its first
            // point would fail.
            gm.spawnPointN = 3;
            // With this entry at 1 the first cat is the one shown, at the doze point with the same
            // number as the player's spawn point; the second cat must stay inactive.
            gm.extrasState[0] = 1;
        });
        Assert.True(Flat(room.Level.spawnPoints[3].Position, room.Player.Node.Position) < 0.05f, $"The player stands at {room.Player.Node.Position}.");
        Assert.True(room.Level.kitty[0].Node.ActiveSelf);
        Assert.True(Flat(room.Level.spawnPointsDoze[3].Position, room.Level.kitty[0].Node.Position) < 0.05f);
        Assert.False(room.Level.kitty[1].Node.ActiveSelf);
        // The fade-in begins one second after the start, so this state also shows that the default
        // settle time runs past that second.
        Assert.Equal("fadeAnim_in", room.Level.fadeAnim.GetCurrentState().Name);
        Assert.Equal("playerAnim_walk", room.Player.anim.GetCurrentState().Name);
    }

    [Fact]
    public void A_spawn_point_the_level_lacks_is_told_as_the_scenes_mistake()
    {
        // Strict, as the tests run, the mistake is thrown with its words, not an index out of range.
        var thrown = Assert.Throws<ContentException>(() => LevelRoom.Boot(record: gm => gm.spawnPointN = 40).Dispose());
        // The number asked for must be in the message, so that whoever edits the scene can see
        // which point is missing.
        Assert.Contains("no spawn point 40", thrown.Message, StringComparison.Ordinal);
    }

    /// <summary>A library of the game's voice lines and effects, read afresh, so that none of its clips has been decoded by anything before.</summary>
    private static SoundLibrary FreshSounds()
    {
        // The new folder receives a manifest and no sound files; the entries are pointed back at
        // the default folder instead.
        var folder = AppProcess.TempFolder();
        var manifest = JsonNode.Parse(File.ReadAllText(Path.Combine(SoundLibrary.DefaultFolder, "manifest.json")))!;
        var fresh = new JsonObject();
        foreach (var list in new[] { "voice", "sfx" })
        {
            var entries = manifest[list]!.AsArray();
            foreach (var entry in entries)
            {
                entry!["file"] = Path.Combine(SoundLibrary.DefaultFolder, entry["file"]!.GetValue<string>());
            }

            // A JsonNode can have one parent, and this array still belongs to the manifest it was
            // read from. Adding it to the new object without a clone would throw.
            fresh[list] = entries.DeepClone();
        }

        File.WriteAllText(Path.Combine(folder, "manifest.json"), fresh.ToJsonString());
        return SoundLibrary.From(folder);
    }

    [Theory]
    [InlineData(0, Sfx.StepStoneA, Sfx.StepStoneB)]
    [InlineData(1, Sfx.StepWetA, Sfx.StepWetB)]
    public void Both_characters_voice_lines_and_the_levels_footsteps_are_decoded_in_the_background_once_the_level_has_started(int terrain, int leftStep, int rightStep)
    {
        var library = FreshSounds();
        // The line lists have null entries where there is no clip; OfType drops them, so the
        // checks below can read IsLoaded on each element.
        AudioClip[] lines = [.. library.ZevodLines.Concat(library.VazoLines).OfType<AudioClip>()];
        // Guards the test itself: with empty lists, the checks over all clips would pass without
        // proving anything.
        Assert.True(lines.Length > 90 && library.ZevodLines.Any(l => l != null) && library.VazoLines.Any(l => l != null));
        AudioClip[] ahead = [.. lines, library.Effects[leftStep]!, library.Effects[rightStep]!];
        // A settle time of 0 leaves the first frame to the test, so the clips can be seen
        // undecoded before the level asks for them. The arrays are filled from the fresh library
        // so that the level works on the same clip objects the test watches.
        using var room = LevelRoom.Boot(settle: 0, sounds: s =>
        {
            s.speechZevod = [.. library.ZevodLines];
            s.speechVazo = [.. library.VazoLines];
            s.sfx = [.. library.Effects];
        }, terrain: terrain);
        Assert.DoesNotContain(ahead, l => l.IsLoaded);

        // The level starts on its first frame and asks; the workers decode while no frame waits. The
        // test waits here, as the game never does, without running another frame.
        room.Game.Frame();
        // Polls for up to a minute and returns false on timeout, when the message counts the clips
        // still waiting. No frame runs meanwhile, so decoding that needed another frame would
        // never finish here.
        Assert.True(SpinWait.SpinUntil(() => ahead.All(l => l.IsLoaded), TimeSpan.FromSeconds(60)), $"{ahead.Count(l => !l.IsLoaded)} of {ahead.Length} sounds were not decoded");
        // Checked apart from IsLoaded, so that a clip whose decoding ended in an error fails the
        // test.
        Assert.All(ahead, l => Assert.Null(l.LoadError));

        // What the level has no use for yet is left for its first play.
        Assert.False(library.Effects[Sfx.GameOver]!.IsLoaded);
    }

    [Fact]
    public void The_screen_is_covered_until_the_fade_in_at_one_second()
    {
        // Stops a tenth of a second before the fade. The next 0.2 seconds bring the time to 1.1,
        // just past its start, and one more second reaches 2.1, when the black image must be fully
        // clear.
        using var room = LevelRoom.Boot(settle: 0.9);
        Assert.Equal("fadeAnim_cover", room.Level.fadeAnim.GetCurrentState().Name);
        Assert.Equal(1f, room.Ui("fadeBlack").Get<Image>()!.Alpha, 3);
        Assert.Equal("fadeAnim_hidden", room.Level.fadeWhiteAnim.GetCurrentState().Name);
        Assert.Equal("fadeAnim_hidden", room.Level.fadeRedAnim.GetCurrentState().Name);

        room.Game.Seconds(0.2);
        Assert.Equal("fadeAnim_in", room.Level.fadeAnim.GetCurrentState().Name);
        room.Game.Seconds(1);
        Assert.Equal(0f, room.Ui("fadeBlack").Get<Image>()!.Alpha, 3);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_tool_that_was_on_is_back_in_hand_after_arriving_and_the_ghost_camera_counts_as_tried(bool ghostCamera, bool flashlight)
    {
        using var room = LevelRoom.Boot(record: gm =>
        {
            gm.hasFlashlight = true;
            gm.ghostCamOn = ghostCamera;
            gm.flashlightOn = flashlight;
        });
        Assert.Equal(ghostCamera, room.Gm.ghostCamOn);
        Assert.Equal(flashlight, room.Gm.flashlightOn);
        // Follows the ghost camera alone: in the flashlight row it must stay false, or arriving
        // with the flashlight would count as having tried the camera.
        Assert.Equal(ghostCamera, room.Level.ghostCamUsed);
        Assert.Equal(ghostCamera, room.Shows("btnGhostCam/lamp"));
        Assert.Equal(flashlight, room.Shows("btnFlashlight/lamp"));
    }

    [Fact]
    public void The_shrine_threshold_saves_only_the_first_time()
    {
        // Phase 3 is set before the start; the first call then marks event 4 and writes the save.
        using var room = LevelRoom.Boot("01_sewer", gm => gm.sewerPhaseN = 3, withSaves: true);
        room.Level.sewerEvent5();
        Assert.True(room.Saved().sewerEvents![4]);
        // With the file gone, a second save would show as a new file. Event 4 is already set, so
        // the repeated call must write none.
        File.Delete(Path.Combine(room.DataFolder!, saveStorage.saveFileName));

        room.Level.sewerEvent5();
        // One frame is run before looking, so that a save put off until the next frame would be
        // caught too.
        room.Game.Frame();
        Assert.False(room.SaveExists);
    }

    [Fact]
    public void Viz_s_doll_found_opens_the_last_door_and_the_character_says_so_two_seconds_later()
    {
        using var room = LevelRoom.Boot("01_sewer", gm => gm.sewerPhaseN = 8);
        room.Level.foundZira();
        Assert.Equal(9, room.Gm.sewerPhaseN);
        Assert.False(room.Level.doors[3].locked);
        // 1.9 and then 0.2 seconds put one check on each side of the two-second delay, at 1.9 and
        // 2.1.
        room.Game.Seconds(1.9);
        Assert.NotEqual(25, room.Sound.speechLineN);
        room.Game.Seconds(0.2);
        Assert.Equal(25, room.Sound.speechLineN);
    }

    [Fact]
    public void A_save_at_a_safe_place_refills_health_and_battery_quiets_the_heart_and_closes_the_popups()
    {
        using var room = LevelRoom.Boot(withSaves: true);
        // Health, battery and popups are all moved away from their resting state first; otherwise
        // the checks after the save could pass without the save doing anything.
        room.Level.hurt(70f, false, false);
        room.Level.setFlBattery(10f);
        room.Level.pressCatalogue();

        room.Level.saveProgress();
        room.Game.Frame();
        Assert.Equal(100f, room.Gm.hp);
        Assert.Equal(0, room.Gm.hpEventN);
        Assert.False(room.Sound.currentHeartTrack.IsPlaying);
        Assert.Equal(100f, room.Gm.flBattery);
        Assert.False(room.Shows("popups"));
        Assert.True(room.SaveExists);
        Assert.True(room.Shows("imgSaving"));
    }
}
