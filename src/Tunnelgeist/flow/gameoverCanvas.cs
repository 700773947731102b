using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.UI;

namespace Tunnelgeist;

/// <summary>
/// The game-over screen, shown after the player dies or is caught: the vitals come back, what was gained
/// since the last save is thrown away by reading the save file again, and after the sting and a slow
/// fade the level the save belongs to loads. Without a save file it returns to the title and leaves the
/// state in memory as it was.
/// </summary>
public class gameoverCanvas : Behaviour
{
    public const string titleScene = "title";
    public const string sewerScene = "01_sewer";
    public const string gunshopScene = "06_gunshop";

    public const float fadeInDelay = 0.2f;
    public const float stingDelay = 0.2f;
    public const float stopMusicDelay = 0.6f;
    public const float fadeOutDelay = 5f;
    public const float loadDelay = 6f;

    /// <summary>The black overlay.</summary>
    public Animator fadeAnim = null!;

    /// <summary>The scene loaded at the end.</summary>
    public string sceneName = titleScene;

    /// <summary>The screen's line of text (the code leaves it as the scene has it).</summary>
    public Label tmpTitle = null!;

    protected override void Start()
    {
        var gm = gameManager.instance;
        gm.hp = gm.maxHp;
        gm.hpEventN = 0;
        gm.flBattery = gm.maxFlBattery;
        if (gm.playerScript != null)
        {
            gm.playerScript.alive = true;
        }

        gm.pressAllowed = true;

        fadeAnim.Play("fadeAnim_cover");
        Invoke(nameof(fadeIn), fadeInDelay);
        Invoke(nameof(dramaticSound), stingDelay);
        Invoke(nameof(stopMusic), stopMusicDelay);
        Invoke(nameof(fadeOut), fadeOutDelay);
        Invoke(nameof(loadScene), loadDelay);

        if (gm.saveDataExists())
        {
            gm.loadPlayerData();
            gm.resetUnsavedVars();

            // Only level 0 is ever stored; any other number still returns to the sewer rather than nowhere.
            sceneName = gm.levelN == 0 && gm.gunshopEvents[0] ? gunshopScene : sewerScene;
        }
    }

    public void stopMusic()
    {
        soundManager.sound.stopMusic();
        soundManager.sound.stopHeartbeat();
    }

    public void dramaticSound() => soundManager.sound.playSFX(Sfx.GameOver);

    public void fadeIn() => fadeAnim.Play("fadeAnim_in");

    public void fadeOut() => fadeAnim.Play("fadeAnim_out");

    public void loadScene() => Scenes.Load(sceneName);
}
