/*
 * Draws the HUD's small pictures out of plain boxes and discs, with no image files. Each method
 * makes a group under the given parent and adds shapes from back to front, because later shapes
 * cover earlier ones; reordering the calls changes the picture. The tool and corner icons take an
 * offset so that the caller can centre them, while the shop pictures use fixed coordinates inside
 * a 220×220 square and share one signature, so that the shop page can receive them as a delegate.
 * Nothing is kept after drawing.
 */
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Hud;

/// <summary>
/// The HUD's pictures, drawn from boxes and discs: the tool buttons' icons (in a 56×48 area), the
/// small catalogue, exit and orb icons, and the shop's item pictures (in a 220×220 area). Each draws
/// under <c>parent</c> with its top-left corner at (ox, oy).
/// </summary>
internal static class HudIcons
{
    /// <summary>
    /// Metal, Hole and Bulb are shared by the icons, and a "hole" is just a dark shape laid over a
    /// light one. Changing one of these recolours every icon that uses it.
    /// </summary>
    private static readonly Color Metal = Color.FromHex("#b9c7bd");
    private static readonly Color Hole = Color.FromHex("#0d1410");
    private static readonly Color Bulb = Color.FromHex("#f3e9b5");

    /// <summary>
    /// The body goes over the lower part of the finder, and the lens, glass and glint are then
    /// stacked on it. The glint lies 3 units up and left of the lens's centre.
    /// </summary>
    public static void GhostCamera(SceneObject parent, float ox, float oy)
    {
        var icon = HudKit.Group(parent, "icon");
        HudKit.Box(icon, "finder", Metal, ox + 10f, oy + 6f, 14f, 9f, 2f);
        HudKit.Box(icon, "body", Metal, ox + 4f, oy + 12f, 48f, 32f, 6f);
        HudKit.Disc(icon, "lens", Hole, ox + 28f, oy + 28f, 24f);
        HudKit.Disc(icon, "glass", HudKit.NightGreen.WithAlpha(0.9f), ox + 28f, oy + 28f, 13f);
        HudKit.Disc(icon, "glint", Color.White.WithAlpha(0.8f), ox + 25f, oy + 25f, 4f);
        HudKit.Disc(icon, "lamp", Color.FromHex("#ff4a3d"), ox + 46f, oy + 17f, 4f);
    }

    public static void SpiritBox(SceneObject parent, float ox, float oy)
    {
        var icon = HudKit.Group(parent, "icon");
        HudKit.Box(icon, "antenna", Metal, ox + 40f, oy + 1f, 3f, 16f);
        HudKit.Disc(icon, "tip", Metal, ox + 41.5f, oy + 2f, 6f);
        HudKit.Box(icon, "body", Metal, ox + 4f, oy + 15f, 48f, 30f, 5f);
        // The slots start at 21, 26, 31 and 36, so the last ends at 38.5 inside a body that runs
        // from 15 to 45.
        for (int i = 0; i < 4; i++)
        {
            HudKit.Box(icon, "grille", Hole, ox + 10f, oy + 21f + (i * 5f), 22f, 2.5f, 1f);
        }

        HudKit.Disc(icon, "dial", Hole, ox + 42f, oy + 30f, 13f);
        HudKit.Disc(icon, "knob", Metal.WithAlpha(0.7f), ox + 42f, oy + 30f, 5f);
    }

    public static void Flashlight(SceneObject parent, float ox, float oy)
    {
        var icon = HudKit.Group(parent, "icon");
        // The beam comes first so that the head and lens cover its near end. Beam, handle, head
        // and lens are all centred on y = 26 (the handle: 19 + 14 / 2), and a change of height
        // must keep that line.
        HudKit.Box(icon, "beam", Bulb.WithAlpha(0.22f), ox + 44f, oy + 9f, 12f, 34f, 5f);
        HudKit.Box(icon, "handle", Metal, ox + 2f, oy + 19f, 32f, 14f, 4f);
        for (int i = 0; i < 3; i++)
        {
            HudKit.Box(icon, "rib", Hole, ox + 8f + (i * 7f), oy + 19f, 2f, 14f);
        }

        HudKit.Box(icon, "head", Metal, ox + 31f, oy + 13f, 13f, 26f, 4f);
        HudKit.Box(icon, "lens", Bulb, ox + 42f, oy + 15f, 4f, 22f, 2f);
    }

    /// <summary>An open book, 34×28.</summary>
    public static void Book(SceneObject parent, float ox, float oy)
    {
        var icon = HudKit.Group(parent, "icon");
        HudKit.Box(icon, "left", Metal, ox, oy, 16f, 28f, 2f);
        HudKit.Box(icon, "right", Metal, ox + 18f, oy, 16f, 28f, 2f);
        // Four lines on each page at 5, 10, 15 and 20, indented 3 units from each page's outer or
        // inner edge. The gap of 2 between the pages is the spine.
        for (int i = 0; i < 4; i++)
        {
            HudKit.Box(icon, "lineL", Hole, ox + 3f, oy + 5f + (i * 5f), 10f, 1.5f);
            HudKit.Box(icon, "lineR", Hole, ox + 21f, oy + 5f + (i * 5f), 10f, 1.5f);
        }
    }

