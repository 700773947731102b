using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Hud;

/// <summary>
/// The face cam in the screen's corner: a helmet camera's grainy night-vision view of the player
/// character's face, drawn from the interface's boxes and discs, one face per character (0 Zevod with
/// short hair, 1 Vazo in a beanie with stubble). Each face has its own animator:
/// <list type="bullet">
/// <item>layer 0, by the bools "idle", "talk", "think" and "scared": the brows, the whites of the eyes
/// and the pupils (level and calm; raised for talk; one brow up and the eyes turned up and aside for
/// think; both brows high, the eyes wide and the pupils small for scared);</item>
/// <item>layer 1, played by the level: the mouth shut in a line, or open and moving as in speech;</item>
/// <item>layer 2, played by the level: the eyes open, or shut for a blink.</item>
/// </list>
/// </summary>
public static class FaceCam
{
    /// <summary>Side of the picture in reference units.</summary>
    public const float PictureSize = 152f;

    private static readonly string[] Prefixes = ["faceZevod", "faceVazo"];

    private static readonly string[] Brows = ["brows/idle", "brows/talk", "brows/think", "brows/scared"];

    /// <summary>The names of a character's face animator states, by the layer 0 face number (0 idle … 3 scared).</summary>
    public static string FaceState(int character, int faceN) => Prefixes[character] + "_" + Parameters[faceN];

    /// <summary>The layer 0 bools, by face number.</summary>
    public static readonly string[] Parameters = ["idle", "talk", "think", "scared"];

    /// <summary>Paths below a face of the pieces the animators switch.</summary>
    public const string MouthClosed = "mouth/closed", MouthWide = "mouth/wide", MouthHalf = "mouth/half";

    public const string EyesOpen = "eyes/open", EyesShut = "eyes/shut";

    public const string Whites = "eyes/open/whites", WhitesWide = "eyes/open/whitesWide";

    public const string Pupils = "eyes/open/pupils", PupilsThink = "eyes/open/pupilsThink", PupilsScared = "eyes/open/pupilsScared";

    /// <summary>
    /// Builds the picture inside <paramref name="picture"/> (a box of <see cref="PictureSize"/>): the
    /// dark background, both faces, scan lines and the camera's marks. Returns the two face animators,
    /// 0 Zevod and 1 Vazo; both faces start shown, the level keeps the current character's.
    /// </summary>
    public static Animator[] Build(SceneObject picture)
    {
        HudKit.Disc(picture, "glow", new Color(0.09f, 0.16f, 0.11f, 1f), 76f, 72f, 140f);
        var faces = new Animator[2];
        for (int c = 0; c < 2; c++)
        {
            faces[c] = BuildFace(picture, c);
        }

        // Scan lines and the camera's marks lie over the face.
        var lines = HudKit.Group(picture, "scanLines");
        for (int y = 3; y < PictureSize; y += 5)
        {
            HudKit.Box(lines, "line", new Color(0f, 0.02f, 0f, 0.22f), 0f, y, PictureSize, 1.5f);
        }

        HudKit.Text(picture, "camLabel", "CAM 1", HudKit.SmallText, HudKit.NightGreen, 8f, 2f, 80f, 22f);
        var dot = HudKit.Disc(picture, "recDot", Color.FromHex("#ff4a3d"), 140f, 13f, 7f);
        dot.Node.Add(new Animator(HudAnimations.RecordDot));
        return faces;
    }

