using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tunnelgeist.Backend;

/// <summary>
/// Watches raylib's messages while the window opens. raylib does not stop when the windowing system
/// cannot start or the OpenGL 3.3 context cannot be made: it goes on into the graphics calls and the
/// process dies of a segmentation fault. The messages that come just before are the last moment to
/// act, so a failure reported there is handed to <see cref="WindowOptions.OpenFailed"/>, which ends
/// the process with a message of its own; the other messages go into the game's log.
/// </summary>
internal static unsafe class WindowOpening
{
    // GLFW's error codes for a context or platform that cannot be had (glfw3.h); raylib gives up
    // without a word after them, so they count as failures here.
    private const int GlfwApiUnavailable = 0x10006;
    private const int GlfwVersionUnavailable = 0x10007;
    private const int GlfwFormatUnavailable = 0x10009;
    private const string GlfwErrorPrefix = "GLFW: Error: ";

    private const int MessageBytes = 1024;

    private static readonly string[] FailureMessages =
    [
        "GLFW: Failed to initialize GLFW",
        "GLFW: Failed to initialize Window",
        "PLATFORM: Failed to initialize graphics device",
        "PLATFORM: Failed to initialize graphic device",
    ];

    private static Action<string>? _message;
    private static string? _lastWarning;
    private static Action<string>? _failed;
    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> _format;
    private static bool _formatLooked;

    /// <summary>
    /// Opens the window, sending raylib's messages to <paramref name="message"/> meanwhile; a message
    /// that means the window cannot open goes to <paramref name="failed"/>, which must not return (the
    /// process exits with code 1 when it does).
    /// </summary>
    public static void Open(int width, int height, string title, Action<string> message, Action<string> failed)
    {
        _message = message;
        _failed = failed;
        _lastWarning = null;
        Raylib.SetTraceLogCallback(&OnMessage);
        try
        {
            Raylib.InitWindow(width, height, title);
        }
        finally
        {
            Raylib.SetTraceLogCallback(null);
            _message = null;
            _failed = null;
        }
    }

    /// <summary>Whether <paramref name="text"/>, a formatted raylib message, says that the window cannot be opened.</summary>
    internal static bool IsFailure(string text)
    {
        foreach (var failure in FailureMessages)
        {
            if (text.StartsWith(failure, StringComparison.Ordinal))
            {
                return true;
            }
        }

        if (!text.StartsWith(GlfwErrorPrefix, StringComparison.Ordinal))
        {
            return false;
        }

        var digits = text.AsSpan(GlfwErrorPrefix.Length);
        int end = digits.IndexOf(' ');
        return int.TryParse(end < 0 ? digits : digits[..end], out int code)
            && code is GlfwApiUnavailable or GlfwVersionUnavailable or GlfwFormatUnavailable;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        var line = Format(text, args);
        if (level >= (int)TraceLogLevel.Warning)
        {
            _message?.Invoke(line);
        }

        if (IsFailure(line))
        {
            // GLFW's own error, which raylib reports just before giving up, says more than raylib does.
            _failed?.Invoke(_lastWarning != null && !_lastWarning.Equals(line, StringComparison.Ordinal) ? $"{_lastWarning}; {line}" : line);

            // Returning would let raylib crash; the handler should not have come back.
            Environment.Exit(1);
        }

        if (level >= (int)TraceLogLevel.Warning)
        {
            _lastWarning = line;
        }
    }

    /// <summary>The message with its values filled in by the C library's vsnprintf, or its bare text where there is none.</summary>
    private static string Format(sbyte* text, sbyte* args)
    {
        var format = FormatFunction();
        if (format == null)
        {
            return Marshal.PtrToStringUTF8((nint)text) ?? string.Empty;
        }

        byte* buffer = stackalloc byte[MessageBytes];
        int written = format(buffer, MessageBytes, text, args);
        return written < 0 ? Marshal.PtrToStringUTF8((nint)text) ?? string.Empty : Marshal.PtrToStringUTF8((nint)buffer) ?? string.Empty;
    }

    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> FormatFunction()
    {
        if (_formatLooked)
        {
            return _format;
        }

        _formatLooked = true;
        string library = OperatingSystem.IsWindows() ? "msvcrt.dll" : OperatingSystem.IsLinux() ? "libc.so.6" : "libc.dylib";
        if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, "vsnprintf", out var function))
        {
            _format = (delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int>)function;
        }

        return _format;
    }
}
