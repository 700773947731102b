/*
 * Boots small physics scenes through PhysicsScenes, advances them by frames or seconds, and
 * compares body and object state with values worked out by hand. Bodies and the scene objects that
 * carry them are checked in both directions: a dynamic body moves its object, while a position set
 * on the object moves the body. The steps are taken as one sixtieth of a second, and expected
 * speeds, drag and positions rest on that. The allocation check is in a class of its own, so that
 * it can join a separate test collection.
 */
using System.Numerics;
using Tunnelgeist.Engine.Physics;
using Xunit;

namespace Tunnelgeist.Tests.Engine.Physics;

/// <summary>Moving bodies: the explosion push, forces, drag, sleeping, kinematic bodies and the transforms they share.</summary>
public sealed class BodyTests
{
    /// <summary>
    /// Expected pushes come from direction times force, with a linear falloff when the radius is
    /// above zero: at distance 2 of radius 4 the factor is 1 - 2/4, so 10 becomes 5. Lift is
    /// subtracted from the point's height before the direction is taken: lift 3 puts the point at
    /// (0, -3, 0), the way to (3, 0, 0) is (3, 3, 0), and 10 along it is (7.07, 7.07, 0). In the
    /// last row the point rises to y = 3, and the negative force turns the downward direction (4,
    /// -2, 0) into a pull up and back.
    /// </summary>
    public static TheoryData<string, float, Vector3, float, float, Vector3, Vector3> Pushes => new()
    {
        // case, force, point, radius, lift, body centre, expected push
        { "away from the point", 10f, Vector3.Zero, 0f, 0f, new Vector3(2, 0, 0), new Vector3(10, 0, 0) },
        { "no falloff at radius zero", 10f, Vector3.Zero, 0f, 0f, new Vector3(50, 0, 0), new Vector3(10, 0, 0) },
        { "half strength halfway out", 10f, Vector3.Zero, 4f, 0f, new Vector3(2, 0, 0), new Vector3(5, 0, 0) },
        { "nothing at the radius", 10f, Vector3.Zero, 4f, 0f, new Vector3(4, 0, 0), Vector3.Zero },
        { "nothing beyond the radius", 10f, Vector3.Zero, 4f, 0f, new Vector3(0, 0, 9), Vector3.Zero },
        { "a negative force pulls", -10f, Vector3.Zero, 0f, 0f, new Vector3(0, 0, -3), new Vector3(0, 0, 10) },
        { "lift lowers the point so the push rises", 10f, Vector3.Zero, 0f, 3f, new Vector3(3, 0, 0), new Vector3(7.0710678f, 7.0710678f, 0) },
        { "a negative lift raises the point", 10f, Vector3.Zero, 0f, -3f, new Vector3(3, 0, 0), new Vector3(7.0710678f, -7.0710678f, 0) },
        { "a pull toward a raised point arcs up", -600f, new Vector3(0, 1, 0), 0f, -2f, new Vector3(4, 1, 0), new Vector3(-536.6563f, 268.3282f, 0) },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void The_explosion_push_has_the_direction_falloff_and_lift_of_the_common_operation(string why, float force, Vector3 point, float radius, float lift, Vector3 center, Vector3 expected)
    {
        var push = Rigidbody.ExplosionPush(force, point, radius, lift, center);
        Assert.True(Vector3.Distance(expected, push) < 0.01f, $"{why}: expected {expected}, got {push}");
    }

    /// <summary>
    /// With force 4 and mass 2, an impulse gives 4 / 2 = 2, a force acts for one step and gives 4 /
    /// 2 / 60, and a velocity change ignores the mass and gives 4.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f)]
    [InlineData(ForceMode.Force, 2f / 60f)]
    [InlineData(ForceMode.VelocityChange, 4f)]
    public void An_explosion_push_on_a_body_changes_its_velocity_by_the_mode(ForceMode mode, float expectedSpeed)
    {
        using var game = PhysicsScenes.Boot(scene =>
        {
            // The ball hangs at the height of the explosion point with gravity off, so the whole
            // push runs along +X and no other velocity mixes into the comparison.
            var ball = PhysicsScenes.Ball(scene, "ball", new Vector3(0, 5, 0), mass: 2f);
            ball.Require<Rigidbody>().UseGravity = false;
        }, floor: false);
        game.Frame();
        var body = game.Find<Rigidbody>("ball");

        body.AddExplosionForce(4f, new Vector3(-3, 5, 0), 0f, 0f, mode);

        // Velocity is read before another frame runs, so the push must show at once and not only
        // after the next step.
        Assert.Equal(new Vector3(expectedSpeed, 0, 0), body.Velocity, new Vector3Comparer(1e-4f));
        game.Frames(30);
        Assert.True(game.Object("ball").Position.X > 0f, "the object followed its body");
    }

    [Fact]
    public void A_falling_body_carries_its_object_and_comes_to_rest_asleep_on_the_floor()
    {
        using var game = PhysicsScenes.Boot(scene => PhysicsScenes.Ball(scene, "ball", new Vector3(0, 3, 0)));
        var ball = game.Object("ball");
        var body = game.Find<Rigidbody>("ball");

        // Half a second of free fall covers about 0.5 * 9.81 * 0.25 = 1.23 units, which puts the
        // ball near 1.77; at rest its centre lies one radius, 0.25, above the floor.
        game.Seconds(0.5);
        Assert.InRange(ball.Position.Y, 1.5f, 2.0f);
        Assert.False(body.IsSleeping);

        game.Seconds(4);
        Assert.InRange(ball.Position.Y, 0.2f, 0.3f);
        Assert.True(body.IsSleeping, $"v={body.Velocity} w={body.AngularVelocity} p={ball.Position}");
        Assert.True(body.IsSleeping, "a body at rest falls asleep");

        // A force of 300 on mass 1 for one step adds 300 / 60 = 5 units a second upward, enough to
        // lift the ball clear of its resting height within 0.2 seconds.
        body.AddForce(new Vector3(0, 300, 0), ForceMode.Force);
        Assert.False(body.IsSleeping, "a push wakes it");
        game.Seconds(0.2);
        Assert.True(ball.Position.Y > 0.3f);
    }

    [Fact]
    public void A_body_put_to_sleep_stays_where_it_is_until_woken()
    {
        using var game = PhysicsScenes.Boot(scene => PhysicsScenes.Ball(scene, "ball", new Vector3(0, 3, 0)));
        var body = game.Find<Rigidbody>("ball");
        // Sleep is called in mid-air, so gravity would show as a drop if the body were still being
        // simulated.
        body.Sleep();
        Assert.True(body.IsSleeping);

        game.Seconds(1);
        Assert.Equal(3f, game.Object("ball").Position.Y, 3);
        Assert.True(body.IsSleeping);

        body.WakeUp();
        // One second of fall would cover about 4.9 units, more than the 2.75 down to the floor, so
        // a woken ball is well below 1 by then.
        game.Seconds(1);
        Assert.True(game.Object("ball").Position.Y < 1f);
    }

    [Fact]
    public void Drag_slows_a_body_by_one_over_one_plus_drag_times_the_step()
    {
        using var game = PhysicsScenes.Boot(scene =>
        {
            var ball = PhysicsScenes.Ball(scene, "ball", new Vector3(0, 5, 0));
            ball.Require<Rigidbody>().UseGravity = false;
            ball.Require<Rigidbody>().Drag = 3f;
        }, floor: false);
        game.Frame();
        var body = game.Find<Rigidbody>("ball");
        body.Velocity = new Vector3(6, 0, 0);

        game.Frames(60);

        // Each step multiplies the speed by 1 / (1 + 3/60), so 60 steps leave 6 / 1.05^60, about
        // 0.32. Continuous decay over the same second would leave about 0.30, which two decimals
        // tell apart.
        float expected = 6f * MathF.Pow(1f / (1f + (3f / 60f)), 60);
        Assert.Equal(expected, body.Velocity.X, 2);
    }

    [Fact]
    public void A_kinematic_body_follows_its_object_and_pushes_a_loose_one_out_of_the_way()
    {
        using var game = PhysicsScenes.Boot(scene =>
        {
            var pusher = scene.Create("pusher", new Vector3(-3, 0.5f, 0));
            pusher.Add(new BoxCollider { Size = Vector3.One });
            pusher.Add(new Rigidbody { IsKinematic = true });
            PhysicsScenes.Ball(scene, "can", new Vector3(0, 0.25f, 0));
        });
        game.Seconds(0.5);
        var pusher = game.Object("pusher");

        // Ninety moves of 0.05 carry the pusher from -3 to 1.5, so its front face ends at x = 2.
        // The can started at x = 0 in its path and must have been driven ahead of that face.
        for (int i = 0; i < 90; i++)
        {
            pusher.Position += new Vector3(0.05f, 0, 0);
            game.Frame();
        }

        Assert.Equal(1.5f, pusher.Position.X, 3);
        Assert.True(game.Object("can").Position.X > 1.9f, $"the can stood at {game.Object("can").Position}");
    }

    [Fact]
    public void A_body_teleported_by_code_continues_from_its_new_place()
    {
        using var game = PhysicsScenes.Boot(scene => PhysicsScenes.Ball(scene, "ball", new Vector3(0, 3, 0)));
        game.Seconds(0.2);
        // The ball is already falling at about 2 units a second, so the one frame after the move
        // may lower it by a few hundredths but must not bring it back to its old place.
        game.Object("ball").Position = new Vector3(5, 8, 0);
        game.Frame();
        var p = game.Object("ball").Position;
        Assert.Equal(5f, p.X, 3);
        Assert.InRange(p.Y, 7.8f, 8f);
    }
}

/// <summary>Allocation measured on the test's own thread, so run apart from the parallel tests.</summary>
[Collection(QuietCollection.Name)]
public sealed class PhysicsAllocationTests
{
    [Fact]
    public void Fifty_loose_bodies_settle_without_allocating_in_the_steady_frame()
    {
        using var game = PhysicsScenes.Boot(scene =>
        {
            for (int i = 0; i < 50; i++)
            {
                // Column and layer follow from i % 10 and i / 10, and the i % 7 depth shifts each
                // layer against the one below, so no ball starts inside or straight above another.
                PhysicsScenes.Ball(scene, $"ball{i}", new Vector3((i % 10) - 5, 1 + (i / 10), (i % 7) - 3));
            }
        });
        // The balls fall and settle before the first reading, which keeps start-up and landing
        // allocations out of the measured 120 frames.
        game.Seconds(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Frames(120);
        // Integer division drops the remainder, so a total under 120 bytes over the whole run
        // counts as zero a frame.
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 120;
        Assert.True(perFrame == 0, $"{perFrame} bytes a frame");
    }
}
