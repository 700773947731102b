/*
 * Sets the engine's own answers about the screen beside the pixels that RaylibRenderer produces.
 * Each test builds a MarkerScene, a black room with a white ball as marker, inside
 * WindowThread.Run, calls Render for one frame, and reduces the picture with Centroid or Count.
 * Two tests compare the result with MarkerScene's Predicted and Marker.IsVisible; the other two
 * change cameras before rendering and tell from the colours which draw reached the picture.
 */
using System.Numerics;
using Tunnelgeist.Backend;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Rendering;
using Xunit;

namespace Tunnelgeist.Tests.Window;

/// <summary>
/// What the engine computes without a window (where a point lands on the screen, whether a camera sees
/// an object) agrees with what the window actually draws.
/// </summary>
public sealed class RenderAgreementTests
{
    /// <summary>
    /// Used from both sides: hideMarkerLayer clears bit 5 from the main camera's mask, and the
    /// overlay camera's mask holds that bit alone.
    /// </summary>
    private const int MarkerLayer = 5;

    /// <summary>
    /// The last two rows use part of the window, one a quarter off to a corner and one centred, so
    /// an offset or scale that only one side applies shows up.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float, float> Placements => new()
    {
        // x, y, z of the marker; the camera's viewport rectangle (x, y, width, height).
        { 0f, 0f, -6f, 0f, 0f, 1f, 1f },
        { 1.5f, 0.7f, -6f, 0f, 0f, 1f, 1f },
        { -2.8f, -1.2f, -5f, 0f, 0f, 1f, 1f },
        { 0.6f, -0.4f, -4f, 0.5f, 0.5f, 0.5f, 0.5f },
        { -0.5f, 0.3f, -3f, 0.25f, 0.25f, 0.5f, 0.5f },
    };

    [SkippableTheory]
    [MemberData(nameof(Placements))]
    public void A_marker_is_drawn_where_the_camera_says_it_appears(float x, float y, float z, float vx, float vy, float vw, float vh)
    {
        Display.Require();
        var (predicted, drawn, visible) = WindowThread.Run(() =>
        {
            using var game = new MarkerScene(new Vector3(x, y, z), new Rect(vx, vy, vw, vh));
            var pixels = game.Render();
            return (game.Predicted, Centroid(pixels, out _), game.Marker.IsVisible);
        });

        Assert.True(visible);
        Assert.NotNull(drawn);
        // Screen y grows upward; picture rows grow downward.
        Assert.InRange(drawn!.Value.X, predicted.X - 2f, predicted.X + 2f);
        // In a picture 100 high, a marker drawn 30 rows from the top is compared with a predicted
        // y of 70.
        Assert.InRange(WindowThread.Height - drawn.Value.Y, predicted.Y - 2f, predicted.Y + 2f);
    }

    /// <summary>
    /// The first two markers are on a visible layer but behind the camera or far to its side; the
    /// third is in plain view and hidden by the mask alone.
    /// </summary>
    [SkippableTheory]
    [InlineData(0f, 0f, 6f, true)]
    [InlineData(12f, 0f, -6f, true)]
    [InlineData(0f, 0f, -6f, false)]
    public void A_marker_that_the_camera_cannot_see_is_neither_drawn_nor_visible(float x, float y, float z, bool inMask)
    {
        Display.Require();
        var (count, visible) = WindowThread.Run(() =>
        {
            using var game = new MarkerScene(new Vector3(x, y, z), new Rect(0, 0, 1, 1), hideMarkerLayer: !inMask);
            var pixels = game.Render();
            Centroid(pixels, out int bright);
            return (bright, game.Marker.IsVisible);
        });

        Assert.Equal(0, count);
        Assert.False(visible);
    }

    [SkippableFact]
    public void A_camera_drawn_once_with_a_replacement_shader_shows_the_replacement()
    {
        Display.Require();
        var (red, white) = WindowThread.Run(() =>
        {
            using var game = new MarkerScene(new Vector3(0, 0, -5), new Rect(0, 0, 1, 1));
            var camera = game.Runtime.Rendering.MainCamera!;
            // With the camera disabled, its ordinary pass does not paint the white ball, and the
            // picture holds only what RenderWithShader draws.
            camera.Enabled = false;
            var replacement = Shader.Register("test/solid red", BuiltinShaders.Vertex, SolidRed);
            game.BeforeDraw = () => camera.RenderWithShader(replacement, "Opaque");
            var pixels = game.Render();
            // Red pixels show that the replacement ran; a single white one would mean that the
            // ball's own material was drawn as well.
            return (Count(pixels, r => r > 200 && r < 256, g => g < 40), Count(pixels, r => r > 200, g => g > 200));
        });

        Assert.True(red > 50, $"{red} red pixels");
        Assert.Equal(0, white);
    }

