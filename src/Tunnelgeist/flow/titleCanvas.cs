using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Input;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Engine.UI;

namespace Tunnelgeist;

/// <summary>
/// The title screen: the menu and its panels (level list, tutorial, extras, credits, the secret panel
/// with the checkpoint password box, settings), continue, and the narrated intro story that runs before
/// a new game. The sound manager times the story by the narration's play position against
/// <see cref="eventTimes"/> and calls <see cref="timedEvent"/> at each; the story's camera cuts and the
/// narrator's face go through <see cref="camOpScript"/>.
/// </summary>
public partial class titleCanvas : Behaviour
{
    public const string sewerScene = "01_sewer";
    public const string houseScene = "02_house";
    public const string bunkerScene = "03_bunker";
    public const string hospitalScene = "04_hospital";
    public const string storeScene = "05_store";
    public const string gunshopScene = "06_gunshop";
    public const string barScene = "07_bar";
    public const string industrialScene = "08_industrial";
    public const string churchScene = "09_church";

    public const string fadeInState = "fadeAnim_in";
    public const string fadeOutState = "fadeAnim_out";
    public const string showStoryState = "fadeAnim_showStory";
    public const string hideStoryState = "fadeAnim_hideStory";

    public const float fadeInDelay = 1f;
    public const float musicDelay = 0.5f;
    public const float storyDelay = 1f;
    public const float loadDelay = 1f;
    public const float musicVolume = 0.6f;

    /// <summary>Draw every third frame on the menu, every second one once the story's panel has shown.</summary>
    public const int menuRenderInterval = 3;
    public const int storyRenderInterval = 2;

    /// <summary>The event at which a skip lands, where the story's last part begins.</summary>
    public const int skipTargetEvent = 31;

    /// <summary>The extras' rows: the cat Doze, the cat Diza, the alternate character Vazo and the group switch.</summary>
    public const int extraDoze = 0;
    public const int extraDiza = 1;
    public const int extraVazo = 2;
    public const int extraGroup = 3;

    /// <summary>An extra's switch: 1 on, 2 switched off (0, never touched, is off as well).</summary>
    public const int extraOnValue = 1;
    public const int extraOffValue = 2;

    /// <summary>The full-screen fade; states "fadeAnim_in", "fadeAnim_out", "fadeAnim_showStory", "fadeAnim_hideStory", each on the layer that has it.</summary>
    public Animator fadeAnim = null!;

    /// <summary>The scene to load when the story ends or on continue.</summary>
    public string sceneName = sewerScene;

    /// <summary>The title music's index.</summary>
    public int musicTrackN;

    public List<SceneObject> sewerSlides = [];
    public List<SceneObject> houseSlides = [];
    public List<SceneObject> bunkerSlides = [];
    public List<SceneObject> hospitalSlides = [];
    public List<SceneObject> storeSlides = [];
    public List<SceneObject> gunshopSlides = [];
    public List<SceneObject> barSlides = [];
    public List<SceneObject> industrialSlides = [];
    public List<SceneObject> churchSlides = [];

    /// <summary>The story's skip-request button.</summary>
    public SceneObject btnImpatient = null!;

    /// <summary>The story's skip-confirm button.</summary>
    public SceneObject btnSkip = null!;

    /// <summary>The moments of the intro story's events on the narration, in seconds, one per event number, in increasing order.</summary>
    public List<float> eventTimes = [];

    /// <summary>The title menu, hidden when the story begins.</summary>
    public SceneObject titleUI = null!;

    /// <summary>The story's middle, lower and upper lines.</summary>
    public Label tmpStory = null!;
    public Label tmpStoryLow = null!;
    public Label tmpStoryHigh = null!;

    /// <summary>The story's camera operator.</summary>
    public camOperator camOpScript = null!;

    /// <summary>The answer buttons of the story's closing question.</summary>
    public SceneObject btnYes = null!;
    public SceneObject btnNo = null!;

    public SceneObject levelsGroup = null!;
    public SceneObject tutorialGroup = null!;

    /// <summary>The extras panel.</summary>
    public SceneObject storeGroup = null!;
    public SceneObject creditsGroup = null!;

    /// <summary>The secret panel with the checkpoint password box.</summary>
    public SceneObject secretGroup = null!;

    /// <summary>The text typed into the password box.</summary>
    public string secretPassword = " ";

    /// <summary>The button that closes any open panel.</summary>
    public SceneObject btnCloseGroups = null!;

    /// <summary>The level list's warning that a new game replaces the saved one.</summary>
    public SceneObject tmpSaveWarning = null!;

    public SceneObject btnContinue = null!;

    /// <summary>Per row of the extras panel, its "on" marker and its "off" marker.</summary>
    public List<SceneObject> extraOn = [];
    public List<SceneObject> extraOff = [];

