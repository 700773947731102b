using System.Diagnostics;
using System.Numerics;
using Tunnelgeist.Backend;
using Tunnelgeist.Content.Audio;
using Tunnelgeist.Content.Companions;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Physics;

namespace Tunnelgeist.Bench;

/// <summary>
/// The sewer while its junk flies: every possessable object gathered in the west tunnel before the
/// player, the poltergeist's attack started and every one of them thrown at the player twice a second
/// (as the boss's footsteps keep them going), the planks kept awake among them. In the window: frames
/// per second at 1280×720 looking down the tunnel at them, in blocks; headless: the frame with both
/// cats following, Viz about and every loose object awake, and what it allocates.
/// </summary>
public static class PoltergeistBench
{
    /// <summary>Where the player stands in the west tunnel, looking along it (toward −Z).</summary>
    private static readonly Vector3 WestTunnel = new(16.3f, 0f, 46.5f);

    /// <summary>The junk is laid out this far ahead of the player, in rows across the walkway.</summary>
    private const float NearestAhead = 3f;
    private const float RowStep = 0.7f;
    private const int PerRow = 3;
    private const float Across = 0.45f;

    private const int Blocks = 10;

    /// <summary>Seconds of play before the timing: the sewer's opening, then the junk's first throws.</summary>
    private const double SettleSeconds = 30;
    private const double FlyingSeconds = 3;

    /// <summary>
    /// Frames the possessed objects are given to measure how far the player is before they are thrown:
    /// a throw pulls toward a point above the player as high as half the last measured distance, and an
    /// object that has measured nothing yet takes itself to be 1,000 units away and flies straight up.
    /// </summary>
    private const int MeasureFrames = 20;

    /// <summary>Headless frames per timed round.</summary>
    private const int Frames = 1200;

    public static Figure Window(int frames)
    {
        var runtime = new Runtime(GameScenes.Create(), new RuntimeOptions { Seed = 1, DataFolder = HeadlessFrames.FreshFolder() });
        using var host = new WindowHost(runtime, new WindowOptions { FreeRunning = true, Width = 1280, Height = 720 });
        runtime.Boot(SewerScene.SceneName);
        SceneBench.Settle(host, 240);
        var junk = StartAttack();
        var poltergeist = gameManager.instance.canvasScript.rbodyObjScript;
        SceneBench.Settle(host, MeasureFrames);
        poltergeist.relentless = true;
        SceneBench.Settle(host, (int)(FlyingSeconds * 60));

        // Flying against the same junk lying still where it was laid out, in alternating blocks, so that
        // what the flight costs stands out from a busy machine's noise.
        int block = Math.Max(60, frames / Blocks);
        var flying = new List<double>();
        var still = new List<double>();
        int inFlight = 0;
        for (int pair = 0; pair < Blocks; pair++)
        {
            foreach (bool fly in pair % 2 == 0 ? new[] { true, false } : new[] { false, true })
            {
                if (fly)
                {
                    poltergeist.startAttack();
                    SceneBench.Settle(host, MeasureFrames);
                    poltergeist.relentless = true;
                }
                else
                {
                    poltergeist.relentless = false;
                    poltergeist.attackPlayer = false;
                    poltergeist.unpossessObjects();
                    LayOut(poltergeist.rbodyObjs);
                }

                gameManager.instance.hp = 100f;
                var sw = Stopwatch.StartNew();
                SceneBench.Settle(host, block);
                (fly ? flying : still).Add(block / sw.Elapsed.TotalSeconds);
                inFlight = fly ? Math.Max(inFlight, Flying(junk)) : inFlight;
            }
        }

        flying.Sort();
        still.Sort();
        Console.WriteLine($"scenefps: 01_sewer with {junk.Thrown} objects thrown at the player twice a second (up to {inFlight} of {junk.Bodies.Length} loose ones flying at a block's end): {flying[flying.Count / 2]:0} frames per second at 1280×720 ({flying[0]:0} to {flying[^1]:0}) against {still[still.Count / 2]:0} ({still[0]:0} to {still[^1]:0}) with the same junk lying still (medians of {Blocks} alternating blocks of {block} frames), {host.Renderer.DrawCalls} draw calls (goal 60 or more)");
        return new Figure("scenefps", $"01_sewer with {junk.Thrown} objects thrown at the player twice a second", flying[flying.Count / 2], "frames a second", Goal.AtLeast(60), $"{still[still.Count / 2]:0} with the junk lying still; medians of {Blocks} alternating blocks of {block} frames");
    }

