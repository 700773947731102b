using System.Numerics;

namespace Tunnelgeist.Engine.Navigation;

/// <summary>
/// The built mesh. Open space above the walkable spans of the heightfield becomes a grid of cells
/// (several per column where levels stack); cells that are too low for the agent are dropped, cells
/// are joined to their four neighbours within a step, and the walkable area is eroded by the agent's
/// radius. Within fixed tiles the walkable cells are merged greedily into rectangles on one plane
/// (regions), which meet through portals along their shared edges. A cell → region lookup makes point
/// location constant time; carving marks cells blocked and rebuilds only the tiles it touches.
/// </summary>
internal sealed partial class NavMesh
{
    /// <summary>Steps across the four sides of a cell: −X, +Z, +X, −Z.</summary>
    public static readonly int[] StepX = [-1, 0, 1, 0];

    public static readonly int[] StepZ = [0, 1, 0, -1];

    private const int NoNeighbour = -1;
    private const int OpenAbove = 1 << 24;
    private const float SlopeTolerance = 0.05f;
    private const int MaxColumns = 16 * 1024 * 1024;

    private readonly Heightfield _heightfield = new();

    private int[] _columnStart = [];
    private int[] _columnCount = [];
    private NavCell[] _cells = [];
    private int[] _neighbour = [];
    private int[] _visit = [];
    private int[] _cellQueue = new int[64];

    private NavRegion[] _regions = new NavRegion[64];
    private int[] _freeRegions = new int[64];
    private int _freeCount;
    private NavLink[] _links = new NavLink[256];
    private NavLink[] _spareLinks = new NavLink[256];
    private int _liveLinks;
    private int[] _relink = new int[64];
    private int[] _relinkMark = new int[64];
    private bool[] _fresh = new bool[64];
    private int _relinkCount;
    private int _relinkStamp = 1;
    private int[] _rectangle = [];
    private int[] _other = [];
    private int[] _stamp = new int[64];
    private int _stampGeneration;
    private int[] _queue = new int[64];

    private int _walkableHeight;
    private int _walkableClimb;
    private float _heightTolerance;

    public float CellSize { get; private set; } = 0.2f;

    public float CellHeight { get; private set; } = 0.1f;

    public int Width { get; private set; }

    public int Depth { get; private set; }

    public float OriginX { get; private set; }

    public float OriginZ { get; private set; }

    public int TileSize { get; private set; } = 32;

    public int TilesX { get; private set; }

    public int TilesZ { get; private set; }

    public float AgentHeight { get; private set; }

    public float MaxStep { get; private set; }

    public int CellCount { get; private set; }

    /// <summary>Region slots in use, alive or dead; region ids are below this.</summary>
    public int RegionSlots { get; private set; }

    public int AliveRegions { get; private set; }

    public int LinkCount { get; private set; }

    public int IslandCount { get; private set; }

    public NavRegion[] Regions => _regions;

    public NavLink[] Links => _links;

    public bool IsEmpty => AliveRegions == 0;

    /// <summary>A hair, in world units, that points are kept inside a region's edges.</summary>
    public float Inset => CellSize * 1e-3f;

    // ---- Building -------------------------------------------------------------------------------

