/*
 * Turns the runtime's state into one finished picture per call of RenderFrame. DrawScene picks the
 * cameras, DrawCamera sets up the target, matrices and depth state for one view, and Draw chooses
 * a program for one item and sends its uniforms and mesh. The lists and the light array are
 * scratch space refilled along the way, so drawing is not reentrant. Stamps kept on the programs
 * tell Draw and SetLights which uniforms are still valid, which spares sending them again for
 * every item. raylib batches some geometry, so state changes are preceded by a flush where queued
 * vertices would otherwise be drawn under the wrong state.
 */
using System.Numerics;
using Raylib_cs;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Rendering;
using Camera = Tunnelgeist.Engine.Rendering.Camera;
using EngineMesh = Tunnelgeist.Engine.Rendering.Mesh;
using EngineShader = Tunnelgeist.Engine.Rendering.Shader;
using EngineTexture = Tunnelgeist.Engine.Rendering.Texture;
using Light = Tunnelgeist.Engine.Rendering.Light;
using Material = Tunnelgeist.Engine.Rendering.Material;

namespace Tunnelgeist.Backend;

/// <summary>
/// Draws a runtime's frame with raylib: every camera that draws this frame (render targets first, then
/// by depth) with its lights and fog, then the interface, then any screenshots asked for. Meshes,
/// textures and shaders are uploaded once and kept until a scene asks to free unused ones.
/// </summary>
public sealed unsafe class RaylibRenderer : IDisposable
{
    private readonly Runtime _runtime;
    private readonly GpuMeshes _meshes = new();
    private readonly GpuTextures _textures = new();
    private readonly GpuShaders _shaders;
    private readonly FontLibrary _fonts;
    private readonly UIPainter _painter;
    private readonly ParticlePainter _particles;
    private readonly DebugView _debug;
    private readonly List<Camera> _cameras = [];
    private readonly List<DrawItem> _opaque = [];
    private readonly List<DrawItem> _transparent = [];
    /// <summary>
    /// SelectLights fills this for one item, PutSpotsFirst reorders it in place and SetLights packs
    /// it; entries past the returned count are left over from earlier items.
    /// </summary>
    private readonly Light[] _lights = new Light[BuiltinShaders.MaxLightsPerDraw];
    private readonly LightUniforms _lightUniforms = new();
    private readonly Texture2D _white;
    /// <summary>
    /// Goes up with every camera pass; a program whose own stamp differs has not yet received this
    /// view's uniforms.
    /// </summary>
    private long _viewStamp;
    private CameraLook _look = CameraLook.Plain;
    private bool _plainLook = true;

