using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Audio;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Navigation;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist;

/// <summary>
/// A companion cat (0 Doze, 1 Diza). Its body follows a navigation agent of its own smoothly; it wanders
/// near the player, can be petted, and gives hints: when the progress shows the player stuck at a known
/// step, the cat searches, discovers the hint's place, calls the player with meows and leads the way
/// there, running when the hint is urgent. Hints are worked out from the progress each time; nothing of
/// the cat is saved.
/// </summary>
[TapReceiver(objectName)]
public class kitty : Behaviour, ITapReceiver
{
    /// <summary>The name of the objects a kitty sits on: a tap on such an object is handed to it.</summary>
    public const string objectName = "kitty";

    /// <summary>How many hints the cat knows (the sewer's eleven; the gun shop uses the first).</summary>
    public const int hintCount = 11;

    /// <summary>A searching cat discovers its hint when it arrives this close to the hint's place.</summary>
    public const float discoverDistance = 7f;

    /// <summary>A player farther than this from the cat is followed back, or stops a cat that leads.</summary>
    public const float leashDistance = 7f;

    /// <summary>A player closer than this to a calling cat is led to the hint's place.</summary>
    public const float leadDistance = 3f;

    /// <summary>A cat following the player back stops this close to it.</summary>
    public const float followStop = 5f;

    /// <summary>A cat this close to the hint's place is there.</summary>
    public const float atHintDistance = 0.2f;

    /// <summary>How far from a wander point the navigation mesh is searched for a place to go.</summary>
    public const float goalSnapDistance = 20f;

    /// <summary>Agent speeds of the two gaits.</summary>
    public const float walkSpeed = 0.6f;

    public const float runSpeed = 3f;

    /// <summary>Animation speed factors of the two gaits.</summary>
    public const float walkAnimSpeed = 1f;

    public const float runAnimSpeed = 1.5f;

    /// <summary>The shortest and longest idle wait, which is also the time between calls.</summary>
    public const float waitMin = 2f;

    public const float waitMax = 5f;

    /// <summary>Seconds after creation at which the hints are first worked out.</summary>
    public const float firstHints = 0.5f;

    /// <summary>Seconds from a tap to the meow, and to the end of the petting.</summary>
    public const float petMeow = 2f;

    public const float petEnd = 3f;

    /// <summary>The body turns toward the agent's heading this many times faster than it moves toward its place.</summary>
    public const float turnRate = 5f;

    /// <summary>The first valve's hint; the five valves' hints follow it.</summary>
    public const int firstValveHint = 5;

    /// <summary>The shrine's hint, in the last sewer phase.</summary>
    public const int shrineHint = 10;

    /// <summary>The gas trap is running.</summary>
    public const int trapRunning = 2;

    /// <summary>A spirit waits for its object.</summary>
    public const int spiritWaiting = 2;

    /// <summary>The sewer phase of the gas trap, and the last one.</summary>
    public const int trapPhase = 5;

    public const int shrinePhase = 8;

    /// <summary>The states.</summary>
    public const string idleState = "idle";

    public const string walkState = "walk";

    public const string runState = "run";

    public const string thinkHintState = "thinkHint";

    public const string pettingState = "petting";

    // The animation booleans of the gaits, and the petting triggers.
    private const string idleAnim = "idle";
    private const string idleSearchAnim = "idleSearch";
    private const string walkAnim = "walk";
    private const string runAnim = "run";
    private static readonly string[] petTriggers = ["pet", "pet2", "pet3"];

    // Each sewer spirit's lost object is the sewer item of the same number; the book of spirit 3 is item 3.
    private static readonly int[] spiritHints = [0, 1, 2, -1, 3];

    /// <summary>Which cat: 0 Doze, 1 Diza; selects the body material.</summary>
    public int kittyN;

    /// <summary>The player object; centre of the wander area.</summary>
    public SceneObject player = null!;

    /// <summary>Body materials by <see cref="kittyN"/>.</summary>
    public Material[] artMaterial = [];

    /// <summary>The body renderer.</summary>
    public MeshRenderer rend = null!;

    /// <summary>The animation player, taken from the cat's object.</summary>
    public Animator anim = null!;

    /// <summary>The cat's navigation agent, on an object of its own; the body follows it.</summary>
    public NavMeshAgent nav = null!;

    /// <summary>"idle", "walk", "run", "thinkHint" or "petting".</summary>
    public string state = idleState;

    /// <summary>Meows, played in order.</summary>
    public AudioClip[] meowSounds = [];

