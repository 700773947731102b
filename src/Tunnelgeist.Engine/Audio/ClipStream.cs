namespace Tunnelgeist.Engine.Audio;

/// <summary>
/// One source's buffer onto a streamed clip: <see cref="Slots"/> chunks of <see cref="ChunkFrames"/>
/// 16-bit sample frames that the stream thread (<see cref="AudioStreamer"/>) keeps filled from the
/// clip's file around the source's play position, mostly ahead of it in the direction it plays, round
/// the loop seam when it loops. The source publishes where it reads each frame; the stream thread
/// decodes the chunks wanted next. Neither ever waits for the other: a chunk not there yet reads as
/// silence.
/// </summary>
/// <remarks>
/// A slot's key names the clip (by a generation bumped whenever the source's clip changes) and the
/// chunk it holds. The stream thread fills a slot only after taking its key away, and before writing
/// it checks the reading window the source published; the source publishes its window, then reads
/// keys. With a full fence on both sides, either the source sees the key gone (and reads silence) or
/// the stream thread sees the window (and leaves the slot alone), so a slot is never rewritten while
/// the source reads it.
/// </remarks>
internal sealed class ClipStream
{
    public const int ChunkFrames = 4096;
    public const int Slots = 12;

    private const long Empty = -1;
    private const long Taken = -2;

    private readonly Slot[] _slots = new Slot[Slots];

    // Written by the game thread under the sequence number, read by the stream thread.
    private int _sequence;
    private AudioClip? _clip;
    private int _generation;
    private int _head;
    private int _direction;
    private int _reach;
    private bool _loop;
    private volatile bool _released;

    // The stream thread's own.
    private SampleDecoder? _decoder;
    private int _decoderGeneration = -1;
    private bool _failed;

    public ClipStream()
    {
        for (int i = 0; i < Slots; i++)
        {
            _slots[i] = new Slot();
        }
    }

    /// <summary>The clip streamed (game thread).</summary>
    public AudioClip? Clip => _clip;

    /// <summary>Chunks the stream thread decoded, since start (for tests and benchmarks).</summary>
    public int ChunksDecoded { get; private set; }

    /// <summary>Starts streaming <paramref name="clip"/> (null: none) from <paramref name="head"/>; what was buffered for another clip is dropped.</summary>
    public void Attach(AudioClip? clip, int head, int direction, bool loop)
    {
        if (ReferenceEquals(clip, _clip))
        {
            Publish(head, direction, 0, loop);
            return;
        }

        Write(clip, _generation + 1, head, direction, 0, loop);
        AudioStreamer.Wake();
    }

    /// <summary>
    /// Tells the stream thread where the source reads this frame: from <paramref name="head"/>, in
    /// <paramref name="direction"/> (−1, 0, 1), up to <paramref name="reach"/> frames on; then fences,
    /// so that the keys read after it are the ones the stream thread leaves alone.
    /// </summary>
    public void Publish(int head, int direction, int reach, bool loop)
    {
        if (head != _head || direction != _direction || reach != _reach || loop != _loop)
        {
            Write(_clip, _generation, head, direction, reach, loop);
        }

        Interlocked.MemoryBarrier();
    }

    /// <summary>The samples of chunk <paramref name="chunk"/> of the current clip, when they are there (game thread).</summary>
    public bool TryChunk(int chunk, out short[] data, out int start, out int frames)
    {
        long key = Key(_generation, chunk);
        for (int i = 0; i < _slots.Length; i++)
        {
            var slot = _slots[i];
            if (Volatile.Read(ref slot.Key) == key)
            {
                data = slot.Data;
                start = chunk * ChunkFrames;
                frames = slot.Frames;
                return true;
            }
        }

        data = [];
        start = frames = 0;
        return false;
    }

