using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Hud;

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
