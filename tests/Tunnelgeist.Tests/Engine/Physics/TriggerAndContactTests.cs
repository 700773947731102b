/*
 * Puts Listeners on triggers and bodies, moves or changes the objects, and compares the recorded
 * strings in full, so a missing, repeated or misplaced report fails the test. Triggers come first:
 * who is reported, and what happens when either side is switched, resized, turned or changes its
 * kind of body. The last tests cover contacts, their speed and their order. A change between
 * frames is heard only once the game has run on, so each test advances it before reading the list.
 */
using System.Numerics;
using Tunnelgeist.Engine.Physics;
using Xunit;

namespace Tunnelgeist.Tests.Engine.Physics;

/// <summary>Triggers report bodies entering and leaving; bodies that touch report how hard they met.</summary>
public sealed class TriggerAndContactTests
{
    [Fact]
    public void A_ball_falling_through_a_trigger_enters_and_leaves_it_and_both_sides_hear()
    {
        using var game = PhysicsScenes.Boot(scene =>
        {
            var zone = PhysicsScenes.Box(scene, "zone", new Vector3(0, 3, 0), new Vector3(2, 1, 2), trigger: true);
            zone.Add(new Listener());
            var ball = PhysicsScenes.Ball(scene, "ball", new Vector3(0, 6, 0));
            ball.Add(new Listener());
        });

        // The ball needs about 1.1 seconds to fall 5.75 units, so two seconds cover the passage
        // through the zone, from y = 3.5 to 2.5, and the landing.
        game.Seconds(2);

        Assert.Equal(["enter ball", "exit ball"], game.Find<Listener>("zone").heard);
        // The order follows the fall, with the zone before the floor. A second "hit floor" from a
        // bounce would also fail here.
        Assert.Equal(["enter zone", "exit zone", "hit floor"], game.Find<Listener>("ball").heard);
    }

    [Fact]
    public void A_fixed_collider_inside_a_fixed_trigger_is_not_reported()
    {
        using var game = PhysicsScenes.Boot(scene =>
        {
            // Neither box has a rigid body. The pillar stands wholly inside the zone, so only the
            // lack of a moving side keeps the list empty.
            PhysicsScenes.Box(scene, "zone", new Vector3(0, 1, 0), new Vector3(3, 2, 3), trigger: true).Add(new Listener());
            PhysicsScenes.Box(scene, "pillar", new Vector3(0, 1, 0), new Vector3(0.5f, 2, 0.5f));
        });
        game.Seconds(0.5);
        Assert.Empty(game.Find<Listener>("zone").heard);
    }

    [Fact]
    public void A_trigger_switched_off_and_on_again_reports_a_fresh_enter_for_a_body_still_inside()
    {
        using var game = PhysicsScenes.Boot(scene =>
        {
            var stalker = scene.Create("hobo");
            var eyes = PhysicsScenes.Box(scene, "hoboEyes", new Vector3(0, 1, -2), new Vector3(2, 2, 4), trigger: true);
            eyes.SetParent(stalker);
            eyes.Add(new Listener());
            var player = scene.Create("Player", new Vector3(0, 1, -2));
            player.Add(new CapsuleCollider { Radius = 0.3f, Height = 1.8f });
            player.Add(new Rigidbody { IsKinematic = true });
        });
        game.Frames(3);
        // The Listener is held across the switching, so its list keeps the first report and the
        // second is added to it.
        var eyes = game.Find<Listener>("hoboEyes");
        Assert.Equal(["enter Player"], eyes.heard);

        game.Object("hoboEyes").SetActive(false);
        game.Frames(3);
        game.Object("hoboEyes").SetActive(true);
        game.Frames(3);

        // Switching the trigger off adds no "exit" to its own list; the two enters stand next to
        // each other.
        Assert.Equal(["enter Player", "enter Player"], eyes.heard);
    }

