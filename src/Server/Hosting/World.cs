using System.Diagnostics;
using Microsoft.Extensions.Logging;
using QuizGame.Server.Net;
using QuizGame.Server.Storage;
using 序列化统一;

namespace QuizGame.Server.Game;

/// <summary>
/// The single server's host of the game: it keeps the connections and every part in memory on one game loop, where a
/// reference to a part is the part itself and every call completes before the loop's step returns. Beside the parts
/// it runs what is special-cased for speed: the real-time relay of operation 55 (over TCP or UDP) and the voice
/// relay's worker.
/// </summary>
internal sealed partial class World : IGameHost
{
    /// <summary>The answer to a change the server cannot store right now (see <see cref="PlayerPart.CannotSave"/>).</summary>
    public const string CannotSave = PlayerPart.CannotSave;

    private readonly GameServerOptions options;
    private readonly IQuestionSource questions;
    private readonly GameLoop loop;
    private readonly ILogger logger;
    private readonly Random random;
    private readonly HeldChanges storage;
    private readonly LoginDoor door;
    private readonly Action<Connection, byte[]>? realtimeDatagram;
    private readonly VoiceRelay voiceRelay;
    private readonly LobbyPart lobby = new();
    private readonly Dictionary<int, LocalLink> links = [];
    private readonly Dictionary<string, PlayerPart> players = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RoomPart> rooms = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TeamPart> teams = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MatchmakerPart> matchmakers = new(StringComparer.Ordinal);
    private readonly Dictionary<long, LobbyGroupPart> groups = [];
    private readonly Dictionary<string, VoiceChannelPart> voiceChannels = new(StringComparer.Ordinal);
    private long roomCounter;
    private long matchCounter;

    /// <summary>A world over the given store and questions; <paramref name="realtimeDatagram"/> sends real-time records as datagrams instead of frames.</summary>
    public World(GameServerOptions options, IPlayerStore store, IQuestionSource questions, GameLoop loop, ILogger logger, Action<Connection, byte[]>? realtimeDatagram)
    {
        this.options = options;
        this.questions = questions;
        this.loop = loop;
        this.logger = logger;
        this.realtimeDatagram = realtimeDatagram;
        storage = new HeldChanges(store, options, logger);
        door = new LoginDoor(options, logger);
        voiceRelay = new VoiceRelay(logger);
        random = options.RandomSeed is { } seed ? new Random(seed) : new Random();
    }

    /// <summary>The worker that builds and fans out voice clips off the loop.</summary>
    public VoiceRelay VoiceRelay => voiceRelay;

    /// <summary>Players online.</summary>
    public int OnlineCount => players.Count;

    /// <summary>Player records held in memory: the online players' and those waiting for the store.</summary>
    public int PlayersInMemory => players.Count + storage.Waiting.Count(id => !players.ContainsKey(id));

    /// <summary>Rooms open, waiting or playing.</summary>
    public int RoomCount => rooms.Count;

    /// <summary>True while the player is logged in.</summary>
    public bool IsOnline(string playerId) => players.ContainsKey(playerId);

    /// <inheritdoc/>
    public ILobby Lobby => lobby;

    /// <inheritdoc/>
    public IPlayerStorage Storage => storage;

    /// <inheritdoc/>
    public TimeProvider Time => loop.Time;

    /// <inheritdoc/>
    public GameServerOptions Options => options;

    /// <inheritdoc/>
    public ILogger Logger => logger;

    /// <inheritdoc/>
    public Random Random => random;

    /// <summary>The real-time record of a message, rebuilt and checked (see <see cref="Realtime.Rebuilt"/>); safe on any thread.</summary>
    public static byte[]? RebuiltRealtimeRecord(TCP消息 m) => Realtime.Rebuilt(m);

