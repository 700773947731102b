using System.Numerics;
using Tunnelgeist.Engine.Rendering.Particles;
using Tunnelgeist.Engine.UI;
using Xunit;

namespace Tunnelgeist.Tests.Game.Player;

/// <summary>
/// What counts as a tap (short and still, on layers 9 and 12), what a tap does (a near clickable thing
/// is used, anything else within 20 units is walked to) and what it shows (the marker on the surface).
/// </summary>
public sealed class PlayerTapTests
{
    private static readonly Vector3 FloorSpot = new(0.5f, 0f, -4f);

    private static bool WalkedTo(PlayerRoom room, Vector3 point) => Vector3.Distance(room.Gm.playerNav.goalPos, point) < 0.02f;

    [Theory]
    [InlineData(1, true)]
    [InlineData(23, true)] // let go after 0.383 s
    [InlineData(24, false)] // 0.4 s: a long press
    [InlineData(40, false)]
    public void A_press_shorter_than_four_tenths_of_a_second_walks_and_a_longer_one_does_nothing(int frames, bool walks)
    {
        using var room = PlayerRoom.Boot();
        room.TapWorld(FloorSpot, frames);

        Assert.Equal(walks, WalkedTo(room, FloorSpot));
        Assert.Equal(walks, room.Game.Find<ParticleEmitter>("clickEffect").ParticleCount > 0);
    }

    [Theory]
    [InlineData(25f, 0f, true)] // 0.0195 of the screen's width
    [InlineData(26f, 0f, false)] // 0.0203
    [InlineData(0f, 14f, true)] // 0.0194 of its height
    [InlineData(0f, 15f, false)] // 0.0208
    [InlineData(-18f, -10f, true)] // 0.0196 on the slant
    [InlineData(-19f, -11f, false)] // 0.0211
    public void A_finger_that_moves_two_hundredths_of_the_screen_before_it_lifts_is_a_look_and_not_a_tap(float dx, float dy, bool walks)
    {
        using var room = PlayerRoom.Boot();
        var from = room.ScreenOf(FloorSpot);
        var by = new Vector2(dx, dy);
        room.Gesture(from, from + (by / 2f), from + by);

        Assert.Equal(walks, WalkedTo(room, FloorSpot));
    }

    [Theory]
    [InlineData(2f, "kitty", "clickable", true, false)]
    [InlineData(2.45f, "kitty", "clickable", true, false)]
    [InlineData(2.55f, "kitty", "clickable", false, true)]
    [InlineData(3f, "kitty", "clickable", false, true)]
    [InlineData(2f, "kitty", "", false, true)] // not tagged: walked to
    [InlineData(2f, "crate", "clickable", false, false)] // a clickable thing of no known kind does nothing
    public void A_clickable_thing_nearer_than_two_and_a_half_units_is_used_and_one_farther_away_is_walked_to(
        float distance, string name, string tag, bool used, bool walks)
    {
        // The tapped face of the box is that far from the eye, straight ahead.
        var face = new Vector3(0f, 1.6f, -distance);
        using var room = PlayerRoom.Boot(scene =>
            PlayerRoom.Box(scene, name, face - new Vector3(0f, 0f, 0.25f), new Vector3(0.5f, 0.5f, 0.5f), 12, tag).Add(new kittyRecorder()));
        var cat = room.Game.Find<kittyRecorder>(name);
        room.TapWorld(face);

        Assert.Equal(used ? 1 : 0, cat.taps);
        Assert.Equal(walks, WalkedTo(room, face));
    }

    [Fact]
    public void A_clickable_thing_without_the_part_its_name_promises_is_a_content_error()
    {
        using var room = PlayerRoom.Boot(scene =>
            PlayerRoom.Box(scene, "lever", new Vector3(0f, 1.6f, -1.75f), new Vector3(0.5f, 0.5f, 0.5f), 12, "clickable"));

        var error = Assert.Throws<Tunnelgeist.Engine.ContentException>(() => room.TapWorld(new Vector3(0f, 1.6f, -1.5f)));
        Assert.Contains("lever", error.Message);
    }

    [Theory]
    [InlineData("bell", 1, 0)] // a kind of its own, unknown to the player's controller, gets its taps
    [InlineData("kitty", 0, 1)] // on the same object, the receiver that answers to the name is the one used
    public void A_tap_goes_to_the_receiver_that_answers_to_the_objects_name(string name, int rings, int purrs)
    {
        var face = new Vector3(0f, 1.6f, -2f);
        using var room = PlayerRoom.Boot(scene =>
        {
            var box = PlayerRoom.Box(scene, name, face - new Vector3(0f, 0f, 0.25f), new Vector3(0.5f, 0.5f, 0.5f), 12, "clickable");
            box.Add(new bell());
            box.Add(new kittyRecorder());
        });
        room.TapWorld(face);

        Assert.Equal(rings, room.Game.Find<bell>(name).rings);
        Assert.Equal(purrs, room.Game.Find<kittyRecorder>(name).taps);
    }

