using System.Diagnostics;
using System.Runtime;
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

    /// <summary>
    /// The best of at least <paramref name="rounds"/> runs of <paramref name="frames"/> frames, in
    /// microseconds a frame, going on until <paramref name="rounds"/> runs in a row do no better than the
    /// best (at most <paramref name="maxRounds"/>): the runtime compiles hot code again, fully optimised,
    /// some time after it first runs, and later on a busy machine, so the first rounds of a level that has
    /// just loaded time code that is not yet the game's.
    /// </summary>
    public static double SteadyMicroseconds(TestDriver game, int frames, int rounds = 5, int maxRounds = 40)
    {
        var best = double.MaxValue;
        int sinceBest = 0;
        for (int round = 0; round < maxRounds && (round < rounds || sinceBest < rounds); round++)
        {
            double us = BestMicroseconds(game, frames, rounds: 1);
            sinceBest = us < best ? 0 : sinceBest + 1;
            best = Math.Min(best, us);
        }

        return best;
    }

    /// <summary>
    /// Runs frames until the runtime has compiled no method for <paramref name="quietFrames"/> frames in a
    /// row, at most <paramref name="maxFrames"/>, and returns how many ran. The runtime compiles hot code
    /// again, fully optimised, in bursts that a busy machine spreads over tens of seconds, and the frames
    /// of a process's first game time code that is not yet the game's until it has done.
    /// </summary>
    public static int SettleCompiler(TestDriver game, int quietFrames = 300, int maxFrames = 1200)
    {
        long compiled = JitInfo.GetCompiledMethodCount();
        int quiet = 0;
        int frames = 0;
        while (quiet < quietFrames && frames < maxFrames)
        {
            game.Frame();
            frames++;
            long now = JitInfo.GetCompiledMethodCount();
            quiet = now == compiled ? quiet + 1 : 0;
            compiled = now;
        }

        return frames;
    }

    /// <summary>Bytes allocated on the game's thread a frame, on average over <paramref name="frames"/> frames.</summary>
    public static double BytesPerFrame(TestDriver game, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Frames(frames);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
    }

    /// <summary>What <paramref name="frames"/> frames allocate on the game's thread, frame by frame, and how much of it the physics library's step did.</summary>
    public static FrameAllocation Allocation(TestDriver game, int frames)
    {
        using var library = new PhysicsLibraryAllocation(game.Runtime);

        // A collection hands back the rest of the thread's allocation block, which the count then takes
        // for allocated; collecting first leaves a thread that allocates nothing in the window no block.
        GC.Collect();
        long total = 0;
        long most = 0;
        int allocating = 0;
        for (int i = 0; i < frames; i++)
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            game.Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - start;
            total += bytes;
            most = Math.Max(most, bytes);
            allocating += bytes > 0 ? 1 : 0;
        }

        return new FrameAllocation(total / (double)frames, allocating, most, library.Bytes);
    }

    /// <summary>A new empty folder for a game's save and log.</summary>
    public static string FreshFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tunnelgeist-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }
}

/// <summary>Bytes allocated a frame on average, how many frames allocated anything, the most one frame did, and the bytes inside the physics library's step.</summary>
public readonly record struct FrameAllocation(double BytesPerFrame, int FramesThatAllocated, long MostInOneFrame, long InPhysicsLibrary);
