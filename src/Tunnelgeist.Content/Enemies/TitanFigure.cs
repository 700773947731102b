using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Enemies;

/// <summary>
/// The Titan's meshes, one for each moving part and material: a gaunt giant of sinew and bone. Long
/// tapered tubes make its limbs, ribs, horns and fingers; knobs of bone its knees, elbows, knuckles and
/// spine. The flesh is mottled grey-white with bruised patches and old scars, rotting dark toward the
/// feet and the hands; bone, horn, claws and the inside of the maw keep colours of their own.
/// Forward is -z; each part is built about its own pivot (<see cref="TitanProp"/>).
/// </summary>
internal static class TitanFigure
{
    /// <summary>The pale dead skin and its blemishes.</summary>
    private static readonly Color Skin = new(0.86f, 0.86f, 0.82f);
    private static readonly Color Bruise = new(0.42f, 0.36f, 0.44f);
    private static readonly Color Scar = new(0.55f, 0.3f, 0.3f);
    private static readonly Color Rot = new(0.2f, 0.18f, 0.19f);

    /// <summary>What is not skin: the gaps between the ribs, the eye sockets, bone, horn, claws and the maw.</summary>
    private static readonly Color Hollow = new(0.16f, 0.12f, 0.13f);
    private static readonly Color Bone = new(0.93f, 0.9f, 0.8f);
    private static readonly Color Horn = new(0.24f, 0.2f, 0.17f);
    private static readonly Color Claw = new(0.1f, 0.08f, 0.08f);
    private static readonly Color Maw = new(0.55f, 0.1f, 0.1f);

    /// <summary>The burning wound: white-hot in its depth, orange at its lips, red along the veins.</summary>
    private static readonly Color Core = new(1f, 0.92f, 0.6f);
    private static readonly Color Lips = new(1f, 0.45f, 0.1f);
    private static readonly Color Vein = new(0.85f, 0.2f, 0.06f);

    private const int Sides = 10;

    /// <summary>The belly's swell round the weak point, in the torso's frame: its middle and half sizes.</summary>
    private static readonly Vector3 BellyAt = new(0f, 1.1f, -0.5f);
    private static readonly Vector3 BellySize = new(0.62f, 0.55f, 0.52f);

    public static Mesh Legs()
    {
        var b = new MeshBuilder();
        // A narrow pelvis, its hip bones jutting under the skin.
        b.AddMesh(Primitives.Sphere(1f, 14, 8), Matrix4x4.CreateScale(0.5f, 0.28f, 0.36f) * Matrix4x4.CreateTranslation(0f, 0.05f, 0.05f));
        b.VertexColor = Bone;
        Tube(b, [new Vector3(-0.5f, 0.12f, 0.15f), new Vector3(-0.42f, 0.22f, -0.22f), new Vector3(0f, 0.02f, -0.36f), new Vector3(0.42f, 0.22f, -0.22f), new Vector3(0.5f, 0.12f, 0.15f)], [0.05f, 0.06f, 0.035f, 0.06f, 0.05f], 6);
        b.VertexColor = Color.White;
        for (int side = -1; side <= 1; side += 2)
        {
            float s = side;
            var hip = new Vector3(s * 0.46f, 0f, 0.02f);
            var knee = new Vector3(s * 0.64f, -0.98f, -0.24f);
            var ankle = new Vector3(s * 0.7f, -1.82f, 0.12f);
            b.AddMesh(Primitives.Sphere(0.26f, 10, 6), Matrix4x4.CreateTranslation(hip));
            // Stringy thighs, knobbed knees, shins bent back to long clawed feet.
            Tube(b, [hip, new Vector3(s * 0.56f, -0.45f, -0.12f), knee], [0.23f, 0.2f, 0.14f]);
            b.AddMesh(Primitives.Sphere(1f, 10, 6), Matrix4x4.CreateScale(0.19f, 0.2f, 0.17f) * Matrix4x4.CreateTranslation(knee + new Vector3(0f, 0f, -0.07f)));
            Tube(b, [knee, new Vector3(s * 0.67f, -1.4f, -0.08f), ankle], [0.13f, 0.15f, 0.09f]);
            b.AddMesh(Primitives.Sphere(0.13f, 8, 5), Matrix4x4.CreateTranslation(ankle + new Vector3(0f, 0f, 0.04f)));
            for (int toe = -1; toe <= 1; toe++)
            {
                var root = ankle + new Vector3(toe * 0.09f, -0.08f, -0.05f);
                var tip = new Vector3(ankle.X + (toe * 0.2f), -1.97f, -0.62f - (toe == 0 ? 0.1f : 0f));
                Tube(b, [root, Vector3.Lerp(root, tip, 0.6f) + new Vector3(0f, 0.03f, 0f), tip], [0.08f, 0.06f, 0.035f]);
                b.VertexColor = Claw;
                Tube(b, [tip, tip + new Vector3(toe * 0.03f, -0.03f, -0.14f)], [0.035f, 0f], 6);
                b.VertexColor = Color.White;
            }
        }

        return Skinned(b.Build("titan legs"), TitanProp.HipHeight, TitanProp.HipHeight * 0.7f);
    }

