using System.Numerics;
using System.Runtime.InteropServices;

namespace Tunnelgeist.Engine.Audio;

/// <summary>
/// The master's limiter: keeps the mix at or under <see cref="Threshold"/> (inside ±1) by turning it
/// down smoothly instead of clipping it. It looks ahead inside each frame's block, which the mixer
/// has whole before it hands it on, so it adds no delay: the gain it needs at every sample is held
/// over the <see cref="Window"/> samples before it (a moving minimum) and then averaged over as many
/// (a moving mean), which brings the gain down over about 1.5 ms ahead of a peak and never above what
/// any sample allows; it comes back up with a release of <see cref="ReleaseSeconds"/>. Below the
/// threshold it is transparent: the samples pass unchanged. Only a peak in a block's first
/// <see cref="Window"/> samples that the previous block could not see is met by a quicker turn down.
/// </summary>
public sealed class Limiter
{
    /// <summary>Samples of look-ahead: the moving minimum's length and the moving mean's.</summary>
    public const int Window = 32;

    /// <summary>A gain this close to 1 is 1 (0.0001 dB): the release ends there instead of creeping on.</summary>
    private const double ReleasedFully = 0.99999;

    private readonly int _rate;
    private float _threshold = 0.95f;
    private float _releaseSeconds = 0.1f;
    private double _release;
    private double _gain = 1;
    private float[] _need = [];
    private float[] _held = [];
    private double[] _sums = [];
    private bool _historyQuiet = true;

    /// <summary>
    /// A limiter for blocks of up to <paramref name="blockFrames"/> frames, whose working arrays are made
    /// now: the first peak it meets in play costs no allocation.
    /// </summary>
    public Limiter(int sampleRate = AudioSystem.SampleRate, int blockFrames = AudioSystem.FramesPerStep)
    {
        _rate = sampleRate;
        _release = ReleaseCoefficient();
        Reserve(blockFrames);
    }

    /// <summary>The highest level let through, from 0.5 to 1 (0.95 is about −0.45 dBFS).</summary>
    public float Threshold
    {
        get => _threshold;
        set => _threshold = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 1f) : 0.95f;
    }

    /// <summary>Time constant of the gain's return to 1 after a peak, 10 ms to 2 s.</summary>
    public float ReleaseSeconds
    {
        get => _releaseSeconds;
        set
        {
            _releaseSeconds = float.IsFinite(value) ? Math.Clamp(value, 0.01f, 2f) : 0.1f;
            _release = ReleaseCoefficient();
        }
    }

    /// <summary>The gain at the end of the last block: 1 when the limiter is not working.</summary>
    public float Gain => (float)_gain;

    /// <summary>Limits <paramref name="frames"/> frames of interleaved stereo from <paramref name="input"/> into <paramref name="output"/>.</summary>
    public void Process(ReadOnlySpan<float> input, Span<float> output, int frames)
    {
        float threshold = _threshold;
        int values = frames * 2;
        float peak = Peak(input[..values]);

        if (peak <= threshold && _gain == 1 && _historyQuiet)
        {
            input[..values].CopyTo(output);
            return;
        }

        const int history = Window - 1;
        int length = history + frames;
        Reserve(frames);

        // The gain each frame allows, after the last block's final frames.
        var needs = _need;
        for (int i = 0; i < frames; i++)
        {
            float p = MathF.Max(MathF.Abs(input[2 * i]), MathF.Abs(input[(2 * i) + 1]));
            needs[history + i] = p > threshold ? threshold / p : 1f;
        }

        // Held: the least gain allowed over the window from each frame on (as far as this block sees).
        var held = _held;
        for (int j = 0; j < length; j++)
        {
            float least = needs[j];
            int end = Math.Min(length, j + Window);
            for (int k = j + 1; k < end; k++)
            {
                least = MathF.Min(least, needs[k]);
            }

            held[j] = least;
        }

        var sums = _sums;
        sums[0] = 0;
        for (int j = 0; j < length; j++)
        {
            sums[j + 1] = sums[j] + held[j];
        }

        // A peak early in the block that the last block could not see: the gain comes down along the
        // gentlest straight line from where it was that still meets every frame's need.
        double gain = _gain, release = _release;
        double slope = 0;
        for (int i = 0; i < frames; i++)
        {
            slope = Math.Max(slope, (gain - needs[history + i]) / (i + 1));
        }

        // Every held value the mean takes for frame i covers frame i itself, so the mean never allows more than it does.
        double from = gain;
        for (int i = 0; i < frames; i++)
        {
            double mean = (sums[i + Window] - sums[i]) / Window;
            double released = gain + ((1 - gain) * release);
            gain = Math.Min(Math.Max(mean, from - (slope * (i + 1))), released > ReleasedFully ? 1 : released);
            float g = (float)gain;
            output[2 * i] = input[2 * i] * g;
            output[(2 * i) + 1] = input[(2 * i) + 1] * g;
        }

        _gain = gain;
        bool quiet = true;
        for (int k = 0; k < history; k++)
        {
            needs[k] = needs[frames + k];
            quiet &= needs[k] == 1f;
        }

        _historyQuiet = quiet;
    }

    /// <summary>The largest magnitude in <paramref name="samples"/>, a vector's width at a time: most blocks end here.</summary>
    private static float Peak(ReadOnlySpan<float> samples)
    {
        var most = Vector<float>.Zero;
        int s = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var lanes = MemoryMarshal.Cast<float, Vector<float>>(samples);
            for (int v = 0; v < lanes.Length; v++)
            {
                most = Vector.Max(most, Vector.Abs(lanes[v]));
            }

            s = lanes.Length * Vector<float>.Count;
        }

        float peak = 0f;
        for (int i = 0; i < Vector<float>.Count; i++)
        {
            peak = MathF.Max(peak, most[i]);
        }

        for (; s < samples.Length; s++)
        {
            peak = MathF.Max(peak, MathF.Abs(samples[s]));
        }

        return peak;
    }

    private double ReleaseCoefficient() => 1 - Math.Exp(-1 / ((double)_releaseSeconds * _rate));

    /// <summary>Makes the working arrays long enough for blocks of <paramref name="frames"/>; the history starts out wanting no turn down.</summary>
    private void Reserve(int frames)
    {
        const int history = Window - 1;
        int length = history + frames;
        if (_need.Length >= length)
        {
            return;
        }

        var need = new float[length];
        need.AsSpan(0, history).Fill(1f);
        _need.AsSpan(0, Math.Min(_need.Length, history)).CopyTo(need);
        _need = need;
        _held = new float[length];
        _sums = new double[length + 1];
    }
}
