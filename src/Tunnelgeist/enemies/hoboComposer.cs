using System.Numerics;
using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>
/// The hunt director: owns the three stalkers, sets them up by their enemy phases, lets stalker 1
/// stalk the player from area to area out of sight until the player reaches the stalk goal, then starts
/// the hunt in which both flesh stalkers come after the player, alerts them on request, and in the ghost
/// phase counts the shatterings and sends the shattered ghosts back. At the return from the ghost
/// dimension it switches every stalker off for good.
/// </summary>
public class hoboComposer : Behaviour
{
    /// <summary>The stalkers by number.</summary>
    public const int firstHobo = 0;

    public const int stalkingHobo = 1;

    public const int ghostOnlyHobo = 2;

    /// <summary>The enemy phases the director sets the stalkers up by.</summary>
    public const int unmetPhase = 0;

    public const int stalkPhase = 1;

    public const int hostilePhase = 2;

    public const int ghostPhase = 4;

    /// <summary>The player does not look at stalker 1 or its next place while it is more than this many degrees off the view.</summary>
    public const float stalkViewCone = 60f;

    /// <summary>A look within this angle at stalker 1 starts a scheduled hunt at once.</summary>
    public const float huntViewCone = 30f;

    /// <summary>Stalker 1 is never moved while this close to the player.</summary>
    public const float stalkNearest = 2f;

    /// <summary>Seconds from the last move to the hunt.</summary>
    public const float huntDelay = 15f;

    /// <summary>A hunt's walk: one second before a stalker that does not see the player turns home.</summary>
    public const float huntEnergy = 1f;

    /// <summary>The area that stalker 1 is never first shown in; its first growl waits for another.</summary>
    public const int silentArea = 4;

    /// <summary>Stalker 1 in one of these areas while the player is in <see cref="entranceArea"/> moves even when looked at, as if the player came from <see cref="entranceFallback"/>.</summary>
    public const int entranceArea = 0;

    public const int entranceFallback = 6;

    /// <summary>The two areas that the rule of <see cref="entranceArea"/> brings stalker 1 round from.</summary>
    public const int drainArea = 7;

    public const int westTunnelArea = 2;

    /// <summary>The respawns: the first wait, the second ghost's and the third ghost's count and wait, the last count that brings a ghost back, and the wait after a shattering.</summary>
    public const float firstRespawnWait = 3f;

    public const int secondGhostCount = 2;

    public const int thirdGhostCount = 4;

    public const float joinWait = 1f;

    public const int lastReturningCount = 9;

    public const float returnWaitMin = 3f;

    public const float returnWaitMax = 5f;

    /// <summary>The stalkers: 0 "hobo", 1 "hobo2" (the stalking one), 2 the one that is only ever a ghost.</summary>
    public hobo[] hobos = [];

    /// <summary>One stalk position per area number; stalker 1 is put at that of the area the player has just left.</summary>
    public SceneObject[] hoboStalkPos = [];

    /// <summary>The stalk goal volume's object; switched on when the stalking begins.</summary>
    public SceneObject? hoboStalkGoal;

    /// <summary>Stalker i waits to come back, and the seconds left before it does.</summary>
    public bool[] respawn = [];

    public float[] respawnWait = [];

    /// <summary>One entry per stalker spawn point: a point with a positive value was used lately; counts down to 0.</summary>
    public float[] spawnPointCooldown = [];

    /// <summary>The ghost shatterings so far in this scene.</summary>
    public int hoboShatteredCount;

    /// <summary>Stalker 1 is stalking.</summary>
    public bool hobo2stalking;

    /// <summary>The area stalker 1 was last put in.</summary>
    public int hobo2LocationN;

    /// <summary>Stalker 1 may be moved at the next chance.</summary>
    public bool canStalk;

    /// <summary>The player has reached the stalk goal; the next move is the last.</summary>
    public bool finalStalkPos;

    /// <summary>Stalker 1's first appearance has been announced by its growl.</summary>
    public bool laughed;

    /// <summary>The hunt is scheduled; the hunt has begun (once per scene).</summary>
    public bool huntStarting;

