using Tunnelgeist.SoundForge.Dsp;

namespace Tunnelgeist.SoundForge.Sounds;

/// <summary>The cats' meows, the loose junk's knocks and Viz's hum and whimper.</summary>
public static class Creatures
{
    /// <summary>A cat's tract is far shorter than a person's: its formants sit well above a woman's.</summary>
    private const double CatTract = 1.7;

    /// <summary>A small girl's tract, above a woman's.</summary>
    private const double ChildTract = 1.35;

    /// <summary>How long Viz's hum takes before it comes round again.</summary>
    public const double HumLoopSeconds = 6.0;

    /// <summary>The overlap laid from the hum's end back over its start, so that the loop has no seam.</summary>
    private const double HumOverlap = 0.5;

    /// <summary>Viz hums far under the other effects: she is heard only close by.</summary>
    private const double HumLevel = -30;

    private const double WhimperLevel = -24;

    /// <summary>Length, pitch path (time, Hz pairs) and vowel glide of each meow.</summary>
    private static readonly (double Seconds, double[] Pitch, double OpenAt)[] Meows =
    [
        // A plain, questioning meow that rises and falls.
        (0.65, [0, 560, 0.18, 720, 0.42, 640, 0.65, 480], 0.22),
        // A high, thin plea that climbs at its end.
        (0.55, [0, 820, 0.2, 900, 0.4, 860, 0.55, 980], 0.15),
        // A long, low, complaining mrrow that sinks.
        (0.85, [0, 420, 0.12, 520, 0.45, 470, 0.85, 330], 0.35),
    ];

    /// <summary>A cat meows: the mouth opens from "m-ee" to "aa" and closes on "ow".</summary>
    public static Clip Meow(string file, int which)
    {
        var rng = Rng.For(file);
        var (seconds, pitch, openAt) = Meows[which];
        var cry = Vocal.Render(new VocalShape
        {
            Seconds = seconds,
            Pitch = t => Env.Line(t, pitch) * (1 + (0.01 * Math.Sin(t * 31))),
            Loudness = t => Env.Line(t, 0, 0, 0.04, 0.6, openAt, 1, seconds * 0.8, 0.7, seconds, 0),
            Vowel = Formants.Path((0, Formants.I), (openAt, Formants.A), (seconds * 0.75, Formants.Uh), (seconds, Formants.U)),
            TractScale = CatTract,
            Bandwidth = 1.4,
            Breath = 0.12,
            Jitter = 0.015,
            Shimmer = 0.08,
            Tilt = 1400,
        }, rng.Fork());
        return Clip.Mono(file, Kind.Effect, Fx.InSpace(Audio.EdgeFades(cry, 0.004, 0.03), Space.Tunnel, 0.15, 0.5));
    }

    /// <summary>A loose piece of iron hits something: a short clank that rings for a moment.</summary>
    public static Clip Clank(string file)
    {
        var rng = Rng.For(file);
        var dry = Audio.Buffer(0.35);
        var modes = Modal.Modes(rng.Fork(), 640, Modal.Plate, 0.09, 0.7, 0.025);
        Audio.MixInto(dry, Modal.Strike(modes, 0.35, 0.0003), 0, 0.7);
        var hit = Fx.NoiseBurst(rng.Fork(), 0.03, 0.0003, 0.005, () => Biquad.BandPass(3000, 1.1));
        Audio.MixInto(dry, hit, 0, 0.6);
        Audio.MixInto(dry, Fx.Click(rng.Fork(), 1900, 0.02), 0.045, 0.3);
        return Clip.Mono(file, Kind.Effect, Fx.InSpace(Audio.EdgeFades(dry, 0.001, 0.04), Space.Tunnel, 0.2, 0.4));
    }

    /// <summary>A loose board or crate hits something: a hollow wooden knock.</summary>
    public static Clip WoodKnock(string file)
    {
        var rng = Rng.For(file);
        var dry = Audio.Buffer(0.3);
        Audio.MixInto(dry, Fx.Wood(rng.Fork(), 190, 0.07, 0.3), 0, 0.9);
        Audio.MixInto(dry, Fx.Thump(140, 90, 0.01, 0.04, 0.3), 0, 0.4);
        return Clip.Mono(file, Kind.Effect, Fx.InSpace(Audio.EdgeFades(dry, 0.001, 0.04), Space.Tunnel, 0.2, 0.4));
    }

