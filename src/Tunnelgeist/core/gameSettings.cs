using System.Globalization;
using System.Text.Json;
using Tunnelgeist.Engine.Diagnostics;
using Tunnelgeist.Engine.Storage;

namespace Tunnelgeist;

/// <summary>
/// The player's settings: the volume of the whole, the music, the effects and the voices, subtitles and
/// their size, the picture's brightness, the look's speed, inverted look and captured pointer, full
/// screen and vertical sync. They are kept in <c>settings.json</c> in the data folder, beside the save
/// and apart from it: a small JSON object with a format number, written whole (a temporary file, then
/// renamed over the old one). A key that is missing, unknown or of the wrong kind takes its default; a
/// value out of range is held to it; a file that cannot be read or is not a JSON object is kept as
/// <c>settings.json.bad</c> (or <c>.bad.2</c>, …) and the defaults are used.
/// </summary>
public sealed class gameSettings
{
    public const string fileName = "settings.json";

    /// <summary>The format this build writes; a file of another number is read key by key all the same.</summary>
    public const int formatVersion = 1;

    /// <summary>Degrees of look per pixel on a screen <see cref="FirstPersonCamera.referenceWidth"/> wide at look speed 1: half a turn across the screen.</summary>
    public const float baseLookSensitivity = 180f / FirstPersonCamera.referenceWidth;

    public const float volumeStep = 0.1f;
    public const float minBrightness = 0.5f;
    public const float maxBrightness = 1.5f;
    public const float brightnessStep = 0.1f;
    public const float minLookSpeed = 0.25f;
    public const float maxLookSpeed = 3f;
    public const float lookSpeedStep = 0.25f;

    /// <summary>The subtitle sizes, smallest first, as the file names them.</summary>
    public static readonly string[] subtitleSizeNames = ["small", "medium", "large"];

    /// <summary>The subtitle line's text height in the HUD's reference units, by size.</summary>
    public static readonly float[] subtitleFontSizes = [20f, 24f, 28f];

    /// <summary>The settings by number, in the order the settings panel lists them.</summary>
    public static readonly string[] keys =
    [
        "masterVolume", "musicVolume", "effectsVolume", "voiceVolume", "subtitles", "subtitleSize",
        "brightness", "lookSpeed", "invertLook", "capturePointer", "fullScreen", "vsync",
    ];

    public const int masterVolumeN = 0;
    public const int musicVolumeN = 1;
    public const int effectsVolumeN = 2;
    public const int voiceVolumeN = 3;
    public const int subtitlesN = 4;
    public const int subtitleSizeN = 5;
    public const int brightnessN = 6;
    public const int lookSpeedN = 7;
    public const int invertLookN = 8;
    public const int capturePointerN = 9;
    public const int fullScreenN = 10;
    public const int vsyncN = 11;

    /// <summary>Gain of the whole mix, 0 to 1.</summary>
    public float masterVolume = 1f;

    public float musicVolume = 1f;

    /// <summary>Effects and the spirit box's static.</summary>
    public float effectsVolume = 1f;

    /// <summary>The characters' lines, the narration's voice and the spirits' voices.</summary>
    public float voiceVolume = 1f;

    public bool subtitles = true;

    /// <summary>Index into <see cref="subtitleSizeNames"/>.</summary>
    public int subtitleSize = 1;

    /// <summary>The drawn world's brightness, 1 as it is made.</summary>
    public float brightness = 1f;

    /// <summary>How far a drag or a mouse movement turns the view, 1 the game's own.</summary>
    public float lookSpeed = 1f;

    public bool invertLook;

    /// <summary>The desktop's captured-pointer look (<see cref="FirstPersonCamera.capturePointer"/>).</summary>
    public bool capturePointer;

    public bool fullScreen;

    public bool vsync = true;

    /// <summary>The file's key of the developer's screenshot folder, which the settings panel does not list.</summary>
    public const string screenshotFolderKey = "screenshotFolder";

    /// <summary>The screenshot tool's folder when none is set: this folder in the data folder.</summary>
    public const string defaultScreenshotFolder = "screenshots";

    /// <summary>
    /// The screenshot tool's folder as the file gives it (a path of its own, or one within the data
    /// folder); null for the default. Written to the file only when set.
    /// </summary>
    public string? screenshotFolder;

    /// <summary>
    /// The folder the screenshot tool writes to: <see cref="screenshotFolder"/> (a relative one within
    /// <paramref name="dataFolder"/>), else <see cref="defaultScreenshotFolder"/> in the data folder;
    /// null when there is no data folder to put a relative or default folder in.
    /// </summary>
    public string? screenshotFolderIn(string? dataFolder)
    {
        string folder = string.IsNullOrWhiteSpace(screenshotFolder) ? defaultScreenshotFolder : screenshotFolder;
        if (Path.IsPathFullyQualified(folder))
        {
            return folder;
        }

        return dataFolder == null ? null : Path.Combine(dataFolder, folder);
    }

