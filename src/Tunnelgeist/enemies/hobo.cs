using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Audio;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Navigation;
using Tunnelgeist.Engine.Physics;
using Tunnelgeist.Engine.Rendering.Particles;

namespace Tunnelgeist;

/// <summary>
/// A stalker: "hobo" (0), "hobo2" (1) or the third, which is only ever a ghost. It sleeps, wanders,
/// searches, screams when it sees the player, chases, hunts the last place it saw the player, walks
/// home when its energy runs out, and catches the player within reach. A flesh stalker's catch ends the
/// game; a ghost's catch drags the player into the ghost dimension, where ghosts punch instead, are
/// shattered from a weak point and come back at another. Its body follows a navigation agent of its
/// own; it sees through its eye point, whose object carries the vision volume "hoboEyes".
/// </summary>
public class hobo : Behaviour
{
    /// <summary>The states; any other value makes the state step do nothing.</summary>
    public const string idleState = "idle";
    public const string wanderState = "wander";
    public const string walkState = "walk";
    public const string searchState = "search";
    public const string screamState = "scream";
    public const string chaseState = "chase";
    public const string huntState = "hunt";
    public const string killState = "kill";
    public const string goHomeState = "goHome";
    public const string punchState = "punch";

    /// <summary>The animator's parameters and the states played directly.</summary>
    public const string idleAnim = "idle";
    public const string roamAnim = "roam";
    public const string velocityAnim = "velocity";
    public const string screamAnim = "scream";
    public const string killAnim = "kill";
    public const string punchAnim = "punch";
    public const string punch2Anim = "punch2";
    public const string deadAnim = "dead";
    public const string knockedOutAnim = "Knocked Out";
    public const string idleStateAnim = "Idle";

    /// <summary>The vision volume's object name; the player controller finds the stalker two levels above it.</summary>
    public const string eyesName = "hoboEyes";

    /// <summary>Within this distance of the player a stalker catches, and a ghost's punch lands.</summary>
    public const float catchDistance = 2f;

    /// <summary>A chase gives up beyond this distance, and beyond <see cref="ghostChaseGiveUp"/> in the ghost dimension.</summary>
    public const float chaseGiveUp = 7f;

    public const float ghostChaseGiveUp = 20f;

    /// <summary>Seconds of walking before a flesh stalker that has not seen the player goes home.</summary>
    public const float fullEnergy = 60f;

    /// <summary>What a ghost's walk is given when its energy runs out: ghosts never go home.</summary>
    public const float ghostEnergy = 1000f;

    /// <summary>Agent speeds of the gaits, flesh; a ghost goes twice as fast.</summary>
    public const float wanderSpeed = 1.2f;

    public const float chaseSpeed = 3f;

    /// <summary>Animation speeds of the states, flesh; a ghost's are twice these.</summary>
    public const float idleAnimSpeed = 1f;

    public const float wanderAnimSpeed = 0.6f;

    public const float chaseAnimSpeed = 2f;

    /// <summary>A ghost moves and animates this many times faster.</summary>
    public const float ghostFactor = 2f;

    /// <summary>The scream before the chase, and the search's turning, in seconds.</summary>
    public const float screamTime = 2.5f;

    public const float searchTime = 5f;

    /// <summary>How fast a searching stalker turns, degrees a second (to the left).</summary>
    public const float searchTurn = -120f;

    /// <summary>Seconds between two punches.</summary>
    public const float punchTime = 1f;

    /// <summary>The wander offset's radius at rest, the radius a high alert starts from, and its widening per pick.</summary>
    public const float restAlertness = 20f;

    public const float highAlertness = 5f;

    public const float alertnessStep = 5f;

    /// <summary>How far from a wander candidate the navigation mesh is searched.</summary>
    public const float sampleDistance = 20f;

    /// <summary>Seconds of the sight test after the player steps into the vision volume.</summary>
    public const float sightWindow = 10f;

    /// <summary>The door check: its interval and its reach.</summary>
    public const float doorCheckTime = 3f;

    public const float doorReach = 3f;

    /// <summary>The body turns toward the agent's heading this many times faster than it moves to its place.</summary>
    public const float turnRate = 5f;

    /// <summary>The death camera's blend toward its end pose: position and rotation per second.</summary>
    public const float deathCamMove = 10f;

    public const float deathCamTurn = 5f;

    /// <summary>The catch's timeline: the black fade and the game over; the flashlight and the knock-out into the ghost dimension.</summary>
    public const float fadeTime = 2f;

