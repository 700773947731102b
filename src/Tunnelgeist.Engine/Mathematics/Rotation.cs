using System.Numerics;

namespace Tunnelgeist.Engine.Mathematics;

/// <summary>
/// The one place where angles become rotations and back. Y is up and a node looks along −Z;
/// yaw is degrees about the vertical, positive turning right (clockwise seen from above);
/// pitch is degrees about the node's right axis, positive looking down; roll is degrees about
/// the line of sight, positive tipping the right side down. Rotations apply roll, then pitch,
/// then yaw.
/// </summary>
public static class Rotation
{
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    /// <summary>Builds the rotation of a node that has yawed, pitched and rolled by these angles.</summary>
    public static Quaternion FromEuler(float pitch, float yaw, float roll = 0f) =>
        Quaternion.CreateFromYawPitchRoll(-yaw * DegToRad, -pitch * DegToRad, -roll * DegToRad);

    /// <summary>Builds a rotation from a vector of (pitch, yaw, roll) in degrees.</summary>
    public static Quaternion FromEuler(Vector3 pitchYawRoll) => FromEuler(pitchYawRoll.X, pitchYawRoll.Y, pitchYawRoll.Z);

    /// <summary>A turn of <paramref name="yaw"/> degrees about the vertical.</summary>
    public static Quaternion FromYaw(float yaw) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, -yaw * DegToRad);

    /// <summary>
    /// The angles of a rotation as (pitch, yaw, roll) in degrees: pitch in [−90, 90], yaw and roll in
    /// (−180, 180]. Looking straight up or down, the roll is folded into the yaw.
    /// </summary>
    public static Vector3 ToEuler(Quaternion rotation)
    {
        var m = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation));
        // Rows of a System.Numerics rotation matrix are the images of the basis vectors.
        var right = new Vector3(m.M11, m.M12, m.M13);
        var up = new Vector3(m.M21, m.M22, m.M23);
        var back = new Vector3(m.M31, m.M32, m.M33);
        float sinPitch = Math.Clamp(back.Y, -1f, 1f);
        // back = −forward, so pitch = −asin(forward.y) = asin(back.y).
        float pitch = MathF.Asin(sinPitch);
        float yaw, roll;
        if (MathF.Abs(sinPitch) < 0.99999f)
        {
            yaw = MathF.Atan2(-back.X, back.Z);
            roll = MathF.Atan2(-right.Y, up.Y);
        }
        else
        {
            // Gimbal lock: keep roll at zero and read the heading from the right axis.
            yaw = MathF.Atan2(right.Z, right.X);
            roll = 0f;
        }

        return new Vector3(pitch * RadToDeg, Wrap180(yaw * RadToDeg), Wrap180(roll * RadToDeg));
    }

    /// <summary>The yaw of a rotation in degrees, (−180, 180].</summary>
    public static float YawOf(Quaternion rotation) => ToEuler(rotation).Y;

    /// <summary>The pitch of a rotation in degrees, [−90, 90].</summary>
    public static float PitchOf(Quaternion rotation) => ToEuler(rotation).X;

    /// <summary>A rotation whose forward (−Z) points along <paramref name="forward"/>, keeping <paramref name="up"/> up.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }

        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(f, up);
        if (r.LengthSquared() < 1e-12f)
        {
            // Looking straight along up: pick any right axis perpendicular to the view.
            r = Vector3.Cross(f, MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ);
        }

        r = Vector3.Normalize(r);
        var u = Vector3.Cross(r, f);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            -f.X, -f.Y, -f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>A rotation looking along <paramref name="forward"/> with world up.</summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>An angle folded into (−180, 180].</summary>
    public static float Wrap180(float degrees)
    {
        float a = degrees % 360f;
        if (a > 180f)
        {
            a -= 360f;
        }
        else if (a <= -180f)
        {
            a += 360f;
        }

        return a;
    }
}
