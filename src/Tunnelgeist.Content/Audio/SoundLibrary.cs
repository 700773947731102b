using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using Tunnelgeist.Engine.Audio;

namespace Tunnelgeist.Content.Audio;

/// <summary>
/// The game's sounds as the manifest in the Audio folder lists them: music, heartbeats, effects, the
/// demon face's screams, the scare director's sounds (with the words of those that speak) and the two characters' voice lines by index, with each line's subtitle and the narration's event
/// times. Whatever the manifest names and the folder holds becomes a clip; an index with no file, or
/// a file not made yet, stays null and plays nothing. Clips take their length, channels and rate from
/// the manifest (an entry without them from its file's header) and nothing more is read until they
/// are asked for: music and anything longer than <see cref="StreamedFrom"/> seconds (the narration)
/// streams from its file, everything else is decoded on a background worker when first played, or
/// ahead (the sound manager asks for the voice lines when a level starts). One library per folder is
/// kept for the whole process.
/// </summary>
public sealed class SoundLibrary
{
    /// <summary>Entries each list has at least, so that every index the game plays exists (as null when no sound is there).</summary>
    public const int MusicSlots = 8;

    public const int HeartbeatSlots = 2;

    public const int EffectSlots = 61;

    public const int VoiceSlots = 60;

    public const int DemonSlots = 3;

    public const int ScareSlots = 6;

    /// <summary>Clips at least this many seconds long stream from their file instead of being held whole.</summary>
    public const float StreamedFrom = 20f;

    /// <summary>
    /// Effects at most this many seconds long are skipped, not joined late, when a play finds them
    /// not decoded yet: a footstep or a punch heard late and cut short sounds like a fault, and the
    /// next comes soon; a longer sound (a door's creak, a growl) is better joined where it would be.
    /// </summary>
    public const float SkippedUpTo = 0.6f;

    private static readonly ConcurrentDictionary<string, Lazy<SoundLibrary>> Loaded = new(StringComparer.Ordinal);

    private AudioClip?[] _music = new AudioClip?[MusicSlots];
    private AudioClip?[] _heartbeats = new AudioClip?[HeartbeatSlots];
    private AudioClip?[] _effects = new AudioClip?[EffectSlots];
    private AudioClip?[] _demon = new AudioClip?[DemonSlots];
    private AudioClip?[] _scare = new AudioClip?[ScareSlots];
    private string?[] _scareCaptions = new string?[ScareSlots];
    private AudioClip?[] _zevod = new AudioClip?[VoiceSlots];
    private AudioClip?[] _vazo = new AudioClip?[VoiceSlots];
    private readonly Dictionary<(int Character, int Index), string> _subtitles = [];
    private readonly List<float> _eventTimes = [];
    private readonly List<string> _problems = [];

    private SoundLibrary(string folder) => Folder = folder;

    /// <summary>The folder the sounds were read from.</summary>
    public string Folder { get; }

    /// <summary>The build output's Audio folder, where the game's sounds are copied.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Audio");

    /// <summary>The game's own sounds.</summary>
    public static SoundLibrary Game => From(DefaultFolder);

    public IReadOnlyList<AudioClip?> Music => _music;

    public IReadOnlyList<AudioClip?> Heartbeats => _heartbeats;

    public IReadOnlyList<AudioClip?> Effects => _effects;

    /// <summary>The demon face's three screams.</summary>
    public IReadOnlyList<AudioClip?> DemonScreams => _demon;

    /// <summary>The scare director's sounds, played from its sound boxes in turn.</summary>
    public IReadOnlyList<AudioClip?> ScareSounds => _scare;

    /// <summary>The words of each scare sound for the subtitle line, or null for one without words.</summary>
    public IReadOnlyList<string?> ScareCaptions => _scareCaptions;

    /// <summary>Character 0's lines.</summary>
    public IReadOnlyList<AudioClip?> ZevodLines => _zevod;

