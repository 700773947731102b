using System.Globalization;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist;

/// <summary>
/// The camera operator of the title screen's story: the story's events cut between the main camera and
/// the three story cameras, play the rig's "camOp_shot" state of each shot, and set the narrator's face
/// talking or thinking.
/// </summary>
public class camOperator : Behaviour
{
    /// <summary>The rig's states are this followed by the shot's number.</summary>
    public const string shotStatePrefix = "camOp_shot";

    /// <summary>The shots the story uses, whose state names are made once.</summary>
    public const int storyShots = 6;

    private static readonly string[] shotStates = [.. Enumerable.Range(0, storyShots).Select(shotState)];

    public Camera mainCam = null!;

    public Camera storyCam = null!;

    public Camera storyCam2 = null!;

    public Camera storyCam3 = null!;

    /// <summary>The animation player of the camera rig.</summary>
    public Animator anim = null!;

    /// <summary>The animation player of the narrator's face.</summary>
    public Animator faceAnim = null!;

    /// <summary>
    /// Shot <paramref name="_shotN"/>: shot 0 leaves the main camera for the first story camera, shot 3
    /// cuts to the second, shot 5 brings the first back with the third; then the rig plays the shot's
    /// state on layer 0 from its start.
    /// </summary>
    public void cameraShot(int _shotN)
    {
        switch (_shotN)
        {
            case 0:
                mainCam.Enabled = false;
                storyCam.Enabled = true;
                break;
            case 3:
                storyCam.Enabled = false;
                storyCam2.Enabled = true;
                break;
            case 5:
                storyCam.Enabled = true;
                storyCam2.Enabled = false;
                storyCam3.Enabled = true;
                break;
        }

        anim.Play(_shotN is >= 0 and < storyShots ? shotStates[_shotN] : shotState(_shotN), 0, 0f);
    }

    /// <summary>The narrator talks: "talk" on, the mouth opens.</summary>
    public void faceTalk()
    {
        faceAnim.SetBool("talk", true);
        faceAnim.Play("faceZevod_mouthOpen", 1, 0f);
    }

    /// <summary>The narrator thinks: the mouth closes, "talk" off and "think" on.</summary>
    public void faceThink()
    {
        faceAnim.Play("faceZevod_mouthClosed", 1, 0f);
        faceAnim.SetBool("talk", false);
        faceAnim.SetBool("think", true);
    }

    private static string shotState(int n) => shotStatePrefix + n.ToString(CultureInfo.InvariantCulture);
}
