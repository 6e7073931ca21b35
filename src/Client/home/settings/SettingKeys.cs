namespace QuizGame.Client.home.settings;

/// <summary>The save keys of the player's settings.</summary>
public static class SettingKeys
{
    /// <summary>Frame rate, sound and vibration.</summary>
    public const string FrameRate = "帧数", Sound = "声音", Vibration = VibrationSetting.Key;
}