    /// <summary>Character 1's lines.</summary>
    public IReadOnlyList<AudioClip?> VazoLines => _vazo;

    /// <summary>The effect index of the intro's narration, or −1 when the manifest names none.</summary>
    public int NarrationEffect { get; private set; } = -1;

    /// <summary>The moments of the intro story's events in the narration, in seconds.</summary>
    public IReadOnlyList<float> NarrationEventTimes => _eventTimes;

    /// <summary>
    /// Files the manifest names that could not be used, and a manifest that could not be read, each
    /// with the reason; files simply not there yet are not problems.
    /// </summary>
    public IReadOnlyList<string> Problems => _problems;

    /// <summary>The library of <paramref name="folder"/>, read once per process.</summary>
    public static SoundLibrary From(string folder) =>
        Loaded.GetOrAdd(Path.GetFullPath(folder), f => new Lazy<SoundLibrary>(() => Read(f))).Value;

    /// <summary>What the subtitle shows for a voice line, or null when the manifest has no text for it.</summary>
    public string? Subtitle(int character, int index) => _subtitles.GetValueOrDefault((character, index));

    /// <summary>Gives the sound manager's lists their clips: each list its own copy, by index.</summary>
    public void Fill(soundManager manager)
    {
        manager.musicTracks = [.. _music];
        manager.heartBeats = [.. _heartbeats];
        manager.sfx = [.. _effects];
        manager.speechZevod = [.. _zevod];
        manager.speechVazo = [.. _vazo];
        manager.subtitlesZevod = [.. Enumerable.Range(0, _zevod.Length).Select(i => Subtitle(0, i))];
        manager.subtitlesVazo = [.. Enumerable.Range(0, _vazo.Length).Select(i => Subtitle(1, i))];
    }

    /// <summary>Decodes every clip held whole now, on the calling thread (tests and tools; the game never waits for one).</summary>
    public void PreloadAll()
    {
        foreach (var clip in All())
        {
            clip.Preload();
        }
    }

    private IEnumerable<AudioClip> All()
    {
        foreach (var list in new[] { _music, _heartbeats, _effects, _demon, _scare, _zevod, _vazo })
        {
            foreach (var clip in list)
            {
                if (clip != null)
                {
                    yield return clip;
                }
            }
        }
    }

    private static SoundLibrary Read(string folder)
    {
        var library = new SoundLibrary(folder);
        var manifest = Path.Combine(folder, "manifest.json");
        if (!File.Exists(manifest))
        {
            return library;
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(manifest));
            library.ReadManifest(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException or KeyNotFoundException)
        {
            library._problems.Add($"{manifest} cannot be read: {e.Message}");
        }

        return library;
    }

    private void ReadManifest(JsonElement root)
    {
        ReadList(root, "music", (index, _) => Place(MusicList, index));
        ReadList(root, "heartbeat", (index, _) => Place(HeartbeatList, index));
        ReadList(root, "sfx", (index, _) => Place(EffectList, index));
        ReadList(root, "demon", (index, _) => Place(DemonList, index));
        ReadList(root, "scare", (index, entry) =>
        {
            if (index >= _scareCaptions.Length)
            {
                Array.Resize(ref _scareCaptions, index + 1);
            }

            if (entry.TryGetProperty("text", out var text) && text.ValueKind == JsonValueKind.String)
            {
                _scareCaptions[index] = text.GetString();
            }

            return Place(ScareList, index);
        });
        ReadList(root, "voice", (index, entry) =>
        {
            int character = CharacterOf(entry);
            if (entry.TryGetProperty("text", out var text) && text.ValueKind == JsonValueKind.String)
            {
                _subtitles[(character, index)] = text.GetString()!;
            }

            return character switch
            {
                0 => Place(ZevodList, index),
                1 => Place(VazoList, index),
                _ => null,
            };
        });

        if (root.TryGetProperty("narration", out var narration) && narration.ValueKind == JsonValueKind.Object)
        {
            if (narration.TryGetProperty("sfx", out var sfx))
            {
                NarrationEffect = sfx.GetInt32();
            }

            if (narration.TryGetProperty("eventTimes", out var times))
            {
                foreach (var t in times.EnumerateArray())
                {
                    _eventTimes.Add(t.GetSingle());
                }
            }
        }
    }

