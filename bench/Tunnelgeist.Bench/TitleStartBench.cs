using System.Diagnostics;
using System.Globalization;
using Tunnelgeist.Backend;

namespace Tunnelgeist.Bench;

/// <summary>
/// Start of the real executable to its first drawn title frame, in the window (under xvfb-run when
/// there is no display), as the window host logs it: a first run on an empty data folder, and a second
/// run on the same folder, which has the first run's start-up profile to compile ahead with, as a
/// player's every later start does. The executable is the Release build of src/Tunnelgeist.App (built
/// first), or the one given (a published build's, say); <c>dotnet-run</c> starts the game as a developer
/// does, <c>dotnet run --project src/Tunnelgeist.App</c>. Besides the milliseconds the game logs from its
/// own process's start, each run is timed from its launch until the log has the line (what a player
/// waits, and for <c>dotnet run</c> the build check before the game's process starts).
/// </summary>
public static class TitleStartBench
{
    private const int Frames = 30;

    /// <summary>The word that, in place of an executable, starts the game through <c>dotnet run</c>.</summary>
    public const string DotnetRun = "dotnet-run";

    public static Figure[] Run(string? executable, int rounds)
    {
        executable ??= MemoryBench.BuildApp();
        var first = new List<double>();
        var later = new List<double>();
        var firstLaunch = new List<double>();
        var laterLaunch = new List<double>();
        for (int i = 0; i < rounds; i++)
        {
            var data = HeadlessFrames.FreshFolder();
            var (logged, launch) = FirstFrameMs(executable, data);
            first.Add(logged);
            firstLaunch.Add(launch);
            (logged, launch) = FirstFrameMs(executable, data);
            later.Add(logged);
            laterLaunch.Add(launch);
        }

        Console.WriteLine($"titlestart: start to the first drawn title frame, first run {Show(first)}; with the start-up profile of the run before {Show(later)} ({rounds} fresh data folders) — {executable}");
        Console.WriteLine($"titlestart: launch to the first drawn title frame, first run {Show(firstLaunch)}; with the start-up profile {Show(laterLaunch)}");
        return
        [
            new Figure("titlestart", "start of the executable to its first drawn title frame, first run on a fresh data folder", first[first.Count / 2], "ms", Note: $"median of {rounds}, best {first[0]:0} ms"),
            new Figure("titlestart", "the same with the start-up profile of the run before", later[later.Count / 2], "ms", Note: $"median of {rounds}, best {later[0]:0} ms"),
            new Figure("titlestart", "launch (the command started) to the first drawn title frame, first run", firstLaunch[firstLaunch.Count / 2], "ms", Note: $"median of {rounds}"),
        ];

        static string Show(List<double> ms)
        {
            ms.Sort();
            return $"median {ms[ms.Count / 2]:0} ms, best {ms[0]:0} ms ({string.Join(", ", ms.Select(m => m.ToString("0", CultureInfo.InvariantCulture)))})";
        }
    }

    /// <summary>
    /// One run of the title on <paramref name="data"/>: the milliseconds the window host logged for its
    /// first drawn frame (the log keeps the runs before, so the last such line), and the milliseconds
    /// from the launch until the line was in the log.
    /// </summary>
    private static (double Logged, double Launch) FirstFrameMs(string executable, string data)
    {
        string[] launcher = executable == DotnetRun ? ["dotnet", "run", "--project", Path.Combine(MemoryBench.RepositoryRoot(), "src", "Tunnelgeist.App"), "--"] : [executable];
        string[] game = [.. launcher, "--scene", "title", "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--data-dir", data, "--seed", "1", "--mute"];
        string[] command = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } ? game : ["xvfb-run", "-a", "-s", "-screen 0 1280x720x24", .. game];
        var start = new ProcessStartInfo(command[0], command[1..]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var log = Path.Combine(data, "tunnelgeist.log");
        int linesBefore = FirstFrameLines(log);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        _ = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        double launch = double.NaN;
        while (!process.HasExited && double.IsNaN(launch))
        {
            if (FirstFrameLines(log) > linesBefore)
            {
                launch = clock.Elapsed.TotalMilliseconds;
            }
            else
            {
                Thread.Sleep(2);
            }
        }

        process.WaitForExit();

        var line = File.Exists(log) ? File.ReadLines(log).LastOrDefault(l => l.Contains(WindowHost.FirstFrameLine, StringComparison.Ordinal)) : null;
        if (process.ExitCode != 0 || line == null || double.IsNaN(launch))
        {
            throw new InvalidOperationException($"the title run failed (exit {process.ExitCode}) or logged no first frame while it ran");
        }

        // "... first frame drawn 812 ms after the process started (title)"
        var words = line[(line.IndexOf(WindowHost.FirstFrameLine, StringComparison.Ordinal) + WindowHost.FirstFrameLine.Length)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return (double.Parse(words[0], CultureInfo.InvariantCulture), launch);
    }

    /// <summary>How many first-frame lines <paramref name="log"/> holds so far (none while it does not exist).</summary>
    private static int FirstFrameLines(string log)
    {
        if (!File.Exists(log))
        {
            return 0;
        }

        using var reader = new StreamReader(new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
        int count = 0;
        while (reader.ReadLine() is { } line)
        {
            if (line.Contains(WindowHost.FirstFrameLine, StringComparison.Ordinal))
            {
                count++;
            }
        }

        return count;
    }
}
