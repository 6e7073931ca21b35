using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Orleans.Runtime;
using QuizGame.Cluster.Grains;
using QuizGame.Server.Game;
using QuizGame.Server.Net;
using 序列化统一;

namespace QuizGame.Cluster;

/// <summary>
/// The real-time relay of the front end. A room grain hands each member's connection the roster of the room (see
/// <see cref="RelayRoute"/>); a checked record of that member then goes straight from here to the other members'
/// connections: those on this silo at once, those on other silos through that silo's <see cref="ISiloRelay"/>,
/// everything bound for one silo at one moment in one Orleans call. The receiving end hands a record only to a
/// connection that is still in the room it was sent in, so a member who left hears nothing sent on an older roster.
/// </summary>
internal sealed partial class FrontEnd
{
    private readonly ConcurrentDictionary<int, Relayed> open = new();
    private readonly ConcurrentDictionary<ISiloRelay, Outbox> outboxes = new();
    private readonly ConcurrentDictionary<long, Inflow> inflows = new();
    private SiloRelay? siloRelay;
    private ISiloRelay? siloRelayReference;
    private long recordsRelayed;
    private long recordsSentAway;
    private long batchesSentAway;
    private long recordsTakenIn;
    private long recordsRefused;

    private ISiloRelay OwnRelay => siloRelayReference!;

    private ILogger Logger => logger;

    // Made before the first connection is taken, and kept for the silo's life (Orleans holds observers weakly).
    private void OpenRelay()
    {
        siloRelay = new SiloRelay(this);
        siloRelayReference = grains.CreateObjectReference<ISiloRelay>(siloRelay);
    }

    private (long Relayed, long SentAway, long Batches, long TakenIn, long Refused) RelayFigures() =>
        (Interlocked.Read(ref recordsRelayed), Interlocked.Read(ref recordsSentAway), Interlocked.Read(ref batchesSentAway),
            Interlocked.Read(ref recordsTakenIn), Interlocked.Read(ref recordsRefused));

    /// <summary>
    /// Relays the checked record of <paramref name="sender"/>'s own player straight to the other members of its room,
    /// or in one hop to its lobby group's grain; false when the connection holds no roster of the room the record
    /// names, so the grains decide what becomes of it.
    /// </summary>
    private bool TryRelayDirect(Relayed sender, string player, string? receiver, byte[] rebuilt)
    {
        if (receiver == RoomRules.Lobby && sender.LobbyGroup is { } group)
        {
            grains.GetGrain<ILobbyGroupGrain>(group).Relay(player, Realtime.Frame(player, receiver, rebuilt));
            return true;
        }

        if (sender.Route is not { } route || !string.Equals(route.Room, receiver, StringComparison.Ordinal)
            || membership.CurrentSnapshot.GetSiloStatus(route.Host) != SiloStatus.Active)
        {
            return false;
        }

        var frame = Realtime.Frame(player, receiver, rebuilt);
        Interlocked.Increment(ref recordsRelayed);
        foreach (var local in route.Local)
        {
            Receive(local, route.Room, frame);
        }

        foreach (var (outbox, connection) in route.Remote)
        {
            outbox.Add(connection, route.Room, frame);
        }

        return true;
    }

    private void Receive(Relayed receiver, string room, byte[] frame)
    {
        if (receiver.Route is { } route && string.Equals(route.Room, room, StringComparison.Ordinal))
        {
            receiver.Connection.Send(frame);
        }
        else
        {
            Interlocked.Increment(ref recordsRefused);
        }
    }

