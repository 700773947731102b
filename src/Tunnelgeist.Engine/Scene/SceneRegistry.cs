namespace Tunnelgeist.Engine;

/// <summary>The scenes a game can load, each a builder that fills an empty scene, by name.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<string> _names = [];

    /// <summary>The names in the order they were added.</summary>
    public IReadOnlyList<string> Names => _names;

    /// <summary>Adds a scene by name; a name can be given only once.</summary>
    public SceneRegistry Add(string name, Action<Scene> builder)
    {
        if (!_builders.TryAdd(name, builder))
        {
            throw new ArgumentException($"A scene named '{name}' is already registered.", nameof(name));
        }

        _names.Add(name);
        return this;
    }

    public bool Contains(string name) => _builders.ContainsKey(name);

    internal Action<Scene> Get(string name) =>
        _builders.TryGetValue(name, out var b)
            ? b
            : throw new UnknownSceneException(name, _names);
}

/// <summary>A scene was asked for by a name that no builder carries.</summary>
public sealed class UnknownSceneException(string name, IReadOnlyList<string> known)
    : Exception($"There is no scene named '{name}'. Known scenes: {string.Join(", ", known)}.")
{
    public string SceneName { get; } = name;

    public IReadOnlyList<string> KnownScenes { get; } = known;
}
