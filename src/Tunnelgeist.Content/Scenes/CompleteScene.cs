/*
 * Builds the completion screen in back-to-front order: the shared stage with its dawn picture, the
 * shaded credits, the texts, then a full-screen button and the black overlay. The button calls the
 * completeCanvas controller, which is returned once it sits on the root.
 */
using System.Numerics;
using Tunnelgeist.Content.Hud;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Engine.UI;

namespace Tunnelgeist.Content.Scenes;

/// <summary>
/// The completion screen: the outfall's mouth at dawn, a title line, the credits rising and "Tap to
/// continue"; a tap anywhere returns to the title.
/// </summary>
public static class CompleteScene
{
    public const string SceneName = SewerScene.CompleteScene;

    public const string Heading = "Out of the dark";

    public const string Prompt = "Tap to continue";

    public const string TapTargetName = "btnContinue";

    public static completeCanvas Build(Scene scene)
    {
        var root = EndScreenKit.Stage(scene, "completeCanvas", EndScreenKit.OutfallDawn());
        var shade = HudKit.Box(root, "creditsShade", new Color(0f, 0f, 0f, 0.45f), 340f, 120f, 600f, 470f, 12f);
        // The box's left edge, 340, is (1280 - 600) / 2, so it is centred only at a width of 1280;
        // anchor and pivot at the middle keep it centred at other widths.
        shade.AnchorMin = shade.AnchorMax = new Vector2(0.5f, 0f);
        shade.Position = new Vector2(0f, 120f);
        shade.Pivot = new Vector2(0.5f, 0f);

        var heading = HudKit.Text(root, "tmpTitle", Heading, 48f, HudKit.Ink, 0f, 36f, 1280f, 70f, TextAlign.Center);
        heading.AnchorMin = heading.AnchorMax = new Vector2(0.5f, 0f);
        heading.Pivot = new Vector2(0.5f, 0f);
        heading.Position = new Vector2(0f, 36f);

        CreditsPanel.Build(shade.Node, 0f, 10f, 600f, 450f);

        var prompt = HudKit.Text(root, "tmpContinue", Prompt, 26f, HudKit.Ink, 0f, 0f, 600f, 40f, TextAlign.Center);
        prompt.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(600f, 40f));

        var controller = new completeCanvas();
        // Clear in both states, so the button covers the screen without tinting the picture, even
        // while pressed.
        var tap = scene.Create(TapTargetName, root).Add(new Button { Color = Color.Clear, PressedColor = Color.Clear });
        tap.Stretch();
        tap.Bind(controller, nameof(completeCanvas.pressContinue));

        // Filled in before the controller joins the root, so it never sits there without its
        // overlay.
        controller.fadeAnim = Hud.Hud.Overlay(root, "fadeBlack", Color.Black, 1f);
        return root.Add(controller);
    }
}
