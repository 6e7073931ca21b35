using Orleans.Concurrency;

namespace QuizGame.Cluster.Grains;

/// <summary>
/// One silo's receiving end for real-time records relayed from the front ends of other silos: a batch of records
/// holds everything one front end had for this silo at that moment.
/// </summary>
public interface ISiloRelay : IGrainObserver
{
    /// <summary>Hands each record to its connection, if that connection is still in the record's room.</summary>
    [OneWay]
    Task Deliver(RelayBatch batch);
}

/// <summary>Where a connection is reached for relays: the front end of its silo and the connection's number there.</summary>
[GenerateSerializer, Immutable]
public sealed record RelayEndpoint([property: Id(0)] ISiloRelay Silo, [property: Id(1)] int Connection);

/// <summary>
/// What a room grain tells a member's front end: the room's name and the other members' connections, to which the
/// member's real-time records go straight from its front end. <paramref name="Host"/> is the silo of the room grain:
/// once that silo is gone the route is dropped with it.
/// </summary>
[GenerateSerializer, Immutable]
public sealed record RelayRoute([property: Id(0)] string Room, [property: Id(1)] RelayEndpoint[] Receivers, [property: Id(2)] SiloAddress Host);

/// <summary>
/// Real-time frames for connections of one silo, each with the room it was sent in; <paramref name="Sequence"/>
/// numbers the calls of one sending <paramref name="Source"/>.
/// </summary>
[GenerateSerializer, Immutable]
public sealed record RelayBatch(
    [property: Id(0)] int[] Connections,
    [property: Id(1)] string[] Rooms,
    [property: Id(2)] byte[][] Frames,
    [property: Id(3)] long Source,
    [property: Id(4)] long Sequence);
