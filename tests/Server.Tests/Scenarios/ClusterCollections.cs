namespace QuizGame.Server.Tests.Scenarios;

// The scenarios on the cluster wait on the real clock. Each collection shares one cluster and runs its scenarios one
// after the other; the collections run side by side, so a few of them keep the cluster half short.

/// <summary>Rooms, matches, observers and bots.</summary>
[CollectionDefinition(Name)]
public sealed class RoomsCluster : ICollectionFixture<SharedCluster>
{
    public const string Name = "scenarios on a cluster: rooms and matches";
}

/// <summary>Logins, friends, teams and blocks.</summary>
[CollectionDefinition(Name)]
public sealed class PlayersCluster : ICollectionFixture<SharedCluster>
{
    public const string Name = "scenarios on a cluster: players";
}

/// <summary>Hostile players and the limits against them.</summary>
[CollectionDefinition(Name)]
public sealed class HostileCluster : ICollectionFixture<SharedCluster>
{
    public const string Name = "scenarios on a cluster: hostile players";
}

/// <summary>Coins and what pays them.</summary>
[CollectionDefinition(Name)]
public sealed class CoinsCluster : ICollectionFixture<SharedCluster>
{
    public const string Name = "scenarios on a cluster: coins";
}
