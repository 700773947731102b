/*
 * Runs SpiritTalk.Problem, which gives null for a usable talk and otherwise a text saying what is
 * wrong, over the sewer's real talks and over deliberately broken ones.
 */
using Tunnelgeist.Content.Scenes;
using Xunit;
using Talk = Tunnelgeist.Content.Scenes.SpiritTalk.Talk;

namespace Tunnelgeist.Tests.Content;

/// <summary>The spirits' questions and answers fit the HUD and answer every question asked.</summary>
public sealed class SpiritTalkTests
{
    /// <summary>
    /// Valid as it stands; each fault below is a copy with one phase spoilt. Commas part an answer
    /// into words, so "four,,five" holds an empty one.
    /// </summary>
    private static readonly Talk Good = new("Test", ["a?", "b?"], ["one,two", "three"], ["c?"], ["four"], ["bye"]);

    [Fact]
    public void Every_spirit_of_the_sewer_can_be_talked_to_with_the_huds_buttons() =>
        Assert.All(SpiritTalk.Spirits, t => Assert.Null(SpiritTalk.Problem(t, Tunnelgeist.Content.Hud.Hud.ChoiceCount)));

    public static TheoryData<Talk, string> Faults => new()
    {
        { Good with { Choices0 = ["a?", "b?", "c?", "d?", "e?"], Answers0 = ["1", "2", "3", "4", "5"] }, "5 questions" },
        { Good with { Answers0 = ["one,two"] }, "2 questions and 1 answers" },
        { Good with { Answers1 = ["four,,five"] }, "empty word" },
        { Good with { Choices2 = [] }, "phase 3 offers 0" },
        { Good with { Choices1 = [" "], Answers1 = ["x"] }, "without a text" },
        { Good with { Choices0 = ["a?"], Answers0 = ["one"] }, "at least two" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_talk_that_cannot_be_used_is_found_out_with_what_is_wrong(Talk talk, string problem)
    {
        // Good must pass with the same four buttons, so that the problem found next comes from the
        // change alone.
        Assert.Null(SpiritTalk.Problem(Good, 4));
        Assert.Contains(problem, SpiritTalk.Problem(talk, 4));
    }
}
