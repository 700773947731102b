using System.Numerics;
using Tunnelgeist.Engine.Mathematics;

namespace Tunnelgeist.Engine.UI;

/// <summary>
/// A rectangle of the user interface, placed inside its parent element (or its canvas) as user
/// interfaces commonly do: two anchors in fractions of the parent (origin top left), a pivot in
/// fractions of itself, a position of the pivot from the anchors, and a size added to the span between
/// the anchors. All lengths are reference units. Showing and hiding is switching its object on and off.
/// </summary>
public abstract class UIElement : Component
{
    /// <summary>Top-left anchor in fractions of the parent (0,0 top left; 1,1 bottom right).</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the element that <see cref="Position"/> places, in fractions of its own size.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor point, in reference units (y down).</summary>
    public Vector2 Position { get; set; }

    /// <summary>Size in reference units, added to the span between the anchors.</summary>
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>Opacity, multiplied down the hierarchy.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Whether the element catches touches (and so counts as "over the user interface").</summary>
    public virtual bool RaycastTarget { get; set; } = true;

    /// <summary>Where the element was laid out last, in pixels from the top left of the window.</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>Opacity after the parents' alpha, as laid out last.</summary>
    public float EffectiveAlpha { get; internal set; } = 1f;

    /// <summary>Pixels per reference unit of the canvas the element was laid out on.</summary>
    public float LayoutScale { get; internal set; } = 1f;

    /// <summary>Places the element at a fixed size: anchored at one point of the parent.</summary>
    public UIElement Place(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot;
        Position = position;
        Size = size;
        return this;
    }

    /// <summary>Stretches the element over its parent, inset by margins (left, top, right, bottom).</summary>
    public UIElement Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Size = new Vector2(-(left + right), -(top + bottom));
        Position = new Vector2((left - right) / 2f, (top - bottom) / 2f);
        return this;
    }

    /// <summary>The rectangle in reference units inside a parent rectangle of the same units.</summary>
    public Rect LayoutIn(Rect parent)
    {
        var amin = new Vector2(parent.X, parent.Y) + (AnchorMin * parent.Size);
        var amax = new Vector2(parent.X, parent.Y) + (AnchorMax * parent.Size);
        var size = (amax - amin) + Size;
        var pivotAt = Vector2.Lerp(amin, amax, Pivot) + Position;
        var topLeft = pivotAt - (size * Pivot);
        return new Rect(topLeft.X, topLeft.Y, size.X, size.Y);
    }

    /// <summary>Adds what the element draws, in pixels, to the list.</summary>
    internal abstract void Draw(UIDrawList list, float scale, float alpha);

    protected override void OnDisable() => Runtime.UI.Forget(this);
}
