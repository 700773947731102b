namespace Tunnelgeist.Bench;

/// <summary>The benchmarks are being written; this entry point only lets the solution build meanwhile.</summary>
public static class Program
{
    public static int Main() => 0;
}
