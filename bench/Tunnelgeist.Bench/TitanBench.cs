using System.Diagnostics;
using System.Numerics;
using Tunnelgeist.Backend;
using Tunnelgeist.Content.Audio;
using Tunnelgeist.Content.Enemies;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Mathematics;

namespace Tunnelgeist.Bench;

/// <summary>
/// The Titan in the sewer's ghost dimension, the player three units before its landing place with the
/// flashlight lit. Headless, the steady frame's cost and allocation with the Titan asleep on its ledge,
/// every frame of its waking (the roar and the leap), and the steady frame of its fight, the Titan
/// punching and the poltergeist's objects attacking; in the window, the frames a second at 1280×720
/// looking up at the fight.
/// </summary>
public static class TitanBench
{
    private const int Frames = 120;

    /// <summary>Where the player stands: before the Titan's landing place and a little to its side, off the pool.</summary>
    private const float Ahead = 1f;

    private const float Aside = 3f;

    /// <summary>Seconds of the throwaway fight before the timed run.</summary>
    private const double WarmUpSeconds = 20;

    /// <summary>The most frames the Titan's waking may take: its roar and leap take under six seconds.</summary>
    private const int WakingFramesAtMost = 60 * 10;

    /// <summary>Frames without the runtime compiling anything before a case is timed, twice as many at most: the fight's 30 s hold the settling, the timed runs and the count of bytes.</summary>
    private const int SettleFrames = 150;

    /// <summary>Seconds the fight has run when the window's timing starts.</summary>
    private const double SecondsBeforeTiming = AwakeSeconds + LitSeconds;

    private const int AwakeSeconds = 8;

    private const int LitSeconds = 2;

    /// <summary>Frames in each block of the comparison of programs.</summary>
    private const int ComparedBlock = 40;

    public static List<Figure> Run()
    {
        var figures = new List<Figure>();
        SoundLibrary.Game.PreloadAll();

        // A throwaway fight first: the process's first game would otherwise time code the runtime has
        // not yet compiled in full, and the Titan asleep would come out at twice its cost.
        using (var warmUp = TestDriver.Boot(GameScenes.Create(), SewerScene.SceneName, seed: 1, strict: false, dataFolder: HeadlessFrames.FreshFolder()))
        {
            IntoGhostDimension(() => warmUp.Frame(), awake: true);
            gameManager.instance.canHurt = false;
            warmUp.Seconds(WarmUpSeconds);
        }

        // Asleep, waking and fighting in one run: the dormant clock's 80 s and the fight's 30 s hold them all.
        using var game = TestDriver.Boot(GameScenes.Create(), SewerScene.SceneName, seed: 1, strict: false, dataFolder: HeadlessFrames.FreshFolder());
        IntoGhostDimension(() => game.Frame(), awake: false);
        gameManager.instance.canHurt = false;
        var titan = game.Find<titanCutscene>(titanCutscene.objectName);
        figures.AddRange(Steady(game, $"the Titan asleep on its ledge (state {titan.stateN})"));

        titan.nextState();
        var waking = Waking(game, titan);
        Console.WriteLine($"titan: ghost dimension frame with the Titan waking, its roar and leap ({waking.Frames} frames): {waking.Median:0.0} µs median, {waking.Worst:0.0} µs the worst, {waking.Bytes} bytes in all of them, {waking.InPhysicsLibrary} of them in the physics library's step");
        figures.Add(new Figure("titan", $"ghost dimension frame with the Titan waking, its roar and leap ({waking.Frames} frames): median", waking.Median, "µs", Note: $"{waking.Worst:0.0} µs the worst"));
        figures.Add(new Figure("titan", "the Titan's waking: allocated in all its frames", waking.Bytes, "bytes", Note: $"{waking.InPhysicsLibrary} of them in the physics library's step"));

        figures.AddRange(Steady(game, "the Titan fighting"));
        Console.WriteLine($"titan: at the end the Titan is in state {titan.stateN} (the fight is {titanCutscene.fightState}), {titan.wait:0} s left on its clock");
        return figures;
    }

    private static Figure[] Steady(TestDriver game, string what)
    {
        HeadlessFrames.SettleCompiler(game, quietFrames: SettleFrames, maxFrames: SettleFrames * 2);
        double us = HeadlessFrames.SteadyMicroseconds(game, Frames, rounds: 5, maxRounds: 8);
        double bytes = HeadlessFrames.BytesPerFrame(game, Frames);
        Console.WriteLine($"titan: ghost dimension frame with {what} and the flashlight lit: {us:0.0} µs, {bytes:0.#} bytes a frame (steady best of {Frames}-frame runs; goal under 250 µs, 0 bytes)");
        return Figure.SteadyFrame("titan", $"ghost dimension frame with {what} and the flashlight lit", us, bytes, Goal.Under(250), $"steady best of {Frames}-frame runs");
    }

