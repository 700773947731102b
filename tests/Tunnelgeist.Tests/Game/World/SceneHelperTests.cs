/*
 * Tests the small components that scenes use to switch, move, dim or animate objects by time or by
 * the player's distance. Two recorder behaviours, switchRecorder and moveCounter, sit on the
 * watched objects and keep a history, because the end state alone would not show an extra switch
 * or move. Each test builds a room with one helper, moves the player or lets time pass, and
 * compares the outcome. Several tables put values on both sides of a limit, and the comments on
 * them work the limits out.
 */
using System.Numerics;
using Tunnelgeist.Content.Props;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Rendering;
using Xunit;

namespace Tunnelgeist.Tests.Game.World;

/// <summary>Writes down when its object is switched on and off, into a list the test holds.</summary>
public sealed class switchRecorder : Behaviour
{
    /// <summary>
    /// Replaced through the initializer before the component is added. Recorders given the same
    /// list write into one sequence, which keeps the order between objects.
    /// </summary>
    public List<string> log = [];

    protected override void OnEnable() => log.Add("on " + Node.Name);

    protected override void OnDisable() => log.Add("off " + Node.Name);
}

/// <summary>Counts the frames in which its object moved.</summary>
public sealed class moveCounter : Behaviour
{
    private Vector3 last;

    public int moves;

    /// <summary>
    /// Takes the starting place as the baseline, so being placed in the scene does not count as a
    /// move.
    /// </summary>
    protected override void Start() => last = Node.Position;

    /// <summary>
    /// Compares positions once a frame: two moves within a frame count as one, and a move out and
    /// back within a frame counts as none.
    /// </summary>
    protected override void LateUpdate()
    {
        if (Node.Position != last)
        {
            moves++;
            last = Node.Position;
        }
    }
}

/// <summary>The scenes' small helpers: the cycler, the distance switches, the distance light and the obstacle mover.</summary>
public sealed class SceneHelperTests
{
    /// <summary>
    /// With a limit of 1 second, 3.5 seconds hold three changes, at 1, 2 and 3. Three objects
    /// therefore go from o0 to o1, to o2 and back to o0, while a single object goes off and on
    /// three times.
    /// </summary>
    public static TheoryData<int, double, string> Cycles => new()
    {
        // objects, seconds, what was switched (the first object starts on, the others off)
        { 1, 0.9, "" },
        { 1, 3.5, "off o0,on o0,off o0,on o0,off o0,on o0" },
        { 3, 3.5, "off o0,on o1,off o1,on o2,off o2,on o0" },
        { 2, 2.5, "off o0,on o1,off o1,on o0" },
    };

    [Theory]
    [MemberData(nameof(Cycles))]
    public void The_cycler_shows_each_object_in_turn_for_its_time_and_one_object_goes_off_and_on(int count, double seconds, string switched)
    {
        var log = new List<string>();
        using var room = WorldRoom.Boot(scene =>
        {
            var objects = Enumerable.Range(0, count).Select(i =>
            {
                var o = scene.Create("o" + i);
                o.Add(new switchRecorder { log = log });
                // The recorder is already on the object here, so the setup may write entries of
                // its own; the log is cleared after booting for that reason.
                o.SetActive(i == 0);
                return o;
            }).ToArray();
            scene.Create("cycler").Add(new cycleObjects { objects = objects, timeLimit = 1f });
        });
        log.Clear();
        room.Game.Seconds(seconds);

        Assert.Equal(switched, string.Join(",", log));
        // shownN is the index of the object now showing, and the objects are named by index.
        Assert.True(room.Game.Object("o" + room.Game.Find<cycleObjects>("cycler").shownN).ActiveSelf);
    }

    [Fact]
    public void The_obstacle_mover_moves_aside_within_five_and_a_half_back_beyond_six_and_holds_still_between()
    {
        var place = new Vector3(0f, 0f, -10f);
        using var room = WorldRoom.Boot(scene =>
        {
            var obstacle = scene.Create("obstacle", place);
            obstacle.Add(new navModifier { hideOffset = new Vector3(8f, 0f, 0f) });
            obstacle.Add(new moveCounter());
        });
        var mover = room.Game.Find<navModifier>("obstacle");
        var moves = room.Game.Find<moveCounter>("obstacle");

        // Where the player stands (units from the obstacle's place), whether it is aside, how often it has moved.
        (float Away, bool Aside, int Moves)[] walk =
        [
            (8f, false, 0), (5.75f, false, 0), (5.95f, false, 0), (5.2f, true, 1), (5.6f, true, 1), (5.75f, true, 1),
            (5.99f, true, 1), (6.3f, false, 2), (5.8f, false, 2), (3f, true, 3),
        ];
        // The limits are 5.5 to move aside and 6 to come back, and between them the last state
        // holds. That is why 5.75 gives false on the way in but true after 5.2, and why the move
        // count stays at 1 until 6.3.
        foreach (var (away, aside, moved) in walk)
        {
            // Distances are taken from the obstacle's first place. At 5.6 the obstacle, 8 units
            // aside, is nearly 10 from the player and still does not come back, so the mover has
            // to measure from that place too.
            room.StandAt(place + new Vector3(0f, 0f, away));
            room.Game.Seconds(1);
            // The distance stands on both sides so that a failure names the step it happened at.
            Assert.Equal((away, aside, moved), (away, mover.isHidden, moves.moves));
            Assert.Equal(aside ? place + mover.hideOffset : place, mover.Node.Position);
        }
    }

