namespace Tunnelgeist.Engine.Animation;

/// <summary>
/// Writes an <see cref="AnimatorController"/> as content reads it:
/// <code>
/// new ControllerBuilder("door")
///     .Bool("open").Trigger("slam")
///     .Layer("base", l => l
///         .State(closedClip).State(openClip)
///         .Transition("doorAnim_closed", "doorAnim_open", t => t.When("open").Fade(0.1f))
///         .Transition("doorAnim_open", "doorAnim_closed", t => t.WhenNot("open").Fade(0.2f)))
///     .Build();
/// </code>
/// Names are checked when <see cref="Build"/> runs: an unknown state or parameter, a condition that
/// does not fit its parameter's type or a name given twice throws a <see cref="ContentException"/>.
/// </summary>
public sealed class ControllerBuilder
{
    private readonly string _name;
    private readonly List<(string Name, ParameterType Type, float Value)> _parameters = [];
    private readonly List<LayerBuilder> _layers = [];

    public ControllerBuilder(string name = "controller") => _name = name;

    public ControllerBuilder Bool(string name, bool value = false) => Parameter(name, ParameterType.Bool, value ? 1f : 0f);

    public ControllerBuilder Float(string name, float value = 0f) => Parameter(name, ParameterType.Float, value);

    public ControllerBuilder Int(string name, int value = 0) => Parameter(name, ParameterType.Int, value);

    public ControllerBuilder Trigger(string name) => Parameter(name, ParameterType.Trigger, 0f);

    /// <summary>Adds a layer; the first is the base, each later one overrides what it animates.</summary>
    public ControllerBuilder Layer(string name, Action<LayerBuilder> build)
    {
        var layer = new LayerBuilder(name);
        build(layer);
        _layers.Add(layer);
        return this;
    }

    public AnimatorController Build()
    {
        var parameters = new AnimatorParameter[_parameters.Count];
        var byName = new Dictionary<string, AnimatorParameter>(StringComparer.Ordinal);
        for (int i = 0; i < parameters.Length; i++)
        {
            var (pName, type, value) = _parameters[i];
            parameters[i] = new AnimatorParameter(i, pName, type, value);
            if (!byName.TryAdd(pName, parameters[i]))
            {
                throw Error($"has two parameters named '{pName}'");
            }
        }

        if (_layers.Count == 0)
        {
            throw Error("has no layer");
        }

        var bindings = new List<BindingKey>();
        var bindingIndex = new Dictionary<BindingKey, int>();
        var layers = new AnimatorLayer[_layers.Count];
        for (int li = 0; li < layers.Length; li++)
        {
            layers[li] = BuildLayer(li, _layers[li], byName);
            foreach (var state in layers[li].StateArray)
            {
                var tracks = state.Clip.TrackArray;
                var map = new int[tracks.Length];
                for (int t = 0; t < tracks.Length; t++)
                {
                    var key = new BindingKey(tracks[t].Path, tracks[t].Property, tracks[t].PropertyName);
                    if (!bindingIndex.TryGetValue(key, out int index))
                    {
                        index = bindings.Count;
                        bindings.Add(key);
                        bindingIndex.Add(key, index);
                    }

                    map[t] = index;
                }

                state.TrackBindings = map;
            }
        }

        return new AnimatorController(_name, parameters, layers, [.. bindings]);
    }

