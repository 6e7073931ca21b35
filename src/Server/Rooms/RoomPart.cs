using Microsoft.Extensions.Logging;
using QuizGame.Server.Bots;
using QuizGame.Server.Net;
using 序列化统一;

namespace QuizGame.Server.Game;

/// <summary>
/// One room, on either host, named by its mode letter and a number: the seats and camps, the camp questions, the
/// bots, the match, its observers and the referee's view of it, over the shared <see cref="Room"/>,
/// <see cref="Match"/> and <see cref="MatchCredit"/>. It reaches its members' connections directly, wherever they
/// are, and drives its bots on its host's timers, in its own turn.
/// </summary>
internal sealed partial class RoomPart : IRoom, IBotHost
{
    private readonly IGameHost host;
    private readonly GameServerOptions options;
    private readonly IQuestionSource questions;
    private readonly ILogger logger;
    private readonly Dictionary<string, IClientLink> observers = new(StringComparer.Ordinal);
    private readonly Room? room;
    private Scheduled? reminder;
    private GameMetrics.RoomState? counted;
    private bool closed;

    /// <summary>The part of room <paramref name="name"/>; a name no mode makes holds no room and takes nobody.</summary>
    public RoomPart(string name, IGameHost host, IQuestionSource questions)
    {
        Name = name;
        this.host = host;
        this.questions = questions;
        options = host.Options;
        logger = host.Logger;
        if (RoomRules.IsRoomName(name) && RoomMode.FromLetter(name[..1]) is { } mode)
        {
            room = new Room(name, mode, Now);
        }
    }

    /// <summary>The room's name.</summary>
    public string Name { get; }

    private DateTimeOffset Now => host.Time.GetUtcNow();

    private IEnumerable<Seat> Humans => room?.Members.OfType<Seat>() ?? [];

    /// <inheritdoc/>
    TimeProvider IBotHost.Time => host.Time;

    /// <inheritdoc/>
    public async Task<bool> Take(string player, IClientLink link, Arrival arrival, int creationCode, string? camp)
    {
        bool fresh = room is { Count: 0 };
        if (room is null || closed || room.IsPlaying || room.IsFull || Find(player) is not null
            || (arrival == Arrival.Creates && !fresh) || (arrival == Arrival.ByName && fresh))
        {
            ForgetIfUnused();
            return false;
        }

        string? seat = arrival switch
        {
            Arrival.Creates => "1",
            Arrival.ByName => room.CampWithRoom(camp),
            _ => null,
        };
        if (arrival == Arrival.ByName && seat is null)
        {
            return false;
        }

        var member = new Seat(player, link);
        room.Seat(member, seat);
        Opened(fresh);
        await ReportAsync();
        await host.Player(player).Seated(Name, seat ?? "-1");
        await PublishRoutesAsync();
        switch (arrival)
        {
            case Arrival.Creates:
                Send(link, player, (TCP_opration)creationCode, player, RoomRules.Success, InfoJson());
                await RoomChangedAsync();
                break;
            case Arrival.RandomJoin:
                Send(link, player, TCP_opration.随机加入一个新房间, player, RoomRules.Success, InfoJson());
                await AskCampAsync(member);
                break;
            default:
                Send(link, player, TCP_opration.分配阵营, player, seat, InfoJson());
                await AnnounceAsync(member);
                await RoomChangedAsync();
                break;
        }

        return true;
    }

    /// <inheritdoc/>
    public async Task<bool> TakeTeam(string[] members, IClientLink[] links, int captainReply)
    {
        bool fresh = room is { Count: 0 };
        if (room is null || closed || room.IsPlaying || members.Length == 0 || room.Count + members.Length > room.Mode.Capacity
            || members.Any(m => Find(m) is not null) || ((TCP_opration)captainReply != TCP_opration.组排加入 && !fresh))
        {
            ForgetIfUnused();
            return false;
        }

        var seats = new List<Seat>();
        var camps = new List<string>();
        for (int i = 0; i < members.Length; i++)
        {
            string camp = room.CampWithRoom(i == 0 ? null : camps[0]) ?? "1";
            camps.Add(camp);
            seats.Add(new Seat(members[i], links[i]));
            room.Seat(seats[i], camp);
            await host.Player(members[i]).Seated(Name, camp);
        }

        Opened(fresh);
        await PublishRoutesAsync();
        await ReportAsync();
        string info = InfoJson();
        for (int i = 0; i < members.Length; i++)
        {
            if (i == 0 && (TCP_opration)captainReply != TCP_opration.组排加入)
            {
                // A creation reply puts its receiver in camp "1", which is where the captain sits.
                Send(links[i], members[i], (TCP_opration)captainReply, members[i], RoomRules.Success, info);
                continue;
            }

            if ((TCP_opration)captainReply == TCP_opration.组排加入)
            {
                Send(links[i], members[i], TCP_opration.组排加入, members[i], RoomRules.Success, info);
            }

            Send(links[i], members[i], TCP_opration.分配阵营, members[i], camps[i], info);
        }

        // Each pair meets once: a member is introduced to those already seated, its own team after it.
        for (int i = 0; i < seats.Count; i++)
        {
            await AnnounceAsync(seats[i], seats.Skip(i + 1).ToList<IRoomMember>());
        }

        await RoomChangedAsync();
        return true;
    }

