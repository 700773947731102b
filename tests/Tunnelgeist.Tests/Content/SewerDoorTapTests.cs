using System.Numerics;
using Tunnelgeist.Content.Hud;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Input;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Rendering;
using Xunit;

namespace Tunnelgeist.Tests.Content;

/// <summary>
/// A door of the tunnel used by the player: tapped within reach it swings open, a step too far the
/// player walks up to it; facing it within reach the crosshair shows it usable and E opens it.
/// </summary>
public sealed class SewerDoorTapTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tunnelgeist-sewer-door-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(2f, true)]
    [InlineData(3f, false)]
    public void The_vault_door_tapped_from_two_units_opens_and_from_three_is_walked_to(float distance, bool opens)
    {
        using var game = Boot();
        var door = VaultDoor(game);
        var stand = StandFacing(game, door, door.Node.Position, distance);
        var panel = door.Node.GetInChildren<MeshRenderer>()!.WorldBounds.Center;

        var p = gameManager.instance.playerScript.cam.WorldToScreenPoint(panel);
        game.TapPixels(new Vector2(p.X, p.Y));
        game.Seconds(1);

        Assert.Equal(opens, !door.closed);
        Assert.Equal(!opens, Vector3.Distance(gameManager.instance.playerNav.goalPos with { Y = 0f }, stand with { Y = 0f }) > 0.5f);
    }

    [Theory]
    [InlineData(2f, true)]
    [InlineData(3f, false)]
    public void Facing_the_vault_door_the_crosshair_shows_it_usable_within_reach_and_E_opens_it(float distance, bool opens)
    {
        using var game = Boot();
        var door = VaultDoor(game);
        var middle = door.Node.GetInChildren<MeshRenderer>()!.WorldBounds.Center with { Y = 0f };
        StandFacing(game, door, middle, distance);
        var crosshair = game.Find<Crosshair>(Crosshair.ObjectName);
        Assert.True(crosshair.mark.ActiveInHierarchy);
        Assert.Equal(opens, crosshair.usable);

        var goal = gameManager.instance.playerNav.goalPos;
        game.PressKey(Key.E);
        game.Seconds(1);
        Assert.Equal(opens, !door.closed);
        Assert.Equal(goal, gameManager.instance.playerNav.goalPos); // E never walks
    }

    private TestDriver Boot()
    {
        var game = TestDriver.Boot(GameScenes.Create(), SewerScene.SceneName, seed: 3, dataFolder: _folder);
        game.Seconds(1.5);
        return game;
    }

    private static door VaultDoor(TestDriver game) => game.Find<door>("door1/door");

    /// <summary>
    /// Puts the player on whichever side of the door the floor is, <paramref name="distance"/> from
    /// <paramref name="point"/> (on the door's floor line), looking level at the door; returns where.
    /// </summary>
    private static Vector3 StandFacing(TestDriver game, door door, Vector3 point, float distance)
    {
        var gm = gameManager.instance;
        var across = Vector3.Normalize(door.Node.Forward with { Y = 0f });
        var side = game.Runtime.Navigation.SamplePosition(point + (across * distance), 0.3f, out _) ? 1f : -1f;
        var stand = point + (across * distance * side);
        gm.canvasScript.setPlayerPos(stand, Rotation.LookRotation(-across * side));
        game.Seconds(0.5);
        Assert.True(door.closed);
        return stand;
    }
}
