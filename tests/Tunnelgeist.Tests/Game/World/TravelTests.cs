/*
 * Covers the ways from one scene to another: a door that asks, a volume that asks, a volume that
 * goes at once, and a button press. In the asking ways a triggerTravel registers itself with the
 * manager as travelScript and opens the travel popup; the manager's travel call then does the
 * journey, while declineTravel on the level closes the question. A scene change takes effect on a
 * later frame, so the tests run frames before they read the new scene. They also check which of
 * the manager's numbers survive, since the asking and the plain ways differ there.
 */
using System.Numerics;
using Tunnelgeist.Content.Props;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Physics;
using Xunit;

namespace Tunnelgeist.Tests.Game.World;

/// <summary>Travel doors and volumes: the question, declining, travelling, and the plain scene changes.</summary>
public sealed class TravelTests
{
    /// <summary>Puts something on its own feet (a kinematic body) at <paramref name="position"/>.</summary>
    private static SceneObject Walker(Scene scene, Vector3 position)
    {
        // A body of its own makes the walker count for trigger contacts, so a volume that ignores
        // it does so because it is not the player.
        var walker = scene.Create("walker", position);
        walker.Add(new CapsuleCollider { Radius = 0.3f, Height = 1.8f });
        walker.Add(new Rigidbody { IsKinematic = true });
        return walker;
    }

    private static void Move(WorldRoom room, string name, Vector3 to)
    {
        // Sets the place directly, then runs three frames so that physics can notice the overlap
        // or its end.
        room.Game.Object(name).Position = to;
        room.Game.Frames(3);
    }

    [Fact]
    public void A_travel_door_asks_once_it_has_swung_open_and_declining_swings_it_shut()
    {
        using var room = WorldRoom.Boot(scene =>
        {
            var prop = DoorProp.Build(scene, "door0", new Vector3(0f, 0f, -3f), Quaternion.Identity);
            prop.Door.locked = false;
            prop.AddTravel("06_gunshop", 2, setMusic: false);
        });
        var door = room.Game.Find<door>("door0/door");
        var trigger = room.Game.Find<triggerTravel>("door0/door");

        door.clicked();
        // The question has not come after 0.8 seconds and is there after 0.9, so it waits for the
        // swing and does not come with the click.
        room.Game.Seconds(0.8);
        Assert.Equal("nothing", room.Level.popup);
        // The door was built with setMusic false, but the manager takes that over when the
        // question is asked, not before.
        Assert.True(room.Manager.setMusic);
        room.Game.Seconds(0.1);
        Assert.Equal("travel", room.Level.popup);
        Assert.Equal("06_gunshop", room.Level.popupVariant);
        Assert.True(room.Level.popTravel.ActiveInHierarchy);
        Assert.Same(trigger, room.Manager.travelScript);
        Assert.False(room.Manager.setMusic);

        room.Level.declineTravel();
        // One frame after declining, the door already counts as closed and its path is blocked
        // again, though the closing animation has just begun.
        room.Game.Frame();
        Assert.False(room.Level.popups.ActiveSelf);
        Assert.True(door.closed);
        Assert.True(door.blockPath.ActiveSelf);
        Assert.Equal("doorAnim_close", door.anim.GetCurrentState().Name);
    }

    [Fact]
    public void A_walk_in_volume_asks_whenever_the_player_walks_in_and_declining_leaves_everything_as_it_was()
    {
        using var room = WorldRoom.Boot(scene =>
        {
            TravelVolumes.Travel(scene, "toSewer", new Vector3(0f, 1f, -5f), new Vector3(2f, 2f, 1f), "01_sewer", 4);
        });
        var volume = room.Game.Find<triggerTravel>("toSewer");
        room.Game.Seconds(0.5);
        Assert.Equal("nothing", room.Level.popup);

        Move(room, "Player", new Vector3(0f, 0f, -5f));
        Assert.Equal("travel", room.Level.popup);
        Assert.Equal("01_sewer", room.Level.popupVariant);
        Assert.Same(volume, room.Manager.travelScript);

        room.Level.declineTravel();
        room.Game.Seconds(1);
        Assert.False(room.Level.popups.ActiveSelf);
        // Declining closes the popup but leaves the volume registered; travelScript is not
        // cleared.
        Assert.Same(volume, room.Manager.travelScript);
        Assert.Equal("0,0,0", $"{room.Manager.spawnPointN},{room.Manager.prevLocationN},{room.Manager.recentLocationN}");
        Assert.Equal("room", room.Game.Scene.Name);

        // Standing on in the volume asks nothing more; walking out and in again asks again.
        room.Game.Seconds(1);
        // The question comes from entering, not from being inside, so a declined popup does not
        // return by itself.
        Assert.False(room.Level.popups.ActiveSelf);
        Move(room, "Player", new Vector3(0f, 0f, -2f));
        Assert.False(room.Level.popups.ActiveSelf);
        Move(room, "Player", new Vector3(0f, 0f, -5f));
        Assert.True(room.Level.popTravel.ActiveInHierarchy);
    }

