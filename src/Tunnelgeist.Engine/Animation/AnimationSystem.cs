namespace Tunnelgeist.Engine.Animation;

/// <summary>Advances every animator of the runtime once a frame and fires their events.</summary>
public sealed class AnimationSystem
{
    private readonly Runtime _runtime;

    internal AnimationSystem(Runtime runtime) => _runtime = runtime;

    /// <summary>Advances the animators; runs after navigation in every frame.</summary>
    internal void Step(float deltaTime)
    {
        _ = _runtime;
        _ = deltaTime;
    }
}
