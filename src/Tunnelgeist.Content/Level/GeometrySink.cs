using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Level;

/// <summary>
/// Collects the visible level geometry by surface, cut into square chunks of the floor plan so that
/// every piece is lit by the lamps near it (a draw takes the four lights that matter most to its
/// bounds) and is left out when it is behind the camera. <see cref="Build"/> turns each chunk and
/// surface into one object with a mesh renderer.
/// </summary>
public sealed class GeometrySink(float chunkSize = 10f)
{
    private readonly Dictionary<(int X, int Z, Surface S), MeshBuilder> _chunks = [];

    public float ChunkSize { get; } = chunkSize;

    public int VertexCount => _chunks.Values.Sum(b => b.VertexCount);

    public int TriangleCount => _chunks.Values.Sum(b => b.TriangleCount);

    /// <summary>
    /// A quad through four corners, counter-clockwise seen from the front, with a normal, texture
    /// coordinate and colour for each corner.
    /// </summary>
    public void Quad(Surface surface, in Corner a, in Corner b, in Corner c, in Corner d)
    {
        var builder = For(surface, (a.Position + c.Position) * 0.5f);
        int i = Add(builder, a);
        Add(builder, b);
        Add(builder, c);
        Add(builder, d);
        builder.AddTriangle(i, i + 1, i + 2);
        builder.AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>A flat quad of one colour: corners counter-clockwise from the front, texture coordinates from <paramref name="uvPerUnit"/> across its sides.</summary>
    public void FlatQuad(Surface surface, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, float uvPerUnit = 0.5f)
    {
        var n = Vector3.Cross(b - a, d - a);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        float w = Vector3.Distance(a, b) * uvPerUnit;
        float h = Vector3.Distance(a, d) * uvPerUnit;
        Quad(surface, new Corner(a, n, new Vector2(0, h), color), new Corner(b, n, new Vector2(w, h), color), new Corner(c, n, new Vector2(w, 0), color), new Corner(d, n, Vector2.Zero, color));
    }

    /// <summary>A flat quad whose texture follows the world: the floor's x and z, or a wall's run and height.</summary>
    public void WorldQuad(Surface surface, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, float uvPerUnit = 0.5f)
    {
        var n = Vector3.Cross(b - a, d - a);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        Quad(surface, Corner.World(a, n, color, uvPerUnit), Corner.World(b, n, color, uvPerUnit), Corner.World(c, n, color, uvPerUnit), Corner.World(d, n, color, uvPerUnit));
    }

    /// <summary>
    /// An upright box along the world's axes whose texture follows the world, as the walls' does, so
    /// that a pier of brick runs on in the courses of the wall it stands against.
    /// </summary>
    public void WorldBox(Surface surface, Vector3 center, Vector3 size, Color color, float uvPerUnit = 0.5f)
    {
        var lo = center - (size * 0.5f);
        var hi = center + (size * 0.5f);
        WorldQuad(surface, new(hi.X, lo.Y, hi.Z), new(hi.X, lo.Y, lo.Z), new(hi.X, hi.Y, lo.Z), new(hi.X, hi.Y, hi.Z), color, uvPerUnit);
        WorldQuad(surface, new(lo.X, lo.Y, lo.Z), new(lo.X, lo.Y, hi.Z), new(lo.X, hi.Y, hi.Z), new(lo.X, hi.Y, lo.Z), color, uvPerUnit);
        WorldQuad(surface, new(lo.X, hi.Y, hi.Z), new(hi.X, hi.Y, hi.Z), new(hi.X, hi.Y, lo.Z), new(lo.X, hi.Y, lo.Z), color, uvPerUnit);
        WorldQuad(surface, new(lo.X, lo.Y, lo.Z), new(hi.X, lo.Y, lo.Z), new(hi.X, lo.Y, hi.Z), new(lo.X, lo.Y, hi.Z), color, uvPerUnit);
        WorldQuad(surface, new(lo.X, lo.Y, hi.Z), new(hi.X, lo.Y, hi.Z), new(hi.X, hi.Y, hi.Z), new(lo.X, hi.Y, hi.Z), color, uvPerUnit);
        WorldQuad(surface, new(hi.X, lo.Y, lo.Z), new(lo.X, lo.Y, lo.Z), new(lo.X, hi.Y, lo.Z), new(hi.X, hi.Y, lo.Z), color, uvPerUnit);
    }

    /// <summary>A triangle, counter-clockwise seen from the front.</summary>
    public void Triangle(Surface surface, in Corner a, in Corner b, in Corner c)
    {
        var builder = For(surface, (a.Position + b.Position + c.Position) / 3f);
        int i = Add(builder, a);
        Add(builder, b);
        Add(builder, c);
        builder.AddTriangle(i, i + 1, i + 2);
    }

    /// <summary>Copies a whole mesh in, carried by <paramref name="transform"/> and tinted by <paramref name="tint"/>.</summary>
    public void Mesh(Surface surface, Mesh mesh, Matrix4x4 transform, Color tint)
    {
        var center = Vector3.Transform(mesh.Bounds.Center, transform);
        var builder = For(surface, center);
        var saved = builder.VertexColor;
        builder.VertexColor = tint;
        builder.AddMesh(mesh, transform);
        builder.VertexColor = saved;
    }

    /// <summary>A box, turned by <paramref name="rotation"/>.</summary>
    public void Box(Surface surface, Vector3 center, Vector3 size, Color tint, Quaternion? rotation = null) =>
        Mesh(surface, Primitives.Box(size), Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(center), tint);

    /// <summary>Makes one object per chunk and surface under <paramref name="parent"/>, with the style's material for the surface.</summary>
    public void Build(Scene scene, SceneObject parent, LevelStyle style)
    {
        var keys = _chunks.Keys.ToList();
        keys.Sort((a, b) => a.Z != b.Z ? a.Z.CompareTo(b.Z) : a.X != b.X ? a.X.CompareTo(b.X) : a.S.CompareTo(b.S));
        foreach (var key in keys)
        {
            var builder = _chunks[key];
            if (builder.TriangleCount == 0)
            {
                continue;
            }

            var name = $"{key.S} {key.X},{key.Z}";
            var o = scene.Create(name, parent);
            o.Layer = parent.Layer;
            o.Add(new MeshRenderer(builder.Build(name), style.Material(key.S)) { Order = DrawOrder(key.S) });
        }
    }

    /// <summary>
    /// Furniture first, then floors, then the walls and arches behind them all: a software rasteriser
    /// pays for every pixel it shades, and a wall drawn last is shaded only where nothing stands before it.
    /// </summary>
    private static int DrawOrder(Surface surface) => surface switch
    {
        Surface.Rust or Surface.Metal or Surface.Wood or Surface.Rubble or Surface.Candle => -2,
        Surface.Brick => 0,
        _ => -1,
    };

    private MeshBuilder For(Surface surface, Vector3 at)
    {
        var key = ((int)MathF.Floor(at.X / ChunkSize), (int)MathF.Floor(at.Z / ChunkSize), surface);
        if (!_chunks.TryGetValue(key, out var b))
        {
            b = new MeshBuilder();
            _chunks.Add(key, b);
        }

        return b;
    }

    private static int Add(MeshBuilder builder, in Corner c)
    {
        builder.VertexColor = c.Color;
        return builder.AddVertex(c.Position, c.Normal, c.Uv);
    }

    /// <summary>One corner of a face: where it is, which way it faces, its texture coordinate and its colour.</summary>
    public readonly record struct Corner(Vector3 Position, Vector3 Normal, Vector2 Uv, Color Color)
    {
        /// <summary>A corner textured by its place in the world, on the plane the normal picks.</summary>
        public static Corner World(Vector3 p, Vector3 n, Color color, float uvPerUnit)
        {
            var a = Vector3.Abs(n);
            var uv = a.Y >= a.X && a.Y >= a.Z ? new Vector2(p.X, p.Z)
                : a.X >= a.Z ? new Vector2(p.Z, -p.Y)
                : new Vector2(p.X, -p.Y);
            return new Corner(p, n, uv * uvPerUnit, color);
        }
    }
}
