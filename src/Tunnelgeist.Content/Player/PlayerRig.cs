using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Navigation;
using Tunnelgeist.Engine.Physics;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Engine.Rendering.Particles;

namespace Tunnelgeist.Content.Player;

/// <summary>
/// The player as a level holds it.
/// <code>
/// Player                 playerController, FirstPersonCamera, desktopControls, Animator (PlayerAnimations), scaleCam,
///  │                     capsule collider and kinematic body on layer 0
///  ├ head                moved by the head bob, crouch and collapse
///  │  └ shaker           shakeCam
///  │     └ Main Camera   the player's camera (tag "MainCamera"), pitched by the look; seeThings, the sight test
///  │        ├ hands      flashlight, spiritBox, handCam: each a mount with an Animator (HandItemAnimations);
///  │        │            the flashlight carries its blast and shield (FlashlightBlast)
///  │        ├ ghostCam   the ghost camera's view, drawn into the middle of the screen while the tool is up
///  │        ├ GhostDimensionCam   the cameras used inside the ghost dimension (off)
///  │        ├ holdPos, holdPos2   where picked-up items are held
///  ├ poisonGas           the gas cloud, between posGasLow and posGasHigh
///  ├ posGasHigh, posGasLow
/// playerAgent            NavMeshAgent and playerNavmeshAgent; the body eases after it
/// clickEffect            FXclick, the tap marker
/// </code>
/// Layers (<see cref="Layers"/>): the hand items are on the default layer (the ghost hands' layer in the
/// ghost dimension), and the main camera draws everything but the ghost-only layer. The ghost camera's
/// view draws everything but the default and ghost hands' layers — not the hands that hold it — so the
/// level's own objects belong on the layers the game gives them (unseen, walls, props, debris floors),
/// and what only the ghost camera shows on the ghost-only layer. Inside the ghost dimension the world is
/// drawn without the ghost hands' layer, and the hands are drawn over it, so that they never sink into a wall.
/// </summary>
public sealed class PlayerRig
{
    public const string BodyName = "Player";
    public const string AgentName = "playerAgent";
    public const string CameraName = "Main Camera";
    public const string ClickEffectName = "clickEffect";

    /// <summary>
    /// How far a drag turns the view, in degrees per pixel of a screen as wide as the look's reference:
    /// half a turn across the whole width, at any window size. It suits a mouse, where a click's jitter
    /// of a pixel or two hardly moves the view, and a finger, which crosses the screen in one swipe.
    /// </summary>
    public const float LookSpeed = gameSettings.baseLookSensitivity;

    /// <summary>The picture of the ghost camera at rest: a centred half-size square of the screen.</summary>
    public static readonly Rect GhostViewRect = new(0.25f, 0.25f, 0.5f, 0.5f);

    /// <summary>
    /// The ghost camera's picture: night vision that gathers what little light there is, washes it a
    /// grainy green-grey, and so shows the tunnel where the eye sees black.
    /// </summary>
    public static readonly CameraLook NightVision = new()
    {
        AmbientLift = new Color(0.2f, 0.22f, 0.2f),
        Exposure = 2.4f,
        Monochrome = 0.92f,
        Tint = new Color(0.62f, 1f, 0.7f),
        Grain = 0.09f,
    };

    /// <summary>The field of view of the ghost camera at rest, in degrees.</summary>
    public const float GhostViewFieldOfView = 32f;

    /// <summary>How far in front of the camera the ghost camera's screen is held.</summary>
    private const float GhostScreenDistance = 0.275f;

    private static readonly Quaternion AlongZ = Rotation.FromEuler(90f, 0f);

    private PlayerRig()
    {
    }

    /// <summary>The body "Player".</summary>
    public SceneObject Body { get; private init; } = null!;

    public playerController Controller { get; private init; } = null!;

    public FirstPersonCamera Look { get; private init; } = null!;

    /// <summary>The body's animator; the level starts <see cref="PlayerAnimations.Walk"/> on it.</summary>
    public Animator Animator { get; private init; } = null!;

    /// <summary>The player's camera.</summary>
    public Camera Camera { get; private init; } = null!;

    /// <summary>The camera of the ghost camera's view.</summary>
    public Camera GhostViewCamera { get; private init; } = null!;