    public const float resetTime = 4f;

    public const float flashlightTime = 1f;

    public const float ghostDimensionTime = 2f;

    /// <summary>Growl pitches: a flesh stalker and ghost 1 or 2, and ghost stalker 0.</summary>
    public const float growlPitch = 1.2f;

    public const float ghostLeaderGrowlPitch = 1.7f;

    /// <summary>Pitch of the ghost-dimension growls and the punches.</summary>
    public const float lowPitch = 0.5f;

    /// <summary>A punch: its damage and the view's shake.</summary>
    public const float punchDamage = 10f;

    public const float punchShake = 0.05f;

    /// <summary>The ghost camera's view grows from this distance (scale 0.5) to <see cref="nearScaleDistance"/> (scale 1).</summary>
    public const float farScaleDistance = 6f;

    public const float nearScaleDistance = 2f;

    /// <summary>The ghost camera's view at rest (a centred half-size square) and filling the screen.</summary>
    public const float restViewScale = 0.5f;

    public const float fullViewScale = 1f;

    /// <summary>The EMF reading is taken this far above the body.</summary>
    public const float emfHeight = 2f;

    /// <summary>A knock-out's orb: its worth, push and stray.</summary>
    public const int orbValue = 20;

    public const float orbSpeed = 100f;

    public const float orbRadius = 0.5f;

    /// <summary>The enemy phases the stalker itself knows: hostile at home, and knocked out.</summary>
    public const int hostilePhase = 2;

    public const int knockedOutPhase = 3;

    /// <summary>Spawn points by number.</summary>
    public const int homePoint = 0;

    public const int sleepPoint = 1;

    public const int ghostStartPoint = 2;

    public const int parkPoint = 3;

    public const int firstRespawnPoint = 4;

    public const int lastRespawnPoint = 7;

    /// <summary>How long a used respawn point cools down.</summary>
    public const float spawnCooldown = 5f;

    /// <summary>How many times a respawn point that is cooling down is given up for another.</summary>
    public const int respawnTries = 4;

    /// <summary>The number of weak-point groups.</summary>
    public const int weakPointGroups = 7;

    // The ghost-dimension growls, by the draw's number.
    private static readonly int[] ghostGrowls = [Sfx.GrowlD, Sfx.GrowlE, Sfx.GrowlA, Sfx.GrowlB, Sfx.GrowlC];

    /// <summary>The template of the orb a knock-out leaves.</summary>
    public Prefab prefabOrb = null!;

    /// <summary>The player's object.</summary>
    public SceneObject player = null!;

    /// <summary>The flesh look, the ghost look, and the look of a respawned ghost (shown with the assembled debris).</summary>
    public SceneObject[] artNormal = [];

    public SceneObject[] artGhost = [];

    public SceneObject[] artHidden = [];

    /// <summary>The debris pieces that make up the ghost's body.</summary>
    public shatterDebri[] ghostDebris = [];

    /// <summary>The debris pieces of the seven weak-point groups, numbered 0 to 6 in this order.</summary>
    public shatterDebri[] weakPointChest = [];

    public shatterDebri[] weakPointHead = [];

    public shatterDebri[] weakPointArmL = [];

    public shatterDebri[] weakPointArmR = [];

    public shatterDebri[] weakPointHeart = [];

    public shatterDebri[] weakPointLegL = [];

    public shatterDebri[] weakPointLegR = [];

    /// <summary>The two fist points; index = punch number.</summary>
    public SceneObject[] punchPos = [];

    /// <summary>The punch in progress: 0 or 1.</summary>
    public int punchN;

    /// <summary>The ghost puff that a loose debris piece leaves when it vanishes.</summary>
    public ParticleEmitter? FXghost;

    /// <summary>0 home; 1 the first sleeping place; 2 the ghost phase's start; 3 a shattered ghost's parking place; 4 to 7 the ghosts' respawn points.</summary>
    public SceneObject[] spawnPoints = [];

    /// <summary>Footstep clips, played by the walk animations' events.</summary>
    public AudioClip[] footsounds = [];

    /// <summary>The eye point, the sight line's origin; its object carries the vision volume "hoboEyes".</summary>
    public SceneObject eyes = null!;

    /// <summary>Turned toward the player to find the yaw that faces the player.</summary>
    public SceneObject look = null!;

    /// <summary>The growl.</summary>
    public AudioSource? growl;

