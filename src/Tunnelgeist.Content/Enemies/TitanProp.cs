using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Physics;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Enemies;

/// <summary>
/// The Titan: a hunched, gaunt giant of grey-white dead flesh more than five units tall. Stringy
/// legs with knobbed knees bend back to long clawed feet; cords of sinew hold a shrunken waist under a
/// gut swollen round the burning thing inside it; ribs arch through the skin of its chest and a ridge
/// of hooked bone runs up its spine from the hips to the skull; sinewy arms with knobbed elbows hang to
/// its knees and end in huge fists of knotted knuckles and claws. The skull is bare bone, with ridged
/// horns sweeping back and hooking forward, burning eyes deep under a heavy brow, fangs and a slack
/// hanging jaw. In its belly the weak point is a white-hot crack with torn orange lips and veins of
/// light running out over the skin. The skin is mottled and bruised, crossed by old scars and rotting
/// dark toward the feet and hands (vertex colours, <see cref="TitanFigure"/>). A faint cold glow keeps
/// it grey in the red dark; the wound's light and a red light under it show its shape from the front.
/// Eight draws: one mesh for each moving part and material.
/// <code>
/// titanPlace                  the landing place
///  └ TitanCutscene            titanCutscene, Animator (base: the body; jump: the leap down), capsule collider
///     ├ look                  the helper turned toward a target
///     └ body                  followT: turned toward the target
///        ├ hips               pelvis and legs
///        │  └ torso           leans; waist, gut, ribcage, shoulders, neck and the spine's ridge
///        │     ├ head         skull and horns
///        │     │  ├ jaw       the slack lower jaw
///        │     │  └ eyes      the burning eyes
///        │     ├ armL, armR   shoulders; each ends in its fist (fistL, fistR)
///        │     ├ wound        the burning crack, its veins and its light
///        │     └ titanCutsceneWeakpoint   titanCutsceneWeakpoint, the sphere the beam meets (on from the landing)
///        ├ stompPos           where its stomp strikes the floor (fist 0)
///        └ glow               the red light about its feet
/// </code>
/// The leap (layer 1) moves the whole object from its perch, <see cref="PerchOffset"/> above and behind
/// its landing place, down to the place's origin; it rests on the perch from the start.
/// </summary>
public static class TitanProp
{
    public const string PlaceName = "titanPlace";
    public const string Body = "body";
    public const string Hips = Body + "/hips";
    public const string Torso = Hips + "/torso";
    public const string Head = Torso + "/head";
    public const string ArmL = Torso + "/armL";
    public const string ArmR = Torso + "/armR";
    public const string Jaw = Head + "/jaw";
    public const string WeakPoint = Torso + "/" + titanCutsceneWeakpoint.objectName;

    /// <summary>The perch, from the landing place: up on the ledge and back against the wall.</summary>
    public static readonly Vector3 PerchOffset = new(0f, 4.2f, 3.2f);

    /// <summary>The sight test's capsule round the whole figure.</summary>
    public const float CapsuleRadius = 1.4f;
    public const float CapsuleHeight = 5.6f;

    /// <summary>The height of the hips and the shoulders above the hips.</summary>
    public const float HipHeight = 2f;
    public const float ShoulderHeight = 2.1f;

    /// <summary>The arm's length from the shoulder to the middle of the fist.</summary>
    public const float ArmLength = 2.7f;

    /// <summary>The weak point on the belly, from the torso's pivot.</summary>
    public static readonly Vector3 WeakPointAt = new(0f, 1.15f, -1.05f);

    public const float WeakPointRadius = 0.4f;

    /// <summary>The states of its animator.</summary>
    public const string Dormant = "titanAnim_dormant";
    public const string Shout2 = "titanAnim_shout2";
    public const string Perched = "titanAnim_perched";
    public const string Jump = "titanAnim_jump";
    public const string Fight = "titanAnim_fight";
    public const string Attack1 = "titanAnim_attack1";
    public const string Attack2 = "titanAnim_attack2";
    public const string Attack3 = "titanAnim_attack3";
    public const string ShoutLoop = "titanAnim_shoutLoop";
    public const string Shout = "titanAnim_shout";
    public const string Die = "titanAnim_die";
    public const string GetHit = "GetHit";
    public const string PerchPose = "titanPos_perch";
    public const string JumpDown = "titanPos_jumpDown";

