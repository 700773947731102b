/*
 * Checks how agents plan and walk on the navigation mesh: round carved obstacles, through doors,
 * up ramps, on stacked levels, and when stopped, warped or moved by hand. A test builds a room
 * with NavRooms.Boot, gives an agent a destination and runs frames, since paths are planned and
 * mesh changes taken up in the navigation step of a frame, not in the call that asks for them.
 * WalkUntilArrived carries most walks and returns the track for checks along the way. Sender looks
 * at the agent from inside a frame, before and after that step.
 */
using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Navigation;
using Xunit;

namespace Tunnelgeist.Tests.Engine.Navigation;

/// <summary>Gives its agent a destination in its Update of frame <see cref="atFrame"/> and notes what the agent said then and after the navigation step.</summary>
public sealed class Sender : Behaviour
{
    public NavMeshAgent? agent;
    public Vector3 target;
    /// <summary>
    /// A test may set this again to a later frame, which makes the sender act and take its notes
    /// once more.
    /// </summary>
    public int atFrame = 3;
    public bool? accepted;
    public bool? pendingThen;
    public bool? arrivedThen;
    /// <summary>
    /// No distance is negative, so -1 means that nothing was noted yet; a start value of 0 could
    /// not be told from the 0 the test expects.
    /// </summary>
    public float remainingThen = -1;
    public bool? pendingAfterStep;
    public float remainingAfterStep = -1;

    protected override void Update()
    {
        if (Time.FrameCount != atFrame)
        {
            return;
        }

        // Must come before the reads below: they are meant to see the agent after the request but
        // before the navigation step has planned a path.
        accepted = agent!.SetDestination(target);
        pendingThen = agent.PathPending;
        remainingThen = agent.RemainingDistance;
        // The pending check carries the result. RemainingDistance still holds its old value here,
        // 0 for an agent that never had a path, and 0 is within any stopping distance.
        arrivedThen = !agent.PathPending && agent.RemainingDistance <= agent.StoppingDistance;
    }

    protected override void LateUpdate()
    {
        // LateUpdate comes after the navigation step, so in the same frame these reads already see
        // the planned path.
        if (Time.FrameCount == atFrame)
        {
            pendingAfterStep = agent!.PathPending;
            remainingAfterStep = agent.RemainingDistance;
        }
    }
}

public sealed class NavAgentTests
{
    /// <summary>
    /// The clearance the tests expect from the agents, which are made with their default radius; if
    /// that default changes, this must change with it.
    /// </summary>
    private const float Radius = 0.35f;

    private static NavMeshAgent Agent(Scene scene, string name, Vector3 at, float yaw = 0f)
    {
        var node = scene.Create(name, at, Rotation.FromYaw(yaw));
        return node.Add(new NavMeshAgent());
    }

    /// <summary>
    /// A planned path whose rest is within the stopping distance. It also holds at the end of a
    /// partial path, so it does not mean that the destination was reached.
    /// </summary>
    private static bool Arrived(NavMeshAgent agent) => !agent.PathPending && agent.RemainingDistance <= agent.StoppingDistance;

    /// <summary>Runs frames until the agent has arrived, noting where it stood in each; fails after <paramref name="seconds"/>.</summary>
    private static List<Vector3> WalkUntilArrived(TestDriver game, NavMeshAgent agent, double seconds = 10)
    {
        var track = new List<Vector3>();
        game.Until(() =>
        {
            // Added before the check, so the place of arrival is in the track too.
            track.Add(agent.Node.Position);
            return Arrived(agent);
        }, seconds);
        return track;
    }

    /// <summary>The hall with a crate 2 × 6 in plan in its middle, carved out by an obstacle.</summary>
    private static void HallWithCrate(Scene scene)
    {
        scene.Hall();
        var crate = scene.Create("crate", new Vector3(0, 1, 0));
        // Spans x -1 to 1 and z -3 to 3, so it blocks the straight line from the walker at x -6 to
        // the target at x 6, with room past either end.
        crate.Add(new NavMeshObstacle { Size = new Vector3(2, 2, 6) });
        Agent(scene, "walker", new Vector3(-6, 0, 0));
    }

