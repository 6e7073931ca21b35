using QuizGame.Server.Net;
using Microsoft.Extensions.Logging;
using QuizGame.Server.Bots;
using 序列化统一;

namespace QuizGame.Server.Game;

internal sealed partial class World
{
    /// <summary>Lead in correct answers that wins the tug-of-war.</summary>
    private const int DuelWinningLead = 10;

    /// <summary>Single-challenge questions a tug-of-war gets: each player's index moves on with every answer, and a close match at a child's pace runs past a few hundred.</summary>
    private const int DuelQuestions = 300;

    /// <summary>Correct answers that pass the cooperative quiz; at least that many presses must have been seen.</summary>
    private const int CooperativeGoal = 6;

    /// <summary>Most opponents remembered per player.</summary>
    private const int MaxOpponents = 100;

    private static readonly HashSet<string> RaceDefeats = new(StringComparer.Ordinal) { "水果", "炸弹", "错误" };

    private void StartMatch(Room room)
    {
        room.CancelTimers();
        var humans = room.Humans.ToList();
        var match = new Match(++matchCounter, room.Mode, [.. humans.Select(h => h.Id)], room.Count, Now);
        room.Match = match;
        var single = Json(questions.Draw("单人", room.Mode == RoomMode.Duel ? Math.Max(DuelQuestions, options.QuestionsPerList) : options.QuestionsPerList, random));
        var multi = Json(questions.Draw("多人", options.QuestionsPerList, random));
        match.Questions = (single, multi);
        var info = Json(room.Info());
        foreach (var h in humans)
        {
            Reply(h, TCP_opration.获取题目, "单人", single);
            Reply(h, TCP_opration.获取题目, "多人", multi);
            Reply(h, TCP_opration.人满直接开, "人满直接开", info);
            h.Match = match;
            h.OfflineRewardDue = true;
            CountMatch(h.Player.Record, room.Mode);
            RememberOpponents(room, h);
        }

        Save([.. humans.Select(h => h.Player)]);
        foreach (var bot in room.Members.OfType<Bot>())
        {
            bot.Start(JsonRecords.FromJson<List<题目类型>>(multi));
        }

        room.MatchTimeout = loop.Schedule(options.MatchTimeout, () => CloseRoom(room));
        LogMatchStarted(logger, match.Number, room.Name, room.Count, humans.Count);
    }

    private static void CountMatch(全部信息 record, RoomMode mode)
    {
        switch (mode.Letter)
        {
            case "v": record.单人挑战赛总场次++; break;
            case "h": record.多人合作总场次++; break;
            case "#": record.王国争霸赛总场次++; break;
        }
    }

    private static void RememberOpponents(Room room, Session h)
    {
        if (room.Mode.SingleCamp)
        {
            return;
        }

        var list = h.Player.Record.对手列表 ??= [];
        string? own = room.CampOf(h);
        foreach (var other in room.Humans.Where(o => o != h && room.CampOf(o) != own))
        {
            list.Remove(other.Id);
            list.Add(other.Id);
        }

        if (list.Count > MaxOpponents)
        {
            list.RemoveRange(0, list.Count - MaxOpponents);
        }
    }

