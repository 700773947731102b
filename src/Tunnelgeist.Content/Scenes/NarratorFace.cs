/*
 * Builds the narrator's figure from merged ellipsoids, boxes and lathed shapes, head down to
 * boots, and makes the animator that moves his face. Build creates the objects first and adds the
 * animator last; the clips from Controller, Looks and Speech then find the moving pieces by the
 * path constants. Rest positions are shared by both sides, because the clips key whole positions
 * and not offsets. In layer "base" think wins over talk, and with neither set the idle look
 * returns. Layer "mouth" has no transitions, so its two states change only when a caller plays
 * them by name.
 */
using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Scenes;

/// <summary>
/// Zevod, the story's narrator, from the chest up, facing along +Z with the head's centre at the
/// object's origin, and his face's animator "faceZevod": layer "base" by the bools "idle", "talk" and
/// "think" (blinking and breathing; brows up and nodding; eyes turned up and aside under one raised
/// brow, the head tilted), layer "mouth" played by the story (shut, or opening and closing as in speech).
/// </summary>
public static class NarratorFace
{
    /// <summary>
    /// The controller's own name and the start of its state names, so the idle state is
    /// "faceZevod_idle".
    /// </summary>
    public const string Prefix = "faceZevod";

    /// <summary>
    /// Each name serves both as the clip's name and as the target of a transition in Controller.
    /// Looks also compares its name with Think to choose the thinker's pose.
    /// </summary>
    public const string Idle = Prefix + "_idle", Talk = Prefix + "_talk", Think = Prefix + "_think";

    /// <summary>
    /// States of layer "mouth". No bool leads to them, so whoever starts a line of speech has to
    /// play MouthOpen and play MouthClosed when it ends.
    /// </summary>
    public const string MouthClosed = Prefix + "_mouthClosed", MouthOpen = Prefix + "_mouthOpen";

    /// <summary>Paths below the face of the pieces its animator moves.</summary>
    public const string Head = "head", Pupils = "head/pupils", LidsShut = "head/lidsShut", BrowLeft = "head/browLeft",
        BrowRight = "head/browRight", Mouth = "head/mouth", Jaw = "head/jaw";

    /// <summary>How tall the mouth's opening is, shut and at its widest, as a scale of its rest shape.</summary>
    public const float MouthShut = 0.12f, MouthWide = 1f;

    /// <summary>How far the pupils turn up and aside when he thinks.</summary>
    public static readonly Vector3 PupilsUp = new(0.0035f, 0.0055f, -0.0008f);

    /// <summary>
    /// Brow centres in the head's space. Build places the brows here and Looks adds its lift to the
    /// same values, so a brow moved in only one of the two places would jump when a clip plays.
    /// </summary>
    private static readonly Vector3 BrowLeftRest = new(-0.031f, 0.04f, 0.095f), BrowRightRest = new(0.031f, 0.04f, 0.095f);
    /// <summary>
    /// The lips are modelled in the head's space from MouthRest, the lower one as part of the jaw's
    /// mesh. That fits only while JawRest is zero; another value would carry chin and lower lip
    /// away from the mouth.
    /// </summary>
    private static readonly Vector3 MouthRest = new(0f, -0.046f, 0.082f), JawRest = Vector3.Zero;

    /// <summary>How far the jaw drops with the mouth wide open.</summary>
    private const float JawDrop = 0.012f;

    private static readonly Color Skin = new(0.86f, 0.64f, 0.52f), Hair = new(0.13f, 0.09f, 0.06f), Jacket = new(0.17f, 0.19f, 0.13f);

