/*
 * Plays the real door controller on a bare door and checks what a player would see and hear: the
 * hinge yaw, the handle's roll, the state and the sound events. BootDoor makes the smallest scene
 * the clips can bind to, and DoorEar notes each event with its frame. The tests start a state by
 * Play or by the slam bool, step frames, and leave the return to the closed state to the
 * controller. Angles are mostly checked as ranges, so the clips can be tuned a little without
 * breaking the tests.
 */
using Tunnelgeist.Content.Animation;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Mathematics;
using Xunit;

namespace Tunnelgeist.Tests.Engine.Animation;

/// <summary>Stands in for the door's behaviour: hears the door's animation events.</summary>
public sealed class DoorEar : Behaviour
{
    public List<string> heard = [];

    /// <summary>
    /// Called by the animation event of the same name; an event that finds no such method on the
    /// door is a content error in a strict game.
    /// </summary>
    private void closeSound() => heard.Add($"closeSound@{Time.FrameCount}");

    private void slamSound() => heard.Add($"slamSound@{Time.FrameCount}");

    /// <summary>
    /// The "@" is part of the match, so only the whole operation name counts: "slam" would not
    /// match "slamSound@90".
    /// </summary>
    public int Count(string operation) => heard.Count(h => h.StartsWith(operation + "@", StringComparison.Ordinal));
}

/// <summary>The door's controller from the content, on a door built as the game builds it: a leaf turning on its hinge line, with a handle.</summary>
public sealed class DoorAnimationTests
{
    /// <summary>
    /// The clips turn the door object itself and find the handle by its name below it, so "handle"
    /// has to match the path used in the content.
    /// </summary>
    private static TestDriver BootDoor() => Rooms.Boot(scene =>
    {
        var door = scene.Create("door");
        scene.Create("handle", door);
        door.Add(new DoorEar());
        door.Add(new Animator(DoorAnimations.Controller));
    });

    private static float HingeYaw(TestDriver game) => Rotation.YawOf(game.Object("door").LocalRotation);

    private static float HandleRoll(TestDriver game) => Rotation.ToEuler(game.Object("door/handle").LocalRotation).Z;

    private static string State(TestDriver game) => game.Find<Animator>("door").GetCurrentState().Name;

    /// <summary>Runs <paramref name="frames"/> frames and returns the smallest and largest hinge yaw and handle roll seen.</summary>
    private static (float MinYaw, float MaxYaw, float MinRoll) Watch(TestDriver game, int frames)
    {
        // The extremes start at the far ends of the float range so that the first frame replaces
        // them; with zero frames those starting values are returned. The handle dips to negative
        // roll, so its minimum is the one that tells.
        float minYaw = float.MaxValue, maxYaw = float.MinValue, minRoll = float.MaxValue;
        for (int i = 0; i < frames; i++)
        {
            game.Frame();
            minYaw = MathF.Min(minYaw, HingeYaw(game));
            maxYaw = MathF.Max(maxYaw, HingeYaw(game));
            minRoll = MathF.Min(minRoll, HandleRoll(game));
        }

        return (minYaw, maxYaw, minRoll);
    }

    [Fact]
    public void ADoorRestsClosed()
    {
        using var game = BootDoor();
        game.Seconds(2);
        Assert.Equal("doorAnim_closed", State(game));
        Assert.Equal(0f, HingeYaw(game));
        Assert.Empty(game.Find<DoorEar>("door").heard);
    }

