namespace Tunnelgeist.Engine;

/// <summary>The scenes a game can load, each a builder that fills an empty scene, by name.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<string> _names = [];
    private readonly Dictionary<string, Action> _ahead = new(StringComparer.Ordinal);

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

    /// <summary>
    /// Gives the scene <paramref name="name"/> work that can be done before it is first loaded and off the
    /// game thread (pictures painted, meshes made); its builder must wait for that work's result itself
    /// (a thread-safe lazy value does), so that it is right whether or not the work was started ahead.
    /// </summary>
    public SceneRegistry Ahead(string name, Action work)
    {
        if (!_builders.ContainsKey(name))
        {
            throw new ArgumentException($"There is no scene named '{name}' to prepare ahead.", nameof(name));
        }

        _ahead[name] = work;
        return this;
    }

    /// <summary>Starts the ahead work of scene <paramref name="name"/>, if it has any, on a thread of the pool.</summary>
    public void StartAhead(string name)
    {
        if (_ahead.TryGetValue(name, out var work))
        {
            _ = Task.Run(work);
        }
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
