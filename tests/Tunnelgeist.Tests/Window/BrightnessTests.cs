using System.Numerics;
using Tunnelgeist.Backend;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Rendering;
using Xunit;

namespace Tunnelgeist.Tests.Window;

/// <summary>
/// The picture's brightness works on the drawn colours: raised, a dark grey comes up while black stays
/// black and white stays white; lowered, the grey goes down; at 1 nothing changes.
/// </summary>
public sealed class BrightnessTests
{
    [SkippableFact]
    public void Brightness_lifts_or_lowers_the_middle_tones_and_keeps_black_and_white()
    {
        Display.Require();
        var (plain, bright, dim, plainAgain) = WindowThread.Run(() => (Render(1f), Render(1.5f), Render(0.5f), Render(1f)));

        Assert.Equal(plain, plainAgain);
        Assert.InRange(plain.Grey, 0.2f, 0.3f);
        Assert.True(bright.Grey > plain.Grey + 0.1f, $"raised: grey {bright.Grey:0.000} against {plain.Grey:0.000}");
        Assert.True(dim.Grey < plain.Grey - 0.1f, $"lowered: grey {dim.Grey:0.000} against {plain.Grey:0.000}");
        foreach (var (name, look) in new[] { ("plain", plain), ("raised", bright), ("lowered", dim) })
        {
            Assert.True(look.Black < 0.01f, $"{name}: black came out {look.Black:0.000}");
            Assert.True(look.White > 0.99f, $"{name}: white came out {look.White:0.000}");
        }
    }

    // The view 3 units ahead is 2 × 3 × tan 30° × 16/9 wide; each swatch takes a third of it.
    private const float Distance = 3f;
    private static readonly float Third = 2f * Distance * MathF.Tan(MathF.PI / 6f) * WindowThread.Width / WindowThread.Height / 3f;

    /// <summary>Three unlit quads side by side, black, dark grey and white, filling the view; the mean of each third of the picture.</summary>
    private static (float Black, float Grey, float White) Render(float brightness)
    {
        var scenes = new SceneRegistry().Add("swatches", scene =>
        {
            var eye = scene.Create("eye", Vector3.Zero);
            eye.Tag = "MainCamera";
            eye.Add(new Camera { FieldOfView = 60, Background = Color.Black });
            (string Name, Color Color, float X)[] swatches =
            [
                ("black", new Color(0f, 0f, 0f), -Third),
                ("grey", new Color(0.25f, 0.25f, 0.25f), 0f),
                ("white", new Color(1f, 1f, 1f), Third),
            ];
            foreach (var (name, color, x) in swatches)
            {
                scene.Create(name, new Vector3(x, 0f, -Distance)).Add(new MeshRenderer(Primitives.Quad(Third, 20f), Material.Unlit(color, name)));
            }
        });
        using var runtime = new Runtime(scenes, new RuntimeOptions { ScreenWidth = WindowThread.Width, ScreenHeight = WindowThread.Height, Strict = true });
        runtime.Boot("swatches");
        runtime.Rendering.Brightness = brightness;
        var loop = new FrameLoop(runtime);
        using var renderer = new RaylibRenderer(runtime);
        loop.StepAlone();
        var pixels = renderer.RenderFrame(readBack: true)!;
        int third = WindowThread.Width / 3;
        return (Mean(pixels, third / 2), Mean(pixels, WindowThread.Width / 2), Mean(pixels, WindowThread.Width - (third / 2)));
    }

    /// <summary>The mean of the red channel down column <paramref name="x"/>.</summary>
    private static float Mean(byte[] rgba, int x)
    {
        double sum = 0;
        for (int y = 0; y < WindowThread.Height; y++)
        {
            sum += rgba[(((y * WindowThread.Width) + x) * 4)];
        }

        return (float)(sum / WindowThread.Height / 255);
    }
}
