using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Scenes;

/// <summary>
/// What dresses a location's room, built from primitives into three merged meshes (vertex colours, old
/// wood and a glow) with a box collider for each large piece; one static method per location says what
/// stands in it. Positions are in the room's frame: its middle on the floor at the origin, the north wall
/// at −Z, the door in the south wall at +Z.
/// </summary>
public sealed class LocationProps
{
    // How far a thin thing laid on a surface stands out of it, clear of the depth buffer's reach.
    private const float Proud = 0.006f;

    private readonly List<(string Name, Vector3 At, Vector3 Size)> _solids = [];

    public LocationProps(Vector3 size)
    {
        Half = new Vector2(size.X / 2f, size.Z / 2f);
        Height = size.Y;
    }

    /// <summary>Half the room's width (x) and depth (y, along z).</summary>
    public Vector2 Half { get; }

    public float Height { get; }

    /// <summary>Pieces coloured in their vertices.</summary>
    public MeshBuilder Painted { get; } = new();

    /// <summary>Pieces in old wood.</summary>
    public MeshBuilder Wood { get; } = new();

    /// <summary>Pieces that glow (a lit window).</summary>
    public MeshBuilder Glow { get; } = new();

    /// <summary>The glow's colour.</summary>
    public Color GlowColor { get; private set; } = Color.Black;

    /// <summary>The colliders of the large pieces, by name, middle and size.</summary>
    public IReadOnlyList<(string Name, Vector3 At, Vector3 Size)> Solids => _solids;

    /// <summary>A dusty sofa against the north wall and a framed picture on the east wall.</summary>
    public static void House(LocationProps p)
    {
        float back = -p.Half.Y;
        var dust = new Color(0.42f, 0.3f, 0.32f);
        p.Box(dust, new Vector3(-0.6f, 0.22f, back + 0.5f), new Vector3(1.6f, 0.44f, 0.8f));
        p.Box(dust * 0.9f, new Vector3(-0.6f, 0.7f, back + 0.2f), new Vector3(1.6f, 0.52f, 0.2f));
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            p.Box(dust * 0.85f, new Vector3(-0.6f + (s * 0.9f), 0.32f, back + 0.5f), new Vector3(0.2f, 0.64f, 0.8f));
        }

        p.Box(new Color(0.52f, 0.4f, 0.38f), new Vector3(-0.95f, 0.47f, back + 0.6f), new Vector3(0.66f, 0.06f, 0.6f));
        p.Box(new Color(0.5f, 0.38f, 0.37f), new Vector3(-0.25f, 0.47f, back + 0.6f), new Vector3(0.66f, 0.06f, 0.6f));
        p.Solid("sofa", new Vector3(-0.6f, 0.45f, back + 0.5f), new Vector3(2f, 0.9f, 0.8f));

        // The picture: a gilt frame, the canvas, and on it a dark hill under a pale sky.
        float wall = p.Half.X;
        p.Box(new Color(0.5f, 0.38f, 0.16f), new Vector3(wall - 0.015f, 1.6f, -0.6f), new Vector3(0.03f, 0.7f, 0.9f));
        p.Box(new Color(0.55f, 0.58f, 0.6f), new Vector3(wall - 0.035f, 1.6f, -0.6f), new Vector3(0.01f, 0.56f, 0.76f));
        p.Box(new Color(0.2f, 0.24f, 0.18f), new Vector3(wall - 0.04f - (Proud / 2f), 1.45f, -0.6f), new Vector3(Proud, 0.26f, 0.76f));

