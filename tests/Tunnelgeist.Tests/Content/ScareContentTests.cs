/*
 * Boots the sewer in a chosen story state and checks its scares, first by reading how the objects
 * are wired and then by putting the player where something should happen. Boot hands the game
 * manager to a callback that sets the state, and only then runs the first half second. Stand moves
 * the player through the manager's static instance, so a game has to be booted before it is
 * called. Time passes only when a test asks for frames or seconds, which is why each move is
 * followed by one or the other.
 */
using System.Numerics;
using Tunnelgeist.Content.Apparitions;
using Tunnelgeist.Content.Audio;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Physics;
using Tunnelgeist.Engine.Rendering;
using Xunit;

namespace Tunnelgeist.Tests.Content;

/// <summary>The sewer's scare director, its boxes and lights, the jump scares, the shrine's volume, the deep channel and the burst lights as the scene wires them.</summary>
public sealed class ScareContentTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tunnelgeist-scare-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private TestDriver Boot(Action<gameManager> record)
    {
        var game = TestDriver.Boot(GameScenes.Create(), SewerScene.SceneName, seed: 3, dataFolder: _folder);
        // The flags are set before any time is run here, so whatever the following half second
        // reads from them is already in place. Callers assign a tuple, which lets a single lambda
        // set the phase and several events.
        record(gameManager.instance);
        game.Seconds(0.5);
        return game;
    }

    /// <summary>
    /// The height is replaced by 0, so the position of an object at any height, such as a bulb, can
    /// be passed as it is.
    /// </summary>
    private static void Stand(Vector3 at) => gameManager.instance.playerScript.placeAt(at with { Y = 0f }, Quaternion.Identity);

    [Fact]
    public void At_phase_one_the_director_runs_with_six_boxes_their_light_groups_the_cisterns_big_lights_the_vaults_doors_and_the_scare_sounds()
    {
        using var game = Boot(gm => (gm.sewerPhaseN, gm.sewerEvents[0], gm.sewerEvents[1], gm.sewerEvents[2]) = (1, true, true, true));
        var level = gameManager.instance.canvasScript;
        Assert.True(level.soundComposerObj.ActiveSelf);
        var d = level.soundComposerObj.Require<soundComposer>();

        Assert.Equal(6, d.soundbox.Length);
        Assert.Equal(d.soundbox.Length, d.lightGroup.Length);
        Assert.All(d.lightGroup, g => Assert.InRange(g.Children.Count(c => c.Get<Light>() != null), 1, 3));
        // This counts all the children of a group, not just its lights, and asks for exactly three
        // different sizes among the six groups.
        Assert.Equal(3, d.lightGroup.Select(g => g.Children.Count).Distinct().Count());
        // Subset takes the larger set first: the groups and both big lights must be in allLights,
        // which may hold others too.
        Assert.Subset(level.allLights.ToHashSet(), d.lightGroup.Append(d.bigLightOne).Append(d.bigLightTwo).ToHashSet());
        Assert.Equal(["lamp1", "lamp2"], [d.bigLightOne.Name, d.bigLightTwo.Name]);
        // The order counts as well: the director's door 0 is the level's door 1, and the level's
        // door 0 is not among them.
        Assert.Equal([level.doors[1], level.doors[2]], d.doors);
        Assert.Equal(SoundLibrary.Game.ScareSounds, d.sounds);
        Assert.Equal(SoundLibrary.Game.ScareCaptions, d.captions);
        Assert.Contains(d.captions, c => c != null);

        // A box is chosen, the EMF guide is sent to it and the big orb waits there unseen.
        Assert.True(d.soundboxReady);
        // The director picks the box while running, so the checks follow its index instead of
        // expecting a certain box.
        var box = d.soundbox[d.nextSoundboxN].Node;
        Assert.Contains(box, gameManager.instance.emfNav.targetT);
        Assert.Equal(box.Position, d.orbBig.Node.Position);
        Assert.False(d.orbBig.Node.ActiveSelf);
    }

    [Fact]
    public void Each_jump_scare_armed_by_the_spirits_plays_its_figure_once_for_the_player_and_never_comes_back()
    {
        using var game = Boot(gm => (gm.sewerPhaseN, gm.sewerOtherPhase[0], gm.sewerEvents[0], gm.sewerEvents[1], gm.sewerEvents[2]) = (2, 3, true, true, true));
        var gm = gameManager.instance;
        var scares = gm.canvasScript.jumpScares;
        Assert.All(scares, s => Assert.True(s.ActiveSelf));
        for (int i = 0; i < scares.Length; i++)
        {
            var scare = scares[i].Require<triggerPlayAnim>();
            // The event's name counts from one and the flags from zero: for i = 0 the name ends in
            // 6 while the flag checked below is sewerEvents[5].
            Assert.Equal((JumpScareProp.Clips[i], true, "sewerEvent" + (6 + i)), (scare.clipName, scare.playSound, scare.eventName));
            Assert.NotNull(scare.sndSrc?.Clip);
            var body = game.Object(scares[i].Path + "/" + JumpScareProp.Figure + "/" + JumpScareProp.Body);
            Assert.False(body.ActiveSelf);

            Stand(scares[i].Position);
            game.Seconds(JumpScareProp.PeakAt);
            Assert.True(body.ActiveSelf, $"jump scare {i} shows nothing");
            Assert.True(scare.sndSrc!.IsPlaying);
            Assert.True(gm.sewerEvents[5 + i]);
            Assert.False(scare.active);
            // By the end of this wait PeakAt plus Seconds have been run since the player was put
            // there, and the figure has to be hidden again.
            game.Seconds(JumpScareProp.Seconds);
            Assert.False(body.ActiveSelf);
            // Takes the player out of this volume and lets three frames register it before he is
            // put into the next one.
            Stand(gm.canvasScript.spawnPoints[0].Position);
            game.Frames(3);
        }
    }

    [Fact]
    public void The_shrines_threshold_saves_the_first_time_and_the_deep_channel_puts_the_player_back_on_the_walkway()
    {
        using var game = Boot(gm => (gm.sewerPhaseN, gm.sewerEvents[0], gm.sewerEvents[1], gm.sewerEvents[2]) = (2, true, true, true));
        var gm = gameManager.instance;
        Stand(game.Object("shrineVolume").Position);
        game.Frames(3);
        Assert.True(gm.sewerEvents[4]);
        // Reads the save back from disk rather than trusting the flag in memory. A missing file
        // handler, save or event array gives null, which is not true, so each of them fails the
        // check.
        Assert.True(gm.files?.readSaveFile()?.sewerEvents?[4] == true, "the threshold did not save");

        var channel = game.Object("deepChannel");
        // The channel's children include its walkways too; the stretches of water are told apart
        // by their teleport trigger.
        var volumes = channel.Children.Where(c => c.Get<triggerTeleport>() != null).ToList();
        Assert.True(volumes.Count > 1, "the channel has more than one stretch");
        var walkways = channel.Children.Where(c => c.Name == "channelWalkway").Select(c => c.Position).ToList();
        foreach (var volume in volumes)
        {
            // Out of the water onto the walkway near where he fell in, wherever along the channel that was,
            // not at some far end of it: tried near both ends of every volume.
            var size = volume.Require<BoxCollider>().Size;
            // Keeps the longer horizontal side as a vector and drops the other: a size of 2 by 10
            // in X and Z gives (0, 0, 10). Equal sides fall to Z.
            var lengthwise = size.X > size.Z ? new Vector3(size.X, 0f, 0f) : new Vector3(0f, 0f, size.Z);
            // The ends are fractions of the length from the middle, so in a stretch 10 long the
            // player falls in 4.5 to either side, half a unit short of each end.
            foreach (float end in new[] { -0.45f, 0.45f })
            {
                var fell = volume.Position + (lengthwise * end);
                // Places the player directly instead of through Stand, which would lift him from
                // the volume's own height to 0.
                gm.playerScript.placeAt(fell, Quaternion.Identity);
                game.Frames(3);
                var at = gm.playerScript.Node.Position;
                // Being on some walkway marker is not enough, as a distant one would pass; the
                // next check also limits the horizontal distance from the fall to 3.
                Assert.Contains(walkways, w => Vector3.Distance(w, at) < 0.01f);
                Assert.True(Vector3.Distance(at with { Y = 0f }, fell with { Y = 0f }) < 3f, $"the player who fell in at {fell} climbed out at {at}");
            }
        }
    }

    [Fact]
    public void A_player_crossing_a_doorways_landing_over_the_deep_channel_is_not_taken_out_of_it()
    {
        using var game = Boot(gm => (gm.sewerPhaseN, gm.sewerEvents[0], gm.sewerEvents[1], gm.sewerEvents[2]) = (2, true, true, true));
        var gm = gameManager.instance;

        // Door 0 stands over the channel; its landing reaches 1.6 either side, level with the walkways.
        var at = (game.Object("door0/door/panel").Position with { Y = 0f }) + new Vector3(0f, 0f, 1f);
        Stand(at);
        game.Seconds(1);
        var now = gm.playerScript.Node.Position;
        // Only horizontal movement counts, so settling in height during the second is allowed.
        Assert.True(Vector3.Distance(now with { Y = 0f }, at) < 0.1f, $"the player on the landing at {at} was moved to {now}");
    }

    [Fact]
    public void The_burst_lights_burst_into_sparks_and_leave_a_broken_socket()
    {
        using var game = Boot(gm => (gm.sewerPhaseN, gm.sewerEvents[0], gm.sewerEvents[1], gm.sewerEvents[2]) = (1, true, true, true));
        var bulbs = game.Scene.AllObjects.Where(o => o.Name == triggerBurstLight.objectName).Select(o => o.Require<triggerBurstLight>()).ToList();
        Assert.Equal(2, bulbs.Count);
        foreach (var b in bulbs)
        {
            Assert.Single(b.pointLights);
            Assert.Equal((BurstEffects.BulbEffectName, "bulb", "brokenBulb"), (b.burstEffect.Node.Name, b.hideArt[0].Name, b.showArt[0].Name));
            Assert.False(b.showArt[0].ActiveSelf);
            Stand(b.Node.Position + new Vector3(0f, 0f, 3f));
            game.Frame();
            // The test calls this itself, so the burst does not depend on where the player happens
            // to look.
            b.seen();
            game.Seconds(triggerBurstLight.burstDelay + 0.1);
            // All three change together: the point light and the whole bulb go off and the broken
            // one, hidden until now, comes on. The extra 0.1 second lets the delay run out first.
            Assert.Equal((false, false, true), (b.pointLights[0].Node.ActiveSelf, b.hideArt[0].ActiveSelf, b.showArt[0].ActiveSelf));
        }
    }
}
