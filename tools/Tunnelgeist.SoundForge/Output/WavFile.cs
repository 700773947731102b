/*
 * Moves audio between float arrays, one per channel, and interleaved WAV data. Write16 puts out a
 * fixed 44-byte header followed by the samples. Read walks the chunks of a file, remembers what
 * the fmt chunk says and passes the data chunk to Decode, so fmt has to come before data.
 */
using System.Text;
using Tunnelgeist.SoundForge.Dsp;

namespace Tunnelgeist.SoundForge.Output;

/// <summary>Reads and writes the plain PCM WAV files passed to and from the speech engines, oggenc and oggdec.</summary>
public static class WavFile
{
    /// <summary>Writes 16-bit PCM with triangular dither from a fixed seed, so the same input gives the same bytes.</summary>
    public static void Write16(string path, float[][] channels, int rate = Audio.Rate)
    {
        // The first channel sets the length; the others must be at least as long.
        var frames = channels[0].Length;
        var count = channels.Length;
        var dither = new Rng(0x5eed_d17e);
        using var stream = File.Create(path);
        using var w = new BinaryWriter(stream);
        var dataBytes = frames * count * 2;
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // The RIFF size leaves out its own first 8 bytes: 44 bytes of header less 8 gives 36.
        w.Write(36 + dataBytes);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        w.Write(16);
        w.Write((short)1);
        w.Write((short)count);
        w.Write(rate);
        w.Write(rate * count * 2);
        w.Write((short)(count * 2));
        w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(dataBytes);
        for (var i = 0; i < frames; i++)
        {
            for (var c = 0; c < count; c++)
            {
                var d = (dither.Next() - dither.Next()) / 32768.0;
                var v = Math.Round((channels[c][i] + d) * 32767.0);
                // Clamping makes an overloud sample flatten instead of wrapping round: 1.2 scales
                // to about 39320 and is stored as 32767, where a bare cast would turn it negative.
                w.Write((short)Math.Clamp(v, -32768, 32767));
            }
        }
    }

    /// <summary>Reads 16-bit or 32-bit float PCM into one array per channel, and its rate.</summary>
    public static (float[][] Channels, int Rate) Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 12 || Encoding.ASCII.GetString(bytes, 0, 4) != "RIFF" || Encoding.ASCII.GetString(bytes, 8, 4) != "WAVE")
        {
            throw new InvalidDataException($"{path} is not a WAV file");
        }

        var pos = 12;
        int format = 0, channels = 0, rate = 0, bits = 0;
        while (pos + 8 <= bytes.Length)
        {
            var id = Encoding.ASCII.GetString(bytes, pos, 4);
            var size = BitConverter.ToInt32(bytes, pos + 4);
            var body = pos + 8;
            if (id == "fmt ")
            {
                format = BitConverter.ToInt16(bytes, body);
                channels = BitConverter.ToInt16(bytes, body + 2);
                rate = BitConverter.ToInt32(bytes, body + 4);
                bits = BitConverter.ToInt16(bytes, body + 14);
                // The format tag 0xFFFE reads as -2 in a signed 16-bit number.
                if (format == -2 && size >= 26)
                {
                    // WAVE_FORMAT_EXTENSIBLE: the real format is the first two bytes of the sub-format.
                    format = BitConverter.ToInt16(bytes, body + 24);
                }
            }
            else if (id == "data")
            {
                // espeak-ng writing to a pipe leaves the size unset; take what is there.
                if (size <= 0 || body + size > bytes.Length)
                {
                    size = bytes.Length - body;
                }

                return (Decode(bytes, body, size, format, channels, bits), rate);
            }

            // Chunks are padded to an even length, so a chunk of 5 bytes is stepped over as 6.
            pos = body + size + (size & 1);
        }

        throw new InvalidDataException($"{path} has no data");
    }

    private static float[][] Decode(byte[] bytes, int offset, int size, int format, int channels, int bits)
    {
        // For 16-bit stereo a frame is 4 bytes, so 10 bytes of data give 2 frames and the odd 2
        // bytes at the end are dropped.
        var frameBytes = channels * bits / 8;
        var frames = size / frameBytes;
        var result = new float[channels][];
        for (var c = 0; c < channels; c++)
        {
            result[c] = new float[frames];
        }

        for (var i = 0; i < frames; i++)
        {
            for (var c = 0; c < channels; c++)
            {
                // Samples of one frame lie side by side: in 16-bit stereo, frame 3 of channel 1
                // starts 12 + 2 = 14 bytes into the data.
                var at = offset + (i * frameBytes) + (c * bits / 8);
                result[c][i] = (format, bits) switch
                {
                    (1, 16) => BitConverter.ToInt16(bytes, at) / 32768f,
                    (3, 32) => BitConverter.ToSingle(bytes, at),
                    _ => throw new InvalidDataException($"unsupported WAV format {format}/{bits} bit"),
                };
            }
        }

        return result;
    }
}
