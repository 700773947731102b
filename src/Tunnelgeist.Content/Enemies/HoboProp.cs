using System.Numerics;
using Tunnelgeist.Content.Apparitions;
using Tunnelgeist.Content.Audio;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Audio;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Navigation;
using Tunnelgeist.Engine.Physics;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Enemies;

/// <summary>
/// A stalker as a level holds it: a gaunt man in rags, his ghost, and the ghost put together again from
/// debris after a shattering. The figure faces −Z.
/// <code>
/// hobo | hobo2 | ghostHobo   hobo, Animator (HoboAnimations), AudioSource (footsteps), a capsule collider on
///  │                         the props' layer that follows the body (no rigid body: a kinematic one walking
///  │                         through the tunnel made and dropped contacts, which allocate)
///  ├ pose                    what the animations move
///  │  ├ flesh, ghost, hidden the three looks (artNormal, artGhost on the ghost camera's layer, artHidden)
///  │  ├ armL, armR           the arms, swung by the animations: their looks, debris and fist points
///  │  └ hoboDebri …          the debris of the chest, head, heart and legs
///  ├ head/hoboEyes           the eye point and its vision volume (a trigger on the unseen layer)
///  ├ look, camPos            the turn helper and the death camera's end pose, before the face
///  └ growl                   the growl's source
/// hoboNav…                   the stalker's navigation agent, beside the body
/// </code>
/// The debris pieces are on the props' layer (the flashlight's blast meets them) in seven weak-point
/// groups with a strong and a weak material.
/// </summary>
public static class HoboProp
{
    public const string AgentSuffix = "Nav";

    /// <summary>
    /// The stalker's sounds, from the game's effects: its growl, its two cries before a chase, and its heavy
    /// footsteps in the order of the walk's two steps.
    /// </summary>
    public const int GrowlEffect = Sfx.StalkerGrowlA;

    public static readonly int[] ScreamEffects = [Sfx.StalkerScreamA, Sfx.StalkerScreamB];

    public static readonly int[] FootstepEffects = [Sfx.StalkerStepA, Sfx.StalkerStepB];

    public const string PoseName = "pose";

    public const string ArmL = "armL";

    public const string ArmR = "armR";

    public const string Head = "head";

    /// <summary>The eye point's height above the feet.</summary>
    public const float EyeHeight = 1.62f;

    /// <summary>The vision volume in front of the eyes: its width, height and reach.</summary>
    public static readonly Vector3 VisionSize = new(8f, 3f, 12f);

    /// <summary>The shoulders' height and half the shoulders' width.</summary>
    public const float ShoulderHeight = 1.42f;

    public const float ShoulderHalf = 0.23f;

    private const int SkirtStrips = 7;

    /// <summary>A debris piece's collider is this share of its size, so that no two assembled pieces touch.</summary>
    private const float DebrisColliderShare = 0.8f;

    private static readonly Color Skin = new(0.62f, 0.55f, 0.48f);
    private static readonly Color Rags = new(0.25f, 0.22f, 0.17f);
    private static readonly Color DarkRags = new(0.14f, 0.13f, 0.12f);
    private static readonly Color Hair = new(0.2f, 0.19f, 0.17f);

    /// <summary>The strong and the weak look of a debris piece.</summary>
    public static Material StrongDebris { get; } = new(Shader.Unlit, "ghost debris") { Color = new Color(0.55f, 0.62f, 0.7f), Emission = new Color(0.25f, 0.3f, 0.38f) };

    public static Material WeakDebris { get; } = new(Shader.Unlit, "ghost weak point") { Color = new Color(1f, 0.18f, 0.08f), Emission = new Color(0.9f, 0.12f, 0.05f) };

    private static Material Flesh { get; } = Material.Lit(Color.White, "stalker");

    private static Material Ghostly { get; } = new(Shader.Unlit, "stalker ghost") { Color = new Color(0.6f, 0.9f, 0.8f, 0.55f), Blend = BlendMode.Transparent, DoubleSided = true };

    private static Material HiddenCore { get; } = new(Shader.Unlit, "ghost core") { Color = new Color(0.3f, 0.05f, 0.05f, 0.4f), Blend = BlendMode.Transparent };

