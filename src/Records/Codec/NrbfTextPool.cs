using System.Buffers;
using System.Buffers.Binary;
using System.Text;
using System.Text.Unicode;

namespace 序列化统一;

/// <summary>
/// The short texts decoded lately (player IDs, room names, operation names), so a text met again comes back as the
/// same string instead of a new one: nearly every message repeats the IDs of the last. Two slots a hash, the newer
/// text first, shared by all threads without a lock: a slot holds one string or another, and a hit is checked
/// against the bytes, so a race or a hostile stream costs at most a new string.
/// </summary>
internal static class NrbfTextPool
{
    /// <summary>Texts longer than this are made anew each time; the long ones (JSON) rarely repeat.</summary>
    public const int MaxBytes = 64;

    private const int SlotBits = 13;

    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);
    private static readonly ulong Seed = (ulong)Random.Shared.NextInt64();
    private static readonly string?[] Pool = new string?[1 << SlotBits];

    /// <summary>The text of valid UTF-8 bytes; <see cref="DecoderFallbackException"/> when they are not.</summary>
    public static string Get(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length > MaxBytes || utf8.IsEmpty)
        {
            return utf8.IsEmpty ? string.Empty : StrictUtf8.GetString(utf8);
        }

        // The two slots of a pair; a new text takes an empty one, or pushes the first's text into the second.
        int slot = Slot(utf8) & ~1;
        var pool = Pool;
        string? first = Volatile.Read(ref pool[slot]);
        if (first is not null && Matches(utf8, first))
        {
            return first;
        }

        string? second = Volatile.Read(ref pool[slot + 1]);
        if (second is not null && Matches(utf8, second))
        {
            return second;
        }

        string made = Ascii.IsValid(utf8) ? Encoding.Latin1.GetString(utf8) : StrictUtf8.GetString(utf8);
        if (first is not null)
        {
            Volatile.Write(ref pool[slot + 1], first);
        }

        Volatile.Write(ref pool[slot], made);
        return made;
    }

    /// <summary>Whether the text is what the bytes decode to; bytes that are not valid UTF-8 match nothing.</summary>
    private static bool Matches(ReadOnlySpan<byte> utf8, string text)
    {
        if (text.Length == utf8.Length)
        {
            // As many characters as bytes: equal only as the same ASCII.
            return Ascii.Equals(utf8, text);
        }

        if (text.Length > utf8.Length)
        {
            return false;
        }

        Span<char> decoded = stackalloc char[MaxBytes];
        return Utf8.ToUtf16(utf8, decoded, out _, out int written, replaceInvalidSequences: false) == OperationStatus.Done
            && decoded[..written].SequenceEqual(text);
    }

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
        return (int)(mixed >> (64 - SlotBits));
    }
}
