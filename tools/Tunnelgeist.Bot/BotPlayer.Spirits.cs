using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Navigation;

namespace Tunnelgeist.Bot;

public sealed partial class BotPlayer
{
    /// <summary>How near a shut door's threshold the bot comes before it stops and opens it.</summary>
    private const float DoorwayNear = 2.6f;

    /// <summary>How near the threshold the bot steps to open a door with the use key.</summary>
    private const float DoorUseFrom = 1.5f;

    /// <summary>The longest the bot takes to step up to a door's leaf.</summary>
    private const double DoorStepSeconds = 3;

    /// <summary>
    /// Walks to <paramref name="target"/> as <see cref="WalkTo"/> does, opening on the way each shut door
    /// of <paramref name="doors"/> (by their paths, such as "door1") that it comes up to: the navigation
    /// mesh runs through a doorway, shut or open.
    /// </summary>
    public bool GoTo(Vector3 target, IReadOnlyList<string> doors, float within = 0.5f, bool run = false, double seconds = 90, Func<bool>? stopWhen = null)
    {
        double end = Time + seconds;
        while (true)
        {
            string? shut = null;
            bool arrived = WalkTo(target, within, run, end - Time, () => (shut = ShutDoorAhead(doors, target)) != null || stopWhen?.Invoke() == true);
            if (shut is null || Time >= end)
            {
                return arrived && shut is null;
            }

            OpenDoor(shut);
        }
    }

    /// <summary>The shut door of <paramref name="doors"/> whose threshold is within reach and that the way to <paramref name="target"/> goes through, or null.</summary>
    private string? ShutDoorAhead(IReadOnlyList<string> doors, Vector3 target)
    {
        foreach (string path in doors)
        {
            if (Find(path) is { } root && Find(path + "/door")?.Get<door>() is { closed: true, locked: false } && Flat(root.Position - Position).Length() < DoorwayNear && (Across(root, target) || GoesThrough(root.Position, target)))
            {
                return path;
            }
        }

        return null;
    }

    /// <summary>True when the player and <paramref name="target"/> stand on either side of the door's plane.</summary>
    private bool Across(SceneObject door, Vector3 target)
    {
        var facing = Flat(door.Forward);
        return Vector3.Dot(Flat(Position - door.Position), facing) * Vector3.Dot(Flat(target - door.Position), facing) < 0f;
    }

    /// <summary>How near a doorway's middle the way must pass to go through it.</summary>
    private const float ThroughDoorway = 0.9f;

    /// <summary>True when the way from the player to <paramref name="target"/> passes through the doorway at <paramref name="threshold"/>.</summary>
    private bool GoesThrough(Vector3 threshold, Vector3 target)
    {
        var corners = PathTo(target);
        for (int i = 0; i + 1 < corners.Length; i++)
        {
            if (DistanceToSegment(threshold, corners[i], corners[i + 1]) < ThroughDoorway)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Faces the door and opens it by the use key, as a player at its threshold does.</summary>
    private void OpenDoor(string path)
    {
        var leaf = Find(path + "/door")!.Get<door>()!;
        var threshold = Find(path)!.Position;
        // Straight up to the leaf, within the use key's reach (the shut door's doorway is cut out of the
        // navigation mesh, so the mesh's way to it goes round).
        FollowLeg(threshold, threshold, DoorUseFrom, false, Time + DoorStepSeconds, null);
        Release(Engine.Input.Key.W);
        LookAt(threshold + new Vector3(0, 1.2f, 0), tolerance: 3f);
        Key(Engine.Input.Key.E);
        if (!Until(() => !leaf.closed, 0.5) && OnScreen(path + "/door") is not null)
        {
            // The crosshair fell on the frame: a tap on the leaf opens it as well.
            TapObject(path + "/door");
        }

        Expect(() => !leaf.closed, 3, $"{path} opening");
        Wait(1);
    }
}

public sealed partial class BotPlayer
{
    /// <summary>The two flesh stalkers' objects.</summary>
    public static readonly string[] StalkerPaths = ["hobos/hobo", "hobos/hobo2"];

    /// <summary>How near, across the floor, a sleeping or idle stalker catches the player: kept well clear of.</summary>
    public const float StalkerKeepAway = 2.7f;

    private readonly NavPath _legPath = new();

    /// <summary>The stalker with that number, as the eyes see it while it is up and about in the tunnel (not knocked out), or null.</summary>
    public hobo? Stalker(int n) => Find(StalkerPaths[n]) is { ActiveInHierarchy: true } node && node.Get<hobo>() is { alive: true, isGhost: false } h ? h : null;

    /// <summary>The length of the walk from <paramref name="from"/> to <paramref name="to"/> along the navigation mesh, and how near it passes to every stalker up and about (infinity for each when there is none).</summary>
    public (float Length, float Clearance) Leg(Vector3 from, Vector3 to)
    {
        if (!Runtime.Navigation.CalculatePath(from, to, _legPath) || _legPath.CornerCount == 0)
        {
            return (float.PositiveInfinity, 0f);
        }

        float clearance = float.PositiveInfinity;
        var corners = _legPath.CornerSpan;
        for (int s = 0; s < StalkerPaths.Length; s++)
        {
            if (Stalker(s) is not { } h)
            {
                continue;
            }

            var at = h.Node.Position;
            for (int i = 0; i + 1 < corners.Length; i++)
            {
                clearance = MathF.Min(clearance, DistanceToSegment(at, corners[i], corners[i + 1]));
            }

            if (corners.Length == 1)
            {
                clearance = MathF.Min(clearance, Flat(at - corners[0]).Length());
            }
        }

        return (_legPath.Length, clearance);
    }

    /// <summary>The length of the walk between two points along the navigation mesh (infinity when there is no way).</summary>
    public float PathLength(Vector3 from, Vector3 to) => Leg(from, to).Length;

    /// <summary>The nearest of the stalkers up and about, across the floor from the player (infinity when there is none).</summary>
    public float NearestStalker() => NearestStalker(Position);

    /// <summary>How far across the floor the nearest stalker up and about is from <paramref name="p"/> (infinity when none is).</summary>
    public float NearestStalker(Vector3 p)
    {
        float best = float.PositiveInfinity;
        for (int s = 0; s < StalkerPaths.Length; s++)
        {
            if (Stalker(s) is { } h)
            {
                best = MathF.Min(best, Flat(h.Node.Position - p).Length());
            }
        }

        return best;
    }

    /// <summary>The distance across the floor from <paramref name="p"/> to the segment from <paramref name="a"/> to <paramref name="b"/>.</summary>
    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = Flat(b - a);
        var ap = Flat(p - a);
        float length = ab.LengthSquared();
        float t = length < 1e-6f ? 0f : Math.Clamp(Vector3.Dot(ap, ab) / length, 0f, 1f);
        return (ap - (ab * t)).Length();
    }
}
