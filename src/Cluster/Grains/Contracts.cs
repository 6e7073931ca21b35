using Orleans.Concurrency;

namespace QuizGame.Cluster.Grains;

/// <summary>What a client sent, after the front end checked that it came from the logged-in player.</summary>
[GenerateSerializer, Immutable]
public sealed record ClientMessage(
    [property: Id(0)] int Code,
    [property: Id(1)] string? Name,
    [property: Id(2)] string? Parameter1,
    [property: Id(3)] string?[]? Parameter2,
    [property: Id(4)] string? Receiver,
    [property: Id(5)] byte[]? Frame = null,
    [property: Id(6)] bool RealtimeVerified = false,
    [property: Id(7)] int Size = 0);

/// <summary>What an invitation found: whether the receiver is online, its public record when it is busy in a match, and whether it blocked the sender.</summary>
[GenerateSerializer, Immutable]
public sealed record Offer([property: Id(0)] bool Online, [property: Id(1)] string? BusyInfo, [property: Id(2)] bool Blocked = false);

/// <summary>
/// What a login found: the full record for the client, or the text of a refusal, or that the ID is new and the
/// front end must grant it a new ID of its address first.
/// </summary>
[GenerateSerializer, Immutable]
public sealed record LoginAnswer([property: Id(0)] string? Record, [property: Id(1)] string? Refusal, [property: Id(2)] bool NewPlayer = false);

/// <summary>How the requester's side took the answer to its friend request.</summary>
public enum FriendAnswer
{
    /// <summary>No such request is pending (or the requester left).</summary>
    NoRequest,

    /// <summary>Accepted, but a friend list is full: nobody becomes a friend.</summary>
    ListFull,

    /// <summary>The requester took the answer.</summary>
    Taken,
}

/// <summary>What a room says about a claimed win: who is paid, and how much each.</summary>
[GenerateSerializer, Immutable]
public sealed record Payout([property: Id(0)] string[] Winners, [property: Id(1)] int Prize, [property: Id(2)] string Mode);

/// <summary>The silo-side end of one client connection; whichever silo holds the socket answers for it.</summary>
public interface IPlayerLink : IGrainObserver
{
    /// <summary>Queues a whole frame for the client.</summary>
    [OneWay]
    Task Deliver(byte[] frame);

    /// <summary>Queues a voice clip, which a client far behind misses instead of being disconnected.</summary>
    [OneWay]
    Task DeliverClip([Immutable] byte[] frame);

    /// <summary>Closes the connection, as when a newer login replaces it.</summary>
    [OneWay]
    Task Close(string reason);

    /// <summary>Where relays reach this connection.</summary>
    Task<RelayEndpoint> Endpoint();

    /// <summary>The room this connection is in now and who its real-time records go to, or null once it is in none.</summary>
    Task Route(RelayRoute? route);
}

/// <summary>One player: the stored record and the session of its current connection, wherever that connection is.</summary>
public interface IPlayerGrain : IRoomPlayer
{
    /// <summary>
    /// Logs the player in on <paramref name="link"/> if <paramref name="secret"/> is the account's, replacing an older
    /// connection; a new ID is created only when <paramref name="mayCreate"/>.
    /// </summary>
    Task<LoginAnswer> Login(IPlayerLink link, string? secret, bool mayCreate);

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

    /// <summary>A friend request from <paramref name="requester"/>, delivered when this player is online and free.</summary>
    [AlwaysInterleave]
    Task<Offer> OfferFriendship(string requester, string? name, string requesterInfo);

    /// <summary>The answer to a request this player sent; <paramref name="answererFull"/> when the answerer's friend list has no place.</summary>
    [AlwaysInterleave]
    Task<FriendAnswer> AnswerFriendship(string answerer, bool accepted, string? name, string answererInfo, bool answererFull);

    /// <summary>A voice clip of <paramref name="sender"/> for this player, dropped when the player blocked the sender; one frame serves every listener, uncopied.</summary>
    [AlwaysInterleave, OneWay]
    Task Hear(string sender, [Immutable] byte[] frame);

    /// <summary>A captain's team invitation, delivered when this player is online and free.</summary>
    [AlwaysInterleave]
    Task<Offer> OfferTeam(string captain, string? name, string captainInfo);

    /// <summary>
    /// The captain takes this member into a room: the member leaves any waiting room and hands over its connection;
    /// null when it is offline, in a match, or not in that captain's team.
    /// </summary>
    Task<IPlayerLink?> FollowCaptain(string captain);

    /// <summary>The team this player belonged to is gone (its captain left).</summary>
    [AlwaysInterleave]
    Task TeamDissolved(string captain);

    /// <summary>An invitation into <paramref name="room"/>, camp <paramref name="camp"/>, delivered when this player is online and free.</summary>
    [AlwaysInterleave]
    Task<Offer> OfferRoom(string inviter, string room, string camp, string inviterInfo);

    /// <summary>A friend who opened a single challenge in <paramref name="room"/> challenges this player, heard only while free in the lobby.</summary>
    [AlwaysInterleave]
    Task OfferChallenge(string challenger, string room, string challengerInfo);
}

/// <summary>What a room tells its players' grains; every call interleaves, so a room never waits on a player who waits on it.</summary>
public interface IRoomPlayer : IGrainWithStringKey
{
    /// <summary>The player's camp in <paramref name="room"/> ("-1" while undecided), or null when the player left that room.</summary>
    [AlwaysInterleave]
    Task Seated(string room, string? camp);

    /// <summary>The match started: count it, remember the opponents and mark the player as playing.</summary>
    [AlwaysInterleave]
    Task MatchStarted(string room, string mode, string[] opponents);

