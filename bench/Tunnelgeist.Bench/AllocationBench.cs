using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Hosting;

namespace Tunnelgeist.Bench;

/// <summary>Bytes the engine allocates per steady-state frame, headless, for the crowd and for the test room.</summary>
public static class AllocationBench
{
    public static void Run()
    {
        Measure("crowd of 1,000 behaviours", FrameBench.Scenes(), "crowd");
        Measure("test room (interface, lights, cameras, visibility)", GameScenes.Create(), TestRoom.SceneName);
    }

    public static double Measure(SceneRegistry scenes, string scene)
    {
        using var game = TestDriver.Boot(scenes, scene, seed: 1, strict: false);
        game.Frames(300);
        return HeadlessFrames.BytesPerFrame(game, 3000);
    }

    private static void Measure(string what, SceneRegistry scenes, string scene) =>
        Console.WriteLine($"alloc: {what}: {Measure(scenes, scene):0.##} bytes per frame (goal 0)");
}