    public bool huntStarted;

    /// <summary>The ghost phase is over: no stalker comes back any more.</summary>
    public bool respawnsStopped;

    protected override void Start()
    {
        respawn = new bool[hobos.Length];
        respawnWait = new float[hobos.Length];
        for (int i = 0; i < respawnWait.Length; i++)
        {
            respawnWait[i] = firstRespawnWait;
        }

        setupHobos();
    }

    /// <summary>Places and switches on the stalkers by their enemy phases; stalker 1's first phase starts the stalking.</summary>
    public virtual void setupHobos()
    {
        var phase = gameManager.instance.sewerEnemyPhase;
        if (hobos.Length <= ghostOnlyHobo)
        {
            return;
        }

        var first = hobos[firstHobo];
        if (phase[0] == unmetPhase)
        {
            put(first, hobo.sleepPoint, false);
        }

        if (phase[0] == stalkPhase)
        {
            put(first, hobo.homePoint, false);
        }

        if (phase[1] == stalkPhase)
        {
            finalStalkPos = false;
            hobo2stalking = true;
            hoboStalkGoal?.SetActive(true);
        }

        if (phase[0] == hostilePhase)
        {
            put(first, hobo.homePoint, false);
            first.aggressionN = 1;
        }

        if (phase[1] == hostilePhase)
        {
            var second = hobos[stalkingHobo];
            put(second, hobo.homePoint, false);
            second.aggressionN = 1;
        }

        if (phase[0] == ghostPhase)
        {
            put(first, hobo.ghostStartPoint, true);
            first.becomeGhost();
            first.wakeAsGhost();
        }

        if (phase[1] == ghostPhase)
        {
            for (int s = stalkingHobo; s <= ghostOnlyHobo; s++)
            {
                var ghost = hobos[s];
                put(ghost, hobo.parkPoint, true);
                ghost.becomeGhost();
                ghost.alive = false;
                ghost.nav.Stop();
            }
        }
    }

    /// <summary>Every stalker that is about is alerted, closing in on the player.</summary>
    public virtual void alertHobos()
    {
        for (int i = 0; i < hobos.Length; i++)
        {
            if (hobos[i].Node.ActiveInHierarchy)
            {
                hobos[i].alert(true);
            }
        }
    }

    /// <summary>
    /// The way back from the ghost dimension: every stalker is switched off and none comes back, so that
    /// no ghost that outlived the Titan's waking chases the player in the tunnel afterwards.
    /// </summary>
    public virtual void switchOffHobos()
    {
        respawnsStopped = true;
        hobo2stalking = false;
        huntStarting = false;
        CancelInvoke(nameof(beginHunt));
        for (int i = 0; i < respawn.Length; i++)
        {
            respawn[i] = false;
        }

        for (int i = 0; i < hobos.Length; i++)
        {
            hobos[i].Node.SetActive(false);
        }
    }

    /// <summary>A ghost was shattered: counted, and the ghosts that join or come back are scheduled.</summary>
    public void hoboShattered(int hoboN)
    {
        hoboShatteredCount++;
        if (respawnsStopped)
        {
            return;
        }

        if (hoboShatteredCount == secondGhostCount)
        {
            schedule(stalkingHobo, joinWait);
        }

        if (hoboShatteredCount == thirdGhostCount)
        {
            schedule(ghostOnlyHobo, joinWait);
        }

        if (hoboShatteredCount <= lastReturningCount)
        {
            schedule(hoboN, Random.Range(returnWaitMin, returnWaitMax));
        }
    }

    /// <summary>The player has reached the stalk goal: the next move is the last, into the goal's own area.</summary>
    public void stalkGoalReached()
    {
        canStalk = true;
        finalStalkPos = true;
        var gm = gameManager.instance;
        gm.prevLocationN = gm.recentLocationN;
    }

