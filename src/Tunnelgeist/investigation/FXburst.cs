using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Rendering.Particles;

namespace Tunnelgeist;

/// <summary>
/// A burst of particles where it is asked for: the effect moves there and its emitter, on the same
/// object, throws <see cref="burstCount"/> particles at once. A bursting bulb uses it as it is; the
/// orbs' bursts build on it.
/// </summary>
public class FXburst : Behaviour
{
    /// <summary>Particles in one burst.</summary>
    public const int burstCount = 60;

    /// <summary>The emitter on the same object, taken when the effect wakes.</summary>
    public ParticleEmitter effect = null!;

    /// <summary>Bursts at <paramref name="position"/>.</summary>
    public virtual void poof(Vector3 position) => burst(position);

    /// <summary>Moves the effect to <paramref name="position"/> and emits one burst there.</summary>
    protected void burst(Vector3 position)
    {
        Node.Position = position;
        effect.Emit(burstCount);
    }

    protected override void Awake() => effect = Node.Require<ParticleEmitter>();
}
