using System.Collections.Concurrent;

namespace Tunnelgeist.Engine.Audio;

/// <summary>
/// The background workers that decode whole clips, at most <see cref="Workers"/> at once, for every
/// runtime of the process. Clips asked for by a source that plays them go before clips asked for
/// ahead of need (<see cref="AudioClip.Prefetch"/>), so a long list asked for ahead never holds up a
/// sound about to play. The game thread only queues; it never waits for a worker.
/// </summary>
internal static class ClipLoader
{
    /// <summary>Interleaved floats one worker reads at a time before turning them into 16-bit samples.</summary>
    public const int ScratchValues = 8192;

    private static readonly ConcurrentQueue<AudioClip> Needed = new();
    private static readonly ConcurrentQueue<AudioClip> Ahead = new();
    private static readonly SemaphoreSlim Pending = new(0);
    private static int _started;

    /// <summary>How many clips decode at once: a few, fewer on a small machine.</summary>
    public static int Workers { get; } = Math.Clamp(Environment.ProcessorCount - 1, 1, 3);

    /// <summary>Queues <paramref name="clip"/>; a clip queued twice is decoded once.</summary>
    public static void Enqueue(AudioClip clip, bool needed)
    {
        if (Interlocked.Exchange(ref _started, 1) == 0)
        {
            for (int i = 0; i < Workers; i++)
            {
                new Thread(Work) { IsBackground = true, Name = $"clip decoder {i + 1}" }.Start();
            }
        }

        (needed ? Needed : Ahead).Enqueue(clip);
        Pending.Release();
    }

    private static void Work()
    {
        var scratch = new float[ScratchValues];
        while (true)
        {
            // One count per queued entry: whichever queue it came from, one of them holds something.
            Pending.Wait();
            if (Needed.TryDequeue(out var clip) || Ahead.TryDequeue(out clip))
            {
                clip.DecodeQueued(scratch);
            }
        }
    }
}
