using System.Numerics;

namespace QuizGame.Engine.Host;

/// <summary>What the game asks of the screen: orientation, frame rate and vertical sync.</summary>
public sealed class ScreenSettings
{
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.Portrait;
    /// <summary>Frames per second the game asks for; -1 lets the host choose.</summary>
    public int TargetFrameRate { get; set; } = -1;
    public bool VSync { get; set; } = true;

    /// <summary>Canvas units: 1080 × 2340 in portrait, 2340 × 1080 in landscape.</summary>
    public Vector2 CanvasSize => Orientation == ScreenOrientation.Portrait ? new Vector2(1080, 2340) : new Vector2(2340, 1080);
}
