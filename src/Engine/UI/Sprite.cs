using System.Numerics;
using QuizGame.Engine.Rendering;

namespace QuizGame.Engine.UI;

/// <summary>A named picture drawn from kit shapes; its native size is <see cref="Width"/> × <see cref="Height"/>.</summary>
public sealed class Sprite(string name, float width, float height, IReadOnlyList<SpriteShape> shapes)
{
    public string Name { get; } = name;
    public float Width { get; } = width;
    public float Height { get; } = height;
    public IReadOnlyList<SpriteShape> Shapes { get; } = shapes;

    /// <summary>A sprite of one filled circle.</summary>
    public static Sprite Circle(string name, float diameter, Rgba color) =>
        new(name, diameter, diameter, [new SpriteShape(DrawKind.Ellipse, Vector2.Zero, new Vector2(diameter), color)]);

    /// <summary>A sprite of one rounded rectangle.</summary>
    public static Sprite RoundedRect(string name, float width, float height, float radius, Rgba color) =>
        new(name, width, height, [new SpriteShape(DrawKind.Rect, Vector2.Zero, new Vector2(width, height), color) { Corners = Radii.All(radius) }]);

    public override string ToString() => Name;
}
