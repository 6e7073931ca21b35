namespace QuizGame.Engine.Host;

/// <summary>Operating-system services for headless runs: vibrations are counted, the picker answers what a test set.</summary>
public sealed class HeadlessPlatform : IPlatformServices
{
    public int VibrationCount { get; private set; }
    /// <summary>What the next <see cref="PickPicture"/> returns.</summary>
    public string? NextPicture { get; set; }
    public bool NetworkReachable { get; set; } = true;
    public List<NetworkInterfaceInfo> Interfaces { get; } = [new("eth0", [0x02, 0x00, 0x00, 0x00, 0x00, 0x01])];

    public void Vibrate() => VibrationCount++;
    public string? PickPicture() => NextPicture;
    public IReadOnlyList<NetworkInterfaceInfo> NetworkInterfaces() => Interfaces;
}

/// <summary>A machine without microphone.</summary>
public sealed class NoMicrophone : IMicrophoneInput
{
    public IReadOnlyList<string> Devices => [];
    public bool Start(string? device, bool loop, int lengthSeconds, int frequency) => false;
    public bool IsRecording(string? device) => false;
    public int Position(string? device) => 0;
    public void End(string? device) { }
    public float[] Captured => [];
}
