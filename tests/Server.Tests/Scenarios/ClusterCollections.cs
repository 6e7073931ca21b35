namespace QuizGame.Server.Tests.Scenarios;

// The scenarios on the cluster wait on the real clock. Each collection shares one cluster and runs its scenarios one
// after the other; the collections run side by side, so a few of them keep the cluster half short. A scenario class
// joins the collection whose waits are shortest.

/// <summary>Rooms, camps, waiting limits and observers.</summary>
[CollectionDefinition(Name)]
public sealed class RoomsCluster : ICollectionFixture<SharedCluster>
{
    public const string Name = "scenarios on a cluster: rooms";
}

/// <summary>Whole matches and what they pay.</summary>
[CollectionDefinition(Name)]
public sealed class MatchesCluster : ICollectionFixture<SharedCluster>
{
    public const string Name = "scenarios on a cluster: matches";
}

/// <summary>Coins, and the bots a lone player meets.</summary>
[CollectionDefinition(Name)]
public sealed class CoinsCluster : ICollectionFixture<SharedCluster>
{
    public const string Name = "scenarios on a cluster: coins and bots";
}

/// <summary>Logins, friends, teams, blocks and hostile players.</summary>
[CollectionDefinition(Name)]
public sealed class PlayersCluster : ICollectionFixture<SharedCluster>
{
    public const string Name = "scenarios on a cluster: players";
}

/// <summary>Voice clips and their budgets, which grow back by the minute.</summary>
[CollectionDefinition(Name)]
public sealed class VoiceCluster : ICollectionFixture<SharedCluster>
{
    public const string Name = "scenarios on a cluster: voice";
}
