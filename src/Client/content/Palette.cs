using QuizGame.Engine.Rendering;

namespace QuizGame.Client.content;

/// <summary>The game's colours.</summary>
public static class Palette
{
    public static readonly Rgba SkyTop = Rgba.Hex("#8FD3FF");
    public static readonly Rgba SkyBottom = Rgba.Hex("#E6F7FF");
    public static readonly Rgba Grass = Rgba.Hex("#7ED957");
    public static readonly Rgba Orange = Rgba.Hex("#FFB347");
    public static readonly Rgba Pink = Rgba.Hex("#FF6F91");
    public static readonly Rgba Violet = Rgba.Hex("#6C63FF");
    public static readonly Rgba Ink = Rgba.Hex("#2D2A32");
    public static readonly Rgba Panel = Rgba.Hex("#FFFFFFEB");
    public static readonly Rgba Right = Rgba.Hex("#2ECC71");
    public static readonly Rgba Wrong = Rgba.Hex("#FF5A5F");
    public static readonly Rgba Warning = Rgba.Hex("#FFC107");
    public static readonly Rgba Camp1 = Rgba.Hex("#FF8A5B");
    public static readonly Rgba Camp2 = Rgba.Hex("#4FC3F7");
}
