/*
 * Sets the sewer's traps off as a player would and checks their effects: the valves start the gas
 * in the pump room, and walking into the furnace's mouth burns. SewerTrapTests boots at a given
 * story phase and compares sound, particles and hp before and after. SewerGasAllocationTests runs
 * the same gas trap with the sounds preloaded and measures only once the gas hurts.
 */
using System.Numerics;
using Tunnelgeist.Content.Audio;
using Tunnelgeist.Content.Player;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Navigation;
using Xunit;

namespace Tunnelgeist.Tests.Content;

/// <summary>The sewer's traps as built: the pump room's haze and hiss, the spike trap's hit, and the furnace's mouth that a player can walk into.</summary>
public sealed class SewerTrapTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tunnelgeist-sewer-traps-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private TestDriver Boot(int phase)
    {
        var game = TestDriver.Boot(GameScenes.Create(), SewerScene.SceneName, seed: 3, dataFolder: _folder);
        // Written after the boot, so the frames that follow are needed for the level to run in
        // this phase.
        gameManager.instance.sewerPhaseN = phase;
        game.Seconds(1.5);
        return game;
    }

    [Fact]
    public void The_pump_room_s_haze_and_hiss_follow_the_gas_and_the_spikes_have_their_hit()
    {
        using var game = Boot(5);
        var trap = gameManager.instance.canvasScript.pollutionScript;
        var haze = game.Find<gasHaze>("gasTrap/gasHaze");
        Assert.Same(trap, haze.trap);
        Assert.Equal(SoundLibrary.Game.Effects[Sfx.GasHiss], haze.hiss!.Clip);
        Assert.True(haze.hiss.Loop);
        Assert.False(haze.hiss.IsPlaying);
        Assert.False(haze.haze[0].Emitting);

        // Clicking every valve springs the trap; until then the checks above found it silent and
        // without particles.
        foreach (var v in trap.valves)
        {
            v.clicked();
        }

        game.Seconds(25);
        // About 50 after 25 seconds, so the gas rises by some 2 a second. The hiss below follows
        // it: half its full volume at level 50.
        Assert.InRange(trap.gasLevel, 49f, 51f);
        Assert.True(haze.hiss.IsPlaying);
        Assert.InRange(haze.hiss.Volume, 0.45f * haze.fullVolume, 0.55f * haze.fullVolume);
        Assert.True(haze.haze[0].ParticleCount > 0);

        var spikes = game.Find<boobyTrap>("spikeTrap/trapVolume");
        Assert.Equal(SoundLibrary.Game.Effects[Sfx.SpikesHit], spikes.hitSound!.Clip);
        Assert.NotNull(spikes.hitBurst);

        // The pump room's warning lamp blinks and its fan turns.
        var lit = game.Object("gasTrap/warningLamp/lit");
        var blades = game.Object("gasTrap/wallFan/blades");
        var dark = game.Object("gasTrap/warningLamp/dark");
        var turn = blades.LocalRotation;
        int blinks = 0;
        bool wasLit = lit.ActiveSelf;
        for (int i = 0; i < 120; i++)
        {
            game.Frame();
            Assert.NotEqual(dark.ActiveSelf, lit.ActiveSelf);
            // Counts each change of the lamp, on or off. Where in its rhythm the 120 frames begin
            // decides whether 3 or 4 fall within them.
            blinks += lit.ActiveSelf == wasLit ? 0 : 1;
            wasLit = lit.ActiveSelf;
        }

        Assert.InRange(blinks, 3, 4);
        Assert.NotEqual(turn, blades.LocalRotation);
    }

    [Fact]
    public void A_player_who_walks_into_the_furnace_s_mouth_burns()
    {
        using var game = Boot(2);
        var mouth = game.Object("places/furnaceMouth").Position;
        Assert.True(game.Runtime.Navigation.SamplePosition(mouth + new Vector3(0f, 0f, -3f), 1f, out var before));
        var agent = game.Object(PlayerRig.AgentName).Require<NavMeshAgent>();
        // Agent and body are separate nodes, so both are moved to the same spot three units before
        // the mouth.
        agent.Warp(before.Position);
        game.Object(PlayerRig.BodyName).Position = before.Position;
        game.Seconds(1);
        // A second at full hp shows that the starting place does no harm, so the later loss comes
        // from the way into the mouth.
        Assert.Equal(100f, gameManager.instance.hp);

        agent.SetDestination(mouth);
        game.Until(() => gameManager.instance.hp <= 0f, 10);
        Assert.False(gameManager.instance.playerScript.alive);
    }
}

/// <summary>The sewer's frames with the gas trap sprung, the haze thickening and the gas hurting, allocate nothing on the game's thread.</summary>
[Collection(QuietCollection.Name)]
public sealed class SewerGasAllocationTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tunnelgeist-gas-alloc-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_gas_trap_at_work_allocates_nothing()
    {
        SoundLibrary.Game.PreloadAll();
        using var game = TestDriver.Boot(GameScenes.Create(), SewerScene.SceneName, seed: 1, strict: false, dataFolder: _folder);
        gameManager.instance.sewerPhaseN = 5;
        game.Seconds(2);
        var trap = gameManager.instance.canvasScript.pollutionScript;
        foreach (var v in trap.valves)
        {
            v.clicked();
        }

        game.Seconds(12);
        // Makes sure the measured frames include the gas hurting the player and not just its
        // spreading.
        Assert.True(trap.gasLevel > pollution.hurtingLevel);

        Assert.Equal(0L, game.AllocatedOver(5));
    }
}
