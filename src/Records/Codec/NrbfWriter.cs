using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace 序列化统一;

/// <summary>
/// Low-level writer of one binary stream. Object IDs come from one counter in the order objects are met, values
/// written in place take the next ID negated, and referenced objects are written after the record that points to them,
/// in pointing order: the same assignment the reference serializer makes, so equal records give equal bytes.
/// </summary>
internal sealed class NrbfWriter : IDisposable
{
    // A text this short takes at most 126 bytes, so its length prefix is one byte and its bytes are counted as written.
    private const int MaxShortText = 42;

    // From this many elements on, a filter spares most texts of a string array the exact look-up.
    private const int FilteredFrom = 32;

    private static ReadOnlySpan<byte> Header => [0x00, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0];

    private readonly NrbfWriterTables tables;
    private readonly NrbfStringTable strings;
    private readonly Queue<(int Id, object Value)> deferred;
    private readonly bool framed;
    private SampleBlock? gap;
    private int gapAt;
    private byte[] buffer;
    private int length;
    private int lastId;
    private (string?[] Items, int[] Ids)? unlisted;

    /// <summary>A writer of one stream; <paramref name="framed"/> leaves room for the frame's length header before it.</summary>
    public NrbfWriter(int capacity = 256, bool framed = false)
    {
        tables = NrbfWriterTables.Rent();
        buffer = tables.Buffer;
        if (buffer.Length < capacity + Frame.HeaderLength)
        {
            buffer = ArrayPool<byte>.Shared.Rent(capacity + Frame.HeaderLength);
        }

        this.framed = framed;
        length = framed ? Frame.HeaderLength : 0;
        (strings, deferred) = (tables.Strings, tables.Deferred);
    }

