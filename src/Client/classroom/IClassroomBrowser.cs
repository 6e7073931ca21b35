namespace QuizGame.Client.classroom;

/// <summary>
/// Looks for classrooms on the local network. Answers arrive on threads of their own; <see cref="Found"/> is safe to
/// read from the main thread at any time.
/// </summary>
public interface IClassroomBrowser : IDisposable
{
    /// <summary>Starts listening and asks the network once; <see cref="Problem"/> says afterwards whether it could.</summary>
    void Start();

    /// <summary>Asks the network again by multicast: a question or its answer may be lost.</summary>
    void Ask();

    /// <summary>
    /// Asks every computer of this computer's networks by broadcast, with a plain DNS question the teacher's computer
    /// answers straight back: the way in where multicast is blocked.
    /// </summary>
    void AskByBroadcast();

    /// <summary>The classes found so far, in the order they were first heard.</summary>
    IReadOnlyList<FoundClass> Found { get; }

    /// <summary>Why this computer cannot look for classes (no network, multicast refused), or null.</summary>
    string? Problem { get; }
}
