/*
 * Builds two draw lists that depend only on the time passed in, so the same time gives the same
 * picture. Showcase puts one example of each kind of drawing at fixed places, which Places
 * publishes so that pixel checks know where to look. Bench fills the canvas with 300 moving
 * objects as a steady load for timing. Both begin with a background covering the whole canvas and
 * append commands to the list they receive, without clearing it.
 */
using System.Numerics;
using QuizGame.Engine.Rendering;

namespace QuizGame.Desktop.Tests.Fakes;

/// <summary>Draw lists with known content, for pixel checks and frame timing.</summary>
public static class TestScenes
{
    public static readonly Rgba Sky = Rgba.Hex("#8FD3FF");
    public static readonly Rgba SkyLow = Rgba.Hex("#E6F7FF");
    public static readonly Rgba PanelWhite = Rgba.Hex("#FFFFFF");
    public static readonly Rgba TextColour = Rgba.Hex("#2D2A32");
    public static readonly Rgba Orange = Rgba.Hex("#FFB347");
    public static readonly Rgba Pink = Rgba.Hex("#FF6F91");
    public static readonly Rgba Violet = Rgba.Hex("#6C63FF");
    public static readonly Rgba Right = Rgba.Hex("#2ECC71");

    /// <summary>Where the known pieces of <see cref="Showcase"/> are, in canvas units.</summary>
    public static class Places
    {
        /// <summary>
        /// Positions are centres, as in the commands' transforms, and sizes are full widths and
        /// heights. The title box thus spans 90..990 across and 230..370 down. Showcase reads the
        /// same values, so moving a piece here moves it in the picture too.
        /// </summary>
        public static readonly Vector2 TitleCentre = new(540, 300);
        public static readonly Vector2 TitleSize = new(900, 140);
        public static readonly Vector2 ButtonCentre = new(540, 1500);
        public static readonly Vector2 DialCentre = new(300, 1900);
        public const float DialRadius = 110;
        public static readonly Vector2 BarCentre = new(700, 1900);
        public static readonly Vector2 BarSize = new(360, 60);
        public static readonly Vector2 PictureCentre = new(540, 2150);
    }

    /// <summary>
    /// One shared image for all frames: a new one per call would look like a changed picture each
    /// time.
    /// </summary>
    private static readonly RasterImage Checker = MakeChecker();

    private static RasterImage MakeChecker()
    {
        var image = new RasterImage(16, 16);
        for (int y = 0; y < 16; y++)
        {
            for (int x = 0; x < 16; x++)
            {
                // Four bytes a pixel, row after row: pixel (5, 2) starts at (2 * 16 + 5) * 4 =
                // 148.
                int i = (y * 16 + x) * 4;
                // Integer division groups the pixels into squares of 4. Pixel (0, 0) sums to 0 and
                // is dark, (4, 0) sums to 1 and is white, (4, 4) sums to 2 and is dark again.
                bool dark = (x / 4 + y / 4) % 2 == 0;
                // The dark squares have the same channel values as Violet, 6C 63 FF.
                image.Pixels[i] = dark ? (byte)0x6C : (byte)255;
                image.Pixels[i + 1] = dark ? (byte)0x63 : (byte)255;
                image.Pixels[i + 2] = dark ? (byte)0xFF : (byte)255;
                image.Pixels[i + 3] = 255;
            }
        }
        // Writing to the pixel array does not announce itself, so the image is marked once it is
        // complete.
        image.MarkChanged();
        return image;
    }

