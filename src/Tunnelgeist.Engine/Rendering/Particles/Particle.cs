using System.Numerics;

namespace Tunnelgeist.Engine.Rendering.Particles;

/// <summary>
/// One live particle as the world sees it now: where it is and how fast it moves (world space, whatever
/// the emitter's <see cref="ParticleEmitter.Space"/>), how long it has lived and will live, and the
/// size and colour its age gives it.
/// </summary>
public readonly record struct Particle(Vector3 Position, Vector3 Velocity, float Age, float Lifetime, float Size, Color Color);
