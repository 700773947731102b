using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>
/// On the popup root: when the shop is opened at its counter rather than at an item, the root alone
/// would show, so a note on the counter says how the shop works and offers the way out.
/// </summary>
public sealed class HudCounterNote : Behaviour
{
    public gameplayCanvas Level { get; set; } = null!;

    public SceneObject Note { get; set; } = null!;

    protected override void Update()
    {
        bool counter = Level.popup == "shop" && Level.popupVariant is not ("tennis" or "emf" or "spiritbox" or "flashlight");
        if (Note.ActiveSelf != counter)
        {
            Note.SetActive(counter);
        }
    }
}
