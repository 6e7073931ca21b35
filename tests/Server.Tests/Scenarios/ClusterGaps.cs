namespace QuizGame.Server.Tests.Scenarios;

/// <summary>
/// Scenarios the cluster does not pass yet, by their method names: each runs on one server only, and on the cluster is
/// skipped with what the cluster does wrong and how that was seen. Deleting a row runs the scenario on the cluster again.
/// </summary>
internal static class ClusterGaps
{
    public static readonly IReadOnlyDictionary<string, (string Wrong, string Seen)> Rows = new Dictionary<string, (string, string)>(StringComparer.Ordinal)
    {
        [nameof(RoomScenarios.A_random_join_asks_the_room_for_a_camp_and_a_full_room_starts_for_both_and_a_lobby_figure_on_its_way_takes_nobody_out)] = (
            "takes a player out of a started match when a lobby figure the player's game sent just before it heard of the room arrives after the start",
            "the room's other player gets operation 15 (离开房间回到大厅) from the player, every run"),
        [nameof(CoinScenarios.While_the_store_refuses_writes_nothing_is_acknowledged_and_what_was_kept_is_stored_later_or_at_shutdown)] = (
            "drops a change the store refuses: the sale is answered with the new total instead of 暂时无法保存, and the coins are not kept to be stored later",
            "with every write to the players table refused, a fish sale of 180 was answered \"180\""),
    };
}
