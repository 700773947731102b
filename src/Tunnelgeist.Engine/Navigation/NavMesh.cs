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
internal sealed class NavMesh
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

    // ---- Regions --------------------------------------------------------------------------------

    /// <summary>Merges the walkable, unblocked cells of one tile into rectangles, replacing the tile's old regions.</summary>
    public void BuildTile(int tile)
    {
        int tx = tile % TilesX;
        int tz = tile / TilesX;
        int x0 = tx * TileSize, z0 = tz * TileSize;
        int x1 = Math.Min(Width, x0 + TileSize), z1 = Math.Min(Depth, z0 + TileSize);
        for (int z = z0; z < z1; z++)
        {
            for (int x = x0; x < x1; x++)
            {
                int c = x + (z * Width);
                int end = _columnStart[c] + _columnCount[c];
                for (int i = _columnStart[c]; i < end; i++)
                {
                    int r = _cells[i].Region;
                    if (r >= 0)
                    {
                        if (_regions[r].Alive)
                        {
                            KillRegion(r);
                        }

                        _cells[i].Region = -1;
                    }
                }
            }
        }

        for (int z = z0; z < z1; z++)
        {
            for (int x = x0; x < x1; x++)
            {
                int c = x + (z * Width);
                int end = _columnStart[c] + _columnCount[c];
                for (int i = _columnStart[c]; i < end; i++)
                {
                    if (_cells[i].Region < 0 && _cells[i].Open && !_cells[i].Blocked)
                    {
                        GrowRegion(i, x, z, x1, z1, tile);
                    }
                }
            }
        }
    }

    private void GrowRegion(int seed, int x, int z, int xEnd, int zEnd, int tile)
    {
        float seedX = OriginX + ((x + 0.5f) * CellSize);
        float seedZ = OriginZ + ((z + 0.5f) * CellSize);
        var plane = (Y: _cells[seed].Surface, Sx: _cells[seed].SlopeX, Sz: _cells[seed].SlopeZ, X: seedX, Z: seedZ);
        Grow(seed, x, z, xEnd, zEnd, plane, acrossFirst: true, _rectangle, out int w1, out int h1);
        Grow(seed, x, z, xEnd, zEnd, plane, acrossFirst: false, _other, out int w2, out int h2);
        var cells = _rectangle;
        int w = w1, h = h1;
        if (w2 * h2 > w1 * h1)
        {
            cells = _other;
            w = w2;
            h = h2;
        }

        int id = NewRegion();
        ref var r = ref _regions[id];
        r.X0 = x;
        r.Z0 = z;
        r.Width = w;
        r.Depth = h;
        r.Tile = tile;
        r.Y0 = plane.Y;
        r.SlopeX = plane.Sx;
        r.SlopeZ = plane.Sz;
        r.SeedX = seedX;
        r.SeedZ = seedZ;
        r.MinX = OriginX + (x * CellSize);
        r.MinZ = OriginZ + (z * CellSize);
        r.MaxX = r.MinX + (w * CellSize);
        r.MaxZ = r.MinZ + (h * CellSize);
        float a = r.HeightAt(r.MinX, r.MinZ), b = r.HeightAt(r.MaxX, r.MinZ), c = r.HeightAt(r.MinX, r.MaxZ), d = r.HeightAt(r.MaxX, r.MaxZ);
        r.MinY = MathF.Min(MathF.Min(a, b), MathF.Min(c, d));
        r.MaxY = MathF.Max(MathF.Max(a, b), MathF.Max(c, d));
        r.Island = -1;
        r.LinkCount = 0;
        for (int j = 0; j < h; j++)
        {
            for (int i = 0; i < w; i++)
            {
                _cells[cells[(j * TileSize) + i]].Region = id;
            }
        }
    }

    /// <summary>
    /// Grows a rectangle from a seed: first along one axis as far as the cells allow, then row by row
    /// along the other. Every cell must be free, on the seed's plane and joined to the cells before it.
    /// </summary>
    private void Grow(int seed, int x, int z, int xEnd, int zEnd, (float Y, float Sx, float Sz, float X, float Z) plane, bool acrossFirst, int[] cells, out int width, out int depth)
    {
        int t = TileSize;
        cells[0] = seed;
        width = 1;
        depth = 1;
        if (acrossFirst)
        {
            while (x + width < xEnd)
            {
                int n = _neighbour[(cells[width - 1] * 4) + 2];
                if (!Fits(n, x + width, z, plane))
                {
                    break;
                }

                cells[width++] = n;
            }

            while (z + depth < zEnd)
            {
                bool fits = true;
                for (int i = 0; i < width && fits; i++)
                {
                    int n = _neighbour[(cells[((depth - 1) * t) + i] * 4) + 1];
                    fits = Fits(n, x + i, z + depth, plane) && (i == 0 || _neighbour[(cells[(depth * t) + i - 1] * 4) + 2] == n);
                    cells[(depth * t) + i] = n;
                }

                if (!fits)
                {
                    break;
                }

                depth++;
            }
        }
        else
        {
            while (z + depth < zEnd)
            {
                int n = _neighbour[(cells[(depth - 1) * t] * 4) + 1];
                if (!Fits(n, x, z + depth, plane))
                {
                    break;
                }

                cells[depth * t] = n;
                depth++;
            }

            while (x + width < xEnd)
            {
                bool fits = true;
                for (int j = 0; j < depth && fits; j++)
                {
                    int n = _neighbour[(cells[(j * t) + width - 1] * 4) + 2];
                    fits = Fits(n, x + width, z + j, plane) && (j == 0 || _neighbour[(cells[((j - 1) * t) + width] * 4) + 1] == n);
                    cells[(j * t) + width] = n;
                }

                if (!fits)
                {
                    break;
                }

                width++;
            }
        }
    }

    private bool Fits(int cell, int x, int z, (float Y, float Sx, float Sz, float X, float Z) plane)
    {
        if (cell == NoNeighbour || _cells[cell].Region >= 0 || !_cells[cell].Open || _cells[cell].Blocked)
        {
            return false;
        }

        float cx = OriginX + ((x + 0.5f) * CellSize);
        float cz = OriginZ + ((z + 0.5f) * CellSize);
        float expected = plane.Y + (plane.Sx * (cx - plane.X)) + (plane.Sz * (cz - plane.Z));
        return MathF.Abs(_cells[cell].Surface - expected) <= _heightTolerance
            && MathF.Abs(_cells[cell].SlopeX - plane.Sx) <= SlopeTolerance
            && MathF.Abs(_cells[cell].SlopeZ - plane.Sz) <= SlopeTolerance;
    }

    private int NewRegion()
    {
        int id;
        if (_freeCount > 0)
        {
            id = _freeRegions[--_freeCount];
        }
        else
        {
            if (RegionSlots == _regions.Length)
            {
                Array.Resize(ref _regions, _regions.Length * 2);
                Array.Resize(ref _freeRegions, _regions.Length);
                Array.Resize(ref _stamp, _regions.Length);
                Array.Resize(ref _queue, _regions.Length);
                Array.Resize(ref _relink, _regions.Length);
                Array.Resize(ref _relinkMark, _regions.Length);
                Array.Resize(ref _fresh, _regions.Length);
            }

            id = RegionSlots++;
        }

        ref var r = ref _regions[id];
        r.Alive = true;
        r.Generation++;
        r.LinkCount = 0;
        AliveRegions++;
        MarkForRelink(id, fresh: true);
        return id;
    }

    private void KillRegion(int id)
    {
        ref var r = ref _regions[id];
        for (int l = r.LinkStart; l < r.LinkStart + r.LinkCount; l++)
        {
            MarkForRelink(_links[l].Neighbour, fresh: false);
        }

        _liveLinks -= r.LinkCount;
        r.Alive = false;
        r.Generation++;
        r.LinkCount = 0;
        AliveRegions--;
        _freeRegions[_freeCount++] = id;
    }

    /// <summary>Finds every region's portals again and labels the islands.</summary>
    public void Relink()
    {
        LinkCount = 0;
        for (int r = 0; r < RegionSlots; r++)
        {
            if (_regions[r].Alive)
            {
                LinkRegion(r);
            }
        }

        _liveLinks = LinkCount;
        _relinkCount = 0;
        _relinkStamp++;

        // Room for carving to append links for a good while before they are packed again.
        int room = (LinkCount * 2) + 4096;
        if (_links.Length < room)
        {
            Array.Resize(ref _links, room);
        }

        if (_spareLinks.Length < _links.Length)
        {
            _spareLinks = new NavLink[_links.Length];
        }

        LabelIslands();
    }

    /// <summary>
    /// Finds the portals again of the regions that tile rebuilds made, and of their neighbours (those
    /// that met a region now gone, and those that a new region meets), then labels the islands.
    /// </summary>
    public void RelinkChanged()
    {
        for (int k = 0; k < _relinkCount; k++)
        {
            int r = _relink[k];
            if (!_regions[r].Alive)
            {
                continue;
            }

            _liveLinks -= _regions[r].LinkCount;
            int first = LinkRegion(r);
            _liveLinks += _regions[r].LinkCount;
            if (_fresh[r])
            {
                for (int l = first; l < LinkCount; l++)
                {
                    MarkForRelink(_links[l].Neighbour, fresh: false);
                }
            }
        }

        _relinkCount = 0;
        _relinkStamp++;
        if (LinkCount > (2 * _liveLinks) + 4096)
        {
            PackLinks();
        }

        LabelIslands();
    }

    private void MarkForRelink(int r, bool fresh)
    {
        if (_relinkMark[r] == _relinkStamp)
        {
            _fresh[r] |= fresh;
            return;
        }

        _relinkMark[r] = _relinkStamp;
        _fresh[r] = fresh;
        _relink[_relinkCount++] = r;
    }

    /// <summary>Appends a region's portals to the link list and returns where they start.</summary>
    private int LinkRegion(int r)
    {
        int first = LinkCount;
        _regions[r].LinkStart = first;
        for (int side = 0; side < 4; side++)
        {
            ScanSide(r, side);
        }

        _regions[r].LinkCount = LinkCount - first;
        return first;
    }

    /// <summary>Copies the live links together again, in region order, dropping those that carving left behind.</summary>
    private void PackLinks()
    {
        if (_spareLinks.Length < _links.Length)
        {
            _spareLinks = new NavLink[_links.Length];
        }

        int count = 0;
        for (int r = 0; r < RegionSlots; r++)
        {
            ref var region = ref _regions[r];
            if (!region.Alive)
            {
                continue;
            }

            Array.Copy(_links, region.LinkStart, _spareLinks, count, region.LinkCount);
            region.LinkStart = count;
            count += region.LinkCount;
        }

        (_links, _spareLinks) = (_spareLinks, _links);
        LinkCount = count;
        _liveLinks = count;
    }

    private void ScanSide(int r, int side)
    {
        ref readonly var region = ref _regions[r];
        bool alongZ = side is 0 or 2;
        int length = alongZ ? region.Depth : region.Width;
        int fixedCell = side switch
        {
            0 => region.X0,
            2 => region.X0 + region.Width - 1,
            1 => region.Z0 + region.Depth - 1,
            _ => region.Z0,
        };
        int runStart = 0;
        int runNeighbour = -1;
        for (int k = 0; k <= length; k++)
        {
            int neighbour = -1;
            if (k < length)
            {
                int x = alongZ ? fixedCell : region.X0 + k;
                int z = alongZ ? region.Z0 + k : fixedCell;
                int cell = CellOfRegion(x + (z * Width), r);
                int n = cell < 0 ? NoNeighbour : _neighbour[(cell * 4) + side];
                neighbour = n == NoNeighbour ? -1 : _cells[n].Region;
            }

            if (neighbour != runNeighbour)
            {
                if (runNeighbour >= 0)
                {
                    AddLink(r, runNeighbour, side, runStart, k);
                }

                runStart = k;
                runNeighbour = neighbour;
            }
        }
    }

    private void AddLink(int r, int neighbour, int side, int from, int to)
    {
        ref readonly var region = ref _regions[r];
        ref readonly var other = ref _regions[neighbour];
        Vector3 low, high;
        if (side is 0 or 2)
        {
            float x = side == 0 ? region.MinX : region.MaxX;
            float za = region.MinZ + (from * CellSize), zb = region.MinZ + (to * CellSize);
            low = new Vector3(x, (region.HeightAt(x, za) + other.HeightAt(x, za)) * 0.5f, za);
            high = new Vector3(x, (region.HeightAt(x, zb) + other.HeightAt(x, zb)) * 0.5f, zb);
        }
        else
        {
            float z = side == 3 ? region.MinZ : region.MaxZ;
            float xa = region.MinX + (from * CellSize), xb = region.MinX + (to * CellSize);
            low = new Vector3(xa, (region.HeightAt(xa, z) + other.HeightAt(xa, z)) * 0.5f, z);
            high = new Vector3(xb, (region.HeightAt(xb, z) + other.HeightAt(xb, z)) * 0.5f, z);
        }

        if (LinkCount == _links.Length)
        {
            Array.Resize(ref _links, _links.Length * 2);
        }

        // Walking +X the right hand points +Z; walking −X, −Z; walking +Z, −X; walking −Z, +X.
        ref var link = ref _links[LinkCount++];
        link.Neighbour = neighbour;
        bool highOnRight = side is 2 or 3;
        link.Right = highOnRight ? high : low;
        link.Left = highOnRight ? low : high;
    }

    private void LabelIslands()
    {
        for (int r = 0; r < RegionSlots; r++)
        {
            _regions[r].Island = -1;
        }

        int islands = 0;
        for (int r = 0; r < RegionSlots; r++)
        {
            if (!_regions[r].Alive || _regions[r].Island >= 0)
            {
                continue;
            }

            int head = 0, tail = 0;
            _queue[tail++] = r;
            _regions[r].Island = islands;
            while (head < tail)
            {
                ref readonly var current = ref _regions[_queue[head++]];
                for (int l = current.LinkStart; l < current.LinkStart + current.LinkCount; l++)
                {
                    int n = _links[l].Neighbour;
                    if (_regions[n].Island < 0)
                    {
                        _regions[n].Island = islands;
                        _queue[tail++] = n;
                    }
                }
            }

            islands++;
        }

        IslandCount = islands;
    }

    /// <summary>The widest portal from one region into another, or −1 when they do not meet.</summary>
    public int FindLink(int from, int to)
    {
        ref readonly var region = ref _regions[from];
        int best = -1;
        float bestWidth = -1f;
        for (int l = region.LinkStart; l < region.LinkStart + region.LinkCount; l++)
        {
            if (_links[l].Neighbour != to)
            {
                continue;
            }

            float width = Vector3.DistanceSquared(_links[l].Left, _links[l].Right);
            if (width > bestWidth)
            {
                best = l;
                bestWidth = width;
            }
        }

        return best;
    }

    // ---- Carving --------------------------------------------------------------------------------

    /// <summary>The tiles that a box (in the world, x and z) overlaps, clamped to the grid.</summary>
    public bool TileRange(float minX, float minZ, float maxX, float maxZ, out int tx0, out int tz0, out int tx1, out int tz1)
    {
        float tileWorld = TileSize * CellSize;
        tx0 = Math.Max(0, (int)MathF.Floor((minX - OriginX) / tileWorld));
        tz0 = Math.Max(0, (int)MathF.Floor((minZ - OriginZ) / tileWorld));
        tx1 = Math.Min(TilesX - 1, (int)MathF.Floor((maxX - OriginX) / tileWorld));
        tz1 = Math.Min(TilesZ - 1, (int)MathF.Floor((maxZ - OriginZ) / tileWorld));
        return tx0 <= tx1 && tz0 <= tz1;
    }

    public void UnblockTile(int tile)
    {
        TileCells(tile, out int x0, out int z0, out int x1, out int z1);
        for (int z = z0; z < z1; z++)
        {
            for (int x = x0; x < x1; x++)
            {
                int c = x + (z * Width);
                int end = _columnStart[c] + _columnCount[c];
                for (int i = _columnStart[c]; i < end; i++)
                {
                    _cells[i].Blocked = false;
                }
            }
        }
    }

    /// <summary>Blocks the cells of a tile whose middle lies in the carved footprint and whose head room meets the box.</summary>
    public void BlockInTile(int tile, in CarveShape shape)
    {
        TileCells(tile, out int x0, out int z0, out int x1, out int z1);
        x0 = Math.Max(x0, (int)MathF.Floor((shape.MinX - OriginX) / CellSize));
        z0 = Math.Max(z0, (int)MathF.Floor((shape.MinZ - OriginZ) / CellSize));
        x1 = Math.Min(x1, (int)MathF.Floor((shape.MaxX - OriginX) / CellSize) + 1);
        z1 = Math.Min(z1, (int)MathF.Floor((shape.MaxZ - OriginZ) / CellSize) + 1);
        for (int z = z0; z < z1; z++)
        {
            float cz = OriginZ + ((z + 0.5f) * CellSize);
            for (int x = x0; x < x1; x++)
            {
                float cx = OriginX + ((x + 0.5f) * CellSize);
                int c = x + (z * Width);
                int end = _columnStart[c] + _columnCount[c];
                for (int i = _columnStart[c]; i < end; i++)
                {
                    float floor = _cells[i].Surface;
                    if (floor + AgentHeight < shape.MinY || floor > shape.MaxY)
                    {
                        continue;
                    }

                    float y = Math.Clamp(floor + (AgentHeight * 0.5f), shape.MinY, shape.MaxY);
                    if (shape.Covers(new Vector3(cx, y, cz)))
                    {
                        _cells[i].Blocked = true;
                    }
                }
            }
        }
    }

    private void TileCells(int tile, out int x0, out int z0, out int x1, out int z1)
    {
        int tx = tile % TilesX;
        int tz = tile / TilesX;
        x0 = tx * TileSize;
        z0 = tz * TileSize;
        x1 = Math.Min(Width, x0 + TileSize);
        z1 = Math.Min(Depth, z0 + TileSize);
    }

    // ---- Queries --------------------------------------------------------------------------------

    public int RegionOf(int cell) => _cells[cell].Region;

    public int Neighbour(int cell, int side) => _neighbour[(cell * 4) + side];

    /// <summary>True when the cell belongs to a region: walkable, not eroded, not carved.</summary>
    public bool IsOpen(int cell) => (uint)cell < (uint)CellCount && _cells[cell].Region >= 0;

    public bool ColumnOf(float x, float z, out int cx, out int cz)
    {
        cx = (int)MathF.Floor((x - OriginX) / CellSize);
        cz = (int)MathF.Floor((z - OriginZ) / CellSize);
        return (uint)cx < (uint)Width && (uint)cz < (uint)Depth;
    }

    /// <summary>The cell of the column under (x, z) that belongs to region <paramref name="r"/>, or −1.</summary>
    public int CellOfRegion(int column, int r)
    {
        int end = _columnStart[column] + _columnCount[column];
        for (int i = _columnStart[column]; i < end; i++)
        {
            if (_cells[i].Region == r)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// The open cell under or around the height of <paramref name="p"/>: the highest surface no more than
    /// <paramref name="above"/> over the point and no more than <paramref name="below"/> under it; −1 when none.
    /// </summary>
    public int Locate(Vector3 p, float above, float below)
    {
        if (IsEmpty || !ColumnOf(p.X, p.Z, out int cx, out int cz))
        {
            return -1;
        }

        int c = cx + (cz * Width);
        int best = -1;
        float bestY = float.MinValue;
        int end = _columnStart[c] + _columnCount[c];
        for (int i = _columnStart[c]; i < end; i++)
        {
            int r = _cells[i].Region;
            if (r < 0)
            {
                continue;
            }

            float y = _regions[r].HeightAt(p.X, p.Z);
            if (y <= p.Y + above && y >= p.Y - below && y > bestY)
            {
                best = i;
                bestY = y;
            }
        }

        return best;
    }

    /// <summary>
    /// The point of the mesh nearest to <paramref name="p"/>, among regions whose nearest point lies within
    /// <paramref name="horizontal"/> across, <paramref name="above"/> over and <paramref name="below"/> under
    /// the point and <paramref name="maxDistance"/> away; only regions of <paramref name="island"/> when it
    /// is not negative. Returns the region, or −1.
    /// </summary>
    public int Nearest(Vector3 p, float horizontal, float above, float below, float maxDistance, int island, out Vector3 point)
    {
        point = p;
        if (IsEmpty)
        {
            return -1;
        }

        int best = -1;
        float bestDistance = float.MaxValue;
        float cells = horizontal / CellSize;
        if (cells * cells * 4f > AliveRegions * 2f)
        {
            for (int r = 0; r < RegionSlots; r++)
            {
                Consider(r, p, horizontal, above, below, maxDistance, island, ref best, ref bestDistance, ref point);
            }

            return best;
        }

        _stampGeneration++;
        if (_stampGeneration == int.MaxValue)
        {
            Array.Clear(_stamp);
            _stampGeneration = 1;
        }

        int x0 = Math.Max(0, (int)MathF.Floor((p.X - horizontal - OriginX) / CellSize));
        int z0 = Math.Max(0, (int)MathF.Floor((p.Z - horizontal - OriginZ) / CellSize));
        int x1 = Math.Min(Width - 1, (int)MathF.Floor((p.X + horizontal - OriginX) / CellSize));
        int z1 = Math.Min(Depth - 1, (int)MathF.Floor((p.Z + horizontal - OriginZ) / CellSize));
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int c = x + (z * Width);
                int end = _columnStart[c] + _columnCount[c];
                for (int i = _columnStart[c]; i < end; i++)
                {
                    int r = _cells[i].Region;
                    if (r < 0 || _stamp[r] == _stampGeneration)
                    {
                        continue;
                    }

                    _stamp[r] = _stampGeneration;
                    Consider(r, p, horizontal, above, below, maxDistance, island, ref best, ref bestDistance, ref point);
                }
            }
        }

        return best;
    }

    private void Consider(int r, Vector3 p, float horizontal, float above, float below, float maxDistance, int island, ref int best, ref float bestDistance, ref Vector3 point)
    {
        ref readonly var region = ref _regions[r];
        if (!region.Alive || (island >= 0 && region.Island != island))
        {
            return;
        }

        var q = region.Closest(p, Inset);
        float dx = q.X - p.X, dz = q.Z - p.Z;
        if ((dx * dx) + (dz * dz) > horizontal * horizontal || q.Y > p.Y + above || q.Y < p.Y - below)
        {
            return;
        }

        float d = Vector3.Distance(p, q);
        if (d <= maxDistance && d < bestDistance)
        {
            best = r;
            bestDistance = d;
            point = q;
        }
    }

    /// <summary>The cell of region <paramref name="r"/> under a point that lies in it.</summary>
    public int CellAt(int r, Vector3 p)
    {
        ColumnOf(p.X, p.Z, out int cx, out int cz);
        ref readonly var region = ref _regions[r];
        cx = Math.Clamp(cx, region.X0, region.X0 + region.Width - 1);
        cz = Math.Clamp(cz, region.Z0, region.Z0 + region.Depth - 1);
        return CellOfRegion(cx + (cz * Width), r);
    }

    /// <summary>
    /// Walks the straight line from <paramref name="p"/> (in <paramref name="cell"/>) to <paramref name="q"/>
    /// across the cells of the mesh. Returns the cell the line ends in, or −1 where it leaves the walkable
    /// ground or ends on another level than <paramref name="q"/>. Each region entered is handed to
    /// <paramref name="trail"/> when one is given.
    /// </summary>
    public int Raycast(int cell, Vector3 p, Vector3 q, RegionTrail? trail)
    {
        int column = _cells[cell].Column;
        int cx = column % Width;
        int cz = column / Width;
        float dx = q.X - p.X, dz = q.Z - p.Z;
        int limit = 8 + ((int)((MathF.Abs(dx) + MathF.Abs(dz)) / CellSize) * 2);
        float touch = CellSize * 1e-3f;

        // Crossings closer to the end than this count as the end: corners sit on cell corners.
        float end = 1f - (touch / MathF.Max(MathF.Sqrt((dx * dx) + (dz * dz)), touch));
        for (int step = 0; step < limit; step++)
        {
            float x0 = OriginX + (cx * CellSize), z0 = OriginZ + (cz * CellSize);
            float tx = dx > 0f ? (x0 + CellSize - p.X) / dx : dx < 0f ? (x0 - p.X) / dx : float.MaxValue;
            float tz = dz > 0f ? (z0 + CellSize - p.Z) / dz : dz < 0f ? (z0 - p.Z) / dz : float.MaxValue;
            if (tx >= end && tz >= end)
            {
                float y = _regions[_cells[cell].Region].HeightAt(q.X, q.Z);
                return MathF.Abs(y - q.Y) <= MaxStep + CellHeight ? cell : -1;
            }

            bool acrossX = tx <= tz;
            float t = acrossX ? tx : tz;
            int side = acrossX ? (dx > 0f ? 2 : 0) : (dz > 0f ? 1 : 3);
            int next = Step(cell, side);
            int otherSide = -1;
            if (next < 0)
            {
                // A line that runs along (or through the corner of) the cell's other edge may pass on
                // the far side of that edge instead.
                float along = acrossX ? p.Z + (dz * t) : p.X + (dx * t);
                float low = acrossX ? z0 : x0;
                otherSide = along - low <= touch ? (acrossX ? 3 : 0) : low + CellSize - along <= touch ? (acrossX ? 1 : 2) : -1;
                next = otherSide < 0 ? -1 : Step(Step(cell, otherSide), side);
            }

            if (next < 0)
            {
                return -1;
            }

            if (otherSide >= 0)
            {
                cx += StepX[otherSide];
                cz += StepZ[otherSide];
                trail?.Add(_cells[Step(cell, otherSide)].Region);
            }

            cx += StepX[side];
            cz += StepZ[side];
            cell = next;
            trail?.Add(_cells[cell].Region);
        }

        return -1;
    }

    private int Step(int cell, int side)
    {
        if (cell < 0)
        {
            return -1;
        }

        int n = _neighbour[(cell * 4) + side];
        return n != NoNeighbour && _cells[n].Region >= 0 ? n : -1;
    }

    /// <summary>
    /// Moves a point across the mesh from its cell by (dx, dz), cell by cell; where the next cell is closed
    /// the motion across that edge is dropped and the rest slides along it. Returns the new height.
    /// </summary>
    public void MoveAlong(ref Vector3 position, ref int cell, float dx, float dz)
    {
        int column = _cells[cell].Column;
        int cx = column % Width;
        int cz = column / Width;
        float px = position.X, pz = position.Z;
        float margin = CellSize * 1e-3f;
        for (int step = 0; step < 64; step++)
        {
            if (MathF.Abs(dx) < 1e-9f && MathF.Abs(dz) < 1e-9f)
            {
                break;
            }

            float x0 = OriginX + (cx * CellSize), z0 = OriginZ + (cz * CellSize);
            float x1 = x0 + CellSize, z1 = z0 + CellSize;
            float tx = dx > 0f ? (x1 - px) / dx : dx < 0f ? (x0 - px) / dx : float.MaxValue;
            float tz = dz > 0f ? (z1 - pz) / dz : dz < 0f ? (z0 - pz) / dz : float.MaxValue;
            if (tx >= 1f && tz >= 1f)
            {
                px += dx;
                pz += dz;
                break;
            }

            bool acrossX = tx <= tz;
            float t = Math.Max(0f, acrossX ? tx : tz);
            px += dx * t;
            pz += dz * t;
            dx *= 1f - t;
            dz *= 1f - t;
            int side = acrossX ? (dx > 0f ? 2 : 0) : (dz > 0f ? 1 : 3);
            int next = _neighbour[(cell * 4) + side];
            if (next != NoNeighbour && _cells[next].Region >= 0)
            {
                cell = next;
                cx += StepX[side];
                cz += StepZ[side];
            }
            else if (acrossX)
            {
                dx = 0f;
                px = Math.Clamp(px, x0 + margin, x1 - margin);
            }
            else
            {
                dz = 0f;
                pz = Math.Clamp(pz, z0 + margin, z1 - margin);
            }
        }

        position = new Vector3(px, _regions[_cells[cell].Region].HeightAt(px, pz), pz);
    }
}

