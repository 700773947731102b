using System.Numerics;
using Tunnelgeist.Backend;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Rendering;
using Xunit;

namespace Tunnelgeist.Tests.Window;

/// <summary>
/// Each draw takes a program compiled for what it fixes (its lights' kinds, whether its material shines,
/// the scene's fog, the camera's look, the picture's brightness). Lit walls under points and spots made
/// in mixed order, and an unlit one, must come out as through the same shaders testing all of it pixel
/// by pixel, for each kind of fog, a plain and a developed look, a changed brightness, a shining and a
/// matt material, and with a directional light among the lamps.
/// </summary>
public sealed class ProgramVariantTests
{
    private static readonly string[] FixedNames =
        [BuiltinShaders.SpotCountName, BuiltinShaders.NoGlossName, BuiltinShaders.FogModeName, BuiltinShaders.PlainLookName, BuiltinShaders.PlainBrightnessName];

    private static readonly CameraLook Developed = new() { Exposure = 1.8f, Monochrome = 0.6f, Tint = new Color(0.5f, 1f, 0.6f), Grain = 0.08f };

    /// <summary>Each lit wall's lights, left to right: p a point, s a spot, made in this order.</summary>
    private static readonly string[] WallLights = ["", "s", "ps", "pps", "spsp"];

    private const float WallSpacing = 2.6f;
    private const float WallWidth = 2f;

    [SkippableTheory]
    [InlineData(FogMode.Off, false, 1f, 0f, false)]
    [InlineData(FogMode.Linear, false, 1f, 0.5f, false)]
    [InlineData(FogMode.ExponentialSquared, true, 1f, 0.5f, false)]
    [InlineData(FogMode.Linear, true, 1.6f, 0f, false)]
    [InlineData(FogMode.Off, false, 0.7f, 0.5f, true)]
    public void Walls_drawn_through_programs_fixed_for_each_draw_match_the_shaders_that_test_everything(FogMode fog, bool developed, float brightness, float gloss, bool directional)
    {
        Display.Require();
        var generalLit = Shader.Register("test/lit testing everything", BuiltinShaders.Vertex, Unfixed(BuiltinShaders.LitFragment));
        var generalUnlit = Shader.Register("test/unlit testing everything", BuiltinShaders.Vertex, Unfixed(BuiltinShaders.UnlitFragment));
        var view = new View(fog, developed ? Developed : CameraLook.Plain, brightness, gloss, directional);

        var (fixedPerDraw, general) = WindowThread.Run(() => (Render(Shader.Lit, Shader.Unlit, view), Render(generalLit, generalUnlit, view)));

        Assert.False(fixedPerDraw.CompileFailed || general.CompileFailed);
        Assert.True(fixedPerDraw.Lit > 20_000, $"{fixedPerDraw.Lit} pixels lit above the darkest wall's");
        Assert.Equal(0, LitLightCountTests.Differing(fixedPerDraw.Pixels, general.Pixels));
    }

    /// <summary>The source with none of the names that fix a part of the program, so that it tests every uniform itself.</summary>
    private static string Unfixed(string source)
    {
        foreach (var name in FixedNames)
        {
            source = source.Replace(name, name + "_NEVER_DEFINED", StringComparison.Ordinal);
        }

        return source;
    }

    private static Picture Render(Shader lit, Shader unlit, View view)
    {
        var scenes = new SceneRegistry().Add("walls", scene =>
        {
            scene.Settings.Ambient = new Color(0.05f, 0.05f, 0.05f);
            scene.Settings.Fog = view.Fog;
            scene.Settings.FogColor = new Color(0.2f, 0.1f, 0.3f);
            scene.Settings.FogStart = 4f;
            scene.Settings.FogEnd = 14f;
            scene.Settings.FogDensity = 0.09f;
            var eye = scene.Create("eye", Vector3.Zero);
            eye.Tag = "MainCamera";
            eye.Add(new Camera { FieldOfView = 70, Background = Color.Black, Look = view.Look });
            for (int w = 0; w < WallLights.Length; w++)
            {
                var at = new Vector3((w - ((WallLights.Length - 1) / 2f)) * WallSpacing, 0.6f, -6f - (0.4f * w));
                var material = new Material(lit, "wall") { Color = new Color(0.7f, 0.7f, 0.7f) };
                material.SetFloat(ProgramVariant.GlossProperty, view.Gloss);
                scene.Create("wall" + w, at).Add(new MeshRenderer(Primitives.Quad(WallWidth, WallWidth), material));
                for (int k = 0; k < WallLights[w].Length; k++)
                {
                    var node = scene.Create($"light{w}.{k}", at + new Vector3(0.5f * MathF.Cos(k * 1.6f), 0.5f * MathF.Sin(k * 1.6f), 0.9f));
                    var light = node.Add(new Light { Color = new Color(1f - (0.2f * k), 0.3f + (0.2f * k), 0.5f), Intensity = 0.9f, Range = 1.8f });
                    if (WallLights[w][k] == 's')
                    {
                        light.Type = LightType.Spot;
                        light.SpotAngle = 70f + (10f * k);
                        node.LookAt(at);
                    }
                }
            }

            scene.Create("panel", new Vector3(0f, -1.6f, -5f)).Add(new MeshRenderer(Primitives.Quad(6f, 1f), new Material(unlit, "panel") { Color = new Color(0.6f, 0.4f, 0.2f) }));
            if (view.Directional)
            {
                var sun = scene.Create("sun", new Vector3(0f, 5f, 0f));
                sun.Add(new Light { Type = LightType.Directional, Intensity = 0.3f });
                sun.LookAt(new Vector3(1f, 0f, -6f));
            }
        });
        using var runtime = new Runtime(scenes, new RuntimeOptions { ScreenWidth = WindowThread.Width, ScreenHeight = WindowThread.Height, Strict = true });
        runtime.Boot("walls");
        runtime.Rendering.Brightness = view.Brightness;
        new FrameLoop(runtime).StepAlone();
        using var renderer = new RaylibRenderer(runtime);
        var pixels = renderer.RenderFrame(readBack: true)!;
        return new Picture(pixels, LitPixels(pixels), runtime.Log.Contains("did not compile"));
    }

    /// <summary>Pixels brighter than the unlit wall can be, so that the lamps are seen to reach the walls.</summary>
    private static int LitPixels(byte[] rgba)
    {
        int n = 0;
        for (int i = 0; i < rgba.Length; i += 4)
        {
            n += rgba[i] + rgba[i + 1] + rgba[i + 2] > 240 ? 1 : 0;
        }

        return n;
    }

    private sealed record View(FogMode Fog, CameraLook Look, float Brightness, float Gloss, bool Directional);

    private sealed record Picture(byte[] Pixels, int Lit, bool CompileFailed);
}