    /// <summary>The controller of character <paramref name="character"/>'s face.</summary>
    public static AnimatorController Controller(int character)
    {
        string p = Prefixes[character];
        var builder = new ControllerBuilder(p);
        foreach (var parameter in Parameters)
        {
            builder.Bool(parameter);
        }

        return builder
            .Layer("face", l =>
            {
                for (int f = 0; f < 4; f++)
                {
                    l.State(FaceClip(FaceState(character, f), f));
                }

                for (int f = 0; f < 4; f++)
                {
                    string parameter = Parameters[f];
                    l.FromAnyState(FaceState(character, f), t => t.When(parameter));
                }
            })
            .Layer("mouth", l => l
                .State(new ClipBuilder(p + "_mouthClosed", 0.1f)
                    .Active(MouthClosed, (0f, true)).Active(MouthWide, (0f, false)).Active(MouthHalf, (0f, false)).Build())
                .State(new ClipBuilder(p + "_mouthOpen", 0.32f).Loop()
                    .Active(MouthClosed, (0f, false))
                    .Active(MouthWide, (0f, true), (0.12f, false), (0.22f, true))
                    .Active(MouthHalf, (0f, false), (0.12f, true), (0.22f, false))
                    .Build()))
            .Layer("eyes", l => l
                .State(new ClipBuilder(p + "_eyesOpen", 0.1f).Active(EyesOpen, (0f, true)).Active(EyesShut, (0f, false)).Build())
                .State(new ClipBuilder(p + "_eyesClose", 0.1f).Active(EyesOpen, (0f, false)).Active(EyesShut, (0f, true)).Build()))
            .Build();
    }

    /// <summary>Layer 0's pose for face <paramref name="faceN"/>: which brows, whites and pupils show.</summary>
    private static AnimationClip FaceClip(string name, int faceN)
    {
        var clip = new ClipBuilder(name, 0.1f);
        for (int b = 0; b < Brows.Length; b++)
        {
            clip.Active(Brows[b], (0f, b == faceN));
        }

        bool scared = faceN == 3;
        bool think = faceN == 2;
        return clip
            .Active(Whites, (0f, !scared))
            .Active(WhitesWide, (0f, scared))
            .Active(Pupils, (0f, !scared && !think))
            .Active(PupilsThink, (0f, think))
            .Active(PupilsScared, (0f, scared))
            .Build();
    }

