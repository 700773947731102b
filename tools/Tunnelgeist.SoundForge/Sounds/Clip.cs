using Tunnelgeist.SoundForge.Dsp;

namespace Tunnelgeist.SoundForge.Sounds;

/// <summary>What kind of sound a clip is: decides its loudness and its encoding.</summary>
public enum Kind
{
    Music,
    Heartbeat,
    Effect,
    Voice,
    Narration,
}

/// <summary>One finished sound before encoding: its samples, where it goes and how loud it should be.</summary>
public sealed class Clip
{
    public required string File { get; init; }

    public required Kind Kind { get; init; }

    /// <summary>One array per channel (1 mono, 2 stereo), at <see cref="Audio.Rate"/>.</summary>
    public required float[][] Channels { get; init; }

    public bool Loop { get; init; }

    /// <summary>Loudness of the part that sounds, dBFS RMS; null keeps the kind's level.</summary>
    public double? Level { get; init; }

    public int Frames => Channels[0].Length;

    public double Seconds => Frames / (double)Audio.Rate;

    public static Clip Mono(string file, Kind kind, float[] samples, double? level = null) =>
        new() { File = file, Kind = kind, Channels = [samples], Level = level };

    public static Clip Stereo(string file, Kind kind, float[] left, float[] right, bool loop, double? level = null) =>
        new() { File = file, Kind = kind, Channels = [left, right], Loop = loop, Level = level };
}

/// <summary>
/// The loudness rules of the whole set: every kind has a level (RMS of the part that sounds) and a peak
/// ceiling; voices and the narration sit clearly above the music, and footsteps well under the voices.
/// </summary>
public static class Loudness
{
    /// <summary>
    /// Footsteps, 11 dB under the voices: a step's heel is a sharp transient that sounds far louder
    /// than its RMS says, and a run lays one on another every third of a second, so at the effects'
    /// level the steps stood as loud as the speech over them.
    /// </summary>
    public const double FootstepLevel = -27;

    public static double LevelOf(Kind kind) => kind switch
    {
        Kind.Music => -26,
        Kind.Heartbeat => -22,
        Kind.Effect => -18,
        Kind.Voice => -16,
        Kind.Narration => -16,
        _ => -20,
    };

    public const double PeakCeilingDb = -1.0;

    /// <summary>Brings a clip to its level, then lowers it if its peak would pass the ceiling.</summary>
    public static double Normalise(Clip clip)
    {
        var target = Audio.FromDb(clip.Level ?? LevelOf(clip.Kind));
        var rms = Audio.ActiveRms(clip.Channels);
        var peak = clip.Channels.Max(Audio.Peak);
        if (rms <= 0 || peak <= 0)
        {
            throw new InvalidOperationException($"{clip.File} is silent");
        }

        var gain = Math.Min(target / rms, Audio.FromDb(PeakCeilingDb) / peak);
        foreach (var ch in clip.Channels)
        {
            Audio.Scale(ch, gain);
        }

        return gain;
    }
}
