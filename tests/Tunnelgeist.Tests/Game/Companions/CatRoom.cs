using System.Globalization;
using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Navigation;
using Tunnelgeist.Tests.Game.Level;

namespace Tunnelgeist.Tests.Game.Companions;

/// <summary>
/// The level room with the cats switched on as the test asks, eleven hint places in an arc
/// <see cref="HintDistance"/> from where the player stands, and the gas trap's five valves, open. The
/// cats wander only to the player (their wander area has no radius), so that each walk ends beside it.
/// The progress is set by words: "spiritN=P" (spirit N's phase), "foundN" (sewer item N found),
/// "eventN" (sewer event N), "phase=P" (sewer phase), "trap=S" (trap state), "closed=N" (valve N shut).
/// </summary>
public sealed class CatRoom : IDisposable
{
    public const float HintDistance = 5f;

    private CatRoom(LevelRoom room) => Room = room;

    public LevelRoom Room { get; }

    public gameManager Gm => Room.Gm;

    public kitty Doze => Room.Level.kitty[0];

    public kitty Diza => Room.Level.kitty[1];

    /// <summary>Where the player stands at the start (spawn 0).</summary>
    public Vector3 PlayerAt => Room.Level.spawnPoints[0].Position;

    public static Vector3 HintAt(Vector3 player, int n)
    {
        float a = MathF.PI * (0.2f + (0.06f * n));
        return player + new Vector3(MathF.Cos(a) * HintDistance, 0f, -MathF.Sin(a) * HintDistance);
    }

    /// <summary>Boots with the cats asked for; the progress is set once the level has started.</summary>
    public static CatRoom Boot(string progress = "", string scene = gameplayCanvas.sewerScene, bool doze = true, bool diza = false, int? fencedHint = null)
    {
        var room = new CatRoom(LevelRoom.Boot(
            scene,
            gm =>
            {
                gm.extrasState[0] = doze ? 1 : 0;
                gm.extrasState[1] = diza ? 1 : 0;
                gm.sewerEvents[0] = gm.sewerEvents[1] = gm.sewerEvents[2] = true;
            },
            furnish: (s, level) => Furnish(s, level, fencedHint)));
        room.Set(progress);
        return room;
    }

    /// <summary>Sets the progress as the words say.</summary>
    public void Set(string progress) => Apply(Gm, Room.Level.pollutionScript, progress);

    /// <summary>Runs the cat's next walk to its end: it sets off at once and the walk ends beside the player.</summary>
    public void Arrive(kitty cat)
    {
        cat.wait = 0f;
        Room.Game.Until(() => cat.state == kitty.walkState, 2);
        Room.Game.Until(() => cat.state != kitty.walkState, 20);
    }

    /// <summary>Moves the player (its agent and its body) to <paramref name="at"/>, standing still.</summary>
    public void MovePlayer(Vector3 at) => Room.Player.placeAt(at, Quaternion.Identity);

    public void Dispose() => Room.Dispose();

    /// <summary>The fence round a hint's place, when the room has one: shut while it is active.</summary>
    public SceneObject Fence => Room.Game.Object(FenceName);

    private const string FenceName = "fence";

    private static void Furnish(Scene scene, gameplayCanvas level, int? fencedHint)
    {
        var player = level.spawnPoints[0].Position;
        var hints = new Vector3[kitty.hintCount];
        for (int n = 0; n < hints.Length; n++)
        {
            hints[n] = HintAt(player, n);
        }

        if (fencedHint is int fenced)
        {
            // Four walls round the place that the navigation mesh leaves out: the place stays on the
            // mesh, but no way leads in.
            var fence = scene.Create(FenceName, hints[fenced]);
            foreach (var (at, size) in (ReadOnlySpan<(Vector3, Vector3)>)[
                (new Vector3(0f, 1f, 2f), new Vector3(4.3f, 2f, 0.3f)), (new Vector3(0f, 1f, -2f), new Vector3(4.3f, 2f, 0.3f)),
                (new Vector3(2f, 1f, 0f), new Vector3(0.3f, 2f, 4.3f)), (new Vector3(-2f, 1f, 0f), new Vector3(0.3f, 2f, 4.3f))])
            {
                scene.Create("wall", at, parent: fence).Add(new NavMeshObstacle { Size = size });
            }
        }

        foreach (var cat in level.kitty)
        {
            cat.hintPos = hints;
            cat.walkRadius = 0f;
        }

        // The valves are read, never turned: they stand switched off.
        var valves = scene.Create("valves");
        valves.SetActive(false);
        level.pollutionScript.valves = [.. Enumerable.Range(0, 5).Select(i => scene.Create("valve" + i, parent: valves).Add(new valve { closed = false }))];
    }

    private static void Apply(gameManager gm, pollution trap, string progress)
    {
        foreach (var word in progress.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (key, value) = word.Split('=') is [var k, var v] ? (k, int.Parse(v, CultureInfo.InvariantCulture)) : (word, -1);
            switch (key)
            {
                case "phase":
                    gm.sewerPhaseN = value;
                    break;
                case "trap":
                    trap.trapState = value;
                    break;
                case "closed":
                    trap.valves[value].closed = true;
                    break;
                default:
                    int n = key[^1] - '0';
                    if (key.StartsWith("spirit", StringComparison.Ordinal))
                    {
                        gm.sewerSpiritPhase[n] = value;
                    }
                    else if (key.StartsWith("found", StringComparison.Ordinal))
                    {
                        gm.sewerItemsFound[n] = true;
                    }
                    else if (key.StartsWith("event", StringComparison.Ordinal))
                    {
                        gm.sewerEvents[n] = true;
                    }
                    else
                    {
                        throw new ArgumentException($"No progress word '{word}'.", nameof(progress));
                    }

                    break;
            }
        }
    }
}
