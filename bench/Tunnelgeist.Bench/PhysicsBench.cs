/*
 * Times whole game frames with 50 rigid bodies, first kept moving by a push every 60 frames and
 * then left to settle. Run builds the room, boots it headless and uses one stopwatch for both
 * phases, so the first result is worked out before the watch is restarted. Wall makes the floor
 * and sides from colliders alone, which leaves the junk as the room's only rigid bodies.
 */
using System.Diagnostics;
using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Physics;

namespace Tunnelgeist.Bench;

/// <summary>Cost of the physics step with 50 loose bodies tumbling in a walled room, then at rest.</summary>
public static class PhysicsBench
{
    public static Figure[] Run()
    {
        var scenes = new SceneRegistry().Add("room", scene =>
        {
            Wall(scene, "floor", new Vector3(0, -0.5f, 0), new Vector3(12, 1, 12));
            Wall(scene, "north", new Vector3(0, 1, -6), new Vector3(12, 4, 0.5f));
            Wall(scene, "south", new Vector3(0, 1, 6), new Vector3(12, 4, 0.5f));
            Wall(scene, "east", new Vector3(6, 1, 0), new Vector3(0.5f, 4, 12));
            Wall(scene, "west", new Vector3(-6, 1, 0), new Vector3(0.5f, 4, 12));
            for (int i = 0; i < 50; i++)
            {
                // Layers of up to seven bodies, 0.6 apart in height. Multiplying by 3 before the
                // remainder gives the seven of a layer different z values as well as different x
                // values. Body 8 lands at (-2, 1.6, 0), straight above body 1.
                var o = scene.Create($"junk{i}", new Vector3((i % 7) - 3, 1 + (i / 7 * 0.6f), ((i * 3) % 7) - 3));
                if (i % 2 == 0)
                {
                    o.Add(new BoxCollider { Size = new Vector3(0.4f, 0.3f, 0.5f) });
                }
                else
                {
                    o.Add(new SphereCollider { Radius = 0.2f });
                }

                o.Add(new Rigidbody { Mass = 1 + (i % 3) });
            }
        });

        using var game = TestDriver.Boot(scenes, "room", seed: 1, strict: false);
        var bodies = new List<Rigidbody>();
        game.Scene.FindComponents(bodies);
        game.Frames(10);

        // Keep them tumbling: a push every second, as a poltergeist would.
        var sw = new Stopwatch();
        const int frames = 1200;
        for (int f = 0; f < frames; f++)
        {
            if (f % 60 == 0)
            {
                foreach (var b in bodies)
                {
                    b.AddExplosionForce(6f, new Vector3(0, -0.5f, 0), 0f, 1f, ForceMode.Impulse);
                }
            }

            // The watch runs only around the frame and adds up over the loop, so applying the
            // pushes is not counted.
            sw.Start();
            game.Frame();
            sw.Stop();
        }

        double busy = sw.Elapsed.TotalMicroseconds / frames;
        game.Seconds(6);
        // Bodies still awake after the six untimed seconds would raise the resting figure, so the
        // count is reported beside it.
        int asleep = bodies.Count(b => b.IsSleeping);
        sw.Restart();
        game.Frames(frames);
        double rest = sw.Elapsed.TotalMicroseconds / frames;
        Console.WriteLine($"physics: 50 loose bodies tumbling: {busy:0} µs per frame; at rest ({asleep} of 50 asleep): {rest:0} µs per frame");
        return
        [
            new Figure("physics", "50 loose bodies tumbling in a walled room, a frame", busy, "µs", Note: $"{frames} frames, a push every second"),
            new Figure("physics", "the same bodies at rest, a frame", rest, "µs", Note: $"{asleep} of 50 asleep"),
        ];
    }

    private static void Wall(Scene scene, string name, Vector3 at, Vector3 size)
    {
        var o = scene.Create(name, at);
        o.Layer = 9;
        o.Add(new BoxCollider { Size = size });
    }
}
