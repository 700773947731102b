/*
 * Boots the real sewer scene with a fixed seed and reads Viz's state back through the live
 * objects. Both tests write phase numbers into the shared gameManager.instance once the scene is
 * up, then let game time pass so that the objects can react before anything is asserted. The first
 * covers three starting phases and the switch from humming to whimpering. The second takes the
 * player through the ghost dimension and back, then puts him in front of her with the ghost camera
 * on.
 */
using System.Numerics;
using Tunnelgeist.Content.Companions;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine.Audio;
using Tunnelgeist.Engine.Hosting;
using Xunit;

namespace Tunnelgeist.Tests.Content;

/// <summary>Viz in the real sewer: awake when it loads, her places, her spirit's slot and her farewell with her family.</summary>
public sealed class SewerVizTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so the Guid gives each case its own folder and
    /// nothing saved by one can reach another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tunnelgeist-tests", "sewer-viz-" + Guid.NewGuid().ToString("N"));

    public SewerVizTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// Runs after the test method, whose using has by then disposed the game that was given this
    /// folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(0, "idle", may.waitingPlace)]
    [InlineData(2, "run", may.waitingPlace)]
    [InlineData(5, "goodbye", may.farewellPlace)]
    public void Viz_is_awake_when_the_sewer_loads_and_takes_up_her_phase(int phase, string state, int place)
    {
        using var game = TestDriver.Boot(GameScenes.Create(), SewerScene.SceneName, seed: 3, dataFolder: _folder);
        gameManager.instance.sewerSpiritPhase[maySpirit.spiritN] = phase;
        game.Seconds(0.1);
        var viz = game.Find<may>(VizProp.FigureName);
        var level = gameManager.instance.canvasScript;
        Assert.Same(VizProp.Presence(viz), level.spirit[maySpirit.spiritN]);
        Assert.Equal(["vizWait", "vizTalk", "vizFarewell"], viz.mayPos.Select(p => p.Name));
        Assert.Equal(2, viz.sightPos.Length);
        Assert.Equal(maySpirit.objectName, viz.maySpirit.Name);
        Assert.Same(viz, viz.maySpirit.Require<maySpirit>().mayScript);
        Assert.True(viz.nav.IsOnNavMesh);
        var voice = viz.Node.Require<AudioSource>();
        Assert.True(voice.IsPlaying && voice.Loop, "Viz is not humming.");

        // Her places lie on walkable ground within reach of where she starts.
        foreach (var p in viz.mayPos)
        {
            Assert.True(game.Runtime.Navigation.SamplePosition(p.Position, 0.5f, out _), p.Name + " is off the navigation mesh");
        }

        Assert.Equal(state, viz.state);
        Assert.Equal(phase == may.farewellDue, viz.familyGoodbye.ActiveSelf);
        if (phase == may.farewellDue)
        {
            Assert.True(Vector3.Distance(viz.Node.Position, viz.mayPos[place].Position) < 0.5f);
        }
        else if (phase == 2)
        {
            // After 0.1 s she is still on her way, so her goal is compared, not where she stands.
            Assert.Equal(viz.mayPos[place].Position, viz.goalPos);
        }

        // Cowering, she stops humming and whimpers once.
        var hum = voice.Clip;
        viz.cowerInFear();
        // Guards the two checks below, which a null whimper and a null clip would satisfy
        // together.
        Assert.NotNull(viz.whimperSound);
        Assert.NotSame(hum, voice.Clip);
        Assert.Same(viz.whimperSound, voice.Clip);
        Assert.True(voice.IsPlaying && !voice.Loop, "Viz does not whimper.");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Back_from_the_ghost_dimension_Viz_waits_with_her_family_at_her_farewell_place_and_waves(bool hidden)
    {
        using var game = TestDriver.Boot(GameScenes.Create(), SewerScene.SceneName, seed: 3, dataFolder: _folder);
        var gm = gameManager.instance;
        gm.sewerPhaseN = 6;
        gm.sewerSpiritPhase[maySpirit.spiritN] = 4;
        game.Seconds(0.1);
        var viz = game.Find<may>(VizProp.FigureName);
        if (hidden)
        {
            // Released long ago in this visit: she cowered and went once the player looked away.
            viz.cowerInFear();
            viz.Node.SetActive(false);
        }

        gm.playerScript.gotoGhostDimension();
        game.Seconds(0.5);
        gm.playerScript.gotoNormalDimension();
        game.Seconds(0.5);

        // The round trip itself has to move the phase on from the 6 set above.
        Assert.Equal(7, gm.sewerPhaseN);
        Assert.True(viz.Node.ActiveInHierarchy);
        Assert.Equal("goodbye", viz.state);
        Assert.True(viz.familyGoodbye.ActiveSelf);
        var place = viz.mayPos[may.farewellPlace];
        Assert.True(Vector3.Distance(viz.Node.Position, place.Position) < 0.5f);

        // Through the ghost camera, from close by and looking at her, she waves.
        var from = place.Position + (place.Forward * 4f);
        // The player stands four units in front of her, facing back. Dropping Y keeps the view
        // level: with Forward (0, 0, 1) the look direction is (0, 0, -1).
        gm.canvasScript.setPlayerPos(from, Tunnelgeist.Engine.Mathematics.Rotation.LookRotation(Vector3.Normalize((place.Position - from) with { Y = 0f })));
        Assert.True(gm.ghostCamOn);
        game.Until(() => gm.sewerPhaseN == may.farewellPhase, 2);
        Assert.Equal(may.farewellPhase, gm.sewerPhaseN);
    }
}
