using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Mathematics;

namespace Tunnelgeist.Tests.Engine.Animation;

/// <summary>Hears animation events on the animated object and notes the frame of each.</summary>
public sealed class Listener : Behaviour
{
    public List<string> heard = [];

    /// <summary>A state that <c>switchState</c> plays.</summary>
    public string next = "";

    private void step() => heard.Add($"step@{Time.FrameCount}");

    private void hit() => heard.Add($"hit@{Time.FrameCount}");

    private void start() => heard.Add($"start@{Time.FrameCount}");

    private void end() => heard.Add($"end@{Time.FrameCount}");

    private void switchState()
    {
        heard.Add($"switch@{Time.FrameCount}");
        Node.Get<Animator>()!.Play(next);
    }

    /// <summary>The names heard, without frames.</summary>
    public List<string> Names() => [.. heard.Select(h => h[..h.IndexOf('@')])];
}

/// <summary>
/// A rig for the tests: an object "rig" with the animator and a listener, and a child "arm" below it
/// with a grandchild "arm/hand".
/// </summary>
public static class Rigs
{
    public static TestDriver Boot(AnimatorController controller, bool strict = true, Action<Scene, SceneObject>? dress = null) =>
        Rooms.Boot(
            scene =>
            {
                var rig = scene.Create("rig");
                var arm = scene.Create("arm", rig);
                scene.Create("hand", arm);
                rig.Add(new Listener());
                rig.Add(new Animator(controller));
                dress?.Invoke(scene, rig);
            },
            strict);

    public static Animator Animator(this TestDriver game) => game.Find<Animator>("rig");

    public static Listener Listener(this TestDriver game) => game.Find<Listener>("rig");

    public static SceneObject Arm(this TestDriver game) => game.Object("rig/arm");

    /// <summary>The arm's yaw in degrees.</summary>
    public static float ArmYaw(this TestDriver game) => Rotation.YawOf(game.Arm().LocalRotation);

    public static string State(this TestDriver game, int layer = 0) => game.Animator().GetCurrentState(layer).Name;

    /// <summary>A clip that holds the arm at one height, for states that only need to be told apart.</summary>
    public static AnimationClip Hold(string name, float armHeight, float length = 1f, bool loop = true) =>
        new ClipBuilder(name, length).Loop(loop).Position("arm", (0f, new Vector3(0f, armHeight, 0f))).Build();

    /// <summary>A controller of one layer with the given states, each holding the arm at its own height.</summary>
    public static AnimatorController Machine(Action<ControllerBuilder> parameters, Action<LayerBuilder> layer) =>
        Machine(parameters, layer, "idle", "walk", "run");

    public static AnimatorController Machine(Action<ControllerBuilder> parameters, Action<LayerBuilder> layer, params string[] states)
    {
        var builder = new ControllerBuilder("test");
        parameters(builder);
        return builder.Layer("base", l =>
        {
            for (int i = 0; i < states.Length; i++)
            {
                l.State(Hold(states[i], i));
            }

            layer(l);
        }).Build();
    }
}
