using System.Numerics;

namespace Tunnelgeist.Engine.Navigation;

/// <summary>
/// Solid spans per column of a grid. Every triangle is cut into the cells it covers and leaves a span
/// there from its lowest to its highest point; spans that overlap merge. The top of each span remembers
/// whether a walkable face lies on it and how high, whether the underside of something rests on it (the
/// floor under a crate) and how high, and the height and slope of the walkable surface at the middle of
/// the cell.
/// </summary>
internal sealed class Heightfield
{
    /// <summary>A face no steeper than the slope limit forms the top of the span.</summary>
    public const byte WalkableTop = 1;

    /// <summary>A face looking (nearly) straight down reaches the top of the span: something may sit on it.</summary>
    public const byte CoveredTop = 2;

    // Faces looking down more steeply than this are undersides; the rest count as walls.
    private const float UndersideNormalY = -0.9f;

    // An underside at (or above) the walkable face's highest point, less this, covers it.
    private const float CoverTolerance = 1e-3f;

    // Cells covered only along a boundary line do not count; this much of a cell is the margin.
    private const float CoverMargin = 5e-3f;

    // Walls are pushed this part of a cell into the solid behind them, so that a wall lying exactly on a
    // cell boundary falls into the cells of the wall and not into those of the floor in front of it.
    // Walkable faces stay where they are: a floor that ends on a boundary ends there.
    private const float Nudge = 1e-2f;

    // Heights that land on a multiple of the cell height within this part of it round the same way.
    private const float HeightRounding = 1e-3f;

    private int _free = -1;

    public int Width { get; private set; }

    public int Depth { get; private set; }

    public float OriginX { get; private set; }

    public float OriginY { get; private set; }

    public float OriginZ { get; private set; }

    public float CellSize { get; private set; }

    public float CellHeight { get; private set; }

    /// <summary>The lowest span of each column (x + z × width), or −1.</summary>
    public int[] Heads { get; private set; } = [];

    /// <summary>The spans, linked upward through each column by <see cref="HeightSpan.Next"/>.</summary>
    public HeightSpan[] Spans { get; private set; } = new HeightSpan[1024];

    /// <summary>How many span slots are in use or on the free list.</summary>
    public int Used { get; private set; }

    public void Reset(int width, int depth, Vector3 origin, float cellSize, float cellHeight)
    {
        Width = width;
        Depth = depth;
        OriginX = origin.X;
        OriginY = origin.Y;
        OriginZ = origin.Z;
        CellSize = cellSize;
        CellHeight = cellHeight;
        int columns = width * depth;
        if (Heads.Length < columns)
        {
            Heads = new int[columns];
        }

        Array.Fill(Heads, -1, 0, columns);
        Used = 0;
        _free = -1;
    }

    /// <summary>Cuts every triangle (three points each, in the world) into the grid.</summary>
    public void Rasterize(List<Vector3> triangles, float walkableNormalY)
    {
        Span<Vector3> triangle = stackalloc Vector3[3];
        Span<Vector3> a = stackalloc Vector3[12];
        Span<Vector3> row = stackalloc Vector3[12];
        Span<Vector3> b = stackalloc Vector3[12];
        Span<Vector3> cell = stackalloc Vector3[12];
        for (int t = 0; t + 2 < triangles.Count; t += 3)
        {
            triangle[0] = triangles[t];
            triangle[1] = triangles[t + 1];
            triangle[2] = triangles[t + 2];
            RasterizeTriangle(triangle, walkableNormalY, a, row, b, cell);
        }
    }