    /// <summary>Builds him under <paramref name="face"/> and gives the face its animator.</summary>
    public static Animator Build(Scene scene, SceneObject face)
    {
        // One material shared by the skull, eyelids, chin and hands, so the gloss set below
        // changes them all together.
        var skin = SetPieces.Surface("zevod skin", Skin);
        skin.SetFloat("gloss", 0.15f);
        var hair = SetPieces.Surface("zevod hair", Hair);
        // Head is a name and a path at once, as it sits directly under the face. The names given
        // to its moving children below must spell the last part of their path constants, since the
        // clips address them by path.
        var head = scene.Create(Head, parent: face);

        var skull = new MeshBuilder();
        // The skull itself, about 0.078 to each side, 0.115 up and 0.098 forward. The smaller
        // ellipsoids that follow are set against these limits, such as the ears at 0.079 to either
        // side.
        Ellipsoid(skull, Vector3.Zero, 0.115f, new Vector3(0.68f, 1f, 0.85f));
        Ellipsoid(skull, new Vector3(0f, -0.01f, 0.097f), 0.015f, new Vector3(0.7f, 1.4f, 1.1f));
        Ellipsoid(skull, new Vector3(0f, -0.024f, 0.096f), 0.01f, new Vector3(1.5f, 0.7f, 1f));
        Ellipsoid(skull, new Vector3(-0.079f, 0.002f, -0.004f), 0.028f, new Vector3(0.4f, 1f, 0.7f));
        Ellipsoid(skull, new Vector3(0.079f, 0.002f, -0.004f), 0.028f, new Vector3(0.4f, 1f, 0.7f));
        Ellipsoid(skull, new Vector3(-0.038f, -0.02f, 0.062f), 0.022f, new Vector3(0.8f, 0.7f, 0.6f));
        Ellipsoid(skull, new Vector3(0.038f, -0.02f, 0.062f), 0.022f, new Vector3(0.8f, 0.7f, 0.6f));
        Piece(scene, head, "skull", skull, skin);

        var hairMesh = new MeshBuilder();
        // Wider and higher than the skull but set back: its front reaches about z 0.077 against
        // the skull's 0.098, which leaves the face bare.
        Ellipsoid(hairMesh, new Vector3(0f, 0.047f, -0.022f), 0.113f, new Vector3(0.71f, 0.84f, 0.88f));
        Ellipsoid(hairMesh, new Vector3(-0.066f, 0.02f, -0.03f), 0.04f, new Vector3(0.5f, 1f, 1.1f));
        Ellipsoid(hairMesh, new Vector3(0.066f, 0.02f, -0.03f), 0.04f, new Vector3(0.5f, 1f, 1.1f));
        Piece(scene, head, "hair", hairMesh, hair);

        var eyes = new MeshBuilder();
        var pupils = new MeshBuilder();
        var lids = new MeshBuilder();
        // Both eyes go into the same three meshes, mirrored by the sign of side, so whites, pupils
        // and lids each move or switch as a pair.
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var eye = new Vector3(0.031f * side, 0.018f, 0.09f);
            Ellipsoid(eyes, eye, 0.0135f, new Vector3(1.25f, 0.75f, 0.7f));
            Ellipsoid(pupils, eye + new Vector3(0f, 0f, 0.0085f), 0.0062f, new Vector3(1f, 1f, 0.5f));
            // The lid has to enclose the eye and its pupil: it reaches 0.0146 in front of the
            // eye's centre, the pupil 0.0116. A smaller lid would let the pupil show through a
            // blink.
            Ellipsoid(lids, eye + new Vector3(0f, 0.001f, 0.003f), 0.0155f, new Vector3(1.2f, 0.8f, 0.75f));
        }

        Piece(scene, head, "eyeWhites", eyes, SetPieces.Surface("zevod eyes", new Color(0.86f, 0.85f, 0.8f), gloss: 0.6f));
        // The holder "pupils" stays at the head's origin and the mesh carries the eyes' places. A
        // clip position of zero therefore looks straight ahead, and PupilsUp is a plain shift of
        // both pupils.
        Piece(scene, scene.Create("pupils", parent: head), "irises", pupils, SetPieces.Surface("zevod irises", new Color(0.1f, 0.07f, 0.05f), gloss: 0.8f));
        var shut = scene.Create("lidsShut", parent: head);
        Piece(scene, shut, "lids", lids, skin);
        // The eyes start open; the blink in Looks switches this object on for a moment and off
        // again.
        shut.SetActive(false);

        foreach (var (name, at, roll) in (ReadOnlySpan<(string, Vector3, float)>)[("browLeft", BrowLeftRest, -8f), ("browRight", BrowRightRest, 8f)])
        {
            // The place and roll belong to the object while the box is built round zero, so a
            // clip's roll turns the brow about its own centre.
            var brow = scene.Create(name, at, Rotation.FromEuler(0f, 0f, roll), head);
            var b = new MeshBuilder();
            b.AddBox(Vector3.Zero, new Vector3(0.03f, 0.0075f, 0.009f));
            Piece(scene, brow, "hairs", b, hair);
        }

        // The opening is modelled round this object's origin, so scaling its height shuts it
        // towards its own middle. The teeth hang under it and flatten with it; the upper lip
        // belongs to the head and stays still.
        var mouth = scene.Create("mouth", MouthRest, parent: head);
        var opening = new MeshBuilder();
        Ellipsoid(opening, Vector3.Zero, 0.021f, new Vector3(1.25f, 0.55f, 0.45f));
        Piece(scene, mouth, "opening", opening, SetPieces.Surface("zevod mouth", new Color(0.16f, 0.03f, 0.03f)));
        var teeth = new MeshBuilder();
        teeth.AddBox(new Vector3(0f, 0.005f, 0.004f), new Vector3(0.026f, 0.005f, 0.004f));
        Piece(scene, mouth, "teeth", teeth, SetPieces.Surface("zevod teeth", new Color(0.82f, 0.8f, 0.72f)));
        var upperLip = new MeshBuilder();
        Ellipsoid(upperLip, MouthRest + new Vector3(0f, 0.0075f, 0.006f), 0.014f, new Vector3(1.8f, 0.3f, 0.5f));
        Piece(scene, head, "upperLip", upperLip, SetPieces.Surface("zevod lips", new Color(0.62f, 0.34f, 0.31f)));

