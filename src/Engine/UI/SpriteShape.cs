using System.Numerics;
using QuizGame.Engine.Rendering;

namespace QuizGame.Engine.UI;

/// <summary>One shape of a vector sprite, in sprite units: centre relative to the sprite's centre, y down.</summary>
public sealed record SpriteShape(DrawKind Kind, Vector2 Center, Vector2 Size, Rgba Color)
{
    public Rgba Color2 { get; init; }
    public GradientKind Gradient { get; init; }
    public Radii Corners { get; init; }
    public float OutlineWidth { get; init; }
    public Rgba OutlineColor { get; init; }
    /// <summary>Turn in degrees, clockwise on screen, about the shape's centre.</summary>
    public float Rotation { get; init; }
}