    [Fact]
    public void OpeningSwingsWideAndStaysThenClosingSwingsBackKnocksOnceAndRestsClosed()
    {
        using var game = BootDoor();
        var animator = game.Find<Animator>("door");
        var ear = game.Find<DoorEar>("door");
        animator.Play(DoorAnimations.Open);

        // The lever dips before the leaf moves.
        var opening = Watch(game, 20);
        Assert.Equal("doorAnim_open", State(game));
        Assert.True(opening.MinRoll < -35f, $"the handle dipped only to {opening.MinRoll}°");

        game.Seconds(3);
        Assert.Equal("doorAnim_open", State(game));
        Assert.Equal(DoorAnimations.OpenAngle, HingeYaw(game), 2);
        Assert.Equal(0f, HandleRoll(game), 2);
        Assert.Empty(ear.heard);

        animator.Play(DoorAnimations.Close);
        game.Frame();
        Assert.Equal("doorAnim_close", State(game));
        // Checked one frame after Play: a closing clip that started from the shut pose would make
        // the leaf jump.
        Assert.True(HingeYaw(game) > 80f, "the leaf swings back from where it stood open");
        game.Until(() => ear.Count("closeSound") == 1, 2);
        Assert.InRange(HingeYaw(game), -0.5f, 1.5f);
        game.Until(() => State(game) == "doorAnim_closed", 1);
        game.Seconds(1);
        Assert.Equal(0f, HingeYaw(game), 3);
        // Cutting each entry at "@" drops the frame number, and comparing the whole list proves
        // that the sound came once and that nothing else was heard, during opening included.
        Assert.Equal(["closeSound"], ear.heard.Select(h => h[..h.IndexOf('@')]));
    }

    [Fact]
    public void ALockedDoorRattlesAndReturnsToRestWithoutOpening()
    {
        using var game = BootDoor();
        var animator = game.Find<Animator>("door");
        game.Frames(10);
        animator.Play(DoorAnimations.Locked);
        game.Frame();
        Assert.Equal("doorAnim_locked", State(game));

        // The leaf may give by 1 to 2 degrees against its lock but no further. The rattle has to
        // be over within these 36 frames and the few around them, as the state is checked to be
        // closed right after.
        var rattle = Watch(game, 36);
        Assert.True(rattle.MinRoll < -25f, $"the handle moved only to {rattle.MinRoll}°");
        Assert.InRange(rattle.MaxYaw, 1f, 2f);
        game.Frames(2);
        Assert.Equal("doorAnim_closed", State(game));
        game.Seconds(0.5);
        Assert.Equal(0f, HingeYaw(game));
        Assert.Equal(0f, HandleRoll(game), 3);
        Assert.Empty(game.Find<DoorEar>("door").heard);
    }

    [Fact]
    public void ALooseDoorDriftsOnItsHingeUntilTheSlamBangsItShutOnceAndForGood()
    {
        using var game = BootDoor();
        var animator = game.Find<Animator>("door");
        var ear = game.Find<DoorEar>("door");
        animator.Play(DoorAnimations.Loose);
        // One second is let pass before measuring, so the move from the closed pose to the drift
        // is not taken for the drift's smallest yaw.
        game.Seconds(1);
        Assert.Equal("doorAnim_loose", State(game));

        var drift = Watch(game, 300);
        Assert.InRange(drift.MinYaw, 9.5f, 12f);
        Assert.InRange(drift.MaxYaw, 30f, 31.5f);

        animator.SetBool(DoorAnimations.SlamParameter, true);
        game.Frame();
        // During a fade the current state is still the source and the target is read through
        // GetNextState, so both checks together show that the slam is blended in and not cut to.
        Assert.Equal("doorAnim_loose", State(game));
        Assert.Equal("doorAnim_slam", animator.GetNextState().Name);
        game.Until(() => ear.Count("slamSound") == 1, 1);
        Assert.InRange(HingeYaw(game), -0.5f, 2f);
        game.Until(() => State(game) == "doorAnim_closed", 1);

        // The bool stays set, and the shut door stays shut.
        game.Seconds(2);
        // A bool is not used up by a transition as a trigger is. Were the closed state to answer
        // to it, the door would leave its rest again and bang a second time.
        Assert.True(animator.GetBool(DoorAnimations.SlamParameter));
        Assert.Equal("doorAnim_closed", State(game));
        Assert.Equal(0f, HingeYaw(game));
        Assert.Equal(["slamSound"], ear.heard.Select(h => h[..h.IndexOf('@')]));
    }
}
