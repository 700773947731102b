/*
 * Fills a scene with a closed room, a handful of shapes, three lights, two cameras and a canvas,
 * all in one call to Build. The main camera leaves out one layer, and the overhead camera draws
 * into a texture that an image on the canvas shows, so both views appear at once. Solid shapes go
 * through the Add helper, which copies the parent's layer. After building, the private behaviours
 * do the work each frame: one turns the figure, one wavers the bulb and one rewrites the counter,
 * while a fourth loads the next scene when its button is pressed.
 */
using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Engine.UI;

namespace Tunnelgeist.Content.Scenes;

/// <summary>
/// A small lit room that shows what the engine draws: brick walls in fog, a caged bulb that flickers,
/// a cold light and a spot light, a few shapes, a heading, and a picture-in-picture view from a camera
/// under the ceiling. Stands in for scenes that are not built yet.
/// </summary>
public static class TestRoom
{
    public const string SceneName = "testroom";

    /// <summary>The layer of the marker that only the picture-in-picture camera draws.</summary>
    public const int OverheadOnlyLayer = Layers.GhostOnly;

    /// <summary>
    /// Expects a scene that does not yet hold these objects. Heading and caption are shown as
    /// given; a null next leaves out the button that leads on.
    /// </summary>
    public static void Build(Scene scene, string heading, string caption, string? next)
    {
        SceneKit.Look(scene, new Color(0.16f, 0.16f, 0.19f), new Color(0.02f, 0.025f, 0.03f), 4f, 18f);

        var brick = new Material(Shader.Lit, "brick") { Texture = ProceduralTextures.Brick() };
        var concrete = new Material(Shader.Lit, "concrete") { Texture = ProceduralTextures.Concrete() };

        var room = scene.Create("room");
        // The layer has to be set before the children are added, since Add copies it once at that
        // moment.
        room.Layer = Layers.Walls;
        Add(scene, "floor", room, Primitives.Plane(12, 20, 6, 10), concrete, new Vector3(0, 0, -6));
        // Turned over by 180 degrees so that its face looks down into the room.
        Add(scene, "ceiling", room, Primitives.Plane(12, 20), concrete, new Vector3(0, 3.5f, -6), Rotation.FromEuler(180, 0));
        // The walls are 0.4 thick and stand 0.2 outside the floor's edge, so their inner faces
        // meet it: 6.2 - 0.2 = 6, half of the floor's 12. The back and front walls do the same at
        // z = -16 and z = 4.
        Add(scene, "wallLeft", room, Primitives.Box(new Vector3(0.4f, 3.5f, 20)), brick, new Vector3(-6.2f, 1.75f, -6));
        Add(scene, "wallRight", room, Primitives.Box(new Vector3(0.4f, 3.5f, 20)), brick, new Vector3(6.2f, 1.75f, -6));
        Add(scene, "wallBack", room, Primitives.Box(new Vector3(12, 3.5f, 0.4f)), brick, new Vector3(0, 1.75f, -16.2f));
        Add(scene, "wallFront", room, Primitives.Box(new Vector3(12, 3.5f, 0.4f)), brick, new Vector3(0, 1.75f, 4.2f));

        var props = scene.Create("props");
        props.Layer = Layers.Props;
        // Each prop stands on the floor by having its centre at half its height: 0.5 for a crate 1
        // high, 0.6 for the drum of 1.2, 0.9 for the figure of 1.8.
        Add(scene, "crate", props, Primitives.Box(new Vector3(1, 1, 1)), Material.Lit(Color.FromHex("#6b4a2b"), "wood"), new Vector3(-2.2f, 0.5f, -5), Rotation.FromYaw(20));
        Add(scene, "drum", props, Primitives.Cylinder(0.45f, 1.2f), Material.Lit(Color.FromHex("#3d5a4a"), "drum"), new Vector3(2.4f, 0.6f, -6.5f));
        Add(scene, "ball", props, Primitives.Sphere(0.5f), Material.Lit(Color.FromHex("#a8a39a"), "stone"), new Vector3(0.3f, 0.5f, -8));
        var figure = Add(scene, "figure", props, Primitives.Capsule(0.35f, 1.8f), Material.Lit(Color.FromHex("#7a7f8c"), "figure"), new Vector3(-0.8f, 0.9f, -11));
        figure.Add(new Spin { DegreesPerSecond = 25f });

        var overheadMarker = Add(scene, "overheadMarker", props, Primitives.Sphere(0.25f), Material.Unlit(new Color(0.2f, 1f, 0.4f), "marker"), new Vector3(0, 0.25f, -3));
        // Replaces the props layer that Add has just copied, so that the main camera's mask leaves
        // the marker out.
        overheadMarker.Layer = OverheadOnlyLayer;

        var bulb = scene.Create("bulb", new Vector3(0.5f, 3.0f, -5));
        // The glass is unlit and black with an emission colour, so its look comes from the
        // emission and not from the lights around it.
        bulb.Add(new MeshRenderer(Primitives.Sphere(0.09f, 12, 8), new Material(Shader.Unlit, "bulbGlass") { Color = Color.Black, Emission = new Color(1f, 0.85f, 0.55f) }));
        var warm = bulb.Add(new Light { Type = LightType.Point, Color = new Color(1f, 0.78f, 0.5f), Intensity = 2.2f, Range = 11f });
        // Flicker overwrites the light's intensity every frame, so the brightness to tune is
        // BaseIntensity; the light's own 2.2 is just its starting value.
        bulb.Add(new Flicker { Light = warm, BaseIntensity = 2.2f });

        scene.Create("coldLight", new Vector3(-4, 2.8f, -12)).Add(new Light { Type = LightType.Point, Color = new Color(0.45f, 0.6f, 1f), Intensity = 1.8f, Range = 10f });

        var spot = scene.Create("spot", new Vector3(4.5f, 3.2f, -2));
        spot.LookAt(new Vector3(0.3f, 0, -8));
        spot.Add(new Light { Type = LightType.Spot, Color = new Color(1f, 0.95f, 0.85f), Intensity = 2.2f, Range = 14f, SpotAngle = 32f });

        // Draws every layer but the marker's: the mask has that one bit cleared.
        SceneKit.WatchingCamera(scene, new Vector3(0, 1.6f, 3f), Rotation.FromEuler(8, 0), 60f, cullingMask: ~Layers.Mask(OverheadOnlyLayer));

        // The same 320 by 180 as the image that shows it, so the view is not stretched.
        var overheadView = new RenderTexture(320, 180);
        var overhead = scene.Create("overheadCamera", new Vector3(0, 3.3f, 1.5f));
        overhead.LookAt(new Vector3(0, 0, -5));
        overhead.Add(new Camera { FieldOfView = 70f, Target = overheadView, Background = Color.Black, Depth = -1 });

        BuildInterface(scene, heading, caption, next, overheadView);
    }

