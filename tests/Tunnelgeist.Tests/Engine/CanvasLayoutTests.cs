/*
 * Checks how a canvas scales to the window and where its elements end up in screen pixels.
 * BootCanvas creates the canvas, lets the test build children under it and runs the layout once,
 * after which tests find elements by path, such as "canvas/element", and compare their ScreenRect.
 * Offsets and sizes are given in canvas units and the results are pixels, so expected numbers are
 * the units times the canvas scale. Positions count from the top left with y growing downwards,
 * unlike the camera's screen points.
 */
using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Engine.UI;
using Xunit;

namespace Tunnelgeist.Tests.Engine;

public sealed class CanvasLayoutTests
{
    /// <summary>
    /// Corners as fractions of the parent rectangle, with (0, 0) at the top left and (1, 1) at the
    /// bottom right.
    /// </summary>
    private static readonly Vector2 TopLeft = Vector2.Zero;
    private static readonly Vector2 TopRight = new(1, 0);
    private static readonly Vector2 BottomRight = Vector2.One;

    /// <summary>Boots a canvas holding one element built by <paramref name="build"/> on an object named "element".</summary>
    private static TestDriver BootCanvas(Action<Scene, SceneObject> build, int width, int height)
    {
        var game = Rooms.Boot(
            scene =>
            {
                var canvas = scene.Create("canvas");
                canvas.Add(new Canvas());
                // May add several elements or none; the canvas is passed along so that they can be
                // created as its children.
                build(scene, canvas);
            },
            width: width,
            height: height);
        // Fills in the rectangles without running a frame, so a test can read ScreenRect as soon
        // as this returns.
        game.Runtime.UI.Layout();
        return game;
    }

    /// <summary>
    /// Compares to three decimals, since scaled positions are floats and may carry rounding error.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }

    /// <summary>
    /// The reference is 1280 by 720 units. A window of 1920 by 720 has ratios 1.5 and 1, so the
    /// scale is 1 and the canvas becomes 1920 units wide: the spare room goes to the layout and
    /// nothing is cut off.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(1920, 720, 1f)]    // wider: the height decides
    [InlineData(1280, 1440, 1f)]   // taller: the width decides
    [InlineData(640, 720, 0.5f)]
    public void TheCanvasScaleIsTheSmallerOfTheWidthAndHeightRatios(int width, int height, float scale)
    {
        using var game = BootCanvas((scene, canvas) => { }, width, height);
        var canvas = game.Find<Canvas>("canvas");

        Assert.Equal(scale, canvas.Scale, 5);
        Assert.Equal(width / scale, canvas.Size.X, 3);
        Assert.Equal(height / scale, canvas.Size.Y, 3);
    }

    /// <summary>
    /// With a least size of 1000 by 720 the rows come out as the smaller of width/1000 and
    /// height/720. For 800 by 600 that is the smaller of 0.8 and 0.833, so the canvas measures 1000
    /// by 750 units; against a width of 1280 the scale would be just 0.625.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]     // the reference's shape: as without a least size
    [InlineData(1920, 720, 1f)]     // wider: the height decides, as before
    [InlineData(800, 600, 0.8f)]    // narrower: 1000 units across, not 1280
    [InlineData(1280, 1440, 1.28f)] // taller: the least width decides
    [InlineData(640, 720, 0.64f)]
    public void A_least_size_lets_a_narrow_window_show_the_interface_larger(int width, int height, float scale)
    {
        using var game = BootCanvas((scene, canvas) => { }, width, height);
        var canvas = game.Find<Canvas>("canvas");
        // Set after the first layout, with no second one before the checks, so Scale and Size have
        // to reflect it at once.
        canvas.MinimumSize = new Vector2(1000f, 720f);

        Assert.Equal(scale, canvas.Scale, 5);
        // The slack of 0.01 allows for rounding when the window is divided by the scale.
        Assert.True(canvas.Size.X >= 1000f - 0.01f && canvas.Size.Y >= 720f - 0.01f, $"{canvas.Size} is less room than the layout needs.");
    }

