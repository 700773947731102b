/*
 * Covers what happens when names, paths or components do not match. A strict game, the default of
 * Rigs.Boot, throws a ContentException; with strict off the same mistake is logged once and play
 * goes on. Parameter and state names are checked when game code calls the animator, animated paths
 * and components when a frame runs, and the builders' own input while content is put together.
 * Shared theory data runs the same wrong calls through both modes, so a new case has to hold in
 * each.
 */
using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;
using Xunit;

namespace Tunnelgeist.Tests.Engine.Animation;

/// <summary>Names that do not fit the controller: thrown in tests, logged once in play, caught while content is built.</summary>
public sealed class ContentErrorTests
{
    /// <summary>
    /// The parameters are one of each kind that the wrong-type cases need: a bool, a float and a
    /// trigger. "idle" is where the machine starts, and with "open" unset it stays there.
    /// </summary>
    private static AnimatorController Machine() => Rigs.Machine(
        p => p.Bool("open").Float("speed").Trigger("slam"),
        l => l.Transition("idle", "walk", t => t.When("open")));

    /// <summary>Game code naming things the controller lacks, and the words the message must hold.</summary>
    public static TheoryData<string, Action<Animator>, string> Misnamed => new()
    {
        { "an unknown state", a => a.Play("doorAnim_ajar"), "'doorAnim_ajar'" },
        { "a cross-fade to an unknown state", a => a.CrossFade("doorAnim_ajar", 0.2f), "'doorAnim_ajar'" },
        { "an unknown layer", a => a.Play("idle", 3), "layer 3" },
        { "an unknown bool", a => a.SetBool("opened", true), "'opened'" },
        { "an unknown trigger", a => a.SetTrigger("slammed"), "'slammed'" },
        { "an unknown float", a => a.GetFloat("sped"), "'sped'" },
        { "an unknown int", a => a.SetInteger("count", 1), "'count'" },
        { "a bool set as a float", a => a.SetFloat("open", 1f), "is a Bool, not a Float" },
        { "a trigger set as a bool", a => a.SetBool("slam", true), "is a Trigger, not a Bool" },
    };

    /// <summary>
    /// The call itself must throw, with no frame run in between. The message has to name the
    /// object, "rig", as well as the wrong name, so that the culprit can be found in a full scene.
    /// </summary>
    [Theory]
    [MemberData(nameof(Misnamed))]
    public void AMisnamedStateOrParameterIsAContentErrorInTests(string what, Action<Animator> call, string message)
    {
        using var game = Rigs.Boot(Machine());
        var e = Assert.Throws<ContentException>(() => call(game.Animator()));
        Assert.Contains(message, e.Message);
        Assert.Contains("rig", e.Message);
        Assert.NotEmpty(what);
    }

    [Theory]
    [MemberData(nameof(Misnamed))]
    public void AMisnamedStateOrParameterIsLoggedOnceInPlayAndChangesNothing(string what, Action<Animator> call, string message)
    {
        using var game = Rigs.Boot(Machine(), strict: false);
        game.Frame();
        // The same mistake is made three times with a frame after each, so a log line per call or
        // per frame would show up as more than one match.
        for (int i = 0; i < 3; i++)
        {
            call(game.Animator());
            game.Frame();
        }

        Assert.Single(game.LogLines, l => l.Contains(message, StringComparison.Ordinal));
        Assert.Equal("idle", game.State());
        Assert.NotEmpty(what);
    }

