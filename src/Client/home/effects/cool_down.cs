using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Client.home.effects;

/// <summary>A skill button whose radial dial (child "CD") drains over the cooldown after each press; presses are never blocked.</summary>
[SuppressMessage("Naming", "CA1707", Justification = "Component names are the game's own.")]
public sealed class cool_down : Component
{
    private Image? _dial;

    /// <summary>Cooldown length in seconds.</summary>
    public float CDtime { get; set; } = 2;
    /// <summary>Seconds since the last press; +∞ before the first.</summary>
    public float currentCD { get; private set; } = float.PositiveInfinity;
    public Vector3 原始大小 { get; private set; } = Vector3.One;

    protected override void Start()
    {
        原始大小 = GameObject.LocalScale;
        _dial = GameObject.Find("CD")?.GetComponent<Image>();
    }

    protected override void Update()
    {
        currentCD += Time.DeltaTime;
        // The image clamps: empty before the first press (∞) and once the cooldown is over.
        if (_dial is not null) _dial.FillAmount = 1 - currentCD / CDtime;
    }

    /// <summary>Bound to the skill button.</summary>
    public void 按下技能()
    {
        Bounce.Play(GameObject, 原始大小);
        if (_dial is not null) _dial.FillAmount = 1;
        currentCD = 0;
    }
}
