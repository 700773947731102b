namespace Tunnelgeist.SoundForge.Dsp;

/// <summary>One ringing mode of a struck object: frequency, level and how long it rings.</summary>
public readonly record struct Mode(double Freq, double Gain, double Decay);

/// <summary>Struck and scraped objects as sums of decaying modes (metal, glass, wood, bells).</summary>
public static class Modal
{
    /// <summary>Partial ratios of a free metal bar.</summary>
    public static readonly double[] Bar = [1.0, 2.756, 5.404, 8.933, 13.34];

    /// <summary>Partial ratios of a church-bell-like shell.</summary>
    public static readonly double[] Bell = [0.5, 1.0, 1.183, 1.506, 2.0, 2.514, 2.662, 3.011, 4.166];

    /// <summary>Partial ratios of a steel plate or grating (dense, inharmonic).</summary>
    public static readonly double[] Plate = [1.0, 1.59, 2.14, 2.30, 2.65, 2.92, 3.16, 3.50, 3.60, 4.06, 4.15, 4.80];

    /// <summary>Modes from ratios over a base frequency, with a random spread of level and decay.</summary>
    public static Mode[] Modes(Rng rng, double baseFreq, double[] ratios, double decay, double tilt = 0.7, double jitter = 0.01)
    {
        var modes = new Mode[ratios.Length];
        for (var i = 0; i < ratios.Length; i++)
        {
            var f = baseFreq * ratios[i] * (1 + (jitter * rng.Bipolar()));
            var g = Math.Pow(tilt, i) * rng.Range(0.6, 1.0);
            var d = decay / Math.Pow(ratios[i] / ratios[0], 0.5) * rng.Range(0.8, 1.2);
            modes[i] = new Mode(f, g, d);
        }

        return modes;
    }

    /// <summary>An impulse through the modes: the sound of one strike.</summary>
    public static float[] Strike(Mode[] modes, double seconds, double attack = 0.0005)
    {
        var b = Audio.Buffer(seconds);
        foreach (var m in modes)
        {
            if (m.Freq >= Audio.Rate * 0.45)
            {
                continue;
            }

            var w = Audio.Tau * m.Freq / Audio.Rate;
            var c = Math.Exp(-1.0 / (m.Decay * Audio.Rate));
            var amp = m.Gain;
            var aN = Math.Max(1, Audio.Samples(attack));
            for (var i = 0; i < b.Length; i++)
            {
                var a = i < aN ? i / (double)aN : 1.0;
                b[i] += (float)(amp * a * Math.Sin(w * i));
                amp *= c;
                if (amp < 1e-6)
                {
                    break;
                }
            }
        }

        return b;
    }

    /// <summary>Any excitation (noise, scrapes) filtered through the modes as resonant band passes.</summary>
    public static float[] Excite(float[] excitation, Mode[] modes, double tailSeconds)
    {
        var output = new float[excitation.Length + Audio.Samples(tailSeconds)];
        foreach (var m in modes)
        {
            if (m.Freq >= Audio.Rate * 0.45)
            {
                continue;
            }

            // Q from the decay time: a mode that rings for tau seconds has bandwidth 1/(pi tau).
            var q = Math.Max(2.0, Math.PI * m.Freq * m.Decay);
            var f = Biquad.BandPass(m.Freq, q);
            for (var i = 0; i < output.Length; i++)
            {
                var x = i < excitation.Length ? excitation[i] : 0f;
                output[i] += (float)(f.Process(x) * m.Gain);
            }
        }

        return output;
    }
}
