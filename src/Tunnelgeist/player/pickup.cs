using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Physics;

namespace Tunnelgeist;

/// <summary>
/// An item the player can take: in the sewer a spirit's lost object, which glides into the hand and is
/// put away 4 s later; in the gun shop an item for sale, which is taken off the shelf while its shop
/// page is open and glides back when the page closes.
/// </summary>
[TapReceiver(objectName)]
public class pickup : Behaviour, ITapReceiver
{
    /// <summary>The name of the objects a pickup sits on: a tap on such an object is handed to it.</summary>
    public const string objectName = "pickup";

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

    /// <summary>
    /// The player's tap. In the sewer, from the item's phase on, the item is taken in hand, marked found
    /// and put away 4 s later; in the gun shop an item for sale is taken off the shelf and its shop page
    /// opens. Anywhere else, and in the sewer before its phase, nothing happens.
    /// </summary>
    public void clicked()
    {
        var game = gameManager.instance;
        switch (Node.Scene.Name)
        {
            case "01_sewer":
                if (game.sewerPhaseN < minSewerPhase)
                {
                    return;
                }

                soundManager.sound.playSFX(Sfx.Pickup);
                takeInHand();
                Invoke(nameof(holdOn), 4f);
                game.sewerItemsFound[itemN] = true;
                break;
            case "06_gunshop":
                if (storeItem)
                {
                    takeInHand();
                    game.canvasScript.showPopup("shop", shopItemName);
                }

                break;
        }
    }

    /// <summary>The shop page closed: the item glides back to its shelf and is put in its place after 1 s.</summary>
    public void cancelPurchase()
    {
        Node.SetParent(originalParent);
        lerpTo = originalPos;
        lerpSpeed = 5f;
        Invoke(nameof(finishCancelPurchase), 1f);
    }

    protected override void Start()
    {
        col = Node.Require<BoxCollider>();
        originalParent = Node.Parent;
        originalPos = Node.Scene.Create(Node.Name + " shelf place", originalParent);
        originalPos.SetPositionAndRotation(Node.Position, Node.Rotation);
    }

    protected override void Update()
    {
        if (lerping && lerpTo != null)
        {
            Node.Position = Vector3.Lerp(Node.Position, lerpTo.Position, Math.Clamp(lerpSpeed * Time.DeltaTime, 0f, 1f));
        }
    }

    private void takeInHand()
    {
        var player = gameManager.instance.playerScript;
        var hold = holdPosN switch
        {
            0 => player.holdPos,
            1 => player.holdPos2,
            _ => null,
        };
        if (hold != null)
        {
            Node.SetParent(hold);
        }

        col.Enabled = false;
        lerpTo = hold;
        lerpSpeed = 2f;
        lerping = true;
    }

    private void holdOn()
    {
        soundManager.sound.speak(VoiceLine.HoldOn, Face.Talk, 2f, 1);
        if (specialEvent)
        {
            gameManager.instance.canvasScript.Invoke(eventName, 0f);
        }

        Node.Destroy();
    }

    private void finishCancelPurchase()
    {
        Node.SetPositionAndRotation(originalPos.Position, originalPos.Rotation);
        lerping = false;
        col.Enabled = true;
    }
}
