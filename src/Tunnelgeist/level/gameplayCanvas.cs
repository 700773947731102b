using System.Globalization;
using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.UI;

namespace Tunnelgeist;

/// <summary>
/// The level controller and HUD, one per level scene. This side sets the level up from the progress
/// record: it places the player and the cats at the spawn point travel chose, fades the screen in,
/// shows the tools the player owns, switches the level's content on and off by the location's phase,
/// runs the level's one-shot scripted events, the level side of the ghost dimension, and the save at a
/// safe place. The vitals and face cam are in gameplayCanvas.vitals.cs, the popups and shop in
/// gameplayCanvas.popups.cs. The operations the game manager and the sound manager call are virtual so
/// that a test can stand in for the level.
/// </summary>
public partial class gameplayCanvas : Behaviour
{
    /// <summary>Player spawn points by spawn point number; in the sewer, 5 is the way back from the ghost dimension.</summary>
    public SceneObject[] spawnPoints = [];

    /// <summary>The cat Doze's spawn point by spawn point number.</summary>
    public SceneObject[] spawnPointsDoze = [];

    /// <summary>The cat Diza's spawn point by spawn point number.</summary>
    public SceneObject[] spawnPointsDiza = [];

    /// <summary>The two companion cats: 0 Doze, 1 Diza.</summary>
    public kitty[] kitty = [];

    /// <summary>The "saving" notice.</summary>
    public SceneObject imgSaving = null!;

    /// <summary>The notice that progress cannot be saved in this run, shown once per run at a level start.</summary>
    public SceneObject savingOff = null!;

    /// <summary>The sentence of <see cref="savingOff"/>.</summary>
    public Label savingOffText = null!;

    /// <summary>How long the notice that progress cannot be saved stays.</summary>
    public const float savingOffSeconds = 6f;

    /// <summary>The popup root.</summary>
    public SceneObject popups = null!;

    public SceneObject popTravel = null!;

    public SceneObject popCatalogue = null!;

    /// <summary>The catalogue page shown.</summary>
    public int catPageN;

    public SceneObject[] catPages = [];

    public SceneObject popExit = null!;

    public SceneObject popShop = null!;

    public SceneObject popShopEmf = null!;

    public SceneObject popShopSpiritBox = null!;

    public SceneObject popShopFlashlight = null!;

    public SceneObject popShopTennisRacket = null!;

    /// <summary>The black full-screen overlay.</summary>
    public Animator fadeAnim = null!;

    /// <summary>The white full-screen overlay.</summary>
    public Animator fadeWhiteAnim = null!;

    /// <summary>The red full-screen overlay.</summary>
    public Animator fadeRedAnim = null!;

    /// <summary>The level's music track.</summary>
    public int musicTrackN;

    /// <summary>The level's footstep surface, handed to the player.</summary>
    public int terrainN;

    /// <summary>A debug text line, handed to the game manager.</summary>
    public Label debugTxt = null!;

    /// <summary>The face cams, one per player character (0 Zevod, 1 Vazo).</summary>
    public Animator[] faceAnims = [];

    /// <summary>The face to show while the current line is spoken.</summary>
    public int faceAnimN;

    /// <summary>The face cam's picture, dropped out for a moment at every change of face.</summary>
    public SceneObject faceCam = null!;

    public float faceCamWait;

    public bool faceCamHidden;

    /// <summary>Seconds to the next blink.</summary>
    public float blinkWait = 2f;

    public Image healthBarBack = null!;

    public Image healthBarFill = null!;

    public float hpRechargeWait;

    public float timeSinceDamage;

    public Image batteryBarBack = null!;

    public Image batteryBarFill = null!;

    /// <summary>The orb counter.</summary>
    public Label tmpOrbN = null!;

    /// <summary>The location's orbs, by orb number.</summary>
    public SceneObject[] orbObj = [];

    /// <summary>The location's items, by item number (in the gun shop, its four shop items).</summary>
    public SceneObject[] itemObj = [];

