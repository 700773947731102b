using Tunnelgeist.SoundForge.Dsp;

namespace Tunnelgeist.SoundForge.Sounds;

/// <summary>Heartbeat loops: a low "lub" and a softer "dub", felt more than heard.</summary>
public static class Heartbeat
{
    public static Clip Make(string file, double bpm)
    {
        // Eight beats per loop, each a little different, so the loop does not tick like a clock.
        var period = 60.0 / bpm;
        var k = new LoopKit(period * 8, Rng.For(file));
        var fast = bpm > 90;
        for (var b = 0; b < 8; b++)
        {
            // The seam falls in the quiet before a beat, not on one.
            var at = ((b + 0.25) * period) + (k.Rng.Bipolar() * 0.006);
            var strength = 0.9 + (0.1 * k.Rng.Bipolar());
            k.Place(Thump(k.Rng, fast ? 58 : 52, fast ? 0.09 : 0.12), at, strength, 0);
            k.Place(Thump(k.Rng, fast ? 66 : 60, fast ? 0.07 : 0.09), at + (period * (fast ? 0.3 : 0.28)), strength * 0.62, 0);
        }

        // The body hears it through bone: a little low room, nothing bright.
        k.Reverberate(Space.Room, 0.12);
        k.Filter(() => Biquad.LowPass(fast ? 260 : 220));
        k.Filter(() => Biquad.HighPass(25));
        k.StartAtQuietest();
        return Clip.Stereo(file, Kind.Heartbeat, k.L, k.R, loop: true);
    }

    private static float[] Thump(Rng rng, double freq, double decay)
    {
        var b = Audio.Buffer(0.6);
        double phase = 0;
        var lp = Biquad.LowPass(180);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (double)Audio.Rate;
            var f = freq * (1 + (0.6 * Math.Exp(-t / 0.025)));
            phase += f / Audio.Rate;
            var body = Math.Sin(Audio.Tau * phase) * Env.Perc(t, 0.008, decay);
            var flesh = lp.Process(rng.Bipolar()) * Env.Perc(t, 0.004, 0.03) * 0.8;
            b[i] = (float)(body + flesh);
        }

        return Audio.EdgeFades(b, 0.001, 0.1);
    }
}
