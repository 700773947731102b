
namespace Tunnelgeist.Engine.Diagnostics;

/// <summary>
/// The runtime's log: plain lines of text, kept in memory for tests and handed to the sinks the app
/// attaches (standard output, the log file). Writing a line never throws: a sink that fails (a full
/// disk, a closed pipe) is dropped, and one line says so on the sinks that are left.
/// </summary>
public sealed class Log
{
    private const int KeptLines = 10_000;

    private readonly List<string> _lines = [];
    private readonly List<(string Name, Action<string> Write)> _sinks = [];
    private readonly List<(string Name, Exception Error)> _failed = [];
    private readonly HashSet<string> _reportedOnce = new(StringComparer.Ordinal);

    /// <summary>
    /// When true (tests), a fault in a behaviour or a content error throws; when false (play), it is
    /// written once to the log and the frame goes on.
    /// </summary>
    public bool Strict { get; set; }

    /// <summary>The most recent lines, oldest first.</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>
    /// Sends every later line to <paramref name="sink"/> as well; <paramref name="name"/> says what it
    /// is ("standard output", "the log file …") in the line that reports it failing.
    /// </summary>
    public void AddSink(string name, Action<string> sink) => _sinks.Add((name, sink));

    /// <summary>The names of the sinks still attached, in the order they were added.</summary>
    public IEnumerable<string> SinkNames => _sinks.Select(s => s.Name);

    /// <summary>Writes one line.</summary>
    public void Info(string line) => Write(line);

    /// <summary>Writes one line marked as a warning.</summary>
    public void Warn(string line) => Write("warning: " + line);

    /// <summary>Writes one line marked as an error.</summary>
    public void Error(string line) => Write("error: " + line);

    /// <summary>Writes a line only the first time this exact text is reported.</summary>
    public void ErrorOnce(string line)
    {
        if (_reportedOnce.Add(line))
        {
            Error(line);
        }
    }

    /// <summary>True when some kept line contains <paramref name="text"/>.</summary>
    public bool Contains(string text)
    {
        for (int i = 0; i < _lines.Count; i++)
        {
            if (_lines[i].Contains(text, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Reports an exception thrown by a component's step. Returns true when play should go on (the
    /// fault is logged once) and false when the exception must travel on (strict mode).
    /// </summary>
    internal bool Fault(Exception e, Component where, string step)
    {
        if (Strict)
        {
            return false;
        }

        string key = $"{where.GetType().Name}.{step}: {e.GetType().Name}: {e.Message}";
        if (_reportedOnce.Add(key))
        {
            Error($"{key} (on '{where.NodeOrNull?.Path}')\n{e.StackTrace}");
        }

        return true;
    }

    private void Write(string line)
    {
        if (_lines.Count == KeptLines)
        {
            _lines.RemoveRange(0, KeptLines / 10);
        }

        _lines.Add(line);
        int failedBefore = _failed.Count;
        for (int i = 0; i < _sinks.Count; i++)
        {
            try
            {
                _sinks[i].Write(line);
            }
            catch (Exception e)
            {
                // Whatever a sink throws stays here: a log that throws takes the game down with the
                // report of its own fault.
                _failed.Add((_sinks[i].Name, e));
                _sinks.RemoveAt(i);
                i--;
            }
        }

        // Reported after the loop, through the sinks that are left; one that fails on the report is
        // dropped and reported in turn, so this ends when the sinks run out.
        while (_failed.Count > failedBefore)
        {
            var (name, error) = _failed[failedBefore];
            _failed.RemoveAt(failedBefore);
            string rest = _sinks.Count == 0 ? "the log is kept in memory only" : "the log goes on to " + string.Join(" and ", SinkNames) + " only";
            Write($"warning: {name} cannot be written any more ({error.Message}); {rest}");
        }
    }
}
