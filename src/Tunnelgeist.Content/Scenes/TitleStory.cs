using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Engine.UI;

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

    /// <summary>
    /// Builds the stage in <paramref name="scene"/>: the rig and its cameras beside <paramref name="mainCam"/>,
    /// and the slides as full-screen pictures under <paramref name="slideLayer"/> (a user-interface object).
    /// </summary>
    public static TitleStoryStage Build(Scene scene, Camera mainCam, SceneObject slideLayer)
    {
        var shots = new ControllerBuilder("camOp");
        shots.Layer("base", l =>
        {
            for (int n = 0; n < camOperator.storyShots; n++)
            {
                l.State(camOperator.shotStatePrefix + n);
            }
        });
        var face = new ControllerBuilder("faceZevod").Bool("idle", true).Bool("talk").Bool("think")
            .Layer("base", l => l.State("faceZevod_idle"))
            .Layer("mouth", l => l.State("faceZevod_mouthClosed").State("faceZevod_mouthOpen"));

        var rig = scene.Create("camOperator");
        var cameras = new Camera[3];
        for (int i = 0; i < cameras.Length; i++)
        {
            cameras[i] = scene.Create(i == 0 ? "storyCam" : "storyCam" + (i + 1), rig)
                .Add(new Camera { Enabled = false, Background = scene.Settings.FogColor });
        }

        var op = rig.Add(new camOperator
        {
            mainCam = mainCam,
            storyCam = cameras[0],
            storyCam2 = cameras[1],
            storyCam3 = cameras[2],
            anim = rig.Add(new Animator(shots.Build())),
            faceAnim = scene.Create("faceZevod", rig).Add(new Animator(face.Build())),
        });

        var slides = new Dictionary<string, List<SceneObject>>();
        foreach (var level in SlideLevels)
        {
            var list = new List<SceneObject>();
            for (int k = 0; k < SlidesPerLevel; k++)
            {
                var picture = Texture.Generate($"slide_{level}_{k}", 64, 36, (x, y) => new Color(0.04f, 0.05f, 0.06f));
                var slide = scene.Create($"slide_{level}_{k}", slideLayer);
                slide.Add(new Image { Texture = picture, RaycastTarget = false }).Stretch();
                slide.SetActive(false);
                list.Add(slide);
            }

            slides[level] = list;
        }

        return new TitleStoryStage { CamOp = op, Slides = slides };
    }
}
