using System.Reflection;
using System.Runtime.InteropServices;
using Tunnelgeist.Backend;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Audio;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Storage;

namespace Tunnelgeist.App;

/// <summary>Checks what was asked, sets up the log and the data folder, picks a host and runs the game.</summary>
public static class Launcher
{
    public const string LogFileName = "tunnelgeist.log";
    private const int ScreenshotFramesByDefault = 60;

    public static int Run(LaunchOptions options, SceneRegistry scenes, TextWriter output, TextWriter errors)
    {
        if (!scenes.Contains(options.Scene))
        {
            errors.WriteLine($"tunnelgeist: there is no scene named '{options.Scene}'. Known scenes: {string.Join(", ", scenes.Names)}.");
            return Program.BadArguments;
        }

        if (options.Frames is <= 0)
        {
            return Fail(errors, "--frames needs a number of frames above zero.");
        }

        if (options.Headless && options.Screenshot != null)
        {
            return Fail(errors, "--screenshot needs the window; it cannot be used with --headless.");
        }

        if (options.Headless && options.Frames == null && options.Script == null)
        {
            return Fail(errors, "--headless needs --frames N or --script FILE to know when to stop.");
        }

        if (options.Headless && options.FullScreen)
        {
            return Fail(errors, "--fullscreen needs the window; it cannot be used with --headless.");
        }

        foreach (var (option, path) in new[] { ("--dump-state", options.DumpState), ("--screenshot", options.Screenshot), ("--audio-capture", options.AudioCapture), ("--record", options.Record) })
        {
            if (path != null && Directory.Exists(path))
            {
                return Fail(errors, $"{option} {path}: that is a folder; give the name of a file to write.");
            }
        }

        if (options.Record != null && options.Script != null && Path.GetFullPath(options.Record) == Path.GetFullPath(options.Script))
        {
            return Fail(errors, $"--record {options.Record} would write over the script being played; record to another file.");
        }

        // What the first scene can make before it loads starts now, beside the window's opening and the data folder's checks.
        scenes.StartAhead(options.Scene);

        InputScript? script = null;
        if (options.Script != null)
        {
            try
            {
                script = InputScript.Load(options.Script);
            }
            catch (ScriptException e)
            {
                return Fail(errors, $"{options.Script}: {e.Message}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Fail(errors, $"the script {options.Script} cannot be read: {e.Message}");
            }
        }

        // Without --seed the clock picks one; a recording writes it down.
        int seed = options.Seed ?? Environment.TickCount;
        using var runtime = new Runtime(scenes, new RuntimeOptions
        {
            Seed = seed,
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
            Mute = options.Mute,
        });
        using var logFile = UseDataFolder(runtime, options, output);
        WavCapture? capture = null;
        if (options.AudioCapture != null)
        {
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(options.AudioCapture));
                if (!string.IsNullOrEmpty(dir))
                {
                    Directory.CreateDirectory(dir);
                }

                capture = new WavCapture(options.AudioCapture);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.WriteLine($"tunnelgeist: the sound cannot be recorded to {options.AudioCapture}: {e.Message}");
                return 1;
            }

            runtime.Audio.AddOutput(capture);
        }

        using var captureFile = capture;

        int failedLines;
        try
        {
            if (options.Headless)
            {
                failedLines = RunHeadless(runtime, options, script, seed, errors);
            }
            else if (MissingDisplay() is { } missing)
            {
                return NoWindow(runtime, errors, missing);
            }
            else
            {
                failedLines = RunWindow(runtime, options, script, seed, errors);
            }
        }
        catch (InvalidOperationException e) when (e.Message.StartsWith("The window could not be opened", StringComparison.Ordinal))
        {
            return NoWindow(runtime, errors, "the window could not be opened");
        }

        if (options.DumpState != null && !WriteState(runtime, options.DumpState, errors))
        {
            return 1;
        }

