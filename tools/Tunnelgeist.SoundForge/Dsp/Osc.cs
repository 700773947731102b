/*
 * Generates periodic waveforms one sample at a time, and computes gain curves over time. An
 * oscillator's only state is its phase, in cycles from 0 up to 1. A waveform method works out its
 * value from the current phase and then steps the phase by freq / Audio.Rate, so it must be called
 * once per sample, in order; two waveform calls for one sample step the phase twice. The envelope
 * functions hold no state and can be asked about times in any order.
 */
namespace Tunnelgeist.SoundForge.Dsp;

/// <summary>A phase accumulator with band-limited waveforms (PolyBLEP corrections on the edges).</summary>
public sealed class Osc
{
    private double _phase;

    public Osc(double phase = 0) => _phase = phase - Math.Floor(phase);

    public double Phase => _phase;

    /// <summary>
    /// Correction for a step at phase 0: it runs from -1 at t = 0 up to 0 at t = dt, and from 0 at
    /// 1 - dt up to 1 just before the wrap. With dt = 0 neither branch is taken, so nothing is
    /// divided by zero.
    /// </summary>
    private static double Blep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1.0;
        }

        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return (t * t) + t + t + 1.0;
        }

        return 0.0;
    }

    private double Advance(double freq)
    {
        var dt = Math.Abs(freq) / Audio.Rate;
        _phase += freq / Audio.Rate;
        // Floor also wraps backwards for a negative frequency: 0.1 - 0.2 = -0.1 becomes 0.9.
        _phase -= Math.Floor(_phase);
        return Math.Min(dt, 0.5);
    }

    public float Sine(double freq)
    {
        var v = Math.Sin(Audio.Tau * _phase);
        Advance(freq);
        return (float)v;
    }

    public float Saw(double freq)
    {
        var t = _phase;
        var dt = Math.Min(Math.Abs(freq) / Audio.Rate, 0.5);
        // The ramp would fall from 1 to -1 at the wrap; subtracting the correction brings both
        // sides to 0 there.
        var v = (2.0 * t) - 1.0 - Blep(t, dt);
        Advance(freq);
        return (float)v;
    }

    public float Square(double freq, double width = 0.5)
    {
        var t = _phase;
        var dt = Math.Min(Math.Abs(freq) / Audio.Rate, 0.5);
        var v = t < width ? 1.0 : -1.0;
        v += Blep(t, dt);
        // Phase measured from the falling edge and wrapped, so the same correction, subtracted,
        // rounds that edge too.
        var t2 = t - width;
        t2 -= Math.Floor(t2);
        v -= Blep(t2, dt);
        Advance(freq);
        return (float)v;
    }

    public float Triangle(double freq)
    {
        var t = _phase;
        var v = t < 0.5 ? (4.0 * t) - 1.0 : 3.0 - (4.0 * t);
        Advance(freq);
        return (float)v;
    }
}

/// <summary>Envelope shapes as functions of time.</summary>
public static class Env
{
    /// <summary>Attack then exponential decay with time constant <paramref name="tau"/>.</summary>
    public static double Perc(double t, double attack, double tau)
    {
        if (t < 0)
        {
            return 0;
        }

        return t < attack ? t / attack : Math.Exp(-(t - attack) / tau);
    }

    /// <summary>Raised-cosine rise to 1 over <paramref name="attack"/>, hold, raised-cosine fall over <paramref name="release"/> ending at <paramref name="length"/>.</summary>
    public static double Swell(double t, double attack, double release, double length)
    {
        if (t < 0 || t > length)
        {
            return 0;
        }

        if (t < attack)
        {
            return 0.5 - (0.5 * Math.Cos(Math.PI * t / attack));
        }

        if (t > length - release)
        {
            return 0.5 + (0.5 * Math.Cos(Math.PI * (t - (length - release)) / release));
        }

        return 1;
    }

    /// <summary>Piecewise-linear through (time, value) points; before the first and after the last it holds.</summary>
    public static double Line(double t, params double[] points)
    {
        if (t <= points[0])
        {
            return points[1];
        }

        // Times must ascend. Two points at one time make a jump: for (0, 0, 1, 1, 1, 5, 2, 5), t =
        // 1 gives 1 and t = 1.5 gives 5.
        for (var i = 2; i < points.Length; i += 2)
        {
            if (t <= points[i])
            {
                var t0 = points[i - 2];
                var v0 = points[i - 1];
                var span = points[i] - t0;
                var f = span <= 0 ? 1 : (t - t0) / span;
                return v0 + ((points[i + 1] - v0) * f);
            }
        }

        return points[^1];
    }

    /// <summary>Smooth 0→1 step between two times.</summary>
    public static double Smooth(double t, double from, double to)
    {
        if (t <= from)
        {
            return 0;
        }

        if (t >= to)
        {
            return 1;
        }

        var x = (t - from) / (to - from);
        return x * x * (3 - (2 * x));
    }
}
