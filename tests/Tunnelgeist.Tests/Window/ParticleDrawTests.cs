/*
 * Renders small particle scenes with RaylibRenderer and judges the engine by the pixels read back.
 * The tests share one path: Display.Require, then inside WindowThread.Run a ParticleRoom is built,
 * emitters are added and fired by hand, Render steps and draws a frame, and plain numbers are
 * handed out to assertions made once the room is disposed. Particles are born at a point with no
 * speed and a constant colour, so where they lie and how bright they are can be worked out
 * beforehand. Pixel, Centroid and Extent read pictures whose rows run from the top, while
 * WorldToScreenPoint counts y from the bottom, so y is flipped before the two are compared.
 */
using System.Numerics;
using Tunnelgeist.Backend;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Engine.Rendering.Particles;
using Xunit;

namespace Tunnelgeist.Tests.Window;

/// <summary>
/// The window draws particles as camera-facing quads where the engine keeps them: on their object's
/// layer, behind what stands in front of them, far to near when they blend by alpha, summed when
/// they add.
/// </summary>
public sealed class ParticleDrawTests
{
    /// <summary>
    /// ParticleRoom.Add puts each emitter's object on this layer, so clearing bit 6 of a camera's
    /// culling mask is enough to hide the particles.
    /// </summary>
    private const int Layer = 6;

    /// <summary>A 4×4 white picture: a quad of it shows its whole square, unlike the soft dot.</summary>
    private static readonly Texture Solid = Texture.Generate("test/solid", 4, 4, (_, _) => Color.White);

    /// <summary>
    /// The first row sits in the middle, where a swapped sign could not show; the next two lie in
    /// opposite quarters of the picture. The last draws into one quarter of the window, so
    /// prediction and drawing must both apply the viewport's offset and scale.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float, float> Placements => new()
    {
        // x, y, z of the emitter; the camera's viewport rectangle (x, y, width, height).
        { 0f, 0f, -6f, 0f, 0f, 1f, 1f },
        { 1.5f, 0.7f, -6f, 0f, 0f, 1f, 1f },
        { -2.4f, -1.1f, -4f, 0f, 0f, 1f, 1f },
        { 0.6f, -0.4f, -5f, 0.5f, 0.5f, 0.5f, 0.5f },
    };

    [SkippableTheory]
    [MemberData(nameof(Placements))]
    public void A_burst_is_drawn_around_the_point_where_the_camera_sees_the_emitter(float x, float y, float z, float vx, float vy, float vw, float vh)
    {
        Display.Require();
        var (predicted, drawn, count) = WindowThread.Run(() =>
        {
            using var room = new ParticleRoom(new Rect(vx, vy, vw, vh));
            var emitter = room.Add(new Vector3(x, y, z), e => e.Blend = ParticleBlend.Additive);
            // The twenty soft dots lie on one another and add up, which lifts a wider patch above
            // the brightness that Centroid counts than one dot would.
            emitter.Emit(20);
            var pixels = room.Render();
            // Tuple parts are evaluated from left to right, so n is already filled by Centroid
            // when the last part reads it.
            return (room.Camera.WorldToScreenPoint(emitter.Node.Position), Centroid(pixels, out int n), n);
        });

        // Checked before the position, because Centroid answers (0, 0) for a picture without
        // bright pixels and the ranges below would then fail with a misleading message.
        Assert.True(count > 20, $"{count} bright pixels");
        Assert.InRange(drawn.X, predicted.X - 1.5f, predicted.X + 1.5f);
        Assert.InRange(WindowThread.Height - drawn.Y, predicted.Y - 1.5f, predicted.Y + 1.5f);
    }

    /// <summary>
    /// Each value is one reason for an empty picture. The test turns the first into a culling mask,
    /// the next two into a position, and the last two into a switch thrown after the particles are
    /// emitted.
    /// </summary>
    public enum Unseen
    {
        LayerNotInMask,
        BehindTheCamera,
        OutsideTheView,
        ObjectSwitchedOff,
        EmitterDisabled,
    }

