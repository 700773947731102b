/*
 * Builds the title screen in code and returns the titleCanvas that runs it. Build makes the root
 * canvas node, lets BuildMenu and BuildStoryLines fill it and store the nodes they make in the
 * title's fields, takes the story's camera and slides from TitleStory, and attaches the animator
 * and the title last. A button holds the title and the name of one of its methods, so a press goes
 * straight to titleCanvas. Nodes are drawn in the order they are created, so moving a call changes
 * what covers what.
 */
using System.Numerics;
using Tunnelgeist.Content.Audio;
using Tunnelgeist.Content.Hud;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Engine.UI;

namespace Tunnelgeist.Content.Scenes;

/// <summary>
/// The title screen: the game's name over the moonlit dark, a column of big buttons, the panels they
/// open one at a time (level list, how to play, extras, credits, the checkpoint password, settings),
/// and the intro story's stage, lines, slides and buttons. Reference units are those of a 1280×720
/// canvas; every panel is centred, so a taller window only adds room above and below.
/// </summary>
public static class TitleScene
{
    public const string SceneName = "title";

    /// <summary>
    /// Name of the root node; the canvas, the animator and the title component all sit on it.
    /// </summary>
    public const string CanvasName = "titleCanvas";

    public const string GameTitle = "TUNNELGEIST";

    public const string Tagline = "Something down there is still waiting to be found.";

    public const string SaveWarning = "There is a saved game. A new game replaces it; the extras stay.";

    /// <summary>The level list's rows: the scene, its name and what the row says of it. Only the sewer is open.</summary>
    public static readonly (string Scene, string Name, string Note)[] Levels =
    [
        (titleCanvas.sewerScene, "The moonlight tunnel", "Open: the story begins here"),
        (titleCanvas.houseScene, "The house", "Locked: no way in yet"),
        (titleCanvas.bunkerScene, "The bunker", "Locked: no way in yet"),
        (titleCanvas.hospitalScene, "The hospital", "Locked: no way in yet"),
        (titleCanvas.storeScene, "The store", "Locked: no way in yet"),
        (titleCanvas.barScene, "The bar", "Locked: no way in yet"),
        (titleCanvas.industrialScene, "The industrial site", "Locked: no way in yet"),
        (titleCanvas.churchScene, "The church", "Locked: no way in yet"),
    ];

    /// <summary>The extras' rows, by their number in the progress record's switches.</summary>
    public static readonly (string Name, string Note)[] Extras =
    [
        ("Doze, the grey cat", "walks the tunnels with you and gives hints"),
        ("Diza, the black cat", "a second pair of eyes in the dark"),
        ("Play as Vazo", "in Zevod's place"),
        ("All extras", "switched off, it switches every extra off"),
    ];

    /// <summary>How to play, with one finger and with mouse and keyboard.</summary>
    public static readonly string[] OneFinger =
    [
        "Tap the floor to walk there; tap again at once to run.",
        "Drag anywhere to look around.",
        "Tap a door, a lever or a valve close by to use it.",
        "The buttons at the side switch the ghost camera, the spirit box and the flashlight.",
    ];

    /// <summary>
    /// The tutorial window has room for five lines in a column: they start at 140 and take 66 each,
    /// so the fifth ends at 470, just above the goal at 484. A sixth would run into it.
    /// </summary>
    public static readonly string[] MouseAndKeys =
    [
        "W A S D or the arrow keys walk; hold Shift to run.",
        "Hold the right mouse button to look, or let the pointer be captured (settings).",
        "E uses what is under the crosshair.",
        "1, 2, 3: ghost camera, spirit box, flashlight.",
        "Escape pauses the game.",
    ];

    /// <summary>What the hunt is for, under the controls.</summary>
    public const string Goal = "Find the five spirits, listen to them, and help them move on.";

    /// <summary>Names of the buttons a player presses, for tests and scripts.</summary>
    public const string NewGameButton = "btnNewGame";
    public const string ContinueButton = "btnContinue";
    public const string TutorialButton = "btnTutorial";
    public const string ExtrasButton = "btnExtras";
    public const string CreditsButton = "btnCredits";
    public const string SettingsButton = "btnSettings";
    public const string QuitButton = "btnQuit";
    public const string CloseButton = "btnCloseGroups";
    public const string SecretButton = "btnShowSecret";
    public const string PasswordBox = "inputPassword";
    public const string ConfirmPasswordButton = "btnConfirmPassword";
    /// <summary>
    /// Followed by the row's index in Extras, so the first row is btnExtra0; the same index is
    /// passed to pressExtra.
    /// </summary>
    public const string ExtraRowPrefix = "btnExtra";
    /// <summary>
    /// Followed by the row's scene name. Open and locked rows both carry it, so finding a node by
    /// this name does not mean it can be pressed.
    /// </summary>
    public const string LevelPrefix = "btnLevel_";

