/*
 * Measures building, querying and cutting of the navigation mesh on two levels generated in code
 * from boxes. Run works through the benchmarks in order; each boots its own game, so no state
 * passes from one to the next, warms up, takes its times, prints a line and returns its results as
 * figures. The path, agent and obstacle benchmarks share the sewer, whose geometry comes wholly
 * from the Areas and Tunnels tables. Chamber cuts the wall openings and Tunnel builds the passages
 * separately, so both must keep the same wall thickness, opening width and choice of axis, or the
 * areas lose their connection.
 */
using System.Diagnostics;
using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Navigation;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Bench;

/// <summary>
/// Navigation: how long the mesh takes to build for a small room and for a sewer-sized map, what a long
/// path across the sewer costs, and what 20 agents cost per frame while each plans a new path every second.
/// </summary>
public static class NavigationBench
{
    /// <summary>
    /// The elements are evaluated from top to bottom, so this order is also the order of the
    /// console lines and of the figures. The room has no goal and is reported for comparison only.
    /// </summary>
    public static Figure[] Run() =>
    [
        BuildTimes("small room (20 × 12, a wall and a pillar)", Room, "room", rounds: 50, goal: null),
        BuildTimes("sewer map (8 areas, 9 tunnels, 120 × 90)", Sewer, "sewer", rounds: 20, goal: Goal.Under(100)),
        .. PathCost(),
        .. AgentCost(),
        CarveCost(),
    ];

    /// <summary>Runs an action for about half a second, so that the code it runs is fully compiled before it is timed.</summary>
    private static void Warm(Action action)
    {
        var sw = Stopwatch.StartNew();
        // The clock is read only between calls, so a slow action overruns the half second instead
        // of being cut short. Whatever the action changes stays changed for the caller: PathCost
        // and CarveCost both go on from the state it leaves.
        while (sw.ElapsedMilliseconds < 500)
        {
            action();
        }
    }

    /// <summary>
    /// Boots a scene holding only the given level and rebuilds its mesh again and again, timing
    /// each rebuild by itself so that a median can be taken. At least one round is needed, as the
    /// median and the best are read straight from the array.
    /// </summary>
    private static Figure BuildTimes(string what, Action<Scene> build, string name, int rounds, Goal? goal)
    {
        using var game = TestDriver.Boot(new SceneRegistry().Add(name, build), name, seed: 1, strict: false);
        var nav = game.Runtime.Navigation;
        Warm(nav.Rebuild);
        var times = new double[rounds];
        for (int i = 0; i < rounds; i++)
        {
            var sw = Stopwatch.StartNew();
            nav.Rebuild();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }

        // Sorting puts the best time at index 0 and the median at rounds / 2. For an even count
        // that is the upper of the two middle values: index 25 of 50 rounds, index 10 of 20.
        Array.Sort(times);
        Console.WriteLine($"nav: build {what}: {times[rounds / 2]:0.00} ms median, {times[0]:0.00} ms best of {rounds} ({nav.RegionCount} regions, {nav.IslandCount} islands{(goal is { } g ? $"; goal {g} ms" : string.Empty)})");
        return new Figure("nav", $"mesh build of the {what}", times[rounds / 2], "ms", goal, $"median of {rounds}, best {times[0]:0.00} ms; {nav.RegionCount} regions, {nav.IslandCount} islands");
    }

