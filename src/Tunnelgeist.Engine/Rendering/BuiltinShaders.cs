namespace Tunnelgeist.Engine.Rendering;

/// <summary>The engine's own shaders: lit with fog, and unlit with fog.</summary>
internal static class BuiltinShaders
{
    public const string LitName = "Lit";
    public const string UnlitName = "Unlit";

    /// <summary>How many lights one draw takes into account; the renderer picks the nearest.</summary>
    public const int MaxLightsPerDraw = 8;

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
        }
        """;

    public const string LitFragment = """
        #version 330
        #define MAX_LIGHTS 8
        struct Light
        {
            int kind;
            vec3 position;
            vec3 direction;
            vec3 color;
            float range;
            float cosOuter;
            float cosInner;
        };
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform int lightCount;
        uniform Light lights[MAX_LIGHTS];
        out vec4 finalColor;
        """ + FogFunction + """

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 toEye = viewPos - fragPosition;
            float eyeDist = length(toEye);
            vec3 v = toEye / max(eyeDist, 0.0001);
            vec3 lit = ambient;
            for (int i = 0; i < lightCount; i++)
            {
                vec3 l;
                float att = 1.0;
                if (lights[i].kind == 2)
                {
                    l = -lights[i].direction;
                }
                else
                {
                    vec3 d = lights[i].position - fragPosition;
                    float dist = length(d);
                    l = d / max(dist, 0.0001);
                    float x = clamp(1.0 - dist / lights[i].range, 0.0, 1.0);
                    att = x * x;
                    if (lights[i].kind == 1)
                    {
                        att *= smoothstep(lights[i].cosOuter, lights[i].cosInner, dot(-l, lights[i].direction));
                    }
                }
                float ndl = max(dot(n, l), 0.0);
                vec3 h = normalize(l + v);
                float spec = pow(max(dot(n, h), 0.0), 24.0) * 0.2 * step(0.0001, ndl);
                lit += lights[i].color * att * (ndl + spec);
            }
            vec3 rgb = base.rgb * lit + emission;
            finalColor = vec4(applyFog(rgb, eyeDist), base.a);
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
        """ + FogFunction + """

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 rgb = base.rgb + emission;
            finalColor = vec4(applyFog(rgb, length(viewPos - fragPosition)), base.a);
        }
        """;
}
