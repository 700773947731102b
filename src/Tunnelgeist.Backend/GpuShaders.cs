using System.Numerics;
using Raylib_cs;
using Tunnelgeist.Engine.Hosting;
using EngineShader = Tunnelgeist.Engine.Rendering.Shader;

namespace Tunnelgeist.Backend;

/// <summary>A compiled shader with the uniform locations the renderer sets and a raylib material that carries it.</summary>
internal sealed unsafe class GpuProgram
{
    private readonly Dictionary<string, int> _properties = new(StringComparer.Ordinal);

    public GpuProgram(Shader shader, bool fallback)
    {
        Shader = shader;
        IsFallback = fallback;
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = shader;
        ViewPos = Loc("viewPos");
        Ambient = Loc("ambient");
        Emission = Loc("emission");
        FogColor = Loc("fogColor");
        FogParams = Loc("fogParams");
        LightCount = Loc("lightCount");
        Time = Loc("time");
        for (int i = 0; i < Lights.Length; i++)
        {
            Lights[i] = new LightLocations(
                Loc($"lights[{i}].kind"),
                Loc($"lights[{i}].position"),
                Loc($"lights[{i}].direction"),
                Loc($"lights[{i}].color"),
                Loc($"lights[{i}].range"),
                Loc($"lights[{i}].cosOuter"),
                Loc($"lights[{i}].cosInner"));
        }
    }

    public Shader Shader { get; }

    /// <summary>True when the shader did not compile and the lit shader stands in.</summary>
    public bool IsFallback { get; }

    public Material Material;

    public int ViewPos { get; }

    public int Ambient { get; }

    public int Emission { get; }

    public int FogColor { get; }

    public int FogParams { get; }

    public int LightCount { get; }

    public int Time { get; }

    public LightLocations[] Lights { get; } = new LightLocations[8];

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

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    public readonly record struct LightLocations(int Kind, int Position, int Direction, int Color, int Range, int CosOuter, int CosInner);
}

/// <summary>Compiles the engine's shaders by name, once each.</summary>
internal sealed class GpuShaders(Log log) : IDisposable
{
    private readonly Dictionary<EngineShader, GpuProgram> _programs = new(ReferenceEqualityComparer.Instance);

    public GpuProgram Get(EngineShader shader)
    {
        if (_programs.TryGetValue(shader, out var program))
        {
            return program;
        }

        var compiled = Raylib.LoadShaderFromMemory(shader.VertexSource, shader.FragmentSource);
        bool ok = Raylib.IsShaderValid(compiled) && compiled.Id != Rlgl.GetShaderIdDefault();
        if (!ok)
        {
            log.Error($"The shader '{shader.Name}' did not compile; the lit shader stands in for it.");
            program = shader == EngineShader.Lit ? new GpuProgram(compiled, true) : Get(EngineShader.Lit);
        }
        else
        {
            program = new GpuProgram(compiled, false);
        }

        _programs[shader] = program;
        return program;
    }

    public void Dispose()
    {
        foreach (var p in _programs.Values.Distinct())
        {
            if (!p.IsFallback)
            {
                Raylib.UnloadShader(p.Shader);
            }
        }

        _programs.Clear();
    }
}
