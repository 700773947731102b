using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Rendering.Particles;

namespace Tunnelgeist;

/// <summary>
/// The shared tap marker: where the player taps to walk, a ring of light spreads over the tapped surface
/// and fades within about half a second. The ring lies across the normal it is given, flat on a floor
/// and upright on a wall. Beyond a few steps it grows with the distance, so that it looks as large far
/// away as near by. The particles come from the emitter on the same object (which the scene makes an
/// overlay, so that the marker shows on water and on a wall's face as well); it registers into the game
/// manager as <c>clickEffect</c>.
/// </summary>
public class FXclick : Behaviour
{
    /// <summary>Particles in one ring.</summary>
    public int ringCount = 24;

    /// <summary>How far from the tapped point the ring starts, near by.</summary>
    public float ringRadius = 0.05f;

    /// <summary>How far above the surface the ring floats, so that it is not buried in it.</summary>
    public float lift = 0.02f;

    /// <summary>Up to this distance from the camera the ring keeps its size; beyond it the ring grows with the distance.</summary>
    public float nearDistance = 4f;

    /// <summary>The most the ring grows.</summary>
    public float maxGrowth = 3f;

    /// <summary>The emitter on the same object, taken when the marker wakes.</summary>
    public ParticleEmitter effect = null!;

    private FloatRange baseSize;
    private FloatRange baseSpeed;

    /// <summary>Shows the marker at <paramref name="position"/> on a surface facing <paramref name="normal"/>.</summary>
    public void click(Vector3 position, Vector3 normal)
    {
        var up = normal.LengthSquared() > 1e-8f ? Vector3.Normalize(normal) : Vector3.UnitY;
        // Two directions across the surface.
        var across = Vector3.Cross(up, MathF.Abs(up.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        across = Vector3.Normalize(across);
        var along = Vector3.Cross(across, up);
        var centre = position + (up * lift);
        float growth = Growth(position);
        effect.StartSize = new FloatRange(baseSize.Min * growth, baseSize.Max * growth);
        effect.StartSpeed = new FloatRange(baseSpeed.Min * growth, baseSpeed.Max * growth);
        var node = Node;
        for (int k = 0; k < ringCount; k++)
        {
            float angle = MathF.Tau * k / ringCount;
            var outward = (across * MathF.Cos(angle)) + (along * MathF.Sin(angle));
            // Each particle flies out along the object's forward, which points across the surface.
            node.SetPositionAndRotation(centre + (outward * ringRadius * growth), Rotation.LookRotation(outward, up));
            effect.Emit(1);
        }

        node.SetPositionAndRotation(centre, Rotation.LookRotation(along, up));
    }

    protected override void Awake()
    {
        effect = Node.Require<ParticleEmitter>();
        baseSize = effect.StartSize;
        baseSpeed = effect.StartSpeed;
        gameManager.instance.clickEffect = this;
    }

    /// <summary>How much larger than near by the ring is drawn at <paramref name="position"/>, seen from the player's camera.</summary>
    private float Growth(Vector3 position)
    {
        var cam = gameManager.instance.playerScript?.cam;
        if (cam == null || nearDistance <= 0f)
        {
            return 1f;
        }

        return Math.Clamp(Vector3.Distance(cam.Node.Position, position) / nearDistance, 1f, Math.Max(1f, maxGrowth));
    }
}
