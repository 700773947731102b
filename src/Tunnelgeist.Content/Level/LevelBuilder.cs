using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Level;

/// <summary>
/// Builds a whole map's structure in one style: every tunnel swept, every chamber with its openings, the
/// bulkheads that hold the tunnels' doors (<c>W</c> markers), the doorways and the dark stairs behind
/// the travel doors (<c>T</c>), the shafts that rise to the street where moonlight comes in
/// (<c>M</c>: "crown" over a tunnel's arch, "ceiling" through a room's ceiling, "oculus" for the round
/// chamber's opening), and the spike traps' places (<c>K</c>): the walkways open under the trap's grate
/// and a deck across the channel at either end of it. Fittings are added to the same sink and shell
/// afterwards.
/// </summary>
public sealed class LevelBuilder
{
    /// <summary>A travel door's doorway in a chamber's wall: the door's frame fills it.</summary>
    public static readonly Vector2 WallDoorway = new(1.44f, 2.36f);

    /// <summary>A tunnel door's doorway in its bulkhead.</summary>
    public static readonly Vector2 BulkheadDoorway = new(1.44f, 2.36f);

    /// <summary>How far a street shaft rises above the ceiling.</summary>
    public const float ShaftHeight = 5f;

    /// <summary>The side of a spike trap's square grate, open in the floor.</summary>
    public const float TrapGrate = Props.SpikeTrapProp.Size;

    /// <summary>How far the deck under a spike trap reaches beyond its grate at either end.</summary>
    private const float TrapDeckEnd = 0.2f;

    /// <summary>How far from the grate's edge the deck begins: the joint is under the grate's frame, and the deck's end face is clear of the frame's.</summary>
    private const float TrapDeckJoint = 0.03f;

    /// <summary>How thick the slabs across a channel are: landings and decks.</summary>
    private const float DeckThickness = 0.14f;

    private LevelBuilder(LevelMap map, LevelStyle style)
    {
        Map = map;
        Style = style;
        Placer = new LevelPlacer(map);
    }

    public LevelMap Map { get; }

    public LevelStyle Style { get; }

    public LevelPlacer Placer { get; }

    public GeometrySink Sink { get; } = new();

    public LevelShell Shell { get; } = new();

    /// <summary>Builds the structure of <paramref name="map"/> in <paramref name="style"/>.</summary>
    public static LevelBuilder Build(LevelMap map, LevelStyle style)
    {
        var b = new LevelBuilder(map, style);
        b.BuildTunnels();
        b.BuildChambers();
        b.BuildBulkheads();
        b.BuildNiches();
        b.BuildTrapDecks();
        return b;
    }

    /// <summary>Makes the visible pieces and the shell under <paramref name="parent"/>.</summary>
    public void CreateObjects(Scene scene, SceneObject parent)
    {
        var visible = scene.Create("structure", parent);
        Sink.Build(scene, visible, Style);
        var shell = scene.Create("shell", parent);
        Shell.Build(scene, shell);
    }

    private IEnumerable<LevelMarker> Shafts(string kind) => Map.Markers.Where(m => m.Kind == 'M' && m.Setting("kind") == kind);

    private void BuildTunnels()
    {
        foreach (var tunnel in Map.Tunnels)
        {
            var holes = new List<(float, float)>();
            foreach (var m in Shafts("crown"))
            {
                var (t, path, along, _) = Placer.InTunnel(m);
                if (t == tunnel)
                {
                    holes.Add((along, 0.55f));
                    CrownShaft(path, along);
                }
            }

            var grates = new List<TunnelBuilder.FloorOpening>();
            foreach (var m in Map.Markers.Where(m => m.Kind == 'K'))
            {
                var (t, _, along, _) = Placer.InTunnel(m);
                if (t == tunnel)
                {
                    grates.Add(new TunnelBuilder.FloorOpening(along, TrapGrate / 2f, TrapGrate / 2f));
                }
            }

            TunnelBuilder.Build(tunnel, Sink, Shell, Style, holes, grates);
        }
    }