    /// <summary>Turned toward where the player goes to find the yaw for the agent.</summary>
    public SceneObject look = null!;

    /// <summary>The hint places by hint number.</summary>
    public Vector3[] hintPos = [];

    /// <summary>Entry 0 is the other cat.</summary>
    public kitty[] friends = [];

    /// <summary>The cat's sound source, taken from its object.</summary>
    public AudioSource sound = null!;

    /// <summary>Countdown of the idle and meow timers.</summary>
    public float wait = 3f;

    /// <summary>The next meow clip.</summary>
    public int meowN;

    /// <summary>Radius of the wander area around the player.</summary>
    public float walkRadius = 10f;

    /// <summary>Animation speed factor of the current gait, and the target animation speed.</summary>
    public float animSpeedD = 1f;

    public float animSpeed = 1f;

    /// <summary>The current destination.</summary>
    public Vector3 goalPos;

    /// <summary>Which hints no longer apply; flags only ever turn true while the cat lives.</summary>
    public bool[] hintsComplete = [];

    /// <summary>A hint is known and the cat wanders until it comes near its place.</summary>
    public bool searching;

    /// <summary>The current hint.</summary>
    public int hintN;

    /// <summary>The cat has discovered the current hint and is showing it.</summary>
    public bool hintFound;

    /// <summary>The current hint is urgent: the cat runs instead of walking.</summary>
    public bool hintUrgent;

    /// <summary>The cat walks or runs back to the player.</summary>
    public bool followPlayer;

    /// <summary>The cat runs ahead to the hint's place.</summary>
    public bool leadPlayer;

    protected override void Awake()
    {
        if (rend != null && kittyN < artMaterial.Length)
        {
            rend.Material = artMaterial[kittyN];
        }

        anim = Node.Get<Animator>()!;
        sound = Node.Get<AudioSource>()!;
        hintsComplete = new bool[hintCount];
        goalPos = Node.Position;
        Invoke(nameof(updateHints), firstHints);
        becomeIdle();
    }

    /// <summary>How far from a hint's place the navigation mesh is searched for the point the cat goes to.</summary>
    public const float hintSnapDistance = 2f;

    // A hint's place is where the cat can stand: the nearest point of the mesh (the level gives the thing itself).
    protected override void Start()
    {
        hintPos = [.. hintPos];
        for (int i = 0; i < hintPos.Length; i++)
        {
            if (Runtime.Navigation.SamplePosition(hintPos[i], hintSnapDistance, out var hit))
            {
                hintPos[i] = hit.Position;
            }
        }
    }

    // The agent lives on an object of its own, which is on exactly while the cat is.
    protected override void OnEnable() => setAgentActive(true);

    protected override void OnDisable() => setAgentActive(false);

    /// <summary>
    /// The player's tap: unless the cat is being petted already, it stops, faces the player, plays one of
    /// its three petting animations, the player crouches and speaks, and the cat meows after 2 s and goes
    /// back to what it did after 3 s.
    /// </summary>
    public virtual void clicked()
    {
        if (state == pettingState)
        {
            return;
        }

        stopWalking();
        facePlayer();
        anim?.SetTrigger(petTriggers[Random.Range(0, petTriggers.Length)]);
        soundManager.sound.speak(VoiceLine.PetCat, Face.Talk, 2f, 2);
        gameManager.instance.playerScript.crouch();
        state = pettingState;
        Invoke(nameof(meow), petMeow);
        Invoke(nameof(donePetting), petEnd);
    }

    /// <summary>Plays the next meow, stopping the one before; the clips go round in order.</summary>
    public void meow()
    {
        if (meowSounds.Length == 0 || sound == null)
        {
            return;
        }

        sound.Stop();
        sound.Clip = meowSounds[meowN];
        sound.Play();
        meowN = (meowN + 1) % meowSounds.Length;
    }

    protected override void Update()
    {
        if (nav == null)
        {
            return;
        }

        float dt = Time.DeltaTime;
        switch (state)
        {
            case idleState:
                stepIdle(dt);
                break;
            case walkState:
                stepWalk();
                break;
            case runState:
                stepRun();
                break;
            case thinkHintState:
                stepThinkHint(dt);
                break;
        }

        if (anim != null)
        {
            anim.Speed += (animSpeed - anim.Speed) * dt;
        }

        var body = Node;
        var agent = nav.Node;
        if (agent != body)
        {
            body.Position = Vector3.Lerp(body.Position, agent.Position, dt);
            body.Rotation = Quaternion.Slerp(body.Rotation, agent.Rotation, MathF.Min(1f, turnRate * dt));
        }
    }

