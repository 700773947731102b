/*
 * Runs tunnelgeist.dll from the tests' own output folder under the dotnet host and returns its
 * exit code and both output streams as text. The shorter Run overloads fill in a 60-second limit
 * and an unchanged environment, and lead to the last one, which starts the child and waits for it.
 * A run past its limit ends in a TimeoutException, not a Result.
 */
using System.Diagnostics;

namespace Tunnelgeist.Tests.App;

/// <summary>Runs the game's executable as a child process and collects what it printed.</summary>
public static class AppProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    public static Result Run(params string[] args) => Run(TimeSpan.FromSeconds(60), args);

    public static Result Run(TimeSpan timeout, params string[] args) => Run(timeout, new Dictionary<string, string?>(), args);

    /// <summary>Runs the game with <paramref name="environment"/> changed: a null value removes the variable.</summary>
    public static Result Run(TimeSpan timeout, IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "tunnelgeist.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var (name, value) in environment)
        {
            if (value == null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        // The dll goes first: dotnet runs it and hands the arguments after it to the game.
        start.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");
        // Both streams are drained while the child runs; otherwise a full pipe would block it and
        // the wait below would time out.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"tunnelgeist {string.Join(' ', args)} did not finish within {timeout.TotalSeconds} s.");
        }

        // The child has exited, so Result waits only for the streams' remaining text.
        return new Result(process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>A fresh empty folder for one test's files.</summary>
    public static string TempFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tunnelgeist-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
