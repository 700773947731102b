using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Engine.UI;

namespace Tunnelgeist.Content.Hud;

/// <summary>
/// The HUD's palette and the few shapes it is drawn from: boxes, discs, lines of text and buttons,
/// placed by their top-left corner inside their parent in reference units unless placed again.
/// Decorations let touches through; widgets that should keep a tap from walking catch them.
/// </summary>
internal static class HudKit
{
    /// <summary>Pale bone white of the HUD's text.</summary>
    public static readonly Color Ink = Color.FromHex("#e4e1d8");

    /// <summary>Muted grey-green of secondary text.</summary>
    public static readonly Color InkDim = Color.FromHex("#9aa79e");

    /// <summary>Near-black green of panels and buttons.</summary>
    public static readonly Color Panel = new(0.035f, 0.048f, 0.043f, 0.78f);

    public static readonly Color PanelSolid = new(0.045f, 0.058f, 0.052f, 0.96f);

    /// <summary>Thin frame around panels.</summary>
    public static readonly Color Frame = new(0.36f, 0.42f, 0.38f, 0.55f);

    public static readonly Color ButtonColor = new(0.06f, 0.08f, 0.07f, 0.74f);

    public static readonly Color ButtonPressed = new(0.2f, 0.26f, 0.22f, 0.9f);

    /// <summary>Buttons inside a popup window, lighter than the window so that they stand out.</summary>
    public static readonly Color WindowButtonColor = new(0.16f, 0.21f, 0.18f, 0.96f);

    /// <summary>The button that spends orbs.</summary>
    public static readonly Color BuyButton = new(0.15f, 0.33f, 0.2f, 0.96f);

    /// <summary>The colour a button takes while its tool is on.</summary>
    public static readonly Color ButtonLit = new(0.12f, 0.22f, 0.16f, 0.85f);

    /// <summary>The dim glow of the ghost camera's night vision.</summary>
    public static readonly Color NightGreen = Color.FromHex("#8fd4a0");

    public static readonly Color Blood = Color.FromHex("#9b1c1c");

    /// <summary>
    /// The HUD's smallest text (headings, captions, the face cam's label): at 800×600, where the HUD's
    /// canvas is 1000 units wide, 12.8 pixels high, the least that reads.
    /// </summary>
    public const float SmallText = 16f;

    public static SceneObject Group(SceneObject parent, string name) => parent.Scene.Create(name, parent);

    /// <summary>A box of colour with its top-left corner at (x, y) of its parent.</summary>
    public static Panel Box(SceneObject parent, string name, Color color, float x, float y, float w, float h, float radius = 0f, bool catches = false)
    {
        var box = parent.Scene.Create(name, parent).Add(new Panel { Color = color, CornerRadius = radius, RaycastTarget = catches });
        box.Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return box;
    }

    /// <summary>A disc of diameter <paramref name="d"/> centred on (cx, cy).</summary>
    public static Panel Disc(SceneObject parent, string name, Color color, float cx, float cy, float d) =>
        Box(parent, name, color, cx - (d / 2f), cy - (d / 2f), d, d, d / 2f);

    /// <summary>A framed panel: a thin frame with the body inside; returns the body.</summary>
    public static Panel Framed(SceneObject parent, string name, Color body, float x, float y, float w, float h, float radius, bool catches = true)
    {
        var frame = Box(parent, name, Frame, x, y, w, h, radius, catches);
        var inside = Box(frame.Node, "body", body, 1.5f, 1.5f, w - 3f, h - 3f, Math.Max(0f, radius - 1.5f), catches);
        return inside;
    }

    /// <summary>Text in a box with its top-left corner at (x, y), shadowed so that it reads over any picture.</summary>
    public static Label Text(SceneObject parent, string name, string text, float size, Color color, float x, float y, float w, float h, TextAlign align = TextAlign.Left, bool wrap = false)
    {
        var label = parent.Scene.Create(name, parent).Add(new Label { Text = text, FontSize = size, Color = color, Align = align, Wrap = wrap, Shadow = true });
        label.Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return label;
    }

    /// <summary>A button with its top-left corner at (x, y) and, when given, a caption filling it.</summary>
    public static Button Button(SceneObject parent, string name, float x, float y, float w, float h, string? caption = null, float size = 24f, float radius = 10f)
    {
        var button = parent.Scene.Create(name, parent).Add(new Button { Color = ButtonColor, PressedColor = ButtonPressed, CornerRadius = radius });
        button.Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        if (caption != null)
        {
            var label = button.Node.Scene.Create("label", button.Node).Add(new Label { Text = caption, FontSize = size, Color = Ink, Shadow = true });
            label.Stretch();
        }

        return button;
    }

    /// <summary>A button inside a popup window: <see cref="Button"/> in the window's lighter colour.</summary>
    public static Button WindowButton(SceneObject parent, string name, float x, float y, float w, float h, string caption, float size)
    {
        var button = Button(parent, name, x, y, w, h, caption, size);
        button.Color = WindowButtonColor;
        button.PressedColor = new Color(0.28f, 0.36f, 0.31f, 0.98f);
        return button;
    }

    /// <summary>Places an element again, keeping its size: at <paramref name="anchor"/> of its parent, its <paramref name="pivot"/> (x, y) from there.</summary>
    public static T At<T>(this T element, Vector2 anchor, Vector2 pivot, float x, float y)
        where T : UIElement
    {
        element.Place(anchor, pivot, new Vector2(x, y), element.Size);
        return element;
    }
}
