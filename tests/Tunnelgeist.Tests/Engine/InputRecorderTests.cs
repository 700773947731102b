/*
 * Checks that recorded input can be played back, by a round trip through text. A FrameLoop with an
 * InputRecorder attached steps a small room while synthetic gestures or hand-filled frames supply
 * the input, and the recorder writes script lines to a TextWriter. InputScript.Parse then reads
 * that text and a second FrameLoop plays it in a fresh runtime. Seen turns what the game read in a
 * frame into a line of text, so two runs compare as two lists of strings. The recorder has to be
 * attached before the first frame is stepped and finished before its text is read.
 */
using System.Numerics;
using System.Text;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Input;
using Xunit;

namespace Tunnelgeist.Tests.Engine;

/// <summary>
/// A recording of a run's input, played back as a script, gives the game the same input on the same
/// frames: fingers on any path, keys pressed and held, typed text and the look, at any screen size.
/// </summary>
public sealed class InputRecorderTests
{
    /// <summary>
    /// Has to outlast the latest input in PlanHands, the 12-frame drag delayed by 70 frames, and is
    /// shared by the recording and the replay so that their lists have equal length.
    /// </summary>
    private const int Frames = 90;

    /// <summary>A room with one crate in it.</summary>
    private static Runtime Boot(int width, int height)
    {
        // Strict is on, so a test that expects a failure to be logged switches Log.Strict off
        // before it steps.
        var runtime = new Runtime(new SceneRegistry().Add("room", scene => scene.Create("crate")), new RuntimeOptions { Strict = true, ScreenWidth = width, ScreenHeight = height });
        runtime.Boot("room");
        return runtime;
    }

    /// <summary>A run in the room at 1280×720 whose input is being recorded.</summary>
    private sealed class Recorded : IDisposable
    {
        /// <summary>
        /// With no writer given the recording goes to memory, where Finish can read it back. The
        /// name is what the recorder calls the recording in its log message when writing fails.
        /// </summary>
        public Recorded(TextWriter? file = null, string? name = null)
        {
            Runtime = Boot(1280, 720);
            File = file ?? new StringWriter();
            Loop = new FrameLoop(Runtime);
            Loop.Recorder = new InputRecorder(Runtime, File, new RecordingStart("room", 1), name);
        }

        public Runtime Runtime { get; }

        public FrameLoop Loop { get; }

        public TextWriter File { get; }

        public InputRecorder Recorder => Loop.Recorder!;

        /// <summary>Runs the frames and finishes the recording; gives its actions.</summary>
        public string[] Finish(int frames = 0)
        {
            // Zero frames suits a test that has already stepped the loop itself and needs just the
            // ending.
            for (int i = 0; i < frames; i++)
            {
                Loop.StepAlone();
            }

            // Finishing comes before the text is read, since a gesture still open has no complete
            // line until then.
            Recorder.Finish();
            return Actions(File.ToString()!);
        }

        public void Dispose() => Runtime.Dispose();
    }

    /// <summary>What the game read of the input this frame, as one line: the fingers in their order (a replay gives them ids of its own).</summary>
    private static string Seen(Runtime runtime)
    {
        // Floats are written with "R", which round-trips, so a coordinate that comes back one bit
        // off makes the lines differ. The frame count in front ties the input to its frame.
        var input = runtime.Input;
        var line = new StringBuilder($"{runtime.Time.FrameCount}:");
        foreach (var t in input.Touches)
        {
            line.Append($" {t.Phase}@{t.Position.X:R},{t.Position.Y:R}");
        }

        // Enum.GetValues goes by value, not by the order of pressing, so the same set of held keys
        // gives the same text.
        foreach (var key in Enum.GetValues<Key>())
        {
            if (input.IsKeyDown(key))
            {
                line.Append($" [{key}]");
            }
        }

        line.Append($" '{input.TypedText}'");
        // The delta counts as a look just while the right button is down. Mouse moves without it
        // are not recorded, and including them here would make a faithful replay look different.
        if (input.IsMouseButtonDown(MouseButtons.Right))
        {
            line.Append($" look {input.MouseDelta.X:R},{input.MouseDelta.Y:R}");
        }

        return line.ToString();
    }

