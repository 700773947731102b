/*
 * Builds the manifest as JSON in memory and puts it on disk in a single write at the end, and can
 * read it back to list the clips it names. Write goes through the catalogue's lists in turn. List
 * and Clip write one object per catalogue entry, and voice lines and narration have blocks of
 * their own. Clips from the catalogue and voice lines alike end in Shape, which looks the file up
 * in the measured shapes. Files does the reverse trip, and turns the relative names into paths
 * beside the manifest.
 */
using System.Text;
using System.Text.Json;
using Tunnelgeist.SoundForge.Speech;

namespace Tunnelgeist.SoundForge.Output;

/// <summary>A clip's length in sample frames, its channels and its sample rate, as the file holds them.</summary>
public sealed record ClipShape(int Samples, int Channels, int Rate);

/// <summary>
/// Writes src/Tunnelgeist.Content/Audio/manifest.json, the list the game's sound loader reads: every
/// clip by list and number with the name the game's code calls it by and its length, the voice lines'
/// names and subtitles, and the narration's story-event times. The game reads lengths from here and
/// opens a file only when it plays it; the game's named sound constants are generated from it.
/// </summary>
public static class Manifest
{
    /// <summary>
    /// The shapes must hold an entry for each clip written here, under the same relative name. A
    /// missing one throws before anything reaches the disk, so a manifest already at the path stays
    /// as it was.
    /// </summary>
    public static void Write(string path, IReadOnlyList<VoiceResult> voices, NarrationResult narration, IReadOnlyList<LineName> lineNames,
        IReadOnlyDictionary<string, ClipShape> shapes)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            List(w, "music", Catalogue.Music, shapes);
            List(w, "heartbeat", Catalogue.Heartbeats, shapes);

            w.WriteStartArray("sfx");
            // The narration is not in the catalogue's effects, so it is added as number 6 and
            // sorted into its place between 5 and 7. The catalogue must not use 6 itself, or
            // SoundCheck reports a duplicate index.
            var effects = Catalogue.Effects.Select(e => (e.Index, e.File, e.What))
                .Append((Index: 6, narration.File, What: "the intro story's narration"))
                .OrderBy(e => e.Index);
            foreach (var (index, file, what) in effects)
            {
                Clip(w, index, file, what, shapes);
            }

            w.WriteEndArray();
            List(w, "demon", Catalogue.DemonScreams, shapes);
            List(w, "scare", Catalogue.ScareSounds, shapes);

            w.WriteStartArray("voiceLines");
            foreach (var line in lineNames)
            {
                w.WriteStartObject();
                w.WriteNumber("index", line.Index);
                w.WriteString("name", line.Name);
                w.WriteString("what", line.What);
                w.WriteEndObject();
            }

            w.WriteEndArray();

            w.WriteStartArray("voice");
            foreach (var v in voices)
            {
                w.WriteStartObject();
                w.WriteNumber("character", v.Character);
                w.WriteNumber("index", v.Index);
                w.WriteString("file", v.File);
                w.WriteString("text", v.Text);
                // Rounding to milliseconds moves the value by at most 0.0005 s, well inside the
                // 0.002 s that SoundCheck allows.
                w.WriteNumber("seconds", Math.Round(v.Seconds, 3));
                Shape(w, v.File, shapes);
                w.WriteEndObject();
            }

            w.WriteEndArray();

            w.WriteStartObject("narration");
            // This number points at the entry added to the sfx list above, so the two must change
            // together.
            w.WriteNumber("sfx", 6);
            w.WriteString("file", narration.File);
            w.WriteStartArray("eventTimes");
            // An event's number is its position in this array; the "event" field of each line
            // below is an index into it.
            foreach (var t in narration.EventTimes)
            {
                w.WriteNumberValue(t);
            }

            w.WriteEndArray();
            w.WriteStartArray("lines");
            foreach (var (ev, text) in narration.Lines)
            {
                w.WriteStartObject();
                w.WriteNumber("event", ev);
                w.WriteString("text", text);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndObject();
        }

        stream.WriteByte((byte)'\n');
        File.WriteAllBytes(path, stream.ToArray());
    }

    private static void List(Utf8JsonWriter w, string name, IEnumerable<Entry> entries, IReadOnlyDictionary<string, ClipShape> shapes)
    {
        w.WriteStartArray(name);
        foreach (var e in entries)
        {
            Clip(w, e.Index, e.File, e.What, shapes, e.Text);
        }

        w.WriteEndArray();
    }

    /// <summary>
    /// The text field is left out altogether when text is null, so a reader has to treat it as
    /// optional.
    /// </summary>
    private static void Clip(Utf8JsonWriter w, int index, string file, string what, IReadOnlyDictionary<string, ClipShape> shapes, string? text = null)
    {
        w.WriteStartObject();
        w.WriteNumber("index", index);
        w.WriteString("name", SoundName.FromFile(file));
        w.WriteString("file", file);
        w.WriteString("what", what);
        if (text != null)
        {
            w.WriteString("text", text);
        }

        Shape(w, file, shapes);
        w.WriteEndObject();
    }

    /// <summary>
    /// Adds its three fields to whichever object the caller has open, so it must be called between
    /// that object's start and end.
    /// </summary>
    private static void Shape(Utf8JsonWriter w, string file, IReadOnlyDictionary<string, ClipShape> shapes)
    {
        if (!shapes.TryGetValue(file, out var shape))
        {
            throw new InvalidOperationException($"{file} goes into the manifest but was not made in this run");
        }

        w.WriteNumber("samples", shape.Samples);
        w.WriteNumber("channels", shape.Channels);
        w.WriteNumber("rate", shape.Rate);
    }

    /// <summary>Every file the manifest names, as full paths.</summary>
    public static List<string> Files(string path)
    {
        var dir = Path.GetDirectoryName(path)!;
        using var doc = JsonDocument.Parse(File.ReadAllText(path, Encoding.UTF8));
        var files = new List<string>();
        // voiceLines is left out because its entries name no file, and the narration's file is
        // already covered by its sfx entry. A list missing from the JSON makes GetProperty throw.
        foreach (var list in new[] { "music", "heartbeat", "sfx", "demon", "scare", "voice" })
        {
            foreach (var e in doc.RootElement.GetProperty(list).EnumerateArray())
            {
                files.Add(Path.Combine(dir, e.GetProperty("file").GetString()!));
            }
        }

        return files;
    }
}