    public static Mesh Torso()
    {
        var b = new MeshBuilder();
        // The gut swollen round the burning thing in it, over a waist of skin and spine.
        b.AddMesh(Primitives.Sphere(1f, 16, 10), Matrix4x4.CreateScale(BellySize) * Matrix4x4.CreateTranslation(BellyAt));
        b.VertexColor = Hollow;
        Tube(b, [new Vector3(0f, 0f, 0.05f), new Vector3(0f, 0.6f, 0.08f), new Vector3(0f, 1.2f, 0.02f)], [0.38f, 0.28f, 0.4f], 12, 0.7f);
        b.VertexColor = Color.White;
        for (int cord = -2; cord <= 2; cord++)
        {
            // Cords of sinew stretched over the shrunken waist, front and flanks.
            float a = cord * 0.55f;
            var low = new Vector3(MathF.Sin(a) * 0.36f, 0.05f, 0.05f - (MathF.Cos(a) * 0.26f));
            var mid = new Vector3(MathF.Sin(a) * 0.29f, 0.6f, 0.08f - (MathF.Cos(a) * 0.2f));
            var high = BellyAt + new Vector3(MathF.Sin(a) * BellySize.X * 0.8f, -BellySize.Y * 0.55f, -MathF.Cos(a) * BellySize.Z * 0.8f);
            Tube(b, [low, mid, high], [0.07f, 0.06f, 0.08f], 6);
        }

        // The chest under the ribs, dark where it shows between them.
        b.VertexColor = Hollow;
        b.AddMesh(Primitives.Sphere(1f, 14, 8), Matrix4x4.CreateScale(0.66f, 0.5f, 0.5f) * Matrix4x4.CreateTranslation(0f, 1.72f, -0.05f));
        b.VertexColor = Color.White;
        for (int i = 0; i < 6; i++)
        {
            // The ribs, arching from the spine round the flanks to the breastbone, shorter toward the belly.
            float y = 2.05f - (i * 0.14f);
            float reach = 0.7f + (0.05f * MathF.Min(i, 3));
            float front = -0.52f + (0.06f * i);
            for (int side = -1; side <= 1; side += 2)
            {
                float s = side;
                Tube(b,
                    [
                        new Vector3(s * 0.1f, y + 0.05f, 0.46f), new Vector3(s * reach * 0.85f, y, 0.3f), new Vector3(s * reach, y - 0.08f, -0.05f),
                        new Vector3(s * reach * 0.8f, y - 0.16f, front + 0.05f), new Vector3(s * 0.12f, y - 0.12f, front - 0.03f),
                    ],
                    [0.06f, 0.075f, 0.075f, 0.065f, 0.05f], 6);
            }
        }

        Tube(b, [new Vector3(0f, 2.1f, -0.5f), new Vector3(0f, 1.6f, -0.5f), new Vector3(0f, 1.35f, -0.44f)], [0.07f, 0.08f, 0.05f], 6);
        // The hunched back heaped between the shoulders, the collarbones and the shoulder blades.
        b.AddMesh(Primitives.Sphere(1f, 14, 8), Matrix4x4.CreateScale(0.78f, 0.42f, 0.45f) * Matrix4x4.CreateTranslation(0f, 2.05f, 0.22f));
        for (int side = -1; side <= 1; side += 2)
        {
            float s = side;
            var shoulder = new Vector3(s * 1.28f, TitanProp.ShoulderHeight, 0f);
            Tube(b, [new Vector3(s * 0.15f, 2.35f, 0.15f), new Vector3(s * 0.7f, 2.3f, 0.1f), shoulder], [0.3f, 0.27f, 0.24f]);
            b.VertexColor = Bone;
            Tube(b, [new Vector3(s * 0.08f, 2.12f, -0.5f), new Vector3(s * 0.6f, 2.2f, -0.36f), shoulder + new Vector3(-s * 0.1f, 0.08f, -0.18f)], [0.05f, 0.06f, 0.05f], 6);
            b.VertexColor = Color.White;
            b.AddMesh(Primitives.Sphere(1f, 10, 6), Matrix4x4.CreateScale(0.3f, 0.36f, 0.1f) * Matrix4x4.CreateRotationZ(s * 0.3f) * Matrix4x4.CreateTranslation(s * 0.45f, 1.85f, 0.5f));
        }

        // The neck, thrust forward, and the spine's ridge of hooked bone from the hips to the skull.
        Tube(b, [new Vector3(0f, 2.2f, 0.05f), new Vector3(0f, 2.4f, -0.15f), new Vector3(0f, 2.45f, -0.45f)], [0.26f, 0.22f, 0.2f]);
        var spine = new[] { new Vector3(0f, 0.1f, 0.4f), new Vector3(0f, 0.8f, 0.5f), new Vector3(0f, 1.5f, 0.58f), new Vector3(0f, 2.1f, 0.62f), new Vector3(0f, 2.45f, 0.3f), new Vector3(0f, 2.6f, -0.1f) };
        const int Ridges = 13;
        for (int i = 0; i < Ridges; i++)
        {
            float t = i / (float)(Ridges - 1);
            var at = Along(spine, t);
            var back = Vector3.Normalize(new Vector3(0f, 0.55f, 1f - (t * 0.6f)));
            float tall = 0.16f + (0.22f * MathF.Sin(t * MathF.PI));
            b.VertexColor = Bone;
            Tube(b, [at - (back * 0.05f), at + (back * tall * 0.6f), at + (back * tall) + new Vector3(0f, tall * 0.35f, 0f)], [0.1f, 0.06f, 0f], 6);
            b.VertexColor = Color.White;
        }

        return Skinned(b.Build("titan torso"), TitanProp.HipHeight, 0f);
    }