    /// <summary>Whether a setting is a switch (on or off) rather than a value that steps.</summary>
    public static bool isSwitch(int n) => n is subtitlesN or invertLookN or capturePointerN or fullScreenN or vsyncN;

    /// <summary>The look's degrees per pixel for the current look speed.</summary>
    public float lookSensitivity => baseLookSensitivity * lookSpeed;

    /// <summary>The subtitle line's text height for the current size.</summary>
    public float subtitleFontSize => subtitleFontSizes[subtitleSize];

    /// <summary>A copy with every value the same.</summary>
    public gameSettings copy() => (gameSettings)MemberwiseClone();

    /// <summary>Holds every value to its range (a value that is not a number takes its default).</summary>
    public void clamp()
    {
        masterVolume = range(masterVolume, 0f, 1f, 1f);
        musicVolume = range(musicVolume, 0f, 1f, 1f);
        effectsVolume = range(effectsVolume, 0f, 1f, 1f);
        voiceVolume = range(voiceVolume, 0f, 1f, 1f);
        subtitleSize = Math.Clamp(subtitleSize, 0, subtitleSizeNames.Length - 1);
        brightness = range(brightness, minBrightness, maxBrightness, 1f);
        lookSpeed = range(lookSpeed, minLookSpeed, maxLookSpeed, 1f);
    }

    /// <summary>
    /// Moves setting <paramref name="n"/> one step up (<paramref name="direction"/> above 0) or down,
    /// within its range; a switch changes over whichever way it is stepped.
    /// </summary>
    public void step(int n, int direction)
    {
        int sign = Math.Sign(direction);
        switch (n)
        {
            case masterVolumeN: masterVolume = stepped(masterVolume, sign * volumeStep); break;
            case musicVolumeN: musicVolume = stepped(musicVolume, sign * volumeStep); break;
            case effectsVolumeN: effectsVolume = stepped(effectsVolume, sign * volumeStep); break;
            case voiceVolumeN: voiceVolume = stepped(voiceVolume, sign * volumeStep); break;
            case subtitlesN: subtitles = !subtitles; break;
            case subtitleSizeN: subtitleSize += sign; break;
            case brightnessN: brightness = stepped(brightness, sign * brightnessStep); break;
            case lookSpeedN: lookSpeed = stepped(lookSpeed, sign * lookSpeedStep); break;
            case invertLookN: invertLook = !invertLook; break;
            case capturePointerN: capturePointer = !capturePointer; break;
            case fullScreenN: fullScreen = !fullScreen; break;
            case vsyncN: vsync = !vsync; break;
        }

        clamp();
    }

    /// <summary>Setting <paramref name="n"/> as the settings panel shows it ("80 %", "On", "Medium", "1.5×").</summary>
    public string describe(int n) => n switch
    {
        masterVolumeN => percent(masterVolume),
        musicVolumeN => percent(musicVolume),
        effectsVolumeN => percent(effectsVolume),
        voiceVolumeN => percent(voiceVolume),
        subtitlesN => onOff(subtitles),
        subtitleSizeN => CultureInfo.InvariantCulture.TextInfo.ToTitleCase(subtitleSizeNames[subtitleSize]),
        brightnessN => percent(brightness),
        lookSpeedN => lookSpeed.ToString("0.##", CultureInfo.InvariantCulture) + "×",
        invertLookN => onOff(invertLook),
        capturePointerN => onOff(capturePointer),
        fullScreenN => fullScreen ? "Full screen" : "Window",
        vsyncN => onOff(vsync),
        _ => string.Empty,
    };

