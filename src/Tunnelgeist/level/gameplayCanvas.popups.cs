using System.Globalization;
using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>
/// The menu side of the level controller: the popups that pause play (travel, shop, catalogue, exit),
/// the orb shop, the paged catalogue, the "saving" notice and the one that says saving is off, the tool buttons, and the end of a level by
/// death or by leaving for the title screen.
/// </summary>
public partial class gameplayCanvas
{
    /// <summary>
    /// Opens popup <paramref name="popup"/> ("travel", "shop", "catalogue", "exit") in
    /// <paramref name="variant"/>: play pauses, the player stops and looking is off. Not after death.
    /// </summary>
    public void showPopup(string popup, string variant)
    {
        if (!playerAlive())
        {
            return;
        }

        var gm = gameManager.instance;
        gm.playerIsMenu = true;
        popups.SetActive(true);
        this.popup = popup;
        popupVariant = variant;
        switch (popup)
        {
            case "travel":
                soundManager.sound.speak(variant == gunshopScene ? VoiceLine.TravelToGunshop : VoiceLine.TravelQuestion, Face.Talk, 2f, 2);
                popTravel.SetActive(true);
                break;
            case "shop":
                popShopEmf.SetActive(false);
                popShopSpiritBox.SetActive(false);
                popShopFlashlight.SetActive(false);
                popShopTennisRacket.SetActive(false);
                var page = shopPage(variant);
                if (page != null)
                {
                    popShop.SetActive(true);
                    page.SetActive(true);
                }

                break;
            case "catalogue":
                popCatalogue.SetActive(true);
                break;
            case "exit":
                popExit.SetActive(true);
                break;
        }

        gm.pressAllowed = false;
        stopInPlace();
    }

    /// <summary>
    /// Closes every popup and lets play go on. After a shop popup the item taken off the shelf goes
    /// back; the popup's name is kept, so a later close sends it back again, which changes nothing.
    /// </summary>
    public void closePopups()
    {
        var gm = gameManager.instance;
        gm.playerIsMenu = false;
        gm.pressAllowed = true;
        popTravel.SetActive(false);
        popCatalogue.SetActive(false);
        popExit.SetActive(false);
        popShop.SetActive(false);
        popups.SetActive(false);
        if (popup == "shop")
        {
            int shelf = popupVariant switch
            {
                "tennis" => 0,
                "emf" => 1,
                "spiritbox" => 2,
                "flashlight" => 3,
                _ => -1,
            };
            // A level without that shelf's item in the shop (the HUD's test room shows the pages alone) has nothing to put back.
            if (shelf >= 0 && shelf < itemObj.Length && itemObj[shelf].Get<pickup>() is { storeItem: true } item)
            {
                item.cancelPurchase();
            }
        }
    }

    /// <summary>Yes to travel: the character agrees, the screen fades and the travel runs half a second later; the popup stays until the scene changes.</summary>
    public void confirmTravel()
    {
        var gm = gameManager.instance;
        if (gm.travelScript == null)
        {
            // A question no travel point asked (the HUD's test room asks it itself) leads nowhere: it closes as a no does.
            closePopups();
            return;
        }

        gm.playerIsMenu = false;
        gm.pressAllowed = true;
        soundManager.sound.speak(popupVariant == gunshopScene ? VoiceLine.TravelToGunshopConfirmed : VoiceLine.TravelConfirmed, Face.Talk, 3f, 3);
        fade();
        gm.Invoke(nameof(gameManager.travel), 0.5f);
    }

    /// <summary>No to travel: the popup closes and the travel point resets (a door closes again).</summary>
    public void declineTravel()
    {
        closePopups();

        // The question may have been asked with no travel point behind it (the HUD's test room asks it itself).
        gameManager.instance.travelScript?.travelCancelled();
    }

    /// <summary>The exit button asks whether to leave for the title screen.</summary>
    public void pressExit()
    {
        if (gameManager.instance.buttonAllowed)
        {
            showPopup("exit", "null");
        }
    }

    /// <summary>Leaves for the title screen after the fade, without saving.</summary>
    public void confirmExit()
    {
        var gm = gameManager.instance;
        gm.playerIsMenu = false;
        gm.pressAllowed = true;
        fade();
        Invoke(nameof(gotoTitle), 0.5f);
    }

    public void declineExit() => closePopups();

    public void pressCatalogue()
    {
        if (gameManager.instance.buttonAllowed)
        {
            showPopup("catalogue", "null");
        }
    }

    /// <summary>The next catalogue page, from the last back to the first.</summary>
    public void pressCatNext() => turnCatalogue(1);

    /// <summary>The previous catalogue page, from the first round to the last.</summary>
    public void pressCatPrev() => turnCatalogue(-1);

