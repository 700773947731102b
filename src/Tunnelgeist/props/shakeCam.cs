using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Mathematics;

namespace Tunnelgeist;

/// <summary>
/// Jolts the object it sits on (the player camera's shaker node) about its parent's origin while a
/// shake lasts; the jolt dies away by itself. Punches, thrown objects and heavy footsteps start it,
/// through <see cref="shake"/> or by setting <see cref="shaking"/> and <see cref="shakeMagnitude"/>.
/// </summary>
public class shakeCam : Behaviour
{
    /// <summary>A shake is under way.</summary>
    public bool shaking;

    /// <summary>How far the jolts reach now; dies away toward 0.</summary>
    public float shakeMagnitude;

    private Vector3 shakeOffset;

    // Nothing moves the rest position: the shaken object rests on its parent's origin.
    private readonly Vector3 defaultPos = Vector3.Zero;

    /// <summary>Starts a shake of <paramref name="strength"/>.</summary>
    public void shake(float strength)
    {
        shaking = true;
        shakeMagnitude = strength;
    }

    protected override void Update()
    {
        if (!shaking)
        {
            return;
        }

        int a = Random.Range(0, 7);
        int b = Random.Range(0, 7);
        shakeOffset = new Vector3(shakeMagnitude * (a - 3), shakeMagnitude * (b - 3), 0f);
        shakeMagnitude = MathUtil.Lerp(shakeMagnitude, 0f, Time.DeltaTime * 5f);
        if (shakeMagnitude < 0.001f)
        {
            shaking = false;
            shakeMagnitude = 0f;
            shakeOffset = Vector3.Zero;
        }

        Node.LocalPosition = defaultPos + shakeOffset;
    }
}
