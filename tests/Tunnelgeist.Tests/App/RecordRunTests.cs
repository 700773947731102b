/*
 * Plays the game with --record, replays the recording headless and expects the same end state and
 * the same recorded actions. Input comes from a script, headless or in a window, or from xdotool
 * acting on a live window. A test records first, then takes the seed and the frame count out of
 * the recording through Replay, runs the replay in a data folder of its own, and last calls
 * AssertSameState and compares the Actions of both recordings. Two further tests cover recordings
 * that cannot be made: one over the script being played, one to an unwritable path.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tunnelgeist.Tests.Window;
using Xunit;

namespace Tunnelgeist.Tests.App;

/// <summary>
/// A run recorded with --record and replayed with --script on the seed and for the frames its recording
/// names ends in the same state: the scene, the frame, every behaviour's fields and the save; and the
/// replay, recorded again, gives the same recording.
/// </summary>
[Collection(LoneDisplayCollection.Name)]
public sealed partial class RecordRunTests
{
    /// <summary>Walking and looking by the keys and the mouse, a drag, a finger's path, a set-up line and a tap.</summary>
    private const string KeysAndMouse =
        "0.5 mousemove -200 0\n1.0 keydown W\n2.5 keyup W\n2.6 key E\n3.0 mousemove 0 40\n3.2 drag 640 500 700 520 0.3\n" +
        "3.5 trace 600 400 610 405 650 380\n4.0 keydown LeftShift\n4.0 keydown S\n5.0 keyup S\n5.0 keyup LeftShift\n" +
        "5.5 set gameManager hasEMF true\n6.0 tap 640 300\n";

    /// <summary>A checkpoint password typed on the title's credits panel: its record and the gun shop.</summary>
    private const string Password = "0.5 press btnCredits\n0.7 press btnShowSecret\n0.9 type inputPassword holmfarn\n1.2 press btnConfirmPassword\n";

    /// <summary>A fresh game's first steps: a walk to the niche, a turn, the ghost camera up on its orb.</summary>
    private const string FirstSteps = "1.0 tap 980 530\n6.0 drag 200 300 982 375 1.5\n9.0 press btnGhostCam\n";

    /// <summary>
    /// Scene, script, and whether a seed is given. The keys and mouse script is played both ways,
    /// so a seed the game picks for itself is tested on the same input as a fixed one.
    /// </summary>
    public static TheoryData<string, string, bool> Runs => new()
    {
        { "01_sewer", KeysAndMouse, true },
        { "01_sewer", KeysAndMouse, false },
        { "title", Password, true },
        { "01_sewer", FirstSteps, false },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_recorded_run_replayed_headless_ends_in_the_same_state(string scene, string script, bool seeded)
    {
        var dir = AppProcess.TempFolder();
        var played = Path.Combine(dir, "play.txt");
        File.WriteAllText(played, script);
        var recording = Path.Combine(dir, "recording.txt");
        // Without --seed the game picks one, and the recording is then the only place the replay
        // can learn it from.
        string[] seed = seeded ? ["--seed", "3"] : [];
        // No --frames is given: the run ends by itself after its script, and the recording's end
        // line has to say at which frame.
        var run = AppProcess.Run(["--headless", "--scene", scene, .. seed, "--script", played, "--mute", "--data-dir", Path.Combine(dir, "run"), "--dump-state", Path.Combine(dir, "run.json"), "--record", recording]);
        Assert.True(run.ExitCode == 0, run.Errors);

        var (replaySeed, frames) = Replay(recording, scene);
        if (seeded)
        {
            Assert.Equal("3", replaySeed);
        }

        var again = Path.Combine(dir, "again.txt");
        // The replay starts in an empty data folder, as the run did, so that no save from the run
        // leaks into it. It gets the frame count explicitly, since the last recorded action may
        // come well before the run's end.
        var replay = AppProcess.Run("--headless", "--scene", scene, "--seed", replaySeed, "--script", recording, "--frames", frames, "--mute", "--data-dir", Path.Combine(dir, "replay"), "--dump-state", Path.Combine(dir, "replay.json"), "--record", again);
        Assert.True(replay.ExitCode == 0, replay.Errors);

        AssertSameState(Path.Combine(dir, "run.json"), Path.Combine(dir, "replay.json"));
        // Equal states do not prove equal saves, as the dump is taken at the end and the save may
        // have been written earlier.
        AssertSameSave(Path.Combine(dir, "run"), Path.Combine(dir, "replay"));
        Assert.Equal(Actions(recording), Actions(again));
        // Two empty recordings would be equal as well; this makes sure that there was something to
        // replay.
        Assert.NotEmpty(Actions(recording));
    }

    [SkippableFact]
    public void A_run_recorded_in_the_window_replays_headless_to_the_same_state()
    {
        Display.Require();
        var dir = AppProcess.TempFolder();
        var played = Path.Combine(dir, "play.txt");
        File.WriteAllText(played, KeysAndMouse);
        var windowRecording = Path.Combine(dir, "window.txt");
        var run = AppProcess.Run("--scene", "01_sewer", "--seed", "5", "--script", played, "--frames", "420", "--mute", "--data-dir", Path.Combine(dir, "run"), "--dump-state", Path.Combine(dir, "run.json"), "--record", windowRecording);
        Assert.True(run.ExitCode == 0, run.Errors);

        var (seed, frames) = Replay(windowRecording, "01_sewer");
        // The seed and the frame count given on the command line must come back unchanged from the
        // recording.
        Assert.Equal(("5", "420"), (seed, frames));
        var headlessRecording = Path.Combine(dir, "headless.txt");
        var replay = AppProcess.Run("--headless", "--scene", "01_sewer", "--seed", seed, "--script", windowRecording, "--frames", frames, "--mute", "--data-dir", Path.Combine(dir, "replay"), "--dump-state", Path.Combine(dir, "replay.json"), "--record", headlessRecording);
        Assert.True(replay.ExitCode == 0, replay.Errors);

        AssertSameState(Path.Combine(dir, "run.json"), Path.Combine(dir, "replay.json"));
        Assert.Equal(Actions(windowRecording), Actions(headlessRecording));
    }

    /// <summary>
    /// The window's own input, given by hand through the X server (xdotool, where it is installed): W held,
    /// a look with the right button, a click and a drag with the left; the run closed as a window is.
    /// </summary>
    [SkippableFact]
    public void A_run_played_by_hand_in_the_window_replays_headless_to_the_same_state()
    {
        Display.Require();
        // Looked for before the game starts, so that a machine without the tool skips the test and
        // no window is opened for nothing.
        Skip.If(FindOnPath("xdotool") == null, "xdotool is not installed: nothing can play by hand");
        var dir = AppProcess.TempFolder();
        var recording = Path.Combine(dir, "hand.txt");
        // The process is started here and not through AppProcess.Run, which returns a finished
        // run: the test has to act while the game is open. There is no --frames either, as the
        // signal below ends the run.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "tunnelgeist.dll"), "--scene", "01_sewer", "--seed", "9", "--mute", "--data-dir", Path.Combine(dir, "run"), "--dump-state", Path.Combine(dir, "run.json"), "--record", recording })
        {
            start.ArgumentList.Add(a);
        }

        using (var game = Process.Start(start)!)
        {
            // Both streams are drained from the start, or a full pipe could stall the game in the
            // middle of play.
            var output = game.StandardOutput.ReadToEndAsync();
            var errors = game.StandardError.ReadToEndAsync();
            // Whatever fails between here and the last drag, the finally block still ends the
            // game, so that no window stays on the display for the next test.
            try
            {
                // The search waits until a window with exactly this title exists. It may print
                // several ids, one to a line, and the first is used.
                var window = Xdotool("search", "--sync", "--name", "^Tunnelgeist$").Split('\n')[0].Trim();
                // The window can exist before the frame loop runs, so finding it is not enough to
                // start sending input.
                WaitForFirstFrame(Path.Combine(dir, "run", "tunnelgeist.log"));
                // Key events sent without a window go to the one that has the focus, so the focus
                // must have arrived before W is pressed.
                Xdotool("windowfocus", "--sync", window);
                Xdotool("mousemove", "--window", window, "640", "360", "keydown", "w", "sleep", "1", "keyup", "w");
                // Button 3 is the right one. The "--" ends xdotool's options, without which -40
                // would be read as one. The first step, 15 and 3, is looked for in the recording
                // below, so the two must be changed together.
                Xdotool("mousedown", "3", "mousemove_relative", "--", "15", "3", "sleep", "0.1", "mousemove_relative", "--", "-40", "2", "sleep", "0.1", "mouseup", "3");
                // The pause while the button is down spreads the press and the release over
                // separate frames.
                Xdotool("mousemove", "--window", window, "900", "500", "mousedown", "1", "sleep", "0.1", "mouseup", "1", "sleep", "0.3");
                // The left button stays down over two moves, (20, 7) and (30, -2), which makes
                // this a drag and not a click like the one before.
                Xdotool("mousemove", "--window", window, "300", "300", "mousedown", "1", "sleep", "0.05", "mousemove_relative", "--", "20", "7", "sleep", "0.05", "mousemove_relative", "--", "30", "-2", "sleep", "0.05", "mouseup", "1", "sleep", "0.5");
            }
            finally
            {
                // A polite kill ends the run as closing the window does: the recording and the state are finished.
                Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
                // A game that ignores the signal for 30 seconds is killed by force; its exit code
                // is then not 0, and the assertion after this block fails with the output
                // collected so far.
                if (!game.WaitForExit(TimeSpan.FromSeconds(30)))
                {
                    game.Kill(entireProcessTree: true);
                }
            }

            Assert.True(game.ExitCode == 0, errors.Result + output.Result);
        }

        var (seed, frames) = Replay(recording, "01_sewer");
        // A recorded action begins with its time, so the end of the line is compared. The "w" sent
        // by xdotool is recorded under the key's name, W.
        Assert.Contains(Actions(recording), a => a.EndsWith("keydown W", StringComparison.Ordinal));
        // The relative move must be recorded with its own numbers, which shows that the look came
        // from the mouse as given.
        Assert.Contains(Actions(recording), a => a.Contains("mousemove 15 3", StringComparison.Ordinal));
        var again = Path.Combine(dir, "again.txt");
        var replay = AppProcess.Run("--headless", "--scene", "01_sewer", "--seed", seed, "--script", recording, "--frames", frames, "--mute", "--data-dir", Path.Combine(dir, "replay"), "--dump-state", Path.Combine(dir, "replay.json"), "--record", again);
        Assert.True(replay.ExitCode == 0, replay.Errors);

        AssertSameState(Path.Combine(dir, "run.json"), Path.Combine(dir, "replay.json"));
        Assert.Equal(Actions(recording), Actions(again));
    }

    /// <summary>Input given before the frame loop runs is read in one go, a key's going down and up together: wait for the loop.</summary>
    private static void WaitForFirstFrame(string log)
    {
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < TimeSpan.FromSeconds(60))
        {
            if (File.Exists(log))
            {
                // The game still has the log open for writing, so the reader has to allow others
                // to write and delete, or opening it could fail.
                using var reader = new StreamReader(new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
                if (reader.ReadToEnd().Contains("first frame drawn", StringComparison.Ordinal))
                {
                    return;
                }
            }

            Thread.Sleep(100);
        }

        // This throws inside the caller's try block, so the game is still shut down.
        Assert.Fail("the game drew no frame within a minute");
    }

    /// <summary>
    /// Tries the folders of PATH in their order and gives the first full path that exists, or null
    /// when none holds the tool.
    /// </summary>
    private static string? FindOnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator).Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);

    private static string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var tool = Process.Start(start)!;
        // Standard output is the only redirected stream, so reading it to its end before waiting
        // cannot deadlock against a second full pipe.
        var text = tool.StandardOutput.ReadToEnd();
        Assert.True(tool.WaitForExit(TimeSpan.FromSeconds(60)), $"xdotool {string.Join(' ', args)} did not finish");
        return text;
    }

    [Fact]
    public void A_recording_over_the_script_being_played_is_refused_and_the_script_kept()
    {
        var dir = AppProcess.TempFolder();
        var script = Path.Combine(dir, "play.txt");
        File.WriteAllText(script, FirstSteps);

        // The extra "." spells the same file in another way, so a plain comparison of the two
        // strings would miss it; the refusal has to compare where the paths lead.
        var r = AppProcess.Run("--headless", "--scene", "testroom", "--data-dir", dir, "--script", script, "--record", Path.Combine(dir, ".", "play.txt"));

        Assert.Equal(2, r.ExitCode);
        Assert.Contains("would write over the script being played", r.Errors);
        // A refusal that came after the file was opened for writing would already have emptied the
        // script.
        Assert.Equal(FirstSteps, File.ReadAllText(script));
    }

    [Fact]
    public void A_recording_that_cannot_be_written_is_reported_once_and_the_run_plays_on()
    {
        var dir = AppProcess.TempFolder();
        var blocker = Path.Combine(dir, "file");
        File.WriteAllText(blocker, "a file where the recording's folder would be");
        // The parent of this path is an ordinary file, so the recording's folder can be neither
        // found nor created.
        var recording = Path.Combine(blocker, "recording.txt");
        var state = Path.Combine(dir, "state.json");

        var r = AppProcess.Run("--headless", "--scene", "testroom", "--frames", "30", "--data-dir", dir, "--dump-state", state, "--record", recording);

        Assert.True(r.ExitCode == 0, r.Errors);
        // The path is escaped because its dots, and on Windows its backslashes, mean something in
        // a pattern. Counting the matches proves that the failure is reported once and not at each
        // of the 30 frames.
        Assert.Single(Regex.Matches(r.Errors, Regex.Escape($"the input cannot be recorded to {recording}")));
        Assert.Contains("the run goes on without a recording", r.Errors);
        // The state is dumped when a run ends, so the file shows that play reached the end without
        // its recording.
        Assert.True(File.Exists(state), "the run did not play to its end");
    }

    /// <summary>The seed and the frame count a recording's header and end line give for its replay.</summary>
    private static (string Seed, string Frames) Replay(string recording, string scene)
    {
        var text = File.ReadAllText(recording);
        // The line break is part of the text sought, so a longer scene name with the same
        // beginning does not pass.
        Assert.Contains($"# scene: {scene}\n", text, StringComparison.Ordinal);
        var seed = SeedLine().Match(text);
        var end = EndLine().Match(text);
        Assert.True(seed.Success && end.Success, text);
        // Both values stay strings, as they go straight back onto a command line.
        return (seed.Groups[1].Value, end.Groups[1].Value);
    }

    /// <summary>A recording's actions, without their comments.</summary>
    private static List<string> Actions(string recording) =>
        [.. File.ReadAllLines(recording).Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#'))];

    /// <summary>
    /// Stricter than a comparison with a tolerance: scene, frame and each field the run's
    /// behaviours have must match, positions included, to the last digit. Behaviours are paired by
    /// index, so their order in the dump matters too.
    /// </summary>
    private static void AssertSameState(string runPath, string replayPath)
    {
        using var run = JsonDocument.Parse(File.ReadAllText(runPath));
        using var replay = JsonDocument.Parse(File.ReadAllText(replayPath));
        var a = run.RootElement;
        var b = replay.RootElement;
        Assert.Equal(a.GetProperty("scene").GetString(), b.GetProperty("scene").GetString());
        Assert.Equal(a.GetProperty("frame").GetInt32(), b.GetProperty("frame").GetInt32());
        var before = a.GetProperty("behaviours").EnumerateArray().ToList();
        var after = b.GetProperty("behaviours").EnumerateArray().ToList();
        // The counts are compared first, so that the index below is valid in both lists.
        Assert.Equal(before.Count, after.Count);
        for (int i = 0; i < before.Count; i++)
        {
            var path = before[i].GetProperty("path").GetString();
            var type = before[i].GetProperty("type").GetString();
            Assert.Equal(path, after[i].GetProperty("path").GetString());
            foreach (var field in before[i].EnumerateObject())
            {
                // GetProperty throws if the replay's behaviour lacks the field, so a missing field
                // fails the test as a different one does.
                var other = after[i].GetProperty(field.Name);
                Assert.True(field.Value.GetRawText() == other.GetRawText(), $"{path} ({type}).{field.Name}: {field.Value.GetRawText()} in the run, {other.GetRawText()} in the replay");
            }
        }
    }

    private static void AssertSameSave(string runFolder, string replayFolder)
    {
        var save = Path.Combine(runFolder, "playerInfo.dat");
        var replayed = Path.Combine(replayFolder, "playerInfo.dat");
        // A run need not have saved at all; then the replay must not have saved either. The bytes
        // are compared when both files exist.
        Assert.Equal(File.Exists(save), File.Exists(replayed));
        if (File.Exists(save))
        {
            Assert.Equal(File.ReadAllBytes(save), File.ReadAllBytes(replayed));
        }
    }

    /// <summary>
    /// The minus sign is allowed because a seed may be negative. Multiline lets the anchors match
    /// at the line's own ends, so "# seeds: -12" is found in the middle of the file and gives
    /// "-12".
    /// </summary>
    [GeneratedRegex(@"^# seeds: (-?\d+)$", RegexOptions.Multiline)]
    private static partial Regex SeedLine();

    /// <summary>
    /// There is no anchor after the comma, as more text may follow: a line beginning "# end: frame
    /// 420," gives "420".
    /// </summary>
    [GeneratedRegex(@"^# end: frame (\d+),", RegexOptions.Multiline)]
    private static partial Regex EndLine();
}
