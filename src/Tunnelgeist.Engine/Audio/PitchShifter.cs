namespace Tunnelgeist.Engine.Audio;

/// <summary>
/// Shifts the pitch of its group's sound without changing its speed: the signal runs through a short
/// delay line read by two heads that drift faster or slower than it is written, each faded in and out
/// over a window so that their jumps back are never heard. At pitch 1 it fades over to the dry signal
/// and costs nothing but keeping the delay line fed.
/// </summary>
public sealed class PitchShifter : AudioEffect
{
    /// <summary>Default window, in sample frames at 44.1 kHz (40 ms): long enough for voices to stay smooth.</summary>
    public const int DefaultWindow = 1764;

    private const int BufferFrames = 1 << 13;
    private const int Mask = BufferFrames - 1;
    private const float FadeFrames = 441f;

    private static readonly string[] Names = ["pitch"];

    private readonly float[] _left = new float[BufferFrames];
    private readonly float[] _right = new float[BufferFrames];
    private readonly int _window;
    private float _pitch = 1f;
    private int _write;
    private double _phase;
    private float _wet;

    /// <param name="window">Length of each head's sweep in sample frames, 256–4096.</param>
    public PitchShifter(int window = DefaultWindow) => _window = Math.Clamp(window, 256, 4096);

    /// <summary>Frequency ratio: 2 an octave up, 0.5 an octave down; held to 0.25–4.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 4f) : 1f;
    }

    public override IReadOnlyList<string> Properties => Names;

    public override bool TryGet(string property, out float value)
    {
        value = _pitch;
        return property == "pitch";
    }

    public override bool TrySet(string property, float value)
    {
        if (property != "pitch")
        {
            return false;
        }

        Pitch = value;
        return true;
    }

    internal override void Process(float[] stereo, int frames, int sampleRate)
    {
        float targetWet = MathF.Abs(_pitch - 1f) < 1e-4f ? 0f : 1f;
        if (targetWet == 0f && _wet == 0f)
        {
            // Dry: keep the delay line fed so that a shift can start from real history.
            for (int i = 0; i < frames; i++)
            {
                int w = (_write + i) & Mask;
                _left[w] = stereo[2 * i];
                _right[w] = stereo[(2 * i) + 1];
            }

            _write = (_write + frames) & Mask;
            return;
        }

        float window = _window;
        double drift = (1.0 - _pitch) / window;
        float fade = 1f / FadeFrames;
        double phase = _phase;
        int write = _write;
        float wet = _wet;
        for (int i = 0; i < frames; i++)
        {
            float inL = stereo[2 * i];
            float inR = stereo[(2 * i) + 1];
            _left[write] = inL;
            _right[write] = inR;

            phase += drift;
            phase -= Math.Floor(phase);
            double phase2 = phase + 0.5;
            if (phase2 >= 1.0)
            {
                phase2 -= 1.0;
            }

            // Hann fades: sin² and cos² of the same angle, which sum to one.
            float s = MathF.Sin(MathF.PI * (float)phase);
            float g1 = s * s;
            float g2 = 1f - g1;
            Tap(write - (phase * window), out float l1, out float r1);
            Tap(write - (phase2 * window), out float l2, out float r2);
            float outL = (g1 * l1) + (g2 * l2);
            float outR = (g1 * r1) + (g2 * r2);

            if (wet != targetWet)
            {
                wet = targetWet > wet ? MathF.Min(targetWet, wet + fade) : MathF.Max(targetWet, wet - fade);
            }

            stereo[2 * i] = inL + (wet * (outL - inL));
            stereo[(2 * i) + 1] = inR + (wet * (outR - inR));
            write = (write + 1) & Mask;
        }

        _phase = phase;
        _write = write;
        _wet = wet;
    }

    private void Tap(double position, out float left, out float right)
    {
        double floor = Math.Floor(position);
        int i0 = (int)floor & Mask;
        int i1 = (i0 + 1) & Mask;
        float f = (float)(position - floor);
        left = _left[i0] + (f * (_left[i1] - _left[i0]));
        right = _right[i0] + (f * (_right[i1] - _right[i0]));
    }
}
