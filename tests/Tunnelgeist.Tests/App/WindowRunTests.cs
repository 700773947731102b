/*
 * Starts the executable in a real window for 20 frames, then loads the PNG it wrote and judges the
 * picture by its size, its number of distinct colours and how many sampled pixels are bright.
 */
using Raylib_cs;
using Tunnelgeist.Tests.Window;
using Xunit;

namespace Tunnelgeist.Tests.App;

/// <summary>The game in a real window: it starts the test room and captures a frame.</summary>
public sealed class WindowRunTests
{
    [SkippableFact]
    public void The_test_room_starts_in_a_window_and_its_screenshot_shows_a_lit_scene()
    {
        Display.Require();
        var dir = AppProcess.TempFolder();
        var shot = Path.Combine(dir, "room.png");
        var r = AppProcess.Run("--scene", "testroom", "--frames", "20", "--screenshot", shot, "--data-dir", dir);
        Assert.True(r.ExitCode == 0, r.Errors);
        Assert.True(File.Exists(shot), "no screenshot was written");

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(1280, image.Width);
            Assert.Equal(720, image.Height);
            var colors = new HashSet<uint>();
            int bright = 0;
            // Every eighth pixel each way gives 160 by 90, or 14,400 samples, so both limits below
            // count samples and depend on this step.
            for (int y = 0; y < image.Height; y += 8)
            {
                for (int x = 0; x < image.Width; x += 8)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    colors.Add((uint)((c.R << 16) | (c.G << 8) | c.B));
                    // The channels are summed: (80, 80, 80) makes exactly 240 and is not counted,
                    // (81, 80, 80) is.
                    if (c.R + c.G + c.B > 240)
                    {
                        bright++;
                    }
                }
            }

            // Not one flat colour: lit brick, fog, text and the overhead view make hundreds.
            Assert.True(colors.Count > 200, $"only {colors.Count} colours");
            Assert.True(bright > 20, "nothing in the picture is lit");
        }
        finally
        {
            // Raylib holds the pixels in native memory, so they are released even when an
            // assertion throws.
            Raylib.UnloadImage(image);
        }
    }
}