    /// <summary>The cry before the chase, from its own source at the head; one of <see cref="screamSounds"/> each time.</summary>
    public AudioSource? cry;

    public AudioClip[] screamSounds = [];

    /// <summary>The cameras of a flesh stalker's kill, of a ghost's catch, and of a catch in the ghost dimension.</summary>
    public SceneObject deathCam = null!;

    public SceneObject deathCamGhost = null!;

    public SceneObject deathCamGhostDimension = null!;

    /// <summary>The death camera's end pose.</summary>
    public SceneObject camPos = null!;

    /// <summary>The current state; the scene may set the first.</summary>
    public string state = idleState;

    /// <summary>0 passive (never reacts to sight); 1 or more hostile.</summary>
    public int aggressionN;

    /// <summary>The stalker's index in the enemy phases and the hunt director's arrays.</summary>
    public int hoboN;

    /// <summary>The hunt director.</summary>
    public hoboComposer composer = null!;

    /// <summary>Seconds of walking left before the stalker gives up and walks home.</summary>
    public float energy = fullEnergy;

    /// <summary>The stalker's navigation agent, on an object of its own; the body follows it.</summary>
    public NavMeshAgent nav = null!;

    /// <summary>The stalkers alerted when this one sees the player.</summary>
    public hobo[] friends = [];

    /// <summary>The player is inside the stalker's vision volume and its sight is being tested.</summary>
    public bool checkingSight;

    /// <summary>Seconds the sight test goes on.</summary>
    public float checkingSightExpire;

    /// <summary>The stalker is a ghost.</summary>
    public bool isGhost;

    /// <summary>The doors the stalker may open.</summary>
    public door[] doors = [];

    /// <summary>Seconds until the next door check.</summary>
    public float waitCheckDoor;

    /// <summary>The stalker's own source, for footsteps; and its animator.</summary>
    public AudioSource? sound;

    public Animator? anim;

    /// <summary>False while knocked out or shattered.</summary>
    public bool alive = true;

    /// <summary>The timer of the search, the scream and the punch.</summary>
    public float wait;

    /// <summary>Wander goals are picked round the player instead of round the stalker.</summary>
    public bool highAlert;

    /// <summary>The radius of the wander offset.</summary>
    public float alertness = restAlertness;

    /// <summary>The base animation speed of the state, and the speed the animator goes toward.</summary>
    public float animSpeedD = 1f;

    public float animSpeed = 1f;

    /// <summary>The weak-point group of the last respawn.</summary>
    public int weakPointN = 1;

    /// <summary>Where the player was caught, and the turn given after a ghost's catch.</summary>
    public Vector3 playerPos;

    public Quaternion playerRot = Quaternion.Identity;

    // The body's own collider, which a ghost does without.
    private Collider? bodyCollider;

    protected override void Awake()
    {
        bodyCollider = Node.Get<Collider>();
        sound = Node.Get<AudioSource>();
        anim = Node.Get<Animator>();
        setState(state);
        if (anim != null)
        {
            anim.Speed = animSpeed;
        }
    }

    // The agent lives on an object of its own, which is on exactly while the stalker is.
    protected override void OnEnable() => setAgentActive(true);

    protected override void OnDisable() => setAgentActive(false);

    /// <summary>Enters <paramref name="name"/> with its animation and speed.</summary>
    public void setState(string name)
    {
        state = name;
        float gait = isGhost ? ghostFactor : 1f;
        switch (name)
        {
            case idleState:
                setBools(true, false);
                animSpeedD = animSpeed = idleAnimSpeed * gait;
                break;
            case wanderState:
                setBools(false, true);
                setSpeed(wanderSpeed * gait);
                animSpeedD = animSpeed = wanderAnimSpeed * gait;
                break;
            case chaseState:
                setBools(false, true);
                setSpeed(chaseSpeed * gait);
                animSpeedD = animSpeed = chaseAnimSpeed * gait;
                break;
        }
    }

