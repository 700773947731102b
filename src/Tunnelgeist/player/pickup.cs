using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Physics;

namespace Tunnelgeist;

/// <summary>
/// An item the player can take: in the sewer a spirit's lost object, which glides into the hand and is
/// put away 4 s later; in the gun shop an item for sale, which is taken off the shelf while its shop
/// page is open and glides back when the page closes.
/// </summary>
public class pickup : Behaviour
{
    /// <summary>Index in the sewer's items-found flags.</summary>
    public int itemN;

    /// <summary>The sewer phase from which the item can be taken.</summary>
    public int minSewerPhase;

    /// <summary>The item is for sale in the gun shop.</summary>
    public bool storeItem;

    /// <summary>The shop page to open: "tennis", "emf", "spiritbox", "flashlight" or "other item".</summary>
    public string shopItemName = string.Empty;

    /// <summary>Where it is held: 0 the player's holdPos, 1 holdPos2.</summary>
    public int holdPosN;

    /// <summary>Putting the item away fires a level event.</summary>
    public bool specialEvent;

    /// <summary>The level controller's operation that the event calls.</summary>
    public string eventName = string.Empty;

    /// <summary>Where the item is gliding to.</summary>
    public SceneObject? lerpTo;

    /// <summary>The item is gliding.</summary>
    public bool lerping;

    /// <summary>Glide rate.</summary>
    public float lerpSpeed = 2f;

    /// <summary>The item's collider, off while it is held.</summary>
    public BoxCollider col = null!;

    /// <summary>The item's parent in the scene.</summary>
    public SceneObject? originalParent;

    /// <summary>A marker at the item's place on its shelf.</summary>
    public SceneObject originalPos = null!;

    /// <summary>The player's tap.</summary>
    public void clicked()
    {
        // taking the item comes next
    }

    /// <summary>The shop page closed: the item glides back to its shelf.</summary>
    public void cancelPurchase()
    {
        // the glide back comes next
    }
}
