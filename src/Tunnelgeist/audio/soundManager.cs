using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>
/// The global sound manager: music, heartbeat, effects, voice lines and the spirit box's static and
/// voices. One instance survives every scene load and is reached through <see cref="sound"/>.
/// </summary>
public class soundManager : Behaviour
{
    /// <summary>The single live sound manager; null until the first one wakes.</summary>
    public static soundManager sound = null!;

    /// <summary>Plays one burst of spirit-box static (the game manager asks for (0, 1, 0) when the box goes on).</summary>
    public void playSpirit(float delay, float volume, int clipN)
    {
        // the sound manager fills this in.
    }

    /// <summary>Stops the spirit box's static and voice.</summary>
    public void stopSpirit()
    {
        // the sound manager fills this in.
    }
}
