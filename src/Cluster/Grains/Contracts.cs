using Orleans.Concurrency;
using QuizGame.Server.Game;

namespace QuizGame.Cluster.Grains;

// The grains host the game's parts: each grain interface mirrors its part's seam interface in the game (IPlayer,
// IRoom, ...), adding what Orleans needs to know per method: which calls interleave with the grain's own turn and
// which are one-way. The seam interfaces are plain (the single server has no Orleans), and Orleans takes those
// per-method attributes only from the grain interface's own declarations, so the grain interfaces do not inherit
// them: GrainRefs.cs turns a grain reference into the seam's reference and back, and Surrogates.cs carries the
// game's records between silos.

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

    /// <summary>The roster of <paramref name="room"/> this connection's real-time records go to, or none (only if it is in that room's still).</summary>
    Task Route(string room, RelayRoute? route);

    /// <summary>The lobby group this connection's lobby figures go to, or none; a group the player left drops what still reaches it.</summary>
    [OneWay]
    Task InLobbyGroup(long? group);
}

/// <summary>A grain whose part holds connections of other silos: it hears when a silo is declared dead.</summary>
internal interface ISiloLossListener : IAddressable
{
    /// <summary>The silo is dead: whatever its connections held here is let go, as if their players had left.</summary>
    [OneWay]
    Task SiloLost(SiloAddress silo);
}

/// <summary>One player: hosts its <see cref="PlayerPart"/>, wherever its connection is.</summary>
internal interface IPlayerGrain : IGrainWithStringKey, ISiloLossListener
{
    /// <summary>See <see cref="IPlayer.Login"/>.</summary>
    Task<LoginAnswer> Login(ClusterLink link, string? secret, bool mayCreate, bool full);

    /// <summary>See <see cref="IPlayer.Logout"/>.</summary>
    Task Logout(ClusterLink link);

    /// <summary>See <see cref="IPlayer.Handle"/>.</summary>
    Task<bool> Handle(ClusterLink link, Operation operation);

    /// <summary>See <see cref="IPlayer.Resume"/>: the silo that held the grain died.</summary>
    Task<bool> Resume(ClusterLink link);

    /// <summary>See <see cref="IPlayer.Deliver"/>.</summary>
    [AlwaysInterleave, OneWay]
    Task Deliver(byte[] frame);

    /// <summary>See <see cref="IPlayer.PublicInfo"/>.</summary>
    [AlwaysInterleave]
    Task<string?> PublicInfo();

    /// <summary>See <see cref="IPlayer.OfferFriendship"/>.</summary>
    [AlwaysInterleave]
    Task<Offer> OfferFriendship(string requester, string? name, string requesterInfo);

    /// <summary>See <see cref="IPlayer.AnswerFriendship"/>.</summary>
    [AlwaysInterleave]
    Task<FriendAnswer> AnswerFriendship(string answerer, bool accepted, string? name, string answererInfo, bool answererFull);

    /// <summary>See <see cref="IPlayer.Hear"/>: one frame serves every listener, uncopied.</summary>
    [AlwaysInterleave, OneWay]
    Task Hear(string sender, [Immutable] byte[] frame);

    /// <summary>See <see cref="IPlayer.OfferTeam"/>.</summary>
    [AlwaysInterleave]
    Task<Offer> OfferTeam(string captain, string? name, string captainInfo);

    /// <summary>See <see cref="IPlayer.FollowCaptain"/>.</summary>
    Task<ClusterLink?> FollowCaptain(string captain);

    /// <summary>See <see cref="IPlayer.TeamDissolved"/>.</summary>
    [AlwaysInterleave]
    Task TeamDissolved(string captain);

    /// <summary>See <see cref="IPlayer.OfferRoom"/>.</summary>
    [AlwaysInterleave]
    Task<Offer> OfferRoom(string inviter, string room, string camp, string inviterInfo);

    /// <summary>See <see cref="IPlayer.OfferChallenge"/>.</summary>
    [AlwaysInterleave]
    Task OfferChallenge(string challenger, string room, string challengerInfo);

    // What a room tells its players interleaves, so a room never waits on a player who waits on it.

    /// <summary>See <see cref="IPlayer.Seated"/>.</summary>
    [AlwaysInterleave]
    Task Seated(string room, string? camp);

    /// <summary>See <see cref="IPlayer.MatchStarted"/>.</summary>
    [AlwaysInterleave]
    Task MatchStarted(string room, string mode, string[] opponents);

    /// <summary>See <see cref="IPlayer.Pay"/>.</summary>
    [AlwaysInterleave]
    Task Pay(string room, int prize, string mode);

    /// <summary>See <see cref="IPlayer.StoppedWatching"/>.</summary>
    [AlwaysInterleave]
    Task StoppedWatching(string room);

    /// <summary>See <see cref="IPlayer.MatchClosed"/>.</summary>
    [AlwaysInterleave]
    Task MatchClosed(string room, Payout verdict);
}

