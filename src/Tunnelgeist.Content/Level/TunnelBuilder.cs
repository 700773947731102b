using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Level;

/// <summary>
/// Sweeps a tunnel's section along its middle line: the visible strips into the geometry sink (with soot
/// and damp baked into the vertex colours), the water's surface, the culverts where a channel ends at a
/// chamber, and the plain walls and floors into the shell. Where a tunnel meets a round chamber its end
/// ring is laid onto the chamber's circle so that tunnel and wall meet without a gap.
/// </summary>
public static class TunnelBuilder
{
    /// <summary>
    /// How far a culvert's bars stop short of the chamber's floor above them, and how much thinner than
    /// the bars the rail through them is on either side: clear of the faces they would otherwise lie on.
    /// </summary>
    private const float CulvertBarGap = 0.01f;

    /// <summary>
    /// Sweeps <paramref name="tunnel"/>. <paramref name="holes"/> are stretches (along, half length) where
    /// the crown of the arch is left open for a shaft; <paramref name="openings"/> are where the walkways
    /// are left open for something set into the floor.
    /// </summary>
    public static TunnelPath Build(LevelTunnel tunnel, GeometrySink sink, LevelShell shell, LevelStyle style, IReadOnlyList<(float Along, float HalfLength)> holes, IReadOnlyList<FloorOpening> openings)
    {
        var profile = TunnelProfile.For(tunnel.Kind);
        var path = new TunnelPath(tunnel.Path, clearance: profile.HalfWidth);
        var rings = path.Rings;
        int seed = (tunnel.Cells[0].C * 31) + (tunnel.Cells[0].R * 17);

        foreach (var strip in profile.Strips)
        {
            var pts = strip.Points;
            for (int r = 0; r + 1 < rings.Count; r++)
            {
                var ra = rings[r];
                var rb = rings[r + 1];
                for (int e = 0; e + 1 < pts.Length; e++)
                {
                    var mid = (pts[e] + pts[e + 1]) * 0.5f;
                    float midAlong = (ra.Along + rb.Along) * 0.5f;
                    if (strip.IsWall && InHole(holes, midAlong, mid))
                    {
                        continue;
                    }

                    if (strip.IsWall && style.IsGhost && Dissolved(mid, midAlong, seed))
                    {
                        continue;
                    }

                    var a = Corner(tunnel, path, r, strip, e, e, seed);
                    var b = Corner(tunnel, path, r, strip, e + 1, e, seed);
                    var c = Corner(tunnel, path, r + 1, strip, e + 1, e, seed);
                    var d = Corner(tunnel, path, r + 1, strip, e, e, seed);
                    if (strip.Surface == Surface.Walkway && openings.Count > 0)
                    {
                        OpenFloor(sink, openings, (a, b, c, d), (pts[e].X, pts[e + 1].X), (ra.Along, rb.Along));
                    }
                    else
                    {
                        sink.Quad(strip.Surface, a, b, c, d);
                    }
                }
            }
        }

        if (profile.HasChannel)
        {
            BuildWater(tunnel, path, profile, sink);
            BuildCulverts(tunnel, path, profile, sink);
        }

        BuildShell(tunnel, profile, shell);
        return path;
    }

    /// <summary>A stretch of walkway left open: <see cref="HalfLength"/> either side of <see cref="Along"/>, and out to <see cref="HalfWidth"/> either side of the middle line.</summary>
    public readonly record struct FloorOpening(float Along, float HalfLength, float HalfWidth);

