namespace QuizGame.Client.voice;

/// <summary>The names the voice recorder, the voice bubbles and the scenes agree on.</summary>
public static class VoicePaths
{
    /// <summary>The record button of a scene.</summary>
    public const string RecordButton = "语音输入按钮";

    /// <summary>The bubble templates (under "语音模板" in the lobby): incoming and own.</summary>
    public const string Templates = "语音模板", Incoming = "一条语音消息", Own = "我的语音消息";

    /// <summary>Children of a bubble: the avatar, the play button, the add-to-team button of an incoming one.</summary>
    public const string Avatar = "头像", Play = "Button", AddToTeam = "加组按钮";

    /// <summary>Tag of the object whose audio sources play received voice messages.</summary>
    public const string MainCameraTag = "MainCamera";
}
