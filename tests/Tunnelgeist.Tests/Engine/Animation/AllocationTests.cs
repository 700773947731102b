/*
 * Checks that a running crowd of animators allocates nothing on the managed heap once it has
 * warmed up. Crowd builds one controller that 300 walkers share, each with its own Animator and a
 * Puppeteer that changes speed and parameters in play. The test runs the scene once to fill its
 * caches, then measures a second run of the same length. Puppeteer.Update runs inside that
 * measured span, so an allocation added there fails the test too.
 */
using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Rendering;
using Xunit;

namespace Tunnelgeist.Tests.Engine.Animation;

/// <summary>Drives its animator as game code does: a speed every frame, a float, and a trigger now and then.</summary>
public sealed class Puppeteer : Behaviour
{
    public int every = 40;
    public int steps;
    private Animator? _animator;

    /// <summary>
    /// The clip event "step" reaches this method by its name, so the two must be renamed together.
    /// </summary>
    private void step() => steps++;

    protected override void Start() => _animator = Node.Get<Animator>();

    protected override void Update()
    {
        var animator = _animator!;
        animator.Speed = 1f + (0.25f * MathF.Sin(Time.FrameCount * 0.05f));
        animator.SetFloat("pace", 0.5f + ((Node.Id % 7) * 0.1f));
        if (Time.FrameCount % every == 0)
        {
            animator.SetTrigger("toggle");
        }

        // Both results are thrown away; the calls only bring state reads into the measured frames.
        _ = animator.GetCurrentState().NormalizedTime;
        _ = animator.IsInTransition();
    }
}

public sealed class AllocationTests
{
    /// <summary>Two looping states with events that cross-fade into each other on a trigger, over two layers.</summary>
    public static AnimatorController Crowd() => new ControllerBuilder("crowd")
        .Float("pace", 1f)
        .Trigger("toggle")
        .Layer("body", l => l
            .State(new ClipBuilder("walk", 1f).Loop()
                .Position("", Interpolation.Smooth, (0f, Vector3.Zero), (0.5f, new Vector3(0f, 0.1f, 0f)), (1f, Vector3.Zero))
                .Euler("arm", (0f, new Vector3(-20f, 0f, 0f)), (0.5f, new Vector3(20f, 0f, 0f)), (1f, new Vector3(-20f, 0f, 0f)))
                .MaterialFloat("arm", "glow", (0f, 0f), (1f, 1f))
                .Event(0.25f, "step")
                .Event(0.75f, "step")
                .Build(), s => s.SpeedFrom("pace"))
            .State(new ClipBuilder("look", 0.8f).Loop()
                .Rotation("arm", (0f, Quaternion.Identity), (0.8f, Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f)))
                .Active("arm/hand", (0f, true), (0.4f, false))
                .Build())
            .Transition("walk", "look", t => t.When("toggle").Fade(0.2f))
            .Transition("look", "walk", t => t.When("toggle").Fade(0.2f)))
        .Layer("flinch", l => l
            .Weight(0.5f)
            .State(new ClipBuilder("shake", 0.3f).Loop().Scale("", (0f, Vector3.One), (0.15f, new Vector3(1.1f)), (0.3f, Vector3.One)).Build()))
        .Build();

    [Fact]
    public void ASteadyFrameOfThreeHundredAnimatorsAllocatesNothing()
    {
        var controller = Crowd();
        using var game = Tunnelgeist.Tests.Engine.Rooms.Boot(scene =>
        {
            for (int i = 0; i < 300; i++)
            {
                var walker = scene.Create($"walker{i}", new Vector3(i % 20, 0f, i / 20));
                var arm = scene.Create("arm", walker);
                scene.Create("hand", arm);
                arm.Add(new MeshRenderer(Primitives.Cube(), Material.Lit(Color.Gray)));
                walker.Add(new Animator(controller));
                // Periods run from 30 to 42 frames (i = 12 gives 42, i = 13 gives 30 again), so
                // the toggles are spread over different frames.
                walker.Add(new Puppeteer { every = 30 + (i % 13) });
            }
        });

        // Let every walker bind, pass its events, cross-fade both ways and touch every cache once.
        game.Seconds(5);
        // The counter covers this thread only. The difference is taken before the asserts and
        // Find, whose own allocations would otherwise be counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Seconds(5);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // A scene standing still would also allocate nothing; the animator count and the step
        // count rule that out.
        Assert.Equal(300, game.Runtime.Animation.Count);
        Assert.True(game.Find<Puppeteer>("walker0").steps > 0);
    }
}
