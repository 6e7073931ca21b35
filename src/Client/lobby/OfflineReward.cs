namespace QuizGame.Client.lobby;

/// <summary>The coins a player earns for the hours away from the lobby: 10 an hour, at most 1000.</summary>
public static class OfflineReward
{
    /// <summary>Save key of the hour count at the last lobby entry.</summary>
    public const string LastEntryKey = "上一次登录时间";

    /// <summary>Hour count used when there is no last entry; far in the future, so a first start earns nothing.</summary>
    public const int NoLastEntry = 10000000;

    /// <summary>Most coins one return can earn.</summary>
    public const int Cap = 1000;

    private static readonly DateTime Epoch = new(2021, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>Whole hours from 2021-01-01 00:00 to <paramref name="localNow"/>, halves rounded to even.</summary>
    public static int HoursSinceEpoch(DateTime localNow)
    {
        double hours = (DateTime.SpecifyKind(localNow, DateTimeKind.Unspecified) - Epoch).TotalHours;
        return (int)Math.Clamp(Math.Round(hours, MidpointRounding.ToEven), int.MinValue, int.MaxValue);
    }

    /// <summary>(now − last) × 10 coins, clamped to 0..1000.</summary>
    public static int Reward(int nowHours, int lastHours) => (int)Math.Clamp(((long)nowHours - lastHours) * 10, 0, Cap);
}
