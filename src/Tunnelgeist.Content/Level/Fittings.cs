using System.Numerics;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Level;

/// <summary>
/// The fixed furniture of a level, added to its sink and shell: pipes along the tunnels, the ladder up
/// the shaft, pumps, desks, shelves, crates, the furnace, a mattress, heaps of rubble, the shrine, the
/// outfall's grate and the river beyond it, a brick pier with a niche, and the cages and brackets that hold the lamps. Each
/// <c>F</c> marker names its fitting with <c>kind</c>.
/// </summary>
public static class Fittings
{
    /// <summary>Half the width of the outfall's grated arch.</summary>
    public const float OutfallHalfWidth = 2.6f;

    /// <summary>The outfall's arch: straight sides to 2.2, then a round head.</summary>
    public static float OutfallTop(float x)
    {
        if (MathF.Abs(x) >= OutfallHalfWidth)
        {
            return 0f;
        }

        return 2.2f + MathF.Sqrt((OutfallHalfWidth * OutfallHalfWidth) - (x * x));
    }

    /// <summary>Adds every fitting the map's markers name, and the pipes along its tunnels.</summary>
    public static void Build(LevelBuilder b)
    {
        foreach (var tunnel in b.Map.Tunnels)
        {
            TunnelPipes(b, tunnel);
        }

        foreach (var m in b.Map.Markers.Where(m => m.Kind == 'F'))
        {
            switch (m.Setting("kind"))
            {
                case "ladder":
                    Ladder(b, m);
                    break;
                case "pipes":
                    WallPipes(b, m);
                    break;
                case "crates":
                    Crates(b, m);
                    break;
                case "pump":
                    Pump(b, m);
                    break;
                case "desk":
                    Desk(b, m);
                    break;
                case "shelf":
                    Shelf(b, m);
                    break;
                case "furnace":
                    Furnace(b, m);
                    break;
                case "mattress":
                    Mattress(b, m);
                    break;
                case "rubble":
                    Rubble(b, m);
                    break;
                case "shrine":
                    Shrine(b, m);
                    break;
                case "outfall":
                    Outfall(b, m);
                    break;
                case "niche":
                    Niche(b, m);
                    break;
                case "lever":
                    break;
                default:
                    throw new LevelMapException($"{m.Token}: no fitting of kind '{m.Setting("kind")}'");
            }
        }
    }

    // ---- Pipes ---------------------------------------------------------------------------------

