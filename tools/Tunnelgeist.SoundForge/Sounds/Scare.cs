using Tunnelgeist.SoundForge.Dsp;
using Tunnelgeist.SoundForge.Speech;

namespace Tunnelgeist.SoundForge.Sounds;

/// <summary>
/// The scare director's sounds, heard from a sound box somewhere down the storm drain at night: each
/// far off, dulled by the distance and drawn out by the tunnel's echo.
/// </summary>
public static class Scare
{
    /// <summary>What the whisper says; the subtitle shows the same words.</summary>
    public const string WhisperWords = "Come down here.";

    /// <summary>The whisper's pace, in espeak-ng's words a minute.</summary>
    public const int WhisperPace = 120;

    /// <summary>Something knocks on a pipe: one knock, a wait, then two more, and the iron rings on.</summary>
    public static Clip PipeKnock(string file)
    {
        var rng = Rng.For(file);
        var dry = Audio.Buffer(3.2);
        double[] knocks = [0.0, 1.05, 1.38];
        foreach (var at in knocks)
        {
            var modes = Modal.Modes(rng.Fork(), 310, Modal.Bar, 0.9, 0.6, 0.015);
            var ring = Modal.Strike(modes, 2.0, 0.0004);
            var hit = Fx.NoiseBurst(rng.Fork(), 0.03, 0.0003, 0.006, () => Biquad.BandPass(1800, 1.2));
            Audio.MixInto(ring, hit, 0, 0.5);
            Audio.MixInto(dry, ring, at, at == 0 ? 1.0 : 0.8);
        }

        return Far(file, dry, 0.5, 2.2);
    }

    /// <summary>A child hums a few notes of a lullaby, slowly, out of tune, and stops halfway through.</summary>
    public static Clip ChildHum(string file)
    {
        var rng = Rng.For(file);
        const double seconds = 4.2;
        // Pitch path of the tune: a falling minor phrase with a long last note cut off.
        double[] tune = [0, 392, 0.55, 392, 0.6, 349, 1.1, 349, 1.15, 330, 1.7, 330, 1.75, 294, 2.6, 294, 2.65, 330, 3.3, 330, 3.35, 262, 4.2, 250];
        var hum = Vocal.Render(new VocalShape
        {
            Seconds = seconds,
            Pitch = t => Env.Line(t, tune) * (1 + (0.012 * Math.Sin(t * 5.1))),
            Loudness = t => Env.Line(t, 0, 0, 0.15, 0.8, 1.7, 0.9, 2.6, 0.7, 3.6, 0.75, 4.2, 0),
            Vowel = _ => Formants.Lerp(Formants.U, Formants.Er, 0.2),
            TractScale = 0.72,
            Bandwidth = 2.6,
            Breath = 0.25,
            Jitter = 0.02,
            Shimmer = 0.1,
            Tilt = 600,
        }, rng.Fork());
        return Far(file, hum, 0.55, 2.4);
    }

    /// <summary>A long breath drawn in slowly, held, and let out, close to the ear.</summary>
    public static Clip LongBreath(string file)
    {
        var rng = Rng.For(file);
        var dry = Audio.Buffer(5.0);
        var inhale = Vocal.Render(new VocalShape
        {
            Seconds = 1.9,
            Pitch = _ => 140,
            Loudness = t => Env.Swell(t, 1.4, 0.4, 1.9) * 0.7,
            Voicing = _ => 0.03,
            Vowel = _ => Formants.Lerp(Formants.Ae, Formants.I, 0.4),
            TractScale = 1.1,
            Bandwidth = 2.8,
            Breath = 0.7,
        }, rng.Fork());
        var exhale = Vocal.Render(new VocalShape
        {
            Seconds = 2.5,
            Pitch = t => 110 - (15 * t / 2.5),
            Loudness = t => Env.Line(t, 0, 0, 0.15, 1, 1.6, 0.6, 2.5, 0),
            Voicing = t => 0.18 * Math.Exp(-t / 0.6),
            Vowel = _ => Formants.Lerp(Formants.Uh, Formants.O, 0.5),
            TractScale = 1.15,
            Bandwidth = 2.4,
            Breath = 0.75,
            Roughness = 0.2,
        }, rng.Fork());
        Audio.MixInto(dry, inhale, 0.05);
        Audio.MixInto(dry, exhale, 2.35);
        return Far(file, dry, 0.35, 1.6, lowPass: 5000);
    }

