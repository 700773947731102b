/*
 * Synthesises the sound layers in two ways. Methods that take a LoopKit add straight to its loop
 * through Layer or Place and return nothing; methods that take an Rng return a mono buffer, which
 * the caller mixes in, as Dangers.TitanRoar does with Rumble. Layer callbacks capture oscillators
 * and filters that carry state from one sample to the next, so they rely on running in sample
 * order. Random numbers are drawn in sequence from one generator, so adding or moving a draw
 * shifts what later draws receive.
 */
using Tunnelgeist.SoundForge.Dsp;

namespace Tunnelgeist.SoundForge.Sounds;

/// <summary>The layers the music tracks are made of: drones, pads, sub swells, water, drips, metal.</summary>
public static class Ambient
{
    /// <summary>Detuned saws through a slowly moving low pass: the bed under everything.</summary>
    public static void Drone(LoopKit k, double[] freqs, double cutoff, double cutoffDepth, double gain, double detune = 0.12, double q = 0.9)
    {
        var left = freqs.Select(f => k.Tune(f)).ToArray();
        // The detune is a fixed offset in Hz, so it weighs more on low notes: 0.12 is 0.3 % of 40
        // Hz but 0.03 % of 400 Hz.
        var right = freqs.Select(f => k.Tune(f + detune)).ToArray();
        var oscL = left.Select(_ => new Osc(k.Rng.Next())).ToArray();
        var oscR = right.Select(_ => new Osc(k.Rng.Next())).ToArray();
        var moveL = k.Drift(1, 3);
        var moveR = k.Drift(1, 3);
        var swell = k.Drift(1, 2);
        var fl = new Svf(cutoff, q);
        var fr = new Svf(cutoff, q);
        // Unrelated waves add up in power, so the sum grows with the root of their number; four
        // notes are scaled by 0.5. An empty freqs would give infinity here and NaN samples.
        var norm = 1.0 / Math.Sqrt(freqs.Length);
        k.Layer((j, t) =>
        {
            double l = 0, r = 0;
            for (var i = 0; i < left.Length; i++)
            {
                l += oscL[i].Saw(left[i]);
                r += oscR[i].Saw(right[i]);
            }

            // Filters are retuned on every 32nd sample to save work; sample 0 passes the test, so
            // they are set before they first run.
            if ((j & 31) == 0)
            {
                // With a cutoff of 400, a depth of 0.5 and a drift of 0.4 the filter sits at 480
                // Hz. Left and right drift apart, which widens the sound.
                fl.Set(cutoff * (1 + (cutoffDepth * moveL(t))), q);
                fr.Set(cutoff * (1 + (cutoffDepth * moveR(t))), q);
            }

            fl.Process(l * norm);
            fr.Process(r * norm);
            var a = 0.75 + (0.25 * swell(t));
            return ((float)(fl.Low * a), (float)(fr.Low * a));
        }, gain);
    }

    /// <summary>A chord of soft detuned saws, each note swelling on its own.</summary>
    public static void Pad(LoopKit k, double[] notes, double cutoff, double gain, int voices = 3, double spread = 0.35, double swellDepth = 0.6)
    {
        // Each note becomes a layer of its own at full gain, so a chord with more notes is louder.
        foreach (var note in notes)
        {
            // Offsets in Hz are centred on the note: three voices with a spread of 0.35 get -0.35,
            // 0 and 0.35.
            var fs = Enumerable.Range(0, voices).Select(v => k.Tune(note + ((v - ((voices - 1) / 2.0)) * spread))).ToArray();
            var osc = fs.Select(_ => new Osc(k.Rng.Next())).ToArray();
            // Three voices sit at -0.8, 0 and 0.8; a single voice is centred apart, as the formula
            // would divide zero by zero.
            var pans = fs.Select((_, v) => voices == 1 ? 0.0 : -0.8 + (1.6 * v / (voices - 1))).ToArray();
            var swell = k.Drift(1, 4);
            var tone = k.Drift(2, 5);
            var fl = new Svf(cutoff, 0.7);
            var fr = new Svf(cutoff, 0.7);
            k.Layer((j, t) =>
            {
                double l = 0, r = 0;
                for (var v = 0; v < fs.Length; v++)
                {
                    var s = osc[v].Saw(fs[v]);
                    // Maps pan -1..1 to a quarter turn. Cosine and sine squared add to 1, so a
                    // voice keeps its power wherever it sits; the centre gives 0.707 to each side.
                    var angle = (pans[v] + 1) * Math.PI / 4;
                    l += s * Math.Cos(angle);
                    r += s * Math.Sin(angle);
                }

                if ((j & 31) == 0)
                {
                    fl.Set(cutoff * (1 + (0.35 * tone(t))), 0.7);
                    fr.Set(cutoff * (1 + (0.35 * tone(t))), 0.7);
                }

                fl.Process(l);
                fr.Process(r);
                // At depth 0.6 a swell of 1 gives full level and -1 gives 0.4 to the power 1.5,
                // about 0.25. The floor at 0 matters for depths above 1, since a negative base
                // would give NaN.
                var a = Math.Pow(Math.Max(0, 1 - (swellDepth * (0.5 - (0.5 * swell(t))))), 1.5) / voices;
                return ((float)(fl.Low * a), (float)(fr.Low * a));
            }, gain);
        }
    }

