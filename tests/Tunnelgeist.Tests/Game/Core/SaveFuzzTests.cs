/*
 * Feeds damaged save files to the record reader and to the running game, and checks where each one
 * ends up. Damage starts from the valid bytes in Good, or from another record entirely, and one
 * seeded generator passed through it makes every choice. The first test calls the reader directly
 * and writes accepted records again to compare their length. The second puts each file on disk,
 * loads it through the game manager, and tells acceptance from refusal by whether a ".bad" copy
 * appeared.
 */
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Storage;
using Xunit;

namespace Tunnelgeist.Tests.Game.Core;

/// <summary>Thousands of damaged save files: the loader never throws, and the game ends in the file, the backup or the defaults.</summary>
public sealed class SaveFuzzTests
{
    /// <summary>
    /// Shared by every round, so the cases below slice or clone it before they change a byte;
    /// writing into it would spoil all later rounds.
    /// </summary>
    private static readonly byte[] Good = SaveFixtures.Filled(31).encode(new BinaryRecordWriter()).ToArray();

    /// <summary>A damaged save file of one of several kinds, drawn from <paramref name="random"/>.</summary>
    private static byte[] Damage(GameRandom random)
    {
        // The upper bound of Range is exclusive: this draws 0 to 6, and 6 lands in the default
        // case.
        switch (random.Range(0, 7))
        {
            case 0: // cut short
                // The cut keeps 0 to Length - 1 bytes, so an empty file can come out but never the
                // whole one.
                return Good[..random.Range(0, Good.Length)];
            case 1: // a few bytes flipped
                {
                    var bytes = (byte[])Good.Clone();
                    int flips = random.Range(1, 9);
                    for (int i = 0; i < flips; i++)
                    {
                        // The mask is 1 to 255, never 0, so each flip changes its byte. Two flips
                        // may still meet on one byte and cancel each other.
                        bytes[random.Range(0, bytes.Length)] ^= (byte)random.Range(1, 256);
                    }

                    return bytes;
                }

            case 2: // noise, sometimes behind a proper stream header
                {
                    var bytes = new byte[random.Range(0, 3000)];
                    for (int i = 0; i < bytes.Length; i++)
                    {
                        bytes[i] = (byte)random.Range(0, 256);
                    }

                    // The copied header needs 17 bytes of room, as CopyTo throws when the target
                    // is shorter.
                    if (random.Range(0, 2) == 0 && bytes.Length > 17)
                    {
                        Good.AsSpan(0, 17).CopyTo(bytes);
                    }

                    return bytes;
                }

            case 3: // bytes cut out of the middle or put in
                {
                    int at = random.Range(0, Good.Length);
                    int count = random.Range(1, 40);
                    if (random.Range(0, 2) == 0)
                    {
                        // The end of the cut is held to the file's length: with 5 bytes left and a
                        // count of 20, only the last 5 go.
                        return [.. Good[..at], .. Good[Math.Min(Good.Length, at + count)..]];
                    }

                    var extra = new byte[count];
                    for (int i = 0; i < count; i++)
                    {
                        extra[i] = (byte)random.Range(0, 256);
                    }

                    return [.. Good[..at], .. extra, .. Good[at..]];
                }

            case 4: // an array of another length
                return Resized(random);
            case 5: // another kind of record, sometimes damaged too
                {
                    object other = random.Range(0, 4) switch
                    {
                        0 => "PlayerData",
                        1 => new int[random.Range(0, 100)],
                        2 => new ImpostorData { playerN = random.Range(0, 1000) },
                        _ => new[] { "saveVersionN", "orbsN" },
                    };
                    var bytes = SaveFixtures.PlatformSerialize(other);
                    if (random.Range(0, 2) == 0)
                    {
                        bytes[random.Range(0, bytes.Length)] ^= 0x5A;
                    }

                    return bytes;
                }

            default: // a record type byte replaced at a record boundary near the end
                {
                    var bytes = (byte[])Good.Clone();
                    // The place is drawn from the last 399 bytes without looking at what stands
                    // there. The new value, 0 to 23, may equal the old one and leave the file
                    // intact.
                    int at = bytes.Length - random.Range(1, 400);
                    bytes[at] = (byte)random.Range(0, 24);
                    return bytes;
                }
        }
    }