    /// <summary>The skull with its horns, at the head's pivot.</summary>
    public static Mesh Head()
    {
        var b = new MeshBuilder();
        // A long bare skull: the vault, a heavy brow, hollow cheeks over a snout of bone.
        b.AddMesh(Primitives.Sphere(1f, 16, 10), Matrix4x4.CreateScale(0.36f, 0.34f, 0.44f) * Matrix4x4.CreateTranslation(0f, 0.14f, 0.02f));
        b.VertexColor = Bone;
        b.AddMesh(Primitives.Sphere(1f, 12, 8), Matrix4x4.CreateScale(0.2f, 0.2f, 0.24f) * Matrix4x4.CreateTranslation(0f, -0.1f, -0.36f));
        Tube(b, [new Vector3(-0.34f, 0.1f, -0.3f), new Vector3(0f, 0.14f, -0.47f), new Vector3(0.34f, 0.1f, -0.3f)], [0.07f, 0.09f, 0.07f], 8);
        for (int side = -1; side <= 1; side += 2)
        {
            b.AddMesh(Primitives.Sphere(1f, 8, 5), Matrix4x4.CreateScale(0.07f, 0.06f, 0.14f) * Matrix4x4.CreateTranslation(side * 0.26f, -0.04f, -0.28f));
        }

        b.VertexColor = Hollow;
        for (int side = -1; side <= 1; side += 2)
        {
            b.AddMesh(Primitives.Sphere(1f, 10, 6), Matrix4x4.CreateScale(0.12f, 0.1f, 0.08f) * Matrix4x4.CreateTranslation(side * 0.15f, 0.02f, -0.44f));
        }

        b.AddMesh(Primitives.Sphere(1f, 8, 5), Matrix4x4.CreateScale(0.07f, 0.06f, 0.05f) * Matrix4x4.CreateTranslation(0f, -0.05f, -0.6f));
        b.VertexColor = Bone;
        for (int i = 0; i < 7; i++)
        {
            // Upper fangs, longest at the corners.
            float x = -0.18f + (i * 0.06f);
            float z = -0.56f + (MathF.Abs(x) * 0.9f);
            float length = 0.08f + (MathF.Abs(x) * 0.35f);
            Tube(b, [new Vector3(x, -0.14f, z), new Vector3(x, -0.14f - length, z - 0.01f)], [0.025f, 0f], 5);
        }

        b.VertexColor = Horn;
        for (int side = -1; side <= 1; side += 2)
        {
            // Ridged horns sweeping out and back from the temples, then hooking forward to a point.
            float s = side;
            var path = new Vector3[7];
            var radii = new float[7];
            var at = new Vector3(s * 0.26f, 0.32f, 0.02f);
            var along = Vector3.Normalize(new Vector3(s * 0.9f, 0.7f, 0.35f));
            for (int i = 0; i < path.Length; i++)
            {
                path[i] = at;
                radii[i] = 0.12f * (1f - (i / (float)(path.Length - 1))) * (i % 2 == 0 ? 1f : 1.15f);
                at += along * 0.19f;
                along = Vector3.Normalize(along + new Vector3(0f, 0.1f, -0.42f));
            }

            Tube(b, path, radii, 8);
        }

        b.VertexColor = Color.White;
        return Skinned(b.Build("titan head"), 0f, float.NegativeInfinity);
    }

