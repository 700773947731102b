using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.UI;

namespace Tunnelgeist.Content.Hud;

/// <summary>
/// The credits: a window of the given size in which the game's credits rise without end. The
/// completion screen shows it; the title's credits panel can place the same.
/// </summary>
public static class CreditsPanel
{
    public const string ScrollName = "creditsScroll";
    public const string ContentName = "creditsContent";

    /// <summary>Reference units from one line's top to the next.</summary>
    public const float LineHeight = 34f;

    /// <summary>The credits, a line each; a heading starts with '#', an empty line leaves a gap.</summary>
    public static readonly string[] Lines =
    [
        "#TUNNELGEIST",
        "a game by the Tunnelgeist team",
        "",
        "#Design",
        "the story, the spirits and the tunnels",
        "",
        "#Code",
        "the game, its engine and its test driver",
        "",
        "#Sound",
        "every effect, drone and heartbeat, made in code",
        "",
        "#Art",
        "the tunnels' stone, water, rust and light",
        "",
        "#Made with",
        ".NET",
        "Raylib-cs and raylib",
        "Jitter2",
        "NVorbis",
        "espeak-ng for the voices",
        "",
        "#Thank you",
        "for going down into the dark with us",
        "and for coming back up.",
        "",
        "",
    ];

    /// <summary>The scroll view under <paramref name="parent"/>, its top-left corner at (x, y), with the credits scroller on it.</summary>
    public static panningCredits Build(SceneObject parent, float x, float y, float w, float h)
    {
        var scene = parent.Scene;
        var node = scene.Create(ScrollName, parent);
        var view = node.Add(new ScrollView());
        view.Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));

        // A window's height of nothing before and after the lines: the credits rise into view from below,
        // leave at the top, and start again while the window is empty.
        var content = view.Hold(scene.Create(ContentName, node).Add(new Panel()), (2f * h) + (Lines.Length * LineHeight));

        for (int i = 0; i < Lines.Length; i++)
        {
            var line = Lines[i];
            if (line.Length == 0)
            {
                continue;
            }

            bool heading = line[0] == '#';
            HudKit.Text(content.Node, "line" + i, heading ? line[1..] : line, heading ? 26f : 22f, heading ? HudKit.Ink : HudKit.InkDim, 0f, h + (i * LineHeight), w, LineHeight, TextAlign.Center);
        }

        var credits = node.Add(new panningCredits { scrollSpeed = 40f });
        view.OnValueChanged(credits, nameof(panningCredits.ValueChanged));
        return credits;
    }
}
