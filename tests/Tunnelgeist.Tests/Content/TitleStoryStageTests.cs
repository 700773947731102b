/*
 * Builds the intro story's stage in a bare room, without the title scene, and judges it by
 * measuring: the brightness of slide pixels, where subjects fall in a camera's view, and how far
 * the mouth scales. Boot hands each test the running game, the stage and the slide layer, and the
 * test must dispose the game. Shots and faces are started through the stage's CamOp, after which
 * the driver's frames move the animation on.
 */
using System.Numerics;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Engine.UI;
using Tunnelgeist.Tests.Engine;
using Xunit;

namespace Tunnelgeist.Tests.Content;

/// <summary>The intro story's stage as built: its slides, what each shot's camera looks at while it moves, and the narrator's face.</summary>
public sealed class TitleStoryStageTests
{
    private static (TestDriver Game, TitleStoryStage Stage, SceneObject Layer) Boot()
    {
        // Filled in by the callback, which runs while Rooms.Boot builds the scene; the
        // null-forgiving return relies on that.
        TitleStoryStage? stage = null;
        SceneObject? layer = null;
        var game = Rooms.Boot(scene =>
        {
            var main = scene.Create("Main Camera").Add(new Camera());
            var canvas = scene.Create("titleCanvas");
            canvas.Add(new Canvas());
            layer = scene.Create("slides", canvas);
            stage = TitleStory.Build(scene, main, layer);
        });
        game.Frame();
        return (game, stage!, layer!);
    }

    [Fact]
    public void Every_level_has_its_slides_hidden_under_the_layer_each_a_picture_neither_black_nor_flat()
    {
        var (game, stage, layer) = Boot();
        // A deconstructed tuple cannot be declared with using, so the discard-like variable takes
        // over disposing the game.
        using var _ = game;
        foreach (var level in TitleStory.SlideLevels)
        {
            var slides = stage.Slides[level];
            Assert.True(slides.Count >= TitleStory.SlidesPerLevel, $"{level} has {slides.Count} slides");
            foreach (var slide in slides)
            {
                Assert.Same(layer, slide.Parent);
                Assert.False(slide.ActiveSelf, $"{slide.Name} is shown");
                var picture = Assert.IsType<Texture>(slide.Get<Image>()?.Texture);
                // Both values run from 0 to 1. A plain white slide has a mean of 1 and passes the
                // first check, but its spread of 0 fails the second.
                var (mean, spread) = Luminance(picture);
                Assert.True(mean > 0.04f, $"{slide.Name} is black (mean {mean:0.000})");
                Assert.True(spread > 0.04f, $"{slide.Name} is flat (spread {spread:0.000})");
            }
        }
    }

    /// <summary>Each shot's camera, after the shots before it, and what the story says it shows.</summary>
    [Theory]
    [InlineData(0, "storyCam", "headwall")]
    [InlineData(1, "storyCam", "demonEyes")]
    [InlineData(2, "storyCam", "cult")]
    [InlineData(3, "storyCam2", "car")]
    [InlineData(4, "storyCam2", "wreck")]
    [InlineData(5, "storyCam", "faceZevod")]
    [InlineData(5, "storyCam3", "faceZevod")]
    public void Each_shot_s_camera_moves_slowly_with_its_subject_in_view(int shot, string cameraName, string subject)
    {
        var (game, stage, _) = Boot();
        using var _ = game;
        var op = stage.CamOp;
        // Plays the earlier shots too, one frame each, so the camera is tested in the state the
        // story would bring it to: for shot 3 that is 0, 1, 2, 3.
        for (int n = 0; n <= shot; n++)
        {
            op.cameraShot(n);
            game.Frame();
        }

        var camera = game.Find<Camera>(cameraName);
        var focus = game.Object(subject);
        Assert.True(camera.RendersThisFrame, $"{cameraName} is not drawing in shot {shot}");
        float length = op.anim.GetCurrentState(0).Length;
        var start = camera.Node.Position;
        // Sums the straight distances between samples. Moving 2 units in a 10 second shot that
        // ends 5 units from the subject gives 2 / 10 / 5 = 0.04, inside the range asserted at the
        // end.
        float travelled = 0f;
        var last = start;
        foreach (float at in (ReadOnlySpan<float>)[0.2f, 0.5f, 0.9f])
        {
            // Steps only the time still missing: in a 10 second shot standing at 0.2, reaching 0.5
            // takes 3 seconds.
            game.Seconds((at - op.anim.GetCurrentState(0).NormalizedTime) * length);
            var seen = camera.WorldToViewportPoint(focus.Position);
            // Z must be positive because a point behind the camera can still project to
            // coordinates between 0 and 1.
            Assert.True(seen.Z > 0f && seen.X is > 0f and < 1f && seen.Y is > 0f and < 1f, $"{subject} is out of {cameraName}'s view at {at:0.0} of shot {shot}: {seen}");
            travelled += Vector3.Distance(last, camera.Node.Position);
            last = camera.Node.Position;
        }

        // Slow: each second it covers a few hundredths of its distance from the subject at the end, and never jumps.
        Assert.InRange(travelled / length / Vector3.Distance(last, focus.Position), 0.01f, 0.2f);
    }

