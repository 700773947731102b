using System.Numerics;
using Tunnelgeist.Engine.Mathematics;

namespace Tunnelgeist.Engine.UI;

/// <summary>
/// A window onto a taller content element: the content is one of its children, moved up and down
/// inside it, and only the part inside the window is drawn. The vertical normalised position is 1 while
/// the content's top is at the window's top and 0 once its end has come up to the window's bottom
/// (beyond either, it runs on past 1 or below 0). Each frame in which it has changed, the value-changed
/// bindings run, after the frame's Update steps.
/// </summary>
public sealed class ScrollView : UIElement
{
    private readonly List<UIBinding> _valueChanged = [];
    private float _lastPosition = float.NaN;

    /// <summary>The element that scrolls: a child of the scroll view's object, usually anchored to its top.</summary>
    public UIElement? Content { get; set; }

    /// <summary>Where the drawing of the scroll view's descendants ends in the interface's drawing order, as laid out last.</summary>
    internal int SubtreeEnd { get; set; }

    /// <summary>A scroll view catches no touches of its own; what lies in its content may.</summary>
    public override bool RaycastTarget { get; set; }

    public IReadOnlyList<UIBinding> ValueChangedBindings => _valueChanged;

    /// <summary>
    /// 1 with the content's top at the window's top, 0 with its end at the window's bottom; 1 when the
    /// content is no taller than the window. Setting it moves the content.
    /// </summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            if (Content == null)
            {
                return 1f;
            }

            float range = ScrollRange(out var content);
            return range <= 0f ? 1f : 1f - (-content.Y / range);
        }

        set
        {
            if (Content == null)
            {
                return;
            }

            float range = ScrollRange(out var content);
            float top = -(1f - value) * Math.Max(0f, range);
            Content.Position += new Vector2(0f, top - content.Y);
        }
    }

    /// <summary>
    /// Makes <paramref name="content"/> (on a child object) the content: as wide as the window,
    /// <paramref name="height"/> tall, its top at the window's top.
    /// </summary>
    public T Hold<T>(T content, float height)
        where T : UIElement
    {
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(1f, 0f);
        content.Pivot = new Vector2(0.5f, 0f);
        content.Position = Vector2.Zero;
        content.Size = new Vector2(0f, height);
        Content = content;
        return content;
    }

    /// <summary>Calls <paramref name="operation"/> on <paramref name="target"/> whenever the position changes.</summary>
    public ScrollView OnValueChanged(Behaviour target, string operation)
    {
        _valueChanged.Add(UIBinding.To(target, operation));
        return this;
    }

    /// <summary>Runs <paramref name="action"/> whenever the position changes.</summary>
    public ScrollView OnValueChanged(Action action)
    {
        _valueChanged.Add(UIBinding.To(action));
        return this;
    }

    protected override void OnEnable() => _lastPosition = float.NaN;

    protected override void LateUpdate()
    {
        float position = VerticalNormalizedPosition;
        if (position == _lastPosition)
        {
            return;
        }

        bool first = float.IsNaN(_lastPosition);
        _lastPosition = position;
        if (first)
        {
            return;
        }

        for (int i = 0; i < _valueChanged.Count; i++)
        {
            try
            {
                _valueChanged[i].Invoke(null);
            }
            catch (Exception e) when (Runtime.Log.Fault(e, this, "value changed"))
            {
            }
        }

        // What the bindings did to the content counts as the position this frame.
        _lastPosition = VerticalNormalizedPosition;
    }

    /// <summary>
    /// How far the content can move before its end reaches the window's bottom, in reference units, and
    /// the content's rectangle relative to the window's top left.
    /// </summary>
    private float ScrollRange(out Rect content)
    {
        var view = Viewport();
        content = Content!.LayoutIn(new Rect(0f, 0f, view.Width, view.Height));
        return content.Height - view.Height;
    }

    /// <summary>The window's size in reference units, as laid out last.</summary>
    private Rect Viewport()
    {
        float scale = LayoutScale > 0f ? LayoutScale : 1f;
        return new Rect(0f, 0f, ScreenRect.Width / scale, ScreenRect.Height / scale);
    }

    internal override void Draw(UIDrawList list, float scale, float alpha) =>
        list.Add(new UIDrawCommand(UIDrawKind.ClipBegin, ScreenRect, default));
}
