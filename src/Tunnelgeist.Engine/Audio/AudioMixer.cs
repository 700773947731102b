namespace Tunnelgeist.Engine.Audio;

/// <summary>
/// The mixer's layout: numbered groups under a master, and exposed parameters, each a name bound to
/// one property of one effect on one group, which game code writes with <see cref="SetFloat"/>.
/// </summary>
public sealed class AudioMixer
{
    private readonly List<AudioMixerGroup> _groups = [];
    private readonly List<AudioMixerGroup> _order = [];
    private readonly Dictionary<string, (AudioEffect Effect, string Property)> _exposed = new(StringComparer.Ordinal);

    internal AudioMixer() => Master = new AudioMixerGroup(this, "Master", -1, null);

    /// <summary>The top of the tree; every group ends here, and so does every source without a group.</summary>
    public AudioMixerGroup Master { get; }

    /// <summary>The groups below the master, by number, in the order they were added.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>Gain of the whole mix, 0 to 4.</summary>
    public float MasterVolume
    {
        get => Master.Volume;
        set => Master.Volume = value;
    }

    /// <summary>The names of the exposed parameters.</summary>
    public IReadOnlyCollection<string> ExposedParameters => _exposed.Keys;

    /// <summary>Groups below the master, the deepest first, so that each is done before the one it feeds.</summary>
    internal IReadOnlyList<AudioMixerGroup> ProcessingOrder => _order;

    /// <summary>The group with that number.</summary>
    public AudioMixerGroup Group(int index) =>
        (uint)index < (uint)_groups.Count ? _groups[index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"The mixer has {_groups.Count} groups.");

    /// <summary>The group with that name, or null.</summary>
    public AudioMixerGroup? FindGroup(string name)
    {
        if (name == Master.Name)
        {
            return Master;
        }

        for (int i = 0; i < _groups.Count; i++)
        {
            if (_groups[i].Name == name)
            {
                return _groups[i];
            }
        }

        return null;
    }

    /// <summary>Adds a group that feeds <paramref name="output"/> (the master when null); it takes the next number.</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? output = null)
    {
        output ??= Master;
        if (output.Mixer != this)
        {
            throw new ArgumentException("A group can only feed a group of its own mixer.", nameof(output));
        }

        var group = new AudioMixerGroup(this, name, _groups.Count, output);
        _groups.Add(group);
        _order.Add(group);
        // Stable: deeper groups first, groups of one depth in the order they were added.
        var sorted = _order.OrderByDescending(g => g.Depth).ThenBy(g => g.Index).ToArray();
        _order.Clear();
        _order.AddRange(sorted);
        return group;
    }

    /// <summary>
    /// Exposes <paramref name="property"/> of <paramref name="effect"/>, which must sit on a group of
    /// this mixer, under <paramref name="parameter"/>.
    /// </summary>
    public void Expose(string parameter, AudioEffect effect, string property)
    {
        ArgumentNullException.ThrowIfNull(effect);
        if (effect.Group?.Mixer != this)
        {
            throw new ArgumentException("Only an effect on a group of this mixer can be exposed.", nameof(effect));
        }

        if (!effect.TryGet(property, out _))
        {
            throw new ArgumentException($"{effect.GetType().Name} has no property '{property}'; it has {string.Join(", ", effect.Properties)}.", nameof(property));
        }

        if (!_exposed.TryAdd(parameter, (effect, property)))
        {
            throw new ArgumentException($"The parameter '{parameter}' is exposed already.", nameof(parameter));
        }
    }

    /// <summary>Writes an exposed parameter (held to its property's range); false when there is none of that name.</summary>
    public bool SetFloat(string name, float value) =>
        _exposed.TryGetValue(name, out var binding) && binding.Effect.TrySet(binding.Property, value);

    /// <summary>Reads an exposed parameter; false when there is none of that name.</summary>
    public bool GetFloat(string name, out float value)
    {
        if (_exposed.TryGetValue(name, out var binding))
        {
            return binding.Effect.TryGet(binding.Property, out value);
        }

        value = 0f;
        return false;
    }
}
