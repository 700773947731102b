using System.Diagnostics;
using System.Globalization;
using Tunnelgeist.Content.Scenes;

namespace Tunnelgeist.RandomPlay;

/// <summary>
/// randomplay [--runs N] [--minutes M] [--parallel P] [--start NAME] [--seed K] [--out DIR]: plays N runs
/// of M minutes of game time each, run i from start i (cycling through every start, or those that NAME
/// picks: a start "record@scene", a record or a scene) on seed K + i, P at a time on threads of their
/// own, and prints a summary. Exits with 1 when a run broke a rule.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Options options;
        try
        {
            options = Options.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"randomplay: {e.Message}");
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }

        var starts = RunStart.All(GameScenes.Create());
        if (options.Start != null)
        {
            starts = RunStart.Matching(starts, options.Start);
            if (starts.Count == 0)
            {
                Console.Error.WriteLine($"randomplay: no start is named '{options.Start}' (a start is RECORD@SCENE, a record or a scene).");
                return 2;
            }
        }

        var clock = Stopwatch.StartNew();
        var results = Batch.Run(starts, options.Runs, options.Seed, options.Minutes * 60, options.Parallel, options.Output, result =>
        {
            if (result.Failed)
            {
                Console.WriteLine($"FAILED {result.Start.Name} seed {result.Seed}: {result.Breaches[0].ToString().Split('\n')[0]}");
                Console.WriteLine($"  script: {result.ScriptPath}");
            }
        });
        Console.Write(Batch.Summary(results, clock.Elapsed));
        return results.Any(r => r.Failed) ? 1 : 0;
    }

    private sealed record Options(int Runs, double Minutes, int Parallel, string? Start, int Seed, string Output)
    {
        public const string Usage = "usage: randomplay [--runs N] [--minutes M] [--parallel P] [--start RECORD@SCENE|RECORD|SCENE] [--seed K] [--out DIR]";

        public static Options Parse(string[] args)
        {
            var o = new Options(200, 5, Math.Max(1, Environment.ProcessorCount / 2), null, 1, Path.Combine(Path.GetTempPath(), "tunnelgeist-randomplay-failures"));
            for (int i = 0; i < args.Length; i++)
            {
                string value = i + 1 < args.Length ? args[i + 1] : throw new ArgumentException($"{args[i]} needs a value.");
                o = args[i] switch
                {
                    "--runs" => o with { Runs = Positive(value, args[i]) },
                    "--minutes" => o with { Minutes = double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double m) && m > 0 ? m : throw new ArgumentException($"--minutes takes a positive number, not '{value}'.") },
                    "--parallel" => o with { Parallel = Positive(value, args[i]) },
                    "--start" => o with { Start = value },
                    "--seed" => o with { Seed = int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) ? s : throw new ArgumentException($"--seed takes a whole number, not '{value}'.") },
                    "--out" => o with { Output = value },
                    _ => throw new ArgumentException($"unknown option '{args[i]}'."),
                };
                i++;
            }

            return o;
        }

        private static int Positive(string value, string option) =>
            int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : throw new ArgumentException($"{option} takes a positive whole number, not '{value}'.");
    }
}
