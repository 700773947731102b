using System.Collections.Concurrent;
using Raylib_cs;
using Xunit;

namespace Tunnelgeist.Tests.Window;

/// <summary>
/// Tests that need a real window run only where there is a display (CI runs them under Xvfb and sets
/// TUNNELGEIST_REQUIRE_DISPLAY=1 so that a missing display fails instead of skipping).
/// </summary>
public static class Display
{
    public static bool Available => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
        || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS();

    private static bool Required => Environment.GetEnvironmentVariable("TUNNELGEIST_REQUIRE_DISPLAY") == "1";

    /// <summary>Skips the calling test when there is no display, unless a display is required.</summary>
    public static void Require()
    {
        if (!Available && Required)
        {
            throw new InvalidOperationException("A display is required (TUNNELGEIST_REQUIRE_DISPLAY=1) but none is set.");
        }

        Skip.IfNot(Available, "needs a display (run under xvfb-run)");
    }
}

/// <summary>
/// The test process's one window, owned by one thread, since OpenGL belongs to the thread that made
/// it. Tests hand it work and wait for the answer.
/// </summary>
public static class WindowThread
{
    public const int Width = 1280;
    public const int Height = 720;

    private static readonly BlockingCollection<Action> Work = [];
    private static readonly Lazy<Thread> Owner = new(Start);

    /// <summary>Runs <paramref name="job"/> on the window's thread and returns its result.</summary>
    public static T Run<T>(Func<T> job)
    {
        _ = Owner.Value;
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Work.Add(() =>
        {
            try
            {
                done.SetResult(job());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    private static Thread Start()
    {
        var ready = new ManualResetEventSlim();
        var thread = new Thread(() =>
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(0);
            Raylib.InitWindow(Width, Height, "Tunnelgeist tests");
            Raylib.SetTargetFPS(0);
            ready.Set();
            foreach (var job in Work.GetConsumingEnumerable())
            {
                job();
            }
        })
        {
            IsBackground = true,
            Name = "window",
        };
        thread.Start();
        ready.Wait();
        return thread;
    }
}
