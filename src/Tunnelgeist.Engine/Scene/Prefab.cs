namespace Tunnelgeist.Engine;

/// <summary>
/// An object template: a name and the code that dresses a fresh object with children, components and
/// field values. <see cref="Scene.Instantiate"/> makes copies of it.
/// </summary>
public sealed class Prefab(string name, Action<SceneObject> build)
{
    public string Name { get; } = name;

    internal void Build(SceneObject node) => build(node);

    public override string ToString() => $"template {Name}";
}
