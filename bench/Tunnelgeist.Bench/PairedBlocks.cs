using System.Diagnostics;

namespace Tunnelgeist.Bench;

/// <summary>A block of frames: frames per second, and the main thread's processor milliseconds a frame.</summary>
internal readonly record struct BlockTime(double Fps, double CpuMs)
{
    public static BlockTime Measure(int frames, Action frame)
    {
        long start = Stopwatch.GetTimestamp();
        double cpu = ThreadClock.Seconds();
        for (int i = 0; i < frames; i++)
        {
            frame();
        }

        return new BlockTime(frames / Stopwatch.GetElapsedTime(start).TotalSeconds, (ThreadClock.Seconds() - cpu) * 1000.0 / frames);
    }
}

/// <summary>
/// Two ways of drawing timed in alternating blocks, each pair's order swapped from the last, so that a
/// machine that gets busier or quieter weighs on both alike; the figures are sorted for their quantiles.
/// </summary>
internal sealed class PairedBlocks
{
    private PairedBlocks(int pairs)
    {
        FpsA = new double[pairs];
        FpsB = new double[pairs];
        CpuA = new double[pairs];
        CpuB = new double[pairs];
        Ratios = new double[pairs];
    }

    public double[] FpsA { get; }

    public double[] FpsB { get; }

    public double[] CpuA { get; }

    public double[] CpuB { get; }

    /// <summary>Each pair's frame rate of the first way over that of the second.</summary>
    public double[] Ratios { get; }

    public static PairedBlocks Run(int pairs, Func<BlockTime> a, Func<BlockTime> b)
    {
        var result = new PairedBlocks(pairs);
        for (int k = 0; k < pairs; k++)
        {
            BlockTime first, second;
            if (k % 2 == 0)
            {
                first = a();
                second = b();
            }
            else
            {
                second = b();
                first = a();
            }

            (result.FpsA[k], result.CpuA[k]) = first;
            (result.FpsB[k], result.CpuB[k]) = second;
            result.Ratios[k] = first.Fps / second.Fps;
        }

        foreach (var values in new[] { result.FpsA, result.FpsB, result.CpuA, result.CpuB, result.Ratios })
        {
            Array.Sort(values);
        }

        return result;
    }

    /// <summary>The value at fraction <paramref name="q"/> of sorted values, interpolated between neighbours.</summary>
    public static double Quantile(double[] sorted, double q)
    {
        double at = q * (sorted.Length - 1);
        int below = (int)Math.Floor(at);
        int above = Math.Min(below + 1, sorted.Length - 1);
        return sorted[below] + ((sorted[above] - sorted[below]) * (at - below));
    }

    /// <summary>The median of sorted values with their quartiles, as "m (quartiles q1–q3)".</summary>
    public static string Median(double[] sorted, string format) =>
        $"{Quantile(sorted, 0.5).ToString(format, System.Globalization.CultureInfo.InvariantCulture)} (quartiles {Quantile(sorted, 0.25).ToString(format, System.Globalization.CultureInfo.InvariantCulture)}–{Quantile(sorted, 0.75).ToString(format, System.Globalization.CultureInfo.InvariantCulture)})";
}
