using QuizGame.Client.net;
using QuizGame.Client.content;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Client.match.race;

/// <summary>Shows a character's health as the fill of a bar and as a number; the bar turns red at the warning level.</summary>
public sealed class HealthBar : Component
{
    private int _shown = int.MinValue;

    /// <summary>The character whose health is shown.</summary>
    public GameObject? Character { get; set; }

    /// <summary>The bar's filled part.</summary>
    public Image? Fill { get; set; }

    /// <summary>The number beside the bar.</summary>
    public Text? Number { get; set; }

    protected override void Update()
    {
        if (Character?.GetComponent<player_base>() is not { } who) return;
        int health = Math.Max(0, who.生命值);
        if (health == _shown) return;
        bool first = _shown == int.MinValue;
        _shown = health;
        if (Fill is not null)
        {
            float amount = Math.Clamp(health / (float)Math.Max(1, who.最大生命值), 0, 1);
            if (first) Fill.FillAmount = amount;
            else Runtime.Tweens.Fill(Fill, amount, 0.25f);
            Fill.Color = health <= DoubleRace.WarningHealth ? Palette.Wrong : Palette.Right;
        }
        if (Number is not null)
        {
            Number.Value = health.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!first) Runtime.Tweens.PunchScale(Number.GameObject, new System.Numerics.Vector3(0.3f), 0.25f);
        }
    }
}