    /// <summary>Builds the mesh from world-space triangles; returns a reason when the settings cannot be used.</summary>
    public string? Build(List<Vector3> triangles, NavMeshSettings settings)
    {
        CellSize = settings.CellSize;
        CellHeight = settings.CellHeight;
        TileSize = settings.TileSize;
        AgentHeight = settings.AgentHeight;
        MaxStep = settings.MaxStep;
        _walkableHeight = Math.Max(1, (int)MathF.Ceiling((settings.AgentHeight / CellHeight) - 1e-3f));
        _walkableClimb = (int)MathF.Floor((settings.MaxStep / CellHeight) + 1e-3f);
        _heightTolerance = CellHeight * 0.5f;
        Clear();
        if (triangles.Count < 3)
        {
            return null;
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < triangles.Count; i++)
        {
            min = Vector3.Min(min, triangles[i]);
            max = Vector3.Max(max, triangles[i]);
        }

        // The grid lies on multiples of the cell size, so that the same level builds the same cells
        // wherever its bounds happen to end.
        OriginX = (MathF.Floor(min.X / CellSize) - 1) * CellSize;
        OriginZ = (MathF.Floor(min.Z / CellSize) - 1) * CellSize;
        float originY = (MathF.Floor(min.Y / CellHeight) - 1) * CellHeight;
        long width = (long)MathF.Ceiling((max.X - OriginX) / CellSize) + 1;
        long depth = (long)MathF.Ceiling((max.Z - OriginZ) / CellSize) + 1;
        if (width * depth > MaxColumns)
        {
            return $"the walkable surfaces span {width} × {depth} cells of {CellSize}; at most {MaxColumns} fit — raise the cell size or split the level";
        }

        Width = (int)width;
        Depth = (int)depth;
        _heightfield.Reset(Width, Depth, new Vector3(OriginX, originY, OriginZ), CellSize, CellHeight);
        _heightfield.Rasterize(triangles, MathF.Cos(settings.MaxSlope * MathF.PI / 180f) - 1e-4f);
        BuildCells();
        BuildNeighbours();
        Erode(settings.AgentRadius);

        TilesX = (Width + TileSize - 1) / TileSize;
        TilesZ = (Depth + TileSize - 1) / TileSize;
        if (_rectangle.Length < TileSize * TileSize)
        {
            _rectangle = new int[TileSize * TileSize];
            _other = new int[TileSize * TileSize];
        }

        for (int t = 0; t < TilesX * TilesZ; t++)
        {
            BuildTile(t);
        }

        Relink();
        return null;
    }

    private void Clear()
    {
        Width = Depth = TilesX = TilesZ = 0;
        CellCount = 0;
        RegionSlots = 0;
        AliveRegions = 0;
        LinkCount = 0;
        IslandCount = 0;
        _freeCount = 0;
    }

    /// <summary>Keeps the open space above walkable spans that is tall enough for the agent.</summary>
    private void BuildCells()
    {
        var hf = _heightfield;
        var spans = hf.Spans;
        int columns = Width * Depth;
        int count = 0;
        for (int c = 0; c < columns; c++)
        {
            for (int s = hf.Heads[c]; s != -1; s = spans[s].Next)
            {
                if (hf.IsWalkable(s) && Clearance(spans, s) >= _walkableHeight)
                {
                    count++;
                }
            }
        }

        if (_columnStart.Length < columns)
        {
            _columnStart = new int[columns];
            _columnCount = new int[columns];
        }

        if (_cells.Length < count)
        {
            int size = Math.Max(count, 16);
            _cells = new NavCell[size];
            _neighbour = new int[size * 4];
        }

        int index = 0;
        for (int c = 0; c < columns; c++)
        {
            _columnStart[c] = index;
            for (int s = hf.Heads[c]; s != -1; s = spans[s].Next)
            {
                int clearance = Clearance(spans, s);
                if (!hf.IsWalkable(s) || clearance < _walkableHeight)
                {
                    continue;
                }

                ref readonly var span = ref spans[s];
                _cells[index] = new NavCell
                {
                    Y = span.Top,
                    Clearance = clearance,
                    Column = c,
                    Region = -1,
                    Surface = span.Surface,
                    SlopeX = span.SlopeX,
                    SlopeZ = span.SlopeZ,
                };
                index++;
            }

            _columnCount[c] = index - _columnStart[c];
        }

        CellCount = count;
    }

    private static int Clearance(HeightSpan[] spans, int s)
    {
        int next = spans[s].Next;
        return next == -1 ? OpenAbove : spans[next].Bottom - spans[s].Top;
    }

