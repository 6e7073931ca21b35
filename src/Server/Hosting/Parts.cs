namespace QuizGame.Server.Game;

/// <summary>
/// One player: its stored record and the session of its current connection. Calls from rooms, teams and other
/// players may come while one of its own calls waits on them, so each of these leaves the part consistent between awaits.
/// </summary>
internal interface IPlayer
{
    /// <summary>
    /// Logs the player in on <paramref name="link"/> if <paramref name="secret"/> is the account's, replacing an older
    /// connection; a new ID is created only when <paramref name="mayCreate"/>, and a login that takes a new place
    /// only when the host is not <paramref name="full"/>.
    /// </summary>
    Task<LoginAnswer> Login(IClientLink link, string? secret, bool mayCreate, bool full);

    /// <summary>Ends the session of <paramref name="link"/> if it is still the player's current one.</summary>
    Task Logout(IClientLink link);

    /// <summary>Handles one operation from the player's own connection; false when the part knows no session on that connection.</summary>
    Task<bool> Handle(IClientLink link, Operation operation);

    /// <summary>Takes up the session of a connection that logged in before this part existed (its host was lost); false when another connection logged in since.</summary>
    Task<bool> Resume(IClientLink link);

    /// <summary>Sends a frame to the player's connection, if any.</summary>
    Task Deliver(byte[] frame);

    /// <summary>The player's public record as others see it, or null for an ID never seen.</summary>
    Task<string?> PublicInfo();

    /// <summary>A friend request from <paramref name="requester"/>, delivered when this player is online and free.</summary>
    Task<Offer> OfferFriendship(string requester, string? name, string requesterInfo);

    /// <summary>The answer to a request this player sent; <paramref name="answererFull"/> when the answerer's friend list has no place.</summary>
    Task<FriendAnswer> AnswerFriendship(string answerer, bool accepted, string? name, string answererInfo, bool answererFull);

    /// <summary>A voice clip of <paramref name="sender"/> for this player, dropped when the player blocked the sender.</summary>
    Task Hear(string sender, VoiceClip clip);

    /// <summary>A captain's team invitation, delivered when this player is online and free.</summary>
    Task<Offer> OfferTeam(string captain, string? name, string captainInfo);

    /// <summary>The captain takes this member into a room: the member leaves any waiting room and hands over its connection; null when it cannot come.</summary>
    Task<IClientLink?> FollowCaptain(string captain);

    /// <summary>The team this player belonged to is gone (its captain left).</summary>
    Task TeamDissolved(string captain);

    /// <summary>An invitation into <paramref name="room"/>, camp <paramref name="camp"/>, delivered when this player is online and free.</summary>
    Task<Offer> OfferRoom(string inviter, string room, string camp, string inviterInfo);

    /// <summary>A friend who opened a single challenge in <paramref name="room"/> challenges this player, heard only while free in the lobby.</summary>
    Task OfferChallenge(string challenger, string room, string challengerInfo);

    /// <summary>The player's camp in <paramref name="room"/> ("-1" while undecided), or null when the player left that room.</summary>
    Task Seated(string room, string? camp);

    /// <summary>The match started: count it, remember the opponents and mark the player as playing.</summary>
    Task MatchStarted(string room, string mode, string[] opponents);

    /// <summary>Pays a match prize this player won.</summary>
    Task Pay(string room, int prize, string mode);

    /// <summary>The room this player watched closed.</summary>
    Task StoppedWatching(string room);

    /// <summary>The room of this player's match closed; <paramref name="verdict"/> is what it would pay on this player's claim, kept for a claim that comes late.</summary>
    Task MatchClosed(string room, Payout verdict);
}

/// <summary>One room of one mode: seats, camps, the match, its observers and the referee's view of it.</summary>
internal interface IRoom
{
    /// <summary>Seats a player whose connection is <paramref name="link"/> and sends the answers of <paramref name="arrival"/>; false when there is no seat.</summary>
    Task<bool> Take(string player, IClientLink link, Arrival arrival, int creationCode, string? camp);

