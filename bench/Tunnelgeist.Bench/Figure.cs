using System.Globalization;

namespace Tunnelgeist.Bench;

/// <summary>How a figure is held against its goal.</summary>
public enum GoalKind
{
    /// <summary>The figure must be below the limit.</summary>
    Under,

    /// <summary>The figure may reach the limit but not pass it.</summary>
    AtMost,

    /// <summary>The figure must reach the limit.</summary>
    AtLeast,
}

/// <summary>A figure's goal: a limit and which side of it the figure must be on.</summary>
public readonly record struct Goal(GoalKind Kind, double Limit)
{
    /// <summary>Nothing at all: the goal of every count of bytes a steady frame allocates.</summary>
    public static readonly Goal None = AtMost(0);

    public static Goal Under(double limit) => new(GoalKind.Under, limit);

    public static Goal AtMost(double limit) => new(GoalKind.AtMost, limit);

    public static Goal AtLeast(double limit) => new(GoalKind.AtLeast, limit);

    /// <summary>True when <paramref name="value"/> is on the goal's side of its limit; a figure that could not be measured meets nothing.</summary>
    public bool MetBy(double value) => !double.IsNaN(value) && Kind switch
    {
        GoalKind.Under => value < Limit,
        GoalKind.AtMost => value <= Limit,
        _ => value >= Limit,
    };

    public override string ToString()
    {
        string limit = Limit.ToString("0.###", CultureInfo.InvariantCulture);
        return Kind switch
        {
            GoalKind.Under => "under " + limit,
            GoalKind.AtMost when Limit == 0 => "0",
            GoalKind.AtMost => "at most " + limit,
            _ => limit + " or more",
        };
    }
}

/// <summary>
/// One measured figure: the benchmark that measured it, what it is, its value in its unit, the goal the
/// project holds it to (if any), and a note on what the run saw. A figure that could not be measured has
/// no value (<see cref="double.NaN"/>) and says why in its note.
/// </summary>
public sealed record Figure(string Bench, string What, double Value, string Unit, Goal? Goal = null, string? Note = null)
{
    /// <summary>A figure left out of this run, and why.</summary>
    public static Figure Skipped(string bench, string what, string unit, string why, Goal? goal = null) => new(bench, what, double.NaN, unit, goal, why);

    /// <summary>A steady frame's two figures: its cost, held to <paramref name="goal"/>, and the bytes it allocates, held to none.</summary>
    public static Figure[] SteadyFrame(string bench, string what, double microseconds, double bytes, Goal? goal, string? note = null) =>
        [new(bench, what, microseconds, "µs", goal, note), new(bench, what + ": allocated", bytes, "bytes a frame", Tunnelgeist.Bench.Goal.None)];

    public bool Measured => !double.IsNaN(Value);

    /// <summary>The value with as many decimals as its size calls for: three figures below 10, whole numbers from 100.</summary>
    public string FormattedValue
    {
        get
        {
            if (!Measured)
            {
                return "—";
            }

            double size = Math.Abs(Value);
            string format = Value == Math.Round(Value) ? "#,0" : size >= 100 ? "#,0" : size >= 10 ? "0.0" : size >= 1 ? "0.00" : "0.000";
            string shown = Value.ToString(format, CultureInfo.InvariantCulture);

            // A value beside its goal's limit, nearer than the decimals show, would read as the limit itself.
            bool readsAsLimit = Goal is { } goal && Value != goal.Limit && double.Parse(shown, NumberStyles.Number, CultureInfo.InvariantCulture) == goal.Limit;
            return readsAsLimit ? Value.ToString("#,0.0#####", CultureInfo.InvariantCulture) : shown;
        }
    }

    /// <summary>"met", "not met", or empty where the figure has no goal; "not measured" where it has one but no value.</summary>
    public string Verdict => Goal is not { } goal ? string.Empty : !Measured ? "not measured" : goal.MetBy(Value) ? "met" : "not met";
}
