/*
 * Tests touch, button and text box input by driving a small menu with synthetic fingers and keys.
 * BuildMenu lays out the canvas, BootMenu boots it, and the driver's Tap, Drag, Hold, Press and
 * Type step the frames their input needs. TouchLog keeps the touches as game code sees them, and
 * Menu writes the operations it is asked for into a Journal, so a test can compare input with its
 * effect. The driver takes positions in reference units from the top left, whereas touches report
 * window pixels from the bottom left.
 */
using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Input;
using Tunnelgeist.Engine.UI;
using Xunit;

namespace Tunnelgeist.Tests.Engine;

/// <summary>Notes every touch of every frame, and whether the finger was over the interface.</summary>
public sealed class TouchLog : Behaviour
{
    public readonly List<(int Frame, Touch Touch, bool OverUI)> seen = [];

    protected override void Update()
    {
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var t = Input.GetTouch(i);
            // Asked in the same Update as the touch, so the answer belongs to this finger in this
            // frame.
            seen.Add((Time.FrameCount, t, Input.IsPointerOverUI(t.FingerId)));
        }
    }
}

/// <summary>The operations a menu's buttons and text box call.</summary>
public sealed class Menu : Behaviour
{
    public Journal? journal;

    public int level;

    /// <summary>
    /// The menu's operations are private and bound by name as strings, so renaming one breaks its
    /// bindings without a compile error. The frame number shows when the click arrived.
    /// </summary>
    private void startGame() => journal?.Add($"startGame@{Time.FrameCount}");

    private void choose(int level) => journal?.Add($"choose {level}");

    private void greet(string who) => journal?.Add($"greet {who}");

    private void nameEntered(string text) => journal?.Add($"nameEntered {text}");
}

public sealed class TouchInputTests
{
    private readonly Journal _journal = new();

