using System.Numerics;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Engine.Animation;

/// <summary>
/// Writes an <see cref="AnimationClip"/> as content reads it: one call per animated property with its
/// keys as (seconds, value) pairs, then the events.
/// <code>
/// new ClipBuilder("doorAnim_open", 1.0f)
///     .Yaw("hinge", Interpolation.Smooth, (0f, 0f), (1f, 95f))
///     .Event(0.84f, "doorOpened")
///     .Build();
/// </code>
/// Mistakes (keys out of order or outside the clip, a property keyed twice) throw a
/// <see cref="ContentException"/> at once, while the content is being built.
/// </summary>
public sealed class ClipBuilder
{
    private readonly string _name;
    private readonly float _length;
    private readonly List<AnimationTrack> _tracks = [];
    private readonly List<AnimationEvent> _events = [];
    private bool _loop;

    public ClipBuilder(string name, float length)
    {
        if (!float.IsFinite(length) || length <= 0f)
        {
            throw new ContentException($"The clip '{name}' needs a length above zero, not {length}.");
        }

        _name = name;
        _length = length;
    }

    /// <summary>Plays the clip again from its start after its end.</summary>
    public ClipBuilder Loop(bool loop = true)
    {
        _loop = loop;
        return this;
    }

    public ClipBuilder Position(string path, params ReadOnlySpan<(float Time, Vector3 Value)> keys) =>
        Position(path, Interpolation.Linear, keys);

    public ClipBuilder Position(string path, Interpolation interpolation, params ReadOnlySpan<(float Time, Vector3 Value)> keys)
    {
        var values = new Vector4[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            values[i] = new Vector4(keys[i].Value, 0f);
        }

        return Add(path, TrackProperty.LocalPosition, string.Empty, interpolation, false, Times(keys), values);
    }

    /// <summary>Rotation keys as quaternions; between keys the object turns the short way.</summary>
    public ClipBuilder Rotation(string path, params ReadOnlySpan<(float Time, Quaternion Value)> keys) =>
        Rotation(path, Interpolation.Linear, keys);

    public ClipBuilder Rotation(string path, Interpolation interpolation, params ReadOnlySpan<(float Time, Quaternion Value)> keys)
    {
        var values = new Vector4[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            var q = Quaternion.Normalize(keys[i].Value);
            // Keep neighbours on one side of the sphere, so that each step turns the short way.
            if (i > 0 && Quaternion.Dot(q, Quaternions.FromVector(values[i - 1])) < 0f)
            {
                q = Quaternion.Negate(q);
            }

            values[i] = Quaternions.ToVector(q);
        }

        return Add(path, TrackProperty.LocalRotation, string.Empty, interpolation, false, Times(keys), values);
    }

    /// <summary>
    /// Rotation keys as (pitch, yaw, roll) degrees (see <see cref="Mathematics.Rotation"/>). The angles
    /// blend, so a yaw from 0 to 270 turns three quarters of the way round.
    /// </summary>
    public ClipBuilder Euler(string path, params ReadOnlySpan<(float Time, Vector3 PitchYawRoll)> keys) =>
        Euler(path, Interpolation.Linear, keys);

    public ClipBuilder Euler(string path, Interpolation interpolation, params ReadOnlySpan<(float Time, Vector3 PitchYawRoll)> keys)
    {
        var values = new Vector4[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            values[i] = new Vector4(keys[i].PitchYawRoll, 0f);
        }

        return Add(path, TrackProperty.LocalRotation, string.Empty, interpolation, true, Times(keys), values);
    }

    /// <summary>A turn about the vertical only, in degrees (positive turns right): hinges, heads, dials.</summary>
    public ClipBuilder Yaw(string path, params ReadOnlySpan<(float Time, float Degrees)> keys) =>
        Yaw(path, Interpolation.Linear, keys);

    public ClipBuilder Yaw(string path, Interpolation interpolation, params ReadOnlySpan<(float Time, float Degrees)> keys)
    {
        var values = new Vector4[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            values[i] = new Vector4(0f, keys[i].Degrees, 0f, 0f);
        }

        return Add(path, TrackProperty.LocalRotation, string.Empty, interpolation, true, Times(keys), values);
    }

    public ClipBuilder Scale(string path, params ReadOnlySpan<(float Time, Vector3 Value)> keys) =>
        Scale(path, Interpolation.Linear, keys);

    public ClipBuilder Scale(string path, Interpolation interpolation, params ReadOnlySpan<(float Time, Vector3 Value)> keys)
    {
        var values = new Vector4[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            values[i] = new Vector4(keys[i].Value, 0f);
        }

        return Add(path, TrackProperty.LocalScale, string.Empty, interpolation, false, Times(keys), values);
    }

    /// <summary>Switches the object on and off; each key holds until the next.</summary>
    public ClipBuilder Active(string path, params ReadOnlySpan<(float Time, bool Active)> keys)
    {
        var values = new Vector4[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            values[i] = new Vector4(keys[i].Active ? 1f : 0f, 0f, 0f, 0f);
        }

        return Add(path, TrackProperty.Active, string.Empty, Interpolation.Step, false, Times(keys), values);
    }