    /// <summary>A round pipe swept along a polyline, mitred at its turns.</summary>
    public static void Pipe(GeometrySink sink, IReadOnlyList<Vector3> points, float radius, Surface surface = Surface.Rust, int sides = 8)
    {
        if (points.Count < 2)
        {
            return;
        }

        var rings = new List<(Vector3 P, Vector3 U, Vector3 V)>();
        for (int i = 0; i < points.Count; i++)
        {
            var dir = i == 0 ? points[1] - points[0]
                : i == points.Count - 1 ? points[i] - points[i - 1]
                : Vector3.Normalize(points[i] - points[i - 1]) + Vector3.Normalize(points[i + 1] - points[i]);
            dir = Vector3.Normalize(dir);
            var side = MathF.Abs(dir.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY;
            var u = Vector3.Normalize(Vector3.Cross(dir, side));
            var v = Vector3.Cross(u, dir);
            float stretch = 1f;
            if (i > 0 && i < points.Count - 1)
            {
                float cos = Vector3.Dot(Vector3.Normalize(points[i] - points[i - 1]), dir);
                stretch = cos > 0.2f ? 1f / cos : 5f;
            }

            // Stretch only across the bend: the component of u and v that lies in the bend's plane.
            var inBend = i > 0 && i < points.Count - 1 ? Vector3.Normalize(Vector3.Normalize(points[i + 1] - points[i]) - Vector3.Normalize(points[i] - points[i - 1])) : Vector3.Zero;
            Vector3 Stretch(Vector3 w) => inBend == Vector3.Zero ? w : w + (inBend * (Vector3.Dot(w, inBend) * (stretch - 1f)));
            rings.Add((points[i], Stretch(u), Stretch(v)));
        }

        float along = 0f;
        var shade = new Color(0.85f, 0.85f, 0.85f);
        for (int i = 0; i + 1 < rings.Count; i++)
        {
            var (pa, ua, va) = rings[i];
            var (pb, ub, vb) = rings[i + 1];
            float len = Vector3.Distance(pa, pb);
            for (int s = 0; s < sides; s++)
            {
                float a0 = MathF.Tau * s / sides, a1 = MathF.Tau * (s + 1) / sides;
                var n0 = Normal(ua, va, a0);
                var n1 = Normal(ua, va, a1);
                var m0 = Normal(ub, vb, a0);
                var m1 = Normal(ub, vb, a1);
                var c0 = pa + (Offset(ua, va, a0) * radius);
                var c1 = pa + (Offset(ua, va, a1) * radius);
                var d0 = pb + (Offset(ub, vb, a0) * radius);
                var d1 = pb + (Offset(ub, vb, a1) * radius);
                float u0 = s / (float)sides, u1 = (s + 1) / (float)sides;
                sink.Quad(surface,
                    new GeometrySink.Corner(c0, n0, new Vector2(u0, along), shade),
                    new GeometrySink.Corner(d0, m0, new Vector2(u0, along + len), shade),
                    new GeometrySink.Corner(d1, m1, new Vector2(u1, along + len), shade),
                    new GeometrySink.Corner(c1, n1, new Vector2(u1, along), shade));
            }

            along += len;
        }

        static Vector3 Offset(Vector3 u, Vector3 v, float a) => (u * MathF.Cos(a)) + (v * MathF.Sin(a));
        static Vector3 Normal(Vector3 u, Vector3 v, float a) => Vector3.Normalize((Vector3.Normalize(u) * MathF.Cos(a)) + (Vector3.Normalize(v) * MathF.Sin(a)));
    }

    /// <summary>Two pipes along one wall of every tunnel, on alternating sides, held by brackets.</summary>
    private static void TunnelPipes(LevelBuilder b, LevelTunnel tunnel)
    {
        var profile = TunnelProfile.For(tunnel.Kind);
        var path = new TunnelPath(tunnel.Path, maxStep: 1000f);
        float side = ((tunnel.Cells[0].C + tunnel.Cells[0].R) % 2 == 0) ? 1f : -1f;
        (float Y, float Radius)[] runs = tunnel.Kind == TunnelKind.Passage ? [(2.2f, 0.07f)] : [(2.0f, 0.1f), (1.7f, 0.05f)];
        foreach (var (y, r) in runs)
        {
            float x = side * (profile.WallAt(y + r) - r - 0.03f);
            var pts = new List<Vector3>();
            for (int i = 0; i < path.Rings.Count; i++)
            {
                pts.Add(TunnelBuilder.Place(tunnel, path, i, new Vector2(x, y)));
            }

            Pipe(b.Sink, pts, r);
        }

        // Brackets every three units along the big pipe.
        var fine = new TunnelPath(tunnel.Path);
        float y0 = runs[0].Y;
        for (float along = 1.5f; along < fine.Length - 0.5f; along += 3f)
        {
            var (axis, forward, right) = fine.At(along);
            float wall = profile.WallAt(y0);
            var at = axis + (right * side * (wall - 0.06f)) + new Vector3(0, y0 - 0.12f, 0);
            b.Sink.Box(Surface.Rust, at, new Vector3(0.12f, 0.05f, 0.06f), new Color(0.7f, 0.7f, 0.7f), Rotation.LookRotation(forward));
        }
    }

    /// <summary>Pipes along a room's wall: <c>len</c> long at height <c>y</c>, with a few drops to the floor.</summary>
    private static void WallPipes(LevelBuilder b, LevelMarker m)
    {
        var (p, n) = b.Placer.OnWall(m, 2.4f);
        var along = Vector3.Cross(n, Vector3.UnitY);
        float len = LevelPlacer.Number(m, "len", 8f);
        for (int k = 0; k < 2; k++)
        {
            float r = k == 0 ? 0.12f : 0.07f;
            var c = p + (n * (r + 0.04f)) + new Vector3(0, k * -0.35f, 0);
            Pipe(b.Sink, [c - (along * (len / 2f)), c + (along * (len / 2f))], r);
        }

        var drop = p + (n * 0.16f) + (along * (len * 0.3f));
        Pipe(b.Sink, [drop, drop with { Y = 0 }], 0.1f);
        b.Shell.Block(drop with { Y = 0.5f }, new Vector3(0.3f, 1f, 0.3f));
    }

    // ---- Rooms' furniture ------------------------------------------------------------------------

    private static void Ladder(LevelBuilder b, LevelMarker m)
    {
        var (p, n) = b.Placer.OnWall(m);
        p.Y = 0;
        var along = Vector3.Cross(n, Vector3.UnitY);
        float top = (b.Map.ChamberAt(m.Floor)?.Number("height", 4.5f) ?? 4.5f) + LevelBuilder.ShaftHeight;
        var iron = new Color(0.75f, 0.75f, 0.75f);
        foreach (float s in new[] { -0.25f, 0.25f })
        {
            var foot = p + (n * 0.14f) + (along * s);
            b.Sink.Box(Surface.Rust, foot + new Vector3(0, top / 2f, 0), new Vector3(0.05f, top, 0.05f), iron);
        }

        for (float y = 0.3f; y < top; y += 0.3f)
        {
            b.Sink.Box(Surface.Rust, p + (n * 0.14f) + new Vector3(0, y, 0), new Vector3(0.5f, 0.035f, 0.035f), iron, Rotation.LookRotation(n));
        }
    }

    private static void Crates(LevelBuilder b, LevelMarker m)
    {
        var p = m.Floor;
        var wood = new Color(0.85f, 0.8f, 0.75f);
        (Vector3 Offset, Vector3 Size, float Yaw)[] stack =
        [
            (new(0f, 0.45f, 0f), new(0.9f, 0.9f, 0.9f), 8f),
            (new(0.95f, 0.35f, 0.1f), new(0.7f, 0.7f, 0.7f), -12f),
            (new(0.1f, 1.2f, 0.05f), new(0.6f, 0.6f, 0.6f), 25f),
            (new(-0.2f, 0.3f, 1f), new(0.6f, 0.6f, 0.8f), 3f),
        ];
        foreach (var (o, size, yaw) in stack)
        {
            var rot = Rotation.FromYaw(yaw);
            b.Sink.Box(Surface.Wood, p + o, size, wood, rot);
            if (o.Y < 0.6f)
            {
                b.Shell.Block(p + o, size, rot);
            }
        }

        // A rusted drum beside them.
        var drum = p + new Vector3(-0.9f, 0.5f, -0.2f);
        b.Sink.Mesh(Surface.Rust, Primitives.Cylinder(0.34f, 1f, 14), Matrix4x4.CreateTranslation(drum), new Color(0.7f, 0.75f, 0.7f));
        b.Shell.Block(drum, new Vector3(0.68f, 1f, 0.68f));
    }

    private static void Pump(LevelBuilder b, LevelMarker m)
    {
        var p = m.Floor;
        var steel = new Color(0.9f, 0.9f, 0.9f);

        // A plinth, the pump's drum lying on its side, a motor, and pipes into the floor.
        b.Sink.Box(Surface.Concrete, p + new Vector3(0, 0.15f, 0), new Vector3(2.6f, 0.3f, 1.6f), new Color(0.6f, 0.6f, 0.6f));
        var lying = Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(p + new Vector3(-0.3f, 0.95f, 0));
        b.Sink.Mesh(Surface.Metal, Primitives.Cylinder(0.6f, 1.6f, 20), lying, steel);
        b.Sink.Box(Surface.Metal, p + new Vector3(0.85f, 0.75f, 0), new Vector3(0.7f, 0.8f, 0.75f), steel * 0.8f);
        b.Sink.Mesh(Surface.Rust, Primitives.Cylinder(0.22f, 1.4f, 12), Matrix4x4.CreateTranslation(p + new Vector3(-0.3f, 2.1f, 0)), steel);
        Pipe(b.Sink, [p + new Vector3(-0.3f, 2.7f, 0), p + new Vector3(-0.3f, 3.4f, 0), p + new Vector3(-0.3f, 3.4f, -3f)], 0.18f);
        b.Shell.Block(p + new Vector3(0, 0.9f, 0), new Vector3(2.6f, 1.8f, 1.6f));
    }

    private static void Desk(LevelBuilder b, LevelMarker m)
    {
        var (p, n) = b.Placer.OnWall(m);
        p.Y = 0;
        var rot = Rotation.LookRotation(-n);
        var at = p + (n * 0.55f);
        var wood = new Color(0.8f, 0.75f, 0.7f);
        b.Sink.Box(Surface.Wood, at + new Vector3(0, 0.8f, 0), new Vector3(1.5f, 0.06f, 0.8f), wood, rot);
        foreach (var (lx, lz) in new[] { (-0.68f, -0.33f), (0.68f, -0.33f), (-0.68f, 0.33f), (0.68f, 0.33f) })
        {
            var leg = at + Vector3.Transform(new Vector3(lx, 0.39f, lz), rot);
            b.Sink.Box(Surface.Wood, leg, new Vector3(0.06f, 0.78f, 0.06f), wood * 0.8f, rot);
        }

        // A chair pushed back, and papers.
        var chair = at + Vector3.Transform(new Vector3(0.2f, 0.23f, -0.75f), rot);
        b.Sink.Box(Surface.Wood, chair, new Vector3(0.45f, 0.05f, 0.45f), wood * 0.7f, rot);
        b.Sink.Box(Surface.Wood, chair + Vector3.Transform(new Vector3(0, 0.3f, -0.19f), rot), new Vector3(0.43f, 0.6f, 0.05f), wood * 0.7f, rot);
        b.Sink.Box(Surface.Concrete, at + Vector3.Transform(new Vector3(0.4f, 0.84f, 0.1f), rot), new Vector3(0.3f, 0.01f, 0.22f), new Color(1.4f, 1.35f, 1.2f), rot * Rotation.FromYaw(12));
        b.Shell.Block(at + new Vector3(0, 0.42f, 0), new Vector3(1.5f, 0.84f, 0.8f), rot);
    }

    private static void Shelf(LevelBuilder b, LevelMarker m)
    {
        var (p, n) = b.Placer.OnWall(m);
        p.Y = 0;
        var rot = Rotation.LookRotation(-n);
        var at = p + (n * 0.3f);
        var metal = new Color(0.8f, 0.8f, 0.8f);
        const float width = 3.2f;
        foreach (float x in new[] { -width / 2f, width / 2f })
        {
            b.Sink.Box(Surface.Rust, at + Vector3.Transform(new Vector3(x, 1.1f, 0), rot), new Vector3(0.05f, 2.2f, 0.5f), metal, rot);
        }

        int k = 0;
        foreach (float y in new[] { 0.15f, 0.95f, 1.7f })
        {
            b.Sink.Box(Surface.Rust, at + Vector3.Transform(new Vector3(0, y, 0), rot), new Vector3(width - 0.05f, 0.04f, 0.5f), metal, rot);
            for (float x = -1.3f; x < 1.4f; x += 0.62f)
            {
                k++;
                if (k % 3 == 0)
                {
                    continue;
                }

                float h = 0.25f + (0.1f * (k % 2));
                var box = at + Vector3.Transform(new Vector3(x, y + 0.02f + (h / 2f), 0), rot);
                b.Sink.Box(k % 4 == 0 ? Surface.Metal : Surface.Wood, box, new Vector3(0.45f, h, 0.38f), new Color(0.75f, 0.7f, 0.65f), rot * Rotation.FromYaw(k * 7f % 13f));
            }
        }

        b.Shell.Block(at + new Vector3(0, 1.1f, 0), new Vector3(width, 2.2f, 0.5f), rot);
    }

    private static void Furnace(LevelBuilder b, LevelMarker m)
    {
        var (p, n) = b.Placer.OnWall(m);
        p.Y = 0;
        var rot = Rotation.LookRotation(-n);
        var at = p + (n * 0.8f);
        b.Sink.Box(Surface.Brick, at + new Vector3(0, 0.9f, 0), new Vector3(2.2f, 1.8f, 1.6f), new Color(0.6f, 0.45f, 0.4f), rot);
        b.Sink.Box(Surface.Rust, at + (n * 0.81f) + new Vector3(0, 0.8f, 0), new Vector3(0.9f, 0.7f, 0.04f), Color.White, rot);
        b.Sink.Box(Surface.Rust, at + (n * 0.86f) + new Vector3(0.3f, 0.8f, 0), new Vector3(0.05f, 0.1f, 0.08f), Color.White, rot);
        var flue = Matrix4x4.CreateTranslation(at + new Vector3(0, 3f, -0.2f));
        b.Sink.Mesh(Surface.Rust, Primitives.Cylinder(0.2f, 2.4f, 12), flue, new Color(0.6f, 0.6f, 0.6f));
        b.Shell.Block(at + new Vector3(0, 0.9f, 0), new Vector3(2.2f, 1.8f, 1.6f), rot);
    }

    private static void Mattress(LevelBuilder b, LevelMarker m)
    {
        var p = m.Floor;
        var rot = Rotation.FromYaw(8);
        b.Sink.Box(Surface.Rubble, p + new Vector3(0, 0.09f, 0), new Vector3(1.9f, 0.18f, 0.9f), new Color(0.8f, 0.75f, 0.6f), rot);
        b.Sink.Box(Surface.Rubble, p + Vector3.Transform(new Vector3(-0.7f, 0.22f, 0), rot), new Vector3(0.4f, 0.1f, 0.6f), new Color(0.6f, 0.6f, 0.5f), rot);
        b.Sink.Box(Surface.Wood, p + new Vector3(0.9f, 0.08f, 0.75f), new Vector3(0.3f, 0.16f, 0.3f), Color.White, rot);
    }

    /// <summary>A heap where the arch came down, against one side of the tunnel (<c>side</c> e, w, n or s), with a hole in the arch above it.</summary>
    private static void Rubble(LevelBuilder b, LevelMarker m)
    {
        var (tunnel, path, along, _) = b.Placer.InTunnel(m);
        var (axis, forward, right) = path.At(along);
        var toward = LevelPlacer.Compass(m.Setting("side", "e"));
        float side = Vector3.Dot(toward, right) >= 0f ? 1f : -1f;
        var heap = axis + (right * side * 1.05f);
        var rot = Rotation.LookRotation(forward);
        var earth = new Color(0.85f, 0.8f, 0.75f);
        for (int i = 0; i < 9; i++)
        {
            float a = i * 2.4f;
            var offset = (forward * (MathF.Sin(a) * 1.1f)) + (right * side * (MathF.Cos(a * 1.3f) * 0.4f));
            float h = 0.5f + (0.25f * MathF.Sin(a * 2.1f));
            var lump = Matrix4x4.CreateScale(0.9f, h, 0.8f) * Matrix4x4.CreateFromQuaternion(Rotation.FromYaw(a * 40f)) * Matrix4x4.CreateTranslation(heap + offset);
            b.Sink.Mesh(Surface.Rubble, Primitives.Sphere(1f, 10, 6), lump, earth);
        }

        // Loose bricks about its foot. Where two cross, they lie turned well apart and sunk into the dirt
        // by different depths, so that no face of one lies on a face of the other.
        for (int i = 0; i < 12; i++)
        {
            float a = i * 1.7f;
            float lift = 0.06f - (0.005f * (i % 6));
            var brick = heap + (forward * (MathF.Sin(a) * 1.6f)) + (right * (-side * (0.3f + (0.5f * MathF.Abs(MathF.Cos(a)))))) + new Vector3(0, lift, 0);
            b.Sink.Box(Surface.Brick, brick, new Vector3(0.24f, 0.08f, 0.12f), new Color(0.7f, 0.6f, 0.55f), Rotation.FromYaw((a * 53f) + (i * 17f)));
        }

        // Fallen arch: a few slabs leaning against the heap.
        b.Sink.Box(Surface.Brick, heap + new Vector3(0, 1.1f, 0) + (forward * 0.4f), new Vector3(0.4f, 1.6f, 1.2f), new Color(0.7f, 0.65f, 0.6f), rot * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * 0.5f));
        b.Shell.Block(heap + new Vector3(0, 0.6f, 0), new Vector3(1.9f, 1.2f, 2.6f), rot);
        _ = tunnel;
    }

