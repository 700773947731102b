using System.Numerics;
using System.Text;

namespace Tunnelgeist.Engine.Input;

/// <summary>
/// This frame's input as the game reads it: the touch list with phases, the primary pointer, the keys
/// and the typed text, the mouse's buttons and movement, and whether a finger is over a user-interface
/// element. The mouse's left button is a finger like any other. While the game allows it
/// (<see cref="PointerCaptureAllowed"/>), a left click that lands outside the interface captures the
/// pointer instead: the host hides it, the mouse only moves the view, and the left button is a finger
/// at the middle of the screen, until Escape, the window losing focus or the game taking the
/// permission back lets it go.
/// </summary>
public sealed class InputState
{
    /// <summary>The finger id of the mouse's left button.</summary>
    public const int MouseFingerId = 0;

    private readonly Runtime _runtime;
    private readonly List<Touch> _touches = [];
    private readonly Dictionary<int, Vector2> _down = [];
    private readonly List<int> _gone = [];
    private readonly HashSet<Key> _keys = [];
    private readonly HashSet<Key> _previousKeys = [];
    private readonly StringBuilder _text = new();
    private Vector2 _pointer;
    private MouseButtons _buttons;
    private MouseButtons _previousButtons;
    private bool _swallowLeft;

    internal InputState(Runtime runtime) => _runtime = runtime;

    /// <summary>Number of entries in this frame's touch list.</summary>
    public int TouchCount => _touches.Count;

    /// <summary>The touch list entry at <paramref name="index"/>.</summary>
    public Touch GetTouch(int index) => _touches[index];

    /// <summary>This frame's touch list: one entry per finger, ended fingers reported once.</summary>
    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>The primary pointer: the first finger down, else the last known finger or mouse position (pixels, y up).</summary>
    public Vector2 PointerPosition => _pointer;

    /// <summary>True while any finger is down.</summary>
    public bool AnyTouch => _touches.Count > 0;

    /// <summary>Text typed this frame.</summary>
    public string TypedText => _text.ToString();

    internal StringBuilder TypedBuffer => _text;

    /// <summary>
    /// Whether the pointer is held by the window for looking (hidden, moving the view without bounds);
    /// the window host follows it, headless nothing does. <see cref="ReleasePointer"/> lets it go.
    /// </summary>
    public bool PointerCaptured { get; set; }

    /// <summary>Gives the pointer back to the player, as a menu that opens over play must.</summary>
    public void ReleasePointer() => PointerCaptured = false;

    /// <summary>True while the key is held.</summary>
    public bool IsKeyDown(Key key) => _keys.Contains(key);

    /// <summary>True in the frame the key went down.</summary>
    public bool WasKeyPressed(Key key) => _keys.Contains(key) && !_previousKeys.Contains(key);

    /// <summary>True while every one of <paramref name="buttons"/> is held.</summary>
    public bool IsMouseButtonDown(MouseButtons buttons) => buttons != MouseButtons.None && (_buttons & buttons) == buttons;

    /// <summary>How far the mouse moved since the last frame (pixels, y up); zero without a mouse.</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>The game lets a left click outside the interface capture the pointer; taking it back lets a captured pointer go.</summary>
    public bool PointerCaptureAllowed { get; set; }

    /// <summary>
    /// True when the finger with that id (or, with −1, the primary pointer) is over an element of the
    /// user interface that catches touches.
    /// </summary>
    public bool IsPointerOverUI(int fingerId = -1)
    {
        var position = _pointer;
        if (fingerId >= 0)
        {
            bool found = false;
            for (int i = 0; i < _touches.Count; i++)
            {
                if (_touches[i].FingerId == fingerId)
                {
                    position = _touches[i].Position;
                    found = true;
                    break;
                }
            }

            if (!found)
            {
                return false;
            }
        }

        return _runtime.UI.HitTest(position) != null;
    }

    /// <summary>Turns a host's report into this frame's touch list.</summary>
    internal void Apply(InputFrame frame)
    {
        ApplyKeys(frame);
        ApplyMouse(frame);
        _touches.Clear();
        if (frame.Cancel)
        {
            foreach (var (id, position) in _down)
            {
                _touches.Add(new Touch(id, TouchPhase.Canceled, position, Vector2.Zero));
            }

            _down.Clear();
        }
        else
        {
            var pointers = frame.Pointers;
            for (int i = 0; i < pointers.Count; i++)
            {
                var p = pointers[i];
                if (_down.TryGetValue(p.Id, out var before))
                {
                    var delta = p.Position - before;
                    _touches.Add(new Touch(p.Id, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, p.Position, delta));
                }
                else
                {
                    _touches.Add(new Touch(p.Id, TouchPhase.Began, p.Position, Vector2.Zero));
                }

                _down[p.Id] = p.Position;
            }

            _gone.Clear();
            foreach (var (id, position) in _down)
            {
                if (!Contains(pointers, id))
                {
                    _touches.Add(new Touch(id, TouchPhase.Ended, position, Vector2.Zero));
                    _gone.Add(id);
                }
            }

            for (int i = 0; i < _gone.Count; i++)
            {
                _down.Remove(_gone[i]);
            }
        }

        if (_touches.Count > 0)
        {
            _pointer = _touches[0].Position;
        }
        else if (frame.Hover is { } hover)
        {
            _pointer = hover;
        }

        _text.Clear();
        _text.Append(frame.Text);
    }

    private void ApplyKeys(InputFrame frame)
    {
        _previousKeys.Clear();
        // Not UnionWith: it walks the set through an interface, which allocates an enumerator while keys are held.
        foreach (var key in _keys)
        {
            _previousKeys.Add(key);
        }

        _keys.Clear();
        for (int i = 0; i < frame.KeysDown.Count; i++)
        {
            _keys.Add(frame.KeysDown[i]);
        }
    }

    /// <summary>Buttons, movement and the capture; the left button joins the frame's fingers.</summary>
    private void ApplyMouse(InputFrame frame)
    {
        _previousButtons = _buttons;
        _buttons = frame.Focused ? frame.MouseButtons : MouseButtons.None;
        MouseDelta = frame.Focused ? frame.MouseDelta : Vector2.Zero;
        bool left = (_buttons & MouseButtons.Left) != 0;
        bool leftPressed = left && (_previousButtons & MouseButtons.Left) == 0;
        if (PointerCaptured)
        {
            PointerCaptured = PointerCaptureAllowed && frame.Focused && !WasKeyPressed(Key.Escape);
        }
        else if (PointerCaptureAllowed && leftPressed && frame.Hover is { } at && _runtime.UI.HitTest(at) == null)
        {
            // The capturing click only captures: it is no finger until it has been let go.
            PointerCaptured = true;
            _swallowLeft = true;
        }

        _swallowLeft &= left;
        if (PointerCaptured)
        {
            frame.Hover = new Vector2(_runtime.Screen.Width * 0.5f, _runtime.Screen.Height * 0.5f);
        }

        if (left && !_swallowLeft && frame.Hover is { } position)
        {
            frame.Pointers.Insert(0, new PointerSample(MouseFingerId, position));
        }
    }

    private static bool Contains(List<PointerSample> pointers, int id)
    {
        for (int i = 0; i < pointers.Count; i++)
        {
            if (pointers[i].Id == id)
            {
                return true;
            }
        }

        return false;
    }
}
