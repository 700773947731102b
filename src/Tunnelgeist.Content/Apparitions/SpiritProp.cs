using System.Numerics;
using Tunnelgeist.Content.Animation;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Physics;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Engine.Rendering.Particles;

namespace Tunnelgeist.Content.Apparitions;

/// <summary>
/// A spirit of the sewer, all of it on the layer only the ghost camera draws:
/// <code>
/// (slot)                 where the spirit stands, turned as the map says
///  ├ look                the marker the spirit turns toward the player
///  ├ spirit              spirit, the sight test's box collider
///  │  └ body/e0…e11      the particle body: 10 head; 9, 1, 2 torso; 0, 3, 6 shoulders; 4, 5 arms, 7, 8 legs, 11 the mist at its feet
///  └ human               the human form, hidden until the release; Animator (<see cref="SpiritAnimations"/>)
///     └ form             figure, head (with Doz's glasses), armR/item (the lost thing)
/// </code>
/// Each body emitter fills the part of the figure it stands for with slow motes that rise a little, so
/// that the levels read apart: a faint head, then head and torso, then the shoulders, then the whole
/// figure with arms, legs and the mist it stands in.
/// </summary>
public static class SpiritProp
{
    /// <summary>The size of the sight test's box round an adult spirit.</summary>
    public static readonly Vector3 Reach = new(0.7f, 1.8f, 0.7f);

    public const string LookName = "look";

    public const string BodyName = "body";

    public const string HumanName = "human";

    /// <summary>Who each spirit was, by spirit number.</summary>
    public static readonly Person[] People =
    [
        // Doz: an old man, stooped, in a long coat, white-haired and bearded, with a stick.
        new(1.72f, 0.34f, new Color(0.8f, 0.68f, 0.58f), new Color(0.88f, 0.88f, 0.86f), new Color(0.32f, 0.28f, 0.22f), new Color(0.26f, 0.24f, 0.22f), Style.OldMan, Item.Glasses),
        // Zizi: a young tennis player in white, a headband and a short skirt.
        new(1.68f, 0.33f, new Color(0.86f, 0.7f, 0.56f), new Color(0.45f, 0.27f, 0.12f), new Color(0.95f, 0.95f, 0.95f), new Color(0.92f, 0.92f, 0.95f), Style.Player, Item.Racket),
        // Ziva: a small girl in a dress, with pigtails.
        new(1.12f, 0.24f, new Color(0.9f, 0.75f, 0.62f), new Color(0.3f, 0.2f, 0.12f), new Color(0.75f, 0.35f, 0.4f), new Color(0.75f, 0.35f, 0.4f), Style.Girl, Item.ToyCar),
        // Voraz: a thin scholar, tall, in a long dark robe, with round spectacles and a high brow.
        new(1.86f, 0.3f, new Color(0.82f, 0.7f, 0.6f), new Color(0.2f, 0.18f, 0.16f), new Color(0.16f, 0.15f, 0.2f), new Color(0.16f, 0.15f, 0.2f), Style.Scholar, Item.Book),
    ];

    /// <summary>How a person dresses.</summary>
    public enum Style
    {
        OldMan,
        Player,
        Girl,
        Scholar,
    }

    /// <summary>The lost thing each takes back.</summary>
    public enum Item
    {
        Glasses,
        Racket,
        ToyCar,
        Book,
    }

    /// <summary>A spirit's looks in life: height, shoulder width, skin, hair, top and bottom colours, dress and lost thing.</summary>
    public sealed record Person(float Height, float Shoulders, Color Skin, Color Hair, Color Top, Color Bottom, Style Style, Item Item);

