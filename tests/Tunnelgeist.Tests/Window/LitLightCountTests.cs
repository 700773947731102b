using System.Numerics;
using Tunnelgeist.Backend;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Rendering;
using Xunit;

namespace Tunnelgeist.Tests.Window;

/// <summary>
/// The lit shader is compiled once for each number of lights and each draw takes the program for its
/// lights. Four glossy walls in one frame, lit by none, one, two and four lights, must come out exactly
/// as through one program that adds up all four slots with the unused ones black, whichever order the
/// walls are drawn in; and a shader that does not compile stands in with the lit shader's program.
/// </summary>
public sealed class LitLightCountTests
{
    /// <summary>The lights on each wall, left to right.</summary>
    private static readonly int[] LightsPerWall = [0, 1, 2, 4];

    private const float WallSpacing = 3.5f;
    private const float WallWidth = 2.4f;
    private const float LightRange = 1.6f;

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Walls_lit_by_none_one_two_and_four_lights_match_one_program_that_adds_all_four_slots(bool moreLightsFarther)
    {
        Display.Require();
        Assert.True(BuiltinShaders.CountsLights(BuiltinShaders.LitFragment));

        // Without the name it loops to, the same source is one program over all four slots.
        var allSlots = Shader.Register("test/lit over all four slots", BuiltinShaders.Vertex, BuiltinShaders.LitFragment.Replace(BuiltinShaders.LightCountName, "ALL_SLOTS", StringComparison.Ordinal));
        Assert.False(BuiltinShaders.CountsLights(allSlots.FragmentSource));

        var (counted, reference) = WindowThread.Run(() => (Render(Shader.Lit, moreLightsFarther), Render(allSlots, moreLightsFarther)));

        Assert.False(counted.CompileFailed || reference.CompileFailed);
        Assert.Equal(0, Differing(counted.Pixels, reference.Pixels));

        // The lights do reach their walls: each lit wall's middle is brighter than the unlit one's.
        float unlit = Brightness(counted.Pixels, counted.Centres[0]);
        for (int w = 1; w < LightsPerWall.Length; w++)
        {
            float lit = Brightness(counted.Pixels, counted.Centres[w]);
            Assert.True(lit > unlit + 15f, $"wall {w} with {LightsPerWall[w]} lights: {lit:0} against {unlit:0} unlit");
        }
    }

    [SkippableFact]
    public void A_shader_that_does_not_compile_draws_as_the_lit_shader_does_light_for_light()
    {
        Display.Require();
        var broken = Shader.Register("test/broken", BuiltinShaders.Vertex, "#version 330\nvoid main() { not a shader }\n");

        var (lit, standIn) = WindowThread.Run(() => (Render(Shader.Lit, moreLightsFarther: false), Render(broken, moreLightsFarther: false)));

        Assert.True(standIn.CompileFailed);
        Assert.Equal(0, Differing(lit.Pixels, standIn.Pixels));
    }

    /// <summary>
    /// The walls through <paramref name="shader"/>, where each wall's middle lands on the screen (y up), and
    /// whether a shader did not compile.
    /// </summary>
    private static Picture Render(Shader shader, bool moreLightsFarther)
    {
        var walls = new Vector3[LightsPerWall.Length];
        for (int w = 0; w < walls.Length; w++)
        {
            // Walls at slightly different depths, so that near-to-far order takes them by their lights up or down.
            float depth = -8f - (0.3f * (moreLightsFarther ? w : walls.Length - 1 - w));
            walls[w] = new Vector3((w - ((walls.Length - 1) / 2f)) * WallSpacing, 0, depth);
        }

        var scenes = new SceneRegistry().Add("walls", scene =>
        {
            scene.Settings.Ambient = new Color(0.05f, 0.05f, 0.05f);
            var eye = scene.Create("eye", Vector3.Zero);
            eye.Tag = "MainCamera";
            eye.Add(new Camera { FieldOfView = 60, Background = Color.Black });
            Color[] colours = [new Color(1f, 0.3f, 0.2f), new Color(0.2f, 1f, 0.3f), new Color(0.3f, 0.4f, 1f), new Color(0.9f, 0.9f, 0.6f)];
            Vector2[] offsets = [new(-0.4f, 0.4f), new(0.4f, -0.4f), new(0.4f, 0.4f), new(-0.4f, -0.4f)];
            for (int w = 0; w < walls.Length; w++)
            {
                var material = new Material(shader, "wall") { Color = new Color(0.7f, 0.7f, 0.7f) };
                material.SetFloat("gloss", 0.5f);
                scene.Create("wall" + w, walls[w]).Add(new MeshRenderer(Primitives.Quad(WallWidth, WallWidth), material));
                for (int k = 0; k < LightsPerWall[w]; k++)
                {
                    var at = walls[w] + new Vector3(offsets[k].X, offsets[k].Y, 0.8f);
                    var node = scene.Create($"light{w}.{k}", at);
                    var light = node.Add(new Light { Color = colours[k], Intensity = 0.8f, Range = LightRange });
                    if (k == 1)
                    {
                        // One of each wall's lights is a spot, aimed at the wall.
                        light.Type = LightType.Spot;
                        light.SpotAngle = 100f;
                        node.LookAt(walls[w]);
                    }
                }
            }
        });
        using var runtime = new Runtime(scenes, new RuntimeOptions { ScreenWidth = WindowThread.Width, ScreenHeight = WindowThread.Height, Strict = true });
        runtime.Boot("walls");
        new FrameLoop(runtime).StepAlone();
        using var renderer = new RaylibRenderer(runtime);
        var pixels = renderer.RenderFrame(readBack: true)!;
        var camera = runtime.Rendering.MainCamera!;
        return new Picture(pixels, [.. walls.Select(camera.WorldToScreenPoint)], runtime.Log.Contains("did not compile"));
    }

    /// <summary>Pixels of which a channel differs by more than one level.</summary>
    internal static int Differing(byte[] a, byte[] b)
    {
        int differing = 0;
        for (int i = 0; i < a.Length; i += 4)
        {
            if (Math.Abs(a[i] - b[i]) > 1 || Math.Abs(a[i + 1] - b[i + 1]) > 1 || Math.Abs(a[i + 2] - b[i + 2]) > 1)
            {
                differing++;
            }
        }

        return differing;
    }

    /// <summary>The mean of red, green and blue over a 9×9 patch about a screen point (y up).</summary>
    private static float Brightness(byte[] rgba, Vector3 screen)
    {
        int cx = (int)screen.X, cy = WindowThread.Height - (int)screen.Y;
        double sum = 0;
        int n = 0;
        for (int y = cy - 4; y <= cy + 4; y++)
        {
            for (int x = cx - 4; x <= cx + 4; x++)
            {
                int i = ((y * WindowThread.Width) + x) * 4;
                sum += rgba[i] + rgba[i + 1] + rgba[i + 2];
                n += 3;
            }
        }

        return (float)(sum / n);
    }

    private sealed record Picture(byte[] Pixels, Vector3[] Centres, bool CompileFailed);
}
