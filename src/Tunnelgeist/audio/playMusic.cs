using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>Starts a scene's music when it is first switched on: track <see cref="musicTrackN"/> at 0.6.</summary>
public class playMusic : Behaviour
{
    /// <summary>Whether to start the music at all.</summary>
    public bool startMusic;

    /// <summary>The music index to start.</summary>
    public int musicTrackN;

    private bool started;

    protected override void OnEnable()
    {
        if (started)
        {
            return;
        }

        started = true;
        if (!startMusic)
        {
            return;
        }

        if (soundManager.sound is not { } manager)
        {
            Runtime.ContentError($"playMusic on '{Node.Path}': there is no sound manager to play music {musicTrackN}.");
            return;
        }

        manager.playMusic(musicTrackN, MixerGroup.Music, 0.6f);
    }
}
