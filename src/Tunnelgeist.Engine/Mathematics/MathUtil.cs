using System.Numerics;

namespace Tunnelgeist.Engine.Mathematics;

/// <summary>The small blends and mappings that game code shares.</summary>
public static class MathUtil
{
    /// <summary>a + (b − a) × t with t clamped to [0, 1].</summary>
    public static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));

    /// <summary>Component-wise blend with the factor clamped to [0, 1].</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>Spherical blend of two rotations with the factor clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>
    /// Spherical blend of two directions: the angle between them and their lengths are blended, so a
    /// vector swings around instead of cutting through the middle.
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float la = a.Length();
        float lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f)
        {
            return Vector3.Lerp(a, b, t);
        }

        var na = a / la;
        var nb = b / lb;
        float dot = Math.Clamp(Vector3.Dot(na, nb), -1f, 1f);
        float angle = MathF.Acos(dot);
        float length = la + ((lb - la) * t);
        if (angle < 1e-5f)
        {
            return Vector3.Normalize(Vector3.Lerp(na, nb, t)) * length;
        }

        Vector3 axisPart;
        if (MathF.PI - angle < 1e-4f)
        {
            // Opposite directions: turn about any axis perpendicular to a.
            var axis = Vector3.Cross(na, MathF.Abs(na.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
            axisPart = Vector3.Transform(na, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * t));
            return axisPart * length;
        }

        float s = MathF.Sin(angle);
        axisPart = ((MathF.Sin((1f - t) * angle) / s) * na) + ((MathF.Sin(t * angle) / s) * nb);
        return axisPart * length;
    }

    /// <summary>Maps <paramref name="value"/> from [fromMin, fromMax] onto [toMin, toMax] without clamping.</summary>
    public static float ScaleRange(float fromMin, float fromMax, float toMin, float toMax, float value) =>
        ((toMax - toMin) * (value - fromMin) / (fromMax - fromMin)) + toMin;

    /// <summary>Moves <paramref name="current"/> toward <paramref name="target"/> by at most <paramref name="maxDelta"/>.</summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta)
        {
            return target;
        }

        return current + (MathF.Sign(target - current) * maxDelta);
    }

    /// <summary>Moves a point toward a target by at most <paramref name="maxDistance"/>.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var delta = target - current;
        float d = delta.Length();
        if (d <= maxDistance || d < 1e-9f)
        {
            return target;
        }

        return current + (delta / d * maxDistance);
    }

    /// <summary>The angle between two directions in degrees, 0 to 180.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        float denominator = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denominator < 1e-12f)
        {
            return 0f;
        }

        float dot = Math.Clamp(Vector3.Dot(a, b) / denominator, -1f, 1f);
        return MathF.Acos(dot) * Rotation.RadToDeg;
    }

    /// <summary>
    /// How centred a projected point is on a screen of the given size: for a point in front of the
    /// camera, the mean of 1 − |(x − w/2) / (w/2)| over the width and the same over the height, each 0
    /// outside the screen; 0 behind the camera. <paramref name="screenPoint"/> is in pixels with its Z
    /// the depth in front of the camera.
    /// </summary>
    public static float Centredness(Vector3 screenPoint, float width, float height)
    {
        if (screenPoint.Z <= 0f)
        {
            return 0f;
        }

        float h = screenPoint.X > 0f && screenPoint.X < width ? 1f - MathF.Abs((screenPoint.X - (width / 2f)) / (width / 2f)) : 0f;
        float v = screenPoint.Y > 0f && screenPoint.Y < height ? 1f - MathF.Abs((screenPoint.Y - (height / 2f)) / (height / 2f)) : 0f;
        return (h + v) / 2f;
    }
}