    protected override void Update()
    {
        if (!alive || nav == null || player == null)
        {
            return;
        }

        float dt = Time.DeltaTime;
        var gm = gameManager.instance;
        anim?.SetFloat(velocityAnim, nav.Velocity.Length());

        bool moving = stateStep(gm, dt);

        if (checkingSight)
        {
            if (checkingSightExpire > 0f)
            {
                checkSight();
                checkingSightExpire -= dt;
            }
            else
            {
                // The player still standing in the volume counts as a new entry.
                checkingSight = false;
                eyes.SetActive(false);
                eyes.SetActive(true);
            }
        }

        if (isGhost)
        {
            ghostEffects(gm);
        }

        if (waitCheckDoor > 0f)
        {
            waitCheckDoor -= dt;
        }
        else if (moving && !isGhost)
        {
            waitCheckDoor = doorCheckTime;
            openNearDoors();
        }

        if (anim != null)
        {
            anim.Speed = MathUtil.Lerp(anim.Speed, animSpeed, dt);
        }

        var body = Node;
        var agent = nav.Node;
        if (agent != body)
        {
            body.Position = MathUtil.Lerp(body.Position, agent.Position, dt);
            body.Rotation = MathUtil.Slerp(body.Rotation, agent.Rotation, dt * turnRate);
        }
    }

    // The state's frame; true while the stalker moves (the door check listens to that).
    private bool stateStep(gameManager gm, float dt)
    {
        float d = playerDistance();
        switch (state)
        {
            case idleState:
                if (d < catchDistance)
                {
                    catchPlayer(gm);
                }
                else if (isGhost)
                {
                    setState(wanderState);
                    energy = fullEnergy;
                }

                return false;
            case wanderState:
                pickWanderGoal();
                state = walkState;
                return true;
            case walkState:
                stepWalk(dt);
                return true;
            case searchState:
                if (wait > 0f)
                {
                    wait -= dt;
                    var turn = nav.Node;
                    turn.Rotation = Rotation.FromYaw(searchTurn * dt) * turn.Rotation;
                }
                else
                {
                    setState(wanderState);
                }

                return true;
            case screamState:
                if (wait > 0f)
                {
                    wait -= dt;
                    if (d < catchDistance)
                    {
                        catchPlayer(gm);
                    }
                }
                else
                {
                    setState(chaseState);
                }

                return true;
            case chaseState:
                stepChase(gm, d);
                return true;
            case huntState:
                stepHunt(gm, d);
                return true;
            case killState:
                stepKill(gm, dt);
                return false;
            case goHomeState:
                animSpeed = animSpeedD * gaitFraction();
                if (arrived())
                {
                    energy = fullEnergy;
                    var home = spawnPoints[homePoint];
                    nav.Node.SetPositionAndRotation(home.Position, home.Rotation);
                    setState(idleState);
                }

                return true;
            case punchState:
                if (wait > 0f)
                {
                    wait -= dt;
                }
                else if (d < catchDistance && gm.playerScript.alive)
                {
                    startKill();
                }
                else
                {
                    setState(chaseState);
                }

                return false;
            default:
                return false;
        }
    }

    // A random place round the stalker, or round the player while on high alert, on the mesh. Where the
    // mesh has no point near the candidate, the destination stays as it was.
    private void pickWanderGoal()
    {
        var offset = Random.InsideUnitSphere() * alertness;
        var candidate = Node.Position + offset;
        if (highAlert)
        {
            candidate = player.Position + offset;
            alertness += alertnessStep;
            if (alertness > restAlertness)
            {
                highAlert = false;
                setSpeed(wanderSpeed);
                animSpeed = animSpeedD;
            }
        }

        if (Runtime.Navigation.SamplePosition(candidate, sampleDistance, out var hit))
        {
            nav.SetDestination(hit.Position);
        }
    }

    private void stepWalk(float dt)
    {
        animSpeed = animSpeedD * gaitFraction();
        if (arrived())
        {
            nav.Warp(Node.Position);
            wait = searchTime;
            animSpeed = animSpeedD;
            state = searchState;
        }
        else if (energy > 0f)
        {
            energy -= dt;
        }
        else if (isGhost)
        {
            energy += ghostEnergy;
        }
        else
        {
            state = goHomeState;
            setBools(false, true);
            animSpeedD = animSpeed = wanderAnimSpeed;
            setSpeed(wanderSpeed);
            nav.SetDestination(spawnPoints[homePoint].Position);
        }
    }

    private void stepChase(gameManager gm, float d)
    {
        nav.SetDestination(player.Position);
        if (d > (gm.inGhostDimension ? ghostChaseGiveUp : chaseGiveUp))
        {
            state = huntState;
        }
        else if (!isGhost || gm.ghostCamOn || gm.inGhostDimension)
        {
            if (d < catchDistance)
            {
                catchPlayer(gm);
            }
        }
        else
        {
            state = huntState;
        }
    }

