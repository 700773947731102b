using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.UI;

namespace Tunnelgeist.Content.Hud;

/// <summary>
/// The settings panel, a framed window that any canvas can hold: two columns of rows, each a setting's
/// name and either a − and a + button around its value or, for a switch, one button that shows its
/// state, and a Back button. Its behaviour (<see cref="settingsMenu"/>) changes the game manager's
/// settings, which apply at once and are written to the settings file. It is hidden until opened.
/// </summary>
public static class SettingsPanel
{
    public const string GroupName = "settingsPanel";

    /// <summary>The window's size in reference units; it fits a canvas of 1000×720 and more.</summary>
    public static readonly Vector2 WindowSize = new(920f, 540f);

    /// <summary>The rows' names by setting number, in the order of <see cref="gameSettings.keys"/>.</summary>
    public static readonly string[] RowNames =
    [
        "Volume", "Music", "Effects", "Voices", "Subtitles", "Subtitle size",
        "Brightness", "Look speed", "Inverted look", "Captured mouse", "Screen", "Vertical sync",
    ];

    private const float Margin = 28f;
    private const float ColumnWidth = 420f;
    private const float ColumnGap = 24f;
    private const float FirstRow = 64f;
    private const float RowPitch = 62f;
    private const float RowHeight = 56f;
    private const float NameWidth = 180f;
    private const float StepWidth = 56f;
    private const float StepHeight = 48f;
    private const float ValueWidth = 112f;
    private const float TextSize = 22f;
    private const float StepTextSize = 30f;
    private const int RowsPerColumn = 6;

    /// <summary>
    /// Builds the panel under <paramref name="parent"/>, centred in it and hidden, and returns its
    /// object, which carries the <see cref="settingsMenu"/>: <c>openSettings()</c> shows it, its Back
    /// button hides it and calls the <c>closeOperation</c> of its <c>closeTarget</c> when they are set.
    /// </summary>
    public static SceneObject Build(SceneObject parent)
    {
        float w = WindowSize.X, h = WindowSize.Y;
        var frame = HudKit.Box(parent, GroupName, HudKit.Frame, 0f, 0f, w, h, 16f, catches: true).At(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), 0f, 0f);
        var body = HudKit.Box(frame.Node, "body", HudKit.PanelSolid, 1.5f, 1.5f, w - 3f, h - 3f, 14.5f, catches: true).Node;
        var menu = new settingsMenu { valueTexts = new Label[gameSettings.keys.Length] };
        HudKit.Text(body, "heading", "SETTINGS", 20f, HudKit.InkDim, Margin, 18f, 300f, 28f);

        for (int n = 0; n < gameSettings.keys.Length; n++)
        {
            float x = Margin + (n / RowsPerColumn * (ColumnWidth + ColumnGap));
            float y = FirstRow + (n % RowsPerColumn * RowPitch);
            Row(body, menu, n, x, y);
        }

        var back = HudKit.WindowButton(body, "btnSettingsBack", w - Margin - 180f, h - Margin - 56f, 180f, 56f, "Back", TextSize);
        back.Bind(menu, nameof(settingsMenu.closeSettings));
        frame.Node.Add(menu);
        frame.Node.SetActive(false);
        return frame.Node;
    }

    private static void Row(SceneObject body, settingsMenu menu, int n, float x, float y)
    {
        var row = HudKit.Group(body, "row_" + gameSettings.keys[n]);
        HudKit.Text(row, "name", RowNames[n], TextSize, HudKit.Ink, x, y, NameWidth, RowHeight);
        float controls = x + NameWidth + 4f;
        float buttonY = y + ((RowHeight - StepHeight) / 2f);
        if (gameSettings.isSwitch(n))
        {
            var toggle = HudKit.WindowButton(row, "btnSwitch", controls, buttonY, ColumnWidth - NameWidth - 4f, StepHeight, string.Empty, TextSize);
            toggle.Bind(menu, nameof(settingsMenu.raiseSetting), n);
            menu.valueTexts[n] = toggle.Node.Find("label")!.Require<Label>();
            return;
        }

        HudKit.WindowButton(row, "btnLower", controls, buttonY, StepWidth, StepHeight, "−", StepTextSize).Bind(menu, nameof(settingsMenu.lowerSetting), n);
        menu.valueTexts[n] = HudKit.Text(row, "value", string.Empty, TextSize, HudKit.Ink, controls + StepWidth + 4f, y, ValueWidth, RowHeight, TextAlign.Center);
        HudKit.WindowButton(row, "btnRaise", controls + StepWidth + ValueWidth + 8f, buttonY, StepWidth, StepHeight, "+", StepTextSize).Bind(menu, nameof(settingsMenu.raiseSetting), n);
    }
}
