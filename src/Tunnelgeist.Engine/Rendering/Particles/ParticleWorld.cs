namespace Tunnelgeist.Engine.Rendering.Particles;

/// <summary>Every particle emitter of the runtime, simulated once a frame, drawn or not.</summary>
public sealed class ParticleWorld
{
    private readonly Runtime _runtime;

    internal ParticleWorld(Runtime runtime) => _runtime = runtime;

    /// <summary>Moves, ages and emits particles; runs after animation in every frame.</summary>
    internal void Step(float deltaTime)
    {
        _ = _runtime;
        _ = deltaTime;
    }
}
