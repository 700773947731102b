using System.Diagnostics;
using System.Globalization;

namespace Tunnelgeist.Bench;

/// <summary>
/// Peak resident memory of the real executable in a sewer run: in the window (under xvfb-run when
/// there is no display) for 900 frames, and headless for 10,800 (three minutes of game, long enough
/// for everything a run asks for to be decoded), read as the process's VmHWM from /proc while it
/// runs. Goals: at most 250 MB in the window, 160 MB headless. The executable is the Release build
/// of src/Tunnelgeist.App (built first), or the one given.
/// </summary>
public static class MemoryBench
{
    private const int WindowFrames = 900;
    private const int HeadlessFrames = 10_800;

    public static List<Figure> Run(string? executable, int rounds)
    {
        var figures = new List<Figure>();
        executable ??= BuildApp();
        foreach (var (mode, goal) in new[] { ("window", 250), ("headless", 160) })
        {
            var peaks = new List<double>();
            for (int i = 0; i < rounds; i++)
            {
                peaks.Add(PeakMegabytes(executable, mode == "headless"));
            }

            peaks.Sort();
            Console.WriteLine($"memory: {mode} sewer run peaks at {peaks[peaks.Count / 2]:0} MB resident (median of {rounds}; {string.Join(", ", peaks.Select(p => p.ToString("0", CultureInfo.InvariantCulture)))}; goal at most {goal} MB) — {executable}");
            figures.Add(new Figure("memory", $"peak resident memory of the executable's {mode} sewer run", peaks[peaks.Count / 2], "MB", Goal.AtMost(goal), $"median of {rounds}: {string.Join(", ", peaks.Select(p => p.ToString("0", CultureInfo.InvariantCulture)))}"));
        }

        return figures;
    }

    /// <summary>Builds the executable in Release and returns its path.</summary>
    internal static string BuildApp()
    {
        var root = RepositoryRoot();
        Dotnet("build", "-c", "Release", "--nologo", "-v", "q", Path.Combine(root, "src", "Tunnelgeist.App"));
        return Path.Combine(root, "src", "Tunnelgeist.App", "bin", "Release", "net10.0", "tunnelgeist");
    }

    /// <summary>Runs the dotnet command with <paramref name="arguments"/> and throws when it fails.</summary>
    internal static void Dotnet(params string[] arguments)
    {
        using var run = Process.Start(new ProcessStartInfo("dotnet", arguments) { RedirectStandardOutput = true })!;
        string output = run.StandardOutput.ReadToEnd();
        run.WaitForExit();
        if (run.ExitCode != 0)
        {
            throw new InvalidOperationException($"dotnet {string.Join(' ', arguments)} failed:\n{output}");
        }
    }

    internal static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tunnelgeist.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("the repository was not found above the benchmark");
    }

    /// <summary>Runs one sewer run and returns the highest VmHWM seen, in MB.</summary>
    private static double PeakMegabytes(string executable, bool headless)
    {
        var data = Tunnelgeist.Bench.HeadlessFrames.FreshFolder();
        string[] game = [executable, "--scene", "01_sewer", "--frames", (headless ? HeadlessFrames : WindowFrames).ToString(CultureInfo.InvariantCulture), "--data-dir", data, "--seed", "1"];
        string[] command = headless ? [.. game, "--headless"]
            : Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } ? game
            : ["xvfb-run", "-a", "-s", "-screen 0 1280x720x24", .. game];
        var start = new ProcessStartInfo(command[0], command[1..]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var process = Process.Start(start)!;
        _ = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();

        // Under xvfb-run the game is a grandchild: it is found by its data folder, which is its alone.
        long peakKb = 0;
        int? gamePid = headless || command[0] != "xvfb-run" ? process.Id : null;
        while (!process.HasExited)
        {
            gamePid ??= FindByArgument(data);
            if (gamePid is { } pid && ReadHighWater(pid) is { } kb)
            {
                peakKb = Math.Max(peakKb, kb);
            }

            Thread.Sleep(10);
        }

        process.WaitForExit();
        if (process.ExitCode != 0 || peakKb == 0)
        {
            throw new InvalidOperationException($"the sewer run failed (exit {process.ExitCode}) or was never seen");
        }

        return peakKb / 1024.0;
    }

    private static long? ReadHighWater(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    return long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
                }
            }
        }
        catch (IOException)
        {
            // The process ended between two looks.
        }

        return null;
    }

    private static int? FindByArgument(string argument)
    {
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid))
            {
                continue;
            }

            try
            {
                var cmdline = File.ReadAllText(Path.Combine(dir, "cmdline"));
                if (cmdline.Contains(argument, StringComparison.Ordinal) && File.ReadAllText(Path.Combine(dir, "comm")).Trim() == "tunnelgeist")
                {
                    return pid;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Gone, or not ours to read.
            }
        }

        return null;
    }
}
