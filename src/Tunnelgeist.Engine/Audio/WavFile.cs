/*
 * Parses WAV headers and turns raw sample bytes into floats. ReadInfo walks the chunks from the
 * start of a seekable stream until it meets the data chunk, and returns a WavInfo saying where the
 * samples lie and how they are stored. Decode takes bytes from that region together with the same
 * WavInfo and never touches the stream. No state is kept between calls, and both methods report
 * unusable input as an InvalidDataException that names the path.
 */
using System.Buffers.Binary;

namespace Tunnelgeist.Engine.Audio;

/// <summary>Reads the RIFF WAVE files that clips are made from.</summary>
internal static class WavFile
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>The format and where the samples lie, from the header alone.</summary>
    public static WavInfo ReadInfo(Stream stream, string path)
    {
        // The caller keeps ownership of the stream, which on success is left at the first sample
        // byte.
        using var reader = new BinaryReader(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        try
        {
            // ReadBytes returns a short array at the end of the stream instead of throwing, so an
            // empty file fails here and not in the catch below.
            if (!reader.ReadBytes(4).AsSpan().SequenceEqual("RIFF"u8))
            {
                throw Bad(path, "it does not start with RIFF");
            }

            _ = reader.ReadUInt32();
            if (!reader.ReadBytes(4).AsSpan().SequenceEqual("WAVE"u8))
            {
                throw Bad(path, "it is a RIFF file but not a WAVE");
            }

            ushort format = 0, channels = 0, bits = 0;
            int rate = 0;
            bool haveFormat = false;
            // A chunk header takes 8 bytes; a shorter tail ends the walk.
            while (stream.Position + 8 <= stream.Length)
            {
                var id = reader.ReadBytes(4);
                uint size = reader.ReadUInt32();
                // Chunks are padded to an even length that the size leaves out: a size of 5 moves
                // on by 6.
                long next = stream.Position + size + (size & 1);
                if (id.AsSpan().SequenceEqual("fmt "u8))
                {
                    if (size < 16)
                    {
                        throw Bad(path, "its format chunk is too short");
                    }

                    format = reader.ReadUInt16();
                    channels = reader.ReadUInt16();
                    rate = reader.ReadInt32();
                    _ = reader.ReadUInt32();
                    _ = reader.ReadUInt16();
                    bits = reader.ReadUInt16();
                    // The extensible form keeps the real format code in the first two bytes of its
                    // sub-format, after three fields that are skipped. If the chunk is too short
                    // for that, the format stays 0xFFFE and is refused at the data chunk.
                    if (format == FormatExtensible && size >= 40)
                    {
                        _ = reader.ReadUInt16();
                        _ = reader.ReadUInt16();
                        _ = reader.ReadUInt32();
                        format = reader.ReadUInt16();
                    }

                    haveFormat = true;
                }
                else if (id.AsSpan().SequenceEqual("data"u8))
                {
                    if (!haveFormat)
                    {
                        throw Bad(path, "its data comes before its format");
                    }

                    if (channels is not (1 or 2))
                    {
                        throw Bad(path, $"it has {channels} channels; clips have one or two");
                    }

                    if (bits is not (8 or 16 or 24 or 32) || (format == FormatFloat && bits != 32) || format is not (FormatPcm or FormatFloat))
                    {
                        throw Bad(path, $"format {format} with {bits}-bit samples is not supported");
                    }

                    // The checks above keep this at 1 or more, so the divisions below cannot be by
                    // zero.
                    int frameBytes = bits / 8 * channels;
                    // The declared size may run past the end of a cut-off file, so only bytes
                    // really present count.
                    long available = Math.Min(size, stream.Length - stream.Position);
                    // Drops a partial last frame: with 4-byte frames, 1003 bytes become 1000, or
                    // 250 frames.
                    int bytes = (int)(available / frameBytes * frameBytes);
                    return new WavInfo(rate, channels, format, bits, stream.Position, bytes, bytes / frameBytes);
                }

                // Also skips whatever part of a format chunk was left unread.
                stream.Position = next;
            }

            throw Bad(path, "it has no data chunk");
        }
        catch (EndOfStreamException)
        {
            throw Bad(path, "it ends in the middle of a chunk");
        }
    }

    /// <summary>True for the formats that hold more than 16 bits a sample (24- and 32-bit integers, floats).</summary>
    public static bool IsHighPrecision(in WavInfo info) => info.Bits > 16;

    /// <summary>
    /// Turns whole sample frames of <paramref name="bytes"/> into floats from −1 to 1 in
    /// <paramref name="into"/>, as many as both hold; returns the number of values written.
    /// </summary>
    public static int Decode(ReadOnlySpan<byte> bytes, Span<float> into, in WavInfo info, string path)
    {
        int width = info.Bits / 8;
        // Counts in whole frames so channels stay paired: 10 bytes of 16-bit stereo and room for 5
        // floats give 2 frames, so 4 values.
        int count = Math.Min(bytes.Length / (width * info.Channels), into.Length / info.Channels) * info.Channels;
        switch (info.Format, info.Bits)
        {
            case (FormatPcm, 8):
                for (int i = 0; i < count; i++)
                {
                    // 8-bit samples are unsigned with silence at 128, so 0 gives −1 and 255 about
                    // 0.992.
                    into[i] = (bytes[i] - 128) / 128f;
                }

                break;
            case (FormatPcm, 16):
                for (int i = 0; i < count; i++)
                {
                    into[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes[(i * 2)..]) / 32768f;
                }

                break;
            case (FormatPcm, 24):
                for (int i = 0; i < count; i++)
                {
                    int o = i * 3;
                    // Shifting up and back down by 8 copies the sign bit into the top byte: FF FF
                    // FF becomes −1, not 16777215.
                    int v = (bytes[o] | (bytes[o + 1] << 8) | (bytes[o + 2] << 16)) << 8 >> 8;
                    into[i] = v / 8388608f;
                }

                break;
            case (FormatPcm, 32):
                for (int i = 0; i < count; i++)
                {
                    into[i] = BinaryPrimitives.ReadInt32LittleEndian(bytes[(i * 4)..]) / 2147483648f;
                }

                break;
            case (FormatFloat, 32):
                for (int i = 0; i < count; i++)
                {
                    // Float samples pass through as stored, neither scaled nor clamped.
                    into[i] = BinaryPrimitives.ReadSingleLittleEndian(bytes[(i * 4)..]);
                }

                break;
            // ReadInfo admits just the five pairs above, so only a WavInfo built elsewhere gets
            // here.
            default:
                throw Bad(path, $"format {info.Format} with {info.Bits}-bit samples is not supported");
        }

        return count;
    }

    private static InvalidDataException Bad(string path, string why) => new($"{path} is not a usable WAV file: {why}.");
}

/// <summary>What a WAV file's header says: its format, and where its samples lie and how many frames they make.</summary>
internal readonly record struct WavInfo(int Rate, ushort Channels, ushort Format, ushort Bits, long DataOffset, int DataBytes, int Frames)
{
    /// <summary>Bytes of one sample frame (a value for every channel).</summary>
    public int FrameBytes => Bits / 8 * Channels;
}
