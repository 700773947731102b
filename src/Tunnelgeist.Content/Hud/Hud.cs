/*
 * Builds the level's whole heads-up display in code and returns the controller that drives it.
 * Build creates one canvas object and runs the section builders in turn; they hang their objects
 * under that root, store what the controller needs in its fields and bind buttons to its methods
 * by name. The order of those calls is also the drawing order, since later siblings cover earlier
 * ones. Popup windows, notices and shop pages start inactive, for the controller or the small
 * behaviours attached here to show.
 */
using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Engine.UI;

namespace Tunnelgeist.Content.Hud;

/// <summary>
/// The level's heads-up display, laid out at 1280×720 and anchored to the screen's edges and middle so
/// that it holds at other window shapes: the face cam top left with the health bar under it, the EMF
/// reader top centre with the "saving" notice below, the orb counter, catalogue and exit top right,
/// the notice that progress cannot be saved at the bottom centre above the subtitles,
/// the tool buttons bottom right with the flashlight's battery beside its button, the spirit's word
/// and the answer buttons in the middle with the crosshair, the subtitle line at the bottom, the popups (travel, exit,
/// shop, catalogue, the shop counter's note) over a dimmed screen, and the black, white and red
/// overlays over everything. <see cref="Build"/> returns the level controller with every HUD field
/// set; the scene fills in the level's own fields (spawn points, doors, items …) and the music and
/// footstep numbers.
/// </summary>
public static class Hud
{
    public const string CanvasName = "gameplayCanvas";

    /// <summary>The shop's buy buttons' names and the "item,price" each passes, by item number.</summary>
    public static readonly (string Button, string Argument)[] BuyButtons =
    [
        ("btnBuyEmf", "0,5"),
        ("btnBuySpiritBox", "1,20"),
        ("btnBuyFlashlight", "2,100"),
        ("btnBuyTennis", "3,1"),
    ];

    /// <summary>The least room the HUD's layout holds in, in reference units.</summary>
    public static readonly Vector2 MinimumSize = new(1000f, 720f);

    /// <summary>The answer buttons' width: clear of the flashlight's battery on a canvas of the least width.</summary>
    public const float ChoiceWidth = 520f;

    /// <summary>How many answer buttons the HUD has.</summary>
    public const int ChoiceCount = 4;

