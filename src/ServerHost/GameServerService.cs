using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using QuizGame.Server;

namespace QuizGame.ServerHost;

/// <summary>Runs the game server for the host's lifetime; Ctrl-C stops it and flushes the store.</summary>
internal sealed class GameServerService(GameServerOptions options, ILoggerFactory loggers) : IHostedService, IAsyncDisposable
{
    private readonly GameServer server = new(options, loggers);

    /// <inheritdoc/>
    public Task StartAsync(CancellationToken cancellationToken) => server.StartAsync(cancellationToken);

    /// <inheritdoc/>
    public Task StopAsync(CancellationToken cancellationToken) => server.StopAsync();

    /// <inheritdoc/>
    public ValueTask DisposeAsync() => server.DisposeAsync();
}
