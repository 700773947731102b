using Tunnelgeist.Engine;
using Tunnelgeist.Engine.UI;

namespace Tunnelgeist;

/// <summary>
/// The settings panel's behaviour: its buttons step a setting down or up, or switch it, through the
/// game manager's settings, which apply at once and are written to the settings file; each row's value
/// text follows. The back button hides the panel and calls <see cref="closeOperation"/> on
/// <see cref="closeTarget"/> when one is set (the pause menu shows its list again).
/// </summary>
public sealed class settingsMenu : Behaviour
{
    /// <summary>Each setting's value text, by setting number (<see cref="gameSettings.keys"/>).</summary>
    public Label[] valueTexts = [];

    /// <summary>The behaviour told when the panel closes; none leaves it at hiding.</summary>
    public Behaviour? closeTarget;

    /// <summary>The operation called on <see cref="closeTarget"/> when the panel closes.</summary>
    public string closeOperation = string.Empty;

    /// <summary>Whether the panel is showing.</summary>
    public bool isOpen => Node.ActiveInHierarchy;

    /// <summary>Shows the panel with the values as they stand.</summary>
    public void openSettings()
    {
        Node.SetActive(true);
        refresh();
    }

    /// <summary>Hides the panel and tells <see cref="closeTarget"/>.</summary>
    public void closeSettings()
    {
        Node.SetActive(false);
        if (closeTarget == null || closeOperation.Length == 0)
        {
            return;
        }

        if (Operations.Find(closeTarget.GetType(), closeOperation) is { } close)
        {
            close(closeTarget);
        }
        else
        {
            Runtime.ContentError($"{closeTarget.GetType().Name} has no operation '{closeOperation}' for the settings panel to call when it closes");
        }
    }

    /// <summary>Setting <paramref name="n"/> one step up (a switch changes over).</summary>
    public void raiseSetting(int n) => change(n, 1);

    /// <summary>Setting <paramref name="n"/> one step down (a switch changes over).</summary>
    public void lowerSetting(int n) => change(n, -1);

    /// <summary>Writes every value text from the settings.</summary>
    public void refresh()
    {
        var settings = gameManager.instance?.settings;
        if (settings == null)
        {
            return;
        }

        for (int i = 0; i < valueTexts.Length; i++)
        {
            if (valueTexts[i] != null)
            {
                valueTexts[i].Text = settings.describe(i);
            }
        }
    }

    protected override void OnEnable() => refresh();

    private void change(int n, int direction)
    {
        var gm = gameManager.instance;
        if (gm == null || (uint)n >= (uint)gameSettings.keys.Length)
        {
            return;
        }

        gm.settings.step(n, direction);
        gm.changeSettings();
        refresh();
    }
}
