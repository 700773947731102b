namespace Tunnelgeist.Engine.Animation;

/// <summary>
/// Advances every animator of the runtime once a frame and fires their events. Animators join in
/// <c>OnEnable</c> and leave in <c>OnDisable</c>; they are stepped in the order they joined.
/// </summary>
public sealed class AnimationSystem
{
    private readonly Runtime _runtime;
    private readonly List<Animator?> _animators = [];
    private readonly Dictionary<Type, Dictionary<string, Action<Behaviour>?>> _operations = [];
    private int _count;
    private bool _stepping;
    private bool _hasGaps;

    internal AnimationSystem(Runtime runtime) => _runtime = runtime;

    /// <summary>How many animators are enabled on active objects.</summary>
    public int Count => _count;

    internal void Add(Animator animator)
    {
        if (animator.Registered)
        {
            return;
        }

        animator.Registered = true;
        _animators.Add(animator);
        _count++;
    }

    internal void Remove(Animator animator)
    {
        if (!animator.Registered)
        {
            return;
        }

        animator.Registered = false;
        _count--;
        int i = _animators.IndexOf(animator);
        if (_stepping)
        {
            // An event switched an animator off mid-pass: leave a gap and close it after the pass.
            _animators[i] = null;
            _hasGaps = true;
        }
        else
        {
            _animators.RemoveAt(i);
        }
    }

    /// <summary>Advances the animators; runs after navigation in every frame.</summary>
    internal void Step(float deltaTime)
    {
        _stepping = true;
        try
        {
            // Animators that join during the pass take their first step next frame.
            int count = _animators.Count;
            for (int i = 0; i < count; i++)
            {
                var animator = _animators[i];
                if (animator != null && animator.IsActiveAndEnabled)
                {
                    animator.Advance(deltaTime);
                }
            }
        }
        finally
        {
            _stepping = false;
            if (_hasGaps)
            {
                CloseGaps();
            }
        }
    }

    /// <summary>
    /// Calls an event's operation on every behaviour of <paramref name="node"/> that has it, as
    /// <see cref="SceneObject.SendMessage"/> does; a fault in one is handled like a fault in any step.
    /// Returns how many behaviours took the call.
    /// </summary>
    internal int Dispatch(SceneObject node, AnimationEvent e)
    {
        int taken = 0;
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.IsDestroyed || b.IsDestroying)
            {
                continue;
            }

            var call = FindOperation(b.GetType(), e.Operation);
            if (call == null)
            {
                continue;
            }

            taken++;
            try
            {
                call(b);
            }
            catch (Exception ex) when (_runtime.Log.Fault(ex, b, e.Operation))
            {
            }
        }

        return taken;
    }

    /// <summary>The operation by name, from a cache of our own so that a lookup never allocates.</summary>
    private Action<Behaviour>? FindOperation(Type type, string name)
    {
        if (!_operations.TryGetValue(type, out var byName))
        {
            byName = new Dictionary<string, Action<Behaviour>?>(StringComparer.Ordinal);
            _operations.Add(type, byName);
        }

        if (!byName.TryGetValue(name, out var call))
        {
            call = Operations.Find(type, name);
            byName.Add(name, call);
        }

        return call;
    }

    private void CloseGaps()
    {
        int w = 0;
        for (int r = 0; r < _animators.Count; r++)
        {
            if (_animators[r] != null)
            {
                _animators[w++] = _animators[r];
            }
        }

        _animators.RemoveRange(w, _animators.Count - w);
        _hasGaps = false;
    }
}
