using System.Diagnostics;
using System.Globalization;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine.Audio;
using Tunnelgeist.Engine.Hosting;

namespace Tunnelgeist.Bench;

/// <summary>
/// A process's first sewer against its later ones, each in a fresh child process (this benchmark
/// again, as <c>startup-child</c>), under the runtime's start-up settings worth comparing: the first
/// sewer load (up to its first frame) against the median warm one, and the slowest headless frames
/// after the first of a minute's sewer run, with the game thread's waits in the sound code (the goal:
/// none) and how often sound was late. The goal is a first load at most four times the warm one.
/// The ReadyToRun settings run a copy of this benchmark published as the executable is
/// (<c>dotnet publish</c> with ReadyToRun), made once into a temporary folder.
/// </summary>
public static class StartupBench
{
    private const string Level = "01_sewer";
    private const int RunFrames = 3600;
    private const int WarmLoads = 7;
    private const int Slowest = 5;

    /// <summary>
    /// Each setting: a name, whether the game's own code is ReadyToRun, whether the run keeps and uses
    /// the start-up profile of a run before it (as the game does in its data folder), and the environment
    /// it runs under.
    /// </summary>
    private static readonly (string Name, bool ReadyToRun, bool Profile, string[] Environment)[] Settings =
    [
        ("JIT only: tiered, quick JIT, TieredPGO", false, false, []),
        ("JIT only, with the start-up profile of the run before (as the game runs from a build)", false, true, []),
        ("JIT only, TieredPGO off", false, false, ["DOTNET_TieredPGO=0"]),
        ("JIT only, quick JIT for loops off", false, false, ["DOTNET_TC_QuickJitForLoops=0"]),
        ("JIT only, tiered compilation off", false, false, ["DOTNET_TieredCompilation=0"]),
        ("ReadyToRun, tiered, TieredPGO", true, false, []),
        ("ReadyToRun, with the start-up profile of the run before (as published)", true, true, []),
        ("ReadyToRun, TieredPGO off", true, false, ["DOTNET_TieredPGO=0"]),
        ("ReadyToRun, tiered compilation off", true, false, ["DOTNET_TieredCompilation=0"]),
        ("ReadyToRun, the framework's own ReadyToRun code unused", true, false, ["DOTNET_ReadyToRun=0"]),
    ];

    /// <summary>The settings a quick run compares: the two the game runs under, from <c>dotnet run</c> and published.</summary>
    private static readonly string[] QuickSettings = [Settings[1].Name, Settings[6].Name];

    /// <summary>With <paramref name="quick"/>, only the two settings the game runs under.</summary>
    public static List<Figure> Run(int rounds, bool quick = false)
    {
        var figures = new List<Figure>();
        string? published = null;
        foreach (var (name, readyToRun, keepsProfile, environment) in Settings)
        {
            if (quick && !QuickSettings.Contains(name))
            {
                continue;
            }

            string? child = readyToRun ? published ??= PublishReadyToRun() : null;
            string? profile = null;
            if (keepsProfile)
            {
                // A run before the measured ones leaves the profile behind, as the game's first run does.
                profile = HeadlessFrames.FreshFolder();
                Child(child, environment, profile);
            }

            var results = new List<double[]>();
            for (int i = 0; i < rounds; i++)
            {
                results.Add(Child(child, environment, profile));
            }

            // Medians over the rounds of each figure the child reports.
            double Median(int k)
            {
                var v = results.Select(r => r[k]).Order().ToArray();
                return v[v.Length / 2];
            }

            Console.WriteLine($"startup [{name}]: first {Level} load {Median(0):0} ms, warm {Median(1):0} ms ({Median(0) / Median(1):0.0}× the warm one; goal at most 4×); " +
                $"slowest frames after the first of a {RunFrames}-frame run {string.Join(", ", Enumerable.Range(0, Slowest).Select(k => Median(2 + k).ToString("0.00", CultureInfo.InvariantCulture)))} ms; " +
                $"game-thread waits on sound {Median(2 + Slowest):0}, late source frames {Median(3 + Slowest):0}, skipped plays {Median(4 + Slowest):0}, stream gaps {Median(5 + Slowest):0} (median of {rounds} fresh processes)");
            figures.Add(new Figure("startup", $"[{name}] first {Level} load of a fresh process", Median(0), "ms", Note: $"median of {rounds}; warm {Median(1):0} ms"));
            figures.Add(new Figure("startup", $"[{name}] the first load over the warm one", Median(0) / Median(1), "×", Goal.AtMost(4)));
            figures.Add(new Figure("startup", $"[{name}] the slowest frame after the first of a {RunFrames}-frame run", Median(2), "ms", Note: $"median of {rounds}"));
            figures.Add(new Figure("startup", $"[{name}] game-thread waits on sound", Median(2 + Slowest), "waits", Goal.None, $"late source frames {Median(3 + Slowest):0}, skipped plays {Median(4 + Slowest):0}, stream gaps {Median(5 + Slowest):0}"));
        }

        return figures;
    }