    /// <inheritdoc/>
    public async Task CampAnswer(string asked, string newcomer, string? camp)
    {
        if (room is null || !room.CampQuestions.TryGetValue(newcomer, out var question) || question.Asked != asked)
        {
            LogRefused(logger, asked, (int)TCP_opration.新玩家询问阵营, "no camp question of this room was put to this player");
            return;
        }

        await DecideCampAsync(newcomer, camp is "1" or "2" ? camp : null);
    }

    /// <inheritdoc/>
    public async Task<bool> Leave(string player, string name, string record)
    {
        if (room is null || Find(player) is not { } leaving)
        {
            return false;
        }

        bool fled = room.Match is { Decided: false };
        await UnseatAsync(leaving);
        TellDeparture(player, name, record);
        await AfterDepartureAsync();
        return fled;
    }

    /// <inheritdoc/>
    public async Task<string[]> LeaveSquad(string captain, string[] members)
    {
        var leavers = members.Select(Find).OfType<Seat>().Distinct().ToList();
        if (room is null || leavers.Count == 0)
        {
            return [];
        }

        var records = new Dictionary<Seat, string>();
        foreach (var leaver in leavers)
        {
            records[leaver] = await host.Player(leaver.Id).PublicInfo() ?? "{}";
        }

        foreach (var leaver in leavers)
        {
            await UnseatAsync(leaver);
        }

        foreach (var leaver in leavers)
        {
            Send(leaver.Link, captain, TCP_opration.离开房间回到大厅, leaver.Id, RoomRules.SquadLeaves, records[leaver]);
            TellDeparture(leaver.Id, RoomRules.SquadLeaves, records[leaver]);
        }

        await AfterDepartureAsync();
        return [.. leavers.Select(l => l.Id)];
    }

    /// <inheritdoc/>
    public Task Relay(string sender, byte[] frame)
    {
        if (room is null || Find(sender) is not { } from)
        {
            return Task.CompletedTask;
        }

        foreach (var other in Humans)
        {
            if (other != from)
            {
                _ = other.Link.Deliver(frame);
            }
        }

        if (RoomRules.ObserversFollowEveryMove(room.Mode))
        {
            foreach (var observer in observers.Values)
            {
                _ = observer.Deliver(frame);
            }
        }

        return Task.CompletedTask;
    }

    /// <inheritdoc/>
    public Task Skill(string sender, string? receiver, string? name, string? parameter1)
    {
        if (room is not null && Find(sender) is { } from)
        {
            MatchCredit.Saw(room.Match, from, TCP_opration.技能, name, Now);
            RelayToRoom(from, RoomRules.Skill(sender, receiver, name, parameter1), RoomRules.ObserversFollowEveryMove(room.Mode));
        }

        return Task.CompletedTask;
    }

    /// <inheritdoc/>
    public Task Answer(string sender, string? press, string senderRecord)
    {
        if (room is not null && Find(sender) is { } from)
        {
            MatchCredit.Saw(room.Match, from, TCP_opration.同步一个答题操作, press, Now);
            RelayToRoom(from, RoomRules.Answer(sender, press, senderRecord), toObservers: true);
        }

        return Task.CompletedTask;
    }

