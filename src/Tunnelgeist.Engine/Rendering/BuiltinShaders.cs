namespace Tunnelgeist.Engine.Rendering;

/// <summary>The engine's own shaders: lit with fog, and unlit with fog.</summary>
internal static class BuiltinShaders
{
    public const string LitName = "Lit";
    public const string UnlitName = "Unlit";

    /// <summary>How many lights one draw takes into account; the renderer picks the nearest.</summary>
    public const int MaxLightsPerDraw = 4;

    /// <summary>
    /// The name a fragment shader loops its lights up to. A shader that names it is compiled once for each
    /// number of lights a draw can take, with the name defined to that number, so that the loop unrolls
    /// over the lights in use and no pixel pays for empty slots; without a definition it means all four.
    /// </summary>
    public const string LightCountName = "LIGHT_COUNT";

    /// <summary>True when a fragment shader loops over <see cref="LightCountName"/> lights.</summary>
    public static bool CountsLights(string fragmentSource) => fragmentSource.Contains(LightCountName, StringComparison.Ordinal);

    /// <summary>
    /// Names a built-in fragment shader tests to leave out work that a draw fixes: with
    /// <see cref="SpotCountName"/> defined, the first that many of the lights are spots and the rest
    /// points, and no pixel weighs up the kinds; with <see cref="NoGlossName"/>, the material does not
    /// shine; <see cref="FogModeName"/> is the scene's <see cref="FogMode"/> as a number;
    /// <see cref="PlainLookName"/> and <see cref="PlainBrightnessName"/> mean the camera's look is plain and
    /// the picture's brightness untouched. Without a name the shader tests the uniforms instead, pixel by
    /// pixel, which on a software rasteriser costs both sides of every test.
    /// </summary>
    public const string SpotCountName = "SPOT_COUNT";

    public const string NoGlossName = "NO_GLOSS";

    public const string FogModeName = "FOG_MODE";

    public const string PlainLookName = "PLAIN_LOOK";

    public const string PlainBrightnessName = "PLAIN_BRIGHTNESS";

    /// <summary>The fragment shader with <paramref name="definitions"/> (whole preprocessor lines) after its version line.</summary>
    public static string WithDefinitions(string fragmentSource, string definitions)
    {
        int endOfVersion = fragmentSource.IndexOf('\n', StringComparison.Ordinal);
        return endOfVersion < 0 ? definitions + fragmentSource : fragmentSource.Insert(endOfVersion + 1, definitions);
    }

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Fog shared by every built-in fragment shader: fogParams = (start, end, density, mode).</summary>
    public const string FogFunction = """
        uniform vec3 fogColor;
        uniform vec4 fogParams;
        vec3 applyFog(vec3 rgb, float dist)
        {
        #ifdef FOG_MODE
        #if FOG_MODE == 0
            return rgb;
        #elif FOG_MODE == 1
            return mix(fogColor, rgb, clamp((fogParams.y - dist) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0));
        #else
            float d = fogParams.z * dist;
            return mix(fogColor, rgb, exp(-d * d));
        #endif
        #else
            float f = 1.0;
            if (fogParams.w > 0.5 && fogParams.w < 1.5)
            {
                f = clamp((fogParams.y - dist) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
            }
            else if (fogParams.w > 1.5)
            {
                float d = fogParams.z * dist;
                f = exp(-d * d);
            }
            return mix(fogColor, rgb, f);
        #endif
        }
        """;

    /// <summary>
    /// The camera's look shared by every built-in fragment shader: look = (exposure, monochrome, grain,
    /// 1 when the look is not plain), lookTint the colour of the monochrome wash; the grain is a hash of
    /// the pixel and the time. A plain look costs one uniform test. Last comes the picture's brightness
    /// (<see cref="RenderWorld.Brightness"/>), a gamma curve that keeps black black and white white and
    /// lifts or lowers what lies between: the exponent is 1 + brightnessCurve, so that a program whose
    /// uniform was never set (0) leaves the picture as it is.
    /// </summary>
    public const string LookFunction = """
        uniform vec4 look;
        uniform vec3 lookTint;
        uniform float time;
        uniform float brightnessCurve;
        vec3 developLook(vec3 rgb)
        {
            if (look.w < 0.5)
            {
                return rgb;
            }
            rgb *= look.x;
            float luma = dot(rgb, vec3(0.299, 0.587, 0.114));
            rgb = mix(rgb, lookTint * luma, look.y);
            float n = fract(sin(dot(gl_FragCoord.xy + vec2(fract(time * 7.13) * 91.0, fract(time * 3.71) * 57.0), vec2(12.9898, 78.233))) * 43758.5453);
            return rgb + (n - 0.5) * look.z;
        }
        vec3 applyLook(vec3 rgb)
        {
        #ifndef PLAIN_LOOK
            rgb = developLook(rgb);
        #endif
        #ifdef PLAIN_BRIGHTNESS
            return rgb;
        #else
            if (brightnessCurve == 0.0)
            {
                return rgb;
            }
            return pow(clamp(rgb, 0.0, 1.0), vec3(1.0 + brightnessCurve));
        #endif
        }
        """;

