using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Input;
using Tunnelgeist.Engine.Mathematics;

namespace Tunnelgeist;

/// <summary>
/// The first-person look. Any finger that goes down while no look is under way becomes the look
/// finger; dragging it yaws the body (positive to the right) and pitches the camera (positive looking
/// down; dragging up looks up), after every other step of the frame. When the player has stopped
/// looking, the pitch eases back to level after a pause of up to 4 s, slowly at first, except while the
/// ghost camera is held up. The finger that taps things is the same one that looks. On a desktop the
/// mouse looks too, by the same sensitivities, while its right button is held or, with
/// <see cref="capturePointer"/>, once a click in the view has captured the pointer; Escape lets it go.
/// </summary>
public class FirstPersonCamera : Behaviour
{
    public const float Y_ANGLE_MIN = -90.0f;
    public const float Y_ANGLE_MAX = 90.0f;

    /// <summary>
    /// The width, in pixels, of the screen that the sensitivities are given for: on a screen of another
    /// width a pixel counts for this share of it, so that a drag across the same part of the screen turns
    /// the view as far whatever the window's size.
    /// </summary>
    public const float referenceWidth = 1280f;

    /// <summary>The body that yaws: the object this controller sits on.</summary>
    public SceneObject player = null!;

    /// <summary>The camera node, a child of the body, that pitches.</summary>
    public SceneObject camTransform = null!;

    /// <summary>Target yaw of the body in degrees; not wrapped.</summary>
    public float currentX;

    /// <summary>Target pitch of the camera in degrees, positive looking down.</summary>
    public float currentY;

    /// <summary>Degrees of yaw per pixel of horizontal finger movement on a screen <see cref="referenceWidth"/> wide.</summary>
    public float sensitivityX = 6f;

    /// <summary>Degrees of pitch per pixel of vertical finger movement on a screen <see cref="referenceWidth"/> wide.</summary>
    public float sensitivityY = 6f;

    /// <summary>Look input is read only while true.</summary>
    public bool canLook = true;

    /// <summary>Reverses the vertical direction.</summary>
    public bool invertY;

    /// <summary>
    /// The desktop's captured-pointer mode: after a click in the view the mouse looks without a button
    /// held, until the pointer is let go. Off, the mouse looks while its right button is held.
    /// </summary>
    public bool capturePointer;

    /// <summary>Seconds before the pitch starts to ease back to level.</summary>
    public float waitCenter = 4f;

    /// <summary>Current easing rate of the pitch, 0 to 0.7.</summary>
    public float centerSpeed;

    /// <summary>The look finger went down on an interface element.</summary>
    public bool touchOverUI;

    /// <summary>Finger id of that finger.</summary>
    public int touchOverUIiD;

    /// <summary>The mouse is looking this frame: its right button is held or the pointer is captured.</summary>
    public bool mouseLooking;

    /// <summary>Takes the body's present yaw as the look's yaw, so that the next look step does not snap back.</summary>
    public void Reset() => currentX = player.Euler.Y;

    protected override void Awake()
    {
        // A look finger of the scene before is forgotten.
        Touch_Control_Manager.lookTouchID = 0;
        Touch_Control_Manager.islooking = false;
    }

    protected override void Start()
    {
        gameManager.instance.firstPersonScript = this;
        gameManager.instance.applyLookSettings(this);
        player = Node;
        Reset();
    }

    protected override void Update()
    {
        if (gameManager.instance.ghostCamOn)
        {
            return;
        }

        if (waitCenter > 0f)
        {
            waitCenter -= Time.DeltaTime;
        }
        else if (Touch_Control_Manager.islooking || mouseLooking)
        {
            waitCenter = 4f;
            centerSpeed = 0f;
        }
        else
        {
            if (centerSpeed < 0.7f)
            {
                centerSpeed += Time.DeltaTime * 0.05f;
            }

            currentY = MathUtil.Lerp(currentY, 0f, centerSpeed * Time.DeltaTime);
            PitchCamera();
        }
    }

    protected override void LateUpdate()
    {
        var input = Input;
        bool reading = canLook && gameManager.instance.pressAllowed;
        if (reading && input.TouchCount > 0)
        {
            for (int pass = 0; pass < input.TouchCount; pass++)
            {
                TouchPass(input);
            }
        }

        input.PointerCaptureAllowed = reading && capturePointer;
        mouseLooking = reading && (input.PointerCaptured || input.IsMouseButtonDown(MouseButtons.Right));
        if (mouseLooking)
        {
            Turn(input.MouseDelta);
        }

        if (Touch_Control_Manager.islooking || mouseLooking)
        {
            PitchCamera();
            player.Rotation = Rotation.FromYaw(currentX);
        }

        gameManager.instance.playerIsLooking = Touch_Control_Manager.islooking || mouseLooking;
    }

    /// <summary>A look that has stopped, or a scene that goes, lets a captured pointer go.</summary>
    protected override void OnDisable()
    {
        Input.PointerCaptureAllowed = false;
        mouseLooking = false;
    }

    /// <summary>One walk over the touch list: a new look finger, its movement, its end.</summary>
    private void TouchPass(InputState input)
    {
        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    if (!Touch_Control_Manager.islooking)
                    {
                        Touch_Control_Manager.lookTouchID = touch.FingerId;
                        Touch_Control_Manager.islooking = true;
                        if (input.IsPointerOverUI(touch.FingerId))
                        {
                            touchOverUI = true;
                            touchOverUIiD = touch.FingerId;
                        }
                    }

                    break;

                case TouchPhase.Moved:
                    if (touch.FingerId != Touch_Control_Manager.lookTouchID)
                    {
                        break;
                    }

                    if (input.IsPointerOverUI(touch.FingerId) && touchOverUI && touchOverUIiD == touch.FingerId)
                    {
                        // It went down on the interface and is still on it.
                        break;
                    }

                    Turn(touch.DeltaPosition);
                    break;

                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    if (touch.FingerId == Touch_Control_Manager.lookTouchID)
                    {
                        Touch_Control_Manager.islooking = false;
                    }

                    if (touchOverUI && touchOverUIiD == touch.FingerId)
                    {
                        touchOverUI = false;
                    }

                    break;
            }
        }
    }

    /// <summary>A movement of <paramref name="pixels"/> (y up) turns the look: right yaws right, up looks up unless inverted.</summary>
    private void Turn(Vector2 pixels)
    {
        var moved = pixels * (referenceWidth / Screen.Width);
        currentX += moved.X * sensitivityX;
        currentY += invertY ? moved.Y * sensitivityY : -moved.Y * sensitivityY;
        currentY = Math.Clamp(currentY, Y_ANGLE_MIN, Y_ANGLE_MAX);
    }

    /// <summary>The camera's world rotation becomes pitch <see cref="currentY"/> at its present world yaw, without roll.</summary>
    private void PitchCamera() => camTransform.Rotation = Rotation.FromEuler(currentY, camTransform.Euler.Y, 0f);
}
