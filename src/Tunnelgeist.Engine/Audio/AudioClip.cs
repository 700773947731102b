using NVorbis;

namespace Tunnelgeist.Engine.Audio;

/// <summary>
/// A sound held in memory as float samples from −1 to 1, interleaved when it has two channels. Its
/// length is counted in sample frames ("samples"), one frame holding a value for every channel.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _data;

    private AudioClip(string name, int sampleRate, int channels, float[] interleaved)
    {
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        }

        if (sampleRate is < 1000 or > 384_000)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A clip's sample rate lies between 1,000 and 384,000 Hz.");
        }

        if (interleaved.Length % channels != 0)
        {
            throw new ArgumentException($"{interleaved.Length} values do not split into whole frames of {channels} channels.", nameof(interleaved));
        }

        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        _data = interleaved;
        Samples = interleaved.Length / channels;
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

    /// <summary>The samples, interleaved by channel.</summary>
    public ReadOnlySpan<float> Data => _data;

    internal float[] RawData => _data;

    /// <summary>A clip made from samples in memory; the array is kept, not copied.</summary>
    public static AudioClip FromSamples(string name, int sampleRate, int channels, float[] interleaved)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        return new AudioClip(name, sampleRate, channels, interleaved);
    }

    /// <summary>
    /// Decodes a WAV file (8-, 16-, 24- or 32-bit integer or 32-bit float PCM) or an Ogg Vorbis file;
    /// the kind is told by the file's first bytes. Throws <see cref="InvalidDataException"/> for
    /// anything else and for files of more than two channels.
    /// </summary>
    public static AudioClip Load(string path)
    {
        string name = Path.GetFileNameWithoutExtension(path);
        using var stream = File.OpenRead(path);
        Span<byte> magic = stackalloc byte[4];
        int got = stream.ReadAtLeast(magic, 4, throwOnEndOfStream: false);
        stream.Position = 0;
        if (got == 4 && magic.SequenceEqual("RIFF"u8))
        {
            var (rate, channels, data) = WavFile.Read(stream, path);
            return new AudioClip(name, rate, channels, data);
        }

        if (got == 4 && magic.SequenceEqual("OggS"u8))
        {
            return LoadVorbis(name, stream, path);
        }

        throw new InvalidDataException($"{path} is neither a WAV nor an Ogg Vorbis file.");
    }

    private static AudioClip LoadVorbis(string name, Stream stream, string path)
    {
        try
        {
            using var reader = new VorbisReader(stream, closeOnDispose: false);
            int channels = reader.Channels;
            if (channels is not (1 or 2))
            {
                throw new InvalidDataException($"{path} has {channels} channels; clips have one or two.");
            }

            long frames = reader.TotalSamples;
            var data = new List<float>(frames > 0 ? (int)Math.Min(frames * channels, int.MaxValue / 2) : 1 << 16);
            var buffer = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                data.AddRange(buffer.AsSpan(0, read - (read % channels)));
            }

            return new AudioClip(name, reader.SampleRate, channels, [.. data]);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or EndOfStreamException)
        {
            throw new InvalidDataException($"{path} is not a readable Ogg Vorbis file: {e.Message}", e);
        }
    }

    public override string ToString() => $"{Name} ({Samples} samples, {Channels} ch, {SampleRate} Hz)";
}
