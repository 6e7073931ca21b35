using System.Buffers.Binary;

namespace 序列化统一;

/// <summary>Turns arbitrary chunks of a TCP byte stream back into whole frame bodies, in order.</summary>
public sealed class FrameReassembler
{
    // A lying header must not make us reserve its whole announced size before the bytes arrive.
    private const int InitialBodyCapacity = 64 * 1024;

    private int maxBodyLength;
    private readonly byte[] header = new byte[Frame.HeaderLength];
    private readonly Queue<byte[]> complete = new();
    private int headerFilled;
    private int bodyLength = -1;
    private byte[] body = [];
    private int bodyFilled;
    private bool skipping;
    private bool failed;

    /// <summary>A reassembler that rejects any announced body longer than <paramref name="maxBodyLength"/>.</summary>
    public FrameReassembler(int maxBodyLength = Frame.DefaultMaxBodyLength)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBodyLength);
        this.maxBodyLength = maxBodyLength;
    }

    /// <summary>Bodies reassembled and not yet taken.</summary>
    public int Pending => complete.Count;

    /// <summary>The largest body accepted from the next header on; a link may widen it once the peer has proved itself.</summary>
    public int MaxBodyLength
    {
        get => maxBodyLength;
        set => maxBodyLength = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>
    /// Asked with the announced length as each non-empty body starts; a body it refuses is read past without being
    /// held, and only counted in <see cref="Skipped"/>. Null keeps every body.
    /// </summary>
    public Func<int, bool>? Admit { get; set; }

    /// <summary>Bodies read past because <see cref="Admit"/> refused them.</summary>
    public long Skipped { get; private set; }

    /// <summary>True while a body has been announced and not yet wholly received.</summary>
    public bool InFrame => bodyLength >= 0;

    /// <summary>The length the unfinished body announced, 0 between frames.</summary>
    public int Announced => Math.Max(bodyLength, 0);

    /// <summary>Bytes of the unfinished body received so far.</summary>
    public int Received => bodyLength >= 0 ? bodyFilled : 0;

    /// <summary>Memory held for the unfinished body.</summary>
    public int HeldBytes => body.Length;

    /// <summary>Adds received bytes; throws <see cref="FrameTooLargeException"/> on a header above the maximum, after which the link is unusable.</summary>
    public void Feed(ReadOnlySpan<byte> chunk)
    {
        if (failed)
        {
            throw new InvalidOperationException("The stream already announced an oversized frame; the connection must end.");
        }

        while (!chunk.IsEmpty)
        {
            chunk = bodyLength < 0 ? FeedHeader(chunk) : FeedBody(chunk);
        }
    }

    /// <summary>Takes the oldest whole body, if any.</summary>
    public bool TryTake(out byte[] body)
    {
        if (complete.TryDequeue(out var next))
        {
            body = next;
            return true;
        }

        body = [];
        return false;
    }

    private ReadOnlySpan<byte> FeedHeader(ReadOnlySpan<byte> chunk)
    {
        int take = Math.Min(Frame.HeaderLength - headerFilled, chunk.Length);
        chunk[..take].CopyTo(header.AsSpan(headerFilled));
        headerFilled += take;
        if (headerFilled == Frame.HeaderLength)
        {
            headerFilled = 0;
            StartBody(BinaryPrimitives.ReadInt32LittleEndian(header));
        }

        return chunk[take..];
    }

    private void StartBody(int announced)
    {
        if (announced > maxBodyLength)
        {
            failed = true;
            throw new FrameTooLargeException(
                $"A frame announced {announced} bytes; at most {maxBodyLength} are accepted.");
        }

        if (announced <= 0)
        {
            complete.Enqueue([]);
            return;
        }

        bodyLength = announced;
        bodyFilled = 0;
        skipping = Admit is { } admit && !admit(announced);
        body = skipping ? [] : new byte[Math.Min(announced, InitialBodyCapacity)];
    }

    private ReadOnlySpan<byte> FeedBody(ReadOnlySpan<byte> chunk)
    {
        int take = Math.Min(bodyLength - bodyFilled, chunk.Length);
        if (skipping)
        {
            bodyFilled += take;
            if (bodyFilled == bodyLength)
            {
                Skipped++;
                skipping = false;
                bodyLength = -1;
            }

            return chunk[take..];
        }

        if (bodyFilled + take > body.Length)
        {
            Array.Resize(ref body, (int)Math.Min(bodyLength, Math.Max((long)body.Length * 2, bodyFilled + take)));
        }

        chunk[..take].CopyTo(body.AsSpan(bodyFilled));
        bodyFilled += take;
        if (bodyFilled == bodyLength)
        {
            complete.Enqueue(body);
            body = [];
            bodyLength = -1;
        }

        return chunk[take..];
    }
}
