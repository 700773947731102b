using System.Numerics;

namespace Tunnelgeist.Engine.Navigation;

/// <summary>
/// The navigation mesh of the active scene, its obstacles and its agents. The mesh is built from the
/// scene's <see cref="NavMeshSource"/> objects when the scene loads, with the scene's
/// <see cref="Scene.NavMeshSettings"/>; obstacles cut holes in it while they are on; agents walk it in
/// every frame after physics. Queries (<see cref="SamplePosition"/>, <see cref="CalculatePath"/>) can be
/// made at any time and allocate nothing once the path object is warm.
/// </summary>
public sealed class NavigationWorld
{
    private const int ChangeHistory = 32;

    private readonly Runtime _runtime;
    private readonly NavMesh _mesh = new();
    private readonly PathFinder _finder;
    private readonly List<Vector3> _triangles = [];
    private readonly List<NavMeshSource> _sources = [];
    private readonly List<NavMeshAgent> _agents = [];
    private readonly List<NavMeshObstacle> _obstacles = [];
    private readonly List<int> _dirtyTiles = [];
    private readonly Change[] _changes = new Change[ChangeHistory];
    private readonly List<NavPolygon> _debugRegions = [];
    private bool[] _tileDirty = [];
    private Change _pending = Change.Nothing;
    private int _debugVersion = -1;
    private NavMeshSettings _settings = new();

    internal NavigationWorld(Runtime runtime)
    {
        _runtime = runtime;
        _finder = new PathFinder(_mesh);
    }

    /// <summary>The settings the current mesh was built with (a copy; change the scene's and rebuild to alter them).</summary>
    public NavMeshSettings Settings => _settings;

    /// <summary>True when the mesh has at least one walkable region.</summary>
    public bool HasMesh => !_mesh.IsEmpty;

    /// <summary>Counts every change of the mesh (builds and carving), so that a debug view knows when to redraw.</summary>
    public int Version { get; private set; }

    /// <summary>How many walkable regions (convex pieces) the mesh has.</summary>
    public int RegionCount => _mesh.AliveRegions;

    /// <summary>How many separate parts the mesh falls into; an agent cannot walk from one to another.</summary>
    public int IslandCount => _mesh.IslandCount;

    /// <summary>The agents that are switched on, in the order they were.</summary>
    public NavList<NavMeshAgent> Agents => new(_agents);

    /// <summary>The obstacles that are switched on.</summary>
    public NavList<NavMeshObstacle> Obstacles => new(_obstacles);

    /// <summary>The walkable regions as polygons in the world, for the debug view; made again only after the mesh changed.</summary>
    public NavList<NavPolygon> DebugRegions
    {
        get
        {
            Flush();
            if (_debugVersion != Version)
            {
                _debugVersion = Version;
                _debugRegions.Clear();
                var regions = _mesh.Regions;
                for (int r = 0; r < _mesh.RegionSlots; r++)
                {
                    ref readonly var region = ref regions[r];
                    if (!region.Alive)
                    {
                        continue;
                    }

                    _debugRegions.Add(new NavPolygon(
                        [
                            new Vector3(region.MinX, region.HeightAt(region.MinX, region.MinZ), region.MinZ),
                            new Vector3(region.MinX, region.HeightAt(region.MinX, region.MaxZ), region.MaxZ),
                            new Vector3(region.MaxX, region.HeightAt(region.MaxX, region.MaxZ), region.MaxZ),
                            new Vector3(region.MaxX, region.HeightAt(region.MaxX, region.MinZ), region.MinZ),
                        ],
                        region.Island));
                }
            }

            return new(_debugRegions);
        }
    }

    internal NavMesh Mesh => _mesh;

    internal PathFinder Finder => _finder;

    /// <summary>Counts builds; agents find their place again after one.</summary>
    internal int BuildCount { get; private set; }

    /// <summary>Counts changes of the ground (carving and builds); agents check their paths when it moves on.</summary>
    internal int ChangeVersion { get; private set; }

    /// <summary>Builds the mesh of the active scene again, for content that changed its geometry.</summary>
    public void Rebuild() => Build(_runtime.Scenes.Active);

