using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>
/// Viz's spirit form, shown where she stands once she talks, and talked to through the spirit box like
/// the other spirits: detected while the EMF reading is above <see cref="spirit.detectPower"/>, the spirit
/// box is on and the ghost camera has seen it in the last half second. Phase 1 greets, phase 2 gives a
/// gift orb, phase 3 releases her: the sewer moves on to the demon's approach, Viz cowers and her spirit
/// goes. Only question 0 of a phase moves the talk on; the others are conversation.
/// </summary>
/// <remarks>
/// The HUD has one spirit slot: Viz's spirit takes it only when it is free and changes or clears the
/// HUD's spirit state only while it holds it. The gift is counted and saved the moment its answer ends,
/// with the phase it belongs to, so that a reload never gives it twice; the orb that flies to the player
/// only shows it.
/// </remarks>
public class maySpirit : Behaviour
{
    /// <summary>The name the ghost camera's sight test knows Viz's spirit by.</summary>
    public const string objectName = "MaySpirit";

    /// <summary>Her entry in the sewer's spirit phases.</summary>
    public const int spiritN = 4;

    /// <summary>The phases that offer questions: greeting, gift, release; the released phase after them.</summary>
    public const int greetingPhase = 1;

    public const int giftPhase = 2;

    public const int releasePhase = 3;

    public const int releasedPhase = 4;

    /// <summary>The display waits after the greeting's, the gift's and the release's answers.</summary>
    public const float greetingPause = -5f;

    public const float giftPause = -3f;

    public const float releasePause = -5f;

    /// <summary>Seconds after an answer until the player greets Viz, the gift orb leaves, the release is saved.</summary>
    public const float greetSeconds = 3f;

    public const float giftSeconds = 2f;

    public const float saveSeconds = 4f;

    /// <summary>The gift orb's worth, push and stray.</summary>
    public const int giftValue = 20;

    public const float giftSpeed = 100f;

    public const float giftRadius = 0.5f;

    /// <summary>The danger music's full volume at the release.</summary>
    public const float dangerVolume = 0.6f;

    /// <summary>The reward orb's template.</summary>
    public Prefab prefabOrb = null!;

    /// <summary>Viz's figure.</summary>
    public may mayScript = null!;

    /// <summary>Which questions have been asked.</summary>
    public bool[] choiceUsed = [];

    /// <summary>Her phase: entry 4 of the sewer's spirit phases.</summary>
    public int phaseN;

    /// <summary>Detected now and holding the HUD's slot; an answer started and not yet fully spoken.</summary>
    public bool spiritDetected;

    public bool talking;

    /// <summary>Seconds the ghost camera's last sight of Viz's spirit still counts.</summary>
    public float seeTime;

    /// <summary>A question was chosen and its answer is pending; the current questions are on the HUD.</summary>
    public bool choiceMade;

    public bool choicesDisplayed;

    /// <summary>Counts up while detected; the questions show at <see cref="spirit.choiceDelay"/>. Negative values delay them.</summary>
    public float choiceWait;

    /// <summary>The questions and answers (words separated by commas) of the greeting, the gift and the release.</summary>
    public string[] choiceSet0 = [];

    public string[] answerSet0 = [];

    public string[] choiceSet1 = [];

    public string[] answerSet1 = [];

    public string[] choiceSet2 = [];

    public string[] answerSet2 = [];

    /// <summary>The question chosen last, and the next word of its answer.</summary>
    public int choiceMadeN;

    public int wordN;

    private string[][] words0 = [];
    private string[][] words1 = [];
    private string[][] words2 = [];

    /// <summary>The sight test met Viz's spirit through the ghost camera.</summary>
    public void seen() => seeTime = spirit.sightMemory;

    /// <summary>Reads her phase from the progress record; released, her spirit form is gone.</summary>
    public void updatePhase()
    {
        phaseN = gameManager.instance.sewerSpiritPhase[spiritN];
        if (phaseN >= releasedPhase)
        {
            Node.SetActive(false);
        }
    }

    /// <summary>Advances her phase by one, stores it and reads it back.</summary>
    public void nextPhase()
    {
        phaseN++;
        gameManager.instance.sewerSpiritPhase[spiritN] = phaseN;
        updatePhase();
    }

    /// <summary>The player tapped question <paramref name="_num"/>; in a phase without questions it is ignored.</summary>
    public virtual void makeChoice(int _num)
    {
        var choices = currentChoices();
        if ((uint)_num >= (uint)choiceUsed.Length || (uint)_num >= (uint)choices.Length)
        {
            return;
        }

        choiceMadeN = _num;
        choiceUsed[_num] = true;
        wordN = 0;
        choiceMade = true;
        choicesDisplayed = false;
        choiceWait = 0f;
        if (_num == 0)
        {
            int line = phaseN switch
            {
                greetingPhase => VoiceLine.WhatIsYourName,
                giftPhase => VoiceLine.WhatDoYouNeed,
                _ => VoiceLine.WhatKeepsYou,
            };
            soundManager.sound.speak(line, Face.Talk, 2f, 2);
        }

        var canvas = gameManager.instance.canvasScript;
        canvas.spiritTalking = true;
        talking = true;
        canvas.spiritSndWait = spirit.firstWordWait;
    }

