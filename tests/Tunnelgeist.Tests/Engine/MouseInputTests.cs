using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Input;
using Tunnelgeist.Engine.UI;
using Xunit;

namespace Tunnelgeist.Tests.Engine;

/// <summary>Notes, each frame, what the game reads of the mouse and of one key.</summary>
public sealed class MouseLog : Behaviour
{
    public readonly List<(int Frame, Vector2 Delta, bool Right, bool Captured, bool W)> seen = [];

    protected override void Update() =>
        seen.Add((Time.FrameCount, Input.MouseDelta, Input.IsMouseButtonDown(MouseButtons.Right), Input.PointerCaptured, Input.IsKeyDown(Key.W)));
}

/// <summary>
/// The mouse as the game reads it: the left button is finger 0, the right button and the movement are
/// read as they are; a click outside the interface captures the pointer when the game allows it, and
/// Escape, lost focus or the permission taken back let it go. Held keys and mouse moves from scripts.
/// </summary>
public sealed class MouseInputTests
{
    private static readonly Vector2 Free = new(900f, 200f);
    private static readonly Vector2 OnButton = new(150f, 600f);

    /// <summary>A 1280×720 screen with a button in the top left (y up: 100…180 across, 540…620 up) and the logs.</summary>
    private static Runtime Boot()
    {
        var runtime = new Runtime(new SceneRegistry().Add("desk", scene =>
        {
            var canvas = scene.Create("canvas");
            canvas.Add(new Canvas());
            scene.Create("start", canvas).Add(new Button()).Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 80));
            scene.Create("log").Add(new MouseLog());
            scene.Create("touches").Add(new TouchLog());
        }), new RuntimeOptions { Strict = true });
        runtime.Boot("desk");
        runtime.Step(new InputFrame()); // the interface is laid out in a frame
        return runtime;
    }

    private static void Step(Runtime runtime, MouseButtons buttons = MouseButtons.None, Vector2? at = null, bool focused = true, Key key = Key.None, Vector2 delta = default)
    {
        var frame = new InputFrame { MouseButtons = buttons, Hover = at ?? Free, Focused = focused, MouseDelta = delta };
        if (key != Key.None)
        {
            frame.KeysDown.Add(key);
        }

        runtime.Step(frame);
    }

    private static List<(TouchPhase Phase, Vector2 Position)> Touches(Runtime runtime) =>
        [.. runtime.Scenes.Find("touches")!.Get<TouchLog>()!.seen.Select(s => (s.Touch.Phase, s.Touch.Position))];

    [Fact]
    public void The_left_button_is_finger_zero_where_the_mouse_is()
    {
        using var runtime = Boot();
        Step(runtime, MouseButtons.Left);
        Step(runtime, MouseButtons.Left, Free + new Vector2(5f, 0f));
        Step(runtime);

        var log = runtime.Scenes.Find("touches")!.Get<TouchLog>()!.seen;
        Assert.All(log, s => Assert.Equal(InputState.MouseFingerId, s.Touch.FingerId));
        Assert.Equal([(TouchPhase.Began, Free), (TouchPhase.Moved, Free + new Vector2(5f, 0f)), (TouchPhase.Ended, Free + new Vector2(5f, 0f))], Touches(runtime));
    }

    public static TheoryData<string, Action<Runtime>> Releases => new()
    {
        { "Escape", r => Step(r, key: Key.Escape) },
        { "the window losing focus", r => Step(r, focused: false) },
        { "the game taking the permission back", r => { r.Input.PointerCaptureAllowed = false; Step(r); } },
    };

    [Theory]
    [MemberData(nameof(Releases))]
    public void A_click_in_the_view_captures_the_pointer_without_being_a_finger_until_it_is_let_go(string how, Action<Runtime> release)
    {
        using var runtime = Boot();
        runtime.Input.PointerCaptureAllowed = true;
        Step(runtime, MouseButtons.Left);
        Step(runtime, MouseButtons.Left);
        Step(runtime);
        Assert.True(runtime.Input.PointerCaptured);
        Assert.Empty(Touches(runtime)); // the capturing click is no tap

        // Captured, the left button is a finger at the middle of the screen, wherever the mouse was.
        Step(runtime, MouseButtons.Left);
        Step(runtime);
        var middle = new Vector2(640f, 360f);
        Assert.Equal([(TouchPhase.Began, middle), (TouchPhase.Ended, middle)], Touches(runtime));

        release(runtime);
        Assert.False(runtime.Input.PointerCaptured, how);
        runtime.Input.PointerCaptureAllowed = true;
        Step(runtime);
        Assert.False(runtime.Input.PointerCaptured, $"{how}: captured again without a click");
    }

    [Theory]
    [InlineData(true, false)] // a click on the interface is the interface's
    [InlineData(false, true)] // without the permission a click is a plain finger
    public void A_click_captures_only_off_the_interface_and_with_the_permission(bool allowed, bool offInterface)
    {
        using var runtime = Boot();
        runtime.Input.PointerCaptureAllowed = allowed;
        var at = offInterface ? Free : OnButton;
        Step(runtime, MouseButtons.Left, at);
        Step(runtime, at: at);

        Assert.False(runtime.Input.PointerCaptured);
        Assert.Equal([(TouchPhase.Began, at), (TouchPhase.Ended, at)], Touches(runtime));
    }

    [Fact]
    public void Lost_focus_hides_the_mouse_from_the_game()
    {
        using var runtime = Boot();
        Step(runtime, MouseButtons.Right, delta: new Vector2(3f, 4f), focused: false);
        Step(runtime, MouseButtons.Right, delta: new Vector2(3f, 4f));

        var log = runtime.Scenes.Find("log")!.Get<MouseLog>()!.seen;
        Assert.Equal((Vector2.Zero, false), (log[^2].Delta, log[^2].Right));
        Assert.Equal((new Vector2(3f, 4f), true), (log[^1].Delta, log[^1].Right));
    }

    [Theory]
    [InlineData(1280, 720, 10f, 5f, 10f, -5f)]
    [InlineData(640, 360, 10f, 5f, 5f, -2.5f)] // reference pixels are stretched over the window
    [InlineData(1280, 720, -4f, -8f, -4f, 8f)]
    public void A_script_holds_keys_between_keydown_and_keyup_and_moves_the_mouse_with_the_right_button_for_one_frame(int width, int height, float dx, float dy, float x, float y)
    {
        using var runtime = new Runtime(new SceneRegistry().Add("desk", s => s.Create("log").Add(new MouseLog())), new RuntimeOptions { Strict = true, ScreenWidth = width, ScreenHeight = height });
        runtime.Boot("desk");
        var host = new HeadlessHost(runtime);
        host.Loop.Play(InputScript.Parse(FormattableString.Invariant($"0.5 keydown W\n0.5 keydown w\n1 keyup W\n1.5 mousemove {dx} {dy}\n")));
        host.RunScriptToEnd();

        var log = runtime.Scenes.Find("log")!.Get<MouseLog>()!.seen;
        var held = log.Where(s => s.W).Select(s => s.Frame).ToList();
        Assert.Equal(Enumerable.Range(31, 30), held); // from the frame that starts at 0.5 s to the one before 1 s
        var moved = Assert.Single(log, s => s.Delta != Vector2.Zero);
        Assert.True(moved.Right);
        Assert.Equal(new Vector2(x, y), moved.Delta);
        Assert.DoesNotContain(log, s => s.Right && s.Delta == Vector2.Zero);
    }
}
