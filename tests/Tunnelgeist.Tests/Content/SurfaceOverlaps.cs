using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Tests.Content;

/// <summary>
/// Finds the places where two drawn surfaces lie on one another: triangles that face the same way, lie
/// within <see cref="Tolerance"/> of one plane and overlap. There the depth buffer picks one surface or
/// the other from pixel to pixel and frame to frame, and the place flickers (z-fighting). The pieces of
/// overlap one pair of meshes has near one place are gathered into a patch and measured by area.
/// </summary>
public static class SurfaceOverlaps
{
    /// <summary>
    /// How close two surfaces count as lying on one another. The player's camera (near plane 3 cm, a
    /// 24-bit depth buffer) tells surfaces apart to about half a millimetre at the fog's end, 16 m
    /// away; anything within 4 mm is close enough to be drawn from a different bit of geometry each
    /// frame, and a surface meant to lie on another should stand clearly off it.
    /// </summary>
    public const float Tolerance = 0.004f;

    /// <summary>Faces whose normals are closer than this (the cosine of about 8°) face the same way.</summary>
    private const float SameWay = 0.99f;

    /// <summary>Pieces smaller than this (m², a tenth of a square centimetre) are where neighbouring faces only touch along an edge.</summary>
    private const float Sliver = 1e-5f;

    /// <summary>Pieces of one pair of meshes facing one way closer than this (m) are one patch.</summary>
    private const float PatchReach = 0.5f;

    /// <summary>The side of the grid cells the triangles are sorted into, so that only neighbours are compared.</summary>
    private const float Cell = 1f;

    /// <summary>A mesh as drawn: its object's path, its material's name, and where it stands in the world.</summary>
    public sealed record Drawn(string Path, string Material, Mesh Mesh, Matrix4x4 World)
    {
        public override string ToString() => $"{Path} ({Material})";
    }

    /// <summary>One place where two meshes' surfaces lie on one another: its middle, which way it faces, and its area (m²).</summary>
    public sealed record Patch(Drawn First, Drawn Second, Vector3 Middle, Vector3 Facing, float Area)
    {
        public override string ToString() =>
            $"{First} ~ {Second}: {Area * 1e4f:0} cm² at ({Middle.X:0.0}, {Middle.Y:0.00}, {Middle.Z:0.0}) facing {Direction(Facing)}";

        private static string Direction(Vector3 n)
        {
            var a = Vector3.Abs(n);
            return a.Y >= a.X && a.Y >= a.Z ? (n.Y > 0 ? "up" : "down")
                : a.X >= a.Z ? (n.X > 0 ? "east" : "west")
                : n.Z > 0 ? "south" : "north";
        }
    }

    private readonly record struct Face(Vector3 A, Vector3 B, Vector3 C, Vector3 Normal, int Owner, Vector3 Min, Vector3 Max);

    private readonly record struct Piece(int First, int Second, Vector3 Middle, Vector3 Facing, float Area);

    /// <summary>
    /// Every mesh the scene's cameras draw now: the renderers that are switched on, on objects that are
    /// active, whatever their layer (every layer is drawn by one of the player's cameras). Left out,
    /// because no camera draws them until they are switched on: the other dimension's world, the hand
    /// items until the player holds one, the spirits until they show. Particles are left out too: each
    /// is a sprite turned to the camera, drawn without writing depth, and lies on nothing.
    /// </summary>
    public static List<Drawn> Visible(Scene scene)
    {
        var renderers = new List<MeshRenderer>();
        foreach (var root in scene.AllObjects.Where(o => o.Parent == null))
        {
            root.GetAllInChildren(renderers);
        }

        return [.. renderers.Where(r => r.IsActiveAndEnabled && r.Mesh != null).Select(r => new Drawn(r.Node.Path, r.Material?.Name ?? "", r.Mesh!, r.Node.LocalToWorld))];
    }

