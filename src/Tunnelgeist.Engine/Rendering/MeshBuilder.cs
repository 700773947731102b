using System.Numerics;

namespace Tunnelgeist.Engine.Rendering;

/// <summary>
/// Puts level geometry together piece by piece: triangles, quads, whole meshes under a transform, and
/// profiles swept along paths (tunnels, pipes, walkways). Faces are counter-clockwise from the front.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<Color> _colors = [];
    private readonly List<int> _indices = [];
    private bool _hasColors;

    /// <summary>Colour given to vertices added from now on (white unless set).</summary>
    public Color VertexColor { get; set; } = Color.White;

    public int VertexCount => _positions.Count;

    public int TriangleCount => _indices.Count / 3;

    /// <summary>Adds one vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        _colors.Add(VertexColor);
        if (VertexColor != Color.White)
        {
            _hasColors = true;
        }

        return _positions.Count - 1;
    }

    /// <summary>Joins three existing vertices into a triangle.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>A flat triangle with its own vertices, facing the side from which a, b, c run counter-clockwise.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = FaceNormal(a, b, c);
        int i = AddVertex(a, n, Vector2.Zero);
        AddVertex(b, n, new Vector2(1, 0));
        AddVertex(c, n, new Vector2(0, 1));
        AddTriangle(i, i + 1, i + 2);
    }

    /// <summary>
    /// A flat quad through four corners given counter-clockwise from the front (a bottom left, b bottom
    /// right, c top right, d top left), with texture coordinates spanning <paramref name="uvSize"/>.
    /// </summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2? uvSize = null)
    {
        var n = FaceNormal(a, b, c);
        var s = uvSize ?? Vector2.One;
        int i = AddVertex(a, n, new Vector2(0, s.Y));
        AddVertex(b, n, new Vector2(s.X, s.Y));
        AddVertex(c, n, new Vector2(s.X, 0));
        AddVertex(d, n, Vector2.Zero);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>Copies a whole mesh in, carried by <paramref name="transform"/>.</summary>
    public void AddMesh(Mesh mesh, Matrix4x4 transform)
    {
        Matrix4x4.Invert(transform, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        bool flip = transform.GetDeterminant() < 0f;
        int start = _positions.Count;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
            var saved = VertexColor;
            if (mesh.Colors != null)
            {
                VertexColor = mesh.Colors[i] * saved;
            }

            AddVertex(Vector3.Transform(mesh.Vertices[i], transform), n, mesh.UVs[i]);
            VertexColor = saved;
        }

        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            if (flip)
            {
                AddTriangle(start + idx[t], start + idx[t + 2], start + idx[t + 1]);
            }
            else
            {
                AddTriangle(start + idx[t], start + idx[t + 1], start + idx[t + 2]);
            }
        }
    }

    /// <summary>A box of <paramref name="size"/> centred at <paramref name="center"/>, turned by <paramref name="rotation"/>.</summary>
    public void AddBox(Vector3 center, Vector3 size, Quaternion? rotation = null) =>
        AddMesh(Primitives.Box(size), Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(center));

    /// <summary>
    /// Sweeps a profile along a path. The profile's points are (across, up) offsets in the plane that
    /// faces along the path, listed so that the surface faces left of the direction of travel along the
    /// profile; with <paramref name="closed"/> the last point joins the first. Texture coordinates run
    /// along the profile and the path at <paramref name="uvPerUnit"/> repeats per unit.
    /// </summary>
    public void AddExtrusion(IReadOnlyList<Vector2> profile, IReadOnlyList<Vector3> path, bool closed = false, float uvPerUnit = 0.5f, Vector3? up = null)
    {
        if (profile.Count < 2 || path.Count < 2)
        {
            throw new ArgumentException("An extrusion needs at least two profile points and two path points.");
        }

        var worldUp = up ?? Vector3.UnitY;
        int ring = profile.Count + (closed ? 1 : 0);
        var profileV = new float[ring];
        for (int i = 1; i < ring; i++)
        {
            profileV[i] = profileV[i - 1] + Vector2.Distance(profile[(i - 1) % profile.Count], profile[i % profile.Count]);
        }

        float along = 0f;
        int start = _positions.Count;
        for (int p = 0; p < path.Count; p++)
        {
            if (p > 0)
            {
                along += Vector3.Distance(path[p - 1], path[p]);
            }

            // The frame at a corner follows the mean of the two segments so that walls meet.
            var dir = p == 0 ? path[1] - path[0]
                : p == path.Count - 1 ? path[p] - path[p - 1]
                : Vector3.Normalize(path[p] - path[p - 1]) + Vector3.Normalize(path[p + 1] - path[p]);
            dir = Vector3.Normalize(dir);
            var right = Vector3.Normalize(Vector3.Cross(dir, worldUp));
            var u = Vector3.Cross(right, dir);
            float stretch = 1f;
            if (p > 0 && p < path.Count - 1)
            {
                // Widen the profile at a bend so that the walls keep their thickness.
                float cos = Vector3.Dot(Vector3.Normalize(path[p] - path[p - 1]), dir);
                stretch = cos > 0.2f ? 1f / cos : 5f;
            }

            for (int i = 0; i < ring; i++)
            {
                var q = profile[i % profile.Count];
                var pos = path[p] + (right * q.X * stretch) + (u * q.Y);
                AddVertex(pos, Vector3.UnitY, new Vector2(profileV[i] * uvPerUnit, along * uvPerUnit));
            }
        }

        for (int p = 0; p < path.Count - 1; p++)
        {
            for (int i = 0; i < ring - 1; i++)
            {
                int a = start + (p * ring) + i;
                int b = a + 1;
                int c = a + ring;
                int d = c + 1;
                AddTriangle(a, b, c);
                AddTriangle(b, d, c);
            }
        }

        SmoothNormals(start, _positions.Count, _indices.Count - ((path.Count - 1) * (ring - 1) * 6));
    }

    /// <summary>Makes the mesh. The builder can go on collecting afterwards.</summary>
    public Mesh Build(string name) =>
        new(name, [.. _positions], [.. _normals], [.. _uvs], [.. _indices], _hasColors ? [.. _colors] : null);

    private void SmoothNormals(int firstVertex, int endVertex, int firstIndex)
    {
        for (int v = firstVertex; v < endVertex; v++)
        {
            _normals[v] = Vector3.Zero;
        }

        for (int t = firstIndex; t < _indices.Count; t += 3)
        {
            int a = _indices[t], b = _indices[t + 1], c = _indices[t + 2];
            var face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            _normals[a] += face;
            _normals[b] += face;
            _normals[c] += face;
        }

        for (int v = firstVertex; v < endVertex; v++)
        {
            var n = _normals[v];
            _normals[v] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        }
    }

    private static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        return n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
    }
}
