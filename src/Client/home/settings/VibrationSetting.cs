using QuizGame.Engine.Storage;

namespace QuizGame.Client.home.settings;

/// <summary>The player's vibration choice under the save key "振动"; a fresh installation (no key) does not vibrate.</summary>
public static class VibrationSetting
{
    public const string Key = "振动";

    /// <summary>True only when the key is present and holds true.</summary>
    public static bool IsOn(SaveStore store) => store.HasKey(Key) && store.GetBool(Key, fallback: false);
}
