using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Navigation;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Player;

/// <summary>
/// The player as a scene holds it: the body "Player" with the player controller and the look, its
/// camera under a shaker node, the hand items, the ghost camera's view, the ghost-dimension camera
/// rig, the hold points and the gas cloud; and the separate navigation agent "playerAgent" that the
/// body eases after.
/// </summary>
public sealed class PlayerRig
{
    public const string BodyName = "Player";
    public const string AgentName = "playerAgent";
    public const string CameraName = "Main Camera";

    private PlayerRig(SceneObject body, SceneObject agent)
    {
        Body = body;
        Agent = agent;
    }

    /// <summary>The body "Player".</summary>
    public SceneObject Body { get; }

    /// <summary>The navigation agent's object "playerAgent".</summary>
    public SceneObject Agent { get; }

    /// <summary>Builds the player standing at <paramref name="position"/>, facing along <paramref name="rotation"/>.</summary>
    public static PlayerRig Build(Scene scene, Vector3 position, Quaternion rotation)
    {
        // the hand items, the animations and the ghost camera's view come next
        var body = scene.Create(BodyName, position, rotation);
        var eye = scene.Create(CameraName, new Vector3(0f, 1.6f, 0f), parent: body);
        eye.Tag = "MainCamera";
        var camera = eye.Add(new Camera { NearClip = 0.02f, CullingMask = ~(1 << 11) });
        body.Add(new playerController { cam = camera });
        body.Add(new FirstPersonCamera { camTransform = eye });
        var agent = scene.Create(AgentName, position, rotation);
        agent.Add(new NavMeshAgent { Speed = 2f, Acceleration = 20f, AngularSpeed = 720f, StoppingDistance = 0.1f });
        agent.Add(new playerNavmeshAgent());
        return new PlayerRig(body, agent);
    }
}
