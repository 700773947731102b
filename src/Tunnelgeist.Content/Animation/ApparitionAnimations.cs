using System.Numerics;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Animation;

/// <summary>
/// The animations of the apparitions.
/// <para>
/// The big and the black orb share one controller over their <see cref="Glow"/> (the visible ball)
/// and its <see cref="Rim"/> (the motes or the red corona about it): <see cref="Hidden"/> at rest, and
/// <see cref="ComeGo"/>, which the orb plays when the scare director shows it: the ball swells out of
/// nothing, hovers and pulses, then shrinks away upward, and at its end the event
/// <see cref="ExpireEvent"/> tells the orb that the showing is over.
/// </para>
/// <para>
/// The demon face plays <see cref="Scream"/> as it is made: it lunges out of the dark with its maw
/// gaping, screams (the event <see cref="ScreamEvent"/>, then <see cref="OuchEvent"/> as the player
/// cries out), shakes, and darkens and falls back into nothing. Its first event,
/// <see cref="TargetEvent"/>, fixes the player as its goal.
/// </para>
/// </summary>
public static class ApparitionAnimations
{
    public const string Glow = "glow";

    public const string Rim = "glow/rim";

    public const string Hidden = "bigOrbAnim_hidden";

    public const string ComeGo = apparitionOrb.comeGoState;

    public const string ExpireEvent = nameof(apparitionOrb.Expire);

    /// <summary>When the orb has come, when it starts to go, and when it is gone.</summary>
    public const float ComeSeconds = 1.2f;

    public const float GoSeconds = 7.8f;

    public const float ComeGoSeconds = 9f;

    public const string Head = "head";

    public const string FaceMesh = "head/face";

    public const string Mouth = "head/mouth";

    public const string Eyes = "head/eyes";

    public const string Scream = "demonFaceAnim_scream";

    public const string TargetEvent = "targetPlayer";

    public const string ScreamEvent = "scream";

    public const string OuchEvent = "ouch";

    /// <summary>When the face screams, when the player cries out, and how long the whole apparition lasts.</summary>
    public const float ScreamAt = 0.3f;

    public const float OuchAt = 0.65f;

    public const float ScreamSeconds = 3.4f;

    private const float Gone = 0.01f;

    /// <summary>How much larger than its model the face looms, and how far it lunges at the player from where it hangs.</summary>
    private const float Size = 1.7f;

    private const float Lunge = 1.5f;

    /// <summary>The ball's swell between pulses while it hovers, and the seconds from one swell to the next shrink.</summary>
    private const float PulseHigh = 1.12f;

    private const float PulseLow = 0.9f;

    private const float PulseStep = 0.6f;

    public static AnimatorController Orb { get; } = new ControllerBuilder("bigOrb")
        .Layer("base", l => l
            .State(new ClipBuilder(Hidden, 1f).Loop()
                .Scale(Glow, (0f, new Vector3(Gone)))
                .Active(Rim, (0f, false))
                .Build())
            .State(ComeGoClip()))
        .Build();

    public static AnimatorController Face { get; } = new ControllerBuilder("demonFace")
        .Layer("base", l => l.State(ScreamClip()))
        .Build();

    private static AnimationClip ComeGoClip()
    {
        var scale = new List<(float, Vector3)> { (0f, new Vector3(Gone)), (ComeSeconds, Vector3.One) };
        var bob = new List<(float, Vector3)> { (0f, new Vector3(0f, -0.4f, 0f)), (ComeSeconds, Vector3.Zero) };
        int pulse = 0;
        for (float t = ComeSeconds + PulseStep; t < GoSeconds - (PulseStep / 2f); t += PulseStep, pulse++)
        {
            scale.Add((t, new Vector3(pulse % 2 == 0 ? PulseHigh : PulseLow)));
            bob.Add((t, new Vector3(0f, pulse % 2 == 0 ? 0.06f : -0.06f, 0f)));
        }

        scale.Add((GoSeconds, Vector3.One));
        scale.Add((ComeGoSeconds, new Vector3(Gone)));
        bob.Add((GoSeconds, Vector3.Zero));
        bob.Add((ComeGoSeconds, new Vector3(0f, 0.6f, 0f)));
        return new ClipBuilder(ComeGo, ComeGoSeconds)
            .Scale(Glow, Interpolation.Smooth, [.. scale])
            .Position(Glow, Interpolation.Smooth, [.. bob])
            .Active(Rim, (0f, false), (ComeSeconds * 0.8f, true), (GoSeconds, false))
            .Event(ComeGoSeconds, ExpireEvent)
            .Build();
    }

    private static AnimationClip ScreamClip()
    {
        var shake = new List<(float, Vector3)> { (0f, Vector3.Zero), (ScreamAt, Vector3.Zero) };
        int k = 0;
        for (float t = ScreamAt + 0.07f; t < 2.2f; t += 0.07f, k++)
        {
            float side = k % 2 == 0 ? 1f : -1f;
            shake.Add((t, new Vector3(side * 2f, side * -3f, side * 5f)));
        }

        shake.Add((2.3f, Vector3.Zero));
        var lit = Color.White;
        var dark = Color.Black;
        return new ClipBuilder(Scream, ScreamSeconds)
            .Position(Head, Interpolation.Smooth, (0f, new Vector3(0f, 0f, 0.5f)), (0.22f, new Vector3(0f, -0.25f, -Lunge - 0.3f)), (0.4f, new Vector3(0f, -0.2f, -Lunge)), (2.4f, new Vector3(0f, -0.2f, -Lunge + 0.2f)), (ScreamSeconds, new Vector3(0f, 0.1f, 1.5f)))
            .Scale(Head, Interpolation.Smooth, (0f, new Vector3(0.4f * Size)), (0.22f, new Vector3(1.08f * Size)), (0.35f, new Vector3(Size)), (2.6f, new Vector3(Size)), (3.3f, new Vector3(0.5f * Size)), (ScreamSeconds, new Vector3(Gone)))
            .Euler(Head, [.. shake])
            .Scale(Mouth, Interpolation.Smooth, (0f, new Vector3(1f, 0.5f, 1f)), (ScreamAt, new Vector3(1f, 1.9f, 1f)), (2.2f, new Vector3(1f, 1.7f, 1f)), (2.8f, new Vector3(1f, 0.6f, 1f)))
            .MaterialColor(FaceMesh, (0f, new Color(0.15f, 0.15f, 0.15f)), (0.2f, lit), (2.4f, lit), (3.3f, dark))
            .MaterialColor(Mouth, (0f, new Color(0.15f, 0.15f, 0.15f)), (0.2f, lit), (2.4f, lit), (3.3f, dark))
            .MaterialColor(Eyes, (0f, dark.WithAlpha(0f)), (0.15f, dark), (2.8f, dark), (ScreamSeconds, dark.WithAlpha(0f)))
            .Event(0f, TargetEvent)
            .Event(ScreamAt, ScreamEvent)
            .Event(OuchAt, OuchEvent)
            .Build();
    }
}
