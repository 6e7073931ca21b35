using Orleans.Configuration;

namespace QuizGame.Cluster;

/// <summary>
/// How fast the silos give up on one that stopped answering, and how soon its grains may live again elsewhere: the
/// players of a silo that died are served again on another within a few seconds.
/// </summary>
internal static class FailureDetection
{
    /// <summary>A probe unanswered this long counts as missed.</summary>
    public static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(1);

    /// <summary>The longest a probe may take when its answers have been slow (a busy machine), so such a silo is not voted dead.</summary>
    public static readonly TimeSpan MaxProbeTimeout = 4 * ProbeTimeout;

    /// <summary>Missed probes in a row after which a silo votes the other dead.</summary>
    public const int MissedProbes = 2;

    /// <summary>How often each silo reads the membership table, and so how soon a silo declared dead by mistake learns it and stops.</summary>
    public static readonly TimeSpan TableRefresh = TimeSpan.FromSeconds(2);

    /// <summary>
    /// How long after the declaration the dead silo's grains stay unplaced: time enough for a silo declared dead by
    /// mistake to read the table and stop itself before its grains are activated again elsewhere.
    /// </summary>
    public static readonly TimeSpan HoldAfterDeath = TableRefresh + TimeSpan.FromSeconds(1);

    /// <summary>Sets the membership's probes and votes and the grain directory's lease on <paramref name="silo"/>.</summary>
    public static void Configure(Orleans.Hosting.ISiloBuilder silo)
    {
        silo.Configure<ClusterMembershipOptions>(o =>
        {
            o.ProbeTimeout = ProbeTimeout;
            o.MaxProbeTimeout = MaxProbeTimeout;
            o.NumMissedProbesLimit = MissedProbes;
            o.NumVotesForDeathDeclaration = 1;
            o.TableRefreshTimeout = TableRefresh;
        });
        silo.Configure<GrainDirectoryOptions>(o => o.RangeLeaseDuration = RangeLease);
    }

    /// <summary>
    /// The directory's lease on a dead silo's grains. Orleans counts it from the moment the silo may have died, the
    /// declaration less the longest its detection can take (the largest probe timeout times the missed probes); its
    /// default of 30 s kept the grains of the dead silo's range from activating for 22 s after the declaration.
    /// Every save of a player is conditional on the row it read, so an activation a mistaken declaration leaves behind
    /// cannot overwrite the newer one's record; the hold only spares it the attempt.
    /// </summary>
    public static TimeSpan RangeLease => MaxProbeTimeout * MissedProbes + HoldAfterDeath;
}
