using System.Numerics;
using Tunnelgeist.Engine.Input;

namespace Tunnelgeist.Engine.Hosting;

/// <summary>
/// Boots a scene headless and lets a test act as a player: step frames or seconds, tap, drag, press
/// buttons, type, and read objects, fields and log lines. Every action runs the frames it needs, so
/// that when it returns the finger has gone down and come up again.
/// </summary>
public sealed class TestDriver : IDisposable
{
    private TestDriver(Runtime runtime)
    {
        Runtime = runtime;
        Loop = new FrameLoop(runtime);
    }

    public Runtime Runtime { get; }

    public FrameLoop Loop { get; }

    /// <summary>The scene loaded last.</summary>
    public Scene Scene => Runtime.Scenes.Active;

    /// <summary>Everything the runtime has logged, oldest first.</summary>
    public IReadOnlyList<string> LogLines => Runtime.Log.Lines;

    /// <summary>
    /// Starts a runtime on <paramref name="scene"/>. Content errors and faults throw, unless
    /// <paramref name="strict"/> is false, as in play. <paramref name="dataFolder"/> is where the game keeps
    /// its files (none when null), set before the first scene wakes.
    /// </summary>
    public static TestDriver Boot(SceneRegistry scenes, string scene, int seed = 0, int width = 1280, int height = 720, bool strict = true, string? dataFolder = null)
    {
        var runtime = new Runtime(scenes, new RuntimeOptions { Seed = seed, ScreenWidth = width, ScreenHeight = height, Strict = strict, DataFolder = dataFolder });
        runtime.Boot(scene);
        return new TestDriver(runtime);
    }

    /// <summary>Runs one frame.</summary>
    public void Frame() => Loop.StepAlone();

    /// <summary>Runs <paramref name="count"/> frames.</summary>
    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Loop.StepAlone();
        }
    }

    /// <summary>Runs as many frames as make up <paramref name="seconds"/> of unscaled time (60 a second).</summary>
    public void Seconds(double seconds) => Frames((int)Math.Round(seconds / GameTime.FixedStep));

    /// <summary>
    /// Runs <paramref name="seconds"/> of frames and gives the bytes the game's thread allocated meanwhile;
    /// unless <paramref name="countPhysicsLibrary"/>, what the physics library's own steps allocated (its
    /// tables growing for contacts it never met before) is left out.
    /// </summary>
    public long AllocatedOver(double seconds, bool countPhysicsLibrary = true)
    {
        using var library = countPhysicsLibrary ? null : new PhysicsLibraryAllocation(Runtime);

        // A collection hands back the rest of the thread's allocation block, which the count would then take
        // for allocated; collecting first leaves a thread that allocates nothing no block to hand back.
        GC.Collect();
        long start = GC.GetAllocatedBytesForCurrentThread();
        Seconds(seconds);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - start;
        return allocated - (library?.Bytes ?? 0L);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails after <paramref name="maxSeconds"/>.</summary>
    public void Until(Func<bool> condition, double maxSeconds = 10)
    {
        int limit = (int)Math.Round(maxSeconds / GameTime.FixedStep);
        for (int i = 0; i < limit; i++)
        {
            if (condition())
            {
                return;
            }

            Frame();
        }

        if (!condition())
        {
            throw new TimeoutException($"The condition did not hold within {maxSeconds} s.");
        }
    }

    /// <summary>Taps a point of the 1280×720 reference frame (origin top left).</summary>
    public void Tap(float x, float y)
    {
        Loop.Actions.Tap(x, y);
        Settle();
    }

    /// <summary>Taps a point in window pixels with y up, as the touch list reports them.</summary>
    public void TapPixels(Vector2 position)
    {
        Loop.Synthetic.Tap(position);
        Settle();
    }

    /// <summary>Holds a finger still on a reference point for <paramref name="seconds"/>, then lifts it.</summary>
    public void Hold(float x, float y, float seconds)
    {
        Loop.Actions.Hold(x, y, seconds);
        Settle();
    }

    /// <summary>Taps where the named object appears through the main camera.</summary>
    public void TapObject(string name)
    {
        Loop.Actions.TapObject(name);
        Settle();
    }

    /// <summary>Drags between two reference points over <paramref name="seconds"/>.</summary>
    public void Drag(float x1, float y1, float x2, float y2, float seconds = 0.25f)
    {
        Loop.Actions.Drag(x1, y1, x2, y2, seconds);
        Settle();
    }

    /// <summary>Presses the named button with a tap on its middle.</summary>
    public void Press(string buttonName)
    {
        Loop.Actions.Press(buttonName);
        Settle();
    }

    /// <summary>Taps the named text box, types <paramref name="text"/> and presses Enter.</summary>
    public void Type(string textBoxName, string text)
    {
        Loop.Actions.Type(textBoxName, text);
        Settle();
    }

    /// <summary>Presses a key for one frame.</summary>
    public void PressKey(Key key)
    {
        Loop.Actions.PressKey(key);
        Settle();
    }

    /// <summary>Holds a key down from the next frame on, and runs that frame.</summary>
    public void KeyDown(Key key)
    {
        Loop.Actions.KeyDown(key);
        Frame();
    }

    /// <summary>Lets a held key go, and runs the frame in which it is up.</summary>
    public void KeyUp(Key key)
    {
        Loop.Actions.KeyUp(key);
        Frame();
    }

    /// <summary>Moves the mouse with its right button held by reference pixels (right and down) in one frame.</summary>
    public void MouseMove(float dx, float dy)
    {
        Loop.Actions.MouseMove(dx, dy);
        Settle();
    }

    /// <summary>Changes the size of the (virtual) window.</summary>
    public void Resize(int width, int height) => Runtime.Screen.Resize(width, height);

    /// <summary>The named object (or path) of the active or lasting scene; fails when there is none.</summary>
    public SceneObject Object(string nameOrPath) =>
        Runtime.Scenes.Find(nameOrPath) ?? throw new InvalidOperationException($"There is no object named '{nameOrPath}'.");

    /// <summary>The component of type <typeparamref name="T"/> on the named object.</summary>
    public T Find<T>(string nameOrPath)
        where T : class =>
        Object(nameOrPath).Get<T>() ?? throw new InvalidOperationException($"'{nameOrPath}' has no {typeof(T).Name}.");

    /// <summary>True when the named object exists.</summary>
    public bool Exists(string nameOrPath) => Runtime.Scenes.Find(nameOrPath) != null;

    /// <summary>The run's state as the command line's --dump-state writes it.</summary>
    public string DumpState() => StateDump.ToJson(Runtime);

    public void Dispose() => Runtime.Dispose();

    /// <summary>Runs frames until every planned finger and key has been delivered and released.</summary>
    private void Settle()
    {
        do
        {
            Frame();
        }
        while (!Loop.Synthetic.IsIdle);
    }
}
