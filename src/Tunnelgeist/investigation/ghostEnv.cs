using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist;

/// <summary>
/// The dissolving surface of the ghost dimension: the shared material of <see cref="rend"/> (and so
/// every surface drawn with it) takes the dissolve shader, whose <see cref="dissolveProperty"/> eats
/// the surface away by noise. <see cref="gootoGhost"/> eats it to <see cref="ghostAmount"/> at once
/// and lets it knit whole again; <see cref="gootoNormal"/> makes it whole at once and lets it fray
/// toward <see cref="normalAmount"/>. Each eases by the frame time, and each call ends the other's
/// easing, so the amount comes to rest whole or at <see cref="normalAmount"/>.
/// </summary>
public class ghostEnv : Behaviour
{
    /// <summary>The shader the material takes.</summary>
    public const string dissolveShader = "Custom/Lit Dissolve";

    /// <summary>The shader's float: 0 whole, larger values eat away more of the surface.</summary>
    public const string dissolveProperty = "_DisAmount";

    /// <summary>How far <see cref="gootoGhost"/> eats the surface at once.</summary>
    public const float ghostAmount = 0.6f;

    /// <summary>Where <see cref="gootoNormal"/> lets the surface fray to.</summary>
    public const float normalAmount = 0.4f;

    /// <summary>Nearer than this to its goal an easing is done.</summary>
    public const float settled = 0.001f;

    /// <summary>The renderer whose shared material dissolves.</summary>
    public MeshRenderer rend = null!;

    /// <summary>Knitting whole.</summary>
    public bool goDark;

    /// <summary>Fraying toward <see cref="normalAmount"/>.</summary>
    public bool goLight;

    /// <summary>How much of the surface is eaten away.</summary>
    public float disAmount = ghostAmount;

    private Material material = null!;

    /// <summary>Eaten away at once, then knitting whole.</summary>
    public void gootoGhost()
    {
        disAmount = ghostAmount;
        goDark = true;
        goLight = false;
    }

    /// <summary>Whole at once, then fraying toward <see cref="normalAmount"/>.</summary>
    public void gootoNormal()
    {
        disAmount = 0f;
        goLight = true;
        goDark = false;
    }

    protected override void Awake()
    {
        if (rend?.Material is not { } shared)
        {
            Runtime.ContentError($"ghostEnv on {Node.Path}: it needs a renderer with a material.");
            Enabled = false;
            return;
        }

        material = shared;
        material.Shader = Shader.Get(dissolveShader);
        material.SetFloat(dissolveProperty, disAmount);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (goDark)
        {
            disAmount = MathUtil.Lerp(disAmount, 0f, dt);
            if (disAmount <= settled)
            {
                disAmount = 0f;
                goDark = false;
            }
        }
        else if (goLight)
        {
            disAmount = MathUtil.Lerp(disAmount, normalAmount, dt);
            if (MathF.Abs(normalAmount - disAmount) <= settled)
            {
                disAmount = normalAmount;
                goLight = false;
            }
        }
        else
        {
            return;
        }

        material.SetFloat(dissolveProperty, disAmount);
    }
}