    /// <summary>Reads one list of the manifest; <paramref name="slot"/> picks where an entry's clip goes (null: nowhere).</summary>
    private void ReadList(JsonElement root, string name, Func<int, JsonElement, Action<AudioClip>?> slot)
    {
        if (!root.TryGetProperty(name, out var list) || list.ValueKind != JsonValueKind.Array)
        {
            return;
        }

        foreach (var entry in list.EnumerateArray())
        {
            int index = entry.GetProperty("index").GetInt32();
            string file = entry.GetProperty("file").GetString() ?? "";
            if (index < 0)
            {
                _problems.Add($"{name}: {file} has the index {index}.");
                continue;
            }

            var put = slot(index, entry);
            var path = Path.Combine(Folder, file);
            if (put == null || !File.Exists(path))
            {
                continue;
            }

            try
            {
                put(ClipOf(name, path, entry));
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or ArgumentException)
            {
                _problems.Add($"{name}: {e.Message}");
            }
        }
    }

    /// <summary>
    /// The clip of one entry, described by the manifest's "samples", "channels" and "rate" without
    /// opening the file, or from the file's header when the entry does not say; streamed when it is
    /// music or long, skipped when it is a short effect not ready in time.
    /// </summary>
    private static AudioClip ClipOf(string list, string path, JsonElement entry)
    {
        bool described = entry.TryGetProperty("samples", out var samples) & entry.TryGetProperty("channels", out var channels) & entry.TryGetProperty("rate", out var rate);
        int frames = described ? samples.GetInt32() : 0;
        int sampleRate = described ? rate.GetInt32() : 0;
        bool streamed = list == "music" || (described && frames >= StreamedFrom * sampleRate);
        var clip = described
            ? AudioClip.Describe(path, sampleRate, channels.GetInt32(), frames, streamed)
            : AudioClip.Open(path, streamed);
        if (!clip.IsStreamed && clip.Length >= StreamedFrom)
        {
            clip = AudioClip.Open(path, streamed: true);
        }

        if (list == "sfx" && clip.Length <= SkippedUpTo)
        {
            clip.IfNotReady = NotReadyPlay.Skip;
        }

        return clip;
    }

    private static int CharacterOf(JsonElement entry)
    {
        var c = entry.GetProperty("character");
        return c.ValueKind switch
        {
            JsonValueKind.Number => c.GetInt32(),
            JsonValueKind.String => c.GetString()?.ToLower(CultureInfo.InvariantCulture) switch
            {
                "zevod" => 0,
                "vazo" => 1,
                _ => -1,
            },
            _ => -1,
        };
    }

    private const int MusicList = 0, HeartbeatList = 1, EffectList = 2, ZevodList = 3, VazoList = 4, DemonList = 5, ScareList = 6;

    /// <summary>Makes room for <paramref name="index"/> in a list now, and returns what puts a clip there later.</summary>
    private Action<AudioClip> Place(int list, int index)
    {
        Grow(ref ListOf(list), index);
        return clip => Grow(ref ListOf(list), index)[index] = clip;
    }

    private ref AudioClip?[] ListOf(int list)
    {
        switch (list)
        {
            case MusicList: return ref _music;
            case HeartbeatList: return ref _heartbeats;
            case EffectList: return ref _effects;
            case ZevodList: return ref _zevod;
            case DemonList: return ref _demon;
            case ScareList: return ref _scare;
            default: return ref _vazo;
        }
    }

    private static AudioClip?[] Grow(ref AudioClip?[] list, int index)
    {
        if (index >= list.Length)
        {
            Array.Resize(ref list, index + 1);
        }

        return list;
    }
}
