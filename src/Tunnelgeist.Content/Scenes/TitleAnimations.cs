using Tunnelgeist.Engine.Animation;

namespace Tunnelgeist.Content.Scenes;

/// <summary>
/// The title screen's fade: one animator on the title's canvas with two layers, the black overlay
/// ("fadeBlack") that opens and closes over the whole screen, and the story panel ("storyPanel", which
/// holds the slides) that is brought in over the black and taken away again.
/// </summary>
public static class TitleAnimations
{
    public const string BlackPath = "fadeBlack";
    public const string StoryPanelPath = "storyPanel";

    /// <summary>The black covers the screen until the first fade in.</summary>
    public const string FadeCover = "fadeAnim_cover";

    public const float FadeInSeconds = 1f;
    public const float FadeOutSeconds = 0.8f;
    public const float ShowStorySeconds = 1.2f;
    public const float HideStorySeconds = 0.9f;

    /// <summary>
    /// The controller. The story panel's layer starts in "fadeAnim_showStory", so that the panel is
    /// there, empty, from the start: slides shown before the first "fadeAnim_showStory" appear at once.
    /// </summary>
    public static AnimatorController Fade { get; } = new ControllerBuilder("titleFade")
        .Layer("fade", l => l
            .State(new ClipBuilder(FadeCover, 0.1f).Alpha(BlackPath, (0f, 1f)).Build())
            .State(new ClipBuilder(titleCanvas.fadeInState, FadeInSeconds).Alpha(BlackPath, Interpolation.Smooth, (0f, 1f), (FadeInSeconds, 0f)).Build())
            .State(new ClipBuilder(titleCanvas.fadeOutState, FadeOutSeconds).Alpha(BlackPath, Interpolation.Smooth, (0f, 0f), (FadeOutSeconds, 1f)).Build()))
        .Layer("story", l => l
            .State(new ClipBuilder(titleCanvas.showStoryState, ShowStorySeconds).Alpha(StoryPanelPath, Interpolation.Smooth, (0f, 0f), (ShowStorySeconds, 1f)).Build())
            .State(new ClipBuilder(titleCanvas.hideStoryState, HideStorySeconds).Alpha(StoryPanelPath, Interpolation.Smooth, (0f, 1f), (HideStorySeconds, 0f)).Build()))
        .Build();
}
