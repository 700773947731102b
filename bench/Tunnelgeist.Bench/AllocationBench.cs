using Tunnelgeist.Content.Audio;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Hosting;

namespace Tunnelgeist.Bench;

/// <summary>
/// Bytes the game's thread allocates per steady frame, headless: for the crowd of behaviours, and for
/// every scene of the game once its start-up is over (the sewer's opening runs to about 25 s, the HUD
/// tour to 32 s) and its sounds are decoded. The save stress scene is left out: it saves every frame by
/// design.
/// </summary>
public static class AllocationBench
{
    /// <summary>Game time a scene runs before the window is measured.</summary>
    public const double SettleSeconds = 40;

    /// <summary>Game time measured.</summary>
    public const double WindowSeconds = 60;

    public static List<Figure> Run()
    {
        double crowd = Measure(FrameBench.Scenes(), "crowd");
        Console.WriteLine($"alloc: crowd of 1,000 behaviours: {crowd:0.##} bytes per frame (goal 0)");
        var figures = new List<Figure> { new("alloc", $"crowd of {FrameBench.Behaviours:#,0} behaviours", crowd, "bytes a frame", Goal.None) };

        // A sound's first play asks for it to be decoded, which is start-up work, not the frame's: the
        // sounds are decoded before the scenes run.
        SoundLibrary.Game.PreloadAll();
        foreach (var scene in GameScenes.Create().Names)
        {
            if (scene == SaveLoop.SceneName)
            {
                continue;
            }

            using var game = TestDriver.Boot(GameScenes.Create(), scene, seed: 1, strict: false, dataFolder: HeadlessFrames.FreshFolder());
            game.Seconds(SettleSeconds);
            var window = HeadlessFrames.Allocation(game, (int)Math.Round(WindowSeconds / GameTime.FixedStep));
            string library = window.InPhysicsLibrary > 0 ? $"; {window.InPhysicsLibrary} bytes of it inside the physics library's step" : string.Empty;
            Console.WriteLine($"alloc: {scene}: {window.BytesPerFrame:0.##} bytes per frame over {WindowSeconds:0} s after {SettleSeconds:0} s " +
                $"({window.FramesThatAllocated} frames allocated, at most {window.MostInOneFrame} bytes in one{library}; goal 0)");
            figures.Add(new Figure("alloc", $"{scene}, over {WindowSeconds:0} s after {SettleSeconds:0} s", window.BytesPerFrame, "bytes a frame", Goal.None, $"{window.FramesThatAllocated} frames allocated, at most {window.MostInOneFrame} bytes in one{library}"));
        }

        Console.WriteLine($"alloc: {SaveLoop.SceneName} is left out: it saves every frame by design");
        figures.Add(Figure.Skipped("alloc", SaveLoop.SceneName, "bytes a frame", "left out: it saves every frame by design"));
        return figures;
    }

    public static double Measure(SceneRegistry scenes, string scene)
    {
        using var game = TestDriver.Boot(scenes, scene, seed: 1, strict: false);
        game.Frames(300);
        return HeadlessFrames.BytesPerFrame(game, 3000);
    }
}