    /// <summary>The old shrine against a wall: a stepped dais, an altar with a cloth, candles, a faded photograph and an iron cross.</summary>
    private static void Shrine(LevelBuilder b, LevelMarker m)
    {
        var (p, n) = b.Placer.OnWall(m);
        p.Y = 0;
        var rot = Rotation.LookRotation(-n);
        var stone = new Color(0.8f, 0.78f, 0.74f);

        // The dais: two steps, walkable, 3 wide.
        b.Sink.Box(Surface.Concrete, p + (n * 1.6f) + new Vector3(0, 0.1f, 0), new Vector3(3.4f, 0.2f, 3.2f), stone, rot);
        b.Sink.Box(Surface.Concrete, p + (n * 1.0f) + new Vector3(0, 0.3f, 0), new Vector3(3f, 0.2f, 2f), stone, rot);
        b.Shell.Step(p + (n * 1.6f) + new Vector3(0, 0.1f, 0), new Vector3(3.4f, 0.2f, 3.2f), rot);
        b.Shell.Step(p + (n * 1.0f) + new Vector3(0, 0.3f, 0), new Vector3(3f, 0.2f, 2f), rot);

        // The altar and its cloth.
        var altar = p + (n * 0.45f);
        b.Sink.Box(Surface.Concrete, altar + new Vector3(0, 0.85f, 0), new Vector3(1.8f, 0.7f, 0.6f), stone * 0.9f, rot);
        b.Sink.Box(Surface.Rubble, altar + new Vector3(0, 1.21f, 0), new Vector3(1.9f, 0.02f, 0.66f), new Color(1.1f, 0.9f, 0.8f), rot);
        b.Sink.Box(Surface.Rubble, altar + (n * 0.33f) + new Vector3(0, 1f, 0), new Vector3(1.9f, 0.42f, 0.01f), new Color(1.1f, 0.9f, 0.8f), rot);
        b.Shell.Block(altar + new Vector3(0, 0.85f, 0), new Vector3(1.8f, 0.7f, 0.6f), rot);

        // Candles of different heights along the altar.
        var along = Vector3.Cross(n, Vector3.UnitY);
        for (int i = 0; i < 7; i++)
        {
            float x = -0.8f + (i * 0.27f);
            float h = 0.08f + (0.1f * ((i * 5) % 3));
            var c = altar + (along * x) + (n * (0.12f * ((i % 2) - 0.5f))) + new Vector3(0, 1.22f + (h / 2f), 0);
            b.Sink.Mesh(Surface.Candle, Primitives.Cylinder(0.025f, h, 8), Matrix4x4.CreateTranslation(c), Color.White);
        }

        // The iron cross and a frame on the wall above.
        var wall = p + (n * 0.04f);
        b.Sink.Box(Surface.Rust, wall + new Vector3(0, 2.2f, 0), new Vector3(0.08f, 1.1f, 0.05f), Color.White, rot);
        b.Sink.Box(Surface.Rust, wall + new Vector3(0, 2.45f, 0), new Vector3(0.6f, 0.08f, 0.04f), Color.White, rot);
        b.Sink.Box(Surface.Wood, wall + (along * 0.75f) + new Vector3(0, 1.75f, 0), new Vector3(0.42f, 0.52f, 0.04f), new Color(0.6f, 0.5f, 0.4f), rot);
        b.Sink.Box(Surface.Concrete, wall + (along * 0.75f) + (n * 0.025f) + new Vector3(0, 1.75f, 0), new Vector3(0.32f, 0.42f, 0.01f), new Color(1.1f, 1f, 0.85f), rot);
    }

