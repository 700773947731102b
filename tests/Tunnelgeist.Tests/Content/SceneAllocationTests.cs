using Tunnelgeist.Content.Audio;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine.Hosting;
using Xunit;

namespace Tunnelgeist.Tests.Content;

/// <summary>
/// Every scene's steady frames allocate nothing on the game's thread once its start-up is over. The
/// save stress scene is left out: it saves every frame by design.
/// </summary>
[Collection(QuietCollection.Name)]
public sealed class SceneAllocationTests : IDisposable
{
    private const double WindowSeconds = 10.0;

    private readonly string _folder = Directory.CreateTempSubdirectory("tunnelgeist-alloc-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <param name="settleSeconds">How long the scene's start-up runs: the sewer's opening, the HUD tour up to its death and the game-over screen that follows it back to the title.</param>
    /// <param name="propsMeetNewContacts">
    /// The test world's loose props are kicked about at random, and the physics library grows its own
    /// tables whenever they meet a body or a number of contacts they never met before; the library's
    /// step is therefore let off there, and only there.
    /// </param>
    /// <param name="windowSeconds">How long the steady window lasts: the game-over screen leaves by itself after a few seconds.</param>
    [Theory]
    [InlineData("title", 2.0, false)]
    [InlineData("01_sewer", 30.0, false)]
    [InlineData("06_gunshop", 5.0, false)]
    [InlineData("testroom", 2.0, false)]
    [InlineData("testworld", 12.0, true)]
    [InlineData("hudtest", 40.0, false)]
    [InlineData("gameover", 1.0, false, 3.5)]
    [InlineData("complete", 1.0, false)]
    [InlineData("02_house", 2.0, false)]
    [InlineData("03_bunker", 2.0, false)]
    [InlineData("04_hospital", 2.0, false)]
    [InlineData("05_store", 2.0, false)]
    [InlineData("07_bar", 2.0, false)]
    [InlineData("08_industrial", 2.0, false)]
    [InlineData("09_church", 2.0, false)]
    public void A_steady_window_allocates_nothing_on_the_game_thread(string scene, double settleSeconds, bool propsMeetNewContacts, double windowSeconds = WindowSeconds)
    {
        // A sound played before the background decoder reached it is decoded on the game's thread.
        SoundLibrary.Game.PreloadAll();
        using var game = TestDriver.Boot(GameScenes.Create(), scene, seed: 1, strict: false, dataFolder: _folder);
        game.Seconds(settleSeconds);

        using var library = new PhysicsLibraryAllocation(game.Runtime);

        // A collection hands back the rest of the thread's allocation block, which the count would then
        // take for allocated; collecting first leaves a thread that allocates nothing no block to hand back.
        GC.Collect();
        long start = GC.GetAllocatedBytesForCurrentThread();
        game.Seconds(windowSeconds);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - start;
        long inLibrary = library.Bytes;

        Assert.Equal(0L, allocated - inLibrary);
        if (!propsMeetNewContacts)
        {
            Assert.Equal(0L, inLibrary);
        }
    }

    /// <summary>The title's intro story, from its first events to past the crash, with its text, slides, cameras and sounds changing.</summary>
    [Fact]
    public void The_title_story_allocates_nothing_on_the_game_thread_while_it_runs()
    {
        SoundLibrary.Game.PreloadAll();
        using var game = TestDriver.Boot(GameScenes.Create(), TitleScene.SceneName, seed: 1, strict: false, dataFolder: _folder);
        game.Seconds(1.5);
        game.Press(TitleScene.NewGameButton);
        game.Press(TitleScene.LevelPrefix + titleCanvas.sewerScene);
        game.Until(() => soundManager.sound.timedEventsN >= 2, 10);

        // The narration is decoded on a thread of its own, whose garbage may bring a collection on at
        // any time, and a collection hands back the rest of this thread's allocation block, which the
        // count takes for allocated: a frame during which one ran is left out of the sum.
        GC.Collect();
        long allocated = 0;
        int framesLeftOut = 0;
        const int frames = 4500;
        for (int i = 0; i < frames; i++)
        {
            int collections = GC.CollectionCount(0);
            long start = GC.GetAllocatedBytesForCurrentThread();
            game.Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - start;
            if (GC.CollectionCount(0) == collections)
            {
                allocated += bytes;
            }
            else
            {
                framesLeftOut++;
            }
        }

        Assert.True(soundManager.sound.timedEventsN > 23, "the story ran past the crash");
        Assert.True(framesLeftOut < frames / 100, $"{framesLeftOut} frames had a collection");
        Assert.Equal(0L, allocated);
    }
}
