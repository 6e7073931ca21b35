using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Npgsql;
using QuizGame.Server;
using QuizGame.Server.Game;

namespace QuizGame.Cluster;

/// <summary>
/// This silo's figures at /metrics and its health at /healthz on its metrics port: healthy while the cluster's
/// PostgreSQL database answers, since without it the silo can neither store a player nor keep its membership.
/// </summary>
internal sealed class SiloMetrics(ClusterSettings settings, GameServerOptions options, ILogger<SiloMetrics> logger) : IHostedService
{
    private MetricsEndpoint? endpoint;

    public Task StartAsync(CancellationToken cancellationToken)
    {
        if (settings.MetricsPort is { } port)
        {
            endpoint = MetricsEndpoint.Start(options.Metrics, "quizgame-silo", options.BindAddress, port, DatabaseAnswersAsync, logger);
        }

        return Task.CompletedTask;
    }

    public async Task StopAsync(CancellationToken cancellationToken)
    {
        if (endpoint is not null)
        {
            await endpoint.DisposeAsync();
        }
    }

    private async Task<bool> DatabaseAnswersAsync(CancellationToken token)
    {
        // A connection of its own, outside the pool, so a pool the game has filled cannot hide a database that answers.
        var connection = new NpgsqlConnectionStringBuilder(settings.Postgres) { Pooling = false, Timeout = 3 };
        await using var database = new NpgsqlConnection(connection.ConnectionString);
        await database.OpenAsync(token);
        await using var ping = new NpgsqlCommand("SELECT 1", database);
        return await ping.ExecuteScalarAsync(token) is 1;
    }
}
