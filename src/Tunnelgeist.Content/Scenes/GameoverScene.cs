using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Engine.UI;

namespace Tunnelgeist.Content.Scenes;

/// <summary>The game-over screen: a line of text over a wash of dried blood, under the black overlay that fades.</summary>
public static class GameoverScene
{
    public const string SceneName = "gameover";

    public const string Line = "The tunnel keeps what it takes.";

    public static gameoverCanvas Build(Scene scene)
    {
        var root = EndScreenKit.Stage(scene, "gameoverCanvas", EndScreenKit.BloodWash());
        var title = root.Scene.Create("tmpTitle", root).Add(new Label { Text = Line, FontSize = 46f, Color = new Color(0.86f, 0.8f, 0.76f), Shadow = true });
        title.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1100f, 80f));

        var controller = new gameoverCanvas { tmpTitle = title, fadeAnim = Hud.Hud.Overlay(root, "fadeBlack", Color.Black, 1f) };
        return root.Add(controller);
    }
}