    [SkippableTheory]
    [InlineData(Unseen.LayerNotInMask)]
    [InlineData(Unseen.BehindTheCamera)]
    [InlineData(Unseen.OutsideTheView)]
    [InlineData(Unseen.ObjectSwitchedOff)]
    [InlineData(Unseen.EmitterDisabled)]
    public void Particles_the_camera_does_not_see_are_not_drawn(Unseen why)
    {
        Display.Require();
        var (bright, kept) = WindowThread.Run(() =>
        {
            // ~(1 << 6) clears the particles' bit alone, so the camera still sees the other
            // layers.
            using var room = new ParticleRoom(new Rect(0, 0, 1, 1), cullingMask: why == Unseen.LayerNotInMask ? ~(1 << Layer) : ~0);
            // The camera looks along −Z, so z = 6 is behind it. At depth 6 a 60° view reaches 6 ×
            // tan 30° ≈ 3.46 units up and down, so x = 12 lies outside any picture less than about
            // 3.46 times as wide as it is high.
            var at = why switch
            {
                Unseen.BehindTheCamera => new Vector3(0, 0, 6),
                Unseen.OutsideTheView => new Vector3(12, 0, -6),
                _ => new Vector3(0, 0, -6),
            };
            var emitter = room.Add(at, e => e.Blend = ParticleBlend.Additive);
            emitter.Emit(20);
            // Switching off comes after Emit, so there are live particles that could wrongly be
            // drawn.
            if (why == Unseen.ObjectSwitchedOff)
            {
                emitter.Node.SetActive(false);
            }
            else if (why == Unseen.EmitterDisabled)
            {
                emitter.Enabled = false;
            }

            var pixels = room.Render();
            Centroid(pixels, out int n);
            return (n, emitter.ParticleCount);
        });

        Assert.Equal(0, bright);
        // The particles must still be there: otherwise the dark picture might only mean that the
        // emitter was empty.
        Assert.Equal(20, kept);
    }

    [SkippableFact]
    public void A_quad_is_as_wide_as_the_particle_and_faces_the_camera()
    {
        Display.Require();
        var (width, height, count, expected) = WindowThread.Run(() =>
        {
            using var room = new ParticleRoom(new Rect(0, 0, 1, 1));
            // Off to the side and turned: a quad that faced the emitter's way, not the camera's, would show as a sliver.
            var emitter = room.Add(new Vector3(-1.2f, 0.6f, -5f), e =>
            {
                e.StartSize = 0.5f;
                e.Texture = Solid;
            });
            emitter.Node.Rotation = Rotation.FromEuler(30, 70);
            emitter.Emit(1);
            var pixels = room.Render();
            var (w, h, n) = Extent(pixels);
            // Z is used as the distance along the view, here 5. A 60° view shows 2 × 5 × tan 30° ≈
            // 5.77 units of height there, so a particle 0.5 wide should cover about 8.7% of the
            // picture's height in pixels.
            float depth = room.Camera.WorldToScreenPoint(emitter.Node.Position).Z;
            float pixelsPerUnit = WindowThread.Height / (2f * depth * MathF.Tan(30f * Rotation.DegToRad));
            return (w, h, n, 0.5f * pixelsPerUnit);
        });

        Assert.InRange(width, expected - 2f, expected + 2f);
        Assert.InRange(height, expected - 2f, expected + 2f);
        // The box alone would also fit a round blot, but a disc fills only about 79% of its box.
        // Asking for the full area within 7% demands a filled, upright square.
        Assert.InRange(count, expected * expected * 0.93f, expected * expected * 1.07f);
    }

