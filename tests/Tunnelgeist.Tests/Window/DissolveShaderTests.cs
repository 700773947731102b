/*
 * Renders the same wall through the lit shader and through the dissolve shader, then sorts pixels
 * by colour to measure how much of it is left. The lit picture gives the full wall's pixel count,
 * and the dissolved picture's wall and rim pixels are divided by it. Both pictures come from one
 * job on the window's thread, with the same scene, lamp and amount, so the shader is what differs.
 */
using System.Numerics;
using Tunnelgeist.Backend;
using Tunnelgeist.Content.Level;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Rendering;
using Xunit;

namespace Tunnelgeist.Tests.Window;

/// <summary>
/// "Custom/Lit Dissolve", drawn: at 0 a wall is drawn exactly as the lit shader draws it; a middling
/// amount eats holes into it with faintly glowing rims; at 1 nothing of it is left.
/// </summary>
public sealed class DissolveShaderTests
{
    [SkippableTheory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(0.4f, 0.4f, 0.95f)]
    [InlineData(1f, 0f, 0f)]
    public void The_amount_eats_away_the_wall_from_none_of_it_at_0_to_all_of_it_at_1(float amount, float leastKept, float mostKept)
    {
        Display.Require();
        // Tuple elements are evaluated left to right, so the second render has set the flag by the
        // time the third element reads it.
        var (lit, dissolved, compileFailed) = WindowThread.Run(() => (Render(Shader.Lit, amount), Render(DissolveShader.Shader, amount, out bool failed), failed));

        // Checked first because a shader that fails to compile is drawn with the lit program,
        // which would let the comparison at amount 0 pass.
        Assert.False(compileFailed);
        int wall = Count(lit, IsWall);
        // Guards the division below and the colour test itself: the quad spans roughly 780 by 545
        // pixels, about 425,000, so a far smaller count means the scene was not drawn as expected.
        Assert.True(wall > 100_000, $"{wall} pixels of wall through the lit shader");
        float kept = Count(dissolved, p => IsWall(p) || IsRim(p)) / (float)wall;
        Assert.InRange(kept, leastKept, mostKept);
        if (amount == 0f)
        {
            Assert.Equal(lit, dissolved);
        }
        else if (kept > 0f)
        {
            Assert.True(Count(dissolved, IsRim) > 100, "the holes' rims glow");
        }
    }

    private static bool IsWall((byte R, byte G, byte B) p) => p.G > 60 && Math.Abs(p.R - p.G) < 20;

    /// <summary>
    /// Red must lead green by more than 30, while a wall pixel keeps them within 20, so no pixel is
    /// both; the black background is neither.
    /// </summary>
    private static bool IsRim((byte R, byte G, byte B) p) => p.R > p.G + 30;

    private static int Count(byte[] rgba, Func<(byte R, byte G, byte B), bool> test)
    {
        int n = 0;
        for (int i = 0; i < rgba.Length; i += 4)
        {
            n += test((rgba[i], rgba[i + 1], rgba[i + 2])) ? 1 : 0;
        }

        return n;
    }

    private static byte[] Render(Shader shader, float amount) => Render(shader, amount, out _);

    /// <summary>A grey wall lit by one lamp, filling most of the view in front of a black background.</summary>
    private static byte[] Render(Shader shader, float amount, out bool compileFailed)
    {
        var scenes = new SceneRegistry().Add("wall", scene =>
        {
            scene.Settings.Ambient = new Color(0.3f, 0.3f, 0.3f);
            var eye = scene.Create("eye", Vector3.Zero);
            eye.Tag = "MainCamera";
            eye.Add(new Camera { FieldOfView = 60, Background = Color.Black });
            var material = new Material(shader, "wall") { Color = new Color(0.7f, 0.7f, 0.7f) };
            material.SetFloat(ghostEnv.dissolveProperty, amount);
            scene.Create("wall", new Vector3(0f, 0f, -4f)).Add(new MeshRenderer(Primitives.Quad(5f, 3.5f), material));
            scene.Create("lamp", new Vector3(0f, 0.5f, -2f)).Add(new Light { Intensity = 1f, Range = 6f });
        });
        using var runtime = new Runtime(scenes, new RuntimeOptions { ScreenWidth = WindowThread.Width, ScreenHeight = WindowThread.Height, Strict = true });
        runtime.Boot("wall");
        new FrameLoop(runtime).StepAlone();
        using var renderer = new RaylibRenderer(runtime);
        var pixels = renderer.RenderFrame(readBack: true)!;
        // Read after the frame is drawn, so that a compile failure logged by the renderer is
        // already there.
        compileFailed = runtime.Log.Contains("did not compile");
        return pixels;
    }
}
