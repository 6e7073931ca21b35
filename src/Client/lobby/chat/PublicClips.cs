using QuizGame.Client.net;
using QuizGame.Client.voice;
using QuizGame.Engine.Audio;
using QuizGame.Engine.Host;
using QuizGame.Engine.Scenes;
using 序列化统一;

namespace QuizGame.Client.lobby.chat;

/// <summary>Public clips the lobby receives on the team, room and camp channels: they play at once, without a bubble.</summary>
public static class PublicClips
{
    /// <summary>Seconds the audio source of such a clip outlives its recording time.</summary>
    public const double KeepAfterSeconds = 0.5;

    /// <summary>
    /// A public clip in the lobby. A team, room or camp clip plays on a new audio source on the main camera's object (the
    /// lobby's own object when there is none), silent when the player sent it, and the source goes
    /// <see cref="KeepAfterSeconds"/> after the recording time. Lobby-channel clips are the chat box's.
    /// </summary>
    public static AudioSource? OnPublicClip(Component lobby, 公开信息 speaker, string? 频道, string? 录制时间, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(lobby);
        ArgumentNullException.ThrowIfNull(speaker);
        if (频道 == "大厅") return null;
        var holder = lobby.Runtime.FindWithTag(VoicePaths.MainCameraTag) ?? lobby.GameObject;
        bool mine = speaker._id == NetClient.Of(lobby.Runtime).我的个人信息._id;
        return VoicePlayer.PlayOnce(holder, clip, VoiceClips.PlaySeconds(录制时间, clip) + KeepAfterSeconds, play: !mine);
    }
}