        // A low table in front of the sofa.
        p.WoodBox(new Vector3(-0.6f, 0.4f, back + 1.6f), new Vector3(0.9f, 0.04f, 0.5f));
        foreach (var (dx, dz) in (ReadOnlySpan<(float, float)>)[(-0.4f, -0.2f), (0.4f, -0.2f), (-0.4f, 0.2f), (0.4f, 0.2f)])
        {
            p.WoodBox(new Vector3(-0.6f + dx, 0.19f, back + 1.6f + dz), new Vector3(0.04f, 0.38f, 0.04f));
        }
    }

    /// <summary>A round blast door in the north wall's concrete, a frame round it and crates of supplies.</summary>
    public static void Bunker(LocationProps p)
    {
        float back = -p.Half.Y;
        var steel = new Color(0.34f, 0.36f, 0.33f);
        var facing = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        p.Box(steel * 0.7f, new Vector3(0f, 1.2f, back + 0.05f), new Vector3(2.3f, 2.3f, 0.1f));
        p.Cylinder(steel, 0.95f, 0.14f, facing * Matrix4x4.CreateTranslation(0f, 1.2f, back + 0.17f));
        p.Cylinder(steel * 1.2f, 0.2f, 0.12f, facing * Matrix4x4.CreateTranslation(0f, 1.2f, back + 0.3f));

        // The wheel that opens it: a rim of eight bars and four spokes meeting at the hub.
        var wheel = new Color(0.5f, 0.12f, 0.08f);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var at = new Vector3(0.5f * MathF.Cos(a), 1.2f + (0.5f * MathF.Sin(a)), back + 0.34f);
            p.Box(wheel, at, new Vector3(0.05f, 0.38f, 0.05f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a));
        }

        foreach (float a in (ReadOnlySpan<float>)[0f, MathF.PI / 2f])
        {
            p.Box(wheel * 0.9f, new Vector3(0f, 1.2f, back + 0.34f), new Vector3(0.96f, 0.04f, 0.03f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a + (MathF.PI / 4f)));
        }

        p.Solid("blastDoor", new Vector3(0f, 1.2f, back + 0.18f), new Vector3(2.3f, 2.3f, 0.36f));

        // Crates of supplies in the north-east corner.
        p.WoodBox(new Vector3(p.Half.X - 0.5f, 0.3f, back + 0.6f), new Vector3(0.8f, 0.6f, 0.7f));
        p.WoodBox(new Vector3(p.Half.X - 0.5f, 0.85f, back + 0.6f), new Vector3(0.6f, 0.5f, 0.5f), Rotation.FromYaw(12f));
        p.WoodBox(new Vector3(p.Half.X - 0.45f, 0.3f, back + 1.5f), new Vector3(0.7f, 0.6f, 0.7f), Rotation.FromYaw(-8f));
        p.Solid("crates", new Vector3(p.Half.X - 0.5f, 0.55f, back + 1f), new Vector3(0.9f, 1.1f, 1.7f));
    }

    /// <summary>A gurney with a sheet and a drip stand, in a room tiled to the ceiling.</summary>
    public static void Hospital(LocationProps p)
    {
        var at = new Vector3(-0.8f, 0f, -p.Half.Y + 1.6f);
        var chrome = new Color(0.7f, 0.72f, 0.74f);
        var turn = Rotation.FromYaw(70f);
        var frame = Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(at);
        p.Box(chrome, Vector3.Transform(new Vector3(0f, 0.7f, 0f), frame), new Vector3(0.62f, 0.05f, 1.9f), turn);
        p.Box(new Color(0.78f, 0.82f, 0.8f), Vector3.Transform(new Vector3(0f, 0.78f, 0f), frame), new Vector3(0.58f, 0.11f, 1.86f), turn);
        p.Box(new Color(0.86f, 0.88f, 0.86f), Vector3.Transform(new Vector3(0f, 0.87f, -0.75f), frame), new Vector3(0.4f, 0.07f, 0.28f), turn);
        foreach (var (dx, dz) in (ReadOnlySpan<(float, float)>)[(-0.27f, -0.9f), (0.27f, -0.9f), (-0.27f, 0.9f), (0.27f, 0.9f)])
        {
            var leg = Vector3.Transform(new Vector3(dx, 0f, dz), frame);
            p.Cylinder(chrome * 0.9f, 0.015f, 0.6f, Matrix4x4.CreateTranslation(leg + new Vector3(0f, 0.375f, 0f)));
            p.Cylinder(new Color(0.08f, 0.08f, 0.08f), 0.04f, 0.03f, Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(leg + new Vector3(0f, 0.04f, 0f)));
        }

        p.Solid("gurney", at + new Vector3(0f, 0.45f, 0f), new Vector3(1.6f, 0.9f, 1.2f));

        // The drip stand at the gurney's head, with its bag.
        var stand = at + new Vector3(-0.95f, 0f, -0.6f);
        p.Cylinder(chrome, 0.012f, 1.8f, Matrix4x4.CreateTranslation(stand + new Vector3(0f, 0.92f, 0f)));
        p.Cylinder(chrome * 0.8f, 0.22f, 0.03f, Matrix4x4.CreateTranslation(stand + new Vector3(0f, 0.015f, 0f)));
        p.Box(new Color(0.75f, 0.8f, 0.7f), stand + new Vector3(0.07f, 1.62f, 0f), new Vector3(0.1f, 0.22f, 0.04f));
    }

    /// <summary>Two aisles of shelves stocked with boxes and tins.</summary>
    public static void Store(LocationProps p)
    {
        const float length = 2.4f, depth = 0.5f;
        foreach (float x in (ReadOnlySpan<float>)[-1.5f, 1.5f])
        {
            float z = -p.Half.Y + 2.2f;
            var grey = new Color(0.45f, 0.47f, 0.5f);
            p.Box(grey * 0.8f, new Vector3(x, 0.9f, z), new Vector3(0.04f, 1.8f, length));
            int n = 0;
            foreach (float y in (ReadOnlySpan<float>)[0.1f, 0.6f, 1.1f, 1.6f])
            {
                foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    float face = x + (s * ((depth / 2f) + 0.02f));
                    p.Box(grey, new Vector3(face, y, z), new Vector3(depth, 0.03f, length));
                    for (int i = 0; i < 7; i++)
                    {
                        n++;
                        float h = 0.18f + (0.16f * Vary(n));
                        var c = Color.Lerp(new Color(0.7f, 0.2f, 0.15f), new Color(0.85f, 0.75f, 0.3f), Vary(n + 99)) * (0.7f + (0.3f * Vary(n + 7)));
                        p.Box(c, new Vector3(face + (s * 0.05f), y + 0.015f + (h / 2f), z - 1.02f + (i * 0.34f)), new Vector3(0.24f, h, 0.22f));
                    }
                }
            }

            p.Solid("shelves", new Vector3(x, 0.9f, z), new Vector3((2f * depth) + 0.08f, 1.8f, length));
        }
    }

    /// <summary>A bar counter along the west wall, stools in front of it and bottles on the shelf behind.</summary>
    public static void Bar(LocationProps p)
    {
        float x = -p.Half.X + 1.1f;
        const float length = 3.6f, top = 1.05f;
        p.WoodBox(new Vector3(x, top / 2f, -0.4f), new Vector3(0.55f, top, length));
        p.WoodBox(new Vector3(x + 0.05f, top + 0.03f, -0.4f), new Vector3(0.75f, 0.06f, length + 0.1f));
        p.Box(new Color(0.55f, 0.42f, 0.2f), new Vector3(x + 0.35f, 0.2f, -0.4f), new Vector3(0.03f, 0.03f, length));
        p.Solid("barCounter", new Vector3(x, top / 2f, -0.4f), new Vector3(0.75f, top + 0.06f, length + 0.1f));

        // The stools on the customers' side.
        for (int i = 0; i < 4; i++)
        {
            var at = new Vector3(x + 0.85f, 0f, -1.8f + (i * 0.95f));
            p.Cylinder(new Color(0.55f, 0.12f, 0.1f), 0.2f, 0.08f, Matrix4x4.CreateTranslation(at + new Vector3(0f, 0.76f, 0f)));
            p.Cylinder(new Color(0.2f, 0.2f, 0.2f), 0.03f, 0.7f, Matrix4x4.CreateTranslation(at + new Vector3(0f, 0.37f, 0f)));
            p.Cylinder(new Color(0.2f, 0.2f, 0.2f), 0.18f, 0.02f, Matrix4x4.CreateTranslation(at + new Vector3(0f, 0.01f, 0f)));
        }

        // The shelf of bottles on the wall behind the counter.
        float wall = -p.Half.X;
        p.WoodBox(new Vector3(wall + 0.15f, 1.45f, -0.4f), new Vector3(0.3f, 0.04f, 2.4f));
        for (int i = 0; i < 9; i++)
        {
            var c = Color.Lerp(new Color(0.2f, 0.35f, 0.15f), new Color(0.55f, 0.3f, 0.1f), Vary(i + 300));
            float h = 0.24f + (0.08f * Vary(i + 400));
            p.Cylinder(c, 0.04f, h, Matrix4x4.CreateTranslation(wall + 0.15f, 1.47f + (h / 2f), -1.4f + (i * 0.25f)));
        }
    }

    /// <summary>Pipes along the east wall, a girder across under the roof on a column, and a drum.</summary>
    public static void Industrial(LocationProps p)
    {
        float wall = p.Half.X;
        var along = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        float length = (2f * p.Half.Y) - 0.1f;
        foreach (var (y, r, c) in (ReadOnlySpan<(float, float, Color)>)[(0.5f, 0.12f, new Color(0.4f, 0.22f, 0.12f)), (1.1f, 0.08f, new Color(0.3f, 0.35f, 0.3f)), (2.4f, 0.15f, new Color(0.45f, 0.3f, 0.15f))])
        {
            p.Cylinder(c, r, length, along * Matrix4x4.CreateTranslation(wall - r - 0.08f, y, 0f));
        }

        p.Cylinder(new Color(0.35f, 0.3f, 0.28f), 0.1f, p.Height - 0.05f, Matrix4x4.CreateTranslation(wall - 0.7f, (p.Height - 0.05f) / 2f, -p.Half.Y + 0.3f));
        p.Solid("pipes", new Vector3(wall - 0.25f, 1.4f, 0f), new Vector3(0.5f, 2.8f, length));

        // The girder: an I-beam from wall to wall under the roof, held up in the middle by an I-column.
        var girder = new Color(0.55f, 0.35f, 0.1f);
        float y0 = p.Height - 0.45f, z = -0.8f;
        float span = 2f * p.Half.X;
        p.IBeam(girder, new Vector3(0f, y0, z), span, vertical: false);
        float column = y0 - 0.15f;
        p.IBeam(girder * 0.9f, new Vector3(0f, column / 2f, z), column, vertical: true);
        p.Solid("column", new Vector3(0f, column / 2f, z), new Vector3(0.3f, column, 0.3f));

        // An oil drum by the west wall.
        p.Cylinder(new Color(0.2f, 0.3f, 0.4f), 0.3f, 0.9f, Matrix4x4.CreateTranslation(-p.Half.X + 0.6f, 0.45f, -p.Half.Y + 0.8f));
        p.Solid("drum", new Vector3(-p.Half.X + 0.6f, 0.45f, -p.Half.Y + 0.8f), new Vector3(0.6f, 0.9f, 0.6f));
    }

    /// <summary>Rows of pews either side of the aisle, facing a cross-shaped window of moonlight in the north wall.</summary>
    public static void Church(LocationProps p)
    {
        float back = -p.Half.Y;
        for (int row = 0; row < 4; row++)
        {
            float z = back + 2.2f + (row * 1.2f);
            foreach (float x in (ReadOnlySpan<float>)[-1.45f, 1.45f])
            {
                const float width = 1.9f;
                p.WoodBox(new Vector3(x, 0.45f, z), new Vector3(width, 0.05f, 0.4f));
                p.WoodBox(new Vector3(x, 0.7f, z + 0.23f), new Vector3(width, 0.55f, 0.05f));
                foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    p.WoodBox(new Vector3(x + (s * ((width / 2f) + 0.025f)), 0.45f, z + 0.05f), new Vector3(0.05f, 0.9f, 0.5f));
                }

                p.Solid("pew", new Vector3(x, 0.45f, z + 0.05f), new Vector3(width + 0.1f, 0.9f, 0.5f));
            }
        }

        // The window: a cross of pale glass in a stone surround, a bar upright and an arm either side.
        p.GlowColor = new Color(0.55f, 0.65f, 0.9f);
        const float y = 2.6f, bar = 0.32f, tall = 1.9f, arm = 0.4f;
        p.Box(new Color(0.5f, 0.48f, 0.44f), new Vector3(0f, y, back + 0.02f), new Vector3(bar + (2f * arm) + 0.3f, tall + 0.3f, 0.04f));
        float glass = back + 0.04f + (Proud / 2f);
        p.Glow.AddBox(new Vector3(0f, y, glass), new Vector3(bar, tall, Proud));
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            p.Glow.AddBox(new Vector3(s * ((bar + arm) / 2f), y + 0.35f, glass), new Vector3(arm, bar, Proud));
        }

        // The altar under it.
        p.Box(new Color(0.6f, 0.58f, 0.52f), new Vector3(0f, 0.5f, back + 0.8f), new Vector3(1.4f, 1f, 0.6f));
        p.Box(new Color(0.85f, 0.82f, 0.75f), new Vector3(0f, 1.005f, back + 0.8f), new Vector3(1.46f, 0.01f, 0.66f));
        p.Solid("altar", new Vector3(0f, 0.5f, back + 0.8f), new Vector3(1.4f, 1f, 0.6f));
    }

    private void Box(Color color, Vector3 at, Vector3 size, Quaternion? turn = null)
    {
        Painted.VertexColor = color;
        Painted.AddBox(at, size, turn);
        Painted.VertexColor = Color.White;
    }

    private void WoodBox(Vector3 at, Vector3 size, Quaternion? turn = null) => Wood.AddBox(at, size, turn);

    private void Cylinder(Color color, float radius, float height, Matrix4x4 place)
    {
        Painted.VertexColor = color;
        Painted.AddMesh(Primitives.Cylinder(radius, height, 16), place);
        Painted.VertexColor = Color.White;
    }

    // An I-beam through at: two flanges and the web between them, lying along x or standing up.
    private void IBeam(Color color, Vector3 at, float length, bool vertical)
    {
        const float flange = 0.3f, web = 0.04f, thick = 0.04f, deep = 0.3f;
        if (vertical)
        {
            foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
            {
                Box(color, at + new Vector3(0f, 0f, s * ((deep - thick) / 2f)), new Vector3(flange, length, thick));
            }

            Box(color * 0.85f, at, new Vector3(web, length, deep - (2f * thick)));
            return;
        }

        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Box(color, at + new Vector3(0f, s * ((deep - thick) / 2f), 0f), new Vector3(length, thick, flange));
        }

        Box(color * 0.85f, at, new Vector3(length, deep - (2f * thick), web));
    }

    private void Solid(string name, Vector3 at, Vector3 size) => _solids.Add((name, at, size));

    // A number in [0, 1) that is the same for the same n: the small variations of the stock.
    private static float Vary(int n) => Noise.Perlin((n * 0.37f) + 0.5f, 0.5f);
}