    /// <summary>The scare director's object.</summary>
    public SceneObject soundComposerObj = null!;

    /// <summary>The gas trap.</summary>
    public pollution pollutionScript = null!;

    /// <summary>The poltergeist objects.</summary>
    public rbodyObjects rbodyObjScript = null!;

    /// <summary>The hunt director, held here for the spirits.</summary>
    public hoboComposer hobosScript = null!;

    /// <summary>0–3 the location's spirits, 4 Viz's spirit.</summary>
    public SceneObject[] spirit = [];

    public SceneObject[] allLights = [];

    /// <summary>The three scripted scares.</summary>
    public SceneObject[] jumpScares = [];

    /// <summary>The ghost camera button was pressed in this scene.</summary>
    public bool ghostCamUsed;

    /// <summary>The popup opened last.</summary>
    public string popup = "nothing";

    /// <summary>The variant of the popup opened last.</summary>
    public string popupVariant = "nothing";

    /// <summary>The EMF reader; shown once owned.</summary>
    public Image emfBar = null!;

    public bool emfActive;

    /// <summary>The EMF reading, about 0 to 1, which the spirits read.</summary>
    public float emfPower;

    public bool[] emfLightIsOn = [];

    /// <summary>The unlit picture of each of the five lights.</summary>
    public SceneObject[] emfLightOff = [];

    /// <summary>The lit picture of each of the five lights.</summary>
    public SceneObject[] emfLightOn = [];

    public SceneObject btnSpiritBox = null!;

    public SceneObject btnFlashlight = null!;

    public bool spiritDetected;

    /// <summary>The detected spirit is Viz's.</summary>
    public bool mayDetected;

    public bool spiritTalking;

    public spirit currentSpirit = null!;

    /// <summary>The detected spirit's number, 4 for Viz.</summary>
    public int spiritN;

    public maySpirit currentSpiritMay = null!;

    /// <summary>Seconds to the next spirit-box burst.</summary>
    public float spiritSndWait;

    /// <summary>The answer buttons.</summary>
    public SceneObject[] btnChoices = [];

    /// <summary>The answer buttons' texts.</summary>
    public Label[] choicesTxt = [];

    /// <summary>The floating spirit word.</summary>
    public Label spiritVoiceTxt = null!;

    /// <summary>The places where the spirit word may appear.</summary>
    public SceneObject[] spiritVoicePos = [];

    /// <summary>The level's doors; in the sewer, door 0 can turn loose and door 3 opens at phase 9.</summary>
    public door[] doors = [];

    /// <summary>The navigation obstacles of the doors.</summary>
    public SceneObject doorObstacles = null!;

    /// <summary>The level as it normally is.</summary>
    public SceneObject normalEnv = null!;

    /// <summary>The level's ghost-dimension version.</summary>
    public SceneObject ghostEnv = null!;

    /// <summary>The sewer, the one location with a story of phases.</summary>
    public const string sewerScene = "01_sewer";

    /// <summary>The gun shop.</summary>
    public const string gunshopScene = "06_gunshop";

    // Zira (sewer item 4) is raised once per scene, however often phase 8 is applied.
    private bool ziraRaised;

    // This start in the gun shop is the first ever: its remark is still to come.
    private bool firstShopArrival;

