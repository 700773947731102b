using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Physics;

namespace Tunnelgeist;

/// <summary>
/// A spirit orb, the game's currency, that only the ghost camera shows. Left alone it drifts about the
/// place it started from; while the ghost camera keeps it in sight (at least every
/// <see cref="sightMemory"/> seconds) it flies at the player's camera, and within
/// <see cref="catchDistance"/> of it the orb is caught: it bursts, the screen flashes white and the
/// count goes up. An orb placed in the sewer counts once and is remembered by its number; an orb
/// spawned as a reward homes in at once and adds its <see cref="value"/>. It moves by pushes on its
/// rigid body, which has no gravity.
/// </summary>
public class orb : Behaviour
{
    /// <summary>The name the ghost camera's sight test knows an orb by; a spawned orb is given it.</summary>
    public const string objectName = "orb";

    /// <summary>How long after the ghost camera last saw it an orb keeps flying at the player.</summary>
    public const float sightMemory = 0.2f;

    /// <summary>How close to the player's camera an orb is caught.</summary>
    public const float catchDistance = 1f;

    /// <summary>How close to its goal an orb picks a new place to drift to.</summary>
    public const float arrivedDistance = 0.5f;

    /// <summary>What a spawned orb's push and its body's drag grow toward, by <see cref="spawnedGrowth"/> of the way a second.</summary>
    public const float spawnedSpeed = 1000f;

    public const float spawnedDrag = 4f;

    public const float spawnedGrowth = 0.1f;

    /// <summary>The orb's number among the sewer's placed orbs (0..5), the flag it sets in <c>sewerOrbsFound</c>.</summary>
    public int idN;

    /// <summary>Orbs a spawned orb adds when caught; a placed orb always adds one.</summary>
    public int value = 1;

    /// <summary>Radius of the ball about <see cref="startPos"/> that the orb drifts in.</summary>
    public float radius = 4f;

    /// <summary>Strength of the push toward the goal.</summary>
    public float speed = 2f;

    /// <summary>Where the orb was when it was made.</summary>
    public Vector3 startPos;

    /// <summary>Where the orb is pushed toward this frame.</summary>
    public Vector3 goalPos;

    /// <summary>The place the orb drifts to while unseen.</summary>
    public Vector3 targetPos;

    /// <summary>The orb's body; its drag is part of how the orb moves.</summary>
    public Rigidbody rbody = null!;

    /// <summary>Seconds since the ghost camera last saw the orb.</summary>
    public float timeSinceSeen = 10f;

    /// <summary>The orb has been seen once.</summary>
    public bool found;

    /// <summary>A reward orb made during play: it homes in from the start.</summary>
    public bool spawned;

    /// <summary>The progress is saved when this spawned orb is caught.</summary>
    public bool save;

    /// <summary>The ghost camera's sight test hit the orb this frame.</summary>
    public virtual void seen()
    {
        timeSinceSeen = 0f;
        if (!found)
        {
            found = true;
            if (!spawned)
            {
                soundManager.sound.speak(VoiceLine.OrbSeen, Face.Talk, 2f, 0);
            }
        }
    }

    /// <summary>
    /// A reward orb made from <paramref name="template"/> where <paramref name="giver"/> is, under the
    /// name the sight test knows: worth <paramref name="worth"/> when caught, pushed with
    /// <paramref name="push"/>, straying <paramref name="stray"/>, and flying at the player from the start.
    /// </summary>
    public static orb spawnReward(SceneObject giver, Prefab template, int worth, float push, float stray)
    {
        var made = giver.Scene.Instantiate(template, giver.Position, giver.Rotation);
        made.Name = objectName;
        var reward = made.Require<orb>();
        reward.value = worth;
        reward.speed = push;
        reward.radius = stray;
        reward.spawned = true;
        reward.targetPlayer();
        return reward;
    }

    /// <summary>Sets the goal and the drifting place to the player's camera.</summary>
    public void targetPlayer()
    {
        goalPos = playerCamera();
        targetPos = goalPos;
    }

    protected override void Awake()
    {
        startPos = Node.Position;
        goalPos = startPos;
        rbody = Node.Require<Rigidbody>();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        var here = Node.Position;
        if (spawned)
        {
            targetPlayer();
            speed = MathUtil.Lerp(speed, spawnedSpeed, spawnedGrowth * dt);
            rbody.Drag = MathUtil.Lerp(rbody.Drag, spawnedDrag, spawnedGrowth * dt);
        }

        if (Vector3.Distance(here, goalPos) < arrivedDistance)
        {
            targetPos = startPos + (Random.InsideUnitSphere() * radius);
        }

        if (timeSinceSeen < sightMemory || spawned)
        {
            goalPos = playerCamera();
            if (Vector3.Distance(here, goalPos) < catchDistance)
            {
                caught(here);
                return;
            }
        }
        else
        {
            goalPos = targetPos;
        }

        var toGoal = goalPos - here;
        if (toGoal != Vector3.Zero)
        {
            rbody.AddForce(Vector3.Normalize(toGoal) * speed * dt);
        }

        timeSinceSeen += dt;
    }

    private void caught(Vector3 here)
    {
        var gm = gameManager.instance;
        gm.orbEffect.poof(here);
        gm.canvasScript.fadeInWhite();
        if (spawned)
        {
            gm.orbsN += value;
            gm.canvasScript.updateItems();
            if (save)
            {
                gm.savePlayerData();
            }
        }
        else
        {
            gm.findSewerOrb(idN);
        }

        Node.SetActive(false);
    }

    private static Vector3 playerCamera() => gameManager.instance.playerScript.cam.Node.Position;
}
