using System.Globalization;
using System.Text;
using Tunnelgeist.Engine.Input;

namespace Tunnelgeist.RandomPlay;

/// <summary>
/// The input of a run as an input script: every action the hand plans is written at the time the frame
/// loop's clock shows when it is planned, which is when a script player would plan it again. Numbers are
/// written so that they read back to the same value.
/// </summary>
public sealed class ScriptRecorder
{
    private readonly StringBuilder _lines = new();

    /// <summary>How many actions have been written.</summary>
    public int Count { get; private set; }

    public void Tap(double time, float x, float y) => Line(time, $"tap {N(x)} {N(y)}");

    public void Drag(double time, float x1, float y1, float x2, float y2, float seconds) =>
        Line(time, $"drag {N(x1)} {N(y1)} {N(x2)} {N(y2)} {N(seconds)}");

    public void Key(double time, Key key) => Line(time, $"key {KeyName(key)}");

    public void KeyDown(double time, Key key) => Line(time, $"keydown {KeyName(key)}");

    public void KeyUp(double time, Key key) => Line(time, $"keyup {KeyName(key)}");

    public void Type(double time, string box, string text) => Line(time, $"type \"{box}\" {text}");

    /// <summary>The script: <paramref name="header"/> as comment lines, then the actions.</summary>
    public string Text(IEnumerable<string> header)
    {
        var text = new StringBuilder();
        foreach (var line in header)
        {
            text.Append("# ").Append(line).Append('\n');
        }

        return text.Append(_lines).ToString();
    }

    private void Line(double time, string action)
    {
        _lines.Append(time.ToString("R", CultureInfo.InvariantCulture)).Append(' ').Append(action).Append('\n');
        Count++;
    }

    private static string N(float value) => ((double)value).ToString("R", CultureInfo.InvariantCulture);

    /// <summary>A key as a script names it: the digits by their digit.</summary>
    private static string KeyName(Key key) => key is >= Tunnelgeist.Engine.Input.Key.D0 and <= Tunnelgeist.Engine.Input.Key.D9
        ? ((int)(key - Tunnelgeist.Engine.Input.Key.D0)).ToString(CultureInfo.InvariantCulture)
        : key.ToString();
}
