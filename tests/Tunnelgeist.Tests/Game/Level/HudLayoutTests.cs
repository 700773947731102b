/*
 * Measures the HUD's laid-out rectangles and font sizes in a LevelRoom at several window sizes.
 * Each test resizes the window first, brings up the pieces or the view it needs, and runs a few
 * frames so that the layout settles before anything is read. Rectangles are compared in screen
 * pixels with the window size and with each other through Overlap. Views names the ways to open
 * the HUD's texts, and TextViews pairs those names with window sizes for the text test.
 */
using Tunnelgeist.Engine.Input;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.UI;
using Xunit;
using HudBuilder = Tunnelgeist.Content.Hud.Hud;

namespace Tunnelgeist.Tests.Game.Level;

/// <summary>The HUD keeps its pieces apart and on screen at the reference size and at other window shapes.</summary>
public sealed class HudLayoutTests
{
    /// <summary>What can be on screen at once during play; the spirit word's places are checked against these but not against each other, as the word takes one at a time.</summary>
    private static readonly string[] Pieces =
    [
        "faceCamFrame", "health/healthFrame", "emfBar", "imgSaving", "orbCounter", "btnCatalogue", "btnExit",
        "btnGhostCam", "btnSpiritBox", "btnFlashlight", "btnFlashlight/battery",
        "spiritTalk/btnChoice0", "spiritTalk/btnChoice1", "spiritTalk/btnChoice2", "spiritTalk/btnChoice3",
        "subtitles/subtitleLine", "savingOff",
    ];

    /// <summary>
    /// Strict comparisons, so pieces that only share an edge pass: one ending at X 100 does not
    /// overlap one starting at 100.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(960, 720)]
    [InlineData(1680, 720)]
    [InlineData(2400, 1080)]
    [InlineData(1280, 800)]
    public void Nothing_of_the_hud_overlaps_or_leaves_the_screen(int width, int height)
    {
        // The three tools are owned so that their buttons and bars appear; a piece that stays
        // hidden fails the test.
        using var room = LevelRoom.Boot(record: gm =>
        {
            gm.hasEMF = true;
            gm.hasSpiritBox = true;
            gm.hasFlashlight = true;
        });
        room.Game.Resize(width, height);
        room.Level.saveNotification();
        room.Level.showSavingOff("Progress cannot be saved: the save folder is read-only.");
        for (int i = 0; i < 4; i++)
        {
            room.Level.showChoice(i, "What happened to you down here?");
        }

        // The longest subtitle, in the largest size, wraps onto a second line (88 units high).
        room.Gm.settings.subtitleSize = gameSettings.subtitleSizeNames.Length - 1;
        // Comes after the size setting, so that the line is laid out with the largest text.
        room.Sound.playSpeech(11, 0, 1, 0f, 2f, 1, 2);
        room.Game.Frames(3);
        var subtitles = room.Ui("subtitles").Require<HudSubtitle>();
        // The band is forced to its widest and to two-line height once the subtitle has been laid
        // out, and the next frames carry that into its screen rectangle.
        subtitles.Band.Size = new(subtitles.MaxWidth, 88f);
        room.Game.Frames(2);

        var rects = Pieces.Select(p => (Name: p, Rect: room.Ui(p).Get<UIElement>()!.ScreenRect)).ToList();
        // The word's places are measured where they stand, with no word shown, which is why the
        // visibility check below lets them through.
        var places = Enumerable.Range(0, room.Level.spiritVoicePos.Length)
            .Select(i => (Name: "spiritTalk/wordPlace" + i, Rect: room.Ui("spiritTalk/wordPlace" + i).Get<UIElement>()!.ScreenRect)).ToList();

        foreach (var (name, rect) in rects.Concat(places))
        {
            Assert.True(room.Shows(name) || name.Contains("wordPlace", StringComparison.Ordinal), $"{name} is not shown.");
            Assert.True(rect.X >= 0f && rect.Y >= 0f && rect.XMax <= width && rect.YMax <= height, $"{name} {rect} leaves the {width}×{height} screen.");
        }

        for (int a = 0; a < rects.Count; a++)
        {
            // Starting at a + 1 takes each pair once and never a piece against itself: 17 pieces
            // make 136 pairs.
            for (int b = a + 1; b < rects.Count; b++)
            {
                Assert.False(Overlap(rects[a].Rect, rects[b].Rect), $"{rects[a].Name} {rects[a].Rect} overlaps {rects[b].Name} {rects[b].Rect}.");
            }

            foreach (var place in places)
            {
                Assert.False(Overlap(rects[a].Rect, place.Rect), $"{rects[a].Name} {rects[a].Rect} overlaps {place.Name} {place.Rect}.");
            }
        }
    }
    private const float LeastTextPixels = 12f;

