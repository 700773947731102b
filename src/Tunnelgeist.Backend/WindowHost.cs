using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Input;

namespace Tunnelgeist.Backend;

/// <summary>How the window opens.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool FullScreen { get; init; }

    public string Title { get; init; } = "Tunnelgeist";

    /// <summary>
    /// Step frames back to back instead of 60 a second of wall time, drawing each frame the render
    /// interval picks; for scripted runs, screenshots and benchmarks.
    /// </summary>
    public bool FreeRunning { get; init; }

    /// <summary>Keep the window hidden (tests that only read pixels back).</summary>
    public bool Hidden { get; init; }

    /// <summary>
    /// Called with raylib's message when the window cannot be opened (no display, no OpenGL 3.3). The
    /// process cannot go on past it (raylib would crash), so the handler ends it; without one, or when
    /// it returns, the error is logged and the process exits with code 1.
    /// </summary>
    public Action<string>? OpenFailed { get; init; }
}

/// <summary>
/// Runs a game in a native window: a fixed 60 simulation steps a second, caught up through an
/// accumulator, drawing after the steps whose render interval asks for it. The mouse's left button is
/// finger 0 and real touch points are used where the system reports them; the mouse's buttons and
/// movement go to the game too; F11 and Alt+Enter switch full screen; the window can be resized.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private const int MaxStepsPerUpdate = 5;

    private readonly Runtime _runtime;
    private readonly WindowOptions _options;
    private readonly ScreenSleepGuard _sleep = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly RaylibAudioOutput? _audio;
    private bool _fingersDown;
    private bool _disposed;
    private volatile bool _closeRequested;

    public WindowHost(Runtime runtime, WindowOptions? options = null)
    {
        _runtime = runtime;
        _options = options ?? new WindowOptions();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (!_options.FreeRunning)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        if (_options.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        Raylib.SetConfigFlags(flags);
        WindowOpening.Open(_options.Width, _options.Height, _options.Title, line => runtime.Log.Warn("raylib: " + line), reason =>
        {
            if (_options.OpenFailed == null)
            {
                runtime.Log.Error($"the window cannot be opened ({reason})");
                return;
            }

            _options.OpenFailed(reason);
        });
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (is there a display?).");
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetTargetFPS(0);
        if (_options.FullScreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        runtime.Screen.HasDisplay = true;
        runtime.Links.Launches = true;
        runtime.Screen.FullScreen = _options.FullScreen;
        runtime.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        runtime.Time.RealClock = () => _clock.Elapsed.TotalSeconds;
        Loop = new FrameLoop(runtime, firstFingerId: 1);
        Renderer = new RaylibRenderer(runtime);
        _audio = RaylibAudioOutput.Open(runtime);
    }

    public FrameLoop Loop { get; }

    public RaylibRenderer Renderer { get; }

    /// <summary>The start of the log line that tells how long after the process started the first frame was drawn.</summary>
    public const string FirstFrameLine = "first frame drawn";

    /// <summary>Asks the loop to end after the frame it is in, as closing the window does; safe from any thread.</summary>
    public void RequestClose() => _closeRequested = true;

    /// <summary>Frames stepped since the window opened.</summary>
    public int FramesStepped { get; private set; }

    /// <summary>Frames drawn since the window opened.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>
    /// Runs until the window is closed, or for <paramref name="frames"/> frames when given. With
    /// <paramref name="screenshot"/>, the last frame is drawn and written to that PNG file.
    /// </summary>
    public void Run(int? frames = null, string? screenshot = null)
    {
        double nextStep = _clock.Elapsed.TotalSeconds;
        while (!Raylib.WindowShouldClose() && !_closeRequested && !_runtime.QuitRequested)
        {
            int steps = 1;
            if (!_options.FreeRunning)
            {
                double now = _clock.Elapsed.TotalSeconds;
                if (now < nextStep)
                {
                    _audio?.Pump();
                    if (nextStep - now > 0.002)
                    {
                        Thread.Sleep(1);
                    }

                    continue;
                }

                steps = Math.Min(MaxStepsPerUpdate, 1 + (int)((now - nextStep) / GameTime.FixedStep));
                nextStep += steps * GameTime.FixedStep;
                if (now - nextStep > 0.25)
                {
                    // Far behind (a stall, a debugger): let the lost time go rather than race to catch up.
                    nextStep = now;
                }
            }

            bool draw = false;
            bool last = false;
            for (int i = 0; i < steps && !last; i++)
            {
                StepOnce(gatherText: i == 0);
                draw |= _runtime.DrawThisFrame;
                last = frames is { } n && FramesStepped >= n;
            }

            FollowWindow();
            if (last && screenshot != null)
            {
                _runtime.Screen.Capture(screenshot);
                draw = true;
            }

            if (draw)
            {
                Renderer.RenderFrame();
                FramesDrawn++;
                if (FramesDrawn == 1)
                {
                    using var self = Process.GetCurrentProcess();
                    double ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
                    _runtime.Log.Info($"{FirstFrameLine} {ms.ToString("0", System.Globalization.CultureInfo.InvariantCulture)} ms after the process started ({_runtime.Scenes.Active.Name})");
                }
            }
            else
            {
                Raylib.PollInputEvents();
            }

            if (last)
            {
                break;
            }
        }
    }

    /// <summary>Steps one frame with the window's input, without drawing.</summary>
    public void StepOnce(bool gatherText = true)
    {
        var frame = Loop.Prepare();
        GatherInput(frame, gatherText);
        Loop.Step();
        FramesStepped++;
    }

    private void GatherInput(InputFrame frame, bool gatherText)
    {
        int height = _runtime.Screen.Height;
        if (!Raylib.IsWindowFocused())
        {
            frame.Focused = false;
            if (_fingersDown)
            {
                frame.Cancel = true;
                _fingersDown = false;
            }

            return;
        }

        var mouse = Raylib.GetMousePosition();
        var mouseUp = new Vector2(mouse.X, height - mouse.Y);
        frame.Hover = mouseUp;
        if (gatherText)
        {
            // One movement a poll of the system, given to the first of the steps it serves.
            var delta = Raylib.GetMouseDelta();
            frame.MouseDelta = new Vector2(delta.X, -delta.Y);
        }

        frame.MouseButtons = (Raylib.IsMouseButtonDown(MouseButton.Left) ? MouseButtons.Left : MouseButtons.None)
            | (Raylib.IsMouseButtonDown(MouseButton.Right) ? MouseButtons.Right : MouseButtons.None)
            | (Raylib.IsMouseButtonDown(MouseButton.Middle) ? MouseButtons.Middle : MouseButtons.None);
        if ((frame.MouseButtons & MouseButtons.Left) == 0)
        {
            int count = Raylib.GetTouchPointCount();
            for (int i = 0; i < count; i++)
            {
                var p = Raylib.GetTouchPosition(i);
                frame.Pointers.Add(new PointerSample(100 + Raylib.GetTouchPointId(i), new Vector2(p.X, height - p.Y)));
            }
        }

        // The left button becomes a finger in the runtime's input, unless it captures the pointer.
        _fingersDown = frame.Pointers.Count > 0 || (frame.MouseButtons & MouseButtons.Left) != 0;

        foreach (var (key, raylibKey) in KeyMap.All)
        {
            if (Raylib.IsKeyDown(raylibKey))
            {
                frame.KeysDown.Add(key);
            }
        }

        if (gatherText)
        {
            for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            {
                frame.Text.Append(char.ConvertFromUtf32(c));
            }
        }
    }

    /// <summary>Keeps the runtime's screen in step with the window: size, full screen and sleep.</summary>
    private void FollowWindow()
    {
        var input = _runtime.Input;
        bool alt = input.IsKeyDown(Key.LeftAlt) || input.IsKeyDown(Key.RightAlt);
        if (input.WasKeyPressed(Key.F11) || (alt && input.WasKeyPressed(Key.Enter)))
        {
            _runtime.Screen.FullScreen = !_runtime.Screen.FullScreen;
        }

        if (input.WasKeyPressed(Key.F3))
        {
            Renderer.DebugView = !Renderer.DebugView;
        }

        if (_runtime.Screen.FullScreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            Raylib.ToggleBorderlessWindowed();
        }

        if (_runtime.Screen.TryTakeSizeRequest(out var asked) && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            Raylib.SetWindowSize(asked.Width, asked.Height);
        }

        bool vsync = _runtime.Screen.VSync && !_options.FreeRunning;
        if (vsync != Raylib.IsWindowState(ConfigFlags.VSyncHint))
        {
            if (vsync)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }

        if (input.PointerCaptured != Raylib.IsCursorHidden())
        {
            if (input.PointerCaptured)
            {
                Raylib.DisableCursor();
            }
            else
            {
                Raylib.EnableCursor();
            }
        }

        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w > 0 && h > 0 && (w != _runtime.Screen.Width || h != _runtime.Screen.Height))
        {
            _runtime.Screen.Resize(w, h);
        }

        _sleep.Apply(_runtime.Screen.Sleep, _clock.Elapsed.TotalSeconds);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _audio?.Dispose();
        Renderer.Dispose();
        _sleep.Dispose();
        Raylib.CloseWindow();
    }
}
