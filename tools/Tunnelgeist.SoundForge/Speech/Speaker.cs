using System.Globalization;
using Tunnelgeist.SoundForge.Dsp;
using Tunnelgeist.SoundForge.Output;
using Tunnelgeist.SoundForge.Sounds;

namespace Tunnelgeist.SoundForge.Speech;

/// <summary>The programs that speak: espeak-ng's formant voices, flite's voices and festival's.</summary>
public enum SpeechEngine
{
    Espeak,
    Flite,
    Festival,
}

/// <summary>
/// A voice: its engine and the engine's name for it, its pace against the voice's own (above 1 faster), its
/// pitch where the engine takes one (espeak-ng's 0–99), and the throat for sounds without words.
/// </summary>
/// <remarks>
/// The characters and the narrator were chosen by speaking our own lines, unfinished and at each voice's own
/// pace, with the English voices Debian serves here (flite's rms, awb, kal16 and slt; festival's
/// cmu_us_slt_arctic_hts, kal_diphone and ked_diphone, the last dropped after ten lines at 49 %; Debian
/// has no festvox-don) and reading them back with pocketsphinx (word error rate, lower is clearer) and a pitch
/// track (spread of the pitch in semitones; share of 10 ms steps that jump more than 3 semitones, the
/// clicks and octave slips of a voice made of joined pieces). Narration, 25 lines, 180 words:
/// festival's HTS voice cmu_us_slt_arctic_hts 9 %, flite rms 15 %, flite kal16 19 %, flite awb 27 %,
/// festival kal_diphone 36 %, espeak-ng 105 %. Zevod's 43 lines, 202 words: kal16 31 %, festival kal 39 %,
/// rms 40 %, awb 44 %, espeak-ng 93 %; Vazo's 43 lines, 186 words: festival slt 30 %, flite slt 38 %,
/// espeak-ng 96 % (short lines without context are hard for the recogniser: only the differences count).
/// The diphone voices (kal16, kal_diphone) read clearly but jump in pitch in 14–18 % and 8–9 % of their
/// voiced steps and spread it over 5–8 semitones, the sing-song of joined diphones; rms moves its pitch
/// over 2.8–2.9 semitones with 3–4 % jumps around 104 Hz, awb over 2.0–2.2 semitones at 129 Hz with a Scottish
/// accent the recogniser reads worse. So: rms for Zevod and the narrator, festival's slt for Vazo.
/// Both engines give the same samples for the same text and settings on every run.
/// </remarks>
public sealed record Speaker(string Name, SpeechEngine Engine, string Voice, double Tempo, Throat Throat, int Pitch = Speaker.EspeakDefaultPitch)
{
    /// <summary>espeak-ng's own pace in words a minute, the pace of a tempo of 1.</summary>
    public const int EspeakPace = 175;

    public const int EspeakDefaultPitch = 50;

    /// <summary>Character 0: a low, dry American voice, steady even when it should not be.</summary>
    public static readonly Speaker Zevod = new("zevod", SpeechEngine.Flite, "rms", 1.05, new Throat(112, 1.0, 0.05));

    /// <summary>Character 1: a higher, brighter voice, quicker than Zevod's at its own pace.</summary>
    public static readonly Speaker Vazo = new("vazo", SpeechEngine.Festival, "cmu_us_slt_arctic_hts", 1.0, new Throat(205, 1.17, 0.12));

    /// <summary>
    /// The storyteller of the intro: Zevod's voice, slower. Lowered by resampling (a semitone) it read worse,
    /// 41 % of the words wrong against 29 %, so the voice keeps its own pitch.
    /// </summary>
    public static readonly Speaker Narrator = new("narrator", SpeechEngine.Flite, "rms", 0.9, new Throat(95, 0.95, 0.05));

    public static Speaker ByName(string name) => name switch
    {
        "zevod" => Zevod,
        "vazo" => Vazo,
        _ => throw new InvalidDataException($"no speaker named {name}"),
    };

