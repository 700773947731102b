using System.Buffers.Binary;

namespace Tunnelgeist.Engine.Audio;

/// <summary>Reads the RIFF WAVE files that clips are made from.</summary>
internal static class WavFile
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>Sample rate, channels and the samples as floats, interleaved.</summary>
    public static (int Rate, int Channels, float[] Data) Read(Stream stream, string path)
    {
        var info = ReadInfo(stream, path);
        stream.Position = info.DataOffset;
        var bytes = new byte[info.DataBytes];
        stream.ReadExactly(bytes);
        return (info.Rate, info.Channels, Decode(bytes, info.Format, info.Bits, info.Channels, path));
    }

    /// <summary>The format and where the samples lie, from the header alone.</summary>
    public static WavInfo ReadInfo(Stream stream, string path)
    {
        using var reader = new BinaryReader(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        try
        {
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
            while (stream.Position + 8 <= stream.Length)
            {
                var id = reader.ReadBytes(4);
                uint size = reader.ReadUInt32();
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

                    int frameBytes = bits / 8 * channels;
                    long available = Math.Min(size, stream.Length - stream.Position);
                    int bytes = (int)(available / frameBytes * frameBytes);
                    return new WavInfo(rate, channels, format, bits, stream.Position, bytes, bytes / frameBytes);
                }

                stream.Position = next;
            }

            throw Bad(path, "it has no data chunk");
        }
        catch (EndOfStreamException)
        {
            throw Bad(path, "it ends in the middle of a chunk");
        }
    }

    public static float[] Decode(byte[] bytes, ushort format, ushort bits, ushort channels, string path)
    {
        if (channels is not (1 or 2))
        {
            throw Bad(path, $"it has {channels} channels; clips have one or two");
        }

        int width = bits / 8;
        if (width == 0 || bits % 8 != 0)
        {
            throw Bad(path, $"{bits}-bit samples are not supported");
        }

        int frameBytes = width * channels;
        int count = bytes.Length / frameBytes * channels;
        var data = new float[count];
        var span = bytes.AsSpan();
        switch (format, bits)
        {
            case (FormatPcm, 8):
                for (int i = 0; i < count; i++)
                {
                    data[i] = (span[i] - 128) / 128f;
                }

                break;
            case (FormatPcm, 16):
                for (int i = 0; i < count; i++)
                {
                    data[i] = BinaryPrimitives.ReadInt16LittleEndian(span[(i * 2)..]) / 32768f;
                }

                break;
            case (FormatPcm, 24):
                for (int i = 0; i < count; i++)
                {
                    int o = i * 3;
                    int v = (span[o] | (span[o + 1] << 8) | (span[o + 2] << 16)) << 8 >> 8;
                    data[i] = v / 8388608f;
                }

                break;
            case (FormatPcm, 32):
                for (int i = 0; i < count; i++)
                {
                    data[i] = BinaryPrimitives.ReadInt32LittleEndian(span[(i * 4)..]) / 2147483648f;
                }

                break;
            case (FormatFloat, 32):
                for (int i = 0; i < count; i++)
                {
                    data[i] = BinaryPrimitives.ReadSingleLittleEndian(span[(i * 4)..]);
                }

                break;
            default:
                throw Bad(path, $"format {format} with {bits}-bit samples is not supported");
        }

        return data;
    }

    private static InvalidDataException Bad(string path, string why) => new($"{path} is not a usable WAV file: {why}.");
}

/// <summary>What a WAV file's header says: its format, and where its samples lie and how many frames they make.</summary>
internal readonly record struct WavInfo(int Rate, ushort Channels, ushort Format, ushort Bits, long DataOffset, int DataBytes, int Frames);
