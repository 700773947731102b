/*
 * Reads the manifest back and holds it against the catalogue, the voice-line table and the decoded
 * audio. CheckAll first checks numbers and names on its own thread, then decodes and measures the
 * clips in parallel, and last hands the sorted results to Report. Most problems are collected as
 * messages, so one run shows many of them; a broken manifest or a failing decoder throws instead.
 * Report adds the checks that need the whole set, prints everything and gives the verdict.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using Tunnelgeist.SoundForge.Dsp;
using Tunnelgeist.SoundForge.Output;
using Tunnelgeist.SoundForge.Speech;

namespace Tunnelgeist.SoundForge;

/// <summary>
/// Checks the sound set as the game will get it: decodes every file the manifest names and measures
/// lengths, levels, loop seams, speaking windows and story-event times; draws pictures on request.
/// </summary>
public sealed class SoundCheck
{
    /// <summary>All sound together stays below this.</summary>
    public const long BudgetBytes = 25L * 1000 * 1000;

    private readonly Options _options;
    /// <summary>
    /// Holds the temporary WAV of each decode. Ogg.Decode names it after the clip's full path, so
    /// parallel jobs do not overwrite one another's files.
    /// </summary>
    private readonly string _scratch;
    /// <summary>
    /// A plain list that is never cleared: fill it only from the calling thread, and use a new
    /// SoundCheck for each check.
    /// </summary>
    private readonly List<string> _failures = [];

    public SoundCheck(Options options, string scratch)
    {
        _options = options;
        _scratch = scratch;
    }

    /// <summary>
    /// One row of the printed table. RmsDb and Bytes also feed the loudness and size checks in
    /// Report.
    /// </summary>
    private sealed record Stats(string List, string File, int Channels, double Seconds, double PeakDb, double RmsDb, double Centroid, long Bytes, string Note);

    public bool CheckAll()
    {
        var manifestPath = Path.Combine(_options.AudioDir, "manifest.json");
        if (!File.Exists(manifestPath))
        {
            Fail("no manifest.json");
            // Even without a manifest the report is printed, so the failure shows up in the usual
            // place and the result is false.
            return Report([]);
        }

        using var doc = JsonDocument.Parse(File.ReadAllText(manifestPath));
        var root = doc.RootElement;
        CheckIndices(root, "music", [0, 1, 2, 6, 7]);
        CheckIndices(root, "heartbeat", [0, 1]);
        // The numbers 0 to 60 without 35 and 39 make 59 effects; number 6 among them is the
        // narration.
        CheckIndices(root, "sfx", [.. Enumerable.Range(0, 61).Where(i => i is not 35 and not 39)]);
        CheckIndices(root, "demon", [0, 1, 2]);
        CheckIndices(root, "scare", [.. Enumerable.Range(0, Catalogue.ScareSounds.Count)]);

        // The key is the pair of character and line number as the manifest writes them, with 0 for
        // zevod and 1 for any other name. Two rows with the same pair make ToDictionary throw.
        var windows = Tsv.Read(Path.Combine(_options.DataDir, "voice-lines.tsv"))
            .ToDictionary(r => (r["character"] == "zevod" ? 0 : 1, int.Parse(r["index"], CultureInfo.InvariantCulture)),
                r => double.Parse(r["window"], CultureInfo.InvariantCulture));
        // The entries still point into the parsed document, which therefore has to stay open until
        // the parallel loop is over.
        var jobs = new List<(string List, string File, JsonElement Entry)>();
        foreach (var list in new[] { "music", "heartbeat", "sfx", "demon", "scare", "voice" })
        {
            foreach (var e in root.GetProperty(list).EnumerateArray())
            {
                jobs.Add((list, e.GetProperty("file").GetString()!, e));
            }
        }

        CheckNames(root);
        foreach (var c in new[] { 0, 1 })
        {
            // Sorting first means the order in the manifest does not matter, while a missing line
            // and a doubled one both break the match.
            var have = root.GetProperty("voice").EnumerateArray().Where(e => e.GetProperty("character").GetInt32() == c)
                .Select(e => e.GetProperty("index").GetInt32()).Order().ToList();
            if (!have.SequenceEqual(SpeechForge.LineNumbers))
            {
                Fail($"voice lines of character {c}: {string.Join(',', have)}");
            }
        }

        if (_options.Pictures is { } pictures)
        {
            Directory.CreateDirectory(pictures);
        }

        // The loop body runs on several threads, so it collects into these bags and must not call
        // Fail, which adds to an unsynchronised list.
        var stats = new ConcurrentBag<Stats>();
        var failures = new ConcurrentBag<string>();
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = _options.Jobs }, job =>
        {
            var path = Path.Combine(_options.AudioDir, job.File);
            if (!File.Exists(path))
            {
                failures.Add($"{job.File}: missing");
                // Leaves only this clip's job; the others go on.
                return;
            }

            // Decode throws unless the clip has the rate Audio.Rate, which is why the length in
            // seconds can be worked out from that constant. Such an exception ends the whole
            // check.
            var (channels, rate) = Ogg.Decode(path, _scratch);
            var seconds = channels[0].Length / (double)Audio.Rate;
            var listedShape = (Samples: Listed(job.Entry, "samples"), Channels: Listed(job.Entry, "channels"), Rate: Listed(job.Entry, "rate"));
            if (listedShape != (channels[0].Length, channels.Length, rate))
            {
                failures.Add($"{job.File}: the manifest says {listedShape.Samples} samples, {listedShape.Channels} channels at {listedShape.Rate} Hz; the file holds {channels[0].Length}, {channels.Length} at {rate} Hz");
            }

            // The mix averages the first two channels and is used for the centroid, the narration
            // check and the picture; peaks and seams are taken per channel.
            var mono = channels.Length == 1 ? channels[0] : [.. channels[0].Zip(channels[1], (a, b) => (a + b) * 0.5f)];
            var note = "";
            if (job.List is "music" or "heartbeat" || Catalogue.LoopedEffects.Contains(job.File))
            {
                if (job.List == "music" && seconds < 60)
                {
                    failures.Add($"{job.File}: {seconds:F1} s, a music loop must last at least 60 s");
                }

                var seams = new List<string>();
                foreach (var ch in channels)
                {
                    var (seam, typical, high) = SeamOf(ch);
                    seams.Add($"step {seam:F4}/{typical:F4}");
                    // The step at the seam may be as big as the larger of two limits. With a
                    // median step of 0.010 and a 99.9 % step of 0.030 the limit is 0.040, so a
                    // loop with sharp steps of its own is not blamed for one more.
                    if (seam > Math.Max(high, 4 * typical))
                    {
                        failures.Add($"{job.File}: the loop jumps by {seam:F4} at its seam (typical step {typical:F4}, 99.9 % {high:F4})");
                    }

                    var click = ClickOf(ch);
                    seams.Add($"click {click:+0.0;-0.0} dB");
                    // The limit sits just above the 3 dB or so that a whole loop can reach after
                    // coding, as described at ClickOf.
                    if (click > 4)
                    {
                        failures.Add($"{job.File}: the loop clicks at its seam (above 3 kHz it stands {click:F1} dB over its surroundings)");
                    }

                    // A texture has no reason to be louder on one side of the seam than on the other.
                    var edge = Audio.Samples(0.05);
                    var head = Audio.Db(Audio.Rms(ch[..edge]));
                    var tail = Audio.Db(Audio.Rms(ch[^edge..]));
                    // Only music is held to an even level here; heartbeats and looped effects may
                    // start louder than they end.
                    if (job.List == "music" && Math.Abs(head - tail) > 3)
                    {
                        failures.Add($"{job.File}: the loop's level jumps {head - tail:F1} dB at its seam");
                    }
                }

                note = "seam (step/median; click): " + string.Join(" ", seams);
            }

            if (job.List == "voice")
            {
                var character = job.Entry.GetProperty("character").GetInt32();
                var index = job.Entry.GetProperty("index").GetInt32();
                // A voice line with no row in the table throws here, so the table needs a row for
                // each line in the manifest.
                var window = windows[(character, index)];
                var listed = job.Entry.GetProperty("seconds").GetDouble();
                if (seconds > window)
                {
                    failures.Add($"{job.File}: {seconds:F2} s, its window is {window} s");
                }

                // Leaves room for the manifest's rounding to milliseconds.
                if (Math.Abs(listed - seconds) > 0.002)
                {
                    failures.Add($"{job.File}: the manifest says {listed} s, the file lasts {seconds:F3} s");
                }

                if (string.IsNullOrWhiteSpace(job.Entry.GetProperty("text").GetString()))
                {
                    failures.Add($"{job.File}: no subtitle text");
                }

                note = $"window {window} s";
            }

            // The narration is listed under sfx, so it is recognised by its file name; its event
            // times come from the manifest's own narration section.
            if (job.File == SpeechForge.NarrationFile)
            {
                note = CheckNarration(root.GetProperty("narration"), mono, seconds, failures);
            }

            var peak = channels.Max(Audio.Peak);
            // The decoded samples are 16-bit, where full scale reads as 32767 / 32768, or 0.99997.
            // The limit of 0.999 lies at about 32735, so samples stuck at the top are caught.
            if (peak >= 0.999)
            {
                failures.Add($"{job.File}: clips (peak {peak:F3})");
            }

            stats.Add(new Stats(job.List, job.File, channels.Length, seconds, Audio.Db(peak), Audio.Db(Audio.ActiveRms(channels)),
                Fourier.Centroid(mono), new FileInfo(path).Length, note));
            if (_options.Pictures is { } dir)
            {
                // Folder separators become underscores, so the pictures of all lists fit in one
                // folder.
                Fourier.Picture(Path.Combine(dir, job.File.Replace('/', '_').Replace(".ogg", ".png")), mono);
            }
        });
        // Threads finish in any order; sorting here and below keeps the report the same from run
        // to run.
        _failures.AddRange(failures.Order(StringComparer.Ordinal));
        return Report([.. stats.OrderBy(s => Array.IndexOf(Options.Lists, s.List)).ThenBy(s => s.File, StringComparer.Ordinal)]);
    }

    /// <summary>
    /// Gives -1 for a field that is absent or not a whole number in int range. No real clip has
    /// that value, so it surfaces as a mismatch with the decoded file.
    /// </summary>
    private static int Listed(JsonElement entry, string field) =>
        entry.TryGetProperty(field, out var value) && value.TryGetInt32(out int n) ? n : -1;

    /// <summary>The names the game's code calls the sounds by: one to a number, words of their own, and every voice line named.</summary>
    private void CheckNames(JsonElement root)
    {
        foreach (var list in new[] { "music", "heartbeat", "sfx", "demon", "scare", "voiceLines" })
        {
            if (!root.TryGetProperty(list, out var entries))
            {
                Fail($"the manifest has no list '{list}'");
                continue;
            }

            // A missing name counts as an empty one, so two entries without names are also
            // reported as sharing one.
            var names = entries.EnumerateArray().Select(e => e.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "").ToList();
            foreach (var bad in names.Where(n => !SoundName.IsValid(n)))
            {
                Fail($"{list}: '{bad}' is not a name the game's code can use");
            }

            // Names need to be unique only within their list; the same name in two lists passes.
            foreach (var twice in names.GroupBy(n => n).Where(g => g.Count() > 1))
            {
                Fail($"{list}: '{twice.Key}' names more than one sound");
            }
        }

        if (root.TryGetProperty("voiceLines", out var lines))
        {
            var named = lines.EnumerateArray().Select(e => e.GetProperty("index").GetInt32()).Order().ToList();
            if (!named.SequenceEqual(SpeechForge.LineNumbers))
            {
                Fail($"voiceLines names the lines {string.Join(',', named)}");
            }
        }
    }

    /// <summary>
    /// Runs inside the parallel loop, so it reports through the bag it is given. It returns the
    /// note for the table and expects the whole narration mixed to one channel.
    /// </summary>
    private static string CheckNarration(JsonElement narration, float[] audio, double seconds, ConcurrentBag<string> failures)
    {
        var times = narration.GetProperty("eventTimes").EnumerateArray().Select(e => e.GetDouble()).ToList();
        if (times.Count != 41)
        {
            failures.Add($"narration: {times.Count} event times, the story has 41 events");
        }

        for (var i = 1; i < times.Count; i++)
        {
            // Times must rise strictly; two events at the same moment are a failure too.
            if (times[i] <= times[i - 1])
            {
                failures.Add($"narration: event {i} at {times[i]} s does not come after event {i - 1} at {times[i - 1]} s");
            }
        }

        if (times.Count > 0 && (times[0] < 0 || times[^1] >= seconds))
        {
            failures.Add($"narration: event times run from {times[0]} to {times[^1]} s, the clip lasts {seconds:F2} s");
        }

        var worst = 0.0;
        foreach (var line in narration.GetProperty("lines").EnumerateArray())
        {
            var ev = line.GetProperty("event").GetInt32();
            var (onset, _) = SpeechForge.Measure(audio, times[ev], 0.3);
            worst = Math.Max(worst, Math.Abs(onset - times[ev]));
            // The measured start of the words may be 15 ms off in either direction.
            if (Math.Abs(onset - times[ev]) > 0.015)
            {
                failures.Add($"narration: line {ev} starts at {onset:F3} s, its event time is {times[ev]} s");
            }

            // Nothing is spoken in the 50 ms before a line's event: the words start with it.
            var before = audio[Math.Max(0, Audio.Samples(times[ev] - 0.05))..Audio.Samples(times[ev] - 0.005)];
            // The slice stops 5 ms short of the event so that the onset itself is not counted: for
            // an event at 12 s it covers 11.950 to 11.995 s.
            var level = Audio.Db(Audio.Rms(before));
            if (level > -45)
            {
                failures.Add($"narration: sound at {level:F0} dB just before line {ev}");
            }
        }

        return $"41 events, lines within {worst * 1000:F0} ms of their times";
    }

    /// <summary>The step across the seam, the median step and the 99.9th percentile step inside the loop.</summary>
    private static (double Seam, double Typical, double High) SeamOf(float[] ch)
    {
        // Needs at least two samples; with one there are no steps to take a median from.
        var steps = new float[ch.Length - 1];
        for (var i = 0; i < steps.Length; i++)
        {
            steps[i] = Math.Abs(ch[i + 1] - ch[i]);
        }

        Array.Sort(steps);
        // After the ascending sort a percentile is just a position: 10000 steps put the median at
        // index 5000 and the 99.9 % step at 9990. The seam is the step from the last sample back
        // to the first.
        return (Math.Abs(ch[0] - ch[^1]), steps[steps.Length / 2], steps[(int)(steps.Length * 0.999)]);
    }

    /// <summary>
    /// What a click is made of: a burst of high frequencies. The loop is high-passed at 3 kHz as it plays
    /// round (the filter runs on from the end into the start), and the 6 ms across the seam are compared
    /// with the 6 ms stretches around it. Returns how many dB the seam stands out; a loop cut at a random place shows 4–19 dB (a water-noise loop less),
    /// a whole one up to about 3 after Vorbis coding.
    /// </summary>
    private static double ClickOf(float[] ch)
    {
        var n = ch.Length;
        var hp = Dsp.Biquad.HighPass(3000);
        var lead = Audio.Samples(0.2);
        var high = new float[2 * lead];
        // The modulo carries the index from the last sample on to the first, as playback does. The
        // loop must last at least 0.2 s, or the first index would be negative.
        for (var i = 0; i < 2 * lead; i++)
        {
            // From 0.2 s before the end to 0.2 s after the start: the seam sits at index lead.
            var y = hp.Process(ch[(n - lead + i) % n]);
            high[i] = y;
        }

        var window = Audio.Samples(0.006);
        // The root mean square of one window. The tiny addend keeps the later division defined for
        // a silent loop, where the ratio comes out as 1.
        double Energy(int from)
        {
            double sum = 0;
            for (var i = from; i < from + window; i++)
            {
                sum += high[i] * high[i];
            }

            return Math.Sqrt(sum / window) + 1e-12;
        }

        // Centres the window on the seam, half of it before and half after.
        var seam = lead - (window / 2);
        var around = new List<double>();
        // The windows reach about 93 ms to either side. The earliest starts some 107 ms into the
        // filtered stretch, which gives the filter time to settle.
        for (var k = -15; k <= 15; k++)
        {
            // Leaves out the seam's window and its two neighbours, into which a click could spill,
            // so 28 windows remain for comparison.
            if (Math.Abs(k) > 1)
            {
                around.Add(Energy(seam + (k * window)));
            }
        }

        around.Sort();
        // The median keeps one loud moment near the seam from raising the level it is compared
        // with.
        return Audio.Db(Energy(seam) / around[around.Count / 2]);
    }

    /// <summary>
    /// The expected numbers must be given in ascending order, since the manifest's are sorted
    /// before the comparison. Gaps, extra numbers and duplicates all fail.
    /// </summary>
    private void CheckIndices(JsonElement root, string list, int[] expected)
    {
        var have = root.GetProperty(list).EnumerateArray().Select(e => e.GetProperty("index").GetInt32()).Order().ToArray();
        if (!have.SequenceEqual(expected))
        {
            Fail($"{list}: indices {string.Join(',', have)}, the game plays {string.Join(',', expected)}");
        }
    }

    private void Fail(string message) => _failures.Add(message);

    /// <summary>
    /// Adds its own failures for total size and loudness before it prints the list, so the result
    /// has to be taken last.
    /// </summary>
    private bool Report(List<Stats> stats)
    {
        Console.WriteLine();
        Console.WriteLine($"{"file",-34} {"ch",2} {"seconds",8} {"peak dB",8} {"rms dB",7} {"centroid",9} {"KB",7}  note");
        foreach (var s in stats)
        {
            Console.WriteLine($"{s.File,-34} {s.Channels,2} {s.Seconds,8:F2} {s.PeakDb,8:F1} {s.RmsDb,7:F1} {s.Centroid,8:F0}Hz {s.Bytes / 1024.0,7:F0}  {s.Note}");
        }

        Console.WriteLine();
        foreach (var group in stats.GroupBy(s => s.List))
        {
            Console.WriteLine($"{group.Key,-10} {group.Count(),4} files {group.Sum(s => s.Seconds),8:F1} s {group.Sum(s => s.Bytes) / 1e6,7:F2} MB   mean level {group.Average(s => s.RmsDb),6:F1} dB");
        }

        var total = stats.Sum(s => s.Bytes);
        Console.WriteLine($"{"total",-10} {stats.Count,4} files {stats.Sum(s => s.Seconds),8:F1} s {total / 1e6,7:F2} MB (budget {BudgetBytes / 1e6:F0} MB)");
        if (total >= BudgetBytes)
        {
            Fail($"all sound together is {total / 1e6:F2} MB");
        }

        // These are averages of dB values, in which a short clip weighs as much as a long one. A
        // list without clips counts as -100 dB, so missing voices fail the comparison while
        // missing music passes it.
        var music = stats.Where(s => s.List == "music").Select(s => s.RmsDb).DefaultIfEmpty(-100).Average();
        var voice = stats.Where(s => s.List == "voice").Select(s => s.RmsDb).DefaultIfEmpty(-100).Average();
        // Voices at -18 dB over music at -25 dB pass with 7 dB between them; at -20 dB they fail
        // with 5. With nothing measured the comparison is skipped.
        if (stats.Count > 0 && voice - music < 6)
        {
            Fail($"voices ({voice:F1} dB) are not clearly above the music ({music:F1} dB)");
        }

        foreach (var f in _failures)
        {
            Console.WriteLine($"FAIL {f}");
        }

        return _failures.Count == 0;
    }
}
