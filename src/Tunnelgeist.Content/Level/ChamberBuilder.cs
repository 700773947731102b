using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Level;

/// <summary>
/// An opening cut into a chamber's wall: where it stands on the floor, which way leads out, how wide it
/// is and how high it reaches at each offset across (an arch for a tunnel, a rectangle for a door).
/// </summary>
public sealed record WallCut(Vector3 Point, Vector3 Outward, float HalfWidth, Func<float, float> Top)
{
    /// <summary>Where the floor through the opening has its edges, as offsets across (a tunnel's walkways and channel); none for a doorway.</summary>
    public IReadOnlyList<float> FloorEdges { get; init; } = [];

    /// <summary>Across the opening, to the right of the way out.</summary>
    public Vector3 Right => Vector3.Cross(Outward, Vector3.UnitY);

    /// <summary>A tunnel's mouth: the tunnel's own section.</summary>
    public static WallCut For(LevelOpening opening)
    {
        var profile = TunnelProfile.For(opening.Tunnel.Kind);
        return new WallCut(opening.Point, opening.Outward, profile.HalfWidth, profile.CeilingAt) { FloorEdges = profile.FloorEdges };
    }

    /// <summary>A doorway <paramref name="width"/> wide and <paramref name="height"/> high.</summary>
    public static WallCut Door(Vector3 point, Vector3 outward, float width, float height) =>
        new(point, outward, width / 2f, x => MathF.Abs(x) < width / 2f ? height : 0f);

    /// <summary>How high the cut reaches at a wall point, 0 where it does not cover it.</summary>
    public float TopAt(Vector3 wallPoint)
    {
        var d = wallPoint - Point;
        d.Y = 0;
        if (Vector3.Dot(d, Outward) < -HalfWidth)
        {
            return 0f;
        }

        float x = Vector3.Dot(d, Right);
        return MathF.Abs(x) < HalfWidth ? Top(x) : 0f;
    }
}

/// <summary>
/// Builds a chamber: its floor, its walls with the tunnels' mouths and the doorways cut out, its
/// ceiling (flat with beams for square rooms, a tall drum narrowing to an opening for round ones), a
/// pool when the chambers table asks for one, and its plain floor and walls in the shell.
/// </summary>
public static class ChamberBuilder
{
    /// <summary>How far below the floor a pool's water lies.</summary>
    public const float PoolWaterDepth = 0.45f;

    /// <summary>Where the wall's texture and shading change: a damp, dark foot, then brick.</summary>
    private static readonly float[] WallRows = [0f, 0.35f, 1.1f, 2.2f];

    public static void Build(LevelChamber chamber, GeometrySink sink, LevelShell shell, LevelStyle style, IReadOnlyList<WallCut> cuts, IReadOnlyList<Vector3> ceilingHoles)
    {
        float height = chamber.Number("height", 4.5f);
        if (chamber.Round)
        {
            BuildRound(chamber, height, sink, shell, style, cuts);
        }
        else
        {
            BuildSquare(chamber, height, sink, shell, style, cuts, ceilingHoles);
        }
    }

    // ---- Square rooms ------------------------------------------------------------------------

