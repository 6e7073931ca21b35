namespace QuizGame.Engine.Rendering;

/// <summary>A scene's screen-wide effects: a vignette drawn over everything and a colour saturation adjustment.</summary>
public sealed class PostEffects
{
    public Rgba VignetteColor { get; set; } = Rgba.Black;
    /// <summary>0 (none) to 1 (the rim fully in <see cref="VignetteColor"/>).</summary>
    public float VignetteIntensity { get; set; }
    /// <summary>-100 (grey) to 100 (vivid); 0 leaves colours as they are.</summary>
    public float Saturation { get; set; }
}
