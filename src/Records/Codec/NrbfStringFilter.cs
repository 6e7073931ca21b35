using System.Buffers;
using System.Numerics;
using System.Runtime.InteropServices;

namespace 序列化统一;

/// <summary>
/// Which texts of a long string array may repeat another: each text marks a bucket picked from its length and three
/// of its four-character groups, and a text alone in its bucket cannot equal any other, so only the texts of shared buckets need
/// the exact look-up. Two bits a bucket (seen, shared), in neighbouring words of one pooled array.
/// </summary>
internal readonly struct NrbfStringFilter : IDisposable
{
    private const int MaxBuckets = 1 << 22;
    private const ulong First = 0x9E3779B97F4A7C15UL;
    private const ulong Middle = 0xC2B2AE3D27D4EB4FUL;
    private const ulong Last = 0x165667B19E3779F9UL;

    private static readonly ulong Seed = (ulong)Random.Shared.NextInt64();

    private readonly ulong[] words;
    private readonly int shift;

    /// <summary>A filter for about <paramref name="texts"/> texts, sixteen buckets each.</summary>
    public NrbfStringFilter(int texts)
    {
        int buckets = (int)Math.Min(MaxBuckets, BitOperations.RoundUpToPowerOf2((uint)Math.Max(64, texts * 16)));
        shift = 32 - BitOperations.Log2((uint)buckets);
        words = ArrayPool<ulong>.Shared.Rent(buckets / 32);
        words.AsSpan(0, buckets / 32).Clear();
    }

    /// <summary>Marks the text's bucket as seen, and as shared when it was seen before; returns the bucket.</summary>
    public int Mark(string text)
    {
        int bucket = (int)(Key(text) >> shift);
        int word = (bucket >> 5) & ~1;
        ulong bit = 1UL << bucket;
        ulong seen = words[word];
        words[word + 1] |= seen & bit;
        words[word] = seen | bit;
        return bucket;
    }

    /// <summary>Whether another marked text fell in the bucket <see cref="Mark"/> gave.</summary>
    public bool IsShared(int bucket) => (words[((bucket >> 5) & ~1) + 1] & (1UL << bucket)) != 0;

    public void Dispose() => ArrayPool<ulong>.Shared.Return(words);

    /// <summary>A seeded mix of the length and the first, middle and last whole groups of four characters: equal texts, equal keys.</summary>
    private static uint Key(string text)
    {
        int length = text.Length;
        ulong mixed;
        if (length >= 4)
        {
            var quads = MemoryMarshal.Cast<char, ulong>(text.AsSpan());
            mixed = ((quads[0] ^ Seed) * First) + ((quads[quads.Length / 2] ^ (ulong)length) * Middle) + ((quads[^1] ^ Seed) * Last);
        }
        else
        {
            ulong packed = (ulong)length;
            foreach (char c in text)
            {
                packed = (packed << 16) | c;
            }

            mixed = (packed ^ Seed) * First;
        }

        mixed ^= mixed >> 29;
        return (uint)(mixed ^ (mixed >> 32));
    }
}