    /// <summary>
    /// Speaks a text and returns it at the game's rate, with the silence before and after cut. The pace is
    /// the voice's tempo times <paramref name="speedFactor"/>; a shift in semitones (the pitch and the
    /// throat with it, for a voice that should not sound human) is made by speaking faster and playing the
    /// result slower, so that the pace stays.
    /// </summary>
    public float[] Say(string text, string scratch, double speedFactor = 1.0, double semitones = 0)
    {
        var stretch = Math.Pow(2, -semitones / 12);
        var tempo = Tempo * speedFactor * stretch;
        var stem = Path.Combine(scratch, $"say-{Name}-{Guid.NewGuid():N}");
        var wav = stem + ".wav";
        var textFile = stem + ".txt";
        File.WriteAllText(textFile, text + "\n");
        try
        {
            Speak(text, textFile, wav, tempo);
            // espeak-ng and festival exit with 0 even when they refuse a voice: the missing file tells.
            if (!File.Exists(wav) || new FileInfo(wav).Length <= WavHeaderBytes)
            {
                throw new InvalidOperationException($"{Engine} wrote nothing for \"{text}\" with voice {Voice}");
            }

            var (channels, rate) = WavFile.Read(wav);
            var mono = channels[0];
            var ratio = Audio.Rate / (double)rate * stretch;
            var up = Math.Abs(ratio - 1) < 1e-12 ? mono : Audio.Resample(mono, ratio);
            return TrimSilence(Engine == SpeechEngine.Espeak ? up : DropLeadingNoise(up));
        }
        finally
        {
            File.Delete(wav);
            File.Delete(textFile);
        }
    }

    /// <summary>The size of a WAV file's header, all that a voice that said nothing writes.</summary>
    private const int WavHeaderBytes = 44;

    private void Speak(string text, string textFile, string wav, double tempo)
    {
        var number = CultureInfo.InvariantCulture;
        switch (Engine)
        {
            case SpeechEngine.Espeak:
                Tools.Run("espeak-ng",
                    "-v", Voice,
                    "-p", Pitch.ToString(number),
                    "-s", ((int)Math.Round(EspeakPace * tempo)).ToString(number),
                    "-a", "120",
                    "-w", wav,
                    text);
                break;
            case SpeechEngine.Flite:
                Tools.Run("flite",
                    "-voice", Voice,
                    "--setf", $"duration_stretch={(1 / tempo).ToString("F4", number)}",
                    "-f", textFile,
                    "-o", wav);
                break;
            case SpeechEngine.Festival:
                // HTS voices take their pace as the engine's speech rate, the others as a stretch of every duration.
                var rate = tempo.ToString("F4", number);
                var stretch = (1 / tempo).ToString("F4", number);
                Tools.Run("text2wave",
                    "-eval", $"(voice_{Voice})",
                    "-eval", $"(set! hts_engine_params (append hts_engine_params (list (list \"-r\" {rate}))))",
                    "-eval", $"(Parameter.set 'Duration_Stretch {stretch})",
                    textFile,
                    "-o", wav);
                break;
            default:
                throw new InvalidOperationException($"no engine {Engine}");
        }
    }

    /// <summary>
    /// Cuts what comes before the words when it is parted from them by a gap: flite starts some lines with a
    /// faint tick (some 45 dB under the words, then 100 ms of nothing), which would otherwise count as their
    /// start. The words start where the sound, followed back from the first frame within 25 dB of the
    /// loudest, first falls 50 dB under the loudest; a soft first consonant runs on into its vowel and stays.
    /// </summary>
    public static float[] DropLeadingNoise(float[] samples)
    {
        var frame = Audio.Samples(LevelFrame);
        var levels = FrameLevels(samples, frame);
        if (levels.Length == 0)
        {
            return samples;
        }

        var loudest = levels.Max();
        var first = Array.FindIndex(levels, l => l >= loudest * Audio.FromDb(WordsWithinDb));
        var start = first;
        while (start > 0 && levels[start - 1] >= loudest * Audio.FromDb(GapUnderDb))
        {
            start--;
        }

        return samples[(start * frame)..];
    }

