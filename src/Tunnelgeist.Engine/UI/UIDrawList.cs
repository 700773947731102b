using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Engine.UI;

public enum UIDrawKind
{
    Rect,
    Texture,
    Text,

    /// <summary>What follows, up to the matching <see cref="ClipEnd"/>, is drawn only inside <see cref="UIDrawCommand.Rect"/> (and any clipping it lies in).</summary>
    ClipBegin,

    /// <summary>Ends the innermost clipping.</summary>
    ClipEnd,
}

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAlign
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>
/// One thing the interface draws, in pixels from the top left of the window. For textures,
/// <see cref="Source"/> is the part of the picture shown, in fractions (origin top left).
/// </summary>
public readonly record struct UIDrawCommand(
    UIDrawKind Kind,
    Rect Rect,
    Color Color,
    TextureAsset? Texture = null,
    Rect Source = default,
    string? Text = null,
    float FontSize = 0,
    TextAlign Align = TextAlign.Center,
    bool Wrap = false,
    float CornerRadius = 0,
    bool Shadow = false);

/// <summary>The interface's drawing for one frame, in order, for the window to paint.</summary>
public sealed class UIDrawList
{
    private readonly List<UIDrawCommand> _commands = [];

    public IReadOnlyList<UIDrawCommand> Commands => _commands;

    internal void Clear() => _commands.Clear();

    internal void Add(in UIDrawCommand command) => _commands.Add(command);
}
