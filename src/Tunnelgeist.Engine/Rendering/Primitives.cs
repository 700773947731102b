using System.Numerics;

namespace Tunnelgeist.Engine.Rendering;

/// <summary>The basic shapes, centred on their origin, Y up, with normals and texture coordinates.</summary>
public static class Primitives
{
    /// <summary>A box of the given size; each face has its own vertices and spans the texture once.</summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var b = new MeshBuilder();
        // +X, −X, +Y, −Y, +Z, −Z faces, corners counter-clockwise seen from outside.
        b.AddQuad(new(h.X, -h.Y, h.Z), new(h.X, -h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(h.X, h.Y, h.Z));
        b.AddQuad(new(-h.X, -h.Y, -h.Z), new(-h.X, -h.Y, h.Z), new(-h.X, h.Y, h.Z), new(-h.X, h.Y, -h.Z));
        b.AddQuad(new(-h.X, h.Y, h.Z), new(h.X, h.Y, h.Z), new(h.X, h.Y, -h.Z), new(-h.X, h.Y, -h.Z));
        b.AddQuad(new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, -h.Y, h.Z), new(-h.X, -h.Y, h.Z));
        b.AddQuad(new(-h.X, -h.Y, h.Z), new(h.X, -h.Y, h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z));
        b.AddQuad(new(h.X, -h.Y, -h.Z), new(-h.X, -h.Y, -h.Z), new(-h.X, h.Y, -h.Z), new(h.X, h.Y, -h.Z));
        return b.Build($"box {size.X}x{size.Y}x{size.Z}");
    }

    /// <summary>A cube with edges of length 1.</summary>
    public static Mesh Cube() => Box(Vector3.One);

    /// <summary>A flat rectangle in the XZ plane facing up, split into a grid of cells.</summary>
    public static Mesh Plane(float width, float depth, int cellsX = 1, int cellsZ = 1)
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        var b = new MeshBuilder();
        for (int z = 0; z <= cellsZ; z++)
        {
            for (int x = 0; x <= cellsX; x++)
            {
                float u = x / (float)cellsX;
                float v = z / (float)cellsZ;
                b.AddVertex(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }

        int row = cellsX + 1;
        for (int z = 0; z < cellsZ; z++)
        {
            for (int x = 0; x < cellsX; x++)
            {
                int a = (z * row) + x;
                b.AddTriangle(a, a + row, a + 1);
                b.AddTriangle(a + 1, a + row, a + row + 1);
            }
        }

        return b.Build($"plane {width}x{depth}");
    }

    /// <summary>A rectangle in the XY plane facing +Z (toward a camera that looks along −Z at it).</summary>
    public static Mesh Quad(float width, float height)
    {
        var b = new MeshBuilder();
        float w = width / 2f, h = height / 2f;
        b.AddQuad(new(-w, -h, 0), new(w, -h, 0), new(w, h, 0), new(-w, h, 0));
        return b.Build($"quad {width}x{height}");
    }

    /// <summary>A sphere made of <paramref name="rings"/> bands of <paramref name="segments"/> quads.</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 16)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.AddVertex(n * radius, n, new Vector2(s / (float)segments, r / (float)rings));
            }
        }

        AddBands(b, 0, rings, segments);
        return b.Build($"sphere {radius}");
    }

    /// <summary>An upright cylinder with closed caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        float h = height / 2f;
        for (int y = 0; y <= 1; y++)
        {
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                // Rows run top to bottom, as the sphere's do, so that the same banding applies.
                b.AddVertex((n * radius) + new Vector3(0, y == 0 ? h : -h, 0), n, new Vector2(s / (float)segments, y));
            }
        }

        AddBands(b, 0, 1, segments);
        AddCap(b, radius, h, segments, up: true);
        AddCap(b, radius, -h, segments, up: false);
        return b.Build($"cylinder {radius}x{height}");
    }

    /// <summary>
    /// An upright capsule: a cylinder with half spheres on both ends. <paramref name="height"/> is the
    /// whole length from tip to tip and is at least twice the radius.
    /// </summary>
    public static Mesh Capsule(float radius, float height, int segments = 24, int capRings = 8)
    {
        segments = Math.Max(3, segments);
        capRings = Math.Max(2, capRings);
        float half = Math.Max(0f, (height / 2f) - radius);
        var b = new MeshBuilder();
        int rings = (capRings * 2) + 1;
        for (int r = 0; r <= rings; r++)
        {
            // The upper cap's rings, one ring duplicated across the straight part, then the lower cap.
            int capR = r <= capRings ? r : r - 1;
            float phi = MathF.PI * capR / (capRings * 2);
            float offset = r <= capRings ? half : -half;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.AddVertex((n * radius) + new Vector3(0, offset, 0), n, new Vector2(s / (float)segments, r / (float)rings));
            }
        }

        AddBands(b, 0, rings, segments);
        return b.Build($"capsule {radius}x{height}");
    }

    /// <summary>Joins rows of (segments + 1) vertices, top row first, into outward-facing quads.</summary>
    private static void AddBands(MeshBuilder b, int firstRow, int lastRow, int segments)
    {
        int row = segments + 1;
        for (int r = firstRow; r < lastRow; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = (r * row) + s;
                int c = a + row;
                b.AddTriangle(a, a + 1, c);
                b.AddTriangle(a + 1, c + 1, c);
            }
        }
    }

    private static void AddCap(MeshBuilder b, float radius, float y, int segments, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int center = b.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        for (int s = 0; s <= segments; s++)
        {
            float theta = 2f * MathF.PI * s / segments;
            var p = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            b.AddVertex((p * radius) + new Vector3(0, y, 0), n, new Vector2(0.5f + (p.X / 2f), 0.5f + (p.Z / 2f)));
        }

        for (int s = 0; s < segments; s++)
        {
            int a = center + 1 + s;
            if (up)
            {
                b.AddTriangle(center, a + 1, a);
            }
            else
            {
                b.AddTriangle(center, a, a + 1);
            }
        }
    }
}
