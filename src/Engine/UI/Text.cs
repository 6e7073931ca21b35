using System.Numerics;
using QuizGame.Engine.Rendering;

namespace QuizGame.Engine.UI;

/// <summary>A text laid out in the object's rectangle.</summary>
public sealed class Text : Graphic
{
    public Text() => Color = Rgba.Hex("#2D2A32");

    public string Value { get; set; } = "";
    public float FontSize { get; set; } = 46;
    public bool Bold { get; set; }
    public TextAlign Align { get; set; } = TextAlign.MiddleCenter;
    /// <summary>Wraps at the rectangle's width instead of running over it.</summary>
    public bool Wrap { get; set; } = true;
    /// <summary>An outline around the glyphs is drawn by the host as a shadow; 0 for none.</summary>
    public float ShadowBlur { get; set; }
    public Rgba ShadowColor { get; set; } = new(0, 0, 0, 90);

    /// <summary>Size of <see cref="Value"/> on one line, as the host's font measures it.</summary>
    public Vector2 PreferredSize => Runtime.TextMeasurer.Measure(Value, FontSize, Bold);

    /// <summary>The lines <see cref="Value"/> breaks into in the object's width, as the host will draw them.</summary>
    public List<TextLine> WrappedLines()
    {
        var lines = new List<TextLine>();
        LineBreaker.Layout(Runtime.TextMeasurer, Value, FontSize, Bold, GameObject.Size.X, Wrap, lines);
        return lines;
    }

    public override void Draw(DrawList list, in DrawContext context)
    {
        if (Value.Length == 0) return;
        ref var cmd = ref list.Add();
        cmd.Kind = DrawKind.Text;
        cmd.Transform = context.Transform;
        cmd.Width = context.Size.X;
        cmd.Height = context.Size.Y;
        cmd.Color = context.Tint(Color);
        cmd.Text = Value;
        cmd.FontSize = FontSize;
        cmd.Bold = Bold;
        cmd.Align = Align;
        cmd.Wrap = Wrap;
        if (ShadowBlur > 0)
        {
            cmd.ShadowBlur = ShadowBlur;
            cmd.ShadowOffset = new Vector2(0, 4);
            cmd.ShadowColor = context.Tint(ShadowColor);
        }
    }

    public override string ToString() => Value;
}
