using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;
using QuizGame.Engine;
using QuizGame.Engine.Host;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.Timing;
using QuizGame.Engine.UI;

namespace QuizGame.Client.home.ambience;

/// <summary>
/// The home screen's sky by the local clock: a day or a night look, the sun or the moon turned to the time of day
/// every 5 s, shooting stars at night. On the first entry of a run at 07:xx or 18:xx a dawn or dusk look is shown.
/// </summary>
[SuppressMessage("Naming", "CA1707", Justification = "Component names are the game's own.")]
public sealed class backGround_control : Component
{
    /// <summary>Game seconds between two turns of the lights.</summary>
    public const float LightingPeriod = 5;

    private static readonly ConditionalWeakTable<GameRuntime, StrongBox<bool>> TransitionPlayed = new();

    public bool 傍晚 { get; private set; }
    public bool 清晨 { get; private set; }
    public bool 白天 { get; private set; }
    public bool 夜晚 { get; private set; }

    /// <summary>The sun's pivot and the moon's pivot.</summary>
    public GameObject? Day_light { get; set; }
    public GameObject? Night_light { get; set; }
    /// <summary>The warm light of dawn and dusk; the lighting switches it off.</summary>
    public GameObject? 变色光 { get; set; }
    /// <summary>The sky picture whose colours the look sets.</summary>
    public Image? MainCamera { get; set; }
    /// <summary>The haze over the horizon.</summary>
    public Image? 雾 { get; set; }
    /// <summary>The stars shown with the night sky.</summary>
    public GameObject? 星星 { get; set; }
    /// <summary>Images used as shadows, tinted by the look.</summary>
    public List<Image> UI_shadow { get; } = [];
    /// <summary>Texts that stand on the sky, kept readable on it.</summary>
    public List<Text> 天空文字 { get; } = [];
    /// <summary>The dusk over the scenery at night.</summary>
    public GameObject? 夜色 { get; set; }
    /// <summary>The lights' turn at the start of the morning and of the evening.</summary>
    public GameObject? 清晨初始 { get; set; }
    public GameObject? 傍晚初始 { get; set; }
    /// <summary>The shooting stars.</summary>
    public ShootingStars? 流星 { get; set; }

    /// <summary>Haze colours of the two looks, recorded at start.</summary>
    public Rgba day_fog_color { get; private set; }
    public Rgba night_fog_color { get; private set; }

    /// <summary>The look applied: "白天背景", "夜晚背景", "清晨", "傍晚", or null before start.</summary>
    public string? 当前外观 { get; private set; }

    /// <summary>Whether the lighting sequence runs.</summary>
    public bool 光照在运行 => _lighting is { IsFinished: false };

    /// <summary>Whether a dawn or dusk entry already happened in this run; shared by every lobby of the run.</summary>
    public bool 已播放过渡动画
    {
        get => TransitionPlayed.GetOrCreateValue(Runtime).Value;
        set => TransitionPlayed.GetOrCreateValue(Runtime).Value = value;
    }

    private Coroutine? _lighting;

    protected override void Start()
    {
        Runtime.Screen.Orientation = ScreenOrientation.Portrait;
        Inia();
        int hour = Runtime.Clock.Now.Hour;
        if (已播放过渡动画)
        {
            Apply(hour is >= 7 and <= 18 ? SkyLook.Day : SkyLook.Night, lighting: true);
        }
        else if (hour is 7 or 18)
        {
            清晨 = hour == 7;
            傍晚 = hour == 18;
            已播放过渡动画 = true;
            // Without a look the sky would stay as built; dawn and dusk get a look of their own, with the lights still.
            Apply(清晨 ? SkyLook.Dawn : SkyLook.Dusk, lighting: false);
            Turn(Day_light, 清晨 ? 0 : 1, 清晨初始, 傍晚初始);
        }
        else
        {
            Apply(hour is >= 8 and <= 17 ? SkyLook.Day : SkyLook.Night, lighting: true);
        }
    }

    /// <summary>Records the haze colours of both looks.</summary>
    public void Inia()
    {
        day_fog_color = SkyLook.Day.Fog;
        night_fog_color = SkyLook.Night.Fog;
    }

    /// <summary>The day look.</summary>
    public void 白天背景() => Apply(SkyLook.Day, lighting: true);

    /// <summary>The night look.</summary>
    public void 夜晚背景() => Apply(SkyLook.Night, lighting: true);

    private void Apply(SkyLook look, bool lighting)
    {
        当前外观 = look.Name;
        if (lighting && !光照在运行) _lighting = StartCoroutine(随时间动的光照());
        if (MainCamera is { } sky)
        {
            sky.Color = look.Top;
            sky.Color2 = look.Bottom;
        }
        if (雾 is { } haze)
        {
            haze.Color = look.Fog.Faded(0);
            haze.Color2 = look.Fog.Faded(look.HazeAlpha);
        }
        Day_light?.SetActive(look.Sun);
        夜色?.SetActive(look.Moon);
        foreach (var text in 天空文字)
        {
            text.Color = look.SkyText;
            text.ShadowBlur = look.Moon ? 6 : 0;
        }
        Night_light?.SetActive(look.Moon);
        星星?.SetActive(look.Moon);
        变色光?.SetActive(look == SkyLook.Dawn || look == SkyLook.Dusk);
        if (流星 is { } meteors)
        {
            meteors.GameObject.SetActive(look.Meteors);
            if (look.Meteors) meteors.Play();
        }
        Tint(look.Shadow);
    }

    /// <summary>Every 5 s: the shadow tint, the day and night flags and the turn of the sun or the moon.</summary>
    public IEnumerator 随时间动的光照()
    {
        while (true)
        {
            var now = Runtime.Clock.Now;
            int h = now.Hour, m = now.Minute;
            if (h is >= 7 and <= 17)
            {
                Tint(SkyLook.DayShadow);
                白天 = true;
                夜晚 = false;
                Turn(Day_light, ((h - 6) * 60 + m) / 720f, 清晨初始, 傍晚初始);
            }
            else
            {
                Tint(SkyLook.NightShadow);
                白天 = false;
                夜晚 = true;
                float f = h <= 6 ? ((h + 6) * 60 + m) / 720f : ((h - 18) * 60 + m) / 720f;
                Turn(Night_light, f, 傍晚初始, 清晨初始);
            }
            变色光?.SetActive(false);
            yield return new WaitForSeconds(LightingPeriod);
        }
    }

    /// <summary>The turn about z between two references by <paramref name="fraction"/> (clamped), as a normalised blend of rotations.</summary>
    public static float Blend(float fromDegrees, float toDegrees, float fraction)
    {
        float t = Math.Clamp(fraction, 0, 1);
        var from = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, fromDegrees * MathF.PI / 180);
        var to = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, toDegrees * MathF.PI / 180);
        var q = Quaternion.Lerp(from, to, t);
        return 2 * MathF.Atan2(q.Z, q.W) * 180 / MathF.PI;
    }

    private static void Turn(GameObject? light, float fraction, GameObject? from, GameObject? to)
    {
        if (light is null || from is null || to is null) return;
        light.LocalEulerAngles = new Vector3(0, 0, Blend(from.LocalEulerAngles.Z, to.LocalEulerAngles.Z, fraction));
    }

    private void Tint(Rgba shadow)
    {
        foreach (var image in UI_shadow) image.Color = shadow;
    }
}