    /// <summary>A trigger switched on again has the size and scale it has now, whatever it had when it was switched off.</summary>
    [Theory]
    [InlineData("is left as it was")]
    [InlineData("is made longer", "enter Player")]
    [InlineData("has its parent scaled up", "enter Player")]
    public void A_trigger_changed_while_switched_off_is_switched_on_with_its_new_shape(string change, params string[] expected)
    {
        using var game = PhysicsScenes.Boot(scene =>
        {
            var stalker = scene.Create("hobo", new Vector3(0, 1, 0));
            var eyes = PhysicsScenes.Box(scene, "hoboEyes", Vector3.Zero, new Vector3(2, 2, 4), trigger: true);
            // With keepWorld false the local position stays zero, so the trigger sits at its
            // parent's place, one unit up and level with the player. Its box then reaches from z =
            // 0 to -4.
            eyes.SetParent(stalker, keepWorld: false);
            eyes.Require<BoxCollider>().Center = new Vector3(0, 0, -2);
            eyes.Add(new Listener());
            // The player's near side is at z = -5.2, outside the box at first. A length of 12
            // stretches the box from 4 to -8, and a parent scaled by 2 doubles offset and size
            // alike, giving 0 to -8; both take the player in.
            var player = scene.Create("Player", new Vector3(0, 1, -5.5f));
            player.Add(new SphereCollider { Radius = 0.3f });
            player.Add(new Rigidbody { IsKinematic = true });
        });
        game.Frames(2);
        var eyes = game.Object("hoboEyes");
        eyes.SetActive(false);
        // A frame passes while the trigger is off, so the change below is made to a collider that
        // the world has already seen leave.
        game.Frame();
        switch (change)
        {
            case "is left as it was":
                break;
            case "is made longer":
                eyes.Require<BoxCollider>().Size = new Vector3(2, 2, 12);
                break;
            case "has its parent scaled up":
                game.Object("hobo").LocalScale = new Vector3(2f);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(change), change, "Not a change this test knows.");
        }

