/*
 * Feeds synthetic keys, mouse moves and clicks into a booted PlayerRoom and checks what the
 * player, its navigation agent, the look, the crosshair and the tool switches make of them. Held
 * keys stay down over the frames until released, while Press stands for one key stroke and the
 * frames that act on it. Most tests follow one path: boot a room, set gates such as pressAllowed
 * or buttonAllowed, give input, run time, then compare position, goal or switches. Walking and
 * tapping share the goal in playerNav.goalPos, so an unchanged goal is the proof that an input
 * ordered no walk.
 */
using System.Numerics;
using Tunnelgeist.Content.Hud;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Input;
using Tunnelgeist.Engine.Navigation;
using Xunit;

namespace Tunnelgeist.Tests.Game.Player;

/// <summary>
/// The keyboard and the mouse beside the fingers: the walking keys drive the player's agent as the
/// body faces (Shift runs, letting go stops), the mouse looks while its right button is held or the
/// pointer is captured, E uses what the crosshair points at within reach, and 1, 2, 3 switch the tools
/// as their buttons do; each only where the gates of the taps and the buttons are open.
/// </summary>
public sealed class PlayerDesktopTests
{
    /// <summary>
    /// The keys stay down over later frames until Release, so a test can change gates or add keys
    /// in the middle of a walk.
    /// </summary>
    private static void Hold(PlayerRoom room, params Key[] keys)
    {
        foreach (var key in keys)
        {
            room.Game.Loop.Synthetic.HoldKey(key);
        }
    }

    private static void Release(PlayerRoom room, params Key[] keys)
    {
        foreach (var key in keys)
        {
            room.Game.Loop.Synthetic.ReleaseKey(key);
        }
    }

    /// <summary>
    /// The press is only queued here; the two frames let it be read and its effects settle before
    /// the caller asserts.
    /// </summary>
    private static void Press(PlayerRoom room, Key key)
    {
        room.Game.Loop.Synthetic.PressKey(key);
        room.Frames(2);
    }

    /// <summary>
    /// Drops the height, so that distances and directions are compared on the floor plane alone.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>
    /// The last two numbers are the expected x and z direction. At yaw 0 forward is -z and right is
    /// +x; a yaw of 90 turns forward to +x and right to +z.
    /// </summary>
    [Theory]
    [InlineData(Key.W, 0f, 0f, -1f)]
    [InlineData(Key.Up, 0f, 0f, -1f)]
    [InlineData(Key.S, 0f, 0f, 1f)]
    [InlineData(Key.Down, 0f, 0f, 1f)]
    [InlineData(Key.D, 0f, 1f, 0f)]
    [InlineData(Key.Right, 0f, 1f, 0f)]
    [InlineData(Key.A, 0f, -1f, 0f)]
    [InlineData(Key.Left, 0f, -1f, 0f)]
    [InlineData(Key.W, 90f, 1f, 0f)] // forward is where the body faces
    [InlineData(Key.D, 90f, 0f, 1f)]
    public void The_walking_keys_walk_as_the_body_faces(Key key, float yaw, float x, float z)
    {
        using var room = PlayerRoom.Boot(yaw: yaw);
        Hold(room, key);
        room.Seconds(2);

        // The body starts at the middle of the floor, so its flat position is also the way it has
        // gone.
        var moved = Flat(room.Body.Position);
        // The dot product is the distance covered along the expected direction. Two seconds at
        // speed 2 give at most 4 units, and the lower bound leaves room for getting up to speed.
        Assert.True(Vector3.Dot(moved, new Vector3(x, 0f, z)) > 1.5f, $"moved {moved}");
        // The cross product of two unit vectors has the sine of their angle as its length, so 0.05
        // allows about three degrees of drift to either side.
        Assert.True(Vector3.Cross(Vector3.Normalize(moved), new Vector3(x, 0f, z)).Length() < 0.05f, $"moved {moved}");
        Assert.Equal(2f, room.Agent.Speed);
        Assert.False(room.Player.running);
        Assert.True(room.Gm.playerIsMoving);
    }

    [Fact]
    public void Two_keys_walk_between_their_directions()
    {
        using var room = PlayerRoom.Boot();
        Hold(room, Key.W, Key.D);
        room.Seconds(2);

        var moved = Flat(room.Body.Position);
        // The angle is measured from forward (-z) towards the right (+x); equal parts of both give
        // 45 degrees, with five allowed either way.
        Assert.InRange(MathF.Atan2(moved.X, -moved.Z) * 180f / MathF.PI, 40f, 50f);
    }

