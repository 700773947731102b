using System.Globalization;
using System.Numerics;
using Tunnelgeist.Engine.Diagnostics;
using Tunnelgeist.Engine.Input;
using Tunnelgeist.Engine.Mathematics;

namespace Tunnelgeist.Engine.Hosting;

/// <summary>A line of an input script that cannot be read.</summary>
public sealed class ScriptException(int line, string message) : Exception($"line {line}: {message}")
{
    public int Line { get; } = line;
}

/// <summary>What a script line asks for.</summary>
public enum ScriptVerb
{
    Tap,
    Drag,
    Press,
    TapObject,
    Type,
    Key,
    KeyDown,
    KeyUp,
    MouseMove,
    Text,
    Trace,
    Place,
    Call,
    Set,
}

/// <summary>One timed action of an input script.</summary>
public sealed record ScriptAction(int Line, double Time, ScriptVerb Verb, float[] Numbers, string Name, string Text, Key Key)
{
    /// <summary>The values a <c>call</c> passes to its operation, as written.</summary>
    public IReadOnlyList<string> Arguments { get; init; } = [];

    /// <summary>A trace's points as written, at full precision: X1, Y1, X2, Y2, ...</summary>
    public double[] Coordinates { get; init; } = [];

    /// <summary>The line as written after its time, without its comment: <c>place Player area4</c>.</summary>
    public string Written { get; init; } = string.Empty;
}

/// <summary>
/// A timed input script, one action a line: <c>TIME tap X Y</c>, <c>TIME drag X1 Y1 X2 Y2 SECONDS</c>,
/// <c>TIME press NAME</c>, <c>TIME tapobject NAME</c>, <c>TIME type NAME TEXT</c>, <c>TIME key KEY</c> (pressed
/// for one frame), <c>TIME keydown KEY</c> and <c>TIME keyup KEY</c> (held from the one to the other),
/// <c>TIME mousemove DX DY</c> (one frame of the mouse moving that far, right and down, with its right
/// button held), <c>TIME text TEXT</c> (characters typed in one frame, with no box tapped and no Enter) and
/// <c>TIME trace X1 Y1 X2 Y2 ...</c> (a finger down at the first point that moves to the next one each
/// frame and lifts after the last),
/// and for setting up a view: <c>TIME place NAME TARGET</c> or <c>TIME place NAME X Y Z YAW</c> (the object
/// moves to the target's place and turn, or to that point facing that many degrees from north towards east) and <c>TIME call NAME OPERATION [VALUE ...]</c> (the object's behaviours run that operation
/// with those values: numbers, true or false, or words) and <c>TIME set NAME FIELD VALUE</c> (the public
/// field of that name on the object's behaviours takes the value).
/// TIME is seconds from the start, X and Y pixels of the 1280×720 reference frame from the top left;
/// a name with spaces is written in double quotes; <c>#</c> starts a comment.
/// </summary>
public sealed class InputScript
{
    private InputScript(List<ScriptAction> actions) => Actions = actions;

    /// <summary>Every action a line can ask for, as a script writes it.</summary>
    public static readonly string[] Verbs = ["tap", "drag", "press", "tapobject", "type", "key", "keydown", "keyup", "mousemove", "text", "trace", "place", "call", "set"];

    /// <summary>The form of each action, for the command line's help.</summary>
    public const string Forms = "TIME tap X Y | drag X1 Y1 X2 Y2 SECONDS | press NAME | tapobject NAME | type NAME TEXT | key KEY | keydown KEY | keyup KEY | mousemove DX DY | text TEXT | trace X1 Y1 X2 Y2 ... | place NAME TARGET | place NAME X Y Z YAW | call NAME OPERATION [VALUE ...] | set NAME FIELD VALUE";

    /// <summary>The actions in time order (lines with the same time keep their order).</summary>
    public IReadOnlyList<ScriptAction> Actions { get; }

    /// <summary>The time of the last action, or 0 for an empty script.</summary>
    public double Duration => Actions.Count == 0 ? 0 : Actions[^1].Time;

    public static InputScript Load(string path) => Parse(File.ReadAllText(path));