    /// <summary>The lower jaw, hanging slack at its hinge even at rest, fanged and raw inside.</summary>
    public static Mesh Jaw()
    {
        var b = new MeshBuilder();
        var slack = Matrix4x4.CreateRotationX(-0.35f);
        var jaw = new MeshBuilder();
        jaw.VertexColor = Bone;
        Tube(jaw, [new Vector3(-0.28f, 0.12f, 0.12f), new Vector3(-0.22f, -0.02f, -0.2f), new Vector3(0f, -0.1f, -0.42f), new Vector3(0.22f, -0.02f, -0.2f), new Vector3(0.28f, 0.12f, 0.12f)], [0.06f, 0.07f, 0.08f, 0.07f, 0.06f], 8);
        jaw.VertexColor = Maw;
        jaw.AddMesh(Primitives.Sphere(1f, 10, 6), Matrix4x4.CreateScale(0.2f, 0.05f, 0.24f) * Matrix4x4.CreateTranslation(0f, -0.04f, -0.15f));
        jaw.VertexColor = Bone;
        for (int i = 0; i < 6; i++)
        {
            float t = (i + 0.5f) / 6f;
            float x = -0.2f + (t * 0.4f);
            float z = -0.4f + (MathF.Abs(x) * 1.1f);
            Tube(jaw, [new Vector3(x, -0.06f, z), new Vector3(x, 0.05f + (MathF.Abs(x) * 0.3f), z)], [0.022f, 0f], 5);
        }

        b.AddMesh(jaw.Build("titan jaw bone"), slack);
        return Skinned(b.Build("titan jaw"), 0f, float.NegativeInfinity);
    }

