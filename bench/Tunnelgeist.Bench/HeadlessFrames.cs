using System.Diagnostics;
using Tunnelgeist.Engine.Hosting;

namespace Tunnelgeist.Bench;

/// <summary>How the benchmarks time a game's headless frames and count what they allocate.</summary>
public static class HeadlessFrames
{
    /// <summary>The best of <paramref name="rounds"/> runs of <paramref name="frames"/> frames, in microseconds a frame.</summary>
    public static double BestMicroseconds(TestDriver game, int frames, int rounds = 5)
    {
        var best = double.MaxValue;
        for (int round = 0; round < rounds; round++)
        {
            var sw = Stopwatch.StartNew();
            game.Frames(frames);
            sw.Stop();
            best = Math.Min(best, sw.Elapsed.TotalMicroseconds / frames);
        }

        return best;
    }

    /// <summary>Bytes allocated on the game's thread a frame, on average over <paramref name="frames"/> frames.</summary>
    public static double BytesPerFrame(TestDriver game, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Frames(frames);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
    }
}
