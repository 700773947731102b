using System.Numerics;

namespace Tunnelgeist.Engine.Navigation;

/// <summary>Carving cells out under obstacles, and finding, walking and moving across the mesh.</summary>
internal sealed partial class NavMesh
{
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

    /// <summary>True when the cell belongs to a region: walkable, not eroded, not carved.</summary>
    public bool IsOpen(int cell) => (uint)cell < (uint)CellCount && _cells[cell].Region >= 0;

    public bool ColumnOf(float x, float z, out int cx, out int cz)
    {
        cx = (int)MathF.Floor((x - OriginX) / CellSize);
        cz = (int)MathF.Floor((z - OriginZ) / CellSize);
        return (uint)cx < (uint)Width && (uint)cz < (uint)Depth;
    }

    /// <summary>The cell of <paramref name="column"/> that belongs to region <paramref name="r"/>, or −1.</summary>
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
    /// the motion across that edge is dropped and the rest slides along it. The point ends on the surface.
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
