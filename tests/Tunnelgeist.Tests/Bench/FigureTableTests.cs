/*
 * Pins down how benchmark results are judged, worded and laid out, using made-up figures so that
 * no benchmark has to run. The tests build up from a single goal, through the text and verdict of
 * a figure and the parsing of the machine's details, to whole pages from FigureTable.Write. The
 * page tests look for complete table rows, so a change in number format, verdict or goal wording
 * tested earlier also shows up there.
 */
using Tunnelgeist.Bench;
using Xunit;

namespace Tunnelgeist.Tests.Bench;

/// <summary>The table of figures: goals held, values shown, the machine read, the page written.</summary>
public class FigureTableTests
{
    /// <summary>
    /// Under excludes its limit, while AtMost and AtLeast include it. NaN has to miss in both
    /// directions: comparisons such as &lt;= and &gt;= with NaN are false, but a test written as
    /// "not above the limit" would let it pass.
    /// </summary>
    [Theory]
    [InlineData(GoalKind.Under, 50, 49.9, true)]
    [InlineData(GoalKind.Under, 50, 50, false)]
    [InlineData(GoalKind.AtMost, 0, 0, true)]
    [InlineData(GoalKind.AtMost, 0, 0.01, false)]
    [InlineData(GoalKind.AtMost, 4, 4, true)]
    [InlineData(GoalKind.AtLeast, 60, 60, true)]
    [InlineData(GoalKind.AtLeast, 60, 59.9, false)]
    [InlineData(GoalKind.AtLeast, 60, double.NaN, false)]
    [InlineData(GoalKind.AtMost, 250, double.NaN, false)]
    public void A_goal_is_met_only_on_its_side_of_the_limit(GoalKind kind, double limit, double value, bool met) =>
        Assert.Equal(met, new Goal(kind, limit).MetBy(value));

    /// <summary>
    /// A limit of zero with AtMost reads as a bare "0", not "at most 0".
    /// </summary>
    [Theory]
    [InlineData(GoalKind.Under, 0.12, "under 0.12")]
    [InlineData(GoalKind.AtMost, 0, "0")]
    [InlineData(GoalKind.AtMost, 250, "at most 250")]
    [InlineData(GoalKind.AtLeast, 60, "60 or more")]
    public void A_goal_reads_as_the_project_states_it(GoalKind kind, double limit, string text) =>
        Assert.Equal(text, new Goal(kind, limit).ToString());

    /// <summary>
    /// Decimals shrink as values grow: 0.0234 keeps three, 5.25 two, 17.84 one and 123.4 none, with
    /// thousands separated by commas. Zero is plain "0", and NaN shows as a dash.
    /// </summary>
    [Theory]
    [InlineData(17.84, "17.8")]
    [InlineData(0.0234, "0.023")]
    [InlineData(5.25, "5.25")]
    [InlineData(123.4, "123")]
    [InlineData(1607.3, "1,607")]
    [InlineData(4217, "4,217")]
    [InlineData(0, "0")]
    [InlineData(double.NaN, "—")]
    public void A_value_keeps_as_many_decimals_as_its_size_calls_for(double value, string shown) =>
        Assert.Equal(shown, new Figure("b", "w", value, "µs").FormattedValue);

    /// <summary>
    /// The usual rounding would turn 4.0007 into "4.00", 59.97 into "60.0" and 249.6 into "250",
    /// hiding which side of the limit they fall on, so such values get more decimals. A value equal
    /// to its limit reads as the limit, and 3.5 is far enough away to keep the usual two.
    /// </summary>
    [Theory]
    [InlineData(4.0007, GoalKind.AtMost, 4, "4.0007")]
    [InlineData(3.9996, GoalKind.AtMost, 4, "3.9996")]
    [InlineData(4, GoalKind.AtMost, 4, "4")]
    [InlineData(3.5, GoalKind.AtMost, 4, "3.50")]
    [InlineData(59.97, GoalKind.AtLeast, 60, "59.97")]
    [InlineData(249.6, GoalKind.Under, 250, "249.6")]
    [InlineData(250.2, GoalKind.Under, 250, "250.2")]
    public void A_value_beside_its_limit_never_reads_as_the_limit(double value, GoalKind kind, double limit, string shown) =>
        Assert.Equal(shown, new Figure("b", "w", value, "×", new Goal(kind, limit)).FormattedValue);

    [Fact]
    public void A_figure_without_a_goal_has_no_verdict_and_one_not_measured_says_so()
    {
        Assert.Equal(string.Empty, new Figure("b", "w", 3, "ms").Verdict);
        Assert.Equal("met", new Figure("b", "w", 3, "ms", Goal.Under(4)).Verdict);
        Assert.Equal("not met", new Figure("b", "w", 5, "ms", Goal.Under(4)).Verdict);
        // The skipped figure has a goal, yet it must not count as "not met".
        Assert.Equal("not measured", Figure.Skipped("b", "w", "ms", "no display", Goal.AtLeast(60)).Verdict);
    }

