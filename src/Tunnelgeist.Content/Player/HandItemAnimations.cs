using System.Numerics;
using Tunnelgeist.Engine.Animation;

namespace Tunnelgeist.Content.Player;

/// <summary>
/// The animator controller of a hand item (flashlight, spirit box, ghost camera). The animated object
/// is the item's mount in front of the camera; the clips move its child <see cref="Model"/> from
/// below the view into the hand and back down out of it.
/// <para>
/// States: <see cref="Held"/> (at rest in the hand), <see cref="Arrive"/> (rises from below into view
/// and settles, then held) and <see cref="Leave"/> (drops away below the view and stays there until the
/// player controller hides the item). The player controller plays them directly.
/// </para>
/// </summary>
public static class HandItemAnimations
{
    public const string Model = "model";

    public const string Held = "handItem_held";
    public const string Arrive = "handItem_arrive";
    public const string Leave = "handItem_leave";

    /// <summary>Where the model waits below the view, tipped toward the player.</summary>
    public static readonly Vector3 Below = new(0f, -0.3f, 0.06f);

    public static readonly Vector3 BelowTilt = new(-35f, 0f, 0f);

    public static AnimationClip HeldClip { get; } = new ClipBuilder(Held, 1f)
        .Loop()
        .Position(Model, (0f, Vector3.Zero))
        .Euler(Model, (0f, Vector3.Zero))
        .Build();

    /// <summary>Up from below the view, a little past the hand and back, in 0.6 s.</summary>
    public static AnimationClip ArriveClip { get; } = new ClipBuilder(Arrive, 0.6f)
        .Position(Model, Interpolation.Smooth, (0f, Below), (0.45f, new Vector3(0f, 0.008f, 0f)), (0.6f, Vector3.Zero))
        .Euler(Model, Interpolation.Smooth, (0f, BelowTilt), (0.45f, new Vector3(2f, 0f, 0f)), (0.6f, Vector3.Zero))
        .Build();

    /// <summary>Down and away below the view in 0.45 s; the item is hidden 0.5 s after it starts.</summary>
    public static AnimationClip LeaveClip { get; } = new ClipBuilder(Leave, 0.45f)
        .Position(Model, Interpolation.Smooth, (0f, Vector3.Zero), (0.45f, Below + new Vector3(0f, -0.04f, 0f)))
        .Euler(Model, Interpolation.Smooth, (0f, Vector3.Zero), (0.45f, BelowTilt))
        .Build();

    public static AnimatorController Controller { get; } = new ControllerBuilder("handItem")
        .Layer("base", l => l
            .State(HeldClip)
            .State(ArriveClip)
            .State(LeaveClip)
            .Default(Held)
            .Transition(Arrive, Held, t => t.ExitTime(1f)))
        .Build();
}