    [Fact]
    public void An_agent_walks_round_a_carved_obstacle_and_arrives()
    {
        using var game = NavRooms.Boot(HallWithCrate);
        var agent = game.Find<NavMeshAgent>("walker");
        Assert.True(agent.IsOnNavMesh);
        Assert.True(game.Find<NavMeshObstacle>("crate").IsCarving);
        Assert.True(agent.SetDestination(new Vector3(6, 0, 0)));

        var track = WalkUntilArrived(game, agent);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Assert.True(agent.HasPath);
        NavRooms.Near(new Vector3(6, 0, 0), agent.Node.Position, 0.01f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.All(track, p => Assert.True(NavRooms.PlanDistance(p, -1, -3, 1, 3) >= Radius - 1e-3f, $"{p} keeps off the crate"));
        // The crate ends at |z| = 3 and the radius adds 0.35, so going round it means passing |z|
        // = 3.3; a track that never does so has gone through it.
        Assert.Contains(track, p => MathF.Abs(p.Z) > 3.3f);
    }

    [Theory]
    [InlineData("object switched off")]
    [InlineData("obstacle disabled")]
    public void Releasing_an_obstacle_lets_the_agent_plan_again_and_walk_straight_through(string how)
    {
        using var game = NavRooms.Boot(HallWithCrate);
        var agent = game.Find<NavMeshAgent>("walker");
        var obstacle = game.Find<NavMeshObstacle>("crate");
        agent.SetDestination(new Vector3(6, 0, 0));
        game.Seconds(0.3);
        // A straight path has two corners, its start and its end; a third means a bend.
        Assert.True(agent.Corners.Count >= 3, "the path goes round the crate");

        if (how == "object switched off")
        {
            obstacle.Node.SetActive(false);
        }
        else
        {
            obstacle.Enabled = false;
        }

        // One frame is enough to free the mesh and plan again; the destination is not given a
        // second time.
        game.Frame();
        Assert.False(obstacle.IsCarving);
        Assert.Equal(2, agent.Corners.Count);
        var track = WalkUntilArrived(game, agent);
        // The crate lay across z -3 to 3, so a track that stays within half a metre of z = 0
        // crosses the place where it stood.
        Assert.All(track, p => Assert.InRange(p.Z, -0.5f, 0.5f));
        NavRooms.Near(new Vector3(6, 0, 0), agent.Node.Position, 0.01f);
    }

    /// <summary>A wall across the hall at x = 0 with a doorway (z −1 to 1) that holds a door obstacle.</summary>
    private static void HallWithDoor(Scene scene)
    {
        var level = scene.Hall();
        level.Wall("wallNorth", -0.2f, -6, 0.2f, -1);
        level.Wall("wallSouth", -0.2f, 1, 0.2f, 6);
        var door = scene.Create("door", new Vector3(0, 1, 0));
        // Two metres in z, as wide as the gap between the walls, so an active door leaves no way
        // past.
        door.Add(new NavMeshObstacle { Size = new Vector3(0.2f, 2, 2) });
        // Starts open: an inactive obstacle does not carve.
        door.SetActive(false);
        Agent(scene, "walker", new Vector3(-6, 0, 0));
    }

    [Fact]
    public void A_door_shut_across_the_path_stops_the_agent_short_and_opening_it_lets_it_through()
    {
        using var game = NavRooms.Boot(HallWithDoor);
        var agent = game.Find<NavMeshAgent>("walker");
        var door = game.Object("door");
        agent.SetDestination(new Vector3(6, 0, 0));
        game.Seconds(0.5);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);

        door.SetActive(true);
        game.Frame();
        // The path planned earlier led through the doorway; shutting the door has the agent plan
        // again on its own, now only as far as it can get.
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        WalkUntilArrived(game, agent);
        // Arrived at the end of the partial path, in front of the wall: its face is at x -0.2 and
        // the radius takes 0.35 more, so at most x -0.55.
        Assert.InRange(agent.Node.Position.X, -1.2f, -0.2f - Radius);

        door.SetActive(false);
        game.Frame();
        // The agent still holds its first destination after the partial walk, so opening the door
        // is enough to complete the path.
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        WalkUntilArrived(game, agent);
        NavRooms.Near(new Vector3(6, 0, 0), agent.Node.Position, 0.01f);
    }

