namespace Tunnelgeist;

/// <summary>
/// The menu side of the level controller: the popups that pause play (travel, shop, catalogue, exit),
/// the orb shop, the paged catalogue, the "saving" notice, the tool buttons, and the end of a level by
/// death or by leaving for the title screen.
/// </summary>
public partial class gameplayCanvas
{
    /// <summary>Opens popup <paramref name="popup"/> ("travel", "shop", "catalogue", "exit") in <paramref name="variant"/>.</summary>
    public void showPopup(string popup, string variant)
    {
        // the popups come next.
    }

    public void closePopups()
    {
        // the popups come next.
    }

    public void confirmTravel()
    {
        // the popups come next.
    }

    public void declineTravel()
    {
        // the popups come next.
    }

    public void pressExit()
    {
        // the popups come next.
    }

    public void confirmExit()
    {
        // the popups come next.
    }

    public void declineExit()
    {
        // the popups come next.
    }

    public void pressCatalogue()
    {
        // the catalogue comes next.
    }

    public void pressCatNext()
    {
        // the catalogue comes next.
    }

    public void pressCatPrev()
    {
        // the catalogue comes next.
    }

    /// <summary>Buys shop item "item,price" (0 EMF reader, 1 spirit box, 2 flashlight, 3 tennis racket).</summary>
    public void buyShopItem(string itemNpriceN)
    {
        // the shop comes next.
    }

    public void ghostCamToggle()
    {
        // the tool buttons come next.
    }

    public void spiritBoxToggle()
    {
        // the tool buttons come next.
    }

    public void flashlightToggle()
    {
        // the tool buttons come next.
    }

    /// <summary>Shows the "saving" notice for 3 s.</summary>
    public virtual void saveNotification()
    {
        // the saving notice comes next.
    }

    public void saveNotificationEnd()
    {
        // the saving notice comes next.
    }

    /// <summary>The black overlay closes over the screen.</summary>
    public void fade()
    {
        // the overlays come next.
    }

    /// <summary>Leaves the level for the game-over screen.</summary>
    public void gameOver()
    {
        // the end of the level comes next.
    }

    public void gotoTitle()
    {
        // the end of the level comes next.
    }
}