    /// <summary>Reads a whole script; the first malformed line stops it with its line number.</summary>
    public static InputScript Parse(string text)
    {
        var actions = new List<ScriptAction>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int number = i + 1;
            var line = StripComment(lines[i]).Trim();
            if (line.Length == 0)
            {
                continue;
            }

            var tokens = Tokenize(line, number);
            if (tokens.Count < 2)
            {
                throw new ScriptException(number, $"expected a time and an action, found '{line}'.");
            }

            double time = Number(tokens[0], number, "time");
            if (time < 0)
            {
                throw new ScriptException(number, "the time cannot be negative.");
            }

            var verb = tokens[1].ToLowerInvariant();
            var args = tokens.GetRange(2, tokens.Count - 2);
            var action = verb switch
            {
                "tap" => new ScriptAction(number, time, ScriptVerb.Tap, Numbers(args, 2, number, "tap X Y"), string.Empty, string.Empty, Key.None),
                "drag" => Drag(args, number, time),
                "press" => new ScriptAction(number, time, ScriptVerb.Press, [], One(args, number, "press NAME"), string.Empty, Key.None),
                "tapobject" => new ScriptAction(number, time, ScriptVerb.TapObject, [], One(args, number, "tapobject NAME"), string.Empty, Key.None),
                "type" => TypeAction(args, number, time),
                "key" => KeyAction(ScriptVerb.Key, "key", args, number, time),
                "keydown" => KeyAction(ScriptVerb.KeyDown, "keydown", args, number, time),
                "keyup" => KeyAction(ScriptVerb.KeyUp, "keyup", args, number, time),
                "mousemove" => new ScriptAction(number, time, ScriptVerb.MouseMove, Numbers(args, 2, number, "mousemove DX DY"), string.Empty, string.Empty, Key.None),
                "text" => args.Count > 0
                    ? new ScriptAction(number, time, ScriptVerb.Text, [], string.Empty, string.Join(' ', args), Key.None)
                    : throw new ScriptException(number, "expected 'text TEXT'."),
                "trace" => Trace(args, number, time),
                "place" => PlaceAction(args, number, time),
                "call" => CallAction(args, number, time),
                "set" => args.Count == 3
                    ? new ScriptAction(number, time, ScriptVerb.Set, [], args[0], args[1], Key.None) { Arguments = [args[2]] }
                    : throw new ScriptException(number, "expected 'set NAME FIELD VALUE'."),
                _ => throw new ScriptException(number, $"unknown action '{tokens[1]}' (known: {string.Join(", ", Verbs)})."),
            };
            actions.Add(action with { Written = line[tokens[0].Length..].TrimStart() });
        }

        // A stable sort keeps lines of the same time in their written order.
        var ordered = actions.Select((a, index) => (a, index)).OrderBy(p => p.a.Time).ThenBy(p => p.index).Select(p => p.a).ToList();
        return new InputScript(ordered);
    }

    private static ScriptAction Drag(List<string> args, int line, double time)
    {
        var n = Numbers(args, 5, line, "drag X1 Y1 X2 Y2 SECONDS");
        if (n[4] < 0)
        {
            throw new ScriptException(line, "a drag cannot last a negative time.");
        }

        return new ScriptAction(line, time, ScriptVerb.Drag, n, string.Empty, string.Empty, Key.None);
    }

    private static ScriptAction Trace(List<string> args, int line, double time) =>
        args.Count >= 2 && args.Count % 2 == 0
            ? new ScriptAction(line, time, ScriptVerb.Trace, Numbers(args, args.Count, line, "trace X1 Y1 X2 Y2 ..."), string.Empty, string.Empty, Key.None)
            {
                Coordinates = [.. args.Select(a => Number(a, line, "number"))],
            }
            : throw new ScriptException(line, "expected 'trace X1 Y1 X2 Y2 ...': a finger's points, an X and a Y each.");

    private static ScriptAction KeyAction(ScriptVerb verb, string word, List<string> args, int line, double time) =>
        new(line, time, verb, [], string.Empty, string.Empty, KeyOf(One(args, line, word + " KEY"), line));

    private static ScriptAction TypeAction(List<string> args, int line, double time)
    {
        if (args.Count < 2)
        {
            throw new ScriptException(line, "expected 'type NAME TEXT'.");
        }

        return new ScriptAction(line, time, ScriptVerb.Type, [], args[0], string.Join(' ', args.Skip(1)), Key.None);
    }

    private static ScriptAction PlaceAction(List<string> args, int line, double time) => args.Count switch
    {
        2 => new ScriptAction(line, time, ScriptVerb.Place, [], args[0], args[1], Key.None),
        5 => new ScriptAction(line, time, ScriptVerb.Place, Numbers(args.GetRange(1, 4), 4, line, "place NAME X Y Z YAW"), args[0], string.Empty, Key.None),
        _ => throw new ScriptException(line, "expected 'place NAME TARGET' or 'place NAME X Y Z YAW'."),
    };

    private static ScriptAction CallAction(List<string> args, int line, double time) =>
        args.Count >= 2
            ? new ScriptAction(line, time, ScriptVerb.Call, [], args[0], args[1], Key.None) { Arguments = args.GetRange(2, args.Count - 2) }
            : throw new ScriptException(line, "expected 'call NAME OPERATION [VALUE ...]'.");

    private static string One(List<string> args, int line, string form) =>
        args.Count == 1 ? args[0] : throw new ScriptException(line, $"expected '{form}'.");

    private static float[] Numbers(List<string> args, int count, int line, string form)
    {
        if (args.Count != count)
        {
            throw new ScriptException(line, $"expected '{form}'.");
        }

        return args.Select(a => (float)Number(a, line, "number")).ToArray();
    }

    private static double Number(string token, int line, string what)
    {
        if (!double.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v))
        {
            throw new ScriptException(line, $"'{token}' is not a {what}.");
        }

        return v;
    }

    private static Key KeyOf(string token, int line)
    {
        var name = token.Length == 1 && char.IsDigit(token[0]) ? "D" + token : token;
        // Enum.TryParse also reads numbers and comma-joined names ("A,B" would be C): take only a key's own name.
        if (Enum.TryParse<Key>(name, ignoreCase: true, out var key) && key != Key.None && key.ToString().Equals(name, StringComparison.OrdinalIgnoreCase))
        {
            return key;
        }

        throw new ScriptException(line, $"'{token}' is not a key name (for example A, 5, Enter, Escape, Space, F11).");
    }

    private static string StripComment(string line)
    {
        bool quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            if (line[i] == '"')
            {
                quoted = !quoted;
            }
            else if (line[i] == '#' && !quoted)
            {
                return line[..i];
            }
        }

        return line;
    }

    private static List<string> Tokenize(string line, int number)
    {
        var tokens = new List<string>();
        int i = 0;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i]))
            {
                i++;
                continue;
            }

            if (line[i] == '"')
            {
                int end = line.IndexOf('"', i + 1);
                if (end < 0)
                {
                    throw new ScriptException(number, "a quoted name is not closed.");
                }

                tokens.Add(line[(i + 1)..end]);
                i = end + 1;
                continue;
            }

            int start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i]))
            {
                i++;
            }

            tokens.Add(line[start..i]);
        }

        return tokens;
    }
}

