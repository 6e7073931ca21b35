using QuizGame.Engine.Host;
using QuizGame.Engine.Scenes;

namespace QuizGame.Engine.Audio;

/// <summary>Plays one clip on the host's audio output; the sound stops when the source is disabled or destroyed.</summary>
public sealed class AudioSource : Component
{
    private IPlayingSound? _sound;
    private double _startOffset;
    private double _playAt = -1;
    private AudioClip? _trimmedFrom;
    private AudioClip? _trimmed;
    private double _trimmedOffset;

    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1;
    public bool Loop { get; set; }
    public bool PlayOnEnable { get; set; }

    public bool IsPlaying => _playAt >= 0 || _sound is { IsPlaying: true };

    /// <summary>Playing position in seconds; setting it before <see cref="Play"/> starts the clip there.</summary>
    public double Position
    {
        get => _sound is { IsPlaying: true } s ? _startOffset + s.Position : _startOffset;
        set => _startOffset = Math.Max(0, value);
    }

    /// <summary>Starts the clip from <see cref="Position"/> (restarting it if it plays).</summary>
    public void Play()
    {
        _playAt = -1;
        _sound?.Stop();
        _sound = null;
        if (Clip is null || !IsActiveAndEnabled) return;
        var clip = _startOffset > 0 ? Trimmed(Clip, _startOffset) : Clip;
        if (clip.LengthSamples == 0) return;
        _sound = Runtime.Audio.Play(clip, Volume, Loop);
    }

    /// <summary>Starts the clip after <paramref name="delaySeconds"/> of real time.</summary>
    public void PlayDelayed(double delaySeconds)
    {
        _sound?.Stop();
        _sound = null;
        _playAt = Time.RealtimeSinceStartup + Math.Max(0, delaySeconds);
    }

    public void Stop()
    {
        _playAt = -1;
        _sound?.Stop();
        _sound = null;
        _startOffset = 0;
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected override void Update()
    {
        if (_playAt >= 0 && Time.RealtimeSinceStartup + 1e-7 >= _playAt) Play();
    }

    protected override void OnDisable()
    {
        _playAt = -1;
        _sound?.Stop();
        _sound = null;
    }

    protected override void OnCopied(ObjectCopyMap map)
    {
        _sound = null;
        _playAt = -1;
    }

    // The host plays whole clips; a start offset plays a cached copy of the clip's tail.
    private AudioClip Trimmed(AudioClip clip, double offset)
    {
        if (_trimmed is not null && _trimmedFrom == clip && _trimmedOffset == offset) return _trimmed;
        int skip = (int)Math.Min(clip.LengthSamples, Math.Round(offset * clip.Frequency));
        var tail = new AudioClip(clip.Name, clip.LengthSamples - skip, clip.Channels, clip.Frequency);
        tail.SetData(clip.Samples.AsSpan(skip * clip.Channels), 0);
        (_trimmedFrom, _trimmed, _trimmedOffset) = (clip, tail, offset);
        return tail;
    }
}
