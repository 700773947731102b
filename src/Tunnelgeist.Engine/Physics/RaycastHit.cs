using System.Numerics;

namespace Tunnelgeist.Engine.Physics;

/// <summary>What a ray or a sweep met first: the collider, the point, the surface normal and the distance.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    /// <summary>The object of the collider that was hit.</summary>
    public SceneObject Node => Collider.Node;
}