    /// <summary>
    /// A quad of walkway (corners a, b at one ring, c, d at the next; <paramref name="across"/> and
    /// <paramref name="along"/> where its sides lie) with the openings cut out of it: the pieces of it
    /// that lie outside every opening, each a quad of its own.
    /// </summary>
    private static void OpenFloor(GeometrySink sink, IReadOnlyList<FloorOpening> openings, (GeometrySink.Corner A, GeometrySink.Corner B, GeometrySink.Corner C, GeometrySink.Corner D) quad, (float From, float To) across, (float From, float To) along)
    {
        // Pieces in the quad's own measure, 0 to 1 across (a to b) and along (a to d).
        var pieces = new List<(float U0, float U1, float V0, float V1)> { (0f, 1f, 0f, 1f) };
        foreach (var o in openings)
        {
            float ua = (-o.HalfWidth - across.From) / (across.To - across.From), ub = (o.HalfWidth - across.From) / (across.To - across.From);
            float va = (o.Along - o.HalfLength - along.From) / (along.To - along.From), vb = (o.Along + o.HalfLength - along.From) / (along.To - along.From);
            var (u0, u1) = (MathF.Min(ua, ub), MathF.Max(ua, ub));
            var (v0, v1) = (MathF.Min(va, vb), MathF.Max(va, vb));
            var left = new List<(float, float, float, float)>();
            foreach (var p in pieces)
            {
                float cu0 = MathF.Max(p.U0, u0), cu1 = MathF.Min(p.U1, u1), cv0 = MathF.Max(p.V0, v0), cv1 = MathF.Min(p.V1, v1);
                if (cu0 >= cu1 || cv0 >= cv1)
                {
                    left.Add(p);
                    continue;
                }

                // What is left round the opening: before and after it along, and beside it across.
                AddPiece(left, p.U0, p.U1, p.V0, cv0);
                AddPiece(left, p.U0, p.U1, cv1, p.V1);
                AddPiece(left, p.U0, cu0, cv0, cv1);
                AddPiece(left, cu1, p.U1, cv0, cv1);
            }

            pieces = left;
        }

        var (a, b, c, d) = quad;
        foreach (var (u0, u1, v0, v1) in pieces)
        {
            sink.Quad(Surface.Walkway, Blend(a, b, c, d, u0, v0), Blend(a, b, c, d, u1, v0), Blend(a, b, c, d, u1, v1), Blend(a, b, c, d, u0, v1));
        }

        static void AddPiece(List<(float, float, float, float)> list, float u0, float u1, float v0, float v1)
        {
            if (u1 - u0 > 1e-4f && v1 - v0 > 1e-4f)
            {
                list.Add((u0, u1, v0, v1));
            }
        }
    }

    /// <summary>The corner at (u across, v along) of the quad a, b, c, d, blended from its four corners.</summary>
    private static GeometrySink.Corner Blend(in GeometrySink.Corner a, in GeometrySink.Corner b, in GeometrySink.Corner c, in GeometrySink.Corner d, float u, float v)
    {
        static GeometrySink.Corner Mix(in GeometrySink.Corner p, in GeometrySink.Corner q, float t) =>
            new(Vector3.Lerp(p.Position, q.Position, t), Vector3.Normalize(Vector3.Lerp(p.Normal, q.Normal, t)), Vector2.Lerp(p.Uv, q.Uv, t), Color.Lerp(p.Color, q.Color, t));

        return Mix(Mix(a, b, u), Mix(d, c, u), v);
    }

    /// <summary>Whether a piece of the ghost tunnel's wall has dissolved away: patches of the crown and upper walls.</summary>
    public static bool Dissolved(Vector2 section, float along, int seed)
    {
        if (section.Y < 1.7f)
        {
            return false;
        }

        float n = Noise.Perlin((along * 0.31f) + (seed * 0.013f), (section.X * 0.7f) + 3.1f);
        return n > 0.6f;
    }

    /// <summary>Where a section point stands in the world at ring <paramref name="ring"/>, with a tunnel end laid onto its chamber's circle.</summary>
    public static Vector3 Place(LevelTunnel tunnel, TunnelPath path, int ring, Vector2 section)
    {
        var r = path.Rings[ring];
        var p = r.Position + (r.Right * section.X) + new Vector3(0, section.Y, 0);
        if (ring == 0 && tunnel.From is { Round: true } from)
        {
            p = OntoCircle(p, r.Forward, from);
        }
        else if (ring == path.Rings.Count - 1 && tunnel.To is { Round: true } to)
        {
            p = OntoCircle(p, r.Forward, to);
        }

        return p;
    }

    /// <summary>Where the line through <paramref name="p"/> along <paramref name="dir"/> meets a round chamber's wall, nearest to <paramref name="p"/>.</summary>
    public static Vector3 OntoCircle(Vector3 p, Vector3 dir, LevelChamber chamber)
    {
        var c = chamber.Center;
        var f = new Vector3(p.X - c.X, 0, p.Z - c.Z);
        float b = Vector3.Dot(f, dir);
        float cc = f.LengthSquared() - (chamber.Radius * chamber.Radius);
        float disc = (b * b) - cc;
        if (disc < 0f)
        {
            return p;
        }

        float s = MathF.Sqrt(disc);
        float t1 = -b - s, t2 = -b + s;
        float t = MathF.Abs(t1) < MathF.Abs(t2) ? t1 : t2;
        return p + (dir * t);
    }