    /// <inheritdoc/>
    public Task<Payout?> ClaimWin(string claimant, string[] claimed)
    {
        if (room?.Match is not { } match)
        {
            return Task.FromResult<Payout?>(null);
        }

        int prize = CoinRules.MatchPrize(match.Mode, match.PlayerCount);
        if (!match.Humans.Contains(claimant))
        {
            return Task.FromResult<Payout?>(new Payout([], prize, match.Mode.Letter));
        }

        var winners = MatchCredit.Winners(match, claimant, claimed);
        if (winners.Count == 0)
        {
            return Task.FromResult<Payout?>(new Payout([], prize, match.Mode.Letter));
        }

        string[] paid = [.. winners.Where(match.Rewarded.Add)];
        match.Decided = true;
        if (paid.Length > 0)
        {
            LogPaid(logger, match.Number, prize, string.Join(",", paid));
        }

        return Task.FromResult<Payout?>(new Payout(paid, prize, match.Mode.Letter));
    }

    /// <inheritdoc/>
    public async Task<bool> StartEarly(string player)
    {
        if (room is null || closed || room.IsPlaying || Find(player) is null)
        {
            return false;
        }

        if (!MatchCredit.MayStartEarly(room, Now))
        {
            LogRefused(logger, player, (int)TCP_opration.已到最大容忍房间等人时间, "the room's waiting limit has not run yet");
            return true;
        }

        await StartWithBotsAsync();
        return true;
    }

    /// <inheritdoc/>
    public async Task<bool> Watch(string observer, IClientLink link, string observerRecord)
    {
        if (room?.Match is not { } match || closed || !room.Mode.Observable || Find(observer) is not null)
        {
            ForgetIfUnused();
            return false;
        }

        observers[observer] = link;
        if (RoomRules.ObserversFollowEveryMove(room.Mode))
        {
            await PublishRoutesAsync();
        }

        await ReportAsync();
        // An observer follows the players' boards, so it needs the very lists they got.
        Send(link, observer, TCP_opration.获取题目, observer, "单人", match.Questions.Single);
        Send(link, observer, TCP_opration.获取题目, observer, "多人", match.Questions.Cooperative);
        foreach (var player in Humans)
        {
            Send(player.Link, observer, TCP_opration.观察者加入, player.Id, "", observerRecord);
        }

        // Bots answer no arrival, so the room sends their heads of the shared board itself.
        if (room.Mode == RoomMode.Cooperative)
        {
            foreach (var bot in room.Members.OfType<Bot>())
            {
                Send(link, bot.Id, TCP_opration.同步本玩家TCP进度给观察者, observer, "角色", JsonRecords.ToJson(bot.PublicInfo()));
            }
        }

        return true;
    }

    /// <inheritdoc/>
    public async Task Unwatch(string observer)
    {
        if (observers.Remove(observer, out var link) && room is not null && RoomRules.ObserversFollowEveryMove(room.Mode))
        {
            await PublishRoutesAsync(link);
        }
    }

    /// <inheritdoc/>
    public Task FeedObserver(string sender, string? observer, string? name, string? parameter1, string senderRecord)
    {
        if (room is not { IsPlaying: true } || Find(sender) is null || observer is null || !observers.TryGetValue(observer, out var link))
        {
            LogRefused(logger, sender, (int)TCP_opration.同步本玩家TCP进度给观察者, "the receiver does not watch the sender's room");
            return Task.CompletedTask;
        }

        _ = link.Deliver(Wire.Frame(RoomRules.ObserverFeed(sender, observer, name, parameter1, senderRecord)));
        return Task.CompletedTask;
    }

    /// <inheritdoc/>
    Scheduled IBotHost.Schedule(TimeSpan delay, Action action) => host.Schedule(delay, () =>
    {
        action();
        return Task.CompletedTask;
    });

    /// <inheritdoc/>
    public void BotSays(Bot bot, TCP_opration code, string name, string? parameter1)
    {
        if (room is not { IsPlaying: true } || closed || bot.Room != room)
        {
            return;
        }

        var message = Wire.Message(code, bot.Id, bot.Id, name, parameter1);
        MatchCredit.Saw(room.Match, bot, code, name, Now);
        RelayToRoom(bot, message, code == TCP_opration.同步一个答题操作);
    }

    private void RelayToRoom(IRoomMember sender, TCP消息 message, bool toObservers)
    {
        byte[]? frame = null;
        foreach (var member in room!.Members.ToList())
        {
            if (member != sender)
            {
                frame ??= member.IsBot ? null : Wire.Frame(message);
                member.Deliver(message, frame);
            }
        }

        if (toObservers)
        {
            foreach (var observer in observers.Values)
            {
                frame ??= Wire.Frame(message);
                _ = observer.Deliver(frame);
            }
        }
    }

