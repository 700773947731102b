using System.Numerics;

namespace Tunnelgeist.Engine.Physics;

/// <summary>What a behaviour learns when its object's body touches another.</summary>
/// <param name="Other">The collider that was hit.</param>
/// <param name="RelativeVelocity">This object's velocity minus the other's at the moment of first touch, before they push apart.</param>
/// <param name="Point">A point of contact in the world.</param>
/// <param name="Normal">The contact normal, pointing away from the other collider.</param>
public readonly record struct Collision(Collider Other, Vector3 RelativeVelocity, Vector3 Point, Vector3 Normal);
