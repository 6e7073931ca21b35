using System.Numerics;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.UI;

namespace QuizGame.Client.social;

/// <summary>
/// The small vocabulary the avatar faces are drawn with, in picture units (240 × 240, origin at the centre, y down).
/// </summary>
internal sealed class AvatarShapes
{
    /// <summary>Width and height of every avatar picture.</summary>
    public const float Size = 240;

    private static readonly Rgba Ink = Rgba.Hex("#2D2A32");
    private static readonly Rgba Blush = Rgba.Hex("#FF8FA8").Faded(0.6f);
    private readonly List<SpriteShape> _shapes = [];

    /// <summary>Starts a picture on a round background of <paramref name="background"/>, ringed in white.</summary>
    public AvatarShapes(Rgba background)
    {
        _shapes.Add(new SpriteShape(DrawKind.Ellipse, Vector2.Zero, new Vector2(Size), background)
        {
            Gradient = GradientKind.Radial,
            Color2 = background.Darker(0.12f),
        });
    }

    /// <summary>An ellipse centred at (x, y).</summary>
    public AvatarShapes Oval(float x, float y, float w, float h, Rgba colour, float outline = 0, float rotation = 0)
    {
        _shapes.Add(new SpriteShape(DrawKind.Ellipse, new Vector2(x, y), new Vector2(w, h), colour)
        {
            OutlineWidth = outline,
            OutlineColor = colour.Darker(0.3f),
            Rotation = rotation,
        });
        return this;
    }

    /// <summary>A rounded rectangle centred at (x, y).</summary>
    public AvatarShapes Box(float x, float y, float w, float h, Rgba colour, float radius = 0, float rotation = 0, float outline = 0)
    {
        _shapes.Add(new SpriteShape(DrawKind.Rect, new Vector2(x, y), new Vector2(w, h), colour)
        {
            Corners = Radii.All(radius),
            Rotation = rotation,
            OutlineWidth = outline,
            OutlineColor = colour.Darker(0.3f),
        });
        return this;
    }

    /// <summary>Two shiny eyes <paramref name="spread"/> apart at height <paramref name="y"/>.</summary>
    public AvatarShapes Eyes(float y, float spread, float size = 22)
    {
        foreach (float x in (ReadOnlySpan<float>)[-spread / 2, spread / 2])
        {
            Oval(x, y, size, size * 1.15f, Ink);
            Oval(x + size * 0.2f, y - size * 0.25f, size * 0.38f, size * 0.38f, Rgba.White);
        }
        return this;
    }

    /// <summary>A smile: a dark crescent cut out of the face colour <paramref name="face"/>.</summary>
    public AvatarShapes Smile(float y, float width, Rgba face)
    {
        Oval(0, y, width, width * 0.6f, Ink);
        Oval(0, y - width * 0.16f, width * 1.08f, width * 0.5f, face);
        return this;
    }

    /// <summary>Pink cheeks <paramref name="spread"/> apart.</summary>
    public AvatarShapes Cheeks(float y, float spread)
    {
        Oval(-spread / 2, y, 30, 18, Blush);
        Oval(spread / 2, y, 30, 18, Blush);
        return this;
    }

    /// <summary>The finished picture with the white ring on top.</summary>
    public Sprite Build(string name)
    {
        _shapes.Add(new SpriteShape(DrawKind.Ellipse, Vector2.Zero, new Vector2(Size), Rgba.Transparent)
        {
            OutlineWidth = 8,
            OutlineColor = Rgba.White,
        });
        return new Sprite(name, Size, Size, [.. _shapes]);
    }
}