    private void stepHunt(gameManager gm, float d)
    {
        if (d < catchDistance)
        {
            catchPlayer(gm);
        }
        else if (arrived())
        {
            if (d < chaseGiveUp && gm.inGhostDimension)
            {
                state = chaseState;
            }
            else
            {
                nav.Warp(Node.Position);
                wait = searchTime;
                state = searchState;
                highAlert = true;
                alertness = highAlertness;
                checkSight();
            }
        }
    }

    private void stepKill(gameManager gm, float dt)
    {
        var cam = deathCamera(gm);
        cam.Position = MathUtil.Slerp(cam.Position, camPos.Position, dt * deathCamMove);
        cam.Rotation = MathUtil.Slerp(cam.Rotation, camPos.Rotation, dt * deathCamTurn);
        animSpeed = 1f;
        nav.Stop();
    }

    private void catchPlayer(gameManager gm)
    {
        if (gm.playerScript.alive)
        {
            startKill();
        }
    }

    /// <summary>
    /// Looks for the player along the line from the eyes: a hostile stalker that sees the player's body
    /// growls, alerts its friends and screams (when idle, walking or wandering) or chases at once. One
    /// that is catching or punching the player already has it and goes on (a sighting in the middle of a
    /// punch would start the next punch at once).
    /// </summary>
    public void checkSight()
    {
        var gm = gameManager.instance;
        if (!alive || (isGhost && !gm.ghostCamOn && !gm.inGhostDimension))
        {
            return;
        }

        // The line passes through the stalker's own body, which it starts inside.
        var from = eyes.Position;
        var to = player.Position;
        var along = to - from;
        float length = along.Length();
        if (!Runtime.Physics.Raycast(from, along, length, out var h, ~Layers.Mask(Layers.Unseen), Node)
            || h.Node.Name != playerName || aggressionN < 1 || state is killState or punchState)
        {
            return;
        }

        if (state is idleState or searchState)
        {
            setBools(false, true);
        }

        bool screams = state is idleState or walkState or wanderState;
        if (screams && !gm.inGhostDimension && cry != null && screamSounds.Length > 0)
        {
            // The cry takes the growl's place: one voice at a time from the head.
            growl?.Stop();
            cry.Pitch = isGhost ? lowPitch : 1f;
            cry.Clip = screamSounds[Random.Range(0, screamSounds.Length)];
            cry.Play();
        }
        else if (growl != null && !growl.IsPlaying)
        {
            growl.Pitch = isGhost && hoboN == 0 ? ghostLeaderGrowlPitch : growlPitch;
            if (gm.inGhostDimension)
            {
                soundManager.sound.playSFX(ghostGrowls[Random.Range(0, ghostGrowls.Length)], false, 1f, MixerGroup.Effects, lowPitch);
            }
            else
            {
                growl.Play();
            }
        }

        energy = fullEnergy;
        checkingSight = false;
        alertFriends();
        if (screams)
        {
            state = screamState;
            animSpeedD = animSpeed = 1f;
            anim?.SetTrigger(screamAnim);
            wait = screamTime;
            setSpeed(0f);
        }
        else
        {
            setState(chaseState);
        }
    }

    /// <summary>The player's body's name, which the sight line looks for.</summary>
    public const string playerName = "Player";

    /// <summary>Makes the stalker hostile and sends it wandering; on a high alert (and always for a ghost) its goals close in on the player.</summary>
    public void alert(bool highAlert)
    {
        if (!alive)
        {
            return;
        }

        if (aggressionN <= 0)
        {
            aggressionN = 1;
        }

        if (state is idleState or goHomeState)
        {
            setState(wanderState);
        }

        energy = fullEnergy;
        if (isGhost || highAlert)
        {
            alertness = highAlertness;
            this.highAlert = true;
        }
    }

    /// <summary>A step of a walk animation: footstep clip <paramref name="n"/> on the stalker's own source.</summary>
    public void footstep(int n)
    {
        if (sound == null || n < 0 || n >= footsounds.Length)
        {
            return;
        }

        sound.Clip = footsounds[n];
        sound.Play();
    }

    /// <summary>The walk animations' events: the first and the second foot.</summary>
    public void footstep0() => footstep(0);

    public void footstep1() => footstep(1);