    // The players left in the room hear of a departure, and so do its observers, whose view of the match shows the
    // players too; each notice is built here, for its receiver.
    private void TellDeparture(string leaver, string name, string record)
    {
        foreach (var other in Humans)
        {
            Send(other.Link, leaver, TCP_opration.离开房间回到大厅, other.Id, name, record);
        }

        foreach (var (observer, link) in observers)
        {
            Send(link, leaver, TCP_opration.离开房间回到大厅, observer, name, record);
        }
    }

    // The first seat taken opens the room: the host keeps it, and a mode with a waiting limit starts on its own once it has run.
    private void Opened(bool fresh)
    {
        if (!fresh)
        {
            return;
        }

        host.Keep(this, true);
        CountAs(GameMetrics.RoomState.Waiting);
        LogRoomOpened(logger, Name);
        if (RoomRules.StartsOnItsOwnAfter(room!.Mode, options.WaitingSlack) is { } start)
        {
            room.WaitingLimit = After(start, StartWithBotsAsync);
        }
    }

    // Hands each member the roster of the others (with the observers of a room whose observers follow every move),
    // and none to each of gone; nobody has one once the room is closed.
    private Task PublishRoutesAsync(params IClientLink[] gone)
    {
        IClientLink[] members = closed ? [] : [.. Humans.Select(s => s.Link)];
        IClientLink[] watchers = closed || room is null || !RoomRules.ObserversFollowEveryMove(room.Mode) ? [] : [.. observers.Values];
        IClientLink[] dropped = closed ? [.. gone, .. Humans.Select(s => s.Link)] : gone;
        return host.PublishRosterAsync(Name, members, watchers, dropped);
    }

    private async Task AskCampAsync(Seat newcomer)
    {
        var asked = room!.Mode.SingleCamp ? null : Humans.FirstOrDefault(h => h != newcomer && room.CampOf(h) != "-1");
        if (asked is null)
        {
            await DecideCampAsync(newcomer.Id, null);
            return;
        }

        Send(asked.Link, newcomer.Id, TCP_opration.新玩家询问阵营, asked.Id, JsonRecords.ToJson(room.Count), newcomer.Id);
        room.CampQuestions[newcomer.Id] = (asked.Id, After(options.CampQuestionTimeout, () => DecideCampAsync(newcomer.Id, null)));
    }

    private async Task DecideCampAsync(string newcomer, string? wanted)
    {
        if (room!.CampQuestions.Remove(newcomer, out var question))
        {
            question.Timeout.Cancel();
        }

        if (Find(newcomer) is not { } seat || room.CampOf(seat) != "-1")
        {
            return;
        }

        // The camp count ignores the newcomer, whose seat has no camp yet.
        string camp = room.CampWithRoom(wanted) ?? "1";
        room.SetCamp(seat, camp);
        await host.Player(newcomer).Seated(Name, camp);
        Send(seat.Link, newcomer, TCP_opration.分配阵营, newcomer, camp, InfoJson());
        await AnnounceAsync(seat);
        await RoomChangedAsync();
    }

    // Tells the room about a member whose camp is settled, and tells a connected member about everyone already there;
    // members in notYet are introduced later, so each pair meets once.
    private async Task AnnounceAsync(IRoomMember member, IReadOnlyCollection<IRoomMember>? notYet = null)
    {
        string record = await RecordAsync(member);
        foreach (var other in room!.Members.ToList())
        {
            if (other == member || room.CampOf(other) == "-1" || notYet?.Contains(other) == true)
            {
                continue;
            }

            if (other is Seat human)
            {
                Send(human.Link, member.Id, TCP_opration.房间里新增的一个玩家, human.Id, "", record);
            }

            if (member is Seat joined)
            {
                Send(joined.Link, other.Id, TCP_opration.房间里新增的一个玩家, joined.Id, "", await RecordAsync(other));
            }
        }
    }

    private async Task<string> RecordAsync(IRoomMember member) =>
        member is Bot bot ? JsonRecords.ToJson(bot.PublicInfo()) : await host.Player(member.Id).PublicInfo() ?? "{}";

    private async Task RoomChangedAsync()
    {
        if (room is null || room.IsPlaying || closed)
        {
            return;
        }

        if (room.IsFull && !room.HasUndecidedCamps)
        {
            await StartMatchAsync();
            return;
        }

        bool lone = RoomRules.WaitsForBot(room);
        if (lone && room.BotFill is null or { Cancelled: true })
        {
            room.BotFill = After(options.BotFillDelay, StartWithBotsAsync);
        }
        else if (!lone)
        {
            room.BotFill?.Cancel();
        }
    }

