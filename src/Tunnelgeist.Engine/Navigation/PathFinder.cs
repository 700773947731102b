using System.Numerics;

namespace Tunnelgeist.Engine.Navigation;

/// <summary>
/// A* over the regions of the mesh, with every array reused between searches (a generation counter
/// tells this search's entries from old ones), and the funnel that pulls the corridor of regions
/// it finds tight into straight lines between corners.
/// </summary>
internal sealed class PathFinder
{
    private readonly NavMesh _mesh;
    private float[] _cost = [];
    private float[] _estimate = [];
    private int[] _parent = [];
    private int[] _seen = [];
    private int[] _closed = [];
    private int[] _heapIndex = [];
    private int[] _heap = [];
    private Vector3[] _entry = [];
    private int _heapCount;
    private int _generation;
    private Vector3[] _left = new Vector3[64];
    private Vector3[] _right = new Vector3[64];
    private Vector3[] _points = new Vector3[64];
    private readonly RegionTrail _trail = new();

    public PathFinder(NavMesh mesh) => _mesh = mesh;

    /// <summary>Sizes every buffer for the mesh's regions, so that searches on it allocate nothing.</summary>
    public void EnsureCapacity()
    {
        int n = _mesh.RegionSlots;
        if (_cost.Length >= n)
        {
            return;
        }

        int size = Math.Max(64, n * 2);
        _left = new Vector3[size + 2];
        _right = new Vector3[size + 2];
        _points = new Vector3[size + 2];
        _trail.Reserve(size + 2);
        _cost = new float[size];
        _estimate = new float[size];
        _parent = new int[size];
        _seen = new int[size];
        _closed = new int[size];
        _heapIndex = new int[size];
        _heap = new int[size];
        _entry = new Vector3[size];
        _generation = 0;
    }

    /// <summary>
    /// Finds the chain of regions from <paramref name="start"/> to <paramref name="goal"/> (both in the same
    /// island) and stores it in <paramref name="path"/>. Returns false when they do not connect.
    /// </summary>
    public bool Search(int start, Vector3 from, int goal, Vector3 to, NavPath path)
    {
        EnsureCapacity();
        path.Reserve(_mesh.RegionSlots);
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _generation = 1;
        }

        var regions = _mesh.Regions;
        var links = _mesh.Links;
        _heapCount = 0;
        _cost[start] = 0f;
        _entry[start] = from;
        _parent[start] = -1;
        _seen[start] = _generation;
        Push(start, Vector3.Distance(from, to));
        bool found = false;
        while (_heapCount > 0)
        {
            int r = Pop();
            _closed[r] = _generation;
            if (r == goal)
            {
                found = true;
                break;
            }

            ref readonly var region = ref regions[r];
            var at = _entry[r];
            for (int l = region.LinkStart; l < region.LinkStart + region.LinkCount; l++)
            {
                int n = links[l].Neighbour;
                if (_closed[n] == _generation)
                {
                    continue;
                }

                var entry = ClosestOnSegment(at, links[l].Left, links[l].Right);
                float cost = _cost[r] + Vector3.Distance(at, entry);
                float estimate;
                if (n == goal)
                {
                    cost += Vector3.Distance(entry, to);
                    estimate = cost;
                }
                else
                {
                    estimate = cost + Vector3.Distance(entry, to);
                }

                if (_seen[n] != _generation)
                {
                    _seen[n] = _generation;
                    _cost[n] = cost;
                    _entry[n] = entry;
                    _parent[n] = r;
                    Push(n, estimate);
                }
                else if (cost < _cost[n])
                {
                    _cost[n] = cost;
                    _entry[n] = entry;
                    _parent[n] = r;
                    _estimate[n] = estimate;
                    Up(_heapIndex[n]);
                }
            }
        }

        path.ClearCorridor();
        if (!found)
        {
            return false;
        }

        int count = 0;
        for (int r = goal; r != -1; r = _parent[r])
        {
            count++;
        }

        path.ReserveCorridor(count);
        int i = count;
        for (int r = goal; r != -1; r = _parent[r])
        {
            path.SetCorridor(--i, r, regions[r].Generation);
        }

