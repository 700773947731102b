/*
 * Compares the engine's frame rate with that of a fixed recording of one of its frames. Run boots
 * the test room, and BareFrame's constructor turns the runtime's current state into passes, items,
 * light sets and interface calls, which Draw then replays without asking the engine again.
 * CheckPictures compares one frame from each side before PairedBlocks times them in turn. Both
 * sides share one window and its graphics context, so the host must exist before the BareFrame and
 * outlive it. The runtime must not be stepped between the capture and the comparison, or the two
 * pictures would show different moments.
 */
using System.Numerics;
using Raylib_cs;
using Tunnelgeist.Backend;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Rendering;
using Camera = Tunnelgeist.Engine.Rendering.Camera;
using EngineShader = Tunnelgeist.Engine.Rendering.Shader;
using Light = Tunnelgeist.Engine.Rendering.Light;

namespace Tunnelgeist.Bench;

/// <summary>
/// Frames per second of the test room at 1280×720 in the window, every frame stepped and drawn, against
/// a bare raylib loop in the same window that draws the same frame: the same meshes, shaders, uniforms,
/// lights, picture-in-picture pass, panel and shadowed text, worked out once and replayed with nothing
/// of the engine in between. The two run in alternating blocks, each pair's order swapped from the
/// last, so that a machine that gets busier or quieter weighs on both alike; the overhead is the median
/// of the pairs' ratios. The main thread's processor time a frame is measured too: most of a frame under
/// a software rasteriser is spent waiting for its threads, so the difference between the two sides'
/// processor times is the engine's own work, whatever else the machine is doing. Before timing, one
/// frame of each is read back and compared pixel by pixel.
/// </summary>
public static class RenderBench
{
    /// <summary>
    /// Width and Height set the window's size and also how CheckPictures reads the pictures, which
    /// must hold 1280 × 720 × 4 = 3,686,400 bytes each.
    /// </summary>
    private const int Width = 1280;
    private const int Height = 720;
    private const int WarmUpFrames = 120;

    /// <summary>A channel may differ by this much between the two pictures before the pixel counts as different.</summary>
    private const int PixelTolerance = 2;

    /// <summary>
    /// Returns four figures: both frame rates, their ratio and the overhead. The processor times
    /// are only printed, and only where the thread clock is available.
    /// </summary>
    public static Figure[] Run(int pairs, int framesPerBlock)
    {
        var runtime = new Runtime(GameScenes.Create(), new RuntimeOptions { Seed = 1 });
        // Declared before the bare frame, so it is disposed after it: the bare frame's GPU
        // resources are released while the window is still open.
        using var host = new WindowHost(runtime, new WindowOptions { FreeRunning = true, Width = Width, Height = Height });
        runtime.Boot(TestRoom.SceneName);
        EngineBlock(host, WarmUpFrames);

        // The bare copy is taken of the frame the engine is about to draw; draw that frame on both sides, unstepped.
        using var bare = new BareFrame(runtime);
        var engine = host.Renderer.RenderFrame(readBack: true)!;
        var copy = bare.Draw(readBack: true)!;
        CheckPictures(engine, copy);
        int drawCalls = host.Renderer.DrawCalls;
        // The bare side gets its own warm-up only now, after the comparison; the engine had the
        // same number of frames before the capture.
        BareBlock(bare, WarmUpFrames);

        // The engine is side A and the bare loop side B, so Ratios holds engine over bare, and
        // FpsA and CpuA belong to the engine.
        var t = PairedBlocks.Run(pairs, () => EngineBlock(host, framesPerBlock), () => BareBlock(bare, framesPerBlock));
        double ratio = PairedBlocks.Quantile(t.Ratios, 0.5);
        // A ratio of 0.9 gives an overhead of 10 %. The result is negative when the engine's
        // blocks were the faster ones: 1.02 gives -2 %.
        double overhead = (1 - ratio) * 100.0;
        Console.WriteLine($"render: {pairs} pairs of {framesPerBlock}-frame blocks at {Width}×{Height}, engine and bare raylib alternating, {drawCalls} draw calls a frame");
        Console.WriteLine($"render: engine {PairedBlocks.Median(t.FpsA, "0")} frames per second (median block; goal 240 or more)");
        Console.WriteLine($"render: bare raylib {PairedBlocks.Median(t.FpsB, "0")} frames per second (median block)");
        // Taking the first and last ratios as the range relies on Ratios being in ascending order.
        Console.WriteLine($"render: engine / bare frame rate, median of the pairs {PairedBlocks.Median(t.Ratios, "0.000")}, range {t.Ratios[0]:0.000}–{t.Ratios[^1]:0.000}");
        if (ThreadClock.Available)
        {
            double ours = PairedBlocks.Quantile(t.CpuA, 0.5), theirs = PairedBlocks.Quantile(t.CpuB, 0.5);
            Console.WriteLine($"render: the main thread's processor time a frame (median block): engine {ours:0.00} ms, bare raylib {theirs:0.00} ms; the engine's own {ours - theirs:0.00} ms");
        }

        Console.WriteLine($"render: the engine's overhead {overhead:0.0} % of the bare frame rate (median pair; goal within 15 %)");
        string blocks = $"{pairs} pairs of {framesPerBlock}-frame blocks at {Width}×{Height}, {drawCalls} draw calls";
        return
        [
            new Figure("render", "the test room in the window, the engine's frame rate", PairedBlocks.Quantile(t.FpsA, 0.5), "frames a second", Goal.AtLeast(240), $"median block; {blocks}"),
            new Figure("render", "the same frame from a bare raylib loop", PairedBlocks.Quantile(t.FpsB, 0.5), "frames a second", Note: "median block"),
            new Figure("render", "the render ratio: the engine's frame rate over the bare loop's", ratio, "×", Note: $"median of the pairs, range {t.Ratios[0]:0.000}–{t.Ratios[^1]:0.000}"),
            new Figure("render", "the engine's overhead on the bare frame rate", overhead, "%", Goal.AtMost(15), "median pair"),
        ];
    }

