using System.Collections.Concurrent;
using System.Reflection;

namespace Tunnelgeist.Engine;

/// <summary>
/// Keeps every component's lifecycle in step with its object: awake once, enabled while it is on and
/// its object active, started before its first update, disabled and destroyed on the way out. Runs the
/// frame's Update and LateUpdate passes in creation order.
/// </summary>
public sealed class Lifecycle
{
    private static readonly ConcurrentDictionary<Type, (bool Update, bool Late)> Overrides = new();

    private readonly Runtime _runtime;
    private readonly List<Component?> _updaters = [];
    private readonly List<Component?> _lateUpdaters = [];
    private readonly Queue<Component> _startQueue = new();
    private readonly List<Component> _deferred = [];
    private readonly List<SceneObject> _destroyObjects = [];
    private readonly List<Component> _destroyComponents = [];
    private readonly List<SceneObject> _teardown = [];
    private int _suspended;
    private int _holdStart;
    private bool _updatersHaveGaps;

    internal Lifecycle(Runtime runtime) => _runtime = runtime;

    /// <summary>How many components take a per-frame update.</summary>
    public int UpdaterCount => _updaters.Count;

    /// <summary>True while a scene or template is being built and lifecycle calls wait.</summary>
    public bool IsSuspended => _suspended > 0;

    /// <summary>
    /// Holds lifecycle calls back while a scene or a template is built, so that every field is set
    /// before <see cref="Component.Awake"/> runs. The calls follow, in creation order, when the last
    /// hold is released.
    /// </summary>
    public Hold Suspend()
    {
        if (_suspended++ == 0)
        {
            _holdStart = _deferred.Count;
        }

        return new Hold(this);
    }

    private void Resume()
    {
        if (--_suspended > 0)
        {
            return;
        }

        // Wake only what this hold deferred. A hold taken and released by one of the calls below (an
        // object instantiated in Awake) wakes its own components at once and removes them again, so
        // the copy is awake when Instantiate returns and this pass keeps its order.
        int start = _holdStart;
        try
        {
            for (int i = start; i < _deferred.Count; i++)
            {
                Reconcile(_deferred[i]);
            }
        }
        finally
        {
            _deferred.RemoveRange(start, _deferred.Count - start);
        }
    }

    internal void Register(Component component)
    {
        var (update, late) = Overrides.GetOrAdd(component.GetType(), Probe);
        if (update)
        {
            _updaters.Add(component);
        }

        if (late)
        {
            _lateUpdaters.Add(component);
        }
    }

    private static (bool, bool) Probe(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var update = type.GetMethod("Update", flags, Type.EmptyTypes);
        var late = type.GetMethod("LateUpdate", flags, Type.EmptyTypes);
        return (update != null && update.DeclaringType != typeof(Component), late != null && late.DeclaringType != typeof(Component));
    }

