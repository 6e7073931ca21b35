using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace 序列化统一;

/// <summary>
/// The first text of a long string array to fall in each bucket, picked from a text's length and its first, middle
/// and last four characters: a text alone in its bucket cannot equal any before it, so only a text that meets an
/// earlier one in its bucket needs the exact look-up. One number a bucket in a pooled array: 0 for none yet, the
/// caller's mark for the first text, or <see cref="Listed"/> once the bucket's texts are in the exact table.
/// </summary>
internal readonly struct NrbfStringFilter : IDisposable
{
    /// <summary>The mark of a bucket whose texts are all in the exact table.</summary>
    public const int Listed = -1;

    private const int MaxBuckets = 1 << 22;
    private const ulong First = 0x9E3779B97F4A7C15UL;
    private const ulong Middle = 0xC2B2AE3D27D4EB4FUL;
    private const ulong Last = 0x165667B19E3779F9UL;

    private static readonly ulong Seed = (ulong)Random.Shared.NextInt64();

    private readonly int[] owners;
    private readonly int shift;

    /// <summary>A filter for about <paramref name="texts"/> texts, eight buckets each.</summary>
    public NrbfStringFilter(int texts)
    {
        int buckets = (int)Math.Min(MaxBuckets, BitOperations.RoundUpToPowerOf2((uint)Math.Max(64, texts * 8)));
        shift = 64 - BitOperations.Log2((uint)buckets);
        owners = ArrayPool<int>.Shared.Rent(buckets);
        owners.AsSpan(0, buckets).Clear();
    }

    /// <summary>The mark of the text's bucket, to read and to set.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref int Owner(string text) => ref owners[(int)(Key(text) >> shift)];

    public void Dispose() => ArrayPool<int>.Shared.Return(owners);

    /// <summary>A seeded mix whose top bits depend on the length and the first, middle and last four characters: equal texts, equal keys.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Key(string text)
    {
        int length = text.Length;
        if (length >= 4)
        {
            var chars = text.AsSpan();
            ulong first = MemoryMarshal.Read<ulong>(MemoryMarshal.AsBytes(chars[..4]));
            ulong middle = MemoryMarshal.Read<ulong>(MemoryMarshal.AsBytes(chars.Slice((length / 2) - 2, 4)));
            ulong last = MemoryMarshal.Read<ulong>(MemoryMarshal.AsBytes(chars[^4..]));
            return ((first ^ Seed) * First) + ((middle ^ (ulong)length) * Middle) + ((last ^ Seed) * Last);
        }

        ulong packed = (ulong)length;
        foreach (char c in text)
        {
            packed = (packed << 16) | c;
        }

        return (packed ^ Seed) * First;
    }
}
