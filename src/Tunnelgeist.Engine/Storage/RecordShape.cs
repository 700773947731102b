namespace Tunnelgeist.Engine.Storage;

/// <summary>
/// The primitive types a record's members and arrays can have, numbered as the binary record format
/// numbers them (its primitive type codes).
/// </summary>
public enum RecordKind : byte
{
    Boolean = 1,
    Byte = 2,
    Double = 6,
    Int16 = 7,
    Int32 = 8,
    Int64 = 9,
    SByte = 10,
    Single = 11,
    UInt16 = 14,
    UInt32 = 15,
    UInt64 = 16,
}

/// <summary>
/// One member of a record: its name, its primitive type and, for a single-dimension array of that
/// type, the number of elements it must have (<see cref="NotAnArray"/> for a plain value).
/// </summary>
public readonly record struct RecordMember(string Name, RecordKind Kind, int ArrayLength = RecordMember.NotAnArray)
{
    public const int NotAnArray = -1;

    public bool IsArray => ArrayLength >= 0;
}

/// <summary>
/// The layout of a class of primitive members and primitive arrays as the binary record format stores
/// it: the class name, the library that defines it (its full display name, e.g.
/// "Game, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null") and the members in order.
/// </summary>
public sealed class RecordShape
{
    private readonly RecordMember[] _members;

    public RecordShape(string className, string libraryName, params RecordMember[] members)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ArgumentException.ThrowIfNullOrEmpty(libraryName);
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var m in members)
        {
            ArgumentException.ThrowIfNullOrEmpty(m.Name, nameof(members));
            if (!Enum.IsDefined(m.Kind))
            {
                throw new ArgumentException($"Member '{m.Name}' has no primitive type the record format knows ({(int)m.Kind}).", nameof(members));
            }

            if (!names.Add(m.Name))
            {
                throw new ArgumentException($"Member '{m.Name}' appears twice.", nameof(members));
            }
        }

        ClassName = className;
        LibraryName = libraryName;
        _members = (RecordMember[])members.Clone();
        for (int i = 0; i < _members.Length; i++)
        {
            if (_members[i].IsArray)
            {
                ArrayCount++;
            }
        }
    }

    public string ClassName { get; }

    public string LibraryName { get; }

    public IReadOnlyList<RecordMember> Members => _members;

    /// <summary>How many members are arrays.</summary>
    public int ArrayCount { get; }

    /// <summary>The position of the member of that name, or -1.</summary>
    public int IndexOf(string name) => Array.FindIndex(_members, m => m.Name == name);

    /// <summary>The CLR type of one element (or of the value) of a member of that kind.</summary>
    public static Type ClrType(RecordKind kind) => kind switch
    {
        RecordKind.Boolean => typeof(bool),
        RecordKind.Byte => typeof(byte),
        RecordKind.Double => typeof(double),
        RecordKind.Int16 => typeof(short),
        RecordKind.Int32 => typeof(int),
        RecordKind.Int64 => typeof(long),
        RecordKind.SByte => typeof(sbyte),
        RecordKind.Single => typeof(float),
        RecordKind.UInt16 => typeof(ushort),
        RecordKind.UInt32 => typeof(uint),
        RecordKind.UInt64 => typeof(ulong),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Not a primitive type of the record format."),
    };

    /// <summary>Bytes one element of that kind takes in the stream.</summary>
    public static int Size(RecordKind kind) => kind switch
    {
        RecordKind.Boolean or RecordKind.Byte or RecordKind.SByte => 1,
        RecordKind.Int16 or RecordKind.UInt16 => 2,
        RecordKind.Int32 or RecordKind.UInt32 or RecordKind.Single => 4,
        RecordKind.Int64 or RecordKind.UInt64 or RecordKind.Double => 8,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Not a primitive type of the record format."),
    };
}
