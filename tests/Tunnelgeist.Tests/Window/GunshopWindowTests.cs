using Raylib_cs;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Tests.App;
using Xunit;

namespace Tunnelgeist.Tests.Window;

/// <summary>The gun shop drawn in a real window, as the player first sees it from inside the back door.</summary>
public sealed class GunshopWindowTests
{
    [SkippableFact]
    public void The_shop_seen_from_its_back_door_is_lit_warm_and_has_no_dark_holes()
    {
        Display.Require();
        var dir = AppProcess.TempFolder();
        var shot = Path.Combine(dir, "shop.png");
        var r = AppProcess.Run("--scene", GunshopScene.SceneName, "--frames", "120", "--screenshot", shot, "--data-dir", dir, "--mute");
        Assert.True(r.ExitCode == 0, r.Errors);

        var image = Raylib.LoadImage(shot);
        try
        {
            int samples = 0, dark = 0;
            double red = 0, blue = 0;
            for (int y = 0; y < image.Height; y += 8)
            {
                for (int x = 0; x < image.Width; x += 8)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    samples++;
                    red += c.R;
                    blue += c.B;
                    if (c.R + c.G + c.B < 45)
                    {
                        dark++;
                    }
                }
            }

            // Lamplight on paper and boards: hardly anything near black (the HUD's own dark panels
            // are a few per cent), and the light is warm.
            Assert.True(dark < samples * 0.08, $"{dark} of {samples} samples are near black");
            Assert.True(red > blue * 1.6, $"mean red {red / samples:0} against mean blue {blue / samples:0}");
            Assert.True(red / samples > 70, $"mean red {red / samples:0}: the shop is too dim");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
