namespace Tunnelgeist.Engine.Audio;

/// <summary>What a source does with a clip whose samples are not decoded yet when it starts.</summary>
public enum NotReadyPlay
{
    /// <summary>Play on in silence and sound from wherever the play position is once the samples are there.</summary>
    JoinWhenReady,

    /// <summary>Stay silent for this whole play (the position still advances); the next play sounds.</summary>
    Skip,
}

/// <summary>
/// A sound, interleaved by channel when it has two. Its length is counted in sample frames
/// ("samples"), one frame holding a value for every channel. A clip from a file knows its length and
/// rate at once — from a manifest, or else from the file's header — and is either held whole, as
/// 16-bit samples decoded on a background worker when first asked for (<see cref="Request"/>,
/// <see cref="Prefetch"/>), or streamed: never held whole, each source playing it reading from a small
/// buffer that a background decoder keeps filled ahead of it. Clips made in memory, and files of more
/// than 16 bits a sample, keep their floats.
/// </summary>
public sealed class AudioClip
{
    private const int Unloaded = 0, Queued = 1, Decoding = 2, Loaded = 3;
    private const float FromPcm16 = 1f / 32768f;

    private readonly string? _path;
    private readonly Func<SampleDecoder>? _open;
    private Array? _samples;
    private int _state;
    private int _needed;
    private int _skipReported;
    private volatile string? _loadError;

    private AudioClip(string name, int sampleRate, int channels, int samples, string? path, bool streamed, float[]? data, Func<SampleDecoder>? open = null)
    {
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        }

