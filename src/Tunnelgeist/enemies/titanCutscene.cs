using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Physics;

namespace Tunnelgeist;

/// <summary>
/// The Titan, the boss that waits in the ghost dimension, as a numbered sequence of states. It wakes when
/// the player has shattered enough ghosts (looked at with 10 or more, or by itself after 80 s with 12 or
/// more; with fewer it turns relentless at once), roars, jumps down and fights for 30 s: it punches
/// within reach and every poltergeist object attacks. A blast on its weak point within the fight starts
/// the scripted scene (Viz, Voraz and the freed spirits; the Titan dies) that ends with the player back
/// in the normal world; if the fight's time runs out the objects batter the player without end. It lives
/// under the ghost dimension's environment, so its clocks run only there.
/// </summary>
public class titanCutscene : Behaviour
{
    /// <summary>The object's name, which the sight test knows it by.</summary>
    public const string objectName = "TitanCutscene";

    /// <summary>The states the rest of the game asks about: dormant, the fight, relentless, back home.</summary>
    public const int dormantState = 0;
    public const int fightState = 3;
    public const int relentlessState = 4;
    public const int hitState = 5;
    public const int doneState = 18;

    /// <summary>The scripted attacks that leave the player with one health point.</summary>
    public const int firstScriptedAttack = 7;
    public const int lastScriptedAttack = 8;

    /// <summary>Seconds the Titan sleeps before it wakes by itself, and seconds the fight lasts.</summary>
    public const float dormantSeconds = 80f;
    public const float fightSeconds = 30f;

    /// <summary>Shatterings that let a look wake the Titan, and those with which it wakes by itself.</summary>
    public const int lookThreshold = 10;
    public const int autoThreshold = 12;

    /// <summary>Within this distance the Titan turns to the player and attacks.</summary>
    public const float attackReach = 4f;

    /// <summary>A fist hurts when it comes this close to the player's eye.</summary>
    public const float fistReach = 3f;

    /// <summary>Seconds between attacks.</summary>
    public const float punchInterval = 3f;

    /// <summary>A punch's damage and the shake of a punch or a stomp.</summary>
    public const float punchDamage = 20f;
    public const float punchShake = 0.05f;

    /// <summary>The push of a heavy step on every object.</summary>
    public const float stepPower = rbodyObjects.bossStepPower;

    /// <summary>Seconds between EMF readings of the Titan.</summary>
    public const float emfInterval = 0.2f;

    /// <summary>The Titan's body turns this many degrees short of the player while it is relentless.</summary>
    public const float relentlessTurn = 30f;

    /// <summary>The level controller's spirit that is Viz's.</summary>
    public const int vizSpiritN = 4;

    /// <summary>The cutscene camera's fixed poses used as the Titan is destroyed.</summary>
    public const int crossPoseN = 2;
    public const int deathPoseN = 3;

    /// <summary>The camera's follower glides this fast after its new target.</summary>
    public const float tossFollowSpeed = 10f;

    /// <summary>The animation layer of the jump down.</summary>
    public const int jumpLayer = 1;

    /// <summary>The Titan's body root, turned toward its target.</summary>
    public SceneObject followT = null!;

    /// <summary>Viz's animator in the scene.</summary>
    public Animator mayAnim = null!;

    /// <summary>Voraz's animator in the scene.</summary>
    public Animator vorazAnim = null!;

    /// <summary>The white cross shown as the Titan is destroyed.</summary>
    public SceneObject crossWhite = null!;

    /// <summary>The Titan's fists; the index is the punch number of the attack animations.</summary>
    public SceneObject[] punchPos = [];

    /// <summary>A helper point turned toward a target to obtain its yaw.</summary>
    public SceneObject look = null!;

    /// <summary>The cutscene camera; it carries a follower.</summary>
    public SceneObject cutsceneCam = null!;

    /// <summary>The cutscene camera's moving target, with an animator of its own.</summary>
    public SceneObject cutsceneCamPos = null!;

    /// <summary>The cutscene camera's fixed poses.</summary>
    public SceneObject[] cutsceneCamPosN = [];