        path.CorridorCount = count;
        return true;
    }

    /// <summary>
    /// Pulls the corridor of <paramref name="path"/> tight from <paramref name="from"/> to its target and
    /// writes the corners (the start first, the target last). Returns false when the corridor is broken.
    /// </summary>
    public bool StringPull(Vector3 from, NavPath path)
    {
        int regionsInCorridor = path.CorridorCount;
        int portals = regionsInCorridor + 1;
        if (_left.Length < portals)
        {
            _left = new Vector3[portals * 2];
            _right = new Vector3[portals * 2];
        }

        var links = _mesh.Links;
        _left[0] = from;
        _right[0] = from;
        for (int i = 0; i + 1 < regionsInCorridor; i++)
        {
            int l = _mesh.FindLink(path.Corridor[i], path.Corridor[i + 1]);
            if (l < 0)
            {
                return false;
            }

            _left[i + 1] = links[l].Left;
            _right[i + 1] = links[l].Right;
        }

        var to = path.Target;
        _left[portals - 1] = to;
        _right[portals - 1] = to;

        path.ClearCorners();
        path.AddCorner(from);
        var apex = from;
        var left = from;
        var right = from;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (int i = 1; i < portals; i++)
        {
            var l = _left[i];
            var r = _right[i];

            // The right side of the funnel: a point further in (to the left) narrows it, unless it
            // crosses the left side, in which case the left side's end is a corner.
            if (Cross(apex, right, r) <= 0f)
            {
                if (Same(apex, right) || Cross(apex, left, r) > 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    apex = left;
                    apexIndex = leftIndex;
                    path.AddCorner(apex);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }

            if (Cross(apex, left, l) >= 0f)
            {
                if (Same(apex, left) || Cross(apex, right, l) < 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    apexIndex = rightIndex;
                    path.AddCorner(apex);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }

        path.AddCorner(to, always: path.CornerCount == 1);
        return true;
    }

    /// <summary>
    /// Straightens a pulled path: a corner that the corner before it can see past (a straight walk across
    /// the cells reaches the corner after it) is dropped, and the corridor is traced again under the
    /// straight lines that remain, so that pulling it again gives those lines. The search's corridor can
    /// bend round a region corner that a straight line clears by a hair; this takes such bends out.
    /// Returns false, leaving the path as it was, when a walk fails.
    /// </summary>
    public bool Straighten(int startCell, NavPath path)
    {
        int n = path.CornerCount;
        if (n <= 2)
        {
            return true;
        }

        if (_points.Length < n)
        {
            _points = new Vector3[n * 2];
        }

        path.CornerSpan.CopyTo(_points);
        _trail.Clear();
        _trail.Add(_mesh.RegionOf(startCell));
        int anchorCell = startCell;
        var anchor = _points[0];
        for (int k = 1; k < n - 1; k++)
        {
            if (_mesh.Raycast(anchorCell, anchor, _points[k + 1], null) >= 0)
            {
                continue;
            }

            int end = _mesh.Raycast(anchorCell, anchor, _points[k], _trail);
            if (end < 0)
            {
                return false;
            }

            anchorCell = end;
            anchor = _points[k];
        }

        if (_mesh.Raycast(anchorCell, anchor, _points[n - 1], _trail) < 0)
        {
            return false;
        }

        var regions = _mesh.Regions;
        path.ReserveCorridor(_trail.Count);
        for (int i = 0; i < _trail.Count; i++)
        {
            path.SetCorridor(i, _trail[i], regions[_trail[i]].Generation);
        }

        path.CorridorCount = _trail.Count;
        return StringPull(_points[0], path);
    }

    /// <summary>
    /// Negative when <paramref name="b"/> lies left of the line from <paramref name="o"/> through
    /// <paramref name="a"/> (seen from above, Y up), positive when right, zero on it.
    /// </summary>
    private static float Cross(Vector3 o, Vector3 a, Vector3 b) =>
        ((a.X - o.X) * (b.Z - o.Z)) - ((a.Z - o.Z) * (b.X - o.X));

    private static bool Same(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < 1e-5f && MathF.Abs(a.Z - b.Z) < 1e-5f;

    private static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        if (lengthSquared < 1e-12f)
        {
            return a;
        }

        float t = Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return a + (ab * t);
    }

    private void Push(int r, float estimate)
    {
        _estimate[r] = estimate;
        _heap[_heapCount] = r;
        _heapIndex[r] = _heapCount;
        _heapCount++;
        Up(_heapCount - 1);
    }

    private int Pop()
    {
        int top = _heap[0];
        _heapCount--;
        if (_heapCount > 0)
        {
            _heap[0] = _heap[_heapCount];
            _heapIndex[_heap[0]] = 0;
            Down(0);
        }

        return top;
    }

    private void Up(int i)
    {
        int r = _heap[i];
        float e = _estimate[r];
        while (i > 0)
        {
            int parent = (i - 1) / 2;
            int p = _heap[parent];
            if (_estimate[p] <= e)
            {
                break;
            }

            _heap[i] = p;
            _heapIndex[p] = i;
            i = parent;
        }

        _heap[i] = r;
        _heapIndex[r] = i;
    }

    private void Down(int i)
    {
        int r = _heap[i];
        float e = _estimate[r];
        while (true)
        {
            int child = (2 * i) + 1;
            if (child >= _heapCount)
            {
                break;
            }

            if (child + 1 < _heapCount && _estimate[_heap[child + 1]] < _estimate[_heap[child]])
            {
                child++;
            }

            int c = _heap[child];
            if (_estimate[c] >= e)
            {
                break;
            }

            _heap[i] = c;
            _heapIndex[c] = i;
            i = child;
        }

        _heap[i] = r;
        _heapIndex[r] = i;
    }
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
