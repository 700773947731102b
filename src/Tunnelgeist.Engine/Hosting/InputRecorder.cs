using System.Globalization;
using System.Numerics;
using System.Text;
using Tunnelgeist.Engine.Input;

namespace Tunnelgeist.Engine.Hosting;

/// <summary>Where a recorded run started, for the recording's header.</summary>
public sealed record RecordingStart(string Scene, int Seed)
{
    /// <summary>The game and its version, as the log's first line names them.</summary>
    public string? Game { get; init; }

    /// <summary>The data folder the run started from (its save and settings).</summary>
    public string? DataFolder { get; init; }

    /// <summary>The recording's own file name, for the replay command in the header.</summary>
    public string FileName { get; init; } = "FILE";
}

/// <summary>
/// Writes what each frame's input was as an input script that plays it back to the same frame: fingers
/// (the mouse's left button among them) as <c>tap</c>, <c>drag</c> or, for any other path, <c>trace</c>
/// lines; keys as <c>key</c> (one frame) or <c>keydown</c>/<c>keyup</c>; typed characters as
/// <c>text</c>; each frame of the look (the right button held, or the captured pointer moving) as one
/// <c>mousemove</c>; and the set-up lines of a script being played (<c>place</c>, <c>call</c>,
/// <c>set</c>) as they were written. The simulation steps 1/60 s a frame in the window and headless
/// alike, so a line's time is its frame's clock, a quarter of a frame early so that rounding never moves
/// it to a neighbour; points are converted to the reference frame so that they come back to the very
/// same pixels. Every frame that wrote a line is flushed at once; a recording that cannot be written
/// any more is logged once and the run goes on without it.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    /// <summary>How far before its frame's clock a line's time is written: a quarter of a frame.</summary>
    public const double Lead = GameTime.FixedStep / 4.0;

    /// <summary>How far apart fingers that went down in the same frame are written, to keep their order.</summary>
    public const double Order = 0.0001;

    private const string TimeFormat = "0.0000";
    private const int InverseSearch = 16;
    private const int MaxDecimals = 12;
    private const string PreciseFormat = "0.############";

    private readonly Runtime _runtime;
    private readonly TextWriter _writer;
    private readonly string _name;
    private readonly Dictionary<int, Track> _fingers = [];
    private readonly List<int> _lifted = [];
    private readonly List<Key> _fresh = [];
    private readonly List<Key> _released = [];
    private readonly HashSet<Key> _held = [];
    private HashSet<Key> _down = [];
    private HashSet<Key> _now = [];
    private readonly StringBuilder _line = new();
    private double _frameStart;
    private double _previousStart;
    private int _width;
    private int _height;
    private bool _failed;
    private bool _dirty;
    private bool _finished;

    public InputRecorder(Runtime runtime, TextWriter writer, RecordingStart start, string? name = null)
    {
        _runtime = runtime;
        _writer = writer;
        _name = name ?? start.FileName;
        _width = runtime.Screen.Width;
        _height = runtime.Screen.Height;
        _frameStart = _previousStart = runtime.Time.UnscaledElapsed;
        WriteHeader(start);
        Flush();
    }

    /// <summary>False once writing has failed; the run goes on unrecorded.</summary>
    public bool Writing => !_failed;

    /// <summary>Copies a script's set-up line (<c>place</c>, <c>call</c>, <c>set</c>) just played, which no input shows.</summary>
    public void Played(ScriptAction action)
    {
        if (action.Verb is ScriptVerb.Place or ScriptVerb.Call or ScriptVerb.Set)
        {
            // Played before the frame steps: the clock is this frame's start.
            Write(_runtime.Time.UnscaledElapsed, 0, action.Written);
        }
    }

    /// <summary>Notes the input of the frame just stepped (after the runtime has read it).</summary>
    public void Record(InputFrame frame)
    {
        if (_failed || _finished)
        {
            return;
        }

        if (_runtime.Screen.Width != _width || _runtime.Screen.Height != _height)
        {
            _width = _runtime.Screen.Width;
            _height = _runtime.Screen.Height;
            WriteComment($"# frame {_runtime.Time.FrameCount}: the window became {_width}x{_height}; a replay keeps the size it started with, points are written for the new one");
        }

        RecordFingers(frame);
        RecordKeys(frame);
        RecordText(frame);
        RecordLook();

        _previousStart = _frameStart;
        _frameStart = _runtime.Time.UnscaledElapsed;
        if (_dirty)
        {
            Flush();
        }
    }

    /// <summary>Writes what is still held (fingers, fresh keys) and the line that says where the run ended; nothing is written after.</summary>
    public void Finish()
    {
        if (_finished)
        {
            return;
        }

        foreach (var key in _fresh)
        {
            Write(_previousStart, 0, "keydown " + KeyName(key));
        }

        _lifted.Clear();
        foreach (var id in _fingers.Keys)
        {
            _lifted.Add(id);
        }

        WriteLifted();
        int frames = _runtime.Time.FrameCount;
        WriteComment($"# end: frame {frames}, {_runtime.Time.UnscaledElapsed.ToString("0.00", CultureInfo.InvariantCulture)} s (replay with --frames {frames} to stop where the run stopped)");
        Flush();
        _finished = true;
    }

    public void Dispose()
    {
        Finish();
        _writer.Dispose();
    }

    private void WriteHeader(RecordingStart start)
    {
        var made = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        WriteComment($"# What the player did in {start.Game ?? "Tunnelgeist"}, recorded {made} UTC.");
        WriteComment($"# scene: {start.Scene}");
        WriteComment($"# seeds: {start.Seed.ToString(CultureInfo.InvariantCulture)}");
        WriteComment($"# size: {_width}x{_height}");
        if (start.DataFolder != null)
        {
            WriteComment($"# data-dir: {start.DataFolder}");
        }

        var size = _width == (int)PlayerActions.ReferenceWidth && _height == (int)PlayerActions.ReferenceHeight ? string.Empty : $" --size {_width}x{_height}";
        WriteComment($"# To replay it: tunnelgeist --headless --scene {start.Scene} --seed {start.Seed.ToString(CultureInfo.InvariantCulture)}{size} --script {start.FileName} --frames N --dump-state state.json");
        WriteComment("#   with N from the end line at the bottom, and --data-dir a copy of the data folder as it was");
        WriteComment("#   before the run (an empty folder for a fresh game).");
        WriteComment("# Each time is a quarter of a 1/60 s frame before the frame it was played in, so that it lands on it.");
    }

    private void RecordFingers(InputFrame frame)
    {
        int began = 0;
        var pointers = frame.Pointers;
        for (int i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            if (_fingers.TryGetValue(p.Id, out var track))
            {
                track.Points.Add(p.Position);
            }
            else
            {
                _fingers[p.Id] = new Track(_frameStart, began++, [p.Position]);
            }
        }

        _lifted.Clear();
        foreach (var id in _fingers.Keys)
        {
            if (!Contains(pointers, id))
            {
                _lifted.Add(id);
            }
        }

        WriteLifted();
    }

    private void WriteLifted()
    {
        for (int i = 0; i < _lifted.Count; i++)
        {
            var track = _fingers[_lifted[i]];
            _fingers.Remove(_lifted[i]);
            Write(track.Start, track.Order, Gesture(track.Points));
        }
    }

    /// <summary>
    /// The shortest line that plays this finger's points back exactly: a tap or a drag where their
    /// points come back to the same pixels, else a trace, whose points are reckoned at full precision.
    /// </summary>
    private string Gesture(List<Vector2> points)
    {
        var first = ReferencePoint(points[0], out bool firstExact);
        if (points.Count == 1 && firstExact)
        {
            return $"tap {first}";
        }

        var last = ReferencePoint(points[^1], out bool lastExact);
        if (points.Count > 1 && firstExact && lastExact && IsDrag(points))
        {
            var seconds = ((points.Count - 1) * (double)GameTime.FixedStep).ToString("0.####", CultureInfo.InvariantCulture);
            return $"drag {first} {last} {seconds}";
        }

        var line = new StringBuilder("trace");
        foreach (var point in points)
        {
            line.Append(' ').Append(PreciseX(point.X)).Append(' ').Append(PreciseY(point.Y));
        }

        return line.ToString();
    }

    /// <summary>The shortest reference X that the script player, reckoning in double precision, turns into exactly <paramref name="x"/>.</summary>
    private string PreciseX(float x) => Shortest(x * (double)PlayerActions.ReferenceWidth / _width, x, v => (float)(v * _width / PlayerActions.ReferenceWidth));

    /// <summary>The shortest reference Y (top left origin) that comes back to exactly <paramref name="y"/> (y up).</summary>
    private string PreciseY(float y) => Shortest((_height - (double)y) * PlayerActions.ReferenceHeight / _height, y, v => (float)(_height - (v * _height / PlayerActions.ReferenceHeight)));

    /// <summary>The value with the fewest decimals that <paramref name="forward"/> turns into <paramref name="target"/>.</summary>
    private static string Shortest(double value, float target, Func<double, float> forward)
    {
        for (int decimals = 0; decimals <= MaxDecimals; decimals++)
        {
            var text = Math.Round(value, decimals).ToString(PreciseFormat, CultureInfo.InvariantCulture);
            if (forward(double.Parse(text, CultureInfo.InvariantCulture)) == target)
            {
                return text;
            }
        }

        return value.ToString("R", CultureInfo.InvariantCulture);
    }

    /// <summary>True when the points are the ones a drag between the first and the last makes, one a frame.</summary>
    private static bool IsDrag(List<Vector2> points)
    {
        int frames = points.Count - 1;
        for (int i = 1; i < frames; i++)
        {
            if (Vector2.Lerp(points[0], points[^1], i / (float)frames) != points[i])
            {
                return false;
            }
        }

        return true;
    }

    private void RecordKeys(InputFrame frame)
    {
        _now.Clear();
        for (int i = 0; i < frame.KeysDown.Count; i++)
        {
            _now.Add(frame.KeysDown[i]);
        }

        // A key that went down last frame is a press if it is up again now, else the start of a hold.
        foreach (var key in _fresh)
        {
            if (_now.Contains(key))
            {
                _held.Add(key);
                Write(_previousStart, 0, "keydown " + KeyName(key));
            }
            else
            {
                Write(_previousStart, 0, "key " + KeyName(key));
            }
        }

        _fresh.Clear();
        _released.Clear();
        foreach (var key in _held)
        {
            if (!_now.Contains(key))
            {
                _released.Add(key);
            }
        }

        foreach (var key in _released)
        {
            _held.Remove(key);
            Write(_frameStart, 0, "keyup " + KeyName(key));
        }

        foreach (var key in _now)
        {
            if (!_down.Contains(key))
            {
                _fresh.Add(key);
            }
        }

        (_down, _now) = (_now, _down);
    }

    private void RecordText(InputFrame frame)
    {
        if (frame.Text.Length == 0)
        {
            return;
        }

        // A script's text is one token or a quoted one: a double quote or a control character cannot be written.
        var text = frame.Text.ToString();
        var kept = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            if (c != '"' && !char.IsControl(c))
            {
                kept.Append(c);
            }
        }

        if (kept.Length < text.Length)
        {
            WriteComment($"# frame {_runtime.Time.FrameCount}: {text.Length - kept.Length} typed character(s) (a double quote or a control character) cannot be written in a script and are left out");
        }

        if (kept.Length > 0)
        {
            Write(_frameStart, 0, $"text \"{kept}\"");
        }
    }

    private void RecordLook()
    {
        var input = _runtime.Input;
        var delta = input.MouseDelta;
        bool right = input.IsMouseButtonDown(MouseButtons.Right);

        // The captured pointer's look is the same turn as a look with the right button held.
        if (!right && !(input.PointerCaptured && delta != Vector2.Zero))
        {
            return;
        }

        var dx = Inverse(Axis.DeltaX, delta.X, delta.X * PlayerActions.ReferenceWidth / _width, out bool xExact);
        var dy = Inverse(Axis.DeltaY, delta.Y, -delta.Y * PlayerActions.ReferenceHeight / _height, out bool yExact);
        Write(_frameStart, 0, $"mousemove {Number(dx)} {Number(dy)}");
        if (!xExact || !yExact)
        {
            // No one reference movement comes back to these pixels: a second, tiny one in the same frame makes up the rest.
            float restX = delta.X - Forward(Axis.DeltaX, dx), restY = delta.Y - Forward(Axis.DeltaY, dy);
            var rx = Inverse(Axis.DeltaX, restX, restX * PlayerActions.ReferenceWidth / _width, out _);
            var ry = Inverse(Axis.DeltaY, restY, -restY * PlayerActions.ReferenceHeight / _height, out _);
            Write(_frameStart, 0, $"mousemove {Number(rx)} {Number(ry)}");
        }
    }

    private enum Axis
    {
        X,
        Y,
        DeltaX,
        DeltaY,
    }

    /// <summary>A window point (y up) as "X Y" of the reference frame (top left origin) that comes back to it.</summary>
    private string ReferencePoint(Vector2 point, out bool exact)
    {
        var x = Inverse(Axis.X, point.X, point.X * PlayerActions.ReferenceWidth / _width, out bool xExact);
        var y = Inverse(Axis.Y, point.Y, (_height - point.Y) * PlayerActions.ReferenceHeight / _height, out bool yExact);
        exact = xExact && yExact;
        return $"{Number(x)} {Number(y)}";
    }

    /// <summary>What a script's reference value becomes in the window, as the player of scripts computes it.</summary>
    private float Forward(Axis axis, float value) => axis switch
    {
        Axis.X => value * _width / PlayerActions.ReferenceWidth,
        Axis.Y => _height - (value * _height / PlayerActions.ReferenceHeight),
        Axis.DeltaX => value * _width / PlayerActions.ReferenceWidth,
        _ => -value * _height / PlayerActions.ReferenceHeight,
    };

    /// <summary>
    /// The reference value, written and read back, that the script player turns into exactly
    /// <paramref name="target"/>: the nearest to <paramref name="guess"/> within a few steps of a float;
    /// else the closest found.
    /// </summary>
    private float Inverse(Axis axis, float target, float guess, out bool exact)
    {
        float up = guess, down = guess;
        float best = guess;
        float bestError = float.PositiveInfinity;
        for (int i = 0; i <= InverseSearch; i++)
        {
            foreach (var candidate in (ReadOnlySpan<float>)[up, down])
            {
                float written = (float)double.Parse(Number(candidate), CultureInfo.InvariantCulture);
                float error = MathF.Abs(Forward(axis, written) - target);
                if (error == 0f)
                {
                    exact = true;
                    return written;
                }

                if (error < bestError)
                {
                    bestError = error;
                    best = written;
                }
            }

            up = MathF.BitIncrement(up);
            down = MathF.BitDecrement(down);
        }

        exact = false;
        return best;
    }

    private static string Number(float value) => value == 0f ? "0" : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A key as a script names it: digits as themselves.</summary>
    private static string KeyName(Key key)
    {
        var name = key.ToString();
        return name.Length == 2 && name[0] == 'D' && char.IsDigit(name[1]) ? name[1..] : name;
    }

    private static bool Contains(List<PointerSample> pointers, int id)
    {
        for (int i = 0; i < pointers.Count; i++)
        {
            if (pointers[i].Id == id)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>One line at a frame's clock: a quarter of a frame early, and fingers of one frame in their order.</summary>
    private void Write(double frameStart, int order, string action)
    {
        var time = Math.Max(0.0, frameStart - Lead) + (order * Order);
        _line.Clear();
        _line.Append(time.ToString(TimeFormat, CultureInfo.InvariantCulture)).Append(' ').Append(action);
        WriteComment(_line.ToString());
    }

    private void WriteComment(string line)
    {
        if (_failed || _finished)
        {
            return;
        }

        try
        {
            _writer.WriteLine(line);
            _dirty = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Fail(e);
        }
    }

    private void Flush()
    {
        if (_failed)
        {
            return;
        }

        try
        {
            _writer.Flush();
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Fail(e);
        }
    }

    private void Fail(Exception e)
    {
        _failed = true;
        _runtime.Log.Error($"the recording {_name} cannot be written any more ({e.Message}); the run goes on without it");
    }

    private sealed record Track(double Start, int Order, List<Vector2> Points);
}