    private static void BuildSquare(LevelChamber ch, float height, GeometrySink sink, LevelShell shell, LevelStyle style, IReadOnlyList<WallCut> cuts, IReadOnlyList<Vector3> holes)
    {
        float x0 = ch.Min.X, x1 = ch.Max.X, z0 = ch.Min.Y, z1 = ch.Max.Y;
        int seed = ch.Area * 97;

        // Floor in cells of two units, each shaded darker toward the walls.
        const float cell = 2f;
        for (float z = z0; z < z1 - 0.01f; z += cell)
        {
            for (float x = x0; x < x1 - 0.01f; x += cell)
            {
                float xb = MathF.Min(x + cell, x1), zb = MathF.Min(z + cell, z1);
                var a = new Vector3(x, 0, zb);
                var b = new Vector3(xb, 0, zb);
                var c = new Vector3(xb, 0, z);
                var d = new Vector3(x, 0, z);
                sink.Quad(Surface.Walkway, FloorCorner(a, ch, seed), FloorCorner(b, ch, seed), FloorCorner(c, ch, seed), FloorCorner(d, ch, seed));
            }
        }

        shell.Floor(new Vector3(x0, 0, z1), new Vector3(x1, 0, z1), new Vector3(x1, 0, z0), new Vector3(x0, 0, z0));

        // Walls, each listed from its left end as seen from inside the room.
        Wall(sink, shell, style, cuts, new Vector3(x0, 0, z0), new Vector3(x1, 0, z0), height, seed); // north
        Wall(sink, shell, style, cuts, new Vector3(x1, 0, z0), new Vector3(x1, 0, z1), height, seed); // east
        Wall(sink, shell, style, cuts, new Vector3(x1, 0, z1), new Vector3(x0, 0, z1), height, seed); // south
        Wall(sink, shell, style, cuts, new Vector3(x0, 0, z1), new Vector3(x0, 0, z0), height, seed); // west

        // Ceiling: concrete slabs facing down, with square holes where shafts rise.
        for (float z = z0; z < z1 - 0.01f; z += cell)
        {
            for (float x = x0; x < x1 - 0.01f; x += cell)
            {
                float xb = MathF.Min(x + cell, x1), zb = MathF.Min(z + cell, z1);
                var mid = new Vector3((x + xb) / 2f, height, (z + zb) / 2f);
                bool open = holes.Any(h => MathF.Abs(h.X - mid.X) < cell / 2f && MathF.Abs(h.Z - mid.Z) < cell / 2f);
                if (open || (style.IsGhost && Noise.Perlin(mid.X * 0.21f, mid.Z * 0.21f) > 0.58f))
                {
                    continue;
                }

                float shade = 0.55f + (0.2f * Noise.Perlin(mid.X * 0.3f, mid.Z * 0.3f));
                var col = new Color(shade, shade, shade);
                sink.WorldQuad(Surface.Concrete, new Vector3(x, height, z), new Vector3(xb, height, z), new Vector3(xb, height, zb), new Vector3(x, height, zb), col);
            }
        }

        // Beams under the ceiling, across the shorter way.
        bool alongX = x1 - x0 < z1 - z0;
        float span = alongX ? z1 - z0 : x1 - x0;
        int beams = Math.Max(1, (int)(span / 4f));
        for (int i = 1; i <= beams; i++)
        {
            float t = i / (float)(beams + 1);
            var center = alongX ? new Vector3((x0 + x1) / 2f, height - 0.2f, z0 + (t * (z1 - z0))) : new Vector3(x0 + (t * (x1 - x0)), height - 0.2f, (z0 + z1) / 2f);
            var size = alongX ? new Vector3(x1 - x0, 0.4f, 0.35f) : new Vector3(0.35f, 0.4f, z1 - z0);
            sink.Box(Surface.Concrete, center, size, new Color(0.6f, 0.6f, 0.6f));
        }
    }

    private static GeometrySink.Corner FloorCorner(Vector3 p, LevelChamber ch, int seed)
    {
        float edge = MathF.Min(MathF.Min(p.X - ch.Min.X, ch.Max.X - p.X), MathF.Min(p.Z - ch.Min.Y, ch.Max.Y - p.Z));
        float ao = 0.62f + (0.38f * Math.Clamp(edge / 1.5f, 0f, 1f));
        float grime = 0.8f + (0.3f * Noise.Perlin((p.X * 0.17f) + seed, p.Z * 0.17f));
        float v = ao * grime;
        return new GeometrySink.Corner(p, Vector3.UnitY, new Vector2(p.X, p.Z) * 0.5f, new Color(v, v, v * 0.97f));
    }