    /// <summary>A named float of the object's renderer's material, as <see cref="Material.SetFloat"/> sets it.</summary>
    public ClipBuilder MaterialFloat(string path, string property, params ReadOnlySpan<(float Time, float Value)> keys) =>
        MaterialFloat(path, property, Interpolation.Linear, keys);

    public ClipBuilder MaterialFloat(string path, string property, Interpolation interpolation, params ReadOnlySpan<(float Time, float Value)> keys)
    {
        if (string.IsNullOrEmpty(property))
        {
            throw new ContentException($"The clip '{_name}' animates a material float of '{path}' without naming it.");
        }

        return Add(path, TrackProperty.MaterialFloat, property, interpolation, false, Times(keys), Floats(keys));
    }

    /// <summary>The colour of the object's renderer's material.</summary>
    public ClipBuilder MaterialColor(string path, params ReadOnlySpan<(float Time, Color Value)> keys) =>
        MaterialColor(path, Interpolation.Linear, keys);

    public ClipBuilder MaterialColor(string path, Interpolation interpolation, params ReadOnlySpan<(float Time, Color Value)> keys)
    {
        var values = new Vector4[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            values[i] = keys[i].Value.ToVector4();
        }

        return Add(path, TrackProperty.MaterialColor, string.Empty, interpolation, false, Times(keys), values);
    }

    /// <summary>The intensity of the object's light.</summary>
    public ClipBuilder LightIntensity(string path, params ReadOnlySpan<(float Time, float Value)> keys) =>
        LightIntensity(path, Interpolation.Linear, keys);

    public ClipBuilder LightIntensity(string path, Interpolation interpolation, params ReadOnlySpan<(float Time, float Value)> keys) =>
        Add(path, TrackProperty.LightIntensity, string.Empty, interpolation, false, Times(keys), Floats(keys));

    /// <summary>The alpha of the object's interface element.</summary>
    public ClipBuilder Alpha(string path, params ReadOnlySpan<(float Time, float Value)> keys) =>
        Alpha(path, Interpolation.Linear, keys);

    public ClipBuilder Alpha(string path, Interpolation interpolation, params ReadOnlySpan<(float Time, float Value)> keys) =>
        Add(path, TrackProperty.UIAlpha, string.Empty, interpolation, false, Times(keys), Floats(keys));

    /// <summary>Calls <paramref name="operation"/> on the animated object's behaviours when playback passes <paramref name="time"/> seconds.</summary>
    public ClipBuilder Event(float time, string operation)
    {
        if (!float.IsFinite(time) || time < 0f || time > _length)
        {
            throw new ContentException($"The event '{operation}' of the clip '{_name}' is at {time} s, outside its {_length} s.");
        }

        if (string.IsNullOrEmpty(operation))
        {
            throw new ContentException($"An event of the clip '{_name}' names no operation.");
        }

        _events.Add(new AnimationEvent(time, operation));
        return this;
    }

    public AnimationClip Build()
    {
        // OrderBy is stable: events of one instant keep the order they were written in.
        var sorted = _events.OrderBy(e => e.Time).ToArray();
        return new AnimationClip(_name, _length, _loop, [.. _tracks], sorted);
    }

    private ClipBuilder Add(string path, TrackProperty property, string propertyName, Interpolation interpolation, bool angles, float[] times, Vector4[] values)
    {
        ArgumentNullException.ThrowIfNull(path);
        string what = propertyName.Length > 0 ? $"{property} '{propertyName}'" : property.ToString();
        if (times.Length == 0)
        {
            throw new ContentException($"The clip '{_name}' animates {what} of '{path}' without keys.");
        }

        for (int i = 0; i < times.Length; i++)
        {
            if (!float.IsFinite(times[i]) || times[i] < 0f || times[i] > _length)
            {
                throw new ContentException($"A key of {what} of '{path}' in the clip '{_name}' is at {times[i]} s, outside its {_length} s.");
            }

            if (i > 0 && times[i] < times[i - 1])
            {
                throw new ContentException($"The keys of {what} of '{path}' in the clip '{_name}' are out of order at {times[i]} s.");
            }

            var v = values[i];
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z) || !float.IsFinite(v.W))
            {
                throw new ContentException($"A key of {what} of '{path}' in the clip '{_name}' is not a finite value.");
            }
        }

        foreach (var t in _tracks)
        {
            if (t.Path == path && t.Property == property && t.PropertyName == propertyName)
            {
                throw new ContentException($"The clip '{_name}' animates {what} of '{path}' twice.");
            }
        }

        _tracks.Add(new AnimationTrack(path, property, propertyName, interpolation, angles, times, values));
        return this;
    }

    private static float[] Times<T>(ReadOnlySpan<(float Time, T Value)> keys)
    {
        var times = new float[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            times[i] = keys[i].Time;
        }

        return times;
    }

    private static Vector4[] Floats(ReadOnlySpan<(float Time, float Value)> keys)
    {
        var values = new Vector4[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            values[i] = new Vector4(keys[i].Value, 0f, 0f, 0f);
        }

        return values;
    }
}
