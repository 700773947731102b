using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Scenes;

/// <summary>What the title screen's intro story is shown with: its camera operator and each level's slides.</summary>
public sealed class TitleStoryStage
{
    /// <summary>The story's camera operator, with the main camera, the three story cameras (off) and the narrator's face.</summary>
    public required camOperator CamOp { get; init; }

    /// <summary>Each level's slides by the level's scene name, at least <see cref="TitleStory.SlidesPerLevel"/> each, all hidden.</summary>
    public required IReadOnlyDictionary<string, List<SceneObject>> Slides { get; init; }
}

/// <summary>
/// The intro story's stage: the story cameras on their rig with a state for every shot, the narrator's
/// face, and the picture slides of every level that the title screen can start toward.
/// </summary>
public static class TitleStory
{
    /// <summary>The slides each level's list holds; the story shows slides 0 to 4.</summary>
    public const int SlidesPerLevel = 5;

    /// <summary>The levels that have a slide list, by scene name.</summary>
    public static readonly string[] SlideLevels =
        ["01_sewer", "02_house", "03_bunker", "04_hospital", "05_store", "06_gunshop", "07_bar", "08_industrial", "09_church"];

    /// <summary>The story cameras' field of view; the third, close on the narrator's face, sees narrower.</summary>
    public const float StoryFieldOfView = 55f, FaceFieldOfView = 38f;

    /// <summary>
    /// Where the third story camera draws while the first draws the whole screen: a corner inset of the
    /// narrator's face, as through a helmet camera's night vision, high on the right and clear of the
    /// story's lines of text.
    /// </summary>
    public static readonly Rect FaceInset = new(0.655f, 0.6f, 0.32f, 0.35f);

    /// <summary>The helmet camera's look for the face inset.</summary>
    public static readonly CameraLook FaceCamLook = new()
    {
        AmbientLift = new Color(0.12f, 0.14f, 0.12f),
        Exposure = 1.5f,
        Monochrome = 0.85f,
        Tint = new Color(0.55f, 1f, 0.6f),
        Grain = 0.08f,
    };

    /// <summary>
    /// Builds the stage in <paramref name="scene"/>: the scene's night look, the set with the rig and its
    /// cameras, the narrator and his face, <paramref name="mainCam"/> placed on the tunnel's mouth for
    /// the title menu, and the slides as full-screen pictures under <paramref name="slideLayer"/> (a
    /// user-interface object).
    /// </summary>
    public static TitleStoryStage Build(Scene scene, Camera mainCam, SceneObject slideLayer)
    {
        TitleStorySet.Look(scene);
        var shots = new ControllerBuilder("camOp");
        shots.Layer("base", l =>
        {
            for (int n = 0; n < camOperator.storyShots; n++)
            {
                l.State(TitleStoryShots.Shot(n));
            }
        });

        var rig = scene.Create("camOperator");
        TitleStorySet.Build(scene, rig);
        var cameras = new Camera[3];
        string[] names = [TitleStoryShots.StoryCam, TitleStoryShots.StoryCam2, TitleStoryShots.StoryCam3];
        for (int i = 0; i < cameras.Length; i++)
        {
            cameras[i] = scene.Create(names[i], rig).Add(new Camera
            {
                Enabled = false,
                Background = TitleStorySet.Sky,
                FieldOfView = StoryFieldOfView,
                FarClip = 260f,
            });
        }

        var faceCam = cameras[2];
        faceCam.FieldOfView = FaceFieldOfView;
        faceCam.Viewport = FaceInset;
        faceCam.Depth = cameras[0].Depth + 1;
        faceCam.Look = FaceCamLook;
        faceCam.Background = Color.Black;

        PlaceMainCamera(mainCam);
        var face = scene.Create(NarratorFace.Prefix, TitleStorySet.NarratorAt + TitleStorySet.NarratorHead, parent: rig);
        var op = rig.Add(new camOperator
        {
            mainCam = mainCam,
            storyCam = cameras[0],
            storyCam2 = cameras[1],
            storyCam3 = cameras[2],
            anim = rig.Add(new Animator(shots.Build())),
            faceAnim = NarratorFace.Build(scene, face),
        });

        return new TitleStoryStage { CamOp = op, Slides = TitleSlides.Build(scene, slideLayer) };
    }

    // The title menu's backdrop: the tunnel's mouth low on the right under the night sky, the moon high,
    // the middle left dark for the menu.
    private static void PlaceMainCamera(Camera mainCam)
    {
        var eye = TitleStorySet.TunnelAt + new Vector3(-7f, 1.6f, 30f);
        var node = mainCam.Node;
        node.Position = eye;
        node.Rotation = Rotation.LookRotation(TitleStorySet.TunnelAt + new Vector3(-14f, 5.5f, 0f) - eye, Vector3.UnitY);
        mainCam.FieldOfView = StoryFieldOfView;
        mainCam.Background = TitleStorySet.Sky;
        mainCam.FarClip = 260f;
    }
}
