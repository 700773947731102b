/*
 * Turns the command line into a LaunchOptions and hands it to Launcher.Run, whose return value
 * becomes the exit code. Main declares the options, parses, reports bad input, and only then fills
 * the record, so the game's scenes are created after the arguments have passed these checks.
 * Values are checked here for their form, along with the clash of --windowed and --fullscreen;
 * Launcher.Run checks the rest, such as --headless with --screenshot or a frame count of zero.
 * WholeNumber reports through the parser's error list, while later refusals go through Fail, and
 * both ways end with BadArguments.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine.Hosting;

namespace Tunnelgeist.App;

/// <summary>The game's command line.</summary>
public static class Program
{
    /// <summary>Exit code for arguments that cannot be used.</summary>
    public const int BadArguments = 2;

    /// <summary>Exit code for a window that cannot be opened: no display, or none with OpenGL 3.3.</summary>
    public const int NoDisplay = 3;

    /// <summary>The run played its script to the end, but a line of it could not be played (the log says which).</summary>
    public const int ScriptLineFailed = 4;

    public static int Main(string[] args)
    {
        var scene = new Option<string>("--scene") { Description = "Scene to start in.", DefaultValueFactory = _ => "title", HelpName = "NAME" };
        var windowed = new Option<bool>("--windowed") { Description = "Play in a window for this run, whatever the settings say (a window is the default)." };
        var fullScreen = new Option<bool>("--fullscreen") { Description = "Play full screen for this run, whatever the settings say." };
        var size = new Option<string?>("--size") { Description = "Window size in pixels.", HelpName = "WxH" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the save, its backup and the log (default: $TUNNELGEIST_DATA_DIR, else $XDG_DATA_HOME/tunnelgeist, else ~/.local/share/tunnelgeist).", HelpName = "DIR" };
        var mute = new Option<bool>("--mute") { Description = "Silence the sound output." };
        var seed = new Option<int?>("--seed") { Description = "Seed of the random numbers, for runs that repeat exactly.", HelpName = "N", CustomParser = r => WholeNumber(r, "--seed needs a whole number") };
        var headless = new Option<bool>("--headless") { Description = "Run without a window, frames back to back (needs --frames or --script)." };
        // Stays null when the option is not given, which Launcher.Run tells apart from a number.
        // Zero and negative counts parse here and are refused there.
        var frames = new Option<int?>("--frames") { Description = "Stop after this many frames.", HelpName = "N", CustomParser = r => WholeNumber(r, "--frames needs a whole number of frames") };
        var screenshot = new Option<string?>("--screenshot") { Description = "Draw the last frame into this PNG file and exit (in the window; after --frames N, else after 60 frames).", HelpName = "FILE" };
        var script = new Option<string?>("--script") { Description = $"Play a timed input script (one action a line: {InputScript.Forms}; X Y in pixels of a 1280x720 frame from the top left, DX DY to the right and down).", HelpName = "FILE" };
        var audioCapture = new Option<string?>("--audio-capture") { Description = "Record what the speakers are sent (silence when muted) for the whole run into this 16-bit stereo WAV file, headless or in the window.", HelpName = "FILE" };
        var record = new Option<string?>("--record") { Description = "Write what the player does (or the script did) to this input script, with the seed and scene, for --script to replay on the same frames.", HelpName = "FILE" };
        var dumpState = new Option<string?>("--dump-state") { Description = "When the run ends, write the frame, time, scene and every behaviour's public fields to this JSON file.", HelpName = "FILE" };

        // An option has to be listed here to be recognised; the same objects serve as the keys for
        // GetValue after parsing.
        var root = new RootCommand("Tunnelgeist: a first-person ghost hunt in a storm-water tunnel.")
        {
            scene, windowed, fullScreen, size, dataDir, mute, seed, headless, frames, screenshot, script, dumpState, audioCapture, record,
        };

        var result = root.Parse(args);
        // Covers the parser's own complaints and those WholeNumber added. They are all printed
        // before the run is given up, so several mistakes show at once.
        if (result.Errors.Count > 0)
        {
            foreach (var error in result.Errors)
            {
                Console.Error.WriteLine($"tunnelgeist: {error.Message}");
            }

            Console.Error.WriteLine("Try 'tunnelgeist --help'.");
            return BadArguments;
        }

        // No action is set on the root command, so a plain run goes on below, while an option that
        // brings its own action is invoked and ends the run.
        if (result.Action is not null && result.Action != root.Action)
        {
            // --help and --version.
            return result.Invoke();
        }

        // Width and Height are not set here: they keep the record's 1280 and 720 unless --size
        // replaces them further down.
        var options = new LaunchOptions
        {
            Scene = result.GetValue(scene)!,
            FullScreen = result.GetValue(fullScreen),
            Windowed = result.GetValue(windowed),
            DataDir = result.GetValue(dataDir),
            Mute = result.GetValue(mute),
            Seed = result.GetValue(seed),
            Headless = result.GetValue(headless),
            Frames = result.GetValue(frames),
            Screenshot = result.GetValue(screenshot),
            Script = result.GetValue(script),
            DumpState = result.GetValue(dumpState),
            AudioCapture = result.GetValue(audioCapture),
            Record = result.GetValue(record),
        };

        // Without this check full screen would win silently, because the window run sets its mode
        // from FullScreen alone when either option is given.
        if (result.GetValue(windowed) && options.FullScreen)
        {
            return Fail("--windowed and --fullscreen cannot be used together.");
        }

        if (result.GetValue(size) is { } sizeText)
        {
            if (!TryParseSize(sizeText, out int w, out int h))
            {
                return Fail($"'{sizeText}' is not a window size; write it as WIDTHxHEIGHT, for example 1280x720.");
            }

            // The record's properties can only be set at creation, so the size goes into a copy
            // that keeps every other option.
            options = options with { Width = w, Height = h };
        }

        return Launcher.Run(options, GameScenes.Create(), Console.Out, Console.Error);
    }

    /// <summary>Reads "1280x720" into a width and height of at least 1 and at most 16384 pixels.</summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        // Both out values need a value even when the text does not split in two. After a refusal
        // they may hold part of the input ("1280xabc" leaves 1280 and 0), so use them only when
        // the result is true.
        width = height = 0;
        var parts = text.Split('x', 'X', '×');
        // NumberStyles.None takes digits only, so "-5x720" and "1280 x 720" are refused, as is a
        // number too large for an int. "1280x720x2" fails on its three parts.
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 1 and <= 16384 && height is >= 1 and <= 16384;
    }

    /// <summary>The option's value as a whole number; otherwise an error in plain words, e.g. "--frames needs a whole number of frames, not 'abc'".</summary>
    private static int? WholeNumber(ArgumentResult result, string needs)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        // A sign is allowed, so "-5" is a valid seed. "1.5", "1,000", an empty text and numbers
        // outside the int range fall through to the error.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
        {
            return value;
        }

        // The added error makes Main stop before it reads any values, so this null is never
        // mistaken for an option that was left out.
        result.AddError($"{needs}, not '{text}'.");
        return null;
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine($"tunnelgeist: {message}");
        return BadArguments;
    }
}
