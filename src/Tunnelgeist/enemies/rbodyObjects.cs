using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>
/// The poltergeist of the level: possesses the loose objects, runs the approach of the unseen demon
/// (ten ever heavier footsteps that rock every object, with the player's startled lines), turns every
/// object against the player at its end, and for the boss keeps throwing them all twice a second.
/// </summary>
public class rbodyObjects : Behaviour
{
    /// <summary>The footsteps of the whole approach; the attack comes with the last.</summary>
    public const int approachSteps = 10;

    /// <summary>Seconds between relentless throws.</summary>
    public const float superAttackInterval = 0.5f;

    /// <summary>The push of a boss footstep on every object.</summary>
    public const float bossStepPower = 400f;

    /// <summary>The approach's first values: its thud volume, push, shake and seconds between steps.</summary>
    public const float approachVolume = 0.2f;
    public const float approachPower = 50f;
    public const float approachShake = 0.01f;
    public const float approachStepWait = 5f;

    public float power = -600f;

    public float camShake;

    public rbodyObject[] rbodyObjs = [];

    public bool demonApproaching;

    private int stepN;

    private int thudN;

    private float volume = approachVolume;

    private float wait;

    private float waitD = 1f;

    public bool attackPlayer;

    public bool relentless;

    private float superAttackWait;

    /// <summary>The footsteps made in this approach.</summary>
    public int steps => stepN;

    /// <summary>The demon takes hold of half the objects at random, then the stalkers are alerted.</summary>
    public virtual void possessObjects()
    {
        int count = (int)Math.Round(rbodyObjs.Length / 2.0, MidpointRounding.ToEven);
        for (int i = 0; i < count; i++)
        {
            rbodyObjs[Random.Range(0, rbodyObjs.Length)].possess();
        }

        gameManager.instance.canvasScript.hobosScript.alertHobos();
    }

    /// <summary>Every object is set free.</summary>
    public void unpossessObjects()
    {
        foreach (var o in rbodyObjs)
        {
            o.unpossess();
        }
    }

    /// <summary>One object at random is possessed; an object passing its possession on calls this.</summary>
    public void possessOneObject() => rbodyObjs[Random.Range(0, rbodyObjs.Length)].possess();

    /// <summary>The demon's approach begins, quiet and slow.</summary>
    public void startDemon()
    {
        demonApproaching = true;
        stepN = 0;
        thudN = 0;
        volume = approachVolume;
        waitD = approachStepWait;
        power = approachPower;
        camShake = approachShake;
    }

    /// <summary>Every object is possessed and turned against the player.</summary>
    public void startAttack()
    {
        attackPlayer = true;
        foreach (var o in rbodyObjs)
        {
            o.possess();
        }
    }

    /// <summary>A heavy footstep rocks every object.</summary>
    public void bossFootstep(float power)
    {
        foreach (var o in rbodyObjs)
        {
            o.bossFootstep(power);
        }
    }

    /// <summary>The flashlight's shield knocks every object away from <paramref name="position"/>.</summary>
    public void flashlightBlast(System.Numerics.Vector3 position)
    {
        foreach (var o in rbodyObjs)
        {
            o.shot(position);
        }
    }

    protected override void Update()
    {
        var gm = gameManager.instance;
        float dt = Time.DeltaTime;
        if (demonApproaching)
        {
            wait += dt;
            if (wait >= waitD)
            {
                footstep();
            }

            // The footstep may have ended the approach and begun the attack; either way the bar is full.
            gm.canvasScript.updateEMFbar(0f, 1f);
        }

        if (attackPlayer)
        {
            gm.canvasScript.updateEMFbar(0f, 1f);
        }

        if (relentless)
        {
            superAttackWait -= dt;
            if (superAttackWait <= 0f)
            {
                superAttackWait = superAttackInterval;
                superAttack();
            }
        }
    }

    /// <summary>Seconds from a footstep to the player's startled line, and to the scream.</summary>
    public const float lineDelay = 0.3f;
    public const float screamDelay = 0.2f;

    /// <summary>
    /// How the approach grows, by footstep: from the third on each is louder, pushes harder and shakes
    /// more; the fifth and sixth come sooner. A step not in the table changes nothing.
    /// </summary>
    private static readonly (int Step, float Volume, float Power, float Shake, float Wait)[] heavierSteps =
    [
        (2, 0.4f, 60f, 0.02f, approachStepWait),
        (3, 0.5f, 70f, 0.03f, approachStepWait),
        (4, 0.7f, 80f, 0.04f, 0.5f),
        (5, 1f, 100f, 0.05f, 0.1f),
    ];

    /// <summary>One footstep of the approach: the startled lines on the first steps, the thud, the push and the shake.</summary>
    private void footstep()
    {
        switch (stepN)
        {
            case 0:
                Invoke("whisper", lineDelay);
                break;
            case 1:
                Invoke("whatwas", lineDelay);
                break;
            case 2:
                Invoke("didyou", lineDelay);
                break;
            case 5:
                Invoke("startle", screamDelay);
                break;
        }

        foreach (var step in heavierSteps)
        {
            if (step.Step == stepN)
            {
                volume = step.Volume;
                power = step.Power;
                camShake = step.Shake;
                waitD = step.Wait;
            }
        }

        soundManager.sound.playSFX(thudN == 0 ? Sfx.ThudA : Sfx.ThudB, false, volume, MixerGroup.Effects, 1f);
        thudN = 1 - thudN;
        bossFootstep(power);
        var shaker = gameManager.instance.playerScript.shakeCamScript;
        shaker.shaking = true;
        shaker.shakeMagnitude = camShake;
        wait = 0f;
        stepN++;
        if (stepN == approachSteps)
        {
            demonApproaching = false;
            startAttack();
        }
    }

    /// <summary>Every object is thrown at the player at once.</summary>
    private void superAttack()
    {
        foreach (var o in rbodyObjs)
        {
            o.attack(false, rbodyObject.throwPower, 0f, 0f);
        }
    }

    private void whisper() => soundManager.sound.speak(VoiceLine.Whisper, Face.Talk, 2f, 1);

    private void whatwas() => soundManager.sound.speak(VoiceLine.WhatWas, Face.Scared, 2f, 1);

    private void didyou() => soundManager.sound.speak(VoiceLine.DidYou, Face.Scared, 2f, 1);

    private void startle() => soundManager.sound.speak(VoiceLine.Scream, Face.Scared, 1.5f, 0);
}
