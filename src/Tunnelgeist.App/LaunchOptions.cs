namespace Tunnelgeist.App;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public string Scene { get; init; } = "title";

    public bool FullScreen { get; init; }

    /// <summary>--windowed: a window for this run, whatever the settings say.</summary>
    public bool Windowed { get; init; }

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string? DataDir { get; init; }

    public bool Mute { get; init; }

    public int? Seed { get; init; }

    public bool Headless { get; init; }

    public int? Frames { get; init; }

    public string? Screenshot { get; init; }

    public string? Script { get; init; }

    public string? DumpState { get; init; }

    public string? AudioCapture { get; init; }

    /// <summary>--record: the input script that this run's input is written to.</summary>
    public string? Record { get; init; }
}