    [Theory]
    [InlineData(1280, 720, 10f, 10f, 100f, 50f)]
    [InlineData(2560, 1440, 20f, 20f, 200f, 100f)]
    [InlineData(1920, 720, 10f, 10f, 100f, 50f)]
    [InlineData(640, 360, 5f, 5f, 50f, 25f)]
    public void AnElementAnchoredTopLeftKeepsItsPlaceInReferenceUnits(int width, int height, float x, float y, float w, float h)
    {
        using var game = BootCanvas(
            (scene, canvas) => scene.Create("element", canvas).Add(new Panel()).Place(TopLeft, TopLeft, new Vector2(10, 10), new Vector2(100, 50)),
            width,
            height);

        AssertRect(new Rect(x, y, w, h), game.Find<Panel>("canvas/element").ScreenRect);
    }

    /// <summary>
    /// The element's own top right corner is held 10 units in from the canvas's, hence the negative
    /// x offset. At 1920 by 720 the left edge is 1920 − 10 − 100 = 1810; at 2560 by 1440 everything
    /// doubles, giving 2340.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1170f, 10f, 100f)]
    [InlineData(1920, 720, 1810f, 10f, 100f)]
    [InlineData(2560, 1440, 2340f, 20f, 200f)]
    public void AnElementAnchoredTopRightFollowsTheRightEdge(int width, int height, float x, float y, float w)
    {
        using var game = BootCanvas(
            (scene, canvas) => scene.Create("element", canvas).Add(new Panel()).Place(TopRight, TopRight, new Vector2(-10, 10), new Vector2(100, 50)),
            width,
            height);

        var r = game.Find<Panel>("canvas/element").ScreenRect;
        // The element is 100 by 50 units, so its height is half its width at any scale.
        AssertRect(new Rect(x, y, w, w / 2), r);
        Assert.Equal(width - (10 * game.Find<Canvas>("canvas").Scale), r.XMax, 3);
    }

