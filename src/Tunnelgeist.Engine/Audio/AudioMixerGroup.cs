namespace Tunnelgeist.Engine.Audio;

/// <summary>
/// A bus of the mixer: the sources routed to it and the groups below it are summed, run through its
/// chain of effects in order, scaled by its volume and passed on to its output group (the master at
/// the top).
/// </summary>
public sealed class AudioMixerGroup
{
    private readonly List<AudioEffect> _effects = [];
    private float _volume = 1f;
    private float _appliedVolume = 1f;
    private int _quietFrames = SettleFrames + 1;

    internal AudioMixerGroup(AudioMixer mixer, string name, int index, AudioMixerGroup? output)
    {
        Mixer = mixer;
        Name = name;
        Index = index;
        Output = output;
        Depth = output == null ? 0 : output.Depth + 1;
        Buffer = new float[AudioSystem.FramesPerStep * 2];
    }

    /// <summary>The mixer this group belongs to, which also holds its exposed parameters.</summary>
    public AudioMixer Mixer { get; }

    public string Name { get; }

    /// <summary>Its number in <see cref="AudioMixer.Groups"/>; −1 for the master.</summary>
    public int Index { get; }

    /// <summary>The group it feeds; null for the master.</summary>
    public AudioMixerGroup? Output { get; }

    /// <summary>Gain applied after the effects, 0 silent to 4 (+12 dB); changes glide over one frame.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 4f) : 1f;
    }

    /// <summary>The chain of effects, in the order the signal meets them.</summary>
    public IReadOnlyList<AudioEffect> Effects => _effects;

    internal int Depth { get; }

    internal float[] Buffer { get; }

    /// <summary>
    /// Sample frames of silence a group's effects are still run over before they rest: one second, by
    /// which every tail (a pitch shifter's window, a filter's ring) has died away. Effects only ever
    /// change the sound fed to them, so a group fed nothing for longer gives nothing.
    /// </summary>
    public const int SettleFrames = AudioSystem.SampleRate;

    /// <summary>This frame's block is silence and the effects are at rest: it adds nothing to its output.</summary>
    internal bool Resting { get; private set; }

    /// <summary>Appends an effect to the end of the chain.</summary>
    public T Add<T>(T effect)
        where T : AudioEffect
    {
        ArgumentNullException.ThrowIfNull(effect);
        if (effect.Group != null)
        {
            throw new InvalidOperationException($"That effect already sits on the group '{effect.Group.Name}'.");
        }

        effect.Group = this;
        _effects.Add(effect);
        return effect;
    }

    /// <summary>The first effect of type <typeparamref name="T"/> in the chain, or null.</summary>
    public T? Get<T>()
        where T : AudioEffect
    {
        for (int i = 0; i < _effects.Count; i++)
        {
            if (_effects[i] is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>How fast sources routed here play, from the pitch effects of this group and every group above it.</summary>
    public float PlaybackRate
    {
        get
        {
            float rate = 1f;
            for (var g = this; g != null; g = g.Output)
            {
                for (int i = 0; i < g._effects.Count; i++)
                {
                    rate *= g._effects[i].RateFactor;
                }
            }

            return rate;
        }
    }

    /// <summary>Runs the effects over the summed block and applies the volume, gliding from last frame's.</summary>
    internal void Process(int frames, int sampleRate)
    {
        var buffer = Buffer;
        bool silence = IsSilence(buffer, frames);
        _quietFrames = silence ? Math.Min(_quietFrames + frames, SettleFrames + 1) : 0;
        Resting = silence && _quietFrames > SettleFrames;
        if (Resting)
        {
            _appliedVolume = _volume;
            return;
        }

        for (int i = 0; i < _effects.Count; i++)
        {
            _effects[i].Process(buffer, frames, sampleRate);
        }

        float from = _appliedVolume, to = _volume;
        _appliedVolume = to;
        if (from == 1f && to == 1f)
        {
            return;
        }

        float step = (to - from) / frames;
        for (int i = 0; i < frames; i++)
        {
            float g = from + (step * (i + 1));
            buffer[2 * i] *= g;
            buffer[(2 * i) + 1] *= g;
        }
    }

    private static bool IsSilence(float[] buffer, int frames)
    {
        var block = buffer.AsSpan(0, frames * 2);
        return !block.ContainsAnyExcept(0f);
    }

    public override string ToString() => Name;
}
