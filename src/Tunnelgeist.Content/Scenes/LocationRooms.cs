using System.Numerics;
using Tunnelgeist.Content.Props;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Scenes;

/// <summary>
/// The locations beyond the tunnel and the shop, each for now a small empty room of its own look with
/// the common level start: the house, the bunker, the hospital, the store, the bar, the industrial
/// site and the church. Every room is built the same way from its row in <see cref="All"/>: a shell of
/// its size and surfaces, one or two things that say what the place is, its lamps, and in the south
/// wall (+Z) a door that asks whether to go back to the title screen, with a short dark lobby behind it.
/// The player arrives just inside the door (spawn 0), looking into the room.
/// <code>
/// room, roomCeiling        the room (walls and floors layer; the first is the navigation source)
/// exitDoor/door            the door with its travel to "title"
/// doorObstacles/blockPath  the door's obstacle
/// spawnPoint0, cats        the player's spawn and the cats' places beside it
/// Player, playerAgent, emfGuide, gameplayCanvas
/// </code>
/// </summary>
public static class LocationRooms
{
    /// <summary>The scene every room's door leads back to, and the spawn point it arrives at.</summary>
    public const string ExitScene = "title";

    public const int ExitSpawnPointN = 0;

    /// <summary>The footstep surface: the plain one.</summary>
    public const int TerrainN = 0;

    /// <summary>How far the player's spawn stands inside the door.</summary>
    public const float SpawnInside = 1.3f;

    /// <summary>The seven rooms, by scene name.</summary>
    public static readonly LocationRoom[] All =
    [
        new("02_house", new Vector3(5f, 2.7f, 6f),
            Walls: new(ProceduralTextures.Plaster, new Color(0.82f, 0.86f, 0.72f), 1.5f),
            Floor: new(ProceduralTextures.Wood, new Color(0.9f, 0.8f, 0.7f), 1.2f),
            Ceiling: new(ProceduralTextures.Plaster, new Color(0.8f, 0.78f, 0.72f), 2f),
            Lamp: new Color(1f, 0.78f, 0.5f), LampIntensity: 1.6f,
            Ambient: new Color(0.2f, 0.17f, 0.14f), Fog: new Color(0.05f, 0.04f, 0.035f), FogStart: 6f, FogEnd: 20f,
            MusicTrackN: MusicTrack.Title, Dress: LocationProps.House),
        new("03_bunker", new Vector3(6f, 2.6f, 8f),
            Walls: new(ProceduralTextures.Concrete, new Color(0.95f, 1f, 0.92f), 2f),
            Floor: new(ProceduralTextures.Concrete, new Color(0.8f, 0.8f, 0.78f), 2f),
            Ceiling: new(ProceduralTextures.Concrete, new Color(0.75f, 0.75f, 0.75f), 2f),
            Lamp: new Color(0.8f, 0.95f, 0.85f), LampIntensity: 1.5f,
            Ambient: new Color(0.14f, 0.16f, 0.15f), Fog: new Color(0.03f, 0.04f, 0.035f), FogStart: 6f, FogEnd: 22f,
            MusicTrackN: MusicTrack.Sewer, Dress: LocationProps.Bunker),
        new("04_hospital", new Vector3(5f, 2.8f, 7f),
            Walls: new(ProceduralTextures.Tiles, new Color(0.78f, 0.9f, 0.86f), 0.8f),
            Floor: new(ProceduralTextures.Tiles, new Color(0.6f, 0.62f, 0.64f), 1.2f),
            Ceiling: new(ProceduralTextures.Plaster, new Color(0.85f, 0.88f, 0.88f), 2f),
            Lamp: new Color(0.85f, 0.95f, 1f), LampIntensity: 1.5f,
            Ambient: new Color(0.15f, 0.17f, 0.18f), Fog: new Color(0.035f, 0.045f, 0.05f), FogStart: 6f, FogEnd: 20f,
            MusicTrackN: MusicTrack.Sewer, Dress: LocationProps.Hospital),
        new("05_store", new Vector3(6f, 3f, 7f),
            Walls: new(ProceduralTextures.Plaster, new Color(0.9f, 0.9f, 0.95f), 1.5f),
            Floor: new(ProceduralTextures.Tiles, new Color(0.7f, 0.62f, 0.55f), 1f),
            Ceiling: new(ProceduralTextures.Plaster, new Color(0.8f, 0.8f, 0.8f), 2f),
            Lamp: new Color(0.95f, 0.95f, 0.85f), LampIntensity: 1.5f,
            Ambient: new Color(0.17f, 0.17f, 0.16f), Fog: new Color(0.04f, 0.04f, 0.04f), FogStart: 7f, FogEnd: 22f,
            MusicTrackN: MusicTrack.Title, Dress: LocationProps.Store),
        new("07_bar", new Vector3(6f, 2.8f, 6f),
            Walls: new(ProceduralTextures.Brick, new Color(0.95f, 0.85f, 0.8f), 2f),
            Floor: new(ProceduralTextures.Wood, new Color(0.75f, 0.62f, 0.55f), 1.2f),
            Ceiling: new(ProceduralTextures.Wood, new Color(0.5f, 0.42f, 0.38f), 1.5f),
            Lamp: new Color(1f, 0.6f, 0.4f), LampIntensity: 1.7f,
            Ambient: new Color(0.2f, 0.13f, 0.11f), Fog: new Color(0.05f, 0.03f, 0.03f), FogStart: 6f, FogEnd: 20f,
            MusicTrackN: MusicTrack.Gunshop, Dress: LocationProps.Bar),
        new("08_industrial", new Vector3(7f, 3.6f, 8f),
            Walls: new(ProceduralTextures.PaintedMetal, new Color(0.9f, 0.9f, 0.85f), 1.5f),
            Floor: new(ProceduralTextures.Concrete, new Color(0.75f, 0.72f, 0.68f), 2f),
            Ceiling: new(ProceduralTextures.Rust, new Color(0.7f, 0.7f, 0.7f), 1.5f),
            Lamp: new Color(1f, 0.72f, 0.38f), LampIntensity: 1.8f,
            Ambient: new Color(0.16f, 0.14f, 0.12f), Fog: new Color(0.045f, 0.035f, 0.025f), FogStart: 7f, FogEnd: 24f,
            MusicTrackN: MusicTrack.Danger, Dress: LocationProps.Industrial),
        new("09_church", new Vector3(6f, 4.5f, 9f),
            Walls: new(ProceduralTextures.Concrete, new Color(1f, 0.95f, 0.85f), 1.2f),
            Floor: new(ProceduralTextures.Tiles, new Color(0.55f, 0.5f, 0.45f), 0.8f),
            Ceiling: new(ProceduralTextures.Wood, new Color(0.45f, 0.38f, 0.32f), 1.5f),
            Lamp: new Color(1f, 0.8f, 0.55f), LampIntensity: 1.6f,
            Ambient: new Color(0.14f, 0.14f, 0.18f), Fog: new Color(0.03f, 0.03f, 0.045f), FogStart: 7f, FogEnd: 26f,
            MusicTrackN: MusicTrack.Title, Dress: LocationProps.Church),
    ];

