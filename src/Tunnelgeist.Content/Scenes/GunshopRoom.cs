using System.Numerics;
using Tunnelgeist.Content.Props;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Navigation;
using Tunnelgeist.Engine.Physics;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Scenes;

/// <summary>
/// The gun shop's room, built as merged meshes, one a surface: a shop seven units square and three
/// high, papered above a wooden dado, with boards underfoot and a pressed-tin ceiling on dark beams.
/// The back door's opening is in the south wall (+Z), under a board that points down to the tunnel,
/// with a short brick passage behind it and steps down into the dark. Against the north wall stands
/// the shelf that holds the shop's items at chest height on green baize, under the shop's sign, with
/// the catalogue poster beside it; against the east wall shelving full of boxes; behind the counter's
/// place on the west a rack of rifles, a stool and a safe; crates, a barrel of sticks, a coat stand, a
/// glass cabinet and a rug on the floor; a clock and a picture on the south wall. Two pendant lamps
/// and a desk lamp on the counter give the warm light: three lights, so that every draw has room for
/// the player's flashlight as its fourth.
/// <para>
/// Everything walked on or walked round is under the object "gunshop" (walls and floors layer, with
/// the navigation source); the ceiling, the beams and the lamps are under "gunshopCeiling", out of the
/// navigation mesh.
/// </para>
/// </summary>
public sealed class GunshopRoom
{
    /// <summary>Half the room's width (x) and depth (z).</summary>
    public const float Half = 3.5f;

    /// <summary>The room's height.</summary>
    public const float Height = 3f;

    /// <summary>The top of the dado.</summary>
    public const float DadoHeight = 1f;

    /// <summary>Where the back door stands: the middle of its threshold in the south wall.</summary>
    public static readonly Vector3 BackDoorAt = new(1.8f, 0f, Half);

    /// <summary>The shelf of shop items against the north wall: the middle of its front edge at floor level.</summary>
    public static readonly Vector3 ShelfAt = new(1.45f, 0f, -Half + ShelfDepth);

    /// <summary>The height of the board the shop's items stand on: chest height, so that they are seen from right in front of the shelf.</summary>
    public const float ItemBoardTop = 1.315f;

    /// <summary>The shelf's width.</summary>
    public const float ShelfWidth = 2.6f;

    /// <summary>Where the counter stands, its customer's side to the east.</summary>
    public static readonly Vector3 CounterAt = new(-2.2f, 0f, -0.6f);

    /// <summary>The counter's turn: its front (−Z of the counter) faces +X, into the shop.</summary>
    public static readonly Quaternion CounterTurn = Rotation.FromYaw(90f);

    private const float ShelfDepth = 0.45f;

    // How far the skirting stands out of the walls: the furniture against them stands on the floor in
    // front of it.
    private const float SkirtingDepth = 0.025f;

    // How far a thin thing laid on a surface (a label, a cloth, a painted band) stands out of it: clear of
    // the depth buffer's reach, so that the two never flicker into one another.
    private const float Proud = 0.006f;

    private const float WallThickness = 0.2f;
    private const float StairsTop = Half + 1.1f;
    private const float StepCount = 6;
    private const float StepHeight = 0.2f;
    private const float StepDepth = 0.28f;
    private const float PassageEnd = StairsTop + (StepCount * StepDepth) + 0.8f;
    private const float PassageHeight = 2.6f;

    // The shop's south wall as the passage sees it, over the back door.
    private const float PassageWallBack = Half + 0.13f;

    private static readonly Vector3 PendantShelf = new(0.2f, 2.3f, -2.0f);
    private static readonly Vector3 PendantMiddle = new(0.1f, 2.35f, 0.9f);
    private static readonly Vector3 DeskLampAt = new(-2.32f, ShopCounterProp.Size.Y, -1.25f);

    private readonly Scene _scene;
    private readonly MeshBuilder _wallpaper = new();
    private readonly MeshBuilder _dado = new();
    private readonly MeshBuilder _floor = new();
    private readonly MeshBuilder _ceiling = new();
    private readonly MeshBuilder _wood = new();
    private readonly MeshBuilder _painted = new();
    private readonly MeshBuilder _brick = new();
    private readonly MeshBuilder _concrete = new();
    private readonly MeshBuilder _beams = new();
    private readonly MeshBuilder _fittings = new();
    private readonly MeshBuilder _bulbs = new();

    private GunshopRoom(Scene scene)
    {
        _scene = scene;
        Root = scene.Create("gunshop");
        Root.Layer = Layers.Walls;
        CeilingRoot = scene.Create("gunshopCeiling");
        CeilingRoot.Layer = Layers.Walls;
    }

    /// <summary>The walls, floors and furniture: the navigation mesh's source.</summary>
    public SceneObject Root { get; }

    /// <summary>The ceiling, beams and lamp fittings.</summary>
    public SceneObject CeilingRoot { get; }

    /// <summary>The three lamps' lights: over the shelf, in the middle of the shop, on the counter.</summary>
    public SceneObject[] Lights { get; private set; } = [];

    /// <summary>Builds the room into <paramref name="scene"/>.</summary>
    public static GunshopRoom Build(Scene scene)
    {
        var room = new GunshopRoom(scene);
        room.Shell();
        room.Passage();
        room.ItemShelf();
        room.EastShelving();
        room.GunRack();
        room.FloorClutter();
        room.WallDressing();
        room.CeilingAndLamps();
        room.Finish();
        return room;
    }

    // ---- The shell ------------------------------------------------------------------------------

