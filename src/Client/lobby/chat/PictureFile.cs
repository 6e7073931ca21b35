using QuizGame.Engine.Rendering;
using StbImageSharp;

namespace QuizGame.Client.lobby.chat;

/// <summary>
/// A picture file the player chose, read as the hostile input it is: at most <see cref="MaxBytes"/> bytes and
/// <see cref="MaxSide"/> pixels a side, checked from its header before any pixel is decoded, then cut to the shape
/// it is shown in and brought down to at most <see cref="ShownSide"/> pixels a side.
/// </summary>
public static class PictureFile
{
    /// <summary>Largest file read.</summary>
    public const long MaxBytes = 32L * 1024 * 1024;
    /// <summary>Largest width or height decoded.</summary>
    public const int MaxSide = 8192;
    /// <summary>Largest width or height kept for showing.</summary>
    public const int ShownSide = 1280;

    /// <summary>What reading a file gave: the picture, or why there is none.</summary>
    public sealed record Result(RasterImage? Picture, string? Failure, bool TooBig = false);

    /// <summary>Reads the file at <paramref name="path"/> into a picture of the aspect <paramref name="aspect"/> (width / height), cropped from its centre.</summary>
    public static Result Load(string path, float aspect)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return new(null, "the file does not exist");
            if (info.Length > MaxBytes) return new(null, $"the file has {info.Length} bytes, more than {MaxBytes}", TooBig: true);
            // The length a file states is not trusted (a device or a growing file says little): at most one byte
            // past the limit is read.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1 << 16);
            using var read = new MemoryStream();
            var buffer = new byte[1 << 16];
            int n;
            while (read.Length <= MaxBytes && (n = stream.Read(buffer, 0, (int)Math.Min(buffer.Length, MaxBytes + 1 - read.Length))) > 0)
                read.Write(buffer, 0, n);
            if (read.Length > MaxBytes) return new(null, $"the file has more than {MaxBytes} bytes", TooBig: true);
            bytes = read.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new(null, e.Message);
        }
        return Decode(bytes, aspect);
    }

    /// <summary>Decodes <paramref name="bytes"/> (PNG, JPEG, BMP, GIF, TGA) as <see cref="Load"/> does.</summary>
    public static Result Decode(byte[] bytes, float aspect)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length > MaxBytes) return new(null, $"the file has {bytes.Length} bytes, more than {MaxBytes}", TooBig: true);
        ImageInfo? header;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            header = ImageInfo.FromStream(stream);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            header = null;
        }
        if (header is not { } h || h.Width <= 0 || h.Height <= 0) return new(null, "it is not a picture");
        if (h.Width > MaxSide || h.Height > MaxSide) return new(null, $"it is {h.Width} × {h.Height} pixels, more than {MaxSide} a side", TooBig: true);
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return new(null, $"it does not decode: {e.Message}");
        }
        if (image.Width != h.Width || image.Height != h.Height || image.Data.Length < image.Width * image.Height * 4)
            return new(null, "it does not decode whole");
        return new(Fit(image.Data, image.Width, image.Height, aspect), null);
    }

    /// <summary>The centre of the picture cut to <paramref name="aspect"/> and sampled down to at most <see cref="ShownSide"/> a side.</summary>
    private static RasterImage Fit(byte[] rgba, int width, int height, float aspect)
    {
        if (!float.IsFinite(aspect) || aspect <= 0) aspect = (float)width / height;
        int cropW = width, cropH = height;
        if ((float)width / height > aspect) cropW = Math.Max(1, (int)MathF.Round(height * aspect));
        else cropH = Math.Max(1, (int)MathF.Round(width / aspect));
        int left = (width - cropW) / 2, top = (height - cropH) / 2;
        float shrink = Math.Min(1f, (float)ShownSide / Math.Max(cropW, cropH));
        int outW = Math.Max(1, (int)(cropW * shrink)), outH = Math.Max(1, (int)(cropH * shrink));
        var picture = new RasterImage(outW, outH);
        var pixels = picture.Pixels;
        for (int y = 0; y < outH; y++)
        {
            int sy = top + (int)((y + 0.5f) * cropH / outH);
            for (int x = 0; x < outW; x++)
            {
                int sx = left + (int)((x + 0.5f) * cropW / outW);
                Buffer.BlockCopy(rgba, (sy * width + sx) * 4, pixels, (y * outW + x) * 4, 4);
            }
        }
        picture.MarkChanged();
        return picture;
    }
}
