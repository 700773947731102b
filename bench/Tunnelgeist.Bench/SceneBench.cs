using System.Diagnostics;
using Tunnelgeist.Backend;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Hosting;

namespace Tunnelgeist.Bench;

/// <summary>
/// The game's scenes: how long a level takes to load (building its geometry, colliders and navigation
/// mesh, up to its first frame), what a steady frame of every scene costs headless and what it
/// allocates, and, in the window, how many frames a second a level draws at 1280×720 seen from each of
/// its spawn points.
/// </summary>
public static class SceneBench
{
    public static readonly string[] Levels = ["01_sewer", "06_gunshop"];

    /// <summary>Game time a level runs before its frame is timed: past the sewer's opening, which runs to about 25 s.</summary>
    public const double SettleSeconds = 30;

    /// <summary>Seconds of the clock a scene then runs on before its frame is timed, so that its code is compiled in full.</summary>
    public const double SettleClockSeconds = 3;

    /// <summary>The same in a quick run.</summary>
    public const double QuickSettleClockSeconds = 1;

    /// <summary>Warm loads of a level timed for their median, and in a quick run.</summary>
    private const int WarmLoads = 7;

    private const int QuickWarmLoads = 3;

    /// <summary>With <paramref name="quick"/>, fewer loads and a shorter settling of the clock.</summary>
    public static List<Figure> Run(bool quick = false)
    {
        var figures = new List<Figure>();
        foreach (var level in Levels)
        {
            figures.AddRange(Loads(level, quick ? QuickWarmLoads : WarmLoads));
        }

        foreach (var scene in GameScenes.Create().Names)
        {
            if (scene != SaveLoop.SceneName)
            {
                figures.AddRange(SteadyFrame(scene, quick));
            }
        }

        figures.AddRange(SteadyFrame(SewerScene.SceneName, quick, spirits: true));

        Console.WriteLine($"scenes: {SaveLoop.SceneName} is left out: it saves every frame by design");
        figures.Add(Figure.Skipped("scenes", $"{SaveLoop.SceneName} headless frame", "ms", "left out: it saves every frame by design"));
        return figures;
    }

    private static Figure[] Loads(string level, int warmLoads)
    {
        // The first load in a process also reads the sound manifest and compiles the level's code paths.
        double cold = LoadOnce(level);
        var warm = new double[warmLoads];
        for (int i = 0; i < warm.Length; i++)
        {
            warm[i] = LoadOnce(level);
        }

        Array.Sort(warm);
        Console.WriteLine($"scenes: {level} loads with its navigation mesh in {warm[warm.Length / 2]:0.0} ms (median of {warm.Length}; first in the process {cold:0} ms; goal under 300 ms)");
        return
        [
            new Figure("scenes", $"{level} load with its navigation mesh, up to its first frame", warm[warm.Length / 2], "ms", Goal.Under(300), $"median of {warm.Length}"),
            new Figure("scenes", $"{level} load, the first of the benchmark's", cold, "ms", Note: "the first in the process only where the benchmark runs alone"),
        ];
    }

    /// <summary>What a steady headless frame of <paramref name="scene"/> costs, and what it allocates.</summary>
    private static Figure[] SteadyFrame(string scene, bool quick, bool spirits = false)
    {
        using var game = TestDriver.Boot(GameScenes.Create(), scene, seed: 1, strict: false, dataFolder: HeadlessFrames.FreshFolder());
        game.Seconds(SettleSeconds);
        if (spirits)
        {
            // Everything of the hunt at once: the four spirits' whole bodies, the EMF reader's guide
            // walking among them, and the scare director at work, which the story runs only before them.
            gameManager.instance.hasEMF = true;
            WakeSpirits(() => game.Frames(30));
            game.Object("soundComposer").SetActive(true);
            game.Frames(30);
            scene += " with its four spirits' whole bodies out, the EMF guide walking and the scare director running";
        }

        // Headless, those 30 s pass in a fraction of a second of the clock, before the runtime has
        // compiled the frame's code in full; it goes on for a few seconds of the clock first.
        var settling = Stopwatch.StartNew();
        double clock = quick ? QuickSettleClockSeconds : SettleClockSeconds;
        while (settling.Elapsed.TotalSeconds < clock)
        {
            game.Frames(60);
        }

        const int frames = 1200;
        var best = (quick ? HeadlessFrames.SteadyMicroseconds(game, frames, rounds: 3, maxRounds: 10) : HeadlessFrames.SteadyMicroseconds(game, frames)) / 1000.0;

        double bytes = HeadlessFrames.BytesPerFrame(game, frames);
        Goal? target = scene == SewerScene.SceneName ? Goal.Under(0.12) : spirits ? Goal.Under(0.25) : null;
        string goal = target is { } g ? $"; goal {g} ms" : string.Empty;
        string? note = null;
        if (spirits)
        {
            var gm = gameManager.instance;
            int targets = 0;
            foreach (bool used in gm.emfNav.targetUsed)
            {
                targets += used ? 1 : 0;
            }

            var director = game.Object("soundComposer").Require<soundComposer>();
            note = $"after the timing: the EMF guide {(gm.emfNav.isActive ? "active" : "off")}{(gm.emfNav.paused ? ", waiting for the player" : string.Empty)}, {targets} targets; the scare director {(director.IsActiveAndEnabled ? "running" : "off")}, {director.soundsMade} sounds made";
            Console.WriteLine($"scenes: the hunt's state {note}");
        }

        Console.WriteLine($"scenes: {scene} headless frame {best:0.000} ms (after {SettleSeconds:0} s of play and {clock:0} s of the clock, best of rounds of {frames} frames until {(quick ? 3 : 5)} in a row do no better{goal}), {bytes:0.##} bytes allocated per frame");
        return
        [
            new Figure("scenes", $"{scene} headless frame", best, "ms", target, note),
            new Figure("scenes", $"{scene} headless frame: allocated", bytes, "bytes a frame", Goal.None),
        ];
    }

