/*
 * Drives a whole generation run, or only the check of files already there. Run collects the wanted
 * catalogue entries, makes them in parallel, then makes the speech; both paths pass clips to
 * Write, which filters, levels, encodes and records each clip's shape. Those recorded shapes feed
 * the manifest, which is written only when no list was singled out. Both entry points create a
 * scratch directory, end with the sound check as their result, and delete the directory again.
 */
using System.Collections.Concurrent;
using Tunnelgeist.SoundForge.Output;
using Tunnelgeist.SoundForge.Sounds;
using Tunnelgeist.SoundForge.Speech;

namespace Tunnelgeist.SoundForge;

/// <summary>Makes, levels and encodes every clip, writes the manifest, then checks what it wrote.</summary>
public sealed class Forge
{
    private readonly Options _options;
    /// <summary>
    /// The process id in the name keeps two runs at the same time out of each other's directory,
    /// which matters because each run deletes its own at the end.
    /// </summary>
    private readonly string _scratch;

    /// <summary>Every file written in this run, with its length in sample frames and its channels.</summary>
    private readonly ConcurrentDictionary<string, ClipShape> _written = new(StringComparer.Ordinal);

    public Forge(Options options)
    {
        _options = options;
        _scratch = Path.Combine(Path.GetTempPath(), $"soundforge-{Environment.ProcessId}");
    }

    public bool Run()
    {
        Directory.CreateDirectory(_scratch);
        try
        {
            // The voices and the encoder are these packages' versions: another version may speak or encode differently.
            foreach (var (package, version) in Tools.PackageVersions())
            {
                Console.WriteLine($"{package + ":",-20} {version}");
            }

            var entries = new List<Entry>();
            if (_options.Wants("music"))
            {
                entries.AddRange(Catalogue.Music);
            }

            if (_options.Wants("heartbeat"))
            {
                entries.AddRange(Catalogue.Heartbeats);
            }

            if (_options.Wants("sfx"))
            {
                entries.AddRange(Catalogue.Effects);
            }

            if (_options.Wants("demon"))
            {
                entries.AddRange(Catalogue.DemonScreams);
            }

            if (_options.Wants("scare"))
            {
                entries.AddRange(Catalogue.ScareSounds);
            }

            var made = new ConcurrentBag<string>();
            // Write runs on several threads here, so what it shares must stand concurrent use:
            // _written is a concurrent dictionary, and clips need distinct file names. The call
            // returns only when all entries are done.
            Parallel.ForEach(entries, new ParallelOptions { MaxDegreeOfParallelism = _options.Jobs }, entry =>
            {
                var clip = entry.Make();
                Write(clip);
                // The index is padded to two places so that the ordinal sort below puts " 2"
                // before "10"; the bag itself keeps no order.
                made.Add($"{entry.List} {entry.Index,2} {clip.File,-32} {clip.Seconds,6:F2} s");
            });
            foreach (var line in made.Order(StringComparer.Ordinal))
            {
                Console.WriteLine(line);
            }

            var speech = new SpeechForge(_options, _scratch);
            List<VoiceResult>? voices = null;
            if (_options.Wants("voice"))
            {
                voices = speech.VoiceLines(Write);
                Console.WriteLine($"voice lines: {voices.Count}");
            }

            NarrationResult? narration = null;
            if (_options.Wants("narration"))
            {
                narration = speech.Narration(Write, _scratch);
                Console.WriteLine($"narration: {narration.Seconds:F2} s, {narration.EventTimes.Count} event times");
            }

            // The manifest needs the voice and narration results and the shape of every clip, and
            // _written knows only this run's clips. A partial run would therefore describe just a
            // part, so it leaves the manifest and the stray files alone.
            if (_options.Only is null && voices is not null && narration is not null)
            {
                Manifest.Write(Path.Combine(_options.AudioDir, "manifest.json"), voices, narration, SpeechForge.LineNames(_options.DataDir), _written);
                Console.WriteLine("manifest written");
                // Must follow the manifest write, because it reads the file back to decide what to
                // delete.
                RemoveStrays();
            }
            else
            {
                Console.WriteLine("only part was made: the manifest is left as it was");
            }

            return new SoundCheck(_options, _scratch).CheckAll();
        }
        finally
        {
            // Runs after an exception too, so a failed run does not leave its temporary files.
            Directory.Delete(_scratch, recursive: true);
        }
    }

    public bool Check()
    {
        Directory.CreateDirectory(_scratch);
        try
        {
            return new SoundCheck(_options, _scratch).CheckAll();
        }
        finally
        {
            Directory.Delete(_scratch, recursive: true);
        }
    }

    /// <summary>
    /// Filtering comes before levelling, so that the level is set on the signal that gets encoded.
    /// Loops skip the filter: it starts from rest, so it would treat a loop's start differently
    /// from its end and could put a step at the seam.
    /// </summary>
    private void Write(Clip clip)
    {
        if (!clip.Loop)
        {
            // A one-shot keeps nothing below hearing: no offset, no sub-sonic drift in its tail.
            foreach (var ch in clip.Channels)
            {
                Dsp.Biquad.HighPass(25).Run(ch);
            }
        }

        Loudness.Normalise(clip);
        Ogg.Encode(clip, Path.Combine(_options.AudioDir, clip.File), _scratch);
        _written[clip.File] = new ClipShape(clip.Frames, clip.Channels.Length, Dsp.Audio.Rate);
    }

    /// <summary>Deletes sound files that the manifest no longer names, so renamed sounds leave nothing behind.</summary>
    private void RemoveStrays()
    {
        // Both sides go through GetFullPath, so different spellings of one path still match. The
        // set compares case-sensitively, so a file whose case differs from the manifest counts as
        // a stray.
        var named = Manifest.Files(Path.Combine(_options.AudioDir, "manifest.json")).Select(Path.GetFullPath).ToHashSet();
        foreach (var file in Directory.EnumerateFiles(_options.AudioDir, "*.ogg", SearchOption.AllDirectories))
        {
            if (!named.Contains(Path.GetFullPath(file)))
            {
                Console.WriteLine($"removing {Path.GetRelativePath(_options.AudioDir, file)} (no longer in the manifest)");
                File.Delete(file);
            }
        }
    }
}
