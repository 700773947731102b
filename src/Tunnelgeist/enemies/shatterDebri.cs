using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Physics;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist;

/// <summary>
/// One piece of a ghost stalker's body. Assembled it rides on the body, strong or weak; a shot from the
/// flashlight on a weak piece shatters the ghost. Loose after a shatter it flies off spinning and puffs
/// away after a second or two, at once when it strikes a wall, or vanishes unseen when the player looks
/// elsewhere. A reset puts it back on the body.
/// <para>
/// Riding on the body a piece has its collider only, which follows the figure as any moved collider
/// does (the flashlight's blast meets it); its rigid body is switched on at the shatter. As kinematic
/// bodies the riding pieces of three ghosts cost the headless frame over 100 µs: every fixed trigger
/// in the level looks at every body that rides on a rigid body.
/// </para>
/// </summary>
public class shatterDebri : Behaviour
{
    /// <summary>The name the flashlight's blast knows a piece by.</summary>
    public const string objectName = "hoboDebri";

    /// <summary>The shatter's push, an impulse: its radius, and force and lift for a weak and a strong piece.</summary>
    public const float shatterRadius = 3f;
    public const float weakForce = 20f;
    public const float weakLift = 0.3f;
    public const float strongForce = 10f;
    public const float strongLift = 0f;

    /// <summary>Seconds a loose piece stays before it puffs away.</summary>
    public const float lifeMin = 1f;
    public const float lifeMax = 2.9f;

    /// <summary>Above this relative speed a loose piece striking a wall may puff away.</summary>
    public const float strikeSpeed = 2f;

    /// <summary>The particles of a puff.</summary>
    public const int puffParticles = 10;

    /// <summary>The look of a strong piece and of a weak one.</summary>
    public const int strongLook = 0;
    public const int weakLook = 1;

    public hobo hoboScript = null!;

    public Material[] mats = [];

    private SceneObject? defaultParent;

    private Vector3 defaultPos;

    private Quaternion defaultRot;

    private Rigidbody rbody = null!;

    private MeshRenderer rend = null!;

    public bool shattered;

    public bool isWeak;

    private float lifeWait;

    protected override void Awake()
    {
        defaultParent = Node.Parent;
        defaultPos = Node.LocalPosition;
        defaultRot = Node.LocalRotation;
        rbody = Node.Require<Rigidbody>();
        rbody.Enabled = false;
        rend = Node.Require<MeshRenderer>();
        Node.SetActive(false);
    }

    /// <summary>The piece flies loose from <paramref name="position"/>, spinning.</summary>
    public void shatter(Vector3 position)
    {
        Node.SetParent(null);
        rbody.IsKinematic = false;
        rbody.Enabled = true;
        if (isWeak)
        {
            rbody.AddExplosionForce(weakForce, position, shatterRadius, weakLift, ForceMode.Impulse);
        }
        else
        {
            rbody.AddExplosionForce(strongForce, position, shatterRadius, strongLift, ForceMode.Impulse);
        }

        rbodyObjNormal.spin(rbody, Random);
        shattered = true;
        lifeWait = Random.Range(lifeMin, lifeMax);
    }

    /// <summary>The piece is back on the body in its place, strong, its rigid body off until the next shatter.</summary>
    public void reset()
    {
        rbody.Enabled = false;
        rbody.IsKinematic = true;
        Node.SetParent(defaultParent, keepWorld: false);
        Node.LocalPosition = defaultPos;
        Node.LocalRotation = defaultRot;
        shattered = false;
        becomeStrong();
    }

    /// <summary>The piece joins the group the flashlight can break.</summary>
    public void becomeWeak()
    {
        rend.Material = mats[weakLook];
        isWeak = true;
    }

    public void becomeStrong()
    {
        rend.Material = mats[strongLook];
        isWeak = false;
    }

    /// <summary>The flashlight hits the piece: a weak piece on the body shatters the ghost.</summary>
    public void shot(Vector3 position)
    {
        if (!shattered && isWeak)
        {
            hoboScript.explode(position);
        }
    }

    protected override void Update()
    {
        if (!shattered)
        {
            return;
        }

        float dt = Time.DeltaTime;
        if (!playerSight.checkAngleOfSight(Node.Position, playerSight.viewCone))
        {
            Node.SetActive(false);
        }
        else if (lifeWait > dt)
        {
            lifeWait -= dt;
        }
        else
        {
            poof();
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        int layer = collision.Other.Node.Layer;
        if (shattered && collision.RelativeVelocity.Length() > strikeSpeed
            && (layer == Layers.Walls || layer == Layers.DebrisFloors) && Random.Range(0, 2) == 0)
        {
            poof();
        }
    }

    /// <summary>The piece vanishes in a ghostly puff.</summary>
    private void poof()
    {
        var puff = hoboScript.FXghost;
        if (puff != null)
        {
            puff.Node.Position = Node.Position;
            puff.Emit(puffParticles);
        }

        Node.SetActive(false);
    }
}
