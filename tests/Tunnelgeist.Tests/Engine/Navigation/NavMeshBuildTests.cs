/*
 * Checks what the navigation mesh covers, by booting small box levels and asking the running
 * game's navigation about them. Scene builders such as WallAndPillar, Platform and Bridge lay out
 * the geometry; the tests then sample points, compute paths or walk the debug regions, and compare
 * the answers with figures worked out from the box coordinates. Most of those figures rest on a
 * margin round obstacles that is rounded up to whole cells. The mesh exists once Boot returns, and
 * geometry moved afterwards is followed by a call to Rebuild.
 */
using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Navigation;
using Tunnelgeist.Engine.Rendering;
using Xunit;

namespace Tunnelgeist.Tests.Engine.Navigation;

public sealed class NavMeshBuildTests
{
    /// <summary>
    /// The least clearance expected between mesh and obstacle. No scene here sets a radius, so this
    /// has to agree with the one the mesh is built with by default.
    /// </summary>
    private const float Radius = 0.35f;

    /// <summary>The footprints that block the hall with a wall and a pillar, as (x0, z0, x1, z1).</summary>
    private static readonly (float X0, float Z0, float X1, float Z1)[] Blockers =
    [
        (-10.4f, -6.4f, 10.4f, -6f), (-10.4f, 6f, 10.4f, 6.4f), (-10.4f, -6f, -10f, 6f), (10f, -6f, 10.4f, 6f),
        (-0.2f, -6f, 0.2f, 2f),
        (4.4f, -0.6f, 5.6f, 0.6f),
        (-5.3f, 2.1f, -4.55f, 2.85f),
    ];

    /// <summary>
    /// The coordinates are repeated in Blockers, where 0 to 3 are the hall's walls, 4 the wall, 5
    /// the pillar and 6 the post. A box moved here must be moved there too.
    /// </summary>
    private static void WallAndPillar(Scene scene)
    {
        var level = scene.Hall();
        level.Wall("wall", -0.2f, -6, 0.2f, 2);
        level.Wall("pillar", 4.4f, -0.6f, 5.6f, 0.6f, height: 3f);

        // A post that does not line up with the cells.
        level.Wall("post", -5.3f, 2.1f, -4.55f, 2.85f, height: 3f);
    }

    [Fact]
    public void Walkable_regions_keep_a_radius_from_walls_and_pillars()
    {
        using var game = NavRooms.Boot(WallAndPillar);
        var nav = game.Runtime.Navigation;
        Assert.True(nav.HasMesh);

        // The floor is one island; the tops of the pillar and the post are islands of their own.
        var floor = nav.DebugRegions.Where(p => p.Corners[0].Y < 1f).ToList();
        Assert.Single(floor.Select(p => p.Island).Distinct());
        // The walls add no islands of their own: they are 0.4 thick, and a margin of 0.35 from
        // both edges leaves nothing of their tops.
        Assert.Equal(3, nav.IslandCount);

        float area = 0f;
        foreach (var polygon in floor)
        {
            var c = polygon.Corners;
            // Each region is measured by its bounding rectangle in plan, and the areas are summed.
            float x0 = c.Min(p => p.X), x1 = c.Max(p => p.X), z0 = c.Min(p => p.Z), z1 = c.Max(p => p.Z);
            area += (x1 - x0) * (z1 - z0);
            Assert.All(c, p => Assert.Equal(0f, p.Y, 3));
            foreach (var b in Blockers)
            {
                // The gap between two rectangles along one axis, 0 where they overlap. A region
                // ending at x = -0.6 beside the wall that starts at -0.2 gives dx = 0.4 and dz =
                // 0, which passes.
                float dx = MathF.Max(0f, MathF.Max(b.X0 - x1, x0 - b.X1));
                float dz = MathF.Max(0f, MathF.Max(b.Z0 - z1, z0 - b.Z1));
                Assert.True(MathF.Sqrt((dx * dx) + (dz * dz)) >= Radius - 1e-3f, $"region {x0},{z0}–{x1},{z1} comes within {Radius} of a blocker at {b}");
            }
        }

        // The floor less a 0.4 margin along the walls, the wall and the pillar grown by it, and the post
        // grown to whole cells (its faces fall inside cells) and by the margin: 1.8².
        float expected = (19.2f * 11.2f) - (1.2f * 8f) - (2f * 2f) - (1.8f * 1.8f);
        // The wall's share is 0.4 + 2 × 0.4 = 1.2 wide and 8 long, from the margin line at z =
        // -5.6 to 2.4. In all 215.04 - 9.6 - 4 - 3.24 = 198.2, give or take 2 %.
        Assert.InRange(area, expected * 0.98f, expected * 1.02f);
    }