    /// <summary>
    /// Shortens every pause inside a line to at most <paramref name="longest"/> seconds, cutting out the
    /// middle of its quiet (frames 40 dB under the loudest) with a short cross-fade. flite and festival
    /// rest some 0.3 s after each sentence, which a two-second line cannot spare.
    /// </summary>
    public static float[] ShortenPauses(float[] samples, double longest)
    {
        var frame = Audio.Samples(LevelFrame);
        var levels = FrameLevels(samples, frame);
        var frames = levels.Length;

        var quiet = (frames == 0 ? 0 : levels.Max()) * Audio.FromDb(PauseUnderDb);
        var keep = Audio.Samples(longest / 2);
        var fade = Audio.Samples(0.005);
        var output = new List<float>(samples.Length);
        var copiedTo = 0;
        var f0 = 0;
        while (f0 < frames)
        {
            if (levels[f0] >= quiet)
            {
                f0++;
                continue;
            }

            var f1 = f0;
            while (f1 < frames && levels[f1] < quiet)
            {
                f1++;
            }

            var from = f0 * frame;
            var to = f1 * frame;
            // Only pauses between words: the quiet before the first and after the last stays for TrimSilence.
            if (f0 > 0 && f1 < frames && to - from > 2 * keep)
            {
                var cutFrom = from + keep;
                var cutTo = to - keep;
                output.AddRange(samples.AsSpan(copiedTo, cutFrom - copiedTo));
                var n = output.Count;
                for (var i = 0; i < fade && n - fade + i >= 0; i++)
                {
                    var w = (i + 0.5) / fade;
                    output[n - fade + i] = (float)((output[n - fade + i] * (1 - w)) + (samples[cutTo - fade + i] * w));
                }

                copiedTo = cutTo;
            }

            f0 = f1;
        }

        output.AddRange(samples.AsSpan(copiedTo));
        return [.. output];
    }

    /// <summary>The frame in which the gaps and pauses between words are judged, in seconds.</summary>
    private const double LevelFrame = 0.005;

    /// <summary>The RMS level of each whole frame of a signal.</summary>
    private static double[] FrameLevels(float[] samples, int frame)
    {
        var levels = new double[samples.Length / frame];
        for (var f = 0; f < levels.Length; f++)
        {
            double sum = 0;
            for (var i = f * frame; i < (f + 1) * frame; i++)
            {
                sum += samples[i] * samples[i];
            }

            levels[f] = Math.Sqrt(sum / frame);
        }

        return levels;
    }

    /// <summary>Quieter than this under the loudest frame is a pause between words.</summary>
    private const double PauseUnderDb = -40;

    /// <summary>A frame this close to the loudest is surely inside the words.</summary>
    private const double WordsWithinDb = -25;

    /// <summary>Sound this far under the loudest frame is a gap: nothing before it belongs to the words.</summary>
    private const double GapUnderDb = -50;

    /// <summary>Cuts leading and trailing silence (below −45 dB of the peak), keeping a few milliseconds.</summary>
    public static float[] TrimSilence(float[] samples)
    {
        var threshold = Audio.Peak(samples) * Audio.FromDb(-45);
        var first = 0;
        while (first < samples.Length && Math.Abs(samples[first]) < threshold)
        {
            first++;
        }

        var last = samples.Length - 1;
        while (last > first && Math.Abs(samples[last]) < threshold)
        {
            last--;
        }

        var from = Math.Max(0, first - Audio.Samples(0.005));
        var to = Math.Min(samples.Length, last + Audio.Samples(0.02));
        return Audio.EdgeFades(samples[from..to], 0.003, 0.015);
    }

