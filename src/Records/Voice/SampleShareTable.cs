using System.Buffers;
using System.Numerics;

namespace 序列化统一;

/// <summary>
/// Sample bit pattern to the ID of the string record written for it, for sharing repeated samples in a voice payload.
/// Open addressing over one pooled array whose entry holds the pattern and its ID together, so a look-up touches one
/// cache line; nothing is left for the collector after the message.
/// </summary>
internal struct SampleShareTable : IDisposable
{
    private readonly int shift;
    private readonly int mask;
    private ulong[] entries;

    /// <summary>A table with room for at least <paramref name="capacity"/> patterns at half load.</summary>
    public SampleShareTable(int capacity)
    {
        int size = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(16, capacity * 2));
        shift = 32 - BitOperations.Log2((uint)size);
        mask = size - 1;
        entries = ArrayPool<ulong>.Shared.Rent(size);
        entries.AsSpan(0, size).Clear();
    }

    /// <summary>The ID kept for the pattern, or 0 after keeping <paramref name="id"/> (never 0) for it.</summary>
    public readonly int GetOrAdd(int bits, int id)
    {
        // An entry is the pattern in the high half and the ID in the low half; an empty slot is 0, as no ID is 0.
        var table = entries;
        uint slot = ((uint)bits * 0x9E3779B1u) >> shift;
        while (true)
        {
            ulong entry = table[slot];
            if (entry == 0)
            {
                table[slot] = ((ulong)(uint)bits << 32) | (uint)id;
                return 0;
            }

            if ((int)(entry >> 32) == bits)
            {
                return (int)(uint)entry;
            }

            slot = (slot + 1) & (uint)mask;
        }
    }

    /// <summary>Hands the array back to the pool.</summary>
    public void Dispose()
    {
        if (entries is not null)
        {
            ArrayPool<ulong>.Shared.Return(entries);
            entries = null!;
        }
    }
}
