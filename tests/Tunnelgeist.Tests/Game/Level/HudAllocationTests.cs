using Tunnelgeist.Engine;
using Xunit;

namespace Tunnelgeist.Tests.Game.Level;

/// <summary>An EMF source in front of the player, reporting every frame as the guide does.</summary>
public sealed class emfSourceStandIn : Behaviour
{
    public float distance = 9f;

    protected override void Update() => gameManager.instance.canvasScript?.updateEMFbar(distance, 1f);
}

/// <summary>The HUD's steady frames allocate nothing: the lights, the bars, the face cam, the lamps and the subtitle.</summary>
[Collection(QuietCollection.Name)]
public sealed class HudAllocationTests
{
    [Fact]
    public void Two_seconds_of_play_with_every_piece_of_the_hud_at_work_allocates_nothing()
    {
        using var room = LevelRoom.Boot(record: gm =>
        {
            gm.hasEMF = true;
            gm.hasSpiritBox = true;
            gm.hasFlashlight = true;
            gm.orbsN = 12;
        });
        room.Game.Object("floor").Add(new emfSourceStandIn());
        room.Level.hurt(30f, true, false);
        room.Game.Press("btnGhostCam");

        // Warm up: every light has switched and the first blink has come and gone; then a line starts.
        room.Game.Seconds(3);
        room.Sound.playSpeech(11, 0, 1, 0f, 1f, 1, 2);
        room.Game.Frames(2);
        Assert.True(room.Shows("subtitles/subtitleLine"));

        // Two seconds: the face goes back to idle, the subtitle clears, the eyes blink, the lights flicker.
        long before = GC.GetAllocatedBytesForCurrentThread();
        room.Game.Seconds(2);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(room.Shows("subtitles/subtitleLine"));
        Assert.Equal(0L, allocated);
    }
}