    private static bool InHole(IReadOnlyList<(float Along, float HalfLength)> holes, float along, Vector2 section)
    {
        if (section.Y < TunnelProfile.ArchSpring + 1.6f || MathF.Abs(section.X) > 0.6f)
        {
            return false;
        }

        foreach (var (a, h) in holes)
        {
            if (MathF.Abs(along - a) < h)
            {
                return true;
            }
        }

        return false;
    }

    private static GeometrySink.Corner Corner(LevelTunnel tunnel, TunnelPath path, int ring, TunnelProfile.Strip strip, int point, int edge, int seed)
    {
        var r = path.Rings[ring];
        var q = strip.Points[point];
        var pos = Place(tunnel, path, ring, q);
        var n2 = strip.PointNormal(point, edge);
        var right = Vector3.Normalize(r.Right);
        var normal = Vector3.Normalize((right * n2.X) + new Vector3(0, n2.Y, 0));
        float u = strip.Distance(point);
        var uv = new Vector2(u, r.Along) * (strip.Surface == Surface.Brick ? 1f : 0.5f);
        return new GeometrySink.Corner(pos, normal, uv, Shade(strip.Surface, q, r.Along, seed));
    }

    /// <summary>
    /// The baked light and dirt of a section point: walls dark at their foot and damp green-brown near the
    /// water line, soot toward the crown, floors darker along the walls, all broken up by slow noise along
    /// the tunnel.
    /// </summary>
    public static Color Shade(Surface surface, Vector2 q, float along, int seed)
    {
        float grime = 0.78f + (0.32f * Noise.Perlin((along * 0.23f) + (seed * 0.01f), (q.Y * 0.45f) + (q.X * 0.12f)));
        float ao;
        var tint = Color.White;
        switch (surface)
        {
            case Surface.Brick:
            case Surface.Concrete:
                ao = 0.5f + (0.5f * SmoothStep(0f, 1.1f, q.Y));
                if (q.Y > 2.9f)
                {
                    ao *= 0.82f;
                }

                if (q.Y < 0.45f)
                {
                    tint = new Color(0.78f, 0.86f, 0.7f);
                }

                break;
            case Surface.Walkway:
                ao = 0.62f + (0.38f * SmoothStep(0f, 0.6f, 2f - MathF.Abs(q.X)));
                break;
            default:
                ao = 0.85f;
                break;
        }

        float v = Math.Clamp(ao * grime, 0f, 1.2f);
        return new Color(tint.R * v, tint.G * v, tint.B * v);
    }

    private static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    private static void BuildWater(LevelTunnel tunnel, TunnelPath path, TunnelProfile profile, GeometrySink sink)
    {
        float c = profile.ChannelHalfWidth;
        float y = -profile.WaterDepth;
        for (int r = 0; r + 1 < path.Rings.Count; r++)
        {
            var a = Place(tunnel, path, r, new Vector2(-c, y));
            var b = Place(tunnel, path, r, new Vector2(c, y));
            var cc = Place(tunnel, path, r + 1, new Vector2(c, y));
            var d = Place(tunnel, path, r + 1, new Vector2(-c, y));
            var col = new Color(0.9f, 0.9f, 0.9f);
            float va = path.Rings[r].Along * 0.35f, vb = path.Rings[r + 1].Along * 0.35f;
            sink.Quad(Surface.Water,
                new GeometrySink.Corner(a, Vector3.UnitY, new Vector2(0, va), col),
                new GeometrySink.Corner(b, Vector3.UnitY, new Vector2(0.5f, va), col),
                new GeometrySink.Corner(cc, Vector3.UnitY, new Vector2(0.5f, vb), col),
                new GeometrySink.Corner(d, Vector3.UnitY, new Vector2(0, vb), col));
        }
    }

