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
    private static readonly Entry?[] Pool = new Entry?[1 << SlotBits];

    /// <summary>The text of valid UTF-8 bytes; <see cref="DecoderFallbackException"/> when they are not.</summary>
    public static string Get(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length > MaxBytes || utf8.IsEmpty)
        {
            return utf8.IsEmpty ? string.Empty : Make(utf8);
        }

        var key = new Signature(utf8);
        // The two slots of a pair; a new text takes the first, pushing the first's text into the second.
        int slot = key.Slot() & ~1;
        var pool = Pool;
        var first = Volatile.Read(ref pool[slot]);
        if (first is not null && first.Matches(key, utf8))
        {
            return first.Text;
        }

        var second = Volatile.Read(ref pool[slot + 1]);
        if (second is not null && second.Matches(key, utf8))
        {
            return second.Text;
        }

        string made = Make(utf8);
        if (first is not null)
        {
            Volatile.Write(ref pool[slot + 1], first);
        }

        Volatile.Write(ref pool[slot], new Entry(key, made));
        return made;
    }

    /// <summary>The text of valid UTF-8 bytes, made anew; <see cref="DecoderFallbackException"/> when they are not.</summary>
    public static string Make(ReadOnlySpan<byte> utf8) => Ascii.IsValid(utf8) ? Encoding.Latin1.GetString(utf8) : StrictUtf8.GetString(utf8);

    /// <summary>
    /// The length and three words of the bytes: the first eight, the next eight and the last eight, each clipped to
    /// the text; for a text of up to 24 bytes (a player ID is 21) they are the whole text.
    /// </summary>
    private readonly struct Signature
    {
        public readonly ulong First;
        public readonly ulong Middle;
        public readonly ulong Last;
        public readonly int Length;

        public Signature(ReadOnlySpan<byte> utf8)
        {
            Length = utf8.Length;
            if (utf8.Length >= 8)
            {
                First = BinaryPrimitives.ReadUInt64LittleEndian(utf8);
                Last = BinaryPrimitives.ReadUInt64LittleEndian(utf8[^8..]);
                Middle = utf8.Length >= 16 ? BinaryPrimitives.ReadUInt64LittleEndian(utf8[8..]) : 0;
            }
            else
            {
                foreach (byte b in utf8)
                {
                    First = (First << 8) | b;
                }
            }
        }

        public bool Whole => Length <= 24;

        public bool SameAs(in Signature other) =>
            Length == other.Length && First == other.First && Last == other.Last && Middle == other.Middle;

        // Products carry every input bit upward only, so the slot comes from the top bits.
        public int Slot() => (int)((((First ^ Seed) * 0x9E3779B97F4A7C15UL) + ((Last ^ (ulong)Length) * 0xC2B2AE3D27D4EB4FUL)) >> (64 - SlotBits));
    }

    /// <summary>A pooled text with the signature of its bytes; never changed once made, so a slot is read whole.</summary>
    private sealed class Entry(Signature signature, string text)
    {
        private readonly Signature signature = signature;

        public string Text { get; } = text;

        /// <summary>Whether the text is what the bytes decode to; bytes that are not valid UTF-8 match nothing.</summary>
        public bool Matches(in Signature key, ReadOnlySpan<byte> utf8)
        {
            if (!signature.SameAs(key))
            {
                return false;
            }

            if (key.Whole)
            {
                return true;
            }

            if (Text.Length == utf8.Length)
            {
                return Ascii.Equals(utf8, Text);
            }

            Span<char> decoded = stackalloc char[MaxBytes];
            return Utf8.ToUtf16(utf8, decoded, out _, out int written, replaceInvalidSequences: false) == OperationStatus.Done
                && decoded[..written].SequenceEqual(Text);
        }
    }
}