    private async Task StartWithBotsAsync()
    {
        if (room is null || room.IsPlaying || closed || !Humans.Any())
        {
            return;
        }

        foreach (string newcomer in room.CampQuestions.Keys.ToList())
        {
            await DecideCampAsync(newcomer, null);
        }

        if (room.IsPlaying)
        {
            return;
        }

        foreach (var bot in BotFactory.Fill(room, host.Random.Next, options.BotPace, this))
        {
            await AnnounceAsync(bot);
        }

        await StartMatchAsync();
    }

    private async Task StartMatchAsync()
    {
        var room = this.room!;
        room.CancelTimers();
        var humans = Humans.ToList();
        var match = Match.Begin(room, host.NextMatchNumber(), Now, questions, options.QuestionsPerList, host.Random);
        var (single, multi) = match.Questions;
        await ReportAsync();
        // Every player knows its match before any client hears of it, so a result reported at once is not refused.
        foreach (var seat in humans)
        {
            await host.Player(seat.Id).MatchStarted(Name, room.Mode.Letter, [.. MatchRecords.Opponents(room, seat)]);
        }

        string info = InfoJson();
        foreach (var seat in humans)
        {
            Send(seat.Link, seat.Id, TCP_opration.获取题目, seat.Id, "单人", single);
            Send(seat.Link, seat.Id, TCP_opration.获取题目, seat.Id, "多人", multi);
            Send(seat.Link, seat.Id, TCP_opration.人满直接开, seat.Id, "人满直接开", info);
        }

        BotFactory.StartAll(room);
        room.MatchTimeout = After(options.MatchTimeout, CloseAsync);
        CountAs(GameMetrics.RoomState.Playing);
        options.Metrics.MatchStarted(room.Mode.Letter);
        LogMatchStarted(logger, match.Number, Name, room.Count, humans.Count);
    }

    private async Task UnseatAsync(Seat seat)
    {
        room!.Unseat(seat);
        await PublishRoutesAsync(seat.Link);
        if (room.CampQuestions.Remove(seat.Id, out var own))
        {
            own.Timeout.Cancel();
        }

        await host.Player(seat.Id).Seated(Name, null);
        // Questions put to the leaver will get no answer now.
        foreach (var (newcomer, (asked, _)) in room.CampQuestions.ToList())
        {
            if (asked == seat.Id)
            {
                await DecideCampAsync(newcomer, null);
            }
        }
    }

    private async Task AfterDepartureAsync()
    {
        if (!Humans.Any())
        {
            await CloseAsync();
        }
        else
        {
            await ReportAsync();
            await RoomChangedAsync();
        }
    }

    /// <summary>
    /// The connections <paramref name="lost"/> names are gone with their host (a silo that died): their players
    /// leave as if they had asked, so the room, its observers and its matchmaker hear of it, and their observers
    /// stop watching.
    /// </summary>
    public async Task LinksLost(Func<IClientLink, bool> lost)
    {
        if (room is null || closed)
        {
            return;
        }

        foreach (var (observer, _) in observers.Where(o => lost(o.Value)).ToList())
        {
            await Unwatch(observer);
        }

        var gone = Humans.Where(h => lost(h.Link)).ToList();
        foreach (var seat in gone)
        {
            string record = await host.Player(seat.Id).PublicInfo() ?? "{}";
            await UnseatAsync(seat);
            TellDeparture(seat.Id, RoomRules.Leaves, record);
        }

        if (gone.Count > 0)
        {
            await AfterDepartureAsync();
        }
    }

    /// <inheritdoc/>
    public Task<string[]> Listeners(string sender, bool ownCampOnly)
    {
        if (room is null || Find(sender) is not { } from)
        {
            return Task.FromResult<string[]>([]);
        }

        string? camp = room.CampOf(from);
        return Task.FromResult<string[]>([.. Humans.Where(h => h != from && (!ownCampOnly || room.CampOf(h) == camp)).Select(h => h.Id)]);
    }

    private string InfoJson() => JsonRecords.ToJson(room!.Info());

