/*
 * Supplies the scenes and the recorder that the physics tests share. A test passes a build action
 * to PhysicsScenes.Boot, which lays the floor first and then runs the action; a Listener added
 * there writes down events as frames run, for the test to read afterwards.
 */
using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Physics;

namespace Tunnelgeist.Tests.Engine.Physics;

/// <summary>Writes down every trigger and contact report its object receives.</summary>
public sealed class Listener : Behaviour
{
    /// <summary>
    /// Reports are appended in the order they arrive, so tests can compare order as well as
    /// content.
    /// </summary>
    public List<string> heard { get; } = [];

    public List<Collision> contacts { get; } = [];

    protected override void OnTriggerEnter(Collider other) => heard.Add("enter " + other.Node.Name);

    protected override void OnTriggerExit(Collider other) => heard.Add("exit " + other.Node.Name);

    protected override void OnCollisionEnter(Collision collision)
    {
        heard.Add("hit " + collision.Other.Node.Name);
        contacts.Add(collision);
    }
}

public static class PhysicsScenes
{
    /// <summary>Boots a scene with a 20 × 20 floor (layer 9) at y = 0 and whatever <paramref name="build"/> adds.</summary>
    public static TestDriver Boot(Action<Scene> build, bool floor = true)
    {
        var scenes = new SceneRegistry().Add("lab", scene =>
        {
            if (floor)
            {
                // A box one unit high centred at y = -0.5 has its top at 0. It is made before the
                // build action, which can therefore find it by name.
                var f = scene.Create("floor", new Vector3(0, -0.5f, 0));
                f.Layer = 9;
                f.Add(new BoxCollider { Size = new Vector3(20, 1, 20) });
            }

            build(scene);
        });
        return TestDriver.Boot(scenes, "lab", seed: 1);
    }

    public static SceneObject Box(Scene scene, string name, Vector3 at, Vector3 size, int layer = 0, bool trigger = false)
    {
        var o = scene.Create(name, at);
        o.Layer = layer;
        o.Add(new BoxCollider { Size = size, IsTrigger = trigger });
        return o;
    }

    /// <summary>
    /// Always adds a rigid body, unlike Box, whose result stays fixed unless the caller adds one.
    /// </summary>
    public static SceneObject Ball(Scene scene, string name, Vector3 at, float radius = 0.25f, float mass = 1f, bool kinematic = false)
    {
        var o = scene.Create(name, at);
        o.Add(new SphereCollider { Radius = radius });
        o.Add(new Rigidbody { Mass = mass, IsKinematic = kinematic });
        return o;
    }
}
