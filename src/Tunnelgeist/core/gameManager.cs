using System.Data.Common;
using System.Globalization;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Engine.UI;

namespace Tunnelgeist;

/// <summary>
/// The one object that holds the game's state for the whole run: the progress record's working copy,
/// the unsaved state (input gates, tool switches, health, battery, spawn and area numbers), and the
/// references that the current scene's behaviours register into it. It is created with the first scene,
/// survives every load, and is reached through <see cref="instance"/>; a second one that a later scene
/// brings removes itself at once. It also owns the exclusive tool switches, the ghost dimension, the
/// hand-over to a travel trigger, the render-interval rule, and saving and loading.
/// </summary>
/// <remarks>
/// The progress record's fields, <c>clearData</c>, the copies to and from <see cref="PlayerData"/> and
/// the backup's keys are written by the build from core/progressRecord.txt.
/// </remarks>
public sealed partial class gameManager : Behaviour
{
    private const string backupMarkerKey = "backupExists";

    // One per game thread: the game runs on one thread, and tests that run side by side each have theirs.
    [ThreadStatic]
    private static gameManager? live;

    /// <summary>World taps and look input are accepted.</summary>
    public bool pressAllowed = true;

    /// <summary>The HUD's tool, catalogue and exit buttons are accepted.</summary>
    public bool buttonAllowed = true;

    /// <summary>The player can take damage.</summary>
    public bool canHurt = true;

    /// <summary>The current level's controller and HUD; registered when it starts.</summary>
    public gameplayCanvas canvasScript = null!;

    /// <summary>The travel trigger whose request is pending.</summary>
    public triggerTravel travelScript = null!;

    /// <summary>Whether the next scene starts its own music.</summary>
    public bool setMusic = true;

    /// <summary>Spawn point number for the next level start.</summary>
    public int spawnPointN;

    /// <summary>The area of the level the player was in before the current one.</summary>
    public int prevLocationN;

    /// <summary>The area of the level the player is in now (0 = none yet).</summary>
    public int recentLocationN;

    /// <summary>The player.</summary>
    public playerController playerScript = null!;

    /// <summary>The first-person look controller.</summary>
    public FirstPersonCamera firstPersonScript = null!;

    /// <summary>The navigation agent that the player follows.</summary>
    public playerNavmeshAgent playerNav = null!;

    /// <summary>The EMF reader's agent.</summary>
    public emfNavmeshAgent emfNav = null!;

    /// <summary>The shared tap-feedback effect.</summary>
    public FXclick clickEffect = null!;

    /// <summary>The shared orb burst effect.</summary>
    public FXorb orbEffect = null!;

    /// <summary>The shared black-orb burst effect.</summary>
    public FXorbBlack orbEffectBlack = null!;

    /// <summary>The HUD's debug text, registered by the level controller.</summary>
    public Label debugTxt = null!;

    /// <summary>The ghost camera is up.</summary>
    public bool ghostCamOn;

    /// <summary>The spirit box is on.</summary>
    public bool spiritBoxOn;

    /// <summary>The flashlight is on.</summary>
    public bool flashlightOn;

    /// <summary>Objects hidden while the ghost camera is up or the player is in the ghost dimension.</summary>
    public List<SceneObject> ghostWalls = [];

    /// <summary>The player is using the look control.</summary>
    public bool playerIsLooking;

    /// <summary>The player is walking.</summary>
    public bool playerIsMoving;

    /// <summary>A HUD popup is open.</summary>
    public bool playerIsMenu;

    public float hp = 100;

    public float maxHp = 100;

    /// <summary>Heartbeat level: how many low-health stages have been entered.</summary>
    public int hpEventN;

    /// <summary>Flashlight battery.</summary>
    public float flBattery = 100;

    public float maxFlBattery = 100;

    /// <summary>The player is in the ghost dimension.</summary>
    public bool inGhostDimension;