    /// <summary>The bytes written so far, the frame header's room included.</summary>
    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, length);

    /// <summary>Writes the stream header; the root takes ID 1.</summary>
    public void WriteHeader()
    {
        WriteBytes(Header);
        lastId = 1;
    }

    /// <summary>The header and the root's declaration as record 1, copied from the bytes they always take.</summary>
    public void BeginRoot(NrbfClassLayout layout)
    {
        if (lastId != 0)
        {
            throw new InvalidOperationException("The root starts the stream.");
        }

        var start = NrbfEncodedLayout.For(layout).Root;
        WriteBytes(start.Bytes);
        lastId = 1;
        foreach (string library in start.Libraries)
        {
            tables.AddLibrary(library, ++lastId);
        }

        tables.AddClass(layout.TypeName, 1);
    }

    /// <summary>Writes deferred objects until none are left, then the end record, and returns the stream (as a frame when framed).</summary>
    public byte[] Finish(Action<NrbfWriter, int, object> writeDeferred)
    {
        // Every byte is written, so the result need not be cleared first.
        int total = End(writeDeferred);
        var result = GC.AllocateUninitializedArray<byte>(total);
        CopyTo(result);
        return result;
    }

    /// <summary>As <see cref="Finish"/>, into a pooled buffer the caller hands back once the stream is sent.</summary>
    public RentedFrame FinishRented(Action<NrbfWriter, int, object> writeDeferred)
    {
        int total = End(writeDeferred);
        var result = ArrayPool<byte>.Shared.Rent(total);
        CopyTo(result);
        return new RentedFrame(result, total);
    }

    private int End(Action<NrbfWriter, int, object> writeDeferred)
    {
        while (deferred.TryDequeue(out var next))
        {
            writeDeferred(this, next.Id, next.Value);
        }

        WriteByte(0x0B);
        int total = checked(length + (gap?.ByteLength ?? 0));
        if (framed)
        {
            BinaryPrimitives.WriteInt32LittleEndian(buffer, total - Frame.HeaderLength);
        }

        return total;
    }

    /// <summary>The stream with the voice samples formatted into their gap.</summary>
    private void CopyTo(byte[] result)
    {
        if (gap is null)
        {
            buffer.AsSpan(0, length).CopyTo(result);
            return;
        }

        buffer.AsSpan(0, gapAt).CopyTo(result);
        gap.Format(result, gapAt);
        buffer.AsSpan(gapAt, length - gapAt).CopyTo(result.AsSpan(gapAt + gap.ByteLength));
    }

    /// <summary>Starts a record of the class: a full declaration the first time, a pointer to it later.</summary>
    public void BeginClass(NrbfClassLayout layout, int objectId)
    {
        int metadataId = tables.ClassId(layout.TypeName);
        if (metadataId != 0)
        {
            // The declaration wrote every library the class names.
            Ensure(9);
            buffer[length] = 0x01;
            BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(length + 1), objectId);
            BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(length + 5), metadataId);
            length += 9;
            return;
        }

        int libraryId = layout.Library is null ? 0 : Library(layout.Library);
        var encoded = NrbfEncodedLayout.For(layout);
        foreach (string library in encoded.MemberLibraries)
        {
            Library(library);
        }

        tables.AddClass(layout.TypeName, objectId);
        WriteByte(layout.Library is null ? (byte)0x04 : (byte)0x05);
        WriteInt32(objectId);
        int start = length;
        WriteBytes(encoded.Bytes);
        foreach (var (offset, library) in encoded.LibrarySlots)
        {
            BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(start + offset), tables.LibraryId(library));
        }

        if (layout.Library is not null)
        {
            WriteInt32(libraryId);
        }
    }

    /// <summary>An enumeration value written in place as a one-member record with a negative ID.</summary>
    public void WriteEnum(NrbfClassLayout layout, int value)
    {
        BeginClass(layout, -(++lastId));
        WriteInt32(value);
    }

    /// <summary>A string member or element: null, a pointer to equal text met before, or the text itself.</summary>
    public void WriteString(string? value)
    {
        if (value is null)
        {
            WriteByte(0x0A);
            return;
        }

        ListUnlisted();
        int known = strings.GetOrAdd(value, lastId + 1);
        if (known != 0)
        {
            WriteReference(known);
            return;
        }

        WriteStringRecord(value, ++lastId);
    }

    private void WriteStringRecord(string value, int id)
    {
        if (value.Length <= MaxShortText)
        {
            // The record type, ID, a one-byte length and the text, with room checked once.
            Ensure(6 + (3 * MaxShortText));
            var record = buffer.AsSpan(length);
            record[0] = 0x06;
            BinaryPrimitives.WriteInt32LittleEndian(record[1..], id);
            var room = record[6..];
            if (Ascii.FromUtf16(value, room, out int written) != OperationStatus.Done)
            {
                written = Encoding.UTF8.GetBytes(value, room);
            }

            record[5] = (byte)written;
            length += 6 + written;
            return;
        }

        WriteByte(0x06);
        WriteInt32(id);
        WriteText(value);
    }

    /// <summary>An object member: null, or a pointer now and the object itself once the current record has ended.</summary>
    public void WriteDeferred(object? value)
    {
        if (value is null)
        {
            WriteByte(0x0A);
            return;
        }

        int id = tables.ObjectId(value);
        if (id == 0)
        {
            id = ++lastId;
            tables.AddObject(value, id);
            deferred.Enqueue((id, value));
        }

        WriteReference(id);
    }

    /// <summary>A value of an <c>object</c> member: null, text, or a primitive with its type.</summary>
    public void WriteBoxed(object? value)
    {
        switch (value)
        {
            case null:
                WriteByte(0x0A);
                return;
            case string text:
                WriteString(text);
                return;
        }

        WriteByte(0x08);
        switch (value)
        {
            case bool b: WriteByte((byte)NrbfPrimitive.Boolean); WriteByte(b ? (byte)1 : (byte)0); break;
            case byte b: WriteByte((byte)NrbfPrimitive.Byte); WriteByte(b); break;
            case sbyte b: WriteByte((byte)NrbfPrimitive.SByte); WriteByte(unchecked((byte)b)); break;
            case short s: WriteByte((byte)NrbfPrimitive.Int16); WriteInt16(s); break;
            case ushort s: WriteByte((byte)NrbfPrimitive.UInt16); WriteInt16(unchecked((short)s)); break;
            case int i: WriteByte((byte)NrbfPrimitive.Int32); WriteInt32(i); break;
            case uint i: WriteByte((byte)NrbfPrimitive.UInt32); WriteInt32(unchecked((int)i)); break;
            case long l: WriteByte((byte)NrbfPrimitive.Int64); WriteInt64(l); break;
            case ulong l: WriteByte((byte)NrbfPrimitive.UInt64); WriteInt64(unchecked((long)l)); break;
            case float f: WriteByte((byte)NrbfPrimitive.Single); WriteSingle(f); break;
            case double d: WriteByte((byte)NrbfPrimitive.Double); WriteInt64(BitConverter.DoubleToInt64Bits(d)); break;
            default:
                throw new NotSupportedException($"An animator parameter value of type {value.GetType()} cannot be written.");
        }
    }

    /// <summary>A string array record and its elements, runs of nulls collapsed.</summary>
    public void WriteStringArray(int id, string?[] items)
    {
        WriteByte(0x11);
        WriteInt32(id);
        WriteInt32(items.Length);
        if (items.Length >= FilteredFrom)
        {
            WriteFilteredElements(items);
            return;
        }

        int nulls = 0;
        foreach (string? item in items)
        {
            if (item is null)
            {
                nulls++;
                continue;
            }

            WriteNulls(nulls);
            nulls = 0;
            WriteString(item);
        }

        WriteNulls(nulls);
    }

    /// <summary>
    /// The elements of a long array: a text the filter shows alone so far is written without a look-up and listed
    /// for later look-ups only once another text meets it in its bucket (or any text follows the array); the others
    /// take the exact look-up as any text does.
    /// </summary>
    private void WriteFilteredElements(string?[] items)
    {
        ListUnlisted();
        // The ID of each text written without a look-up and not yet listed; 0 for the others.
        var ids = ArrayPool<int>.Shared.Rent(items.Length);
        using (var filter = new NrbfStringFilter(items.Length + strings.Count))
        {
            for (int i = 0; i < strings.Count; i++)
            {
                filter.Owner(strings.TextAt(i)) = NrbfStringFilter.Listed;
            }

            int nulls = 0;
            for (int i = 0; i < items.Length; i++)
            {
                ids[i] = 0;
                if (items[i] is not { } item)
                {
                    nulls++;
                    continue;
                }

                if (nulls > 0)
                {
                    WriteNulls(nulls);
                    nulls = 0;
                }

                ref int owner = ref filter.Owner(item);
                if (owner == 0)
                {
                    owner = i + 1;
                    ids[i] = ++lastId;
                    WriteStringRecord(item, lastId);
                    continue;
                }

                if (owner != NrbfStringFilter.Listed)
                {
                    // The first text of the bucket joins the exact table, so this one and any later find it.
                    strings.GetOrAdd(items[owner - 1]!, ids[owner - 1]);
                    ids[owner - 1] = 0;
                    owner = NrbfStringFilter.Listed;
                }

                WriteString(item);
            }

            WriteNulls(nulls);
        }

        unlisted = (items, ids);
    }

    /// <summary>Enters the texts of the last long array that skipped the look-up, before any look-up that could meet them.</summary>
    private void ListUnlisted()
    {
        if (unlisted is not var (items, ids))
        {
            return;
        }

        unlisted = null;
        for (int i = 0; i < items.Length; i++)
        {
            if (ids[i] != 0)
            {
                strings.GetOrAdd(items[i]!, ids[i]);
            }
        }

        ArrayPool<int>.Shared.Return(ids);
    }

    /// <summary>
    /// A string array whose elements are the decimal bit patterns of float samples. The elements are only planned
    /// here; they are formatted into the result by <see cref="Finish"/>, where they leave a gap of their length.
    /// </summary>
    public void WriteSampleArray(int id, float[] samples, int count)
    {
        if (gap is not null)
        {
            throw new InvalidOperationException("One voice payload a stream.");
        }

        WriteByte(0x11);
        WriteInt32(id);
        WriteInt32(count);
        ListUnlisted();
        gap = SampleBlock.Plan(samples, count, lastId, strings);
        gapAt = length;
        lastId = gap.LastId;
    }

    /// <summary>A single-dimension primitive array record and its raw little-endian elements.</summary>
    public void WritePrimitiveArray(int id, ReadOnlySpan<byte> rawElements, int count, NrbfPrimitive element)
    {
        WriteByte(0x0F);
        WriteInt32(id);
        WriteInt32(count);
        WriteByte((byte)element);
        WriteBytes(rawElements);
    }

    /// <summary>A float array record.</summary>
    public void WriteSingleArray(int id, ReadOnlySpan<float> values)
    {
        WriteByte(0x0F);
        WriteInt32(id);
        WriteInt32(values.Length);
        WriteByte((byte)NrbfPrimitive.Single);
        Ensure(values.Length * 4);
        var target = buffer.AsSpan(length, values.Length * 4);
        if (BitConverter.IsLittleEndian)
        {
            System.Runtime.InteropServices.MemoryMarshal.AsBytes(values).CopyTo(target);
        }
        else
        {
            for (int i = 0; i < values.Length; i++)
            {
                BinaryPrimitives.WriteSingleLittleEndian(target[(i * 4)..], values[i]);
            }
        }

        length += values.Length * 4;
    }

    /// <summary>A single-dimension array of class instances, each element a pointer written later.</summary>
    public void WriteClassArray<T>(int id, string elementType, ReadOnlySpan<T?> items)
        where T : class
    {
        Library(WireLayouts.Library);
        WriteByte(0x07);
        WriteInt32(id);
        WriteByte(0);
        WriteInt32(1);
        WriteInt32(items.Length);
        WriteByte((byte)NrbfMemberKind.Class);
        WriteText(elementType);
        WriteInt32(tables.LibraryId(WireLayouts.Library));
        int nulls = 0;
        foreach (var element in items)
        {
            if (element is not { } item)
            {
                nulls++;
                continue;
            }

            WriteNulls(nulls);
            nulls = 0;
            WriteDeferred(item);
        }

        WriteNulls(nulls);
    }

    public void WriteBoolean(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteInt32(int value)
    {
        Ensure(4);
        BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(length), value);
        length += 4;
    }

    public void WriteSingle(float value) => WriteInt32(BitConverter.SingleToInt32Bits(value));

    public void Dispose()
    {
        if (buffer.Length > 0)
        {
            if (buffer != tables.Buffer)
            {
                // A buffer that grew for this stream is kept for the next unless it is large.
                if (buffer.Length <= NrbfWriterTables.KeptBufferBytes)
                {
                    (tables.Buffer, buffer) = (buffer, tables.Buffer);
                }

                ArrayPool<byte>.Shared.Return(buffer);
            }

            buffer = [];
            if (unlisted is var (_, ids))
            {
                ArrayPool<int>.Shared.Return(ids);
                unlisted = null;
            }

            tables.Return();
            gap?.Dispose();
            gap = null;
        }
    }

    private int Library(string name)
    {
        int id = tables.LibraryId(name);
        if (id != 0)
        {
            return id;
        }

        id = ++lastId;
        tables.AddLibrary(name, id);
        WriteByte(0x0C);
        WriteInt32(id);
        WriteText(name);
        return id;
    }

    private void WriteReference(int id)
    {
        WriteByte(0x09);
        WriteInt32(id);
    }

    private void WriteNulls(int count)
    {
        if (count == 1)
        {
            WriteByte(0x0A);
        }
        else if (count > 1 && count < 256)
        {
            WriteByte(0x0D);
            WriteByte((byte)count);
        }
        else if (count >= 256)
        {
            WriteByte(0x0E);
            WriteInt32(count);
        }
    }

    private void WriteText(string value)
    {
        int byteCount = Encoding.UTF8.GetByteCount(value);
        Ensure(5 + byteCount);
        uint remaining = (uint)byteCount;
        while (remaining >= 0x80)
        {
            buffer[length++] = (byte)(remaining | 0x80);
            remaining >>= 7;
        }

        buffer[length++] = (byte)remaining;
        length += Encoding.UTF8.GetBytes(value, buffer.AsSpan(length));
    }

    private void WriteByte(byte value)
    {
        Ensure(1);
        buffer[length++] = value;
    }

    private void WriteInt16(short value)
    {
        Ensure(2);
        BinaryPrimitives.WriteInt16LittleEndian(buffer.AsSpan(length), value);
        length += 2;
    }

    private void WriteInt64(long value)
    {
        Ensure(8);
        BinaryPrimitives.WriteInt64LittleEndian(buffer.AsSpan(length), value);
        length += 8;
    }

    private void WriteBytes(ReadOnlySpan<byte> bytes)
    {
        Ensure(bytes.Length);
        bytes.CopyTo(buffer.AsSpan(length));
        length += bytes.Length;
    }

    private void Ensure(int more)
    {
        if (length + more > buffer.Length)
        {
            Grow(more);
        }
    }

    private void Grow(int more)
    {
        var larger = ArrayPool<byte>.Shared.Rent(Math.Max(buffer.Length * 2, length + more));
        buffer.AsSpan(0, length).CopyTo(larger);
        if (buffer != tables.Buffer)
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }

        buffer = larger;
    }
}