    [Fact]
    public void Moving_an_obstacle_carves_it_again_once_it_moved_past_the_threshold()
    {
        using var game = NavRooms.Boot(scene =>
        {
            scene.Hall();
            scene.Create("block", new Vector3(0, 1, 0)).Add(new NavMeshObstacle { Size = new Vector3(2, 2, 2) });
        });
        var nav = game.Runtime.Navigation;
        var block = game.Object("block");
        game.Frame();
        // The block covers one metre on each side of the origin, so there is no mesh within 0.1 of
        // it.
        Assert.False(nav.SamplePosition(Vector3.Zero, 0.1f, out _));
        int version = nav.Version;

        block.Position = new Vector3(0.05f, 1, 0);
        game.Frame();
        // A shift of 0.05 stays under the threshold; an unchanged version shows that the mesh was
        // not carved again.
        Assert.Equal(version, nav.Version);

        block.Position = new Vector3(0, 1, 4);
        game.Frame();
        // The old hole has to close as the new one opens, or moving obstacles would leave the
        // floor full of gaps.
        Assert.True(nav.SamplePosition(Vector3.Zero, 0.01f, out _));
        Assert.False(nav.SamplePosition(new Vector3(0, 0, 4), 0.1f, out _));

        block.Position = new Vector3(0, 1, 0);
        block.Rotation = Rotation.FromYaw(45);
        game.Frame();
        Assert.False(nav.SamplePosition(Vector3.Zero, 0.1f, out _));
        Assert.True(nav.SamplePosition(new Vector3(0, 0, 4), 0.01f, out _));

        // Turned by 45°, the block's corner reaches √2 along the axes.
        Assert.False(nav.SamplePosition(new Vector3(1.5f, 0, 0), 0.1f, out _));
        // The turned block's side lies 1 from the centre and this point about 1.70, which leaves
        // 0.70, more than the radius. Unturned, the corner at (1, 1) would be only 0.28 away and
        // the point blocked.
        Assert.True(nav.SamplePosition(new Vector3(1.2f, 0, 1.2f), 0.01f, out _));
    }

    [Fact]
    public void The_arrival_check_is_not_fooled_in_the_frame_the_destination_is_given()
    {
        using var game = NavRooms.Boot(scene =>
        {
            scene.Hall();
            var agent = Agent(scene, "walker", new Vector3(-6, 0, 0));
            scene.Create("sender").Add(new Sender { agent = agent, target = new Vector3(6, 0, 2), atFrame = 3 });
        });
        var agent = game.Find<NavMeshAgent>("walker");
        var sender = game.Find<Sender>("sender");
        Assert.Equal(0f, agent.RemainingDistance);
        game.Frames(4);
        Assert.True(sender.accepted);
        Assert.True(sender.pendingThen);
        Assert.False(sender.arrivedThen);
        // The 0 from before the request still stands, which is why a check of the distance alone
        // would report arrival at once.
        Assert.Equal(0f, sender.remainingThen);
        Assert.False(sender.pendingAfterStep);
        // From (-6, 0, 0) to (6, 0, 2) is √148, about 12.17; the range leaves room for the first
        // small step.
        Assert.InRange(sender.remainingAfterStep, 12f, 12.2f);

        // A new destination while walking: the old distance stands until the path is planned.
        game.Seconds(0.5);
        float before = agent.RemainingDistance;
        // Arms the sender for the very next frame, so "before" is still the agent's distance when
        // the sender reads it.
        sender.atFrame = game.Runtime.Time.FrameCount + 1;
        sender.target = new Vector3(-8, 0, -4);
        game.Frame();
        Assert.True(sender.pendingThen);
        Assert.Equal(before, sender.remainingThen);
        Assert.False(agent.PathPending);
        Assert.True(agent.RemainingDistance < before);
    }

