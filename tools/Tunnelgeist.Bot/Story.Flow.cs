namespace Tunnelgeist.Bot;

public sealed partial class Story
{
    public const string SceneTitle = "title";
    public const string SceneSewer = "01_sewer";
    public const string SceneGunshop = "06_gunshop";
    public const string SceneGameOver = "gameover";
    public const string SceneComplete = "complete";

    /// <summary>Seconds the bot watches the credits roll on the completion screen before it calls the story done.</summary>
    public const double CreditsWatched = 12;

    /// <summary>Set once the title's new game has been started, so that a later title (after a quit) continues instead.</summary>
    private bool _newGameStarted;

    /// <summary>
    /// A checkpoint password to start from instead of a new game (typed on the title's credits panel, as a
    /// player would), for playing one stretch of the story; null plays it all.
    /// </summary>
    public string? StartFrom { get; init; }

    /// <summary>The step the game asks for now.</summary>
    private StoryStep Next()
    {
        return bot.Scene switch
        {
            SceneTitle when !_newGameStarted && StartFrom != null => new("checkpoint " + StartFrom, Checkpoint),
            SceneTitle when !_newGameStarted => new("new game", NewGame),
            SceneTitle => new("continue", Continue),
            SceneGameOver => new("game over", AwaitReturnFromGameOver),
            SceneComplete => new("credits", WatchCredits),
            SceneGunshop => Shop(),
            SceneSewer => Sewer(),
            _ => new($"leave {bot.Scene}", () => throw new StepFailed($"the bot has no way through {bot.Scene}")),
        };
    }

    /// <summary>Title: a new game in the sewer, the story skipped once its skip button shows, and yes to its question.</summary>
    private void NewGame()
    {
        bot.Wait(1.5);
        bot.Press("btnNewGame");
        bot.Press("btnLevel_" + SceneSewer);
        _newGameStarted = true;
        bot.ChangingScene(() =>
        {
            bot.Press("btnImpatient", 15);
            bot.Press("btnSkip", 5);
            bot.Press("btnYes", 40);
            bot.Expect(() => bot.Scene == SceneSewer && bot.PlayerObject != null, 20, "the sewer loading");
            bot.Wait(1);
        });
    }

    /// <summary>Title: the credits panel's secret field takes the checkpoint password, and play resumes in the gun shop.</summary>
    private void Checkpoint()
    {
        bot.Wait(1.5);
        bot.Press("btnCredits");
        bot.Press("btnShowSecret");
        _newGameStarted = true;
        bot.ChangingScene(() =>
        {
            bot.Type("inputPassword", StartFrom!);
            bot.Press("btnConfirmPassword");
            bot.Expect(() => bot.Scene != SceneTitle && bot.PlayerObject != null, 20, "the checkpoint's level loading");
            bot.Wait(1);
        });
    }

    /// <summary>Title after a game left to it: continue from the save.</summary>
    private void Continue()
    {
        bot.Wait(1.5);
        bot.ChangingScene(() =>
        {
            bot.Press("btnContinue");
            bot.Expect(() => bot.Scene != SceneTitle && bot.PlayerObject != null, 20, "the level loading");
            bot.Wait(1);
        });
    }

    /// <summary>The game-over screen goes back to the last save by itself.</summary>
    private void AwaitReturnFromGameOver()
    {
        bot.Say($"game over (health {bot.Game.hp:0}); back to the last save");
        bot.ChangingScene(() =>
        {
            bot.Expect(() => bot.Scene != SceneGameOver && bot.PlayerObject != null, 30, "the return from the game-over screen");
            bot.Wait(1);
        });
    }

    /// <summary>The completion screen: the credits roll.</summary>
    private void WatchCredits()
    {
        bot.Wait(CreditsWatched);
        bot.Say("the credits roll: the story is over");
        Finished = true;
    }

    /// <summary>The sewer's next step, by its phase and the progress within it; each stretch of the story has its own file.</summary>
    private StoryStep Sewer() => bot.Game.sewerPhaseN switch
    {
        0 or 1 => OpeningStep(),
        2 when !bot.Game.hasSpiritBox => OpeningStep(),
        2 => SpiritsStep(),
        3 or 4 or 5 => VizStep(),
        _ => GhostsStep(),
    };

    /// <summary>A step for a stretch the bot cannot play yet: it fails, and says so.</summary>
    private StoryStep Unknown() => new($"sewer phase {bot.Game.sewerPhaseN}", () => throw new StepFailed($"the bot does not know sewer phase {bot.Game.sewerPhaseN} yet"));
}