    private void RasterizeTriangle(Span<Vector3> tri, float walkableNormalY, Span<Vector3> a, Span<Vector3> row, Span<Vector3> b, Span<Vector3> cell)
    {
        var normal = Vector3.Cross(tri[1] - tri[0], tri[2] - tri[0]);
        float length = normal.Length();
        if (length < 1e-12f)
        {
            return;
        }

        normal /= length;
        bool walkable = normal.Y >= walkableNormalY;
        byte flags = walkable ? WalkableTop : normal.Y < UndersideNormalY ? CoveredTop : (byte)0;
        float slopeX = walkable ? -normal.X / normal.Y : 0f;
        float slopeZ = walkable ? -normal.Z / normal.Y : 0f;
        var anchor = tri[0];

        if (!walkable)
        {
            var push = new Vector3(-normal.X, 0f, -normal.Z) * (Nudge * CellSize);
            tri[0] += push;
            tri[1] += push;
            tri[2] += push;
        }

        float inverse = 1f / CellSize;
        float minX = MathF.Min(tri[0].X, MathF.Min(tri[1].X, tri[2].X));
        float maxX = MathF.Max(tri[0].X, MathF.Max(tri[1].X, tri[2].X));
        float minZ = MathF.Min(tri[0].Z, MathF.Min(tri[1].Z, tri[2].Z));
        float maxZ = MathF.Max(tri[0].Z, MathF.Max(tri[1].Z, tri[2].Z));
        int z0 = Math.Max(0, (int)MathF.Floor(((minZ - OriginZ) * inverse) + CoverMargin));
        int z1 = Math.Min(Depth - 1, (int)MathF.Ceiling(((maxZ - OriginZ) * inverse) - CoverMargin) - 1);
        int x0 = Math.Max(0, (int)MathF.Floor(((minX - OriginX) * inverse) + CoverMargin));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(((maxX - OriginX) * inverse) - CoverMargin) - 1);
        if (z0 > z1 || x0 > x1)
        {
            return;
        }