    /// <summary>
    /// A straight wall from <paramref name="left"/> to <paramref name="right"/> (as seen from inside), cut
    /// into columns: plain where no opening reaches and finely sampled across openings, whose top edges they follow.
    /// </summary>
    private static void Wall(GeometrySink sink, LevelShell shell, LevelStyle style, IReadOnlyList<WallCut> cuts, Vector3 left, Vector3 right, float height, int seed)
    {
        var run = right - left;
        float length = run.Length();
        var dir = run / length;
        var inward = Vector3.Cross(dir, Vector3.UnitY);
        var mine = cuts.Where(c => MathF.Abs(Vector3.Dot(c.Outward, inward) + 1f) < 0.05f && MathF.Abs(Vector3.Dot(c.Point - left, inward)) < 0.05f).ToList();

        // Column edges: every 2 units, the ends of every opening, and every 0.2 across an opening.
        var edges = new SortedSet<float> { 0f, length };
        for (float u = 2f; u < length; u += 2f)
        {
            edges.Add(u);
        }

        foreach (var c in mine)
        {
            float mid = Vector3.Dot(c.Point - left, dir);
            for (float x = -c.HalfWidth; x <= c.HalfWidth + 0.001f; x += c.HalfWidth / 10f)
            {
                float u = mid + x;
                if (u > 0f && u < length)
                {
                    edges.Add(u);
                }
            }

            // A hair inside each side, so the side of the opening stands straight.
            edges.Add(Math.Clamp(mid - c.HalfWidth + 0.001f, 0f, length));
            edges.Add(Math.Clamp(mid + c.HalfWidth - 0.001f, 0f, length));
        }

        var list = edges.ToList();
        for (int i = 0; i + 1 < list.Count; i++)
        {
            float ua = list[i], ub = list[i + 1];
            if (ub - ua < 1e-4f)
            {
                continue;
            }

            var pa = left + (dir * ua);
            var pb = left + (dir * ub);
            float mid = (ua + ub) / 2f;
            var pm = left + (dir * mid);
            float cutMid = mine.Count == 0 ? 0f : mine.Max(c => c.TopAt(pm));
            float ba = cutMid > 0f ? mine.Max(c => c.TopAt(pa + (dir * 0.0005f))) : 0f;
            float bb = cutMid > 0f ? mine.Max(c => c.TopAt(pb - (dir * 0.0005f))) : 0f;
            if (cutMid > 0f)
            {
                // Within an opening both edges take the opening's top at this column.
                ba = MathF.Max(ba, 0.001f);
                bb = MathF.Max(bb, 0.001f);
            }

            Column(sink, style, pa, pb, ba, bb, height, inward, ua, ub, seed);
            if (cutMid <= 0f)
            {
                shell.Wall(pa, pb, pb + new Vector3(0, 3.2f, 0), pa + new Vector3(0, 3.2f, 0));
            }
        }
    }

    /// <summary>One column of wall between two points on the floor, from its bottom edge (0, or an opening's top) to <paramref name="height"/>.</summary>
    private static void Column(GeometrySink sink, LevelStyle style, Vector3 pa, Vector3 pb, float ba, float bb, float height, Vector3 inward, float ua, float ub, int seed)
    {
        // Rows: the opening's top first, then the shading rows above it.
        var rowsA = new List<float> { ba };
        var rowsB = new List<float> { bb };
        foreach (var y in WallRows.Concat([height]))
        {
            if (y > MathF.Max(ba, bb) + 0.01f)
            {
                rowsA.Add(y);
                rowsB.Add(y);
            }
        }

        if (rowsA[^1] < height - 0.01f)
        {
            rowsA.Add(height);
            rowsB.Add(height);
        }

        for (int r = 0; r + 1 < rowsA.Count; r++)
        {
            float ya0 = rowsA[r], ya1 = rowsA[r + 1], yb0 = rowsB[r], yb1 = rowsB[r + 1];
            if (ya1 <= ya0 + 1e-4f && yb1 <= yb0 + 1e-4f)
            {
                continue;
            }

            float midY = (ya0 + ya1) / 2f;
            if (style.IsGhost && midY > 1.7f && Noise.Perlin((ua * 0.4f) + (seed * 0.01f), midY * 0.45f) > 0.62f)
            {
                continue;
            }

            var a = pa + new Vector3(0, ya0, 0);
            var b = pb + new Vector3(0, yb0, 0);
            var c = pb + new Vector3(0, yb1, 0);
            var d = pa + new Vector3(0, ya1, 0);
            sink.Quad(Surface.Brick,
                WallCorner(a, inward, ua, seed),
                WallCorner(b, inward, ub, seed),
                WallCorner(c, inward, ub, seed),
                WallCorner(d, inward, ua, seed));
        }
    }

    private static GeometrySink.Corner WallCorner(Vector3 p, Vector3 normal, float u, int seed) =>
        new(p, normal, new Vector2(u, -p.Y), TunnelBuilder.Shade(Surface.Brick, new Vector2(0f, p.Y), u + (seed * 0.5f), seed));

    // ---- Round chambers ----------------------------------------------------------------------