    /// <summary>The navigation agent's object "playerAgent".</summary>
    public SceneObject Agent { get; private init; } = null!;

    public playerNavmeshAgent Navigation { get; private init; } = null!;

    public FXclick ClickEffect { get; private init; } = null!;

    /// <summary>Builds the player standing at <paramref name="position"/>, facing along <paramref name="rotation"/>.</summary>
    public static PlayerRig Build(Scene scene, Vector3 position, Quaternion rotation)
    {
        var fogColor = scene.Settings.FogColor;
        var body = scene.Create(BodyName, position, rotation);
        body.Layer = Layers.Default;
        var head = scene.Create(PlayerAnimations.Head, PlayerAnimations.EyeHeight, parent: body);
        var shaker = scene.Create("shaker", head);
        var shake = shaker.Add(new shakeCam());

        var eye = scene.Create(CameraName, shaker);
        eye.Tag = "MainCamera";
        var camera = eye.Add(new Camera
        {
            FieldOfView = 60f,
            NearClip = 0.03f,
            FarClip = 120f,
            CullingMask = ~Layers.Mask(Layers.GhostOnly),
            Background = fogColor,
        });
        eye.Add(new seeThings());

        var hands = scene.Create("hands", eye);
        var handParts = new List<SceneObject>();
        var flashlight = BuildFlashlight(scene, hands, handParts, out var flashlightLight);
        FlashlightBlast.Build(scene, flashlight, flashlightLight.Find("beam")!, handParts);
        var spiritBox = BuildSpiritBox(scene, hands, handParts);
        var handCam = BuildHandCam(scene, hands, handParts);

        var ghostView = scene.Create("ghostCam", eye);
        var ghostCamera = ghostView.Add(new Camera
        {
            FieldOfView = GhostViewFieldOfView,
            NearClip = 0.05f,
            FarClip = 120f,
            Viewport = GhostViewRect,
            Depth = 2,
            CullingMask = ~(Layers.Mask(Layers.Default) | Layers.Mask(Layers.GhostHands)),
            Background = new Color(0.035f, 0.06f, 0.045f),
            Look = NightVision,
        });
        ghostView.SetActive(false);

        var ghostDimension = BuildGhostDimensionCams(scene, eye);

        var holdPos = scene.Create("holdPos", new Vector3(0.13f, -0.12f, -0.45f), parent: eye);
        var holdPos2 = scene.Create("holdPos2", new Vector3(-0.15f, -0.12f, -0.45f), parent: eye);

        var gasLow = scene.Create("posGasLow", new Vector3(0f, -0.8f, 0f), parent: body);
        var gasHigh = scene.Create("posGasHigh", new Vector3(0f, 1.3f, 0f), parent: body);
        var gas = BuildGasCloud(scene, body, gasLow.LocalPosition);

        body.Add(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
        body.Add(new Rigidbody { IsKinematic = true, UseGravity = false });
        var animator = body.Add(new Animator(PlayerAnimations.Controller));
        body.Add(new scaleCam { cam = ghostCamera });
        var controller = body.Add(new playerController
        {
            cam = camera,
            holdPos = holdPos,
            holdPos2 = holdPos2,
            GhostDimensionCam = ghostDimension,
            handObjs = [.. handParts],
            ghostCam = ghostView,
            handCam = handCam,
            handCamAnim = handCam.Require<Animator>(),
            spiritBox = spiritBox,
            spiritBoxAnim = spiritBox.Require<Animator>(),
            flashlight = flashlight,
            flashlightLight = flashlightLight,
            flashlightAnim = flashlight.Require<Animator>(),
            poisonGas = gas,
            posGasHigh = gasHigh,
            posGasLow = gasLow,
            shakeCamScript = shake,
        });
        var look = body.Add(new FirstPersonCamera { camTransform = eye, sensitivityX = LookSpeed, sensitivityY = LookSpeed });
        body.Add(new desktopControls());

        var agent = scene.Create(AgentName, position, rotation);
        agent.Add(new NavMeshAgent { Speed = 2f, Acceleration = 20f, AngularSpeed = 720f, StoppingDistance = 0.1f, Radius = 0.3f, Height = 1.8f });
        var navigation = agent.Add(new playerNavmeshAgent());

        var click = BuildClickEffect(scene);

        return new PlayerRig
        {
            Body = body,
            Controller = controller,
            Look = look,
            Animator = animator,
            Camera = camera,
            GhostViewCamera = ghostCamera,
            Agent = agent,
            Navigation = navigation,
            ClickEffect = click,
        };
    }

    // ---- Hand items ---------------------------------------------------------------------------

    /// <summary>A hand item's mount (inactive, with its animator) and the model inside it that the animations move.</summary>
    private static SceneObject Mount(Scene scene, SceneObject hands, string name, Vector3 at, Quaternion turn, out SceneObject model)
    {
        var mount = scene.Create(name, at, turn, hands);
        model = scene.Create(HandItemAnimations.Model, mount);
        mount.Add(new Animator(HandItemAnimations.Controller));
        mount.SetActive(false);
        return mount;
    }

    private static SceneObject Part(Scene scene, SceneObject parent, List<SceneObject> parts, string name, Mesh mesh, Material material, Vector3 at, Quaternion? turn = null)
    {
        var part = scene.Create(name, at, turn, parent);
        part.Layer = Layers.Default;
        part.Add(new MeshRenderer(mesh, material));
        parts.Add(part);
        return part;
    }

    /// <summary>
    /// A black aluminium torch in the right hand, pointing ahead and a little inward: rubber tail cap,
    /// knurled grip, a thumb switch, a flared head with a bright bezel and a glass lens. The light
    /// object holds the spot light and the glowing lens in front of the glass.
    /// </summary>
    private static SceneObject BuildFlashlight(Scene scene, SceneObject hands, List<SceneObject> parts, out SceneObject lightNode)
    {
        var mount = Mount(scene, hands, "flashlight", new Vector3(0.165f, -0.15f, -0.3f), Rotation.FromEuler(-4f, -14f), out var model);
        var body = Material.Lit(Color.FromHex("#2a2e35"), "torch body");
        var rubber = Material.Lit(Color.FromHex("#141414"), "torch rubber");
        var knurl = Material.Lit(Color.FromHex("#1b1e23"), "torch knurl");
        var chrome = Material.Lit(Color.FromHex("#b9bec6"), "torch bezel");
        var glass = Material.Lit(Color.FromHex("#39424d"), "torch lens");
        var button = Material.Lit(Color.FromHex("#7a2a1c"), "torch switch");

        Part(scene, model, parts, "tailCap", Primitives.Cylinder(0.021f, 0.022f, 20), rubber, new Vector3(0f, 0f, 0.1f), AlongZ);
        Part(scene, model, parts, "barrel", Primitives.Cylinder(0.018f, 0.15f, 20), body, new Vector3(0f, 0f, 0.02f), AlongZ);
        for (int i = 0; i < 4; i++)
        {
            Part(scene, model, parts, $"grip{i}", Primitives.Cylinder(0.0195f, 0.006f, 20), knurl, new Vector3(0f, 0f, 0.07f - (0.014f * i)), AlongZ);
        }

        Part(scene, model, parts, "switch", Primitives.Box(new Vector3(0.011f, 0.008f, 0.016f)), button, new Vector3(0f, 0.019f, -0.02f));
        Part(scene, model, parts, "neck", Primitives.Cylinder(0.023f, 0.03f, 20), body, new Vector3(0f, 0f, -0.068f), AlongZ);
        Part(scene, model, parts, "head", Primitives.Cylinder(0.03f, 0.045f, 24), body, new Vector3(0f, 0f, -0.105f), AlongZ);
        Part(scene, model, parts, "bezel", Primitives.Cylinder(0.031f, 0.007f, 24), chrome, new Vector3(0f, 0f, -0.131f), AlongZ);
        Part(scene, model, parts, "lens", Primitives.Cylinder(0.026f, 0.003f, 24), glass, new Vector3(0f, 0f, -0.1335f), AlongZ);

        lightNode = scene.Create("flashlightLight", new Vector3(0f, 0f, -0.136f), parent: model);
        var glow = new Material(Shader.Unlit, "torch glow") { Color = Color.Black, Emission = new Color(1f, 0.95f, 0.82f) };
        Part(scene, lightNode, parts, "glow", Primitives.Cylinder(0.025f, 0.002f, 24), glow, Vector3.Zero, AlongZ);
        // The beam turns back from the torch's inward lean so that it lights what the player looks at.
        var beam = scene.Create("beam", new Vector3(0f, 0f, -0.002f), Rotation.FromEuler(3f, 12f), lightNode);
        beam.Add(new Light
        {
            Type = LightType.Spot,
            Color = new Color(1f, 0.94f, 0.82f),
            Intensity = 3.2f,
            Range = 18f,
            SpotAngle = 46f,
            SpotSoftness = 0.45f,
        });
        lightNode.SetActive(false);
        return mount;
    }

    /// <summary>
    /// A pocket radio turned spirit box in the left hand, its face toward the player: a speaker grille of
    /// bright slats, an amber frequency display, a red tuning dial, a red light and a telescopic aerial.
    /// </summary>
    private static SceneObject BuildSpiritBox(Scene scene, SceneObject hands, List<SceneObject> parts)
    {
        var mount = Mount(scene, hands, "spiritBox", new Vector3(-0.15f, -0.135f, -0.29f), Rotation.FromEuler(18f, -24f), out var model);
        var shell = Material.Lit(Color.FromHex("#2b2f33"), "box shell");
        var recess = Material.Lit(Color.FromHex("#101112"), "box grille back");
        var slat = Material.Lit(Color.FromHex("#8d939b"), "box grille");
        var dial = Material.Lit(Color.FromHex("#b4452a"), "box dial");
        var white = Material.Unlit(new Color(0.92f, 0.9f, 0.85f), "box dial mark");
        var chrome = Material.Lit(Color.FromHex("#c3c8cf"), "box aerial");
        var display = new Material(Shader.Unlit, "box display") { Color = new Color(0.35f, 0.18f, 0.02f), Emission = new Color(1f, 0.62f, 0.16f) };
        var led = new Material(Shader.Unlit, "box light") { Color = Color.Black, Emission = new Color(1f, 0.12f, 0.08f) };

        Part(scene, model, parts, "case", Primitives.Box(new Vector3(0.11f, 0.072f, 0.032f)), shell, Vector3.Zero);
        Part(scene, model, parts, "grilleBack", Primitives.Box(new Vector3(0.06f, 0.044f, 0.002f)), recess, new Vector3(-0.017f, -0.009f, 0.0165f));
        for (int i = 0; i < 6; i++)
        {
            Part(scene, model, parts, $"slat{i}", Primitives.Box(new Vector3(0.058f, 0.0032f, 0.002f)), slat, new Vector3(-0.017f, -0.027f + (0.0072f * i), 0.0178f));
        }

        Part(scene, model, parts, "display", Primitives.Box(new Vector3(0.06f, 0.011f, 0.002f)), display, new Vector3(-0.017f, 0.023f, 0.0168f));
        Part(scene, model, parts, "dial", Primitives.Cylinder(0.014f, 0.008f, 24), dial, new Vector3(0.033f, -0.008f, 0.019f), AlongZ);
        Part(scene, model, parts, "dialMark", Primitives.Box(new Vector3(0.0022f, 0.01f, 0.001f)), white, new Vector3(0.033f, -0.002f, 0.0235f));
        Part(scene, model, parts, "light", Primitives.Sphere(0.0032f, 10, 6), led, new Vector3(0.033f, 0.023f, 0.0165f));
        Part(scene, model, parts, "knob", Primitives.Cylinder(0.006f, 0.012f, 14), recess, new Vector3(0.058f, 0.012f, 0f), Rotation.FromEuler(0f, 0f, 90f));
        // The aerial leans out from the top right corner.
        var aerialTurn = Rotation.FromEuler(-8f, 0f, 16f);
        var aerialBase = new Vector3(0.046f, 0.036f, -0.006f);
        var aerialAxis = Vector3.Transform(Vector3.UnitY, aerialTurn);
        Part(scene, model, parts, "aerial", Primitives.Cylinder(0.0024f, 0.16f, 10), chrome, aerialBase + (aerialAxis * 0.08f), aerialTurn);
        Part(scene, model, parts, "aerialTip", Primitives.Sphere(0.0042f, 10, 6), chrome, aerialBase + (aerialAxis * 0.161f));
        return mount;
    }

    /// <summary>
    /// The ghost camera held up before the face: a dark body with a wide screen toward the player whose
    /// glass lies exactly where the ghost camera's view is drawn, a raised rim, a red recording light,
    /// three buttons, an infrared lamp on top and the lens on the far side.
    /// </summary>
    private static SceneObject BuildHandCam(Scene scene, SceneObject hands, List<SceneObject> parts)
    {
        var mount = Mount(scene, hands, "handCam", new Vector3(0f, 0f, -(GhostScreenDistance + 0.026f)), Quaternion.Identity, out var model);
        var shell = Material.Lit(Color.FromHex("#30343a"), "camera shell");
        var rim = Material.Lit(Color.FromHex("#17191c"), "camera rim");
        var button = Material.Lit(Color.FromHex("#5b6067"), "camera button");
        var screen = new Material(Shader.Unlit, "camera screen") { Color = new Color(0.03f, 0.07f, 0.05f), Emission = new Color(0.02f, 0.06f, 0.04f) };
        var rec = new Material(Shader.Unlit, "camera rec") { Color = Color.Black, Emission = new Color(1f, 0.1f, 0.08f) };
        var infrared = new Material(Shader.Unlit, "camera infrared") { Color = Color.Black, Emission = new Color(0.45f, 0.04f, 0.05f) };
        var glass = Material.Lit(Color.FromHex("#1a2230"), "camera lens");

        // The screen's glass fills the ghost camera's view at rest, seen from the eye.
        float halfHeight = GhostScreenDistance * MathF.Tan(30f * Rotation.DegToRad) * GhostViewRect.Height;
        float screenHeight = 2f * halfHeight;
        float screenWidth = screenHeight * 16f / 9f;
        const float Border = 0.018f;
        const float Depth = 0.05f;
        float outerWidth = screenWidth + (2f * Border);
        float outerHeight = screenHeight + (2f * Border);
        float face = Depth / 2f;

        Part(scene, model, parts, "case", Primitives.Box(new Vector3(outerWidth, outerHeight, Depth)), shell, Vector3.Zero);
        Part(scene, model, parts, "screen", Primitives.Quad(screenWidth, screenHeight), screen, new Vector3(0f, 0f, face + 0.0005f));
        float rimThickness = 0.004f;
        Part(scene, model, parts, "rimTop", Primitives.Box(new Vector3(screenWidth + (2f * rimThickness), rimThickness, 0.005f)), rim, new Vector3(0f, halfHeight + (rimThickness / 2f), face + 0.0025f));
        Part(scene, model, parts, "rimBottom", Primitives.Box(new Vector3(screenWidth + (2f * rimThickness), rimThickness, 0.005f)), rim, new Vector3(0f, -halfHeight - (rimThickness / 2f), face + 0.0025f));
        Part(scene, model, parts, "rimLeft", Primitives.Box(new Vector3(rimThickness, screenHeight, 0.005f)), rim, new Vector3(-(screenWidth / 2f) - (rimThickness / 2f), 0f, face + 0.0025f));
        Part(scene, model, parts, "rimRight", Primitives.Box(new Vector3(rimThickness, screenHeight, 0.005f)), rim, new Vector3((screenWidth / 2f) + (rimThickness / 2f), 0f, face + 0.0025f));
        Part(scene, model, parts, "rec", Primitives.Sphere(0.0035f, 10, 6), rec, new Vector3(-(outerWidth / 2f) + 0.01f, (outerHeight / 2f) - 0.009f, face + 0.001f));
        for (int i = 0; i < 3; i++)
        {
            Part(scene, model, parts, $"button{i}", Primitives.Box(new Vector3(0.014f, 0.005f, 0.004f)), button, new Vector3(0.07f + (0.02f * i), -(outerHeight / 2f) + 0.009f, face + 0.002f));
        }

        Part(scene, model, parts, "lampBase", Primitives.Box(new Vector3(0.05f, 0.012f, 0.03f)), rim, new Vector3(0f, (outerHeight / 2f) + 0.006f, -0.006f));
        Part(scene, model, parts, "lamp", Primitives.Box(new Vector3(0.046f, 0.022f, 0.026f)), shell, new Vector3(0f, (outerHeight / 2f) + 0.023f, -0.006f));
        Part(scene, model, parts, "lampGlass", Primitives.Quad(0.04f, 0.016f), infrared, new Vector3(0f, (outerHeight / 2f) + 0.023f, -0.0195f), Rotation.FromYaw(180f));
        Part(scene, model, parts, "lensBarrel", Primitives.Cylinder(0.032f, 0.04f, 24), rim, new Vector3(0.09f, 0f, -face - 0.02f), AlongZ);
        Part(scene, model, parts, "lensGlass", Primitives.Cylinder(0.026f, 0.002f, 24), glass, new Vector3(0.09f, 0f, -face - 0.041f), AlongZ);
        return mount;
    }

    /// <summary>
    /// The cameras inside the ghost dimension, switched on by the player controller in place of the main
    /// camera: the red-black world without the hands, then the hands on layer 10 drawn over it.
    /// </summary>
    private static SceneObject BuildGhostDimensionCams(Scene scene, SceneObject eye)
    {
        var rig = scene.Create("GhostDimensionCam", eye);
        rig.Tag = "MainCamera";
        rig.Add(new Camera
        {
            FieldOfView = 60f,
            NearClip = 0.05f,
            FarClip = 120f,
            CullingMask = ~(Layers.Mask(Layers.GhostHands) | Layers.Mask(Layers.GhostOnly)),
            Background = new Color(0.1f, 0.008f, 0.01f),
        });
        var handsView = scene.Create("GhostDimensionHands", rig);
        handsView.Add(new Camera
        {
            FieldOfView = 60f,
            NearClip = 0.02f,
            FarClip = 2f,
            CullingMask = Layers.Mask(Layers.GhostHands),
            Clear = CameraClear.DepthOnly,
            Depth = 1,
        });
        rig.SetActive(false);
        return rig;
    }

    /// <summary>A sickly green-yellow haze about the feet, off until a gas trap raises it.</summary>
    private static SceneObject BuildGasCloud(Scene scene, SceneObject body, Vector3 low)
    {
        var gas = scene.Create("poisonGas", low, Rotation.FromEuler(-90f, 0f), body);
        gas.Layer = Layers.Unseen;
        gas.Add(new ParticleEmitter
        {
            Emitting = false,
            Rate = 26f,
            Shape = EmitterShape.Box,
            BoxSize = new Vector3(3f, 3f, 0.4f),
            StartLifetime = new FloatRange(2.5f, 4f),
            StartSpeed = new FloatRange(0.03f, 0.12f),
            StartSize = new FloatRange(0.5f, 0.9f),
            SizeOverLife = 1.6f,
            StartColor = new Color(0.55f, 0.62f, 0.2f, 0.28f),
            EndColor = new Color(0.4f, 0.48f, 0.16f, 0f),
            Drag = 0.4f,
            Space = ParticleSpace.World,
            Blend = ParticleBlend.Alpha,
            MaxParticles = 160,
        });
        return gas;
    }

    /// <summary>The tap marker: each particle flies straight out along its emitter's forward, so the marker sets it once per particle of the ring.</summary>
    private static FXclick BuildClickEffect(Scene scene)
    {
        var node = scene.Create(ClickEffectName);
        node.Layer = Layers.Unseen;
        node.Add(new ParticleEmitter
        {
            Emitting = false,
            Rate = 0f,
            Shape = EmitterShape.Cone,
            Radius = 0f,
            ConeAngle = 0f,
            StartLifetime = new FloatRange(0.5f, 0.6f),
            StartSpeed = new FloatRange(1.1f),
            StartSize = new FloatRange(0.07f),
            SizeOverLife = 0.45f,
            StartColor = new Color(0.85f, 0.95f, 1f, 1f),
            EndColor = new Color(0.5f, 0.75f, 1f, 0f),
            Drag = 5f,
            Space = ParticleSpace.World,
            Blend = ParticleBlend.Additive,
            Overlay = true,
            MaxParticles = 96,
        });
        return node.Add(new FXclick());
    }
}
