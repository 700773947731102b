namespace Tunnelgeist.Engine.Audio;

/// <summary>
/// A resonant low-pass filter: a two-pole biquad whose cut-off is in Hz and whose resonance (its Q)
/// runs from 1, a gentle knee, to 10, a sharp ringing peak at the cut-off.
/// </summary>
public sealed class LowPassFilter : AudioEffect
{
    private static readonly string[] Names = ["cutoff", "resonance"];

    private float _cutoff = 5000f;
    private float _resonance = 1f;
    private bool _dirty = true;
    private int _coefficientRate;
    private float _b0, _b1, _b2, _a1, _a2;
    private float _l1, _l2, _r1, _r2;

    /// <summary>Cut-off frequency in Hz, held to 10–22,000 (and below half the sample rate when mixing).</summary>
    public float CutoffFrequency
    {
        get => _cutoff;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 10f, 22_000f) : 5000f;
            _dirty |= v != _cutoff;
            _cutoff = v;
        }
    }

    /// <summary>Resonance (Q), held to 1–10.</summary>
    public float Resonance
    {
        get => _resonance;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 1f, 10f) : 1f;
            _dirty |= v != _resonance;
            _resonance = v;
        }
    }

    public override IReadOnlyList<string> Properties => Names;

    public override bool TryGet(string property, out float value)
    {
        switch (property)
        {
            case "cutoff": value = _cutoff; return true;
            case "resonance": value = _resonance; return true;
            default: value = 0f; return false;
        }
    }

    public override bool TrySet(string property, float value)
    {
        switch (property)
        {
            case "cutoff": CutoffFrequency = value; return true;
            case "resonance": Resonance = value; return true;
            default: return false;
        }
    }

    internal override void Process(float[] stereo, int frames, int sampleRate)
    {
        if (_dirty || _coefficientRate != sampleRate)
        {
            Design(sampleRate);
        }

        float b0 = _b0, b1 = _b1, b2 = _b2, a1 = _a1, a2 = _a2;
        float l1 = _l1, l2 = _l2, r1 = _r1, r2 = _r2;
        for (int i = 0; i < frames; i++)
        {
            // Transposed direct form II, one state pair per channel.
            float xl = stereo[2 * i];
            float yl = (b0 * xl) + l1;
            l1 = (b1 * xl) - (a1 * yl) + l2;
            l2 = (b2 * xl) - (a2 * yl);
            stereo[2 * i] = yl;

            float xr = stereo[(2 * i) + 1];
            float yr = (b0 * xr) + r1;
            r1 = (b1 * xr) - (a1 * yr) + r2;
            r2 = (b2 * xr) - (a2 * yr);
            stereo[(2 * i) + 1] = yr;
        }

        // Let a dying tail reach zero instead of lingering in slow denormal numbers.
        _l1 = Flush(l1);
        _l2 = Flush(l2);
        _r1 = Flush(r1);
        _r2 = Flush(r2);
    }

    private static float Flush(float v) => MathF.Abs(v) < 1e-18f ? 0f : v;

    private void Design(int sampleRate)
    {
        _dirty = false;
        _coefficientRate = sampleRate;
        double fc = Math.Min(_cutoff, sampleRate * 0.45);
        double w0 = 2.0 * Math.PI * fc / sampleRate;
        double cos = Math.Cos(w0);
        double alpha = Math.Sin(w0) / (2.0 * _resonance);
        double a0 = 1.0 + alpha;
        _b0 = (float)((1.0 - cos) / 2.0 / a0);
        _b1 = (float)((1.0 - cos) / a0);
        _b2 = _b0;
        _a1 = (float)(-2.0 * cos / a0);
        _a2 = (float)((1.0 - alpha) / a0);
    }
}
