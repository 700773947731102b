using Tunnelgeist.SoundForge.Dsp;

namespace Tunnelgeist.SoundForge.Sounds;

/// <summary>
/// The demon face's three screams: a torn shriek over a bellow too deep for any throat, the two
/// pulling apart in pitch, driven hard and left ringing in the tunnel.
/// </summary>
public static class Demon
{
    /// <summary>How each scream goes: its length, the shriek's pitch path and vowels, the bellow's pitch, the rattle.</summary>
    private static readonly (double Seconds, double[] Shriek, Formants From, Formants To, double Bellow, double Rattle)[] Shapes =
    [
        // A shriek that climbs, holds and breaks off.
        (2.0, [0, 380, 0.35, 610, 1.4, 560, 2.0, 300], Formants.A, Formants.Ae, 62, 0.35),
        // A bellow that bursts into a shriek at its height.
        (2.3, [0, 210, 0.6, 330, 0.9, 680, 2.3, 420], Formants.O, Formants.A, 55, 0.5),
        // A stuttering scream, chopped by the throat's rattle.
        (1.7, [0, 520, 0.5, 470, 1.1, 590, 1.7, 260], Formants.Ae, Formants.Uh, 70, 0.85),
    ];

    public static Clip Scream(string file, int variant)
    {
        var rng = Rng.For(file);
        var s = Shapes[variant];
        var dry = Audio.Buffer(s.Seconds);
        double shriekPitch(double t) => Env.Line(t, s.Shriek);
        foreach (var detune in new[] { 1.0, 1.013 })
        {
            var shriek = Vocal.Render(new VocalShape
            {
                Seconds = s.Seconds,
                Pitch = t => shriekPitch(t) * detune,
                Loudness = t => Env.Line(t, 0, 0, 0.08, 1, s.Seconds * 0.7, 0.85, s.Seconds, 0),
                Vowel = Formants.Path((0, s.From), (s.Seconds * 0.6, s.To), (s.Seconds, Formants.Uh)),
                TractScale = 0.9,
                Bandwidth = 2.2,
                Roughness = 0.7,
                Rattle = s.Rattle,
                RattleRate = 24 + (variant * 6),
                Breath = 0.45,
                Jitter = 0.07,
                Shimmer = 0.2,
                Tilt = 2400,
            }, rng.Fork());
            Audio.MixInto(dry, shriek, 0, 0.5);
        }

        var bellow = Vocal.Render(new VocalShape
        {
            Seconds = s.Seconds,
            Pitch = t => s.Bellow * Env.Line(t, 0, 1.1, s.Seconds * 0.5, 1.0, s.Seconds, 0.7),
            Loudness = t => Env.Swell(t, 0.05, s.Seconds * 0.5, s.Seconds),
            Vowel = Formants.Path((0, Formants.O), (s.Seconds, Formants.U)),
            TractScale = 0.55,
            Bandwidth = 1.8,
            Roughness = 0.6,
            Rattle = 0.7,
            RattleRate = 29,
            Breath = 0.4,
            Jitter = 0.06,
            Tilt = 700,
        }, rng.Fork());
        Audio.MixInto(dry, bellow, 0, 0.7);
        Audio.MixInto(dry, Fx.Sweep(rng, s.Seconds, 6000, 1500, 3, t => Env.Swell(t, 0.05, s.Seconds * 0.6, s.Seconds) * 0.25), 0, 0.5);
        return Clip.Mono(file, Kind.Effect, Fx.InSpace(Audio.Drive(dry, 3.2), Space.Tunnel, 0.4, 1.6));
    }
}
