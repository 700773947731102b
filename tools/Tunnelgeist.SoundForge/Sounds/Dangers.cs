using Tunnelgeist.SoundForge.Dsp;

namespace Tunnelgeist.SoundForge.Sounds;

/// <summary>
/// The dangers' sounds: the gas trap's hiss and the spikes' hit; the stalkers' growls, their cry before
/// a chase, their heavy steps and their punch; the Titan's deep roar and the burst of a ghost's debris.
/// </summary>
public static class Dangers
{
    /// <summary>How long the gas hiss takes before it comes round again.</summary>
    public const double HissLoopSeconds = 4.0;

    /// <summary>The hiss sits under the effects: it is a room tone that rises with the gas, not an event.</summary>
    private const double HissLevel = -24;

    /// <summary>A stalker's tract: a man's, swollen.</summary>
    private const double StalkerTract = 0.78;

    /// <summary>Length, pitch path (time, Hz pairs), vowels, rattle and breath of each stalker growl.</summary>
    private static readonly (double Seconds, double[] Pitch, Formants From, Formants To, double Rattle, double Breath)[] Growls =
    [
        // A low, wet rumble in the chest that swells and sinks: the stalker is near and has not seen you.
        (2.4, [0, 74, 0.8, 82, 1.7, 70, 2.4, 58], Formants.U, Formants.O, 0.75, 0.3),
        // A snarl that draws the lips back: it rises, holds and is bitten off.
        (1.5, [0, 96, 0.4, 128, 1.1, 118, 1.5, 88], Formants.O, Formants.Ae, 0.55, 0.45),
    ];

    /// <summary>Length, pitch path and vowels of the stalker's two cries before a chase.</summary>
    private static readonly (double Seconds, double[] Pitch, Formants From, Formants Peak, double Rattle)[] Cries =
    [
        // A hoarse bellow that climbs into a howl and cracks: it has seen you.
        (2.2, [0, 120, 0.35, 210, 0.9, 300, 1.6, 280, 2.2, 150], Formants.O, Formants.A, 0.6),
        // A short barking roar, twice, the second higher and longer.
        (2.0, [0, 150, 0.3, 240, 0.45, 160, 0.7, 190, 1.2, 330, 2.0, 170], Formants.Uh, Formants.Ae, 0.75),
    ];

    /// <summary>The gas trap's hiss: gas forced out of cracked valves, wavering but never stopping; a seamless loop.</summary>
    public static Clip GasHiss(string file)
    {
        var k = new LoopKit(HissLoopSeconds, Rng.For(file));
        var white = k.WhiteLoop();
        var swell = k.Drift(1, 3);
        var flutter = k.Drift(11, 23);
        var jet = Biquad.BandPass(4600, 0.8);
        var air = Biquad.HighPass(7000);
        var pipe = Biquad.BandPass(1150, 3.5);
        k.Layer((i, t) =>
        {
            var w = white[i];
            var force = 0.82 + (0.12 * swell(t)) + (0.06 * flutter(t));
            var y = (jet.Process(w) * force) + (air.Process(w) * 0.25 * force) + (pipe.Process(w) * 0.18 * (0.8 + (0.2 * swell(t))));
            return ((float)y, (float)y);
        });
        k.Filter(() => Biquad.HighPass(250));
        k.StartAtQuietest();
        return new Clip { File = file, Kind = Kind.Effect, Channels = [k.L], Loop = true, Level = HissLevel };
    }

    /// <summary>The spikes strike a body: a wet, heavy stab, the grating's ring and a crunch.</summary>
    public static Clip SpikesHit(string file)
    {
        var rng = Rng.For(file);
        var dry = Audio.Buffer(0.9);
        Audio.MixInto(dry, Fx.Thump(150, 55, 0.01, 0.09, 0.45), 0, 1.0);
        Audio.MixInto(dry, Fx.NoiseBurst(rng.Fork(), 0.18, 0.0005, 0.035, () => Biquad.BandPass(700, 1.1)), 0, 0.9);
        for (var s = 0; s < 4; s++)
        {
            // The points go in one after another: short squelching tears.
            var tear = Fx.NoiseBurst(rng.Fork(), 0.09, 0.002, 0.02, () => Biquad.BandPass(rng.Range(1400, 2400), 2.2));
            Audio.MixInto(dry, tear, 0.004 + (s * rng.Range(0.01, 0.025)), 0.45);
        }

        var modes = Modal.Modes(rng.Fork(), 880, Modal.Bar, 0.18, 0.7, 0.02);
        Audio.MixInto(dry, Modal.Strike(modes, 0.5, 0.0004), 0.002, 0.25);
        Audio.MixInto(dry, Fx.Crackle(rng.Fork(), 0.2, 160, t => Math.Exp(-t / 0.08)), 0.01, 0.8);
        return Clip.Mono(file, Kind.Effect, Fx.InSpace(Audio.Drive(dry, 1.8), Space.Tunnel, 0.3, 0.9));
    }

