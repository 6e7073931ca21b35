using QuizGame.Engine.Scenes;

namespace QuizGame.Client.voice;

/// <summary>The send target of a record button: "大厅", "队伍", a room or a camp; the recorder reads it when a clip is sent.</summary>
public sealed class GetVoice : Component
{
    /// <summary>Where the next clip goes; the lobby until a team or a room says otherwise.</summary>
    public string 发送对象 { get; set; } = "大厅";
}
