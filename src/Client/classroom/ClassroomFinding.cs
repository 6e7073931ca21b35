using System.Runtime.CompilerServices;
using QuizGame.Engine;

namespace QuizGame.Client.classroom;

/// <summary>How one game looks for classrooms: the browser it listens with (a test gives its own) and how long it listens.</summary>
public sealed class ClassroomFinding
{
    private static readonly ConditionalWeakTable<GameRuntime, ClassroomFinding> ByRuntime = new();

    /// <summary>The finding of <paramref name="runtime"/>, made on first use.</summary>
    public static ClassroomFinding Of(GameRuntime runtime) => ByRuntime.GetValue(runtime, _ => new ClassroomFinding());

    /// <summary>Makes the browser of one search; the network's own unless a test gives another.</summary>
    public Func<GameRuntime, IClassroomBrowser> NewBrowser { get; set; } = runtime => new MdnsClassroomBrowser(runtime.Log);

    /// <summary>Real seconds the finder listens before it decides: long enough for a question asked three times.</summary>
    public double BrowseSeconds { get; set; } = 3;

    /// <summary>Real seconds a join code that matched nothing is looked for again, by multicast and by broadcast.</summary>
    public double FallbackSeconds { get; set; } = 2.5;

    /// <summary>Set once a class was chosen in this run: the first scene then goes straight on to the login.</summary>
    public bool Joined { get; set; }
}
