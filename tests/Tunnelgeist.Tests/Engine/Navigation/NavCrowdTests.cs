/*
 * Checks that navigation runs without garbage and repeats itself exactly. Crowd boots a walled
 * hall with twenty agents, and a Herder keeps handing them destinations so that paths go on being
 * found. Two tests step that scene, and a third calls the path and sample queries directly. The
 * allocation tests keep one order: warm up, read the thread's byte counter, run the loop, read the
 * counter again before asserting.
 */
using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Navigation;
using Xunit;

namespace Tunnelgeist.Tests.Engine.Navigation;

/// <summary>Sends every agent of the scene to a random point of the hall once it has arrived, and all of them anew every two seconds.</summary>
public sealed class Herder : Behaviour
{
    public readonly List<NavMeshAgent> agents = [];
    public int sent;

    /// <summary>
    /// The list is filled once, so an agent added to the scene later gets no destinations.
    /// </summary>
    protected override void Start() => Node.Scene.FindComponents(agents);

    protected override void Update()
    {
        bool all = Time.FrameCount % 120 == 0;
        for (int i = 0; i < agents.Count; i++)
        {
            var agent = agents[i];
            // The distance is not judged while a path is pending, so the arrival check cannot
            // replace a destination whose path is still to come.
            if (all || (!agent.PathPending && agent.RemainingDistance <= agent.StoppingDistance))
            {
                // The ranges end a metre short of the outer walls, but a point can still fall
                // inside the inner wall or the pillar.
                agent.SetDestination(new Vector3(Random.Range(-9f, 9f), 0, Random.Range(-5f, 5f)));
                sent++;
            }
        }
    }
}

/// <summary>Allocation is measured on this thread alone, with no other tests running beside it.</summary>
[Collection(QuietCollection.Name)]
public sealed class NavCrowdTests
{
    private static TestDriver Crowd(int seed) => TestDriver.Boot(new SceneRegistry().Add("room", scene =>
    {
        var level = scene.Hall();
        level.Wall("wall", -0.2f, -6, 0.2f, 2);
        level.Wall("pillar", 4.4f, -0.6f, 5.6f, 0.6f, height: 3f);
        scene.Create("door", new Vector3(-5, 1, -3)).Add(new NavMeshObstacle { Size = new Vector3(2, 2, 0.4f) });
        for (int i = 0; i < 20; i++)
        {
            // Five columns by four rows: walker7 gets x = -8 + 2 × 4 = 0 and z = -4 + 1 × 2.5 =
            // -1.5, within the inner wall's footprint.
            scene.Create($"walker{i}", new Vector3(-8 + ((i % 5) * 4), 0, -4 + ((i / 5) * 2.5f))).Add(new NavMeshAgent());
        }

        scene.Create("herder").Add(new Herder());
    }), "room", seed: seed);

    [Fact]
    public void Twenty_walking_agents_allocate_nothing_in_a_steady_frame()
    {
        using var game = Crowd(seed: 3);
        var nav = game.Runtime.Navigation;
        Assert.Equal(20, nav.Agents.Count);
        game.Seconds(10);

        // Each frame also walks what the debug view draws, as it would with the view on; the regions'
        // polygons are made once, on first sight of this version of the mesh.
        Assert.NotEmpty(nav.DebugRegions);
        float walked = 0f;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 1200; frame++)
        {
            game.Frame();
            foreach (var polygon in nav.DebugRegions)
            {
                walked += polygon.Corners[0].X;
            }

            foreach (var agent in nav.Agents)
            {
                foreach (var corner in agent.Corners)
                {
                    walked += corner.Z;
                }
            }
        }

        // Taken before the assertions, whose own lambdas and enumerators may allocate.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.NotEqual(0f, walked);

        Assert.True(game.Find<Herder>("herder").sent > 200, "the agents kept walking");
        Assert.Contains(nav.Agents, a => a.Corners.Count >= 2 && a.Velocity.Length() > 1f);
        Assert.All(nav.Agents, a => Assert.True(a.IsOnNavMesh));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_same_seed_walks_the_same_way()
    {
        // Each run boots and disposes its own game; the positions must then match exactly, in the
        // same agent order.
        Vector3[] Run()
        {
            using var game = Crowd(seed: 11);
            game.Seconds(8);
            return [.. game.Runtime.Navigation.Agents.Select(a => a.Node.Position)];
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Queries_allocate_nothing_once_the_path_is_warm()
    {
        using var game = NavRooms.Boot(NavQueryTests.HallWithClosedRoom);
        var nav = game.Runtime.Navigation;
        var path = new NavPath();
        var from = new Vector3(-8, 0, 4);
        var to = new Vector3(8, 0, -4);
        for (int i = 0; i < 10; i++)
        {
            nav.CalculatePath(from, to, path);
            // This point lies inside the closed room, so the search for an unreachable destination
            // is measured too.
            nav.CalculatePath(from, new Vector3(5, 0, 0), path);
            nav.SamplePosition(new Vector3(5, 0, 0), 2f, out _);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            nav.CalculatePath(from, to, path);
            nav.CalculatePath(from, new Vector3(5, 0, 0), path);
            nav.SamplePosition(new Vector3(5, 0, 0), 2f, out _);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
