/*
 * Flips the game manager's tool switches and checks how the player's hand objects, animators, bulb
 * and battery follow them over simulated time. A switch only states what is wanted: the hand
 * compares it with what it shows when its wait has ended, so changes made during the wait are
 * taken up late or cancel out. The tests therefore place their reads a few frames before and after
 * each delay. The last test covers the ghost door, which changes the size of the camera's view by
 * its distance from the eye.
 */
using Tunnelgeist.Content.Player;
using Tunnelgeist.Engine.Animation;
using Xunit;

namespace Tunnelgeist.Tests.Game.Player;

/// <summary>
/// The three hand tools follow the game manager's switches: each comes into view at once, goes away
/// over half a second, and waits 1 s after coming and 0.6 s after going before it changes again. The
/// flashlight lights 0.7 s after it arrives and runs the battery.
/// </summary>
public sealed class PlayerHandToolTests
{
    private static string StateOf(Animator animator) => animator.GetCurrentState().Name;

    [Fact]
    public void The_flashlight_shows_at_once_and_lights_seven_tenths_of_a_second_later()
    {
        using var room = PlayerRoom.Boot();
        var p = room.Player;
        room.Gm.flashlightToggle();
        room.Frame();

        Assert.True(p.flashlight.ActiveSelf);
        Assert.True(p.flashlightON);
        Assert.Equal(HandItemAnimations.Arrive, StateOf(p.flashlightAnim));
        Assert.False(p.flashlightLight.ActiveSelf);
        // With the first frame this is about 0.67 s after the arrival, just before the bulb's 0.7
        // s; the next step passes it at about 0.77 s.
        room.Seconds(0.65);
        Assert.False(p.lightBulbON);
        room.Seconds(0.1);
        Assert.True(p.lightBulbON);
        Assert.True(p.flashlightLight.ActiveInHierarchy);
    }

    [Fact]
    public void Put_away_and_wanted_back_within_the_wait_the_flashlight_comes_back_only_when_the_wait_ends()
    {
        using var room = PlayerRoom.Boot();
        var p = room.Player;
        room.Gm.flashlightToggle();
        // Past the 1 s wait after coming, so the next toggle is acted on at the following frame.
        room.Seconds(1.2);
        room.Gm.flashlightToggle(); // off
        room.Frame();
        Assert.False(p.lightBulbON);
        Assert.Equal(HandItemAnimations.Leave, StateOf(p.flashlightAnim));

        room.Seconds(0.3);
        room.Gm.flashlightToggle(); // on again, 0.3 s into the 0.6 s wait
        // About 0.54 s after it went: already hidden at 0.5 s, but the 0.6 s wait still holds back
        // the return.
        room.Seconds(0.22);
        Assert.False(p.flashlight.ActiveSelf); // hidden 0.5 s after it went
        Assert.False(p.flashlightON);
        // At about 0.64 s the wait is over and the wanted state is taken up without another
        // toggle.
        room.Seconds(0.1);
        Assert.True(p.flashlight.ActiveSelf);
        Assert.Equal(HandItemAnimations.Arrive, StateOf(p.flashlightAnim));
        // The bulb's 0.7 s count from the new arrival, not from the toggle that asked for it.
        room.Seconds(0.75);
        Assert.True(p.lightBulbON);
    }

    [Fact]
    public void A_switch_and_its_undoing_within_the_wait_change_nothing()
    {
        using var room = PlayerRoom.Boot();
        var p = room.Player;
        // On at 0, off at 0.3 and on again at 0.6 s all fall within the first 1 s wait. When it
        // ends, wanted and shown agree, so the box rests in Held and never plays Leave.
        room.Gm.spiritBoxToggle();
        room.Seconds(0.3);
        room.Gm.spiritBoxToggle();
        room.Seconds(0.3);
        room.Gm.spiritBoxToggle();
        room.Seconds(1.5);

        Assert.True(p.spiritboxON);
        Assert.True(p.spiritBox.ActiveSelf);
        Assert.Equal(HandItemAnimations.Held, StateOf(p.spiritBoxAnim));
    }

    [Fact]
    public void The_spirit_box_rises_into_the_hand_and_drops_away_to_be_hidden_half_a_second_later()
    {
        using var room = PlayerRoom.Boot();
        var p = room.Player;
        room.Gm.spiritBoxToggle();
        room.Frame();
        Assert.True(p.spiritBox.ActiveSelf);
        var arrive = p.spiritBoxAnim.GetCurrentState();
        Assert.Equal(HandItemAnimations.Arrive, arrive.Name);
        Assert.InRange(arrive.NormalizedTime, 0f, 0.05f);
        room.Seconds(1.1);

        room.Gm.spiritBoxToggle();
        room.Frame();
        Assert.Equal(HandItemAnimations.Leave, StateOf(p.spiritBoxAnim));
        // About 0.47 s after it began to drop, so still in view; 0.05 s more takes it past the
        // half second.
        room.Seconds(0.45);
        Assert.True(p.spiritBox.ActiveSelf);
        room.Seconds(0.05);
        Assert.False(p.spiritBox.ActiveSelf);
    }

