using System.Numerics;
using Tunnelgeist.Engine.Navigation;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Engine;

/// <summary>
/// A loaded scene: the objects that a scene builder made, in creation order, and the scene's look
/// (ambient light and fog). The runtime also keeps one lasting scene for the objects that survive loads.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];

    internal Scene(Runtime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
    }

    public string Name { get; }

    public Runtime Runtime { get; }

    /// <summary>The scene's ambient light and fog.</summary>
    public RenderSettings Settings { get; } = new();

    /// <summary>How the scene's navigation mesh is built; set it in the scene builder.</summary>
    public NavMeshSettings NavMeshSettings { get; set; } = new();

    /// <summary>True once the scene has been unloaded.</summary>
    public bool IsUnloaded { get; internal set; }

    internal List<SceneObject> Objects { get; } = [];

    internal Lifecycle Lifecycle => Runtime.Lifecycle;

    /// <summary>The objects without a parent, in creation order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Every object of the scene, in creation order.</summary>
    public IReadOnlyList<SceneObject> AllObjects => Objects;

    /// <summary>Makes a new object, at the top of the scene or under <paramref name="parent"/>, at its parent's origin.</summary>
    public SceneObject Create(string name, SceneObject? parent = null)
    {
        if (IsUnloaded)
        {
            throw new InvalidOperationException($"The scene '{Name}' has been unloaded.");
        }

        var node = new SceneObject(this, name, Runtime.NextId());
        Objects.Add(node);
        _roots.Add(node);
        if (parent != null)
        {
            node.SetParent(parent, keepWorld: false);
        }

        return node;
    }

    /// <summary>Makes a new object at a local position (and rotation) under <paramref name="parent"/>.</summary>
    public SceneObject Create(string name, Vector3 localPosition, Quaternion? localRotation = null, SceneObject? parent = null)
    {
        var node = Create(name, parent);
        node.LocalPosition = localPosition;
        if (localRotation is { } r)
        {
            node.LocalRotation = r;
        }

        return node;
    }

    /// <summary>
    /// Builds an object from a template at a world position and rotation; its behaviours wake only after
    /// the template has set all their fields.
    /// </summary>
    public SceneObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        using (Lifecycle.Suspend())
        {
            var node = Create(prefab.Name, parent);
            prefab.Build(node);
            node.SetPositionAndRotation(position, rotation);
            return node;
        }
    }

    /// <summary>
    /// Finds an object by name, or by a path of names from a top object ("Player/Main Camera").
    /// Inactive objects are found too; objects on their way out are not. Null when there is none.
    /// </summary>
    public SceneObject? Find(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        if (slash >= 0)
        {
            var rootName = nameOrPath.AsSpan(0, slash);
            for (int i = 0; i < _roots.Count; i++)
            {
                if (_roots[i].IsAlive && rootName.SequenceEqual(_roots[i].Name))
                {
                    var found = _roots[i].Find(nameOrPath[(slash + 1)..]);
                    if (found != null)
                    {
                        return found;
                    }
                }
            }

            return null;
        }

        for (int i = 0; i < Objects.Count; i++)
        {
            if (Objects[i].IsAlive && Objects[i].Name == nameOrPath)
            {
                return Objects[i];
            }
        }

        return null;
    }

    /// <summary>Adds every living object with that name to <paramref name="results"/>.</summary>
    public void FindAll(string name, List<SceneObject> results)
    {
        for (int i = 0; i < Objects.Count; i++)
        {
            if (Objects[i].IsAlive && Objects[i].Name == name)
            {
                results.Add(Objects[i]);
            }
        }
    }

    /// <summary>The first living object with that tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        for (int i = 0; i < Objects.Count; i++)
        {
            if (Objects[i].IsAlive && Objects[i].Tag == tag)
            {
                return Objects[i];
            }
        }

        return null;
    }

    /// <summary>Adds every living component of type <typeparamref name="T"/> in the scene to <paramref name="results"/>.</summary>
    public void FindComponents<T>(List<T> results, bool includeInactive = true)
        where T : class
    {
        for (int i = 0; i < Objects.Count; i++)
        {
            var o = Objects[i];
            if (o.IsAlive && (includeInactive || o.ActiveInHierarchy))
            {
                o.GetAll(results);
            }
        }
    }

    internal void AddRoot(SceneObject node) => _roots.Add(node);

    internal void RemoveRoot(SceneObject node) => _roots.Remove(node);

    public override string ToString() => Name;
}
