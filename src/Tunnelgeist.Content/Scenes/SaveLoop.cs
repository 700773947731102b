using Tunnelgeist.Engine;

namespace Tunnelgeist.Content.Scenes;

/// <summary>
/// A scene for testing the save under stress: the game manager and <see cref="saveEveryFrame"/>, which
/// saves once a frame, so that a process killed at any moment can be checked for a whole file. Nothing
/// of the game's own scenes depends on it.
/// </summary>
public static class SaveLoop
{
    public const string SceneName = "testsaves";

    public static void Build(Scene scene)
    {
        CoreObjects.AddGameManager(scene);
        scene.Create("saveLoop").Add(new saveEveryFrame());
    }
}
