using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Level;

/// <summary>
/// "Custom/Lit Dissolve", the ghost dimension's surface: the lit shader's lamps and fog, and a dissolve
/// by noise. "_DisAmount" 0 leaves the surface whole; larger values eat away more of it, in ragged
/// holes fixed in the world (three octaves of value noise of the world position), whose rims glow a
/// faint ember red. At 1 or more nothing is left.
/// </summary>
public static class DissolveShader
{
    /// <summary>The shader's name, as the ghost dimension's surfaces find it.</summary>
    public const string Name = ghostEnv.dissolveShader;

    /// <summary>The surface function: the dissolve and its glowing rim.</summary>
    public const string Surface = """
        uniform float _DisAmount;
        // How wide the glowing rim is, in noise values, and how it glows.
        const float dissolveRim = 0.035;
        const vec3 dissolveGlow = vec3(0.5, 0.08, 0.03);
        float dissolveHash(vec3 p)
        {
            p = fract(p * 0.3183099 + vec3(0.71, 0.113, 0.419));
            p *= 17.0;
            return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
        }
        float dissolveNoise(vec3 p)
        {
            vec3 i = floor(p);
            vec3 f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(
                mix(mix(dissolveHash(i), dissolveHash(i + vec3(1.0, 0.0, 0.0)), f.x),
                    mix(dissolveHash(i + vec3(0.0, 1.0, 0.0)), dissolveHash(i + vec3(1.0, 1.0, 0.0)), f.x), f.y),
                mix(mix(dissolveHash(i + vec3(0.0, 0.0, 1.0)), dissolveHash(i + vec3(1.0, 0.0, 1.0)), f.x),
                    mix(dissolveHash(i + vec3(0.0, 1.0, 1.0)), dissolveHash(i + vec3(1.0, 1.0, 1.0)), f.x), f.y),
                f.z);
        }
        void surface(inout vec4 base, inout vec3 glow)
        {
            if (_DisAmount <= 0.0)
            {
                return;
            }
            vec3 p = fragPosition * 1.3;
            float n = 0.6 * dissolveNoise(p) + 0.3 * dissolveNoise(p * 2.7) + 0.1 * dissolveNoise(p * 7.1);
            if (n < _DisAmount)
            {
                discard;
            }
            glow += dissolveGlow * (1.0 - smoothstep(_DisAmount, _DisAmount + dissolveRim, n));
        }
        """;

    /// <summary>How far the dissolve has eaten the surface; at 0 or below the surface is whole.</summary>
    public const string AmountProperty = ghostEnv.dissolveProperty;

    private static readonly Lazy<Shader> Registered = new(() => Shader.RegisterLit(Name, Surface, restingProperty: AmountProperty));

    /// <summary>The shader, registered the first time it is asked for.</summary>
    public static Shader Shader => Registered.Value;
}