    /// <summary>One of everything the renderer draws, placed where <see cref="Places"/> says.</summary>
    public static void Showcase(DrawList list, double time)
    {
        list.Background = Sky;
        list.CanvasSize = new Vector2(1080, 2340);

        // Centred at (540, 1170) with the canvas's full size, the rectangle reaches all four
        // edges. It comes first so that everything later lies on top. Each reference from Add is
        // filled in before the next Add is called.
        ref var sky = ref list.Add();
        sky.Kind = DrawKind.Rect;
        sky.Transform = Affine2D.Translation(540, 1170);
        sky.Width = 1080;
        sky.Height = 2340;
        sky.Color = Sky;
        sky.Color2 = SkyLow;
        sky.Gradient = GradientKind.Vertical;

        // The panel spans 190..410 down, leaving 40 units above and below the title box.
        AddPanel(list, new Vector2(540, 300), new Vector2(960, 220), 48);
        ref var title = ref list.Add();
        title.Kind = DrawKind.Text;
        title.Transform = Affine2D.Translation(Places.TitleCentre.X, Places.TitleCentre.Y);
        title.Width = Places.TitleSize.X;
        title.Height = Places.TitleSize.Y;
        title.Text = "答题大作战";
        title.FontSize = 96;
        title.Bold = true;
        title.Align = TextAlign.MiddleCenter;
        title.Color = TextColour;

        AddPanel(list, new Vector2(540, 900), new Vector2(960, 700), 56);
        ref var body = ref list.Add();
        body.Kind = DrawKind.Text;
        body.Transform = Affine2D.Translation(540, 900);
        body.Width = 860;
        body.Height = 600;
        // Long enough to need several lines at this width, and it mixes Chinese, Latin letters,
        // digits and symbols in one text.
        body.Text = "小朋友们好！今天我们一起来回答有趣的问题，答对了可以得到金币。Ready? 3 + 4 = 7";
        body.FontSize = 48;
        body.Wrap = true;
        body.Align = TextAlign.UpperLeft;
        body.Color = TextColour;

        // A primary button with a pressable bottom edge and an outline.
        float pulse = 1f + 0.03f * MathF.Sin((float)time * 4f);
        // The pulse runs between 0.97 and 1.03 and is 1 at time 0, when the sizes are exactly
        // those given. Edge, face and label share it and so grow together. At that moment the edge
        // spans 1425..1595 and the face 1415..1585, so a strip of 10 units stays visible at the
        // bottom.
        ref var edge = ref list.Add();
        edge.Kind = DrawKind.Rect;
        edge.Transform = Affine2D.Compose(Places.ButtonCentre + new Vector2(0, 10), 0, new Vector2(pulse));
        edge.Width = 600;
        edge.Height = 170;
        edge.Corners = Radii.All(50);
        edge.Color = Orange.Darker(0.25f);
        // The shadow belongs to the edge, the lowest layer; one on the face would darken the
        // visible strip.
        edge.ShadowBlur = 40;
        edge.ShadowOffset = new Vector2(0, 12);
        edge.ShadowColor = new Rgba(0, 0, 0, 70);
        ref var button = ref list.Add();
        button.Kind = DrawKind.Rect;
        button.Transform = Affine2D.Compose(Places.ButtonCentre, 0, new Vector2(pulse));
        button.Width = 600;
        button.Height = 170;
        button.Corners = Radii.All(50);
        button.Color = Orange;
        button.Color2 = Pink;
        button.Gradient = GradientKind.Horizontal;
        button.OutlineWidth = 6;
        button.OutlineColor = Rgba.White;
        ref var label = ref list.Add();
        label.Kind = DrawKind.Text;
        label.Transform = Affine2D.Compose(Places.ButtonCentre, 0, new Vector2(pulse));
        label.Width = 600;
        label.Height = 170;
        label.Text = "开始答题";
        label.FontSize = 60;
        label.Bold = true;
        label.Align = TextAlign.MiddleCenter;
        label.Color = Rgba.White;
        label.ShadowBlur = 1;
        label.ShadowOffset = new Vector2(0, 4);
        label.ShadowColor = new Rgba(0, 0, 0, 60);

        // A cooldown dial a quarter full and a progress bar 40 % full.
        ref var dialBack = ref list.Add();
        dialBack.Kind = DrawKind.Ellipse;
        dialBack.Transform = Affine2D.Translation(Places.DialCentre.X, Places.DialCentre.Y);
        dialBack.Width = dialBack.Height = 2 * Places.DialRadius;
        dialBack.Color = Rgba.White;
        dialBack.OutlineWidth = 8;
        dialBack.OutlineColor = Violet;
        ref var dial = ref list.Add();
        dial.Kind = DrawKind.Ellipse;
        dial.Transform = Affine2D.Translation(Places.DialCentre.X, Places.DialCentre.Y);
        // The inner disc is 190 across inside a disc of 220, which leaves a ring of 15 units
        // around it.
        dial.Width = dial.Height = 2 * Places.DialRadius - 30;
        dial.Color = Right;
        dial.Fill = FillMethod.Radial360;
        dial.FillAmount = 0.25f;

        ref var bar = ref list.Add();
        bar.Kind = DrawKind.Rect;
        bar.Transform = Affine2D.Translation(Places.BarCentre.X, Places.BarCentre.Y);
        bar.Width = Places.BarSize.X;
        bar.Height = Places.BarSize.Y;
        // A radius of half the bar's height makes the ends fully round.
        bar.Corners = Radii.All(30);
        bar.Color = Violet;
        bar.Fill = FillMethod.Horizontal;
        // That is 144 of the 360 units of width.
        bar.FillAmount = 0.4f;

        ref var picture = ref list.Add();
        picture.Kind = DrawKind.Raster;
        // The corner radius is half the side, so the picture is cut to a circle. The turn shows in
        // the checks and not in the outline.
        picture.Transform = Affine2D.Compose(Places.PictureCentre, 8, Vector2.One);
        picture.Width = 200;
        picture.Height = 200;
        picture.Corners = Radii.All(100);
        picture.Color = Rgba.White;
        picture.Raster = Checker;
    }

