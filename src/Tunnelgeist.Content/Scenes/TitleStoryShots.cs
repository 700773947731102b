using System.Numerics;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Mathematics;

namespace Tunnelgeist.Content.Scenes;

/// <summary>
/// The story's six shots as clips of the camera rig: slow moves of the story cameras over the set, and
/// what changes on the set while a shot runs (the demon's eyes open, the car comes down the road, the
/// wreck's lamp gutters). A shot holds its last frame until the next one is played.
/// </summary>
internal static class TitleStoryShots
{
    /// <summary>The rig's paths of the story cameras.</summary>
    public const string StoryCam = "storyCam", StoryCam2 = "storyCam2", StoryCam3 = "storyCam3";

    /// <summary>Each shot's length in seconds, about as long as the narration stays on it.</summary>
    public static readonly float[] Lengths = [10f, 6f, 7f, 8f, 10f, 16f];

    /// <summary>When the demon's eyes open in the dark of shot 1: before the first picture covers it.</summary>
    public const float DemonWakes = 0.35f;

    /// <summary>The car's speed down the road in shot 3, units a second.</summary>
    public const float CarSpeed = 9.5f;

    /// <summary>Where the car is at the start of shot 3, along the road from the road's middle.</summary>
    public const float CarFrom = 68f;

    /// <summary>The state of shot <paramref name="n"/>.</summary>
    public static AnimationClip Shot(int n) => n switch
    {
        0 => TunnelMouth(),
        1 => IntoTheDark(),
        2 => TheCult(),
        3 => TheRoad(),
        4 => TheCrash(),
        5 => TheNarrator(),
        _ => throw new ArgumentOutOfRangeException(nameof(n), n, "The story has six shots."),
    };

    // The mouth of the tunnel under the moon, crept up on from the field in front of it.
    private static AnimationClip TunnelMouth() => Clip(0)
        .Move(StoryCam, Lengths[0], TitleStorySet.TunnelAt, (0f, new(5f, 1.3f, 31f), new(0.5f, 3.6f, -2f)), (1f, new(2.6f, 1.5f, 19f), new(0f, 2.9f, -4f)))
        .Build();

    // Through the mouth into the dark, where two eyes open far ahead.
    private static AnimationClip IntoTheDark() => Clip(1)
        .Move(StoryCam, Lengths[1], TitleStorySet.TunnelAt, (0f, new(0.6f, 1.6f, 2.5f), new(0.2f, 1.7f, -12f)), (1f, new(0.2f, 1.55f, -9f), new(0.35f, 1.8f, -TitleStorySet.DemonDepth)))
        .Active(TitleStorySet.DemonEyes, (0f, false), (DemonWakes, true))
        .Build();

    // Deep in, low behind the candles, drifting toward the hooded ring.
    private static AnimationClip TheCult()
    {
        float cult = -TitleStorySet.CultDepth;
        return Clip(2)
            .Move(StoryCam, Lengths[2], TitleStorySet.TunnelAt, (0f, new(-1.3f, 0.9f, cult + 6.2f), new(0f, 1.15f, cult)), (1f, new(-0.35f, 1.3f, cult + 3.3f), new(0.05f, 1.45f, cult - 0.6f)))
            .Active(TitleStorySet.DemonEyes, (0f, false))
            .Build();
    }

    // Beside the icy road: the family's headlights come out of the snow and pass, the car starting to slide.
    private static AnimationClip TheRoad()
    {
        float length = Lengths[3];
        var clip = Clip(3);
        const int keys = 8;
        var car = new (float, Vector3)[keys + 1];
        var look = new (float, Vector3, Vector3)[keys + 1];
        for (int k = 0; k <= keys; k++)
        {
            float t = length * k / keys;
            float x = CarFrom - (CarSpeed * t);
            car[k] = (t, new Vector3(x, 0f, TitleStorySet.CarParked.Z));
            float s = k / (float)keys;
            var eye = new Vector3(-1.5f - (2.5f * s), 1.35f + (0.2f * s), 8f);
            look[k] = (s, eye, new Vector3(MathF.Max(x - 4f, eye.X - 9f), 0.9f, TitleStorySet.CarParked.Z));
        }

        return clip
            .Move(StoryCam2, length, TitleStorySet.RoadAt, look)
            .Position(TitleStorySet.Car, car)
            .Euler(TitleStorySet.Car, Interpolation.Smooth, (0f, Vector3.Zero), (length * 0.7f, Vector3.Zero), (length * 0.82f, new Vector3(0f, -9f, 0f)), (length * 0.92f, new Vector3(0f, 7f, 1.5f)), (length, new Vector3(0f, -14f, 2f)))
            .Build();
    }

    // The tree by the road and what is left against it, snow settling, one lamp guttering.
    private static AnimationClip TheCrash()
    {
        var tree = TitleStorySet.CrashTree;
        return Clip(4)
            .Move(StoryCam2, Lengths[4], TitleStorySet.RoadAt, (0f, new(-13.5f, 1.8f, 5.5f), tree + new Vector3(2.2f, 0.9f, 0.6f)), (1f, new(-18.2f, 1.35f, -0.4f), tree + new Vector3(1.2f, 0.9f, 0.2f)))
            .LightIntensity(TitleStorySet.WreckLamp, Interpolation.Step, (0f, 2f), (1.3f, 0.4f), (1.45f, 2f), (3.9f, 0.2f), (4.2f, 1.6f), (4.35f, 0.3f), (4.6f, 1.9f), (7.4f, 0.5f), (7.6f, 1.8f))
            .Build();
    }

    // Zevod in the torchlit tunnel, the first camera easing in on him, the third close on his face.
    private static AnimationClip TheNarrator()
    {
        var head = TitleStorySet.NarratorHead;
        return Clip(5)
            .Move(StoryCam, Lengths[5], TitleStorySet.NarratorAt, (0f, head + new Vector3(0.55f, -0.1f, 2.5f), head + new Vector3(0f, -0.18f, 0f)), (1f, head + new Vector3(0.2f, -0.05f, 1.45f), head + new Vector3(0f, -0.1f, 0f)))
            .Move(StoryCam3, Lengths[5], TitleStorySet.NarratorAt, (0f, head + new Vector3(0.16f, 0.03f, 0.68f), head + new Vector3(0f, -0.01f, 0f)), (1f, head + new Vector3(-0.02f, 0f, 0.46f), head + new Vector3(0f, -0.005f, 0f)))
            .Build();
    }

    private static ClipBuilder Clip(int n) => new(camOperator.shotStatePrefix + n, Lengths[n]);

    /// <summary>
    /// Moves the camera at <paramref name="path"/> through eyes looking at targets, both in the space of
    /// the set's part at <paramref name="origin"/>, at fractions (0 to 1) of the clip's <paramref name="length"/>, eased.
    /// </summary>
    private static ClipBuilder Move(this ClipBuilder clip, string path, float length, Vector3 origin, params ReadOnlySpan<(float At, Vector3 Eye, Vector3 Target)> keys)
    {
        var positions = new (float, Vector3)[keys.Length];
        var turns = new (float, Quaternion)[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            var (at, eye, target) = keys[i];
            float t = at * length;
            positions[i] = (t, origin + eye);
            turns[i] = (t, Rotation.LookRotation(target - eye, Vector3.UnitY));
        }

        return clip.Position(path, Interpolation.Smooth, positions).Rotation(path, Interpolation.Smooth, turns);
    }
}
