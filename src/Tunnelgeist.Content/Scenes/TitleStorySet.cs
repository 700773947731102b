using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Engine.Rendering.Particles;

namespace Tunnelgeist.Content.Scenes;

/// <summary>
/// The intro story's set, far from anything else in the title scene and under the camera rig, so that
/// the shots' clips reach its moving parts: the storm-water tunnel's mouth in a hillside under the moon,
/// the dark tunnel behind it with a demon's eyes and a ring of hooded figures round their candles deep
/// inside; the icy road above with its fir trees, the family's car and the tree it ends against; and the
/// torchlit stretch of tunnel where Zevod tells the story.
/// </summary>
internal static class TitleStorySet
{
    public const string Root = "storySet";

    /// <summary>Where each part of the set stands in the rig's space.</summary>
    public static readonly Vector3 TunnelAt = new(500f, 0f, 0f), RoadAt = new(700f, 0f, 0f), NarratorAt = new(900f, 0f, 0f);

    /// <summary>The paths below the rig of what the shots move.</summary>
    public const string DemonEyes = Root + "/tunnel/demonEyes", Car = Root + "/road/car", WreckLamp = Root + "/road/wreck/headlamp";

    /// <summary>The storm-water tunnel: half its width, where its arch springs, how far it runs into the hill.</summary>
    public const float TunnelHalfWidth = 2.1f, ArchSpring = 1.5f, TunnelLength = 64f;

    /// <summary>The hooded figures' ring, this far into the tunnel.</summary>
    public const float CultDepth = 44f;

    /// <summary>How far into the tunnel the demon's eyes open in the dark.</summary>
    public const float DemonDepth = 19f;

    /// <summary>Where the family's car stands before and after its drive: far up the road, out of sight.</summary>
    public static readonly Vector3 CarParked = new(260f, 0f, 1.2f);

    /// <summary>The tree at the roadside that the car ends against.</summary>
    public static readonly Vector3 CrashTree = new(-24f, 0f, -6.5f);

    /// <summary>Zevod's head, in the narrator's stretch of tunnel.</summary>
    public static readonly Vector3 NarratorHead = new(0f, 1.64f, -6f);

    /// <summary>The moon, low over the hill above the tunnel's mouth.</summary>
    public static readonly Vector3 Moon = new(-34f, 30f, -30f);

    private static readonly Color Night = new(0.035f, 0.045f, 0.08f);

    // Where across the car's nose its headlamps sit: the wreck has one left.
    private static readonly float[] TwoLamps = [-0.6f, 0.6f], OneLamp = [0.6f];

    /// <summary>The scene's look: faint blue night light and a haze that closes in past the set's middle distance.</summary>
    public static void Look(Scene scene) => SceneKit.Look(scene, new Color(0.05f, 0.055f, 0.075f), Night, 24f, 150f);

    /// <summary>The colour behind everything: the night sky.</summary>
    public static Color Sky => Night;

    public static SceneObject Build(Scene scene, SceneObject rig)
    {
        var root = scene.Create(Root, parent: rig);
        var looks = new Looks();
        BuildTunnel(scene, scene.Create("tunnel", TunnelAt, parent: root), looks);
        BuildRoad(scene, scene.Create("road", RoadAt, parent: root), looks);
        BuildNarratorTunnel(scene, scene.Create("narrator", NarratorAt, parent: root), looks);
        return root;
    }

    /// <summary>The materials the set shares.</summary>
    private sealed class Looks
    {
        public readonly Material Brick = SetPieces.Surface("story brick", new Color(0.8f, 0.78f, 0.75f), ProceduralTextures.Brick(128));
        public readonly Material Concrete = SetPieces.Surface("story concrete", new Color(0.75f, 0.75f, 0.78f), ProceduralTextures.Concrete(64));
        public readonly Material Stone = SetPieces.Surface("story stone", new Color(0.62f, 0.66f, 0.74f), StonePicture());
        public readonly Material Water = SetPieces.Surface("story water", new Color(0.6f, 0.7f, 0.8f), ProceduralTextures.Water(64), gloss: 0.9f);
        public readonly Material Earth = SetPieces.Surface("story earth", new Color(0.36f, 0.42f, 0.36f), ProceduralTextures.Concrete(64));
        public readonly Material Snow = SetPieces.Surface("story snow", new Color(0.78f, 0.82f, 0.9f), SnowPicture());
        public readonly Material Bark = SetPieces.Surface("story bark", new Color(0.16f, 0.12f, 0.1f));
        public readonly Material Needles = SetPieces.Surface("story needles", new Color(0.07f, 0.13f, 0.1f));
    }

    // ---- The storm-water tunnel: its mouth, its dark, its cult ----