    /// <summary>
    /// Goes over the sewer's trips three times: once untimed to gather lengths, corners and
    /// completeness, then the longest trip alone, then all pairs in turn. A single NavPath is
    /// reused throughout, so each call overwrites the result of the one before.
    /// </summary>
    private static Figure[] PathCost()
    {
        using var game = TestDriver.Boot(new SceneRegistry().Add("sewer", Sewer), "sewer", seed: 1, strict: false);
        var nav = game.Runtime.Navigation;
        var path = new NavPath();
        var points = SewerPoints();
        int pairs = 0, complete = 0;
        float length = 0f, corners = 0f;
        for (int a = 0; a < points.Length; a++)
        {
            for (int b = 0; b < points.Length; b++)
            {
                // Both directions of a trip count, so eight points give 8 × 7 = 56 calls. Only
                // calls that return true enter the pair count and the means.
                if (a != b && nav.CalculatePath(points[a], points[b], path))
                {
                    pairs++;
                    complete += path.Status == NavPathStatus.Complete ? 1 : 0;
                    length += path.Length;
                    corners += path.CornerCount;
                }
            }
        }

        // The longest trip: corner chamber to opposite corner chamber.
        var from = points[0];
        // The first and last areas lie 98 apart in X and 64 in Z, about 117 in a straight line;
        // the path has to follow the tunnels and so cannot be shorter. This relies on the order of
        // the Areas table.
        var to = points[^1];
        Warm(() => nav.CalculatePath(from, to, path));
        // Read here, while path still holds the last warm-up result for this trip; the loop over
        // all pairs reuses the object.
        float longest = path.Length;
        const int repeats = 2000;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < repeats; i++)
        {
            nav.CalculatePath(from, to, path);
        }

        double perLong = sw.Elapsed.TotalMicroseconds / repeats;
        sw.Restart();
        int all = 0;
        for (int round = 0; round < 20; round++)
        {
            for (int a = 0; a < points.Length; a++)
            {
                for (int b = 0; b < points.Length; b++)
                {
                    if (a != b)
                    {
                        nav.CalculatePath(points[a], points[b], path);
                        // Counts every call whatever it returns, since the time covers them all:
                        // 20 rounds of 56 make 1,120.
                        all++;
                    }
                }
            }
        }