/// <summary>Plays an input script into a runtime as its clock reaches each action's time.</summary>
public sealed class ScriptPlayer(InputScript script, PlayerActions actions, Log log)
{
    private int _next;

    /// <summary>True once every action has been played.</summary>
    public bool Finished => _next >= script.Actions.Count;

    /// <summary>How many actions could not be played (a button that is not there, an object off the screen); each is logged.</summary>
    public int FailedActions { get; private set; }

    /// <summary>Told of every action once it has been played (a recorder copies what input cannot show).</summary>
    public Action<ScriptAction>? Played { get; set; }

    /// <summary>Plays every action whose time has come (unscaled seconds since start).</summary>
    public void Advance(double now)
    {
        while (_next < script.Actions.Count && script.Actions[_next].Time <= now + 1e-9)
        {
            var a = script.Actions[_next++];
            try
            {
                Play(a);
                Played?.Invoke(a);
            }
            catch (ActionException e)
            {
                FailedActions++;
                log.Error($"script line {a.Line}: {e.Message}");
            }
        }
    }

    private void Play(ScriptAction a)
    {
        var n = a.Numbers;
        switch (a.Verb)
        {
            case ScriptVerb.Tap: actions.Tap(n[0], n[1]); break;
            case ScriptVerb.Drag: actions.Drag(n[0], n[1], n[2], n[3], n[4]); break;
            case ScriptVerb.Press: actions.Press(a.Name); break;
            case ScriptVerb.TapObject: actions.TapObject(a.Name); break;
            case ScriptVerb.Type: actions.Type(a.Name, a.Text); break;
            case ScriptVerb.Key: actions.PressKey(a.Key); break;
            case ScriptVerb.KeyDown: actions.KeyDown(a.Key); break;
            case ScriptVerb.KeyUp: actions.KeyUp(a.Key); break;
            case ScriptVerb.MouseMove: actions.MouseMove(n[0], n[1]); break;
            case ScriptVerb.Text: actions.Input.TypeText(a.Text); break;
            case ScriptVerb.Trace: actions.Input.AddGesture(PointsOf(a.Coordinates)); break;
            case ScriptVerb.Place when a.Numbers.Length == 4: actions.Place(a.Name, new Vector3(n[0], n[1], n[2]), Rotation.FromYaw(n[3])); break;
            case ScriptVerb.Place: actions.Place(a.Name, a.Text); break;
            case ScriptVerb.Call: actions.Call(a.Name, a.Text, a.Arguments); break;
            case ScriptVerb.Set: actions.Set(a.Name, a.Text, a.Arguments[0]); break;
        }
    }

    /// <summary>A trace's reference points as window pixels, one a frame.</summary>
    private Vector2[] PointsOf(double[] numbers)
    {
        var points = new Vector2[numbers.Length / 2];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = actions.FromReference(numbers[2 * i], numbers[(2 * i) + 1]);
        }

        return points;
    }
}
