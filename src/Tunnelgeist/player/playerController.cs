using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Input;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Navigation;
using Tunnelgeist.Engine.Physics;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Engine.Rendering.Particles;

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
    private const int TouchSlots = 10;
    private const float TapReach = 100f;
    private const float UseReach = 2.5f;
    private const float WalkReach = 20f;
    private const float TapTime = 0.4f;
    private const float TapSlop = 0.02f;
    private const float RunTapWindow = 0.35f;
    private const float WalkSpeed = 2f;
    private const float RunSpeed = 6f;
    private const float GaspDistance = 3f;

    /// <summary>How far ahead of the agent the keys hold its destination while walking, and while running.</summary>
    private const float KeyWalkAhead = 1f;

    private const float KeyRunAhead = 2.5f;

    /// <summary>A key walk that would go round something longer than this share of the straight way ahead goes nowhere: the keys do not lead through walls.</summary>
    private const float KeyDetourLimit = 1.5f;

    /// <summary>How far short of a tapped item a walk toward it ends, across the floor.</summary>
    private const float ShortOfItem = 1.4f;

    private readonly NavPath keyPath = new();

    private ParticleEmitter? gasEmitter;

    /// <summary>The player's main camera; taps are cast from it.</summary>
    public Camera cam = null!;

    /// <summary>The player is alive.</summary>
    public bool alive = true;

    /// <summary>The places in front of the camera where picked-up items are held.</summary>
    public SceneObject holdPos = null!;

    public SceneObject holdPos2 = null!;

    /// <summary>
    /// The presses of the fingers that are down, one record per finger, found by the finger's id; a
    /// finger's release is measured against its own press. Ten fingers at once are heard; an eleventh
    /// is not.
    /// </summary>
    public fingerPress[] presses = [];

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

    /// <summary>The walking keys are held: the agent's destination is kept a short way ahead.</summary>
    public bool keyWalking;

    /// <summary>Shows (true) or hides (false) the hand-held ghost camera; its view follows at once.</summary>
    public virtual void ghostCamToggle(bool on)
    {
        handCamGoal = on;
        ghostCam.SetActive(on);
    }

    /// <summary>Raises (true) or lowers (false) the spirit box in the player's hand.</summary>
    public virtual void spiritBoxToggle(bool on) => spiritboxGoal = on;

    /// <summary>Raises (true) or lowers (false) the flashlight in the player's hand.</summary>
    public virtual void flashlightToggle(bool on) => flashlightGoal = on;

    /// <summary>Lights the flashlight.</summary>
    public void flashlightBulbOn()
    {
        flashlightLight.SetActive(true);
        lightBulbON = true;
    }

    /// <summary>Puts the flashlight's light out.</summary>
    public void flashlightBulbOff()
    {
        flashlightLight.SetActive(false);
        lightBulbON = false;
    }

    /// <summary>Crouches for 3 s (the cat is petted, the boss roars); ignored while a crouch or collapse plays.</summary>
    public void crouch()
    {
        if (crouching)
        {
            return;
        }

        crouching = true;
        anim.SetTrigger("crouch");
        Invoke(nameof(doneCrouch), 3f);
    }

    /// <summary>Falls to the floor for good: no more looking, every tool off, the tool buttons dead.</summary>
    public void collapse()
    {
        var gm = gameManager.instance;
        crouching = true;
        var look = Node.Get<FirstPersonCamera>();
        if (look != null)
        {
            look.Enabled = false;
        }

        if (gm.ghostCamOn)
        {
            gm.ghostCamToggle();
        }

        if (gm.spiritBoxOn)
        {
            gm.spiritBoxToggle();
        }

        if (gm.flashlightOn)
        {
            gm.flashlightToggle();
        }

        gm.buttonAllowed = false;
        anim.SetTrigger("collapse");
    }

    /// <summary>The shop sign was seen through the ghost camera: a thoughtful remark, once per scene, until the gun shop has been reached.</summary>
    public void seeShopSign()
    {
        if (sawShopSign)
        {
            return;
        }

        sawShopSign = true;
        var gm = gameManager.instance;
        if (!gm.gunshopEvents[0])
        {
            soundManager.sound.speak(VoiceLine.ShopSign, Face.Think, 2f, 1);
        }
    }

    /// <summary>The dead stalkers were seen through the ghost camera: a remark, once per scene.</summary>
    public void seeDeadHobos()
    {
        if (sawDeadHobos)
        {
            return;
        }

        sawDeadHobos = true;
        soundManager.sound.speak(VoiceLine.DeadHobos, Face.Talk, 2f, 1);
    }

    /// <summary>
    /// Raises the gas cloud at the player's feet toward the height <paramref name="pollution"/> (0 to 100)
    /// gives between its lowest and highest point; the cloud stops when there is no gas and starts
    /// afresh when it comes back. Called every frame by the gas trap.
    /// </summary>
    public void setPoisonGas(float pollution)
    {
        float low = posGasLow.LocalPosition.Y;
        float high = posGasHigh.LocalPosition.Y;
        float target = low + ((high - low) * pollution / 100f);
        var at = poisonGas.LocalPosition;
        poisonGas.LocalPosition = MathUtil.Lerp(at, new Vector3(at.X, target, at.Z), Time.DeltaTime);

        var emitter = gasEmitter ??= poisonGas.Require<ParticleEmitter>();
        if (pollution > 0f && !emitter.Emitting)
        {
            emitter.Emitting = true;
            poisonGas.SetActive(false);
            poisonGas.SetActive(true);
        }
        else if (pollution <= 0f && emitter.Emitting)
        {
            emitter.Emitting = false;
        }
    }

    /// <summary>The player's side of being dragged into the ghost dimension.</summary>
    public void gotoGhostDimension()
    {
        var gm = gameManager.instance;
        gm.canvasScript.fadeInWhite();
        soundManager.sound.playMusic(MusicTrack.GhostDimension, MixerGroup.Music, 1f);
        GhostDimensionCam.SetActive(true);
        cam.Enabled = false;
        if (gm.ghostCamOn)
        {
            gm.ghostCamToggle();
        }

        SetHandLayer(Layers.GhostHands);
        gm.canvasScript.gotoGhostDimension();
        gm.enterGhostDimension();
    }

    /// <summary>The player's side of the way back from the ghost dimension: the ghost camera comes back into hand.</summary>
    public void gotoNormalDimension()
    {
        var gm = gameManager.instance;
        gm.exitGhostDimension();
        gm.canvasScript.gotoNormalDimension();
        gm.canvasScript.fadeInWhite();
        GhostDimensionCam.SetActive(false);
        cam.Enabled = true;
        if (!gm.ghostCamOn)
        {
            gm.ghostCamToggle();
        }

        SetHandLayer(Layers.Default);
        Invoke(nameof(scaleCamToNormal), 1f);
    }

    /// <summary>A step of the walking animation: the next foot sounds, by the surface, while the body moves faster than 1 unit a second.</summary>
    public void footstep()
    {
        if (moveSpeed <= 1f)
        {
            return;
        }

        if (footstepN <= 0)
        {
            footsound(0);
            footstepN = 1;
        }
        else
        {
            footsound(1);
            footstepN = 0;
        }
    }

    /// <summary>The stalker's kill: the neck breaks.</summary>
    public void breakNeck() => soundManager.sound.playSFX(Sfx.NeckBreak);

    protected override void Start()
    {
        gameManager.instance.playerScript = this;
        presses = new fingerPress[TouchSlots];
        anim = Node.Get<Animator>()!;
        scaleGhostCam = Node.Get<scaleCam>()!;
        prevPos = Node.Position;
    }

    protected override void Update()
    {
        CaptureTouches();
        HandTools();
        if (ghostDoor)
        {
            GhostDoor();
        }

        Move();
    }

    /// <summary>
    /// Whether <paramref name="other"/> belongs to the player's body. The volumes that act on the player
    /// (travel, scene changes, teleports) ask this, so that a thrown object or a stalker walking in
    /// does nothing.
    /// </summary>
    public static bool isPlayer(Collider other)
    {
        var player = gameManager.instance?.playerScript;
        if (player == null || player.IsDestroyed)
        {
            return false;
        }

        for (var node = other.Node; node != null; node = node.Parent)
        {
            if (node == player.Node)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Puts the player at <paramref name="position"/>, turned by <paramref name="rotation"/>: the agent
    /// is warped there and told to stay, the body takes the place and turn, the look takes the new
    /// heading, and the walk starts from rest (no stride is counted from the old place).
    /// </summary>
    public void placeAt(Vector3 position, Quaternion rotation)
    {
        var nav = gameManager.instance.playerNav;
        nav.agent.Warp(position);
        nav.agent.NextPosition = position;
        nav.walkTo(position);
        Node.SetPositionAndRotation(position, rotation);
        prevPos = position;
        gameManager.instance.firstPersonScript.Reset();
    }

    /// <summary>The body enters a stalker's vision volume: that stalker starts testing its sight of the player.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Node.Name == "hoboEyes" && StalkerOf(other) is { } stalker)
        {
            stalker.checkingSight = true;
            stalker.checkingSightExpire = 10f;
        }
    }

    /// <summary>The body leaves a stalker's vision volume.</summary>
    protected override void OnTriggerExit(Collider other)
    {
        if (other.Node.Name == "hoboEyes" && StalkerOf(other) is { } stalker)
        {
            stalker.checkingSight = false;
        }
    }

    // ---- Keys -------------------------------------------------------------------------------

    /// <summary>
    /// A frame of walking by the keys toward <paramref name="direction"/> (x to the right, y forward, as
    /// the body faces; not zero), running with <paramref name="run"/>. The agent's destination goes a
    /// short way ahead along the navigation mesh, with the walk's speed (2) or the run's (6) as a tap
    /// gives them; a run is out of breath when it ends. Nothing while taps are not allowed.
    /// </summary>
    public void keyWalk(Vector2 direction, bool run)
    {
        var gm = gameManager.instance;
        var nav = gm.playerNav;
        if (!gm.pressAllowed || nav == null || nav.agent == null || direction == Vector2.Zero)
        {
            return;
        }

        var forward = Node.Forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : -Vector3.UnitZ;
        var right = new Vector3(-forward.Z, 0f, forward.X);
        var heading = Vector3.Normalize((right * direction.X) + (forward * direction.Y));
        var from = nav.agent.NextPosition;
        float ahead = run ? KeyRunAhead : KeyWalkAhead;
        var goal = from;
        if (Runtime.Navigation.CalculatePath(from, from + (heading * ahead), keyPath) && keyPath.CornerCount > 0 && keyPath.Length <= ahead * KeyDetourLimit)
        {
            goal = keyPath.End;
        }

        nav.agent.Speed = run ? RunSpeed : WalkSpeed;
        if (run && !running)
        {
            gaspReady = true;
        }

        running = run;
        keyWalking = true;
        nav.walkTo(goal);
    }

    /// <summary>The walking keys were let go: the player stops in place (and a run's end is heard).</summary>
    public void keyStop()
    {
        if (!keyWalking)
        {
            return;
        }

        keyWalking = false;
        var nav = gameManager.instance.playerNav;
        if (nav == null || nav.agent == null)
        {
            return;
        }

        var here = Node.Position;
        nav.agent.NextPosition = here;
        nav.walkTo(here);
    }

    /// <summary>
    /// The thing a tap at the middle of the view would use: clickable, with a receiver for its name,
    /// nearer than the use reach, and not behind an element of the interface; null when there is none.
    /// </summary>
    public SceneObject? usableAtCentre()
    {
        var centre = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        if (cam == null || Runtime.UI.HitTest(centre) != null)
        {
            return null;
        }

        var ray = cam.ScreenPointToRay(centre);
        if (!Runtime.Physics.Raycast(ray.Origin, ray.Direction, TapReach, out var h, Layers.TapMask)
            || h.Node.Tag != "clickable" || !(Vector3.Distance(cam.Node.Position, h.Point) < UseReach))
        {
            return null;
        }

        return receiverOf(h.Node) != null ? h.Node : null;
    }

    /// <summary>Uses what lies under the middle of the view within reach, as a tap there would; far things are not walked to. Nothing while taps are not allowed.</summary>
    public void useAtCentre()
    {
        if (gameManager.instance.pressAllowed && usableAtCentre() is { } target)
        {
            use(target);
        }
    }

    // ---- Taps -------------------------------------------------------------------------------

    private void CaptureTouches()
    {
        var input = Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (touch.Phase == TouchPhase.Began && !input.IsPointerOverUI(touch.FingerId))
            {
                var ray = cam.ScreenPointToRay(touch.Position);
                bool hit = Runtime.Physics.Raycast(ray.Origin, ray.Direction, TapReach, out var h, Layers.TapMask);
                if (gameManager.instance.pressAllowed)
                {
                    press(touch.FingerId, Viewport(touch.Position), hit, h);
                }
            }
            else if (touch.IsFinished)
            {
                release(touch.FingerId, Viewport(touch.Position));
            }
        }

        float dt = Time.DeltaTime;
        for (int i = 0; i < presses.Length; i++)
        {
            if (presses[i].pressing)
            {
                presses[i].pressTime += dt;
            }
        }
    }

    /// <summary>A point of the screen in viewport units (0 to 1 across the screen, from the bottom left).</summary>
    private Vector3 Viewport(Vector2 pixels) => new(pixels.X / Screen.Width, pixels.Y / Screen.Height, 0f);

    /// <summary>The slot of the finger's press that is held, or −1.</summary>
    private int pressOf(int fingerId)
    {
        for (int i = 0; i < presses.Length; i++)
        {
            if (presses[i].pressing && presses[i].fingerId == fingerId)
            {
                return i;
            }
        }

        return -1;
    }

    private void press(int fingerId, Vector3 viewport, bool hit, in RaycastHit h)
    {
        int slot = pressOf(fingerId);
        for (int i = 0; slot < 0 && i < presses.Length; i++)
        {
            slot = presses[i].pressing ? -1 : i;
        }

        if (slot < 0)
        {
            return;
        }

        presses[slot] = new fingerPress
        {
            fingerId = fingerId,
            pressing = true,
            screenPos = viewport,
            hit = hit,
            pointPos = hit ? h.Point : Vector3.Zero,
            pointNormal = hit ? h.Normal : Vector3.Zero,
            pressedObj = hit ? h.Node : null,
            clickableObj = hit && h.Node.Tag == "clickable",
        };
    }

    /// <summary>The tap test of a finger that came up: short, still, on something; near clickable things are used, the rest within reach is walked to.</summary>
    private void release(int fingerId, Vector3 viewport)
    {
        int slot = pressOf(fingerId);
        if (slot < 0)
        {
            return;
        }

        ref var p = ref presses[slot];
        p.pressing = false;
        if (!gameManager.instance.pressAllowed || !(p.pressTime < TapTime))
        {
            return;
        }

        if (!(Vector3.Distance(p.screenPos, viewport) < TapSlop) || !p.hit)
        {
            return;
        }

        float d = Vector3.Distance(cam.Node.Position, p.pointPos);
        if (d < UseReach && p.clickableObj)
        {
            use(p.pressedObj!);
        }
        else if (d < WalkReach)
        {
            walkOrder(p.pointPos, p.pointNormal, p.pressedObj);
        }
    }

    /// <summary>
    /// Hands a tap to the behaviour on the tapped object that answers to the object's name. An object
    /// named for one of the game's receivers without that receiver is a mistake of the scene's; any other
    /// name does nothing.
    /// </summary>
    private void use(SceneObject tapped)
    {
        if (receiverOf(tapped) is { } receiver)
        {
            receiver.clicked();
            return;
        }

        if (TapReceivers.IsReceiverName(tapped.Name))
        {
            Runtime.ContentError($"The clickable '{tapped.Path}' has no receiver for '{tapped.Name}' to use.");
        }
    }

    /// <summary>The behaviour on <paramref name="tapped"/> that answers to the object's name, or null.</summary>
    private static ITapReceiver? receiverOf(SceneObject tapped)
    {
        var components = tapped.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ITapReceiver receiver && TapReceivers.NameOf(receiver) == tapped.Name)
            {
                return receiver;
            }
        }

        return null;
    }

    // ---- Walking ----------------------------------------------------------------------------

    /// <summary>
    /// Shows the tap marker and sends the agent to the point: a walk, or a run when the last order was
    /// less than 0.35 s ago. Toward an item that can be picked up the walk ends short of it, within
    /// reach, instead of on top of it.
    /// </summary>
    private void walkOrder(Vector3 point, Vector3 normal, SceneObject? tapped)
    {
        var gm = gameManager.instance;
        gm.clickEffect.click(point, tapped?.Name == "floor" ? Vector3.UnitY : normal);
        if (tapped != null && tapped.Tag == "clickable" && receiverOf(tapped) is pickup)
        {
            point = shortOf(point);
        }

        var nav = gm.playerNav;
        if (timeSinceWalk < RunTapWindow)
        {
            nav.agent.Speed = RunSpeed;
            nav.walkTo(point);
            running = true;
            gaspReady = true;
        }
        else
        {
            nav.agent.Speed = WalkSpeed;
            nav.walkTo(point);
            running = false;
        }

        timeSinceWalk = 0f;
    }

    /// <summary>The point <see cref="ShortOfItem"/> before <paramref name="thing"/> across the floor on the way from the body, or the body's own place when it is nearer already.</summary>
    private Vector3 shortOf(Vector3 thing)
    {
        var from = Node.Position;
        var way = new Vector3(thing.X - from.X, 0f, thing.Z - from.Z);
        float length = way.Length();
        return length > ShortOfItem ? thing - (way * (ShortOfItem / length)) : new Vector3(from.X, thing.Y, from.Z);
    }

    /// <summary>The body eases after its agent (three times as fast after a run), is out of breath near a run's end, and drives the head bob by its speed.</summary>
    private void Move()
    {
        var gm = gameManager.instance;
        float dt = Time.DeltaTime;
        timeSinceWalk += dt;
        var nav = gm.playerNav;
        if (nav == null || nav.agent == null)
        {
            // A body without its agent (a stand-in on its own) stays where it is.
            return;
        }

        var node = Node;
        var next = nav.agent.NextPosition;
        var position = node.Position;
        gm.playerIsMoving = Vector3.Distance(position, next) >= 0.2f;
        if (running)
        {
            position = MathUtil.Lerp(position, next, dt * 3f);
            node.Position = position;
            // While the keys walk, the destination is always near: the run's end is when they let go.
            if (gaspReady && !keyWalking && Vector3.Distance(position, nav.agent.Destination) < GaspDistance)
            {
                soundManager.sound.playSFX(gm.playerN == 0 ? Sfx.BreathZevod : Sfx.BreathVazo);
                gaspReady = false;
            }
        }
        else
        {
            position = MathUtil.Lerp(position, next, dt);
            node.Position = position;
        }

        if (dt > 0f)
        {
            moveSpeed = Vector3.Distance(position, prevPos) / dt;
        }

        prevPos = position;
        if (anim != null)
        {
            anim.Speed = crouching ? 1f : moveSpeed;
        }
    }

    /// <summary>The effect of foot <paramref name="foot"/> (0 or 1) on footstep surface <paramref name="terrain"/> (0 stone, 1 wet, 2 metal).</summary>
    public static int footstepSound(int terrain, int foot)
    {
        int firstStep = terrain switch
        {
            1 => Sfx.StepWetA,
            2 => Sfx.StepMetalA,
            _ => Sfx.StepStoneA,
        };
        return firstStep + foot;
    }

    /// <summary>Plays foot <paramref name="foot"/> (0 or 1) on the level's surface.</summary>
    private void footsound(int foot) => soundManager.sound.playSFX(footstepSound(terrainN, foot));

    // ---- Hand tools -------------------------------------------------------------------------

    /// <summary>Flashlight, its battery, spirit box, ghost camera: each tool follows its wanted state once its wait has run out.</summary>
    private void HandTools()
    {
        float dt = Time.DeltaTime;
        if (flashlightWait > 0f)
        {
            flashlightWait -= dt;
        }
        else if (flashlightON != flashlightGoal)
        {
            flashlightON = flashlightGoal;
            if (flashlightON)
            {
                flashlight.SetActive(true);
                if (flashlight.Parent == null || flashlight.Parent.ActiveInHierarchy)
                {
                    flashlightAnim.Play("handItem_arrive");
                }

                flashlightBulbOff();
                Invoke(nameof(flashlightBulbOn), 0.7f);
                flashlightWait = 1f;
            }
            else
            {
                flashlightBulbOff();
                flashlightAnim.Play("handItem_leave");
                Invoke(nameof(flashlightHide), 0.5f);
                flashlightWait = 0.6f;
            }
        }

        Battery(dt);

        if (spiritboxWait > 0f)
        {
            spiritboxWait -= dt;
        }
        else if (spiritboxON != spiritboxGoal)
        {
            spiritboxON = spiritboxGoal;
            if (spiritboxON)
            {
                spiritBox.SetActive(true);
                spiritBoxAnim.Play("handItem_arrive");
                spiritboxWait = 1f;
            }
            else
            {
                spiritBoxAnim.Play("handItem_leave");
                Invoke(nameof(spiritboxHide), 0.5f);
                spiritboxWait = 0.6f;
            }
        }

        if (handCamWait > 0f)
        {
            handCamWait -= dt;
        }
        else if (handCamON != handCamGoal)
        {
            handCamON = handCamGoal;
            if (handCamON)
            {
                handCam.SetActive(true);
                handCamAnim.Play("handItem_arrive", 0, 0.5f);
                handCamWait = 1f;
            }
            else
            {
                handCamAnim.Play("handItem_leave");
                Invoke(nameof(handCamHide), 0.5f);
                handCamWait = 0.6f;
            }
        }
    }

    /// <summary>A lit flashlight drains 1 a second until the battery is empty, then goes out; one in the pocket recharges 10 a second.</summary>
    private void Battery(float dt)
    {
        var gm = gameManager.instance;
        if (lightBulbON)
        {
            if (gm.flBattery > 0f)
            {
                gm.canvasScript.drainFlBattery(dt);
            }
            else
            {
                flashlightBulbOff();
            }
        }
        else if (!flashlightON && gm.flBattery < gm.maxFlBattery)
        {
            gm.canvasScript.rechargeFlBattery(10f * dt);
        }
    }

    private void flashlightHide() => flashlight.SetActive(false);

    private void spiritboxHide() => spiritBox.SetActive(false);

    private void handCamHide() => handCam.SetActive(false);

    // ---- Reactions --------------------------------------------------------------------------

    private void doneCrouch() => crouching = false;

    /// <summary>The closer a ghost door the ghost camera has seen, the larger its view; beyond 3 units it goes back to the small window.</summary>
    private void GhostDoor()
    {
        float d = Vector3.Distance(cam.Node.Position, seePos);
        if (d > 3f)
        {
            scaleGhostCam.setGoal(0.5f);
            ghostDoor = false;
        }
        else
        {
            scaleGhostCam.setGoal(Math.Clamp(3f - d, 0.5f, 1f));
        }
    }

    private void scaleCamToNormal() => scaleGhostCam.setGoal(0.5f);

    private void SetHandLayer(int layer)
    {
        for (int i = 0; i < handObjs.Length; i++)
        {
            handObjs[i].Layer = layer;
        }
    }

    /// <summary>The stalker that owns a vision volume: the one on the parent of the volume's parent.</summary>
    private static hobo? StalkerOf(Collider eyes) => eyes.Node.Parent?.Parent?.Get<hobo>();
}
