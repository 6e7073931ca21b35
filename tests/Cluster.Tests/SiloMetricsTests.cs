using System.Globalization;
using System.Net;
using Npgsql;
using QuizGame.Server.Tests.Support;

namespace QuizGame.Cluster.Tests;

/// <summary>A silo's own figures, health and dashboard, each on a port of its own.</summary>
public sealed class SiloMetricsTests
{
    [ClusterFact]
    public async Task A_silo_serves_its_figures_its_health_by_the_database_and_the_dashboard()
    {
        int[] ports = LoopbackPorts.Free(2);
        await using var cluster = await SiloProcesses.StartAsync(1, "--metrics-port", Text(ports[0]), "--dashboard-port", Text(ports[1]));
        await Scrape.HealthUntilAsync(ports[0], HttpStatusCode.OK);
        var a = await cluster.PlayerAsync("A", 0);
        int reward = await ClusterTests.CoinsAsync(a, 0);
        await Scrape.UntilAsync(ports[0], t => Scrape.Figure(t, "quizgame_players_online") == 1
            && Scrape.Figure(t, "quizgame_connections", "state=\"logged_in\"") == 1
            && Scrape.Figure(t, "quizgame_store_write_duration_seconds_count") >= 1
            && Scrape.Figure(t, "quizgame_coins_credited_total", "source=\"offline_reward\"") == reward
            && t.Contains("service_name=\"quizgame-silo\"", StringComparison.Ordinal));
        Assert.Equal(HttpStatusCode.OK, await Scrape.StatusAsync($"http://127.0.0.1:{ports[1]}/"));

        // A database that takes no new connections does not answer the health check.
        await AllowConnectionsAsync(cluster.Database, false);
        try
        {
            await Scrape.HealthUntilAsync(ports[0], HttpStatusCode.ServiceUnavailable);
        }
        finally
        {
            await AllowConnectionsAsync(cluster.Database, true);
        }

        await Scrape.HealthUntilAsync(ports[0], HttpStatusCode.OK);
    }

    private static async Task AllowConnectionsAsync(string database, bool allow)
    {
        var target = new NpgsqlConnectionStringBuilder(database);
        var admin = new NpgsqlConnectionStringBuilder(database) { Database = "postgres", Pooling = false };
        await using var connection = new NpgsqlConnection(admin.ConnectionString);
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        // The name is the test cluster's own counter, never outside input.
        command.CommandText = $"ALTER DATABASE {target.Database} WITH ALLOW_CONNECTIONS {(allow ? "true" : "false")}";
        await command.ExecuteNonQueryAsync();
    }

    private static string Text(int port) => port.ToString(CultureInfo.InvariantCulture);
}