    /// <summary>Joins each cell to the cell beside it on each side that can be walked to: within a step and with room for the agent.</summary>
    private void BuildNeighbours()
    {
        for (int z = 0; z < Depth; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                int c = x + (z * Width);
                int end = _columnStart[c] + _columnCount[c];
                for (int i = _columnStart[c]; i < end; i++)
                {
                    for (int d = 0; d < 4; d++)
                    {
                        _neighbour[(i * 4) + d] = FindNeighbour(i, x + StepX[d], z + StepZ[d]);
                    }
                }
            }
        }
    }

    private int FindNeighbour(int cell, int x, int z)
    {
        if ((uint)x >= (uint)Width || (uint)z >= (uint)Depth)
        {
            return NoNeighbour;
        }

        int c = x + (z * Width);
        int y = _cells[cell].Y;
        int top = y + _cells[cell].Clearance;
        int end = _columnStart[c] + _columnCount[c];
        for (int j = _columnStart[c]; j < end; j++)
        {
            int ny = _cells[j].Y;
            int room = Math.Min(top, ny + _cells[j].Clearance) - Math.Max(y, ny);
            if (room >= _walkableHeight && Math.Abs(ny - y) <= _walkableClimb)
            {
                return j;
            }
        }

        return NoNeighbour;
    }

    /// <summary>
    /// Drops every cell that comes closer than the agent's radius to an edge of the walkable ground
    /// (a side of a cell without a neighbour: a wall, a drop, a head-room limit, the end of the grid).
    /// Around each such edge the cells joined to it within reach are visited, so levels stacked in one
    /// column erode only by their own edges; what stays keeps the radius from every edge, corners too.
    /// </summary>
    private void Erode(float radius)
    {
        for (int i = 0; i < CellCount; i++)
        {
            _cells[i].Open = true;
        }

        if (!(radius > 0f))
        {
            return;
        }

        float reach = radius / CellSize;
        float reachSquared = reach * reach;
        int range = (int)MathF.Ceiling(reach);
        int most = 4 * ((2 * range) + 1) * ((2 * range) + 1);
        if (_cellQueue.Length < most)
        {
            _cellQueue = new int[most];
        }
        if (_visit.Length < CellCount)
        {
            _visit = new int[CellCount];
        }
        else
        {
            Array.Clear(_visit, 0, CellCount);
        }

        int visit = 0;
        for (int b = 0; b < CellCount; b++)
        {
            int missing = 0;
            for (int d = 0; d < 4; d++)
            {
                if (_neighbour[(b * 4) + d] == NoNeighbour)
                {
                    missing |= 1 << d;
                }
            }

            if (missing == 0)
            {
                continue;
            }

            int bx = _cells[b].Column % Width, bz = _cells[b].Column / Width;
            visit++;
            int head = 0, tail = 0;
            _cellQueue[tail++] = b;
            _visit[b] = visit;
            while (head < tail)
            {
                int c = _cellQueue[head++];
                int cx = _cells[c].Column % Width, cz = _cells[c].Column / Width;
                if (_cells[c].Open && NearEdge(cx - bx, cz - bz, missing, reachSquared))
                {
                    _cells[c].Open = false;
                }

                for (int d = 0; d < 4; d++)
                {
                    int n = _neighbour[(c * 4) + d];
                    if (n == NoNeighbour || _visit[n] == visit)
                    {
                        continue;
                    }

                    int nx = cx + StepX[d] - bx, nz = cz + StepZ[d] - bz;
                    if (Math.Abs(nx) <= range && Math.Abs(nz) <= range && tail < _cellQueue.Length)
                    {
                        _visit[n] = visit;
                        _cellQueue[tail++] = n;
                    }
                }
            }
        }
    }

    /// <summary>
    /// True when the cell at (x, z) cells from an edge cell comes closer than the reach to one of that
    /// cell's open sides (the bits of <paramref name="missing"/>), measured between the cell's square and the side.
    /// </summary>
    private static bool NearEdge(int x, int z, int missing, float reachSquared)
    {
        for (int d = 0; d < 4; d++)
        {
            if ((missing & (1 << d)) == 0)
            {
                continue;
            }

            // The side as a segment in the edge cell's units: x from x0 to x1, z from z0 to z1.
            int x0 = d == 2 ? 1 : 0, x1 = d == 0 ? 0 : 1;
            int z0 = d == 1 ? 1 : 0, z1 = d == 3 ? 0 : 1;
            int gapX = Math.Max(0, Math.Max(x0 - (x + 1), x - x1));
            int gapZ = Math.Max(0, Math.Max(z0 - (z + 1), z - z1));
            if ((gapX * gapX) + (gapZ * gapZ) < reachSquared)
            {
                return true;
            }
        }

        return false;
    }
}
