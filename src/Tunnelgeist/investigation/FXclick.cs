using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Rendering.Particles;

namespace Tunnelgeist;

/// <summary>
/// The shared tap marker: where the player taps to walk, a small ring of light spreads a hand's width
/// over the tapped surface and fades within half a second. The ring lies across the normal it is given,
/// flat on a floor and upright on a wall. The particles come from the emitter on the same object; it
/// registers into the game manager as <c>clickEffect</c>.
/// </summary>
public class FXclick : Behaviour
{
    /// <summary>Particles in one ring.</summary>
    public int ringCount = 18;

    /// <summary>How far from the tapped point the ring starts.</summary>
    public float ringRadius = 0.04f;

    /// <summary>How far above the surface the ring floats, so that it is not buried in it.</summary>
    public float lift = 0.02f;

    private ParticleEmitter emitter = null!;

    /// <summary>Shows the marker at <paramref name="position"/> on a surface facing <paramref name="normal"/>.</summary>
    public void click(Vector3 position, Vector3 normal)
    {
        var up = normal.LengthSquared() > 1e-8f ? Vector3.Normalize(normal) : Vector3.UnitY;
        // Two directions across the surface.
        var across = Vector3.Cross(up, MathF.Abs(up.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        across = Vector3.Normalize(across);
        var along = Vector3.Cross(across, up);
        var centre = position + (up * lift);
        var node = Node;
        for (int k = 0; k < ringCount; k++)
        {
            float angle = MathF.Tau * k / ringCount;
            var outward = (across * MathF.Cos(angle)) + (along * MathF.Sin(angle));
            // Each particle flies out along the object's forward, which points across the surface.
            node.SetPositionAndRotation(centre + (outward * ringRadius), Rotation.LookRotation(outward, up));
            emitter.Emit(1);
        }

        node.SetPositionAndRotation(centre, Rotation.LookRotation(along, up));
    }

    protected override void Awake()
    {
        emitter = Node.Require<ParticleEmitter>();
        gameManager.instance.clickEffect = this;
    }
}
