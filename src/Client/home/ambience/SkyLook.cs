using QuizGame.Engine.Rendering;

namespace QuizGame.Client.home.ambience;

/// <summary>One look of the home screen's sky: its colours, the haze over the horizon, which light shines, the shooting stars and the shadow tint.</summary>
public sealed record SkyLook(string Name, Rgba Top, Rgba Bottom, Rgba Fog, float FogStart, float FogEnd, bool Sun, bool Moon,
    bool Meteors, Rgba Shadow)
{
    /// <summary>The shadow tints of the lighting: dark by day, light by night.</summary>
    public static readonly Rgba DayShadow = new(0, 0, 0, 180), NightShadow = new(255, 255, 255, 180);

    public static readonly SkyLook Day = new("白天背景", Rgba.Hex("#8FD3FF"), Rgba.Hex("#E6F7FF"), new Rgba(255, 110, 62, 255), 0, 70,
        Sun: true, Moon: false, Meteors: false, DayShadow);

    public static readonly SkyLook Night = new("夜晚背景", Rgba.Hex("#1B1F3B"), Rgba.Hex("#3C2A5C"), new Rgba(106, 26, 74, 255), 5, 100,
        Sun: false, Moon: true, Meteors: true, NightShadow);

    /// <summary>The first entry at 07:xx: a pink-orange morning with the sun just up.</summary>
    public static readonly SkyLook Dawn = new("清晨", Rgba.Hex("#FFB199"), Rgba.Hex("#FFE8C7"), new Rgba(255, 170, 120, 255), 0, 70,
        Sun: true, Moon: false, Meteors: false, DayShadow);

    /// <summary>The first entry at 18:xx: an orange-violet evening with the sun going down.</summary>
    public static readonly SkyLook Dusk = new("傍晚", Rgba.Hex("#6C63FF"), Rgba.Hex("#FFB36B"), new Rgba(255, 110, 62, 255), 0, 70,
        Sun: true, Moon: false, Meteors: false, DayShadow);

    /// <summary>Colour of texts that stand on the sky rather than on a panel: dark by day, light at night.</summary>
    public Rgba SkyText => Moon ? Rgba.White : Rgba.Hex("#2D2A32");

    /// <summary>Alpha of the haze over the horizon: the nearer the fog starts, the thicker it looks.</summary>
    public float HazeAlpha => FogEnd <= 0 ? 0 : 0.25f * (1 - (FogStart / FogEnd));
}