    private static double LoadOnce(string level)
    {
        var sw = Stopwatch.StartNew();
        using var game = TestDriver.Boot(GameScenes.Create(), level, seed: 1, strict: false, dataFolder: HeadlessFrames.FreshFolder());
        game.Frame();
        sw.Stop();
        return sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>Frames per second in the window from each spawn point of the level, after it has settled.</summary>
    public static List<Figure> Window(string level, int frames)
    {
        var figures = new List<Figure>();
        var runtime = new Runtime(GameScenes.Create(), new RuntimeOptions { Seed = 1, DataFolder = HeadlessFrames.FreshFolder() });
        using var host = new WindowHost(runtime, new WindowOptions { FreeRunning = true, Width = 1280, Height = 720 });
        runtime.Boot(level);
        Settle(host, 240);
        var canvas = gameManager.instance.canvasScript;
        var points = canvas.spawnPoints;
        for (int n = 0; n < points.Length; n++)
        {
            if (points[n] == null)
            {
                continue;
            }

            canvas.setPlayerPos(points[n].Position, points[n].Rotation);
            Settle(host, 60);
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++)
            {
                host.StepOnce();
                host.Renderer.RenderFrame();
            }

            sw.Stop();
            double fps = frames / sw.Elapsed.TotalSeconds;
            Console.WriteLine($"scenefps: {level} from spawn point {n} ({points[n].Name}): {fps:0} frames per second at 1280×720, {host.Renderer.DrawCalls} draw calls (goal 60 or more)");
            figures.Add(new Figure("scenefps", $"{level} from spawn point {n} ({points[n].Name}) at 1280×720", fps, "frames a second", Goal.AtLeast(60), $"{host.Renderer.DrawCalls} draw calls, {frames} frames"));
        }

        return figures;
    }

    /// <summary>
    /// The sewer's four spirits called up and talked to until each shows its whole body (visibility 5),
    /// <paramref name="run"/> letting them wake between the steps.
    /// </summary>
    public static spirit[] WakeSpirits(Action run)
    {
        var gm = gameManager.instance;
        var canvas = gm.canvasScript;
        gm.sewerPhaseN = 2;
        for (int i = 0; i < 4; i++)
        {
            gm.sewerSpiritPhase[i] = 2;
        }

        canvas.updatePhase();
        canvas.updateSpirits();
        run();
        var result = new spirit[4];
        for (int i = 0; i < 4; i++)
        {
            var s = canvas.spirit[i].Require<spirit>();
            s.makeChoice(0);
            while (s.choiceMade)
            {
                s.spiritVoice();
            }

            result[i] = s;
        }

        run();
        return result;
    }

    /// <summary>
    /// Frames per second in the window with Doz's whole body filling the ghost camera's picture from a few
    /// steps away, and the same view with the body's motes left undrawn (they go on moving), in
    /// alternating blocks, so that what the body itself costs stands out from a busy machine's noise.
    /// </summary>
    private const int SpiritPairs = 10;

    public static Figure SpiritWindow(int frames)
    {
        var runtime = new Runtime(GameScenes.Create(), new RuntimeOptions { Seed = 1, DataFolder = HeadlessFrames.FreshFolder() });
        using var host = new WindowHost(runtime, new WindowOptions { FreeRunning = true, Width = 1280, Height = 720 });
        runtime.Boot(SewerScene.SceneName);
        Settle(host, 240);
        var doz = WakeSpirits(() => Settle(host, 30))[0];
        var canvas = gameManager.instance.canvasScript;
        var at = doz.Node.Position + new System.Numerics.Vector3(0f, 0f, 5.5f);
        canvas.setPlayerPos(at, System.Numerics.Quaternion.Identity);
        canvas.ghostCamToggle();
        // The motes live six seconds: the body is full after that.
        Settle(host, 420);

        void Show(bool drawn)
        {
            foreach (var p in doz.particles)
            {
                p.Node.Layer = drawn ? Layers.GhostOnly : Layers.Unseen;
            }
        }

        int block = Math.Max(30, frames / SpiritPairs);
        var with = new List<double>();
        var without = new List<double>();
        int motes = 0;
        for (int pair = 0; pair < SpiritPairs; pair++)
        {
            foreach (bool drawn in pair % 2 == 0 ? new[] { true, false } : new[] { false, true })
            {
                Show(drawn);
                var sw = Stopwatch.StartNew();
                Settle(host, block);
                (drawn ? with : without).Add(block / sw.Elapsed.TotalSeconds);
            }
        }

        Show(true);
        foreach (var p in doz.particles)
        {
            motes += p.ParticleCount;
        }

        static double Median(List<double> xs)
        {
            xs.Sort();
            return xs[xs.Count / 2];
        }

        Console.WriteLine($"scenefps: 01_sewer with Doz's whole body ({motes} motes) in the ghost camera from 5.5 units: {Median(with):0} frames per second at 1280×720 against {Median(without):0} with the motes undrawn (medians of {SpiritPairs} alternating blocks of {block} frames; goal 60 or more)");
        return new Figure("scenefps", $"01_sewer with Doz's whole body ({motes} motes) in the ghost camera from 5.5 units", Median(with), "frames a second", Goal.AtLeast(60), $"{Median(without):0} with the motes undrawn; medians of {SpiritPairs} alternating blocks of {block} frames");
    }

    /// <summary>Steps and draws <paramref name="frames"/> frames in the window.</summary>
    internal static void Settle(WindowHost host, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            host.StepOnce();
            host.Renderer.RenderFrame();
        }
    }
}
