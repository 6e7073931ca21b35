using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Orleans.Runtime;
using QuizGame.Cluster.Grains;
using QuizGame.Server;
using QuizGame.Server.Game;
using QuizGame.Server.Net;
using 序列化统一;

namespace QuizGame.Cluster;

/// <summary>
/// The game's TCP front end on one silo: it holds this silo's client connections, checks who sends what, and
/// hands every message to the sender's player grain, wherever in the cluster that grain lives.
/// </summary>
internal sealed partial class FrontEnd(
    ClusterSettings settings, GameServerOptions options, IGrainFactory grains, IClusterMembershipService membership, ILocalSiloDetails silo,
    ILogger<FrontEnd> logger)
    : BackgroundService
{
    // How long a closed connection's link stays registered for frames still on their way to it.
    private static readonly TimeSpan LinkRetirement = TimeSpan.FromSeconds(10);

    private readonly List<Task> connections = [];
    private readonly FrameBudget frameBudget = new(options.FrameBudgetBytes);
    private readonly Lock gate = new();

    // As on one server: a few large decodes at once, one warning line for all connections not logged in, and one
    // voice intake for every connection of this silo.
    private readonly SemaphoreSlim largeDecodes = new(Math.Max(1, options.ConcurrentLargeDecodes));
    private readonly WarningGate strangers = new(options.TimeProvider);
    private readonly VoiceIntake voiceIntake = VoiceIntake.For(options);

    // The login as every host runs it; its allowances are per address and per silo, as each server node counts its own.
    private readonly LoginDoor door = new(options, logger);
    private readonly AddressGate addresses = new(options);
    private int connectionCounter;
    private int loggedIn;
    private long refusedConnections;

    private TcpListener? listener;

    /// <summary>Binds the game port, so that a port taken fails the silo's start instead of leaving it without clients.</summary>
    public override Task StartAsync(CancellationToken cancellationToken)
    {
        listener = new TcpListener(options.BindAddress, options.Port);
        listener.Start(512);
        options.Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        LogListening(logger, settings.Name, options.BindAddress.ToString(), options.Port, settings.SiloPort, settings.GatewayPort);
        return base.StartAsync(cancellationToken);
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var listener = this.listener!;
        options.Metrics.CountConnectionsWith(CountConnections);
        OpenRelay();
        var status = StatusLoopAsync(stoppingToken);
        var sweep = SweepAsync(stoppingToken);
        try
        {
            while (!stoppingToken.IsCancellationRequested)
            {
                Socket socket;
                try
                {
                    socket = await listener.AcceptSocketAsync(stoppingToken);
                }
                catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
                {
                    continue;
                }

                // One address's connections are capped and paced as on one server, before anything is made for them.
                var address = (socket.RemoteEndPoint as IPEndPoint)?.Address ?? IPAddress.None;
                if (addresses.Admit(address) is { } refusal)
                {
                    if (Interlocked.Increment(ref refusedConnections) % 1000 == 1)
                    {
                        LogRefusedConnection(logger, address.ToString(), refusal, refusedConnections);
                    }

                    socket.Dispose();
                    continue;
                }

                var connection = new Connection(Interlocked.Increment(ref connectionCounter), socket, options, logger, frameBudget, largeDecodes, strangers, voiceIntake);
                lock (gate)
                {
                    connections.RemoveAll(t => t.IsCompleted);
                    if (connections.Count >= options.MaxConnections)
                    {
                        connection.Close("too many connections");
                        socket.Dispose();
                        addresses.Left(address);
                        continue;
                    }

                    connections.Add(Task.Run(() => ServeAsync(connection, stoppingToken), CancellationToken.None));
                }
            }
        }
        finally
        {
            listener.Stop();
            Task[] open;
            lock (gate)
            {
                open = [.. connections];
            }

            await Task.WhenAll(open);
            await status;
            await sweep;
        }
    }

    private ConnectionCounts CountConnections() => ConnectionCounts.Of(open.Values.Select(relayed => relayed.Connection));

    private async Task ServeAsync(Connection connection, CancellationToken stopping)
    {
        var inbox = Channel.CreateUnbounded<(TCP消息 Message, byte[] Body, byte[]? Rebuilt, float[]? Voice)>(new UnboundedChannelOptions { SingleReader = true, SingleWriter = true });
        var relayed = new Relayed(connection);
        open[connection.Id] = relayed;
        var link = new PlayerLink(this, relayed);
        var reference = grains.CreateObjectReference<IPlayerLink>(link);
        using var closeOnStop = stopping.Register(() => connection.Close("silo stopping"));
        using var loginTimer = new Timer(_ =>
        {
            if (connection.PlayerId is null)
            {
                connection.Close("no login in time");
            }
        }, null, options.LoginTimeout, Timeout.InfiniteTimeSpan);
        var pump = PumpAsync(relayed, inbox.Reader, reference);
        await connection.RunAsync(
            (_, message, body, voice) =>
            {
                // The real-time record is rebuilt here, on the reader's thread, and goes straight to the room's other
                // members when nothing of this connection waits for the grains before it.
                long readAt = System.Diagnostics.Stopwatch.GetTimestamp();
                byte[]? rebuilt = message.操作类型 == TCP_opration.TCPCUDP ? World.RebuiltRealtimeRecord(message, connection.Shown) : null;
                if (rebuilt is not null && relayed.Idle && connection.PlayerId is { } player
                    && string.Equals(message.发出消息的ID, player, StringComparison.Ordinal)
                    && TryRelayDirect(relayed, player, message.接收消息的ID, rebuilt))
                {
                    options.Metrics.Relayed(readAt);
                    return;
                }

                relayed.Queued();
                inbox.Writer.TryWrite((message, body, rebuilt, voice));
            },
            stopping);
        inbox.Writer.TryComplete();
        await pump;
        open.TryRemove(connection.Id, out _);
        addresses.Left(connection.Remote.Address);
        if (connection.PlayerId is { } id)
        {
            Interlocked.Decrement(ref loggedIn);
            try
            {
                await grains.GetGrain<IPlayerGrain>(id).Logout(Link(reference));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                failures.Failed(connection.Id, id, (int)TCP_opration.玩家退出游戏, e, answered: false);
            }
        }

        _ = RetireAsync(reference, link);
    }

    // A grain may have sent this link a frame just before it heard of the logout, and the frame can reach this silo
    // after the logout's answer. The link stays registered a while and drops such frames with its closed connection;
    // deleted at once, each would come back from Orleans as an error about a target that does not exist.
    private async Task RetireAsync(IPlayerLink reference, PlayerLink link)
    {
        await Task.Delay(LinkRetirement);
        grains.DeleteObjectReference<IPlayerLink>(reference);
        GC.KeepAlive(link);
    }

    // One message at a time per connection, in the order the client sent them.
    private async Task PumpAsync(Relayed relayed, ChannelReader<(TCP消息 Message, byte[] Body, byte[]? Rebuilt, float[]? Voice)> inbox, IPlayerLink link)
    {
        await foreach (var (m, body, rebuilt, voice) in inbox.ReadAllAsync())
        {
            try
            {
                await HandleAsync(relayed, m, body, rebuilt, voice, link);
            }
            finally
            {
                relayed.Done();
            }
        }
    }

    private async Task HandleAsync(Relayed relayed, TCP消息 m, byte[] body, byte[]? rebuilt, float[]? voice, IPlayerLink link)
    {
        var connection = relayed.Connection;
        if (connection.IsClosed)
        {
            return;
        }

        try
        {
            if (m.操作类型 == TCP_opration.登录)
            {
                await LoginAsync(connection, m, link);
            }
            else if (connection.PlayerId is not { } id)
            {
                connection.Warn(WarningKind.BeforeLogin, (int)m.操作类型);
            }
            else if (!string.Equals(m.发出消息的ID, id, StringComparison.Ordinal))
            {
                connection.Warn(WarningKind.Refused, (int)m.操作类型, "sent under another player's ID");
            }
            else if (rebuilt is null || !TryRelayDirect(relayed, id, m.接收消息的ID, rebuilt))
            {
                var grain = grains.GetGrain<IPlayerGrain>(id);
                var message = Operation.Of(m, rebuilt, voice, body.Length);
                if (!await grain.Handle(Link(link), message))
                {
                    // The grain came back on another silo without this session, or a newer login took it over.
                    if (await grain.Resume(Link(link)))
                    {
                        await grain.Handle(Link(link), message);
                    }
                    else
                    {
                        connection.Close("replaced by a new login");
                    }
                }
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A grain that cannot be reached (its silo just died) or a change the store refused: this message
            // is lost, the connection and the committed state are not, and the client hears that it failed.
            await FailedAsync(connection, m, link, e);
        }
    }

    private async Task LoginAsync(Connection connection, TCP消息 m, IPlayerLink link)
    {
        if (await door.LoginAsync(connection, m, Link(link), id => new PlayerRef(grains.GetGrain<IPlayerGrain>(id)),
                Volatile.Read(ref loggedIn)))
        {
            Interlocked.Increment(ref loggedIn);
        }
    }

    // A connection's end as the grains know it: its observer and this silo, which takes the connection with it when it dies.
    private ClusterLink Link(IPlayerLink observer) => new(observer, silo.SiloAddress);

    // Once a second, as on one server: a frame arriving too slowly, or a player silent too long, closes its connection.
    private async Task SweepAsync(CancellationToken token)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(1));
        try
        {
            while (await timer.WaitForNextTickAsync(token))
            {
                foreach (var relayed in open.Values)
                {
                    relayed.Connection.CheckPace();
                }

                addresses.Prune();
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private async Task StatusLoopAsync(CancellationToken token)
    {
        long lastIn = Connection.FramesIn;
        long lastOut = Connection.FramesOut;
        var lastRelay = RelayFigures();
        using var timer = new PeriodicTimer(settings.StatusInterval);
        try
        {
            while (await timer.WaitForNextTickAsync(token))
            {
                long nowIn = Connection.FramesIn;
                long nowOut = Connection.FramesOut;
                double seconds = settings.StatusInterval.TotalSeconds;
                var members = membership.CurrentSnapshot.Members.Values;
                int active = members.Count(m => m.Status == SiloStatus.Active);
                int dead = members.Count(m => m.Status == SiloStatus.Dead);
                LogStatus(logger, settings.Name, Volatile.Read(ref loggedIn), active, dead, (nowIn - lastIn) / seconds, (nowOut - lastOut) / seconds,
                    GC.GetTotalMemory(false) / (1024 * 1024));
                var relay = RelayFigures();
                long batches = relay.Batches - lastRelay.Batches;
                LogRelayStatus(logger, settings.Name, (relay.Relayed - lastRelay.Relayed) / seconds, (relay.SentAway - lastRelay.SentAway) / seconds,
                    batches / seconds, batches == 0 ? 0 : (relay.SentAway - lastRelay.SentAway) / (double)batches,
                    (relay.TakenIn - lastRelay.TakenIn) / seconds, relay.Refused - lastRelay.Refused);
                (lastIn, lastOut, lastRelay) = (nowIn, nowOut, relay);
                door.Prune(options.TimeProvider.GetUtcNow());
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>The silo-side end of one connection, called by the player's grain on whichever silo it lives.</summary>
    private sealed class PlayerLink(FrontEnd owner, Relayed relayed) : IPlayerLink
    {
        public Task Deliver(byte[] frame)
        {
            relayed.Connection.Send(frame);
            return Task.CompletedTask;
        }

        public Task DeliverClip(byte[] frame)
        {
            relayed.Connection.Send(frame, droppable: true);
            return Task.CompletedTask;
        }

        public Task Close(string reason)
        {
            relayed.Connection.Close(reason);
            return Task.CompletedTask;
        }

        public Task<RelayEndpoint> Endpoint() => Task.FromResult(new RelayEndpoint(owner.OwnRelay, relayed.Connection.Id));

        public Task Route(string room, RelayRoute? route)
        {
            // A room the connection has left since takes only its own roster away, not the next room's.
            if (route is not null || relayed.Route?.Room == room)
            {
                relayed.Route = owner.Prepare(route);
            }

            return Task.CompletedTask;
        }

        public Task InLobbyGroup(long? group)
        {
            relayed.LobbyGroup = group;
            return Task.CompletedTask;
        }

        public Task Shows(string? nickname, string? avatar, string? title)
        {
            relayed.Connection.Shown = new ShownAs(nickname, avatar, title);
            return Task.CompletedTask;
        }
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "Refused a connection from {Remote}: {Reason} ({Count} refused since start; one line per thousand)")]
    private static partial void LogRefusedConnection(ILogger logger, string remote, string reason, long count);

    [LoggerMessage(Level = LogLevel.Information, Message = "Silo {Silo}: game front end listening on {Address}:{Port}, silo port {SiloPort}, gateway port {GatewayPort}")]
    private static partial void LogListening(ILogger logger, string silo, string address, int port, int siloPort, int gatewayPort);

    [LoggerMessage(Level = LogLevel.Information, Message = "Status of silo {Silo}: {Online} players connected here, {Active} silos active, {Dead} dead, {In:F1} frames/s in, {Out:F1} frames/s out, {Memory} MiB managed")]
    private static partial void LogStatus(ILogger logger, string silo, int online, int active, int dead, double @in, double @out, long memory);

    [LoggerMessage(Level = LogLevel.Information, Message = "Relay of silo {Silo}: {Relayed:F1} real-time records/s relayed by the front end, {SentAway:F1}/s of them to other silos in {Batches:F1} calls/s ({PerBatch:F1} a call), {TakenIn:F1}/s taken in from other silos, {Refused} not handed on (receiver gone or out of the room)")]
    private static partial void LogRelayStatus(ILogger logger, string silo, double relayed, double sentAway, double batches, double perBatch, double takenIn, long refused);
}
