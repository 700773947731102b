/*
 * Tests volumes that act when the player's body enters them: a scare that plays an animation, a
 * switch for lists of objects, and a teleport. The first two tests use a plain room in which Enter
 * sets a body inside the volume and out again; the teleport test uses PlayerRoom, because there
 * the player has to walk in through the navigation agent. Other bodies are sent in too, to show
 * that they neither set a volume off nor use it up.
 */
using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Physics;
using Tunnelgeist.Tests.Game.Player;
using Xunit;

namespace Tunnelgeist.Tests.Game.World;

/// <summary>The level's scripted volumes: one-shot jump scares and switches, and the teleport out of the deep channel.</summary>
public sealed class TriggerVolumeTests
{
    private static readonly Vector3 VolumeAt = new(0f, 1f, -5f);

    /// <summary>A volume at <see cref="VolumeAt"/>, two units across, on the unseen layer as the level's are.</summary>
    private static SceneObject Volume(Scene scene, string name)
    {
        var o = scene.Create(name, VolumeAt);
        o.Layer = Layers.Unseen;
        o.Add(new BoxCollider { Size = new Vector3(2f, 2f, 2f), IsTrigger = true });
        return o;
    }

    /// <summary>Something else with a body of its own, named <paramref name="name"/>, standing beside the volume.</summary>
    private static SceneObject Walker(Scene scene, string name)
    {
        var o = scene.Create(name, new Vector3(0f, 0.9f, -1f));
        o.Add(new CapsuleCollider { Radius = 0.3f, Height = 1.8f });
        o.Add(new Rigidbody { IsKinematic = true });
        return o;
    }

    private static void Enter(WorldRoom room, string name, bool leave = true)
    {
        // The player's position is at its feet, so it is put one unit lower than the volume's
        // centre; other bodies are placed by their middle.
        room.Game.Object(name).Position = name == "Player" ? VolumeAt - new Vector3(0f, 1f, 0f) : VolumeAt;
        room.Game.Frames(3);
        if (leave)
        {
            // The volume reaches from z = -4 to -6, so z = -1 is well outside and the next entry
            // counts as a new one.
            room.Game.Object(name).Position = new Vector3(0f, name == "Player" ? 0f : 0.9f, -1f);
            room.Game.Frames(3);
        }
    }

    [Fact]
    public void A_jump_scare_plays_once_for_the_player_with_its_gasp_and_its_level_event_and_waits_for_anyone_else()
    {
        using var room = WorldRoom.Boot(scene =>
        {
            var figure = scene.Create("figure", new Vector3(0f, 0f, -8f));
            var anim = figure.Add(new Animator(new ControllerBuilder("scare").Layer("base", l => l.State("still").State("lunge")).Build()));
            Volume(scene, "jumpScare0").Add(new triggerPlayAnim { anim = anim, clipName = "lunge", specialEvent = true, eventName = "doorEvent" });
            Walker(scene, "hobo");
        });
        var scare = room.Game.Find<triggerPlayAnim>("jumpScare0");
        var anim = room.Game.Find<Animator>("figure");

        // The other body goes first on purpose: had it used up the one-shot, the player's entry
        // below would do nothing.
        Enter(room, "hobo");
        Assert.True(scare.active);
        Assert.Equal("still", anim.GetCurrentState().Name);

        Enter(room, "Player");
        Assert.Equal("lunge", anim.GetCurrentState().Name);
        Assert.False(scare.active);
        Assert.Contains("doorEvent", room.Level.calls);
        // The line is heard between 0.4 and 0.6 seconds after Enter returns, so it follows the
        // animation with a delay.
        room.Game.Seconds(0.4);
        Assert.DoesNotContain("line 2", room.Ear.heard);
        room.Game.Seconds(0.2);
        Assert.Equal(["line 2"], room.Ear.heard);

        // Spent: coming back does nothing more.
        anim.Play("still");
        room.Ear.heard.Clear();
        Enter(room, "Player");
        room.Game.Seconds(1);
        Assert.Equal("still", anim.GetCurrentState().Name);
        Assert.Empty(room.Ear.heard);
        // Counts over the whole test, so the event came once in three entries.
        Assert.Single(room.Level.calls, c => c == "doorEvent");
    }