    private const float MenuButtonWidth = 400f;
    /// <summary>
    /// With MenuGap this makes a pitch of 70 units. Seven rows starting at -150 end at 328, and the
    /// reference canvas ends 360 below its centre, so an eighth row would not fit.
    /// </summary>
    private const float MenuButtonHeight = 58f;
    private const float MenuGap = 12f;
    private const float MenuFont = 30f;
    private const float HeadingFont = 36f;
    private const float BodyFont = 24f;
    private const float NoteFont = 21f;
    private const float StoryFont = 40f;

    /// <summary>
    /// Serves as both anchor and pivot for things placed from the middle of the screen, so their
    /// offsets count from centre to centre.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    private static readonly Color Moon = Color.FromHex("#c9d6d2");

    private static readonly Color Warning = Color.FromHex("#d98a7a");

    private static readonly Color MarkerOn = new(0.16f, 0.4f, 0.24f, 0.96f);

    private static readonly Color MarkerOff = new(0.16f, 0.17f, 0.17f, 0.96f);

    /// <summary>
    /// Builds the whole scene and returns the title component. The panel groups, the save warning
    /// and the Close, skip and answer buttons are left hidden here; the title reaches them through
    /// the nodes stored in its fields.
    /// </summary>
    public static titleCanvas Build(Scene scene)
    {
        CoreObjects.AddGameManager(scene);
        CoreObjects.AddSoundManager(scene);
        SceneKit.Look(scene, new Color(0.05f, 0.06f, 0.07f), Color.FromHex("#06090b"), 2f, 24f);
        var mainCam = SceneKit.WatchingCamera(scene, new Vector3(0f, 1.6f, 0f), Quaternion.Identity, 60f);

        var root = scene.Create(CanvasName);
        root.Add(new Canvas());
        // Not on the canvas yet, but needed now: the builders below use it as the target of their
        // buttons and as the place to store nodes. The spread copies the narration times into a
        // collection of the title's own.
        var title = new titleCanvas
        {
            musicTrackN = MusicTrack.Title,
            eventTimes = [.. SoundLibrary.Game.NarrationEventTimes],
        };

        // Drawn in this order: the menu, the black, the story panel with its slides, the story's lines and buttons.
        BuildMenu(root, title);
        // The black and the story panel must be children of the root under these names, because
        // the fade's clips address them by name. The black starts opaque and so hides the menu
        // built before it.
        Hud.Hud.Overlay(root, TitleAnimations.BlackPath, Color.Black, 1f);
        var storyPanel = scene.Create(TitleAnimations.StoryPanelPath, root);
        storyPanel.Add(new Panel { Color = Color.Clear, RaycastTarget = false }).Stretch();
        BuildStoryLines(root, title);

        // The stage needs the camera and the panel that will hold the slides, so it comes after
        // both. Its result is then shared out over the title's fields, one slide list for each
        // place.
        var stage = TitleStory.Build(scene, mainCam, storyPanel);
        title.camOpScript = stage.CamOp;
        title.sewerSlides = SlidesOf(stage, titleCanvas.sewerScene);
        title.houseSlides = SlidesOf(stage, titleCanvas.houseScene);
        title.bunkerSlides = SlidesOf(stage, titleCanvas.bunkerScene);
        title.hospitalSlides = SlidesOf(stage, titleCanvas.hospitalScene);
        title.storeSlides = SlidesOf(stage, titleCanvas.storeScene);
        title.gunshopSlides = SlidesOf(stage, titleCanvas.gunshopScene);
        title.barSlides = SlidesOf(stage, titleCanvas.barScene);
        title.industrialSlides = SlidesOf(stage, titleCanvas.industrialScene);
        title.churchSlides = SlidesOf(stage, titleCanvas.churchScene);

        // The animator goes on the root because the clips' paths start there. The title is added
        // after it, with its fields filled, so that whatever runs when a component is added finds
        // the menu, the slides and the animator in place.
        title.fadeAnim = root.Add(new Engine.Animation.Animator(TitleAnimations.Fade));
        return root.Add(title);
    }

