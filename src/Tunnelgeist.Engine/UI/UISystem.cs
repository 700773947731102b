using System.Numerics;
using Tunnelgeist.Engine.Input;
using Tunnelgeist.Engine.Mathematics;

namespace Tunnelgeist.Engine.UI;

/// <summary>
/// Lays out every canvas, answers which element is under a point, turns touches into clicks and
/// focus, feeds typing to the focused text box, and lists what the window draws.
/// </summary>
public sealed class UISystem
{
    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = [];
    private readonly List<UIElement> _order = [];
    private readonly Dictionary<int, UIElement> _pressed = [];
    private readonly List<int> _released = [];
    private readonly UIDrawList _drawList = new();
    private readonly List<ScrollView> _clips = [];
    private TextBox? _focused;

    internal UISystem(Runtime runtime) => _runtime = runtime;

    /// <summary>The elements as last laid out, in drawing order (later ones on top).</summary>
    public IReadOnlyList<UIElement> Elements => _order;

    /// <summary>This frame's drawing, filled by <see cref="BuildDrawList"/>.</summary>
    public UIDrawList DrawList => _drawList;

    /// <summary>The text box that typing goes into, if any.</summary>
    public TextBox? Focused => _focused;

    /// <summary>
    /// True in a frame whose keys went to a text box being typed in: its Enter or Escape ended the edit,
    /// and the game should not answer them again (Escape closing a panel as well).
    /// </summary>
    public bool KeysWentToText { get; private set; }

    internal void Add(Canvas c)
    {
        if (!_canvases.Contains(c))
        {
            _canvases.Add(c);
        }
    }

    internal void Remove(Canvas c) => _canvases.Remove(c);

    internal void Forget(UIElement e)
    {
        if (e is Button b)
        {
            b.IsPressed = false;
        }

        if (e == _focused)
        {
            _focused.IsFocused = false;
            _focused = null;
        }
    }

    /// <summary>Places every element of every active canvas for the current window size.</summary>
    public void Layout()
    {
        _order.Clear();
        SortCanvases();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }

            var size = canvas.Size;
            LayoutChildren(canvas.Node, new Rect(0, 0, size.X, size.Y), canvas.Scale, 1f);
        }
    }

    private void LayoutChildren(SceneObject node, Rect parent, float scale, float alpha)
    {
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveInHierarchy || child.IsDestroying)
            {
                continue;
            }

            var element = child.Get<UIElement>();
            if (element == null)
            {
                // An object without an element passes its parent's rectangle on.
                LayoutChildren(child, parent, scale, alpha);
                continue;
            }

            if (!element.Enabled || child.Get<Canvas>() != null)
            {
                continue;
            }

            var local = element.LayoutIn(parent);
            element.ScreenRect = new Rect(local.X * scale, local.Y * scale, local.Width * scale, local.Height * scale);
            element.EffectiveAlpha = alpha * element.Alpha;
            element.LayoutScale = scale;
            _order.Add(element);
            LayoutChildren(child, local, scale, element.EffectiveAlpha);
            if (element is ScrollView view)
            {
                view.SubtreeEnd = _order.Count;
            }
        }
    }

    private void SortCanvases()
    {
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = c;
        }
    }

    /// <summary>The topmost element that catches touches at a point given in pixels with y up; null when none.</summary>
    public UIElement? HitTest(Vector2 pointerYUp)
    {
        var p = new Vector2(pointerYUp.X, _runtime.Screen.Height - pointerYUp.Y);
        for (int i = _order.Count - 1; i >= 0; i--)
        {
            var e = _order[i];
            if (e.RaycastTarget && e.IsActiveAndEnabled && e.ScreenRect.Contains(p))
            {
                return e;
            }
        }

        return null;
    }

    /// <summary>The button or text box that an element belongs to: itself or its nearest such ancestor.</summary>
    private static UIElement? HandlerOf(UIElement? hit)
    {
        for (var n = hit?.Node; n != null; n = n.Parent)
        {
            var b = n.Get<Button>();
            if (b != null && b.IsActiveAndEnabled)
            {
                return b;
            }

            var t = n.Get<TextBox>();
            if (t != null && t.IsActiveAndEnabled)
            {
                return t;
            }

            if (n.Get<Canvas>() != null)
            {
                return null;
            }
        }

        return null;
    }

    /// <summary>Lays out, then turns this frame's touches and typing into clicks, focus and text.</summary>
    internal void ProcessInput(InputState input)
    {
        KeysWentToText = false;
        Layout();
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    {
                        var handler = HandlerOf(HitTest(t.Position));
                        if (_focused != null && handler != _focused)
                        {
                            _focused.EndEdit();
                            _focused = null;
                        }

                        if (handler is Button button)
                        {
                            _pressed[t.FingerId] = button;
                            button.IsPressed = true;
                        }
                        else if (handler is TextBox box)
                        {
                            _pressed[t.FingerId] = box;
                        }

                        break;
                    }

                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    {
                        if (!_pressed.TryGetValue(t.FingerId, out var pressed))
                        {
                            break;
                        }

                        _released.Add(t.FingerId);
                        if (pressed is Button b)
                        {
                            b.IsPressed = false;
                        }

                        if (t.Phase == TouchPhase.Canceled || HandlerOf(HitTest(t.Position)) != pressed)
                        {
                            break;
                        }

                        if (pressed is Button clicked)
                        {
                            Guard(clicked, clicked.Click);
                        }
                        else if (pressed is TextBox focus)
                        {
                            _focused = focus;
                            focus.IsFocused = true;
                        }

                        break;
                    }
            }
        }

        for (int i = 0; i < _released.Count; i++)
        {
            _pressed.Remove(_released[i]);
        }

        _released.Clear();

        if (_focused != null)
        {
            if (!_focused.IsActiveAndEnabled)
            {
                _focused.IsFocused = false;
                _focused = null;
            }
            else
            {
                KeysWentToText = true;
                var typed = input.TypedBuffer;
                bool backspace = input.WasKeyPressed(Key.Backspace);
                if (typed.Length > 0 || backspace)
                {
                    _focused.Type(typed.ToString(), backspace);
                }

                if (input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.Escape))
                {
                    var box = _focused;
                    _focused = null;
                    Guard(box, box.EndEdit);
                }
            }
        }
    }

    /// <summary>Focuses a text box as a tap would.</summary>
    public void Focus(TextBox box)
    {
        if (_focused != null && _focused != box)
        {
            _focused.EndEdit();
        }

        _focused = box;
        box.IsFocused = true;
    }

    /// <summary>
    /// Lays out again and lists the frame's drawing; what a scroll view holds is drawn between the
    /// start and the end of its clipping.
    /// </summary>
    public void BuildDrawList()
    {
        Layout();
        _drawList.Clear();
        _clips.Clear();
        for (int i = 0; i < _order.Count; i++)
        {
            var e = _order[i];
            if (e.EffectiveAlpha > 0f)
            {
                e.Draw(_drawList, e.LayoutScale, e.EffectiveAlpha);
                if (e is ScrollView view)
                {
                    _clips.Add(view);
                }
            }

            while (_clips.Count > 0 && _clips[^1].SubtreeEnd == i + 1)
            {
                _clips.RemoveAt(_clips.Count - 1);
                _drawList.Add(new UIDrawCommand(UIDrawKind.ClipEnd, default, default));
            }
        }
    }

    private void Guard(UIElement where, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e) when (_runtime.Log.Fault(e, where, "click"))
        {
        }
    }
}