    /// <summary>Adds the seven rooms to <paramref name="registry"/>.</summary>
    public static SceneRegistry AddTo(SceneRegistry registry)
    {
        foreach (var room in All)
        {
            registry.Add(room.SceneName, scene => Build(scene, room));
        }

        return registry;
    }

    /// <summary>Where the player arrives in <paramref name="room"/>: just inside the door, facing into the room.</summary>
    public static Vector3 SpawnAt(LocationRoom room) => new(0f, 0f, (room.Size.Z / 2f) - SpawnInside);

    /// <summary>Builds <paramref name="room"/> into <paramref name="scene"/> with the common level start.</summary>
    public static void Build(Scene scene, LocationRoom room)
    {
        LevelScaffold.Begin(scene, room.Ambient, room.Fog, room.FogStart, room.FogEnd);
        var shell = new LocationShell(scene, room);
        shell.Build();

        var exit = DoorProp.Build(scene, "exitDoor", new Vector3(0f, 0f, room.Size.Z / 2f), Quaternion.Identity);
        exit.Door.locked = false;
        exit.AddTravel(ExitScene, ExitSpawnPointN);
        var obstacles = scene.Create("doorObstacles");
        exit.BlockPath.SetParent(obstacles);

        SceneObject[] spawns = [scene.Create("spawnPoint0", SpawnAt(room), Rotation.FromYaw(0f))];
        var (level, _) = LevelScaffold.Finish(scene, spawns, LevelScaffold.Cats(scene, spawns, ahead: 1f), room.MusicTrackN, TerrainN);
        level.allLights = shell.Lights;
        level.doors = [exit.Door];
        level.doorObstacles = obstacles;
        level.normalEnv = shell.Root;
    }
}
