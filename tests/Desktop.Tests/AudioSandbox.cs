using System.Runtime.InteropServices;

namespace QuizGame.Desktop.Tests;

/// <summary>
/// Points MonoGame's OpenAL Soft at a configuration that plays into a WAV file instead of the speakers,
/// before anything in this process opens audio. OpenAL reads the native environment, hence setenv.
/// </summary>
public sealed partial class AudioSandbox
{
    public AudioSandbox()
    {
        WaveFile = Path.Combine(Path.GetTempPath(), $"quiz-audio-{Environment.ProcessId}-{Guid.NewGuid():N}.wav");
        if (!OperatingSystem.IsLinux())
            return;
        string config = Path.ChangeExtension(WaveFile, ".conf");
        File.WriteAllText(config, $"[general]\ndrivers=wave\n[wave]\nfile={WaveFile}\n");
        Active = SetEnvironment("ALSOFT_CONF", config, 1) == 0;
    }

    /// <summary>Where the sound goes.</summary>
    public string WaveFile { get; }

    /// <summary>Whether OpenAL will write into <see cref="WaveFile"/>.</summary>
    public bool Active { get; }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnvironment(string name, string value, int overwrite);
}

/// <summary>Tests that open MonoGame's window or audio: one at a time, all after the sandbox is set.</summary>
[CollectionDefinition(nameof(WindowCollection), DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<AudioSandbox>;