    /// <summary>A square shaft standing on the arch's crown, up to a street grate.</summary>
    private void CrownShaft(TunnelPath path, float along)
    {
        var (axis, forward, right) = path.At(along);
        float bottom = TunnelProfile.Channel.Height - 0.35f;
        Shaft(axis + new Vector3(0, bottom, 0), forward, right, 0.56f, 0.56f, ShaftHeight - 0.6f);
    }

    /// <summary>A shaft of inner half size (across, along) from <paramref name="bottom"/> up by <paramref name="height"/>, capped by a grate.</summary>
    private void Shaft(Vector3 bottom, Vector3 forward, Vector3 right, float halfAcross, float halfAlong, float height)
    {
        var up = new Vector3(0, height, 0);
        var dim = new Color(0.4f, 0.4f, 0.42f);
        Vector3[] c =
        [
            bottom - (right * halfAcross) - (forward * halfAlong),
            bottom + (right * halfAcross) - (forward * halfAlong),
            bottom + (right * halfAcross) + (forward * halfAlong),
            bottom - (right * halfAcross) + (forward * halfAlong),
        ];
        for (int i = 0; i < 4; i++)
        {
            var a = c[i];
            var b = c[(i + 1) % 4];

            // Corners run round the shaft; seen from inside, b is on the left of a.
            Sink.FlatQuad(Surface.Concrete, b, a, a + up, b + up, dim, 1f);
        }

        // The grate: bars across the top, against the night.
        var top = bottom + up;
        for (int i = -3; i <= 3; i++)
        {
            var at = top + (right * (i * halfAcross / 3.5f));
            Sink.Box(Surface.Rust, at, new Vector3(0.05f, 0.06f, 0.05f) + (Vector3.Abs(forward) * ((2f * halfAlong) - 0.05f)), new Color(0.5f, 0.5f, 0.5f));
        }
    }

    private void BuildChambers()
    {
        foreach (var chamber in Map.Chambers)
        {
            var cuts = chamber.Openings.Select(WallCut.For).ToList();
            foreach (var m in Map.Markers.Where(m => m.Kind == 'T' && Map.ChamberAt(m.Floor) == chamber))
            {
                var (p, n) = Placer.OnWall(m);
                p.Y = 0;
                cuts.Add(WallCut.Door(p, -n, WallDoorway.X, WallDoorway.Y));
            }

            foreach (var m in Map.Markers.Where(m => m.Kind == 'F' && m.Setting("kind") == "outfall" && Map.ChamberAt(m.Floor with { X = m.Floor.X - 0.5f }) == chamber))
            {
                var (p, n) = Placer.OnWall(m);
                p.Y = 0;
                cuts.Add(new WallCut(p, -n, Fittings.OutfallHalfWidth, x => Fittings.OutfallTop(x)));
            }

            var holes = new List<Vector3>();
            foreach (var m in Shafts("ceiling").Where(m => Map.ChamberAt(m.Floor) == chamber))
            {
                holes.Add(m.Floor);
                float height = chamber.Number("height", 4.5f);
                var center = new Vector3((MathF.Floor(m.Floor.X / 2f) * 2f) + 1f, height, (MathF.Floor(m.Floor.Z / 2f) * 2f) + 1f);
                Shaft(center, -Vector3.UnitZ, Vector3.UnitX, 1f, 1f, ShaftHeight);
            }

            ChamberBuilder.Build(chamber, Sink, Shell, Style, cuts, holes);
        }
    }

