/*
 * Runs a match from its start to its payout, and carries what bots do into their room. StartMatch
 * sends out the questions, ties the match to each human's session and starts the bots. MatchResult
 * later reads the match from that session and pays the winners MatchCredit.Winners returns, each
 * ID at most once per match. BotSays and BotMoves use the same relay helpers as players' messages.
 */
using QuizGame.Server.Net;
using Microsoft.Extensions.Logging;
using QuizGame.Server.Bots;
using 序列化统一;

namespace QuizGame.Server.Game;

internal sealed partial class World
{
    private void StartMatch(Room room)
    {
        room.CancelTimers();
        var humans = room.Humans.ToList();
        var match = Match.Begin(room, ++matchCounter, Now, questions, options.QuestionsPerList, random);
        var (single, multi) = match.Questions;
        var info = Json(room.Info());
        foreach (var h in humans)
        {
            Reply(h, TCP_opration.获取题目, "单人", single);
            Reply(h, TCP_opration.获取题目, "多人", multi);
            Reply(h, TCP_opration.人满直接开, "人满直接开", info);
            h.Match = match;
            // The first harvest after this match is then paid as an offline reward, not as a fish
            // sale.
            h.OfflineRewardDue = true;
            MatchRecords.CountMatch(h.Player.Record, room.Mode);
            MatchRecords.RememberOpponents(h.Player.Record, MatchRecords.Opponents(room, h));
        }

        // One save for all humans, after the loop has updated each record.
        Save([.. humans.Select(h => h.Player)]);
        BotFactory.StartAll(room);
        room.MatchTimeout = loop.Schedule(options.MatchTimeout, () => CloseRoom(room));
        LogMatchStarted(logger, match.Number, room.Name, room.Count, humans.Count);
    }

    /// <summary>
    /// Goes by the session's match, not its room, so a player who has left the room can still
    /// report.
    /// </summary>
    private void MatchResult(Session s, TCP消息 m)
    {
        var match = s.Match;
        if (match is null || !match.Humans.Contains(s.Id))
        {
            Refuse(s, m.操作类型, "not a player of a match this server started");
            return;
        }

        if (!CanChange(s, m.操作类型))
        {
            return;
        }

        var winners = MatchCredit.Winners(match, s.Id, m.参数2);
        if (winners.Count == 0)
        {
            Refuse(s, m.操作类型, "the match as the server saw it does not back this result");
            return;
        }

        int prize = CoinRules.MatchPrize(match.Mode, match.PlayerCount);
        var paid = new List<Storage.PlayerData>();
        // Rewarded.Add doubles as the filter: it is true the first time an ID is added. When two
        // teammates report the same win, the first report pays both and the second finds nobody
        // left to pay.
        foreach (var id in winners.Where(match.Rewarded.Add))
        {
            if (FindPlayer(id) is not { } player)
            {
                continue;
            }

            player.Record.金币 += MatchCredit.Grant(player, prize, Now, options.MatchCoinsPerHour);
            MatchRecords.CountWin(player.Record, match.Mode);
            // Must follow CountWin, because titles are earned from the win totals: a fifth single
            // win adds its title now, not one win later.
            TitleRules.Award(player.Record);
            paid.Add(player);
        }

        match.Decided = true;
        if (paid.Count > 0)
        {
            SaveOrTell(s, m.操作类型, [.. paid]);
            LogPaid(logger, match.Number, prize, string.Join(",", paid.Select(p => p.Id)));
        }
    }

    /// <inheritdoc/>
    TimeProvider IBotHost.Time => loop.Time;

    /// <inheritdoc/>
    Scheduled IBotHost.Schedule(TimeSpan delay, Action action) => loop.Schedule(delay, action);

    /// <inheritdoc/>
    public void BotSays(Bot bot, TCP_opration code, string name, string? parameter1)
    {
        // A bot's scheduled action can come due after the match has ended; it is then dropped.
        if (bot.Room is not { IsPlaying: true } room)
        {
            return;
        }

        var message = Wire.Message(code, bot.Id, bot.Id, name, parameter1);
        MatchCredit.Saw(room.Match, bot, code, name, Now);
        // Observers get a bot's answers but not its other messages.
        RelayToRoom(room, bot, message, null, code == TCP_opration.同步一个答题操作);
    }

    /// <inheritdoc/>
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
