using System.Numerics;
using Tunnelgeist.Content.Hud;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Input;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Rendering;
using Xunit;

namespace Tunnelgeist.Tests.Content;

/// <summary>The desktop controls in the sewer itself: the HUD's crosshair and the E key at a tunnel door.</summary>
public sealed class SewerDesktopTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tunnelgeist-sewer-desk-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(2f, true)]
    [InlineData(3f, false)]
    public void Facing_the_vault_door_the_crosshair_shows_it_usable_within_reach_and_E_opens_it(float distance, bool opens)
    {
        using var game = TestDriver.Boot(GameScenes.Create(), SewerScene.SceneName, seed: 3, dataFolder: _folder);
        game.Seconds(1.5);
        var gm = gameManager.instance;
        var door = game.Find<door>("door1/door");

        // Stand on whichever side of the door the floor is, that far from the middle of its panel, looking level at it.
        var middle = door.Node.GetInChildren<MeshRenderer>()!.WorldBounds.Center with { Y = 0f };
        var across = Vector3.Normalize(door.Node.Forward with { Y = 0f });
        var side = game.Runtime.Navigation.SamplePosition(middle + (across * distance), 0.3f, out _) ? 1f : -1f;
        var stand = middle + (across * distance * side);
        gm.canvasScript.setPlayerPos(stand, Rotation.LookRotation(-across * side));
        gm.firstPersonScript.currentY = 0f;
        game.Seconds(0.5);
        var crosshair = game.Find<Crosshair>(Crosshair.ObjectName);
        Assert.True(crosshair.mark.ActiveInHierarchy);
        Assert.Equal(opens, crosshair.usable);

        var goal = gm.playerNav.goalPos;
        game.PressKey(Key.E);
        game.Seconds(1);
        Assert.Equal(opens, !door.closed);
        Assert.Equal(goal, gm.playerNav.goalPos); // E never walks
    }
}
