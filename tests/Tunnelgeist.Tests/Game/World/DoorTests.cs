/*
 * Boots a room holding a single door in front of the player, acts on it through its script (a tap,
 * an enemy's opening, the loose flags) and checks what follows. The tests step game time by frames
 * or seconds between an action and its checks, so a check belongs to a known moment. The door is
 * read from several sides that must agree: the animator's state, the closed flag with its path
 * blocker, and the recorded sounds and level calls. Those records are compared whole and in order,
 * so an extra or early entry fails a test too.
 */
using System.Numerics;
using Tunnelgeist.Content.Props;
using Xunit;

namespace Tunnelgeist.Tests.Game.World;

/// <summary>Doors: the lock, opening and closing with the level's event, enemies, hanging loose and the slam.</summary>
public sealed class DoorTests
{
    /// <summary>A room with one door <paramref name="distance"/> in front of the player, its front toward the player.</summary>
    private static WorldRoom Boot(Action<DoorProp> setUp, float distance = 4f) => WorldRoom.Boot(scene =>
    {
        // The name is the first half of the path that Door looks up, so the two have to change
        // together.
        var prop = DoorProp.Build(scene, "door0", new Vector3(0f, 0f, -distance), Quaternion.Identity, creak: WorldRoom.Clip("creak"));
        // Runs on the finished prop inside the scene callback, so a test's settings are in place
        // before it steps game time.
        setUp(prop);
    });

    private static door Door(WorldRoom room) => room.Game.Find<door>("door0/door");

    private static string State(WorldRoom room) => Door(room).anim.GetCurrentState().Name;

    [Theory]
    [InlineData(true, "doorAnim_closed", new[] { "line 23" }, "face 1 0-3")]
    [InlineData(false, "doorAnim_locked", new[] { "sfx 8", "line 12" }, "face 1 0-2")]
    public void A_locked_door_stays_shut_and_the_player_says_so_a_travel_door_without_the_rattle(bool travel, string state, string[] heard, string face)
    {
        // Nothing here sets the lock: the test leans on the prop being built locked, which is why
        // the tests that tap a door open clear the flag themselves.
        using var room = Boot(p =>
        {
            // With an event set, its absence means something: the level's one call must be the
            // face, with no doorEvent from a door that stayed shut.
            p.Door.specialEvent = true;
            p.Door.eventName = "doorEvent";
            if (travel)
            {
                p.AddTravel("06_gunshop", 1);
            }
        });
        room.Forget();

        Door(room).clicked();
        room.Game.Frame();
        Assert.Equal(state, State(room));

        // Long enough for the rattle to run out, so that doorAnim_locked has given way to
        // doorAnim_closed.
        room.Game.Seconds(2);
        Assert.Equal(heard, room.Ear.heard);
        Assert.Equal([face], room.Level.calls);
        Assert.Equal("doorAnim_closed", State(room));
        Assert.True(Door(room).closed);
        Assert.True(Door(room).blockPath.ActiveSelf);
        Assert.Equal("nothing", room.Level.popup);
    }

    [Fact]
    public void Tapping_an_open_door_closes_it_and_tapping_again_opens_it_and_fires_its_event_again()
    {
        using var room = Boot(p =>
        {
            // Unlocked but still shut, so the first tap is the one that opens it.
            p.Door.locked = false;
            p.Door.specialEvent = true;
            p.Door.eventName = "doorEvent";
        });
        var door = Door(room);
        room.Forget();

        door.clicked();
        room.Game.Frame();
        Assert.Equal("doorAnim_open", State(room));
        Assert.False(door.closed);
        Assert.False(door.blockPath.ActiveSelf);
        Assert.Equal(["doorEvent"], room.Level.calls);
        room.Game.Seconds(2);
        Assert.Equal(["sfx 10"], room.Ear.heard);

        // Closing fires nothing; the knock comes as the leaf meets the frame.
        door.clicked();
        // After one frame the way is blocked again although the leaf is still swinging; sfx 8 is
        // missing now and there a second later.
        room.Game.Frame();
        Assert.Equal("doorAnim_close", State(room));
        Assert.True(door.closed);
        Assert.True(door.blockPath.ActiveSelf);
        Assert.Equal(["sfx 10"], room.Ear.heard);
        room.Game.Seconds(1);
        Assert.Equal(["sfx 10", "sfx 8"], room.Ear.heard);
        Assert.Equal("doorAnim_closed", State(room));

        door.clicked();
        room.Game.Frame();
        Assert.Equal("doorAnim_open", State(room));
        Assert.False(door.closed);
        Assert.Equal(["doorEvent", "doorEvent"], room.Level.calls);
        Assert.Equal(["sfx 10", "sfx 8", "sfx 10"], room.Ear.heard);
    }

    [Fact]
    public void Closing_a_shut_door_does_nothing()
    {
        using var room = Boot(p => p.Door.locked = false);
        room.Forget();
        // Called directly, because a tap on a shut, unlocked door would open it instead.
        Door(room).closeDoor();
        room.Game.Seconds(2);
        Assert.Equal("doorAnim_closed", State(room));
        Assert.Empty(room.Ear.heard);
    }

