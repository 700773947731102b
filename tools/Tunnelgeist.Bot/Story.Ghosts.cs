namespace Tunnelgeist.Bot;

public sealed partial class Story
{
    /// <summary>Sewer phases 6 to 9: caught by a ghost, the ghost dimension and the Titan, the farewell, Zira, door 3 and the outfall.</summary>
    private StoryStep GhostsStep() => Unknown();
}
