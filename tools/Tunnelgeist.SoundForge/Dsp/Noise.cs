/*
 * Produces random signals for synthesis: Noise gives coloured samples, and Wander a slow control
 * curve. Both draw from the generator they are given, so sharing one makes the order of calls part
 * of the result. The pink and brown filters keep separate histories, carried from one buffer to
 * the next.
 */
namespace Tunnelgeist.SoundForge.Dsp;

/// <summary>Noise colours from one random stream.</summary>
public sealed class Noise
{
    private readonly Rng _rng;
    private double _b0;
    private double _b1;
    private double _b2;
    private double _b3;
    private double _b4;
    private double _b5;
    private double _b6;
    private double _brown;

    public Noise(Rng rng) => _rng = rng;

    public float White() => _rng.Bipolar();

    /// <summary>Pink noise (−3 dB per octave), Paul Kellet's filter.</summary>
    public float Pink() => Pink(_rng.Bipolar());

    /// <summary>Colours a given white sample pink.</summary>
    public float Pink(float w)
    {
        _b0 = (0.99886 * _b0) + (w * 0.0555179);
        _b1 = (0.99332 * _b1) + (w * 0.0750759);
        _b2 = (0.96900 * _b2) + (w * 0.1538520);
        _b3 = (0.86650 * _b3) + (w * 0.3104856);
        _b4 = (0.55000 * _b4) + (w * 0.5329522);
        _b5 = (-0.7616 * _b5) - (w * 0.0168980);
        var p = _b0 + _b1 + _b2 + _b3 + _b4 + _b5 + _b6 + (w * 0.5362);
        // Stored after the sum, so p uses the value from the previous sample; moving this line up
        // would change the colouring.
        _b6 = w * 0.115926;
        return (float)(p * 0.11);
    }

    /// <summary>Brown noise (−6 dB per octave), a leaky integral of white noise.</summary>
    public float Brown() => Brown(_rng.Bipolar());

    /// <summary>Colours a given white sample brown.</summary>
    public float Brown(float w)
    {
        // The factor 0.998 lets old input fade, so the sum cannot drift without limit.
        _brown = (_brown * 0.998) + (w * 0.06);
        return (float)(_brown * 0.6);
    }

    public float[] WhiteBuffer(int length)
    {
        var b = new float[length];
        for (var i = 0; i < length; i++)
        {
            b[i] = White();
        }

        return b;
    }

    public float[] PinkBuffer(int length)
    {
        var b = new float[length];
        for (var i = 0; i < length; i++)
        {
            b[i] = Pink();
        }

        return b;
    }

    public float[] BrownBuffer(int length)
    {
        var b = new float[length];
        for (var i = 0; i < length; i++)
        {
            b[i] = Brown();
        }

        return b;
    }
}

/// <summary>A smooth random wobble: values in [-1, 1] that glide between random points.</summary>
public sealed class Wander
{
    private readonly Rng _rng;
    private readonly double _step;
    private double _phase;
    private double _from;
    private double _to;

    public Wander(Rng rng, double rateHz)
    {
        _rng = rng;
        // The part of a glide covered per sample: at 2 Hz a new target comes every 22050 samples.
        _step = rateHz / Audio.Rate;
        _from = rng.Bipolar();
        _to = rng.Bipolar();
    }

    public double Next()
    {
        _phase += _step;
        if (_phase >= 1)
        {
            // Subtracting 1 keeps the overshoot, so the average rate stays exact. The old target
            // becomes the new start, which avoids a jump.
            _phase -= 1;
            _from = _to;
            _to = _rng.Bipolar();
        }

        // Eases in and out, flat at both ends: phase 0.25 gives about 0.146 and phase 0.5 gives
        // 0.5.
        var s = 0.5 - (0.5 * Math.Cos(Math.PI * _phase));
        return _from + ((_to - _from) * s);
    }
}
