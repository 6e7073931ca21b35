using System.Buffers;
using System.Buffers.Binary;

namespace 序列化统一;

/// <summary>
/// What each object ID of one stream stands for, for the direct reader. Positive IDs index a pooled array that grows
/// only as far as the stream has shown records; the few negative IDs (values written in place) sit in a short list.
/// One table per thread is reused, so a decode of a small message allocates nothing here. Entries above the highest
/// ID met are never read, so they are cleared only when the highest ID passes them, not when the table is handed back
/// (a voice payload's quarter of a million entries would otherwise be cleared twice a decode).
/// </summary>
internal sealed class NrbfIdTable
{
    public const byte Free = 0;
    public const byte Library = 1;
    public const byte Class = 2;
    public const byte Text = 3;
    public const byte Pending = 4;
    public const byte Filled = 5;

    /// <summary>A voice sample's string: the value is its parsed bit pattern, the tag 1 when it parsed.</summary>
    public const byte Sample = 6;

    private const int KeptCapacity = 1024;
    private const int MaxNegatives = 8;

    [ThreadStatic]
    private static NrbfIdTable? spare;

    private readonly int[] negativeIds = new int[MaxNegatives];
    private readonly Entry[] negativeEntries = new Entry[MaxNegatives];
    private Entry[] entries = new Entry[64];
    private string?[] texts = new string?[64];
    private int highest;
    private int highestText;
    private int negatives;

    /// <summary>This thread's table, or a new one while it is in use.</summary>
    public static NrbfIdTable Rent()
    {
        var table = spare ?? new NrbfIdTable();
        spare = null;
        return table;
    }

    /// <summary>Forgets every ID and hands the table back for the next decode on this thread.</summary>
    public void Return()
    {
        texts.AsSpan(0, highestText + 1).Clear();
        highest = 0;
        highestText = 0;
        negatives = 0;
        if (entries.Length > KeptCapacity)
        {
            ArrayPool<Entry>.Shared.Return(entries);
            entries = new Entry[64];
        }

        // ID 0 is never recorded, and a look-up of it must find nothing.
        entries[0] = default;

        if (texts.Length > KeptCapacity)
        {
            ArrayPool<string?>.Shared.Return(texts);
            texts = new string?[64];
        }

        spare = this;
    }

    /// <summary>The kind recorded for the ID (<see cref="Free"/> when unseen).</summary>
    public byte KindOf(int id) => Get(id).Kind;

    /// <summary>The tag recorded with the ID: library kind, shape index or pending slot.</summary>
    public byte TagOf(int id) => Get(id).Tag;

    /// <summary>The number recorded with the ID: for a text, where its length prefix starts.</summary>
    public int ValueOf(int id) => Get(id).Value;

    /// <summary>The text already made for the ID, if any.</summary>
    public string? TextOf(int id) => id > 0 && id <= highestText ? texts[id] : null;

    /// <summary>Keeps a made text for later references to its ID.</summary>
    public void KeepText(int id, string text)
    {
        if (id <= 0)
        {
            return;
        }

        if (id >= texts.Length)
        {
            var larger = ArrayPool<string?>.Shared.Rent(Math.Max(texts.Length * 2, id + 1));
            texts.AsSpan(0, highestText + 1).CopyTo(larger);
            larger.AsSpan(highestText + 1).Clear();
            if (texts.Length > 64)
            {
                texts.AsSpan(0, highestText + 1).Clear();
                ArrayPool<string?>.Shared.Return(texts);
            }

            texts = larger;
        }

        texts[id] = text;
        highestText = Math.Max(highestText, id);
    }

    /// <summary>Makes room for IDs up to <paramref name="id"/> at once, before a long array is read.</summary>
    public void Reserve(int id) => Grow(id);