    /// <summary>The title screen opens the credits panel when it next starts.</summary>
    public bool forceCredits;

    /// <summary>The player's settings, read from the settings file when the game manager wakes.</summary>
    public gameSettings settings = new();

    private saveStorage? storage;
    private bool? appliedFullScreen;

    // The window's mode as the last frame found it, to tell the window's own key (F11) switching it.
    private bool seenFullScreen;

    /// <summary>The single live game manager (null before the first one wakes and after it is gone).</summary>
    public static gameManager instance
    {
        get => live!;
        private set => live = value;
    }

    /// <summary>The save file and the backup this game manager keeps.</summary>
    public saveStorage? files => storage;

    /// <summary>
    /// Spawn and area numbers to 0, the ghost camera, spirit box, flashlight and ghost dimension off, the
    /// input gates open. The title screen calls it when it starts.
    /// </summary>
    public void resetUnsavedVars()
    {
        spawnPointN = 0;
        prevLocationN = 0;
        recentLocationN = 0;
        ghostCamOn = false;
        spiritBoxOn = false;
        flashlightOn = false;
        inGhostDimension = false;
        pressAllowed = true;
        buttonAllowed = true;
        canHurt = true;
    }

    /// <summary>Whether the save file exists.</summary>
    public bool saveDataExists()
    {
        Log.Info("check if save file exists");
        bool exists = storage?.saveFileExists() == true;
        Log.Info(exists ? "save file exists" : "save file does not exist");
        return exists;
    }

    /// <summary>
    /// Reads the save file into the working copy, its arrays taking the place of the working copy's.
    /// Without a save file (or with one that cannot be read or decoded) the backup is used; whatever
    /// stood in the file's place and could not be used is set aside first.
    /// </summary>
    public void loadPlayerData()
    {
        storage?.clearSavePlace();
        if (storage?.saveFileExists() == true)
        {
            Log.Info("loading save file");
            var record = storage.readSaveFile();
            if (record != null)
            {
                takePlayerData(record);
                return;
            }
        }

        Log.Info("failed to load save file");
        recoverPlayerData();
    }

    /// <summary>
    /// Writes the working copy to the save file (the level's saving indicator shows), and schedules the
    /// backup half a second later. In a run that does not save, the log says so once instead.
    /// </summary>
    public void savePlayerData()
    {
        if (storage == null || storage.reportNotSaving())
        {
            return;
        }

        Log.Info("saving saveVersionN " + saveVersionN.ToString(CultureInfo.InvariantCulture));
        if (canvasScript != null && !canvasScript.IsDestroyed && canvasScript.IsActiveAndEnabled)
        {
            canvasScript.saveNotification();
        }

        storage.writeSaveFile(toPlayerData());
        Invoke("backupPlayerData", 0.5f);
    }

    /// <summary>
    /// Writes "backupExists" and every backup key from the working copy as it is now, in one transaction.
    /// A backup found damaged on the way is set aside and the keys go into a new one.
    /// </summary>
    public void backupPlayerData()
    {
        if (storage == null || !storage.canSave)
        {
            return;
        }

        for (int attempt = 0; attempt < 2; attempt++)
        {
            var backup = storage.openBackup(create: true);
            if (backup == null)
            {
                return;
            }

            try
            {
                using var batch = backup.Begin();
                batch.Set(backupMarkerKey, 1);
                writeBackupKeys(batch);
                batch.Commit();
                return;
            }
            catch (DbException e)
            {
                if (attempt > 0 || !storage.setBackupAside(e))
                {
                    Log.Error($"the backup cannot be written ({e.Message}); the previous one is kept");
                    return;
                }
            }
        }
    }