        // A script that meant to press a button that was not there did not play what it says.
        return failedLines > 0 ? Program.ScriptLineFailed : 0;
    }

    /// <summary>Plays the run without a window; returns how many script lines could not be played.</summary>
    private static int RunHeadless(Runtime runtime, LaunchOptions options, InputScript? script, int seed, TextWriter errors)
    {
        runtime.Boot(options.Scene);
        var host = new HeadlessHost(runtime);
        using var recorder = StartRecording(runtime, options, seed, host.Loop, errors);
        if (script != null)
        {
            host.Loop.Play(script);
        }

        if (options.Frames is { } n)
        {
            host.Run(n);
        }
        else
        {
            host.RunScriptToEnd();
        }

        return host.Loop.Script?.FailedActions ?? 0;
    }

    /// <summary>The game's name and version, as the first line of every run's log says it: "Tunnelgeist 0.1.0 (commit 1a2b3c4d5e6f)".</summary>
    public static string NameAndVersion()
    {
        var version = typeof(Launcher).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
        int plus = version.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0)
        {
            return $"Tunnelgeist {version}";
        }

        var commit = version[(plus + 1)..];
        return $"Tunnelgeist {version[..plus]} (commit {commit[..Math.Min(commit.Length, 12)]})";
    }

    /// <summary>
    /// Why there is surely no display to open a window on, or null when there may be one: on Linux and
    /// the BSDs, neither DISPLAY nor WAYLAND_DISPLAY is set.
    /// </summary>
    public static string? MissingDisplay(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        return string.IsNullOrEmpty(environment("DISPLAY")) && string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
            ? "there is no display: neither DISPLAY nor WAYLAND_DISPLAY is set"
            : null;
    }

    /// <summary>What to do about a window that cannot be opened, after what went wrong.</summary>
    private static string NoWindowMessage(string what) =>
        $"{what}. The game needs a display with OpenGL 3.3; on a machine without one, run it under a virtual display with xvfb-run (xvfb-run -a tunnelgeist ...), or without a window with --headless.";

    private static int NoWindow(Runtime runtime, TextWriter errors, string what)
    {
        var message = NoWindowMessage(what);
        runtime.Log.Error(message);
        errors.WriteLine($"tunnelgeist: {message}");
        return Program.NoDisplay;
    }

    /// <summary>Plays the run in the window; returns how many script lines could not be played.</summary>
    private static int RunWindow(Runtime runtime, LaunchOptions options, InputScript? script, int seed, TextWriter errors)
    {
        bool scripted = options.Frames != null || options.Screenshot != null;
        using var host = new WindowHost(runtime, new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            FullScreen = options.FullScreen,
            FreeRunning = scripted,

            // Called from inside raylib, which would crash if it went on: the run ends here.
            OpenFailed = reason =>
            {
                NoWindow(runtime, errors, $"the window cannot be opened ({reason})");
                errors.Flush();
                Environment.Exit(Program.NoDisplay);
            },
        });
        runtime.Boot(options.Scene);

        // The settings chose the window's mode as the game manager woke; the command line, and a scripted
        // run (always a window of the size it asks for), have the last word.
        if (options.FullScreen || options.Windowed || scripted)
        {
            runtime.Screen.FullScreen = options.FullScreen;
        }

        if (script != null)
        {
            host.Loop.Play(script);
        }

        using var recorder = StartRecording(runtime, options, seed, host.Loop, errors);

        // Ctrl+C and a polite kill end the run as closing the window does, so the log and the state dump are finished.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Close);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Close);
        void Close(PosixSignalContext context)
        {
            context.Cancel = true;
            host.RequestClose();
        }

        int? frames = options.Frames ?? (options.Screenshot != null ? ScreenshotFramesByDefault : null);
        host.Run(frames, options.Screenshot);
        return host.Loop.Script?.FailedActions ?? 0;
    }

    /// <summary>
    /// Starts writing the run's input to the --record file, if asked; a file that cannot be written is
    /// reported once and the run goes on unrecorded.
    /// </summary>
    private static InputRecorder? StartRecording(Runtime runtime, LaunchOptions options, int seed, FrameLoop loop, TextWriter errors)
    {
        if (options.Record is not { } path)
        {
            return null;
        }

        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            var start = new RecordingStart(options.Scene, seed) { Game = NameAndVersion(), DataFolder = runtime.DataFolder, FileName = path };
            var recorder = new InputRecorder(runtime, new StreamWriter(path, append: false), start);
            loop.Recorder = recorder;
            runtime.Log.Info($"recording the input to {path} (seed {seed.ToString(System.Globalization.CultureInfo.InvariantCulture)})");
            return recorder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var message = $"the input cannot be recorded to {path}: {e.Message}; the run goes on without a recording";
            runtime.Log.Error(message);
            errors.WriteLine($"tunnelgeist: {message}");
            return null;
        }
    }

    /// <summary>
    /// Sends the log to standard output and, where the data folder can be written, to its log file (the
    /// first line names the game and its version), and keeps the start-up profile there. The data
    /// folder goes to the runtime whatever its state: the game's storage reads a read-only one and says
    /// what it cannot do.
    /// </summary>
    private static LogFile? UseDataFolder(Runtime runtime, LaunchOptions options, TextWriter output)
    {
        runtime.Log.AddSink("standard output", line =>
        {
            output.WriteLine(line);
            output.Flush();
        });

        var folder = DataFolder.Resolve(options.DataDir);
        runtime.DataFolder = folder;
        var access = DataFolder.Probe(folder, out var problem);
        LogFile? file = null;
        if (access == DataFolderAccess.Writable)
        {
            StartupProfile.Begin(folder);
            try
            {
                file = LogFile.Attach(runtime.Log, Path.Combine(folder, LogFileName));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = e.Message;
            }
        }

        runtime.Log.Info(NameAndVersion());
        if (file == null)
        {
            var state = access switch
            {
                DataFolderAccess.Writable => "the log file cannot be written",
                DataFolderAccess.ReadOnly => "the data folder is read-only",
                _ => "the data folder cannot be used",
            };
            runtime.Log.Warn($"no log file is kept in {folder}: {state} ({problem}); the log goes to standard output only");
        }

        return file;
    }

    private static bool WriteState(Runtime runtime, string path, TextWriter errors)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            using var stream = File.Create(path);
            StateDump.Write(runtime, stream);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var why = Directory.Exists(path) ? "that is a folder" : e.Message;
            errors.WriteLine($"tunnelgeist: the state cannot be written to {path}: {why}");
            return false;
        }
    }

    private static int Fail(TextWriter errors, string message)
    {
        errors.WriteLine($"tunnelgeist: {message}");
        return Program.BadArguments;
    }
}
