using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Audio;
using Tunnelgeist.Engine.Physics;

namespace Tunnelgeist;

/// <summary>
/// The demon's face that a black orb leaves behind. It stays where it was made; its animation shows
/// it, calls <c>scream</c> (one of its three screams) and <c>ouch</c> (the player cries out), and fades
/// it away. The sight test's <see cref="seen"/> only marks the moment. The fields for following the
/// player are kept, though nothing moves the face: it has no per-frame step.
/// </summary>
public class demonFace : Behaviour
{
    /// <summary>The name the ghost camera's sight test knows the face by; the black orb gives it.</summary>
    public const string objectName = "demonFace";

    /// <summary>Seconds a scream holds the face back from screaming again.</summary>
    public const float screamPause = 6f;

    public float radius = 4f;

    public float speed = 2f;

    private Vector3 startPos;

    public Vector3 goalPos;

    private Vector3 targetPos;

    private Rigidbody rbody = null!;

    /// <summary>Seconds since the ghost camera last saw the face.</summary>
    public float timeSinceSeen = 10f;

    public bool followPlayer;

    /// <summary>The three screams.</summary>
    public AudioClip?[] snds = [];

    private AudioSource audioSrc = null!;

    /// <summary>Set to <see cref="screamPause"/> by every scream.</summary>
    public float screamWait;

    /// <summary>The point between the face's eyes.</summary>
    public SceneObject look = null!;

    /// <summary>The ghost camera's sight test hit the face this frame.</summary>
    public virtual void seen()
    {
        timeSinceSeen = 0f;
        startFollowingPLayer();
    }

    /// <summary>Called by the black orb that made the face.</summary>
    public void startFollowingPLayer()
    {
        // The face stays where the black orb made it.
    }

    protected override void Awake()
    {
        startPos = Node.Position;
        goalPos = startPos;
        rbody = Node.Require<Rigidbody>();
        audioSrc = Node.Require<AudioSource>();
    }

    /// <summary>Animation event: the face's goal becomes the player's camera.</summary>
    private void targetPlayer()
    {
        goalPos = gameManager.instance.playerScript.cam.Node.Position;
        targetPos = goalPos;
    }

    /// <summary>Animation event: one of the three screams, picked at random.</summary>
    private void scream()
    {
        audioSrc.Clip = snds[Random.Range(0, snds.Length)];
        audioSrc.Play();
        screamWait = screamPause;
    }

    /// <summary>Animation event: the player cries out in pain, scared.</summary>
    private void ouch()
    {
        int line = Random.Range(0, 3) switch
        {
            0 => VoiceLine.PainUgh,
            1 => VoiceLine.PainAh,
            _ => VoiceLine.PainGroan,
        };
        soundManager.sound.speak(line, Face.Scared, 0.5f, 0);
    }
}