    /// <summary>
    /// The debris of the seven weak-point groups (0 chest … 6 right leg): the node each piece rides on,
    /// its place there and its size. One piece a group: every assembled piece is a collider the physics
    /// moves along with the figure every step.
    /// </summary>
    private static readonly (string Node, Vector3 At, Vector3 Size)[][] DebrisGroups =
    [
        [(PoseName, new(0f, 1.22f, 0.01f), new(0.34f, 0.3f, 0.26f))],
        [(PoseName, new(0f, 1.64f, 0f), new(0.2f, 0.24f, 0.2f))],
        [(ArmL, new(0f, -0.33f, 0f), new(0.1f, 0.5f, 0.1f))],
        [(ArmR, new(0f, -0.33f, 0f), new(0.1f, 0.5f, 0.1f))],
        [(PoseName, new(-0.05f, 1.3f, -0.2f), new(0.12f, 0.12f, 0.08f))],
        [(PoseName, new(-0.1f, 0.5f, 0f), new(0.13f, 0.8f, 0.14f))],
        [(PoseName, new(0.1f, 0.5f, 0f), new(0.13f, 0.8f, 0.14f))],
    ];

    /// <summary>
    /// Builds stalker <paramref name="hoboN"/> named <paramref name="name"/> at <paramref name="spawnPoints"/>[0]'s place, under
    /// <paramref name="parent"/>, switched off (the hunt director switches it on); its agent stands beside it.
    /// </summary>
    public static hobo Build(Scene scene, string name, int hoboN, SceneObject player, SceneObject[] spawnPoints, DeathCams cams, SceneObject? parent = null)
    {
        var home = spawnPoints[0];
        var body = scene.Create(name, home.Position, home.Rotation, parent);
        body.Layer = Layers.Props;
        body.Add(new CapsuleCollider { Radius = 0.3f, Height = 1.6f, Center = new Vector3(0f, 1f, 0f) });
        var effects = GameMixer.Ensure(scene.Runtime.Audio.Mixer)[MixerGroup.Effects];
        body.Add(new AudioSource { OutputGroup = effects });

        var pose = scene.Create(PoseName, parent: body);
        var flesh = Art(scene, "flesh", pose, FleshMesh(), Flesh, Layers.Props);
        var ghost = Art(scene, "ghost", pose, FleshMesh(), Ghostly, Layers.GhostOnly);
        var hidden = Art(scene, "hidden", pose, Primitives.Capsule(0.16f, 1.3f, 10, 4), HiddenCore, Layers.Props);
        hidden.LocalPosition = new Vector3(0f, 0.95f, 0f);

        var armL = scene.Create(ArmL, new Vector3(-ShoulderHalf, ShoulderHeight, 0f), parent: pose);
        var armR = scene.Create(ArmR, new Vector3(ShoulderHalf, ShoulderHeight, 0f), parent: pose);
        var fleshArms = new List<SceneObject>();
        var ghostArms = new List<SceneObject>();
        foreach (var arm in (SceneObject[])[armL, armR])
        {
            fleshArms.Add(Art(scene, "fleshArm", arm, ArmMesh(), Flesh, Layers.Props));
            ghostArms.Add(Art(scene, "ghostArm", arm, ArmMesh(), Ghostly, Layers.GhostOnly));
        }

        // Punch 0 is the right fist, punch 1 the left.
        var fistR = scene.Create("punchPos0", new Vector3(0f, -0.62f, 0f), parent: armR);
        var fistL = scene.Create("punchPos1", new Vector3(0f, -0.62f, 0f), parent: armL);

        var head = scene.Create(Head, new Vector3(0f, EyeHeight, 0f), parent: body);
        var eyes = scene.Create(hobo.eyesName, new Vector3(0f, 0f, -0.12f), parent: head);
        eyes.Layer = Layers.Unseen;
        eyes.Add(new BoxCollider { Size = VisionSize, Center = new Vector3(0f, 0f, -VisionSize.Z / 2f), IsTrigger = true });
        var look = scene.Create("look", new Vector3(0f, EyeHeight, 0f), parent: body);
        var camPos = scene.Create("camPos", new Vector3(0f, EyeHeight - 0.05f, -0.55f), Rotation.FromEuler(5f, 180f), body);
        var growlNode = scene.Create("growl", new Vector3(0f, EyeHeight, 0f), parent: body);
        var growl = growlNode.Add(new AudioSource { OutputGroup = effects, Clip = Clip(GrowlEffect) });
        var cry = scene.Create("cry", parent: growlNode).Add(new AudioSource { OutputGroup = effects });

        var stalker = new hobo
        {
            prefabOrb = Orbs.Template,
            player = player,
            artNormal = [flesh, .. fleshArms],
            artGhost = [ghost, .. ghostArms],
            artHidden = [hidden],
            punchPos = [fistR, fistL],
            spawnPoints = spawnPoints,
            footsounds = Clips(FootstepEffects),
            eyes = eyes,
            look = look,
            growl = growl,
            cry = cry,
            screamSounds = Clips(ScreamEffects),
            deathCam = cams.Flesh,
            deathCamGhost = cams.Ghost,
            deathCamGhostDimension = cams.GhostDimension,
            camPos = camPos,
            hoboN = hoboN,
        };

        var groups = new shatterDebri[DebrisGroups.Length][];
        var all = new List<shatterDebri>();
        for (int g = 0; g < DebrisGroups.Length; g++)
        {
            var pieces = DebrisGroups[g];
            groups[g] = new shatterDebri[pieces.Length];
            for (int p = 0; p < pieces.Length; p++)
            {
                var (on, at, size) = pieces[p];
                var holder = on == ArmL ? armL : on == ArmR ? armR : pose;
                var piece = scene.Create(shatterDebri.objectName, at, Rotation.FromEuler(0f, 9f * (g - 3)), holder);
                piece.Layer = Layers.Props;
                piece.Add(new MeshRenderer(Primitives.Box(size), StrongDebris));
                piece.Add(new BoxCollider { Size = size * DebrisColliderShare });
                // Switched off while the piece rides on the figure; the shatter switches it on.
                piece.Add(new Rigidbody { UseGravity = false, Mass = 0.3f, Enabled = false });
                var debri = piece.Add(new shatterDebri { hoboScript = stalker, mats = [StrongDebris, WeakDebris] });
                groups[g][p] = debri;
                all.Add(debri);
            }
        }

        stalker.ghostDebris = [.. all];
        stalker.weakPointChest = groups[0];
        stalker.weakPointHead = groups[1];
        stalker.weakPointArmL = groups[2];
        stalker.weakPointArmR = groups[3];
        stalker.weakPointHeart = groups[4];
        stalker.weakPointLegL = groups[5];
        stalker.weakPointLegR = groups[6];

        body.Add(new Animator(HoboAnimations.Controller));
        var agentNode = scene.Create(name + AgentSuffix, home.Position, home.Rotation, parent);
        stalker.nav = agentNode.Add(new NavMeshAgent { Speed = hobo.wanderSpeed, Radius = 0.3f, Height = 1.8f, StoppingDistance = 0.4f, Acceleration = 12f, AngularSpeed = 240f });
        body.Add(stalker);
        ghost.SetActive(false);
        hidden.SetActive(false);
        foreach (var arm in ghostArms)
        {
            arm.SetActive(false);
        }

        body.SetActive(false);
        agentNode.SetActive(false);
        return stalker;
    }