    /// <summary>
    /// The finishing of a spoken line: rumble cut, a little body and presence, an even level, and a faint
    /// room around it. The compressor is gentle and slow enough not to follow the voice's own waves, and
    /// only the top 3 dB of the peaks are rounded: the natural voices keep their breath and their edges,
    /// which a harder chain (4:1 from 2 ms, rounding from 6 dB under the peak) flattened. The room is a small
    /// one, faint: the tunnel's long echo smeared their words (in pocketsphinx's reading, Zevod's lines went
    /// from 45 % of the words wrong dry to 70 % in the tunnel at the old 0.1, and 49 % in the room).
    /// </summary>
    public static float[] Finish(float[] speech, Space space, double wet, double tail)
    {
        var x = (float[])speech.Clone();
        Biquad.HighPass(85).Run(x);
        Biquad.Peak(180, 1.0, 2).Run(x);
        Biquad.Peak(3000, 1.0, 2.5).Run(x);
        Biquad.HighShelf(8000, -4).Run(x);
        x = Compress(x, -24, 2.5, 0.005, 0.08);
        var wetted = Reverb.Mono(x, space, wet, tail);
        return Audio.TrimTail(Limit(wetted, Knee), -50, 0.03);
    }

    /// <summary>Where the rounding of a spoken line's peaks starts, as a fraction of its peak or ceiling: 3 dB under it.</summary>
    public const double Knee = 0.7;

    /// <summary>Rounds off the few peaks above a knee (relative to the peak), leaving the rest untouched; the peak comes out at 1.</summary>
    public static float[] Limit(float[] x, double knee)
    {
        var peak = Audio.Peak(x);
        return peak <= 0 ? x : Audio.Scale(Ceiling(x, peak, knee), 1 / peak);
    }

    /// <summary>
    /// Brings a spoken line to a level (RMS of the part that sounds) and rounds off the few peaks that rise
    /// more than <paramref name="peakOverDb"/> above it, so that a plosive or a stressed word does not hold
    /// the line down when its clip is levelled under the peak ceiling.
    /// </summary>
    public static float[] Even(float[] speech, double level, double peakOverDb)
    {
        var levelled = Audio.Scale((float[])speech.Clone(), level / Audio.ActiveRms(speech));
        return Ceiling(levelled, level * Audio.FromDb(peakOverDb), Knee);
    }

    /// <summary>
    /// Keeps a signal under a ceiling: what lies under the knee (a fraction of the ceiling) is untouched,
    /// what rises above it is rounded off smoothly towards the ceiling.
    /// </summary>
    public static float[] Ceiling(float[] x, double ceiling, double knee)
    {
        var y = new float[x.Length];
        for (var i = 0; i < x.Length; i++)
        {
            var v = x[i] / ceiling;
            var a = Math.Abs(v);
            var shaped = a <= knee ? a : knee + ((1 - knee) * Math.Tanh((a - knee) / (1 - knee) * 2.5));
            y[i] = (float)(Math.Sign(v) * shaped * ceiling);
        }

        return y;
    }

    /// <summary>A feed-forward compressor on the signal's envelope (dB threshold, ratio, attack, release in seconds).</summary>
    public static float[] Compress(float[] x, double thresholdDb, double ratio, double attack, double release)
    {
        var peak = Audio.Peak(x);
        if (peak <= 0)
        {
            return x;
        }

        var scaled = Audio.Scale((float[])x.Clone(), 0.7 / peak);
        var att = Math.Exp(-1.0 / (attack * Audio.Rate));
        var rel = Math.Exp(-1.0 / (release * Audio.Rate));
        double env = 0;
        for (var i = 0; i < scaled.Length; i++)
        {
            var level = Math.Abs(scaled[i]);
            env = level > env ? (att * env) + ((1 - att) * level) : (rel * env) + ((1 - rel) * level);
            var db = Audio.Db(env);
            var over = db - thresholdDb;
            var gainDb = over > 0 ? -over * (1 - (1 / ratio)) : 0;
            scaled[i] = (float)(scaled[i] * Audio.FromDb(gainDb));
        }

        return scaled;
    }
}