    [Fact]
    public void The_narrator_s_mouth_opens_and_shuts_as_he_talks_and_stays_shut_as_he_looks_up_to_think()
    {
        var (game, stage, _) = Boot();
        using var _ = game;
        var op = stage.CamOp;
        var mouth = game.Object("camOperator/faceZevod/" + NarratorFace.Mouth);
        var pupils = game.Object("camOperator/faceZevod/" + NarratorFace.Pupils);
        // Read before any face is started, as the height the raised eyes are compared with.
        float restPupils = pupils.LocalPosition.Y;

        op.faceTalk();
        var (shut, wide) = MouthRange(game, mouth);
        Assert.True(shut < 0.35f && wide > 0.75f, $"talking, the mouth only ranges {shut:0.00}–{wide:0.00}");

        op.faceThink();
        // Lets the talking face give way to the thinking one, so that the last open mouth is not
        // measured as part of it.
        game.Seconds(1.0);
        (shut, wide) = MouthRange(game, mouth);
        Assert.True(wide <= NarratorFace.MouthShut + 0.01f, $"thinking, the mouth opens to {wide:0.00}");
        Assert.Equal(NarratorFace.Think, op.faceAnim.GetCurrentState(0).Name);
        Assert.True(pupils.LocalPosition.Y > restPupils + (NarratorFace.PupilsUp.Y / 2f), "thinking, the eyes do not turn up");
    }

    // The narrowest and widest the mouth opens over a second and a half.
    private static (float Shut, float Wide) MouthRange(TestDriver game, SceneObject mouth)
    {
        // The extremes make the first frame set both values.
        float shut = float.MaxValue, wide = float.MinValue;
        for (int f = 0; f < 90; f++)
        {
            game.Frame();
            shut = MathF.Min(shut, mouth.LocalScale.Y);
            wide = MathF.Max(wide, mouth.LocalScale.Y);
        }

        return (shut, wide);
    }

    /// <summary>
    /// Weighs the first three of each pixel's four bytes into a brightness and returns its mean and
    /// standard deviation. Half black and half white gives a mean of 0.5 and a spread of sqrt(0.5 -
    /// 0.25) = 0.5. An empty picture gives NaN, which fails the callers' comparisons.
    /// </summary>
    private static (float Mean, float Spread) Luminance(Texture picture)
    {
        var px = picture.Pixels;
        int n = px.Length / 4;
        double sum = 0, squares = 0;
        for (int i = 0; i < n; i++)
        {
            double l = ((px[i * 4] * 0.3) + (px[(i * 4) + 1] * 0.59) + (px[(i * 4) + 2] * 0.11)) / 255.0;
            sum += l;
            squares += l * l;
        }

        double mean = sum / n;
        // Rounding can push the variance of a flat picture just below zero, and its square root
        // would then be NaN.
        return ((float)mean, (float)Math.Sqrt(Math.Max(0.0, (squares / n) - (mean * mean))));
    }
}
