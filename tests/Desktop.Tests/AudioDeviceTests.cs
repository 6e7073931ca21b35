/*
 * Plays a generated tone through the MonoGame output and reads the result back from the WAV file
 * that the shared sandbox names, so sound is checked without speakers. The playback position is
 * tested against a hand-driven clock, while the audible result depends on real time and is
 * therefore polled. The second test covers the microphone when no capture device exists. Both
 * tests first require the sandbox to be active, since without it the audio would not go to the
 * file.
 */
using Microsoft.Extensions.Logging.Abstractions;
using QuizGame.Desktop.Audio;
using QuizGame.Engine.Host;

namespace QuizGame.Desktop.Tests;

/// <summary>MonoGame audio through OpenAL Soft's file writer: what is played lands in a WAV file.</summary>
[Collection(nameof(WindowCollection))]
public sealed class AudioDeviceTests(AudioSandbox sandbox)
{
    private static AudioClip Tone(int rate, double hz, double seconds)
    {
        // At 14700 samples a second, 0.4 seconds gives 5880 samples. The peak of 0.6 is about
        // 19660 on a 16-bit scale, well above the 3000 the test listens for.
        var clip = new AudioClip("tone", (int)(rate * seconds), 1, rate);
        for (int i = 0; i < clip.Samples.Length; i++)
            clip.Samples[i] = (float)(0.6 * Math.Sin(2 * Math.PI * hz * i / rate));
        return clip;
    }

    private static short LoudestSample(string wave)
    {
        // The audio writer may still hold the file open, so write sharing has to be allowed here.
        using var stream = new FileStream(wave, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        int loudest = 0;
        // The test on i + 1 keeps an odd last byte from being read as half a sample. A file
        // shorter than 46 bytes yields 0, which keeps the caller polling.
        for (int i = 44; i + 1 < bytes.Length; i += 2)
            loudest = Math.Max(loudest, Math.Abs((int)BitConverter.ToInt16(bytes, i)));
        // The int cast above lets -32768 become 32768 without an overflow; the cap then fits it
        // into a short as 32767.
        return (short)Math.Min(loudest, short.MaxValue);
    }

    [LinuxFact]
    public void A_voice_rate_clip_is_heard_and_its_position_follows_the_clock()
    {
        Assert.True(sandbox.Active, "ALSOFT_CONF could not be set");
        // The lambda captures this variable, so assigning to it moves the output's clock without
        // waiting.
        double now = 0;
        using var audio = new MonoGameAudioOutput(NullLogger.Instance, now: () => now);
        Assert.True(audio.HasDevice);

        var sound = audio.Play(Tone(14700, 440, 0.4), 1f, loop: false);
        now = 0.25;
        Assert.True(sound.IsPlaying);
        Assert.Equal(0.25, sound.Position, 6);

        now = 1;
        Assert.False(sound.IsPlaying);
        // Past the end the position stays at the clip's length of 0.4, although the clock reads 1.
        Assert.Equal(0.4, sound.Position, 6);
        // The file writer mixes in real time, and later on a busy machine: give it the clip's length and time to spare.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        short loudest;
        do
        {
            Thread.Sleep(100);
            loudest = LoudestSample(sandbox.WaveFile);
        }
        while (loudest <= 3000 && waited.Elapsed < TimeSpan.FromSeconds(30));
        Assert.True(loudest > 3000, "nothing audible reached the output");
    }

    [LinuxFact]
    public void Without_a_capture_device_there_is_no_microphone()
    {
        Assert.True(sandbox.Active, "ALSOFT_CONF could not be set");
        using var microphone = new MonoGameMicrophoneInput(NullLogger.Instance);

        Assert.Empty(microphone.Devices);
        // A null name must be accepted by each call and give a plain "nothing" answer, not an
        // exception.
        Assert.False(microphone.Start(null, false, 15, 14700));
        Assert.False(microphone.IsRecording(null));
        Assert.Equal(0, microphone.Position(null));
        Assert.Empty(microphone.Captured);
    }
}

/// <summary>A test that steers OpenAL Soft through its Linux configuration file.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
            Skip = "OpenAL Soft is steered through setenv on Linux only";
    }
}