    /// <summary>
    /// Spirit <paramref name="spiritN"/> standing at <paramref name="slot"/>: its body, human form, talk and
    /// reward orb. The talk must fit the HUD's <paramref name="buttons"/> (a content error if not).
    /// </summary>
    public static spirit Build(Scene scene, SceneObject slot, int spiritN, int buttons)
    {
        var talk = SpiritTalk.Spirits[spiritN];
        if (SpiritTalk.Problem(talk, buttons) is { } problem)
        {
            throw new ContentException("spirit " + talk.Name + ": " + problem);
        }

        var person = People[spiritN];
        float h = person.Height / 1.75f;
        var look = Ghostly(scene.Create(LookName, new Vector3(0f, 1.6f * h, 0f), parent: slot));
        var node = Ghostly(scene.Create(spirit.objectName, slot));
        node.Add(new BoxCollider { Size = Reach * new Vector3(1f, h, 1f), Center = new Vector3(0f, 0.9f * h, 0f) });
        var body = Ghostly(scene.Create(BodyName, node));
        var particles = Body(scene, body, h, Tint(spiritN));

        var human = Ghostly(scene.Create(HumanName, slot));
        Human(scene, human, person);
        human.Add(new Animator(spiritN == spirit.doz ? SpiritAnimations.Doz : SpiritAnimations.Others));
        human.SetActive(false);

        return node.Add(new spirit
        {
            spiritN = spiritN,
            look = look,
            prefabOrb = Orbs.Template,
            particles = particles,
            character = human,
            choiceSet0 = talk.Choices0,
            answerSet0 = talk.Answers0,
            choiceSet1 = talk.Choices1,
            answerSet1 = talk.Answers1,
            choiceSet2 = talk.Choices2,
        });
    }

    /// <summary>Each spirit's glow: Doz's cold, Zizi's bright, Ziva's warm, Voraz's pale violet (the night vision keeps only a trace of it).</summary>
    private static Color Tint(int spiritN) => spiritN switch
    {
        0 => new Color(0.7f, 0.95f, 1f),
        1 => new Color(0.85f, 1f, 0.9f),
        2 => new Color(1f, 0.9f, 0.8f),
        _ => new Color(0.85f, 0.8f, 1f),
    };

    /// <summary>The twelve emitters of the body, by the index the spirit groups them by.</summary>
    private static ParticleEmitter[] Body(Scene scene, SceneObject body, float h, Color tint)
    {
        // (where, the box it fills, how large its motes are) by emitter index.
        (Vector3 At, Vector3 Box, float Size)[] parts =
        [
            (new Vector3(-0.19f, 1.42f, 0f), new Vector3(0.14f, 0.1f, 0.14f), 0.12f),   // 0 left shoulder
            (new Vector3(0f, 1.1f, 0f), new Vector3(0.28f, 0.2f, 0.15f), 0.16f),        // 1 belly
            (new Vector3(0f, 0.9f, 0f), new Vector3(0.3f, 0.16f, 0.16f), 0.15f),        // 2 hips
            (new Vector3(0.19f, 1.42f, 0f), new Vector3(0.14f, 0.1f, 0.14f), 0.12f),    // 3 right shoulder
            (new Vector3(-0.25f, 1.1f, 0f), new Vector3(0.07f, 0.5f, 0.08f), 0.09f),    // 4 left arm
            (new Vector3(0.25f, 1.1f, 0f), new Vector3(0.07f, 0.5f, 0.08f), 0.09f),     // 5 right arm
            (new Vector3(0f, 1.47f, 0f), new Vector3(0.2f, 0.06f, 0.1f), 0.1f),         // 6 collar
            (new Vector3(-0.09f, 0.45f, 0f), new Vector3(0.09f, 0.75f, 0.1f), 0.11f),   // 7 left leg
            (new Vector3(0.09f, 0.45f, 0f), new Vector3(0.09f, 0.75f, 0.1f), 0.11f),    // 8 right leg
            (new Vector3(0f, 1.3f, 0f), new Vector3(0.32f, 0.2f, 0.16f), 0.17f),        // 9 chest
            (new Vector3(0f, 1.63f, 0f), new Vector3(0.14f, 0.18f, 0.14f), 0.22f),      // 10 head
            (new Vector3(0f, 0.08f, 0f), new Vector3(0.6f, 0.1f, 0.6f), 0.3f),          // 11 mist at the feet
        ];
        var result = new ParticleEmitter[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var (at, box, size) = parts[i];
            var part = Ghostly(scene.Create("e" + i, at * new Vector3(1f, h, 1f), parent: body));
            result[i] = part.Add(new ParticleEmitter
            {
                Blend = ParticleBlend.Additive,
                Space = ParticleSpace.Local,
                Shape = EmitterShape.Box,
                BoxSize = box * new Vector3(1f, h, 1f),
                StartSpeed = new FloatRange(0.005f, 0.03f),
                StartSize = new FloatRange(size * 0.7f, size),
                SizeOverLife = 1.3f,
                StartColor = tint.WithAlpha(i == 10 ? 0.5f : 0.16f),
                EndColor = tint.WithAlpha(0f),
                Gravity = -0.003f,
                MaxParticles = 100,
            });
        }

        return result;
    }