    /// <summary>Sub-bass sines that rise and fall every few seconds.</summary>
    public static void SubSwells(LoopKit k, double freq, int swellsPerLoop, double gain)
    {
        var f = k.Tune(freq);
        var f2 = k.Tune(freq * 1.5);
        var osc = new Osc();
        var osc2 = new Osc();
        var seconds = k.Seconds;
        var phase = k.Rng.Next() * Audio.Tau;
        k.Layer((_, t) =>
        {
            // A whole number of swells per loop brings the sine back to its starting phase at the
            // end, so the level meets itself at the seam.
            var s = Math.Sin((Audio.Tau * swellsPerLoop * t / seconds) + phase);
            // The sine's negative half becomes silence, and the power narrows each swell: 0.5
            // drops to about 0.18.
            var a = Math.Pow(Math.Max(0, s), 2.5);
            var v = (osc.Sine(f) + (0.25 * osc2.Sine(f2))) * a;
            return ((float)v, (float)v);
        }, gain);
    }

    /// <summary>Running water: pink noise through moving band passes, with a low rumble under it.</summary>
    public static void Water(LoopKit k, double centre, double gain, double rumble = 0.5)
    {
        var nl = k.ColouredLoop(brown: false);
        var nr = k.ColouredLoop(brown: false);
        // Both channels share this one noise, so the rumble stays centred while the separate pink
        // loops spread the water.
        var low = k.ColouredLoop(brown: true);
        var moveL = k.Drift(6, 18, 4);
        var moveR = k.Drift(6, 18, 4);
        var level = k.Drift(3, 9, 3);
        var bl = new Svf(centre, 1.3);
        var br = new Svf(centre, 1.3);
        var bl2 = new Svf(centre * 2.3, 2.0);
        var br2 = new Svf(centre * 2.3, 2.0);
        var lp = new Svf(120, 0.7);
        k.Layer((j, t) =>
        {
            if ((j & 31) == 0)
            {
                bl.Set(centre * (1 + (0.45 * moveL(t))), 1.3);
                br.Set(centre * (1 + (0.45 * moveR(t))), 1.3);
                // The upper bands follow the opposite channel's drift, so the two bands on one
                // side don't move in step.
                bl2.Set(centre * 2.3 * (1 + (0.3 * moveR(t))), 2.0);
                br2.Set(centre * 2.3 * (1 + (0.3 * moveL(t))), 2.0);
            }

            bl.Process(nl[j]);
            br.Process(nr[j]);
            bl2.Process(nl[j]);
            br2.Process(nr[j]);
            lp.Process(low[j]);
            var a = 0.7 + (0.3 * level(t));
            var l = ((bl.Band + (0.5 * bl2.Band)) * a) + (rumble * lp.Low * 2);
            var r = ((br.Band + (0.5 * br2.Band)) * a) + (rumble * lp.Low * 2);
            return ((float)l, (float)r);
        }, gain);
    }

    /// <summary>One drop falling into water: a quick rising tone and a tick.</summary>
    public static float[] Drip(Rng rng)
    {
        var b = Audio.Buffer(0.25);
        var f0 = rng.Range(700, 1900);
        var rise = rng.Range(1.3, 2.2);
        var dur = rng.Range(0.015, 0.035);
        double phase = 0;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (double)Audio.Rate;
            var f = f0 * (1 + ((rise - 1) * Math.Min(1, t / dur)));
            // Phase is summed in cycles because the pitch moves; multiplying the current pitch by
            // t would bend the sweep. From 1000 Hz with a rise of 1.5 over 0.02 s, the tone passes
            // 1250 Hz at 0.01 s and holds 1500 from 0.02 s.
            phase += f / Audio.Rate;
            var env = Env.Perc(t, 0.001, rng.Range(0.02, 0.05) + 0.0);
            b[i] = (float)(Math.Sin(Audio.Tau * phase) * env);
        }

        var click = Audio.Buffer(0.004);
        for (var i = 0; i < click.Length; i++)
        {
            click[i] = rng.Bipolar() * (float)(1 - (i / (double)click.Length)) * 0.3f;
        }

