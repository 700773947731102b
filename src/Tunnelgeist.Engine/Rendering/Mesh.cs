using System.Numerics;
using Tunnelgeist.Engine.Mathematics;

namespace Tunnelgeist.Engine.Rendering;

/// <summary>
/// Triangles in the CPU's memory: positions, normals, texture coordinates, optional vertex colours and
/// indices (three per triangle, counter-clockwise when seen from the front). The window uploads a mesh
/// once and again only when its <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null)
    {
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length || (colors != null && colors.Length != vertices.Length))
        {
            throw new ArgumentException($"Mesh '{name}': every vertex needs one normal, one texture coordinate and (if any) one colour.");
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{name}': {indices.Length} indices do not make whole triangles.");
        }

        foreach (int i in indices)
        {
            if ((uint)i >= (uint)vertices.Length)
            {
                throw new ArgumentException($"Mesh '{name}': index {i} is outside its {vertices.Length} vertices.");
            }
        }

        Name = name;
        Vertices = vertices;
        Normals = normals;
        UVs = uvs;
        Indices = indices;
        Colors = colors;
        RecalculateBounds();
    }

    public string Name { get; }

    public Vector3[] Vertices { get; private set; }

    public Vector3[] Normals { get; private set; }

    public Vector2[] UVs { get; private set; }

    public Color[]? Colors { get; private set; }

    public int[] Indices { get; private set; }

    /// <summary>The box around every vertex, in the mesh's own space.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Counts changes, so that the window knows when to upload again.</summary>
    public int Version { get; private set; }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Replaces the positions (same count) and refreshes the bounds, for meshes that move their vertices.</summary>
    public void SetVertices(Vector3[] vertices)
    {
        if (vertices.Length != Vertices.Length)
        {
            throw new ArgumentException("A mesh keeps its vertex count; build a new mesh to change it.");
        }

        Vertices = vertices;
        RecalculateBounds();
        Version++;
    }

    /// <summary>Replaces the vertex colours (same count), for baked light and shading.</summary>
    public void SetColors(Color[]? colors)
    {
        if (colors != null && colors.Length != Vertices.Length)
        {
            throw new ArgumentException("A mesh needs one colour per vertex.");
        }

        Colors = colors;
        Version++;
    }

    /// <summary>Recomputes smooth normals from the triangles, weighting each face by its area.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (int t = 0; t < Indices.Length; t += 3)
        {
            int a = Indices[t], b = Indices[t + 1], c = Indices[t + 2];
            var face = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }

        for (int i = 0; i < n.Length; i++)
        {
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        }

        Normals = n;
        Version++;
    }

    private void RecalculateBounds()
    {
        var b = Bounds.Empty;
        foreach (var v in Vertices)
        {
            b = b.Encapsulate(v);
        }

        Bounds = Vertices.Length == 0 ? new Bounds(Vector3.Zero, Vector3.Zero) : b;
    }

    public override string ToString() => $"mesh {Name} ({Vertices.Length} vertices, {TriangleCount} triangles)";
}