        // Chin and lower lip share this object, so one position track lowers both while the mouth
        // opens.
        var jaw = scene.Create("jaw", JawRest, parent: head);
        var chin = new MeshBuilder();
        Ellipsoid(chin, new Vector3(0f, -0.085f, 0.04f), 0.05f, new Vector3(1.15f, 0.75f, 0.95f));
        Ellipsoid(chin, MouthRest + new Vector3(0f, -0.0085f, 0.006f), 0.015f, new Vector3(1.6f, 0.38f, 0.5f));
        Piece(scene, jaw, "chin", chin, skin);

        // Everything from here on hangs under the face and not the head, so nodding and tilting
        // leave the body at rest.
        var body = new MeshBuilder();
        SetPieces.Lathe(body, new Vector3(0f, -0.17f, -0.01f), [(0.045f, -0.02f), (0.045f, 0.1f)], 10);
        SetPieces.Lathe(body, new Vector3(0f, -0.8f, -0.02f), [(0.16f, 0f), (0.18f, 0.3f), (0.215f, 0.5f), (0.2f, 0.58f), (0.12f, 0.625f), (0.05f, 0.64f)], 14, 0.55f);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            SetPieces.Rod(body, new Vector3(side * 0.19f, -0.25f, -0.02f), new Vector3(side * 0.23f, -0.62f, 0.01f), 0.055f, 10);
            Ellipsoid(body, new Vector3(side * 0.19f, -0.25f, -0.02f), 0.058f, Vector3.One);
            SetPieces.Rod(body, new Vector3(side * 0.09f, -0.78f, -0.02f), new Vector3(side * 0.1f, -1.58f, -0.02f), 0.075f, 10);
        }

        var hands = new MeshBuilder();
        var boots = new MeshBuilder();
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Ellipsoid(hands, new Vector3(side * 0.235f, -0.67f, 0.015f), 0.045f, new Vector3(0.8f, 1.1f, 0.9f));
            boots.AddBox(new Vector3(side * 0.1f, -1.58f, 0.03f), new Vector3(0.13f, 0.12f, 0.28f));
        }

        Piece(scene, face, "hands", hands, skin);
        Piece(scene, face, "boots", boots, SetPieces.Surface("zevod boots", new Color(0.08f, 0.06f, 0.05f)));

        Piece(scene, face, "jacket", body, SetPieces.Surface("zevod jacket", Jacket));
        var collar = new MeshBuilder();
        SetPieces.Lathe(collar, new Vector3(0f, -0.19f, -0.01f), [(0.075f, 0f), (0.065f, 0.05f)], 12, 0.9f);
        Piece(scene, face, "collar", collar, SetPieces.Surface("zevod collar", new Color(0.28f, 0.24f, 0.18f)));

        return face.Add(new Animator(Controller()));
    }

    /// <summary>The face's controller: layer "base" follows the bools, layer "mouth" is played.</summary>
    public static AnimatorController Controller() => new ControllerBuilder(Prefix)
        .Bool("idle", true).Bool("talk").Bool("think")
        .Layer("base", l => l
            .State(Looks(Idle, 4.6f, Vector3.Zero, 0f, 0f, nod: 0f))
            .State(Looks(Talk, 3.4f, Vector3.Zero, 0.004f, 0.004f, nod: 3f))
            .State(Looks(Think, 5f, PupilsUp, 0.0015f, 0.009f, nod: 0f))
            .FromAnyState(Think, t => t.When("think").Fade(0.35f))
            .FromAnyState(Talk, t => t.When("talk").WhenNot("think").Fade(0.25f))
            .FromAnyState(Idle, t => t.WhenNot("talk").WhenNot("think").Fade(0.3f)))
        .Layer("mouth", l => l
            .State(new ClipBuilder(MouthClosed, 0.15f)
                .Scale(Mouth, (0f, MouthScale(MouthShut)))
                .Position(Jaw, (0f, JawRest))
                .Build())
            .State(Speech()))
        .Build();

    // Syllables of uneven length and width, looped: the mouth opens and shuts, the jaw drops with it.
    private static AnimationClip Speech()
    {
        // Open is a share from 0 to 1 of the way between MouthShut and MouthWide. The last key
        // falls on the clip's length and repeats the first one's 0.15, so the loop closes without
        // a jump.
        ReadOnlySpan<(float Time, float Open)> syllables =
        [
            (0f, 0.15f), (0.09f, 0.85f), (0.2f, 0.3f), (0.3f, 1f), (0.42f, 0.2f), (0.5f, 0.55f), (0.58f, 0.15f),
            (0.7f, 0.9f), (0.82f, 0.4f), (0.9f, 0.75f), (1.02f, 0.15f), (1.1f, 0.15f),
        ];
        var scale = new (float, Vector3)[syllables.Length];
        var jaw = new (float, Vector3)[syllables.Length];
        for (int i = 0; i < syllables.Length; i++)
        {
            var (t, open) = syllables[i];
            // An Open of 0.15 gives 0.12 + 0.88 * 0.15 = 0.252 and 1 gives the full height, so
            // speech never shuts the mouth as far as MouthClosed's 0.12. The jaw drops by the same
            // share, 0.0018 at 0.15.
            float height = MouthShut + ((MouthWide - MouthShut) * open);
            scale[i] = (t, MouthScale(height));
            jaw[i] = (t, JawRest - new Vector3(0f, JawDrop * open, 0f));
        }

        return new ClipBuilder(MouthOpen, 1.1f).Loop()
            .Scale(Mouth, Interpolation.Smooth, scale)
            .Position(Jaw, Interpolation.Smooth, jaw)
            .Build();
    }

    /// <summary>
    /// Only the height changes; the mouth keeps its width and depth.
    /// </summary>
    private static Vector3 MouthScale(float height) => new(1f, height, 1f);

    // One of layer 0's looks, looped over length seconds: where the pupils rest, how far the left and
    // right brows lift, a blink two thirds through, and a slow nod (degrees) or a thinker's tilt.
    private static AnimationClip Looks(string name, float length, Vector3 pupils, float browLeft, float browRight, float nod)
    {
        bool thinking = name == Think;
        // For the 3.4 second talking look the lids shut at about 2.24 seconds and open 0.13
        // seconds later.
        float blink = length * 0.66f;
        // Angles in degrees, with equal first and last keys so the loop is seamless. With a nod of
        // 3 the pitch reaches 3 at a quarter of the clip and 1.8 at three quarters; with 0 only
        // the slight turn and sway remain.
        var head = thinking
            ? new[] { (0f, new Vector3(-7f, 4f, 5f)), (length * 0.5f, new Vector3(-8f, 6f, 6f)), (length, new Vector3(-7f, 4f, 5f)) }
            : new[] { (0f, new Vector3(0f, 0f, 0f)), (length * 0.25f, new Vector3(nod, 1.5f, -1f)), (length * 0.5f, new Vector3(0f, -1f, 0.5f)), (length * 0.75f, new Vector3(nod * 0.6f, 0.5f, 1f)), (length, new Vector3(0f, 0f, 0f)) };
        // Brow tracks with a single key hold one pose for the whole clip. The right brow's roll is
        // keyed in every look, so it goes back from the thinker's 16 to the 8 that Build gave it;
        // the left brow's roll is not keyed.
        return new ClipBuilder(name, length).Loop()
            .Euler(Head, Interpolation.Smooth, head)
            .Position(Pupils, (0f, pupils), (length, pupils))
            .Position(BrowLeft, (0f, BrowLeftRest + new Vector3(0f, browLeft, 0f)))
            .Position(BrowRight, (0f, BrowRightRest + new Vector3(0f, browRight, 0f)))
            .Euler(BrowRight, (0f, new Vector3(0f, 0f, thinking ? 16f : 8f)))
            .Active(LidsShut, (0f, false), (blink, true), (blink + 0.13f, false))
            .Build();
    }

    /// <summary>
    /// The scale comes first in the product, so it stretches the sphere about its own centre. In
    /// the other order the centre would be scaled too, and an eye at x 0.031 would slide outwards.
    /// </summary>
    private static void Ellipsoid(MeshBuilder mesh, Vector3 centre, float radius, Vector3 stretch) =>
        mesh.AddMesh(Primitives.Sphere(radius, 16, 10), Matrix4x4.CreateScale(stretch) * Matrix4x4.CreateTranslation(centre));

    /// <summary>
    /// The piece gets no position of its own, so whatever has to move needs a parent object made
    /// for it. RoomPieces puts it on the walls' layer and skips an empty mesh.
    /// </summary>
    private static void Piece(Scene scene, SceneObject parent, string name, MeshBuilder mesh, Material material) =>
        RoomPieces.Part(scene, parent, "zevod", name, mesh, material);
}
