using System.Numerics;
using Raylib_cs;
using Tunnelgeist.Engine.Diagnostics;
using BuiltinShaders = Tunnelgeist.Engine.Rendering.BuiltinShaders;
using EngineShader = Tunnelgeist.Engine.Rendering.Shader;

namespace Tunnelgeist.Backend;

/// <summary>A compiled shader with the uniform locations the renderer sets and a raylib material that carries it.</summary>
internal sealed unsafe class GpuProgram
{
    private readonly Dictionary<string, int> _properties = new(StringComparer.Ordinal);

    public GpuProgram(Shader shader)
    {
        Shader = shader;
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = shader;
        ViewPos = Loc("viewPos");
        Ambient = Loc("ambient");
        Emission = Loc("emission");
        FogColor = Loc("fogColor");
        FogParams = Loc("fogParams");
        Time = Loc("time");
        Look = Loc("look");
        LookTint = Loc("lookTint");
        BrightnessCurve = Loc("brightnessCurve");
        LightPosition = Loc("lightPosition");
        LightColor = Loc("lightColor");
        LightDirection = Loc("lightDirection");
        LightCone = Loc("lightCone");
    }

    public Shader Shader { get; }

    public Material Material;

    public int ViewPos { get; }

    public int Ambient { get; }

    public int Emission { get; }

    public int FogColor { get; }

    public int FogParams { get; }

    public int Time { get; }

    public int Look { get; }

    public int LookTint { get; }

    public int BrightnessCurve { get; }

    public int LightPosition { get; }

    public int LightColor { get; }

    public int LightDirection { get; }

    public int LightCone { get; }

    /// <summary>True when the shader reads lights at all.</summary>
    public bool UsesLights => LightColor >= 0;

    /// <summary>Property locations the previous material set, so that the next one can clear what it does not set.</summary>
    public List<(string Name, int Location)> LastProperties { get; } = [];

    /// <summary>The camera (by draw number) whose per-view uniforms were set last.</summary>
    public long ViewStamp { get; set; } = -1;

    /// <summary>A fingerprint of the lights set last, so that unchanged sets are not sent again.</summary>
    public long LightStamp { get; set; } = -1;

    public int Property(string name)
    {
        if (!_properties.TryGetValue(name, out int loc))
        {
            loc = Raylib.GetShaderLocation(Shader, name);
            _properties[name] = loc;
        }

        return loc;
    }

    public void Set(int loc, float v)
    {
        if (loc >= 0)
        {
            Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Float);
        }
    }

    public void Set(int loc, int v)
    {
        if (loc >= 0)
        {
            Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Int);
        }
    }

    public void Set(int loc, Vector3 v)
    {
        if (loc >= 0)
        {
            Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);
        }
    }

    public void Set(int loc, Vector4 v)
    {
        if (loc >= 0)
        {
            Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec4);
        }
    }

    public void Set(int loc, ReadOnlySpan<Vector4> values)
    {
        if (loc >= 0)
        {
            fixed (Vector4* p = values)
            {
                Raylib.SetShaderValueV(Shader, loc, p, ShaderUniformDataType.Vec4, values.Length);
            }
        }
    }

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);
}

/// <summary>
/// An engine shader's programs: one for each <see cref="ProgramVariant"/> its source can tell apart (for
/// a shader that loops over <see cref="BuiltinShaders.LightCountName"/> lights, one at least for each
/// number of lights a draw can take). Each is compiled the first time a draw asks for it.
/// </summary>
internal sealed class GpuShader(GpuShaders owner, EngineShader shader)
{
    private readonly GpuProgram?[] _programs = new GpuProgram?[ProgramVariant.KeyCount];

    /// <summary>Which names the shader's source tests.</summary>
    public ShaderNames Names { get; } = ShaderNames.Of(shader.FragmentSource);

    /// <summary>True when there is a program for each number of lights.</summary>
    public bool CountsLights => Names.CountsLights;

    /// <summary>True when the shader reads lights at all, so that a draw needs its lights chosen.</summary>
    public bool UsesLights => CountsLights || For(0).UsesLights;

    /// <summary>The general program for a draw with <paramref name="lights"/> lights.</summary>
    public GpuProgram For(int lights) => For(ProgramVariant.General(Math.Clamp(lights, 0, BuiltinShaders.MaxLightsPerDraw)));

    /// <summary>The program for a draw's variant, as far as the source tells variants apart.</summary>
    public GpuProgram For(in ProgramVariant variant)
    {
        var narrowed = variant.Within(Names);
        return _programs[narrowed.Key] ??= owner.Compile(shader, Names, narrowed);
    }
}

/// <summary>Compiles the engine's shaders by name, each program once.</summary>
internal sealed class GpuShaders(Log log) : IDisposable
{
    private readonly Dictionary<EngineShader, GpuShader> _shaders = new(ReferenceEqualityComparer.Instance);
    private readonly List<GpuProgram> _compiled = [];

    public GpuShader Get(EngineShader shader)
    {
        if (!_shaders.TryGetValue(shader, out var programs))
        {
            programs = new GpuShader(this, shader);
            _shaders[shader] = programs;
        }

        return programs;
    }

    /// <summary>Compiles a variant of a shader; the lit shader stands in for one that does not compile.</summary>
    internal GpuProgram Compile(EngineShader shader, ShaderNames names, ProgramVariant variant)
    {
        var definitions = variant.Definitions(names);
        var fragment = definitions.Length > 0 ? BuiltinShaders.WithDefinitions(shader.FragmentSource, definitions) : shader.FragmentSource;
        var compiled = Raylib.LoadShaderFromMemory(shader.VertexSource, fragment);
        if (Raylib.IsShaderValid(compiled) && compiled.Id != Rlgl.GetShaderIdDefault())
        {
            var program = new GpuProgram(compiled);
            _compiled.Add(program);
            return program;
        }

        log.Error($"The shader '{shader.Name}' did not compile; the lit shader stands in for it.");
        // A lit shader that does not compile leaves raylib's own in its place, which is not ours to unload.
        // A shader that takes no count of lights is sent all four slots, the unused ones black.
        return shader == EngineShader.Lit
            ? new GpuProgram(compiled)
            : Get(EngineShader.Lit).For(names.CountsLights ? variant : ProgramVariant.General(BuiltinShaders.MaxLightsPerDraw));
    }

    public void Dispose()
    {
        foreach (var p in _compiled)
        {
            Raylib.UnloadShader(p.Shader);
        }

        _compiled.Clear();
        _shaders.Clear();
    }
}