    /// <summary>
    /// The punch animations' event: a fist within reach of the player's camera hits for 10, the view
    /// shakes and the player cries out; a punch that misses does nothing.
    /// </summary>
    public void punch()
    {
        var gm = gameManager.instance;
        var cam = gm.playerScript.cam.Node.Position;
        if (punchN < 0 || punchN >= punchPos.Length || !(Vector3.Distance(punchPos[punchN].Position, cam) < catchDistance))
        {
            return;
        }

        soundManager.sound.playSFX(punchN == 0 ? Sfx.StalkerPunch : Sfx.PunchB, false, 1f, MixerGroup.Effects, lowPitch);
        gm.canvasScript.hurt(punchDamage, true, true);
        rbodyObjNormal.cryOut(Random);
        var shaker = gm.playerScript.shakeCamScript;
        shaker.shaking = true;
        shaker.shakeMagnitude = punchShake;
    }

    /// <summary>
    /// Knocked out by a booby trap: the stalker drops and stays down. The first knock-out at an enemy
    /// phase of 2 or less raises it to 3 and leaves an orb. A ghost, or a stalker already down, is not hurt.
    /// </summary>
    public virtual void death()
    {
        if (!alive || isGhost)
        {
            return;
        }

        anim?.SetTrigger(deadAnim);
        if (anim != null)
        {
            anim.Speed = 1f;
        }

        alive = false;
        nav.Stop();
        anim?.Play(knockedOutAnim, 0, 0f);
        var phases = gameManager.instance.sewerEnemyPhase;
        if (phases[hoboN] <= hostilePhase)
        {
            phases[hoboN] = knockedOutPhase;
            spawnLittleOrb();
        }
    }

    /// <summary>
    /// The stalker turns into a ghost, hostile. A ghost's body is its debris: the body's own collider,
    /// which holds every piece inside it, goes off so that the flashlight's beam meets the pieces.
    /// </summary>
    public void becomeGhost()
    {
        isGhost = true;
        if (bodyCollider != null)
        {
            bodyCollider.Enabled = false;
        }

        setAll(artNormal, false);
        setAll(artGhost, true);
        if (aggressionN <= 0)
        {
            aggressionN = 1;
        }
    }

    /// <summary>
    /// The ghost phase begins: a stalker knocked out earlier in this scene stands up as a ghost, so that
    /// the ghost phase always has a ghost that can catch the player. A stalker on its feet goes on as it was.
    /// </summary>
    public void wakeAsGhost()
    {
        if (alive)
        {
            return;
        }

        alive = true;
        nav.Resume();
        anim?.Play(idleStateAnim, 0, 0f);
        setState(idleState);
    }

    /// <summary>
    /// The ghost's body shatters from <paramref name="position"/>: its debris flies, the hunt director
    /// counts it, and what is left waits at the parking place until it is sent back.
    /// </summary>
    public virtual void explode(Vector3 position)
    {
        if (!alive)
        {
            return;
        }

        alive = false;
        nav.Stop();
        soundManager.sound.playSFX(Sfx.GhostShatter);
        for (int i = 0; i < ghostDebris.Length; i++)
        {
            ghostDebris[i].Node.SetActive(true);
            ghostDebris[i].shatter(position);
        }

        composer.hoboShattered(hoboN);
        moveTo(spawnPoints[parkPoint]);
    }

    /// <summary>
    /// A shattered ghost comes back: at a respawn point that has not been used lately, reassembled from
    /// its debris, with a weak point other than last time's, and chasing.
    /// </summary>
    public void newEnemy()
    {
        var cooldown = composer.spawnPointCooldown;
        // A point still cooling down is given up for another pick, the next point, the one after it and
        // a last pick, which stands even if it is cooling too.
        int i = pickRespawn();
        for (int tries = 0; tries < respawnTries && cooling(cooldown, i); tries++)
        {
            i = tries is 1 or 2 ? nextRespawn(i) : pickRespawn();
        }

        nav.Resume();
        moveTo(spawnPoints[i]);
        if (i < cooldown.Length)
        {
            cooldown[i] = spawnCooldown;
        }

        setAll(artNormal, false);
        setAll(artGhost, false);
        setAll(artHidden, true);
        for (int n = 0; n < ghostDebris.Length; n++)
        {
            ghostDebris[n].Node.SetActive(true);
            ghostDebris[n].reset();
        }

        int w = Random.Range(0, weakPointGroups);
        if (w == weakPointN)
        {
            w = Random.Range(0, weakPointGroups);
        }

        if (w == weakPointN)
        {
            w = (weakPointN + 1) % weakPointGroups;
        }

        weakPointN = w;
        var group = weakGroup(w);
        for (int n = 0; n < group.Length; n++)
        {
            group[n].becomeWeak();
        }

        alive = true;
        anim?.Play(idleStateAnim, 0, 0f);
        setState(chaseState);
    }