    /// <summary>A stalker's growl (two of them): a rough throat too big for a man, close and low.</summary>
    public static Clip StalkerGrowl(string file, int which)
    {
        var rng = Rng.For(file);
        var (seconds, pitch, from, to, rattle, breath) = Growls[which];
        var voice = Vocal.Render(new VocalShape
        {
            Seconds = seconds,
            Pitch = t => Env.Line(t, pitch),
            Loudness = t => Env.Swell(t, 0.15, seconds * 0.35, seconds),
            Vowel = Formants.Path((0, from), (seconds, to)),
            TractScale = StalkerTract * 0.92,
            Bandwidth = 1.7,
            Roughness = 0.6,
            Rattle = rattle,
            RattleRate = 22 + (which * 9),
            Breath = breath,
            Jitter = 0.06,
            Shimmer = 0.12,
            Tilt = 650,
        }, rng.Fork());
        var driven = Audio.Drive(voice, 2.8);
        return Clip.Mono(file, Kind.Effect, Fx.InSpace(Audio.EdgeFades(driven, 0.01, 0.08), Space.Tunnel, 0.3, 1.0));
    }

    /// <summary>
    /// A stalker's cry before it chases (two of them): a hoarse human-sized roar that climbs and cracks,
    /// lower and longer than the jump scares' shrieks, with the tunnel throwing it back.
    /// </summary>
    public static Clip StalkerScream(string file, int which)
    {
        var rng = Rng.For(file);
        var (seconds, pitch, from, peak, rattle) = Cries[which];
        var dry = Audio.Buffer(seconds);
        foreach (var detune in new[] { 1.0, 0.992 })
        {
            var voice = Vocal.Render(new VocalShape
            {
                Seconds = seconds,
                Pitch = t => Env.Line(t, pitch) * detune,
                Loudness = t => Env.Line(t, 0, 0, 0.06, 0.9, seconds * 0.5, 1, seconds * 0.85, 0.7, seconds, 0),
                Vowel = Formants.Path((0, from), (seconds * 0.4, peak), (seconds, Formants.Uh)),
                TractScale = StalkerTract,
                Bandwidth = 1.9,
                Roughness = 0.55,
                Rattle = rattle,
                RattleRate = 26 + (which * 5),
                Breath = 0.4,
                Jitter = 0.05,
                Shimmer = 0.15,
                Tilt = 1500,
            }, rng.Fork());
            Audio.MixInto(dry, voice, 0, 0.6);
        }

        return Clip.Mono(file, Kind.Effect, Fx.InSpace(Audio.Drive(dry, 2.4), Space.Tunnel, 0.4, 1.4));
    }

    /// <summary>A stalker's heavy step (a pair, left and right): a big bare heel into wet grit, dragged.</summary>
    public static Clip StalkerStep(string file, bool second)
    {
        var rng = Rng.For(file);
        var dry = Audio.Buffer(0.6);
        Audio.MixInto(dry, Fx.Thump(second ? 72 : 80, 40, 0.02, 0.08, 0.4), 0, 1.0);
        Audio.MixInto(dry, Fx.NoiseBurst(rng.Fork(), 0.12, 0.001, 0.025, () => Biquad.BandPass(second ? 520 : 600, 1.0)), 0, 0.8);
        var drag = Fx.NoiseBurst(rng.Fork(), 0.3, 0.03, 0.09, () => Biquad.BandPass(1800, 1.4));
        Audio.MixInto(dry, drag, 0.07 + (rng.Next() * 0.03), 0.35);
        Audio.MixInto(dry, Fx.Crackle(rng.Fork(), 0.15, 90, _ => 0.5), 0.05, 0.7);
        return Clip.Mono(file, Kind.Effect, Fx.InSpace(dry, Space.Walkway, 0.3, 0.5, -42), Loudness.FootstepLevel + 4);
    }