    private static void BuildRound(LevelChamber ch, float height, GeometrySink sink, LevelShell shell, LevelStyle style, IReadOnlyList<WallCut> cuts)
    {
        var center = ch.Center;
        float radius = ch.Radius;
        float pool = ch.Number("pool", 0f);
        int seed = ch.Area * 97;
        const int segments = 64;

        // Floor: rings from the pool's rim (or the middle) out to the wall, in sectors that meet the
        // tunnels' walkways where they end on the wall.
        float inner = pool > 0f ? pool + 0.35f : 0f;
        int bands = Math.Max(2, (int)((radius - inner) / 2f));
        var sectors = FloorSectors(ch, cuts, segments);
        for (int s = 0; s + 1 < sectors.Count; s++)
        {
            float a0 = sectors[s], a1 = sectors[s + 1];
            for (int b = 0; b < bands; b++)
            {
                float r0 = inner + ((radius - inner) * b / bands), r1 = inner + ((radius - inner) * (b + 1) / bands);
                var p00 = center + Polar(a0, r0);
                var p01 = center + Polar(a1, r0);
                var p11 = center + Polar(a1, r1);
                var p10 = center + Polar(a0, r1);
                if (r0 < 0.01f)
                {
                    sink.Triangle(Surface.Walkway, RoundFloorCorner(p00, ch, seed), RoundFloorCorner(p11, ch, seed), RoundFloorCorner(p10, ch, seed));
                }
                else
                {
                    sink.Quad(Surface.Walkway, RoundFloorCorner(p00, ch, seed), RoundFloorCorner(p01, ch, seed), RoundFloorCorner(p11, ch, seed), RoundFloorCorner(p10, ch, seed));
                }
            }

        }

        for (int s = 0; s < segments; s++)
        {
            float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
            var s0 = center + Polar(a0, inner);
            var s1 = center + Polar(a1, inner);
            var o0 = center + Polar(a0, radius);
            var o1 = center + Polar(a1, radius);
            if (inner < 0.01f)
            {
                shell.FloorTriangle(center, o1, o0);
            }
            else
            {
                shell.Floor(s0, s1, o1, o0);
            }
        }

        if (pool > 0f)
        {
            BuildPool(ch, pool, sink, shell, segments, seed);
        }

        // The drum: columns of brick around the circle, cut where tunnels open.
        var angles = new SortedSet<float>();
        for (int s = 0; s < segments; s++)
        {
            angles.Add(MathF.Tau * s / segments);
        }

        foreach (var c in cuts)
        {
            var d = c.Point - center;
            float mid = MathF.Atan2(d.Z, d.X);
            float half = MathF.Asin(Math.Clamp(c.HalfWidth / radius, 0f, 1f)) + 0.05f;
            for (int k = -24; k <= 24; k++)
            {
                angles.Add(Wrap(mid + (half * k / 24f)));
            }
        }

        var list = angles.ToList();
        list.Add(list[0] + MathF.Tau);
        for (int i = 0; i + 1 < list.Count; i++)
        {
            float a0 = list[i], a1 = list[i + 1];
            var pa = center + Polar(a0, radius);
            var pb = center + Polar(a1, radius);
            var pm = center + Polar((a0 + a1) / 2f, radius);
            float cutMid = cuts.Count == 0 ? 0f : cuts.Max(c => c.TopAt(pm));
            float ba = cutMid > 0f ? MathF.Max(0.001f, cuts.Max(c => c.TopAt(pa))) : 0f;
            float bb = cutMid > 0f ? MathF.Max(0.001f, cuts.Max(c => c.TopAt(pb))) : 0f;
            if (cutMid > 0f && (ba <= 0.001f || bb <= 0.001f))
            {
                // The column straddles the side of an opening: carry the opening's top across it.
                ba = MathF.Max(ba, cutMid);
                bb = MathF.Max(bb, cutMid);
            }

            // Increasing angle turns from +X toward +Z; the normal points to the middle at each corner.
            var na = Vector3.Normalize(center - pa);
            var nb = Vector3.Normalize(center - pb);
            float ua = a0 * radius, ub = a1 * radius;
            RoundColumn(sink, style, pa, pb, na, nb, ba, bb, height, ua, ub, seed);
            if (cutMid <= 0f)
            {
                shell.Wall(pa, pb, pb + new Vector3(0, 3.2f, 0), pa + new Vector3(0, 3.2f, 0));
            }
        }

        // A brick ledge round the drum halfway up, and the roof: a cone that narrows to an opening.
        float ledge = MathF.Min(6f, height * 0.45f);
        for (int s = 0; s < segments; s++)
        {
            float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
            var l0 = center + Polar(a0, radius) + new Vector3(0, ledge, 0);
            var l1 = center + Polar(a1, radius) + new Vector3(0, ledge, 0);
            var i0 = center + Polar(a0, radius - 0.4f) + new Vector3(0, ledge, 0);
            var i1 = center + Polar(a1, radius - 0.4f) + new Vector3(0, ledge, 0);
            var shade = new Color(0.5f, 0.5f, 0.5f);
            sink.FlatQuad(Surface.Brick, i0, i1, l1, l0, shade, 1f);
            sink.FlatQuad(Surface.Brick, i1, i0, i0 - new Vector3(0, 0.3f, 0), i1 - new Vector3(0, 0.3f, 0), shade, 1f);
            sink.FlatQuad(Surface.Brick, l0 - new Vector3(0, 0.3f, 0), l1 - new Vector3(0, 0.3f, 0), i1 - new Vector3(0, 0.3f, 0), i0 - new Vector3(0, 0.3f, 0), shade * 0.6f, 1f);

            if (style.IsGhost && (s % 5 == 1 || s % 7 == 3))
            {
                continue;
            }

            float oculus = ch.Number("oculus", 1.2f);
            var r0 = center + Polar(a0, radius) + new Vector3(0, height, 0);
            var r1 = center + Polar(a1, radius) + new Vector3(0, height, 0);
            var t0 = center + Polar(a0, oculus) + new Vector3(0, height + 2.5f, 0);
            var t1 = center + Polar(a1, oculus) + new Vector3(0, height + 2.5f, 0);
            var dark = new Color(0.45f, 0.45f, 0.45f);
            sink.FlatQuad(Surface.Brick, r0, r1, t1, t0, dark, 1f);
        }
    }