    /// <summary>Seconds of the leap down, and the moment it lands.</summary>
    public const float JumpSeconds = 1.1f;
    public const float LandsAt = 0.8f;

    /// <summary>Seconds of the last roar, played at half speed while Voraz rushes in with the white cross.</summary>
    public const float ShoutSeconds = 2.4f;

    /// <summary>The moment in an attack at which the fist lands.</summary>
    public const float PunchAt = 0.5f;

    private static readonly Lazy<AnimatorController> Controller = new(BuildController);

    private static readonly Lazy<(Mesh Legs, Mesh Torso, Mesh Head, Mesh Jaw, Mesh Arm, Mesh Eyes, Mesh Wound)> Meshes =
        new(() => (TitanFigure.Legs(), TitanFigure.Torso(), TitanFigure.Head(), TitanFigure.Jaw(), TitanFigure.Arm(), TitanFigure.Eyes(), TitanFigure.Wound()));

    /// <summary>
    /// The Titan at its landing place <paramref name="at"/>, facing along <paramref name="turn"/> (local
    /// to <paramref name="parent"/>); <typeparamref name="T"/> is its behaviour.
    /// </summary>
    public static T Build<T>(Scene scene, SceneObject parent, Vector3 at, Quaternion turn)
        where T : titanCutscene, new()
    {
        // The skin's own colours show under the lights; a faint cold glow keeps the figure grey in the red dark.
        var flesh = new Material(Shader.Lit, "titan flesh") { Color = new Color(0.36f, 0.36f, 0.36f), Emission = new Color(0.1f, 0.105f, 0.115f) };
        var burning = new Material(Shader.Unlit, "titan weak point") { Color = Color.White };
        var m = Meshes.Value;

        // The leap writes the Titan's own position, so it stands at the origin of a place of its own.
        var place = scene.Create(PlaceName, at, turn, parent);
        // It rests on its perch from the start, so that no ray meets it below before its first pose.
        var titan = scene.Create(titanCutscene.objectName, PerchOffset, parent: place);
        titan.Layer = Layers.Walls;
        titan.Add(new CapsuleCollider { Radius = CapsuleRadius, Height = CapsuleHeight, Center = new Vector3(0f, CapsuleHeight / 2f, 0f) });
        var look = scene.Create("look", parent: titan);
        var body = scene.Create(Body, parent: titan);
        var hips = Part(scene, body, "hips", new Vector3(0f, HipHeight, 0f), m.Legs, flesh);
        var torso = Part(scene, hips, "torso", Vector3.Zero, m.Torso, flesh);
        var head = Part(scene, torso, "head", new Vector3(0f, 2.45f, -0.45f), m.Head, flesh);
        Part(scene, head, "jaw", new Vector3(0f, -0.22f, -0.2f), m.Jaw, flesh);
        Part(scene, head, "eyes", Vector3.Zero, m.Eyes, burning);
        var fists = new SceneObject[2];
        for (int side = 0; side < 2; side++)
        {
            float x = side == 0 ? -1.3f : 1.3f;
            var arm = Part(scene, torso, side == 0 ? "armL" : "armR", new Vector3(x, ShoulderHeight, 0f), m.Arm, flesh);
            fists[side] = scene.Create(side == 0 ? "fistL" : "fistR", new Vector3(0f, -ArmLength, 0f), parent: arm);
        }

        var sore = Part(scene, torso, "wound", WeakPointAt, m.Wound, burning);
        scene.Create("weakGlow", new Vector3(0f, 0f, -0.4f), parent: sore).Add(new Light { Color = new Color(1f, 0.3f, 0.1f), Intensity = 2.2f, Range = 6f });
        // What the beam meets; off on the perch, where it would lie in the wall, until the landing.
        var weak = scene.Create(titanCutsceneWeakpoint.objectName, WeakPointAt, parent: torso);
        weak.Layer = Layers.Walls;
        weak.Add(new SphereCollider { Radius = WeakPointRadius + 0.08f });
        weak.SetActive(false);
        var stomp = scene.Create("stompPos", new Vector3(0f, 0.2f, -1.6f), parent: body);
        scene.Create("glow", new Vector3(0f, 1.2f, -1.8f), parent: body).Add(new Light { Color = new Color(0.9f, 0.3f, 0.25f), Intensity = 1.8f, Range = 9f });

        titan.Add(new Animator(Controller.Value));
        var script = titan.Add(new T());
        script.followT = body;
        script.look = look;
        // Fist 0 is the stomp on the floor, 1 the right fist, 2 the left.
        script.punchPos = [stomp, fists[1], fists[0]];
        weak.Add(new titanCutsceneWeakpoint { titanScript = script });
        return script;
    }

