using System.Numerics;
using Tunnelgeist.Content.Enemies;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Tests.Game.Level;

namespace Tunnelgeist.Tests.Game.Enemies;

/// <summary>
/// The level room with the three real stalkers and the hunt director. Every stalker's spawn points lie
/// on the floor away from the player (who starts at spawn 0, <see cref="PlayerAt"/>, facing −Z): home
/// and the sleeping place to the north-east, the ghost start to the west, the parking place in a far
/// corner, the respawn points 4 to 7 in the south. There is one stalk position per area 0 to 8, on a
/// ring round the player. The enemy phases are set before the director's first step.
/// </summary>
public sealed class StalkerRoom : IDisposable
{
    public static readonly Vector3[] Points =
    [
        new(10f, 0f, 10f),
        new(14f, 0f, 10f),
        new(-12f, 0f, 8f),
        new(26f, 0f, 26f),
        new(-8f, 0f, 12f),
        new(-4f, 0f, 14f),
        new(4f, 0f, 14f),
        new(8f, 0f, 12f),
    ];

    public const int Areas = 9;

    public const float StalkRing = 12f;

    private StalkerRoom(LevelRoom room) => Room = room;

    public LevelRoom Room { get; }

    public TestDriver Game => Room.Game;

    public gameManager Gm => Room.Gm;

    public hoboComposer Director => Room.Level.hobosScript;

    public hobo Hobo(int n) => Director.hobos[n];

    public playerController Player => Room.Player;

    public Vector3 PlayerAt => Room.Level.spawnPoints[0].Position;

    /// <summary>
    /// Stalk position of area <paramref name="area"/>: on a ring round the player, area 0 due north, the
    /// others 160° apart in turn, so that areas with neighbouring numbers lie far apart on the ring.
    /// </summary>
    public static Vector3 StalkAt(Vector3 centre, int area)
    {
        float a = (area * 4 % Areas) * MathF.Tau / Areas;
        return centre + new Vector3(MathF.Sin(a) * StalkRing, 0f, -MathF.Cos(a) * StalkRing);
    }

    /// <summary>Boots with the enemy phases <paramref name="first"/> and <paramref name="second"/>.</summary>
    public static StalkerRoom Boot(int first = 2, int second = 2, int seed = 1, string scene = "room")
    {
        var room = LevelRoom.Boot(scene, record: gm =>
        {
            gm.sewerEnemyPhase[0] = first;
            gm.sewerEnemyPhase[1] = second;
        }, seed: seed, furnish: Furnish);
        return new StalkerRoom(room);
    }

    /// <summary>Puts <paramref name="stalker"/> (agent and body) at <paramref name="at"/>, facing the player, whether it is switched on or not.</summary>
    public void Place(hobo stalker, Vector3 at)
    {
        // An agent that is switched off stays where it is put.
        if (!stalker.nav.Warp(at))
        {
            stalker.nav.Node.Position = at;
        }

        var toward = Player.Node.Position - at;
        toward.Y = 0f;
        var turn = toward.LengthSquared() > 1e-6f ? Rotation.LookRotation(Vector3.Normalize(toward)) : Quaternion.Identity;
        stalker.nav.Node.SetPositionAndRotation(stalker.nav.Node.Position, turn);
        stalker.Node.SetPositionAndRotation(stalker.nav.Node.Position, turn);
    }

    /// <summary>Puts stalker <paramref name="stalker"/> <paramref name="distance"/> units ahead of the player (toward −Z), facing it.</summary>
    public void PlaceAhead(hobo stalker, float distance) => Place(stalker, Player.Node.Position + new Vector3(0f, 0f, -distance));

    /// <summary>Moves the player to <paramref name="at"/> facing <paramref name="yaw"/> degrees (0 is −Z), standing still.</summary>
    public void MovePlayer(Vector3 at, float yaw = 0f) => Player.placeAt(at, Rotation.FromYaw(yaw));

    /// <summary>The player faces <paramref name="target"/>.</summary>
    public void Face(Vector3 target)
    {
        var toward = target - Player.Node.Position;
        MovePlayer(Player.Node.Position, MathF.Atan2(toward.X, -toward.Z) * Rotation.RadToDeg);
    }

    public void Dispose() => Room.Dispose();

    private static void Furnish(Scene scene, gameplayCanvas level)
    {
        var player = level.spawnPoints[0].Position;
        var body = scene.Find("Player")!;
        var root = scene.Create("hobos");
        var cams = HoboProp.BuildDeathCams(scene, root, 60f);
        string[] names = ["hobo", "hobo2", "ghostHobo"];
        var stalkers = new hobo[names.Length];
        for (int n = 0; n < names.Length; n++)
        {
            var points = Points.Select((p, i) => scene.Create($"{names[n]}Point{i}", p + new Vector3(n * 1.5f, 0f, 0f), parent: root)).ToArray();
            stalkers[n] = HoboProp.Build(scene, names[n], n, body, points, cams, root);
        }

        HoboProp.Befriend(stalkers);
        var director = scene.Create("hoboComposer").Add(new hoboComposer
        {
            hobos = stalkers,
            hoboStalkPos = [.. Enumerable.Range(0, Areas).Select(a => scene.Create("stalkPos" + a, StalkAt(player, a), parent: root))],
            spawnPointCooldown = new float[Points.Length],
        });
        var goal = scene.Create("stalkGoal", player + new Vector3(0f, 1f, 8f), parent: root);
        goal.Layer = Layers.Unseen;
        goal.Add(new Tunnelgeist.Engine.Physics.BoxCollider { Size = new Vector3(3f, 2f, 3f), IsTrigger = true });
        goal.Add(new hoboStalkGoal { hoboComScript = director });
        goal.SetActive(false);
        director.hoboStalkGoal = goal;
        foreach (var s in stalkers)
        {
            s.composer = director;
        }

        level.hobosScript = director;
    }
}