    /// <summary>
    /// The last column is an index into Blockers, carried as a float and cast back in the test.
    /// </summary>
    public static TheoryData<string, float, float, float> PointsByObstacles => new()
    {
        // What, x, z of a point inside or beside an obstacle, the blocker it lies by.
        { "beside the wall", -0.3f, -2f, 4 },
        { "inside the wall", 0.05f, -4f, 4 },
        { "beside the pillar", 4.3f, 0.1f, 5 },
        { "inside the pillar", 5.2f, 0.3f, 5 },
        { "by the outer wall", -9.9f, 1f, 2 },
        { "by the post", -4.5f, 2.5f, 6 },
    };

    [Theory]
    [MemberData(nameof(PointsByObstacles))]
    public void The_nearest_point_by_an_obstacle_lies_a_radius_away(string what, float x, float z, float blocker)
    {
        using var game = NavRooms.Boot(WallAndPillar);
        Assert.True(game.Runtime.Navigation.SamplePosition(new Vector3(x, 0, z), 2f, out var hit), what);
        var b = Blockers[(int)blocker];
        float clearance = NavRooms.PlanDistance(hit.Position, b.X0, b.Z0, b.X1, b.Z1);
        // The upper bound leaves room for rounding to cells. By the post, whose face is at x =
        // -4.55, the mesh starts at about -4.0: a clearance of 0.55, under the limit of 0.6.
        Assert.InRange(clearance, Radius - 1e-3f, Radius + 0.25f);
        Assert.Equal(0f, hit.Position.Y, 3);
        NavRooms.Near(Vector3.UnitY, hit.Normal, 1e-4f);
    }

