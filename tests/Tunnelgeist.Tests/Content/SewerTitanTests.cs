using System.Numerics;
using Tunnelgeist.Content.Audio;
using Tunnelgeist.Content.Enemies;
using Tunnelgeist.Content.Player;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Mathematics;
using Xunit;

namespace Tunnelgeist.Tests.Content;

/// <summary>
/// The real sewer's Titan: it waits on its ledge in the ghost twin of the cistern with everything its
/// scripted end needs, its own animations carry it from the roar through the fight and the scripted
/// scene to the way home, and the ghost dimension with the Titan fighting allocates nothing.
/// </summary>
[Collection(QuietCollection.Name)]
public sealed class SewerTitanTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tunnelgeist-titan-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private TestDriver Boot(bool strict = true)
    {
        var game = TestDriver.Boot(GameScenes.Create(), SewerScene.SceneName, seed: 1, strict: strict, dataFolder: _folder);
        var gm = gameManager.instance;
        gm.sewerPhaseN = 6;
        gm.hasFlashlight = true;
        game.Seconds(1.5);
        return game;
    }

    private static titanCutscene Titan(TestDriver game) => game.Find<titanCutscene>(titanCutscene.objectName);

    /// <summary>Wakes the Titan as a look with enough shatterings would, and runs until it has landed and fights, with the player <paramref name="distance"/> before its landing place.</summary>
    private static titanCutscene IntoFight(TestDriver game, float distance)
    {
        var titan = Titan(game);
        var place = game.Object(TitanProp.PlaceName);
        var at = place.Position + (place.Forward * distance);
        gameManager.instance.canvasScript.setPlayerPos(at with { Y = 0f }, Rotation.LookRotation(-place.Forward));
        gameManager.instance.playerScript.gotoGhostDimension();
        titan.nextState();
        game.Until(() => titan.stateN == titanCutscene.fightState, 10);
        return titan;
    }

    [Fact]
    public void The_Titan_waits_on_its_ledge_in_the_ghost_cistern_with_everything_its_end_needs()
    {
        using var game = Boot();
        var titan = Titan(game);
        var ghostEnv = gameManager.instance.canvasScript.ghostEnv;
        Assert.True(titan.Node.IsDescendantOf(ghostEnv));
        Assert.False(titan.Node.ActiveInHierarchy);
        var weak = game.Object(titanCutsceneWeakpoint.objectName).Require<titanCutsceneWeakpoint>();
        Assert.Same(titan, weak.titanScript);
        Assert.Equal(3, titan.punchPos.Length);
        Assert.Equal(4, titan.cutsceneCamPosN.Length);
        Assert.False(titan.cutsceneCam.ActiveSelf);
        Assert.False(titan.crossWhite.ActiveSelf);
        Assert.False(titan.spirits.ActiveSelf);
        Assert.NotNull(titan.cutsceneCamPos.Get<Animator>());
        Assert.NotNull(titan.cutsceneCam.Get<followPos>());

        var shooter = gameManager.instance.playerScript.flashlight.Require<shootThings>();
        Assert.Same(game.Object(FlashlightBlast.SparksName), shooter.FXshoot.Node);
        Assert.False(shooter.blast.ActiveSelf);
        Assert.False(shooter.shield.ActiveSelf);

        // On its ledge, high above the floor, until it leaps.
        gameManager.instance.playerScript.gotoGhostDimension();
        game.Seconds(0.5);
        Assert.True(titan.Node.ActiveInHierarchy);
        Assert.True(titan.Node.Position.Y > TitanProp.PerchOffset.Y - 0.1f);
        Assert.Equal(titanCutscene.dormantState, titan.stateN);
        // What the beam meets of its weak point lies in the wall up there, and is off until it lands.
        Assert.False(weak.Node.ActiveSelf);
    }

    [Fact]
    public void Its_own_animations_carry_the_Titan_from_the_roar_to_the_scripted_end_and_the_player_home()
    {
        using var game = Boot();
        var titan = IntoFight(game, 8f);
        var place = game.Object(TitanProp.PlaceName);
        Assert.True(Vector3.Distance(place.Position, titan.Node.Position) < 0.01f, "it has leapt down to its landing place");
        Assert.True(game.Object(titanCutsceneWeakpoint.objectName).ActiveInHierarchy);

        game.Object(titanCutsceneWeakpoint.objectName).Require<titanCutsceneWeakpoint>().shot();
        float least = gameManager.instance.hp;
        game.Until(() =>
        {
            least = MathF.Min(least, gameManager.instance.hp);
            return titan.stateN == titanCutscene.doneState;
        }, 40);

        var gm = gameManager.instance;
        Assert.Equal(1f, least);
        Assert.False(gm.inGhostDimension);
        Assert.Equal(7, gm.sewerPhaseN);
        Assert.True(gm.pressAllowed && gm.buttonAllowed && gm.canHurt);
        Assert.True(gm.playerScript.cam.Node.ActiveInHierarchy);
        Assert.False(gm.canvasScript.ghostEnv.ActiveSelf);
        var home = gm.canvasScript.spawnPoints[5].Position;
        Assert.True(Vector3.Distance(home with { Y = 0f }, gm.playerScript.Node.Position with { Y = 0f }) < 0.1f);

        // Back home no stalker is about and none comes back.
        var director = gm.canvasScript.hobosScript;
        Assert.True(director.respawnsStopped);
        game.Seconds(20);
        Assert.All(director.hobos, h => Assert.False(h.Node.ActiveInHierarchy, h.Node.Path));
    }

    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void A_look_at_the_sleeping_Titan_wakes_it_from_ten_shattered_ghosts_the_hunt_director_counts(int shattered, bool wakes)
    {
        using var game = Boot();
        gameManager.instance.canvasScript.hobosScript.hoboShatteredCount = shattered;
        var titan = Titan(game);
        gameManager.instance.playerScript.gotoGhostDimension();
        game.Frame();
        titan.seen();
        Assert.Equal(wakes, titan.stateN != titanCutscene.dormantState);
    }

    [Fact]
    public void The_ghost_dimension_with_the_Titan_fighting_and_the_flashlight_lit_allocates_nothing()
    {
        SoundLibrary.Game.PreloadAll();
        using var game = Boot(strict: false);
        var titan = IntoFight(game, 3.5f);
        gameManager.instance.flashlightToggle();
        game.Seconds(2);

        // The junk thrown about meets bodies it never met before, for which the physics library grows
        // its own tables; that is let off, as in the test world.
        long allocated = game.AllocatedOver(5, countPhysicsLibrary: false);
        Assert.Equal(titanCutscene.fightState, titan.stateN);
        Assert.True(gameManager.instance.playerScript.alive);
        Assert.Equal(0L, allocated);
    }
}