    [Fact]
    public void Writing_the_next_position_and_the_same_destination_stops_the_agent_in_place()
    {
        using var game = NavRooms.Boot(scene =>
        {
            scene.Hall();
            Agent(scene, "walker", new Vector3(-6, 0, 0));
        });
        var agent = game.Find<NavMeshAgent>("walker");
        agent.SetDestination(new Vector3(6, 0, 0));
        game.Seconds(1);
        Assert.True(agent.Velocity.Length() > 3f);

        var body = agent.Node.Position + new Vector3(0.1f, 0, 0.05f);
        agent.NextPosition = body;
        // The destination is the place the agent was just put, so no way is left to walk. The
        // position has to be written first.
        Assert.True(agent.SetDestination(body));
        // No frame has run yet: writing NextPosition moves the object along at once.
        NavRooms.Near(body, agent.Node.Position, 1e-4f);
        game.Frame();
        // Zero after a single frame from more than 3 metres a second, so the agent does not coast
        // to a stop.
        Assert.Equal(Vector3.Zero, agent.Velocity);
        game.Seconds(0.5);
        NavRooms.Near(body, agent.Node.Position, 1e-4f);
        Assert.True(Arrived(agent));

        // Written into a wall, the position lands on the mesh beside it.
        agent.NextPosition = new Vector3(-9.95f, 0, 1);
        // Only x is pulled back, from -9.95 to -9.6; z stays at 1, as it does for the nearest
        // point beside a straight wall.
        NavRooms.Near(new Vector3(-9.6f, 0, 1), agent.NextPosition, 1e-3f);
        NavRooms.Near(agent.NextPosition, agent.Node.Position, 1e-5f);
    }

    [Fact]
    public void Warp_puts_the_agent_on_the_mesh_and_forgets_its_path()
    {
        using var game = NavRooms.Boot(scene =>
        {
            scene.Hall();
            Agent(scene, "walker", new Vector3(-6, 0, 0));
        });
        var agent = game.Find<NavMeshAgent>("walker");
        agent.SetDestination(new Vector3(6, 0, 0));
        game.Seconds(0.5);

        Assert.True(agent.Warp(new Vector3(3, 0.5f, -2)));
        NavRooms.Near(new Vector3(3, 0, -2), agent.Node.Position, 1e-4f);
        Assert.False(agent.HasPath);
        Assert.False(agent.PathPending);
        Assert.Empty(agent.Corners);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Time for a leftover path to show itself: an agent that still knew its destination would
        // walk off again.
        game.Seconds(0.5);
        NavRooms.Near(new Vector3(3, 0, -2), agent.Node.Position, 1e-4f);

        Assert.True(agent.Warp(new Vector3(9.9f, 0, 5.9f)));
        NavRooms.Near(new Vector3(9.6f, 0, 5.6f), agent.Node.Position, 1e-3f);

        // Too far from the mesh to be placed: Warp returns false and leaves the agent where it
        // was.
        Assert.False(agent.Warp(new Vector3(40, 0, 0)));
        NavRooms.Near(new Vector3(9.6f, 0, 5.6f), agent.Node.Position, 1e-3f);
    }

    [Fact]
    public void The_agent_turns_toward_where_it_goes_no_faster_than_its_angular_speed()
    {
        using var game = NavRooms.Boot(scene =>
        {
            scene.Hall();
            Agent(scene, "walker", new Vector3(-6, 0, 0), yaw: 0f);
        });
        var agent = game.Find<NavMeshAgent>("walker");
        agent.SetDestination(new Vector3(6, 0, 0));
        float last = Rotation.YawOf(agent.Node.Rotation);
        for (int i = 0; i < 90; i++)
        {
            game.Frame();
            float yaw = Rotation.YawOf(agent.Node.Rotation);
            // A frame is 1/60 s, so it may turn by a sixtieth of the speed per second. Wrap180
            // keeps a step from 179° to -179° at 2° instead of 358°.
            Assert.True(MathF.Abs(Rotation.Wrap180(yaw - last)) <= (agent.AngularSpeed / 60f) + 1e-3f);
            last = yaw;
        }

        // The loop alone would also pass for an agent that never turned; this shows that the turn
        // was finished within the 90 frames.
        NavRooms.Near(Vector3.UnitX, agent.Node.Forward, 1e-3f);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(1.5f, true)]
    [InlineData(1.5f, false)]
    public void The_agent_stops_within_its_stopping_distance(float stoppingDistance, bool autoBraking)
    {
        using var game = NavRooms.Boot(scene =>
        {
            scene.Hall();
            Agent(scene, "walker", new Vector3(-6, 0, 0));
        });
        var agent = game.Find<NavMeshAgent>("walker");
        agent.StoppingDistance = stoppingDistance;
        agent.AutoBraking = autoBraking;
        var destination = new Vector3(6, 0, 0);
        agent.SetDestination(destination);
        WalkUntilArrived(game, agent);
        // Arrival is reported on entering the stopping distance, when the agent may still be
        // moving, so it gets a second to come to rest.
        game.Seconds(1);
        float distance = Vector3.Distance(destination, agent.Node.Position);
        Assert.True(agent.RemainingDistance <= stoppingDistance + 1e-4f);
        // Without braking it may run on past the stopping line by up to 1.2: for 1.5 it may rest
        // between 0.3 and 1.5 from the target. With braking the check below allows only 0.1.
        Assert.InRange(distance, stoppingDistance - 1.2f, stoppingDistance + 1e-3f);
        Assert.True(agent.Velocity.Length() < 1e-3f);
        if (autoBraking)
        {
            Assert.InRange(distance, stoppingDistance - 0.1f, stoppingDistance + 1e-3f);
        }
    }

