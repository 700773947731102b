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

    /// <summary>Adds the game manager on an object of its own.</summary>
    public static gameManager AddGameManager(Scene scene) => scene.Create(GameManagerName).Add(new gameManager());
}