    /// <summary>
    /// The angles that part a round floor into sectors, from 0 round to a full turn: <paramref name="segments"/>
    /// equal steps, except across an opening whose floor has edges (a tunnel's walkways and channel),
    /// where the sectors' corners are the points at which those edges meet the wall, as the tunnel lays
    /// its end onto the circle. Floor and walkway then share their border instead of overlapping where
    /// the circle's steps and the tunnel's straight end cut across one another.
    /// </summary>
    private static List<float> FloorSectors(LevelChamber ch, IReadOnlyList<WallCut> cuts, int segments)
    {
        var angles = new List<float>();
        for (int s = 0; s < segments; s++)
        {
            angles.Add(MathF.Tau * s / segments);
        }

        foreach (var c in cuts.Where(c => c.FloorEdges.Count > 0))
        {
            var edges = c.FloorEdges.Select(e => Angle(ch.Center, TunnelBuilder.OntoCircle(c.Point + (c.Right * e), c.Outward, ch))).ToList();
            float mid = Angle(ch.Center, TunnelBuilder.OntoCircle(c.Point, c.Outward, ch));
            float reach = edges.Max(a => MathF.Abs(Turn(a - mid)));
            angles.RemoveAll(a => MathF.Abs(Turn(a - mid)) < reach + 1e-4f);
            angles.AddRange(edges);
        }

        angles.Sort();
        angles.Add(angles[0] + MathF.Tau);
        return angles;

        static float Angle(Vector3 center, Vector3 p) => Wrap(MathF.Atan2(p.Z - center.Z, p.X - center.X));

        // An angle brought into (−π, π].
        static float Turn(float a) => a - (MathF.Tau * MathF.Round(a / MathF.Tau));
    }

    private static void RoundColumn(GeometrySink sink, LevelStyle style, Vector3 pa, Vector3 pb, Vector3 na, Vector3 nb, float ba, float bb, float height, float ua, float ub, int seed)
    {
        var rows = new List<float> { 0f };
        foreach (var y in WallRows.Concat([3.6f, 6f, 9f, height]))
        {
            if (y > rows[^1] + 0.01f && y <= height)
            {
                rows.Add(y);
            }
        }

        for (int r = 0; r + 1 < rows.Count; r++)
        {
            float y0 = rows[r], y1 = rows[r + 1];
            float ya0 = MathF.Max(y0, ba), yb0 = MathF.Max(y0, bb);
            if (ya0 >= y1 && yb0 >= y1)
            {
                continue;
            }

            ya0 = MathF.Min(ya0, y1);
            yb0 = MathF.Min(yb0, y1);
            float midY = (y0 + y1) / 2f;
            if (style.IsGhost && midY > 1.7f && Noise.Perlin((ua * 0.4f) + (seed * 0.01f), midY * 0.45f) > 0.62f)
            {
                continue;
            }

            // Seen from the middle, pa is to the left of pb.
            sink.Quad(Surface.Brick,
                RoundCorner(pa + new Vector3(0, ya0, 0), na, ua, seed),
                RoundCorner(pb + new Vector3(0, yb0, 0), nb, ub, seed),
                RoundCorner(pb + new Vector3(0, y1, 0), nb, ub, seed),
                RoundCorner(pa + new Vector3(0, y1, 0), na, ua, seed));
        }
    }