    /// <summary>
    /// The level starts: registers itself, starts the music, schedules placement, the state refresh and
    /// the fade-in, covers the screen, schedules the location's opening lines and redraws the bars.
    /// </summary>
    protected override void Start()
    {
        var gm = gameManager.instance;
        gm.canvasScript = this;
        gm.debugTxt = debugTxt;
        // The voice lines, and the steps the player's first walk makes, are decoded ahead.
        var sound = soundManager.sound;
        sound.prepareVoiceLines();
        sound.prepareSFX(playerController.footstepSound(terrainN, 0));
        sound.prepareSFX(playerController.footstepSound(terrainN, 1));
        if (gm.setMusic)
        {
            soundManager.sound.playMusic(musicTrackN, MixerGroup.Music, 0.6f);
        }

        Invoke(nameof(placePlayer), 0.15f);
        Invoke(nameof(placeCats), 0.15f);
        fadeAnim.Play("fadeAnim_cover");
        fadeWhiteAnim.Play("fadeAnim_hidden");
        fadeRedAnim.Play("fadeAnim_hidden");
        Invoke(nameof(fadeIn), 1f);
        Invoke(nameof(updateItems), 0.1f);
        Invoke(nameof(updatePhase), 0.1f);
        Invoke(nameof(updateOtherPhase), 0.1f);
        Invoke(nameof(updateCharacter), 0.1f);
        Invoke(nameof(updateSpirits), 0.1f);

        string scene = Scenes.Active.Name;
        if (scene == sewerScene && gm.sewerPhaseN == 0)
        {
            Invoke(nameof(sewerEvent1), 5f);
            Invoke(nameof(sewerEvent2), 15f);
            Invoke(nameof(sewerEvent3), 25f);
        }
        else if (scene == gunshopScene)
        {
            // The arrival is marked at once, so that the arrival's save carries it; the remark follows later.
            firstShopArrival = once(gm.gunshopEvents, 0);
            Invoke(nameof(gunshopEvent1), 3f);
            if (gm.hasFlashlight && gm.sewerPhaseN <= 4)
            {
                gm.sewerPhaseN = 5;
            }

            // Arriving in the shop always saves.
            gm.Invoke(nameof(gameManager.savePlayerData), 2f);
        }

        if (gm.files?.takePlayerNotice() is { } notice)
        {
            showSavingOff(notice);
        }

        emfLightIsOn = new bool[5];
        setHp(gm.hp);
        setFlBattery(gm.flBattery);
    }

    /// <summary>Puts the player (and the EMF guide) at the spawn point travel chose, with the tools that are on back in hand.</summary>
    public void placePlayer()
    {
        var gm = gameManager.instance;
        if ((uint)gm.spawnPointN >= (uint)spawnPoints.Length)
        {
            // A door sent the player to a spawn point this level does not have: the level's first one serves.
            Runtime.ContentError($"The level '{Scenes.Active.Name}' has no spawn point {gm.spawnPointN}; the player starts at spawn point 0.");
            gm.spawnPointN = 0;
        }

        var point = spawnPoints[gm.spawnPointN];
        movePlayer(point.Position, point.Rotation);

        // Each tool that is on goes off and on again, so that its hand item shows in the new scene.
        if (gm.ghostCamOn)
        {
            ghostCamToggle();
            ghostCamToggle();
        }

        if (gm.spiritBoxOn)
        {
            spiritBoxToggle();
            spiritBoxToggle();
        }

        if (gm.flashlightOn)
        {
            flashlightToggle();
            flashlightToggle();
        }

        Invoke(nameof(animatePlayerHead), 0.1f);
    }

    /// <summary>Puts the cats that are switched on in the extras at their spawn points.</summary>
    public void placeCats()
    {
        var gm = gameManager.instance;
        for (int cat = 0; cat < 2; cat++)
        {
            if (gm.extrasState[cat] != 1)
            {
                continue;
            }

            var point = (cat == 0 ? spawnPointsDoze : spawnPointsDiza)[gm.spawnPointN];
            var k = kitty[cat];
            k.Node.SetActive(true);
            k.nav.Warp(point.Position);
            k.Node.SetPositionAndRotation(point.Position, point.Rotation);
        }
    }

    /// <summary>The black overlay fades away.</summary>
    public void fadeIn() => fadeAnim.Play("fadeAnim_in");

    /// <summary>Hands the player the level's footstep surface and starts the walk animation.</summary>
    public void animatePlayerHead()
    {
        var player = gameManager.instance.playerScript;
        player.terrainN = terrainN;
        player.anim.Play("playerAnim_walk");
    }

    /// <summary>Puts the player at a point, standing still.</summary>
    public void setPlayerPos(Vector3 position, Quaternion rotation) => movePlayer(position, rotation);

