using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Input;
using Tunnelgeist.Engine.Navigation;
using Tunnelgeist.Engine.UI;

namespace Tunnelgeist.Bot;

/// <summary>How the bot's frames are run: headless, back to back, or in the window at its own pace.</summary>
public interface IFrameStepper
{
    FrameLoop Loop { get; }

    /// <summary>Runs one frame with the input planned so far.</summary>
    void Step();
}

/// <summary>
/// The story has turned under the bot's feet (a game over, a scene it did not ask for, the ghost dimension):
/// the step it was playing is given up and the story is read again from what the game now shows.
/// </summary>
public sealed class StoryTurned(string why) : Exception(why);

/// <summary>A step of the story did not get where it meant to within its time.</summary>
public sealed class StepFailed(string why) : Exception(why);

/// <summary>
/// A player for the bot: its eyes read what the game shows (the scene, the player's place and look, the
/// progress record, what is on the screen), its hands give only what a player can give (keys held and
/// let go, the mouse moved with its right button held, taps, presses of the buttons on screen). It never
/// sets a field or calls an operation of the game.
/// </summary>
public sealed partial class BotPlayer
{
    /// <summary>Degrees the look turns for a reference pixel of mouse movement at the default look speed.</summary>
    public const float DegreesPerPixel = 0.140625f;

    /// <summary>The most the bot moves the mouse in one frame, in reference pixels: a quick but human flick.</summary>
    public const float MaxPixelsPerFrame = 120f;

    private readonly IFrameStepper _stepper;
    private readonly HashSet<Key> _held = [];
    private readonly NavPath _path = new();
    private readonly TextWriter _out;
    private string _watchedScene;
    private bool _watchedGhost;
    private bool _sceneChangeExpected;

    public BotPlayer(Runtime runtime, IFrameStepper stepper, TextWriter output)
    {
        Runtime = runtime;
        _stepper = stepper;
        _out = output;
        _watchedScene = runtime.Scenes.Active.Name;
    }

    public Runtime Runtime { get; }

    private FrameLoop Loop => _stepper.Loop;

    /// <summary>Seconds of game time since the run started (unscaled: a pause does not stop it).</summary>
    public double Time => Runtime.Time.UnscaledElapsed;

    public string Scene => Runtime.Scenes.Active.Name;

    /// <summary>The game manager's working copy of the progress record and its running state.</summary>
    public gameManager Game => gameManager.instance;

    /// <summary>Frames run so far by the bot.</summary>
    public long Frames { get; private set; }

    /// <summary>Writes a line of the bot's own log, stamped with the game time.</summary>
    public void Say(string line) => _out.WriteLine($"[{Time,8:0.0} s] {line}");

    // ---- frames and waiting ----

