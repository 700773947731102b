using System.Globalization;
using System.Numerics;
using Tunnelgeist.Content.Apparitions;
using Tunnelgeist.Content.Audio;
using Tunnelgeist.Content.Companions;
using Tunnelgeist.Content.Enemies;
using Tunnelgeist.Content.Level;
using Tunnelgeist.Content.Props;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Audio;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Physics;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Engine.Rendering.Particles;

namespace Tunnelgeist.Content.Scenes;

/// <summary>
/// "01_sewer": the storm-water tunnel at night, built from <see cref="SewerMap"/>. What the level
/// controller and the other behaviours find here:
/// <code>
/// normalEnv/structure, ghostEnv/structure   the tunnel as the player knows it, and its red-black twin,
///                                           whose walls dissolve and knit (ghostEnv, DissolvingWalls)
/// levelShell/floor, levelShell/walls        what taps, bodies and the navigation mesh meet (both dimensions)
/// normalEnv/lights/lamp0…                   the caged bulbs and the cistern's two big lights (allLights)
/// door0 … door3 (leaf "door")              the tunnel doors; their obstacles under doorObstacles
/// normalEnv/gunshopDoor, houseDoor, churchDoor   the travel doors; "shopSign" beside the shop's
/// normalEnv/ghostWall0                     the false panel over the entrance's niche (orb 4 behind it)
/// spawnPoints/spawnPoint0…5, cats/spawnPointDoze0…5, spawnPointDiza0…5, cats/kitty
/// items/item0…4 (pick-ups "pickup"; item1 is only a place), orbs/orb0…5/orb, spirits/…/spirit, MaySpirit
/// apparitions/bigOrb, apparitions/blackOrb  the scare director's big and black orb, off until it shows them
/// locations/location1…8                     the area volumes (locationTrigger)
/// gasTrap/valve0…4, spikeTrap (lever "lever"), soundBoxes/soundBox0…5, jumpScares/jumpScare0…2
/// normalEnv/burstLights/burstLight, …/burstEffect (a bulb's sparks), hoboPoints, catHints, places, outfallExit
/// hobos/hobo, hobo2, ghostHobo (beside their agents hoboNav, hobo2Nav, ghostHoboNav), hobos/deathCam…
/// ghostEnv/titanArena                       the Titan's ledge, floating debris, the Titan and its scripted end (TitanArena)
/// ghostEnv/debrisFloors/debrisFloor0…       slabs afloat on the ghost cistern's pool, on the debris floors' layer (DebrisFloors)
/// Player, playerAgent, emfGuide, gameplayCanvas
/// </code>
/// </summary>
public static class SewerScene
{
    public const string SceneName = "01_sewer";

    /// <summary>The travel door's destination and the spawn point it arrives at.</summary>
    public const string ShopScene = "06_gunshop";

    public const int ShopSpawnPointN = 0;

    /// <summary>The scene the outfall leads to.</summary>
    public const string CompleteScene = "complete";

    /// <summary>The sewer's tune.</summary>
    public const int MusicTrackN = MusicTrack.Sewer;

    /// <summary>Wet stone underfoot.</summary>
    public const int TerrainN = 1;

    /// <summary>Fog: clear for a few steps, then thickening until nothing is left at <see cref="FogEnd"/>.</summary>
    public const float FogStart = 3f;

    public const float FogEnd = 16f;

    /// <summary>Nothing beyond the fog is drawn.</summary>
    public const float FarClip = 18f;

    /// <summary>The deep channel's climb-out volumes are at most this long, so that a player who falls in comes out near where he fell.</summary>
    private const float ChannelPieceLength = 4f;

    /// <summary>The number of player spawn points.</summary>
    public const int SpawnPoints = 6;

    /// <summary>The items by index: what each is, the phase from which it can be taken and the event its pick-up fires.</summary>
    public static readonly (PickupItem? Item, int MinSewerPhase, string Event)[] Items =
    [
        (PickupItem.Glasses, 2, ""),
        (null, 0, ""),
        (PickupItem.ToyCar, 2, ""),
        (PickupItem.Book, 2, ""),
        (null, 8, "foundZira"),
    ];

    /// <summary>The spirits' objects by index.</summary>
    public static readonly string[] SpiritNames = ["doz", "zizi", "ziva", "voraz"];

    private static readonly Color FogColor = new(0.012f, 0.014f, 0.018f);
    private static readonly Color BulbLight = new(1f, 0.72f, 0.42f);
    private static readonly Color MoonLight = new(0.5f, 0.62f, 0.9f);

    // The sprayed letters take a while to paint; they are painted once and only read afterwards. The
    // sign stands to the right of the shop's door as one faces it, so its arrows point left, at the door.
    private static readonly Lazy<Texture> SignPaint = new(() => StrokeFont.Paint("shop sign", "GUNS\n< < <", 256, 192, new Color(0.75f, 0.1f, 0.06f), 1.1f, sprayed: true, seed: 7));

