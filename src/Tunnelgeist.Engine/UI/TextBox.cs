using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Engine.UI;

/// <summary>
/// A one-line box for typing. A tap focuses it; typed text goes in; Enter, Escape or a tap elsewhere
/// ends the edit, which calls its end-edit bindings with the text.
/// </summary>
public sealed class TextBox : UIElement
{
    private readonly List<UIBinding> _onEndEdit = [];
    private string _text = string.Empty;
    private string _withCaret = "|";

    public string Text
    {
        get => _text;
        set
        {
            _text = MaxLength > 0 && value.Length > MaxLength ? value[..MaxLength] : value;
            _withCaret = _text + "|";
        }
    }

    /// <summary>Grey text shown while the box is empty.</summary>
    public string Placeholder { get; set; } = string.Empty;

    public float FontSize { get; set; } = 28f;

    /// <summary>Longest text accepted; 0 for no limit.</summary>
    public int MaxLength { get; set; }

    public Color Color { get; set; } = new(0.05f, 0.05f, 0.05f, 0.9f);

    public Color TextColor { get; set; } = Color.White;

    public Color PlaceholderColor { get; set; } = new(0.55f, 0.55f, 0.55f);

    public float CornerRadius { get; set; } = 6f;

    /// <summary>True while typing goes into this box.</summary>
    public bool IsFocused { get; internal set; }

    /// <summary>Calls <paramref name="operation"/>(text) on <paramref name="target"/> when an edit ends.</summary>
    public TextBox BindEndEdit(Behaviour target, string operation)
    {
        _onEndEdit.Add(UIBinding.WithText(target, operation));
        return this;
    }

    internal void Type(string typed, bool backspace)
    {
        if (backspace && _text.Length > 0)
        {
            Text = _text[..^1];
        }

        foreach (char ch in typed)
        {
            if (!char.IsControl(ch))
            {
                Text = _text + ch;
            }
        }
    }

    internal void EndEdit()
    {
        if (!IsFocused)
        {
            return;
        }

        IsFocused = false;
        foreach (var b in _onEndEdit.ToArray())
        {
            b.Invoke(_text);
        }
    }

    internal override void Draw(UIDrawList list, float scale, float alpha)
    {
        var bg = Color.WithAlpha(Color.A * alpha);
        list.Add(new UIDrawCommand(UIDrawKind.Rect, ScreenRect, bg, CornerRadius: CornerRadius * scale));
        var r = ScreenRect;
        var inner = new Rect(r.X + (10 * scale), r.Y, Math.Max(0, r.Width - (20 * scale)), r.Height);
        bool empty = _text.Length == 0;
        bool caret = IsFocused && ((int)(Runtime.Time.UnscaledElapsed * 2f) % 2 == 0);
        string shown = empty && !IsFocused ? Placeholder : caret ? _withCaret : _text;
        if (shown.Length > 0)
        {
            var color = empty && !IsFocused ? PlaceholderColor : TextColor;
            list.Add(new UIDrawCommand(UIDrawKind.Text, inner, color.WithAlpha(color.A * alpha), Text: shown, FontSize: FontSize * scale, Align: TextAlign.Left));
        }
    }
}
