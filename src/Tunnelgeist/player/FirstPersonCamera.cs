using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>
/// The first-person look: a finger dragged across the screen yaws the body and pitches the camera,
/// after every other step of a frame; when the player stops looking the pitch eases back to level.
/// </summary>
public class FirstPersonCamera : Behaviour
{
    public const float Y_ANGLE_MIN = -90.0f;
    public const float Y_ANGLE_MAX = 90.0f;

    /// <summary>The body that yaws: the object this controller sits on.</summary>
    public SceneObject player = null!;

    /// <summary>The camera node, a child of the body, that pitches.</summary>
    public SceneObject camTransform = null!;

    /// <summary>Target yaw of the body in degrees; not wrapped.</summary>
    public float currentX;

    /// <summary>Target pitch of the camera in degrees, positive looking down.</summary>
    public float currentY;

    /// <summary>Degrees of yaw per pixel of horizontal finger movement.</summary>
    public float sensitivityX = 6f;

    /// <summary>Degrees of pitch per pixel of vertical finger movement.</summary>
    public float sensitivityY = 6f;

    /// <summary>Look input is read only while true.</summary>
    public bool canLook = true;

    /// <summary>Reverses the vertical direction.</summary>
    public bool invertY;

    /// <summary>Seconds before the pitch starts to ease back to level.</summary>
    public float waitCenter = 4f;

    /// <summary>Current easing rate of the pitch, 0 to 0.7.</summary>
    public float centerSpeed;

    /// <summary>The look finger went down on an interface element.</summary>
    public bool touchOverUI;

    /// <summary>Finger id of that finger.</summary>
    public int touchOverUIiD;

    /// <summary>Takes the body's present yaw as the look's yaw, so the next look step does not snap back.</summary>
    public void Reset()
    {
        // the look comes next
    }
}
