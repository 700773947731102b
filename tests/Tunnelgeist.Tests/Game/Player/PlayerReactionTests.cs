/*
 * Calls the player's reactions directly, or provokes them by walking and by an animator trigger,
 * and reads the result from the managers, cameras, animator and sound tracks of a booted
 * PlayerRoom. Many checks follow the call with no frame in between, which shows that the call
 * itself made the change. Others run a set number of seconds first, because the animations, the
 * gas cloud and the return from the ghost dimension need frames to play out. Waits on either side
 * of a limit show when a timed change happens.
 */
using System.Numerics;
using Tunnelgeist.Content.Player;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Physics;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Engine.Rendering.Particles;
using Xunit;

namespace Tunnelgeist.Tests.Game.Player;

/// <summary>The player's reactions: crouch, collapse, a stalker's eyes, the gas cloud, the remarks and the ghost dimension.</summary>
public sealed class PlayerReactionTests
{
    private static Animator BodyAnimator(PlayerRoom room) => room.Game.Find<Animator>(PlayerRig.BodyName);

    [Fact]
    public void A_collapse_puts_every_tool_away_and_leaves_the_tool_buttons_and_the_look_dead()
    {
        using var room = PlayerRoom.Boot();
        room.Gm.ghostCamToggle();
        room.Gm.flashlightToggle();
        room.Seconds(1.2);

        room.Player.collapse();
        // No frame has run since the collapse, so these flags must be changed by the call itself
        // and not by a later update.
        Assert.False(room.Gm.ghostCamOn);
        Assert.False(room.Gm.flashlightOn);
        Assert.False(room.Gm.buttonAllowed);
        Assert.True(room.Player.crouching);
        Assert.False(room.Look.Enabled);

        var yaw = room.Body.Euler.Y;
        // A drag this wide would turn the body if the look were still on; the yaw taken before it
        // must come back exactly equal.
        room.Game.Drag(600, 400, 700, 300, 0.2f);
        room.Seconds(2);
        Assert.Equal(yaw, room.Body.Euler.Y);
        Assert.Equal(PlayerAnimations.Collapse, BodyAnimator(room).GetCurrentState().Name);
        Assert.False(room.Player.handCam.ActiveSelf);
        Assert.False(room.Player.flashlight.ActiveSelf);
        Assert.InRange(room.Player.cam.Node.Position.Y, 0f, 0.4f); // on the floor
    }

    [Fact]
    public void A_crouch_lasts_three_seconds_runs_the_animator_at_full_speed_and_ignores_a_second_crouch()
    {
        using var room = PlayerRoom.Boot();
        room.Player.crouch();
        room.Frame();
        var animator = BodyAnimator(room);
        Assert.Equal(1f, animator.Speed); // standing still, but the crouch plays
        room.Seconds(1);
        Assert.InRange(room.Player.cam.Node.Position.Y, 0.8f, 1.1f);
        room.Player.crouch(); // ignored
        // One frame, 1 s and 1.9 s make about 2.92 s since the first crouch, just short of its
        // end; the next 0.2 s passes 3 s. Had the second call restarted the time, the player would
        // stay down until about 4 s and the check after that would fail.
        room.Seconds(1.9);
        Assert.True(room.Player.crouching);
        room.Seconds(0.2);
        Assert.False(room.Player.crouching);
        Assert.Equal(0f, animator.Speed);
        room.Seconds(1);
        Assert.Equal(PlayerAnimations.Walk, animator.GetCurrentState().Name);
        Assert.InRange(room.Player.cam.Node.Position.Y, 1.55f, 1.601f); // standing, the head bob held where it was
    }

    [Fact]
    public void The_broken_neck_animation_snaps_the_neck_with_its_sound()
    {
        using var room = PlayerRoom.Boot();
        room.Player.crouching = true; // a kill holds the player still, and the animator runs only so
        BodyAnimator(room).SetTrigger(PlayerAnimations.BreakNeckTrigger);
        room.Seconds(1.5);
        // Only the trigger was set here, so the sound has to come from the animation as it plays.
        Assert.Contains("sfx42", room.TakeEffects());
        Assert.InRange(room.Player.cam.Node.Position.Y, 0f, 0.4f);
    }