/// <summary>The open space above one walkable span: where it stands, its head room, its surface and its place in the mesh.</summary>
internal struct NavCell
{
    /// <summary>The floor, in cell heights.</summary>
    public int Y;

    /// <summary>The head room above the floor, in cell heights.</summary>
    public int Clearance;

    /// <summary>The column (x + z × width).</summary>
    public int Column;

    /// <summary>The region it belongs to, or −1 when it is eroded, carved or not yet merged.</summary>
    public int Region;

    public float Surface;
    public float SlopeX;
    public float SlopeZ;

    /// <summary>Far enough from every edge for the agent (after erosion).</summary>
    public bool Open;

    /// <summary>Carved away by an obstacle.</summary>
    public bool Blocked;
}

/// <summary>The regions a walk across the mesh passes through, in order, each once in a row.</summary>
internal sealed class RegionTrail
{
    private int[] _regions = new int[64];

    public int Count { get; private set; }

    public int this[int index] => _regions[index];

    public void Clear() => Count = 0;

    public void Reserve(int count)
    {
        if (_regions.Length < count)
        {
            Array.Resize(ref _regions, count);
        }
    }

    /// <summary>Adds a region; coming back to one already passed cuts the loop out.</summary>
    public void Add(int region)
    {
        if (Count > 0 && _regions[Count - 1] == region)
        {
            return;
        }

        for (int i = Count - 2; i >= 0; i--)
        {
            if (_regions[i] == region)
            {
                Count = i + 1;
                return;
            }
        }

        if (Count == _regions.Length)
        {
            Array.Resize(ref _regions, Count * 2);
        }

        _regions[Count++] = region;
    }
}

/// <summary>
/// The footprint an obstacle cuts out of the mesh: its box in its own space widened by the agent's
/// radius across, the box's height range in the world, and the world rectangle around it all.
/// </summary>
internal struct CarveShape
{
    public Matrix4x4 WorldToLocal;
    public Vector3 LocalCenter;
    public float HalfX;
    public float HalfZ;
    public float MinX;
    public float MinZ;
    public float MaxX;
    public float MaxZ;
    public float MinY;
    public float MaxY;
    public Vector3 WorldCenter;
    public Quaternion Rotation;
    public float Reach;

    public readonly bool Covers(Vector3 world)
    {
        var local = Vector3.Transform(world, WorldToLocal) - LocalCenter;
        return MathF.Abs(local.X) <= HalfX && MathF.Abs(local.Z) <= HalfZ;
    }
}