    /// <summary>A door standing ajar, 26×36.</summary>
    public static void Door(SceneObject parent, float ox, float oy)
    {
        var icon = HudKit.Group(parent, "icon");
        HudKit.Box(icon, "frame", Metal, ox, oy, 26f, 36f, 2f);
        // The opening is 4 units in from the sides and top but reaches the frame's foot (4 + 32 =
        // 36), so the door has no sill. The leaf then covers 9 of its 18 units, which makes it
        // look half open.
        HudKit.Box(icon, "dark", Hole, ox + 4f, oy + 4f, 18f, 32f);
        HudKit.Box(icon, "leaf", Metal.WithAlpha(0.75f), ox + 4f, oy + 4f, 9f, 32f);
        HudKit.Disc(icon, "knob", Hole, ox + 10f, oy + 21f, 3f);
    }

    /// <summary>A spirit orb of diameter <paramref name="d"/> centred on (cx, cy).</summary>
    public static void Orb(SceneObject parent, float cx, float cy, float d)
    {
        var icon = HudKit.Group(parent, "orbIcon");
        // All sizes scale with d. For d = 20 the halo is 34 across, and the bright heart is 9
        // across, shifted 2.4 units up and left to suggest light from that side.
        HudKit.Disc(icon, "halo", Color.FromHex("#9fd8ff").WithAlpha(0.22f), cx, cy, d * 1.7f);
        HudKit.Disc(icon, "core", Color.FromHex("#d6efff"), cx, cy, d);
        HudKit.Disc(icon, "heart", Color.White, cx - (d * 0.12f), cy - (d * 0.12f), d * 0.45f);
    }

    /// <summary>A heart of about 20×18.</summary>
    public static void Heart(SceneObject parent, float ox, float oy, Color color)
    {
        var icon = HudKit.Group(parent, "heart");
        HudKit.Disc(icon, "l", color, ox + 5.5f, oy + 5.5f, 11f);
        HudKit.Disc(icon, "r", color, ox + 14.5f, oy + 5.5f, 11f);
        // The two lobes span 0 to 20 together, and these rows taper below them into the point.
        // Each row is centred by (20 - width) / 2, so the row of width 12 starts at 4. Rows are
        // 3.2 high but only 2.6 apart; the overlap hides the seams.
        float[] widths = [20f, 16f, 12f, 8f, 4f];
        for (int i = 0; i < widths.Length; i++)
        {
            HudKit.Box(icon, "v", color, ox + ((20f - widths[i]) / 2f), oy + 6f + (i * 2.6f), widths[i], 3.2f, 1.2f);
        }
    }

    public static void EmfReader(SceneObject parent)
    {
        var art = HudKit.Group(parent, "art");
        var body = Color.FromHex("#2b322e");
        HudKit.Box(art, "nub", body, 96f, 18f, 28f, 16f, 5f);
        HudKit.Box(art, "body", body, 70f, 28f, 80f, 168f, 16f);
        HudKit.Box(art, "plate", Color.FromHex("#141916"), 78f, 40f, 64f, 74f, 8f);
        // Coloured for this picture alone: the first three match EmfColors.Lights, and the last
        // two are dark, so the reader appears to show three lights. Changing the HUD's lamps does
        // not change this drawing.
        string[] lights = ["#3cff6e", "#3cff6e", "#ffe23c", "#5a3a1a", "#4a1a18"];
        for (int i = 0; i < lights.Length; i++)
        {
            // Centres run from 86 to 134, so with a diameter of 9 the lights stay within the
            // plate, which spans 78 to 142.
            HudKit.Disc(art, "light", Color.FromHex(lights[i]), 86f + (i * 12f), 54f, 9f);
        }

        HudKit.Box(art, "display", Color.FromHex("#1d3a27"), 84f, 70f, 52f, 32f, 4f);
        HudKit.Text(art, "reading", "EMF", 16f, HudKit.NightGreen, 84f, 70f, 52f, 32f, Engine.UI.TextAlign.Center);
        for (int i = 0; i < 5; i++)
        {
            HudKit.Box(art, "grip", Color.FromHex("#3b443f"), 86f, 128f + (i * 11f), 48f, 4f, 2f);
        }
    }

