using System.Globalization;
using Tunnelgeist.SoundForge.Dsp;
using Tunnelgeist.SoundForge.Output;
using Tunnelgeist.SoundForge.Sounds;

namespace Tunnelgeist.SoundForge.Speech;

/// <summary>A voice of espeak-ng: language and variant, pitch (0–99), words per minute, and the throat for sounds without words.</summary>
public sealed record Speaker(string Name, string Voice, int Pitch, int Speed, Throat Throat)
{
    /// <summary>Character 0: a low, dry American voice, steady even when it should not be.</summary>
    public static readonly Speaker Zevod = new("zevod", "en-us+m3", 36, 168, new Throat(112, 1.0, 0.05));

    /// <summary>Character 1: a quicker, higher British voice, bright and a little breathless.</summary>
    public static readonly Speaker Vazo = new("vazo", "en-gb+f1", 58, 178, new Throat(205, 1.17, 0.12));

    /// <summary>The storyteller of the intro: slow, low, received pronunciation.</summary>
    public static readonly Speaker Narrator = new("narrator", "en-gb-x-rp+m6", 28, 138, new Throat(95, 0.95, 0.05));

    public static Speaker ByName(string name) => name switch
    {
        "zevod" => Zevod,
        "vazo" => Vazo,
        _ => throw new InvalidDataException($"no speaker named {name}"),
    };

    /// <summary>
    /// Speaks a text with espeak-ng and returns it at the game's rate, with the silence before and after cut.
    /// </summary>
    public float[] Say(string text, string scratch, double speedFactor = 1.0, int? pitch = null, int? speed = null)
    {
        var wav = Path.Combine(scratch, $"say-{Name}-{Guid.NewGuid():N}.wav");
        var wpm = (int)Math.Round((speed ?? Speed) * speedFactor);
        Tools.Run("espeak-ng",
            "-v", Voice,
            "-p", (pitch ?? Pitch).ToString(CultureInfo.InvariantCulture),
            "-s", wpm.ToString(CultureInfo.InvariantCulture),
            "-a", "120",
            "-w", wav,
            text);
        // espeak-ng exits with 0 even when it refuses its arguments: the missing file tells.
        if (!File.Exists(wav))
        {
            throw new InvalidOperationException($"espeak-ng wrote nothing for \"{text}\" with voice {Voice}");
        }

        var (channels, rate) = WavFile.Read(wav);
        File.Delete(wav);
        var mono = channels[0];
        var up = rate == Audio.Rate ? mono : Audio.Resample(mono, Audio.Rate / (double)rate);
        return TrimSilence(up);
    }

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
    /// The finishing of a spoken line: rumble cut, a little body and presence, an even level, and the
    /// faint room of the tunnel around it.
    /// </summary>
    public static float[] Finish(float[] speech, Space space, double wet, double tail)
    {
        var x = (float[])speech.Clone();
        Biquad.HighPass(85).Run(x);
        Biquad.Peak(180, 1.0, 2).Run(x);
        Biquad.Peak(3000, 1.0, 2.5).Run(x);
        Biquad.HighShelf(8000, -4).Run(x);
        x = Compress(x, -24, 4.0, 0.002, 0.06);
        var wetted = Reverb.Mono(x, space, wet, tail);
        return Audio.TrimTail(Limit(wetted, 0.5), -50, 0.03);
    }

    /// <summary>Rounds off the few peaks above a knee (relative to the peak), leaving the rest untouched.</summary>
    public static float[] Limit(float[] x, double knee)
    {
        var peak = Audio.Peak(x);
        if (peak <= 0)
        {
            return x;
        }

        var y = new float[x.Length];
        for (var i = 0; i < x.Length; i++)
        {
            var v = x[i] / peak;
            var a = Math.Abs(v);
            var shaped = a <= knee ? a : knee + ((1 - knee) * Math.Tanh((a - knee) / (1 - knee) * 2.5));
            y[i] = (float)(Math.Sign(v) * shaped);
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
