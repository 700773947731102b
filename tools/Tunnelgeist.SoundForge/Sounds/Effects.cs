/*
 * Synthesises the game's one-shot sound effects in code and hands each one back as a Clip. A
 * method takes a generator from Rng.For(file), fills a dry buffer either sample by sample or by
 * mixing in layers at an offset in seconds with a gain, and wraps the result with Clip.Mono. On
 * the way the dry sound passes through Fx.InSpace, in some effects after Audio.Drive; Static and
 * StaticFragment skip the space and only fade their edges. The class keeps no state between calls.
 * Within a call the layers share one generator, so adding, removing or reordering a random draw
 * changes the values that later layers receive.
 */
using Tunnelgeist.SoundForge.Dsp;

namespace Tunnelgeist.SoundForge.Sounds;

/// <summary>The ground a footstep falls on.</summary>
public enum Ground
{
    Stone,
    WetConcrete,
    MetalGrating,
}

/// <summary>The sound effects, by what happens in the game.</summary>
public static class Effects
{
    /// <summary>One footstep: the heel, the roll of the foot, and what the ground does with it.</summary>
    public static Clip Footstep(string file, Ground ground, bool second)
    {
        var rng = Rng.For(file);
        var dry = Audio.Buffer(0.5);
        // The second step is a slightly weaker and lower variant, so two alternating feet do not
        // sound identical. The weight scales the heel and the main impact; the layers that come
        // with the roll keep their own gain.
        var weight = second ? 0.9 : 1.0;
        var heel = Fx.Thump(second ? 92 : 100, 62, 0.012, 0.03, 0.15);
        Audio.MixInto(dry, heel, 0, 0.6 * weight);
        // Delay in seconds between the heel and the sole coming down, roughly 55 to 75 ms. It is
        // drawn before the switch, so the draw happens for each ground alike.
        var roll = 0.055 + (rng.Next() * 0.02);
        switch (ground)
        {
            case Ground.Stone:
                {
                    // Hard heel on stone, then grit under the sole.
                    var hit = Fx.NoiseBurst(rng, 0.06, 0.0008, 0.012, () => Biquad.BandPass(second ? 1300 : 1500, 1.2));
                    Audio.MixInto(dry, hit, 0, 0.9 * weight);
                    var grit = Fx.NoiseBurst(rng, 0.12, 0.01, 0.03, () => Biquad.BandPass(3200, 1.5));
                    Audio.MixInto(dry, grit, roll, 0.35);
                    Audio.MixInto(dry, Fx.Crackle(rng, 0.1, 120, _ => 0.5), roll, 1.0);
                    // The three grounds end with the same space settings and the same
                    // FootstepLevel, so they differ only in their dry layers. Change one of these
                    // returns and the others need the same change to stay matched.
                    return Clip.Mono(file, Kind.Effect, Fx.InSpace(dry, Space.Walkway, 0.25, 0.4, -42), Loudness.FootstepLevel);
                }

            case Ground.WetConcrete:
                {
                    // A duller heel into a shallow puddle: a slap, a spray, a few drops.
                    var slap = Fx.NoiseBurst(rng, 0.1, 0.001, 0.02, () => Biquad.BandPass(900, 0.9));
                    Audio.MixInto(dry, slap, 0, 0.8 * weight);
                    var spray = Fx.NoiseBurst(rng, 0.25, 0.006, 0.05, () => Biquad.BandPass(2600, 0.8));
                    Audio.MixInto(dry, spray, 0.008, 0.3);
                    var slosh = Fx.NoiseBurst(rng, 0.3, 0.02, 0.08, () => Biquad.BandPass(600, 2));
                    Audio.MixInto(dry, slosh, roll, 0.5);
                    // Each round draws in a fixed order: the drip itself, then the resampling
                    // ratio, the start time and the gain, because C# evaluates arguments from left
                    // to right. The drops start 20 to 220 ms in, after the slap has begun and well
                    // inside the half-second buffer.
                    for (var d = 0; d < 5; d++)
                    {
                        var drop = Ambient.Drip(rng);
                        Audio.MixInto(dry, Audio.Resample(drop, rng.Range(0.5, 0.8)), rng.Range(0.02, 0.22), rng.Range(0.08, 0.2));
                    }

                    return Clip.Mono(file, Kind.Effect, Fx.InSpace(dry, Space.Walkway, 0.25, 0.4, -42), Loudness.FootstepLevel);
                }

            // Metal grating has no case of its own, so it lands here, as would a value added to
            // the enum without a case.
            default:
                {
                    // A grating rings and rattles in its frame.
                    var modes = Modal.Modes(rng, second ? 330 : 360, Modal.Plate, 0.22, 0.8, 0.03);
                    var ring = Modal.Strike(modes, 0.45, 0.0005);
                    Audio.MixInto(dry, ring, 0, 0.5 * weight);
                    var hit = Fx.NoiseBurst(rng, 0.04, 0.0005, 0.006, () => Biquad.BandPass(2500, 1));
                    Audio.MixInto(dry, hit, 0, 0.6);
                    // The first rattle falls exactly on the roll, because r is 0, although its
                    // spacing is still drawn. The second comes 20 to 40 ms later and the third 40
                    // to 80 ms later, with gains of 0.25, 0.125 and about 0.083, so the frame
                    // settles instead of ticking evenly.
                    for (var r = 0; r < 3; r++)
                    {
                        Audio.MixInto(dry, Fx.Click(rng, rng.Range(900, 1600), 0.03), roll + (r * rng.Range(0.02, 0.04)), 0.25 / (r + 1));
                    }

                    return Clip.Mono(file, Kind.Effect, Fx.InSpace(dry, Space.Walkway, 0.25, 0.4, -42), Loudness.FootstepLevel);
                }
        }
    }