    public static void SpiritBoxArt(SceneObject parent)
    {
        var art = HudKit.Group(parent, "art");
        HudKit.Box(art, "antenna", Color.FromHex("#8c8a84"), 152f, 16f, 4f, 60f);
        HudKit.Disc(art, "tip", Color.FromHex("#8c8a84"), 154f, 16f, 9f);
        HudKit.Box(art, "body", Color.FromHex("#35322d"), 28f, 70f, 164f, 104f, 12f);
        HudKit.Box(art, "face", Color.FromHex("#24221f"), 38f, 80f, 96f, 84f, 6f);
        // Eight slots, 9 units apart, fill the face: the last covers 151 to 155, and the face ends
        // at 164.
        for (int i = 0; i < 8; i++)
        {
            HudKit.Box(art, "grille", Color.FromHex("#121110"), 46f, 88f + (i * 9f), 80f, 4f, 2f);
        }

        HudKit.Disc(art, "dial", Color.FromHex("#151412"), 163f, 106f, 38f);
        HudKit.Disc(art, "dialFace", Color.FromHex("#4b463e"), 163f, 106f, 26f);
        // The needle runs from 94 down to 107, just past the dial's centre at 106, so it points
        // straight up. It must follow the dial if that moves.
        HudKit.Box(art, "needle", Color.FromHex("#e0cfa6"), 162f, 94f, 2.5f, 13f);
        HudKit.Disc(art, "led", Color.FromHex("#ff4a3d"), 163f, 148f, 9f);
    }

    public static void FlashlightArt(SceneObject parent)
    {
        var art = HudKit.Group(parent, "art");
        // Two translucent boxes overlap, so the middle of the beam looks brighter than its edges.
        // Drawn first, they leave the head and lens to cover their left ends.
        HudKit.Box(art, "beamWide", Bulb.WithAlpha(0.1f), 152f, 58f, 64f, 104f, 26f);
        HudKit.Box(art, "beam", Bulb.WithAlpha(0.18f), 152f, 78f, 50f, 64f, 20f);
        HudKit.Box(art, "handle", Color.FromHex("#3b403c"), 26f, 95f, 102f, 32f, 8f);
        for (int i = 0; i < 5; i++)
        {
            HudKit.Box(art, "rib", Color.FromHex("#292d2a"), 38f + (i * 14f), 95f, 5f, 32f);
        }

        // Begins 6 units above the handle's top edge at 95, so it stands out in profile.
        HudKit.Box(art, "switch", Color.FromHex("#8a2a22"), 66f, 89f, 20f, 8f, 3f);
        HudKit.Box(art, "head", Color.FromHex("#4b514c"), 124f, 82f, 30f, 58f, 8f);
        HudKit.Box(art, "lens", Bulb, 150f, 86f, 8f, 50f, 4f);
    }

    public static void TennisRacket(SceneObject parent)
    {
        var art = HudKit.Group(parent, "art");
        var wood = Color.FromHex("#8a6a44");
        var strings = Color.FromHex("#cfc6b0").WithAlpha(0.75f);
        HudKit.Box(art, "frame", wood, 60f, 14f, 100f, 132f, 50f);
        // Uses the same colour as the shop page's picture background, so the head looks open and
        // not filled. The two colours must change together. Inset by 8 on all sides, it also has a
        // radius smaller by 8.
        HudKit.Box(art, "inside", Color.FromHex("#0b100d"), 68f, 22f, 84f, 116f, 42f);

        // Strings across the oval inside the frame: each as long as the oval's chord where it runs.
        const float cx = 110f, cy = 80f, a = 42f, b = 58f;
        // The centre and half axes come from the inner box: 68 + 42 = 110 and 22 + 58 = 80. A
        // string at dx reaches b·√(1 - (dx/a)²) either way, less 3 units at each end: 110 long in
        // the middle, about 54 at dx = ±36. The limit must stay below a, or the root would be of a
        // negative number. The extra 0.1 is slack so that the last string is drawn.
        for (float dx = -36f; dx <= 36.1f; dx += 9f)
        {
            float half = b * MathF.Sqrt(1f - (dx / a * (dx / a)));
            HudKit.Box(art, "mainString", strings, cx + dx - 0.75f, cy - half + 3f, 1.5f, (2f * half) - 6f);
        }

        // The same chord with the axes swapped, for eleven strings from -50 to 50, where dy must
        // stay below b. At dy = ±50 a string is about 37 long.
        for (float dy = -50f; dy <= 50.1f; dy += 10f)
        {
            float half = a * MathF.Sqrt(1f - (dy / b * (dy / b)));
            HudKit.Box(art, "crossString", strings, cx - half + 3f, cy + dy - 0.75f, (2f * half) - 6f, 1.5f);
        }

        // Throat and handle overlap what lies above them, by 4 and 6 units, so no gap shows at the
        // joints. Both are centred on x = 110, like the head.
        HudKit.Box(art, "throat", wood, 102f, 142f, 16f, 24f, 3f);
        HudKit.Box(art, "handle", Color.FromHex("#5a3f2a"), 100f, 160f, 20f, 50f, 5f);
        for (int i = 0; i < 4; i++)
        {
            HudKit.Box(art, "grip", Color.FromHex("#463020"), 100f, 166f + (i * 11f), 20f, 3f);
        }
    }
}