    /// <summary>Brings every component of the object up to date with its active state.</summary>
    internal void Reconcile(SceneObject node)
    {
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Reconcile(components[i]);
        }
    }

    /// <summary>Calls whatever lifecycle steps the component is owed now.</summary>
    internal void Reconcile(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (_suspended > 0)
        {
            _deferred.Add(c);
            return;
        }

        var node = c.Node;
        if (node.IsDestroying || c.IsDestroying)
        {
            return;
        }

        if (!c.Awakened && node.ActiveInHierarchy)
        {
            c.Awakened = true;
            Call(c, LifecycleStep.Awake);
            if (c.IsDestroyed || node.IsDestroying || c.IsDestroying)
            {
                return;
            }
        }

        if (!c.Awakened)
        {
            return;
        }

        bool shouldBeOn = c.IsActiveAndEnabled;
        if (shouldBeOn && !c.EnableCalled)
        {
            c.EnableCalled = true;
            Call(c, LifecycleStep.OnEnable);
            if (!c.Started && !c.StartQueued && c.IsActiveAndEnabled)
            {
                c.StartQueued = true;
                _startQueue.Enqueue(c);
            }
        }
        else if (!shouldBeOn && c.EnableCalled)
        {
            c.EnableCalled = false;
            Call(c, LifecycleStep.OnDisable);
        }
    }

    internal void RequestDestroy(SceneObject node)
    {
        if (node.IsDestroying || node.IsDestroyed)
        {
            return;
        }

        MarkDestroying(node);
        _destroyObjects.Add(node);
    }

    private static void MarkDestroying(SceneObject node)
    {
        node.IsDestroying = true;
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            MarkDestroying(children[i]);
        }
    }

    internal void RequestDestroy(Component component)
    {
        if (component.IsDestroying || component.IsDestroyed)
        {
            return;
        }

        component.IsDestroying = true;
        _destroyComponents.Add(component);
    }

    /// <summary>Runs Start for every component that became active since the last pass, then Update.</summary>
    internal void RunUpdate()
    {
        while (_startQueue.Count > 0)
        {
            var c = _startQueue.Dequeue();
            c.StartQueued = false;
            if (!c.Started && c.IsActiveAndEnabled)
            {
                c.Started = true;
                Call(c, LifecycleStep.Start);
            }
        }

        int count = _updaters.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _updaters[i];
            if (c != null && c.Started && c.IsActiveAndEnabled)
            {
                Call(c, LifecycleStep.Update);
            }
        }
    }

    internal void RunLateUpdate()
    {
        int count = _lateUpdaters.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _lateUpdaters[i];
            if (c != null && c.Started && c.IsActiveAndEnabled)
            {
                Call(c, LifecycleStep.LateUpdate);
            }
        }
    }

    /// <summary>Tears down what was destroyed during the frame.</summary>
    internal void FlushDestroyed()
    {
        // Destroying may ask for more destruction (OnDestroy of one object removing another).
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            if (_destroyComponents.Count > 0)
            {
                var c = _destroyComponents[^1];
                _destroyComponents.RemoveAt(_destroyComponents.Count - 1);
                TearDown(c);
                c.Node.RemoveComponent(c);
                continue;
            }

            var node = _destroyObjects[^1];
            _destroyObjects.RemoveAt(_destroyObjects.Count - 1);
            DestroyNow(node);
        }

        if (_updatersHaveGaps)
        {
            _updaters.RemoveAll(c => c == null);
            _lateUpdaters.RemoveAll(c => c == null);
            _updatersHaveGaps = false;
        }
    }

    /// <summary>Tears an object and its children down at once: OnDisable, then OnDestroy, depth first.</summary>
    internal void DestroyNow(SceneObject node)
    {
        if (node.IsDestroyed)
        {
            return;
        }

        MarkDestroying(node);
        _teardown.Clear();
        Collect(node, _teardown);
        for (int i = 0; i < _teardown.Count; i++)
        {
            var components = _teardown[i].Components;
            for (int j = 0; j < components.Count; j++)
            {
                if (components[j].EnableCalled && !components[j].IsDestroyed)
                {
                    components[j].EnableCalled = false;
                    Call(components[j], LifecycleStep.OnDisable);
                }
            }
        }

        // Copy: OnDestroy may destroy more, which reuses the teardown list.
        var victims = _teardown.ToArray();
        foreach (var victim in victims)
        {
            var components = victim.Components;
            for (int j = 0; j < components.Count; j++)
            {
                TearDown(components[j]);
            }
        }

        node.DetachForDestroy();
        foreach (var victim in victims)
        {
            victim.IsDestroyed = true;
            victim.Scene.Objects.Remove(victim);
        }
    }

    private static void Collect(SceneObject node, List<SceneObject> into)
    {
        into.Add(node);
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Collect(children[i], into);
        }
    }

    private void TearDown(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (c.EnableCalled)
        {
            c.EnableCalled = false;
            Call(c, LifecycleStep.OnDisable);
        }

        if (c.Awakened)
        {
            Call(c, LifecycleStep.OnDestroy);
        }

        c.IsDestroyed = true;
        if (c is Behaviour b)
        {
            _runtime.Scheduler.Cancel(b, null);
        }

        int u = _updaters.IndexOf(c);
        if (u >= 0)
        {
            _updaters[u] = null;
            _updatersHaveGaps = true;
        }

        int l = _lateUpdaters.IndexOf(c);
        if (l >= 0)
        {
            _lateUpdaters[l] = null;
            _updatersHaveGaps = true;
        }
    }

    private void Call(Component c, LifecycleStep step)
    {
        try
        {
            c.Run(step);
        }
        catch (Exception e) when (_runtime.Log.Fault(e, c, step.ToString()))
        {
        }
    }

    /// <summary>Releases a <see cref="Suspend"/> when disposed.</summary>
    public readonly struct Hold(Lifecycle owner) : IDisposable
    {
        public void Dispose() => owner.Resume();
    }
}
