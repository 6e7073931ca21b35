using System.Buffers.Binary;

namespace 序列化统一;

/// <summary>The TCP frame: a 4-byte little-endian body length, then the body.</summary>
public static class Frame
{
    /// <summary>Length of the header that announces the body length.</summary>
    public const int HeaderLength = 4;

    /// <summary>Largest body a link accepts unless configured otherwise (16 MiB).</summary>
    public const int DefaultMaxBodyLength = 16 * 1024 * 1024;

    /// <summary>One buffer holding the header and the body, ready for a single send.</summary>
    public static byte[] Build(ReadOnlySpan<byte> body)
    {
        var frame = new byte[HeaderLength + body.Length];
        BinaryPrimitives.WriteInt32LittleEndian(frame, body.Length);
        body.CopyTo(frame.AsSpan(HeaderLength));
        return frame;
    }
}