    /// <summary>Handles one decoded message from a connection.</summary>
    /// <remarks><paramref name="realtime"/> is the real-time record of an operation 55, already checked and rebuilt off the loop.</remarks>
    /// <remarks><paramref name="voice"/> holds the samples of a voice message, whose list argument is then null.</remarks>
    /// <remarks><paramref name="readAt"/> is when the reader had the message (a <see cref="Stopwatch"/> timestamp), for the relay's latency.</remarks>
    public void Handle(Connection connection, TCP消息 message, byte[] body, byte[]? realtime = null, float[]? voice = null, long readAt = 0)
    {
        if (connection.IsClosed)
        {
            return;
        }

        if (!links.TryGetValue(connection.Id, out var link))
        {
            links[connection.Id] = link = new LocalLink(connection);
        }

        if (message.操作类型 == TCP_opration.登录)
        {
            Run(door.LoginAsync(connection, message, link, Player, players.Count >= options.MaxConnections), "a login");
            return;
        }

        if (connection.PlayerId is not { } id || !players.TryGetValue(id, out var part) || part.Link != link)
        {
            connection.Warn(WarningKind.BeforeLogin, (int)message.操作类型);
            return;
        }

        if (!string.Equals(message.发出消息的ID, id, StringComparison.Ordinal))
        {
            connection.Warn(WarningKind.Refused, (int)message.操作类型, "sent under another player's ID");
            return;
        }

        if (realtime is not null && message.操作类型 == TCP_opration.TCPCUDP && RelayRealtime(link, id, message.接收消息的ID, realtime))
        {
            options.Metrics.Relayed(readAt);
            return;
        }

        Run(part.Handle(link, Operation.Of(message, realtime, voice, body.Length)), "an operation");
    }

    /// <summary>Forgets a connection's player after the connection has ended.</summary>
    public void Disconnected(Connection connection)
    {
        if (links.Remove(connection.Id, out var link) && connection.PlayerId is { } id && players.TryGetValue(id, out var part))
        {
            Run(part.Logout(link), "a logout");
        }
    }

    /// <summary>Ends every session, as on shutdown.</summary>
    public void CloseAll()
    {
        voiceRelay.Complete();
        foreach (var part in players.Values.ToList())
        {
            if (part.Link is LocalLink link)
            {
                Run(part.Logout(link), "a logout");
                link.Connection.Close("server stopping");
            }
        }
    }

    /// <summary>The once-a-second step: changes the store refused are tried again, and full allowances forgotten.</summary>
    public void Sweep()
    {
        storage.Sweep();
        door.Prune(loop.Time.GetUtcNow());
        foreach (var (channel, budget) in voiceChannels.ToList())
        {
            if (budget.IsFull)
            {
                voiceChannels.Remove(channel);
            }
        }
    }

    /// <summary>One last try to store what the store refused, at shutdown.</summary>
    public void FlushUnsaved() => storage.Flush();

    /// <inheritdoc/>
    public IPlayer Player(string id) => players.TryGetValue(id, out var part) ? part : new PlayerPart(id, this);

    /// <inheritdoc/>
    public IRoom Room(string name) => rooms.TryGetValue(name, out var part) ? part : new RoomPart(name, this, questions);

    /// <inheritdoc/>
    public ITeam Team(string captain) => teams.TryGetValue(captain, out var part) ? part : new TeamPart(captain, this);

    /// <inheritdoc/>
    public IMatchmaker Matchmaker(string letter) =>
        matchmakers.TryGetValue(letter, out var part) ? part : matchmakers[letter] = new MatchmakerPart(letter);

    /// <inheritdoc/>
    public ILobbyGroup LobbyGroup(long number) => groups.TryGetValue(number, out var part) ? part : new LobbyGroupPart(number, this);

    /// <inheritdoc/>
    public IVoiceChannel VoiceChannel(string key) =>
        voiceChannels.TryGetValue(key, out var part) ? part : voiceChannels[key] = new VoiceChannelPart(this);

    /// <inheritdoc/>
    public Scheduled Schedule(TimeSpan delay, Func<Task> step) => loop.Schedule(delay, () => Run(step(), "a scheduled step"));

    /// <inheritdoc/>
    public void Keep(object part, bool keep)
    {
        switch (part)
        {
            case PlayerPart player:
                Keep(players, player.Id, player, keep);
                break;
            case RoomPart room:
                Keep(rooms, room.Name, room, keep);
                break;
            case TeamPart team:
                Keep(teams, team.Captain, team, keep);
                break;
            case LobbyGroupPart group:
                Keep(groups, group.Number, group, keep);
                break;
        }
    }

