/*
 * Times the sewer's headless frame twice, each time in a newly booted game with its own data
 * folder: once with the valves untouched and once with all of them clicked. Run sets the phase,
 * lets the game run two seconds, clicks the valves if asked, settles for a minute and only then
 * measures time and bytes.
 */
using Tunnelgeist.Content.Audio;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine.Hosting;

namespace Tunnelgeist.Bench;

/// <summary>The headless sewer frame in the gas trap's phase, the trap armed and idle, and with every valve open and the haze at its thickest.</summary>
public static class GasBench
{
    private const double SettleSeconds = 60;
    private const int Frames = 3000;

    public static List<Figure> Run()
    {
        var figures = new List<Figure>();
        // Decoding every sound up front keeps a first play from adding its decoding to the
        // measured frames.
        SoundLibrary.Game.PreloadAll();
        foreach (bool sprung in (ReadOnlySpan<bool>)[false, true])
        {
            using var game = TestDriver.Boot(GameScenes.Create(), SewerScene.SceneName, seed: 1, strict: false, dataFolder: HeadlessFrames.FreshFolder());
            var gm = gameManager.instance;
            // Set straight after boot, so that the two seconds below already run in this phase
            // before any valve is clicked.
            gm.sewerPhaseN = 5;
            gm.canHurt = false;
            game.Seconds(2);
            if (sprung)
            {
                foreach (var v in gm.canvasScript.pollutionScript.valves)
                {
                    v.clicked();
                }
            }

            game.Seconds(SettleSeconds);
            double us = HeadlessFrames.SteadyMicroseconds(game, Frames);
            double bytes = HeadlessFrames.BytesPerFrame(game, Frames);
            // Read after both measurements, so the reported level is the one at the end of the
            // run, and while the game is still alive.
            string gas = gm.canvasScript.pollutionScript.gasLevel.ToString("0", System.Globalization.CultureInfo.InvariantCulture);
            Console.WriteLine($"gas: sewer frame {(sprung ? "with every valve open, gas at " + gas : "with the trap armed, no gas")}: {us:0.0} µs, {bytes:0.#} bytes a frame (steady best of {Frames}-frame runs; goal under 250 µs, 0 bytes)");
            string what = sprung ? "sewer frame with every valve open, the haze at its thickest" : "sewer frame with the gas trap armed, no gas";
            figures.AddRange(Figure.SteadyFrame("gas", what, us, bytes, Goal.Under(250), sprung ? "gas at " + gas : null));
        }

        return figures;
    }
}
