using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Audio;
using Tunnelgeist.Engine.Diagnostics;
using Tunnelgeist.Engine.Input;
using Tunnelgeist.Engine.Navigation;
using Tunnelgeist.Engine.Physics;
using Tunnelgeist.Engine.Platform;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Engine.Rendering.Particles;
using Tunnelgeist.Engine.UI;

namespace Tunnelgeist.Engine;

/// <summary>How a runtime starts.</summary>
public sealed record RuntimeOptions
{
    /// <summary>Seed of the random numbers.</summary>
    public int Seed { get; init; }

    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;

    /// <summary>Faults and content errors throw (tests) instead of being logged once (play).</summary>
    public bool Strict { get; init; }

    /// <summary>Silence the sound output (the mixer still runs).</summary>
    public bool Mute { get; init; }

    /// <summary>The folder for the save, its backup and the log, in place before the first scene wakes; null for none.</summary>
    public string? DataFolder { get; init; }
}

/// <summary>
/// One running game: its scenes, clock, random numbers, input, interface and render lists, stepped one
/// frame at a time by a host. Everything happens on the thread that calls <see cref="Step"/>.
/// </summary>
public sealed class Runtime : IDisposable
{
    private long _nextId;
    private bool _disposed;

    public Runtime(SceneRegistry scenes, RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Options = options;
        Log = new Log { Strict = options.Strict };
        Time = new GameTime();
        Random = new GameRandom(options.Seed);
        Screen = new Screen(options.ScreenWidth, options.ScreenHeight);
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler(this);
        Scenes = new SceneManager(this, scenes);
        Input = new InputState(this);
        Rendering = new RenderWorld(this);
        UI = new UISystem(this);
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationWorld(this);
        Animation = new AnimationSystem(this);
        Particles = new ParticleWorld(this);
        Audio = new AudioSystem(this);
        Links = new LinkOpener(Log);
        DataFolder = options.DataFolder;
    }

    public RuntimeOptions Options { get; }

    public Log Log { get; }

    public GameTime Time { get; }

    public GameRandom Random { get; }

    public Screen Screen { get; }

    public SceneManager Scenes { get; }

    public Scheduler Scheduler { get; }

    public Lifecycle Lifecycle { get; }

    public InputState Input { get; }

    public RenderWorld Rendering { get; }

    public UISystem UI { get; }

    public PhysicsWorld Physics { get; }

    public NavigationWorld Navigation { get; }

    public AnimationSystem Animation { get; }

    public ParticleWorld Particles { get; }

    /// <summary>The mixer: sources, groups and effects, mixed once a frame after LateUpdate.</summary>
    public AudioSystem Audio { get; }

    /// <summary>Opens web links in the system's browser (only in a window; headless it records them).</summary>
    public LinkOpener Links { get; }

    /// <summary>The folder for the save, its backup and the log; null when there is none to write to.</summary>
    public string? DataFolder { get; set; }

    /// <summary>True when the frame just stepped should be drawn: the render interval picks it and no scene was swapped in at its end.</summary>
    public bool DrawThisFrame { get; private set; }

    /// <summary>Set once the game has asked to end; the host stops after the frame in which it was asked.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the run after this frame, as closing the window does; headless runs go on, so it is harmless in tests.</summary>
    public void Quit() => QuitRequested = true;

    internal long NextId() => ++_nextId;

    /// <summary>Loads the first scene at once, before the first frame.</summary>
    public void Boot(string sceneName) => Scenes.LoadNow(sceneName);

    /// <summary>
    /// Runs one frame: input, Update, delayed calls, physics with its trigger and contact callbacks,
    /// navigation agents, animators and particles, LateUpdate, the mix, visibility, then the end of the frame
    /// (objects destroyed, a scene load carried out). The host draws afterwards when
    /// <see cref="DrawThisFrame"/> says so.
    /// </summary>
    public void Step(InputFrame input)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Time.BeginFrame();

        Input.Apply(input);
        UI.ProcessInput(Input);

        Lifecycle.RunUpdate();
        Scheduler.RunDue();
        float dt = Time.DeltaTime;
        Physics.Step(dt);
        Navigation.Step(dt);
        Animation.Step(dt);
        Particles.Step(dt);
        Lifecycle.RunLateUpdate();
        Audio.Step();

        Rendering.UpdateVisibility();

        Lifecycle.FlushDestroyed();
        int loads = Scenes.LoadCount;
        Scenes.ApplyPending();
        DrawThisFrame = Time.ShouldDraw && loads == Scenes.LoadCount;
    }

    /// <summary>
    /// A scene does not fit its code (a missing operation, object or scene). Throws in strict mode;
    /// otherwise writes the message to the log once and carries on.
    /// </summary>
    public void ContentError(string message)
    {
        if (Log.Strict)
        {
            throw new ContentException(message);
        }

        Log.ErrorOnce(message);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Scenes.UnloadAll();
        Physics.Dispose();
    }
}
