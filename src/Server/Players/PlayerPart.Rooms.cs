using 序列化统一;

namespace QuizGame.Server.Game;

// The player's side of rooms, matches and watching: where it sits, what it asks its room, and what the room tells it.
internal sealed partial class PlayerPart
{
    /// <summary>Operations 4, 6 and 28: opens a room of the mode the letter names, if this code creates it.</summary>
    public async Task CreateRoomAsync(Operation m)
    {
        var mode = RoomMode.FromLetter(m.Name);
        if (mode is null || mode.CreationCode != m.Code)
        {
            Refuse(m.Code, $"mode letter '{m.Name}' is not created by this code");
            await Reply(m.Code, RoomRules.NotCreated);
            return;
        }

        await LeaveCurrentRoomAsync(RoomRules.Leaves);
        string name = host.NewRoomName(mode);
        if (await host.Room(name).Take(Id, link!, Arrival.Creates, (int)m.Code, null))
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

        // Only the friends in the lobby are asked, so a challenge wakes no offline player.
        string challenger = PublicJson();
        string[] friends = [.. (Player.Record.好友列表 ?? []).OfType<string>().Take(options.MaxFriends)];
        foreach (string id in await host.Lobby.InLobby(friends))
        {
            if (Other(id) is { } friend)
            {
                await friend.OfferChallenge(Id, name, challenger);
            }
        }
    }

    /// <inheritdoc/>
    public async Task OfferChallenge(string challenger, string room, string challengerInfo)
    {
        if (link is not null && this.room is null && watching is null && player is not null && !FriendRules.Blocks(player, challenger))
        {
            await Send(TCP_opration.发起挑战, challenger, "", challengerInfo);
        }
    }

    /// <summary>Operation 9: joins the fullest waiting room of the mode (or opens one), whose member is asked the newcomer's camp.</summary>
    public async Task RandomJoinAsync(Operation m)
    {
        string? letter = m.Name;
        if (string.IsNullOrEmpty(letter) && JsonRecords.TryFromJson<房间信息>(m.Parameter1, out var wanted, out _))
        {
            letter = wanted!.地图类型;
        }

        var mode = RoomMode.FromLetter(letter);
        if (mode is null)
        {
            await Reply(TCP_opration.随机加入一个新房间, RoomRules.NoFreeRoom);
            return;
        }

        await LeaveCurrentRoomAsync(RoomRules.Leaves);
        var matchmaker = host.Matchmaker(mode.Letter);
        // The room the matchmaker names may fill up before this player gets there; then the next one is tried.
        for (int attempt = 0; attempt < 3; attempt++)
        {
            string? name = await matchmaker.FreeRoom(1);
            if (name is null && !options.RandomJoinOpensRoom)
            {
                break;
            }

            if (await host.Room(name ?? host.NewRoomName(mode)).Take(Id, link!, Arrival.RandomJoin, 0, null))
            {
                return;
            }
        }

        await Reply(TCP_opration.随机加入一个新房间, RoomRules.NoFreeRoom);
    }

    /// <summary>Operation 7: enters a waiting room by name, or the room of the last invitation, in the camp asked for.</summary>
    public async Task GoToRoomAsync(Operation m)
    {
        string? name = null;
        string? wanted = m.Name;
        string? target = m.Parameter1;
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
            wanted = string.IsNullOrEmpty(wanted) ? invitation.Camp : wanted;
        }

        if (name is not null && room == name)
        {
            await Reply(TCP_opration.去往一个新房间, RoomRules.AlreadyInRoom);
            return;
        }

        string? previous = room;
        if (!RoomRules.IsRoomName(name) || !await host.Room(name!).Take(Id, link!, Arrival.ByName, 0, wanted))
        {
            await Reply(TCP_opration.去往一个新房间, RoomRules.RoomFull);
            return;
        }