    private AnimatorLayer BuildLayer(int index, LayerBuilder draft, Dictionary<string, AnimatorParameter> parameters)
    {
        if (draft.States.Count == 0)
        {
            throw Error($"has no state in its layer '{draft.Name}'");
        }

        var states = new AnimatorState[draft.States.Count];
        var byName = new Dictionary<string, AnimatorState>(StringComparer.Ordinal);
        for (int i = 0; i < states.Length; i++)
        {
            var s = draft.States[i];
            AnimatorParameter? speedParameter = null;
            if (s.Settings.SpeedParameter is { } p)
            {
                speedParameter = Lookup(parameters, p, $"the speed of the state '{s.Name}'");
                if (speedParameter.Type != ParameterType.Float)
                {
                    throw Error($"takes the speed of the state '{s.Name}' from '{p}', which is a {speedParameter.Type}, not a Float");
                }
            }

            states[i] = new AnimatorState(i, s.Name, s.Clip, s.Settings.SpeedValue, speedParameter);
            if (!byName.TryAdd(s.Name, states[i]))
            {
                throw Error($"has two states named '{s.Name}' in its layer '{draft.Name}'");
            }
        }

        AnimatorState State(string stateName, string where) =>
            byName.GetValueOrDefault(stateName) ?? throw Error($"names the state '{stateName}' {where}, which its layer '{draft.Name}' does not have");

        var defaultState = draft.DefaultState is { } d ? State(d, "as the default") : states[0];
        var outgoing = new List<AnimatorTransition>[states.Length];
        for (int i = 0; i < outgoing.Length; i++)
        {
            outgoing[i] = [];
        }

        var anyState = new List<AnimatorTransition>();
        foreach (var t in draft.Transitions)
        {
            string label = $"{t.From ?? "any state"} -> {t.To}";
            var source = t.From == null ? null : State(t.From, $"in the transition {label}");
            var target = State(t.To, $"in the transition {label}");
            var conditions = new AnimatorCondition[t.Settings.Conditions.Count];
            for (int c = 0; c < conditions.Length; c++)
            {
                var (pName, mode, threshold) = t.Settings.Conditions[c];
                var parameter = Lookup(parameters, pName, $"the transition {label}");
                CheckCondition(parameter, mode, label);
                conditions[c] = new AnimatorCondition(parameter.Index, parameter.Name, parameter.Type, mode, threshold);
            }

            if (conditions.Length == 0 && t.Settings.ExitTimeValue == null)
            {
                throw Error($"has the transition {label} with neither a condition nor an exit time, so it would be taken at once, every time");
            }

            var transition = new AnimatorTransition(source, target, conditions, t.Settings.ExitTimeValue, t.Settings.Duration, t.Settings.OffsetValue, t.Settings.ToSelfValue);
            if (source == null)
            {
                anyState.Add(transition);
            }
            else
            {
                outgoing[source.Index].Add(transition);
            }
        }

        for (int i = 0; i < states.Length; i++)
        {
            states[i].TransitionArray = [.. outgoing[i]];
        }

        return new AnimatorLayer(index, draft.Name, draft.WeightValue, states, defaultState, [.. anyState]);
    }

    private void CheckCondition(AnimatorParameter parameter, ConditionMode mode, string label)
    {
        bool fits = mode switch
        {
            ConditionMode.If => parameter.Type is ParameterType.Bool or ParameterType.Trigger,
            ConditionMode.IfNot => parameter.Type == ParameterType.Bool,
            _ => parameter.Type is ParameterType.Float or ParameterType.Int,
        };
        if (!fits)
        {
            throw Error($"tests the {parameter.Type} '{parameter.Name}' with {mode} in the transition {label}");
        }
    }

    private AnimatorParameter Lookup(Dictionary<string, AnimatorParameter> parameters, string parameter, string where) =>
        parameters.GetValueOrDefault(parameter) ?? throw Error($"names the parameter '{parameter}' in {where}, but has no such parameter");

    private ControllerBuilder Parameter(string parameter, ParameterType type, float value)
    {
        if (string.IsNullOrEmpty(parameter))
        {
            throw Error("has a parameter without a name");
        }

        if (!float.IsFinite(value))
        {
            throw Error($"starts the parameter '{parameter}' at {value}");
        }

        _parameters.Add((parameter, type, value));
        return this;
    }

    private ContentException Error(string what) => new($"The animator controller '{_name}' {what}.");
}

/// <summary>The states and transitions of one layer, as <see cref="ControllerBuilder.Layer"/> writes them.</summary>
public sealed class LayerBuilder
{
    internal LayerBuilder(string name) => Name = name;

    internal string Name { get; }

    internal float WeightValue { get; private set; } = 1f;

    internal string? DefaultState { get; private set; }

    internal List<(string Name, AnimationClip Clip, StateBuilder Settings)> States { get; } = [];

    internal List<(string? From, string To, TransitionBuilder Settings)> Transitions { get; } = [];

    /// <summary>How strongly the layer overrides the layers below it, 0 to 1 (1 unless set).</summary>
    public LayerBuilder Weight(float weight)
    {
        if (!float.IsFinite(weight) || weight is < 0f or > 1f)
        {
            throw new ContentException($"The layer '{Name}' needs a weight from 0 to 1, not {weight}.");
        }

        WeightValue = weight;
        return this;
    }

    /// <summary>A state that plays <paramref name="clip"/>. The first state of a layer is its default unless <see cref="Default"/> says otherwise.</summary>
    public LayerBuilder State(string name, AnimationClip clip, Action<StateBuilder>? configure = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var settings = new StateBuilder(name);
        configure?.Invoke(settings);
        States.Add((name, clip, settings));
        return this;
    }

    /// <summary>A state named after the clip it plays.</summary>
    public LayerBuilder State(AnimationClip clip, Action<StateBuilder>? configure = null) => State(clip.Name, clip, configure);

    /// <summary>A state that animates nothing: the layer leaves what is below it alone while it waits here.</summary>
    public LayerBuilder State(string name) => State(name, new ClipBuilder(name, 1f).Loop().Build());

    /// <summary>The state a fresh animator starts this layer in.</summary>
    public LayerBuilder Default(string state)
    {
        DefaultState = state;
        return this;
    }

