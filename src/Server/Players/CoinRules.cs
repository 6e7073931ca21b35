using QuizGame.Server.Storage;

namespace QuizGame.Server.Game;

/// <summary>The server's own rules for coins a client claims: the offline reward, fish sales and match prizes.</summary>
internal static class CoinRules
{
    /// <summary>Most coins one offline reward pays.</summary>
    public const int MaxOfflineReward = 1000;

    /// <summary>Coins a single-challenge winner gets.</summary>
    public const int DuelPrize = 35;

    /// <summary>Coins a race winner gets.</summary>
    public const int RacePrize = 39;

    /// <summary>Coins a passed cooperative quiz shares among the room's seats.</summary>
    public const int CooperativePot = 90;

    /// <summary>The answer to a unit purchase the buyer's coins do not cover.</summary>
    public const string NotEnoughCoins = "金币不足";

    // The team board's units: 80 coins for the footman, 100 for the others.
    private static readonly Dictionary<string, int> UnitPrices = new(StringComparer.Ordinal)
    {
        ["hunter"] = 100,
        ["普通步兵"] = 80,
        ["法师"] = 100,
        ["射手"] = 100,
        ["footman"] = 100,
        ["Worker"] = 100,
        ["牧师"] = 100,
    };

    private static readonly DateTime Epoch = new(2021, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>Whole hours from 2021-01-01 00:00 to the given local time, rounded half to even.</summary>
    public static long HoursSinceEpoch(DateTimeOffset localNow) =>
        (long)Math.Round((localNow.DateTime - Epoch).TotalHours, MidpointRounding.ToEven);

    /// <summary>The offline reward between the last lobby hour and now; nothing for a first visit.</summary>
    public static int OfflineReward(long? lastHour, long nowHour) =>
        lastHour is { } last ? (int)Math.Clamp((nowHour - last) * 10, 0, MaxOfflineReward) : 0;

    /// <summary>The fish level a sale amount belongs to, or null when no fish sells for it.</summary>
    public static int? FishLevelFor(int amount) => amount switch
    {
        350 => 10,
        >= 20 and <= 180 when amount % 20 == 0 => amount / 20,
        _ => null,
    };

    /// <summary>The shortest time a catch of the level takes: the first bite check, the 2 s wait, and the fastest struggle.</summary>
    public static TimeSpan QuickestCatch(int level)
    {
        int stamina = (level * 10) + 25;
        int struggles = (stamina / 7) + 1;
        return TimeSpan.FromSeconds(1 + 2 + (0.2 * struggles));
    }

    /// <summary>The fixed prize of a won match of the mode, divided by the seats for the cooperative quiz.</summary>
    public static int MatchPrize(RoomMode mode, int seats) => mode.Letter switch
    {
        "v" => DuelPrize,
        "j" or "x" => RacePrize,
        "h" => seats > 0 ? CooperativePot / seats : 0,
        _ => 0,
    };

    /// <summary>The price of a unit of the team board, or null for no such unit.</summary>
    public static int? UnitPrice(string? unit) => unit is not null && UnitPrices.TryGetValue(unit, out int price) ? price : null;

    /// <summary>Pays the offline reward the stored lobby hour and <paramref name="localNow"/> give, and moves the lobby hour on; returns it.</summary>
    public static int PayOfflineReward(PlayerData player, DateTimeOffset localNow)
    {
        long hour = HoursSinceEpoch(localNow);
        int reward = OfflineReward(player.LastLobbyHour, hour);
        player.LastLobbyHour = hour;
        player.Record.金币 += reward;
        return reward;
    }

    /// <summary>
    /// Pays a fish sale of <paramref name="amount"/> coins if a fish sells for it, the stored sale clock allows the
    /// catch by now and the day's sales stay within <paramref name="coinsPerDay"/>; otherwise changes nothing and
    /// says why.
    /// </summary>
    /// <remarks>The clock and the day's total live on the stored player, so a new connection starts no new clock.</remarks>
    public static bool SellFish(PlayerData player, int amount, DateTimeOffset now, int coinsPerDay, out string refusal)
    {
        if (FishLevelFor(amount) is not { } level)
        {
            refusal = $"no fish sells for {amount} coins";
            return false;
        }

        if (player.LastFishSale is { } last && now - last < QuickestCatch(level))
        {
            refusal = $"a level {level} fish cannot be caught this soon after the last sale";
            return false;
        }

        long day = now.UtcTicks / TimeSpan.TicksPerDay;
        int today = player.FishDay == day ? player.FishCoinsToday : 0;
        if (today + amount > coinsPerDay)
        {
            refusal = $"fish sales have paid {today} coins today";
            return false;
        }

        player.LastFishSale = now;
        player.FishDay = day;
        player.FishCoinsToday = today + amount;
        player.Record.金币 += amount;
        refusal = "";
        return true;
    }
}
