using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Engine.UI;

/// <summary>
/// A pressable rectangle. A finger that goes down on it and comes up on it again clicks it, which calls
/// its bindings in order. Its text is a <see cref="Label"/> on a child object.
/// </summary>
public sealed class Button : UIElement
{
    private readonly List<UIBinding> _bindings = [];

    public Color Color { get; set; } = new(0.15f, 0.15f, 0.15f, 0.85f);

    public Color PressedColor { get; set; } = new(0.35f, 0.35f, 0.35f, 0.95f);

    public Color DisabledColor { get; set; } = new(0.1f, 0.1f, 0.1f, 0.5f);

    public TextureAsset? Texture { get; set; }

    public float CornerRadius { get; set; } = 8f;

    /// <summary>A button that is not interactable shows dimmed and ignores clicks (it still catches touches).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>True while a finger that went down on the button is still down.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>How many times the button has been clicked.</summary>
    public int ClickCount { get; private set; }

    public IReadOnlyList<UIBinding> Bindings => _bindings;

    /// <summary>Calls <paramref name="operation"/> on <paramref name="target"/> when clicked.</summary>
    public Button Bind(Behaviour target, string operation)
    {
        _bindings.Add(UIBinding.To(target, operation));
        return this;
    }

    /// <summary>Calls <paramref name="operation"/>(<paramref name="argument"/>) on <paramref name="target"/> when clicked.</summary>
    public Button Bind(Behaviour target, string operation, object argument)
    {
        _bindings.Add(UIBinding.To(target, operation, argument));
        return this;
    }

    /// <summary>Runs <paramref name="action"/> when clicked.</summary>
    public Button Bind(Action action)
    {
        _bindings.Add(UIBinding.To(action));
        return this;
    }

    /// <summary>Clicks the button as a finger would.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled)
        {
            return;
        }

        ClickCount++;
        foreach (var b in _bindings.ToArray())
        {
            b.Invoke(null);
        }
    }

    internal override void Draw(UIDrawList list, float scale, float alpha)
    {
        var c = !Interactable ? DisabledColor : IsPressed ? PressedColor : Color;
        c = c.WithAlpha(c.A * alpha);
        if (c.A <= 0f)
        {
            return;
        }

        list.Add(Texture == null
            ? new UIDrawCommand(UIDrawKind.Rect, ScreenRect, c, CornerRadius: CornerRadius * scale)
            : new UIDrawCommand(UIDrawKind.Texture, ScreenRect, c, Texture, new Rect(0, 0, 1, 1)));
    }
}