    /// <summary>Builds the mesh from a freshly built scene, before its behaviours wake.</summary>
    internal void BuildFor(Scene scene) => Build(scene);

    private void Build(Scene scene)
    {
        var settings = scene.NavMeshSettings;
        var problem = settings.Problem();
        _triangles.Clear();
        if (problem != null)
        {
            _runtime.ContentError($"Scene '{scene.Name}': the navigation settings cannot be used: {problem}.");
            settings = new NavMeshSettings();
        }
        else
        {
            _sources.Clear();
            scene.FindComponents(_sources, includeInactive: false);
            for (int i = 0; i < _sources.Count; i++)
            {
                if (_sources[i].Enabled)
                {
                    _sources[i].Collect(_triangles);
                }
            }

            _sources.Clear();
        }

        _settings = settings.Clone();
        var error = _mesh.Build(_triangles, _settings);
        if (error != null)
        {
            _runtime.ContentError($"Scene '{scene.Name}': the navigation mesh cannot be built: {error}.");
            _triangles.Clear();
            _mesh.Build(_triangles, _settings);
        }

        _triangles.Clear();
        _finder.EnsureCapacity();
        int tiles = _mesh.TilesX * _mesh.TilesZ;
        if (_tileDirty.Length < tiles)
        {
            _tileDirty = new bool[tiles];
        }
        else
        {
            Array.Clear(_tileDirty);
        }

        _dirtyTiles.Clear();
        _pending = Change.Nothing;
        for (int i = 0; i < _obstacles.Count; i++)
        {
            _obstacles[i].Carved = false;
            _obstacles[i].ShapeChanged = true;
        }

        BuildCount++;
        Version++;
        Record(Change.Everything);
        Flush();
    }

    // ---- Queries --------------------------------------------------------------------------------

    /// <summary>
    /// The point of the mesh nearest to <paramref name="point"/> no further than <paramref name="maxDistance"/>;
    /// false when the mesh has none that near.
    /// </summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out NavHit hit)
    {
        Flush();
        hit = default;
        if (!(maxDistance >= 0f))
        {
            return false;
        }

        int r = _mesh.Nearest(point, maxDistance, maxDistance, maxDistance, maxDistance, -1, out var found);
        if (r < 0)
        {
            return false;
        }

        hit = new NavHit(found, _mesh.Regions[r].Normal, Vector3.Distance(point, found));
        return true;
    }

    /// <summary>
    /// Plans a path from <paramref name="from"/> to <paramref name="to"/> into <paramref name="path"/>, pulled
    /// straight wherever it can go straight. A destination off the mesh or out of reach gives a partial path
    /// to the reachable point nearest to it. Returns false (and an invalid path) when the start is not on
    /// the mesh.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Flush();
        path.Clear();
        if (!FindStart(from, _settings.AgentRadius + (2f * _mesh.CellSize), out int cell, out var start))
        {
            return false;
        }

