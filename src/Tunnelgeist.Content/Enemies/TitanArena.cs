using System.Globalization;
using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Engine.Rendering.Particles;

namespace Tunnelgeist.Content.Enemies;

/// <summary>
/// The Titan's arena in the ghost dimension's round chamber: the broken ledge the Titan crouches on,
/// rubble floating in the red dark, and everything its scripted end needs.
/// <code>
/// titanArena
///  ├ ledge                  the slab high on the wall, with its rubble
///  ├ floatingDebris         chunks of brick and concrete drifting and turning (one looping animator)
///  ├ titanPlace/TitanCutscene   the Titan (TitanProp)
///  ├ vizFigure              Viz cowering before it (Animator: getUp, runAway, Idle)
///  ├ vorazFigure            Voraz, who comes with the white cross (Animator: hobo_voraz_attack, whose
///  │                        events reach the Titan through his vorazCutscene)
///  ├ freedSpirits           the spirits the Titan held, shown as it is struck (spirits)
///  ├ crossWhite             the white cross (off)
///  ├ cutsceneRig            camHold (the camera's first target), cutsceneCamPos (Animator:
///  │                        cutSewCamPos_toss, lookSpirits), the fixed poses cutPose0…3
///  └ cutsceneCam            the scene's camera with its follower (off)
/// </code>
/// Everything is drawn by the ghost dimension's camera (no part is on the ghost-only or the hands'
/// layer) and only the Titan's capsule and its weak point have colliders.
/// </summary>
public static class TitanArena
{
    public const string RootName = "titanArena";
    public const string VizName = "vizFigure";
    public const string VorazName = "vorazFigure";
    public const string SpiritsName = "freedSpirits";
    public const string CrossName = "crossWhite";
    public const string CameraName = "cutsceneCam";
    public const string CameraTargetName = "cutsceneCamPos";

    /// <summary>The states of the cutscene's figures and camera target.</summary>
    public const string VizCower = "vizCut_cower";
    public const string VizGetUp = "vizCut_getUp";
    public const string VizRunAway = "vizCut_runAway";
    public const string VizIdle = "vizCut_idle";
    public const string VorazHidden = "hobo_voraz_hidden";
    public const string VorazAttack = "hobo_voraz_attack";

    /// <summary>
    /// Voraz's rush: its length, and the moments in it when the white cross blazes (the arm raised over
    /// the Titan) and the Titan dies; his forwarder moves the Titan's cutscene on at each.
    /// </summary>
    public const float RushSeconds = 4.6f;
    public const float CrossAt = 1.8f;
    public const float DeathAt = 4.4f;
    public const string CamRest = "cutSewCamPos_rest";
    public const string CamToss = "cutSewCamPos_toss";
    public const string CamLookSpirits = "cutSewCamPos_lookSpirits";

    /// <summary>How far in from the wall the Titan lands, measured past its perch.</summary>
    public const float LandingFromWall = 0.3f;

    /// <summary>How far before the Titan Viz cowers, and how far she keeps from the pool's rim.</summary>
    public const float VizAhead = 2.7f;

    /// <summary>The floating chunks and the freed spirits.</summary>
    public const int DebrisCount = 26;

    public const int SpiritCount = 4;

    /// <summary>Nothing beyond the fog is drawn.</summary>
    public const float FarClip = 18f;