    protected override void Update()
    {
        var gm = gameManager.instance;
        if (hobo2stalking)
        {
            stalk(gm);
        }

        if (huntStarting && !huntStarted && playerSight.checkAngleOfSight(hobos[stalkingHobo].Node.Position, huntViewCone))
        {
            beginHunt();
        }

        float dt = Time.DeltaTime;
        for (int i = 0; i < respawn.Length; i++)
        {
            if (!respawn[i])
            {
                continue;
            }

            if (respawnWait[i] > 0f)
            {
                respawnWait[i] -= dt;
            }
            else
            {
                respawn[i] = false;
                hobos[i].Node.SetActive(true);
                hobos[i].newEnemy();
            }
        }

        for (int i = 0; i < spawnPointCooldown.Length; i++)
        {
            if (spawnPointCooldown[i] > 0f)
            {
                spawnPointCooldown[i] -= dt;
            }
        }
    }

    // Stalker 1 goes to the area the player has just left, while the player looks neither at it nor at
    // where it goes.
    private void stalk(gameManager gm)
    {
        if (!canStalk)
        {
            canStalk = hobo2LocationN != gm.prevLocationN && hobo2LocationN != gm.recentLocationN;
            if (!canStalk)
            {
                return;
            }
        }

        bool waived = false;
        if (gm.recentLocationN == entranceArea && hobo2LocationN is drainArea or westTunnelArea)
        {
            gm.prevLocationN = entranceFallback;
            waived = true;
        }

        var stalker = hobos[stalkingHobo];
        int to = gm.prevLocationN;
        if (to < 0 || to >= hoboStalkPos.Length)
        {
            return;
        }

        var goal = hoboStalkPos[to];
        var controller = gm.playerScript.Node;
        if ((!waived && playerSight.checkAngleOfSight(stalker.Node.Position, stalkViewCone))
            || playerSight.checkAngleOfSight(goal.Position, stalkViewCone)
            || !(Vector3.Distance(stalker.Node.Position, controller.Position) > stalkNearest))
        {
            return;
        }

        canStalk = false;
        hobo2LocationN = to;
        if (gm.sewerEnemyPhase[stalkingHobo] <= hostilePhase)
        {
            var agent = stalker.nav.Node;
            stalker.nav.Warp(goal.Position);
            agent.Position = goal.Position;
            stalker.Node.Position = goal.Position;
            stalker.faceToward(controller.Position, agent, Node.Rotation);
            stalker.Node.Rotation = agent.Rotation;
            stalker.Node.SetActive(true);
        }

        if (!laughed)
        {
            if (hobo2LocationN == silentArea)
            {
                stalker.Node.SetActive(false);
            }
            else
            {
                stalker.growl?.Play();
                laughed = true;
            }
        }

        if (finalStalkPos)
        {
            huntStarting = true;
            hobo2stalking = false;
            Invoke(nameof(beginHunt), huntDelay);
            var phase = gm.sewerEnemyPhase;
            for (int i = 0; i < phase.Length; i++)
            {
                if (phase[i] < hostilePhase)
                {
                    phase[i] = hostilePhase;
                }
            }
        }
    }

    // Both flesh stalkers turn hostile and set out; one that already sees the player screams at once.
    private void beginHunt()
    {
        if (huntStarted)
        {
            return;
        }

        for (int s = firstHobo; s <= stalkingHobo; s++)
        {
            var stalker = hobos[s];
            stalker.aggressionN = 1;
            stalker.setState(hobo.wanderState);
            stalker.energy = huntEnergy;
            stalker.checkSight();
        }

        huntStarting = false;
        huntStarted = true;
    }

    private void schedule(int hoboN, float wait)
    {
        if (hoboN < 0 || hoboN >= respawn.Length)
        {
            return;
        }

        respawn[hoboN] = true;
        respawnWait[hoboN] = wait;
    }

    // The stalker's agent and body go to its spawn point (the agent warped there first when asked),
    // and the stalker is switched on.
    private static void put(hobo stalker, int point, bool warp)
    {
        var at = stalker.spawnPoints[point];
        if (warp)
        {
            stalker.nav.Warp(at.Position);
        }

        stalker.nav.Node.SetPositionAndRotation(at.Position, at.Rotation);
        stalker.Node.SetPositionAndRotation(at.Position, at.Rotation);
        stalker.Node.SetActive(true);
    }
}
