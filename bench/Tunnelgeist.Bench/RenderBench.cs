using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tunnelgeist.Backend;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Rendering;
using Camera = Tunnelgeist.Engine.Rendering.Camera;
using EngineMesh = Tunnelgeist.Engine.Rendering.Mesh;
using EngineTexture = Tunnelgeist.Engine.Rendering.Texture;

namespace Tunnelgeist.Bench;

/// <summary>
/// Frames per second of the test room at 1280×720 in the window, every frame stepped and drawn, against
/// a bare raylib loop in the same window drawing the same meshes with the same shader, the same
/// picture-in-picture pass and the same text, with nothing of the engine in between.
/// </summary>
public static unsafe class RenderBench
{
    public static void Run(int frames)
    {
        var runtime = new Runtime(GameScenes.Create(), new RuntimeOptions { Seed = 1 });
        using var host = new WindowHost(runtime, new WindowOptions { FreeRunning = true, Width = 1280, Height = 720 });
        runtime.Boot(TestRoom.SceneName);
        for (int i = 0; i < 120; i++)
        {
            host.StepOnce();
            host.Renderer.RenderFrame();
        }

        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            host.StepOnce();
            host.Renderer.RenderFrame();
        }

        sw.Stop();
        double ours = frames / sw.Elapsed.TotalSeconds;
        int drawCalls = host.Renderer.DrawCalls;

        using var bare = new BareScene(runtime);
        for (int i = 0; i < 120; i++)
        {
            bare.Draw();
        }

        sw.Restart();
        for (int i = 0; i < frames; i++)
        {
            bare.Draw();
        }

