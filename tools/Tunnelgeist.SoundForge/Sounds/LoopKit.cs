using Tunnelgeist.SoundForge.Dsp;

namespace Tunnelgeist.SoundForge.Sounds;

/// <summary>
/// Builds a seamless loop. Everything in it repeats with the loop's period: tones are tuned to a whole
/// number of cycles per loop, slow movements are sums of sines with whole numbers of cycles, noise is a
/// loop of its own, and single sounds wrap their tails around to the start. Filters and the reverb run
/// over the loop twice and keep the second pass, so their state at the end is the state at the start.
/// </summary>
public sealed class LoopKit
{
    public LoopKit(double seconds, Rng rng)
    {
        Seconds = seconds;
        N = Audio.Samples(seconds);
        Rng = rng;
        L = new float[N];
        R = new float[N];
    }

    public double Seconds { get; }

    /// <summary>Length in samples.</summary>
    public int N { get; }

    public Rng Rng { get; }

    public float[] L { get; }

    public float[] R { get; }

    /// <summary>A frequency moved to the nearest whole number of cycles per loop.</summary>
    public double Tune(double freq) => Math.Max(1, Math.Round(freq * Seconds)) / Seconds;

    /// <summary>A slow random movement in [-1, 1] that repeats with the loop: a few sines of whole cycle counts.</summary>
    public Func<double, double> Drift(int minCycles, int maxCycles, int parts = 3)
    {
        var cycles = new int[parts];
        var phases = new double[parts];
        var weights = new double[parts];
        double total = 0;
        for (var i = 0; i < parts; i++)
        {
            cycles[i] = minCycles + Rng.Int(Math.Max(1, maxCycles - minCycles + 1));
            phases[i] = Rng.Next() * Audio.Tau;
            weights[i] = Rng.Range(0.5, 1.0);
            total += weights[i];
        }

        var seconds = Seconds;
        return t =>
        {
            double v = 0;
            for (var i = 0; i < parts; i++)
            {
                v += weights[i] * Math.Sin((Audio.Tau * cycles[i] * t / seconds) + phases[i]);
            }

            return v / total;
        };
    }

    /// <summary>White noise as a loop of its own (length N).</summary>
    public float[] WhiteLoop()
    {
        var noise = new Noise(Rng.Fork());
        return noise.WhiteBuffer(N);
    }

    /// <summary>Pink or brown noise as a loop: the colouring filter runs over the white loop twice.</summary>
    public float[] ColouredLoop(bool brown)
    {
        var white = WhiteLoop();
        var colour = new Noise(Rng.Fork());
        var b = new float[N];
        for (var i = 0; i < 2 * N; i++)
        {
            var w = white[i % N];
            var y = brown ? colour.Brown(w) : colour.Pink(w);
            if (i >= N)
            {
                b[i - N] = y;
            }
        }

        return b;
    }

    /// <summary>
    /// Runs a per-sample process over two periods and keeps the second. The process gets the sample
    /// index within the loop and the time in seconds within the loop.
    /// </summary>
    public void Layer(Func<int, double, (float L, float R)> step, double gain = 1.0)
    {
        for (var i = 0; i < 2 * N; i++)
        {
            var j = i % N;
            var (l, r) = step(j, j / (double)Audio.Rate);
            if (i >= N)
            {
                L[j] += (float)(l * gain);
                R[j] += (float)(r * gain);
            }
        }
    }

    /// <summary>Places a single sound at a time, panned (−1 left, 1 right); its tail wraps to the start.</summary>
    public void Place(float[] sound, double atSeconds, double gain, double pan)
    {
        var angle = (Math.Clamp(pan, -1, 1) + 1) * Math.PI / 4;
        Audio.MixCircular(L, sound, Audio.Samples(atSeconds), gain * Math.Cos(angle));
        Audio.MixCircular(R, sound, Audio.Samples(atSeconds), gain * Math.Sin(angle));
    }

    /// <summary>Places a stereo sound; its tail wraps to the start.</summary>
    public void Place(float[] left, float[] right, double atSeconds, double gain)
    {
        Audio.MixCircular(L, left, Audio.Samples(atSeconds), gain);
        Audio.MixCircular(R, right, Audio.Samples(atSeconds), gain);
    }

    /// <summary>Adds another loop of the same length.</summary>
    public void Add(LoopKit other, double gain)
    {
        for (var i = 0; i < N; i++)
        {
            L[i] += (float)(other.L[i] * gain);
            R[i] += (float)(other.R[i] * gain);
        }
    }

    /// <summary>The reverb of the loop in its steady state (see <see cref="Reverb.Loop"/>).</summary>
    public void Reverberate(Space space, double wet)
    {
        var (l, r) = Reverb.Loop(L, R, space, wet);
        Array.Copy(l, L, N);
        Array.Copy(r, R, N);
    }

    /// <summary>A filter over both channels, run circularly.</summary>
    public void Filter(Func<Biquad> make)
    {
        foreach (var ch in new[] { L, R })
        {
            var f = make();
            var copy = (float[])ch.Clone();
            for (var i = 0; i < 2 * N; i++)
            {
                var y = f.Process(copy[i % N]);
                if (i >= N)
                {
                    ch[i - N] = y;
                }
            }
        }
    }

    /// <summary>
    /// Turns the loop so that it starts in its quietest moment. The loop stays the same loop, but Vorbis
    /// codes the first and last milliseconds of a stream a little less exactly than the rest, and in a quiet
    /// place that error stays far below hearing.
    /// </summary>
    public void StartAtQuietest()
    {
        var window = Audio.Samples(0.2);
        var hop = Audio.Samples(0.01);
        var best = 0;
        var bestEnergy = double.MaxValue;
        for (var start = 0; start < N; start += hop)
        {
            double e = 0;
            for (var i = 0; i < window; i += 4)
            {
                var j = (start + i) % N;
                e += (L[j] * L[j]) + (R[j] * R[j]);
            }

            if (e < bestEnergy)
            {
                bestEnergy = e;
                best = start + (window / 2);
            }
        }

        // Within a few milliseconds of the quietest window's middle, the sample nearest silence.
        var pick = best;
        var quiet = double.MaxValue;
        for (var i = -Audio.Samples(0.005); i <= Audio.Samples(0.005); i++)
        {
            var j = (((best + i) % N) + N) % N;
            var v = Math.Abs(L[j]) + Math.Abs(R[j]);
            if (v < quiet)
            {
                quiet = v;
                pick = j;
            }
        }

        Rotate(L, pick % N);
        Rotate(R, pick % N);
    }

    private static void Rotate(float[] ch, int start)
    {
        var copy = (float[])ch.Clone();
        for (var i = 0; i < ch.Length; i++)
        {
            ch[i] = copy[(start + i) % ch.Length];
        }
    }
}
