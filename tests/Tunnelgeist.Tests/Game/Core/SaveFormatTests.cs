/*
 * Holds the save format to the platform's binary serializer in both directions: the same bytes
 * when writing, the same values when either side reads the other's file. Seeded records from
 * SaveFixtures cover the real PlayerData shape, and EveryKind covers the primitive types that
 * shape does not use. The remaining tests pin down refusals: the writer must reject values that do
 * not follow the shape given to Begin, and the reader must return false with a reason for anything
 * but a whole record of the expected shape.
 */
using Tunnelgeist.Engine.Storage;
using Xunit;

namespace Tunnelgeist.Tests.Game.Core;

/// <summary>The save file's format: our encoder and loader against the platform's own binary serializer.</summary>
public sealed class SaveFormatTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Our_save_file_is_byte_for_byte_what_the_platform_serializer_writes(int seed)
    {
        var record = SaveFixtures.Filled(seed);
        var ours = record.encode(new BinaryRecordWriter()).ToArray();
        // The serializer runs with a binder that writes the game's library name in place of the
        // test assembly's; without it the headers would differ even for equal values.
        var platform = SaveFixtures.PlatformSerialize(record);
        Assert.Equal(platform, ours);
    }

    [Fact]
    public void The_platform_serializer_reads_our_file_back_to_the_same_values()
    {
        var record = SaveFixtures.Filled(4);
        var ours = record.encode(new BinaryRecordWriter()).ToArray();
        // The type check matters because the binder turns the class name in the file back into a
        // type; only then are the values compared as text.
        var read = Assert.IsType<PlayerData>(SaveFixtures.PlatformDeserialize(ours));
        Assert.Equal(SaveFixtures.Describe(record), SaveFixtures.Describe(read));
    }

    [Fact]
    public void Our_loader_reads_the_platform_serializers_file_to_the_same_values()
    {
        var record = SaveFixtures.Filled(5);
        var platform = SaveFixtures.PlatformSerialize(record);
        // The reader's own explanation is passed as the assert message, so a failure says what it
        // did not accept.
        Assert.True(BinaryRecordReader.TryRead(platform, PlayerData.fileShape, out var decoded, out var problem), problem);
        Assert.Equal(SaveFixtures.Describe(record), SaveFixtures.Describe(PlayerData.decode(decoded)));
    }

    [Fact]
    public void The_file_names_the_class_and_library_and_holds_97_members_and_their_arrays()
    {
        var bytes = SaveFixtures.Filled(6).encode(new BinaryRecordWriter()).ToArray();
        using var stream = new MemoryStream(bytes);
        // A third, independent decoder reads the file here, so names and lengths are not judged by
        // the project's own reader.
        var root = Assert.IsAssignableFrom<System.Formats.Nrbf.ClassRecord>(System.Formats.Nrbf.NrbfDecoder.Decode(stream));
        Assert.Equal("PlayerData", root.TypeName.FullName);
        Assert.Equal("Tunnelgeist, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null", root.TypeName.AssemblyName!.FullName);
        // Order counts as well as names: the file must list the members just as
        // progressRecord.fieldNames does.
        Assert.Equal(progressRecord.fieldNames, root.MemberNames);
        Assert.Equal(97, root.MemberNames.Count());
        Assert.Equal(30, root.GetArrayRecord("extrasState")!.Lengths[0]);
        Assert.Equal(6, root.GetArrayRecord("industrialOrbsFound")!.Lengths[0]);
        Assert.Equal(0x0B, bytes[^1]);
    }

    [Fact]
    public void The_record_writer_matches_the_platform_for_every_primitive_type_and_extreme_values()
    {
        // Values at the edges of each type, plus an empty array. NaN and negative zero are best
        // proved by the byte comparison below, since -0.0 equals 0.0 and NaN does not equal
        // itself.
        var every = new EveryKind
        {
            aBool = true,
            aByte = 255,
            aSByte = -128,
            aShort = short.MinValue,
            aUShort = ushort.MaxValue,
            anInt = int.MinValue,
            aUInt = uint.MaxValue,
            aLong = long.MinValue,
            aULong = ulong.MaxValue,
            aFloat = float.NaN,
            aDouble = -0.0,
            bools = [true, false],
            bytes = [0, 7],
            sbytes = [-1],
            shorts = [-2, 2],
            ushorts = [65535],
            ints = [],
            uints = [1u << 31],
            longs = [long.MaxValue],
            ulongs = [0],
            floats = [float.Epsilon, float.NegativeInfinity],
            doubles = [Math.PI, double.MaxValue],
        };
        // Members stand in the order of the class's fields, and each array length matches the
        // value above, such as 0 for ints. A different order would change the bytes and break the
        // comparison with the platform.
        var shape = new RecordShape("EveryKind", SaveFixtures.GameLibraryBinder.Library,
            new("aBool", RecordKind.Boolean), new("aByte", RecordKind.Byte), new("aSByte", RecordKind.SByte), new("aShort", RecordKind.Int16),
            new("aUShort", RecordKind.UInt16), new("anInt", RecordKind.Int32), new("aUInt", RecordKind.UInt32), new("aLong", RecordKind.Int64),
            new("aULong", RecordKind.UInt64), new("aFloat", RecordKind.Single), new("aDouble", RecordKind.Double),
            new("bools", RecordKind.Boolean, 2), new("bytes", RecordKind.Byte, 2), new("sbytes", RecordKind.SByte, 1), new("shorts", RecordKind.Int16, 2),
            new("ushorts", RecordKind.UInt16, 1), new("ints", RecordKind.Int32, 0), new("uints", RecordKind.UInt32, 1), new("longs", RecordKind.Int64, 1),
            new("ulongs", RecordKind.UInt64, 1), new("floats", RecordKind.Single, 2), new("doubles", RecordKind.Double, 2));

        // The writer takes values by position, not by name: Begin, then one Write per member in
        // the shape's order, then Finish. The static type of each argument picks the overload,
        // which has to fit the member's kind.
        var w = new BinaryRecordWriter();
        w.Begin(shape);
        w.Write(every.aBool);
        w.Write(every.aByte);
        w.Write(every.aSByte);
        w.Write(every.aShort);
        w.Write(every.aUShort);
        w.Write(every.anInt);
        w.Write(every.aUInt);
        w.Write(every.aLong);
        w.Write(every.aULong);
        w.Write(every.aFloat);
        w.Write(every.aDouble);
        w.Write(every.bools);
        w.Write(every.bytes);
        w.Write(every.sbytes);
        w.Write(every.shorts);
        w.Write(every.ushorts);
        w.Write(every.ints);
        w.Write(every.uints);
        w.Write(every.longs);
        w.Write(every.ulongs);
        w.Write(every.floats);
        w.Write(every.doubles);
        var ours = w.Finish().ToArray();

        Assert.Equal(SaveFixtures.PlatformSerialize(every), ours);
        Assert.True(BinaryRecordReader.TryRead(ours, shape, out var decoded, out var problem), problem);
        Assert.Equal(ulong.MaxValue, decoded.Get<ulong>("aULong"));
        Assert.Equal([Math.PI, double.MaxValue], decoded.Get<double[]>("doubles"));
        // Needs its own test, as the value read back would not equal itself under ==.
        Assert.True(float.IsNaN(decoded.Get<float>("aFloat")));
    }

    [Fact]
    public void The_writer_refuses_values_that_do_not_fit_the_shape()
    {
        var shape = new RecordShape("Pair", "Lib", new("n", RecordKind.Int32), new("flags", RecordKind.Boolean, 3));
        var w = new BinaryRecordWriter();

        w.Begin(shape);
        Assert.Throws<InvalidOperationException>(() => w.Write(true)); // a bool where an int belongs
        // The same writer is used again after a refusal, so Begin must drop the unfinished record.
        // Each case starts from a clean shape this way.
        w.Begin(shape);
        w.Write(1);
        Assert.Throws<InvalidOperationException>(() => w.Write(new bool[2])); // an array of the wrong length
        w.Begin(shape);
        w.Write(1);
        Assert.Throws<InvalidOperationException>(() => w.Finish()); // a member missing
        w.Begin(shape);
        w.Write(1);
        w.Write(new bool[3]);
        Assert.Throws<InvalidOperationException>(() => w.Write(2)); // one member too many
        Assert.Throws<InvalidOperationException>(() => new BinaryRecordWriter().Write(1)); // nothing begun
        // Two members of one name are refused when the shape is built, before a writer is
        // involved.
        Assert.Throws<ArgumentException>(() => new RecordShape("Twice", "Lib", new("n", RecordKind.Int32), new("n", RecordKind.Int32)));
    }

    /// <summary>
    /// What the bytes are, how to make them, and a part of the expected reason. The impostor gets
    /// past the class name, because the binder writes it as PlayerData, and fails on its members.
    /// The half file starts correctly, so it is refused as undecodable and not for its start.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> Foreign => new()
    {
        { "another class", () => SaveFixtures.PlatformSerialize(new EveryKind { bools = [], bytes = [], sbytes = [], shorts = [], ushorts = [], ints = [], uints = [], longs = [], ulongs = [], floats = [], doubles = [] }), "not a PlayerData" },
        { "the right name with other members", () => SaveFixtures.PlatformSerialize(new ImpostorData()), "members" },
        { "a string", () => SaveFixtures.PlatformSerialize("PlayerData"), "not a class" },
        { "an array", () => SaveFixtures.PlatformSerialize(new int[97]), "not a class" },
        { "text", () => "saveVersionN=0"u8.ToArray(), "does not start" },
        { "nothing", () => [], "does not start" },
        { "half a file", () => SaveFixtures.Filled(7).encode(new BinaryRecordWriter())[..700].ToArray(), "cannot be decoded" },
    };

    [Theory]
    [MemberData(nameof(Foreign))]
    public void The_loader_refuses_what_is_not_a_whole_PlayerData_and_says_why(string what, Func<byte[]> bytes, string reason)
    {
        // The case's name is the assert message, since the byte maker says little in a test
        // report.
        Assert.False(BinaryRecordReader.TryRead(bytes(), PlayerData.fileShape, out var decoded, out var problem), what);
        Assert.Null(decoded);
        Assert.Contains(reason, problem);
    }

    /// <summary>
    /// One element short of the 30 that extrasState has, another array at length 7, and an empty
    /// array: a wrong length is refused whether or not elements are present.
    /// </summary>
    [Theory]
    [InlineData("extrasState", 29)]
    [InlineData("sewerOrbsFound", 7)]
    [InlineData("otherOtherPhase", 0)]
    public void The_loader_refuses_arrays_of_other_lengths(string member, int length)
    {
        // The with expression makes a changed copy of the one member, so the shared
        // PlayerData.fileShape stays as it is for other tests.
        var members = PlayerData.fileShape.Members.Select(m => m.Name == member ? m with { ArrayLength = length } : m).ToArray();
        var longer = new RecordShape("PlayerData", PlayerData.fileShape.LibraryName, members);
        var record = SaveFixtures.Filled(8);
        var field = SaveFixtures.Field(typeof(PlayerData), member);
        var elements = (Array)field.GetValue(record)!;
        // The new array holds only zeros or false; its length is what matters here, and it must
        // match the altered shape or the writer would refuse it.
        field.SetValue(record, Array.CreateInstance(elements.GetType().GetElementType()!, length));

        // Written through the general writer with the altered shape: the members the game code writes, one array resized.
        var w = new BinaryRecordWriter();
        w.Begin(longer);
        foreach (var m in longer.Members)
        {
            // The runtime type of each boxed value chooses the Write overload. A value matching no
            // case would be skipped, and the writer would then refuse the record as out of step or
            // incomplete.
            switch (SaveFixtures.Field(typeof(PlayerData), m.Name).GetValue(record))
            {
                case int n: w.Write(n); break;
                case bool b: w.Write(b); break;
                case int[] ns: w.Write(ns); break;
                case bool[] bs: w.Write(bs); break;
            }
        }

        var bytes = w.Finish().ToArray();
        // The control: read with its own shape the file is accepted, so the refusal that follows
        // can only come from the changed length.
        Assert.True(BinaryRecordReader.TryRead(bytes, longer, out _, out _), "the altered file itself is well formed");
        Assert.False(BinaryRecordReader.TryRead(bytes, PlayerData.fileShape, out _, out var problem));
        Assert.Contains(member, problem);
    }
}