    /// <summary>Ways to show the HUD's texts: its pieces in play, each popup, the pause menu and its settings.</summary>
    private static readonly (string Name, Action<LevelRoom> Show)[] Views =
    [
        ("play", room =>
        {
            room.Level.saveNotification();
            room.Level.showSavingOff("Progress cannot be saved: the save folder is read-only.");
            room.Level.showChoice(0, "What happened to you down here?");
            room.Level.spiritWord("glasses");
            // The line lasts 1.5 seconds, so its subtitle is still up when the texts are measured
            // three frames later.
            room.Sound.playSpeech(11, 0, 1, 0f, 2f, 1, 2);
        }),
        ("travel", room => room.Level.showPopup("travel", "06_gunshop")),
        ("exit", room => room.Level.showPopup("exit", "null")),
        ("shop", room => room.Level.showPopup("shop", "flashlight")),
        ("catalogue", room => room.Level.showPopup("catalogue", "null")),
        ("pause", room => room.Game.PressKey(Key.Escape)),
        ("settings", room =>
        {
            // The settings are reached through the pause menu, so Escape has to come first.
            room.Game.PressKey(Key.Escape);
            room.Ui("pauseMenu").Require<pauseMenu>().pressSettings();
        }),
    ];

    public static TheoryData<int, int, string> TextViews()
    {
        // Two sizes times seven views make 14 cases. Only the view's name is passed on, and the
        // test looks up the action by it.
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (800, 600), (1280, 720) })
        {
            foreach (var view in Views)
            {
                data.Add(w, h, view.Name);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(TextViews))]
    public void No_text_of_the_hud_is_drawn_under_twelve_pixels_high(int width, int height, string view)
    {
        using var room = LevelRoom.Boot(record: gm => gm.hasFlashlight = true);
        room.Game.Resize(width, height);
        // Single throws if the name is missing or used twice, so names in Views must be unique.
        Views.Single(v => v.Name == view).Show(room);
        room.Game.Frames(3);

        // Keeps to labels below the HUD's canvas that have text, as an empty label draws nothing
        // to measure.
        var shown = room.Game.Runtime.UI.Elements.OfType<Label>().Where(l => l.Node.Path.StartsWith(HudBuilder.CanvasName + "/", StringComparison.Ordinal) && l.Text.Length > 0).ToList();
        // Guards against a view that failed to open, where the loop below would pass with nothing
        // to check.
        Assert.True(shown.Count >= 3, $"only {shown.Count} texts are shown in the view '{view}'.");
        foreach (var label in shown)
        {
            // Font sizes are in canvas units, so the scale decides: size 20 at a scale of 0.5
            // would be 10 pixels and fail, while at 0.6 it just reaches 12.
            float pixels = label.FontSize * label.LayoutScale;
            Assert.True(pixels >= LeastTextPixels, $"'{label.Text}' ({label.Node.Path}) is {pixels:0.0} pixels high at {width}×{height}.");
            var r = label.ScreenRect;
            Assert.True(r.X >= 0f && r.Y >= 0f && r.XMax <= width && r.YMax <= height, $"'{label.Text}' {r} leaves the {width}×{height} screen.");
        }

        // Also the texts that this view does not show, at the scale the canvas has now.
        var all = new List<Label>();
        // Inactive labels are included, so a text too small is caught even if no view opens it.
        // Only the height is checked for these, not the place on screen.
        room.Game.Object(HudBuilder.CanvasName).GetAllInChildren(all, includeInactive: true);
        float scale = room.Game.Object(HudBuilder.CanvasName).Require<Canvas>().Scale;
        Assert.All(all, l => Assert.True(l.FontSize * scale >= LeastTextPixels, $"{l.Node.Path} would be {l.FontSize * scale:0.0} pixels high."));
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    public void The_pause_menu_and_the_settings_keep_their_buttons_apart_and_on_screen(int width, int height)
    {
        using var room = LevelRoom.Boot();
        room.Game.Resize(width, height);
        room.Game.PressKey(Key.Escape);
        var menu = room.Ui("pauseMenu").Require<pauseMenu>();
        // The first action does nothing, so the first pass measures the pause menu as Escape
        // opened it. The second pass opens the settings from that same menu.
        foreach (var open in new Action[] { () => { }, menu.pressSettings })
        {
            open();
            room.Game.Frames(2);
            // Gathered anew on each pass, because opening the settings changes which buttons are
            // up.
            var buttons = room.Game.Runtime.UI.Elements.OfType<Button>().Where(b => b.Node.Path.Contains("/pauseMenu/", StringComparison.Ordinal)).ToList();
            Assert.NotEmpty(buttons);
            for (int a = 0; a < buttons.Count; a++)
            {
                var r = buttons[a].ScreenRect;
                Assert.True(r.X >= 0f && r.Y >= 0f && r.XMax <= width && r.YMax <= height, $"{buttons[a].Node.Path} {r} leaves the screen.");
                for (int b = a + 1; b < buttons.Count; b++)
                {
                    Assert.False(Overlap(r, buttons[b].ScreenRect), $"{buttons[a].Node.Path} overlaps {buttons[b].Node.Path}.");
                }
            }
        }
    }
}
