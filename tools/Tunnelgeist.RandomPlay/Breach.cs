namespace Tunnelgeist.RandomPlay;

/// <summary>A rule of the game that a run broke: which, when (game time since start-up and frame), and how.</summary>
public sealed record Breach(string Rule, double Time, int Frame, string Detail)
{
    public override string ToString() => $"{Rule} at {Time:0.00} s (frame {Frame}): {Detail}";
}