    /// <summary>Pays a match prize this player won.</summary>
    [AlwaysInterleave]
    Task Pay(string room, int prize, string mode);

    /// <summary>The room this player watched closed.</summary>
    [AlwaysInterleave]
    Task StoppedWatching(string room);
}

/// <summary>How a player comes to a room, which decides what the room answers.</summary>
public enum Arrival
{
    /// <summary>The player opened the room (camp 1).</summary>
    Creates,

    /// <summary>A random join: the room asks a member for the newcomer's camp.</summary>
    RandomJoin,

    /// <summary>By name or invitation, with the camp asked for.</summary>
    ByName,
}

/// <summary>One room of one mode: seats, camps, the match and what is relayed inside it.</summary>
public interface IRoomGrain : IGrainWithStringKey
{
    /// <summary>Seats a player whose connection is <paramref name="link"/> and sends the answers of <paramref name="arrival"/>; false when there is no seat.</summary>
    Task<bool> Take(string player, IPlayerLink link, Arrival arrival, int creationCode, string? camp);

    /// <summary>
    /// Seats a captain's team together (the captain first) and sends each member its answer; false, with nobody
    /// seated, when the room has no seats for all of them.
    /// </summary>
    Task<bool> TakeTeam(string[] members, IPlayerLink[] links, int captainReply);

    /// <summary>A member's answer to a camp question about a newcomer.</summary>
    Task CampAnswer(string asked, string newcomer, string? camp);

    /// <summary>Frees a seat; true when the player fled a match that was still undecided.</summary>
    Task<bool> Leave(string player, string name, string record);

    /// <summary>Relays a frame to the other members (of the sender's camp only, when asked); the referee notes what the server must know of it.</summary>
    Task Relay(string sender, int code, string? name, byte[] frame, bool ownCampOnly = false);

    /// <summary>A claim that the match was won; the payout the server's own view backs, or null.</summary>
    Task<Payout?> ClaimWin(string claimant, string[] winners);

    /// <summary>The players who hear a voice clip <paramref name="sender"/> sends to the room (or its own camp); none when the sender is not seated.</summary>
    Task<string[]> Listeners(string sender, bool ownCampOnly);

    /// <summary>A skill of a seated player, rebuilt and relayed to the room (bots included); the referee notes it.</summary>
    Task Skill(string sender, string? receiver, string? name, string? parameter1);

    /// <summary>An answer of a seated player with its own public record, relayed to the room and its observers; the referee notes it.</summary>
    Task Answer(string sender, string? press, string senderRecord);

    /// <summary>A seated player asks to start with bots; false when the player waits in no such room, true once handled.</summary>
    Task<bool> StartEarly(string player);

    /// <summary>A captain's squad leaves together; returns the members who left.</summary>
    Task<string[]> LeaveSquad(string captain, string[] members);

    /// <summary>Adds an observer of the running match on <paramref name="link"/>; false unless the match runs and may be watched.</summary>
    Task<bool> Watch(string observer, IPlayerLink link, string observerRecord);

    /// <summary>An observer stops watching.</summary>
    Task Unwatch(string observer);

    /// <summary>A seated player's progress for one observer of this room, rebuilt so that it names only the sender.</summary>
    Task FeedObserver(string sender, string? observer, string? name, string? parameter1, string senderRecord);
}

/// <summary>The open rooms of one mode, for random joins; named by the mode letter.</summary>
public interface IMatchmakerGrain : IGrainWithStringKey
{
    /// <summary>The waiting room with the most players and room for <paramref name="seats"/> more, or null.</summary>
    Task<string?> FreeRoom(int seats);

    /// <summary>A room reports its seats taken; a closed or playing room leaves the waiting list, a running one that may be watched is listed for observers.</summary>
    Task Report(string room, int count, bool open, bool watchable);

    /// <summary>The running rooms that may be watched, at most <paramref name="max"/>.</summary>
    Task<string[]> Watchable(int max);
}

/// <summary>Shares out the lobby in groups whose players see each other's figures; one for the whole cluster.</summary>
public interface ILobbyGrain : IGrainWithIntegerKey
{
    /// <summary>The group the player joins: the first with a free place.</summary>
    Task<long> Join(string player, int groupSize);

    /// <summary>The player left the lobby.</summary>
    [OneWay]
    Task Leave(string player);

    /// <summary>Those of <paramref name="players"/> who stand in the lobby now.</summary>
    Task<string[]> InLobby(string[] players);

    /// <summary>Every player in the lobby, who hears the lobby's voice channel.</summary>
    Task<string[]> Members();
}

/// <summary>The voice allowance of one public channel, for the whole cluster; named by the channel's key.</summary>
public interface IVoiceChannelGrain : IGrainWithStringKey
{
    /// <summary>Takes <paramref name="bytes"/> from the channel's allowance of <paramref name="limit"/> bytes a minute; false when it has not that many.</summary>
    Task<bool> Take(long bytes, long limit);
}

/// <summary>One lobby group: its players' connections, for the real-time figures of the lobby.</summary>
public interface ILobbyGroupGrain : IGrainWithIntegerKey
{
    /// <summary>Adds a player on <paramref name="link"/>.</summary>
    Task Add(string player, IPlayerLink link);

    /// <summary>Removes a player.</summary>
    [OneWay]
    Task Remove(string player);

    /// <summary>Sends a real-time frame to the group's other players.</summary>
    Task Relay(string sender, byte[] frame);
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

    /// <summary>The members in joining order, the captain first; empty once the team is closed.</summary>
    Task<string[]> Members();

    /// <summary>Removes a member; the others hear it, and the team closes when the captain leaves.</summary>
    Task Leave(string player);
}
