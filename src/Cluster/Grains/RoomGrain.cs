using Microsoft.Extensions.Logging;
using Orleans.Placement;
using QuizGame.Server;
using QuizGame.Server.Game;
using QuizGame.Server.Net;
using 序列化统一;

namespace QuizGame.Cluster.Grains;

/// <summary>
/// One room, named by its mode letter and a number: the seats and camps, the camp questions, the match and the
/// referee's view of it. It reaches its members' connections directly, on whichever silo they are.
/// </summary>
[PreferLocalPlacement]
internal sealed partial class RoomGrain(IQuestionSource questions, GameServerOptions options, ILogger<RoomGrain> logger) : Grain, IRoomGrain
{
    private const string Success = "成功";
    private const int DuelWinningLead = 10;
    private const int CooperativeGoal = 6;
    private const int MaxOpponents = 100;
    private static readonly HashSet<string> RaceDefeats = new(StringComparer.Ordinal) { "水果", "炸弹", "错误" };

    private readonly List<Seat> seats = [];
    private readonly Dictionary<string, (string Asked, IGrainTimer Timeout)> campQuestions = new(StringComparer.Ordinal);
    private RoomMode? mode;
    private MatchView? match;
    private IGrainTimer? matchTimeout;
    private IGrainTimer? reminder;
    private bool closed;

    private string Name => this.GetPrimaryKeyString();