    public static void Build(Scene scene)
    {
        LevelScaffold.Begin(scene, new Color(0.1f, 0.1f, 0.12f), FogColor, FogStart, FogEnd);

        var map = SewerMap.Parse();
        var normal = LevelBuilder.Build(map, LevelStyle.Normal());
        Fittings.Build(normal);
        AddLampCages(normal);

        var normalEnv = scene.Create("normalEnv");
        normal.Sink.Build(scene, Structure(scene, normalEnv), normal.Style);
        normal.Shell.Build(scene, scene.Create("levelShell"));

        var ghostEnv = scene.Create("ghostEnv");
        var ghost = LevelBuilder.Build(map, LevelStyle.Ghost());
        Fittings.Build(ghost);
        AddLampCages(ghost);
        var ghostStructure = Structure(scene, ghostEnv);
        ghost.Sink.Build(scene, ghostStructure, ghost.Style);
        DissolvingWalls.Add(ghostStructure, ghost.Style);
        ghostEnv.SetActive(false);

        var placer = normal.Placer;
        var lights = BuildLights(scene, map, placer, normalEnv);
        var (doors, obstacles) = BuildDoors(scene, map, placer);
        BuildTravelDoors(scene, map, placer, normalEnv);
        BuildGhostWalls(scene, map, placer, normal.Style, normalEnv);
        BuildLocations(scene, map);
        var spawns = BuildSpawnPoints(scene, map, placer);
        var cats = LevelScaffold.Cats(scene, spawns);
        var items = BuildItems(scene, map, placer);
        var orbs = BuildOrbs(scene, map, placer);
        var (vizPlaces, lookouts) = BuildPlaces(scene, map, placer);
        var spirits = BuildSpirits(scene, map, placer, vizPlaces, lookouts, doors);
        BuildTitanArena(scene, map, ghostEnv, spirits[titanCutscene.vizSpiritN]);
        BuildDebrisFloors(scene, map, ghostEnv);
        var gasTrap = BuildGasTrap(scene, map, placer);
        BuildSpikeTrap(scene, map, placer);
        var (boxes, boxLights) = BuildSoundBoxes(scene, map, placer);
        var jumpScares = BuildJumpScares(scene, map, placer);
        BuildScriptedVolumes(scene, map, placer);
        var burstLights = BuildBurstLights(scene, map, placer, normalEnv);
        var hoboPoints = BuildHoboPoints(scene, map, placer);
        var hints = BuildCatHints(scene, map, placer);
        foreach (var cat in cats.Cats)
        {
            cat.hintPos = hints;
        }
        TravelVolumes.SceneChange(scene, "outfallExit", placer.Point(map.Get("E3"), 1.2f), new Vector3(1.6f, 2.4f, 3f), CompleteScene);

        var poltergeist = scene.Create("rbodyObjects");
        var rbodies = poltergeist.Add(new rbodyObjects());
        rbodies.rbodyObjs = BuildPoltergeistObjects(scene, map, placer, poltergeist, rbodies);
        var hunt = scene.Create("hoboComposer").Add(new hoboComposer { hoboStalkPos = hoboPoints.StalkPos, hoboStalkGoal = hoboPoints.Goal });
        var director = scene.Create("soundComposer");
        var (orbBig, orbBlack) = BuildApparitions(scene, map);
        // The cistern's two big lights go out first; the vault's doors (1 and 2) turn loose.
        var bigLights = map.All('L').Select((m, i) => (m, i)).Where(l => l.m.Setting("kind") == "big").Select(l => lights[l.i]).ToArray();
        var composer = director.Add(new soundComposer
        {
            soundbox = boxes,
            soundboxUsed = new bool[boxes.Length],
            lightGroup = boxLights,
            bigLightOne = bigLights[0],
            bigLightTwo = bigLights[1],
            doors = [doors[1], doors[2]],
            sounds = [.. SoundLibrary.Game.ScareSounds],
            captions = [.. SoundLibrary.Game.ScareCaptions],
            orbBig = orbBig,
            orbBlack = orbBlack,
        });
        orbBig.soundComposerScript = composer;
        orbBlack.soundComposerScript = composer;
        director.SetActive(false);

        var (level, rig) = LevelScaffold.Finish(scene, spawns, cats, MusicTrackN, TerrainN);
        rig.Camera.FarClip = FarClip;
        rig.GhostViewCamera.FarClip = FarClip;
        var cameras = new List<Camera>();
        rig.Camera.Node.GetAllInChildren(cameras, includeInactive: true);
        foreach (var camera in cameras)
        {
            camera.FarClip = MathF.Min(camera.FarClip, FarClip);
        }

        level.orbObj = orbs;
        level.itemObj = items;
        level.soundComposerObj = director;
        level.pollutionScript = gasTrap;
        level.rbodyObjScript = rbodies;
        level.hobosScript = hunt;
        BuildStalkers(scene, hunt, hoboPoints, rig, doors);
        level.spirit = spirits;
        level.allLights = [.. lights, .. boxLights, .. burstLights];
        level.jumpScares = jumpScares;
        level.doors = doors;
        level.doorObstacles = obstacles;
        level.normalEnv = normalEnv;
        level.ghostEnv = ghostEnv;
    }

    // ---- Structure -------------------------------------------------------------------------------

    /// <summary>
    /// The caged bulbs, the cistern's big lights, the shrine's candles and the moonlight down the shafts;
    /// the first three are the level's lights. The ghost dimension has none: its walls glow from within.
    /// </summary>
    private static List<SceneObject> BuildLights(Scene scene, LevelMap map, LevelPlacer placer, SceneObject normalEnv)
    {
        var root = scene.Create("lights", normalEnv);
        var glass = new Material(Shader.Unlit, "bulb") { Color = Color.Black, Emission = new Color(1f, 0.8f, 0.5f) };
        var bulbMesh = Primitives.Sphere(0.07f, 10, 6);
        var lamps = new List<SceneObject>();
        foreach (var m in map.All('L'))
        {
            var kind = m.Setting("kind", "bulb");
            var lamp = scene.Create("lamp" + m.Number.ToString(CultureInfo.InvariantCulture), LampAt(placer, m), parent: root);
            var light = kind switch
            {
                "big" => new Light { Color = new Color(1f, 0.78f, 0.5f), Intensity = 3.2f, Range = 19f },
                "candles" => new Light { Color = new Color(1f, 0.62f, 0.3f), Intensity = 1.6f, Range = 7f },
                _ => new Light { Color = BulbLight, Intensity = 2.4f, Range = 12f },
            };
            lamp.Add(light);
            if (kind != "candles")
            {
                var bulb = scene.Create("bulb", parent: lamp);
                bulb.Layer = Layers.Walls;
                bulb.Add(new MeshRenderer(bulbMesh, glass));
                bulb.LocalScale = kind == "big" ? new Vector3(1.6f) : Vector3.One;
            }

            lamps.Add(lamp);

        }

        // Moonlight falls down every street shaft; it is the night outside, not the level's lights.
        var moon = scene.Create("moonlight", normalEnv);
        foreach (var m in map.All('M'))
        {
            var kind = m.Setting("kind");
            var floor = m.Floor;
            var chamber = map.ChamberAt(floor);
            float height = kind switch
            {
                "oculus" => (chamber?.Number("height", 12f) ?? 12f) + 2f,
                "ceiling" => chamber?.Number("height", 4.5f) ?? 4.5f,
                _ => TunnelProfile.Channel.Height,
            };
            var at = kind == "ceiling"
                ? new Vector3((MathF.Floor(floor.X / 2f) * 2f) + 1f, height, (MathF.Floor(floor.Z / 2f) * 2f) + 1f)
                : new Vector3(floor.X, height, floor.Z);
            if (kind == "oculus" && chamber != null)
            {
                at = chamber.Center + new Vector3(0, height, 0);
            }

            var name = "moon" + m.Number.ToString(CultureInfo.InvariantCulture);
            float range = kind == "oculus" ? height + 4f : height + 3f;
            var down = Rotation.FromEuler(90f, 0f);
            scene.Create(name, at, down, moon).Add(new Light { Type = LightType.Spot, Color = MoonLight, Intensity = kind == "oculus" ? 3f : 2.2f, Range = range, SpotAngle = kind == "oculus" ? 55f : 70f, SpotSoftness = 0.6f });
        }

        // The river's night beyond the outfall's bars.
        var outfall = map.Markers.First(m => m.Setting("kind") == "outfall");
        var (op, on) = placer.OnWall(outfall);
        scene.Create("riverNight", op - (on * 4f) + new Vector3(0, 3f, 0), parent: moon).Add(new Light { Color = MoonLight, Intensity = 1.4f, Range = 12f });
        return lamps;
    }

