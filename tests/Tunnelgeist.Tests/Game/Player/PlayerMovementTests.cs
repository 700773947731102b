/*
 * Steers the player rig through a booted PlayerRoom by tapping world points projected onto the
 * screen, then checks the agent's orders, the body's position and the effects heard. Each test
 * boots its own room and lets time pass by running frames, 60 to the second, so every wait is an
 * exact frame count. The room gathers effect names as frames run, and TakeEffects empties that
 * list, so the place of that call decides which stretch of the walk a check covers.
 */
using System.Numerics;
using Tunnelgeist.Content.Player;
using Xunit;

namespace Tunnelgeist.Tests.Game.Player;

/// <summary>
/// Walking and running: a tap walks at 2, a second tap within 0.35 s runs at 6, the body eases after
/// its agent (three times as fast after a run), the character is out of breath about 3 units before a
/// run ends, and the walking animation's steps sound by the level's surface.
/// </summary>
public sealed class PlayerMovementTests
{
    /// <summary>
    /// Both targets lie ahead of the player, who starts at the origin facing −Z, because TapWorld
    /// fails for a point behind the camera. Second is about 14 units off, which leaves a long run
    /// before the last 3 units.
    /// </summary>
    private static readonly Vector3 First = new(1f, 0f, -5f);
    private static readonly Vector3 Second = new(-1f, 0f, -14f);

    [Theory]
    [InlineData(0, "sfx7")]
    [InlineData(1, "sfx12")]
    public void A_second_tap_three_tenths_of_a_second_later_runs_and_the_runner_gasps_about_three_units_before_arriving(int character, string gasp)
    {
        using var room = PlayerRoom.Boot();
        room.Gm.playerN = character;
        room.TapWorld(First);
        Assert.Equal(2f, room.Agent.Speed);
        Assert.False(room.Player.running);

        room.Frames(17); // the second tap lifts 18 frames (0.3 s) after the first
        room.TapWorld(Second);
        Assert.Equal(6f, room.Agent.Speed);
        Assert.True(room.Player.running);
        Assert.True(room.Player.gaspReady);
        Assert.True(Vector3.Distance(Second, room.Agent.Destination) < 1e-3f);

        // Drops what has sounded so far, so the loop below can only stop at a gasp that comes
        // after the run was ordered.
        room.TakeEffects();
        float before = Vector3.Distance(room.Body.Position, Second);
        for (int frame = 0; frame < 600 && !room.Effects.Any(e => e.Clip == gasp); frame++)
        {
            // Measured before each frame, so when the gasp ends the loop this is the distance one
            // frame earlier. At least 3 then and at most 3 now pins the gasp to the frame that
            // crosses the mark.
            before = Vector3.Distance(room.Body.Position, Second);
            room.Frame();
        }

        Assert.True(before >= 3f, $"{before} units away the frame before");
        Assert.InRange(Vector3.Distance(room.Body.Position, Second), 2.85f, 3f);
        Assert.False(room.Player.gaspReady);

        // Once a run, and the body gets there.
        room.Seconds(3);
        // The list has not been emptied since the run began, so a second gasp anywhere on the way
        // would show here.
        Assert.Single(room.TakeEffects(), e => e == gasp);
        Assert.True(Vector3.Distance(room.Body.Position, Second) < 0.2f, $"{room.Body.Position}");
        Assert.False(room.Gm.playerIsMoving);
    }

    [Fact]
    public void Two_taps_four_tenths_of_a_second_apart_both_walk_and_nobody_gasps()
    {
        using var room = PlayerRoom.Boot();
        room.TapWorld(First);
        room.Frames(23); // 24 frames between the lifts
        room.TapWorld(Second);

        Assert.Equal(2f, room.Agent.Speed);
        Assert.False(room.Player.running);
        Assert.False(room.Player.gaspReady);
        room.Seconds(8);
        Assert.DoesNotContain("sfx7", room.TakeEffects());
    }

    [Fact]
    public void The_body_eases_after_its_agent_and_moves_while_it_is_behind()
    {
        using var room = PlayerRoom.Boot();
        room.TapWorld(First);
        room.Seconds(1);

        var agent = room.Agent.NextPosition;
        float lag = Vector3.Distance(room.Body.Position, agent);
        Assert.InRange(lag, 0.8f, 2.5f); // a second after the order the body trails the agent
        Assert.True(room.Gm.playerIsMoving);
        Assert.InRange(room.Player.moveSpeed, 0.5f, 2.5f);
        Assert.Equal(room.Player.moveSpeed, room.Game.Find<Tunnelgeist.Engine.Animation.Animator>(PlayerRig.BodyName).Speed);

        // First is about 5.1 units away, under 3 s of walking at speed 2, so 8 s also covers the
        // body's easing.
        room.Seconds(8);
        Assert.True(Vector3.Distance(room.Body.Position, First) < 0.12f);
        Assert.False(room.Gm.playerIsMoving);
    }

    [Fact]
    public void A_stop_in_place_leaves_the_body_where_it_is_and_freezes_the_head_bob()
    {
        using var room = PlayerRoom.Boot();
        room.TapWorld(Second);
        room.Seconds(2);
        var here = room.Body.Position;
        // The agent has gone ahead of the body, so it is pulled back first; otherwise the body
        // would go on easing towards it.
        room.Agent.NextPosition = here;
        room.Gm.playerNav.walkTo(here);
        room.Seconds(0.2);

        var animator = room.Game.Find<Tunnelgeist.Engine.Animation.Animator>(PlayerRig.BodyName);
        float bob = animator.GetCurrentState().NormalizedTime;
        room.Seconds(2);
        Assert.True(Vector3.Distance(room.Body.Position, here) < 0.05f, $"{Vector3.Distance(room.Body.Position, here)}");
        Assert.Equal(0f, animator.Speed);
        Assert.Equal(bob, animator.GetCurrentState().NormalizedTime);
    }

    [Theory]
    [InlineData(0, "sfx0", "sfx1")]
    [InlineData(1, "sfx2", "sfx3")]
    [InlineData(2, "sfx4", "sfx5")]
    [InlineData(7, "sfx0", "sfx1")]
    public void The_walking_animation_sounds_alternating_steps_of_the_levels_surface(int terrain, string foot0, string foot1)
    {
        using var room = PlayerRoom.Boot();
        room.Player.terrainN = terrain;
        room.TapWorld(Second);
        // At speed 2 the 14 units take about 7 s, so the body is still walking when the steps are
        // collected.
        room.Seconds(4);

        var steps = room.TakeEffects();
        // Without a minimum count the loop below would pass on an empty list.
        Assert.True(steps.Count >= 4, string.Join(" ", steps));
        for (int i = 0; i < steps.Count; i++)
        {
            Assert.Equal(i % 2 == 0 ? foot0 : foot1, steps[i]);
        }
    }

    [Fact]
    public void No_step_sounds_while_the_body_moves_at_a_unit_a_second_or_less()
    {
        using var room = PlayerRoom.Boot();
        room.Player.footstep();
        // Exactly 1 is the edge: it still counts as too slow for a step.
        room.Player.moveSpeed = 1f;
        room.Player.footstep();
        Assert.Empty(room.Effects);
        Assert.Equal(0, room.Player.footstepN);
    }
}