    /// <inheritdoc/>
    public string NewRoomName(RoomMode mode) => RoomRules.Name(mode, ++roomCounter);

    /// <inheritdoc/>
    public long NextMatchNumber() => ++matchCounter;

    /// <inheritdoc/>
    public Task PublishRosterAsync(string room, IReadOnlyList<IClientLink> members, IReadOnlyList<IClientLink> watchers, IReadOnlyList<IClientLink> gone)
    {
        foreach (var link in gone.OfType<LocalLink>())
        {
            if (link.Route?.Room == room)
            {
                link.Route = null;
            }
        }

        var receivers = members.Concat(watchers).OfType<LocalLink>().ToList();
        foreach (var link in members.OfType<LocalLink>())
        {
            link.Route = new LocalRoute(room, [.. receivers.Where(r => r != link)]);
        }

        foreach (var link in watchers.OfType<LocalLink>())
        {
            link.Route = new LocalRoute(room, []);
        }

        return Task.CompletedTask;
    }

    /// <inheritdoc/>
    public bool SendClip(VoiceClip clip) => clip.Listeners.Count == 0 || voiceRelay.Post(clip.Message!, clip.Samples, clip.Listeners);

    private static void Keep<TKey, TPart>(Dictionary<TKey, TPart> parts, TKey key, TPart part, bool keep)
        where TKey : notnull
        where TPart : class
    {
        if (keep)
        {
            parts[key] = part;
        }
        else if (parts.TryGetValue(key, out var kept) && kept == part)
        {
            parts.Remove(key);
        }
    }

    // The busiest traffic skips the parts: a checked record goes straight to the roster of the sender's room, or to its
    // lobby group. Anything else (no roster of that room) is the operation's own row's to judge.
    private bool RelayRealtime(LocalLink sender, string id, string? receiver, byte[] rebuilt)
    {
        IEnumerable<LocalLink> targets;
        if (sender.Route is { } route && route.Room == receiver)
        {
            targets = route.Receivers;
        }
        else if (receiver == RoomRules.Lobby && sender.LobbyGroup is { } number && groups.TryGetValue(number, out var group))
        {
            targets = group.Members.Values.OfType<LocalLink>().Where(l => l != sender);
        }
        else
        {
            return false;
        }

        byte[]? frame = null;
        foreach (var target in targets)
        {
            if (realtimeDatagram is not null)
            {
                realtimeDatagram(target.Connection, rebuilt);
            }
            else
            {
                frame ??= Realtime.Frame(id, receiver, rebuilt);
                target.Connection.Send(frame);
            }
        }

        return true;
    }

    // Every reference of this host calls its part at once, so a step is over when its call returns: nothing may leave the loop.
    private void Run(Task step, string what)
    {
        if (!step.IsCompleted)
        {
            LogLeftTheLoop(logger, what);
            Debug.Fail($"{what} did not complete on the game loop");
            return;
        }

        step.GetAwaiter().GetResult();
    }

    [LoggerMessage(Level = LogLevel.Critical, Message = "The game loop's call of {What} returned before its task completed; its part waited on something outside the loop")]
    private static partial void LogLeftTheLoop(ILogger logger, string what);

    /// <summary>The roster of a room as one connection relays its real-time records.</summary>
    private sealed record LocalRoute(string Room, LocalLink[] Receivers);

    /// <summary>The end of one connection of this process.</summary>
    private sealed class LocalLink(Connection connection) : IClientLink
    {
        public Connection Connection { get; } = connection;

        public LocalRoute? Route { get; set; }

        public long? LobbyGroup { get; private set; }

        public Task Deliver(byte[] frame)
        {
            Connection.Send(frame);
            return Task.CompletedTask;
        }

        // The voice relay's worker builds the clip's frame once and hands it to every listener that took it.
        public Task DeliverClip(VoiceClip clip)
        {
            clip.Listeners.Add(Connection);
            return Task.CompletedTask;
        }

        public Task Close(string reason)
        {
            Connection.Close(reason);
            return Task.CompletedTask;
        }

        public Task InLobbyGroup(long? group)
        {
            LobbyGroup = group;
            return Task.CompletedTask;
        }
    }
}
