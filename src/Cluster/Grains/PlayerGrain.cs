/*
 * Serves one player of the quiz game: login, coins, friends, teams, rooms, watching and voice.
 * Login binds a connection, Handle then sends each client message to a private method, and the
 * grains of rooms and other players call methods such as Seated, Pay and the offers. Changes to
 * the stored record are committed through Save, while the connection, room, team and lobby group
 * are kept in fields of this activation. Calls marked to interleave can change those fields during
 * an await, so a method must not assume they are the same afterwards.
 */
using System.Globalization;
using Microsoft.Extensions.Logging;
using Orleans.Placement;
using QuizGame.Server;
using QuizGame.Server.Game;
using QuizGame.Server.Net;
using QuizGame.Server.Storage;
using 序列化统一;

namespace QuizGame.Cluster.Grains;

/// <summary>
/// One player in the cluster. The record lives in the shared store and every change is committed before it is
/// answered, so a silo that dies takes no coin or friend with it; the session (which connection, pending
/// requests, the team) lives as long as the connection, as on a single server.
/// </summary>
[PreferLocalPlacement]
internal sealed partial class PlayerGrain(IPlayerStore store, GameServerOptions options, ILogger<PlayerGrain> logger) : Grain, IPlayerGrain
{
    private const string Lobby = VoiceRules.LobbyChannel;
    private const string Harvest = "收获金币";
    private const string Check = "金币校验";
    private const int MaxOpponents = 100;

    /// <summary>
    /// An answer counts only if it removes its ID from here, so one request brings at most one
    /// answer. The set is emptied when the session ends.
    /// </summary>
    private readonly HashSet<string> friendRequestsSent = new(StringComparer.Ordinal);
    /// <summary>
    /// Captains whose invitation reached this player; accepting one uses its entry up.
    /// </summary>
    private readonly HashSet<string> teamInvitations = new(StringComparer.Ordinal);
    private readonly Queue<DateTimeOffset> recentVoice = new();
    private TokenBucket? voiceBytes;

    // A player's refusals are written at most once a minute, the next line counting those held back.
    private readonly WarningGate warnings = new(options.TimeProvider);
    private PlayerData? player;
    private IPlayerLink? link;
    /// <summary>
    /// Kept so that FullRecord can hand it to the client again; null after Resume, which is not
    /// given it.
    /// </summary>
    private string? sessionSecret;
    private (double Entries, DateTimeOffset At)? listBudget;
    private string? team;
    /// <summary>
    /// While true, the next coin harvest is paid as an offline reward instead of a fish sale.
    /// Login, the start of a match and watching set it; that harvest and Resume clear it.
    /// </summary>
    private bool offlineRewardDue;
    /// <summary>
    /// Set when a title activation names no title; the title is then read from a later message that
    /// carries the player's own public record.
    /// </summary>
    private bool titleChangePending;
    private string? room;
    /// <summary>
    /// The value "-1" stands for no room as well as for a camp not yet decided.
    /// </summary>
    private string camp = "-1";
    private bool playing;
    /// <summary>
    /// The room of the last match that started. Unlike room it is not cleared on leaving, so a
    /// result can still be claimed after the seat is gone.
    /// </summary>
    private string? matchRoom;
    private string? watching;
    /// <summary>
    /// Holds one invitation only; a newer one replaces it.
    /// </summary>
    private (string Room, string Camp)? roomInvitation;
    private long? lobbyGroup;
    /// <summary>
    /// True while a join of the lobby is under way, so that an interleaving call does not start a
    /// second one.
    /// </summary>
    private bool joiningLobby;

    private string Id => this.GetPrimaryKeyString();

    /// <summary>
    /// Sitting in a room that still waits does not count: with room set and playing false the
    /// player can still be invited.
    /// </summary>
    private bool InMatch => (room is not null && playing) || watching is not null;

