namespace QuizGame.Client.home.settings;

/// <summary>The names the settings window and its scene agree on; paths are relative to the window.</summary>
public static class SettingsPaths
{
    /// <summary>The window itself, under the canvas.</summary>
    public const string Window = "设置窗口";

    /// <summary>The four switches, each a button with a "状态" text saying its state.</summary>
    public const string FrameRate = "帧数开关", Effects = "特效开关", Sound = "声音开关", Vibration = "振动开关";

    /// <summary>The close button.</summary>
    public const string Close = "关闭";

    /// <summary>The state text of a switch.</summary>
    public const string State = "状态";
}
