using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Audio;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Navigation;

namespace Tunnelgeist;

/// <summary>
/// Viz, the ghost girl of the sewer. She wanders and shies away from the player: wary within
/// <see cref="waryDistance"/> she walks off, panicking within <see cref="panicDistance"/> she runs, and she
/// calms again beyond <see cref="calmDistance"/>. Cornered twice within <see cref="cornerDecay"/> she gives
/// up and runs to her waiting place, waits for the player, then goes to her talking place and lets her
/// spirit form show. Released, she cowers and is gone once the player looks away. Back from the ghost
/// dimension she stands with her family at the farewell place; seen close through the ghost camera she
/// waves, gives a large orb and the sewer moves on.
/// </summary>
/// <remarks>
/// Her figure follows her own navigation agent smoothly, as a cat follows its own. She must be active
/// when the sewer loads, so that her creation step picks up a talk under way or the farewell.
/// </remarks>
public class may : Behaviour
{
    /// <summary>Fear levels: scripted (no fleeing), calm, wary, panicking.</summary>
    public const int scripted = -1;

    public const int calm = 0;

    public const int wary = 1;

    public const int panicking = 2;

    /// <summary>Within these distances of the player a calm Viz turns wary, a wary one panics.</summary>
    public const float waryDistance = 7f;

    public const float panicDistance = 4f;

    /// <summary>Beyond these distances a panicking Viz only walks away, a wary one calms.</summary>
    public const float steadyDistance = 5f;

    public const float calmDistance = 14f;

    /// <summary>Fleeing, she is cornered when her agent cannot get further than this from where it stands.</summary>
    public const float cornerDistance = 0.2f;

    /// <summary>Seconds after which the corner count drops by one.</summary>
    public const float cornerDecay = 5f;

    /// <summary>How far from the mirror point (and from a wander goal) the navigation mesh is searched.</summary>
    public const float fleeSample = 20f;

    public const float wanderSample = 30f;

    /// <summary>Waiting at her waiting place, she goes on to talk once the player is this near.</summary>
    public const float approachDistance = 4f;

    /// <summary>The gaits' agent speeds.</summary>
    public const float walkSpeed = 2f;

    public const float runSpeed = 4f;

    /// <summary>Doors this near her are opened, checked this often.</summary>
    public const float doorDistance = 3f;

    public const float doorSeconds = 0.5f;

    /// <summary>The farewell: she waves when seen within this angle and distance through the ghost camera.</summary>
    public const float waveAngle = 30f;

    public const float waveDistance = 10f;

    /// <summary>Once gone from this angle of the player's view (she and both look-out points), she vanishes.</summary>
    public const float goneAngle = 60f;

    /// <summary>Seconds between her EMF reports at the farewell.</summary>
    public const float emfSeconds = 0.2f;

    /// <summary>The farewell's orb: its worth, push and stray.</summary>
    public const int farewellValue = 200;

    public const float farewellSpeed = 100f;

    public const float farewellRadius = 0.5f;

    /// <summary>The places of <see cref="mayPos"/>.</summary>
    public const int waitingPlace = 0;

    public const int talkingPlace = 1;

    public const int farewellPlace = 2;

    /// <summary>The sewer phase the farewell moves to.</summary>
    public const int farewellPhase = 8;

    /// <summary>Entry 4 of the spirit phases: the talk's middle phases, the farewell due and done.</summary>
    public const int spiritEntry = 4;

    public const int farewellDue = 5;

    public const int farewellDone = 6;

    private const string idleAnim = "idle";
    private const string walkAnim = "walk";
    private const string runAnim = "run";
    private const string cowerAnim = "cower";
    private const string waveTrigger = "wave";

    /// <summary>The player object; distances for fleeing are measured to it (the player's body when not set).</summary>
    public SceneObject player = null!;

    /// <summary>Her animation player, taken from her own object; none is content without animations.</summary>
    public Animator? anim;

    /// <summary>Her navigation agent, on an object of its own; her figure follows it.</summary>
    public NavMeshAgent nav = null!;

    /// <summary>"idle", "walk", "run", "talk", "cower" or "goodbye".</summary>
    public string state = idleAnim;

    /// <summary>A marker turned toward the player; the agent takes its yaw while she talks or says goodbye.</summary>
    public SceneObject look = null!;

    /// <summary>Her waiting, talking and farewell places.</summary>
    public SceneObject[] mayPos = [];

    /// <summary>Her family, shown at the farewell.</summary>
    public SceneObject familyGoodbye = null!;