    /// <summary>The human form of person <paramref name="p"/>, facing forward (−Z), feet on the ground.</summary>
    private static void Human(Scene scene, SceneObject human, Person p)
    {
        float h = p.Height / 1.75f;
        var paint = new Material(Shader.Unlit, "spirit's human form") { Color = new Color(0.9f, 0.95f, 0.95f) };
        var form = Ghostly(scene.Create("form", human));
        var figure = Ghostly(scene.Create("figure", form));
        figure.Add(new MeshRenderer(Figure(p, h), paint));

        float neck = 1.45f * h;
        var head = Ghostly(scene.Create("head", new Vector3(0f, neck, p.Style == Style.OldMan ? -0.04f : 0f), parent: form));
        head.Add(new MeshRenderer(HeadMesh(p, h), paint));
        var glasses = Ghostly(scene.Create("glasses", head));
        glasses.Add(new MeshRenderer(Spectacles(h, new Vector3(0f, 0.14f * h, -0.105f * h)), paint));
        glasses.SetActive(false);

        float shoulder = 1.38f * h;
        var arm = Ghostly(scene.Create("armR", new Vector3(p.Shoulders * 0.5f + (0.045f * h), shoulder, 0f), parent: form));
        arm.Add(new MeshRenderer(Arm(p, h), paint));
        var item = Ghostly(scene.Create("item", new Vector3(0f, -0.64f * h, -0.05f), parent: arm));
        item.Add(new MeshRenderer(Thing(p.Item), paint));
        item.SetActive(false);
    }

    /// <summary>Body, legs, the left arm and the dress of the person (the head and right arm move on their own).</summary>
    private static Mesh Figure(Person p, float h)
    {
        var b = new MeshBuilder();
        float w = p.Shoulders;
        float hip = 0.82f * h;
        float top = 1.4f * h;
        // Legs and shoes.
        b.VertexColor = p.Style == Style.Player || p.Style == Style.Girl ? p.Skin : p.Bottom;
        for (int s = -1; s <= 1; s += 2)
        {
            b.AddBox(new Vector3(s * 0.085f * h, hip / 2f, 0f), new Vector3(0.11f * h, hip, 0.12f * h));
        }

        b.VertexColor = p.Style == Style.Player ? new Color(0.95f, 0.95f, 0.95f) : new Color(0.12f, 0.1f, 0.08f);
        for (int s = -1; s <= 1; s += 2)
        {
            b.AddBox(new Vector3(s * 0.085f * h, 0.035f, -0.03f), new Vector3(0.12f * h, 0.07f, 0.2f * h));
        }

        // The torso.
        b.VertexColor = p.Top;
        b.AddBox(new Vector3(0f, (hip + top) / 2f, 0f), new Vector3(w, top - hip, 0.2f * h));
        switch (p.Style)
        {
            case Style.OldMan:
                // A long coat to the knees, and a stick in the left hand.
                b.AddMesh(Primitives.Cylinder(1f, 1f, 14), Matrix4x4.CreateScale(w * 0.62f, 0.5f * h, 0.15f * h) * Matrix4x4.CreateTranslation(0f, 0.62f * h, 0f));
                b.VertexColor = new Color(0.35f, 0.25f, 0.15f);
                b.AddBox(new Vector3(-(w / 2f) - 0.08f, 0.42f * h, -0.12f), new Vector3(0.03f, 0.84f * h, 0.03f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.12f));
                break;
            case Style.Player:
                // A short pleated skirt and wristbands.
                b.VertexColor = p.Bottom;
                b.AddMesh(Primitives.Cylinder(1f, 1f, 14), Matrix4x4.CreateScale(w * 0.6f, 0.1f * h, 0.17f * h) * Matrix4x4.CreateTranslation(0f, hip - (0.04f * h), 0f));
                break;
            case Style.Girl:
                // A dress that flares to the knee, and white socks.
                b.AddMesh(Primitives.Cylinder(1f, 1f, 14), Matrix4x4.CreateScale(w * 0.85f, 0.22f * h, 0.22f * h) * Matrix4x4.CreateTranslation(0f, hip - (0.08f * h), 0f));
                b.VertexColor = new Color(0.95f, 0.95f, 0.95f);
                for (int s = -1; s <= 1; s += 2)
                {
                    b.AddBox(new Vector3(s * 0.085f * h, 0.12f * h, 0f), new Vector3(0.115f * h, 0.14f * h, 0.125f * h));
                }

                break;
            case Style.Scholar:
                // A robe to the ankles.
                b.AddMesh(Primitives.Cylinder(1f, 1f, 14), Matrix4x4.CreateScale(w * 0.6f, 0.78f * h, 0.15f * h) * Matrix4x4.CreateTranslation(0f, 0.45f * h, 0f));
                break;
        }

        // The left arm hangs at the side, the hand out of the sleeve.
        b.VertexColor = p.Style == Style.Player ? p.Skin : p.Top;
        b.AddBox(new Vector3(-(w / 2f) - (0.045f * h), 1.1f * h, 0f), new Vector3(0.085f * h, 0.55f * h, 0.1f * h));
        b.VertexColor = p.Skin;
        b.AddMesh(Primitives.Sphere(0.045f * h, 8, 6), Matrix4x4.CreateTranslation(-(w / 2f) - (0.045f * h), 0.8f * h, 0f));
        b.AddBox(new Vector3(0f, 1.42f * h, 0f), new Vector3(0.08f * h, 0.06f * h, 0.08f * h));
        return b.Build("spirit figure");
    }