    [Theory]
    [InlineData(false, 2f)]
    [InlineData(true, 6f)]
    public void Letting_the_keys_go_stops_the_player_where_the_body_is(bool run, float speed)
    {
        using var room = PlayerRoom.Boot();
        Hold(room, Key.W);
        if (run)
        {
            Hold(room, Key.LeftShift);
        }

        room.Seconds(1.5);
        Assert.Equal(speed, room.Agent.Speed);
        Release(room, Key.W);
        // One frame for the release to be read; from here on the body must stay put, even after a
        // run at 6.
        room.Frame();
        var stopped = room.Body.Position;
        room.Seconds(1);

        Assert.True(Vector3.Distance(stopped, room.Body.Position) < 0.05f, $"{stopped} to {room.Body.Position}");
        // The destination has to be pulled back to the body as well, or the agent would go on to
        // the goal that the keys had set ahead of it.
        Assert.True(Vector3.Distance(room.Agent.Destination, room.Body.Position) < 0.1f);
        Assert.False(room.Gm.playerIsMoving);
    }

    /// <summary>
    /// The player number chooses the gasp: sfx7 for 0 and sfx12 for 1.
    /// </summary>
    [Theory]
    [InlineData(0, "sfx7")]
    [InlineData(1, "sfx12")]
    public void Shift_runs_at_six_and_the_runner_is_out_of_breath_once_when_the_run_ends(int character, string gasp)
    {
        using var room = PlayerRoom.Boot();
        room.Gm.playerN = character;
        // Other tests run with the left Shift; this one covers the right.
        Hold(room, Key.W, Key.RightShift);
        room.Seconds(1.5);

        Assert.Equal(6f, room.Agent.Speed);
        Assert.True(room.Player.running);
        Assert.True(Flat(room.Body.Position).Length() > 3f, $"{room.Body.Position}"); // faster than a walk's 2 units
        Assert.DoesNotContain(gasp, room.TakeEffects()); // not while the run goes on

        Release(room, Key.W, Key.RightShift);
        room.Seconds(1);
        // Other effects may play in that second; only the gasp is counted, and it must come
        // exactly once.
        Assert.Single(room.TakeEffects(), e => e == gasp);
    }

    [Fact]
    public void Walking_running_and_looking_allocate_nothing_once_they_have_been_done_before()
    {
        using var room = PlayerRoom.Boot();
        var synthetic = room.Game.Loop.Synthetic;
        // One cycle is 60 frames: W and D go down at frame 0, Shift joins at 30 and is let go at
        // 60, where the next cycle begins. Holding W and D again while they are down leaves the
        // walk going.
        void Play(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // Walk for half a second, run for the other half, turning all the while.
                if (i % 60 == 0)
                {
                    synthetic.HoldKey(Key.W);
                    synthetic.HoldKey(Key.D);
                    synthetic.ReleaseKey(Key.LeftShift);
                }
                else if (i % 60 == 30)
                {
                    synthetic.HoldKey(Key.LeftShift);
                }

                synthetic.MoveMouse(new Vector2(1f, 0.5f), MouseButtons.Right);
                room.Game.Frame();
            }
        }

        // Two full cycles first, so that one-time costs such as compiling methods and filling
        // caches fall outside the measurement.
        Play(120);
        // Created before the starting count is taken, so that setting up the counter is not itself
        // measured.
        using var library = new PhysicsLibraryAllocation(room.Game.Runtime);
        GC.Collect();
        // This counter covers the current thread only, so what other threads allocate does not
        // enter the result.
        long start = GC.GetAllocatedBytesForCurrentThread();
        // Three cycles end at frame 179, in the running half of the last one, which is why the
        // player must be running at the end.
        Play(180);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - start;