        bool flat = MathF.Abs(tri[0].Y - tri[1].Y) < 1e-6f && MathF.Abs(tri[0].Y - tri[2].Y) < 1e-6f;
        for (int z = z0; z <= z1; z++)
        {
            float cellZ0 = OriginZ + (z * CellSize);
            int n = Clip(tri, 3, a, alongX: false, cellZ0, keepAbove: true);
            n = Clip(a, n, row, alongX: false, cellZ0 + CellSize, keepAbove: false);
            if (n < 3)
            {
                continue;
            }

            float rowMinX = row[0].X, rowMaxX = row[0].X;
            for (int i = 1; i < n; i++)
            {
                rowMinX = MathF.Min(rowMinX, row[i].X);
                rowMaxX = MathF.Max(rowMaxX, row[i].X);
            }

            int rx0 = Math.Max(x0, (int)MathF.Floor(((rowMinX - OriginX) * inverse) + CoverMargin));
            int rx1 = Math.Min(x1, (int)MathF.Ceiling(((rowMaxX - OriginX) * inverse) - CoverMargin) - 1);
            float centreZ = cellZ0 + (CellSize * 0.5f);
            for (int x = rx0; x <= rx1; x++)
            {
                float cellX0 = OriginX + (x * CellSize);
                float low, high, surface;
                if (flat)
                {
                    low = high = surface = anchor.Y;
                }
                else
                {
                    int m = Clip(row, n, b, alongX: true, cellX0, keepAbove: true);
                    m = Clip(b, m, cell, alongX: true, cellX0 + CellSize, keepAbove: false);
                    if (m < 3)
                    {
                        continue;
                    }

                    low = high = cell[0].Y;
                    for (int i = 1; i < m; i++)
                    {
                        low = MathF.Min(low, cell[i].Y);
                        high = MathF.Max(high, cell[i].Y);
                    }

                    if (walkable)
                    {
                        float centreX = cellX0 + (CellSize * 0.5f);
                        float onPlane = anchor.Y + (slopeX * (centreX - anchor.X)) + (slopeZ * (centreZ - anchor.Z));
                        surface = Math.Clamp(onPlane, low, high);
                    }
                    else
                    {
                        surface = high;
                    }
                }

                int bottom = (int)MathF.Floor(((low - OriginY) / CellHeight) + HeightRounding);
                int top = Math.Max(bottom + 1, (int)MathF.Ceiling(((high - OriginY) / CellHeight) + HeightRounding));
                AddSpan(x + (z * Width), bottom, top, flags, surface, slopeX, slopeZ, high);
            }
        }
    }

    /// <summary>Keeps the part of a convex polygon on one side of the line x = value (or z = value).</summary>
    private static int Clip(ReadOnlySpan<Vector3> input, int count, Span<Vector3> output, bool alongX, float value, bool keepAbove)
    {
        int m = 0;
        for (int i = 0, j = count - 1; i < count; j = i, i++)
        {
            var p = input[j];
            var q = input[i];
            float dp = (alongX ? p.X : p.Z) - value;
            float dq = (alongX ? q.X : q.Z) - value;
            if (!keepAbove)
            {
                dp = -dp;
                dq = -dq;
            }

            bool pIn = dp >= 0f;
            bool qIn = dq >= 0f;
            if (pIn != qIn)
            {
                float s = dp / (dp - dq);
                output[m++] = p + ((q - p) * s);
            }

            if (qIn)
            {
                output[m++] = q;
            }
        }

        return m;
    }

    /// <summary>Adds a span to a column, merging it with every span it touches.</summary>
    private void AddSpan(int column, int bottom, int top, byte flags, float surface, float slopeX, float slopeZ, float high)
    {
        float walkTop = (flags & WalkableTop) != 0 ? high : float.MinValue;
        float coverTop = (flags & CoveredTop) != 0 ? high : float.MinValue;
        var spans = Spans;
        int previous = -1;
        int current = Heads[column];
        while (current != -1)
        {
            ref var c = ref spans[current];
            if (c.Bottom > top)
            {
                break;
            }

            if (c.Top < bottom)
            {
                previous = current;
                current = c.Next;
                continue;
            }

            // Tops within one cell of each other are one surface: a wall face that ends a hair above the
            // floor beside it, or a ramp meeting a landing, does not take the walkable flag away.
            bottom = Math.Min(bottom, c.Bottom);
            if (c.Top > top + 1)
            {
                top = c.Top;
                flags = c.Flags;
                surface = c.Surface;
                slopeX = c.SlopeX;
                slopeZ = c.SlopeZ;
                walkTop = c.WalkTop;
                coverTop = c.CoverTop;
            }
            else if (c.Top >= top - 1)
            {
                top = Math.Max(top, c.Top);
                if (c.WalkTop > walkTop)
                {
                    surface = c.Surface;
                    slopeX = c.SlopeX;
                    slopeZ = c.SlopeZ;
                    walkTop = c.WalkTop;
                }

                coverTop = MathF.Max(coverTop, c.CoverTop);
                flags |= c.Flags;
            }

            int next = c.Next;
            c.Next = _free;
            _free = current;
            if (previous == -1)
            {
                Heads[column] = next;
            }
            else
            {
                spans[previous].Next = next;
            }

            current = next;
        }

        int index = Allocate();
        ref var span = ref Spans[index];
        span.Bottom = bottom;
        span.Top = top;
        span.Flags = flags;
        span.Surface = surface;
        span.SlopeX = slopeX;
        span.SlopeZ = slopeZ;
        span.WalkTop = walkTop;
        span.CoverTop = coverTop;
        span.Next = current;
        if (previous == -1)
        {
            Heads[column] = index;
        }
        else
        {
            Spans[previous].Next = index;
        }
    }

    private int Allocate()
    {
        if (_free != -1)
        {
            int reused = _free;
            _free = Spans[reused].Next;
            return reused;
        }

        if (Used == Spans.Length)
        {
            var bigger = new HeightSpan[Spans.Length * 2];
            Array.Copy(Spans, bigger, Spans.Length);
            Spans = bigger;
        }

        return Used++;
    }

    /// <summary>True when a walkable face forms the top of the span and nothing rests on it.</summary>
    public bool IsWalkable(int span)
    {
        ref readonly var s = ref Spans[span];
        return (s.Flags & WalkableTop) != 0 && ((s.Flags & CoveredTop) == 0 || s.CoverTop < s.WalkTop - CoverTolerance);
    }
}

/// <summary>One solid span of a column: its bottom and top in cell heights and what its top is made of.</summary>
internal struct HeightSpan
{
    public int Bottom;
    public int Top;

    /// <summary>The next span up the column, or −1.</summary>
    public int Next;
    public byte Flags;

    /// <summary>The walkable surface's height at the middle of the cell, and its slope along x and z.</summary>
    public float Surface;
    public float SlopeX;
    public float SlopeZ;

    /// <summary>The highest point, in this cell, of the walkable face on top and of the underside reaching the top.</summary>
    public float WalkTop;
    public float CoverTop;
}
