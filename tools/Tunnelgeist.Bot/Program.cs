/*
 * Turns a command line into one automated run of the game, a printed verdict and an exit code.
 * Main parses the options, settles on a data folder and passes both on as a PlaythroughOptions.
 * Playthrough.Play builds the runtime, picks a windowed or headless stepper for it, and gives both
 * to a BotPlayer, through which a Story plays. A step that cannot be played reaches Play as an
 * exception, which becomes the failure text of the PlaythroughResult that Main prints.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Tunnelgeist.Backend;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Hosting;

namespace Tunnelgeist.Bot;

/// <summary>The playthrough bot's command line.</summary>
public static class Program
{
    /// <summary>The story was played to the credits.</summary>
    public const int Finished = 0;

    /// <summary>A step could not be played (the output says which and why).</summary>
    public const int Stuck = 1;

    /// <summary>
    /// The command line did not parse: nothing was played and no data folder was made.
    /// </summary>
    public const int BadArguments = 2;

    public static int Main(string[] args)
    {
        var seed = new Option<int>("--seed") { Description = "Seed of the game's random numbers.", DefaultValueFactory = _ => 1, HelpName = "N" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the save, its backup and the log (default: a new temporary folder, printed).", HelpName = "DIR" };
        var window = new Option<bool>("--window") { Description = "Play in the window, as a player would watch it (default: headless)." };
        var from = new Option<string?>("--from") { Description = "Start from a checkpoint password (typed on the title) instead of a new game, to play one stretch of the story.", HelpName = "PASSWORD" };
        var scene = new Option<string?>("--scene") { Description = "Start in this scene, from the save in the data folder as it is, instead of on the title (as a scripted run starts).", HelpName = "NAME" };
        // Nullable, so that leaving the option out reads as null and plays on, while 0 remains a
        // phase that can be asked for.
        var stopAt = new Option<int?>("--stop-at-phase") { Description = "Stop once the sewer has reached this phase (and the game has had two seconds to save it).", HelpName = "N" };
        var record = new Option<string?>("--record") { Description = "Write what the bot's hands did as an input script, which `tunnelgeist --headless --script` plays back to the same end.", HelpName = "FILE" };
        var minutes = new Option<double>("--max-minutes") { Description = "Give up after this much game time.", DefaultValueFactory = _ => 90, HelpName = "M" };
        var root = new RootCommand("Plays Tunnelgeist's story from the title's new game to the credits, by player input alone.")
        {
            seed, dataDir, window, from, scene, stopAt, record, minutes,
        };

        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var error in result.Errors)
            {
                Console.Error.WriteLine($"tunnelgeist-bot: {error.Message}");
            }

            return BadArguments;
        }

        // Options such as --help bring an action of their own. The root command is given none, so
        // a plain run has a null action and falls through to the playthrough.
        if (result.Action is not null && result.Action != root.Action)
        {
            return result.Invoke();
        }

        // A temporary folder is new for the run, so without --data-dir there is no earlier save to
        // continue from.
        string data = result.GetValue(dataDir) ?? Directory.CreateTempSubdirectory("tunnelgeist-bot-").FullName;
        // Leaves an existing folder and its contents alone, which --scene needs to start from the
        // save in it.
        Directory.CreateDirectory(data);
        Console.WriteLine($"seed {result.GetValue(seed)}, data folder {data}");
        var run = Playthrough.Play(
            new PlaythroughOptions
            {
                Seed = result.GetValue(seed),
                DataFolder = data,
                Window = result.GetValue(window),
                From = result.GetValue(from),
                Scene = result.GetValue(scene),
                StopAtPhase = result.GetValue(stopAt),
                Record = result.GetValue(record),
                MaxMinutes = result.GetValue(minutes),
            },
            Console.Out);
        Console.WriteLine(run.Finished
            ? $"finished in {run.GameSeconds / 60:0.0} minutes of game time ({run.WallSeconds:0} s on the clock)"
            : $"stuck: {run.Failure}");
        return run.Finished ? Finished : Stuck;
    }
}

/// <summary>What a playthrough came to.</summary>
public sealed record PlaythroughResult(bool Finished, string? Failure, double GameSeconds, double WallSeconds, IReadOnlyList<(int Phase, double Time)> Phases);

/// <summary>What a playthrough is asked to play.</summary>
public sealed record PlaythroughOptions
{
    public int Seed { get; init; } = 1;

    public required string DataFolder { get; init; }

    public bool Window { get; init; }

    /// <summary>A checkpoint password to start from on the title, or null for a new game.</summary>
    public string? From { get; init; }

    /// <summary>A scene to boot instead of the title, from the data folder's save as it is.</summary>
    public string? Scene { get; init; }

    /// <summary>A sewer phase to stop at, or null to play to the credits.</summary>
    public int? StopAtPhase { get; init; }

    /// <summary>A file to write the bot's input to as an input script, or null.</summary>
    public string? Record { get; init; }

    /// <summary>
    /// Counts only for callers that leave it out: Main passes the option's value, which has its own
    /// default of 90.
    /// </summary>
    public double MaxMinutes { get; init; } = 90;
}

/// <summary>One playthrough: a runtime on the title, the bot's hands on it, the story played.</summary>
public static class Playthrough
{
    /// <summary>
    /// Only StepFailed and OperationCanceledException end up in the result; other exceptions pass
    /// to the caller. On leaving, the recording is disposed first, then the window host, then the
    /// runtime they were both built on.
    /// </summary>
    public static PlaythroughResult Play(PlaythroughOptions options, TextWriter output)
    {
        var clock = Stopwatch.StartNew();
        using var runtime = new Runtime(GameScenes.Create(), new RuntimeOptions
        {
            Seed = options.Seed,
            DataFolder = options.DataFolder,
            Mute = !options.Window,
            Strict = false,
        });

        // Declared outside the try so that the finally can reach it; it stays null in a headless
        // run.
        WindowHost? host = null;
        try
        {
            IFrameStepper stepper;
            if (options.Window)
            {
                host = new WindowHost(runtime, new WindowOptions { FreeRunning = true });
                stepper = new WindowStepper(host);
            }
            else
            {
                stepper = new HeadlessStepper(runtime);
            }

            string scene = options.Scene ?? Story.SceneTitle;
            // An existing file at the path is overwritten. The recording's start holds the same
            // scene and seed that the runtime gets.
            using var recording = options.Record is { } path ? new InputRecorder(runtime, new StreamWriter(path, append: false), new RecordingStart(scene, options.Seed) { DataFolder = options.DataFolder, FileName = path }) : null;
            // Attached before the boot and before the bot exists, so none of the bot's input comes
            // too early to be recorded.
            stepper.Loop.Recorder = recording;
            runtime.Boot(scene);
            var bot = new BotPlayer(runtime, stepper, output);
            // The password is typed only on the title: with Scene set to 01_sewer, StartFrom has
            // no effect unless the title comes up later.
            var story = new Story(bot) { StartFrom = options.From, StopAtPhase = options.StopAtPhase };
            string? failure = null;
            try
            {
                story.Play(options.MaxMinutes);
            }
            catch (StepFailed e)
            {
                failure = e.Message;
            }
            catch (OperationCanceledException e)
            {
                // WindowStepper throws this when the window steps no further frame, so closing it
                // prints "stuck: the window was closed" and exits with 1.
                failure = e.Message;
            }

            // Reached after a caught failure too, so a stuck run's script is also finished.
            recording?.Finish();

            // The game seconds come from the bot's time; the clock's also include building the
            // runtime and booting the scene.
            return new PlaythroughResult(story.Finished, failure, bot.Time, clock.Elapsed.TotalSeconds, story.Phases);
        }
        finally
        {
            host?.Dispose();
        }
    }

    /// <summary>A duration for the output, in minutes and seconds.</summary>
    public static string Minutes(double seconds) => string.Create(CultureInfo.InvariantCulture, $"{(int)(seconds / 60)}:{seconds % 60:00}");
}
