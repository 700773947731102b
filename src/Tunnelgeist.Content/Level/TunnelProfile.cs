using System.Numerics;

namespace Tunnelgeist.Content.Level;

/// <summary>
/// A tunnel's cross-section: strips of surface in the plane that faces along the tunnel, x across
/// (right of the way forward) and y up, the walkways at y = 0. Each strip is listed so that the
/// tunnel's inside lies on its left, which makes it face inward once swept.
/// </summary>
public sealed class TunnelProfile
{
    private TunnelProfile(string name, float halfWidth, float height, float channelHalfWidth, float bedDepth, float waterDepth, Strip[] strips, Strip[] shell)
    {
        Name = name;
        HalfWidth = halfWidth;
        Height = height;
        ChannelHalfWidth = channelHalfWidth;
        BedDepth = bedDepth;
        WaterDepth = waterDepth;
        Strips = strips;
        Shell = shell;
    }

    /// <summary>The channel tunnel's arch: half the width, springing at this height.</summary>
    public const float ArchSpring = 1.5f;

    public string Name { get; }

    /// <summary>Half the width from wall to wall.</summary>
    public float HalfWidth { get; }

    /// <summary>From the walkway to the highest point of the ceiling.</summary>
    public float Height { get; }

    /// <summary>Half the width of the water channel, 0 without one.</summary>
    public float ChannelHalfWidth { get; }

    /// <summary>How far the channel's bed lies below the walkways.</summary>
    public float BedDepth { get; }

    /// <summary>How far the water's surface lies below the walkways.</summary>
    public float WaterDepth { get; }

    public bool HasChannel => ChannelHalfWidth > 0f;

    /// <summary>The offsets across at which the floor's strips begin and end at walkway level: the walls, and the channel's edges.</summary>
    public IReadOnlyList<float> FloorEdges => [.. Strips.Where(s => !s.IsWall).SelectMany(s => s.Points).Where(p => p.Y == 0f).Select(p => p.X).Distinct().Order()];

    /// <summary>The visible strips (the kerbs end at the water, which hides the bed).</summary>
    public IReadOnlyList<Strip> Strips { get; }

    /// <summary>The simple strips that floors and walls are hit and walked on by (no arch: walls stand straight up).</summary>
    public IReadOnlyList<Strip> Shell { get; }

    /// <summary>The arched brick tunnel, 4 wide and 3.5 high, with a wadeable channel 1.5 wide.</summary>
    public static TunnelProfile Channel { get; } = ChannelProfile("channel", bedDepth: 0.35f, waterDepth: 0.2f);

    /// <summary>The same arch over a channel too deep to wade.</summary>
    public static TunnelProfile DeepChannel { get; } = ChannelProfile("deep channel", bedDepth: 1.3f, waterDepth: 0.3f);

    /// <summary>A narrow concrete service passage: 2.4 wide, 2.6 high, flat ceiling with chamfered corners.</summary>
    public static TunnelProfile Passage { get; } = PassageProfile();

    public static TunnelProfile For(TunnelKind kind) => kind switch
    {
        TunnelKind.DeepChannel => DeepChannel,
        TunnelKind.Passage => Passage,
        _ => Channel,
    };

    /// <summary>The height of the ceiling above the walkway at offset <paramref name="x"/> across, or 0 outside the walls.</summary>
    public float CeilingAt(float x)
    {
        if (MathF.Abs(x) >= HalfWidth)
        {
            return 0f;
        }

        float top = 0f;
        foreach (var strip in Strips)
        {
            if (strip.Surface is not (Surface.Brick or Surface.Concrete) || !strip.IsWall)
            {
                continue;
            }

            var p = strip.Points;
            for (int i = 0; i + 1 < p.Length; i++)
            {
                var a = p[i];
                var b = p[i + 1];
                if ((a.X - x) * (b.X - x) <= 0f && MathF.Abs(b.X - a.X) > 1e-5f)
                {
                    float t = (x - a.X) / (b.X - a.X);
                    top = MathF.Max(top, a.Y + ((b.Y - a.Y) * t));
                }
            }
        }

        return top;
    }

    /// <summary>How far out from the middle the wall stands at height <paramref name="y"/> (the arch leans in above its springing).</summary>
    public float WallAt(float y)
    {
        float best = 0f;
        foreach (var strip in Strips)
        {
            if (!strip.IsWall)
            {
                continue;
            }

            var p = strip.Points;
            for (int i = 0; i + 1 < p.Length; i++)
            {
                var a = p[i];
                var b = p[i + 1];
                if ((a.Y - y) * (b.Y - y) <= 0f && MathF.Abs(b.Y - a.Y) > 1e-5f)
                {
                    float t = (y - a.Y) / (b.Y - a.Y);
                    best = MathF.Max(best, a.X + ((b.X - a.X) * t));
                }
            }
        }

        return best;
    }