    [Fact]
    public void The_processor_is_read_from_the_first_of_its_entries_and_counted()
    {
        const string cpuinfo = "processor\t: 0\nvendor_id\t: GenuineIntel\nmodel name\t: Example CPU @ 3.00GHz\n\nprocessor\t: 1\nmodel name\t: Example CPU @ 3.00GHz\n\n";
        // The count comes from the "processor" entries, here two, and the name from "model name".
        // Empty text gives a fallback instead of an exception.
        Assert.Equal(("Example CPU @ 3.00GHz", 2), Machine.ParseCpu(cpuinfo));
        Assert.Equal(("unknown", 0), Machine.ParseCpu(string.Empty));
    }

    /// <summary>
    /// Without a MemTotal line the result is null; MemFree is not taken in its place.
    /// </summary>
    [Theory]
    [InlineData("MemTotal:       24641536 kB\nMemFree:         1000 kB\n", 24641536L)]
    [InlineData("MemFree:         1000 kB\n", null)]
    public void The_memory_is_read_from_its_total(string meminfo, long? kibibytes) =>
        Assert.Equal(kibibytes, Machine.ParseMemoryKibibytes(meminfo));

    [Fact]
    public void The_page_counts_the_goals_and_keeps_each_row_in_its_cells()
    {
        var run = new FigureTable.Run(new DateTime(2026, 12, 25, 13, 5, 0, DateTimeKind.Utc), TimeSpan.FromSeconds(95), Quick: true, "bench -- report --quick", "1.00 2.00 3.00", "4.00 5.00 6.00");
        var machine = new Machine("Example CPU", 15, "23.5 GiB", "Linux", ".NET 10", "abc1234 A commit");
        // The three figures below give one of each verdict: 17.84 is under 50, 42 falls short of
        // 60, and the shop was skipped. That is where the counts in the Goals row come from.
        BenchFigures[] benches =
        [
            new("frame", "a frame", [new Figure("frame", "crowd", 17.84, "µs", Goal.Under(50), "best of 5 | of rounds")], TimeSpan.FromSeconds(2)),
            new("scenefps", "the window", [new Figure("scenefps", "sewer", 42, "frames a second", Goal.AtLeast(60)), Figure.Skipped("scenefps", "shop", "frames a second", "left out", Goal.AtLeast(60))], TimeSpan.FromSeconds(90)),
        ];

        var page = FigureTable.Write(run, machine, benches);

        Assert.Contains("| Date | 2026-12-25 13:05 UTC |", page, StringComparison.Ordinal);
        Assert.Contains("| Run | quick (fewer rounds and frames), 1 min 35 s |", page, StringComparison.Ordinal);
        Assert.Contains("| Processor | Example CPU, 15 logical processors |", page, StringComparison.Ordinal);
        Assert.Contains("| Load average at the end | 4.00 5.00 6.00 |", page, StringComparison.Ordinal);
        Assert.Contains("| Goals | 1 met, 1 not met, 1 not measured |", page, StringComparison.Ordinal);
        // The bar inside the note is escaped, since a bare one would end the cell and add a column
        // to the row.
        Assert.Contains("| crowd | 17.8 | µs | under 50 | met | best of 5 \\| of rounds |", page, StringComparison.Ordinal);
        // An empty note still gets its cell, which keeps the number of columns the same in each
        // row.
        Assert.Contains("| sewer | 42 | frames a second | 60 or more | not met |  |", page, StringComparison.Ordinal);
        Assert.Contains("| shop | — | frames a second | 60 or more | not measured | left out |", page, StringComparison.Ordinal);
        // The expected text holds bare \n line ends, so a page written with \r\n would fail here.
        Assert.Contains("## `scenefps`: the window\n\nTook 1 min 30 s.", page, StringComparison.Ordinal);
    }

    [Fact]
    public void A_page_of_a_run_that_stopped_names_the_last_benchmark_it_holds()
    {
        // Finished is passed only here; the run above leaves it out and gets the wording of a
        // completed run.
        var run = new FigureTable.Run(DateTime.UnixEpoch, TimeSpan.FromSeconds(30), Quick: false, "report", "1 2 3", "4 5 6", Finished: false);
        var machine = new Machine("CPU", 1, "1 GiB", "Linux", ".NET", "abc");
        var page = FigureTable.Write(run, machine, [new("render", "the window", [new Figure("render", "room", 120, "frames a second")], TimeSpan.FromSeconds(30))]);

        // The name comes from the list of benchmarks handed over, and a time below a minute is
        // written without a minutes part.
        Assert.Contains("| Run | full, 30 s when it stopped after `render`, before its other benchmarks |", page, StringComparison.Ordinal);
        Assert.Contains("| Load average when it stopped | 4 5 6 |", page, StringComparison.Ordinal);
    }
}
