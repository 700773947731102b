namespace Tunnelgeist.Engine.Rendering;

/// <summary>
/// How a camera develops its picture, applied as each surface is shaded: light gathered from the dark
/// (<see cref="AmbientLift"/>, added to the scene's ambient light for this camera only), gain
/// (<see cref="Exposure"/>), a wash of one colour by brightness (<see cref="Monochrome"/> from 0, the
/// colours as they are, to 1, only <see cref="Tint"/>), and film grain that changes every frame
/// (<see cref="Grain"/>, the strength of the noise). The plain look changes nothing.
/// </summary>
public sealed record CameraLook
{
    public static readonly CameraLook Plain = new();

    public Color AmbientLift { get; init; } = new(0f, 0f, 0f);

    public float Exposure { get; init; } = 1f;

    public float Monochrome { get; init; }

    public Color Tint { get; init; } = new(1f, 1f, 1f);

    public float Grain { get; init; }
}