    /// <summary>The white overlay flashes and fades away.</summary>
    public void fadeInWhite() => fadeWhiteAnim.Play("fadeAnim_in");

    /// <summary>Refreshes the orb counter and shows the tools that are owned; it never hides them.</summary>
    public virtual void updateItems()
    {
        var gm = gameManager.instance;
        tmpOrbN.Text = gm.orbsN.ToString(CultureInfo.InvariantCulture);
        if (gm.hasEMF)
        {
            emfBar.Node.SetActive(true);
        }

        if (gm.hasSpiritBox)
        {
            btnSpiritBox.SetActive(true);
        }

        if (gm.hasFlashlight)
        {
            btnFlashlight.SetActive(true);
        }
    }

    /// <summary>Chooses the player character (Vazo when the extra is on) and shows only its face cam.</summary>
    public void updateCharacter()
    {
        var gm = gameManager.instance;
        gm.playerN = gm.extrasState[2] == 1 ? 1 : 0;
        for (int i = 0; i < faceAnims.Length; i++)
        {
            faceAnims[i].Node.SetActive(false);
        }

        faceAnims[gm.playerN].Node.SetActive(true);
    }

    /// <summary>
    /// Applies the location's phase to the level. A level start applies the stored phase again and
    /// every raise applies it at once, so each phase is safe to apply more than once.
    /// </summary>
    public virtual void updatePhase()
    {
        string scene = Scenes.Active.Name;
        if (scene == sewerScene)
        {
            applySewerPhase();
        }
        else if (scene == gunshopScene)
        {
            // The shelf shows what is not owned yet.
            var gm = gameManager.instance;
            itemObj[0].SetActive(!gm.sewerItemsFound[1]);
            itemObj[1].SetActive(!gm.hasEMF);
            itemObj[2].SetActive(!gm.hasSpiritBox);
            itemObj[3].SetActive(!gm.hasFlashlight);
        }
    }

    /// <summary>Shows the spirits that are due and makes the ones still to be talked to the EMF guide's targets; it never hides one.</summary>
    public void updateSpirits()
    {
        if (Scenes.Active.Name != sewerScene)
        {
            return;
        }

        var gm = gameManager.instance;
        for (int i = 0; i < 5; i++)
        {
            int phase = gm.sewerSpiritPhase[i];
            var s = spirit[i];
            if (s.ActiveSelf)
            {
                continue;
            }

            if (phase is >= 1 and <= 3)
            {
                s.SetActive(true);
                gm.emfNav.setTarget(s);
            }
            else if (i == 4 && phase == 5)
            {
                // Viz's spirit at the shrine is shown but no longer guided to.
                s.SetActive(true);
            }
        }
    }

    /// <summary>Enables the jump scares the spirits' talk has reached, unless their own event has run.</summary>
    public void updateOtherPhase()
    {
        if (Scenes.Active.Name != sewerScene)
        {
            return;
        }

        var gm = gameManager.instance;
        for (int i = 0; i < 3; i++)
        {
            if (gm.sewerOtherPhase[0] > i && !gm.sewerEvents[5 + i])
            {
                jumpScares[i].SetActive(true);
            }
        }
    }

    /// <summary>First hint of a new game.</summary>
    public void sewerEvent1()
    {
        if (once(gameManager.instance.sewerEvents, 0))
        {
            soundManager.sound.speak(VoiceLine.SewerEvent1, Face.Talk, 2f, 1);
        }
    }

    /// <summary>Second hint, unless the ghost camera has been tried.</summary>
    public void sewerEvent2()
    {
        if (once(gameManager.instance.sewerEvents, 1) && !ghostCamUsed)
        {
            soundManager.sound.speak(VoiceLine.SewerEvent2, Face.Think, 2f, 1);
        }
    }

    /// <summary>Third hint, unless the ghost camera has been tried.</summary>
    public void sewerEvent3()
    {
        if (once(gameManager.instance.sewerEvents, 2) && !ghostCamUsed)
        {
            soundManager.sound.speak(VoiceLine.LookThroughCamera, Face.Think, 2f, 1);
        }
    }

