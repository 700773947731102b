using System.Numerics;

namespace Tunnelgeist.Engine.Navigation;

/// <summary>
/// One convex piece of the mesh: a rectangle of cells on one surface, with the plane that gives its
/// height, the island (connected part of the mesh) it belongs to and its portals to its neighbours.
/// </summary>
internal struct NavRegion
{
    public int X0;
    public int Z0;
    public int Width;
    public int Depth;
    public int Tile;
    public float Y0;
    public float SlopeX;
    public float SlopeZ;
    public float SeedX;
    public float SeedZ;
    public float MinX;
    public float MinZ;
    public float MaxX;
    public float MaxZ;
    public float MinY;
    public float MaxY;
    public int Generation;
    public int Island;
    public int LinkStart;
    public int LinkCount;
    public bool Alive;

    public readonly float HeightAt(float x, float z) => Y0 + (SlopeX * (x - SeedX)) + (SlopeZ * (z - SeedZ));

    /// <summary>The point of the region straight under or beside <paramref name="p"/>, kept a hair inside its edges.</summary>
    public readonly Vector3 Closest(Vector3 p, float inset)
    {
        float x = Math.Clamp(p.X, MinX + inset, MaxX - inset);
        float z = Math.Clamp(p.Z, MinZ + inset, MaxZ - inset);
        return new Vector3(x, HeightAt(x, z), z);
    }

    public readonly Vector3 Normal => Vector3.Normalize(new Vector3(-SlopeX, 1f, -SlopeZ));
}

/// <summary>
/// A portal from one region into a neighbour: the shared stretch of their edges, with its ends named
/// as they lie for someone walking from the region into the neighbour.
/// </summary>
internal struct NavLink
{
    public int Neighbour;
    public Vector3 Left;
    public Vector3 Right;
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