    /// <summary>Two look-out points: the farewell ends when the player sees neither them nor her.</summary>
    public SceneObject[] sightPos = [];

    /// <summary>Her spirit form, shown where she stands when she talks.</summary>
    public SceneObject maySpirit = null!;

    /// <summary>The reward orb's template.</summary>
    public Prefab prefabOrb = null!;

    /// <summary>Idle countdown.</summary>
    public float wait = 3f;

    /// <summary>Radius of her wander area around herself.</summary>
    public float walkRadius = 10f;

    /// <summary>The gait's animation speed factor and the speed the animation eases toward.</summary>
    public float animSpeedD = 1f;

    public float animSpeed = 1f;

    /// <summary>Her current destination.</summary>
    public Vector3 goalPos;

    /// <summary>She is actively fleeing, at a run when <see cref="running"/>.</summary>
    public bool avoidPlayer;

    public bool running;

    /// <summary>Fear level: <see cref="scripted"/>, <see cref="calm"/>, <see cref="wary"/> or <see cref="panicking"/>.</summary>
    public int avoidState;

    /// <summary>The last measured distance to the player.</summary>
    public float dist = 100f;

    /// <summary>Recent corner count, and its decay countdown.</summary>
    public int corneredN;

    public float corneredWait;

    /// <summary>She follows the scripted places; <see cref="scriptedPosN"/> is the one reached or targeted.</summary>
    public bool scriptedPos;

    public int scriptedPosN;

    /// <summary>She vanishes as soon as the player does not look.</summary>
    public bool hide;

    /// <summary>Countdown between EMF reports at the farewell.</summary>
    public float delayUpdate;

    /// <summary>Doors she opens when near, and the countdown between checks.</summary>
    public door[] doors = [];

    public float openDoorsWait;

    /// <summary>Her whimper when she cowers, played on her own sound in place of her hum.</summary>
    public AudioClip? whimperSound;

    /// <summary>Her own sound: her hum, looping from the start.</summary>
    private AudioSource? voice;

    /// <summary>Released: she cowers, her hum stops, she whimpers, and she goes once the player looks away.</summary>
    public void cowerInFear()
    {
        state = cowerAnim;
        setAnim(cowerAnim);
        voice?.Stop();
        if (voice != null && whimperSound != null)
        {
            voice.Loop = false;
            voice.Clip = whimperSound;
            voice.Play();
        }

        hide = true;
    }

    /// <summary>
    /// Whether <paramref name="point"/> lies within <paramref name="degrees"/> of the forward axis of
    /// <paramref name="viewer"/>, seen from its position.
    /// </summary>
    public static bool inView(SceneObject viewer, Vector3 point, float degrees)
    {
        var to = point - viewer.Position;
        float length = to.Length();
        if (length < 1e-5f)
        {
            return true;
        }

        float cos = Vector3.Dot(to / length, viewer.Forward);
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * Rotation.RadToDeg < degrees;
    }

    protected override void Start()
    {
        var gm = gameManager.instance;
        anim ??= Node.Get<Animator>();
        voice = Node.Get<AudioSource>();
        if (voice?.Clip != null)
        {
            voice.Play();
        }

        becomeIdle();
        switch (gm.sewerSpiritPhase[spiritEntry])
        {
            case 2 or 3:
                skipToTalkingPos();
                break;
            case farewellDue:
                familyGoodbye?.SetActive(true);
                goodbyePos();
                break;
        }
    }

    protected override void Update()
    {
        if (player == null)
        {
            // The player's body registers itself as the level starts; until it has, there is no one to shy from.
            if (gameManager.instance.playerScript is not { } body)
            {
                return;
            }

            player = body.Node;
        }

        float dt = Time.DeltaTime;
        if (corneredN > 0)
        {
            corneredWait -= dt;
            if (corneredWait <= 0f)
            {
                corneredN--;
                corneredWait = cornerDecay;
            }
        }

        var here = Node.Position;
        dist = Vector3.Distance(here, player.Position);
        switch (state)
        {
            case idleAnim:
                idleStep(dt);
                break;
            case walkAnim:
                gaitStep(run: false);
                break;
            case runAnim:
                gaitStep(run: true);
                break;
            case "talk":
                faceThePlayer();
                break;
            case cowerAnim:
                if (hide && !inView(player, here, goneAngle))
                {
                    Node.SetActive(false);
                    return;
                }

                break;
            case "goodbye":
                faceThePlayer();
                goodbyeStep(dt);
                break;
        }

        followAgent(dt);
        fear();
        openDoors(dt);
    }

