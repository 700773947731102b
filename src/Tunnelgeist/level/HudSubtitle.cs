using Tunnelgeist.Engine;
using Tunnelgeist.Engine.UI;

namespace Tunnelgeist;

/// <summary>
/// The subtitle line: while a voice line plays, its text (the sound manager keeps the line's character,
/// number and text), on a dark band sized to it; else the caption of a worded clip playing from a
/// source of its own (a scare sound); nothing while all is silent or wordless.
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
        string? text = null;
        if (soundManager.sound is { } sound && sound.speechTrack is { IsPlaying: true } && sound.speechLineN >= 0)
        {
            text = sound.subtitleOf(sound.speechLineChar, sound.speechLineN);
        }

        text ??= soundManager.sound?.currentCaption;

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
