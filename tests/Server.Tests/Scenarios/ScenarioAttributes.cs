using QuizGame.Server.Tests.Support;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace QuizGame.Server.Tests.Scenarios;

/// <summary>
/// A scenario of the server's behaviour, run once by each class that hosts its scenario class. On the cluster it is
/// skipped, with the reason, while <see cref="ClusterGaps"/> lists it, or when PostgreSQL is missing outside CI.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
[XunitTestCaseDiscoverer("QuizGame.Server.Tests.Scenarios.ScenarioDiscoverer", "QuizGame.Server.Tests")]
public sealed class ScenarioAttribute : FactAttribute;

/// <summary>A scenario with a table of cases, skipped on the cluster as <see cref="ScenarioAttribute"/> is.</summary>
[AttributeUsage(AttributeTargets.Method)]
[XunitTestCaseDiscoverer("QuizGame.Server.Tests.Scenarios.ScenarioTheoryDiscoverer", "QuizGame.Server.Tests")]
public sealed class ScenarioTheoryAttribute : TheoryAttribute;

/// <summary>Marks a class whose host keeps its store in PostgreSQL, so that its scenarios skip where there is none (outside CI).</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class OnPostgresAttribute : Attribute;

/// <summary>Finds scenarios, skipping those a host cannot run yet.</summary>
public sealed class ScenarioDiscoverer(IMessageSink sink) : FactDiscoverer(sink)
{
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute) =>
        ScenarioSkips.Why(testMethod) is { } reason
            ? [new XunitSkippedDataRowTestCase(DiagnosticMessageSink, discoveryOptions.MethodDisplayOrDefault(), discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod, reason)]
            : base.Discover(discoveryOptions, testMethod, factAttribute);
}

/// <summary>Finds scenarios with tables of cases, skipping those a host cannot run yet.</summary>
public sealed class ScenarioTheoryDiscoverer(IMessageSink sink) : TheoryDiscoverer(sink)
{
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo theoryAttribute) =>
        ScenarioSkips.Why(testMethod) is { } reason
            ? [new XunitSkippedDataRowTestCase(DiagnosticMessageSink, discoveryOptions.MethodDisplayOrDefault(), discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod, reason)]
            : base.Discover(discoveryOptions, testMethod, theoryAttribute);
}

internal static class ScenarioSkips
{
    /// <summary>Why the scenario does not run in this class, or null when it does.</summary>
    public static string? Why(ITestMethod testMethod)
    {
        var type = testMethod.TestClass.Class.ToRuntimeType();
        bool onTheCluster = type.GetConstructors().Any(c => c.GetParameters().Any(p => p.ParameterType == typeof(SharedCluster)));
        if ((onTheCluster || type.IsDefined(typeof(OnPostgresAttribute), false)) && PostgresTestCluster.SkipReason is { } missing)
        {
            return missing;
        }

        if (!onTheCluster)
        {
            return null;
        }

        return ClusterGaps.Rows.TryGetValue(testMethod.Method.Name, out var gap)
            ? $"The cluster {gap.Wrong} (seen: {gap.Seen}). It runs on one server only until the row in ClusterGaps goes."
            : null;
    }
}
