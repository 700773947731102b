using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Audio;
using Tunnelgeist.Engine.Physics;

namespace Tunnelgeist;

/// <summary>A one-shot volume that plays an animation (a jump scare), with a sound if it has one, when its body walks in.</summary>
public class triggerPlayAnim : oneShotTrigger
{
    /// <summary>The animator that plays.</summary>
    public Animator anim = null!;

    /// <summary>The state it plays from its start on the base layer.</summary>
    public string clipName = string.Empty;

    /// <summary>Whether <see cref="sndSrc"/> plays too.</summary>
    public bool playSound;

    public AudioSource? sndSrc;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!active || other.Node.Name != targetName)
        {
            return;
        }

        anim.Play(clipName, 0, 0f);
        if (playSound)
        {
            sndSrc?.Play();
        }

        fired();
    }
}
