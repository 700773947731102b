using Tunnelgeist.Content.Audio;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine.Hosting;
using Xunit;

namespace Tunnelgeist.Tests.Content;

/// <summary>Both cats wandering, searching and showing a hint in the real levels allocate nothing on the game's thread.</summary>
[Collection(QuietCollection.Name)]
public sealed class CatAllocationTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tunnelgeist-cat-alloc-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(SewerScene.SceneName, 30.0)]
    [InlineData(gameplayCanvas.gunshopScene, 5.0)]
    public void Two_cats_at_work_allocate_nothing(string scene, double settleSeconds)
    {
        SoundLibrary.Game.PreloadAll();
        using var game = TestDriver.Boot(GameScenes.Create(), scene, seed: 1, strict: false, dataFolder: _folder);
        var gm = gameManager.instance;
        gm.extrasState[0] = gm.extrasState[1] = 1;

        // Zizi waits for her racket: a hint in either level.
        gm.sewerSpiritPhase[1] = 2;
        game.Seconds(settleSeconds);
        foreach (var cat in gm.canvasScript.kitty)
        {
            cat.wait = 0f;
        }

        Assert.Equal(0L, game.AllocatedOver(20));
        Assert.Contains(gm.canvasScript.kitty, c => c.state != kitty.idleState || c.searching || c.hintFound);
    }
}