    /// <summary>Fingers (two starting in one frame), a held still finger, keys, text and mouse moves, some of which the game ignores.</summary>
    private static void PlanHands(SyntheticInput hands)
    {
        // Five uneven points that lie on no straight line, the last one repeated so that the
        // finger rests before it lifts. This has to be recorded point by point.
        hands.AddGesture([new(300.3f, 400.1f), new(301.7f, 402.9f), new(310.05f, 399.5f), new(333.3f, 333.3f), new(333.3f, 333.3f)], delayFrames: 3);
        hands.Drag(new Vector2(100.5f, 200.5f), new Vector2(913.25f, 77.75f), frames: 37, delayFrames: 5);
        hands.Drag(new Vector2(100.3f, 200.7f), new Vector2(913.9f, 77.1f), frames: 12, delayFrames: 70);
        // Shares its delay of 5 with the long drag above, so two fingers land in the same frame
        // and their order is tested too.
        hands.Tap(new Vector2(640.25f, 359.5f), delayFrames: 5);
        // A finger held still for six frames is too long for a tap; it is recorded as a drag whose
        // start and end are equal.
        hands.Tap(new Vector2(10f, 10f), holdFrames: 6, delayFrames: 50);
        hands.PressKey(Key.E, delayFrames: 2);
        hands.PressKey(Key.D5, delayFrames: 60);
        hands.TypeText("zy q", delayFrames: 12);
        hands.MoveMouse(new Vector2(3.7f, -2.2f), MouseButtons.Right, delayFrames: 20);
        // The right button held with no movement is still input the game can read, so it must be
        // recorded as a move of zero.
        hands.MoveMouse(Vector2.Zero, MouseButtons.Right, delayFrames: 21);
        hands.MoveMouse(new Vector2(5f, 5f), MouseButtons.None, delayFrames: 22);
        // A second button held along with the right one must not hide the look.
        hands.MoveMouse(new Vector2(-0.1f, 41.3f), MouseButtons.Right | MouseButtons.Middle, delayFrames: 23);
    }

    private static (List<string> Seen, string Recording) RecordRun(int width, int height)
    {
        using var runtime = Boot(width, height);
        var loop = new FrameLoop(runtime);
        var file = new StringWriter();
        loop.Recorder = new InputRecorder(runtime, file, new RecordingStart("room", 7));
        PlanHands(loop.Synthetic);
        var seen = new List<string>();
        for (int frame = 1; frame <= Frames; frame++)
        {
            // W held over frames 10 to 39.
            if (frame == 10)
            {
                // Called before the step, so the key is already down in frame 10; the release
                // before frame 40 likewise makes 39 the last frame with W down.
                loop.Synthetic.HoldKey(Key.W);
            }
            else if (frame == 40)
            {
                loop.Synthetic.ReleaseKey(Key.W);
            }

            loop.StepAlone();
            seen.Add(Seen(runtime));
        }

        loop.Recorder.Finish();
        return (seen, file.ToString());
    }

    /// <summary>
    /// Plays the text in a new runtime with no recorder and no synthetic input of its own, so
    /// whatever Seen reports came from the script.
    /// </summary>
    private static List<string> Replay(string recording, int width, int height, int frames = Frames)
    {
        using var runtime = Boot(width, height);
        var loop = new FrameLoop(runtime);
        loop.Play(InputScript.Parse(recording));
        var seen = new List<string>();
        for (int frame = 1; frame <= frames; frame++)
        {
            loop.StepAlone();
            seen.Add(Seen(runtime));
        }

        // An action that could not be played is counted, not thrown, so the count is checked
        // before the frames are compared.
        Assert.Equal(0, loop.Script!.FailedActions);
        return seen;
    }

