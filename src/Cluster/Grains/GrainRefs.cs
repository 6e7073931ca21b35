using QuizGame.Server.Game;

namespace QuizGame.Cluster.Grains;

// The seam's references as the cluster makes them: each is a grain reference, and each call a grain call. A link
// travels as its connection's observer reference and becomes a seam link again on the other side.

/// <summary>
/// A connection's end as the parts see it: the observer reference of its front end and the silo that front end runs
/// on, so that whoever holds the link learns when it is lost with its silo; equal when both are.
/// </summary>
[GenerateSerializer, Immutable]
internal sealed record ClusterLink([property: Id(0)] IPlayerLink Observer, [property: Id(1)] SiloAddress Silo) : IClientLink
{
    /// <summary>The cluster's link behind a seam link (every link of the cluster is one).</summary>
    public static ClusterLink Of(IClientLink link) => (ClusterLink)link;

    /// <summary>True when the link's connection was on <paramref name="silo"/>.</summary>
    public static bool On(IClientLink link, SiloAddress silo) => link is ClusterLink own && own.Silo.Equals(silo);

    /// <inheritdoc/>
    public Task Deliver(byte[] frame) => Observer.Deliver(frame);

    /// <inheritdoc/>
    public Task DeliverClip(VoiceClip clip) => Observer.DeliverClip(clip.Frame);

    /// <inheritdoc/>
    public Task Close(string reason) => Observer.Close(reason);

    /// <inheritdoc/>
    public Task InLobbyGroup(long? group) => Observer.InLobbyGroup(group);
}

/// <summary>A player's grain as the seam's player.</summary>
internal sealed class PlayerRef(IPlayerGrain grain) : IPlayer
{
    public Task<LoginAnswer> Login(IClientLink link, string? secret, bool mayCreate, bool full) => grain.Login(ClusterLink.Of(link), secret, mayCreate, full);

    public Task Logout(IClientLink link) => grain.Logout(ClusterLink.Of(link));

    public Task<bool> Handle(IClientLink link, Operation operation) => grain.Handle(ClusterLink.Of(link), operation);

    public Task<bool> Resume(IClientLink link) => grain.Resume(ClusterLink.Of(link));

    public Task Deliver(byte[] frame) => grain.Deliver(frame);

    public Task<string?> PublicInfo() => grain.PublicInfo();

    public Task<Offer> OfferFriendship(string requester, string? name, string requesterInfo) => grain.OfferFriendship(requester, name, requesterInfo);

    public Task<FriendAnswer> AnswerFriendship(string answerer, bool accepted, string? name, string answererInfo, bool answererFull) =>
        grain.AnswerFriendship(answerer, accepted, name, answererInfo, answererFull);

    // The clip's frame is built once, by the sender's grain, and every listener's grain gets that same frame.
    public Task Hear(string sender, VoiceClip clip) => grain.Hear(sender, clip.Frame);

    public Task<Offer> OfferTeam(string captain, string? name, string captainInfo) => grain.OfferTeam(captain, name, captainInfo);

    public async Task<IClientLink?> FollowCaptain(string captain) => await grain.FollowCaptain(captain);

    public Task TeamDissolved(string captain) => grain.TeamDissolved(captain);

    public Task<Offer> OfferRoom(string inviter, string room, string camp, string inviterInfo) => grain.OfferRoom(inviter, room, camp, inviterInfo);

    public Task OfferChallenge(string challenger, string room, string challengerInfo) => grain.OfferChallenge(challenger, room, challengerInfo);

    public Task Seated(string room, string? camp) => grain.Seated(room, camp);

    public Task MatchStarted(string room, string mode, string[] opponents) => grain.MatchStarted(room, mode, opponents);

    public Task Pay(string room, int prize, string mode) => grain.Pay(room, prize, mode);

    public Task StoppedWatching(string room) => grain.StoppedWatching(room);

    public Task MatchClosed(string room, Payout verdict) => grain.MatchClosed(room, verdict);
}

/// <summary>A room's grain as the seam's room.</summary>
internal sealed class RoomRef(IRoomGrain grain) : IRoom
{
    public Task<bool> Take(string player, IClientLink link, Arrival arrival, int creationCode, string? camp) =>
        grain.Take(player, ClusterLink.Of(link), arrival, creationCode, camp);

