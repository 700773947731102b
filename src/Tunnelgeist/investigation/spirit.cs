using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Rendering.Particles;

namespace Tunnelgeist;

/// <summary>
/// A spirit of the sewer, found, talked to and released. It is detected while three tools agree: the
/// EMF reading above <see cref="detectPower"/>, the spirit box on and the ghost camera's sight of it in
/// the last <see cref="sightMemory"/> seconds. A detected spirit offers the questions of its phase as
/// the HUD's buttons; a question starts an answer that the spirit box's pulses show word by word.
/// Phase 1 is first contact (who it is, what keeps it: both needed), phase 2 asks for a lost thing,
/// phase 3 takes it back and lets go: the human form shows, a reward orb flies to the player and the
/// spirit goes (phase 4). The phases unlock the other spirits and the stalkers and are saved. Its body
/// is a cloud of emitters that shows more of the figure the further the talk has come.
/// </summary>
/// <remarks>
/// Several spirits may be detected at once, but the HUD has one slot: a spirit takes it only when it is
/// free, and only the spirit holding it changes or clears the HUD's spirit state. Outside the sewer a
/// spirit keeps phase 0 and never offers a question.
/// </remarks>
public class spirit : Behaviour
{
    /// <summary>The name the ghost camera's sight test knows a spirit by.</summary>
    public const string objectName = "spirit";

    /// <summary>Within this distance of the player's camera the spirit's area counts as found.</summary>
    public const float areaDistance = 9f;

    /// <summary>The EMF reading above which, with the spirit box on and the spirit in sight, it is detected.</summary>
    public const float detectPower = 0.8f;

    /// <summary>Below this reading detection is lost.</summary>
    public const float losePower = 0.1f;

    /// <summary>How long the ghost camera's last sight of the spirit counts.</summary>
    public const float sightMemory = 0.5f;

    /// <summary>Seconds of detection before the questions show.</summary>
    public const float choiceDelay = 3f;

    /// <summary>The first word of an answer comes with the spirit box's pulse this many seconds after the question.</summary>
    public const float firstWordWait = 5f;

    /// <summary>The display wait after a first-contact answer, and after the answer that sends the player looking.</summary>
    public const float greetingPause = -5f;

    public const float lookingPause = -10f;

    /// <summary>How many questions a spirit remembers having been asked.</summary>
    public const int choiceSlots = 10;

    /// <summary>The release: the solving sound and the human form's animation, the reward orb, the spirit gone.</summary>
    public const float solveSeconds = 3.5f;

    public const float rewardSeconds = 4f;

    public const float completeSeconds = 11f;

    /// <summary>What the release's reward orb is worth, how hard it is pushed and how far it strays.</summary>
    public const int rewardValue = 10;

    public const float rewardSpeed = 100f;

    public const float rewardRadius = 0.5f;

    /// <summary>The human form's animation states: Doz takes his glasses, the others their things.</summary>
    public const string timGetItemState = "hobo_tim_getItem";

    public const string ziziGetItemState = "hobo_zizi_getItem";

    /// <summary>The emitter groups of the body, by index into <see cref="particles"/>; the rest show only at level 5.</summary>
    public static readonly int[] headEmitters = [10];

    public static readonly int[] torsoEmitters = [9, 1, 2];

    public static readonly int[] shoulderEmitters = [0, 3, 6];

    /// <summary>The fewest emitters a body needs for its groups.</summary>
    public const int minEmitters = 11;

    /// <summary>The spirits by number.</summary>
    public const int doz = 0;

    public const int zizi = 1;

    public const int ziva = 2;

    public const int voraz = 3;

    /// <summary>The player's camera has once been within <see cref="areaDistance"/>.</summary>
    public bool foundSpiritArea;

    /// <summary>The spirit is detected now and holds the HUD's slot.</summary>
    public bool spiritDetected;

    /// <summary>An answer has been started and not yet fully spoken.</summary>
    public bool talking;