    /// <summary>Sets the gait's animation boolean, clearing the others; walking and running set the agent's speed.</summary>
    public void setAnim(string _anim)
    {
        if (anim != null)
        {
            anim.SetBool(idleAnim, false);
            anim.SetBool(walkAnim, false);
            anim.SetBool(runAnim, false);
            anim.SetBool(cowerAnim, false);
            anim.SetBool(_anim, true);
        }

        if (_anim == walkAnim)
        {
            nav.Speed = walkSpeed;
            animSpeedD = animSpeed = 1f;
        }
        else if (_anim == runAnim)
        {
            nav.Speed = runSpeed;
            animSpeedD = animSpeed = 1f;
        }
    }

    /// <summary>
    /// She stands: a short wait when calm (none when afraid), her agent halted where it is. (Her figure
    /// trails the agent by about a second of her gait; pulling the agent back to it would stop her short
    /// of every place she goes to, so the figure catches up instead.)
    /// </summary>
    public void becomeIdle()
    {
        state = idleAnim;
        setAnim(idleAnim);
        animSpeedD = animSpeed = 1f;
        wait = avoidState <= calm ? Random.Range(2f, 5f) : 0f;
        nav.ResetPath();
    }

    /// <summary>A random point of her wander area, on the navigation mesh; a failed search keeps the current goal.</summary>
    public void chooseGoal()
    {
        var point = Node.Position + (Random.InsideUnitSphere() * walkRadius);
        if (Runtime.Navigation.SamplePosition(point, wanderSample, out var hit))
        {
            goalPos = hit.Position;
        }
    }

    public void walkToGoal()
    {
        nav.SetDestination(goalPos);
        state = walkAnim;
        setAnim(walkAnim);
    }

    public void runToGoal()
    {
        nav.SetDestination(goalPos);
        state = runAnim;
        setAnim(runAnim);
    }

    /// <summary>A talk under way when the sewer loads: she starts at her waiting place's scripted run.</summary>
    public void skipToTalkingPos()
    {
        avoidState = scripted;
        avoidPlayer = false;
        running = false;
        goScripted(waitingPlace);
    }

    /// <summary>
    /// The farewell is armed while the level runs (the player back from the ghost dimension): she comes
    /// back, even after she cowered and went, and waits with her family at the farewell place to wave.
    /// </summary>
    public void armFarewell()
    {
        if (state == "goodbye")
        {
            return;
        }

        Node.SetActive(true);
        hide = false;
        familyGoodbye?.SetActive(true);
        goodbyePos();
    }

    /// <summary>The farewell: she stands at the farewell place, turned as it is.</summary>
    public void goodbyePos()
    {
        avoidState = scripted;
        avoidPlayer = false;
        running = false;
        var place = mayPos[farewellPlace];
        nav.Warp(place.Position);
        nav.Node.Rotation = place.Rotation;
        Node.Position = place.Position;
        Node.Rotation = place.Rotation;
        state = "goodbye";
        setAnim(idleAnim);
    }

    /// <summary>Her EMF reading at the farewell: the distance from the player's camera and how centred she is on its screen.</summary>
    public void affectEMF()
    {
        var gm = gameManager.instance;
        var cam = gm.playerScript.cam;
        float distance = Vector3.Distance(cam.Node.Position, Node.Position);
        gm.canvasScript.updateEMFbar(distance, emfNavmeshAgent.onScreen(cam, Node.Position));
    }

    /// <summary>The farewell's orb leaves her for the player and saves the progress when caught.</summary>
    public void spawnLittleOrb()
    {
        var reward = orb.spawnReward(Node, prefabOrb, farewellValue, farewellSpeed, farewellRadius);
        reward.save = true;
    }

    private void idleStep(float dt)
    {
        if (scriptedPos)
        {
            if (scriptedPosN == talkingPlace)
            {
                state = "talk";
                maySpirit.SetActive(true);
                // Where she stands: her agent's place, which her figure is easing into.
                maySpirit.Position = nav.Node.Position;
            }
            else if (dist < approachDistance)
            {
                goScripted(talkingPlace);
            }

            return;
        }

        wait -= dt;
        if (wait <= 0f)
        {
            chooseGoal();
            if (running)
            {
                runToGoal();
            }
            else
            {
                walkToGoal();
            }
        }
    }