    public RaylibRenderer(Runtime runtime)
    {
        _runtime = runtime;
        _shaders = new GpuShaders(runtime.Log);
        _fonts = new FontLibrary(runtime.Log);
        _painter = new UIPainter(_fonts, _textures);
        _particles = new ParticlePainter(runtime, _textures);
        _debug = new DebugView(runtime);
        // Wraps raylib's own default white texture, so that an untextured material shows its plain
        // colour. raylib owns it, so Dispose leaves it alone.
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>The font file in use, or null for raylib's own.</summary>
    public string? FontPath => _fonts.FontPath;

    /// <summary>Draw colliders, the navigation mesh and agents' paths over the picture (F3 in the window).</summary>
    public bool DebugView
    {
        get => _debug.Enabled;
        set => _debug.Enabled = value;
    }

    /// <summary>Draw calls issued in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Draw every item through its material's own shader and the general program for its number of
    /// lights, which tests its lights' kinds, gloss, fog, look and brightness pixel by pixel: the same
    /// picture, for the benchmarks that weigh the programs fixed per draw against it.
    /// </summary>
    internal bool GeneralPrograms { get; set; }

    /// <summary>
    /// Draws one frame and shows it. With <paramref name="readBack"/> the finished picture is returned as
    /// RGBA bytes, rows from the top; otherwise null.
    /// </summary>
    public byte[]? RenderFrame(bool readBack = false)
    {
        DrawCalls = 0;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        DrawScene();
        _runtime.UI.BuildDrawList();
        _painter.Paint(_runtime.UI.DrawList);

        // The interface sits in raylib's batch until it is flushed; flush it so that captures see it.
        Rlgl.DrawRenderBatchActive();
        byte[]? pixels = null;
        // Captures read the back buffer, so they must be taken before EndDrawing swaps it. Several
        // may be waiting, and all of them get this same frame.
        while (_runtime.Screen.TryTakeCapture(out var path))
        {
            Save(path);
        }

        if (readBack)
        {
            pixels = ReadScreen();
        }

        Raylib.EndDrawing();

        // Done after EndDrawing, when nothing queued for this frame can still refer to a freed
        // mesh or texture.
        if (_runtime.Rendering.ReleaseUnusedRequested)
        {
            ReleaseUnused();
            _runtime.Rendering.ReleaseUnusedDone();
        }

        return pixels;
    }

    private void DrawScene()
    {
        var world = _runtime.Rendering;
        world.CollectRenderingCameras(_cameras);
        foreach (var camera in _cameras)
        {
            // The two tests are independent: a camera may be drawn normally, with its replacement
            // shader, both in that order, or not at all.
            if (camera.IsActiveAndEnabled)
            {
                DrawCamera(camera, null, null);
            }

            if (camera.TryGetReplacement(out var shader, out var tag))
            {
                DrawCamera(camera, shader, tag);
            }
        }
    }

    private void DrawCamera(Camera camera, EngineShader? replacement, string? tag)
    {
        var target = camera.Target;
        if (target != null)
        {
            Raylib.BeginTextureMode(_textures.Target(target));
        }

        // Saved after the target is bound, because BeginTextureMode sets matrices of its own; they
        // are put back before EndTextureMode. The flush sends whatever was queued under them.
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        Rlgl.DrawRenderBatchActive();

        var r = camera.PixelRect;
        // Rounds halves to the even number, so 0.5 becomes 0 and 1.5 becomes 2.
        int x = (int)MathF.Round(r.X), y = (int)MathF.Round(r.Y), w = (int)MathF.Round(r.Width), h = (int)MathF.Round(r.Height);
        Rlgl.Viewport(x, y, w, h);
        // A clear ignores the viewport but obeys the scissor, so without this a camera covering
        // part of the screen would wipe the others' pictures.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        // Any other mode clears nothing and draws over the colour and depth already there.
        switch (camera.Clear)
        {
            case CameraClear.SolidColor:
                var (cr, cg, cb, ca) = camera.Background.ToBytes();
                Rlgl.ClearColor(cr, cg, cb, ca);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClear.DepthOnly:
                Gl.ClearDepth();
                break;
        }

        // System.Numerics keeps the translation in the fourth row, while raylib expects it in the
        // fourth column, hence the transposes here and for the world matrix in Draw.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.ViewMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        _runtime.Rendering.CollectDraws(camera, _opaque, _transparent, tag);
        // Must change before the first Draw of the pass, or programs used by the previous camera
        // would keep its eye position, look and fog.
        _viewStamp++;
        _look = camera.Look;
        _plainLook = _look == CameraLook.Plain;
        var eye = camera.Node.Position;
        foreach (var item in _opaque)
        {
            Draw(item, replacement, eye);
        }

        if (_transparent.Count > 0)
        {
            // Transparent surfaces are tested against the depth of the opaque ones but do not
            // write their own, so one drawn early cannot hide another behind it that is drawn
            // later.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var item in _transparent)
            {
                var blend = item.Renderer.Material!.Blend == Engine.Rendering.BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha;
                Rlgl.SetBlendMode(blend);
                Draw(item, replacement, eye);
            }

            Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
            Rlgl.EnableDepthMask();
        }

        // Particles and debug lines do not go through the replacement shader, so they are left out
        // of that pass. Debug lines also stay out of render targets.
        if (replacement == null)
        {
            _particles.Draw(camera);
            if (_debug.Enabled && camera.Target == null)
            {
                _debug.Draw(camera);
            }
        }

        // Queued lines and quads are drawn only when flushed, so this must come before the
        // scissor, depth test and matrices are reset.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedView);
        if (target != null)
        {
            Raylib.EndTextureMode();
        }
        else
        {
            // EndTextureMode restores the viewport by itself; without a target it must be widened
            // by hand, or the interface would be squeezed into this camera's rectangle.
            Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        }
    }

    private void Draw(in DrawItem item, EngineShader? replacement, Vector3 eye)
    {
        var renderer = item.Renderer;
        var material = renderer.Material!;
        // A replacement wins over everything; otherwise general programs keep the material's own
        // shader, and the rest may fall back to the lit one through AtRest.
        var shader = _shaders.Get(replacement ?? (GeneralPrograms ? material.Shader : AtRest(material)));
        int lights = shader.UsesLights ? _runtime.Rendering.SelectLights(renderer.WorldBounds, _lights) : 0;
        var settings = renderer.Node.Scene.Settings;
        // PutSpotsFirst reorders the lights while the variant is built, so this must run before
        // SetLights. Point, spot, point becomes spot, point, point with a spot count of 1.
        var program = GeneralPrograms
            ? shader.For(lights)
            : shader.For(new ProgramVariant(lights, ProgramVariant.PutSpotsFirst(_lights.AsSpan(0, lights)), material.GetFloat(ProgramVariant.GlossProperty) > 0f, (int)settings.Fog, _plainLook, _runtime.Rendering.BrightnessCurve == 0f));

        if (program.ViewStamp != _viewStamp)
        {
            program.ViewStamp = _viewStamp;
            // Forces SetLights to send the lights again in this view. Even an empty set has stamp
            // 0, which differs from -1.
            program.LightStamp = -1;
            program.Set(program.ViewPos, eye);
            var look = _look;
            program.Set(program.Ambient, settings.Ambient.ToVector3() + look.AmbientLift.ToVector3());
            // The last component is 0 for a plain look and 1 otherwise.
            program.Set(program.Look, new Vector4(look.Exposure, look.Monochrome, look.Grain, _plainLook ? 0f : 1f));
            program.Set(program.LookTint, look.Tint.ToVector3());
            program.Set(program.BrightnessCurve, _runtime.Rendering.BrightnessCurve);
            program.Set(program.FogColor, settings.FogColor.ToVector3());
            program.Set(program.FogParams, new Vector4(settings.FogStart, settings.FogEnd, settings.FogDensity, (float)settings.Fog));
            program.Set(program.Time, _runtime.Time.Elapsed);
        }

        SetLights(program, lights);
        program.Set(program.Emission, material.Emission.ToVector3());
        SetProperties(program, material);

        // The material belongs to the program and is shared by all items drawn with it, so colour
        // and texture are set for every draw.
        program.Material.Maps[0].Color = UIPainter.ToRaylib(material.Color);
        program.Material.Maps[0].Texture = material.Texture != null ? _textures.Get(material.Texture) : _white;

        if (material.DoubleSided)
        {
            Rlgl.DisableBackfaceCulling();
        }

        var world = Matrix4x4.Transpose(item.World);
        foreach (var part in _meshes.Get(renderer.Mesh!))
        {
            // A mesh may be split into several parts; each is a draw call of its own, so three
            // parts add 3 to the count.
            Raylib.DrawMesh(part, program.Material, world);
            DrawCalls++;
        }

        // DrawCamera enables culling once per pass, so it has to be restored here for the items
        // that follow.
        if (material.DoubleSided)
        {
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>The material's shader, or the lit shader while the material leaves its surface function at rest.</summary>
    private static EngineShader AtRest(Material material)
    {
        var shader = material.Shader;
        // With a resting property at 0 or below, the lit shader is used; at 0.2, or with no such
        // property, the material's own shader stays.
        return shader.RestingProperty is { } rest && material.GetFloat(rest) <= 0f ? EngineShader.Lit : shader;
    }

    /// <summary>Sends the first <paramref name="n"/> of the chosen lights, unless the program has them already.</summary>
    private void SetLights(GpuProgram program, int n)
    {
        if (!program.UsesLights)
        {
            return;
        }

        // Folds the count and the ids, in order, into one number: a single light with id 5 gives
        // 1000003 ^ 5 = 1000006. Positions and colours are not part of it, so a light that moved
        // is sent again only because Draw resets the stamp for each view.
        long stamp = n;
        for (int i = 0; i < n; i++)
        {
            stamp = (stamp * 1_000_003) ^ _lights[i].Id;
        }

        if (stamp == program.LightStamp)
        {
            return;
        }

        program.LightStamp = stamp;
        var packed = _lightUniforms;
        packed.Pack(_lights.AsSpan(0, n));
        program.Set(program.LightPosition, packed.Position);
        program.Set(program.LightColor, packed.Color);
        program.Set(program.LightDirection, packed.Direction);
        program.Set(program.LightCone, packed.Cone);
    }

    /// <summary>Sends the material's float properties, and clears those the previous material set but this one does not.</summary>
    private static void SetProperties(GpuProgram program, Material material)
    {
        var last = program.LastProperties;
        // Runs backwards because RemoveAt shifts the later entries down. If the last material set
        // two properties and this one has only the first, the second is set to 0 and forgotten.
        for (int i = last.Count - 1; i >= 0; i--)
        {
            if (!material.HasFloat(last[i].Name))
            {
                program.Set(last[i].Location, 0f);
                last.RemoveAt(i);
            }
        }

        foreach (var (name, value) in material.Floats)
        {
            int loc = program.Property(name);
            program.Set(loc, value);
            // A negative location means the program has no such uniform, so there would be nothing
            // to clear later.
            if (loc >= 0 && !Contains(last, name))
            {
                last.Add((name, loc));
            }
        }
    }

    private static bool Contains(List<(string Name, int Location)> list, string name)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Name == name)
            {
                return true;
            }
        }

        return false;
    }

