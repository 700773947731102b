using System.Numerics;
using Tunnelgeist.Engine.Mathematics;

namespace Tunnelgeist.Engine.UI;

/// <summary>
/// The root of a user interface. Its elements are laid out in reference units (1280×720 unless set,
/// origin top left, y down) and scaled to the window by one factor that keeps their shape: the smaller
/// of the window's width and height ratios. Elements anchored to an edge follow that edge. A layout
/// that holds in less room than its reference size says so with <see cref="MinimumSize"/>, and a
/// window narrower (or lower) than the reference's shape then shows it larger, not smaller.
/// </summary>
public sealed class Canvas : Component
{
    private Vector2? _minimumSize;

    public Vector2 ReferenceSize { get; set; } = new(1280, 720);

    /// <summary>
    /// The least room, in reference units, that the layout needs; the reference size unless set (and
    /// never more than it). The scale is the smaller of the window's width over this width and its
    /// height over this height, so never less than with the reference size itself: a window of the
    /// reference's shape sees no change, a narrower one keeps its text larger.
    /// </summary>
    public Vector2 MinimumSize
    {
        get => _minimumSize ?? ReferenceSize;
        set => _minimumSize = value;
    }

    /// <summary>Canvases draw from low order to high; the highest catches touches first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Pixels per reference unit in the current window.</summary>
    public float Scale
    {
        get
        {
            // Not larger than the reference size in either direction, so never smaller than the plain fit.
            var least = Vector2.Min(MinimumSize, ReferenceSize);
            return MathF.Min(Runtime.Screen.Width / least.X, Runtime.Screen.Height / least.Y);
        }
    }

    /// <summary>The canvas in pixels: the whole window.</summary>
    public Rect PixelRect => new(0, 0, Runtime.Screen.Width, Runtime.Screen.Height);

    /// <summary>The canvas size in reference units (at least the reference size in one direction).</summary>
    public Vector2 Size => new(Runtime.Screen.Width / Scale, Runtime.Screen.Height / Scale);

    protected override void OnEnable() => Runtime.UI.Add(this);

    protected override void OnDisable() => Runtime.UI.Remove(this);

    protected override void OnDestroy() => Runtime.UI.Remove(this);
}
