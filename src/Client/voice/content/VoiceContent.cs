using System.Numerics;
using QuizGame.Client.content;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Client.voice.content;

/// <summary>The record button of a scene: the recorder's object, the round button a finger holds, and the icon that turns pink while recording.</summary>
public static class VoiceContent
{
    /// <summary>The child a finger holds.</summary>
    public const string Press = "按钮";

    /// <summary>
    /// A public record button at <paramref name="position"/>: its own bubbles go into <paramref name="chatBox"/> (made from
    /// <paramref name="ownBubble"/>), its clips to <paramref name="target"/> until the scene changes that.
    /// </summary>
    public static GetVoice RecordButton(GameObject parent, string name, string label, Vector2 position, Rgba colour, string target,
        GameObject? chatBox = null, GameObject? ownBubble = null, float diameter = 170)
    {
        var holder = LookKit.Child(parent, name, position, new Vector2(diameter));
        var button = LookKit.RoundButton(holder, Press, label, Vector2.Zero, colour, diameter);
        button.GameObject.AddComponent<press_to_recordVoice>();
        var icon = LookKit.Panel(holder, GetVoice.Icon, new Vector2(0, diameter * 0.3f), new Vector2(diameter * 0.28f, diameter * 0.1f), Rgba.White);
        icon.Round = true;
        icon.RaycastTarget = false;
        var voice = holder.AddComponent<GetVoice>();
        voice.发送对象 = target;
        voice.聊天框 = chatBox;
        voice.我的语音消息 = ownBubble;
        return voice;
    }
}