    public Task<bool> TakeTeam(string[] members, IClientLink[] links, int captainReply) =>
        grain.TakeTeam(members, [.. links.Select(ClusterLink.Of)], captainReply);

    public Task CampAnswer(string asked, string newcomer, string? camp) => grain.CampAnswer(asked, newcomer, camp);

    public Task<bool> Leave(string player, string name, string record) => grain.Leave(player, name, record);

    public Task Relay(string sender, byte[] frame) => grain.Relay(sender, frame);

    public Task<Payout?> ClaimWin(string claimant, string[] winners) => grain.ClaimWin(claimant, winners);

    public Task<string[]> Listeners(string sender, bool ownCampOnly) => grain.Listeners(sender, ownCampOnly);

    public Task Skill(string sender, string? receiver, string? name, string? parameter1) => grain.Skill(sender, receiver, name, parameter1);

    public Task Answer(string sender, string? press, string senderRecord) => grain.Answer(sender, press, senderRecord);

    public Task<bool> StartEarly(string player) => grain.StartEarly(player);

    public Task<string[]> LeaveSquad(string captain, string[] members) => grain.LeaveSquad(captain, members);

    public Task<bool> Watch(string observer, IClientLink link, string observerRecord) => grain.Watch(observer, ClusterLink.Of(link), observerRecord);

    public Task Unwatch(string observer) => grain.Unwatch(observer);

    public Task FeedObserver(string sender, string? observer, string? name, string? parameter1, string senderRecord) =>
        grain.FeedObserver(sender, observer, name, parameter1, senderRecord);
}

/// <summary>A team's grain as the seam's team.</summary>
internal sealed class TeamRef(ITeamGrain grain) : ITeam
{
    public Task Open(IClientLink captain) => grain.Open(ClusterLink.Of(captain));

    public Task<bool> Invite(string player, int maxSize) => grain.Invite(player, maxSize);

    public Task<string[]?> Join(string player, IClientLink link, int maxSize) => grain.Join(player, ClusterLink.Of(link), maxSize);

    public Task<string[]> Members() => grain.Members();

    public Task Leave(string player) => grain.Leave(player);
}

/// <summary>A matchmaker's grain as the seam's matchmaker; a matchmaker whose silo just died answers through the activation that replaces it.</summary>
internal sealed class MatchmakerRef(IMatchmakerGrain grain) : IMatchmaker
{
    public Task<string?> FreeRoom(int seats) => Twice(() => grain.FreeRoom(seats));

    public Task Report(string room, int count, bool open, bool watchable) => Twice(async () =>
    {
        await grain.Report(room, count, open, watchable);
        return true;
    });

    public Task<string[]> Watchable(int max) => Twice(() => grain.Watchable(max));

    private static async Task<T> Twice<T>(Func<Task<T>> call)
    {
        try
        {
            return await call();
        }
        catch (Exception e) when (e is OrleansException or TimeoutException)
        {
            return await call();
        }
    }
}

/// <summary>The lobby's grain as the seam's lobby.</summary>
internal sealed class LobbyRef(ILobbyGrain grain) : ILobby
{
    public Task<long> Join(string player, int groupSize) => grain.Join(player, groupSize);

    public Task Leave(string player) => grain.Leave(player);

    public Task<string[]> InLobby(string[] players) => grain.InLobby(players);

    public Task<string[]> Members() => grain.Members();
}

/// <summary>A lobby group's grain as the seam's lobby group.</summary>
internal sealed class LobbyGroupRef(ILobbyGroupGrain grain) : ILobbyGroup
{
    public Task Add(string player, IClientLink link) => grain.Add(player, ClusterLink.Of(link));

    public Task Remove(string player) => grain.Remove(player);

    public Task Relay(string sender, byte[] frame) => grain.Relay(sender, frame);
}

/// <summary>A voice channel's grain as the seam's voice channel.</summary>
internal sealed class VoiceChannelRef(IVoiceChannelGrain grain) : IVoiceChannel
{
    public Task<bool> Take(long bytes, long limit) => grain.Take(bytes, limit);
}
