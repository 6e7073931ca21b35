using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;

namespace QuizGame.Engine.UI;

/// <summary>A component that draws into the object's rectangle and can catch the pointer there.</summary>
public abstract class Graphic : Component
{
    public Rgba Color { get; set; } = Rgba.White;
    /// <summary>Whether a press on this graphic's rectangle stops here (and reaches handlers on it or above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Opacity 0..1, a shortcut over <see cref="Color"/>'s alpha.</summary>
    public float Alpha
    {
        get => Color.A / 255f;
        set => Color = Color with { A = (byte)Math.Clamp(MathF.Round(value * 255), 0, 255) };
    }

    /// <summary>Adds this graphic's commands for the current frame.</summary>
    public abstract void Draw(DrawList list, in DrawContext context);
}
