namespace QuizGame.Client.startup;

/// <summary>
/// The consecutive-failure score of the network check: a check without network adds a point, one with network
/// takes a point back; more than two points means the network is gone.
/// </summary>
public sealed class ReachabilityScore
{
    /// <summary>Points above which the network counts as lost.</summary>
    public const int Limit = 2;

    /// <summary>The current score.</summary>
    public int 断网重试 { get; private set; }

    /// <summary>Records one check; true when the network now counts as lost.</summary>
    public bool Record(bool reachable)
    {
        if (reachable)
        {
            断网重试 = Math.Max(断网重试 - 1, 0);
            return false;
        }
        断网重试++;
        return 断网重试 > Limit;
    }
}
