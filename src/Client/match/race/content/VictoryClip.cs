using System.Numerics;
using QuizGame.Client.content;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.UI;

namespace QuizGame.Client.match.race.content;

/// <summary>The victory clip "普通的胜利": a trophy rises, fireworks burst around it and the word of victory pops in.</summary>
public static class VictoryClip
{
    /// <summary>Length of the clip in seconds.</summary>
    public const double Length = 4;

    /// <summary>
    /// Start in seconds, centre and colour of each firework; positions count from the middle of the
    /// picture.
    /// </summary>
    private static readonly (double At, float X, float Y, Rgba Colour)[] Fireworks =
    [
        (0.4, -380, -150, Palette.Pink), (0.9, 390, -170, Palette.Orange), (1.5, -250, 120, Palette.Violet),
        (2.0, 300, 110, Palette.Warning), (2.6, -420, -40, Palette.Orange), (3.1, 430, -20, Palette.Pink),
    ];

    /// <summary>A new clip.</summary>
    public static VideoClip Create() => new(RacePaths.ClipName, Length, Draw);

    private static void Draw(DrawList list, in DrawContext ctx, double time)
    {
        var size = ctx.Size;
        Shape(list, ctx, DrawKind.Rect, Vector2.Zero, size, Rgba.Hex("#FFF4D6"), Rgba.Hex("#FFD98A"), GradientKind.Radial, 40);
        foreach (var (at, x, y, colour) in Fireworks)
        {
            double age = time - at;
            // A firework lives for 1.1 seconds from its start, so several can overlap: at 1.3
            // seconds the first is 0.9 old and the second 0.4.
            if (age < 0 || age > 1.1) continue;
            float k = (float)(age / 1.1);
            for (int i = 0; i < 10; i++)
            {
                float a = i * MathF.Tau / 10;
                // Ten sparks fly out from radius 30 to 170, fast at first, while they shrink from
                // 28 to 6 and fade to 0.2. Halfway through, the radius is 30 + 140 * 0.75 = 135.
                float r = 30 + 140 * EaseOut(k);
                Shape(list, ctx, DrawKind.Ellipse, new Vector2(x + MathF.Cos(a) * r, y + MathF.Sin(a) * r), new Vector2(22 * (1 - k) + 6),
                    colour.Faded(1 - k * 0.8f));
            }
        }
        // The clamp holds the trophy still after 0.8 seconds. Its y goes from 260 to -40, and at
        // 0.4 seconds it is already at 35.
        float rise = EaseOut((float)Math.Clamp(time / 0.8, 0, 1));
        float cupY = 260 - 300 * rise;
        Shape(list, ctx, DrawKind.Rect, new Vector2(0, cupY + 150), new Vector2(200, 40), Rgba.Hex("#B8860B"), default, GradientKind.None, 12);
        Shape(list, ctx, DrawKind.Rect, new Vector2(0, cupY + 105), new Vector2(44, 70), Rgba.Hex("#E0A800"), default, GradientKind.None, 8);
        // The handles are rings: a transparent fill with a thick outline. They come before the
        // bowl, whose sides at -95 and 95 hide their inner halves.
        Shape(list, ctx, DrawKind.Ellipse, new Vector2(-95, cupY - 10), new Vector2(90, 90), Rgba.Transparent, default, GradientKind.None, 0, 16, Rgba.Hex("#FFC107"));
        Shape(list, ctx, DrawKind.Ellipse, new Vector2(95, cupY - 10), new Vector2(90, 90), Rgba.Transparent, default, GradientKind.None, 0, 16, Rgba.Hex("#FFC107"));
        Shape(list, ctx, DrawKind.Rect, new Vector2(0, cupY - 10), new Vector2(190, 170), Rgba.Hex("#FFD54F"), Rgba.Hex("#FFB300"),
            GradientKind.Vertical, 0, bottomRound: 90);
        Shape(list, ctx, DrawKind.Ellipse, new Vector2(-40, cupY - 40), new Vector2(34, 70), Rgba.White.Faded(0.5f));
        // At 90 degrees a second the five dots, 72 degrees apart, make one full turn in the clip's
        // 4 seconds.
        float spin = (float)(time * 90);
        for (int i = 0; i < 5; i++)
        {
            float a = (spin + i * 72) * MathF.PI / 180;
            Shape(list, ctx, DrawKind.Ellipse, new Vector2(MathF.Cos(a) * 190, cupY - 10 + MathF.Sin(a) * 120), new Vector2(26), Palette.Warning);
        }
        float pop = (float)Math.Clamp((time - 0.9) / 0.3, 0, 1);
        if (pop > 0)
        {
            float scale = pop < 1 ? 1.3f * EaseOut(pop) : 1 + 0.04f * MathF.Sin((float)time * 6);
            // The command is filled in place through the reference; without ref, the values would
            // go into a local copy and not into the list.
            ref var text = ref list.Add();
            text.Kind = DrawKind.Text;
            // The scale applies around the text's own middle before the move, so the word grows on
            // the spot, 70 above the lower edge.
            text.Transform = Affine2D.Compose(new Vector2(0, size.Y / 2 - 70), 0, new Vector2(scale)).Then(ctx.Transform);
            text.Width = size.X;
            text.Height = 120;
            text.Text = "胜利！";
            text.FontSize = 96;
            text.Bold = true;
            text.Align = TextAlign.MiddleCenter;
            text.Color = ctx.Tint(Rgba.Hex("#E8590C"));
        }
    }

    /// <summary>
    /// Starts fast and slows to a stop: 0 gives 0, 0.5 gives 0.75 and 1 gives 1. Above 1 the result
    /// falls again, so callers keep t between 0 and 1.
    /// </summary>
    private static float EaseOut(float t) => 1 - (1 - t) * (1 - t);

    private static void Shape(DrawList list, in DrawContext ctx, DrawKind kind, Vector2 at, Vector2 size, Rgba colour, Rgba colour2 = default,
        GradientKind gradient = GradientKind.None, float radius = 0, float outline = 0, Rgba outlineColour = default, float bottomRound = 0)
    {
        ref var cmd = ref list.Add();
        cmd.Kind = kind;
        cmd.Transform = ctx.At(at);
        cmd.Width = size.X;
        cmd.Height = size.Y;
        cmd.Color = ctx.Tint(colour);
        cmd.Color2 = ctx.Tint(colour2);
        cmd.Gradient = gradient;
        // A positive bottomRound replaces the radius on the two lower corners alone, which gives
        // the trophy a flat rim and a round bowl.
        cmd.Corners = bottomRound > 0 ? new Radii(radius, radius, bottomRound, bottomRound) : Radii.All(radius);
        cmd.OutlineWidth = outline;
        cmd.OutlineColor = ctx.Tint(outlineColour);
    }
}