    /// <summary>A marker turned toward the player each frame; the spirit takes its yaw.</summary>
    public SceneObject look = null!;

    /// <summary>The reward orb's template.</summary>
    public Prefab prefabOrb = null!;

    /// <summary>The spirit's number: 0 Doz, 1 Zizi, 2 Ziva, 3 Voraz; its entry in the sewer's spirit phases and found items.</summary>
    public int spiritN;

    /// <summary>First contact's questions and their answers (words separated by commas).</summary>
    public string[] choiceSet0 = [];

    public string[] answerSet0 = [];

    /// <summary>The questions and answers of the phase that asks for the lost thing.</summary>
    public string[] choiceSet1 = [];

    public string[] answerSet1 = [];

    /// <summary>The last phase's choices; none is answered.</summary>
    public string[] choiceSet2 = [];

    /// <summary>The body's emitters, grouped by index (see <see cref="headEmitters"/> and the others).</summary>
    public ParticleEmitter[] particles = [];

    /// <summary>The human form, hidden until the release; it carries an animator.</summary>
    public SceneObject character = null!;

    /// <summary>The current questions are on the HUD.</summary>
    public bool choicesDisplayed;

    /// <summary>Counts up while detected; the questions show at <see cref="choiceDelay"/>. Negative values delay them.</summary>
    public float choiceWait;

    /// <summary>A question was chosen and its answer (if any) is pending.</summary>
    public bool choiceMade;

    /// <summary>The question chosen last.</summary>
    public int choiceMadeN;

    /// <summary>Which questions have been asked.</summary>
    public bool[] choiceUsed = [];

    /// <summary>The next word of the answer.</summary>
    public int wordN;

    /// <summary>This spirit's phase: its entry of the sewer's spirit phases.</summary>
    public int phaseN;

    /// <summary>How much of the body shows, 0 to 5.</summary>
    public int visN;

    /// <summary>Seconds the ghost camera's last sight of the spirit still counts.</summary>
    public float seeTime;

    // The answers split into their words once, so that a pulse shows a word without making strings.
    private string[][] words0 = [];
    private string[][] words1 = [];

    /// <summary>The sight test met the spirit through the ghost camera.</summary>
    public virtual void seen() => seeTime = sightMemory;

    /// <summary>Whether the spirit offers question <paramref name="choice"/> in its phase.</summary>
    public bool offers(int choice) => (uint)choice < (uint)choiceUsed.Length && (uint)choice < (uint)currentChoices().Length;

    protected override void Start()
    {
        choiceUsed = new bool[choiceSlots];
        words0 = split(answerSet0);
        words1 = split(answerSet1);
        setVisibility(0);
        updatePhase();
    }

    protected override void Update()
    {
        var gm = gameManager.instance;
        var canvas = gm.canvasScript;
        var player = gm.playerScript;
        float dt = Time.DeltaTime;

        if (!foundSpiritArea && Vector3.Distance(Node.Position, player.cam.Node.Position) < areaDistance)
        {
            foundSpiritArea = true;
            soundManager.sound.speak(VoiceLine.FeelSomething, Face.Scared, 2f, 2);
            Invoke(nameof(speechFoundSpirit), 7f);
        }

        if (foundSpiritArea && !spiritDetected && canvas.emfPower > detectPower && gm.spiritBoxOn && seeTime > 0f && slotFree(canvas))
        {
            spiritDetected = true;
            if (talking)
            {
                canvas.spiritTalking = true;
            }

            canvas.detectSpirit(true, this, false, null);
        }

        if (spiritDetected && !choiceMade && !choicesDisplayed)
        {
            if (choiceWait < choiceDelay)
            {
                choiceWait += dt;
            }
            else
            {
                displayChoices(gm, canvas);
            }
        }

        if (canvas.emfPower < losePower || !player.alive)
        {
            loseDetection(canvas);
        }

        if (seeTime > 0f)
        {
            seeTime -= dt;
        }

        look.LookAt(player.Node.Position);
        var own = Rotation.ToEuler(Node.Rotation);
        Node.Rotation = Rotation.FromEuler(own.X, Rotation.YawOf(look.Rotation), own.Z);
    }

