using System.Buffers;
using System.Numerics;

namespace 序列化统一;

/// <summary>
/// Sample bit pattern to the ID of the string record written for it, for sharing repeated samples in a voice payload.
/// Open addressing in two pooled arrays: no object per entry and nothing left for the collector after the message.
/// </summary>
internal struct SampleShareTable : IDisposable
{
    private readonly int shift;
    private int[] keys;
    private int[] ids;

    /// <summary>A table with room for at least <paramref name="capacity"/> patterns at half load.</summary>
    public SampleShareTable(int capacity)
    {
        int size = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(16, capacity * 2));
        shift = 32 - BitOperations.Log2((uint)size);
        keys = ArrayPool<int>.Shared.Rent(size);
        ids = ArrayPool<int>.Shared.Rent(size);
        ids.AsSpan(0, size).Clear();
    }

    /// <summary>The ID kept for the pattern, or 0 after keeping <paramref name="id"/> for it.</summary>
    public readonly int GetOrAdd(int bits, int id)
    {
        int mask = (1 << (32 - shift)) - 1;
        int slot = (int)(((uint)bits * 0x9E3779B1u) >> shift);
        while (true)
        {
            int known = ids[slot];
            if (known == 0)
            {
                keys[slot] = bits;
                ids[slot] = id;
                return 0;
            }

            if (keys[slot] == bits)
            {
                return known;
            }

            slot = (slot + 1) & mask;
        }
    }

    /// <summary>Hands the arrays back to the pool.</summary>
    public void Dispose()
    {
        if (ids is not null)
        {
            ArrayPool<int>.Shared.Return(keys);
            ArrayPool<int>.Shared.Return(ids);
            keys = null!;
            ids = null!;
        }
    }
}
