namespace Tunnelgeist.Engine.Rendering.Particles;

/// <summary>
/// Numbers from <see cref="Min"/> to <see cref="Max"/>, both ends included, from which each particle
/// picks its own value evenly. A single number converts to a range that always gives that number.
/// </summary>
public readonly record struct FloatRange(float Min, float Max)
{
    /// <summary>A range that always gives <paramref name="value"/>.</summary>
    public FloatRange(float value)
        : this(value, value)
    {
    }

    public static implicit operator FloatRange(float value) => new(value, value);

    /// <summary>True when <paramref name="value"/> lies between the two ends, whichever way round they were given.</summary>
    public bool Contains(float value) => value >= MathF.Min(Min, Max) && value <= MathF.Max(Min, Max);

    /// <summary>One value drawn evenly from the range; the ends may be given either way round.</summary>
    internal float Pick(GameRandom random) => random.Range(MathF.Min(Min, Max), MathF.Max(Min, Max));
}