    [Fact]
    public void Something_else_that_walks_or_is_thrown_into_a_travel_volume_does_nothing()
    {
        // Two kinds of intruder for two kinds of volume: a kinematic walker goes into the asking
        // one, and a freely moving body into the one that would change the scene at once.
        using var room = WorldRoom.Boot(scene =>
        {
            TravelVolumes.Travel(scene, "toSewer", new Vector3(0f, 1f, -5f), new Vector3(2f, 2f, 1f), "01_sewer", 4);
            TravelVolumes.SceneChange(scene, "toCredits", new Vector3(5f, 1f, -5f), new Vector3(2f, 2f, 1f), "credits");
            Walker(scene, new Vector3(0f, 0.9f, -2f));
            var thrown = scene.Create("junk", new Vector3(5f, 1f, -2f));
            thrown.Add(new BoxCollider { Size = new Vector3(0.3f, 0.3f, 0.3f) });
            thrown.Add(new Rigidbody { UseGravity = false });
        });
        room.Game.Seconds(0.5);

        Move(room, "walker", new Vector3(0f, 0.9f, -5f));
        // At 6 units a second the junk gets from z = -2 to the volume's centre at -5 in half a
        // second, so the second below takes it in and out again.
        room.Game.Find<Rigidbody>("junk").Velocity = new Vector3(0f, 0f, -6f);
        room.Game.Seconds(1);

        Assert.Equal("nothing", room.Level.popup);
        Assert.Equal("room", room.Game.Scene.Name);
    }

    [Fact]
    public void Travel_carries_the_spawn_point_resets_the_area_numbers_and_the_ghost_walls_keeps_the_rest_and_saves_nothing()
    {
        // A real data folder, so that a save made on the way would leave a file to find.
        string data = Directory.CreateTempSubdirectory("tunnelgeist-travel-").FullName;
        try
        {
            using var room = WorldRoom.Boot(
                scene => TravelVolumes.Travel(scene, "toShop", new Vector3(0f, 1f, -5f), new Vector3(2f, 2f, 1f), "06_gunshop", 3, setMusic: false),
                more: r => r.Add("06_gunshop", scene => WorldRoom.Build(scene, _ => { })),
                dataFolder: data);
            var m = room.Manager;
            // Values other than the defaults, so that a reset and a kept value can be told apart
            // after the journey.
            m.prevLocationN = 2;
            m.recentLocationN = 5;
            var wall = room.Game.Scene.Create("ghostWall");
            m.ghostWalls = [wall];
            var walls = m.ghostWalls;
            m.orbsN = 7;
            m.hp = 55f;
            m.flashlightOn = true;
            m.sewerPhaseN = 4;
            // Hands over the destination and its settings without leaving; the scene changes after
            // travel and one frame.
            room.Game.Find<triggerTravel>("toShop").requestTravel();

            m.travel();
            room.Game.Frame();

            Assert.Equal("06_gunshop", room.Game.Scene.Name);
            // The same manager object lives on in the new scene, which is how the kept values get
            // across.
            Assert.Same(m, gameManager.instance);
            Assert.Equal(3, m.spawnPointN);
            Assert.False(m.setMusic);
            Assert.Equal(0, m.prevLocationN);
            Assert.Equal(0, m.recentLocationN);
            Assert.Empty(m.ghostWalls);
            // The list is replaced, not emptied in place, so a reference taken before the journey
            // does not see the new one.
            Assert.NotSame(walls, m.ghostWalls);
            Assert.Equal(7, m.orbsN);
            Assert.Equal(55f, m.hp);
            Assert.True(m.flashlightOn);
            Assert.Equal(4, m.sewerPhaseN);
            // Takes the first travel line and the one right after it, so the test also fails if
            // another message comes between the two.
            var travelAndLoad = room.Game.LogLines.SkipWhile(l => !l.StartsWith("travel ", StringComparison.Ordinal)).Take(2).ToList();
            Assert.Equal("travel from room to 06_gunshop, spawn point 3", travelAndLoad[0]);
            Assert.Matches(@"^scene 06_gunshop loaded in \d+ ms$", travelAndLoad[1]);
            // Leaves a second for a delayed save before looking. The room is closed on leaving the
            // try block, so the folder is no longer in use when finally deletes it.
            room.Game.Seconds(1);
            Assert.Empty(Directory.GetFiles(data));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void The_plain_scene_change_frees_unused_assets_and_loads_the_scene()
    {
        using var room = WorldRoom.Boot(
            scene => scene.Create("exit").Add(new gotoScene()),
            more: r => r.Add("credits", scene => WorldRoom.Build(scene, _ => { })));
        room.Game.Find<gotoScene>("exit").press("credits");
        Assert.True(room.Game.Runtime.Rendering.ReleaseUnusedRequested);
        // The press just asks for the load: the old scene is still current until the next frame.
        Assert.Equal("room", room.Game.Scene.Name);
        room.Game.Frame();
        Assert.Equal("credits", room.Game.Scene.Name);
    }

    [Theory]
    [InlineData(2, "music2")]
    [InlineData(null, "music0")]
    public void A_scene_change_volume_goes_at_once_with_its_music_if_it_has_one_and_keeps_the_area_numbers(int? track, string playing)
    {
        using var room = WorldRoom.Boot(
            scene =>
            {
                TravelVolumes.SceneChange(scene, "toCredits", new Vector3(0f, 1f, -5f), new Vector3(2f, 2f, 1f), "credits", track);
            },
            more: r => r.Add("credits", scene => WorldRoom.Build(scene, _ => { })));
        // Music is already playing before the change, so the row without a track shows that it
        // goes on across the load.
        soundManager.sound.playMusic(0, 0, 0.6f);
        room.Manager.prevLocationN = 2;
        room.Manager.recentLocationN = 5;
        room.Game.Seconds(0.5);

        room.Game.Object("Player").Position = new Vector3(0f, 0f, -5f);
        room.Game.Until(() => room.Game.Scene.Name == "credits", 1);

        Assert.Equal(playing, soundManager.sound.currentTrack.Clip?.Name);
        Assert.True(soundManager.sound.currentTrack.IsPlaying);
        // Unlike travel through the manager, which sets both to 0, a plain scene change leaves
        // these numbers alone.
        Assert.Equal(2, room.Manager.prevLocationN);
        Assert.Equal(5, room.Manager.recentLocationN);
    }
}