    /// <summary>
    /// The patches among <paramref name="drawn"/>, largest first: all of them, or those that involve at
    /// least one mesh <paramref name="ofInterest"/> picks.
    /// </summary>
    public static List<Patch> Find(IReadOnlyList<Drawn> drawn, Func<Drawn, bool>? ofInterest = null)
    {
        ofInterest ??= _ => true;
        var faces = new List<Face>();
        var pad = new Vector3(Tolerance);
        for (int owner = 0; owner < drawn.Count; owner++)
        {
            var (mesh, world) = (drawn[owner].Mesh, drawn[owner].World);
            var vertices = mesh.Vertices.Select(v => Vector3.Transform(v, world)).ToArray();
            for (int i = 0; i + 2 < mesh.Indices.Length; i += 3)
            {
                var a = vertices[mesh.Indices[i]];
                var b = vertices[mesh.Indices[i + 1]];
                var c = vertices[mesh.Indices[i + 2]];
                var n = Vector3.Cross(b - a, c - a);
                if (n.LengthSquared() > 1e-12f)
                {
                    faces.Add(new Face(a, b, c, Vector3.Normalize(n), owner, Vector3.Min(a, Vector3.Min(b, c)) - pad, Vector3.Max(a, Vector3.Max(b, c)) + pad));
                }
            }
        }

        var interesting = drawn.Select(ofInterest).ToArray();
        var pieces = new List<Piece>();
        foreach (var (cell, list) in Grid(faces))
        {
            for (int i = 0; i < list.Count; i++)
            {
                var f = faces[list[i]];
                for (int j = i + 1; j < list.Count; j++)
                {
                    // Each pair once: in the cell where the overlap of their boxes begins.
                    var g = faces[list[j]];
                    if ((interesting[f.Owner] || interesting[g.Owner]) && Vector3.Dot(f.Normal, g.Normal) >= SameWay && Touch(f, g)
                        && CellOf(Vector3.Max(f.Min, g.Min)) == cell && Overlap(f, g) is { } piece)
                    {
                        pieces.Add(piece);
                    }
                }
            }
        }

        return Gather(pieces, drawn);
    }

    private static Dictionary<(int, int, int), List<int>> Grid(List<Face> faces)
    {
        var grid = new Dictionary<(int, int, int), List<int>>();
        for (int i = 0; i < faces.Count; i++)
        {
            var (x0, y0, z0) = CellOf(faces[i].Min);
            var (x1, y1, z1) = CellOf(faces[i].Max);
            for (int x = x0; x <= x1; x++)
            {
                for (int y = y0; y <= y1; y++)
                {
                    for (int z = z0; z <= z1; z++)
                    {
                        if (!grid.TryGetValue((x, y, z), out var list))
                        {
                            grid[(x, y, z)] = list = [];
                        }

                        list.Add(i);
                    }
                }
            }
        }

        return grid;
    }

    private static (int, int, int) CellOf(Vector3 p) => ((int)MathF.Floor(p.X / Cell), (int)MathF.Floor(p.Y / Cell), (int)MathF.Floor(p.Z / Cell));

    private static bool Touch(in Face f, in Face g) =>
        f.Min.X <= g.Max.X && g.Min.X <= f.Max.X && f.Min.Y <= g.Max.Y && g.Min.Y <= f.Max.Y && f.Min.Z <= g.Max.Z && g.Min.Z <= f.Max.Z;

