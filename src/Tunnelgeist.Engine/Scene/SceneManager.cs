using System.Diagnostics;
using System.Globalization;

namespace Tunnelgeist.Engine;

/// <summary>
/// Loads scenes by name. A load asked for during a frame happens at the end of that frame: the active
/// scene's objects are destroyed (their pending delayed calls go with them), the new scene is built, and
/// its behaviours wake. Objects kept across loads live in a lasting scene beside the active one.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly SceneRegistry _registry;
    private string? _pending;

    internal SceneManager(Runtime runtime, SceneRegistry registry)
    {
        _runtime = runtime;
        _registry = registry;
        Lasting = new Scene(runtime, "(lasting)");
        Active = new Scene(runtime, "(none)");
    }

    /// <summary>The scene that was loaded last.</summary>
    public Scene Active { get; private set; }

    /// <summary>The scene that holds objects kept across loads.</summary>
    public Scene Lasting { get; }

    /// <summary>The scenes this game knows.</summary>
    public SceneRegistry Registry => _registry;

    /// <summary>How many loads have completed.</summary>
    public int LoadCount { get; private set; }

    /// <summary>The name of the load waiting for the end of the frame, or null.</summary>
    public string? PendingLoad => _pending;

    /// <summary>Raised after a scene has been built and its behaviours have woken.</summary>
    public event Action<Scene>? Loaded;

    /// <summary>Asks for the scene of that name to replace the active one at the end of this frame.</summary>
    public void Load(string name)
    {
        if (!_registry.Contains(name))
        {
            _runtime.ContentError($"There is no scene named '{name}'. Known scenes: {string.Join(", ", _registry.Names)}.");
            return;
        }

        _pending = name;
    }

    /// <summary>Loads the active scene again at the end of this frame.</summary>
    public void Reload() => Load(Active.Name);

    /// <summary>Keeps an object (with its whole hierarchy from the top) alive through later loads.</summary>
    public void KeepAcrossLoads(SceneObject node)
    {
        var root = node.Root;
        if (root.Scene == Lasting)
        {
            return;
        }

        root.Scene.RemoveRoot(root);
        root.MoveToScene(Lasting);
        Lasting.AddRoot(root);
    }

    /// <summary>
    /// Finds an object by name or path in the active scene, then among the lasting objects.
    /// </summary>
    public SceneObject? Find(string nameOrPath) => Active.Find(nameOrPath) ?? Lasting.Find(nameOrPath);

    /// <summary>Asks the renderer to release meshes and textures that no living object uses.</summary>
    public void UnloadUnusedAssets() => _runtime.Rendering.RequestReleaseUnused();

    /// <summary>Carries out a load that was asked for; called by the runtime at the end of a frame.</summary>
    internal void ApplyPending()
    {
        if (_pending == null)
        {
            return;
        }

        var name = _pending;
        _pending = null;
        LoadNow(name);
    }

    /// <summary>Replaces the active scene at once; the log gets a line with the scene's name and how long the load took.</summary>
    internal void LoadNow(string name)
    {
        long start = Stopwatch.GetTimestamp();
        var builder = _registry.Get(name);
        Unload(Active);

        var scene = new Scene(_runtime, name);
        Active = scene;
        using (_runtime.Lifecycle.Suspend())
        {
            builder(scene);

            // The mesh exists before any agent wakes, so that agents placed in Awake or Start find it.
            _runtime.Navigation.BuildFor(scene);
        }

        LoadCount++;
        Loaded?.Invoke(scene);
        var took = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        _runtime.Log.Info($"scene {name} loaded in {took.ToString("0", CultureInfo.InvariantCulture)} ms");
    }

    internal void Unload(Scene scene)
    {
        var roots = scene.Roots.ToArray();
        foreach (var root in roots)
        {
            _runtime.Lifecycle.DestroyNow(root);
        }

        scene.IsUnloaded = true;
    }

    /// <summary>Tears down everything, lasting objects included, when the runtime ends.</summary>
    internal void UnloadAll()
    {
        Unload(Active);
        Unload(Lasting);
    }
}