    /// <summary>
    /// Hands over the stage's own list, not a copy. A level without an entry gives a new empty
    /// list, so a missing place does not leave a null in the title's fields.
    /// </summary>
    private static List<SceneObject> SlidesOf(TitleStoryStage stage, string level) =>
        stage.Slides.TryGetValue(level, out var slides) ? slides : [];

    /// <summary>
    /// Fills one node, titleUI, with the backdrop, the texts, the button column, the six panel
    /// groups and the Close button. Since they all hang under it, the title can hide or show the
    /// menu as a whole.
    /// </summary>
    private static void BuildMenu(SceneObject root, titleCanvas title)
    {
        var scene = root.Scene;
        var ui = scene.Create("titleUI", root);
        ui.Add(new Panel { Color = Color.Clear, RaycastTarget = false }).Stretch();
        title.titleUI = ui;
        // The first child, so that everything else in the menu is drawn over it.
        scene.Create("moonlight", ui).Add(new Image { Texture = MoonlitVignette(), RaycastTarget = false }).Stretch();

        HudKit.Text(ui, "tmpTitle", GameTitle, 92f, Moon, 0f, 0f, 1100f, 110f, TextAlign.Center).At(Centre, Centre, 0f, -262f);
        HudKit.Text(ui, "tmpTagline", Tagline, 24f, HudKit.InkDim, 0f, 0f, 1100f, 36f, TextAlign.Center).At(Centre, Centre, 0f, -196f);

        // Continue heads the column; without a save it is hidden and the menu begins one row lower.
        (string Name, string Caption, string Operation)[] menu =
        [
            (ContinueButton, "Continue", nameof(titleCanvas.continueGame)),
            (NewGameButton, "New game", nameof(titleCanvas.showLevels)),
            (TutorialButton, "How to play", nameof(titleCanvas.showTutorial)),
            (ExtrasButton, "Extras", nameof(titleCanvas.showStore)),
            (CreditsButton, "Credits", nameof(titleCanvas.showCredits)),
            (SettingsButton, "Settings", nameof(titleCanvas.showSettings)),
            (QuitButton, "Quit", nameof(titleCanvas.quitGame)),
        ];
        // Offsets count down from the screen's centre to each button's top edge: Continue at -150,
        // New game at -80, Quit at 270.
        float top = -150f;
        for (int i = 0; i < menu.Length; i++)
        {
            var (name, caption, operation) = menu[i];
            var button = HudKit.Button(ui, name, 0f, 0f, MenuButtonWidth, MenuButtonHeight, caption, MenuFont, 12f)
                .At(Centre, new Vector2(0.5f, 0f), 0f, top + (i * (MenuButtonHeight + MenuGap)));
            // nameof ties the operation to a real titleCanvas method, so a wrong name does not
            // compile.
            button.Bind(title, operation);
            // Only this button's node is kept, because the title has to be able to hide it.
            if (name == ContinueButton)
            {
                title.btnContinue = button.Node;
            }
        }

        title.levelsGroup = BuildLevels(ui, title);
        title.tutorialGroup = BuildTutorial(ui);
        title.storeGroup = BuildExtras(ui, title);
        title.creditsGroup = BuildCredits(ui, title);
        title.secretGroup = BuildSecret(ui, title);

        // The settings panel the pause menu shows too, over a shade like the other panels'; its Back button closes the group.
        var settings = scene.Create("settingsGroup", ui);
        settings.Add(new Panel { Color = new Color(0f, 0f, 0f, 0.9f), RaycastTarget = true }).Stretch();
        // Back in the settings calls hideGroups on the title, just as the Close button does, so
        // both ways out take the same path.
        var panel = Hud.SettingsPanel.Build(settings).Require<settingsMenu>();
        panel.closeTarget = title;
        panel.closeOperation = nameof(titleCanvas.hideGroups);
        settings.SetActive(false);
        title.settingsGroup = settings;
        title.settingsPanel = panel;

        // Created after the groups so that it lies above their full-screen shades; made earlier,
        // it would sit under a shade that catches its taps.
        var close = HudKit.Button(ui, CloseButton, 0f, 0f, 170f, 54f, "Close", 26f, 12f).At(new Vector2(1f, 0f), new Vector2(1f, 0f), -28f, 18f);
        close.Bind(title, nameof(titleCanvas.hideGroups));
        close.Node.SetActive(false);
        title.btnCloseGroups = close.Node;
    }

