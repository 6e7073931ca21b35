using System.Diagnostics.CodeAnalysis;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.Storage;

namespace QuizGame.Client.home.settings;

/// <summary>
/// The settings window: applies the saved frame rate and sound when the scene starts, and offers switches for the
/// frame rate (60 or 90), effects, sound and vibration, each taking effect at once and saved.
/// </summary>
[SuppressMessage("Naming", "CA1707", Justification = "Component names are the game's own.")]
public sealed class Set : Component
{
    /// <summary>Save keys.</summary>
    public const string FrameRateKey = SettingKeys.FrameRate, SoundKey = SettingKeys.Sound;

    /// <summary>Local x of the open window, and of the folded one off the left edge.</summary>
    public const float OpenX = 0, FoldedX = -1300;

    /// <summary>Seconds the window takes to slide.</summary>
    public const float SlideSeconds = 0.35f;

    /// <summary>The sliding window.</summary>
    public GameObject? 设置窗口 { get; set; }
    /// <summary>Set once the window has slid in; cleared once it has slid out.</summary>
    public bool 已开启设置窗口 { get; private set; }
    public GameObject? 帧数开关 { get; set; }
    public GameObject? 特效开关 { get; set; }
    public GameObject? 声音开关 { get; set; }
    public GameObject? 振动开关 { get; set; }

    private SaveStore Store => Runtime.Store;

    protected override void Start() => 读取设置();

    /// <summary>Applies the saved frame rate and sound; vertical sync is always off.</summary>
    public void 读取设置()
    {
        if (!Store.HasKey(FrameRateKey) || Store.GetInt(FrameRateKey) == 60) Runtime.Screen.TargetFrameRate = 60;
        else if (Store.GetInt(FrameRateKey) == 90) Runtime.Screen.TargetFrameRate = 90;
        Runtime.Screen.VSync = false;
        Runtime.Audio.MasterVolume = SoundOn ? 1 : 0;
    }

    /// <summary>Whether sound is on: true unless saved false.</summary>
    public bool SoundOn => Store.GetBool(SoundKey, fallback: true);

    /// <summary>The frame rate the next toggle leaves in place: 90 when saved so, else 60.</summary>
    public int FrameRate => Store.HasKey(FrameRateKey) && Store.GetInt(FrameRateKey) == 90 ? 90 : 60;

    /// <summary>Bound to the settings button: slides the window in, or out when it is open.</summary>
    public void 打开设置窗口()
    {
        if (已开启设置窗口)
        {
            收起设置窗口并关闭();
            return;
        }
        if (设置窗口 is not { } window) return;
        window.SetActive(true);
        Runtime.Tweens.MoveLocalX(window, OpenX, EffectsSetting.Move(Runtime, SlideSeconds)).SetRealTime().OnComplete(() => 已开启设置窗口 = true);
    }

    /// <summary>Slides the window out and hides it.</summary>
    public void 收起设置窗口并关闭()
    {
        if (设置窗口 is not { } window) return;
        Runtime.Tweens.MoveLocalX(window, FoldedX, EffectsSetting.Move(Runtime, SlideSeconds)).SetRealTime().OnComplete(() =>
        {
            window.SetActive(false);
            已开启设置窗口 = false;
        });
    }

    /// <summary>60 becomes 90; anything else becomes 60.</summary>
    public void 切换帧数()
    {
        int rate = Store.HasKey(FrameRateKey) && Store.GetInt(FrameRateKey) != 60 ? 60 : 90;
        Runtime.Screen.TargetFrameRate = rate;
        Store.SetInt(FrameRateKey, rate);
    }

    /// <summary>Mutes every sound at once, or brings them back.</summary>
    public void 切换声音()
    {
        bool on = !SoundOn;
        Runtime.Audio.MasterVolume = on ? 1 : 0;
        Store.SetBool(SoundKey, on);
    }

    /// <summary>Turns vibration on or off; the bouncing buttons read the same setting.</summary>
    public void 切换振动() => Store.SetBool(VibrationSetting.Key, !VibrationSetting.IsOn(Store));

    /// <summary>Turns effects and idle motion on or off, for this scene at once and for the scenes to come.</summary>
    public void 切换特效()
    {
        Store.SetBool(EffectsSetting.Key, !EffectsSetting.IsOn(Store));
        EffectsSetting.Apply(Runtime, GameObject.Scene);
    }
}
