/*
 * Describes the cat's poses as lists of simple shapes, painted in list order, so far parts come
 * first and the head last. Walking, Sitting and Lying combine the shared Tail, Leg and Head
 * helpers with a body of their own. The cat must face right, because cat_baby walks towards
 * positive x while its x scale is positive and mirrors the object to turn. The pictures share one
 * size, 230 by 170, which equals the cat's touch area and keeps the poses aligned when they are
 * swapped.
 */
using System.Numerics;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.UI;

namespace QuizGame.Client.home.ambience.content;

/// <summary>The cat's three poses drawn from the kit, facing right: walking, sitting and lying.</summary>
internal static class CatPictures
{
    private static readonly Rgba Fur = Rgba.Hex("#FFB74D"), Stripe = Rgba.Hex("#F57C00"), Belly = Rgba.Hex("#FFF3E0"),
        Ink = Rgba.Hex("#2D2A32"), Nose = Rgba.Hex("#FF6F91");

    /// <summary>
    /// Two legs come before the body and are partly covered by it, as the far pair; the other two
    /// come after it, as the near pair. Each pair leans in opposite directions to suggest a stride.
    /// </summary>
    public static Sprite Walking() => new("猫走路", 230, 170,
    [
        Tail(new Vector2(-95, -10), -40),
        Leg(new Vector2(-55, 55), 12), Leg(new Vector2(45, 55), -12),
        new SpriteShape(DrawKind.Ellipse, new Vector2(-10, 15), new Vector2(170, 90), Fur) { OutlineWidth = 5, OutlineColor = Stripe },
        new SpriteShape(DrawKind.Rect, new Vector2(-30, -20), new Vector2(14, 30), Stripe) { Corners = Radii.All(7) },
        new SpriteShape(DrawKind.Rect, new Vector2(0, -22), new Vector2(14, 30), Stripe) { Corners = Radii.All(7) },
        Leg(new Vector2(-35, 60), -10), Leg(new Vector2(65, 60), 10),
        .. Head(new Vector2(75, -30)),
    ]);

    public static Sprite Sitting() => new("猫坐着", 230, 170,
    [
        Tail(new Vector2(-60, 45), -75),
        new SpriteShape(DrawKind.Ellipse, new Vector2(-5, 30), new Vector2(130, 120), Fur) { OutlineWidth = 5, OutlineColor = Stripe },
        new SpriteShape(DrawKind.Ellipse, new Vector2(10, 40), new Vector2(60, 70), Belly),
        Leg(new Vector2(-5, 70), 0), Leg(new Vector2(30, 70), 0),
        .. Head(new Vector2(20, -40)),
    ]);

    /// <summary>
    /// No legs are drawn: the small ellipse at the front is a paw resting on the ground.
    /// </summary>
    public static Sprite Lying() => new("猫趴着", 230, 170,
    [
        Tail(new Vector2(-100, 50), 80),
        new SpriteShape(DrawKind.Ellipse, new Vector2(-15, 50), new Vector2(190, 70), Fur) { OutlineWidth = 5, OutlineColor = Stripe },
        new SpriteShape(DrawKind.Ellipse, new Vector2(55, 75), new Vector2(50, 22), Fur) { OutlineWidth = 4, OutlineColor = Stripe },
        .. Head(new Vector2(70, 10), sleepy: true),
    ]);

    /// <summary>
    /// The corner radius of 11 is half the width of 22, which makes the ends fully round; Leg does
    /// the same.
    /// </summary>
    private static SpriteShape Tail(Vector2 at, float rotation) =>
        new(DrawKind.Rect, at, new Vector2(22, 80), Fur) { Corners = Radii.All(11), Rotation = rotation, OutlineWidth = 4, OutlineColor = Stripe };

    private static SpriteShape Leg(Vector2 at, float rotation) =>
        new(DrawKind.Rect, at, new Vector2(22, 48), Fur) { Corners = Radii.All(11), Rotation = rotation, OutlineWidth = 4, OutlineColor = Stripe };

    /// <summary>
    /// The parts are offsets from the head's centre, so moving it carries the whole face. The ears
    /// come first so that the skull covers their lower ends.
    /// </summary>
    private static SpriteShape[] Head(Vector2 at, bool sleepy = false)
    {
        // Sleepy eyes are flat slits, 16 by 5, instead of upright ovals.
        var eye = sleepy ? new Vector2(16, 5) : new Vector2(13, 15);
        return
        [
            new(DrawKind.Rect, at + new Vector2(-30, -40), new Vector2(30, 40), Fur) { Corners = new Radii(15, 15, 4, 4), Rotation = -18, OutlineWidth = 4, OutlineColor = Stripe },
            new(DrawKind.Rect, at + new Vector2(30, -40), new Vector2(30, 40), Fur) { Corners = new Radii(15, 15, 4, 4), Rotation = 18, OutlineWidth = 4, OutlineColor = Stripe },
            new(DrawKind.Ellipse, at, new Vector2(100, 86), Fur) { OutlineWidth = 5, OutlineColor = Stripe },
            new(DrawKind.Ellipse, at + new Vector2(-20, -4), eye, Ink),
            new(DrawKind.Ellipse, at + new Vector2(20, -4), eye, Ink),
            new(DrawKind.Ellipse, at + new Vector2(0, 12), new Vector2(14, 10), Nose),
            new(DrawKind.Ellipse, at + new Vector2(-32, 16), new Vector2(18, 10), Nose.Faded(0.5f)),
            new(DrawKind.Ellipse, at + new Vector2(32, 16), new Vector2(18, 10), Nose.Faded(0.5f)),
        ];
    }
}