    [Fact]
    public void AnElementAnchoredBottomRightFollowsThatCorner()
    {
        using var game = BootCanvas(
            (scene, canvas) => scene.Create("element", canvas).Add(new Panel()).Place(BottomRight, BottomRight, new Vector2(-20, -30), new Vector2(100, 50)),
            1920,
            1440);

        // Scale 1.5 (the width decides): the corner sits 20×1.5 from the right and 30×1.5 from the bottom.
        AssertRect(new Rect(1920 - 30 - 150, 1440 - 45 - 75, 150, 75), game.Find<Panel>("canvas/element").ScreenRect);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 720)]
    [InlineData(2560, 1440)]
    public void StretchFillsTheCanvasAndInsetsByItsMargins(int width, int height)
    {
        using var game = BootCanvas(
            (scene, canvas) =>
            {
                scene.Create("full", canvas).Add(new Panel()).Stretch();
                // Margins run left, top, right, bottom. All four differ, so swapping any two would
                // show in the expected rectangle.
                scene.Create("inset", canvas).Add(new Panel()).Stretch(10, 20, 30, 40);
            },
            width,
            height);
        float s = game.Find<Canvas>("canvas").Scale;

        AssertRect(new Rect(0, 0, width, height), game.Find<Panel>("canvas/full").ScreenRect);
        // The width loses left plus right, 10 + 30, and the height top plus bottom, 20 + 40. At
        // scale 2 the result is (20, 40, 2480, 1320).
        AssertRect(new Rect(10 * s, 20 * s, width - (40 * s), height - (60 * s)), game.Find<Panel>("canvas/inset").ScreenRect);
    }

    [Fact]
    public void ChildrenAreLaidOutInsideTheirParentElement()
    {
        using var game = BootCanvas(
            (scene, canvas) =>
            {
                var frame = scene.Create("frame", canvas);
                frame.Add(new Panel()).Place(TopLeft, TopLeft, new Vector2(100, 200), new Vector2(400, 300));
                scene.Create("fill", frame).Add(new Panel()).Stretch(5, 5, 5, 5);
                scene.Create("badge", frame).Add(new Panel()).Place(BottomRight, BottomRight, Vector2.Zero, new Vector2(40, 40));
                // An object without an element passes its parent's rectangle on.
                var group = scene.Create("group", frame);
                scene.Create("deep", group).Add(new Panel()).Stretch();
            },
            2560,
            1440);

        // At scale 2 the frame covers (200, 400, 800, 600). The fill loses 5 × 2 pixels on each
        // side, and the badge of 80 pixels ends at the frame's far corner, (1000, 1000), so it
        // starts at 920 both ways.
        AssertRect(new Rect(210, 410, 780, 580), game.Find<Panel>("canvas/frame/fill").ScreenRect);
        AssertRect(new Rect(920, 920, 80, 80), game.Find<Panel>("canvas/frame/badge").ScreenRect);
        AssertRect(new Rect(200, 400, 800, 600), game.Find<Panel>("canvas/frame/group/deep").ScreenRect);
    }

    [Fact]
    public void TheLayoutFollowsAResizedWindow()
    {
        using var game = BootCanvas(
            (scene, canvas) => scene.Create("element", canvas).Add(new Panel()).Place(TopRight, TopRight, new Vector2(-10, 10), new Vector2(100, 50)),
            1280,
            720);
        game.Resize(2560, 1440);
        // The frame has to lay the canvas out again by itself, as the test makes no call to Layout
        // after resizing.
        game.Frame();

        AssertRect(new Rect(2340, 20, 200, 100), game.Find<Panel>("canvas/element").ScreenRect);
    }

    /// <summary>
    /// The expected x and y are offsets from the element's corner at (100, 100). A quarter of the
    /// 200 width is 50, which starts at 0, or at 150 when filled from the end. Vertical filling
    /// starts at the bottom, so a quarter of the 100 height begins 75 down. FillMethod.None ignores
    /// the amount.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.None, false, 0.25f, 0f, 0f, 200f, 100f)]
    [InlineData(FillMethod.Horizontal, false, 0.25f, 0f, 0f, 50f, 100f)]
    [InlineData(FillMethod.Horizontal, true, 0.25f, 150f, 0f, 50f, 100f)]
    [InlineData(FillMethod.Vertical, false, 0.25f, 0f, 75f, 200f, 25f)]  // from the bottom
    [InlineData(FillMethod.Vertical, true, 0.25f, 0f, 0f, 200f, 25f)]    // from the top
    [InlineData(FillMethod.Vertical, false, 1f, 0f, 0f, 200f, 100f)]
    [InlineData(FillMethod.Horizontal, false, 0f, 0f, 0f, 0f, 100f)]
    public void AnImagesFillAmountCutsItsRectangle(FillMethod fill, bool fromEnd, float amount, float x, float y, float w, float h)
    {
        using var game = BootCanvas(
            (scene, canvas) => scene.Create("bar", canvas).Add(new Image { Fill = fill, FillFromEnd = fromEnd, FillAmount = amount })
                .Place(TopLeft, TopLeft, new Vector2(100, 100), new Vector2(200, 100)),
            1280,
            720);

        AssertRect(new Rect(100 + x, 100 + y, w, h), game.Find<Image>("canvas/bar").FilledRect);
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    public void AFillAmountIsKeptBetweenZeroAndOne(float set, float kept)
    {
        // Needs no game: the limit is kept by the Image itself, before any layout.
        Assert.Equal(kept, new Image { FillAmount = set }.FillAmount);
    }

    [Fact]
    public void AVerticallyFilledTextureShowsItsLowerPart()
    {
        var texture = new Texture("battery", 1, 1, [255, 255, 255, 255]);
        using var game = BootCanvas(
            (scene, canvas) => scene.Create("bar", canvas).Add(new Image { Texture = texture, Fill = FillMethod.Vertical, FillAmount = 0.25f })
                .Place(TopLeft, TopLeft, new Vector2(100, 100), new Vector2(200, 100)),
            1280,
            720);
        // No frame is run here, so the draw list has to be built by hand before it is read.
        game.Runtime.UI.BuildDrawList();

        // The canvas draws nothing of its own, so the bar's command must stand alone.
        var command = Assert.Single(game.Runtime.UI.DrawList.Commands);
        AssertRect(new Rect(100, 175, 200, 25), command.Rect);
        // Source is in fractions of the texture, counted from its top. Cutting it to the lowest
        // quarter along with the rectangle keeps the picture from being squeezed into the strip.
        AssertRect(new Rect(0, 0.75f, 1, 0.25f), command.Source);
    }
}