    /// <summary>
    /// A panel group: a shade over the whole screen that keeps taps from the menu below, and a framed
    /// window of <paramref name="w"/>×<paramref name="h"/> centred on the screen, with its heading.
    /// Returns the window's body; the group itself is its grandparent, hidden.
    /// </summary>
    private static SceneObject Group(SceneObject ui, string name, string heading, float w, float h)
    {
        // Three nodes nest here: the group spans the screen, the frame has the window's size, and
        // the body inside it holds the content, placed from the body's top left corner.
        var group = ui.Scene.Create(name, ui);
        group.Add(new Panel { Color = new Color(0f, 0f, 0f, 0.9f), RaycastTarget = true }).Stretch();
        var body = HudKit.Framed(group, "window", HudKit.PanelSolid, 0f, 0f, w, h, 16f);
        // Framed is given a corner position; its frame, the body's parent, is moved to the middle
        // here. This relies on the body having a parent that carries a Panel.
        body.Node.Parent!.Get<Panel>()!.At(Centre, Centre, 0f, 0f);
        HudKit.Text(body.Node, "heading", heading, HeadingFont, HudKit.Ink, 0f, 22f, w, 50f, TextAlign.Center);
        group.SetActive(false);
        return body.Node;
    }

    /// <summary>
    /// Climbs from the body past the frame to the group, matching the nesting Group makes. One
    /// level more or less there would make this return the wrong node, and the title would show and
    /// hide that one instead.
    /// </summary>
    private static SceneObject GroupOf(SceneObject body) => body.Parent!.Parent!;

    /// <summary>
    /// Lays the levels out in two columns of four. A ninth entry would start a third column, for
    /// which the window has no width.
    /// </summary>
    private static SceneObject BuildLevels(SceneObject ui, titleCanvas title)
    {
        const float w = 920f, h = 540f, rowW = 410f, rowH = 76f, gap = 16f;
        var body = Group(ui, "levelsGroup", "Where will you go down?", w, h);
        // Halves what the rows and the gap leave over: (920 - 820 - 16) / 2 = 42 on either side.
        float left = (w - (2f * rowW) - gap) / 2f;
        for (int i = 0; i < Levels.Length; i++)
        {
            var (sceneName, name, note) = Levels[i];
            // Fills the first column before the second. Index 5 gives i / 4 = 1 and i % 4 = 1, so
            // it stands at x = 42 + 426 = 468 and y = 96 + 92 = 188.
            float x = left + ((i / 4) * (rowW + gap));
            float y = 96f + ((i % 4) * (rowH + gap));
            bool open = sceneName == titleCanvas.sewerScene;
            SceneObject row;
            if (open)
            {
                var button = HudKit.WindowButton(body, LevelPrefix + sceneName, x, y, rowW, rowH, string.Empty, BodyFont);
                button.Bind(title, nameof(titleCanvas.startGame), sceneName);
                row = button.Node;
            }
            else
            {
                // A locked row is a plain box with nothing bound to it. It still catches taps, so
                // a press ends there.
                row = HudKit.Box(body, LevelPrefix + sceneName, new Color(0.07f, 0.08f, 0.08f, 0.9f), x, y, rowW, rowH, 10f, catches: true).Node;
            }

            HudKit.Text(row, "name", name, 27f, open ? HudKit.Ink : HudKit.InkDim, 20f, 8f, rowW - 40f, 34f);
            HudKit.Text(row, "note", note, NoteFont, open ? HudKit.NightGreen : new Color(0.55f, 0.58f, 0.56f), 20f, 42f, rowW - 40f, 28f);
        }

        // Takes the band right under the rows, the last of which ends at 96 + 3 × 92 + 76 = 448,
        // the same as h - 92.
        var warning = HudKit.Text(body, "tmpSaveWarning", SaveWarning, 23f, Warning, 40f, h - 92f, w - 80f, 60f, TextAlign.Center, wrap: true);
        warning.Node.SetActive(false);
        title.tmpSaveWarning = warning.Node;
        return GroupOf(body);
    }

