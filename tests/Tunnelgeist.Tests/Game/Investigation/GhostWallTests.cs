using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Tests.Game.Player;
using Xunit;

namespace Tunnelgeist.Tests.Game.Investigation;

/// <summary>The ghost walls' registry in the game manager, and the walls going and coming back with the ghost camera and the ghost dimension.</summary>
public sealed class GhostWallTests
{
    private const int Walls = 10;

    /// <summary>The player's room with ten ghost walls in a row ahead, on the walls' layer.</summary>
    private static PlayerRoom Boot() => PlayerRoom.Boot(AddWalls);

    private static void AddWalls(Scene scene)
    {
        for (int i = 0; i < Walls; i++)
        {
            PlayerRoom.Box(scene, "wall" + i, new Vector3(-9f + (2f * i), 1f, -6f), new Vector3(1.8f, 2f, 0.2f), Layers.Walls).Add(new ghostWall());
        }
    }

    private static bool RayMeets(PlayerRoom room, string name) =>
        room.Game.Runtime.Physics.Raycast(new Vector3(1f, 1f, 0f), -Vector3.UnitZ, 20f, out var hit, Layers.TapMask) && hit.Node.Name == name;

    [Fact]
    public void Ten_walls_in_a_level_give_a_registry_of_ten()
    {
        using var room = Boot();
        Assert.Equal(Enumerable.Range(0, Walls).Select(i => "wall" + i).ToHashSet(), room.Gm.ghostWalls.Select(w => w.Name).ToHashSet());
        Assert.Equal(Walls, room.Gm.ghostWalls.Count);
    }

    [Theory]
    [InlineData(true)] // travel: the registry is emptied before the load
    [InlineData(false)] // any other scene change: the walls take themselves out as they go
    public void Leaving_the_level_leaves_no_dead_wall_in_the_registry_and_the_next_level_s_walls_register_afresh(bool travel)
    {
        using var room = Boot();
        var gm = room.Gm;
        if (travel)
        {
            gm.prepareToReload();
            Assert.Empty(gm.ghostWalls);
        }

        room.Game.Runtime.Scenes.Load(PlayerRoom.Scene);
        room.Game.Frame();
        Assert.Equal(Walls, gameManager.instance.ghostWalls.Count);
        Assert.All(gameManager.instance.ghostWalls, w => Assert.True(w.IsAlive));
        Assert.Same(gm, gameManager.instance);
    }

    [Fact]
    public void A_wall_destroyed_in_play_leaves_the_registry()
    {
        using var room = Boot();
        room.Game.Object("wall3").Destroy();
        room.Game.Frame();
        Assert.Equal(Walls - 1, room.Gm.ghostWalls.Count);
        Assert.DoesNotContain(room.Gm.ghostWalls, w => w.Name == "wall3");
    }

    [Fact]
    public void The_walls_go_while_the_ghost_camera_is_up_or_the_player_is_in_the_ghost_dimension_and_their_colliders_with_them()
    {
        using var room = Boot();
        var gm = room.Gm;
        Assert.True(RayMeets(room, "wall5"));

        gm.ghostCamToggle();
        Assert.All(gm.ghostWalls, w => Assert.False(w.ActiveSelf));
        Assert.False(RayMeets(room, "wall5"));
        gm.ghostCamToggle();
        Assert.All(gm.ghostWalls, w => Assert.True(w.ActiveSelf));
        Assert.True(RayMeets(room, "wall5"));

        // Leaving the ghost dimension shows them again even with the ghost camera still up.
        gm.ghostCamToggle();
        gm.enterGhostDimension();
        Assert.All(gm.ghostWalls, w => Assert.False(w.ActiveSelf));
        gm.exitGhostDimension();
        Assert.True(gm.ghostCamOn);
        Assert.All(gm.ghostWalls, w => Assert.True(w.ActiveSelf));
        Assert.True(RayMeets(room, "wall5"));
    }
}