    /// <summary>Where the channel runs under a chamber's wall: a dark mouth faced in brick, barred by a grate.</summary>
    private static void BuildCulverts(LevelTunnel tunnel, TunnelPath path, TunnelProfile profile, GeometrySink sink)
    {
        float c = profile.ChannelHalfWidth;
        float bed = -profile.BedDepth;
        for (int end = 0; end < 2; end++)
        {
            var chamber = end == 0 ? tunnel.From : tunnel.To;
            if (chamber == null)
            {
                continue;
            }

            int ring = end == 0 ? 0 : path.Rings.Count - 1;
            var r = path.Rings[ring];
            var facing = end == 0 ? r.Forward : -r.Forward;
            var dark = new Color(0.25f, 0.25f, 0.25f);

            // The culvert's back: a dark face a little beyond the wall, seen through the bars.
            var back = -facing * 0.6f;
            var p0 = Place(tunnel, path, ring, new Vector2(-c, bed)) + back;
            var p1 = Place(tunnel, path, ring, new Vector2(c, bed)) + back;
            var p2 = Place(tunnel, path, ring, new Vector2(c, 0f)) + back;
            var p3 = Place(tunnel, path, ring, new Vector2(-c, 0f)) + back;
            if (end == 0)
            {
                sink.FlatQuad(Surface.Brick, p1, p0, p3, p2, dark);
            }
            else
            {
                sink.FlatQuad(Surface.Brick, p0, p1, p2, p3, dark);
            }

            // The culvert's sides, bed and the lintel over it, from the wall back. The bed is seen only
            // from above and the lintel, under the chamber's floor, only from below.
            var q0 = Place(tunnel, path, ring, new Vector2(-c, bed));
            var q1 = Place(tunnel, path, ring, new Vector2(c, bed));
            var q2 = Place(tunnel, path, ring, new Vector2(c, 0f));
            var q3 = Place(tunnel, path, ring, new Vector2(-c, 0f));
            var dim = new Color(0.45f, 0.45f, 0.45f);
            if (end == 0)
            {
                sink.FlatQuad(Surface.Bed, q1, q0, p0, p1, dim);
            }
            else
            {
                sink.FlatQuad(Surface.Bed, q0, q1, p1, p0, dim);
            }

            if (end == 0)
            {
                sink.FlatQuad(Surface.Brick, q3, q2, p2, p3, dim);
            }
            else
            {
                sink.FlatQuad(Surface.Brick, q2, q3, p3, p2, dim);
            }

            TwoSided(sink, Surface.Brick, q0, q3, p3, p0, dim);
            TwoSided(sink, Surface.Brick, q1, q2, p2, p1, dim);

            // Bars in a straight row under the chamber's floor, behind where the culvert begins at its
            // sides (on a round chamber's curve that is deeper than in the middle), their tops a little
            // below the floor, and a rail through their middles whose ends are lost in the culvert's sides.
            var rust = new Color(0.8f, 0.8f, 0.8f);
            const float bar = 0.05f;
            int bars = 6;
            float h = -bed - CulvertBarGap;
            var middle = Place(tunnel, path, ring, new Vector2(0f, bed));
            float deeper = MathF.Max(0f, MathF.Max(Vector3.Dot(middle - q0, facing), Vector3.Dot(middle - q1, facing)));
            var row = middle - (facing * (bar + deeper));
            var across = Vector3.Normalize(r.Right);
            for (int i = 0; i <= bars; i++)
            {
                float x = -c + (2f * c * i / bars);
                var bottom = row + (across * x);
                sink.Box(Surface.Rust, bottom + new Vector3(0, h / 2f, 0), new Vector3(bar, h, bar), rust);
            }

            var railCenter = row + new Vector3(0, -bed * 0.5f, 0);
            sink.Box(Surface.Rust, railCenter, new Vector3((2f * c) + (2f * bar), bar, bar - (2f * CulvertBarGap)), rust, Engine.Mathematics.Rotation.LookRotation(facing));
        }
    }

    /// <summary>A quad seen from both sides (the culvert's small faces are seen from inside and out).</summary>
    private static void TwoSided(GeometrySink sink, Surface surface, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        if (Vector3.Cross(b - a, d - a).LengthSquared() < 1e-10f)
        {
            return;
        }

        sink.FlatQuad(surface, a, b, c, d, color);
        sink.FlatQuad(surface, d, c, b, a, color);
    }

    private static void BuildShell(LevelTunnel tunnel, TunnelProfile profile, LevelShell shell)
    {
        var path = new TunnelPath(tunnel.Path, maxStep: 1000f);
        foreach (var strip in profile.Shell)
        {
            var pts = strip.Points;
            for (int r = 0; r + 1 < path.Rings.Count; r++)
            {
                for (int e = 0; e + 1 < pts.Length; e++)
                {
                    var a = Place(tunnel, path, r, pts[e]);
                    var b = Place(tunnel, path, r, pts[e + 1]);
                    var c = Place(tunnel, path, r + 1, pts[e + 1]);
                    var d = Place(tunnel, path, r + 1, pts[e]);
                    if (strip.IsWall)
                    {
                        shell.Wall(a, b, c, d);
                    }
                    else
                    {
                        shell.Floor(a, b, c, d);
                    }
                }
            }
        }
    }
}
