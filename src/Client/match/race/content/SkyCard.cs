using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Client.match.race.content;

/// <summary>
/// A large see-through card over a plain sky, drawn opaque: its colour is the card's colour laid over the sky's gradient
/// where the card stands, for the day sky or the night sky, whichever background shows. It looks as the translucent
/// card did (only a cloud drifting behind it no longer shows through), and a software rasterizer neither blends it nor
/// draws the sky, its shadow or its bottom edge under it.
/// </summary>
public sealed class SkyCard : Component
{
    private bool? _night;

    /// <summary>The card's own colour, translucent.</summary>
    public Rgba Card { get; set; } = Rgba.White;

    /// <summary>The day sky's colours at the canvas's top and bottom edges.</summary>
    public (Rgba Top, Rgba Bottom) DaySky { get; set; }

    /// <summary>The night sky's colours at the canvas's top and bottom edges.</summary>
    public (Rgba Top, Rgba Bottom) NightSky { get; set; }

    /// <summary>Where the card's top and bottom edges lie, as shares of the canvas's height from its top.</summary>
    public (float Top, float Bottom) Span { get; set; } = (0, 1);

    /// <summary>The background whose being active means night.</summary>
    public GameObject? Night { get; set; }

    protected override void Start() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        bool night = Night?.ActiveInHierarchy == true;
        if (_night == night || GetComponent<Image>() is not { } image) return;
        _night = night;
        var (top, bottom) = night ? NightSky : DaySky;
        image.Color = Over(Card, Mix(top, bottom, Span.Top));
        image.Color2 = Over(Card, Mix(top, bottom, Span.Bottom));
        image.Gradient = GradientKind.Vertical;
    }

    /// <summary>The sky's colour a share <paramref name="t"/> of the way down.</summary>
    public static Rgba Mix(Rgba top, Rgba bottom, float t) => new(Lerp(top.R, bottom.R, t), Lerp(top.G, bottom.G, t), Lerp(top.B, bottom.B, t));

    /// <summary><paramref name="card"/> laid over the opaque <paramref name="sky"/>.</summary>
    public static Rgba Over(Rgba card, Rgba sky)
    {
        float a = card.A / 255f;
        return new Rgba(Lerp(sky.R, card.R, a), Lerp(sky.G, card.G, a), Lerp(sky.B, card.B, a));
    }

    private static byte Lerp(byte from, byte to, float t) => (byte)Math.Clamp(MathF.Round(from + (to - from) * t), 0, 255);
}