    /// <summary>The debris pieces of weak-point group <paramref name="n"/> (0 chest … 6 right leg).</summary>
    public shatterDebri[] weakGroup(int n) => n switch
    {
        0 => weakPointChest,
        1 => weakPointHead,
        2 => weakPointArmL,
        3 => weakPointArmR,
        4 => weakPointHeart,
        5 => weakPointLegL,
        _ => weakPointLegR,
    };

    /// <summary>Maps <paramref name="value"/> from [fromMin, fromMax] onto [toMin, toMax], unclamped.</summary>
    public float scaleRange(float fromMin, float fromMax, float toMin, float toMax, float value) =>
        MathUtil.ScaleRange(fromMin, fromMax, toMin, toMax, value);

    /// <summary>
    /// The catch. In the ghost dimension a ghost within reach turns to the player and punches. Elsewhere
    /// the player is caught: the death camera takes the view and the game ends (a flesh stalker), or the
    /// player is knocked into the ghost dimension (a ghost).
    /// </summary>
    private void startKill()
    {
        var gm = gameManager.instance;
        if (isGhost && !gm.ghostCamOn && !gm.inGhostDimension)
        {
            return;
        }

        var controller = gm.playerScript;
        if (gm.inGhostDimension)
        {
            nav.Warp(Node.Position);
            if (playerDistance() < catchDistance)
            {
                faceToward(controller.Node.Position, nav.Node, Node.Rotation);
                punchN = Random.Range(0, 2);
                anim?.SetTrigger(punchN == 0 ? punchAnim : punch2Anim);
                wait = punchTime;
                state = punchState;
            }

            return;
        }

        state = killState;
        controller.alive = false;
        var cam = deathCamera(gm);
        cam.SetActive(true);
        var eye = controller.cam.Node;
        cam.SetPositionAndRotation(eye.Position, eye.Rotation);

        playerPos = player.Position;
        var toStalker = Node.Position - player.Position;
        playerRot = toStalker.LengthSquared() > 1e-8f ? Rotation.LookRotation(Vector3.Normalize(toStalker), player.Up) : player.Rotation;

        var playerNav = gm.playerNav;
        var here = controller.Node.Position;
        playerNav.agent.NextPosition = here;
        playerNav.walkTo(here);

        eye.SetActive(false);
        if (growl != null && !growl.IsPlaying)
        {
            growl.Play();
        }

        anim?.SetTrigger(killAnim);
        soundManager.sound.speak(VoiceLine.Scream, Face.Scared, 2.5f, 3);
        if (!isGhost || gm.inGhostDimension)
        {
            Invoke(nameof(fade), fadeTime);
            Invoke(nameof(reset), resetTime);
        }
        else
        {
            Invoke(nameof(flashlightEarly), flashlightTime);
            Invoke(nameof(gotoGhostDimension), ghostDimensionTime);
        }
    }

    private void alertFriends()
    {
        for (int i = 0; i < friends.Length; i++)
        {
            var friend = friends[i];
            if (friend != null && friend.Node.ActiveInHierarchy)
            {
                friend.alert(false);
            }
        }
    }

    private void openNearDoors()
    {
        var here = Node.Position;
        for (int i = 0; i < doors.Length; i++)
        {
            if (Vector3.Distance(doors[i].Node.Position, here) < doorReach)
            {
                doors[i].enemyOpen();
            }
        }
    }

    // The black overlay closes.
    private void fade() => gameManager.instance.canvasScript.fade();

    // The game is over: the ghost dimension is left behind and the level's game-over path takes over.
    private void reset()
    {
        var gm = gameManager.instance;
        gm.inGhostDimension = false;
        gm.canvasScript.gameOver();
    }

    private void flashlightEarly()
    {
        var gm = gameManager.instance;
        if (!gm.flashlightOn)
        {
            gm.flashlightToggle();
        }
    }

