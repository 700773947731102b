namespace Tunnelgeist.SoundForge.Dsp;

/// <summary>The first four resonances of a vocal tract (Hz).</summary>
public readonly record struct Formants(double F1, double F2, double F3, double F4)
{
    public static readonly Formants A = new(730, 1090, 2440, 3400);
    public static readonly Formants Ae = new(660, 1720, 2410, 3400);
    public static readonly Formants E = new(530, 1840, 2480, 3400);
    public static readonly Formants I = new(270, 2290, 3010, 3500);
    public static readonly Formants O = new(570, 840, 2410, 3300);
    public static readonly Formants U = new(300, 870, 2240, 3300);
    public static readonly Formants Uh = new(640, 1190, 2390, 3400);
    public static readonly Formants Er = new(490, 1350, 1690, 3300);
    public static readonly Formants Breath = new(600, 1500, 2500, 3500);

    public static Formants Lerp(Formants a, Formants b, double t) => new(
        a.F1 + ((b.F1 - a.F1) * t), a.F2 + ((b.F2 - a.F2) * t), a.F3 + ((b.F3 - a.F3) * t), a.F4 + ((b.F4 - a.F4) * t));

    /// <summary>A vowel path: vowels at times (seconds), glided between.</summary>
    public static Func<double, Formants> Path(params (double Time, Formants Vowel)[] points) => t =>
    {
        if (t <= points[0].Time)
        {
            return points[0].Vowel;
        }

        for (var i = 1; i < points.Length; i++)
        {
            if (t <= points[i].Time)
            {
                var span = points[i].Time - points[i - 1].Time;
                var f = span <= 0 ? 1 : (t - points[i - 1].Time) / span;
                f = f * f * (3 - (2 * f));
                return Lerp(points[i - 1].Vowel, points[i].Vowel, f);
            }
        }

        return points[^1].Vowel;
    };
}

/// <summary>What a non-verbal vocal sound does over its length.</summary>
public sealed record VocalShape
{
    public required double Seconds { get; init; }

    /// <summary>Fundamental over time, Hz.</summary>
    public required Func<double, double> Pitch { get; init; }

    /// <summary>Loudness over time, 0–1.</summary>
    public required Func<double, double> Loudness { get; init; }

    /// <summary>Share of the voiced source over time (0 whisper or breath, 1 full voice).</summary>
    public Func<double, double> Voicing { get; init; } = _ => 1.0;

    public required Func<double, Formants> Vowel { get; init; }

    /// <summary>Formant frequencies × this: 1 a man's tract, about 1.17 a woman's, below 1 a monster's.</summary>
    public double TractScale { get; init; } = 1.0;

    /// <summary>Formant bandwidth × this; wider sounds strained or breathy.</summary>
    public double Bandwidth { get; init; } = 1.0;

    public double Jitter { get; init; } = 0.01;

    public double Shimmer { get; init; } = 0.05;

    /// <summary>Every other glottal pulse weakened by this share: the roughness of a scream or growl.</summary>
    public double Roughness { get; init; }

    /// <summary>Depth and rate of a fast random tremble of the loudness (a growl's rattle).</summary>
    public double Rattle { get; init; }

    public double RattleRate { get; init; } = 35;

    /// <summary>Breath noise mixed with the voiced source.</summary>
    public double Breath { get; init; } = 0.08;

    /// <summary>Corner of the source's spectral tilt (Hz); higher sounds pressed and bright.</summary>
    public double Tilt { get; init; } = 900;
}

/// <summary>
/// A source–filter voice: a band-limited glottal pulse train with jitter, shimmer and breath noise,
/// through four parallel formant resonators. Used for screams, pain, breathing, growls and the choir.
/// </summary>
public static class Vocal
{
    private static readonly double[] FormantGain = [1.0, 0.55, 0.3, 0.15];
    private static readonly double[] FormantWidth = [80, 95, 130, 180];

    public static float[] Render(VocalShape shape, Rng rng)
    {
        var n = Audio.Samples(shape.Seconds);
        var output = new float[n];
        var noise = new Noise(rng.Fork());
        var jitter = new Wander(rng.Fork(), 28);
        var shimmer = new Wander(rng.Fork(), 40);
        var rattle = new Wander(rng.Fork(), shape.RattleRate);
        var tilt = new OnePole(shape.Tilt);
        var tilt2 = new OnePole(shape.Tilt * 2.5);
        var breathTone = Biquad.HighPass(400);
        var formants = new Svf[4];
        for (var k = 0; k < 4; k++)
        {
            formants[k] = new Svf(500, 5);
        }

        double phase = 0;
        var pulseOdd = false;
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Audio.Rate;
            var f0 = shape.Pitch(t) * (1 + (shape.Jitter * jitter.Next()));
            phase += f0 / Audio.Rate;
            if (phase >= 1)
            {
                phase -= 1;
                pulseOdd = !pulseOdd;
            }

            // Glottal flow derivative, roughly: a rising cosine opening and a sharp closure.
            var open = 0.6;
            double g = phase < open
                ? Math.Sin(Math.PI * phase / open)
                : -Math.Sin(Math.PI * (phase - open) / (1 - open)) * 1.4;
            g *= pulseOdd ? 1 - shape.Roughness : 1;
            g *= 1 + (shape.Shimmer * shimmer.Next());
            var voiced = tilt2.Low(tilt.Low((float)g)) * 6;

            // Breath noise, a little stronger while the glottis is open.
            var aspiration = breathTone.Process(noise.White()) * (phase < open ? 1.0 : 0.55);
            var v = shape.Voicing(t);
            var source = (v * voiced) + ((shape.Breath + (1 - v)) * aspiration);

            var vowel = shape.Vowel(t);
            var fs = new[] { vowel.F1, vowel.F2, vowel.F3, vowel.F4 };
            double y = 0;
            for (var k = 0; k < 4; k++)
            {
                var f = fs[k] * shape.TractScale;
                var bw = FormantWidth[k] * shape.Bandwidth;
                if ((i & 15) == 0)
                {
                    formants[k].Set(f, f / bw);
                }

                formants[k].Process(source);
                y += formants[k].Band * (bw / f) * FormantGain[k];
            }

            var amp = shape.Loudness(t) * (1 + (shape.Rattle * rattle.Next()));
            output[i] = (float)(y * amp);
        }

        return output;
    }
}
