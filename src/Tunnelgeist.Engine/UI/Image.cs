using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Engine.UI;

/// <summary>Which way a partly filled image empties.</summary>
public enum FillMethod
{
    /// <summary>Always whole.</summary>
    None,

    /// <summary>Fills from the left edge (or from the right with <see cref="Image.FillFromEnd"/>).</summary>
    Horizontal,

    /// <summary>Fills from the bottom edge (or from the top with <see cref="Image.FillFromEnd"/>).</summary>
    Vertical,
}

/// <summary>A picture or a block of colour, which can show only a part of itself (health and battery bars).</summary>
public sealed class Image : UIElement
{
    private float _fill = 1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>The picture; a camera's render texture shows that camera's view. Null draws plain colour.</summary>
    public TextureAsset? Texture { get; set; }

    public FillMethod Fill { get; set; } = FillMethod.None;

    /// <summary>How much is shown, from 0 to 1.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Fill from the right or the top instead.</summary>
    public bool FillFromEnd { get; set; }

    /// <summary>Radius of the rounded corners in reference units (plain colour only).</summary>
    public float CornerRadius { get; set; }

    /// <summary>The part of the element that is drawn, in pixels from the top left.</summary>
    public Rect FilledRect => Cut(ScreenRect, out _);

    internal override void Draw(UIDrawList list, float scale, float alpha)
    {
        var color = Color.WithAlpha(Color.A * alpha);
        if (color.A <= 0f || (Fill != FillMethod.None && _fill <= 0f))
        {
            return;
        }

        var rect = Cut(ScreenRect, out var source);
        list.Add(Texture == null
            ? new UIDrawCommand(UIDrawKind.Rect, rect, color, CornerRadius: CornerRadius * scale)
            : new UIDrawCommand(UIDrawKind.Texture, rect, color, Texture, source));
    }

    private Rect Cut(Rect r, out Rect source)
    {
        source = new Rect(0, 0, 1, 1);
        switch (Fill)
        {
            case FillMethod.Horizontal:
                float w = r.Width * _fill;
                source = FillFromEnd ? new Rect(1 - _fill, 0, _fill, 1) : new Rect(0, 0, _fill, 1);
                return FillFromEnd ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
            case FillMethod.Vertical:
                float h = r.Height * _fill;
                // Screen rows run downward: filling from the bottom keeps the lower part.
                source = FillFromEnd ? new Rect(0, 0, 1, _fill) : new Rect(0, 1 - _fill, 1, _fill);
                return FillFromEnd ? new Rect(r.X, r.Y, r.Width, h) : new Rect(r.X, r.YMax - h, r.Width, h);
            default:
                return r;
        }
    }
}