    private void stepIdle(float dt)
    {
        wait -= dt;
        if (wait <= 0f)
        {
            chooseGoal();
            walkToGoal();
        }
    }

    private void stepWalk()
    {
        animSpeed = animSpeedD * gaitFraction();
        if (followPlayer)
        {
            goalPos = player.Position;
            if (Vector3.Distance(nav.Node.Position, goalPos) <= followStop)
            {
                followPlayer = false;
                becomeIdle();
                stopWalking();
                callPlayer();
            }
            else
            {
                walkToGoal();
            }

            return;
        }

        if (!arrived())
        {
            return;
        }

        // One after another, as each may change what the next sees.
        if (!searching && !hintFound)
        {
            hintCheck();
            if (!hintUrgent)
            {
                becomeIdle();
            }
        }

        if (hintFound)
        {
            state = thinkHintState;
        }

        if (searching)
        {
            if (Vector3.Distance(nav.Node.Position, hintPos[hintN]) <= discoverDistance)
            {
                discoverHint();
            }
            else
            {
                hintCheck();
                becomeIdle();
            }
        }
    }

    private void stepRun()
    {
        animSpeed = animSpeedD * gaitFraction();
        if (leadPlayer && playerDistance() > leashDistance)
        {
            leadPlayer = false;
            becomeIdle();
            stopWalking();
            callPlayer();
            return;
        }

        if (!arrived())
        {
            return;
        }

        if (hintFound)
        {
            state = thinkHintState;
        }
        else
        {
            hintCheck();
            becomeIdle();
        }
    }

    private void stepThinkHint(float dt)
    {
        updateHints();
        if (hintsComplete[hintN])
        {
            searching = hintFound = hintUrgent = followPlayer = false;
            becomeIdle();
            return;
        }

        float toPlayer = playerDistance();
        bool atHint = Vector3.Distance(nav.Node.Position, hintPos[hintN]) < atHintDistance;
        // A shut door on the way: the run ended where the way stops. The cat waits there calling, as at
        // the place itself, and tries the way again after each call.
        bool wayShut = nav.PathStatus == NavPathStatus.Partial && !nav.PathPending && nav.RemainingDistance <= nav.StoppingDistance;
        if (toPlayer > leashDistance)
        {
            goalPos = player.Position;
            followPlayer = true;
            if (hintUrgent)
            {
                runToGoal();
            }
            else
            {
                walkToGoal();
            }
        }
        else if (toPlayer >= leadDistance || atHint || wayShut)
        {
            wait -= dt;
            if (wait <= 0f)
            {
                if (wayShut)
                {
                    nav.ResetPath();
                }

                becomeIdle();
                callPlayer();
            }
        }
        else
        {
            goalPos = hintPos[hintN];
            leadPlayer = true;
            runToGoal();
        }
    }

    private void donePetting()
    {
        if (state != pettingState)
        {
            return;
        }

        if (hintFound)
        {
            state = thinkHintState;
        }
        else
        {
            becomeIdle();
        }

        wait = 0f;
    }

    private void setAnim(string _anim)
    {
        if (anim == null)
        {
            return;
        }

        anim.SetBool(idleAnim, false);
        anim.SetBool(idleSearchAnim, false);
        anim.SetBool(walkAnim, false);
        anim.SetBool(runAnim, false);
        anim.SetBool(_anim, true);
    }

    private void becomeIdle()
    {
        state = idleState;
        setAnim(searching ? idleSearchAnim : idleAnim);
        animSpeedD = animSpeed = 1f;
        wait = Random.Range(waitMin, waitMax);
    }

    // A random point of the wander area on the mesh; where the mesh has none near, the destination stays.
    private void chooseGoal()
    {
        var point = player.Position + (Random.InsideUnitSphere() * walkRadius);
        if (Runtime.Navigation.SamplePosition(point, goalSnapDistance, out var hit))
        {
            goalPos = hit.Position;
        }
    }

    private void walkToGoal() => goTo(walkSpeed, walkAnimSpeed, walkState, walkAnim);

    private void runToGoal() => goTo(runSpeed, runAnimSpeed, runState, runAnim);

    private void goTo(float speed, float animFactor, string gait, string animName)
    {
        nav.Speed = speed;
        animSpeedD = animSpeed = animFactor;
        nav.SetDestination(goalPos);
        state = gait;
        setAnim(animName);
    }

    private void stopWalking()
    {
        goalPos = Node.Position;
        nav.Warp(goalPos);
    }

