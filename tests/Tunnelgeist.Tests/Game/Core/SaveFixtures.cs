using System.Reflection;
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Storage;

namespace Tunnelgeist.Tests.Game.Core;

/// <summary>Boots the game on a data folder of its own, fills records with values, and compares them.</summary>
public static class SaveFixtures
{
    public const string SaveFile = "playerInfo.dat";
    public const string BackupFile = "prefs.db";

    /// <summary>A fresh empty folder for one test's files.</summary>
    public static string TempFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tunnelgeist-tests", "core-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>A scene with nothing but the game and sound managers, so that no level saves or sets the record up.</summary>
    public const string CoreRoom = "coreroom";

    /// <summary>The game started on the bare core room (or another scene) with its files in <paramref name="folder"/>.</summary>
    public static TestDriver Boot(string? folder, string scene = CoreRoom) =>
        TestDriver.Boot(Scenes(), scene, seed: 1, dataFolder: folder);

    /// <summary>The game's scenes and the bare core room.</summary>
    public static SceneRegistry Scenes() => GameScenes.Create().Add(CoreRoom, scene =>
    {
        CoreObjects.AddGameManager(scene);
        CoreObjects.AddSoundManager(scene);
    });

    public static string SavePath(string folder) => Path.Combine(folder, SaveFile);

    public static string BackupPath(string folder) => Path.Combine(folder, BackupFile);

    /// <summary>The value the backup in <paramref name="folder"/> holds under <paramref name="key"/>.</summary>
    public static int Backed(string folder, string key)
    {
        using var store = KeyValueStore.Open(BackupPath(folder));
        return store.Get(key);
    }

    /// <summary>Writes <paramref name="record"/> as the save file, as the game would.</summary>
    public static void WriteFile(string folder, PlayerData record) =>
        File.WriteAllBytes(SavePath(folder), record.encode(new BinaryRecordWriter()).ToArray());

    /// <summary>The record in the save file of <paramref name="folder"/>; fails when it does not decode.</summary>
    public static PlayerData ReadFile(string folder)
    {
        if (!BinaryRecordReader.TryRead(File.ReadAllBytes(SavePath(folder)), PlayerData.fileShape, out var decoded, out var problem))
        {
            throw new InvalidOperationException($"the save file does not decode: {problem}");
        }

        return PlayerData.decode(decoded);
    }

    /// <summary>A game that saved <paramref name="record"/> and let its backup run, then ended.</summary>
    public static void SaveAndBackUp(string folder, PlayerData record)
    {
        using var game = Boot(folder);
        Apply(record, gameManager.instance);
        gameManager.instance.savePlayerData();
        game.Seconds(0.6);
    }

    /// <summary>The game's own log lines: all but the scene manager's line for each load.</summary>
    public static List<string> GameLines(TestDriver game) =>
        game.LogLines.Where(l => !(l.StartsWith("scene ", StringComparison.Ordinal) && l.EndsWith(" ms", StringComparison.Ordinal))).ToList();

    public static FieldInfo Field(Type type, string name) =>
        type.GetField(name, BindingFlags.Public | BindingFlags.Instance) ?? throw new InvalidOperationException($"{type.Name} has no field {name}.");

    /// <summary>A record with every field set: numbers and flags drawn from <paramref name="seed"/>, arrays of the record's lengths.</summary>
    public static PlayerData Filled(int seed)
    {
        var random = new GameRandom(seed);
        var d = new PlayerData();
        foreach (var member in PlayerData.fileShape.Members)
        {
            var f = Field(typeof(PlayerData), member.Name);
            object value = (member.Kind, member.IsArray) switch
            {
                (RecordKind.Int32, false) => random.Range(-1000, 100000),
                (RecordKind.Boolean, false) => random.Range(0, 2) == 1,
                (RecordKind.Int32, true) => Enumerable.Range(0, member.ArrayLength).Select(_ => random.Range(-5, 50)).ToArray(),
                _ => Enumerable.Range(0, member.ArrayLength).Select(_ => random.Range(0, 2) == 1).ToArray(),
            };
            f.SetValue(d, value);
        }

        return d;
    }