    [Fact]
    public void Walking_into_a_stalkers_eyes_starts_its_sight_test_and_walking_out_ends_it()
    {
        using var room = PlayerRoom.Boot(scene =>
        {
            var stalker = scene.Create("hobo", new Vector3(0f, 0f, -8f));
            stalker.Add(new hobo());
            var head = scene.Create("head", new Vector3(0f, 1.5f, 0f), parent: stalker);
            // The eyes end up at z −5, 3 in front of the stalker at z −8. Their box is 4 deep and
            // so spans z −7 to −3, which is why the sight test is expected to start with the body
            // near z −3.
            var eyes = scene.Create("hoboEyes", new Vector3(0f, 0f, 3f), parent: head);
            eyes.Add(new BoxCollider { Size = new Vector3(4f, 3f, 4f), IsTrigger = true });
            // A trigger with a similar name but no stalker above it, at x 5 to 7, well off the
            // player's path along x 0.
            var other = scene.Create("hoboEyesElsewhere", new Vector3(6f, 1f, 0f));
            other.Add(new BoxCollider { Size = new Vector3(2f, 3f, 2f), IsTrigger = true });
        });
        var stalker = room.Game.Find<hobo>("hobo");
        room.TapWorld(new Vector3(0f, 0f, -5f));
        room.Until(() => stalker.checkingSight);
        Assert.Equal(10f, stalker.checkingSightExpire);
        Assert.InRange(room.Body.Position.Z, -3.5f, -2.5f);

        // A value unlike the 10 set on entry, so that a restart of the countdown, while the player
        // stays inside or on the way out, would show in the last check.
        stalker.checkingSightExpire = 4f;
        room.Seconds(3);
        Assert.True(stalker.checkingSight);
        // The way out lies behind the player, and a tap needs its target in front of the camera.
        // Reset makes the look take over the new yaw; without it the next touch would turn the
        // body back.
        room.Body.Rotation = Tunnelgeist.Engine.Mathematics.Rotation.FromYaw(180f);
        room.Look.Reset();
        room.Frame();
        room.TapWorld(new Vector3(0f, 0f, 2f));
        room.Until(() => !stalker.checkingSight);
        Assert.Equal(4f, stalker.checkingSightExpire);
    }

    [Fact]
    public void The_gas_cloud_rises_with_the_pollution_starts_afresh_when_gas_comes_and_stops_when_it_is_gone()
    {
        using var room = PlayerRoom.Boot();
        var p = room.Player;
        var cloud = p.poisonGas.Get<ParticleEmitter>()!;
        Assert.False(cloud.Emitting);
        float low = p.posGasLow.LocalPosition.Y;
        float high = p.posGasHigh.LocalPosition.Y;

        for (int i = 0; i < 600; i++)
        {
            // The level is passed again every frame, as the cloud needs time to climb; at 50 it
            // settles halfway between its low and high marks.
            p.setPoisonGas(50f);
            room.Frame();
        }

        Assert.True(cloud.Emitting);
        Assert.True(cloud.ParticleCount > 0);
        Assert.Equal(low + ((high - low) / 2f), p.poisonGas.LocalPosition.Y, 2);

        p.setPoisonGas(0f);
        Assert.False(cloud.Emitting);
        // Stopping the emitter leaves the particles already in the air, and these seconds let them
        // die out.
        room.Seconds(5);
        Assert.Equal(0, cloud.ParticleCount);

        p.setPoisonGas(100f);
        Assert.True(cloud.Emitting);
        Assert.True(p.poisonGas.ActiveSelf);
        float before = p.poisonGas.LocalPosition.Y;
        room.Frame();
        p.setPoisonGas(100f);
        Assert.True(p.poisonGas.LocalPosition.Y > before);
    }