        Audio.MixInto(b, click, 0);
        return b;
    }

    /// <summary>A far-off strike on an iron pipe or grate: inharmonic modes, dulled by distance.</summary>
    public static float[] MetalHit(Rng rng, double baseFreq, double decay, double distance = 0.5)
    {
        var ratios = rng.Next() < 0.5 ? Modal.Bar : Modal.Plate;
        var modes = Modal.Modes(rng, baseFreq, ratios, decay, 0.75, 0.015);
        var hit = Modal.Strike(modes, decay * 3.5, 0.002);
        // Distance 0 cuts at 4400 Hz, 0.5 at 2800 and 1 at 1200. Run filters the buffer in place.
        var lp = Biquad.LowPass(4000 * (1 - (0.8 * distance)) + 400);
        lp.Run(hit);
        return Audio.EdgeFades(hit, 0.001, 0.2);
    }

    /// <summary>A long groan of metal under stress: noise bowed through plate modes, swelling and fading.</summary>
    public static float[] MetalGroan(Rng rng, double baseFreq, double seconds)
    {
        var n = Audio.Samples(seconds);
        var excite = new float[n];
        var noise = new Noise(rng.Fork());
        var wobble = new Wander(rng.Fork(), 3);
        var grain = new Wander(rng.Fork(), 18);
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Audio.Rate;
            var env = Env.Swell(t, seconds * 0.4, seconds * 0.45, seconds) * (0.6 + (0.4 * wobble.Next()));
            // Negative grain values are floored, so the force rests at 0.5 and rises from there in
            // bursts.
            var stick = 0.5 + (0.5 * Math.Max(0, grain.Next()));
            excite[i] = (float)(noise.White() * env * stick);
        }

        var modes = Modal.Modes(rng, baseFreq, Modal.Plate, 1.5, 0.8, 0.02);
        var groan = Modal.Excite(excite, modes, 2.0);
        return Audio.EdgeFades(groan, 0.01, 0.5);
    }

    /// <summary>A distant rumble: brown noise, low-passed, swelling over a few seconds.</summary>
    public static float[] Rumble(Rng rng, double seconds, double cutoff = 90)
    {
        var n = Audio.Samples(seconds);
        var b = new float[n];
        var noise = new Noise(rng.Fork());
        var lp = Biquad.LowPass(cutoff, 0.8);
        // A second filter in series steepens the cut. It needs its own instance, since each filter
        // keeps its own history.
        var lp2 = Biquad.LowPass(cutoff, 0.8);
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Audio.Rate;
            b[i] = (float)(lp2.Process(lp.Process(noise.White())) * Env.Swell(t, seconds * 0.35, seconds * 0.6, seconds) * 6);
        }

        return b;
    }

    /// <summary>A soft bell tone (two-operator FM), for the far-away motifs.</summary>
    public static float[] Bell(Rng rng, double freq, double seconds, double brightness = 1.2)
    {
        var b = Audio.Buffer(seconds);
        // A ratio near 1.4 is no whole number, so the sidebands fall off the harmonic series, as a
        // bell's partials do.
        var ratio = 1.4 + (rng.Next() * 0.01);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (double)Audio.Rate;
            var env = Env.Perc(t, 0.004, seconds / 4.5);
            // The modulation dies faster than the envelope (seconds / 8 against seconds / 4.5), so
            // the strike is bright and the tail nears a pure sine.
            var index = brightness * Math.Exp(-t / (seconds / 8));
            var mod = Math.Sin(Audio.Tau * freq * ratio * t) * index;
            b[i] = (float)(Math.Sin((Audio.Tau * freq * t) + mod) * env);
        }

        return Audio.EdgeFades(b, 0.002, 0.1);
    }

    /// <summary>Grains of a source, scattered through the loop, some reversed, some pitched down.</summary>
    public static void Grains(LoopKit k, float[] source, int count, double minLen, double maxLen, double gain, double reverseShare, double[] ratios)
    {
        for (var g = 0; g < count; g++)
        {
            var len = Audio.Samples(k.Rng.Range(minLen, maxLen));
            var ratio = ratios[k.Rng.Int(ratios.Length)];
            // A length of 4800 at ratio 2 takes 2464 source samples; the 64 spare are margin, and
            // the piece is trimmed to len afterwards.
            var need = (int)(len / ratio) + 64;
            // A grain too long for the source is dropped, not redrawn, so fewer than count may
            // sound. Passing this test also leaves Int a range of at least 1.
            if (need >= source.Length)
            {
                continue;
            }

            var start = k.Rng.Int(source.Length - need);
            var piece = Audio.Resample(source[start..(start + need)], ratio);
            piece = piece[..Math.Min(len, piece.Length)];
            for (var i = 0; i < piece.Length; i++)
            {
                // A raised cosine window takes the grain from 0 up to full at its middle and back
                // to nearly 0, so its cut edges don't click.
                piece[i] *= (float)(0.5 - (0.5 * Math.Cos(Audio.Tau * i / piece.Length)));
            }

            if (k.Rng.Next() < reverseShare)
            {
                piece = Audio.Reverse(piece);
            }

            // Arguments are evaluated left to right, so the draws run time, level, pan; swapping
            // them changes the result.
            k.Place(piece, k.Rng.Range(0, k.Seconds), gain * k.Rng.Range(0.4, 1.0), k.Rng.Range(-0.9, 0.9));
        }
    }
}