    /// <summary>Every field of <paramref name="source"/> copied into the game manager's working copy (arrays as new copies).</summary>
    public static void Apply(PlayerData source, gameManager m)
    {
        foreach (var name in progressRecord.fieldNames)
        {
            var value = Field(typeof(PlayerData), name).GetValue(source);
            Field(typeof(gameManager), name).SetValue(m, value is Array a ? a.Clone() : value);
        }
    }

    /// <summary>The record's fields as readable text, one "name=value" per field, arrays as their elements.</summary>
    public static List<string> Describe(object record)
    {
        var lines = new List<string>();
        foreach (var name in progressRecord.fieldNames)
        {
            var value = Field(record.GetType(), name).GetValue(record);
            lines.Add(value is Array a ? $"{name}=[{string.Join(",", a.Cast<object>())}]" : $"{name}={value}");
        }

        return lines;
    }

    /// <summary>The working copy as it would be right after clearData, extras included.</summary>
    public static List<string> Defaults()
    {
        var d = new PlayerData();
        foreach (var member in PlayerData.fileShape.Members)
        {
            if (member.IsArray)
            {
                Field(typeof(PlayerData), member.Name).SetValue(d, member.Kind == RecordKind.Int32 ? new int[member.ArrayLength] : new bool[member.ArrayLength]);
            }
        }

        return Describe(d);
    }

#pragma warning disable SYSLIB0011 // The platform's binary serializer is the yardstick the save file is measured against.
    public static byte[] PlatformSerialize(object record)
    {
        using var ms = new MemoryStream();
        new BinaryFormatter { Binder = new GameLibraryBinder() }.Serialize(ms, record);
        return ms.ToArray();
    }

    public static object PlatformDeserialize(byte[] bytes)
    {
        using var ms = new MemoryStream(bytes);
        return new BinaryFormatter { Binder = new GameLibraryBinder() }.Deserialize(ms);
    }
#pragma warning restore SYSLIB0011

    /// <summary>
    /// Names the test's record types as the save file does: their bare class name in the library
    /// "Tunnelgeist, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null".
    /// </summary>
    public sealed class GameLibraryBinder : SerializationBinder
    {
        public const string Library = "Tunnelgeist, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

        private static readonly Dictionary<string, Type> Types = new()
        {
            ["PlayerData"] = typeof(PlayerData),
            ["EveryKind"] = typeof(EveryKind),
            ["ImpostorData"] = typeof(ImpostorData),
        };

        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            if (serializedType == typeof(ImpostorData))
            {
                assemblyName = Library;
                typeName = "PlayerData";
                return;
            }

            assemblyName = Types.ContainsValue(serializedType) ? Library : null;
            typeName = Types.ContainsValue(serializedType) ? serializedType.Name : null;
        }

        public override Type? BindToType(string assemblyName, string typeName) =>
            assemblyName == Library && Types.TryGetValue(typeName, out var type) ? type : null;
    }
}

/// <summary>A class with a member and an array of every primitive type the record writer knows.</summary>
[Serializable]
public sealed class EveryKind
{
    public bool aBool;
    public byte aByte;
    public sbyte aSByte;
    public short aShort;
    public ushort aUShort;
    public int anInt;
    public uint aUInt;
    public long aLong;
    public ulong aULong;
    public float aFloat;
    public double aDouble;
    public bool[]? bools;
    public byte[]? bytes;
    public sbyte[]? sbytes;
    public short[]? shorts;
    public ushort[]? ushorts;
    public int[]? ints;
    public uint[]? uints;
    public long[]? longs;
    public ulong[]? ulongs;
    public float[]? floats;
    public double[]? doubles;
}

/// <summary>Written under the name "PlayerData" but with a 64-bit orb count: the right class name with a wrong member type.</summary>
[Serializable]
public sealed class ImpostorData
{
    public int saveVersionN;
    public long playerN;
}