    /// <summary>Something heavy is dragged over the concrete in three pulls: grit grinding, a scrape, a thud where it is let go.</summary>
    public static Clip HeavyDrag(string file)
    {
        var rng = Rng.For(file);
        const double seconds = 4.6;
        (double From, double To)[] pulls = [(0.1, 1.2), (1.7, 2.6), (3.1, 3.9)];
        double pulling(double t)
        {
            foreach (var (from, to) in pulls)
            {
                if (t >= from && t <= to)
                {
                    return Env.Swell(t - from, 0.12, 0.2, to - from) * (0.8 + (0.2 * Math.Sin(t * 31)));
                }
            }

            return 0;
        }

        var grind = Fx.NoiseBurst(rng.Fork(), seconds, 0.001, 1000, () => Biquad.BandPass(420, 0.8), pulling);
        var grit = Fx.Crackle(rng.Fork(), seconds, 900, pulling);
        var scrape = Fx.Sweep(rng.Fork(), seconds, 1400, 900, 6, t => pulling(t) * 0.4);
        var dry = Audio.Add(grind, Audio.Scale(grit, 0.5), scrape);
        Audio.MixInto(dry, Fx.Thump(90, 45, 0.05, 0.18), 4.0, 0.9);
        return Far(file, dry, 0.5, 2.0);
    }

    /// <summary>Laughter far down the tunnel: a child's giggle that breaks into a longer laugh and dies away.</summary>
    public static Clip DistantLaughter(string file)
    {
        var rng = Rng.For(file);
        const double seconds = 2.8;
        const double rate = 5.2;
        var laugh = Vocal.Render(new VocalShape
        {
            Seconds = seconds,
            Pitch = t => 460 - (120 * t / seconds) + (40 * Math.Sin(t * rate * Audio.Tau)),
            // Each "ha" a puff; the run of them fades as the breath runs out.
            Loudness = t => Math.Pow(Math.Max(0, Math.Sin(t * rate * Math.PI)), 2) * Env.Line(t, 0, 0, 0.1, 1, 1.6, 0.9, seconds, 0),
            Voicing = t => 0.55 + (0.35 * Math.Max(0, Math.Sin(t * rate * Math.PI))),
            Vowel = _ => Formants.Lerp(Formants.A, Formants.Ae, 0.3),
            TractScale = 0.75,
            Bandwidth = 1.8,
            Breath = 0.4,
            Jitter = 0.04,
            Tilt = 1400,
        }, rng.Fork());
        return Far(file, laugh, 0.65, 2.6, lowPass: 2600);
    }

    /// <summary>A whisper of words, breath more than voice, from just behind the player's shoulder.</summary>
    public static Clip Whisper(string file)
    {
        var scratch = Directory.CreateTempSubdirectory("soundforge-whisper-");
        try
        {
            var words = new Speaker("whisper", SpeechEngine.Espeak, "en+whisper", WhisperPace / (double)Speaker.EspeakPace, Speaker.Zevod.Throat, Pitch: 30).Say(WhisperWords, scratch.FullName);
            // Two takes of the same breath, one a little slower, so it sounds like more than one mouth.
            var slow = Audio.Resample(words, 1.04);
            var both = new float[slow.Length];
            Audio.MixInto(both, words, 0, 0.8);
            Audio.MixInto(both, slow, 0.02, 0.5);
            Biquad.HighPass(300).Run(both);
            return Far(file, both, 0.3, 1.8, lowPass: 7000);
        }
        finally
        {
            scratch.Delete(recursive: true);
        }
    }

    /// <summary>Dulled by the distance (a low pass) and given the tunnel's echo.</summary>
    private static Clip Far(string file, float[] dry, double wet, double tail, double lowPass = 3500)
    {
        Biquad.LowPass(lowPass).Run(dry);
        return Clip.Mono(file, Kind.Effect, Fx.InSpace(Audio.EdgeFades(dry, 0.002, 0.05), Space.Tunnel, wet, tail));
    }
}
