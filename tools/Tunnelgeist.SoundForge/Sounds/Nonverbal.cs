/*
 * Synthesises wordless voice sounds as mono sample buffers, with a Throat supplying the pitch,
 * tract scale and breathiness that set one character apart from another. Scream and Pain each
 * describe one utterance as a VocalShape, whose curves are functions of time in seconds, render
 * it, overdrive it and fade its edges. Breathing instead renders many short breaths and mixes them
 * along one timeline. Randomness comes from the caller's Rng, so its state on entry shapes the
 * result.
 */
using Tunnelgeist.SoundForge.Dsp;

namespace Tunnelgeist.SoundForge.Sounds;

/// <summary>A player character's throat: what the sounds without words are made from.</summary>
public sealed record Throat(double Pitch, double Tract, double Breathiness);

/// <summary>Screams, cries of pain and panting, in each character's own throat.</summary>
public static class Nonverbal
{
    /// <summary>A short startled scream: the pitch jumps up and breaks, all within half a second.</summary>
    public static float[] Scream(Throat throat, Rng rng)
    {
        const double duration = 0.44;
        // The pitch curve scales this peak: a throat at 200 Hz gives 580, so the scream starts
        // near 406 Hz, leaps to 609 within 0.05 s and sags to 464 at the end.
        var peak = throat.Pitch * 2.9;
        var voice = Vocal.Render(new VocalShape
        {
            Seconds = duration,
            Pitch = t => peak * Env.Line(t, 0, 0.7, 0.05, 1.05, 0.25, 1.0, duration, 0.8),
            Loudness = t => Env.Line(t, 0, 0, 0.02, 1, 0.3, 0.8, duration, 0),
            Vowel = Formants.Path((0, Formants.Ae), (0.12, Formants.A), (duration, Formants.Uh)),
            TractScale = throat.Tract * 1.05,
            Bandwidth = 1.4,
            Roughness = 0.25,
            Breath = 0.2 + throat.Breathiness,
            Jitter = 0.03,
            Shimmer = 0.1,
            Tilt = 2200,
        }, rng);
        // The fades come after the drive, so the distortion cannot reshape the ramps at the edges.
        return Audio.EdgeFades(Audio.Drive(voice, 1.5), 0.003, 0.04);
    }

    /// <summary>Cries of pain, three kinds: a clipped "ugh", a sharp "ah", a strained groan; each under half a second.</summary>
    public static float[] Pain(Throat throat, int kind, Rng rng)
    {
        // Any kind other than 0 or 1 gives the groan. The last time in each curve repeats that
        // shape's Seconds, so a change of length has to be made in the curves too, or loudness no
        // longer reaches zero at the end.
        var shape = kind switch
        {
            0 => new VocalShape
            {
                Seconds = 0.32,
                Pitch = t => throat.Pitch * 1.5 * Env.Line(t, 0, 1.1, 0.08, 1.0, 0.32, 0.7),
                Loudness = t => Env.Line(t, 0, 0, 0.015, 1, 0.2, 0.6, 0.32, 0),
                Vowel = Formants.Path((0, Formants.Uh), (0.32, Formants.Er)),
                TractScale = throat.Tract,
                Roughness = 0.3,
                Breath = 0.15 + throat.Breathiness,
                Tilt = 1200,
            },
            1 => new VocalShape
            {
                Seconds = 0.38,
                Pitch = t => throat.Pitch * 2.2 * Env.Line(t, 0, 0.9, 0.04, 1.1, 0.38, 0.75),
                Loudness = t => Env.Line(t, 0, 0, 0.01, 1, 0.15, 0.75, 0.38, 0),
                Vowel = Formants.Path((0, Formants.A), (0.38, Formants.Uh)),
                TractScale = throat.Tract,
                Roughness = 0.2,
                Breath = 0.15 + throat.Breathiness,
                Tilt = 1800,
            },
            _ => new VocalShape
            {
                Seconds = 0.45,
                Pitch = t => throat.Pitch * 1.3 * Env.Line(t, 0, 0.95, 0.2, 1.05, 0.45, 0.8),
                Loudness = t => Env.Line(t, 0, 0, 0.04, 0.9, 0.3, 1, 0.45, 0),
                Vowel = Formants.Path((0, Formants.Er), (0.25, Formants.Uh), (0.45, Formants.U)),
                TractScale = throat.Tract,
                Roughness = 0.45,
                Rattle = 0.3,
                Breath = 0.25 + throat.Breathiness,
                Tilt = 1000,
            },
        };
        return Audio.EdgeFades(Audio.Drive(Vocal.Render(shape, rng), 1.3), 0.003, 0.04);
    }

    /// <summary>Out of breath after a run: panting that slowly calms, in and out through the mouth.</summary>
    public static float[] Breathing(Throat throat, Rng rng)
    {
        const double duration = 3.4;
        var output = Audio.Buffer(duration);
        var t0 = 0.05;
        var cycle = 0;
        // Leaves at least half a second for the last breath. Without the random term, breaths
        // start at 0.05, 0.57, 1.14, 1.75 and 2.41 s; the next would fall at 3.12, past the 2.9
        // limit, so five are made.
        while (t0 < duration - 0.5)
        {
            // Runs from 0 to 4/6 over the five breaths, so loudness drops from 1.0 to about 0.77
            // while breaths and gaps lengthen.
            var calm = cycle / 6.0;
            var inhale = 0.2 + (0.08 * calm);
            var exhale = 0.26 + (0.1 * calm);
            var gap = 0.03 + (0.05 * calm);
            var loud = 1.0 - (0.35 * calm);
            // Almost unvoiced, so it is heard as air. Breath is fixed here and in the exhale, so
            // Breathiness does not affect panting.
            var breathIn = Vocal.Render(new VocalShape
            {
                Seconds = inhale,
                Pitch = _ => throat.Pitch * 1.3,
                Loudness = t => Env.Swell(t, inhale * 0.5, inhale * 0.4, inhale) * loud * 0.7,
                Voicing = _ => 0.04,
                Vowel = _ => Formants.Lerp(Formants.Ae, Formants.I, 0.3),
                TractScale = throat.Tract,
                Bandwidth = 2.5,
                Breath = 0.6,
            }, rng.Fork());
            // A trace of voice at the onset dies away within the exhale: 0.22 falls to about 0.016
            // after 0.26 s.
            var breathOut = Vocal.Render(new VocalShape
            {
                Seconds = exhale,
                Pitch = t => throat.Pitch * (1.1 - (0.2 * t / exhale)),
                Loudness = t => Env.Line(t, 0, 0, 0.03, 1, exhale, 0) * loud,
                Voicing = t => 0.22 * Math.Exp(-t / 0.1),
                Vowel = _ => Formants.Lerp(Formants.Uh, Formants.A, 0.4),
                TractScale = throat.Tract,
                Bandwidth = 2.2,
                Breath = 0.7,
            }, rng.Fork());
            Audio.MixInto(output, breathIn, t0, 1.0);
            Audio.MixInto(output, breathOut, t0 + inhale + gap, 1.0);
            // Two gaps are counted, one between inhale and exhale and one before the next inhale;
            // the random extra keeps the rhythm uneven.
            t0 += inhale + gap + exhale + gap + (rng.Next() * 0.03);
            cycle++;
        }

        return Audio.EdgeFades(output, 0.005, 0.1);
    }
}