    // The roster as this front end uses it: this silo's receivers as connections, the others' grouped by silo.
    private RouteState? Prepare(RelayRoute? route)
    {
        if (route is null)
        {
            return null;
        }

        var local = new List<Relayed>();
        var remote = new List<(Outbox, int)>();
        foreach (var receiver in route.Receivers)
        {
            if (receiver.Silo.Equals(OwnRelay))
            {
                if (open.TryGetValue(receiver.Connection, out var connection))
                {
                    local.Add(connection);
                }
            }
            else
            {
                remote.Add((outboxes.GetOrAdd(receiver.Silo, s => new Outbox(s, this)), receiver.Connection));
            }
        }

        return new RouteState(route.Room, route.Host, [.. local], [.. remote]);
    }

    /// <summary>One connection as the relay knows it: its roster, set by its room's grain.</summary>
    private sealed class Relayed(Connection connection)
    {
        private RouteState? route;
        private long lobbyGroup;
        private int queued;

        public Connection Connection { get; } = connection;

        public RouteState? Route
        {
            get => Volatile.Read(ref route);
            set => Volatile.Write(ref route, value);
        }

        /// <summary>The lobby group this connection's lobby figures go to, set by its player's grain.</summary>
        public long? LobbyGroup
        {
            get => Interlocked.Read(ref lobbyGroup) is var g and > 0 ? g : null;
            set => Interlocked.Exchange(ref lobbyGroup, value ?? 0);
        }

        /// <summary>Messages of this connection waiting for the grains; a real-time record goes straight only when none do, so nothing overtakes them.</summary>
        public bool Idle => Volatile.Read(ref queued) == 0;

        public void Queued() => Interlocked.Increment(ref queued);

        public void Done() => Interlocked.Decrement(ref queued);
    }

    private sealed record RouteState(string Room, SiloAddress Host, Relayed[] Local, (Outbox Outbox, int Connection)[] Remote);

    /// <summary>
    /// The records waiting for one other silo: whatever gathered while the last call went out goes as the next one.
    /// Calls are numbered, and the receiving end drops a call that arrives after a later one (Orleans keeps no order
    /// between calls that are not awaited): a stale position is worth less than a fresh one, as with datagrams.
    /// </summary>
    private sealed class Outbox(ISiloRelay target, FrontEnd owner)
    {
        // Real-time records go stale fast: a silo that falls this far behind loses the excess.
        private const int MaxWaiting = 50_000;

        private readonly ConcurrentQueue<(int Connection, string Room, byte[] Frame)> queue = new();
        private readonly Lock sending = new();
        private readonly long source = Random.Shared.NextInt64();
        private long sequence;
        private int waiting;
        private int scheduled;
        private bool failing;

        public void Add(int connection, string room, byte[] frame)
        {
            if (Interlocked.Increment(ref waiting) > MaxWaiting)
            {
                Interlocked.Decrement(ref waiting);
                Interlocked.Increment(ref owner.recordsRefused);
                return;
            }

            queue.Enqueue((connection, room, frame));
            if (Interlocked.Exchange(ref scheduled, 1) == 0)
            {
                ThreadPool.UnsafeQueueUserWorkItem(static o => o.Flush(), this, preferLocal: false);
            }
        }

        private void Flush()
        {
            lock (sending)
            {
                Volatile.Write(ref scheduled, 0);
                int count = Volatile.Read(ref waiting);
                var connections = new int[count];
                var rooms = new string[count];
                var frames = new byte[count][];
                int taken = 0;
                while (taken < count && queue.TryDequeue(out var record))
                {
                    (connections[taken], rooms[taken], frames[taken]) = record;
                    taken++;
                }

                if (taken == 0)
                {
                    return;
                }

                Interlocked.Add(ref waiting, -taken);
                Interlocked.Increment(ref owner.batchesSentAway);
                Interlocked.Add(ref owner.recordsSentAway, taken);
                var batch = taken == count
                    ? new RelayBatch(connections, rooms, frames, source, ++sequence)
                    : new RelayBatch(connections[..taken], rooms[..taken], frames[..taken], source, ++sequence);
                try
                {
                    target.Deliver(batch);
                    failing = false;
                }
                catch (Exception e) when (e is OrleansException or InvalidOperationException)
                {
                    // The silo is gone: its connections with it. One line for each spell.
                    if (!failing)
                    {
                        failing = true;
                        LogRelayFailed(owner.Logger, e.Message);
                    }
                }
            }
        }
    }