        double perAny = sw.Elapsed.TotalMicroseconds / all;
        Console.WriteLine($"nav: path across the sewer ({longest:0} units, {path.CornerCount} corners): {perLong:0.0} µs per path; between any two areas: {perAny:0.0} µs (mean {length / pairs:0} units, {corners / pairs:0.0} corners, {complete} of {pairs} complete)");
        return
        [
            new Figure("nav", $"path across the sewer ({longest:0} units, {path.CornerCount} corners)", perLong, "µs", Note: $"mean of {repeats}"),
            new Figure("nav", "path between any two areas", perAny, "µs", Note: $"mean of {all}; {complete} of {pairs} complete"),
        ];
    }

    /// <summary>
    /// Runs the sewer with 20 agents and a Dispatcher that keeps them replanning, and times whole
    /// game frames. The figure is therefore the cost of a complete frame of this scene, not of the
    /// navigation code alone.
    /// </summary>
    private static Figure[] AgentCost()
    {
        using var game = TestDriver.Boot(new SceneRegistry().Add("sewer", scene =>
        {
            Sewer(scene);
            var points = SewerPoints();
            for (int i = 0; i < 20; i++)
            {
                // With eight points for 20 agents, agents 0, 8 and 16 share one; the shift of 0.1
                // per index sets them 0.8 apart instead of on top of each other.
                scene.Create($"agent{i}", points[i % points.Length] + new Vector3(i * 0.1f, 0, 0)).Add(new NavMeshAgent());
            }

            scene.Create("dispatcher").Add(new Dispatcher());
        }), "sewer", seed: 1, strict: false);
        // Lets the agents get their first destinations and start walking before anything is timed.
        // Destinations sent in this time are part of the dispatcher's count too.
        game.Seconds(5);
        const int frames = 3600;
        var sw = new Stopwatch();
        var frame = new Stopwatch();
        double worst = 0;
        // Counts only what this thread allocates, so the measured frames must run on the thread
        // that reads it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < frames; i++)
        {
            frame.Restart();
            game.Frame();
            worst = Math.Max(worst, frame.Elapsed.TotalMilliseconds);
        }

        double perFrame = sw.Elapsed.TotalMilliseconds / frames;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var dispatcher = game.Find<Dispatcher>("dispatcher");
        Console.WriteLine($"nav: 20 agents in the sewer, each planning anew every second: {perFrame:0.000} ms per frame on average, {worst:0.00} ms at worst ({dispatcher.Sent} destinations, {allocated / (double)frames:0.##} bytes per frame; goal under 0.2 ms)");
        return
        [
            new Figure("nav", "20 agents in the sewer, each planning anew every second, a frame", perFrame, "ms", Goal.Under(0.2), $"mean of {frames} frames, {worst:0.00} ms at worst, {dispatcher.Sent} destinations"),
            new Figure("nav", "20 agents: allocated", allocated / (double)frames, "bytes a frame", Goal.None),
        ];
    }

    /// <summary>
    /// Times frames in which a crate moves, then frames in which it stands still, and reports the
    /// difference, so that the ordinary cost of a frame drops out. The mesh version's rise over the
    /// moving frames is given as the number of cuts, which shows whether there really was one per
    /// frame.
    /// </summary>
    private static Figure CarveCost()
    {
        using var game = TestDriver.Boot(new SceneRegistry().Add("sewer", scene =>
        {
            Sewer(scene);
            scene.Create("crate", new Vector3(42, 1, 12)).Add(new NavMeshObstacle { Size = new Vector3(1, 2, 1) });
        }), "sewer", seed: 1, strict: false);
        var crate = game.Object("crate");
        var nav = game.Runtime.Navigation;
        int step = 0;
        void Move()
        {
            // X runs from 42 to 46.75 in 20 steps of 0.25 and then jumps back to 42, so the
            // position differs on every frame and the crate stays inside chamber 1, which spans 33
            // to 51. The step counter carries on from the warm-up into the timed loop.
            crate.Position = new Vector3(42 + (step++ % 20 * 0.25f), 1, 12);
            game.Frame();
        }

        Warm(Move);
        const int frames = 1000;
        int version = nav.Version;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            Move();
        }

        double moving = sw.Elapsed.TotalMilliseconds / frames;
        int carves = nav.Version - version;
        sw.Restart();
        for (int i = 0; i < frames; i++)
        {
            game.Frame();
        }

        double still = sw.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine($"nav: an obstacle moved 0.25 every frame in a sewer chamber: {moving - still:0.000} ms per cut ({carves} cuts in {frames} frames; {still:0.000} ms per frame standing still)");
        return new Figure("nav", "an obstacle moved every frame in a sewer chamber: a cut", moving - still, "ms", Note: $"{carves} cuts in {frames} frames; {still:0.000} ms a frame standing still");
    }

    /// <summary>Gives each agent of the scene a new destination in one of the sewer's areas once a second, one agent every third frame.</summary>
    public sealed class Dispatcher : Behaviour
    {
        private readonly List<NavMeshAgent> _agents = [];
        private Vector3[] _points = [];

        public int Sent { get; private set; }

        protected override void Start()
        {
            // The agents are collected once, so one added to the scene after this would get no
            // destinations.
            Node.Scene.FindComponents(_agents);
            _points = SewerPoints();
        }

        protected override void Update()
        {
            for (int i = 0; i < _agents.Count; i++)
            {
                // The offset of 3 frames per agent spreads the planning: agent 0 is due when the
                // frame count modulo 60 is 0, agent 1 at 57, agent 19 at 3. Twenty agents fill the
                // 60 frames exactly; a twenty-first would fall on the same frame as agent 0.
                if ((Time.FrameCount + (i * 3)) % 60 == 0)
                {
                    // The points lie 1.5 and −2.5 off an area's middle, so the extra 3 either way
                    // reaches at most 4.5 in X and 5.5 in Z. That is still over the floor of the
                    // smallest chambers, which reach 6 from the middle.
                    var p = _points[Random.Range(0, _points.Length)] + new Vector3(Random.Range(-3f, 3f), 0, Random.Range(-3f, 3f));
                    _agents[i].SetDestination(p);
                    Sent++;
                }
            }
        }
    }

    // ---- The levels -----------------------------------------------------------------------------

    private static readonly Material Stone = Material.Lit(Color.Gray, "stone");

    /// <summary>
    /// Boxes are given by centre and full size: the floor's top lies at 0, and the outer walls
    /// stand with their inner faces on its edges. The long walls measure 20.8 to close the corners.
    /// </summary>
    private static void Room(Scene scene)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, -0.1f, 0), new Vector3(20, 0.2f, 12));
        b.AddBox(new Vector3(0, 1.25f, -6.2f), new Vector3(20.8f, 2.5f, 0.4f));
        b.AddBox(new Vector3(0, 1.25f, 6.2f), new Vector3(20.8f, 2.5f, 0.4f));
        b.AddBox(new Vector3(-10.2f, 1.25f, 0), new Vector3(0.4f, 2.5f, 12));
        b.AddBox(new Vector3(10.2f, 1.25f, 0), new Vector3(0.4f, 2.5f, 12));
        // Runs from Z −6 to 2 and so leaves a gap 4 wide, the one way between the two halves.
        b.AddBox(new Vector3(0, 1.25f, -2), new Vector3(0.4f, 2.5f, 8));
        b.AddBox(new Vector3(5, 1.5f, 0), new Vector3(1.2f, 3, 1.2f));
        var room = scene.Create("room");
        room.Add(new MeshRenderer(b.Build("room"), Stone));
        room.Add(new NavMeshSource());
    }

    /// <summary>The middles of the sewer's eight areas (4 across, 2 deep) and their sizes.</summary>
    private static readonly (float X, float Z, float Size)[] Areas =
    [
        (10, 12, 14), (42, 12, 18), (76, 12, 12), (108, 12, 16),
        (10, 76, 20), (42, 76, 12), (76, 76, 16), (108, 76, 14),
    ];

    /// <summary>The tunnels between areas: two rows of three, and three tunnels between the rows (two loops).</summary>
    private static readonly (int A, int B)[] Tunnels = [(0, 1), (1, 2), (2, 3), (4, 5), (5, 6), (6, 7), (0, 4), (2, 6), (3, 7)];

    /// <summary>
    /// Keeps the order of Areas, so an index means the same area in both. The shift off the middle
    /// clears the pillars and lies on the far side from the gallery, which stands towards +Z.
    /// </summary>
    public static Vector3[] SewerPoints() => [.. Areas.Select(a => new Vector3(a.X + 1.5f, 0, a.Z - 2.5f))];

    /// <summary>
    /// A sewer of about 120 × 90: eight chambers 12 to 20 across, joined by tunnels 4 wide with a walkway
    /// on each side of a 1.5-wide channel 0.8 down, bridges over the channel every 12 units, walls and
    /// ceilings, pillars, and in the larger chambers a gallery 2.4 up reached by a ramp, with floor beneath it.
    /// </summary>
    public static void Sewer(Scene scene)
    {
        var root = scene.Create("sewer");
        // The root has no mesh of its own; the 17 chambers and tunnels are created as its
        // children, beneath this one source.
        root.Add(new NavMeshSource());
        for (int i = 0; i < Areas.Length; i++)
        {
            var area = scene.Create($"area{i}", root);
            area.Add(new MeshRenderer(Chamber(i), Stone));
        }

        for (int t = 0; t < Tunnels.Length; t++)
        {
            var tunnel = scene.Create($"tunnel{t}", root);
            tunnel.Add(new MeshRenderer(Tunnel(t), Stone));
        }
    }

    /// <summary>
    /// Builds one area as a single mesh in world coordinates, with the floor's top at 0. The tunnel
    /// table decides which walls are opened.
    /// </summary>
    private static Mesh Chamber(int index)
    {
        var (cx, cz, size) = Areas[index];
        float h = size / 2f;
        const float wallHeight = 5f, wall = 0.3f;
        var b = new MeshBuilder();
        b.AddBox(new Vector3(cx, -0.5f, cz), new Vector3(size, 1f, size));
        b.AddBox(new Vector3(cx, wallHeight + 0.15f, cz), new Vector3(size + (2 * wall), 0.3f, size + (2 * wall)));

        // Walls on four sides, each with an opening 4 wide where a tunnel comes in.
        for (int side = 0; side < 4; side++)
        {
            bool alongX = side is 0 or 1;
            // The wall's centre line lies half its thickness outside the floor, so its inner face
            // meets the floor's edge: side 0 of area 0 is at 12 − 7 − 0.15 = 4.85, with the inner
            // face at 5.
            float fixedAt = side switch { 0 => cz - h - (wall / 2f), 1 => cz + h + (wall / 2f), 2 => cx - h - (wall / 2f), _ => cx + h + (wall / 2f) };
            bool opening = HasTunnel(index, side);
            float from = (alongX ? cx : cz) - h - wall, to = (alongX ? cx : cz) + h + wall;
            float middle = alongX ? cx : cz;
            if (opening)
            {
                // The opening reaches 2 to each side of the middle, the inner width of a tunnel,
                // whose side walls start at ±2.
                AddWall(b, alongX, fixedAt, from, middle - 2f, wallHeight, wall);
                AddWall(b, alongX, fixedAt, middle + 2f, to, wallHeight, wall);
            }
            else
            {
                AddWall(b, alongX, fixedAt, from, to, wallHeight, wall);
            }
        }

        // Pillars at the quarter points.
        for (int k = 0; k < 4; k++)
        {
            // The lowest bit of k picks the X side and the next one the Z side, which gives all
            // four corners.
            float px = cx + ((k % 2 == 0 ? -1 : 1) * size / 4f);
            float pz = cz + ((k / 2 == 0 ? -1 : 1) * size / 4f);
            b.AddBox(new Vector3(px, wallHeight / 2f, pz), new Vector3(0.8f, wallHeight, 0.8f));
        }

        if (size >= 16)
        {
            // A gallery across the chamber 2.4 up, with a ramp of 30° up to its west end.
            const float deck = 2.4f;
            float z = cz + (size / 8f);
            b.AddBox(new Vector3(cx + 1f, deck - 0.1f, z), new Vector3(size - 10f, 0.2f, 3f));
            float angle = 30f * MathF.PI / 180f;
            float run = deck / MathF.Tan(angle);
            float westEnd = cx + 1f - ((size - 10f) / 2f);
            var normal = new Vector3(-MathF.Sin(angle), MathF.Cos(angle), 0);
            // The point halfway up the slope is moved down by half the ramp's thickness along the
            // normal, so that the upper face, not the box's middle, runs from the floor to the
            // deck's top at 2.4. At 30° the ramp is 4.8 long and covers about 4.16 of floor.
            var center = new Vector3(westEnd - (run / 2f), deck / 2f, z) - (normal * 0.1f);
            // Keeps the ramp's foot at least 0.5 from the west wall. The chamber's size cancels
            // out: with these measures the foot is always about 1.84 from the wall, so the test
            // matters only when the deck's height, length or angle changes.
            if (westEnd - run > cx - h + 0.5f)
            {
                b.AddBox(center, new Vector3(deck / MathF.Sin(angle), 0.2f, 2f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle));
            }
        }

        return b.Build($"chamber {index}");
    }

    /// <summary>True when a tunnel leaves area <paramref name="index"/> through side 0 (−Z), 1 (+Z), 2 (−X) or 3 (+X).</summary>
    private static bool HasTunnel(int index, int side)
    {
        foreach (var (a, c) in Tunnels)
        {
            // Tunnels are listed in one direction only, so both ends are checked; −1 marks a
            // tunnel that does not touch this area.
            int other = a == index ? c : c == index ? a : -1;
            if (other < 0)
            {
                continue;
            }

            var (ox, oz, _) = Areas[other];
            var (x, z, _) = Areas[index];
            // The longer distance decides the side, as in Tunnel, and the two must agree. For the
            // tunnel between areas 2 and 6 only Z differs, so area 2 opens at +Z and area 6 at −Z.
            int towards = MathF.Abs(ox - x) > MathF.Abs(oz - z) ? (ox > x ? 3 : 2) : (oz > z ? 1 : 0);
            if (towards == side)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Adds a wall standing on height 0 between two positions along its run, centred on fixedAt
    /// across it. Pieces shorter than 0.01 are skipped, and so are negative lengths, which an
    /// opening wider than its wall would give.
    /// </summary>
    private static void AddWall(MeshBuilder b, bool alongX, float fixedAt, float from, float to, float height, float thickness)
    {
        if (to - from < 0.01f)
        {
            return;
        }

        var center = alongX ? new Vector3((from + to) / 2f, height / 2f, fixedAt) : new Vector3(fixedAt, height / 2f, (from + to) / 2f);
        var size = alongX ? new Vector3(to - from, height, thickness) : new Vector3(thickness, height, to - from);
        b.AddBox(center, size);
    }

    /// <summary>
    /// Builds the passage between two areas as one mesh in world coordinates. It takes its centre
    /// line from the first area alone, so the two must be aligned, and the first must have the
    /// lower coordinate along the tunnel, or the end would come before the start.
    /// </summary>
    private static Mesh Tunnel(int index)
    {
        var (a, c) = Tunnels[index];
        var (ax, az, asize) = Areas[a];
        var (cx, cz, csize) = Areas[c];
        bool alongX = MathF.Abs(cx - ax) > MathF.Abs(cz - az);
        // Starts at the outer face of the chamber's wall; the 0.3 is the wall thickness used in
        // Chamber. Tunnel 0 runs from 10 + 7 + 0.3 = 17.3 to 42 − 9 − 0.3 = 32.7.
        float start = (alongX ? ax : az) + (asize / 2f) + 0.3f;
        float end = (alongX ? cx : cz) - (csize / 2f) - 0.3f;
        float axis = alongX ? az : ax;
        float length = end - start;
        var b = new MeshBuilder();

        // Across the tunnel: wall, walkway 1.25, channel 1.5 (0.8 down), walkway 1.25, wall; ceiling at 3.
        void Piece(float across0, float across1, float y0, float y1, float along0, float along1)
        {
            var center = new Vector3(0, (y0 + y1) / 2f, 0);
            var size = new Vector3(0, y1 - y0, 0);
            // Across is measured from the tunnel's centre line, while along is already a world
            // coordinate, so only the former gets the axis added.
            float mid = axis + ((across0 + across1) / 2f), width = across1 - across0;
            float along = (along0 + along1) / 2f, span = along1 - along0;
            center = alongX ? new Vector3(along, center.Y, mid) : new Vector3(mid, center.Y, along);
            size = alongX ? new Vector3(span, size.Y, width) : new Vector3(width, size.Y, span);
            b.AddBox(center, size);
        }

        // The walkways and walls run a little into the chambers' wall openings so that they meet the chamber floors.
        float s0 = start - 0.35f, s1 = end + 0.35f;
        // The extra 0.35 passes the 0.3 wall and overlaps the chamber floor by 0.05: in tunnel 0
        // the walkway begins at 16.95 and the floor ends at 17.
        Piece(-2f, -0.75f, -1f, 0f, s0, s1);
        Piece(0.75f, 2f, -1f, 0f, s0, s1);
        Piece(-0.75f, 0.75f, -1.2f, -0.8f, start, end);
        Piece(-2.3f, -2f, 0f, 3f, s0, s1);
        Piece(2f, 2.3f, 0f, 3f, s0, s1);
        Piece(-2.3f, 2.3f, 3f, 3.3f, s0, s1);
        // The bound keeps a bridge, 1.2 long, more than 1.8 short of the tunnel's end. Tunnel 0
        // gets one, at 23.3; the longer one from area 0 to 4 gets four, from 25.3 to 61.3.
        for (float at = start + 6f; at < end - 3f; at += 12f)
        {
            // Lies flush with the walkways and overlaps each by 0.05, so that no gap is left
            // between them.
            Piece(-0.8f, 0.8f, -0.15f, 0f, at, at + 1.2f);
        }

        return b.Build($"tunnel {index}");
    }
}