    [Fact]
    public void A_finger_that_lifts_while_another_is_held_is_a_tap_of_its_own()
    {
        // The first finger taps the floor spot; a second goes down on another spot meanwhile and rests there.
        var rest = new Vector3(-2f, 0f, -6f);
        using var room = PlayerRoom.Boot();
        var input = room.Game.Loop.Synthetic;
        input.AddGesture([.. Enumerable.Repeat(room.ScreenOf(FloorSpot), 5)]);
        input.AddGesture([.. Enumerable.Repeat(room.ScreenOf(rest), 60)], delayFrames: 2);
        room.Frames(20);
        Assert.True(WalkedTo(room, FloorSpot));

        room.Frames(60);
        Assert.True(WalkedTo(room, FloorSpot), "the resting finger's long press walked after all");
    }

    [Fact]
    public void A_tap_while_another_finger_looks_around_is_measured_against_its_own_finger()
    {
        using var room = PlayerRoom.Boot();
        var before = room.Gm.playerNav.goalPos;
        var input = room.Game.Loop.Synthetic;
        // One finger sweeps across the top of the screen while the other taps the floor below it.
        input.AddGesture([.. Enumerable.Range(0, 30).Select(i => new Vector2(200f + (i * 12f), 600f))]);
        input.AddGesture([.. Enumerable.Repeat(new Vector2(640f, 160f), 4)], delayFrames: 10);
        room.Frames(40);

        Assert.NotEqual(before, room.Gm.playerNav.goalPos);
    }

    [Theory]
    [InlineData(19f, true)]
    [InlineData(21f, false)]
    public void A_tap_reaches_twenty_units(float distance, bool walks)
    {
        // A floor point that far from the eye, 1.6 units above the floor.
        var spot = new Vector3(0f, 0f, -MathF.Sqrt((distance * distance) - (1.6f * 1.6f)));
        using var room = PlayerRoom.Boot();
        room.TapWorld(spot);

        Assert.Equal(walks, WalkedTo(room, spot));
    }

    [Theory]
    [InlineData(8f)]
    [InlineData(4f)]
    public void A_far_tap_on_an_item_walks_up_to_it_and_stops_within_reach_of_it(float distance)
    {
        var face = new Vector3(0f, 1f, -distance);
        using var room = PlayerRoom.Boot(
            scene => PlayerRoom.Box(scene, pickup.objectName, face - new Vector3(0f, 0f, 0.25f), new Vector3(0.5f, 0.5f, 0.5f), 12, "clickable").Add(new pickup()),
            scene: "01_sewer");
        room.TapWorld(face);
        Assert.False(WalkedTo(room, face), "walked onto the item");
        room.Seconds(10);

        Assert.InRange(Vector3.Distance(room.Camera.Node.Position, face), 1.2f, 2.5f);
        room.TapWorld(face);
        Assert.True(room.Gm.sewerItemsFound[0]);
    }

    [Fact]
    public void Taps_pass_through_everything_but_walls_floors_and_props()
    {
        // A box on layer 0 stands in front of the floor spot; the tap goes through it to the floor.
        using var room = PlayerRoom.Boot(scene => PlayerRoom.Box(scene, "ghostly", new Vector3(0.5f, 0.5f, -2.5f), Vector3.One, 0, "clickable"));
        room.TapWorld(FloorSpot);

        Assert.True(WalkedTo(room, FloorSpot));
    }

    [Fact]
    public void A_tap_on_the_sky_does_nothing()
    {
        using var room = PlayerRoom.Boot();
        var before = room.Gm.playerNav.goalPos;
        room.TapPixels(new Vector2(640f, 700f));

        Assert.Equal(before, room.Gm.playerNav.goalPos);
        Assert.Equal(0, room.Game.Find<ParticleEmitter>("clickEffect").ParticleCount);
    }

    [Fact]
    public void A_finger_that_goes_down_on_a_button_never_walks()
    {
        using var room = PlayerRoom.Boot(scene =>
        {
            var canvas = scene.Create("buttons");
            canvas.Add(new Canvas());
            // Covers the middle of the lower half of the screen.
            scene.Create("pad", canvas).Add(new Image()).Place(System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, new Vector2(340, 400), new Vector2(600, 300));
        });
        room.TapWorld(FloorSpot);

        Assert.False(WalkedTo(room, FloorSpot));
    }