    private void Shell()
    {
        const float h = Half;
        Floor(_floor, new Vector3(-h, 0f, -h), new Vector3(h, 0f, h), 0.5f);

        // Walls run left to right as seen from inside the shop.
        Wall(new Vector2(-h, -h), new Vector2(h, -h));
        Wall(new Vector2(h, -h), new Vector2(h, h));
        Wall(new Vector2(-h, h), new Vector2(-h, -h));
        float doorLeft = BackDoorAt.X + 0.7f, doorRight = BackDoorAt.X - 0.7f;
        float lintel = DoorProp.Opening.Y + 0.14f;
        Wall(new Vector2(h, h), new Vector2(doorLeft, h));
        Wall(new Vector2(doorRight, h), new Vector2(-h, h));
        Paper(_wallpaper, new Vector2(doorLeft, h), new Vector2(doorRight, h), lintel, Height);

        // Ceiling, facing down.
        var c = _ceiling;
        c.AddQuad(new Vector3(-h, Height, -h), new Vector3(h, Height, -h), new Vector3(h, Height, h), new Vector3(-h, Height, h), new Vector2(2f * h, 2f * h));

        // The skirting and the picture rail, in dark wood.
        _wood.VertexColor = new Color(0.55f, 0.45f, 0.38f);
        // Those on the east and west walls run between those on the north and south walls, so that no
        // two of them lie in one another in a corner.
        foreach (var (from, to) in (ReadOnlySpan<(Vector2, Vector2)>)[(new(-h, -h), new(h, -h)), (new(h, -h), new(h, h)), (new(-h, h), new(-h, -h)), (new(h, h), new(doorLeft, h)), (new(doorRight, h), new(-h, h))])
        {
            bool between = from.X == to.X;
            Strip(_wood, from, to, 0.06f, 0.12f, SkirtingDepth, between);
            Strip(_wood, from, to, 2.55f, 0.05f, 0.03f, between);
        }

        _wood.VertexColor = Color.White;

        // Colliders: the floor, the four walls and the ceiling, so that taps land on them.
        Solid("floorCollider", new Vector3(0f, -0.1f, 0f), new Vector3(2f * h, 0.2f, 2f * h));
        Solid("wallNorth", new Vector3(0f, Height / 2f, -h - (WallThickness / 2f)), new Vector3(2f * h, Height, WallThickness));
        Solid("wallEast", new Vector3(h + (WallThickness / 2f), Height / 2f, 0f), new Vector3(WallThickness, Height, 2f * h));
        Solid("wallWest", new Vector3(-h - (WallThickness / 2f), Height / 2f, 0f), new Vector3(WallThickness, Height, 2f * h));
        float eastPart = h - doorLeft, westPart = doorRight + h;
        Solid("wallSouthEast", new Vector3((h + doorLeft) / 2f, Height / 2f, h + (WallThickness / 2f)), new Vector3(eastPart, Height, WallThickness));
        Solid("wallSouthWest", new Vector3((doorRight - h) / 2f, Height / 2f, h + (WallThickness / 2f)), new Vector3(westPart, Height, WallThickness));
        Solid("wallOverDoor", new Vector3(BackDoorAt.X, (lintel + Height) / 2f, h + (WallThickness / 2f)), new Vector3(1.4f, Height - lintel, WallThickness));
        var ceiling = _scene.Create("ceilingCollider", new Vector3(0f, Height + 0.1f, 0f), parent: CeilingRoot);
        ceiling.Layer = Layers.Walls;
        ceiling.Add(new BoxCollider { Size = new Vector3(2f * h, 0.2f, 2f * h) });
    }