    private static Animator BuildFace(SceneObject picture, int character)
    {
        bool vazo = character == 1;
        var skin = Color.FromHex(vazo ? "#93b397" : "#86a68b");
        var shade = Color.FromHex(vazo ? "#769679" : "#6a8a70");
        var dark = Color.FromHex("#0a140e");
        var browColor = Color.FromHex(vazo ? "#2c3d31" : "#18261d");

        var face = HudKit.Group(picture, Prefixes[character]);
        HudKit.Box(face, "shoulders", Color.FromHex(vazo ? "#2a3b30" : "#213229"), 12f, 122f, 128f, 30f, 12f);
        HudKit.Box(face, "collar", Color.FromHex("#18251d"), 56f, 116f, 40f, 16f, 8f);
        HudKit.Box(face, "neck", shade, 62f, 100f, 28f, 26f, 8f);
        HudKit.Box(face, "earL", shade, 31f, 62f, 12f, 24f, 6f);
        HudKit.Box(face, "earR", shade, 109f, 62f, 12f, 24f, 6f);
        HudKit.Box(face, "head", skin, 36f, 22f, 80f, 100f, 38f);
        HudKit.Box(face, "cheekShade", shade.WithAlpha(0.45f), 40f, 84f, 72f, 34f, 26f);
        if (vazo)
        {
            HudKit.Box(face, "stubble", Color.FromHex("#5f7f66").WithAlpha(0.85f), 42f, 92f, 68f, 30f, 24f);
            HudKit.Box(face, "beanie", Color.FromHex("#2e4437"), 32f, 8f, 88f, 40f, 24f);
            HudKit.Box(face, "beanieBand", Color.FromHex("#3d5646"), 30f, 38f, 92f, 13f, 6f);
            for (int i = 0; i < 6; i++)
            {
                HudKit.Box(face, "rib", Color.FromHex("#33493b"), 38f + (i * 14f), 39f, 3f, 11f);
            }
        }
        else
        {
            HudKit.Box(face, "hair", Color.FromHex("#16241b"), 34f, 14f, 84f, 32f, 20f);
            HudKit.Box(face, "fringe", Color.FromHex("#16241b"), 44f, 30f, 44f, 12f, 6f);
            HudKit.Box(face, "sideL", Color.FromHex("#16241b"), 34f, 30f, 9f, 30f, 4f);
            HudKit.Box(face, "sideR", Color.FromHex("#16241b"), 109f, 30f, 9f, 30f, 4f);
        }

        HudKit.Box(face, "nose", shade, 72f, 72f, 9f, 20f, 4.5f);
        HudKit.Box(face, "noseTip", shade.WithAlpha(0.8f), 69f, 86f, 15f, 7f, 3.5f);

        var brows = HudKit.Group(face, "brows");
        BrowPair(brows, "idle", browColor, 57f, 57f, 0f);
        BrowPair(brows, "talk", browColor, 53f, 53f, 0f);
        BrowPair(brows, "think", browColor, 48f, 58f, 0f);
        BrowPair(brows, "scared", browColor, 47f, 47f, 3f);

        var eyes = HudKit.Group(face, "eyes");
        var open = HudKit.Group(eyes, "open");
        var whiteColor = Color.FromHex("#cfe6d3");
        var whites = HudKit.Group(open, "whites");
        HudKit.Box(whites, "l", whiteColor, 53f, 63f, 18f, 10f, 5f);
        HudKit.Box(whites, "r", whiteColor, 81f, 63f, 18f, 10f, 5f);
        var wide = HudKit.Group(open, "whitesWide");
        HudKit.Box(wide, "l", whiteColor, 53f, 60f, 18f, 15f, 7.5f);
        HudKit.Box(wide, "r", whiteColor, 81f, 60f, 18f, 15f, 7.5f);
        PupilPair(open, "pupils", dark, 62f, 68f, 7f);
        PupilPair(open, "pupilsThink", dark, 59f, 66f, 7f);
        PupilPair(open, "pupilsScared", dark, 62f, 67.5f, 4.5f);
        var shut = HudKit.Group(eyes, "shut");
        HudKit.Box(shut, "l", Color.FromHex("#46624e"), 53f, 67f, 18f, 3f, 1.5f);
        HudKit.Box(shut, "r", Color.FromHex("#46624e"), 81f, 67f, 18f, 3f, 1.5f);
        shut.SetActive(false);

        var mouth = HudKit.Group(face, "mouth");
        HudKit.Box(mouth, "closed", Color.FromHex("#2a3f31"), 64f, 103f, 24f, 3f, 1.5f);
        var wideMouth = HudKit.Box(mouth, "wide", Color.FromHex("#0b150f"), 66f, 98f, 20f, 14f, 7f);
        var half = HudKit.Box(mouth, "half", Color.FromHex("#0f1a13"), 64f, 101f, 24f, 7f, 3.5f);
        wideMouth.Node.SetActive(false);
        half.Node.SetActive(false);

        // Shown as idle, mouth shut and eyes open before the animator first writes.
        face.Find("brows/talk")!.SetActive(false);
        face.Find("brows/think")!.SetActive(false);
        face.Find("brows/scared")!.SetActive(false);
        face.Find(WhitesWide)!.SetActive(false);
        face.Find(PupilsThink)!.SetActive(false);
        face.Find(PupilsScared)!.SetActive(false);

        var animator = face.Add(new Animator(Controller(character)));
        animator.SetBool("idle", true);
        return animator;
    }

    private static void BrowPair(SceneObject brows, string name, Color color, float leftY, float rightY, float inward)
    {
        var pair = HudKit.Group(brows, name);
        HudKit.Box(pair, "l", color, 51f + inward, leftY, 21f, 4f, 2f);
        HudKit.Box(pair, "r", color, 80f - inward, rightY, 21f, 4f, 2f);
    }

    private static void PupilPair(SceneObject open, string name, Color color, float leftX, float y, float d)
    {
        var pair = HudKit.Group(open, name);
        HudKit.Disc(pair, "l", color, leftX, y, d);
        HudKit.Disc(pair, "r", color, leftX + 28f, y, d);
    }
}