    /// <summary>The freed spirits.</summary>
    public SceneObject spirits = null!;

    private Animator? anim;

    private Collider? body;

    public int stateN;

    private float waitF = dormantSeconds;

    private bool canPunch;

    private float delayUpdate;

    /// <summary>Seconds left on the clock of the dormant state or of the fight.</summary>
    public float wait => waitF;

    /// <summary>The Titan may start an attack.</summary>
    public bool punchReady => canPunch;

    /// <summary>The Titan's collider, which the sight ray meets until the encounter starts.</summary>
    public Collider? bodyCollider => body;

    /// <summary>The Titan's animator, taken when it is first needed.</summary>
    private Animator animator => anim ??= Node.Require<Animator>();

    protected override void Awake() => body = Node.Get<Collider>();

    /// <summary>
    /// The number of ghosts the player has shattered, which the hunt director keeps.
    /// </summary>
    public virtual int hoboShatteredCount() => gameManager.instance.canvasScript.hobosScript?.hoboShatteredCount ?? 0;

    /// <summary>
    /// At the way back every stalker is switched off and no ghost comes back: a ghost that survived the
    /// Titan's waking would otherwise chase the player in the normal world and drag him into a ghost
    /// dimension with no way out.
    /// </summary>
    public virtual void endHunt() => gameManager.instance.canvasScript.hobosScript?.switchOffHobos();

    /// <summary>The sight test met the Titan: with 10 or more shatterings the encounter starts.</summary>
    public virtual void seen()
    {
        if (stateN == dormantState && hoboShatteredCount() >= lookThreshold)
        {
            wake();
        }
    }

    /// <summary>The sequence moves on; the action of the state left runs (also from animation events).</summary>
    public virtual void nextState()
    {
        var gm = gameManager.instance;
        stateN++;
        switch (stateN - 1)
        {
            case 0:
                animator.SetTrigger("shout2");
                Invoke(nameof(nextState), 3f);
                break;
            case 1:
                animator.SetTrigger("jump");
                break;
            case 2:
                waitF = fightSeconds;
                canPunch = true;
                break;
            case 3:
                animator.SetTrigger("shoutLoop");
                Invoke(nameof(relentless), 2f);
                break;
            case 5:
                var player = gm.playerScript.cam.Node;
                var follower = cutsceneCam.Require<followPos>();
                cutsceneCam.SetActive(true);
                cutsceneCam.SetPositionAndRotation(player.Position, player.Rotation);
                cutsceneCam.SetParent(follower.followT.Parent);
                player.SetActive(false);
                turnToward(vizSpirit(gm).Position, 0f);
                Invoke(nameof(nextState), 0.5f);
                break;
            case 6:
                animator.SetTrigger("attack1");
                Invoke(nameof(nextState), 2f);
                break;
            case 7:
                animator.SetTrigger("attack2");
                mayAnim.SetTrigger("getUp");
                Invoke(nameof(nextState), 2f);
                break;
            case 8:
                animator.SetTrigger("attack1");
                Invoke(nameof(nextState), 0.5f);
                break;
            case 9:
                var toss = cutsceneCam.Require<followPos>();
                cutsceneCam.SetParent(null);
                toss.followT = cutsceneCamPos;
                toss.moveSpeed = tossFollowSpeed;
                cutsceneCamPos.Require<Animator>().Play("cutSewCamPos_toss");
                Invoke(nameof(nextState), 2f);
                break;
            case 10:
                animator.SetTrigger("attack3");
                spirits.SetActive(true);
                Invoke(nameof(nextState), 2f);
                break;
            case 11:
                mayAnim.SetTrigger("runAway");
                Invoke(nameof(nextState), 0.5f);
                break;
            case 12:
                cutsceneCamPos.Require<Animator>().SetTrigger("lookSpirits");
                Invoke(nameof(nextState), 1.5f);
                break;
            case 13:
                mayAnim.SetTrigger("Idle");
                Invoke(nameof(nextState), 2.5f);
                break;
            case 14:
                vorazAnim.Play("hobo_voraz_attack");
                cutsceneCam.Require<followPos>().Enabled = false;
                takePose(crossPoseN);
                animator.SetTrigger("shout");
                animator.Speed = 0.5f;
                break;
            case 15:
                crossWhite.SetActive(true);
                soundManager.sound.stopMusic();
                soundManager.sound.playSFX(Sfx.WhiteCross, false, 1f, MixerGroup.Effects, 1f);
                gm.canvasScript.fadeWhiteAnim.Play("fadeAnim_outSlow");
                break;
            case 16:
                takePose(deathPoseN);
                animator.SetTrigger("die");
                soundManager.sound.playSFX(Sfx.BossDies, false, 1f, MixerGroup.Effects, 1f);
                Invoke(nameof(playerCrouch), 1.3f);
                Invoke(nameof(nextState), 2f);
                break;
            case 17:
                cutsceneCam.SetActive(false);
                gm.playerScript.cam.Node.SetActive(true);
                gm.pressAllowed = true;
                gm.buttonAllowed = true;
                gm.canHurt = true;
                endHunt();
                gm.playerScript.gotoNormalDimension();
                break;
        }
    }

