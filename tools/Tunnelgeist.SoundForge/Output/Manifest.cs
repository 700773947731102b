using System.Text;
using System.Text.Json;
using Tunnelgeist.SoundForge.Speech;

namespace Tunnelgeist.SoundForge.Output;

/// <summary>
/// Writes src/Tunnelgeist.Content/Audio/manifest.json, the list the game's sound loader reads: every
/// clip by list and number, the voice lines with their subtitles, and the narration's story-event times.
/// </summary>
public static class Manifest
{
    public static void Write(string path, IReadOnlyList<VoiceResult> voices, NarrationResult narration)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            List(w, "music", Catalogue.Music);
            List(w, "heartbeat", Catalogue.Heartbeats);

            w.WriteStartArray("sfx");
            var effects = Catalogue.Effects.Select(e => (Index: e.Index, File: e.File, What: e.What))
                .Append((Index: 6, File: narration.File, What: "the intro story's narration"))
                .OrderBy(e => e.Index);
            foreach (var (index, file, what) in effects)
            {
                w.WriteStartObject();
                w.WriteNumber("index", index);
                w.WriteString("file", file);
                w.WriteString("what", what);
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
                w.WriteNumber("seconds", Math.Round(v.Seconds, 3));
                w.WriteEndObject();
            }

            w.WriteEndArray();

            w.WriteStartObject("narration");
            w.WriteNumber("sfx", 6);
            w.WriteString("file", narration.File);
            w.WriteStartArray("eventTimes");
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

    private static void List(Utf8JsonWriter w, string name, IEnumerable<Entry> entries)
    {
        w.WriteStartArray(name);
        foreach (var e in entries)
        {
            w.WriteStartObject();
            w.WriteNumber("index", e.Index);
            w.WriteString("file", e.File);
            w.WriteString("what", e.What);
            w.WriteEndObject();
        }

        w.WriteEndArray();
    }

    /// <summary>Every file the manifest names, as full paths.</summary>
    public static List<string> Files(string path)
    {
        var dir = Path.GetDirectoryName(path)!;
        using var doc = JsonDocument.Parse(File.ReadAllText(path, Encoding.UTF8));
        var files = new List<string>();
        foreach (var list in new[] { "music", "heartbeat", "sfx", "voice" })
        {
            foreach (var e in doc.RootElement.GetProperty(list).EnumerateArray())
            {
                files.Add(Path.Combine(dir, e.GetProperty("file").GetString()!));
            }
        }

        return files;
    }
}