    // The ghost's catch ends with the player waking in the ghost dimension where they were caught,
    // facing the ghost, which shatters.
    private void gotoGhostDimension()
    {
        var gm = gameManager.instance;
        var controller = gm.playerScript;
        deathCamGhost.SetActive(false);
        anim?.SetTrigger(deadAnim);
        if (anim != null)
        {
            anim.Speed = 1f;
        }

        nav.Stop();

        controller.cam.Node.SetActive(true);
        controller.alive = true;
        controller.gotoGhostDimension();

        gm.canvasScript.rechargeFlBattery(gm.maxFlBattery);
        controller.flashlightBulbOn();
        soundManager.sound.playSFX(Sfx.Blast, false, 1f, MixerGroup.Effects, 1f);

        var now = Rotation.ToEuler(player.Rotation);
        playerRot = Rotation.FromEuler(now.X, Rotation.YawOf(playerRot), now.Z);
        gm.canvasScript.setPlayerPos(playerPos, playerRot);

        var front = player.Position + (player.Forward * 2f);
        Node.Position = front;
        var toward = player.Position - front;
        toward.Y = 0f;
        if (toward.LengthSquared() > 1e-8f)
        {
            Node.Rotation = Rotation.LookRotation(Vector3.Normalize(toward));
        }

        explode(Node.Position);
    }

    // The knock-out's reward, which homes in on the player and is saved with the progress.
    private void spawnLittleOrb()
    {
        if (prefabOrb == null)
        {
            return;
        }

        var reward = orb.spawnReward(Node, prefabOrb, orbValue, orbSpeed, orbRadius);
        reward.save = true;
    }

    private SceneObject deathCamera(gameManager gm) =>
        gm.inGhostDimension ? deathCamGhostDimension : isGhost ? deathCamGhost : deathCam;

    // The agent, its object and the body go to the point at once.
    private void moveTo(SceneObject point)
    {
        nav.Warp(point.Position);
        nav.Node.SetPositionAndRotation(point.Position, point.Rotation);
        Node.SetPositionAndRotation(point.Position, point.Rotation);
    }

    /// <summary>Turns <paramref name="turned"/> to the yaw that faces <paramref name="target"/>, keeping the pitch and roll of <paramref name="keep"/>.</summary>
    internal void faceToward(Vector3 target, SceneObject turned, Quaternion keep)
    {
        var toward = target - look.Position;
        toward.Y = 0f;
        if (toward.LengthSquared() < 1e-8f)
        {
            return;
        }

        look.Rotation = Rotation.LookRotation(Vector3.Normalize(toward));
        var tilt = Rotation.ToEuler(keep);
        turned.Rotation = Rotation.FromEuler(tilt.X, Rotation.YawOf(look.Rotation), tilt.Z);
    }

    private int pickRespawn() => Random.Range(firstRespawnPoint, lastRespawnPoint + 1);

    private static int nextRespawn(int i) => i + 1 > lastRespawnPoint ? firstRespawnPoint : i + 1;

    private static bool cooling(float[] cooldown, int i) => i < cooldown.Length && cooldown[i] > 0f;

    private void ghostEffects(gameManager gm)
    {
        var controller = gm.playerScript;
        if (!gm.inGhostDimension)
        {
            float d = Vector3.Distance(player.Position, Node.Position);
            float goal = d > farScaleDistance ? restViewScale : Math.Clamp(scaleRange(nearScaleDistance, farScaleDistance, fullViewScale, restViewScale, d), restViewScale, fullViewScale);
            controller.scaleGhostCam?.setGoal(goal);
        }

        var cam = controller.cam;
        var above = Node.Position + new Vector3(0f, emfHeight, 0f);
        gm.canvasScript.updateEMFbar(Vector3.Distance(cam.Node.Position, above), emfNavmeshAgent.onScreen(cam, above));
    }

    private float playerDistance() => Vector3.Distance(Node.Position, player.Position);

    private bool arrived() => !nav.PathPending && nav.RemainingDistance <= nav.StoppingDistance;

    private float gaitFraction() => nav.Speed > 0f ? nav.Velocity.Length() / nav.Speed : 0f;

    private void setSpeed(float speed)
    {
        if (nav != null)
        {
            nav.Speed = speed;
        }
    }

    private void setBools(bool idle, bool roam)
    {
        if (anim != null)
        {
            anim.SetBool(idleAnim, idle);
            anim.SetBool(roamAnim, roam);
        }
    }

    private static void setAll(SceneObject[] objects, bool on)
    {
        for (int i = 0; i < objects.Length; i++)
        {
            objects[i].SetActive(on);
        }
    }

    private void setAgentActive(bool on)
    {
        if (nav != null && !nav.IsDestroyed && nav.Node != Node)
        {
            nav.Node.SetActive(on);
        }
    }
}
