using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using QuizGame.Server;
using QuizGame.Server.Classroom;

namespace QuizGame.ServerHost;

/// <summary>The classroom name the server is announced as on the local network; null announces nothing.</summary>
internal sealed record Announcement(string? ClassName);

/// <summary>Runs the game server for the host's lifetime, announced as a classroom when asked; Ctrl-C stops it and flushes the store.</summary>
internal sealed class GameServerService(GameServerOptions options, Announcement announcement, ILoggerFactory loggers) : IHostedService, IAsyncDisposable
{
    private readonly GameServer server = new(options, loggers);
    private ClassroomAnnouncer? announcer;

    /// <inheritdoc/>
    public async Task StartAsync(CancellationToken cancellationToken)
    {
        await server.StartAsync(cancellationToken).ConfigureAwait(false);
        // Announced only once it listens: a child who finds the class can connect at once.
        if (announcement.ClassName is { } name)
        {
            try
            {
                announcer = ClassroomAnnouncer.Start(name, server.Port, options.BindAddress, loggers);
            }
            catch (Exception e) when (e is System.Net.Sockets.SocketException or InvalidOperationException or System.Net.NetworkInformation.NetworkInformationException)
            {
                // The server serves on: children type its address instead of finding it.
                loggers.CreateLogger("QuizGame.ServerHost").LogError("the classroom {Name} could not be announced: {Reason}", name, e.Message);
            }
        }
    }

    /// <inheritdoc/>
    public Task StopAsync(CancellationToken cancellationToken)
    {
        // The goodbye goes out before the server stops taking children.
        announcer?.Dispose();
        return server.StopAsync();
    }

    /// <inheritdoc/>
    public ValueTask DisposeAsync()
    {
        announcer?.Dispose();
        return server.DisposeAsync();
    }
}
