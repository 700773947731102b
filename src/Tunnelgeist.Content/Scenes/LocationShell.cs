using System.Numerics;
using Tunnelgeist.Content.Props;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Navigation;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Scenes;

/// <summary>
/// A room's shell: the floor, the four walls with the door's opening in the south wall, the ceiling, the
/// dark lobby behind the door, their colliders, the dressing and two lamps under the ceiling.
/// </summary>
internal sealed class LocationShell
{
    private const float WallThickness = 0.2f;
    private const float LobbyDepth = 1.6f;
    private const float DoorHalf = 0.7f;

    private readonly Scene _scene;
    private readonly LocationRoom _room;
    private readonly MeshBuilder _walls = new();
    private readonly MeshBuilder _floor = new();
    private readonly MeshBuilder _ceiling = new();

    public LocationShell(Scene scene, LocationRoom room)
    {
        _scene = scene;
        _room = room;
        Root = scene.Create("room");
        Root.Layer = Layers.Walls;
        CeilingRoot = scene.Create("roomCeiling");
        CeilingRoot.Layer = Layers.Walls;
    }

    /// <summary>The walls, floor and dressing: the navigation mesh's source.</summary>
    public SceneObject Root { get; }

    /// <summary>The ceiling and the lamps.</summary>
    public SceneObject CeilingRoot { get; }

    /// <summary>The room's two lamps.</summary>
    public SceneObject[] Lights { get; private set; } = [];

    public void Build()
    {
        float hx = _room.Size.X / 2f, h = _room.Size.Y, hz = _room.Size.Z / 2f;
        float lintel = DoorProp.Opening.Y + 0.14f;
        float lobbyEnd = hz + LobbyDepth;

        // The floor and the lobby's floor, facing up.
        Quad(_floor, _room.Floor, new Vector3(-hx, 0f, hz), new Vector3(hx, 0f, hz), new Vector3(hx, 0f, -hz), new Vector3(-hx, 0f, -hz));
        Quad(_floor, _room.Floor, new Vector3(-DoorHalf, 0f, lobbyEnd), new Vector3(DoorHalf, 0f, lobbyEnd), new Vector3(DoorHalf, 0f, hz), new Vector3(-DoorHalf, 0f, hz));

        // Walls run left to right as seen from inside.
        Wall(new Vector2(-hx, -hz), new Vector2(hx, -hz), 0f, h);
        Wall(new Vector2(hx, -hz), new Vector2(hx, hz), 0f, h);
        Wall(new Vector2(-hx, hz), new Vector2(-hx, -hz), 0f, h);
        Wall(new Vector2(hx, hz), new Vector2(DoorHalf, hz), 0f, h);
        Wall(new Vector2(-DoorHalf, hz), new Vector2(-hx, hz), 0f, h);
        Wall(new Vector2(DoorHalf, hz), new Vector2(-DoorHalf, hz), lintel, h);

        // The lobby behind the door, as high as the doorway's lintel.
        Wall(new Vector2(-DoorHalf, lobbyEnd), new Vector2(-DoorHalf, hz), 0f, lintel);
        Wall(new Vector2(DoorHalf, hz), new Vector2(DoorHalf, lobbyEnd), 0f, lintel);
        Wall(new Vector2(DoorHalf, lobbyEnd), new Vector2(-DoorHalf, lobbyEnd), 0f, lintel);
        Quad(_ceiling, _room.Ceiling, new Vector3(-DoorHalf, lintel, hz), new Vector3(DoorHalf, lintel, hz), new Vector3(DoorHalf, lintel, lobbyEnd), new Vector3(-DoorHalf, lintel, lobbyEnd));

        // The ceiling, facing down.
        Quad(_ceiling, _room.Ceiling, new Vector3(-hx, h, -hz), new Vector3(hx, h, -hz), new Vector3(hx, h, hz), new Vector3(-hx, h, hz));

        // Colliders, so that taps land on the shell and nothing leaves it.
        Solid(Root, "floorCollider", new Vector3(0f, -0.1f, 0f), new Vector3(2f * hx, 0.2f, 2f * hz));
        Solid(Root, "wallNorth", new Vector3(0f, h / 2f, -hz - (WallThickness / 2f)), new Vector3(2f * hx, h, WallThickness));
        Solid(Root, "wallEast", new Vector3(hx + (WallThickness / 2f), h / 2f, 0f), new Vector3(WallThickness, h, 2f * hz));
        Solid(Root, "wallWest", new Vector3(-hx - (WallThickness / 2f), h / 2f, 0f), new Vector3(WallThickness, h, 2f * hz));
        float side = hx - DoorHalf;
        Solid(Root, "wallSouthEast", new Vector3((hx + DoorHalf) / 2f, h / 2f, hz + (WallThickness / 2f)), new Vector3(side, h, WallThickness));
        Solid(Root, "wallSouthWest", new Vector3(-(hx + DoorHalf) / 2f, h / 2f, hz + (WallThickness / 2f)), new Vector3(side, h, WallThickness));
        Solid(Root, "wallOverDoor", new Vector3(0f, (lintel + h) / 2f, hz + (WallThickness / 2f)), new Vector3(2f * DoorHalf, h - lintel, WallThickness));
        Solid(Root, "lobbyFloor", new Vector3(0f, -0.1f, (hz + lobbyEnd) / 2f), new Vector3(2f * DoorHalf, 0.2f, LobbyDepth));
        Solid(Root, "lobbyEnd", new Vector3(0f, lintel / 2f, lobbyEnd + 0.1f), new Vector3(2f * DoorHalf, lintel, 0.2f));
        Solid(CeilingRoot, "ceilingCollider", new Vector3(0f, h + 0.1f, 0f), new Vector3(2f * hx, 0.2f, 2f * hz));

        var dressing = new LocationProps(_room.Size);
        _room.Dress(dressing);
        foreach (var (name, at, size) in dressing.Solids)
        {
            Solid(Root, name, at, size);
        }

        Lamps();
        Finish(dressing);
    }

