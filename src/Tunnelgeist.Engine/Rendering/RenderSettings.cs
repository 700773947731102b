namespace Tunnelgeist.Engine.Rendering;

/// <summary>How fog thickens with distance.</summary>
public enum FogMode
{
    Off,

    /// <summary>No fog before <see cref="RenderSettings.FogStart"/>, full fog from <see cref="RenderSettings.FogEnd"/>.</summary>
    Linear,

    /// <summary>Fog thickens as exp(−(density × distance)²).</summary>
    ExponentialSquared,
}

/// <summary>A scene's light that comes from nowhere in particular, and its fog.</summary>
public sealed class RenderSettings
{
    public Color Ambient { get; set; } = new(0.2f, 0.2f, 0.2f);

    public FogMode Fog { get; set; } = FogMode.Off;

    public Color FogColor { get; set; } = Color.Black;

    public float FogStart { get; set; } = 5f;

    public float FogEnd { get; set; } = 15f;

    public float FogDensity { get; set; } = 0.08f;
}