    /// <summary>The outfall: bars across the arch in the wall, two of them bent apart, and the river in the night beyond.</summary>
    /// <summary>How wide, deep and high the pier of a niche is.</summary>
    public static readonly Vector3 NichePier = new(1.8f, 2.6f, 0.8f);

    /// <summary>The niche's hollow in the pier: from the sill's top to the lintel's foot, between the jambs.</summary>
    public const float NicheSill = 0.6f;

    public const float NicheLintel = 2f;

    public const float NicheWidth = 1.2f;

    /// <summary>
    /// The mouth of the niche a marker names, on the face of its pier: the middle of the mouth, the
    /// direction out of it (the wall's normal), and the mouth's width and height.
    /// </summary>
    public static (Vector3 Center, Vector3 Out, float Width, float Height) NicheMouth(LevelPlacer placer, LevelMarker m)
    {
        var (p, n) = placer.OnWall(m);
        var mouth = (p with { Y = (NicheSill + NicheLintel) / 2f }) + (n * NichePier.Z);
        return (mouth, n, NicheWidth, NicheLintel - NicheSill);
    }

    /// <summary>
    /// A brick pier against a flat wall with a niche at chest height: a sill, two jambs and a lintel round
    /// a hollow whose back is the wall itself. Laid in the wall's own courses; the shell blocks the pier.
    /// </summary>
    private static void Niche(LevelBuilder b, LevelMarker m)
    {
        var (p, n) = b.Placer.OnWall(m);
        p.Y = 0;
        var along = Vector3.Abs(Vector3.Cross(n, Vector3.UnitY));
        var outward = Vector3.Abs(n);
        var brick = new Color(0.9f, 0.86f, 0.82f);
        var middle = p + (n * (NichePier.Z / 2f));

        // Each piece: its middle across the wall and its height span, the pier's full depth.
        (float Across, float Width, float Bottom, float Top)[] pieces =
        [
            (0f, NichePier.X, 0f, NicheSill),
            (0f, NichePier.X, NicheLintel, NichePier.Y),
            (-(NicheWidth + NichePier.X) / 4f, (NichePier.X - NicheWidth) / 2f, NicheSill, NicheLintel),
            ((NicheWidth + NichePier.X) / 4f, (NichePier.X - NicheWidth) / 2f, NicheSill, NicheLintel),
        ];
        foreach (var (across, width, bottom, top) in pieces)
        {
            var center = middle + (Vector3.Cross(n, Vector3.UnitY) * across) + new Vector3(0, (bottom + top) / 2f, 0);
            var size = (along * width) + (outward * NichePier.Z) + new Vector3(0, top - bottom, 0);
            b.Sink.WorldBox(Surface.Brick, center, size, brick);
            b.Shell.Block(center, size);
        }
    }

