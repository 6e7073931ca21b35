/*
 * Runs rooms from the request that opens or fills one to the moment it closes. Requests to create,
 * join at random, go to a named room or move a team seat players through Take and then reach
 * RoomChanged, which starts a full room or schedules a bot fill. A random join first settles the
 * camp through AskCamp and DecideCamp. Departures go through Unseat, TellDeparture and
 * AfterDeparture, which closes a room without humans. The rooms dictionary is shared state:
 * RoomChanged and StartWithBots ignore a room that is no longer in it, since a delayed callback
 * may outlive its room.
 */
using QuizGame.Server.Net;
using System.Globalization;
using Microsoft.Extensions.Logging;
using QuizGame.Server.Bots;
using 序列化统一;

namespace QuizGame.Server.Game;

internal sealed partial class World
{
    private const string Success = RoomRules.Success;
    private const string NoFreeRoom = RoomRules.NoFreeRoom;
    private const string RoomFull = RoomRules.RoomFull;
    private const string SquadLeaves = RoomRules.SquadLeaves;
    private const string Leaves = RoomRules.Leaves;

    // Failure names of refused room requests; each refusal is answered, so the asking client stops waiting.
    private const string NotCreated = RoomRules.NotCreated;
    private const string AlreadyInRoom = RoomRules.AlreadyInRoom;
    private const string NotWaiting = RoomRules.NotWaiting;

    private void CreateRoom(Session s, TCP消息 m)
    {
        var mode = RoomMode.FromLetter(m.操作名称);
        // The letter must name a mode, and that mode's creation code must be the operation sent; a
        // mismatch is refused before the player gives up a current seat.
        if (mode is null || mode.CreationCode != m.操作类型)
        {
            Refuse(s, m.操作类型, $"mode letter '{m.操作名称}' is not created by this code");
            Reply(s, m.操作类型, NotCreated);
            return;
        }

        LeaveWaitingRoom(s);
        var room = OpenRoom(mode);
        // The creator sits down with camp "1" already settled, so no camp question follows.
        Take(room, s, "1");
        Reply(s, m.操作类型, Success, Json(room.Info()));
        // Comes after the reply because it can start the match at once, if the creator alone fills
        // the room.
        RoomChanged(room);
        ChallengeIdleFriends(s, room);
    }

    private void RandomJoin(Session s, TCP消息 m)
    {
        // The letter in 操作名称 wins; only when it is empty is 地图类型 read from a room record in 参数1.
        string? letter = m.操作名称;
        if (string.IsNullOrEmpty(letter) && JsonRecords.TryFromJson<房间信息>(m.参数1, out var wanted, out _))
        {
            letter = wanted!.地图类型;
        }

        var mode = RoomMode.FromLetter(letter);
        if (mode is null)
        {
            Reply(s, TCP_opration.随机加入一个新房间, NoFreeRoom);
            return;
        }

        LeaveWaitingRoom(s);
        // The search runs after the player has left, so the old room can be found again if other
        // humans still wait there, while a room held alone has closed by now.
        var room = FreeRoom(mode, 1);
        if (room is null)
        {
            if (!options.RandomJoinOpensRoom)
            {
                Reply(s, TCP_opration.随机加入一个新房间, NoFreeRoom);
                return;
            }

            room = OpenRoom(mode);
        }

        // Seated without a camp. AskCamp leads to DecideCamp, which sets the camp, introduces the
        // player and calls RoomChanged, so none of that happens here.
        Take(room, s, null);
        Reply(s, TCP_opration.随机加入一个新房间, Success, Json(room.Info()));
        AskCamp(room, s);
    }

