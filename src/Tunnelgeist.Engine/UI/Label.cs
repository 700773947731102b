using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Engine.UI;

/// <summary>A line or block of text. It lets touches through unless told otherwise.</summary>
public sealed class Label : UIElement
{
    public Label() => RaycastTarget = false;

    public string Text { get; set; } = string.Empty;

    /// <summary>Height of the text in reference units.</summary>
    public float FontSize { get; set; } = 28f;

    public Color Color { get; set; } = Color.White;

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Break long text into lines that fit the width.</summary>
    public bool Wrap { get; set; }

    /// <summary>Draw a dark shadow under the text so that it reads over any picture.</summary>
    public bool Shadow { get; set; }

    internal override void Draw(UIDrawList list, float scale, float alpha)
    {
        if (string.IsNullOrEmpty(Text) || Color.A * alpha <= 0f)
        {
            return;
        }

        list.Add(new UIDrawCommand(UIDrawKind.Text, ScreenRect, Color.WithAlpha(Color.A * alpha), Text: Text, FontSize: FontSize * scale, Align: Align, Wrap: Wrap, Shadow: Shadow));
    }
}