    // The cat's agent takes the yaw that looks toward where the player is going.
    private void facePlayer()
    {
        if (look == null)
        {
            return;
        }

        var toward = gameManager.instance.playerNav.agent.Destination - look.Position;
        toward.Y = 0f;
        if (toward.LengthSquared() < 1e-6f)
        {
            return;
        }

        look.Rotation = Rotation.LookRotation(Vector3.Normalize(toward));
        var turn = Rotation.ToEuler(nav.Node.Rotation);
        nav.Node.Rotation = Rotation.FromEuler(turn.X, Rotation.YawOf(look.Rotation), turn.Z);
    }

    private void callPlayer()
    {
        facePlayer();
        state = thinkHintState;
        meow();
    }

    private void discoverHint()
    {
        searching = false;
        state = thinkHintState;
        hintFound = true;
        if (friends.Length > 0 && friends[0] is { } other && other != this && other.IsActiveAndEnabled && other.hintFound && other.hintN == hintN)
        {
            hintFound = false;
            becomeIdle();
        }
    }

    // The first hint of the scene that applies and is not complete becomes the current one.
    private void hintCheck()
    {
        var gm = gameManager.instance;
        string scene = Scenes.Active.Name;
        for (int n = 0; n < hintCount; n++)
        {
            if (hintsComplete[n])
            {
                continue;
            }

            bool applies;
            bool urgent = false;
            if (scene == gameplayCanvas.sewerScene)
            {
                applies = sewerHintApplies(gm, n);
                urgent = n >= firstValveHint && n < shrineHint;
            }
            else if (scene == gameplayCanvas.gunshopScene)
            {
                applies = n == 0 && spiritWaitsFor(gm, 1);
            }
            else
            {
                return;
            }

            // A hint whose place the scene does not have never applies.
            if (!applies || n >= hintPos.Length)
            {
                continue;
            }

            hintN = n;
            searching = true;
            hintFound = false;
            hintUrgent = urgent;
            if (urgent)
            {
                discoverHint();
            }

            return;
        }
    }

    // Sets the completion flags of the scene's hints that have come true; none ever goes back.
    private void updateHints()
    {
        var gm = gameManager.instance;
        string scene = Scenes.Active.Name;
        if (scene == gameplayCanvas.sewerScene)
        {
            for (int n = 0; n < hintCount; n++)
            {
                hintsComplete[n] |= sewerHintComplete(gm, n);
            }
        }
        else if (scene == gameplayCanvas.gunshopScene)
        {
            hintsComplete[0] |= gm.sewerItemsFound[1];
        }
    }

    private bool sewerHintApplies(gameManager gm, int n)
    {
        if (n < firstValveHint)
        {
            return n == 3 ? !gm.sewerEvents[3] : spiritWaitsFor(gm, spiritHints[n]);
        }

        if (n < shrineHint)
        {
            return gm.sewerPhaseN == trapPhase && trapState() == trapRunning && !valveClosed(n - firstValveHint);
        }

        return gm.sewerPhaseN == shrinePhase && !gm.sewerEvents[4];
    }

    private bool sewerHintComplete(gameManager gm, int n)
    {
        if (n < firstValveHint)
        {
            return n == 3 ? gm.sewerEvents[3] : gm.sewerItemsFound[spiritHints[n]];
        }

        if (n < shrineHint)
        {
            return gm.sewerPhaseN > trapPhase || (gm.sewerPhaseN == trapPhase && trapState() == trapRunning && valveClosed(n - firstValveHint));
        }

        return gm.sewerEvents[4];
    }

    // The spirit whose lost object is sewer item <paramref name="item"/> waits for it, and it is not found.
    private static bool spiritWaitsFor(gameManager gm, int item) => !gm.sewerItemsFound[item] && gm.sewerSpiritPhase[item] == spiritWaiting;

    private static int trapState() => gameManager.instance.canvasScript.pollutionScript.trapState;

    private static bool valveClosed(int valve)
    {
        var valves = gameManager.instance.canvasScript.pollutionScript.valves;
        return valve >= valves.Length || valves[valve].closed;
    }

    private bool arrived() => !nav.PathPending && nav.RemainingDistance <= nav.StoppingDistance;

    private float playerDistance() => Vector3.Distance(gameManager.instance.playerNav.agent.Node.Position, nav.Node.Position);

    private float gaitFraction() => nav.Speed > 0f ? nav.Velocity.Length() / nav.Speed : 0f;

    private void setAgentActive(bool on)
    {
        if (nav != null && !nav.IsDestroyed && nav.Node != Node)
        {
            nav.Node.SetActive(on);
        }
    }
}