    private void GoToRoom(Session s, TCP消息 m)
    {
        string? name = null;
        string? camp = m.操作名称;
        string? target = m.参数1;
        // A target that starts with '{' is read as a room record, any other text is the room name
        // itself. A record that does not parse leaves the name null and ends in RoomFull; it does
        // not fall back to an invitation.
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
        else if (s.RoomInvitation is { } invitation)
        {
            // Accepting an invitation names only the camp; the room is the one the invitation came from.
            name = invitation.Room;
            // A camp sent by the client wins over the one in the invitation.
            camp = string.IsNullOrEmpty(camp) ? invitation.Camp : camp;
        }

        if (name is not null && s.Room?.Name == name)
        {
            Reply(s, TCP_opration.去往一个新房间, AlreadyInRoom);
            return;
        }

        var room = name is null ? null : rooms.GetValueOrDefault(name);
        // The seat is found before the player leaves the old room, so a refusal costs nothing. A
        // missing, running or full room and one with no camp to offer all end in the same RoomFull
        // answer.
        string? seat = room is { IsPlaying: false, IsFull: false } ? room.CampWithRoom(camp) : null;
        if (room is null || seat is null)
        {
            Reply(s, TCP_opration.去往一个新房间, RoomFull);
            return;
        }

        LeaveWaitingRoom(s);
        // Any successful move uses up the pending invitation, even when the client named the room
        // itself.
        s.RoomInvitation = null;
        Take(room, s, seat);
        Reply(s, TCP_opration.分配阵营, seat, Json(room.Info()));
        Announce(room, s);
        RoomChanged(room);
    }

    private void TeamCreate(Session s, TCP消息 m)
    {
        if (TeamOnTheMove(s, m) is not var (mode, team))
        {
            return;
        }

        var room = OpenRoom(mode);
        // Only 组排创建 answers the captain with the mode's creation code; otherwise the captain gets
        // 组排加入 and is treated like the rest of the team in SeatTeam.
        SeatTeam(room, team, m.操作类型 == TCP_opration.组排创建 ? mode.CreationCode : TCP_opration.组排加入);
    }

    private void TeamJoin(Session s, TCP消息 m)
    {
        if (TeamOnTheMove(s, m) is not var (mode, team))
        {
            return;
        }

        // Places are sought for the whole team at once: three members and a capacity of four need
        // a room with at most one member in it.
        var room = FreeRoom(mode, team.Count);
        if (room is null && !options.RandomJoinOpensRoom)
        {
            Reply(s, TCP_opration.组排加入, NoFreeRoom);
            return;
        }

        SeatTeam(room ?? OpenRoom(mode), team, TCP_opration.组排加入);
    }

    // The mode and the members of a captain's room request, taken out of their waiting rooms; null (refused and
    // logged) unless the mode exists and the listed team fits it.
    private (RoomMode Mode, List<Session> Team)? TeamOnTheMove(Session s, TCP消息 m)
    {
        var mode = RoomMode.FromLetter(m.操作名称);
        var team = CaptainsListedTeam(s, m);
        // Everything is checked before the loop below, so a refused request moves nobody.
        if (mode is null || team is null || team.Count > mode.Capacity)
        {
            Refuse(s, m.操作类型, "not a captain with a team that fits this mode");
            Reply(s, m.操作类型, m.操作类型 == TCP_opration.组排加入 ? NoFreeRoom : NotCreated);
            return null;
        }

        foreach (var member in team)
        {
            LeaveWaitingRoom(member);
        }

        return (mode, team);
    }

    // A captain's room request moves the listed members only if each of them is in the captain's own team.
    private List<Session>? CaptainsListedTeam(Session s, TCP消息 m)
    {
        if (s.Team is not { } team || team.Captain != s)
        {
            return null;
        }

        // The captain's id is appended, so a null list or one that omits the captain still
        // includes the captain, and Distinct drops repeated ids.
        var listed = (m.参数2 ?? []).Where(id => id is not null).Select(id => id!).Append(s.Id).Distinct(StringComparer.Ordinal).ToList();
        if (!listed.TrueForAll(team.Contains))
        {
            return null;
        }

        // One listed id from outside the team refuses the whole request, but a member in a match
        // is only left out. The result follows the order of team.Members, not of the list, and
        // SeatTeam gives its first entry a special role.
        return [.. team.Members.Where(member => listed.Contains(member.Id) && !member.InMatch)];
    }

