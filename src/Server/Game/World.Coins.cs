/*
 * Answers a player's coin messages: a check reports the total, a harvest changes it. Coins sends a
 * harvest to PayOfflineReward while the session's OfflineRewardDue is set, and to SellFish
 * otherwise. Both change the player through CoinRules first and then call SaveOrTell.
 */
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

        // The check above returns before this gate, so the total can be asked for even while
        // changes are refused.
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
        // Cleared first, so the next harvest counts as a fish sale; StartMatch sets it again.
        s.OfflineRewardDue = false;
        int reward = CoinRules.PayOfflineReward(s.Player, loop.Time.GetLocalNow());
        // The claim is compared for the log and goes no further.
        if (reward != claimed)
        {
            LogRewardDiffers(logger, s.Id, claimed, reward);
        }

        SaveOrTell(s, TCP_opration.金币校验, s.Player);
    }

    /// <summary>
    /// Unlike the offline reward, the claimed amount itself goes to CoinRules, together with the
    /// daily limit.
    /// </summary>
    private void SellFish(Session s, int amount)
    {
        if (!CoinRules.SellFish(s.Player, amount, Now, options.FishCoinsPerDay, out string refusal))
        {
            Refuse(s, TCP_opration.金币校验, refusal);
            return;
        }

        SaveOrTell(s, TCP_opration.金币校验, s.Player);
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "{Player} claimed {Claimed} offline coins; the server's clock gives {Reward}")]
    private static partial void LogRewardDiffers(ILogger logger, string player, int claimed, int reward);
}
