using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Tunnelgeist.Engine.Storage;

/// <summary>
/// Writes one object of a class of primitive members and primitive arrays in the published .NET
/// remoting binary format, byte for byte as the platform's binary object serializer writes it: the
/// serialisation header, a library record, a class-with-members-and-types record with the member
/// values (arrays by reference), one single-dimension primitive array record per array member, in
/// member order, and the message end.
/// </summary>
/// <remarks>
/// <see cref="Begin"/> a shape, <c>Write</c> every member's value in the shape's order, then
/// <see cref="Finish"/>. A value of the wrong type, a missing or extra member, or an array of another
/// length than the shape's throws. The writer keeps its buffer from one object to the next.
/// </remarks>
public sealed class BinaryRecordWriter
{
    // Record types of the format.
    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte MemberReference = 9;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;
    private const byte ArraySinglePrimitive = 15;

    // Member types of the class record.
    private const byte BinaryTypePrimitive = 0;
    private const byte BinaryTypePrimitiveArray = 7;

    // The platform's serializer numbers the root object 1, its library 2, and the objects it meets
    // after that in the order it meets them.
    private const int RootId = 1;
    private const int LibraryId = 2;
    private const int FirstArrayId = 3;

    private readonly List<Array> _arrays = [];
    private byte[] _buffer = new byte[4096];
    private int _length;
    private RecordShape? _shape;
    private int _next;

    /// <summary>Starts a new object of that shape, forgetting any unfinished one.</summary>
    public void Begin(RecordShape shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        _shape = shape;
        _next = 0;
        _length = 0;
        _arrays.Clear();

        Byte(SerializedStreamHeader);
        Int32(RootId);
        Int32(-1); // header id
        Int32(1); // major version
        Int32(0); // minor version

        Byte(BinaryLibrary);
        Int32(LibraryId);
        String(shape.LibraryName);

        Byte(ClassWithMembersAndTypes);
        Int32(RootId);
        String(shape.ClassName);
        var members = shape.Members;
        Int32(members.Count);
        for (int i = 0; i < members.Count; i++)
        {
            String(members[i].Name);
        }

        for (int i = 0; i < members.Count; i++)
        {
            Byte(members[i].IsArray ? BinaryTypePrimitiveArray : BinaryTypePrimitive);
        }

        for (int i = 0; i < members.Count; i++)
        {
            Byte((byte)members[i].Kind);
        }

        Int32(LibraryId);
    }

    public void Write(bool value) => Value(value, RecordKind.Boolean);

    public void Write(byte value) => Value(value, RecordKind.Byte);

    public void Write(sbyte value) => Value(value, RecordKind.SByte);

    public void Write(short value) => Value(value, RecordKind.Int16);

    public void Write(ushort value) => Value(value, RecordKind.UInt16);

    public void Write(int value) => Value(value, RecordKind.Int32);

    public void Write(uint value) => Value(value, RecordKind.UInt32);

    public void Write(long value) => Value(value, RecordKind.Int64);

    public void Write(ulong value) => Value(value, RecordKind.UInt64);

    public void Write(float value) => Value(value, RecordKind.Single);

    public void Write(double value) => Value(value, RecordKind.Double);

    public void Write(bool[] values) => ArrayMember(values, RecordKind.Boolean);

    public void Write(byte[] values) => ArrayMember(values, RecordKind.Byte);

    public void Write(sbyte[] values) => ArrayMember(values, RecordKind.SByte);

    public void Write(short[] values) => ArrayMember(values, RecordKind.Int16);

    public void Write(ushort[] values) => ArrayMember(values, RecordKind.UInt16);

    public void Write(int[] values) => ArrayMember(values, RecordKind.Int32);

    public void Write(uint[] values) => ArrayMember(values, RecordKind.UInt32);

    public void Write(long[] values) => ArrayMember(values, RecordKind.Int64);

    public void Write(ulong[] values) => ArrayMember(values, RecordKind.UInt64);

    public void Write(float[] values) => ArrayMember(values, RecordKind.Single);

    public void Write(double[] values) => ArrayMember(values, RecordKind.Double);