    /// <summary>
    /// A long light is left with its range less the distance: 12 at 4 gives 8, and 12 at 15 would
    /// be negative, so it ends at 0 and goes out. A range of 6 or less stays as it is even with the
    /// player 9 away, while 6.5 already shrinks.
    /// </summary>
    public static TheoryData<float, float, float, bool> Lights => new()
    {
        // the light's range, the player's distance, the range it is left with, lit
        { 6f, 2f, 6f, true },
        { 6f, 9f, 6f, true },
        { 3f, 1f, 3f, true },
        { 12f, 4f, 8f, true },
        { 12f, 11.5f, 0.5f, true },
        { 12f, 15f, 0f, false },
        { 6.5f, 2f, 4.5f, true },
    };

    [Theory]
    [MemberData(nameof(Lights))]
    public void The_distance_light_shrinks_with_the_player_s_distance_goes_out_beyond_its_range_and_leaves_short_lights_alone(float range, float away, float left, bool lit)
    {
        using var room = WorldRoom.Boot(scene => scene.Create("lamp", new Vector3(0f, 0f, -away)).Add(new Light { Range = range }).Node.Add(new hideByDist()));
        // Time for several frames. The range has to be worked out from the first range each time:
        // taking 4 off the current one again would turn 8 into 4.
        room.Game.Seconds(0.2);
        var light = room.Game.Find<Light>("lamp");

        Assert.Equal(left, light.Range, 3);
        Assert.Equal(lit, light.Enabled);
    }

    /// <summary>
    /// The tie at 7 goes to the second object, so the first has to be strictly farther to win.
    /// </summary>
    public static TheoryData<float, float, string> Farthest => new()
    {
        // how far the first and the second object are from the player's camera, which is switched on
        { 10f, 5f, "first" },
        { 5f, 10f, "second" },
        { 7f, 7f, "second" },
    };

    [Theory]
    [MemberData(nameof(Farthest))]
    public void The_farthest_switch_turns_on_the_object_farther_from_the_camera_and_the_second_on_a_tie(float first, float second, string on)
    {
        using var room = WorldRoom.Boot(scene =>
        {
            var a = scene.Create("first", new Vector3(0f, 1.6f, -first));
            var b = scene.Create("second", new Vector3(0f, 1.6f, second));
            // Both start off, so whichever is on after booting was turned on by the switch.
            a.SetActive(false);
            b.SetActive(false);
            scene.Create("switch").Add(new activateFarthest { Obj1 = a, Obj2 = b });
        });

        Assert.Equal(on == "first", room.Game.Object("first").ActiveSelf);
        Assert.Equal(on == "second", room.Game.Object("second").ActiveSelf);
    }

    /// <summary>
    /// With playAnimation off, the valve stays in the state its controller starts in.
    /// </summary>
    [Theory]
    [InlineData(true, GasValveProp.Open)]
    [InlineData(false, GasValveProp.Shut)]
    public void The_animation_starter_plays_its_state_the_first_time_it_is_switched_on_and_never_again(bool play, string first)
    {
        using var room = WorldRoom.Boot(scene =>
        {
            var valve = scene.Create("valve");
            scene.Create("wheel", parent: valve);
            valve.Add(new Animator(GasValveProp.Controller));
            valve.Add(new playAnim { playAnimation = play, animationName = GasValveProp.Open });
        });
        var animator = room.Game.Find<Animator>("valve");
        Assert.Equal(first, animator.GetCurrentState().Name);

        // Put in a state the starter would not choose, so that a second start would show as a jump
        // back to Open. This has force in the row where playAnimation is on.
        animator.Play(GasValveProp.Close);
        room.Game.Object("valve").SetActive(false);
        room.Game.Frame();
        room.Game.Object("valve").SetActive(true);
        room.Game.Frame();
        Assert.Equal(GasValveProp.Close, animator.GetCurrentState().Name);
    }

    [Fact]
    public void The_far_switch_turns_its_object_on_once_the_camera_is_farther_than_its_distance_and_then_stands_down()
    {
        using var room = WorldRoom.Boot(scene =>
        {
            var figure = scene.Create("figure", new Vector3(0f, 1.6f, -15f));
            figure.SetActive(false);
            scene.Create("switch").Add(new activateFar { obj = figure, distance = 20f });
        });
        // The figure is at z = -15, so the player at 4.5 is 19.5 away, just inside the 20, and at
        // 5.5 is 20.5 away, just beyond it.
        room.StandAt(new Vector3(0f, 0f, 4.5f));
        room.Game.Seconds(0.5);
        Assert.False(room.Game.Object("figure").ActiveSelf);

        room.StandAt(new Vector3(0f, 0f, 5.5f));
        Assert.True(room.Game.Object("figure").ActiveSelf);
        // The switch turns off its own object, which is what keeps it from acting again.
        Assert.False(room.Game.Object("switch").ActiveSelf);

        // Hidden again by the level, it stays hidden: the switch has done its work.
        room.Game.Object("figure").SetActive(false);
        room.StandAt(new Vector3(0f, 0f, 8f));
        room.Game.Seconds(0.5);
        Assert.False(room.Game.Object("figure").ActiveSelf);
    }
}