/// <summary>One room of one mode: hosts its <see cref="RoomPart"/>.</summary>
internal interface IRoomGrain : IGrainWithStringKey, ISiloLossListener
{
    /// <summary>See <see cref="IRoom.Take"/>.</summary>
    Task<bool> Take(string player, ClusterLink link, Arrival arrival, int creationCode, string? camp);

    /// <summary>See <see cref="IRoom.TakeTeam"/>.</summary>
    Task<bool> TakeTeam(string[] members, ClusterLink[] links, int captainReply);

    /// <summary>See <see cref="IRoom.CampAnswer"/>.</summary>
    Task CampAnswer(string asked, string newcomer, string? camp);

    /// <summary>See <see cref="IRoom.Leave"/>.</summary>
    Task<bool> Leave(string player, string name, string record);

    /// <summary>See <see cref="IRoom.Relay"/>.</summary>
    Task Relay(string sender, byte[] frame);

    /// <summary>See <see cref="IRoom.ClaimWin"/>.</summary>
    Task<Payout?> ClaimWin(string claimant, string[] winners);

    /// <summary>See <see cref="IRoom.Listeners"/>.</summary>
    Task<string[]> Listeners(string sender, bool ownCampOnly);

    /// <summary>See <see cref="IRoom.Skill"/>.</summary>
    Task Skill(string sender, string? receiver, string? name, string? parameter1);

    /// <summary>See <see cref="IRoom.Answer"/>.</summary>
    Task Answer(string sender, string? press, string senderRecord);

    /// <summary>See <see cref="IRoom.StartEarly"/>.</summary>
    Task<bool> StartEarly(string player);

    /// <summary>See <see cref="IRoom.LeaveSquad"/>.</summary>
    Task<string[]> LeaveSquad(string captain, string[] members);

    /// <summary>See <see cref="IRoom.Watch"/>.</summary>
    Task<bool> Watch(string observer, ClusterLink link, string observerRecord);

    /// <summary>See <see cref="IRoom.Unwatch"/>.</summary>
    Task Unwatch(string observer);

    /// <summary>See <see cref="IRoom.FeedObserver"/>.</summary>
    Task FeedObserver(string sender, string? observer, string? name, string? parameter1, string senderRecord);
}

/// <summary>The open rooms of one mode, named by the mode letter: hosts its <see cref="MatchmakerPart"/>.</summary>
internal interface IMatchmakerGrain : IGrainWithStringKey
{
    /// <summary>See <see cref="IMatchmaker.FreeRoom"/>.</summary>
    Task<string?> FreeRoom(int seats);

    /// <summary>See <see cref="IMatchmaker.Report"/>.</summary>
    Task Report(string room, int count, bool open, bool watchable);

    /// <summary>See <see cref="IMatchmaker.Watchable"/>.</summary>
    Task<string[]> Watchable(int max);
}

/// <summary>The lobby, one for the whole cluster: hosts the <see cref="LobbyPart"/>.</summary>
internal interface ILobbyGrain : IGrainWithIntegerKey
{
    /// <summary>See <see cref="ILobby.Join"/>.</summary>
    Task<long> Join(string player, int groupSize);

    /// <summary>See <see cref="ILobby.Leave"/>.</summary>
    [OneWay]
    Task Leave(string player);

    /// <summary>See <see cref="ILobby.InLobby"/>.</summary>
    Task<string[]> InLobby(string[] players);

    /// <summary>See <see cref="ILobby.Members"/>.</summary>
    Task<string[]> Members();
}

/// <summary>The voice allowance of one public channel for the whole cluster: hosts its <see cref="VoiceChannelPart"/>.</summary>
internal interface IVoiceChannelGrain : IGrainWithStringKey
{
    /// <summary>See <see cref="IVoiceChannel.Take"/>.</summary>
    Task<bool> Take(long bytes, long limit);
}

/// <summary>One lobby group: hosts its <see cref="LobbyGroupPart"/>.</summary>
internal interface ILobbyGroupGrain : IGrainWithIntegerKey
{
    /// <summary>See <see cref="ILobbyGroup.Add"/>.</summary>
    Task Add(string player, ClusterLink link);

    /// <summary>See <see cref="ILobbyGroup.Remove"/>.</summary>
    [OneWay]
    Task Remove(string player);

    /// <summary>See <see cref="ILobbyGroup.Relay"/>: the sender's front end calls it straight, one hop for the lobby's figures.</summary>
    [OneWay]
    Task Relay(string sender, byte[] frame);
}

/// <summary>A team, named by its captain's ID: hosts its <see cref="TeamPart"/>.</summary>
internal interface ITeamGrain : IGrainWithStringKey, ISiloLossListener
{
    /// <summary>See <see cref="ITeam.Open"/>.</summary>
    Task Open(ClusterLink captain);

    /// <summary>See <see cref="ITeam.Invite"/>.</summary>
    Task<bool> Invite(string player, int maxSize);

    /// <summary>See <see cref="ITeam.Join"/>.</summary>
    Task<string[]?> Join(string player, ClusterLink link, int maxSize);

    /// <summary>See <see cref="ITeam.Members"/>.</summary>
    Task<string[]> Members();

    /// <summary>See <see cref="ITeam.Leave"/>.</summary>
    Task Leave(string player);
}
