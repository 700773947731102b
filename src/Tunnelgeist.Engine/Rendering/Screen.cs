namespace Tunnelgeist.Engine.Rendering;

/// <summary>Whether the display may dim and sleep while the game runs.</summary>
public enum ScreenSleep
{
    /// <summary>The system's own setting applies.</summary>
    SystemSetting,

    /// <summary>The display stays awake while the game runs.</summary>
    NeverSleep,
}

/// <summary>The window as the game sees it: its size in pixels, full screen, sleep and captures.</summary>
public sealed class Screen
{
    private readonly Queue<string> _captures = new();
    private (int Width, int Height)? _sizeRequest;

    internal Screen(int width, int height) => Resize(width, height);

    /// <summary>Width of the drawing area in pixels.</summary>
    public int Width { get; private set; }

    /// <summary>Height of the drawing area in pixels.</summary>
    public int Height { get; private set; }

    /// <summary>Whether the display may sleep.</summary>
    public ScreenSleep Sleep { get; set; } = ScreenSleep.SystemSetting;

    /// <summary>True while the window fills the screen.</summary>
    public bool FullScreen { get; set; }

    /// <summary>
    /// Whether the window waits for the display's refresh before showing a frame; the window host
    /// follows it (not when it runs frames back to back), headless it means nothing.
    /// </summary>
    public bool VSync { get; set; } = true;

    /// <summary>True when a window draws the frames; false headless.</summary>
    public bool HasDisplay { get; internal set; }

    /// <summary>Asks for the next drawn frame to be written to a PNG file at <paramref name="path"/>.</summary>
    public void Capture(string path) => _captures.Enqueue(path);

    /// <summary>Capture requests waiting for the next drawn frame.</summary>
    public int PendingCaptures => _captures.Count;

    internal bool TryTakeCapture(out string path) => _captures.TryDequeue(out path!);

    /// <summary>
    /// Asks for a window of <paramref name="width"/> by <paramref name="height"/> pixels, not full screen.
    /// The window host makes the window that size at its next frame and the screen follows; without a
    /// window the screen takes the size at once.
    /// </summary>
    public void SetWindowSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}×{height} is not a screen size.");
        }

        FullScreen = false;
        if (HasDisplay)
        {
            _sizeRequest = (width, height);
        }
        else
        {
            Resize(width, height);
        }
    }

    /// <summary>The window size asked for and not yet made, if any; the window host takes it.</summary>
    internal bool TryTakeSizeRequest(out (int Width, int Height) size)
    {
        size = _sizeRequest ?? default;
        bool asked = _sizeRequest != null;
        _sizeRequest = null;
        return asked;
    }

    /// <summary>Sets the size of the drawing area; the window host calls it when the window changes.</summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}×{height} is not a screen size.");
        }

        Width = width;
        Height = height;
    }
}
