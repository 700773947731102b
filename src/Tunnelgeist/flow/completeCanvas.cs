using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;

namespace Tunnelgeist;

/// <summary>
/// The completion screen: it fades in, tells the title screen to open its credits when it next starts,
/// and at the first tap fades out and returns to the title. Later taps do nothing.
/// </summary>
public class completeCanvas : Behaviour
{
    public const float fadeInDelay = 0.2f;
    public const float loadDelay = 1f;

    /// <summary>The black overlay.</summary>
    public Animator fadeAnim = null!;

    /// <summary>The scene loaded after the tap.</summary>
    public string sceneName = "title";

    /// <summary>A tap is still awaited.</summary>
    public bool canPress = true;

    protected override void Start()
    {
        fadeAnim.Play("fadeAnim_cover");
        Invoke(nameof(fadeIn), fadeInDelay);
        gameManager.instance.forceCredits = true;
    }

    /// <summary>The tap anywhere on the screen.</summary>
    public void pressContinue()
    {
        if (!canPress)
        {
            return;
        }

        canPress = false;
        fadeOut();
        Invoke(nameof(loadScene), loadDelay);
    }

    public void fadeIn() => fadeAnim.Play("fadeAnim_in");

    public void fadeOut() => fadeAnim.Play("fadeAnim_out");

    public void loadScene() => Scenes.Load(sceneName);
}