    // The matchmaker's list is only as good as the rooms' reports: a waiting or watchable room reports again every
    // few seconds, so a matchmaker that starts afresh (its silo died) learns of it.
    private async Task ReportAsync()
    {
        var room = this.room!;
        bool open = !closed && !room.IsPlaying && Humans.Any();
        bool watchable = !closed && room.IsPlaying && room.Mode.Observable;
        await host.Matchmaker(room.Mode.Letter).Report(Name, room.Count, open, watchable);
        if ((open || watchable) && reminder is null)
        {
            reminder = After(RoomRules.ReportInterval, () =>
            {
                reminder = null;
                return ReportAsync();
            });
        }
        else if (!open && !watchable)
        {
            reminder?.Cancel();
            reminder = null;
        }
    }

    private async Task CloseAsync()
    {
        if (closed || room is null)
        {
            return;
        }

        closed = true;
        room.CancelTimers();
        foreach (var bot in room.Members.OfType<Bot>().ToList())
        {
            bot.Stop();
            room.Unseat(bot);
        }

        foreach (string observer in observers.Keys)
        {
            await host.Player(observer).StoppedWatching(Name);
        }

        IClientLink[] watchers = [.. observers.Values];
        observers.Clear();
        await PublishRoutesAsync(watchers);
        await ReportAsync();
        if (room.Match is { } match)
        {
            // What the room decided outlives it: each player keeps what its own claim would be paid, for a claim
            // that comes after the room is gone.
            int prize = CoinRules.MatchPrize(match.Mode, match.PlayerCount);
            foreach (string human in match.Humans)
            {
                string[] due = [.. MatchCredit.Winners(match, human, [.. match.Humans]).Where(w => !match.Rewarded.Contains(w))];
                await host.Player(human).MatchClosed(Name, new Payout(due, prize, match.Mode.Letter));
            }

            match.Decided = true;
            options.Metrics.MatchFinished(match.Mode.Letter);
        }

        CountAs(null);
        LogRoomClosed(logger, Name);
        host.Keep(this, false);
    }

    // Moves the room's count to the state it is in now; null once it is closed.
    private void CountAs(GameMetrics.RoomState? state)
    {
        if (counted == state || room is null)
        {
            return;
        }

        if (counted is { } before)
        {
            options.Metrics.Room(room.Mode.Letter, before, -1);
        }

        if (state is { } now)
        {
            options.Metrics.Room(room.Mode.Letter, now, 1);
        }

        counted = state;
    }

    // A room nobody ever entered (a name a client made up) is not kept.
    private void ForgetIfUnused()
    {
        if (room is { Count: 0, IsPlaying: false } && !closed)
        {
            CountAs(null);
            host.Keep(this, false);
        }
    }

    // A step of the room after a delay, in the room's own turn.
    private Scheduled After(TimeSpan delay, Func<Task> step) => host.Schedule(delay, step);

    private Seat? Find(string? id) => Humans.FirstOrDefault(h => h.Id == id);

        private static void Send(IClientLink link, string? sender, TCP_opration code, string receiver, string? name, string? parameter1) =>
        _ = link.Deliver(Wire.Frame(Wire.Message(code, sender, receiver, name, parameter1)));

    [LoggerMessage(Level = LogLevel.Information, Message = "Match {Match} started in {Room}: {Seats} seats, {Humans} players")]
    private static partial void LogMatchStarted(ILogger logger, long match, string room, int seats, int humans);

    [LoggerMessage(Level = LogLevel.Information, Message = "Match {Match} paid {Prize} coins to {Winners}")]
    private static partial void LogPaid(ILogger logger, long match, int prize, string winners);

    [LoggerMessage(Level = LogLevel.Debug, Message = "Room {Room} opened")]
    private static partial void LogRoomOpened(ILogger logger, string room);

    [LoggerMessage(Level = LogLevel.Debug, Message = "Room {Room} closed")]
    private static partial void LogRoomClosed(ILogger logger, string room);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Refused operation {Code} from {Player}: {Reason}")]
    private static partial void LogRefused(ILogger logger, string player, int code, string reason);

    /// <summary>A connected player's seat: the player's part holds its record, the seat its connection.</summary>
    private sealed class Seat(string id, IClientLink link) : IRoomMember
    {
        public string Id { get; } = id;

        public bool IsBot => false;

        public Room? Room { get; set; }

        public IClientLink Link { get; } = link;

        // The full public record lives in the player's part; the room asks it whenever it sends one.
        public 公开信息 PublicInfo() => new(Id) { 在线 = true, 空闲 = false, 房间名 = Room?.Name, 阵营 = Room?.CampOf(this) ?? "-1" };

        public void Deliver(TCP消息 message, byte[]? frame = null) => _ = Link.Deliver(frame ?? Wire.Frame(message));
    }
}