    [SkippableFact]
    public void An_overlay_camera_that_clears_only_depth_draws_its_layer_over_the_world()
    {
        Display.Require();
        var (white, grey) = WindowThread.Run(() =>
        {
            using var game = new MarkerScene(new Vector3(0, 0, -5), new Rect(0, 0, 1, 1), hideMarkerLayer: true);
            var scene = game.Runtime.Scenes.Active;
            // A grey wall between the main camera and the marker, which only the overlay camera draws.
            var wall = scene.Create("wall", new Vector3(0, 0, -3));
            // The wall stays on a layer that the main camera sees, and its grey falls between the
            // limits that tell it from both the white marker and the black background.
            wall.Add(new MeshRenderer(Primitives.Box(new Vector3(4, 4, 0.1f)), Material.Unlit(Color.Gray)));
            var overlay = scene.Create("overlay");
            // Depth 1 puts this camera after the main one. Clearing only depth keeps the wall's
            // colour but forgets its distance, so the ball at z = −5 can cover the wall at z = −3.
            overlay.Add(new Camera { Depth = 1, Clear = CameraClear.DepthOnly, CullingMask = 1 << MarkerLayer });
            var pixels = game.Render();
            return (Count(pixels, r => r > 200, g => g > 200), Count(pixels, r => r is > 100 and < 160, g => g is > 100 and < 160));
        });

        Assert.True(white > 50, $"{white} marker pixels over the wall");
        // So much grey has to survive: had the overlay cleared colour too, the marker would show
        // but the wall would be gone.
        Assert.True(grey > 10000, $"{grey} wall pixels");
    }

    /// <summary>
    /// Reads no inputs or uniforms, so neither material nor light can alter the red.
    /// </summary>
    private const string SolidRed = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0, 0.0, 0.0, 1.0); }
        """;

    /// <summary>
    /// Looks at the first two of every four bytes. Blue and alpha are ignored, so a test must be
    /// able to tell its colours apart by red and green.
    /// </summary>
    private static int Count(byte[] rgba, Func<int, bool> red, Func<int, bool> green)
    {
        int n = 0;
        for (int i = 0; i < rgba.Length; i += 4)
        {
            if (red(rgba[i]) && green(rgba[i + 1]))
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>The middle of the bright pixels of an RGBA picture (rows from the top), or null when there are none.</summary>
    private static Vector2? Centroid(byte[] rgba, out int count)
    {
        double sx = 0, sy = 0;
        count = 0;
        for (int y = 0; y < WindowThread.Height; y++)
        {
            for (int x = 0; x < WindowThread.Width; x++)
            {
                int i = ((y * WindowThread.Width) + x) * 4;
                if (rgba[i] > 200 && rgba[i + 1] > 200 && rgba[i + 2] > 200)
                {
                    // Measured at pixel centres, so that the mean matches the continuous
                    // coordinates the camera predicts.
                    sx += x + 0.5;
                    sy += y + 0.5;
                    count++;
                }
            }
        }

        return count == 0 ? null : new Vector2((float)(sx / count), (float)(sy / count));
    }

    /// <summary>A black room with one small white unlit ball in front of a camera.</summary>
    private sealed class MarkerScene : IDisposable
    {
        private readonly Runtime _runtime;
        private readonly FrameLoop _loop;
        private readonly RaylibRenderer _renderer;

        public MarkerScene(Vector3 at, Rect viewport, bool hideMarkerLayer = false)
        {
            var scenes = new SceneRegistry().Add("marks", scene =>
            {
                scene.Settings.Ambient = Color.Black;
                var eye = scene.Create("eye", new Vector3(0, 0, 0));
                eye.Tag = "MainCamera";
                eye.Add(new Camera
                {
                    FieldOfView = 60,
                    Viewport = viewport,
                    Background = Color.Black,
                    CullingMask = hideMarkerLayer ? ~(1 << MarkerLayer) : ~0,
                });
                var marker = scene.Create("marker", at);
                marker.Layer = MarkerLayer;
                // The ball is small so that the middle of its blot stays close to its projected
                // centre; perspective stretches a large one when it is off the axis.
                marker.Add(new MeshRenderer(Primitives.Sphere(0.12f, 16, 12), Material.Unlit(Color.White)));
            });
            // Engine screen and window have the same size, which lets Predicted be compared with
            // picture pixels without scaling.
            _runtime = new Runtime(scenes, new RuntimeOptions { ScreenWidth = WindowThread.Width, ScreenHeight = WindowThread.Height, Strict = true });
            _runtime.Boot("marks");
            _loop = new FrameLoop(_runtime);
            _renderer = new RaylibRenderer(_runtime);
        }

        public Runtime Runtime => _runtime;

        /// <summary>Runs in the frame before it is drawn, after the frame's steps.</summary>
        public Action? BeforeDraw { get; set; }

        /// <summary>
        /// Looked up by name at each read, so it must be read while the scene is still alive,
        /// before the MarkerScene is disposed.
        /// </summary>
        public MeshRenderer Marker => _runtime.Scenes.Find("marker")!.Require<MeshRenderer>();

        public Vector3 Predicted => _runtime.Rendering.MainCamera!.WorldToScreenPoint(_runtime.Scenes.Find("marker")!.Position);

        public byte[] Render()
        {
            // BeforeDraw runs twice for each Render, once ahead of the step and once between step
            // and drawing, so a handler must bear being repeated. The second call is the one whose
            // effects no step can come after.
            BeforeDraw?.Invoke();
            _loop.StepAlone();
            BeforeDraw?.Invoke();
            return _renderer.RenderFrame(readBack: true)!;
        }

        public void Dispose()
        {
            // Released in the reverse order of creation, as the renderer was built on the runtime.
            _renderer.Dispose();
            _runtime.Dispose();
        }
    }
}
