namespace Tunnelgeist.Content.Scenes;

/// <summary>
/// What each of the sewer's spirits is asked and answers through the spirit box. First contact: who
/// they are (question 0) and what keeps them here (question 1), both needed before the spirit says
/// more, and one question of the player's own. Then: what the spirit needs (question 0, which sends the
/// player looking) and where it was lost. Last: the lost thing handed back, or a farewell; either lets
/// the spirit go. Answers come one word a burst of static, so they are short, and each word stands on
/// its own.
/// </summary>
public static class SpiritTalk
{
    /// <summary>One spirit's three sets: the questions by phase, and the answers to the first two phases' questions (words separated by commas).</summary>
    public sealed record Talk(string Name, string[] Choices0, string[] Answers0, string[] Choices1, string[] Answers1, string[] Choices2);

    /// <summary>The four spirits by number: Doz, Zizi, Ziva, Voraz.</summary>
    public static readonly Talk[] Spirits =
    [
        new(
            "Doz",
            ["What is your name?", "What keeps you here?", "Are you alone down here?"],
            ["Doz,my,name,Doz", "cannot,see,the,way", "others,sleep,below"],
            ["What do you need from me?", "Where did you lose them?"],
            ["glasses,my,glasses,lost", "the,vault,by,the,fire"],
            ["Here. I think this is yours.", "You can rest now."]),
        new(
            "Zizi",
            ["What is your name?", "What keeps you here?", "How did you get here?"],
            ["Zizi,Zizi,plays", "the,match,never,ended", "rain,drains,dark"],
            ["What do you need from me?", "Where would I find one?"],
            ["tennis,my,racket,please", "shop,up,the,stairs"],
            ["Here. I think this is yours.", "Game over. Go home."]),
        new(
            "Ziva",
            ["What is your name?", "What keeps you here?", "Is someone with you?"],
            ["Ziva,little,Ziva", "waiting,for,brother", "the,men,they,wake"],
            ["What do you need from me?", "Where did it go?"],
            ["car,red,car,mine", "under,fallen,bricks"],
            ["Here. I think this is yours.", "Your brother is waiting."]),
        new(
            "Voraz",
            ["What is your name?", "What keeps you here?", "What happened to you?"],
            ["Voraz,I,am,Voraz", "the,last,page,unread", "water,rose,fast"],
            ["What do you need from me?", "Where did you leave it?"],
            ["book,bring,the,book", "pumps,beside,the,pumps"],
            ["Here. I think this is yours.", "The story is finished."]),
    ];

    /// <summary>
    /// Why a spirit's talk cannot be used as it is (a question without an answer, an answer without
    /// words, more questions than the HUD has buttons, a phase with no question at all), or null when it
    /// can. Checked when the scene is built.
    /// </summary>
    public static string? Problem(Talk talk, int buttons)
    {
        foreach (var (phase, choices, answers) in new[] { (1, talk.Choices0, talk.Answers0), (2, talk.Choices1, talk.Answers1), (3, talk.Choices2, (string[]?)null) })
        {
            if (choices.Length == 0 || choices.Length > buttons)
            {
                return $"{talk.Name}: phase {phase} offers {choices.Length} questions; the HUD has {buttons} buttons";
            }

            if (choices.Any(string.IsNullOrWhiteSpace))
            {
                return $"{talk.Name}: phase {phase} has a question without a text";
            }

            if (answers == null)
            {
                continue;
            }

            if (answers.Length != choices.Length)
            {
                return $"{talk.Name}: phase {phase} has {choices.Length} questions and {answers.Length} answers";
            }

            for (int i = 0; i < answers.Length; i++)
            {
                if (answers[i].Split(',').Any(string.IsNullOrWhiteSpace))
                {
                    return $"{talk.Name}: the answer to phase {phase}'s question {i} ('{choices[i]}') has an empty word";
                }
            }
        }

        // The first phase needs its two questions that lead on, the second the one that sends the player looking.
        return talk.Choices0.Length < 2 ? $"{talk.Name}: the first contact needs at least two questions" : null;
    }
}
