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
    /// <summary>Sweeps <paramref name="tunnel"/>. <paramref name="holes"/> are stretches (along, half length) where the crown of the arch is left open for a shaft.</summary>
    public static TunnelPath Build(LevelTunnel tunnel, GeometrySink sink, LevelShell shell, LevelStyle style, IReadOnlyList<(float Along, float HalfLength)> holes)
    {
        var profile = TunnelProfile.For(tunnel.Kind);
        var path = new TunnelPath(tunnel.Path);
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
                    sink.Quad(strip.Surface, a, b, c, d);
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

    private static Vector3 OntoCircle(Vector3 p, Vector3 dir, LevelChamber chamber)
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

            // The culvert's sides, bed and the lintel over it, from the wall back.
            var q0 = Place(tunnel, path, ring, new Vector2(-c, bed));
            var q1 = Place(tunnel, path, ring, new Vector2(c, bed));
            var q2 = Place(tunnel, path, ring, new Vector2(c, 0f));
            var q3 = Place(tunnel, path, ring, new Vector2(-c, 0f));
            var dim = new Color(0.45f, 0.45f, 0.45f);
            TwoSided(sink, Surface.Bed, q0, q1, p1, p0, dim);
            TwoSided(sink, Surface.Brick, q3, q2, p2, p3, dim);
            TwoSided(sink, Surface.Brick, q0, q3, p3, p0, dim);
            TwoSided(sink, Surface.Brick, q1, q2, p2, p1, dim);

            // Bars.
            var rust = new Color(0.8f, 0.8f, 0.8f);
            int bars = 6;
            for (int i = 0; i <= bars; i++)
            {
                float x = -c + (2f * c * i / bars);
                var bottom = Place(tunnel, path, ring, new Vector2(x, bed)) - (facing * 0.05f);
                float h = -bed;
                sink.Box(Surface.Rust, bottom + new Vector3(0, h / 2f, 0), new Vector3(0.05f, h, 0.05f), rust);
            }

            var railCenter = Place(tunnel, path, ring, new Vector2(0f, bed * 0.5f)) - (facing * 0.05f);
            sink.Box(Surface.Rust, railCenter, new Vector3(2f * c, 0.05f, 0.05f), rust, Engine.Mathematics.Rotation.LookRotation(facing));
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
