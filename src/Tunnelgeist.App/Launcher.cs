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

        using var runtime = new Runtime(scenes, new RuntimeOptions
        {
            Seed = options.Seed ?? Environment.TickCount,
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
            Mute = options.Mute,
        });
        using var logFile = OpenLog(runtime, options, output);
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

        try
        {
            if (options.Headless)
            {
                RunHeadless(runtime, options, script);
            }
            else
            {
                RunWindow(runtime, options, script);
            }
        }
        catch (InvalidOperationException e) when (e.Message.StartsWith("The window could not be opened", StringComparison.Ordinal))
        {
            errors.WriteLine($"tunnelgeist: {e.Message}");
            return 1;
        }

        if (options.DumpState != null && !WriteState(runtime, options.DumpState, errors))
        {
            return 1;
        }

        return 0;
    }

    private static void RunHeadless(Runtime runtime, LaunchOptions options, InputScript? script)
    {
        runtime.Boot(options.Scene);
        var host = new HeadlessHost(runtime);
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
    }

    private static void RunWindow(Runtime runtime, LaunchOptions options, InputScript? script)
    {
        bool scripted = options.Frames != null || options.Screenshot != null;
        using var host = new WindowHost(runtime, new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            FullScreen = options.FullScreen,
            FreeRunning = scripted,
        });
        runtime.Boot(options.Scene);
        if (script != null)
        {
            host.Loop.Play(script);
        }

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
    }

    private static StreamWriter? OpenLog(Runtime runtime, LaunchOptions options, TextWriter output)
    {
        runtime.Log.AddSink(line =>
        {
            output.WriteLine(line);
            output.Flush();
        });

        var folder = DataFolder.Resolve(options.DataDir);
        if (!DataFolder.TryEnsure(folder, out var problem))
        {
            runtime.Log.Error($"the data folder {folder} cannot be used ({problem}); the game runs without saving and without a log file.");
            return null;
        }

        runtime.DataFolder = folder;
        try
        {
            var writer = new StreamWriter(Path.Combine(folder, LogFileName), append: true) { AutoFlush = true };
            runtime.Log.AddSink(writer.WriteLine);
            return writer;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Error($"the log file cannot be written in {folder} ({e.Message}); the log goes to standard output only.");
            return null;
        }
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
            errors.WriteLine($"tunnelgeist: the state cannot be written to {path}: {e.Message}");
            return false;
        }
    }

    private static int Fail(TextWriter errors, string message)
    {
        errors.WriteLine($"tunnelgeist: {message}");
        return Program.BadArguments;
    }
}
