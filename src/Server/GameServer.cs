using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using QuizGame.Server.Game;
using QuizGame.Server.Net;
using QuizGame.Server.Questions;
using QuizGame.Server.Storage;

namespace QuizGame.Server;

/// <summary>The game server: listens, logs players in, runs rooms, teams and matches, and relays what players send each other.</summary>
public sealed partial class GameServer : IAsyncDisposable
{
    private readonly GameServerOptions options;
    private readonly ILogger logger;
    private readonly CancellationTokenSource stopping = new();
    private readonly List<Task> connectionTasks = [];
    private readonly Lock tasksGate = new();
    private IPlayerStore? store;
    private GameLoop? loop;
    private World? world;
    private TcpListener? listener;
    private UdpClient? udp;
    private Task? acceptTask;
    private Task? statusTask;
    private int connectionCounter;
    private int stopped;

    /// <summary>A server with the given settings; nothing runs before <see cref="StartAsync"/>.</summary>
    public GameServer(GameServerOptions options, ILoggerFactory? loggerFactory = null)
    {
        this.options = options ?? throw new ArgumentNullException(nameof(options));
        logger = (loggerFactory ?? NullLoggerFactory.Instance).CreateLogger("QuizGame.Server");
    }

    /// <summary>The port actually listened on.</summary>
    public int Port { get; private set; }

    /// <summary>Opens the store, loads the questions and starts listening.</summary>
    public Task StartAsync(CancellationToken ct = default)
    {
        ct.ThrowIfCancellationRequested();
        // The port first: when it is taken, nothing else has been opened or started.
        listener = new TcpListener(options.BindAddress, options.Port);
        listener.Start(512);
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        QuestionBank bank;
        try
        {
            store = options.PostgresConnection is null ? new SqlitePlayerStore(options.DatabasePath) : new PostgresPlayerStore(options.PostgresConnection);
            bank = options.QuestionsPath is null ? QuestionBank.LoadShipped() : QuestionBank.Load(options.QuestionsPath);
            bank.Add(store.LoadQuestions());
            if (options.RealtimeOverUdp)
            {
                udp = new UdpClient(new IPEndPoint(options.BindAddress, 0));
            }
        }
        catch
        {
            listener.Stop();
            listener = null;
            store?.Dispose();
            store = null;
            throw;
        }

        loop = new GameLoop(options.TimeProvider, logger);
        world = new World(options, store, new BankQuestionSource(bank), loop, logger, udp is null ? null : SendDatagram);
        loop.Start();
        acceptTask = AcceptLoopAsync(stopping.Token);
        statusTask = StatusLoopAsync(stopping.Token);
        LogStarted(logger, options.BindAddress.ToString(), Port, bank.All.Count, options.RealtimeOverUdp ? "UDP" : "TCP");
        return Task.CompletedTask;
    }

    /// <summary>Stops listening, disconnects everybody and flushes the store.</summary>
    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref stopped, 1) != 0 || loop is null || world is null)
        {
            return;
        }

        await stopping.CancelAsync().ConfigureAwait(false);
        listener?.Stop();
        await loop.InvokeAsync(() =>
        {
            world.CloseAll();
            return true;
        }).ConfigureAwait(false);
        Task[] running;
        lock (tasksGate)
        {
            running = [.. connectionTasks];
        }

        await Task.WhenAll(running.Append(acceptTask ?? Task.CompletedTask).Append(statusTask ?? Task.CompletedTask)).ConfigureAwait(false);
        await loop.StopAsync().ConfigureAwait(false);
        store?.Flush();
        store?.Dispose();
        udp?.Dispose();
        LogStopped(logger);
    }

    /// <inheritdoc/>
    public async ValueTask DisposeAsync()
    {
        await StopAsync().ConfigureAwait(false);
        stopping.Dispose();
    }

    /// <summary>Runs a function on the game loop, for tests that look at the state.</summary>
    internal Task<T> InspectAsync<T>(Func<World, T> look) =>
        loop is not null && world is not null ? loop.InvokeAsync(() => look(world)) : throw new InvalidOperationException("Not started.");

    private async Task AcceptLoopAsync(CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await listener!.AcceptSocketAsync(token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                if (token.IsCancellationRequested)
                {
                    return;
                }

                continue;
            }

            var connection = new Connection(Interlocked.Increment(ref connectionCounter), socket, options, logger);
            lock (tasksGate)
            {
                connectionTasks.RemoveAll(t => t.IsCompleted);
                if (connectionTasks.Count >= options.MaxConnections)
                {
                    LogTooMany(logger, connection.Remote.ToString(), options.MaxConnections);
                    connection.Close("too many connections");
                    socket.Dispose();
                    continue;
                }

                connectionTasks.Add(Task.Run(() => ServeAsync(connection, token), CancellationToken.None));
            }

            // Someone who connects and never logs in holds a reader and a socket for nothing.
            loop!.Schedule(options.LoginTimeout, () =>
            {
                if (connection.PlayerId is null && !connection.IsClosed)
                {
                    connection.Close("no login in time");
                }
            });
        }
    }

    private async Task ServeAsync(Connection connection, CancellationToken token)
    {
        await connection.RunAsync(
            (c, message, body) =>
            {
                // The real-time record is checked here, on the reader's thread, to keep the busiest relay off the game loop.
                bool verified = message.操作类型 == 序列化统一.TCP_opration.TCPCUDP && World.RealtimeRecordIsOwn(message);
                loop!.Post(() => world!.Handle(c, message, body, verified));
            },
            token).ConfigureAwait(false);
        loop!.Post(() => world!.Disconnected(connection));
    }

    private void SendDatagram(Session target, byte[] netInfo)
    {
        try
        {
            udp?.Send(netInfo, netInfo.Length, new IPEndPoint(target.Connection.Remote.Address, options.RealtimeUdpPort));
        }
        catch (SocketException)
        {
            // A datagram that cannot leave is a lost datagram, as on any network.
        }
    }

    private async Task StatusLoopAsync(CancellationToken token)
    {
        long lastIn = Connection.FramesIn;
        long lastOut = Connection.FramesOut;
        using var timer = new PeriodicTimer(options.StatusInterval, TimeProvider.System);
        try
        {
            while (await timer.WaitForNextTickAsync(token).ConfigureAwait(false))
            {
                long nowIn = Connection.FramesIn;
                long nowOut = Connection.FramesOut;
                double seconds = options.StatusInterval.TotalSeconds;
                var (online, rooms) = await loop!.InvokeAsync(() => (world!.OnlineCount, world.RoomCount)).ConfigureAwait(false);
                LogStatus(logger, online, rooms, (nowIn - lastIn) / seconds, (nowOut - lastOut) / seconds);
                (lastIn, lastOut) = (nowIn, nowOut);
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Game server listening on {Address}:{Port} with {Questions} questions; real-time records over {Realtime}")]
    private static partial void LogStarted(ILogger logger, string address, int port, int questions, string realtime);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Refused a connection from {Remote}: {Max} connections are open already")]
    private static partial void LogTooMany(ILogger logger, string remote, int max);

    [LoggerMessage(Level = LogLevel.Information, Message = "Game server stopped; the store is flushed")]
    private static partial void LogStopped(ILogger logger);

    [LoggerMessage(Level = LogLevel.Information, Message = "Status: {Online} players online, {Rooms} rooms, {In:F1} frames/s in, {Out:F1} frames/s out")]
    private static partial void LogStatus(ILogger logger, int online, int rooms, double @in, double @out);
}
