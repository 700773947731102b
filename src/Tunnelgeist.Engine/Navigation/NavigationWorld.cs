namespace Tunnelgeist.Engine.Navigation;

/// <summary>The navigation mesh of the active scene, its obstacles and its agents.</summary>
public sealed class NavigationWorld
{
    private readonly Runtime _runtime;

    internal NavigationWorld(Runtime runtime) => _runtime = runtime;

    /// <summary>Builds the mesh from a freshly built scene, before its behaviours wake.</summary>
    internal void BuildFor(Scene scene)
    {
        _ = _runtime;
        _ = scene;
    }

    /// <summary>Moves the agents; runs after physics in every frame.</summary>
    internal void Step(float deltaTime) => _ = deltaTime;
}
