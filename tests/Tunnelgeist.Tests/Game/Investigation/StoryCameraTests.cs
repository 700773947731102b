/*
 * Drives the camera operator and the shader replacer frame by frame in small booted scenes and
 * reads the outcome from their cameras and animators. Boot builds two animator controllers, wires
 * them and four cameras into a camOperator, and hands back the running game with that operator.
 * The operator tests call its methods and run a frame before they check, while the shader test
 * boots a scene of its own. Each test disposes of the game it booted.
 */
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Tests.Engine;
using Xunit;

namespace Tunnelgeist.Tests.Game.Investigation;

/// <summary>The story's camera operator cutting between its cameras and shots and working the narrator's face, and a camera drawn with a replacement shader.</summary>
public sealed class StoryCameraTests
{
    /// <summary>A room with the main camera, three story cameras (off), a rig whose animator has a state for every shot, and the narrator's face.</summary>
    private static (TestDriver Game, camOperator Operator) Boot()
    {
        var shots = new ControllerBuilder("camOp");
        shots.Layer("base", l =>
        {
            // The state names come from the operator's own constants, but the shot test spells out
            // "camOp_shot" and the number, so a changed prefix fails there.
            for (int n = 0; n < camOperator.storyShots; n++)
            {
                l.State(camOperator.shotStatePrefix + n);
            }
        });
        // The order of the layers matters: the mouth is the second layer, which the talk test
        // reads as GetCurrentState(1).
        var face = new ControllerBuilder("face").Bool("idle", true).Bool("talk").Bool("think")
            .Layer("base", l => l.State("faceZevod_idle"))
            .Layer("mouth", l => l.State("faceZevod_mouthClosed").State("faceZevod_mouthOpen"));

        var game = Rooms.Boot(scene =>
        {
            var main = scene.Create("Main Camera").Add(new Camera());
            var story = new Camera[3];
            for (int i = 0; i < story.Length; i++)
            {
                // Built switched off, so a '#' in the place of a story camera has to come from the
                // operator.
                story[i] = scene.Create("storyCam" + (i + 1)).Add(new Camera { Enabled = false });
            }

            var rig = scene.Create("rig");
            rig.Add(new camOperator
            {
                mainCam = main,
                storyCam = story[0],
                storyCam2 = story[1],
                storyCam3 = story[2],
                anim = rig.Add(new Animator(shots.Build())),
                faceAnim = scene.Create("face").Add(new Animator(face.Build())),
            });
        });
        game.Frame();
        return (game, game.Find<camOperator>("rig"));
    }

    private static string Cameras(camOperator op) =>
        string.Concat(new[] { op.mainCam, op.storyCam, op.storyCam2, op.storyCam3 }.Select(c => c.Enabled ? '#' : '.'));

    [Fact]
    public void Each_shot_plays_its_state_and_shots_0_3_and_5_cut_between_the_cameras()
    {
        var (game, op) = Boot();
        using var _ = game;
        // main, story, story 2, story 3 after each shot of the story in turn
        string[] expected = [".#..", ".#..", ".#..", "..#.", "..#.", ".#.#"];
        // One operator plays the shots in order, and each row holds what earlier shots left on:
        // shots 1 and 2 change nothing after shot 0, and shot 5 adds story 3 while story stays on.
        for (int n = 0; n < camOperator.storyShots; n++)
        {
            op.cameraShot(n);
            game.Frame();
            Assert.Equal(expected[n], Cameras(op));
            Assert.Equal("camOp_shot" + n, op.anim.GetCurrentState(0).Name);
        }
    }

    [Fact]
    public void The_narrator_talks_with_the_mouth_open_and_thinks_with_it_closed()
    {
        var (game, op) = Boot();
        using var _ = game;

        op.faceTalk();
        game.Frame();
        Assert.True(op.faceAnim.GetBool("talk"));
        Assert.Equal("faceZevod_mouthOpen", op.faceAnim.GetCurrentState(1).Name);

        op.faceThink();
        game.Frame();
        Assert.False(op.faceAnim.GetBool("talk"));
        Assert.True(op.faceAnim.GetBool("think"));
        Assert.Equal("faceZevod_mouthClosed", op.faceAnim.GetCurrentState(1).Name);
    }

    [Fact]
    public void A_shader_replacer_s_camera_draws_only_through_its_shader_once_every_frame()
    {
        var shader = Shader.Unlit;
        using var game = Rooms.Boot(scene =>
        {
            var eye = scene.Create("eye");
            eye.Add(new Camera());
            eye.Add(new shaderReplacer { myshader = shader });
        });
        var replacer = game.Find<shaderReplacer>("eye");

        for (int frame = 0; frame < 3; frame++)
        {
            game.Frame();
            // The camera component stays off and yet is due to render. Three frames are checked
            // because a draw asked for only once would fail on the second.
            Assert.False(replacer.cam.Enabled);
            Assert.True(replacer.cam.RendersThisFrame);
            Assert.True(replacer.cam.TryGetReplacement(out var used, out var tag));
            Assert.Same(shader, used);
            Assert.Equal("Opaque", tag);
        }
    }
}
