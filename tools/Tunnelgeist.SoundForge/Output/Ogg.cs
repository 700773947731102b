using System.Globalization;
using Tunnelgeist.SoundForge.Dsp;
using Tunnelgeist.SoundForge.Sounds;

namespace Tunnelgeist.SoundForge.Output;

/// <summary>Encodes clips as Ogg Vorbis with oggenc, and decodes them back with oggdec to check them.</summary>
public static class Ogg
{
    /// <summary>Vorbis quality per kind: music carries the most detail, voices the least.</summary>
    public static double QualityOf(Kind kind) => kind switch
    {
        Kind.Music => 4,
        Kind.Heartbeat => 4,
        Kind.Effect => 5,
        Kind.Voice => 4,
        Kind.Narration => 4,
        _ => 3,
    };

    public static void Encode(Clip clip, string outPath, string scratch)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(outPath)!);
        var wav = Path.Combine(scratch, clip.File.Replace('/', '_') + ".wav");
        WavFile.Write16(wav, clip.Channels);

        // A stream serial number from the file name keeps the output byte for byte the same between runs.
        var serial = 0u;
        foreach (var c in clip.File)
        {
            serial = (serial * 31) + c;
        }

        Tools.Run("oggenc", "-Q",
            "-q", QualityOf(clip.Kind).ToString(CultureInfo.InvariantCulture),
            "-s", (serial & 0x7fffffff).ToString(CultureInfo.InvariantCulture),
            "-c", "TITLE=" + Path.GetFileNameWithoutExtension(clip.File),
            "-o", outPath, wav);
        File.Delete(wav);
    }

    public static (float[][] Channels, int Rate) Decode(string oggPath, string scratch)
    {
        var wav = Path.Combine(scratch, Path.GetFullPath(oggPath).Replace(Path.DirectorySeparatorChar, '_') + ".decoded.wav");
        Tools.Run("oggdec", "-Q", "-b", "16", "-o", wav, oggPath);
        var result = WavFile.Read(wav);
        File.Delete(wav);
        if (result.Rate != Audio.Rate)
        {
            throw new InvalidDataException($"{oggPath} decodes at {result.Rate} Hz");
        }

        return result;
    }
}
