using System.Net;
using QuizGame.Client.classroom;

namespace QuizGame.Client.Tests.classroom;

/// <summary>A browser that hears what the test says it hears: classes at once, and more on a broadcast question.</summary>
public sealed class FakeBrowser : IClassroomBrowser
{
    private readonly List<FoundClass> _found = [];

    public FakeBrowser(params FoundClass[] heard) => _found.AddRange(heard);

    /// <summary>Classes that answer only a broadcast question (a network that drops multicast).</summary>
    public List<FoundClass> AnswerBroadcast { get; } = [];

    /// <summary>Classes heard from now on.</summary>
    public void Hear(params FoundClass[] classes) => _found.AddRange(classes);

    public int Asked { get; private set; }
    public int Broadcasts { get; private set; }
    public bool Started { get; private set; }
    public bool Disposed { get; private set; }
    public string? Problem { get; set; }

    public IReadOnlyList<FoundClass> Found => [.. _found];

    public void Start() => Started = true;

    public void Ask() => Asked++;

    public void AskByBroadcast()
    {
        Broadcasts++;
        _found.AddRange(AnswerBroadcast);
        AnswerBroadcast.Clear();
    }

    public void Dispose() => Disposed = true;

    public static FoundClass Class(string name, string code, int last) => new(name, code, new IPEndPoint(IPAddress.Parse("198.18.0." + last), 40000));
}
