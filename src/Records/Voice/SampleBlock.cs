using System.Buffers;
using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;

namespace 序列化统一;

/// <summary>
/// The elements of a voice payload's string array: planned first (which samples repeat a text met before, how many
/// bytes the elements take), then formatted straight into the stream's final buffer, so the three and a half
/// megabytes of a long clip are written once. A sample whose text was met before (an earlier sample, or any string
/// of the message) becomes a reference to that string record, as equal texts always do.
/// </summary>
internal sealed class SampleBlock : IDisposable
{
    // A first pass marks each sample's bucket in a bit filter; a sample alone in its bucket cannot repeat any
    // other, so only the few in shared buckets are looked up exactly. Two bits a bucket, in one cache line.
    private const int FilterBuckets = 1 << 22;
    private const int FilterShift = 32 - 22;

    // A long payload is formatted in parts on several threads, each from where the plan says its part starts.
    private const int Parts = 4;
    private const int PartedFrom = 1 << 16;

    private readonly float[] samples;
    private readonly int count;
    private readonly (int Index, int Offset, int Id)[] starts = new (int, int, int)[Parts];
    private int[] references;

    private SampleBlock(float[] samples, int count)
    {
        this.samples = samples;
        this.count = count;
        references = ArrayPool<int>.Shared.Rent(Math.Max(1, count));
        int parts = count >= PartedFrom ? Parts : 1;
        for (int part = 0; part < Parts; part++)
        {
            starts[part] = (part < parts ? (int)((long)count * part / parts) : int.MaxValue, 0, 0);
        }
    }

    /// <summary>Bytes the elements take.</summary>
    public int ByteLength { get; private set; }

    /// <summary>The highest object ID the elements use.</summary>
    public int LastId { get; private set; }

    /// <summary>Plans the elements of <paramref name="count"/> samples whose first new string takes ID <paramref name="lastId"/> + 1.</summary>
    public static SampleBlock Plan(float[] samples, int count, int lastId, NrbfStringTable strings)
    {
        var block = new SampleBlock(samples, count);
        block.PlanElements(lastId, strings);
        return block;
    }

    private void PlanElements(int lastId, NrbfStringTable strings)
    {
        var bits = MemoryMarshal.Cast<float, int>(samples.AsSpan(0, count));
        var filter = ArrayPool<ulong>.Shared.Rent(FilterBuckets / 32);
        var table = default(SampleShareTable);
        try
        {
            var words = filter.AsSpan(0, FilterBuckets / 32);
            words.Clear();
            int shared = 0;
            foreach (var (pattern, _) in Seeds(strings))
            {
                shared += Mark(words, pattern);
            }

            foreach (int pattern in bits)
            {
                shared += Mark(words, pattern);
            }

            table = new SampleShareTable((2 * shared) + strings.Count);
            foreach (var (pattern, id) in Seeds(strings))
            {
                table.GetOrAdd(pattern, id);
            }

            int next = lastId;
            long bytes = 0;
            var refs = references.AsSpan(0, count);
            int part = 0;
            for (int i = 0; i < bits.Length; i++)
            {
                if (part < Parts && i == starts[part].Index)
                {
                    starts[part++] = (i, (int)bytes, next + 1);
                }

                int pattern = bits[i];
                uint bucket = Bucket(pattern);
                if ((words[(int)(bucket >> 5) | 1] & (1UL << (int)(bucket & 63))) != 0)
                {
                    int known = table.GetOrAdd(pattern, next + 1);
                    if (known != 0)
                    {
                        refs[i] = known;
                        bytes += 5;
                        continue;
                    }
                }

                int length = TextLength(pattern);
                refs[i] = -length;
                next++;
                bytes += 6 + length;
            }

            ByteLength = checked((int)bytes);
            LastId = next;
        }
        finally
        {
            table.Dispose();
            ArrayPool<ulong>.Shared.Return(filter);
        }
    }

    /// <summary>Writes the elements into <paramref name="output"/>, exactly <see cref="ByteLength"/> bytes.</summary>
    public void Format(byte[] output, int offset)
    {
        int parts = starts.Count(start => start.Index != int.MaxValue);
        if (parts == 1)
        {
            FormatPart(output, offset, 0);
            return;
        }

        Parallel.For(0, parts, part => FormatPart(output, offset, part));
    }

    private void FormatPart(byte[] result, int offset, int part)
    {
        var (first, at, id) = starts[part];
        int end = part + 1 < Parts && starts[part + 1].Index != int.MaxValue ? starts[part + 1].Index : count;
        int stop = part + 1 < Parts && starts[part + 1].Index != int.MaxValue ? starts[part + 1].Offset : ByteLength;
        var output = result.AsSpan(offset, stop);
        var bits = MemoryMarshal.Cast<float, int>(samples.AsSpan(0, count));
        var refs = references.AsSpan(0, count);
        if (count == 0)
        {
            return;
        }

        for (int i = first; i < end; i++)
        {
            int known = refs[i];
            if (known > 0)
            {
                var reference = output.Slice(at, 5);
                reference[0] = 0x09;
                BinaryPrimitives.WriteInt32LittleEndian(reference[1..], known);
                at += 5;
                continue;
            }

            // A new string: its record type, ID and length in one store, the digits after them.
            int length = -known;
            var element = output.Slice(at, 6 + length);
            if (element.Length >= 8)
            {
                BinaryPrimitives.WriteUInt64LittleEndian(element, 0x06UL | ((ulong)(uint)id << 8) | ((ulong)length << 40));
            }
            else
            {
                element[0] = 0x06;
                BinaryPrimitives.WriteInt32LittleEndian(element[1..], id);
                element[5] = (byte)length;
            }

            id++;
            DecimalText.Write(bits[i], element[6..]);
            at += 6 + length;
        }
    }

    public void Dispose()
    {
        if (references.Length > 0)
        {
            ArrayPool<int>.Shared.Return(references);
            references = [];
        }
    }

    private static int TextLength(int pattern) =>
        pattern < 0 ? 1 + DecimalText.Digits(0u - (uint)pattern) : DecimalText.Digits((uint)pattern);

    private static uint Bucket(int pattern) => ((uint)pattern * 0x9E3779B1u) >> FilterShift;

    /// <summary>Sets the bucket's "seen" bit, and its "shared" bit when it was seen before; 1 when it was.</summary>
    private static int Mark(Span<ulong> words, int pattern)
    {
        uint bucket = Bucket(pattern);
        int word = (int)(bucket >> 5) & ~1;
        ulong bit = 1UL << (int)(bucket & 63);
        ulong seen = words[word];
        words[word + 1] |= seen & bit;
        words[word] = seen | bit;
        return (seen & bit) != 0 ? 1 : 0;
    }

    /// <summary>Strings of the message whose text is the plain decimal of a bit pattern, with their IDs.</summary>
    private static IEnumerable<(int Pattern, int Id)> Seeds(NrbfStringTable strings)
    {
        for (int i = 0; i < strings.Count; i++)
        {
            string text = strings.TextAt(i);
            int id = strings.IdAt(i);
            if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)
                && value.ToString(CultureInfo.InvariantCulture) == text)
            {
                yield return (value, id);
            }
        }
    }
}