    /// <summary>
    /// Viz hums to herself, soft and breathy, a wandering little tune; its last note runs into its first,
    /// so that it loops without a seam.
    /// </summary>
    public static Clip VizHum(string file)
    {
        var rng = Rng.For(file);
        const double seconds = HumLoopSeconds + HumOverlap;
        // A rising and falling phrase that ends on the note it starts with, then starts again.
        double[] tune = [0, 440, 0.7, 440, 0.8, 494, 1.4, 494, 1.5, 523, 2.3, 523, 2.4, 494, 2.9, 494, 3.0, 440,
            3.8, 440, 3.9, 392, 4.6, 392, 4.7, 415, 5.3, 415, 5.4, 440, seconds, 440];
        var hum = Vocal.Render(new VocalShape
        {
            Seconds = seconds,
            Pitch = t => Env.Line(t, tune) * (1 + (0.01 * Math.Sin(t * 4.7))),
            // A breath at 5.2 s, then the hum swells again; the start and the overlapped end sound the same.
            Loudness = t => Env.Line(t, 0, 0.7, 1.2, 0.8, 2.6, 0.9, 4.2, 0.75, 5.1, 0.35, 5.4, 0.55, 6.0, 0.7, seconds, 0.7),
            Vowel = _ => Formants.Lerp(Formants.U, Formants.Er, 0.3),
            TractScale = ChildTract,
            Bandwidth = 2.2,
            Breath = 0.45,
            Jitter = 0.015,
            Shimmer = 0.08,
            Tilt = 700,
        }, rng.Fork());
        Biquad.LowPass(3200).Run(hum);
        var loop = Wrap(hum, Audio.Samples(HumLoopSeconds));
        return new Clip { File = file, Kind = Kind.Effect, Channels = [loop], Loop = true, Level = HumLevel };
    }

    /// <summary>Viz cowers: a frightened whimper, two shaky breaths out that crack and fall.</summary>
    public static Clip VizWhimper(string file)
    {
        var rng = Rng.For(file);
        const double seconds = 1.5;
        var cry = Vocal.Render(new VocalShape
        {
            Seconds = seconds,
            Pitch = t => Env.Line(t, 0, 470, 0.25, 560, 0.6, 420, 0.7, 520, 1.1, 440, seconds, 360) * (1 + (0.03 * Math.Sin(t * 38))),
            Loudness = t => Env.Line(t, 0, 0, 0.06, 0.9, 0.55, 0.5, 0.65, 0.15, 0.75, 0.8, 1.2, 0.4, seconds, 0),
            Voicing = t => Env.Line(t, 0, 0.5, 0.2, 0.85, 0.6, 0.3, 0.75, 0.8, seconds, 0.2),
            Vowel = Formants.Path((0, Formants.U), (0.3, Formants.Uh), (0.7, Formants.U), (1.0, Formants.Uh), (seconds, Formants.Breath)),
            TractScale = ChildTract,
            Bandwidth = 1.8,
            Breath = 0.4,
            Jitter = 0.03,
            Shimmer = 0.15,
            Roughness = 0.1,
            Tilt = 900,
        }, rng.Fork());
        return Clip.Mono(file, Kind.Effect, Fx.InSpace(Audio.EdgeFades(cry, 0.005, 0.05), Space.Tunnel, 0.15, 0.5), WhimperLevel);
    }

    /// <summary>Folds what runs past <paramref name="length"/> back over the start with a crossfade.</summary>
    private static float[] Wrap(float[] sound, int length)
    {
        var loop = sound[..length];
        var overlap = sound.Length - length;
        for (var i = 0; i < overlap; i++)
        {
            var fadeIn = i / (double)overlap;
            loop[i] = (float)((loop[i] * fadeIn) + (sound[length + i] * (1 - fadeIn)));
        }

        return loop;
    }
}
