using Tunnelgeist.SoundForge.Dsp;

namespace Tunnelgeist.SoundForge.Sounds;

/// <summary>The music tracks, each a seamless loop of dark ambient.</summary>
public static class Music
{
    // Notes (Hz).
    private const double A0 = 27.5, D1 = 36.71, E1 = 41.2, F1 = 43.65, A1 = 55.0;
    private const double D2 = 73.42, Eb2 = 77.78, E2 = 82.41, F2 = 87.31, A2 = 110.0, Bb2 = 116.54;
    private const double C3 = 130.81, D3 = 146.83, Eb3 = 155.56, F3 = 174.61, Ab3 = 207.65, A3 = 220.0, Bb3 = 233.08;
    private const double C4 = 261.63, Cs4 = 277.18, D4 = 293.66, E4 = 329.63, F4 = 349.23, G4 = 392.0, A4 = 440.0;
    private const double D5 = 587.33, E5 = 659.26, F5 = 698.46;

    /// <summary>Music 0: the tunnel mouth at night, under the title and the story.</summary>
    public static Clip Title()
    {
        var k = new LoopKit(64, Rng.For("music/title"));
        Ambient.Drone(k, [D2, A2, D3], 320, 0.5, 0.32);
        Ambient.Pad(k, [D3, F3, A3, E4], 850, 0.16);
        Ambient.SubSwells(k, D1, 4, 0.35);
        Ambient.Water(k, 480, 0.05, 0.3);
        Drips(k, 12, 0.09);
        for (var i = 0; i < 5; i++)
        {
            k.Place(Ambient.MetalHit(k.Rng, k.Rng.Range(90, 170), k.Rng.Range(2.5, 4.5), 0.7), (i * 12.8) + k.Rng.Range(2, 9), 0.22, k.Rng.Range(-0.8, 0.8));
        }

        // A far bell motif, heard twice per loop, the second time answered a step lower.
        double[] motif = [D5, F5, E5, A4];
        double[] answer = [D5, E5, C4 * 2, A4];
        for (var pass = 0; pass < 2; pass++)
        {
            var notes = pass == 0 ? motif : answer;
            for (var i = 0; i < notes.Length; i++)
            {
                k.Place(Ambient.Bell(k.Rng, notes[i], 6, 0.9), 6 + (pass * 32) + (i * 4.3), 0.06, (i % 2 == 0) ? -0.35 : 0.35);
            }
        }

        k.Reverberate(Space.Hall, 0.55);
        k.Filter(() => Biquad.LowPass(6500));
        k.Filter(() => Biquad.HighPass(24));
        k.StartAtQuietest();
        return Clip.Stereo("music/title.ogg", Kind.Music, k.L, k.R, loop: true);
    }

    /// <summary>Music 1: the sewer itself — water, drips, groaning metal, a low drone.</summary>
    public static Clip Sewer()
    {
        var k = new LoopKit(80, Rng.For("music/sewer"));
        Ambient.Drone(k, [A1, E2, A2], 230, 0.6, 0.34, 0.09);
        Ambient.Pad(k, [A2, C3, Eb3], 520, 0.07, 2, 0.25, 0.85);
        Ambient.SubSwells(k, E1, 5, 0.3);
        Ambient.Water(k, 620, 0.22, 0.6);
        Drips(k, 34, 0.12);
        for (var i = 0; i < 3; i++)
        {
            k.Place(Ambient.MetalGroan(k.Rng, k.Rng.Range(110, 240), k.Rng.Range(4, 7)), (i * 26.7) + k.Rng.Range(3, 14), 0.5, k.Rng.Range(-0.7, 0.7));
        }

        for (var i = 0; i < 4; i++)
        {
            k.Place(Ambient.MetalHit(k.Rng, k.Rng.Range(70, 140), k.Rng.Range(3, 5), 0.85), (i * 20) + k.Rng.Range(5, 16), 0.25, k.Rng.Range(-0.9, 0.9));
        }

        for (var i = 0; i < 3; i++)
        {
            k.Place(Ambient.Rumble(k.Rng, k.Rng.Range(6, 10)), (i * 26.7) + k.Rng.Range(10, 20), 0.6, k.Rng.Range(-0.3, 0.3));
        }

        k.Reverberate(Space.Tunnel, 0.5);
        k.Filter(() => Biquad.LowPass(7000));
        k.Filter(() => Biquad.HighPass(22));
        k.StartAtQuietest();
        return Clip.Stereo("music/sewer.ogg", Kind.Music, k.L, k.R, loop: true);
    }