    /// <summary>
    /// Each engine frame is stepped as well as drawn, while the bare side only draws. The cost of
    /// running the scene is therefore part of the measured overhead.
    /// </summary>
    private static BlockTime EngineBlock(WindowHost host, int frames) => BlockTime.Measure(frames, () =>
    {
        host.StepOnce();
        host.Renderer.RenderFrame();
    });

    private static BlockTime BareBlock(BareFrame bare, int frames) => BlockTime.Measure(frames, () => bare.Draw());

    /// <summary>Prints how far the two pictures differ and keeps both as PNG files to look at.</summary>
    private static unsafe void CheckPictures(byte[] engine, byte[] bare)
    {
        int differing = 0, maxDifference = 0;
        // Four bytes make a pixel, and only red, green and blue are compared. The pixel's
        // difference is its largest channel difference: 1, 3 and 0 give 3, which counts as
        // differing, while 2 does not count but can still raise the reported maximum.
        for (int i = 0; i < engine.Length; i += 4)
        {
            int d = 0;
            for (int c = 0; c < 3; c++)
            {
                d = Math.Max(d, Math.Abs(engine[i + c] - bare[i + c]));
            }

            maxDifference = Math.Max(maxDifference, d);
            if (d > PixelTolerance)
            {
                differing++;
            }
        }

        var folder = Path.Combine(Path.GetTempPath(), "tunnelgeist-render-bench");
        Directory.CreateDirectory(folder);
        foreach (var (name, pixels) in new[] { ("engine.png", engine), ("bare.png", bare) })
        {
            // The image borrows the pinned array instead of owning a copy, so the array must stay
            // fixed until the export returns, and the image must not be unloaded through raylib,
            // which would try to free managed memory.
            fixed (byte* p = pixels)
            {
                var image = new Image { Data = p, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                Raylib.ExportImage(image, Path.Combine(folder, name));
            }
        }

        // Out of 921,600 pixels, 9 differing ones are reported as 0.001 %.
        double share = differing * 100.0 / (Width * Height);
        Console.WriteLine($"render: the engine's and the bare loop's frames differ in {differing} pixels ({share:0.000} %) by more than {PixelTolerance} levels; largest difference {maxDifference} (pictures in {folder})");
        // One differing pixel is enough for the warning, but the timing still goes ahead.
        if (differing > 0)
        {
            Console.WriteLine("render: WARNING: the bare loop does not draw what the engine draws; its figures compare unlike work");
        }
    }

    /// <summary>
    /// One frame of the runtime's scene as a bare raylib program draws it: meshes, textures, render targets
    /// and fonts uploaded once, every uniform and interface call worked out once, then the same calls on
    /// raylib in the same order as the engine's renderer makes them, every frame.
    /// </summary>
    private sealed unsafe class BareFrame : IDisposable
    {
        private readonly GpuMeshes _meshes = new();
        private readonly GpuTextures _textures = new();
        private readonly FontLibrary _fonts;
        /// <summary>
        /// Draws whose variants come down to the same key share one program, and with it the
        /// uniform values last sent and the stamps that remember them.
        /// </summary>
        private readonly Dictionary<(EngineShader Shader, int Variant), GpuProgram> _programs = [];
        /// <summary>
        /// Items refer to these sets by index, so sets are only ever appended; removing or
        /// reordering them would give items the wrong lights.
        /// </summary>
        private readonly List<LightSet> _lightSets = [];
        private readonly List<Pass> _passes = [];
        private readonly List<InterfaceCall> _interface = [];
        /// <summary>
        /// Stands in for the texture of materials that have none, so that the material's colour
        /// comes through unchanged. The id is raylib's own default texture, so Dispose leaves it
        /// alone.
        /// </summary>
        private readonly Texture2D _white = new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        /// <summary>
        /// Counts passes across all frames and goes up before a pass draws its items, so a stamp
        /// left by an earlier pass or frame cannot match the current one.
        /// </summary>
        private long _passNumber;

        /// <summary>
        /// Captures the frame and uploads what it needs, so a window must already be open. A scene
        /// with particles, replacement shaders or transparent draws is refused with an exception,
        /// because a replay lacking them would be compared with more work than it does itself.
        /// </summary>
        public BareFrame(Runtime runtime)
        {
            _fonts = new FontLibrary(runtime.Log);
            var world = runtime.Rendering;
            var cameras = new List<Camera>();
            var opaque = new List<DrawItem>();
            var transparent = new List<DrawItem>();
            if (runtime.Particles.Emitters.Count > 0)
            {
                throw new NotSupportedException("The bare loop copies meshes only; this scene has particles.");
            }

            world.CollectRenderingCameras(cameras);
            foreach (var camera in cameras)
            {
                // This test comes before the one for active cameras, so a collected camera with a
                // replacement shader stops the capture even while it is switched off.
                if (camera.TryGetReplacement(out _, out _))
                {
                    throw new NotSupportedException("The bare loop copies plain camera passes only; this scene draws with a replacement shader.");
                }

                if (!camera.IsActiveAndEnabled)
                {
                    continue;
                }

                world.CollectDraws(camera, opaque, transparent, null);
                if (transparent.Count > 0)
                {
                    throw new NotSupportedException("The bare loop copies opaque draws only; this scene has transparent ones.");
                }

                // NewPass turns the draws into items of its own, so the two lists can be handed to
                // the next camera. Passes are kept in the order the cameras were collected, which
                // is also the order they are replayed in.
                _passes.Add(NewPass(runtime, camera, opaque));
            }

            runtime.UI.BuildDrawList();
            // The painter runs once against a recorder instead of the screen. The recorder is a
            // struct but writes into the _interface list, so the calls outlive it.
            var recorder = new InterfaceRecorder(_interface);
            new UIPainter(_fonts, _textures).Paint(runtime.UI.DrawList, ref recorder);
        }

        /// <summary>Draws the frame and shows it; with <paramref name="readBack"/> returns it as the engine's renderer does.</summary>
        public byte[]? Draw(bool readBack = false)
        {
            // The camera passes go first and the interface calls last, so that the panel and text
            // lie over the scene.
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            foreach (var pass in _passes)
            {
                DrawPass(pass);
            }

            foreach (var call in _interface)
            {
                Paint(call);
            }

            // Raylib gathers shapes and text in a batch. Without this flush, a picture read back
            // here could lack the last interface calls.
            Rlgl.DrawRenderBatchActive();
            // The pixels are read before EndDrawing, which swaps the buffers and would leave the
            // contents of the back buffer undefined.
            var pixels = readBack ? RaylibRenderer.ReadScreen() : null;
            Raylib.EndDrawing();
            return pixels;
        }

        /// <summary>
        /// Must run while the window is open, since it frees GPU objects. The programs are compiled
        /// by this class itself, so they are unloaded here one by one.
        /// </summary>
        public void Dispose()
        {
            _meshes.Dispose();
            _textures.Dispose();
            _fonts.Dispose();
            foreach (var program in _programs.Values)
            {
                Raylib.UnloadShader(program.Shader);
            }
        }

        private void DrawPass(Pass pass)
        {
            if (pass.Target is { } target)
            {
                Raylib.BeginTextureMode(target);
            }

            // Saved after the switch to the target, so that these are the matrices set up for the
            // current surface. The interface is drawn later with the screen's 2D matrices and
            // depends on their being restored.
            var savedProjection = Rlgl.GetMatrixProjection();
            var savedView = Rlgl.GetMatrixModelview();
            // Sends out whatever is still batched, which would otherwise be drawn with this pass's
            // viewport and matrices.
            Rlgl.DrawRenderBatchActive();
            Rlgl.Viewport(pass.X, pass.Y, pass.W, pass.H);
            // Clearing ignores the viewport but obeys the scissor rectangle. Without it, a small
            // picture-in-picture camera would wipe the whole surface.
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(pass.X, pass.Y, pass.W, pass.H);
            // Any other clear mode leaves both colour and depth as the earlier passes left them.
            switch (pass.Clear)
            {
                case CameraClear.SolidColor:
                    Rlgl.ClearColor(pass.Background.R, pass.Background.G, pass.Background.B, pass.Background.A);
                    Rlgl.ClearScreenBuffers();
                    break;
                case CameraClear.DepthOnly:
                    // Keeps the colours already drawn but forgets their depth, so this camera's
                    // meshes cover them wherever they land.
                    Gl.ClearDepth();
                    break;
            }

            Rlgl.SetMatrixProjection(pass.Projection);
            Rlgl.SetMatrixModelView(pass.View);
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
            _passNumber++;
            foreach (var item in pass.Items)
            {
                DrawItem(pass, item);
            }

            // Flushed before the state is put back, so that nothing batched during the pass is
            // drawn with the restored matrices.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            Rlgl.DisableDepthTest();
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedView);
            if (pass.Target != null)
            {
                Raylib.EndTextureMode();
            }
            else
            {
                // EndTextureMode resets the viewport by itself; a pass drawn straight to the
                // screen has to widen it again, or the interface would be squeezed into the
                // camera's rectangle.
                Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            }
        }

        /// <summary>
        /// Uniforms stay with a program between draws, so the view's values are sent once per
        /// program and pass, the lights only when the set changes, and the material's values for
        /// each draw.
        /// </summary>
        private void DrawItem(Pass pass, Item item)
        {
            var program = item.Program;
            var shader = program.Shader;
            if (program.ViewStamp != _passNumber)
            {
                // As the engine does, the view's uniforms go to each program at its first draw in the pass, and its lights are sent afresh.
                program.ViewStamp = _passNumber;
                // Light sets are numbered from 0, so -1 matches none and forces the next test to
                // send the lights.
                program.LightStamp = -1;
                var view = pass.ViewUniforms;
                SetValue(shader, program.ViewPos, view.Eye, ShaderUniformDataType.Vec3);
                SetValue(shader, program.Ambient, view.Ambient, ShaderUniformDataType.Vec3);
                SetValue(shader, program.Look, view.Look, ShaderUniformDataType.Vec4);
                SetValue(shader, program.LookTint, view.LookTint, ShaderUniformDataType.Vec3);
                SetValue(shader, program.FogColor, view.FogColor, ShaderUniformDataType.Vec3);
                SetValue(shader, program.FogParams, view.FogParams, ShaderUniformDataType.Vec4);
                SetValue(shader, program.Time, view.Time, ShaderUniformDataType.Float);
            }

            // Three draws in a row on one program with sets 0, 0 and 1 send the lights twice.
            if (program.UsesLights && program.LightStamp != item.LightSet)
            {
                program.LightStamp = item.LightSet;
                var lights = _lightSets[item.LightSet];
                SetArray(shader, program.LightPosition, lights.Position);
                SetArray(shader, program.LightColor, lights.Color);
                SetArray(shader, program.LightDirection, lights.Direction);
                SetArray(shader, program.LightCone, lights.Cone);
            }

            SetValue(shader, program.Emission, item.Emission, ShaderUniformDataType.Vec3);
            foreach (var (location, value) in item.Floats)
            {
                SetValue(shader, location, value, ShaderUniformDataType.Float);
            }

            // The material belongs to the program and is shared by its items, so colour and
            // texture have to be set before each item is drawn. Map 0 is the one raylib binds as
            // the base colour.
            program.Material.Maps[0].Color = item.Color;
            program.Material.Maps[0].Texture = item.Texture;
            if (item.DoubleSided)
            {
                Rlgl.DisableBackfaceCulling();
            }

            foreach (var part in item.Parts)
            {
                Raylib.DrawMesh(part, program.Material, item.World);
            }

            // Culling goes back on at once, because the next item counts on the state the pass
            // began with.
            if (item.DoubleSided)
            {
                Rlgl.EnableBackfaceCulling();
            }
        }

        private static void Paint(in InterfaceCall call)
        {
            switch (call.Kind)
            {
                // The guarded case must stay above the plain one, which would otherwise take the
                // rounded rectangles too.
                case InterfaceCallKind.Rectangle when call.Roundness > 0f:
                    Raylib.DrawRectangleRounded(call.Rect, call.Roundness, RaylibCanvas.CornerSegments, call.Color);
                    break;
                case InterfaceCallKind.Rectangle:
                    Raylib.DrawRectangleRec(call.Rect, call.Color);
                    break;
                case InterfaceCallKind.Clip:
                    // Goes through the engine's own canvas, so that clipping follows the same code
                    // on both sides; null lifts the clip.
                    default(RaylibCanvas).Clip(call.Rect);
                    break;
                case InterfaceCallKind.Unclip:
                    default(RaylibCanvas).Clip(null);
                    break;
                case InterfaceCallKind.Texture:
                    Raylib.DrawTexturePro(call.Texture, call.Source, call.Rect, Vector2.Zero, 0f, call.Color);
                    break;
                case InterfaceCallKind.Text:
                    // Raylib reads text up to a zero byte and is given no length, so the array
                    // must carry its own terminator.
                    fixed (byte* p = call.Utf8)
                    {
                        Raylib.DrawTextEx(call.Font, (sbyte*)p, call.At, call.Size, call.Spacing, call.Color);
                    }

                    break;
            }
        }

        private static void SetValue<T>(Raylib_cs.Shader shader, int location, T value, ShaderUniformDataType type)
            where T : unmanaged
        {
            // A location below zero means the program has no such uniform, as when the compiler
            // dropped an unused one, so callers can pass every location unchecked.
            if (location >= 0)
            {
                Raylib.SetShaderValue(shader, location, &value, type);
            }
        }

        private static void SetArray(Raylib_cs.Shader shader, int location, Vector4[] values)
        {
            if (location >= 0)
            {
                // The array lives on the managed heap and is pinned for the call; SetValue needs
                // no pinning, because its value is a parameter on the stack.
                fixed (Vector4* p = values)
                {
                    Raylib.SetShaderValueV(shader, location, p, ShaderUniformDataType.Vec4, values.Length);
                }
            }
        }

        /// <summary>
        /// Works out everything that stays the same for one camera, then an item for each draw.
        /// Time, camera position and matrices are taken as they stand now, so each replay shows the
        /// same moment.
        /// </summary>
        private Pass NewPass(Runtime runtime, Camera camera, List<DrawItem> draws)
        {
            var settings = runtime.Scenes.Active.Settings;
            var look = camera.Look;
            // The w part of the look vector is a switch: 0 for the plain look, 1 for any other.
            var view = new ViewUniforms(
                camera.Node.Position,
                settings.Ambient.ToVector3() + look.AmbientLift.ToVector3(),
                new Vector4(look.Exposure, look.Monochrome, look.Grain, look == CameraLook.Plain ? 0f : 1f),
                look.Tint.ToVector3(),
                settings.FogColor.ToVector3(),
                new Vector4(settings.FogStart, settings.FogEnd, settings.FogDensity, (float)settings.Fog),
                runtime.Time.Elapsed);
            // Viewport and scissor take whole pixels. MathF.Round sends halves to the even
            // neighbour, so 2.5 becomes 2 and 3.5 becomes 4.
            var r = camera.PixelRect;
            // System.Numerics keeps a matrix's translation in the last row and raylib expects it
            // in the last column, hence the transposed projection and view here and the transposed
            // world matrix in each item.
            var pass = new Pass
            {
                Target = camera.Target != null ? _textures.Target(camera.Target) : null,
                X = (int)MathF.Round(r.X),
                Y = (int)MathF.Round(r.Y),
                W = (int)MathF.Round(r.Width),
                H = (int)MathF.Round(r.Height),
                Clear = camera.Clear,
                Background = UIPainter.ToRaylib(camera.Background),
                Projection = Matrix4x4.Transpose(camera.ProjectionMatrix),
                View = Matrix4x4.Transpose(camera.ViewMatrix),
                ViewUniforms = view,
            };
            // Reused for each draw: only the first entries, as many as SelectLights returns,
            // belong to the current one, and the rest may be left from an earlier draw.
            var selected = new Light[BuiltinShaders.MaxLightsPerDraw];
            foreach (var draw in draws)
            {
                var renderer = draw.Renderer;
                var material = renderer.Material!;
                int lights = runtime.Rendering.SelectLights(renderer.WorldBounds, selected);
                // Reorders the lights in place, so it has to run before LightSetOf packs them; the
                // variant's spot count relies on the spots being at the front.
                int spots = ProgramVariant.PutSpotsFirst(selected.AsSpan(0, lights));
                // A shader with a resting property whose value is 0 or less is replaced by the
                // plain lit shader; at 0.2 the material keeps its own.
                bool rests = material.Shader.RestingProperty is { } rest && material.GetFloat(rest) <= 0f;
                var variant = new ProgramVariant(lights, spots, material.GetFloat(ProgramVariant.GlossProperty) > 0f, (int)settings.Fog, look == CameraLook.Plain, runtime.Rendering.BrightnessCurve == 0f);
                var program = ProgramFor(rests ? EngineShader.Lit : material.Shader, variant);
                // The float locations are looked up in this very program and mean nothing in
                // another, so an item's program cannot be exchanged without looking them up again.
                pass.Items.Add(new Item(
                    program,
                    _meshes.Get(renderer.Mesh!).ToArray(),
                    Matrix4x4.Transpose(draw.World),
                    UIPainter.ToRaylib(material.Color),
                    material.Texture != null ? _textures.Get(material.Texture) : _white,
                    material.Emission.ToVector3(),
                    [.. material.Floats.Select(f => (program.Property(f.Key), f.Value))],
                    material.DoubleSided,
                    LightSetOf(selected.AsSpan(0, lights))));
            }

            return pass;
        }

        /// <summary>The shader's program for the draw's variant, as far as its source tells variants apart.</summary>
        private GpuProgram ProgramFor(EngineShader shader, ProgramVariant variant)
        {
            var names = ShaderNames.Of(shader.FragmentSource);
            // Narrowing comes before the key is made, so variants that differ only in something
            // this source never mentions meet in one entry instead of being compiled twice.
            var narrowed = variant.Within(names);
            var key = (shader, narrowed.Key);
            if (!_programs.TryGetValue(key, out var program))
            {
                var fragment = BuiltinShaders.WithDefinitions(shader.FragmentSource, narrowed.Definitions(names));
                program = new GpuProgram(Raylib.LoadShaderFromMemory(shader.VertexSource, fragment));
                _programs[key] = program;
            }

            return program;
        }

        /// <summary>The number of the packed set of these lights, packing it the first time it is seen.</summary>
        private int LightSetOf(ReadOnlySpan<Light> lights)
        {
            // Compares the lights in order, so the same lights in another order make a new set.
            // Draws without lights share one empty set, since two empty spans are equal.
            for (int i = 0; i < _lightSets.Count; i++)
            {
                if (lights.SequenceEqual(_lightSets[i].Lights))
                {
                    return i;
                }
            }

            // Each set gets a LightUniforms of its own, because the record keeps the packed
            // arrays. The lights are copied too, as the span points into the scratch array that
            // the next draw overwrites.
            var packed = new LightUniforms();
            packed.Pack(lights);
            _lightSets.Add(new LightSet(lights.ToArray(), packed.Position, packed.Color, packed.Direction, packed.Cone));
            return _lightSets.Count - 1;
        }

        private sealed record LightSet(Light[] Lights, Vector4[] Position, Vector4[] Color, Vector4[] Direction, Vector4[] Cone);

        private sealed record ViewUniforms(Vector3 Eye, Vector3 Ambient, Vector4 Look, Vector3 LookTint, Vector3 FogColor, Vector4 FogParams, float Time);

        /// <summary>
        /// One draw, ready to replay: World is already transposed, Parts are the raylib meshes that
        /// make up one engine mesh, and LightSet is an index into _lightSets.
        /// </summary>
        private sealed record Item(
            GpuProgram Program,
            Raylib_cs.Mesh[] Parts,
            Matrix4x4 World,
            Raylib_cs.Color Color,
            Texture2D Texture,
            Vector3 Emission,
            (int Location, float Value)[] Floats,
            bool DoubleSided,
            int LightSet);

        private sealed class Pass
        {
            /// <summary>
            /// Null means the pass draws straight to the window.
            /// </summary>
            public RenderTexture2D? Target { get; init; }

            public int X { get; init; }

            public int Y { get; init; }

            public int W { get; init; }

            public int H { get; init; }

            public CameraClear Clear { get; init; }

            public Raylib_cs.Color Background { get; init; }

            public Matrix4x4 Projection { get; init; }

            public Matrix4x4 View { get; init; }

            public required ViewUniforms ViewUniforms { get; init; }

            /// <summary>
            /// Replayed in the order added, which is the order CollectDraws gave.
            /// </summary>
            public List<Item> Items { get; } = [];
        }

        private enum InterfaceCallKind
        {
            Rectangle,
            Texture,
            Text,
            Clip,
            Unclip,
        }

        /// <summary>
        /// Kind decides which of the other values count; the rest stay at their defaults. A Text
        /// call, for example, uses At and leaves Rect empty.
        /// </summary>
        private readonly record struct InterfaceCall(
            InterfaceCallKind Kind,
            Rectangle Rect,
            Raylib_cs.Color Color,
            float Roundness = 0f,
            Texture2D Texture = default,
            Rectangle Source = default,
            Font Font = default,
            byte[]? Utf8 = null,
            Vector2 At = default,
            float Size = 0f,
            float Spacing = 0f);

        /// <summary>Keeps the interface painter's calls to make them again every frame.</summary>
        private readonly struct InterfaceRecorder(List<InterfaceCall> calls) : IUICanvas
        {
            public void Rectangle(Rectangle rect, float roundness, Raylib_cs.Color color) =>
                calls.Add(new InterfaceCall(InterfaceCallKind.Rectangle, rect, color, Roundness: roundness));

            public void Texture(Texture2D texture, Rectangle source, Rectangle rect, Raylib_cs.Color color) =>
                calls.Add(new InterfaceCall(InterfaceCallKind.Texture, rect, color, Texture: texture, Source: source));

            /// <summary>
            /// Keeps a reference to the byte array, not a copy, so the replay depends on its
            /// contents staying as they were when recorded.
            /// </summary>
            public void Text(Font font, byte[] utf8, Vector2 at, float size, float spacing, Raylib_cs.Color color) =>
                calls.Add(new InterfaceCall(InterfaceCallKind.Text, default, color, Font: font, Utf8: utf8, At: at, Size: size, Spacing: spacing));

            /// <summary>
            /// A null rectangle ends clipping and is recorded as a kind of its own, since Rect in
            /// the call cannot be null.
            /// </summary>
            public void Clip(Rectangle? rect) =>
                calls.Add(rect is { } r ? new InterfaceCall(InterfaceCallKind.Clip, r, default) : new InterfaceCall(InterfaceCallKind.Unclip, default, default));
        }
    }
}
