using System.Collections.Concurrent;
using System.Globalization;
using Tunnelgeist.SoundForge.Dsp;
using Tunnelgeist.SoundForge.Output;
using Tunnelgeist.SoundForge.Sounds;

namespace Tunnelgeist.SoundForge.Speech;

/// <summary>A finished voice line, as the manifest lists it.</summary>
public sealed record VoiceResult(int Character, int Index, string File, string Text, double Seconds, double Window);

/// <summary>The finished narration: its file, the time of every story event, the lines on screen.</summary>
public sealed record NarrationResult(string File, double Seconds, List<double> EventTimes, List<(int Event, string Text)> Lines);

/// <summary>A voice line's number, the name the game's code calls it by, and when it is said.</summary>
public sealed record LineName(int Index, string Name, string What);

/// <summary>Speaks the voice lines and the intro narration, and times the story events on the result.</summary>
public sealed class SpeechForge
{
    /// <summary>Every line number the game plays for a player character.</summary>
    public static readonly int[] LineNumbers =
    [
        1, 2, 4, 6, 7, 8, 9, 11, 12, 13, 15, 16, 18, 19, 20, 22, 23, 24, 25, 27, 29, 30, 31, 32, 33, 34, 35,
        39, 40, 41, 42, 43, 44, 45, 46, 47, 48, 49, 50, 51, 52, 54, 55, 56, 57, 58, 59,
    ];

    /// <summary>A clip ends this long before its window closes, so the face never closes on a sound.</summary>
    public const double WindowMargin = 0.06;

    public const string NarrationFile = "sfx/06_intro_narration.ogg";

    /// <summary>How far under the narrator's own voice "DEMONS" is said, in semitones.</summary>
    public const double DemonsLowered = -4;

    /// <summary>The loudness of every spoken line before its clip is levelled (RMS of the part that sounds).</summary>
    public const double LineLevel = 0.1;

    /// <summary>How far under the other lines "DEMONS" is levelled, in dB.</summary>
    public const double DemonsUnderLines = 3;

    /// <summary>How far above its level a spoken line may peak, in dB; the clip is allowed 15 over its level.</summary>
    public const double LinePeakOverLevel = 14;

    /// <summary>The longest pause inside a character's line, in seconds: they speak in quick short sentences.</summary>
    public const double LongestPause = 0.12;

    /// <summary>How much of the small room's echo the characters' lines carry: they speak close to the ear.</summary>
    public const double CharacterRoom = 0.08;

    /// <summary>
    /// How much of the room's echo the storyteller carries: half what espeak-ng's voice had, which smeared
    /// the natural voice's words (pocketsphinx read 58 % of them wrong at 0.18, 41 % at 0.09, 39 % dry).
    /// </summary>
    public const double NarratorRoom = 0.09;

    private readonly Options _options;
    private readonly string _scratch;

    public SpeechForge(Options options, string scratch)
    {
        _options = options;
        _scratch = scratch;
    }

    /// <summary>The names of the voice lines (data/line-names.tsv): every line number once, each name a word of its own.</summary>
    public static List<LineName> LineNames(string dataDir)
    {
        var rows = Tsv.Read(Path.Combine(dataDir, "line-names.tsv"));
        var names = rows.Select(r => new LineName(int.Parse(r["index"], CultureInfo.InvariantCulture), r["name"], r["what"])).ToList();
        var numbers = names.Select(n => n.Index).ToList();
        if (!numbers.Order().SequenceEqual(LineNumbers))
        {
            throw new InvalidDataException($"line-names.tsv names the lines {string.Join(',', numbers)}; the game plays {string.Join(',', LineNumbers)}");
        }

        foreach (var bad in names.Where(n => !SoundName.IsValid(n.Name)))
        {
            throw new InvalidDataException($"line-names.tsv: line {bad.Index} is called '{bad.Name}', which is not a word starting with a small letter");
        }

        var twice = names.GroupBy(n => n.Name).FirstOrDefault(g => g.Count() > 1);
        if (twice != null)
        {
            throw new InvalidDataException($"line-names.tsv: the name '{twice.Key}' is given to more than one line");
        }

        return [.. names.OrderBy(n => n.Index)];
    }

