using System.Numerics;
using Tunnelgeist.Engine.Animation;
using static Tunnelgeist.Content.Props.KittyBody;

namespace Tunnelgeist.Content.Props;

/// <summary>
/// The cat's clips over the parts of <see cref="KittyBody"/>: sitting and breathing with the tail
/// swaying, searching with the head turning, a trot and a bounding run, and three ways of being petted
/// (leaning into the hand, rolling the head against it, arching the back with the tail raised).
/// </summary>
public static class KittyAnimations
{
    private const string Pose = KittyProp.PoseName;

    // The parts as the animator finds them, below the cat's body.
    private const string TorsoPath = Pose + "/" + TorsoName;
    private const string HeadPath = Pose + "/" + HeadName;
    private const string TailPath = Pose + "/" + TailName;
    private const string LegFrontLeftPath = Pose + "/" + LegFrontLeft;
    private const string LegFrontRightPath = Pose + "/" + LegFrontRight;
    private static readonly string[] LegPaths = [LegFrontLeftPath, LegFrontRightPath, Pose + "/" + LegBackLeft, Pose + "/" + LegBackRight];

    /// <summary>Seconds of one stride of the trot and of the run.</summary>
    public const float WalkStride = 0.9f;
    public const float RunStride = 0.45f;

    /// <summary>How far the legs swing either way, in degrees.</summary>
    public const float WalkSwing = 24f;
    public const float RunSwingFront = 38f;
    public const float RunSwingBack = 44f;

    /// <summary>Seconds of each petting.</summary>
    public const float PetSeconds = 3f;

    /// <summary>Samples per cycle of the swinging parts.</summary>
    private const int SwingKeys = 12;

    /// <summary>The tail held out behind in the run.</summary>
    private const float TailRunPitch = -72f;

    /// <summary>Sitting: a slow breath and the tail sweeping from side to side.</summary>
    public static AnimationClip Idle(string name)
    {
        const float Seconds = 3f;
        return new ClipBuilder(name, Seconds)
            .Loop()
            .Scale(TorsoPath, Interpolation.Smooth, (0f, Vector3.One), (Seconds / 2f, new Vector3(1.03f, 1.05f, 1f)), (Seconds, Vector3.One))
            .Euler(TailPath, Interpolation.Smooth, (0f, Tail(0f)), (Seconds / 4f, Tail(18f)), (Seconds * 3f / 4f, Tail(-18f)), (Seconds, Tail(0f)))
            .Build();
    }

    /// <summary>Searching: a quicker breath, the head turning to look left and right, the tail twitching.</summary>
    public static AnimationClip IdleSearch(string name)
    {
        const float Seconds = 2.4f;
        return new ClipBuilder(name, Seconds)
            .Loop()
            .Scale(TorsoPath, Interpolation.Smooth, (0f, Vector3.One), (Seconds / 2f, new Vector3(1.03f, 1.05f, 1f)), (Seconds, Vector3.One))
            .Euler(HeadPath, Interpolation.Smooth, (0f, Vector3.Zero), (Seconds / 4f, new Vector3(-8f, 42f, 0f)), (Seconds * 3f / 4f, new Vector3(-8f, -42f, 0f)), (Seconds, Vector3.Zero))
            .Euler(TailPath, Interpolation.Smooth, (0f, Tail(0f)), (Seconds / 8f, Tail(10f)), (Seconds / 4f, Tail(0f)), (Seconds * 5f / 8f, Tail(-10f)), (Seconds * 3f / 4f, Tail(0f)), (Seconds, Tail(0f)))
            .Build();
    }

