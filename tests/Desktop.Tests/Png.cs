using StbImageSharp;

namespace QuizGame.Desktop.Tests;

/// <summary>A decoded PNG for pixel checks.</summary>
internal sealed class Png
{
    private readonly byte[] _rgba;

    private Png(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    public static Png Load(string path)
    {
        using var file = File.OpenRead(path);
        var image = ImageResult.FromStream(file, ColorComponents.RedGreenBlueAlpha);
        return new Png(image.Width, image.Height, image.Data);
    }

    public (byte R, byte G, byte B) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
    }

    /// <summary>Pixels in the box whose colour is within <paramref name="tolerance"/> of (r, g, b) per channel.</summary>
    public int CountNear(int x0, int y0, int x1, int y1, (byte R, byte G, byte B) colour, int tolerance)
    {
        int count = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                var (r, g, b) = At(x, y);
                if (Math.Abs(r - colour.R) <= tolerance && Math.Abs(g - colour.G) <= tolerance && Math.Abs(b - colour.B) <= tolerance)
                    count++;
            }
        }
        return count;
    }

    /// <summary>How many distinct colours (quantised to 4 bits a channel) the picture has.</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < _rgba.Length; i += 4)
            seen.Add((_rgba[i] >> 4) << 8 | (_rgba[i + 1] >> 4) << 4 | (_rgba[i + 2] >> 4));
        return seen.Count;
    }
}
