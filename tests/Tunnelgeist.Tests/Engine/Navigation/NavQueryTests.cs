/*
 * Checks the two questions put to a finished navigation mesh: the nearest point within a radius,
 * and the path between two points. Each test boots a level of boxes, asks, and compares the answer
 * with positions worked out by hand from the walls. Those positions lie 0.4 from a wall's face, a
 * little more than the radius of 0.35. CalculatePath writes into a NavPath owned by the caller, so
 * a test that asks twice with one path must check the first result before asking again.
 */
using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Navigation;
using Xunit;

namespace Tunnelgeist.Tests.Engine.Navigation;

public sealed class NavQueryTests
{
    private const float Radius = 0.35f;

    /// <summary>
    /// Distances are measured in three dimensions, so a point 1 above the floor is found with a
    /// radius of 1.5 but not with 0.9. By the west wall, x = -9.9 moves to -10 + 0.4 = -9.6. Rows
    /// that find nothing carry a default position that is not looked at.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool, Vector3> Samples => new()
    {
        // What, the point asked about, the search radius, whether it is found, where.
        { "on the floor", new Vector3(1, 0, 1), 0.1f, true, new Vector3(1, 0, 1) },
        { "a metre above the floor", new Vector3(-3, 1, 2), 1.5f, true, new Vector3(-3, 0, 2) },
        { "too far above the floor", new Vector3(-3, 1, 2), 0.9f, false, default },
        { "under the floor", new Vector3(2, -0.5f, 0), 1f, true, new Vector3(2, 0, 0) },
        { "by the west wall", new Vector3(-9.9f, 0, 0), 1f, true, new Vector3(-9.6f, 0, 0) },
        { "in the corner", new Vector3(9.95f, 0, 5.95f), 1f, true, new Vector3(9.6f, 0, 5.6f) },
        { "outside the hall", new Vector3(0, 0, 12), 3f, false, default },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void SamplePosition_finds_the_nearest_point_within_the_radius(string what, Vector3 point, float radius, bool found, Vector3 expected)
    {
        using var game = NavRooms.Boot(scene => scene.Hall());
        var nav = game.Runtime.Navigation;
        Assert.Equal(found, nav.SamplePosition(point, radius, out var hit));
        if (found)
        {
            NavRooms.Near(expected, hit.Position, 1e-3f);
            Assert.Equal(Vector3.Distance(point, hit.Position), hit.Distance, 4);
            Assert.True(hit.Distance <= radius, what);
        }
    }

    /// <summary>
    /// A corridor 2 wide running west to east (x −8 to 2, z −1 to 1) that turns north (x 0 to 2, z 1 to 8),
    /// walled along both sides.
    /// </summary>
    private static void Corridor(Scene scene)
    {
        var level = scene.Level();
        level.Floor("leg", -8, -1, 2, 1);
        // The two slabs only share the edge at z = 1 between x 0 and 2; a complete path needs the
        // mesh to run across it.
        level.Floor("arm", 0, 1, 2, 8);
        level.Wall("outerSouth", -8.4f, -1.4f, 2.4f, -1);
        level.Wall("innerNorth", -8.4f, 1, 0, 1.4f);
        level.Wall("westEnd", -8.4f, -1, -8, 1);
        level.Wall("innerWest", -0.4f, 1.4f, 0, 8.4f);
        level.Wall("outerEast", 2, -1, 2.4f, 8.4f);
        level.Wall("northEnd", 0, 8, 2, 8.4f);
    }

    /// <summary>
    /// The same rectangles as the walls in Corridor, which must be changed together with them.
    /// </summary>
    private static readonly (float X0, float Z0, float X1, float Z1)[] CorridorWalls =
    [
        (-8.4f, -1.4f, 2.4f, -1), (-8.4f, 1, 0, 1.4f), (-8.4f, -1, -8, 1), (-0.4f, 1.4f, 0, 8.4f), (2, -1, 2.4f, 8.4f), (0, 8, 2, 8.4f),
    ];

    [Fact]
    public void A_path_round_a_corner_is_pulled_straight_and_keeps_off_the_walls()
    {
        using var game = NavRooms.Boot(Corridor);
        var nav = game.Runtime.Navigation;
        var path = new NavPath();
        var from = new Vector3(-7, 0, 0);
        var to = new Vector3(1, 0, 7);
        Assert.True(nav.CalculatePath(from, to, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);

        // Start, one turn at the inner corner, end.
        Assert.Equal(3, path.CornerCount);
        NavRooms.Near(from, path[0], 1e-3f);
        NavRooms.Near(to, path[2], 1e-3f);
        // The walls' inner corner is at (0, 1); a margin of 0.4 on both axes puts the turn at
        // (0.4, 0.6).
        NavRooms.Near(new Vector3(0.4f, 0, 0.6f), path[1], 0.15f);

        // Checking only the corners would miss a segment that cuts through a wall, so points every
        // 0.05 along the path are tested.
        foreach (var p in NavRooms.Along(path.Corners))
        {
            Assert.True(nav.SamplePosition(p, 0.01f, out _), $"{p} is on the mesh");
            foreach (var w in CorridorWalls)
            {
                Assert.True(NavRooms.PlanDistance(p, w.X0, w.Z0, w.X1, w.Z1) >= Radius - 1e-3f, $"{p} keeps off the wall at {w}");
            }
        }

        // Hardly longer than going through the corner of the walls themselves.
        var corner = new Vector3(0, 0, 1);
        // By way of the walls' corner it is about 7.07 + 6.08, so the bound is near 14.15; the
        // straight line, which no path can beat, is about 10.63.
        float bound = Vector3.Distance(from, corner) + Vector3.Distance(corner, to) + 1f;
        Assert.InRange(path.Length, Vector3.Distance(from, to), bound);
    }

    [Fact]
    public void A_path_in_the_open_is_one_straight_line_and_a_wall_costs_two_turns()
    {
        using var game = NavRooms.Boot(scene =>
        {
            var level = scene.Hall();
            level.Wall("wall", -0.2f, -6, 0.2f, 2);
        });
        var nav = game.Runtime.Navigation;
        var path = new NavPath();

        // At x = 0 this line passes z = 3.5, clear of the wall's end at 2 and its margin.
        Assert.True(nav.CalculatePath(new Vector3(-8, 0, 4), new Vector3(8, 0, 3), path));
        Assert.Equal(2, path.CornerCount);

        Assert.True(nav.CalculatePath(new Vector3(-4, 0, -3), new Vector3(4, 0, -3), path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(4, path.CornerCount);
        // Skipping the start and the end leaves the two turns round the wall's end, at about z = 2
        // + 0.4.
        Assert.All(path.Corners.Skip(1).SkipLast(1), c => Assert.InRange(c.Z, 2.35f, 2.65f));
    }

    /// <summary>
    /// Also used by the crowd tests for their queries. The floor inside the room is walkable, but
    /// no opening leads to it.
    /// </summary>
    internal static void HallWithClosedRoom(Scene scene)
    {
        var level = scene.Hall();

        // A closed room from x 3 to 7, z −2 to 2, walls 0.4 thick.
        level.Wall("roomNorth", 3, -2, 7, -1.6f);
        level.Wall("roomSouth", 3, 1.6f, 7, 2);
        level.Wall("roomWest", 3, -1.6f, 3.4f, 1.6f);
        level.Wall("roomEast", 6.6f, -1.6f, 7, 1.6f);
        level.Wall("pillar", -5, -1, -4, 0);
    }

    /// <summary>
    /// Each nearest point is a wall's face less the margin: the room's west face at x = 3 gives
    /// 2.6. Inside the pillar the north side wins, 0.6 away, against 0.9 to the west or east and
    /// 1.2 to the south.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Unreachable => new()
    {
        // What, the destination, the reachable point nearest to it.
        { "inside a closed room", new Vector3(3.8f, 0, 0), new Vector3(2.6f, 0, 0) },
        { "inside a pillar", new Vector3(-4.5f, 0, -0.8f), new Vector3(-4.5f, 0, -1.4f) },
        { "outside the hall", new Vector3(-3, 0, 9), new Vector3(-3, 0, 5.6f) },
    };

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void A_destination_out_of_reach_gives_a_partial_path_to_the_nearest_reachable_point(string what, Vector3 destination, Vector3 nearest)
    {
        using var game = NavRooms.Boot(HallWithClosedRoom);
        var nav = game.Runtime.Navigation;
        var path = new NavPath();
        // A destination out of reach still returns true; only the status and the end point show
        // that the path stops short.
        Assert.True(nav.CalculatePath(new Vector3(-8, 0, 4), destination, path), what);
        Assert.Equal(NavPathStatus.Partial, path.Status);
        NavRooms.Near(nearest, path.End, 0.1f);
    }

    [Fact]
    public void A_start_off_the_mesh_gives_no_path()
    {
        using var game = NavRooms.Boot(HallWithClosedRoom);
        var nav = game.Runtime.Navigation;
        var path = new NavPath();
        // The start is 14 beyond the hall's south side, too far to be moved onto the mesh, so the
        // call fails and leaves the path without corners.
        Assert.False(nav.CalculatePath(new Vector3(0, 0, 20), new Vector3(0, 0, 0), path));
        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.Equal(0, path.CornerCount);

        // A start in the margin by a wall is taken from the nearest point of the mesh.
        Assert.True(nav.CalculatePath(new Vector3(-9.9f, 0, 0), new Vector3(0, 0, 0), path));
        NavRooms.Near(new Vector3(-9.6f, 0, 0), path[0], 1e-3f);
    }
}