    /// <summary>A trot: the diagonal legs swing together, the body bobs twice a stride, the tail sways.</summary>
    public static AnimationClip Walk(string name)
    {
        const float Bob = 0.012f;
        var clip = new ClipBuilder(name, WalkStride).Loop();
        // Front left with back right, front right with back left.
        ReadOnlySpan<float> phases = [0f, 0.5f, 0.5f, 0f];
        for (int i = 0; i < Legs.Length; i++)
        {
            clip.Euler(LegPaths[i], Swing(WalkStride, WalkSwing, phases[i], Vector3.Zero, Vector3.UnitX));
        }

        return clip
            .Position(Pose, Interpolation.Smooth, (0f, Vector3.Zero), (WalkStride / 4f, new Vector3(0f, Bob, 0f)), (WalkStride / 2f, Vector3.Zero), (WalkStride * 3f / 4f, new Vector3(0f, Bob, 0f)), (WalkStride, Vector3.Zero))
            .Euler(HeadPath, Swing(WalkStride, 3f, 0.25f, Vector3.Zero, Vector3.UnitX))
            .Euler(TailPath, Swing(WalkStride, 9f, 0f, Tail(0f), Vector3.UnitY))
            .Build();
    }

    /// <summary>A bounding run: the front legs reach together, the back legs drive together half a stride later, the body rocks and the tail streams behind.</summary>
    public static AnimationClip Run(string name)
    {
        const float Bob = 0.04f;
        var clip = new ClipBuilder(name, RunStride).Loop();
        // The right leg of each pair a little after the left.
        ReadOnlySpan<float> phases = [0f, 0.08f, 0.5f, 0.58f];
        for (int i = 0; i < Legs.Length; i++)
        {
            clip.Euler(LegPaths[i], Swing(RunStride, i < 2 ? RunSwingFront : RunSwingBack, phases[i], Vector3.Zero, Vector3.UnitX));
        }

        return clip
            .Position(Pose, Interpolation.Smooth, (0f, Vector3.Zero), (RunStride / 2f, new Vector3(0f, Bob, 0f)), (RunStride, Vector3.Zero))
            .Euler(Pose, Swing(RunStride, 7f, 0.25f, Vector3.Zero, Vector3.UnitX))
            .Euler(HeadPath, Swing(RunStride, 7f, 0.75f, Vector3.Zero, Vector3.UnitX))
            .Euler(TailPath, Swing(RunStride, 8f, 0.5f, new Vector3(TailRunPitch, 0f, 0f), Vector3.UnitX))
            .Build();
    }

    /// <summary>Leaning into the hand: the body forward, the chin raised and rubbing from side to side.</summary>
    public static AnimationClip PetLean(string name)
    {
        var lean = new Vector3(0f, 0f, -0.05f);
        var chinUp = new Vector3(-25f, 0f, 0f);
        return new ClipBuilder(name, PetSeconds)
            .Position(Pose, Interpolation.Smooth, (0f, Vector3.Zero), (0.6f, lean), (2.4f, lean), (PetSeconds, Vector3.Zero))
            .Euler(Pose, Interpolation.Smooth, (0f, Vector3.Zero), (0.6f, new Vector3(6f, 0f, 0f)), (2.4f, new Vector3(6f, 0f, 0f)), (PetSeconds, Vector3.Zero))
            .Euler(HeadPath, Interpolation.Smooth, (0f, Vector3.Zero), (0.6f, chinUp), (1.2f, chinUp + new Vector3(0f, 14f, 0f)), (1.8f, chinUp + new Vector3(0f, -14f, 0f)), (2.4f, chinUp), (PetSeconds, Vector3.Zero))
            .Euler(LegFrontLeftPath, Interpolation.Smooth, (0f, Vector3.Zero), (0.6f, new Vector3(14f, 0f, 0f)), (2.4f, new Vector3(14f, 0f, 0f)), (PetSeconds, Vector3.Zero))
            .Euler(LegFrontRightPath, Interpolation.Smooth, (0f, Vector3.Zero), (0.6f, new Vector3(14f, 0f, 0f)), (2.4f, new Vector3(14f, 0f, 0f)), (PetSeconds, Vector3.Zero))
            .Euler(TailPath, Interpolation.Smooth, (0f, Tail(0f)), (1f, Tail(12f)), (2f, Tail(-12f)), (PetSeconds, Tail(0f)))
            .Build();
    }

