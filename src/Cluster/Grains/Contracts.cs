using Orleans.Concurrency;

namespace QuizGame.Cluster.Grains;

/// <summary>What a client sent, after the front end checked that it came from the logged-in player.</summary>
[GenerateSerializer, Immutable]
public sealed record ClientMessage(
    [property: Id(0)] int Code,
    [property: Id(1)] string? Name,
    [property: Id(2)] string? Parameter1,
    [property: Id(3)] string?[]? Parameter2,
    [property: Id(4)] string? Receiver);

/// <summary>The silo-side end of one client connection; whichever silo holds the socket answers for it.</summary>
public interface IPlayerLink : IGrainObserver
{
    /// <summary>Queues a whole frame for the client.</summary>
    [OneWay]
    Task Deliver(byte[] frame);

    /// <summary>Closes the connection, as when a newer login replaces it.</summary>
    [OneWay]
    Task Close(string reason);
}

/// <summary>One player: the stored record and the session of its current connection, wherever that connection is.</summary>
public interface IPlayerGrain : IGrainWithStringKey
{
    /// <summary>Logs the player in on <paramref name="link"/>, replacing an older connection; returns the full record as the client reads it.</summary>
    Task<string> Login(IPlayerLink link);

    /// <summary>Ends the session of <paramref name="link"/> if it is still the player's current one.</summary>
    Task Logout(IPlayerLink link);

    /// <summary>Handles one message from the player's own connection; false when this activation knows no session on that connection.</summary>
    Task<bool> Handle(IPlayerLink link, ClientMessage message);

    /// <summary>
    /// Takes up the session of a connection that logged in before this activation existed (the silo that held the
    /// grain died); false when another connection has logged in since.
    /// </summary>
    Task<bool> Resume(IPlayerLink link);

    /// <summary>Sends a frame to the player's connection, if any.</summary>
    [AlwaysInterleave, OneWay]
    Task Deliver(byte[] frame);

    /// <summary>The player's public record as others see it, or null for an ID never seen.</summary>
    [AlwaysInterleave]
    Task<string?> PublicInfo();

    /// <summary>A friend request from <paramref name="requester"/>; false when this player is not online.</summary>
    [AlwaysInterleave]
    Task<bool> OfferFriendship(string requester, string? name, string requesterInfo);

    /// <summary>The answer to a request this player sent; false when there was no such request or this player left.</summary>
    [AlwaysInterleave]
    Task<bool> AnswerFriendship(string answerer, bool accepted, string? name, string answererInfo);

    /// <summary>A captain's team invitation; false when this player is not online.</summary>
    [AlwaysInterleave]
    Task<bool> OfferTeam(string captain, string? name, string captainInfo);

    /// <summary>The team this player belonged to is gone (its captain left).</summary>
    [AlwaysInterleave]
    Task TeamDissolved(string captain);
}

/// <summary>A team, named by its captain's ID.</summary>
public interface ITeamGrain : IGrainWithStringKey
{
    /// <summary>Opens the team with its captain as the only member.</summary>
    Task Open();

    /// <summary>Notes an invitation; false when the team is closed or full.</summary>
    Task<bool> Invite(string player, int maxSize);

    /// <summary>Takes an invited player in; returns the members before the joiner, or null when the invitation does not hold.</summary>
    Task<string[]?> Join(string player, int maxSize);

    /// <summary>Removes a member; the others hear it, and the team closes when the captain leaves.</summary>
    Task Leave(string player);
}