    [Theory]
    [InlineData(0, false, "zevod22")]
    [InlineData(1, false, "vazo22")]
    [InlineData(0, true, null)]
    public void The_shop_sign_is_remarked_on_once_until_the_gun_shop_has_been_reached(int character, bool shopReached, string? line)
    {
        using var room = PlayerRoom.Boot();
        room.Gm.playerN = character;
        room.Gm.gunshopEvents[0] = shopReached;
        room.Player.seeShopSign();
        // A stopped track may still hold a clip, so its name counts only while the track plays.
        Assert.Equal(line, room.Sound.speechTrack.IsPlaying ? room.Sound.speechTrack.Clip?.Name : null);

        room.Seconds(3);
        // Silences the track, so that if it plays after the second call, that call started it.
        room.Sound.speechTrack.Stop();
        room.Player.seeShopSign();
        Assert.False(room.Sound.speechTrack.IsPlaying);
    }

    [Fact]
    public void The_dead_stalkers_are_remarked_on_once()
    {
        using var room = PlayerRoom.Boot();
        room.Player.seeDeadHobos();
        Assert.Equal("zevod41", room.Sound.speechTrack.Clip?.Name);
        room.Seconds(3);
        room.Sound.speechTrack.Stop();
        room.Player.seeDeadHobos();
        Assert.False(room.Sound.speechTrack.IsPlaying);
    }

    [Fact]
    public void Into_the_ghost_dimension_the_ghost_camera_goes_the_hands_move_to_layer_ten_and_its_cameras_take_over()
    {
        using var room = PlayerRoom.Boot();
        var p = room.Player;
        room.Gm.ghostCamToggle();
        room.Seconds(1.2);

        p.gotoGhostDimension();
        Assert.True(room.Gm.inGhostDimension);
        Assert.False(room.Gm.ghostCamOn);
        Assert.False(p.cam.Enabled);
        Assert.True(p.GhostDimensionCam.ActiveSelf);
        // The hands change layer along with the camera, and the return below has to put each part
        // back on the default layer.
        Assert.All(p.handObjs, part => Assert.Equal(Layers.GhostHands, part.Layer));
        Assert.Equal("music7", room.Sound.currentTrack.Clip?.Name);
        Assert.Equal(1f, room.Sound.musicFullVol);
        Assert.Equal("fadeAnim_in", room.Level.fadeWhiteAnim.GetCurrentState().Name);
        Assert.Same(room.Game.Object("GhostDimensionCam").Get<Camera>(), room.Game.Runtime.Rendering.MainCamera);
    }

    [Fact]
    public void Back_from_the_ghost_dimension_the_ghost_camera_is_in_hand_even_if_it_was_off()
    {
        using var room = PlayerRoom.Boot();
        var p = room.Player;
        p.gotoGhostDimension();
        room.Seconds(2);
        // Off before the return, so the camera found in hand afterwards was switched on by the
        // return and not left over.
        Assert.False(room.Gm.ghostCamOn);

        // Moves the goal away from 0.5, so that the later change back to it can be seen.
        p.scaleGhostCam.setGoal(0.9f);
        room.Seconds(0.5);
        p.gotoNormalDimension();
        Assert.False(room.Gm.inGhostDimension);
        Assert.True(room.Gm.ghostCamOn);
        Assert.True(p.ghostCam.ActiveSelf);
        Assert.True(p.cam.Enabled);
        Assert.False(p.GhostDimensionCam.ActiveSelf);
        Assert.All(p.handObjs, part => Assert.Equal(Layers.Default, part.Layer));
        room.Frame();
        Assert.True(p.handCam.ActiveSelf);
        Assert.Same(p.cam, room.Game.Runtime.Rendering.MainCamera);

        // A second after the return the view is sent back to its small window.
        room.Seconds(0.9);
        // One frame and 0.9 s make 55 frames, short of the second, so the goal is untouched;
        // another 12 frames pass it.
        Assert.Equal(0.9f, p.scaleGhostCam.lerpTo);
        room.Seconds(0.2);
        Assert.Equal(0.5f, p.scaleGhostCam.lerpTo);
    }
}