    /// <summary>
    /// Drops blank and comment lines and cuts the time off the rest: "0.4958 place crate 1 2 3 90"
    /// becomes "place crate 1 2 3 90". Trim also takes the carriage return that WriteLine adds on
    /// Windows.
    /// </summary>
    private static string[] Actions(string recording) =>
        [.. recording.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).Select(l => l[(l.IndexOf(' ') + 1)..])];

    /// <summary>
    /// The sizes include another aspect ratio and odd sides. Since Seen compares exact floats, a
    /// position turned into script text and back must return to the identical value at each of
    /// them.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1366, 768)]
    [InlineData(800, 600)]
    [InlineData(1919, 1081)]
    public void A_recording_plays_back_the_same_input_on_the_same_frames(int width, int height)
    {
        var (seen, recording) = RecordRun(width, height);

        Assert.Equal(seen, Replay(recording, width, height));
    }

    [Fact]
    public void Each_gesture_is_written_in_the_shortest_form_that_plays_it_back()
    {
        var actions = Actions(RecordRun(1280, 720).Recording);

        // The curved path is a trace, the straight one a drag, the finger held still a drag that stays put,
        // a straight one whose points no reference point of a drag comes back to a trace;
        // E and 5 went down for one frame, W for thirty; the mouse moving with no button held is no look.
        Assert.Equal(
            ["drag", "drag", "key", "key", "keydown", "keyup", "mousemove", "mousemove", "mousemove", "tap", "text", "trace", "trace"],
            actions.Select(a => a.Split(' ')[0]).Order());
        // Script positions count y from the opposite edge to the game's: the tap planned at y
        // 359.5 is written as 720 - 359.5 = 360.5.
        Assert.Contains("tap 640.25 360.5", actions);
        // The still finger at (10, 10) becomes y 710, and its six frames span five steps of 1/60
        // s, hence 0.0833.
        Assert.Contains("drag 10 710 10 710 0.0833", actions);
        Assert.Contains("key E", actions);
        Assert.Contains("key 5", actions);
        Assert.Contains("keydown W", actions);
        Assert.Contains("text \"zy q\"", actions);
        Assert.Contains("mousemove 0 0", actions);
    }

    [Fact]
    public void The_header_names_the_scene_the_seed_the_size_and_the_frames_to_replay()
    {
        using var runtime = Boot(1366, 768);
        var file = new StringWriter();
        using var recorder = new InputRecorder(runtime, file, new RecordingStart("01_sewer", -42) { FileName = "bug.txt", DataFolder = "/saves" });
        var loop = new FrameLoop(runtime) { Recorder = recorder };
        for (int i = 0; i < 30; i++)
        {
            loop.StepAlone();
        }

        recorder.Finish();
        // The recorder ends lines in the platform's way, so a carriage return is trimmed before
        // whole lines are compared.
        var lines = file.ToString().Split('\n').Select(l => l.TrimEnd('\r')).ToList();

        Assert.Contains("# scene: 01_sewer", lines);
        Assert.Contains("# seeds: -42", lines);
        Assert.Contains("# size: 1366x768", lines);
        Assert.Contains("# data-dir: /saves", lines);
        Assert.Contains(lines, l => l.Contains("--headless --scene 01_sewer --seed -42 --size 1366x768 --script bug.txt --frames N", StringComparison.Ordinal));
        Assert.StartsWith("# end: frame 30,", lines.Last(l => l.Length > 0), StringComparison.Ordinal);
        // No input was given in these 30 frames, so the header and end lines must all read as
        // comments and leave the parser nothing to play.
        Assert.Empty(InputScript.Parse(file.ToString()).Actions);
    }

    [Fact]
    public void Typed_double_quotes_are_left_out_and_said_to_be()
    {
        using var run = new Recorded();
        run.Loop.Synthetic.TypeText("a\"b c");

        // Four of the five typed characters remain. The note about the dropped one must be a
        // comment line, or it would show up here as a second action.
        Assert.Equal(["text \"ab c\""], run.Finish(frames: 1));
        Assert.Contains("1 typed character(s)", run.File.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_captured_pointers_look_is_written_as_the_same_turn_with_the_right_button()
    {
        using var run = new Recorded();
        var input = run.Runtime.Input;
        // Set before the first frame, because the click that captures the pointer happens in that
        // one.
        input.PointerCaptureAllowed = true;
        var looks = new List<Vector2>();

        // A click in the view captures the pointer; the mouse then turns the view with no button held.
        var deltas = new[] { Vector2.Zero, Vector2.Zero, new Vector2(12f, -3f), Vector2.Zero, new Vector2(-7.5f, 0.25f) };
        foreach (var (delta, i) in deltas.Select((d, i) => (d, i)))
        {
            // Prepare hands out the frame to fill in and Step runs it; StepAlone, used elsewhere,
            // leaves no room for setting the mouse by hand.
            var frame = run.Loop.Prepare();
            frame.Hover = new Vector2(640f, 360f);
            frame.MouseButtons = i == 0 ? MouseButtons.Left : MouseButtons.None;
            frame.MouseDelta = delta;
            run.Loop.Step();
            // Reads the delta as a look when either the capture or the right button makes it one;
            // the replay has just the button.
            looks.Add(input.PointerCaptured || input.IsMouseButtonDown(MouseButtons.Right) ? input.MouseDelta : Vector2.Zero);
        }

        Assert.True(input.PointerCaptured);
        // The y of a look changes sign in the script, as (12, -3) becomes "12 3". The frames
        // without movement write nothing here.
        Assert.Equal(["mousemove 12 3", "mousemove -7.5 -0.25"], run.Finish());

        using var replay = Boot(1280, 720);
        var replayLoop = new FrameLoop(replay);
        replayLoop.Play(InputScript.Parse(run.File.ToString()!));
        var replayed = new List<Vector2>();
        // As many frames as were recorded, so that the zero entries line up as well as the two
        // turns.
        for (int i = 0; i < deltas.Length; i++)
        {
            replayLoop.StepAlone();
            replayed.Add(replay.Input.IsMouseButtonDown(MouseButtons.Right) ? replay.Input.MouseDelta : Vector2.Zero);
        }

        Assert.Equal(looks, replayed);
    }

    [Fact]
    public void A_scripts_set_up_lines_are_copied_at_their_frame()
    {
        using var run = new Recorded();
        // The first place below is meant to fail, so strict logging, on since Boot, is switched
        // off first.
        run.Runtime.Log.Strict = false;
        run.Loop.Play(InputScript.Parse("0.5 place missing \"pump room\"  # fails: nothing to copy\n0.5 place crate 1 2 3 90 # moved\n0.5 tap 10 20\n1.0 key Q"));

        // The place that could not be played left nothing to copy; the other is copied without its comment.
        Assert.Equal(["place crate 1 2 3 90", "tap 10 20", "key Q"], run.Finish(frames: 70));
        // At 60 frames a second 0.5 s is the start of frame 31. The copy is written as 29.75 / 60
        // = 0.4958, a quarter of a frame earlier, which is past the start of frame 30 and so still
        // falls due at frame 31.
        Assert.Contains("0.4958 place crate 1 2 3 90\n", run.File.ToString()!.ReplaceLineEndings("\n"), StringComparison.Ordinal);
    }

    [Fact]
    public void A_recording_that_cannot_be_written_is_reported_once_and_the_run_goes_on()
    {
        // Twelve lines succeed, and the key presses in every second frame give the recorder enough
        // to write to run into the failure.
        using var run = new Recorded(new FailingWriter(linesBeforeFailing: 12), "bug.txt");
        run.Runtime.Log.Strict = false;
        for (int i = 0; i < 40; i++)
        {
            if (i % 2 == 0)
            {
                run.Loop.Synthetic.PressKey(Key.A);
            }

            run.Loop.StepAlone();
        }

        run.Finish();

        Assert.False(run.Recorder.Writing);
        Assert.Equal(40, run.Runtime.Time.FrameCount);
        // Finish has run as well by now, so neither later frames nor the ending may add a second
        // report.
        Assert.Single(run.Runtime.Log.Lines, l => l.Contains("the recording bug.txt cannot be written", StringComparison.Ordinal));
    }

    /// <summary>
    /// Stands for a disk that fills up: with a limit of 12 the thirteenth WriteLine of a string
    /// throws, and so does each one after it.
    /// </summary>
    private sealed class FailingWriter(int linesBeforeFailing) : StringWriter
    {
        private int _lines;

        public override void WriteLine(string? value)
        {
            if (++_lines > linesBeforeFailing)
            {
                throw new IOException("No space left on device");
            }

            base.WriteLine(value);
        }
    }
}
