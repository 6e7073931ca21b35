using QuizGame.Client.voice;
using QuizGame.Engine.Audio;
using QuizGame.Engine.Host;
using QuizGame.Engine.Scenes;

namespace QuizGame.Client.match.cooperative;

/// <summary>Plays a voice message received during a match on a short-lived audio source.</summary>
public static class MatchVoice
{
    /// <summary>
    /// Plays the clip on a new audio source on <paramref name="holder"/> and removes that source
    /// <paramref name="录制时间"/> + 1 s later (the clip's own length when the recording time does not read).
    /// </summary>
    public static AudioSource Play(GameObject holder, string? 录制时间, AudioClip clip) =>
        VoicePlayer.PlayOnce(holder, clip, VoiceClips.PlaySeconds(录制时间, clip) + 1, play: true);
}