    /// <summary>The player tapped question <paramref name="_num"/> (through the HUD, which only passes it on to the spirit holding its slot).</summary>
    public virtual void makeChoice(int _num)
    {
        if (!offers(_num))
        {
            return;
        }

        choiceMadeN = _num;
        choiceUsed[_num] = true;
        choiceMade = true;
        wordN = 0;
        choicesDisplayed = false;
        choiceWait = 0f;
        if (spiritN > voraz)
        {
            return;
        }

        var sound = soundManager.sound;
        switch (phaseN)
        {
            case 3:
                release(_num);
                break;
            case 2:
                if (_num == 0)
                {
                    sound.speak(VoiceLine.WhatDoYouNeed, Face.Talk, 2f, 2);
                    if (visN <= 3)
                    {
                        setVisibility(4);
                    }
                }

                startAnswer();
                break;
            case 1:
                if (_num == 0)
                {
                    sound.speak(VoiceLine.WhatIsYourName, Face.Talk, 2f, 2);
                    if (choiceUsed[1] && visN <= 1)
                    {
                        setVisibility(2);
                    }
                }
                else if (_num == 1)
                {
                    sound.speak(VoiceLine.WhatKeepsYou, Face.Talk, 2f, 2);
                    if (choiceUsed[0] && visN <= 1)
                    {
                        setVisibility(2);
                    }
                }

                startAnswer();
                break;
        }
    }

    /// <summary>The spirit box carried a voice while this spirit talks: the answer's next word, and at its end what the answer leads to.</summary>
    public virtual void spiritVoice()
    {
        if (!choiceMade)
        {
            return;
        }

        var canvas = gameManager.instance.canvasScript;
        if (!nextWord(canvas, phaseN == 2 ? words1 : words0, choiceMadeN, ref wordN))
        {
            return;
        }

        canvas.spiritTalking = false;
        choiceMade = false;
        talking = false;
        if (phaseN == 1)
        {
            if (choiceUsed[0] && choiceUsed[1])
            {
                choiceUsed[0] = false;
                choiceUsed[1] = false;
                nextPhase();
                if (visN < 3)
                {
                    setVisibility(3);
                }
            }
            else if (visN < 1)
            {
                setVisibility(1);
            }

            if (choiceMadeN == 0)
            {
                choiceWait = greetingPause;
                Invoke(greeting(), 3f);
            }
            else if (choiceMadeN == 1)
            {
                choiceWait = greetingPause;
                Invoke(nameof(hopeIheard), 3f);
            }
        }
        else if (phaseN == 2 && choiceMadeN == 0)
        {
            choiceWait = lookingPause;
            switch (spiritN)
            {
                case doz:
                    Invoke(nameof(heardGlasses), 3f);
                    Invoke(nameof(maybeFindObject), 6f);
                    break;
                case zizi:
                    Invoke(nameof(heardTennis), 5f);
                    break;
                case ziva:
                    Invoke(nameof(heardCar), 3f);
                    Invoke(nameof(maybeFindObject), 7f);
                    break;
                case voraz:
                    Invoke(nameof(heardBook), 3f);
                    Invoke(nameof(maybeFindObject), 6f);
                    break;
            }

            if (visN <= 4)
            {
                setVisibility(5);
            }
        }
    }

