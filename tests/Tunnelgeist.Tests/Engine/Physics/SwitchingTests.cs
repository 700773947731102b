/*
 * Switches parts of a physics object off and on, or rescales it, and then checks that the world
 * still holds the right number of bodies at the right size. The main test runs scripts written as
 * text: each row lists its steps, and a loop carries them out one by one on a ball resting on the
 * floor. Size is measured from outside, with a ray cast down onto the object, so a collider left
 * at its old scale shows up as a wrong height. Body counts include the floor.
 */
using System.Numerics;
using Tunnelgeist.Engine.Physics;
using Xunit;

namespace Tunnelgeist.Tests.Engine.Physics;

/// <summary>Rigid bodies, colliders and their objects switched off and on again, alone or with a change of size between.</summary>
public sealed class SwitchingTests
{
    private const float Radius = 0.25f;
    private const float Grown = 2f;
    private const float DropHeight = 2f;

    /// <summary>
    /// A ball that falls rests with its centre one radius up and its top at two: 0.25 and 0.5, or
    /// 0.5 and 1 once grown. In the last two rows the rigid body stays off, so the ball keeps the
    /// height of 2 it was put at, with its top at 2.25, or 2.5 when grown.
    /// </summary>
    public static TheoryData<string, float, float> Switches => new()
    {
        // steps (each step one switch, "frame" a frame between), the ball's centre and the top a ray sees
        // once the ball has been lifted to the drop height and given time to fall
        { "body off, body on", Radius, 2 * Radius },
        { "body off, frame, body on", Radius, 2 * Radius },
        { "collider off, collider on", Radius, 2 * Radius },
        { "collider off, frame, collider on", Radius, 2 * Radius },
        { "body off, collider off, frame, collider on, body on", Radius, 2 * Radius },
        { "body off, object off, frame, object on, frame, body on", Radius, 2 * Radius },
        { "object off, body off, object on, frame, body on", Radius, 2 * Radius },
        { "object off, body off, body on, object on", Radius, 2 * Radius },
        { "body off, grow, frame, body on", Grown * Radius, 2 * Grown * Radius },
        { "body off, frame, grow, frame, body on, frame, body off, frame, body on", Grown * Radius, 2 * Grown * Radius },
        { "collider off, grow, frame, collider on", Grown * Radius, 2 * Grown * Radius },
        { "grow", Grown * Radius, 2 * Grown * Radius },
        { "body off", DropHeight, DropHeight + Radius },
        { "body off, grow", DropHeight, DropHeight + (Grown * Radius) },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_ball_switched_off_and_on_keeps_one_body_of_its_size_and_falls_while_its_rigid_body_is_on(string steps, float centre, float top)
    {
        using var game = PhysicsScenes.Boot(scene => PhysicsScenes.Ball(scene, "ball", new Vector3(0, Radius, 0), Radius));
        game.Seconds(1);
        var ball = game.Object("ball");

        // Steps run back to back unless the row names a "frame", so the rows cover both changes
        // that physics sees one at a time and several that fall between two steps.
        foreach (var step in steps.Split(", "))
        {
            switch (step)
            {
                case "body off": ball.Require<Rigidbody>().Enabled = false; break;
                case "body on": ball.Require<Rigidbody>().Enabled = true; break;
                case "collider off": ball.Require<SphereCollider>().Enabled = false; break;
                case "collider on": ball.Require<SphereCollider>().Enabled = true; break;
                case "object off": ball.SetActive(false); break;
                case "object on": ball.SetActive(true); break;
                case "grow": ball.LocalScale = new Vector3(Grown); break;
                case "frame": game.Frame(); break;
                default: throw new ArgumentOutOfRangeException(nameof(steps), step, "Not a step this test knows.");
            }
        }

        game.Frame();
        // Lifting the ball after the last step makes the outcome visible: a ball with a working
        // rigid body drops back, one without stays up.
        ball.Position = new Vector3(0, DropHeight, 0);
        game.Seconds(3);

        // One for the floor and one for the ball. A rigid body that is off still leaves the
        // collider in the world, so the count is the same in every row.
        Assert.Equal(2, game.Runtime.Physics.BodyCount);
        Assert.Equal(centre, ball.Position.Y, 0.02f);
        Assert.True(game.Runtime.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, out var hit), "the ray met nothing");
        Assert.Equal("ball", hit.Collider.Node.Name);
        Assert.Equal(top, hit.Point.Y, 0.02f);
    }

    [Fact]
    public void A_fixed_box_grown_next_to_another_keeps_both_in_the_world()
    {
        using var game = PhysicsScenes.Boot(scene =>
        {
            PhysicsScenes.Box(scene, "crate", new Vector3(-2, 0.5f, 0), Vector3.One);
            PhysicsScenes.Box(scene, "barrel", new Vector3(2, 0.5f, 0), Vector3.One);
        });
        game.Frame();

        // Doubling the crate about its centre at y = 0.5 moves its top from 1 to 1.5. The barrel
        // is untouched and must keep its top at 1.
        game.Object("crate").LocalScale = new Vector3(2);
        game.Frames(2);

        // The floor, the crate and the barrel: the resized box must neither leave its old body
        // behind nor take its neighbour's.
        Assert.Equal(3, game.Runtime.Physics.BodyCount);
        foreach (var (name, x, height) in new[] { ("crate", -2f, 1.5f), ("barrel", 2f, 1f) })
        {
            Assert.True(game.Runtime.Physics.Raycast(new Vector3(x, 5, 0), -Vector3.UnitY, 10f, out var hit), $"the ray over the {name} met nothing");
            Assert.Equal(name, hit.Collider.Node.Name);
            Assert.Equal(height, hit.Point.Y, 0.02f);
        }
    }

    [Fact]
    public void A_body_that_grows_inside_a_trigger_is_not_reported_entering_again()
    {
        using var game = PhysicsScenes.Boot(scene =>
        {
            PhysicsScenes.Box(scene, "zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true).Add(new Listener());
            // The ball is kinematic, so it stays at the middle of the zone; grown to a radius of
            // 0.5 it is still wholly inside, and there is no real crossing to report.
            PhysicsScenes.Ball(scene, "ball", new Vector3(0, 1, 0), Radius, kinematic: true);
        });
        game.Frames(3);

        game.Object("ball").LocalScale = new Vector3(Grown);
        game.Frames(3);

        Assert.Equal(["enter ball"], game.Find<Listener>("zone").heard);
    }
}
