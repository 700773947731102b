using NVorbis;

namespace Tunnelgeist.Engine.Audio;

/// <summary>
/// Reads the samples of a WAV or Ogg Vorbis file as floats from −1 to 1, interleaved, from any sample
/// frame on: how whole clips are decoded and how streams are kept filled. Not safe to share between
/// threads; each user opens its own.
/// </summary>
internal abstract class SampleDecoder : IDisposable
{
    /// <summary>1 or 2.</summary>
    public abstract int Channels { get; }

    public abstract int SampleRate { get; }

    /// <summary>Sample frames in the file, as its header tells (−1 when it does not say).</summary>
    public abstract long Frames { get; }

    /// <summary>True when the file holds more than 16 bits a sample, which a whole clip then keeps as floats.</summary>
    public abstract bool HighPrecision { get; }

    /// <summary>The sample frame the next <see cref="Read"/> starts at.</summary>
    public abstract long Position { get; }

    /// <summary>True when <see cref="Seek"/> may move anywhere; else it only goes forward, by reading.</summary>
    public abstract bool CanSeek { get; }

    /// <summary>
    /// Moves to sample frame <paramref name="frame"/>, after which the samples read are the ones
    /// reading from the start would give. A decoder that cannot seek reads its way there, through
    /// <paramref name="scratch"/>, and only forward: going back means opening the file again.
    /// </summary>
    public virtual void Seek(long frame, float[] scratch)
    {
        if (frame < Position)
        {
            throw new InvalidOperationException($"A decoder that cannot seek only goes forward, not from {Position} back to {frame}.");
        }

        while (Position < frame)
        {
            if (Read(scratch.AsSpan(0, (int)Math.Min(scratch.Length / Channels, frame - Position) * Channels)) == 0)
            {
                return;
            }
        }
    }

    /// <summary>Reads whole frames into <paramref name="into"/>; returns the frames read, 0 at the end of the file.</summary>
    public abstract int Read(Span<float> into);

    public abstract void Dispose();

    /// <summary>
    /// Opens a WAV or Ogg Vorbis file, told apart by its first bytes. Throws
    /// <see cref="InvalidDataException"/> for anything else and for files of more than two channels,
    /// and <see cref="IOException"/> when the file cannot be read.
    /// </summary>
    public static SampleDecoder Open(string path)
    {
        var stream = File.OpenRead(path);
        try
        {
            Span<byte> magic = stackalloc byte[4];
            int got = stream.ReadAtLeast(magic, 4, throwOnEndOfStream: false);
            stream.Position = 0;
            SampleDecoder decoder = got == 4 && magic.SequenceEqual("RIFF"u8) ? new Wav(stream, path)
                : got == 4 && magic.SequenceEqual("OggS"u8) ? new Vorbis(stream, path)
                : throw new InvalidDataException($"{path} is neither a WAV nor an Ogg Vorbis file.");
            if (decoder.SampleRate is < 1000 or > 384_000)
            {
                decoder.Dispose();
                throw new InvalidDataException($"{path} has a sample rate of {decoder.SampleRate} Hz.");
            }

            return decoder;
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>Reads a WAV file's samples where its data chunk lies, a block of bytes at a time.</summary>
    private sealed class Wav : SampleDecoder
    {
        private readonly FileStream _stream;
        private readonly WavInfo _info;
        private readonly string _path;
        private byte[] _bytes = [];
        private long _position;

        public Wav(FileStream stream, string path)
        {
            _stream = stream;
            _path = path;
            _info = WavFile.ReadInfo(stream, path);
            stream.Position = _info.DataOffset;
        }

        public override int Channels => _info.Channels;

        public override int SampleRate => _info.Rate;

        public override long Frames => _info.Frames;

        public override bool HighPrecision => WavFile.IsHighPrecision(_info);

        public override long Position => _position;

        public override bool CanSeek => true;

        public override void Seek(long frame, float[] scratch)
        {
            _position = Math.Clamp(frame, 0, _info.Frames);
            _stream.Position = _info.DataOffset + (_position * _info.FrameBytes);
        }

        public override int Read(Span<float> into)
        {
            int frames = (int)Math.Min(into.Length / _info.Channels, _info.Frames - _position);
            if (frames <= 0)
            {
                return 0;
            }

            int bytes = frames * _info.FrameBytes;
            if (_bytes.Length < bytes)
            {
                _bytes = new byte[bytes];
            }

            _stream.ReadExactly(_bytes, 0, bytes);
            WavFile.Decode(_bytes.AsSpan(0, bytes), into, _info, _path);
            _position += frames;
            return frames;
        }

        public override void Dispose() => _stream.Dispose();
    }

    /// <summary>
    /// Decodes Ogg Vorbis through NVorbis, reading from the start only: its seeking (0.10.5) can hang,
    /// throw near either end or land a few hundred samples off, while a straight read is exact.
    /// </summary>
    private sealed class Vorbis : SampleDecoder
    {
        private readonly VorbisReader _reader;

        public Vorbis(FileStream stream, string path)
        {
            try
            {
                _reader = new VorbisReader(stream, closeOnDispose: true);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or EndOfStreamException or InvalidDataException)
            {
                throw new InvalidDataException($"{path} is not a readable Ogg Vorbis file: {e.Message}", e);
            }

            if (_reader.Channels is not (1 or 2))
            {
                int channels = _reader.Channels;
                _reader.Dispose();
                throw new InvalidDataException($"{path} has {channels} channels; clips have one or two.");
            }
        }

        public override int Channels => _reader.Channels;

        public override int SampleRate => _reader.SampleRate;

        /// <summary>Costs a walk to the file's last page; clips read it only when no manifest tells.</summary>
        public override long Frames => _reader.TotalSamples;

        public override bool HighPrecision => false;

        public override long Position => _reader.SamplePosition;

        public override bool CanSeek => false;

        public override int Read(Span<float> into) => _reader.ReadSamples(into[..(into.Length / Channels * Channels)]) / Channels;

        public override void Dispose() => _reader.Dispose();
    }
}
