/*
 * Starts the game through AppProcess.Run with chosen arguments and judges the run from outside: by
 * its exit code, its two output streams and the files it leaves in its data folder. Code 0 stands
 * for a clean run, 2 for arguments or a script refused before play, and 4 for a script line that
 * failed while being played. The tests share no state, and those that write files take a folder of
 * their own from AppProcess.TempFolder. The last test goes furthest: it plays a script through a
 * change of scene and reads the dumped JSON.
 */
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
        // This list is kept by hand, so a new option goes unchecked until it is added here; the
        // verbs below come from the program's own table and need no such care.
        foreach (var option in new[] { "--scene", "--windowed", "--fullscreen", "--size", "--data-dir", "--mute", "--seed", "--headless", "--frames", "--screenshot", "--script", "--dump-state", "--version" })
        {
            Assert.Contains(option, r.Output);
        }

        // And every action an input script can ask for.
        foreach (var verb in Tunnelgeist.Engine.Hosting.InputScript.Verbs)
        {
            // The verb must stand as a word of its own, after white space or a literal bar and
            // before white space, so "keydown" in the help does not pass for "key".
            Assert.Matches($@"[\s|]{verb}\s", r.Output);
        }
    }

    [Fact]
    public void Version_prints_the_version()
    {
        var r = AppProcess.Run("--version");
        Assert.Equal(0, r.ExitCode);
        // Anchored at the start only: "1.2.3+abc" passes as well as "1.2.3", and the log test
        // below cuts such a suffix off at the plus sign.
        Assert.Matches(@"^\d+\.\d+\.\d+", r.Output.Trim());
    }

    /// <summary>
    /// Between them the rows cover an unknown option, values that do not parse, a zero size, zero
    /// frames, a headless run given neither frames nor a script, and pairs of options that exclude
    /// each other.
    /// </summary>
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
        // The program's name has to come first on standard error, so an unhandled exception's text
        // would fail here even if the exit code happened to be 2.
        Assert.StartsWith("tunnelgeist:", r.Errors.TrimStart());
    }

    [Theory]
    [InlineData("--frames", "abc", "--frames needs a whole number of frames, not 'abc'.")]
    [InlineData("--frames", "2.5", "--frames needs a whole number of frames, not '2.5'.")]
    [InlineData("--seed", "many", "--seed needs a whole number, not 'many'.")]
    public void A_number_that_is_not_a_whole_number_is_named_in_plain_words(string option, string value, string message)
    {
        // The rest of the command line is usable, so the value under test is what gets refused.
        // The seed rows need "--frames 1" beside them, while the frames rows must not give that
        // option twice.
        var r = option == "--frames"
            ? AppProcess.Run("--headless", "--scene", "testroom", option, value)
            : AppProcess.Run("--headless", "--scene", "testroom", "--frames", "1", option, value);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains($"tunnelgeist: {message}", r.Errors);
        // A framework type name such as System.FormatException in the message would mean that a
        // raw exception reached the player.
        Assert.DoesNotContain("System.", r.Errors);
    }

    [Theory]
    [InlineData("--dump-state")]
    [InlineData("--screenshot")]
    [InlineData("--audio-capture")]
    [InlineData("--record")]
    public void A_file_to_write_that_is_a_folder_is_refused_before_the_run_starts(string option)
    {
        var dir = AppProcess.TempFolder();
        // A screenshot cannot be asked for together with --headless, which is itself refused with
        // 2, so that row leaves --headless out to reach the check for a folder.
        var r = option == "--screenshot"
            ? AppProcess.Run("--scene", "testroom", "--frames", "1", option, dir, "--data-dir", dir)
            : AppProcess.Run("--headless", "--scene", "testroom", "--frames", "1", option, dir, "--data-dir", dir);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains($"tunnelgeist: {option} {dir}: that is a folder; give the name of a file to write.", r.Errors);
        Assert.DoesNotContain("denied", r.Errors);
        // The same folder is also the data folder, where a run that starts writes its log; no log
        // there shows that the refusal came first.
        Assert.False(File.Exists(Path.Combine(dir, "tunnelgeist.log")), "the run did not start");
    }

    [Fact]
    public void The_log_starts_with_the_game_and_its_version_and_says_which_scene_loaded_in_how_long()
    {
        var dir = AppProcess.TempFolder();
        var version = AppProcess.Run("--version").Output.Trim();
        var r = AppProcess.Run("--headless", "--scene", "testroom", "--frames", "3", "--data-dir", dir);
        Assert.True(r.ExitCode == 0, r.Errors);

        // The version may carry build details after a plus sign: "1.2.3+abc" is cut to "1.2.3",
        // the part the log's first line begins with.
        var named = $"Tunnelgeist {version.Split('+')[0]}";
        var file = File.ReadAllLines(Path.Combine(dir, "tunnelgeist.log"));
        Assert.StartsWith(named, r.Output.Split('\n')[0]);
        Assert.StartsWith(named, file[0]);
        // The commit is optional, since a build may not know it; where it is given it is one to
        // twelve lower-case hex digits, and nothing may follow the bracket.
        Assert.Matches(@"^Tunnelgeist \d+\.\d+\.\d+( \(commit [0-9a-f]{1,12}\))?$", file[0]);
        Assert.Single(file, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^scene testroom loaded in \d+ ms$"));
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
    public void A_script_line_that_cannot_be_played_is_logged_with_its_number_and_the_run_ends_with_4()
    {
        var dir = AppProcess.TempFolder();
        var script = Path.Combine(dir, "play.txt");
        File.WriteAllText(script, "0.2 tap 640 360\n0.5 press btnNowhere\n0.8 tap 600 360\n");
        var r = AppProcess.Run("--headless", "--scene", "testroom", "--script", script, "--data-dir", dir);
        Assert.Equal(4, r.ExitCode);
        Assert.Contains("script line 2", r.Output + r.Errors);
    }

    [Fact]
    public void A_headless_run_plays_its_script_and_dumps_the_state_it_ends_in()
    {
        var dir = AppProcess.TempFolder();
        var script = Path.Combine(dir, "play.txt");
        var state = Path.Combine(dir, "state.json");
        // A checkpoint password typed on the title leads into the gun shop a second after it is confirmed.
        File.WriteAllText(script, "0.5 press btnCredits\n0.7 press btnShowSecret\n0.9 type inputPassword zyq\n1.2 press btnConfirmPassword\n");
        // The 180 frames must outlast the confirmation at 1.2 s and the second that follows it, or
        // the dump would still show the title.
        var r = AppProcess.Run("--headless", "--scene", "title", "--script", script, "--frames", "180", "--seed", "3", "--dump-state", state, "--data-dir", dir);
        Assert.True(r.ExitCode == 0, r.Errors);

        using var json = JsonDocument.Parse(File.ReadAllText(state));
        var root = json.RootElement;
        Assert.Equal("06_gunshop", root.GetProperty("scene").GetString());
        Assert.True(root.GetProperty("frame").GetInt32() > 30);
        Assert.True(root.GetProperty("time").GetDouble() > 0.5);
        var behaviours = root.GetProperty("behaviours").EnumerateArray().ToList();
        Assert.NotEmpty(behaviours);
        Assert.All(behaviours, b =>
        {
            Assert.False(string.IsNullOrEmpty(b.GetProperty("path").GetString()));
            Assert.Equal(3, b.GetProperty("position").GetArrayLength());
            // JSON has no single kind for a boolean: true and false are two kinds, so either is
            // accepted.
            Assert.Contains(b.GetProperty("active").ValueKind, new[] { JsonValueKind.True, JsonValueKind.False });
        });
        // The player walks in the gun shop; the cats that are not chosen wait switched off.
        Assert.Contains(behaviours, b => b.GetProperty("type").GetString() == "playerController" && b.GetProperty("active").ValueKind == JsonValueKind.True);
        Assert.Contains(behaviours, b => b.GetProperty("type").GetString() == "kitty" && b.GetProperty("active").ValueKind == JsonValueKind.False);
        Assert.True(File.Exists(Path.Combine(dir, "tunnelgeist.log")));
    }
}
