namespace Tunnelgeist.Engine.Rendering;

/// <summary>
/// A GPU program found by name. Its sources are GLSL 330; the window compiles them when first used.
/// The renderer sets these inputs and uniforms when present:
/// <list type="bullet">
/// <item>attributes <c>vertexPosition</c>, <c>vertexTexCoord</c>, <c>vertexNormal</c>, <c>vertexColor</c>;</item>
/// <item><c>mvp</c>, <c>matModel</c>, <c>matNormal</c>, <c>texture0</c>, <c>colDiffuse</c> (the material colour);</item>
/// <item><c>viewPos</c>, <c>ambient</c>, <c>emission</c>, <c>fogColor</c>, <c>fogParams</c> (start, end, density, mode);</item>
/// <item>up to four lights in arrays: <c>lightPosition[i]</c> (xyz, 1 / range²), <c>lightColor[i]</c> (rgb × intensity; black
/// for unused slots), <c>lightDirection[i]</c> (xyz, kind: 0 point, 1 spot, 2 directional), <c>lightCone[i]</c> (cosine of the
/// outer and of the inner half angle); a fragment shader that loops to <c>LIGHT_COUNT</c> is compiled once for each number of
/// lights from none to four, with <c>LIGHT_COUNT</c> defined to it, and each draw takes the one for its lights, as the lit
/// shader does;</item>
/// <item><c>time</c> (game seconds) and every float property a material names.</item>
/// </list>
/// </summary>
public sealed class Shader
{
    private static readonly Dictionary<string, Shader> Registry = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

    static Shader()
    {
        Register(BuiltinShaders.LitName, BuiltinShaders.Vertex, BuiltinShaders.LitFragment);
        Register(BuiltinShaders.UnlitName, BuiltinShaders.Vertex, BuiltinShaders.UnlitFragment);
    }

    private Shader(string name, string vertex, string fragment, string renderType, string? restingProperty = null)
    {
        Name = name;
        VertexSource = vertex;
        FragmentSource = fragment;
        RenderType = renderType;
        RestingProperty = restingProperty;
    }

    public string Name { get; }

    public string VertexSource { get; }

    public string FragmentSource { get; }

    /// <summary>The tag a replacement render matches on: "Opaque", "Transparent" …</summary>
    public string RenderType { get; }

    /// <summary>
    /// For a lit shader with a surface function, the material property at which, zero or below, the
    /// function leaves the surface as it is: such a material draws through the lit shader itself.
    /// </summary>
    public string? RestingProperty { get; }

    /// <summary>The lit shader with point, spot and directional lights and distance fog.</summary>
    public static Shader Lit => Get(BuiltinShaders.LitName);

    /// <summary>Colour and texture without lighting, still fogged.</summary>
    public static Shader Unlit => Get(BuiltinShaders.UnlitName);

    /// <summary>Adds a shader by name; registering the same name again replaces it.</summary>
    public static Shader Register(string name, string vertexSource, string fragmentSource, string renderType = "Opaque") =>
        Add(new Shader(name, vertexSource, fragmentSource, renderType));

    /// <summary>
    /// Adds a lit shader by name that works the surface before lighting it: <paramref name="surface"/> is
    /// GLSL 330 with any uniforms and helpers it needs and a function
    /// <c>void surface(inout vec4 base, inout vec3 glow)</c>, called with the surface's colour (texture ×
    /// material colour × vertex colour). It may change the colour, <c>discard</c> the pixel, or add light
    /// of its own to <c>glow</c>, which is added after the lamps and before the fog and the camera's look.
    /// The world position is <c>fragPosition</c>, the texture coordinate <c>fragTexCoord</c>. Lights, fog
    /// and looks are the lit shader's.
    /// </summary>
    /// <remarks>
    /// A surface function that leaves the surface as it is while a property is zero or below names it
    /// in <paramref name="restingProperty"/>; see <see cref="RestingProperty"/>.
    /// </remarks>
    public static Shader RegisterLit(string name, string surface, string renderType = "Opaque", string? restingProperty = null) =>
        Add(new Shader(name, BuiltinShaders.Vertex, BuiltinShaders.LitFragmentWith(surface), renderType, restingProperty));

    private static Shader Add(Shader s)
    {
        lock (Gate)
        {
            Registry[s.Name] = s;
        }

        return s;
    }

    /// <summary>The shader of that name, or null.</summary>
    public static Shader? Find(string name)
    {
        lock (Gate)
        {
            return Registry.GetValueOrDefault(name);
        }
    }

    /// <summary>The shader of that name; a missing one is a content error.</summary>
    public static Shader Get(string name) =>
        Find(name) ?? throw new ContentException($"There is no shader named '{name}'.");

    public override string ToString() => $"shader {Name}";
}
