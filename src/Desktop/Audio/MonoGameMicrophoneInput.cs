using Microsoft.Extensions.Logging;
using Microsoft.Xna.Framework.Audio;
using QuizGame.Engine.Host;

namespace QuizGame.Desktop.Audio;

/// <summary>
/// The microphone through MonoGame, which captures 16-bit mono at the device's fixed rate (44100 Hz) in
/// buffers of 100 to 1000 ms; samples are resampled to the rate the game asks for. A machine may have no
/// capture device at all (no <c>Microphone.Default</c>, or OpenAL without capture): then
/// <see cref="Devices"/> is empty and <see cref="Start"/> returns false. Call <see cref="Update"/> once a frame.
/// </summary>
public sealed class MonoGameMicrophoneInput : IMicrophoneInput, IDisposable
{
    // The device keeps twice this much; a frame that comes late (a scene loading) still finds all it heard.
    private static readonly TimeSpan BufferDuration = TimeSpan.FromMilliseconds(500);

    private readonly ILogger _log;
    private readonly bool _disabled;
    private Microphone? _microphone;
    private CaptureRecorder? _recording;
    private byte[] _bytes = [];
    private float[] _samples = [];

    /// <summary>Uses the machine's microphones; <paramref name="disabled"/> acts as a machine without any (headless runs).</summary>
    public MonoGameMicrophoneInput(ILogger log, bool disabled = false)
    {
        _log = log;
        _disabled = disabled;
    }

    /// <inheritdoc/>
    public IReadOnlyList<string> Devices
    {
        get
        {
            var names = new List<string>();
            foreach (var microphone in AllMicrophones())
                names.Add(microphone.Name);
            return names;
        }
    }

    /// <inheritdoc/>
    public float[] Captured => _recording?.Captured ?? [];

    /// <inheritdoc/>
    public bool Start(string? device, bool loop, int lengthSeconds, int frequency)
    {
        if (lengthSeconds <= 0 || frequency <= 0)
            return false;
        End(device);
        var microphone = Find(device);
        if (microphone is null)
            return false;
        try
        {
            microphone.BufferDuration = BufferDuration;
            int bytes = microphone.GetSampleSizeInBytes(BufferDuration);
            if (_bytes.Length < bytes)
            {
                _bytes = new byte[bytes];
                _samples = new float[bytes / 2];
            }
            // MonoGame counts no captured samples for a microphone nobody listens to: the frame's drain is the listener.
            microphone.BufferReady -= OnBufferReady;
            microphone.BufferReady += OnBufferReady;
            microphone.Start();
            _recording = new CaptureRecorder(microphone.SampleRate, frequency, lengthSeconds, loop);
            _microphone = microphone;
            return true;
        }
        catch (Exception e) when (e is NoMicrophoneConnectedException or InvalidOperationException or ArgumentException)
        {
            _log.LogWarning("microphone '{Name}' could not start: {Message}", microphone.Name, e.Message);
            return false;
        }
    }

    /// <inheritdoc/>
    public bool IsRecording(string? device) => _recording is { IsRecording: true };

    /// <inheritdoc/>
    public int Position(string? device) => _recording?.Position ?? 0;

    /// <inheritdoc/>
    public void End(string? device)
    {
        if (_microphone is null || _recording is null)
            return;
        Drain();
        StopDevice();
        _recording.End();
    }

    /// <summary>Moves what the device captured since the last frame into the recording.</summary>
    public void Update()
    {
        if (_microphone is null || _recording is null)
            return;
        Drain();
        if (!_recording.IsRecording)
            StopDevice();
    }

    private void Drain()
    {
        try
        {
            int read;
            while (_recording!.IsRecording && (read = _microphone!.GetData(_bytes)) > 0)
            {
                int n = Pcm16.ToFloats(_bytes.AsSpan(0, read), _samples);
                _recording.Feed(_samples.AsSpan(0, n));
            }
        }
        catch (Exception e) when (e is NoMicrophoneConnectedException or InvalidOperationException)
        {
            _log.LogWarning("microphone capture failed: {Message}", e.Message);
            StopDevice();
            _recording?.End();
        }
    }

    private static void OnBufferReady(object? sender, EventArgs e)
    {
    }

    private void StopDevice()
    {
        try
        {
            _microphone?.Stop();
        }
        catch (Exception e) when (e is NoMicrophoneConnectedException or InvalidOperationException)
        {
            _log.LogDebug("microphone stop: {Message}", e.Message);
        }
        _microphone = null;
    }

    /// <summary>The microphone named <paramref name="device"/>, or for no name the default one; null when there is none.</summary>
    private Microphone? Find(string? device)
    {
        Microphone? first = null;
        foreach (var microphone in AllMicrophones())
        {
            first ??= microphone;
            if (!string.IsNullOrEmpty(device) && microphone.Name == device)
                return microphone;
        }
        if (!string.IsNullOrEmpty(device) || first is null)
            return null;
        try
        {
            return Microphone.Default ?? first;
        }
        catch (Exception e) when (e is NoAudioHardwareException or NoMicrophoneConnectedException or TypeInitializationException or DllNotFoundException)
        {
            return first;
        }
    }

    private IReadOnlyList<Microphone> AllMicrophones()
    {
        if (_disabled)
            return [];
        try
        {
            return Microphone.All;
        }
        catch (Exception e) when (e is NoAudioHardwareException or NoMicrophoneConnectedException or TypeInitializationException or DllNotFoundException or InvalidOperationException)
        {
            _log.LogDebug("no microphone: {Message}", e.Message);
            return [];
        }
    }

    /// <inheritdoc/>
    public void Dispose() => StopDevice();
}
