using System.Globalization;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Input;

namespace Tunnelgeist;

/// <summary>
/// The developer's screenshot tool, one instance for the whole run (it survives scene loads; a second
/// one removes itself). While <see cref="takeScreenshots"/> is on, the right mouse button pauses the game
/// and captures the screen at each of <see cref="resolutions"/> in turn: the window takes the size,
/// two seconds later the screen is written to the folder the settings give (by default "screenshots" in
/// the data folder) as "quendle" + resolution + "_" + the local date and time + ".png", and two seconds
/// after that the next size comes; after the last, the game goes on. A resolution that is not
/// width "x" height in whole numbers is refused and logged, and its capture left out.
/// </summary>
public class screenShot : Behaviour
{
    /// <summary>The seconds of real time each size is given before it is captured, and after.</summary>
    public const float settleSeconds = 2f;

    /// <summary>How a file's name starts.</summary>
    public const string filePrefix = "quendle";

    /// <summary>The local date and time in a file's name.</summary>
    public const string timeFormat = "yyyy-MM-dd_HH-mm-ss";

    [ThreadStatic]
    private static screenShot? live;

    /// <summary>Whether the right mouse button takes screenshots.</summary>
    public bool takeScreenshots;

    /// <summary>The folder written to, taken from the settings when a run of captures starts.</summary>
    public string screenshotLocation = "";

    /// <summary>The sizes captured, each width "x" height ("1280x720").</summary>
    public string[] resolutions = [];

    private int width;
    private int height;
    private int screenN;
    private bool scalingScreen;
    private bool takingScreens;
    private float waitF;
    private bool rightWasDown;

    /// <summary>The local time a file is named by; the clock, unless a test gives another.</summary>
    public Func<DateTime> localNow = () => DateTime.Now;

    /// <summary>The one screenshot tool of the run, or null.</summary>
    public static screenShot? instance => live;

    /// <summary>Whether a run of captures is going on.</summary>
    public bool isTaking => takingScreens;

    /// <summary>The width last set by <see cref="setXY"/>.</summary>
    public int screenWidth => width;

    /// <summary>The height last set by <see cref="setXY"/>.</summary>
    public int screenHeight => height;

    /// <summary>
    /// Splits <paramref name="resolution"/> at "x" into width and height (whole decimal numbers above 0),
    /// keeps them and makes the window that size, not full screen. Anything else is refused and logged;
    /// returns whether it was taken.
    /// </summary>
    public bool setXY(string resolution)
    {
        if (!tryParse(resolution, out int w, out int h))
        {
            Runtime.Log.Warn($"screenshots: the resolution \"{resolution}\" is not width x height in whole numbers; it is left out");
            return false;
        }

        width = w;
        height = h;
        Runtime.Screen.SetWindowSize(w, h);
        return true;
    }

    /// <summary>Reads "1280x720" as 1280 by 720; false for anything that is not two whole numbers above 0 either side of one "x".</summary>
    public static bool tryParse(string? resolution, out int w, out int h)
    {
        w = h = 0;
        if (string.IsNullOrEmpty(resolution))
        {
            return false;
        }

        int at = resolution.IndexOf('x', StringComparison.Ordinal);
        if (at < 0 || resolution.IndexOf('x', at + 1) >= 0)
        {
            return false;
        }

        return int.TryParse(resolution.AsSpan(0, at), NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(resolution.AsSpan(at + 1), NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w > 0 && h > 0;
    }

    /// <summary>The file a capture of <paramref name="w"/> by <paramref name="h"/> taken at <paramref name="localTime"/> is written to in <paramref name="folder"/>.</summary>
    public static string filePath(string folder, int w, int h, DateTime localTime) =>
        Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"{filePrefix}{w}x{h}_{localTime.ToString(timeFormat, CultureInfo.InvariantCulture)}.png"));

    protected override void Awake()
    {
        if (live != null && live != this && !live.IsDestroyed && live.Node.IsAlive && live.Runtime == Runtime)
        {
            Node.Destroy();
            return;
        }

        live = this;
        Scenes.KeepAcrossLoads(Node);
    }

    protected override void OnDestroy()
    {
        if (live == this)
        {
            live = null;
        }
    }

    protected override void Update()
    {
        if (!takeScreenshots)
        {
            return;
        }

        bool right = Input.IsMouseButtonDown(MouseButtons.Right);
        bool pressed = right && !rightWasDown;
        rightWasDown = right;
        if (!takingScreens)
        {
            if (pressed)
            {
                begin();
            }

            return;
        }

        float now = (float)Time.RealtimeSinceStartup;
        if (now <= waitF)
        {
            return;
        }

        if (scalingScreen)
        {
            scalingScreen = false;
            waitF = now + settleSeconds;
            if (!setXY(resolutions[screenN]))
            {
                next(now);
            }

            return;
        }

        capture();
        next(now);
    }

    private void begin()
    {
        if (resolutions.Length == 0)
        {
            return;
        }

        soundManager.sound.playSFX(Sfx.Lever, false, 1f, MixerGroup.Effects, 1f);
        var gm = gameManager.instance;
        screenshotLocation = gm.settings.screenshotFolderIn(Runtime.DataFolder) ?? "";
        screenN = 0;
        scalingScreen = true;
        takingScreens = true;
        Time.TimeScale = 0f;
    }

    private void capture()
    {
        if (screenshotLocation.Length == 0)
        {
            Runtime.Log.Warn("screenshots: there is no folder to write them to");
            return;
        }

        try
        {
            Directory.CreateDirectory(screenshotLocation);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Runtime.Log.Warn($"screenshots: the folder {screenshotLocation} cannot be made ({e.Message})");
            return;
        }

        Runtime.Screen.Capture(filePath(screenshotLocation, width, height, localNow()));
    }

    // On to the next size, or, after the last, the end of the run and the game going on.
    private void next(float now)
    {
        if (screenN >= resolutions.Length - 1)
        {
            takingScreens = false;
            Time.TimeScale = 1f;
            return;
        }

        scalingScreen = true;
        screenN++;
        waitF = now + settleSeconds;
    }
}