    /// <summary>A brick wall across the tunnel with a doorway in the middle and a landing over the channel.</summary>
    private void BuildBulkheads()
    {
        foreach (var m in Map.Markers.Where(m => m.Kind == 'W'))
        {
            var (tunnel, path, along, _) = Placer.InTunnel(m);
            var profile = TunnelProfile.For(tunnel.Kind);
            var (axis, forward, right) = path.At(along);
            const float thickness = 0.36f;
            float hw = BulkheadDoorway.X / 2f;
            float dh = BulkheadDoorway.Y;
            var shade = new Color(0.85f, 0.85f, 0.85f);

            // Columns across the section, each from the floor (or the doorway's top) to the arch.
            var xs = new SortedSet<float> { -profile.HalfWidth, profile.HalfWidth, -hw, hw };
            for (float x = -profile.HalfWidth; x < profile.HalfWidth; x += 0.2f)
            {
                xs.Add(x);
            }

            var list = xs.ToList();
            for (int face = 0; face < 2; face++)
            {
                float s = face == 0 ? -1f : 1f;
                var plane = axis + (forward * (s * thickness / 2f));
                for (int i = 0; i + 1 < list.Count; i++)
                {
                    float xa = list[i], xb = list[i + 1];
                    float mid = (xa + xb) / 2f;
                    float bottom = MathF.Abs(mid) < hw ? dh : 0f;
                    float ta = profile.CeilingAt(Math.Clamp(xa, -profile.HalfWidth + 0.001f, profile.HalfWidth - 0.001f));
                    float tb = profile.CeilingAt(Math.Clamp(xb, -profile.HalfWidth + 0.001f, profile.HalfWidth - 0.001f));
                    if (ta <= bottom && tb <= bottom)
                    {
                        continue;
                    }

                    var a = plane + (right * xa) + new Vector3(0, bottom, 0);
                    var b = plane + (right * xb) + new Vector3(0, bottom, 0);
                    var c = plane + (right * xb) + new Vector3(0, MathF.Max(tb, bottom), 0);
                    var d = plane + (right * xa) + new Vector3(0, MathF.Max(ta, bottom), 0);
                    if (face == 0)
                    {
                        // The face toward the start of the tunnel looks back along it.
                        Sink.FlatQuad(Surface.Brick, a, b, c, d, shade, 1f);
                    }
                    else
                    {
                        Sink.FlatQuad(Surface.Brick, b, a, d, c, shade, 1f);
                    }
                }
            }

            // The doorway's sides and head, through the wall's thickness.
            var back = axis - (forward * (thickness / 2f));
            var front = axis + (forward * (thickness / 2f));
            foreach (float side in new[] { -1f, 1f })
            {
                var p0 = back + (right * (side * hw));
                var p1 = front + (right * (side * hw));
                var up = new Vector3(0, dh, 0);
                if (side < 0f)
                {
                    Sink.FlatQuad(Surface.Brick, p0, p1, p1 + up, p0 + up, shade, 1f);
                }
                else
                {
                    Sink.FlatQuad(Surface.Brick, p1, p0, p0 + up, p1 + up, shade, 1f);
                }
            }

            var h0 = back + new Vector3(0, dh, 0);
            var h1 = front + new Vector3(0, dh, 0);
            Sink.FlatQuad(Surface.Brick, h0 - (right * hw), h1 - (right * hw), h1 + (right * hw), h0 + (right * hw), shade, 1f);

            // The shell: the wall on either side of the doorway, and the doorway's sides.
            foreach (float side in new[] { -1f, 1f })
            {
                var inner = axis + (right * (side * hw));
                var outer = axis + (right * (side * profile.HalfWidth));
                var f = forward * (thickness / 2f);
                Shell.WallFacing(inner - f, outer - f, 3.2f, -forward);
                Shell.WallFacing(inner + f, outer + f, 3.2f, forward);
                Shell.WallFacing(inner - f, inner + f, 3.2f, -right * side);
            }

            // A landing over the channel, so the doorway stands on a flat floor; it ends where the tunnel
            // does, short of a chamber's floor.
            if (profile.HasChannel)
            {
                float half = 1.6f;
                ChannelDeck(profile, axis, forward, MathF.Max(-half, -along), MathF.Min(half, path.Length - along));
                var a = axis - (right * (profile.ChannelHalfWidth + 0.06f)) - (forward * half);
                var b = axis + (right * (profile.ChannelHalfWidth + 0.06f)) - (forward * half);
                var c = axis + (right * (profile.ChannelHalfWidth + 0.06f)) + (forward * half);
                var d = axis - (right * (profile.ChannelHalfWidth + 0.06f)) + (forward * half);
                Shell.Floor(a, b, c, d);
            }
        }
    }