    /// <summary>Where a lamp hangs: its point, or a quarter of a unit out from the wall it is fixed to.</summary>
    private static Vector3 LampAt(LevelPlacer placer, LevelMarker m)
    {
        var (p, n) = placer.OnWall(m, 3f);
        return m.Wall != null || m.OnRoundWall ? p + (n * 0.25f) : p;
    }

    /// <summary>The lamps' cages are part of the structure: they stay when the bulbs go out.</summary>
    private static void AddLampCages(LevelBuilder b)
    {
        var cage = CageMesh();
        foreach (var m in b.Map.All('L'))
        {
            var kind = m.Setting("kind", "bulb");
            if (kind == "candles")
            {
                continue;
            }

            float scale = kind == "big" ? 1.6f : 1f;
            b.Sink.Mesh(Surface.Rust, cage, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(LampAt(b.Placer, m)), new Color(0.8f, 0.8f, 0.8f));
        }
    }

    /// <summary>
    /// A wire cage round a bulb with a short bracket: four wires crossing over the bulb, each laid on
    /// the one before, a plate under it, and eight ribs round it from the plate up to the wire above
    /// (each stopping where its wire begins, so that no two of their faces lie on one another).
    /// </summary>
    private static Mesh CageMesh()
    {
        const float wire = 0.012f;
        const float plateTop = -0.074f;
        const float ribRadius = 0.095f;
        var b = new MeshBuilder();
        for (int i = 0; i < 4; i++)
        {
            b.AddBox(new Vector3(0, i * wire, 0), new Vector3(0.22f, wire, wire), Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.PI / 4f));
        }

        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            float ribTop = ((i % 4) - 0.5f) * wire;
            var at = new Vector3(MathF.Cos(a) * ribRadius, (plateTop + ribTop) / 2f, -MathF.Sin(a) * ribRadius);
            b.AddBox(at, new Vector3(wire, ribTop - plateTop, wire), Quaternion.CreateFromAxisAngle(Vector3.UnitY, a));
        }

        b.AddBox(new Vector3(0, 0.1f, 0), new Vector3(0.08f, 0.06f, 0.08f));
        b.AddBox(new Vector3(0, plateTop - (wire / 2f), 0), new Vector3(0.2f, wire, 0.2f));
        return b.Build("lamp cage");
    }

    // ---- Doors -----------------------------------------------------------------------------------

    /// <summary>Doors 0–3 in their bulkheads, each front toward the side it is first reached from; door 3 locked.</summary>
    private static (door[] Doors, SceneObject Obstacles) BuildDoors(Scene scene, LevelMap map, LevelPlacer placer)
    {
        var obstacles = scene.Create("doorObstacles");
        var doors = new door[4];
        foreach (var m in map.All('W'))
        {
            var (_, path, along, _) = placer.InTunnel(m);
            var (axis, _, _) = path.At(along);
            var face = LevelPlacer.Compass(m.Setting("face", "s"));
            var prop = DoorProp.Build(scene, "door" + m.Number.ToString(CultureInfo.InvariantCulture), axis, Rotation.LookRotation(face));
            prop.Door.locked = m.Number == 3;
            prop.BlockPath.SetParent(obstacles);
            doors[m.Number] = prop.Door;
        }

        return (doors, obstacles);
    }

    /// <summary>The door to the gun shop with its sprayed sign, and the locked doors to the house and the church.</summary>
    private static void BuildTravelDoors(Scene scene, LevelMap map, LevelPlacer placer, SceneObject normalEnv)
    {
        foreach (var m in map.All('T'))
        {
            var (p, n) = placer.OnWall(m);
            p.Y = 0;
            var kind = m.Setting("kind");
            var prop = DoorProp.Build(scene, kind + "Door", p, Rotation.LookRotation(n), normalEnv);
            var destination = kind switch
            {
                "gunshop" => ShopScene,
                "house" => "02_house",
                "church" => "09_church",
                _ => throw new LevelMapException($"{m.Token}: no travel door of kind '{kind}'"),
            };
            prop.AddTravel(destination, kind == "gunshop" ? ShopSpawnPointN : 0);
            prop.Door.locked = kind != "gunshop";
            if (kind == "gunshop")
            {
                ShopSign(scene, p, n, normalEnv);
            }
        }
    }

    /// <summary>"GUNS" and arrows sprayed in red on the brick beside the shop's door, to its right as one faces it: the ghost camera's sight test knows it by name.</summary>
    private static void ShopSign(Scene scene, Vector3 doorAt, Vector3 normal, SceneObject parent)
    {
        var left = Vector3.Cross(Vector3.UnitY, normal);
        var at = doorAt + (left * 1.9f) + (normal * 0.02f) + new Vector3(0, 1.7f, 0);
        var sign = scene.Create("shopSign", at, Rotation.LookRotation(-normal), parent);
        sign.Layer = Layers.Walls;
        sign.Add(new MeshRenderer(Primitives.Quad(1.6f, 1.2f), new Material(Shader.Lit, "sprayed paint") { Texture = SignPaint.Value, Blend = BlendMode.Transparent }));
        sign.Add(new BoxCollider { Size = new Vector3(1.6f, 1.2f, 0.04f) });
    }

    /// <summary>The false panels over the niches: brick to the eye, gone through the ghost camera.</summary>
    private static void BuildGhostWalls(Scene scene, LevelMap map, LevelPlacer placer, LevelStyle style, SceneObject normalEnv)
    {
        var niches = map.All('F').Where(m => m.Setting("kind") == "niche").ToArray();
        for (int i = 0; i < niches.Length; i++)
        {
            var (mouth, outward, width, height) = Fittings.NicheMouth(placer, niches[i]);
            GhostWallProp.Build(scene, "ghostWall" + i.ToString(CultureInfo.InvariantCulture), mouth, outward, width, height, style, normalEnv);
        }
    }

    // ---- Areas and places ------------------------------------------------------------------------

    /// <summary>A volume over every chamber and every straight run of tunnel, each telling the game its area.</summary>
    private static void BuildLocations(Scene scene, LevelMap map)
    {
        var root = scene.Create("locations");
        const float height = 3.5f;
        foreach (var c in map.Chambers)
        {
            Location(scene, root, c.Area, c.Center + new Vector3(0, height / 2f, 0), new Vector3(c.Size.X, height, c.Size.Y));
        }

        foreach (var t in map.Tunnels)
        {
            float width = 2f * TunnelProfile.For(t.Kind).HalfWidth;
            for (int i = 0; i + 1 < t.Path.Count; i++)
            {
                var a = t.Path[i];
                var b = t.Path[i + 1];
                var d = Vector3.Abs(b - a);
                var size = new Vector3(d.X > d.Z ? d.X : width, height, d.Z > d.X ? d.Z : width);
                Location(scene, root, t.Area, ((a + b) / 2f) + new Vector3(0, height / 2f, 0), size);
            }
        }
    }

    private static void Location(Scene scene, SceneObject root, int area, Vector3 center, Vector3 size)
    {
        var o = scene.Create("location" + area.ToString(CultureInfo.InvariantCulture), center, parent: root);
        o.Layer = Layers.Unseen;
        o.Add(new BoxCollider { Size = size, IsTrigger = true });
        o.Add(new locationTrigger { locationN = area });
    }

    private static SceneObject[] BuildSpawnPoints(Scene scene, LevelMap map, LevelPlacer placer)
    {
        var root = scene.Create("spawnPoints");
        var spawns = map.All('P');
        if (spawns.Length != SpawnPoints)
        {
            throw new LevelMapException($"the sewer needs {SpawnPoints} spawn points, the map has {spawns.Length}");
        }

        return [.. spawns.Select(m => scene.Create("spawnPoint" + m.Number.ToString(CultureInfo.InvariantCulture), placer.Point(m), LevelPlacer.Turn(m), root))];
    }

    // ---- Things to find --------------------------------------------------------------------------

    /// <summary>The items, each hidden until the level shows the ones not yet found; item 1 is only a place (the racket is sold in the shop).</summary>
    private static SceneObject[] BuildItems(Scene scene, LevelMap map, LevelPlacer placer)
    {
        var root = scene.Create("items");
        var markers = map.All('I');
        if (markers.Length != Items.Length)
        {
            throw new LevelMapException($"the sewer has {Items.Length} items, the map marks {markers.Length}");
        }

        var result = new SceneObject[Items.Length];
        foreach (var m in markers)
        {
            var (item, phase, eventName) = Items[m.Number];
            var n = m.Number.ToString(CultureInfo.InvariantCulture);
            var slot = scene.Create("item" + n, placer.Point(m), Rotation.FromYaw(m.Number * 37f), root);
            if (m.Number == 1)
            {
                slot.SetActive(false);
                result[1] = slot;
                continue;
            }

            var pickup = item is { } it
                ? PickupProp.Build(scene, it, Vector3.Zero, Quaternion.Identity, slot)
                : PickupProp.Build(scene, RagDoll(), PropLook.For(scene).Painted, Vector3.Zero, Quaternion.Identity, slot);
            pickup.itemN = m.Number;
            pickup.minSewerPhase = phase;
            pickup.specialEvent = eventName.Length > 0;
            pickup.eventName = eventName;
            pickup.Node.SetActive(false);
            result[m.Number] = pickup.Node;
        }

        return result;
    }

    /// <summary>Zira, Viz's rag doll: a cloth body in a faded dress, a head with button eyes and yarn hair.</summary>
    private static Mesh RagDoll()
    {
        var b = new MeshBuilder();
        b.VertexColor = new Color(0.55f, 0.3f, 0.32f);
        b.AddMesh(Primitives.Cylinder(0.07f, 0.16f, 10), Matrix4x4.CreateTranslation(0, 0.08f, 0));
        b.VertexColor = new Color(0.85f, 0.74f, 0.62f);
        b.AddMesh(Primitives.Sphere(0.06f, 10, 8), Matrix4x4.CreateTranslation(0, 0.22f, 0));
        b.AddBox(new Vector3(-0.08f, 0.13f, 0), new Vector3(0.03f, 0.1f, 0.03f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.4f));
        b.AddBox(new Vector3(0.08f, 0.13f, 0), new Vector3(0.03f, 0.1f, 0.03f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f));
        b.VertexColor = new Color(0.3f, 0.18f, 0.1f);
        b.AddBox(new Vector3(0, 0.26f, 0.01f), new Vector3(0.13f, 0.04f, 0.11f));
        b.VertexColor = new Color(0.05f, 0.05f, 0.05f);
        b.AddBox(new Vector3(-0.022f, 0.225f, -0.055f), new Vector3(0.015f, 0.015f, 0.01f));
        b.AddBox(new Vector3(0.022f, 0.225f, -0.055f), new Vector3(0.015f, 0.015f, 0.01f));
        return b.Build("rag doll");
    }

    /// <summary>The orbs: small cold glows on the layer only the ghost camera draws, hidden until the level shows the ones not yet found.</summary>
    private static SceneObject[] BuildOrbs(Scene scene, LevelMap map, LevelPlacer placer)
    {
        var root = scene.Create("orbs");
        return [.. map.All('O').Select(m =>
        {
            var slot = scene.Create("orb" + m.Number.ToString(CultureInfo.InvariantCulture), placer.Point(m, 1.6f), parent: root);
            return Orbs.Placed(scene, slot, m.Number).Node;
        })];
    }

    /// <summary>The scare director's big orb and black orb, parked over the first sound box until it moves and shows them.</summary>
    private static (bigOrb Big, blackOrb Black) BuildApparitions(Scene scene, LevelMap map)
    {
        var root = scene.Create("apparitions");
        var park = map.Get("S0").Floor + new Vector3(0f, 1.4f, 0f);
        return (Orbs.Big(scene, park, root), Orbs.Black(scene, park, DemonFaceProp.Template(), root));
    }

    /// <summary>
    /// The four spirits (<see cref="SpiritProp"/>: bodies of motes, human forms, their talk), which only
    /// the ghost camera shows, each off until the level calls it up; and Viz (<see cref="VizProp"/>) in
    /// her shrine, awake from the start, whose slot is her presence, which the EMF reader is led to.
    /// </summary>
    private static SceneObject[] BuildSpirits(Scene scene, LevelMap map, LevelPlacer placer, SceneObject[] vizPlaces, SceneObject[] lookouts, door[] doors)
    {
        var root = scene.Create("spirits");
        var result = new SceneObject[5];
        foreach (var m in map.All('X'))
        {
            var at = placer.Point(m);
            SceneObject node;
            if (m.Number < SpiritNames.Length)
            {
                var slot = scene.Create(SpiritNames[m.Number], at, LevelPlacer.Turn(m), root);
                node = SpiritProp.Build(scene, slot, m.Number, Hud.Hud.ChoiceCount).Node;
            }
            else
            {
                var viz = VizProp.Build(scene, at, LevelPlacer.Turn(m), root, vizPlaces, lookouts, doors);
                result[m.Number] = VizProp.Presence(viz);
                continue;
            }

            node.SetActive(false);
            result[m.Number] = node;
        }

        return result;
    }

    /// <summary>
    /// The root of a version's visible structure, on the walls layer like the shell it dresses, so that
    /// the ghost camera's view shows the tunnel as the eye does.
    /// </summary>
    private static SceneObject Structure(Scene scene, SceneObject env)
    {
        var root = scene.Create("structure", env);
        root.Layer = Layers.Walls;
        return root;
    }

    // ---- Traps -----------------------------------------------------------------------------------

    /// <summary>The gas trap of the pump room and its five valves along the walls.</summary>
    private static pollution BuildGasTrap(Scene scene, LevelMap map, LevelPlacer placer)
    {
        var room = map.ChamberAt(map.Get("V0").Floor) ?? throw new LevelMapException("the valves stand in no chamber");
        var root = scene.Create("gasTrap", room.Center);
        var trap = root.Add(new pollution());
        var valves = new List<valve>();
        foreach (var m in map.All('V'))
        {
            var (p, n) = placer.OnWall(m);
            p.Y = 0;
            // The valve stands under the trap's root, so its place is given from the root's.
            valves.Add(GasValveProp.Build(scene, "valve" + m.Number.ToString(CultureInfo.InvariantCulture), p + (n * 0.2f) - root.Position, Rotation.LookRotation(n), root).Script);
        }

        trap.valves = [.. valves];
        BuildGasHaze(scene, root, trap, room.Size);
        BuildPumpRoomWarnings(scene, root, valves);
        return trap;
    }

    /// <summary>
    /// Over the north valve a warning lamp blinks; between the two east valves a wall fan turns, high
    /// up: the pump room's signs that its pipes still carry something.
    /// </summary>
    private static void BuildPumpRoomWarnings(Scene scene, SceneObject root, List<valve> valves)
    {
        var north = valves[4].Node.Parent!;
        WarningLampProp.Build(scene, "warningLamp", north.LocalPosition + new Vector3(0f, 2.3f, 0f) - (north.Forward * 0.2f), north.LocalRotation, root);
        var east = valves[2].Node.Parent!;
        var between = (east.LocalPosition + valves[3].Node.Parent!.LocalPosition) / 2f;
        WallFanProp.Build(scene, "wallFan", between + new Vector3(0f, 2.6f, 0f) - (east.Forward * 0.15f), east.LocalRotation, root);
    }

    /// <summary>How high the pump room's haze hangs: from the floor to a little over a head.</summary>
    private const float HazeHeight = 2.4f;

    /// <summary>
    /// The pump room's haze, a green-grey cloud over the whole floor that thickens with the gas, and the
    /// gas's hiss, a loop that grows louder with it (<see cref="gasHaze"/>).
    /// </summary>
    private static void BuildGasHaze(Scene scene, SceneObject root, pollution trap, Vector2 floor)
    {
        var node = scene.Create("gasHaze", new Vector3(0f, HazeHeight / 2f, 0f), Rotation.FromEuler(-90f, 0f), root);
        node.Layer = Layers.Unseen;
        var haze = node.Add(new ParticleEmitter
        {
            Emitting = false,
            Shape = EmitterShape.Box,
            BoxSize = new Vector3(floor.X - 1f, floor.Y - 1f, HazeHeight),
            StartLifetime = new FloatRange(5f, 8f),
            StartSpeed = new FloatRange(0.02f, 0.1f),
            StartSize = new FloatRange(1.2f, 2.2f),
            SizeOverLife = 1.5f,
            StartColor = new Color(0.5f, 0.56f, 0.42f, 0.2f),
            EndColor = new Color(0.42f, 0.46f, 0.36f, 0f),
            Drag = 0.6f,
            Space = ParticleSpace.World,
            Blend = ParticleBlend.Alpha,
            MaxParticles = 400,
        });
        var hiss = node.Add(new AudioSource
        {
            Clip = SoundLibrary.Game.Effects[Sfx.GasHiss],
            Loop = true,
            Volume = 0f,
            OutputGroup = GameMixer.Ensure(scene.Runtime.Audio.Mixer)[MixerGroup.Effects],
        });
        node.Add(new gasHaze { trap = trap, haze = [haze], hiss = hiss, fullRate = 45f, fullVolume = 0.8f });
    }

    /// <summary>The spike trap on its deck over the collapsed tunnel's channel, the lever on the walkway beside it.</summary>
    private static void BuildSpikeTrap(Scene scene, LevelMap map, LevelPlacer placer)
    {
        var m = map.Get("K0");
        var (_, path, along, _) = placer.InTunnel(m);
        var (axis, forward, right) = path.At(along);
        var side = LevelPlacer.Compass(m.Setting("lever", "e"));
        float s = Vector3.Dot(side, right) >= 0f ? 1f : -1f;
        var rot = Rotation.LookRotation(forward);
        SpikeTrapProp.Build(scene, "spikeTrap", axis, rot, new Vector3(s * 1.55f, 0f, -1.6f), s * -90f);
    }

    /// <summary>Where a sound box's bulbs hang about it: the first over it, the others a little to the sides.</summary>
    private static readonly Vector3[] BoxBulbs = [new(0f, 2.2f, 0f), new(0.7f, 2.05f, 0.35f), new(-0.6f, 2.35f, -0.45f)];

    /// <summary>The scare director's six sound boxes, each with its light group "soundBoxLights" of one to three bulbs.</summary>
    private static (AudioSource[] Boxes, SceneObject[] Lights) BuildSoundBoxes(Scene scene, LevelMap map, LevelPlacer placer)
    {
        var root = scene.Create("soundBoxes");
        var group = GameMixer.Ensure(scene.Runtime.Audio.Mixer)[MixerGroup.Effects];
        var markers = map.All('S');
        var boxes = new AudioSource[markers.Length];
        var lights = new SceneObject[markers.Length];
        var glass = new Material(Shader.Unlit, "sound box bulb") { Color = Color.Black, Emission = new Color(0.9f, 0.7f, 0.45f) };
        var bulbMesh = Primitives.Sphere(0.06f, 8, 6);
        for (int i = 0; i < markers.Length; i++)
        {
            var m = markers[i];
            var box = scene.Create("soundBox" + m.Number.ToString(CultureInfo.InvariantCulture), placer.Point(m, 0.3f), parent: root);
            boxes[i] = box.Add(new AudioSource { OutputGroup = group });
            var lightGroup = scene.Create("soundBoxLights", box);
            int count = 1 + (m.Number % BoxBulbs.Length);
            for (int k = 0; k < count; k++)
            {
                var bulb = scene.Create("soundBoxLight", BoxBulbs[k], parent: lightGroup);
                bulb.Layer = Layers.Walls;
                bulb.Add(new Light { Color = BulbLight, Intensity = 0.9f / MathF.Sqrt(count), Range = 6f });
                bulb.Add(new MeshRenderer(bulbMesh, glass));
            }

            lights[i] = lightGroup;
        }

        return (boxes, lights);
    }

    /// <summary>Jump scares 0–2, each firing its own level event so that it never comes back; off until the spirits' talk has come far enough.</summary>
    private static SceneObject[] BuildJumpScares(Scene scene, LevelMap map, LevelPlacer placer)
    {
        var root = scene.Create("jumpScares");
        string[] events = [nameof(gameplayCanvas.sewerEvent6), nameof(gameplayCanvas.sewerEvent7), nameof(gameplayCanvas.sewerEvent8)];
        return [.. map.All('J').Select(m => JumpScareProp.Build(scene, m.Number, placer.Point(m), LevelPlacer.Turn(m), events[m.Number], root).Node)];
    }

    /// <summary>
    /// The volume at the shrine's threshold, which saves the game the first time the player steps in
    /// (<c>sewerEvent5</c>), and the deep channel's volumes, which put a player who falls in back on the
    /// walkway beside it. A channel's volume fills it only below the water's surface, so that a player
    /// walking along the kerb or over a doorway's landing, whose feet never leave the walkway's level, is
    /// not taken for one who fell in.
    /// </summary>
    private static void BuildScriptedVolumes(Scene scene, LevelMap map, LevelPlacer placer)
    {
        var threshold = scene.Create("shrineVolume", placer.Point(map.Get("E0"), 1f));
        threshold.Layer = Layers.Unseen;
        threshold.Add(new BoxCollider { Size = new Vector3(3f, 2f, 1.5f), IsTrigger = true });
        threshold.Add(new triggerSetActive { startlePlayer = false, specialEvent = true, eventName = nameof(gameplayCanvas.sewerEvent5) });

        var root = scene.Create("deepChannel");
        var profile = TunnelProfile.DeepChannel;
        foreach (var t in map.Tunnels.Where(t => t.Kind == TunnelKind.DeepChannel))
        {
            var path = new TunnelPath(t.Path);
            float along = 0f;
            for (int i = 0; i + 1 < t.Path.Count; i++)
            {
                var a = t.Path[i];
                var b = t.Path[i + 1];
                float length = Vector3.Distance(a, b);
                bool lengthwiseX = MathF.Abs(b.X - a.X) > MathF.Abs(b.Z - a.Z);
                int pieces = Math.Max(1, (int)MathF.Ceiling(length / ChannelPieceLength));
                for (int k = 0; k < pieces; k++)
                {
                    // A player who falls in climbs out onto the walkway beside the piece he fell into, facing along it.
                    float piece = length / pieces;
                    var (mid, forward, right) = path.At(along + ((k + 0.5f) * piece));
                    var walkway = scene.Create("channelWalkway", mid + (right * 1.35f), Rotation.LookRotation(forward), root);
                    float across = 2f * profile.ChannelHalfWidth;
                    float deep = profile.BedDepth - profile.WaterDepth;
                    var size = new Vector3(lengthwiseX ? piece : across, deep, lengthwiseX ? across : piece);
                    var middle = Vector3.Lerp(a, b, (k + 0.5f) / pieces);
                    var o = scene.Create("channelTeleport", middle - new Vector3(0f, profile.WaterDepth + (deep / 2f), 0f), parent: root);
                    o.Layer = Layers.Unseen;
                    o.Add(new BoxCollider { Size = size, IsTrigger = true });
                    o.Add(new triggerTeleport { spawnPos = walkway });
                }

                along += length;
            }
        }
    }

    /// <summary>
    /// The bulbs that burst when the player looks at them from close by: each object is "burstLight"
    /// (what the sight test meets, with its <see cref="triggerBurstLight"/>) holding the lit bulb, its
    /// light, and the dark socket with the jagged stub of glass left after the burst (off until then).
    /// </summary>
    private static List<SceneObject> BuildBurstLights(Scene scene, LevelMap map, LevelPlacer placer, SceneObject normalEnv)
    {
        var root = scene.Create("burstLights", normalEnv);
        var sparks = BurstEffects.Bulb(scene, root);
        var glass = new Material(Shader.Unlit, "burst bulb") { Color = Color.Black, Emission = new Color(1f, 0.85f, 0.6f) };
        var bulbMesh = Primitives.Sphere(0.08f, 10, 6);
        var broken = new Material(Shader.Lit, "burst socket") { Color = new Color(0.5f, 0.5f, 0.5f) };
        var brokenMesh = BrokenBulb();
        var lamps = new List<SceneObject>();
        foreach (var m in map.All('B'))
        {
            var (p, n) = placer.OnWall(m, 2.4f);
            var o = scene.Create(triggerBurstLight.objectName, p + (n * 0.2f), parent: root);
            o.Layer = Layers.Walls;
            o.Add(new SphereCollider { Radius = 0.25f });
            var bulb = scene.Create("bulb", parent: o);
            bulb.Layer = Layers.Walls;
            bulb.Add(new MeshRenderer(bulbMesh, glass));
            var socket = scene.Create("brokenBulb", parent: o);
            socket.Layer = Layers.Walls;
            socket.Add(new MeshRenderer(brokenMesh, broken));
            socket.SetActive(false);
            var light = scene.Create("burstLight" + m.Number.ToString(CultureInfo.InvariantCulture) + "Glow", parent: o);
            o.Add(new triggerBurstLight
            {
                pointLights = [light.Add(new Light { Color = BulbLight, Intensity = 1.8f, Range = 10f })],
                burstEffect = sparks,
                hideArt = [bulb],
                showArt = [socket],
            });
            lamps.Add(o);
        }

        return lamps;
    }

    /// <summary>What is left of a burst bulb: the dark brass socket and a ring of jagged glass teeth round its rim.</summary>
    private static Mesh BrokenBulb()
    {
        var b = new MeshBuilder { VertexColor = new Color(0.28f, 0.22f, 0.12f) };
        b.AddMesh(Primitives.Cylinder(0.045f, 0.07f, 10), Matrix4x4.CreateTranslation(0f, 0.06f, 0f));
        b.VertexColor = new Color(0.55f, 0.6f, 0.6f);
        for (int i = 0; i < 7; i++)
        {
            float a = i * MathF.Tau / 7f;
            float tall = 0.025f + (0.02f * ((i * 3) % 4));
            var at = new Vector3(MathF.Cos(a) * 0.04f, 0.02f - (tall / 2f), MathF.Sin(a) * 0.04f);
            b.AddBox(at, new Vector3(0.018f, tall, 0.004f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a + (MathF.PI / 2f)) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f));
        }

        return b.Build("broken bulb");
    }

    /// <summary>The Titan's arena in the ghost twin of the cistern: its ledge high on the south-west wall, between the openings, so that it faces out over the pool toward the shrine.</summary>
    private static titanCutscene BuildTitanArena(Scene scene, LevelMap map, SceneObject ghostEnv, SceneObject vizSpirit)
    {
        var cistern = map.Chamber(4)!;
        return TitanArena.Build<titanCutscene>(scene, ghostEnv, cistern.Center, cistern.Radius, cistern.Number("pool", 0f), new Vector3(-1f, 0f, 1f), vizSpirit.Position);
    }

    /// <summary>The slabs of debris afloat on the ghost cistern's pool, where the shattered ghosts' pieces and thrown junk come down.</summary>
    private static void BuildDebrisFloors(Scene scene, LevelMap map, SceneObject ghostEnv)
    {
        var cistern = map.Chamber(4)!;
        DebrisFloors.Build(scene, ghostEnv, cistern.Center, cistern.Number("pool", 0f), -ChamberBuilder.PoolWaterDepth);
    }

    /// <summary>The stalkers' points: per stalker its spawn points by number, the stalk positions by area and the goal volume's object.</summary>
    private sealed record HoboPoints(SceneObject[][] Spawns, SceneObject[] StalkPos, SceneObject Goal);

    /// <summary>How far apart the stalkers' own homes and sleeping places stand, across the vault.</summary>
    private const float HoboSpacing = 1.2f;

    /// <summary>
    /// The stalkers' home and sleeping place in the vault (side by side, one for each stalker), the
    /// cistern where the first ghost stands at the ghost phase's start, the outfall beyond door 3 where a
    /// shattered ghost waits, one stalk position for every area number, the goal volume in the drain
    /// (off until the stalking begins) and the ghost dimension's respawn points 4 to 7.
    /// </summary>
    private static HoboPoints BuildHoboPoints(Scene scene, LevelMap map, LevelPlacer placer)
    {
        var root = scene.Create("hoboPoints");
        var home = placer.Point(map.Get("H0"));
        var sleep = placer.Point(map.Get("H1"));
        var ghostStart = AreaPoint(map, 4);
        var park = AreaPoint(map, 8);
        var homes = new[] { scene.Create("hoboSpawn0", home, parent: root), scene.Create("hoboSpawn1", sleep, parent: root) };
        var stalk = scene.Create("hoboStalkPos", root);
        var stalkPos = new SceneObject[9];
        for (int area = 0; area <= 8; area++)
        {
            stalkPos[area] = scene.Create("stalkPos" + area.ToString(CultureInfo.InvariantCulture), AreaPoint(map, area == 0 ? 6 : area), parent: stalk);
        }

        var goal = scene.Create("stalkGoal", placer.Point(map.Get("E1"), 1f), parent: root);
        goal.Layer = Layers.Unseen;
        goal.Add(new BoxCollider { Size = new Vector3(3.5f, 2f, 3f), IsTrigger = true });

        int[] ghostAreas = [2, 4, 5, 7];
        var respawns = new SceneObject[ghostAreas.Length];
        for (int i = 0; i < ghostAreas.Length; i++)
        {
            respawns[i] = scene.Create("ghostSpawn" + (4 + i).ToString(CultureInfo.InvariantCulture), AreaPoint(map, ghostAreas[i]), parent: root);
        }

        var spawns = new SceneObject[3][];
        for (int n = 0; n < spawns.Length; n++)
        {
            string tag = n.ToString(CultureInfo.InvariantCulture);
            var own = scene.Create("hobo" + tag, root);
            var aside = new Vector3(n * HoboSpacing, 0f, 0f);
            spawns[n] =
            [
                n == 0 ? homes[0] : scene.Create("home", home + aside, parent: own),
                n == 0 ? homes[1] : scene.Create("sleep", sleep + aside, parent: own),
                scene.Create("ghostStart", ghostStart + aside, parent: own),
                scene.Create("park", park + aside, parent: own),
                .. respawns,
            ];
        }

        return new HoboPoints(spawns, stalkPos, goal);
    }

    /// <summary>The stalkers' names: "hobo", "hobo2" and the third, which is only ever a ghost.</summary>
    public static readonly string[] HoboNames = ["hobo", "hobo2", "ghostHobo"];

    /// <summary>
    /// The three stalkers beside their agents under "hobos", with the death cameras they share, friends
    /// of each other, opening the tunnel's doors but door 3 (the way out stays shut until the story opens
    /// it); the hunt director owns them and the stalk goal reports to it. All are off until the director
    /// sets them up.
    /// </summary>
    private static void BuildStalkers(Scene scene, hoboComposer hunt, HoboPoints points, Player.PlayerRig rig, door[] doors)
    {
        var root = scene.Create("hobos");
        var cams = HoboProp.BuildDeathCams(scene, root, FarClip);
        var stalkers = new hobo[HoboNames.Length];
        for (int n = 0; n < stalkers.Length; n++)
        {
            var stalker = HoboProp.Build(scene, HoboNames[n], n, rig.Body, points.Spawns[n], cams, root);
            stalker.composer = hunt;
            stalker.doors = [doors[0], doors[1], doors[2]];
            stalkers[n] = stalker;
        }

        HoboProp.Befriend(stalkers);
        hunt.hobos = stalkers;
        hunt.spawnPointCooldown = new float[points.Spawns[0].Length];
        points.Goal.Add(new hoboStalkGoal { hoboComScript = hunt });
        points.Goal.SetActive(false);
    }

    /// <summary>A walkable point in an area: a chamber's middle (beside the cistern's pool), else the middle of its tunnel's walkway.</summary>
    public static Vector3 AreaPoint(LevelMap map, int area)
    {
        if (map.Chamber(area) is { } c)
        {
            float pool = c.Number("pool", 0f);
            return pool > 0f ? c.Center + new Vector3(0, 0, pool + 1.5f) : c.Center;
        }

        var t = map.Tunnels.First(t => t.Area == area);
        var path = new TunnelPath(t.Path);
        var (axis, _, right) = path.At(path.Length / 2f);
        return t.Kind == TunnelKind.Passage ? axis : axis + (right * 1.35f);
    }

    /// <summary>The places the cats lead to: 0 glasses, 1 the shop's door, 2 toy car, 3 lever, 4 book, 5–9 valves, 10 the shrine's threshold.</summary>
    private static Vector3[] BuildCatHints(Scene scene, LevelMap map, LevelPlacer placer)
    {
        var root = scene.Create("catHints");
        var shop = map.All('T').First(m => m.Setting("kind") == "gunshop");
        var (shopAt, shopIn) = placer.OnWall(shop);
        Vector3[] places =
        [
            placer.Point(map.Get("I0")),
            (shopAt with { Y = 0 }) + (shopIn * 1.2f),
            placer.Point(map.Get("I2")) with { Y = 0 },
            map.Get("K0").Floor,
            map.Get("I3").Floor,
            .. map.All('V').Select(v => v.Floor),
            map.Get("E0").Floor,
        ];
        for (int i = 0; i < places.Length; i++)
        {
            scene.Create("catHint" + i.ToString(CultureInfo.InvariantCulture), places[i], parent: root);
        }

        return places;
    }

    /// <summary>
    /// Viz's waiting, talking and farewell places in the shrine, the shrine's threshold and the furnace's
    /// mouth; gives her places and the two points whose sight keeps her farewell (the threshold and her
    /// talking place).
    /// </summary>
    private static (SceneObject[] Places, SceneObject[] Lookouts) BuildPlaces(Scene scene, LevelMap map, LevelPlacer placer)
    {
        var root = scene.Create("places");
        string[] viz = ["vizWait", "vizTalk", "vizFarewell"];
        var places = new SceneObject[viz.Length];
        foreach (var m in map.All('Y'))
        {
            places[m.Number] = scene.Create(viz[m.Number], placer.Point(m), LevelPlacer.Turn(m), root);
        }

        var threshold = scene.Create("shrineThreshold", placer.Point(map.Get("E0")), parent: root);
        var mouth = scene.Create("furnaceMouth", placer.Point(map.Get("E2")), parent: root);
        BuildFurnaceBurn(scene, mouth);
        return (places, [threshold, places[may.talkingPlace]]);
    }

    /// <summary>The furnace's burn volume: a box in its open mouth, which takes the player who walks into it.</summary>
    private static readonly Vector3 FurnaceBurnSize = new(1.2f, 1.6f, 1f);

    private static void BuildFurnaceBurn(Scene scene, SceneObject mouth)
    {
        var burn = scene.Create("furnaceBurn", new Vector3(0f, FurnaceBurnSize.Y / 2f, 0f), parent: mouth);
        burn.Add(new BoxCollider { Size = FurnaceBurnSize, IsTrigger = true });
        burn.Add(new triggerBurn());
    }

    /// <summary>
    /// The junk lying in the west tunnel and the cistern: buckets and bricks the poltergeist can possess
    /// and throw, each with the point its pushes come from, and planks that only knock about.
    /// </summary>
    private static rbodyObject[] BuildPoltergeistObjects(Scene scene, LevelMap map, LevelPlacer placer, SceneObject root, rbodyObjects controller)
    {
        var look = PropLook.For(scene);
        var sounds = SoundLibrary.Game.Effects;
        var group = GameMixer.Ensure(scene.Runtime.Audio.Mixer)[MixerGroup.Effects];
        (Mesh Mesh, Material Material, Vector3 Offset, float Mass, bool Possessable, int Knock)[] junk =
        [
            (Primitives.Cylinder(0.16f, 0.3f, 10), look.Rust, new Vector3(0f, 0.15f, 0f), 1f, true, Sfx.JunkClank),
            (Primitives.Box(new Vector3(0.24f, 0.08f, 0.12f)), look.Rust, new Vector3(0.5f, 0.04f, 0.3f), 1f, true, Sfx.JunkClank),
            (Primitives.Box(new Vector3(0.9f, 0.04f, 0.14f)), look.Wood, new Vector3(-0.4f, 0.02f, -0.3f), 2f, false, Sfx.JunkKnock),
        ];
        var possessable = new List<rbodyObject>();
        foreach (var m in map.All('R'))
        {
            var at = placer.Point(m);
            for (int i = 0; i < junk.Length; i++)
            {
                var o = scene.Create("rbodyObj", at + junk[i].Offset, Rotation.FromYaw((m.Number * 50f) + (i * 70f)), root);
                o.Layer = Layers.Junk;
                o.Add(new MeshRenderer(junk[i].Mesh, junk[i].Material));
                o.Add(new BoxCollider { Size = junk[i].Mesh.Bounds.Size });
                o.Add(new Rigidbody { Mass = junk[i].Mass, AngularDrag = 0.3f });
                o.Add(new AudioSource { Clip = sounds[junk[i].Knock], OutputGroup = group });
                if (junk[i].Possessable)
                {
                    o.Tag = rbodyObject.tagName;
                    var push = scene.Create("explodePos", at + junk[i].Offset, parent: root);
                    possessable.Add(o.Add(new rbodyObject { explodePos = push, rbodyObjsParent = controller }));
                }
                else
                {
                    o.Add(new rbodyObjNormal());
                }
            }
        }

        return [.. possessable];
    }
}
