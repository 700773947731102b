using System.Runtime.InteropServices;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Backend;

/// <summary>
/// Keeps the display awake while the game asks it never to sleep, and hands sleep back to the system
/// otherwise: on Windows through the thread's execution state, on X11 by resetting the screen saver's
/// clock now and then. Elsewhere it does nothing.
/// </summary>
internal sealed partial class ScreenSleepGuard : IDisposable
{
    private const uint EsContinuous = 0x80000000;
    private const uint EsDisplayRequired = 0x00000002;
    private const double X11ResetSeconds = 20;

    private nint _display;
    private bool _x11Tried;
    private ScreenSleep _applied = ScreenSleep.SystemSetting;
    private double _lastReset = double.NegativeInfinity;

    /// <summary>Applies the game's wish; called once a frame with the wall clock.</summary>
    public void Apply(ScreenSleep wanted, double now)
    {
        if (OperatingSystem.IsWindows())
        {
            if (wanted != _applied)
            {
                SetThreadExecutionState(wanted == ScreenSleep.NeverSleep ? EsContinuous | EsDisplayRequired : EsContinuous);
            }
        }
        else if (OperatingSystem.IsLinux() && wanted == ScreenSleep.NeverSleep && now - _lastReset >= X11ResetSeconds)
        {
            _lastReset = now;
            var display = Display();
            if (display != 0)
            {
                XResetScreenSaver(display);
                XFlush(display);
            }
        }

        _applied = wanted;
    }

    public void Dispose()
    {
        if (OperatingSystem.IsWindows() && _applied == ScreenSleep.NeverSleep)
        {
            SetThreadExecutionState(EsContinuous);
        }

        if (_display != 0)
        {
            XCloseDisplay(_display);
            _display = 0;
        }
    }

    private nint Display()
    {
        if (!_x11Tried)
        {
            _x11Tried = true;
            try
            {
                if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 })
                {
                    _display = XOpenDisplay(0);
                }
            }
            catch (DllNotFoundException)
            {
                _display = 0;
            }
        }

        return _display;
    }

    [LibraryImport("kernel32.dll")]
    private static partial uint SetThreadExecutionState(uint flags);

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XResetScreenSaver(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
