using System.Globalization;
using System.Text;

namespace Tunnelgeist.RandomPlay;

/// <summary>A batch of random runs spread over the starts, several at a time, and its summary.</summary>
public static class Batch
{
    /// <summary>
    /// Plays <paramref name="runs"/> runs of <paramref name="seconds"/> each: run i from start i (cycling) on
    /// seed <paramref name="firstSeed"/> + i, <paramref name="parallel"/> at a time, each on a thread of its own
    /// (the game keeps its singletons per thread). <paramref name="done"/> hears each result as it comes, one at a time.
    /// </summary>
    public static IReadOnlyList<RunResult> Run(IReadOnlyList<RunStart> starts, int runs, int firstSeed, double seconds, int parallel, string output, Action<RunResult>? done = null)
    {
        var results = new RunResult?[runs];
        int next = -1;
        var gate = new object();
        var threads = new List<Thread>();
        for (int t = 0; t < Math.Min(parallel, runs); t++)
        {
            var thread = new Thread(() =>
            {
                for (int i = Interlocked.Increment(ref next); i < runs; i = Interlocked.Increment(ref next))
                {
                    var result = RandomRun.Play(starts[i % starts.Count], firstSeed + i, seconds, output);
                    results[i] = result;
                    lock (gate)
                    {
                        done?.Invoke(result);
                    }
                }
            }, maxStackSize: 16 * 1024 * 1024);
            thread.Start();
            threads.Add(thread);
        }

        foreach (var thread in threads)
        {
            thread.Join();
        }

        return [.. results.Select(r => r!)];
    }

    /// <summary>Runs per start, failures by rule with the seeds to replay, frames run and the wall time.</summary>
    public static string Summary(IReadOnlyList<RunResult> results, TimeSpan wall)
    {
        var text = new StringBuilder();
        long frames = results.Sum(r => (long)r.Frames);
        int failed = results.Count(r => r.Failed);
        text.Append(CultureInfo.InvariantCulture, $"{results.Count} runs, {failed} failed, {frames} frames ({frames / 60.0 / 60.0:0.0} minutes of game time) in {wall.TotalSeconds:0} s of wall time\n");
        text.Append("runs per start:\n");
        foreach (var group in results.GroupBy(r => r.Start.Scene))
        {
            text.Append("  ").Append(group.Key).Append(": ");
            text.AppendJoin(", ", group.GroupBy(r => r.Start.Record).Select(g => $"{g.Key} {g.Count()}"));
            text.Append('\n');
        }

        text.Append("how far the runs got (scene: runs, median areas entered, median farthest from the start, runs whose sewer phase rose, other scenes reached):\n");
        foreach (var group in results.GroupBy(r => r.Start.Scene))
        {
            var areas = group.Select(r => r.Progress.Areas).Order().ToList();
            var farthest = group.Select(r => r.Progress.Farthest).Order().ToList();
            var reached = group.SelectMany(r => r.Progress.Scenes).Where(s => s != group.Key).Distinct().Order(StringComparer.Ordinal);
            text.Append(CultureInfo.InvariantCulture, $"  {group.Key}: {group.Count()}, {areas[areas.Count / 2]} areas, {farthest[farthest.Count / 2]:0.0} units, {group.Count(r => r.Progress.PhaseRose)} rose, {string.Join(" ", reached)}\n");
        }

        var byRule = results.Where(r => r.Failed).GroupBy(r => r.Breaches[0].Rule).ToList();
        text.Append(byRule.Count == 0 ? "no rule broken\n" : "failures by rule:\n");
        foreach (var rule in byRule)
        {
            text.Append(CultureInfo.InvariantCulture, $"  {rule.Key}: {rule.Count()}\n");
            foreach (var r in rule)
            {
                text.Append(CultureInfo.InvariantCulture, $"    --start {r.Start.Name} --seed {r.Seed}: {r.Breaches[0].Detail.Split('\n')[0]}\n");
            }
        }

        return text.ToString();
    }
}
