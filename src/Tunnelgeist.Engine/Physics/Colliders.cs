using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around the collider's centre.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        var s = Vector3.Max(Vector3.Abs(_size * scale), new Vector3(0.001f));
        into.Add(Offset(new BoxShape(s.X, s.Y, s.Z), scale));
    }
}

/// <summary>A ball of <see cref="Radius"/> around the collider's centre.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        var a = Vector3.Abs(scale);
        float r = Math.Max(0.001f, _radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z)));
        into.Add(Offset(new SphereShape(r), scale));
    }
}

/// <summary>An upright capsule: <see cref="Height"/> from tip to tip, <see cref="Radius"/> around.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        var a = Vector3.Abs(scale);
        float r = Math.Max(0.001f, _radius * MathF.Max(a.X, a.Z));
        float straight = Math.Max(0f, (_height * a.Y) - (2f * r));
        into.Add(Offset(new CapsuleShape(r, straight), scale));
    }
}

/// <summary>
/// A fixed surface made of a mesh's triangles: level geometry. It cannot ride on a moving body; give
/// moving objects boxes, spheres or capsules.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;

    public MeshCollider()
    {
    }

    public MeshCollider(Mesh mesh) => _mesh = mesh;

    /// <summary>The triangles; when null, the mesh of the object's <see cref="MeshRenderer"/>.</summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        var mesh = _mesh ?? NodeOrNull?.Get<MeshRenderer>()?.Mesh;
        if (mesh == null || mesh.TriangleCount == 0)
        {
            return;
        }

        var vertices = new JVector[mesh.Vertices.Length];
        var offset = Center * scale;
        for (int i = 0; i < vertices.Length; i++)
        {
            vertices[i] = (mesh.Vertices[i] * scale) + offset;
        }

        var triangles = new TriangleMesh(vertices, mesh.Indices, true);
        foreach (var t in TriangleShape.CreateAllShapes(triangles))
        {
            into.Add(t);
        }
    }
}