    private static TunnelProfile ChannelProfile(string name, float bedDepth, float waterDepth)
    {
        const float w = 2f;
        const float c = 0.75f;
        var arch = new List<Vector2> { new(w, 0f), new(w, ArchSpring) };
        const int segments = 12;
        for (int i = 1; i < segments; i++)
        {
            float a = MathF.PI * i / segments;
            arch.Add(new Vector2(w * MathF.Cos(a), ArchSpring + (w * MathF.Sin(a))));
        }

        arch.Add(new Vector2(-w, ArchSpring));
        arch.Add(new Vector2(-w, 0f));
        Strip[] strips =
        [
            new(Surface.Walkway, [new(-w, 0f), new(-c, 0f)], Smooth: false),
            new(Surface.Kerb, [new(-c, 0f), new(-c, -waterDepth)], Smooth: false),
            new(Surface.Kerb, [new(c, -waterDepth), new(c, 0f)], Smooth: false),
            new(Surface.Walkway, [new(c, 0f), new(w, 0f)], Smooth: false),
            new(Surface.Brick, [.. arch], Smooth: true, IsWall: true),
        ];
        Strip[] shell =
        [
            new(Surface.Walkway, [new(-w, 0f), new(-c, 0f)], Smooth: false),
            new(Surface.Kerb, [new(-c, 0f), new(-c, -bedDepth)], Smooth: false, IsWall: true),
            new(Surface.Bed, [new(-c, -bedDepth), new(c, -bedDepth)], Smooth: false),
            new(Surface.Kerb, [new(c, -bedDepth), new(c, 0f)], Smooth: false, IsWall: true),
            new(Surface.Walkway, [new(c, 0f), new(w, 0f)], Smooth: false),
            new(Surface.Brick, [new(w, 0f), new(w, 3.2f)], Smooth: false, IsWall: true),
            new(Surface.Brick, [new(-w, 3.2f), new(-w, 0f)], Smooth: false, IsWall: true),
        ];
        return new TunnelProfile(name, w, ArchSpring + w, c, bedDepth, waterDepth, strips, shell);
    }

    private static TunnelProfile PassageProfile()
    {
        const float w = 1.2f;
        const float h = 2.6f;
        const float chamfer = 0.3f;
        Strip[] strips =
        [
            new(Surface.Walkway, [new(-w, 0f), new(w, 0f)], Smooth: false),
            new(Surface.Concrete, [new(w, 0f), new(w, h - chamfer), new(w - chamfer, h), new(-w + chamfer, h), new(-w, h - chamfer), new(-w, 0f)], Smooth: false, IsWall: true),
        ];
        Strip[] shell =
        [
            new(Surface.Walkway, [new(-w, 0f), new(w, 0f)], Smooth: false),
            new(Surface.Concrete, [new(w, 0f), new(w, h)], Smooth: false, IsWall: true),
            new(Surface.Concrete, [new(-w, h), new(-w, 0f)], Smooth: false, IsWall: true),
        ];
        return new TunnelProfile("passage", w, h, 0f, 0f, 0f, strips, shell);
    }

    /// <summary>
    /// One run of surface in the section. <paramref name="Smooth"/> shares normals between its edges (an
    /// arch); otherwise each edge is flat. <paramref name="IsWall"/> marks the walls and ceiling, as against
    /// floors.
    /// </summary>
    public sealed record Strip(Surface Surface, Vector2[] Points, bool Smooth, bool IsWall = false)
    {
        /// <summary>The inward normal of edge i (the left of its direction).</summary>
        public Vector2 EdgeNormal(int i)
        {
            var e = Points[i + 1] - Points[i];
            return Vector2.Normalize(new Vector2(-e.Y, e.X));
        }

        /// <summary>The normal at point i: its edge's for a flat strip, the mean of its two edges' for a smooth one.</summary>
        public Vector2 PointNormal(int i, int edge)
        {
            if (!Smooth)
            {
                return EdgeNormal(edge);
            }

            if (i == 0)
            {
                return EdgeNormal(0);
            }

            if (i == Points.Length - 1)
            {
                return EdgeNormal(Points.Length - 2);
            }

            return Vector2.Normalize(EdgeNormal(i - 1) + EdgeNormal(i));
        }

        /// <summary>The distance along the strip to point i, for texture coordinates.</summary>
        public float Distance(int i)
        {
            float d = 0f;
            for (int k = 1; k <= i; k++)
            {
                d += Vector2.Distance(Points[k - 1], Points[k]);
            }

            return d;
        }
    }
}
