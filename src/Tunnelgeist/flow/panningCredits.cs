using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.UI;

namespace Tunnelgeist;

/// <summary>
/// Scrolls the credits up without end: the scroll view on its own object carries the credits as its
/// content, which rises by <see cref="scrollSpeed"/> every second and starts again from the top once its
/// end has come up into view. <see cref="ValueChanged"/> is bound to the scroll view's value-changed event.
/// </summary>
public class panningCredits : Behaviour
{
    /// <summary>The threshold of the vertical normalised position below which the end counts as reached.</summary>
    public const float endPosition = 0.001f;

    /// <summary>Units of the scroll content per second.</summary>
    public float scrollSpeed = 10f;

    private ScrollView? scrollView;

    protected override void OnEnable() => scrollView ??= Node.Get<ScrollView>();

    protected override void Update()
    {
        var content = scrollView?.Content;
        if (content == null)
        {
            return;
        }

        content.Position -= new Vector2(0f, scrollSpeed * Time.DeltaTime);
    }

    /// <summary>At the end of the credits, back to their start.</summary>
    public void ValueChanged()
    {
        if (scrollView?.Content is { } content && scrollView.VerticalNormalizedPosition < endPosition)
        {
            content.Position = new Vector2(content.Position.X, 0f);
        }
    }
}