    private static void BuildTunnel(Scene scene, SceneObject at, Looks looks)
    {
        // The hill the tunnel is driven into, and the cutting in front of its mouth.
        var hill = new MeshBuilder();
        SetPieces.Heightfield(hill, -60f, 60f, -70f, 0f, 2.5f, 4f, HillHeight);
        SetPieces.Heightfield(hill, -60f, 60f, 0f, 50f, 2.5f, 4f, GroundHeight);
        Piece(scene, at, "hill", hill, looks.Earth);

        // The headwall of dressed stone round the arch, and its wing walls.
        var headwall = new MeshBuilder();
        const float wallHalf = 7f, wallTop = 5.4f;
        const int archColumns = 24;
        float radius = TunnelHalfWidth;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            float inner = side * radius, outer = side * wallHalf;
            float left = MathF.Min(inner, outer), right = MathF.Max(inner, outer);
            headwall.AddQuad(new Vector3(left, 0f, 0f), new Vector3(right, 0f, 0f), new Vector3(right, wallTop, 0f), new Vector3(left, wallTop, 0f), new Vector2((right - left) / 2f, wallTop / 2f));
        }

        for (int i = 0; i < archColumns; i++)
        {
            float x0 = -radius + (2f * radius * i / archColumns), x1 = -radius + (2f * radius * (i + 1) / archColumns);
            float y0 = ArchSpring + MathF.Sqrt(MathF.Max(0f, (radius * radius) - (x0 * x0)));
            float y1 = ArchSpring + MathF.Sqrt(MathF.Max(0f, (radius * radius) - (x1 * x1)));
            headwall.AddQuad(new Vector3(x0, y0, 0f), new Vector3(x1, y1, 0f), new Vector3(x1, wallTop, 0f), new Vector3(x0, wallTop, 0f), new Vector2((x1 - x0) / 2f, (wallTop - y0) / 2f));
        }

        // The arch's ring of dressed stone standing proud of the wall, the coping along the top and the wing walls.
        var ring = new MeshBuilder();
        const int stones = 18;
        const float ringDepth = 0.5f;
        for (int i = 0; i < stones; i++)
        {
            float a0 = MathF.PI * i / stones, a1 = MathF.PI * (i + 1) / stones;
            var in0 = new Vector3(MathF.Cos(a0) * radius, ArchSpring + (MathF.Sin(a0) * radius), 0.08f);
            var in1 = new Vector3(MathF.Cos(a1) * radius, ArchSpring + (MathF.Sin(a1) * radius), 0.08f);
            var out0 = new Vector3(MathF.Cos(a0) * (radius + ringDepth), ArchSpring + (MathF.Sin(a0) * (radius + ringDepth)), 0.08f);
            var out1 = new Vector3(MathF.Cos(a1) * (radius + ringDepth), ArchSpring + (MathF.Sin(a1) * (radius + ringDepth)), 0.08f);
            ring.AddQuad(in1, in0, out0, out1, new Vector2(0.25f, 0.25f));
        }