    /// <summary>Walking or running: fleeing retargets to the mirror point until she is cornered; else she goes on to her goal.</summary>
    private void gaitStep(bool run)
    {
        if (nav.Speed > 0f)
        {
            animSpeed = animSpeedD * (nav.Velocity.Length() / nav.Speed);
        }

        if (avoidPlayer)
        {
            // Judged on the path planned last frame, before this frame's retarget replans it.
            bool stuck = nav.HasPath && !nav.PathPending && nav.RemainingDistance < cornerDistance;
            flee();
            if (running != run)
            {
                if (running)
                {
                    runToGoal();
                }
                else
                {
                    walkToGoal();
                }
            }
            else if (stuck && avoidState == (run ? panicking : wary))
            {
                cornered(run);
            }
        }
        else if (arrived())
        {
            if (avoidState == (run ? panicking : wary))
            {
                avoidPlayer = true;
            }

            becomeIdle();
        }
    }

    /// <summary>Away from the player: the mesh point nearest the mirror of the player through her; a failed search keeps the current goal.</summary>
    private void flee()
    {
        var mirror = (2f * Node.Position) - player.Position;
        if (Runtime.Navigation.SamplePosition(mirror, fleeSample, out var hit))
        {
            goalPos = hit.Position;
        }

        nav.SetDestination(goalPos);
    }

    private void cornered(bool run)
    {
        avoidPlayer = false;
        corneredWait = cornerDecay;
        int before = corneredN;
        corneredN++;
        if (!run)
        {
            chooseGoal();
            walkToGoal();
        }
        else if (before == 0)
        {
            chooseGoal();
            runToGoal();
        }
        else
        {
            avoidState = scripted;
            goScripted(waitingPlace);
        }
    }

    private void goScripted(int place)
    {
        scriptedPos = true;
        scriptedPosN = place;
        goalPos = mayPos[place].Position;
        runToGoal();
    }

    private bool arrived() => !nav.PathPending && nav.RemainingDistance <= nav.StoppingDistance;

    private void faceThePlayer()
    {
        look.LookAt(player.Position);
        nav.Node.Rotation = Rotation.FromYaw(Rotation.YawOf(look.Rotation));
    }

    private void goodbyeStep(float dt)
    {
        var gm = gameManager.instance;
        delayUpdate -= dt;
        if (delayUpdate <= 0f)
        {
            delayUpdate = emfSeconds;
            affectEMF();
        }

        var here = Node.Position;
        if (!hide)
        {
            if (gm.ghostCamOn && inView(player, here, waveAngle) && Vector3.Distance(gm.playerScript.cam.Node.Position, here) < waveDistance)
            {
                hide = true;
                anim?.SetTrigger(waveTrigger);
                if (gm.sewerSpiritPhase[spiritEntry] <= farewellDue)
                {
                    gm.sewerSpiritPhase[spiritEntry] = farewellDone;
                }

                gm.sewerPhaseN = farewellPhase;
                gm.canvasScript.updatePhase();
                spawnLittleOrb();
            }
        }
        else if (!gm.ghostCamOn || !(inView(player, here, goneAngle) || anySightPosInView()))
        {
            familyGoodbye?.SetActive(false);
            Node.SetActive(false);
        }
    }

    private bool anySightPosInView()
    {
        for (int i = 0; i < sightPos.Length; i++)
        {
            if (inView(player, sightPos[i].Position, goneAngle))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The figure eases after her agent: animation speed, position and turn.</summary>
    private void followAgent(float dt)
    {
        if (anim != null)
        {
            anim.Speed = MathUtil.Lerp(anim.Speed, animSpeed, dt);
        }

        var agent = nav.Node;
        Node.Position = MathUtil.Lerp(Node.Position, agent.Position, dt);
        Node.Rotation = MathUtil.Slerp(Node.Rotation, agent.Rotation, 5f * dt);
    }

    /// <summary>Her fear follows the distance to the player.</summary>
    private void fear()
    {
        switch (avoidState)
        {
            case panicking when dist > steadyDistance:
                running = false;
                avoidState = wary;
                break;
            case wary when dist > calmDistance:
                avoidPlayer = false;
                avoidState = calm;
                break;
            case wary when dist < panicDistance:
                avoidPlayer = true;
                running = true;
                wait = 0f;
                avoidState = panicking;
                break;
            case calm when dist < waryDistance:
                avoidPlayer = true;
                wait = 0f;
                avoidState = wary;
                break;
        }
    }

    private void openDoors(float dt)
    {
        openDoorsWait -= dt;
        if (openDoorsWait > 0f)
        {
            return;
        }

        openDoorsWait = doorSeconds;
        var here = Node.Position;
        for (int i = 0; i < doors.Length; i++)
        {
            if (Vector3.Distance(doors[i].Node.Position, here) < doorDistance)
            {
                doors[i].enemyOpen();
            }
        }
    }
}
