namespace Tunnelgeist.Engine.Physics;

/// <summary>Rigid bodies, colliders, triggers and casts over Jitter2.</summary>
public sealed class PhysicsWorld
{
    private readonly Runtime _runtime;

    internal PhysicsWorld(Runtime runtime) => _runtime = runtime;

    /// <summary>Steps the bodies and tells behaviours about triggers and contacts.</summary>
    internal void Step(float deltaTime)
    {
        _ = _runtime;
        _ = deltaTime;
    }
}
