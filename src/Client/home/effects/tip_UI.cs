using System.Diagnostics.CodeAnalysis;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Client.home.effects;

/// <summary>A red notice text that fades by one step of 255 per physics step and hides itself at 50.</summary>
[SuppressMessage("Naming", "CA1707", Justification = "Component names are the game's own.")]
public sealed class tip_UI : Component
{
    /// <summary>Current opacity, 0..255.</summary>
    public float alpha { get; private set; } = 255;

    protected override void OnEnable() => Reshow();

    /// <summary>Shows the notice again from opaque.</summary>
    public void Reshow()
    {
        alpha = 255;
        SetColour();
    }

    protected override void FixedUpdate()
    {
        alpha -= 1;
        SetColour();
        if (alpha <= 50) GameObject.SetActive(false);
    }

    private void SetColour()
    {
        if (GetComponent<Graphic>() is { } g) g.Color = new Rgba(255, 0, 0, (byte)Math.Clamp(MathF.Round(alpha), 0, 255));
    }
}
