using System.Globalization;
using System.Text;

namespace Tunnelgeist.Bench;

/// <summary>One benchmark's figures as a report gathered them, and how long the benchmark ran.</summary>
public sealed record BenchFigures(string Bench, string Description, IReadOnlyList<Figure> Figures, TimeSpan Took);

/// <summary>Writes a report's figures as one Markdown page: the run and the machine at the top, then a table a benchmark.</summary>
public static class FigureTable
{
    /// <summary>The run as the page's head tells it; a run not <paramref name="Finished"/> is told as one that stopped after its last benchmark on the page.</summary>
    public sealed record Run(DateTime StartedUtc, TimeSpan Took, bool Quick, string Command, string LoadAtStart, string LoadAtEnd, bool Finished = true);

    public static string Write(Run run, Machine machine, IReadOnlyList<BenchFigures> benches)
    {
        var page = new StringBuilder();
        int met = 0, missed = 0, unmeasured = 0;
        foreach (var bench in benches)
        {
            foreach (var figure in bench.Figures)
            {
                switch (figure.Verdict)
                {
                    case "met":
                        met++;
                        break;
                    case "not met":
                        missed++;
                        break;
                    case "not measured":
                        unmeasured++;
                        break;
                }
            }
        }

        page.Append("# Figures\n\n");
        page.Append(CultureInfo.InvariantCulture, $"Every figure the benchmarks track, from one {(run.Quick ? "quick" : "full")} run of `{run.Command}`, which writes this page. ");
        page.Append("Timings on a machine shared with other programs swing by a third between runs: read the load averages below with them.\n\n");
        page.Append("| | |\n|---|---|\n");
        Row(page, "Date", run.StartedUtc.ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture));
        string stopped = run.Finished || benches.Count == 0 ? string.Empty : $" when it stopped after `{benches[^1].Bench}`, before its other benchmarks";
        Row(page, "Run", $"{(run.Quick ? "quick (fewer rounds and frames)" : "full")}, {Duration(run.Took)}{stopped}");
        Row(page, "Commit", machine.Commit);
        Row(page, "Processor", $"{machine.Cpu}, {machine.Processors} logical processors");
        Row(page, "Memory", machine.Memory);
        Row(page, "System", machine.System);
        Row(page, ".NET", machine.Runtime);
        Row(page, "Load average at the start", run.LoadAtStart + " (1, 5 and 15 minutes)");
        Row(page, run.Finished ? "Load average at the end" : "Load average when it stopped", run.LoadAtEnd);
        Row(page, "Goals", $"{met} met, {missed} not met{(unmeasured > 0 ? $", {unmeasured} not measured" : string.Empty)}");
        page.Append('\n');

        foreach (var bench in benches)
        {
            page.Append(CultureInfo.InvariantCulture, $"## `{bench.Bench}`: {bench.Description}\n\n");
            page.Append(CultureInfo.InvariantCulture, $"Took {Duration(bench.Took)}.\n\n");
            page.Append("| What | Figure | Unit | Goal | Met | Notes |\n|---|--:|---|---|---|---|\n");
            foreach (var f in bench.Figures)
            {
                page.Append(CultureInfo.InvariantCulture, $"| {Cell(f.What)} | {f.FormattedValue} | {Cell(f.Unit)} | {(f.Goal is { } goal ? goal.ToString() : string.Empty)} | {f.Verdict} | {Cell(f.Note ?? string.Empty)} |\n");
            }

            page.Append('\n');
        }

        return page.ToString();
    }

    /// <summary>A length of time as a person reads it: "42 s", "3 min 05 s".</summary>
    public static string Duration(TimeSpan t) =>
        t.TotalSeconds < 60 ? $"{t.TotalSeconds.ToString("0.#", CultureInfo.InvariantCulture)} s" : $"{(int)t.TotalMinutes} min {t.Seconds:00} s";

    private static void Row(StringBuilder page, string name, string value) => page.Append(CultureInfo.InvariantCulture, $"| {name} | {Cell(value)} |\n");

    /// <summary>Text fit for a table cell: a bar would end the cell and a line break the row.</summary>
    private static string Cell(string text) => text.Replace("|", "\\|", StringComparison.Ordinal).Replace('\n', ' ');
}