    /// <summary>The three death cameras the stalkers share: a flesh stalker's kill, a ghost's catch, a catch in the ghost dimension.</summary>
    public sealed record DeathCams(SceneObject Flesh, SceneObject Ghost, SceneObject GhostDimension);

    /// <summary>Builds the death cameras under <paramref name="parent"/>, switched off, drawing over the player's view.</summary>
    public static DeathCams BuildDeathCams(Scene scene, SceneObject parent, float farClip)
    {
        var fog = scene.Settings.FogColor;
        var flesh = DeathCam(scene, "deathCam", parent, ~Layers.Mask(Layers.GhostOnly), fog, null, farClip);
        var ghost = DeathCam(scene, "deathCamGhost", parent, ~(Layers.Mask(Layers.Default) | Layers.Mask(Layers.GhostHands)), new Color(0.035f, 0.06f, 0.045f), Player.PlayerRig.NightVision, farClip);
        var dimension = DeathCam(scene, "deathCamGhostDimension", parent, ~(Layers.Mask(Layers.GhostHands) | Layers.Mask(Layers.GhostOnly)), new Color(0.1f, 0.008f, 0.01f), null, farClip);
        return new DeathCams(flesh, ghost, dimension);
    }

    /// <summary>Makes each stalker a friend of the others.</summary>
    public static void Befriend(params hobo[] stalkers)
    {
        foreach (var s in stalkers)
        {
            s.friends = [.. stalkers.Where(o => o != s)];
        }
    }

    private static SceneObject DeathCam(Scene scene, string name, SceneObject parent, int mask, Color background, CameraLook? look, float farClip)
    {
        var node = scene.Create(name, parent);
        node.Add(new Camera { FieldOfView = 60f, NearClip = 0.03f, FarClip = farClip, CullingMask = mask, Background = background, Depth = 5, Look = look ?? CameraLook.Plain });
        node.SetActive(false);
        return node;
    }