    /// <summary>
    /// A canvas with a "start" button at (100, 100) size 200×80 and a "nameBox" text box at (100, 300)
    /// size 300×60, both in reference units from the top left, and a touch log.
    /// </summary>
    private void BuildMenu(Scene scene)
    {
        var canvas = scene.Create("canvas");
        canvas.Add(new Canvas());
        var menu = canvas.Add(new Menu { journal = _journal });
        var start = scene.Create("start", canvas);
        start.Add(new Button()).Bind(menu, "startGame").Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 80));
        // The label is stretched across the button, so a tap on the button also checks that the
        // label does not take the touch from it.
        scene.Create("label", start).Add(new Label { Text = "Start" }).Stretch();
        var box = scene.Create("nameBox", canvas).Add(new TextBox());
        box.Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 300), new Vector2(300, 60));
        box.BindEndEdit(menu, "nameEntered");
        scene.Create("touches").Add(new TouchLog());
    }

    /// <summary>
    /// At the default 1280×720 one reference unit is one pixel, so expected touch positions need
    /// just the y flip.
    /// </summary>
    private TestDriver BootMenu(int width = 1280, int height = 720, bool strict = true) => Rooms.Boot(BuildMenu, strict, width, height);

    /// <summary>
    /// The scale is width / 1280 in these cases: at 2560×1440, (100, 100) becomes x = 200 and y =
    /// 1440 - 200 = 1240.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 100f, 620f)]
    [InlineData(2560, 1440, 200f, 1240f)]
    [InlineData(640, 360, 50f, 310f)]
    public void ATapBeginsAndEndsAtItsPixelPositionWithYGrowingUpward(int width, int height, float x, float y)
    {
        using var game = BootMenu(width, height);
        game.Frame();
        game.Tap(100, 100);

        var seen = game.Find<TouchLog>("touches").seen;
        Assert.Equal(2, seen.Count);
        Assert.Equal(TouchPhase.Began, seen[0].Touch.Phase);
        Assert.Equal(TouchPhase.Ended, seen[1].Touch.Phase);
        Assert.Equal(seen[0].Frame + 1, seen[1].Frame);
        Assert.Equal(seen[0].Touch.FingerId, seen[1].Touch.FingerId);
        Assert.All(seen, s => Assert.Equal(new Vector2(x, y), s.Touch.Position));
        Assert.All(seen, s => Assert.Equal(Vector2.Zero, s.Touch.DeltaPosition));
    }

    [Fact]
    public void ADragBeginsMovesWithItsDeltasAndEndsWhereItStopped()
    {
        using var game = BootMenu();
        game.Drag(700, 100, 900, 200, 0.25f);

        var seen = game.Find<TouchLog>("touches").seen;
        Assert.Equal(TouchPhase.Began, seen[0].Touch.Phase);
        Assert.Equal(new Vector2(700, 620), seen[0].Touch.Position);
        Assert.Equal(TouchPhase.Ended, seen[^1].Touch.Phase);
        Assert.Equal(new Vector2(900, 520), seen[^1].Touch.Position);

        // 0.25 s at 60 frames a second gives 15 moves between the first and last touches.
        var moved = seen.Skip(1).SkipLast(1).ToList();
        Assert.Equal(15, moved.Count);
        Assert.All(moved, s => Assert.Equal(TouchPhase.Moved, s.Touch.Phase));
        for (int i = 0; i < moved.Count; i++)
        {
            // The first move is measured from where the finger went down, later ones from the move
            // before.
            var before = i == 0 ? seen[0].Touch.Position : moved[i - 1].Touch.Position;
            Assert.Equal(moved[i].Touch.Position - before, moved[i].Touch.DeltaPosition);
        }

        // The moves alone cover the full distance, so nothing is left for Ended. Y falls by 100
        // because the drag runs down the screen.
        var total = moved.Aggregate(Vector2.Zero, (sum, s) => sum + s.Touch.DeltaPosition);
        Assert.Equal(200f, total.X, 3);
        Assert.Equal(-100f, total.Y, 3);
    }

    [Fact]
    public void AHeldFingerIsStationaryBetweenBeganAndEnded()
    {
        using var game = BootMenu();
        game.Hold(640, 360, 0.5f);

        var phases = game.Find<TouchLog>("touches").seen.Select(s => s.Touch.Phase).ToList();
        // 0.5 s is 30 frames: Began and 29 Stationary, with Ended on the frame after.
        Assert.Equal([TouchPhase.Began, .. Enumerable.Repeat(TouchPhase.Stationary, 29), TouchPhase.Ended], phases);
    }

    /// <summary>
    /// The button covers x 100 to 300 and y 100 to 180, the text box x 100 to 400 and y 300 to 360.
    /// Bare canvas does not count as interface.
    /// </summary>
    [Theory]
    [InlineData(200f, 140f, true)]   // the middle of the button
    [InlineData(101f, 101f, true)]   // just inside its top left corner
    [InlineData(200f, 95f, false)]   // just above it
    [InlineData(900f, 500f, false)]  // nowhere near
    [InlineData(250f, 330f, true)]   // the text box
    public void APointerIsOverTheInterfaceOnlyOverAnElementThatCatchesTouches(float x, float y, bool over)
    {
        using var game = BootMenu();
        game.Tap(x, y);

        var began = game.Find<TouchLog>("touches").seen.First();
        Assert.Equal(TouchPhase.Began, began.Touch.Phase);
        Assert.Equal(over, began.OverUI);
    }

    [Fact]
    public void PressingAButtonCallsItsBindingsInOrderOnce()
    {
        using var game = Rooms.Boot(scene =>
        {
            BuildMenu(scene);
            var menu = scene.Find("canvas")!.Get<Menu>()!;
            // These join the startGame binding made by BuildMenu, which stays first in the order.
            scene.Find("canvas/start")!.Get<Button>()!.Bind(menu, "choose", 3).Bind(menu, "greet", "Viz");
        });
        game.Frames(2);
        game.Press("start");

        // Two frames pass first, the finger goes down in frame 3, and the click comes on its
        // release in frame 4.
        Assert.Equal(["startGame@4", "choose 3", "greet Viz"], _journal.entries);
        Assert.Equal(1, game.Find<Button>("canvas/start").ClickCount);
        Assert.False(game.Find<Button>("canvas/start").IsPressed);
    }

    [Fact]
    public void PressingAButtonWorksAtAnyWindowSize()
    {
        using var game = BootMenu(1920, 1080);
        game.Press("start");
        // The window changes shape as well as size, so Press has to work out where the button now
        // lies.
        game.Resize(3000, 720);
        game.Press("start");

        Assert.Equal(2, _journal.entries.Count);
    }

    [Theory]
    [InlineData(200f, 140f, 900f, 500f, false)] // down on the button, up off it
    [InlineData(900f, 500f, 200f, 140f, false)] // down off the button, up on it
    [InlineData(150f, 120f, 280f, 160f, true)]  // moved, but down and up on it
    public void AButtonClicksOnlyWhenTheFingerGoesDownAndUpOnIt(float x1, float y1, float x2, float y2, bool clicks)
    {
        using var game = BootMenu();
        game.Drag(x1, y1, x2, y2);

        Assert.Equal(clicks ? 1 : 0, game.Find<Button>("canvas/start").ClickCount);
        Assert.Equal(clicks ? 1 : 0, _journal.entries.Count);
        // The pressed state must clear even when the finger lifts somewhere else.
        Assert.False(game.Find<Button>("canvas/start").IsPressed);
    }

    [Fact]
    public void AButtonThatIsNotInteractableDoesNotClick()
    {
        using var game = BootMenu();
        game.Find<Button>("canvas/start").Interactable = false;
        game.Tap(200, 140);

        Assert.Empty(_journal.entries);
    }

    [Fact]
    public void AHiddenOrMissingButtonCannotBePressed()
    {
        using var game = BootMenu();
        game.Object("canvas/start").SetActive(false);

        // Press refuses a button that is hidden or cannot be found, while the Tap below takes a
        // bare position and simply hits nothing.
        Assert.Throws<ActionException>(() => game.Press("start"));
        Assert.Throws<ActionException>(() => game.Press("quit"));
        game.Tap(200, 140);
        Assert.Empty(_journal.entries);
    }

    [Fact]
    public void ATextBoxTakesTypedTextAndHandsItToItsEndEditBinding()
    {
        using var game = BootMenu();
        game.Type("nameBox", "Ada Lovelace");

        var box = game.Find<TextBox>("canvas/nameBox");
        Assert.Equal("Ada Lovelace", box.Text);
        // Type finishes the edit itself, which is what hands the text to the binding.
        Assert.False(box.IsFocused);
        Assert.Equal(["nameEntered Ada Lovelace"], _journal.entries);
    }

    [Fact]
    public void BackspaceRemovesTheLastLetterAndEscapeEndsTheEditToo()
    {
        using var game = BootMenu();
        game.Tap(250, 330);
        // Text goes straight to the synthetic input here, because Type would end the edit before
        // Backspace could be tried.
        game.Loop.Synthetic.TypeText("Adaa");
        game.Frame();
        game.PressKey(Key.Backspace);
        Assert.Equal("Ada", game.Find<TextBox>("canvas/nameBox").Text);

        game.PressKey(Key.Escape);
        Assert.False(game.Find<TextBox>("canvas/nameBox").IsFocused);
        Assert.Equal(["nameEntered Ada"], _journal.entries);
    }

    [Fact]
    public void ATextBoxKeepsToItsLongestTextAndIgnoresControlCharacters()
    {
        using var game = BootMenu();
        game.Find<TextBox>("canvas/nameBox").MaxLength = 4;
        // Without the tab and the bell the text is Vizzzz, cut to 4 letters. If the dropped
        // characters counted towards the limit, Viz would be left.
        game.Type("nameBox", "Vi\tz\u0007zzz");

        Assert.Equal("Vizz", game.Find<TextBox>("canvas/nameBox").Text);
    }

    [Fact]
    public void ATapElsewhereEndsTheEdit()
    {
        using var game = BootMenu();
        game.Tap(250, 330);
        Assert.True(game.Find<TextBox>("canvas/nameBox").IsFocused);

        game.Loop.Synthetic.TypeText("Viz");
        game.Frame();
        // The point lies on no element, so the tap does nothing but take the focus away.
        game.Tap(900, 500);

        Assert.False(game.Find<TextBox>("canvas/nameBox").IsFocused);
        Assert.Equal(["nameEntered Viz"], _journal.entries);
    }

    [Fact]
    public void BindingAnOperationTheBehaviourLacksIsAContentErrorInTests()
    {
        // The exception comes out of Boot, since the bad Bind runs while the scene is being built.
        var e = Assert.Throws<ContentException>(() => Rooms.Boot(scene =>
        {
            BuildMenu(scene);
            scene.Find("canvas/start")!.Get<Button>()!.Bind(scene.Find("canvas")!.Get<Menu>()!, "quitGame");
        }));
        Assert.Contains("'quitGame'", e.Message);
    }

    [Fact]
    public void BindingAnOperationTheBehaviourLacksIsLoggedOnceInPlayAndTheButtonStillWorks()
    {
        using var game = Rooms.Boot(
            scene =>
            {
                BuildMenu(scene);
                var menu = scene.Find("canvas")!.Get<Menu>()!;
                // Two kinds of bad binding: quitGame does not exist, and choose takes an int,
                // which "three" is not.
                scene.Find("canvas/start")!.Get<Button>()!.Bind(menu, "quitGame").Bind(menu, "choose", "three");
                scene.Find("canvas/nameBox")!.Get<TextBox>()!.BindEndEdit(menu, "nameTyped");
            },
            strict: false);
        game.Press("start");
        game.Press("start");
        game.Type("nameBox", "Ada");

        // A press takes two frames, so the clicks land on frames 2 and 4. The bad bindings neither
        // replace nor stop the good ones made by BuildMenu.
        Assert.Equal(["startGame@2", "startGame@4", "nameEntered Ada"], _journal.entries);
        // One line although start was pressed twice: a bad binding is not reported again for each
        // click.
        Assert.Single(game.LogLines, l => l.Contains("'quitGame'", StringComparison.Ordinal));
        Assert.Single(game.LogLines, l => l.Contains("'choose'", StringComparison.Ordinal));
        Assert.Single(game.LogLines, l => l.Contains("'nameTyped'", StringComparison.Ordinal));
    }
}