    private static SceneObject Part(Scene scene, SceneObject parent, string name, Vector3 at, Mesh mesh, Material material)
    {
        var part = scene.Create(name, at, parent: parent);
        part.Layer = Layers.Walls;
        part.Add(new MeshRenderer(mesh, material));
        return part;
    }

    // ---- Animation -------------------------------------------------------------------------------

    /// <summary>
    /// The body's states on the base layer, each begun by the trigger the Titan sets, and the leap on its
    /// own layer. Events: the roars call roarSound, the leap's end jumpDown, the landing stomp, the fists
    /// punch0 to punch2 and the relentless roar's step thud; the white cross and the death begin on Voraz's
    /// rush (<see cref="TitanArena"/>).
    /// </summary>
    private static AnimatorController BuildController()
    {
        var hunched = new Vector3(38f, 0f, 0f);
        var upright = new Vector3(8f, 0f, 0f);
        var arched = new Vector3(-14f, 0f, 0f);
        var hang = Vector3.Zero;
        var down = Vector3.Zero;
        var raised = new Vector3(-150f, 0f, 0f);
        var smashed = new Vector3(-58f, 0f, 0f);
        var openJaw = new Vector3(35f, 0f, 0f);

        var dormant = new ClipBuilder(Dormant, 4f).Loop()
            .Euler(Torso, (0f, hunched + new Vector3(4f, 0f, 0f)), (2f, hunched), (4f, hunched + new Vector3(4f, 0f, 0f)))
            .Euler(Head, (0f, new Vector3(30f, 0f, 0f)), (4f, new Vector3(30f, 0f, 0f)))
            .Euler(ArmL, (0f, new Vector3(-20f, 0f, -8f)), (4f, new Vector3(-20f, 0f, -8f)))
            .Euler(ArmR, (0f, new Vector3(-20f, 0f, 8f)), (4f, new Vector3(-20f, 0f, 8f)))
            .Euler(Jaw, (0f, down), (4f, down))
            .Build();
        var shout2 = new ClipBuilder(Shout2, 2.6f)
            .Euler(Torso, (0f, hunched), (0.5f, arched), (2.2f, arched), (2.6f, upright))
            .Euler(Head, (0f, new Vector3(30f, 0f, 0f)), (0.5f, new Vector3(-30f, 0f, 0f)), (2.2f, new Vector3(-25f, 0f, 0f)), (2.6f, Vector3.Zero))
            .Euler(ArmL, (0f, new Vector3(-20f, 0f, -8f)), (0.5f, new Vector3(-40f, 0f, -55f)), (2.2f, new Vector3(-45f, 0f, -60f)), (2.6f, new Vector3(-10f, 0f, -10f)))
            .Euler(ArmR, (0f, new Vector3(-20f, 0f, 8f)), (0.5f, new Vector3(-40f, 0f, 55f)), (2.2f, new Vector3(-45f, 0f, 60f)), (2.6f, new Vector3(-10f, 0f, 10f)))
            .Euler(Jaw, (0f, down), (0.4f, openJaw), (2.2f, openJaw), (2.6f, down))
            .Event(0.4f, nameof(titanCutscene.roarSound))
            .Build();
        var perched = new ClipBuilder(Perched, 3f).Loop()
            .Euler(Torso, (0f, upright), (1.5f, upright + new Vector3(4f, 0f, 0f)), (3f, upright))
            .Euler(Head, (0f, Vector3.Zero), (3f, Vector3.Zero))
            .Euler(ArmL, (0f, new Vector3(-10f, 0f, -10f)), (3f, new Vector3(-10f, 0f, -10f)))
            .Euler(ArmR, (0f, new Vector3(-10f, 0f, 10f)), (3f, new Vector3(-10f, 0f, 10f)))
            .Euler(Jaw, (0f, down), (3f, down))
            .Build();
        var jump = new ClipBuilder(Jump, 0.7f)
            .Euler(Torso, (0f, upright), (0.5f, new Vector3(50f, 0f, 0f)), (0.7f, new Vector3(20f, 0f, 0f)))
            .Position(Hips, (0f, new Vector3(0f, HipHeight, 0f)), (0.5f, new Vector3(0f, HipHeight - 0.7f, 0f)), (0.7f, new Vector3(0f, HipHeight, 0f)))
            .Euler(ArmL, (0f, new Vector3(-10f, 0f, -10f)), (0.5f, new Vector3(40f, 0f, -20f)), (0.7f, new Vector3(-60f, 0f, -30f)))
            .Euler(ArmR, (0f, new Vector3(-10f, 0f, 10f)), (0.5f, new Vector3(40f, 0f, 20f)), (0.7f, new Vector3(-60f, 0f, 30f)))
            .Event(0.7f, nameof(titanCutscene.jumpDown))
            .Build();
        var fight = new ClipBuilder(Fight, 2.4f).Loop()
            .Euler(Torso, (0f, new Vector3(22f, 0f, -5f)), (1.2f, new Vector3(26f, 0f, 5f)), (2.4f, new Vector3(22f, 0f, -5f)))
            .Position(Hips, (0f, new Vector3(0f, HipHeight, 0f)), (2.4f, new Vector3(0f, HipHeight, 0f)))
            .Euler(Head, (0f, new Vector3(-10f, 0f, 0f)), (1.2f, new Vector3(-14f, 0f, 0f)), (2.4f, new Vector3(-10f, 0f, 0f)))
            .Euler(ArmL, (0f, new Vector3(-25f, 0f, -12f)), (1.2f, new Vector3(-15f, 0f, -8f)), (2.4f, new Vector3(-25f, 0f, -12f)))
            .Euler(ArmR, (0f, new Vector3(-15f, 0f, 8f)), (1.2f, new Vector3(-25f, 0f, 12f)), (2.4f, new Vector3(-15f, 0f, 8f)))
            .Euler(Jaw, (0f, new Vector3(10f, 0f, 0f)), (1.2f, new Vector3(18f, 0f, 0f)), (2.4f, new Vector3(10f, 0f, 0f)))
            .Build();
        var attack1 = Attack(Attack1, ArmR, ArmL, 8f, nameof(titanCutscene.punch1));
        var attack2 = Attack(Attack2, ArmL, ArmR, -8f, nameof(titanCutscene.punch2));
        var attack3 = new ClipBuilder(Attack3, 1.4f)
            .Euler(Torso, (0f, new Vector3(22f, 0f, 0f)), (0.5f, arched), (0.75f, new Vector3(45f, 0f, 0f)), (1.4f, new Vector3(25f, 0f, 0f)))
            .Euler(ArmL, (0f, hang), (0.5f, raised), (0.75f, smashed), (1.4f, new Vector3(-20f, 0f, -10f)))
            .Euler(ArmR, (0f, hang), (0.5f, raised), (0.75f, smashed), (1.4f, new Vector3(-20f, 0f, 10f)))
            .Euler(Jaw, (0f, down), (0.5f, openJaw), (1.4f, down))
            .Event(0.75f, nameof(titanCutscene.punch0))
            .Build();
        var shoutLoop = new ClipBuilder(ShoutLoop, 2f).Loop()
            .Euler(Torso, (0f, new Vector3(25f, 0f, 0f)), (0.4f, arched), (1.4f, arched), (2f, new Vector3(25f, 0f, 0f)))
            .Euler(Head, (0f, Vector3.Zero), (0.4f, new Vector3(-30f, 0f, 0f)), (1.4f, new Vector3(-30f, 0f, 0f)), (2f, Vector3.Zero))
            .Euler(ArmL, (0f, new Vector3(-20f, 0f, -10f)), (0.4f, new Vector3(-90f, 0f, -50f)), (1.4f, new Vector3(-90f, 0f, -50f)), (2f, new Vector3(-20f, 0f, -10f)))
            .Euler(ArmR, (0f, new Vector3(-20f, 0f, 10f)), (0.4f, new Vector3(-90f, 0f, 50f)), (1.4f, new Vector3(-90f, 0f, 50f)), (2f, new Vector3(-20f, 0f, 10f)))
            .Euler(Jaw, (0f, down), (0.3f, openJaw), (1.4f, openJaw), (2f, down))
            .Event(0.3f, nameof(titanCutscene.roarSound))
            .Event(1.7f, nameof(titanCutscene.thud))
            .Build();
        var shout = new ClipBuilder(Shout, ShoutSeconds)
            .Euler(Torso, (0f, new Vector3(22f, 0f, 0f)), (0.6f, arched), (ShoutSeconds, arched))
            .Euler(Head, (0f, Vector3.Zero), (0.6f, new Vector3(-40f, 0f, 0f)), (ShoutSeconds, new Vector3(-40f, 0f, 0f)))
            .Euler(ArmL, (0f, new Vector3(-20f, 0f, -10f)), (0.6f, new Vector3(-60f, 0f, -70f)), (ShoutSeconds, new Vector3(-60f, 0f, -75f)))
            .Euler(ArmR, (0f, new Vector3(-20f, 0f, 10f)), (0.6f, new Vector3(-60f, 0f, 70f)), (ShoutSeconds, new Vector3(-60f, 0f, 75f)))
            .Euler(Jaw, (0f, down), (0.5f, openJaw), (ShoutSeconds, openJaw))
            .Event(0.5f, nameof(titanCutscene.roarSound))
            .Build();
        var die = new ClipBuilder(Die, 2.5f)
            .Euler(Torso, (0f, arched), (0.6f, new Vector3(-30f, 0f, 10f)), (2f, new Vector3(70f, 0f, 20f)), (2.5f, new Vector3(80f, 0f, 22f)))
            .Position(Hips, (0f, new Vector3(0f, HipHeight, 0f)), (1.2f, new Vector3(0f, HipHeight - 0.4f, 0f)), (2.2f, new Vector3(0f, 0.7f, 0.4f)), (2.5f, new Vector3(0f, 0.6f, 0.45f)))
            .Euler(Head, (0f, new Vector3(-40f, 0f, 0f)), (2.5f, new Vector3(30f, 0f, 25f)))
            .Euler(ArmL, (0f, new Vector3(-60f, 0f, -75f)), (2.5f, new Vector3(-80f, 0f, -30f)))
            .Euler(ArmR, (0f, new Vector3(-60f, 0f, 75f)), (2.5f, new Vector3(-70f, 0f, 40f)))
            .Euler(Jaw, (0f, openJaw), (2.5f, new Vector3(45f, 0f, 0f)))
            .Build();
        var getHit = new ClipBuilder(GetHit, 0.8f)
            .Euler(Torso, (0f, new Vector3(22f, 0f, 0f)), (0.15f, new Vector3(-20f, 0f, 0f)), (0.8f, new Vector3(15f, 0f, 0f)))
            .Euler(Head, (0f, Vector3.Zero), (0.15f, new Vector3(-35f, 0f, 0f)), (0.8f, new Vector3(-5f, 0f, 0f)))
            .Euler(ArmL, (0f, new Vector3(-20f, 0f, -10f)), (0.15f, new Vector3(-40f, 0f, -60f)), (0.8f, new Vector3(-20f, 0f, -10f)))
            .Euler(ArmR, (0f, new Vector3(-20f, 0f, 10f)), (0.15f, new Vector3(-40f, 0f, 60f)), (0.8f, new Vector3(-20f, 0f, 10f)))
            .Euler(Jaw, (0f, down), (0.15f, openJaw), (0.8f, down))
            .Build();

        var perchPose = new ClipBuilder(PerchPose, 1f).Loop().Position("", (0f, PerchOffset), (1f, PerchOffset)).Active(WeakPoint, (0f, false)).Build();
        var peak = new Vector3(0f, PerchOffset.Y + 1.2f, PerchOffset.Z * 0.55f);
        var jumpDown = new ClipBuilder(JumpDown, JumpSeconds)
            .Position("", (0f, PerchOffset), (LandsAt * 0.45f, peak), (LandsAt, Vector3.Zero), (JumpSeconds, Vector3.Zero))
            .Active(WeakPoint, (0f, false), (LandsAt, true))
            .Event(LandsAt, nameof(titanCutscene.stomp))
            .Build();

        (string Trigger, string State)[] byTrigger =
        [
            ("shout2", Shout2), ("jump", Jump), ("shoutLoop", ShoutLoop), ("attack1", Attack1), ("attack2", Attack2),
            ("attack3", Attack3), ("shout", Shout), ("die", Die),
        ];
        var builder = new ControllerBuilder("titan");
        foreach (var (trigger, _) in byTrigger)
        {
            builder.Trigger(trigger);
        }

        return builder
            .Layer("base", l =>
            {
                l.State(dormant).State(shout2).State(perched).State(jump).State(fight).State(attack1).State(attack2)
                    .State(attack3).State(shoutLoop).State(shout).State(die).State(getHit).Default(Dormant);
                foreach (var (trigger, state) in byTrigger)
                {
                    l.FromAnyState(state, t => t.When(trigger).Fade(0.15f));
                }

                l.Transition(Shout2, Perched, t => t.ExitTime(1f).Fade(0.3f))
                    .Transition(Jump, Fight, t => t.ExitTime(1f).Fade(0.3f))
                    .Transition(Attack1, Fight, t => t.ExitTime(1f).Fade(0.25f))
                    .Transition(Attack2, Fight, t => t.ExitTime(1f).Fade(0.25f))
                    .Transition(Attack3, Fight, t => t.ExitTime(1f).Fade(0.25f))
                    .Transition(GetHit, Fight, t => t.ExitTime(1f).Fade(0.2f));
            })
            .Layer("jump", l => l.State(perchPose).State(jumpDown).Default(PerchPose))
            .Build();
    }

