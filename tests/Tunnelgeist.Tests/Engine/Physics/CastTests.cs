/*
 * Places boxes, spheres and capsules at known distances, casts against them through the runtime's
 * physics world, and compares the hit with plain geometry. Scenes run at least one frame before
 * the first cast, and where a test moves an object it runs another frame before casting again.
 * Most casts start near the origin and run along -Z, so an expected distance is the depth of the
 * box's centre less half its thickness. The tolerance comparer at the end also serves the body
 * tests.
 */
using System.Numerics;
using Tunnelgeist.Engine.Physics;
using Xunit;

namespace Tunnelgeist.Tests.Engine.Physics;

/// <summary>Rays, lines and sphere casts: the first hit, layer masks, and what a hit reports.</summary>
public sealed class CastTests
{
    /// <summary>
    /// Layer n is bit n of the mask, so 1 &lt;&lt; 12 sees only the far box and 1 &lt;&lt; 3 sees
    /// neither. The boxes are one unit deep: the near one at z = -5 is met at 4.5, the far one at z
    /// = -8 at 7.5.
    /// </summary>
    [Theory]
    [InlineData(~0, "near", 4.5f)]
    [InlineData(1 << 12, "far", 7.5f)]
    [InlineData((1 << 12) | (1 << 9), "near", 4.5f)]
    [InlineData(1 << 3, null, 0f)]
    public void A_ray_reports_the_first_collider_on_the_layers_of_its_mask(int mask, string? expected, float distance)
    {
        using var game = PhysicsScenes.Boot(scene =>
        {
            PhysicsScenes.Box(scene, "near", new Vector3(0, 1, -5), Vector3.One, layer: 9);
            PhysicsScenes.Box(scene, "far", new Vector3(0, 1, -8), Vector3.One, layer: 12);
        }, floor: false);
        game.Frame();

        bool hit = game.Runtime.Physics.Raycast(new Vector3(0, 1, 0), -Vector3.UnitZ, 100f, out var h, mask);

        Assert.Equal(expected != null, hit);
        // On a miss only the return value is checked; the hit's fields are read only when
        // something was met.
        if (expected != null)
        {
            Assert.Equal(expected, h.Node.Name);
            Assert.Equal(distance, h.Distance, 2);
            Assert.Equal(new Vector3(0, 1, -distance), h.Point, new Vector3Comparer(0.01f));
            Assert.Equal(Vector3.UnitZ, h.Normal, new Vector3Comparer(0.01f));
        }
    }

    /// <summary>A fixed plank 4 units long, turned or moved by its object after the first frame; a ray passes 1.5 units to its side.</summary>
    [Theory]
    [InlineData("turned in place", true)]
    [InlineData("moved and turned", true)]
    [InlineData("moved away", false)]
    public void A_fixed_collider_moved_by_its_object_is_met_where_it_now_lies(string change, bool hit)
    {
        using var game = PhysicsScenes.Boot(scene => PhysicsScenes.Box(scene, "plank", new Vector3(0, 1, 0), new Vector3(0.2f, 1f, 4f)), floor: false);
        game.Frame();
        var physics = game.Runtime.Physics;
        var from = new Vector3(1.5f, 1f, -5f);
        // Unturned, the plank covers x from -0.1 to 0.1, so the ray at x = 1.5 misses it. This
        // first miss shows that a later hit comes from the change.
        Assert.False(physics.Raycast(from, Vector3.UnitZ, 10f, out _));

        var plank = game.Object("plank");
        // A quarter turn about the vertical lays the plank's 4 units along X, from -2 to 2, across
        // the ray's path.
        var across = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        switch (change)
        {
            case "turned in place":
                plank.Rotation = across;
                break;
            case "moved and turned":
                plank.SetPositionAndRotation(new Vector3(0, 1, 2), across);
                break;
            case "moved away":
                plank.Position = new Vector3(-3, 1, 0);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(change), change, "Not a change this test knows.");
        }

        game.Frame();

