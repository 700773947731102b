using NVorbis;

namespace Tunnelgeist.Engine.Audio;

/// <summary>
/// A sound held in memory as float samples from −1 to 1, interleaved when it has two channels. Its
/// length is counted in sample frames ("samples"), one frame holding a value for every channel. A clip
/// opened from a file knows its length from the file's header at once and decodes its samples when
/// they are first needed, or earlier on another thread through <see cref="Preload"/>.
/// </summary>
public sealed class AudioClip
{
    private readonly Lazy<float[]> _data;

    private AudioClip(string name, int sampleRate, int channels, float[] interleaved)
        : this(name, sampleRate, channels, interleaved.Length / Math.Max(1, channels), new Lazy<float[]>(interleaved))
    {
        if (interleaved.Length % channels != 0)
        {
            throw new ArgumentException($"{interleaved.Length} values do not split into whole frames of {channels} channels.", nameof(interleaved));
        }
    }

    private AudioClip(string name, int sampleRate, int channels, int samples, Lazy<float[]> data)
    {
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        }

        if (sampleRate is < 1000 or > 384_000)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A clip's sample rate lies between 1,000 and 384,000 Hz.");
        }

        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Samples = samples;
        _data = data;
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

    /// <summary>The samples, interleaved by channel (decoded now if they were not yet).</summary>
    public ReadOnlySpan<float> Data => _data.Value;

    /// <summary>True once the samples are in memory.</summary>
    public bool IsLoaded => _data.IsValueCreated;

    /// <summary>
    /// What went wrong decoding a file whose header was sound but whose body was not; the clip is then
    /// silence of its stated length. Null while all is well (or not decoded yet).
    /// </summary>
    public string? LoadError { get; private set; }

    internal float[] RawData => _data.Value;

    /// <summary>Decodes the samples now, on the calling thread, unless that has been done.</summary>
    public void Preload() => _ = _data.Value;

    /// <summary>A clip made from samples in memory; the array is kept, not copied.</summary>
    public static AudioClip FromSamples(string name, int sampleRate, int channels, float[] interleaved)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        return new AudioClip(name, sampleRate, channels, interleaved);
    }

    /// <summary>
    /// Decodes a WAV file (8-, 16-, 24- or 32-bit integer or 32-bit float PCM) or an Ogg Vorbis file;
    /// the kind is told by the file's first bytes. Throws <see cref="InvalidDataException"/> for
    /// anything else, for files of more than two channels, and for a body that does not decode.
    /// </summary>
    public static AudioClip Load(string path)
    {
        var clip = Open(path);
        clip.Preload();
        return clip.LoadError == null ? clip : throw new InvalidDataException(clip.LoadError);
    }

    /// <summary>
    /// Reads a WAV or Ogg Vorbis file's header and returns its clip, whose samples are decoded when
    /// first needed. Throws <see cref="InvalidDataException"/> when the header is not usable; a body
    /// that fails to decode later gives silence and a <see cref="LoadError"/>.
    /// </summary>
    public static AudioClip Open(string path)
    {
        string name = Path.GetFileNameWithoutExtension(path);
        using var stream = File.OpenRead(path);
        Span<byte> magic = stackalloc byte[4];
        int got = stream.ReadAtLeast(magic, 4, throwOnEndOfStream: false);
        stream.Position = 0;
        if (got == 4 && magic.SequenceEqual("RIFF"u8))
        {
            var info = WavFile.ReadInfo(stream, path);
            AudioClip? clip = null;
            clip = new AudioClip(name, CheckedRate(info.Rate, path), info.Channels, info.Frames, new Lazy<float[]>(() => clip!.DecodeWav(path, info)));
            return clip;
        }

        if (got == 4 && magic.SequenceEqual("OggS"u8))
        {
            int rate, channels;
            long frames;
            try
            {
                using var reader = new VorbisReader(stream, closeOnDispose: false);
                (rate, channels, frames) = (reader.SampleRate, reader.Channels, reader.TotalSamples);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or EndOfStreamException or InvalidDataException)
            {
                throw new InvalidDataException($"{path} is not a readable Ogg Vorbis file: {e.Message}", e);
            }

            if (channels is not (1 or 2))
            {
                throw new InvalidDataException($"{path} has {channels} channels; clips have one or two.");
            }

            if (frames is < 0 or > int.MaxValue / 2)
            {
                throw new InvalidDataException($"{path} does not say how long it is.");
            }

            AudioClip? clip = null;
            clip = new AudioClip(name, CheckedRate(rate, path), channels, (int)frames, new Lazy<float[]>(() => clip!.DecodeVorbis(path)));
            return clip;
        }

        throw new InvalidDataException($"{path} is neither a WAV nor an Ogg Vorbis file.");
    }

    private static int CheckedRate(int rate, string path) =>
        rate is >= 1000 and <= 384_000 ? rate : throw new InvalidDataException($"{path} has a sample rate of {rate} Hz.");

    private float[] DecodeWav(string path, WavInfo info)
    {
        try
        {
            using var stream = File.OpenRead(path);
            stream.Position = info.DataOffset;
            var bytes = new byte[info.DataBytes];
            stream.ReadExactly(bytes);
            return WavFile.Decode(bytes, info.Format, info.Bits, info.Channels, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return Failed($"{path} could not be decoded: {e.Message}");
        }
    }

    private float[] DecodeVorbis(string path)
    {
        var data = new float[Samples * Channels];
        try
        {
            using var reader = new VorbisReader(path);
            int filled = 0;
            while (filled < data.Length)
            {
                int read = reader.ReadSamples(data, filled, Math.Min(data.Length - filled, 1 << 16));
                if (read <= 0)
                {
                    break;
                }

                filled += read;
            }

            return data;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or InvalidDataException)
        {
            return Failed($"{path} could not be decoded: {e.Message}");
        }
    }

    private float[] Failed(string why)
    {
        LoadError = why;
        return new float[Samples * Channels];
    }

    public override string ToString() => $"{Name} ({Samples} samples, {Channels} ch, {SampleRate} Hz)";
}