    [SkippableFact]
    public void An_emitter_of_more_quads_than_one_batch_holds_draws_the_last_of_them_too()
    {
        Display.Require();
        var (predicted, drawn, count) = WindowThread.Run(() =>
        {
            using var room = new ParticleRoom(new Rect(0, 0, 1, 1));
            var emitter = room.Add(new Vector3(0, 0, 30), e =>
            {
                // World space pins the first 12,000 particles behind the camera when the object is
                // moved; in local space they would come along into view.
                e.Space = ParticleSpace.World;
                // The cap must have room for the 12,000 hidden particles and the one that is
                // looked for.
                e.MaxParticles = 20_000;
                e.Blend = ParticleBlend.Additive;
            });
            // Behind the camera, so that the first many thousand quads add nothing to the picture.
            emitter.Emit(12_000);
            // Only the particle emitted from here is in view, so bright pixels can come from
            // nothing but quad number 12,001.
            emitter.Node.Position = new Vector3(1, 0.5f, -6);
            emitter.Emit(1);
            var pixels = room.Render();
            return (room.Camera.WorldToScreenPoint(emitter.Node.Position), Centroid(pixels, out int n), n);
        });

        Assert.True(count > 20, $"{count} bright pixels");
        Assert.InRange(drawn.X, predicted.X - 1.5f, predicted.X + 1.5f);
        Assert.InRange(WindowThread.Height - drawn.Y, predicted.Y - 1.5f, predicted.Y + 1.5f);
    }

