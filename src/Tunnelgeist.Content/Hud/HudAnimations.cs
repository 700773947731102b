using Tunnelgeist.Engine.Animation;

namespace Tunnelgeist.Content.Hud;

/// <summary>
/// The HUD's animator controllers: the full-screen overlays' fades (the animated object is the
/// overlay itself, its alpha keyed) and the "saving" notice's slow pulse. The level controller plays
/// the overlay states by name; none of them moves on by itself.
/// </summary>
public static class HudAnimations
{
    public const string FadeIn = "fadeAnim_in";
    public const string FadeOut = "fadeAnim_out";
    public const string FadeCover = "fadeAnim_cover";
    public const string FadeHidden = "fadeAnim_hidden";
    public const string FadeOutSlow = "fadeAnim_outSlow";

    /// <summary>Seconds the overlay takes to clear.</summary>
    public const float FadeInSeconds = 1f;

    /// <summary>Seconds the overlay takes to close over the screen.</summary>
    public const float FadeOutSeconds = 0.5f;

    public const float FadeOutSlowSeconds = 2.5f;

    /// <summary>One controller for the black, the white and the red overlay; each starts hidden.</summary>
    public static AnimatorController Fade { get; } = new ControllerBuilder("fadeAnim")
        .Layer("fade", l => l
            .State(new ClipBuilder(FadeHidden, 0.1f).Alpha("", (0f, 0f)).Build())
            .State(new ClipBuilder(FadeCover, 0.1f).Alpha("", (0f, 1f)).Build())
            .State(new ClipBuilder(FadeIn, FadeInSeconds).Alpha("", Interpolation.Smooth, (0f, 1f), (FadeInSeconds, 0f)).Build())
            .State(new ClipBuilder(FadeOut, FadeOutSeconds).Alpha("", Interpolation.Smooth, (0f, 0f), (FadeOutSeconds, 1f)).Build())
            .State(new ClipBuilder(FadeOutSlow, FadeOutSlowSeconds).Alpha("", Interpolation.Smooth, (0f, 0f), (FadeOutSlowSeconds, 1f)).Build()))
        .Build();

    /// <summary>The "saving" notice breathes while it shows.</summary>
    public static AnimatorController SavingPulse { get; } = new ControllerBuilder("savingAnim")
        .Layer("pulse", l => l
            .State(new ClipBuilder("savingAnim_pulse", 1.6f).Loop().Alpha("", Interpolation.Smooth, (0f, 1f), (0.8f, 0.45f), (1.6f, 1f)).Build()))
        .Build();

    /// <summary>The face cam's recording dot blinks.</summary>
    public static AnimatorController RecordDot { get; } = new ControllerBuilder("recAnim")
        .Layer("blink", l => l
            .State(new ClipBuilder("recAnim_blink", 1.2f).Loop().Alpha("", Interpolation.Step, (0f, 1f), (0.7f, 0.15f)).Build()))
        .Build();
}