    /// <summary>
    /// Ends the object: the arrays follow the class record in member order, then the message end. The
    /// bytes stay valid until the next <see cref="Begin"/>.
    /// </summary>
    public ReadOnlySpan<byte> Finish()
    {
        var shape = _shape ?? throw new InvalidOperationException("Begin an object before finishing it.");
        if (_next != shape.Members.Count)
        {
            throw new InvalidOperationException($"{shape.ClassName} has {shape.Members.Count} members; {_next} were written.");
        }

        int arrayMember = 0;
        var members = shape.Members;
        for (int i = 0; i < members.Count; i++)
        {
            if (!members[i].IsArray)
            {
                continue;
            }

            var kind = members[i].Kind;
            var values = _arrays[arrayMember];
            Byte(ArraySinglePrimitive);
            Int32(FirstArrayId + arrayMember);
            Int32(values.Length);
            Byte((byte)kind);
            switch (kind)
            {
                case RecordKind.Boolean: Elements((bool[])values); break;
                case RecordKind.Byte: Elements((byte[])values); break;
                case RecordKind.SByte: Elements((sbyte[])values); break;
                case RecordKind.Int16: Elements((short[])values); break;
                case RecordKind.UInt16: Elements((ushort[])values); break;
                case RecordKind.Int32: Elements((int[])values); break;
                case RecordKind.UInt32: Elements((uint[])values); break;
                case RecordKind.Int64: Elements((long[])values); break;
                case RecordKind.UInt64: Elements((ulong[])values); break;
                case RecordKind.Single: Elements((float[])values); break;
                case RecordKind.Double: Elements((double[])values); break;
            }

            arrayMember++;
        }

        Byte(MessageEnd);
        _shape = null;
        _arrays.Clear();
        return _buffer.AsSpan(0, _length);
    }

    private RecordMember Expect(RecordKind kind, bool array)
    {
        var shape = _shape ?? throw new InvalidOperationException("Begin an object before writing its members.");
        if (_next >= shape.Members.Count)
        {
            throw new InvalidOperationException($"{shape.ClassName} has only {shape.Members.Count} members.");
        }

        var member = shape.Members[_next];
        if (member.Kind != kind || member.IsArray != array)
        {
            string wanted = member.IsArray ? $"an array of {member.Kind}" : member.Kind.ToString();
            string given = array ? $"an array of {kind}" : kind.ToString();
            throw new InvalidOperationException($"{shape.ClassName}.{member.Name} is {wanted}, not {given}.");
        }

        _next++;
        return member;
    }

    private void Value<T>(T value, RecordKind kind)
        where T : unmanaged
    {
        Expect(kind, array: false);
        var span = Grow(Unsafe.SizeOf<T>());
        MemoryMarshal.Write(span, in value);
        if (!BitConverter.IsLittleEndian)
        {
            span.Reverse();
        }
    }

    private void ArrayMember<T>(T[] values, RecordKind kind)
        where T : unmanaged
    {
        ArgumentNullException.ThrowIfNull(values);
        var member = Expect(kind, array: true);
        if (values.Length != member.ArrayLength)
        {
            throw new InvalidOperationException($"{_shape!.ClassName}.{member.Name} holds {member.ArrayLength} elements, not {values.Length}.");
        }

        Byte(MemberReference);
        Int32(FirstArrayId + _arrays.Count);
        _arrays.Add(values);
    }

    private void Elements<T>(T[] values)
        where T : unmanaged
    {
        var bytes = MemoryMarshal.AsBytes(values.AsSpan());
        var span = Grow(bytes.Length);
        bytes.CopyTo(span);
        int size = Unsafe.SizeOf<T>();
        if (!BitConverter.IsLittleEndian && size > 1)
        {
            for (int i = 0; i < span.Length; i += size)
            {
                span.Slice(i, size).Reverse();
            }
        }
    }

    private void Byte(byte value) => Grow(1)[0] = value;

    private void Int32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Grow(4), value);

    /// <summary>A string as the format stores it: its UTF-8 length in 7-bit groups, then the bytes.</summary>
    private void String(string value)
    {
        int count = Encoding.UTF8.GetByteCount(value);
        uint n = (uint)count;
        while (n >= 0x80)
        {
            Byte((byte)(n | 0x80));
            n >>= 7;
        }

        Byte((byte)n);
        Encoding.UTF8.GetBytes(value, Grow(count));
    }

    private Span<byte> Grow(int count)
    {
        if (_length + count > _buffer.Length)
        {
            System.Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + count));
        }

        var span = _buffer.AsSpan(_length, count);
        _length += count;
        return span;
    }
}