    /// <summary>
    /// In the first row "both" is turned on and then off, so it ends off; in the reverse order it
    /// would end on. The second row shows that the first list does reach it.
    /// </summary>
    [Theory]
    [InlineData(true, true, "on off both-off")]
    [InlineData(true, false, "on on both-on")]
    [InlineData(false, true, "off off both-off")]
    public void A_switch_volume_turns_its_objects_on_and_then_others_off_so_one_in_both_lists_ends_off(bool setTrue, bool setFalse, string expected)
    {
        using var room = WorldRoom.Boot(scene =>
        {
            var on = scene.Create("on");
            var off = scene.Create("off");
            var both = scene.Create("both");
            on.SetActive(false);
            both.SetActive(false);
            Volume(scene, "switch").Add(new triggerSetActive
            {
                setTrue = setTrue,
                setTrueObjs = [on, both],
                setFalse = setFalse,
                setFalseObjs = [off, both],
                startlePlayer = false,
            });
        });

        Enter(room, "Player");
        string State(string name) => room.Game.Object(name).ActiveSelf ? "on" : "off";
        Assert.Equal(expected, $"{State("on")} {State("off")} both-{State("both")}");
        // Longer than the delay before the gasp in the scare test, so silence here means that
        // startlePlayer really held it back.
        room.Game.Seconds(1);
        Assert.Empty(room.Ear.heard);
    }

    [Fact]
    public void The_teleport_puts_the_player_back_on_the_walkway_every_time_and_moves_nothing_else()
    {
        var channel = new Vector3(3f, 0f, -6f);
        var walkway = new Vector3(-3f, 0f, -2f);
        using var room = PlayerRoom.Boot(scene =>
        {
            var back = scene.Create("walkwayPoint", walkway, Rotation.FromYaw(90f));
            var volume = scene.Create("deepChannel", channel + new Vector3(0f, 1f, 0f));
            volume.Layer = Layers.Unseen;
            volume.Add(new BoxCollider { Size = new Vector3(2f, 2f, 2f), IsTrigger = true });
            volume.Add(new triggerTeleport { spawnPos = back });
            var junk = scene.Create("junk", new Vector3(3f, 1f, -2f));
            junk.Add(new BoxCollider { Size = new Vector3(0.3f, 0.3f, 0.3f) });
            junk.Add(new Rigidbody { UseGravity = false });
        });

        // A thrown thing passes through the volume and goes on its way.
        room.Game.Find<Rigidbody>("junk").Velocity = new Vector3(0f, 0f, -4f);
        room.Seconds(1.5);
        // The volume ends at z = -7 and the junk covers about 6 units from -2, so it should be
        // near -8. Had it been teleported, it would be back around the walkway at z = -2.
        Assert.True(room.Game.Object("junk").Position.Z < -6.5f, $"the junk stands at {room.Game.Object("junk").Position}");

        for (int visit = 0; visit < 2; visit++)
        {
            // The player walks down into the channel and is put back.
            room.Gm.playerNav.walkTo(channel);
            // Waits until the player has really left. On the second visit it starts on the
            // walkway, so the wait below would otherwise be over at once.
            room.Until(() => Vector3.Distance(walkway, room.Body.Position) > 1f, 3);
            room.Until(() => Vector3.Distance(walkway, room.Body.Position) < 0.05f, 8);
            // The agent has to be moved along with the body, or it would steer the player from its
            // old place in the channel.
            Assert.True(Vector3.Distance(walkway, room.Agent.NextPosition) < 0.05f);
            // The view takes the turn of the walkway point, which was created with a yaw of 90.
            Assert.Equal(90f, room.Look.currentX, 1);
            // Half a second more shows that the walk to the channel was dropped: with its old
            // target kept, the player would set off again.
            room.Seconds(0.5);
            Assert.True(Vector3.Distance(walkway, room.Body.Position) < 0.05f, $"visit {visit}: the player stands at {room.Body.Position}");
        }
    }
}