    [Fact]
    public void No_tap_counts_while_presses_are_not_allowed_nor_when_they_come_back_during_the_press()
    {
        using var room = PlayerRoom.Boot();
        room.Gm.pressAllowed = false;
        room.TapWorld(FloorSpot);
        Assert.False(WalkedTo(room, FloorSpot));

        // Down while not allowed, up once allowed again: no press was recorded.
        room.Game.Loop.Synthetic.Tap(room.ScreenOf(FloorSpot), holdFrames: 3);
        room.Frame();
        room.Gm.pressAllowed = true;
        room.Frames(4);
        Assert.False(WalkedTo(room, FloorSpot));

        room.TapWorld(FloorSpot);
        Assert.True(WalkedTo(room, FloorSpot));
    }

    public static TheoryData<string, float, Vector3> Surfaces => new()
    {
        // The tapped box's name, its tilt about the x axis (its top rises toward the player), and the normal the ring must lie across.
        { "floor", -20f, Vector3.UnitY },
        { "ramp", -20f, Vector3.Normalize(new Vector3(0f, MathF.Cos(20f * MathF.PI / 180f), MathF.Sin(20f * MathF.PI / 180f))) },
    };

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void The_tap_marker_is_a_ring_across_the_surface_and_lies_flat_on_anything_named_floor(string name, float tilt, Vector3 across)
    {
        using var room = PlayerRoom.Boot(scene =>
            PlayerRoom.Box(scene, name, new Vector3(0f, -0.4f, -5f), new Vector3(4f, 1f, 4f), 9, turn: Tunnelgeist.Engine.Mathematics.Rotation.FromEuler(tilt, 0f)));
        room.TapPixels(new Vector2(640f, 200f));

        var marker = room.Game.Find<ParticleEmitter>("clickEffect");
        var goal = room.Gm.playerNav.goalPos;
        Assert.True(marker.ParticleCount >= 12, $"{marker.ParticleCount} particles");
        for (int i = 0; i < marker.ParticleCount; i++)
        {
            var p = marker.GetParticle(i);
            Assert.InRange(MathF.Abs(Vector3.Dot(Vector3.Normalize(p.Velocity), across)), 0f, 0.01f);
            Assert.InRange(Vector3.Dot(p.Position - goal, across), 0.01f, 0.03f);
            Assert.InRange(Vector3.Distance(p.Position, goal), 0.03f, 0.12f);
        }

        // It is gone within two thirds of a second.
        room.Seconds(0.65);
        Assert.Equal(0, marker.ParticleCount);
    }

    [Theory]
    [InlineData(3f, 1f)]   // near by it keeps its size
    [InlineData(8f, 2f)]   // farther off it grows with the distance
    [InlineData(16f, 3f)]  // up to three times
    public void The_tap_marker_grows_with_the_distance_so_that_it_looks_as_large_far_away(float distance, float growth)
    {
        var spot = new Vector3(0f, 0f, -MathF.Sqrt((distance * distance) - (1.6f * 1.6f)));
        using var room = PlayerRoom.Boot();
        room.TapWorld(spot);

        var marker = room.Game.Find<ParticleEmitter>("clickEffect");
        Assert.True(marker.ParticleCount > 0);
        var fx = room.Gm.clickEffect;
        Assert.Equal(growth * 0.07f, marker.StartSize.Min, 2);
        Assert.Equal(growth * 1.1f, marker.StartSpeed.Min, 2);
        Assert.InRange(Vector3.Distance(marker.GetParticle(0).Position, room.Gm.playerNav.goalPos), fx.ringRadius * growth, (fx.ringRadius * growth) + (0.05f * growth));
    }

    [Fact]
    public void A_tapped_wall_is_walked_toward_and_the_marker_stands_upright_on_it()
    {
        using var room = PlayerRoom.Boot(scene => PlayerRoom.Box(scene, "wall", new Vector3(0f, 1.5f, -5.2f), new Vector3(6f, 3f, 0.4f), 9));
        var point = new Vector3(0.8f, 1.2f, -5f);
        room.TapWorld(point);

        Assert.True(WalkedTo(room, point));
        Assert.True(Vector3.Distance(point, room.Agent.Destination) < 0.02f);
        var marker = room.Game.Find<ParticleEmitter>("clickEffect");
        for (int i = 0; i < marker.ParticleCount; i++)
        {
            Assert.InRange(MathF.Abs(marker.GetParticle(i).Velocity.Z), 0f, 1e-3f);
        }

        room.Seconds(4);
        Assert.InRange(room.Body.Position.Z, -4.9f, -4f); // up against the wall, as far as the floor goes
    }
}
