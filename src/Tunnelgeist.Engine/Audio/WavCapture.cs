/*
 * Writes each block of mixed sound straight to disk and keeps only a running byte count. The
 * constructor writes a header with zero lengths to hold the place, Write appends converted samples
 * after it, and Dispose goes back to the start and writes the header again from the final count.
 * Both headers have the same size because the format is fixed at construction, so the second one
 * covers the first without touching samples.
 */
using System.Buffers.Binary;

namespace Tunnelgeist.Engine.Audio;

/// <summary>How a capture stores its samples.</summary>
public enum WavSampleFormat
{
    /// <summary>16-bit integers, what every player reads.</summary>
    Pcm16,

    /// <summary>32-bit floats, exactly what the mixer made.</summary>
    Float32,
}

/// <summary>
/// Records what the mixer sends to the speakers into a stereo WAV file, block by block. The header's
/// lengths are filled in when the capture is disposed.
/// </summary>
public sealed class WavCapture : IAudioOutput, IDisposable
{
    private readonly FileStream _file;
    private readonly WavSampleFormat _format;
    private readonly int _sampleRate;
    /// <summary>
    /// Conversion buffer, grown to the largest block met and reused, so blocks of a steady size
    /// allocate only once.
    /// </summary>
    private byte[] _bytes = [];
    private long _dataBytes;
    private bool _disposed;

    public WavCapture(string path, int sampleRate = AudioSystem.SampleRate, WavSampleFormat format = WavSampleFormat.Pcm16)
    {
        _format = format;
        _sampleRate = sampleRate;
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        WriteHeader();
    }

    /// <summary>Sample frames written so far.</summary>
    public long Frames => _dataBytes / BytesPerFrame;

    private int BytesPerSample => _format == WavSampleFormat.Pcm16 ? 2 : 4;

    private int BytesPerFrame => BytesPerSample * 2;

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        int need = interleavedStereo.Length * BytesPerSample;
        if (_bytes.Length < need)
        {
            _bytes = new byte[need];
        }

        var span = _bytes.AsSpan(0, need);
        if (_format == WavSampleFormat.Pcm16)
        {
            for (int i = 0; i < interleavedStereo.Length; i++)
            {
                // Clamping first keeps the cast within a short: 1.5 becomes 1 and is stored as
                // 32767, while -1 gives -32767, so both signs scale alike.
                float v = Math.Clamp(interleavedStereo[i], -1f, 1f);
                BinaryPrimitives.WriteInt16LittleEndian(span[(i * 2)..], (short)MathF.Round(v * 32767f));
            }
        }
        else
        {
            for (int i = 0; i < interleavedStereo.Length; i++)
            {
                BinaryPrimitives.WriteSingleLittleEndian(span[(i * 4)..], interleavedStereo[i]);
            }
        }

        _file.Write(span);
        // Counted only after the file has taken the block, since the header's lengths come from
        // this sum.
        _dataBytes += need;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _file.Position = 0;
        WriteHeader();
        _file.Dispose();
    }

    private void WriteHeader()
    {
        bool pcm = _format == WavSampleFormat.Pcm16;
        int fmtSize = pcm ? 16 : 18;
        int factSize = pcm ? 0 : 12;
        // The length fields are 32 bits wide. Capping the data length 64 below their maximum
        // leaves room for the header bytes added to the RIFF size, at most 50 here, so that sum
        // cannot wrap.
        uint data = (uint)Math.Min(_dataBytes, uint.MaxValue - 64);
        // 44 bytes for 16-bit samples, 58 for floats, whose fmt chunk is 2 bytes longer and is
        // followed by a 12-byte fact chunk.
        Span<byte> h = stackalloc byte[12 + 8 + fmtSize + factSize + 8];
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)(h.Length - 8) + data);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], fmtSize);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], (ushort)(pcm ? 1 : 3));
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], 2);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], _sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], _sampleRate * BytesPerFrame);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], (ushort)BytesPerFrame);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], (ushort)(BytesPerSample * 8));
        int o = 36;
        if (!pcm)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(h[36..], 0);
            "fact"u8.CopyTo(h[38..]);
            BinaryPrimitives.WriteInt32LittleEndian(h[42..], 4);
            // Frames per channel, not single values: 800 data bytes at 8 bytes a frame give 100.
            BinaryPrimitives.WriteUInt32LittleEndian(h[46..], data / (uint)BytesPerFrame);
            o = 50;
        }

        "data"u8.CopyTo(h[o..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[(o + 4)..], data);
        _file.Write(h);
    }
}