    /// <summary>A transition from one state to another; transitions of a state are checked in the order they are written.</summary>
    public LayerBuilder Transition(string from, string to, Action<TransitionBuilder>? configure = null)
    {
        ArgumentNullException.ThrowIfNull(from);
        var settings = new TransitionBuilder($"{from} -> {to}");
        configure?.Invoke(settings);
        Transitions.Add((from, to, settings));
        return this;
    }

    /// <summary>A transition that may leave whatever state the layer is in; these are checked first.</summary>
    public LayerBuilder FromAnyState(string to, Action<TransitionBuilder> configure)
    {
        var settings = new TransitionBuilder($"any state -> {to}");
        configure(settings);
        Transitions.Add((null, to, settings));
        return this;
    }
}

/// <summary>The playback speed of a state.</summary>
public sealed class StateBuilder
{
    private readonly string _state;

    internal StateBuilder(string state) => _state = state;

    internal float SpeedValue { get; private set; } = 1f;

    internal string? SpeedParameter { get; private set; }

    /// <summary>Plays the clip this many times as fast (0 or more).</summary>
    public StateBuilder Speed(float multiplier)
    {
        if (!float.IsFinite(multiplier) || multiplier < 0f)
        {
            throw new ContentException($"The state '{_state}' needs a speed of zero or more, not {multiplier}.");
        }

        SpeedValue = multiplier;
        return this;
    }

    /// <summary>Multiplies the speed by a float parameter (a walk cycle following the walking speed); below zero it holds.</summary>
    public StateBuilder SpeedFrom(string floatParameter)
    {
        SpeedParameter = floatParameter;
        return this;
    }
}

/// <summary>The conditions, exit time, cross-fade and offset of one transition.</summary>
public sealed class TransitionBuilder
{
    private readonly string _label;

    internal TransitionBuilder(string label) => _label = label;

    internal List<(string Parameter, ConditionMode Mode, float Threshold)> Conditions { get; } = [];

    internal float? ExitTimeValue { get; private set; }

    internal float Duration { get; private set; }

    internal float OffsetValue { get; private set; }

    internal bool ToSelfValue { get; private set; }

    /// <summary>Needs a bool to be true or a trigger to be set (taking the transition clears the trigger).</summary>
    public TransitionBuilder When(string parameter) => Condition(parameter, ConditionMode.If, 0f);

    /// <summary>Needs a bool to be false.</summary>
    public TransitionBuilder WhenNot(string parameter) => Condition(parameter, ConditionMode.IfNot, 0f);

    public TransitionBuilder WhenGreater(string parameter, float threshold) => Condition(parameter, ConditionMode.Greater, threshold);

    public TransitionBuilder WhenLess(string parameter, float threshold) => Condition(parameter, ConditionMode.Less, threshold);

    /// <summary>Needs an int (or a float, exactly) to equal <paramref name="value"/>.</summary>
    public TransitionBuilder WhenEquals(string parameter, float value) => Condition(parameter, ConditionMode.Equal, value);

    public TransitionBuilder WhenNotEqual(string parameter, float value) => Condition(parameter, ConditionMode.NotEqual, value);

    /// <summary>
    /// The transition may start only once the source state has reached this normalized time (1 is the
    /// end of its first pass); with no conditions it starts there.
    /// </summary>
    public TransitionBuilder ExitTime(float normalizedTime)
    {
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0f)
        {
            throw new ContentException($"The transition {_label} needs an exit time of zero or more, not {normalizedTime}.");
        }

        ExitTimeValue = normalizedTime;
        return this;
    }

    /// <summary>Cross-fades from the source to the target over this many seconds.</summary>
    public TransitionBuilder Fade(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            throw new ContentException($"The transition {_label} needs a fade of zero seconds or more, not {seconds}.");
        }

        Duration = seconds;
        return this;
    }

    /// <summary>Starts the target state at this fraction of its length, 0 to 1.</summary>
    public TransitionBuilder Offset(float normalizedTime)
    {
        if (!float.IsFinite(normalizedTime) || normalizedTime is < 0f or > 1f)
        {
            throw new ContentException($"The transition {_label} needs an offset from 0 to 1, not {normalizedTime}.");
        }

        OffsetValue = normalizedTime;
        return this;
    }

    /// <summary>Lets a transition from any state restart the state it leads to.</summary>
    public TransitionBuilder ToSelf()
    {
        ToSelfValue = true;
        return this;
    }

    private TransitionBuilder Condition(string parameter, ConditionMode mode, float threshold)
    {
        if (!float.IsFinite(threshold))
        {
            throw new ContentException($"The transition {_label} compares '{parameter}' with {threshold}.");
        }

        Conditions.Add((parameter, mode, threshold));
        return this;
    }
}
