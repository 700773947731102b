/*
 * Boots a headless sewer game in a temporary folder of its own and times its save calls there, so
 * nothing outside that folder is written. Run drives the steps in a fixed order, since each leaves
 * what a later one reads: the first save gives the bytes to decode, and the backup must be written
 * before the recovery. Report times each step and turns the times into a printed line and a
 * figure.
 */
using System.Diagnostics;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Storage;

namespace Tunnelgeist.Bench;

/// <summary>
/// The cost of the game manager's storage on this machine's disk: a save (encode, write a temporary
/// file, flush it to the disk, rename it over the old one), the backup (499 keys in one SQLite
/// transaction), a load from the file and a recovery from the backup, plus encoding and decoding alone.
/// </summary>
public static class SaveBench
{
    public static List<Figure> Run(int rounds = 200)
    {
        var figures = new List<Figure>();
        var folder = Path.Combine(Path.GetTempPath(), "tunnelgeist-bench", "save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Declared inside the try, so the game is disposed before the finally block deletes
            // the folder it was given.
            using var game = TestDriver.Boot(GameScenes.Create(), "01_sewer", seed: 1, strict: false, dataFolder: folder);
            var m = gameManager.instance;
            m.orbsN = 123;
            m.extrasState[2] = 1;
            m.sewerSpiritPhase[3] = 4;

            var writer = new BinaryRecordWriter();
            m.savePlayerData();
            var bytes = File.ReadAllBytes(Path.Combine(folder, saveStorage.saveFileName));
            BinaryRecordReader.TryRead(bytes, PlayerData.fileShape, out var decoded, out _);
            var record = PlayerData.decode(decoded!);
            // The steps in memory run ten times the rounds of those on disk: 2,000 against 200 by
            // default.
            figures.Add(Report("encode", rounds * 10, () => record.encode(writer)));
            figures.Add(Report("decode", rounds * 10, () => BinaryRecordReader.TryRead(bytes, PlayerData.fileShape, out _, out _)));
            figures.Add(Report("save", rounds, m.savePlayerData));
            figures.Add(Report("backup", rounds, m.backupPlayerData));
            figures.Add(Report("load", rounds, m.loadPlayerData));
            File.Delete(Path.Combine(folder, saveStorage.saveFileName));
            figures.Add(Report("recover", rounds, () =>
            {
                // Deleted in each round, so that no load finds a file left by the one before. The
                // deletion counts in the time, and does nothing when the file is already gone.
                File.Delete(Path.Combine(folder, saveStorage.saveFileName));
                m.loadPlayerData();
            }));
            Console.WriteLine($"save: the file is {bytes.Length} bytes; the backup holds {progressRecord.backupKeys.Count + 1} keys");
            figures.Add(new Figure("save", "the save file", bytes.Length, "bytes", Note: $"the backup holds {progressRecord.backupKeys.Count + 1} keys"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        return figures;
    }

    /// <summary>What each timed step does, as the table of figures names it.</summary>
    private static readonly Dictionary<string, string> Meanings = new()
    {
        ["encode"] = "encoding the record, in memory",
        ["decode"] = "decoding the file's bytes, in memory",
        ["save"] = "a save: encode, write, flush to the disk, rename over the old file",
        ["backup"] = "the backup: every key in one SQLite transaction",
        ["load"] = "a load from the file",
        ["recover"] = "a recovery from the backup, the file gone",
    };

    /// <summary>
    /// Needs at least one round, and a name that is a key of Meanings, or the lookup throws after
    /// the timing.
    /// </summary>
    private static Figure Report(string what, int rounds, Action step)
    {
        // Up to 20 untimed calls first, so that first-call costs such as compilation stay out of
        // the figures.
        for (int i = 0; i < Math.Min(rounds, 20); i++)
        {
            step();
        }

        var times = new double[rounds];
        for (int i = 0; i < rounds; i++)
        {
            long start = Stopwatch.GetTimestamp();
            step();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }

        // Sorted, the times are read by index: of 200 rounds, 0 is the best, 100 the median (the
        // upper of the middle two) and 190 the 95th percentile.
        Array.Sort(times);
        Console.WriteLine($"save: {what,-8} median {Format(times[rounds / 2])}, best {Format(times[0])}, 95th percentile {Format(times[rounds * 95 / 100])} ({rounds} rounds)");
        return new Figure("save", Meanings[what], times[rounds / 2], "µs", Note: $"median of {rounds}; best {Format(times[0])}, 95th percentile {Format(times[rounds * 95 / 100])}");
    }

    /// <summary>
    /// 1500 gives "1.50 ms" and 950 gives "950.0 µs".
    /// </summary>
    private static string Format(double microseconds) => microseconds >= 1000 ? $"{microseconds / 1000:0.00} ms" : $"{microseconds:0.0} µs";
}
