using QuizGame.Engine.Host;

namespace QuizGame.Desktop.Host;

/// <summary>What the host offers the game: its platform services and where saves go.</summary>
/// <param name="Headless">True when there is no window, no sound and no microphone.</param>
public sealed record HostServices(
    ITextMeasurer Text,
    IAudioOutput Audio,
    IMicrophoneInput Microphone,
    IPlatformServices Platform,
    string DataFolder,
    bool Headless);

/// <summary>Builds the game over the host's services, with its first scene open.</summary>
public delegate IGameRuntime RuntimeFactory(HostServices services);
