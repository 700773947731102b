/*
 * Measures what particle emitters cost, first simulated without a window and then drawn in one.
 * Run takes the headless figures, then adds the drawing figure unless it is on Linux with no
 * DISPLAY set. Both parts boot the same "swarm" scene with the same seed and let it fill up before
 * any timing. The drawing cost is not timed directly: it is the difference between two frame
 * times, one with the emitters on and one with them off.
 */
using System.Diagnostics;
using System.Numerics;
using Tunnelgeist.Backend;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Engine.Rendering.Particles;

namespace Tunnelgeist.Bench;

/// <summary>
/// Eight busy emitters of about a thousand particles each: the headless cost of simulating them and the
/// bytes a steady frame allocates, then, where there is a display, what drawing them adds to a frame.
/// </summary>
public static class ParticleBench
{
    private const int Emitters = 8;

    public static SceneRegistry Scenes() => new SceneRegistry().Add("swarm", scene =>
    {
        scene.Settings.Ambient = Color.Black;
        var eye = scene.Create("eye", new Vector3(0, 1.5f, 6));
        eye.Tag = "MainCamera";
        eye.Add(new Camera { Background = Color.Black });
        // The emitters stand in two rows of four: x runs -3.75, -1.25, 1.25, 3.75, and the integer
        // division i / 4 lifts emitters 4 to 7 from 0.5 to 2.5. Emitter 5, for instance, stands at
        // (-1.25, 2.5, -7).
        for (int i = 0; i < Emitters; i++)
        {
            var node = scene.Create($"emitter{i}", new Vector3((i % 4 * 2.5f) - 3.75f, 0.5f + (i / 4 * 2f), -2 - i), Rotation.FromEuler(-60, i * 45));
            // At 400 particles a second living 2.5 seconds on average, an emitter levels out near
            // 1,000, which is also its cap. The shape repeats after four emitters and the space
            // changes there too, so each shape runs once in either space.
            node.Add(new ParticleEmitter
            {
                Shape = (EmitterShape)(i % 4),
                Radius = 0.4f,
                ConeAngle = 30f,
                Rate = 400f,
                MaxParticles = 1000,
                StartLifetime = new FloatRange(2f, 3f),
                StartSpeed = new FloatRange(0.2f, 1.5f),
                StartSize = new FloatRange(0.02f, 0.05f),
                SizeOverLife = 0.5f,
                Gravity = i % 2 == 0 ? 0.1f : -0.05f,
                Drag = 0.5f,
                Space = i < 4 ? ParticleSpace.World : ParticleSpace.Local,
                Blend = i % 2 == 0 ? ParticleBlend.Additive : ParticleBlend.Alpha,
                StartColor = new Color(1f, 0.85f, 0.6f, 0.9f),
            });
        }
    });

    public static List<Figure> Run(int frames)
    {
        var figures = Headless();
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
        {
            Console.WriteLine("particles: no display, so the drawing part is left out (run under xvfb-run)");
            figures.Add(Figure.Skipped("particles", "drawing them at 1280×720, a frame", "ms", "no display (run under xvfb-run)"));
            return figures;
        }

        figures.Add(Drawn(frames));
        return figures;
    }

    private static List<Figure> Headless()
    {
        using var game = TestDriver.Boot(Scenes(), "swarm", seed: 1, strict: false);
        // Ten seconds at 60 frames a second, well past the longest lifetime of 3 seconds, so
        // births and deaths balance before the count is read and the timing starts.
        game.Frames(600);
        int particles = game.Runtime.Particles.ParticleCount;
        const int frames = 3000;
        var best = HeadlessFrames.BestMicroseconds(game, frames);

        double bytes = HeadlessFrames.BytesPerFrame(game, frames);

        Console.WriteLine($"particles: {Emitters} emitters, {particles} live particles, headless: {best:0.0} µs per frame ({best * 1000.0 / particles:0.0} ns a particle; best of 5 × {frames} frames)");
        Console.WriteLine($"particles: steady-state allocation: {bytes:0.##} bytes per frame (goal 0)");
        return [.. Figure.SteadyFrame("particles", $"{Emitters} emitters, {particles} live particles, headless frame", best, bytes, null, $"{best * 1000.0 / particles:0.0} ns a particle; best of 5 × {frames} frames")];
    }

    private static Figure Drawn(int frames)
    {
        var runtime = new Runtime(Scenes(), new RuntimeOptions { Seed = 1 });
        using var host = new WindowHost(runtime, new WindowOptions { FreeRunning = true, Width = 1280, Height = 720 });
        runtime.Boot("swarm");
        for (int i = 0; i < 300; i++)
        {
            host.StepOnce();
        }

        // The run with the emitters on has to come first, because the loop below switches them off
        // and nothing turns them on again.
        double with = FramesPerSecond(host, frames);
        int particles = runtime.Particles.ParticleCount;

        // The same frames with every emitter switched off: its particles stay, frozen and undrawn.
        foreach (var emitter in runtime.Particles.Emitters.ToArray())
        {
            emitter.Enabled = false;
        }

        double without = FramesPerSecond(host, frames);
        // Frame rates cannot be subtracted, so both become milliseconds a frame: 200 and 250
        // frames per second give 5 - 4 = 1 ms, which over 8,000 particles is 125 ns each.
        double cost = (1000.0 / with) - (1000.0 / without);
        Console.WriteLine($"particles: drawn at 1280×720, {particles} particles: {with:0} frames per second; without them {without:0}; drawing them costs {cost:0.00} ms a frame ({cost * 1000.0 / particles * 1000.0:0} ns a particle)");
        return new Figure("particles", $"drawing {particles} particles at 1280×720, a frame", cost, "ms", Note: $"{with:0} frames a second with them, {without:0} without");
    }

    private static double FramesPerSecond(WindowHost host, int frames)
    {
        // These frames are drawn but not timed, so that the first frames after booting or after
        // switching the emitters off do not weigh on the rate.
        for (int i = 0; i < 60; i++)
        {
            host.StepOnce();
            host.Renderer.RenderFrame();
        }

        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            host.StepOnce();
            host.Renderer.RenderFrame();
        }

        sw.Stop();
        return frames / sw.Elapsed.TotalSeconds;
    }
}
