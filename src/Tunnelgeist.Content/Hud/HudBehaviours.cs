using Tunnelgeist.Content.Audio;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Engine.UI;

namespace Tunnelgeist.Content.Hud;

/// <summary>Which hand tool a HUD button switches.</summary>
public enum HudTool
{
    GhostCamera,
    SpiritBox,
    Flashlight,
}

/// <summary>
/// The subtitle line: while a voice line plays, its text from the sound library, on a dark band sized
/// to it; nothing while the character is silent.
/// </summary>
public sealed class HudSubtitle : Behaviour
{
    /// <summary>The band behind the text; shown and hidden with it.</summary>
    public Panel Band { get; set; } = null!;

    public Label Line { get; set; } = null!;

    public SoundLibrary Library { get; set; } = null!;

    /// <summary>Widest the band grows before the text wraps onto a second line.</summary>
    public float MaxWidth { get; set; } = 840f;

    private string? _shown;

    /// <summary>The text on screen now, or null.</summary>
    public string? Shown => _shown;

    protected override void Update()
    {
        string? text = null;
        if (soundManager.sound is { } sound && sound.speechTrack is { IsPlaying: true } && sound.speechLineN >= 0)
        {
            text = Library.Subtitle(sound.speechLineChar, sound.speechLineN);
        }

        if (ReferenceEquals(text, _shown))
        {
            return;
        }

        _shown = text;
        if (text == null)
        {
            Band.Node.SetActive(false);
            return;
        }

        // The font's letters are about half as wide as they are high.
        float textWidth = (text.Length * Line.FontSize * 0.5f) + 40f;
        bool twoLines = textWidth > MaxWidth;
        Band.Size = new System.Numerics.Vector2(Math.Clamp(textWidth, 140f, MaxWidth), twoLines ? 78f : 46f);
        Line.Text = text;
        Band.Node.SetActive(true);
    }
}

/// <summary>A tool button shows whether its tool is on: a lit face, a green caption and a small lamp.</summary>
public sealed class HudToolLamp : Behaviour
{
    public HudTool Tool { get; set; }

    public Button Button { get; set; } = null!;

    public Label Caption { get; set; } = null!;

    public SceneObject Lamp { get; set; } = null!;

    private int _state = -1;

    protected override void Update()
    {
        var gm = gameManager.instance;
        if (gm == null)
        {
            return;
        }

        bool on = Tool switch
        {
            HudTool.GhostCamera => gm.ghostCamOn,
            HudTool.SpiritBox => gm.spiritBoxOn,
            _ => gm.flashlightOn,
        };
        int state = on ? 1 : 0;
        if (state == _state)
        {
            return;
        }

        _state = state;
        Button.Color = on ? HudKit.ButtonLit : HudKit.ButtonColor;
        Caption.Color = on ? HudKit.NightGreen : HudKit.InkDim;
        Lamp.SetActive(on);
    }
}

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

/// <summary>The colours the HUD's lights are drawn in.</summary>
internal static class EmfColors
{
    public static readonly Color[] Lights =
    [
        Color.FromHex("#3cff6e"),
        Color.FromHex("#3cff6e"),
        Color.FromHex("#ffe23c"),
        Color.FromHex("#ff9a2e"),
        Color.FromHex("#ff3b30"),
    ];
}
