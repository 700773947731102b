using System.Numerics;
using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>
/// The pump room's gas trap. Armed by the level's phase 5, it springs when the player's camera comes
/// within a valve's <see cref="valve.trapDist"/> of a valve that is on screen: every shut valve turns
/// open, the danger music plays and the player starts. Gas fills the room in proportion to the open
/// valves, rising 2 a second with all of them open and dropping at once to what the open ones give when
/// one is shut; from level 20 it hurts once a second by a twentieth of its level. With every valve shut
/// again the trap is solved: the sewer's phase advances, the stalkers are set up again, the progress is
/// saved and the level's music comes back. A trap without valves makes no gas.
/// </summary>
public class pollution : Behaviour
{
    /// <summary>The gas rises this much a second with every valve open.</summary>
    public const float riseRate = 2f;

    /// <summary>The level that every valve open fills the room to.</summary>
    public const float fullPollution = 100f;

    /// <summary>Gas below this level does not hurt.</summary>
    public const float hurtingLevel = 20f;

    /// <summary>Seconds between two hurts by the gas.</summary>
    public const float hurtInterval = 1f;

    /// <summary>The gas's damage is its level divided by this: 1 at level 20, 5 at 100.</summary>
    public const float damageDivisor = 20f;

    /// <summary>The player starts this long after the trap springs.</summary>
    public const float startleDelay = 0.5f;

    /// <summary>The trap is idle.</summary>
    public const int idle = 0;

    /// <summary>The trap is armed (the level's phase 5).</summary>
    public const int armed = 1;

    /// <summary>The trap has sprung; it is solved when every valve is shut again.</summary>
    public const int sprung = 2;

    /// <summary>The trap's valves, in order.</summary>
    public valve[] valves = [];

    /// <summary><see cref="idle"/>, <see cref="armed"/> or <see cref="sprung"/>.</summary>
    public int trapState;

    private int totalValves;
    private int openValves;
    private float pollutionRate;
    private float maxPollution;
    private float pollutionN;
    private bool playerPoisoned;
    private float waitF;

    /// <summary>The gas's level now, 0 to 100.</summary>
    public float gasLevel => pollutionN;

    /// <summary>How many of the valves are open, as counted this frame.</summary>
    public int openValveCount => openValves;

    protected override void Awake() => totalValves = valves.Length;

    protected override void Update()
    {
        var gm = gameManager.instance;
        var level = gm.canvasScript;
        if (trapState == sprung)
        {
            if (openValves == 0)
            {
                trapState = idle;
                gm.sewerPhaseN++;
                level.updatePhase();
                if (level.hobosScript != null)
                {
                    level.hobosScript.setupHobos();
                }

                gm.savePlayerData();
                soundManager.sound.playMusic(level.musicTrackN, MixerGroup.Music, 0.6f);
            }
        }
        else if (trapState == armed)
        {
            var eye = gm.playerScript.cam.Node.Position;
            foreach (var v in valves)
            {
                if (v.checkVis is { visible: true } && Vector3.Distance(v.Node.Position, eye) < v.trapDist)
                {
                    trapState = sprung;
                    activateTrap();
                    break;
                }
            }

            level.updateEMFbar(0f, 1f);
        }

        countValves();
        float dt = Time.DeltaTime;
        if (pollutionN < maxPollution)
        {
            pollutionN += dt * pollutionRate * riseRate;
        }
        else
        {
            pollutionN = maxPollution;
        }

        if (pollutionN > 0f)
        {
            gm.playerScript.setPoisonGas(pollutionN);
            playerPoisoned = true;
        }
        else if (playerPoisoned)
        {
            gm.playerScript.setPoisonGas(0f);
            playerPoisoned = false;
        }

        if (pollutionN >= hurtingLevel)
        {
            if (waitF < hurtInterval)
            {
                waitF += dt;
            }
            else
            {
                waitF = 0f;
                level.hurt(pollutionN / damageDivisor, false, true);
            }
        }
    }

    /// <summary>Every shut valve turns open, the player starts half a second later and the danger music plays.</summary>
    private void activateTrap()
    {
        foreach (var v in valves)
        {
            if (v.closed)
            {
                v.clicked();
            }
        }

        Invoke(nameof(startle), startleDelay);
        soundManager.sound.playMusic(MusicTrack.Danger, MixerGroup.Music, 0.6f);
    }

    private void startle() => soundManager.sound.speak(VoiceLine.Scream, Face.Scared, 0.5f, 3);

    // The open share of the valves, and the level it fills the room to; no valves is no gas.
    private void countValves()
    {
        openValves = 0;
        foreach (var v in valves)
        {
            if (!v.closed)
            {
                openValves++;
            }
        }

        pollutionRate = totalValves == 0 ? 0f : openValves / (float)totalValves;
        maxPollution = fullPollution * pollutionRate;
    }
}