    /// <summary>
    /// Builds the arena under <paramref name="ghostEnv"/> in the round chamber at <paramref name="centre"/>
    /// (floor height) of <paramref name="radius"/> with a pool of <paramref name="pool"/>; the ledge is on
    /// the wall toward <paramref name="towardLedge"/>, and the Titan, once awake, turns toward
    /// <paramref name="vizSpirit"/> (where the level keeps Viz's spirit). <typeparamref name="T"/> is the
    /// Titan's behaviour.
    /// </summary>
    public static T Build<T>(Scene scene, SceneObject ghostEnv, Vector3 centre, float radius, float pool, Vector3 towardLedge, Vector3 vizSpirit)
        where T : titanCutscene, new()
    {
        var root = scene.Create(RootName, centre, parent: ghostEnv);
        var outward = Vector3.Normalize(new Vector3(towardLedge.X, 0f, towardLedge.Z));
        var landing = outward * (radius - TitanProp.PerchOffset.Z - LandingFromWall);
        var titan = TitanProp.Build<T>(scene, root, landing, Rotation.LookRotation(-outward));
        BuildLedge(scene, root, landing + (outward * TitanProp.PerchOffset.Z) + new Vector3(0f, TitanProp.PerchOffset.Y, 0f), outward);
        BuildDebris(scene, root, radius, pool);

        // The scene is framed along the Titan's turn toward Viz's spirit.
        var worldLanding = centre + landing;
        var facing = vizSpirit - worldLanding;
        facing.Y = 0f;
        facing = facing.LengthSquared() > 1e-4f ? Vector3.Normalize(facing) : -outward;
        var side = new Vector3(-facing.Z, 0f, facing.X);
        var vizAt = landing + (facing * VizAhead) + (side * 0.6f);
        float fromMiddle = new Vector2(vizAt.X, vizAt.Z).Length();
        if (fromMiddle < pool + 0.8f)
        {
            vizAt *= (pool + 0.8f) / MathF.Max(fromMiddle, 1e-3f);
        }

        var viz = BuildViz(scene, root, vizAt, Rotation.LookRotation(-facing), side);
        var voraz = BuildVoraz(scene, root, vizAt - (side * 1.4f) + (facing * 0.8f), Rotation.LookRotation(-facing), facing);
        var spirits = BuildSpirits(scene, root, vizAt + new Vector3(0f, 2.4f, 0f));
        var cross = BuildCross(scene, root, landing + (facing * 1.6f) + new Vector3(0f, 3f, 0f), Rotation.LookRotation(-facing));
        var (camera, target, poses) = BuildCamera(scene, root, landing, vizAt, facing);

        titan.mayAnim = viz;
        titan.vorazAnim = voraz;
        voraz.Node.Require<vorazCutscene>().titanCutScript = titan;
        titan.spirits = spirits;
        titan.crossWhite = cross;
        titan.cutsceneCam = camera;
        titan.cutsceneCamPos = target;
        titan.cutsceneCamPosN = poses;
        return titan;
    }

    // ---- The place -------------------------------------------------------------------------------

