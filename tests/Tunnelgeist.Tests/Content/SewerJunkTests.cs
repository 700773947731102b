using System.Numerics;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine.Audio;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Physics;
using Xunit;

namespace Tunnelgeist.Tests.Content;

/// <summary>The sewer's loose junk: on its own layer, with bodies at rest where it lies, the possessable part known to the poltergeist.</summary>
public sealed class SewerJunkTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tunnelgeist-junk-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_junk_lies_at_rest_on_its_own_layer_and_the_poltergeist_knows_every_possessable_piece()
    {
        using var game = TestDriver.Boot(GameScenes.Create(), SewerScene.SceneName, seed: 3, dataFolder: _folder);
        game.Seconds(0.5);
        var poltergeist = gameManager.instance.canvasScript.rbodyObjScript;
        var junk = game.Object("rbodyObjects").Children.Where(c => c.Get<Rigidbody>() != null).ToList();
        var placed = junk.Select(j => j.Position).ToList();
        game.Seconds(3);

        Assert.NotEmpty(poltergeist.rbodyObjs);
        Assert.All(junk, j => Assert.Equal(Layers.Junk, j.Layer));
        Assert.Equal(junk.Where(j => j.Tag == rbodyObject.tagName), poltergeist.rbodyObjs.Select(o => o.Node));
        Assert.All(poltergeist.rbodyObjs, o =>
        {
            Assert.Same(poltergeist, o.rbodyObjsParent);
            Assert.NotNull(o.explodePos);
            Assert.True(o.rbody.IsSleeping);
        });
        Assert.All(junk.Where(j => j.Tag != rbodyObject.tagName), j => Assert.NotNull(j.Get<rbodyObjNormal>()));
        Assert.All(junk, j => Assert.NotNull(j.Get<AudioSource>()?.Clip));
        for (int i = 0; i < junk.Count; i++)
        {
            Assert.True(Vector3.Distance(placed[i], junk[i].Position) < 0.1f, $"{junk[i].Path} stays where it lies");
        }
    }
}

/// <summary>The sewer's frames while every possessable piece is thrown at the player twice a second allocate nothing on the game's thread.</summary>
[Collection(QuietCollection.Name)]
public sealed class SewerJunkAllocationTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tunnelgeist-junk-alloc-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Objects_thrown_and_knocking_about_allocate_nothing_outside_the_physics_library()
    {
        Tunnelgeist.Content.Audio.SoundLibrary.Game.PreloadAll();
        using var game = TestDriver.Boot(GameScenes.Create(), SewerScene.SceneName, seed: 1, strict: false, dataFolder: _folder);
        game.Seconds(30);
        var poltergeist = gameManager.instance.canvasScript.rbodyObjScript;
        gameManager.instance.canHurt = false;
        poltergeist.startAttack();
        poltergeist.relentless = true;
        // Long enough for the first hits on the player and their cries, whose first calls fill the
        // scheduler's and the voices' tables once.
        game.Seconds(12);

        // New contacts grow the physics library's own tables; that is the library's, not the game's.
        Assert.Equal(0L, game.AllocatedOver(5, countPhysicsLibrary: false));
    }
}