    /// <summary>The head about the neck: face, eyes, hair, and what marks the person.</summary>
    private static Mesh HeadMesh(Person p, float h)
    {
        var b = new MeshBuilder();
        float r = (p.Style == Style.Girl ? 0.12f : 0.105f) * h;
        var centre = new Vector3(0f, 0.14f * h, 0f);
        b.VertexColor = p.Skin;
        b.AddMesh(Primitives.Sphere(1f, 14, 10), Matrix4x4.CreateScale(r * 0.9f, r * 1.08f, r) * Matrix4x4.CreateTranslation(centre));
        b.AddBox(centre + new Vector3(0f, -0.01f, -r), new Vector3(0.025f, 0.04f, 0.03f));
        b.VertexColor = new Color(0.05f, 0.05f, 0.05f);
        for (int s = -1; s <= 1; s += 2)
        {
            b.AddBox(centre + new Vector3(s * 0.035f * h, 0.02f * h, -r * 0.92f), new Vector3(0.02f, 0.012f, 0.01f));
        }

        b.VertexColor = p.Hair;
        switch (p.Style)
        {
            case Style.OldMan:
                // A white fringe round a bald crown, and a full beard.
                b.AddBox(centre + new Vector3(0f, 0f, r * 0.35f), new Vector3(r * 1.9f, r * 0.8f, r * 1.2f));
                b.AddMesh(Primitives.Sphere(1f, 10, 8), Matrix4x4.CreateScale(r * 0.75f, r * 0.8f, r * 0.45f) * Matrix4x4.CreateTranslation(centre + new Vector3(0f, -r * 0.75f, -r * 0.62f)));
                break;
            case Style.Player:
                // A ponytail and a white headband.
                b.AddMesh(Primitives.Sphere(1f, 12, 8), Matrix4x4.CreateScale(r * 0.95f, r * 0.7f, r * 1.02f) * Matrix4x4.CreateTranslation(centre + new Vector3(0f, r * 0.4f, r * 0.05f)));
                b.AddBox(centre + new Vector3(0f, -r * 0.3f, r * 1.15f), new Vector3(r * 0.4f, r * 1.3f, r * 0.35f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.35f));
                b.VertexColor = new Color(1f, 1f, 1f);
                b.AddMesh(Primitives.Cylinder(1f, 1f, 14), Matrix4x4.CreateScale(r * 1.0f, r * 0.22f, r * 1.05f) * Matrix4x4.CreateTranslation(centre + new Vector3(0f, r * 0.45f, 0f)));
                break;
            case Style.Girl:
                // Two pigtails that stick out at the sides.
                b.AddMesh(Primitives.Sphere(1f, 12, 8), Matrix4x4.CreateScale(r * 0.96f, r * 0.75f, r * 1.03f) * Matrix4x4.CreateTranslation(centre + new Vector3(0f, r * 0.38f, r * 0.05f)));
                for (int s = -1; s <= 1; s += 2)
                {
                    b.AddBox(centre + new Vector3(s * r * 1.25f, r * 0.1f, r * 0.2f), new Vector3(r * 0.7f, r * 0.35f, r * 0.35f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, s * -0.5f));
                }

                break;
            case Style.Scholar:
                // Thin hair swept back from a high brow, and round spectacles.
                b.AddMesh(Primitives.Sphere(1f, 12, 8), Matrix4x4.CreateScale(r * 0.94f, r * 0.55f, r * 0.9f) * Matrix4x4.CreateTranslation(centre + new Vector3(0f, r * 0.5f, r * 0.3f)));
                b.AddMesh(Spectacles(h, centre + new Vector3(0f, 0f, -r * 0.98f)), Matrix4x4.Identity);
                break;
        }

        return b.Build("spirit head");
    }