    /// <summary>Effect 8: a locked door's handle rattles and the latch knocks — also a door falling shut.</summary>
    public static Clip DoorRattle(string file)
    {
        var rng = Rng.For(file);
        var dry = Audio.Buffer(1.0);
        // Start times in seconds. The gaps are 85, 105, 80 and 90 ms; the unevenness is what keeps
        // the rattle from sounding like a machine.
        double[] times = [0, 0.085, 0.19, 0.27, 0.36];
        foreach (var t in times)
        {
            Audio.MixInto(dry, Fx.Click(rng, rng.Range(1700, 2600), 0.025), t, rng.Range(0.4, 0.6));
            // The wood follows its click by 4 ms, so the two are heard as one knock: metal first,
            // then the door behind it.
            Audio.MixInto(dry, Fx.Wood(rng, rng.Range(150, 190), 0.04), t + 0.004, rng.Range(0.5, 0.8));
        }

        // The latch knocks 140 ms after the last rattle, a longer gap than any between the
        // rattles, and with the highest gain in the effect, so it stands apart as the closing
        // event.
        Audio.MixInto(dry, Fx.Wood(rng, 120, 0.07), 0.5, 1.0);
        Audio.MixInto(dry, Fx.Click(rng, 1100, 0.04), 0.5, 0.6);
        return Clip.Mono(file, Kind.Effect, Fx.InSpace(dry, Space.Tunnel, 0.25, 0.8));
    }

    /// <summary>Effect 9: a heavy door slams; the frame shudders, the tunnel answers.</summary>
    public static Clip DoorSlam(string file)
    {
        var rng = Rng.For(file);
        var dry = Audio.Buffer(1.2);
        Audio.MixInto(dry, Fx.Wood(rng, 68, 0.14, 0.8), 0, 1.0);
        Audio.MixInto(dry, Fx.Thump(90, 42, 0.03, 0.18, 0.8), 0, 0.9);
        Audio.MixInto(dry, Fx.NoiseBurst(rng, 0.3, 0.0005, 0.05, () => Biquad.LowPass(2500)), 0, 0.7);
        // The shudder's clicks fade as 0.3, 0.2, 0.15 and so on down to about 0.086. Each click
        // draws its own spacing before multiplying by r, so the later ones spread out irregularly:
        // the last starts somewhere between 0.18 and 0.33 s.
        for (var r = 0; r < 6; r++)
        {
            Audio.MixInto(dry, Fx.Click(rng, rng.Range(800, 2200), 0.03), 0.03 + (r * rng.Range(0.03, 0.06)), 0.3 / (1 + (r * 0.5)));
        }

        // Drive comes before InSpace, so it shapes the summed dry layers and leaves the tunnel's
        // answer undistorted. Swapping the two would drive the tail as well.
        var wet = Fx.InSpace(Audio.Drive(dry, 1.6), Space.Tunnel, 0.55, 2.2);
        return Clip.Mono(file, Kind.Effect, wet);
    }

    /// <summary>Effect 10: a door swings open on a dry hinge: a stick-slip creak through the door's wood.</summary>
    public static Clip DoorCreak(string file)
    {
        var rng = Rng.For(file);
        const double duration = 1.9;
        var n = Audio.Samples(duration);
        var excite = new float[n];
        // The wander gets a forked generator of its own, so its steps inside the loop do not mix
        // with the pulse heights drawn from rng.
        var wobble = new Wander(rng.Fork(), 6);
        double phase = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Audio.Rate;
            // Slips per second: starts slow, catches, speeds up, groans down again.
            var rate = Env.Line(t, 0, 35, 0.35, 140, 0.9, 210, 1.4, 95, duration, 60) * (1 + (0.18 * wobble.Next()));
            // Adds the fraction of a slip that passes in one sample. At 140 slips a second the
            // phase reaches 1 about every 7 ms, and the changing rate moves the pulses closer
            // together or further apart without a jump.
            phase += rate / Audio.Rate;
            if (phase >= 1)
            {
                // Subtracting 1 instead of resetting to 0 carries the remainder into the next
                // slip, so rounding to whole samples does not build up into a wrong rate.
                phase -= 1;
                // One sample of random height marks a slip; the samples between stay at 0. The
                // pulses carry only rhythm and loudness, and the tone comes from the resonances
                // below.
                excite[i] = (float)(rng.Range(0.6, 1.0) * Env.Swell(t, 0.15, 0.4, duration));
            }
        }

