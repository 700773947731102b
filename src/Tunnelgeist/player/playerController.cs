using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist;

/// <summary>
/// The player's body: touch capture and tap dispatch, walking and running after the navigation agent,
/// footsteps, the three hand tools with the flashlight's battery, and the player's reactions (crouch,
/// collapse, a stalker's sight, poison gas, remarks, the ghost dimension). The game manager tells it
/// when a tool goes up or down, so that the hands follow; those three operations are virtual so that a
/// test can stand in for the player's hands.
/// </summary>
public class playerController : Behaviour
{
    /// <summary>The player's main camera; taps are cast from it.</summary>
    public Camera cam = null!;

    /// <summary>The player is alive.</summary>
    public bool alive = true;

    /// <summary>The places in front of the camera where picked-up items are held.</summary>
    public SceneObject holdPos = null!;

    public SceneObject holdPos2 = null!;

    /// <summary>Per touch index: pointer position at press, in viewport units.</summary>
    public Vector3[] screenPos = [];

    /// <summary>Per touch index: the press ray hit something.</summary>
    public bool[] hits = [];

    /// <summary>Per touch index: hit point.</summary>
    public Vector3[] pointPos = [];

    /// <summary>Per touch index: a press is held.</summary>
    public bool[] pressing = [];

    /// <summary>Per touch index: seconds the press has been held.</summary>
    public float[] pressTime = [];

    /// <summary>Per touch index: surface normal at the hit point.</summary>
    public Vector3[] pointNormal = [];

    /// <summary>Per touch index: the hit object is tagged "clickable".</summary>
    public bool[] clickableObj = [];

    /// <summary>Per touch index: the hit object.</summary>
    public SceneObject?[] pressedObj = [];

    /// <summary>The body's animator (head bob, crouch, collapse).</summary>
    public Animator anim = null!;

    /// <summary>The body's position at the end of the previous frame.</summary>
    public Vector3 prevPos;

    /// <summary>The body's speed in the last frame, units per second.</summary>
    public float moveSpeed;

    /// <summary>Which foot steps next (0 or 1).</summary>
    public int footstepN;

    /// <summary>Footstep surface of the level: 0 default, 1 and 2 two further surfaces.</summary>
    public int terrainN;

    /// <summary>The camera rig used inside the ghost dimension.</summary>
    public SceneObject GhostDimensionCam = null!;

    /// <summary>The hand item models whose render layer is switched in the ghost dimension.</summary>
    public SceneObject[] handObjs = [];

    /// <summary>The ghost camera's view, switched at once with the tool.</summary>
    public SceneObject ghostCam = null!;

    /// <summary>The hand-held ghost camera model and its animator.</summary>
    public SceneObject handCam = null!;

    public Animator handCamAnim = null!;

    public bool handCamON;

    public bool handCamGoal;

    public float handCamWait;

    /// <summary>View scaling of the ghost camera.</summary>
    public scaleCam scaleGhostCam = null!;

    /// <summary>The ghost camera is looking at a ghost door.</summary>
    public bool ghostDoor;

    /// <summary>Where that ghost door was seen.</summary>
    public Vector3 seePos;

    /// <summary>The spirit box model and its animator.</summary>
    public SceneObject spiritBox = null!;

    public Animator spiritBoxAnim = null!;

    public bool spiritboxON;

    public bool spiritboxGoal;

    public float spiritboxWait;

    /// <summary>The flashlight model and its light.</summary>
    public SceneObject flashlight = null!;

    public SceneObject flashlightLight = null!;

    /// <summary>The flashlight's light is on.</summary>
    public bool lightBulbON;

    public Animator flashlightAnim = null!;

    public bool flashlightON;

    public bool flashlightGoal;

    public float flashlightWait;

    /// <summary>Time since the last walk order; the first tap of a level always walks.</summary>
    public float timeSinceWalk = 10f;

    /// <summary>The gas cloud at the player's feet (a particle emitter).</summary>
    public SceneObject poisonGas = null!;

    /// <summary>Highest and lowest local height of the gas cloud.</summary>
    public SceneObject posGasHigh = null!;

    public SceneObject posGasLow = null!;

    /// <summary>The shaker of the player camera.</summary>
    public shakeCam shakeCamScript = null!;

    /// <summary>The last walk order was a run.</summary>
    public bool running;

    /// <summary>A run is under way whose end has not been reached yet.</summary>
    public bool gaspReady;

    public bool sawShopSign;

    public bool sawDeadHobos;

    /// <summary>A crouch or collapse is playing.</summary>
    public bool crouching;

    /// <summary>Shows (true) or hides (false) the hand-held ghost camera, and its view at once.</summary>
    public virtual void ghostCamToggle(bool on)
    {
        // the hand tools come next
    }

    /// <summary>Raises (true) or lowers (false) the spirit box in the player's hand.</summary>
    public virtual void spiritBoxToggle(bool on)
    {
        // the hand tools come next
    }

    /// <summary>Raises (true) or lowers (false) the flashlight in the player's hand.</summary>
    public virtual void flashlightToggle(bool on)
    {
        // the hand tools come next
    }

    /// <summary>Lights the flashlight.</summary>
    public void flashlightBulbOn()
    {
        // the hand tools come next
    }

    /// <summary>Puts the flashlight's light out.</summary>
    public void flashlightBulbOff()
    {
        // the hand tools come next
    }

    /// <summary>Crouches for 3 s (the cat is petted, the boss roars).</summary>
    public void crouch()
    {
        // the reactions come next
    }

    /// <summary>Falls to the floor: no more looking, every tool off, the tool buttons dead.</summary>
    public void collapse()
    {
        // the reactions come next
    }

    /// <summary>The shop sign was seen through the ghost camera: a remark, once per scene.</summary>
    public void seeShopSign()
    {
        // the remarks come next
    }

    /// <summary>The dead stalkers were seen through the ghost camera: a remark, once per scene.</summary>
    public void seeDeadHobos()
    {
        // the remarks come next
    }

    /// <summary>Raises the gas cloud at the player's feet by <paramref name="pollution"/> (0 to 100); called every frame by the gas trap.</summary>
    public void setPoisonGas(float pollution)
    {
        // the gas cloud comes next
    }

    /// <summary>The player's side of being dragged into the ghost dimension.</summary>
    public void gotoGhostDimension()
    {
        // the ghost dimension comes next
    }

    /// <summary>The player's side of the way back from the ghost dimension.</summary>
    public void gotoNormalDimension()
    {
        // the ghost dimension comes next
    }

    /// <summary>A step of the walking animation: a footstep sound by the surface.</summary>
    public void footstep()
    {
        // the footsteps come next
    }

    /// <summary>The stalker's kill: the neck breaks.</summary>
    public void breakNeck()
    {
        // the reactions come next
    }
}
