using System.Numerics;
using System.Text;

namespace Tunnelgeist.Engine.Input;

/// <summary>
/// What a host saw of the player's hands for one frame: the fingers that are down, the mouse, the keys
/// held, the text typed. The window fills it from the mouse, touch points and keyboard; the test driver
/// and input scripts fill it from their plans. The runtime turns it into the frame's touch list (the
/// mouse's left button becomes finger <see cref="InputState.MouseFingerId"/>).
/// </summary>
public sealed class InputFrame
{
    /// <summary>Fingers down this frame (pixels, y up). Ids stay the same while a finger stays down.</summary>
    public List<PointerSample> Pointers { get; } = [];

    /// <summary>Keys held down this frame.</summary>
    public List<Key> KeysDown { get; } = [];

    /// <summary>Text typed this frame.</summary>
    public StringBuilder Text { get; } = new();

    /// <summary>Where a mouse hovers when no finger is down (pixels, y up), if there is a mouse.</summary>
    public Vector2? Hover { get; set; }

    /// <summary>The system took the fingers away (the window lost focus): every finger ends as canceled.</summary>
    public bool Cancel { get; set; }

    /// <summary>The mouse's buttons held this frame.</summary>
    public MouseButtons MouseButtons { get; set; }

    /// <summary>How far the mouse moved since the last frame (pixels, y up), captured or not.</summary>
    public Vector2 MouseDelta { get; set; }

    /// <summary>The window has the keyboard and mouse; when it has not, a captured pointer is let go.</summary>
    public bool Focused { get; set; } = true;

    public void Clear()
    {
        Pointers.Clear();
        KeysDown.Clear();
        Text.Clear();
        Hover = null;
        Cancel = false;
        MouseButtons = MouseButtons.None;
        MouseDelta = Vector2.Zero;
        Focused = true;
    }
}
