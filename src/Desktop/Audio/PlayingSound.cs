using Microsoft.Xna.Framework.Audio;
using QuizGame.Engine.Host;

namespace QuizGame.Desktop.Audio;

/// <summary>
/// A sound started on the speakers, or a silent stand-in on a machine without audio. MonoGame does not
/// report a playing position, so the position is the time since the start, which is what a listener hears.
/// </summary>
internal sealed class PlayingSound : IPlayingSound
{
    private readonly SoundEffect? _effect;
    private readonly SoundEffectInstance? _instance;
    private readonly Func<double> _now;
    private readonly double _started;
    private readonly double _length;
    private readonly bool _loop;
    private bool _stopped;

    public PlayingSound(SoundEffect? effect, SoundEffectInstance? instance, double lengthSeconds, bool loop, Func<double> now)
    {
        _effect = effect;
        _instance = instance;
        _length = lengthSeconds;
        _loop = loop;
        _now = now;
        _started = now();
    }

    /// <inheritdoc/>
    public bool IsPlaying => !_stopped && (_loop || Elapsed < _length);

    /// <inheritdoc/>
    public double Position => _loop && _length > 0 ? Elapsed % _length : Math.Min(Elapsed, _length);

    private double Elapsed => _now() - _started;

    /// <summary>Whether the sound is over and its audio buffers can go.</summary>
    public bool Finished => _stopped || (!_loop && Elapsed >= _length + 0.25);

    /// <inheritdoc/>
    public void Stop()
    {
        _stopped = true;
        _instance?.Stop();
    }

    /// <summary>Frees the audio buffers.</summary>
    public void Release()
    {
        _stopped = true;
        _instance?.Dispose();
        _effect?.Dispose();
    }
}
