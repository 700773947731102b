using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Physics;
using Tunnelgeist.Engine.Rendering.Particles;

namespace Tunnelgeist;

/// <summary>
/// The flashlight's blast and shield, in the ghost dimension only. While the flashlight is lit its beam
/// (a short ray along the beam) blasts a ghost's weak debris, shattering the ghost, and the Titan's weak
/// point while the Titan fights; its near field (a ball swept a little way ahead of the eye) stops a
/// possessed object and knocks every one of them back. A blast costs 20 of the battery, each frame of
/// the shield 1; below that nothing happens.
/// </summary>
public class shootThings : Behaviour
{
    /// <summary>How far the beam reaches.</summary>
    public const float beamReach = 3.6f;

    /// <summary>The shield: the radius of the ball and how far it is swept from the eye.</summary>
    public const float shieldRadius = 0.5f;
    public const float shieldReach = 2.5f;

    /// <summary>The battery a blast and a frame of the shield cost.</summary>
    public const float blastCost = 20f;
    public const float shieldCost = 1f;

    /// <summary>Seconds a blast's or a block's flash shows.</summary>
    public const float flashSeconds = 0.2f;

    /// <summary>The sparks of a blast or a block.</summary>
    public const int sparks = 30;

    /// <summary>How far above the flashlight the aim marker is parked while the beam is off.</summary>
    public const float aimParkHeight = 10f;

    /// <summary>What the beam and the shield meet: every layer but the one sight never meets.</summary>
    public const int castMask = ~(1 << Layers.Unseen);

    private RaycastHit hit;

    /// <summary>The blast's and the shield's sparks; moved to where they strike.</summary>
    public ParticleEmitter FXshoot = null!;

    /// <summary>The blast's flash, shown for a moment per blast.</summary>
    public SceneObject blast = null!;

    private bool blastOn;

    private float blastWait;

    /// <summary>The shield's flash, shown for a moment per block.</summary>
    public SceneObject shield = null!;

    private bool shieldOn;

    private float shieldWait;

    /// <summary>The marker at the beam's end.</summary>
    public SceneObject aimPos = null!;

    /// <summary>The object whose forward is the beam (the flashlight's spot light); the flashlight itself when unset.</summary>
    public SceneObject? beam;

    /// <summary>The blast's flash is showing.</summary>
    public bool blasting => blastOn;

    /// <summary>The shield's flash is showing.</summary>
    public bool shielding => shieldOn;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (blastOn)
        {
            blastWait -= dt;
            if (blastWait <= 0f)
            {
                blast.SetActive(false);
                blastOn = false;
            }
        }

        if (shieldOn)
        {
            shieldWait -= dt;
            if (shieldWait <= 0f)
            {
                shield.SetActive(false);
                shieldOn = false;
            }
        }

        var torch = beam ?? Node;
        var from = torch.Position;
        var along = torch.Forward;
        aimPos.Position = from + (torch.Up * aimParkHeight);

        var gm = gameManager.instance;
        var player = gm.playerScript;
        if (!player.alive || !gm.flashlightOn || !player.lightBulbON)
        {
            return;
        }

        aimPos.Position = from + (along * beamReach);
        if (Runtime.Physics.Raycast(from, along, beamReach, out hit, castMask, player.Node))
        {
            aimPos.Position = hit.Point;
            if (gm.inGhostDimension)
            {
                beamHit(gm, from);
            }
        }

        // The shield works only in the ghost dimension and with the battery for it, so the ball is swept only then.
        if (gm.inGhostDimension && gm.flBattery >= shieldCost
            && Runtime.Physics.SphereCast(player.cam.Node.Position, shieldRadius, along, shieldReach, out hit, castMask, player.Node)
            && hit.Node.Tag == rbodyObject.tagName
            && hit.Node.Get<rbodyObject>() is { possessed: true } possessed)
        {
            block(gm, possessed, from);
        }
    }

    /// <summary>What the beam met: a ghost's debris on the body, or the Titan's weak point while the Titan fights.</summary>
    private void beamHit(gameManager gm, Vector3 from)
    {
        var node = hit.Node;
        if (gm.flBattery < blastCost)
        {
            return;
        }

        if (node.Name == shatterDebri.objectName)
        {
            if (node.Get<shatterDebri>() is not { shattered: false } piece)
            {
                return;
            }

            if (piece.isWeak)
            {
                blastAt(hit.Point);
                gm.canvasScript.drainFlBattery(blastCost);
            }

            // The shatter comes from just in front of the hit (halfway three times over), so that the
            // weak piece itself is blown off the body.
            var toward = Vector3.Lerp(from, hit.Point, 0.5f);
            toward = Vector3.Lerp(toward, hit.Point, 0.5f);
            toward = Vector3.Lerp(toward, hit.Point, 0.5f);
            piece.shot(toward);
        }
        else if (node.Name == titanCutsceneWeakpoint.objectName
            && node.Get<titanCutsceneWeakpoint>() is { } weakpoint && weakpoint.titanScript.stateN == titanCutscene.fightState)
        {
            blastAt(hit.Point);
            gm.canvasScript.drainFlBattery(blastCost);
            weakpoint.shot();
        }
    }

    /// <summary>A blast: its sound the first frame of a flash, the flash and the sparks at <paramref name="point"/>.</summary>
    private void blastAt(Vector3 point)
    {
        if (!blastOn)
        {
            soundManager.sound.playSFX(Sfx.Blast, false, 1f, MixerGroup.Effects, 1f);
        }

        blast.SetActive(true);
        blastWait = flashSeconds;
        blastOn = true;
        spark(point);
    }

    /// <summary>A block: the possessed object stops dead and every object is knocked away from the flashlight.</summary>
    private void block(gameManager gm, rbodyObject possessed, Vector3 from)
    {
        if (!shieldOn)
        {
            soundManager.sound.playSFX(Sfx.Shield, false, 1f, MixerGroup.Effects, 1f);
        }

        shield.SetActive(true);
        shieldWait = flashSeconds;
        shieldOn = true;
        spark(hit.Point);
        gm.canvasScript.drainFlBattery(shieldCost);
        var body = possessed.rbody;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        possessed.rbodyObjsParent.flashlightBlast(from);
    }

    private void spark(Vector3 point)
    {
        FXshoot.Node.Position = point;
        FXshoot.Emit(sparks);
    }
}
