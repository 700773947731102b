/*
 * Runs tools/publish.sh under bash and compares its exit code, messages and dry-run lines with
 * what is expected. The tests go through Publish, which skips them where /bin/bash is missing and
 * hands back both streams as an AppProcess.Result. Version comes from the game's own assembly, so
 * the expected archive names follow the project's version without an edit here.
 */
using System.Diagnostics;
using Xunit;

namespace Tunnelgeist.Tests.App;

/// <summary>
/// tools/publish.sh, the script that makes the builds a player downloads: what it refuses, and what a
/// dry run says it would build, for which runtimes, into which archives. A real publish is too slow for
/// the suite; the README's "Builds to download" says how the builds were played.
/// </summary>
public sealed class PublishScriptTests
{
    private static readonly string Version = typeof(Tunnelgeist.App.LogFile).Assembly.GetName().Version!.ToString(3);

    /// <summary>
    /// The message leads each row because the arguments, being params, must come last. An empty
    /// --output is refused in the same words as a missing one.
    /// </summary>
    [SkippableTheory]
    [InlineData("there is no build for 'osx-arm64'", "--rid", "osx-arm64")]
    [InlineData("--rid needs a runtime", "--rid")]
    [InlineData("--output needs a folder", "--output")]
    [InlineData("--output needs a folder", "--output", "")]
    [InlineData("unknown argument '--clean'", "--clean")]
    public void Arguments_it_cannot_use_are_refused_with_2(string message, params string[] args)
    {
        var r = Publish(args);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.Errors);
        Assert.Equal("", r.Output);
    }

    [SkippableFact]
    public void An_output_that_is_a_file_is_refused()
    {
        var file = Path.Combine(AppProcess.TempFolder(), "artifacts");
        File.WriteAllText(file, "");
        var r = Publish("--dry-run", "--output", file);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("is not a folder", r.Errors);
    }

    /// <summary>The runtimes asked for (none: both), and the archive each would be packed into.</summary>
    public static TheoryData<string[], string[]> DryRuns() => new()
    {
        { [], ["linux-x64 .tar.gz", "win-x64 .zip"] },
        { ["--rid", "win-x64"], ["win-x64 .zip"] },
        { ["--rid", "win-x64", "--rid", "linux-x64"], ["win-x64 .zip", "linux-x64 .tar.gz"] },
    };

    [SkippableTheory]
    [MemberData(nameof(DryRuns))]
    public void A_dry_run_names_each_build_and_its_archive_and_makes_nothing(string[] rids, string[] builds)
    {
        var output = Path.Combine(AppProcess.TempFolder(), "artifacts");
        var r = Publish([.. rids, "--output", output, "--dry-run"]);
        Assert.Equal(0, r.ExitCode);

        var expected = builds.Select(b =>
        {
            // "win-x64 .zip" splits at the space into the runtime and the ending, and with version
            // 1.2.3 gives "win-x64: <output>/tunnelgeist-1.2.3-win-x64 ->
            // <output>/tunnelgeist-1.2.3-win-x64.zip".
            var (rid, extension) = (b.Split(' ')[0], b.Split(' ')[1]);
            var name = Path.Combine(output, $"tunnelgeist-{Version}-{rid}");
            return $"{rid}: {name} -> {name}{extension}";
        });
        // Order counts: builds are named in the order their runtimes were asked for, and Linux
        // comes first when none was.
        Assert.Equal(expected, r.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.False(Directory.Exists(output), "a dry run made the output folder");
    }

    private static AppProcess.Result Publish(params string[] args)
    {
        Skip.IfNot(File.Exists("/bin/bash"), "the publish script needs bash");
        // The tools folder is found as a neighbour of the folder that ScriptsFolder returns, so
        // moving either one breaks this path.
        var script = Path.Combine(Path.GetDirectoryName(ScriptedRunTests.ScriptsFolder())!, "tools", "publish.sh");
        var start = new ProcessStartInfo("/bin/bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList passes each argument whole, without quoting, so the empty string of the
        // --output row arrives as an argument of its own.
        start.ArgumentList.Add(script);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        // Both streams are read while the script runs; a pipe left to fill up would block the
        // script, and the wait below would run out.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            // The whole tree is killed, so that no command the script started outlives the test.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"publish.sh {string.Join(' ', args)} did not finish within 60 s.");
        }

        return new AppProcess.Result(process.ExitCode, output.Result, errors.Result);
    }
}
