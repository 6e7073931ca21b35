namespace QuizGame.Engine.Host;

/// <summary>Audio output for machines without sound and for tests: sounds run silently for their length and are recorded.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private readonly List<SilentSound> _played = [];

    /// <summary>Seconds of real time, read to move silent sounds along (the runtime wires its own clock in).</summary>
    public Func<double> Now { get; set; } = () => 0;
    public float MasterVolume { get; set; } = 1;
    /// <summary>Every sound started, oldest first.</summary>
    public IReadOnlyList<SilentSound> Played => _played;

    public IPlayingSound Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var sound = new SilentSound(this, clip, volume, loop, Now());
        _played.Add(sound);
        return sound;
    }

    /// <summary>One silent sound, with what it was started with.</summary>
    public sealed class SilentSound(SilentAudioOutput output, AudioClip clip, float volume, bool loop, double started) : IPlayingSound
    {
        private bool _stopped;

        public AudioClip Clip { get; } = clip;
        public float Volume { get; } = volume;
        public bool Loop { get; } = loop;
        public bool IsPlaying => !_stopped && (Loop || Elapsed < Clip.LengthSeconds);
        public double Position => Loop && Clip.LengthSeconds > 0 ? Elapsed % Clip.LengthSeconds : Math.Min(Elapsed, Clip.LengthSeconds);
        public void Stop() => _stopped = true;
        private double Elapsed => output.Now() - started;
    }
}