        return Plan(cell, start, to, path);
    }

    /// <summary>
    /// Finds the cell for a point: the surface under or around it when there is one, else the nearest point
    /// of the mesh within <paramref name="radius"/> across.
    /// </summary>
    internal bool FindStart(Vector3 p, float radius, out int cell, out Vector3 point)
    {
        point = p;
        cell = _mesh.Locate(p, _mesh.MaxStep, _mesh.AgentHeight);
        if (cell >= 0)
        {
            point.Y = _mesh.Regions[_mesh.RegionOf(cell)].HeightAt(p.X, p.Z);
            return true;
        }

        int r = _mesh.Nearest(p, radius, _mesh.MaxStep + radius, _mesh.AgentHeight + radius, float.MaxValue, -1, out point);
        if (r < 0)
        {
            return false;
        }

        cell = _mesh.CellAt(r, point);
        return cell >= 0;
    }

    /// <summary>Plans from a cell of the mesh and a point on it; see <see cref="CalculatePath"/>.</summary>
    internal bool Plan(int startCell, Vector3 start, Vector3 to, NavPath path)
    {
        path.Clear();
        int startRegion = _mesh.RegionOf(startCell);
        if (startRegion < 0)
        {
            return false;
        }

        var regions = _mesh.Regions;
        int island = regions[startRegion].Island;
        int goalCell = _mesh.Locate(to, _mesh.MaxStep, _mesh.AgentHeight);
        int goalRegion;
        Vector3 target;
        NavPathStatus status;
        if (goalCell >= 0 && regions[_mesh.RegionOf(goalCell)].Island == island)
        {
            goalRegion = _mesh.RegionOf(goalCell);
            target = new Vector3(to.X, regions[goalRegion].HeightAt(to.X, to.Z), to.Z);
            status = NavPathStatus.Complete;
        }
        else
        {
            goalRegion = _mesh.Nearest(to, float.MaxValue, float.MaxValue, float.MaxValue, float.MaxValue, island, out target);
            status = NavPathStatus.Partial;
        }

        if (goalRegion < 0 || !_finder.Search(startRegion, start, goalRegion, target, path))
        {
            path.Clear();
            return false;
        }

        path.Target = target;
        if (!_finder.StringPull(start, path))
        {
            path.Clear();
            return false;
        }

        if (!_finder.Straighten(startCell, path))
        {
            // A walk across the cells failed where the funnel's corners graze an edge; the corridor of
            // the search is still sound.
            _finder.Search(startRegion, start, goalRegion, target, path);
            path.Target = target;
            _finder.StringPull(start, path);
        }

        path.Status = status;
        return true;
    }

    /// <summary>
    /// True when the ground under a path has changed since <paramref name="since"/>: a region of its
    /// corridor was rebuilt or lies by a changed area, or the path was partial and may now reach further.
    /// </summary>
    internal bool IsStale(NavPath path, int since)
    {
        if (since == ChangeVersion)
        {
            return false;
        }

        if (ChangeVersion - since >= ChangeHistory || path.Status == NavPathStatus.Partial)
        {
            return true;
        }

        var regions = _mesh.Regions;
        float margin = 2f * _mesh.CellSize;
        for (int i = 0; i < path.CorridorCount; i++)
        {
            ref readonly var region = ref regions[path.Corridor[i]];
            if (!region.Alive || region.Generation != path.Generations[i])
            {
                return true;
            }

            for (int v = since + 1; v <= ChangeVersion; v++)
            {
                ref readonly var change = ref _changes[v % ChangeHistory];
                if (region.MinX <= change.MaxX + margin && region.MaxX >= change.MinX - margin
                    && region.MinZ <= change.MaxZ + margin && region.MaxZ >= change.MinZ - margin
                    && region.MinY <= change.MaxY + margin && region.MaxY + _mesh.AgentHeight >= change.MinY - margin)
                {
                    return true;
                }
            }
        }

        return false;
    }

    // ---- Frame step -----------------------------------------------------------------------------

    /// <summary>Cuts or releases what obstacles changed, then moves the agents; runs after physics in every frame.</summary>
    internal void Step(float deltaTime)
    {
        Flush();
        for (int i = 0; i < _agents.Count; i++)
        {
            _agents[i].Simulate(deltaTime);
        }
    }

    /// <summary>Brings the carving up to date with the obstacles.</summary>
    private void Flush()
    {
        if (_mesh.TilesX == 0)
        {
            return;
        }

        float radius = _settings.AgentRadius;
        for (int i = 0; i < _obstacles.Count; i++)
        {
            var o = _obstacles[i];
            int version = o.Node.TransformVersion;
            if (o.Carved && !o.ShapeChanged && version == o.CheckedVersion)
            {
                continue;
            }

            o.CheckedVersion = version;
            var shape = o.Measure(radius, _mesh.CellSize);
            if (o.Carved && !o.ShapeChanged && Drift(o.Shape, shape) <= o.MoveThreshold)
            {
                continue;
            }

            if (o.Carved)
            {
                MarkTiles(o.Shape);
            }

            o.Shape = shape;
            o.Carved = true;
            o.ShapeChanged = false;
            MarkTiles(shape);
        }

        if (_dirtyTiles.Count == 0)
        {
            return;
        }

        for (int t = 0; t < _dirtyTiles.Count; t++)
        {
            int tile = _dirtyTiles[t];
            _mesh.UnblockTile(tile);
            for (int i = 0; i < _obstacles.Count; i++)
            {
                var o = _obstacles[i];
                if (o.Carved && _mesh.TileRange(o.Shape.MinX, o.Shape.MinZ, o.Shape.MaxX, o.Shape.MaxZ, out int tx0, out int tz0, out int tx1, out int tz1)
                    && tile % _mesh.TilesX >= tx0 && tile % _mesh.TilesX <= tx1 && tile / _mesh.TilesX >= tz0 && tile / _mesh.TilesX <= tz1)
                {
                    _mesh.BlockInTile(tile, o.Shape);
                }
            }
        }

        for (int t = 0; t < _dirtyTiles.Count; t++)
        {
            _mesh.BuildTile(_dirtyTiles[t]);
            _tileDirty[_dirtyTiles[t]] = false;
        }

        _dirtyTiles.Clear();
        _mesh.RelinkChanged();
        Version++;
        Record(_pending);
        _pending = Change.Nothing;
    }

    /// <summary>How far a footprint's farthest corner has moved between two measurements.</summary>
    private static float Drift(in CarveShape before, in CarveShape after)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(before.Rotation, after.Rotation)));
        float angle = 2f * MathF.Acos(dot);
        return Vector3.Distance(before.WorldCenter, after.WorldCenter) + (angle * MathF.Max(before.Reach, after.Reach))
            + MathF.Abs(before.Reach - after.Reach);
    }

    private void MarkTiles(in CarveShape shape)
    {
        _pending = _pending.Include(shape);
        if (!_mesh.TileRange(shape.MinX, shape.MinZ, shape.MaxX, shape.MaxZ, out int tx0, out int tz0, out int tx1, out int tz1))
        {
            return;
        }

        for (int tz = tz0; tz <= tz1; tz++)
        {
            for (int tx = tx0; tx <= tx1; tx++)
            {
                int tile = tx + (tz * _mesh.TilesX);
                if (!_tileDirty[tile])
                {
                    _tileDirty[tile] = true;
                    _dirtyTiles.Add(tile);
                }
            }
        }
    }

    private void Record(Change change)
    {
        ChangeVersion++;
        _changes[ChangeVersion % ChangeHistory] = change;
    }

    // ---- Registration ---------------------------------------------------------------------------

    internal void Add(NavMeshAgent agent)
    {
        if (!_agents.Contains(agent))
        {
            _agents.Add(agent);
        }

        Flush();
        agent.Attach(this);
    }

    internal void Remove(NavMeshAgent agent)
    {
        if (_agents.Remove(agent))
        {
            agent.Detach();
        }
    }

    internal void Add(NavMeshObstacle obstacle)
    {
        if (!_obstacles.Contains(obstacle))
        {
            _obstacles.Add(obstacle);
        }

        obstacle.Carved = false;
        obstacle.ShapeChanged = true;
    }

    internal void Remove(NavMeshObstacle obstacle)
    {
        if (!_obstacles.Remove(obstacle))
        {
            return;
        }

        if (obstacle.Carved && _mesh.TilesX > 0)
        {
            MarkTiles(obstacle.Shape);
        }

        obstacle.Carved = false;
    }

    /// <summary>A box of changed ground in the world.</summary>
    private readonly record struct Change(float MinX, float MinY, float MinZ, float MaxX, float MaxY, float MaxZ)
    {
        public static readonly Change Nothing = new(float.MaxValue, float.MaxValue, float.MaxValue, float.MinValue, float.MinValue, float.MinValue);

        public static readonly Change Everything = new(float.MinValue, float.MinValue, float.MinValue, float.MaxValue, float.MaxValue, float.MaxValue);

        public Change Include(in CarveShape s) => new(
            MathF.Min(MinX, s.MinX), MathF.Min(MinY, s.MinY), MathF.Min(MinZ, s.MinZ),
            MathF.Max(MaxX, s.MaxX), MathF.Max(MaxY, s.MaxY), MathF.Max(MaxZ, s.MaxZ));
    }
}
