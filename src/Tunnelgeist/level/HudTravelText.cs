using Tunnelgeist.Engine;
using Tunnelgeist.Engine.UI;

namespace Tunnelgeist;

/// <summary>The travel question names where the door leads.</summary>
public sealed class HudTravelText : Behaviour
{
    public gameplayCanvas Level { get; set; } = null!;

    public Label Question { get; set; } = null!;

    private string? _variant;

    // The level stores the variant before it shows the question.
    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (ReferenceEquals(_variant, Level.popupVariant))
        {
            return;
        }

        _variant = Level.popupVariant;
        Question.Text = _variant switch
        {
            gameplayCanvas.gunshopScene => "Go through to the gun shop?",
            gameplayCanvas.sewerScene => "Go back down into the tunnel?",
            _ => "Go through the door?",
        };
    }
}