    /// <summary>The weak point was blasted during the fight: the Titan reels and the scripted scene begins.</summary>
    public void shot()
    {
        var gm = gameManager.instance;
        stateN = hitState;
        animator.Play("GetHit", 0, 0f);
        var objects = gm.canvasScript.rbodyObjScript;
        objects.unpossessObjects();
        objects.attackPlayer = false;
        gm.pressAllowed = false;
        gm.buttonAllowed = false;
        gm.canHurt = false;
        var here = gm.playerScript.Node.Position;
        gm.playerNav.agent.NextPosition = here;
        gm.playerNav.walkTo(here);
        Invoke(nameof(flashlightOff), 0.21f);
        Invoke(nameof(nextState), 0.5f);
        soundManager.sound.playSFX(Sfx.TitanRoar, false, 1f, MixerGroup.Effects, 0.8f);
    }

    /// <summary>Event of the jump: the leap down plays on its own layer, and the fight begins 2 s later.</summary>
    public void jumpDown()
    {
        animator.Play("titanPos_jumpDown", jumpLayer, 0f);
        Invoke(nameof(nextState), 2f);
    }

    /// <summary>Event of the landing and the fight's heavy steps: the ground shakes, and the objects attack 3 s later.</summary>
    public void stomp()
    {
        soundManager.sound.playSFX(Sfx.ThudA, false, 1f, MixerGroup.Effects, 1f);
        gameManager.instance.canvasScript.rbodyObjScript.bossFootstep(stepPower);
        Invoke(nameof(possessObjs), 3f);
        gameManager.instance.playerScript.shakeCamScript.shake(punchShake);
        punch(0);
    }

    /// <summary>Event of a heavy step.</summary>
    public void thud()
    {
        soundManager.sound.playSFX(Sfx.ThudA, false, 1f, MixerGroup.Effects, 1f);
        gameManager.instance.canvasScript.rbodyObjScript.bossFootstep(stepPower);
    }

    /// <summary>Event of the roar.</summary>
    public void roarSound() => soundManager.sound.playSFX(Sfx.TitanRoar, false, 1f, MixerGroup.Effects, 1f);

    /// <summary>
    /// Event of the attacks, fist <paramref name="n"/> striking: in the scripted attacks the player is left
    /// with one health point; in the fight a fist within reach of the player's eye hurts for 20.
    /// </summary>
    public void punch(int n)
    {
        var gm = gameManager.instance;
        var level = gm.canvasScript;
        if (stateN >= firstScriptedAttack && stateN <= lastScriptedAttack)
        {
            soundManager.sound.playSFX(n == 1 ? Sfx.PunchA : Sfx.PunchB, false, 1f, MixerGroup.Effects, 0.5f);
            level.fadeRedAnim.Play("fadeAnim_in");
            level.setHp(1f);
            rbodyObjNormal.cryOut(Random);
        }
        else if (stateN == fightState && gm.canHurt
            && Vector3.Distance(punchPos[n].Position, gm.playerScript.cam.Node.Position) < fistReach)
        {
            soundManager.sound.playSFX(n == 2 ? Sfx.PunchB : Sfx.PunchA, false, 1f, MixerGroup.Effects, 0.5f);
            level.hurt(punchDamage, true, true);
            rbodyObjNormal.cryOut(Random);
            gm.playerScript.shakeCamScript.shake(punchShake);
        }
    }

