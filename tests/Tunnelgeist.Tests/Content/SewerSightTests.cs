using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Physics;
using Tunnelgeist.Engine.Rendering;
using Xunit;

namespace Tunnelgeist.Tests.Content;

/// <summary>What the tunnel shows and where its fittings stand: the ghost camera sees the walls the eye sees, and the pump room holds its valves.</summary>
public sealed class SewerSightTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tunnelgeist-sewer-sight-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Everything_the_eye_sees_of_the_tunnel_the_ghost_camera_shows_as_well()
    {
        using var game = TestDriver.Boot(GameScenes.Create(), SewerScene.SceneName, seed: 3, dataFolder: _folder);
        game.Seconds(0.5);
        var gm = gameManager.instance;
        var eye = gm.playerScript.cam;
        var ghostView = game.Find<Camera>("Player/head/shaker/Main Camera/ghostCam");

        var renderers = new List<MeshRenderer>();
        game.Scene.FindComponents(renderers);
        var seen = renderers.Where(r => !r.Node.IsDescendantOf(gm.playerScript.Node) && eye.DrawsLayer(r.Node.Layer)).ToList();
        Assert.Contains(seen, r => r.Node.Parent?.Name == "structure");
        Assert.All(seen, r => Assert.True(ghostView.DrawsLayer(r.Node.Layer), $"{r.Node.Path} is on layer {r.Node.Layer}, which the ghost camera does not draw"));
    }

    [Fact]
    public void The_gas_trap_s_five_valves_stand_inside_the_pump_room()
    {
        using var game = TestDriver.Boot(GameScenes.Create(), SewerScene.SceneName, seed: 3, dataFolder: _folder);
        game.Frames(2);

        var pumpRoom = game.Scene.AllObjects.Where(o => o.Name == "location3").Select(o => o.Get<BoxCollider>()!).ToList();
        var valves = game.Object("gasTrap").Children.Where(c => c.Name.StartsWith("valve", StringComparison.Ordinal)).ToList();
        Assert.Equal(5, valves.Count);
        Assert.All(valves, v => Assert.True(
            pumpRoom.Any(box => box.WorldBounds.Contains(v.Position with { Y = box.WorldBounds.Center.Y })),
            $"{v.Name} stands at {v.Position}, outside the pump room"));
    }
}
