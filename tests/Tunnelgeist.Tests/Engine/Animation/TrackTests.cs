/*
 * Tests the values that animation tracks write to transforms, active flags, materials, lights and
 * UI elements. Most tests build a one-clip controller and use BootAt to sample it at a fixed
 * normalized time, then compare the object with a value worked out by hand. Tests of change over
 * time step the frames themselves. Objects that a track needs, such as a renderer or a light, are
 * added through the dress callback while the scene is being built.
 */
using System.Numerics;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Engine.UI;
using Xunit;

namespace Tunnelgeist.Tests.Engine.Animation;

/// <summary>What each kind of track writes, read back from the objects after the frame.</summary>
public sealed class TrackTests
{
    /// <summary>
    /// The state takes the clip's name, which is what lets BootAt start it with Play(clip.Name).
    /// </summary>
    private static AnimatorController OneClip(AnimationClip clip) =>
        new ControllerBuilder().Layer("base", l => l.State(clip)).Build();

    /// <summary>Boots the clip frozen at a normalized time, so the written values are exactly the sampled ones.</summary>
    private static Tunnelgeist.Engine.Hosting.TestDriver BootAt(AnimationClip clip, float normalizedTime, Action<Tunnelgeist.Engine.Scene, Tunnelgeist.Engine.SceneObject>? dress = null)
    {
        var game = Rigs.Boot(OneClip(clip), dress: dress);
        // Speed must be zero before the frame runs, or the sample would lie one frame past the
        // requested time. The frame is still needed, since it writes the pose. The caller disposes
        // the returned game.
        game.Animator().Speed = 0f;
        game.Animator().Play(clip.Name, 0, normalizedTime);
        game.Frame();
        return game;
    }

    /// <summary>
    /// Keys sit at 0, 0.5 and 1, so 0.125 is a quarter of the way through the first segment. Smooth
    /// gives 3u² − 2u³, which at u = 0.25 is 0.1875 − 0.03125 = 0.15625. Step keeps the earlier
    /// key's value until the next key is reached.
    /// </summary>
    [Theory]
    [InlineData(Interpolation.Linear, 0.125f, 0.25f)]
    [InlineData(Interpolation.Smooth, 0.125f, 0.15625f)]
    [InlineData(Interpolation.Step, 0.125f, 0f)]
    [InlineData(Interpolation.Step, 0.5f, 1f)]
    [InlineData(Interpolation.Step, 0.875f, 1f)]
    [InlineData(Interpolation.Linear, 0.875f, 1.75f)]
    [InlineData(Interpolation.Smooth, 0.875f, 1.84375f)]
    [InlineData(Interpolation.Linear, 1f, 2f)]
    public void KeysBlendLinearlySmoothlyOrInSteps(Interpolation interpolation, float at, float expected)
    {
        var clip = new ClipBuilder("lift", 1f)
            .Position("arm", interpolation, (0f, Vector3.Zero), (0.5f, Vector3.UnitY), (1f, new Vector3(0f, 2f, 0f)))
            .Build();
        using var game = BootAt(clip, at);
        Assert.Equal(expected, game.Arm().LocalPosition.Y, 5);
    }

    /// <summary>
    /// Yaw keys blend as plain numbers, so halfway to 270 is 135. As a quaternion 270° is the same
    /// turn as −90°, and halfway along the short way is −45°.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 135f)]
    [InlineData(0.25f, 67.5f)]
    public void AnglesBlendTheLongWayRoundWhileQuaternionsTurnTheShortWay(float at, float eulerYaw)
    {
        var byAngles = new ClipBuilder("spin", 1f).Yaw("arm", (0f, 0f), (1f, 270f)).Build();
        using (var game = BootAt(byAngles, at))
        {
            Assert.Equal(eulerYaw, game.ArmYaw(), 2);
        }

        var byQuaternions = new ClipBuilder("spin", 1f).Rotation("arm", (0f, Quaternion.Identity), (1f, Rotation.FromYaw(270f))).Build();
        using (var game = BootAt(byQuaternions, at))
        {
            Assert.Equal(-90f * at, game.ArmYaw(), 2);
        }
    }

    [Fact]
    public void PitchYawAndRollKeysGoThroughTheSharedRotationConvention()
    {
        // Three different angles, one of them negative, make a swapped axis or flipped sign show
        // up. A single key holds its value for the whole clip.
        var clip = new ClipBuilder("look", 1f).Euler("arm/hand", (0f, new Vector3(20f, -30f, 10f))).Build();
        using var game = BootAt(clip, 0f);
        var angles = Rotation.ToEuler(game.Object("rig/arm/hand").LocalRotation);
        Assert.Equal(20f, angles.X, 3);
        Assert.Equal(-30f, angles.Y, 3);
        Assert.Equal(10f, angles.Z, 3);
    }

