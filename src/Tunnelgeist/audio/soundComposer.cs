using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Audio;

namespace Tunnelgeist;

/// <summary>
/// The sewer's scare director, which runs the hunt for big orbs while the sewer is at phase 1. Again
/// and again it picks one of the hidden sound boxes, makes it the EMF guide's target and parks the big
/// orb there unseen; after a wait it plays an eerie sound from the box and puts the box's lights out.
/// A player who came near during the wait is shown the big orb (the black orb once four big orbs are
/// found), if they own the EMF reader; a player without it is nudged by spoken lines. As the sounds add
/// up, the cistern's two big lights go out and the vault's doors turn loose, to slam. The level switches
/// the director on at phase 1 and off from phase 2; its counters last as long as the scene.
/// </summary>
public class soundComposer : Behaviour
{
    /// <summary>With this many orbs in hand, a big orb found moves the sewer to phase 2.</summary>
    public const int phaseTwoOrbs = 20;

    /// <summary>The only sewer phase in which a box is chosen.</summary>
    public const int huntPhase = 1;

    /// <summary>Within this distance of the parked big orb, the player has found the box's area.</summary>
    public const float areaDistance = 9f;

    /// <summary>The sound comes this long after the player finds the area.</summary>
    public const float areaWait = 7f;

    /// <summary>The waits without and with the EMF reader, in seconds.</summary>
    public const float shortWaitMin = 5f;

    public const float shortWaitMax = 10f;

    public const float longWaitMin = 30f;

    public const float longWaitMax = 60f;

    /// <summary>Closer than this to the box when it sounds, the player is startled (without and with the EMF reader).</summary>
    public const float startleDistance = 5f;

    public const float startleDistanceEMF = 10f;

    /// <summary>The count of sounds a player with the EMF reader starts from, past the early nudges.</summary>
    public const int soundsWithEMF = 4;

    /// <summary>The sounds at which the first and second big light go out and the doors turn loose.</summary>
    public const int bigLightOneSound = 5;

    public const int bigLightTwoSound = 6;

    public const int looseDoorsSound = 7;

    /// <summary>Without the EMF reader: the first sound that may bring a nudging line, and the first that brings the lines about equipment.</summary>
    public const int firstNudgeSound = 3;

    public const int equipmentSound = 16;

    /// <summary>A loose door slams when the player's camera comes this close.</summary>
    public const float doorSlamDistance = 5f;

    /// <summary>Four big orbs found bring the black orb.</summary>
    public const int bigOrbsForBlack = 4;

    /// <summary>Each sound is louder than the last by this much, up to full volume.</summary>
    public const float volumeStep = 0.1f;

    /// <summary>Delays after the sound: the startle, a nudging line, the orb, the next choice.</summary>
    public const float startleDelay = 0.2f;

    public const float lineDelay = 2f;

    public const float orbDelay = 2f;

    public const float chooseDelay = 8f;

    /// <summary>Length of the current wait before the next sound.</summary>
    public float waitTime = 10f;

    /// <summary>Time waited so far.</summary>
    public float waitF;

    /// <summary>Next clip of <see cref="sounds"/> to play (cycles).</summary>
    public int soundN;

    /// <summary>Volume of the next sound.</summary>
    public float volume = 0.2f;

    /// <summary>Sounds played in this visit.</summary>
    public int soundsMade;

    /// <summary>Nudging lines scheduled so far.</summary>
    public int speechesMade;

    /// <summary>The sound boxes; each also serves as a position.</summary>
    public AudioSource[] soundbox = [];

    /// <summary>The sound boxes at which a big or black orb has been found.</summary>
    public bool[] soundboxUsed = [];

    /// <summary>The current sound box.</summary>
    public int nextSoundboxN;

    /// <summary>A box has been chosen and the wait runs.</summary>
    public bool soundboxReady;

    /// <summary>The scare sounds, played in order.</summary>
    public AudioClip?[] sounds = [];

    /// <summary>What each of <see cref="sounds"/> says, for the subtitle line; null for a sound without words.</summary>
    public string?[] captions = [];

    /// <summary>The lights that go out when each box plays, one group (one to three bulbs) per box.</summary>
    public SceneObject[] lightGroup = [];

    /// <summary>The light group switched off last.</summary>
    public int groupN;

