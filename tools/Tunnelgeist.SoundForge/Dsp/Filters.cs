/*
 * Filters sound one sample at a time, with a second-order filter, a state-variable filter, a
 * one-pole smoother and an offset remover. Each instance remembers past samples, so it should
 * serve one signal and receive its samples in order. The setters turn frequency and q into
 * coefficients that later processing calls use. They leave the history alone, which allows
 * retuning in mid-signal but also carries the old tail into the next buffer.
 */
namespace Tunnelgeist.SoundForge.Dsp;

/// <summary>A second-order filter (the audio-EQ cookbook forms), direct form I in double precision.</summary>
public sealed class Biquad
{
    private double _b0;
    private double _b1;
    private double _b2;
    private double _a1;
    private double _a2;
    private double _x1;
    private double _x2;
    private double _y1;
    private double _y2;

    public static Biquad LowPass(double freq, double q = 0.7071) => new Biquad().SetLowPass(freq, q);

    public static Biquad HighPass(double freq, double q = 0.7071) => new Biquad().SetHighPass(freq, q);

    public static Biquad BandPass(double freq, double q) => new Biquad().SetBandPass(freq, q);

    public static Biquad Peak(double freq, double q, double gainDb) => new Biquad().SetPeak(freq, q, gainDb);

    public static Biquad LowShelf(double freq, double gainDb) => new Biquad().SetShelf(freq, gainDb, low: true);

    public static Biquad HighShelf(double freq, double gainDb) => new Biquad().SetShelf(freq, gainDb, low: false);

    private static (double W, double Cos, double Alpha) Prepare(double freq, double q)
    {
        // Keeps the frequency between 5 Hz and 22000 Hz at the 44100 rate, below the Nyquist
        // limit, where sin(w) would reach zero and alpha with it.
        var f = Math.Clamp(freq, 5.0, (Audio.Rate * 0.5) - 50.0);
        var w = 2.0 * Math.PI * f / Audio.Rate;
        return (w, Math.Cos(w), Math.Sin(w) / (2.0 * q));
    }

    private Biquad Set(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        // Dividing by a0 makes the leading feedback coefficient 1, so Process needs neither a
        // stored a0 nor a division per sample.
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = a1 / a0;
        _a2 = a2 / a0;
        return this;
    }

    public Biquad SetLowPass(double freq, double q = 0.7071)
    {
        var (_, cos, alpha) = Prepare(freq, q);
        return Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public Biquad SetHighPass(double freq, double q = 0.7071)
    {
        var (_, cos, alpha) = Prepare(freq, q);
        return Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Band pass with 0 dB at the centre.</summary>
    public Biquad SetBandPass(double freq, double q)
    {
        var (_, cos, alpha) = Prepare(freq, q);
        return Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public Biquad SetPeak(double freq, double q, double gainDb)
    {
        var (_, cos, alpha) = Prepare(freq, q);
        // The root is split between numerator and denominator, so the gain at the centre is a
        // squared: for +6 dB, a is about 1.413 and the gain about 1.995. At 0 dB, a is 1, both
        // halves match and the signal passes unchanged.
        var a = Math.Pow(10, gainDb / 40);
        return Set(1 + (alpha * a), -2 * cos, 1 - (alpha * a), 1 + (alpha / a), -2 * cos, 1 - (alpha / a));
    }

    public Biquad SetShelf(double freq, double gainDb, bool low)
    {
        var (_, cos, _) = Prepare(freq, 0.7071);
        var a = Math.Pow(10, gainDb / 40);
        // Repeats the clamp in Prepare, so that this w and the cosine taken from there describe
        // the same frequency.
        var w = 2.0 * Math.PI * Math.Clamp(freq, 5.0, (Audio.Rate * 0.5) - 50.0) / Audio.Rate;
        var alpha = Math.Sin(w) / 2 * Math.Sqrt(2);
        var sq = 2 * Math.Sqrt(a) * alpha;
        // The two forms mirror each other through the sign of the cosine terms; the side away from
        // the shelf stays at unity gain.
        return low
            ? Set(a * ((a + 1) - ((a - 1) * cos) + sq), 2 * a * ((a - 1) - ((a + 1) * cos)), a * ((a + 1) - ((a - 1) * cos) - sq),
                (a + 1) + ((a - 1) * cos) + sq, -2 * ((a - 1) + ((a + 1) * cos)), (a + 1) + ((a - 1) * cos) - sq)
            : Set(a * ((a + 1) + ((a - 1) * cos) + sq), -2 * a * ((a - 1) + ((a + 1) * cos)), a * ((a + 1) + ((a - 1) * cos) - sq),
                (a + 1) - ((a - 1) * cos) + sq, 2 * ((a - 1) - ((a + 1) * cos)), (a + 1) - ((a - 1) * cos) - sq);
    }

    public float Process(float x)
    {
        // Computed before the history shifts. Each older value must then be saved before the newer
        // one overwrites it, or both delays would hold the same sample.
        var y = (_b0 * x) + (_b1 * _x1) + (_b2 * _x2) - (_a1 * _y1) - (_a2 * _y2);
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return (float)y;
    }

    /// <summary>Filters a whole buffer in place.</summary>
    public float[] Run(float[] buffer)
    {
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] = Process(buffer[i]);
        }

        return buffer;
    }
}

/// <summary>
/// A state-variable filter (the trapezoidal form), stable when its cut-off moves every sample:
/// low, band and high pass outputs of one state.
/// </summary>
public sealed class Svf
{
    private double _ic1;
    private double _ic2;
    private double _g;
    private double _k;
    private double _a1;
    private double _a2;
    private double _a3;

