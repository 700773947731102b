using Tunnelgeist.Engine.Diagnostics;

namespace Tunnelgeist.App;

/// <summary>
/// The log file, appended to line by line. A write that fails throws to the log, which drops this sink
/// and says so; closing never throws, whatever was left unwritten.
/// </summary>
public sealed class LogFile : IDisposable
{
    private readonly StreamWriter _writer;

    private LogFile(string path)
    {
        Path = path;
        _writer = new StreamWriter(path, append: true) { AutoFlush = true };
    }

    public string Path { get; }

    /// <summary>Opens (or creates) <paramref name="path"/> and sends every later line of <paramref name="log"/> to it.</summary>
    public static LogFile Attach(Log log, string path)
    {
        var file = new LogFile(path);
        log.AddSink($"the log file {path}", file._writer.WriteLine);
        return file;
    }

    public void Dispose()
    {
        try
        {
            _writer.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // The lines the disk refused are lost; the log has said so already.
        }
    }
}
