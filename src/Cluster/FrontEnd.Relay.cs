using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Orleans.Runtime;
using QuizGame.Cluster.Grains;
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

    /// <summary>The frame a checked real-time record is relayed in: the sender's ID and the rebuilt record, nothing else of what it sent.</summary>
    private static byte[] RealtimeFrame(string sender, string? receiver, byte[] rebuilt)
    {
        var relayed = Wire.Message(TCP_opration.TCPCUDP, sender, receiver, "", "");
        relayed.net_info = rebuilt;
        return Wire.Frame(relayed);
    }

    /// <summary>
    /// Relays the checked record of <paramref name="sender"/>'s own player straight to the other members of its room;
    /// false when the connection holds no roster of the room the record names, so the grains decide what becomes of it.
    /// </summary>
    private bool TryRelayDirect(Relayed sender, string player, string? receiver, byte[] rebuilt)
    {
        if (sender.Route is not { } route || !string.Equals(route.Room, receiver, StringComparison.Ordinal)
            || membership.CurrentSnapshot.GetSiloStatus(route.Host) != SiloStatus.Active)
        {
            return false;
        }

        var frame = RealtimeFrame(player, receiver, rebuilt);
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
        private int queued;

        public Connection Connection { get; } = connection;

        public RouteState? Route
        {
            get => Volatile.Read(ref route);
            set => Volatile.Write(ref route, value);
        }

        /// <summary>Messages of this connection waiting for the grains; a real-time record goes straight only when none do, so nothing overtakes them.</summary>
        public bool Idle => Volatile.Read(ref queued) == 0;

        public void Queued() => Interlocked.Increment(ref queued);

        public void Done() => Interlocked.Decrement(ref queued);
    }

    private sealed record RouteState(string Room, SiloAddress Host, Relayed[] Local, (Outbox Outbox, int Connection)[] Remote);

    /// <summary>The records waiting for one other silo; whatever gathered while the last call went out goes as the next one.</summary>
    private sealed class Outbox(ISiloRelay target, FrontEnd owner)
    {
        private readonly ConcurrentQueue<(int Connection, string Room, byte[] Frame)> queue = new();
        private readonly Lock sending = new();
        private int scheduled;

        public void Add(int connection, string room, byte[] frame)
        {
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
                int count = queue.Count;
                if (count == 0)
                {
                    return;
                }

                var connections = new int[count];
                var rooms = new string[count];
                var frames = new byte[count][];
                for (int i = 0; i < count && queue.TryDequeue(out var record); i++)
                {
                    (connections[i], rooms[i], frames[i]) = record;
                }

                Interlocked.Increment(ref owner.batchesSentAway);
                Interlocked.Add(ref owner.recordsSentAway, count);
                try
                {
                    target.Deliver(new RelayBatch(connections, rooms, frames));
                }
                catch (Exception e) when (e is OrleansException or InvalidOperationException)
                {
                    // The silo is gone: its connections with it.
                    LogRelayFailed(owner.Logger, e.Message);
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

            Interlocked.Add(ref owner.recordsTakenIn, count);
            for (int i = 0; i < count; i++)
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

            return Task.CompletedTask;
        }
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "Real-time relay to another silo failed: {Reason}")]
    private static partial void LogRelayFailed(ILogger logger, string reason);
}
