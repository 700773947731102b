using System.Text.Json;
using Xunit;

namespace Tunnelgeist.Tests.App;

/// <summary>The executable's command line: help, version, what it refuses, and headless runs.</summary>
public sealed class CommandLineTests
{
    [Fact]
    public void Help_lists_every_option_and_exits_cleanly()
    {
        var r = AppProcess.Run("--help");
        Assert.Equal(0, r.ExitCode);
        foreach (var option in new[] { "--scene", "--windowed", "--fullscreen", "--size", "--data-dir", "--mute", "--seed", "--headless", "--frames", "--screenshot", "--script", "--dump-state", "--version" })
        {
            Assert.Contains(option, r.Output);
        }
    }

    [Fact]
    public void Version_prints_the_version()
    {
        var r = AppProcess.Run("--version");
        Assert.Equal(0, r.ExitCode);
        Assert.Matches(@"^\d+\.\d+\.\d+", r.Output.Trim());
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--size", "wide")]
    [InlineData("--size", "0x720")]
    [InlineData("--seed", "many")]
    [InlineData("--frames", "0", "--headless")]
    [InlineData("--headless")]
    [InlineData("--headless", "--frames", "5", "--screenshot", "x.png")]
    [InlineData("--windowed", "--fullscreen")]
    public void Unusable_arguments_say_why_and_exit_with_2(params string[] args)
    {
        var r = AppProcess.Run(args);
        Assert.Equal(2, r.ExitCode);
        Assert.StartsWith("tunnelgeist:", r.Errors.TrimStart());
    }

    [Fact]
    public void An_unknown_scene_lists_the_known_ones()
    {
        var r = AppProcess.Run("--scene", "02_nowhere", "--headless", "--frames", "1");
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("02_nowhere", r.Errors);
        Assert.Contains("title", r.Errors);
        Assert.Contains("01_sewer", r.Errors);
    }

    [Fact]
    public void A_malformed_script_stops_the_run_before_it_starts_with_its_line_number()
    {
        var dir = AppProcess.TempFolder();
        var script = Path.Combine(dir, "play.txt");
        File.WriteAllText(script, "# a walk\n0.5 tap 640 360\n1.0 drag 10 10 20\n");
        var r = AppProcess.Run("--headless", "--script", script, "--data-dir", dir);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("line 3", r.Errors);
    }

    [Fact]
    public void A_headless_run_plays_its_script_and_dumps_the_state_it_ends_in()
    {
        var dir = AppProcess.TempFolder();
        var script = Path.Combine(dir, "play.txt");
        var state = Path.Combine(dir, "state.json");
        // The title stand-in has a button that loads the sewer.
        File.WriteAllText(script, "0.5 press btnNext\n");
        var r = AppProcess.Run("--headless", "--scene", "title", "--script", script, "--seed", "3", "--dump-state", state, "--data-dir", dir);
        Assert.True(r.ExitCode == 0, r.Errors);

        using var json = JsonDocument.Parse(File.ReadAllText(state));
        var root = json.RootElement;
        Assert.Equal("01_sewer", root.GetProperty("scene").GetString());
        Assert.True(root.GetProperty("frame").GetInt32() > 30);
        Assert.True(root.GetProperty("time").GetDouble() > 0.5);
        var behaviours = root.GetProperty("behaviours").EnumerateArray().ToList();
        Assert.NotEmpty(behaviours);
        Assert.All(behaviours, b =>
        {
            Assert.False(string.IsNullOrEmpty(b.GetProperty("path").GetString()));
            Assert.Equal(3, b.GetProperty("position").GetArrayLength());
            Assert.Contains(b.GetProperty("active").ValueKind, new[] { JsonValueKind.True, JsonValueKind.False });
        });
        // The player walks in the sewer; the cats that are not chosen wait switched off.
        Assert.Contains(behaviours, b => b.GetProperty("type").GetString() == "playerController" && b.GetProperty("active").ValueKind == JsonValueKind.True);
        Assert.Contains(behaviours, b => b.GetProperty("type").GetString() == "kitty" && b.GetProperty("active").ValueKind == JsonValueKind.False);
        Assert.True(File.Exists(Path.Combine(dir, "tunnelgeist.log")));
    }
}