    /// <summary>A stalker's punch: the arm's swing through the air, then a fist into a body, hard.</summary>
    public static Clip StalkerPunch(string file)
    {
        var rng = Rng.For(file);
        var dry = Audio.Buffer(0.6);
        Audio.MixInto(dry, Fx.Sweep(rng.Fork(), 0.16, 500, 1800, 1.5, t => Env.Swell(t, 0.12, 0.03, 0.16) * 0.5), 0, 1.0);
        const double hit = 0.15;
        Audio.MixInto(dry, Fx.Thump(120, 48, 0.015, 0.08, 0.35), hit, 1.0);
        Audio.MixInto(dry, Fx.NoiseBurst(rng.Fork(), 0.08, 0.0003, 0.01, () => Biquad.BandPass(1600, 0.8)), hit, 0.9);
        Audio.MixInto(dry, Fx.NoiseBurst(rng.Fork(), 0.2, 0.001, 0.04, () => Biquad.LowPass(600)), hit + 0.002, 0.7);
        return Clip.Mono(file, Kind.Effect, Fx.InSpace(Audio.Drive(dry, 2.2), Space.Room, 0.15, 0.4));
    }

    /// <summary>The Titan's deep roar: a throat the size of a room, a rumble under it that shakes the arena.</summary>
    public static Clip TitanRoar(string file)
    {
        var rng = Rng.For(file);
        const double seconds = 4.0;
        var dry = Audio.Buffer(seconds);
        foreach (var p in new[] { 38.0, 40.5, 57.0 })
        {
            var layer = Vocal.Render(new VocalShape
            {
                Seconds = seconds,
                Pitch = t => p * Env.Line(t, 0, 0.8, 0.6, 1.15, 2.6, 1.05, seconds, 0.7),
                Loudness = t => Env.Line(t, 0, 0, 0.35, 1, 2.8, 0.9, seconds, 0),
                Vowel = Formants.Path((0, Formants.U), (0.6, Formants.O), (2.6, Formants.A), (seconds, Formants.U)),
                TractScale = 0.48,
                Bandwidth = 2.0,
                Roughness = 0.65,
                Rattle = 0.75,
                RattleRate = 19,
                Breath = 0.55,
                Jitter = 0.07,
                Tilt = 600,
            }, rng.Fork());
            Audio.MixInto(dry, layer, 0, 0.6);
        }

        Audio.MixInto(dry, Ambient.Rumble(rng.Fork(), seconds, 55), 0, 1.0);
        Audio.MixInto(dry, Fx.Thump(55, 28, 0.2, 1.2, 3.0), 0.3, 0.6);
        return Clip.Mono(file, Kind.Effect, Fx.InSpace(Audio.Drive(dry, 3.0), Space.Hall, 0.5, 2.5));
    }

    /// <summary>A ghost's debris bursts apart: a crack, shards that ring like glass, and a breath of something leaving.</summary>
    public static Clip GhostShatter(string file)
    {
        var rng = Rng.For(file);
        var dry = Audio.Buffer(1.6);
        Audio.MixInto(dry, Fx.NoiseBurst(rng.Fork(), 0.1, 0.0002, 0.015, () => Biquad.HighPass(1200)), 0, 1.0);
        Audio.MixInto(dry, Fx.Thump(110, 45, 0.02, 0.12, 0.5), 0, 0.7);
        Audio.MixInto(dry, Fx.Glass(rng.Fork(), 40, 0.5, 1.0), 0.005, 0.8);
        Audio.MixInto(dry, Fx.Sweep(rng.Fork(), 1.2, 3000, 300, 4, t => Env.Swell(t, 0.05, 0.8, 1.2) * 0.35), 0.05, 1.0);
        return Clip.Mono(file, Kind.Effect, Fx.InSpace(Audio.Drive(dry, 1.6), Space.Hall, 0.45, 1.6));
    }
}