    /// <summary>A floor with a platform of the given height at x 2 to 6; reached by a ramp of <paramref name="rampDegrees"/> (0: no ramp, a plain step).</summary>
    private static Action<Scene> Platform(float height, float rampDegrees) => scene =>
    {
        var level = scene.Level();
        level.Floor("floor", -6, -3, 6, 3);
        // With its thickness equal to its height, the platform is a solid block standing on the
        // floor, with no gap beneath it.
        level.Floor("platform", 2, -3, 6, 3, top: height, thickness: height);
        if (rampDegrees > 0f)
        {
            // The ramp's upper face is the slanted side of a right triangle: a height of 1 at 20°
            // gives a run of about 2.75 and a length of about 2.92.
            float angle = rampDegrees * MathF.PI / 180f;
            float run = height / MathF.Tan(angle);
            float length = height / MathF.Sin(angle);
            const float thickness = 0.1f;
            var normal = new Vector3(-MathF.Sin(angle), MathF.Cos(angle), 0);
            // The middle of the upper face is moved half a thickness down along the normal to get
            // the box's centre. The face itself then runs from the floor to the platform's edge at
            // x = 2; centring the box on that line would leave a small lip.
            var center = new Vector3(2 - (run / 2f), height / 2f, 0) - (normal * (thickness / 2f));
            level.Box("ramp", center, new Vector3(length, thickness, 2), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle));
        }
    };

    [Theory]
    [InlineData("gentle ramp", 1.0f, 20f, true)]
    [InlineData("ramp at the limit", 1.0f, 40f, true)]
    [InlineData("steep ramp", 1.0f, 60f, false)]
    [InlineData("low step", 0.3f, 0f, true)]
    [InlineData("high step", 0.6f, 0f, false)]
    public void Gentle_ramps_and_low_steps_lead_up_steep_ramps_and_high_steps_do_not(string what, float height, float rampDegrees, bool reachable)
    {
        using var game = NavRooms.Boot(Platform(height, rampDegrees));
        var nav = game.Runtime.Navigation;
        var path = new NavPath();
        var top = new Vector3(4.5f, height, 0);
        // The top has to be walkable in every case, so that a partial path can only mean there is
        // no way up.
        Assert.True(nav.SamplePosition(top, 0.1f, out var onTop), $"{what}: the platform's top is walkable");
        Assert.Equal(height, onTop.Position.Y, 3);
        // The call returns true for a partial path as well; the status tells the two apart.
        Assert.True(nav.CalculatePath(new Vector3(-5, 0, 0), top, path), what);
        Assert.Equal(reachable ? NavPathStatus.Complete : NavPathStatus.Partial, path.Status);
        if (reachable)
        {
            NavRooms.Near(top, path.End, 1e-3f);
        }
        else
        {
            Assert.Equal(0f, path.End.Y, 2);
        }
    }

    private static Action<Scene> Bridge(float deckHeight) => scene =>
    {
        var level = scene.Level();
        level.Floor("floor", -10, -4, 10, 4);
        // The deck is 0.2 thick, so the headroom beneath is deckHeight - 0.2: 2.3 for a deck at
        // 2.5, and 1.3 for one at 1.5.
        level.Floor("deck", -8, -1, 8, 1, top: deckHeight);
    };

    [Fact]
    public void A_deck_over_a_floor_makes_two_levels_that_stay_apart()
    {
        using var game = NavRooms.Boot(Bridge(2.5f));
        var nav = game.Runtime.Navigation;
        Assert.Equal(2, nav.IslandCount);

        // The radius is shorter than the distance between the levels, so the height asked about
        // decides which one answers.
        Assert.True(nav.SamplePosition(new Vector3(0, 2.7f, 0), 0.5f, out var upper));
        Assert.Equal(2.5f, upper.Position.Y, 3);
        Assert.True(nav.SamplePosition(new Vector3(0, 0.2f, 0), 0.5f, out var lower));
        Assert.Equal(0f, lower.Position.Y, 3);

        var path = new NavPath();
        Assert.True(nav.CalculatePath(new Vector3(-7, 2.5f, 0), new Vector3(7, 2.5f, 0), path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(2, path.CornerCount);
        Assert.All(path.Corners, c => Assert.Equal(2.5f, c.Y, 3));

        Assert.True(nav.CalculatePath(new Vector3(-7, 0, 0), new Vector3(7, 0.3f, 0), path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.All(path.Corners, c => Assert.Equal(0f, c.Y, 3));

        // Nothing joins the levels, so the path to the deck is partial and ends at floor height.
        Assert.True(nav.CalculatePath(new Vector3(-7, 0, 0), new Vector3(7, 2.5f, 0), path));
        Assert.Equal(NavPathStatus.Partial, path.Status);
        Assert.Equal(0f, path.End.Y, 3);
    }

    [Fact]
    public void An_obstacle_on_a_deck_carves_the_deck_and_leaves_the_floor_beneath()
    {
        using var game = NavRooms.Boot(scene =>
        {
            Bridge(2.5f)(scene);
            // The crate fills y 2.5 to 3.5 and stands right on the deck, whose floor below must
            // stay whole.
            scene.Create("crate", new Vector3(2, 3, 0)).Add(new NavMeshObstacle { Size = new Vector3(1, 1, 1) });
        });
        var nav = game.Runtime.Navigation;
        Assert.False(nav.SamplePosition(new Vector3(2, 2.5f, 0), 0.3f, out _));
        Assert.True(nav.SamplePosition(new Vector3(2, 0, 0), 0.01f, out _));
    }

    [Fact]
    public void There_is_no_floor_under_a_deck_too_low_to_stand_under()
    {
        using var game = NavRooms.Boot(Bridge(1.5f));
        var nav = game.Runtime.Navigation;
        Assert.False(nav.SamplePosition(new Vector3(0, 0, 0), 0.5f, out _));
        Assert.True(nav.SamplePosition(new Vector3(0, 0, 2), 0.5f, out var beside));
        Assert.Equal(0f, beside.Position.Y, 3);
    }

    [Fact]
    public void The_floor_under_a_crate_is_not_walkable()
    {
        using var game = NavRooms.Boot(scene =>
        {
            var level = scene.Level();
            level.Floor("floor", -6, -6, 6, 6);
            level.Box("crate", new Vector3(0, 1.5f, 0), new Vector3(4, 3, 4));
        });
        var nav = game.Runtime.Navigation;
        // The crate spans y 0 to 3 and x and z -2 to 2, so both its top and the open floor are
        // more than 1 away from this point.
        Assert.False(nav.SamplePosition(new Vector3(0, 0.5f, 0), 1f, out _));
        Assert.True(nav.SamplePosition(new Vector3(0, 3, 0), 0.1f, out var onTop));
        Assert.Equal(3f, onTop.Position.Y, 3);
    }

    [Fact]
    public void A_source_takes_its_own_mesh_or_leaves_out_its_children_when_told()
    {
        using var game = NavRooms.Boot(scene =>
        {
            // The first object has no renderer and is walkable only through the mesh it is given.
            // The second has a renderer only on its child, which must not count. They stand 40
            // apart, so neither can answer for the other.
            scene.Create("explicit", new Vector3(20, 0, 0)).Add(new NavMeshSource { Mesh = Primitives.Plane(4, 4) });
            var alone = scene.Create("alone", new Vector3(-20, 0, 0));
            alone.Add(new NavMeshSource { IncludeChildren = false });
            alone.Box("child", Vector3.Zero, new Vector3(4, 0.2f, 4));
        });
        var nav = game.Runtime.Navigation;
        Assert.True(nav.SamplePosition(new Vector3(20, 0, 0), 0.1f, out _));
        Assert.False(nav.SamplePosition(new Vector3(-20, 0.1f, 0), 1f, out _));
    }

    [Fact]
    public void Rebuild_follows_geometry_that_moved()
    {
        using var game = NavRooms.Boot(scene =>
        {
            var level = scene.Hall();
            level.Box("crate", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        });
        var nav = game.Runtime.Navigation;
        Assert.False(nav.SamplePosition(new Vector3(0, 0, 0), 0.5f, out _));
        int version = nav.Version;

        game.Object("crate").Position = new Vector3(6, 1, 0);
        // The version is noted before the move, and the mesh is asked again only after this call.
        nav.Rebuild();
        Assert.True(nav.Version > version);
        Assert.True(nav.SamplePosition(new Vector3(0, 0, 0), 0.01f, out _));
        Assert.False(nav.SamplePosition(new Vector3(6, 0, 0), 0.5f, out _));
    }

    [Fact]
    public void Settings_that_cannot_be_built_with_are_a_content_error()
    {
        var error = Assert.Throws<ContentException>(() => NavRooms.Boot(scene =>
        {
            // The setting is changed while the scene is being built, ahead of the mesh, so the
            // error comes out of Boot itself.
            scene.NavMeshSettings.CellSize = 0f;
            scene.Hall();
        }));
        Assert.Contains("cell size", error.Message, StringComparison.Ordinal);
    }
}