    /// <summary>
    /// Adds a panel as a single command that carries its own shadow. It must be called before the
    /// content that is to stand on it.
    /// </summary>
    private static void AddPanel(DrawList list, Vector2 centre, Vector2 size, float radius)
    {
        ref var panel = ref list.Add();
        panel.Kind = DrawKind.Rect;
        panel.Transform = Affine2D.Translation(centre.X, centre.Y);
        panel.Width = size.X;
        panel.Height = size.Y;
        panel.Corners = Radii.All(radius);
        // Slightly see-through, so a pixel check on a panel must expect a little of the sky in the
        // white.
        panel.Color = PanelWhite.Faded(0.92f);
        panel.ShadowBlur = 36;
        panel.ShadowOffset = new Vector2(0, 10);
        panel.ShadowColor = new Rgba(0, 0, 0, 50);
    }

    /// <summary>300 animated objects (cards with shadows, round badges, labels), for frame timing.</summary>
    public static void Bench(DrawList list, double time)
    {
        list.Background = Sky;
        list.CanvasSize = new Vector2(1080, 2340);
        ref var sky = ref list.Add();
        sky.Kind = DrawKind.Rect;
        sky.Transform = Affine2D.Translation(540, 1170);
        sky.Width = 1080;
        sky.Height = 2340;
        sky.Color = Sky;
        sky.Color2 = SkyLow;
        sky.Gradient = GradientKind.Vertical;
        float t = (float)time;
        for (int i = 0; i < 300; i++)
        {
            int column = i % 10, row = i / 10;
            // The grid is 10 by 30, with centres from (60, 80) to (1014, 2226). The sway adds at
            // most 12 across and 8 down, so the centres never leave the canvas. Using i as the
            // phase keeps neighbours out of step, and every object changes from frame to frame.
            var at = new Vector2(60 + column * 106, 80 + row * 74) + new Vector2(MathF.Sin(t * 2 + i) * 12, MathF.Cos(t * 1.5f + i) * 8);
            float angle = MathF.Sin(t + i * 0.3f) * 10;
            // Between 0.9 and 1.1, so text and shadows are also drawn at sizes that keep changing.
            float scale = 1 + 0.1f * MathF.Sin(t * 3 + i);
            ref var c = ref list.Add();
            // The remainder deals out the three kinds evenly, 100 of each, and mixes them in
            // drawing order so that equal kinds do not follow one another.
            switch (i % 3)
            {
                case 0:
                    c.Kind = DrawKind.Rect;
                    c.Width = 90;
                    c.Height = 60;
                    c.Corners = Radii.All(16);
                    c.Color = Orange;
                    c.Color2 = Pink;
                    c.Gradient = GradientKind.Vertical;
                    c.ShadowBlur = 12;
                    c.ShadowOffset = new Vector2(0, 4);
                    c.ShadowColor = new Rgba(0, 0, 0, 60);
                    break;
                case 1:
                    c.Kind = DrawKind.Ellipse;
                    c.Width = c.Height = 56;
                    c.Color = Violet;
                    c.OutlineWidth = 6;
                    c.OutlineColor = Rgba.White;
                    break;
                default:
                    c.Kind = DrawKind.Text;
                    c.Width = 100;
                    c.Height = 60;
                    // The indices that arrive here are 2, 5, 8 and so on; they alternate between
                    // even and odd, and the two labels alternate with them.
                    c.Text = (i % 2 == 0) ? "答对" : "金币";
                    c.FontSize = 36;
                    c.Bold = true;
                    c.Align = TextAlign.MiddleCenter;
                    c.Color = TextColour;
                    break;
            }
            // Set after the switch because position, turn and scale are worked out alike for all
            // three kinds.
            c.Transform = Affine2D.Compose(at, angle, new Vector2(scale));
        }
    }
}
