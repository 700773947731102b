/*
 * Boots each room listed in LocationRooms.All, checks its start against the room's own data and
 * then leaves through its door. The theory passes scene names only and looks the room up again, so
 * a name has to occur once in that list. One running game carries all the steps, and their order
 * matters: the door's tap opens the travel popup, whose button then changes the scene.
 */
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Mathematics;
using Xunit;

namespace Tunnelgeist.Tests.Content;

/// <summary>The locations' small rooms: each starts as a level does, and its door takes the player back to the title.</summary>
public sealed class LocationRoomTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tunnelgeist-rooms-").FullName;

    public static TheoryData<string> Rooms => new(LocationRooms.All.Select(r => r.SceneName));

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [MemberData(nameof(Rooms))]
    public void The_room_starts_with_the_player_at_spawn_0_and_its_door_asks_and_leads_to_the_title(string sceneName)
    {
        var room = LocationRooms.All.Single(r => r.SceneName == sceneName);
        using var game = TestDriver.Boot(GameScenes.Create(), sceneName, seed: 1, dataFolder: _folder);
        game.Seconds(1.5);

        var gm = gameManager.instance;
        var level = gm.canvasScript;
        Assert.Same(game.Find<gameplayCanvas>("gameplayCanvas"), level);
        Assert.Equal(LocationRooms.SpawnAt(room), gm.playerScript.Node.Position);
        // The room's data and the scene's first spawn point have to name the same place, and after
        // 1.5 seconds of play the player must still be exactly there, with no tolerance.
        Assert.Equal(level.spawnPoints[0].Position, gm.playerScript.Node.Position);
        Assert.Equal("fadeAnim_in", level.fadeAnim.GetCurrentState(0).Name);
        Assert.True(level.tmpOrbN.Node.ActiveInHierarchy, "the HUD shows");
        Assert.Equal(room.MusicTrackN, soundManager.sound.musicTracks.IndexOf(soundManager.sound.currentTrack.Clip!));

        // Turn round to the door behind, tap it, and say yes.
        level.setPlayerPos(LocationRooms.SpawnAt(room), Rotation.FromYaw(180f));
        game.Seconds(0.3);
        game.TapObject("exitDoor/door");
        game.Seconds(1);
        Assert.Equal("travel", level.popup);
        Assert.Equal(LocationRooms.ExitScene, level.popupVariant);
        Assert.True(level.popTravel.ActiveInHierarchy);

        game.Press("btnTravelYes");
        game.Until(() => game.Scene.Name == LocationRooms.ExitScene, 2);
        // The manager was fetched before the scene changed, so this reads the spawn number from
        // that same object.
        Assert.Equal(LocationRooms.ExitSpawnPointN, gm.spawnPointN);
    }
}