    /// <summary>The lit shader's fragment program.</summary>
    public const string LitFragment = LitFragmentHead + LitFragmentMain;

    /// <summary>
    /// The name a lit variant defines when it brings a surface function: GLSL
    /// <c>void surface(inout vec4 base, inout vec3 glow)</c>, run on the surface's colour before it is lit.
    /// </summary>
    public const string SurfaceName = "SURFACE";

    /// <summary>The lit fragment program with <paramref name="surface"/> (declarations and the surface function) before its main.</summary>
    public static string LitFragmentWith(string surface) =>
        LitFragmentHead + "\n#define " + SurfaceName + "\n" + surface + "\n" + LitFragmentMain;

    private const string LitFragmentHead = """
        #version 330
        #define MAX_LIGHTS 4
        #ifndef LIGHT_COUNT
        #define LIGHT_COUNT MAX_LIGHTS
        #endif
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform float gloss;
        uniform vec4 lightPosition[MAX_LIGHTS];
        uniform vec4 lightColor[MAX_LIGHTS];
        uniform vec4 lightDirection[MAX_LIGHTS];
        uniform vec4 lightCone[MAX_LIGHTS];
        out vec4 finalColor;
        """ + FogFunction + LookFunction;

    private const string LitFragmentMain = """

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 glow = vec3(0.0);
        #ifdef SURFACE
            surface(base, glow);
        #endif
            vec3 n = normalize(gl_FrontFacing ? fragNormal : -fragNormal);
            vec3 toEye = viewPos - fragPosition;
            float eyeDist = length(toEye);
            vec3 v = toEye / max(eyeDist, 0.0001);
            vec3 lit = ambient;
            vec3 shine = vec3(0.0);
            // A count fixed when the shader is compiled, one program for each count: the loop unrolls without branches.
            for (int i = 0; i < LIGHT_COUNT; i++)
            {
                vec3 d = lightPosition[i].xyz - fragPosition;
                float dist2 = dot(d, d);
        #ifdef SPOT_COUNT
                // The kinds fixed with the program: spots first, then points; the unrolled loop keeps only its own.
                vec3 l = d * inversesqrt(max(dist2, 0.000001));
                float x = max(1.0 - dist2 * lightPosition[i].w, 0.0);
                float att = x * x;
                if (i < SPOT_COUNT)
                {
                    att *= smoothstep(lightCone[i].x, lightCone[i].y, dot(-l, lightDirection[i].xyz));
                }
        #else
                // Kind 0 point, 1 spot, 2 directional, chosen by blends rather than branches.
                float kind = lightDirection[i].w;
                float isDirectional = step(1.5, kind);
                float isSpot = step(0.5, kind) - isDirectional;
                vec3 l = mix(d * inversesqrt(max(dist2, 0.000001)), -lightDirection[i].xyz, isDirectional);
                float x = mix(max(1.0 - dist2 * lightPosition[i].w, 0.0), 1.0, isDirectional);
                float cone = smoothstep(lightCone[i].x, lightCone[i].y, dot(-l, lightDirection[i].xyz));
                float att = x * x * mix(1.0, cone, isSpot);
        #endif
                float ndl = max(dot(n, l), 0.0);
                lit += lightColor[i].rgb * (att * ndl);
        #ifndef NO_GLOSS
                if (gloss > 0.0)
                {
                    float specular = pow(max(dot(n, normalize(l + v)), 0.0), 8.0 + gloss * 56.0) * gloss * step(0.0001, ndl);
                    shine += lightColor[i].rgb * (att * specular);
                }
        #endif
            }
            vec3 rgb = base.rgb * lit + shine + emission + glow;
            finalColor = vec4(applyLook(applyFog(rgb, eyeDist)), base.a);
        }
        """;

    public const string UnlitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 emission;
        out vec4 finalColor;
        """ + FogFunction + LookFunction + """

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 rgb = base.rgb + emission;
            finalColor = vec4(applyLook(applyFog(rgb, length(viewPos - fragPosition))), base.a);
        }
        """;
}