    /// <summary>A swing of <paramref name="arm"/> from high over the shoulder down at the player, the body twisting into it.</summary>
    private static AnimationClip Attack(string name, string arm, string other, float twist, string punch)
    {
        float side = arm == ArmR ? 1f : -1f;
        return new ClipBuilder(name, 1.2f)
            .Euler(Torso, (0f, new Vector3(22f, 0f, 0f)), (0.3f, new Vector3(10f, -twist * 2f, 0f)), (PunchAt, new Vector3(40f, twist * 3f, 0f)), (1.2f, new Vector3(22f, 0f, 0f)))
            .Euler(arm, (0f, new Vector3(-20f, 0f, side * 10f)), (0.3f, new Vector3(-165f, 0f, side * 20f)), (PunchAt, new Vector3(-55f, 0f, side * -5f)), (1.2f, new Vector3(-20f, 0f, side * 10f)))
            .Euler(other, (0f, new Vector3(-20f, 0f, -side * 10f)), (PunchAt, new Vector3(10f, 0f, -side * 25f)), (1.2f, new Vector3(-20f, 0f, -side * 10f)))
            .Euler(Jaw, (0f, Vector3.Zero), (0.3f, new Vector3(30f, 0f, 0f)), (1.2f, Vector3.Zero))
            .Event(PunchAt, punch)
            .Build();
    }
}