    /// <summary>An arm from the shoulder's pivot: sinew over bone, a knobbed elbow and a huge knotted fist about <see cref="TitanProp.ArmLength"/> below.</summary>
    public static Mesh Arm()
    {
        var b = new MeshBuilder();
        float fist = -TitanProp.ArmLength;
        var elbow = new Vector3(0f, -1.28f, 0.1f);
        var wrist = new Vector3(0f, fist + 0.42f, -0.04f);
        b.AddMesh(Primitives.Sphere(1f, 12, 8), Matrix4x4.CreateScale(0.34f, 0.36f, 0.32f));
        Tube(b, [new Vector3(0f, -0.1f, 0f), new Vector3(0f, -0.55f, -0.03f), new Vector3(0f, -0.95f, 0.04f), elbow], [0.23f, 0.2f, 0.15f, 0.12f]);
        b.VertexColor = Bone;
        b.AddMesh(Primitives.Sphere(1f, 10, 6), Matrix4x4.CreateScale(0.17f, 0.2f, 0.17f) * Matrix4x4.CreateTranslation(elbow + new Vector3(0f, 0f, 0.06f)));
        b.VertexColor = Color.White;
        Tube(b, [elbow, new Vector3(0f, -1.6f, 0.04f), new Vector3(0f, -1.95f, 0f), wrist], [0.13f, 0.17f, 0.13f, 0.1f]);
        b.VertexColor = Bruise;
        for (int side = -1; side <= 1; side += 2)
        {
            // Tendons standing out along the arm, from the shoulder to the elbow and on to the wrist.
            float s = side * 0.12f;
            Tube(b, [new Vector3(s * 1.2f, -0.25f, -0.14f), new Vector3(s * 1.4f, -0.75f, -0.12f), elbow + new Vector3(s, 0f, -0.08f)], [0.04f, 0.05f, 0.03f], 5);
            Tube(b, [elbow + new Vector3(s, -0.05f, -0.06f), new Vector3(s * 1.3f, -1.65f, -0.13f), wrist + new Vector3(s * 0.6f, 0f, -0.08f)], [0.035f, 0.05f, 0.03f], 5);
        }

        b.VertexColor = Color.White;
        // The back of the hand, the thumb, and four fingers knotted into the fist, clawed at the tips.
        b.AddMesh(Primitives.Sphere(1f, 12, 8), Matrix4x4.CreateScale(0.33f, 0.3f, 0.27f) * Matrix4x4.CreateTranslation(0f, fist + 0.02f, -0.05f));
        Tube(b, [wrist + new Vector3(0.16f, -0.05f, -0.06f), new Vector3(0.26f, fist + 0.02f, -0.22f), new Vector3(0.14f, fist - 0.06f, -0.34f)], [0.09f, 0.08f, 0.05f], 8);
        for (int i = 0; i < 4; i++)
        {
            float x = -0.24f + (i * 0.16f);
            var knuckle = new Vector3(x, fist - 0.12f, -0.22f);
            b.VertexColor = Bone;
            b.AddMesh(Primitives.Sphere(1f, 8, 5), Matrix4x4.CreateScale(0.1f, 0.09f, 0.09f) * Matrix4x4.CreateTranslation(knuckle + new Vector3(0f, 0.02f, -0.04f)));
            b.VertexColor = Color.White;
            var tip = new Vector3(x * 0.9f, fist - 0.22f, 0.02f);
            Tube(b, [knuckle, new Vector3(x, fist - 0.3f, -0.16f), new Vector3(x * 0.95f, fist - 0.3f, -0.02f), tip], [0.085f, 0.08f, 0.07f, 0.05f], 8);
            b.VertexColor = Claw;
            Tube(b, [tip, tip + new Vector3(0f, 0.1f, 0.06f)], [0.04f, 0f], 5);
            b.VertexColor = Color.White;
        }

        return Skinned(b.Build("titan arm"), 0f, -1.9f);
    }

    /// <summary>The eyes deep in their sockets, at the head's pivot.</summary>
    public static Mesh Eyes()
    {
        var b = new MeshBuilder();
        for (int side = -1; side <= 1; side += 2)
        {
            b.VertexColor = Lips;
            b.AddMesh(Primitives.Sphere(1f, 10, 6), Matrix4x4.CreateScale(0.09f, 0.07f, 0.06f) * Matrix4x4.CreateTranslation(side * 0.15f, 0.01f, -0.5f));
            b.VertexColor = Core;
            b.AddMesh(Primitives.Sphere(1f, 8, 5), Matrix4x4.CreateScale(0.045f, 0.04f, 0.035f) * Matrix4x4.CreateTranslation(side * 0.15f, 0f, -0.55f));
        }

        return b.Build("titan eyes");
    }

