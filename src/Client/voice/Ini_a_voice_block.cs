using QuizGame.Engine.Audio;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Client.voice;

/// <summary>The play button of a voice bubble: a click plays the audio source on its object, which holds the bubble's clip.</summary>
public sealed class Ini_a_voice_block : Component
{
    private bool _listening;

    protected override void Start()
    {
        if (_listening || GetComponent<Button>() is not { } button) return;
        button.OnClick.AddListener(() => GetComponent<AudioSource>()?.Play());
        _listening = true;
    }
}
