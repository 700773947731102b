/*
 * Walks the behaviours of a runtime's two scenes and turns each into one JSON object, read through
 * reflection so that no behaviour needs code of its own for it. Write drives the walk and ToJson
 * wraps it for callers who want a string. One Utf8JsonWriter is passed down through the helpers,
 * and each must leave it balanced, since the writer rejects a value or an end in the wrong place.
 * Numbers end in WriteDouble or in the writer itself, depending on their type.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;

namespace Tunnelgeist.Engine.Hosting;

/// <summary>
/// Writes the state of a run as JSON: the frame, the time, the active scene, and for every behaviour its
/// object's path, active flag, world position and its public fields of number, bool and string types and
/// arrays of them.
/// </summary>
public static class StateDump
{
    public static void Write(Runtime runtime, Stream stream)
    {
        // Disposing the writer at the end of the method flushes its buffer into the stream; the
        // stream itself stays open for the caller.
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteNumber("frame", runtime.Time.FrameCount);
        w.WriteNumber("time", Math.Round(runtime.Time.TimeAsDouble, 6));
        w.WriteNumber("unscaledTime", Math.Round(runtime.Time.UnscaledElapsed, 6));
        w.WriteString("scene", runtime.Scenes.Active.Name);
        w.WriteStartArray("behaviours");
        foreach (var scene in new[] { runtime.Scenes.Active, runtime.Scenes.Lasting })
        {
            foreach (var node in scene.AllObjects)
            {
                if (!node.IsAlive)
                {
                    continue;
                }

                foreach (var c in node.Components)
                {
                    // Disabled behaviours and those on inactive objects are still written, told
                    // apart by their flags; other components are left out.
                    if (c is Behaviour b && !b.IsDestroyed)
                    {
                        WriteBehaviour(w, b);
                    }
                }
            }
        }

        w.WriteEndArray();
        w.WriteEndObject();
    }

    public static string ToJson(Runtime runtime)
    {
        using var ms = new MemoryStream();
        // The writer is already disposed when this returns, so the memory stream holds the
        // complete text.
        Write(runtime, ms);
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    private static void WriteBehaviour(Utf8JsonWriter w, Behaviour b)
    {
        var node = b.Node;
        w.WriteStartObject();
        w.WriteString("path", node.Path);
        w.WriteString("type", b.GetType().Name);
        w.WriteBoolean("active", node.ActiveInHierarchy);
        w.WriteBoolean("enabled", b.Enabled);
        var p = node.Position;
        w.WriteStartArray("position");
        WriteFloat(w, p.X);
        WriteFloat(w, p.Y);
        WriteFloat(w, p.Z);
        w.WriteEndArray();
        w.WriteStartObject("fields");
        // Inherited public fields are included, static ones are not. A field of another type, such
        // as an enum, a list or an array of arrays, is passed over without an entry.
        foreach (var f in b.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            var value = f.GetValue(b);
            if (IsScalar(f.FieldType))
            {
                w.WritePropertyName(f.Name);
                WriteScalar(w, value);
            }
            else if (f.FieldType.IsArray && IsScalar(f.FieldType.GetElementType()!))
            {
                w.WritePropertyName(f.Name);
                if (value == null)
                {
                    // A null array is written as null, which keeps it distinct from an empty one,
                    // written as [].
                    w.WriteNullValue();
                    continue;
                }

                w.WriteStartArray();
                foreach (var e in (IEnumerable)value)
                {
                    WriteScalar(w, e);
                }

                w.WriteEndArray();
            }
        }

        w.WriteEndObject();
        w.WriteEndObject();
    }

    private static bool IsScalar(Type t) =>
        t == typeof(string) || t == typeof(bool) || t == typeof(int) || t == typeof(float) || t == typeof(double)
        || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint) || t == typeof(ulong) || t == typeof(decimal);

    /// <summary>
    /// Chooses by the boxed value's runtime type. The default case takes the integer types that fit
    /// a long, so a type added to IsScalar that does not needs its own case here.
    /// </summary>
    private static void WriteScalar(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case float f: WriteFloat(w, f); break;
            case double d: WriteDouble(w, d); break;
            case decimal m: w.WriteNumberValue(m); break;
            case ulong u: w.WriteNumberValue(u); break; // above long.MaxValue it would not convert
            default: w.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
    }

    /// <summary>
    /// Rounding as a double drops the digits that widening exposes: 0.1f widens to 0.10000000149
    /// and is written as 0.1. Double fields skip this and keep full precision.
    /// </summary>
    private static void WriteFloat(Utf8JsonWriter w, float f) => WriteDouble(w, Math.Round(f, 5));

    private static void WriteDouble(Utf8JsonWriter w, double d)
    {
        if (double.IsFinite(d))
        {
            w.WriteNumberValue(d);
        }
        else
        {
            // JSON has no infinities: say what the number was.
            w.WriteStringValue(d.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}
