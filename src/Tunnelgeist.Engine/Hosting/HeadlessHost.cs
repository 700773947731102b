namespace Tunnelgeist.Engine.Hosting;

/// <summary>
/// Runs a game without a window, a GPU or a sound card: frames back to back, as fast as they go, with
/// input only from scripts and tests.
/// </summary>
public sealed class HeadlessHost(Runtime runtime)
{
    public FrameLoop Loop { get; } = new(runtime);

    public Runtime Runtime => runtime;

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Loop.StepAlone();
        }
    }

    /// <summary>Runs until the playing script has finished and its last gestures are done, then one second more.</summary>
    public void RunScriptToEnd()
    {
        while (Loop.Script is { Finished: false } || !Loop.Synthetic.IsIdle)
        {
            Loop.StepAlone();
        }

        Run(60);
    }
}
