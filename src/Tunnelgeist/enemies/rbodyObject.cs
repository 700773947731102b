using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Audio;
using Tunnelgeist.Engine.Physics;

namespace Tunnelgeist;

/// <summary>
/// A loose object the demon can possess. A possessed object at rest lifts itself when the player looks
/// at it from nearby with no wall between, then flies at the player's face three times, 2 to 5 s apart,
/// and passes the possession on. In the ghost dimension it keeps attacking while the player is in view.
/// A throw that hits the player hurts and ends the possession (in the ghost dimension it starts over).
/// </summary>
public class rbodyObject : Behaviour
{
    /// <summary>The tag the flashlight's shield looks for.</summary>
    public const string tagName = "rbodyObj";

    /// <summary>Waiting to lift.</summary>
    public const int waitingToLift = 0;

    /// <summary>Lifted and attacking.</summary>
    public const int attacking = 1;

    /// <summary>Nearer than this the player makes a possessed object lift and throw.</summary>
    public const float reach = 10f;

    /// <summary>Nearer than this a throw with the view test is not made.</summary>
    public const float tooNear = 2f;

    /// <summary>The lift: a push from below the object, its force and lift.</summary>
    public const float liftForce = 200f;
    public const float liftUpwards = 3f;

    /// <summary>How far below the object the lifts and the footsteps push from.</summary>
    public const float pushDepth = 1f;

    /// <summary>Seconds from the lift to the first throw.</summary>
    public const float liftWaitMin = 4f;
    public const float liftWaitMax = 9f;

    /// <summary>Seconds between throws.</summary>
    public const float throwWaitMin = 2f;
    public const float throwWaitMax = 5f;

    /// <summary>The throws of one possession made without a view test, after which it moves on.</summary>
    public const int freeThrows = 3;

    /// <summary>The pull of a throw toward the player.</summary>
    public const float throwPower = -600f;

    /// <summary>Above this speed a thrown object hurts the player it reaches.</summary>
    public const float hurtSpeed = 4f;

    /// <summary>Seconds between EMF readings of a possessed object.</summary>
    public const float emfInterval = 0.2f;

    /// <summary>A flashlight shot's push: force, radius and lift of an impulse.</summary>
    public const float shotForce = 20f;
    public const float shotRadius = 7f;
    public const float shotLift = 0.3f;

    public Rigidbody rbody = null!;

    /// <summary>The point the pushes are applied from; moved before each push.</summary>
    public SceneObject explodePos = null!;

    public bool possessed;

    private int behaviorN;

    private float dist = 1000f;

    private float wait;

    private int attackN;

    public rbodyObjects rbodyObjsParent = null!;

    private AudioSource? audioSrc;

    private float delayUpdate;

    /// <summary>0 while waiting to lift, 1 while attacking.</summary>
    public int behavior => behaviorN;

    /// <summary>Throws made in this possession.</summary>
    public int attacks => attackN;

    protected override void Awake()
    {
        rbody = Node.Require<Rigidbody>();
        rbody.Sleep();
        audioSrc = Node.Get<AudioSource>();
    }

    /// <summary>The object is possessed and waits to lift.</summary>
    public void possess() => takeHold(true);

    /// <summary>The object is free.</summary>
    public void unpossess() => takeHold(false);

    private void takeHold(bool possess)
    {
        behaviorN = waitingToLift;
        possessed = possess;
        wait = 0f;
        attackN = 0;
    }

    protected override void Update()
    {
        if (!possessed)
        {
            return;
        }

        var gm = gameManager.instance;
        var player = gm.playerScript;
        float dt = Time.DeltaTime;
        if (wait > 0f)
        {
            wait -= dt;
        }
        else if (behaviorN == waitingToLift)
        {
            if (rbody.IsSleeping)
            {
                dist = Vector3.Distance(Node.Position, player.Node.Position);
                if (dist < reach && playerSight.checkAngleOfSight(Node.Position, playerSight.viewCone) && !wallCheck())
                {
                    explodePos.Position = Node.Position - new Vector3(0f, pushDepth, 0f);
                    rbody.AddExplosionForce(liftForce, explodePos.Position, 0f, liftUpwards);
                    rbodyObjNormal.spin(rbody, Random);
                    behaviorN = attacking;
                    wait = Random.Range(liftWaitMin, liftWaitMax);
                }
            }
        }
        else if (behaviorN == attacking)
        {
            if (attackN < freeThrows)
            {
                attack(false, throwPower, 0f, 0f);
                wait = Random.Range(throwWaitMin, throwWaitMax);
            }
            else if (gm.inGhostDimension)
            {
                attack(true, throwPower, 0f, 0f);
                wait = Random.Range(throwWaitMin, throwWaitMax);
            }
            else
            {
                possessed = false;
                rbodyObjsParent.possessOneObject();
            }
        }

        if (behaviorN == attacking && rbody.Speed > hurtSpeed
            && Vector3.Distance(Node.Position, player.cam.Node.Position) < rbodyObjNormal.faceReach)
        {
            rbodyObjNormal.bounceOffFace(this, rbody, audioSrc);
            possessed = false;
            if (gm.inGhostDimension)
            {
                behaviorN = waitingToLift;
                possessed = true;
            }
        }

        if (delayUpdate > 0f)
        {
            delayUpdate -= dt;
            return;
        }

        delayUpdate = emfInterval;
        var cam = player.cam;
        dist = Vector3.Distance(cam.Node.Position, Node.Position);
        gm.canvasScript.updateEMFbar(dist, emfNavmeshAgent.onScreen(cam, Node.Position));
    }

    /// <summary>
    /// A throw at the player's face: a pull toward a point above the player, the higher the farther the
    /// object is. Without <paramref name="viewCheck"/> it always happens; with it, only from rest, from
    /// 2 to 10 units away, in the player's view and with no wall between. <paramref name="upwards"/> is
    /// not used: the lift follows from the distance.
    /// </summary>
    public void attack(bool viewCheck, float power, float radius, float upwards)
    {
        var body = gameManager.instance.playerScript.Node;
        // Measured for every throw: an object thrown before it ever measured would aim with a stale
        // distance and fly straight up.
        dist = Vector3.Distance(Node.Position, body.Position);
        if (!viewCheck)
        {
            behaviorN = attacking;
        }
        else
        {
            if (!rbody.IsSleeping || dist <= tooNear || dist >= reach
                || !playerSight.checkAngleOfSight(Node.Position, playerSight.viewCone) || wallCheck())
            {
                return;
            }
        }

        attackN++;
        explodePos.Position = body.Position;
        rbody.AddExplosionForce(power - (5f * dist), explodePos.Position, radius, -(1f + (dist / 2f)));
    }

    /// <summary>A heavy footstep rocks the object from below.</summary>
    public void bossFootstep(float power)
    {
        explodePos.Position = Node.Position - new Vector3(0f, pushDepth, 0f);
        rbody.AddExplosionForce(power, explodePos.Position, 0f, liftUpwards);
    }

    /// <summary>The flashlight's shield knocks the object away from <paramref name="position"/>.</summary>
    public void shot(Vector3 position) => rbody.AddExplosionForce(shotForce, position, shotRadius, shotLift, ForceMode.Impulse);

    /// <summary>True when a wall stands between the object and the player.</summary>
    private bool wallCheck() => playerSight.wallBetween(Node.Position);

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.RelativeVelocity.Length() > rbodyObjNormal.knockSpeed)
        {
            audioSrc?.Play();
        }
    }

    private void ouch() => rbodyObjNormal.cryOut(Random);
}