    /// <summary>Reads the phase from the progress record and applies it: the body, the spirits and stalkers it unlocks, or the spirit gone.</summary>
    public void updatePhase()
    {
        if (Scenes.Active.Name != gameplayCanvas.sewerScene)
        {
            return;
        }

        var gm = gameManager.instance;
        phaseN = gm.sewerSpiritPhase[spiritN];
        if (spiritN > voraz)
        {
            return;
        }

        switch (phaseN)
        {
            case 2:
                setVisibility(3);
                if (spiritN == doz && gm.sewerSpiritPhase[zizi] == 0)
                {
                    gm.sewerSpiritPhase[zizi] = 1;
                    gm.sewerSpiritPhase[ziva] = 1;
                    gm.canvasScript.updateSpirits();
                }
                else if (spiritN == ziva && gm.sewerEnemyPhase[0] == 0)
                {
                    gm.sewerEnemyPhase[0] = 1;
                    gm.sewerEnemyPhase[1] = 1;
                    gm.canvasScript.hobosScript.setupHobos();
                    gm.savePlayerData();
                }

                break;
            case 1:
                setVisibility(0);
                break;
            case >= 4:
                gm.canvasScript.updatePhase();
                character.SetActive(false);
                Node.SetActive(false);
                break;
        }
    }

    /// <summary>Advances the phase by one, stores it (in the sewer) and applies it.</summary>
    public void nextPhase()
    {
        phaseN++;
        if (Scenes.Active.Name == gameplayCanvas.sewerScene)
        {
            gameManager.instance.sewerSpiritPhase[spiritN] = phaseN;
        }

        updatePhase();
    }

    /// <summary>7 s after the spirit's area was found: without a spirit box the player wonders how to talk to it, with it off the player thinks of it.</summary>
    public void speechFoundSpirit()
    {
        var gm = gameManager.instance;
        if (!gm.hasSpiritBox)
        {
            soundManager.sound.speak(VoiceLine.SpiritUnheard, Face.Talk, 2f, 2);
            Invoke(nameof(needWayToCom), 7f);
        }
        else if (!gm.spiritBoxOn)
        {
            soundManager.sound.speak(VoiceLine.SwitchOnSpiritBox, Face.Think, 2f, 2);
        }
    }

    public void needWayToCom() => remark(VoiceLine.NeedWayToCom);

    public void hiTim() => remark(VoiceLine.HiDoz);

    public void hiZizi() => remark(VoiceLine.HiZizi);

    public void hiZiva() => remark(VoiceLine.HiZiva);

    public void hiVoraz() => remark(VoiceLine.HiVoraz);

    public void hopeIheard() => remark(VoiceLine.HopeIHeard);

    public void heardGlasses() => remark(VoiceLine.HeardGlasses);

    public void heardTennis() => remark(VoiceLine.HeardTennis);

    public void heardCar() => remark(VoiceLine.HeardCar);

    public void heardBook() => remark(VoiceLine.HeardBook);

    public void maybeFindObject() => remark(VoiceLine.MaybeFindObject);

    /// <summary>The task is solved.</summary>
    public void solveSound() => soundManager.sound.playSFX(Sfx.TaskSolved);

    /// <summary>Doz's human form takes his glasses.</summary>
    public void timGetItem() => character.Require<Animator>().Play(timGetItemState, 0, 0f);

    /// <summary>The other spirits' human forms take their things.</summary>
    public void rusGetItem() => character.Require<Animator>().Play(ziziGetItemState, 0, 0f);

    /// <summary>
    /// The reward orb leaves the spirit and flies to the player. The reward itself (<see cref="rewardValue"/>)
    /// was counted into the record when the release was chosen; the orb brings the counter up to it
    /// when it is caught, and adds nothing itself.
    /// </summary>
    public void spawnLittleOrb() =>
        orb.spawnReward(Node, prefabOrb, Scenes.Active.Name == gameplayCanvas.sewerScene ? 0 : rewardValue, rewardSpeed, rewardRadius);

