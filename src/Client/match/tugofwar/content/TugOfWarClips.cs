using System.Numerics;
using QuizGame.Client.content;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.UI;

namespace QuizGame.Client.match.tugofwar.content;

/// <summary>The match's two videos, drawn in code: the start countdown and the victory's fireworks.</summary>
public static class TugOfWarClips
{
    /// <summary>Length of the countdown clip. The match starts it at 63 % (12.6 s) and leaves it at 15 s.</summary>
    public const double CountdownLength = 20;

    /// <summary>Seconds each number of the countdown stays up.</summary>
    public const double NumberSeconds = 0.8;

    /// <summary>Length of the victory clip.</summary>
    public const double VictoryLength = 3.5;

    private static readonly Rgba[] Confetti = [Palette.Orange, Palette.Pink, Palette.Violet, Palette.Warning, Palette.Right, Palette.Camp2];

    /// <summary>The countdown: a dial counting 3, 2, 1 towards the 15-second mark, then "开始！".</summary>
    public static VideoClip Countdown() => new("倒计时", CountdownLength, DrawCountdown);

    /// <summary>The victory: confetti raining and fireworks bursting over the whole screen.</summary>
    public static VideoClip Victory() => new("普通的胜利", VictoryLength, DrawVictory);

    /// <summary>The number the countdown shows at <paramref name="time"/>; 0 once the mark is passed.</summary>
    public static int NumberAt(double time)
    {
        double left = singlegamecontrol.倒计时终点 - time;
        // Rounds up, so a number keeps its full 0.8 s: with the mark at 15, 12.6 leaves 2.4 s and
        // gives 3, 14.5 gives 1. The tiny subtraction keeps a rounding error at 12.6 from giving
        // 4. Earlier times give larger numbers, 19 at time 0.
        return left <= 0 ? 0 : (int)Math.Ceiling(left / NumberSeconds - 1e-9);
    }

    private static void DrawCountdown(DrawList list, in DrawContext ctx, double time)
    {
        Shape(list, ctx, DrawKind.Rect, Vector2.Zero, ctx.Size, Palette.SkyTop.Faded(0.7f));
        int number = NumberAt(time);
        // Seconds since the current number, or the final call, appeared: at 13.0 the number is 3
        // and 2.0 s are left, 1.6 of them for 2 and 1, so 0.8 - 0.4 = 0.4.
        double into = number == 0 ? time - singlegamecontrol.倒计时终点 : NumberSeconds - ((singlegamecontrol.倒计时终点 - time) - (number - 1) * NumberSeconds);
        // Starts at 1.35 times the size and settles to 1 within 0.25 s.
        float pop = 1 + 0.35f * MathF.Max(0, 1 - (float)into / 0.25f);
        var centre = new Vector2(0, -120);
        Label(list, ctx, new Vector2(0, 260), new Vector2(900, 120), number == 0 ? "用力拉！" : "准备拔河", 84, Palette.Ink, 1);
        Shape(list, ctx, DrawKind.Ellipse, centre + new Vector2(0, 14), new Vector2(560, 560), Palette.Violet.Darker(0.2f), 1);
        Shape(list, ctx, DrawKind.Ellipse, centre, new Vector2(560, 560), Palette.Violet, 1);
        if (number > 0)
        {
            // Shape returns a reference to the stored command, so the fill set here lands in the
            // list. The disc empties over the number's 0.8 s; the white disc laid over it leaves a
            // ring 45 wide.
            ref var dial = ref Shape(list, ctx, DrawKind.Ellipse, centre, new Vector2(520, 520), Palette.Orange, 1);
            dial.Fill = FillMethod.Radial360;
            dial.FillAmount = 1 - (float)Math.Clamp(into / NumberSeconds, 0, 1);
            Shape(list, ctx, DrawKind.Ellipse, centre, new Vector2(430, 430), Rgba.White, 1);
            Label(list, ctx, centre, new Vector2(400, 400), number.ToString(System.Globalization.CultureInfo.InvariantCulture), 300, Palette.Violet, pop);
        }
        else
        {
            Shape(list, ctx, DrawKind.Ellipse, centre, new Vector2(470, 470), Palette.Right, pop);
            Label(list, ctx, centre, new Vector2(460, 300), "开始！", 150, Rgba.White, pop);
        }
    }