    private DateTimeOffset Now => options.TimeProvider.GetUtcNow();

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        // An unacceptable ID never reaches the store; player stays null and Login throws for it.
        player = LoginRules.IsAcceptable(Id) ? store.Load(Id) : null;
        return Task.CompletedTask;
    }

    public async Task<LoginAnswer> Login(IPlayerLink link, string? secret, bool mayCreate)
    {
        if (!LoginRules.IsAcceptable(Id))
        {
            throw new ArgumentException("unacceptable player ID");
        }

        // A repeated login on the bound connection gets the current record back and leaves the
        // session, its team and its room alone.
        if (this.link is { } same && same.Equals(link))
        {
            return new LoginAnswer(JsonRecords.ToJson(FullRecord()), null);
        }

        // The secret is checked before anything changes: the player who is online stays.
        if (!LoginRules.SecretFits(player, secret))
        {
            Refuse(TCP_opration.登录, "wrong secret");
            return new LoginAnswer(null, LoginRules.WrongSecret);
        }

        // Nothing is created or stored yet; the caller has to come back with mayCreate set.
        if (player is null && !mayCreate)
        {
            return new LoginAnswer(null, null, NewPlayer: true);
        }

        // Read before the next line fills player, because afterwards a new account looks like a
        // known one. It decides what is undone if the store fails and whether a creation is
        // logged.
        bool created = player is null;
        player ??= Create();
        player.LastLogin = Now;
        if (player.SecretHash is null)
        {
            // A secret handed out must be stored first, or its owner is locked out; one not stored is taken back.
            string issued = LoginRules.IssueSecret(player);
            if (!TrySave())
            {
                player.SecretHash = null;
                // A player made in this call goes back to null, so that another login on this
                // activation treats the ID as new again.
                if (created)
                {
                    player = null;
                }

                return new LoginAnswer(null, LoginRules.NotStored);
            }

            // The issued secret replaces whatever the client sent; through sessionSecret it
            // reaches the client in the record returned below.
            secret = issued;
            if (created)
            {
                LogCreated(logger, Id, player.Record.昵称);
            }
        }
        else
        {
            // A store failure here leaves Login as an exception, before the older session is
            // touched.
            Save();
        }

        if (this.link is { } previous)
        {
            // The newer connection of the same owner wins, as when a phone reconnects after a network change.
            await EndSessionAsync();
            // EndSessionAsync has set the link field to null by now, so the old connection is
            // reached through the copy taken above.
            await previous.Close("replaced by a new login");
        }

        this.link = link;
        sessionSecret = secret;
        offlineRewardDue = true;
        titleChangePending = false;
        // Must follow the assignment of link, since the join returns at once for a player without
        // a connection.
        await JoinLobbyGroupAsync();
        LogLoggedIn(logger, Id, RuntimeIdentity);
        return new LoginAnswer(JsonRecords.ToJson(FullRecord()), null);
    }

    public async Task Logout(IPlayerLink link)
    {
        // The logout of a replaced connection can arrive after the newer login; it no longer
        // matches and must not end the new session.
        if (this.link is not null && this.link.Equals(link))
        {
            await EndSessionAsync();
            LogLoggedOut(logger, Id);
        }
    }

    public Task Deliver(byte[] frame) => link is { } current ? current.Deliver(frame) : Task.CompletedTask;

    public Task<string?> PublicInfo() => Task.FromResult(player is null ? null : JsonRecords.ToJson(Public()));

    public Task<Offer> OfferFriendship(string requester, string? name, string requesterInfo)
    {
        if (Unavailable(requester) is { } refusal)
        {
            return Task.FromResult(refusal);
        }

        Send(TCP_opration.加好友, requester, name, requesterInfo);
        return Task.FromResult(new Offer(true, null));
    }

    public Task<FriendAnswer> AnswerFriendship(string answerer, bool accepted, string? name, string answererInfo, bool answererFull)
    {
        // The removal comes last in the condition, so a request is used up only when this player
        // is online to take the answer.
        if (link is null || player is null || !friendRequestsSent.Remove(answerer))
        {
            return Task.FromResult(FriendAnswer.NoRequest);
        }

        // The request is already used up here; after a full list, a new request has to be sent
        // before another answer counts.
        if (accepted && (answererFull || FriendRules.IsFull(player.Record, options.MaxFriends)))
        {
            return Task.FromResult(FriendAnswer.ListFull);
        }

        if (accepted)
        {
            FriendRules.AddFriend(player.Record, answerer);
            // Saved before the client is told. If the store fails, the exception also reaches the
            // answerer's grain, which then does not add its half of the friendship.
            Save();
        }

        Send(accepted ? TCP_opration.同意加好友 : TCP_opration.拒绝加好友, answerer, name, answererInfo);
        return Task.FromResult(FriendAnswer.Taken);
    }

    public Task Hear(string sender, byte[] frame)
    {
        // A clip for an offline player or from a blocked sender is dropped, and the sender is not
        // told.
        if (link is { } current && player is not null && !FriendRules.Blocks(player, sender))
        {
            current.DeliverClip(frame);
        }

        return Task.CompletedTask;
    }

    public Task<Offer> OfferTeam(string captain, string? name, string captainInfo)
    {
        if (Unavailable(captain) is { } refusal)
        {
            return Task.FromResult(refusal);
        }

        // Noted only after the availability check, so an invitation that came back as busy or
        // blocked cannot be accepted later.
        teamInvitations.Add(captain);
        Send(TCP_opration.邀请加入, captain, name, captainInfo);
        return Task.FromResult(new Offer(true, null));
    }

    /// <summary>
    /// The only place where room gets a name, so the methods that call Take on a room rely on this
    /// call to learn their seat. A camp means seated, or a new camp in the same room; null means
    /// out, and counts only for the room the player is in now. When a player moves from room A to
    /// B, a late null from A therefore does not take away the seat in B.
    /// </summary>
    public Task Seated(string room, string? camp)
    {
        if (camp is not null)
        {
            this.room = room;
            this.camp = camp;
            LeaveLobbyGroup();
        }
        else if (this.room == room)
        {
            // Out of the room (by its own request or with its squad): back to the lobby's figures.
            this.room = null;
            this.camp = "-1";
            playing = false;
            return JoinLobbyGroupAsync();
        }

        return Task.CompletedTask;
    }

    public Task StoppedWatching(string room)
    {
        // A notice about a room the player has already stopped watching, or has exchanged for
        // another, changes nothing.
        if (watching != room)
        {
            return Task.CompletedTask;
        }

        watching = null;
        return JoinLobbyGroupAsync();
    }

    public Task<Offer> OfferRoom(string inviter, string room, string camp, string inviterInfo)
    {
        if (Unavailable(inviter) is { } refusal)
        {
            return Task.FromResult(refusal);
        }

        roomInvitation = (room, camp);
        Send(TCP_opration.邀请进入房间, inviter, camp, inviterInfo);
        return Task.FromResult(new Offer(true, null));
    }

    public Task MatchStarted(string room, string mode, string[] opponents)
    {
        if (player is null)
        {
            return Task.CompletedTask;
        }

        // A player who has left the room by the time this call comes is not marked as playing, yet
        // the match is still counted and matchRoom is still set.
        playing = this.room == room;
        matchRoom = room;
        offlineRewardDue = true;
        // With an unknown mode letter no match is counted, but the opponents are remembered all
        // the same.
        if (RoomMode.FromLetter(mode) is { } played)
        {
            MatchRecords.CountMatch(player.Record, played);
        }

        MatchRecords.RememberOpponents(player.Record, opponents);
        Save();
        return Task.CompletedTask;
    }

    public Task Pay(string room, int prize, string mode)
    {
        if (player is null || RoomMode.FromLetter(mode) is not { } won)
        {
            return Task.CompletedTask;
        }

        // Within the player's hourly allowance of match coins, counted on the stored player as on one server.
        player.Record.金币 += MatchCredit.Grant(player, prize, Now, options.MatchCoinsPerHour);
        // The win is counted whatever amount was granted above, and before Award, so that titles
        // are judged on a record that includes it.
        MatchRecords.CountWin(player.Record, won);
        TitleRules.Award(player.Record);
        Save();
        return Task.CompletedTask;
    }

    public async Task<IPlayerLink?> FollowCaptain(string captain)
    {
        // Only the captain of the team this player is in now can move it; a player who joined
        // another team since stays where it is.
        if (link is null || team != captain || InMatch)
        {
            return null;
        }

        await LeaveRoomAsync(RoomRules.Leaves);
        return link;
    }

    public Task TeamDissolved(string captain)
    {
        // A late notice from a former captain leaves the present team alone.
        if (team == captain)
        {
            team = null;
        }

        return Task.CompletedTask;
    }

    public async Task<bool> Resume(IPlayerLink link)
    {
        // The same connection may resume more than once; a different one is turned away, because a
        // newer login owns the session.
        if (player is null || (this.link is not null && !this.link.Equals(link)))
        {
            return false;
        }

        // What the lost activation knew of the session is gone; the reward of this lobby visit stays paid.
        this.link = link;
        // Without this, losing a silo would let the same lobby visit collect its offline reward
        // twice.
        offlineRewardDue = false;
        sessionSecret = null;
        await JoinLobbyGroupAsync();
        LogResumed(logger, Id, RuntimeIdentity);
        return true;
    }

    public async Task<bool> Handle(IPlayerLink from, ClientMessage m)
    {
        // False asks the caller for a Resume. After Save has dropped an activation, the next one
        // starts with link null and answers false here until the connection is taken up again.
        if (link is null || player is null || !link.Equals(from))
        {
            return false;
        }

        var code = (TCP_opration)m.Code;
        // These messages are sent from the lobby, so any match the player sat in or watched is
        // closed first and the handlers below see the fields already cleared.
        if (RoomRules.IsLobbyMessage(code))
        {
            await BackToLobbyAsync();
        }

        // Done before the dispatch, so that the public record a handler sends on, as with a friend
        // request, already shows the new title.
        if (titleChangePending && CarriesOwnPublicRecord(code))
        {
            AdoptTitleFrom(m.Parameter1);
        }

        switch (code)
        {
            case TCP_opration.创建房间:
            case TCP_opration.创建合作房间:
            case TCP_opration.创建单挑房间: await CreateRoomAsync(code, m); break;
            case TCP_opration.随机加入一个新房间: await RandomJoinAsync(m); break;
            case TCP_opration.去往一个新房间: await GoToRoomAsync(m); break;
            // Any name other than the squad's counts as an ordinary leave.
            case TCP_opration.离开房间回到大厅: await LeaveRoomAsync(m.Name == RoomRules.SquadLeaves ? RoomRules.SquadLeaves : RoomRules.Leaves); break;
            case TCP_opration.新玩家询问阵营:
                if (room is null || m.Receiver is null)
                {
                    Refuse(code, "no camp question of this room was put to this player");
                }
                else
                {
                    await Room(room).CampAnswer(Id, m.Receiver, m.Name);
                }

                break;
            case TCP_opration.技能:
                if (room is not null && RoomRules.SkillIsAddressed(Id, room, m.Receiver))
                {
                    await Room(room).Skill(Id, m.Receiver, m.Name, m.Parameter1);
                }

                break;
            case TCP_opration.同步一个答题操作: await RelayAnswerAsync(m); break;
            case TCP_opration.TCPCUDP:
                // A verified frame goes to the player's current room or its lobby group; one for
                // any other receiver is dropped without a log line.
                if (!m.RealtimeVerified || m.Frame is null)
                {
                    Refuse(code, "no valid real-time record of the sender");
                }
                else if (room is not null && m.Receiver == room)
                {
                    await Room(room).Relay(Id, m.Code, "", m.Frame);
                }
                else if (m.Receiver == Lobby && lobbyGroup is { } group)
                {
                    await GrainFactory.GetGrain<ILobbyGroupGrain>(group).Relay(Id, m.Frame);
                }

                break;
            case TCP_opration.上传一个比赛结果: await MatchResultAsync(m); break;
            case TCP_opration.已到最大容忍房间等人时间: await StartEarlyAsync(m); break;
            case TCP_opration.邀请进入房间: await InviteToRoomAsync(m); break;
            case TCP_opration.观察者加入: await WatchAsync(m); break;
            case TCP_opration.同步本玩家TCP进度给观察者: await FeedObserverAsync(m); break;
            case TCP_opration.获取可观察的房间: await ListWatchableRoomsAsync(); break;
            case TCP_opration.组排创建:
            case TCP_opration.组排加入: await TeamToRoomAsync(code, m); break;
            case TCP_opration.私聊消息: await PrivateVoiceAsync(m); break;
            case TCP_opration.公开消息: await PublicVoiceAsync(m); break;
            case TCP_opration.给某玩家生成一个角色: BuyUnit(m); break;
            case TCP_opration.玩家消息交互: Block(m); break;
            case TCP_opration.房间内逻辑沟通:
            case TCP_opration.心跳包:
                // Accepted and ignored, as on one server (a heartbeat keeps the connection heard).
                break;
            case TCP_opration.金币校验: Coins(m); break;
            case TCP_opration.加好友: await RequestFriendAsync(m); break;
            case TCP_opration.拒绝加好友: await AnswerFriendAsync(m, accepted: false); break;
            case TCP_opration.同意加好友: await AnswerFriendAsync(m, accepted: true); break;
            case TCP_opration.玩家列表情况: await ListPlayersAsync(m); break;
            case TCP_opration.激活一个头衔: ActivateTitle(m); break;
            case TCP_opration.使用一个队长券: await UseCaptainTicketAsync(); break;
            case TCP_opration.邀请加入: await InviteToTeamAsync(m); break;
            case TCP_opration.接受邀请: await AcceptTeamInvitationAsync(m); break;
            case TCP_opration.离开队伍:
                if (team is null)
                {
                    Refuse(code, "not in a team");
                }
                else
                {
                    await QuitTeamAsync();
                }

                break;
            default:
                if (warnings.Allow(out int held))
                {
                    LogNotServed(logger, Id, m.Code, held);
                }

                break;
        }

        // True says that the session is known, not that the operation succeeded; refused and
        // unserved messages return it too.
        return true;
    }

    private void Coins(ClientMessage m)
    {
        // A check only reads: the client gets the balance as this grain holds it.
        if (m.Name == Check)
        {
            Send(TCP_opration.金币校验, Id, Check, JsonRecords.ToJson(player!.Record.金币));
            return;
        }

        if (m.Name != Harvest || !JsonRecords.TryFromJson<int>(m.Parameter1, out int claimed, out _))
        {
            Refuse(TCP_opration.金币校验, "not a coin harvest with an amount");
            return;
        }

        if (offlineRewardDue)
        {
            // The first harvest after entering the lobby is the offline reward, recomputed from the server's own clock.
            offlineRewardDue = false;
            // The claimed amount is only compared, never paid: if the client claims 500 and the
            // clock gives 300, the player gets 300 and the difference is logged. The return below
            // keeps this harvest from also counting as a fish sale.
            int reward = CoinRules.PayOfflineReward(player!, options.TimeProvider.GetLocalNow());
            if (reward != claimed)
            {
                LogRewardDiffers(logger, Id, claimed, reward);
            }

            Save();
            return;
        }

        // The sale clock and the day's total live on the stored player: a login on another silo starts no new clock.
        if (!CoinRules.SellFish(player!, claimed, Now, options.FishCoinsPerDay, out string refusal))
        {
            Refuse(TCP_opration.金币校验, refusal);
            return;
        }

        Save();
    }

    // The server prices a unit and takes the coins; the buyer hears the unit's name back, or "金币不足".
    private void BuyUnit(ClientMessage m)
    {
        // UnitPrice returns null for a name it has no price for, which ends here together with
        // purchases made outside a team.
        if (team is null || CoinRules.UnitPrice(m.Name) is not { } price)
        {
            Refuse(TCP_opration.给某玩家生成一个角色, "not a unit bought in a team");
            return;
        }

        // Having exactly the price is enough: 50 coins buy a unit of 50 and leave 0.
        if (player!.Record.金币 < price)
        {
            Send(TCP_opration.给某玩家生成一个角色, Id, CoinRules.NotEnoughCoins, "");
            return;
        }

        player.Record.金币 -= price;
        // Committed before the two answers, so a purchase the store refused is never confirmed to
        // the client.
        Save();
        Send(TCP_opration.给某玩家生成一个角色, Id, m.Name, JsonRecords.ToJson(price));
        Send(TCP_opration.金币校验, Id, Check, JsonRecords.ToJson(player.Record.金币));
    }

    // Operation 13 named "屏蔽" blocks the receiver for good, on every silo: the block is stored with the player.
    private void Block(ClientMessage m)
    {
        if (m.Name != FriendRules.BlockName)
        {
            Refuse(TCP_opration.玩家消息交互, "not a block of another player");
            return;
        }

        // An empty refusal means there is nothing to do and nothing to log, so the method ends
        // quietly.
        if (!FriendRules.Block(player!, m.Receiver, out string refusal))
        {
            if (refusal.Length > 0)
            {
                Refuse(TCP_opration.玩家消息交互, refusal);
            }

            return;
        }

        // Open business with the blocked player is dropped too: a late answer to a friend request
        // finds nothing pending, and an earlier team invitation can no longer be accepted.
        friendRequestsSent.Remove(m.Receiver!);
        teamInvitations.Remove(m.Receiver!);
        Save();
    }

    private async Task RequestFriendAsync(ClientMessage m)
    {
        if (player!.Record.好友列表?.Contains(m.Receiver) == true)
        {
            Refuse(TCP_opration.加好友, "already friends");
            return;
        }

        // Noted before it is offered: the answer may come back while the offer is still on its way home.
        bool fresh = m.Receiver is not null && friendRequestsSent.Add(m.Receiver);
        // Only an entry added by this call is taken back. If a first request is pending and a
        // repeat of it finds the receiver busy, fresh is false and the first can still be
        // answered.
        if (!await OfferedAsync(TCP_opration.加好友, m.Receiver, r => r.OfferFriendship(Id, m.Name, PublicJson())) && fresh)
        {
            friendRequestsSent.Remove(m.Receiver!);
        }
    }

    private async Task AnswerFriendAsync(ClientMessage m, bool accepted)
    {
        var code = accepted ? TCP_opration.同意加好友 : TCP_opration.拒绝加好友;
        // This side's free place is worked out first and sent along, so the requester's grain can
        // decide for both lists before either of them changes.
        bool full = accepted && FriendRules.IsFull(player!.Record, options.MaxFriends);
        var answer = Other(m.Receiver) is { } requester
            ? await requester.AnswerFriendship(Id, accepted, m.Name, PublicJson(), full)
            : FriendAnswer.NoRequest;
        switch (answer)
        {
            case FriendAnswer.NoRequest:
                Refuse(code, "no pending request from the receiver");
                break;
            case FriendAnswer.ListFull:
                Refuse(code, $"a friend list holds at most {options.MaxFriends}");
                Send(code, Id, FriendRules.ListFull, "");
                break;
            // The requester has saved its half by now, and this adds the other. A declined request
            // is also Taken, but changes nothing here.
            case FriendAnswer.Taken when accepted:
                FriendRules.AddFriend(player!.Record, m.Receiver!);
                Save();
                break;
        }
    }

    private async Task ListPlayersAsync(ClientMessage m)
    {
        var listed = FriendRules.Listed(player!.Record, m.Name, options.MaxFriends);
        // The whole list is charged by its number of entries before any grain is asked; it is
        // either served or refused as a whole.
        if (!FriendRules.TakeListBudget(ref listBudget, options, listed.Count, Now))
        {
            Refuse(TCP_opration.玩家列表情况, $"a list of {listed.Count} entries is over the player's list budget");
            return;
        }

        foreach (var id in listed)
        {
            // The player's own ID, unacceptable IDs and IDs without a record are skipped, so the
            // client gets one message for each player found and none for the rest.
            if (Other(id) is { } other && await other.PublicInfo() is { } info)
            {
                Send(TCP_opration.玩家列表情况, id, m.Name, info);
            }
        }
    }

    private void ActivateTitle(ClientMessage m)
    {
        string? title = TitleRules.Named(m.Name, m.Parameter1);
        if (title is null)
        {
            // The activation itself names no title; the player's next public record shows which one.
            titleChangePending = true;
            return;
        }

        SetTitle(title);
    }

    private void AdoptTitleFrom(string? publicRecord)
    {
        // If the record cannot be read as this player's own, the change stays pending and the next
        // message that carries a record is tried.
        if (!TitleRules.TryReadOwn(publicRecord, Id, out string? title))
        {
            return;
        }

        // Cleared before ownership is checked, so a title the player does not own is refused once
        // and not tried again with every later message.
        titleChangePending = false;
        SetTitle(title);
    }

    private void SetTitle(string? title)
    {
        if (!TitleRules.Owns(player!.Record, title))
        {
            Refuse(TCP_opration.激活一个头衔, $"title '{title}' is not owned");
            return;
        }

        player.Record.头衔 = title;
        Save();
    }

    private async Task UseCaptainTicketAsync()
    {
        if (FriendRules.NoCaptainTicket(player!.Record, team is not null) is { } refusal)
        {
            Refuse(TCP_opration.使用一个队长券, refusal);
            return;
        }

        player.Record.队长券--;
        // The ticket is committed before the team opens, so a store failure opens no team.
        Save();
        // A team goes by its captain's ID, which is why team == Id is the test for being captain
        // throughout this class.
        team = Id;
        await GrainFactory.GetGrain<ITeamGrain>(Id).Open();
    }

    private async Task InviteToTeamAsync(ClientMessage m)
    {
        // The team grain is asked only when this player is captain. It notes the invitation before
        // the invitee hears of it, so a quick acceptance finds it there.
        if (team != Id || !await GrainFactory.GetGrain<ITeamGrain>(Id).Invite(m.Receiver ?? "", options.MaxTeamSize))
        {
            Refuse(TCP_opration.邀请加入, "only a captain with a free place invites");
            return;
        }

        // An invitation nobody can take comes back as a refusal: the invitee is offline, in a match, or blocked the captain.
        var offer = Other(m.Receiver) is { } receiver ? await receiver.OfferTeam(Id, m.Name, PublicJson()) : new Offer(false, null);
        if (!offer.Online || offer.BusyInfo is not null || offer.Blocked)
        {
            Send(TCP_opration.拒绝邀请, Id, "", "");
        }
    }

    private async Task AcceptTeamInvitationAsync(ClientMessage m)
    {
        string? captain = m.Name;
        // An invitation is removed only if it comes from a captain other than the present one, and
        // each is good for one attempt.
        if (captain is null || captain == team || !teamInvitations.Remove(captain))
        {
            Refuse(TCP_opration.接受邀请, "no pending invitation from that captain");
            return;
        }

        // A player is in one team at a time, so the old one is left before the new one is joined.
        if (team is not null)
        {
            await QuitTeamAsync();
        }

        var members = await GrainFactory.GetGrain<ITeamGrain>(captain).Join(Id, options.MaxTeamSize);
        if (members is null)
        {
            Refuse(TCP_opration.接受邀请, "no pending invitation from that captain");
            return;
        }

        team = captain;
        // Built once, after team is set, and sent unchanged to each member.
        string own = PublicJson();
        foreach (string member in members)
        {
            // Introductions go both ways: the member hears of the joiner, then the joiner gets the
            // member's record. Join returns the members before the joiner, so the player is not
            // introduced to itself.
            var other = GrainFactory.GetGrain<IPlayerGrain>(member);
            await other.Deliver(Wire.Frame(Wire.Message(TCP_opration.某玩家加入了队伍, Id, member, "", own)));
            if (await other.PublicInfo() is { } info)
            {
                Send(TCP_opration.某玩家加入了队伍, member, "", info);
            }
        }
    }

    private async Task QuitTeamAsync()
    {
        if (team is not { } current)
        {
            return;
        }

        // Cleared before the await, so calls that interleave while the team grain works already
        // see a player without a team.
        team = null;
        await GrainFactory.GetGrain<ITeamGrain>(current).Leave(Id);
    }

    /// <summary>
    /// The order matters. Leaving a match or a room puts the player back into a lobby group, so the
    /// lobby is left only after both. The link goes last among these steps, because the public
    /// records sent on the way out are built from it. The stored player stays loaded, so PublicInfo
    /// keeps answering, now with the player shown as offline.
    /// </summary>
    private async Task EndSessionAsync()
    {
        await BackToLobbyAsync();
        await LeaveRoomAsync(RoomRules.Leaves);
        await QuitTeamAsync();
        LeaveLobbyGroup();
        link = null;
        sessionSecret = null;
        listBudget = null;
        recentVoice.Clear();
        voiceBytes = null;
        friendRequestsSent.Clear();
        teamInvitations.Clear();
        roomInvitation = null;
    }

    // Invitations reach a player who is free; one in a match gets a busy notice sent back instead.
    private async Task<bool> OfferedAsync(TCP_opration code, string? receiverId, Func<IPlayerGrain, Task<Offer>> offer)
    {
        // A missing or unacceptable receiver, or the player itself, is treated like somebody who
        // is offline.
        var offered = Other(receiverId) is { } receiver ? await offer(receiver) : new Offer(false, null);
        if (!offered.Online)
        {
            Refuse(code, "the receiver is not online");
            return false;
        }

        if (offered.Blocked)
        {
            Refuse(code, "the receiver blocked the sender");
            return false;
        }

        // The one refusal the client hears about here: it gets the receiver's public record, while
        // the other two are only logged.
        if (offered.BusyInfo is { } busy)
        {
            Send(TCP_opration.显示该玩家正忙, receiverId, "", busy);
            return false;
        }

        return true;
    }

    /// <summary>
    /// Null means the player can be asked. Offline is tested first, because the later cases need
    /// the player, which is present whenever a connection is. Busy is tested before blocked, so a
    /// blocked sender gets the busy record during a match and learns of the block only outside one.
    /// </summary>
    private Offer? Unavailable(string sender) =>
        link is null ? new Offer(false, null)
        : InMatch ? new Offer(true, PublicJson())
        : FriendRules.Blocks(player!, sender) ? new Offer(true, null, Blocked: true)
        : null;

    private async Task CreateRoomAsync(TCP_opration code, ClientMessage m)
    {
        var mode = RoomMode.FromLetter(m.Name);
        // The letter and the operation must agree: a letter whose mode is created by 创建合作房间 is
        // refused when it arrives with 创建房间.
        if (mode is null || mode.CreationCode != code)
        {
            Refuse(code, $"mode letter '{m.Name}' is not created by this code");
            Send(code, Id, RoomRules.NotCreated, "");
            return;
        }

        await LeaveRoomAsync(RoomRules.Leaves);
        string name = NewRoomName(mode);
        // Take also sends the client its answer, so nothing is sent from here on success.
        if (await Room(name).Take(Id, link!, Arrival.Creates, (int)code, null))
        {
            await ChallengeIdleFriendsAsync(mode, name);
        }
    }

    // A player who opens a single challenge and waits there alone challenges the friends who are free in the lobby.
    private async Task ChallengeIdleFriendsAsync(RoomMode mode, string name)
    {
        if (mode != RoomMode.Duel)
        {
            return;
        }

        // Only the friends in the lobby are asked, so a challenge wakes no offline player's grain.
        string challenger = PublicJson();
        // Null entries of the list are dropped, and the number asked about is bounded by
        // MaxFriends.
        string[] friends = [.. (player!.Record.好友列表 ?? []).OfType<string>().Take(options.MaxFriends)];
        foreach (string id in await GrainFactory.GetGrain<ILobbyGrain>(0).InLobby(friends))
        {
            if (Other(id) is { } friend)
            {
                await friend.OfferChallenge(Id, name, challenger);
            }
        }
    }

    public Task OfferChallenge(string challenger, string room, string challengerInfo)
    {
        // Stricter than Unavailable: a player who already sits in a waiting room is left in peace
        // as well. The challenger gets no answer in either case.
        if (link is not null && this.room is null && watching is null && player is not null && !FriendRules.Blocks(player, challenger))
        {
            Send(TCP_opration.发起挑战, challenger, "", challengerInfo);
        }

        return Task.CompletedTask;
    }

    private async Task RandomJoinAsync(ClientMessage m)
    {
        string? letter = m.Name;
        // Without a letter in the name, the mode is read from the map type of a room record in
        // Parameter1.
        if (string.IsNullOrEmpty(letter) && JsonRecords.TryFromJson<房间信息>(m.Parameter1, out var wanted, out _))
        {
            letter = wanted!.地图类型;
        }

        var mode = RoomMode.FromLetter(letter);
        if (mode is null)
        {
            Send(TCP_opration.随机加入一个新房间, Id, RoomRules.NoFreeRoom, "");
            return;
        }

        await LeaveRoomAsync(RoomRules.Leaves);
        var matchmaker = GrainFactory.GetGrain<IMatchmakerGrain>(mode.Letter);
        // The room the matchmaker names may fill up before this player gets there; then the next one is tried.
        for (int attempt = 0; attempt < 3; attempt++)
        {
            string? name = await FreeRoomAsync(matchmaker, 1);
            // Without permission to open rooms, a missing free room ends the search at once, and
            // the client hears NoFreeRoom below.
            if (name is null && !options.RandomJoinOpensRoom)
            {
                break;
            }

            // A null name leads to a new room. For example, the first room named fills up and Take
            // gives false, the second round finds none free, and the player is seated in a room of
            // its own.
            if (await Room(name ?? NewRoomName(mode)).Take(Id, link!, Arrival.RandomJoin, 0, null))
            {
                return;
            }
        }

        Send(TCP_opration.随机加入一个新房间, Id, RoomRules.NoFreeRoom, "");
    }

    private async Task GoToRoomAsync(ClientMessage m)
    {
        string? name = null;
        string? wanted = m.Name;
        string? target = m.Parameter1;
        // The target comes in one of three forms: a room record as JSON, recognised by its opening
        // brace, a bare room name, or nothing at all, which accepts the pending invitation.
        if (!string.IsNullOrEmpty(target) && target.TrimStart().StartsWith('{'))
        {
            if (JsonRecords.TryFromJson<房间信息>(target, out var info, out _))
            {
                name = info!.房间名;
            }
        }
        else if (!string.IsNullOrEmpty(target))
        {
            name = target;
        }
        else if (roomInvitation is { } invitation)
        {
            // Accepting an invitation names only the camp; the room is the one the invitation came from.
            name = invitation.Room;
            // A camp the client names goes before the camp of the invitation.
            wanted = string.IsNullOrEmpty(wanted) ? invitation.Camp : wanted;
        }

        if (name is not null && room == name)
        {
            Send(TCP_opration.去往一个新房间, Id, RoomRules.AlreadyInRoom, "");
            return;
        }

        // Copied before Take, because the new room's Seated call can overwrite the field during
        // that await.
        string? previous = room;
        if (!RoomRules.IsRoomName(name) || !await Room(name!).Take(Id, link!, Arrival.ByName, 0, wanted))
        {
            Send(TCP_opration.去往一个新房间, Id, RoomRules.RoomFull, "");
            return;
        }

        // Used up only by a successful move, so after a full room the invitation can be tried
        // again.
        roomInvitation = null;
        if (previous is not null)
        {
            // The old seat is given up only once the new one is taken, so a refused move leaves
            // the player where it was. LeaveAsync sees that room now names the new room and does
            // not clear it.
            await LeaveAsync(previous, RoomRules.Leaves);
        }
    }

    private async Task LeaveRoomAsync(string name)
    {
        if (room is not { } current)
        {
            return;
        }

        // Only a captain can take the squad along. Members includes the captain, so a team of one
        // has length 1 and leaves by the ordinary way below.
        string[] members = name == RoomRules.SquadLeaves && team == Id ? await GrainFactory.GetGrain<ITeamGrain>(Id).Members() : [];
        if (members.Length > 1)
        {
            // The captain takes the squad out together; the room tells each member, so no flight is counted.
            await Room(current).LeaveSquad(Id, members);
            // Seated may have put this player back into the lobby already; the call then returns
            // at once.
            await JoinLobbyGroupAsync();
            return;
        }

        await LeaveAsync(current, RoomRules.Leaves);
    }

    private async Task LeaveAsync(string current, string name)
    {
        // Built before the seat is freed, so that it still shows the room and camp being left.
        string record = PublicJson();
        bool fled = await Room(current).Leave(Id, name, record);
        // During the await Seated may have cleared the field, or the player may already sit in
        // another room; only the room just left is wiped.
        if (room == current)
        {
            room = null;
            camp = "-1";
            playing = false;
        }

        if (fled)
        {
            player!.Record.在比赛中逃跑或掉线的次数++;
            Save();
        }

        await JoinLobbyGroupAsync();
    }

    // Room calls interleave with this player's own turn, so the group is checked again once it is joined.
    private async Task JoinLobbyGroupAsync()
    {
        // A player belongs in a lobby group only while connected, outside every room and not
        // watching. Callers need not test this themselves, as a join that is not due or is already
        // done ends here.
        if (lobbyGroup is not null || joiningLobby || room is not null || watching is not null || link is not { } own)
        {
            return;
        }

        joiningLobby = true;
        try
        {
            long group = await GrainFactory.GetGrain<ILobbyGrain>(0).Join(Id, options.LobbyGroupSize);
            await GrainFactory.GetGrain<ILobbyGroupGrain>(group).Add(Id, own);
            // Set only after both grains have answered. A LeaveLobbyGroup that interleaves before
            // this finds null and does nothing, which the check below makes up for.
            lobbyGroup = group;
        }
        finally
        {
            joiningLobby = false;
        }

        // Suppose Seated arrives while Join is awaited: room is set, but there is no group to
        // leave yet. Once the group is noted, this check sees the room and leaves it. A session
        // that ended or changed its connection meanwhile is caught the same way.
        if (room is not null || watching is not null || link is null || !link.Equals(own))
        {
            LeaveLobbyGroup();
        }
    }

    private void LeaveLobbyGroup()
    {
        if (lobbyGroup is { } group)
        {
            // Both calls are one-way and are not awaited, so this method can run inside methods
            // that do not wait.
            GrainFactory.GetGrain<ILobbyGroupGrain>(group).Remove(Id);
            GrainFactory.GetGrain<ILobbyGrain>(0).Leave(Id);
            lobbyGroup = null;
        }
    }

    // Back in the lobby: a match the player sat in or watched is over for that player.
    private async Task BackToLobbyAsync()
    {
        if (watching is { } watched)
        {
            // Cleared first: the lobby join below requires it, and a StoppedWatching for the same
            // room then changes nothing.
            watching = null;
            await Room(watched).Unwatch(Id);
            await JoinLobbyGroupAsync();
        }

        // A seat in a room that still waits is kept; only a running match is left.
        if (room is not null && playing)
        {
            await LeaveRoomAsync(RoomRules.Leaves);
        }
    }

    private async Task RelayAnswerAsync(ClientMessage m)
    {
        if (room is null)
        {
            return;
        }

        if (!RoomRules.AnswerReads(m.Name, out var error))
        {
            Refuse(TCP_opration.同步一个答题操作, error ?? "no answer");
            return;
        }

        // The public record is the one this grain builds, not one taken from the message.
        await Room(room).Answer(Id, m.Name, PublicJson());
    }

    private async Task MatchResultAsync(ClientMessage m)
    {
        // Uses matchRoom and not room, so the claim also works after the player has left. Null IDs
        // are dropped from the claimed winners, and the room decides from its own view of the
        // match whether there is a payout.
        if (matchRoom is null
            || await Room(matchRoom).ClaimWin(Id, [.. (m.Parameter2 ?? []).Where(id => id is not null).Select(id => id!)]) is not { } payout)
        {
            Refuse(TCP_opration.上传一个比赛结果, "the match as the server saw it does not back this result");
            return;
        }

        foreach (string winner in payout.Winners)
        {
            if (winner == Id)
            {
                // The claimant is paid by a direct call, since Other returns null for the player's
                // own ID. Each winner's grain applies that winner's own hourly allowance.
                await Pay(matchRoom, payout.Prize, payout.Mode);
            }
            else if (Other(winner) is { } other)
            {
                await other.Pay(matchRoom, payout.Prize, payout.Mode);
            }
        }
    }

    // A lone player's client asks to start once the room's waiting limit has run; the room checks it on the server's clock.
    private async Task StartEarlyAsync(ClientMessage m)
    {
        // The local tests come first, so the room is asked only about a waiting room of this
        // player. The first character of a room name is its mode letter, which tells whether the
        // mode has a waiting limit.
        if (room is null || playing || room != m.Name || RoomMode.FromLetter(room[..1])?.WaitingLimit is null || !await Room(room).StartEarly(Id))
        {
            Refuse(TCP_opration.已到最大容忍房间等人时间, "not a waiting room with a waiting limit of this player");
            Send(TCP_opration.已到最大容忍房间等人时间, Id, RoomRules.NotWaiting, "");
        }
    }

    private async Task InviteToRoomAsync(ClientMessage m)
    {
        // The room is copied, so the offer names the room that was checked even if the field
        // changes meanwhile.
        if (room is not { } waiting || playing || !RoomRules.IsInvitationCamp(m.Name))
        {
            Refuse(TCP_opration.邀请进入房间, "invitations come from a waiting room, for camp 1 or 2");
            return;
        }

        await OfferedAsync(TCP_opration.邀请进入房间, m.Receiver, r => r.OfferRoom(Id, waiting, m.Name!, PublicJson()));
    }

    private async Task WatchAsync(ClientMessage m)
    {
        string? name = m.Receiver;
        // A seated player cannot watch; it has to leave its room first.
        if (!RoomRules.IsRoomName(name) || room is not null)
        {
            Refuse(TCP_opration.观察者加入, "not a running observable room");
            return;
        }

        // Remembered so that a failed or refused attempt can put the player back to what it
        // watched before.
        string? previous = watching;
        // The players hear the observer's record as it is once it watches.
        watching = name;
        bool watched;
        try
        {
            // With watching already set, the record sent here names the watched room and shows the
            // player as not free.
            watched = await Room(name!).Watch(Id, link!, PublicJson());
        }
        catch
        {
            watching = previous;
            throw;
        }

        if (!watched)
        {
            watching = previous;
            Refuse(TCP_opration.观察者加入, "not a running observable room");
            return;
        }

        // The earlier room is given up only after the new one has accepted; asking again for the
        // same room must not end the watching.
        if (previous is not null && previous != name)
        {
            await Room(previous).Unwatch(Id);
        }

        offlineRewardDue = true;
        LeaveLobbyGroup();
    }

    private async Task FeedObserverAsync(ClientMessage m)
    {
        if (room is null)
        {
            Refuse(TCP_opration.同步本玩家TCP进度给观察者, "the receiver does not watch the sender's room");
            return;
        }

        await Room(room).FeedObserver(Id, m.Receiver, m.Name, m.Parameter1, PublicJson());
    }

    private async Task ListWatchableRoomsAsync()
    {
        var names = new List<string>();
        foreach (var mode in RoomMode.All.Where(mode => mode.Observable))
        {
            var matchmaker = GrainFactory.GetGrain<IMatchmakerGrain>(mode.Letter);
            // One limit is shared by the modes: with MaxFriends at 100 and 60 rooms from the
            // first, the next is asked for at most 40. Once nothing is left, Watchable gets 0 and
            // returns no rooms.
            int left = options.MaxFriends - names.Count;
            try
            {
                names.AddRange(await matchmaker.Watchable(left));
            }
            catch (Exception e) when (e is OrleansException or TimeoutException)
            {
                // Asked once more for the same reason as in FreeRoomAsync; a second failure goes
                // up to the caller.
                names.AddRange(await matchmaker.Watchable(left));
            }
        }

        Send(TCP_opration.获取可观察的房间, Id, JsonRecords.ToJson(names), "");
    }

    private async Task PrivateVoiceAsync(ClientMessage m)
    {
        if (!VoiceIsAcceptable(m))
        {
            return;
        }

        if (player!.Record.好友列表?.Contains(m.Receiver) != true || Other(m.Receiver) is not { } friend)
        {
            Refuse(TCP_opration.私聊消息, "private messages go to friends only");
            return;
        }

        // A private clip has no channel, so it is charged to the sender's budget alone.
        if (await TakeVoiceBudgetAsync(null, m.Size))
        {
            // The friend's own grain holds back a clip of a player it blocked.
            await friend.Hear(Id, Wire.Frame(Wire.Message(TCP_opration.私聊消息, Id, m.Receiver, m.Name, PublicJson(), m.Parameter2)));
        }
    }

    // A clip is judged against the budgets by the size it came in at; each listener's grain holds back a blocked sender's.
    private async Task PublicVoiceAsync(ClientMessage m)
    {
        if (!VoiceIsAcceptable(m))
        {
            return;
        }

        // Null means that the player has no such channel, as with the team channel when it is in
        // no team, and leads to a refusal; an empty array goes on and reaches nobody.
        string[]? listeners = m.Receiver switch
        {
            Lobby => await GrainFactory.GetGrain<ILobbyGrain>(0).Members(),
            "队伍" when team is not null => await GrainFactory.GetGrain<ITeamGrain>(team).Members(),
            "房间" when room is not null => await Room(room).Listeners(Id, ownCampOnly: false),
            "阵营" when room is not null => await Room(room).Listeners(Id, ownCampOnly: true),
            _ => null,
        };
        if (listeners is null)
        {
            Refuse(TCP_opration.公开消息, "no channel of this player by that name");
            return;
        }

        // Charged once per clip, however many listeners there are.
        if (!await TakeVoiceBudgetAsync(VoiceRules.ChannelKey(m.Receiver!, team, room, camp), m.Size))
        {
            return;
        }

        // Built once, because Hear passes the same frame on for every listener without copying it.
        var frame = Wire.Frame(Wire.Message(TCP_opration.公开消息, Id, m.Receiver, m.Name, PublicJson(), m.Parameter2));
        foreach (string listener in listeners)
        {
            if (listener != Id)
            {
                await GrainFactory.GetGrain<IPlayerGrain>(listener).Hear(Id, frame);
            }
        }
    }

    private bool VoiceIsAcceptable(ClientMessage m)
    {
        // Tested before the rate limit, so a clip of the wrong shape does not use up one of the
        // minute's messages.
        if (!VoiceRules.Fits(m.Name, m.Parameter2?.Length, options.MaxVoiceSamples))
        {
            Refuse((TCP_opration)m.Code, "not a voice message within the limits");
            return false;
        }

        if (!VoiceRules.TakeMessage(recentVoice, Now, options.VoiceMessagesPerMinute))
        {
            Refuse((TCP_opration)m.Code, "too many voice messages this minute");
            return false;
        }

        return true;
    }

    // Each sender and each channel carries a bounded number of voice bytes per minute, growing back steadily; the
    // channel's allowance is kept by one grain for the whole cluster.
    private async Task<bool> TakeVoiceBudgetAsync(string? channel, long bytes)
    {
        // Made at the first clip of a session and dropped when the session ends.
        var sender = voiceBytes ??= VoiceRules.MinuteBudget(options.VoiceBytesPerMinutePerSender, options.MaxFrameBytes, options.TimeProvider);
        if (!sender.TryTake(bytes))
        {
            Refuse(TCP_opration.公开消息, $"{bytes} voice bytes over the sender's budget of the minute");
            return false;
        }

        if (channel is not null && !await GrainFactory.GetGrain<IVoiceChannelGrain>(channel).Take(bytes, options.VoiceBytesPerMinutePerChannel))
        {
            // The sender paid before the channel was asked. When the channel has too little left,
            // a clip of 4000 bytes gives those 4000 back, since it is not sent.
            sender.Give(bytes);
            Refuse(TCP_opration.公开消息, $"{bytes} voice bytes over channel {channel}'s budget of the minute");
            return false;
        }

        return true;
    }

    // A captain's room request moves the listed members only if each of them is in the captain's own team.
    private async Task TeamToRoomAsync(TCP_opration code, ClientMessage m)
    {
        var mode = RoomMode.FromLetter(m.Name);
        // The captain is added and duplicates are removed, so a list counts the same whether or
        // not the client named the captain.
        string[] listed = [.. (m.Parameter2 ?? []).Where(id => id is not null).Select(id => id!).Append(Id).Distinct(StringComparer.Ordinal)];
        string[] members = team == Id ? await GrainFactory.GetGrain<ITeamGrain>(Id).Members() : [];
        // Someone who is not captain has an empty member list and fails here. One listed outsider
        // refuses the whole request, and so do five listed members for a mode with four seats.
        if (mode is null || members.Length == 0 || !listed.All(members.Contains) || members.Count(listed.Contains) > mode.Capacity)
        {
            Refuse(code, "not a captain with a team that fits this mode");
            Send(code, Id, code == TCP_opration.组排加入 ? RoomRules.NoFreeRoom : RoomRules.NotCreated, "");
            return;
        }

        await LeaveRoomAsync(RoomRules.Leaves);
        // The two lists run in parallel: the connection at an index belongs to the player at that
        // index. The captain stays first, as TakeTeam expects.
        var moving = new List<string> { Id };
        var links = new List<IPlayerLink> { link! };
        foreach (string member in members.Where(mb => mb != Id && listed.Contains(mb)))
        {
            // A member that is offline, in a match or no longer in the team gives null and is left
            // behind, while the others go on.
            if (await GrainFactory.GetGrain<IPlayerGrain>(member).FollowCaptain(Id) is { } follower)
            {
                moving.Add(member);
                links.Add(follower);
            }
        }

        int reply = code == TCP_opration.组排创建 ? (int)mode.CreationCode : (int)TCP_opration.组排加入;
        // Seats are sought for those who really follow, not for everyone listed: four listed with
        // one offline need three.
        string? name = code == TCP_opration.组排加入 ? await FreeRoomAsync(GrainFactory.GetGrain<IMatchmakerGrain>(mode.Letter), moving.Count) : null;
        if (name is null && code == TCP_opration.组排加入 && !options.RandomJoinOpensRoom)
        {
            Send(TCP_opration.组排加入, Id, RoomRules.NoFreeRoom, "");
            return;
        }

        // Tried again only if the name came from the matchmaker; the second attempt uses a new
        // name and its result is not checked.
        if (!await Room(name ?? NewRoomName(mode)).TakeTeam([.. moving], [.. links], reply) && name is not null)
        {
            // The free room filled up meanwhile: the team opens its own.
            await Room(NewRoomName(mode)).TakeTeam([.. moving], [.. links], reply);
        }
    }

    // A matchmaker whose silo just died answers through the activation that replaces it.
    private static async Task<string?> FreeRoomAsync(IMatchmakerGrain matchmaker, int seats)
    {
        // One more call goes to the same reference, and a second failure is passed on.
        try
        {
            return await matchmaker.FreeRoom(seats);
        }
        catch (Exception e) when (e is OrleansException or TimeoutException)
        {
            return await matchmaker.FreeRoom(seats);
        }
    }

    private IRoomGrain Room(string name) => GrainFactory.GetGrain<IRoomGrain>(name);

    /// <summary>
    /// The lower bound is included and the upper one is not, so the number has ten digits in every
    /// case. The mode letter must stay in front, because StartEarlyAsync reads the mode from it.
    /// </summary>
    private static string NewRoomName(RoomMode mode) =>
        mode.Letter + Random.Shared.NextInt64(1_000_000_000, 10_000_000_000).ToString(CultureInfo.InvariantCulture);

    private PlayerData Create() => LoginRules.NewPlayer(Id, options.StartingCaptainTickets, Random.Shared, Now);

    private 全部信息 FullRecord() => LoginRules.OwnRecord(player!.Record, room is null, room, room is null ? null : camp, sessionSecret);

    /// <summary>
    /// What other players see, built anew from the record and the session at each call; player must
    /// not be null. Free is narrower here than in Unavailable: someone in a waiting room is shown
    /// as not free but still receives invitations. The room name is the seat if there is one, then
    /// the watched room, then the lobby.
    /// </summary>
    private 公开信息 Public() => new(player!.Record)
    {
        在线 = link is not null,
        空闲 = link is not null && room is null && watching is null,
        性别 = player.Record.性别,
        房间名 = link is null ? Lobby : room ?? watching ?? Lobby,
        阵营 = link is null || room is null ? "-1" : camp,
    };

    private string PublicJson() => JsonRecords.ToJson(Public());

    /// <summary>
    /// Null stands for nobody to ask: a missing or unacceptable ID, or the player's own, so no
    /// request ever comes back to the grain that made it.
    /// </summary>
    private IPlayerGrain? Other(string? id) =>
        LoginRules.IsAcceptable(id) && id != Id ? GrainFactory.GetGrain<IPlayerGrain>(id!) : null;

    /// <summary>
    /// Addressed to this player in every case; with no connection the message is dropped. The
    /// one-way call is not awaited.
    /// </summary>
    private void Send(TCP_opration code, string? sender, string? name, string? parameter1) =>
        link?.Deliver(Wire.Frame(Wire.Message(code, sender, Id, name, parameter1)));

    // A change the login cannot go on without: false, with the activation gone, when the store refuses it.
    private bool TrySave()
    {
        try
        {
            Save();
            return true;
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or TimeoutException)
        {
            // The activation goes only after its current calls are done, so the caller still has
            // to undo its change in memory.
            return false;
        }
    }

    /// <summary>
    /// Returns only when the change is committed. Callers therefore save before they answer the
    /// client or tell another grain, and the exception stops them if that fails.
    /// </summary>
    private void Save()
    {
        try
        {
            // Conditional: an activation left over on a silo the others gave up on cannot overwrite a newer record.
            store.SaveIfCurrent(player!);
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or TimeoutException)
        {
            // A change that cannot be committed is not kept in memory either: the activation goes, the next one
            // reads the record as the store has it, and the connection's next message takes the session up again.
            LogStoreFailure(logger, Id, e);
            DeactivateOnIdle();
            throw;
        }
    }

    /// <summary>
    /// Writes to the log only; where the client has to hear of a refusal, the caller sends that
    /// itself.
    /// </summary>
    private void Refuse(TCP_opration code, string reason)
    {
        if (warnings.Allow(out int held))
        {
            LogRefused(logger, Id, (int)code, reason, held);
        }
    }

    /// <summary>
    /// Operations whose Parameter1 is searched for the title while a title change is pending; it
    /// plays no part in the handling of the operation itself.
    /// </summary>
    private static bool CarriesOwnPublicRecord(TCP_opration code) => code is TCP_opration.离开房间回到大厅
        or TCP_opration.邀请加入 or TCP_opration.加好友 or TCP_opration.拒绝加好友 or TCP_opration.同意加好友
        or TCP_opration.接受邀请 or TCP_opration.同步一个答题操作 or TCP_opration.离开队伍
        or TCP_opration.给某玩家生成一个角色 or TCP_opration.邀请进入房间;

    [LoggerMessage(Level = LogLevel.Information, Message = "{Player} logged in on silo {Silo}")]
    private static partial void LogLoggedIn(ILogger logger, string player, string silo);

    [LoggerMessage(Level = LogLevel.Information, Message = "{Player} taken up again on silo {Silo} after the silo that held it was lost")]
    private static partial void LogResumed(ILogger logger, string player, string silo);

    [LoggerMessage(Level = LogLevel.Error, Message = "The store refused a change of {Player}; the change is dropped")]
    private static partial void LogStoreFailure(ILogger logger, string player, Exception exception);

    [LoggerMessage(Level = LogLevel.Information, Message = "{Player} logged out")]
    private static partial void LogLoggedOut(ILogger logger, string player);

    [LoggerMessage(Level = LogLevel.Information, Message = "New player {Player} named {Nickname}")]
    private static partial void LogCreated(ILogger logger, string player, string? nickname);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Refused operation {Code} from {Player}: {Reason} ({Held} more warnings held back in the last minute)")]
    private static partial void LogRefused(ILogger logger, string player, int code, string reason, int held);

    [LoggerMessage(Level = LogLevel.Information, Message = "{Player} claimed {Claimed} offline coins; the server's clock gives {Reward}")]
    private static partial void LogRewardDiffers(ILogger logger, string player, int claimed, int reward);

    /// <summary>
    /// Shares its gate with LogRefused, so the held-back count can include refusals as well as
    /// unserved operations.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "Operation {Code} from {Player} is not served by the cluster; dropped ({Held} more warnings held back in the last minute)")]
    private static partial void LogNotServed(ILogger logger, string player, int code, int held);
}
