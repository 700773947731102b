using System.Numerics;
using Tunnelgeist.Engine.Animation;

namespace Tunnelgeist.Content.Animation;

/// <summary>
/// The human forms of the released spirits. A form rests in <see cref="Rest"/> while it is hidden;
/// at its release it plays its taking-back: the right arm reaches out and takes the lost thing, brings
/// it in to the chest (Doz lifts his glasses and puts them on), the head turns for a last look about and
/// nods, and the figure thins and rises into nothing. Doz plays <see cref="spirit.timGetItemState"/>,
/// the other three <see cref="spirit.ziziGetItemState"/>. Paths are below the form's root:
/// <see cref="Form"/> holds the figure, its <see cref="Head"/> and its <see cref="ArmRight"/>, which
/// holds the <see cref="Item"/>; Doz's glasses sit on his face as <see cref="Glasses"/> once worn.
/// </summary>
public static class SpiritAnimations
{
    public const string Form = "form";

    public const string Head = "form/head";

    public const string ArmRight = "form/armR";

    public const string Item = "form/armR/item";

    public const string Glasses = "form/head/glasses";

    public const string Rest = "hobo_rest";

    /// <summary>When the thing is taken, when the last look begins, when the fading begins, and the length of it all.</summary>
    public const float TakeAt = 1.6f;

    public const float LookAt = 3.8f;

    public const float FadeAt = 5.4f;

    public const float Seconds = 7.2f;

    private const float Gone = 0.02f;

    /// <summary>Doz's taking-back: he puts his glasses on.</summary>
    public static AnimatorController Doz { get; } = Controller(spirit.timGetItemState, wears: true);

    /// <summary>Zizi's, Ziva's and Voraz's: the thing stays in hand.</summary>
    public static AnimatorController Others { get; } = Controller(spirit.ziziGetItemState, wears: false);

    private static AnimatorController Controller(string state, bool wears) =>
        new ControllerBuilder(state)
            .Layer("base", l => l
                .State(new ClipBuilder(Rest, 1f).Loop()
                    .Active(Item, (0f, false))
                    .Active(Glasses, (0f, false))
                    .Euler(ArmRight, (0f, Vector3.Zero))
                    .Euler(Head, (0f, Vector3.Zero))
                    .Scale(Form, (0f, Vector3.One))
                    .Position(Form, (0f, Vector3.Zero))
                    .Build())
                .State(GetItem(state, wears)))
            .Build();

    private static AnimationClip GetItem(string state, bool wears)
    {
        var reach = new Vector3(-78f, 0f, 6f);
        var hold = new Vector3(-42f, 0f, -18f);
        var clip = new ClipBuilder(state, Seconds);
        if (wears)
        {
            // Up to the face, the glasses go on, and the arm comes down.
            var face = new Vector3(-140f, 0f, -35f);
            clip.Euler(ArmRight, Interpolation.Smooth, (0f, Vector3.Zero), (0.4f, Vector3.Zero), (TakeAt, reach), (2.4f, hold), (3f, face), (3.4f, face), (LookAt, Vector3.Zero))
                .Active(Item, (0f, false), (TakeAt, true), (3.2f, false))
                .Active(Glasses, (0f, false), (3.2f, true));
        }
        else
        {
            clip.Euler(ArmRight, Interpolation.Smooth, (0f, Vector3.Zero), (0.4f, Vector3.Zero), (TakeAt, reach), (2.6f, hold), (FadeAt, hold))
                .Active(Item, (0f, false), (TakeAt, true))
                .Active(Glasses, (0f, false));
        }

        return clip
            .Euler(Head, Interpolation.Smooth, (0f, Vector3.Zero), (LookAt, Vector3.Zero), (LookAt + 0.5f, new Vector3(4f, -28f, 0f)), (LookAt + 1f, new Vector3(4f, 22f, 0f)), (FadeAt - 0.2f, new Vector3(14f, 0f, 0f)), (FadeAt + 0.3f, Vector3.Zero))
            .Scale(Form, Interpolation.Smooth, (0f, Vector3.One), (FadeAt, Vector3.One), (Seconds - 0.2f, new Vector3(Gone, 1.25f, Gone)), (Seconds, new Vector3(Gone)))
            .Position(Form, Interpolation.Smooth, (0f, Vector3.Zero), (FadeAt, Vector3.Zero), (Seconds, new Vector3(0f, 0.7f, 0f)))
            .Build();
    }
}