    /// <summary>Rolling the head against the hand, one cheek then the other, the body swaying with it.</summary>
    public static AnimationClip PetRoll(string name)
    {
        static Vector3 Cheek(float roll) => new(-6f, roll / 3f, roll);
        return new ClipBuilder(name, PetSeconds)
            .Euler(HeadPath, Interpolation.Smooth, (0f, Vector3.Zero), (0.5f, Cheek(32f)), (1.25f, Cheek(-32f)), (2f, Cheek(32f)), (2.6f, Cheek(-12f)), (PetSeconds, Vector3.Zero))
            .Euler(Pose, Interpolation.Smooth, (0f, Vector3.Zero), (0.5f, new Vector3(0f, 0f, 6f)), (1.25f, new Vector3(0f, 0f, -6f)), (2f, new Vector3(0f, 0f, 6f)), (PetSeconds, Vector3.Zero))
            .Euler(TailPath, Interpolation.Smooth, (0f, Tail(0f)), (0.75f, Tail(-10f)), (1.6f, Tail(10f)), (PetSeconds, Tail(0f)))
            .Build();
    }

    /// <summary>Arching the back: the cat stands tall on straight legs, the back rounds, the head dips and the tail goes straight up and quivers.</summary>
    public static AnimationClip PetArch(string name)
    {
        var arch = new Vector3(0.95f, 1.2f, 0.97f);
        var tall = new Vector3(0f, 0.035f, 0f);
        var straight = new Vector3(1f, 1.2f, 1f);
        var up = new Vector3(-4f, 0f, 0f);
        var clip = new ClipBuilder(name, PetSeconds)
            .Scale(TorsoPath, Interpolation.Smooth, (0f, Vector3.One), (0.7f, arch), (2.3f, arch), (PetSeconds, Vector3.One))
            .Position(Pose, Interpolation.Smooth, (0f, Vector3.Zero), (0.7f, tall), (2.3f, tall), (PetSeconds, Vector3.Zero))
            .Euler(HeadPath, Interpolation.Smooth, (0f, Vector3.Zero), (0.7f, new Vector3(14f, 0f, 0f)), (2.3f, new Vector3(14f, 0f, 0f)), (PetSeconds, Vector3.Zero))
            .Euler(TailPath, Interpolation.Smooth, (0f, Tail(0f)), (0.7f, up), (1.1f, up + new Vector3(0f, 7f, 0f)), (1.5f, up + new Vector3(0f, -7f, 0f)), (1.9f, up + new Vector3(0f, 7f, 0f)), (2.3f, up), (PetSeconds, Tail(0f)));
        foreach (var leg in LegPaths)
        {
            // Longer legs keep the paws on the floor while the body rises.
            clip.Scale(leg, Interpolation.Smooth, (0f, Vector3.One), (0.7f, straight), (2.3f, straight), (PetSeconds, Vector3.One));
        }

        return clip.Build();
    }

    /// <summary>The tail at rest turned <paramref name="yaw"/> degrees to the side.</summary>
    private static Vector3 Tail(float yaw) => new(TailRestPitch, yaw, 0f);

    /// <summary>
    /// Keys of a part swinging about <paramref name="rest"/> by up to <paramref name="amplitude"/> degrees
    /// along <paramref name="axis"/> (pitch, yaw or roll) once every <paramref name="period"/> seconds,
    /// <paramref name="phase"/> of a cycle late.
    /// </summary>
    private static (float, Vector3)[] Swing(float period, float amplitude, float phase, Vector3 rest, Vector3 axis)
    {
        var keys = new (float, Vector3)[SwingKeys + 1];
        for (int k = 0; k <= SwingKeys; k++)
        {
            float t = (float)k / SwingKeys;
            keys[k] = (t * period, rest + (axis * (amplitude * MathF.Cos(2f * MathF.PI * (t - phase)))));
        }

        return keys;
    }
}