    /// <summary>
    /// The part of <paramref name="f"/> that <paramref name="g"/> lies on: both triangles in
    /// <paramref name="f"/>'s plane, clipped against each other and against the band in which
    /// <paramref name="g"/> stands within the tolerance of that plane.
    /// </summary>
    private static Piece? Overlap(in Face f, in Face g)
    {
        var n = f.Normal;
        var origin = f.A;
        float ha = Vector3.Dot(g.A - origin, n), hb = Vector3.Dot(g.B - origin, n), hc = Vector3.Dot(g.C - origin, n);
        if ((ha > Tolerance && hb > Tolerance && hc > Tolerance) || (ha < -Tolerance && hb < -Tolerance && hc < -Tolerance))
        {
            return null;
        }

        var u = Vector3.Normalize(f.B - f.A);
        var v = Vector3.Cross(n, u);
        Vector2 Flat(Vector3 p) => new(Vector3.Dot(p - origin, u), Vector3.Dot(p - origin, v));

        Vector2 ga = Flat(g.A), gb = Flat(g.B), gc = Flat(g.C);
        float det = Cross(gb - ga, gc - ga);
        if (MathF.Abs(det) < 1e-10f)
        {
            return null;
        }

        // The other triangle as a region of this plane, its corners counter-clockwise.
        Vector2[] corners = det > 0 ? [ga, gb, gc] : [ga, gc, gb];
        var poly = new List<Vector2> { Flat(f.A), Flat(f.B), Flat(f.C) };
        for (int k = 0; k < 3 && poly.Count > 0; k++)
        {
            var p = corners[k];
            var edge = corners[(k + 1) % 3] - p;
            poly = Clip(poly, x => Cross(edge, x - p));
        }

        // The other triangle's height over this plane is affine across it, h(x) = h0 + grad · x.
        var e1 = gb - ga;
        var e2 = gc - ga;
        var grad = new Vector2(((hb - ha) * e2.Y) - ((hc - ha) * e1.Y), ((hc - ha) * e1.X) - ((hb - ha) * e2.X)) / det;
        float h0 = ha - Vector2.Dot(grad, ga);
        poly = Clip(poly, x => Tolerance - (h0 + Vector2.Dot(grad, x)));
        poly = Clip(poly, x => Tolerance + h0 + Vector2.Dot(grad, x));
        if (poly.Count < 3)
        {
            return null;
        }

        float area = 0f;
        var middle = Vector2.Zero;
        for (int k = 0; k < poly.Count; k++)
        {
            var p = poly[k];
            var q = poly[(k + 1) % poly.Count];
            float c = Cross(p, q);
            area += c;
            middle += (p + q) * c;
        }

        area /= 2f;
        if (area < Sliver)
        {
            return null;
        }

        middle /= 6f * area;
        return new Piece(Math.Min(f.Owner, g.Owner), Math.Max(f.Owner, g.Owner), origin + (u * middle.X) + (v * middle.Y), n, area);
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    /// <summary>The part of a convex polygon where <paramref name="inside"/> is not negative.</summary>
    private static List<Vector2> Clip(List<Vector2> poly, Func<Vector2, float> inside)
    {
        var result = new List<Vector2>(poly.Count + 2);
        for (int k = 0; k < poly.Count; k++)
        {
            var p = poly[k];
            var q = poly[(k + 1) % poly.Count];
            float dp = inside(p), dq = inside(q);
            if (dp >= 0f)
            {
                result.Add(p);
            }

            if ((dp >= 0f) != (dq >= 0f))
            {
                result.Add(Vector2.Lerp(p, q, dp / (dp - dq)));
            }
        }

        return result;
    }

    /// <summary>The pieces of one pair of meshes that face one way and lie within <see cref="PatchReach"/> of each other, one patch each, largest first.</summary>
    private static List<Patch> Gather(List<Piece> pieces, IReadOnlyList<Drawn> drawn)
    {
        var patches = new List<Patch>();
        foreach (var pair in pieces.GroupBy(p => (p.First, p.Second)))
        {
            var left = pair.ToList();
            while (left.Count > 0)
            {
                var patch = new List<Piece> { left[^1] };
                left.RemoveAt(left.Count - 1);
                for (int k = 0; k < patch.Count; k++)
                {
                    for (int m = left.Count - 1; m >= 0; m--)
                    {
                        if (Vector3.Distance(left[m].Middle, patch[k].Middle) < PatchReach && Vector3.Dot(left[m].Facing, patch[k].Facing) >= SameWay)
                        {
                            patch.Add(left[m]);
                            left.RemoveAt(m);
                        }
                    }
                }

                float area = patch.Sum(p => p.Area);
                var middle = patch.Aggregate(Vector3.Zero, (s, p) => s + (p.Middle * p.Area)) / area;
                patches.Add(new Patch(drawn[pair.Key.First], drawn[pair.Key.Second], middle, patch.MaxBy(p => p.Area).Facing, area));
            }
        }

        return [.. patches.OrderByDescending(p => p.Area)];
    }
}
