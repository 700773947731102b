using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Tunnelgeist.Backend;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine;

namespace Tunnelgeist.Bot;

/// <summary>The playthrough bot's command line.</summary>
public static class Program
{
    /// <summary>The story was played to the credits.</summary>
    public const int Finished = 0;

    /// <summary>A step could not be played (the output says which and why).</summary>
    public const int Stuck = 1;

    public const int BadArguments = 2;

    public static int Main(string[] args)
    {
        var seed = new Option<int>("--seed") { Description = "Seed of the game's random numbers.", DefaultValueFactory = _ => 1, HelpName = "N" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the save, its backup and the log (default: a new temporary folder, printed).", HelpName = "DIR" };
        var window = new Option<bool>("--window") { Description = "Play in the window, as a player would watch it (default: headless)." };
        var from = new Option<string?>("--from") { Description = "Start from a checkpoint password (typed on the title) instead of a new game, to play one stretch of the story.", HelpName = "PASSWORD" };
        var minutes = new Option<double>("--max-minutes") { Description = "Give up after this much game time.", DefaultValueFactory = _ => 90, HelpName = "M" };
        var root = new RootCommand("Plays Tunnelgeist's story from the title's new game to the credits, by player input alone.")
        {
            seed, dataDir, window, from, minutes,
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

        if (result.Action is not null && result.Action != root.Action)
        {
            return result.Invoke();
        }

        string data = result.GetValue(dataDir) ?? Directory.CreateTempSubdirectory("tunnelgeist-bot-").FullName;
        Directory.CreateDirectory(data);
        Console.WriteLine($"seed {result.GetValue(seed)}, data folder {data}");
        var run = Playthrough.Play(result.GetValue(seed), data, result.GetValue(window), result.GetValue(from), result.GetValue(minutes), Console.Out);
        Console.WriteLine(run.Finished
            ? $"finished in {run.GameSeconds / 60:0.0} minutes of game time ({run.WallSeconds:0} s on the clock)"
            : $"stuck: {run.Failure}");
        return run.Finished ? Finished : Stuck;
    }
}

/// <summary>What a playthrough came to.</summary>
public sealed record PlaythroughResult(bool Finished, string? Failure, double GameSeconds, double WallSeconds, IReadOnlyList<(int Phase, double Time)> Phases);

/// <summary>One playthrough: a runtime on the title, the bot's hands on it, the story played.</summary>
public static class Playthrough
{
    public static PlaythroughResult Play(int seed, string dataFolder, bool window, string? from, double maxMinutes, TextWriter output)
    {
        var clock = Stopwatch.StartNew();
        using var runtime = new Runtime(GameScenes.Create(), new RuntimeOptions
        {
            Seed = seed,
            DataFolder = dataFolder,
            Mute = !window,
            Strict = false,
        });

        WindowHost? host = null;
        try
        {
            IFrameStepper stepper;
            if (window)
            {
                host = new WindowHost(runtime, new WindowOptions { FreeRunning = true });
                stepper = new WindowStepper(host);
            }
            else
            {
                stepper = new HeadlessStepper(runtime);
            }

            runtime.Boot(Story.SceneTitle);
            var bot = new BotPlayer(runtime, stepper, output);
            var story = new Story(bot) { StartFrom = from };
            string? failure = null;
            try
            {
                story.Play(maxMinutes);
            }
            catch (StepFailed e)
            {
                failure = e.Message;
            }
            catch (OperationCanceledException e)
            {
                failure = e.Message;
            }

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
