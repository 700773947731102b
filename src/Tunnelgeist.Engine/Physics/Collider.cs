using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tunnelgeist.Engine.Physics;

/// <summary>
/// The shape that physics sees of an object, on the object's layer. A collider on an object with a
/// <see cref="Rigidbody"/> moves with the body; one without is a fixed part of the world that follows
/// its object when the object is moved. A trigger reports bodies entering and leaving it and pushes
/// nothing.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;

    /// <summary>A trigger reports enter and leave but does not push bodies, and casts pass through it.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                Rebuild();
            }
        }
    }

    /// <summary>The middle of the shape in the object's own space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            Rebuild();
        }
    }

    /// <summary>The layer casts and layer masks see: its object's layer.</summary>
    public int Layer => Node.Layer;

    /// <summary>The rigid body this collider moves with, if any.</summary>
    public Rigidbody? AttachedRigidbody => NodeOrNull?.Get<Rigidbody>() is { IsActiveAndEnabled: true } r ? r : null;

    internal List<RigidBodyShape> Shapes { get; private set; } = [];

    internal Vector3 BuiltScale { get; set; }

    /// <summary>
    /// A trigger's shapes, kept while it is switched off, and the scale they were built at: switched on
    /// again at that scale it takes them back instead of building new ones (a stalker's vision volume is
    /// switched off and on every ten seconds while the player stands in it).
    /// </summary>
    internal List<RigidBodyShape> SpareShapes { get; private set; } = [];

    internal Vector3 SpareScale { get; set; }

    /// <summary>Swaps <see cref="Shapes"/> and <see cref="SpareShapes"/> (a swap of the lists, so that nothing is copied or allocated).</summary>
    internal void SwapSpareShapes() => (Shapes, SpareShapes) = (SpareShapes, Shapes);

    /// <summary>The physics shapes of this collider in its object's space, with the object's scale applied.</summary>
    internal abstract void BuildShapes(Vector3 scale, List<RigidBodyShape> into);

    /// <summary>The world-space box around the collider while it is in the world (its position alone otherwise).</summary>
    public Engine.Mathematics.Bounds WorldBounds
    {
        get
        {
            var node = Node;
            JQuaternion rotation = node.Rotation;
            JVector position = node.Position;
            var b = Engine.Mathematics.Bounds.Empty;
            foreach (var s in Shapes)
            {
                s.CalculateBoundingBox(rotation, position, out JBoundingBox box);
                b = b.Encapsulate(new Engine.Mathematics.Bounds(box.Min, box.Max));
            }

            return b.IsEmpty ? new Engine.Mathematics.Bounds(node.Position, node.Position) : b;
        }
    }

    /// <summary>Wraps a shape so that it sits at <see cref="Center"/> (scaled) rather than at the object's origin.</summary>
    internal RigidBodyShape Offset(RigidBodyShape shape, Vector3 scale)
    {
        var c = _center * scale;
        return c == Vector3.Zero ? shape : new TransformedShape(shape, c);
    }

    private void Rebuild()
    {
        bool live = NodeOrNull != null && IsActiveAndEnabled;
        if (live)
        {
            Runtime.Physics.Remove(this);
        }

        SpareShapes.Clear();
        if (live)
        {
            Runtime.Physics.Add(this);
        }
    }

    /// <summary>Call after changing the size of the shape.</summary>
    protected void ShapeChanged() => Rebuild();

    protected override void OnEnable() => Runtime.Physics.Add(this);

    protected override void OnDisable() => Runtime.Physics.Remove(this);

    protected override void OnDestroy() => Runtime.Physics.Remove(this);
}
