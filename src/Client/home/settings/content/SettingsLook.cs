using QuizGame.Client.content;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Client.home.settings.content;

/// <summary>Keeps each switch's words, knob and colour in line with what is saved.</summary>
internal sealed class SettingsLook : Component
{
    public required Set Settings { get; init; }

    protected override void LateUpdate()
    {
        if (Settings.设置窗口 is not { ActiveSelf: true }) return;
        var store = Runtime.Store;
        Show(Settings.帧数开关, Settings.FrameRate == 90, Settings.FrameRate == 90 ? "90帧" : "60帧");
        Show(Settings.特效开关, EffectsSetting.IsOn(store));
        Show(Settings.声音开关, Settings.SoundOn);
        Show(Settings.振动开关, VibrationSetting.IsOn(store));
    }

    private static void Show(GameObject? button, bool on, string? words = null)
    {
        if (button is null) return;
        string value = words ?? (on ? "开" : "关");
        // The text doubles as the record of what is drawn, so knob and colour change only along
        // with the words. Switching off moves the words from -40 to 40 and the knob from 80 to
        // -80.
        if (button.Find(SettingsPaths.State)?.GetComponent<Text>() is { } state && state.Value != value)
        {
            state.Value = value;
            state.GameObject.LocalX = on ? -40 : 40;
            if (button.Find("钮") is { } knob) knob.LocalX = on ? 80 : -80;
            if (button.GetComponent<Image>() is { } image) image.Color = on ? Palette.Right : Palette.Ink.Faded(0.45f);
        }
    }
}
