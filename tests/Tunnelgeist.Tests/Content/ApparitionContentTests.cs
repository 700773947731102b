/*
 * Boots a real level and inspects the orbs it holds, then plays the big and black orbs through by
 * hand. The tests take the scare director's place: they switch an orb's node on, give it the
 * director, call its activation and let game time run. Results are read from the scene afterwards:
 * layers and colliders for what can be seen or tapped, and node scales and the playing clip for
 * the animations. The last test checks the burst effects in both levels.
 */
using System.Numerics;
using Tunnelgeist.Content.Apparitions;
using Tunnelgeist.Content.Audio;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Audio;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Physics;
using Tunnelgeist.Engine.Rendering;
using Xunit;

namespace Tunnelgeist.Tests.Content;

/// <summary>
/// The orbs and apparitions as the levels hold them: only the ghost camera shows them, the sight
/// test's ray meets them and taps pass through; the big and black orb wait switched off for the scare
/// director; their animations end the showing and make the face scream with the game's own screams.
/// </summary>
public sealed class ApparitionContentTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tunnelgeist-apparitions-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Half a second of game time passes before a test looks at anything, so the level's first
    /// frames have run. The caller owns the returned game and must dispose it before the folder is
    /// deleted, which `using` ensures.
    /// </summary>
    private TestDriver Boot(string scene = SewerScene.SceneName)
    {
        var game = TestDriver.Boot(GameScenes.Create(), scene, seed: 3, dataFolder: _folder);
        game.Seconds(0.5);
        return game;
    }

    private static soundComposer Director(TestDriver game) => game.Find<soundComposer>("soundComposer");

    [Fact]
    public void Orbs_big_orbs_and_the_black_orb_show_only_in_the_ghost_camera_and_are_met_by_sight_but_not_by_taps()
    {
        using var game = Boot();
        var gm = gameManager.instance;
        var director = Director(game);
        // Both wait switched off, so they are turned on here to be examined in the same state as
        // the placed orbs.
        director.orbBlack.Node.SetActive(true);
        director.orbBig.Node.SetActive(true);
        SceneObject[] apparitions = [.. gm.canvasScript.orbObj, director.orbBig.Node, director.orbBlack.Node];
        // The order matters: six placed orbs, then the big one, then the black one, matching how
        // the array above was filled.
        Assert.Equal([.. Enumerable.Repeat(orb.objectName, 6), bigOrb.objectName, blackOrb.objectName], apparitions.Select(o => o.Name));

        var eye = gm.playerScript.cam;
        var ghostView = game.Find<Camera>("Player/head/shaker/Main Camera/ghostCam");
        foreach (var node in apparitions)
        {
            var renderers = new List<MeshRenderer>();
            node.GetAllInChildren(renderers, includeInactive: true);
            Assert.NotEmpty(renderers);
            // Both halves are needed: a layer drawn by the ghost camera alone passes, while one
            // the player's eye also draws would give the apparition away.
            Assert.All(renderers, r => Assert.True(ghostView.DrawsLayer(r.Node.Layer) && !eye.DrawsLayer(r.Node.Layer), $"{r.Node.Path} is on layer {r.Node.Layer}"));

            var collider = node.Require<Collider>();
            Assert.NotEqual(Layers.Unseen, node.Layer);
            // A zero overlap between the tap mask and the node's layer bit means a tap's ray
            // ignores the orb. The collider must still be solid and off the unseen layer for the
            // sight test to meet it.
            Assert.Equal(0, Layers.TapMask & Layers.Mask(node.Layer));
            Assert.False(collider.IsTrigger);
        }

        // The placed orbs keep their numbers and places, and ride bodies without gravity.
        Assert.Equal(Enumerable.Range(0, 6), gm.canvasScript.orbObj.Select(o => o.Require<orb>().idN));
        Assert.Equal(Enumerable.Range(0, 6).Select(i => "orb" + i), gm.canvasScript.orbObj.Select(o => o.Parent!.Name));
        Assert.All(gm.canvasScript.orbObj, o => Assert.False(o.Require<Rigidbody>().UseGravity));
    }

    [Fact]
    public void The_big_and_the_black_orb_wait_switched_off_and_the_big_orb_s_showing_ends_by_its_animation()
    {
        using var game = Boot();
        var director = Director(game);
        var big = director.orbBig;
        Assert.False(big.Node.ActiveSelf);
        Assert.False(director.orbBlack.Node.ActiveSelf);

        big.Node.SetActive(true);
        // The director would normally hand itself over when it starts a showing; here the test
        // does so before activating.
        big.soundComposerScript = director;
        big.Activate();
        game.Seconds(3);
        Assert.True(big.isActive);
        Assert.True(game.Object("apparitions/bigOrb/glow").LocalScale.X > 0.8f);

        // With the 3 seconds above this makes 9.2 seconds since activation, by which time the
        // animation must have shrunk the glow and cleared the active flag without any further
        // call.
        game.Seconds(6.2);
        Assert.False(big.isActive);
        Assert.True(game.Object("apparitions/bigOrb/glow").LocalScale.X < 0.05f);
    }

    [Fact]
    public void The_black_orb_found_in_the_sewer_leaves_a_face_that_screams_one_of_the_game_s_screams_and_fades()
    {
        using var game = Boot();
        var director = Director(game);
        var black = director.orbBlack;
        black.Node.SetActive(true);
        black.soundComposerScript = director;
        black.Activate();
        game.Seconds(1.5);
        // Being seen has to be reported frame after frame, so each call is followed by one frame.
        // Seventy rounds are enough for the black orb to count as found and leave the face behind.
        for (int i = 0; i < 70; i++)
        {
            black.seen();
            game.Frame();
        }

        var face = game.Find<demonFace>(demonFace.objectName);
        Assert.Equal(Layers.GhostOnly, face.Node.Layer);
        Assert.Equal(SoundLibrary.Game.DemonScreams, face.snds);
        Assert.All(face.snds, Assert.NotNull);
        game.Seconds(0.5);
        // The scream may be any of the library's set, so the test asks for membership and not for
        // one clip.
        Assert.Contains(face.Node.Require<AudioSource>().Clip, SoundLibrary.Game.DemonScreams);

        // Gone again, all but its collider.
        game.Seconds(3.5);
        Assert.True(game.Object("demonFace/head").LocalScale.X < 0.05f);
    }

    [Theory]
    [InlineData(SewerScene.SceneName)]
    [InlineData(GunshopScene.SceneName)]
    public void Both_levels_carry_the_orbs_bursts_registered_in_the_game_manager(string scene)
    {
        using var game = Boot(scene);
        var gm = gameManager.instance;
        Assert.Same(game.Find<FXorb>(BurstEffects.OrbEffectName), gm.orbEffect);
        Assert.Same(game.Find<FXorbBlack>(BurstEffects.OrbEffectBlackName), gm.orbEffectBlack);
        // The burst is placed 0.8 units along -Z from the camera, and the particles are counted at
        // once, with no frame run in between, so the whole burst must be emitted by the call
        // itself.
        gm.orbEffect.poof(gm.playerScript.cam.Node.Position + new Vector3(0f, 0f, -0.8f));
        Assert.Equal(FXburst.burstCount, gm.orbEffect.effect.ParticleCount);
    }
}
