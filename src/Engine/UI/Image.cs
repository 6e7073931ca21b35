using System.Numerics;
using QuizGame.Engine.Rendering;

namespace QuizGame.Engine.UI;

/// <summary>
/// A picture filling the object's rectangle: a <see cref="Sprite"/> tinted by <see cref="Graphic.Color"/>, or, without a
/// sprite, a rounded rectangle in that colour with optional gradient, outline, soft shadow and darker bottom edge.
/// </summary>
public class Image : Graphic
{
    private float _fillAmount = 1;

    public Sprite? Sprite { get; set; }
    public Radii Corners { get; set; }
    /// <summary>Draw an ellipse instead of a rectangle (sprite-less images only).</summary>
    public bool Round { get; set; }
    public GradientKind Gradient { get; set; }
    /// <summary>The second gradient colour.</summary>
    public Rgba Color2 { get; set; } = Rgba.White;
    public float OutlineWidth { get; set; }
    public Rgba OutlineColor { get; set; } = Rgba.Black;
    public float ShadowBlur { get; set; }
    public Vector2 ShadowOffset { get; set; } = new(0, 12);
    public Rgba ShadowColor { get; set; } = new(0, 0, 0, 60);
    /// <summary>Height of a darker edge under the shape, the "pressable" look; 0 for none.</summary>
    public float BottomEdge { get; set; }
    public FillMethod FillMethod { get; set; }

    /// <summary>How much of the shape shows under <see cref="FillMethod"/>, clamped to 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
    }

    /// <summary>Sets the object's size to the sprite's native size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is not null) GameObject.Size = new Vector2(Sprite.Width, Sprite.Height);
    }

    public override void Draw(DrawList list, in DrawContext context)
    {
        if (Sprite is null) DrawPlain(list, context);
        else DrawSprite(list, context, Sprite);
    }

    private void DrawPlain(DrawList list, in DrawContext ctx)
    {
        var size = ctx.Size;
        if (BottomEdge > 0)
        {
            ref var edge = ref list.Add();
            edge.Kind = Round ? DrawKind.Ellipse : DrawKind.Rect;
            edge.Transform = ctx.At(new Vector2(0, BottomEdge));
            edge.Width = size.X;
            edge.Height = size.Y;
            edge.Corners = Corners;
            edge.Color = ctx.Tint(Color.Darker(0.22f));
            SetShadow(ref edge, ctx);
            SetFill(ref edge);
        }
        ref var cmd = ref list.Add();
        cmd.Kind = Round ? DrawKind.Ellipse : DrawKind.Rect;
        cmd.Transform = ctx.Transform;
        cmd.Width = size.X;
        cmd.Height = size.Y;
        cmd.Corners = Corners;
        cmd.Color = ctx.Tint(Color);
        cmd.Gradient = Gradient;
        cmd.Color2 = ctx.Tint(Color2 with { A = (byte)(Color2.A * Color.A / 255) });
        cmd.OutlineWidth = OutlineWidth;
        cmd.OutlineColor = ctx.Tint(OutlineColor);
        if (BottomEdge <= 0) SetShadow(ref cmd, ctx);
        SetFill(ref cmd);
    }

    private void SetShadow(ref DrawCommand cmd, in DrawContext ctx)
    {
        if (ShadowBlur <= 0) return;
        cmd.ShadowBlur = ShadowBlur;
        cmd.ShadowOffset = ShadowOffset;
        cmd.ShadowColor = ctx.Tint(ShadowColor with { A = (byte)(ShadowColor.A * Color.A / 255) });
    }

    private void SetFill(ref DrawCommand cmd)
    {
        cmd.Fill = FillMethod;
        cmd.FillAmount = FillMethod == FillMethod.None ? 1 : _fillAmount;
    }

    private void DrawSprite(DrawList list, in DrawContext ctx, Sprite sprite)
    {
        float sx = sprite.Width > 0 ? ctx.Size.X / sprite.Width : 1;
        float sy = sprite.Height > 0 ? ctx.Size.Y / sprite.Height : 1;
        float r = Math.Min(sx, sy);
        // Indexed: a foreach over the list's interface would allocate an enumerator per picture per frame.
        var shapes = sprite.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            ref var cmd = ref list.Add();
            cmd.Kind = s.Kind;
            var local = s.Rotation == 0
                ? Affine2D.Translation(s.Center.X * sx, s.Center.Y * sy)
                : Affine2D.Compose(new Vector2(s.Center.X * sx, s.Center.Y * sy), s.Rotation, Vector2.One);
            cmd.Transform = local.Then(ctx.Transform);
            cmd.Width = s.Size.X * sx;
            cmd.Height = s.Size.Y * sy;
            cmd.Corners = new Radii(s.Corners.TopLeft * r, s.Corners.TopRight * r, s.Corners.BottomRight * r, s.Corners.BottomLeft * r);
            cmd.Color = ctx.Tint(Multiply(s.Color, Color));
            cmd.Gradient = s.Gradient;
            cmd.Color2 = ctx.Tint(Multiply(s.Color2, Color));
            cmd.OutlineWidth = s.OutlineWidth * r;
            cmd.OutlineColor = ctx.Tint(Multiply(s.OutlineColor, Color));
            SetFill(ref cmd);
        }
    }

    private static Rgba Multiply(Rgba a, Rgba b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));
}