    [Fact]
    public void An_enemy_opens_a_locked_door_with_the_door_s_own_sound_and_only_once()
    {
        using var room = Boot(p => p.Door.specialEvent = true);
        var door = Door(room);
        room.Forget();

        door.enemyOpen();
        room.Game.Frame();
        Assert.Equal("doorAnim_open", State(room));
        Assert.False(door.closed);
        Assert.False(door.blockPath.ActiveSelf);
        // An enemy gets past the lock without undoing it.
        Assert.True(door.locked);

        room.Game.Seconds(0.5);
        door.enemyOpen();
        room.Game.Seconds(1);
        // The creak is the clip handed to the prop in Boot; a player's opening is heard as sfx 10
        // instead.
        Assert.Equal(["creak"], room.Ear.heard);
        Assert.Empty(room.Level.calls);
        // The swing has run for about 1.5 s since the first call. Had the second call restarted
        // it, it would have had only 1 s, so the check tells the two apart as long as the swing's
        // length lies between those times.
        Assert.True(door.anim.GetCurrentState().NormalizedTime > 1f, "the second call did not start the swing again");
    }

    [Fact]
    public void A_door_told_to_turn_loose_while_on_screen_waits_until_the_player_looks_away()
    {
        using var room = Boot(p => p.Door.locked = false);
        var door = Door(room);
        door.clicked();
        room.Game.Seconds(1.5);
        Assert.True(door.checkVis.visible);

        // Only a request: it stays pending, and the door stays open, for as long as the door is
        // visible.
        door.becomeLoose = true;
        room.Game.Seconds(2);
        Assert.True(door.becomeLoose);
        Assert.False(door.loose);
        Assert.False(door.closed);
        Assert.Equal("doorAnim_open", State(room));

        // Looking away, the door turns loose, shut as far as the way is concerned, and does not slam unseen.
        room.Look(180f);
        room.Game.Frame();
        Assert.False(door.checkVis.visible);
        Assert.False(door.becomeLoose);
        Assert.True(door.loose);
        Assert.True(door.closed);
        Assert.True(door.blockPath.ActiveSelf);
        Assert.Equal("doorAnim_loose", State(room));
        // At 4 units the door is well within slamming reach, so being out of sight is what holds
        // the slam back here.
        room.Game.Seconds(3);
        Assert.True(door.loose);
        Assert.Equal("doorAnim_loose", State(room));
    }

    [Fact]
    public void A_loose_door_slams_only_when_it_is_both_on_screen_and_within_ten_units()
    {
        // Two units beyond the reach of ten, so that being seen is the one condition met at first.
        using var room = Boot(p => p.Door.loose = true, distance: 12f);
        var door = Door(room);
        room.Forget();

        // On screen, 12 units away.
        room.Game.Seconds(2);
        Assert.True(door.checkVis.visible);
        Assert.True(door.loose);
        Assert.Equal("doorAnim_loose", State(room));

        // Within reach, looking away.
        room.Look(180f);
        room.StandAt(new Vector3(0f, 0f, -6f));
        // The door is now 6 units away but behind the player: the other condition alone.
        room.Game.Seconds(2);
        Assert.True(door.loose);
        Assert.False(door.anim.GetBool("slam"));

        // Both: it slams, bangs and the player screams 0.2 s later.
        room.Look(0f);
        room.Game.Frame();
        Assert.False(door.loose);
        Assert.True(door.anim.GetBool("slam"));
        // Waits for the bang itself, up to a second, so that the scream's delay is counted from
        // the sound and not from the start of the slam.
        room.Game.Until(() => room.Ear.heard.Count == 1, 1);
        Assert.Equal(["sfx 9"], room.Ear.heard);
        // The scream is due at 0.2 s: still absent at 0.15 s, present at 0.25 s.
        room.Game.Seconds(0.15);
        Assert.Equal(["sfx 9"], room.Ear.heard);
        room.Game.Seconds(0.1);
        Assert.Equal(["sfx 9", "line 2"], room.Ear.heard);
        Assert.Equal(["face 3 0-0.5"], room.Level.calls);

        room.Game.Seconds(3);
        Assert.Equal("doorAnim_closed", State(room));
        Assert.Equal(["sfx 9", "line 2"], room.Ear.heard);
    }

    [Fact]
    public void A_door_that_turns_loose_again_after_a_slam_hangs_loose_until_it_is_seen_again()
    {
        // At the default 4 units and in view, the door slams by itself during the first two
        // seconds.
        using var room = Boot(p => p.Door.loose = true);
        var door = Door(room);
        room.Game.Seconds(2);
        Assert.Equal("doorAnim_closed", State(room));

        // Takes the pending route a second time; ending in doorAnim_loose shows that the first
        // slam does not carry over into the new round.
        door.becomeLoose = true;
        room.Look(180f);
        room.Game.Seconds(2);
        Assert.True(door.loose);
        Assert.Equal("doorAnim_loose", State(room));
    }
}