    /// <summary>Events of the attacks: the stomp's fist (0), the right (1) or the left (2) lands.</summary>
    public void punch0() => punch(0);

    public void punch1() => punch(1);

    public void punch2() => punch(2);

    /// <summary>While the Titan has not been hit, every object attacks.</summary>
    public void possessObjs()
    {
        if (stateN <= relentlessState)
        {
            gameManager.instance.canvasScript.rbodyObjScript.startAttack();
        }
    }

    /// <summary>Every object is thrown at the player twice a second from now on.</summary>
    public void relentless() => gameManager.instance.canvasScript.rbodyObjScript.relentless = true;

    public void canPunchAgain()
    {
        if (stateN == fightState)
        {
            canPunch = true;
        }
    }

    public void playerCrouch() => gameManager.instance.playerScript.crouch();

    public void flashlightOff()
    {
        var gm = gameManager.instance;
        if (gm.flashlightOn)
        {
            gm.flashlightToggle();
        }
    }

    protected override void Update()
    {
        var gm = gameManager.instance;
        if (waitF > 0f)
        {
            waitF -= Time.DeltaTime;
            if (waitF <= 0f)
            {
                timeUp();
            }
        }

        if (stateN >= 1)
        {
            delayUpdate -= Time.DeltaTime;
            if (delayUpdate <= 0f)
            {
                delayUpdate = emfInterval;
                var cam = gm.playerScript.cam;
                gm.canvasScript.updateEMFbar(Vector3.Distance(cam.Node.Position, Node.Position), emfNavmeshAgent.onScreen(cam, Node.Position));
            }
        }

        var player = gm.playerScript.Node.Position;
        if (stateN == relentlessState)
        {
            turnToward(player, relentlessTurn);
        }
        else if (stateN == fightState)
        {
            float d = Vector3.Distance(Node.Position, player);
            turnToward(d < attackReach ? player : vizSpirit(gm).Position, 0f);
            if (canPunch && d < attackReach)
            {
                animator.SetTrigger(Random.Range(0, 2) == 0 ? "attack1" : "attack2");
                canPunch = false;
                Invoke(nameof(canPunchAgain), punchInterval);
            }
        }
    }

    /// <summary>A clock ran out: the fight is lost, or the dormant Titan wakes by itself.</summary>
    private void timeUp()
    {
        if (stateN == fightState)
        {
            nextState();
        }
        else if (stateN == dormantState)
        {
            if (hoboShatteredCount() >= autoThreshold)
            {
                wake();
            }
            else
            {
                possessObjs();
                stateN = fightState;
                nextState();
            }
        }
    }

    /// <summary>The encounter starts: the sight ray no longer meets the Titan, and it roars.</summary>
    private void wake()
    {
        if (body != null)
        {
            body.Enabled = false;
        }

        nextState();
    }

    /// <summary>The body root turns to the yaw toward <paramref name="target"/> less <paramref name="shortBy"/> degrees, keeping the Titan's own pitch and roll.</summary>
    private void turnToward(Vector3 target, float shortBy)
    {
        look.LookAt(target);
        var own = Rotation.ToEuler(Node.Rotation);
        followT.Rotation = Rotation.FromEuler(own.X, Rotation.YawOf(look.Rotation) - shortBy, own.Z);
    }

    /// <summary>The cutscene camera takes fixed pose <paramref name="n"/>.</summary>
    private void takePose(int n)
    {
        var pose = cutsceneCamPosN[n];
        cutsceneCam.SetPositionAndRotation(pose.Position, pose.Rotation);
    }

    private static SceneObject vizSpirit(gameManager gm) => gm.canvasScript.spirit[vizSpiritN];
}