    /// <summary>Every frame from the Titan's waking to its landing for the fight, timed one by one.</summary>
    private static (int Frames, double Median, double Worst, long Bytes, long InPhysicsLibrary) Waking(TestDriver game, titanCutscene titan)
    {
        var us = new List<double>(WakingFramesAtMost);
        using var library = new PhysicsLibraryAllocation(game.Runtime);
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        while (titan.stateN != titanCutscene.fightState && us.Count < WakingFramesAtMost)
        {
            long start = Stopwatch.GetTimestamp();
            game.Frame();
            us.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        us.Sort();
        return (us.Count, us[us.Count / 2], us[^1], bytes, library.Bytes);
    }

    /// <summary>The fight's frame rate in the window; with <paramref name="comparePrograms"/>, the programs fixed per draw against the general ones in what is left of it.</summary>
    public static List<Figure> Window(int frames, bool comparePrograms = true)
    {
        var runtime = new Runtime(GameScenes.Create(), new RuntimeOptions { Seed = 1, DataFolder = HeadlessFrames.FreshFolder() });
        using var host = new WindowHost(runtime, new WindowOptions { FreeRunning = true, Width = 1280, Height = 720 });
        runtime.Boot(SewerScene.SceneName);
        IntoGhostDimension(() =>
        {
            host.StepOnce();
            host.Renderer.RenderFrame();
        }, awake: true);
        gameManager.instance.canHurt = false;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            host.StepOnce();
            host.Renderer.RenderFrame();
        }

        double fps = frames / sw.Elapsed.TotalSeconds;
        Console.WriteLine($"scenefps: 01_sewer in the ghost dimension with the Titan fighting three units away: {fps:0} frames per second at 1280×720 over {frames} frames, {host.Renderer.DrawCalls} draw calls (goal 60 or more)");
        var figures = new List<Figure> { new("scenefps", "01_sewer in the ghost dimension with the Titan fighting three units away", fps, "frames a second", Goal.AtLeast(60), $"{host.Renderer.DrawCalls} draw calls, {frames} frames") };
        if (!comparePrograms)
        {
            return figures;
        }


        // The programs fixed per draw against the general ones, in what is left of the fight.
        BlockTime Block(bool general)
        {
            host.Renderer.GeneralPrograms = general;
            return BlockTime.Measure(ComparedBlock, () =>
            {
                host.StepOnce();
                host.Renderer.RenderFrame();
            });
        }

        int pairs = Math.Max(1, (int)((titanCutscene.fightSeconds - SecondsBeforeTiming - (frames / 60.0)) * 60.0 / (2 * ComparedBlock)));
        var t = PairedBlocks.Run(pairs, () => Block(general: false), () => Block(general: true));
        host.Renderer.GeneralPrograms = false;
        Console.WriteLine($"scenefps: the Titan's fight with programs fixed per draw {PairedBlocks.Median(t.FpsA, "0")} frames per second against {PairedBlocks.Median(t.FpsB, "0")} through the general programs; ratio of the pairs {PairedBlocks.Median(t.Ratios, "0.00")}, the main thread's processor time {PairedBlocks.Quantile(t.CpuA, 0.5):0.0} against {PairedBlocks.Quantile(t.CpuB, 0.5):0.0} ms a frame ({pairs} pairs of {ComparedBlock}-frame blocks)");
        figures.Add(new Figure("scenefps", "the Titan's fight: programs fixed per draw over the general programs, frame rate ratio", PairedBlocks.Quantile(t.Ratios, 0.5), "×", Note: $"median of {pairs} pairs; {PairedBlocks.Median(t.FpsA, "0")} against {PairedBlocks.Median(t.FpsB, "0")} frames a second"));
        return figures;
    }

    /// <summary>Runs the sewer into its ghost dimension, and with <paramref name="awake"/> into the Titan's fight, one <paramref name="frame"/> at a time.</summary>
    private static void IntoGhostDimension(Action frame, bool awake)
    {
        void Seconds(double s)
        {
            for (int i = 0; i < s * 60; i++)
            {
                frame();
            }
        }

        var gm = gameManager.instance;
        gm.hasFlashlight = true;
        // Past the sewer's opening, so that the game's code is compiled in full before it is timed.
        Seconds(SceneBench.SettleSeconds);
        var place = Scenes(gm).FindInDescendants(TitanProp.PlaceName)!;
        var side = new Vector3(-place.Forward.Z, 0f, place.Forward.X);
        var at = place.Position + (place.Forward * Ahead) + (side * Aside);
        gm.canvasScript.setPlayerPos(at with { Y = 0f }, Rotation.LookRotation(place.Position - at));
        gm.playerScript.gotoGhostDimension();
        if (awake)
        {
            Scenes(gm).FindInDescendants(titanCutscene.objectName)!.Require<titanCutscene>().nextState();
        }

        // As long in the ghost dimension either way: its walls knit whole in the first seconds.
        Seconds(AwakeSeconds);
        gm.flashlightToggle();
        Seconds(LitSeconds);
    }

    private static SceneObject Scenes(gameManager gm) => gm.canvasScript.ghostEnv;
}
