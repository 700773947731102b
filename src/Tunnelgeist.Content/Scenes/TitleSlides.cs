/*
 * Paints the story's slides as small textures and hangs them, hidden, in a scene. The textures
 * live in one lazy array for the whole run: PaintAll fills it in parallel, PaintAhead forces it
 * early, and Build reads it and makes new scene objects round the same textures. Paint picks the
 * picture for a level and slide number and hands a fresh SlidePainter to the drawing methods.
 * These work in units of the picture's height, with y from 0 at the top to 1 and x from 0 to the
 * painter's Aspect, and what is drawn later covers what came before.
 */
using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Engine.UI;

namespace Tunnelgeist.Content.Scenes;

/// <summary>
/// The story's picture slides, five for every level the title can start toward, each a full-screen
/// picture painted in code. The sewer's follow its narration: a demon's face, the hooded cult, an old
/// photograph of Viz, the poster that asked after her, the tunnels in a storm. Every other place has
/// the same five kinds: the building by night, a way through it, a thing left in it, an old photograph
/// of it, and the newspaper cutting that tells its story.
/// </summary>
public static class TitleSlides
{
    /// <summary>The pictures' size in pixels: small, stretched over the screen and softened by it.</summary>
    public const int PictureWidth = 320, PictureHeight = 180;

    /// <summary>What each place's newspaper cutting says.</summary>
    private static readonly string[] Headlines =
    [
        "",
        "NO ONE LEFT\nTHE HOUSE",
        "BUNKER SEALED\nFOR GOOD",
        "WARD 9 CLOSED\nAFTER DEATHS",
        "NIGHT CLERK\nNEVER FOUND",
        "GUN SHOP\nOWNER MISSING",
        "LAST ORDERS\nAT THE BAR",
        "MILL FIRE\nKILLS 12",
        "BELLS RING\nAT MIDNIGHT",
    ];

    /// <summary>
    /// Shared by the pictures for eye sockets, hollow hoods, shadows and the far end of a corridor.
    /// </summary>
    private static readonly Color Black = new(0f, 0f, 0f);

    /// <summary>
    /// Every level's pictures, painted once for the whole run the first time the title is built, since
    /// they never change and the title is built again each time the player comes back to it.
    /// </summary>
    private static readonly Lazy<Texture[]> Pictures = new(PaintAll);

    /// <summary>Paints every slide now, on the calling thread, unless that is done or under way; the title's build waits for it.</summary>
    public static void PaintAhead() => _ = Pictures.Value;

    /// <summary>Each level's slides, hidden, under <paramref name="slideLayer"/>.</summary>
    public static IReadOnlyDictionary<string, List<SceneObject>> Build(Scene scene, SceneObject slideLayer)
    {
        // The order of SlideLevels fixes the level numbers used throughout: in the array's layout,
        // in Paint's cases and in Headlines. Reordering it would give places each other's
        // pictures.
        var levels = TitleStory.SlideLevels;
        int perLevel = TitleStory.SlidesPerLevel;
        // The first read paints everything, and a read while another thread is painting waits for
        // it. A Lazy made from a factory also keeps an exception, so if painting failed once, each
        // later read would throw the same again.
        var pictures = Pictures.Value;

        var slides = new Dictionary<string, List<SceneObject>>();
        // New objects are made for each scene, while the textures are shared between scenes. The
        // list keeps slide order, so its index is the slide number.
        for (int l = 0; l < levels.Length; l++)
        {
            var list = new List<SceneObject>();
            for (int k = 0; k < perLevel; k++)
            {
                var slide = scene.Create($"slide_{levels[l]}_{k}", slideLayer);
                // This index must match the layout PaintAll writes: all slides of level 0, then
                // all of level 1, and so on.
                slide.Add(new Image { Texture = pictures[(l * perLevel) + k], RaycastTarget = false }).Stretch();
                // Slides fill the whole panel, one over another, so they start hidden and are
                // shown by whoever holds the lists.
                slide.SetActive(false);
                list.Add(slide);
            }

            slides[levels[l]] = list;
        }

        return slides;
    }

    // The pictures do not depend on each other: paint them side by side.
    private static Texture[] PaintAll()
    {
        var levels = TitleStory.SlideLevels;
        int perLevel = TitleStory.SlidesPerLevel;
        var pictures = new Texture[levels.Length * perLevel];
        // The flat index splits back into level and slide: with five slides a level, i = 13 is
        // level 2, slide 3. Each pass has a painter of its own and writes only its own slot, so no
        // lock is needed, and Parallel.For returns once all slots are filled. Anything Paint
        // reaches has to stay free of shared state that changes.
        Parallel.For(0, pictures.Length, i => pictures[i] = Paint(i / perLevel, i % perLevel).ToTexture($"slide_{levels[i / perLevel]}_{i % perLevel}"));
        return pictures;
    }

    /// <summary>Slide <paramref name="k"/> of level <paramref name="level"/> (its place in <see cref="TitleStory.SlideLevels"/>).</summary>
    internal static SlidePainter Paint(int level, int k)
    {
        var p = new SlidePainter(PictureWidth, PictureHeight);
        // Gives each picture its own number as long as a level has at most ten slides: level 2,
        // slide 3 has 24. The drawing methods derive scatter, blotches and grain from it instead
        // of from a random generator.
        int seed = (level * 10) + k + 1;
        // The sewer has five pictures of its own and returns before the switch that serves the
        // other places, so the shared methods below do not see level 0.
        if (level == 0)
        {
            switch (k)
            {
                case 0: DemonFace(p, seed); break;
                case 1: HoodedFigures(p, seed); break;
                case 2: GirlPhotograph(p, seed); break;
                case 3: MissingPoster(p, seed); break;
                // The default takes slide 4 and anything higher, so raising SlidesPerLevel without
                // a new case would repeat this picture.
                default: StormOverTunnels(p, seed); break;
            }

            return p;
        }

        switch (k)
        {
            case 0:
                // Exterior leaves the finish to its callers, because the same drawing also serves
                // the old photograph and the newspaper. The night view is darkened at the edges
                // and grained here.
                Exterior(p, level, day: false, seed);
                p.Vignette(1.1f).Grain(0.04f, seed);
                break;
            case 1:
                Corridor(p, level, seed);
                break;
            case 2:
                Keepsake(p, level, seed);
                break;
            case 3:
                // The same building as slide 0, in its daylight colours; Aged then turns it into
                // an old print.
                Exterior(p, level, day: true, seed);
                Aged(p, seed);
                break;
            default:
                // Headlines is indexed by level and needs an entry for each one in SlideLevels; a
                // level past its end would throw here and stop the whole batch of pictures.
                Newspaper(p, Headlines[level], level, seed);
                break;
        }

        return p;
    }

    // ---- The sewer's story ----

    // A horned face in the dark, lit red from below, eyes burning, grinning with too many teeth.
    private static void DemonFace(SlidePainter p, int seed)
    {
        // The middle of the picture's width, about 0.89 for 320 by 180. The figures are given as
        // offsets from it, which keeps them symmetrical.
        float c = p.Aspect / 2f;
        p.Fill(new Color(0.02f, 0f, 0f)).Glow(c, 0.62f, 0.95f, new Color(0.45f, 0.04f, 0.02f)).Mottle(7f, 0.45f, seed);
        var flesh = new Color(0.2f, 0.045f, 0.03f);
        // Horns first, curling up and out behind the skull.
        p.Polygon([V(c - 0.16f, 0.32f), V(c - 0.34f, 0.2f), V(c - 0.42f, 0.02f), V(c - 0.33f, 0.12f), V(c - 0.2f, 0.2f), V(c - 0.08f, 0.26f)], new Color(0.12f, 0.08f, 0.06f));
        // The left horn mirrored, point for point. The skull drawn next covers the roots of both.
        p.Polygon([V(c + 0.16f, 0.32f), V(c + 0.34f, 0.2f), V(c + 0.42f, 0.02f), V(c + 0.33f, 0.12f), V(c + 0.2f, 0.2f), V(c + 0.08f, 0.26f)], new Color(0.12f, 0.08f, 0.06f));
        p.Ellipse(c, 0.5f, 0.25f, 0.3f, flesh, soft: 0.01f);
        // The jaw, from the cheeks down to a pointed chin, in the skull's colour so that the two
        // read as one face.
        p.Polygon([V(c - 0.24f, 0.55f), V(c + 0.24f, 0.55f), V(c + 0.13f, 0.9f), V(c, 0.98f), V(c - 0.13f, 0.9f)], flesh);
        // Drawn over the flesh and centred near the chin, so that the light seems to come from
        // below.
        p.Glow(c, 0.95f, 0.45f, new Color(0.5f, 0.12f, 0.03f), 0.8f);
        // The brow's heavy ridge, frowning, and the eyes burning under it.
        p.Polygon([V(c - 0.22f, 0.34f), V(c - 0.02f, 0.44f), V(c + 0.02f, 0.44f), V(c + 0.22f, 0.34f), V(c + 0.2f, 0.4f), V(c, 0.5f), V(c - 0.2f, 0.4f)], new Color(0.07f, 0.01f, 0.01f));
        // Runs once for each side, with s as the mirror sign. The order builds the eye up: a black
        // socket, the glow, the bright iris, then a pupil taller than it is wide. The short line
        // beneath is a nostril.
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            p.Ellipse(c + (s * 0.1f), 0.47f, 0.065f, 0.035f, Black, soft: 0.01f);
            p.Glow(c + (s * 0.1f), 0.47f, 0.14f, new Color(1f, 0.45f, 0.05f), 0.9f);
            p.Ellipse(c + (s * 0.1f), 0.47f, 0.045f, 0.022f, new Color(1f, 0.85f, 0.3f));
            p.Ellipse(c + (s * 0.1f), 0.47f, 0.008f, 0.02f, Black);
            p.Line(V(c + (s * 0.025f), 0.6f), V(c + (s * 0.04f), 0.63f), 0.012f, Black);
        }