        // The total is split into the game's own bytes and the physics library's; both must be
        // zero, and a failure shows which side allocated.
        Assert.Equal((0L, 0L), (allocated - library.Bytes, library.Bytes));
        Assert.True(room.Player.running);
    }

    [Fact]
    public void The_keys_walk_nowhere_while_taps_are_not_allowed_and_a_gate_that_closes_stops_the_walk()
    {
        using var room = PlayerRoom.Boot();
        room.Gm.pressAllowed = false;
        Hold(room, Key.W);
        room.Seconds(1);
        Assert.True(Flat(room.Body.Position).Length() < 0.01f, $"{room.Body.Position}");

        // W has been down all along, so the walk must start from the held key without a new press.
        room.Gm.pressAllowed = true;
        room.Seconds(1);
        Assert.True(Flat(room.Body.Position).Length() > 0.5f, "the keys walk again once the gate opens");

        // The gate closes on the walk: the player stops where the body is and the keys give no more orders.
        room.Gm.pressAllowed = false;
        room.Frame();
        var goal = room.Gm.playerNav.goalPos;
        Assert.True(Vector3.Distance(goal, room.Body.Position) < 0.1f, $"{goal} ahead of {room.Body.Position}");
        room.Seconds(1);
        // W is still held, so a goal that stays exactly the same for a second shows that no
        // further order was given.
        Assert.Equal(goal, room.Gm.playerNav.goalPos);
    }

    [Fact]
    public void The_keys_do_not_lead_through_a_wall_nor_round_it()
    {
        // A thin wall across the way ahead, with open floor beyond it and round its ends.
        using var room = PlayerRoom.Boot(scene =>
            PlayerRoom.Box(scene, "wall", new Vector3(0f, 1f, -3f), new Vector3(8f, 2f, 0.2f), 9).Add(new NavMeshSource()));
        // Five seconds at speed 2 would carry the player 10 units, enough to reach well past the
        // wall at 3 or to set out round its ends at 4 to either side.
        Hold(room, Key.W);
        room.Seconds(5);

        var at = room.Body.Position;
        // The wall's near face is at -3 + 0.1 = -2.9. The agent's radius of 0.3 stops the body at
        // about -2.6, and 0.15 of slack makes the limit -2.75; the upper bound shows that the
        // player did walk up to it.
        Assert.InRange(at.Z, -2.9f + 0.3f - 0.15f, -1.5f); // up to the wall, less the agent's radius
        // No sideways drift: a path round the wall would show here first.
        Assert.InRange(at.X, -0.2f, 0.2f);
    }

    /// <summary>
    /// Each case names itself for the failure message, changes the booted room, and gives the
    /// mouse's movement in x and y.
    /// </summary>
    public static TheoryData<string, Action<PlayerRoom>, float, float> Looks => new()
    {
        { "right", _ => { }, 10f, 0f },
        { "down", _ => { }, 0f, 5f },
        { "inverted", r => r.Look.invertY = true, 0f, 5f },
        { "look off", r => r.Look.canLook = false, 10f, 5f },
        { "taps not allowed", r => r.Gm.pressAllowed = false, 10f, 5f },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void The_mouse_looks_while_its_right_button_is_held_by_the_looks_sensitivity(string how, Action<PlayerRoom> setUp, float dx, float dy)
    {
        using var room = PlayerRoom.Boot();
        // The two sensitivities differ so that swapped axes would be noticed: 10 across gives a
        // yaw of 60, and 5 down gives a pitch of 15, or -15 when inverted.
        room.Look.sensitivityX = 6f;
        room.Look.sensitivityY = 3f;
        setUp(room);
        room.Game.Loop.Actions.MouseMove(dx, dy);
        room.Frames(2);

        // Moving the mouse down looks down (positive pitch), unless inverted.
        bool reads = room.Look.canLook && room.Gm.pressAllowed;
        float yaw = reads ? 6f * dx : 0f;
        float pitch = reads ? (room.Look.invertY ? -3f : 3f) * dy : 0f;
        // Yaw has to reach the body too, since the walking keys follow the way it faces; pitch is
        // checked on the look alone.
        Assert.True(MathF.Abs(yaw - room.Look.currentX) < 1e-3f && MathF.Abs(yaw - room.Body.Euler.Y) < 1e-2f, $"{how}: yaw {room.Look.currentX}, body {room.Body.Euler.Y}");
        Assert.True(MathF.Abs(pitch - room.Look.currentY) < 1e-3f, $"{how}: pitch {room.Look.currentY}");
    }

    [Fact]
    public void The_mouse_without_its_right_button_only_looks_once_a_click_has_captured_the_pointer_and_escape_lets_it_go()
    {
        using var room = PlayerRoom.Boot();
        room.Look.sensitivityX = 6f;
        var synthetic = room.Game.Loop.Synthetic;
        synthetic.MoveMouse(new Vector2(5f, 0f), MouseButtons.None);
        room.Frames(2);
        Assert.Equal(0f, room.Look.currentX, 3);

        room.Look.capturePointer = true;
        room.Frame();
        var goal = room.Gm.playerNav.goalPos;
        // A click on open floor would normally be a walk order, so an unchanged goal shows that
        // the capture used it up.
        synthetic.Click(room.ScreenOf(new Vector3(0f, 0f, -4f))); // on the floor
        room.Frames(3);
        Assert.True(room.Game.Runtime.Input.PointerCaptured);
        Assert.Equal(goal, room.Gm.playerNav.goalPos); // the capturing click walks nowhere

        synthetic.MoveMouse(new Vector2(5f, 0f), MouseButtons.None);
        room.Frames(2);
        // 5 times the sensitivity of 6 is 30, so the move made before the capture was dropped and
        // not saved up.
        Assert.Equal(30f, room.Look.currentX, 3);

        Press(room, Key.Escape);
        Assert.False(room.Game.Runtime.Input.PointerCaptured);
        synthetic.MoveMouse(new Vector2(5f, 0f), MouseButtons.None);
        room.Frames(2);
        // Still 30: once the pointer is free, the same move without a button turns nothing.
        Assert.Equal(30f, room.Look.currentX, 3);
    }

    /// <summary>
    /// The cases at 2.45 and 2.6 close in on the reach from both sides.
    /// </summary>
    [Theory]
    [InlineData(2f, true)]
    [InlineData(2.45f, true)]
    [InlineData(2.6f, false)] // beyond the use reach: nothing, and no walk either
    [InlineData(6f, false)]
    public void E_uses_the_thing_under_the_crosshair_within_reach_and_walks_to_nothing(float distance, bool used)
    {
        // The bell's face is that far from the eye, at the middle of the view.
        var face = new Vector3(0f, 1.6f, -distance);
        using var room = PlayerRoom.Boot(scene =>
        {
            // The box is 0.5 deep and placed by its centre, so the centre goes 0.25 behind the
            // face to put the face at exactly the tested distance.
            PlayerRoom.Box(scene, "bell", face - new Vector3(0f, 0f, 0.25f), new Vector3(0.5f, 0.5f, 0.5f), 12, "clickable").Add(new bell());
            Crosshair.Build(scene.Find("hud")!);
        });
        var bell = room.Game.Find<bell>("bell");
        var crosshair = room.Game.Find<Crosshair>(Crosshair.ObjectName);
        // The crosshair needs a frame to find what lies under it before its state can be read.
        room.Frame();
        Assert.Equal(used, crosshair.usable);
        Assert.Equal(used, crosshair.ready.ActiveInHierarchy);
        Assert.NotEqual(used, crosshair.idle.ActiveInHierarchy);

        var goal = room.Gm.playerNav.goalPos;
        Press(room, Key.E);
        Assert.Equal(used ? 1 : 0, bell.rings);
        // Holds in both cases: E neither walks to a thing in reach nor sets out for one beyond it.
        Assert.Equal(goal, room.Gm.playerNav.goalPos);

        // Shut gates: no use, and no crosshair.
        room.Gm.pressAllowed = false;
        Press(room, Key.E);
        // The count stays as it was, so the second press rang nothing even for a bell within
        // reach.
        Assert.Equal(used ? 1 : 0, bell.rings);
        Assert.False(crosshair.mark.ActiveInHierarchy);
    }

    /// <summary>
    /// After the key and its tool come four flags: owned, buttons alive, popup open, and whether
    /// the key should switch. D4 belongs to no tool and must change nothing even with each gate
    /// open.
    /// </summary>
    [Theory]
    [InlineData(Key.D1, "ghost", true, true, false, true)]
    [InlineData(Key.D1, "ghost", true, false, false, false)] // the buttons are dead (after a collapse)
    [InlineData(Key.D1, "ghost", true, true, true, false)] // a popup covers the buttons
    [InlineData(Key.D2, "box", true, true, false, true)]
    [InlineData(Key.D2, "box", false, true, false, false)] // not bought yet
    [InlineData(Key.D3, "light", true, true, false, true)]
    [InlineData(Key.D3, "light", false, true, false, false)]
    [InlineData(Key.D3, "light", true, false, false, false)]
    [InlineData(Key.D4, "none", true, true, false, false)]
    public void The_number_keys_switch_the_tools_as_their_buttons_do(Key key, string tool, bool owned, bool buttons, bool popup, bool switches)
    {
        using var room = PlayerRoom.Boot();
        var gm = room.Gm;
        // Both bought tools share the one flag; the ghost camera has no such flag set here.
        gm.hasSpiritBox = owned;
        gm.hasFlashlight = owned;
        gm.buttonAllowed = buttons;
        gm.playerIsMenu = popup;
        Press(room, key);

        // All three switches are compared for each key, so a key that also turned on another tool
        // would fail.
        Assert.Equal(switches && tool == "ghost", gm.ghostCamOn);
        Assert.Equal(switches && tool == "box", gm.spiritBoxOn);
        Assert.Equal(switches && tool == "light", gm.flashlightOn);
        if (switches)
        {
            // The switch itself answers at once; the waits between changes concern the tools in
            // the hand and do not hold back this second press.
            Press(room, key);
            Assert.False(gm.ghostCamOn || gm.spiritBoxOn || gm.flashlightOn, "a second press switches it off");
        }
    }
}
