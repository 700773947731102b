using System.Diagnostics.CodeAnalysis;
using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;

namespace Tunnelgeist.Engine.Storage;

/// <summary>
/// Reads one object of a known <see cref="RecordShape"/> from the binary record format with the
/// platform's safe decoder, which never creates types named in the data. Anything else (another class,
/// other members, other types, arrays of other lengths, a damaged or foreign stream) is refused with a
/// reason, never thrown.
/// </summary>
public static class BinaryRecordReader
{
    /// <summary>Streams longer than this are refused unread.</summary>
    public const int MaxBytes = 1 << 20;

    private static readonly PayloadOptions Options = new();

    /// <summary>Decodes <paramref name="data"/> as one object of <paramref name="shape"/>.</summary>
    public static bool TryRead(ReadOnlySpan<byte> data, RecordShape shape, [NotNullWhen(true)] out DecodedRecord? record, out string problem)
    {
        record = null;
        if (data.Length > MaxBytes)
        {
            problem = $"it is {data.Length} bytes long, more than a record of this kind can be";
            return false;
        }

        if (!NrbfDecoder.StartsWithPayloadHeader(data))
        {
            problem = "it does not start as a binary record stream";
            return false;
        }

        try
        {
            using var stream = new MemoryStream(data.ToArray(), writable: false);
            var root = NrbfDecoder.Decode(stream, Options);

            // Members that refer to other records are resolved as they are read, so a damaged reference
            // shows only here.
            return TryTake(root, shape, out record, out problem);
        }
        catch (Exception e) when (e is SerializationException or NotSupportedException or EndOfStreamException or DecoderFallbackException
            or InvalidDataException or OverflowException or FormatException or ArgumentException or IOException or InvalidOperationException)
        {
            record = null;
            problem = $"it cannot be decoded ({e.Message})";
            return false;
        }
    }

    private static bool TryTake(SerializationRecord root, RecordShape shape, [NotNullWhen(true)] out DecodedRecord? record, out string problem)
    {
        record = null;
        if (root is not ClassRecord cls)
        {
            problem = $"it holds a {root.RecordType} record, not a class";
            return false;
        }

        if (cls.TypeName.FullName != shape.ClassName)
        {
            problem = $"it holds a {cls.TypeName.FullName}, not a {shape.ClassName}";
            return false;
        }

        var members = shape.Members;
        int index = 0;
        foreach (var name in cls.MemberNames)
        {
            if (index >= members.Count || members[index].Name != name)
            {
                problem = index < members.Count
                    ? $"its member {index} is '{name}', not '{members[index].Name}'"
                    : $"it has more than the {members.Count} members of a {shape.ClassName}";
                return false;
            }

            index++;
        }

        if (index != members.Count)
        {
            problem = $"it has {index} members, not the {members.Count} of a {shape.ClassName}";
            return false;
        }

        var values = new object[members.Count];
        for (int i = 0; i < members.Count; i++)
        {
            var member = members[i];
            object? raw = cls.GetRawValue(member.Name);
            object? value = member.IsArray ? ArrayOf(raw, member) : ValueOf(raw, member.Kind);
            if (value == null)
            {
                problem = member.IsArray
                    ? $"its member '{member.Name}' is not an array of {member.ArrayLength} {member.Kind} values"
                    : $"its member '{member.Name}' is not a {member.Kind}";
                return false;
            }

            values[i] = value;
        }

        record = new DecodedRecord(shape, values);
        problem = string.Empty;
        return true;
    }

    private static object? ValueOf(object? raw, RecordKind kind)
    {
        if (raw is PrimitiveTypeRecord primitive)
        {
            raw = primitive.Value;
        }

        return raw != null && raw.GetType() == RecordShape.ClrType(kind) ? raw : null;
    }

    private static object? ArrayOf(object? raw, RecordMember member) => member.Kind switch
    {
        RecordKind.Boolean => Elements<bool>(raw, member.ArrayLength),
        RecordKind.Byte => Elements<byte>(raw, member.ArrayLength),
        RecordKind.SByte => Elements<sbyte>(raw, member.ArrayLength),
        RecordKind.Int16 => Elements<short>(raw, member.ArrayLength),
        RecordKind.UInt16 => Elements<ushort>(raw, member.ArrayLength),
        RecordKind.Int32 => Elements<int>(raw, member.ArrayLength),
        RecordKind.UInt32 => Elements<uint>(raw, member.ArrayLength),
        RecordKind.Int64 => Elements<long>(raw, member.ArrayLength),
        RecordKind.UInt64 => Elements<ulong>(raw, member.ArrayLength),
        RecordKind.Single => Elements<float>(raw, member.ArrayLength),
        RecordKind.Double => Elements<double>(raw, member.ArrayLength),
        _ => null,
    };

    private static T[]? Elements<T>(object? raw, int length)
        where T : unmanaged
    {
        if (raw is not SZArrayRecord<T> array || array.Length != length)
        {
            return null;
        }

        var elements = array.GetArray();
        return elements.Length == length ? elements : null;
    }
}

/// <summary>A record read by <see cref="BinaryRecordReader"/>: every member's value, in the shape's order, of the shape's types.</summary>
public sealed class DecodedRecord
{
    private readonly object[] _values;

    internal DecodedRecord(RecordShape shape, object[] values)
    {
        Shape = shape;
        _values = values;
    }

    public RecordShape Shape { get; }

    /// <summary>
    /// The value of member <paramref name="index"/>: a <c>bool</c>, <c>int</c> … for a plain member, a
    /// new array of the shape's length for an array member.
    /// </summary>
    public T Get<T>(int index) => (T)_values[index];

    /// <summary>The value of the member of that name.</summary>
    public T Get<T>(string name)
    {
        int index = Shape.IndexOf(name);
        return index >= 0 ? Get<T>(index) : throw new KeyNotFoundException($"{Shape.ClassName} has no member '{name}'.");
    }
}