    /// <summary>
    /// The weak point at its own pivot (<see cref="TitanProp.WeakPointAt"/>): a burning crack down the
    /// belly, its lips torn open, and veins of light running out over the skin from it.
    /// </summary>
    public static Mesh Wound()
    {
        var b = new MeshBuilder();
        float r = TitanProp.WeakPointRadius;
        var centre = BellySurface(0f, 0f);
        b.VertexColor = Lips;
        b.AddMesh(Primitives.Sphere(1f, 12, 8), Matrix4x4.CreateScale(r * 0.55f, r * 1.1f, r * 0.3f) * Matrix4x4.CreateRotationZ(0.12f) * Matrix4x4.CreateTranslation(centre + new Vector3(0f, 0f, 0.06f)));
        b.VertexColor = Core;
        b.AddMesh(Primitives.Sphere(1f, 10, 6), Matrix4x4.CreateScale(r * 0.25f, r * 0.95f, r * 0.25f) * Matrix4x4.CreateRotationZ(0.12f) * Matrix4x4.CreateTranslation(centre + new Vector3(0f, 0f, -0.02f)));
        b.VertexColor = Vein;
        const int Veins = 9;
        for (int i = 0; i < Veins; i++)
        {
            // Each vein wanders out over the belly, thinning as it goes.
            float angle = (i / (float)Veins * MathF.Tau) + (Noise.Hash(i) * 0.5f);
            var path = new Vector3[5];
            var radii = new float[5];
            for (int k = 0; k < path.Length; k++)
            {
                float t = k / (float)(path.Length - 1);
                float wander = (Noise.Hash((i * 7) + k) - 0.5f) * 0.35f * t;
                float reach = 0.2f + (t * (0.75f + (Noise.Hash(i + 40) * 0.35f)));
                path[k] = BellySurface(MathF.Cos(angle + wander) * reach, MathF.Sin(angle + wander) * reach);
                radii[k] = 0.035f * (1f - (t * 0.8f));
            }

            Tube(b, path, radii, 5);
        }

        return b.Build("titan wound");
    }

    /// <summary>
    /// A point on the belly's swell, <paramref name="across"/> and <paramref name="up"/> (in the belly's
    /// half sizes) from its front, a little proud of the skin, in the weak point's frame.
    /// </summary>
    private static Vector3 BellySurface(float across, float up)
    {
        float ax = Math.Clamp(across, -0.95f, 0.95f), ay = Math.Clamp(up, -0.95f, 0.95f);
        float az = -MathF.Sqrt(MathF.Max(0.05f, 1f - (ax * ax) - (ay * ay)));
        var onBelly = BellyAt + (new Vector3(ax, ay, az) * (BellySize + new Vector3(0.025f)));
        return onBelly - TitanProp.WeakPointAt;
    }

    /// <summary>The point a fraction <paramref name="t"/> of the way along a polyline, counted by its points.</summary>
    private static Vector3 Along(Vector3[] path, float t)
    {
        float f = t * (path.Length - 1);
        int i = Math.Min((int)f, path.Length - 2);
        return Vector3.Lerp(path[i], path[i + 1], f - i);
    }

