/*
 * Turns the cells of each tile into flat rectangular regions and joins the regions into a graph.
 * BuildTile kills a tile's old regions and grows new ones; both steps put the affected region ids
 * on a shared relink list. Relink (the whole mesh) or RelinkChanged (that list) must run
 * afterwards, because until then links may still name dead regions and new regions have none.
 * Links are only appended to one array, where each region owns a contiguous slice, so slices left
 * behind pile up until PackLinks compacts them. Both relink methods finish by flood-filling the
 * links to number the islands.
 */
using System.Numerics;

namespace Tunnelgeist.Engine.Navigation;

/// <summary>Regions: the greedy rectangles of each tile, their portals and their islands.</summary>
internal sealed partial class NavMesh
{
    /// <summary>Merges the walkable, unblocked cells of one tile into rectangles, replacing the tile's old regions.</summary>
    public void BuildTile(int tile)
    {
        // Tiles are numbered row by row along X: with TilesX = 4 and TileSize = 32, tile 6 is
        // column 2, row 1, and starts at cell (64, 32).
        int tx = tile % TilesX;
        int tz = tile / TilesX;
        int x0 = tx * TileSize, z0 = tz * TileSize;
        // The last tile of a row or column may be cut short by the grid: with Width = 70, the tile
        // starting at 64 covers only cells 64 to 69.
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
                        // Many cells share one region, so the first one met kills it and the
                        // others only drop their id.
                        if (_regions[r].Alive)
                        {
                            KillRegion(r);
                        }

                        _cells[i].Region = -1;
                    }
                }
            }
        }

        // Growing waits until the whole tile is cleared, because Fits rejects any cell that still
        // carries a region id.
        for (int z = z0; z < z1; z++)
        {
            for (int x = x0; x < x1; x++)
            {
                int c = x + (z * Width);
                int end = _columnStart[c] + _columnCount[c];
                for (int i = _columnStart[c]; i < end; i++)
                {
                    // Cells claimed by an earlier rectangle are skipped here. As the scan runs by
                    // rising Z, then X, each seed is the low corner of its rectangle and growth
                    // only has to go towards +X and +Z.
                    if (_cells[i].Region < 0 && _cells[i].Open && !_cells[i].Blocked)
                    {
                        GrowRegion(i, x, z, x1, z1, tile);
                    }
                }
            }
        }
    }

    /// <summary>
    /// Tries both growth orders from the same seed and keeps the larger rectangle. Neither trial
    /// marks cells, so the second sees the same free cells as the first; ids are written only once
    /// the winner is known.
    /// </summary>
    private void GrowRegion(int seed, int x, int z, int xEnd, int zEnd, int tile)
    {
        float seedX = OriginX + ((x + 0.5f) * CellSize);
        float seedZ = OriginZ + ((z + 0.5f) * CellSize);
        var plane = (Y: _cells[seed].Surface, Sx: _cells[seed].SlopeX, Sz: _cells[seed].SlopeZ, X: seedX, Z: seedZ);
        Grow(seed, x, z, xEnd, zEnd, plane, acrossFirst: true, _rectangle, out int w1, out int h1);
        Grow(seed, x, z, xEnd, zEnd, plane, acrossFirst: false, _other, out int w2, out int h2);
        var cells = _rectangle;
        int w = w1, h = h1;
        // If the seed row is 6 cells wide but only its first 2 columns go 8 deep, growing across
        // first gives 6 × 1 = 6 and growing in depth first gives 2 × 8 = 16, so the second wins. A
        // tie keeps the first.
        if (w2 * h2 > w1 * h1)
        {
            cells = _other;
            w = w2;
            h = h2;
        }

        int id = NewRegion();
        // The reference is taken after NewRegion, which may replace the array; one taken earlier
        // would write into the old copy.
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
        // On a plane the extremes over a rectangle lie at its corners, so four samples bound the
        // whole region.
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
        // Rows are stored TileSize apart whatever the final width, so cell (i, j) of the rectangle
        // is at j * t + i. The tile limits keep both indices below TileSize.
        int t = TileSize;
        cells[0] = seed;
        width = 1;
        depth = 1;
        if (acrossFirst)
        {
            while (x + width < xEnd)
            {
                // Offsets into the neighbour table follow StepX and StepZ: 2 is the cell towards
                // +X, 1 the cell towards +Z.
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
                    // Each new cell must be reached from the row before it and also from the cell
                    // beside it in its own row. Where levels stack, this stops a row from mixing
                    // cells of different levels.
                    fits = Fits(n, x + i, z + depth, plane) && (i == 0 || _neighbour[(cells[(depth * t) + i - 1] * 4) + 2] == n);
                    // A row that fails leaves entries behind, but depth is not raised, so they lie
                    // outside the reported rectangle and are not read as part of it.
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
                    // The same double check turned round: reached from the column before it and
                    // from the cell before it in the new column.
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
        // The missing-neighbour test comes first because its value, −1, is no valid index into the
        // cells.
        if (cell == NoNeighbour || _cells[cell].Region >= 0 || !_cells[cell].Open || _cells[cell].Blocked)
        {
            return false;
        }

        float cx = OriginX + ((x + 0.5f) * CellSize);
        float cz = OriginZ + ((z + 0.5f) * CellSize);
        // Heights are compared with the seed's plane, not with the previous cell, so small errors
        // cannot add up along a rectangle. With a slope of 0.5 and cells of 0.2, a cell three
        // steps towards +X is expected 0.3 above the seed.
        float expected = plane.Y + (plane.Sx * (cx - plane.X)) + (plane.Sz * (cz - plane.Z));
        return MathF.Abs(_cells[cell].Surface - expected) <= _heightTolerance
            && MathF.Abs(_cells[cell].SlopeX - plane.Sx) <= SlopeTolerance
            && MathF.Abs(_cells[cell].SlopeZ - plane.Sz) <= SlopeTolerance;
    }

    /// <summary>
    /// Takes a freed slot if there is one, otherwise a new one at the end, and queues the region as
    /// fresh so that RelinkChanged also visits its neighbours.
    /// </summary>
    private int NewRegion()
    {
        int id;
        if (_freeCount > 0)
        {
            id = _freeRegions[--_freeCount];
        }
        else
        {
            // These arrays are indexed by region id or hold at most one entry per region, so they
            // must grow together. New marks start at 0, which the relink stamp, counting up from
            // 1, does not match.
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
        // The generation rises on both creation and death, so a reused slot can be told from its
        // former region.
        r.Generation++;
        r.LinkCount = 0;
        AliveRegions++;
        MarkForRelink(id, fresh: true);
        return id;
    }

    /// <summary>
    /// Queues the regions this one links to, since their portals into it are about to go stale.
    /// That must happen before LinkCount is zeroed, as the loop needs the slice.
    /// </summary>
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
        // Raising the stamp voids every mark at once, without clearing the array.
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
        // The list can grow while it is walked: fresh regions append their neighbours. Those are
        // not fresh themselves, so the spread stops after one step.
        for (int k = 0; k < _relinkCount; k++)
        {
            int r = _relink[k];
            // A region may be queued and then killed by a later rebuild; its links were already
            // taken off the live count.
            if (!_regions[r].Alive)
            {
                continue;
            }

            // The old count is subtracted before LinkRegion overwrites it.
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
        // With 1000 live links, packing starts once the list passes 6096 entries.
        if (LinkCount > (2 * _liveLinks) + 4096)
        {
            PackLinks();
        }

        LabelIslands();
    }

    /// <summary>
    /// Queues a region at most once per round, which keeps the list within its array. A repeated
    /// mark can only add freshness: a slot queued as a neighbour, then killed and reused, becomes
    /// fresh.
    /// </summary>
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

            // The copy goes to a second array because slices need not lie in region order; packing
            // in place could overwrite a slice not yet moved. Link indices held from before are
            // invalid afterwards.
            Array.Copy(_links, region.LinkStart, _spareLinks, count, region.LinkCount);
            region.LinkStart = count;
            count += region.LinkCount;
        }

        (_links, _spareLinks) = (_spareLinks, _links);
        LinkCount = count;
        _liveLinks = count;
    }

    /// <summary>
    /// Walks the border cells of one side and makes one portal from each unbroken run facing the
    /// same region.
    /// </summary>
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
        // The extra step at k = length sees no neighbour and so closes the last run. For
        // neighbours 7, 7, none, 9, 9 the portals are 7 over 0 to 2 and 9 over 3 to 5.
        for (int k = 0; k <= length; k++)
        {
            int neighbour = -1;
            if (k < length)
            {
                int x = alongZ ? fixedCell : region.X0 + k;
                int z = alongZ ? region.Z0 + k : fixedCell;
                int cell = CellOfRegion(x + (z * Width), r);
                int n = cell < 0 ? NoNeighbour : _neighbour[(cell * 4) + side];
                // A neighbouring cell that belongs to no region also gives −1, and so ends a run
                // like a wall does.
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
            // The end of the run is exclusive, so it falls on the far edge of the last cell: 0 to
            // 2 with cells of 0.2 spans 0.4.
            float za = region.MinZ + (from * CellSize), zb = region.MinZ + (to * CellSize);
            // The two planes may differ in height at the border, so each end is set halfway
            // between them.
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
        // The high end has the larger coordinate along the edge, which is on the right only when
        // leaving towards +X or −Z.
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
            // A region is labelled when queued, not when taken out, so one reached through several
            // portals enters once and the queue never needs more than one entry per region.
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
        // Starting below zero lets even a portal of zero length be chosen. Squared lengths order
        // the same as lengths, and on a tie the earlier link stays.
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
}
