/*
 * Checks SoundLibrary against the committed folder, whose manifest is parsed again here as the
 * yardstick, and against temporary folders that lack files, hold unreadable ones or have no
 * manifest. Sounds are addressed by index, so the tests compare slot by slot and also match the
 * slots with the constants the code plays by. The last two tests boot a game and go through the
 * static soundManager.sound, which they read only after the boot.
 */
using System.Text.Json;
using Tunnelgeist.Content.Audio;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Audio;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Tests.App;
using Tunnelgeist.Tests.Engine.Audio;
using Xunit;

namespace Tunnelgeist.Tests.Content;

/// <summary>The sound library reads the manifest and the files that exist; what is missing stays null.</summary>
public sealed class SoundLibraryTests
{
    /// <summary>The committed sound folder of the content project, found from the test's build output.</summary>
    private static string CommittedFolder()
    {
        // Climbs parent by parent to the first folder with the manifest below it. Above the root,
        // dir is null, the loop ends and the throw follows.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var audio = Path.Combine(dir.FullName, "src", "Tunnelgeist.Content", "Audio");
            if (File.Exists(Path.Combine(audio, "manifest.json")))
            {
                return audio;
            }
        }

        throw new InvalidOperationException("The content's Audio folder with its manifest was not found above the test output.");
    }

    [Fact]
    public void The_committed_sounds_fill_every_list_at_the_manifests_indices_and_all_decode()
    {
        var folder = CommittedFolder();
        var library = SoundLibrary.From(folder);
        Assert.Empty(library.Problems);

        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "manifest.json")));
        var root = doc.RootElement;
        foreach (var (list, clips) in new[] { ("music", library.Music), ("heartbeat", library.Heartbeats), ("sfx", library.Effects), ("demon", library.DemonScreams), ("scare", library.ScareSounds) })
        {
            foreach (var entry in root.GetProperty(list).EnumerateArray())
            {
                int index = entry.GetProperty("index").GetInt32();
                // An entry may name a file that does not exist; its slot must then be null, and
                // filled otherwise.
                bool exists = File.Exists(Path.Combine(folder, entry.GetProperty("file").GetString()!));
                Assert.Equal(exists, clips[index] != null);
            }
        }

        // A scare sound of words carries them for the subtitle line; the others carry nothing.
        foreach (var entry in root.GetProperty("scare").EnumerateArray())
        {
            string? text = entry.TryGetProperty("text", out var t) ? t.GetString() : null;
            Assert.Equal(text, library.ScareCaptions[entry.GetProperty("index").GetInt32()]);
        }

        // Together with the next line, this keeps the captions from being all null or all set.
        Assert.Contains(library.ScareCaptions, c => c != null);
        Assert.Contains(library.ScareCaptions, c => c == null);

        foreach (var entry in root.GetProperty("voice").EnumerateArray())
        {
            int character = entry.GetProperty("character").GetInt32();
            int index = entry.GetProperty("index").GetInt32();
            var lines = character == 0 ? library.ZevodLines : library.VazoLines;
            // Stricter than the lists above: a voice entry without its clip fails.
            Assert.NotNull(lines[index]);
            Assert.Equal(entry.GetProperty("text").GetString(), library.Subtitle(character, index));
        }

        // At least, not exactly: a manifest index beyond the fixed slots lengthens a list, as
        // index 70 makes 71 effects in the missing-files test.
        Assert.True(library.Music.Count >= SoundLibrary.MusicSlots && library.Effects.Count >= SoundLibrary.EffectSlots && library.ZevodLines.Count >= SoundLibrary.VoiceSlots);
        Assert.Equal(root.GetProperty("narration").GetProperty("eventTimes").GetArrayLength(), library.NarrationEventTimes.Count);
        Assert.Equal(6, library.NarrationEffect);

        // Music and the narration stream; short effects are skipped when late, everything else joins late.
        var narration = library.Effects[library.NarrationEffect]!;
        Assert.All(library.Music.OfType<AudioClip>().Append(narration), c => Assert.True(c.IsStreamed, $"{c.Name} is held whole"));
        // The limit is inclusive: a clip exactly SkippedUpTo long is still skipped. The narration
        // is one of the effects, so it has to pass here too.
        Assert.All(library.Effects.OfType<AudioClip>(), c => Assert.Equal(c.Length <= SoundLibrary.SkippedUpTo ? NotReadyPlay.Skip : NotReadyPlay.JoinWhenReady, c.IfNotReady));
        Assert.All(library.ZevodLines.Concat(library.VazoLines).OfType<AudioClip>(), c => Assert.Equal((false, NotReadyPlay.JoinWhenReady), (c.IsStreamed, c.IfNotReady)));

        library.PreloadAll();
        Assert.Equal(SoundLibrary.DemonSlots, library.DemonScreams.Count(c => c != null));
        Assert.Equal(SoundLibrary.ScareSlots, library.ScareSounds.Count(c => c != null));
        foreach (var clip in library.Music.Concat(library.Heartbeats).Concat(library.Effects).Concat(library.DemonScreams).Concat(library.ScareSounds).Concat(library.ZevodLines).Concat(library.VazoLines))
        {
            if (clip != null)
            {
                // Samples counts per channel while the decoded array holds all channels, hence the
                // division: 100 samples in stereo make an array of 200. Decoding comes before the
                // LoadError check because a clip described in the manifest reports a bad file only
                // once it is decoded.
                Assert.Equal(clip.Samples, Signal.Samples(clip).Length / clip.Channels);
                Assert.Null(clip.LoadError);
                Assert.True(clip.Samples > 0, $"{clip.Name} is empty");
                // A streamed clip must not count as loaded even after PreloadAll and a full read;
                // every other clip must.
                Assert.Equal(!clip.IsStreamed, clip.IsLoaded);
            }
        }
    }

    /// <summary>The named sound numbers the game's code plays by, and the clips they should name.</summary>
    public static TheoryData<string> NamedLists => ["MusicTrack", "Heartbeat", "Sfx", "VoiceLine"];

    [Theory]
    [MemberData(nameof(NamedLists))]
    public void Every_named_sound_is_a_committed_clip_and_every_committed_clip_has_a_name(string names)
    {
        var library = SoundLibrary.From(CommittedFolder());
        // The type is looked up by name, so renaming or moving one of these classes breaks the
        // test at run time, not at compile time.
        var type = typeof(soundManager).Assembly.GetType("Tunnelgeist." + names, throwOnError: true)!;
        // Only constants count as names. ToDictionary throws on a repeated key, so two names for
        // one number fail here as well.
        var numbers = type.GetFields().Where(f => f.IsLiteral).ToDictionary(f => (int)f.GetRawConstantValue()!, f => f.Name);
        // Both characters share the voice line numbers, so each number needs a clip in both lists.
        IReadOnlyList<AudioClip?>[] lists = names switch
        {
            "MusicTrack" => [library.Music],
            "Heartbeat" => [library.Heartbeats],
            "Sfx" => [library.Effects],
            _ => [library.ZevodLines, library.VazoLines],
        };

        foreach (var clips in lists)
        {
            foreach (var (number, name) in numbers)
            {
                Assert.True(clips[number] != null, $"{names}.{name} is {number}, where there is no clip");
            }

            for (int i = 0; i < clips.Count; i++)
            {
                // The message is built even when the slot is empty and the check passes, so the
                // clip's name is read with a null check.
                Assert.True(clips[i] == null || numbers.ContainsKey(i), $"the clip {clips[i]?.Name} at {i} has no name in {names}");
            }
        }
    }

    [Fact]
    public void Missing_files_stay_null_and_unreadable_ones_are_named_among_the_problems()
    {
        var dir = AppProcess.TempFolder();
        Directory.CreateDirectory(Path.Combine(dir, "sfx"));
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Engine", "Audio", "Fixtures", "tone.ogg"), Path.Combine(dir, "sfx", "tone.ogg"));
        File.WriteAllText(Path.Combine(dir, "sfx", "broken.wav"), "not a sound");
        File.WriteAllText(Path.Combine(dir, "sfx", "described.wav"), "not a sound either");
        // One entry for each outcome: missing files (music 9, voice 7), a readable file (2), an
        // unreadable one that gets opened (70), and an unreadable one whose samples, channels and
        // rate are given, so that it is not opened yet (3).
        File.WriteAllText(Path.Combine(dir, "manifest.json"), """
            {
              "music": [ { "index": 9, "file": "music/later.ogg", "what": "not made yet" } ],
              "sfx": [
                { "index": 2, "file": "sfx/tone.ogg", "what": "a tone" }, { "index": 70, "file": "sfx/broken.wav", "what": "broken" },
                { "index": 3, "file": "sfx/described.wav", "what": "described, so not opened", "samples": 4410, "channels": 1, "rate": 44100 }
              ],
              "voice": [ { "character": 1, "index": 7, "file": "voice/missing.ogg", "text": "Ouch!", "seconds": 0.5 } ]
            }
            """);

        var library = SoundLibrary.From(dir);
        Assert.Equal("tone", library.Effects[2]!.Name);
        Assert.Null(library.Effects[15]);
        // The highest index decides the length here: 70 needs 71 slots, and index 9 in the music
        // needs 10, even though neither has a clip.
        Assert.Equal(71, library.Effects.Count);
        Assert.Null(library.Effects[70]);
        Assert.Equal(10, library.Music.Count);
        Assert.All(library.Music, Assert.Null);
        Assert.Null(library.VazoLines[7]);
        // The subtitle comes from the manifest, so it is there although the voice file is not.
        Assert.Equal("Ouch!", library.Subtitle(1, 7));
        Assert.Contains(library.Problems, p => p.Contains("broken.wav", StringComparison.Ordinal));
        // Missing files are no problem to report, and described.wav has not been opened, which
        // leaves broken.wav alone.
        Assert.Single(library.Problems);

        // A described entry is taken at its word until it is decoded: then it is silence, and says why.
        var described = library.Effects[3]!;
        Assert.Equal((4410, 1, 44_100), (described.Samples, described.Channels, described.SampleRate));
        // The order matters: there is no error before the samples are read, and reading them on
        // the next line is what brings it out.
        Assert.Null(described.LoadError);
        Assert.All(Signal.Samples(described), v => Assert.Equal(0f, v));
        Assert.Contains("described.wav", described.LoadError);
    }

    [Fact]
    public void A_folder_without_a_manifest_gives_empty_lists_and_the_game_still_runs()
    {
        var library = SoundLibrary.From(AppProcess.TempFolder());
        Assert.All(library.Effects, Assert.Null);
        Assert.Empty(library.Problems);

        using var game = TestDriver.Boot(new SceneRegistry().Add("quiet", scene => CoreObjects.AddSoundManager(scene, library)), "quiet");
        // With no clips in the library, these calls and the second that follows must get by
        // without throwing.
        soundManager.sound.playSFX(24, false, 1f, 1, 1f);
        soundManager.sound.playSpirit(0.5f, 1f, 0);
        soundManager.sound.playSpirit(0f, 1f, 0);
        game.Seconds(1);
        Assert.Equal(SoundLibrary.EffectSlots, soundManager.sound.sfx.Count);
        Assert.Same(game.Runtime.Audio.Mixer.Group(4), soundManager.sound.mixerGroup[4]);
    }

    [Fact]
    public void Every_scene_of_the_game_carries_the_sound_manager_with_the_games_sounds()
    {
        using var game = TestDriver.Boot(GameScenes.Create(), "title");
        var sound = soundManager.sound;
        Assert.NotNull(sound);
        Assert.Equal(5, sound.mixerGroup.Count);
        Assert.Equal(SoundLibrary.Game.Effects, sound.sfx);
        game.Runtime.Scenes.Load("01_sewer");
        game.Frames(2);
        // The manager must outlive the change of scene: the same instance, not an equal one.
        Assert.Same(sound, soundManager.sound);
    }
}
