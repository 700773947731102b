using System.Numerics;

namespace Tunnelgeist.Engine.Animation;

/// <summary>How a track moves from one key to the next.</summary>
public enum Interpolation
{
    /// <summary>At an even pace.</summary>
    Linear,

    /// <summary>Easing out of every key and into the next (a smoothstep between each pair).</summary>
    Smooth,

    /// <summary>Holding each key's value until the next key.</summary>
    Step,
}

/// <summary>What a track animates on its object.</summary>
public enum TrackProperty
{
    LocalPosition,

    /// <summary>Keys given as quaternions turn the short way; keys given as angles blend the angles.</summary>
    LocalRotation,

    LocalScale,

    /// <summary>The object's own active flag; always stepped, switching the object on and off.</summary>
    Active,

    /// <summary>A named float of the material of the object's <see cref="Rendering.MeshRenderer"/>.</summary>
    MaterialFloat,

    /// <summary>The colour of the material of the object's <see cref="Rendering.MeshRenderer"/>.</summary>
    MaterialColor,

    /// <summary>The intensity of the object's <see cref="Rendering.Light"/>.</summary>
    LightIntensity,

    /// <summary>The alpha of the object's <see cref="UI.UIElement"/>.</summary>
    UIAlpha,
}

/// <summary>
/// A call of an operation, by name, on the behaviours of the animated object when playback passes
/// <see cref="Time"/> seconds into the clip.
/// </summary>
public sealed record AnimationEvent(float Time, string Operation);

/// <summary>
/// The keys of one property of one object, found by a path below the animated object ("" is the object
/// itself, "arm/hand" a descendant). Values are kept as four floats: a float in X, a vector in XYZ, a
/// quaternion in XYZW, a colour in RGBA, a flag as 0 or 1, and angles as pitch, yaw and roll degrees.
/// </summary>
public sealed class AnimationTrack
{
    private readonly float[] _times;
    private readonly Vector4[] _values;

    internal AnimationTrack(string path, TrackProperty property, string propertyName, Interpolation interpolation, bool angles, float[] times, Vector4[] values)
    {
        Path = path;
        Property = property;
        PropertyName = propertyName;
        Interpolation = property == TrackProperty.Active ? Interpolation.Step : interpolation;
        KeysAreAngles = angles;
        _times = times;
        _values = values;
    }

    /// <summary>The animated object, as a path of names below the animator's object; "" is that object.</summary>
    public string Path { get; }

    public TrackProperty Property { get; }

    /// <summary>The material property's name for <see cref="TrackProperty.MaterialFloat"/>; empty otherwise.</summary>
    public string PropertyName { get; }

    public Interpolation Interpolation { get; }

    /// <summary>True for a rotation keyed as (pitch, yaw, roll) degrees, which blends the angles themselves.</summary>
    public bool KeysAreAngles { get; }

    public int KeyCount => _times.Length;

    /// <summary>The time of a key in seconds.</summary>
    public float KeyTime(int index) => _times[index];

    /// <summary>The value at <paramref name="time"/> seconds, with rotations given as a quaternion in XYZW.</summary>
    public Vector4 Sample(float time)
    {
        var times = _times;
        int last = times.Length - 1;
        if (last == 0 || time <= times[0])
        {
            return Finish(_values[0]);
        }

        if (time >= times[last])
        {
            return Finish(_values[last]);
        }

        // times[lo] <= time < times[hi]
        int lo = 0;
        int hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        float t = (time - times[lo]) / (times[hi] - times[lo]);
        switch (Interpolation)
        {
            case Interpolation.Step:
                return Finish(_values[lo]);
            case Interpolation.Smooth:
                t = t * t * (3f - (2f * t));
                break;
        }

        if (Property == TrackProperty.LocalRotation && !KeysAreAngles)
        {
            return Quaternions.ToVector(Quaternion.Slerp(Quaternions.FromVector(_values[lo]), Quaternions.FromVector(_values[hi]), t));
        }

        return Finish(Vector4.Lerp(_values[lo], _values[hi], t));
    }

    private Vector4 Finish(Vector4 value) =>
        KeysAreAngles ? Quaternions.ToVector(Mathematics.Rotation.FromEuler(value.X, value.Y, value.Z)) : value;
}

/// <summary>
/// Keyframed tracks over a length of time, and the events that fire on the way. A looping clip starts
/// again after its length; one that does not loop holds its last pose. Clips never change once built
/// (see <see cref="ClipBuilder"/>), so animators share them.
/// </summary>
public sealed class AnimationClip
{
    internal AnimationClip(string name, float length, bool loop, AnimationTrack[] tracks, AnimationEvent[] events)
    {
        Name = name;
        Length = length;
        Loop = loop;
        TrackArray = tracks;
        EventArray = events;
        EventPoints = new double[events.Length];
        for (int i = 0; i < events.Length; i++)
        {
            EventPoints[i] = events[i].Time / (double)length;
        }
    }

    public string Name { get; }

    /// <summary>Seconds from start to end, above zero.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<AnimationTrack> Tracks => TrackArray;

    /// <summary>The events in the order of their times.</summary>
    public IReadOnlyList<AnimationEvent> Events => EventArray;

    internal AnimationTrack[] TrackArray { get; }

    internal AnimationEvent[] EventArray { get; }

    /// <summary>Each event's time as a fraction of the length.</summary>
    internal double[] EventPoints { get; }

    /// <summary>The time in seconds at which a state at <paramref name="normalizedTime"/> samples this clip.</summary>
    internal float TimeAt(double normalizedTime)
    {
        double fraction = Loop ? normalizedTime - Math.Floor(normalizedTime) : Math.Clamp(normalizedTime, 0.0, 1.0);
        return (float)(fraction * Length);
    }

    public override string ToString() => $"clip {Name} ({Length:0.###} s{(Loop ? ", looping" : string.Empty)})";
}

/// <summary>Quaternions carried in the four floats of a track value.</summary>
internal static class Quaternions
{
    public static Vector4 ToVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion FromVector(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
