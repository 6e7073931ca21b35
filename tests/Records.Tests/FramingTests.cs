/*
 * Pins how bodies travel over a byte stream: Frame.Build puts a four-byte length before a body,
 * and FrameReassembler turns chunks back into bodies. The tests call Feed and then TryTake until
 * it returns false, since one chunk can complete several frames or none. The rest covers the
 * lengths at the edges: zero, negative, too large, and refused by Admit.
 */
using 序列化统一;

namespace QuizGame.Records.Tests;

public class FramingTests
{
    [Fact]
    public void A_frame_is_the_little_endian_length_then_the_body()
    {
        Assert.Equal([3, 0, 0, 0, 7, 8, 9], Frame.Build([7, 8, 9]));
        Assert.Equal([0, 0, 0, 0], Frame.Build([]));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(1024)]
    [InlineData(int.MaxValue)]
    public void Bodies_come_back_whole_and_in_order_whatever_the_chunking(int chunkSize)
    {
        var bodies = new[] { Samples.Login(), Samples.RealTime(), Samples.AllNull() }.Select(IO流读写.serialize_to_byte).ToArray();
        var stream = bodies.SelectMany(body => Frame.Build(body)).ToArray();
        var reassembler = new FrameReassembler();

        var taken = new List<byte[]>();
        // Chunks of 1 and 3 bytes split even the length prefix, while int.MaxValue sends the whole
        // stream at once. The sum cannot overflow, as that step is taken only from 0.
        for (int at = 0; at < stream.Length; at += chunkSize)
        {
            reassembler.Feed(stream.AsSpan(at, Math.Min(chunkSize, stream.Length - at)));
            while (reassembler.TryTake(out var body))
            {
                taken.Add(body);
            }
        }

        Assert.Equal(bodies, taken);
    }

    [Fact]
    public void Announced_zero_or_negative_lengths_give_empty_bodies_and_the_next_frame_still_reads()
    {
        var reassembler = new FrameReassembler();
        // The four 0xFF bytes are -1 as a signed integer. It counts as an empty body and takes no
        // bytes after the prefix, otherwise the frame holding 42 would be lost.
        reassembler.Feed([0, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, .. Frame.Build([42])]);

        Assert.True(reassembler.TryTake(out var first));
        Assert.Empty(first);
        Assert.True(reassembler.TryTake(out var second));
        Assert.Empty(second);
        Assert.True(reassembler.TryTake(out var third));
        Assert.Equal([42], third);
        Assert.False(reassembler.TryTake(out _));
    }

    [Fact]
    public void A_length_above_the_maximum_is_a_protocol_error_that_ends_the_link()
    {
        var reassembler = new FrameReassembler(maxBodyLength: 100);
        reassembler.Feed(Frame.Build(new byte[100]));

        // The limit is inclusive: 100 passed and 101 fails on the prefix alone, before any body
        // byte. Later calls to Feed fail as well, but the body completed earlier can still be
        // taken.
        Assert.Throws<FrameTooLargeException>(() => reassembler.Feed([101, 0, 0, 0]));
        Assert.Throws<InvalidOperationException>(() => reassembler.Feed([1]));
        Assert.True(reassembler.TryTake(out var body));
        Assert.Equal(100, body.Length);
    }

    [Fact]
    public void The_default_maximum_admits_16_MiB_and_no_more()
    {
        // Feeding only the prefix tests the limit without building a 16 MiB body. Not throwing is
        // the assertion.
        new FrameReassembler().Feed(BitConverter.GetBytes(Frame.DefaultMaxBodyLength));
        Assert.Throws<FrameTooLargeException>(() => new FrameReassembler().Feed(BitConverter.GetBytes(Frame.DefaultMaxBodyLength + 1)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(int.MaxValue)]
    public void A_body_the_admission_refuses_is_read_past_unheld_and_the_next_frame_still_reads(int chunkSize)
    {
        var stream = new byte[][] { [1, 2, 3], new byte[5000], [4] }.SelectMany(body => Frame.Build(body)).ToArray();
        var reassembler = new FrameReassembler { Admit = length => length < 1000 };
        var taken = new List<byte[]>();
        int mostHeld = 0;
        for (int at = 0; at < stream.Length; at += chunkSize)
        {
            reassembler.Feed(stream.AsSpan(at, Math.Min(chunkSize, stream.Length - at)));
            // Measured before the bodies are taken, so a buffer for the refused 5000 bytes would
            // show. With one big chunk, the bodies of 3 and 1 bytes are both complete here, and
            // the bound of 3 leaves no room for their sum.
            mostHeld = Math.Max(mostHeld, reassembler.HeldBytes);
            if (reassembler.InFrame && reassembler.Announced == 5000)
            {
                Assert.InRange(reassembler.Received, 0, 5000);
            }

            while (reassembler.TryTake(out var body))
            {
                taken.Add(body);
            }
        }

        Assert.Equal([[1, 2, 3], [4]], taken);
        Assert.Equal(1, reassembler.Skipped);
        Assert.InRange(mostHeld, 0, 3);
    }
}
