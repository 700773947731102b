using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Audio;

namespace Tunnelgeist;

/// <summary>
/// Plays one of its own sounds on the audio source of its object, by number, when scene content asks
/// (an animation event or a button); nothing in the game's code calls it.
/// </summary>
public class playSounds : Behaviour
{
    /// <summary>The sounds, by number.</summary>
    public List<AudioClip?> sounds = [];

    private AudioSource? source;

    private bool lookedUp;

    /// <summary>Plays sound <paramref name="sound"/> of <see cref="sounds"/> on the object's audio source.</summary>
    public void playSound(int sound)
    {
        if (source == null)
        {
            Runtime.ContentError($"playSounds on '{Node.Path}': the object has no audio source to play sound {sound} on.");
            return;
        }

        source.Clip = (uint)sound < (uint)sounds.Count ? sounds[sound] : null;
        source.Play();
        Log.Info("play sound");
    }

    protected override void OnEnable()
    {
        if (!lookedUp)
        {
            lookedUp = true;
            source = Node.Get<AudioSource>();
        }
    }
}
