using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Engine.UI;

namespace Tunnelgeist.Content.Hud;

/// <summary>
/// The level's pause menu over the HUD: a dark backing over the whole screen that catches every tap,
/// a window with Resume, Settings, Leave to the title and Quit to the desktop, and the settings panel.
/// The <see cref="pauseMenu"/> behaviour sits on an object that stays on, so that Escape reaches it.
/// </summary>
public static class PauseMenu
{
    public const string ObjectName = "pauseMenu";

    /// <summary>The menu's buttons, top to bottom: name, caption and the operation each calls.</summary>
    public static readonly (string Name, string Caption, string Operation)[] Buttons =
    [
        ("btnResume", "Resume", nameof(pauseMenu.resumeGame)),
        ("btnSettings", "Settings", nameof(pauseMenu.pressSettings)),
        ("btnLeave", "Leave to the title", nameof(pauseMenu.pressLeave)),
        ("btnQuit", "Quit to the desktop", nameof(pauseMenu.pressQuit)),
    ];

    private const float WindowWidth = 440f;
    private const float ButtonWidth = 360f;
    private const float ButtonHeight = 60f;
    private const float ButtonPitch = 74f;
    private const float FirstButton = 70f;

    /// <summary>Builds the pause menu under the HUD's root and returns its behaviour.</summary>
    public static pauseMenu Build(SceneObject root, gameplayCanvas level)
    {
        var holder = HudKit.Group(root, ObjectName);
        var backing = root.Scene.Create("pausePanel", holder).Add(new Panel { Color = new Color(0f, 0f, 0f, 0.7f) });
        backing.Stretch();

        float height = FirstButton + (Buttons.Length * ButtonPitch) + 14f;
        var frame = HudKit.Box(backing.Node, "pauseWindow", HudKit.Frame, 0f, 0f, WindowWidth, height, 16f, catches: true).At(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), 0f, 0f);
        var body = HudKit.Box(frame.Node, "body", HudKit.PanelSolid, 1.5f, 1.5f, WindowWidth - 3f, height - 3f, 14.5f, catches: true).Node;
        HudKit.Text(body, "heading", "PAUSED", 20f, HudKit.InkDim, 28f, 18f, 300f, 28f);

        var menu = new pauseMenu { level = level, panel = backing.Node, menuList = frame.Node };
        for (int i = 0; i < Buttons.Length; i++)
        {
            var (name, caption, operation) = Buttons[i];
            HudKit.WindowButton(body, name, (WindowWidth - ButtonWidth) / 2f, FirstButton + (i * ButtonPitch), ButtonWidth, ButtonHeight, caption, 24f).Bind(menu, operation);
        }

        var settings = SettingsPanel.Build(backing.Node).Require<settingsMenu>();
        settings.closeTarget = menu;
        settings.closeOperation = nameof(pauseMenu.settingsClosed);
        menu.settings = settings;

        holder.Add(menu);
        backing.Node.SetActive(false);
        return menu;
    }
}
