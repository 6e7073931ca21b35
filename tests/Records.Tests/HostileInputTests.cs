/*
 * Throws damaged, random and extremely nested bytes at the decoders, and arbitrary chunks at the
 * reassembler. DecodesCleanly runs an input through the readers for TCP消息, net_info and 一条对话,
 * whatever type the bytes began as, with Bounded limiting what a decode may allocate. An
 * unexpected exception is not caught, so it fails the test by itself. Mutate does the damage and
 * serves DirectReaderTests too, so a change to it alters the cases of both classes.
 */
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using 序列化统一;

namespace QuizGame.Records.Tests;

/// <summary>Random and mutated input: nothing escapes, every failure is -1 with a null record, and cost stays bounded.</summary>
public class HostileInputTests
{
    /// <summary>
    /// Applies to a single decode and counts allocated bytes, including those already collected. It
    /// catches a reader that reserves memory on the word of a false length.
    /// </summary>
    private const long AllocationBound = 64L * 1024 * 1024;

    /// <summary>
    /// The first seed also supplies the header for the random-bytes property, so it must remain a
    /// valid stream of at least 17 bytes.
    /// </summary>
    private static readonly byte[][] Seeds =
    [
        IO流读写.serialize_to_byte(Samples.Login()),
        IO流读写.serialize_to_byte(Samples.RealTime()),
        IO流读写.serialize_to_byte(Samples.Strings()),
        IO流读写.serialize_to_byte(Samples.Filled()),
        IO流读写.serialize_to_byte(Samples.Lobby()),
        Samples.ChatEntry().ToBytes(),
    ];

    [Property(MaxTest = 400, QuietOnSuccess = true)]
    public bool Mutated_streams_decode_or_fail_cleanly(NonNegativeInt seed, PositiveInt mutations, byte kind)
    {
        var bytes = Mutate(Seeds[seed.Get % Seeds.Length], new Random(seed.Get), Math.Min(mutations.Get, 8), kind);
        return DecodesCleanly(bytes);
    }

    [Property(MaxTest = 200, QuietOnSuccess = true)]
    public bool Random_bytes_fail_cleanly(byte[] noise, bool withHeader)
    {
        byte[] bytes = withHeader ? [.. Seeds[0].AsSpan(0, 17), .. noise] : noise;
        return DecodesCleanly(bytes);
    }

    [Fact]
    public void Deep_nesting_fails_without_exhausting_the_stack()
    {
        const int depth = 100_000;
        using var stream = new MemoryStream();
        var writer = new BinaryWriter(stream);
        writer.Write((byte)0);
        writer.Write(1);
        writer.Write(-1);
        writer.Write(1);
        writer.Write(0);
        for (int id = 1; id <= depth; id++)
        {
            // Each level adds 9 bytes, so 100,000 levels make a stream of about 900 KB. A reader
            // that recursed per level could overflow the stack, which .NET cannot catch and which
            // would end the whole test run.
            writer.Write((byte)0x10); // an object array of one element, the next array inline
            writer.Write(id);
            writer.Write(1);
        }

        // A null as the innermost element and the end record complete the stream, so it does not
        // fail merely for being cut short.
        writer.Write((byte)0x0A);
        writer.Write((byte)0x0B);
        var bytes = stream.ToArray();
        Assert.Equal(-1, IO流读写.unserialize(bytes, out TCP消息? _));
        Assert.True(DecodesCleanly(bytes));
    }

    [Property(MaxTest = 300, QuietOnSuccess = true)]
    public bool The_reassembler_yields_no_more_than_it_was_fed_or_refuses_the_link(byte[][] chunks, int announced)
    {
        var reassembler = new FrameReassembler(maxBodyLength: 4096);
        long fed = 0;
        long taken = 0;
        try
        {
            // The announced length is not added to fed, so the final check compares bodies with
            // chunk bytes only. Chunk bytes may themselves be read as later lengths, which is why
            // a refusal can come from any Feed and counts as a pass.
            reassembler.Feed(BitConverter.GetBytes(announced));
            foreach (var chunk in chunks)
            {
                reassembler.Feed(chunk);
                fed += chunk.Length;
                while (reassembler.TryTake(out var body))
                {
                    taken += body.Length;
                }
            }
        }
        catch (FrameTooLargeException)
        {
            return true;
        }

        return taken <= fed;
    }

    private static bool DecodesCleanly(byte[] bytes) =>
        Bounded(() => Consistent(IO流读写.unserialize(bytes, out TCP消息? message), message))
        && Bounded(() => Consistent(IO流读写.unserialize(bytes, out net_info? state), state))
        && Bounded(() => ChatEntryFailsOnlyWithItsOwnError(bytes));

    private static bool Bounded(Func<bool> decode)
    {
        // The counter belongs to the current thread and only grows, so the decode must run on this
        // thread. The && makes it finish before the second reading.
        long before = GC.GetAllocatedBytesForCurrentThread();
        return decode() && GC.GetAllocatedBytesForCurrentThread() - before < AllocationBound;
    }

    /// <summary>
    /// Status 0 allows any record, -1 requires null, and other codes fail. Callers pass the out
    /// variable as the second argument, which works because C# evaluates arguments from left to
    /// right.
    /// </summary>
    private static bool Consistent(int status, object? record) => status switch
    {
        0 => true,
        -1 => record is null,
        _ => false,
    };

    private static bool ChatEntryFailsOnlyWithItsOwnError(byte[] bytes)
    {
        // Success and RecordFormatException are both fine. Any other exception type escapes and
        // fails the test, so the result needs no false case.
        try
        {
            一条对话.FromBytes(bytes);
        }
        catch (RecordFormatException)
        {
        }

        return true;
    }

    /// <summary>
    /// The result depends only on the arguments and the state of random. The kinds follow in turn
    /// from the starting one: kind 4 with three mutations duplicates a run, removes a byte, then
    /// flips a bit. The loop stops once the list is empty, because there is no index left to
    /// change.
    /// </summary>
    internal static byte[] Mutate(byte[] seed, Random random, int mutations, byte kind)
    {
        var bytes = seed.ToList();
        for (int i = 0; i < mutations && bytes.Count > 0; i++)
        {
            int at = random.Next(bytes.Count);
            switch ((kind + i) % 6)
            {
                case 0:
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case 2:
                    // A lying length or ID: the largest values a 32-bit field can claim.
                    var huge = BitConverter.GetBytes(random.Next(2) == 0 ? int.MaxValue : int.MinValue + random.Next(3));
                    for (int k = 0; k < 4 && at + k < bytes.Count; k++)
                    {
                        bytes[at + k] = huge[k];
                    }

                    break;
                case 3:
                    // Another record type where one record starts.
                    bytes[at] = (byte)random.Next(0x17);
                    break;
                case 4:
                    int from = random.Next(bytes.Count);
                    // Copies up to 16 bytes from elsewhere in the stream, which can repeat records
                    // or object IDs. GetRange makes its copy before the insertion moves anything.
                    bytes.InsertRange(at, bytes.GetRange(from, Math.Min(16, bytes.Count - from)));
                    break;
                default:
                    bytes.RemoveAt(at);
                    break;
            }
        }

        return [.. bytes];
    }
}