    /// <summary>
    /// Reads the plain elements of a voice payload, from <paramref name="at"/> on, while they are new sample strings
    /// numbered above the highest ID so far or references to earlier samples, keeping every count as the
    /// element-by-element reader would; it stops at the first element of any other form, or that fails a check, and
    /// leaves that element to the caller.
    /// </summary>
    public void ReadPlainSamples(ReadOnlySpan<byte> data, ref int at, Span<int> samples, ref int index, ref int introduced, ref int records, int maxRecords)
    {
        var all = entries;
        int top = highest;
        int p = at;
        int i = index;
        int seen = introduced;
        int count = records;
        while (i < samples.Length && data.Length - p >= 17)
        {
            // Record type, ID and text length in one load.
            ulong head = BinaryPrimitives.ReadUInt64LittleEndian(data.Slice(p, 8));
            byte kind = (byte)head;
            int id = (int)(uint)(head >> 8);
            if (kind == 0x06)
            {
                int length = (int)(head >> 40) & 0xFF;
                // An ID above every one met and inside the table (sized for this array) is new; any other goes to the
                // element-by-element reader, which gives the verdict.
                if (id <= top || (uint)id >= (uint)all.Length || length > 11 || count >= maxRecords)
                {
                    break;
                }

                if (!TryParsePlainText(data.Slice(p + 6, length), out int bits))
                {
                    break;
                }

                if (id != top + 1)
                {
                    // A writer that skipped an ID leaves its entry unrecorded.
                    all.AsSpan(top + 1, id - top - 1).Clear();
                }

                all[id] = new Entry(Sample, 1, bits);
                top = id;
                samples[i++] = bits;
                seen++;
                count++;
                p += 6 + length;
            }
            else if (kind == 0x09 && id > 0 && id <= top && all[id] is { Kind: Sample, Tag: 1 } target)
            {
                samples[i++] = target.Value;
                seen++;
                p += 5;
            }
            else
            {
                break;
            }
        }

        highest = top;
        at = p;
        index = i;
        introduced = seen;
        records = count;
    }

    /// <summary>
    /// Reads one part of a long voice payload, the elements between two element boundaries found beforehand, on a
    /// thread of its own: as <see cref="ReadPlainSamples"/>, but without moving the highest ID, and keeping aside each
    /// reference to a sample before the part (<paramref name="earlier"/>: element index and target) for the caller to
    /// resolve once the parts before are read. It stops at the first element it cannot take and says where.
    /// </summary>
    public PartRead ReadPlainPart(ReadOnlySpan<byte> data, int from, int to, Span<int> samples, int floor, List<(int Index, int Target)> earlier)
    {
        var all = entries;
        int p = from;
        int i = 0;
        int first = 0;
        int top = floor;
        int strings = 0;
        while (p < to && i < samples.Length && data.Length - p >= 17)
        {
            ulong head = BinaryPrimitives.ReadUInt64LittleEndian(data.Slice(p, 8));
            byte kind = (byte)head;
            int id = (int)(uint)(head >> 8);
            if (kind == 0x06)
            {
                int length = (int)(head >> 40) & 0xFF;
                if (id <= top || (uint)id >= (uint)all.Length || length > 11 || !TryParseAnySample(data.Slice(p + 6, length), out int bits))
                {
                    break;
                }

                if (first == 0)
                {
                    first = id;
                }
                else if (id != top + 1)
                {
                    all.AsSpan(top + 1, id - top - 1).Clear();
                }

                all[id] = new Entry(Sample, 1, bits);
                top = id;
                samples[i++] = bits;
                strings++;
                p += 6 + length;
            }
            else if (kind == 0x09 && id > 0 && (uint)id < (uint)all.Length)
            {
                if (first != 0 && id >= first)
                {
                    if (id > top || all[id] is not { Kind: Sample, Tag: 1 } target)
                    {
                        break;
                    }

                    samples[i++] = target.Value;
                }
                else
                {
                    earlier.Add((i++, id));
                }

                p += 5;
            }
            else
            {
                break;
            }
        }

        return new PartRead(p, i, first, first == 0 ? 0 : top, strings);
    }

    /// <summary>The highest ID recorded.</summary>
    public int Highest => highest;


    /// <summary>
    /// Takes what a part read by <see cref="ReadPlainPart"/> recorded, from <paramref name="first"/> to
    /// <paramref name="last"/>; the IDs skipped since the highest before it stay unrecorded.
    /// </summary>
    public void AcceptPart(int first, int last)
    {
        entries.AsSpan(highest + 1, first - highest - 1).Clear();
        highest = last;
    }

    /// <summary>The entry recorded for an ID at most <see cref="Highest"/>.</summary>
    public Entry Recorded(int id) => entries[id];

    /// <summary>The entry of a positive ID (empty when unseen).</summary>
    public Entry EntryOf(int id) => id > 0 && id <= highest ? entries[id] : Get(id);

