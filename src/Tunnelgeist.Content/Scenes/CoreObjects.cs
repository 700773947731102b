using Tunnelgeist.Content.Audio;
using Tunnelgeist.Engine;

namespace Tunnelgeist.Content.Scenes;

/// <summary>
/// The objects every scene carries whatever it shows. The game manager is in each scene so that any
/// scene can be started directly; the first one survives every load and the later ones remove
/// themselves.
/// </summary>
public static class CoreObjects
{
    public const string GameManagerName = "gameManager";

    public const string SoundManagerName = "soundManager";

    /// <summary>Adds the game manager on an object of its own.</summary>
    public static gameManager AddGameManager(Scene scene) => scene.Create(GameManagerName).Add(new gameManager());

    /// <summary>
    /// Adds the sound manager on an object of its own, with the game's mixer groups and the clips of
    /// <paramref name="library"/> (the game's own sounds when none is given).
    /// </summary>
    public static soundManager AddSoundManager(Scene scene, SoundLibrary? library = null)
    {
        var manager = new soundManager { mixerGroup = [.. GameMixer.Ensure(scene.Runtime.Audio.Mixer)] };
        (library ?? SoundLibrary.Game).Fill(manager);
        return scene.Create(SoundManagerName).Add(manager);
    }
}
