/*
 * Stages faults of the machine and checks that the game names them and either plays on or stops
 * with its own exit code. The disk test runs the same scene twice on one data folder, the second
 * time with the log and the save made unwritable, and compares the save's bytes. The window test
 * takes its faults as environment variables from WithoutAWindow. Where the machine cannot stage a
 * fault the test is skipped, so a pass means that the fault was really met.
 */
using Tunnelgeist.Tests.Window;
using Xunit;

namespace Tunnelgeist.Tests.App;

/// <summary>The real executable where the machine fails it: a full disk, no display, no OpenGL 3.3.</summary>
public sealed class FaultRunTests
{
    /// <summary>
    /// The exit code for a run that can open no window, apart from the 2 of refused arguments.
    /// </summary>
    private const int NoDisplay = 3;

    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    [SkippableFact]
    public void A_log_file_the_disk_refuses_is_dropped_once_the_log_goes_on_to_standard_output_and_the_last_good_save_survives()
    {
        Skip.IfNot(File.Exists("/dev/full"), "needs /dev/full, whose writes fail as on a full disk (Linux)");
        var dir = AppProcess.TempFolder();
        var first = AppProcess.Run("--headless", "--scene", "testsaves", "--frames", "5", "--data-dir", dir);
        Assert.True(first.ExitCode == 0, first.Errors);
        var save = Path.Combine(dir, "playerInfo.dat");
        // The bytes of a save made while the disk was good are the yardstick for the end of the
        // test.
        var good = File.ReadAllBytes(save);

        // Now the disk is full: the log file's writes fail, and so does every save.
        var logFile = Path.Combine(dir, "tunnelgeist.log");
        // The old log has to go first, since a link cannot be created where a file already stands.
        // Writes through the link then reach /dev/full, which answers that no space is left.
        File.Delete(logFile);
        File.CreateSymbolicLink(logFile, "/dev/full");
        // A folder holding the name playerInfo.dat.tmp makes the save fail, which the error looked
        // for below confirms.
        Directory.CreateDirectory(save + ".tmp");
        var r = AppProcess.Run(Timeout, "--headless", "--scene", "testsaves", "--frames", "30", "--data-dir", dir);

        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.Errors}");
        // Neither fault may reach standard error: the warning and the save's error are both looked
        // for in standard output.
        Assert.Equal(string.Empty, r.Errors);
        var lines = r.Output.Split('\n');
        // Index pairs each line with its position, so one assertion proves that the warning comes
        // once and tells where. The save's error is then sought from that line on, which shows
        // that the log did go on.
        int dropped = Assert.Single(lines.Index(), l => l.Item.Contains("cannot be written any more", StringComparison.Ordinal)).Index;
        Assert.StartsWith($"warning: the log file {logFile} cannot be written any more (", lines[dropped]);
        Assert.EndsWith("the log goes on to standard output only", lines[dropped].TrimEnd());
        Assert.Contains(lines.Skip(dropped), l => l.StartsWith("error: the save file cannot be written", StringComparison.Ordinal));
        Assert.Equal(good, File.ReadAllBytes(save));
    }

    public static TheoryData<string, Dictionary<string, string?>, bool> WithoutAWindow => new()
    {
        // what is missing, the environment that makes it so, whether a display is needed to begin with
        { "no display at all", new() { ["DISPLAY"] = string.Empty, ["WAYLAND_DISPLAY"] = null }, false },
        { "a display that is not there", new() { ["DISPLAY"] = ":4242", ["WAYLAND_DISPLAY"] = null }, false },
        { "no OpenGL 3.3", new() { ["MESA_GL_VERSION_OVERRIDE"] = "2.1", ["MESA_GLSL_VERSION_OVERRIDE"] = "120" }, true },
    };

    [SkippableTheory]
    [MemberData(nameof(WithoutAWindow))]
    public void Without_a_window_to_open_the_game_says_what_it_needs_and_exits_with_its_own_code(string missing, Dictionary<string, string?> environment, bool needsDisplay)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the displays are found through DISPLAY and WAYLAND_DISPLAY on Linux");
        // An X server that really listens on :4242 would open the window and leave nothing to
        // test.
        Skip.If(environment.GetValueOrDefault("DISPLAY") == ":4242" && File.Exists("/tmp/.X11-unix/X4242"), "display :4242 exists here");
        if (needsDisplay)
        {
            // Without a display the run would end with the same code 3, and the row would prove
            // nothing about the OpenGL version.
            Display.Require();
        }

        var dir = AppProcess.TempFolder();
        var r = AppProcess.Run(Timeout, environment, "--scene", "testroom", "--frames", "5", "--data-dir", dir);
        // Exit code 0 here means that the driver ignored the override. The other two rows get no
        // such way out: a window that opens there is a failure.
        Skip.If(needsDisplay && r.ExitCode == 0, $"{missing}: this OpenGL driver does not take MESA_GL_VERSION_OVERRIDE, so the window opened");

        Assert.True(r.ExitCode == NoDisplay, $"{missing}: exit code {r.ExitCode}; {r.Errors}");
        foreach (var needed in new[] { "needs a display with OpenGL 3.3", "xvfb-run", "--headless" })
        {
            Assert.Contains(needed, r.Errors);
        }

        var log = File.ReadAllLines(Path.Combine(dir, "tunnelgeist.log"));
        Assert.StartsWith("Tunnelgeist ", log[0]);
        Assert.Contains(log, l => l.StartsWith("error: ", StringComparison.Ordinal) && l.Contains("OpenGL 3.3", StringComparison.Ordinal));
    }
}