    [Fact]
    public void The_ghost_camera_shows_its_view_at_once_and_comes_up_from_halfway_through_its_arrival()
    {
        using var room = PlayerRoom.Boot();
        var p = room.Player;
        room.Gm.ghostCamToggle();
        Assert.True(p.ghostCam.ActiveSelf); // the view, before any frame

        room.Frame();
        Assert.True(p.handCam.ActiveSelf);
        var arrive = p.handCamAnim.GetCurrentState();
        Assert.Equal(HandItemAnimations.Arrive, arrive.Name);
        // The animation starts at its middle instead of at 0, and one frame has moved it on only a
        // little.
        Assert.InRange(arrive.NormalizedTime, 0.5f, 0.55f);

        room.Seconds(1);
        room.Gm.ghostCamToggle();
        // The view goes with the toggle itself, while the camera in the hand stays for its half
        // second of leaving.
        Assert.False(p.ghostCam.ActiveSelf);
        room.Seconds(0.55);
        Assert.False(p.handCam.ActiveSelf);
    }

    [Fact]
    public void A_lit_flashlight_drains_a_unit_a_second_and_one_in_the_pocket_recharges_ten()
    {
        using var room = PlayerRoom.Boot();
        room.Gm.flashlightToggle();
        // Time is counted from the moment the bulb lights, because the 0.7 s before that cost no
        // charge.
        room.Until(() => room.Player.lightBulbON);
        float lit = room.Gm.flBattery;
        Assert.Equal(100f, lit);
        room.Seconds(3);
        Assert.Equal(97f, room.Gm.flBattery, 2);

        room.Gm.flashlightToggle();
        room.Frame();
        Assert.False(room.Player.lightBulbON);
        // Set well below full to leave room to rise: 2 s at 10 a second bring 40 to 60, and 5 s
        // more would make 110 but stop at 100.
        room.Gm.flBattery = 40f;
        room.Seconds(2);
        Assert.Equal(60f, room.Gm.flBattery, 2);
        room.Seconds(5);
        Assert.Equal(100f, room.Gm.flBattery); // never past full
    }

    [Fact]
    public void In_hand_and_unlit_the_battery_neither_drains_nor_recharges_and_an_empty_one_puts_the_light_out()
    {
        using var room = PlayerRoom.Boot();
        // Half a unit lasts half a second at one unit a second, so the next full second runs the
        // battery out.
        room.Gm.flBattery = 0.5f;
        room.Gm.flashlightToggle();
        room.Until(() => room.Player.lightBulbON);
        room.Seconds(1);

        Assert.Equal(0f, room.Gm.flBattery);
        Assert.False(room.Player.lightBulbON);
        Assert.False(room.Player.flashlightLight.ActiveSelf);
        // Recharging at the pocket's rate would have added 30 by now; being held is enough to
        // prevent it, even with the bulb out.
        room.Seconds(3);
        Assert.Equal(0f, room.Gm.flBattery); // held, unlit, empty: stays empty
        Assert.True(room.Player.flashlightON);
    }

    [Fact]
    public void The_ghost_door_grows_the_view_as_it_comes_near_and_lets_it_go_beyond_three_units()
    {
        using var room = PlayerRoom.Boot();
        var p = room.Player;
        var scaler = p.scaleGhostCam;
        var eye = p.cam.Node.Position;
        p.ghostDoor = true;
        // The door stands 1.6 units straight ahead of the eye, inside the three units at which it
        // acts.
        p.seePos = eye + new System.Numerics.Vector3(0f, 0f, -1.6f);
        room.Seconds(1);
        Assert.Equal(1f, scaler.wh, 3); // 3 − 1.6 held to 1: the full screen
        Assert.True(p.ghostDoor);

        // At 3.2 units the door is out of range, and the player must clear the flag itself.
        p.seePos = eye + new System.Numerics.Vector3(0f, 0f, -3.2f);
        room.Frame();
        Assert.False(p.ghostDoor);
        // The target is read and not the current size, since a single frame gives the view little
        // time to shrink.
        Assert.Equal(0.5f, scaler.lerpTo);
    }
}
