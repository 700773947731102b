using System.Numerics;
using Tunnelgeist.Content.Player;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.UI;
using Xunit;

namespace Tunnelgeist.Tests.Game.Player;

/// <summary>
/// The look: degrees a pixel (here the look's own 6°), yaw on the body (positive right), pitch on the
/// camera (positive down, held to ±90°), read after every other step; the first finger down is the look
/// finger; the pitch eases back to level once the player has stopped looking, except with the ghost
/// camera up. The scenes' own speed turns the view half a turn across the screen at any size.
/// </summary>
public sealed class PlayerLookTests
{
    /// <summary>High on the screen, where a finger points at the sky and so never walks.</summary>
    private static readonly Vector2 Sky = new(640f, 560f);

    /// <summary>The player's room with the look's own sensitivity of 6° a pixel, which the rules below are written in.</summary>
    private static PlayerRoom Boot(Action<Scene>? more = null)
    {
        var room = PlayerRoom.Boot(more);
        room.Look.sensitivityX = 6f;
        room.Look.sensitivityY = 6f;
        return room;
    }

    private static float Pitch(PlayerRoom room) => -MathF.Asin(Math.Clamp(room.Player.cam.Node.Forward.Y, -1f, 1f)) * Rotation.RadToDeg;

    private static Vector2[] Path(Vector2 from, Vector2 by, int steps)
    {
        var points = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            points[i] = from + (by * (i / (float)steps));
        }

