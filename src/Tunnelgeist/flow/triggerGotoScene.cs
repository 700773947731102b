using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Physics;

namespace Tunnelgeist;

/// <summary>
/// A walk-in volume that changes scene at once, without a question, optionally starting a track, when
/// the player walks in; anything else that comes in does nothing.
/// </summary>
public class triggerGotoScene : Behaviour
{
    /// <summary>The scene change to use.</summary>
    public gotoScene sceneScript = null!;

    /// <summary>The destination scene.</summary>
    public string sceneName = string.Empty;

    /// <summary>Whether music <see cref="musicTrackN"/> starts on the way.</summary>
    public bool setMusic;

    /// <summary>The track to start.</summary>
    public int musicTrackN;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!playerController.isPlayer(other))
        {
            return;
        }

        if (setMusic)
        {
            soundManager.sound.playMusic(musicTrackN, MixerGroup.Music, 0.6f);
        }

        sceneScript.press(sceneName);
    }
}
