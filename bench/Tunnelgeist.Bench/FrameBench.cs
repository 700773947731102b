/*
 * Times a headless scene in which a thousand objects each run one small Update. Scenes builds the
 * crowd, and Run boots it, warms it up and keeps the best round from HeadlessFrames.
 * AllocationBench boots the same scene for its byte count, so a change to the crowd moves both
 * benchmarks.
 */
using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Mathematics;

namespace Tunnelgeist.Bench;

/// <summary>Headless cost of one frame with 1,000 active behaviours, each moving and turning its own object.</summary>
public static class FrameBench
{
    public const int Behaviours = 1000;

    public static SceneRegistry Scenes() => new SceneRegistry().Add("crowd", scene =>
    {
        for (int i = 0; i < Behaviours; i++)
        {
            var node = scene.Create($"walker{i}", new Vector3(i % 40, 0, i / 40));
            node.Add(new Walker { Phase = i * 0.01f });
        }
    });

    public static Figure[] Run()
    {
        using var game = TestDriver.Boot(Scenes(), "crowd", seed: 1, strict: false);
        game.Frames(600);
        const int frames = 6000;
        // Relies on the default of five rounds, which the printed line and the note state as fixed
        // text.
        var best = HeadlessFrames.BestMicroseconds(game, frames);

        Console.WriteLine($"frame: {Behaviours} behaviours with a transform each: {best:0.0} µs per frame (best of 5 × {frames} frames; goal under 50 µs)");
        return [new Figure("frame", $"{Behaviours:#,0} behaviours moving and turning their objects: a headless frame", best, "µs", Goal.Under(50), $"best of 5 × {frames} frames")];
    }

    /// <summary>Bobs and turns its object a little every frame.</summary>
    public sealed class Walker : Behaviour
    {
        public float Phase { get; set; }

        protected override void Update()
        {
            Phase += Time.DeltaTime;
            var p = Node.LocalPosition;
            // Height is set from the sine rather than added to, so it stays within 0.1 of zero
            // however long the run; X and Z keep their grid place.
            Node.LocalPosition = new Vector3(p.X, MathF.Sin(Phase) * 0.1f, p.Z);
            Node.LocalRotation = Rotation.FromYaw(Phase * 30f);
        }
    }
}