    /// <summary>
    /// A slab of concrete across the channel, level with the walkways and as wide as the channel between
    /// them, from <paramref name="from"/> to <paramref name="to"/> along the tunnel from <paramref name="axis"/>.
    /// </summary>
    private void ChannelDeck(TunnelProfile profile, Vector3 axis, Vector3 forward, float from, float to)
    {
        var size = new Vector3(2f * profile.ChannelHalfWidth, DeckThickness, to - from);
        var center = axis + (forward * ((from + to) / 2f)) + new Vector3(0, -DeckThickness / 2f, 0);
        Sink.Box(Surface.Concrete, center, size, new Color(0.7f, 0.7f, 0.68f), Engine.Mathematics.Rotation.LookRotation(forward));
    }

    /// <summary>
    /// Where a spike trap lies across a tunnel: the walkways are left open under its grate (see
    /// <see cref="BuildTunnels"/>), so that the grate's dark bottom is the floor there, and a deck spans the
    /// channel for a short way beyond either end of the grate. Underfoot, a floor across the channel.
    /// </summary>
    private void BuildTrapDecks()
    {
        foreach (var m in Map.Markers.Where(m => m.Kind == 'K'))
        {
            var (tunnel, path, along, _) = Placer.InTunnel(m);
            var profile = TunnelProfile.For(tunnel.Kind);
            var (axis, forward, right) = path.At(along);
            float grate = TrapGrate / 2f;
            ChannelDeck(profile, axis, forward, -grate - TrapDeckEnd, -grate - TrapDeckJoint);
            ChannelDeck(profile, axis, forward, grate + TrapDeckJoint, grate + TrapDeckEnd);
            float half = profile.ChannelHalfWidth + 0.06f;
            var f = forward * (grate + TrapDeckEnd);
            Shell.Floor(axis - (right * half) - f, axis + (right * half) - f, axis + (right * half) + f, axis - (right * half) + f);
        }
    }

    /// <summary>Behind every travel door: a short, dark flight of stairs climbing out of sight.</summary>
    private void BuildNiches()
    {
        foreach (var m in Map.Markers.Where(m => m.Kind == 'T'))
        {
            var (p, n) = Placer.OnWall(m);
            p.Y = 0;
            var outward = -n;
            var right = Vector3.Cross(outward, Vector3.UnitY);
            float hw = (WallDoorway.X / 2f) + 0.02f;
            const float depth = 2.4f;
            var dark = new Color(0.3f, 0.3f, 0.3f);
            var top = new Vector3(0, 2.5f, 0);
            var deep = outward * depth;

            // Side walls, ceiling and back.
            var l = p - (right * hw);
            var r = p + (right * hw);
            var lift = top + new Vector3(0, 0.6f, 0);
            Sink.FlatQuad(Surface.Concrete, l, l + deep, l + deep + lift, l + lift, dark, 1f);
            Sink.FlatQuad(Surface.Concrete, r + deep, r, r + lift, r + deep + lift, dark, 1f);
            Sink.FlatQuad(Surface.Concrete, l + lift, l + deep + lift, r + deep + lift, r + lift, dark * 0.6f, 1f);
            Sink.FlatQuad(Surface.Concrete, l + deep, r + deep, r + deep + lift, l + deep + lift, dark * 0.4f, 1f);

            // Steps: each a box, rising away from the door.
            for (int i = 0; i < 5; i++)
            {
                float h = 0.18f * (i + 1);
                var center = p + (outward * (0.5f + (i * 0.38f) + 0.19f)) + new Vector3(0, h / 2f, 0);
                Sink.Box(Surface.Concrete, center, new Vector3(2f * hw, h, 0.38f), dark * (1f - (i * 0.15f)), Engine.Mathematics.Rotation.LookRotation(outward));
            }

            Shell.Floor(p - (right * hw), p + (right * hw), p + (right * hw) + (outward * 0.5f), p - (right * hw) + (outward * 0.5f));
            Shell.Block(p + (outward * 1.45f) + new Vector3(0, 0.5f, 0), new Vector3(2f * hw, 1f, 1.9f), Engine.Mathematics.Rotation.LookRotation(outward));
        }
    }
}
