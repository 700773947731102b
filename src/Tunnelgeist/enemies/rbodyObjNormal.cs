using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Audio;
using Tunnelgeist.Engine.Physics;

namespace Tunnelgeist;

/// <summary>
/// An ordinary loose object that no demon ever possesses: it knocks when it hits something and hurts
/// the player when it flies into the player's face, then bounces off.
/// </summary>
public class rbodyObjNormal : Behaviour
{
    /// <summary>Damage of an object flying into the player's face.</summary>
    public const float hitDamage = 10f;

    /// <summary>Above this speed an ordinary object hurts the player it reaches.</summary>
    public const float hurtSpeed = 2f;

    /// <summary>Within this many units of the player camera a flying object hits the face.</summary>
    public const float faceReach = 1f;

    /// <summary>Above this relative speed a collision knocks.</summary>
    public const float knockSpeed = 2f;

    /// <summary>The largest random torque about each axis.</summary>
    public const float spinTorque = 900f;

    /// <summary>The fastest a loose object spins, in radians per second, however hard it is twisted.</summary>
    public const float maxSpin = 7f;

    /// <summary>The camera shake of a hit.</summary>
    public const float hitShake = 0.02f;

    /// <summary>Seconds from a hit to the player's cry.</summary>
    public const float ouchDelay = 0.1f;

    /// <summary>The push of the player's face back on an ordinary object: force, radius and lift of an impulse.</summary>
    public const float bounceForce = 10f;
    public const float bounceRadius = 7f;
    public const float bounceLift = 0.3f;

    public Rigidbody rbody = null!;

    public AudioSource? audioSrc;

    protected override void Awake()
    {
        rbody = Node.Require<Rigidbody>();
        audioSrc = Node.Get<AudioSource>();
    }

    protected override void Update()
    {
        var gm = gameManager.instance;
        var player = gm.playerScript;
        var toFace = player.cam.Node.Position - Node.Position;

        // Only an object flying toward the face hits it: one bounced off it is still within reach for a
        // frame or two and would hit again.
        if (rbody.Speed <= hurtSpeed || !player.alive || toFace.Length() >= faceReach
            || Vector3.Dot(rbody.Velocity, toFace) <= 0f)
        {
            return;
        }

        bounceOffFace(this, rbody, audioSrc);
        rbody.AddExplosionForce(bounceForce, player.cam.Node.Position, bounceRadius, bounceLift, ForceMode.Impulse);
        spin(rbody, Random);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.RelativeVelocity.Length() > knockSpeed)
        {
            audioSrc?.Play();
            spin(rbody, Random);
        }
    }

    private void ouch() => cryOut(Random);

    /// <summary>
    /// An object has flown into the player's face: the player is hurt for <see cref="hitDamage"/>, the
    /// object knocks and bounces back spinning, the player cries out a moment later and the view shakes.
    /// </summary>
    internal static void bounceOffFace(Behaviour thing, Rigidbody body, AudioSource? knock)
    {
        var gm = gameManager.instance;
        gm.canvasScript.hurt(hitDamage, true, true);
        knock?.Play();
        body.Velocity *= -0.5f;
        body.AngularVelocity = limitSpin(body.AngularVelocity * -2f);
        thing.Invoke("ouch", ouchDelay);
        var shaker = gm.playerScript.shakeCamScript;
        shaker.shaking = true;
        shaker.shakeMagnitude = hitShake;
    }

    /// <summary>
    /// Twists <paramref name="body"/> with a torque whose every axis is drawn from −<see cref="spinTorque"/>
    /// to <see cref="spinTorque"/>; it spins no faster than <see cref="maxSpin"/>.
    /// </summary>
    internal static void spin(Rigidbody body, GameRandom random)
    {
        body.AddTorque(new Vector3(random.Range(-spinTorque, spinTorque), random.Range(-spinTorque, spinTorque), random.Range(-spinTorque, spinTorque)));
        body.AngularVelocity = limitSpin(body.AngularVelocity);
    }

    private static Vector3 limitSpin(Vector3 angularVelocity)
    {
        float rate = angularVelocity.Length();
        return rate > maxSpin ? angularVelocity * (maxSpin / rate) : angularVelocity;
    }

    /// <summary>The player cries out in pain with one of three cries, scared.</summary>
    internal static void cryOut(GameRandom random)
    {
        int line = random.Range(0, 3) switch
        {
            0 => VoiceLine.PainUgh,
            1 => VoiceLine.PainAh,
            _ => VoiceLine.PainGroan,
        };
        soundManager.sound.speak(line, Face.Scared, 0.5f, 0);
    }
}