    /// <summary>The settings panel.</summary>
    public SceneObject settingsGroup = null!;

    /// <summary>The settings panel inside <see cref="settingsGroup"/>.</summary>
    public settingsMenu settingsPanel = null!;

    protected override void Start()
    {
        var gm = gameManager.instance;
        gm.resetUnsavedVars();
        Invoke(nameof(fadeIn), fadeInDelay);
        Invoke(nameof(startMusic), musicDelay);

        var sound = soundManager.sound;
        sound.timedEventsN = 0;
        sound.timedEventsTrack.Stop();
        sound.timedEventsTrack.TimeSamples = 0;
        sound.timedEventsTrack.Pitch = 1f;

        Time.RenderInterval = menuRenderInterval;
        Screen.Sleep = ScreenSleep.SystemSetting;
        btnContinue.SetActive(gm.saveDataExists());

        if (gm.forceCredits)
        {
            gm.forceCredits = false;
            showCredits();
        }
    }

    protected override void Update()
    {
        // Escape closes whatever panel is open, as the close button does; in the password box it only ends the typing.
        if (Input.WasKeyPressed(Key.Escape) && btnCloseGroups.ActiveSelf && !Runtime.UI.KeysWentToText)
        {
            hideGroups();
        }
    }

    public void startMusic()
    {
        if (gameManager.instance.setMusic)
        {
            soundManager.sound.playMusic(musicTrackN, MixerGroup.Music, musicVolume);
        }
    }

    public void fadeIn() => play(fadeInState);

    public void fadeOut() => play(fadeOutState);

    public void showStory()
    {
        play(showStoryState);
        Time.RenderInterval = storyRenderInterval;
    }

    public void hideStory() => play(hideStoryState);

    public void showLevels()
    {
        levelsGroup.SetActive(true);
        btnCloseGroups.SetActive(true);
        if (gameManager.instance.saveDataExists())
        {
            tmpSaveWarning.SetActive(true);
        }
    }

    public void showTutorial()
    {
        tutorialGroup.SetActive(true);
        btnCloseGroups.SetActive(true);
    }

    public void showStore()
    {
        storeGroup.SetActive(true);
        btnCloseGroups.SetActive(true);
        updateStore();
    }

    /// <summary>Shows each extra row's "on" or "off" marker by its switch.</summary>
    public void updateStore()
    {
        var extras = gameManager.instance.extrasState;
        for (int i = 0; i < extraOn.Count; i++)
        {
            bool on = extras[i] == extraOnValue;
            extraOn[i].SetActive(on);
            extraOff[i].SetActive(!on);
        }
    }

    /// <summary>
    /// Switches extra <paramref name="i"/>: on becomes off, and the group switch going off takes every
    /// extra that is on with it; off (or never touched) becomes on.
    /// </summary>
    public void pressExtra(int i)
    {
        var extras = gameManager.instance.extrasState;
        if (extras[i] == extraOnValue)
        {
            extras[i] = extraOffValue;
            if (i == extraGroup)
            {
                for (int k = 0; k < extras.Length; k++)
                {
                    if (extras[k] == extraOnValue)
                    {
                        extras[k] = extraOffValue;
                    }
                }
            }
        }
        else
        {
            extras[i] = extraOnValue;
        }

        updateStore();
    }

    public void showCredits()
    {
        creditsGroup.SetActive(true);
        btnCloseGroups.SetActive(true);
    }

    public void showSecret()
    {
        creditsGroup.SetActive(false);
        secretGroup.SetActive(true);
        btnCloseGroups.SetActive(true);
    }

    public void showSettings()
    {
        settingsGroup.SetActive(true);
        settingsPanel.openSettings();
        btnCloseGroups.SetActive(true);
    }

    public void hideGroups()
    {
        levelsGroup.SetActive(false);
        tutorialGroup.SetActive(false);
        storeGroup.SetActive(false);
        creditsGroup.SetActive(false);
        secretGroup.SetActive(false);
        settingsGroup.SetActive(false);
        btnCloseGroups.SetActive(false);
        tmpSaveWarning.SetActive(false);
    }

    /// <summary>Leaves the game for the desktop.</summary>
    public void quitGame() => Runtime.Quit();

    /// <summary>Plays <paramref name="state"/> on the fade's layer that has it.</summary>
    private void play(string state)
    {
        for (int layer = 0; layer < fadeAnim.LayerCount; layer++)
        {
            if (fadeAnim.HasState(layer, state))
            {
                fadeAnim.Play(state, layer, 0f);
                return;
            }
        }

        Runtime.ContentError($"titleCanvas: the fade has no state '{state}'.");
    }
}
