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

    /// <summary>The navigation obstacles of the doors.</summary>
    public SceneObject doorObstacles = null!;

    /// <summary>The level as it normally is.</summary>
    public SceneObject normalEnv = null!;

    /// <summary>The level's ghost-dimension version.</summary>
    public SceneObject ghostEnv = null!;

    /// <summary>Puts the player (and the EMF guide) at the spawn point travel chose, with the tools that are on back in hand.</summary>
    public void placePlayer()
    {
        // placement comes next.
    }

    /// <summary>Puts the cats that are switched on in the extras at their spawn points.</summary>
    public void placeCats()
    {
        // placement comes next.
    }

    /// <summary>The black overlay fades away.</summary>
    public void fadeIn()
    {
        // the overlays come next.
    }

    /// <summary>Hands the player the level's footstep surface and starts the walk animation.</summary>
    public void animatePlayerHead()
    {
        // placement comes next.
    }

    /// <summary>Puts the player at a point, standing still.</summary>
    public void setPlayerPos(Vector3 position, Quaternion rotation)
    {
        // placement comes next.
    }

    /// <summary>The white overlay flashes and fades away.</summary>
    public void fadeInWhite()
    {
        // the overlays come next.
    }

    /// <summary>Refreshes the orb counter and shows the tools that are owned.</summary>
    public virtual void updateItems()
    {
        // the counters come next.
    }

    /// <summary>Chooses the player character and its face cam.</summary>
    public void updateCharacter()
    {
        // the characters come next.
    }

    /// <summary>Applies the location's phase to the level; safe to apply again.</summary>
    public virtual void updatePhase()
    {
        // the phases come next.
    }

    /// <summary>Shows the spirits that are due.</summary>
    public void updateSpirits()
    {
        // the spirits come next.
    }

    /// <summary>Enables the jump scares that are due.</summary>
    public void updateOtherPhase()
    {
        // the jump scares come next.
    }

    public void sewerEvent1()
    {
        // the scripted events come next.
    }

    public void sewerEvent2()
    {
        // the scripted events come next.
    }

    public void sewerEvent3()
    {
        // the scripted events come next.
    }

    public void sewerEvent4()
    {
        // the scripted events come next.
    }

    public void sewerEvent5()
    {
        // the scripted events come next.
    }

    public void sewerEvent6()
    {
        // the scripted events come next.
    }

    public void sewerEvent7()
    {
        // the scripted events come next.
    }

    public void sewerEvent8()
    {
        // the scripted events come next.
    }

    public void gunshopEvent1()
    {
        // the scripted events come next.
    }

    /// <summary>The level side of going into the ghost dimension.</summary>
    public void gotoGhostDimension()
    {
        // the dimension switch comes next.
    }

    /// <summary>The level side of coming back from the ghost dimension.</summary>
    public void gotoNormalDimension()
    {
        // the dimension switch comes next.
    }

    public void foundZira()
    {
        // the scripted events come next.
    }

    public void okGo()
    {
        // the scripted events come next.
    }

    public void restartMusic()
    {
        // the music comes next.
    }

    /// <summary>Saves at a safe place, refills health and battery and closes the popups.</summary>
    public void saveProgress()
    {
        // saving comes next.
    }

    public void wowcool()
    {
        // the scripted events come next.
    }
}
