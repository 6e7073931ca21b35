using QuizGame.Engine.Audio;
using QuizGame.Engine.Host;
using QuizGame.Engine.Scenes;

namespace QuizGame.Client.voice;

/// <summary>Received clips that play at once, without a bubble, on an audio source that lives only as long as the clip.</summary>
public static class VoicePlayer
{
    /// <summary>Adds an audio source with the clip to <paramref name="holder"/>, plays it when <paramref name="play"/>, and removes the source after <paramref name="keepSeconds"/>.</summary>
    public static AudioSource PlayOnce(GameObject holder, AudioClip clip, double keepSeconds, bool play)
    {
        ArgumentNullException.ThrowIfNull(holder);
        var source = holder.AddComponent<AudioSource>();
        source.Clip = clip;
        if (play) source.Play();
        holder.Runtime.Destroy(source, keepSeconds);
        return source;
    }
}