    private static void DrawVictory(DrawList list, in DrawContext ctx, double time)
    {
        float t = (float)time;
        float width = ctx.Size.X, height = ctx.Size.Y;
        for (int i = 0; i < 70; i++)
        {
            float x = (Hash(i, 1) - 0.5f) * width;
            float speed = 500 + 500 * Hash(i, 2);
            // Wraps from 60 below the bottom edge to 60 above the top, out of sight; the hashed
            // offset spreads the pieces over the height from the first frame.
            float y = -height / 2 - 60 + ((Hash(i, 3) * height) + t * speed) % (height + 120);
            float spin = t * (120 + 200 * Hash(i, 4)) + 360 * Hash(i, 5);
            ref var piece = ref list.Add();
            piece.Kind = DrawKind.Rect;
            piece.Transform = Affine2D.Compose(new Vector2(x + 30 * MathF.Sin(t * 3 + i), y), spin, Vector2.One).Then(ctx.Transform);
            piece.Width = 26;
            piece.Height = 14;
            piece.Corners = Radii.All(5);
            piece.Color = ctx.Tint(Confetti[i % Confetti.Length]);
        }
        for (int burst = 0; burst < 5; burst++)
        {
            // Bursts start 0.6 s apart and live 1.2 s, so neighbours overlap; the last starts at
            // 2.4 and is nearly faded when the clip ends at 3.5.
            float start = burst * 0.6f, age = t - start;
            if (age < 0 || age > 1.2f) continue;
            var at = new Vector2((Hash(burst, 7) - 0.5f) * width * 0.8f, -height * 0.3f + Hash(burst, 8) * height * 0.35f);
            // The root makes the ring shoot out and then slow: after a quarter of its life it is
            // already at half its reach, 130.
            float reach = 260 * MathF.Sqrt(age / 1.2f);
            float fade = 1 - age / 1.2f;
            for (int k = 0; k < 16; k++)
            {
                float angle = k * MathF.Tau / 16;
                var dot = at + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach;
                Shape(list, ctx, DrawKind.Ellipse, dot, new Vector2(22, 22), Confetti[(burst + k) % Confetti.Length].Faded(fade), 1);
            }
        }
    }

    private static ref DrawCommand Shape(DrawList list, in DrawContext ctx, DrawKind kind, Vector2 at, Vector2 size, Rgba colour, float scale = 1)
    {
        ref var cmd = ref list.Add();
        cmd.Kind = kind;
        cmd.Transform = Affine2D.Compose(at, 0, new Vector2(scale)).Then(ctx.Transform);
        cmd.Width = size.X;
        cmd.Height = size.Y;
        cmd.Color = ctx.Tint(colour);
        return ref cmd;
    }

    private static void Label(DrawList list, in DrawContext ctx, Vector2 at, Vector2 box, string text, float fontSize, Rgba colour, float scale)
    {
        ref var cmd = ref Shape(list, ctx, DrawKind.Text, at, box, colour, scale);
        cmd.Text = text;
        cmd.FontSize = fontSize;
        cmd.Bold = true;
        cmd.Align = TextAlign.MiddleCenter;
    }

    // A fixed scatter, the same on every frame.
    private static float Hash(int i, int salt)
    {
        // The products overflow and wrap, so this must stay in an unchecked context. The result
        // lies in 0 to 1, and a different salt gives the same index another value.
        uint h = (uint)(i * 374761393 + salt * 668265263);
        h = (h ^ (h >> 13)) * 1274126177;
        return (h ^ (h >> 16)) / (float)uint.MaxValue;
    }
}