    /// <summary>The right arm, hanging from the shoulder (its pivot), the hand at its end.</summary>
    private static Mesh Arm(Person p, float h)
    {
        var b = new MeshBuilder();
        b.VertexColor = p.Style == Style.Player ? p.Skin : p.Top;
        b.AddBox(new Vector3(0f, -0.28f * h, 0f), new Vector3(0.085f * h, 0.56f * h, 0.1f * h));
        b.VertexColor = p.Skin;
        b.AddMesh(Primitives.Sphere(0.045f * h, 8, 6), Matrix4x4.CreateTranslation(0f, -0.6f * h, 0f));
        return b.Build("spirit arm");
    }

    /// <summary>A pair of round spectacles across a face at <paramref name="at"/>.</summary>
    private static Mesh Spectacles(float h, Vector3 at)
    {
        var b = new MeshBuilder();
        b.VertexColor = new Color(0.08f, 0.08f, 0.08f);
        for (int s = -1; s <= 1; s += 2)
        {
            b.AddMesh(Primitives.Cylinder(0.028f * h, 0.008f, 10), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(at + new Vector3(s * 0.036f * h, 0.02f * h, -0.004f)));
        }

        b.AddBox(at + new Vector3(0f, 0.02f * h, -0.004f), new Vector3(0.02f * h, 0.006f, 0.006f));
        return b.Build("spectacles");
    }

    /// <summary>The lost thing, held in the hand.</summary>
    private static Mesh Thing(Item item)
    {
        var b = new MeshBuilder();
        switch (item)
        {
            case Item.Glasses:
                b.AddMesh(Spectacles(1f, Vector3.Zero), Matrix4x4.Identity);
                break;
            case Item.Racket:
                b.VertexColor = new Color(0.9f, 0.9f, 0.9f);
                b.AddBox(new Vector3(0f, -0.12f, 0f), new Vector3(0.03f, 0.26f, 0.03f));
                b.VertexColor = new Color(0.75f, 0.2f, 0.15f);
                b.AddMesh(Primitives.Cylinder(1f, 1f, 16), Matrix4x4.CreateScale(0.12f, 0.015f, 0.15f) * Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, -0.4f, 0f));
                break;
            case Item.ToyCar:
                b.VertexColor = new Color(0.85f, 0.12f, 0.1f);
                b.AddBox(new Vector3(0f, 0f, 0f), new Vector3(0.09f, 0.05f, 0.16f));
                b.AddBox(new Vector3(0f, 0.04f, 0.01f), new Vector3(0.08f, 0.04f, 0.08f));
                b.VertexColor = new Color(0.05f, 0.05f, 0.05f);
                for (int i = 0; i < 4; i++)
                {
                    b.AddBox(new Vector3(i % 2 == 0 ? -0.05f : 0.05f, -0.025f, i < 2 ? -0.05f : 0.05f), new Vector3(0.02f, 0.04f, 0.04f));
                }

                break;
            case Item.Book:
                b.VertexColor = new Color(0.4f, 0.22f, 0.12f);
                b.AddBox(Vector3.Zero, new Vector3(0.05f, 0.24f, 0.18f));
                b.VertexColor = new Color(0.9f, 0.86f, 0.75f);
                b.AddBox(new Vector3(0f, 0f, -0.004f), new Vector3(0.045f, 0.225f, 0.175f));
                break;
        }

        return b.Build("lost thing");
    }

    private static SceneObject Ghostly(SceneObject node)
    {
        node.Layer = Layers.GhostOnly;
        return node;
    }
}
