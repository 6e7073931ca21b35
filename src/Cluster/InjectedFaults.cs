using Orleans.Runtime;

namespace QuizGame.Cluster;

/// <summary>
/// For the tests only, and only when the silo's environment sets <see cref="Variable"/>: a call to a player grain whose
/// ID begins with "FAIL-" and the method's name and a dash (as "FAIL-Handle-1") throws, as a call to a grain on a silo that
/// just died does, so the tests can show what a client hears then.
/// </summary>
internal sealed class InjectedFaults : IIncomingGrainCallFilter
{
    /// <summary>The environment variable that turns the faults on.</summary>
    public const string Variable = "QUIZ_CLUSTER_INJECTED_FAULTS";

    /// <summary>True when this silo's environment asks for the faults.</summary>
    public static bool Wanted => Environment.GetEnvironmentVariable(Variable) == "1";

    public Task Invoke(IIncomingGrainCallContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (context.TargetId.Key.ToString() is { } key && key.StartsWith("FAIL-" + context.MethodName + "-", StringComparison.Ordinal))
        {
            throw new OrleansException($"injected fault in {context.MethodName} of {key}");
        }

        return context.Invoke();
    }
}