        sw.Stop();
        double raw = frames / sw.Elapsed.TotalSeconds;
        double overhead = (raw - ours) / raw * 100.0;
        Console.WriteLine($"render: test room at 1280×720, {drawCalls} draw calls a frame: {ours:0} frames per second (goal 240 or more)");
        Console.WriteLine($"render: bare raylib drawing the same meshes: {raw:0} frames per second; the engine's overhead: {overhead:0.0} % (goal within 15 %)");
    }

    /// <summary>The test room as a bare raylib program would draw it: uploaded once, uniforms set once, one loop.</summary>
    private sealed class BareScene : IDisposable
    {
        private readonly List<Pass> _passes = [];
        private readonly Dictionary<EngineMesh, Raylib_cs.Mesh> _meshes = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<EngineTexture, Texture2D> _textures = new(ReferenceEqualityComparer.Instance);
        private readonly List<(string Text, Vector2 At, float Size, Raylib_cs.Color Color)> _texts = [];
        private readonly Raylib_cs.Shader _shader;
        private Raylib_cs.Material _material;
        private readonly Font _font;
        private readonly RenderTexture2D _target;
        private readonly Rectangle _targetOnScreen;

        public BareScene(Runtime runtime)
        {
            _shader = Raylib.LoadShaderFromMemory(BuiltinShaders.Vertex, BuiltinShaders.LitFragment);
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader;
            var settings = runtime.Scenes.Active.Settings;
            SetVec3("ambient", settings.Ambient.ToVector3());
            SetVec3("fogColor", settings.FogColor.ToVector3());
            SetVec4("fogParams", new Vector4(settings.FogStart, settings.FogEnd, settings.FogDensity, (float)settings.Fog));
            var lights = runtime.Rendering.Lights;
            var position = new Vector4[4];
            var color = new Vector4[4];
            var direction = new Vector4[4];
            var cone = new Vector4[4];
            for (int i = 0; i < 4; i++)
            {
                if (i >= lights.Count)
                {
                    position[i] = new Vector4(0, -10000, 0, 1);
                    continue;
                }

                var l = lights[i];
                float half = l.SpotAngle * 0.5f * MathF.PI / 180f;
                position[i] = new Vector4(l.Node.Position, 1f / (l.Range * l.Range));
                color[i] = new Vector4(l.Color.ToVector3() * l.Intensity, 0);
                direction[i] = new Vector4(l.Node.Forward, l.Type == LightType.Spot ? 1 : l.Type == LightType.Directional ? 2 : 0);
                cone[i] = new Vector4(MathF.Cos(half), MathF.Cos(half * 0.75f), 0, 0);
            }

            SetArray("lightPosition", position);
            SetArray("lightColor", color);
            SetArray("lightDirection", direction);
            SetArray("lightCone", cone);

            var cameras = new List<Camera>();
            runtime.Rendering.CollectRenderingCameras(cameras);
            var opaque = new List<DrawItem>();
            var transparent = new List<DrawItem>();
            foreach (var camera in cameras)
            {
                runtime.Rendering.CollectDraws(camera, opaque, transparent);
                var pass = new Pass(camera.Target != null, Matrix4x4.Transpose(camera.ProjectionMatrix), Matrix4x4.Transpose(camera.ViewMatrix), camera.Node.Position, camera.PixelRect);
                foreach (var item in opaque.Concat(transparent))
                {
                    var m = item.Renderer.Material!;
                    pass.Items.Add((Upload(item.Renderer.Mesh!), Matrix4x4.Transpose(item.World), UIPainter.ToRaylib(m.Color), m.Texture is EngineTexture t ? Texture(t) : null));
                }

                _passes.Add(pass);
            }

            _target = Raylib.LoadRenderTexture(320, 180);
            var ui = runtime.UI;
            ui.BuildDrawList();
            var path = FontLibrary.FindSystemFont();
            _font = path != null ? Raylib.LoadFontEx(path, 56, null, 0) : Raylib.GetFontDefault();
            foreach (var c in ui.DrawList.Commands)
            {
                if (c.Kind == Tunnelgeist.Engine.UI.UIDrawKind.Text)
                {
                    _texts.Add((c.Text!, new Vector2(c.Rect.X, c.Rect.Y), c.FontSize, UIPainter.ToRaylib(c.Color)));
                }
                else if (c.Kind == Tunnelgeist.Engine.UI.UIDrawKind.Texture)
                {
                    _targetOnScreen = new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height);
                }
            }
        }

        public void Draw()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            foreach (var pass in _passes)
            {
                if (pass.ToTarget)
                {
                    Raylib.BeginTextureMode(_target);
                }

                var saveP = Rlgl.GetMatrixProjection();
                var saveV = Rlgl.GetMatrixModelview();
                Rlgl.DrawRenderBatchActive();
                Rlgl.Viewport((int)pass.Rect.X, (int)pass.Rect.Y, (int)pass.Rect.Width, (int)pass.Rect.Height);
                Rlgl.ClearScreenBuffers();
                Rlgl.SetMatrixProjection(pass.Projection);
                Rlgl.SetMatrixModelView(pass.View);
                Rlgl.EnableDepthTest();
                SetVec3("viewPos", pass.Eye);
                foreach (var (mesh, world, color, texture) in pass.Items)
                {
                    _material.Maps[0].Color = color;
                    _material.Maps[0].Texture = texture ?? new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1 };
                    Raylib.DrawMesh(mesh, _material, world);
                }

                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthTest();
                Rlgl.SetMatrixProjection(saveP);
                Rlgl.SetMatrixModelView(saveV);
                if (pass.ToTarget)
                {
                    Raylib.EndTextureMode();
                }
                else
                {
                    Rlgl.Viewport(0, 0, 1280, 720);
                }
            }

            Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, 320, -180), _targetOnScreen, Vector2.Zero, 0, Raylib_cs.Color.White);
            foreach (var (text, at, size, color) in _texts)
            {
                Raylib.DrawTextEx(_font, text, at, size, 0, color);
            }

            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            foreach (var m in _meshes.Values)
            {
                Raylib.UnloadMesh(m);
            }

            foreach (var t in _textures.Values)
            {
                Raylib.UnloadTexture(t);
            }

            Raylib.UnloadRenderTexture(_target);
            Raylib.UnloadShader(_shader);
        }

        private Raylib_cs.Mesh Upload(EngineMesh mesh)
        {
            if (_meshes.TryGetValue(mesh, out var uploaded))
            {
                return uploaded;
            }

            int n = mesh.Vertices.Length;
            var m = new Raylib_cs.Mesh
            {
                VertexCount = n,
                TriangleCount = mesh.Indices.Length / 3,
                Vertices = (float*)Raylib.MemAlloc((uint)(n * 12)),
                Normals = (float*)Raylib.MemAlloc((uint)(n * 12)),
                TexCoords = (float*)Raylib.MemAlloc((uint)(n * 8)),
                Indices = (ushort*)Raylib.MemAlloc((uint)(mesh.Indices.Length * 2)),
            };
            for (int i = 0; i < n; i++)
            {
                m.Vertices[i * 3] = mesh.Vertices[i].X;
                m.Vertices[(i * 3) + 1] = mesh.Vertices[i].Y;
                m.Vertices[(i * 3) + 2] = mesh.Vertices[i].Z;
                m.Normals[i * 3] = mesh.Normals[i].X;
                m.Normals[(i * 3) + 1] = mesh.Normals[i].Y;
                m.Normals[(i * 3) + 2] = mesh.Normals[i].Z;
                m.TexCoords[i * 2] = mesh.UVs[i].X;
                m.TexCoords[(i * 2) + 1] = mesh.UVs[i].Y;
            }

            for (int i = 0; i < mesh.Indices.Length; i++)
            {
                m.Indices[i] = (ushort)mesh.Indices[i];
            }

            Raylib.UploadMesh(ref m, false);
            _meshes[mesh] = m;
            return m;
        }

        private Texture2D Texture(EngineTexture texture)
        {
            if (_textures.TryGetValue(texture, out var t))
            {
                return t;
            }

            fixed (byte* p = texture.Pixels)
            {
                t = Raylib.LoadTextureFromImage(new Raylib_cs.Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            }

            Raylib.GenTextureMipmaps(ref t);
            Raylib.SetTextureFilter(t, Raylib_cs.TextureFilter.Bilinear);
            Raylib.SetTextureWrap(t, TextureWrap.Repeat);
            _textures[texture] = t;
            return t;
        }

        private void SetArray(string name, Vector4[] values)
        {
            fixed (Vector4* p = values)
            {
                Raylib.SetShaderValueV(_shader, Raylib.GetShaderLocation(_shader, name), p, ShaderUniformDataType.Vec4, values.Length);
            }
        }

        private void SetVec3(string name, Vector3 v) => Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, name), &v, ShaderUniformDataType.Vec3);

        private void SetVec4(string name, Vector4 v) => Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, name), &v, ShaderUniformDataType.Vec4);

        private sealed record Pass(bool ToTarget, Matrix4x4 Projection, Matrix4x4 View, Vector3 Eye, Tunnelgeist.Engine.Mathematics.Rect Rect)
        {
            public List<(Raylib_cs.Mesh Mesh, Matrix4x4 World, Raylib_cs.Color Color, Texture2D? Texture)> Items { get; } = [];
        }
    }
}