    /// <summary>
    /// The start and the end of the move lie on opposite sides of the middle, so particles that
    /// follow the wrong rule land far outside the tolerance.
    /// </summary>
    [SkippableTheory]
    [InlineData(ParticleSpace.World, -1.5f)]
    [InlineData(ParticleSpace.Local, 1.5f)]
    public void World_particles_are_drawn_where_they_were_emitted_and_local_ones_where_the_object_is(ParticleSpace space, float expectedX)
    {
        Display.Require();
        var (predicted, drawn) = WindowThread.Run(() =>
        {
            using var room = new ParticleRoom(new Rect(0, 0, 1, 1));
            var emitter = room.Add(new Vector3(-1.5f, 0, -6), e =>
            {
                e.Space = space;
                e.Blend = ParticleBlend.Additive;
            });
            emitter.Emit(10);
            // Moved between emitting and drawing: this is the only step at which the two spaces
            // part ways.
            emitter.Node.Position = new Vector3(1.5f, 0, -6);
            var pixels = room.Render();
            return (room.Camera.WorldToScreenPoint(new Vector3(expectedX, 0, -6)), Centroid(pixels, out _));
        });

        Assert.InRange(drawn.X, predicted.X - 1.5f, predicted.X + 1.5f);
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void Alpha_emitters_are_drawn_far_to_near_whichever_was_switched_on_first(bool nearFirst)
    {
        Display.Require();
        var centre = WindowThread.Run(() =>
        {
            using var room = new ParticleRoom(new Rect(0, 0, 1, 1));
            // Both quads look equally large, 0.6 / 4 = 1.2 / 8 = 0.15, and share the same middle,
            // so the colour found there tells which was drawn last.
            void Near() => Opaque(room.Add(new Vector3(0, 0, -4), e => e.StartSize = 0.6f), Color.Red);
            void Far() => Opaque(room.Add(new Vector3(0, 0, -8), e => e.StartSize = 1.2f), Color.Blue);
            if (nearFirst)
            {
                Near();
                Far();
            }
            else
            {
                Far();
                Near();
            }

            return Pixel(room.Render(), WindowThread.Width / 2, WindowThread.Height / 2);
        });

        Assert.True(centre.R > 240 && centre.B < 15, $"the middle is {centre}, not the near red");
    }

    /// <summary>
    /// Each particle gives 0.3 × 255 = 76.5, about 77. Two that add give 0.6 × 255 = 153, while of
    /// two opaque alpha ones only the upper remains, 77 again.
    /// </summary>
    [SkippableTheory]
    [InlineData(ParticleBlend.Additive, 1, 77)]
    [InlineData(ParticleBlend.Additive, 2, 153)]
    [InlineData(ParticleBlend.Alpha, 2, 77)]
    public void Additive_particles_sum_their_light_and_opaque_alpha_ones_cover_each_other(ParticleBlend blend, int emitters, int expected)
    {
        Display.Require();
        var centre = WindowThread.Run(() =>
        {
            using var room = new ParticleRoom(new Rect(0, 0, 1, 1));
            for (int i = 0; i < emitters; i++)
            {
                // The emitters stand one unit apart in depth but on the same line of sight, so
                // they all cover the middle pixel.
                Opaque(room.Add(new Vector3(0, 0, -5 - i), e => e.Blend = blend), new Color(0.3f, 0.3f, 0.3f));
            }

            return Pixel(room.Render(), WindowThread.Width / 2, WindowThread.Height / 2);
        });

        Assert.InRange(centre.G, expected - 4, expected + 4);
    }

    /// <summary>
    /// The colour in the middle tells the outcomes apart: one half-transparent white quad over
    /// black gives about 128, and two give 0.5 + 0.5 × 0.5 = 0.75, about 191.
    /// </summary>
    [SkippableFact]
    public void Particles_of_one_emitter_show_through_each_other_since_they_write_no_depth()
    {
        Display.Require();
        var centre = WindowThread.Run(() =>
        {
            using var room = new ParticleRoom(new Rect(0, 0, 1, 1));
            var emitter = room.Add(new Vector3(0, 0, -4), e =>
            {
                // The first particle has to stay at z = −4 when the emitter moves back to −6 for
                // the second.
                e.Space = ParticleSpace.World;
                e.Texture = Solid;
                e.StartSize = 0.5f;
                e.StartColor = e.EndColor = new Color(1, 1, 1, 0.5f);
            });
            // The near one first: were depth written, it would hide the far one wherever they overlap.
            emitter.Emit(1);
            emitter.Node.Position = new Vector3(0, 0, -6);
            emitter.Emit(1);
            return Pixel(room.Render(), WindowThread.Width / 2, WindowThread.Height / 2);
        });

        // Half of white over half of white over black.
        Assert.InRange(centre.G, 185, 197);
    }

    [SkippableTheory]
    [InlineData(-3f, 0)]   // the wall stands between the camera and the particles
    [InlineData(-9f, 1)]   // the wall stands behind them
    public void An_opaque_surface_in_front_hides_particles(float wallZ, int shown)
    {
        Display.Require();
        int bright = WindowThread.Run(() =>
        {
            using var room = new ParticleRoom(new Rect(0, 0, 1, 1));
            // The wall's 0.2 grey is about 51 per channel, far below the 200 that Centroid asks
            // for, so the wall itself is never counted as particles.
            room.Runtime.Scenes.Active.Create("wall", new Vector3(0, 0, wallZ))
                .Add(new MeshRenderer(Primitives.Box(new Vector3(6, 6, 0.1f)), Material.Unlit(new Color(0.2f, 0.2f, 0.2f))));
            room.Add(new Vector3(0, 0, -6), e => e.Blend = ParticleBlend.Additive).Emit(20);
            Centroid(room.Render(), out int n);
            return n;
        });

        // Hidden means at most 20 bright pixels, and shown means more than that.
        Assert.Equal(shown == 1, bright > 20);
    }

    [SkippableTheory]
    [InlineData(false, false, 0)]    // a wall before it hides an ordinary emitter
    [InlineData(true, false, 255)]   // an overlay shows through the wall at full light
    [InlineData(false, true, 0)]     // thick fog swallows an ordinary emitter
    [InlineData(true, true, 255)]    // and leaves an overlay as bright as ever
    public void An_overlay_emitter_shows_through_what_stands_before_it_and_through_fog(bool overlay, bool fog, int expectedGreen)
    {
        Display.Require();
        var centre = WindowThread.Run(() =>
        {
            using var room = new ParticleRoom(new Rect(0, 0, 1, 1));
            var scene = room.Runtime.Scenes.Active;
            if (fog)
            {
                // Linear fog is complete from FogEnd on. The emitter at depth 6 is well past 2, so
                // an ordinary particle fades wholly into black.
                scene.Settings.Fog = FogMode.Linear;
                scene.Settings.FogColor = Color.Black;
                scene.Settings.FogStart = 0.5f;
                scene.Settings.FogEnd = 2f;
            }
            else
            {
                // A black wall adds nothing to the green channel, so any green in the middle is
                // the particle's own light.
                scene.Create("wall", new Vector3(0, 0, -3))
                    .Add(new MeshRenderer(Primitives.Box(new Vector3(6, 6, 0.1f)), Material.Unlit(Color.Black)));
            }

            room.Add(new Vector3(0, 0, -6), e =>
            {
                e.Overlay = overlay;
                e.Texture = Solid;
                e.Blend = ParticleBlend.Additive;
                e.StartColor = new Color(0f, 1f, 0f);
                e.EndColor = new Color(0f, 1f, 0f);
            }).Emit(1);
            return Pixel(room.Render(), WindowThread.Width / 2, WindowThread.Height / 2);
        });

        // The clamps keep the range within a byte: 0 accepts 0 to 12, and 255 accepts 243 to 255.
        Assert.InRange(centre.G, Math.Max(0, expectedGreen - 12), Math.Min(255, expectedGreen + 12));
    }

    [SkippableFact]
    public void Drawing_particles_leaves_depth_writes_on_for_the_surfaces_of_the_next_frame()
    {
        Display.Require();
        var centre = WindowThread.Run(() =>
        {
            using var room = new ParticleRoom(new Rect(0, 0, 1, 1));
            var emitter = room.Add(new Vector3(0, 0, -5), e => e.Blend = ParticleBlend.Additive);
            emitter.Emit(5);
            // The picture is dropped; this frame only matters for the state it leaves behind. The
            // room keeps one renderer, so the next Render starts from that state.
            room.Render();

            // Next frame a red wall stands before a white ball that is drawn after it. Had depth writes
            // stayed off, the wall would leave no depth behind and the ball would paint over it.
            emitter.Clear();
            var scene = room.Runtime.Scenes.Active;
            scene.Create("wall", new Vector3(0, 0, -3))
                .Add(new MeshRenderer(Primitives.Box(new Vector3(2, 2, 0.1f)), Material.Unlit(Color.Red)) { Order = 0 });
            // Order makes the ball follow the wall. Drawn first, it would be painted over by the
            // nearer wall even with depth writes off, and the test would prove nothing.
            scene.Create("ball", new Vector3(0, 0, -6))
                .Add(new MeshRenderer(Primitives.Sphere(1f, 16, 12), Material.Unlit(Color.White)) { Order = 1 });
            return Pixel(room.Render(), WindowThread.Width / 2, WindowThread.Height / 2);
        });

        Assert.True(centre.R > 240 && centre.G < 15, $"the middle is {centre}, not the red wall");
    }

    /// <summary>
    /// Fires one evenly coloured square. Equal start and end colours keep its age from mattering,
    /// and it covers what lies behind it only if the colour passed in has full alpha.
    /// </summary>
    private static void Opaque(ParticleEmitter emitter, Color color)
    {
        emitter.Texture = Solid;
        emitter.StartColor = color;
        emitter.EndColor = color;
        emitter.Emit(1);
    }

    /// <summary>
    /// Four bytes to a pixel, rows from the top: in a picture 100 wide, (1, 2) starts at byte (2 ×
    /// 100 + 1) × 4 = 804. Alpha is left out, and x and y must lie inside the picture.
    /// </summary>
    private static (byte R, byte G, byte B) Pixel(byte[] rgba, int x, int y)
    {
        int i = ((y * WindowThread.Width) + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    /// <summary>The middle of the bright pixels of an RGBA picture (rows from the top); (0, 0) when there are none.</summary>
    private static Vector2 Centroid(byte[] rgba, out int count)
    {
        double sx = 0, sy = 0;
        count = 0;
        for (int y = 0; y < WindowThread.Height; y++)
        {
            for (int x = 0; x < WindowThread.Width; x++)
            {
                int i = ((y * WindowThread.Width) + x) * 4;
                // All three channels must be bright, so white counts while a pure red, green or
                // blue does not.
                if (rgba[i] > 200 && rgba[i + 1] > 200 && rgba[i + 2] > 200)
                {
                    // Half a pixel is added to measure from pixel centres: a lone bright pixel in
                    // column 10 gives 10.5.
                    sx += x + 0.5;
                    sy += y + 0.5;
                    count++;
                }
            }
        }

        return count == 0 ? Vector2.Zero : new Vector2((float)(sx / count), (float)(sy / count));
    }

    /// <summary>The width and height of the box around the bright pixels, and how many there are.</summary>
    private static (float Width, float Height, int Count) Extent(byte[] rgba)
    {
        // The starting values lie beyond any real column or row, so the first bright pixel sets
        // both ends of the box.
        int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1, count = 0;
        for (int y = 0; y < WindowThread.Height; y++)
        {
            for (int x = 0; x < WindowThread.Width; x++)
            {
                int i = ((y * WindowThread.Width) + x) * 4;
                if (rgba[i] > 200 && rgba[i + 1] > 200 && rgba[i + 2] > 200)
                {
                    minX = Math.Min(minX, x);
                    maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y);
                    maxY = Math.Max(maxY, y);
                    count++;
                }
            }
        }

        // Both ends belong to the box, hence the + 1: columns 10 to 12 are 3 wide. With no bright
        // pixel the starting values would give nonsense, so zeros are returned instead.
        return count == 0 ? (0, 0, 0) : (maxX - minX + 1, maxY - minY + 1, count);
    }

    /// <summary>A black, unlit, fogless room with a camera at the origin looking along −Z, and emitters added by the test.</summary>
    private sealed class ParticleRoom : IDisposable
    {
        private readonly FrameLoop _loop;

        /// <summary>
        /// The order matters: the runtime needs the registered scene, Boot must name that same
        /// scene, and the loop and the renderer are built on the booted runtime.
        /// </summary>
        public ParticleRoom(Rect viewport, int cullingMask = ~0)
        {
            var scenes = new SceneRegistry().Add("particles", scene =>
            {
                scene.Settings.Ambient = Color.Black;
                var eye = scene.Create("eye", Vector3.Zero);
                eye.Tag = "MainCamera";
                eye.Add(new Camera { FieldOfView = 60, Viewport = viewport, Background = Color.Black, CullingMask = cullingMask });
            });
            // The engine's screen is given the window's size, so points from WorldToScreenPoint
            // and pixels read back are in the same units. The fixed seed keeps runs alike.
            Runtime = new Runtime(scenes, new RuntimeOptions { ScreenWidth = WindowThread.Width, ScreenHeight = WindowThread.Height, Strict = true, Seed = 5 });
            Runtime.Boot("particles");
            _loop = new FrameLoop(Runtime);
            Renderer = new RaylibRenderer(Runtime);
        }

        public Runtime Runtime { get; }

        public RaylibRenderer Renderer { get; }

        public List<ParticleEmitter> Emitters { get; } = [];

        public Camera Camera => Runtime.Rendering.MainCamera!;

        /// <summary>An emitter on the test layer whose particles stand still, white and unfading, for ten seconds.</summary>
        public ParticleEmitter Add(Vector3 at, Action<ParticleEmitter>? setup = null)
        {
            // The running count gives each emitter a name of its own: emitter0, emitter1 and so
            // on.
            var node = Runtime.Scenes.Active.Create("emitter" + Emitters.Count, at);
            node.Layer = Layer;
            var emitter = new ParticleEmitter
            {
                Emitting = false,
                Shape = EmitterShape.Point,
                StartSpeed = 0f,
                StartLifetime = 10f,
                StartSize = 0.4f,
                StartColor = Color.White,
                EndColor = Color.White,
            };
            // Runs after the defaults, so a test's settings win, and before the emitter joins its
            // object, so it is attached fully set up.
            setup?.Invoke(emitter);
            node.Add(emitter);
            Emitters.Add(emitter);
            return emitter;
        }

        public byte[] Render()
        {
            // Each call moves the engine on by one frame before drawing, so a test that renders
            // twice also lets its particles age by two.
            _loop.StepAlone();
            return Renderer.RenderFrame(readBack: true)!;
        }

        public void Dispose()
        {
            // The renderer goes first, since it was built on the runtime and may not outlive it.
            Renderer.Dispose();
            Runtime.Dispose();
        }
    }
}
