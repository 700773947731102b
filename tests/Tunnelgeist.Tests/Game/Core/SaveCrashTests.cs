/*
 * Starts the real game in a child process, kills it shortly after a save begins, and inspects the
 * files left behind. Parallel workers each keep one folder for all their rounds, so each new game
 * starts from what the last kill left. RunAndKill returns only once the process has ended, and
 * Check then reads the save file and the backup. The highest orb count seen so far passes from
 * round to round, which lets Check notice lost progress as well as torn files.
 */
using System.Diagnostics;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Storage;
using Xunit;

namespace Tunnelgeist.Tests.Game.Core;

/// <summary>
/// The game saving once a frame is killed at random moments, hundreds of times: the save file left
/// behind always decodes whole, and the backup always holds one save's values, never a mix.
/// </summary>
public sealed class SaveCrashTests
{
    private const int Workers = 8;
    private const int KillsPerWorker = 40;

    // Only stops a game that never starts saving; a busy machine takes seconds, not minutes.
    private static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(5);

    [Fact]
    public void A_game_killed_while_saving_always_leaves_a_whole_file_and_a_whole_backup()
    {
        var failures = new List<string>();
        var kills = 0;
        Parallel.For(0, Workers, new ParallelOptions { MaxDegreeOfParallelism = Workers }, worker =>
        {
            var folder = SaveFixtures.TempFolder();
            // A fixed seed per worker repeats that worker's delays from run to run, though where
            // in a save the kill lands still depends on the machine.
            var random = new GameRandom(1000 + worker);
            int lastOrbs = 0;
            for (int round = 0; round < KillsPerWorker; round++)
            {
                RunAndKill(folder, random.Range(0, 80));
                Interlocked.Increment(ref kills);
                var problem = Check(folder, ref lastOrbs);
                if (problem != null)
                {
                    lock (failures)
                    {
                        failures.Add($"worker {worker}, kill {round}: {problem}");
                    }

                    // Ends this worker only; the others go on. The kill total then falls short, so
                    // the failures are asserted before the count of 8 * 40 = 320.
                    return;
                }
            }

            // Check accepts a missing file while no save has been seen, so without this a game
            // that never finished a save would pass.
            if (lastOrbs == 0)
            {
                lock (failures)
                {
                    failures.Add($"worker {worker}: no save ever completed");
                }
            }
        });

        Assert.Empty(failures);
        Assert.Equal(Workers * KillsPerWorker, kills);
    }

    /// <summary>Starts the saving scene on <paramref name="folder"/> and kills it <paramref name="delayMs"/> after its first save began.</summary>
    private static void RunAndKill(string folder, int delayMs)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "tunnelgeist.dll"), "--headless", "--scene", SaveLoop.SceneName, "--frames", "1000000000", "--data-dir", folder, "--seed", "1" })
        {
            start.ArgumentList.Add(a);
        }

        using var saving = new ManualResetEventSlim();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.StartsWith("saving saveVersionN", StringComparison.Ordinal) == true)
            {
                saving.Set();
            }
        };
        // Standard error is read and dropped so that a full pipe cannot block the game.
        process.ErrorDataReceived += (_, _) => { };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            if (!saving.Wait(HangGuard))
            {
                throw new TimeoutException($"the game did not start saving within {HangGuard.TotalMinutes} minutes");
            }

            Thread.Sleep(delayMs);
        }
        finally
        {
            // Runs after a timeout too. The wait matters because Check and the next round use the
            // same folder.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
    }

    /// <summary>Null when the folder holds a whole save and a whole backup; otherwise what is wrong.</summary>
    private static string? Check(string folder, ref int lastOrbs)
    {
        var path = Path.Combine(folder, SaveFixtures.SaveFile);
        if (!File.Exists(path))
        {
            // A missing file is fine only until a first save has been seen; after that it means a
            // loss.
            return lastOrbs == 0 ? null : "the save file is gone";
        }

        if (!BinaryRecordReader.TryRead(File.ReadAllBytes(path), PlayerData.fileShape, out var decoded, out var problem))
        {
            return $"the save file does not decode: {problem}";
        }

        var record = PlayerData.decode(decoded);
        // One save carries the same number in orbsN and in each phase, so orbs 12 beside a phase
        // of 11 means two saves were mixed.
        if (record.sewerOtherPhase!.Any(v => v != record.orbsN))
        {
            return $"the save file mixes two saves: orbs {record.orbsN}, phases {string.Join(",", record.sewerOtherPhase!)}";
        }

        // An equal count is allowed, since the kill may come before the next save completes.
        if (record.orbsN < lastOrbs)
        {
            return $"the save file went back from {lastOrbs} orbs to {record.orbsN}";
        }

        lastOrbs = record.orbsN;
        var backup = Path.Combine(folder, SaveFixtures.BackupFile);
        if (File.Exists(backup))
        {
            // The backup is checked only against itself, not against the save file, which may hold
            // another save.
            using var store = KeyValueStore.Open(backup);
            int orbs = store.Get("orbsN");
            for (int i = 0; i < 10; i++)
            {
                if (store.Get("sewerOtherPhase" + i) != orbs)
                {
                    return $"the backup mixes two saves: orbs {orbs}, sewerOtherPhase{i} {store.Get("sewerOtherPhase" + i)}";
                }
            }
        }

        return null;
    }
}
