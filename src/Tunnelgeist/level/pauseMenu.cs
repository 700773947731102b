using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Input;

namespace Tunnelgeist;

/// <summary>
/// The level's pause menu. Escape opens it and closes it again (with the settings open, Escape goes
/// back to the menu's list). While it is open the world stands still: game time stops (time scale 0,
/// which also stops delayed calls, physics, navigation, animation and particles, and with them the
/// scares' story), every sound holds where it is, the pointer is let go, and the gates keep world taps,
/// looking and the HUD's buttons shut; a full-screen backing keeps taps off the HUD behind it. Closing
/// it puts the time scale, the sounds and the gates back as they were. Its buttons: resume, settings,
/// leave for the title (through the level's own exit question) and quit to the desktop.
/// </summary>
public sealed class pauseMenu : Behaviour
{
    /// <summary>The level whose exit question leaving goes through.</summary>
    public gameplayCanvas level = null!;

    /// <summary>The full-screen backing that holds the list and the settings; shown while paused.</summary>
    public SceneObject panel = null!;

    /// <summary>The menu's list of buttons.</summary>
    public SceneObject menuList = null!;

    /// <summary>The settings panel the menu's settings button opens.</summary>
    public settingsMenu settings = null!;

    private float heldTimeScale = 1f;
    private bool heldPressAllowed = true;
    private bool heldButtonAllowed = true;

    /// <summary>Whether the game is paused by this menu.</summary>
    public bool isPaused { get; private set; }

    /// <summary>Escape: opens the menu, closes the settings back to it, or resumes.</summary>
    public void togglePause()
    {
        if (!isPaused)
        {
            pauseGame();
        }
        else if (settings.isOpen)
        {
            settings.closeSettings();
        }
        else
        {
            resumeGame();
        }
    }

    /// <summary>Opens the menu and stops the world; nothing when it is open already.</summary>
    public void pauseGame()
    {
        if (isPaused)
        {
            return;
        }

        var gm = gameManager.instance;
        isPaused = true;
        heldTimeScale = Time.TimeScale;
        heldPressAllowed = gm.pressAllowed;
        heldButtonAllowed = gm.buttonAllowed;
        Time.TimeScale = 0f;
        Runtime.Audio.Paused = true;
        Input.ReleasePointer();
        gm.pressAllowed = false;
        gm.buttonAllowed = false;
        panel.SetActive(true);
        menuList.SetActive(true);
        settings.Node.SetActive(false);
    }

    /// <summary>Closes the menu and lets the world go on as it was.</summary>
    public void resumeGame()
    {
        if (!isPaused)
        {
            return;
        }

        var gm = gameManager.instance;
        isPaused = false;
        Time.TimeScale = heldTimeScale;
        Runtime.Audio.Paused = false;
        gm.pressAllowed = heldPressAllowed;
        gm.buttonAllowed = heldButtonAllowed;
        settings.Node.SetActive(false);
        panel.SetActive(false);
    }

    /// <summary>The settings button: the list gives way to the settings panel.</summary>
    public void pressSettings()
    {
        menuList.SetActive(false);
        settings.openSettings();
    }

    /// <summary>The settings panel closed: the list shows again.</summary>
    public void settingsClosed() => menuList.SetActive(true);

    /// <summary>Leave for the title: play resumes and the level asks its exit question, whose yes leaves and whose no goes back to play.</summary>
    public void pressLeave()
    {
        resumeGame();
        level.pressExit();
    }

    /// <summary>Quit to the desktop: the host ends the run after this frame (nothing is saved, as with leaving).</summary>
    public void pressQuit() => Runtime.Quit();

    protected override void Update()
    {
        if (Input.WasKeyPressed(Key.Escape))
        {
            togglePause();
        }
    }

    protected override void OnDestroy()
    {
        // A scene that unloads while paused leaves the next one running.
        if (isPaused)
        {
            Time.TimeScale = heldTimeScale;
            Runtime.Audio.Paused = false;
        }
    }
}
