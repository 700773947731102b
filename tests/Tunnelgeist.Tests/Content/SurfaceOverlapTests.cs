using System.Numerics;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Rendering;
using Xunit;

namespace Tunnelgeist.Tests.Content;

/// <summary>No surface a scene draws lies on another visible surface, where the two would flicker into one another.</summary>
public sealed class SurfaceOverlapTests : IDisposable
{
    /// <summary>
    /// The largest patch let through, in m²: 50 cm², a hand's breadth square. A patch that size is a
    /// dozen pixels across on a 720-line screen from three metres, and flickers where the player looks;
    /// a diamond where two walkways fold over one another is a few hundred times that. What is left
    /// below it are the bands, a few square centimetres, where two surfaces cross at a slant.
    /// </summary>
    private const float LargestPatch = 50e-4f;

    private readonly string _folder = Directory.CreateTempSubdirectory("tunnelgeist-overlaps-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Every level as drawn in each of its dimensions: every mesh the cameras draw, the level's own
    /// structure and the doors, traps, valves, counter and pick-ups it places alike, each against every
    /// other and against itself.
    /// </summary>
    [Theory]
    [InlineData(SewerScene.SceneName, false)]
    [InlineData(SewerScene.SceneName, true)]
    [InlineData(GunshopScene.SceneName, false)]
    [InlineData("02_house", false)]
    [InlineData("03_bunker", false)]
    [InlineData("04_hospital", false)]
    [InlineData("05_store", false)]
    [InlineData("07_bar", false)]
    [InlineData("08_industrial", false)]
    [InlineData("09_church", false)]
    public void No_surface_a_scene_draws_lies_on_another_visible_surface(string scene, bool ghostDimension)
    {
        using var game = TestDriver.Boot(GameScenes.Create(), scene, seed: 1, dataFolder: _folder);
        game.Seconds(0.5);
        if (ghostDimension)
        {
            gameManager.instance.canvasScript.gotoGhostDimension();
        }

        var patches = SurfaceOverlaps.Find(SurfaceOverlaps.Visible(game.Scene));

        var large = patches.Where(p => p.Area > LargestPatch).ToList();
        Assert.True(large.Count == 0, $"{large.Count} places in {scene}{(ghostDimension ? " (ghost dimension)" : "")} where two surfaces lie on one another over more than {LargestPatch * 1e4f:0} cm²:\n" + string.Join("\n", large));
    }

    /// <summary>The finder itself, on two squares a metre across: it sees them lying on one another only when they face the same way within a few millimetres.</summary>
    [Theory]
    [InlineData(0f, 0f, false, 1f)]
    [InlineData(0.002f, 0f, false, 1f)]
    [InlineData(0f, 0.5f, false, 0.5f)]
    [InlineData(0.006f, 0f, false, 0f)]
    [InlineData(0f, 0f, true, 0f)]
    public void The_finder_measures_where_two_surfaces_lie_on_one_another(float lift, float shift, bool turnedOver, float area)
    {
        var below = Square(Matrix4x4.Identity);
        var above = Square(Matrix4x4.CreateRotationX(turnedOver ? MathF.PI : 0f) * Matrix4x4.CreateTranslation(shift, lift, 0f));

        var patches = SurfaceOverlaps.Find([below, above], d => ReferenceEquals(d, below));

        Assert.Equal(area, patches.Sum(p => p.Area), 3);
    }

    private static SurfaceOverlaps.Drawn Square(Matrix4x4 world)
    {
        var mesh = new MeshBuilder();
        mesh.AddQuad(new Vector3(-0.5f, 0f, 0.5f), new Vector3(0.5f, 0f, 0.5f), new Vector3(0.5f, 0f, -0.5f), new Vector3(-0.5f, 0f, -0.5f));
        return new SurfaceOverlaps.Drawn("square", "", mesh.Build("square"), world);
    }
}
