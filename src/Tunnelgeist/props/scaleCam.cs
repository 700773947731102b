using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist;

/// <summary>
/// Grows the ghost camera's picture-in-picture window from a centred half-size square with a 32° view
/// (scale 0.5) to the full screen with 60° (scale 1) as a ghost comes near, and shrinks it back ten
/// times slower. Callers ask for a scale through <see cref="setGoal"/>; within a frame the highest goal
/// wins, and after each step any goal of 0.5 or more is heard again.
/// </summary>
public class scaleCam : Behaviour
{
    private float scaleF = 0.5f;

    /// <summary>The scale is on its way to <see cref="lerpTo"/>.</summary>
    public bool lerping;

    /// <summary>The scale it is going to.</summary>
    public float lerpTo = 0.5f;

    private float lerpSpeed = 1f;

    /// <summary>The view's field of view in degrees.</summary>
    public float fov = 32f;

    /// <summary>Left and bottom of the view's rectangle, in fractions of the screen.</summary>
    public float xy = 0.25f;

    /// <summary>Width and height of the view's rectangle, in fractions of the screen.</summary>
    public float wh = 0.5f;

    /// <summary>The camera that draws the view.</summary>
    public Camera cam = null!;

    private float prevGoal = 0.49f;

    /// <summary>Asks for a scale of <paramref name="value"/>; a goal below one already asked for since the last step is ignored.</summary>
    public void setGoal(float value)
    {
        if (prevGoal < value)
        {
            lerpTo = value;
            prevGoal = value;
            lerping = true;
        }
    }

    /// <summary>Maps <paramref name="value"/> from [fromMin, fromMax] onto [toMin, toMax], unclamped.</summary>
    public float scaleRange(float fromMin, float fromMax, float toMin, float toMax, float value) =>
        MathUtil.ScaleRange(fromMin, fromMax, toMin, toMax, value);

    protected override void Update()
    {
        if (!lerping)
        {
            return;
        }

        lerpSpeed = scaleF < lerpTo ? 10f : 1f;
        scaleF = MathUtil.Lerp(scaleF, lerpTo, lerpSpeed * Time.DeltaTime);
        if (MathF.Round(scaleF * 100f, MidpointRounding.ToEven) == MathF.Round(lerpTo * 100f, MidpointRounding.ToEven))
        {
            scaleF = lerpTo;
            lerping = false;
        }

        float s = scaleF - 0.5f;
        fov = (56f * s) + 32f;
        xy = 0.25f - (0.5f * s);
        wh = 0.5f + s;
        cam.FieldOfView = fov;
        cam.Viewport = new Rect(xy, xy, wh, wh);
        prevGoal = 0.49f;
    }
}