    /// <summary>The two big lights that go out at the 5th and 6th sound.</summary>
    public SceneObject bigLightOne = null!;

    public SceneObject bigLightTwo = null!;

    /// <summary>The doors that turn loose at the 7th sound.</summary>
    public door[] doors = [];

    /// <summary>The level's big orb.</summary>
    public bigOrb orbBig = null!;

    /// <summary>The level's black orb.</summary>
    public blackOrb orbBlack = null!;

    /// <summary>Distance from the player's camera to the parked big orb, measured while waiting.</summary>
    public float distFromBigOrb = 100f;

    /// <summary>The player came within <see cref="areaDistance"/> of the current box during this wait.</summary>
    public bool foundOrbArea;

    /// <summary>Big orbs found in this visit.</summary>
    public int bigOrbsFound;

    /// <summary>The black orb has been found in this visit.</summary>
    public bool blackOrbUsed;

    /// <summary>
    /// A big orb was found at the current box: counted, the box marked, and with
    /// <see cref="phaseTwoOrbs"/> orbs or more in hand the sewer moves to phase 2.
    /// </summary>
    public void foundBigOrb()
    {
        bigOrbsFound++;
        soundboxUsed[nextSoundboxN] = true;
        var gm = gameManager.instance;
        if (gm.orbsN >= phaseTwoOrbs)
        {
            gm.sewerPhaseN = 2;
            gm.canvasScript.updatePhase();
        }
    }

    /// <summary>The black orb was found at the current box: it is not shown again in this visit, and the box is marked.</summary>
    public void foundBlackOrb()
    {
        blackOrbUsed = true;
        soundboxUsed[nextSoundboxN] = true;
    }

    /// <summary>
    /// Picks the next box (only at phase 1): the last one stops being the EMF target, a random box is
    /// drawn and used ones are stepped past (ten at most), the big orb is parked there unseen, and the
    /// wait starts with the new box as the target.
    /// </summary>
    public void chooseSoundBox()
    {
        var gm = gameManager.instance;
        if (gm.sewerPhaseN != huntPhase)
        {
            return;
        }

        gm.emfNav.removeTarget(currentBox);
        nextSoundboxN = Random.Range(0, soundbox.Length);
        for (int i = 0; i < 10; i++)
        {
            if (soundboxUsed[nextSoundboxN])
            {
                nextSoundboxN = (nextSoundboxN + 1) % soundbox.Length;
            }
        }

        orbBig.setPos(currentBox.Position);
        orbBig.soundComposerScript = this;
        foundOrbArea = false;
        soundboxReady = true;
        gm.emfNav.setTarget(currentBox);
    }

    /// <summary>The big orb comes at the box, if the player came near and owns the EMF reader.</summary>
    public void activateBigOrb()
    {
        if (!foundOrbArea)
        {
            return;
        }

        if (gameManager.instance.hasEMF)
        {
            orbBig.Node.SetActive(true);
            orbBig.Activate();
            gameManager.instance.emfNav.removeTarget(currentBox);
        }

        foundOrbArea = false;
    }

    /// <summary>The black orb comes in the big orb's place, if the player came near and owns the EMF reader.</summary>
    public void activateBlackOrb()
    {
        if (!foundOrbArea)
        {
            return;
        }

        if (gameManager.instance.hasEMF)
        {
            orbBig.Node.SetActive(false);
            orbBlack.setPos(orbBig.Node.Position);
            orbBlack.Node.SetActive(true);
            orbBlack.soundComposerScript = this;
            orbBlack.Activate();
            gameManager.instance.emfNav.removeTarget(currentBox);
        }

        foundOrbArea = false;
    }

    /// <summary>The player character starts at the sound close by.</summary>
    public void startle() => soundManager.sound.speak(VoiceLine.Scream, Face.Scared, 1.5f, 0);

    /// <summary>The nudging lines of a player without the EMF reader.</summary>
    public void whisper() => soundManager.sound.speak(VoiceLine.Whisper, Face.Talk, 2f, 1);

    public void whatwas() => soundManager.sound.speak(VoiceLine.WhatWas, Face.Scared, 2f, 1);

    public void didyou() => soundManager.sound.speak(VoiceLine.DidYou, Face.Scared, 2f, 1);

    public void needEquipment() => soundManager.sound.speak(VoiceLine.NeedEquipment, Face.Think, 2f, 1);

