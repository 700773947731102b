using Tunnelgeist.Engine.Diagnostics;
using Tunnelgeist.Engine.Input;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Engine;

/// <summary>
/// Something attached to a <see cref="SceneObject"/>: a behaviour of the game or a part of the engine
/// (camera, light, renderer, collider …). It lives from <see cref="Awake"/> to <see cref="OnDestroy"/>
/// and takes its steps only while it is enabled and its object is active.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _node;

    /// <summary>The object this component sits on.</summary>
    public SceneObject Node => _node ?? throw new InvalidOperationException($"This {GetType().Name} is not attached to an object yet.");

    internal SceneObject? NodeOrNull => _node;

    /// <summary>A number unique within the runtime, increasing in creation order.</summary>
    public long Id { get; private set; }

    /// <summary>The component's own switch. Turning it off calls <see cref="OnDisable"/>; on again, <see cref="OnEnable"/>.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            _node?.Scene.Lifecycle.Reconcile(this);
        }
    }

    /// <summary>True while the component is enabled, its object is active and neither is on its way out.</summary>
    public bool IsActiveAndEnabled => _enabled && _node != null && _node.ActiveInHierarchy && !_node.IsDestroying && !IsDestroying;

    public bool IsDestroyed { get; internal set; }

    internal bool IsDestroying { get; set; }

    internal bool Awakened { get; set; }

    internal bool Started { get; set; }

    internal bool EnableCalled { get; set; }

    internal bool StartQueued { get; set; }

    /// <summary>The runtime this component runs in.</summary>
    public Runtime Runtime => Node.Scene.Runtime;

    /// <summary>The clock of the frame.</summary>
    public GameTime Time => Node.Scene.Runtime.Time;

    /// <summary>This frame's touches, keys and pointer.</summary>
    public InputState Input => Node.Scene.Runtime.Input;

    /// <summary>The runtime's seedable random numbers.</summary>
    public GameRandom Random => Node.Scene.Runtime.Random;

    /// <summary>Scene loading by name.</summary>
    public SceneManager Scenes => Node.Scene.Runtime.Scenes;

    /// <summary>The size of the window and its sleep setting.</summary>
    public Screen Screen => Node.Scene.Runtime.Screen;

    /// <summary>The runtime's log.</summary>
    public Log Log => Node.Scene.Runtime.Log;

    internal void Attach(SceneObject node, long id)
    {
        _node = node;
        Id = id;
    }

    /// <summary>Runs one lifecycle step; the engine's only way in to the protected steps.</summary>
    internal void Run(LifecycleStep step)
    {
        switch (step)
        {
            case LifecycleStep.Awake: Awake(); break;
            case LifecycleStep.OnEnable: OnEnable(); break;
            case LifecycleStep.Start: Start(); break;
            case LifecycleStep.Update: Update(); break;
            case LifecycleStep.LateUpdate: LateUpdate(); break;
            case LifecycleStep.OnDisable: OnDisable(); break;
            case LifecycleStep.OnDestroy: OnDestroy(); break;
        }
    }

    /// <summary>Removes this component at the end of the frame.</summary>
    public void Destroy() => _node?.Scene.Lifecycle.RequestDestroy(this);

    /// <summary>Called once, when the component first finds its object active, after the scene has set its fields.</summary>
    protected virtual void Awake()
    {
    }

    /// <summary>Called each time the component becomes enabled and active.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Called once, just before the component's first <see cref="Update"/>.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>Called every frame while enabled and active, in creation order.</summary>
    protected virtual void Update()
    {
    }

    /// <summary>Called every frame after the world has moved, in creation order.</summary>
    protected virtual void LateUpdate()
    {
    }

    /// <summary>Called each time the component stops being enabled and active.</summary>
    protected virtual void OnDisable()
    {
    }

    /// <summary>Called once when the component or its object is destroyed, if it was ever awake.</summary>
    protected virtual void OnDestroy()
    {
    }

    public override string ToString() => $"{GetType().Name} on {_node?.Path ?? "nothing"}";
}

/// <summary>The steps of a component's life, in the order they first happen.</summary>
internal enum LifecycleStep
{
    Awake,
    OnEnable,
    Start,
    Update,
    LateUpdate,
    OnDisable,
    OnDestroy,
}