    /// <summary>
    /// When the backup holds a record ("backupExists" is 1), reads it into the working copy and saves it
    /// to the file; otherwise, or when it cannot be read whole, the working copy stays as it is.
    /// </summary>
    public void recoverPlayerData()
    {
        var backup = storage?.openBackup(create: false);
        if (backup == null)
        {
            return;
        }

        var before = storage!.copy(toPlayerData());
        try
        {
            if (backup.Get(backupMarkerKey) != 1)
            {
                return;
            }

            Log.Info("recovering data from playerprefs");
            readBackupKeys(backup);
        }
        catch (DbException e)
        {
            // A damaged page can stop the reading half way: none of it is taken.
            takePlayerData(before);
            if (!storage.setBackupAside(e))
            {
                Log.Error($"the backup cannot be read ({e.Message})");
            }

            return;
        }

        savePlayerData();
    }

    /// <summary>
    /// Puts the settings to work at once: the volumes on the mixer's groups (the effects' volume also on
    /// the spirit box's static, the voices' on the spirits' voices), the brightness on the drawn picture,
    /// full screen and vertical sync on the window, and the look's settings on the current level's look.
    /// </summary>
    public void applySettings()
    {
        var s = settings;
        var mixer = Runtime.Audio.Mixer;
        mixer.MasterVolume = s.masterVolume;
        var groups = mixer.Groups;
        if (groups.Count >= MixerGroup.Count)
        {
            groups[MixerGroup.Music].Volume = s.musicVolume;
            groups[MixerGroup.Effects].Volume = s.effectsVolume;
            groups[MixerGroup.SpiritStatic].Volume = s.effectsVolume;
            groups[MixerGroup.Voice].Volume = s.voiceVolume;
            groups[MixerGroup.SpiritVoice].Volume = s.voiceVolume;
        }

        Runtime.Rendering.Brightness = s.brightness;
        if (appliedFullScreen != s.fullScreen)
        {
            // Only a change of the setting itself: the window's own key (F11) is not undone by a change of volume.
            appliedFullScreen = s.fullScreen;
            Screen.FullScreen = s.fullScreen;
        }

        Screen.VSync = s.vsync;
        if (firstPersonScript != null && !firstPersonScript.IsDestroyed)
        {
            applyLookSettings(firstPersonScript);
        }
    }

    /// <summary>The look's speed, inverted look and captured-pointer mode on <paramref name="look"/>; every level's start calls it.</summary>
    public void applyLookSettings(FirstPersonCamera look)
    {
        look.sensitivityX = settings.lookSensitivity;
        look.sensitivityY = settings.lookSensitivity;
        look.invertY = settings.invertLook;
        look.capturePointer = settings.capturePointer;
    }

    /// <summary>
    /// The window's key (F11, Alt+Enter) switched between window and full screen: the settings take the
    /// new mode, so that the panel shows it and the next start opens in it. The command line's choice for
    /// one run, made before the first frame, is not taken.
    /// </summary>
    private void keepWindowModeChosenByKey()
    {
        bool now = Screen.FullScreen;
        if (now == seenFullScreen)
        {
            return;
        }

        seenFullScreen = now;
        if (now != settings.fullScreen)
        {
            settings.fullScreen = now;
            appliedFullScreen = now;
            settings.write(Runtime.DataFolder, Log);
        }
    }

    /// <summary>After the settings changed: they are held to their ranges, applied at once and written to the settings file whole.</summary>
    public void changeSettings()
    {
        settings.clamp();
        applySettings();
        settings.write(Runtime.DataFolder, Log);
    }

    /// <summary>Before a scene change that reloads a level: the area numbers to 0 and a new empty list of ghost walls.</summary>
    public void prepareToReload()
    {
        prevLocationN = 0;
        recentLocationN = 0;
        ghostWalls = [];
    }

    /// <summary>Hands over to the pending travel trigger, after preparing the reload.</summary>
    public void travel()
    {
        prepareToReload();
        travelScript.travel();
    }