        return points;
    }

    [Theory]
    [InlineData(10f, 0f, 60f, 0f)] // ten pixels to the right turn the body 60° to the right
    [InlineData(-4f, 0f, -24f, 0f)]
    [InlineData(0f, 5f, 0f, -30f)] // dragging up looks up
    [InlineData(0f, -5f, 0f, 30f)]
    [InlineData(0f, -40f, 0f, 90f)] // held at straight down
    [InlineData(0f, 40f, 0f, -90f)] // and straight up
    [InlineData(3f, -2f, 18f, 12f)]
    public void Dragging_turns_the_body_and_tilts_the_camera_six_degrees_a_pixel(float dx, float dy, float yaw, float pitch)
    {
        using var room = Boot();
        room.Gesture(Path(Sky, new Vector2(dx, dy), 5));

        Assert.Equal(yaw, room.Look.currentX, 3);
        Assert.Equal(pitch, room.Look.currentY, 3);
        Assert.Equal(yaw, room.Body.Euler.Y, 2);
        Assert.Equal(pitch, Pitch(room), 1);
        Assert.Equal(MathF.Sin(yaw * Rotation.DegToRad), room.Body.Forward.X, 3); // positive yaw faces +X: to the right
        Assert.False(room.Gm.playerIsLooking);
    }

    [Fact]
    public void Inverted_the_vertical_drag_tilts_the_other_way()
    {
        using var room = Boot();
        room.Look.invertY = true;
        room.Gesture(Path(Sky, new Vector2(0f, 5f), 5));
        Assert.Equal(30f, room.Look.currentY, 3);
    }

    [Fact]
    public void With_a_second_finger_down_the_look_fingers_movement_counts_twice()
    {
        using var room = Boot();
        var synthetic = room.Game.Loop.Synthetic;
        synthetic.AddGesture(Path(Sky, new Vector2(10f, 0f), 10)); // the look finger
        synthetic.Tap(new Vector2(200f, 600f), holdFrames: 14); // a second finger resting on the screen
        while (!synthetic.IsIdle)
        {
            room.Frame();
        }

        Assert.Equal(120f, room.Look.currentX, 3);
    }

    [Fact]
    public void A_second_finger_that_goes_down_during_a_look_does_not_take_it_over()
    {
        using var room = Boot();
        var synthetic = room.Game.Loop.Synthetic;
        synthetic.Tap(Sky, holdFrames: 20); // the look finger, still
        synthetic.AddGesture(Path(new Vector2(300f, 600f), new Vector2(30f, 0f), 10), delayFrames: 3);
        while (!synthetic.IsIdle)
        {
            room.Frame();
        }

        Assert.Equal(0f, room.Look.currentX, 3);
        Assert.Equal(0f, room.Body.Euler.Y, 3);
    }

    [Fact]
    public void Without_the_look_switched_on_or_while_presses_are_not_allowed_nothing_turns()
    {
        using var room = Boot();
        room.Look.canLook = false;
        room.Game.Loop.Synthetic.AddGesture(Path(Sky, new Vector2(10f, 0f), 5));
        room.Frames(3);
        Assert.False(Tunnelgeist.Touch_Control_Manager.islooking);
        room.Frames(5);
        Assert.Equal(0f, room.Body.Euler.Y);

        room.Look.canLook = true;
        room.Gm.pressAllowed = false;
        room.Gesture(Path(Sky, new Vector2(10f, 0f), 5));
        Assert.Equal(0f, room.Body.Euler.Y);
        Assert.False(room.Gm.playerIsLooking);
    }

    [Fact]
    public void A_finger_that_goes_down_on_the_interface_turns_the_view_only_once_it_has_left_it()
    {
        using var room = Boot(scene =>
        {
            var canvas = scene.Create("buttons");
            canvas.Add(new Canvas());
            // A strip across the top left of the screen, from x 0 to 400 (reference frame, y down from 0 to 300).
            scene.Create("panel", canvas).Add(new Image()).Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(400, 300));
        });

        // y up 600 is 120 down from the top: inside the strip until x passes 400.
        room.Gesture(Path(new Vector2(378f, 600f), new Vector2(30f, 0f), 6));
        // Each frame moves 5 px: 378 → 383 … 408; the moves that end at 403 and 408 are off the strip.
        Assert.Equal(60f, room.Look.currentX, 3);
        Assert.False(room.Look.touchOverUI);
    }

    [Fact]
    public void After_a_look_the_pitch_eases_back_to_level_slowly_at_first()
    {
        using var room = Boot();
        room.Gesture(Path(Sky, new Vector2(0f, -5f), 5));
        Assert.Equal(30f, room.Look.currentY, 3);

        room.Seconds(4.5); // the pause runs out within 4 s, then the easing creeps up
        Assert.InRange(room.Look.currentY, 29f, 30f);
        Assert.InRange(Pitch(room), 29f, 30.1f);
        room.Seconds(10);
        Assert.InRange(room.Look.currentY, 0.5f, 5f);
        Assert.Equal(room.Look.currentY, Pitch(room), 1);
        Assert.Equal(0f, room.Body.Euler.Y, 3); // only the pitch moves between looks
    }

    [Fact]
    public void While_the_ghost_camera_is_up_the_pitch_stays_where_it_was()
    {
        using var room = Boot();
        room.Gesture(Path(Sky, new Vector2(0f, -5f), 5));
        room.Gm.ghostCamToggle();
        room.Seconds(15);
        Assert.Equal(30f, room.Look.currentY, 3);
    }

    [Fact]
    public void A_look_that_starts_again_after_the_pause_stops_the_easing_and_waits_anew()
    {
        using var room = Boot();
        room.Gesture(Path(Sky, new Vector2(0f, -5f), 5));
        room.Seconds(9);
        Assert.True(room.Look.centerSpeed > 0.1f);

        room.Game.Loop.Synthetic.Tap(Sky, holdFrames: 30);
        room.Frames(31);
        Assert.Equal(0f, room.Look.centerSpeed);
        Assert.InRange(room.Look.waitCenter, 3.4f, 4f);
        float held = room.Look.currentY;
        room.Seconds(3);
        Assert.Equal(held, room.Look.currentY);
    }

    [Theory]
    [InlineData(true, 90f)]
    [InlineData(false, 0f)]
    public void After_Reset_a_look_keeps_the_yaw_something_else_gave_the_body(bool reset, float yawAfter)
    {
        using var room = Boot();
        room.Body.Rotation = Rotation.FromYaw(90f);
        if (reset)
        {
            room.Look.Reset();
        }

        room.TapPixels(Sky, frames: 3); // a look that does not move
        Assert.Equal(yawAfter, room.Body.Euler.Y, 3);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void The_scenes_look_speed_turns_half_round_across_the_whole_width_at_any_window_size(int width, int height)
    {
        using var room = PlayerRoom.Boot();
        room.Game.Resize(width, height);
        Assert.Equal(PlayerRig.LookSpeed, room.Look.sensitivityX);

        // Across the screen at its middle height, 60 steps from the left edge to the right one.
        room.Gesture(Path(new Vector2(0f, height * 0.8f), new Vector2(width, 0f), 60));
        Assert.Equal(180f, room.Look.currentX, 2);

        // A click's jitter of two pixels hardly turns it (it turned the view 12° at six degrees a pixel).
        room.Gesture(Path(new Vector2(width / 2f, height * 0.8f), new Vector2(2f, 0f), 2));
        Assert.InRange(room.Look.currentX - 180f, 0f, 0.5f);
    }
}
