using System.Numerics;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Engine.UI;

namespace Tunnelgeist.Engine.Animation;

/// <summary>What a layer plays, as <see cref="Animator.GetCurrentState"/> reports it.</summary>
/// <param name="Name">The state's name; empty when there is none.</param>
/// <param name="NormalizedTime">Passes through the clip so far: 0.5 is halfway through the first, 2.25 a quarter into the third.</param>
/// <param name="Length">The clip's length in seconds.</param>
/// <param name="Speed">The state's speed multiplier, times its speed parameter when it has one.</param>
/// <param name="Loop">Whether the clip loops.</param>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, float Speed, bool Loop)
{
    public static AnimatorStateInfo None => new(string.Empty, 0f, 0f, 0f, false);

    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: keeps the parameters, runs each layer's
/// state machine, samples and blends the clips, writes the animated properties and fires the clips'
/// events. It advances once a frame, after navigation and before LateUpdate, on game time × <see cref="Speed"/>
/// × the state's speed, and only while it is enabled and its object is active; switched off, it keeps
/// its states and parameters and goes on from there when switched on again.
/// </summary>
/// <remarks>
/// Only the properties that some layer's current state (or the state it fades from) animates are
/// written; everything else is left to the game. A property that one of two cross-fading states does
/// not animate blends with what lies below it: the layers underneath, or its rest value (the value it
/// had when the animator first bound it). A property that stops being animated goes back to its rest
/// value once.
/// </remarks>
public sealed class Animator : Component
{
    // Frame times are added up in doubles; the slack keeps a sum that lands a rounding error short of
    // an exit time or the end of a fade from waiting one more frame.
    private const double ExitTimeSlack = 1e-6;
    private const double FadeSlack = 1e-6;

    private AnimatorController? _controller;
    private int _controllerVersion;
    private float _speed = 1f;
    private bool[] _flags = [];
    private float[] _floats = [];
    private int[] _ints = [];
    private LayerRun[] _layers = [];

    private bool _bound;
    private Binding[] _bindings = [];
    private Vector4[] _pose = [];
    private Vector4[] _sampleA = [];
    private Vector4[] _sampleB = [];
    private int[] _poseStamp = [];
    private int[] _stampA = [];
    private int[] _stampB = [];
    private int[] _touched = [];
    private int _touchedCount;
    private int _frameStamp;
    private int _sampleStamp;
    private int _advancingVersion;
    private HashSet<AnimationEvent>? _reported;

    public Animator()
    {
    }

    public Animator(AnimatorController controller) => Controller = controller;

    /// <summary>
    /// The state machines to run. Setting it starts afresh: parameters at their defaults, each layer in
    /// its default state at its start, and the animated objects bound again on the next step.
    /// </summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _controllerVersion++;
            _bound = false;
            _reported = null;
            if (value == null)
            {
                _layers = [];
                _flags = [];
                _floats = [];
                _ints = [];
                return;
            }

            var parameters = value.ParameterArray;
            _flags = new bool[parameters.Length];
            _floats = new float[parameters.Length];
            _ints = new int[parameters.Length];
            foreach (var p in parameters)
            {
                _flags[p.Index] = p.Type == ParameterType.Bool && p.DefaultValue != 0f;
                _floats[p.Index] = p.DefaultValue;
                _ints[p.Index] = (int)p.DefaultValue;
            }

            var layers = value.LayerArray;
            _layers = new LayerRun[layers.Length];
            for (int i = 0; i < layers.Length; i++)
            {
                _layers[i].Current = new Playback { State = layers[i].DefaultState, Time = 0.0, Fresh = true };
                _layers[i].Weight = layers[i].Weight;
            }
        }
    }

    /// <summary>Playback speed multiplier, 0 or more; 0 freezes every layer and fade.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "An animator's speed is a finite number of zero or more.");
            }

            _speed = value;
        }
    }

    /// <summary>How many layers the controller has.</summary>
    public int LayerCount => _layers.Length;

    internal bool Registered { get; set; }

    // ---- Playing states ---------------------------------------------------------------------

    /// <summary>
    /// Starts <paramref name="state"/> on <paramref name="layer"/> at <paramref name="normalizedTime"/>
    /// (a fraction of its length), at once, cancelling any transition. Events before that point do not
    /// fire; one exactly there does. An unknown state is a content error.
    /// </summary>
    public void Play(string state, int layer = 0, float normalizedTime = 0f)
    {
        CheckTime(normalizedTime);
        var s = FindState(state, layer, "play");
        if (s != null)
        {
            Start(layer, s, normalizedTime, 0f);
        }
    }

    /// <summary>Cross-fades from what the layer plays now to <paramref name="state"/> over <paramref name="seconds"/>.</summary>
    public void CrossFade(string state, float seconds, int layer = 0, float normalizedTime = 0f)
    {
        CheckTime(normalizedTime);
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A cross-fade lasts zero seconds or more.");
        }

        var s = FindState(state, layer, "cross-fade to");
        if (s != null)
        {
            Start(layer, s, normalizedTime, seconds);
        }
    }

    /// <summary>
    /// The state a layer plays. During a cross-fade it is the state being left (see
    /// <see cref="GetNextState"/>). <see cref="AnimatorStateInfo.None"/> without a controller.
    /// </summary>
    public AnimatorStateInfo GetCurrentState(int layer = 0)
    {
        if (!CheckLayer(layer, "read"))
        {
            return AnimatorStateInfo.None;
        }

        ref var run = ref _layers[layer];
        return Describe(run.Source.State != null ? run.Source : run.Current);
    }

    /// <summary>The state a layer is cross-fading to, or <see cref="AnimatorStateInfo.None"/> when it is not in a transition.</summary>
    public AnimatorStateInfo GetNextState(int layer = 0)
    {
        if (!CheckLayer(layer, "read"))
        {
            return AnimatorStateInfo.None;
        }

        ref var run = ref _layers[layer];
        return run.Source.State != null ? Describe(run.Current) : AnimatorStateInfo.None;
    }

    /// <summary>True while the layer cross-fades from one state to another.</summary>
    public bool IsInTransition(int layer = 0) => CheckLayer(layer, "read") && _layers[layer].Source.State != null;

    /// <summary>True when the controller's layer has a state of that name.</summary>
    public bool HasState(int layer, string name) =>
        _controller != null && (uint)layer < (uint)_layers.Length && _controller.LayerArray[layer].FindState(name) != null;

    /// <summary>The index of the layer of that name, or −1.</summary>
    public int GetLayerIndex(string name)
    {
        for (int i = 0; i < _layers.Length; i++)
        {
            if (_controller!.LayerArray[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    public float GetLayerWeight(int layer) => CheckLayer(layer, "read the weight of") ? _layers[layer].Weight : 0f;

    /// <summary>How strongly the layer overrides those below it, clamped to 0–1.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (!float.IsFinite(weight))
        {
            throw new ArgumentOutOfRangeException(nameof(weight), weight, "A layer's weight is a finite number.");
        }

        if (CheckLayer(layer, "weigh"))
        {
            _layers[layer].Weight = Math.Clamp(weight, 0f, 1f);
        }
    }

    /// <summary>Finds the animated objects again on the next step (after the hierarchy below has changed).</summary>
    public void Rebind() => _bound = false;

    // ---- Parameters ---------------------------------------------------------------------------

    /// <summary>Sets a trigger; it stays set until a transition it allows is taken.</summary>
    public void SetTrigger(string name)
    {
        int i = FindParameter(name, ParameterType.Trigger, ParameterType.Trigger);
        if (i >= 0)
        {
            _flags[i] = true;
        }
    }

    public void ResetTrigger(string name)
    {
        int i = FindParameter(name, ParameterType.Trigger, ParameterType.Trigger);
        if (i >= 0)
        {
            _flags[i] = false;
        }
    }

    public void SetBool(string name, bool value)
    {
        int i = FindParameter(name, ParameterType.Bool, ParameterType.Bool);
        if (i >= 0)
        {
            _flags[i] = value;
        }
    }

    /// <summary>A bool's value, or whether a trigger is set.</summary>
    public bool GetBool(string name)
    {
        int i = FindParameter(name, ParameterType.Bool, ParameterType.Trigger);
        return i >= 0 && _flags[i];
    }

    public void SetFloat(string name, float value)
    {
        int i = FindParameter(name, ParameterType.Float, ParameterType.Float);
        if (i >= 0)
        {
            _floats[i] = value;
        }
    }

    public float GetFloat(string name)
    {
        int i = FindParameter(name, ParameterType.Float, ParameterType.Float);
        return i >= 0 ? _floats[i] : 0f;
    }

    public void SetInteger(string name, int value)
    {
        int i = FindParameter(name, ParameterType.Int, ParameterType.Int);
        if (i >= 0)
        {
            _ints[i] = value;
        }
    }

    public int GetInteger(string name)
    {
        int i = FindParameter(name, ParameterType.Int, ParameterType.Int);
        return i >= 0 ? _ints[i] : 0;
    }

    // ---- Lifecycle ----------------------------------------------------------------------------

    protected override void OnEnable() => Runtime.Animation.Add(this);

    protected override void OnDisable() => Runtime.Animation.Remove(this);

    protected override void OnDestroy() => Runtime.Animation.Remove(this);

    // ---- The frame's step ---------------------------------------------------------------------

    /// <summary>Advances every layer by <paramref name="deltaTime"/> of game time, fires events, takes transitions and writes the pose.</summary>
    internal void Advance(float deltaTime)
    {
        var controller = _controller;
        if (controller == null)
        {
            return;
        }

        if (!_bound)
        {
            Bind(controller);
            if (_controller != controller || !IsActiveAndEnabled)
            {
                return;
            }
        }

        _advancingVersion = _controllerVersion;
        float step = deltaTime * _speed;
        for (int li = 0; li < _layers.Length; li++)
        {
            AdvanceLayer(li, step);
            if (_controllerVersion != _advancingVersion || !IsActiveAndEnabled)
            {
                // An event swapped the controller or switched the animator off: nothing of this frame's pose stands.
                return;
            }
        }

        ApplyPose();
    }

    private void AdvanceLayer(int li, float step)
    {
        ref var run = ref _layers[li];
        int version = run.Version;
        if (run.Source.State != null && !Run(ref run.Source, step, li, version))
        {
            return;
        }

        if (!Run(ref run.Current, step, li, version))
        {
            return;
        }

        if (run.Source.State != null)
        {
            run.FadeElapsed += step;
            if (run.FadeElapsed >= run.FadeDuration - FadeSlack)
            {
                run.Source = default;
            }
        }

        if (run.Source.State == null)
        {
            TakeTransition(li);
        }
    }

    /// <summary>Moves one state on and fires the events it passes; false when an event changed the layer.</summary>
    private bool Run(ref Playback playback, float step, int li, int version)
    {
        var state = playback.State!;
        var clip = state.Clip;
        double from = playback.Time;
        double to = from + ((double)step * EffectiveSpeed(state) / clip.Length);
        playback.Time = to;
        bool inclusive = playback.Fresh;
        playback.Fresh = false;
        return clip.EventArray.Length == 0 || FireEvents(clip, from, to, inclusive, li, version);
    }

    /// <summary>
    /// Fires each event whose point lies in (from, to], or in [from, to] on a state's first step, so
    /// that an event fires once per pass: once per loop of a looping clip, once in all for one that
    /// holds its end.
    /// </summary>
    private bool FireEvents(AnimationClip clip, double from, double to, bool inclusive, int li, int version)
    {
        var points = clip.EventPoints;
        var events = clip.EventArray;
        if (!clip.Loop)
        {
            double end = Math.Min(to, 1.0);
            for (int i = 0; i < points.Length; i++)
            {
                double p = points[i];
                if ((p > from || (inclusive && p >= from)) && p <= end && !Fire(clip, events[i], li, version))
                {
                    return false;
                }
            }

            return true;
        }

        long firstPass = (long)Math.Floor(from);
        long lastPass = (long)Math.Floor(to);
        for (long pass = firstPass; pass <= lastPass; pass++)
        {
            for (int i = 0; i < points.Length; i++)
            {
                double p = pass + points[i];
                if ((p > from || (inclusive && p >= from)) && p <= to && !Fire(clip, events[i], li, version))
                {
                    return false;
                }
            }
        }

        return true;
    }

    private bool Fire(AnimationClip clip, AnimationEvent e, int li, int version)
    {
        int taken = Runtime.Animation.Dispatch(Node, e);
        if (taken == 0 && (_reported == null || !_reported.Contains(e)))
        {
            (_reported ??= []).Add(e);
            Runtime.ContentError($"No behaviour on '{Node.Path}' has the operation '{e.Operation}' that the clip '{clip.Name}' calls at {e.Time} s.");
        }

        return _controllerVersion == _advancingVersion && _layers[li].Version == version && IsActiveAndEnabled;
    }

    private void TakeTransition(int li)
    {
        ref var run = ref _layers[li];
        var current = run.Current.State!;
        double time = run.Current.Time;
        var any = _controller!.LayerArray[li].AnyStateArray;
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if ((t.Target != current || t.CanTransitionToSelf) && Passes(t, time))
            {
                Take(li, t);
                return;
            }
        }

        var own = current.TransitionArray;
        for (int i = 0; i < own.Length; i++)
        {
            if (Passes(own[i], time))
            {
                Take(li, own[i]);
                return;
            }
        }
    }

    private bool Passes(AnimatorTransition t, double time)
    {
        if (t.ExitTime is { } exit && time < exit - ExitTimeSlack)
        {
            return false;
        }

        var conditions = t.ConditionArray;
        for (int i = 0; i < conditions.Length; i++)
        {
            if (!Holds(conditions[i]))
            {
                return false;
            }
        }

        return true;
    }

    private bool Holds(in AnimatorCondition c)
    {
        int i = c.ParameterIndex;
        switch (c.Mode)
        {
            case ConditionMode.If:
                return _flags[i];
            case ConditionMode.IfNot:
                return !_flags[i];
        }

        float v = c.Type == ParameterType.Int ? _ints[i] : _floats[i];
        return c.Mode switch
        {
            ConditionMode.Greater => v > c.Threshold,
            ConditionMode.Less => v < c.Threshold,
            ConditionMode.Equal => v == c.Threshold,
            ConditionMode.NotEqual => v != c.Threshold,
            _ => false,
        };
    }

    private void Take(int li, AnimatorTransition t)
    {
        var conditions = t.ConditionArray;
        for (int i = 0; i < conditions.Length; i++)
        {
            if (conditions[i].Type == ParameterType.Trigger)
            {
                _flags[conditions[i].ParameterIndex] = false;
            }
        }

        Start(li, t.Target, t.Offset, t.Duration);
    }

    private void Start(int li, AnimatorState state, double normalizedTime, float fade)
    {
        ref var run = ref _layers[li];
        run.Version++;
        if (fade > 0f)
        {
            run.Source = run.Current;
            run.FadeElapsed = 0.0;
            run.FadeDuration = fade;
        }
        else
        {
            run.Source = default;
        }

        run.Current = new Playback { State = state, Time = normalizedTime, Fresh = true };
    }

    private float EffectiveSpeed(AnimatorState state) =>
        state.SpeedParameter is { } p ? state.Speed * Math.Max(0f, _floats[p.Index]) : state.Speed;

    private AnimatorStateInfo Describe(in Playback p)
    {
        var s = p.State!;
        return new AnimatorStateInfo(s.Name, (float)p.Time, s.Clip.Length, EffectiveSpeed(s), s.Clip.Loop);
    }

    // ---- Pose ---------------------------------------------------------------------------------

    private void ApplyPose()
    {
        int frame = ++_frameStamp;
        _touchedCount = 0;
        for (int li = 0; li < _layers.Length; li++)
        {
            ref var run = ref _layers[li];
            float weight = run.Weight;
            if (weight <= 0f)
            {
                continue;
            }

            int stamp = ++_sampleStamp;
            var current = run.Current.State!;
            Sample(current, run.Current.Time, _sampleA, _stampA, stamp);
            var targets = current.TrackBindings;
            if (run.Source.State is not { } source)
            {
                for (int i = 0; i < targets.Length; i++)
                {
                    Combine(targets[i], _sampleA[targets[i]], weight, frame);
                }

                continue;
            }

            float progress = run.FadeDuration > 0f ? (float)Math.Clamp(run.FadeElapsed / run.FadeDuration, 0.0, 1.0) : 1f;
            Sample(source, run.Source.Time, _sampleB, _stampB, stamp);
            for (int i = 0; i < targets.Length; i++)
            {
                int j = targets[i];
                var from = _stampB[j] == stamp ? _sampleB[j] : Below(j, frame);
                Combine(j, Blend(_bindings[j].Property, from, _sampleA[j], progress), weight, frame);
            }

            var sources = source.TrackBindings;
            for (int i = 0; i < sources.Length; i++)
            {
                int j = sources[i];
                if (_stampA[j] != stamp)
                {
                    Combine(j, Blend(_bindings[j].Property, _sampleB[j], Below(j, frame), progress), weight, frame);
                }
            }
        }

        for (int k = 0; k < _touchedCount; k++)
        {
            int j = _touched[k];
            Write(in _bindings[j], _pose[j]);
        }

        // A property that was animated last frame and is not any more (a fade ended, another state was
        // played, a layer's weight fell to zero) goes back to its rest value once, and is left alone after.
        for (int j = 0; j < _bindings.Length; j++)
        {
            if (_poseStamp[j] == frame - 1)
            {
                Write(in _bindings[j], _bindings[j].Rest);
            }
        }
    }

    private static void Sample(AnimatorState state, double normalizedTime, Vector4[] into, int[] stamps, int stamp)
    {
        var clip = state.Clip;
        float time = clip.TimeAt(normalizedTime);
        var tracks = clip.TrackArray;
        var map = state.TrackBindings;
        for (int i = 0; i < tracks.Length; i++)
        {
            into[map[i]] = tracks[i].Sample(time);
            stamps[map[i]] = stamp;
        }
    }

    /// <summary>The value of a property under the current layer: what lower layers made of it, else its rest value.</summary>
    private Vector4 Below(int j, int frame) => _poseStamp[j] == frame ? _pose[j] : _bindings[j].Rest;

    private void Combine(int j, Vector4 value, float weight, int frame)
    {
        var below = Below(j, frame);
        if (_poseStamp[j] != frame)
        {
            _poseStamp[j] = frame;
            _touched[_touchedCount++] = j;
        }

        _pose[j] = weight >= 1f ? value : Blend(_bindings[j].Property, below, value, weight);
    }

    /// <summary>Rotations blend spherically, on and off flags switch halfway, everything else blends linearly.</summary>
    private static Vector4 Blend(TrackProperty property, Vector4 a, Vector4 b, float t) => property switch
    {
        TrackProperty.LocalRotation => Quaternions.ToVector(Quaternion.Slerp(Quaternions.FromVector(a), Quaternions.FromVector(b), t)),
        TrackProperty.Active => t < 0.5f ? a : b,
        _ => Vector4.Lerp(a, b, t),
    };

    private static void Write(in Binding b, Vector4 v)
    {
        var target = b.Target;
        if (target == null || !target.IsAlive)
        {
            return;
        }

        switch (b.Property)
        {
            case TrackProperty.LocalPosition:
                var position = new Vector3(v.X, v.Y, v.Z);
                if (target.LocalPosition != position)
                {
                    target.LocalPosition = position;
                }

                break;
            case TrackProperty.LocalRotation:
                var rotation = Quaternion.Normalize(Quaternions.FromVector(v));
                if (target.LocalRotation != rotation)
                {
                    target.LocalRotation = rotation;
                }

                break;
            case TrackProperty.LocalScale:
                var scale = new Vector3(v.X, v.Y, v.Z);
                if (target.LocalScale != scale)
                {
                    target.LocalScale = scale;
                }

                break;
            case TrackProperty.Active:
                target.SetActive(v.X >= 0.5f);
                break;
            case TrackProperty.MaterialFloat:
                if (b.Component is MeshRenderer { IsDestroyed: false, Material: { } material })
                {
                    material.SetFloat(b.Name, v.X);
                }

                break;
            case TrackProperty.MaterialColor:
                if (b.Component is MeshRenderer { IsDestroyed: false, Material: { } tinted })
                {
                    var color = new Color(v.X, v.Y, v.Z, v.W);
                    if (tinted.Color != color)
                    {
                        tinted.Color = color;
                    }
                }

                break;
            case TrackProperty.LightIntensity:
                if (b.Component is Light { IsDestroyed: false } light)
                {
                    light.Intensity = v.X;
                }

                break;
            case TrackProperty.UIAlpha:
                if (b.Component is UIElement { IsDestroyed: false } element)
                {
                    element.Alpha = v.X;
                }

                break;
        }
    }

    // ---- Binding ------------------------------------------------------------------------------

    private void Bind(AnimatorController controller)
    {
        _bound = true;
        var keys = controller.Bindings;
        int n = keys.Length;
        if (_pose.Length < n)
        {
            _pose = new Vector4[n];
            _sampleA = new Vector4[n];
            _sampleB = new Vector4[n];
            _poseStamp = new int[n];
            _stampA = new int[n];
            _stampB = new int[n];
            _touched = new int[n];
        }

        // Stamps from an earlier binding must not be mistaken for this frame's or the last one's: the
        // cleared stamps say "never", and the first pose is frame 2.
        Array.Clear(_poseStamp);
        Array.Clear(_stampA);
        Array.Clear(_stampB);
        _frameStamp = 1;
        _sampleStamp = 0;

        _bindings = new Binding[n];
        for (int j = 0; j < n; j++)
        {
            _bindings[j] = Resolve(controller, keys[j]);
        }
    }

    private Binding Resolve(AnimatorController controller, BindingKey key)
    {
        var node = Node;
        var binding = new Binding { Property = key.Property, Name = key.PropertyName };
        var target = key.Path.Length == 0 ? node : node.Find(key.Path);
        if (target == null)
        {
            Runtime.ContentError($"The animator controller '{controller.Name}' on '{node.Path}' animates '{key.Path}', which is not below that object.");
            return binding;
        }

        switch (key.Property)
        {
            case TrackProperty.LocalPosition:
                binding.Rest = new Vector4(target.LocalPosition, 0f);
                break;
            case TrackProperty.LocalRotation:
                binding.Rest = Quaternions.ToVector(target.LocalRotation);
                break;
            case TrackProperty.LocalScale:
                binding.Rest = new Vector4(target.LocalScale, 0f);
                break;
            case TrackProperty.Active:
                binding.Rest = new Vector4(target.ActiveSelf ? 1f : 0f, 0f, 0f, 0f);
                break;
            case TrackProperty.MaterialFloat:
            case TrackProperty.MaterialColor:
                var renderer = Require<MeshRenderer>(controller, target, key);
                binding.Component = renderer;
                binding.Rest = key.Property == TrackProperty.MaterialFloat
                    ? new Vector4(renderer?.Material?.GetFloat(key.PropertyName) ?? 0f, 0f, 0f, 0f)
                    : (renderer?.Material?.Color ?? Color.White).ToVector4();
                break;
            case TrackProperty.LightIntensity:
                var light = Require<Light>(controller, target, key);
                binding.Component = light;
                binding.Rest = new Vector4(light?.Intensity ?? 0f, 0f, 0f, 0f);
                break;
            case TrackProperty.UIAlpha:
                var element = Require<UIElement>(controller, target, key);
                binding.Component = element;
                binding.Rest = new Vector4(element?.Alpha ?? 1f, 0f, 0f, 0f);
                break;
        }

        binding.Target = target;
        return binding;
    }

    private T? Require<T>(AnimatorController controller, SceneObject target, BindingKey key)
        where T : Component
    {
        var found = target.Get<T>();
        if (found == null)
        {
            Runtime.ContentError($"The animator controller '{controller.Name}' on '{Node.Path}' animates the {key.Property} of '{target.Path}', which has no {typeof(T).Name}.");
        }

        return found;
    }

    // ---- Checks -------------------------------------------------------------------------------

    private static void CheckTime(float normalizedTime)
    {
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "A normalized time is a finite number of zero or more.");
        }
    }

    private bool CheckLayer(int layer, string what)
    {
        if (_controller == null)
        {
            Runtime.ContentError($"The animator on '{Node.Path}' has no controller to {what}.");
            return false;
        }

        if ((uint)layer >= (uint)_layers.Length)
        {
            Runtime.ContentError($"The animator controller '{_controller.Name}' on '{Node.Path}' has no layer {layer} to {what}.");
            return false;
        }

        return true;
    }

    private AnimatorState? FindState(string state, int layer, string what)
    {
        if (!CheckLayer(layer, what))
        {
            return null;
        }

        var found = _controller!.LayerArray[layer].FindState(state);
        if (found == null)
        {
            Runtime.ContentError($"The animator controller '{_controller.Name}' on '{Node.Path}' has no state '{state}' in its layer '{_controller.LayerArray[layer].Name}' to {what}.");
        }

        return found;
    }

    private int FindParameter(string name, ParameterType type, ParameterType alternative)
    {
        if (_controller == null)
        {
            Runtime.ContentError($"The animator on '{Node.Path}' has no controller, so no parameter '{name}'.");
            return -1;
        }

        var p = _controller.FindParameter(name);
        if (p == null)
        {
            Runtime.ContentError($"The animator controller '{_controller.Name}' on '{Node.Path}' has no parameter '{name}'.");
            return -1;
        }

        if (p.Type != type && p.Type != alternative)
        {
            Runtime.ContentError($"The parameter '{name}' of the animator controller '{_controller.Name}' on '{Node.Path}' is a {p.Type}, not a {type}.");
            return -1;
        }

        return p.Index;
    }

    /// <summary>One state being played: where it is, as a fraction of its length, and whether it has moved yet.</summary>
    private struct Playback
    {
        public AnimatorState? State;
        public double Time;

        /// <summary>Not yet advanced since it started, so an event exactly at its starting point is still due.</summary>
        public bool Fresh;
    }

    /// <summary>A layer's state, the one it fades from (State null when it is not fading) and its weight.</summary>
    private struct LayerRun
    {
        public Playback Current;
        public Playback Source;
        public double FadeElapsed;
        public float FadeDuration;
        public float Weight;

        /// <summary>Counts every start of a state, so that an event that plays another state stops the pass it fired in.</summary>
        public int Version;
    }

    /// <summary>One animated property, resolved to its object and component.</summary>
    private struct Binding
    {
        public SceneObject? Target;
        public Component? Component;
        public TrackProperty Property;
        public string Name;

        /// <summary>The value before the animator first touched it.</summary>
        public Vector4 Rest;
    }
}