    private void SeatTeam(Room room, List<Session> team, TCP_opration captainReply)
    {
        var captain = team[0];
        var camps = new Dictionary<Session, string>();
        foreach (var member in team)
        {
            // For the first member camps is still empty, so no camp is asked for; each later
            // member asks for the first one's camp, to keep the team together. If the room names
            // no camp, "1" is used.
            string camp = room.CampWithRoom(camps.Count == 0 ? null : camps[captain]) ?? "1";
            camps[member] = camp;
            Take(room, member, camp);
        }

        // Built after the last Take, so the members share one record of the room with the whole
        // team seated.
        var info = Json(room.Info());
        foreach (var member in team)
        {
            if (member == captain && captainReply != TCP_opration.组排加入)
            {
                // A creation reply puts its receiver in camp "1", which is where the captain sits.
                Reply(member, captainReply, Success, info);
            }
            else
            {
                // A join takes two messages, the success and then the camp. After a creation the
                // other members get only the camp.
                if (captainReply == TCP_opration.组排加入)
                {
                    Reply(member, TCP_opration.组排加入, Success, info);
                }

                Reply(member, TCP_opration.分配阵营, camps[member], info);
            }
        }

        for (int i = 0; i < team.Count; i++)
        {
            // Later team members are held back. In a team A, B, C, A's turn skips B and C, B's
            // turn meets A, and C's turn meets A and B, so each pair is introduced once. Members
            // who were in the room before are met in every turn.
            Announce(room, team[i], team.Skip(i + 1).ToList<IRoomMember>());
        }

        RoomChanged(room);
    }

    private void LeaveRoom(Session s, TCP消息 m)
    {
        if (s.Room is not { } room)
        {
            return;
        }

        // Only a captain with at least one other member takes the squad out; the same name from
        // anyone else is handled below as a single departure under Leaves.
        if (m.操作名称 == SquadLeaves && s.Team is { } team && team.Captain == s && team.Members.Count > 1)
        {
            var leavers = team.Members.Where(member => member.Room == room).ToList();
            // The records are taken while the players still hold their seats, since Unseat changes
            // that state.
            var records = leavers.ToDictionary(l => l, l => Json(l.PublicInfo()));
            foreach (var leaver in leavers)
            {
                // All leavers are unseated before the first notice, so TellDeparture reaches those
                // who stay and the leavers do not hear about each other.
                Unseat(room, leaver);
            }

            foreach (var leaver in leavers)
            {
                leaver.Deliver(Wire.Message(TCP_opration.离开房间回到大厅, s.Id, leaver.Id, SquadLeaves, records[leaver]));
                TellDeparture(room, leaver.Id, SquadLeaves, records[leaver]);
            }

            AfterDeparture(room);
            return;
        }

        LeaveOne(s, room, Leaves);
    }

    private void LeaveOne(Session s, Room room, string name)
    {
        var record = Json(s.PublicInfo());
        // An escape is counted only while a match exists and is undecided; leaving a waiting room
        // or a finished match does not touch the record.
        if (room.IsPlaying && room.Match is { Decided: false })
        {
            s.Player.Record.在比赛中逃跑或掉线的次数++;
            Save(s.Player);
        }

        // The order matters: unseating first keeps the notice from the leaver, and AfterDeparture
        // comes last because closing the room clears the observers, who must still hear of the
        // departure.
        Unseat(room, s);
        TellDeparture(room, s.Id, name, record);
        AfterDeparture(room);
    }

    // The players left in the room hear of a departure, and so do its observers, whose view of the match shows the
    // players too; each notice is built here, for its receiver.
    private static void TellDeparture(Room room, string leaver, string name, string record)
    {
        foreach (var other in room.Humans.Concat(room.Observers))
        {
            other.Deliver(Wire.Message(TCP_opration.离开房间回到大厅, leaver, other.Id, name, record));
        }
    }