    // The short brick passage behind the back door: a landing, then steps down into the dark, back
    // toward the tunnel.
    private void Passage()
    {
        float left = BackDoorAt.X - 0.7f, right = BackDoorAt.X + 0.7f;
        Floor(_concrete, new Vector3(left, 0f, Half), new Vector3(right, 0f, StairsTop), 0.5f);
        for (int i = 0; i < StepCount; i++)
        {
            float top = -i * StepHeight, z = StairsTop + (i * StepDepth);
            _concrete.AddQuad(new Vector3(left, top - StepHeight, z), new Vector3(right, top - StepHeight, z), new Vector3(right, top, z), new Vector3(left, top, z), new Vector2(0.7f, 0.1f));
            _concrete.AddQuad(new Vector3(left, top - StepHeight, z + StepDepth), new Vector3(right, top - StepHeight, z + StepDepth), new Vector3(right, top - StepHeight, z), new Vector3(left, top - StepHeight, z), new Vector2(0.7f, 0.12f));
        }

        float bottom = -StepCount * StepHeight, foot = StairsTop + (StepCount * StepDepth);
        _concrete.AddQuad(new Vector3(left, bottom, PassageEnd), new Vector3(right, bottom, PassageEnd), new Vector3(right, bottom, foot), new Vector3(left, bottom, foot), new Vector2(0.7f, 0.3f));
        BrickWall(new Vector2(left, PassageEnd), new Vector2(left, Half), bottom);
        BrickWall(new Vector2(right, Half), new Vector2(right, PassageEnd), bottom);
        BrickWall(new Vector2(right, PassageEnd), new Vector2(left, PassageEnd), bottom);

        // Its vault, and the shop's wall as seen from it.
        _brick.AddQuad(new Vector3(left, PassageHeight, Half), new Vector3(right, PassageHeight, Half), new Vector3(right, PassageHeight, PassageEnd), new Vector3(left, PassageHeight, PassageEnd), new Vector2(0.7f, 1.5f));
        _brick.AddQuad(new Vector3(left, DoorProp.Opening.Y + 0.14f, PassageWallBack), new Vector3(right, DoorProp.Opening.Y + 0.14f, PassageWallBack), new Vector3(right, PassageHeight, PassageWallBack), new Vector3(left, PassageHeight, PassageWallBack), new Vector2(0.7f, 0.2f));

        // An iron hand rail down the stairs and a pipe along the vault.
        _painted.VertexColor = new Color(0.14f, 0.13f, 0.12f);
        var rail = Vector3.Normalize(new Vector3(0f, -StepHeight, StepDepth));
        float railLength = StepCount * MathF.Sqrt((StepHeight * StepHeight) + (StepDepth * StepDepth));
        var railMiddle = new Vector3(right - 0.08f, 0.9f - (bottom / -2f), StairsTop + (StepCount * StepDepth / 2f));
        _painted.AddMesh(Primitives.Cylinder(0.025f, railLength, 8), Matrix4x4.CreateFromQuaternion(FromTo(Vector3.UnitY, rail)) * Matrix4x4.CreateTranslation(railMiddle));
        _painted.VertexColor = new Color(0.32f, 0.2f, 0.12f);
        _painted.AddMesh(Primitives.Cylinder(0.06f, PassageEnd - PassageWallBack, 10), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(left + 0.1f, 2.35f, (PassageWallBack + PassageEnd) / 2f));
        _painted.VertexColor = Color.White;

        Solid("passageEnd", new Vector3(BackDoorAt.X, (PassageHeight + bottom) / 2f, PassageEnd + 0.1f), new Vector3(1.6f, PassageHeight - bottom, 0.2f));
        Solid("passageLeft", new Vector3(left - 0.1f, PassageHeight / 2f, (Half + PassageEnd) / 2f), new Vector3(0.2f, PassageHeight, PassageEnd - Half));
        Solid("passageRight", new Vector3(right + 0.1f, PassageHeight / 2f, (Half + PassageEnd) / 2f), new Vector3(0.2f, PassageHeight, PassageEnd - Half));
        Solid("passageLanding", new Vector3(BackDoorAt.X, -0.1f, (Half + StairsTop) / 2f), new Vector3(1.4f, 0.2f, StairsTop - Half));
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var axis = Vector3.Cross(from, to);
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(from, to), -1f, 1f));
        return axis.LengthSquared() < 1e-8f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
    }

    // ---- Furniture ------------------------------------------------------------------------------

    // The shop's shelf against the north wall: the items stand on the middle board, stock above and below.
    private void ItemShelf()
    {
        var at = ShelfAt;
        float back = -Half + 0.02f;
        float mid = back + (ShelfDepth / 2f);
        const float high = 2.2f;
        const float tinBoardTop = 1.915f;
        const float backBoard = 0.02f;
        const float side = 0.05f;
        var w = _wood;

        // The back board from the skirting's face, and in front of it the sides, the plinth and the
        // boards between the sides.
        float skirting = -Half + SkirtingDepth;
        w.AddBox(new Vector3(at.X, high / 2f, (skirting + back + backBoard) / 2f), new Vector3(ShelfWidth, high, back + backBoard - skirting));
        var inFront = new Vector3(0f, 0f, mid + (backBoard / 2f));
        float between = ShelfWidth - (2f * side);
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            w.AddBox(inFront + new Vector3(at.X + (s * ((ShelfWidth - side) / 2f)), high / 2f, 0f), new Vector3(side, high, ShelfDepth - backBoard));
        }

        w.AddBox(inFront + new Vector3(at.X, 0.06f, 0f), new Vector3(between, 0.12f, ShelfDepth - backBoard));
        foreach (float y in (ReadOnlySpan<float>)[0.62f, ItemBoardTop - 0.015f, tinBoardTop - 0.015f, high - 0.015f])
        {
            w.AddBox(inFront + new Vector3(at.X, y, 0f), new Vector3(between, 0.03f, ShelfDepth - backBoard));
        }

        // A lip of brass along the items' board, with a cream price card under each item's place.
        _painted.VertexColor = new Color(0.62f, 0.47f, 0.22f);
        _painted.AddBox(new Vector3(at.X, ItemBoardTop - 0.03f, at.Z + 0.005f), new Vector3(between - 0.02f, 0.02f, 0.01f));
        for (int i = 0; i < 4; i++)
        {
            _painted.VertexColor = new Color(0.9f, 0.85f, 0.7f);
            _painted.AddBox(new Vector3(ItemPlace(i).X, ItemBoardTop - 0.06f, at.Z + 0.01f + (Proud / 2f)), new Vector3(0.16f, 0.05f, Proud));

            // Green baize under each item and up the back board behind it, so that it stands out: the
            // cloth on the board runs back to the back board, the cloth on the back board stands on it.
            const float baize = 0.006f;
            _painted.VertexColor = new Color(0.12f, 0.3f, 0.18f);
            _painted.AddBox(new Vector3(ItemPlace(i).X, ItemBoardTop + (baize / 2f), mid), new Vector3(0.5f, baize, ShelfDepth - 0.04f));
            _painted.AddBox(new Vector3(ItemPlace(i).X, ItemBoardTop + baize + 0.22f, back + backBoard + (baize / 2f)), new Vector3(0.5f, 0.44f, baize));
        }

        // Stock: boxes of cartridges below, tins and jars above.
        for (int i = 0; i < 9; i++)
        {
            float x = at.X - 1.15f + (i * 0.28f);
            _painted.VertexColor = Tone(i, new Color(0.55f, 0.18f, 0.12f), new Color(0.7f, 0.55f, 0.25f));
            _painted.AddBox(new Vector3(x, 0.635f + 0.095f, mid + 0.04f), new Vector3(0.22f, 0.19f, 0.28f));
        }

        for (int i = 0; i < 11; i++)
        {
            float x = at.X - 1.15f + (i * 0.23f);
            _painted.VertexColor = Tone(i + 4, new Color(0.3f, 0.35f, 0.3f), new Color(0.55f, 0.45f, 0.3f));
            float tall = 0.16f + (0.04f * (i % 3));
            _painted.AddMesh(Primitives.Cylinder(0.06f, tall, 12), Matrix4x4.CreateTranslation(x, tinBoardTop + (tall / 2f), mid));

            // Each tin's paper label, clear of the tin's sides.
            _painted.VertexColor = i % 3 == 0 ? new Color(0.62f, 0.16f, 0.1f) : new Color(0.78f, 0.7f, 0.5f);
            _painted.AddMesh(Primitives.Cylinder(0.06f + Proud, tall * 0.5f, 12), Matrix4x4.CreateTranslation(x, tinBoardTop + (tall / 2f), mid));
        }

        for (int i = 0; i < 5; i++)
        {
            float x = at.X - 1.05f + (i * 0.52f);
            _painted.VertexColor = Tone(i + 9, new Color(0.42f, 0.3f, 0.18f), new Color(0.6f, 0.48f, 0.3f));
            _painted.AddBox(new Vector3(x, high + 0.1f, mid), new Vector3(0.4f, 0.2f, 0.36f));
        }

        _painted.VertexColor = Color.White;
    }

    /// <summary>The place of shop item <paramref name="slot"/> (0 racket, 1 EMF reader, 2 spirit box, 3 flashlight) on the items' board.</summary>
    public static Vector3 ItemPlace(int slot) => new(ShelfAt.X - 0.96f + (slot * 0.64f), ItemBoardTop, ShelfAt.Z - (ShelfDepth / 2f) + 0.04f);

    private void EastShelving()
    {
        foreach (var (from, to) in (ReadOnlySpan<(float, float)>)[(-2.9f, -1.1f), (-0.7f, 1.3f)])
        {
            float x = Half - 0.23f, length = to - from, mid = (from + to) / 2f;

            // The sides and boards from the front back to the skirting's face; the boards between the sides.
            float front = x - 0.225f, depth = Half - SkirtingDepth - front, wood = front + (depth / 2f);
            var w = _wood;
            w.AddBox(new Vector3(wood, 1.1f, from + 0.025f), new Vector3(depth, 2.2f, 0.05f));
            w.AddBox(new Vector3(wood, 1.1f, to - 0.025f), new Vector3(depth, 2.2f, 0.05f));
            float[] boards = [0.08f, 0.65f, 1.2f, 1.75f, 2.2f];
            foreach (float y in boards)
            {
                w.AddBox(new Vector3(wood, y, mid), new Vector3(depth, 0.03f, length - 0.1f));
            }

            // Boxes, tins and a few bags on every board, none quite alike.
            int n = 0;
            for (int b = 0; b < boards.Length - 1; b++)
            {
                float z = from + 0.1f;
                float room = boards[b + 1] - boards[b] - 0.05f;
                while (z < to - 0.3f)
                {
                    float size = 0.22f + (0.18f * Hash(n * 7 + b));
                    float tall = MathF.Min(MathF.Min(0.45f, room), 0.16f + (0.3f * Hash((n * 13) + 5)));
                    if (z + size > to - 0.08f)
                    {
                        break;
                    }

                    _painted.VertexColor = (n % 5) switch
                    {
                        0 => new Color(0.5f, 0.36f, 0.2f),
                        1 => new Color(0.58f, 0.44f, 0.26f),
                        2 => new Color(0.25f, 0.3f, 0.22f),
                        3 => new Color(0.45f, 0.15f, 0.1f),
                        _ => new Color(0.62f, 0.56f, 0.42f),
                    } * (0.7f + (0.25f * Hash(n + 31)));
                    var boxAt = new Vector3(x - 0.02f + (0.05f * Hash(n + 3)), boards[b] + 0.015f + (tall / 2f), z + (size / 2f));
                    _painted.AddBox(boxAt, new Vector3(0.34f, tall, size));

                    // A paper label on the face toward the shop.
                    _painted.VertexColor = new Color(0.62f, 0.56f, 0.44f) * (0.8f + (0.2f * Hash(n + 23)));
                    _painted.AddBox(boxAt + new Vector3(-0.17f - (Proud / 2f), 0.02f * Hash(n + 29), 0f), new Vector3(Proud + 0.001f, tall * 0.3f, size * 0.45f));
                    z += size + 0.03f + (0.08f * Hash(n + 11));
                    n++;
                }
            }
        }

        _painted.VertexColor = Color.White;
    }

    // Behind the counter: a rack of four rifles on the west wall, a stool and a safe.
    private void GunRack()
    {
        float x = -Half + 0.04f;
        _wood.VertexColor = new Color(0.7f, 0.6f, 0.5f);
        _wood.AddBox(new Vector3(x, 1.75f, -0.6f), new Vector3(0.06f, 1.3f, 2.2f));
        _wood.VertexColor = Color.White;
        var p = _painted;
        for (int i = 0; i < 4; i++)
        {
            float y = 1.3f + (i * 0.3f);
            float z = -0.6f;

            // Pegs, the stock, the receiver and the barrel, lying along the wall.
            p.VertexColor = new Color(0.2f, 0.14f, 0.08f);
            p.AddBox(new Vector3(x + 0.06f, y - 0.05f, z - 0.5f), new Vector3(0.06f, 0.03f, 0.03f));
            p.AddBox(new Vector3(x + 0.06f, y - 0.05f, z + 0.4f), new Vector3(0.06f, 0.03f, 0.03f));
            p.VertexColor = new Color(0.42f, 0.22f, 0.1f) * (0.85f + (0.3f * Hash(i + 40)));
            p.AddBox(new Vector3(x + 0.09f, y - 0.02f, z + 0.55f), new Vector3(0.04f, 0.11f, 0.4f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.12f));
            p.AddBox(new Vector3(x + 0.09f, y, z + 0.05f), new Vector3(0.04f, 0.06f, 0.5f));
            p.VertexColor = new Color(0.12f, 0.12f, 0.13f);
            p.AddBox(new Vector3(x + 0.09f, y + 0.02f, z + 0.25f), new Vector3(0.04f + (2f * Proud), 0.07f, 0.2f));
            p.AddMesh(Primitives.Cylinder(0.012f, 0.75f, 8), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(x + 0.09f, y + 0.035f, z - 0.35f));
        }

        // The stool and the little safe in the corner behind the counter.
        p.VertexColor = new Color(0.3f, 0.18f, 0.1f);
        p.AddMesh(Primitives.Cylinder(0.2f, 0.05f, 16), Matrix4x4.CreateTranslation(-3.05f, 0.7f, 0.2f));
        for (int leg = 0; leg < 3; leg++)
        {
            float a = leg * MathF.Tau / 3f;
            p.AddBox(new Vector3(-3.05f + (0.13f * MathF.Cos(a)), 0.34f, 0.2f + (0.13f * MathF.Sin(a))), new Vector3(0.035f, 0.68f, 0.035f));
        }

        p.VertexColor = new Color(0.16f, 0.2f, 0.18f);
        p.AddBox(new Vector3(-3.1f, 0.35f, 1.5f), new Vector3(0.6f, 0.7f, 0.6f));
        p.VertexColor = new Color(0.7f, 0.6f, 0.3f);
        p.AddMesh(Primitives.Cylinder(0.06f, 0.03f, 14), Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(-2.79f, 0.42f, 1.5f));
        p.VertexColor = Color.White;
    }

    private void FloorClutter()
    {
        var p = _painted;

        // The rug in the middle, a dark red field within a border, a medallion in the middle: each laid
        // on the one below.
        p.VertexColor = new Color(0.16f, 0.07f, 0.05f);
        p.AddBox(new Vector3(0.3f, 0.004f, 0.3f), new Vector3(2.6f, 0.008f, 1.8f));
        p.VertexColor = new Color(0.3f, 0.1f, 0.06f);
        p.AddBox(new Vector3(0.3f, 0.008f + (Proud / 2f), 0.3f), new Vector3(2.2f, Proud, 1.4f));
        p.VertexColor = new Color(0.36f, 0.26f, 0.12f);
        p.AddBox(new Vector3(0.3f, 0.008f + (1.5f * Proud), 0.3f), new Vector3(0.9f, Proud, 0.5f), Rotation.FromYaw(45f));

        // Crates stacked in the south-east corner, a barrel of walking sticks and umbrellas by the
        // south-west one, a stack of boxes at the counter's end.
        _wood.VertexColor = new Color(0.95f, 0.8f, 0.62f);
        _wood.AddBox(new Vector3(3.0f, 0.3f, 2.95f), new Vector3(0.62f, 0.6f, 0.62f), Rotation.FromYaw(4f));
        _wood.AddBox(new Vector3(3.0f, 0.3f, 2.25f), new Vector3(0.6f, 0.6f, 0.6f), Rotation.FromYaw(-3f));
        _wood.AddBox(new Vector3(3.02f, 0.85f, 2.6f), new Vector3(0.55f, 0.5f, 0.55f), Rotation.FromYaw(12f));
        _wood.VertexColor = Color.White;

        p.VertexColor = new Color(0.38f, 0.24f, 0.12f);
        p.AddMesh(Primitives.Cylinder(0.28f, 0.75f, 18), Matrix4x4.CreateTranslation(-3.0f, 0.375f, 2.95f));
        p.VertexColor = new Color(0.2f, 0.2f, 0.2f);
        p.AddMesh(Primitives.Cylinder(0.29f, 0.04f, 18), Matrix4x4.CreateTranslation(-3.0f, 0.15f, 2.95f));
        p.AddMesh(Primitives.Cylinder(0.29f, 0.04f, 18), Matrix4x4.CreateTranslation(-3.0f, 0.62f, 2.95f));
        for (int i = 0; i < 5; i++)
        {
            float a = i * 1.3f;
            p.VertexColor = i % 2 == 0 ? new Color(0.15f, 0.12f, 0.1f) : new Color(0.45f, 0.3f, 0.16f);
            p.AddMesh(Primitives.Cylinder(0.015f, 1.1f, 6), Matrix4x4.CreateRotationX(0.1f * MathF.Cos(a)) * Matrix4x4.CreateRotationZ(0.1f * MathF.Sin(a)) * Matrix4x4.CreateTranslation(-3.0f + (0.12f * MathF.Cos(a)), 0.8f, 2.95f + (0.12f * MathF.Sin(a))));
        }

        for (int i = 0; i < 3; i++)
        {
            p.VertexColor = Tone(i + 20, new Color(0.5f, 0.36f, 0.2f), new Color(0.6f, 0.48f, 0.3f));
            p.AddBox(new Vector3(-2.75f, 0.2f + (i * 0.36f), 1.45f - (i * 0.03f)), new Vector3(0.5f - (i * 0.06f), 0.36f, 0.45f), Rotation.FromYaw(8f * (i - 1)));
        }

        // A coat stand beside the back door with somebody's long coat and hat.
        var stand = new Vector3(0.45f, 0f, Half - 0.35f);
        p.VertexColor = new Color(0.22f, 0.13f, 0.07f);
        p.AddMesh(Primitives.Cylinder(0.025f, 1.75f, 8), Matrix4x4.CreateTranslation(stand + new Vector3(0f, 0.925f, 0f)));
        p.AddBox(stand + new Vector3(0f, 0.025f + Proud, 0f), new Vector3(0.5f, 0.05f, 0.06f));
        p.AddBox(stand + new Vector3(0f, 0.025f, 0f), new Vector3(0.06f, 0.05f, 0.5f));
        p.VertexColor = new Color(0.2f, 0.2f, 0.17f);
        p.AddBox(stand + new Vector3(0f, 1.2f, -0.12f), new Vector3(0.42f, 1.0f, 0.12f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.06f));
        p.AddBox(stand + new Vector3(0f, 1.62f, -0.07f), new Vector3(0.3f, 0.14f, 0.1f));
        p.VertexColor = new Color(0.14f, 0.1f, 0.08f);
        p.AddMesh(Primitives.Cylinder(0.16f, 0.02f, 16), Matrix4x4.CreateTranslation(stand + new Vector3(0f, 1.8f, 0f)));
        p.AddMesh(Primitives.Cylinder(0.1f, 0.12f, 16), Matrix4x4.CreateTranslation(stand + new Vector3(0f, 1.87f, 0f)));

        // A glass-fronted cabinet in the north-west corner with boxes of shells inside.
        _wood.AddBox(new Vector3(-3.05f, 0.95f, -3.1f), new Vector3(0.8f, 1.9f, 0.7f));
        p.VertexColor = new Color(0.1f, 0.08f, 0.06f);
        p.AddBox(new Vector3(-3.05f, 1.15f, -2.745f), new Vector3(0.64f, 1.2f, 0.01f));
        for (int i = 0; i < 6; i++)
        {
            p.VertexColor = Tone(i + 50, new Color(0.6f, 0.2f, 0.12f), new Color(0.75f, 0.62f, 0.3f));
            p.AddBox(new Vector3(-3.25f + ((i % 3) * 0.2f), 0.7f + ((i / 3) * 0.5f), -2.73f), new Vector3(0.15f, 0.2f, 0.01f));
        }

        p.VertexColor = Color.White;
    }

    // The poster, the sign, a clock and a picture.
    private void WallDressing()
    {
        var look = GunshopTextures.For(_scene);
        var poster = _scene.Create("cataloguePoster", new Vector3(-1.2f, 1.7f, -Half + 0.01f), parent: CeilingRoot);
        poster.Layer = Layers.Walls;
        poster.Add(new MeshRenderer(Primitives.Quad(1.0f, 1.5f), new Material(Shader.Lit, "gunshop catalogue poster") { Texture = look.Poster }));
        _painted.VertexColor = new Color(0.62f, 0.5f, 0.3f);
        foreach (var (dx, dy) in (ReadOnlySpan<(float, float)>)[(-0.45f, 0.7f), (0.45f, 0.7f), (-0.45f, -0.7f), (0.45f, -0.7f)])
        {
            _painted.AddBox(new Vector3(-1.2f + dx, 1.7f + dy, -Half + 0.015f), new Vector3(0.03f, 0.03f, 0.01f));
        }

        var sign = _scene.Create("shopSignBoard", new Vector3(ShelfAt.X, 2.68f, -Half + 0.055f), parent: CeilingRoot);
        sign.Layer = Layers.Walls;
        sign.Add(new MeshRenderer(Primitives.Quad(2.2f, 0.37f), new Material(Shader.Lit, "gunshop sign") { Texture = look.Sign }));
        _wood.AddBox(new Vector3(ShelfAt.X, 2.68f, -Half + 0.04f), new Vector3(2.3f, 0.44f, 0.02f));

        // Over the back door, the way to the tunnel.
        var doorSign = _scene.Create("tunnelSign", new Vector3(BackDoorAt.X, DoorProp.Opening.Y + 0.42f, Half - 0.02f), Rotation.FromYaw(180f), CeilingRoot);
        doorSign.Layer = Layers.Walls;
        doorSign.Add(new MeshRenderer(Primitives.Quad(0.8f, 0.2f), new Material(Shader.Lit, "gunshop door sign") { Texture = look.DoorSign }));

        // The clock over the west part of the south wall, and a hunting picture.
        var p = _painted;
        var onSouth = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        p.VertexColor = new Color(0.3f, 0.18f, 0.08f);
        p.AddMesh(Primitives.Cylinder(0.22f, 0.05f, 24), onSouth * Matrix4x4.CreateTranslation(-0.6f, 2.15f, Half - 0.03f));
        p.VertexColor = new Color(0.88f, 0.84f, 0.72f);
        p.AddMesh(Primitives.Cylinder(0.19f, 0.01f, 24), onSouth * Matrix4x4.CreateTranslation(-0.6f, 2.15f, Half - 0.06f));
        p.VertexColor = new Color(0.08f, 0.06f, 0.05f);
        p.AddBox(new Vector3(-0.6f, 2.2f, Half - 0.07f), new Vector3(0.015f, 0.12f, 0.005f));
        p.AddBox(new Vector3(-0.55f, 2.15f, Half - 0.07f - Proud - 0.001f), new Vector3(0.1f, 0.015f, 0.005f));

        // The picture: a frame, the canvas in it, and on the canvas a band of field and a stag.
        const float canvasFront = Half - 0.045f;
        p.VertexColor = new Color(0.45f, 0.32f, 0.14f);
        p.AddBox(new Vector3(-2.2f, 1.75f, Half - 0.02f), new Vector3(0.8f, 0.6f, 0.03f));
        p.VertexColor = new Color(0.28f, 0.32f, 0.22f);
        p.AddBox(new Vector3(-2.2f, 1.75f, canvasFront + 0.005f), new Vector3(0.68f, 0.48f, 0.01f));
        p.VertexColor = new Color(0.55f, 0.45f, 0.3f);
        p.AddBox(new Vector3(-2.2f, 1.62f, canvasFront - (Proud / 2f)), new Vector3(0.68f, 0.18f, Proud));
        p.VertexColor = new Color(0.22f, 0.15f, 0.1f);
        p.AddBox(new Vector3(-2.05f, 1.8f, canvasFront - (Proud / 2f)), new Vector3(0.14f, 0.1f, Proud));
        p.VertexColor = Color.White;
    }

    // ---- Ceiling and lamps ---------------------------------------------------------------------

    private void CeilingAndLamps()
    {
        var b = _beams;
        foreach (float z in (ReadOnlySpan<float>)[-2.1f, 0f, 2.1f])
        {
            b.AddBox(new Vector3(0f, Height - 0.1f, z), new Vector3(2f * Half, 0.2f, 0.22f));
        }

        Pendant(PendantShelf);
        Pendant(PendantMiddle);

        // On the counter: an open ledger with a pencil, and a jar of spent cartridges.
        var f0 = _fittings;
        float top = ShopCounterProp.Size.Y;
        f0.VertexColor = new Color(0.3f, 0.12f, 0.08f);
        f0.AddBox(new Vector3(-2.2f, top + 0.006f, -0.55f), new Vector3(0.34f, 0.012f, 0.48f), Rotation.FromYaw(12f));
        f0.VertexColor = new Color(0.88f, 0.83f, 0.68f);
        f0.AddBox(new Vector3(-2.2f, top + 0.017f, -0.55f), new Vector3(0.31f, 0.01f, 0.45f), Rotation.FromYaw(12f));
        f0.VertexColor = new Color(0.25f, 0.2f, 0.15f);
        f0.AddBox(new Vector3(-2.2f, top + 0.0225f, -0.55f), new Vector3(0.31f - (2f * Proud), 0.011f, 0.008f), Rotation.FromYaw(12f));
        f0.VertexColor = new Color(0.7f, 0.55f, 0.15f);
        f0.AddBox(new Vector3(-2.12f, top + 0.025f, -0.42f), new Vector3(0.008f, 0.008f, 0.16f), Rotation.FromYaw(40f));
        f0.VertexColor = new Color(0.55f, 0.65f, 0.6f);
        f0.AddMesh(Primitives.Cylinder(0.06f, 0.16f, 14), Matrix4x4.CreateTranslation(-2.3f, top + 0.08f, -1.7f));
        f0.VertexColor = new Color(0.7f, 0.5f, 0.2f);
        f0.AddMesh(Primitives.Cylinder(0.05f, 0.09f, 14), Matrix4x4.CreateTranslation(-2.3f, top + 0.05f, -1.7f));

        // The desk lamp on the counter: a brass stem and a green glass shade.
        var f = _fittings;
        var d = DeskLampAt;
        f.VertexColor = new Color(0.6f, 0.46f, 0.2f);
        f.AddMesh(Primitives.Cylinder(0.09f, 0.03f, 16), Matrix4x4.CreateTranslation(d.X, d.Y + 0.015f, d.Z));
        f.AddMesh(Primitives.Cylinder(0.012f, 0.3f, 8), Matrix4x4.CreateTranslation(d.X, d.Y + 0.18f, d.Z));
        f.VertexColor = new Color(0.12f, 0.36f, 0.2f);
        f.AddBox(new Vector3(d.X + 0.06f, d.Y + 0.36f, d.Z), new Vector3(0.16f, 0.08f, 0.36f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.35f));
        f.VertexColor = Color.White;
        _bulbs.AddMesh(Primitives.Cylinder(0.02f, 0.28f, 8), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(d.X + 0.07f, d.Y + 0.31f, d.Z));

        Lights =
        [
            LampLight("lampShelf", PendantShelf - new Vector3(0f, 0.12f, 0f), 1.6f, 7f),
            LampLight("lampMiddle", PendantMiddle - new Vector3(0f, 0.12f, 0f), 1.2f, 7.5f),
            LampLight("lampCounter", new Vector3(d.X + 0.25f, d.Y + 0.3f, d.Z), 1.1f, 4f),
        ];
    }

    // A lamp hanging from a beam: its cord, an enamel shade and the bulb.
    private void Pendant(Vector3 at)
    {
        var f = _fittings;
        f.VertexColor = new Color(0.1f, 0.1f, 0.1f);
        float top = Height - 0.2f;
        f.AddMesh(Primitives.Cylinder(0.008f, top - at.Y, 6), Matrix4x4.CreateTranslation(at.X, (top + at.Y) / 2f, at.Z));
        f.VertexColor = new Color(0.16f, 0.3f, 0.22f);
        f.AddMesh(Primitives.Cylinder(0.06f, 0.08f, 12), Matrix4x4.CreateTranslation(at.X, at.Y + 0.02f, at.Z));
        f.AddMesh(Primitives.Cylinder(0.16f, 0.04f, 18), Matrix4x4.CreateTranslation(at.X, at.Y - 0.03f, at.Z));
        f.AddMesh(Primitives.Cylinder(0.25f, 0.03f, 20), Matrix4x4.CreateTranslation(at.X, at.Y - 0.07f, at.Z));
        f.VertexColor = Color.White;
        _bulbs.AddMesh(Primitives.Sphere(0.07f, 12, 8), Matrix4x4.CreateTranslation(at.X, at.Y - 0.12f, at.Z));
    }

    private SceneObject LampLight(string name, Vector3 at, float intensity, float range)
    {
        var lamp = _scene.Create(name, at, parent: CeilingRoot);
        lamp.Add(new Light { Type = LightType.Point, Color = new Color(1f, 0.74f, 0.46f), Intensity = intensity, Range = range });
        return lamp;
    }

    // ---- Putting it together ---------------------------------------------------------------------

    private void Finish()
    {
        // The furniture and its stock stand in front of the walls, floor and ceiling: drawn first, they
        // hide what is behind them before it is shaded.
        var look = GunshopTextures.For(_scene);
        var props = PropLook.For(_scene);
        Root.Add(new NavMeshSource());
        Part(Root, "furniture", _wood, props.Wood, -2);
        Part(Root, "stock", _painted, props.Painted, -2);
        Part(CeilingRoot, "beams", _beams, props.Wood, -1);
        Part(CeilingRoot, "lampFittings", _fittings, props.Painted, -1);
        Part(CeilingRoot, "bulbs", _bulbs, new Material(Shader.Unlit, "gunshop bulbs") { Color = Color.Black, Emission = new Color(1f, 0.86f, 0.6f) }, -1);
        Part(Root, "floor", _floor, new Material(Shader.Lit, "gunshop floor") { Texture = look.Floor });
        Part(Root, "wallpaper", _wallpaper, new Material(Shader.Lit, "gunshop wallpaper") { Texture = look.Wallpaper });
        Part(Root, "dado", _dado, new Material(Shader.Lit, "gunshop dado") { Texture = look.Dado });
        Part(Root, "passageBrick", _brick, new Material(Shader.Lit, "gunshop passage brick") { Texture = ProceduralTextures.Brick() });
        Part(Root, "passageFloor", _concrete, new Material(Shader.Lit, "gunshop passage floor") { Texture = ProceduralTextures.Concrete() });
        Part(CeilingRoot, "ceiling", _ceiling, new Material(Shader.Lit, "gunshop ceiling") { Texture = look.Ceiling });
    }

    private void Part(SceneObject root, string name, MeshBuilder mesh, Material material, int order = 0) =>
        RoomPieces.Part(_scene, root, "gunshop", name, mesh, material, order);

    private void Solid(string name, Vector3 at, Vector3 size) => RoomPieces.Solid(_scene, Root, name, at, size);

    // A wall from (x, z) to (x, z), left to right as seen from the side it faces: dado below, paper above.
    private void Wall(Vector2 from, Vector2 to)
    {
        Paper(_dado, from, to, 0f, DadoHeight);
        Paper(_wallpaper, from, to, DadoHeight, Height);
    }

    private static void Paper(MeshBuilder mesh, Vector2 from, Vector2 to, float y0, float y1)
    {
        float length = Vector2.Distance(from, to);
        mesh.AddQuad(new Vector3(from.X, y0, from.Y), new Vector3(to.X, y0, to.Y), new Vector3(to.X, y1, to.Y), new Vector3(from.X, y1, from.Y), new Vector2(length, y1 - y0));
    }

    private void BrickWall(Vector2 from, Vector2 to, float bottom)
    {
        float length = Vector2.Distance(from, to);
        _brick.AddQuad(new Vector3(from.X, bottom, from.Y), new Vector3(to.X, bottom, to.Y), new Vector3(to.X, PassageHeight, to.Y), new Vector3(from.X, PassageHeight, from.Y), new Vector2(length / 2f, (PassageHeight - bottom) / 2f));
    }

    private static void Floor(MeshBuilder mesh, Vector3 min, Vector3 max, float tilesPerUnit)
    {
        mesh.AddQuad(new Vector3(min.X, 0f, max.Z), new Vector3(max.X, 0f, max.Z), new Vector3(max.X, 0f, min.Z), new Vector3(min.X, 0f, min.Z), new Vector2((max.X - min.X) * tilesPerUnit, (max.Z - min.Z) * tilesPerUnit));
    }

    // A moulding strip along a wall at height y, standing out by depth; between other strips, it stops
    // short of each end by their depth.
    private static void Strip(MeshBuilder mesh, Vector2 from, Vector2 to, float y, float height, float depth, bool between = false)
    {
        var along = to - from;
        var dir = along / along.Length();
        if (between)
        {
            from += dir * depth;
            to -= dir * depth;
            along = to - from;
        }

        float length = along.Length();
        var inward = new Vector2(-dir.Y, dir.X);
        var mid = ((from + to) / 2f) + (inward * (depth / 2f));
        float yaw = MathF.Atan2(dir.Y, dir.X);
        mesh.AddBox(new Vector3(mid.X, y, mid.Y), new Vector3(length, height, depth), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -yaw));
    }

    /// <summary>A number in [0, 1) that is the same for the same <paramref name="n"/>: the small variations of the stock.</summary>
    private static float Hash(int n) => Noise.Hash(n);

    private static Color Tone(int n, Color a, Color b) => Color.Lerp(a, b, Hash(n));
}
