using System.Globalization;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using QuizGame.Server;
using QuizGame.Server.Game;
using QuizGame.Server.Storage;

namespace QuizGame.Cluster.Grains;

/// <summary>
/// The cluster's host of one part, made by the grain that holds it: references are grain references, timers are the
/// grain's own (they run in its turn), a part that holds nothing worth keeping lets its grain go when idle, and a
/// change the store refuses is dropped (the stored record stands: another silo may hold the player next).
/// </summary>
internal sealed partial class GrainHost(IGrainBase grain, Action deactivate, IGrainFactory grains, GameServerOptions options, IPlayerStore store, ILogger logger) : IGameHost
{
    private static long matchCounter;
    private ClusterStorage? storage;
    private Rosters? rosters;

    /// <inheritdoc/>
    public ILobby Lobby => new LobbyRef(grains.GetGrain<ILobbyGrain>(0));

    /// <inheritdoc/>
    public IPlayerStorage Storage => storage ??= new ClusterStorage(store, options.Metrics, logger);

    /// <inheritdoc/>
    public TimeProvider Time => options.TimeProvider;

    /// <inheritdoc/>
    public GameServerOptions Options => options;

    /// <inheritdoc/>
    public ILogger Logger => logger;

    /// <inheritdoc/>
    public Random Random => Random.Shared;

    /// <inheritdoc/>
    public IPlayer Player(string id) => new PlayerRef(grains.GetGrain<IPlayerGrain>(id));

    /// <inheritdoc/>
    public IRoom Room(string name) => new RoomRef(grains.GetGrain<IRoomGrain>(name));

    /// <inheritdoc/>
    public ITeam Team(string captain) => new TeamRef(grains.GetGrain<ITeamGrain>(captain));

    /// <inheritdoc/>
    public IMatchmaker Matchmaker(string letter) => new MatchmakerRef(grains.GetGrain<IMatchmakerGrain>(letter));

    /// <inheritdoc/>
    public ILobbyGroup LobbyGroup(long number) => new LobbyGroupRef(grains.GetGrain<ILobbyGroupGrain>(number));

    /// <inheritdoc/>
    public IVoiceChannel VoiceChannel(string key) => new VoiceChannelRef(grains.GetGrain<IVoiceChannelGrain>(key));

    /// <inheritdoc/>
    public Scheduled Schedule(TimeSpan delay, Func<Task> step)
    {
        var handle = new Scheduled();
        handle.Timer = grain.RegisterGrainTimer(async () =>
        {
            if (handle.Cancelled)
            {
                return;
            }

            handle.Cancel();
            await step();
        }, new GrainTimerCreationOptions(delay < TimeSpan.Zero ? TimeSpan.Zero : delay, Timeout.InfiniteTimeSpan) { KeepAlive = true });
        return handle;
    }

    /// <inheritdoc/>
    public void Keep(object part, bool keep)
    {
        if (!keep)
        {
            deactivate();
        }
    }

    // A name a room of another silo does not hold: ten random digits.
    /// <inheritdoc/>
    public string NewRoomName(RoomMode mode) =>
        mode.Letter + Random.Shared.NextInt64(1_000_000_000, 10_000_000_000).ToString(CultureInfo.InvariantCulture);

    /// <inheritdoc/>
    public long NextMatchNumber() => Interlocked.Increment(ref matchCounter);

    /// <inheritdoc/>
    public Task PublishRosterAsync(string room, IReadOnlyList<IClientLink> members, IReadOnlyList<IClientLink> watchers, IReadOnlyList<IClientLink> gone)
    {
        rosters ??= new Rosters(grain.GrainContext.ActivationServices.GetRequiredService<ILocalSiloDetails>().SiloAddress, logger);
        return rosters.PublishAsync(room, [.. members.Select(l => ClusterLink.Of(l).Observer)], [.. watchers.Select(l => ClusterLink.Of(l).Observer)], [.. gone.Select(l => ClusterLink.Of(l).Observer)]);
    }

    // Each listener's grain has already handed its connection the clip's one frame.
    /// <inheritdoc/>
    public bool SendClip(VoiceClip clip) => true;

    /// <summary>The shared store, each change committed over the row version this copy was read from.</summary>
    private sealed partial class ClusterStorage(IPlayerStore store, GameMetrics metrics, ILogger logger) : IPlayerStorage
    {
        public bool TakesChanges => true;

        public PlayerData? Load(string id) => store.Load(id);

        public SaveOutcome Save(PlayerData player)
        {
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            try
            {
                // Conditional: a part left over on a silo the others gave up on cannot overwrite a newer record.
                store.SaveIfCurrent(player);
                metrics.StoreWrite(started, failed: false);
                return SaveOutcome.Stored;
            }
            catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or TimeoutException)
            {
                metrics.StoreWrite(started, failed: true);
                // A change that cannot be committed is not kept either: the part reads the record as the store has it.
                LogStoreFailure(logger, player.Id, e);
                return SaveOutcome.Dropped;
            }
        }

        public void Discard(PlayerData player)
        {
        }

        public bool Holds(string id) => false;

        [LoggerMessage(Level = LogLevel.Error, Message = "The store refused a change of {Player}; the change is dropped and the player told")]
        private static partial void LogStoreFailure(ILogger logger, string player, Exception exception);
    }
}