    /// <summary>
    /// Lays out the canvas: heading and caption at the top left, the overhead view at the top
    /// right, the counter at the bottom left and, if there is a next scene, a button at the bottom
    /// right.
    /// </summary>
    private static void BuildInterface(Scene scene, string heading, string caption, string? next, RenderTexture overheadView)
    {
        var canvasNode = scene.Create("canvas");
        canvasNode.Add(new Canvas());

        var title = scene.Create("heading", canvasNode);
        title.Add(new Label { Text = heading, FontSize = 44, Align = TextAlign.TopLeft, Shadow = true, Color = new Color(0.92f, 0.9f, 0.86f) })
            .Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(32, 24), new Vector2(900, 56));
        var sub = scene.Create("caption", canvasNode);
        sub.Add(new Label { Text = caption, FontSize = 22, Align = TextAlign.TopLeft, Shadow = true, Color = new Color(0.7f, 0.72f, 0.75f) })
            .Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(34, 80), new Vector2(900, 30));

        var frame = scene.Create("overheadFrame", canvasNode);
        // The frame leaves room round the view: 336 - 320 gives 8 at each side, and below the view
        // 222 - 8 - 180 = 34 remain for the label of 26.
        frame.Add(new Panel { Color = new Color(0, 0, 0, 0.6f), CornerRadius = 6 })
            .Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-24, 24), new Vector2(336, 222));
        var view = scene.Create("overheadView", frame);
        view.Add(new Image { Texture = overheadView }).Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(320, 180));
        var viewLabel = scene.Create("overheadLabel", frame);
        viewLabel.Add(new Label { Text = "overhead camera", FontSize = 18, Color = new Color(0.6f, 0.9f, 0.65f) })
            .Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(320, 26));

        var fps = scene.Create("frameCounter", canvasNode);
        var counter = fps.Add(new Label { FontSize = 18, Align = TextAlign.BottomLeft, Color = new Color(0.55f, 0.55f, 0.55f) });
        counter.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(32, -20), new Vector2(400, 24));
        fps.Add(new FrameCounter { Label = counter });

        if (next != null)
        {
            var go = scene.Create("btnNext", canvasNode);
            go.Add(new Button()).Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-24, -24), new Vector2(260, 64));
            var goLabel = scene.Create("label", go);
            goLabel.Add(new Label { Text = "Go to " + next, FontSize = 26 }).Stretch();
            var loader = go.Add(new SceneButton { SceneName = next });
            // The button calls Go by its name. Taking the name with nameof keeps the binding right
            // if the method is renamed.
            go.Get<Button>()!.Bind(loader, nameof(SceneButton.Go));
        }
    }

    /// <summary>
    /// Makes a child of the parent with a mesh and a material. The layer is a copy, so changing the
    /// parent's layer later does not reach the child.
    /// </summary>
    private static SceneObject Add(Scene scene, string name, SceneObject parent, Mesh mesh, Material material, Vector3 position, Quaternion? rotation = null)
    {
        var node = scene.Create(name, position, rotation, parent);
        node.Layer = parent.Layer;
        node.Add(new MeshRenderer(mesh, material));
        return node;
    }

    /// <summary>Turns its object about the vertical.</summary>
    private sealed class Spin : Behaviour
    {
        public float DegreesPerSecond { get; set; }

        /// <summary>
        /// Scaling by the frame's time keeps the speed the same at any frame rate; at 25 degrees a
        /// second a full turn takes 14.4 seconds.
        /// </summary>
        protected override void Update() => Node.RotateWorld(Rotation.FromYaw(DegreesPerSecond * Time.DeltaTime));
    }

    /// <summary>Makes a bulb's light waver like an old filament on a tired circuit.</summary>
    private sealed class Flicker : Behaviour
    {
        public Light? Light { get; set; }

        public float BaseIntensity { get; set; } = 1f;

        protected override void Update()
        {
            if (Light == null)
            {
                return;
            }

            float t = Time.Elapsed;
            float n = Noise.Perlin(t * 7f, 0.3f);
            // A second, slower noise decides when the bulb sags to about a third of its light. It
            // is read along another row of the noise, so that the sags do not follow the quick
            // wavering.
            float dip = Noise.Perlin(t * 1.3f, 4.1f) < 0.3f ? 0.35f : 1f;
            // The quick noise moves the light around its base: 0.5 gives exactly the base, and 0.8
            // gives 2.2 * 1.15 = 2.53, or about 0.89 during a sag.
            Light.Intensity = BaseIntensity * (0.75f + (0.5f * n)) * dip;
        }
    }

    /// <summary>Shows the frame number and game time.</summary>
    private sealed class FrameCounter : Behaviour
    {
        /// <summary>
        /// Reused for every rewrite. The fixed words and two whole numbers fit well within 64
        /// characters.
        /// </summary>
        private readonly char[] _buffer = new char[64];
        /// <summary>
        /// Starts at a second that cannot occur, so that second 0 is written too.
        /// </summary>
        private int _shownSecond = -1;

        public Label? Label { get; set; }

        protected override void Update()
        {
            // Rewrite the text once a second so that the frame does not allocate.
            int second = (int)Time.Elapsed;
            // Without a label the second is not marked as shown, so the text appears as soon as a
            // label is set.
            if (Label == null || second == _shownSecond)
            {
                return;
            }

            _shownSecond = second;
            var text = new CharWriter(_buffer);
            text.Append("frame ");
            // The count of frames so far, not a rate; it is the number at the first frame of each
            // second.
            text.Append(Time.FrameCount);
            text.Append("  ·  ");
            text.Append(second);
            text.Append(" s");
            Label.SetText(text.Written);
        }
    }

    /// <summary>Loads a scene when its button is pressed.</summary>
    private sealed class SceneButton : Behaviour
    {
        public string SceneName { get; set; } = string.Empty;

        public void Go() => Scenes.Load(SceneName);
    }
}
