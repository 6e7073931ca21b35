using QuizGame.Engine.Rendering;

namespace QuizGame.Engine.UI;

/// <summary>A raster picture (a photo from the picker, a generated avatar) stretched over the object's rectangle.</summary>
public sealed class RawImage : Graphic
{
    public RasterImage? Texture { get; set; }

    public override void Draw(DrawList list, in DrawContext context)
    {
        if (Texture is null) return;
        ref var cmd = ref list.Add();
        cmd.Kind = DrawKind.Raster;
        cmd.Transform = context.Transform;
        cmd.Width = context.Size.X;
        cmd.Height = context.Size.Y;
        cmd.Color = context.Tint(Color);
        cmd.Raster = Texture;
    }
}
