using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Audio;
using Tunnelgeist.Engine.Rendering.Particles;

namespace Tunnelgeist;

/// <summary>
/// A gas valve of the gas trap: a wheel on a pipe. Turned shut it stops its gas; it can be turned open
/// only while the gas trap is the sewer's phase. Each turn locks the wheel for 1 s.
/// </summary>
[TapReceiver(objectName)]
public class valve : Behaviour, ITapReceiver
{
    /// <summary>The name of the objects a valve sits on: a tap on such an object is handed to it.</summary>
    public const string objectName = "valve";

    /// <summary>The valve is shut.</summary>
    public bool closed = true;

    /// <summary>Gas at the vent.</summary>
    public ParticleEmitter[] ventGas = [];

    /// <summary>The gas cloud.</summary>
    public ParticleEmitter[] cloudGas = [];

    /// <summary>Whether the valve is on screen.</summary>
    public checkVisible checkVis = null!;

    /// <summary>The gas trap springs when the player's camera is this close to the valve on screen.</summary>
    public float trapDist = 7f;

    /// <summary>The valve's animator, on the same object.</summary>
    public Animator anim = null!;

    /// <summary>The valve's own sound, on the same object.</summary>
    public AudioSource snd = null!;

    /// <summary>The wheel can be turned (false for 1 s after each turn).</summary>
    public bool canTurn = true;

    /// <summary>
    /// The player's tap, or the gas trap springing: an open valve turns shut and its gas stops; a shut
    /// one turns open only while the gas trap is the sewer's phase, and its gas starts. Either way, and
    /// also when it stays shut, the wheel is locked for 1 s.
    /// </summary>
    public void clicked()
    {
        if (!canTurn)
        {
            return;
        }

        if (!closed)
        {
            anim.Play("valveAnim_close");
            snd.Play();
            closed = true;
            Invoke(nameof(stopVentGas), 1f);
            Invoke(nameof(stopCloudGas), 1f);
        }
        else if (gameManager.instance.sewerPhaseN == 5)
        {
            anim.Play("valveAnim_open");
            snd.Play();
            closed = false;
            Invoke(nameof(startVentGas), 1f);
            Invoke(nameof(startCloudGas), 2f);
        }

        canTurn = false;
        Invoke(nameof(canTurnTrue), 1f);
    }

    protected override void Awake()
    {
        anim = Node.Require<Animator>();
        snd = Node.Require<AudioSource>();
    }

    private void startVentGas() => emit(ventGas, true);

    private void stopVentGas() => emit(ventGas, false);

    private void startCloudGas() => emit(cloudGas, true);

    private void stopCloudGas() => emit(cloudGas, false);

    private void canTurnTrue() => canTurn = true;

    private static void emit(ParticleEmitter[] emitters, bool on)
    {
        foreach (var emitter in emitters)
        {
            emitter.Emitting = on;
        }
    }
}