    /// <summary>
    /// A tube through <paramref name="path"/> with a radius at each point (0 closes it to a point),
    /// <paramref name="flat"/> squashing it front to back; both ends are capped.
    /// </summary>
    private static void Tube(MeshBuilder b, ReadOnlySpan<Vector3> path, ReadOnlySpan<float> radii, int sides = Sides, float flat = 1f)
    {
        int start = b.VertexCount;
        var right = Vector3.Zero;
        for (int p = 0; p < path.Length; p++)
        {
            var dir = p == 0 ? path[1] - path[0] : p == path.Length - 1 ? path[p] - path[p - 1] : path[p + 1] - path[p - 1];
            dir = Vector3.Normalize(dir);
            if (p == 0)
            {
                right = Vector3.Cross(MathF.Abs(dir.Z) > 0.9f ? Vector3.UnitX : Vector3.UnitZ, dir);
            }

            // The frame is carried from ring to ring, so that a bending tube neither twists nor folds.
            right = Vector3.Normalize(right - (dir * Vector3.Dot(right, dir)));
            var up = Vector3.Cross(dir, right);
            for (int s = 0; s <= sides; s++)
            {
                float a = MathF.Tau * s / sides;
                var n = (right * MathF.Cos(a)) + (up * MathF.Sin(a));
                var offset = (right * MathF.Cos(a) * radii[p]) + (up * MathF.Sin(a) * radii[p]);
                offset.Z *= flat;
                b.AddVertex(path[p] + offset, n, new Vector2(s / (float)sides, p / (float)(path.Length - 1)));
            }
        }

        // The frame (right, up, along the path) is right-handed, so quads taken in the order of rising
        // angle face outward and the caps face back along the path at the start, on along it at the end.
        int ring = sides + 1;
        for (int p = 0; p < path.Length - 1; p++)
        {
            for (int s = 0; s < sides; s++)
            {
                int a = start + (p * ring) + s;
                b.AddTriangle(a, a + 1, a + ring + 1);
                b.AddTriangle(a, a + ring + 1, a + ring);
            }
        }

        Cap(b, path[0], path[0] - path[1], start, sides, facingAlong: false);
        Cap(b, path[^1], path[^1] - path[^2], start + ((path.Length - 1) * ring), sides, facingAlong: true);
    }

    private static void Cap(MeshBuilder b, Vector3 centre, Vector3 outward, int ringStart, int sides, bool facingAlong)
    {
        int middle = b.AddVertex(centre, Vector3.Normalize(outward), new Vector2(0.5f, 0.5f));
        for (int s = 0; s < sides; s++)
        {
            int i = ringStart + s, j = ringStart + s + 1;
            if (facingAlong)
            {
                b.AddTriangle(middle, i, j);
            }
            else
            {
                b.AddTriangle(middle, j, i);
            }
        }
    }

    /// <summary>
    /// Paints the skin over every vertex left white: mottled and bruised, crossed by scars, rotting dark
    /// below <paramref name="rotBelow"/> (a height above the floor, the part's pivot standing
    /// <paramref name="pivotHeight"/> up). Coloured vertices keep their colour, faintly mottled.
    /// </summary>
    private static Mesh Skinned(Mesh mesh, float pivotHeight, float rotBelow)
    {
        var colours = new Color[mesh.Vertices.Length];
        for (int i = 0; i < colours.Length; i++)
        {
            var p = mesh.Vertices[i];
            float blotch = Noise.Perlin((p.X * 3.1f) + 17f, (p.Y * 3.1f) + (p.Z * 2.3f));
            float fine = Noise.Perlin((p.Z * 9f) + 5f, (p.Y * 9f) - (p.X * 7f));
            var own = mesh.Colors?[i] ?? Color.White;
            if (own != Color.White)
            {
                colours[i] = own * (0.85f + (0.3f * fine));
                continue;
            }

            var skin = Color.Lerp(Skin, Bruise, Math.Clamp((blotch - 0.48f) * 6f, 0f, 1f));
            skin *= 0.7f + (0.5f * fine);
            float scar = MathF.Abs(Noise.Perlin((p.X * 2.2f) - 3f, (p.Y * 1.3f) + (p.Z * 2.2f)) - 0.5f);
            if (scar < 0.025f)
            {
                skin = Scar;
            }

            float height = pivotHeight + p.Y;
            float rot = float.IsNegativeInfinity(rotBelow) ? 0f : Math.Clamp((rotBelow - height) / 0.9f, 0f, 0.85f);
            colours[i] = Color.Lerp(skin, Rot, rot);
        }

        mesh.SetColors(colours);
        return mesh;
    }
}