    public List<VoiceResult> VoiceLines(Action<Clip> write)
    {
        var rows = Tsv.Read(Path.Combine(_options.DataDir, "voice-lines.tsv"));
        foreach (var name in new[] { "zevod", "vazo" })
        {
            var numbers = rows.Where(r => r["character"] == name).Select(r => int.Parse(r["index"], CultureInfo.InvariantCulture)).ToList();
            var missing = LineNumbers.Except(numbers).ToList();
            var extra = numbers.Except(LineNumbers).ToList();
            if (missing.Count > 0 || extra.Count > 0 || numbers.Count != numbers.Distinct().Count())
            {
                throw new InvalidDataException($"voice-lines.tsv, {name}: missing {string.Join(',', missing)}; not played {string.Join(',', extra)}; or a number twice");
            }
        }

        var results = new ConcurrentBag<VoiceResult>();
        Parallel.ForEach(rows, new ParallelOptions { MaxDegreeOfParallelism = _options.Jobs }, row =>
        {
            var speaker = Speaker.ByName(row["character"]);
            var character = speaker == Speaker.Zevod ? 0 : 1;
            var index = int.Parse(row["index"], CultureInfo.InvariantCulture);
            var window = double.Parse(row["window"], CultureInfo.InvariantCulture);
            var text = row["text"];
            var say = row["say"].Length > 0 ? row["say"] : text;
            var file = $"voice/{speaker.Name}/{index:D2}.ogg";
            var rng = Rng.For(file);
            var samples = row["how"] switch
            {
                "say" => Speaker.Even(SpeakWithin(speaker, say, window - WindowMargin, file), LineLevel, LinePeakOverLevel),
                "scream" => Nonverbal.Scream(speaker.Throat, rng),
                "pain0" => Nonverbal.Pain(speaker.Throat, 0, rng),
                "pain1" => Nonverbal.Pain(speaker.Throat, 1, rng),
                "pain2" => Nonverbal.Pain(speaker.Throat, 2, rng),
                var how => throw new InvalidDataException($"voice-lines.tsv:{row["#line"]}: unknown how '{how}'"),
            };
            if (row["how"] != "say")
            {
                // The tunnel's answer to a scream, cut off with a fade where the window ends.
                var wet = Reverb.Mono(samples, Space.Tunnel, 0.12, 0.3);
                var trimmed = Audio.TrimTail(wet, -45, 0.02);
                samples = Audio.EdgeFades(trimmed[..Math.Min(trimmed.Length, Audio.Samples(window - WindowMargin))], 0.001, 0.05);
            }

            var seconds = samples.Length / (double)Audio.Rate;
            if (seconds > window - WindowMargin + 1e-9)
            {
                throw new InvalidOperationException($"{file} lasts {seconds:F2} s, longer than its {window} s window");
            }

            write(Clip.Mono(file, Kind.Voice, samples));
            results.Add(new VoiceResult(character, index, file, text, seconds, window));
        });
        return [.. results.OrderBy(r => r.Character).ThenBy(r => r.Index)];
    }

    /// <summary>
    /// Speaks a line and, while it would run past its window, speaks it again faster; once a pace fits, the
    /// gap between it and the last that did not is halved a few times, so that the line is spoken no faster
    /// than it must be.
    /// </summary>
    private float[] SpeakWithin(Speaker speaker, string text, double limit, string file)
    {
        float[] Speak(double factor) =>
            Speaker.Finish(Speaker.ShortenPauses(speaker.Say(text, _scratch, factor), LongestPause), Space.Room, CharacterRoom, 0.3);
        bool Fits(float[] clip) => clip.Length / (double)Audio.Rate <= limit;

        var tooSlow = 1.0;
        var first = Speak(tooSlow);
        if (Fits(first))
        {
            return first;
        }

        var factor = tooSlow;
        float[]? fitting = null;
        for (var attempt = 0; attempt < 6 && fitting is null; attempt++)
        {
            factor *= MaxSpeedUpStep;
            var clip = Speak(factor);
            if (Fits(clip))
            {
                fitting = clip;
            }
            else
            {
                tooSlow = factor;
            }
        }

        if (fitting is null)
        {
            throw new InvalidOperationException($"{file}: \"{text}\" does not fit in {limit:F2} s even spoken fast; shorten it");
        }

        for (var halving = 0; halving < PaceHalvings; halving++)
        {
            var middle = (tooSlow + factor) / 2;
            var clip = Speak(middle);
            if (Fits(clip))
            {
                (factor, fitting) = (middle, clip);
            }
            else
            {
                tooSlow = middle;
            }
        }

        Console.WriteLine($"{file}: spoken {factor:F2} times as fast to fit its {limit + WindowMargin} s window");
        return fitting;
    }

    /// <summary>How much faster each new try at fitting a line speaks it.</summary>
    private const double MaxSpeedUpStep = 1.2;

    /// <summary>How often the search for the slowest pace that fits halves its gap: to within about 1 %.</summary>
    private const int PaceHalvings = 4;

    public NarrationResult Narration(Action<Clip> write, string scratch)
    {
        var rows = Tsv.Read(Path.Combine(_options.DataDir, "narration.tsv"));
        if (rows.Count != 41 || rows.Select((r, i) => int.Parse(r["event"], CultureInfo.InvariantCulture) != i).Any(x => x))
        {
            throw new InvalidDataException("narration.tsv must list the story events 0 to 40 in order");
        }

        // Speak every line first; each segment starts and ends on its words.
        var segments = new float[rows.Count][];
        Parallel.For(0, rows.Count, new ParallelOptions { MaxDegreeOfParallelism = _options.Jobs }, i =>
        {
            var row = rows[i];
            if (row["kind"] != "line")
            {
                return;
            }

            var say = row["say"].Length > 0 ? row["say"] : row["text"];
            // Every line at one level: each was levelled by its own loudest peak, which left them 7 dB apart.
            // "DEMONS" sits a little under the rest: at their level the hum of its first sound rose into the
            // 50 ms before its event.
            var demons = row["text"] == "DEMONS";
            var spoken = demons ? Demons(say) : Speaker.Finish(Speaker.Narrator.Say(say, _scratch), Space.Room, NarratorRoom, 0.4);
            var level = LineLevel * Audio.FromDb(demons ? -DemonsUnderLines : 0);
            segments[i] = Speaker.Even(spoken, level, LinePeakOverLevel);
        });

        // Lay them out: each event after the one before it by its row's "after".
        var planned = new double[rows.Count];
        var lineEnd = 0.0;
        var previousWasMark = false;
        var previousTime = 0.0;
        for (var i = 0; i < rows.Count; i++)
        {
            var after = double.Parse(rows[i]["after"], CultureInfo.InvariantCulture);
            var from = previousWasMark ? previousTime : lineEnd;
            planned[i] = from + after;
            if (rows[i]["kind"] == "line")
            {
                lineEnd = planned[i] + (Speaker.TrimSilence(segments[i]).Length / (double)Audio.Rate);
                previousWasMark = false;
            }
            else
            {
                previousWasMark = true;
            }

            previousTime = planned[i];
        }

        var total = planned[^1] + 1.0;
        var mix = Audio.Buffer(total);
        for (var i = 0; i < rows.Count; i++)
        {
            if (segments[i] is { } segment)
            {
                // The segment's words begin at its first sample; the room tail runs on behind them.
                Audio.MixInto(mix, segment, planned[i]);
            }
        }

        var clip = Clip.Mono(NarrationFile, Kind.Narration, mix);
        write(clip);

        // Time the events on what was written: decode the file and find where each line's words start.
        var (decoded, _) = Ogg.Decode(Path.Combine(_options.AudioDir, NarrationFile), scratch);
        var audio = decoded[0];
        var times = new List<double>();
        var lines = new List<(int, string)>();
        lineEnd = 0;
        previousWasMark = false;
        previousTime = 0;
        for (var i = 0; i < rows.Count; i++)
        {
            double time;
            if (rows[i]["kind"] == "line")
            {
                var (onset, end) = Measure(audio, planned[i], Speaker.TrimSilence(segments[i]).Length / (double)Audio.Rate);
                if (Math.Abs(onset - planned[i]) > 0.05)
                {
                    throw new InvalidOperationException($"narration line {i} starts at {onset:F3} s, planned {planned[i]:F3} s");
                }

                time = onset;
                lineEnd = end;
                lines.Add((i, rows[i]["text"]));
                previousWasMark = false;
            }
            else
            {
                var after = double.Parse(rows[i]["after"], CultureInfo.InvariantCulture);
                time = (previousWasMark ? previousTime : lineEnd) + after;
                previousWasMark = true;
            }

            if (times.Count > 0 && time <= times[^1])
            {
                throw new InvalidOperationException($"story event {i} at {time:F3} s does not come after event {i - 1}");
            }

            times.Add(Math.Round(time, 3));
            previousTime = time;
        }

        return new NarrationResult(NarrationFile, audio.Length / (double)Audio.Rate, times, lines);
    }

    /// <summary>"DEMONS": spoken slow and low, doubled an octave-ish below, in a large space.</summary>
    private float[] Demons(string say)
    {
        var voice = Speaker.Narrator.Say(say, _scratch, 0.75, semitones: DemonsLowered);
        var low = Audio.Resample(voice, 1.33);
        var both = new float[low.Length];
        Audio.MixInto(both, voice, 0, 0.8);
        Audio.MixInto(both, low, 0, 0.55);
        return Speaker.Finish(both, Space.Hall, 0.45, 1.5);
    }

    /// <summary>
    /// Where the words near a planned time start and end in a recording: the first and last 5 ms frames
    /// louder than −30 dB of the loudest frame in that stretch (quiet enough to catch a soft first consonant,
    /// loud enough to ignore the room still ringing from the line before).
    /// </summary>
    public static (double Onset, double End) Measure(float[] audio, double planned, double length)
    {
        var frame = Audio.Samples(0.005);
        var from = Math.Max(0, Audio.Samples(planned - 0.03));
        var to = Math.Min(audio.Length, Audio.Samples(planned + length + 0.05));
        var energies = new List<double>();
        for (var s = from; s + frame <= to; s += frame)
        {
            double sum = 0;
            for (var i = s; i < s + frame; i++)
            {
                sum += audio[i] * audio[i];
            }

            energies.Add(Math.Sqrt(sum / frame));
        }

        var gate = energies.Max() * Audio.FromDb(-30);
        var first = energies.FindIndex(e => e >= gate);
        var last = energies.FindLastIndex(e => e >= gate);
        return ((from + (first * frame)) / (double)Audio.Rate, (from + ((last + 1) * frame)) / (double)Audio.Rate);
    }
}
