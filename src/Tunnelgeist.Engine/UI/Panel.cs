using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Engine.UI;

/// <summary>A plain rectangle that holds other elements; clear by default, optionally coloured or rounded.</summary>
public class Panel : UIElement
{
    public Color Color { get; set; } = Color.Clear;

    public TextureAsset? Texture { get; set; }

    /// <summary>Radius of the rounded corners in reference units.</summary>
    public float CornerRadius { get; set; }

    internal override void Draw(UIDrawList list, float scale, float alpha)
    {
        var color = Color.WithAlpha(Color.A * alpha);
        if (color.A <= 0f)
        {
            return;
        }

        list.Add(Texture == null
            ? new UIDrawCommand(UIDrawKind.Rect, ScreenRect, color, CornerRadius: CornerRadius * scale)
            : new UIDrawCommand(UIDrawKind.Texture, ScreenRect, color, Texture, new Rect(0, 0, 1, 1)));
    }
}
