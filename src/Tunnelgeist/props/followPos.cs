using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Mathematics;

namespace Tunnelgeist;

/// <summary>
/// Keeps its object on a target, at once or by a spherical blend, and optionally turns it like the
/// target (the boss cutscene's camera rides on one and changes its target as the scene goes on).
/// </summary>
public class followPos : Behaviour
{
    /// <summary>The target.</summary>
    public SceneObject followT = null!;

    public bool followPosition = true;

    public bool followRotation;

    /// <summary>Degrees per second the object turns toward the target's rotation without <see cref="slerpRot"/>.</summary>
    public float rotateSpeed = 300f;

    /// <summary>Glide after the target's position instead of sitting on it.</summary>
    public bool slerpPos;

    /// <summary>Blend toward the target's rotation instead of turning at <see cref="rotateSpeed"/>.</summary>
    public bool slerpRot;

    /// <summary>The blend factor per second of both glides.</summary>
    public float moveSpeed = 3f;

    protected override void Update()
    {
        var node = Node;
        float dt = Time.DeltaTime;
        if (followPosition)
        {
            node.Position = slerpPos ? MathUtil.Slerp(node.Position, followT.Position, moveSpeed * dt) : followT.Position;
        }

        if (followRotation)
        {
            node.Rotation = slerpRot
                ? MathUtil.Slerp(node.Rotation, followT.Rotation, moveSpeed * dt)
                : RotateTowards(node.Rotation, followT.Rotation, rotateSpeed * dt);
        }
    }

    /// <summary>Turns <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    private static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(from, to)), 1f);
        float angle = 2f * MathF.Acos(dot) * Rotation.RadToDeg;
        if (angle <= maxDegrees || angle < 1e-4f)
        {
            return to;
        }

        return MathUtil.Slerp(from, to, maxDegrees / angle);
    }
}