        // Fixed resonances of the door, higher ones weaker and shorter. Because they do not follow
        // the slip rate, the creak speeds up and slows down while the wood keeps its character.
        var body = new[]
        {
            new Mode(420, 1.0, 0.03), new Mode(870, 0.8, 0.025), new Mode(1450, 0.6, 0.02), new Mode(2300, 0.4, 0.015), new Mode(3300, 0.2, 0.01),
        };
        var creak = Modal.Excite(excite, body, 0.2);
        // Run filters the buffer in place, so it has to come before the buffer is passed on.
        Biquad.HighPass(200).Run(creak);
        return Clip.Mono(file, Kind.Effect, Fx.InSpace(creak, Space.Tunnel, 0.3, 1.0));
    }

    /// <summary>Effect 11: an orb bursts — a soft rushing poof and a spray of sparks.</summary>
    public static Clip OrbBurst(string file)
    {
        var rng = Rng.For(file);
        var dry = Audio.Buffer(1.4);
        Audio.MixInto(dry, Fx.Sweep(rng, 0.6, 3500, 350, 1.5, t => Env.Perc(t, 0.006, 0.16)), 0, 1.0);
        Audio.MixInto(dry, Fx.Thump(120, 55, 0.02, 0.12, 0.5), 0, 0.6);
        for (var s = 0; s < 40; s++)
        {
            // The power of 1.5 crowds the sparks towards the start: a draw of 0.5 gives about 0.30
            // s, where an even spread would give 0.42 s. The last possible start is 0.82 s.
            var at = 0.02 + (0.8 * Math.Pow(rng.Next(), 1.5));
            var f = rng.Range(2000, 6500);
            var spark = Modal.Strike([new Mode(f, 1, rng.Range(0.02, 0.08))], 0.25);
            // The gain falls in a straight line with the start time, from about 0.118 at 0.02 s to
            // about 0.022 at 0.82 s. It would turn negative for sparks later than 1 s, so keep
            // this in step with the range above.
            Audio.MixInto(dry, spark, at, 0.12 * (1 - (at / 1.0)));
        }

        return Clip.Mono(file, Kind.Effect, Fx.InSpace(dry, Space.Hall, 0.4, 1.5));
    }

    /// <summary>Effect 13: the car swerves on ice — two tyres squeal over a revving engine.</summary>
    public static Clip CarSwerve(string file)
    {
        var rng = Rng.For(file);
        const double duration = 2.4;
        var n = Audio.Samples(duration);
        var b = new float[n];
        // Three independent wanders, so the two tyres drift in pitch separately and the grip
        // changes the level without following either.
        var wobbleA = new Wander(rng.Fork(), 9);
        var wobbleB = new Wander(rng.Fork(), 13);
        var grip = new Wander(rng.Fork(), 5);
        var oa = new Osc();
        var ob = new Osc();
        var engine = new Osc();
        var engineLp = Biquad.LowPass(400);
        var tyreNoise = new Svf(1200, 6);
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Audio.Rate;
            var fa = Env.Line(t, 0, 1050, 1.2, 1250, duration, 980) * (1 + (0.03 * wobbleA.Next()));
            var fb = Env.Line(t, 0, 1450, 1.0, 1600, duration, 1300) * (1 + (0.04 * wobbleB.Next()));
            // The second tyre is quieter and fades in between 0.3 and 0.6 s, so the squeal opens
            // with one voice and thickens.
            var squeal = (oa.Saw(fa) * 0.35) + (ob.Saw(fb) * 0.25 * Env.Smooth(t, 0.3, 0.6));
            var level = Env.Swell(t, 0.18, 0.7, duration) * (0.7 + (0.3 * grip.Next()));
            // The noise filter is retuned to the first tyre's pitch for each sample, so the hiss
            // slides with the squeal. The order matters: Set, then Process, and only then is Band
            // read for this sample.
            tyreNoise.Set(fa, 6);
            tyreNoise.Process(rng.Bipolar());
            // This goes straight to the oscillator as a frequency, rising from 48 to 62 and
            // falling to 40; it is not a count of turns per minute.
            var rpm = Env.Line(t, 0, 48, 0.8, 62, duration, 40);
            var motor = engineLp.Process(engine.Saw(rpm)) * 0.5 * Env.Swell(t, 0.05, 0.8, duration);
            // The level, with its grip wobble, applies to the tyres alone. The motor is added
            // afterwards with its own swell, so the engine does not pump when the tyres slip.
            b[i] = (float)(((squeal * 0.5) + (tyreNoise.Band * 1.5)) * level + motor);
        }

        Biquad.LowPass(5000).Run(b);
        return Clip.Mono(file, Kind.Effect, Fx.InSpace(b, Space.Room, 0.15, 0.6));
    }

    /// <summary>Effect 14: the crash — the car hits the tree: a boom, crumpling metal, glass, debris.</summary>
    public static Clip Crash(string file)
    {
        var rng = Rng.For(file);
        var dry = Audio.Buffer(3.0);
        Audio.MixInto(dry, Fx.Thump(80, 38, 0.05, 0.35, 1.2), 0, 1.0);
        Audio.MixInto(dry, Fx.NoiseBurst(rng, 0.8, 0.001, 0.12, () => Biquad.LowPass(1500)), 0, 0.9);
        // The crumpling hits start within the first 0.4 s and lean towards the impact: a draw of
        // 0.5 lands at about 0.16 s.
        for (var h = 0; h < 14; h++)
        {
            var at = 0.4 * Math.Pow(rng.Next(), 1.3);
            var hit = Ambient.MetalHit(rng, rng.Range(150, 900), rng.Range(0.2, 0.6), 0.2);
            Audio.MixInto(dry, hit, at, rng.Range(0.2, 0.5));
        }

        // The envelope multiplies a 23 Hz and a 7 Hz sine, which is the same as mixing 16 and 30
        // Hz. That gives an uneven tearing flutter; half of it plus 0.5 keeps the gain between 0
        // and 1.
        Audio.MixInto(dry, Fx.NoiseBurst(rng, 0.7, 0.002, 0.15, () => Biquad.BandPass(2200, 0.8),
            t => 0.5 + (0.5 * Math.Sin(Audio.Tau * 23 * t) * Math.Sin(Audio.Tau * 7 * t))), 0.01, 0.6);
        Audio.MixInto(dry, Fx.Glass(rng, 50, 0.9, 1.4), 0.03, 0.45);
        for (var d = 0; d < 10; d++)
        {
            var at = rng.Range(0.5, 2.2);
            // Debris that falls later is quieter: the gain is 0.225 at 0.5 s and 0.055 at 2.2 s.
            // The earliest piece starts after the last metal hit can start, so the two stages stay
            // distinct.
            Audio.MixInto(dry, rng.Next() < 0.5 ? Fx.Click(rng, rng.Range(600, 2000), 0.03) : Fx.Wood(rng, rng.Range(150, 300), 0.03), at, 0.25 * (1.1 - (at / 2.5)));
        }

        var wet = Fx.InSpace(Audio.Drive(dry, 2.0), Space.Room, 0.25, 1.0);
        return Clip.Mono(file, Kind.Effect, wet);
    }

    /// <summary>Effect 15: the spirit box's radio static, about a second and a half.</summary>
    public static Clip Static(string file)
    {
        var rng = Rng.For(file);
        const double duration = 1.6;
        var n = Audio.Samples(duration);
        var b = new float[n];
        var flutter = new Wander(rng.Fork(), 14);
        var fade = new Wander(rng.Fork(), 3);
        var whistle = new Osc();
        var bp = Biquad.BandPass(1800, 0.45);
        var hp = Biquad.HighPass(250);
        // The crackle is rendered whole before the loop and read there by sample index, so it must
        // be at least as long as the output. Both use the same duration; keep them tied.
        var crackle = Fx.Crackle(rng, duration, 90, _ => 1);
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Audio.Rate;
            var hiss = hp.Process(bp.Process(rng.Bipolar())) * (0.75 + (0.25 * flutter.Next()));
            // The fade wander is stepped twice per sample, here for the whistle's pitch and again
            // below for the hiss level. Dropping either call would slow its movement in the other.
            var tone = whistle.Sine(2200 + (600 * fade.Next())) * 0.05;
            b[i] = (float)((hiss * (0.8 + (0.2 * fade.Next()))) + tone + (crackle[i] * 0.6));
        }

        // The hiss runs at level right up to both ends and no space is added to cover the cut, so
        // the short edge fades are what prevents a click at the start and the end.
        return Clip.Mono(file, Kind.Effect, Audio.EdgeFades(b, 0.01, 0.03), -21);
    }

    /// <summary>The stalker's growls (16, 17, 18, 20, 21): a rough throat, too big for a man.</summary>
    public static Clip Growl(string file, int variant)
    {
        var rng = Rng.For(file);
        // One row per growl: length, start and end pitch, start and end vowel. The variant indexes
        // this table directly, so it must be 0 to 4; another value throws.
        var shapes = new (double Seconds, double From, double To, Formants A, Formants B)[]
        {
            (1.6, 92, 70, Formants.O, Formants.A),
            (1.3, 80, 95, Formants.U, Formants.O),
            (2.1, 100, 62, Formants.A, Formants.Uh),
            (1.1, 85, 72, Formants.Er, Formants.A),
            (1.8, 70, 78, Formants.O, Formants.U),
        };
        var s = shapes[variant];
        // The pitch moves in a straight line over the length: variant 0 goes from 92 to 70 and
        // stands at 81 halfway, at 0.8 s. The rattle rate also climbs by variant, from 30 to 46.
        // The generator is passed on unforked, since nothing here draws from it afterwards.
        var voice = Vocal.Render(new VocalShape
        {
            Seconds = s.Seconds,
            Pitch = t => s.From + ((s.To - s.From) * t / s.Seconds),
            Loudness = t => Env.Swell(t, 0.12, s.Seconds * 0.4, s.Seconds),
            Vowel = Formants.Path((0, s.A), (s.Seconds, s.B)),
            TractScale = 0.74,
            Bandwidth = 1.6,
            Roughness = 0.55,
            Rattle = 0.65,
            RattleRate = 30 + (variant * 4),
            Breath = 0.35,
            Jitter = 0.05,
            Tilt = 700,
        }, rng);
        var driven = Audio.Drive(voice, 2.5);
        return Clip.Mono(file, Kind.Effect, Fx.InSpace(driven, Space.Tunnel, 0.3, 1.0));
    }

    /// <summary>Static fragments for the spirit box (19, 22, 23): a tuning sweep, chopped babble, a buzzing stutter.</summary>
    public static Clip StaticFragment(string file, int variant)
    {
        var rng = Rng.For(file);
        float[] b;
        // Variants 0 and 1 have their own cases; any other value gives the buzzing stutter. Each
        // case allocates b itself, because the lengths differ.
        switch (variant)
        {
            case 0:
                {
                    // Tuning across the band: a whistle that slides and warbles through hiss.
                    const double duration = 1.2;
                    b = Audio.Buffer(duration);
                    var osc = new Osc();
                    var warble = new Osc();
                    var bp = Biquad.BandPass(2000, 0.6);
                    for (var i = 0; i < b.Length; i++)
                    {
                        var t = i / (double)Audio.Rate;
                        // The exponent makes the whistle climb by equal ratios in equal times, as
                        // pitch is heard: 500 at the start, about 1225 halfway and 3000 at the
                        // end. The 11 Hz warble moves it by 4 per cent either way.
                        var f = 500 * Math.Pow(6, t / duration) * (1 + (0.04 * warble.Sine(11)));
                        b[i] = (float)((osc.Sine(f) * 0.35 * Env.Swell(t, 0.05, 0.3, duration)) + (bp.Process(rng.Bipolar()) * 0.5));
                    }

                    break;
                }

            case 1:
                {
                    // A voice-like babble, squeezed through a radio band and chopped.
                    const double duration = 1.2;
                    var vowels = new[] { Formants.A, Formants.E, Formants.O, Formants.I, Formants.U, Formants.Ae };
                    // Ten random vowels, 0.13 s apart, so the last point at 1.17 s nearly reaches
                    // the end of the clip. ToArray runs the lazy query at once, which fixes the
                    // vowels before rng is forked for the voice.
                    var path = Enumerable.Range(0, 10).Select(i => (i * 0.13, vowels[rng.Int(vowels.Length)])).ToArray();
                    // The sines take t in radians without Tau, so the pitch sways between 120 and
                    // 200 about 1.4 times a second and the loudness between 0.2 and 1 about 3.7
                    // times a second.
                    var babble = Vocal.Render(new VocalShape
                    {
                        Seconds = duration,
                        Pitch = t => 160 + (40 * Math.Sin(t * 9)),
                        Loudness = t => 0.6 + (0.4 * Math.Sin(t * 23)),
                        Vowel = Formants.Path(path),
                        Breath = 0.2,
                    }, rng.Fork());
                    var bp = Biquad.BandPass(1400, 0.7);
                    b = new float[babble.Length];
                    for (var i = 0; i < b.Length; i++)
                    {
                        var t = i / (double)Audio.Rate;
                        // A 12 Hz chop. The threshold of -0.2 instead of 0 keeps the gate open for
                        // about 56 per cent of each cycle, some 47 of 83 ms, and the floor of 0.15
                        // leaves a trace of the voice in the gaps. The hiss below is added outside
                        // the gate and runs on.
                        var gate = Math.Sin(Audio.Tau * 12 * t) > -0.2 ? 1.0 : 0.15;
                        b[i] = (float)((bp.Process(babble[i]) * 2 * gate) + (rng.Bipolar() * 0.12));
                    }

                    break;
                }

            default:
                {
                    // Interference: a buzzing square that stutters on and off.
                    const double duration = 1.0;
                    b = Audio.Buffer(duration);
                    var osc = new Osc();
                    var lp = Biquad.LowPass(3000);
                    for (var i = 0; i < b.Length; i++)
                    {
                        var t = i / (double)Audio.Rate;
                        // Cuts the second into 17 steps of about 59 ms; the on and off pattern and
                        // the pitch both follow from the step number.
                        var step = (int)(t * 17);
                        // 7919 leaves 4 when divided by 5, so steps 0 to 4 give 0, 4, 3, 2, 1: on,
                        // off, off, on, on, and then the same again. No random draw is involved,
                        // so the stutter is identical in each render.
                        var on = ((step * 7919) % 5) < 3 ? 1.0 : 0.0;
                        // The pitch cycles through 110, 165 and 220 by step. The gate sits after
                        // the filter, so the oscillator and filter keep running through the silent
                        // steps, while the hiss stays audible.
                        b[i] = (float)((lp.Process(osc.Square(110 + (step % 3 * 55))) * 0.3 * on) + (rng.Bipolar() * 0.15));
                    }

                    break;
                }
        }

        return Clip.Mono(file, Kind.Effect, Audio.EdgeFades(b, 0.005, 0.03), -21);
    }

    /// <summary>Effect 24: an item is picked up — a rustle of cloth, a tap, a faint glint.</summary>
    public static Clip PickUp(string file)
    {
        var rng = Rng.For(file);
        var dry = Audio.Buffer(1.0);
        // The gain flutters 31 times a second between 0.2 and 1, which breaks the smooth noise
        // into the folds of a rustle.
        Audio.MixInto(dry, Fx.NoiseBurst(rng, 0.3, 0.04, 0.08, () => Biquad.BandPass(3000, 0.8), t => 0.6 + (0.4 * Math.Sin(Audio.Tau * 31 * t))), 0, 0.5);
        Audio.MixInto(dry, Fx.Wood(rng, 420, 0.02), 0.12, 0.6);
        // The two bells stand at a ratio of 3 to 2, a clean fifth, and the higher one enters 60 ms
        // later and softer.
        Audio.MixInto(dry, Ambient.Bell(rng, 1320, 0.9, 0.6), 0.14, 0.25);
        Audio.MixInto(dry, Ambient.Bell(rng, 1980, 0.8, 0.5), 0.2, 0.15);
        return Clip.Mono(file, Kind.Effect, Fx.InSpace(dry, Space.Room, 0.3, 0.6));
    }

    /// <summary>Effect 25: a spirit's task is solved — a slow, rising bell chime, glassy and far away.</summary>
    public static Clip TaskSolved(string file)
    {
        var rng = Rng.For(file);
        var dry = Audio.Buffer(3.2);
        // Frequencies of the chime, in rising order; the loop below relies on that order for the
        // upward motion. The first and third are an octave apart, as are the second and last.
        double[] notes = [587.33, 880.0, 1174.66, 1318.51, 1760.0];
        for (var i = 0; i < notes.Length; i++)
        {
            // The bells enter 160 ms apart, the last at 0.64 s. Their gain falls from 0.5 to 0.3,
            // so the higher notes do not cover the ones still sounding.
            Audio.MixInto(dry, Ambient.Bell(rng, notes[i], 3.0 - (i * 0.3), 1.0), i * 0.16, 0.5 - (i * 0.05));
        }

        Audio.MixInto(dry, Fx.Sweep(rng, 2.5, 2000, 8000, 2, t => Env.Swell(t, 0.8, 1.5, 2.5) * 0.3), 0.1, 0.3);
        return Clip.Mono(file, Kind.Effect, Fx.InSpace(dry, Space.Hall, 0.6, 2.5));
    }

    /// <summary>Effect 26: a lever is pulled — a ratchet, then a heavy iron clunk.</summary>
    public static Clip Lever(string file)
    {
        var rng = Rng.For(file);
        var dry = Audio.Buffer(1.0);
        // Five ratchet clicks, 40 ms apart, end at 0.16 s and leave a short gap before the clunk.
        for (var c = 0; c < 5; c++)
        {
            Audio.MixInto(dry, Fx.Click(rng, rng.Range(1500, 2300), 0.015), c * 0.04, 0.4);
        }

        var clunk = Ambient.MetalHit(rng, 130, 0.35, 0.3);
        // The metal, the thump and the noise share the offset 0.23 so that they fuse into a single
        // blow; move all three together.
        Audio.MixInto(dry, clunk, 0.23, 0.8);
        Audio.MixInto(dry, Fx.Thump(110, 60, 0.015, 0.08, 0.4), 0.23, 0.8);
        Audio.MixInto(dry, Fx.NoiseBurst(rng, 0.1, 0.0005, 0.015, () => Biquad.BandPass(1500, 1)), 0.23, 0.5);
        return Clip.Mono(file, Kind.Effect, Fx.InSpace(dry, Space.Tunnel, 0.3, 1.0));
    }

    /// <summary>Effect 27: spikes spring out — a knock of the mechanism and a rush of blades.</summary>
    public static Clip Spikes(string file)
    {
        var rng = Rng.For(file);
        var dry = Audio.Buffer(1.2);
        Audio.MixInto(dry, Fx.Thump(140, 60, 0.01, 0.06, 0.3), 0, 0.7);
        for (var s = 0; s < 6; s++)
        {
            // The blades spread over a short burst: the first starts at 10 ms and the sixth
            // between 50 and 110 ms.
            var at = 0.01 + (s * rng.Range(0.008, 0.02));
            var scrape = Fx.NoiseBurst(rng, 0.3, 0.003, 0.05, () => Biquad.HighPass(2500));
            var modes = Modal.Modes(rng, rng.Range(1800, 3200), Modal.Bar, 0.25, 0.7);
            // The same scrape rings the bar's modes and is also mixed in dry below, so the blade's
            // tone and its noise start together and belong to one movement.
            var shing = Modal.Excite(scrape, modes, 0.5);
            Audio.MixInto(dry, shing, at, 0.6);
            Audio.MixInto(dry, scrape, at, 0.3);
        }

        return Clip.Mono(file, Kind.Effect, Fx.InSpace(Audio.Drive(dry, 1.5), Space.Tunnel, 0.3, 1.0));
    }

    /// <summary>Effect 28: the game-over sting — a low blow and a brass-like cluster that will not resolve.</summary>
    public static Clip GameOver(string file)
    {
        var rng = Rng.For(file);
        const double duration = 4.5;
        var n = Audio.Samples(duration);
        var dry = new float[n];
        double[] cluster = [73.42, 77.78, 110.0, 146.83, 207.65, 311.13];
        // ToArray creates the oscillators once, so each keeps its own running phase through the
        // loop.
        var oscs = cluster.Select(_ => new Osc(rng.Next())).ToArray();
        var lp = new Svf(200, 1.2);
        var high = new Osc();
        var high2 = new Osc();
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Audio.Rate;
            double v = 0;
            for (var c = 0; c < cluster.Length; c++)
            {
                // Each voice drifts by 0.2 per cent at its own speed, from 3 to 8 radians a
                // second, so the cluster's beating keeps shifting.
                v += oscs[c].Saw(cluster[c] * (1 + (0.002 * Math.Sin(t * (3 + c)))));
            }

            // The filter opens with the blow, from a cutoff of 250 to at most about 3050, and
            // closes as the envelope dies, which gives the brass-like attack. Dividing by the
            // number of voices below keeps the input level the same if the cluster grows.
            lp.Set(250 + (2800 * Env.Perc(t, 0.04, 0.5)), 1.2);
            lp.Process(v / cluster.Length);
            // Two saws about 70 Hz apart grate against each other under a 7 Hz tremolo. The final
            // 0.1 keeps this harsh layer well under the cluster.
            var screech = ((high.Saw(1174.7) + high2.Saw(1244.5)) * 0.5 * (0.6 + (0.4 * Math.Sin(Audio.Tau * 7 * t)))) * Env.Perc(t, 0.3, 1.2) * 0.1;
            dry[i] = (float)((lp.Low * Env.Perc(t, 0.01, 1.6)) + screech);
        }

        Audio.MixInto(dry, Fx.Thump(70, 32, 0.06, 0.6, 2.0), 0, 1.2);
        Audio.MixInto(dry, Fx.NoiseBurst(rng, 1.0, 0.001, 0.2, () => Biquad.LowPass(600)), 0, 0.8);
        return Clip.Mono(file, Kind.Effect, Fx.InSpace(Audio.Drive(dry, 1.4), Space.Hall, 0.5, 3.0));
    }

    /// <summary>Heavy thuds (29, 30): something big hits the floor.</summary>
    public static Clip Thud(string file, int variant)
    {
        var rng = Rng.For(file);
        var dry = Audio.Buffer(1.0);
        // Variant 0 is the higher thud; any other value selects the lower one. The same test picks
        // the wood's pitch below.
        Audio.MixInto(dry, Fx.Thump(variant == 0 ? 75 : 65, variant == 0 ? 38 : 32, 0.03, 0.22, 0.9), 0, 1.0);
        Audio.MixInto(dry, Fx.NoiseBurst(rng, 0.25, 0.001, 0.04, () => Biquad.LowPass(500)), 0, 0.8);
        Audio.MixInto(dry, Fx.Wood(rng, variant == 0 ? 95 : 80, 0.08, 0.5), 0.002, 0.5);
        for (var d = 0; d < 4; d++)
        {
            Audio.MixInto(dry, Fx.Click(rng, rng.Range(500, 1400), 0.02), rng.Range(0.04, 0.3), 0.1);
        }

        return Clip.Mono(file, Kind.Effect, Fx.InSpace(Audio.Drive(dry, 1.5), Space.Tunnel, 0.4, 1.6));
    }

    /// <summary>Effect 31: a blast — a crack, a boom, a rolling rumble and falling grit.</summary>
    public static Clip Blast(string file)
    {
        var rng = Rng.For(file);
        const double duration = 3.2;
        var n = Audio.Samples(duration);
        var dry = new float[n];
        var svf = new Svf(8000, 0.8);
        var rumble = Ambient.Rumble(rng, 3.0, 120);
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Audio.Rate;
            // The cutoff falls exponentially, so the crack turns into a boom: about 7180 at the
            // start, 2755 after 0.15 s and 308 after 0.6 s. This first Set also replaces the
            // cutoff given to the constructor before a sample is processed.
            svf.Set(180 + (7000 * Math.Exp(-t / 0.15)), 0.8);
            svf.Process(rng.Bipolar());
            dry[i] = (float)(svf.Low * Env.Perc(t, 0.002, 0.45) * 1.4);
        }

        Audio.MixInto(dry, Fx.Thump(90, 30, 0.08, 0.8, 2.5), 0, 1.3);
        for (var i = 0; i < rumble.Length; i++)
        {
            // Shapes the rumble in place so that it rolls in and dies away. This has to happen
            // before it is mixed in below.
            rumble[i] *= (float)Env.Perc(i / (double)Audio.Rate, 0.05, 0.9);
        }

        Audio.MixInto(dry, rumble, 0.02, 1.2);
        // The crackle's envelope thins the grit with a time constant of 0.7 s, down to about a
        // quarter of its level after one second.
        Audio.MixInto(dry, Fx.Crackle(rng, 2.5, 400, t => Math.Exp(-t / 0.7)), 0.05, 0.6);
        return Clip.Mono(file, Kind.Effect, Fx.InSpace(Audio.Drive(dry, 2.5), Space.Hall, 0.4, 2.0));
    }

    /// <summary>Punch impacts (32, 33): a fist into a body — a slap over a deep thud.</summary>
    public static Clip Punch(string file, int variant)
    {
        var rng = Rng.For(file);
        var dry = Audio.Buffer(0.4);
        // As with the thuds, variant 0 is the higher punch and any other value the lower; the
        // slap's band follows the same choice.
        Audio.MixInto(dry, Fx.Thump(variant == 0 ? 130 : 115, 58, 0.012, 0.06, 0.3), 0, 1.0);
        Audio.MixInto(dry, Fx.NoiseBurst(rng, 0.08, 0.0003, 0.012, () => Biquad.BandPass(variant == 0 ? 1800 : 1400, 0.9)), 0, 0.9);
        Audio.MixInto(dry, Fx.NoiseBurst(rng, 0.15, 0.001, 0.03, () => Biquad.LowPass(700)), 0.002, 0.6);
        return Clip.Mono(file, Kind.Effect, Fx.InSpace(Audio.Drive(dry, 2.0), Space.Room, 0.15, 0.4));
    }

    /// <summary>Effect 34: the shield comes up — a rising charge, then a shimmering hum.</summary>
    public static Clip Shield(string file)
    {
        var rng = Rng.For(file);
        const double duration = 1.8;
        var n = Audio.Samples(duration);
        var dry = new float[n];
        // The upper three lie slightly off 330, 440 and 660, the exact multiples for 220, so their
        // phases drift against one another and the hum shimmers.
        double[] hum = [220, 330.5, 440.8, 661];
        var oscs = hum.Select(_ => new Osc(rng.Next())).ToArray();
        var charge = new Osc();
        var charge2 = new Osc();
        var lp = new Svf(200, 4);
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Audio.Rate;
            // The cutoff rises by equal ratios from 200 to 4000 in 0.4 s, passing about 894
            // halfway. Min holds it at 4000 afterwards; without it the cutoff would keep growing
            // twentyfold every 0.4 s.
            var sweep = 200 * Math.Pow(20, Math.Min(1, t / 0.4));
            lp.Set(sweep, 4);
            lp.Process((charge.Saw(110 + (t * 200)) + charge2.Saw(165 + (t * 300))) * 0.5);
            var rise = lp.Low * Env.Swell(t, 0.3, 0.2, 0.55);
            double shimmer = 0;
            for (var h = 0; h < hum.Length; h++)
            {
                // Higher partials count for less: the weights are 1, 1/2, 1/3 and 1/4.
                shimmer += oscs[h].Sine(hum[h]) / (h + 1);
            }

            // The hum fades in from 0.3 to 0.45 s, while the charge is still sounding, and then
            // decays with a time constant of 0.5 s. Max keeps the exponent at 0 until 0.45 s, so
            // the decay factor cannot exceed 1 during the fade-in. The 6 Hz tremolo moves between
            // 0.4 and 1.
            shimmer *= Env.Smooth(t, 0.3, 0.45) * Math.Exp(-Math.Max(0, t - 0.45) / 0.5) * (0.7 + (0.3 * Math.Sin(Audio.Tau * 6 * t)));
            dry[i] = (float)((rise * 0.8) + (shimmer * 0.5));
        }

        Audio.MixInto(dry, Fx.Sweep(rng, 0.5, 500, 6000, 3, t => Env.Swell(t, 0.35, 0.15, 0.5) * 0.6), 0, 1.0);
        return Clip.Mono(file, Kind.Effect, Fx.InSpace(dry, Space.Hall, 0.3, 1.0));
    }

    /// <summary>Effect 36: the Titan roars — three throats at once, huge and rough.</summary>
    public static Clip BossRoar(string file)
    {
        var rng = Rng.For(file);
        const double duration = 3.0;
        var dry = new float[Audio.Samples(duration)];
        // The first two throats are only 3.5 Hz apart and beat slowly; the third lies at one and a
        // half times the first. All follow the same glide, so these ratios hold through the roar.
        double[] pitches = [58, 61.5, 87];
        foreach (var p in pitches)
        {
            // Each throat gets its own fork, so the random roughness of the three layers differs
            // and they do not merge into one louder voice.
            var layer = Vocal.Render(new VocalShape
            {
                Seconds = duration,
                Pitch = t => p * Env.Line(t, 0, 0.85, 0.4, 1.1, 2.0, 1.0, duration, 0.75),
                Loudness = t => Env.Line(t, 0, 0, 0.15, 1, 2.2, 0.85, duration, 0),
                Vowel = Formants.Path((0, Formants.Uh), (0.4, Formants.A), (2.0, Formants.O), (duration, Formants.U)),
                TractScale = 0.6,
                Bandwidth = 1.8,
                Roughness = 0.6,
                Rattle = 0.7,
                RattleRate = 27,
                Breath = 0.5,
                Jitter = 0.06,
                Tilt = 800,
            }, rng.Fork());
            Audio.MixInto(dry, layer, 0, 0.6);
        }

        Audio.MixInto(dry, Ambient.Rumble(rng, duration, 70), 0, 0.8);
        return Clip.Mono(file, Kind.Effect, Fx.InSpace(Audio.Drive(dry, 3.0), Space.Hall, 0.45, 2.0));
    }

    /// <summary>Effect 37: the Titan dies — a long falling wail, the collapse, and something leaving.</summary>
    public static Clip BossDies(string file)
    {
        var rng = Rng.For(file);
        const double duration = 4.5;
        var dry = new float[Audio.Samples(duration)];
        // The pitch falls by equal ratios from 130 to 40, passing about 72 halfway. The value 3.2
        // is repeated in the length, pitch, loudness and vowel path; change them together or the
        // wail no longer ends on its own fade.
        var wail = Vocal.Render(new VocalShape
        {
            Seconds = 3.2,
            Pitch = t => 130 * Math.Pow(40.0 / 130, t / 3.2),
            Loudness = t => Env.Line(t, 0, 0, 0.1, 1, 1.6, 0.8, 3.2, 0),
            Vowel = Formants.Path((0, Formants.A), (1.5, Formants.O), (3.2, Formants.U)),
            TractScale = 0.7,
            Bandwidth = 1.5,
            Roughness = 0.45,
            Rattle = 0.5,
            Breath = 0.4,
            Jitter = 0.04,
        }, rng.Fork());
        // Only the wail is driven, before mixing, so the rumble and the falling pieces stay
        // undistorted.
        Audio.MixInto(dry, Audio.Drive(wail, 2.2), 0, 0.9);
        Audio.MixInto(dry, Ambient.Rumble(rng, 3.5, 100), 0.8, 1.0);
        for (var d = 0; d < 12; d++)
        {
            var at = rng.Range(1.0, 3.0);
            Audio.MixInto(dry, Fx.Thump(rng.Range(60, 110), 35, 0.02, 0.12, 0.4), at, 0.3);
        }

        // The sweep begins at 2.4 s, under the end of the wail, and runs to 4.4 s, so it is left
        // alone over the rumble's tail before the 4.5 s buffer ends.
        Audio.MixInto(dry, Fx.Sweep(rng, 2.0, 800, 9000, 4, t => Env.Swell(t, 1.6, 0.1, 2.0) * 0.5), 2.4, 0.6);
        return Clip.Mono(file, Kind.Effect, Fx.InSpace(dry, Space.Hall, 0.55, 2.5));
    }

    /// <summary>Effect 38: the white cross appears — a choir swells out of nowhere, high and cold.</summary>
    public static Clip WhiteCross(string file)
    {
        var rng = Rng.For(file);
        const double duration = 5.0;
        var dry = new float[Audio.Samples(duration)];
        // Each part has a frequency, a tract scale and an entry time in seconds. The highest part
        // enters last, at 1.4 s, so the choir opens upwards.
        var parts = new (double F0, double Tract, double Entry)[]
        {
            (146.83, 1.0, 0.0), (220.0, 1.0, 0.2), (293.66, 1.15, 0.1), (440.0, 1.17, 0.35), (659.26, 1.2, 0.6), (932.33, 1.22, 1.4),
        };
        foreach (var (f0, tract, entry) in parts)
        {
            for (var singer = 0; singer < 3; singer++)
            {
                // Detuning, vibrato rate and vibrato phase are drawn per singer; with identical
                // values the three would only add up to one louder voice.
                var detune = 1 + (rng.Bipolar() * 0.004);
                var rate = rng.Range(4.6, 5.6);
                var ph = rng.Next() * Audio.Tau;
                // Loudness counts from the part's entry, so Swell sees negative times before it,
                // and its end is shortened by the same amount so that all parts finish together.
                // The vowel path uses clip time, so late parts join the vowel the others are
                // already singing. Vibrato of 0.8 per cent fades in between 0.5 and 2 s.
                var voice = Vocal.Render(new VocalShape
                {
                    Seconds = duration,
                    Pitch = t => f0 * detune * (1 + (0.008 * Env.Smooth(t, 0.5, 2) * Math.Sin((Audio.Tau * rate * t) + ph))),
                    Loudness = t => Env.Swell(t - entry, 1.6, 1.4, duration - entry),
                    Vowel = Formants.Path((0, Formants.U), (1.5, Formants.O), (3.2, Formants.A)),
                    TractScale = tract,
                    Breath = 0.15,
                    Jitter = 0.004,
                    Shimmer = 0.02,
                    Tilt = 700,
                }, rng.Fork());
                // The limit of 800 catches only the top part at 932.33, which gets about half the
                // gain so that it does not pierce through.
                Audio.MixInto(dry, voice, 0, f0 > 800 ? 0.12 : 0.25);
            }
        }

        return Clip.Mono(file, Kind.Effect, Fx.InSpace(dry, Space.Hall, 0.75, 3.0));
    }

    /// <summary>Effect 40: a light bulb bursts — a pop, a fizz, glass raining down.</summary>
    public static Clip BulbBurst(string file)
    {
        var rng = Rng.For(file);
        var dry = Audio.Buffer(1.2);
        // The pop is a very short burst passed without a filter of its own. The fizz and the glass
        // follow within 5 ms, so the burst is heard as one event.
        Audio.MixInto(dry, Fx.NoiseBurst(rng, 0.02, 0.0001, 0.002), 0, 1.0);
        Audio.MixInto(dry, Fx.Thump(260, 120, 0.004, 0.015, 0.1), 0, 0.8);
        Audio.MixInto(dry, Fx.NoiseBurst(rng, 0.18, 0.001, 0.05, () => Biquad.BandPass(6000, 1.5), t => 0.5 + (0.5 * Math.Sin(Audio.Tau * 97 * t))), 0.003, 0.4);
        Audio.MixInto(dry, Fx.Glass(rng, 30, 0.6, 1.0), 0.005, 0.7);
        return Clip.Mono(file, Kind.Effect, Fx.InSpace(dry, Space.Tunnel, 0.25, 0.8));
    }

    /// <summary>Effect 41: the till rings a sale — keys, the drawer's ratchet, a bell, the drawer's thump.</summary>
    public static Clip CashRegister(string file)
    {
        var rng = Rng.For(file);
        var dry = Audio.Buffer(1.6);
        for (var k = 0; k < 3; k++)
        {
            Audio.MixInto(dry, Fx.Click(rng, rng.Range(1400, 1900), 0.02), k * 0.09, 0.5);
        }

        // Twelve clicks, 22 ms apart, run from 0.3 to about 0.54 s; the drawer's thump at 0.58 s
        // ends the run.
        for (var r = 0; r < 12; r++)
        {
            Audio.MixInto(dry, Fx.Click(rng, rng.Range(2400, 2900), 0.008), 0.3 + (r * 0.022), 0.25);
        }

        Audio.MixInto(dry, Ambient.Bell(rng, 2093, 1.0, 2.0), 0.3, 0.6);
        // A quieter copy tuned 0.3 per cent higher, about 6 Hz, makes the bell beat some six times
        // a second.
        Audio.MixInto(dry, Ambient.Bell(rng, 2093 * 1.003, 1.0, 2.0), 0.301, 0.3);
        Audio.MixInto(dry, Fx.Wood(rng, 140, 0.06), 0.58, 0.8);
        return Clip.Mono(file, Kind.Effect, Fx.InSpace(dry, Space.Shop, 0.25, 0.6));
    }

    /// <summary>Effect 42: the player's neck breaks — a gristly twist and a dry double crack.</summary>
    public static Clip NeckBreak(string file)
    {
        var rng = Rng.For(file);
        var dry = Audio.Buffer(0.6);
        for (var g = 0; g < 14; g++)
        {
            // The band's frequency is drawn inside the lambda, so it is taken from rng when
            // NoiseBurst calls the factory and not before the burst is started.
            var grain = Fx.NoiseBurst(rng, 0.02, 0.001, 0.004, () => Biquad.BandPass(rng.Range(900, 2500), 2));
            // The grains start within the first 0.12 s, so the twist has begun before the first
            // crack at 0.13 s.
            Audio.MixInto(dry, grain, rng.Range(0, 0.12), rng.Range(0.15, 0.35));
        }

        double[] cracks = [0.13, 0.155, 0.19];
        foreach (var at in cracks)
        {
            var crack = Fx.NoiseBurst(rng, 0.03, 0.0001, 0.003, () => Biquad.HighPass(1200));
            // The crack's own noise excites the short bone resonances, so the body sounds exactly
            // with the snap; both are mixed at the same offset below.
            var body = Modal.Excite(crack, Modal.Modes(rng, rng.Range(1400, 2200), [1.0, 1.6, 2.4], 0.012, 0.6), 0.04);
            Audio.MixInto(dry, crack, at, 1.0);
            Audio.MixInto(dry, body, at, 1.5);
        }

        // The thump is timed to the first crack only, which gives that one the weight; move it if
        // the first crack time changes.
        Audio.MixInto(dry, Fx.Thump(120, 60, 0.01, 0.05, 0.3), 0.13, 0.6);
        return Clip.Mono(file, Kind.Effect, Fx.InSpace(Audio.Drive(dry, 1.8), Space.Room, 0.12, 0.3));
    }
}
