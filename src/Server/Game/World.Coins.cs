using Microsoft.Extensions.Logging;
using 序列化统一;

namespace QuizGame.Server.Game;

internal sealed partial class World
{
    private const string Harvest = "收获金币";
    private const string Check = "金币校验";

    private void Coins(Session s, TCP消息 m)
    {
        if (m.操作名称 == Check)
        {
            // A total the store has not taken yet is not acknowledged.
            Reply(s, TCP_opration.金币校验, unsaved.ContainsKey(s.Id) ? CannotSave : Check, unsaved.ContainsKey(s.Id) ? "" : Json(s.Player.Record.金币));
            return;
        }

        if (!CanChange(s, TCP_opration.金币校验))
        {
            return;
        }

        if (m.操作名称 != Harvest || !JsonRecords.TryFromJson<int>(m.参数1, out int claimed, out _))
        {
            Refuse(s, m.操作类型, "not a coin harvest with an amount");
            return;
        }

        if (s.OfflineRewardDue)
        {
            PayOfflineReward(s, claimed);
        }
        else
        {
            SellFish(s, claimed);
        }
    }

    // The first harvest after entering the lobby is the offline reward, recomputed from the server's own clock.
    private void PayOfflineReward(Session s, int claimed)
    {
        s.OfflineRewardDue = false;
        long hour = CoinRules.HoursSinceEpoch(loop.Time.GetLocalNow());
        int reward = CoinRules.OfflineReward(s.Player.LastLobbyHour, hour);
        if (reward != claimed)
        {
            LogRewardDiffers(logger, s.Id, claimed, reward);
        }

        s.Player.LastLobbyHour = hour;
        s.Player.Record.金币 += reward;
        SaveOrTell(s, TCP_opration.金币校验, s.Player);
    }

    private void SellFish(Session s, int amount)
    {
        if (CoinRules.FishLevelFor(amount) is not { } level)
        {
            Refuse(s, TCP_opration.金币校验, $"no fish sells for {amount} coins");
            return;
        }

        // The sale clock and the day's total live on the stored player, so a new connection starts no new clock.
        var now = Now;
        var p = s.Player;
        if (p.LastFishSale is { } last && now - last < CoinRules.QuickestCatch(level))
        {
            Refuse(s, TCP_opration.金币校验, $"a level {level} fish cannot be caught this soon after the last sale");
            return;
        }

        long day = now.UtcTicks / TimeSpan.TicksPerDay;
        int today = p.FishDay == day ? p.FishCoinsToday : 0;
        if (today + amount > options.FishCoinsPerDay)
        {
            Refuse(s, TCP_opration.金币校验, $"fish sales have paid {today} coins today");
            return;
        }

        p.LastFishSale = now;
        p.FishDay = day;
        p.FishCoinsToday = today + amount;
        p.Record.金币 += amount;
        SaveOrTell(s, TCP_opration.金币校验, p);
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "{Player} claimed {Claimed} offline coins; the server's clock gives {Reward}")]
    private static partial void LogRewardDiffers(ILogger logger, string player, int claimed, int reward);
}
