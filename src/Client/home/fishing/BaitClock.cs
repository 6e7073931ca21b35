namespace QuizGame.Client.home.fishing;

/// <summary>When the bait went out, as whole minutes from 2021-01-01 00:00 local time, and how eagerly fish bite since.</summary>
public static class BaitClock
{
    /// <summary>Save key of the minute the bait was cast.</summary>
    public const string Key = FishingKeys.BaitTime;

    /// <summary>Bite probability per check right after a cast.</summary>
    public const float FreshBait = 0.01f;

    /// <summary>Minutes a bait must soak before the first check on return bites for sure.</summary>
    public const int SoakMinutes = 120;

    private static readonly DateTime Epoch = new(2021, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>Whole minutes from 2021-01-01 00:00 to <paramref name="localNow"/>, halves to even.</summary>
    public static int MinutesSinceEpoch(DateTime localNow)
    {
        double minutes = (DateTime.SpecifyKind(localNow, DateTimeKind.Unspecified) - Epoch).TotalMinutes;
        return (int)Math.Clamp(Math.Round(minutes, MidpointRounding.ToEven), int.MinValue, int.MaxValue);
    }

    /// <summary>
    /// Bite probability per check when the player comes back to the pond: 0.1 while the bait has soaked less than two
    /// hours (or the clock was set back), 1 from two hours on.
    /// </summary>
    public static float ReturnProbability(int nowMinutes, int baitMinutes)
    {
        long soaked = (long)nowMinutes - baitMinutes;
        return Math.Clamp(soaked / SoakMinutes, 0.1f, 1f);
    }
}