        if (sampleRate is < 1000 or > 384_000)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A clip's sample rate lies between 1,000 and 384,000 Hz.");
        }

        ArgumentOutOfRangeException.ThrowIfNegative(samples);
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Samples = samples;
        IsStreamed = streamed;
        _path = path;
        _open = open ?? (path == null ? null : () => SampleDecoder.Open(path));
        if (data != null)
        {
            _samples = data;
            _state = Loaded;
        }
    }

    public string Name { get; }

    /// <summary>Sample frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>1 (mono) or 2 (stereo, left first).</summary>
    public int Channels { get; }

    /// <summary>Length in sample frames.</summary>
    public int Samples { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples / (float)SampleRate;

    /// <summary>The file the samples come from; null for a clip made in memory.</summary>
    public string? FilePath => _path;

    /// <summary>True for a clip played from its file through a small buffer, never held whole.</summary>
    public bool IsStreamed { get; }

    /// <summary>True once the whole clip's samples are in memory (never for a streamed clip).</summary>
    public bool IsLoaded => Volatile.Read(ref _samples) != null;

    /// <summary>What a source does when it starts this clip before its samples are decoded.</summary>
    public NotReadyPlay IfNotReady { get; set; }

    /// <summary>
    /// What went wrong decoding a file whose header was sound but whose body was not; the clip is then
    /// silence of its stated length. Null while all is well (or not decoded yet).
    /// </summary>
    public string? LoadError => _loadError;

    /// <summary>The samples once decoded: interleaved 16-bit (<c>short[]</c>) or floats (<c>float[]</c>); null before.</summary>
    internal Array? Decoded => Volatile.Read(ref _samples);

    /// <summary>A clip made from samples in memory; the array is kept, not copied.</summary>
    public static AudioClip FromSamples(string name, int sampleRate, int channels, float[] interleaved)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        if (channels is 1 or 2 && interleaved.Length % channels != 0)
        {
            throw new ArgumentException($"{interleaved.Length} values do not split into whole frames of {channels} channels.", nameof(interleaved));
        }

        return new AudioClip(name, sampleRate, channels, interleaved.Length / Math.Max(1, channels), null, false, interleaved);
    }

    /// <summary>
    /// Decodes a WAV file (8-, 16-, 24- or 32-bit integer or 32-bit float PCM) or an Ogg Vorbis file
    /// now, on the calling thread; the kind is told by the file's first bytes. Throws
    /// <see cref="InvalidDataException"/> for anything else, for files of more than two channels, and
    /// for a body that does not decode.
    /// </summary>
    public static AudioClip Load(string path)
    {
        var clip = Open(path);
        clip.Preload();
        return clip.LoadError == null ? clip : throw new InvalidDataException(clip.LoadError);
    }

    /// <summary>
    /// Reads a WAV or Ogg Vorbis file's header (for an Ogg file that means finding its last page) and
    /// returns its clip, decoded when first asked for, or <paramref name="streamed"/>. Throws
    /// <see cref="InvalidDataException"/> when the header is not usable; a body that fails to decode
    /// later gives silence and a <see cref="LoadError"/>.
    /// </summary>
    public static AudioClip Open(string path, bool streamed = false)
    {
        try
        {
            using var decoder = SampleDecoder.Open(path);
            long frames = decoder.Frames;
            if (frames is < 0 or > int.MaxValue / 2)
            {
                throw new InvalidDataException($"{path} does not say how long it is.");
            }

            return new AudioClip(System.IO.Path.GetFileNameWithoutExtension(path), decoder.SampleRate, decoder.Channels, (int)frames, path, streamed, null);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or EndOfStreamException)
        {
            throw new InvalidDataException($"{path} is not a readable sound file: {e.Message}", e);
        }
    }

    /// <summary>
    /// A clip of the file at <paramref name="path"/> as a manifest describes it, without opening the
    /// file: nothing is read until the clip is asked for. A file that turns out to differ from the
    /// description plays silence and says so in <see cref="LoadError"/>.
    /// </summary>
    public static AudioClip Describe(string path, int sampleRate, int channels, int samples, bool streamed = false) =>
        new(System.IO.Path.GetFileNameWithoutExtension(path), sampleRate, channels, samples, path, streamed, null);

    /// <summary>A clip read through <paramref name="open"/> instead of from a file of its own (tests).</summary>
    internal static AudioClip FromDecoder(string name, int sampleRate, int channels, int samples, Func<SampleDecoder> open, bool streamed = false) =>
        new(name, sampleRate, channels, samples, null, streamed, null, open);

    /// <summary>
    /// Asks a background worker to decode the samples, before clips asked for ahead; returns at once.
    /// A source playing the clip asks by itself. Nothing to do for streamed or decoded clips.
    /// </summary>
    public void Request() => Queue(needed: true);

    /// <summary>Asks a background worker to decode the samples when it has nothing more pressing; returns at once.</summary>
    public void Prefetch() => Queue(needed: false);

    /// <summary>
    /// Decodes the samples now, on the calling thread (or waits for the worker already at it), unless
    /// that has been done; for tests and tools. The game never calls it: a wait made by a thread that
    /// mixes is counted in <see cref="AudioSystem.GameThreadWaits"/>.
    /// </summary>
    public void Preload()
    {
        if (IsStreamed || IsLoaded)
        {
            return;
        }

        AudioSystem.NoteWait();
        while (true)
        {
            int state = Volatile.Read(ref _state);
            if (state == Loaded)
            {
                return;
            }

            if (state is Unloaded or Queued && Interlocked.CompareExchange(ref _state, Decoding, state) == state)
            {
                Decode(new float[ClipLoader.ScratchValues]);
                return;
            }

            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Copies interleaved samples from sample frame <paramref name="start"/> into
    /// <paramref name="into"/>, as floats as the mixer reads them; returns the frames copied. A held
    /// clip is decoded first when it is not yet (on the calling thread, as <see cref="Preload"/>); a
    /// streamed one is read from its file. For tests and tools.
    /// </summary>
    public int Read(int start, Span<float> into)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(start);
        int frames = Math.Max(0, Math.Min(into.Length / Channels, Samples - start));
        if (IsStreamed)
        {
            return ReadStreamed(start, into[..(frames * Channels)]);
        }

        Preload();
        int from = start * Channels;
        int count = frames * Channels;
        switch (Decoded)
        {
            case short[] pcm:
                for (int i = 0; i < count; i++)
                {
                    into[i] = pcm[from + i] * FromPcm16;
                }

                break;
            case float[] floats:
                floats.AsSpan(from, count).CopyTo(into);
                break;
        }

        return frames;
    }

    /// <summary>One sample as the mixer reads it: frame <paramref name="frame"/>, channel <paramref name="channel"/>.</summary>
    public float Sample(int frame, int channel = 0)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)frame, (uint)Samples, nameof(frame));
        Span<float> one = stackalloc float[2];
        Read(frame, one[..Channels]);
        return one[channel];
    }

    /// <summary>Called by a worker: decodes the clip unless someone else has taken it on.</summary>
    internal void DecodeQueued(float[] scratch)
    {
        if (Interlocked.CompareExchange(ref _state, Decoding, Queued) == Queued)
        {
            Decode(scratch);
        }
    }

    /// <summary>True the first time a play of this clip is skipped, so that the skip is logged once.</summary>
    internal bool FirstSkip() => Interlocked.Exchange(ref _skipReported, 1) == 0;

    /// <summary>The nearest 16-bit sample to <paramref name="value"/>, which reads back within half a step of it.</summary>
    internal static short ToPcm16(float value) => (short)Math.Clamp(MathF.Round(value * 32768f), short.MinValue, short.MaxValue);

    private void Queue(bool needed)
    {
        if (IsStreamed || _open == null)
        {
            return;
        }

        int state = Volatile.Read(ref _state);
        if (state == Unloaded && Interlocked.CompareExchange(ref _state, Queued, Unloaded) == Unloaded)
        {
            _needed = needed ? 1 : 0;
            ClipLoader.Enqueue(this, needed);
        }
        else if (needed && state == Queued && Interlocked.Exchange(ref _needed, 1) == 0)
        {
            // Asked for ahead, now needed: queued again in front; the worker that comes second finds it taken.
            ClipLoader.Enqueue(this, needed: true);
        }
    }

    private void Decode(float[] scratch)
    {
        Array data;
        try
        {
            using var decoder = OpenChecked();
            int values = Samples * Channels;
            if (decoder.HighPrecision)
            {
                var floats = new float[values];
                for (int filled = 0; filled < values;)
                {
                    int got = decoder.Read(floats.AsSpan(filled));
                    if (got == 0)
                    {
                        break;
                    }

                    filled += got * Channels;
                }

                data = floats;
            }
            else
            {
                var pcm = new short[values];
                for (int filled = 0; filled < values;)
                {
                    int got = decoder.Read(scratch.AsSpan(0, Math.Min(scratch.Length, values - filled)));
                    if (got == 0)
                    {
                        break;
                    }

                    int n = got * Channels;
                    for (int i = 0; i < n; i++)
                    {
                        pcm[filled + i] = ToPcm16(scratch[i]);
                    }

                    filled += n;
                }

                data = pcm;
            }
        }
        catch (Exception e) when (IsDecodeFailure(e))
        {
            _loadError = $"{_path ?? Name} could not be decoded: {e.Message}";
            data = new short[Samples * Channels];
        }

        Volatile.Write(ref _samples, data);
        Volatile.Write(ref _state, Loaded);
    }

    /// <summary>Opens the clip's file and holds it to the clip's channels and rate.</summary>
    internal SampleDecoder OpenChecked()
    {
        var decoder = _open!();
        if (decoder.Channels != Channels || decoder.SampleRate != SampleRate)
        {
            decoder.Dispose();
            throw new InvalidDataException($"the file has {decoder.Channels} channels at {decoder.SampleRate} Hz, not the {Channels} at {SampleRate} Hz the clip was described with");
        }

        return decoder;
    }

    /// <summary>What reading a sound file's body can throw, which a clip turns into silence and a <see cref="LoadError"/>.</summary>
    internal static bool IsDecodeFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or InvalidOperationException;

    internal void Fail(string why) => _loadError ??= why;

    private int ReadStreamed(int start, Span<float> into)
    {
        using var decoder = OpenChecked();
        decoder.Seek(start, new float[ClipLoader.ScratchValues]);
        int filled = 0;
        while (filled < into.Length)
        {
            int got = decoder.Read(into[filled..]);
            if (got == 0)
            {
                break;
            }

            filled += got * Channels;
        }

        // What a stream's buffer holds: 16-bit samples.
        for (int i = 0; i < into.Length; i++)
        {
            into[i] = i < filled ? ToPcm16(into[i]) * FromPcm16 : 0f;
        }

        return into.Length / Channels;
    }

    public override string ToString() => $"{Name} ({Samples} samples, {Channels} ch, {SampleRate} Hz{(IsStreamed ? ", streamed" : "")})";
}