    /// <summary>
    /// Raises or lowers the ghost camera, hiding the ghost walls while it is up. Nothing happens in the
    /// ghost dimension.
    /// </summary>
    public void ghostCamToggle()
    {
        if (inGhostDimension)
        {
            return;
        }

        ghostCamOn = !ghostCamOn;
        showGhostWalls(!ghostCamOn);
        playerScript.ghostCamToggle(ghostCamOn);
    }

    /// <summary>Into the ghost dimension: the ghost walls are hidden.</summary>
    public void enterGhostDimension()
    {
        inGhostDimension = true;
        showGhostWalls(false);
    }

    /// <summary>Out of the ghost dimension: the ghost walls are shown, whatever the ghost camera's state.</summary>
    public void exitGhostDimension()
    {
        inGhostDimension = false;
        showGhostWalls(true);
    }

    /// <summary>
    /// Switches the spirit box. Turning it on plays a burst of static and turns the flashlight off first;
    /// turning it off stops the spirit voice. The player's hands follow last.
    /// </summary>
    public void spiritBoxToggle()
    {
        // Every game scene has a sound manager; a bare scene without one switches the box silently.
        if (spiritBoxOn)
        {
            spiritBoxOn = false;
            soundManager.sound?.stopSpirit();
        }
        else
        {
            spiritBoxOn = true;
            soundManager.sound?.playSpirit(0f, 1f, 0);
            if (flashlightOn)
            {
                flashlightToggle();
            }
        }

        playerScript.spiritBoxToggle(spiritBoxOn);
    }

    /// <summary>Switches the flashlight; turning it on turns the spirit box off first. The player's hands follow last.</summary>
    public void flashlightToggle()
    {
        if (flashlightOn)
        {
            flashlightOn = false;
        }
        else
        {
            flashlightOn = true;
            if (spiritBoxOn)
            {
                spiritBoxToggle();
            }
        }

        playerScript.flashlightToggle(flashlightOn);
    }

    /// <summary>
    /// A placed sewer orb (0..5) reached the player: one more orb, the HUD's counters refreshed, the orb
    /// marked found, and the first orb ever moves the sewer from phase 0 to 1. Nothing is saved here.
    /// </summary>
    public void findSewerOrb(int idN)
    {
        orbsN += 1;
        canvasScript.updateItems();
        sewerOrbsFound[idN] = true;
        if (sewerPhaseN == 0)
        {
            sewerPhaseN = 1;
            canvasScript.updatePhase();
        }
    }

    protected override void Awake()
    {
        if (live != null && live != this && !live.IsDestroyed && live.Node.IsAlive && live.Runtime == Runtime)
        {
            // A later scene brought its own game manager: the first one and its state stay.
            Node.Destroy();
            return;
        }

        instance = this;
        Scenes.KeepAcrossLoads(Node);

        // Made once here and not in clearData, so that clearing the progress never resets the extras.
        extrasState = new int[extrasState.Length];
        storage = new saveStorage(Runtime);
        clearData();
        loadPlayerData();
        settings = gameSettings.read(Runtime.DataFolder, Log);
        applySettings();

        Time.TargetFrameRate = 60;
        Screen.Sleep = ScreenSleep.NeverSleep;
    }

    protected override void Start() => seenFullScreen = Screen.FullScreen;

    protected override void Update()
    {
        keepWindowModeChosenByKey();

        // Draw every frame once the player acts with no popup open; only the title screen slows it again.
        if (!playerIsMenu && (playerIsLooking || playerIsMoving))
        {
            Time.RenderInterval = 1;
        }
    }

    protected override void OnDestroy()
    {
        storage?.Dispose();
        storage = null;
        if (live == this)
        {
            live = null;
        }
    }

    private void showGhostWalls(bool shown)
    {
        for (int i = 0; i < ghostWalls.Count; i++)
        {
            var wall = ghostWalls[i];
            if (wall != null && wall.IsAlive)
            {
                wall.SetActive(shown);
            }
        }
    }
}