    private static void BuildLedge(Scene scene, SceneObject root, Vector3 perch, Vector3 outward)
    {
        var stone = new Material(Shader.Lit, "ledge stone") { Color = new Color(0.3f, 0.12f, 0.12f), Emission = new Color(0.08f, 0.015f, 0.015f) };
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, -0.2f, 0f), new Vector3(3.6f, 0.4f, 2.6f));
        // Broken lumps under the slab and the rods hanging from its torn edge.
        b.AddBox(new Vector3(-1.1f, -0.6f, -0.4f), new Vector3(1.1f, 0.5f, 0.8f), Rotation.FromEuler(12f, 25f, 17f));
        b.AddBox(new Vector3(1.2f, -0.55f, -0.2f), new Vector3(0.9f, 0.4f, 1f), Rotation.FromEuler(-20f, -35f, 9f));
        for (int i = 0; i < 3; i++)
        {
            b.AddMesh(Primitives.Cylinder(0.025f, 0.9f, 6), Matrix4x4.CreateRotationX(0.2f * (i - 1)) * Matrix4x4.CreateTranslation(-1f + i, -0.7f, -1.22f));
        }

        var ledge = scene.Create("ledge", perch, Rotation.LookRotation(-outward), root);
        ledge.Layer = Layers.Walls;
        ledge.Add(new MeshRenderer(b.Build("titan ledge"), stone));
    }

    /// <summary>Chunks of the chamber floating at every height, each bobbing and turning on its own beat.</summary>
    private static void BuildDebris(Scene scene, SceneObject root, float radius, float pool)
    {
        var field = scene.Create("floatingDebris", parent: root);
        var brick = new Material(Shader.Lit, "floating brick") { Color = new Color(0.38f, 0.12f, 0.1f), Emission = new Color(0.12f, 0.02f, 0.02f) };
        var concrete = new Material(Shader.Lit, "floating concrete") { Color = new Color(0.32f, 0.26f, 0.26f), Emission = new Color(0.09f, 0.03f, 0.03f) };
        var random = new Random(1313);
        const float Seconds = 8f;
        var clip = new ClipBuilder("floatingDebris_drift", Seconds).Loop();
        var meshes = new[] { Primitives.Box(new Vector3(0.45f, 0.22f, 0.3f)), Primitives.Box(new Vector3(0.8f, 0.3f, 0.55f)), Primitives.Box(new Vector3(0.25f, 0.25f, 0.25f)) };
        for (int i = 0; i < DebrisCount; i++)
        {
            float angle = (i * 2.4f) + ((float)random.NextDouble() * 0.5f);
            float distance = pool + 0.6f + ((float)random.NextDouble() * (radius - pool - 1.4f));
            float height = 1.5f + ((float)random.NextDouble() * 7f);
            var at = new Vector3(MathF.Cos(angle) * distance, height, MathF.Sin(angle) * distance);
            var name = "chunk" + i.ToString(CultureInfo.InvariantCulture);
            var chunk = scene.Create(name, at, parent: field);
            chunk.Layer = Layers.Walls;
            chunk.Add(new MeshRenderer(meshes[i % meshes.Length], i % 2 == 0 ? brick : concrete));
            float bob = 0.2f + ((float)random.NextDouble() * 0.25f);
            float phase = (float)random.NextDouble();
            float yaw = (float)random.NextDouble() * 360f;
            float tilt = -20f + ((float)random.NextDouble() * 40f);
            float turns = i % 3 == 0 ? 360f : 90f;
            clip.Position(name, Interpolation.Smooth, (0f, at + new Vector3(0f, bob * (phase - 0.5f), 0f)), (Seconds / 2f, at + new Vector3(0f, bob * (0.5f - phase), 0f)), (Seconds, at + new Vector3(0f, bob * (phase - 0.5f), 0f)));
            clip.Euler(name, (0f, new Vector3(tilt, yaw, 0f)), (Seconds / 2f, new Vector3(-tilt, yaw + (turns / 2f), tilt / 2f)), (Seconds, new Vector3(tilt, yaw + turns, 0f)));
        }

        var drift = clip.Build();
        field.Add(new Animator(new ControllerBuilder("floatingDebris").Layer("base", l => l.State(drift)).Build()));
    }

    // ---- The figures -----------------------------------------------------------------------------

    /// <summary>Viz, a small pale girl in a grey dress, cowering; she stands, runs aside and waits.</summary>
    private static Animator BuildViz(Scene scene, SceneObject root, Vector3 at, Quaternion turn, Vector3 side)
    {
        var figure = scene.Create(VizName, at, turn, root);
        var pale = new Material(Shader.Lit, "viz cutscene") { Color = new Color(0.78f, 0.8f, 0.85f), Emission = new Color(0.3f, 0.32f, 0.38f) };
        var hair = new Material(Shader.Lit, "viz cutscene hair") { Color = new Color(0.08f, 0.06f, 0.06f), Emission = new Color(0.03f, 0.02f, 0.02f) };
        var body = scene.Create("body", parent: figure);
        var b = new MeshBuilder();
        b.AddMesh(Primitives.Cylinder(0.2f, 0.5f, 12), Matrix4x4.CreateScale(1f, 1f, 0.8f) * Matrix4x4.CreateTranslation(0f, 0.45f, 0f));
        b.AddMesh(Primitives.Cylinder(0.13f, 0.3f, 12), Matrix4x4.CreateTranslation(0f, 0.82f, 0f));
        b.AddMesh(Primitives.Sphere(0.13f, 12, 8), Matrix4x4.CreateTranslation(0f, 1.08f, 0f));
        b.AddMesh(Primitives.Capsule(0.045f, 0.42f, 8, 3), Matrix4x4.CreateTranslation(-0.18f, 0.72f, -0.04f));
        b.AddMesh(Primitives.Capsule(0.045f, 0.42f, 8, 3), Matrix4x4.CreateTranslation(0.18f, 0.72f, -0.04f));
        b.AddMesh(Primitives.Capsule(0.05f, 0.3f, 8, 3), Matrix4x4.CreateTranslation(-0.08f, 0.12f, 0f));
        b.AddMesh(Primitives.Capsule(0.05f, 0.3f, 8, 3), Matrix4x4.CreateTranslation(0.08f, 0.12f, 0f));
        Visible(scene, body, "dress", b.Build("viz cutscene"), pale);
        var h = new MeshBuilder();
        h.AddMesh(Primitives.Sphere(0.145f, 12, 8), Matrix4x4.CreateScale(1f, 1f, 1.05f) * Matrix4x4.CreateTranslation(0f, 1.1f, 0.02f));
        h.AddBox(new Vector3(0f, 0.92f, 0.08f), new Vector3(0.26f, 0.3f, 0.06f));
        Visible(scene, body, "hair", h.Build("viz cutscene hair"), hair);
        scene.Create("glow", new Vector3(0f, 0.9f, -0.4f), parent: figure).Add(new Light { Color = new Color(0.6f, 0.7f, 1f), Intensity = 1.2f, Range = 4f });

        var crouched = (Position: new Vector3(0f, -0.35f, 0f), Turn: new Vector3(35f, 0f, 0f));
        var standing = (Position: Vector3.Zero, Turn: Vector3.Zero);
        var away = Vector3.Transform(side * 3f, Quaternion.Inverse(turn));
        var cower = new ClipBuilder(VizCower, 1.2f).Loop()
            .Position("body", (0f, crouched.Position), (1.2f, crouched.Position))
            .Euler("body", (0f, crouched.Turn + new Vector3(0f, 0f, -3f)), (0.6f, crouched.Turn + new Vector3(0f, 0f, 3f)), (1.2f, crouched.Turn + new Vector3(0f, 0f, -3f)))
            .Build();
        var getUp = new ClipBuilder(VizGetUp, 1f)
            .Position("body", (0f, crouched.Position), (1f, standing.Position))
            .Euler("body", (0f, crouched.Turn), (1f, standing.Turn))
            .Build();
        var runAway = new ClipBuilder(VizRunAway, 1.4f)
            .Position("body", (0f, standing.Position), (0.2f, new Vector3(0f, 0.05f, 0f)), (1.4f, away))
            .Euler("body", (0f, new Vector3(15f, 0f, 0f)), (1.4f, new Vector3(10f, 0f, 0f)))
            .Build();
        var idle = new ClipBuilder(VizIdle, 2f).Loop()
            .Position("body", (0f, away), (2f, away))
            .Euler("body", (0f, new Vector3(0f, 140f, 0f)), (1f, new Vector3(-4f, 145f, 0f)), (2f, new Vector3(0f, 140f, 0f)))
            .Build();
        var controller = new ControllerBuilder("vizCutscene")
            .Trigger("getUp").Trigger("runAway").Trigger("Idle")
            .Layer("base", l => l.State(cower).State(getUp).State(runAway).State(idle).Default(VizCower)
                .FromAnyState(VizGetUp, t => t.When("getUp").Fade(0.2f))
                .FromAnyState(VizRunAway, t => t.When("runAway").Fade(0.15f))
                .FromAnyState(VizIdle, t => t.When("Idle").Fade(0.3f)))
            .Build();
        return figure.Add(new Animator(controller));
    }

    /// <summary>Voraz: a tall gaunt man in a long coat, who appears at Viz's side and rushes the Titan with the white cross raised.</summary>
    private static Animator BuildVoraz(Scene scene, SceneObject root, Vector3 at, Quaternion turn, Vector3 facing)
    {
        var figure = scene.Create(VorazName, at, turn, root);
        var coat = new Material(Shader.Lit, "voraz cutscene") { Color = new Color(0.45f, 0.55f, 0.5f), Emission = new Color(0.2f, 0.3f, 0.26f) };
        var body = scene.Create("body", parent: figure);
        var b = new MeshBuilder();
        b.AddMesh(Primitives.Cylinder(0.3f, 1.1f, 12), Matrix4x4.CreateScale(1f, 1f, 0.7f) * Matrix4x4.CreateTranslation(0f, 0.7f, 0f));
        b.AddMesh(Primitives.Cylinder(0.26f, 0.6f, 12), Matrix4x4.CreateScale(1.1f, 1f, 0.7f) * Matrix4x4.CreateTranslation(0f, 1.5f, 0f));
        b.AddMesh(Primitives.Sphere(0.16f, 12, 8), Matrix4x4.CreateScale(0.9f, 1.15f, 1f) * Matrix4x4.CreateTranslation(0f, 1.98f, 0f));
        b.AddMesh(Primitives.Capsule(0.06f, 0.7f, 8, 3), Matrix4x4.CreateTranslation(-0.33f, 1.4f, 0f));
        Visible(scene, body, "coat", b.Build("voraz cutscene"), coat);
        var arm = scene.Create("armR", new Vector3(0.33f, 1.72f, 0f), parent: body);
        Visible(scene, arm, "arm", Primitives.Capsule(0.06f, 0.7f, 8, 3), coat).LocalPosition = new Vector3(0f, -0.32f, 0f);
        scene.Create("glow", new Vector3(0f, 1.4f, -0.5f), parent: figure).Add(new Light { Color = new Color(0.7f, 1f, 0.85f), Intensity = 1.4f, Range = 5f });

        var rush = Vector3.Transform(-facing * 1.9f, Quaternion.Inverse(turn));
        var hidden = new ClipBuilder(VorazHidden, 1f).Loop().Active("body", (0f, false)).Active("glow", (0f, false)).Build();
        var attack = new ClipBuilder(VorazAttack, RushSeconds)
            .Active("body", (0f, true))
            .Active("glow", (0f, true))
            .Position("body", (0f, new Vector3(0f, -0.6f, 0.6f)), (0.5f, Vector3.Zero), (1.5f, rush), (RushSeconds, rush))
            .Euler("body", (0f, new Vector3(0f, 0f, 0f)), (1.5f, new Vector3(12f, 0f, 0f)), (2.6f, new Vector3(6f, 0f, 0f)), (RushSeconds, new Vector3(6f, 0f, 0f)))
            .Euler("body/armR", (0f, Vector3.Zero), (1.2f, new Vector3(-170f, 0f, 0f)), (1.8f, new Vector3(-110f, 0f, 0f)), (2.6f, new Vector3(-120f, 0f, 0f)), (RushSeconds, new Vector3(-120f, 0f, 0f)))
            .Event(CrossAt, nameof(vorazCutscene.nextState))
            .Event(DeathAt, nameof(vorazCutscene.nextState))
            .Build();
        var controller = new ControllerBuilder("vorazCutscene")
            .Layer("base", l => l.State(hidden).State(attack).Default(VorazHidden))
            .Build();
        var animator = figure.Add(new Animator(controller));
        figure.Add(new vorazCutscene());
        return animator;
    }

    /// <summary>The freed spirits: pale glowing shapes of people in a ring over Viz, slowly rising and turning.</summary>
    private static SceneObject BuildSpirits(Scene scene, SceneObject root, Vector3 at)
    {
        var group = scene.Create(SpiritsName, at, parent: root);
        var glow = new Material(Shader.Unlit, "freed spirit") { Color = new Color(0.55f, 0.7f, 1f, 0.55f), Emission = new Color(0.45f, 0.6f, 0.9f), Blend = BlendMode.Additive };
        var b = new MeshBuilder();
        b.AddMesh(Primitives.Capsule(0.22f, 1.3f, 12, 4), Matrix4x4.CreateTranslation(0f, 0.65f, 0f));
        b.AddMesh(Primitives.Sphere(0.16f, 12, 8), Matrix4x4.CreateTranslation(0f, 1.45f, 0f));
        var shape = b.Build("freed spirit");
        var ring = scene.Create("ring", parent: group);
        for (int i = 0; i < SpiritCount; i++)
        {
            float a = i * MathF.Tau / SpiritCount;
            Visible(scene, ring, "spirit" + i.ToString(CultureInfo.InvariantCulture), shape, glow).LocalPosition = new Vector3(MathF.Cos(a) * 1.3f, 0.3f * (i % 2), MathF.Sin(a) * 1.3f);
        }

        var shimmer = scene.Create("shimmer", parent: group);
        shimmer.Layer = Layers.Unseen;
        shimmer.Add(new ParticleEmitter
        {
            Rate = 14f,
            Shape = EmitterShape.Sphere,
            Radius = 1.6f,
            StartLifetime = new FloatRange(1.5f, 2.5f),
            StartSpeed = new FloatRange(0.1f, 0.4f),
            StartSize = new FloatRange(0.04f, 0.09f),
            StartColor = new Color(0.7f, 0.85f, 1f, 0.9f),
            EndColor = new Color(0.5f, 0.7f, 1f, 0f),
            Gravity = -0.2f,
            Space = ParticleSpace.World,
            Blend = ParticleBlend.Additive,
            MaxParticles = 60,
        });
        scene.Create("light", new Vector3(0f, 0.8f, 0f), parent: group).Add(new Light { Color = new Color(0.6f, 0.75f, 1f), Intensity = 2f, Range = 7f });
        var rise = new ClipBuilder("freedSpirits_rise", 6f).Loop()
            .Position("ring", (0f, Vector3.Zero), (3f, new Vector3(0f, 0.35f, 0f)), (6f, Vector3.Zero))
            .Yaw("ring", (0f, 0f), (6f, 360f))
            .Build();
        group.Add(new Animator(new ControllerBuilder("freedSpirits").Layer("base", l => l.State(rise)).Build()));
        group.SetActive(false);
        return group;
    }

    /// <summary>The white cross that burns into the Titan: two blazing bars with a halo of light.</summary>
    private static SceneObject BuildCross(Scene scene, SceneObject root, Vector3 at, Quaternion turn)
    {
        var cross = scene.Create(CrossName, at, turn, root);
        var white = new Material(Shader.Unlit, "white cross") { Color = Color.Black, Emission = new Color(1f, 1f, 0.96f) };
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, new Vector3(0.22f, 1.8f, 0.12f));
        b.AddBox(new Vector3(0f, 0.35f, 0f), new Vector3(1.1f, 0.22f, 0.12f));
        Visible(scene, cross, "bars", b.Build("white cross"), white);
        cross.Add(new Light { Color = new Color(1f, 0.98f, 0.92f), Intensity = 5f, Range = 12f });
        cross.SetActive(false);
        return cross;
    }

    // ---- The camera ------------------------------------------------------------------------------

    /// <summary>
    /// The cutscene's camera and where it goes: first it glides from the player's eye to a view of the
    /// Titan over Viz; knocked loose it tumbles back to the floor (cutSewCamPos_toss) and looks up at the
    /// spirits (lookSpirits); then two fixed poses, the cross and the death.
    /// </summary>
    private static (SceneObject Camera, SceneObject Target, SceneObject[] Poses) BuildCamera(Scene scene, SceneObject root, Vector3 titan, Vector3 viz, Vector3 facing)
    {
        var rig = scene.Create("cutsceneRig", parent: root);
        var titanChest = titan + new Vector3(0f, 3f, 0f);
        var middle = (titan + viz) / 2f;
        var between = middle + new Vector3(0f, 1.6f, 0f);
        // The camera keeps to the chamber's middle side of the two, whichever way they face.
        var inward = new Vector3(-middle.X, 0f, -middle.Z);
        inward = inward.LengthSquared() > 1e-4f ? Vector3.Normalize(inward) : facing;
        var across = new Vector3(-inward.Z, 0f, inward.X);
        SceneObject Pose(string name, Vector3 at, Vector3 lookAt) => scene.Create(name, at, Rotation.LookRotation(lookAt - at), rig);

        var hold = Pose("camHold", middle + (inward * 4.5f) + (across * 1.2f) + new Vector3(0f, 1.5f, 0f), between);
        var tossFrom = hold.LocalPosition;
        var tossTo = middle + (inward * 3f) - (across * 0.8f) + new Vector3(0f, 0.25f, 0f);
        var poses = new[]
        {
            hold,
            Pose("cutPose1", tossTo, titanChest),
            Pose("cutPose2", viz + (inward * 2.4f) - (across * 1.6f) + new Vector3(0f, 1.7f, 0f), titanChest),
            Pose("cutPose3", middle + (inward * 6f) + new Vector3(0f, 2.2f, 0f), titan + new Vector3(0f, 1.6f, 0f)),
        };

        var target = scene.Create(CameraTargetName, tossFrom, hold.LocalRotation, rig);
        var start = Rotation.ToEuler(hold.LocalRotation);
        var landed = Rotation.ToEuler(Rotation.LookRotation(titanChest - tossTo)) + new Vector3(0f, 0f, 24f);
        var upAtSpirits = Rotation.ToEuler(Rotation.LookRotation(viz + new Vector3(0f, 2.6f, 0f) - tossTo)) + new Vector3(0f, 0f, 10f);
        var rest = new ClipBuilder(CamRest, 1f).Loop().Position("", (0f, tossFrom), (1f, tossFrom)).Euler("", (0f, start), (1f, start)).Build();
        var toss = new ClipBuilder(CamToss, 1.2f)
            .Position("", (0f, tossFrom), (0.35f, tossFrom + (facing * 0.8f) + new Vector3(0f, 0.5f, 0f)), (1.2f, tossTo))
            .Euler("", (0f, start), (0.35f, start + new Vector3(-40f, 30f, 60f)), (0.8f, start + new Vector3(30f, -20f, -80f)), (1.2f, landed))
            .Build();
        var lookUp = new ClipBuilder(CamLookSpirits, 1.4f)
            .Position("", (0f, tossTo), (1.4f, tossTo))
            .Euler("", (0f, landed), (1.4f, upAtSpirits))
            .Build();
        target.Add(new Animator(new ControllerBuilder("cutsceneCamPos")
            .Trigger("lookSpirits")
            .Layer("base", l => l.State(rest).State(toss).State(lookUp).Default(CamRest)
                .FromAnyState(CamLookSpirits, t => t.When("lookSpirits").Fade(0.2f)))
            .Build()));

        var camera = scene.Create(CameraName, parent: root);
        camera.Add(new Camera
        {
            FieldOfView = 60f,
            NearClip = 0.05f,
            FarClip = FarClip,
            CullingMask = ~(Layers.Mask(Layers.GhostHands) | Layers.Mask(Layers.GhostOnly)),
            Background = new Color(0.1f, 0.008f, 0.01f),
            Depth = 3,
        });
        camera.Add(new followPos { followT = hold, followRotation = true, slerpPos = true, slerpRot = true, moveSpeed = 2.5f });
        camera.SetActive(false);
        return (camera, target, poses);
    }

    private static SceneObject Visible(Scene scene, SceneObject parent, string name, Mesh mesh, Material material)
    {
        var part = scene.Create(name, parent: parent);
        part.Layer = Layers.Walls;
        part.Add(new MeshRenderer(mesh, material));
        return part;
    }
}
