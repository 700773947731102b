using Tunnelgeist.Engine;
using Tunnelgeist.Engine.UI;

namespace Tunnelgeist;

/// <summary>
/// The subtitle line: while a voice line plays, its text (the sound manager keeps the line's character,
/// number and text), on a dark band sized to it; else the caption of a worded clip playing from a
/// source of its own (a scare sound); nothing while all is silent or wordless, or while the settings
/// switch subtitles off. The text takes the size the settings choose.
/// </summary>
public sealed class HudSubtitle : Behaviour
{
    /// <summary>The band behind the text; shown and hidden with it.</summary>
    public Panel Band { get; set; } = null!;

    public Label Line { get; set; } = null!;

    /// <summary>Widest the band grows before the text wraps onto a second line.</summary>
    public float MaxWidth { get; set; } = 840f;

    private string? _shown;

    /// <summary>The text on screen now, or null.</summary>
    public string? Shown => _shown;

    protected override void Update()
    {
        var settings = gameManager.instance?.settings;
        string? text = null;
        if (settings is not { subtitles: false })
        {
            if (soundManager.sound is { } sound && sound.speechTrack is { IsPlaying: true } && sound.speechLineN >= 0)
            {
                text = sound.subtitleOf(sound.speechLineChar, sound.speechLineN);
            }

            text ??= soundManager.sound?.currentCaption;
        }

        float fontSize = settings?.subtitleFontSize ?? Line.FontSize;
        if (ReferenceEquals(text, _shown) && fontSize == Line.FontSize)
        {
            return;
        }

        _shown = text;
        Line.FontSize = fontSize;
        if (text == null)
        {
            Band.Node.SetActive(false);
            return;
        }

        // The font's letters are about half as wide as they are high.
        float textWidth = (text.Length * Line.FontSize * 0.5f) + 40f;
        bool twoLines = textWidth > MaxWidth;
        float lines = twoLines ? 2f : 1f;
        Band.Size = new System.Numerics.Vector2(Math.Clamp(textWidth, 140f, MaxWidth), (lines * Line.FontSize * LineSpacing) + BandMargin);
        Line.Text = text;
        Band.Node.SetActive(true);
    }

    // A line's height over its text's, and the band's room above and below the text (46 units for one line at 24).
    private const float LineSpacing = 1.3f;
    private const float BandMargin = 14.8f;
}
