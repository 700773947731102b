using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Hosting;

namespace Tunnelgeist.RandomPlay;

/// <summary>
/// Where a run begins: a scene of the registry, and the record on the disk when it boots: none (a fresh
/// game) or the row of a checkpoint password, saved as the game saves it.
/// </summary>
public sealed record RunStart(string Record, string Scene)
{
    /// <summary>The record of a start with no save file.</summary>
    public const string Fresh = "fresh";

    /// <summary>A scene with nothing but the game and sound managers, in which a record is saved before a run.</summary>
    private const string RecordRoom = "randomplay-record";

    /// <summary>How a start is named on the command line and in the summary: "record@scene".</summary>
    public string Name => $"{Record}@{Scene}";

    /// <summary>
    /// Every start: each record (a fresh game and every checkpoint password) in each scene of the
    /// registry, the levels first, so that a batch shorter than the list still plays every record where
    /// it matters most.
    /// </summary>
    public static IReadOnlyList<RunStart> All(SceneRegistry scenes)
    {
        var records = new List<string> { Fresh };
        foreach (var row in checkpointPasswords.rows)
        {
            records.Add(row.password);
        }

        var ordered = scenes.Names.OrderBy(ScenePriority).ThenBy(n => n, StringComparer.Ordinal).ToList();
        var starts = new List<RunStart>();
        foreach (var scene in ordered)
        {
            foreach (var record in records)
            {
                starts.Add(new RunStart(record, scene));
            }
        }

        return starts;
    }

    /// <summary>The starts whose name, record or scene is <paramref name="filter"/>.</summary>
    public static IReadOnlyList<RunStart> Matching(IReadOnlyList<RunStart> starts, string filter) =>
        starts.Where(s => s.Name == filter || s.Record == filter || s.Scene == filter).ToList();

    /// <summary>Writes this start's record into <paramref name="folder"/> as the game saves it; a fresh start leaves the folder empty.</summary>
    public void WriteRecord(string folder)
    {
        Directory.CreateDirectory(folder);
        if (Record == Fresh)
        {
            return;
        }

        var row = checkpointPasswords.find(Record) ?? throw new ArgumentException($"'{Record}' is no checkpoint password.");
        var scenes = GameScenes.Create().Add(RecordRoom, scene =>
        {
            CoreObjects.AddGameManager(scene);
            CoreObjects.AddSoundManager(scene);
        });
        using var game = TestDriver.Boot(scenes, RecordRoom, seed: 1, dataFolder: folder);
        row.apply(gameManager.instance);
        gameManager.instance.savePlayerData();

        // The backup is written a moment after the save.
        game.Seconds(BackupSeconds);
    }

    private const double BackupSeconds = 0.6;

    private static int ScenePriority(string scene) => scene switch
    {
        SewerScene.SceneName => 0,
        GunshopScene.SceneName => 1,
        TitleScene.SceneName => 2,
        GameoverScene.SceneName => 3,
        _ => 4,
    };
}
