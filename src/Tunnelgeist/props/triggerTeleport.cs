using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Physics;

namespace Tunnelgeist;

/// <summary>
/// A volume that puts the player back at a place (out of the deep channel onto the walkway): the agent
/// is warped there, the body takes its place and turn, the look takes the new heading, and a track may
/// start. It fires every time the player comes in; anything else that comes in (a thrown object, a
/// stalker) is not moved.
/// </summary>
public class triggerTeleport : Behaviour
{
    /// <summary>The destination.</summary>
    public SceneObject spawnPos = null!;

    /// <summary>Whether music <see cref="musicTrackN"/> starts.</summary>
    public bool setMusic;

    public int musicTrackN;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!playerController.isPlayer(other))
        {
            return;
        }

        gameManager.instance.playerScript.placeAt(spawnPos.Position, spawnPos.Rotation);
        if (setMusic)
        {
            soundManager.sound.playMusic(musicTrackN, MixerGroup.Music, 0.6f);
        }
    }
}
