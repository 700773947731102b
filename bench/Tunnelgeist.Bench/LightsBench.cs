using Tunnelgeist.Backend;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Bench;

/// <summary>
/// What the lit shader's programs for each number of lights buy: the test room, and the sewer from each
/// spawn point, drawn in the window at 1280×720 with the lit materials switched, block by alternating
/// block, between the lit shader and one program of the same source that loops over all four slots
/// with the empty ones black, as the shader did before it was compiled per count.
/// </summary>
public static class LightsBench
{
    private const int SettleFrames = 120;

    /// <summary>The test room, and unless <paramref name="testRoomOnly"/> the sewer from each spawn point.</summary>
    public static List<Figure> Run(int pairs, int framesPerBlock, bool testRoomOnly = false)
    {
        var figures = new List<Figure>();
        Level(TestRoom.SceneName, pairs, framesPerBlock, figures);
        if (testRoomOnly)
        {
            figures.Add(Figure.Skipped("lights", $"{SewerScene.SceneName} from each spawn point: frame rate ratio", "×", "left out of a quick run"));
            return figures;
        }

        Level(SewerScene.SceneName, pairs, framesPerBlock, figures);
        return figures;
    }

    private static void Level(string level, int pairs, int framesPerBlock, List<Figure> figures)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tunnelgeist-bench-" + Guid.NewGuid().ToString("N"));
        var runtime = new Runtime(GameScenes.Create(), new RuntimeOptions { Seed = 1, DataFolder = folder });
        using var host = new WindowHost(runtime, new WindowOptions { FreeRunning = true, Width = 1280, Height = 720 });
        runtime.Boot(level);
        Frames(host, 2 * SettleFrames);
        var counted = Shader.Lit;
        var allSlots = Shader.Register("bench/lit over all four slots", BuiltinShaders.Vertex, BuiltinShaders.LitFragment.Replace(BuiltinShaders.LightCountName, "ALL_SLOTS", StringComparison.Ordinal));
        var materials = LitMaterials(runtime);

        // The sewer is seen from each of its spawn points, the test room from its own camera.
        SceneObject?[] points = [null];
        if (level == SewerScene.SceneName)
        {
            points = gameManager.instance.canvasScript.spawnPoints;
        }

        for (int n = 0; n < points.Length; n++)
        {
            string view = "its camera";
            if (points[n] is { } point)
            {
                gameManager.instance.canvasScript.setPlayerPos(point.Position, point.Rotation);
                view = $"spawn point {n}";
            }
            else if (level == SewerScene.SceneName)
            {
                continue;
            }

            // Settle, and compile every program the view asks for on both sides before timing.
            Frames(host, SettleFrames);
            Use(materials, allSlots);
            Frames(host, SettleFrames / 2);
            Use(materials, counted);
            Frames(host, SettleFrames / 2);
            var t = PairedBlocks.Run(
                pairs,
                () => { Use(materials, counted); return Block(host, framesPerBlock); },
                () => { Use(materials, allSlots); return Block(host, framesPerBlock); });
            Console.WriteLine($"lights: {level} from {view}: programs per light count {PairedBlocks.Median(t.FpsA, "0")} frames per second, one program over four slots {PairedBlocks.Median(t.FpsB, "0")}; ratio of the pairs {PairedBlocks.Median(t.Ratios, "0.000")}");
            figures.Add(new Figure("lights", $"{level} from {view}: programs per light count over one program for four slots, frame rate ratio", PairedBlocks.Quantile(t.Ratios, 0.5), "×", Note: $"{PairedBlocks.Median(t.FpsA, "0")} against {PairedBlocks.Median(t.FpsB, "0")} frames a second; {pairs} pairs of {framesPerBlock}-frame blocks"));
        }
    }

    private static List<Material> LitMaterials(Runtime runtime)
    {
        var materials = new List<Material>();
        foreach (var scene in new[] { runtime.Scenes.Active, runtime.Scenes.Lasting })
        {
            foreach (var node in scene.AllObjects)
            {
                foreach (var c in node.Components)
                {
                    if (c is MeshRenderer { Material: { } m } && m.Shader == Shader.Lit)
                    {
                        materials.Add(m);
                    }
                }
            }
        }

        return materials;
    }

    private static void Use(List<Material> materials, Shader shader)
    {
        foreach (var m in materials)
        {
            m.Shader = shader;
        }
    }

    private static BlockTime Block(WindowHost host, int frames) => BlockTime.Measure(frames, () =>
    {
        host.StepOnce();
        host.Renderer.RenderFrame();
    });

    private static void Frames(WindowHost host, int frames) => Block(host, frames);
}
