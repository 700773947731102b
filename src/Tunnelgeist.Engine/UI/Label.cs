using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Engine.UI;

/// <summary>A line or block of text. It lets touches through unless told otherwise.</summary>
public sealed class Label : UIElement
{
    private string? _text = string.Empty;
    private char[] _chars = [];
    private int _length;

    public Label() => RaycastTarget = false;

    /// <summary>The text shown. Text written with <see cref="SetText"/> becomes a string only when it is read or drawn.</summary>
    public string Text
    {
        get => _text ??= new string(_chars, 0, _length);
        set
        {
            _text = value;
            _length = 0;
        }
    }

    /// <summary>
    /// Shows <paramref name="text"/>, copied into a buffer the label keeps, so that a text that changes
    /// often (a counter) costs no new string on frames that are not drawn. The buffer grows when a
    /// longer text comes, and only then allocates.
    /// </summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(Shown))
        {
            return;
        }

        if (text.Length > _chars.Length)
        {
            _chars = new char[Math.Max(text.Length, _chars.Length * 2)];
        }

        text.CopyTo(_chars);
        _length = text.Length;
        _text = null;
    }

    /// <summary>The text as it stands, without making a string of it.</summary>
    private ReadOnlySpan<char> Shown => _text != null ? _text.AsSpan() : _chars.AsSpan(0, _length);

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
        if (Shown.IsEmpty || Color.A * alpha <= 0f)
        {
            return;
        }

        list.Add(new UIDrawCommand(UIDrawKind.Text, ScreenRect, Color.WithAlpha(Color.A * alpha), Text: Text, FontSize: FontSize * scale, Align: Align, Wrap: Wrap, Shadow: Shadow));
    }
}