    /// <summary>True when every chunk the stream thread would fill around the last published position is there (tests).</summary>
    public bool IsFilled()
    {
        var clip = _clip;
        if (clip == null)
        {
            return true;
        }

        Span<int> wanted = stackalloc int[Slots];
        int count = Wanted(clip, _head, _direction, _loop, wanted);
        for (int i = 0; i < count; i++)
        {
            if (!TryChunk(wanted[i], out _, out _, out _))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Lets the stream thread close the file and forget the stream.</summary>
    public void Release()
    {
        _released = true;
        AudioStreamer.Wake();
    }

    private void Write(AudioClip? clip, int generation, int head, int direction, int reach, bool loop)
    {
        Volatile.Write(ref _sequence, _sequence + 1);
        Interlocked.MemoryBarrier();
        _clip = clip;
        _generation = generation;
        _head = head;
        _direction = direction;
        _reach = reach;
        _loop = loop;
        Volatile.Write(ref _sequence, _sequence + 1);
    }

    /// <summary>What the game thread last published, read whole (stream thread).</summary>
    private (AudioClip? Clip, int Generation, int Head, int Direction, int Reach, bool Loop) Published()
    {
        var spin = default(SpinWait);
        while (true)
        {
            int before = Volatile.Read(ref _sequence);
            if ((before & 1) == 0)
            {
                var state = (_clip, _generation, _head, _direction, _reach, _loop);
                Interlocked.MemoryBarrier();
                if (Volatile.Read(ref _sequence) == before)
                {
                    return state;
                }
            }

            spin.SpinOnce();
        }
    }

    /// <summary>
    /// One round of the stream thread: decodes the most wanted chunk that is missing, if any. Returns
    /// false when there was nothing to do.
    /// </summary>
    internal bool Fill(float[] scratch, out bool released)
    {
        released = _released;
        if (released)
        {
            _decoder?.Dispose();
            _decoder = null;
            return false;
        }

        var (clip, generation, head, direction, _, loop) = Published();
        if (generation != _decoderGeneration)
        {
            _decoder?.Dispose();
            _decoder = null;
            _failed = false;
            _decoderGeneration = generation;
            foreach (var slot in _slots)
            {
                Volatile.Write(ref slot.Key, Empty);
            }
        }

        if (clip == null || _failed || clip.Samples == 0)
        {
            return false;
        }

        Span<int> wanted = stackalloc int[Slots];
        int count = Wanted(clip, head, direction, loop, wanted);
        int missing = NextToDecode(generation, wanted[..count]);
        if (missing < 0)
        {
            return false;
        }

        var victim = Victim(generation, wanted[..count]);
        if (victim == null)
        {
            return false;
        }

        long old = Interlocked.Exchange(ref victim.Key, Taken);
        var now = Published();
        if ((old >> 32) == now.Generation && ReferenceEquals(now.Clip, clip) && InReach(clip, (int)old, now.Head, now.Direction, now.Reach, now.Loop))
        {
            // The source has moved onto the chunk since: it may be reading it.
            Volatile.Write(ref victim.Key, old);
            return false;
        }

        try
        {
            if (_decoder is { CanSeek: false } && _decoder.Position > (long)missing * ChunkFrames)
            {
                // Behind where the decoder has got to: it starts again from the top of the file.
                _decoder.Dispose();
                _decoder = null;
            }

            _decoder ??= clip.OpenChecked();
            victim.Frames = Decode(_decoder, clip, missing, victim.Data, scratch);
            ChunksDecoded++;
            Volatile.Write(ref victim.Key, Key(generation, missing));
        }
        catch (Exception e) when (AudioClip.IsDecodeFailure(e))
        {
            // The file cannot be streamed: the source plays on in silence; the clip says why.
            clip.Fail($"{clip.FilePath ?? clip.Name} could not be streamed: {e.Message}");
            _failed = true;
            _decoder?.Dispose();
            _decoder = null;
            Volatile.Write(ref victim.Key, Empty);
        }

        return true;
    }

    private static int Decode(SampleDecoder decoder, AudioClip clip, int chunk, short[] into, float[] scratch)
    {
        long start = (long)chunk * ChunkFrames;
        if (decoder.Position != start)
        {
            decoder.Seek(start, scratch);
        }

        int channels = clip.Channels;
        int frames = (int)Math.Min(ChunkFrames, clip.Samples - start);
        int filled = 0;
        while (filled < frames)
        {
            int got = decoder.Read(scratch.AsSpan(0, Math.Min(scratch.Length / channels, frames - filled) * channels));
            if (got == 0)
            {
                break;
            }

            int from = filled * channels;
            for (int i = 0; i < got * channels; i++)
            {
                into[from + i] = AudioClip.ToPcm16(scratch[i]);
            }

            filled += got;
        }

        // A file shorter than its description: the rest is silence.
        Array.Clear(into, filled * channels, (frames - filled) * channels);
        return frames;
    }

    /// <summary>
    /// The chunks to hold around <paramref name="head"/>, the most urgent first: its own, the next in
    /// the direction of play, the one behind (for the interpolation's reach), then on ahead.
    /// </summary>
    private static int Wanted(AudioClip clip, int head, int direction, bool loop, Span<int> into)
    {
        int chunks = ChunkCount(clip);
        int here = Math.Clamp(head, 0, clip.Samples - 1) / ChunkFrames;
        int step = direction < 0 ? -1 : 1;
        int ahead = direction == 0 ? 1 : into.Length - 2;
        int count = 0;
        for (int i = 0; i <= ahead + 1; i++)
        {
            // Own, next, behind, then the rest ahead.
            int chunk = here + (step * (i switch { 0 => 0, 1 => 1, 2 => -1, _ => i - 1 }));
            if (loop)
            {
                chunk = ((chunk % chunks) + chunks) % chunks;
            }
            else if (chunk < 0 || chunk >= chunks)
            {
                continue;
            }

            if (count < into.Length && !into[..count].Contains(chunk))
            {
                into[count++] = chunk;
            }
        }

        return count;
    }

    /// <summary>True when the source's read this frame, from <paramref name="head"/> up to <paramref name="reach"/> frames on, may touch <paramref name="chunk"/>.</summary>
    private static bool InReach(AudioClip clip, int chunk, int head, int direction, int reach, bool loop)
    {
        // The interpolation reads one frame behind and two ahead of every position.
        int low = direction < 0 ? head - reach - 2 : head - 2;
        int high = direction < 0 ? head + 2 : head + reach + 2;
        int n = clip.Samples;
        if (!loop)
        {
            low = Math.Max(0, low);
            high = Math.Min(n - 1, high);
            return chunk >= low / ChunkFrames && chunk <= high / ChunkFrames;
        }

        if (high - low + 1 >= n)
        {
            return true;
        }

        // Shorter than the clip, the range wraps round the seam at most once.
        int lowTurn = (int)Math.Floor(low / (double)n), highTurn = (int)Math.Floor(high / (double)n);
        int first = (low - (lowTurn * n)) / ChunkFrames, last = (high - (highTurn * n)) / ChunkFrames;
        return lowTurn == highTurn ? chunk >= first && chunk <= last : chunk >= first || chunk <= last;
    }

    /// <summary>
    /// The wanted chunk to decode next, missing and at or after where the decoder stands, the nearest
    /// first, so that a decoder that reads only forward goes on reading; when every missing one lies
    /// behind it, the first of them (for which the file is read again from its start). −1 when
    /// nothing is missing.
    /// </summary>
    private int NextToDecode(int generation, ReadOnlySpan<int> wanted)
    {
        long at = _decoder?.Position ?? 0;
        int ahead = -1, behind = -1;
        foreach (int chunk in wanted)
        {
            if (Find(Key(generation, chunk)) != null)
            {
                continue;
            }

            if ((long)chunk * ChunkFrames >= at)
            {
                ahead = ahead < 0 ? chunk : Math.Min(ahead, chunk);
            }
            else
            {
                behind = behind < 0 ? chunk : Math.Min(behind, chunk);
            }
        }

        return ahead >= 0 ? ahead : behind;
    }

    private static int ChunkCount(AudioClip clip) => (clip.Samples + ChunkFrames - 1) / ChunkFrames;

    private static long Key(int generation, int chunk) => ((long)generation << 32) | (uint)chunk;

    private Slot? Find(long key)
    {
        foreach (var slot in _slots)
        {
            if (Volatile.Read(ref slot.Key) == key)
            {
                return slot;
            }
        }

        return null;
    }

    /// <summary>An empty slot, else one holding a chunk no longer wanted.</summary>
    private Slot? Victim(int generation, ReadOnlySpan<int> wanted)
    {
        Slot? unwanted = null;
        foreach (var slot in _slots)
        {
            long key = Volatile.Read(ref slot.Key);
            if (key == Empty || (key >> 32) != generation)
            {
                return slot;
            }

            if (unwanted == null && !wanted.Contains((int)key))
            {
                unwanted = slot;
            }
        }

        return unwanted;
    }

    private sealed class Slot
    {
        public readonly short[] Data = new short[ChunkFrames * 2];
        public long Key = Empty;
        public int Frames;
    }
}
