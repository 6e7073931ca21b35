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
    ClusterSettings settings, GameServerOptions options, IGrainFactory grains, IClusterMembershipService membership, ILogger<FrontEnd> logger)
    : BackgroundService
{
    private readonly List<Task> connections = [];
    private readonly FrameBudget frameBudget = new(options.FrameBudgetBytes);
    private readonly Lock gate = new();

    // Per address and per silo, as each server node counts its own connections.
    private readonly AddressAllowances loginAllowances = LoginRules.LoginAllowances(options);
    private readonly AddressAllowances newPlayerAllowances = LoginRules.NewPlayerAllowances(options);
    private int connectionCounter;
    private int loggedIn;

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
        var status = StatusLoopAsync(stoppingToken);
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

                var connection = new Connection(Interlocked.Increment(ref connectionCounter), socket, options, logger, frameBudget);
                lock (gate)
                {
                    connections.RemoveAll(t => t.IsCompleted);
                    if (connections.Count >= options.MaxConnections)
                    {
                        connection.Close("too many connections");
                        socket.Dispose();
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
        }
    }

    private async Task ServeAsync(Connection connection, CancellationToken stopping)
    {
        var inbox = Channel.CreateUnbounded<(TCP消息 Message, byte[] Body, bool Verified)>(new UnboundedChannelOptions { SingleReader = true, SingleWriter = true });
        var link = new PlayerLink(connection);
        var reference = grains.CreateObjectReference<IPlayerLink>(link);
        using var closeOnStop = stopping.Register(() => connection.Close("silo stopping"));
        using var loginTimer = new Timer(_ =>
        {
            if (connection.PlayerId is null)
            {
                connection.Close("no login in time");
            }
        }, null, options.LoginTimeout, Timeout.InfiniteTimeSpan);
        var pump = PumpAsync(connection, inbox.Reader, reference);
        await connection.RunAsync(
            (_, message, body, voice) =>
            {
                // The real-time record is checked here, on the reader's thread, to keep the busiest relay off the grains.
                bool verified = message.操作类型 == TCP_opration.TCPCUDP && World.RebuiltRealtimeRecord(message) is not null;
                // The connection reads a voice clip straight into samples; the grains pass clips on as sample texts.
                if (voice is not null)
                {
                    message.参数2 = VoicePayload.ToStrings(voice);
                }

                inbox.Writer.TryWrite((message, body, verified));
            },
            stopping);
        inbox.Writer.TryComplete();
        await pump;
        if (connection.PlayerId is { } id)
        {
            Interlocked.Decrement(ref loggedIn);
            try
            {
                await grains.GetGrain<IPlayerGrain>(id).Logout(reference);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                LogGrainFailure(logger, connection.Id, id, e);
            }
        }

        grains.DeleteObjectReference<IPlayerLink>(reference);
        GC.KeepAlive(link);
    }

    // One message at a time per connection, in the order the client sent them.
    private async Task PumpAsync(Connection connection, ChannelReader<(TCP消息 Message, byte[] Body, bool Verified)> inbox, IPlayerLink link)
    {
        await foreach (var (m, body, verified) in inbox.ReadAllAsync())
        {
            if (connection.IsClosed)
            {
                continue;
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
                else
                {
                    var grain = grains.GetGrain<IPlayerGrain>(id);
                    // Skills and real-time records are relayed as they came; nothing else is passed on unrebuilt.
                    bool verbatim = m.操作类型 is TCP_opration.技能 or TCP_opration.TCPCUDP;
                    var message = new ClientMessage((int)m.操作类型, m.操作名称, m.参数1, m.参数2, m.接收消息的ID,
                        verbatim ? Frame.Build(body) : null, verified, body.Length);
                    if (!await grain.Handle(link, message))
                    {
                        // The grain came back on another silo without this session, or a newer login took it over.
                        if (await grain.Resume(link))
                        {
                            await grain.Handle(link, message);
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
                // is lost, the connection and the committed state are not.
                LogGrainFailure(logger, connection.Id, connection.PlayerId ?? m.发出消息的ID, e);
            }
        }
    }

    private async Task LoginAsync(Connection connection, TCP消息 m, IPlayerLink link)
    {
        string? id = m.发出消息的ID;
        if (!LoginRules.IsAcceptable(id))
        {
            connection.Warn(WarningKind.Refused, (int)m.操作类型, "unacceptable player ID");
            return;
        }

        if (connection.PlayerId is { } current && current != id)
        {
            connection.Warn(WarningKind.Refused, (int)m.操作类型, "a connection logs in once");
            return;
        }

        var grain = grains.GetGrain<IPlayerGrain>(id!);
        string? secret = LoginRules.SecretIn(m.参数1);
        LoginAnswer answer;
        if (connection.PlayerId is not null)
        {
            // The same connection logging in again is answered with its record.
            answer = await grain.Login(link, secret, mayCreate: false);
        }
        else if (Volatile.Read(ref loggedIn) >= options.MaxConnections)
        {
            answer = new LoginAnswer(null, LoginRules.ServerFull);
        }
        else if (!loginAllowances.Take(connection.Remote.Address, options.TimeProvider.GetUtcNow()))
        {
            answer = new LoginAnswer(null, LoginRules.TooManyLogins);
        }
        else
        {
            answer = await grain.Login(link, secret, mayCreate: false);
            if (answer.NewPlayer)
            {
                answer = newPlayerAllowances.Take(connection.Remote.Address, options.TimeProvider.GetUtcNow())
                    ? await grain.Login(link, secret, mayCreate: true)
                    : new LoginAnswer(null, LoginRules.TooManyNewPlayers);
            }
        }

        if (answer.Record is not { } record)
        {
            connection.Warn(WarningKind.Refused, (int)m.操作类型, "login refused: " + answer.Refusal);
            connection.Send(Wire.Frame(Wire.Message(TCP_opration.登录, id, id, LoginRules.Failed, answer.Refusal ?? LoginRules.NotStored)));
            return;
        }

        if (connection.PlayerId is null)
        {
            connection.PlayerId = id;
            Interlocked.Increment(ref loggedIn);
        }

        connection.Send(Wire.Frame(Wire.Message(TCP_opration.登录, id, id, "登录", record)));
    }

    private async Task StatusLoopAsync(CancellationToken token)
    {
        long lastIn = Connection.FramesIn;
        long lastOut = Connection.FramesOut;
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
                (lastIn, lastOut) = (nowIn, nowOut);
                loginAllowances.Prune(options.TimeProvider.GetUtcNow());
                newPlayerAllowances.Prune(options.TimeProvider.GetUtcNow());
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>The silo-side end of one connection, called by the player's grain on whichever silo it lives.</summary>
    private sealed class PlayerLink(Connection connection) : IPlayerLink
    {
        public Task Deliver(byte[] frame)
        {
            connection.Send(frame);
            return Task.CompletedTask;
        }

        public Task DeliverClip(byte[] frame)
        {
            connection.Send(frame, droppable: true);
            return Task.CompletedTask;
        }

        public Task Close(string reason)
        {
            connection.Close(reason);
            return Task.CompletedTask;
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Silo {Silo}: game front end listening on {Address}:{Port}, silo port {SiloPort}, gateway port {GatewayPort}")]
    private static partial void LogListening(ILogger logger, string silo, string address, int port, int siloPort, int gatewayPort);

    [LoggerMessage(Level = LogLevel.Information, Message = "Status of silo {Silo}: {Online} players connected here, {Active} silos active, {Dead} dead, {In:F1} frames/s in, {Out:F1} frames/s out, {Memory} MiB managed")]
    private static partial void LogStatus(ILogger logger, string silo, int online, int active, int dead, double @in, double @out, long memory);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Connection {Connection} ({Player}): the message could not be handled in the cluster")]
    private static partial void LogGrainFailure(ILogger logger, int connection, string? player, Exception exception);
}