    // What the server saw of a match, so that a win claim can be checked against it.
    private static void Referee(Match? match, IRoomMember sender, TCP_opration code, string? name)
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
            match.CorrectAnswers[sender.Id] = match.CorrectAnswers.GetValueOrDefault(sender.Id) + 1;
        }
        else if (code == TCP_opration.技能 && (match.Mode == RoomMode.Race || match.Mode == RoomMode.FivePlayerRace) && name is not null
                 && RaceDefeats.Contains(name))
        {
            match.Defeated.Add(sender.Id);
        }
    }

    private void MatchResult(Session s, TCP消息 m)
    {
        var match = s.Match;
        if (match is null || !match.Humans.Contains(s.Id))
        {
            Refuse(s, m.操作类型, "not a player of a match this server started");
            return;
        }

        var winners = (m.参数2 ?? []).Where(id => id is not null && match.Humans.Contains(id)).Select(id => id!).Distinct(StringComparer.Ordinal).ToList();
        if (match.Mode != RoomMode.Cooperative)
        {
            // In a duel or a race only the winner reports, and only for itself.
            winners = winners.Contains(s.Id) ? [s.Id] : [];
        }

        if (winners.Count == 0 || !WinIsPlausible(match, s.Id))
        {
            Refuse(s, m.操作类型, "the match as the server saw it does not back this result");
            return;
        }

        int prize = CoinRules.MatchPrize(match.Mode, match.PlayerCount);
        var paid = new List<Storage.PlayerData>();
        foreach (var id in winners.Where(match.Rewarded.Add))
        {
            if (FindPlayer(id) is not { } player)
            {
                continue;
            }

            player.Record.金币 += prize;
            CountWin(player.Record, match.Mode);
            TitleRules.Award(player.Record);
            paid.Add(player);
        }

        match.Decided = true;
        if (paid.Count > 0)
        {
            Save([.. paid]);
            LogPaid(logger, match.Number, prize, string.Join(",", paid.Select(p => p.Id)));
        }
    }

    private static bool WinIsPlausible(Match match, string claimant)
    {
        if (match.Mode == RoomMode.Cooperative)
        {
            return match.Answers >= CooperativeGoal;
        }

        if (match.Rewarded.Count > 0)
        {
            return false;
        }

        if (match.Mode == RoomMode.Duel)
        {
            int own = match.CorrectAnswers.GetValueOrDefault(claimant);
            int best = match.CorrectAnswers.Where(kv => kv.Key != claimant).Select(kv => kv.Value).DefaultIfEmpty(0).Max();
            return own - best >= DuelWinningLead;
        }

        if (match.Mode == RoomMode.Race)
        {
            // A race started with one player is played against the device and pays nothing.
            return match.PlayerCount >= 2 && match.Defeated.Count > 0 && !match.Defeated.Contains(claimant);
        }

        if (match.Mode == RoomMode.FivePlayerRace)
        {
            // The last one standing: every other racer the match started with was seen losing.
            return match.PlayerCount >= 2 && !match.Defeated.Contains(claimant)
                && match.Humans.All(h => h == claimant || match.Defeated.Contains(h));
        }

        return false;
    }

    private static void CountWin(全部信息 record, RoomMode mode)
    {
        switch (mode.Letter)
        {
            case "v": record.单人挑战赛获胜++; break;
            case "h": record.多人合作获胜++; break;
            case "#": record.王国争霸赛获胜++; break;
        }
    }

    private BotContext NextBotContext(Room room) => new(room, random.Next(), options.BotPace, loop, this);

    /// <summary>A bot's move: relayed to the room exactly as a connected player's would be.</summary>
    public void BotSays(Bot bot, TCP_opration code, string name, string? parameter1)
    {
        if (bot.Room is not { IsPlaying: true } room)
        {
            return;
        }

        var message = Wire.Message(code, bot.Id, bot.Id, name, parameter1);
        Referee(room.Match, bot, code, name);
        RelayToRoom(room, bot, message, null, code == TCP_opration.同步一个答题操作);
    }

    /// <summary>A bot's real-time record for the other players of its room.</summary>
    public void BotMoves(Bot bot, byte[] netInfo)
    {
        if (bot.Room is not { IsPlaying: true } room)
        {
            return;
        }

        var message = Wire.Message(TCP_opration.TCPCUDP, bot.Id, room.Name, "", "");
        message.net_info = netInfo;
        SendRealtime(room.Humans, message, netInfo);
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Match {Match} started in {Room}: {Seats} seats, {Humans} players")]
    private static partial void LogMatchStarted(ILogger logger, long match, string room, int seats, int humans);

    [LoggerMessage(Level = LogLevel.Information, Message = "Match {Match} paid {Prize} coins to {Winners}")]
    private static partial void LogPaid(ILogger logger, long match, int prize, string winners);
}
