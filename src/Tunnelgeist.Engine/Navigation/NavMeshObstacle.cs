using System.Numerics;

namespace Tunnelgeist.Engine.Navigation;

/// <summary>
/// A box that cuts a hole in the navigation mesh while it is enabled and its object active, and gives
/// the ground back when it is switched off. The hole takes every cell that comes within the agent's
/// radius of the box's footprint, on every level whose head room the box reaches into. Moving or turning the object cuts
/// again once its footprint has shifted by more than <see cref="MoveThreshold"/>. Agents whose path
/// crosses the changed ground plan again.
/// </summary>
public sealed class NavMeshObstacle : Component
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    /// <summary>The middle of the box in its object's space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged = true;
        }
    }

    /// <summary>The size of the box in its object's space.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged = true;
        }
    }

    /// <summary>How far the footprint may drift (by moving or turning) before the hole is cut again.</summary>
    public float MoveThreshold { get; set; } = 0.1f;

    /// <summary>True while the hole is cut.</summary>
    public bool IsCarving => Carved;

    internal bool Carved { get; set; }

    internal bool ShapeChanged { get; set; } = true;

    internal int CheckedVersion { get; set; } = -1;

    internal CarveShape Shape;

    /// <summary>
    /// Works out the footprint where the object stands now: the box widened by <paramref name="radius"/>
    /// and by half a cell of <paramref name="cellSize"/> as the box's axes see it, so that every cell
    /// whose middle falls inside comes within the radius of the box.
    /// </summary>
    internal CarveShape Measure(float radius, float cellSize)
    {
        var node = Node;
        var toWorld = node.LocalToWorld;
        Matrix4x4.Invert(toWorld, out var toLocal);
        var scale = node.LossyScale;
        var half = Vector3.Abs(_size) * 0.5f;
        float sx = MathF.Max(MathF.Abs(scale.X), 1e-6f);
        float sz = MathF.Max(MathF.Abs(scale.Z), 1e-6f);
        var axisX = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, toWorld));
        var axisZ = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, toWorld));
        float halfCell = cellSize * 0.5f;
        var shape = new CarveShape
        {
            WorldToLocal = toLocal,
            LocalCenter = _center,
            HalfX = half.X + ((radius + (halfCell * (MathF.Abs(axisX.X) + MathF.Abs(axisX.Z)))) / sx),
            HalfZ = half.Z + ((radius + (halfCell * (MathF.Abs(axisZ.X) + MathF.Abs(axisZ.Z)))) / sz),
            WorldCenter = Vector3.Transform(_center, toWorld),
            Rotation = node.Rotation,
            MinX = float.MaxValue,
            MinY = float.MaxValue,
            MinZ = float.MaxValue,
            MaxX = float.MinValue,
            MaxY = float.MinValue,
            MaxZ = float.MinValue,
        };
        for (int i = 0; i < 8; i++)
        {
            var corner = _center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var w = Vector3.Transform(corner, toWorld);
            shape.MinX = MathF.Min(shape.MinX, w.X);
            shape.MinY = MathF.Min(shape.MinY, w.Y);
            shape.MinZ = MathF.Min(shape.MinZ, w.Z);
            shape.MaxX = MathF.Max(shape.MaxX, w.X);
            shape.MaxY = MathF.Max(shape.MaxY, w.Y);
            shape.MaxZ = MathF.Max(shape.MaxZ, w.Z);
            shape.Reach = MathF.Max(shape.Reach, Vector3.Distance(w, shape.WorldCenter));
        }

        float grow = radius + cellSize;
        shape.MinX -= grow;
        shape.MinZ -= grow;
        shape.MaxX += grow;
        shape.MaxZ += grow;
        return shape;
    }

    protected override void OnEnable() => Runtime.Navigation.Add(this);

    protected override void OnDisable() => Runtime.Navigation.Remove(this);

    protected override void OnDestroy() => Runtime.Navigation.Remove(this);
}

/// <summary>
/// The footprint an obstacle cuts out of the mesh: its box in its own space widened by the agent's
/// radius across, the box's height range in the world, and the world rectangle around it all.
/// </summary>
internal struct CarveShape
{
    public Matrix4x4 WorldToLocal;
    public Vector3 LocalCenter;
    public float HalfX;
    public float HalfZ;
    public float MinX;
    public float MinZ;
    public float MaxX;
    public float MaxZ;
    public float MinY;
    public float MaxY;
    public Vector3 WorldCenter;
    public Quaternion Rotation;
    public float Reach;

    public readonly bool Covers(Vector3 world)
    {
        var local = Vector3.Transform(world, WorldToLocal) - LocalCenter;
        return MathF.Abs(local.X) <= HalfX && MathF.Abs(local.Z) <= HalfZ;
    }
}
