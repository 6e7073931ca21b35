using System.Buffers.Binary;
using System.Text;

namespace 序列化统一;

/// <summary>
/// Reads the wire records straight from the stream bytes, for exactly the layouts our writer and the game server's
/// serializer produce: header, libraries, the root class with its members, then the arrays and vectors it points to.
/// It builds only our record classes, by the names it expects, and checks every length and count against the limits
/// and the bytes left before allocating. A form it does not know it declines, and the general decoder decides; it
/// rejects on its own only what that decoder rejects too: truncation, bytes after the end record, a bound exceeded.
/// </summary>
internal ref struct WireSpanReader
{
    private const byte ClassWithId = 0x01;
    private const byte ClassWithMembersAndTypes = 0x05;
    private const byte ObjectString = 0x06;
    private const byte MemberReference = 0x09;
    private const byte ObjectNull = 0x0A;
    private const byte MessageEnd = 0x0B;
    private const byte BinaryLibrary = 0x0C;
    private const byte ObjectNullMultiple256 = 0x0D;
    private const byte ObjectNullMultiple = 0x0E;
    private const byte ArraySinglePrimitive = 0x0F;
    private const byte ArraySingleString = 0x11;

    // Lists of player IDs are at most a few hundred long.
    private const int PooledArrayLength = 1024;

    // A voice payload this long is read in parts, each on a thread of its own.
    private const int PartedFrom = 1 << 16;
    private const int Parts = 4;

    // The stream header: record type, root ID, header ID, major and minor version.
    private const int Header = 17;

    private const byte OurLibrary = 1;
    private const byte SystemLibrary = 2;

    private const byte StringsSlot = 1;
    private const byte BytesSlot = 2;
    private const byte PositionSlot = 3;
    private const byte RotationSlot = 4;
    private const byte VelocitySlot = 5;

    private static readonly byte[] OurLibraryName = Encoding.UTF8.GetBytes(WireLayouts.Library);
    private static readonly byte[] GameSystemLibraryName = Encoding.UTF8.GetBytes(WireLayouts.SystemLibrary);
    private static readonly byte[] ReferenceSystemLibraryName =
        Encoding.UTF8.GetBytes("System, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089");

    private readonly ReadOnlySpan<byte> data;
    private readonly ReadOnlyMemory<byte> memory;
    private readonly NrbfLimits limits;
    private readonly NrbfIdTable ids;
    private int at;
    private int records;
    private int introduced;
    private int pending;
    private int rootId;
    private bool unpooled;

    private WireSpanReader(ReadOnlySpan<byte> data, NrbfLimits limits, NrbfIdTable ids, ReadOnlyMemory<byte> memory = default)
    {
        this.data = data;
        this.memory = memory;
        this.limits = limits;
        this.ids = ids;
    }

    private readonly int Remaining => data.Length - at;

    /// <summary>A TCP message; <paramref name="form"/> says when its list argument comes back as voice samples instead of strings.</summary>
    public static SpanReadOutcome TryReadTcpMessage(
        ReadOnlySpan<byte> data, NrbfLimits limits, SampleForm form, out TCP消息? record, out float[]? samples, out int unparsed) =>
        TryReadTcpMessage(data, default, limits, form, out record, out samples, out unparsed);

    /// <summary>As the other overload; given the stream as <paramref name="memory"/> too, a long voice payload is read in parts on several threads.</summary>
    public static SpanReadOutcome TryReadTcpMessage(
        ReadOnlyMemory<byte> memory, NrbfLimits limits, SampleForm form, out TCP消息? record, out float[]? samples, out int unparsed) =>
        TryReadTcpMessage(memory.Span, memory, limits, form, out record, out samples, out unparsed);

    private static SpanReadOutcome TryReadTcpMessage(
        ReadOnlySpan<byte> data, ReadOnlyMemory<byte> memory, NrbfLimits limits, SampleForm form, out TCP消息? record, out float[]? samples, out int unparsed)
    {
        record = null;
        samples = null;
        unparsed = 0;
        if (!Admits(data, limits, out var early))
        {
            return early;
        }

        var reader = new WireSpanReader(data, limits, NrbfIdTable.Rent(), memory);
        try
        {
            record = reader.ReadTcpMessage(form, out samples, out unparsed);
            return SpanReadOutcome.Read;
        }
        catch (SpanReadStop stop)
        {
            record = null;
            samples = null;
            unparsed = 0;
            return stop.Outcome;
        }
        finally
        {
            reader.ids.Return();
        }
    }

    /// <summary>A real-time record.</summary>
    public static SpanReadOutcome TryReadNetInfo(ReadOnlySpan<byte> data, NrbfLimits limits, out net_info? record)
    {
        record = null;
        if (!Admits(data, limits, out var early))
        {
            return early;
        }

        var reader = new WireSpanReader(data, limits, NrbfIdTable.Rent());
        try
        {
            record = reader.ReadNetInfo();
            return SpanReadOutcome.Read;
        }
        catch (SpanReadStop stop)
        {
            record = null;
            return stop.Outcome;
        }
        finally
        {
            reader.ids.Return();
        }
    }

    private static bool Admits(ReadOnlySpan<byte> data, NrbfLimits limits, out SpanReadOutcome outcome)
    {
        outcome = data.IsEmpty || data.Length > limits.MaxStreamBytes ? SpanReadOutcome.Rejected : SpanReadOutcome.Declined;
        return outcome == SpanReadOutcome.Declined;
    }

    private TCP消息 ReadTcpMessage(SampleForm form, out float[]? samples, out int unparsed)
    {
        ReadRootStart(NrbfClassShape.TcpMessage);
        var message = new TCP消息
        {
            发出消息的ID = ReadStringMember(),
            接收消息的ID = ReadStringMember(),
            操作类型 = (TCP_opration)ReadEnumMember(NrbfClassShape.OperationEnum),
            操作名称 = ReadStringMember(),
            参数1 = ReadStringMember(),
        };
        ReadReferenceMember(StringsSlot);
        ReadReferenceMember(BytesSlot);
        bool samplesAsFloats = form == SampleForm.Samples || (form == SampleForm.SamplesOfVoiceMessages && VoicePayload.IsVoiceOperation(message.操作类型));
        samples = null;
        unparsed = 0;

        while (true)
        {
            switch (ReadByte())
            {
                case BinaryLibrary:
                    ReadLibrary();
                    break;
                case ArraySingleString:
                    int length = BeginArray(StringsSlot);
                    if (samplesAsFloats)
                    {
                        samples = ReadSampleElements(length, out unparsed);
                    }
                    else
                    {
                        message.参数2 = ReadStringElements(length);
                    }

                    break;
                case ArraySinglePrimitive:
                    message.net_info = ReadByteArray();
                    break;
                case MessageEnd:
                    Finish();
                    return message;
                default:
                    throw SpanReadStop.Decline("A record the message does not point to.");
            }
        }
    }

    private net_info ReadNetInfo()
    {
        ReadRootStart(NrbfClassShape.NetInfo);
        // The vectors follow the record; until then every vector member is null.
        var state = new net_info { 是角色同步 = ReadBoolean(), position = null, rotation = null };
        ReadReferenceMember(PositionSlot);
        ReadReferenceMember(RotationSlot);
        ReadReferenceMember(VelocitySlot);
        state._id = ReadStringMember();
        state.房间名 = ReadStringMember();
        state.生命值同步 = ReadInt32();
        state.法力值同步 = ReadInt32();
        state.玩家的第几个角色 = ReadInt32();
        ExpectNullMember("A filled action list is left to the general decoder.");
        state.答错暂停状态 = ReadBoolean();
        state.完成题数 = ReadInt32();
        state.在单人挑战中已获胜 = ReadBoolean();
        state.头像链接 = ReadStringMember();
        state.头衔 = ReadStringMember();
        state.阵营 = ReadStringMember();
        state.昵称 = ReadStringMember();
        state.队长ID = ReadStringMember();
        ExpectNullMember("A filled position queue is left to the general decoder.");
        while (true)
        {
            switch (ReadByte())
            {
                case BinaryLibrary:
                    ReadLibrary();
                    break;
                case ClassWithMembersAndTypes or ClassWithId:
                    at--;
                    (byte slot, var vector) = ReadVectorRecord();
                    switch (slot)
                    {
                        case PositionSlot: state.position = vector; break;
                        case RotationSlot: state.rotation = vector; break;
                        default: state.Velocity = vector; break;
                    }

                    break;
                case MessageEnd:
                    Finish();
                    return state;
                default:
                    throw SpanReadStop.Decline("A record the real-time record does not point to.");
            }
        }
    }

    private void ReadRootStart(NrbfClassShape shape)
    {
        if (ReadByte() != 0x00)
        {
            throw SpanReadStop.Decline("No stream header.");
        }

        rootId = ReadInt32();
        _ = ReadInt32();
        if (rootId <= 0 || rootId > 16 || ReadInt32() != 1 || ReadInt32() != 0)
        {
            throw SpanReadStop.Decline("An unusual stream header.");
        }

        introduced = 1;
        if (ReadKnownStart(shape))
        {
            return;
        }

        while (true)
        {
            byte type = ReadByte();
            if (type == BinaryLibrary)
            {
                ReadLibrary();
                continue;
            }

            if (type != ClassWithMembersAndTypes || ReadInt32() != rootId)
            {
                throw SpanReadStop.Decline("The root is not the first record.");
            }

            ReadDeclaration(shape);
            Add(rootId, NrbfIdTable.Class, shape.Index, 0);
            return;
        }
    }

    /// <summary>
    /// The libraries and the root's declaration as our writer lays them out, recognised in one comparison; false
    /// leaves them to be read record by record.
    /// </summary>
    private bool ReadKnownStart(NrbfClassShape shape)
    {
        var start = NrbfEncodedLayout.For(shape.Layout).Root;
        var after = start.Bytes.AsSpan(Header);
        if (rootId != 1 || !data[at..].StartsWith(after))
        {
            return false;
        }

        at += after.Length;
        int id = 1;
        foreach (string library in start.Libraries)
        {
            ++introduced;
            Add(++id, NrbfIdTable.Library, library == WireLayouts.Library ? OurLibrary : SystemLibrary, 0);
        }

        Add(rootId, NrbfIdTable.Class, shape.Index, 0);
        return true;
    }

    private void ReadLibrary()
    {
        int id = ReadId(positiveOnly: true);
        var name = ReadText();
        byte kind = name.SequenceEqual(OurLibraryName) ? OurLibrary
            : name.SequenceEqual(GameSystemLibraryName) || name.SequenceEqual(ReferenceSystemLibraryName) ? SystemLibrary
            : throw SpanReadStop.Decline("A library other than ours and the system's.");
        Add(id, NrbfIdTable.Library, kind, 0);
    }

    /// <summary>The rest of a class-with-members-and-types record after its ID: it must declare exactly the shape.</summary>
    private void ReadDeclaration(NrbfClassShape shape)
    {
        // A class whose members name no library has the same declaration in every stream, up to its own library's ID.
        var encoded = NrbfEncodedLayout.For(shape.Layout);
        if (encoded.LibrarySlots.Length == 0 && data[at..].StartsWith(encoded.Bytes))
        {
            at += encoded.Bytes.Length;
            ExpectLibrary(OurLibrary);
            return;
        }

        ExpectText(shape.TypeName);
        var members = shape.Layout.Members;
        if (ReadInt32() != members.Count)
        {
            throw SpanReadStop.Decline("Another member count.");
        }

        foreach (var name in shape.MemberNames)
        {
            ExpectText(name);
        }

        foreach (var member in members)
        {
            if (ReadByte() != (byte)member.Kind)
            {
                throw SpanReadStop.Decline("Another member type.");
            }
        }

        for (int i = 0; i < members.Count; i++)
        {
            var member = members[i];
            switch (member.Kind)
            {
                case NrbfMemberKind.Primitive or NrbfMemberKind.PrimitiveArray:
                    if (ReadByte() != (byte)member.Primitive)
                    {
                        throw SpanReadStop.Decline("Another primitive type.");
                    }

                    break;
                case NrbfMemberKind.SystemClass:
                    ExpectText(shape.ClassNames[i]);
                    break;
                case NrbfMemberKind.Class:
                    ExpectText(shape.ClassNames[i]);
                    ExpectLibrary(member.ClassLibrary == WireLayouts.Library ? OurLibrary : SystemLibrary);
                    break;
            }
        }

        ExpectLibrary(OurLibrary);
    }

    /// <summary>After a class record's ID: its full declaration, or a pointer to an earlier record of the same shape.</summary>
    private void ReadClassStart(byte type, NrbfClassShape shape)
    {
        if (type == ClassWithMembersAndTypes)
        {
            ReadDeclaration(shape);
            return;
        }

        int metadata = type == ClassWithId ? ReadInt32() : throw SpanReadStop.Decline("A class value in another form.");
        if (ids.KindOf(metadata) != NrbfIdTable.Class || ids.TagOf(metadata) != shape.Index)
        {
            throw SpanReadStop.Decline("A record pointing to the metadata of another class.");
        }
    }

    private void ExpectLibrary(byte kind)
    {
        int id = ReadInt32();
        if (ids.KindOf(id) != NrbfIdTable.Library || ids.TagOf(id) != kind)
        {
            throw SpanReadStop.Decline("A class of another library.");
        }
    }

    private int ReadEnumMember(NrbfClassShape shape)
    {
        byte type = ReadByte();
        int id = ReadId(positiveOnly: false);
        ReadClassStart(type, shape);
        Add(id, NrbfIdTable.Class, shape.Index, 0);
        return ReadInt32();
    }

    /// <summary>A null, or a reference to a record that must follow the root.</summary>
    private void ReadReferenceMember(byte slot)
    {
        byte type = ReadByte();
        if (type == ObjectNull)
        {
            return;
        }

        if (type != MemberReference)
        {
            throw SpanReadStop.Decline("An object member not written as a reference.");
        }

        int id = ReadId(positiveOnly: true);
        if (!ids.TryAdd(id, NrbfIdTable.Pending, slot, 0))
        {
            throw SpanReadStop.Decline("A reference to a record met before.");
        }

        pending++;
    }

    private void ExpectNullMember(string why)
    {
        if (ReadByte() != ObjectNull)
        {
            throw SpanReadStop.Decline(why);
        }
    }

    private string? ReadStringMember()
    {
        switch (ReadByte())
        {
            case ObjectNull:
                return null;
            case ObjectString:
                return ReadStringRecord();
            case MemberReference:
                return ReferencedString(ReadId(positiveOnly: true));
            default:
                throw SpanReadStop.Decline("A string member in another form.");
        }
    }

    /// <summary>The rest of a string record after its type: records the ID and makes the text.</summary>
    private string ReadStringRecord()
    {
        int id = ReadId(positiveOnly: true);
        int start = at;
        ReadOnlySpan<byte> utf8;
        if (at < data.Length && data[at] < 0x80 && data[at] < data.Length - at)
        {
            // A text under 128 bytes, nearly every one: its length is the one byte before it.
            utf8 = data.Slice(at + 1, data[at]);
            at += 1 + utf8.Length;
        }
        else
        {
            utf8 = ReadText();
        }

        string text = MakeString(utf8);
        if (!ids.TryAddText(id, start, text))
        {
            throw SpanReadStop.Decline("An object ID used twice.");
        }

        Counted();
        return text;
    }

    private readonly string ReferencedString(int id)
    {
        if (ids.KindOf(id) != NrbfIdTable.Text)
        {
            throw SpanReadStop.Decline("A reference to something other than an earlier string.");
        }

        if (ids.TextOf(id) is { } known)
        {
            return known;
        }

        string text = MakeString(TextAt(ids.ValueOf(id)));
        ids.KeepText(id, text);
        return text;
    }

    private readonly ReadOnlySpan<byte> TextAt(int start)
    {
        var copy = this;
        copy.at = start;
        return copy.ReadText();
    }

    private readonly string MakeString(ReadOnlySpan<byte> utf8)
    {
        try
        {
            return unpooled ? NrbfTextPool.Make(utf8) : NrbfTextPool.Get(utf8);
        }
        catch (DecoderFallbackException)
        {
            // The general decoder carries an unfinished sequence into the next string; its verdict stands.
            throw SpanReadStop.Decline("Text that is not valid UTF-8.");
        }
    }

    /// <summary>The ID and length of a pointed-to array; the length is checked before anything is made.</summary>
    private int BeginArray(byte slot)
    {
        int id = ReadId(positiveOnly: true);
        Fill(id, slot);
        int length = ReadInt32();
        if (length < 0)
        {
            throw SpanReadStop.Decline("A negative array length.");
        }

        if (length > limits.MaxArrayLength)
        {
            throw SpanReadStop.Reject($"An array of {length} elements exceeds the limit of {limits.MaxArrayLength}.");
        }

        return length;
    }

    private byte[] ReadByteArray()
    {
        int length = BeginArray(BytesSlot);
        if (ReadByte() != (byte)NrbfPrimitive.Byte)
        {
            throw SpanReadStop.Decline("The byte member points to another primitive array.");
        }

        return Take(length).ToArray();
    }

    private string?[] ReadStringElements(int length)
    {
        var items = new string?[Plausible(length)];
        // The texts of a long array (a voice payload as strings) would only push the recurring ones out of the pool.
        unpooled = length > PooledArrayLength;
        for (int i = 0; i < length;)
        {
            ReadPlainStrings(items, ref i);
            if (i == length)
            {
                break;
            }

            byte type = ReadByte();
            switch (type)
            {
                case ObjectString:
                    items[i++] = ReadStringRecord();
                    break;
                case MemberReference:
                    items[i++] = ReferencedString(ReadId(positiveOnly: true));
                    break;
                default:
                    i += ReadNulls(type, length - i);
                    break;
            }
        }

        unpooled = false;
        return items;
    }

    /// <summary>
    /// The common elements of a string array, new strings whose length takes one byte, in one tight run that keeps
    /// every count as <see cref="ReadStringRecord"/> does; it stops before the first element of another form, or
    /// that fails a check, and leaves that element to the element-by-element reader.
    /// </summary>
    private void ReadPlainStrings(string?[] items, ref int index)
    {
        int i = index;
        while (i < items.Length && data.Length - at >= 6 && data[at] == ObjectString && data[at + 5] < 0x80)
        {
            int id = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(at + 1, 4));
            int length = data[at + 5];
            if (id <= 0 || id > (2L * (introduced + 1)) + 16 || length > data.Length - at - 6 || records >= limits.MaxRecordCount)
            {
                break;
            }

            string text = MakeString(data.Slice(at + 6, length));
            if (!ids.TryAddText(id, at + 5, text))
            {
                break;
            }

            introduced++;
            records++;
            items[i++] = text;
            at += 6 + length;
        }

        index = i;
    }

    private float[] ReadSampleElements(int length, out int unparsed)
    {
        // Every element is written below, nulls included, so the large array need not be cleared first.
        var samples = GC.AllocateUninitializedArray<float>(Plausible(length));
        int bad = 0;
        // Writers number the elements' strings on from the records before them: room for all of them at once.
        ids.Reserve(Math.Min((2 * introduced) + 16, limits.MaxRecordCount) + length);
        var bits = System.Runtime.InteropServices.MemoryMarshal.Cast<float, int>(samples.AsSpan(0, length));
        int maxRecords = limits.MaxRecordCount;
        int i = length >= PartedFrom && memory.Length == data.Length ? ReadPlainInParts(samples, length) : 0;
        while (i < length)
        {
            // The common elements in one tight run; the first of another form, or that fails a check there, is read
            // here, element by element, which gives the verdict.
            ids.ReadPlainSamples(data, ref at, bits, ref i, ref introduced, ref records, maxRecords);
            if (i == length)
            {
                break;
            }

            byte type = ReadByte();
            switch (type)
            {
                case ObjectString:
                    int newId = ReadId(positiveOnly: true);
                    bool parsed = ParseSample(ReadText(), out samples[i]);
                    bad += parsed ? 0 : 1;
                    Add(newId, NrbfIdTable.Sample, parsed ? (byte)1 : (byte)0, bits[i++]);
                    break;
                case MemberReference:
                    int target = ReadId(positiveOnly: true);
                    var entry = ids.EntryOf(target);
                    if (entry.Kind == NrbfIdTable.Sample)
                    {
                        samples[i++] = BitConverter.Int32BitsToSingle(entry.Value);
                        bad += entry.Tag == 1 ? 0 : 1;
                        break;
                    }

                    if (entry.Kind != NrbfIdTable.Text)
                    {
                        throw SpanReadStop.Decline("A reference to something other than an earlier string.");
                    }

                    if (!ParseSample(TextAt(entry.Value), out samples[i++]))
                    {
                        bad++;
                    }

                    break;
                default:
                    int nulls = ReadNulls(type, length - i);
                    samples.AsSpan(i, nulls).Clear();
                    bad += nulls;
                    i += nulls;
                    break;
            }
        }

        unparsed = bad;
        return samples;
    }

    /// <summary>
    /// The plain elements of a long payload read in parts on several threads. Each part after the first starts at
    /// what looks like an element a quarter of the way on (a string record whose text and the two records after it
    /// have the plain form) and reads into a buffer of its own; a part is taken only when the one before it ended
    /// exactly where it started, which proves the start. Returns how many elements were taken, from the start; the
    /// element-by-element reader goes on from there.
    /// </summary>
    private int ReadPlainInParts(float[] samples, int length)
    {
        var starts = new int[Parts + 1];
        starts[0] = at;
        int parts = 1;
        for (int k = 1; k < Parts; k++)
        {
            int guess = at + (int)((long)(data.Length - at) * k / Parts);
            int found = FindElement(Math.Max(guess, starts[parts - 1] + 1));
            if (found < 0)
            {
                break;
            }

            starts[parts++] = found;
        }

        starts[parts] = data.Length;
        int floor = ids.Highest;
        var reads = new NrbfIdTable.PartRead[parts];
        var earlier = new List<(int Index, int Target)>[parts];
        var buffers = new int[parts][];
        var (source, table) = (memory, ids);
        Parallel.For(0, parts, k =>
        {
            // Every element takes at least five bytes.
            buffers[k] = k == 0 ? [] : System.Buffers.ArrayPool<int>.Shared.Rent(((starts[k + 1] - starts[k]) / 5) + 1);
            var output = k == 0 ? System.Runtime.InteropServices.MemoryMarshal.Cast<float, int>(samples.AsSpan(0, length)) : buffers[k].AsSpan();
            earlier[k] = [];
            reads[k] = table.ReadPlainPart(source.Span, starts[k], starts[k + 1], output, floor, earlier[k]);
        });

        int taken = 0;
        try
        {
            for (int k = 0; k < parts; k++)
            {
                var read = reads[k];
                bool aligned = k == 0 || at == starts[k];
                if (!aligned || taken + read.Elements > length || (read.FirstId != 0 && read.FirstId <= ids.Highest)
                    || records + read.Strings > limits.MaxRecordCount)
                {
                    break;
                }

                if (k > 0)
                {
                    System.Runtime.InteropServices.MemoryMarshal.Cast<int, float>(buffers[k].AsSpan(0, read.Elements)).CopyTo(samples.AsSpan(taken));
                }

                // References to samples of the parts before, now that those are recorded.
                foreach (var (index, target) in earlier[k])
                {
                    if (target > ids.Highest || ids.Recorded(target) is not { Kind: NrbfIdTable.Sample, Tag: 1 } entry)
                    {
                        return Taken(taken);
                    }

                    samples[taken + index] = BitConverter.Int32BitsToSingle(entry.Value);
                }

                if (read.FirstId != 0)
                {
                    ids.AcceptPart(read.FirstId, read.LastId);
                }

                records += read.Strings;
                at = read.At;
                taken += read.Elements;
                if (k + 1 < parts && read.At != starts[k + 1])
                {
                    break;
                }
            }

            return Taken(taken);
        }
        finally
        {
            foreach (var buffer in buffers.Skip(1))
            {
                System.Buffers.ArrayPool<int>.Shared.Return(buffer);
            }
        }
    }

    /// <summary>The first place from <paramref name="from"/> on, within a few elements' length, that looks like the start of three plain sample strings or references in a row; -1 when none does.</summary>
    private readonly int FindElement(int from)
    {
        for (int p = from; p < from + 64 && p < data.Length - 64; p++)
        {
            int q = p;
            int run = 0;
            while (run < 3)
            {
                if (data[q] == MemberReference)
                {
                    q += 5;
                }
                else if (data[q] == ObjectString && data[q + 5] is > 0 and <= DecimalText.MaxLength
                    && data.Slice(q + 6, data[q + 5]).IndexOfAnyExcept("-0123456789"u8) < 0)
                {
                    q += 6 + data[q + 5];
                }
                else
                {
                    break;
                }

                run++;
            }

            if (run == 3)
            {
                return p;
            }
        }

        return -1;
    }

    private int Taken(int elements)
    {
        introduced += elements;
        return elements;
    }

    /// <summary>Digits straight from the UTF-8 text, with the same verdict as parsing the string would give.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool ParseSample(ReadOnlySpan<byte> utf8, out float sample)
    {
        if (VoicePayload.TryParseSampleUtf8(utf8, out sample))
        {
            return true;
        }

        // A text that is not a number must still be valid UTF-8, or the stream is not ours to judge.
        if (!System.Text.Unicode.Utf8.IsValid(utf8))
        {
            throw SpanReadStop.Decline("Text that is not valid UTF-8.");
        }

        return false;
    }

    /// <summary>A run of nulls in an array; it may not run past the elements left.</summary>
    private int ReadNulls(byte type, int left)
    {
        int count = type switch
        {
            ObjectNull => 1,
            ObjectNullMultiple256 => ReadByte(),
            ObjectNullMultiple => ReadInt32(),
            _ => throw SpanReadStop.Decline("An array element in another form."),
        };
        if (count <= 0 || count > left)
        {
            throw SpanReadStop.Decline("A run of nulls past the end of its array.");
        }

        return count;
    }

    /// <summary>
    /// The element count to allocate for an array: every element takes at least one byte unless nulls come in runs,
    /// so a longer claim is first walked without building anything, to see that the stream really holds it.
    /// </summary>
    private readonly int Plausible(int length)
    {
        if (length <= Remaining)
        {
            return length;
        }

        var walker = this;
        for (int i = 0; i < length;)
        {
            byte type = walker.ReadByte();
            switch (type)
            {
                case ObjectString:
                    walker.Skip(4);
                    walker.ReadText();
                    i++;
                    break;
                case MemberReference:
                    walker.Skip(4);
                    i++;
                    break;
                default:
                    i += walker.ReadNulls(type, length - i);
                    break;
            }
        }

        return length;
    }

    private (byte Slot, Vector3 Vector) ReadVectorRecord()
    {
        byte type = ReadByte();
        int id = ReadId(positiveOnly: true);
        byte slot = ids.KindOf(id) == NrbfIdTable.Pending ? ids.TagOf(id) : (byte)0;
        if (slot is not (PositionSlot or RotationSlot or VelocitySlot))
        {
            throw SpanReadStop.Decline("A class record the real-time record does not point to.");
        }

        ReadClassStart(type, NrbfClassShape.Vector);
        Fill(id, slot);
        ids.MarkClass(id, NrbfClassShape.Vector.Index);
        return (slot, new Vector3(ReadSingle(), ReadSingle(), ReadSingle()));
    }

    private void Fill(int id, byte slot)
    {
        if (!ids.TryFill(id, slot))
        {
            throw SpanReadStop.Decline("A record the root does not point to.");
        }

        pending--;
        records++;
        CheckRecordCount();
    }

    private readonly void Finish()
    {
        if (pending != 0)
        {
            throw SpanReadStop.Decline("A reference to a record the stream does not hold.");
        }

        if (at != data.Length)
        {
            throw SpanReadStop.Reject($"{data.Length - at} bytes follow the end of the stream.");
        }
    }

    private void Add(int id, byte kind, byte tag, int value)
    {
        if (!ids.TryAdd(id, kind, tag, value))
        {
            throw SpanReadStop.Decline("An object ID used twice.");
        }

        Counted();
    }

    private void Counted()
    {
        records++;
        CheckRecordCount();
    }

    private readonly void CheckRecordCount()
    {
        if (records > limits.MaxRecordCount)
        {
            throw SpanReadStop.Reject($"The stream holds more than {limits.MaxRecordCount} records.");
        }
    }

    /// <summary>
    /// An object ID. Writers number objects from one counter in stream order, so an ID far beyond the records met so
    /// far is not from one of them; declining it keeps the ID table as small as the stream.
    /// </summary>
    private int ReadId(bool positiveOnly)
    {
        int id = ReadInt32();
        introduced++;
        if (id == 0 || (positiveOnly && id < 0) || Math.Abs((long)id) > (2L * introduced) + 16)
        {
            throw SpanReadStop.Decline("An unusual object ID.");
        }

        return id;
    }

    private void ExpectText(ReadOnlySpan<byte> expected)
    {
        if (!ReadText().SequenceEqual(expected))
        {
            throw SpanReadStop.Decline("Another name.");
        }
    }

    /// <summary>A length-prefixed UTF-8 text as its bytes.</summary>
    private ReadOnlySpan<byte> ReadText()
    {
        int length = 0;
        for (int shift = 0; ; shift += 7)
        {
            byte part = ReadByte();
            if (shift == 28 && part > 0x07)
            {
                throw SpanReadStop.Decline("An unusual string length.");
            }

            length |= (part & 0x7F) << shift;
            if (part < 0x80)
            {
                break;
            }
        }

        return Take(length);
    }

    private ReadOnlySpan<byte> Take(int length)
    {
        if (length > Remaining)
        {
            throw Truncated();
        }

        var slice = data.Slice(at, length);
        at += length;
        return slice;
    }

    private void Skip(int length) => Take(length);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private byte ReadByte() => at < data.Length ? data[at++] : throw Truncated();

    private bool ReadBoolean() => ReadByte() != 0;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    private float ReadSingle() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    private static SpanReadStop Truncated() => SpanReadStop.Reject("The stream ends inside a record.");
}
