using System.Numerics;
using Tunnelgeist.Engine.Navigation;

namespace Tunnelgeist.Bot;

public sealed partial class BotPlayer
{
    /// <summary>How near a shut door's threshold the bot comes before it stops and opens it.</summary>
    private const float DoorReach = 2.6f;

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
            bool arrived = WalkTo(target, within, run, end - Time, () => (shut = ShutDoorAhead(doors)) != null || stopWhen?.Invoke() == true);
            if (shut is null || Time >= end)
            {
                return arrived && shut is null;
            }

            OpenDoor(shut);
        }
    }

    /// <summary>The shut door of <paramref name="doors"/> whose threshold is within reach, or null.</summary>
    private string? ShutDoorAhead(IReadOnlyList<string> doors)
    {
        foreach (string path in doors)
        {
            if (Find(path) is { } root && Find(path + "/door")?.Get<door>() is { closed: true, locked: false } && Flat(root.Position - Position).Length() < DoorReach)
            {
                return path;
            }
        }

        return null;
    }

    /// <summary>Faces the door and opens it by the use key, as a player at its threshold does.</summary>
    private void OpenDoor(string path)
    {
        var leaf = Find(path + "/door")!.Get<door>()!;
        LookAt(Find(path)!.Position + new Vector3(0, 1.2f, 0), tolerance: 3f);
        Key(Engine.Input.Key.E);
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
    public float NearestStalker()
    {
        float best = float.PositiveInfinity;
        for (int s = 0; s < StalkerPaths.Length; s++)
        {
            if (Stalker(s) is { } h)
            {
                best = MathF.Min(best, Flat(h.Node.Position - Position).Length());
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