        ring.AddBox(new Vector3(0f, wallTop + 0.15f, 0.05f), new Vector3((wallHalf * 2f) + 0.4f, 0.3f, 0.6f));
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            ring.AddBox(new Vector3(side * (wallHalf + 0.2f), 2.2f, 3f), new Vector3(0.5f, 4.4f, 6.4f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0f));
        }

        Piece(scene, at, "headwall", headwall, looks.Stone);
        Piece(scene, at, "archStones", ring, looks.Stone);

        // The tunnel itself: a brick arch on straight walls, a concrete floor, black water down its middle.
        var arch = new MeshBuilder();
        arch.AddExtrusion(ArchProfile(TunnelHalfWidth, ArchSpring), [new Vector3(0f, 0f, 0.1f), new Vector3(0f, 0f, -TunnelLength)], uvPerUnit: 0.5f);
        arch.AddQuad(new Vector3(-radius, 0f, -TunnelLength), new Vector3(radius, 0f, -TunnelLength), new Vector3(radius, ArchSpring + radius, -TunnelLength), new Vector3(-radius, ArchSpring + radius, -TunnelLength));
        Piece(scene, at, "arch", arch, looks.Brick);
        var floor = new MeshBuilder();
        const float channel = 0.6f;
        floor.AddQuad(new Vector3(-radius, 0f, 0f), new Vector3(-channel, 0f, 0f), new Vector3(-channel, 0f, -TunnelLength), new Vector3(-radius, 0f, -TunnelLength), new Vector2(1f, TunnelLength / 2f));
        floor.AddQuad(new Vector3(channel, 0f, 0f), new Vector3(radius, 0f, 0f), new Vector3(radius, 0f, -TunnelLength), new Vector3(channel, 0f, -TunnelLength), new Vector2(1f, TunnelLength / 2f));
        Piece(scene, at, "floor", floor, looks.Concrete);
        var water = new MeshBuilder();
        water.AddQuad(new Vector3(-channel, -0.04f, 26f), new Vector3(channel, -0.04f, 26f), new Vector3(channel, -0.04f, -TunnelLength), new Vector3(-channel, -0.04f, -TunnelLength), new Vector2(0.5f, 22f));
        Piece(scene, at, "water", water, looks.Water);

        // Dead trees on the hill, black against the sky.
        var bare = new MeshBuilder();
        BareTree(bare, new Vector3(-11f, HillHeight(-11f, -6f), -6f), 5.5f, 3);
        BareTree(bare, new Vector3(13f, HillHeight(13f, -9f), -9f), 6.5f, 5);
        BareTree(bare, new Vector3(-21f, GroundHeight(-21f, 9f), 9f), 4.5f, 7);
        Piece(scene, at, "deadTrees", bare, looks.Bark);

        // Stars over the hill, thinning toward the horizon's haze.
        var stars = new MeshBuilder();
        for (int i = 0; i < 140; i++)
        {
            float across = (SetPieces.Hash(i * 3) - 0.5f) * 2.2f, up = 0.25f + (0.75f * SetPieces.Hash((i * 5) + 1));
            var dir = Vector3.Normalize(new Vector3(MathF.Sin(across), up, -MathF.Cos(across)));
            var at0 = (dir * 62f) + new Vector3(0f, 0f, 20f);
            float size = 0.05f + (0.07f * SetPieces.Hash((i * 7) + 2));
            var right = Vector3.Normalize(Vector3.Cross(dir, Vector3.UnitY)) * size;
            var upward = Vector3.Normalize(Vector3.Cross(right, dir)) * size;
            stars.AddQuad(at0 - right - upward, at0 + right - upward, at0 + right + upward, at0 - right + upward);
        }

        Piece(scene, at, "stars", stars, SetPieces.Glow("story stars", new Color(1.1f, 1.15f, 1.3f)));

        // The moon, its halo and its cold light on the mouth.
        var moon = scene.Create("moon", Moon, parent: at);
        moon.Add(new MeshRenderer(Primitives.Sphere(1.6f, 20, 12), SetPieces.Glow("story moon", new Color(1.3f, 1.3f, 1.2f))));
        var halo = scene.Create("halo", new Vector3(0f, 0f, 1.7f), parent: moon);
        var haloMaterial = new Material(Shader.Unlit, "story moon halo") { Color = new Color(0.5f, 0.56f, 0.75f), Texture = HaloPicture(), Blend = BlendMode.Transparent, DoubleSided = true };
        halo.Add(new MeshRenderer(Primitives.Quad(13f, 13f), haloMaterial));
        var moonlight = scene.Create("moonlight", new Vector3(-8f, 18f, 22f), parent: at);
        moonlight.Add(new Light { Color = new Color(0.55f, 0.65f, 0.95f), Intensity = 1.45f, Range = 66f });

        // The demon's eyes, shut until its shot opens them.
        var eyes = scene.Create("demonEyes", new Vector3(0.4f, 1.8f, -DemonDepth), parent: at);
        var pair = new MeshBuilder();
        pair.AddMesh(Primitives.Sphere(0.12f, 10, 6), Matrix4x4.CreateScale(1.6f, 0.55f, 1f) * Matrix4x4.CreateTranslation(-0.26f, 0f, 0f));
        pair.AddMesh(Primitives.Sphere(0.12f, 10, 6), Matrix4x4.CreateScale(1.6f, 0.55f, 1f) * Matrix4x4.CreateTranslation(0.26f, 0f, 0f));
        Piece(scene, eyes, "glow", pair, SetPieces.Glow("story demon eyes", new Color(1.6f, 0.25f, 0.05f)));
        eyes.Add(new Light { Color = new Color(1f, 0.15f, 0.05f), Intensity = 1.6f, Range = 5f });
        eyes.SetActive(false);

        BuildCult(scene, scene.Create("cult", new Vector3(0f, 0f, -CultDepth), parent: at));
    }

    // Five hooded figures in a half ring behind a chalk star and its candles, lit from below.
    private static void BuildCult(Scene scene, SceneObject at)
    {
        var robes = new MeshBuilder();
        var hoods = new MeshBuilder();
        var faces = new MeshBuilder();
        for (int i = 0; i < 5; i++)
        {
            float a = MathF.PI * (0.15f + (0.7f * i / 4f));
            var foot = new Vector3(MathF.Cos(a) * 1.55f, 0f, -MathF.Sin(a) * 1.1f);
            float tall = 1f + (0.06f * MathF.Sin(i * 2.3f));
            var turn = Matrix4x4.CreateRotationY(MathF.Atan2(foot.X, -foot.Z) * -1f) * Matrix4x4.CreateTranslation(foot);
            var robe = new MeshBuilder();
            SetPieces.Lathe(robe, Vector3.Zero, [(0.4f, 0f), (0.36f, 0.45f * tall), (0.27f, 1.15f * tall), (0.22f, 1.4f * tall), (0.09f, 1.5f * tall)], 12, 0.8f);
            robes.AddMesh(robe.Build("robe"), turn);
            var hood = new MeshBuilder();
            hood.AddMesh(Primitives.Sphere(0.2f, 14, 10), Matrix4x4.CreateScale(0.95f, 1.2f, 1.05f) * Matrix4x4.CreateTranslation(0f, 1.62f * tall, -0.02f));
            hood.AddMesh(Primitives.Sphere(0.12f, 10, 6), Matrix4x4.CreateScale(1f, 1.6f, 0.6f) * Matrix4x4.CreateTranslation(0f, 1.82f * tall, -0.12f));
            hoods.AddMesh(hood.Build("hood"), turn);
            var face = new MeshBuilder();
            face.AddMesh(Primitives.Sphere(0.12f, 12, 8), Matrix4x4.CreateScale(1.05f, 1.35f, 0.7f) * Matrix4x4.CreateTranslation(0f, 1.57f * tall, 0.12f));
            faces.AddMesh(face.Build("hollow"), turn);
        }

        var cloth = SetPieces.Surface("story robes", new Color(0.13f, 0.035f, 0.035f));
        Piece(scene, at, "robes", robes, cloth);
        Piece(scene, at, "hoods", hoods, cloth);
        Piece(scene, at, "hollows", faces, SetPieces.Glow("story hollow", new Color(0.005f, 0.003f, 0.003f)));

        // The chalk star on the floor and the candles at its points.
        var chalk = new MeshBuilder();
        var star = new Vector3[5];
        for (int i = 0; i < 5; i++)
        {
            float a = (MathF.PI / 2f) + (2f * MathF.PI * i / 5f);
            star[i] = new Vector3(MathF.Cos(a) * 1.05f, 0.012f, 0.9f - (MathF.Sin(a) * 1.05f));
        }

        for (int i = 0; i < 5; i++)
        {
            var from = star[i];
            var to = star[(i + 2) % 5];
            var mid = (from + to) / 2f;
            float len = Vector3.Distance(from, to);
            chalk.AddBox(mid, new Vector3(len, 0.005f, 0.03f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.Atan2(to.Z - from.Z, to.X - from.X)));
        }

        for (int s = 0; s < 36; s++)
        {
            float a = 2f * MathF.PI * s / 36f;
            chalk.AddBox(new Vector3(MathF.Cos(a) * 1.1f, 0.012f, 0.9f + (MathF.Sin(a) * 1.1f)), new Vector3(0.2f, 0.005f, 0.03f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a + (MathF.PI / 2f)));
        }

        Piece(scene, at, "chalk", chalk, SetPieces.Glow("story chalk", new Color(0.32f, 0.06f, 0.05f)));

        var wax = new MeshBuilder();
        var flames = new MeshBuilder();
        for (int i = 0; i < 5; i++)
        {
            float h = 0.18f + (0.09f * ((i * 3) % 5) / 4f);
            var p = star[i] with { Y = 0f };
            wax.AddMesh(Primitives.Cylinder(0.035f, h, 8), Matrix4x4.CreateTranslation(p + new Vector3(0f, h / 2f, 0f)));
            flames.AddMesh(Primitives.Sphere(0.02f, 8, 6), Matrix4x4.CreateScale(0.8f, 1.9f, 0.8f) * Matrix4x4.CreateTranslation(p + new Vector3(0f, h + 0.04f, 0f)));
        }

        Piece(scene, at, "candles", wax, SetPieces.Surface("story wax", new Color(0.85f, 0.8f, 0.65f)));
        Piece(scene, at, "flames", flames, SetPieces.Glow("story candle flames", new Color(1.6f, 1.05f, 0.45f)));
        Flicker(scene, at, "candlelight", new Vector3(0f, 0.45f, 1.1f), new Color(1f, 0.62f, 0.3f), 1.35f, 5f, 1);
        Flicker(scene, at, "candlelightBack", new Vector3(0.2f, 0.35f, -0.2f), new Color(1f, 0.5f, 0.22f), 0.9f, 3.5f, 2);
    }

    // ---- The road above the tunnels on a winter night ----

    private static void BuildRoad(Scene scene, SceneObject at, Looks looks)
    {
        var snow = new MeshBuilder();
        SetPieces.Heightfield(snow, -120f, 120f, -70f, -3.4f, 4f, 6f, SnowHeight);
        SetPieces.Heightfield(snow, -120f, 120f, 3.4f, 70f, 4f, 6f, SnowHeight);
        Piece(scene, at, "snowfield", snow, looks.Snow);
        var road = new MeshBuilder();
        road.AddQuad(new Vector3(-120f, 0.02f, 3.4f), new Vector3(120f, 0.02f, 3.4f), new Vector3(120f, 0.02f, -3.4f), new Vector3(-120f, 0.02f, -3.4f), new Vector2(240f / 8f, 1f));
        Piece(scene, at, "road", road, SetPieces.Surface("story icy road", new Color(0.8f, 0.82f, 0.9f), RoadPicture(), gloss: 0.7f));

        // Fir trees along both sides, heavy with snow, and snow posts at the verge.
        var needles = new MeshBuilder();
        var whites = new MeshBuilder();
        var trunks = new MeshBuilder();
        for (int i = 0; i < 34; i++)
        {
            float side = i % 2 == 0 ? 1f : -1f;
            float x = -110f + (i * 6.7f) + (3f * SetPieces.Hash(i * 11));
            float z = side * (8f + (16f * SetPieces.Hash((i * 7) + 3)));
            if (MathF.Abs(x - CrashTree.X) < 7f && side < 0f)
            {
                continue;
            }

            float h = 5f + (4f * SetPieces.Hash((i * 5) + 1));
            Fir(needles, whites, trunks, new Vector3(x, SnowHeight(x, z), z), h);
        }

        var posts = new MeshBuilder();
        for (float x = -100f; x <= 100f; x += 12f)
        {
            posts.AddBox(new Vector3(x, 0.5f, -3.9f), new Vector3(0.08f, 1f, 0.08f));
            posts.AddBox(new Vector3(x + 6f, 0.5f, 3.9f), new Vector3(0.08f, 1f, 0.08f));
        }

        Piece(scene, at, "firs", needles, looks.Needles);
        Piece(scene, at, "firSnow", whites, looks.Snow);
        Piece(scene, at, "trunks", trunks, looks.Bark);
        Piece(scene, at, "snowPosts", posts, SetPieces.Surface("story posts", new Color(0.55f, 0.5f, 0.45f)));

        // The bare tree the car ends against.
        var tree = new MeshBuilder();
        BareTree(tree, CrashTree, 7.5f, 11);
        Piece(scene, at, "crashTree", tree, looks.Bark);

        // A lone street lamp, sodium orange, near where the car loses the road.
        var lamp = new MeshBuilder();
        SetPieces.Rod(lamp, new Vector3(-6f, 0f, -4.4f), new Vector3(-6f, 6f, -4.4f), 0.07f);
        SetPieces.Rod(lamp, new Vector3(-6f, 6f, -4.4f), new Vector3(-6f, 6.1f, -3f), 0.05f);
        Piece(scene, at, "lampPost", lamp, SetPieces.Surface("story lamp post", new Color(0.3f, 0.3f, 0.32f)));
        var bulb = scene.Create("streetLamp", new Vector3(-6f, 5.95f, -3f), parent: at);
        bulb.Add(new MeshRenderer(Primitives.Sphere(0.16f, 10, 6), SetPieces.Glow("story sodium", new Color(1.6f, 0.8f, 0.3f))));
        bulb.Add(new Light { Color = new Color(1f, 0.55f, 0.22f), Intensity = 2.2f, Range = 16f });
        var sky = scene.Create("skyglow", new Vector3(10f, 30f, 30f), parent: at);
        sky.Add(new Light { Color = new Color(0.45f, 0.55f, 0.8f), Intensity = 1.1f, Range = 90f });

        // The family's car, parked out of sight until its shot drives it, and its wreck at the tree.
        var car = scene.Create("car", CarParked, parent: at);
        FamilyCar(scene, car, crushed: false);
        var wreck = scene.Create("wreck", CrashTree + new Vector3(1.9f, 0.12f, 0.85f), Rotation.FromEuler(7f, 25f, -12f), at);
        FamilyCar(scene, wreck, crushed: true);
        var steam = scene.Create("steam", new Vector3(-1.7f, 0.9f, 0f), Rotation.FromEuler(-90f, 0f, 0f), wreck);
        steam.Add(new ParticleEmitter
        {
            Shape = EmitterShape.Cone,
            ConeAngle = 18f,
            Radius = 0.3f,
            Rate = 9f,
            StartLifetime = new FloatRange(2.5f, 4f),
            StartSpeed = new FloatRange(0.25f, 0.5f),
            StartSize = new FloatRange(0.25f, 0.45f),
            SizeOverLife = 3f,
            StartColor = new Color(0.55f, 0.57f, 0.62f, 0.22f),
            EndColor = new Color(0.4f, 0.42f, 0.48f, 0f),
            Drag = 0.4f,
            Space = ParticleSpace.World,
            MaxParticles = 48,
        });

        // Snow falling over the whole stretch of road.
        var fall = scene.Create("snowfall", new Vector3(0f, 9f, 0f), Rotation.FromEuler(90f, 0f, 0f), at);
        fall.Add(new ParticleEmitter
        {
            Shape = EmitterShape.Box,
            BoxSize = new Vector3(70f, 34f, 0.5f),
            Rate = 260f,
            StartLifetime = new FloatRange(7f, 9f),
            StartSpeed = new FloatRange(0.7f, 1.3f),
            StartSize = new FloatRange(0.04f, 0.08f),
            StartColor = new Color(0.9f, 0.93f, 1f, 0.85f),
            EndColor = new Color(0.9f, 0.93f, 1f, 0.6f),
            Space = ParticleSpace.World,
            MaxParticles = 2400,
        });
    }

    // A boxy family saloon of the early eighties, nose toward −X: body, glasshouse, bumpers, wheels, lamps.
    private static void FamilyCar(Scene scene, SceneObject car, bool crushed)
    {
        float nose = crushed ? -1.75f : -2.25f;
        var body = new MeshBuilder();
        body.AddBox(new Vector3((nose + 2.25f) / 2f, 0.58f, 0f), new Vector3(2.25f - nose, 0.62f, 1.72f));
        body.AddBox(new Vector3(0.35f, 1.16f, 0f), new Vector3(2.3f, 0.06f, 1.56f));
        foreach (float x in (ReadOnlySpan<float>)[-0.76f, 1.45f])
        {
            foreach (float z in (ReadOnlySpan<float>)[-0.76f, 0.76f])
            {
                body.AddBox(new Vector3(x, 1.02f, z), new Vector3(0.08f, 0.3f, 0.06f));
            }
        }

        if (crushed)
        {
            body.AddBox(new Vector3(-1.5f, 0.95f, 0.15f), new Vector3(0.8f, 0.12f, 1.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.45f));
        }

        Piece(scene, car, "body", body, SetPieces.Surface("story car paint", new Color(0.38f, 0.1f, 0.08f), gloss: 0.6f));
        var glass = new MeshBuilder();
        glass.AddBox(new Vector3(0.35f, 1.02f, 0f), new Vector3(2.2f, 0.28f, 1.5f));
        Piece(scene, car, "glass", glass, SetPieces.Surface("story car glass", new Color(0.05f, 0.07f, 0.09f), gloss: 1f));
        var trim = new MeshBuilder();
        trim.AddBox(new Vector3(nose - 0.05f, 0.36f, 0f), new Vector3(0.12f, 0.14f, 1.8f));
        trim.AddBox(new Vector3(2.3f, 0.36f, 0f), new Vector3(0.12f, 0.14f, 1.8f));
        foreach (float x in (ReadOnlySpan<float>)[-1.4f, 1.4f])
        {
            foreach (float z in (ReadOnlySpan<float>)[-0.8f, 0.8f])
            {
                trim.AddMesh(Primitives.Cylinder(0.3f, 0.2f, 12), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(x, 0.3f, z));
            }
        }

        Piece(scene, car, "trim", trim, SetPieces.Surface("story tyres", new Color(0.06f, 0.06f, 0.06f)));
        var lamps = new MeshBuilder();
        foreach (float z in crushed ? OneLamp : TwoLamps)
        {
            lamps.AddBox(new Vector3(nose - 0.01f, 0.66f, z), new Vector3(0.04f, 0.16f, 0.34f));
        }

        Piece(scene, car, "headlamps", lamps, SetPieces.Glow("story headlamps", new Color(1.8f, 1.7f, 1.3f)));
        var tail = new MeshBuilder();
        foreach (float z in (ReadOnlySpan<float>)[-0.65f, 0.65f])
        {
            tail.AddBox(new Vector3(2.26f, 0.68f, z), new Vector3(0.03f, 0.14f, 0.3f));
        }

        Piece(scene, car, "tailLamps", tail, SetPieces.Glow("story tail lamps", new Color(0.9f, 0.05f, 0.03f)));
        var beam = scene.Create("headlamp", new Vector3(nose - 0.1f, 0.7f, crushed ? 0.6f : 0f), Rotation.FromEuler(crushed ? 2f : 6f, -90f, 0f), car);
        beam.Add(new Light { Type = LightType.Spot, Color = new Color(1f, 0.93f, 0.75f), Intensity = crushed ? 2f : 3.4f, Range = crushed ? 14f : 34f, SpotAngle = crushed ? 40f : 48f, SpotSoftness = 0.4f });
    }

    // ---- Zevod's torchlit stretch of tunnel ----

    private static void BuildNarratorTunnel(Scene scene, SceneObject at, Looks looks)
    {
        const float length = 22f;
        var arch = new MeshBuilder();
        arch.AddExtrusion(ArchProfile(TunnelHalfWidth, ArchSpring), [new Vector3(0f, 0f, 4f), new Vector3(0f, 0f, -length)], uvPerUnit: 0.5f);
        Piece(scene, at, "arch", arch, looks.Brick);
        var floor = new MeshBuilder();
        floor.AddQuad(new Vector3(-TunnelHalfWidth, 0f, 4f), new Vector3(TunnelHalfWidth, 0f, 4f), new Vector3(TunnelHalfWidth, 0f, -length), new Vector3(-TunnelHalfWidth, 0f, -length), new Vector2(2f, length / 2f));
        Piece(scene, at, "floor", floor, SetPieces.Surface("story wet floor", new Color(0.4f, 0.4f, 0.43f), looks.Concrete.Texture as Texture, gloss: 0.35f));

        var sticks = new MeshBuilder();
        var fire = new MeshBuilder();
        ReadOnlySpan<Vector3> torches = [new(1.95f, 1.85f, -4.6f), new(-1.95f, 1.85f, -9.5f), new(1.95f, 1.85f, -14f)];
        for (int i = 0; i < torches.Length; i++)
        {
            var t = torches[i];
            float inward = -MathF.Sign(t.X);
            SetPieces.Rod(sticks, t + new Vector3(-inward * 0.05f, -0.35f, 0f), t + new Vector3(inward * 0.12f, 0.05f, 0f), 0.03f);
            sticks.AddBox(t + new Vector3(-inward * 0.06f, -0.2f, 0f), new Vector3(0.04f, 0.12f, 0.1f));
            fire.AddMesh(Primitives.Sphere(0.07f, 10, 8), Matrix4x4.CreateScale(0.9f, 1.7f, 0.9f) * Matrix4x4.CreateTranslation(t + new Vector3(inward * 0.13f, 0.16f, 0f)));
            Flicker(scene, at, "torch" + i, t + new Vector3(inward * 0.35f, 0.25f, 0f), new Color(1f, 0.55f, 0.24f), i == 0 ? 1.7f : 1.1f, 6f, 3 + i);
        }

        Piece(scene, at, "torchSticks", sticks, looks.Bark);
        Piece(scene, at, "torchFire", fire, SetPieces.Glow("story torch fire", new Color(1.8f, 0.95f, 0.35f)));
        var fill = scene.Create("coldFill", new Vector3(-1.4f, 1.9f, -2.5f), parent: at);
        fill.Add(new Light { Color = new Color(0.3f, 0.4f, 0.65f), Intensity = 0.6f, Range = 7f });
    }

    // ---- Shapes ----

    // The arch's cross-section, from the right wall's foot over the top to the left wall's foot.
    private static Vector2[] ArchProfile(float halfWidth, float spring)
    {
        const int arcSteps = 14;
        var points = new Vector2[arcSteps + 3];
        points[0] = new Vector2(halfWidth, 0f);
        for (int i = 0; i <= arcSteps; i++)
        {
            float a = MathF.PI * i / arcSteps;
            points[i + 1] = new Vector2(MathF.Cos(a) * halfWidth, spring + (MathF.Sin(a) * halfWidth));
        }

        points[^1] = new Vector2(-halfWidth, 0f);
        return points;
    }

    // The hill rises from the headwall's top to a ridge, a little uneven; in front of the mouth the
    // ground lies flat between the wing walls and falls away beside them.
    private static float HillHeight(float x, float z) =>
        5.4f + (MathF.Min(-z, 18f) * 0.14f) + (1.6f * (Noise.Perlin((x * 0.06f) + 3f, z * 0.06f) - 0.5f)) - (MathF.Max(0f, MathF.Abs(x) - 30f) * 0.05f);

    private static float GroundHeight(float x, float z)
    {
        float slope = MathF.Max(0f, 5.4f - (z * 0.55f));
        float cut = Math.Clamp((MathF.Abs(x) - 7.4f) / 1.2f, 0f, 1f);
        return (slope * cut) + (0.2f * (Noise.Perlin(x * 0.15f, z * 0.15f) - 0.5f)) - (0.12f * (1f - cut));
    }

    private static float SnowHeight(float x, float z) =>
        (0.5f * Noise.Perlin(x * 0.04f, z * 0.04f)) + (MathF.Max(0f, MathF.Abs(z) - 6f) * 0.03f) - 0.15f;

    // A fir of three tiers, each with a cap of snow.
    private static void Fir(MeshBuilder needles, MeshBuilder snow, MeshBuilder trunks, Vector3 foot, float height)
    {
        SetPieces.Rod(trunks, foot, foot + new Vector3(0f, height * 0.3f, 0f), height * 0.03f);
        for (int tier = 0; tier < 3; tier++)
        {
            float bottom = height * (0.2f + (tier * 0.24f));
            float radius = height * (0.3f - (tier * 0.075f));
            float top = bottom + (height * 0.42f);
            SetPieces.Lathe(needles, foot, [(radius, bottom), (radius * 0.5f, (bottom + top) / 2f), (0f, top)], 9);
            SetPieces.Lathe(snow, foot, [(radius * 0.55f, ((bottom + top) / 2f) + 0.05f), (radius * 0.3f, bottom + ((top - bottom) * 0.72f)), (0f, top + 0.03f)], 9);
        }
    }

    // A leafless tree: a leaning trunk and a few crooked limbs, each forking once.
    private static void BareTree(MeshBuilder mesh, Vector3 foot, float height, int seed)
    {
        var top = foot + new Vector3(0.4f * (SetPieces.Hash(seed) - 0.5f), height * 0.55f, 0.4f * (SetPieces.Hash(seed + 1) - 0.5f));
        SetPieces.Rod(mesh, foot, top, height * 0.04f, 8);
        for (int i = 0; i < 5; i++)
        {
            float a = (i * 2.4f) + seed;
            float lift = 0.35f + (0.4f * SetPieces.Hash(seed + (i * 3)));
            var start = Vector3.Lerp(foot, top, 0.55f + (0.1f * i));
            var dir = Vector3.Normalize(new Vector3(MathF.Cos(a), lift + 0.4f, MathF.Sin(a)));
            var end = start + (dir * height * (0.35f + (0.15f * SetPieces.Hash(seed + i))));
            SetPieces.Rod(mesh, start, end, height * 0.018f, 5);
            var fork = Vector3.Normalize(dir + new Vector3(0.5f * MathF.Sin(a * 3f), 0.4f, 0.5f * MathF.Cos(a * 2f)));
            SetPieces.Rod(mesh, end, end + (fork * height * 0.18f), height * 0.01f, 4);
            SetPieces.Rod(mesh, Vector3.Lerp(start, end, 0.5f), Vector3.Lerp(start, end, 0.5f) + (Vector3.Normalize(dir + new Vector3(0f, 0.8f, 0f)) * height * 0.15f), height * 0.008f, 4);
        }
    }

    // A point light that wavers like a flame, on a looping animator of its own.
    private static void Flicker(Scene scene, SceneObject at, string name, Vector3 position, Color color, float intensity, float range, int seed)
    {
        var light = scene.Create(name, position, parent: at);
        light.Add(new Light { Color = color, Intensity = intensity, Range = range });
        const int keys = 14;
        const float length = 2.8f;
        var values = new (float, float)[keys + 1];
        for (int k = 0; k < keys; k++)
        {
            values[k] = (length * k / keys, intensity * (0.78f + (0.36f * SetPieces.Hash((seed * 31) + k))));
        }

        values[keys] = (length, values[0].Item2);
        var clip = new ClipBuilder(name + "_flicker", length).Loop().LightIntensity(string.Empty, Interpolation.Smooth, values).Build();
        light.Add(new Animator(new ControllerBuilder(name).Layer("base", l => l.State(clip)).Build()));
    }

    private static void Piece(Scene scene, SceneObject parent, string name, MeshBuilder mesh, Material material) =>
        RoomPieces.Part(scene, parent, "story set", name, mesh, material);

    // A soft round glow, brightest in the middle and gone at the edge.
    private static Texture HaloPicture() => Texture.Generate("story halo", 64, 64, (x, y) =>
    {
        float dx = (x - 31.5f) / 32f, dy = (y - 31.5f) / 32f;
        float d = MathF.Sqrt((dx * dx) + (dy * dy));
        // White throughout, the glow in the alpha, so that the fog tints only what shows.
        return new Color(1f, 1f, 1f, 0.7f * MathF.Pow(Math.Clamp(1f - d, 0f, 1f), 2.2f));
    });

    // Dressed stone in courses of long blocks, weathered and streaked.
    private static Texture StonePicture() => Texture.Generate("story stone", 64, 64, (x, y) =>
    {
        const int course = 16, block = 32;
        int row = y / course;
        int shifted = x + (row % 2 == 0 ? 0 : block / 2);
        bool joint = y % course == 0 || shifted % block == 0;
        float n = Noise.Perlin(x * 0.15f, y * 0.15f), streak = Noise.Perlin(x * 0.4f, y * 0.04f);
        float tone = 0.8f + (0.2f * SetPieces.Hash((row * 13) + (shifted / block)));
        float v = joint ? 0.18f : (0.42f + (0.1f * n) - (0.08f * streak)) * tone;
        return new Color(v, v * 0.98f, v * 0.95f);
    });

    private static Texture SnowPicture() => Texture.Generate("story snow", 64, 64, (x, y) =>
    {
        float n = Noise.Perlin(x * 0.12f, y * 0.12f);
        float sparkle = Noise.Perlin(x * 0.9f, y * 0.9f) > 0.8f ? 0.12f : 0f;
        float v = 0.82f + (0.12f * n) + sparkle;
        return new Color(v * 0.95f, v * 0.97f, v);
    });

    // Across the road (v): snowy verges, wheel ruts of black ice and a faded centre line; along it (u) the dashes.
    private static Texture RoadPicture() => Texture.Generate("story road", 64, 64, (x, y) =>
    {
        float v = y / 64f;
        float edge = MathF.Min(v, 1f - v);
        float n = Noise.Perlin(x * 0.2f, y * 0.2f);
        float asphalt = 0.13f + (0.05f * n);
        float snow = Math.Clamp((0.16f - edge) / 0.08f, 0f, 1f) + (Noise.Perlin(x * 0.3f, (y * 0.3f) + 9f) > 0.72f ? 0.6f : 0f);
        bool dash = MathF.Abs(v - 0.5f) < 0.015f && x < 36;
        var c = new Color(asphalt, asphalt * 1.02f, asphalt * 1.1f);
        if (dash)
        {
            c = new Color(0.55f, 0.5f, 0.3f);
        }

        return Color.Lerp(c, new Color(0.82f, 0.86f, 0.92f), Math.Clamp(snow, 0f, 0.9f));
    });
}