    private void Unseat(Room room, Session s)
    {
        room.Unseat(s);
        if (room.CampQuestions.Remove(s.Id, out var question))
        {
            question.Timeout.Cancel();
        }

        // Questions put to the leaver will get no answer now.
        foreach (var (newcomer, (asked, _)) in room.CampQuestions.ToList())
        {
            // Each newcomer waiting for the leaver's answer gets a camp now instead of at the
            // timeout. The loop runs over a copy because DecideCamp removes entries from
            // CampQuestions.
            if (asked == s.Id && Online(newcomer) is { } waiting)
            {
                DecideCamp(room, waiting, null);
            }
        }

        JoinLobbyGroup(s);
    }

    private void AfterDeparture(Room room)
    {
        // Only humans keep a room open; bots left among themselves are stopped by CloseRoom.
        if (!room.Humans.Any())
        {
            CloseRoom(room);
        }
        else
        {
            RoomChanged(room);
        }
    }

    private void LeaveWaitingRoom(Session s)
    {
        // A running room is left here too, and LeaveOne then counts an escape if its match is
        // undecided.
        if (s.Room is { } room)
        {
            LeaveOne(s, room, Leaves);
        }
    }

    // Back in the lobby: a match the player sat in or watched is over for that player.
    private void BackToLobby(Session s)
    {
        if (s.Watching is { } watched)
        {
            watched.Observers.Remove(s);
            s.Watching = null;
            JoinLobbyGroup(s);
        }

        // A seat in a waiting room is kept; only a running room is left.
        if (s.Room is { IsPlaying: true } room)
        {
            LeaveOne(s, room, Leaves);
        }
    }

    private Room OpenRoom(RoomMode mode)
    {
        string name = RoomRules.Name(mode, ++roomCounter);
        var room = new Room(name, mode, Now);
        rooms[name] = room;
        // A null delay means the mode has no start of its own. Otherwise the timer starts the room
        // even if no client reports the limit.
        if (RoomRules.StartsOnItsOwnAfter(mode, options.WaitingSlack) is { } start)
        {
            room.WaitingLimit = loop.Schedule(start, () => StartWithBots(room));
        }

        LogRoomOpened(logger, name);
        return room;
    }

    /// <summary>
    /// Prefers the fullest room and, on a tie, the oldest, so waiting players gather quickly. With
    /// capacity 4 and 2 seats wanted, rooms holding 1 or 2 qualify and the one with 2 wins; a room
    /// of 3 does not fit.
    /// </summary>
    private Room? FreeRoom(RoomMode mode, int seats) => rooms.Values
        .Where(r => r.Mode == mode && !r.IsPlaying && r.Count + seats <= mode.Capacity && r.Humans.Any())
        .OrderByDescending(r => r.Count)
        .ThenBy(r => r.Created)
        .FirstOrDefault();

    private void Take(Room room, IRoomMember member, string? camp)
    {
        // Seating and leaving the lobby group belong together; Unseat is the counterpart that
        // undoes both.
        room.Seat(member, camp);
        if (member is Session s)
        {
            LeaveLobbyGroup(s);
        }
    }

    private void AskCamp(Room room, Session newcomer)
    {
        // The question goes to another human whose camp is settled. In a single-camp mode, or when
        // there is no such player, DecideCamp chooses at once.
        var asked = room.Mode.SingleCamp ? null : room.Humans.FirstOrDefault(h => h != newcomer && room.CampOf(h) != "-1");
        if (asked is null)
        {
            DecideCamp(room, newcomer, null);
            return;
        }

        string count = Json(room.Count);
        asked.Deliver(Wire.Message(TCP_opration.新玩家询问阵营, newcomer.Id, asked.Id, count, newcomer.Id));
        var timeout = loop.Schedule(options.CampQuestionTimeout, () => DecideCamp(room, newcomer, null));
        // Stored under the newcomer's id, so a newcomer has one open question, while one player
        // may be asked about several newcomers. The timer is kept with it so that DecideCamp or
        // Unseat can cancel it.
        room.CampQuestions[newcomer.Id] = (asked.Id, timeout);
    }

