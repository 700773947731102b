using System.Globalization;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine.Hosting;

namespace Tunnelgeist.RandomPlay;

/// <summary>What a run left: the frames it ran, the rules it broke, and its state at the end as the command line's --dump-state writes it.</summary>
public sealed record Played(int Frames, IReadOnlyList<Breach> Breaches, string State);

/// <summary>What one run did: its start and seed, the frames it ran, the rules it broke and, when it broke one, its input script.</summary>
public sealed record RunResult(RunStart Start, int Seed, int Frames, IReadOnlyList<Breach> Breaches, RunProgress Progress, string? ScriptPath)
{
    public bool Failed => Breaches.Count > 0;
}

/// <summary>
/// One run of random play: the start's record written into a data folder of its own, the game booted on
/// the start's scene and seed in process (as in play: faults are logged, not thrown), the random hand
/// playing for the given game time, and the rules checked after every frame. The run stops at the first
/// rule it breaks. A failed run's input is written as an input script beside the record it started from,
/// with the command that replays it headless.
/// </summary>
public static class RandomRun
{
    /// <summary>Frames a second, as the game steps.</summary>
    public const int FramesPerSecond = 60;

    public static RunResult Play(RunStart start, int seed, double seconds, string outputFolder)
    {
        string name = $"{start.Record}-{start.Scene}-{seed.ToString(CultureInfo.InvariantCulture)}";
        string data = Path.Combine(Path.GetTempPath(), "tunnelgeist-randomplay", name + "-" + Guid.NewGuid().ToString("N"));
        try
        {
            start.WriteRecord(data);
            string recordCopy = Path.Combine(outputFolder, name + ".data");
            var script = new ScriptRecorder();
            var progress = new RunProgress();
            var (frames, breaches, _) = PlayIn(start, seed, seconds, data, script, progress);
            if (breaches.Count == 0)
            {
                return new RunResult(start, seed, frames, breaches, progress, null);
            }

            // The record as it was at the start, written again: the run's own saves have changed its folder since.
            start.WriteRecord(recordCopy);

            string scriptPath = Path.Combine(outputFolder, name + ".txt");
            File.WriteAllText(scriptPath, script.Text(Header(start, seed, frames, breaches, scriptPath, recordCopy)));
            return new RunResult(start, seed, frames, breaches, progress, scriptPath);
        }
        finally
        {
            TryDelete(data);
        }
    }

    /// <summary>Plays the run in <paramref name="data"/> (which holds the start's record), writing its input into <paramref name="script"/>.</summary>
    public static Played PlayIn(RunStart start, int seed, double seconds, string data, ScriptRecorder script, RunProgress? progress = null)
    {
        using var game = TestDriver.Boot(GameScenes.Create(), start.Scene, seed: seed, strict: false, dataFolder: data);
        var rules = new RuleBook(game.Runtime);
        var hand = new RandomHand(game, seed, script);
        int total = (int)Math.Round(seconds * FramesPerSecond);
        int frames = 0;
        while (frames < total && rules.Breaches.Count == 0)
        {
            try
            {
                hand.BeforeFrame();
                game.Frame();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                rules.Thrown(e);
            }

            frames++;
            rules.AfterFrame();
            progress?.AfterFrame(game.Runtime);
        }

        hand.LetGo();
        rules.AfterRun();
        return new Played(frames, rules.Breaches, game.DumpState());
    }

    private static IEnumerable<string> Header(RunStart start, int seed, int frames, IReadOnlyList<Breach> breaches, string scriptPath, string recordCopy)
    {
        yield return $"Random play from {start.Name} on seed {seed}, {frames} frames.";
        foreach (var breach in breaches)
        {
            foreach (var line in breach.ToString().Split('\n').Take(6))
            {
                yield return "  " + line;
            }
        }

        yield return "Replay in process:  dotnet run --project tools/Tunnelgeist.RandomPlay -- " +
            $"--start {start.Name} --seed {seed} --runs 1 --minutes {(frames / (double)FramesPerSecond / 60).ToString("0.###", CultureInfo.InvariantCulture)}";
        yield return "Replay headless (the record copied first, since the run saves into its folder):";
        yield return $"  cp -r {recordCopy} /tmp/replay && dotnet src/Tunnelgeist.App/bin/Debug/net10.0/tunnelgeist.dll --headless --scene {start.Scene} " +
            $"--seed {seed} --data-dir /tmp/replay --script {scriptPath} --frames {frames} --mute --dump-state /tmp/replay/state.json";
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder in the temporary files that cannot be removed is left for the system to clear.
        }
    }
}
