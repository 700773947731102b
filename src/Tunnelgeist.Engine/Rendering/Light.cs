
namespace Tunnelgeist.Engine.Rendering;

public enum LightType
{
    /// <summary>Shines every way from its object, fading to nothing at its range.</summary>
    Point,

    /// <summary>Shines along its object's forward in a cone.</summary>
    Spot,

    /// <summary>Shines along its object's forward everywhere, like the moon.</summary>
    Directional,
}

/// <summary>A lamp. It lights the scene while it is enabled and its object is active.</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Point;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Distance at which a point or spot light has faded out.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Full opening of a spot light's cone in degrees.</summary>
    public float SpotAngle { get; set; } = 45f;

    /// <summary>Part of the cone, from 0 to 1, at full strength before the edge softens.</summary>
    public float SpotSoftness { get; set; } = 0.25f;

    protected override void OnEnable() => Runtime.Rendering.Add(this);

    protected override void OnDisable() => Runtime.Rendering.Remove(this);

    protected override void OnDestroy() => Runtime.Rendering.Remove(this);
}