    private void CampAnswer(Session s, TCP消息 m)
    {
        // An answer counts only from the player who was asked, in the same room, while the
        // question is open; after the timeout the entry is gone and the answer is refused.
        if (s.Room is not { } room || m.接收消息的ID is not { } newcomerId
            || !room.CampQuestions.TryGetValue(newcomerId, out var question) || question.Asked != s.Id
            || Online(newcomerId) is not { } newcomer)
        {
            Refuse(s, m.操作类型, "no camp question of this room was put to this player");
            return;
        }

        DecideCamp(room, newcomer, m.操作名称 is "1" or "2" ? m.操作名称 : null);
    }

    private void DecideCamp(Room room, Session newcomer, string? wanted)
    {
        if (room.CampQuestions.Remove(newcomer.Id, out var question))
        {
            question.Timeout.Cancel();
        }

        // The answer, the timer, a departure and StartWithBots can all lead here, so a newcomer
        // who has moved on or already has a camp is left as is.
        if (newcomer.Room != room || room.CampOf(newcomer) != "-1")
        {
            return;
        }

        // The camp count ignores the newcomer, whose seat has no camp yet.
        string camp = room.CampWithRoom(wanted) ?? "1";
        room.SetCamp(newcomer, camp);
        // The camp is set before the room record is built, and RoomChanged comes last because it
        // may start the match.
        Reply(newcomer, TCP_opration.分配阵营, camp, Json(room.Info()));
        Announce(room, newcomer);
        RoomChanged(room);
    }

    // Tells the room about a member whose camp is settled, and tells a connected member about everyone already there;
    // members in notYet are introduced later, so each pair meets once.
    private void Announce(Room room, IRoomMember member, IReadOnlyCollection<IRoomMember>? notYet = null)
    {
        string record = Json(member.PublicInfo());
        foreach (var other in room.Members.ToList())
        {
            // Members without a camp are passed over now; they are introduced by their own
            // Announce once DecideCamp settles them.
            if (other == member || room.CampOf(other) == "-1" || notYet?.Contains(other) == true)
            {
                continue;
            }

            if (other is Session human)
            {
                human.Deliver(Wire.Message(TCP_opration.房间里新增的一个玩家, member.Id, human.Id, "", record));
            }

            if (member is Session s)
            {
                s.Deliver(Wire.Message(TCP_opration.房间里新增的一个玩家, other.Id, s.Id, "", Json(other.PublicInfo())));
            }
        }
    }

    private void RoomChanged(Room room)
    {
        if (room.IsPlaying || !rooms.ContainsKey(room.Name))
        {
            return;
        }

        // A full room still waits while a camp is open; the DecideCamp call that settles the last
        // one comes back here and starts the match.
        if (room.IsFull && !room.HasUndecidedCamps)
        {
            StartMatch(room);
            return;
        }

        bool lone = RoomRules.WaitsForBot(room);
        // A cancelled timer counts as none, so a room that again waits for a bot gets a full new
        // delay, while a pending timer is not restarted by further changes.
        if (lone && room.BotFill is null or { Cancelled: true })
        {
            room.BotFill = loop.Schedule(options.BotFillDelay, () => StartWithBots(room));
        }
        else if (!lone)
        {
            room.BotFill?.Cancel();
        }
    }

    private void WaitingLimitReached(Session s, TCP消息 m)
    {
        if (s.Room is not { IsPlaying: false } room || room.Name != m.操作名称 || room.Mode.WaitingLimit is null)
        {
            Refuse(s, m.操作类型, "not a waiting room with a waiting limit of this player");
            Reply(s, m.操作类型, NotWaiting);
            return;
        }

        // The client only reports that the limit has run; the server's own clock decides. After a
        // refusal the room goes on waiting.
        if (!MatchCredit.MayStartEarly(room, Now))
        {
            Refuse(s, m.操作类型, "the room's waiting limit has not run yet");
            return;
        }

        StartWithBots(room);
    }

