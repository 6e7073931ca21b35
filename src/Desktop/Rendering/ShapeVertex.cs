using System.Numerics;

namespace QuizGame.Desktop.Rendering;

/// <summary>A vertex of a shape in its local space, with a premultiplied colour.</summary>
internal struct ShapeVertex(Vector2 position, Vector4 color)
{
    public Vector2 Position = position;
    public Vector4 Color = color;

    public static ShapeVertex Lerp(in ShapeVertex a, in ShapeVertex b, float t) =>
        new(Vector2.Lerp(a.Position, b.Position, t), Vector4.Lerp(a.Color, b.Color, t));
}