    private void Save(string path)
    {
        // A failed screenshot is logged and the frame goes on; exceptions other than these two
        // kinds still reach the caller.
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, path);
            // The image lives in unmanaged memory and is freed whether or not the export worked.
            Raylib.UnloadImage(image);
            if (ok)
            {
                _runtime.Log.Info($"screenshot saved to {path}");
            }
            else
            {
                _runtime.Log.Error($"the screenshot could not be written to {path}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _runtime.Log.Error($"the screenshot could not be written to {path}: {e.Message}");
        }
    }

    /// <summary>The picture drawn so far this frame as RGBA bytes, rows from the top.</summary>
    internal static byte[] ReadScreen()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            // The conversion guarantees four bytes per pixel, which the array's size relies on:
            // 640 by 480 gives 1,228,800 bytes. It may move the pixel data, so the pointer is read
            // only afterwards.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return bytes;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private void ReleaseUnused()
    {
        // Compared by reference, since what counts is the very object that was uploaded, not one
        // equal to it.
        var meshes = new HashSet<EngineMesh>(ReferenceEqualityComparer.Instance);
        var textures = new HashSet<EngineTexture>(ReferenceEqualityComparer.Instance);
        var targets = new HashSet<RenderTexture>(ReferenceEqualityComparer.Instance);
        // Gathers what the components of both scenes refer to, without asking whether they are
        // enabled, so a hidden object keeps its uploads. A new component type that holds a mesh or
        // texture needs a case below, or its uploads count as unused.
        foreach (var scene in new[] { _runtime.Scenes.Active, _runtime.Scenes.Lasting })
        {
            foreach (var node in scene.AllObjects)
            {
                foreach (var c in node.Components)
                {
                    switch (c)
                    {
                        case MeshRenderer mr:
                            if (mr.Mesh != null)
                            {
                                meshes.Add(mr.Mesh);
                            }

                            Keep(mr.Material?.Texture);
                            break;
                        case Camera cam:
                            if (cam.Target != null)
                            {
                                targets.Add(cam.Target);
                            }

                            break;
                        case Engine.UI.Image img:
                            Keep(img.Texture);
                            break;
                        case Engine.UI.Panel panel:
                            Keep(panel.Texture);
                            break;
                        case Engine.UI.Button button:
                            Keep(button.Texture);
                            break;
                        case Engine.Rendering.Particles.ParticleEmitter emitter:
                            // Uses the same fallback as the particle painter, so the default dot
                            // is kept while an emitter relies on it.
                            Keep(emitter.Texture ?? Engine.Rendering.Particles.ParticleWorld.SoftDot);
                            break;
                    }
                }
            }
        }

        _meshes.ReleaseUnused(meshes);
        _textures.ReleaseUnused(textures, targets);

        // Sorts an asset into plain textures or render targets, which are released separately;
        // null matches neither and is skipped.
        void Keep(TextureAsset? t)
        {
            if (t is EngineTexture et)
            {
                textures.Add(et);
            }
            else if (t is RenderTexture rt)
            {
                targets.Add(rt);
            }
        }
    }

    /// <summary>
    /// Freeing GPU objects needs raylib's graphics context, so call this before the window is
    /// closed.
    /// </summary>
    public void Dispose()
    {
        _particles.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        _shaders.Dispose();
        _fonts.Dispose();
    }
}