    public Svf(double freq = 1000, double q = 0.7071) => Set(freq, q);

    public double Low { get; private set; }

    public double Band { get; private set; }

    public double High { get; private set; }

    /// <summary>
    /// All coefficients are derived together from one frequency and q, while the two integrator
    /// states stay, so the cut-off can move between samples without a reset.
    /// </summary>
    public void Set(double freq, double q)
    {
        var f = Math.Clamp(freq, 5.0, Audio.Rate * 0.49);
        _g = Math.Tan(Math.PI * f / Audio.Rate);
        // The floor of 0.05 limits the damping to 20 and avoids a division by zero.
        _k = 1.0 / Math.Max(q, 0.05);
        _a1 = 1.0 / (1.0 + (_g * (_g + _k)));
        _a2 = _g * _a1;
        _a3 = _g * _a2;
    }

    public void Process(double x)
    {
        // Both outputs are solved from the old states before either state is updated; updating one
        // early would feed a new value into the other.
        var v3 = x - _ic2;
        var v1 = (_a1 * _ic1) + (_a2 * v3);
        var v2 = _ic2 + (_a2 * _ic1) + (_a3 * v3);
        _ic1 = (2 * v1) - _ic1;
        _ic2 = (2 * v2) - _ic2;
        Low = v2;
        Band = v1;
        // The input minus the damped band and the low output, so Low + k × Band + High gives back
        // x. Read the three properties after each call, as the next one overwrites them.
        High = x - (_k * v1) - v2;
    }
}

/// <summary>One-pole smoothing low pass, and the high pass that is its complement.</summary>
public sealed class OnePole
{
    private double _a;
    private double _y;

    public OnePole(double freq) => Set(freq);

    /// <summary>
    /// The share of the remaining distance covered per sample: 1000 Hz gives about 0.133. The lower
    /// bound keeps it above zero, so the output still moves.
    /// </summary>
    public void Set(double freq) => _a = 1.0 - Math.Exp(-2.0 * Math.PI * Math.Max(freq, 0.01) / Audio.Rate);

    public float Low(float x)
    {
        _y += _a * (x - _y);
        return (float)_y;
    }

    /// <summary>
    /// Calls Low, which advances the shared state. Calling both for the same sample would step the
    /// filter twice; subtract the result of Low instead.
    /// </summary>
    public float High(float x) => x - Low(x);
}

/// <summary>Removes a constant offset (a high pass at a few hertz).</summary>
public sealed class DcBlocker
{
    private double _x1;
    private double _y1;

    public float Process(float x)
    {
        // A constant input cancels in x - _x1, leaving only the decaying feedback: a step to 1
        // gives 1, 0.9995, then about 0.9990.
        var y = x - _x1 + (0.9995 * _y1);
        _x1 = x;
        _y1 = y;
        return (float)y;
    }
}