    /// <summary>Music 2: the gun shop — warmer chords, a clock and a humming lamp, still uneasy.</summary>
    public static Clip GunShop()
    {
        var k = new LoopKit(64, Rng.For("music/gunshop"));
        Ambient.Drone(k, [F1 * 2, F2 * 1.5], 260, 0.3, 0.22, 0.07);
        Ambient.SubSwells(k, F1, 4, 0.22);

        // Soft electric-piano chords, one every four seconds; the last chord of each line leans on a flat ninth.
        double[][] chords =
        [
            [F3, A3, C4, E4], [D3, F3, A3, C4], [Bb2, D3, F3, A3], [A2, Cs4, E4, Bb3],
            [F3, A3, C4, E4], [D3, F3, A3, E4], [Bb2, F3, A3, D4], [A2, Cs4, G4, Bb3],
        ];
        for (var bar = 0; bar < 16; bar++)
        {
            var chord = chords[bar % chords.Length];
            for (var n = 0; n < chord.Length; n++)
            {
                var at = (bar * 4.0) + (n * 0.045) + k.Rng.Range(0, 0.02);
                k.Place(ElectricPiano(k.Rng, chord[n], 4.5), at, 0.11, -0.45 + (0.3 * n));
            }
        }

        // A shop clock: tick and tock each second, quiet and dry.
        for (var s = 0; s < 64; s++)
        {
            k.Place(Tick(k.Rng, s % 2 == 0 ? 2400 : 1900), s + 0.5, 0.05, 0.55);
        }

        // The buzz of an old lamp: mains hum and its harmonics, wavering.
        var hum = k.Tune(60);
        var osc = new Osc();
        var osc2 = new Osc();
        var osc3 = new Osc();
        var waver = k.Drift(3, 8);
        k.Layer((_, t) =>
        {
            var v = (osc.Sine(hum) * 0.5) + (osc2.Sine(hum * 2) * 0.3) + (osc3.Square(hum * 3) * 0.05);
            v *= 0.75 + (0.25 * waver(t));
            return ((float)(v * 0.6), (float)(v * 0.4));
        }, 0.03);

        // Something in the tunnel behind the back door, now and then.
        for (var i = 0; i < 2; i++)
        {
            k.Place(Ambient.MetalHit(k.Rng, k.Rng.Range(80, 120), 3.5, 0.95), 20 + (i * 30) + k.Rng.Range(0, 6), 0.12, -0.8);
        }

        k.Reverberate(Space.Shop, 0.35);
        k.Filter(() => Biquad.LowPass(5200));
        k.Filter(() => Biquad.HighPass(28));
        k.StartAtQuietest();
        return Clip.Stereo("music/gunshop.ogg", Kind.Music, k.L, k.R, loop: true);
    }

    /// <summary>Music 6: the demon approaches — a slow pulse under dissonant drones and scraping metal.</summary>
    public static Clip Danger()
    {
        var k = new LoopKit(64, Rng.For("music/danger"));
        Ambient.Drone(k, [D2, Eb2, A2], 380, 0.6, 0.3, 0.15, 1.4);
        Ambient.SubSwells(k, D1, 8, 0.3);

        // A tremolo cluster high above, swelling four times a loop.
        double[] cluster = [D4, Eb3 * 2, Ab3 * 2];
        var fs = cluster.Select(k.Tune).ToArray();
        var oscs = fs.Select(_ => new Osc(k.Rng.Next())).ToArray();
        var lp = new Svf(1800, 0.7);
        var seconds = k.Seconds;
        k.Layer((_, t) =>
        {
            double v = 0;
            foreach (var (o, f) in oscs.Zip(fs))
            {
                v += o.Saw(f);
            }

            lp.Process(v / 3);
            var trem = 0.6 + (0.4 * Math.Sin(Audio.Tau * 448 * t / seconds));
            var swell = Math.Pow(0.5 - (0.5 * Math.Cos(Audio.Tau * 4 * t / seconds)), 2);
            var y = lp.Low * trem * swell;
            return ((float)(y * 0.8), (float)(y * 1.0));
        }, 0.08);

        // The pulse: fifty low beats a loop, every fourth heavier.
        for (var b = 0; b < 50; b++)
        {
            var at = (b * 1.28) + 0.64;
            k.Place(PulseBeat(k.Rng, b % 4 == 0), at, b % 4 == 0 ? 0.75 : 0.5, 0);
        }

        for (var i = 0; i < 4; i++)
        {
            k.Place(Ambient.MetalGroan(k.Rng, k.Rng.Range(150, 320), k.Rng.Range(3, 5)), (i * 16) + k.Rng.Range(2, 9), 0.45, k.Rng.Range(-0.8, 0.8));
        }

        for (var i = 0; i < 2; i++)
        {
            k.Place(Ambient.Rumble(k.Rng, 8, 70), (i * 32) + 12, 0.7, 0);
        }

        k.Reverberate(Space.Hall, 0.42);
        k.Filter(() => Biquad.LowPass(7000));
        k.Filter(() => Biquad.HighPass(24));
        k.StartAtQuietest();
        return Clip.Stereo("music/danger.ogg", Kind.Music, k.L, k.R, loop: true);
    }