    private static void Outfall(LevelBuilder b, LevelMarker m)
    {
        var (p, n) = b.Placer.OnWall(m);
        p.Y = 0;
        var outward = -n;
        var along = Vector3.Cross(n, Vector3.UnitY);
        var iron = new Color(0.7f, 0.7f, 0.7f);
        for (float x = -OutfallHalfWidth + 0.3f; x < OutfallHalfWidth; x += 0.32f)
        {
            if (MathF.Abs(x - 0.1f) < 0.55f)
            {
                // Two bars bent aside: a way through.
                var bent = p + (along * (x + (MathF.Sign(x - 0.1f) * 0.25f)));
                Pipe(b.Sink, [bent, bent + new Vector3(0, 0.9f, 0) + (along * (MathF.Sign(x - 0.1f) * 0.2f)), bent + new Vector3(0, 2f, 0), bent with { Y = OutfallTop(x) }], 0.04f);
                continue;
            }

            var bar = p + (along * x);
            b.Sink.Box(Surface.Rust, bar + new Vector3(0, OutfallTop(x) / 2f, 0), new Vector3(0.07f, OutfallTop(x), 0.07f), iron);
            b.Shell.Block(bar + new Vector3(0, 1.5f, 0), new Vector3(0.12f, 3f, 0.12f));
        }

        b.Sink.Box(Surface.Rust, p + new Vector3(0, 1.2f, 0), new Vector3(0.06f, 0.08f, 0.06f) + (Vector3.Abs(along) * (2f * OutfallHalfWidth)), iron);

        // Beyond: a ledge from the wall out, wider than the arch, the river and the far bank. The ledge's
        // box is measured in its own turn: across the arch, up, and out from the wall.
        var ledge = p + (outward * 1.5f);
        b.Sink.Box(Surface.Concrete, ledge + new Vector3(0, -0.15f, 0), new Vector3(6f, 0.3f, 3f), new Color(0.7f, 0.7f, 0.7f), Rotation.LookRotation(outward));
        var river = p + (outward * 14f) + new Vector3(0, -1.2f, 0);
        b.Sink.FlatQuad(Surface.Water, river - (along * 30f) - (outward * 11f), river - (along * 30f) + (outward * 11f), river + (along * 30f) + (outward * 11f), river + (along * 30f) - (outward * 11f), new Color(0.8f, 0.85f, 1f), 0.2f);
        var bank = p + (outward * 26f);
        b.Sink.FlatQuad(Surface.Rubble, bank - (along * 30f) + new Vector3(0, -1.5f, 0), bank + (along * 30f) + new Vector3(0, -1.5f, 0), bank + (along * 30f) + new Vector3(0, 4f, 0), bank - (along * 30f) + new Vector3(0, 5f, 0), new Color(0.3f, 0.32f, 0.4f), 0.2f);
        b.Shell.Floor(p + (along * 1.4f), p - (along * 1.4f), p - (along * 1.4f) + (outward * 3f), p + (along * 1.4f) + (outward * 3f));
        b.Shell.WallFacing(p - (along * 1.5f) + (outward * 3f), p + (along * 1.5f) + (outward * 3f), 3f, n);
        b.Shell.WallFacing(p - (along * 1.5f), p - (along * 1.5f) + (outward * 3f), 3f, along);
        b.Shell.WallFacing(p + (along * 1.5f), p + (along * 1.5f) + (outward * 3f), 3f, -along);
    }
}
