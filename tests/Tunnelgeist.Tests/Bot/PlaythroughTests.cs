using Tunnelgeist.Bot;
using Tunnelgeist.Tests.Game.Core;
using Xunit;

namespace Tunnelgeist.Tests.Bot;

/// <summary>The whole story, from the title's new game to the credits, played by the bot on one seed with a player's input alone.</summary>
public sealed class PlaythroughTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tunnelgeist-playthrough-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_bot_plays_the_story_from_a_new_game_to_the_credits()
    {
        var log = new StringWriter();
        var run = Playthrough.Play(new PlaythroughOptions { Seed = 1, DataFolder = _folder }, log);

        Assert.True(run.Finished, $"{run.Failure}\n{log}");

        // Every phase of the sewer in its turn, none skipped, none gone back to.
        Assert.Equal(Enumerable.Range(0, 10), run.Phases.Select(p => p.Phase).Distinct());
        Assert.Equal(run.Phases.Select(p => p.Phase).Order(), run.Phases.Select(p => p.Phase));

        // Zira taken raises the phase to 9 without a save; the last save is Viz's farewell orb's.
        var saved = SaveFixtures.ReadFile(_folder);
        Assert.Equal(8, saved.sewerPhaseN);
        Assert.True(saved.orbsN >= 200, $"the save holds {saved.orbsN} orbs, without Viz's farewell orb");
        Assert.Equal([4, 4, 4, 4, 6], saved.sewerSpiritPhase!);
        Assert.True(saved.hasFlashlight);
    }
}