    /// <summary>
    /// The child's side: one first load, the run, the warm loads; prints its figures on one line. With
    /// <paramref name="profileFolder"/> it keeps and uses the start-up profile there, as the game does.
    /// </summary>
    public static void ChildMain(string? profileFolder)
    {
        if (profileFolder != null)
        {
            StartupProfile.Begin(profileFolder);
        }

        var sw = Stopwatch.StartNew();
        using (var first = TestDriver.Boot(GameScenes.Create(), Level, seed: 1, strict: false, dataFolder: HeadlessFrames.FreshFolder()))
        {
            first.Frame();
            double firstLoad = sw.Elapsed.TotalMilliseconds;
            var frames = new double[RunFrames];
            for (int i = 0; i < RunFrames; i++)
            {
                long start = Stopwatch.GetTimestamp();
                first.Frame();
                frames[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }

            var audio = first.Runtime.Audio;
            var slowest = frames.OrderDescending().Take(Slowest).ToArray();
            var warm = new double[WarmLoads];
            for (int i = 0; i < warm.Length; i++)
            {
                sw.Restart();
                using var again = TestDriver.Boot(GameScenes.Create(), Level, seed: 1, strict: false, dataFolder: HeadlessFrames.FreshFolder());
                again.Frame();
                warm[i] = sw.Elapsed.TotalMilliseconds;
            }

            Array.Sort(warm);
            double[] figures = [firstLoad, warm[warm.Length / 2], .. slowest, AudioSystem.GameThreadWaits, audio.LateFrames, audio.SkippedPlays, audio.StreamGaps];
            Console.WriteLine("figures " + string.Join(' ', figures.Select(f => f.ToString("R", CultureInfo.InvariantCulture))));
        }
    }

    /// <summary>Publishes this benchmark with ReadyToRun into a temporary folder and returns its executable.</summary>
    private static string PublishReadyToRun()
    {
        var folder = HeadlessFrames.FreshFolder();
        var project = Path.Combine(MemoryBench.RepositoryRoot(), "bench", "Tunnelgeist.Bench");
        MemoryBench.Dotnet("publish", "-c", "Release", "--nologo", "-v", "q", "-p:PublishReadyToRun=true", "-o", folder, project);
        return Path.Combine(folder, "Tunnelgeist.Bench");
    }

    private static double[] Child(string? executable, string[] environment, string? profileFolder)
    {
        var start = new ProcessStartInfo(executable ?? Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (executable == null && !Environment.ProcessPath!.EndsWith("Tunnelgeist.Bench", StringComparison.Ordinal))
        {
            // Run through the dotnet host: the benchmark's own assembly.
            start.ArgumentList.Add(typeof(StartupBench).Assembly.Location);
        }

        start.ArgumentList.Add("startup-child");
        if (profileFolder != null)
        {
            start.ArgumentList.Add(profileFolder);
        }

        foreach (var pair in environment)
        {
            var parts = pair.Split('=', 2);
            start.Environment[parts[0]] = parts[1];
        }

        using var child = Process.Start(start)!;
        string output = child.StandardOutput.ReadToEnd();
        string errors = child.StandardError.ReadToEnd();
        child.WaitForExit();
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("figures ", StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"the child reported nothing (exit {child.ExitCode}): {errors}");
        return [.. line["figures ".Length..].Split(' ').Select(v => double.Parse(v, CultureInfo.InvariantCulture))];
    }
}
