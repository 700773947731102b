namespace Tunnelgeist.SoundForge.Dsp;

/// <summary>Sample rate and the small buffer operations that every sound uses.</summary>
public static class Audio
{
    /// <summary>Every clip of the game is made and stored at this rate.</summary>
    public const int Rate = 44100;

    public const double Tau = Math.PI * 2.0;

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    public static float[] Buffer(double seconds) => new float[Samples(seconds)];

    /// <summary>Adds <paramref name="source"/> × gain into <paramref name="target"/> from a start time; what runs past the end is dropped.</summary>
    public static void MixInto(float[] target, float[] source, double atSeconds, double gain = 1.0)
    {
        var start = Samples(atSeconds);
        for (var i = 0; i < source.Length; i++)
        {
            var j = start + i;
            if (j < 0)
            {
                continue;
            }

            if (j >= target.Length)
            {
                break;
            }

            target[j] += (float)(source[i] * gain);
        }
    }

    /// <summary>Adds a sound into a loop buffer, wrapping what runs past the end around to the start.</summary>
    public static void MixCircular(float[] loop, float[] source, int start, double gain = 1.0)
    {
        var n = loop.Length;
        var j = ((start % n) + n) % n;
        for (var i = 0; i < source.Length; i++)
        {
            loop[j] += (float)(source[i] * gain);
            j++;
            if (j == n)
            {
                j = 0;
            }
        }
    }

    public static float[] Scale(float[] buffer, double gain)
    {
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] = (float)(buffer[i] * gain);
        }

        return buffer;
    }

    public static float[] Reverse(float[] buffer)
    {
        var copy = (float[])buffer.Clone();
        Array.Reverse(copy);
        return copy;
    }

    public static float Peak(float[] buffer)
    {
        var p = 0f;
        foreach (var x in buffer)
        {
            p = Math.Max(p, Math.Abs(x));
        }

        return p;
    }

    public static double Rms(float[] buffer)
    {
        if (buffer.Length == 0)
        {
            return 0;
        }

        double sum = 0;
        foreach (var x in buffer)
        {
            sum += x * x;
        }

        return Math.Sqrt(sum / buffer.Length);
    }

    /// <summary>
    /// Loudness of the part that sounds: the RMS over 50 ms windows that are within 20 dB of the
    /// loudest window, so that silence before and after a sound does not count.
    /// </summary>
    public static double ActiveRms(params float[][] channels)
    {
        var window = Samples(0.05);
        var length = channels[0].Length;
        var energies = new List<double>();
        for (var start = 0; start < length; start += window)
        {
            var end = Math.Min(length, start + window);
            double sum = 0;
            foreach (var ch in channels)
            {
                for (var i = start; i < end; i++)
                {
                    sum += ch[i] * ch[i];
                }
            }

            energies.Add(sum / ((end - start) * channels.Length));
        }

        if (energies.Count == 0)
        {
            return 0;
        }

        var max = energies.Max();
        var gate = max * 0.01;
        var kept = energies.Where(e => e >= gate).ToList();
        return Math.Sqrt(kept.Average());
    }

    public static double Db(double amplitude) => 20.0 * Math.Log10(Math.Max(amplitude, 1e-12));

    public static double FromDb(double db) => Math.Pow(10.0, db / 20.0);

    /// <summary>A short fade at both ends so that a clip starts and stops without a click.</summary>
    public static float[] EdgeFades(float[] buffer, double inSeconds = 0.002, double outSeconds = 0.01)
    {
        var fi = Math.Min(Samples(inSeconds), buffer.Length / 2);
        var fo = Math.Min(Samples(outSeconds), buffer.Length / 2);
        for (var i = 0; i < fi; i++)
        {
            buffer[i] *= (float)(i / (double)fi);
        }

        for (var i = 0; i < fo; i++)
        {
            buffer[buffer.Length - 1 - i] *= (float)(i / (double)fo);
        }

        return buffer;
    }

    /// <summary>Cuts trailing samples below the threshold (relative to the peak), keeping a short tail.</summary>
    public static float[] TrimTail(float[] buffer, double thresholdDb = -60, double keepSeconds = 0.05)
    {
        var peak = Peak(buffer);
        var threshold = peak * FromDb(thresholdDb);
        var last = buffer.Length - 1;
        while (last > 0 && Math.Abs(buffer[last]) < threshold)
        {
            last--;
        }

        var length = Math.Min(buffer.Length, last + 1 + Samples(keepSeconds));
        return EdgeFades(buffer[..length], 0.0005, Math.Min(0.02, keepSeconds));
    }

    /// <summary>Soft saturation, for grit and for taming peaks.</summary>
    public static float SoftClip(double x) => (float)Math.Tanh(x);

    public static float[] Drive(float[] buffer, double drive)
    {
        var norm = Math.Tanh(drive);
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] = (float)(Math.Tanh(buffer[i] * drive) / norm);
        }

        return buffer;
    }

    public static float[] Add(params float[][] parts)
    {
        var length = parts.Max(p => p.Length);
        var result = new float[length];
        foreach (var p in parts)
        {
            for (var i = 0; i < p.Length; i++)
            {
                result[i] += p[i];
            }
        }

        return result;
    }

    /// <summary>Resamples by linear-phase windowed-sinc interpolation (used for speech and pitch changes).</summary>
    public static float[] Resample(float[] input, double ratio)
    {
        // ratio > 1 makes the sound longer (lower), < 1 shorter (higher).
        var outLength = (int)Math.Floor(input.Length * ratio);
        var output = new float[outLength];
        const int half = 16;
        var cutoff = Math.Min(1.0, ratio);
        for (var n = 0; n < outLength; n++)
        {
            var pos = n / ratio;
            var centre = (int)Math.Floor(pos);
            double sum = 0;
            for (var k = centre - half + 1; k <= centre + half; k++)
            {
                if (k < 0 || k >= input.Length)
                {
                    continue;
                }

                var d = pos - k;
                var x = d * cutoff;
                var sinc = Math.Abs(x) < 1e-9 ? 1.0 : Math.Sin(Math.PI * x) / (Math.PI * x);
                var w = 0.5 + (0.5 * Math.Cos(Math.PI * d / half));
                sum += input[k] * sinc * w * cutoff;
            }

            output[n] = (float)sum;
        }

        return output;
    }
}
