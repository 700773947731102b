using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.UI;
using Xunit;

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

    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 720)]
    [InlineData(1680, 720)]
    [InlineData(2400, 1080)]
    [InlineData(1280, 800)]
    public void Nothing_of_the_hud_overlaps_or_leaves_the_screen(int width, int height)
    {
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

        // The longest subtitle wraps onto a second line.
        room.Sound.playSpeech(11, 0, 1, 0f, 2f, 1, 2);
        room.Game.Frames(3);
        room.Ui("subtitles/subtitleLine").Get<Panel>()!.Size = new(840f, 78f);
        room.Game.Frames(2);

        var rects = Pieces.Select(p => (Name: p, Rect: room.Ui(p).Get<UIElement>()!.ScreenRect)).ToList();
        var places = Enumerable.Range(0, room.Level.spiritVoicePos.Length)
            .Select(i => (Name: "spiritTalk/wordPlace" + i, Rect: room.Ui("spiritTalk/wordPlace" + i).Get<UIElement>()!.ScreenRect)).ToList();

        foreach (var (name, rect) in rects.Concat(places))
        {
            Assert.True(room.Shows(name) || name.Contains("wordPlace", StringComparison.Ordinal), $"{name} is not shown.");
            Assert.True(rect.X >= 0f && rect.Y >= 0f && rect.XMax <= width && rect.YMax <= height, $"{name} {rect} leaves the {width}×{height} screen.");
        }

        for (int a = 0; a < rects.Count; a++)
        {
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
}