    /// <summary>Runs one frame; a scene change or a trip into or out of the ghost dimension that the step did not ask for turns the story.</summary>
    public void Frame()
    {
        _stepper.Step();
        Frames++;
        string scene = Scene;
        bool ghost = InGhostDimension;
        if (scene != _watchedScene || ghost != _watchedGhost)
        {
            string why = scene != _watchedScene ? $"the scene changed from {_watchedScene} to {scene}" : ghost ? "the player was dragged into the ghost dimension" : "the player came back from the ghost dimension";
            _watchedScene = scene;
            _watchedGhost = ghost;
            if (!_sceneChangeExpected)
            {
                LetGoOfEverything();
                throw new StoryTurned(why);
            }
        }
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of game time.</summary>
    public void Wait(double seconds)
    {
        double end = Time + seconds;
        while (Time < end)
        {
            Frame();
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (true) or <paramref name="seconds"/> pass (false).</summary>
    public bool Until(Func<bool> condition, double seconds)
    {
        double end = Time + seconds;
        while (!condition())
        {
            if (Time >= end)
            {
                return false;
            }

            Frame();
        }

        return true;
    }

    /// <summary>As <see cref="Until"/>, but a condition that never holds fails the step with <paramref name="what"/>.</summary>
    public void Expect(Func<bool> condition, double seconds, string what)
    {
        if (!Until(condition, seconds))
        {
            throw new StepFailed($"{what} did not happen within {seconds:0} s");
        }
    }

    /// <summary>
    /// Runs <paramref name="step"/>, during which a change of scene (or of dimension) is what the bot asked
    /// for; once it is over, the bot waits for the new scene to have woken.
    /// </summary>
    public void ChangingScene(Action step)
    {
        _sceneChangeExpected = true;
        try
        {
            step();
        }
        finally
        {
            _sceneChangeExpected = false;
            _watchedScene = Scene;
            _watchedGhost = InGhostDimension;
        }
    }

    /// <summary>Takes what the game shows now as the expected scene and dimension (after a turn of the story was handled).</summary>
    public void Settle()
    {
        _watchedScene = Scene;
        _watchedGhost = InGhostDimension;
    }

    // ---- what the eyes see ----

    /// <summary>The live game manager, or null while none is awake.</summary>
    private static gameManager? Live => gameManager.instance is { IsDestroyed: false } g ? g : null;

    public bool InGhostDimension => Live is { } g && g.inGhostDimension;

    /// <summary>The player's object, or null outside a level.</summary>
    public SceneObject? PlayerObject => Live is { } g && g.playerScript is { IsDestroyed: false } p ? p.Node : null;

    public Vector3 Position => PlayerObject?.Position ?? Vector3.Zero;

    /// <summary>The look's yaw and pitch in degrees (pitch positive looking down), as the look itself keeps them.</summary>
    public float Yaw => gameManager.instance.firstPersonScript.currentX;

    public float Pitch => gameManager.instance.firstPersonScript.currentY;

    /// <summary>Where the eyes are: the player camera's place.</summary>
    public Vector3 EyePosition => Runtime.Rendering.MainCamera?.Node.Position ?? Position;

    /// <summary>The object of that name or path in the scene, or null.</summary>
    public SceneObject? Find(string nameOrPath) => Runtime.Scenes.Find(nameOrPath);

    /// <summary>True when the named object is in the scene and shown.</summary>
    public bool Shown(string nameOrPath) => Find(nameOrPath) is { ActiveInHierarchy: true };

    /// <summary>True when the named button is on the screen and can be pressed.</summary>
    public bool ButtonShown(string name) => Find(name) is { ActiveInHierarchy: true } node && node.Get<Button>() is { IsActiveAndEnabled: true, Interactable: true };

    /// <summary>Where the named object appears on the screen, in window pixels with y up, or null when it is not on it.</summary>
    public Vector2? OnScreen(string nameOrPath)
    {
        try
        {
            return Loop.Actions.ScreenPointOf(nameOrPath);
        }
        catch (ActionException)
        {
            return null;
        }
    }

    // ---- what the hands do ----

    /// <summary>Taps a point of the 1280×720 reference frame and waits for the finger to lift.</summary>
    public void Tap(float x, float y)
    {
        Loop.Actions.Tap(x, y);
        Deliver();
    }

    /// <summary>Presses the named button on the screen; waits up to <paramref name="seconds"/> for it to show.</summary>
    public void Press(string button, double seconds = 10)
    {
        Expect(() => ButtonShown(button), seconds, $"the button {button} showing");
        Loop.Actions.Press(button);
        Deliver();
    }

    /// <summary>Taps where the named object is on the screen (it must be on it).</summary>
    public void TapObject(string nameOrPath)
    {
        Loop.Actions.TapObject(nameOrPath);
        Deliver();
    }

    /// <summary>Types into the named text box and presses Enter.</summary>
    public void Type(string box, string text)
    {
        Loop.Actions.Type(box, text);
        Deliver();
    }

    /// <summary>Presses a key for one frame.</summary>
    public void Key(Key key)
    {
        Loop.Actions.PressKey(key);
        Deliver();
    }

    /// <summary>Holds a key down until <see cref="Release"/>.</summary>
    public void Hold(Key key)
    {
        if (_held.Add(key))
        {
            Loop.Actions.KeyDown(key);
        }
    }

    public void Release(Key key)
    {
        if (_held.Remove(key))
        {
            Loop.Actions.KeyUp(key);
        }
    }

    /// <summary>Lets go of every held key (the next frame has them up).</summary>
    public void LetGoOfEverything()
    {
        foreach (var key in _held)
        {
            Loop.Actions.KeyUp(key);
        }

        _held.Clear();
    }

    /// <summary>Moves the mouse with its right button held, by reference pixels (right and down), in the next frame.</summary>
    public void MoveMouse(float dx, float dy) => Loop.Actions.MouseMove(dx, dy);

    /// <summary>Runs frames until every planned finger, key press and mouse movement has been delivered.</summary>
    private void Deliver()
    {
        do
        {
            Frame();
        }
        while (!Loop.Synthetic.IsIdle);
    }
}
