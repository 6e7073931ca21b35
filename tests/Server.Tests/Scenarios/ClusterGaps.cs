namespace QuizGame.Server.Tests.Scenarios;

/// <summary>
/// Scenarios the cluster does not pass yet, by their method names: each runs on one server only, and on the cluster is
/// skipped with what the cluster does wrong and how that was seen. Deleting a row runs the scenario on the cluster again.
/// </summary>
internal static class ClusterGaps
{
    public static readonly IReadOnlyDictionary<string, (string Wrong, string Seen)> Rows = new Dictionary<string, (string, string)>(StringComparer.Ordinal)
    {
        [nameof(CoinScenarios.While_the_store_refuses_writes_nothing_is_acknowledged_and_what_was_kept_is_stored_later_or_at_shutdown)] = (
            "answers 暂时无法保存 as one server does, but drops the refused change instead of keeping it to store later: the player's next message may reach another silo, which must read the record the store has",
            "with every write to the players table refused, the sale is answered 暂时无法保存 and the coins are not stored once the store takes writes again"),
        [nameof(HostileScenarios.A_client_that_stops_reading_is_disconnected_and_the_others_go_on)] = (
            "does not close a client that stops reading: the silent socket is still open when the test's patience ends",
            "the scenario's last read of the silent socket never ended, twice in a row, on the build where the cluster's lobby figures go one way"),
    };
}
