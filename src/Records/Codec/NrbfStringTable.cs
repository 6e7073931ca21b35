using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace 序列化统一;

/// <summary>
/// Text to the ID of its string record, for one stream being written: equal texts share one record. A message's
/// handful are compared one by one; a list's hundreds are found through a seeded hash of their characters.
/// </summary>
internal sealed class NrbfStringTable
{
    private const int LinearCount = 8;
    private const int KeptCapacity = 1024;

    // Texts come from the network; a run of colliding hashes only stops sharing for the text that meets it.
    private const int MaxProbes = 32;

    private const ulong Golden = 0x9E3779B97F4A7C15UL;
    private const ulong Mixer = 0xFF51AFD7ED558CCDUL;

    // Drawn per process, so which texts collide cannot be known in advance.
    private static readonly ulong Seed = (ulong)Random.Shared.NextInt64();

    private string[] texts = new string[16];
    private int[] ids = new int[16];
    private uint[] hashes = new uint[16];

    // The hash in the high half and the text's index + 1 in the low half; 0 is an empty slot.
    private ulong[] slots = [];
    private bool hashed;
    private int count;

    /// <summary>Texts kept.</summary>
    public int Count => count;

    /// <summary>The text kept at <paramref name="index"/>, in the order they were met.</summary>
    public string TextAt(int index) => texts[index];

    /// <summary>The ID of the text kept at <paramref name="index"/>.</summary>
    public int IdAt(int index) => ids[index];

    /// <summary>The ID kept for an equal text, or 0 after keeping <paramref name="id"/> (never 0) for this one.</summary>
    public int GetOrAdd(string text, int id)
    {
        if (!hashed)
        {
            // A message's few texts mostly differ in length, which the comparison looks at first.
            var kept = texts.AsSpan(0, count);
            for (int i = 0; i < kept.Length; i++)
            {
                if (string.Equals(kept[i], text))
                {
                    return ids[i];
                }
            }

            Append(text, 0, id);
            if (count > LinearCount)
            {
                Rehash(64);
            }

            return 0;
        }

        uint hash = Hash(text);
        var table = slots;
        int mask = table.Length - 1;
        int slot = (int)hash & mask;
        for (int probe = 0; probe < MaxProbes; probe++)
        {
            ulong entry = table[slot];
            if (entry == 0)
            {
                table[slot] = ((ulong)hash << 32) | (uint)(count + 1);
                Append(text, hash, id);
                if (count * 2 > table.Length)
                {
                    Rehash(table.Length * 2);
                }

                return 0;
            }

            int index = (int)(uint)entry - 1;
            if ((uint)(entry >> 32) == hash && string.Equals(texts[index], text))
            {
                return ids[index];
            }

            slot = (slot + 1) & mask;
        }

        // Kept for the voice payload's look-up of the message's texts, but found by no later text.
        Append(text, hash, id);
        return 0;
    }

    /// <summary>Forgets every text, keeping the arrays unless they grew large.</summary>
    public void Clear()
    {
        texts.AsSpan(0, count).Clear();
        if (hashed)
        {
            slots.AsSpan().Clear();
            hashed = false;
        }

        if (texts.Length > KeptCapacity)
        {
            texts = new string[16];
            ids = new int[16];
            hashes = new uint[16];
            slots = [];
        }

        count = 0;
    }

    /// <summary>
    /// A seeded hash of a text's characters, eight bytes at a time in independent products that overlap in the
    /// pipeline; the last word overlaps the one before it rather than being assembled byte by byte.
    /// </summary>
    public static uint Hash(string text)
    {
        var bytes = MemoryMarshal.AsBytes(text.AsSpan());
        ulong sum = Seed ^ ((ulong)(uint)bytes.Length * Golden);
        if (bytes.Length >= 8)
        {
            ulong position = Seed;
            int last = bytes.Length - 8;
            for (int at = 0; at < last; at += 8)
            {
                position += Golden;
                ulong product = (BinaryPrimitives.ReadUInt64LittleEndian(bytes[at..]) ^ position) * Mixer;
                sum += product ^ (product >> 31);
            }

            ulong tail = (BinaryPrimitives.ReadUInt64LittleEndian(bytes[last..]) ^ (position + Golden)) * Mixer;
            sum += tail ^ (tail >> 31);
        }
        else
        {
            ulong word = 0;
            for (int i = 0; i < bytes.Length; i++)
            {
                word |= (ulong)bytes[i] << (8 * i);
            }

            ulong product = (word ^ Golden) * Mixer;
            sum += product ^ (product >> 31);
        }

        sum = (sum ^ (sum >> 33)) * Mixer;
        return (uint)(sum ^ (sum >> 32));
    }

    private void Append(string text, uint hash, int id)
    {
        if (count == texts.Length)
        {
            Array.Resize(ref texts, count * 2);
            Array.Resize(ref ids, count * 2);
            Array.Resize(ref hashes, count * 2);
        }

        texts[count] = text;
        ids[count] = id;
        hashes[count] = hash;
        count++;
    }

    private void Rehash(int size)
    {
        if (!hashed)
        {
            for (int i = 0; i < count; i++)
            {
                hashes[i] = Hash(texts[i]);
            }
        }

        hashed = true;
        if (slots.Length < size)
        {
            slots = new ulong[size];
        }
        else
        {
            slots.AsSpan().Clear();
        }

        int mask = slots.Length - 1;
        for (int i = 0; i < count; i++)
        {
            int slot = (int)hashes[i] & mask;
            for (int probe = 0; slots[slot] != 0 && probe < MaxProbes; probe++)
            {
                slot = (slot + 1) & mask;
            }

            if (slots[slot] == 0)
            {
                slots[slot] = ((ulong)hashes[i] << 32) | (uint)(i + 1);
            }
        }
    }
}
