using System.Diagnostics;
using System.Globalization;
using Tunnelgeist.Backend;

namespace Tunnelgeist.Bench;

/// <summary>
/// Start of the real executable to its first drawn title frame, in the window (under xvfb-run when
/// there is no display), as the window host logs it: a first run on an empty data folder, and a second
/// run on the same folder, which has the first run's start-up profile to compile ahead with, as a
/// player's every later start does. The executable is the Release build of src/Tunnelgeist.App (built
/// first), or the one given.
/// </summary>
public static class TitleStartBench
{
    private const int Frames = 30;

    public static Figure[] Run(string? executable, int rounds)
    {
        executable ??= MemoryBench.BuildApp();
        var first = new List<double>();
        var later = new List<double>();
        for (int i = 0; i < rounds; i++)
        {
            var data = HeadlessFrames.FreshFolder();
            first.Add(FirstFrameMs(executable, data));
            later.Add(FirstFrameMs(executable, data));
        }

        Console.WriteLine($"titlestart: start to the first drawn title frame, first run {Show(first)}; with the start-up profile of the run before {Show(later)} ({rounds} fresh data folders) — {executable}");
        return
        [
            new Figure("titlestart", "start of the executable to its first drawn title frame, first run on a fresh data folder", first[first.Count / 2], "ms", Note: $"median of {rounds}, best {first[0]:0} ms"),
            new Figure("titlestart", "the same with the start-up profile of the run before", later[later.Count / 2], "ms", Note: $"median of {rounds}, best {later[0]:0} ms"),
        ];

        static string Show(List<double> ms)
        {
            ms.Sort();
            return $"median {ms[ms.Count / 2]:0} ms, best {ms[0]:0} ms ({string.Join(", ", ms.Select(m => m.ToString("0", CultureInfo.InvariantCulture)))})";
        }
    }

    /// <summary>One run of the title on <paramref name="data"/>; the milliseconds the window host logged for its first drawn frame (the log keeps the runs before, so the last such line).</summary>
    private static double FirstFrameMs(string executable, string data)
    {
        string[] game = [executable, "--scene", "title", "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--data-dir", data, "--seed", "1", "--mute"];
        string[] command = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } ? game : ["xvfb-run", "-a", "-s", "-screen 0 1280x720x24", .. game];
        var start = new ProcessStartInfo(command[0], command[1..]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var process = Process.Start(start)!;
        _ = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        process.WaitForExit();

        var log = Path.Combine(data, "tunnelgeist.log");
        var line = File.Exists(log) ? File.ReadLines(log).LastOrDefault(l => l.Contains(WindowHost.FirstFrameLine, StringComparison.Ordinal)) : null;
        if (process.ExitCode != 0 || line == null)
        {
            throw new InvalidOperationException($"the title run failed (exit {process.ExitCode}) or logged no first frame");
        }

        // "... first frame drawn 812 ms after the process started (title)"
        var words = line[(line.IndexOf(WindowHost.FirstFrameLine, StringComparison.Ordinal) + WindowHost.FirstFrameLine.Length)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return double.Parse(words[0], CultureInfo.InvariantCulture);
    }
}