    /// <summary>The hint at the gun shop, only until the player has been there.</summary>
    public void store()
    {
        if (!gameManager.instance.gunshopEvents[0])
        {
            soundManager.sound.speak(VoiceLine.ShopSign, Face.Think, 2f, 1);
        }
    }

    /// <summary>The box the wait is for.</summary>
    private SceneObject currentBox => soundbox[nextSoundboxN].Node;

    protected override void Start()
    {
        soundboxUsed = new bool[soundbox.Length];
        chooseSoundBox();
        if (gameManager.instance.hasEMF)
        {
            soundsMade = soundsWithEMF;
        }
    }

    protected override void Update()
    {
        if (!soundboxReady)
        {
            return;
        }

        var gm = gameManager.instance;
        if (waitF < waitTime)
        {
            waitF += Time.DeltaTime;
            distFromBigOrb = Vector3.Distance(orbBig.Node.Position, gm.playerScript.cam.Node.Position);
            if (distFromBigOrb < areaDistance && !foundOrbArea)
            {
                foundOrbArea = true;
                if (waitF < waitTime)
                {
                    waitF = waitTime - areaWait;
                }

                if (gm.hasEMF)
                {
                    if (gm.ghostCamOn)
                    {
                        soundManager.sound.speak(VoiceLine.FeelSomething, Face.Scared, 2f, 2);
                    }
                    else
                    {
                        orbBig.Node.Position += Vector3.UnitY;
                        soundManager.sound.speak(VoiceLine.LookThroughCamera, Face.Think, 2f, 2);
                    }
                }
            }

            return;
        }

        waitF = 0f;
        waitTime = gm.hasEMF ? Random.Range(longWaitMin, longWaitMax) : Random.Range(shortWaitMin, shortWaitMax);
        soundboxReady = false;
        activateSoundBox();
        if (foundOrbArea)
        {
            Invoke(!blackOrbUsed && bigOrbsFound == bigOrbsForBlack ? nameof(activateBlackOrb) : nameof(activateBigOrb), orbDelay);
        }

        Invoke(nameof(chooseSoundBox), chooseDelay);
    }

    /// <summary>The box sounds: the next clip, a little louder; its lights go out; a startle or a nudge; and the escalation.</summary>
    private void activateSoundBox()
    {
        var box = soundbox[nextSoundboxN];
        box.Clip = sounds[soundN];
        box.Volume = volume;
        box.Play();
        soundManager.sound.caption(soundN < captions.Length ? captions[soundN] : null, box);
        soundN = (soundN + 1) % sounds.Length;
        volume = MathF.Min(volume + volumeStep, 1f);

        groupN = nextSoundboxN;
        lightGroup[groupN].SetActive(false);
        soundsMade++;

        if (!react())
        {
            return;
        }

        switch (soundsMade)
        {
            case bigLightOneSound:
                bigLightOne.SetActive(false);
                break;
            case bigLightTwoSound:
                bigLightTwo.SetActive(false);
                break;
            case looseDoorsSound:
                foreach (var d in doors)
                {
                    d.becomeLoose = true;
                    d.slamDist = doorSlamDistance;
                }

                break;
        }
    }

    /// <summary>
    /// A startle if the player is close, else (without the EMF reader) a nudging line by the counts;
    /// false when the escalation is to be skipped this time (a player without the reader, far off, in
    /// the first two sounds).
    /// </summary>
    private bool react()
    {
        if (gameManager.instance.hasEMF)
        {
            if (distFromBigOrb < startleDistanceEMF)
            {
                Invoke(nameof(startle), startleDelay);
            }

            return true;
        }

        if (distFromBigOrb < startleDistance)
        {
            Invoke(nameof(startle), startleDelay);
            return true;
        }

        string? line = null;
        if (soundsMade >= equipmentSound)
        {
            line = speechesMade <= 4 ? nameof(needEquipment) : speechesMade == 5 ? nameof(store) : null;
        }
        else if (soundsMade < firstNudgeSound)
        {
            return false;
        }
        else
        {
            line = speechesMade switch
            {
                <= 1 => nameof(whisper),
                2 => nameof(whatwas),
                3 => nameof(didyou),
                _ => null,
            };
        }

        if (line != null)
        {
            Invoke(line, lineDelay);
            speechesMade++;
        }

        return true;
    }
}
