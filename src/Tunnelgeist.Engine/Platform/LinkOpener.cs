using System.Diagnostics;
using Tunnelgeist.Engine.Diagnostics;

namespace Tunnelgeist.Engine.Platform;

/// <summary>
/// Opens web links in the system's browser. Only absolute http and https links are taken, and none
/// with white space, control characters, quotes or backslashes in them; anything else is refused and
/// logged. An accepted link is handed, in its normalised form, as the one argument of the system's
/// opener (xdg-open on Linux and the BSDs, open on macOS, the shell's URL handler on Windows), started
/// directly, never through a command line a shell would read. Every accepted link is kept in
/// <see cref="Requests"/>; nothing is started unless <see cref="Launches"/> is set, which the window
/// host does, so that headless runs and tests only record what would have opened.
/// </summary>
public sealed class LinkOpener
{
    /// <summary>Links longer than this are refused.</summary>
    public const int MaxLength = 2048;

    /// <summary>At most this many accepted links are kept in <see cref="Requests"/>; older ones are dropped.</summary>
    public const int KeptRequests = 64;

    private readonly Log _log;
    private readonly List<string> _requests = [];

    internal LinkOpener(Log log) => _log = log;

    /// <summary>Whether accepted links are opened in the system's browser (set by the window host).</summary>
    public bool Launches { get; set; }

    /// <summary>The accepted links, oldest first, in the form they were opened in.</summary>
    public IReadOnlyList<string> Requests => _requests;

    /// <summary>
    /// Opens <paramref name="link"/> when it is an absolute http or https link; returns whether it was
    /// accepted. A refused link, or an opener that cannot be started, is logged, never thrown.
    /// </summary>
    public bool Open(string? link)
    {
        if (!TryAccept(link, out var uri, out var reason))
        {
            _log.Warn($"the link {Quoted(link)} was not opened: {reason}");
            return false;
        }

        string target = uri.AbsoluteUri;
        if (_requests.Count == KeptRequests)
        {
            _requests.RemoveAt(0);
        }

        _requests.Add(target);
        if (Launches)
        {
            Launch(target);
        }

        return true;
    }

    /// <summary>
    /// Whether <paramref name="link"/> is a link this opener takes: absolute, http or https, with a host,
    /// at most <see cref="MaxLength"/> characters and none of white space, control characters, quotes or
    /// backslashes. Gives the parsed link, or the reason it is refused.
    /// </summary>
    public static bool TryAccept(string? link, out Uri uri, out string reason)
    {
        uri = null!;
        if (string.IsNullOrEmpty(link))
        {
            reason = "it is empty";
            return false;
        }

        if (link.Length > MaxLength)
        {
            reason = $"it is longer than {MaxLength} characters";
            return false;
        }

        foreach (char c in link)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c) || c is '"' or '\'' or '`' or '\\')
            {
                reason = "it holds white space, a control character, a quote or a backslash";
                return false;
            }
        }

        if (!link.StartsWith("http://", StringComparison.OrdinalIgnoreCase) && !link.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            reason = "only absolute http and https links are opened";
            return false;
        }

        if (!Uri.TryCreate(link, UriKind.Absolute, out var parsed) || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) || parsed.Host.Length == 0)
        {
            reason = "it is not a well-formed http or https link";
            return false;
        }

        uri = parsed;
        reason = "";
        return true;
    }

    /// <summary>How the system's opener is started for <paramref name="target"/>: the program and its one argument, or the shell's URL handler on Windows.</summary>
    public static ProcessStartInfo StartInfo(string target)
    {
        if (OperatingSystem.IsWindows())
        {
            // The shell's own handler for the link's scheme (ShellExecuteEx), not a command line.
            return new ProcessStartInfo { FileName = target, UseShellExecute = true };
        }

        var info = new ProcessStartInfo
        {
            FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open",
            UseShellExecute = false,
        };
        info.ArgumentList.Add(target);
        return info;
    }

    private void Launch(string target)
    {
        try
        {
            using var process = Process.Start(StartInfo(target));
            if (process == null)
            {
                _log.Warn($"the link {target} could not be opened: no program started");
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Warn($"the link {target} could not be opened: {e.Message}");
        }
    }

    // The refused text as the log shows it: cut short, and with no character that could break the line.
    private static string Quoted(string? link)
    {
        if (link == null)
        {
            return "(none)";
        }

        var shown = new System.Text.StringBuilder("\"");
        foreach (char c in link.Length > 80 ? link[..80] : link)
        {
            shown.Append(char.IsControl(c) ? '?' : c);
        }

        return shown.Append(link.Length > 80 ? "…\"" : "\"").ToString();
    }
}