    private static SceneObject BuildTutorial(SceneObject ui)
    {
        const float w = 1040f, h = 560f, column = 470f, lineH = 66f;
        var body = Group(ui, "tutorialGroup", "How to play", w, h);
        Column(body, "With one finger", OneFinger, 40f);
        // Columns 470 wide inside margins of 40 put the second one at 530 and leave 20 units
        // between the two.
        Column(body, "With mouse and keyboard", MouseAndKeys, w - 40f - column);
        HudKit.Text(body, "tmpGoal", Goal, BodyFont, HudKit.NightGreen, 0f, h - 76f, w, 40f, TextAlign.Center);
        return GroupOf(body);

        static void Column(SceneObject body, string heading, string[] lines, float x)
        {
            HudKit.Text(body, heading, heading, 27f, HudKit.NightGreen, x, 92f, column, 36f);
            for (int i = 0; i < lines.Length; i++)
            {
                HudKit.Text(body, heading + i, lines[i], 22f, HudKit.Ink, x, 140f + (i * lineH), column, lineH, TextAlign.TopLeft, wrap: true);
            }
        }
    }

    private static SceneObject BuildExtras(SceneObject ui, titleCanvas title)
    {
        const float w = 820f, h = 540f, rowW = 720f, rowH = 78f, gap = 14f, marker = 96f;
        var body = Group(ui, "storeGroup", "Extras", w, h);
        for (int i = 0; i < Extras.Length; i++)
        {
            var (name, note) = Extras[i];
            float y = 92f + (i * (rowH + gap));
            var row = HudKit.WindowButton(body, ExtraRowPrefix + i, (w - rowW) / 2f, y, rowW, rowH, string.Empty, BodyFont);
            // The index passed here is also the one that finds the row's pills in extraOn and
            // extraOff.
            row.Bind(title, nameof(titleCanvas.pressExtra), i);
            HudKit.Text(row.Node, "name", name, 27f, HudKit.Ink, 22f, 8f, rowW - marker - 60f, 34f);
            HudKit.Text(row.Node, "note", note, NoteFont, HudKit.InkDim, 22f, 42f, rowW - marker - 60f, 28f);
            // Both pills are made in the same spot and neither is hidden here; showing the right
            // one is left to the title. The lists grow in row order, so entry i belongs to row i,
            // and a row that added no pill would shift all those after it.
            title.extraOn.Add(Marker(row.Node, "extraOn", "ON", MarkerOn, HudKit.Ink, rowW - marker - 20f, (rowH - 44f) / 2f, marker));
            title.extraOff.Add(Marker(row.Node, "extraOff", "OFF", MarkerOff, HudKit.InkDim, rowW - marker - 20f, (rowH - 44f) / 2f, marker));
        }

        HudKit.Text(body, "tmpExtrasNote", "The extras join you when a level starts.", NoteFont, HudKit.InkDim, 0f, h - 62f, w, 30f, TextAlign.Center);
        return GroupOf(body);

        static SceneObject Marker(SceneObject row, string name, string text, Color fill, Color ink, float x, float y, float width)
        {
            var pill = HudKit.Box(row, name, fill, x, y, width, 44f, 22f);
            pill.Node.Scene.Create("label", pill.Node).Add(new Label { Text = text, FontSize = 22f, Color = ink, Shadow = true }).Stretch();
            return pill.Node;
        }
    }

    private static SceneObject BuildCredits(SceneObject ui, titleCanvas title)
    {
        const float w = 700f, h = 560f;
        var body = Group(ui, "creditsGroup", "Credits", w, h);
        // The credits get what the heading and the button strip leave, 560 - 84 - 96 = 380 units,
        // and so end 16 above the button.
        CreditsPanel.Build(body, 20f, 84f, w - 40f, h - 84f - 96f);
        HudKit.WindowButton(body, SecretButton, (w - 320f) / 2f, h - 80f, 320f, 56f, "Checkpoint password", 24f)
            .Bind(title, nameof(titleCanvas.showSecret));
        return GroupOf(body);
    }

    private static SceneObject BuildSecret(SceneObject ui, titleCanvas title)
    {
        const float w = 700f, h = 360f;
        var body = Group(ui, "secretGroup", "Checkpoint", w, h);
        HudKit.Text(body, "tmpSecretNote", "Type a checkpoint password to go back down where it leads.", 22f, HudKit.InkDim, 40f, 84f, w - 80f, 64f, TextAlign.Center, wrap: true);
        var box = body.Scene.Create(PasswordBox, body).Add(new TextBox
        {
            Placeholder = "password",
            FontSize = 30f,
            Color = new Color(0.02f, 0.03f, 0.03f, 0.95f),
            TextColor = HudKit.Ink,
            CornerRadius = 10f,
            MaxLength = 24,
        });
        box.Place(Vector2.Zero, Vector2.Zero, new Vector2(100f, 164f), new Vector2(w - 200f, 64f));
        // The text is handed to setPassword when editing ends. The button below calls
        // confirmPassword without an argument, so it depends on the title having stored the text
        // by then.
        box.BindEndEdit(title, nameof(titleCanvas.setPassword));
        HudKit.WindowButton(body, ConfirmPasswordButton, (w - 260f) / 2f, h - 100f, 260f, 60f, "Go down", 26f)
            .Bind(title, nameof(titleCanvas.confirmPassword));
        return GroupOf(body);
    }