    /// <summary>
    /// "arm/foot" fails at its second step, since the arm exists but has no foot; "leg" fails at
    /// the first. Building and booting must both succeed, because the path is only looked up below
    /// the object when the first frame runs.
    /// </summary>
    [Theory]
    [InlineData("arm/foot", "'arm/foot'")]
    [InlineData("leg", "'leg'")]
    public void AnAnimatedPathThatIsNotBelowTheObjectIsAContentError(string path, string message)
    {
        var controller = new ControllerBuilder().Layer("base", l => l.State(new ClipBuilder("kick", 1f).Position(path, (0f, Vector3.One)).Build())).Build();
        using var game = Rigs.Boot(controller);
        var e = Assert.Throws<ContentException>(game.Frame);
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// The clip also lifts the arm to 1, a track that does fit the rig. In play it has to keep
    /// working beside the track that finds no component on the hand.
    /// </summary>
    [Theory]
    [InlineData(TrackProperty.MaterialFloat, "MeshRenderer")]
    [InlineData(TrackProperty.LightIntensity, "Light")]
    [InlineData(TrackProperty.UIAlpha, "UIElement")]
    public void AnAnimatedComponentTheObjectLacksIsAContentErrorAndTheRestStillPlaysInPlay(TrackProperty property, string component)
    {
        var builder = new ClipBuilder("glow", 1f).Position("arm", (0f, Vector3.UnitY));
        // UIAlpha is handled by the default branch, so a further property added to the theory
        // needs a branch of its own or it would be tested as alpha.
        switch (property)
        {
            case TrackProperty.MaterialFloat: builder.MaterialFloat("arm/hand", "glow", (0f, 1f)); break;
            case TrackProperty.LightIntensity: builder.LightIntensity("arm/hand", (0f, 1f)); break;
            default: builder.Alpha("arm/hand", (0f, 1f)); break;
        }

        var controller = new ControllerBuilder().Layer("base", l => l.State(builder.Build())).Build();
        using (var strict = Rigs.Boot(controller))
        {
            var e = Assert.Throws<ContentException>(strict.Frame);
            Assert.Contains($"has no {component}", e.Message);
        }

        using var play = Rigs.Boot(controller, strict: false);
        play.Frames(3);
        Assert.Single(play.LogLines, l => l.Contains($"has no {component}", StringComparison.Ordinal));
        Assert.Equal(1f, play.Arm().LocalPosition.Y);
    }

    /// <summary>
    /// Each entry pairs a part of the expected message with an action, so nothing is built until
    /// the test invokes it. Controller cases end in Build, while the clip cases stop earlier: a key
    /// at 1.5 s on a 1 s clip throws without Build being called. "twice" arises because Yaw and
    /// Rotation both drive the rotation of one path, and "two parameters" because a bool and a
    /// trigger share one set of names.
    /// </summary>
    public static TheoryData<string, Action> BadContent => new()
    {
        { "'ajar'", () => new ControllerBuilder().Layer("base", l => l.State("shut").Transition("shut", "ajar", t => t.ExitTime(1f))).Build() },
        { "'ajar'", () => new ControllerBuilder().Layer("base", l => l.State("shut").Default("ajar")).Build() },
        { "'opened'", () => new ControllerBuilder().Layer("base", l => l.State("shut").State("open").Transition("shut", "open", t => t.When("opened"))).Build() },
        { "'speed'", () => new ControllerBuilder().Layer("base", l => l.State("shut", Rigs.Hold("shut", 0f), s => s.SpeedFrom("speed"))).Build() },
        { "Float 'speed' with If", () => new ControllerBuilder().Float("speed").Layer("base", l => l.State("a").State("b").Transition("a", "b", t => t.When("speed"))).Build() },
        { "Trigger 'slam' with IfNot", () => new ControllerBuilder().Trigger("slam").Layer("base", l => l.State("a").State("b").Transition("a", "b", t => t.WhenNot("slam"))).Build() },
        { "Bool 'open' with Greater", () => new ControllerBuilder().Bool("open").Layer("base", l => l.State("a").State("b").Transition("a", "b", t => t.WhenGreater("open", 0f))).Build() },
        { "neither a condition nor an exit time", () => new ControllerBuilder().Layer("base", l => l.State("a").State("b").Transition("a", "b")).Build() },
        { "two states named 'a'", () => new ControllerBuilder().Layer("base", l => l.State("a").State("a")).Build() },
        { "two parameters named 'open'", () => new ControllerBuilder().Bool("open").Trigger("open").Layer("base", l => l.State("a")).Build() },
        { "no state", () => new ControllerBuilder().Layer("base", _ => { }).Build() },
        { "no layer", () => new ControllerBuilder().Build() },
        { "outside its 1 s", () => new ClipBuilder("swing", 1f).Yaw("hinge", (0f, 0f), (1.5f, 90f)) },
        { "out of order", () => new ClipBuilder("swing", 1f).Yaw("hinge", (0.5f, 0f), (0.2f, 90f)) },
        { "without keys", () => new ClipBuilder("swing", 1f).Yaw("hinge") },
        { "twice", () => new ClipBuilder("swing", 1f).Yaw("hinge", (0f, 0f)).Rotation("hinge", (0f, Quaternion.Identity)) },
        { "'doorOpened'", () => new ClipBuilder("swing", 1f).Event(1.2f, "doorOpened") },
        { "length above zero", () => new ClipBuilder("swing", 0f) },
    };

    [Theory]
    [MemberData(nameof(BadContent))]
    public void ContentThatDoesNotFitTogetherFailsWhileItIsBuilt(string message, Action build)
    {
        // Any exception of another type fails the test, so the builders must report bad input as
        // ContentException themselves.
        var e = Assert.Throws<ContentException>(build);
        Assert.Contains(message, e.Message);
    }
}