    private void StartWithBots(Room room)
    {
        if (room.IsPlaying || !rooms.ContainsKey(room.Name) || !room.Humans.Any())
        {
            return;
        }

        foreach (var newcomer in room.CampQuestions.Keys.ToList())
        {
            if (Online(newcomer) is { } waiting)
            {
                DecideCamp(room, waiting, null);
            }
        }

        // Settling the last camp of a full room makes RoomChanged start the match, so this second
        // check keeps bots and another StartMatch from following.
        if (room.IsPlaying)
        {
            return;
        }

        foreach (var bot in BotFactory.Fill(room, random.Next, options.BotPace, this))
        {
            Announce(room, bot);
        }

        StartMatch(room);
    }

    private void CloseRoom(Room room)
    {
        room.CancelTimers();
        // The loop needs a copy, since Unseat changes the member list.
        foreach (var bot in room.Members.OfType<Bot>().ToList())
        {
            bot.Stop();
            room.Unseat(bot);
        }

        foreach (var observer in room.Observers)
        {
            observer.Watching = null;
            JoinLobbyGroup(observer);
        }

        room.Observers.Clear();
        if (room.Match is { } match)
        {
            match.Decided = true;
        }

        // From here on RoomChanged and StartWithBots ignore the room, even when a caller still
        // holds the object.
        rooms.Remove(room.Name);
        LogRoomClosed(logger, room.Name);
    }

    private void ListObservableRooms(Session s, TCP消息 m)
    {
        var names = rooms.Values.Where(r => r.IsPlaying && r.Mode.Observable).Select(r => r.Name).Take(options.MaxFriends).ToList();
        // The request itself costs one entry, so an empty list costs 1 and ten names cost 11.
        if (!TakeListBudget(s, m.操作类型, 1 + names.Count))
        {
            return;
        }

        Reply(s, TCP_opration.获取可观察的房间, Json(names));
    }

    private void ObserverArrives(Session s, TCP消息 m)
    {
        // Here 接收消息的ID carries a room name, not a player id, and a player seated in a room cannot
        // watch.
        if (m.接收消息的ID is not { } name || !rooms.TryGetValue(name, out var room) || !room.IsPlaying
            || !room.Mode.Observable || s.Room is not null)
        {
            Refuse(s, m.操作类型, "not a running observable room");
            return;
        }

        // A player watches one room at a time, so switching first removes the player from the
        // previous room's observers.
        if (s.Watching is { } previous)
        {
            previous.Observers.Remove(s);
        }

        s.Watching = room;
        s.OfflineRewardDue = true;
        room.Observers.Add(s);
        LeaveLobbyGroup(s);
        // An observer follows the players' boards, so it needs the very lists they got.
        if (room.Match is { } running)
        {
            Reply(s, TCP_opration.获取题目, "单人", running.Questions.Single);
            Reply(s, TCP_opration.获取题目, "多人", running.Questions.Cooperative);
        }
        string record = Json(s.PublicInfo());
        foreach (var player in room.Humans)
        {
            player.Deliver(Wire.Message(TCP_opration.观察者加入, s.Id, player.Id, "", record));
        }

        // Bots answer no arrival, so the server sends their heads of the shared board itself.
        if (room.Mode == RoomMode.Cooperative)
        {
            foreach (var bot in room.Members.OfType<Bot>())
            {
                s.Deliver(Wire.Message(TCP_opration.同步本玩家TCP进度给观察者, bot.Id, s.Id, "角色", Json(bot.PublicInfo())));
            }
        }
    }

    /// <summary>
    /// The logging generator supplies the body and matches {Room} to the parameter by name, so
    /// rename both together.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Debug, Message = "Room {Room} opened")]
    private static partial void LogRoomOpened(ILogger logger, string room);

    [LoggerMessage(Level = LogLevel.Debug, Message = "Room {Room} closed")]
    private static partial void LogRoomClosed(ILogger logger, string room);
}
