using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Mathematics;

namespace Tunnelgeist;

/// <summary>A spinner: turns its object steadily about its own axes (a fan's blades, a warning lamp's mirror).</summary>
public class rotate : Behaviour
{
    /// <summary>Degrees a second about the object's own axes: pitch (X), yaw (Y) and roll (Z).</summary>
    public Vector3 rotateSpeed;

    protected override void Update() => Node.RotateLocal(Rotation.FromEuler(rotateSpeed * Time.DeltaTime));
}
