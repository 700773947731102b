/*
 * Maps scene names to the functions that build them, so creating the registry builds no scene
 * itself. Builders that return their controller, such as CompleteScene.Build, are wrapped in
 * lambdas that drop the result. LocationRooms.AddTo receives the filled registry last and adds to
 * it.
 */
using Tunnelgeist.Engine;

namespace Tunnelgeist.Content.Scenes;

/// <summary>Every scene the game can load, by the names the game and the command line use.</summary>
public static class GameScenes
{
    /// <summary>A fresh registry of all scenes.</summary>
    public static SceneRegistry Create() => LocationRooms.AddTo(new SceneRegistry()
        .Add(TitleScene.SceneName, scene => TitleScene.Build(scene))
        .Ahead(TitleScene.SceneName, TitleSlides.PaintAhead)
        .Add(SewerScene.SceneName, SewerScene.Build)
        .Add(GunshopScene.SceneName, GunshopScene.Build)
        .Add(GameoverScene.SceneName, scene => GameoverScene.Build(scene))
        .Add(CompleteScene.SceneName, scene => CompleteScene.Build(scene))
        .Add(TestRoom.SceneName, scene => Room(scene, "Test room", "Lights, fog, text and a picture-in-picture view.", next: null))
        .Add(TestWorld.SceneName, scene =>
        {
            // TestWorld gets its managers here, before its own content, whereas the end screens
            // get theirs from EndScreenKit.Stage.
            CoreObjects.AddGameManager(scene);
            CoreObjects.AddSoundManager(scene);
            TestWorld.Build(scene);
        })
        .Add(SaveLoop.SceneName, SaveLoop.Build)
        .Add(Hud.HudTestLevel.SceneName, Hud.HudTestLevel.Build));

    /// <summary>
    /// Puts the managers in before the test room; a null next is passed on as it is.
    /// </summary>
    private static void Room(Scene scene, string heading, string caption, string? next)
    {
        CoreObjects.AddGameManager(scene);
        CoreObjects.AddSoundManager(scene);
        TestRoom.Build(scene, heading, caption, next);
    }
}