    private static SceneObject Art(Scene scene, string name, SceneObject parent, Mesh mesh, Material material, int layer)
    {
        var node = scene.Create(name, parent);
        node.Layer = layer;
        node.Add(new MeshRenderer(mesh, material));
        return node;
    }

    private static AudioClip? Clip(int effect) => SoundLibrary.Game.Effects[effect];

    private static AudioClip[] Clips(params int[] effects) => [.. effects.Select(Clip).OfType<AudioClip>()];

    // A thin, stooped man in a long ragged coat: legs, the coat's skirt in strips, a narrow chest, the
    // head with matted hair and a beard. The arms are built apart so that they can swing.
    private static Mesh FleshMesh()
    {
        var m = new MeshBuilder { VertexColor = DarkRags };
        foreach (float x in (ReadOnlySpan<float>)[-0.09f, 0.09f])
        {
            m.AddMesh(Primitives.Cylinder(0.055f, 0.74f, 8), Matrix4x4.CreateTranslation(x, 0.45f, 0f));
            m.AddBox(new Vector3(x, 0.04f, -0.05f), new Vector3(0.1f, 0.08f, 0.22f), Quaternion.Identity);
        }

        m.VertexColor = Rags;
        // The coat's skirt: strips of different lengths all round, each facing outward, none on another.
        for (int i = 0; i < SkirtStrips; i++)
        {
            float a = i * MathF.Tau / SkirtStrips;
            float drop = 0.3f + (0.08f * ((i * 5) % 3));
            var at = new Vector3(MathF.Sin(a) * 0.19f, 1.05f - (drop / 2f) - (0.01f * i), -MathF.Cos(a) * 0.15f);
            m.AddBox(at, new Vector3(0.13f, drop, 0.025f), Rotation.FromEuler(-5f, -a * Rotation.RadToDeg, 0f));
        }

        m.AddMesh(Primitives.Cylinder(0.17f, 0.55f, 10), Matrix4x4.CreateScale(1f, 1f, 0.7f) * Matrix4x4.CreateRotationX(0.12f) * Matrix4x4.CreateTranslation(0f, 1.17f, 0.02f));
        m.AddBox(new Vector3(0f, 1.42f, 0.02f), new Vector3(0.5f, 0.08f, 0.2f), Rotation.FromEuler(8f, 0f));
        m.VertexColor = Skin;
        m.AddMesh(Primitives.Cylinder(0.045f, 0.1f, 8), Matrix4x4.CreateTranslation(0f, 1.5f, 0f));
        m.AddMesh(Primitives.Sphere(0.105f, 12, 9), Matrix4x4.CreateScale(0.9f, 1.15f, 1f) * Matrix4x4.CreateTranslation(0f, 1.63f, -0.02f));
        m.VertexColor = Hair;
        m.AddMesh(Primitives.Sphere(0.11f, 10, 7), Matrix4x4.CreateScale(1f, 0.7f, 1.05f) * Matrix4x4.CreateTranslation(0f, 1.7f, 0.01f));
        m.AddBox(new Vector3(0f, 1.54f, -0.09f), new Vector3(0.12f, 0.1f, 0.05f), Rotation.FromEuler(-15f, 0f));
        m.VertexColor = new Color(0.05f, 0.04f, 0.04f);
        m.AddBox(new Vector3(-0.035f, 1.65f, -0.11f), new Vector3(0.03f, 0.015f, 0.01f), Quaternion.Identity);
        m.AddBox(new Vector3(0.035f, 1.65f, -0.11f), new Vector3(0.03f, 0.015f, 0.01f), Quaternion.Identity);
        return m.Build("stalker");
    }

    // An arm hanging from the shoulder: a ragged sleeve, the bare forearm and a big bony hand.
    private static Mesh ArmMesh()
    {
        var m = new MeshBuilder { VertexColor = Rags };
        m.AddMesh(Primitives.Cylinder(0.05f, 0.36f, 8), Matrix4x4.CreateTranslation(0f, -0.18f, 0f));
        m.VertexColor = Skin;
        m.AddMesh(Primitives.Cylinder(0.035f, 0.26f, 8), Matrix4x4.CreateTranslation(0f, -0.47f, 0f));
        m.AddBox(new Vector3(0f, -0.64f, 0f), new Vector3(0.06f, 0.1f, 0.04f), Quaternion.Identity);
        return m.Build("stalker arm");
    }
}
