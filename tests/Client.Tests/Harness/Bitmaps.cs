/*
 * Builds BMP files in memory for tests; a header alone can announce a huge picture without its
 * pixels being allocated.
 */
namespace QuizGame.Client.Tests.Harness;

/// <summary>Uncompressed 24-bit BMP files of one light-blue colour.</summary>
public static class Bitmaps
{
    /// <summary>A picture of <paramref name="width"/> × <paramref name="height"/>; with <paramref name="headerOnly"/> only the header that announces it.</summary>
    public static byte[] Bmp(int width, int height, bool headerOnly = false)
    {
        // Rows are padded to a multiple of 4 bytes: width 2 needs 6 bytes and gets 8, width 4
        // needs exactly 12.
        int row = (width * 3 + 3) & ~3;
        // Computed as long so that huge dimensions don't overflow; the 32-bit size field is capped
        // below.
        long size = 54L + (long)row * height;
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write((byte)'B');
        w.Write((byte)'M');
        w.Write((int)Math.Min(size, int.MaxValue));
        w.Write(0);
        w.Write(54);
        w.Write(40);
        w.Write(width);
        w.Write(height);
        w.Write((short)1);
        w.Write((short)24);
        w.Write(0);
        w.Write(0);
        w.Write(2835);
        w.Write(2835);
        w.Write(0);
        w.Write(0);
        if (!headerOnly)
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    // BMP stores blue, green, red in that order.
                    w.Write((byte)255);
                    w.Write((byte)200);
                    w.Write((byte)120);
                }
                for (int p = width * 3; p < row; p++) w.Write((byte)0);
            }
        w.Flush();
        return stream.ToArray();
    }
}