    /// <summary>The spike lever has been pulled.</summary>
    public void sewerEvent4() => once(gameManager.instance.sewerEvents, 3);

    /// <summary>The shrine's threshold: saves, the first time only.</summary>
    public void sewerEvent5()
    {
        if (once(gameManager.instance.sewerEvents, 4))
        {
            gameManager.instance.savePlayerData();
        }
    }

    /// <summary>Jump scare 0 has run and is not enabled again.</summary>
    public void sewerEvent6() => once(gameManager.instance.sewerEvents, 5);

    /// <summary>Jump scare 1 has run and is not enabled again.</summary>
    public void sewerEvent7() => once(gameManager.instance.sewerEvents, 6);

    /// <summary>Jump scare 2 has run and is not enabled again.</summary>
    public void sewerEvent8() => once(gameManager.instance.sewerEvents, 7);

    /// <summary>
    /// The remark on the first arrival in the gun shop (from then on the game over returns here). The
    /// arrival itself is marked when the level starts, before the arrival's save.
    /// </summary>
    public void gunshopEvent1()
    {
        if (firstShopArrival)
        {
            firstShopArrival = false;
            soundManager.sound.speak(VoiceLine.GunshopArrival, Face.Talk, 2f, 1);
        }
    }

    /// <summary>The level side of going into the ghost dimension: the ghost version shows, the doors go.</summary>
    public void gotoGhostDimension()
    {
        if (Scenes.Active.Name != sewerScene)
        {
            return;
        }

        normalEnv.SetActive(false);
        ghostEnv.SetActive(true);
        for (int i = 0; i < doors.Length; i++)
        {
            doors[i].Node.SetActive(false);
        }

        doorObstacles.SetActive(false);
    }

    /// <summary>
    /// The level side of coming back: the tunnel and its doors return, the player wakes at spawn point
    /// 5, the sewer moves to phase 7 and the game saves; the music comes back 10 s later.
    /// </summary>
    public void gotoNormalDimension()
    {
        if (Scenes.Active.Name != sewerScene)
        {
            return;
        }

        ghostEnv.SetActive(false);
        normalEnv.SetActive(true);
        for (int i = 0; i < doors.Length; i++)
        {
            doors[i].Node.SetActive(true);
        }

        doorObstacles.SetActive(true);
        Invoke(nameof(restartMusic), 10f);
        var back = spawnPoints[5];
        setPlayerPos(back.Position, back.Rotation);

        var gm = gameManager.instance;
        gm.sewerPhaseN = 7;
        gm.canvasScript.updatePhase();
        gm.savePlayerData();
    }

    /// <summary>Viz's doll is found: the way out opens, and 2 s later the character says so.</summary>
    public void foundZira()
    {
        var gm = gameManager.instance;
        gm.sewerPhaseN = 9;
        gm.canvasScript.updatePhase();
        Invoke(nameof(okGo), 2f);
    }

    public void okGo() => soundManager.sound.speak(VoiceLine.TravelConfirmed, Face.Talk, 3f, 3);

    /// <summary>The level's music again, when the level starts its own.</summary>
    public void restartMusic()
    {
        if (gameManager.instance.setMusic)
        {
            soundManager.sound.playMusic(musicTrackN, MixerGroup.Music, 0.6f);
        }
    }

    /// <summary>
    /// Saves at a safe place; half a second later the character is pleased. The popups close, health
    /// and battery are full again and the heartbeat stops.
    /// </summary>
    public void saveProgress()
    {
        var gm = gameManager.instance;
        gm.savePlayerData();
        Invoke(nameof(wowcool), 0.5f);
        closePopups();
        setHp(gm.maxHp);
        gm.hpEventN = 0;
        soundManager.sound.stopHeartbeat();
        setFlBattery(gm.maxFlBattery);
    }