    private static GeometrySink.Corner RoundCorner(Vector3 p, Vector3 n, float u, int seed) =>
        new(p, n, new Vector2(u, -p.Y), TunnelBuilder.Shade(Surface.Brick, new Vector2(0f, p.Y), u, seed));

    private static GeometrySink.Corner RoundFloorCorner(Vector3 p, LevelChamber ch, int seed)
    {
        var d = p - ch.Center;
        float edge = ch.Radius - new Vector2(d.X, d.Z).Length();
        float ao = 0.62f + (0.38f * Math.Clamp(edge / 1.5f, 0f, 1f));
        float grime = 0.8f + (0.3f * Noise.Perlin((p.X * 0.17f) + seed, p.Z * 0.17f));
        float v = ao * grime;
        return new GeometrySink.Corner(p, Vector3.UnitY, new Vector2(p.X, p.Z) * 0.5f, new Color(v, v, v * 0.97f));
    }

    /// <summary>The cistern's pool: a low concrete rim over black water, and its bed far below in the shell.</summary>
    private static void BuildPool(LevelChamber ch, float pool, GeometrySink sink, LevelShell shell, int segments, int seed)
    {
        var c = ch.Center;
        const float depth = 1.6f;
        const float water = PoolWaterDepth;
        const float rim = 0.35f;
        const float rimHeight = 0.3f;
        var wall = new Color(0.5f, 0.55f, 0.48f);
        var top = new Color(0.8f, 0.8f, 0.78f);
        for (int s = 0; s < segments; s++)
        {
            float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
            var in0 = c + Polar(a0, pool);
            var in1 = c + Polar(a1, pool);
            var out0 = c + Polar(a0, pool + rim);
            var out1 = c + Polar(a1, pool + rim);
            var up = new Vector3(0, rimHeight, 0);

            // The rim: outer face, top, inner face down into the water.
            sink.FlatQuad(Surface.Kerb, out1, out0, out0 + up, out1 + up, top);
            sink.FlatQuad(Surface.Kerb, out1 + up, out0 + up, in0 + up, in1 + up, top);
            sink.FlatQuad(Surface.Kerb, in0 - new Vector3(0, water, 0), in1 - new Vector3(0, water, 0), in1 + up, in0 + up, wall);

            // The water hides the bed.
            var down = new Vector3(0, -depth, 0);
            var w = new Vector3(0, -water, 0);
            var wc = new Color(0.9f, 0.9f, 0.9f);
            sink.Triangle(Surface.Water,
                new GeometrySink.Corner(c + w, Vector3.UnitY, new Vector2((c.X + w.X) * 0.3f, c.Z * 0.3f), wc),
                new GeometrySink.Corner(in1 + w, Vector3.UnitY, new Vector2(in1.X * 0.3f, in1.Z * 0.3f), wc),
                new GeometrySink.Corner(in0 + w, Vector3.UnitY, new Vector2(in0.X * 0.3f, in0.Z * 0.3f), wc));

            // Shell: the rim is a wall ring, the bed a floor of its own down in the pool.
            shell.Wall(out1, out0, out0 + up, out1 + up);
            shell.Floor(out1 + up, out0 + up, in0 + up, in1 + up);
            shell.Wall(in0 + down, in1 + down, in1 + up, in0 + up);
            shell.FloorTriangle(c + down, in1 + down, in0 + down);
        }

        _ = seed;
    }

    private static Vector3 Polar(float angle, float radius) => new(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);

    private static float Wrap(float a)
    {
        while (a < 0f)
        {
            a += MathF.Tau;
        }

        while (a >= MathF.Tau)
        {
            a -= MathF.Tau;
        }

        return a;
    }
}
