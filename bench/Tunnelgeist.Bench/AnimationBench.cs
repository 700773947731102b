/*
 * Finds what animators add to a headless frame by timing three scenes of the same objects and
 * subtracting the one without animators. Scenes registers them, and Build fills each one with or
 * without a controller from Controller. Run boots one game per scene, times them in turns,
 * disposes of them, and then lets AllocationBench.Measure boot games of its own to count bytes.
 * The order of the names in Run matters: index 0 is the baseline of both differences.
 */
using System.Diagnostics;
using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Bench;

/// <summary>
/// Headless cost of 500 animators, each playing three tracks (its object's position, its arm's angles and
/// a float of the arm's material): once with one state playing, once with every animator always in a
/// cross-fade (two states sampled and blended). The same objects without animators give the baseline.
/// </summary>
public static class AnimationBench
{
    public const int Animators = 500;

    /// <summary>
    /// Frames in one timed round: with 9 rounds, each game runs 18,000 timed frames after its 600
    /// frames of warm-up.
    /// </summary>
    private const int Frames = 2000;
    private const int Rounds = 9;

    public static SceneRegistry Scenes() => new SceneRegistry()
        .Add("still", scene => Build(scene, null))
        .Add("playing", scene => Build(scene, Controller(fading: false)))
        .Add("fading", scene => Build(scene, Controller(fading: true)));

    public static Figure[] Run()
    {
        var scenes = Scenes();
        string[] names = ["still", "playing", "fading"];
        var games = new TestDriver[names.Length];
        var best = new double[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // All three games stay alive together, since the rounds below switch between them; the
            // 600 untimed frames keep start-up work out of the first round.
            games[i] = TestDriver.Boot(scenes, names[i], seed: 1, strict: false);
            games[i].Frames(600);
            best[i] = double.MaxValue;
        }

        // Rounds take turns, so that a busy moment of the machine falls on every scene alike.
        for (int round = 0; round < Rounds; round++)
        {
            for (int i = 0; i < names.Length; i++)
            {
                var sw = Stopwatch.StartNew();
                games[i].Frames(Frames);
                sw.Stop();
                // The minimum keeps the round least disturbed by other work. Each scene keeps its
                // own, so the two values of a difference may come from different rounds.
                best[i] = Math.Min(best[i], sw.Elapsed.TotalMicroseconds / Frames);
            }
        }

        foreach (var game in games)
        {
            game.Dispose();
        }

        // This is the whole frame's allocation, with no baseline subtracted, and the worse of the
        // two animated scenes stands for both.
        double bytes = Math.Max(AllocationBench.Measure(scenes, "playing"), AllocationBench.Measure(scenes, "fading"));
        Console.WriteLine($"anim: {Animators} animators, 3 tracks each: {best[1] - best[0]:0.0} µs per frame playing, {best[2] - best[0]:0.0} µs cross-fading " +
            $"(frames {best[1]:0.0} / {best[2]:0.0} µs against {best[0]:0.0} µs without animators; best of {Rounds} × {Frames} frames); {bytes:0.##} bytes per frame");
        string Against(double frame) => $"frame {frame:0.0} µs against {best[0]:0.0} µs without animators; best of {Rounds} × {Frames} frames";
        return
        [
            new Figure("anim", $"{Animators} animators of 3 tracks, one state playing: their cost a frame", best[1] - best[0], "µs", Note: Against(best[1])),
            new Figure("anim", $"{Animators} animators of 3 tracks, always cross-fading: their cost a frame", best[2] - best[0], "µs", Note: Against(best[2])),
            new Figure("anim", "the animators: allocated, the more of the two", bytes, "bytes a frame", Goal.None),
        ];
    }

    private static AnimatorController Controller(bool fading)
    {
        // Each track's first and last keys are equal, so the 1.2 s loop closes without a jump;
        // lift and swing make the two clips differ, which gives a cross-fade two distinct poses to
        // blend.
        AnimationClip Clip(string name, float lift, float swing) => new ClipBuilder(name, 1.2f)
            .Loop()
            .Position("", Interpolation.Smooth, (0f, Vector3.Zero), (0.6f, new Vector3(0f, lift, 0f)), (1.2f, Vector3.Zero))
            .Euler("arm", (0f, new Vector3(-swing, 0f, 0f)), (0.6f, new Vector3(swing, 10f, 0f)), (1.2f, new Vector3(-swing, 0f, 0f)))
            .MaterialFloat("arm", "glow", (0f, 0f), (0.6f, 1f), (1.2f, 0f))
            .Build();

        return new ControllerBuilder("bench")
            .Layer("base", l =>
            {
                l.State(Clip("walk", 0.1f, 25f)).State(Clip("run", 0.2f, 45f));
                if (fading)
                {
                    // Each state hands over to the other the moment the last fade has ended.
                    l.Transition("walk", "run", t => t.ExitTime(0f).Fade(0.5f)).Transition("run", "walk", t => t.ExitTime(0f).Fade(0.5f));
                }
            })
            .Build();
    }

    private static void Build(Scene scene, AnimatorController? controller)
    {
        // Lays the walkers out 25 to a row in 20 rows: number 52 stands at x = 2, z = 2.
        for (int i = 0; i < Animators; i++)
        {
            var walker = scene.Create($"walker{i}", new Vector3(i % 25, 0f, i / 25));
            // The name must stay "arm", because the clips' angle and glow tracks address the
            // object by it.
            var arm = scene.Create("arm", new Vector3(0.3f, 1f, 0f), parent: walker);
            arm.Add(new MeshRenderer(Primitives.Cube(), Material.Lit(Color.Gray)));
            if (controller != null)
            {
                // One controller serves every animator of the scene, while the speed varies from
                // 0.8 to 1.2 in nine steps (i = 8 gives 0.8 + 0.40), so the animators don't all
                // move in step.
                walker.Add(new Animator(controller) { Speed = 0.8f + ((i % 9) * 0.05f) });
            }
        }
    }
}