        Assert.Equal(hit, physics.Raycast(from, Vector3.UnitZ, 10f, out var h));
        if (hit)
        {
            Assert.Equal("plank", h.Node.Name);
            // The turned plank is 0.2 thick along Z, so its near face lies 0.1 before its centre:
            // 0 - 0.1 + 5 = 4.9 when turned in place, and 6.9 when also moved to z = 2.
            Assert.Equal(plank.Position.Z - 0.1f - from.Z, h.Distance, 2);
        }
    }

    [Fact]
    public void A_ray_stops_at_its_length_and_passes_through_triggers()
    {
        using var game = PhysicsScenes.Boot(scene =>
        {
            PhysicsScenes.Box(scene, "mist", new Vector3(0, 1, -2), Vector3.One, trigger: true);
            PhysicsScenes.Box(scene, "wall", new Vector3(0, 1, -5), Vector3.One);
        }, floor: false);
        game.Frame();
        var physics = game.Runtime.Physics;

        // The wall's face is at z = -4.5, so a ray of length 4 falls short of it and one of length
        // 5 reaches it. The trigger's face at 1.5 lies within both lengths, so the miss here also
        // shows that triggers are not reported.
        Assert.False(physics.Raycast(new Vector3(0, 1, 0), -Vector3.UnitZ, 4f, out _));
        Assert.True(physics.Raycast(new Vector3(0, 1, 0), -Vector3.UnitZ, 5f, out var h));
        Assert.Equal("wall", h.Node.Name);
    }

    [Fact]
    public void A_hit_names_the_object_of_the_collider_itself_not_its_parent()
    {
        using var game = PhysicsScenes.Boot(scene =>
        {
            // The parent has no collider of its own; the name in the hit has to come from the
            // child that carries the sphere.
            var stalker = scene.Create("hobo", new Vector3(0, 0, -6));
            var head = scene.Create("head", new Vector3(0, 1.7f, 0), parent: stalker);
            head.Add(new SphereCollider { Radius = 0.2f });
        }, floor: false);
        game.Frame();

        Assert.True(game.Runtime.Physics.Raycast(new Vector3(0, 1.7f, 0), -Vector3.UnitZ, 20f, out var h));
        Assert.Equal("head", h.Node.Name);
    }

    [Theory]
    [InlineData(false, false, "body")]
    [InlineData(true, false, "wall")]
    [InlineData(false, true, "body")]
    [InlineData(true, true, "wall")]
    public void A_ray_or_a_ball_from_inside_a_body_passes_through_the_colliders_of_the_object_it_is_told_to_pass_and_of_its_children(bool passBody, bool ball, string expected)
    {
        using var game = PhysicsScenes.Boot(scene =>
        {
            var body = scene.Create("body", new Vector3(0, 0, 0));
            // The capsule spans y from 0 to 1.8 around the cast's start at (0, 1.2, 0), so a ray
            // begins inside it and a ball of radius 0.5 already overlaps it. The pack lies just
            // behind, from z = -0.3 to -0.5, and is in the way too.
            body.Add(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
            var pack = scene.Create("pack", new Vector3(0, 1.2f, -0.4f), parent: body);
            pack.Add(new BoxCollider { Size = new Vector3(0.3f, 0.3f, 0.2f) });
            PhysicsScenes.Box(scene, "wall", new Vector3(0, 1, -5), new Vector3(4, 2, 0.2f));
        }, floor: false);
        game.Frame();
        var body = game.Object("body");

        var physics = game.Runtime.Physics;
        var from = new Vector3(0, 1.2f, 0);
        // Null passes through nothing, so the body is expected; naming the body must skip its
        // capsule and its child's box alike, and leave the wall as the first hit.
        var pass = passBody ? body : null;
        bool hit = ball
            ? physics.SphereCast(from, 0.5f, -Vector3.UnitZ, 20f, out var h, ~0, pass)
            : physics.Raycast(from, -Vector3.UnitZ, 20f, out h, ~0, pass);

        Assert.True(hit);
        // A hit on the pack is folded into "body", because either part is a right answer when
        // nothing is passed. When the wall is expected, the same folding makes a stray hit on the
        // pack fail.
        Assert.Equal(expected, h.Node.IsDescendantOf(body) ? "body" : h.Node.Name);
    }

    [Fact]
    public void A_line_between_two_points_is_blocked_only_by_what_stands_between_them()
    {
        using var game = PhysicsScenes.Boot(scene => PhysicsScenes.Box(scene, "wall", new Vector3(0, 1, -5), new Vector3(4, 2, 0.2f), layer: 9), floor: false);
        game.Frame();
        var physics = game.Runtime.Physics;

        // The wall's near face is at z = -4.9. The line to -10 crosses it, the line to -4.5 ends
        // 0.4 before it, and the last one asks for layer 12 while the wall is on 9.
        Assert.True(physics.Linecast(new Vector3(0, 1, 0), new Vector3(0, 1, -10), out var h, 1 << 9));
        Assert.Equal("wall", h.Node.Name);
        Assert.False(physics.Linecast(new Vector3(0, 1, 0), new Vector3(0, 1, -4.5f), out _, 1 << 9));
        Assert.False(physics.Linecast(new Vector3(0, 1, 0), new Vector3(0, 1, -10), out _, 1 << 12));
    }

    [Fact]
    public void A_sphere_cast_catches_what_a_thin_ray_passes_by()
    {
        // The crate's nearest side is at x = 0.35: beyond a ray along x = 0, but within the reach
        // of a ball of radius 0.5.
        using var game = PhysicsScenes.Boot(scene => PhysicsScenes.Box(scene, "crate", new Vector3(0.6f, 1, -5), new Vector3(0.5f, 0.5f, 0.5f), layer: 12), floor: false);
        game.Frame();
        var physics = game.Runtime.Physics;
        var origin = new Vector3(0, 1, 0);

        Assert.False(physics.Raycast(origin, -Vector3.UnitZ, 20f, out _));
        Assert.True(physics.SphereCast(origin, 0.5f, -Vector3.UnitZ, 20f, out var h, 1 << 12));
        Assert.Equal("crate", h.Node.Name);
        // The ball meets the crate's near edge at x = 0.35, z = -4.75. Its centre is then
        // sqrt(0.25 - 0.1225), about 0.36, short of that depth, so it has travelled about 4.39.
        Assert.InRange(h.Distance, 3.5f, 4.8f);
        Assert.True(h.Normal.Z > 0.5f, $"the normal {h.Normal} faces back toward the cast");
        Assert.False(physics.SphereCast(origin, 0.5f, -Vector3.UnitZ, 20f, out _, 1 << 9));
        // After 3 units the ball's front is at z = -3.5, still well short of the crate.
        Assert.False(physics.SphereCast(origin, 0.5f, -Vector3.UnitZ, 3f, out _, 1 << 12));
    }

    [Fact]
    public void Casts_follow_an_object_that_code_moved_and_ignore_one_that_was_switched_off()
    {
        using var game = PhysicsScenes.Boot(scene => PhysicsScenes.Box(scene, "door", new Vector3(0, 1, -5), new Vector3(2, 2, 0.2f)), floor: false);
        game.Frame();
        var door = game.Object("door");
        var physics = game.Runtime.Physics;

        door.Position = new Vector3(0, 1, -3);
        game.Frame();
        Assert.True(physics.Raycast(new Vector3(0, 1, 0), -Vector3.UnitZ, 20f, out var h));
        // The door is 0.2 thick, so its near face is 0.1 before its new centre at z = -3.
        Assert.Equal(2.9f, h.Distance, 2);

        // No frame runs between the switch and the cast, so switching an object off or on must
        // take effect in the world at once.
        door.SetActive(false);
        Assert.False(physics.Raycast(new Vector3(0, 1, 0), -Vector3.UnitZ, 20f, out _));
        door.SetActive(true);
        Assert.True(physics.Raycast(new Vector3(0, 1, 0), -Vector3.UnitZ, 20f, out _));
    }

    [Fact]
    public void Overlap_sphere_lists_the_colliders_it_reaches()
    {
        using var game = PhysicsScenes.Boot(scene =>
        {
            PhysicsScenes.Box(scene, "close", new Vector3(1, 0.5f, 0), Vector3.One, layer: 12);
            PhysicsScenes.Box(scene, "away", new Vector3(6, 0.5f, 0), Vector3.One, layer: 12);
        });
        game.Frame();
        var found = new List<Collider>();

        // The near box starts at x = 0.5, inside the sphere's radius of 1, and the other at 5.5.
        // The sphere also dips into the floor, which the mask leaves out because it is on layer 9.
        game.Runtime.Physics.OverlapSphere(new Vector3(0, 0.5f, 0), 1f, found, 1 << 12);

        Assert.Equal(["close"], found.Select(c => c.Node.Name));
    }
}

/// <summary>
/// Compares vectors by the distance between them, so small errors of the simulation pass; a
/// distance equal to the tolerance still counts as equal.
/// </summary>
public sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Vectors that compare equal must share a hash code, and closeness cannot be cut into buckets:
    /// with tolerance 1, 0 equals 1 and 1 equals 2, yet 0 does not equal 2. One constant for all
    /// keeps the rule.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
