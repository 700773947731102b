namespace Tunnelgeist.Bot;

/// <summary>One step of the story: what it is called and what the bot does to play it.</summary>
public readonly record struct StoryStep(string Name, Action Play);

/// <summary>
/// The whole story, from the title's new game to the credits, read again from what the game shows after
/// every step: the scene, the progress record, the player's health. A game over, a trip into the ghost
/// dimension or a step that failed only sends the bot back to reading; the next step is whatever the
/// game now asks for, so a death that takes the player back to the last save is played through again.
/// </summary>
public sealed partial class Story(BotPlayer bot)
{
    /// <summary>How often one step may fail in a row before the bot gives up.</summary>
    public const int MaxFailuresInARow = 4;

    private readonly Dictionary<string, int> _failures = [];
    private int _reportedPhase = -1;
    private string _reportedScene = "";

    /// <summary>Each sewer phase reached, with the game time it was first seen.</summary>
    public List<(int Phase, double Time)> Phases { get; } = [];

    /// <summary>A sewer phase at which the story stops (after two seconds, for the game to save it), or null for the credits.</summary>
    public int? StopAtPhase { get; init; }

    /// <summary>True once the credits have rolled on the completion screen (or the phase to stop at is reached).</summary>
    public bool Finished { get; private set; }

    /// <summary>Plays until the credits, or fails with the reason; <paramref name="maxMinutes"/> of game time at most.</summary>
    public void Play(double maxMinutes)
    {
        double limit = maxMinutes * 60;
        while (!Finished)
        {
            if (bot.Time > limit)
            {
                throw new StepFailed($"the story was not over after {maxMinutes:0} minutes of game time");
            }

            Report();
            if (StopAtPhase is int stop && bot.Scene == SceneSewer && bot.Game.sewerPhaseN >= stop)
            {
                bot.Wait(2);
                bot.Say($"sewer phase {stop} reached: stopping there");
                Finished = true;
                break;
            }

            var step = Next();
            long frames = bot.Frames;
            try
            {
                step.Play();
                if (bot.Frames == frames)
                {
                    // A step that ran no frame leaves the game where it was, and the same step would be chosen again for ever.
                    throw new StepFailed("the step did nothing");
                }

                _failures[step.Name] = 0;
            }
            catch (StoryTurned turn)
            {
                bot.Say($"{step.Name}: {turn.Message}");
                bot.Settle();
            }
            catch (StepFailed failure)
            {
                int count = _failures.GetValueOrDefault(step.Name) + 1;
                _failures[step.Name] = count;
                bot.Say($"{step.Name} failed ({count} in a row): {failure.Message}");
                bot.LetGoOfEverything();
                if (count >= MaxFailuresInARow)
                {
                    throw new StepFailed($"{step.Name} failed {count} times in a row; last: {failure.Message}");
                }
            }
        }

        Report();
    }

    /// <summary>Prints each scene entered and each sewer phase as it is first reached.</summary>
    private void Report()
    {
        if (bot.Scene != _reportedScene)
        {
            _reportedScene = bot.Scene;
            bot.Say($"scene {bot.Scene}");
        }

        if (bot.Scene == SceneSewer && bot.Game.sewerPhaseN != _reportedPhase)
        {
            _reportedPhase = bot.Game.sewerPhaseN;
            Phases.Add((_reportedPhase, bot.Time));
            bot.Say($"sewer phase {_reportedPhase}");
        }
    }
}
