using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;

namespace Tunnelgeist;

/// <summary>The animation starter: the first time it is switched on, its object's animator plays <see cref="animationName"/> from the start.</summary>
public class playAnim : Behaviour
{
    /// <summary>Whether to play it at all.</summary>
    public bool playAnimation;

    /// <summary>The state played on the base layer.</summary>
    public string animationName = "";

    private bool started;

    protected override void OnEnable()
    {
        if (started)
        {
            return;
        }

        started = true;
        if (playAnimation)
        {
            Node.Require<Animator>().Play(animationName, 0, 0f);
        }
    }
}