    /// <summary>The settings as the file holds them: an indented JSON object, the format number first.</summary>
    public byte[] encode()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("format", formatVersion);
            json.WriteNumber(keys[masterVolumeN], masterVolume);
            json.WriteNumber(keys[musicVolumeN], musicVolume);
            json.WriteNumber(keys[effectsVolumeN], effectsVolume);
            json.WriteNumber(keys[voiceVolumeN], voiceVolume);
            json.WriteBoolean(keys[subtitlesN], subtitles);
            json.WriteString(keys[subtitleSizeN], subtitleSizeNames[subtitleSize]);
            json.WriteNumber(keys[brightnessN], brightness);
            json.WriteNumber(keys[lookSpeedN], lookSpeed);
            json.WriteBoolean(keys[invertLookN], invertLook);
            json.WriteBoolean(keys[capturePointerN], capturePointer);
            json.WriteBoolean(keys[fullScreenN], fullScreen);
            json.WriteBoolean(keys[vsyncN], vsync);
            if (!string.IsNullOrWhiteSpace(screenshotFolder))
            {
                json.WriteString(screenshotFolderKey, screenshotFolder);
            }
            json.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>
    /// The settings that <paramref name="bytes"/> hold, or null with the reason when they are not a
    /// JSON object. Keys that are missing, unknown or of the wrong kind take their defaults (each wrong
    /// one is named in <paramref name="ignored"/>); values are held to their ranges.
    /// </summary>
    public static gameSettings? decode(ReadOnlySpan<byte> bytes, out string problem, List<string>? ignored = null)
    {
        problem = string.Empty;
        var settings = new gameSettings();
        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            using var document = JsonDocument.ParseValue(ref reader);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = $"it holds a JSON {document.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object";
                return null;
            }

            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (!settings.take(property.Name, property.Value))
                {
                    ignored?.Add(property.Name);
                }
            }
        }
        catch (JsonException e)
        {
            problem = $"it is not JSON ({e.Message})";
            return null;
        }

        settings.clamp();
        return settings;
    }

    /// <summary>
    /// Reads <c>settings.json</c> in <paramref name="folder"/>: the defaults when there is no folder or
    /// no file; when the file cannot be read or decoded, it is kept aside (see the class) and the
    /// defaults are used.
    /// </summary>
    public static gameSettings read(string? folder, Log log)
    {
        if (folder == null)
        {
            return new gameSettings();
        }

        var path = Path.Combine(folder, fileName);
        var kind = PathKind.Of(path);
        if (kind == EntryKind.Missing)
        {
            return new gameSettings();
        }

        string problem = string.Empty;
        if (kind != EntryKind.File)
        {
            problem = $"is {PathKind.Describe(kind)}, not a file";
        }
        else
        {
            try
            {
                var ignored = new List<string>();
                var settings = new FileInfo(path).Length > maxFileBytes
                    ? null
                    : decode(File.ReadAllBytes(path), out problem, ignored);
                if (settings != null)
                {
                    for (int i = 0; i < ignored.Count; i++)
                    {
                        log.Warn($"the settings file's key '{ignored[i]}' is unknown or of the wrong kind; it is left out");
                    }

                    return settings;
                }

                problem = problem.Length == 0 ? "is far longer than a settings file" : problem;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = $"cannot be read ({e.Message})";
            }
        }

        if (saveStorage.moveAside(path, saveStorage.damagedSuffix, replaceOlder: false, out var aside, out var moveProblem))
        {
            log.Warn($"the settings file {fileName} {problem}; it is kept as {Path.GetFileName(aside)} and the default settings are used");
        }
        else
        {
            log.Warn($"the settings file {fileName} {problem} and cannot be moved aside ({moveProblem}); the default settings are used");
        }

        return new gameSettings();
    }

    /// <summary>Replaces <c>settings.json</c> in <paramref name="folder"/> whole; a failure is logged and leaves the old file.</summary>
    public void write(string? folder, Log log)
    {
        if (folder == null)
        {
            return;
        }

        var path = Path.Combine(folder, fileName);
        try
        {
            AtomicFile.Write(path, encode());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"the settings file {fileName} cannot be written ({e.Message}); the previous one is kept");
        }
    }

    // A settings file is a few hundred bytes; anything far longer is not one.
    private const int maxFileBytes = 64 * 1024;

    private bool take(string key, JsonElement value)
    {
        if (key == "format")
        {
            return value.ValueKind == JsonValueKind.Number;
        }

        if (key == screenshotFolderKey)
        {
            if (value.ValueKind != JsonValueKind.String)
            {
                return false;
            }

            screenshotFolder = value.GetString();
            return true;
        }

        int n = Array.IndexOf(keys, key);
        if (n < 0)
        {
            return false;
        }

        if (isSwitch(n))
        {
            if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                return false;
            }

            bool on = value.GetBoolean();
            switch (n)
            {
                case subtitlesN: subtitles = on; break;
                case invertLookN: invertLook = on; break;
                case capturePointerN: capturePointer = on; break;
                case fullScreenN: fullScreen = on; break;
                default: vsync = on; break;
            }

            return true;
        }

        if (n == subtitleSizeN)
        {
            int size = value.ValueKind == JsonValueKind.String ? Array.IndexOf(subtitleSizeNames, value.GetString()) : -1;
            if (size < 0)
            {
                return false;
            }

            subtitleSize = size;
            return true;
        }

        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out float number))
        {
            return false;
        }

        switch (n)
        {
            case masterVolumeN: masterVolume = number; break;
            case musicVolumeN: musicVolume = number; break;
            case effectsVolumeN: effectsVolume = number; break;
            case voiceVolumeN: voiceVolume = number; break;
            case brightnessN: brightness = number; break;
            default: lookSpeed = number; break;
        }

        return true;
    }

    private static float range(float value, float min, float max, float fallback) =>
        float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;

    // Steps land on whole steps, so that ten steps down from 1 reach 0 exactly.
    private static float stepped(float value, float delta) => MathF.Round((value + delta) * 100f) / 100f;

    private static string percent(float value) => ((int)MathF.Round(value * 100f)).ToString(CultureInfo.InvariantCulture) + " %";

    private static string onOff(bool on) => on ? "On" : "Off";
}