    /// <summary>The headless sewer frame with both cats, Viz and every loose object awake.</summary>
    public static Figure[] Headless()
    {
        SoundLibrary.Game.PreloadAll();
        using var game = TestDriver.Boot(GameScenes.Create(), SewerScene.SceneName, seed: 1, strict: false, dataFolder: HeadlessFrames.FreshFolder());
        var gm = gameManager.instance;
        gm.extrasState[0] = gm.extrasState[1] = 1;
        game.Seconds(SettleSeconds);
        var junk = StartAttack();
        var viz = game.Find<may>(VizProp.FigureName);
        game.Frames(MeasureFrames);
        gm.canvasScript.rbodyObjScript.relentless = true;
        game.Seconds(FlyingSeconds);

        // Headless, the seconds above pass in a moment of the clock, before the runtime has compiled the
        // frame's code in full; it goes on for a few seconds of the clock first.
        var settling = Stopwatch.StartNew();
        while (settling.Elapsed.TotalSeconds < SceneBench.SettleClockSeconds)
        {
            game.Frames(60);
        }

        double us = HeadlessFrames.SteadyMicroseconds(game, Frames);
        double bytes = HeadlessFrames.BytesPerFrame(game, Frames);
        int cats = 0;
        foreach (var cat in gm.canvasScript.kitty)
        {
            cats += cat.Node.ActiveInHierarchy ? 1 : 0;
        }

        Console.WriteLine($"poltergeist: sewer frame with {cats} cats, Viz {(viz.Node.ActiveInHierarchy ? "about (" + viz.state + ")" : "away")} and {junk.Bodies.Length} loose objects awake, {junk.Thrown} thrown twice a second ({Flying(junk)} flying at the end): {us / 1000.0:0.000} ms, {bytes:0.##} bytes a frame (steady best of {Frames}-frame runs; goal under 0.25 ms, 0 bytes)");
        return Figure.SteadyFrame("poltergeist", $"sewer frame with {cats} cats, Viz and {junk.Bodies.Length} loose objects awake, {junk.Thrown} thrown twice a second", us, bytes, Goal.Under(250), $"Viz {(viz.Node.ActiveInHierarchy ? "about (" + viz.state + ")" : "away")}, {Flying(junk)} flying at the end");
    }

    /// <summary>The junk as the bench set it going.</summary>
    private sealed record Junk(Rigidbody[] Bodies, int Thrown);

    /// <summary>
    /// Puts the player in the west tunnel, lays every possessable object out ahead of it, starts the
    /// attack, and keeps every loose object awake; the boss's throws are the caller's to start.
    /// </summary>
    private static Junk StartAttack()
    {
        var gm = gameManager.instance;
        var canvas = gm.canvasScript;
        canvas.setPlayerPos(WestTunnel, Quaternion.Identity);
        gm.canHurt = false;
        var poltergeist = canvas.rbodyObjScript;
        var objects = poltergeist.rbodyObjs;
        LayOut(objects);
        poltergeist.startAttack();
        var bodies = new List<Rigidbody>();
        foreach (var child in poltergeist.Node.Children)
        {
            if (child.Get<Rigidbody>() is { } body)
            {
                bodies.Add(body);
            }
        }

        poltergeist.Node.Add(new KeepAwake { Bodies = [.. bodies] });
        return new Junk([.. bodies], objects.Length);
    }

    /// <summary>Lays the objects out at rest in rows across the walkway ahead of the player.</summary>
    private static void LayOut(rbodyObject[] objects)
    {
        for (int i = 0; i < objects.Length; i++)
        {
            int row = i / PerRow, column = (i % PerRow) - (PerRow / 2);
            var body = objects[i].rbody;
            objects[i].Node.Position = WestTunnel + new Vector3(column * Across, 0.3f, -(NearestAhead + (row * RowStep)));
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    private static int Flying(Junk junk)
    {
        int n = 0;
        foreach (var body in junk.Bodies)
        {
            n += body.Speed > 1f ? 1 : 0;
        }

        return n;
    }

    /// <summary>Wakes every loose object each frame, so that none of them rests while it is timed.</summary>
    private sealed class KeepAwake : Behaviour
    {
        public Rigidbody[] Bodies { get; init; } = [];

        protected override void Update()
        {
            foreach (var body in Bodies)
            {
                body.WakeUp();
            }
        }
    }
}