    // Two lamps under the ceiling, one over the room's far half and one nearer the door: their bulbs
    // glow, their lights give the room its colour.
    private void Lamps()
    {
        float y = _room.Size.Y - 0.35f, hz = _room.Size.Z / 2f;
        var bulbs = new MeshBuilder();
        var fittings = new MeshBuilder { VertexColor = new Color(0.12f, 0.12f, 0.12f) };
        var at = new[] { new Vector3(0f, y, -hz * 0.45f), new Vector3(0f, y, hz * 0.4f) };
        Lights = new SceneObject[at.Length];
        for (int i = 0; i < at.Length; i++)
        {
            var p = at[i];
            fittings.AddMesh(Primitives.Cylinder(0.008f, _room.Size.Y - p.Y - 0.05f, 6), Matrix4x4.CreateTranslation(p.X, (_room.Size.Y + p.Y + 0.05f) / 2f, p.Z));
            fittings.AddMesh(Primitives.Cylinder(0.2f, 0.05f, 18), Matrix4x4.CreateTranslation(p.X, p.Y + 0.05f, p.Z));
            bulbs.AddMesh(Primitives.Sphere(0.07f, 12, 8), Matrix4x4.CreateTranslation(p.X, p.Y - 0.04f, p.Z));
            var lamp = _scene.Create("lamp" + (i == 0 ? "Far" : "Near"), p - new Vector3(0f, 0.12f, 0f), parent: CeilingRoot);
            lamp.Add(new Light { Type = LightType.Point, Color = _room.Lamp, Intensity = _room.LampIntensity, Range = _room.Size.Z + 1f });
            Lights[i] = lamp;
        }

        var look = PropLook.For(_scene);
        Part(CeilingRoot, "lampFittings", fittings, look.Painted, -1);
        Part(CeilingRoot, "bulbs", bulbs, new Material(Shader.Unlit, _room.SceneName + " bulbs") { Color = Color.Black, Emission = _room.Lamp }, -1);
    }

    private void Finish(LocationProps dressing)
    {
        // The dressing stands in front of the walls and floor: drawn first, it hides what is behind it.
        var look = PropLook.For(_scene);
        Root.Add(new NavMeshSource());
        Part(Root, "dressing", dressing.Painted, look.Painted, -2);
        Part(Root, "woodwork", dressing.Wood, look.Wood, -2);
        Part(Root, "glow", dressing.Glow, new Material(Shader.Unlit, _room.SceneName + " glow") { Color = Color.Black, Emission = dressing.GlowColor }, -2);

        Part(Root, "floor", _floor, Surface(_room.Floor, "floor"));
        Part(Root, "walls", _walls, Surface(_room.Walls, "walls"));
        Part(CeilingRoot, "ceiling", _ceiling, Surface(_room.Ceiling, "ceiling"));
    }

    private Material Surface(RoomSurface surface, string part) =>
        new(Shader.Lit, _room.SceneName + " " + part) { Texture = surface.Picture(128), Color = surface.Tint };

    // A merged mesh under root; a mesh with nothing in it (a room without woodwork) is left out.
    private void Part(SceneObject root, string name, MeshBuilder mesh, Material material, int order = 0) =>
        RoomPieces.Part(_scene, root, _room.SceneName, name, mesh, material, order);

    private void Solid(SceneObject root, string name, Vector3 at, Vector3 size) => RoomPieces.Solid(_scene, root, name, at, size);

    // A wall from (x, z) to (x, z), left to right as seen from the side it faces, from y0 up to y1.
    private void Wall(Vector2 from, Vector2 to, float y0, float y1) =>
        Quad(_walls, _room.Walls, new Vector3(from.X, y0, from.Y), new Vector3(to.X, y0, to.Y), new Vector3(to.X, y1, to.Y), new Vector3(from.X, y1, from.Y));

    // A quad whose picture repeats every surface.Metres along its two sides (a to b, b to c).
    private static void Quad(MeshBuilder mesh, RoomSurface surface, Vector3 a, Vector3 b, Vector3 c, Vector3 d) =>
        mesh.AddQuad(a, b, c, d, new Vector2(Vector3.Distance(a, b) / surface.Metres, Vector3.Distance(b, c) / surface.Metres));
}
