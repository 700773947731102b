using System.Globalization;
using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Physics;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Level;

/// <summary>
/// The floors of the ghosts' debris: slabs of broken brick and concrete afloat on the water of a pool in
/// the ghost dimension, on <see cref="Layers.DebrisFloors"/>, each a fixed box collider.
/// <code>
/// debrisFloors
///  └ debrisFloor0…   a slab, a little askew, with gaps of water between it and the next
/// </code>
/// What falls on them stops there: the loose pieces of a shattered ghost land on them (and puff away
/// there as on the walls), thrown junk lies on them, the flashlight's beam and shield meet them. They are
/// no ground for the player: a tap's ray passes through them to the pool's bed, and the navigation mesh
/// does not know them, so nothing walks on them. They stay whole while the walls dissolve, and lie still.
/// </summary>
public static class DebrisFloors
{
    public const string RootName = "debrisFloors";

    public const string SlabName = "debrisFloor";

    /// <summary>How far apart the slabs' middles lie, on a square grid.</summary>
    public const float Spacing = 1.15f;

    /// <summary>A slab's size; the longest way across is well under <see cref="Spacing"/>, however it turns.</summary>
    public static readonly Vector3 SlabSize = new(0.75f, 0.18f, 0.6f);

    /// <summary>How far a slab's top stands out of the water.</summary>
    public const float Freeboard = 0.08f;

    /// <summary>How much a slab tips, at most, in degrees.</summary>
    public const float MaxTilt = 6f;

    private const int Seed = 1616;

    /// <summary>
    /// Floats slabs over a round pool of radius <paramref name="pool"/> whose middle is
    /// <paramref name="centre"/> and whose water lies at <paramref name="waterLevel"/>, under
    /// <paramref name="parent"/>, each slab clear of the pool's side.
    /// </summary>
    public static SceneObject Build(Scene scene, SceneObject parent, Vector3 centre, float pool, float waterLevel)
    {
        var root = scene.Create(RootName, centre with { Y = waterLevel }, parent: parent);
        var brick = new Material(Shader.Lit, "debris floor brick") { Color = new Color(0.34f, 0.11f, 0.09f), Emission = new Color(0.1f, 0.02f, 0.02f) };
        var concrete = new Material(Shader.Lit, "debris floor concrete") { Color = new Color(0.3f, 0.24f, 0.24f), Emission = new Color(0.08f, 0.03f, 0.03f) };
        var mesh = Primitives.Box(SlabSize);
        float reach = pool - (SlabSize with { Y = 0f }).Length() / 2f - 0.1f;
        int steps = (int)(reach / Spacing);
        var random = new Random(Seed);
        int n = 0;
        for (int i = -steps; i <= steps; i++)
        {
            for (int j = -steps; j <= steps; j++)
            {
                var at = new Vector2(i, j) * Spacing;
                if (at.Length() > reach)
                {
                    continue;
                }

                float tilt = MaxTilt * (((float)random.NextDouble() * 2f) - 1f);
                float yaw = (float)random.NextDouble() * 360f;
                var slab = scene.Create(SlabName + n.ToString(CultureInfo.InvariantCulture), parent: root);
                slab.LocalPosition = new Vector3(at.X, Freeboard - (SlabSize.Y / 2f), at.Y);
                slab.LocalRotation = Rotation.FromEuler(tilt, yaw, -tilt / 2f);
                slab.Layer = Layers.DebrisFloors;
                slab.Add(new MeshRenderer(mesh, n % 2 == 0 ? brick : concrete));
                slab.Add(new BoxCollider { Size = SlabSize });
                n++;
            }
        }

        return root;
    }
}
