using System.Numerics;
using QuizGame.Client.content;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.UI;

namespace QuizGame.Client.lobby.rooms.content;

/// <summary>A small picture for each mode of the chooser, drawn from circles and rounded bars, so no card shows a room letter.</summary>
internal static class ModePictures
{
    private const float Size = 180;

    /// <summary>The picture of the mode with <paramref name="letter"/>; a plain star for a mode without one of its own.</summary>
    public static Sprite For(string letter) => new("玩法" + letter, Size, Size, letter switch
    {
        "v" => TugOfWar(),
        "j" => Race(),
        "h" => Together(),
        "x" => FiveRace(),
        _ => [Dot(Vector2.Zero, 90, Palette.Warning)],
    });

    // Two players pull one rope, a flag in the middle.
    private static SpriteShape[] TugOfWar() =>
    [
        Bar(new Vector2(0, 20), new Vector2(150, 14), Palette.Orange),
        Bar(new Vector2(0, 2), new Vector2(10, 40), Palette.Wrong),
        Dot(new Vector2(-62, -10), 56, Palette.Camp1),
        Dot(new Vector2(62, -10), 56, Palette.Camp2),
        Bar(new Vector2(-62, 40), new Vector2(40, 36), Palette.Camp1),
        Bar(new Vector2(62, 40), new Vector2(40, 36), Palette.Camp2),
    ];

    // Two lanes, two runners and a finish post.
    private static SpriteShape[] Race() =>
    [
        Bar(new Vector2(-5, -28), new Vector2(150, 26), Palette.SkyTop),
        Bar(new Vector2(-5, 28), new Vector2(150, 26), Palette.SkyTop),
        Bar(new Vector2(72, 0), new Vector2(12, 110), Palette.Ink),
        Dot(new Vector2(-20, -28), 44, Palette.Camp1),
        Dot(new Vector2(20, 28), 44, Palette.Camp2),
    ];

    // Three friends side by side, the middle one a little higher.
    private static SpriteShape[] Together() =>
    [
        Bar(new Vector2(-52, 48), new Vector2(50, 44), Palette.Pink),
        Bar(new Vector2(52, 48), new Vector2(50, 44), Palette.Camp2),
        Bar(new Vector2(0, 38), new Vector2(56, 54), Palette.Right),
        Dot(new Vector2(-52, 2), 48, Palette.Pink),
        Dot(new Vector2(52, 2), 48, Palette.Camp2),
        Dot(new Vector2(0, -14), 56, Palette.Right),
    ];

    // Five runners in a row before a chequered line.
    private static SpriteShape[] FiveRace()
    {
        Rgba[] colours = [Palette.Camp1, Palette.Pink, Palette.Violet, Palette.Right, Palette.Camp2];
        var shapes = new List<SpriteShape> { Bar(new Vector2(0, 40), new Vector2(160, 14), Palette.Ink) };
        for (int i = 0; i < colours.Length; i++) shapes.Add(Dot(new Vector2(-64 + i * 32, -6 + (i % 2) * 14), 34, colours[i]));
        return [.. shapes];
    }

    private static SpriteShape Dot(Vector2 at, float diameter, Rgba colour) => new(DrawKind.Ellipse, at, new Vector2(diameter), colour);

    private static SpriteShape Bar(Vector2 at, Vector2 size, Rgba colour) =>
        new(DrawKind.Rect, at, size, colour) { Corners = Radii.All(Math.Min(size.X, size.Y) / 2) };
}