        roomInvitation = null;
        if (previous is not null)
        {
            await LeaveAsync(previous, RoomRules.Leaves);
        }
    }

    /// <summary>Operations 40 and 41: a captain takes the listed members of its team into a new room, or a free one.</summary>
    public async Task TeamToRoomAsync(Operation m)
    {
        var code = m.Code;
        var mode = RoomMode.FromLetter(m.Name);
        string[] listed = [.. (m.Parameter2 ?? []).Where(id => id is not null).Select(id => id!).Append(Id).Distinct(StringComparer.Ordinal)];
        string[] members = team == Id ? await host.Team(Id).Members() : [];
        if (mode is null || members.Length == 0 || !listed.All(members.Contains) || members.Count(listed.Contains) > mode.Capacity)
        {
            Refuse(code, "not a captain with a team that fits this mode");
            await Reply(code, code == TCP_opration.组排加入 ? RoomRules.NoFreeRoom : RoomRules.NotCreated);
            return;
        }

        await LeaveCurrentRoomAsync(RoomRules.Leaves);
        var moving = new List<string> { Id };
        var links = new List<IClientLink> { link! };
        foreach (string member in members.Where(mb => mb != Id && listed.Contains(mb)))
        {
            if (await host.Player(member).FollowCaptain(Id) is { } follower)
            {
                moving.Add(member);
                links.Add(follower);
            }
        }

        int reply = code == TCP_opration.组排创建 ? (int)mode.CreationCode : (int)TCP_opration.组排加入;
        string? name = code == TCP_opration.组排加入 ? await host.Matchmaker(mode.Letter).FreeRoom(moving.Count) : null;
        if (name is null && code == TCP_opration.组排加入 && !options.RandomJoinOpensRoom)
        {
            await Reply(TCP_opration.组排加入, RoomRules.NoFreeRoom);
            return;
        }

        if (!await host.Room(name ?? host.NewRoomName(mode)).TakeTeam([.. moving], [.. links], reply) && name is not null)
        {
            // The free room filled up meanwhile: the team opens its own.
            await host.Room(host.NewRoomName(mode)).TakeTeam([.. moving], [.. links], reply);
        }
    }

    /// <inheritdoc/>
    public async Task<IClientLink?> FollowCaptain(string captain)
    {
        if (link is null || team != captain || InMatch)
        {
            return null;
        }

        await LeaveCurrentRoomAsync(RoomRules.Leaves);
        return link;
    }

    /// <summary>Operation 15: back to the lobby; a captain's "小队离开" takes its squad out with it.</summary>
    public Task LeaveRoomAsync(Operation m) => LeaveCurrentRoomAsync(m.Name == RoomRules.SquadLeaves ? RoomRules.SquadLeaves : RoomRules.Leaves);

    private async Task LeaveCurrentRoomAsync(string name)
    {
        if (room is not { } current)
        {
            return;
        }

        string[] members = name == RoomRules.SquadLeaves && team == Id ? await host.Team(Id).Members() : [];
        if (members.Length > 1)
        {
            // The captain takes the squad out together; the room tells each member, so no flight is counted.
            await host.Room(current).LeaveSquad(Id, members);
            await JoinLobbyGroupAsync();
            return;
        }

        await LeaveAsync(current, RoomRules.Leaves);
    }

    private async Task LeaveAsync(string current, string name)
    {
        string record = PublicJson();
        bool fled = await host.Room(current).Leave(Id, name, record);
        if (room == current)
        {
            room = null;
            camp = "-1";
            playing = false;
        }

        if (fled && player is not null)
        {
            player.Record.在比赛中逃跑或掉线的次数++;
            Save();
        }

        await JoinLobbyGroupAsync();
    }

    // Back in the lobby: a match the player sat in or watched is over for that player.
    private async Task BackToLobbyAsync()
    {
        if (watching is { } watched)
        {
            watching = null;
            await host.Room(watched).Unwatch(Id);
            await JoinLobbyGroupAsync();
        }

        if (room is not null && playing)
        {
            await LeaveCurrentRoomAsync(RoomRules.Leaves);
        }
    }

    /// <summary>Operation 51: a member's answer to the camp question about a newcomer.</summary>
    public async Task CampAnswerAsync(Operation m)
    {
        if (room is null || m.Receiver is null)
        {
            Refuse(TCP_opration.新玩家询问阵营, "no camp question of this room was put to this player");
            return;
        }

        await host.Room(room).CampAnswer(Id, m.Receiver, m.Name);
    }

    /// <summary>Operation 2: a skill for the sender itself or its room.</summary>
    public async Task SkillAsync(Operation m)
    {
        if (room is not null && RoomRules.SkillIsAddressed(Id, room, m.Receiver))
        {
            await host.Room(room).Skill(Id, m.Receiver, m.Name, m.Parameter1);
        }
    }

    /// <summary>Operation 43: a press on the shared board, relayed with the sender's own record.</summary>
    public async Task AnswerAsync(Operation m)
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

        await host.Room(room).Answer(Id, m.Name, PublicJson());
    }

    /// <summary>Operation 55, where the host's own fast path did not take it: to the room's roster or the lobby group.</summary>
    public async Task RealtimeAsync(Operation m)
    {
        if (m.Realtime is not { } rebuilt)
        {
            Refuse(TCP_opration.TCPCUDP, "no valid real-time record of the sender");
            return;
        }

        if (room is not null && m.Receiver == room)
        {
            await host.Room(room).Relay(Id, Realtime.Frame(Id, m.Receiver, rebuilt));
        }
        else if (m.Receiver == Lobby && lobbyGroup is { } group)
        {
            await host.LobbyGroup(group).Relay(Id, Realtime.Frame(Id, m.Receiver, rebuilt));
        }
    }

    /// <summary>Operation 36: a claimed win, paid as far as the server's own view of the match backs it.</summary>
    public async Task MatchResultAsync(Operation m)
    {
        if (matchRoom is not { } played)
        {
            Refuse(TCP_opration.上传一个比赛结果, "not a player of a match this server started");
            return;
        }

        if (!await CanChangeAsync(TCP_opration.上传一个比赛结果))
        {
            return;
        }

        string[] claimed = [.. (m.Parameter2 ?? []).Where(id => id is not null).Select(id => id!)];
        var payout = await host.Room(played).ClaimWin(Id, claimed) ?? LateClaim(played, claimed);
        if (payout is not { Winners.Length: > 0 })
        {
            Refuse(TCP_opration.上传一个比赛结果, "the match as the server saw it does not back this result");
            return;
        }

        foreach (string winner in payout.Winners)
        {
            if (winner == Id)
            {
                await PayAsync(played, payout.Prize, payout.Mode, TCP_opration.上传一个比赛结果);
            }
            else if (Other(winner) is { } other)
            {
                await other.Pay(played, payout.Prize, payout.Mode);
            }
        }
    }

    // The room was collected before the claim came: what it decided at its close still judges the claim, once.
    private Payout? LateClaim(string played, string[] claimed)
    {
        if (lateVerdict is not { } late || late.Room != played)
        {
            return null;
        }

        lateVerdict = null;
        return late.Verdict with { Winners = [.. late.Verdict.Winners.Where(claimed.Contains)] };
    }

    /// <summary>Operation 58: a lone player's client asks to start once the room's waiting limit has run; the room checks it on the server's clock.</summary>
    public async Task StartEarlyAsync(Operation m)
    {
        if (room is null || playing || room != m.Name || RoomMode.FromLetter(room[..1])?.WaitingLimit is null || !await host.Room(room).StartEarly(Id))
        {
            Refuse(TCP_opration.已到最大容忍房间等人时间, "not a waiting room with a waiting limit of this player");
            await Reply(TCP_opration.已到最大容忍房间等人时间, RoomRules.NotWaiting);
        }
    }

    /// <summary>Operation 56: a player waiting in a room invites a free player into camp 1 or 2.</summary>
    public async Task InviteToRoomAsync(Operation m)
    {
        if (room is not { } waiting || playing || !RoomRules.IsInvitationCamp(m.Name))
        {
            Refuse(TCP_opration.邀请进入房间, "invitations come from a waiting room, for camp 1 or 2");
            return;
        }

        await OfferedAsync(TCP_opration.邀请进入房间, m.Receiver, r => r.OfferRoom(Id, waiting, m.Name!, PublicJson()));
    }

    /// <inheritdoc/>
    public async Task<Offer> OfferRoom(string inviter, string room, string camp, string inviterInfo)
    {
        if (Unavailable(inviter) is { } refusal)
        {
            return refusal;
        }

        roomInvitation = (room, camp);
        await Send(TCP_opration.邀请进入房间, inviter, camp, inviterInfo);
        return new Offer(true, null);
    }

    /// <summary>Operation 47: the player watches a running match that may be watched.</summary>
    public async Task WatchAsync(Operation m)
    {
        string? name = m.Receiver;
        if (!RoomRules.IsRoomName(name) || room is not null)
        {
            Refuse(TCP_opration.观察者加入, "not a running observable room");
            return;
        }

        string? previous = watching;
        // The players hear the observer's record as it is once it watches.
        watching = name;
        bool watched;
        try
        {
            watched = await host.Room(name!).Watch(Id, link!, PublicJson());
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

        if (previous is not null && previous != name)
        {
            await host.Room(previous).Unwatch(Id);
        }

        offlineRewardDue = true;
        await LeaveLobbyGroupAsync();
    }

    /// <summary>Operation 48: progress the player feeds one observer of its room.</summary>
    public async Task FeedObserverAsync(Operation m)
    {
        if (room is null)
        {
            Refuse(TCP_opration.同步本玩家TCP进度给观察者, "the receiver does not watch the sender's room");
            return;
        }

        await host.Room(room).FeedObserver(Id, m.Receiver, m.Name, m.Parameter1, PublicJson());
    }

    /// <summary>Operation 49: the running matches that may be watched, drawn on the player's list budget.</summary>
    public async Task ListWatchableRoomsAsync(Operation m)
    {
        var names = new List<string>();
        foreach (var mode in RoomMode.All.Where(mode => mode.Observable))
        {
            names.AddRange(await host.Matchmaker(mode.Letter).Watchable(options.MaxFriends - names.Count));
        }

        if (TakeListBudget(TCP_opration.获取可观察的房间, 1 + names.Count))
        {
            await Reply(TCP_opration.获取可观察的房间, JsonRecords.ToJson(names));
        }
    }

    /// <inheritdoc/>
    public async Task Seated(string room, string? camp)
    {
        if (camp is not null)
        {
            this.room = room;
            this.camp = camp;
            await LeaveLobbyGroupAsync();
        }
        else if (this.room == room)
        {
            // Out of the room (by its own request or with its squad): back to the lobby's figures.
            this.room = null;
            this.camp = "-1";
            playing = false;
            await JoinLobbyGroupAsync();
        }
    }

    /// <inheritdoc/>
    public async Task StoppedWatching(string room)
    {
        if (watching == room)
        {
            watching = null;
            await JoinLobbyGroupAsync();
        }
    }

    /// <inheritdoc/>
    public Task MatchStarted(string room, string mode, string[] opponents)
    {
        if (player is null)
        {
            return Task.CompletedTask;
        }

        playing = this.room == room;
        matchRoom = room;
        lateVerdict = null;
        offlineRewardDue = true;
        if (RoomMode.FromLetter(mode) is { } played)
        {
            MatchRecords.CountMatch(player.Record, played);
        }

        MatchRecords.RememberOpponents(player.Record, opponents);
        Save();
        return Task.CompletedTask;
    }

    /// <inheritdoc/>
    public Task Pay(string room, int prize, string mode) => PayAsync(room, prize, mode, null);

    /// <inheritdoc/>
    public Task MatchClosed(string room, Payout verdict)
    {
        if (matchRoom == room)
        {
            lateVerdict = (room, verdict);
        }

        return Task.CompletedTask;
    }

    // Within the player's hourly allowance of match coins, counted on the stored player.
    private async Task PayAsync(string room, int prize, string mode, TCP_opration? tell)
    {
        if (player is null || RoomMode.FromLetter(mode) is not { } won)
        {
            return;
        }

        if (lateVerdict is { } late && late.Room == room)
        {
            // Paid for this match: a late claim of its own pays nobody twice.
            lateVerdict = null;
        }

        int granted = MatchCredit.Grant(player, prize, Now, options.MatchCoinsPerHour);
        player.Record.金币 += granted;
        options.Metrics.Credited(GameMetrics.CoinSource.Match, granted);
        MatchRecords.CountWin(player.Record, won);
        TitleRules.Award(player.Record);
        if (tell is { } code)
        {
            await SaveOrTellAsync(code);
        }
        else
        {
            Save();
        }
    }
}
