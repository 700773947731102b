namespace Tunnelgeist.Bot;

public sealed partial class Story
{
    /// <summary>Sewer phases 3 to 5: Viz cornered and set free, the demon, the flashlight, the gas trap.</summary>
    private StoryStep VizStep() => Unknown();
}