    /// <summary>
    /// Anchors and pivots are fractions of a rectangle with y running down, so (0, 0) is the top
    /// left and (1, 1) the bottom right. An offset from the right or bottom edge must therefore be
    /// negative to move into the screen: -20 at TopRight puts an element's right edge 20 units
    /// inside.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 0f);
    private static readonly Vector2 TopCentre = new(0.5f, 0f);
    private static readonly Vector2 TopRight = new(1f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 BottomCentre = new(0.5f, 1f);
    private static readonly Vector2 BottomRight = new(1f, 1f);

    /// <summary>Builds the HUD on an object named <see cref="CanvasName"/>.</summary>
    public static gameplayCanvas Build(Scene scene)
    {
        var root = scene.Create(CanvasName);
        // Laid out to hold in 1000 units' width, so that a narrow window (800×600) keeps the text readable.
        root.Add(new Canvas { SortOrder = 10, MinimumSize = MinimumSize });
        // Created before the sections so that they can store objects in it and bind buttons to it,
        // but attached to the root only at the end, when those fields are filled.
        var hud = new gameplayCanvas();

        BuildFaceCam(root, hud);
        BuildHealth(root, hud);
        BuildEmf(root, hud);
        BuildSaving(root, hud);
        BuildSavingOff(root, hud);
        BuildTopRight(root, hud);
        BuildTools(root, hud);
        BuildSpiritTalk(root, hud);
        Crosshair.Build(root);
        // The popups follow the tools and the crosshair so that their dimming panel covers these.
        // Subtitles come later and stay readable over it, the pause menu covers both, and the
        // fades cover the pause menu. Moving one of these calls changes what hides what.
        BuildPopups(root, hud);
        BuildSubtitles(root);
        PauseMenu.Build(root, hud);
        BuildOverlays(root, hud);

        var debug = HudKit.Text(root, "debugTxt", string.Empty, HudKit.SmallText, HudKit.InkDim, 20f, -20f, 400f, 22f);
        // At replaces the position given to Text: anchored and pivoted at the bottom left, the
        // line ends 4 units above the screen's lower edge. Being built after the overlays, it
        // stays visible through a fade.
        debug.At(new Vector2(0f, 1f), new Vector2(0f, 1f), 20f, -4f);
        hud.debugTxt = debug;

        root.Add(hud);
        return hud;
    }

    private static void BuildFaceCam(SceneObject root, gameplayCanvas hud)
    {
        // The nested boxes step inwards from the frame: the rim starts 4 units in, the dark
        // backing 6 and the picture 8, so each leaves a thin border of the one beneath.
        var frame = HudKit.Box(root, "faceCamFrame", new Color(0.01f, 0.015f, 0.012f, 0.88f), 20f, 20f, 168f, 168f, 12f, catches: true);
        HudKit.Box(frame.Node, "rim", HudKit.Frame, 4f, 4f, 160f, 160f, 9f);
        HudKit.Box(frame.Node, "noSignal", Color.FromHex("#040605"), 6f, 6f, 156f, 156f, 8f);
        var picture = HudKit.Box(frame.Node, "faceCam", Color.FromHex("#0a120d"), 8f, 8f, FaceCam.PictureSize, FaceCam.PictureSize, 6f);
        // The controller gets the picture's node and not the frame's. Hiding it leaves the frame
        // with the dark "noSignal" box showing.
        hud.faceCam = picture.Node;
        hud.faceAnims = FaceCam.Build(picture.Node);
    }

    private static void BuildHealth(SceneObject root, gameplayCanvas hud)
    {
        var health = HudKit.Group(root, "health");
        // The face cam's frame ends at 20 + 168 = 188, so the heart at 200 keeps 12 units clear of
        // it. Both offsets must move together.
        HudIcons.Heart(health, 30f, 200f, HudKit.Blood.WithAlpha(0.95f));
        HudKit.Box(health, "healthFrame", new Color(0f, 0f, 0f, 0.5f), 26f, 224f, 28f, 300f, 8f, catches: true);
        var back = health.Scene.Create("healthBarBack", health).Add(new Image { Color = new Color(0.11f, 0.045f, 0.045f, 0.9f), CornerRadius = 4f, RaycastTarget = false });
        // The trough is 16×288 in a frame of 28×300, which leaves 6 units on every side.
        back.Place(TopLeft, TopLeft, new Vector2(32f, 230f), new Vector2(16f, 288f));
        var fill = back.Node.Scene.Create("healthBarFill", back.Node).Add(new Image { Color = HudKit.Blood, CornerRadius = 4f, RaycastTarget = false });
        // Anchored and pivoted at the bottom centre, so a smaller height keeps the foot in place
        // and the level sinks from the top. It starts full, taking the size that Place has just
        // given the trough; that call must come first.
        fill.Place(BottomCentre, BottomCentre, Vector2.Zero, back.Size);
        // Stretched by insets, which override the box's own position and size, so the sheen
        // follows the fill's height. Across, 16 - 3 - 10 leaves it 3 units wide.
        HudKit.Box(fill.Node, "sheen", new Color(1f, 0.55f, 0.5f, 0.16f), 3f, 0f, 3f, 0f).Stretch(3f, 4f, 10f, 4f);
        hud.healthBarBack = back;
        hud.healthBarFill = fill;
    }

    private static void BuildEmf(SceneObject root, gameplayCanvas hud)
    {
        var emf = root.Scene.Create("emfBar", root).Add(new Image { Color = HudKit.Frame, CornerRadius = 12f });
        emf.Place(TopCentre, TopCentre, new Vector2(0f, 18f), new Vector2(316f, 62f));
        // Inset by 1.5 units with a corner radius of 12 - 1.5 = 10.5, so that the visible rim
        // keeps one thickness round the corners.
        HudKit.Box(emf.Node, "face", new Color(0.045f, 0.058f, 0.05f, 0.94f), 1.5f, 1.5f, 313f, 59f, 10.5f);
        HudKit.Text(emf.Node, "emfLabel", "EMF", 17f, HudKit.InkDim, 16f, 0f, 50f, 62f);
        hud.emfLightOff = new SceneObject[5];
        hud.emfLightOn = new SceneObject[5];
        // Index i ties together a lamp's colour, its off object and its on object, so
        // EmfColors.Lights and both arrays must hold as many entries as the loop has passes.
        // Centres run 88, 138 … 288; the last halo, 44 across, ends at 310 of the bar's 316 units.
        for (int i = 0; i < 5; i++)
        {
            float cx = 88f + (i * 50f);
            var color = EmfColors.Lights[i];
            var off = HudKit.Group(emf.Node, "emfLightOff" + i);
            HudKit.Disc(off, "ring", new Color(0f, 0f, 0f, 0.6f), cx, 31f, 30f);
            HudKit.Disc(off, "glass", new Color(color.R * 0.22f, color.G * 0.22f, color.B * 0.22f), cx, 31f, 25f);
            // Built after the off lamp and at the same centre, so switching it on covers the dim
            // glass; the off object need not be hidden for the light to show.
            var on = HudKit.Group(emf.Node, "emfLightOn" + i);
            HudKit.Disc(on, "halo", color.WithAlpha(0.26f), cx, 31f, 44f);
            HudKit.Disc(on, "glass", color, cx, 31f, 25f);
            HudKit.Disc(on, "glint", Color.White.WithAlpha(0.7f), cx - 4f, 27f, 8f);
            on.SetActive(false);
            hud.emfLightOff[i] = off;
            hud.emfLightOn[i] = on;
        }

        emf.Node.SetActive(false);
        hud.emfBar = emf;
    }

    private static void BuildSaving(SceneObject root, gameplayCanvas hud)
    {
        var saving = HudKit.Box(root, "imgSaving", new Color(0.02f, 0.03f, 0.025f, 0.72f), 0f, 0f, 168f, 34f, 17f);
        // The EMF bar ends at 18 + 62 = 80, which leaves 12 units between it and this notice.
        saving.At(TopCentre, TopCentre, 0f, 92f);
        HudKit.Disc(saving.Node, "disc", HudKit.NightGreen, 22f, 17f, 10f);
        HudKit.Text(saving.Node, "label", "saving…", 19f, HudKit.Ink, 38f, 0f, 120f, 34f);
        // The pulse keys the alpha of the object its animator sits on, so the animator belongs on
        // the notice's own node and not on the label or the disc.
        saving.Node.Add(new Animator(HudAnimations.SavingPulse));
        saving.Node.SetActive(false);
        hud.imgSaving = saving.Node;
    }

    /// <summary>
    /// The notice fills the strip from 114 to 148 units above the bottom edge. A subtitle of two
    /// lines reaches 22 + 78 = 100 and the lowest answer button starts at 150, so a change to any
    /// of the three heights has to be checked against the others. The label starts empty and needs
    /// its text set before the notice is shown.
    /// </summary>
    private static void BuildSavingOff(SceneObject root, gameplayCanvas hud)
    {
        // Bottom centre, between the lowest answer button and a subtitle of two lines.
        var notice = HudKit.Box(root, "savingOff", new Color(0.02f, 0.03f, 0.025f, 0.8f), 0f, 0f, 560f, 34f, 17f).At(BottomCentre, BottomCentre, 0f, -114f);
        hud.savingOffText = HudKit.Text(notice.Node, "label", string.Empty, 18f, HudKit.Ink, 14f, 0f, 532f, 34f, TextAlign.Center);
        notice.Node.SetActive(false);
        hud.savingOff = notice.Node;
    }

    /// <summary>
    /// Lays the row out from the right edge inwards with gaps of 12: the exit covers 20 to 84 units
    /// from the edge, the catalogue 96 to 160 and the orb counter 172 to 304. Widening one means
    /// shifting those to its left.
    /// </summary>
    private static void BuildTopRight(SceneObject root, gameplayCanvas hud)
    {
        var exit = HudKit.Button(root, "btnExit", 0f, 0f, 64f, 64f, radius: 12f).At(TopRight, TopRight, -20f, 20f);
        HudIcons.Door(exit.Node, 19f, 14f);
        // The button receives the method's name as text. Taking it with nameof lets the compiler
        // catch a method that was renamed or removed.
        exit.Bind(hud, nameof(gameplayCanvas.pressExit));

        var catalogue = HudKit.Button(root, "btnCatalogue", 0f, 0f, 64f, 64f, radius: 12f).At(TopRight, TopRight, -96f, 20f);
        HudIcons.Book(catalogue.Node, 15f, 18f);
        catalogue.Bind(hud, nameof(gameplayCanvas.pressCatalogue));

        var orbs = HudKit.Box(root, "orbCounter", HudKit.Panel, 0f, 0f, 132f, 64f, 12f, catches: true).At(TopRight, TopRight, -172f, 20f);
        HudIcons.Orb(orbs.Node, 30f, 32f, 20f);
        hud.tmpOrbN = HudKit.Text(orbs.Node, "tmpOrbN", "0", 30f, HudKit.Ink, 54f, 0f, 72f, 64f);
    }

    /// <summary>
    /// Stacks the tool buttons upwards from the corner: each is 104 high and the offsets differ by
    /// 116, which leaves 12 between them. The positions are fixed, so a hidden button leaves its
    /// slot empty and the others stay where they are.
    /// </summary>
    private static void BuildTools(SceneObject root, gameplayCanvas hud)
    {
        var ghost = ToolButton(root, "btnGhostCam", "GHOST CAM", -20f, HudTool.GhostCamera, hud, nameof(gameplayCanvas.ghostCamToggle));
        // The icon's 56×48 area is centred across the 104-unit button (24 + 56 + 24) and ends at
        // 62, above the caption at 70.
        HudIcons.GhostCamera(ghost.Node, 24f, 14f);

        var box = ToolButton(root, "btnSpiritBox", "SPIRIT BOX", -136f, HudTool.SpiritBox, hud, nameof(gameplayCanvas.spiritBoxToggle));
        HudIcons.SpiritBox(box.Node, 24f, 14f);
        // The spirit box and flashlight buttons start hidden, and their nodes go to the controller
        // so that it can show them. The ghost camera's button is visible from the start and is not
        // stored.
        box.Node.SetActive(false);
        hud.btnSpiritBox = box.Node;

        var light = ToolButton(root, "btnFlashlight", "FLASHLIGHT", -252f, HudTool.Flashlight, hud, nameof(gameplayCanvas.flashlightToggle));
        HudIcons.Flashlight(light.Node, 24f, 14f);
        light.Node.SetActive(false);
        hud.btnFlashlight = light.Node;

        // The battery sits beside the flashlight's button and shows with it.
        var shell = HudKit.Box(light.Node, "battery", new Color(0.5f, 0.56f, 0.52f, 0.85f), 0f, 0f, 86f, 32f, 6f).At(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), -18f, 0f);
        HudKit.Box(shell.Node, "nub", new Color(0.5f, 0.56f, 0.52f, 0.85f), 86f, 10f, 5f, 12f, 2f);
        var back = shell.Node.Scene.Create("batteryBarBack", shell.Node).Add(new Image { Color = new Color(0.03f, 0.04f, 0.035f, 0.95f), CornerRadius = 4f, RaycastTarget = false });
        // The 80×26 trough sits 3 units inside the 86×32 shell. The shell's right edge lies 18
        // units left of the button, and its nub takes 5 of those.
        back.Place(TopLeft, TopLeft, new Vector2(3f, 3f), new Vector2(80f, 26f));
        var fill = back.Node.Scene.Create("batteryBarFill", back.Node).Add(new Image { Color = Color.FromHex("#cfe6a2"), CornerRadius = 3f, RaycastTarget = false });
        // Anchored and pivoted at the middle of the left edge, so a smaller width drains the bar
        // from the right while its left end stays put.
        fill.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, back.Size);
        hud.batteryBarBack = back;
        hud.batteryBarFill = fill;
    }

    /// <summary>
    /// Makes one button of the tool column; y is the negative distance of its lower edge from the
    /// screen's bottom. The tool value tells the attached HudToolLamp which gameManager flag to
    /// follow, while operation names the controller method a press calls, so the two must mean the
    /// same tool.
    /// </summary>
    private static Button ToolButton(SceneObject root, string name, string caption, float y, HudTool tool, gameplayCanvas hud, string operation)
    {
        var button = HudKit.Button(root, name, 0f, 0f, 104f, 104f, radius: 16f).At(BottomRight, BottomRight, -20f, y);
        var label = HudKit.Text(button.Node, "caption", caption, HudKit.SmallText, HudKit.InkDim, 0f, 70f, 104f, 26f, TextAlign.Center);
        var lamp = HudKit.Disc(button.Node, "lamp", HudKit.NightGreen, 90f, 14f, 7f);
        // Off until HudToolLamp first finds a game manager. Its remembered state begins at -1,
        // which matches neither on nor off, so that first Update sets the look even when the tool
        // is off.
        lamp.Node.SetActive(false);
        button.Node.Add(new HudToolLamp
        {
            Tool = tool,
            Button = button,
            Caption = label,
            Lamp = lamp.Node,
            FaceOff = HudKit.ButtonColor,
            FaceOn = HudKit.ButtonLit,
            CaptionOff = HudKit.InkDim,
            CaptionOn = HudKit.NightGreen,
        });
        button.Bind(hud, operation);
        return button;
    }

    private static void BuildSpiritTalk(SceneObject root, gameplayCanvas hud)
    {
        var talk = HudKit.Group(root, "spiritTalk");
        // Between the "saving" notice and the answer buttons, clear of the face cam and the health bar
        // (below the face cam, which a canvas of the least width, 1000 units, brings close).
        Vector2[] places = [new(-250f, -130f), new(0f, -165f), new(250f, -130f), new(-220f, -90f), new(220f, -90f), new(0f, -100f)];
        // One size serves the word and its places. On a canvas of 1000×720 the first place spans x
        // 70 to 430 and y 198 to 262, just below the face cam (188) and right of the health frame
        // (54). The lowest places end at 302, above the top answer button at 340.
        var size = new Vector2(360f, 64f);
        hud.spiritVoicePos = new SceneObject[places.Length];
        for (int i = 0; i < places.Length; i++)
        {
            var place = talk.Scene.Create("wordPlace" + i, talk).Add(new Panel { RaycastTarget = false });
            // The places draw no text; they only mark positions, and ignore the pointer so that
            // they cannot block what lies beneath them.
            place.Place(Centre, Centre, places[i], size);
            hud.spiritVoicePos[i] = place.Node;
        }

        var word = talk.Scene.Create("spiritWord", talk).Add(new Label { FontSize = 46f, Color = Color.FromHex("#d3ebff"), Shadow = true });
        // Centred like the places and starting on the first of them, so the word has a valid
        // position before one is picked.
        word.Place(Centre, Centre, places[0], size);
        word.Node.SetActive(false);
        hud.spiritVoiceTxt = word;

        hud.btnChoices = new SceneObject[ChoiceCount];
        hud.choicesTxt = new Label[ChoiceCount];
        for (int i = 0; i < ChoiceCount; i++)
        {
            // Offsets count up from the bottom, so the index is reversed to put answer 0 on top: i
            // = 0 gives -(150 + 180) = -330 and i = 3 gives -150. With buttons 50 high, the step
            // of 60 leaves gaps of 10. On a canvas 1000 wide they end at x = 760, and the battery
            // starts at 772.
            var button = HudKit.Button(talk, "btnChoice" + i, 0f, 0f, ChoiceWidth, 50f, radius: 10f).At(BottomCentre, BottomCentre, 0f, -(150f + ((ChoiceCount - 1 - i) * 60f)));
            button.Color = new Color(0.03f, 0.045f, 0.05f, 0.8f);
            var text = button.Node.Scene.Create("label", button.Node).Add(new Label { FontSize = 22f, Color = HudKit.Ink, Shadow = true });
            text.Stretch(16f, 2f, 16f, 2f);
            // The index passed to makeChoice is also the button's place in btnChoices and
            // choicesTxt, so the three must keep the same order.
            button.Bind(hud, nameof(gameplayCanvas.makeChoice), i);
            button.Node.SetActive(false);
            hud.btnChoices[i] = button.Node;
            hud.choicesTxt[i] = text;
        }
    }

    private static void BuildPopups(SceneObject root, gameplayCanvas hud)
    {
        // RaycastTarget is left at its default here, whereas the purely decorative images turn it
        // off.
        var popups = root.Scene.Create("popups", root).Add(new Panel { Color = new Color(0f, 0f, 0f, 0.62f) });
        popups.Stretch();
        hud.popups = popups.Node;

        // Travel.
        var travel = Window(popups.Node, "popTravel", 580f, 250f);
        HudKit.Text(travel, "heading", "THE DOOR", HudKit.SmallText, HudKit.InkDim, 28f, 18f, 300f, 22f);
        var question = HudKit.Text(travel, "question", "Go through the door?", 30f, HudKit.Ink, 28f, 60f, 524f, 70f, TextAlign.Center, wrap: true);
        // Attached to the window's own node, so its OnEnable runs as the window is shown and the
        // question is right from the first frame. While popupVariant is null it changes nothing,
        // which is why the label is built with the same wording as its fallback.
        WindowOf(travel).Add(new HudTravelText { Level = hud, Question = question });
        YesNo(travel, 580f, 250f, "btnTravelYes", "btnTravelNo", hud, nameof(gameplayCanvas.confirmTravel), nameof(gameplayCanvas.declineTravel));
        // The controller needs the outer frame, not the body that Window returned; switching only
        // the body would leave the frame on screen.
        hud.popTravel = WindowOf(travel);

        // Exit.
        var exit = Window(popups.Node, "popExit", 580f, 260f);
        HudKit.Text(exit, "heading", "LEAVE", HudKit.SmallText, HudKit.InkDim, 28f, 18f, 300f, 22f);
        HudKit.Text(exit, "question", "Climb out and return to the title?", 28f, HudKit.Ink, 28f, 52f, 524f, 44f, TextAlign.Center);
        HudKit.Text(exit, "warning", "Anything since the last save stays in the tunnel.", 19f, HudKit.InkDim, 28f, 100f, 524f, 40f, TextAlign.Center, wrap: true);
        YesNo(exit, 580f, 260f, "btnExitYes", "btnExitNo", hud, nameof(gameplayCanvas.confirmExit), nameof(gameplayCanvas.declineExit));
        hud.popExit = WindowOf(exit);

        BuildShop(popups.Node, hud);
        BuildCatalogue(popups.Node, hud);

        // The shop counter opens the root alone; its note says how the shop works.
        var note = Window(popups.Node, "counterNote", 560f, 236f);
        HudKit.Text(note, "heading", "THE COUNTER", HudKit.SmallText, HudKit.InkDim, 28f, 18f, 300f, 22f);
        HudKit.Text(note, "text", "Nobody behind the counter. A card, in shaky handwriting: \"Take what you need from the shelf. Leave the orbs.\"", 21f, HudKit.Ink, 28f, 48f, 504f, 96f, TextAlign.Center, wrap: true);
        var leave = HudKit.WindowButton(note, "btnCounterClose", 190f, 156f, 180f, 56f, "Close", 22f);
        leave.Bind(hud, nameof(gameplayCanvas.closePopups));
        // Sits on the popup root and not on the note, because it must keep running while the note
        // is hidden. It shows the note when the popup is "shop" and the variant names none of the
        // four items.
        popups.Node.Add(new HudCounterNote { Level = hud, Note = WindowOf(note) });

        // The root and each window are switched separately, so a popup appears only when both are
        // active.
        popups.Node.SetActive(false);
    }

    /// <summary>
    /// The four item pages share one window, its heading and its Close button, and lie on top of
    /// each other; each starts hidden and is stored so that one can be picked.
    /// </summary>
    private static void BuildShop(SceneObject popups, gameplayCanvas hud)
    {
        var shop = Window(popups, "popShop", 780f, 440f);
        HudKit.Text(shop, "heading", "ON THE SHELF", HudKit.SmallText, HudKit.InkDim, 28f, 18f, 300f, 22f);

        // The last argument picks the entry in BuyButtons, and the price here is only what the
        // page displays. The amount passed on a purchase is the one in that entry's text, so both
        // must agree: 5 here and "0,5" there.
        hud.popShopEmf = ShopPage(shop, "popShopEmf", "EMF reader", 5, "Five lights that wake near spirit activity. The more of them glow, the closer it is, and the reading only holds while you face it.", HudIcons.EmfReader, hud, 0);
        hud.popShopSpiritBox = ShopPage(shop, "popShopSpiritBox", "Spirit box", 20, "Sweeps the radio bands for voices. The dead answer through its static, one word at a time.", HudIcons.SpiritBoxArt, hud, 1);
        hud.popShopFlashlight = ShopPage(shop, "popShopFlashlight", "Flashlight", 100, "A beam strong enough to break what the dark holds together. It comes off the shelf nearly flat and charges in your pocket.", HudIcons.FlashlightArt, hud, 2);
        hud.popShopTennisRacket = ShopPage(shop, "popShopTennisRacket", "Tennis racket", 1, "An old wooden racket, its strings still tight. Somebody never finished their game.", HudIcons.TennisRacket, hud, 3);

        var close = HudKit.WindowButton(shop, "btnShopClose", 780f - 28f - 180f, 440f - 28f - 60f, 180f, 60f, "Close", 22f);
        close.Bind(hud, nameof(gameplayCanvas.closePopups));
        hud.popShop = WindowOf(shop);
    }

    private static SceneObject ShopPage(SceneObject shop, string name, string title, int price, string text, Action<SceneObject> art, gameplayCanvas hud, int item)
    {
        var page = HudKit.Group(shop, name);
        var picture = HudKit.Box(page, "picture", Color.FromHex("#0b100d"), 28f, 56f, 220f, 220f, 10f);
        HudKit.Disc(picture.Node, "spot", new Color(0.9f, 0.95f, 0.85f, 0.05f), 110f, 110f, 200f);
        // The drawing is placed under the picture, so its coordinates start at the picture's
        // corner and have to stay within 220×220.
        art(picture.Node);

        HudKit.Text(page, "title", title, 34f, HudKit.Ink, 276f, 56f, 476f, 46f);
        HudKit.Text(page, "text", text, 21f, HudKit.InkDim, 276f, 110f, 476f, 130f, TextAlign.TopLeft, wrap: true);
        HudIcons.Orb(page, 288f, 278f, 18f);
        // The singular is needed for the racket, which costs one orb. The text box runs from 258
        // to 298, so its middle matches the orb's centre at 278.
        HudKit.Text(page, "price", price == 1 ? "1 orb" : price + " orbs", 26f, HudKit.Ink, 306f, 258f, 300f, 40f);

        var (buttonName, argument) = BuyButtons[item];
        var buy = HudKit.WindowButton(page, buttonName, 276f, 440f - 28f - 60f, 200f, 60f, "Buy", 24f);
        buy.Color = HudKit.BuyButton;
        // Passes number and price as a single text, such as "2,100" for the flashlight;
        // buyShopItem has to read it in that form.
        buy.Bind(hud, nameof(gameplayCanvas.buyShopItem), argument);
        page.SetActive(false);
        return page;
    }

    private static void BuildCatalogue(SceneObject popups, gameplayCanvas hud)
    {
        const float w = 840f, h = 500f;
        var catalogue = Window(popups, "popCatalogue", w, h);
        HudKit.Text(catalogue, "heading", "FIELD NOTES", HudKit.SmallText, HudKit.InkDim, 32f, 20f, 300f, 22f);
        (string Title, string Text)[] pages =
        [
            ("Eyes that see more",
                "The ghost camera's screen shows what your eyes cannot. Orbs drift where the tunnel looks empty; walk into one to take it. The shop behind the tunnel trades in nothing else."),
            ("Talking to the dead",
                "A spirit hears you only when everything agrees: the EMF reader near its peak, the spirit box on, and the ghost camera on the spirit. Ask, then wait. The answer comes between bursts of static, one word at a time."),
            ("What keeps them here",
                "Those who cannot leave are holding on to something they lost. A man who cannot see without his glasses. A child missing a toy. A reader and an unfinished book. A player without a game. Listen to what they ask for, and go looking."),
            ("Reading the lights",
                "One light: something stirred, far off. Two or three: it knows you are coming. Four: it is close. All five: it is right in front of you. A light that flickers is a reading on the edge; turn slowly until it holds."),
        ];

        // Everything about the pages follows the array's length, including the "1 / 4" in the
        // corner, so a page is added by adding an entry. Its text must fit in 250 units, because
        // it begins at 114 and the buttons begin at 500 - 88 = 412.
        hud.catPages = new SceneObject[pages.Length];
        for (int i = 0; i < pages.Length; i++)
        {
            var page = HudKit.Group(catalogue, "catPage" + i);
            HudKit.Text(page, "title", pages[i].Title, 32f, HudKit.Ink, 32f, 56f, w - 64f, 46f);
            HudKit.Text(page, "text", pages[i].Text, 23f, HudKit.InkDim, 32f, 114f, w - 64f, 250f, TextAlign.TopLeft, wrap: true);
            HudKit.Text(page, "pageN", $"{i + 1} / {pages.Length}", 17f, HudKit.InkDim, w - 32f - 120f, 20f, 120f, 22f, TextAlign.Right);
            // Only the first page starts active. All of them occupy the same area, so two active
            // at once would print over each other.
            page.SetActive(i == 0);
            hud.catPages[i] = page;
        }

        HudKit.WindowButton(catalogue, "btnCatPrev", 32f, h - 28f - 60f, 120f, 60f, "←", 30f).Bind(hud, nameof(gameplayCanvas.pressCatPrev));
        HudKit.WindowButton(catalogue, "btnCatNext", 168f, h - 28f - 60f, 120f, 60f, "→", 30f).Bind(hud, nameof(gameplayCanvas.pressCatNext));
        HudKit.WindowButton(catalogue, "btnCatClose", w - 32f - 180f, h - 28f - 60f, 180f, 60f, "Close", 22f).Bind(hud, nameof(gameplayCanvas.closePopups));
        hud.popCatalogue = WindowOf(catalogue);
    }

    private static void BuildSubtitles(SceneObject root)
    {
        var subtitles = HudKit.Group(root, "subtitles");
        // The pivot at the bottom makes the band grow upwards when HudSubtitle resizes it: one
        // line ends 68 units above the screen's edge, two lines end at 100. At its full 740 units
        // on a canvas 1000 wide it stops at x = 870, and the tool buttons begin at 876.
        var band = HudKit.Box(subtitles, "subtitleLine", new Color(0f, 0f, 0f, 0.5f), 0f, 0f, 600f, 46f, 8f).At(BottomCentre, BottomCentre, 0f, -22f);
        var line = band.Node.Scene.Create("text", band.Node).Add(new Label { FontSize = 24f, Color = HudKit.Ink, Shadow = true, Wrap = true });
        // Stretched with insets, so the text area follows each new band size without being resized
        // itself.
        line.Stretch(16f, 4f, 16f, 4f);
        band.Node.SetActive(false);
        // As wide as the room between the tool buttons and the left edge leaves on a canvas of the least width.
        subtitles.Add(new HudSubtitle { Band = band, Line = line, MaxWidth = 740f });
    }

    /// <summary>
    /// Creates three overlays that can fade independently. Black is built at alpha 1, so it covers
    /// the screen until its animator writes a lower value; white and red are built clear. The
    /// opacity inside the white and red colours is separate from the alpha that the fades key.
    /// </summary>
    private static void BuildOverlays(SceneObject root, gameplayCanvas hud)
    {
        hud.fadeAnim = Overlay(root, "fadeBlack", Color.Black, 1f);
        hud.fadeWhiteAnim = Overlay(root, "fadeWhite", new Color(0.92f, 0.97f, 1f, 0.85f), 0f);
        hud.fadeRedAnim = Overlay(root, "fadeRed", new Color(0.55f, 0f, 0f, 0.5f), 0f);
    }

    /// <summary>A full-screen overlay of <paramref name="color"/> over <paramref name="root"/>, played by the fade controller's states.</summary>
    internal static Animator Overlay(SceneObject root, string name, Color color, float alpha)
    {
        var image = root.Scene.Create(name, root).Add(new Image { Color = color, RaycastTarget = false, Alpha = alpha });
        // Covers the canvas at whatever shape the window has. The pointer passes through, so even
        // an opaque overlay does not stop clicks on what it hides.
        image.Stretch();
        // The overlays share one controller description but get an animator each. The clips key
        // the animated object's own alpha, so the animator has to be on the image's node.
        return image.Node.Add(new Animator(HudAnimations.Fade));
    }

    /// <summary>
    /// A framed window of <paramref name="w"/>×<paramref name="h"/> in the middle of the screen, hidden
    /// until its popup opens; returns its body, in which the window's contents are placed (the frame's
    /// 1.5-unit rim aside, the body's corner is the window's).
    /// </summary>
    private static SceneObject Window(SceneObject parent, string name, float w, float h)
    {
        var frame = HudKit.Box(parent, name, HudKit.Frame, 0f, 0f, w, h, 16f, catches: true).At(Centre, Centre, 0f, 0f);
        // The body is 3 units smaller than the frame each way and its radius is 16 - 1.5 = 14.5,
        // which keeps the rim even. Contents laid out for the full w and h are therefore shifted
        // by 1.5 units.
        var body = HudKit.Box(frame.Node, "body", HudKit.PanelSolid, 1.5f, 1.5f, w - 3f, h - 3f, 14.5f, catches: true);
        frame.Node.SetActive(false);
        return body.Node;
    }

    /// <summary>The window object of a body made by <see cref="Window"/>, which its popup shows and hides.</summary>
    private static SceneObject WindowOf(SceneObject body) => body.Parent!;

    /// <summary>
    /// Adds the answers to a window body whose size the caller repeats in w and h; those values
    /// must match the ones given to Window or the buttons sit off centre.
    /// </summary>
    private static void YesNo(SceneObject window, float w, float h, string yes, string no, gameplayCanvas hud, string yesOperation, string noOperation)
    {
        // The buttons stand 12 units either side of the middle. For a width of 580 the middle is
        // 290, so Yes spans 78 to 278 and No 302 to 502, both ending 28 units above the bottom.
        float mid = w / 2f;
        HudKit.WindowButton(window, yes, mid - 12f - 200f, h - 28f - 62f, 200f, 62f, "Yes", 24f).Bind(hud, yesOperation);
        HudKit.WindowButton(window, no, mid + 12f, h - 28f - 62f, 200f, 62f, "No", 24f).Bind(hud, noOperation);
    }
}
