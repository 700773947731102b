using System.Globalization;
using System.Numerics;
using Tunnelgeist.Engine.Mathematics;

namespace Tunnelgeist.Content.Level;

/// <summary>
/// Turns markers into places in the world: a point on the floor (or at a height), a turn from its
/// yaw, or a spot against a wall with the wall's inward normal, whether the marker stands in a square
/// room, at a round chamber's wall or in a tunnel (where the wall leans in with the arch).
/// </summary>
public sealed class LevelPlacer(LevelMap map)
{
    private readonly Dictionary<LevelTunnel, TunnelPath> _paths = map.Tunnels.ToDictionary(t => t, t => new TunnelPath(t.Path));

    public LevelMap Map { get; } = map;

    public TunnelPath PathOf(LevelTunnel tunnel) => _paths[tunnel];

    /// <summary>The marker's point at its height (the table's y, else <paramref name="defaultHeight"/>).</summary>
    public Vector3 Point(LevelMarker m, float defaultHeight = 0f)
    {
        var p = m.Floor;
        p.Y = m.Height ?? defaultHeight;
        return p;
    }

    /// <summary>The marker's turn about the vertical.</summary>
    public static Quaternion Turn(LevelMarker m) => Rotation.FromYaw(m.Yaw);

    /// <summary>
    /// Where a marker with a wall stands against it, at its height, and the wall's normal (pointing away
    /// from the wall into the room or tunnel). A marker without a wall keeps its point and faces by its yaw.
    /// </summary>
    public (Vector3 Position, Vector3 Normal) OnWall(LevelMarker m, float defaultHeight = 0f)
    {
        float y = m.Height ?? defaultHeight;
        var floor = m.Floor;
        var chamber = Map.ChamberAt(floor);
        if (m.OnRoundWall)
        {
            var round = chamber ?? Map.Chambers.Where(c => c.Round).OrderBy(c => Vector3.Distance(c.Center, floor)).FirstOrDefault()
                ?? throw new LevelMapException($"{m.Token} stands against a round wall, but there is no round chamber");
            var radial = floor - round.Center;
            radial.Y = 0;
            radial = radial.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(radial);
            return (round.Center + (radial * round.Radius) + new Vector3(0, y, 0), -radial);
        }

        if (m.Wall is not { } wall)
        {
            return (new Vector3(floor.X, y, floor.Z), Vector3.Transform(-Vector3.UnitZ, Turn(m)));
        }

        if (chamber is { Round: false })
        {
            var p = new Vector3(floor.X, y, floor.Z);
            if (wall.X > 0.5f)
            {
                p.X = chamber.Max.X;
            }
            else if (wall.X < -0.5f)
            {
                p.X = chamber.Min.X;
            }
            else if (wall.Z > 0.5f)
            {
                p.Z = chamber.Max.Y;
            }
            else
            {
                p.Z = chamber.Min.Y;
            }

            return (p, -wall);
        }

        var (tunnel, _, _) = Map.NearestTunnel(floor);
        if (tunnel == null)
        {
            throw new LevelMapException($"{m.Token} stands against a wall but is in no chamber or tunnel");
        }

        var path = PathOf(tunnel);
        var (along, _) = path.Locate(floor);
        var (axis, _, right) = path.At(along);
        float side = Vector3.Dot(right, wall) >= 0f ? 1f : -1f;
        float x = TunnelProfile.For(tunnel.Kind).WallAt(y);
        return (axis + (right * side * x) + new Vector3(0, y, 0), -right * side);
    }

    /// <summary>The tunnel a marker stands in, and the marker's place along and across it.</summary>
    public (LevelTunnel Tunnel, TunnelPath Path, float Along, float Across) InTunnel(LevelMarker m)
    {
        var (tunnel, distance, _) = Map.NearestTunnel(m.Floor);
        if (tunnel == null || distance > 2.5f)
        {
            throw new LevelMapException($"{m.Token} should stand in a tunnel");
        }

        var path = PathOf(tunnel);
        var (along, across) = path.Locate(m.Floor);
        return (tunnel, path, along, across);
    }

    /// <summary>The yaw that turns a node's forward (−Z) to face along <paramref name="direction"/>.</summary>
    public static float YawOf(Vector3 direction) => MathF.Atan2(direction.X, -direction.Z) * Rotation.RadToDeg;

    /// <summary>A compass word from the table (n, e, s, w) as a direction.</summary>
    public static Vector3 Compass(string word) => word switch
    {
        "n" => -Vector3.UnitZ,
        "s" => Vector3.UnitZ,
        "e" => Vector3.UnitX,
        "w" => -Vector3.UnitX,
        _ => throw new LevelMapException($"a direction is n, e, s or w, not '{word}'"),
    };

    /// <summary>A number from the marker's table line, or <paramref name="fallback"/>.</summary>
    public static float Number(LevelMarker m, string key, float fallback) =>
        m.Settings.TryGetValue(key, out var s) && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : fallback;
}
