using Tunnelgeist.SoundForge.Dsp;

namespace Tunnelgeist.SoundForge.Sounds;

/// <summary>Building blocks of the effects: impacts, noise bursts, clicks, glass, sweeps.</summary>
public static class Fx
{
    /// <summary>A noise burst with attack and exponential decay, through a filter made for it.</summary>
    public static float[] NoiseBurst(Rng rng, double seconds, double attack, double decay, Func<Biquad>? filter = null, Func<double, double>? shape = null)
    {
        var b = Audio.Buffer(seconds);
        var f = filter?.Invoke();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (double)Audio.Rate;
            var x = rng.Bipolar();
            var y = f is null ? x : f.Process(x);
            b[i] = (float)(y * Env.Perc(t, attack, decay) * (shape?.Invoke(t) ?? 1.0));
        }

        return b;
    }

    /// <summary>Noise through a band pass whose centre glides from one frequency to another.</summary>
    public static float[] Sweep(Rng rng, double seconds, double from, double to, double q, Func<double, double> envelope)
    {
        var b = Audio.Buffer(seconds);
        var svf = new Svf(from, q);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (double)Audio.Rate;
            if ((i & 15) == 0)
            {
                var f = from * Math.Pow(to / from, Math.Min(1, t / seconds));
                svf.Set(f, q);
            }

            svf.Process(rng.Bipolar());
            b[i] = (float)(svf.Band * envelope(t));
        }

        return b;
    }

    /// <summary>A low body hit: a sine whose pitch falls quickly, like a drum or a floor taking a weight.</summary>
    public static float[] Thump(double startFreq, double endFreq, double drop, double decay, double seconds = 0.6)
    {
        var b = Audio.Buffer(seconds);
        double phase = 0;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (double)Audio.Rate;
            var f = endFreq + ((startFreq - endFreq) * Math.Exp(-t / drop));
            phase += f / Audio.Rate;
            b[i] = (float)(Math.Sin(Audio.Tau * phase) * Env.Perc(t, 0.001, decay));
        }

        return Audio.EdgeFades(b, 0.0005, 0.05);
    }

    /// <summary>A small hard click: a very short burst through a couple of resonances.</summary>
    public static float[] Click(Rng rng, double freq, double decay = 0.02, double seconds = 0.08)
    {
        var modes = Modal.Modes(rng, freq, [1.0, 1.47, 2.31, 3.2], decay, 0.7, 0.03);
        var strike = Modal.Strike(modes, seconds, 0.0002);
        var tick = NoiseBurst(rng, 0.004, 0.0002, 0.001, () => Biquad.HighPass(2000));
        Audio.MixInto(strike, tick, 0, 0.6);
        return strike;
    }

    /// <summary>A wooden knock: low, short, dry modes.</summary>
    public static float[] Wood(Rng rng, double freq, double decay = 0.05, double seconds = 0.3)
    {
        var modes = Modal.Modes(rng, freq, [1.0, 2.32, 3.91, 5.6], decay, 0.55, 0.02);
        var knock = Modal.Strike(modes, seconds, 0.0008);
        var thud = NoiseBurst(rng, 0.05, 0.0005, 0.008, () => Biquad.LowPass(1200));
        Audio.MixInto(knock, thud, 0, 0.8);
        return knock;
    }

    /// <summary>Glass breaking into pieces: bright pings scattered over a time, fading as they fall.</summary>
    public static float[] Glass(Rng rng, int pieces, double spread, double seconds)
    {
        var b = Audio.Buffer(seconds);
        for (var p = 0; p < pieces; p++)
        {
            var at = spread * Math.Pow(rng.Next(), 1.6);
            var f = rng.Range(2800, 9000);
            var modes = new[] { new Mode(f, 1, rng.Range(0.015, 0.11)), new Mode(f * rng.Range(1.4, 2.2), 0.5, rng.Range(0.01, 0.05)) };
            var ping = Modal.Strike(modes, 0.3, 0.0002);
            Audio.MixInto(b, ping, at, (1 - (at / (spread * 1.2))) * rng.Range(0.3, 1.0));
        }

        var shatter = NoiseBurst(rng, 0.2, 0.0005, 0.04, () => Biquad.HighPass(3500));
        Audio.MixInto(b, shatter, 0, 0.7);
        return b;
    }

    /// <summary>Crackle: sparse random clicks of random size.</summary>
    public static float[] Crackle(Rng rng, double seconds, double perSecond, Func<double, double> envelope)
    {
        var b = Audio.Buffer(seconds);
        var count = (int)(perSecond * seconds);
        for (var c = 0; c < count; c++)
        {
            var at = rng.Next() * seconds;
            var size = Math.Pow(rng.Next(), 3);
            var len = Audio.Samples(rng.Range(0.0003, 0.002));
            var start = Audio.Samples(at);
            for (var i = 0; i < len && start + i < b.Length; i++)
            {
                b[start + i] += (float)(rng.Bipolar() * size * envelope(at) * (1 - (i / (double)len)));
            }
        }

        return b;
    }

    /// <summary>A mono effect placed in a space and trimmed of the silence at its end.</summary>
    public static float[] InSpace(float[] dry, Space space, double wet, double tail, double floorDb = -55) =>
        Audio.TrimTail(Reverb.Mono(dry, space, wet, tail), floorDb, 0.08);
}
