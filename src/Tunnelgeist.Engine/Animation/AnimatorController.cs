namespace Tunnelgeist.Engine.Animation;

public enum ParameterType
{
    Bool,
    Float,
    Int,

    /// <summary>A flag that stays set until a transition it allows is taken, which clears it.</summary>
    Trigger,
}

/// <summary>A named value that transitions test and game code sets.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(int index, string name, ParameterType type, float defaultValue)
    {
        Index = index;
        Name = name;
        Type = type;
        DefaultValue = defaultValue;
    }

    public int Index { get; }

    public string Name { get; }

    public ParameterType Type { get; }

    /// <summary>The starting value: a float, an int, or 1 for a bool that starts true.</summary>
    public float DefaultValue { get; }

    public override string ToString() => $"{Type} {Name}";
}

public enum ConditionMode
{
    /// <summary>A bool is true or a trigger is set.</summary>
    If,

    /// <summary>A bool is false.</summary>
    IfNot,

    Greater,
    Less,
    Equal,
    NotEqual,
}

/// <summary>One test of a parameter that a transition needs to pass.</summary>
public readonly record struct AnimatorCondition(int ParameterIndex, string Parameter, ParameterType Type, ConditionMode Mode, float Threshold);

/// <summary>
/// A way from one state (or from any state) to another: conditions that must all hold, an optional
/// exit time (a normalized time the source state must have reached), a cross-fade in seconds and an
/// offset into the target state as a fraction of its length.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(AnimatorState? source, AnimatorState target, AnimatorCondition[] conditions, float? exitTime, float duration, float offset, bool toSelf)
    {
        Source = source;
        Target = target;
        ConditionArray = conditions;
        ExitTime = exitTime;
        Duration = duration;
        Offset = offset;
        CanTransitionToSelf = toSelf;
    }

    /// <summary>The state the transition leaves; null for a transition from any state.</summary>
    public AnimatorState? Source { get; }

    public AnimatorState Target { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => ConditionArray;

    /// <summary>The normalized time of the source state from which the transition may start; null when it may start at any time.</summary>
    public float? ExitTime { get; }

    /// <summary>Seconds of cross-fade; 0 switches at once.</summary>
    public float Duration { get; }

    /// <summary>Where the target state starts, as a fraction of its length.</summary>
    public float Offset { get; }

    /// <summary>For a transition from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; }

    internal AnimatorCondition[] ConditionArray { get; }

    public override string ToString() => $"{Source?.Name ?? "any state"} -> {Target.Name}";
}

/// <summary>A state of a layer: a clip played at a speed, and the transitions that leave it.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(int index, string name, AnimationClip clip, float speed, AnimatorParameter? speedParameter)
    {
        Index = index;
        Name = name;
        Clip = clip;
        Speed = speed;
        SpeedParameter = speedParameter;
    }

    /// <summary>The state's place in its layer.</summary>
    public int Index { get; }

    public string Name { get; }

    public AnimationClip Clip { get; }

    /// <summary>The playback speed multiplier of the state.</summary>
    public float Speed { get; }

    /// <summary>A float parameter that multiplies <see cref="Speed"/>, or null.</summary>
    public AnimatorParameter? SpeedParameter { get; }

    public IReadOnlyList<AnimatorTransition> Transitions => TransitionArray;

    internal AnimatorTransition[] TransitionArray { get; set; } = [];

    /// <summary>For each track of the clip, the controller's binding it writes to.</summary>
    internal int[] TrackBindings { get; set; } = [];

    public override string ToString() => $"state {Name}";
}

/// <summary>
/// One state machine of a controller. Layers are applied in order: a later layer overrides the
/// properties it animates, blended over the layers below by its weight.
/// </summary>
public sealed class AnimatorLayer
{
    private readonly Dictionary<string, AnimatorState> _byName;

    internal AnimatorLayer(int index, string name, float weight, AnimatorState[] states, AnimatorState defaultState, AnimatorTransition[] anyState)
    {
        Index = index;
        Name = name;
        Weight = weight;
        StateArray = states;
        DefaultState = defaultState;
        AnyStateArray = anyState;
        _byName = new Dictionary<string, AnimatorState>(StringComparer.Ordinal);
        foreach (var s in states)
        {
            _byName.Add(s.Name, s);
        }
    }

    public int Index { get; }

    public string Name { get; }

    /// <summary>The weight a fresh animator gives the layer, 0 to 1.</summary>
    public float Weight { get; }

    public IReadOnlyList<AnimatorState> States => StateArray;

    public AnimatorState DefaultState { get; }

    /// <summary>Transitions from any state, checked before those of the current state.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => AnyStateArray;

    internal AnimatorState[] StateArray { get; }

    internal AnimatorTransition[] AnyStateArray { get; }

    /// <summary>The state of that name, or null.</summary>
    public AnimatorState? FindState(string name) => _byName.GetValueOrDefault(name);

    public override string ToString() => $"layer {Name}";
}

/// <summary>One property of one object that some state of a controller animates.</summary>
internal readonly record struct BindingKey(string Path, TrackProperty Property, string PropertyName);

/// <summary>
/// The parameters and layered state machines that an <see cref="Animator"/> runs. Built once by a
/// <see cref="ControllerBuilder"/>, never changed afterwards, and shared by every animator that uses it.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorParameter> _parameters;

    internal AnimatorController(string name, AnimatorParameter[] parameters, AnimatorLayer[] layers, BindingKey[] bindings)
    {
        Name = name;
        ParameterArray = parameters;
        LayerArray = layers;
        Bindings = bindings;
        _parameters = new Dictionary<string, AnimatorParameter>(StringComparer.Ordinal);
        foreach (var p in parameters)
        {
            _parameters.Add(p.Name, p);
        }
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => ParameterArray;

    public IReadOnlyList<AnimatorLayer> Layers => LayerArray;

    internal AnimatorParameter[] ParameterArray { get; }

    internal AnimatorLayer[] LayerArray { get; }

    /// <summary>Every property some state animates; an animator resolves each once to its object.</summary>
    internal BindingKey[] Bindings { get; }

    /// <summary>The parameter of that name, or null.</summary>
    public AnimatorParameter? FindParameter(string name) => _parameters.GetValueOrDefault(name);

    public override string ToString() => $"animator controller {Name}";
}
