using System.Numerics;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Mathematics;
using Xunit;

namespace Tunnelgeist.Tests.Content;

/// <summary>
/// The trip a player makes again and again: from the tunnel through the travel door to the gun shop and
/// back through the shop's back door, in the real scenes, with the tools up and the player hurt.
/// </summary>
public sealed class TravelJourneyTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tunnelgeist-journey-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Sewer_to_gun_shop_and_back_lands_at_each_spawn_point_carrying_tools_health_and_battery_and_resetting_the_areas()
    {
        using var game = TestDriver.Boot(GameScenes.Create(), "01_sewer", seed: 5, dataFolder: _folder);
        game.Seconds(4);
        var gm = gameManager.instance;
        gm.hasSpiritBox = true;
        gm.hasFlashlight = true;
        gm.canvasScript.updateItems();

        game.Press("btnGhostCam");
        game.Press("btnFlashlight");
        game.Seconds(1);
        gm.prevLocationN = 2;
        gm.recentLocationN = 1;

        Travel(game, "06_gunshop", () =>
        {
            // Hurt just before leaving, so that the five quiet seconds before healing have not passed on arrival.
            gm.canvasScript.hurt(gm.hp - 35f, false, false);
            gm.canvasScript.setFlBattery(40f);
        });

        Assert.Equal("06_gunshop", game.Scene.Name);
        AssertAtSpawnPoint(game, 0);
        Assert.Equal((true, true, false), (gm.ghostCamOn, gm.flashlightOn, gm.spiritBoxOn));
        Assert.Equal(35f, gm.hp);
        // The torch burns on the way, and the new scene's torch charges for the moment before the level
        // switches it on again: the battery is where it was, give or take a second or two of either.
        Assert.InRange(gm.flBattery, 40f - _tripSeconds - 0.5f, 42f);
        Assert.Equal((0, 0), (gm.prevLocationN, gm.recentLocationN));

        // Back with the flashlight off and the spirit box on instead.
        game.Press("btnSpiritBox");
        game.Seconds(1);
        Assert.Equal((true, false, true), (gm.ghostCamOn, gm.flashlightOn, gm.spiritBoxOn));
        gm.recentLocationN = 6;

        Travel(game, "01_sewer", () => gm.canvasScript.hurt(gm.hp - 20f, false, false));

        Assert.Equal("01_sewer", game.Scene.Name);
        AssertAtSpawnPoint(game, 1);
        Assert.Equal((true, false, true), (gm.ghostCamOn, gm.flashlightOn, gm.spiritBoxOn));
        Assert.Equal(20f, gm.hp);
        // The shop's 6 is forgotten; the entrance's volume around spawn point 1 has said area 1 since.
        Assert.Equal((0, 1), (gm.prevLocationN, gm.recentLocationN));
        Assert.Equal(1, gm.spawnPointN);
    }

    private double _tripSeconds;

    /// <summary>Steps up to the door that leads to <paramref name="sceneName"/>, taps it and says yes.</summary>
    private void Travel(TestDriver game, string sceneName, Action beforeYes)
    {
        var scene = game.Scene;
        var doors = new List<triggerTravel>();
        scene.FindComponents(doors, includeInactive: false);
        var trigger = Assert.Single(doors, t => t.doorTrigger && t.sceneName == sceneName);
        var doorNode = trigger.Node;

        // Stand a step and a half in front of the door, on the side the level's spawn points are, and face it.
        var spawn = gameManager.instance.canvasScript.spawnPoints.Where(p => p != null).MinBy(p => Vector3.Distance(p.Position, doorNode.Position))!;
        var away = spawn.Position - doorNode.Position;
        away.Y = 0f;
        var stand = doorNode.Position + (Vector3.Normalize(away) * 1.5f);
        stand.Y = spawn.Position.Y;
        gameManager.instance.canvasScript.setPlayerPos(stand, Rotation.LookRotation(-Vector3.Normalize(away)));
        game.Seconds(1);

        var camera = game.Runtime.Rendering.MainCamera!;
        var bounds = doorNode.GetInChildren<Tunnelgeist.Engine.Rendering.MeshRenderer>()!.WorldBounds.Center;
        var p = camera.WorldToScreenPoint(bounds);
        game.TapPixels(new Vector2(p.X, p.Y));
        game.Until(() => gameManager.instance.canvasScript.popTravel.ActiveInHierarchy, maxSeconds: 3);

        beforeYes();
        double start = game.Runtime.Time.Elapsed;
        game.Press("btnTravelYes");
        game.Until(() => game.Scene.Name == sceneName, maxSeconds: 5);
        // The level places the player and shows the owned tools a moment after it starts.
        game.Seconds(0.5);
        _tripSeconds = game.Runtime.Time.Elapsed - start;
    }

    private static void AssertAtSpawnPoint(TestDriver game, int n)
    {
        var point = gameManager.instance.canvasScript.spawnPoints[n];
        var player = gameManager.instance.playerScript.Node.Position;
        var flat = new Vector2(player.X - point.Position.X, player.Z - point.Position.Z);
        Assert.True(flat.Length() < 0.5f, $"the player stands at {player}, {flat.Length():0.00} from spawn point {n} at {point.Position}");
    }
}