    [Fact]
    public void An_agent_sent_off_the_mesh_goes_as_far_as_it_can()
    {
        using var game = NavRooms.Boot(scene =>
        {
            var level = scene.Hall();
            level.Wall("pillar", 3, -1, 5, 1);
            Agent(scene, "walker", new Vector3(-6, 0, 0));
        });
        var agent = game.Find<NavMeshAgent>("walker");
        // Inside the pillar, which covers x 3 to 5, so no path can reach it and the walk ends
        // before the near face.
        agent.SetDestination(new Vector3(3.5f, 0, 0));
        WalkUntilArrived(game, agent);
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        NavRooms.Near(new Vector3(2.6f, 0, 0), agent.Node.Position, 0.05f);
    }

    [Fact]
    public void An_agent_keeps_to_the_surface_up_a_ramp_and_on_either_level_of_a_deck()
    {
        using var game = NavRooms.Boot(scene =>
        {
            var level = scene.Level();
            level.Floor("floor", -6, -3, 6, 3);
            level.Floor("deck", -5, 1, 5, 3, top: 2.2f);

            // A ramp at 20° from x −0.75 (height 0) up to x 2 (height 1) onto a platform x 2 to 6.
            level.Floor("platform", 2, -3, 6, 1, top: 1f, thickness: 1f);
            float angle = 20f * MathF.PI / 180f;
            var normal = new Vector3(-MathF.Sin(angle), MathF.Cos(angle), 0);
            // The middle of the slope's top face, about (0.63, 0.5), moved down along the normal
            // by half the 0.1 thickness, so that the top face and not the box's core meets floor
            // and platform.
            var center = new Vector3(2 - (0.5f / MathF.Tan(angle)), 0.5f, -1) - (normal * 0.05f);
            // A slope that rises 1 at 20° is 1 / sin 20° long, about 2.92.
            level.Box("ramp", center, new Vector3(1f / MathF.Sin(angle), 0.1f, 2), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle));

            Agent(scene, "climber", new Vector3(-5, 0, -1));
            Agent(scene, "under", new Vector3(-4, 0, 2));
            // The same plan position as "under"; only the height tells which level the agent
            // belongs to, and the same goes for the destinations below.
            Agent(scene, "over", new Vector3(-4, 2.2f, 2));
        });
        var climber = game.Find<NavMeshAgent>("climber");
        var under = game.Find<NavMeshAgent>("under");
        var over = game.Find<NavMeshAgent>("over");
        climber.SetDestination(new Vector3(4.5f, 1, -1));
        under.SetDestination(new Vector3(4, 0, 2));
        over.SetDestination(new Vector3(4, 2.2f, 2));
        float tan = MathF.Tan(20f * MathF.PI / 180f);
        game.Until(() =>
        {
            var p = climber.Node.Position;
            // The height of the ramp under the climber. Its foot is at x 2 - 1 / tan 20°, about
            // -0.75; at x 0.63 this gives 1.37 × 0.364 = 0.5, and the clamp covers the floor
            // before it and the platform after it.
            float expected = Math.Clamp((p.X + (1f / tan) - 2f) * tan, 0f, 1f);
            Assert.InRange(p.Y, expected - 0.06f, expected + 0.06f);
            Assert.Equal(0f, under.Node.Position.Y, 3);
            Assert.Equal(2.2f, over.Node.Position.Y, 3);
            return Arrived(climber) && Arrived(under) && Arrived(over);
        });
        NavRooms.Near(new Vector3(4.5f, 1, -1), climber.Node.Position, 0.01f);
        NavRooms.Near(new Vector3(4, 0, 2), under.Node.Position, 0.01f);
        NavRooms.Near(new Vector3(4, 2.2f, 2), over.Node.Position, 0.01f);
    }

    [Fact]
    public void A_stopped_agent_brakes_and_keeps_its_path_and_a_reset_one_forgets_it()
    {
        using var game = NavRooms.Boot(scene =>
        {
            scene.Hall();
            Agent(scene, "walker", new Vector3(-6, 0, 0));
        });
        var agent = game.Find<NavMeshAgent>("walker");
        agent.SetDestination(new Vector3(6, 0, 0));
        game.Seconds(1);
        agent.Stop();
        Assert.True(agent.IsStopped);
        game.Seconds(0.6);
        Assert.True(agent.Velocity.Length() < 1e-3f);
        Assert.True(agent.HasPath);
        var stoppedAt = agent.Node.Position;
        game.Seconds(0.5);
        NavRooms.Near(stoppedAt, agent.Node.Position, 1e-4f);
        // The way is straight, so the rest of the path equals the direct distance; it keeps being
        // reported while the agent stands.
        Assert.InRange(agent.RemainingDistance, Vector3.Distance(stoppedAt, new Vector3(6, 0, 0)) - 1e-3f, Vector3.Distance(stoppedAt, new Vector3(6, 0, 0)) + 1e-3f);

        // Goes on along the kept path, with no new destination.
        agent.Resume();
        game.Seconds(1);
        Assert.True(agent.Node.Position.X > stoppedAt.X + 1f);

        agent.ResetPath();
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.Equal(NavPathStatus.Invalid, agent.PathStatus);
        game.Seconds(1);
        Assert.True(agent.Velocity.Length() < 1e-3f);
        // Short of the target at x 6, so it stopped because the path was gone and not because it
        // arrived.
        Assert.True(agent.Node.Position.X < 5f, "it halted without its path");
    }

    [Fact]
    public void An_agent_that_leaves_its_object_alone_walks_by_itself_and_follows_when_the_object_is_moved()
    {
        using var game = NavRooms.Boot(scene =>
        {
            scene.Hall();
            Agent(scene, "walker", new Vector3(-6, 0, 0));
            Agent(scene, "carried", new Vector3(-6, 0, 3));
        });
        var walker = game.Find<NavMeshAgent>("walker");
        walker.UpdatePosition = false;
        walker.SetDestination(new Vector3(6, 0, 0));
        game.Seconds(1);
        NavRooms.Near(new Vector3(-6, 0, 0), walker.Node.Position, 1e-4f);
        // The agent's own position goes on from x -6 while its object stays behind, so whoever
        // moves the object has to read NextPosition.
        Assert.True(walker.NextPosition.X > -4f);

        // Moving the object of an agent that moves its object puts the agent there, on the mesh.
        var carried = game.Find<NavMeshAgent>("carried");
        carried.Node.Position = new Vector3(2, 0.5f, 3);
        // The agent takes up the object's new place in the next frame, which also brings the
        // object down from 0.5 to the floor.
        game.Frame();
        NavRooms.Near(new Vector3(2, 0, 3), carried.NextPosition, 1e-4f);
        NavRooms.Near(new Vector3(2, 0, 3), carried.Node.Position, 1e-4f);
    }

    [Fact]
    public void A_velocity_written_into_a_wall_slides_along_it()
    {
        using var game = NavRooms.Boot(scene =>
        {
            scene.Hall();
            Agent(scene, "walker", new Vector3(-8, 0, -2));
        });
        var agent = game.Find<NavMeshAgent>("walker");
        for (int i = 0; i < 60; i++)
        {
            // Written before each frame. Unhindered, one second would take the agent from x -8 to
            // -11, beyond the mesh edge at -9.6, and from z -2 to 0.
            agent.Velocity = new Vector3(-3, 0, 2);
            game.Frame();
            Assert.True(agent.Node.Position.X >= -9.6f - 1e-3f);
        }

        Assert.InRange(agent.Node.Position.X, -9.61f, -9.59f);
        // The part of the velocity along the wall has to survive; an agent that stuck on contact
        // after about 0.53 s would be left near z -0.93.
        Assert.True(agent.Node.Position.Z > -0.5f, "it slid along the wall");
        Assert.True(agent.IsOnNavMesh);
    }
}