    /// <summary>
    /// Buys shop item "item,price" (0 EMF reader, 1 spirit box, 2 flashlight, 3 tennis racket) unless it
    /// is owned. With too few orbs the character says so and nothing changes. A bought spirit box or
    /// flashlight comes into hand; the flashlight moves the sewer on to phase 5 and starts with 5 units
    /// of battery. Buying saves, which refills health and battery and closes the popup.
    /// </summary>
    public void buyShopItem(string itemNpriceN)
    {
        int comma = itemNpriceN.IndexOf(',');
        if (comma < 0
            || !int.TryParse(itemNpriceN.AsSpan(0, comma), NumberStyles.Integer, CultureInfo.InvariantCulture, out int item)
            || !int.TryParse(itemNpriceN.AsSpan(comma + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out int price))
        {
            Runtime.ContentError($"gameplayCanvas.buyShopItem: '{itemNpriceN}' is not an item number and a price separated by a comma.");
            return;
        }

        var gm = gameManager.instance;
        bool owned;
        switch (item)
        {
            case 0: owned = gm.hasEMF; break;
            case 1: owned = gm.hasSpiritBox; break;
            case 2: owned = gm.hasFlashlight; break;
            case 3: owned = gm.sewerItemsFound[1]; break;
            default: return;
        }

        if (owned)
        {
            return;
        }

        if (gm.orbsN < price)
        {
            soundManager.sound.speak(VoiceLine.TooFewOrbs, Face.Talk, 2f, 1);
            return;
        }

        gm.orbsN -= price;
        switch (item)
        {
            case 0:
                gm.hasEMF = true;
                break;
            case 1:
                gm.hasSpiritBox = true;
                if (!gm.spiritBoxOn)
                {
                    gm.spiritBoxToggle();
                }

                break;
            case 2:
                gm.hasFlashlight = true;
                if (!gm.flashlightOn)
                {
                    gm.flashlightToggle();
                }

                if (gm.sewerPhaseN <= 4)
                {
                    gm.sewerPhaseN = 5;
                }

                if (gm.sewerSpiritPhase[4] <= 3)
                {
                    gm.sewerSpiritPhase[4] = 4;
                }

                break;
            default:
                gm.sewerItemsFound[1] = true;
                break;
        }

        soundManager.sound.playSFX(Sfx.CashRegister);
        saveProgress();
        updateItems();
        updatePhase();
        if (item == 2)
        {
            // A new flashlight comes almost empty and charges in the pocket.
            setFlBattery(5f);
        }
    }

    /// <summary>The ghost camera button; it also marks the camera as tried, which silences the opening hints.</summary>
    public void ghostCamToggle()
    {
        var gm = gameManager.instance;
        if (gm.buttonAllowed)
        {
            gm.ghostCamToggle();
            ghostCamUsed = true;
        }
    }

    public void spiritBoxToggle()
    {
        var gm = gameManager.instance;
        if (gm.buttonAllowed)
        {
            gm.spiritBoxToggle();
        }
    }

    public void flashlightToggle()
    {
        var gm = gameManager.instance;
        if (gm.buttonAllowed)
        {
            gm.flashlightToggle();
        }
    }

    /// <summary>Shows the "saving" notice for 3 s.</summary>
    public virtual void saveNotification()
    {
        imgSaving.SetActive(true);
        Invoke(nameof(saveNotificationEnd), 3f);
    }

    public void saveNotificationEnd() => imgSaving.SetActive(false);

    /// <summary>Shows <paramref name="sentence"/>, which says that progress cannot be saved, for <see cref="savingOffSeconds"/>.</summary>
    public void showSavingOff(string sentence)
    {
        savingOffText.Text = sentence;
        savingOff.SetActive(true);
        Invoke(nameof(savingOffEnd), savingOffSeconds);
    }

    public void savingOffEnd() => savingOff.SetActive(false);

    /// <summary>The black overlay closes over the screen.</summary>
    public void fade() => fadeAnim.Play("fadeAnim_out");

    /// <summary>Leaves the level for the game-over screen (5 s after death): the tools are put away without their animations.</summary>
    public void gameOver()
    {
        var gm = gameManager.instance;
        closePopups();
        gm.playerScript.alive = false;
        gm.pressAllowed = false;
        stopInPlace();
        gm.ghostCamOn = false;
        gm.spiritBoxOn = false;
        gm.prepareToReload();
        Scenes.Load("gameover");
    }

    public void gotoTitle() => Scenes.Load("title");

    private SceneObject? shopPage(string variant) => variant switch
    {
        "tennis" => popShopTennisRacket,
        "emf" => popShopEmf,
        "spiritbox" => popShopSpiritBox,
        "flashlight" => popShopFlashlight,
        _ => null,
    };

    private void turnCatalogue(int step)
    {
        int count = catPages.Length;
        catPages[catPageN].SetActive(false);
        catPageN = (((catPageN + step) % count) + count) % count;
        catPages[catPageN].SetActive(true);
    }
}