    /// <summary>The release is over: the spirit lets go of the HUD and the EMF guide, is hidden, and the progress is saved.</summary>
    public void spiritComplete()
    {
        var gm = gameManager.instance;
        var canvas = gm.canvasScript;
        if (holdsSlot(canvas))
        {
            canvas.spiritDetected = false;
        }

        spiritDetected = false;
        gm.emfNav.removeTarget(Node);
        if (Scenes.Active.Name != gameplayCanvas.sewerScene)
        {
            return;
        }

        // The release was stored when it was chosen; Voraz, due from then, shows now.
        if (spiritN == ziva)
        {
            canvas.updateSpirits();
        }

        updatePhase();
        gm.savePlayerData();
    }

    /// <summary>
    /// The record side of the release, stored and saved the moment the release is chosen: the spirit's
    /// entry is 4, its reward is counted and, for Ziva, Voraz is due. So whatever comes before the spirit
    /// has gone (a travel, a reload of the save) finds it released with its one reward, never still
    /// waiting for its thing and ready to be released a second time.
    /// </summary>
    private void storeRelease(gameManager gm)
    {
        if (Scenes.Active.Name != gameplayCanvas.sewerScene || gm.sewerSpiritPhase[spiritN] >= 4)
        {
            return;
        }

        gm.sewerSpiritPhase[spiritN] = 4;
        gm.orbsN += rewardValue;
        if (spiritN == ziva && gm.sewerSpiritPhase[voraz] == 0)
        {
            gm.sewerSpiritPhase[voraz] = 1;
        }

        gm.savePlayerData();
    }

    /// <summary>The last choice: the thing goes back, the human form shows and takes it, the reward follows and the spirit goes.</summary>
    private void release(int _num)
    {
        if (_num == 0)
        {
            soundManager.sound.speak(VoiceLine.ThisIsYours, Face.Talk, 2f, 2);
        }

        storeRelease(gameManager.instance);
        Invoke(nameof(solveSound), solveSeconds);
        character.SetActive(true);
        character.Rotation = Node.Rotation;
        setParticleRate(0f);
        Invoke(spiritN == doz ? nameof(timGetItem) : nameof(rusGetItem), solveSeconds);
        Invoke(nameof(spawnLittleOrb), rewardSeconds);
        Invoke(nameof(spiritComplete), completeSeconds);
    }

    /// <summary>An answer begins: the HUD knows the spirit talks, and its first word comes with the pulse after <see cref="firstWordWait"/>. Voraz's voice wakes the stalkers.</summary>
    private void startAnswer()
    {
        var canvas = gameManager.instance.canvasScript;
        canvas.spiritTalking = true;
        talking = true;
        canvas.spiritSndWait = firstWordWait;
        if (spiritN == voraz)
        {
            canvas.hobosScript.alertHobos();
        }
    }

    /// <summary>The questions of the phase show on the HUD (in phase 2 the found thing first moves the talk on).</summary>
    private void displayChoices(gameManager gm, gameplayCanvas canvas)
    {
        switch (phaseN)
        {
            case 3:
                showSet(canvas, choiceSet2);
                break;
            case 2:
                if (choiceUsed[0] && gm.sewerItemsFound[spiritN])
                {
                    choiceUsed[0] = false;
                    nextPhase();
                }

                if (phaseN == 2)
                {
                    showSet(canvas, choiceSet1);
                }

                break;
            case 1:
                showSet(canvas, choiceSet0);
                int reached = spiritN switch
                {
                    doz => 1,
                    zizi => 2,
                    voraz => 3,
                    _ => 0,
                };
                if (gm.sewerOtherPhase[0] < reached)
                {
                    gm.sewerOtherPhase[0] = reached;
                    canvas.updateOtherPhase();
                }

                break;
        }
    }

    private void showSet(gameplayCanvas canvas, string[] choices)
    {
        showChoices(canvas, choices);
        choicesDisplayed = true;
    }

    /// <summary>The HUD's buttons show <paramref name="choices"/>, as many as it has buttons for, and no others.</summary>
    internal static void showChoices(gameplayCanvas canvas, string[] choices)
    {
        canvas.hideChoices();
        int count = Math.Min(choices.Length, canvas.btnChoices.Length);
        for (int i = 0; i < count; i++)
        {
            canvas.showChoice(i, choices[i]);
        }
    }