    /// <summary>Music 7: the ghost dimension — the tunnel inside out, detuned, reversed, red-black.</summary>
    public static Clip GhostDimension()
    {
        var k = new LoopKit(72, Rng.For("music/ghost"));
        Ambient.Drone(k, [D2, Ab3 / 2, D3], 260, 0.7, 0.3, 0.6, 1.2);
        Ambient.Pad(k, [D3, F3, Ab3, C4], 700, 0.16, 4, 1.6, 0.9);
        Ambient.SubSwells(k, D1, 6, 0.4);

        // Reversed strikes: metal rung in a huge space and played backwards, so it swells into nothing.
        for (var i = 0; i < 9; i++)
        {
            var hit = Ambient.MetalHit(k.Rng, k.Rng.Range(60, 220), k.Rng.Range(2, 4), 0.5);
            var wet = Reverb.Mono(hit, Space.Hall, 1.4, 4);
            var rev = Audio.EdgeFades(Audio.Reverse(wet), 0.05, 0.03);
            k.Place(rev, (i * 8) + k.Rng.Range(0, 5), 0.22, k.Rng.Range(-0.9, 0.9));
        }

        // A wordless moan, cut into grains and scattered, many reversed and pitched down.
        var moan = Vocal.Render(new VocalShape
        {
            Seconds = 6,
            Pitch = t => 196 + (18 * Math.Sin(t * 1.7)) + (6 * Math.Sin(t * 5.3)),
            Loudness = t => Env.Swell(t, 1.5, 2.5, 6),
            Vowel = Formants.Path((0, Formants.U), (2.5, Formants.O), (4.5, Formants.A), (6, Formants.U)),
            TractScale = 1.1,
            Breath = 0.25,
            Jitter = 0.02,
        }, k.Rng.Fork());
        Ambient.Grains(k, moan, 70, 0.25, 1.2, 0.25, 0.6, [0.5, 0.75, 1.0, 0.667]);

        // Reversed bells, far apart.
        double[] bells = [D5, Ab3 * 2, C4 * 2, F4];
        for (var i = 0; i < bells.Length; i++)
        {
            var bell = Reverb.Mono(Ambient.Bell(k.Rng, bells[i], 5, 1.5), Space.Hall, 1.0, 3);
            k.Place(Audio.EdgeFades(Audio.Reverse(bell), 0.05, 0.02), 9 + (i * 18), 0.08, i % 2 == 0 ? 0.6 : -0.6);
        }

        for (var i = 0; i < 3; i++)
        {
            k.Place(Ambient.Rumble(k.Rng, 9, 60), (i * 24) + k.Rng.Range(0, 10), 0.7, 0);
        }

        k.Reverberate(Space.Hall, 0.7);
        k.Filter(() => Biquad.LowPass(5000));
        k.Filter(() => Biquad.HighPass(22));
        k.StartAtQuietest();
        return Clip.Stereo("music/ghost_dimension.ogg", Kind.Music, k.L, k.R, loop: true);
    }

    private static void Drips(LoopKit k, int count, double gain)
    {
        for (var i = 0; i < count; i++)
        {
            k.Place(Ambient.Drip(k.Rng), k.Rng.Range(0, k.Seconds), gain * k.Rng.Range(0.4, 1.0), k.Rng.Range(-0.9, 0.9));
        }
    }

    /// <summary>A soft electric-piano note: FM with a quickly fading bark and a long, round body.</summary>
    private static float[] ElectricPiano(Rng rng, double freq, double seconds)
    {
        var b = Audio.Buffer(seconds);
        var detune = 1 + (rng.Bipolar() * 0.001);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (double)Audio.Rate;
            var index = (0.4 * Math.Exp(-t / 0.15)) + 0.05;
            var mod = Math.Sin(Audio.Tau * freq * t) * index;
            var tone = Math.Sin((Audio.Tau * freq * detune * t) + mod) + (0.12 * Math.Sin(Audio.Tau * freq * 2 * t));
            b[i] = (float)(tone * Env.Perc(t, 0.006, 1.3) * Env.Swell(t, 0.001, 0.4, seconds));
        }

        return b;
    }

    private static float[] Tick(Rng rng, double freq)
    {
        var modes = Modal.Modes(rng, freq, [1.0, 1.7, 2.9], 0.012, 0.7);
        return Modal.Strike(modes, 0.06);
    }

    /// <summary>One low pulse of the danger track: a soft drum with a falling pitch.</summary>
    private static float[] PulseBeat(Rng rng, bool accent)
    {
        var b = Audio.Buffer(1.0);
        double phase = 0;
        var lp = Biquad.LowPass(400);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (double)Audio.Rate;
            var f = 38 + (30 * Math.Exp(-t / 0.05));
            phase += f / Audio.Rate;
            var body = Math.Sin(Audio.Tau * phase) * Env.Perc(t, 0.004, accent ? 0.35 : 0.25);
            var skin = lp.Process(rng.Bipolar()) * Env.Perc(t, 0.001, 0.03) * 0.5;
            b[i] = (float)(body + skin);
        }

        return Audio.EdgeFades(b, 0.001, 0.2);
    }
}
