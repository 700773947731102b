using System.Numerics;
using Tunnelgeist.Engine.Mathematics;

namespace Tunnelgeist.Engine.UI;

/// <summary>
/// The root of a user interface. Its elements are laid out in reference units (1280×720 unless set,
/// origin top left, y down) and scaled to the window by one factor that keeps their shape: the smaller
/// of the window's width and height ratios. Elements anchored to an edge follow that edge.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceSize { get; set; } = new(1280, 720);

    /// <summary>Canvases draw from low order to high; the highest catches touches first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Pixels per reference unit in the current window.</summary>
    public float Scale => MathF.Min(Runtime.Screen.Width / ReferenceSize.X, Runtime.Screen.Height / ReferenceSize.Y);

    /// <summary>The canvas in pixels: the whole window.</summary>
    public Rect PixelRect => new(0, 0, Runtime.Screen.Width, Runtime.Screen.Height);

    /// <summary>The canvas size in reference units (at least the reference size in one direction).</summary>
    public Vector2 Size => new(Runtime.Screen.Width / Scale, Runtime.Screen.Height / Scale);

    protected override void OnEnable() => Runtime.UI.Add(this);

    protected override void OnDisable() => Runtime.UI.Remove(this);

    protected override void OnDestroy() => Runtime.UI.Remove(this);
}
