using System.Collections.Concurrent;

namespace Tunnelgeist.Engine.Audio;

/// <summary>
/// The stream thread: one background thread for the whole process that keeps every source's
/// <see cref="ClipStream"/> filled, one chunk per stream a round so that none starves the others,
/// and rests a few milliseconds whenever all of them are full (a stream holds about a second ahead,
/// so the rest is never felt). The game thread only hands it new streams and wakes it when a source
/// starts, jumps or changes its clip.
/// </summary>
internal static class AudioStreamer
{
    /// <summary>How long the thread rests when every stream is full.</summary>
    private const int RestMilliseconds = 5;

    private static readonly ConcurrentQueue<ClipStream> Arrivals = new();
    private static readonly AutoResetEvent Signal = new(false);
    private static int _started;

    /// <summary>Starts keeping <paramref name="stream"/> filled.</summary>
    public static void Add(ClipStream stream)
    {
        if (Interlocked.Exchange(ref _started, 1) == 0)
        {
            new Thread(Run) { IsBackground = true, Name = "audio streams" }.Start();
        }

        Arrivals.Enqueue(stream);
        Signal.Set();
    }

    /// <summary>Cuts the thread's rest short: a stream wants chunks at once.</summary>
    public static void Wake()
    {
        if (Volatile.Read(ref _started) != 0)
        {
            Signal.Set();
        }
    }

    private static void Run()
    {
        var streams = new List<ClipStream>();
        var scratch = new float[ClipStream.ChunkFrames * 2];
        while (true)
        {
            while (Arrivals.TryDequeue(out var arrived))
            {
                streams.Add(arrived);
            }

            bool worked = false;
            for (int i = streams.Count - 1; i >= 0; i--)
            {
                worked |= streams[i].Fill(scratch, out bool released);
                if (released)
                {
                    streams.RemoveAt(i);
                }
            }

            if (!worked)
            {
                Signal.WaitOne(streams.Count > 0 ? RestMilliseconds : Timeout.Infinite);
            }
        }
    }
}