    /// <summary>Records a new ID; false when it was seen before or there is no room for it.</summary>
    public bool TryAdd(int id, byte kind, byte tag, int value)
    {
        var entry = new Entry(kind, tag, value);
        if (id < 0)
        {
            if (negatives == MaxNegatives || Array.IndexOf(negativeIds, id, 0, negatives) >= 0)
            {
                return false;
            }

            negativeIds[negatives] = id;
            negativeEntries[negatives++] = entry;
            return true;
        }

        Grow(id);
        if (id > highest)
        {
            if (id > highest + 1)
            {
                entries.AsSpan(highest + 1, id - highest - 1).Clear();
            }

            highest = id;
        }
        else if (entries[id].Kind != Free)
        {
            return false;
        }

        entries[id] = entry;
        return true;
    }

    /// <summary>Records a new positive ID as a string whose length prefix starts at <paramref name="start"/>, and keeps its text; false when it was seen before.</summary>
    public bool TryAddText(int id, int start, string text)
    {
        if (id == highest + 1 && id == highestText + 1 && id < entries.Length && id < texts.Length)
        {
            // The next ID of a writer numbering its strings one after another, nearly every time.
            entries[id] = new Entry(Text, 0, start);
            texts[id] = text;
            highest = id;
            highestText = id;
            return true;
        }

        if (id <= 0 || !TryAdd(id, Text, 0, start))
        {
            return false;
        }

        if (id < texts.Length && id > highestText)
        {
            texts[id] = text;
            highestText = id;
        }
        else
        {
            KeepText(id, text);
        }

        return true;
    }

    /// <summary>Turns a pending ID into a filled one; false unless it was pending for the slot.</summary>
    public bool TryFill(int id, byte slot)
    {
        if (id <= 0 || id > highest || entries[id].Kind != Pending || entries[id].Tag != slot)
        {
            return false;
        }

        entries[id] = new Entry(Filled, slot, 0);
        return true;
    }

    /// <summary>Marks a filled ID as a class record of the shape, so later records may point to it for their metadata.</summary>
    public void MarkClass(int id, byte shape) => entries[id] = new Entry(Class, shape, 0);

    private Entry Get(int id)
    {
        if (id < 0)
        {
            int at = Array.IndexOf(negativeIds, id, 0, negatives);
            return at < 0 ? default : negativeEntries[at];
        }

        return id <= highest ? entries[id] : default;
    }

    private void Grow(int id)
    {
        if (id < entries.Length)
        {
            return;
        }

        int size = Math.Max(entries.Length * 2, id + 1);
        var larger = ArrayPool<Entry>.Shared.Rent(size);
        entries.AsSpan(0, highest + 1).CopyTo(larger);
        if (entries.Length > 64)
        {
            ArrayPool<Entry>.Shared.Return(entries);
        }

        entries = larger;
    }

    /// <summary>The common text of a sample, an optional minus and up to ten digits, as its bit pattern.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool TryParsePlainText(ReadOnlySpan<byte> text, out int bits)
    {
        int minus = text.Length > 0 && text[0] == (byte)'-' ? 1 : 0;
        if (text.Length - minus == 10)
        {
            // Ten digits, the text of nearly every audible sample: two, then eight at once.
            uint first = (uint)(text[minus] - '0');
            uint second = (uint)(text[minus + 1] - '0');
            ulong word = BinaryPrimitives.ReadUInt64LittleEndian(text.Slice(minus + 2, 8));
            long value = (((first * 10) + second) * 100_000_000L) + VoicePayload.EightDigits(word);
            value = minus == 1 ? -value : value;
            bits = (int)value;
            return first <= 9 && second <= 9 && VoicePayload.AreDigits(word) && value >= int.MinValue && value <= int.MaxValue;
        }

        return VoicePayload.TryParsePlainSample(text, out bits);
    }

    /// <summary>A sample's text in the plain form or any other that parses (silence is "0"); false when it does not parse.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool TryParseAnySample(ReadOnlySpan<byte> text, out int bits)
    {
        if (TryParsePlainText(text, out bits))
        {
            return true;
        }

        bool parsed = VoicePayload.TryParseSampleUtf8(text, out float sample);
        bits = BitConverter.SingleToInt32Bits(sample);
        return parsed;
    }

    /// <summary>How far one part was read: where and at which element it stopped, its first and last new IDs, its new strings.</summary>
    internal readonly record struct PartRead(int At, int Elements, int FirstId, int LastId, int Strings);

    /// <summary>One ID's record kind with its tag and value.</summary>
    internal readonly record struct Entry(byte Kind, byte Tag, int Value);
}
