using System.Diagnostics;

namespace Tunnelgeist.Bench;

/// <summary>
/// Every benchmark the project tracks, one after another, their figures gathered into one table in
/// docs/figures.md with the machine they ran on. The window's benchmarks run where there is a display
/// and are listed as left out where there is none. A quick run takes fewer rounds and frames.
/// </summary>
public static class ReportBench
{
    /// <summary>Frames each of the window's level views is timed for, in a full run and in a quick one.</summary>
    private const int WindowFrames = 600;

    private const int QuickWindowFrames = 200;

    /// <summary>One benchmark of the report: its command, what it measures, whether it needs a display, and how it runs in a full or a quick run.</summary>
    private sealed record Entry(string Name, string Description, bool Window, Func<bool, IReadOnlyList<Figure>> Run);

    private static readonly Entry[] Entries =
    [
        new("frame", "1,000 behaviours, headless", false, _ => FrameBench.Run()),
        new("alloc", "bytes a steady frame allocates, the crowd and every scene, headless", false, _ => AllocationBench.Run()),
        new("scenes", "the levels' load times and every scene's steady headless frame", false, quick => SceneBench.Run(quick)),
        new("cats", "the headless sewer frame without and with both cats", false, _ => CatsBench.Run()),
        new("gas", "the headless sewer frame with the gas trap armed and at work", false, _ => GasBench.Run()),
        new("stalkers", "the headless sewer frame with the stalkers asleep, chasing and as ghosts", false, _ => StalkersBench.Run()),
        new("titan", "the headless ghost-dimension frame, the Titan asleep, waking and fighting", false, _ => TitanBench.Run()),
        new("poltergeist", "the headless sewer frame with the cats, Viz and the junk flying", false, _ => PoltergeistBench.Headless()),
        new("physics", "the physics step, 50 loose bodies", false, _ => PhysicsBench.Run()),
        new("anim", "500 animators, headless", false, _ => AnimationBench.Run()),
        new("particles", "eight busy emitters, headless and drawn", false, quick => ParticleBench.Run(quick ? QuickWindowFrames : 1000)),
        new("nav", "navigation mesh builds, paths and agents", false, _ => NavigationBench.Run()),
        new("mixer", "16 voices through the game's mixer", false, _ => MixerBench.Run()),
        new("save", "save, backup and load on this disk", false, quick => SaveBench.Run(quick ? 50 : 200)),
        new("memory", "peak resident memory of the executable's sewer run", false, quick => MemoryBench.Run(null, quick ? 1 : 3)),
        new("startup", "a fresh process's first sewer load against the warm ones", false, quick => StartupBench.Run(quick ? 1 : 3, quick)),
        new("titlestart", "start of the executable to its first drawn title frame", false, quick => TitleStartBench.Run(null, quick ? 2 : 5)),
        new("render", "the test room in the window against a bare raylib loop", true, quick => RenderBench.Run(quick ? 6 : 20, quick ? 60 : 100)),
        new("scenefps", "the levels' frame rate in the window", true, WindowFrameRates),
        new("lights", "the lit shader's programs per light count against one for all four slots", true, quick => LightsBench.Run(quick ? 4 : 12, quick ? 30 : 60, testRoomOnly: quick)),
    ];

    /// <summary>The report's command line, as the page quotes it.</summary>
    public const string Command = "dotnet run -c Release --project bench/Tunnelgeist.Bench -- report";

    /// <summary>
    /// Runs the benchmarks (those named in <paramref name="only"/>, or all) and writes the page to
    /// <paramref name="page"/> (docs/figures.md by default); returns 1 when a benchmark failed.
    /// </summary>
    public static int Run(bool quick, string? page, IReadOnlyCollection<string>? only)
    {
        var unknown = only?.Where(name => !Entries.Any(e => e.Name == name)).ToArray() ?? [];
        if (unknown.Length > 0)
        {
            Console.Error.WriteLine($"report: no benchmark called {string.Join(", ", unknown)}; the report runs {string.Join(", ", Entries.Select(e => e.Name))}");
            return 2;
        }

        string repository = MemoryBench.RepositoryRoot();
        page ??= Path.Combine(repository, "docs", "figures.md");
        var started = DateTime.UtcNow;
        var clock = Stopwatch.StartNew();
        string loadAtStart = Machine.LoadAverage();
        var machine = Machine.Describe(repository);
        bool display = HasDisplay();
        var results = new List<BenchFigures>();
        bool failed = false;
        foreach (var entry in Entries)
        {
            if (only != null && !only.Contains(entry.Name))
            {
                continue;
            }

            Console.WriteLine($"report: {entry.Name} ({entry.Description}){(quick ? ", quick" : string.Empty)}");
            var took = Stopwatch.StartNew();
            IReadOnlyList<Figure> figures;
            if (entry.Window && !display)
            {
                figures = [Figure.Skipped(entry.Name, entry.Description, string.Empty, "left out: no display (run the report under xvfb-run)")];
            }
            else
            {
                try
                {
                    figures = entry.Run(quick);
                }
                catch (Exception e)
                {
                    // One benchmark's failure is a figure of the page; the others still run.
                    Console.Error.WriteLine($"report: {entry.Name} failed: {e}");
                    figures = [Figure.Skipped(entry.Name, entry.Description, string.Empty, $"failed: {e.GetType().Name}: {e.Message}")];
                    failed = true;
                }
            }

            results.Add(new BenchFigures(entry.Name, entry.Description, figures, took.Elapsed));

            // The page so far after each benchmark: a window that cannot open ends the process at once.
            Write(finished: false);
        }

        Write(finished: true);
        Console.WriteLine($"report: {results.Sum(r => r.Figures.Count)} figures from {results.Count} benchmarks in {FigureTable.Duration(clock.Elapsed)} written to {page}");
        return failed ? 1 : 0;

        void Write(bool finished)
        {
            var run = new FigureTable.Run(started, clock.Elapsed, quick, quick ? Command + " --quick" : Command, loadAtStart, Machine.LoadAverage(), finished);
            File.WriteAllText(page, FigureTable.Write(run, machine, results));
        }
    }

    /// <summary>Whether a window can be opened: a display to draw in (Linux), or another system.</summary>
    private static bool HasDisplay() => !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>The sewer from each spawn point, with a spirit's whole body, with its junk flying and in the Titan's fight; in a full run the gun shop too, and the Titan's fight through both kinds of program.</summary>
    private static IReadOnlyList<Figure> WindowFrameRates(bool quick)
    {
        int frames = quick ? QuickWindowFrames : WindowFrames;
        var figures = new List<Figure>();
        foreach (var level in SceneBench.Levels)
        {
            if (quick && level != Tunnelgeist.Content.Scenes.SewerScene.SceneName)
            {
                figures.Add(Figure.Skipped("scenefps", $"{level} from each spawn point", "frames a second", "left out of a quick run", Goal.AtLeast(60)));
                continue;
            }

            figures.AddRange(SceneBench.Window(level, frames));
        }

        figures.Add(SceneBench.SpiritWindow(frames));
        figures.Add(PoltergeistBench.Window(frames));
        figures.AddRange(TitanBench.Window(frames, comparePrograms: !quick));
        return figures;
    }
}
