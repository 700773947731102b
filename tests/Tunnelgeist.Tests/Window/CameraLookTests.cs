/*
 * Draws one wall under two camera looks and compares the pixels read back. Each render builds its
 * own scene, runtime and renderer on the shared window, and returns the last frame as four bytes
 * per pixel. All four renders run as one job on the window's thread, which owns the OpenGL
 * context, and the assertions then work on the returned arrays alone.
 */
using System.Numerics;
using Tunnelgeist.Backend;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Rendering;
using Xunit;

namespace Tunnelgeist.Tests.Window;

/// <summary>
/// A camera's look develops its picture: a night-vision look shows a dim grey wall bright and green and
/// grains it from frame to frame, while the plain look leaves the same wall as dim and grey as it is.
/// </summary>
public sealed class CameraLookTests
{
    /// <summary>
    /// The tint's green is 2 times its red and about 1.67 times its blue, which leaves room above
    /// the 1.5 and 1.3 ratios the test asks for; lowering those gaps or the exposure can break its
    /// assertions.
    /// </summary>
    private static readonly CameraLook NightVision = new()
    {
        AmbientLift = new Color(0.2f, 0.2f, 0.2f),
        Exposure = 2.5f,
        Monochrome = 1f,
        Tint = new Color(0.5f, 1f, 0.6f),
        Grain = 0.1f,
    };

    [SkippableFact]
    public void Night_vision_lifts_a_dark_wall_washes_it_green_and_grains_it_while_the_plain_look_keeps_it()
    {
        Display.Require();
        var (plain, plainAgain, night, nightAgain) = WindowThread.Run(() =>
            (Render(CameraLook.Plain, frames: 1), Render(CameraLook.Plain, frames: 2), Render(NightVision, frames: 1), Render(NightVision, frames: 2)));

        var (pr, pg, pb) = Mean(plain);
        var (nr, ng, nb) = Mean(night);
        Assert.InRange(pr, 0.05f, 0.2f);
        Assert.InRange(MathF.Abs(pr - pg) + MathF.Abs(pg - pb), 0f, 0.02f);
        Assert.True(ng > pg * 3f, $"night vision green {ng:0.000} against plain {pg:0.000}");
        Assert.True(ng > nr * 1.5f && ng > nb * 1.3f, $"night vision colour {nr:0.000}, {ng:0.000}, {nb:0.000}");
        // Four bytes make a pixel, so this asks for more than a quarter of them to change: 230,400
        // of the 921,600 in a 1280 by 720 picture.
        Assert.True(Differing(night, nightAgain) > night.Length / 4 / 4, "the grain changes from frame to frame");
        Assert.Equal(0, Differing(plain, plainAgain));
    }

    /// <summary>A grey wall lit by the ambient light alone, filling the view, after <paramref name="frames"/> frames.</summary>
    private static byte[] Render(CameraLook look, int frames)
    {
        var scenes = new SceneRegistry().Add("wall", scene =>
        {
            scene.Settings.Ambient = new Color(0.12f, 0.12f, 0.12f);
            var eye = scene.Create("eye", Vector3.Zero);
            eye.Tag = "MainCamera";
            eye.Add(new Camera { FieldOfView = 60, Background = Color.Black, Look = look });
            var wall = scene.Create("wall", new Vector3(0, 0, -3));
            wall.Add(new MeshRenderer(Primitives.Quad(20f, 20f), Material.Lit(new Color(1f, 1f, 1f), "grey wall")));
        });
        // The same seed for each render leaves the frame count as the only difference between two
        // pictures of one look.
        using var runtime = new Runtime(scenes, new RuntimeOptions { ScreenWidth = WindowThread.Width, ScreenHeight = WindowThread.Height, Strict = true, Seed = 5 });
        runtime.Boot("wall");
        var loop = new FrameLoop(runtime);
        using var renderer = new RaylibRenderer(runtime);
        byte[] pixels = [];
        for (int i = 0; i < frames; i++)
        {
            loop.StepAlone();
            pixels = renderer.RenderFrame(readBack: true)!;
        }

        return pixels;
    }

    private static (float R, float G, float B) Mean(byte[] rgba)
    {
        double r = 0, g = 0, b = 0;
        int n = rgba.Length / 4;
        for (int i = 0; i < rgba.Length; i += 4)
        {
            r += rgba[i];
            g += rgba[i + 1];
            b += rgba[i + 2];
        }

        return ((float)(r / n / 255), (float)(g / n / 255), (float)(b / n / 255));
    }

    /// <summary>
    /// Counts pixels whose green byte differs at all, with no tolerance; red, blue and alpha are
    /// not compared, and both arrays must have the same length.
    /// </summary>
    private static int Differing(byte[] a, byte[] b)
    {
        int d = 0;
        for (int i = 0; i < a.Length; i += 4)
        {
            if (a[i + 1] != b[i + 1])
            {
                d++;
            }
        }

        return d;
    }
}
