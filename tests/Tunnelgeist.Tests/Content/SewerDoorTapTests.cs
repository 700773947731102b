using System.Numerics;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Rendering;
using Xunit;

namespace Tunnelgeist.Tests.Content;

/// <summary>A door of the tunnel tapped by the player: within reach it swings open, a step too far the player walks up to it.</summary>
public sealed class SewerDoorTapTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tunnelgeist-sewer-door-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(2f, true)]
    [InlineData(3f, false)]
    public void The_vault_door_tapped_from_two_units_opens_and_from_three_is_walked_to(float distance, bool opens)
    {
        using var game = TestDriver.Boot(GameScenes.Create(), SewerScene.SceneName, seed: 3, dataFolder: _folder);
        game.Seconds(1.5);
        var gm = gameManager.instance;
        var door = game.Find<door>("door1/door");
        var panel = door.Node.GetInChildren<MeshRenderer>()!.WorldBounds.Center;

        // Stand on whichever side of the door the floor is, that far from it, facing it.
        var across = door.Node.Forward with { Y = 0f };
        var side = game.Runtime.Navigation.SamplePosition(door.Node.Position + (Vector3.Normalize(across) * distance), 0.3f, out _) ? 1f : -1f;
        var stand = door.Node.Position + (Vector3.Normalize(across) * distance * side);
        gm.canvasScript.setPlayerPos(stand, Rotation.LookRotation(-Vector3.Normalize(across) * side));
        game.Seconds(0.5);
        Assert.True(door.closed);

        var p = gm.playerScript.cam.WorldToScreenPoint(panel);
        game.TapPixels(new Vector2(p.X, p.Y));
        game.Seconds(1);

        Assert.Equal(opens, !door.closed);
        Assert.Equal(!opens, Vector3.Distance(gm.playerNav.goalPos with { Y = 0f }, stand with { Y = 0f }) > 0.5f);
    }
}