        // The grin, from cheek to cheek, and its teeth.
        p.Polygon([V(c - 0.17f, 0.7f), V(c - 0.08f, 0.74f), V(c + 0.08f, 0.74f), V(c + 0.17f, 0.7f), V(c + 0.12f, 0.82f), V(c, 0.86f), V(c - 0.12f, 0.82f)], new Color(0.03f, 0f, 0f));
        // Nine pairs of teeth, 0.035 apart, from c - 0.14 to c + 0.14.
        for (int t = 0; t < 9; t++)
        {
            float x = c - 0.14f + (t * 0.035f);
            // The upper teeth hang from a nearly straight line: 0.735 in the middle and 0.721 at
            // the ends.
            float top = 0.72f + (MathF.Abs(x - c) * -0.1f) + 0.015f;
            p.Polygon([V(x - 0.014f, top), V(x + 0.014f, top), V(x, top + 0.05f)], new Color(0.75f, 0.68f, 0.5f));
            // The lower teeth follow a deeper curve, from 0.84 in the middle up to 0.791 at the
            // ends. In the middle the tips stop 0.015 apart, while toward the cheeks the two rows
            // interlock.
            float bottom = 0.84f - (MathF.Abs(x - c) * 0.35f);
            p.Polygon([V(x - 0.012f, bottom), V(x + 0.012f, bottom), V(x + 0.004f, bottom - 0.04f)], new Color(0.6f, 0.52f, 0.38f));
        }

