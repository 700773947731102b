/*
 * Boots each level with both cats switched on in the extras and checks how the level wired them:
 * look, layer, tag, navigation agent, friend, player and hint places. One theory covers both
 * levels, which differ in the number of hint places and in the valves that only the sewer is asked
 * for.
 */
using Tunnelgeist.Content.Props;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine.Hosting;
using Xunit;

namespace Tunnelgeist.Tests.Content;

/// <summary>The two cats as the levels build them: tappable bodies, agents of their own, friends, and the level's hint places.</summary>
public sealed class CatContentTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tunnelgeist-cats-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(SewerScene.SceneName, kitty.hintCount)]
    [InlineData(gameplayCanvas.gunshopScene, 1)]
    public void Each_level_gives_both_cats_a_tappable_body_an_agent_of_its_own_and_its_hint_places(string scene, int hints)
    {
        using var game = TestDriver.Boot(GameScenes.Create(), scene, seed: 3, dataFolder: _folder);
        var gm = gameManager.instance;
        // The extras are set before any time runs, so the half second that follows starts the
        // level with both cats present.
        gm.extrasState[0] = gm.extrasState[1] = 1;
        game.Seconds(0.5);
        var cats = gm.canvasScript.kitty;

        for (int n = 0; n < cats.Length; n++)
        {
            var cat = cats[n];
            Assert.Equal(n, cat.kittyN);
            Assert.Same(cat.artMaterial[n], cat.rend.Material);
            Assert.Equal((kitty.objectName, Layers.Props, PropLook.Clickable), (cat.Node.Name, cat.Node.Layer, cat.Node.Tag));
            Assert.NotSame(cat.Node, cat.nav.Node);
            Assert.True(cat.nav.IsOnNavMesh, $"Cat {n}'s agent is off the mesh.");
            // With two cats, 1 - n is the other one: cat 0's friend is cat 1 and the reverse.
            Assert.Same(cats[1 - n], cat.friends[0]);
            Assert.Same(gm.playerScript.Node, cat.player);
            Assert.Equal(hints, cat.hintPos.Length);
            foreach (var place in cat.hintPos)
            {
                // The search may snap to mesh some way off, so finding a hit is not enough; the
                // hit must lie within 0.01 of the hint place itself.
                Assert.True(game.Runtime.Navigation.SamplePosition(place, kitty.hintSnapDistance, out var hit) && hit.Distance < 0.01f, $"Cat {n} cannot stand at its hint place {place}.");
            }

            // Three different meows, and calling plays the next one.
            Assert.Equal(3, cat.meowSounds.Distinct().Count());
            // The first call must start the first clip, which holds only while nothing has made
            // this cat meow during the half second before.
            cat.meow();
            Assert.True(cat.sound.IsPlaying, $"Cat {n}'s meow is silent.");
            Assert.Same(cat.meowSounds[0], cat.sound.Clip);
        }

        if (scene == SewerScene.SceneName)
        {
            Assert.Equal(5, gm.canvasScript.pollutionScript.valves.Length);
        }
    }
}
