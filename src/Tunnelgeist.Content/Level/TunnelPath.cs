using System.Numerics;

namespace Tunnelgeist.Content.Level;

/// <summary>
/// A tunnel's middle line cut into rings no more than <see cref="MaxStep"/> apart: where each ring stands,
/// which way is forward and right there (at a turn the right is mitred, longer by 1 / cos of half the
/// turn, so that walls keep their width), and how far along the tunnel it is.
/// </summary>
public sealed class TunnelPath
{
    public const float MaxStep = 1f;

    /// <summary>
    /// Cuts <paramref name="path"/> into rings. A mitred ring reaches back along the way it came on the
    /// inside of its turn, by the offset across times the tangent of half the turn; a ring between that
    /// stood closer to the turn would fold the inside of the section back over itself (two strips of
    /// walkway on one another). So the rings between keep <paramref name="clearance"/> (the section's
    /// half width) times that tangent away from every turn, and the stretch next to a turn is longer.
    /// </summary>
    public TunnelPath(IReadOnlyList<Vector3> path, float maxStep = MaxStep, float clearance = 0f)
    {
        if (path.Count < 2)
        {
            throw new ArgumentException("A tunnel needs two points.", nameof(path));
        }

        Corners = path;
        float along = 0f;
        for (int seg = 0; seg + 1 < path.Count; seg++)
        {
            var a = path[seg];
            var b = path[seg + 1];
            float len = Vector3.Distance(a, b);
            var dir = Vector3.Normalize(b - a);
            float keepFromA = seg > 0 ? clearance * HalfTurnTangent(path[seg - 1], a, b) : 0f;
            float keepFromB = seg + 2 < path.Count ? clearance * HalfTurnTangent(a, b, path[seg + 2]) : 0f;
            int steps = Math.Max(1, (int)MathF.Ceiling((len / maxStep) - 0.001f));
            for (int k = seg == 0 ? 0 : 1; k <= steps; k++)
            {
                float t = k / (float)steps;
                bool between = k > 0 && k < steps;
                if (between && (len * t < keepFromA || len * (1f - t) < keepFromB))
                {
                    continue;
                }

                var p = Vector3.Lerp(a, b, t);
                var forward = dir;
                float stretch = 1f;
                bool corner = k == steps && seg + 2 < path.Count;
                if (corner)
                {
                    var next = Vector3.Normalize(path[seg + 2] - b);
                    forward = Vector3.Normalize(dir + next);
                    float cos = Vector3.Dot(dir, forward);
                    stretch = cos > 0.2f ? 1f / cos : 5f;
                }

                Rings.Add(new Ring(p, forward, Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitY)) * stretch, along + (len * t), seg, corner));
            }

            along += len;
        }

        Length = along;
    }

    /// <summary>The tangent of half the turn at <paramref name="b"/> from the way a→b to the way b→c.</summary>
    private static float HalfTurnTangent(Vector3 a, Vector3 b, Vector3 c)
    {
        float cos = Math.Clamp(Vector3.Dot(Vector3.Normalize(b - a), Vector3.Normalize(c - b)), -1f, 1f);
        return MathF.Sqrt((1f - cos) / MathF.Max(1f + cos, 1e-3f));
    }

    /// <summary>The points the path was made from: the ends and the turns.</summary>
    public IReadOnlyList<Vector3> Corners { get; }

    public List<Ring> Rings { get; } = [];

    public float Length { get; }

    /// <summary>How far along the tunnel the point of the middle line nearest to <paramref name="p"/> lies, and how far to its right.</summary>
    public (float Along, float Across) Locate(Vector3 p)
    {
        float best = float.MaxValue, bestAlong = 0f, bestAcross = 0f, start = 0f;
        for (int i = 0; i + 1 < Corners.Count; i++)
        {
            var a = Corners[i];
            var b = Corners[i + 1];
            var ab = b - a;
            float len = ab.Length();
            var dir = ab / len;
            var ap = p - a;
            ap.Y = 0;
            float t = Math.Clamp(Vector3.Dot(ap, dir), 0f, len);
            var right = Vector3.Cross(dir, Vector3.UnitY);
            var off = ap - (dir * t);
            float d = off.Length();
            if (d < best)
            {
                best = d;
                bestAlong = start + t;
                bestAcross = Vector3.Dot(off, right);
            }

            start += len;
        }

        return (bestAlong, bestAcross);
    }

    /// <summary>The point on the middle line <paramref name="along"/> units from the start, with the way forward and right there (unmitred).</summary>
    public (Vector3 Position, Vector3 Forward, Vector3 Right) At(float along)
    {
        float start = 0f;
        for (int i = 0; i + 1 < Corners.Count; i++)
        {
            var a = Corners[i];
            var b = Corners[i + 1];
            float len = Vector3.Distance(a, b);
            if (along <= start + len || i + 2 == Corners.Count)
            {
                var dir = Vector3.Normalize(b - a);
                float t = Math.Clamp(along - start, 0f, len);
                return (a + (dir * t), dir, Vector3.Cross(dir, Vector3.UnitY));
            }

            start += len;
        }

        var last = Corners[^1];
        return (last, Vector3.UnitZ, Vector3.UnitX);
    }

    /// <summary>The middle line moved sideways by <paramref name="across"/> (mitred at the turns) and lifted by <paramref name="up"/>.</summary>
    public List<Vector3> Offset(float across, float up)
    {
        var list = new List<Vector3>();
        foreach (var r in Rings)
        {
            if (r.IsCorner || ReferenceEquals(r, Rings[0]) || ReferenceEquals(r, Rings[^1]))
            {
                list.Add(r.Position + (r.Right * across) + new Vector3(0, up, 0));
            }
        }

        return list;
    }

    /// <summary>A ring of the swept section.</summary>
    public sealed record Ring(Vector3 Position, Vector3 Forward, Vector3 Right, float Along, int Segment, bool IsCorner);
}
