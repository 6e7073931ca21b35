using System.Buffers;

namespace 序列化统一;

/// <summary>
/// A whole frame in a buffer borrowed from the shared pool, for a large message that is sent once: a fifteen-second
/// voice clip then leaves nothing of its megabytes for the collector. Dispose hands the buffer back; use it no more after.
/// </summary>
public sealed class RentedFrame : IDisposable
{
    private byte[]? buffer;

    internal RentedFrame(byte[] buffer, int length)
    {
        this.buffer = buffer;
        Length = length;
    }

    /// <summary>Bytes of the frame, header included.</summary>
    public int Length { get; }

    /// <summary>The buffer; the frame is its first <see cref="Length"/> bytes.</summary>
    public byte[] Buffer => buffer ?? throw new ObjectDisposedException(nameof(RentedFrame));

    /// <summary>The frame.</summary>
    public ReadOnlySpan<byte> Bytes => Buffer.AsSpan(0, Length);

    public void Dispose()
    {
        if (Interlocked.Exchange(ref buffer, null) is { } held)
        {
            ArrayPool<byte>.Shared.Return(held);
        }
    }
}
