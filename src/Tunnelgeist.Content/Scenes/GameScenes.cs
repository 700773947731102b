using Tunnelgeist.Engine;

namespace Tunnelgeist.Content.Scenes;

/// <summary>Every scene the game can load, by the names the game and the command line use.</summary>
public static class GameScenes
{
    /// <summary>A fresh registry of all scenes.</summary>
    public static SceneRegistry Create() => new SceneRegistry()
        .Add("title", scene => TestRoom.Build(scene, "Tunnelgeist", "The title screen is still being built.", next: "01_sewer"))
        .Add("01_sewer", scene => TestRoom.Build(scene, "01_sewer", "The tunnel is still being built; this lit room stands in for it.", next: "title"))
        .Add(TestRoom.SceneName, scene => TestRoom.Build(scene, "Test room", "Lights, fog, text and a picture-in-picture view.", next: null))
        .Add(TestWorld.SceneName, TestWorld.Build);
}
