using System.Numerics;

namespace Tunnelgeist.Bot;

public sealed partial class BotPlayer
{
    /// <summary>How near a corner of the path counts as reached, in units.</summary>
    private const float CornerReach = 0.35f;

    /// <summary>Seconds without getting nearer the next corner before the bot thinks itself stuck.</summary>
    private const double StuckAfter = 1.5;

    /// <summary>The yaw (degrees, as the look keeps it: 0 faces −z, 90 faces +x) that faces along <paramref name="direction"/>.</summary>
    public static float YawOf(Vector3 direction) => MathF.Atan2(direction.X, -direction.Z) * (180f / MathF.PI);

    /// <summary>The pitch (degrees, positive down) that looks along <paramref name="direction"/>.</summary>
    public static float PitchOf(Vector3 direction)
    {
        float length = direction.Length();
        return length < 1e-5f ? 0f : -MathF.Asin(Math.Clamp(direction.Y / length, -1f, 1f)) * (180f / MathF.PI);
    }

    /// <summary>The difference <paramref name="to"/> − <paramref name="from"/> between two angles, folded into (−180, 180].</summary>
    public static float AngleBetween(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f)
        {
            d -= 360f;
        }
        else if (d <= -180f)
        {
            d += 360f;
        }

        return d;
    }

    /// <summary>Plans this frame's mouse movement toward a yaw and pitch (no more than a flick a frame).</summary>
    public void SteerLook(float yaw, float? pitch = null)
    {
        float dx = AngleBetween(Yaw, yaw) / DegreesPerPixel;
        float dy = pitch is float p ? (p - Pitch) / DegreesPerPixel : 0f;
        if (MathF.Abs(dx) < 0.5f && MathF.Abs(dy) < 0.5f)
        {
            return;
        }

        MoveMouse(Math.Clamp(dx, -MaxPixelsPerFrame, MaxPixelsPerFrame), Math.Clamp(dy, -MaxPixelsPerFrame, MaxPixelsPerFrame));
    }

    /// <summary>Turns the look to a yaw and pitch; true once within <paramref name="tolerance"/> degrees of both.</summary>
    public bool Turn(float yaw, float pitch, float tolerance = 1f, double seconds = 3)
    {
        return Until(
            () =>
            {
                bool there = MathF.Abs(AngleBetween(Yaw, yaw)) <= tolerance && MathF.Abs(Pitch - pitch) <= tolerance;
                if (!there)
                {
                    SteerLook(yaw, pitch);
                }

                return there;
            },
            seconds);
    }

    /// <summary>Turns the eyes onto a point of the world.</summary>
    public bool LookAt(Vector3 point, float tolerance = 1f, double seconds = 3)
    {
        var d = point - EyePosition;
        return Turn(YawOf(d), PitchOf(d), tolerance, seconds);
    }

    /// <summary>The path the navigation mesh gives from the player to <paramref name="target"/>, or null.</summary>
    public ReadOnlySpan<Vector3> PathTo(Vector3 target)
    {
        if (!Runtime.Navigation.CalculatePath(Position, target, _path) || _path.CornerCount == 0)
        {
            return [];
        }

        return _path.CornerSpan;
    }

    /// <summary>How far the walk to <paramref name="target"/> is along the navigation mesh (infinity when there is no way).</summary>
    public float PathLength(Vector3 target) => Runtime.Navigation.CalculatePath(Position, target, _path) && _path.CornerCount > 0 ? _path.Length : float.PositiveInfinity;

    /// <summary>
    /// Walks (or runs) by the keys along the navigation mesh's path to <paramref name="target"/>, steering the
    /// look toward the next corner each frame, until within <paramref name="within"/> units of it across the
    /// floor. A bot that stops getting nearer backs off a step, sidesteps and plans again. Gives false when
    /// <paramref name="seconds"/> run out; <paramref name="stopWhen"/> ends the walk early (true).
    /// </summary>
    public bool WalkTo(Vector3 target, float within = 0.5f, bool run = false, double seconds = 90, Func<bool>? stopWhen = null)
    {
        double end = Time + seconds;
        try
        {
            while (Time < end)
            {
                if (stopWhen?.Invoke() == true || Flat(target - Position).Length() <= within)
                {
                    return true;
                }

                var corners = PathTo(target);
                if (corners.Length == 0)
                {
                    // No path from here (the player stands off the mesh for a moment, or the way is shut): go straight.
                    if (!FollowLeg(target, target, within, run, end, stopWhen))
                    {
                        Unstick();
                    }

                    continue;
                }

                if (DoorInTheWay(corners, target, within) is { } shut)
                {
                    OpenDoor(shut);
                    continue;
                }

                var copy = corners.ToArray();
                int next = 1;
                while (next < copy.Length && Flat(copy[next] - Position).Length() <= CornerReach)
                {
                    next++;
                }

                var corner = next < copy.Length ? copy[next] : target;
                if (!FollowLeg(corner, target, within, run, end, stopWhen))
                {
                    Unstick();
                }
            }

            return stopWhen?.Invoke() == true || Flat(target - Position).Length() <= within;
        }
        finally
        {
            Release(Engine.Input.Key.W);
            Release(Engine.Input.Key.LeftShift);
        }
    }

    /// <summary>Walks toward one corner until it is reached (true) or the player stops getting nearer (false).</summary>
    private bool FollowLeg(Vector3 corner, Vector3 target, float within, bool run, double end, Func<bool>? stopWhen)
    {
        float best = float.MaxValue;
        double bestAt = Time;
        while (Time < end)
        {
            if (stopWhen?.Invoke() == true || Flat(target - Position).Length() <= within)
            {
                return true;
            }

            var to = Flat(corner - Position);
            float distance = to.Length();
            if (distance <= CornerReach)
            {
                return true;
            }

            if (distance < best - 0.05f)
            {
                best = distance;
                bestAt = Time;
            }
            else if (Time - bestAt > StuckAfter)
            {
                return false;
            }

            if (Trace && Frames % 30 == 0)
            {
                Say($"walk: at {Position.X:0.0} {Position.Y:0.0} {Position.Z:0.0} yaw {Yaw:0} to corner {corner.X:0.0} {corner.Z:0.0} (target {target.X:0.0} {target.Z:0.0})");
            }

            float yaw = YawOf(to);
            float off = MathF.Abs(AngleBetween(Yaw, yaw));
            SteerLook(yaw, 0f);

            // Walk only roughly the right way; a sharp turn is made standing.
            if (off < 35f)
            {
                Hold(Engine.Input.Key.W);
                if (run && distance > 1.5f)
                {
                    Hold(Engine.Input.Key.LeftShift);
                }
                else
                {
                    Release(Engine.Input.Key.LeftShift);
                }
            }
            else
            {
                Release(Engine.Input.Key.W);
            }

            Frame();
        }

        return false;
    }

    /// <summary>Backs off a little and sidesteps, to come free of a corner or a body in the way.</summary>
    private void Unstick()
    {
        Release(Engine.Input.Key.W);
        Release(Engine.Input.Key.LeftShift);
        // Left and right by turns: the bot keeps its hands off the game's own random numbers.
        _sidestepLeft = !_sidestepLeft;
        var side = _sidestepLeft ? Engine.Input.Key.A : Engine.Input.Key.D;
        Hold(Engine.Input.Key.S);
        Wait(0.3);
        Release(Engine.Input.Key.S);
        Hold(side);
        Wait(0.4);
        Release(side);
        Frame();
    }

    private bool _sidestepLeft;

    /// <summary>Prints the walk's progress twice a second (TUNNELGEIST_BOT_TRACE=1).</summary>
    public static readonly bool Trace = Environment.GetEnvironmentVariable("TUNNELGEIST_BOT_TRACE") == "1";

    /// <summary>A vector laid flat on the floor: its height dropped.</summary>
    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
