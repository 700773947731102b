/*
 * Checks what can be seen in the sewer and where things stand, using camera layers, collider
 * bounds, raycasts and wall materials instead of rendered pictures. Each test boots its own game
 * with the same seed and lets some time pass before reading objects by path or through the game
 * manager. The last two tests also change the state, one with the ghost camera and one with the
 * ghost dimension, and compare values along the way, so their steps cannot be reordered.
 */
using System.Numerics;
using Tunnelgeist.Content.Level;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Physics;
using Tunnelgeist.Engine.Rendering;
using Xunit;

namespace Tunnelgeist.Tests.Content;

/// <summary>
/// What the tunnel shows and where its fittings stand: the ghost camera sees the walls the eye sees, the
/// pump room holds its valves, the entrance's false panel hides orb 4 from all but the ghost camera, and
/// the ghost tunnel's walls dissolve and knit while its floors hold.
/// </summary>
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
        // The player's own parts are left out, and the rest is chosen by layer alone: a renderer
        // counts as seen if the eye's camera draws its layer, wherever it stands.
        var seen = renderers.Where(r => !r.Node.IsDescendantOf(gm.playerScript.Node) && eye.DrawsLayer(r.Node.Layer)).ToList();
        // Assert.All passes on an empty list, so this first makes sure that the tunnel's structure
        // is among what is compared.
        Assert.Contains(seen, r => r.Node.Parent?.Name == "structure");
        Assert.All(seen, r => Assert.True(ghostView.DrawsLayer(r.Node.Layer), $"{r.Node.Path} is on layer {r.Node.Layer}, which the ghost camera does not draw"));
    }

    [Fact]
    public void The_gas_trap_s_five_valves_stand_inside_the_pump_room()
    {
        using var game = TestDriver.Boot(GameScenes.Create(), SewerScene.SceneName, seed: 3, dataFolder: _folder);
        game.Frames(2);

        // Several objects may carry this name, so the pump room is taken as all their boxes
        // together, and a valve needs to be in just one.
        var pumpRoom = game.Scene.AllObjects.Where(o => o.Name == "location3").Select(o => o.Get<BoxCollider>()!).ToList();
        var valves = game.Object("gasTrap").Children.Where(c => c.Name.StartsWith("valve", StringComparison.Ordinal)).ToList();
        Assert.Equal(5, valves.Count);
        // Each valve is given the height of the box's middle before the test, so only its place on
        // the floor plan decides.
        Assert.All(valves, v => Assert.True(
            pumpRoom.Any(box => box.WorldBounds.Contains(v.Position with { Y = box.WorldBounds.Center.Y })),
            $"{v.Name} stands at {v.Position}, outside the pump room"));
    }

    [Fact]
    public void The_entrance_s_false_panel_stands_like_a_wall_before_orb_4_until_the_ghost_camera_takes_it_away()
    {
        using var game = TestDriver.Boot(GameScenes.Create(), SewerScene.SceneName, seed: 3, dataFolder: _folder);
        game.Seconds(0.5);
        var gm = gameManager.instance;
        var panel = game.Object("normalEnv/ghostWall0");
        var orb = gm.canvasScript.orbObj[4];
        // The manager's list must hold this panel and nothing else.
        Assert.Equal([panel], gm.ghostWalls);
        Assert.Equal(Layers.Walls, panel.Layer);
        Assert.True(orb.ActiveSelf);

        // From the middle of the entrance toward the orb: the panel stands in the way, as a wall does.
        var from = new Vector3(11.5f, orb.Position.Y, orb.Position.Z);
        var physics = game.Runtime.Physics;
        Assert.True(physics.Raycast(from, orb.Position - from, 15f, out var hit, seeThings.sightMask));
        Assert.Same(panel, hit.Node);
        // The same ray with the tap's mask: the panel has to stop taps as well as sight, or the
        // orb could be reached through it.
        Assert.True(physics.Raycast(from, orb.Position - from, 15f, out hit, Layers.TapMask));
        Assert.Same(panel, hit.Node);

        gm.ghostCamToggle();
        Assert.False(panel.ActiveSelf);
        // The ray is unchanged from the first cast, so the panel's absence alone accounts for its
        // now reaching the orb.
        Assert.True(physics.Raycast(from, orb.Position - from, 15f, out hit, seeThings.sightMask));
        Assert.Same(orb, hit.Node);

        // The orb floats inside the niche, between the panel and the wall behind.
        var niche = panel.Require<BoxCollider>().WorldBounds;
        // The ray runs toward lower X, so the panel's far face is its box's smallest X and the
        // wall behind is the chamber's smallest X; the orb has to lie between the two.
        Assert.InRange(orb.Position.X, SewerMap.Parse().Chamber(1)!.Min.X, niche.Min.X);

        gm.ghostCamToggle();
        Assert.True(panel.ActiveSelf);
    }

    [Fact]
    public void In_the_ghost_dimension_the_tunnel_s_walls_eat_away_and_knit_again_while_its_floors_hold()
    {
        using var game = TestDriver.Boot(GameScenes.Create(), SewerScene.SceneName, seed: 3, dataFolder: _folder);
        game.Seconds(0.5);
        var level = gameManager.instance.canvasScript;
        var envs = new List<ghostEnv>();
        // Gathered before the switch to the ghost dimension, hence with inactive objects included;
        // the renderers further down are gathered after it, without that option.
        level.ghostEnv.GetAllInChildren(envs, includeInactive: true);
        Assert.Equal(DissolvingWalls.Surfaces.Length, envs.Count);

        level.gotoGhostDimension();
        game.Frame();
        // These material objects are kept and read again at the end, so the last check sees
        // whether the running game changed the very ones in use here.
        var walls = envs.Select(e => e.rend.Material!).ToList();
        Assert.All(walls, m => Assert.Equal(ghostEnv.dissolveShader, m.Shader.Name));
        var renderers = new List<MeshRenderer>();
        level.ghostEnv.GetAllInChildren(renderers);
        // At least one walkway surface must carry the plain lit shader, which has no part in the
        // dissolving.
        Assert.Contains(renderers, r => r.Node.Name.StartsWith(nameof(Surface.Walkway), StringComparison.Ordinal) && r.Material!.Shader == Shader.Lit);

        // Dragged in: eaten, knitting whole within seconds, then fraying again half a breath later.
        Assert.All(envs, e => Assert.InRange(e.disAmount, 0.55f, 0.6f));
        game.Seconds(8);
        // Exactly 0 is asked for, with no tolerance: the knitting has to finish and rest there,
        // not merely come close. The half breath that follows is counted from this point, 8
        // seconds after the first reading.
        Assert.All(envs, e => Assert.Equal(0f, e.disAmount));
        game.Seconds(DissolvingWalls.BreathSeconds / 2f);
        Assert.All(envs, e => Assert.InRange(e.disAmount, 0.35f, 0.4f));
        // Repeats the range on the material's own property, since the component's number could
        // change without ever reaching the shader.
        Assert.All(walls, m => Assert.InRange(m.GetFloat(ghostEnv.dissolveProperty), 0.35f, 0.4f));
    }
}