    /// <summary>The spirit box carried a voice while Viz's spirit talks: the answer's next word, and at its end what question 0 leads to.</summary>
    public virtual void spiritVoice()
    {
        if (!choiceMade)
        {
            return;
        }

        var answers = phaseN switch
        {
            releasePhase => words2,
            giftPhase => words1,
            _ => words0,
        };
        var gm = gameManager.instance;
        var canvas = gm.canvasScript;
        if (!spirit.nextWord(canvas, answers, choiceMadeN, ref wordN))
        {
            return;
        }

        canvas.spiritTalking = false;
        choiceMade = false;
        talking = false;
        if (choiceMadeN != 0)
        {
            return;
        }

        switch (phaseN)
        {
            case greetingPhase:
                choiceWait = greetingPause;
                nextPhase();
                Invoke(nameof(hiMay), greetSeconds);
                break;
            case giftPhase:
                choiceWait = giftPause;
                nextPhase();
                gm.orbsN += giftValue;
                gm.savePlayerData();
                Invoke(nameof(spawnLittleOrb), giftSeconds);
                break;
            case releasePhase:
                release(gm, canvas);
                break;
        }
    }

    /// <summary>The player greets Viz.</summary>
    public void hiMay() => soundManager.sound.speak(VoiceLine.HiViz, Face.Talk, 2f, 2);

    /// <summary>The gift orb flies to the player; the gift itself was counted when its answer ended.</summary>
    public void spawnLittleOrb() => orb.spawnReward(Node, prefabOrb, 0, giftSpeed, giftRadius);

    /// <summary>Her spirit has gone: the HUD's slot (if held) and the EMF guide let go of it.</summary>
    public void spiritComplete()
    {
        var gm = gameManager.instance;
        var canvas = gm.canvasScript;
        if (holdsSlot(canvas))
        {
            canvas.spiritDetected = false;
            canvas.mayDetected = false;
        }

        spiritDetected = false;
        gm.emfNav.removeTarget(Node);
        if ((uint)spiritN < (uint)canvas.spirit.Length)
        {
            gm.emfNav.removeTarget(canvas.spirit[spiritN]);
        }
    }

    protected override void Start()
    {
        choiceUsed = new bool[spirit.choiceSlots];
        words0 = spirit.split(answerSet0);
        words1 = spirit.split(answerSet1);
        words2 = spirit.split(answerSet2);
        updatePhase();
    }

    protected override void Update()
    {
        var gm = gameManager.instance;
        var canvas = gm.canvasScript;
        if (!spiritDetected && canvas.emfPower > spirit.detectPower && gm.spiritBoxOn && seeTime > 0f && slotFree(canvas))
        {
            spiritDetected = true;
            if (talking)
            {
                canvas.spiritTalking = true;
            }

            canvas.detectSpirit(true, null, true, this);
        }

        if (spiritDetected && !choiceMade && !choicesDisplayed)
        {
            if (choiceWait < spirit.choiceDelay)
            {
                choiceWait += Time.DeltaTime;
            }
            else if (currentChoices().Length > 0)
            {
                spirit.showChoices(canvas, currentChoices());
                choicesDisplayed = true;
            }
        }

        if (canvas.emfPower < spirit.losePower)
        {
            loseDetection(canvas);
        }

        if (seeTime > 0f)
        {
            seeTime -= Time.DeltaTime;
        }
    }

    /// <summary>The release: the sewer moves on and the demon's approach begins, Viz cowers, the danger music plays and her spirit goes.</summary>
    private void release(gameManager gm, gameplayCanvas canvas)
    {
        choiceWait = releasePause;
        nextPhase();
        gm.sewerSpiritPhase[spiritN] = releasedPhase;
        // The next sewer phase is the demon's approach: the level controller has the poltergeist take hold,
        // then lets every object go again so that the approach's footsteps alone rock them until the attack.
        gm.sewerPhaseN++;
        canvas.updatePhase();
        canvas.rbodyObjScript.unpossessObjects();
        canvas.rbodyObjScript.startDemon();
        gm.Invoke(nameof(gameManager.savePlayerData), saveSeconds);
        mayScript.cowerInFear();
        soundManager.sound.playMusic(MusicTrack.Danger, 0, dangerVolume);
        spiritComplete();
    }

    private void loseDetection(gameplayCanvas canvas)
    {
        bool holds = holdsSlot(canvas);
        if (spiritDetected)
        {
            if (holds)
            {
                canvas.spiritDetected = false;
                canvas.mayDetected = false;
                canvas.spiritTalking = false;
            }

            spiritDetected = false;
        }

        if (choicesDisplayed)
        {
            if (holds)
            {
                canvas.hideChoices();
            }

            choiceWait = 0f;
            choicesDisplayed = false;
        }
    }

    /// <summary>The HUD's slot is free for Viz's spirit: nothing is detected there, or she holds it.</summary>
    private bool slotFree(gameplayCanvas canvas) => !canvas.spiritDetected || holdsSlot(canvas);

    private bool holdsSlot(gameplayCanvas canvas) => canvas.mayDetected && ReferenceEquals(canvas.currentSpiritMay, this);

    private string[] currentChoices() => phaseN switch
    {
        greetingPhase => choiceSet0,
        giftPhase => choiceSet1,
        releasePhase => choiceSet2,
        _ => [],
    };
}
