using Tunnelgeist.Content.Audio;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine.Hosting;

namespace Tunnelgeist.Bench;

/// <summary>The headless sewer frame once its opening is over, without the cats and with both at work on a hint.</summary>
public static class CatsBench
{
    private const double SettleSeconds = 30;
    private const int Frames = 3000;

    public static List<Figure> Run()
    {
        var figures = new List<Figure>();
        SoundLibrary.Game.PreloadAll();
        foreach (bool cats in (ReadOnlySpan<bool>)[false, true])
        {
            using var game = TestDriver.Boot(GameScenes.Create(), SewerScene.SceneName, seed: 1, strict: false, dataFolder: HeadlessFrames.FreshFolder());
            var gm = gameManager.instance;
            int on = cats ? 1 : 0;
            gm.extrasState[0] = gm.extrasState[1] = on;

            // Zizi waits for her racket, so that a cat searches for it.
            gm.sewerSpiritPhase[1] = 2;
            game.Seconds(SettleSeconds);
            double us = HeadlessFrames.SteadyMicroseconds(game, Frames);
            double bytes = HeadlessFrames.BytesPerFrame(game, Frames);
            Console.WriteLine($"cats: sewer frame {(cats ? "with both cats" : "without cats")}: {us:0.0} µs, {bytes:0.#} bytes a frame (steady best of {Frames}-frame runs; goal under 250 µs, 0 bytes)");
            string what = $"sewer frame {(cats ? "with both cats on a hint" : "without cats")}";
            figures.AddRange(Figure.SteadyFrame("cats", what, us, bytes, Goal.Under(250), $"steady best of {Frames}-frame runs"));
        }

        return figures;
    }
}