    public void wowcool() => soundManager.sound.speak(VoiceLine.WowCool, Face.Talk, 2f, 1);

    /// <summary>Sets flag <paramref name="n"/>; true when it was not set before.</summary>
    private static bool once(bool[] flags, int n)
    {
        if (flags[n])
        {
            return false;
        }

        flags[n] = true;
        return true;
    }

    private void applySewerPhase()
    {
        var gm = gameManager.instance;
        if (gm.sewerPhaseN == 0)
        {
            doors[0].becomeLoose = true;
        }

        for (int i = 0; i < gm.sewerOrbsFound.Length; i++)
        {
            if (!gm.sewerOrbsFound[i])
            {
                orbObj[i].SetActive(true);
            }
        }

        for (int i = 0; i < gm.sewerItemsFound.Length; i++)
        {
            if (!gm.sewerItemsFound[i])
            {
                itemObj[i].SetActive(true);
            }
        }

        switch (gm.sewerPhaseN)
        {
            case 1:
                soundComposerObj.SetActive(true);
                break;
            case 2:
                darkTunnel();
                if (gm.sewerSpiritPhase[0] < 1)
                {
                    gm.sewerSpiritPhase[0] = 1;
                    updateSpirits();
                }

                if (gm.sewerSpiritPhase[0] >= 4 && gm.sewerSpiritPhase[1] >= 4 && gm.sewerSpiritPhase[2] >= 4 && gm.sewerSpiritPhase[3] >= 4)
                {
                    gm.sewerPhaseN++;
                    updatePhase();
                }

                break;
            case 3:
                darkTunnel();
                if (gm.sewerSpiritPhase[4] < 1)
                {
                    gm.sewerSpiritPhase[4] = 1;
                }

                updateSpirits();
                break;
            case 4:
                darkTunnel();
                rbodyObjScript.possessObjects();
                break;
            case 5:
                darkTunnel();
                if (pollutionScript.trapState == 0)
                {
                    pollutionScript.trapState = 1;
                }

                break;
            case 6:
                darkTunnel();
                gm.sewerEnemyPhase[0] = 4;
                gm.sewerEnemyPhase[1] = 4;
                break;
            case 7:
                setLights(true);
                gm.sewerEnemyPhase[0] = 5;
                gm.sewerEnemyPhase[1] = 5;
                if (gm.sewerSpiritPhase[4] < 5)
                {
                    gm.sewerSpiritPhase[4] = 5;
                }

                updateSpirits();
                // Her figure carries the presence in her slot; a level that loads in this phase arms it as she wakes.
                if (gm.sewerSpiritPhase[4] == 5 && spirit[4].Parent?.Get<may>() is { } viz)
                {
                    viz.armFarewell();
                }

                break;
            case 8:
                if (!ziraRaised)
                {
                    ziraRaised = true;
                    var zira = itemObj[4];
                    zira.Position += zira.Up * 5f;
                }

                break;
            case 9:
                doors[3].locked = false;
                break;
        }
    }

    /// <summary>From phase 2 on the scare director rests and the tunnel's lights are out.</summary>
    private void darkTunnel()
    {
        soundComposerObj.SetActive(false);
        setLights(false);
    }

    private void setLights(bool on)
    {
        for (int i = 0; i < allLights.Length; i++)
        {
            allLights[i].SetActive(on);
        }
    }

    /// <summary>Warps the player's agent and the EMF guide to a point, rests the agent there, puts the body there and re-centres the look.</summary>
    private static void movePlayer(Vector3 position, Quaternion rotation)
    {
        var gm = gameManager.instance;
        gm.emfNav.agent.Warp(position);
        gm.playerScript.placeAt(position, rotation);
    }

    /// <summary>Halts the player: the agent's next position and destination become the body's position.</summary>
    private static void stopInPlace()
    {
        var gm = gameManager.instance;
        var here = gm.playerScript.Node.Position;
        gm.playerNav.agent.NextPosition = here;
        gm.playerNav.walkTo(here);
    }
}
