using System.Collections;
using System.Numerics;

namespace Tunnelgeist.Engine.Navigation;

/// <summary>How much of the way a path covers.</summary>
public enum NavPathStatus
{
    /// <summary>The path ends at the destination.</summary>
    Complete,

    /// <summary>The destination is off the mesh or cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,

    /// <summary>There is no path: the start is not on the mesh, or there is no mesh.</summary>
    Invalid,
}

/// <summary>A point found on the mesh: where it is, the way its surface faces, and how far it lies from the point asked about.</summary>
public readonly record struct NavHit(Vector3 Position, Vector3 Normal, float Distance);

/// <summary>
/// A path across the mesh: its corners from the start to the end, straight lines between them. One
/// object is meant to be kept and filled again by every query, which then allocates nothing.
/// </summary>
public sealed class NavPath
{
    private readonly NavCorners _view;
    private Vector3[] _corners = new Vector3[16];
    private int[] _corridor = new int[32];
    private int[] _generations = new int[32];

    public NavPath() => _view = new NavCorners(this);

    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;

    /// <summary>How many corners the path has; a path that is not invalid has at least two (start and end).</summary>
    public int CornerCount { get; private set; }

    /// <summary>The corners, start first; a view that stays valid while the path is filled again.</summary>
    public NavCorners Corners => _view;

    /// <summary>The corners as a span, valid until the path is filled again.</summary>
    public ReadOnlySpan<Vector3> CornerSpan => _corners.AsSpan(0, CornerCount);

    /// <summary>The last corner: the destination, or the reachable point nearest to it.</summary>
    public Vector3 End => CornerCount > 0 ? _corners[CornerCount - 1] : Vector3.Zero;

    /// <summary>The length of the path along its corners.</summary>
    public float Length
    {
        get
        {
            float length = 0f;
            for (int i = 1; i < CornerCount; i++)
            {
                length += Vector3.Distance(_corners[i - 1], _corners[i]);
            }

            return length;
        }
    }

    /// <summary>The regions the path runs through, start first (the corridor that the corners are pulled through).</summary>
    internal int[] Corridor => _corridor;

    internal int[] Generations => _generations;

    internal int CorridorCount { get; set; }

    /// <summary>Where the path ends on the mesh.</summary>
    internal Vector3 Target { get; set; }

    public Vector3 this[int index] => (uint)index < (uint)CornerCount ? _corners[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Empties the path and marks it invalid.</summary>
    public void Clear()
    {
        CornerCount = 0;
        CorridorCount = 0;
        Status = NavPathStatus.Invalid;
    }

    internal void ClearCorners() => CornerCount = 0;

    internal void ClearCorridor() => CorridorCount = 0;

    /// <summary>Adds a corner, unless it repeats the last one; the end of a path is always added.</summary>
    internal void AddCorner(Vector3 corner, bool always = false)
    {
        if (CornerCount > 0 && !always)
        {
            var last = _corners[CornerCount - 1];
            if (MathF.Abs(last.X - corner.X) < 1e-5f && MathF.Abs(last.Z - corner.Z) < 1e-5f && MathF.Abs(last.Y - corner.Y) < 1e-3f)
            {
                return;
            }
        }

        if (CornerCount == _corners.Length)
        {
            Array.Resize(ref _corners, _corners.Length * 2);
        }

        _corners[CornerCount++] = corner;
    }

    /// <summary>Makes room for a path through <paramref name="regions"/> regions, so that filling it later allocates nothing.</summary>
    internal void Reserve(int regions)
    {
        ReserveCorridor(regions);
        if (_corners.Length < regions + 2)
        {
            Array.Resize(ref _corners, regions + 2);
        }
    }

    internal void ReserveCorridor(int count)
    {
        if (_corridor.Length < count)
        {
            int size = Math.Max(count, _corridor.Length * 2);
            Array.Resize(ref _corridor, size);
            Array.Resize(ref _generations, size);
        }
    }

    internal void SetCorridor(int index, int region, int generation)
    {
        _corridor[index] = region;
        _generations[index] = generation;
    }

    /// <summary>Drops the first <paramref name="count"/> regions of the corridor.</summary>
    internal void TrimCorridor(int count)
    {
        Array.Copy(_corridor, count, _corridor, 0, CorridorCount - count);
        Array.Copy(_generations, count, _generations, 0, CorridorCount - count);
        CorridorCount -= count;
    }

    /// <summary>Puts a region in front of the corridor.</summary>
    internal void PrependCorridor(int region, int generation)
    {
        ReserveCorridor(CorridorCount + 1);
        Array.Copy(_corridor, 0, _corridor, 1, CorridorCount);
        Array.Copy(_generations, 0, _generations, 1, CorridorCount);
        _corridor[0] = region;
        _generations[0] = generation;
        CorridorCount++;
    }
}

/// <summary>The corners of a <see cref="NavPath"/>, start first; a <c>foreach</c> over them allocates nothing.</summary>
public sealed class NavCorners : IReadOnlyList<Vector3>
{
    private readonly NavPath _path;

    internal NavCorners(NavPath path) => _path = path;

    public int Count => _path.CornerCount;

    public Vector3 this[int index] => _path[index];

    public Enumerator GetEnumerator() => new(_path);

    IEnumerator<Vector3> IEnumerable<Vector3>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Walks the corners without allocating.</summary>
    public struct Enumerator : IEnumerator<Vector3>
    {
        private readonly NavPath _path;
        private int _index;

        internal Enumerator(NavPath path)
        {
            _path = path;
            _index = -1;
        }

        public readonly Vector3 Current => _path[_index];

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++_index < _path.CornerCount;

        public void Reset() => _index = -1;

        public readonly void Dispose()
        {
        }
    }
}