    /// <summary>
    /// These go on the root and not in titleUI, so they do not vanish with the menu, and after the
    /// black and the story panel, so they can be read over both.
    /// </summary>
    private static void BuildStoryLines(SceneObject root, titleCanvas title)
    {
        // Each line is 120 tall and centred on its offset, so the three cover -290 to -170, -60 to
        // 60 and 170 to 290 without touching.
        title.tmpStoryHigh = StoryLine(root, "tmpStoryHigh", -230f);
        title.tmpStory = StoryLine(root, "tmpStory", 0f);
        title.tmpStoryLow = StoryLine(root, "tmpStoryLow", 230f);

        var impatient = HudKit.Button(root, "btnImpatient", 0f, 0f, 150f, 54f, "Skip", 24f, 12f).At(new Vector2(1f, 1f), new Vector2(1f, 1f), -36f, -32f);
        impatient.Bind(title, nameof(titleCanvas.requestSkip));
        impatient.Node.SetActive(false);
        title.btnImpatient = impatient.Node;

        // Stands to the left of the Skip button: its margin of 36, its width of 150 and a gap of
        // 16 make 202. Skip only calls requestSkip; this one calls confirmSkip.
        var skip = HudKit.Button(root, "btnSkip", 0f, 0f, 270f, 54f, "Skip the story", 24f, 12f).At(new Vector2(1f, 1f), new Vector2(1f, 1f), -202f, -32f);
        skip.Color = HudKit.WindowButtonColor;
        skip.Bind(title, nameof(titleCanvas.confirmSkip));
        skip.Node.SetActive(false);
        title.btnSkip = skip.Node;

        // Yes and No call the same method with true and false. They cover 85 to 155 below the
        // centre, which fits between the middle story line and the low one.
        var yes = HudKit.Button(root, "btnYes", 0f, 0f, 220f, 70f, "Yes", 32f, 14f).At(Centre, Centre, -130f, 120f);
        yes.Bind(title, nameof(titleCanvas.readyToBegin), true);
        yes.Node.SetActive(false);
        title.btnYes = yes.Node;

        var no = HudKit.Button(root, "btnNo", 0f, 0f, 220f, 70f, "No", 32f, 14f).At(Centre, Centre, 130f, 120f);
        no.Bind(title, nameof(titleCanvas.readyToBegin), false);
        no.Node.SetActive(false);
        title.btnNo = no.Node;
    }

    private static Label StoryLine(SceneObject root, string name, float y) =>
        HudKit.Text(root, name, " ", StoryFont, HudKit.Ink, 0f, 0f, 1160f, 120f, TextAlign.Center, wrap: true).At(Centre, Centre, 0f, y);

    /// <summary>
    /// Moonlight from high up the middle fading into black at the edges, with a faint drifting mist: laid
    /// over whatever the main camera sees, darkest where the menu's edges are.
    /// </summary>
    private static Texture MoonlitVignette() => Texture.Generate("titleVignette", 320, 180, (x, y) =>
    {
        // Distance from the light's middle as a share of the width and height; 0.32 puts that
        // middle above the centre of the screen.
        float u = (x / 320f) - 0.5f;
        float v = (y / 180f) - 0.32f;
        // Glow is 1 at the light's middle and falls with the squared distance. At the left edge,
        // level with the middle, 0.25 × 2.6 × 1.7 is about 1.1, so the clamp makes it 0.
        float glow = Math.Clamp(1f - (((u * u * 2.6f) + (v * v * 3.2f)) * 1.7f), 0f, 1f);
        // The noise changes faster down the picture than across it, which draws the mist out into
        // flat bands.
        float mist = Noise.Perlin(x * 0.03f, y * 0.07f);
        // Squaring the glow tightens the bright core; the mist is multiplied by it too, so none
        // shows in the black edges.
        float light = (glow * glow * 0.34f) + (0.12f * mist * glow);
        // Opacity runs from 0.7 at the light's middle to 1 where the glow is 0, so the camera's
        // view shows through only around the light.
        return new Color(light * 0.74f, light * 0.9f, light, 1f - (glow * 0.3f));
    });
}