        eyes.SetActive(true);
        game.Frames(2);
        Assert.Equal(expected, game.Find<Listener>("hoboEyes").heard);
    }

    [Fact]
    public void A_trigger_moved_onto_a_body_reports_the_body_and_the_body_moved_away_leaves()
    {
        using var game = PhysicsScenes.Boot(scene =>
        {
            PhysicsScenes.Box(scene, "volume", new Vector3(10, 1, 0), new Vector3(2, 2, 2), trigger: true).Add(new Listener());
            var player = scene.Create("Player", new Vector3(0, 1, 0));
            player.Add(new SphereCollider { Radius = 0.3f });
            player.Add(new Rigidbody { IsKinematic = true });
        });
        game.Frame();
        // First the trigger comes to the player, then the player goes away from the trigger, with
        // a single frame for each: either side's move must be noticed within one frame.
        game.Object("volume").Position = new Vector3(0, 1, 0);
        game.Frame();
        game.Object("Player").Position = new Vector3(0, 1, 5);
        game.Frame();

        Assert.Equal(["enter Player", "exit Player"], game.Find<Listener>("volume").heard);
    }

    /// <summary>
    /// A fixed trigger reports the crate only while the crate has a working rigid body. Gaining one
    /// counts as entering and losing it or switching it off as leaving, though the crate does not
    /// move. Turning kinematic or falling asleep keeps the body, so neither an exit nor a second
    /// enter may follow.
    /// </summary>
    [Theory]
    [InlineData(false, "gets a rigid body", "enter crate")]
    [InlineData(true, "loses its rigid body", "enter crate", "exit crate")]
    [InlineData(true, "has its rigid body switched off", "enter crate", "exit crate")]
    [InlineData(true, "is switched kinematic", "enter crate")]
    [InlineData(true, "falls asleep", "enter crate")]
    [InlineData(true, "is put on a layer the trigger ignores", "enter crate", "exit crate")]
    public void A_fixed_trigger_follows_a_body_inside_it_whose_rigid_body_changes(bool startsMoving, string change, params string[] expected)
    {
        using var game = PhysicsScenes.Boot(scene =>
        {
            PhysicsScenes.Box(scene, "zone", new Vector3(0, 1, 0), new Vector3(3, 2, 3), trigger: true).Add(new Listener());
            var crate = PhysicsScenes.Box(scene, "crate", new Vector3(0, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f), layer: 5);
            if (startsMoving)
            {
                crate.Add(new Rigidbody());
            }
        });
        // Half a second lets the first "enter crate" be heard before the change; a crate that
        // starts fixed has nothing reported in that time.
        game.Seconds(0.5);

        var crate = game.Object("crate");
        switch (change)
        {
            case "gets a rigid body":
                crate.Add(new Rigidbody());
                break;
            case "loses its rigid body":
                crate.Require<Rigidbody>().Destroy();
                break;
            case "has its rigid body switched off":
                crate.Require<Rigidbody>().Enabled = false;
                break;
            case "is switched kinematic":
                crate.Require<Rigidbody>().IsKinematic = true;
                break;
            case "falls asleep":
                crate.Require<Rigidbody>().Sleep();
                break;
            case "is put on a layer the trigger ignores":
                // The zone is on layer 0 and the crate on 5. The floor is on layer 9, so it still
                // holds the crate up, and the exit comes from the ignored pair and not from a
                // fall.
                game.Runtime.Physics.IgnoreLayerCollision(0, 5);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(change), change, "Not a change this test knows.");
        }

        game.Seconds(1);

        Assert.Equal(expected, game.Find<Listener>("zone").heard);
        if (change == "falls asleep")
        {
            // Confirms that the crate is still asleep a second later; had it woken, the row would
            // say nothing about sleeping bodies.
            Assert.True(crate.Require<Rigidbody>().IsSleeping);
        }
    }

    /// <summary>
    /// A collider under a figure that breathes (its scale changes every frame) while it walks: the body
    /// keeps up with the new size and place, and a trigger it stays in hears it enter once.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collider_whose_scale_changes_every_frame_keeps_its_body_and_enters_a_trigger_once(bool kinematic)
    {
        using var game = PhysicsScenes.Boot(scene =>
        {
            var pose = scene.Create("pose", new Vector3(0, 1, 0));
            var piece = PhysicsScenes.Box(scene, "piece", new Vector3(0, 1, 0), new Vector3(0.4f, 0.4f, 0.4f));
            piece.SetParent(pose, keepWorld: false);
            if (kinematic)
            {
                piece.Add(new Rigidbody { IsKinematic = true });
            }

            var lantern = scene.Create("lantern", new Vector3(0, 2, 0));
            lantern.Add(new BoxCollider { Size = new Vector3(4, 2, 4), IsTrigger = true });
            // The trigger has its own kinematic body, so it also hears the piece in the row where
            // the piece has no rigid body.
            lantern.Add(new Rigidbody { IsKinematic = true });
            lantern.Add(new Listener());
        });
        var pose = game.Object("pose");
        const int frames = 30;
        for (int i = 1; i <= frames; i++)
        {
            // The piece hangs one unit above the pose, so the growing scale lifts it as well as
            // enlarging it. It stays within the lantern's box, whose top is at y = 3, in every
            // frame.
            pose.LocalScale = new Vector3(1f + (0.02f * i));
            pose.Position = new Vector3(0.02f * i, 1, 0);
            game.Frame();
        }

        float scale = 1f + (0.02f * frames);
        // The top is the pose's height, plus the scaled offset, plus half the scaled box. After 30
        // frames the scale is 1.6, which gives 1 + 1.6 + 0.32 = 2.92 at x = 0.6.
        var top = new Vector3(0.02f * frames, 1 + scale + (0.2f * scale), 0);
        var physics = game.Runtime.Physics;
        // The ray runs only from 2.93 to 2.91. A body one frame behind would have its top at about
        // 2.896 and be missed, so the hit shows that size and place are those of the last frame.
        // The mask leaves out the floor on layer 9.
        Assert.True(physics.Raycast(top + new Vector3(0, 0.01f, 0), -Vector3.UnitY, 0.02f, out var hit, ~(1 << 9)));
        Assert.Equal("piece", hit.Node.Name);
        Assert.Equal(["enter piece"], game.Find<Listener>("lantern").heard);
    }

    /// <summary>
    /// A box trigger turned 45° about the vertical, its box 4 × 2 × 4 off its object's origin by 4 units
    /// ahead (so around (2.83, 1, 2.83)), and a small ball held still on a kinematic body somewhere on the
    /// ground plane around it.
    /// </summary>
    [Theory]
    [InlineData(2.83f, 2.83f, true)] // at the box's centre
    [InlineData(5.09f, 2.83f, true)] // inside, near the box's corner
    [InlineData(4.24f, 1.41f, true)] // astride one of its faces
    [InlineData(4.53f, 4.53f, false)] // beyond a face, though inside the box the trigger would be unturned
    [InlineData(0f, 4f, false)] // where the box would be if its offset were not turned with it
    public void A_turned_box_trigger_reports_a_body_only_where_its_box_reaches(float x, float z, bool enters)
    {
        using var game = PhysicsScenes.Boot(scene =>
        {
            var zone = scene.Create("zone", new Vector3(0, 1, 0));
            zone.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
            // The offset turns with the object, so 4 units ahead become 4 * 0.7071 = 2.83 along
            // both X and Z. Along its own axes the box reaches 2 units from there: (4.53, 4.53) is
            // 2.4 away along one of them, which is too far even for a ball of radius 0.2.
            zone.Add(new BoxCollider { Size = new Vector3(4, 2, 4), Center = new Vector3(0, 0, 4), IsTrigger = true });
            zone.Add(new Listener());
            // The ball is kinematic because there is no floor; it must stay exactly where the row
            // puts it.
            PhysicsScenes.Ball(scene, "ball", new Vector3(x, 1, z), radius: 0.2f, kinematic: true);
        }, floor: false);

        game.Seconds(0.25);

        Assert.Equal(enters ? ["enter ball"] : [], game.Find<Listener>("zone").heard);
    }

    [Fact]
    public void A_trigger_on_a_moving_body_reports_fixed_colliders_too()
    {
        using var game = PhysicsScenes.Boot(scene =>
        {
            // The pillar has no rigid body. The lantern's kinematic one is enough for the pair to
            // be reported, where a fixed trigger would hear nothing of it.
            PhysicsScenes.Box(scene, "pillar", new Vector3(0, 1, 0), new Vector3(0.5f, 2, 0.5f));
            var lantern = scene.Create("lantern", new Vector3(5, 1, 0));
            lantern.Add(new SphereCollider { Radius = 0.5f, IsTrigger = true });
            lantern.Add(new Rigidbody { IsKinematic = true });
            lantern.Add(new Listener());
        });
        game.Frame();
        // The lantern jumps onto the pillar and then away from it, one frame each, so enter and
        // exit have to come from where it stands after each move.
        game.Object("lantern").Position = new Vector3(0, 1, 0);
        game.Frame();
        game.Object("lantern").Position = new Vector3(0, 1, 5);
        game.Frame();

        Assert.Equal(["enter pillar", "exit pillar"], game.Find<Listener>("lantern").heard);
    }

    [Theory]
    [InlineData("north", "south")]
    [InlineData("south", "north")]
    public void Bodies_entering_a_fixed_trigger_in_one_step_are_reported_in_the_order_they_got_their_rigid_bodies(string first, string second)
    {
        using var game = PhysicsScenes.Boot(scene =>
        {
            PhysicsScenes.Box(scene, "zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true).Add(new Listener());
            // Both balls start far outside the zone. Which name is created first changes with the
            // row, while the moves below are always made north first.
            PhysicsScenes.Ball(scene, first, new Vector3(-10, 1, 0), kinematic: true);
            PhysicsScenes.Ball(scene, second, new Vector3(10, 1, 0), kinematic: true);
        });
        game.Frame();
        game.Object("north").Position = new Vector3(0, 1, -1);
        game.Object("south").Position = new Vector3(0, 1, 1);
        // Both moves fall into the same frame. In the row where south was created first, south
        // must also be reported first, which rules out the order of the moves.
        game.Frame();

        Assert.Equal(["enter " + first, "enter " + second], game.Find<Listener>("zone").heard);
    }

    [Theory]
    [InlineData(1.25f)]
    [InlineData(5f)]
    public void A_dropped_ball_hits_the_floor_with_the_speed_of_its_fall(float height)
    {
        using var game = PhysicsScenes.Boot(scene =>
        {
            // The extra 0.25 is the ball's radius, so its underside falls exactly the given
            // height.
            PhysicsScenes.Ball(scene, "ball", new Vector3(0, height + 0.25f, 0)).Add(new Listener());
            // The floor exists before the build action runs, so it can be found here and given a
            // Listener of its own.
            scene.Find("floor")!.Add(new Listener());
        });

        game.Seconds(2.5);

        var ball = game.Find<Listener>("ball");
        // Exactly one contact is allowed, so a small bounce or a long rest on the floor must not
        // be reported as a new hit.
        var hit = Assert.Single(ball.contacts);
        Assert.Equal("floor", hit.Other.Node.Name);
        // A fall from rest over h ends at sqrt(2 * g * h): about 4.95 for 1.25 units and 9.9 for
        // 5. The ten percent on either side leaves room for the fixed steps of the simulation.
        float expected = MathF.Sqrt(2 * 9.81f * height);
        Assert.InRange(hit.RelativeVelocity.Length(), expected * 0.9f, expected * 1.1f);
        Assert.True(hit.RelativeVelocity.Y < 0, "the ball was moving down, relative to the floor");

        var floor = game.Find<Listener>("floor");
        var seen = Assert.Single(floor.contacts);
        Assert.Equal("ball", seen.Other.Node.Name);
        // Each side gets the velocity as seen from itself, so the floor's value is the ball's with
        // its sign turned, compared without a tolerance.
        Assert.Equal(-hit.RelativeVelocity, seen.RelativeVelocity);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Balls_landing_in_one_step_are_reported_in_the_order_their_colliders_were_made(bool firstGetsItsBodyLast)
    {
        using var game = PhysicsScenes.Boot(scene =>
        {
            scene.Find("floor")!.Add(new Listener());
            for (int i = 0; i < 4; i++)
            {
                // The balls are 1.5 apart and their undersides one unit above the floor, so they
                // never touch each other and all land in the same step.
                var ball = scene.Create("ball" + i, new Vector3((i * 1.5f) - 2.25f, 1.25f, 0));
                ball.Add(new SphereCollider { Radius = 0.25f });
                // Leaves ball0 with only its collider in the second row, so the order of colliders
                // and the order of rigid bodies differ.
                if (!(firstGetsItsBodyLast && i == 0))
                {
                    ball.Add(new Rigidbody());
                }
            }

            // The first ball's body is made after the others': the library meets it last, the game does not.
            if (firstGetsItsBodyLast)
            {
                scene.Find("ball0")!.Add(new Rigidbody());
            }
        });

        game.Seconds(1.5);

        // The same list is expected in both rows: reports follow the colliders, so a rigid body
        // added late does not move ball0 to the end.
        Assert.Equal(["hit ball0", "hit ball1", "hit ball2", "hit ball3"], game.Find<Listener>("floor").heard);
    }
}