    /// <summary>This silo's receiving end of the other silos' relays.</summary>
    private sealed class SiloRelay(FrontEnd owner) : ISiloRelay
    {
        public Task Deliver(RelayBatch batch)
        {
            int count = batch.Connections.Length;
            if (batch.Rooms.Length != count || batch.Frames.Length != count)
            {
                LogRelayFailed(owner.Logger, "a batch whose lists differ in length");
                return Task.CompletedTask;
            }

            if (owner.inflows.Count > MaxInflows)
            {
                owner.inflows.Clear();
            }

            owner.inflows.GetOrAdd(batch.Source, _ => new Inflow(owner)).Take(batch);
            return Task.CompletedTask;
        }
    }

    // Sending outboxes remembered; more than the cluster could have means something is wrong, and they start afresh.
    private const int MaxInflows = 4096;

    /// <summary>
    /// The calls of one sending outbox, put back in order: a call that comes before an earlier one waits for it, at
    /// most <see cref="GapPatience"/> (a call lost with a silo's connection is given up), and one that comes after a
    /// later one was handed on is dropped.
    /// </summary>
    private sealed class Inflow(FrontEnd owner)
    {
        private static readonly TimeSpan GapPatience = TimeSpan.FromMilliseconds(20);
        private readonly SortedList<long, RelayBatch> early = [];
        private long next;
        private long waitingSince;

        public void Take(RelayBatch batch)
        {
            lock (early)
            {
                if (next == 0)
                {
                    next = batch.Sequence;
                }

                if (batch.Sequence < next || early.ContainsKey(batch.Sequence))
                {
                    Interlocked.Add(ref owner.recordsRefused, batch.Connections.Length);
                    return;
                }

                if (batch.Sequence > next)
                {
                    if (early.Count == 0)
                    {
                        waitingSince = Environment.TickCount64;
                        owner.ScheduleGapCheck(this);
                    }

                    early.Add(batch.Sequence, batch);
                    if (early.Count <= 64)
                    {
                        return;
                    }

                    next = early.Keys[0];
                }
                else
                {
                    Hand(batch);
                }

                HandReady();
            }
        }

        /// <summary>Gives up a gap that has lasted too long.</summary>
        public void CheckGap()
        {
            lock (early)
            {
                if (early.Count > 0 && Environment.TickCount64 - waitingSince >= GapPatience.TotalMilliseconds)
                {
                    next = early.Keys[0];
                    HandReady();
                }

                if (early.Count > 0)
                {
                    owner.ScheduleGapCheck(this);
                }
            }
        }

        private void HandReady()
        {
            while (early.Count > 0 && early.Keys[0] <= next)
            {
                var batch = early.Values[0];
                early.RemoveAt(0);
                Hand(batch);
            }

            waitingSince = Environment.TickCount64;
        }

        private void Hand(RelayBatch batch)
        {
            next = batch.Sequence + 1;
            Interlocked.Add(ref owner.recordsTakenIn, batch.Connections.Length);
            for (int i = 0; i < batch.Connections.Length; i++)
            {
                if (owner.open.TryGetValue(batch.Connections[i], out var receiver) && batch.Rooms[i] is { } room && batch.Frames[i] is { } frame)
                {
                    owner.Receive(receiver, room, frame);
                }
                else
                {
                    Interlocked.Increment(ref owner.recordsRefused);
                }
            }
        }
    }

    private void ScheduleGapCheck(Inflow inflow) =>
        _ = Task.Delay(25).ContinueWith(static (_, o) => ((Inflow)o!).CheckGap(), inflow, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Real-time relay to another silo failed: {Reason}")]
    private static partial void LogRelayFailed(ILogger logger, string reason);
}