    [Fact]
    public void ScaleAndTheObjectItselfByAnEmptyPath()
    {
        // An empty path means the animator's own object, here "rig". Halfway from scale 1 to 3 is
        // 2.
        var clip = new ClipBuilder("grow", 1f)
            .Scale("", (0f, Vector3.One), (1f, new Vector3(3f)))
            .Position("", (0f, new Vector3(5f, 0f, 0f)))
            .Build();
        using var game = BootAt(clip, 0.5f);
        Assert.Equal(new Vector3(2f), game.Object("rig").LocalScale);
        Assert.Equal(new Vector3(5f, 0f, 0f), game.Object("rig").LocalPosition);
    }

    [Fact]
    public void AnActiveTrackSwitchesAChildOffAndOnAgainAndItsBehavioursHearIt()
    {
        var clip = new ClipBuilder("blink", 1f).Loop().Active("arm", (0f, true), (0.25f, false), (0.75f, true)).Build();
        var journal = new Tunnelgeist.Tests.Engine.Journal();
        using var game = Rigs.Boot(OneClip(clip), dress: (scene, rig) => rig.Find("arm")!.Add(new Tunnelgeist.Tests.Engine.Recorder { label = "arm", journal = journal }));
        var arm = game.Arm();

        // The keys at 0.25 and 0.75 fall on frames 15 and 45, and each change is checked on the
        // frame before it and on the frame itself.
        game.Frames(14);
        Assert.True(arm.ActiveSelf);
        game.Frame();
        Assert.False(arm.ActiveSelf);
        Assert.False(game.Object("rig/arm/hand").ActiveInHierarchy);
        game.Frames(29);
        Assert.False(arm.ActiveSelf);
        game.Frame();
        Assert.True(arm.ActiveSelf);
        // Running on to frame 105 covers the second loop's off at 75 and on at 105. Awake and
        // Start appear once, and the wrap at frame 60 adds no OnEnable because the arm is already
        // on.
        game.Frames(60);
        Assert.Equal(["Awake", "OnEnable", "Start", "OnDisable", "OnEnable", "OnDisable", "OnEnable"], journal.Of("arm").Where(s => s is not ("Update" or "LateUpdate")));
    }

    [Fact]
    public void AMaterialFloatTrackSetsTheRenderersMaterialProperty()
    {
        var clip = new ClipBuilder("glow", 2f).MaterialFloat("arm", "glow", (0f, 0f), (2f, 4f)).Build();
        var material = Material.Lit(Color.White);
        // BootAt takes normalized time: 0.25 of the 2 s clip is 0.5 s, where the ramp of 2 per
        // second has reached 1. Another second at full speed brings it to 3.
        using var game = BootAt(clip, 0.25f, (_, rig) => rig.Find("arm")!.Add(new MeshRenderer(Primitives.Cube(), material)));
        Assert.Equal(1f, material.GetFloat("glow"), 5);

        game.Animator().Speed = 1f;
        game.Seconds(1);
        Assert.Equal(3f, material.GetFloat("glow"), 3);
    }

    [Fact]
    public void AMaterialColourTrackBlendsTheColour()
    {
        // Alpha is blended like the other channels: black is opaque, so halfway between 1 and 0.5
        // is 0.75.
        var clip = new ClipBuilder("warm", 1f).MaterialColor("arm", (0f, Color.Black), (1f, new Color(1f, 0.5f, 0f, 0.5f))).Build();
        var material = Material.Lit(Color.White);
        using var game = BootAt(clip, 0.5f, (_, rig) => rig.Find("arm")!.Add(new MeshRenderer(Primitives.Cube(), material)));
        var c = material.Color;
        Assert.Equal(new Color(0.5f, 0.25f, 0f, 0.75f), c);
    }

    [Fact]
    public void ALightIntensityTrackDimsTheLamp()
    {
        var clip = new ClipBuilder("flicker", 1f).LightIntensity("arm/hand", Interpolation.Step, (0f, 2f), (0.5f, 0.1f)).Build();
        var light = new Light { Intensity = 1f };
        // At 0.6 the step has passed the key at 0.5 and holds 0.1 exactly. The lamp starts at 1, a
        // value in neither key, so the result must come from the track.
        using var game = BootAt(clip, 0.6f, (_, rig) => rig.Find("arm/hand")!.Add(light));
        Assert.Equal(0.1f, light.Intensity);
    }

    [Fact]
    public void AUIAlphaTrackFadesAnElement()
    {
        var clip = new ClipBuilder("fadeIn", 0.5f).Alpha("", (0f, 0f), (0.5f, 1f)).Build();
        using var game = Tunnelgeist.Tests.Engine.Rooms.Boot(scene =>
        {
            var canvas = scene.Create("canvas");
            canvas.Add(new Canvas());
            var card = scene.Create("card", canvas);
            card.Add(new Panel());
            card.Add(new Animator(OneClip(clip)));
        });
        var panel = game.Find<Panel>("card");

        // Fifteen frames are 0.25 s, half of the fade. Thirty more run past the clip's end, where
        // the last key's value holds.
        game.Frames(15);
        Assert.Equal(0.5f, panel.Alpha, 3);
        game.Frames(30);
        Assert.Equal(1f, panel.Alpha);
        Assert.Equal(1f, panel.EffectiveAlpha);
    }
}
