using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Navigation;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist;

/// <summary>
/// The EMF reader's guide: an agent that keeps up to ten targets (the active spirits, Viz's spirit, the
/// scare director's sound box), walks along the navigation mesh from the player toward the nearest one
/// and, every frame, hands the HUD the distance from the player's camera to that target and how well
/// the guide (2 units up) sits in the middle of the screen. It starts again from the player every
/// second, waits for a player who falls 3 units behind and starts over for one 10 units away. It
/// registers into the game manager as <c>emfNav</c>.
/// </summary>
public class emfNavmeshAgent : Behaviour
{
    /// <summary>How many targets the guide keeps.</summary>
    public const int targetSlots = 10;

    /// <summary>A paused guide walks on once the player comes this close, and pauses again beyond it.</summary>
    public const float waitDistance = 3f;

    /// <summary>A paused guide starts over from the player beyond this distance.</summary>
    public const float restartDistance = 10f;

    /// <summary>How far above the guide the point lies whose place on the screen gives the direction.</summary>
    public const float lookHeight = 2f;

    /// <summary>Seconds between the choices of the nearest target (every goal restarts the count).</summary>
    public const float goalSeconds = 1f;

    /// <summary>Seconds after a new goal during which no reading is reported.</summary>
    public const float readingDelay = 0.3f;

    // Farther than any target can be: the nearest target is the first one closer than this.
    private const float noTarget = 10000f;

    /// <summary>Where the current target stood when it was chosen.</summary>
    public Vector3 goalPos;

    /// <summary>The target slots; a slot is free when its <see cref="targetUsed"/> entry is false.</summary>
    public SceneObject[] targetT = [];

    /// <summary>Which slots hold a target.</summary>
    public bool[] targetUsed = [];

    /// <summary>The slot of the nearest target found last.</summary>
    public int currentTargetN;

    /// <summary>The guide's own navigation agent (taken from its object when the scene leaves it unset).</summary>
    public NavMeshAgent agent = null!;

    /// <summary>The guide has a goal and reports readings.</summary>
    public bool isActive;

    /// <summary>The guide stands still waiting for the player.</summary>
    public bool paused;

    /// <summary>Seconds until the nearest target is chosen again.</summary>
    public float goalExpire = 5f;

    /// <summary>Seconds after a new goal during which no reading is reported.</summary>
    public float delayUpdate;

    /// <summary>
    /// Puts <paramref name="target"/> into the first free slot and chooses the nearest target at once.
    /// The same target given twice takes two slots; with every slot taken, nothing happens.
    /// </summary>
    public virtual void setTarget(SceneObject target)
    {
        for (int i = 0; i < targetT.Length; i++)
        {
            if (!targetUsed[i])
            {
                targetT[i] = target;
                targetUsed[i] = true;
                nearestTarget();
                return;
            }
        }
    }

    /// <summary>Frees every slot that holds <paramref name="target"/>; the current goal holds until the next choice.</summary>
    public virtual void removeTarget(SceneObject target)
    {
        for (int i = 0; i < targetT.Length; i++)
        {
            if (targetUsed[i] && targetT[i] == target)
            {
                targetUsed[i] = false;
            }
        }
    }

    /// <summary>
    /// A new goal: the guide goes back to the player, walks toward <paramref name="position"/> and
    /// reports again after <see cref="readingDelay"/>; the next choice comes after <see cref="goalSeconds"/>.
    /// </summary>
    public void setGoal(Vector3 position)
    {
        goalExpire = goalSeconds;
        var from = gameManager.instance.playerScript.Node.Position;
        Node.Position = from;
        agent.Warp(from);
        isActive = true;
        goalPos = position;
        agent.ResetPath();
        agent.SetDestination(goalPos);
        agent.IsStopped = false;
        delayUpdate = readingDelay;
    }

    protected override void Awake()
    {
        targetT = new SceneObject[targetSlots];
        targetUsed = new bool[targetSlots];
        gameManager.instance.emfNav = this;
        if (agent == null)
        {
            agent = Node.Require<NavMeshAgent>();
        }

        goalPos = Node.Position;
    }

    protected override void Update()
    {
        if (!isActive)
        {
            return;
        }

        var gm = gameManager.instance;
        float dt = Time.DeltaTime;
        float d = Vector3.Distance(gm.playerNav.Node.Position, Node.Position);
        if (paused)
        {
            if (d < waitDistance)
            {
                paused = false;
                agent.IsStopped = false;
            }
            else if (d > restartDistance)
            {
                nearestTarget();
            }
        }
        else if (d > waitDistance)
        {
            paused = true;
            agent.IsStopped = true;
        }

        if (goalExpire > 0f)
        {
            goalExpire -= dt;
        }
        else
        {
            nearestTarget();
        }

        // A choice that found no target ends the readings at once.
        if (!isActive)
        {
            return;
        }

        var cam = gm.playerScript.cam;
        float distance = Vector3.Distance(cam.Node.Position, goalPos);
        float direction = onScreen(cam, Node.Position + new Vector3(0f, lookHeight, 0f));
        if (delayUpdate > 0f)
        {
            delayUpdate -= dt;
            return;
        }

        gm.canvasScript.updateEMFbar(distance, direction);
    }

    /// <summary>
    /// How near the middle of the screen <paramref name="point"/> appears through <paramref name="cam"/>:
    /// the mean of 1 − |x − W/2| / (W/2) across and the same upward, each 0 off the screen; 0 behind the
    /// camera, 1 dead centre.
    /// </summary>
    public static float onScreen(Camera cam, Vector3 point)
    {
        var p = cam.WorldToScreenPoint(point);
        if (p.Z <= 0f)
        {
            return 0f;
        }

        var screen = cam.Screen;
        float width = screen.Width;
        float height = screen.Height;
        float h = p.X > 0f && p.X < width ? 1f - (MathF.Abs(p.X - (width / 2f)) / (width / 2f)) : 0f;
        float v = p.Y > 0f && p.Y < height ? 1f - (MathF.Abs(p.Y - (height / 2f)) / (height / 2f)) : 0f;
        return (h + v) / 2f;
    }

    /// <summary>Makes the nearest used slot the goal (ties to the lower slot); with none used, the readings stop.</summary>
    private void nearestTarget()
    {
        float best = noTarget;
        var here = Node.Position;
        for (int i = 0; i < targetT.Length; i++)
        {
            if (!targetUsed[i])
            {
                continue;
            }

            float d = Vector3.Distance(here, targetT[i].Position);
            if (d < best)
            {
                best = d;
                currentTargetN = i;
            }
        }

        if (best < noTarget)
        {
            setGoal(targetT[currentTargetN].Position);
        }
        else
        {
            isActive = false;
        }
    }
}
