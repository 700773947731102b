using Tunnelgeist.Backend;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Hosting;

namespace Tunnelgeist.Bot;

/// <summary>Frames back to back, without a window.</summary>
public sealed class HeadlessStepper(FrameLoop loop) : IFrameStepper
{
    public HeadlessStepper(Runtime runtime)
        : this(new FrameLoop(runtime))
    {
    }

    public FrameLoop Loop { get; } = loop;

    public void Step() => Loop.StepAlone();
}

/// <summary>Frames in the window, at the window's pace, drawn as the player would see them.</summary>
public sealed class WindowStepper(WindowHost host) : IFrameStepper
{
    public FrameLoop Loop => host.Loop;

    public void Step()
    {
        // The window's own loop, asked for one frame more: the frame is stepped and drawn as in play.
        int before = host.FramesStepped;
        host.Run(before + 1);
        if (host.FramesStepped == before)
        {
            throw new OperationCanceledException("the window was closed");
        }
    }
}
