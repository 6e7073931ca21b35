using System.Buffers.Binary;
using System.Text;

namespace 序列化统一;

/// <summary>
/// The short texts decoded lately (player IDs, room names, operation names), so a text met again comes back as the
/// same string instead of a new one: nearly every message repeats the IDs of the last. Two slots a hash, shared by
/// all threads without a lock: a slot holds one immutable pair of bytes and string or another, and a hit is checked
/// against the bytes, so a race or a hostile stream costs at most a new string.
/// </summary>
internal static class NrbfTextPool
{
    /// <summary>Texts longer than this are made anew each time; the long ones (JSON) rarely repeat.</summary>
    public const int MaxBytes = 64;

    private const int SlotBits = 13;

    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);
    private static readonly ulong Seed = (ulong)Random.Shared.NextInt64();
    private static readonly Entry?[] Pool = new Entry?[1 << SlotBits];

    /// <summary>The text of valid UTF-8 bytes; <see cref="DecoderFallbackException"/> when they are not.</summary>
    public static string Get(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length > MaxBytes || utf8.IsEmpty)
        {
            return utf8.IsEmpty ? string.Empty : StrictUtf8.GetString(utf8);
        }

        int slot = Slot(utf8);
        var pool = Pool;
        if (Volatile.Read(ref pool[slot]) is { } first && utf8.SequenceEqual(first.Utf8))
        {
            return first.Text;
        }

        if (Volatile.Read(ref pool[slot ^ 1]) is { } second && utf8.SequenceEqual(second.Utf8))
        {
            return second.Text;
        }

        string made = Ascii.IsValid(utf8) ? Encoding.Latin1.GetString(utf8) : StrictUtf8.GetString(utf8);
        // The newer text takes the first slot; the one it displaces keeps the second.
        Volatile.Write(ref pool[slot ^ 1], pool[slot]);
        Volatile.Write(ref pool[slot], new Entry(utf8.ToArray(), made));
        return made;
    }

    private sealed record Entry(byte[] Utf8, string Text);

    private static int Slot(ReadOnlySpan<byte> utf8)
    {
        ulong first;
        ulong last;
        if (utf8.Length >= 8)
        {
            first = BinaryPrimitives.ReadUInt64LittleEndian(utf8);
            last = BinaryPrimitives.ReadUInt64LittleEndian(utf8[^8..]);
        }
        else
        {
            first = 0;
            foreach (byte b in utf8)
            {
                first = (first << 8) | b;
            }

            last = 0;
        }

        // Products carry every input bit upward only, so the slot comes from the top bits.
        ulong mixed = ((first ^ Seed) * 0x9E3779B97F4A7C15UL) + ((last ^ (ulong)utf8.Length) * 0xC2B2AE3D27D4EB4FUL);
        mixed = (mixed ^ (mixed >> 29)) * 0xFF51AFD7ED558CCDUL;
        return (int)(mixed >> (64 - SlotBits));
    }
}
