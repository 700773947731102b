using System.Numerics;
using Tunnelgeist.Content.Audio;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Mathematics;

namespace Tunnelgeist.Bench;

/// <summary>
/// The headless sewer frame with the stalkers: the first asleep (a new game); both flesh stalkers chasing
/// the player once the hunt director has begun the hunt (the player reaches the stalk goal, the director
/// makes its last move and starts the hunt, and alerts both); and the three ghosts chasing the player in
/// the ghost dimension. The player cannot be caught or hurt here, so that the hunt goes on for the whole run.
/// </summary>
public static class StalkersBench
{
    private const double SettleSeconds = 20;
    private const int Frames = 3000;

    /// <summary>Seconds the director may take from the player's reaching the stalk goal to the hunt.</summary>
    private const double HuntWaitSeconds = 30;

    /// <summary>How far before the first stalker's home the player stands while both chase.</summary>
    private const float ChaseDistance = 5f;

    public static List<Figure> Run()
    {
        var figures = new List<Figure>();
        SoundLibrary.Game.PreloadAll();
        foreach (var (name, phase) in (ReadOnlySpan<(string, int)>)[("first stalker asleep", hoboComposer.unmetPhase), ("both flesh stalkers chasing, the hunt begun by the director", hoboComposer.stalkPhase), ("three ghosts chasing in the ghost dimension", hoboComposer.ghostPhase)])
        {
            using var game = TestDriver.Boot(GameScenes.Create(), SewerScene.SceneName, seed: 1, strict: false, dataFolder: HeadlessFrames.FreshFolder());
            var gm = gameManager.instance;
            gm.sewerEnemyPhase[0] = phase;
            gm.sewerEnemyPhase[1] = phase;
            game.Seconds(1);
            var hunt = gm.canvasScript.hobosScript;
            gm.canHurt = false;
            if (phase == hoboComposer.stalkPhase)
            {
                BeginHunt(game, gm, hunt);
            }
            else if (phase == hoboComposer.ghostPhase)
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
            HeadlessFrames.SettleCompiler(game);
            double us = HeadlessFrames.SteadyMicroseconds(game, Frames);
            double bytes = HeadlessFrames.BytesPerFrame(game, Frames);
            string states = string.Join(", ", hunt.hobos.Where(h => h.Node.ActiveInHierarchy).Select(h => h.state));
            string director = phase == hoboComposer.stalkPhase ? $" (hunt begun: {hunt.huntStarted})" : "";
            Console.WriteLine($"stalkers: sewer frame, {name}: {us:0.0} µs, {bytes:0.#} bytes a frame (steady best of {Frames}-frame runs; goal under 250 µs, 0 bytes); at the end: {states}{director}");
            figures.AddRange(Figure.SteadyFrame("stalkers", $"sewer frame, {name}", us, bytes, Goal.Under(250), $"at the end: {states}{director}"));
        }

        return figures;
    }

    /// <summary>
    /// From stalker 1's stalking: the player steps into the stalk goal and out, looking away, so the
    /// director makes its last move and begins the hunt; then the player stands before the first
    /// stalker's home, and the director alerts both stalkers.
    /// </summary>
    private static void BeginHunt(TestDriver game, gameManager gm, hoboComposer hunt)
    {
        var goal = hunt.hoboStalkGoal!;
        var home = hunt.hobos[hoboComposer.firstHobo].Node;
        var before = home.Position + (home.Forward * ChaseDistance);
        gm.playerScript.placeAt(goal.Position, home.Rotation);
        game.Seconds(0.5);
        // Out of reach of a catch: the stalkers chase a player they cannot kill.
        gm.playerScript.alive = false;
        var stalker = hunt.hobos[hoboComposer.stalkingHobo].Node.Position;
        var away = (Vector3.Normalize(stalker - before) + Vector3.Normalize(hunt.hoboStalkPos[gm.prevLocationN].Position - before)) with { Y = 0f };
        gm.playerScript.placeAt(before, Rotation.LookRotation(-away));
        game.Until(() => hunt.huntStarted, HuntWaitSeconds);
        hunt.alertHobos();
    }
}