    private bool IsFull => seats.Count >= mode!.Capacity;

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        mode = RoomMode.FromLetter(Name[..1]);
        return Task.CompletedTask;
    }

    public async Task<bool> Take(string player, IPlayerLink link, Arrival arrival, int creationCode, string? camp)
    {
        bool fresh = seats.Count == 0;
        if (mode is null || closed || match is not null || IsFull || seats.Exists(s => s.Id == player)
            || (arrival == Arrival.Creates && !fresh) || (arrival == Arrival.ByName && fresh))
        {
            return false;
        }

        string? seat = arrival switch
        {
            Arrival.Creates => "1",
            Arrival.ByName => CampWithRoom(camp),
            _ => null,
        };
        if (arrival == Arrival.ByName && seat is null)
        {
            return false;
        }

        seats.Add(new Seat(player, link) { Camp = seat });
        await ReportAsync();
        await Player(player).Seated(Name, seat ?? "-1");
        await PublishRoutesAsync();
        switch (arrival)
        {
            case Arrival.Creates:
                Send(link, player, (TCP_opration)creationCode, player, Success, InfoJson());
                await RoomChangedAsync();
                break;
            case Arrival.RandomJoin:
                Send(link, player, TCP_opration.随机加入一个新房间, player, Success, InfoJson());
                await AskCampAsync(player);
                break;
            default:
                Send(link, player, TCP_opration.分配阵营, player, seat, InfoJson());
                await AnnounceAsync(player);
                await RoomChangedAsync();
                break;
        }

        return true;
    }

    public async Task<bool> TakeTeam(string[] members, IPlayerLink[] links, int captainReply)
    {
        if (mode is null || closed || match is not null || members.Length == 0 || seats.Count + members.Length > mode.Capacity
            || members.Any(m => seats.Exists(s => s.Id == m)) || ((TCP_opration)captainReply != TCP_opration.组排加入 && seats.Count > 0))
        {
            return false;
        }

        var camps = new List<string>();
        for (int i = 0; i < members.Length; i++)
        {
            string camp = CampWithRoom(i == 0 ? null : camps[0]) ?? "1";
            camps.Add(camp);
            seats.Add(new Seat(members[i], links[i]) { Camp = camp });
            await Player(members[i]).Seated(Name, camp);
        }

        await PublishRoutesAsync();
        await ReportAsync();
        string info = InfoJson();
        for (int i = 0; i < members.Length; i++)
        {
            if (i == 0 && (TCP_opration)captainReply != TCP_opration.组排加入)
            {
                // A creation reply puts its receiver in camp "1", which is where the captain sits.
                Send(links[i], members[i], (TCP_opration)captainReply, members[i], Success, info);
                continue;
            }

            if ((TCP_opration)captainReply == TCP_opration.组排加入)
            {
                Send(links[i], members[i], TCP_opration.组排加入, members[i], Success, info);
            }

            Send(links[i], members[i], TCP_opration.分配阵营, members[i], camps[i], info);
        }

        // Each pair meets once: a member is introduced to those already seated, its own team after it.
        var later = new HashSet<string>(members, StringComparer.Ordinal);
        foreach (string member in members)
        {
            later.Remove(member);
            await AnnounceAsync(member, later);
        }

        await RoomChangedAsync();
        return true;
    }

    public async Task CampAnswer(string asked, string newcomer, string? camp)
    {
        if (!campQuestions.TryGetValue(newcomer, out var question) || question.Asked != asked)
        {
            LogRefused(logger, asked, (int)TCP_opration.新玩家询问阵营, "no camp question of this room was put to this player");
            return;
        }

        await DecideCampAsync(newcomer, camp is "1" or "2" ? camp : null);
    }

    public async Task<bool> Leave(string player, string name, string record)
    {
        if (seats.Find(s => s.Id == player) is not { } leaving)
        {
            return false;
        }

        bool fled = match is { Decided: false };
        seats.Remove(leaving);
        await PublishRoutesAsync(leaving.Link);
        if (campQuestions.Remove(player, out var own))
        {
            own.Timeout.Dispose();
        }

        await Player(player).Seated(Name, null);
        foreach (var other in seats)
        {
            Send(other.Link, player, TCP_opration.离开房间回到大厅, other.Id, name, record);
        }

        // Questions put to the leaver will get no answer now.
        foreach (var (newcomer, (asked, _)) in campQuestions.ToList())
        {
            if (asked == player)
            {
                await DecideCampAsync(newcomer, null);
            }
        }

        if (seats.Count == 0)
        {
            await CloseAsync();
        }
        else
        {
            await ReportAsync();
            await RoomChangedAsync();
        }

        return fled;
    }

    public Task Relay(string sender, int code, string? name, byte[] frame, bool ownCampOnly = false)
    {
        if (seats.Find(s => s.Id == sender) is not { } from)
        {
            return Task.CompletedTask;
        }

        Referee(sender, (TCP_opration)code, name);
        foreach (var other in seats)
        {
            if (other.Id != sender && (!ownCampOnly || other.Camp == from.Camp))
            {
                other.Link.Deliver(frame);
            }
        }

        return Task.CompletedTask;
    }

    public Task<Payout?> ClaimWin(string claimant, string[] claimed)
    {
        if (match is null || !match.Humans.Contains(claimant))
        {
            return Task.FromResult<Payout?>(null);
        }

        var winners = claimed.Where(match.Humans.Contains).Distinct(StringComparer.Ordinal).ToList();
        if (mode != RoomMode.Cooperative)
        {
            // In a duel or a race only the winner reports, and only for itself.
            winners = winners.Contains(claimant) ? [claimant] : [];
        }

        if (winners.Count == 0 || !WinIsPlausible(claimant))
        {
            return Task.FromResult<Payout?>(null);
        }

        match.Decided = true;
        string[] paid = [.. winners.Where(match.Rewarded.Add)];
        int prize = CoinRules.MatchPrize(mode!, match.PlayerCount);
        LogPaid(logger, Name, prize, string.Join(",", paid));
        return Task.FromResult<Payout?>(new Payout(paid, prize, mode!.Letter));
    }

    private async Task AskCampAsync(string newcomer)
    {
        var asked = mode!.SingleCamp ? null : seats.Find(s => s.Id != newcomer && s.Camp is not null);
        if (asked is null)
        {
            await DecideCampAsync(newcomer, null);
            return;
        }

        Send(asked.Link, newcomer, TCP_opration.新玩家询问阵营, asked.Id, JsonRecords.ToJson(seats.Count), newcomer);
        var timeout = this.RegisterGrainTimer(() => DecideCampAsync(newcomer, null), options.CampQuestionTimeout, Timeout.InfiniteTimeSpan);
        campQuestions[newcomer] = (asked.Id, timeout);
    }

    private async Task DecideCampAsync(string newcomer, string? wanted)
    {
        if (campQuestions.Remove(newcomer, out var question))
        {
            question.Timeout.Dispose();
        }

        if (seats.Find(s => s.Id == newcomer) is not { Camp: null } seat)
        {
            return;
        }

        // The camp count ignores the newcomer, whose seat has no camp yet.
        seat.Camp = CampWithRoom(wanted) ?? "1";
        await Player(newcomer).Seated(Name, seat.Camp);
        Send(seat.Link, newcomer, TCP_opration.分配阵营, newcomer, seat.Camp, InfoJson());
        await AnnounceAsync(newcomer);
        await RoomChangedAsync();
    }

    // Tells the room about a member whose camp is settled, and tells that member about everyone already there.
    private async Task AnnounceAsync(string member, IReadOnlySet<string>? notYet = null)
    {
        var joined = seats.Find(s => s.Id == member)!;
        string record = await Player(member).PublicInfo() ?? "{}";
        foreach (var other in seats.ToList())
        {
            if (other.Id == member || other.Camp is null || notYet?.Contains(other.Id) == true)
            {
                continue;
            }

            Send(other.Link, member, TCP_opration.房间里新增的一个玩家, other.Id, "", record);
            Send(joined.Link, other.Id, TCP_opration.房间里新增的一个玩家, member, "", await Player(other.Id).PublicInfo() ?? "{}");
        }
    }

    private async Task RoomChangedAsync()
    {
        if (match is not null || closed || !IsFull || seats.Exists(s => s.Camp is null))
        {
            return;
        }

        var random = Random.Shared;
        string single = JsonRecords.ToJson(questions.Draw("单人", options.QuestionsPerList, random));
        string multi = JsonRecords.ToJson(questions.Draw("多人", options.QuestionsPerList, random));
        match = new MatchView([.. seats.Select(s => s.Id)], seats.Count);
        await ReportAsync();
        // Every player knows its match before any client hears of it, so a result reported at once is not refused.
        foreach (var seat in seats)
        {
            string[] opponents = mode!.SingleCamp ? [] : [.. seats.Where(o => o.Camp != seat.Camp).Select(o => o.Id)];
            await Player(seat.Id).MatchStarted(Name, mode.Letter, opponents);
        }

        string info = InfoJson();
        foreach (var seat in seats)
        {
            Send(seat.Link, seat.Id, TCP_opration.获取题目, seat.Id, "单人", single);
            Send(seat.Link, seat.Id, TCP_opration.获取题目, seat.Id, "多人", multi);
            Send(seat.Link, seat.Id, TCP_opration.人满直接开, seat.Id, "人满直接开", info);
        }

        matchTimeout = this.RegisterGrainTimer(CloseAsync, options.MatchTimeout, Timeout.InfiniteTimeSpan);
        LogMatchStarted(logger, Name, seats.Count);
    }

    // What the server saw of a match, so that a win claim can be checked against it.
    private void Referee(string sender, TCP_opration code, string? name)
    {
        if (match is null)
        {
            return;
        }

        if (code == TCP_opration.同步一个答题操作)
        {
            match.Answers++;
        }
        else if (code == TCP_opration.技能 && name == "答对")
        {
            match.CorrectAnswers[sender] = match.CorrectAnswers.GetValueOrDefault(sender) + 1;
        }
        else if (code == TCP_opration.技能 && mode == RoomMode.Race && name is not null && RaceDefeats.Contains(name))
        {
            match.Defeated.Add(sender);
        }
    }

    private bool WinIsPlausible(string claimant)
    {
        if (mode == RoomMode.Cooperative)
        {
            return match!.Answers >= CooperativeGoal;
        }

        if (match!.Rewarded.Count > 0)
        {
            return false;
        }

        if (mode == RoomMode.Duel)
        {
            int own = match.CorrectAnswers.GetValueOrDefault(claimant);
            int best = match.CorrectAnswers.Where(kv => kv.Key != claimant).Select(kv => kv.Value).DefaultIfEmpty(0).Max();
            return own - best >= DuelWinningLead;
        }

        return mode == RoomMode.Race && match.Defeated.Count > 0 && !match.Defeated.Contains(claimant);
    }

    private string? CampWithRoom(string? wanted)
    {
        if (mode!.SingleCamp)
        {
            return "1";
        }

        string first = wanted == "2" ? "2" : "1";
        string second = first == "1" ? "2" : "1";
        int Count(string camp) => seats.Count(s => s.Camp == camp);
        return Count(first) < mode.CampCapacity ? first : Count(second) < mode.CampCapacity ? second : null;
    }

    private string InfoJson() => JsonRecords.ToJson(new 房间信息(mode!.Letter) { 房间名 = Name, 满 = IsFull, 可观察 = mode.Observable });

    // The matchmaker's list is only as good as the rooms' reports: a report that fails (the matchmaker's silo just
    // died) is sent once more, to the activation that replaces it, and a waiting room reports again every few
    // seconds, so a matchmaker that starts afresh learns of it.
    private async Task ReportAsync()
    {
        var matchmaker = GrainFactory.GetGrain<IMatchmakerGrain>(mode!.Letter);
        bool open = !closed && match is null;
        try
        {
            await matchmaker.Report(Name, seats.Count, open);
        }
        catch (Exception e) when (e is OrleansException or TimeoutException)
        {
            await matchmaker.Report(Name, seats.Count, open);
        }

        if (open && reminder is null)
        {
            reminder = this.RegisterGrainTimer(ReportAsync, TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(5));
        }
        else if (!open)
        {
            reminder?.Dispose();
            reminder = null;
        }
    }

    private async Task CloseAsync()
    {
        if (closed)
        {
            return;
        }

        closed = true;
        matchTimeout?.Dispose();
        foreach (var (_, timeout) in campQuestions.Values)
        {
            timeout.Dispose();
        }

        campQuestions.Clear();
        if (match is not null)
        {
            match.Decided = true;
        }

        await PublishRoutesAsync();
        await ReportAsync();
        DeactivateOnIdle();
    }

    private IPlayerGrain Player(string id) => GrainFactory.GetGrain<IPlayerGrain>(id);

    private static void Send(IPlayerLink link, string? sender, TCP_opration code, string receiver, string? name, string? parameter1) =>
        link.Deliver(Wire.Frame(Wire.Message(code, sender, receiver, name, parameter1)));

    [LoggerMessage(Level = LogLevel.Information, Message = "Match started in {Room}: {Seats} players")]
    private static partial void LogMatchStarted(ILogger logger, string room, int seats);

    [LoggerMessage(Level = LogLevel.Information, Message = "Match in {Room} paid {Prize} coins to {Winners}")]
    private static partial void LogPaid(ILogger logger, string room, int prize, string winners);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Refused operation {Code} from {Player}: {Reason}")]
    private static partial void LogRefused(ILogger logger, string player, int code, string reason);

    private sealed class Seat(string id, IPlayerLink link)
    {
        public string Id { get; } = id;

        public IPlayerLink Link { get; } = link;

        public string? Camp { get; set; }
    }

    private sealed class MatchView(string[] humans, int playerCount)
    {
        public string[] Humans { get; } = humans;

        public int PlayerCount { get; } = playerCount;

        public HashSet<string> Rewarded { get; } = new(StringComparer.Ordinal);

        public Dictionary<string, int> CorrectAnswers { get; } = new(StringComparer.Ordinal);

        public HashSet<string> Defeated { get; } = new(StringComparer.Ordinal);

        public int Answers { get; set; }

        public bool Decided { get; set; }
    }
}
