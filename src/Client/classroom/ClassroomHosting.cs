using System.Runtime.CompilerServices;
using QuizGame.Engine;
using 序列化统一;

namespace QuizGame.Client.classroom;

/// <summary>
/// The class this game hosts, when the teacher started it as the classroom's host: its name and join code, the
/// addresses the children may type, and who is logged in, read from the server running in this very process.
/// </summary>
/// <param name="Name">The class name announced.</param>
/// <param name="Code">The join code announced.</param>
/// <param name="Addresses">This computer's addresses with the server's port, for a child whose network blocks the finder.</param>
/// <param name="Roster">Reads the players logged in now; called off the main thread's frame, its task awaited by polling.</param>
public sealed record HostedClass(string Name, string Code, IReadOnlyList<string> Addresses, Func<Task<IReadOnlyList<ClassMember>>> Roster);

/// <summary>Where a game keeps the class it hosts.</summary>
public static class ClassroomHosting
{
    private static readonly ConditionalWeakTable<GameRuntime, HostedClass> ByRuntime = new();

    /// <summary>The class <paramref name="runtime"/> hosts, or null for a child's game.</summary>
    public static HostedClass? Of(GameRuntime runtime) => ByRuntime.TryGetValue(runtime, out var hosted) ? hosted : null;

    /// <summary>Makes <paramref name="runtime"/> the host of <paramref name="hosted"/>; the host sets it before the first scene.</summary>
    public static void Host(GameRuntime runtime, HostedClass hosted) => ByRuntime.AddOrUpdate(runtime, hosted);
}
