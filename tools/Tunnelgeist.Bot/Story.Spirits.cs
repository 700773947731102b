namespace Tunnelgeist.Bot;

public sealed partial class Story
{
    /// <summary>Sewer phase 2: the four spirits found, questioned and set free with their objects; the stalkers woken by Ziva.</summary>
    private StoryStep SpiritsStep() => Unknown();
}