        // The seed is shifted so that this finer mottle does not repeat the pattern laid on the
        // background. It comes last, with the darkened edges and the grain, so that it ties all
        // the shapes together.
        p.Mottle(14f, 0.25f, seed + 3f).Vignette(1.3f).Grain(0.06f, seed);
    }

    // Three hooded figures in the tunnel, their faces hollow, lit from below by the candles before them.
    private static void HoodedFigures(SlidePainter p, int seed)
    {
        float c = p.Aspect / 2f;
        p.Gradient(new Color(0.03f, 0.022f, 0.02f), new Color(0.14f, 0.07f, 0.045f), 0f, 1f);
        // The tunnel's arch, only just there.
        for (int i = 0; i < 3; i++)
        {
            // Three ribs, one outside the other, with radii 0.62, 0.74 and 0.86. They are
            // stretched sideways by 1.2, so the outer one runs off the picture at both sides.
            float r = 0.62f + (i * 0.12f);
            for (int s = 0; s < 24; s++)
            {
                // Each half circle is made of 24 straight pieces. Since y grows downward, the sine
                // is subtracted to make the arch rise from its foot at 0.95.
                float a0 = MathF.PI * s / 24f, a1 = MathF.PI * (s + 1) / 24f;
                p.Line(V(c + (MathF.Cos(a0) * r * 1.2f), 0.95f - (MathF.Sin(a0) * r)), V(c + (MathF.Cos(a1) * r * 1.2f), 0.95f - (MathF.Sin(a1) * r)), 0.006f, new Color(0.14f, 0.07f, 0.05f), 0.7f);
            }
        }

        p.Glow(c, 0.95f, 1.1f, new Color(0.7f, 0.32f, 0.1f), 1f);
        // The outer two come first and are smaller; the middle one is drawn last and so stands in
        // front of them.
        ReadOnlySpan<(float X, float Scale)> figures = [(c - 0.42f, 0.85f), (c + 0.42f, 0.85f), (c, 1f)];
        foreach (var (x, s) in figures)
        {
            // The top of the hood: 0.18 for the full-sized figure and about 0.30 for the ones at
            // 0.85. All three hems lie at 1.02, just past the lower edge, so no feet have to be
            // drawn.
            float top = 1f - (0.82f * s);
            var robe = new[] { V(x - (0.06f * s), top + (0.1f * s)), V(x, top), V(x + (0.06f * s), top + (0.1f * s)), V(x + (0.12f * s), top + (0.22f * s)), V(x + (0.2f * s), 1.02f), V(x - (0.2f * s), 1.02f), V(x - (0.12f * s), top + (0.22f * s)) };
            var rim = new Vector2[robe.Length];
            for (int i = 0; i < robe.Length; i++)
            {
                // Pushes each corner 3.5 percent away from a point inside the robe. The hood's tip
                // at 0.18 moves to 0.18 - 0.52 × 0.035, about 0.162. Drawn first and covered by
                // the robe, this larger shape leaves only a thin lit edge.
                rim[i] = robe[i] + ((robe[i] - new Vector2(x, 0.7f)) * 0.035f);
            }

            p.Polygon(rim, new Color(0.55f, 0.22f, 0.08f), 0.8f);
            p.Polygon(robe, new Color(0.12f, 0.025f, 0.025f));
            // The black oval under the hood stands for the face; the soft edge lets it sink into
            // the cloth.
            p.Ellipse(x, top + (0.14f * s), 0.045f * s, 0.06f * s, Black, soft: 0.012f);
            p.Glow(x, 1.05f, 0.35f * s, new Color(0.5f, 0.2f, 0.05f), 0.5f);
        }

        for (int i = 0; i < 7; i++)
        {
            float x = c - 0.6f + (i * 0.2f);
            // Candles differ in height: a hash of 0.5 gives 0.08. The flame and its glow are
            // placed from the same h, 0.02 above the candle's top, so they follow it.
            float h = 0.06f + (0.04f * SetPieces.Hash(seed + i));
            p.Rect(x - 0.012f, 0.97f - h, x + 0.012f, 0.97f, new Color(0.8f, 0.72f, 0.55f));
            p.Glow(x, 0.95f - h, 0.09f, new Color(1f, 0.6f, 0.2f), 0.9f);
            p.Ellipse(x, 0.95f - h, 0.006f, 0.014f, new Color(1f, 0.95f, 0.7f));
        }

        p.Mottle(9f, 0.2f, seed).Vignette(1.3f).Grain(0.06f, seed);
    }

    // A studio portrait from 1915: a girl of seven in a dark dress and a pale pinafore, a bow in her hair.
    private static void GirlPhotograph(SlidePainter p, int seed)
    {
        float c = p.Aspect / 2f;
        // Backdrop and floor meet at 0.8, and the pale glow behind the head sets her dark hair off
        // from the backdrop.
        p.Gradient(new Color(0.52f, 0.5f, 0.47f), new Color(0.3f, 0.29f, 0.27f), 0f, 0.8f).Rect(0f, 0.8f, p.Aspect, 1f, new Color(0.26f, 0.24f, 0.22f));
        p.Glow(c - 0.05f, 0.35f, 0.7f, new Color(0.2f, 0.2f, 0.19f), 0.8f);
        // A draped curtain on the left, as studios had.
        p.Polygon([V(0f, 0f), V(0.38f, 0f), V(0.3f, 0.3f), V(0.22f, 0.82f), V(0f, 0.86f)], new Color(0.2f, 0.19f, 0.18f));
        // At full height her boots reach the lower edge, where the mount that Aged draws last lies
        // over them.
        Girl(p, c, 0.06f, 1f, photograph: true);
        // Comes last because it browns, scratches and frames everything already in the picture.
        Aged(p, seed);
    }

    // The poster that asked after her, pasted on a tunnel's brick wall and curling at a corner.
    private static void MissingPoster(SlidePainter p, int seed)
    {
        Bricks(p, new Color(0.2f, 0.09f, 0.06f), new Color(0.07f, 0.06f, 0.05f));
        float c = p.Aspect / 2f;
        float x0 = c - 0.34f, x1 = c + 0.34f, y0 = 0.05f, y1 = 0.96f;
        // The poster's shadow on the wall: the same rectangle, shifted right and down and half
        // transparent, drawn before the paper.
        p.Rect(x0 + 0.015f, y0 + 0.02f, x1 + 0.015f, y1 + 0.02f, Black, 0.5f);
        p.Rect(x0, y0, x1, y1, new Color(0.82f, 0.77f, 0.62f));
        // Six faint stains, placed by hash across the sheet, which is 0.68 wide. They go on before
        // the print, so the lettering stays sharp.
        for (int s = 0; s < 6; s++)
        {
            p.Ellipse(x0 + (SetPieces.Hash(seed + s) * 0.68f), y0 + (SetPieces.Hash(seed + (s * 7)) * 0.9f), 0.05f + (0.06f * SetPieces.Hash(s)), 0.04f + (0.05f * SetPieces.Hash(s + 9)), new Color(0.6f, 0.5f, 0.32f), 0.3f, 0.04f);
        }

        p.Text("MISSING", c, 0.13f, 0.1f, new Color(0.55f, 0.05f, 0.04f), 1f);
        // The photograph's dark edge, left showing 0.01 wide by the lighter rectangle drawn on
        // top.
        p.Rect(c - 0.15f, 0.23f, c + 0.15f, 0.62f, new Color(0.25f, 0.24f, 0.23f));
        p.Rect(c - 0.14f, 0.24f, c + 0.14f, 0.61f, new Color(0.55f, 0.54f, 0.52f));
        // The girl from the studio portrait at 0.42 of the picture's height, in the paler skin of
        // a printed picture.
        Girl(p, c, 0.24f, 0.42f, photograph: false);
        p.Text("VIZ  AGE 7", c, 0.68f, 0.045f, new Color(0.1f, 0.08f, 0.07f), 0.8f);
        p.Text("LAST SEEN 1915", c, 0.77f, 0.035f, new Color(0.1f, 0.08f, 0.07f), 0.7f);
        p.Text("NEAR THE TUNNELS", c, 0.84f, 0.035f, new Color(0.1f, 0.08f, 0.07f), 0.7f);
        p.Text("HAVE YOU SEEN HER?", c, 0.91f, 0.03f, new Color(0.45f, 0.06f, 0.05f), 0.7f);
        // Tape at the top, a corner torn and curling.
        p.Rect(x0 - 0.03f, y0 - 0.01f, x0 + 0.07f, y0 + 0.03f, new Color(0.85f, 0.82f, 0.65f), 0.6f);
        p.Rect(x1 - 0.07f, y0 - 0.01f, x1 + 0.03f, y0 + 0.03f, new Color(0.85f, 0.82f, 0.65f), 0.6f);
        // First the torn corner is painted out in a dark wall colour, then a triangle of darker
        // paper is laid along the same fold as the flap curling back. Swapped, the dark patch
        // would cover part of the flap.
        p.Polygon([V(x1 - 0.12f, y1), V(x1, y1 - 0.14f), V(x1, y1), V(x1 + 0.02f, y1 + 0.01f)], new Color(0.1f, 0.06f, 0.05f));
        p.Polygon([V(x1 - 0.12f, y1), V(x1, y1 - 0.14f), V(x1 - 0.09f, y1 - 0.09f)], new Color(0.62f, 0.57f, 0.44f));
        p.Mottle(6f, 0.18f, seed).Vignette(1.2f).Grain(0.05f, seed);
    }

    // The hill over the tunnels under a storm: lightning, driving rain, the mouth black and flooding.
    private static void StormOverTunnels(SlidePainter p, int seed)
    {
        float c = p.Aspect / 2f;
        p.Gradient(new Color(0.07f, 0.08f, 0.1f), new Color(0.22f, 0.24f, 0.28f), 0f, 0.6f).Rect(0f, 0.6f, p.Aspect, 1f, new Color(0.05f, 0.05f, 0.05f));
        // The clouds are 36 overlapping soft ovals whose centres lie in the top 0.4 of the
        // picture. Separate multipliers for x and y keep them from lining up.
        for (int i = 0; i < 36; i++)
        {
            float x = SetPieces.Hash(seed + (i * 3)) * p.Aspect, y = SetPieces.Hash(seed + (i * 5) + 1) * 0.4f;
            p.Ellipse(x, y, 0.12f + (0.16f * SetPieces.Hash(i + 40)), 0.05f + (0.05f * SetPieces.Hash(i + 80)), new Color(0.03f, 0.035f, 0.045f), 0.55f, 0.06f);
        }

        // The bolt, forking, and the sky lit round it.
        var bolt = new Vector2[8];
        // The bolt starts right of the middle, so it comes down beside the tunnel's mouth and not
        // behind the headwall.
        bolt[0] = V(c + 0.35f, 0f);
        for (int i = 1; i < bolt.Length; i++)
        {
            // Each step falls 0.07 and moves sideways by hash. Taking away 0.55 and not 0.5 leans
            // the bolt a little to the left: a hash of 0.5 gives -0.006. Seven steps end at 0.49,
            // about where the hill begins.
            bolt[i] = bolt[i - 1] + V((SetPieces.Hash(seed + (i * 13)) - 0.55f) * 0.12f, 0.07f);
        }

        // The lit sky is centred on the fourth point, the same one the fork leaves from, and is
        // drawn before the bolt so that the bolt stays bright.
        p.Glow(bolt[3].X, bolt[3].Y, 0.6f, new Color(0.35f, 0.4f, 0.55f), 0.9f);
        for (int i = 0; i + 1 < bolt.Length; i++)
        {
            p.Line(bolt[i], bolt[i + 1], 0.007f, new Color(0.92f, 0.95f, 1f));
        }

        p.Line(bolt[3], bolt[3] + V(0.1f, 0.08f), 0.004f, new Color(0.85f, 0.9f, 1f));
        // The hill, the headwall and the black mouth, water pouring out below.
        p.Polygon([V(0f, 0.55f), V(0.5f, 0.47f), V(1.1f, 0.5f), V(p.Aspect, 0.44f), V(p.Aspect, 1f), V(0f, 1f)], new Color(0.04f, 0.05f, 0.04f));
        // The order is headwall, black mouth, water: each lies on the one before. The mouth is an
        // oval with a rectangle below it, which makes an arch with straight sides.
        p.Rect(c - 0.32f, 0.52f, c + 0.32f, 0.86f, new Color(0.2f, 0.21f, 0.23f)).Mottle(30f, 0.08f, seed);
        p.Ellipse(c, 0.7f, 0.15f, 0.13f, new Color(0.01f, 0.01f, 0.01f)).Rect(c - 0.15f, 0.7f, c + 0.15f, 0.86f, new Color(0.01f, 0.01f, 0.01f));
        p.Polygon([V(c - 0.15f, 0.86f), V(c + 0.15f, 0.86f), V(c + 0.5f, 1f), V(c - 0.5f, 1f)], new Color(0.1f, 0.12f, 0.15f));
        // Ripples on the outflow, each lower and wider than the last, following the water as it
        // spreads from the mouth to the bottom edge.
        for (int i = 0; i < 14; i++)
        {
            float y = 0.87f + (i * 0.01f);
            p.Line(V(c - 0.1f - (i * 0.02f), y), V(c + 0.05f + (i * 0.025f * SetPieces.Hash(i)), y), 0.003f, new Color(0.35f, 0.4f, 0.5f), 0.5f);
        }

        for (int i = 0; i < 220; i++)
        {
            // Rain starts up to 0.1 above the picture and up to 0.2 past its right side. The
            // strokes slant to the left, so without that margin the top and the right edge would
            // look dry.
            var top = V(SetPieces.Hash(seed + (i * 7)) * (p.Aspect + 0.2f), SetPieces.Hash(seed + (i * 11)) * 1.1f - 0.1f);
            p.Line(top, top + V(-0.025f, 0.09f), 0.0025f, new Color(0.6f, 0.65f, 0.75f), 0.35f);
        }

        p.Vignette(1.2f).Grain(0.05f, seed);
    }

    // ---- The other places ----

    // The building by night (or, for its old photograph, by day): its outline against the sky, windows, ground.
    private static void Exterior(SlidePainter p, int level, bool day, int seed)
    {
        float a = p.Aspect, c = a / 2f;
        const float ground = 0.8f;
        if (day)
        {
            p.Gradient(new Color(0.75f, 0.76f, 0.76f), new Color(0.88f, 0.88f, 0.86f), 0f, ground);
        }
        else
        {
            p.Gradient(new Color(0.02f, 0.025f, 0.05f), new Color(0.1f, 0.12f, 0.18f), 0f, ground);
            // Stars and moon are drawn before the building, which then hides those behind it.
            for (int i = 0; i < 60; i++)
            {
                p.Ellipse(SetPieces.Hash(seed + (i * 3)) * a, SetPieces.Hash(seed + (i * 7)) * 0.55f, 0.0025f, 0.0025f, new Color(0.7f, 0.72f, 0.8f), 0.4f + (0.5f * SetPieces.Hash(i)), 0.002f);
            }

            p.Glow(a * 0.18f, 0.18f, 0.25f, new Color(0.25f, 0.28f, 0.35f), 0.9f).Ellipse(a * 0.18f, 0.18f, 0.045f, 0.045f, new Color(0.9f, 0.9f, 0.85f));
        }

        var wall = day ? new Color(0.36f, 0.35f, 0.34f) : new Color(0.06f, 0.06f, 0.075f);
        var dark = day ? new Color(0.15f, 0.15f, 0.15f) : new Color(0.01f, 0.01f, 0.015f);
        // By day this is a dull grey, so the window and door shapes drawn with it need no separate
        // daytime drawing.
        var lit = day ? new Color(0.25f, 0.25f, 0.25f) : new Color(0.9f, 0.62f, 0.3f);
        p.Rect(0f, ground, a, 1f, day ? new Color(0.45f, 0.44f, 0.4f) : new Color(0.03f, 0.035f, 0.03f));
        switch (level)
        {
            case 1: // house: gabled, with a round tower and a chimney
                p.Rect(c - 0.05f, 0.26f, c + 0.02f, 0.4f, wall).Rect(c - 0.3f, 0.42f, c + 0.4f, ground, wall);
                p.Polygon([V(c - 0.36f, 0.44f), V(c + 0.05f, 0.2f), V(c + 0.46f, 0.44f)], dark);
                // The round tower, in front of the main house and with a roof of its own; its
                // windows below use a shifted seed so that they do not copy the pattern of the
                // house.
                p.Rect(c - 0.52f, 0.34f, c - 0.3f, ground, wall).Polygon([V(c - 0.56f, 0.35f), V(c - 0.41f, 0.12f), V(c - 0.26f, 0.35f)], dark);
                Windows(p, c - 0.25f, c + 0.35f, 0.48f, 0.74f, 4, 2, lit, dark, day, seed);
                Windows(p, c - 0.47f, c - 0.35f, 0.42f, 0.72f, 1, 2, lit, dark, day, seed + 5);
                BareTree(p, c + 0.62f, ground, 0.55f, dark);
                break;
            case 2: // bunker: a concrete face in a grassed mound, a steel door and a red lamp
                p.Ellipse(c, ground + 0.05f, 0.7f, 0.33f, day ? new Color(0.4f, 0.42f, 0.38f) : new Color(0.06f, 0.08f, 0.06f));
                p.Polygon([V(c - 0.28f, ground), V(c - 0.22f, 0.5f), V(c + 0.22f, 0.5f), V(c + 0.28f, ground)], wall);
                p.Rect(c - 0.07f, 0.6f, c + 0.07f, ground, dark);
                if (!day)
                {
                    p.Glow(c, 0.6f, 0.45f, new Color(0.4f, 0.04f, 0.03f)).Glow(c, 0.55f, 0.12f, new Color(0.8f, 0.05f, 0.03f)).Ellipse(c, 0.55f, 0.012f, 0.012f, new Color(1f, 0.3f, 0.2f));
                }

                // A fence across the whole width: nine posts 0.2 apart, from 0.08 to 1.68, each
                // with its length of wire to the next. The last wire runs out of the picture at
                // the right.
                for (int i = 0; i < 9; i++)
                {
                    float x = 0.08f + (i * 0.2f);
                    p.Line(V(x, ground + 0.02f), V(x, ground - 0.12f), 0.006f, dark).Line(V(x, ground - 0.1f), V(x + 0.2f, ground - 0.1f), 0.003f, dark);
                }

                break;
            case 3: // hospital: a long block of wards, one window lit, a cross over the door
                p.Rect(c - 0.7f, 0.36f, c + 0.7f, ground, wall).Rect(c - 0.16f, 0.24f, c + 0.16f, ground, wall);
                Windows(p, c - 0.66f, c + 0.66f, 0.42f, 0.74f, 14, 3, lit, dark, day, seed);
                p.Rect(c - 0.05f, 0.66f, c + 0.05f, ground, dark).Rect(c - 0.012f, 0.27f, c + 0.012f, 0.35f, day ? dark : new Color(0.7f, 0.1f, 0.1f)).Rect(c - 0.04f, 0.3f, c + 0.04f, 0.32f, day ? dark : new Color(0.7f, 0.1f, 0.1f));
                break;
            case 4: // store: a flat-roofed market, its windows lit a cold white, its sign
                p.Rect(c - 0.55f, 0.46f, c + 0.55f, ground, wall).Rect(c - 0.4f, 0.38f, c + 0.4f, 0.48f, dark);
                p.Text("MARKET", c, 0.43f, 0.05f, day ? new Color(0.6f, 0.6f, 0.6f) : new Color(0.3f, 0.9f, 0.6f), 0.9f);
                p.Rect(c - 0.5f, 0.55f, c + 0.5f, 0.76f, day ? dark : new Color(0.55f, 0.65f, 0.7f));
                if (!day)
                {
                    p.Glow(c, 0.66f, 0.7f, new Color(0.2f, 0.25f, 0.28f), 0.6f);
                }

                p.Line(V(c + 0.85f, ground), V(c + 0.85f, 0.3f), 0.008f, dark).Glow(c + 0.85f, 0.3f, 0.15f, day ? Black : new Color(0.6f, 0.45f, 0.2f));
                break;
            case 5: // gun shop: a narrow front, a barred window, the sign
                p.Rect(c - 0.28f, 0.34f, c + 0.28f, ground, wall).Rect(c - 0.24f, 0.4f, c + 0.24f, 0.48f, dark);
                p.Text("GUNS", c, 0.44f, 0.05f, day ? new Color(0.55f, 0.55f, 0.55f) : new Color(0.9f, 0.25f, 0.15f), 0.9f);
                p.Rect(c - 0.22f, 0.54f, c - 0.02f, 0.74f, lit).Rect(c + 0.05f, 0.56f, c + 0.2f, ground, dark);
                // The bars are drawn over the pane, so at night they stand out dark against its
                // light. Six at 0.037 apart span its width.
                for (int i = 0; i < 6; i++)
                {
                    p.Line(V(c - 0.21f + (i * 0.037f), 0.54f), V(c - 0.21f + (i * 0.037f), 0.74f), 0.006f, dark);
                }

                p.Rect(c - 0.7f, 0.5f, c - 0.32f, ground, wall).Rect(c + 0.32f, 0.44f, c + 0.72f, ground, wall);
                break;
            case 6: // bar: a low house of drink, its sign glowing, its door spilling light
                p.Rect(c - 0.45f, 0.44f, c + 0.45f, ground, wall).Polygon([V(c - 0.5f, 0.45f), V(c, 0.3f), V(c + 0.5f, 0.45f)], dark);
                // The light spilling from the door widens toward the viewer. By day its opacity is
                // 0, so the shape is drawn without showing.
                p.Rect(c + 0.1f, 0.6f, c + 0.22f, ground, lit).Polygon([V(c + 0.1f, ground), V(c + 0.22f, ground), V(c + 0.4f, 1f), V(c - 0.02f, 1f)], lit, day ? 0f : 0.25f);
                if (!day)
                {
                    p.Glow(c - 0.18f, 0.53f, 0.25f, new Color(0.8f, 0.1f, 0.2f));
                }

                p.Text("BAR", c - 0.18f, 0.53f, 0.06f, day ? new Color(0.2f, 0.2f, 0.2f) : new Color(1f, 0.35f, 0.45f), 0.9f);
                Windows(p, c - 0.4f, c + 0.05f, 0.62f, 0.74f, 2, 1, lit, dark, day, seed);
                break;
            case 7: // industrial: a saw-tooth roofed mill, two chimneys smoking
                p.Rect(c - 0.65f, 0.48f, c + 0.65f, ground, wall);
                // Six teeth of 0.2167 add up to 1.3, the width of the wall below. Each has a slope
                // on the left and an upright edge on the right, which gives the saw-tooth line.
                for (int i = 0; i < 6; i++)
                {
                    float x = c - 0.65f + (i * 0.2167f);
                    p.Polygon([V(x, 0.48f), V(x + 0.17f, 0.36f), V(x + 0.2167f, 0.36f), V(x + 0.2167f, 0.48f)], wall);
                }

                foreach (float x in (ReadOnlySpan<float>)[c - 0.35f, c + 0.3f])
                {
                    p.Rect(x - 0.03f, 0.12f, x + 0.03f, 0.48f, wall);
                    // Smoke: each puff is further right, higher and larger than the one before.
                    // The fifth is 0.24 to the side and two and a half times as wide as the first.
                    for (int s = 0; s < 5; s++)
                    {
                        p.Ellipse(x + (s * 0.06f), 0.09f - (s * 0.02f), 0.04f + (s * 0.015f), 0.03f + (s * 0.01f), day ? new Color(0.6f, 0.6f, 0.6f) : new Color(0.12f, 0.12f, 0.14f), 0.6f, 0.03f);
                    }
                }

                Windows(p, c - 0.6f, c + 0.6f, 0.55f, 0.72f, 10, 1, lit, dark, day, seed);
                break;
            default: // church: a nave, a steeple and its cross, a rose window, graves in front
                p.Rect(c - 0.1f, 0.44f, c + 0.45f, ground, wall).Polygon([V(c - 0.12f, 0.45f), V(c + 0.17f, 0.3f), V(c + 0.47f, 0.45f)], dark);
                p.Rect(c - 0.3f, 0.28f, c - 0.1f, ground, wall).Polygon([V(c - 0.32f, 0.29f), V(c - 0.2f, 0.04f), V(c - 0.08f, 0.29f)], dark);
                p.Line(V(c - 0.2f, 0.05f), V(c - 0.2f, -0.04f), 0.008f, dark).Line(V(c - 0.23f, -0.01f), V(c - 0.17f, -0.01f), 0.008f, dark);
                p.Ellipse(c + 0.17f, 0.54f, 0.05f, 0.05f, day ? dark : new Color(0.6f, 0.25f, 0.35f));
                Windows(p, c - 0.05f, c + 0.4f, 0.62f, 0.74f, 3, 1, lit, dark, day, seed);
                for (int i = 0; i < 6; i++)
                {
                    // Three graves on each side: the first stand at 0.1, 0.22 and 0.34, and the
                    // added 1.05 moves the others to 1.51, 1.63 and 1.75. The ground before the
                    // church stays open.
                    float x = 0.1f + (i * 0.12f) + (i > 2 ? 1.05f : 0f);
                    p.Ellipse(x, ground + 0.07f, 0.025f, 0.03f, dark).Rect(x - 0.025f, ground + 0.07f, x + 0.025f, ground + 0.12f, dark);
                }

                break;
        }

        if (!day)
        {
            // A faint light along the ground, drawn over the finished building, to lift its foot
            // out of the dark at night.
            p.Glow(c, ground + 0.05f, 1.2f, new Color(0.05f, 0.06f, 0.08f), 0.6f);
        }
    }

    // A way through the place, in perspective toward a far end, each place with its own fittings.
    private static void Corridor(SlidePainter p, int level, int seed)
    {
        float a = p.Aspect, c = a / 2f;
        var (wall, floor, lamp) = level switch
        {
            1 => (new Color(0.2f, 0.14f, 0.12f), new Color(0.14f, 0.09f, 0.06f), new Color(0.9f, 0.65f, 0.35f)),
            2 => (new Color(0.16f, 0.17f, 0.16f), new Color(0.1f, 0.1f, 0.1f), new Color(0.9f, 0.15f, 0.1f)),
            3 => (new Color(0.18f, 0.24f, 0.2f), new Color(0.14f, 0.16f, 0.15f), new Color(0.7f, 0.85f, 0.8f)),
            4 => (new Color(0.2f, 0.21f, 0.22f), new Color(0.16f, 0.16f, 0.17f), new Color(0.75f, 0.85f, 0.9f)),
            5 => (new Color(0.22f, 0.16f, 0.1f), new Color(0.12f, 0.08f, 0.05f), new Color(0.95f, 0.7f, 0.4f)),
            6 => (new Color(0.16f, 0.08f, 0.07f), new Color(0.1f, 0.06f, 0.04f), new Color(0.9f, 0.3f, 0.35f)),
            7 => (new Color(0.16f, 0.15f, 0.13f), new Color(0.1f, 0.09f, 0.08f), new Color(0.9f, 0.6f, 0.25f)),
            _ => (new Color(0.17f, 0.16f, 0.15f), new Color(0.11f, 0.1f, 0.09f), new Color(0.85f, 0.7f, 0.45f)),
        };
        // Lit a little from behind the viewer, so that the walls read before they fade into the dark.
        wall *= 1.5f;
        floor *= 1.5f;
        // The far end of the passage, a small rectangle a little above the middle. The four
        // surfaces run from the picture's corners to its corners, and the doors, lamps and
        // fittings all aim at it.
        float fx0 = c - 0.13f, fx1 = c + 0.13f, fy0 = 0.36f, fy1 = 0.56f;
        p.Fill(wall * 0.6f);
        p.Polygon([V(0f, 0f), V(a, 0f), V(fx1, fy0), V(fx0, fy0)], wall * 0.45f);
        p.Polygon([V(0f, 1f), V(a, 1f), V(fx1, fy1), V(fx0, fy1)], floor);
        p.Polygon([V(0f, 0f), V(fx0, fy0), V(fx0, fy1), V(0f, 1f)], wall);
        p.Polygon([V(a, 0f), V(fx1, fy0), V(fx1, fy1), V(a, 1f)], wall * 0.85f);
        p.Rect(fx0, fy0, fx1, fy1, Black);
        // Doors or bays down both walls, nearer ones larger, and lamps down the ceiling.
        for (int d = 0; d < 4; d++)
        {
            // How far along the wall a door's near and far edges lie: 0 at the viewer, 1 at the
            // far end. The four doors start at 0.18, 0.38, 0.58 and 0.78.
            float t0 = 0.18f + (d * 0.2f), t1 = t0 + 0.09f;
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // Runs from the picture's side edge toward the far end. The first door on the left
                // goes from 0.18 × 0.759, about 0.137, to 0.27 × 0.759, about 0.205.
                float xa = Lerp(side < 0f ? 0f : a, side < 0f ? fx0 : fx1, t0), xb = Lerp(side < 0f ? 0f : a, side < 0f ? fx0 : fx1, t1);
                // Top and bottom close in on the far end as well, so later doors come out smaller.
                // The bottom follows the line between wall and floor; the first door reaches from
                // about 0.17 down to 0.92 at its near edge.
                float ta = Lerp(0.12f, fy0 + 0.04f, t0), tb = Lerp(0.12f, fy0 + 0.04f, t1), ba = Lerp(1f, fy1, t0), bb = Lerp(1f, fy1, t1);
                p.Polygon([V(xa, ta), V(xb, tb), V(xb, bb), V(xa, ba)], level == 8 ? new Color(0.08f, 0.06f, 0.05f) : wall * 0.35f);
            }

            float ly = Lerp(0.02f, fy0, t0 + 0.05f);
            // Lamps shrink by the same measure: the first is drawn at 0.82 of full size, the last
            // at 0.22.
            p.Glow(c, ly, 0.18f * (1f - t0), lamp, 0.8f).Ellipse(c, ly, 0.03f * (1f - t0), 0.008f * (1f - t0), lamp);
        }

        switch (level)
        {
            case 2: // pipes along the wall
                // The pipes draw together as they recede, from 0.05 apart to 0.01, and the lower
                // ones are thinner.
                for (int i = 0; i < 3; i++)
                {
                    p.Line(V(0f, 0.2f + (i * 0.05f)), V(fx0, fy0 + 0.02f + (i * 0.01f)), 0.02f - (i * 0.004f), new Color(0.08f, 0.09f, 0.08f));
                }

                break;
            case 3: // a gurney left in the ward's corridor
                p.Rect(c - 0.2f, 0.7f, c + 0.16f, 0.74f, new Color(0.6f, 0.62f, 0.6f)).Line(V(c - 0.18f, 0.74f), V(c - 0.18f, 0.86f), 0.008f, Black).Line(V(c + 0.14f, 0.74f), V(c + 0.14f, 0.86f), 0.008f, Black);
                p.Polygon([V(c - 0.2f, 0.7f), V(c + 0.16f, 0.7f), V(c + 0.1f, 0.65f), V(c - 0.14f, 0.66f)], new Color(0.75f, 0.75f, 0.72f));
                break;
            // The store and the gun shop share these shelves.
            case 4: // the shelves of an aisle
            case 5:
                for (int i = 0; i < 4; i++)
                {
                    float y = 0.25f + (i * 0.17f);
                    // Each shelf meets the far end at the same share of its height: one at 0.25
                    // ends at 0.36 + 0.25 × 0.2 = 0.41. Both walls use the same heights, so the
                    // shelves match.
                    p.Line(V(0f, y), V(fx0, Lerp(fy0, fy1, y)), 0.01f, new Color(0.4f, 0.4f, 0.38f)).Line(V(a, y), V(fx1, Lerp(fy0, fy1, y)), 0.01f, new Color(0.4f, 0.4f, 0.38f));
                }

                break;
            case 8: // a window of coloured glass at the nave's end
                p.Ellipse(c, fy0 + 0.045f, 0.035f, 0.035f, new Color(0.5f, 0.15f, 0.2f)).Ellipse(c, fy0 + 0.045f, 0.017f, 0.017f, new Color(0.2f, 0.25f, 0.6f));
                break;
        }

        // Someone standing at the far end, pale and not quite there.
        p.Ellipse(c, fy1 - 0.14f, 0.012f, 0.016f, new Color(0.75f, 0.78f, 0.8f), 0.55f).Polygon([V(c - 0.022f, fy1 - 0.12f), V(c + 0.022f, fy1 - 0.12f), V(c + 0.03f, fy1), V(c - 0.03f, fy1)], new Color(0.7f, 0.72f, 0.75f), 0.45f);
        // A glow laid over the figure as well as round it, which softens its outline.
        p.Glow(c, fy1 - 0.08f, 0.12f, new Color(0.2f, 0.22f, 0.25f), 0.6f);
        p.Mottle(10f, 0.25f, seed).Vignette(1.3f).Grain(0.06f, seed);
    }

    // A thing left behind in the place, alone in a pool of light.
    private static void Keepsake(SlidePainter p, int level, int seed)
    {
        float a = p.Aspect, c = a / 2f;
        p.Fill(new Color(0.05f, 0.05f, 0.055f)).Rect(0f, 0.78f, a, 1f, new Color(0.09f, 0.08f, 0.07f));
        // Nearly black, for objects that are to show as outlines against the light behind them.
        var ink = new Color(0.01f, 0.01f, 0.012f);
        switch (level)
        {
            case 1: // a rocking chair by a moonlit window
                p.Rect(c + 0.1f, 0.12f, c + 0.5f, 0.62f, new Color(0.35f, 0.4f, 0.55f)).Line(V(c + 0.3f, 0.12f), V(c + 0.3f, 0.62f), 0.012f, ink).Line(V(c + 0.1f, 0.37f), V(c + 0.5f, 0.37f), 0.012f, ink);
                // The light goes on after the window and before the chair, so the chair's strokes
                // stay dark against it.
                p.Glow(c + 0.3f, 0.37f, 0.9f, new Color(0.2f, 0.24f, 0.34f)).Glow(c - 0.1f, 0.85f, 0.5f, new Color(0.16f, 0.18f, 0.26f));
                p.Line(V(c - 0.3f, 0.3f), V(c - 0.25f, 0.78f), 0.015f, ink).Line(V(c - 0.05f, 0.3f), V(c - 0.02f, 0.6f), 0.015f, ink).Rect(c - 0.3f, 0.58f, c + 0.02f, 0.62f, ink);
                p.Line(V(c - 0.02f, 0.6f), V(c + 0.02f, 0.78f), 0.015f, ink).Line(V(c - 0.4f, 0.76f), V(c + 0.1f, 0.82f), 0.012f, ink);
                for (int i = 0; i < 4; i++)
                {
                    p.Line(V(c - 0.28f + (i * 0.07f), 0.33f), V(c - 0.27f + (i * 0.07f), 0.58f), 0.008f, ink);
                }

                break;
            case 2: // a gas mask on a hook
                p.Glow(c, 0.45f, 0.75f, new Color(0.34f, 0.38f, 0.3f)).Line(V(c, 0.05f), V(c, 0.22f), 0.006f, new Color(0.3f, 0.3f, 0.3f));
                p.Ellipse(c, 0.45f, 0.16f, 0.22f, new Color(0.12f, 0.13f, 0.11f)).Ellipse(c - 0.07f, 0.4f, 0.05f, 0.05f, new Color(0.3f, 0.35f, 0.3f)).Ellipse(c + 0.07f, 0.4f, 0.05f, 0.05f, new Color(0.3f, 0.35f, 0.3f));
                // Smaller dark ovals over the pale ones leave a ring round each eye of the mask.
                p.Ellipse(c - 0.07f, 0.4f, 0.035f, 0.035f, ink).Ellipse(c + 0.07f, 0.4f, 0.035f, 0.035f, ink);
                p.Ellipse(c, 0.62f, 0.06f, 0.07f, new Color(0.2f, 0.2f, 0.18f)).Line(V(c - 0.12f, 0.3f), V(c - 0.25f, 0.1f), 0.01f, ink).Line(V(c + 0.12f, 0.3f), V(c + 0.25f, 0.1f), 0.01f, ink);
                break;
            case 3: // an empty wheelchair under a flickering tube
                p.Glow(c, 0.3f, 0.9f, new Color(0.36f, 0.46f, 0.42f)).Rect(c - 0.2f, 0.05f, c + 0.2f, 0.07f, new Color(0.8f, 0.9f, 0.85f));
                // The wheel is a dark disc with a slightly smaller, lighter one on top, which
                // leaves only the rim.
                p.Ellipse(c + 0.05f, 0.66f, 0.13f, 0.13f, ink).Ellipse(c + 0.05f, 0.66f, 0.11f, 0.11f, new Color(0.06f, 0.07f, 0.07f)).Ellipse(c - 0.16f, 0.74f, 0.04f, 0.04f, ink);
                p.Line(V(c - 0.15f, 0.55f), V(c + 0.1f, 0.55f), 0.018f, ink).Line(V(c + 0.1f, 0.55f), V(c + 0.13f, 0.3f), 0.018f, ink).Line(V(c - 0.15f, 0.55f), V(c - 0.16f, 0.72f), 0.012f, ink);
                break;
            case 4: // the store's sign still lit at night
                p.Glow(c, 0.45f, 0.7f, new Color(0.1f, 0.35f, 0.25f)).Text("OPEN 24", c, 0.45f, 0.14f, new Color(0.55f, 1f, 0.75f), 0.9f);
                p.Rect(c - 0.5f, 0.28f, c + 0.5f, 0.3f, new Color(0.2f, 0.35f, 0.3f)).Rect(c - 0.5f, 0.6f, c + 0.5f, 0.62f, new Color(0.2f, 0.35f, 0.3f));
                break;
            case 5: // rifles in their rack on the wall
                p.Glow(c, 0.4f, 0.7f, new Color(0.25f, 0.17f, 0.08f)).Rect(c - 0.55f, 0.2f, c + 0.55f, 0.24f, new Color(0.2f, 0.12f, 0.06f)).Rect(c - 0.55f, 0.66f, c + 0.55f, 0.7f, new Color(0.2f, 0.12f, 0.06f));
                for (int i = 0; i < 6; i++)
                {
                    // Six rifles 0.18 apart, from c - 0.45 to c + 0.45, centred on the two rails
                    // of the rack.
                    float x = c - 0.45f + (i * 0.18f);
                    p.Line(V(x, 0.12f), V(x + 0.02f, 0.6f), 0.012f, new Color(0.08f, 0.08f, 0.09f)).Polygon([V(x + 0.01f, 0.55f), V(x + 0.06f, 0.62f), V(x + 0.05f, 0.76f), V(x - 0.01f, 0.74f)], new Color(0.25f, 0.13f, 0.06f));
                }

                break;
            case 6: // a bottle and a glass on the bar under its lamp
                p.Glow(c, 0.15f, 0.7f, new Color(0.4f, 0.18f, 0.1f)).Rect(0f, 0.7f, a, 0.74f, new Color(0.25f, 0.12f, 0.06f)).Rect(0f, 0.74f, a, 1f, new Color(0.1f, 0.05f, 0.03f));
                // The bottle is three pieces in one colour, body, shoulder and neck, whose edges
                // meet so that no seam shows.
                p.Rect(c - 0.12f, 0.38f, c - 0.02f, 0.7f, new Color(0.15f, 0.25f, 0.12f)).Polygon([V(c - 0.12f, 0.38f), V(c - 0.02f, 0.38f), V(c - 0.05f, 0.28f), V(c - 0.09f, 0.28f)], new Color(0.15f, 0.25f, 0.12f)).Rect(c - 0.085f, 0.18f, c - 0.055f, 0.28f, new Color(0.15f, 0.25f, 0.12f));
                // The glass is half transparent and the drink is painted inside its outline,
                // starting lower than the rim.
                p.Polygon([V(c + 0.06f, 0.52f), V(c + 0.16f, 0.52f), V(c + 0.145f, 0.7f), V(c + 0.075f, 0.7f)], new Color(0.5f, 0.5f, 0.48f), 0.5f).Rect(c + 0.078f, 0.6f, c + 0.142f, 0.69f, new Color(0.6f, 0.35f, 0.1f), 0.8f);
                break;
            case 7: // a hook on its chain, swinging in the mill's gloom
                p.Glow(c + 0.1f, 0.4f, 0.9f, new Color(0.5f, 0.34f, 0.16f));
                for (int i = 0; i < 9; i++)
                {
                    // Even links are tall and narrow, odd ones wider and shorter, as a chain looks
                    // when each link is turned against the next. The smaller, lighter oval in each
                    // stands for its opening.
                    p.Ellipse(c, 0.02f + (i * 0.06f), 0.02f + ((i % 2) * 0.01f), 0.038f - ((i % 2) * 0.01f), new Color(0.05f, 0.045f, 0.04f)).Ellipse(c, 0.02f + (i * 0.06f), 0.009f + ((i % 2) * 0.005f), 0.026f - ((i % 2) * 0.008f), new Color(0.3f, 0.21f, 0.11f));
                }

                for (int s = 0; s < 10; s++)
                {
                    // Ten short strokes follow a circle from 0.1 to 1.3 times pi. As y grows
                    // downward, they pass through the bottom and up the left side, and the hook
                    // stays open at the upper right.
                    float a0 = MathF.PI * (0.1f + (s * 0.12f)), a1 = MathF.PI * (0.1f + ((s + 1) * 0.12f));
                    p.Line(V(c + (MathF.Cos(a0) * 0.08f), 0.66f + (MathF.Sin(a0) * 0.08f)), V(c + (MathF.Cos(a1) * 0.08f), 0.66f + (MathF.Sin(a1) * 0.08f)), 0.03f, new Color(0.05f, 0.045f, 0.04f));
                }

                break;
            default: // candles and a cross on the altar
                p.Glow(c, 0.5f, 0.8f, new Color(0.35f, 0.22f, 0.1f)).Rect(c - 0.4f, 0.66f, c + 0.4f, 1f, new Color(0.2f, 0.15f, 0.1f));
                p.Rect(c - 0.015f, 0.2f, c + 0.015f, 0.62f, new Color(0.5f, 0.4f, 0.2f)).Rect(c - 0.1f, 0.3f, c + 0.1f, 0.33f, new Color(0.5f, 0.4f, 0.2f));
                for (int i = 0; i < 4; i++)
                {
                    // The extra 0.01 for the last two makes the row even about the cross: -0.32,
                    // -0.11, 0.11 and 0.32 from the middle.
                    float x = c - 0.32f + (i * 0.21f) + (i > 1 ? 0.01f : 0f);
                    float h = 0.12f + (0.05f * SetPieces.Hash(seed + i));
                    p.Rect(x - 0.015f, 0.66f - h, x + 0.015f, 0.66f, new Color(0.85f, 0.8f, 0.65f)).Glow(x, 0.64f - h, 0.1f, new Color(1f, 0.6f, 0.2f)).Ellipse(x, 0.64f - h, 0.007f, 0.016f, new Color(1f, 0.95f, 0.7f));
                }

                break;
        }

        p.Mottle(8f, 0.2f, seed).Vignette(1.3f).Grain(0.06f, seed);
    }

    // A cutting from a local paper: masthead, headline, a grey photograph of the place, columns of print.
    private static void Newspaper(SlidePainter p, string headline, int level, int seed)
    {
        float a = p.Aspect;
        p.Fill(new Color(0.06f, 0.05f, 0.05f));
        float x0 = 0.12f, x1 = a - 0.12f, y0 = 0.03f, y1 = 0.97f;
        p.Rect(x0, y0, x1, y1, new Color(0.84f, 0.81f, 0.72f));
        var print = new Color(0.12f, 0.11f, 0.1f);
        p.Text("THE EVENING POST", a / 2f, 0.09f, 0.045f, print, 0.8f).Rect(x0 + 0.04f, 0.14f, x1 - 0.04f, 0.145f, print);
        // Each line of the headline takes 0.09, starting at 0.22. A third would fall at 0.40, on
        // the top edge of the photograph, so headlines have to keep to two.
        var lines = headline.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            p.Text(lines[i], a / 2f, 0.22f + (i * 0.09f), 0.065f, print, 1f);
        }

        float py0 = 0.4f, py1 = 0.86f, px0 = x0 + 0.06f, px1 = (a / 2f) + 0.05f;
        // The photograph is painted on a full-sized painter of its own, because Exterior draws
        // across a whole picture; Inset then fits the result into the frame. It is browned lightly
        // first and again with the page.
        var photo = new SlidePainter(p.Width, p.Height);
        Exterior(photo, level, day: true, seed);
        photo.Sepia(0.3f);
        // This grey rectangle shows 0.01 wide all round as the photograph's border.
        p.Rect(px0, py0, px1, py1, new Color(0.3f, 0.3f, 0.3f));
        p.Inset(photo, px0 + 0.01f, py0 + 0.01f, px1 - 0.01f, py1 - 0.01f);
        for (int col = 0; col < 2; col++)
        {
            float cx0 = px1 + 0.04f + (col * 0.2f);
            for (int r = 0; r < 20; r++)
            {
                // The lines of print are bars of uneven length, like a ragged right margin: a hash
                // of 0.5 gives 0.16 × 0.8 = 0.128. The step of 40 between columns is more than the
                // 20 rows, so the second column does not repeat the first.
                float w = 0.16f * (0.6f + (0.4f * SetPieces.Hash(seed + (col * 40) + r)));
                p.Rect(cx0, 0.4f + (r * 0.024f), cx0 + w, 0.4f + (r * 0.024f) + 0.01f, print, 0.55f);
            }
        }

        p.Text("1984", px0 + 0.05f, 0.91f, 0.025f, print, 0.7f);
        p.Mottle(5f, 0.12f, seed).Sepia(0.35f).Vignette(0.9f).Grain(0.05f, seed);
    }

    // ---- Shared pieces ----

    // A seven-year-old girl in 1915 clothes, from her bow to her boots, standing in a box that starts at top
    // and is height tall; in a photograph's warm greys, or in a printed picture's flat ones.
    private static void Girl(SlidePainter p, float cx, float top, float height, bool photograph)
    {
        float s = height;
        var hair = new Color(0.16f, 0.13f, 0.11f);
        // The only colour that depends on the photograph flag; hair, dress and pinafore are the
        // same in both pictures.
        var skin = photograph ? new Color(0.72f, 0.68f, 0.63f) : new Color(0.78f, 0.76f, 0.72f);
        var dress = new Color(0.14f, 0.13f, 0.13f);
        var pinafore = new Color(0.82f, 0.8f, 0.75f);
        // Turns a share of her height into a place in the picture: on the poster, with top 0.24
        // and height 0.42, Y(0.22) is about 0.332. Widths are multiplied by s too, so she keeps
        // her proportions at any size.
        float Y(float f) => top + (f * s);
        // Hair behind, falling past the shoulders.
        p.Ellipse(cx, Y(0.2f), 0.085f * s, 0.11f * s, hair).Ellipse(cx - (0.07f * s), Y(0.33f), 0.04f * s, 0.1f * s, hair).Ellipse(cx + (0.07f * s), Y(0.33f), 0.04f * s, 0.1f * s, hair);
        // Legs in dark stockings, boots, then the dress over them.
        p.Rect(cx - (0.05f * s), Y(0.75f), cx - (0.02f * s), Y(0.93f), dress).Rect(cx + (0.02f * s), Y(0.75f), cx + (0.05f * s), Y(0.93f), dress);
        p.Ellipse(cx - (0.04f * s), Y(0.94f), 0.035f * s, 0.018f * s, new Color(0.05f, 0.05f, 0.05f)).Ellipse(cx + (0.04f * s), Y(0.94f), 0.035f * s, 0.018f * s, new Color(0.05f, 0.05f, 0.05f));
        // The skirt covers the tops of the stockings. The next two shapes are the sleeves, the
        // hands are set at their ends, and the pinafore goes over the dress.
        p.Polygon([V(cx - (0.08f * s), Y(0.36f)), V(cx + (0.08f * s), Y(0.36f)), V(cx + (0.17f * s), Y(0.78f)), V(cx - (0.17f * s), Y(0.78f))], dress);
        p.Polygon([V(cx - (0.08f * s), Y(0.37f)), V(cx - (0.13f * s), Y(0.4f)), V(cx - (0.15f * s), Y(0.6f)), V(cx - (0.11f * s), Y(0.6f))], dress);
        p.Polygon([V(cx + (0.08f * s), Y(0.37f)), V(cx + (0.13f * s), Y(0.4f)), V(cx + (0.15f * s), Y(0.6f)), V(cx + (0.11f * s), Y(0.6f))], dress);
        p.Ellipse(cx - (0.13f * s), Y(0.62f), 0.022f * s, 0.025f * s, skin).Ellipse(cx + (0.13f * s), Y(0.62f), 0.022f * s, 0.025f * s, skin);
        p.Polygon([V(cx - (0.055f * s), Y(0.4f)), V(cx + (0.055f * s), Y(0.4f)), V(cx + (0.12f * s), Y(0.76f)), V(cx - (0.12f * s), Y(0.76f))], pinafore);
        p.Line(V(cx - (0.11f * s), Y(0.68f)), V(cx + (0.11f * s), Y(0.68f)), 0.006f * s, new Color(0.6f, 0.58f, 0.55f));
        // Neck, a broad white collar, the face.
        p.Rect(cx - (0.02f * s), Y(0.28f), cx + (0.02f * s), Y(0.35f), skin);
        // The collar covers the foot of the neck, and the face drawn next overlaps both, so the
        // chin lies in front. The hair after that covers the forehead.
        p.Ellipse(cx, Y(0.36f), 0.075f * s, 0.03f * s, new Color(0.9f, 0.88f, 0.84f));
        p.Ellipse(cx, Y(0.22f), 0.06f * s, 0.075f * s, skin, soft: 0.004f * s);
        p.Ellipse(cx, Y(0.15f), 0.064f * s, 0.035f * s, hair);
        // The bow, two wings and a knot.
        p.Polygon([V(cx + (0.02f * s), Y(0.1f)), V(cx + (0.11f * s), Y(0.04f)), V(cx + (0.12f * s), Y(0.14f))], pinafore);
        p.Polygon([V(cx + (0.02f * s), Y(0.1f)), V(cx - (0.06f * s), Y(0.03f)), V(cx - (0.07f * s), Y(0.13f))], pinafore);
        p.Ellipse(cx + (0.02f * s), Y(0.1f), 0.014f * s, 0.016f * s, new Color(0.7f, 0.68f, 0.64f));
        // A solemn face: eyes, brows, a small mouth.
        p.Ellipse(cx - (0.022f * s), Y(0.215f), 0.009f * s, 0.006f * s, new Color(0.1f, 0.09f, 0.08f)).Ellipse(cx + (0.022f * s), Y(0.215f), 0.009f * s, 0.006f * s, new Color(0.1f, 0.09f, 0.08f));
        p.Line(V(cx - (0.034f * s), Y(0.198f)), V(cx - (0.012f * s), Y(0.196f)), 0.003f * s, hair).Line(V(cx + (0.012f * s), Y(0.196f)), V(cx + (0.034f * s), Y(0.198f)), 0.003f * s, hair);
        p.Line(V(cx - (0.013f * s), Y(0.262f)), V(cx + (0.013f * s), Y(0.262f)), 0.004f * s, new Color(0.45f, 0.35f, 0.32f));
    }

    // An old print: browned, blotched, scratched, darkened at the corners, in a cream card mount.
    private static void Aged(SlidePainter p, int seed)
    {
        // Browning comes first so that the damage lies on top of it. The two mottles differ in
        // scale and seed, one for broad blotches and one for fine unevenness, so their patterns do
        // not coincide.
        p.Sepia(1f).Mottle(3f, 0.14f, seed).Mottle(20f, 0.05f, seed + 5f).Vignette(1.5f).Scratches(12, seed).Grain(0.07f, seed);
        // The mount is drawn after the wear, which leaves the card unmarked. The second, narrower
        // border covers only the outer part of the first and gives the card a darker rim.
        p.Border(0.05f, new Color(0.78f, 0.72f, 0.6f)).Border(0.012f, new Color(0.55f, 0.5f, 0.42f));
    }

    /// <summary>
    /// Divides the area into equal cells with one pane in each. With no columns or no rows nothing
    /// is drawn.
    /// </summary>
    private static void Windows(SlidePainter p, float x0, float x1, float y0, float y1, int cols, int rows, Color lit, Color dark, bool day, int seed)
    {
        float w = (x1 - x0) / cols, h = (y1 - y0) / rows;
        for (int r = 0; r < rows; r++)
        {
            for (int col = 0; col < cols; col++)
            {
                // By day the test stops at once and each pane is dark. At night only a hash above
                // 0.7 lights one, so most of a building tends to stay dark, and the seed decides
                // which panes are lit.
                bool on = !day && SetPieces.Hash(seed + (r * 31) + (col * 7)) > 0.7f;
                // The pane takes the middle half of its cell's width and 0.6 of its height. On the
                // house, cells of 0.15 by 0.13 hold panes of 0.075 by 0.078.
                float wx = x0 + (col * w) + (w * 0.25f), wy = y0 + (r * h) + (h * 0.2f);
                p.Rect(wx, wy, wx + (w * 0.5f), wy + (h * 0.6f), on ? lit : dark);
                if (on)
                {
                    // Centred on the pane, dimmer than it and reaching past it, so that the light
                    // spills onto the wall.
                    p.Glow(wx + (w * 0.25f), wy + (h * 0.3f), w * 0.9f, lit * 0.3f);
                }
            }
        }
    }

    /// <summary>
    /// A trunk of the given height standing on the ground line, with six branches to alternate
    /// sides. It uses no hash, so the same arguments draw the same tree.
    /// </summary>
    private static void BareTree(SlidePainter p, float x, float ground, float height, Color c)
    {
        var top = V(x, ground - height);
        p.Line(V(x, ground), top, 0.02f, c);
        for (int i = 0; i < 6; i++)
        {
            // Branches leave the trunk from 0.35 to 0.9 of its height.
            float t = 0.35f + (i * 0.11f);
            var from = V(x, ground - (height * t));
            float side = i % 2 == 0 ? 1f : -1f;
            // Higher branches are shorter: at height 0.55 the lowest reaches about 0.116 sideways
            // and the highest about 0.031. All of them rise by the same amount, and each ends in a
            // thin twig that bends further up.
            var to = from + V(side * height * 0.28f * (1.1f - t), -height * 0.22f);
            p.Line(from, to, 0.008f, c).Line(to, to + V(side * 0.04f, -0.06f), 0.004f, c);
        }
    }

    /// <summary>
    /// Fills the whole picture with mortar and lays bricks over it, so the joints are simply what
    /// the bricks leave uncovered.
    /// </summary>
    private static void Bricks(SlidePainter p, Color brick, Color mortar)
    {
        p.Fill(mortar);
        const float rowHeight = 0.07f, brickWidth = 0.16f;
        // Fifteen rows of 0.07 cover the height; the last starts at 0.98 and runs over the lower
        // edge.
        for (int r = 0; r * rowHeight < 1f; r++)
        {
            // Odd rows start half a brick to the left of the picture, which staggers the joints
            // and leaves no gap at the left edge.
            float shift = r % 2 == 0 ? 0f : brickWidth / 2f;
            for (float x = -shift; x < p.Aspect; x += brickWidth)
            {
                // Shades each brick by its row and position, so that neighbours differ: a hash of
                // 0.5 gives 0.925 of the base colour.
                float tone = 0.75f + (0.35f * SetPieces.Hash((r * 97) + (int)(x * 50f)));
                // Keeps 0.006 clear on each side, so the joint between two bricks is 0.012 wide.
                p.Rect(x + 0.006f, (r * rowHeight) + 0.006f, x + brickWidth - 0.006f, ((r + 1) * rowHeight) - 0.006f, brick * tone);
            }
        }

        p.Mottle(12f, 0.3f, 4f);
    }

    /// <summary>
    /// Gives a at t = 0 and b at t = 1. It does not clamp, so a t outside that range goes past the
    /// ends.
    /// </summary>
    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    /// <summary>
    /// Short form for the many points in the drawings above; x and y are in units of the picture's
    /// height.
    /// </summary>
    private static Vector2 V(float x, float y) => new(x, y);
}
