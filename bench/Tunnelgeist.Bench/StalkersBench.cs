using Tunnelgeist.Content.Audio;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine.Hosting;

namespace Tunnelgeist.Bench;

/// <summary>
/// The headless sewer frame with the stalkers: the first asleep (a new game), both flesh stalkers after
/// the player with the hunt director at work, and the three ghosts chasing the player in the ghost
/// dimension. The player cannot be caught or hurt here, so that the hunt goes on for the whole run.
/// </summary>
public static class StalkersBench
{
    private const double SettleSeconds = 20;
    private const int Frames = 3000;

    public static void Run()
    {
        SoundLibrary.Game.PreloadAll();
        foreach (var (name, first, second) in (ReadOnlySpan<(string, int, int)>)[("first stalker asleep", 0, 0), ("both flesh stalkers hunting", 2, 2), ("three ghosts chasing in the ghost dimension", 4, 4)])
        {
            using var game = TestDriver.Boot(GameScenes.Create(), SewerScene.SceneName, seed: 1, strict: false, dataFolder: HeadlessFrames.FreshFolder());
            var gm = gameManager.instance;
            gm.sewerEnemyPhase[0] = first;
            gm.sewerEnemyPhase[1] = second;
            game.Seconds(1);
            var hunt = gm.canvasScript.hobosScript;
            gm.canHurt = false;
            if (first == 2)
            {
                // In front of the first stalker at home: both see the player and chase.
                gm.playerScript.alive = false;
                var home = hunt.hobos[0].Node;
                gm.playerScript.placeAt(home.Position + (home.Forward * 5f), home.Rotation);
                hunt.hobos[0].aggressionN = hunt.hobos[1].aggressionN = 1;
                hunt.hobos[0].checkSight();
                hunt.hobos[1].checkSight();
            }
            else if (first == 4)
            {
                gm.inGhostDimension = true;
                foreach (var ghost in hunt.hobos)
                {
                    ghost.Node.SetActive(true);
                    ghost.alive = false;
                    ghost.newEnemy();
                }
            }

            game.Seconds(SettleSeconds);
            double us = HeadlessFrames.SteadyMicroseconds(game, Frames);
            double bytes = HeadlessFrames.BytesPerFrame(game, Frames);
            string states = string.Join(", ", hunt.hobos.Where(h => h.Node.ActiveInHierarchy).Select(h => h.state));
            Console.WriteLine($"stalkers: sewer frame, {name}: {us:0.0} µs, {bytes:0.#} bytes a frame (steady best of {Frames}-frame runs; goal under 250 µs, 0 bytes); at the end: {states}");
        }
    }
}
