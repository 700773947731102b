using Tunnelgeist.Engine.Input;

namespace Tunnelgeist.Engine.Hosting;

/// <summary>
/// The part of every host that is the same: gather the frame's input (the host's own devices, then an
/// input script's actions and the planned synthetic fingers), then step the runtime.
/// </summary>
public sealed class FrameLoop
{
    private readonly InputFrame _frame = new();

    public FrameLoop(Runtime runtime, int firstFingerId = 0)
    {
        Runtime = runtime;
        Synthetic = new SyntheticInput { FirstFingerId = firstFingerId };
        Actions = new PlayerActions(runtime, Synthetic);
    }

    public Runtime Runtime { get; }

    /// <summary>Fingers and keys planned by tests and scripts.</summary>
    public SyntheticInput Synthetic { get; }

    /// <summary>Player actions that plan synthetic input.</summary>
    public PlayerActions Actions { get; }

    /// <summary>An input script being played, if any.</summary>
    public ScriptPlayer? Script { get; private set; }

    /// <summary>Writes what each frame's input was as an input script, when a run is recorded.</summary>
    public InputRecorder? Recorder { get; set; }

    /// <summary>Plays <paramref name="script"/> from now on, its times counted from start-up.</summary>
    public void Play(InputScript script) => Script = new ScriptPlayer(script, Actions, Runtime.Log) { Played = action => Recorder?.Played(action) };

    /// <summary>The input of the coming frame, cleared, for the host to add its devices to.</summary>
    public InputFrame Prepare()
    {
        _frame.Clear();
        return _frame;
    }

    /// <summary>Adds scripted and synthetic input to the prepared frame and steps the runtime once.</summary>
    public void Step()
    {
        Script?.Advance(Runtime.Time.UnscaledElapsed);
        Synthetic.Contribute(_frame);
        Runtime.Step(_frame);
        Recorder?.Record(_frame);
    }

    /// <summary>Prepares and steps one frame with no input of the host's own.</summary>
    public void StepAlone()
    {
        Prepare();
        Step();
    }
}
