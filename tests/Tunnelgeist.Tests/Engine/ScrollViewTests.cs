/*
 * Tests the scroll view on one fixed layout: a window 100 units tall over content 300 tall. Boot
 * builds it, runs one frame and hands back the view and its content panel. The tests then move the
 * content or set the normalised position, and check the other value, the change event or the draw
 * list.
 */
using System.Numerics;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.UI;
using Xunit;

namespace Tunnelgeist.Tests.Engine;

/// <summary>The scroll view: its vertical normalised position, its value-changed event and the clipping of its content.</summary>
public sealed class ScrollViewTests
{
    private const float WindowHeight = 100f;
    private const float ContentHeight = 300f;

    /// <summary>A 200×100 scroll view holding a 300-unit-tall content with one label in it.</summary>
    private static TestDriver Boot(out ScrollView view, out Panel content)
    {
        // Locals are filled while the scene is built and copied out at the end, since a lambda may
        // not capture out parameters.
        ScrollView? built = null;
        Panel? inside = null;
        var game = Rooms.Boot(scene =>
        {
            var canvas = scene.Create("canvas");
            canvas.Add(new Canvas());
            var node = scene.Create("scroll", canvas);
            built = node.Add(new ScrollView());
            built.Place(Vector2.Zero, Vector2.Zero, new Vector2(40, 40), new Vector2(200, WindowHeight));
            inside = built.Hold(scene.Create("content", node).Add(new Panel()), ContentHeight);
            scene.Create("line", inside.Node).Add(new Label { Text = "line" }).Stretch();
            scene.Create("outside", canvas).Add(new Label { Text = "outside" }).Stretch();
        });
        game.Frame();
        view = built!;
        content = inside!;
        return game;
    }

    /// <summary>
    /// The content can travel 300 - 100 = 200 units, so the position is 1 + y / 200: y = -100 gives
    /// 0.5 and y = -250 gives -0.25. Values past either end are kept, not clamped, both when read
    /// and when set.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-100f, 0.5f)]
    [InlineData(-200f, 0f)]
    [InlineData(-250f, -0.25f)]
    [InlineData(30f, 1.15f)]
    public void The_position_is_one_at_the_top_and_zero_at_the_end(float contentY, float position)
    {
        using var game = Boot(out var view, out var content);
        content.Position = new Vector2(0, contentY);
        Assert.Equal(position, view.VerticalNormalizedPosition, 4);

        view.VerticalNormalizedPosition = 1f;
        Assert.Equal(0f, content.Position.Y, 4);
        view.VerticalNormalizedPosition = position;
        Assert.Equal(contentY, content.Position.Y, 3);
    }

    [Fact]
    public void Content_no_taller_than_the_window_stays_at_one()
    {
        using var game = Boot(out var view, out var content);
        content.Size = new Vector2(0, WindowHeight);
        // With no travel left, 100 - 100 = 0, the usual division has no meaning; the answer stays
        // 1 even with the content displaced.
        content.Position = new Vector2(0, -20);
        Assert.Equal(1f, view.VerticalNormalizedPosition);
    }

    [Fact]
    public void The_value_changed_event_runs_once_in_each_frame_that_moved_the_content_and_not_otherwise()
    {
        using var game = Boot(out var view, out var content);
        var seen = new List<float>();
        view.OnValueChanged(() => seen.Add(view.VerticalNormalizedPosition));

        game.Frames(3);
        Assert.Empty(seen);

        content.Position = new Vector2(0, -50);
        game.Frame();
        // This frame moves nothing, so it must add no second entry.
        game.Frame();
        Assert.Equal([0.75f], seen);

        view.VerticalNormalizedPosition = 0f;
        game.Frame();
        Assert.Equal([0.75f, 0f], seen);
    }

    [Fact]
    public void What_the_view_holds_is_drawn_inside_its_clipping_and_nothing_else_is()
    {
        using var game = Boot(out var view, out _);
        game.Runtime.UI.BuildDrawList();
        // Text commands are listed by their text and others by kind, so one list shows both the
        // order and the clipping.
        var kinds = game.Runtime.UI.DrawList.Commands.Select(c => c.Kind == UIDrawKind.Text ? c.Text! : c.Kind.ToString()).ToList();

        Assert.Equal(["ClipBegin", "line", "ClipEnd", "outside"], kinds);
        Assert.Equal(view.ScreenRect, game.Runtime.UI.DrawList.Commands[0].Rect);
    }
}
