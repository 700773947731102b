namespace Tunnelgeist.Tests.Game.Investigation;

/// <summary>Hears a spirit's answer as the player does: word by word, as the HUD shows each one.</summary>
internal static class AnswerListener
{
    /// <summary>
    /// Holds the game through <paramref name="holdUntil"/> while <paramref name="answering"/>, taking the
    /// word <paramref name="shown"/> each time the spirit's word count <paramref name="wordN"/> moves on.
    /// </summary>
    public static List<string> Listen(Func<int> wordN, Func<bool> answering, Func<string> shown, Func<Func<bool>, bool> holdUntil)
    {
        var words = new List<string>();
        int heard = wordN();
        holdUntil(() =>
        {
            if (wordN() != heard)
            {
                heard = wordN();
                words.Add(shown());
            }

            return !answering();
        });
        return words;
    }
}