    /// <summary>Detection is lost: the HUD's slot is let go (if this spirit holds it) and the questions go; an answer waits for the next detection.</summary>
    private void loseDetection(gameplayCanvas canvas)
    {
        bool holds = holdsSlot(canvas);
        if (spiritDetected)
        {
            if (holds)
            {
                canvas.spiritDetected = false;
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

    /// <summary>The HUD's slot is free for this spirit: no spirit (nor Viz's) is detected there, or this one holds it.</summary>
    private bool slotFree(gameplayCanvas canvas) => !canvas.spiritDetected || holdsSlot(canvas);

    /// <summary>This spirit is the HUD's current one.</summary>
    private bool holdsSlot(gameplayCanvas canvas) => !canvas.mayDetected && ReferenceEquals(canvas.currentSpirit, this);

    private string[] currentChoices() => phaseN switch
    {
        1 => choiceSet0,
        2 => choiceSet1,
        3 => choiceSet2,
        _ => [],
    };

    private string greeting() => spiritN switch
    {
        doz => nameof(hiTim),
        zizi => nameof(hiZizi),
        ziva => nameof(hiZiva),
        _ => nameof(hiVoraz),
    };

    private static void remark(int line) => soundManager.sound.speak(line, Face.Talk, 2f, 2);

    /// <summary>
    /// Shows word <paramref name="wordN"/> of answer <paramref name="choice"/> (an answer missing from
    /// <paramref name="answers"/> has none) and moves on to the next; true once the answer is over.
    /// </summary>
    internal static bool nextWord(gameplayCanvas canvas, string[][] answers, int choice, ref int wordN)
    {
        var answer = (uint)choice < (uint)answers.Length ? answers[choice] : [];
        if (wordN < answer.Length)
        {
            canvas.spiritWord(answer[wordN]);
            wordN++;
        }

        return wordN >= answer.Length;
    }

    /// <summary>Each answer split into its words (separated by commas), once, so that a pulse shows a word without making strings.</summary>
    internal static string[][] split(string[] answers)
    {
        var result = new string[answers.Length][];
        for (int i = 0; i < answers.Length; i++)
        {
            result[i] = answers[i].Split(',');
        }

        return result;
    }

    /// <summary>Shows as much of the body as the level says, with the level's lifetime and rate (see the table of levels).</summary>
    private void setVisibility(int level)
    {
        visN = level;
        switch (level)
        {
            case 0:
                hideParticles();
                break;
            case 1:
                hideParticles();
                showParticles(headEmitters);
                setParticleLifetime(1f);
                setParticleRate(5f);
                break;
            case 2:
                setParticleLifetime(2f);
                break;
            case 3:
                showParticles(torsoEmitters);
                setParticleLifetime(3f);
                setParticleRate(10f);
                break;
            case 4:
                showParticles(shoulderEmitters);
                setParticleLifetime(6f);
                setParticleRate(30f);
                break;
            case 5:
                for (int i = 0; i < particles.Length; i++)
                {
                    particles[i].Node.SetActive(true);
                }

                setParticleRate(30f);
                break;
        }
    }

    private void hideParticles()
    {
        for (int i = 0; i < particles.Length; i++)
        {
            particles[i].Node.SetActive(false);
        }
    }

    private void showParticles(int[] group)
    {
        for (int i = 0; i < group.Length; i++)
        {
            if (group[i] < particles.Length)
            {
                particles[group[i]].Node.SetActive(true);
            }
        }
    }

    private void setParticleRate(float rate)
    {
        for (int i = 0; i < particles.Length; i++)
        {
            particles[i].Rate = rate;
        }
    }

    private void setParticleLifetime(float seconds)
    {
        for (int i = 0; i < particles.Length; i++)
        {
            particles[i].StartLifetime = new FloatRange(seconds);
        }
    }
}