    /// <summary>Seats a captain's team together (the captain first) and sends each member its answer; false, with nobody seated, when the room has no seats for all.</summary>
    Task<bool> TakeTeam(string[] members, IClientLink[] links, int captainReply);

    /// <summary>A member's answer to a camp question about a newcomer.</summary>
    Task CampAnswer(string asked, string newcomer, string? camp);

    /// <summary>Frees a seat; true when the player fled a match that was still undecided.</summary>
    Task<bool> Leave(string player, string name, string record);

    /// <summary>Relays a real-time frame of a seated player to the others (and the observers who follow every move).</summary>
    Task Relay(string sender, byte[] frame);

    /// <summary>A claim that the match was won: the payout the server's own view backs (no winners when it backs none), or null when the room knows no match.</summary>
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
    Task<bool> Watch(string observer, IClientLink link, string observerRecord);

    /// <summary>An observer stops watching.</summary>
    Task Unwatch(string observer);

    /// <summary>A seated player's progress for one observer of this room, rebuilt so that it names only the sender.</summary>
    Task FeedObserver(string sender, string? observer, string? name, string? parameter1, string senderRecord);
}

/// <summary>A team, named by its captain's ID.</summary>
internal interface ITeam
{
    /// <summary>Opens the team with its captain, on <paramref name="captain"/>, as the only member.</summary>
    Task Open(IClientLink captain);

    /// <summary>Notes an invitation; false when the team is closed or full.</summary>
    Task<bool> Invite(string player, int maxSize);

    /// <summary>Takes an invited player on <paramref name="link"/> in; returns the members before the joiner, or null when the invitation does not hold.</summary>
    Task<string[]?> Join(string player, IClientLink link, int maxSize);

    /// <summary>The members in joining order, the captain first; empty once the team is closed.</summary>
    Task<string[]> Members();

    /// <summary>Removes a member; the others hear it, and the team closes when the captain leaves.</summary>
    Task Leave(string player);
}

/// <summary>The open rooms of one mode, for random joins and observers; named by the mode letter.</summary>
internal interface IMatchmaker
{
    /// <summary>The waiting room with the most players and room for <paramref name="seats"/> more, or null.</summary>
    Task<string?> FreeRoom(int seats);

    /// <summary>A room reports its seats taken; a closed or playing room leaves the waiting list, a running one that may be watched is listed for observers.</summary>
    Task Report(string room, int count, bool open, bool watchable);

    /// <summary>The running rooms that may be watched, at most <paramref name="max"/>.</summary>
    Task<string[]> Watchable(int max);
}

/// <summary>Shares out the lobby in groups whose players see each other's figures.</summary>
internal interface ILobby
{
    /// <summary>The group the player joins: the first with a free place.</summary>
    Task<long> Join(string player, int groupSize);

    /// <summary>The player left the lobby.</summary>
    Task Leave(string player);

    /// <summary>Those of <paramref name="players"/> who stand in the lobby now.</summary>
    Task<string[]> InLobby(string[] players);

    /// <summary>Every player in the lobby, who hears the lobby's voice channel.</summary>
    Task<string[]> Members();
}

/// <summary>One lobby group: its players' connections, for the real-time figures of the lobby.</summary>
internal interface ILobbyGroup
{
    /// <summary>Adds a player on <paramref name="link"/>.</summary>
    Task Add(string player, IClientLink link);

    /// <summary>Removes a player.</summary>
    Task Remove(string player);

    /// <summary>Sends a real-time frame to the group's other players.</summary>
    Task Relay(string sender, byte[] frame);
}

/// <summary>The voice allowance of one public channel (the lobby, a team, a room, a camp).</summary>
internal interface IVoiceChannel
{
    /// <summary>Takes <paramref name="bytes"/> from the channel's allowance of <paramref name="limit"/> bytes a minute; false when it has not that many.</summary>
    Task<bool> Take(long bytes, long limit);
}