    /// <summary>
    /// Writes a well-formed record whose shape differs from the expected one in the length of a
    /// single array, so the reader meets a consistent stream and only the comparison of shapes can
    /// refuse it.
    /// </summary>
    private static byte[] Resized(GameRandom random)
    {
        var members = PlayerData.fileShape.Members.ToArray();
        var arrays = members.Select((m, i) => (m, i)).Where(p => p.m.IsArray).ToArray();
        var (target, index) = arrays[random.Range(0, arrays.Length)];
        int length = random.Range(0, 40);
        // A drawn length equal to the real one would give a valid file, so it is moved on by one:
        // 5 drawn for an array of 5 becomes 6.
        if (length == target.ArrayLength)
        {
            length++;
        }

        // ToArray made a copy, so the replaced entry does not reach the shared fileShape.
        members[index] = target with { ArrayLength = length };
        var shape = new RecordShape("PlayerData", PlayerData.fileShape.LibraryName, members);
        var w = new BinaryRecordWriter();
        w.Begin(shape);
        // Values follow in the order of the members given to Begin. Arrays take their length from
        // the changed entry, so the data agrees with the announced shape.
        foreach (var m in members)
        {
            switch (m.Kind, m.IsArray)
            {
                case (RecordKind.Int32, false): w.Write(random.Range(0, 9)); break;
                case (RecordKind.Boolean, false): w.Write(true); break;
                case (RecordKind.Int32, true): w.Write(new int[m.ArrayLength]); break;
                default: w.Write(new bool[m.ArrayLength]); break;
            }
        }

        return w.Finish().ToArray();
    }

    [Fact]
    public void Five_thousand_damaged_files_never_throw_and_what_is_accepted_is_a_whole_record()
    {
        var random = new GameRandom(20261223);
        int accepted = 0;
        for (int i = 0; i < 5000; i++)
        {
            var bytes = Damage(random);
            // A refusal must also say why, so an empty problem text fails the test.
            if (!BinaryRecordReader.TryRead(bytes, PlayerData.fileShape, out var decoded, out var problem))
            {
                Assert.False(string.IsNullOrEmpty(problem));
                continue;
            }

            accepted++;
            var record = PlayerData.decode(decoded);

            // A record the loader lets through has every array at its length: writing it again succeeds.
            Assert.Equal(bytes.Length, record.encode(new BinaryRecordWriter()).Length);
        }

        Assert.InRange(accepted, 1, 4000); // flipped values pass as values; everything else is refused
    }

    [Theory]
    [InlineData(true, 100)]
    [InlineData(false, 400)]
    public void Damaged_files_met_by_the_running_game_end_in_the_file_the_backup_or_the_defaults(bool withBackup, int files)
    {
        var folder = SaveFixtures.TempFolder();
        var backedUp = SaveFixtures.Filled(32);
        if (withBackup)
        {
            // This game is disposed at the end of the block, before the second one boots on the
            // same folder.
            using var first = SaveFixtures.Boot(folder);
            SaveFixtures.Apply(backedUp, gameManager.instance);
            gameManager.instance.savePlayerData();
            first.Seconds(0.6);
        }

        using var game = SaveFixtures.Boot(folder);
        var m = gameManager.instance;
        var backup = SaveFixtures.Describe(backedUp);
        var defaults = SaveFixtures.Defaults();
        var random = new GameRandom(withBackup ? 7 : 8);
        var path = Path.Combine(folder, SaveFixtures.SaveFile);
        var (fromFile, fromBackup, fromDefaults) = (0, 0, 0);
        for (int i = 0; i < files; i++)
        {
            var bytes = Damage(random);
            File.WriteAllBytes(path, bytes);
            // The presence of this copy is what marks a refusal below, so one left from the round
            // before would be misread.
            File.Delete(path + ".bad");
            // Without clearing, values loaded in the previous round could pass for values loaded
            // in this one.
            m.clearData();
            Array.Clear(m.extrasState);

            m.loadPlayerData();

            var now = SaveFixtures.Describe(m);
            // No copy was set aside, so the game took the file; the reader must accept the same
            // bytes and decode them to the same state.
            if (!File.Exists(path + ".bad"))
            {
                Assert.True(BinaryRecordReader.TryRead(bytes, PlayerData.fileShape, out var decoded, out _));
                Assert.Equal(SaveFixtures.Describe(PlayerData.decode(decoded)), now);
                fromFile++;
                continue;
            }

            Assert.Equal(bytes, File.ReadAllBytes(path + ".bad"));
            if (withBackup)
            {
                Assert.Equal(backup, now);
                Assert.True(File.Exists(path), "the backup writes the file again");
                fromBackup++;
            }
            else
            {
                Assert.Equal(defaults, now);
                Assert.False(File.Exists(path));
                fromDefaults++;
            }
        }

        // Both outcomes must really occur. With 100 files the integer division gives 66, so at
        // least 67 must be refused; with 400 it gives 266, so at least 267.
        Assert.True(fromFile > 0 && fromBackup + fromDefaults > files * 2 / 3, $"file {fromFile}, backup {fromBackup}, defaults {fromDefaults}");
    }
}
