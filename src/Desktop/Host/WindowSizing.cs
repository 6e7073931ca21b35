using QuizGame.Engine.Host;

namespace QuizGame.Desktop.Host;

/// <summary>The window's starting size: half the canvas, shrunk to fit 90 % of the screen, in the canvas aspect.</summary>
public static class WindowSizing
{
    private const int LongSide = 1170;
    private const int ShortSide = 540;

    /// <summary>Client size for <paramref name="orientation"/> on a screen of <paramref name="screenWidth"/> × <paramref name="screenHeight"/>.</summary>
    public static (int Width, int Height) Fit(ScreenOrientation orientation, int screenWidth, int screenHeight)
    {
        bool portrait = orientation == ScreenOrientation.Portrait;
        int wantW = portrait ? ShortSide : LongSide, wantH = portrait ? LongSide : ShortSide;
        double room = Math.Min(screenWidth > 0 ? screenWidth * 0.9 / wantW : 1, screenHeight > 0 ? screenHeight * 0.9 / wantH : 1);
        double scale = Math.Min(1, room);
        return (Math.Max(64, (int)Math.Round(wantW * scale)), Math.Max(64, (int)Math.Round(wantH * scale)));
    }

    /// <summary>
    /// A size asked for on the command line, turned to <paramref name="orientation"/>: its long side runs across in
    /// landscape and down in portrait, so the same window size holds when the game turns.
    /// </summary>
    public static (int Width, int Height) Turn((int Width, int Height) size, ScreenOrientation orientation)
    {
        int longSide = Math.Max(size.Width, size.Height), shortSide = Math.Min(size.Width, size.Height);
        return orientation == ScreenOrientation.Portrait ? (shortSide, longSide) : (longSide, shortSide);
    }
}
